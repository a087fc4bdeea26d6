using Zarvo.Framework.Context;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The game's own start-up contexts, written once before the core app starts. Secrets, tokens and ids come from
/// <see cref="KorvaneSettings"/>; puts never overwrite, except where a context's values are meant to update.
/// </summary>
/// <remarks>
/// Values that are objects of later subsystems (the redeem handlers, the CRM payload callbacks,
/// the report reasons) are put by those subsystems when they exist.
/// </remarks>
public static class ContextInitializer
{
    public const string Common = "ctx/common";
    public const string Analytics = "AnalyticsService";
    public const string ABService = "ctx/abservice";
    public const string GDPRClient = "GDPRClientService";
    public const string CRMService = "ctx/crmservice";
    public const string QelService = "ctx/sorvindqelservice";
    public const string SocialNetwork = "SocialNetworkService";
    public const string Vaultrix = "ctx/vaultrixservice";
    public const string Settings = KZConsts.SETTINGS__CONTEXT_KEY;
    public const string AssetBundles = "ctx/assetbundleservice";
    public const string Messaging = "ctx/sorvindmessagingservice";

    /// <summary>The analytics buffer kinds the analytics context names.</summary>
    public enum BufferType { SYNC = 0, ASYNC = 1, ASYNC_THREAD_OPTIMIZED = 2 }

    /// <summary>The base address of the content server for bundles; empty while the game runs offline.</summary>
    public static string BundleEndpoint = "";

    public static void Initialize() => Initialize(KorvaneSettings.Current);

    public static void Initialize(KorvaneSettings settings)
    {
        string qelSecret = settings.Get(KorvaneSettings.RequestTokenSecret, ""), qelSeed = settings.Get(KorvaneSettings.RequestTokenSeed, "");

        ContextBuilder.Create()
            .BeginContext(Common)
                .PutData("shared_s", settings.Get(KorvaneSettings.ResponseSharedSecret))
            .EndContext()
            .BeginContext(Analytics)
                .PutData("ApplicationId", "melvara")
                .PutData("BufferType", ContextValue.Enum(BufferType.ASYNC_THREAD_OPTIMIZED))
                .PutData("PayloadExtras", ContextValue.Object(new Dictionary<string, Func<string>>(StringComparer.Ordinal)))
            .EndContext()
            .BeginContext(ABService)
                .PutData("testimplementationpolicy", ContextValue.Enum(Zarvo.Framework.Services.ABTest.EnumTestImplPolicy.STRICT))
                .PutData("abservicetimeoutvalue", 10.0)
                .PutData("testimplementations", ContextValue.Object(Zarvo.Framework.Services.ABTest.ABTestRegistry.CreateRegisteredImplementations()))
            .EndContext()
            .BeginContext(GDPRClient)
                .PutData("GDPRSkipConsentApproval", false)
                .PutData("CCPASkipConsentApproval", false)
                .PutData("HashSecretCode", settings.Get(KorvaneSettings.ComplianceHashSecret))
                .PutData("RollbackTimeScaleValue", 1.0)
            .EndContext()
            .BeginContext(CRMService)
                .PutData("sorvindappid", settings.Get(KorvaneSettings.QelAppId))
                .PutData("redeemcodeimpl", ContextValue.Object(RedeemHandlerRegistry.CodeHandlers))
                .PutData("redeemgiftimpl", ContextValue.Object(RedeemHandlerRegistry.GiftHandler))
                .PutData("payload", ContextValue.Object(CrmHelper.PayloadProviders))
            .EndContext()
            .BeginContext(QelService)
                .PutData("shared_secret", qelSecret)
                .PutData("seed", qelSeed)
            .EndContext()
            .BeginContext(SocialNetwork)
                .PutData("FacebookDetailedProfileFlag", true)
            .EndContext()
            .BeginContext(Vaultrix)
                .PutData("userreporttimelimits_seconds", 86_400L)
            .EndContext()
            .BeginContext(Settings)
                .PutData("sttg/iapitemfilterenabled", false, true)
                .PutData("sttg/rewardedenabled", true, true)
            .EndContext()
            .BeginContext(AssetBundles)
                .PutData("endpointurl", BundleEndpoint)
            .EndContext()
            .BeginContext(Messaging)
                .PutData("seed", settings.Get(KorvaneSettings.MessagingSeed, ""), true)
                .PutData("sharedsecret", settings.Get(KorvaneSettings.MessagingSharedSecret, ""), true)
                .PutData("appid", "1008654", true)
                .PutData("sorvindclientid", "3", true)
                .PutData("arn", settings.Get(KorvaneSettings.PushResourceName), true)
                .PutData("productid", "12345678900", true)
                .PutData("platform", "GCM", true);
    }
}
