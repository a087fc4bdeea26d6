using R3;

namespace Korvane.Engine;

/// <summary>
/// Runs R3 on the engine loop: frame work items and timers run in the routine phase on the main thread, and timers use
/// the unscaled frame time, so intervals follow the headless clock.
/// </summary>
internal static class ReactiveBridge
{
    private static (FrameProvider Frames, TimeProvider Time)? original;

    internal static EngineFrameProvider? Frames { get; private set; }
    internal static EngineTimeProvider? Time { get; private set; }

    internal static void Attach(Engine engine)
    {
        original ??= (ObservableSystem.DefaultFrameProvider, ObservableSystem.DefaultTimeProvider);
        var frames = new EngineFrameProvider(engine);
        var time = new EngineTimeProvider(engine);
        Frames = frames;
        Time = time;
        ObservableSystem.DefaultFrameProvider = frames;
        ObservableSystem.DefaultTimeProvider = time;
        ObservableSystem.RegisterUnhandledExceptionHandler(e =>
        {
            if (Engine.CurrentOrNull is { } current) current.Report(e, "reactive subscription");
            else EngineLog.Exception(e, "reactive subscription");
        });
        // First in the tween phase, which comes straight after the routines.
        engine.AddSystem(FramePhase.Tweens, () => { frames.Run(); time.Run(); }, int.MinValue);
        engine.App.Quitting += () => Detach(frames, time);
    }

    /// <summary>Hands R3 its own providers back when the engine stops, so nothing queues onto a dead loop.</summary>
    private static void Detach(EngineFrameProvider frames, EngineTimeProvider time)
    {
        if (original is not { } o) return;
        if (ObservableSystem.DefaultFrameProvider == frames) ObservableSystem.DefaultFrameProvider = o.Frames;
        if (ObservableSystem.DefaultTimeProvider == time) ObservableSystem.DefaultTimeProvider = o.Time;
        if (Frames == frames) Frames = null;
        if (Time == time) Time = null;
    }
}

/// <summary>R3 frame work items, stepped once per engine frame.</summary>
internal sealed class EngineFrameProvider(Engine engine) : FrameProvider
{
    private readonly object gate = new();
    private readonly List<IFrameRunnerWorkItem> incoming = new();
    private readonly List<IFrameRunnerWorkItem> items = new();

    public override long GetFrameCount() => engine.FrameCount;

    /// <summary>Safe from any thread; the item first runs in the next frame's routine phase.</summary>
    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (gate) incoming.Add(callback);
    }

    internal int Count { get { lock (gate) return items.Count + incoming.Count; } }

    internal void Run()
    {
        lock (gate)
        {
            items.AddRange(incoming);
            incoming.Clear();
        }
        long frame = engine.FrameCount;
        for (int i = 0; i < items.Count; i++)
        {
            bool keep;
            try { keep = items[i].MoveNext(frame); }
            catch (Exception e) { engine.Report(e, "reactive frame work item"); keep = false; }
            if (!keep) items[i] = null!;
        }
        items.RemoveAll(x => x is null);
    }
}

/// <summary>
/// A <see cref="TimeProvider"/> whose timers fire from the engine loop in unscaled frame time. The wall clock is the
/// engine's; timestamps are the unscaled time.
/// </summary>
internal sealed class EngineTimeProvider(Engine engine) : TimeProvider
{
    private const double Epsilon = 1e-6;
    private const int MaxCatchUp = 10;
    private readonly object gate = new();
    private readonly List<EngineTimer> timers = new();
    private readonly List<EngineTimer> due = new();

    public override DateTimeOffset GetUtcNow() => engine.WallClock.GetUtcNow();
    public override TimeZoneInfo LocalTimeZone => engine.WallClock.LocalTimeZone;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => (long)(engine.TimeState.UnscaledTime * TimeSpan.TicksPerSecond);

    internal double Now => engine.TimeState.UnscaledTime;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = new EngineTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    internal void Schedule(EngineTimer t, bool on)
    {
        lock (gate)
        {
            timers.Remove(t);
            if (on) timers.Add(t);
        }
    }

    internal void Run()
    {
        double now = Now;
        var due = this.due;
        due.Clear();
        lock (gate)
        {
            if (timers.Count == 0) return;
            // Due timers by due time, ties in scheduling order.
            foreach (var t in timers)
            {
                if (t.DueAt > now + Epsilon) continue;
                int at = due.Count;
                while (at > 0 && due[at - 1].DueAt > t.DueAt) at--;
                due.Insert(at, t);
            }
        }
        if (due.Count == 0) return;
        var firing = due.ToArray();
        due.Clear();
        foreach (var t in firing)
        {
            for (int fired = 0; fired < MaxCatchUp && t.IsScheduled && t.DueAt <= now + Epsilon; fired++)
            {
                long version = t.Version;
                t.Fired();
                try { t.Callback(t.State); }
                catch (Exception e) { engine.Report(e, "reactive timer"); }
                if (t.Version != version) break;   // changed or disposed by its own callback
            }
            if (t.IsScheduled && t.DueAt <= now + Epsilon) t.Resync(now);
        }
    }

    internal sealed class EngineTimer(EngineTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private double period;
        internal TimerCallback Callback => callback;
        internal object? State => state;
        internal double DueAt { get; private set; }
        internal bool IsScheduled { get; private set; }
        internal long Version { get; private set; }
        private bool disposed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (this)
            {
                if (disposed) return false;
                Version++;
                this.period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
                IsScheduled = dueTime != Timeout.InfiniteTimeSpan;
                DueAt = owner.Now + Math.Max(0, dueTime.TotalSeconds);
            }
            owner.Schedule(this, IsScheduled);
            return true;
        }

        /// <summary>Moves to the next period, or unschedules a one-shot timer, before the callback runs.</summary>
        internal void Fired()
        {
            lock (this)
            {
                if (period > 0) DueAt += period;
                else { IsScheduled = false; owner.Schedule(this, false); }
            }
        }

        internal void Resync(double now)
        {
            lock (this) DueAt = now + period;
        }

        public void Dispose()
        {
            lock (this)
            {
                if (disposed) return;
                disposed = true;
                IsScheduled = false;
                Version++;
            }
            owner.Schedule(this, false);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
