namespace Korvane.Engine.Raylib;

/// <summary>
/// The threads the window's start hands work to, made as the program starts, before the window's opening loads the
/// OpenGL driver: while that load runs, the making of a thread waits for it (the C library's loader lock), and the
/// main thread, making the window's or the sound device's thread then, stood still for 20–30 ms in about one start in
/// four. Made ahead, each waits parked until its work is handed to it, once, and ends with it. The window's opening is
/// handed to the window system's check thread, which parks once its check is done (<see cref="Reserve"/>): the main
/// thread makes one thread fewer (on a busy machine each making waits for the new thread's first turn), and the
/// opening starts where the check ended, without waiting for another thread to be woken.
/// </summary>
internal static class ThreadsAhead
{
    public const string WindowOpening = "Window opening";
    public const string SoundDevice = "Sound device";

    private static readonly object gate = new();
    private static readonly Dictionary<string, Parked> parked = new(StringComparer.Ordinal);

    /// <summary>Makes a parked thread for each name given that has none (those taken since are made again).</summary>
    public static void Make(params ReadOnlySpan<string> names)
    {
        lock (gate)
        {
            foreach (var name in names)
                if (!parked.ContainsKey(name)) parked[name] = new Parked(name);
        }
    }

    /// <summary>
    /// Makes <paramref name="thread"/> (not yet started) the one that work of that name is handed to: the thread
    /// calls <see cref="Parked.Serve"/> on what this returns when it is free for it, and runs the work from there.
    /// </summary>
    public static Parked Reserve(string name, Thread thread)
    {
        var reserved = new Parked(thread);
        lock (gate) parked[name] = reserved;
        return reserved;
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

    internal sealed class Parked
    {
        private readonly ManualResetEventSlim handed = new(false, spinCount: 0);
        private Action? work;

        public Thread Thread { get; }

        public Parked(string name)
        {
            Thread = new Thread(Serve) { IsBackground = true, Name = name };
            Thread.Start();
        }

        public Parked(Thread reserved) => Thread = reserved;

        /// <summary>Waits, on this parked thread, for its work, and runs it.</summary>
        public void Serve()
        {
            handed.Wait();
            work!();
        }

        public void Hand(Action job)
        {
            work = job;
            handed.Set();
        }
    }
}
