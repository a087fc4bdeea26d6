/*
 * Answers whether the player is in the tracking pre-prompt test, which variant applies, which
 * trigger may fire now and what texts to show. The variant lives in one static record, filled by
 * the register handler or, after construction, by the first InABTest read from the saved
 * assignment. The trigger checks combine that variant with progress flags that are read from the
 * persistency service on each call. Joining and leaving the test also set up and reset the
 * tracking values of iOS14TrackingPopupManager.
 */
using System.Text.Json.Serialization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services.Database;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.ABTest;

/// <summary>
/// NONE means outside the test, while CONTROL means inside it with neither trigger flag set.
/// </summary>
public enum iOS14TrackingPopupABTestVariants { NONE = 0, CONTROL = 1, FIRST_LAUNCH = 2, EARLY_GAME = 3 }

/// <summary>
/// Whether and when the game's own pre-prompt may show before the platform's tracking request, and its texts.
/// Outside the test every question is answered no.
/// </summary>
public sealed class iOS14TrackingPopupABTest : AbstractTestImpl
{
    public const string AB_TEST_KEY = KZConsts.AB_TEST_KEY__iOS14_POPUP_TRACKING;
    /// <summary>
    /// Divides one text into its pieces: "Title%%%Body" gives "Title" and "Body".
    /// </summary>
    public const string _titleSeperator = "%%%";

    public sealed class ABTestData
    {
        [JsonPropertyName("trigger_on_launch")] public bool TriggerOnLaunch { get; set; }
        [JsonPropertyName("trigger_early_game")] public bool TriggerEarlyGame { get; set; }
        [JsonPropertyName("re_trigger_cloud_save")] public bool ReTriggerCloudSave { get; set; }
        [JsonPropertyName("re_trigger_third_retention_day")] public bool ReTriggerThirdRetentionDay { get; set; }
        [JsonPropertyName("first_trigger_popup_text")] public string? FirstTriggerPopupText { get; set; }
        [JsonPropertyName("re_trigger_popup_text")] public string? ReTriggerPopupText { get; set; }
        [JsonPropertyName("cloud_settings_popup_text")] public string? CloudSettingsPopupText { get; set; }
        [JsonPropertyName("native_popup_text")] public string? NativePopupText { get; set; }
    }

    /// <summary>
    /// Null means the player is outside the test.
    /// </summary>
    private static ABTestData? data;
    /// <summary>
    /// Static although the instance constructor sets it, because the static InABTest getter
    /// consumes it.
    /// </summary>
    private static bool InitForSavedData;
    private readonly LogWriter logger;

    public iOS14TrackingPopupABTest() : base(AB_TEST_KEY)
    {
        logger = VxLogger.GetLogWriter(typeof(iOS14TrackingPopupABTest));
        logger.Debug("ctor: " + AB_TEST_KEY);
        InitForSavedData = true;
    }

    public static bool InABTest
    {
        get
        {
            if (InitForSavedData)
            {
                InitForSavedData = false;
                // A record already delivered by the register handler is kept; the saved one only
                // fills a gap.
                if (data is null && RegisteredTestWithSlug(AB_TEST_KEY) is { } test)
                {
                    EngineLog.Info("Found saved a/b test data " + test.VariandDataAsStr);
                    data = ParseVariant<ABTestData>(test.VariandDataAsStr);
                    // An assignment the backend accepted at once never ran the register handler: the player joins
                    // the test here, so the answer keys exist and the cloud settings' pre-prompt can come up.
                    if (data is not null) iOS14TrackingPopupManager.InitTrackingValues(false);
                }
            }
            return data is not null;
        }
    }

    /// <summary>
    /// The launch flag wins: with both flags true the answer is FIRST_LAUNCH, with only the
    /// early-game flag EARLY_GAME, and with neither CONTROL.
    /// </summary>
    public static iOS14TrackingPopupABTestVariants GetVariantData()
    {
        if (!InABTest) return iOS14TrackingPopupABTestVariants.NONE;
        if (data!.TriggerOnLaunch) return iOS14TrackingPopupABTestVariants.FIRST_LAUNCH;
        return data.TriggerEarlyGame ? iOS14TrackingPopupABTestVariants.EARLY_GAME : iOS14TrackingPopupABTestVariants.CONTROL;
    }

    public static bool IsInFirstLaunchVariant() => GetVariantData() == iOS14TrackingPopupABTestVariants.FIRST_LAUNCH;
    public static bool IsInEarlyGameVariant() => GetVariantData() == iOS14TrackingPopupABTestVariants.EARLY_GAME;
    public static bool IsInFirstLaunchVariantOrEarlyGameVariant() => IsInFirstLaunchVariant() || IsInEarlyGameVariant();
    /// <summary>
    /// True for the control group too, although none of the trigger checks below lets that group
    /// see a pre-prompt.
    /// </summary>
    public static bool CanInit_IOS14TrackingPopupManager() => GetVariantData() != iOS14TrackingPopupABTestVariants.NONE;

    // Flags never written count as decided and as shown: only the launch and retention triggers can fire then.
    private static IPersistencyService? Store => ServiceLocator.Instance.TryGetService<IPersistencyService>();
    private static bool Decided => Store?.GetBool(iOS14TrackingPopupManager.TrackingDecidedKey, true) ?? true;
    private static bool FirstRegularShown => Store?.GetBool(iOS14TrackingPopupManager.FirstRegularPopupShownKey, true) ?? true;
    /// <summary>
    /// Without a store or a stored value the count is 0, which keeps the garden entrance trigger
    /// shut.
    /// </summary>
    private static int ContinueClicks => Store?.GetInt(iOS14TrackingPopupManager.ContinueClickCountKey, 0) ?? 0;
    private static bool Level7Exited => Store?.GetBool(iOS14TrackingPopupManager.Level7ExitedKey, false) ?? false;

    public static bool CanTrigger_FirstLaunchRegularTrigger() => IsInFirstLaunchVariant();
    /// <summary>
    /// Looks at neither the decision nor the earlier popup, so this check alone does not stop a
    /// repeat for a player who has already answered.
    /// </summary>
    public static bool CanTrigger_RetentionTrigger() => IsInFirstLaunchVariantOrEarlyGameVariant() && iOS14TrackingPopupManager.Condition_RetentionDay(3);
    /// <summary>
    /// Ignores whether the first regular popup was shown, so it can ask again as long as no
    /// decision is stored.
    /// </summary>
    public static bool CanTrigger_CloudSaveTrigger() => IsInFirstLaunchVariantOrEarlyGameVariant() && !Decided;
    public static bool CanTrigger_OutOfStaminaTrigger() => IsInEarlyGameVariant() && !Decided && !FirstRegularShown;
    /// <summary>
    /// The count must be exactly 2: at 1 it is too early, and at 3 the chance has passed.
    /// </summary>
    public static bool CanTrigger_GardenEntranceTrigger() => IsInEarlyGameVariant() && !Decided && !FirstRegularShown && ContinueClicks == 2;
    /// <summary>
    /// Open to both trigger variants, so a first-launch player who has not yet seen the regular
    /// popup can still get it after the level.
    /// </summary>
    public static bool CanTrigger_LevelExitedTrigger() => IsInFirstLaunchVariantOrEarlyGameVariant() && !Decided && !FirstRegularShown && Level7Exited;

    /// <summary>
    /// The four text getters use the record already loaded and do not look up a saved one. They
    /// give an empty array outside the test or for a missing text, so check the length before
    /// indexing.
    /// </summary>
    public static string[] GetFirstTriggerPopupText() => Split(data?.FirstTriggerPopupText);
    public static string[] GetReTriggerPopupText() => Split(data?.ReTriggerPopupText);
    public static string[] GetCloudSettingsPopupText() => Split(data?.CloudSettingsPopupText);
    public static string[] GetNativePopupText() => Split(data?.NativePopupText);

    /// <summary>The pieces of a text at every marker, empty pieces kept; no text gives no pieces.</summary>
    public static string[] Split(string? text) => text is null ? Array.Empty<string>() : text.Split(_titleSeperator);

    public override void RegisterSuccessHandler(ABTestInstanceData i_testInstanceData)
    {
        LogEntered(logger, i_testInstanceData);
        if (i_testInstanceData.TestSlug != AB_TEST_KEY) return;
        // Replaces any record already held, unlike the saved-data path, which keeps it.
        data = ParseVariant<ABTestData>(i_testInstanceData.VariandDataAsStr);
        iOS14TrackingPopupManager.InitTrackingValues(false);
    }

    public override void ExitTestHandler(string? i_testKey, string? i_testSlug)
    {
        // Leaving another test must not wipe this one's record or the stored tracking values.
        if (i_testSlug != AB_TEST_KEY) return;
        data = null;
        iOS14TrackingPopupManager.ResetTrackingValues();
    }

    internal static void ResetForTests()
    {
        data = null;
        InitForSavedData = false;
    }

    /// <summary>
    /// The flag is cleared too, because otherwise a null value would be filled from the saved
    /// assignment at the next InABTest read.
    /// </summary>
    internal static void SetDataForTests(ABTestData? value)
    {
        data = value;
        InitForSavedData = false;
    }
}
