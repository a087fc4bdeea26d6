using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Key tree of a float range.</summary>
public class SyncData_RangeF : VxSyncObject
{
    public enum Keys { Min = 0, Max = 1 }

    public SyncData_RangeF() { }
    public SyncData_RangeF(VxSyncObject? other) : base(other) { }
}

/// <summary>The saved form of a float range; format 1.</summary>
public partial class SaveData_RangeF : ISyncObject
{
    public const int FormatNumber = 1;

    public SaveData_RangeF() { }
    public SaveData_RangeF(VxBinaryReader reader) => Read(reader);
    public SaveData_RangeF(VxSyncObject tree) => Import(tree);

    public static implicit operator SaveData_RangeF((float m_min, float m_max) range) => new() { m_min = range.m_min, m_max = range.m_max };

    public void Write(VxBinaryWriter writer)
    {
        writer.Write(FormatNumber);
        writer.Write(m_min);
        writer.Write(m_max);
    }

    /// <summary>Reads one range; false (defaults kept, nothing more read) for a format below 1.</summary>
    public bool Read(VxBinaryReader reader)
    {
        int format = reader.Read<int>();
        if (format < 1) { SaveFormat.Report(format, nameof(SaveData_RangeF)); return false; }
        SaveFormat.RefuseNewer(format, FormatNumber, nameof(SaveData_RangeF));
        m_min = reader.Read<float>();
        m_max = reader.Read<float>();
        return true;
    }

    public virtual VxSyncObject Export()
    {
        var tree = new SyncData_RangeF();
        tree.SetValue(SyncData_RangeF.Keys.Min, SaveFloats.Finite(m_min, "Range minimum"));
        tree.SetValue(SyncData_RangeF.Keys.Max, SaveFloats.Finite(m_max, "Range maximum"));
        return tree;
    }

    /// <summary>The text of <see cref="Export"/> (a kind that changes its tree is written from that tree).</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        if (GetType() != typeof(SaveData_RangeF)) { w.Value(Export()); return; }
        w.StartObject();
        w.Float((int)SyncData_RangeF.Keys.Min, SaveFloats.Finite(m_min, "Range minimum"));
        w.Float((int)SyncData_RangeF.Keys.Max, SaveFloats.Finite(m_max, "Range maximum"));
        w.EndObject();
    }

    public virtual void Import(VxSyncObject tree)
    {
        m_min = tree.GetFloat(SyncData_RangeF.Keys.Min);
        m_max = tree.GetFloat(SyncData_RangeF.Keys.Max);
    }
}
