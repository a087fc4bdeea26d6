/*
 * Looks the A/B test service up in the shared locator on each call.
 */
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane;

public static partial class VxServices
{
    public static IABTestService GetABTestService() => Locator.GetService<IABTestService>();
}
