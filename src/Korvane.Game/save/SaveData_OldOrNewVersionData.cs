using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Key tree of the old-or-new player marker.</summary>
public class SyncData_OldOrNewVersionData : VxSyncObject
{
    public enum Keys { Format = 0, IsOldOnCAreaFogFiveInTwoGuide = 1 }

    public SyncData_OldOrNewVersionData() { }
    public SyncData_OldOrNewVersionData(VxSyncObject? other) : base(other) { }
}

/// <summary>
/// A marker in the player data that tells the guide whether the player counts as an old player for one guide step.
/// A stored format of 0 means the marker was never saved. Format 1.
/// </summary>
public class SaveData_OldOrNewVersionData : IJsonSaveRecord
{
    public const int FormatNumber = 1;

    public int m_Format;
    public bool m_IsOldOnCAreaFogFiveInTwoGuide;

    /// <summary>The guide's flag of the same name: read when the player data are gathered, set when they are applied.</summary>
    public static bool IsOldOnCAreaFogFiveInTwoGuide { get; set; }

    public SaveData_OldOrNewVersionData() { }
    public SaveData_OldOrNewVersionData(VxBinaryReader reader) => Read(reader);
    public SaveData_OldOrNewVersionData(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter writer)
    {
        writer.Write(FormatNumber);
        writer.Write(m_Format);
        writer.Write(m_IsOldOnCAreaFogFiveInTwoGuide);
    }

    public void Read(VxBinaryReader reader)
    {
        int format = reader.Read<int>();
        if (format < 1) return;
        SaveFormat.RefuseNewer(format, FormatNumber, nameof(SaveData_OldOrNewVersionData));
        m_Format = reader.Read<int>();
        m_IsOldOnCAreaFogFiveInTwoGuide = reader.Read<bool>();
    }

    public virtual VxSyncObject Export()
    {
        var tree = new SyncData_OldOrNewVersionData();
        tree.SetValue(SyncData_OldOrNewVersionData.Keys.Format, FormatNumber);
        tree.SetValue(SyncData_OldOrNewVersionData.Keys.IsOldOnCAreaFogFiveInTwoGuide, m_IsOldOnCAreaFogFiveInTwoGuide);
        return tree;
    }

    public void WriteJson(SaveJsonWriter w)
    {
        if (GetType() != typeof(SaveData_OldOrNewVersionData)) { w.Value(Export()); return; }
        w.StartObject();
        w.Put((int)SyncData_OldOrNewVersionData.Keys.Format, FormatNumber);
        w.Put((int)SyncData_OldOrNewVersionData.Keys.IsOldOnCAreaFogFiveInTwoGuide, m_IsOldOnCAreaFogFiveInTwoGuide);
        w.EndObject();
    }

    /// <summary>Reads the marker; one written by a newer game is reported and left unread (the marker stays unsaved).</summary>
    public virtual void Import(VxSyncObject tree)
    {
        int format = tree.GetInt(SyncData_OldOrNewVersionData.Keys.Format);
        if (format > FormatNumber)
        {
            SaveFormat.Report(format, nameof(SaveData_OldOrNewVersionData));
            m_Format = 0;
            m_IsOldOnCAreaFogFiveInTwoGuide = false;
            return;
        }
        m_Format = format;
        m_IsOldOnCAreaFogFiveInTwoGuide = tree.GetBool(SyncData_OldOrNewVersionData.Keys.IsOldOnCAreaFogFiveInTwoGuide);
    }

    /// <summary>Fills the record from the guide when the player data are gathered.</summary>
    public static void OnSave(SaveData_OldOrNewVersionData record)
    {
        record.m_Format = FormatNumber;
        record.m_IsOldOnCAreaFogFiveInTwoGuide = IsOldOnCAreaFogFiveInTwoGuide;
    }

    /// <summary>Hands the flag back to the guide: a marker that was never saved makes the player an old one.</summary>
    public static void OnLoad(SaveData_OldOrNewVersionData record) =>
        IsOldOnCAreaFogFiveInTwoGuide = record.m_Format < 1 || record.m_IsOldOnCAreaFogFiveInTwoGuide;
}
