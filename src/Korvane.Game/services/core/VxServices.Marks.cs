using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

public static partial class VxServices
{
    /// <summary>The timer service when it is up; none before the boot registered it (board tests, tools).</summary>
    public static ITimerService? TryGetTimerService() => Locator.TryGetService<ITimerService>();
}
