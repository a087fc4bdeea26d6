namespace Korvane.Engine;

/// <summary>
/// Blank pixel arrays made ahead, on a thread of their own. A fresh array of many megabytes costs its first writer a
/// page fault for every 4 KB (the system hands the memory out zeroed as it is touched); an atlas page filled on the
/// main thread while a start draws its first screens paid that there. <see cref="Prepare"/> makes and touches arrays
/// of one size while the window opens; a texture whose pixels are made later takes one of them when its size fits,
/// else makes its own as before. An array is handed out once, all zeros.
/// </summary>
public static class PixelMemory
{
    private static readonly object gate = new();
    private static readonly Stack<byte[]> ready = new();
    private static int readyLength;

    /// <summary>Makes <paramref name="count"/> zeroed arrays of <paramref name="length"/> bytes on another thread (an earlier set is dropped).</summary>
    public static void Prepare(int length, int count)
    {
        lock (gate)
        {
            ready.Clear();
            readyLength = length;
        }
        if (length <= 0 || count <= 0) return;
        new Thread(() =>
        {
            for (int i = 0; i < count; i++)
            {
                var a = new byte[length];
                // One write a page maps it; the zeros stay zeros.
                for (int at = 0; at < a.Length; at += 4096) a[at] = 0;
                lock (gate)
                {
                    if (readyLength != length) return;
                    ready.Push(a);
                }
            }
        }) { IsBackground = true, Name = "Pixel memory" }.Start();
    }

    /// <summary>A zeroed array of the length: one made ahead if there is one ready, else a new one.</summary>
    public static byte[] Take(int length)
    {
        lock (gate)
            if (length == readyLength && ready.Count > 0) return ready.Pop();
        return new byte[length];
    }

    /// <summary>How many arrays are ready (tests).</summary>
    internal static int ReadyCount { get { lock (gate) return ready.Count; } }

    /// <summary>Drops what was made ahead and not taken.</summary>
    public static void Clear() => Prepare(0, 0);
}
