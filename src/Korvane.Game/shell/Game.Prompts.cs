using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>What went wrong when the store's rating prompt was asked for.</summary>
public enum RatingErrorKind { BundleIdDoesNotMatchAppStore, AppNotFoundOnAppStore, NotTheLatestVersion, NetworkError, AppStoreIdNotFound, Unknown }

/// <summary>
/// The player prompts outside the game rules: the answers to the pre-rating prompt, the feedback mail, the
/// preface video with the first guide step after it, and the item details many reward screens open.
/// </summary>
public partial class Game
{
    public const string HasPlayedCutscenesKey = "HasPlayedCutscenes";
    public const string PassCheckItemDetailsTemplate = "Vitr_PassCheck_ItemDetails_Popup";

    /// <summary>Whether the network can be reached (no server: never).</summary>
    internal static Func<bool> NetworkAvailable = () => BackendEndpoints.IsOnline;

    /// <summary>
    /// Shows an object's detail popup: definition, count, reward type, the engine-UI variant, and whether the
    /// sprite mask is open; by default the object's detail card.
    /// </summary>
    public static Action<MatchObjectDefinition, int, int, bool, bool> ShowObjectDetailPopup { get; set; } = ShowPlainItemCard;

    /// <summary>The pass's item details, over the popup that shows.</summary>
    public static Action<MatchObjectDefinition, int, int> ShowPassItemDetails { get; set; } = Component_PassCheck_ItemDetailView.ShowPassItem;

    // ------------------------------------------------------------------ the pre-rating answers

    public static void Event_PreRatingDialog_Response_YES()
    {
        VxAnalyticsHelper.SendUIEvent("PreRatingDialog", "Yes");
        VxAnalyticsHelper.SendPreRatingEvent(true);
        if (NetworkAvailable()) RateAppService.Current.UserWantsToRate();
    }

    public static void Event_PreRatingDialog_Response_NO()
    {
        VxAnalyticsHelper.SendUIEvent("PreRatingDialog", "No");
        RateAppService.Current.UserDeclined();
        VxAnalyticsHelper.SendPreRatingEvent(false);
        var feedback = ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Dialog_SendFeedback_Title"),
            ScriptLocalization.Get("Script/Dialog_SendFeedback_Body"));
        PopupLayer.Ensure().Manager.ShowPopup(feedback, PopupAdditionMode.STACK);
    }

    public static void Event_PreRatingDialog_Response_Close()
    {
        VxAnalyticsHelper.SendUIEvent("PreRatingDialog", "Close");
        RateAppService.Current.UserDeclined();
    }

    /// <summary>The desktop has no in-app review: the pre-rating prompt shows instead.</summary>
    public void ShowSimpleAppRateFlowiOS()
    {
        if (VxAppRateUtils.SupportsInsideAppReview()) RateAppService.Current.UserWantsToRate();
        else ShowPreRateDialog();
    }

    public void Event_EmailNegativeFeedbackRequested() => Globals.SendFeedbackEmail_Negative();

    public static string RatingErrorType(RatingErrorKind kind) => kind switch
    {
        RatingErrorKind.BundleIdDoesNotMatchAppStore => "BundleIdDoesNotMatchAppStore",
        RatingErrorKind.AppNotFoundOnAppStore => "AppNotFoundOnAppStore",
        RatingErrorKind.NotTheLatestVersion => "NotTheLatestVersion",
        RatingErrorKind.NetworkError => "Network",
        RatingErrorKind.AppStoreIdNotFound => "AppStoreIDNotFound",
        _ => "Other: " + kind,
    };

    public void Event_RatelingFailDetected(RatingErrorKind kind)
    {
        VxAnalyticsHelper.SendRatingErrorEvent(RatingErrorType(kind));
        RecordNonFatal("Rateling Error: " + kind);
    }

    // ------------------------------------------------------------------ the preface video

    private bool m_cutsceneShowing;

    /// <summary>The preface video shows. The desktop build has no video player, so it never stays on.</summary>
    public bool IsCutscenesPlaying => m_cutsceneShowing;

    /// <summary>
    /// Plays the preface once for a new player. Without a video player the no-video path runs: the preface counts
    /// as seen and the first guide step follows at once.
    /// </summary>
    public void TryPlayVideo()
    {
        if (Preferences.GetInt(HasPlayedCutscenesKey, 0) != 0 || !IsNewUser || m_cutsceneShowing) return;
        VxAnalyticsHelper.SendPrefaceAnimationEvent(true, false);
        m_cutsceneShowing = true;
        SkipCutscenes(false);
    }

    public void SkipCutscenes(bool isSkip)
    {
        m_cutsceneShowing = false;
        Preferences.SetInt(HasPlayedCutscenesKey, 1);
        Preferences.Save();
        IsNewUser = false;
        StartFirstGuideStep();
        VxAnalyticsHelper.SendPrefaceAnimationEvent(false, isSkip);
    }

    // ------------------------------------------------------------------ item details

    /// <summary>
    /// The details of a reward item: the pass's item view over the last popup, or the object's detail popup. An
    /// unknown name is reported and opens nothing.
    /// </summary>
    public static bool ShowInfoForBonusItem(string blueprintName, int count, int type, bool isCloseLastPopup, bool isKesh = false, bool isOpenSpriteMask = false)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(blueprintName ?? "", out var def) || def is null)
        {
            EngineLog.Error("Cannot find Definition for item: " + blueprintName);
            return false;
        }
        if (isCloseLastPopup) ShowPassItemDetails(def, count, type);
        else ShowObjectDetailPopup(def, count, type, isKesh, isOpenSpriteMask);
        return true;
    }

    /// <summary>The object's detail card, stacked (the count and reward type are the pass view's).</summary>
    private static void ShowPlainItemCard(MatchObjectDefinition def, int count, int type, bool isKesh, bool isOpenSpriteMask)
    {
        _ = count; _ = type;
        PopupLayer.Ensure().Manager.ShowPopup(new DrawnobjectDetailViewDef(def, isKesh, isOpenSpriteMask), PopupAdditionMode.STACK);
    }
}

/// <summary>The developers' entries: copy the user id, reset the progress flags, test popups, a delayed offline notice.</summary>
public partial class Game
{
    public void CopyUserIdToClipboard()
    {
        if (!VxServices.isReady) return;
        EngineLog.Info("User ID is copied to clipboard");
        Clipboard.Text = VxServices.GetUserService().GetUserID();
    }

    /// <summary>Starts the progress flags over (the saves are not touched): the tutorial on, no creature power and a power label at 0, no roulette icon, no daily gems left, the guide from its start.</summary>
    public void ResetGameProgress()
    {
        TutorialOn = true;
        GoalManager.isUnLockSideQuests = false;
        DrawnObject.TotalRavoviduPower = 0;
        HudTemplate.MagicPoints = 0;
        SurpriseRouletteManager.CanShowIcon = 0;
        if (DailyPass.Instance is { } pass) pass.DaysLeftToCollect = 0;
        if (HUDButtonSpotManager.Exists) HUDButtonSpotManager.Instance?.UpdateButtonVisibility();
        GuideManager.Instance.ResetGuide();
    }

    /// <summary>The offline notice after <paramref name="seconds"/> (a scheduled call, never a call by name).</summary>
    public void Debug_ShowOffLine(float seconds) => Invoke(OffLine, seconds);

    public void Debug_OpenChestPopup() => ShowTestPrompt("Dialogs/Message_Mind_Tips_1", "Dialogs/Message_Mind_Tips_2");

    public void Debug_OpenSleepPopup() => ShowTestPrompt("Dialogs/Message_Mind_Tips_1", "Dialogs/Message_Mind_Tips_6");

    public void Debug_OpenErrorsPopup()
    {
        var d = ModalDialog3ButtonDef.Simple3Button(ScriptLocalization.Get("Dialogs/Message_Mind_Tips_3"), ScriptLocalization.Get("Dialogs/Message_Mind_Tips_4"),
            ScriptLocalization.Get("Dialogs/Message_Mind_Tips_5"), NotificationPrompt.GoToSetting, true);
        PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK);
    }

    /// <summary>The notification prompt with its texts and actions but none of its conditions and no counter spent.</summary>
    private static void ShowTestPrompt(string header, string body)
    {
        var d = ModalDialog3ButtonDef.Simple3Button(ScriptLocalization.Get(header), ScriptLocalization.Get(body),
            ScriptLocalization.Get("Dialogs/Rate_Button_Yes"), ScriptLocalization.Get("Dialogs/Rate_Button_Never"),
            NotificationPrompt.ShowNotificationSystemPermissionApplication, null, NotificationPrompt.Refuse, true);
        PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK);
    }
}
