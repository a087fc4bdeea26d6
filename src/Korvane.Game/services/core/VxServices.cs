using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Framework.Services.Compliance;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

/// <summary>Frame rate and memory sampling, when a performance service is registered.</summary>
public interface IPerformanceReportingService : IService
{
    /// <summary>The rate of the last half second, six decimals.</summary>
    string GetCurrentFPS();

    /// <summary>The rates of the last seconds (0 to 3600), oldest first, joined by ",".</summary>
    string GetAverageFPS(int secondsDuration);

    /// <summary>"app_memory", "free_memory", "used_system_memory", "memory_threshold" (megabytes) and "is_memory_low".</summary>
    Dictionary<string, string> GetMemoryStats();
}

/// <summary>
/// The game's way to its services: one getter per service interface, each answered by the service container
/// (60400003 until the service is registered). The getters hold nothing of their own.
/// </summary>
public static partial class VxServices
{
    private static ServiceLocator Locator => ServiceLocator.Instance;

    public static IPersistencyService GetDB() => Locator.GetService<IPersistencyService>();
    public static IAnalyticsService GetAnalytics() => Locator.GetService<IAnalyticsService>();
    public static IComplianceService GetComplianceService() => Locator.GetService<IComplianceService>();
    public static IComplianceService? TryGetComplianceService() => Locator.TryGetService<IComplianceService>();
    public static IGameStatsService GetGameStatsService() => Locator.GetService<IGameStatsService>();
    public static ITimerService GetTimerService() => Locator.GetService<ITimerService>();

    /// <summary>The performance service; null instead of the container's error when <paramref name="allowNull"/> and none is registered.</summary>
    public static IPerformanceReportingService? GetPerformanceService(bool allowNull)
    {
        if (allowNull && !Locator.HasService<IPerformanceReportingService>()) return null;
        return Locator.GetService<IPerformanceReportingService>();
    }

    /// <summary>The analytics service when one is registered, else null, without a log line (for code that runs before the boot).</summary>
    public static IAnalyticsService? TryGetAnalytics() => Locator.TryGetService<IAnalyticsService>();
}
