using Korvane.Engine;

namespace Zarvo.Korvane;

// The save records of the count-down timer and the time stamp. They move to the save system when it is built; the
// float range is held as a plain pair until the shared range type and its save record land.

/// <summary>Save record of a <see cref="Timer"/>; format 1.</summary>
public sealed class SaveData_Timer
{
    public const int FormatNumber = 1;

    public float m_timeLeft;
    public float m_originalTime;
    public bool m_exists_timeRange;
    public (float m_min, float m_max) m_timeRange;

    public SaveData_Timer() { }

    public SaveData_Timer(BinaryReader reader) => Read(reader);

    public void Write(BinaryWriter writer)
    {
        writer.Write(FormatNumber);
        writer.Write(m_timeLeft);
        writer.Write(m_originalTime);
        writer.Write(m_exists_timeRange);
        if (m_exists_timeRange)
        {
            writer.Write(1); // the range record's own format number
            writer.Write(m_timeRange.m_min);
            writer.Write(m_timeRange.m_max);
        }
    }

    /// <summary>Reads one record; false (and nothing read past the format number) for an unsupported format.</summary>
    public bool Read(BinaryReader reader)
    {
        int format = reader.ReadInt32();
        if (format < 1)
        {
            EngineLog.Error($"Unsupported save format ({format}) when loading: {nameof(SaveData_Timer)}");
            return false;
        }
        m_timeLeft = reader.ReadSingle();
        m_originalTime = reader.ReadSingle();
        m_exists_timeRange = reader.ReadBoolean();
        if (m_exists_timeRange)
        {
            reader.ReadInt32();
            m_timeRange = (reader.ReadSingle(), reader.ReadSingle());
        }
        return true;
    }
}

/// <summary>Save record of a <see cref="TimeStamp"/>: Unix seconds; format 1.</summary>
public sealed class SaveData_TimeStamp
{
    public const int FormatNumber = 1;

    public ulong m_timestamp;

    public SaveData_TimeStamp() { }

    public SaveData_TimeStamp(BinaryReader reader)
    {
        int format = reader.ReadInt32();
        if (format > 0) m_timestamp = reader.ReadUInt64();
    }

    public void Write(BinaryWriter writer)
    {
        writer.Write(FormatNumber);
        writer.Write(m_timestamp);
    }
}
