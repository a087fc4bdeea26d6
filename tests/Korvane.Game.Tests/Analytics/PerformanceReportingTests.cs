/*
 * Checks the frame rate and memory figures of PerformanceReportingService and the RingBuffer type
 * that holds a history of readings. Most tests feed frame times by hand through UpdateModules, and
 * the last one lets the host's frames drive the service's updater. Figures come back as text, so
 * they are compared as exact strings or parsed in the invariant culture.
 */
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Analytics;

public sealed class PerformanceReportingTests : FrameworkTest
{
    /// <summary>
    /// A null reader leaves the service to read the real memory figures.
    /// </summary>
    private static PerformanceReportingService Started(Func<MemoryStats>? memory = null)
    {
        var service = new PerformanceReportingService(memory);
        service.Start();
        return service;
    }

    private static double Rate(string text) => double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Steady_sixty_frames_a_second_give_sixty_now_and_for_each_second()
    {
        using var host = HeadlessHost.Start();
        var service = Started();
        Assert.Equal("0.000000", service.GetCurrentFPS());
        // 200 frames of 1/60 s last about 3.33 s, so three whole seconds are sampled and the
        // unfinished fourth is not reported.
        for (int i = 0; i < 200; i++) service.UpdateModules(1f / 60);
        Assert.Equal(60, Rate(service.GetCurrentFPS()), 3);
        Assert.Matches(@"^\d+\.\d{6}$", service.GetCurrentFPS());
        Assert.Equal("60.00,60.00,60.00", service.GetAverageFPS(3));
        Assert.Equal("60.00,60.00", service.GetAverageFPS(2));
        // Only the seconds that were sampled: never a slot that was not written.
        Assert.Equal("60.00,60.00,60.00", service.GetAverageFPS(10));
        Assert.Equal("", service.GetAverageFPS(0));
        // The accepted range is 0 to 3600 seconds; a count outside it throws instead of being
        // clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => service.GetAverageFPS(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => service.GetAverageFPS(3601));
        service.Destroy();
    }

    [Fact]
    public void A_frame_without_time_is_left_out()
    {
        using var host = HeadlessHost.Start();
        var service = Started();
        for (int i = 0; i < 60; i++)
        {
            service.UpdateModules(1f / 30);
            // Adds 12 empty frames to 60 real ones over two seconds. Counting them would give 36
            // frames a second instead of 30.
            if (i % 5 == 0) service.UpdateModules(0f);
        }
        Assert.Equal("30.00,30.00", service.GetAverageFPS(2));
        Assert.Equal(30, Rate(service.GetCurrentFPS()), 3);
    }

    [Fact]
    public void The_newest_rate_ends_the_history_and_the_ring_wraps_after_an_hour()
    {
        var ring = new RingBuffer<float>(3600);
        // One reading more than the ring holds: 3601 lands in slot 1 on top of the value 1, so 2
        // is the oldest left.
        for (int i = 1; i <= 3601; i++) ring.Add(i);
        Assert.Equal(3601, ring.TotalReadings);
        Assert.Equal(1, ring.HeadIndex);
        Assert.Equal(3601f, ring[1]);
        Assert.Equal([3599f, 3600f, 3601f], ring.ReadBackFromIndex(3));
        var all = ring.ReadBackFromIndex(3600);
        Assert.Equal(2f, all[0]);
        Assert.Equal(3601f, all[^1]);
        Assert.Empty(new RingBuffer<float>(4).ReadBackFromIndex(2));
        // Stepping back 2 from slot 1 gives -1, which must wrap to slot 3 in a ring of 4.
        Assert.Equal(3, RingBuffer<float>.Loop(1, -2, 4));
    }

    [Fact]
    public void Rates_below_one_have_no_leading_zero()
    {
        using var host = HeadlessHost.Start();
        var service = Started();
        // One frame of 2 s is half a frame a second, written ".50".
        service.UpdateModules(2f);
        Assert.Equal(".50", service.GetAverageFPS(1));
    }

    [Fact]
    public void Memory_figures_come_in_megabytes_and_a_failed_read_gives_zeros()
    {
        using var host = HeadlessHost.Start();
        // Shifting by 20 gives mebibytes and by 30 gibibytes, so 3L << 30 must come out as "3072".
        var fixedStats = Started(() => new MemoryStats(256L << 20, 1L << 30, 3L << 30, 512L << 20, true)).GetMemoryStats();
        Assert.Equal(new Dictionary<string, string>
        {
            ["app_memory"] = "256", ["free_memory"] = "1024", ["used_system_memory"] = "3072", ["memory_threshold"] = "512", ["is_memory_low"] = "True",
        }, fixedStats);

        // A throwing reader must not reach the caller: the keys stay, with zeros, and the message
        // goes to the log.
        var failed = Started(() => throw new InvalidOperationException("no bridge")).GetMemoryStats();
        Assert.Equal(["0", "0", "0", "0", "False"], failed.Values);
        Assert.Contains(Log.Entries, e => e.Message == "Exception while reading memory stats: no bridge");

        var real = Started().GetMemoryStats();
        Assert.True(float.Parse(real["app_memory"], System.Globalization.CultureInfo.InvariantCulture) > 1);
        Assert.Contains(real["is_memory_low"], new[] { "True", "False" });
    }

    [Fact]
    public void The_updater_samples_every_frame_and_outlives_scene_changes()
    {
        using var host = HeadlessHost.Start();
        var service = Started();
        Assert.Equal(PerformanceReportingService.UpdaterName, service.Updater!.Node.Name);
        host.Step(200);
        Assert.Equal(60, Rate(service.GetCurrentFPS()), 3);
        Assert.Equal(3, service.GetAverageFPS(3).Split(',').Length);
        service.Destroy();
        // Two frames let the updater's removal take effect before the history is taken as the
        // baseline.
        host.Step(2);
        var rate = service.GetAverageFPS(3600);
        // A surviving updater would add new seconds to the history during these frames.
        host.Step(120);
        Assert.Equal(rate, service.GetAverageFPS(3600));
    }
}
