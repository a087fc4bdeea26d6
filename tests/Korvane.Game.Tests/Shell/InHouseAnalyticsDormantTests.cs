/*
 * Boots the camp with a local server configured and cipher settings present, then checks that GA
 * has no instance, file or request while the performance service answers. The settings and
 * endpoints are static state, so they are set before the boot and put back in the finally block. A
 * second test runs its own performance service on a headless host and measures what steady frames
 * allocate.
 */
using Korvane.Engine.Headless;
using Korvane.Server;
using Zarvo.Framework.Core;
using Zarvo.Framework.VxAnalytics.SDK;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// A player's run never installs the in-house analytics client, even with a server and cipher settings at hand,
/// while the performance service samples from the boot on.
/// </summary>
public sealed class InHouseAnalyticsDormantTests : BootTest
{
    [Fact]
    public async Task A_camp_session_leaves_no_client_file_and_no_request_while_performance_answers()
    {
        var previous = KorvaneSettings.Current;
        KorvaneSettings.Current = new KorvaneSettings(new Dictionary<string, string>
        {
            [KorvaneSettings.AnalyticsFileKey] = "00112233445566778899aabbccddeeff", [KorvaneSettings.AnalyticsFileIv] = "0f0e0d0c0b0a09080706050403020100",
        }, _ => null);
        // Port 0 lets the system pick a free port, so the address has to be read from server.Url.
        var server = await KorvaneServer.StartAsync(new ServerOptions { Port = 0, DataDir = Directory.CreateTempSubdirectory("korvane-server-").FullName });
        try
        {
            Assert.True(BackendEndpoints.Configure(server.Url, out var error), error);
            BootToCamp();
            Host.StepSeconds(3);
            // Pausing and resuming takes the run through both transitions before the checks, so a
            // client started by either would show.
            Host.SetPaused(true);
            Host.Step(5);
            Host.SetPaused(false);
            Host.Step(5);

            var performance = VxServices.GetPerformanceService(false)!;
            Assert.InRange(double.Parse(performance.GetCurrentFPS(), System.Globalization.CultureInfo.InvariantCulture), 1, 1000);
            Assert.Equal(2, performance.GetAverageFPS(2).Split(',').Length);
            Assert.Equal(["app_memory", "free_memory", "used_system_memory", "memory_threshold", "is_memory_low"], performance.GetMemoryStats().Keys);

            Assert.Null(GA.Instance);
            Assert.False(GA.HasPendingEvents);
            // The host is shut down first, so a file written or a request made while closing
            // counts too.
            Host.Dispose();
            Assert.Empty(Directory.EnumerateFiles(dataDir, "zarvo_analytics*", SearchOption.AllDirectories));
            Assert.Equal(0, server.InHouseIntake.Requests);
        }
        finally
        {
            BackendEndpoints.Configure(null, out _);
            KorvaneSettings.Current = previous;
            await server.DisposeAsync();
        }
    }

    [Fact]
    public void The_sampling_step_allocates_nothing()
    {
        using var host = HeadlessHost.Start();
        var service = new PerformanceReportingService();
        service.Start();
        // These 200 frames let start-up allocations pass before the measurement.
        host.Step(200);
        Assert.Equal(0, CampFrameAllocationTests.SteadyFrameAllocation(host));
        Assert.NotEqual("", service.GetAverageFPS(3));
        service.Destroy();
    }
}
