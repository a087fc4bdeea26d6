using Zarvo.Framework.Core;
using Zarvo.Framework.Services.Database;

namespace Zarvo.Korvane;

public static partial class VxServices
{
    /// <summary>The timer service when it is up; none before the boot registered it (board tests, tools).</summary>
    public static ITimerService? TryGetTimerService() => Locator.TryGetService<ITimerService>();

    /// <summary>The key/value persistency service when it is up.</summary>
    public static IPersistencyService? TryGetDB() => Locator.TryGetService<IPersistencyService>();
}
