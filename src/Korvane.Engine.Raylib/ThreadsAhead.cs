namespace Korvane.Engine.Raylib;

/// <summary>
/// The threads the window's start hands work to, made as the program starts, before the window's opening loads the
/// OpenGL driver on its own thread: while that load runs, the making of a thread waits for it (the C library's
/// loader lock), and the main thread, making the window's or the sound device's thread then, stood still for 20–30 ms
/// in about one start in four. Made ahead, each waits parked until its work is handed to it, once, and ends with it.
/// </summary>
internal static class ThreadsAhead
{
    public const string WindowOpening = "Window opening";
    public const string SoundDevice = "Sound device";

    private static readonly object gate = new();
    private static readonly Dictionary<string, Parked> parked = new(StringComparer.Ordinal);

    /// <summary>Makes the parked threads (once each; those taken since are made again).</summary>
    public static void Make()
    {
        lock (gate)
        {
            foreach (var name in (ReadOnlySpan<string>)[WindowOpening, SoundDevice])
                if (!parked.ContainsKey(name)) parked[name] = new Parked(name);
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the thread of that name made ahead, or on a new one when none is parked; the
    /// thread it runs on, to wait for its end.
    /// </summary>
    public static Thread Run(string name, Action work)
    {
        Parked? thread;
        lock (gate) parked.Remove(name, out thread);
        if (thread is not null)
        {
            thread.Hand(work);
            return thread.Thread;
        }
        var fresh = new Thread(new ThreadStart(work)) { IsBackground = true, Name = name };
        fresh.Start();
        return fresh;
    }

    private sealed class Parked
    {
        private readonly ManualResetEventSlim handed = new(false);
        private Action? work;

        public Thread Thread { get; }

        public Parked(string name)
        {
            Thread = new Thread(() =>
            {
                handed.Wait();
                work!();
            }) { IsBackground = true, Name = name };
            Thread.Start();
        }

        public void Hand(Action job)
        {
            work = job;
            handed.Set();
        }
    }
}
