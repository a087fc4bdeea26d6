/*
 * Tests ManualClock without starting an engine: first its stepping, setting and range limits on
 * one thread, then its behaviour when several threads advance it while another reads. Both tests
 * compare the clock with an instant worked out from the start value.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Core;

/// <summary>The manual wall clock: read without a lock, moved only when told, never backwards, every step counted.</summary>
public class ManualClockTests
{
    [Fact]
    public void It_moves_only_when_told_keeps_the_utc_instant_and_never_runs_backwards()
    {
        var start = new DateTimeOffset(2027, 1, 3, 9, 30, 0, TimeSpan.FromHours(2));
        var clock = new ManualClock(start);
        Assert.Equal(start, clock.GetUtcNow());
        // DateTimeOffset equality compares instants and ignores the offset, so the conversion to
        // UTC needs its own check: 9:30 at +2 hours is 7:30 UTC.
        Assert.Equal(TimeSpan.Zero, clock.GetUtcNow().Offset);
        clock.Advance(TimeSpan.FromMilliseconds(16.5));
        Assert.Equal(start.AddMilliseconds(16.5), clock.GetUtcNow());
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(TimeSpan.FromTicks(-1)));
        Assert.Equal(start.AddMilliseconds(16.5), clock.GetUtcNow());
        // Set may move the clock back, unlike Advance, which refuses a negative step and leaves
        // the time as it was.
        clock.Set(start.AddDays(-1));
        Assert.Equal(start.AddDays(-1), clock.GetUtcNow());
        clock.Set(DateTimeOffset.MaxValue);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(TimeSpan.FromSeconds(1)));
        Assert.Equal(DateTimeOffset.MaxValue, clock.GetUtcNow());
    }

    [Fact]
    public async Task Steps_from_several_threads_all_count_and_a_reader_never_sees_it_go_back()
    {
        var start = new DateTimeOffset(2027, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var clock = new ManualClock(start);
        bool backwards = false;
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            var last = clock.GetUtcNow();
            while (!stop.IsCancellationRequested)
            {
                var now = clock.GetUtcNow();
                if (now < last) backwards = true;
                last = now;
            }
        });
        // Four workers each add 10,000 steps of 3 ticks, 120,000 ticks in total; a step lost
        // between threads would leave the final time short.
        Parallel.For(0, 4, _ => { for (int i = 0; i < 10_000; i++) clock.Advance(TimeSpan.FromTicks(3)); });
        stop.Cancel();
        // The reader must have ended before its flag is read.
        await reader;
        Assert.False(backwards);
        Assert.Equal(start.AddTicks(4 * 10_000 * 3), clock.GetUtcNow());
    }
}
