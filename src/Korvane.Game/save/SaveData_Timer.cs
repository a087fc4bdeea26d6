using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Key tree of a count-down timer.</summary>
public class SyncData_Timer : VxSyncObject
{
    public enum Keys { TimeLeft = 0, OriginalTime = 1, TimeRange = 2 }

    public SyncData_Timer() { }
    public SyncData_Timer(VxSyncObject? other) : base(other) { }
}

/// <summary>Save record of a <see cref="Timer"/>; format 1. The range is present exactly when the flag is set.</summary>
public class SaveData_Timer : ISyncObject
{
    public const int FormatNumber = 1;

    public float m_timeLeft;
    public float m_originalTime;
    public bool m_exists_timeRange;
    /// <summary>The random-duration range; meaningful only while <see cref="m_exists_timeRange"/> is set.</summary>
    public SaveData_RangeF m_timeRange = new();

    public SaveData_Timer() { }

    /// <summary>
    /// This record's values in <paramref name="into"/>, as a copy through the key tree gives them (a range only while
    /// its flag is set); a new record when <paramref name="into"/> is none or this record itself.
    /// </summary>
    internal SaveData_Timer CopyTo(SaveData_Timer? into)
    {
        if (into is null || ReferenceEquals(into, this)) into = new SaveData_Timer();
        into.m_timeLeft = m_timeLeft;
        into.m_originalTime = m_originalTime;
        into.m_exists_timeRange = m_exists_timeRange;
        if (into.m_timeRange is null || ReferenceEquals(into.m_timeRange, m_timeRange)) into.m_timeRange = new SaveData_RangeF();
        (into.m_timeRange.m_min, into.m_timeRange.m_max) = m_exists_timeRange && m_timeRange is { } r ? (r.m_min, r.m_max) : (0f, 0f);
        return into;
    }

    public SaveData_Timer(VxBinaryReader reader) => Read(reader);
    public SaveData_Timer(BinaryReader reader) => Read(reader);
    public SaveData_Timer(VxSyncObject tree) => Import(tree);

    public void Write(VxBinaryWriter writer)
    {
        writer.Write(FormatNumber);
        writer.Write(m_timeLeft);
        writer.Write(m_originalTime);
        writer.Write(m_exists_timeRange);
        if (m_exists_timeRange) m_timeRange.Write(writer);
    }

    public void Write(BinaryWriter writer) => Write(new VxBinaryWriter(writer));

    /// <summary>Reads one record; false (defaults kept, nothing more read) for a format below 1.</summary>
    public bool Read(VxBinaryReader reader)
    {
        int format = reader.Read<int>();
        if (format < 1) { SaveFormat.Report(format, nameof(SaveData_Timer)); return false; }
        SaveFormat.RefuseNewer(format, FormatNumber, nameof(SaveData_Timer));
        m_timeLeft = reader.Read<float>();
        m_originalTime = reader.Read<float>();
        m_exists_timeRange = reader.Read<bool>();
        m_timeRange = new SaveData_RangeF();
        if (m_exists_timeRange) m_timeRange.Read(reader);
        return true;
    }

    public bool Read(BinaryReader reader) => Read(new VxBinaryReader(reader));

    public virtual VxSyncObject Export()
    {
        var tree = new SyncData_Timer();
        tree.SetValue(SyncData_Timer.Keys.TimeLeft, SaveFloats.Finite(m_timeLeft, "Timer time left"));
        tree.SetValue(SyncData_Timer.Keys.OriginalTime, SaveFloats.Finite(m_originalTime, "Timer full time"));
        if (m_exists_timeRange) tree.SetValue((int)SyncData_Timer.Keys.TimeRange, m_timeRange.Export());
        return tree;
    }

    /// <summary>The text of <see cref="Export"/> (a kind that changes its tree is written from that tree).</summary>
    public void WriteJson(SaveJsonWriter w)
    {
        if (GetType() != typeof(SaveData_Timer)) { w.Value(Export()); return; }
        w.StartObject();
        w.Float((int)SyncData_Timer.Keys.TimeLeft, SaveFloats.Finite(m_timeLeft, "Timer time left"));
        w.Float((int)SyncData_Timer.Keys.OriginalTime, SaveFloats.Finite(m_originalTime, "Timer full time"));
        if (m_exists_timeRange)
        {
            w.Key((int)SyncData_Timer.Keys.TimeRange);
            m_timeRange.WriteJson(w);
        }
        w.EndObject();
    }

    public virtual void Import(VxSyncObject tree)
    {
        m_timeLeft = tree.GetFloat(SyncData_Timer.Keys.TimeLeft);
        m_originalTime = tree.GetFloat(SyncData_Timer.Keys.OriginalTime);
        m_exists_timeRange = tree.TryGetSyncObject<SyncData_RangeF>((int)SyncData_Timer.Keys.TimeRange, out var range);
        m_timeRange = m_exists_timeRange ? new SaveData_RangeF(range) : new SaveData_RangeF();
    }
}
