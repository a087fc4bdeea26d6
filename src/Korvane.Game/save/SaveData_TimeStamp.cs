using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Key tree of a time stamp.</summary>
public class SyncData_TimeStamp : VxSyncObject
{
    public enum Keys { Timestamp = 0 }

    public SyncData_TimeStamp() { }
    public SyncData_TimeStamp(VxSyncObject? other) : base(other) { }
}

/// <summary>Save record of a <see cref="TimeStamp"/>: whole Unix seconds; format 1. The key tree holds the seconds as decimal text.</summary>
public class SaveData_TimeStamp : IJsonSaveRecord
{
    public const int FormatNumber = 1;

    public ulong m_timestamp;

    public SaveData_TimeStamp() { }
    public SaveData_TimeStamp(VxBinaryReader reader) => Read(reader);
    public SaveData_TimeStamp(BinaryReader reader) => Read(new VxBinaryReader(reader));
    public SaveData_TimeStamp(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter writer)
    {
        writer.Write(FormatNumber);
        writer.Write(m_timestamp);
    }

    public void Write(BinaryWriter writer) => Write(new VxBinaryWriter(writer));

    /// <summary>Reads one record; a format below 1 carries no seconds.</summary>
    public void Read(VxBinaryReader reader)
    {
        int format = reader.Read<int>();
        if (format < 1) return;
        SaveFormat.RefuseNewer(format, FormatNumber, nameof(SaveData_TimeStamp));
        m_timestamp = reader.Read<ulong>();
    }

    public virtual VxSyncObject Export()
    {
        var tree = new SyncData_TimeStamp();
        tree.SetValue(SyncData_TimeStamp.Keys.Timestamp, m_timestamp.ToString(CultureInfo.InvariantCulture));
        return tree;
    }

    /// <summary>The text of <see cref="Export"/> (a kind that changes its tree is written from that tree).</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        if (GetType() != typeof(SaveData_TimeStamp)) { w.Value(Export()); return; }
        WriteJson(w, m_timestamp);
    }

    /// <summary>The text of a time stamp of these seconds.</summary>
    public static void WriteJson(SaveJsonWriter w, ulong seconds)
    {
        w.StartObject();
        w.Key((int)SyncData_TimeStamp.Keys.Timestamp);
        w.ULongText(seconds);
        w.EndObject();
    }

    public virtual void Import(VxSyncObject tree) => m_timestamp = tree.GetULong((int)SyncData_TimeStamp.Keys.Timestamp);
}
