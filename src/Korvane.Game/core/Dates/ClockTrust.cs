using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// Whether timed features may trust the clock now. With a server set, that is the timer service's own answer (not
/// dirty: the remote time is fresh and the network is there); a desktop build without a server has no remote time
/// to wait for, so the device clock is the clock and is trusted.
/// </summary>
public static class ClockTrust
{
    /// <summary>The answer; tests replace it.</summary>
    public static Func<bool> IsTrusted = Default;

    public static bool Default()
    {
        if (!BackendEndpoints.IsOnline) return true;
        return VxServices.TryGetTimerService() is { } timer
            ? !timer.isDirty
            : !ServerTime.IsStale && Network.Reachability != NetworkReachability.NotReachable;
    }

    internal static void ResetForTests() => IsTrusted = Default;
}
