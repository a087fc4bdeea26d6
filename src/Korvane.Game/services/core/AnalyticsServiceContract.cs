namespace Zarvo.Framework.Services.Analytics;

/// <summary>
/// The analytics service as the framework services reach it through the container. The analytics subsystem
/// provides the implementation; until then nothing is registered and callers guard the lookup.
/// </summary>
public interface IAnalyticsService : IService
{
    void TrackEvent(string eventName, Dictionary<string, string> eventData);
}
