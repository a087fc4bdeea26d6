using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM;

namespace Zarvo.Framework.Services.CRM
{
    /// <summary>
    /// The CRM service as far as the settings record uses it: the switch of the server user attributes. The CRM
    /// client completes it.
    /// </summary>
    public interface ICRMService : IService
    {
        void SetUserAttributesEnabled(bool i_enabled);
    }
}

namespace Zarvo.Korvane
{
    public static partial class VxServices
    {
        public static ICRMService GetCRMService() => ServiceLocator.Instance.GetService<ICRMService>();
    }
}
