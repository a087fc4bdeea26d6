namespace Korvane.Engine.Platform;

/// <summary>
/// Keeps every character a window system reports between two polls, in order, so fast typing or a long frame loses
/// none: a backend feeds the code points as they arrive (<see cref="Push"/>) and takes them all once a frame
/// (<see cref="DrainInto"/>). A window library's own queue of typed characters holds only a few per frame and drops
/// the rest.
/// </summary>
/// <remarks>
/// A fixed ring: no allocation after construction. Past <see cref="Capacity"/> characters in one frame the first ones
/// are kept and the rest counted in <see cref="Dropped"/>.
/// </remarks>
public sealed class TypedTextQueue
{
    public const int DefaultCapacity = 1024;

    private readonly int[] ring;
    private int head, count;

    public TypedTextQueue(int capacity = DefaultCapacity)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity));
        ring = new int[capacity];
    }

    public int Capacity => ring.Length;
    public int Count => count;
    /// <summary>Characters refused since the queue was made because it was full.</summary>
    public long Dropped { get; private set; }

    /// <summary>A Unicode code point typed since the last drain.</summary>
    public void Push(int codepoint)
    {
        if (count == ring.Length) { Dropped++; return; }
        ring[(head + count) % ring.Length] = codepoint;
        count++;
    }

    /// <summary>Appends every waiting character as UTF-16, oldest first, and empties the queue. Invalid code points are skipped.</summary>
    public void DrainInto(List<char> into)
    {
        for (; count > 0; count--)
        {
            AppendCodepoint(into, ring[head]);
            head = (head + 1) % ring.Length;
        }
        head = 0;
    }

    /// <summary>Forgets waiting characters (the window closed).</summary>
    public void Clear() { head = 0; count = 0; }

    /// <summary>Appends a Unicode code point as UTF-16; negative, too large and surrogate code points are dropped.</summary>
    public static void AppendCodepoint(List<char> into, int codepoint)
    {
        if (codepoint is < 0 or > 0x10FFFF || (codepoint is >= 0xD800 and <= 0xDFFF)) return;
        if (codepoint < 0x10000) { into.Add((char)codepoint); return; }
        codepoint -= 0x10000;
        into.Add((char)(0xD800 + (codepoint >> 10)));
        into.Add((char)(0xDC00 + (codepoint & 0x3FF)));
    }
}
