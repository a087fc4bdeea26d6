using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>Keeps a bundle chest's in-world meter on its countdown, redrawn when the whole second changes.</summary>
public sealed class BundleChestCountdown : Component
{
    public ProgressMeter_TimeDown? Face;
    public string TimerId = "";
    private long shown = long.MinValue;

    protected override void Update()
    {
        if (Face is null || VxServices.TryGetTimerService()?.GetTimer(TimerId) is not { } timer) return;
        long left = timer.Status == EnumTimerStatus.STARTED ? (long)Math.Max(0, timer.RemainingTime) : 0;
        if (left == shown) return;
        shown = left;
        Face.m_duration = (float)timer.Duration;
        Face.m_secondsLeft = left;
        Face.Refresh();
    }
}
