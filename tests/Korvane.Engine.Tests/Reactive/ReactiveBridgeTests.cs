/*
 * Tests how R3's observables are driven by the engine's frames and clock. Starting a host installs
 * the default time and frame providers, so subscriptions are made after that, and stepping the
 * host is what makes them fire. The tests cover timing under a stopped time scale, the replacement
 * of providers between engine runs, and exceptions thrown by subscribers.
 */
using Korvane.Engine.Headless;
using R3;

namespace Korvane.Engine.Tests.Reactive;

public sealed class ReactiveBridgeTests
{
    [Fact]
    public void An_interval_of_one_second_ticks_three_times_in_180_frames_on_the_main_thread_in_unscaled_time()
    {
        using var host = HeadlessHost.Start();
        var ticks = new List<(long Frame, bool Main)>();
        Time.TimeScale = 0;   // unscaled time: a paused game still ticks
        using var sub = Observable.Interval(TimeSpan.FromSeconds(1)).Subscribe(_ => ticks.Add((host.Engine.FrameCount, MainThread.IsCurrent)));

        // At 60 frames a second, frame 59 is just short of the first tick.
        host.Step(59);
        Assert.Empty(ticks);
        host.Step(121);

        Assert.Equal(new[] { 60L, 120L, 180L }, ticks.Select(t => t.Frame));
        Assert.All(ticks, t => Assert.True(t.Main));
    }

    [Fact]
    public void Frame_observables_run_in_the_loop_and_each_engine_start_installs_fresh_providers()
    {
        FrameProvider first;
        using (var host = HeadlessHost.Start())
        {
            first = ObservableSystem.DefaultFrameProvider;
            var frames = new List<long>();
            using var sub = Observable.EveryUpdate().Take(3).Subscribe(f => frames.Add(host.Engine.FrameCount));
            host.Step(5);
            // Take(3) completes the sequence, so the last two of the five steps add nothing.
            Assert.Equal(new[] { 1L, 2L, 3L }, frames);

            var counts = new List<int>();
            var clicks = new Subject<int>();
            using var throttled = clicks.ThrottleFirstFrame(5).Subscribe(counts.Add);
            // 1 passes and closes the gate for five frames; 2 comes one frame later and is
            // dropped; after six more frames the gate is open again and 3 passes.
            clicks.OnNext(1); host.Step(); clicks.OnNext(2); host.Step(6); clicks.OnNext(3);
            Assert.Equal(new[] { 1, 3 }, counts);

            Assert.Equal(host.Clock.GetUtcNow(), ObservableSystem.DefaultTimeProvider.GetUtcNow());
        }
        // Checked after the host is disposed, since the provider is swapped back at that point.
        Assert.NotSame(first, ObservableSystem.DefaultFrameProvider);   // handed back when the engine stopped

        using var next = HeadlessHost.Start();
        Assert.NotSame(first, ObservableSystem.DefaultFrameProvider);
        int ran = 0;
        using var later = Observable.EveryUpdate().Subscribe(_ => ran++);
        next.Step(2);
        // One call per step shows that the second engine's provider drives new subscriptions.
        Assert.Equal(2, ran);
    }

    [Fact]
    public void An_exception_in_a_reactive_callback_is_reported_and_the_loop_goes_on()
    {
        using var host = HeadlessHost.Start();
        var reported = new List<Exception>();
        host.Engine.UnhandledException += (e, _) => reported.Add(e);
        using var sub = Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => throw new InvalidOperationException("tick broke"));
        int after = 0;
        using var other = Observable.Interval(TimeSpan.FromSeconds(0.25)).Subscribe(_ => after++);

        host.StepSeconds(1);
        Assert.Contains(reported, e => e.Message == "tick broke");
        // Ticks at 0.25, 0.5, 0.75 and 1 second: the throw at 0.5 costs the other subscription
        // none of them.
        Assert.Equal(4, after);
    }
}
