namespace Korvane.Engine.Platform;

/// <summary>
/// Keeps every press and release a window system reports between two polls, so a button pressed and released
/// within one frame still reads as held for one frame (a click) and then as up. A backend feeds it the edges as
/// they arrive (<see cref="Edge"/>) and asks once a frame what each slot reads (<see cref="Read"/>).
/// </summary>
/// <remarks>
/// Each <see cref="Read"/> hands out at most one change of a slot, so a quick click shows as down on one frame and
/// up on the next, and a double click inside one frame as down, up, down, up on four. When no edges are waiting
/// the polled state is the truth; edges that disagree with it at the end (a release lost while the window lost
/// focus) are dropped. Fixed arrays: no allocation after construction.
/// </remarks>
public sealed class InputEdgeLatch
{
    /// <summary>Changes kept per slot; a burst longer than this keeps only its first ones and then the polled state.</summary>
    public const int MaxQueued = 8;

    private readonly bool[] reported, overflowed;
    private readonly bool[] queue;   // slot * MaxQueued + i
    private readonly byte[] head, count;

    public InputEdgeLatch(int slots)
    {
        if (slots <= 0) throw new ArgumentOutOfRangeException(nameof(slots));
        reported = new bool[slots];
        overflowed = new bool[slots];
        queue = new bool[slots * MaxQueued];
        head = new byte[slots];
        count = new byte[slots];
    }

    public int Slots => reported.Length;

    /// <summary>A press (<paramref name="down"/> true) or release seen between polls. Slots out of range are ignored.</summary>
    public void Edge(int slot, bool down)
    {
        if ((uint)slot >= (uint)reported.Length) return;
        int n = count[slot];
        bool last = n > 0 ? queue[slot * MaxQueued + (head[slot] + n - 1) % MaxQueued] : reported[slot];
        if (last == down) return;
        if (n == MaxQueued) { overflowed[slot] = true; return; }
        queue[slot * MaxQueued + (head[slot] + n) % MaxQueued] = down;
        count[slot] = (byte)(n + 1);
    }

    /// <summary>What the slot reads this frame, given what the window system says it is now.</summary>
    public bool Read(int slot, bool heldNow)
    {
        if ((uint)slot >= (uint)reported.Length) return heldNow;
        int n = count[slot];
        if (n > 0)
        {
            int baseIndex = slot * MaxQueued;
            bool last = queue[baseIndex + (head[slot] + n - 1) % MaxQueued];
            // A burst that overflowed lost its tail: it plays out what it kept, then the polled state takes over.
            if (last == heldNow || overflowed[slot])
            {
                bool next = queue[baseIndex + head[slot]];
                head[slot] = (byte)((head[slot] + 1) % MaxQueued);
                count[slot] = (byte)(n - 1);
                if (count[slot] == 0) { head[slot] = 0; overflowed[slot] = false; }
                reported[slot] = next;
                return next;
            }
            // The edges end somewhere the window system does not agree with: trust the poll.
            count[slot] = 0;
            head[slot] = 0;
        }
        overflowed[slot] = false;
        reported[slot] = heldNow;
        return heldNow;
    }

    /// <summary>Forgets waiting edges and what was reported (the window lost focus or closed).</summary>
    public void Reset()
    {
        Array.Clear(reported);
        Array.Clear(overflowed);
        Array.Clear(count);
        Array.Clear(head);
    }
}
