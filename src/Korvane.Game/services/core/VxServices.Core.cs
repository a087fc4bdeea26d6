/*
 * Looks the user service up in the shared locator on each call.
 */
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.User;

namespace Zarvo.Korvane;

public static partial class VxServices
{
    public static IUserService GetUserService() => ServiceLocator.Instance.GetService<IUserService>();
}
