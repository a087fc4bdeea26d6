using System.Text.Json;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM;

namespace Zarvo.Framework.Services.CRM
{
    /// <summary>
    /// The CRM backend's operations. Each reports through exactly one of its callbacks, later, on the main thread;
    /// a call without an error callback throws at once.
    /// </summary>
    public interface ICRMService : IService
    {
        void RedeemPromoCode(string? i_codeToRedeem, Action<RedeemedCodeData>? i_success, Action? i_error);
        void RedeemGift(Action<List<RedeemGiftData>>? i_success, Action? i_error);

        /// <summary>Asks again the codes sent before the game stopped whose answers were never handled.</summary>
        void RedeemAskedCodes() { }
        void ValidateRedeemGift(string[]? viewedIds, string[]? receivedIds, Action<bool>? i_callback);
        void GetServerUserAttributes(Action<Dictionary<string, JsonElement>>? i_success, Action? i_error);
        void SetUserAttributesEnabled(bool i_enabled);
        bool IsUserAttributesEnabled();

        /// <summary>The error callback's flag is true when the backend demands an update of the app.</summary>
        void FetchCustomConfig(Action<CustomConfigData?>? i_success, Action<bool>? i_error);

        /// <summary>The success callback's flag is true when this game-server session is still the valid one.</summary>
        void OnlineCheck(Action<bool>? i_success, Action? i_error);
    }
}

namespace Zarvo.Korvane
{
    public static partial class VxServices
    {
        public static ICRMService GetCRMService() => ServiceLocator.Instance.GetService<ICRMService>();
        public static global::Zarvo.Framework.Services.CRM.UserSegmentation.ICRMUserSegmentationService GetCRMUserSegmentationService() =>
            ServiceLocator.Instance.GetService<global::Zarvo.Framework.Services.CRM.UserSegmentation.ICRMUserSegmentationService>();
        public static global::Zarvo.Framework.Services.CRM.SorvindQEL.ICRMAssignmentService GetCRMAssignmentService() =>
            ServiceLocator.Instance.GetService<global::Zarvo.Framework.Services.CRM.SorvindQEL.ICRMAssignmentService>();
        public static global::Zarvo.Korvane.Experiments.VxExperimentService GetExperimentService() =>
            ServiceLocator.Instance.GetService<global::Zarvo.Korvane.Experiments.VxExperimentService>();
    }
}
