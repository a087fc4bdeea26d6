using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The world-map screen's HUD: the four stage tabs, the camp, settings and rate buttons, the star total and its
/// notice, the live-event and energy-video buttons, the server-offer button, the cloud button (with the sign-in flows
/// it listens to) and the developer buttons.
/// </summary>
public sealed class WorldMap_UIEventHandler : Component
{
    public const string CampFailTitle = "Script/Dialog_CampButtonFail_Title", CampFailBody = "Script/Dialog_CampButtonFail_Body";
    public const string StarsTitle = "Script/Dialog_LevelStarsEarned_Title", StarsBody = "Script/Dialog_LevelStarsEarned_Body", OkayTerm = "Script/Button_Okay";
    public const string SettingsTemplate = "ModalSettings", RateTemplate = "ModalDialog_RateApp", VideoTemplate = "ModalEarnChaliceWithVideo";
    public const string RatedTwiceMessage = "This version has already been rated, but somehow the Rate Button was clicked in the World HUD.";

    /// <summary>The stage groups: chapter name term, location range and the level the camera goes to.</summary>
    public static readonly (string NameTerm, int First, int End, string FocusLevel)[] StageGroups =
    [
        ("Levels/Chapter_Start_Name_1", 0, 5, "Level_Chapter_1_1"),
        ("Levels/Chapter_Start_Name_2", 5, 10, "Level_Chapter_2_1"),
        ("Levels/Chapter_Start_Name_3", 10, 15, "Level_Chapter_3_1"),
        ("Levels/Chapter_Start_Name_4", 15, 16, "Level_Chapter_4_1"),
    ];

    /// <summary>Whether the rate button shows (the rate dialog hides it once answered).</summary>
    public static bool RateButtonShown = true;

    /// <summary>An energy video can be shown now: one is ready and the window's limit is not reached.</summary>
    public static Func<bool> RewardedVideoReady = static () => VxAds.CanShowRewardedVideo() && VxPlayer.CanWatchChaliceVideo();

    private static WorldMap_UIEventHandler? instance;
    public static WorldMap_UIEventHandler? Instance => instance is { IsDestroyed: false } i ? i : null;

    public UiRoot? Root;
    public SceneNode? TopLeft, TopRight, BottomLeft, BottomRight, BottomCentre;
    public SceneNode? CampButton, RateButtonObj, CampUIButtonArrow, OldStarCountContainer, rewardedVideoButton, crmOfferButton, EventButton, CloudButton, DebugButtons;
    public UiLabel? Label_StarCount, StageLabel, Label_Debug_CameraText;
    public readonly List<Component_Vitr_WorldMap_Tab> WorldMapTabs = new();
    public Component_Vitr_ToUnlockCamp? ToUnlockCamp;
    /// <summary>The advisor on the map's HUD.</summary>
    public VxRezeHud? rezeHud;
    public WorldMapManager? Manager;
    public int CurrentWorldMapTab;
    public object? ShownOffer;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Slides the places' name plates clear of this screen's buttons.</summary>
    public readonly WorldMapLabels Labels = new();

    /// <summary>Glides the map on where one of its own glides left a place under a button.</summary>
    public readonly WorldMapFraming Framing = new();

    protected override void LateUpdate()
    {
        LayOut();
        var cameraManager = Manager?.cameraManager;
        var camera = cameraManager?.Node.GetComponent<Camera>();
        Labels.Keep(this, Manager, camera);
        Framing.Keep(Manager, cameraManager, camera, Labels.HudRects);
    }

    public void LayOut()
    {
        if (Root is null) return;
        var e = Root.ScreenEdges;
        const float m = 24;
        Place(TopLeft, e.X + m, e.W - m);
        Place(TopRight, e.Z - m, e.W - m);
        Place(BottomLeft, e.X + m, e.Y + m);
        Place(BottomRight, e.Z - m, e.Y + m);
        Place(BottomCentre, 0, e.Y + m);
    }

    private static void Place(SceneNode? n, float x, float y)
    {
        if (n is null) return;
        var p = new Vector3(x, y, 0);
        if (n.LocalPosition != p) n.LocalPosition = p;
    }

    // ------------------------------------------------------------------ start

    /// <summary>The map has opened: the star total, the rate, video and debug buttons and the camp label are brought up to date.</summary>
    public void WorldMapReady()
    {
        UpdateStarCount();
        UpdateRateButtonState();
        UpdateRewardedVideoButton();
        UpdateDebugState();
        CloudButton?.SetActive(true);
        CloudSignInFlow.EnsureRegistered();
        ToUnlockCamp?.Refresh();
    }

    public void ToggleCampLevelButtonArrow(bool on) => CampUIButtonArrow?.SetActive(on);

    public void UpdateUI() { }

    // ------------------------------------------------------------------ stage groups

    public void SelectStageGroupOne() => SelectStageGroup(0);
    public void SelectStageGroupTwo() => SelectStageGroup(1);
    public void SelectStageGroupThree() => SelectStageGroup(2);
    public void SelectStageGroupFour() => SelectStageGroup(3);

    /// <summary>Selects a group 0 to 3; any other index changes nothing.</summary>
    public void InitOriginalStage(int index)
    {
        if (index is >= 0 and <= 3) SelectStageGroup(index);
    }

    /// <summary>Shows a group's locations and swoops to its first level; a group without locations changes nothing.</summary>
    public void SelectStageGroup(int group)
    {
        var (term, first, end, focus) = StageGroups[group];
        var map = Manager ?? WorldMapManager.Instance;
        if (map is null || first >= map.worldMapLocations.Count) return;
        for (int i = 0; i < WorldMapTabs.Count; i++) WorldMapTabs[i].SetUpWorldMapTab(i == group);
        if (StageLabel is not null)
            StageLabel.Text = ScriptLocalization.Get(term) + (group < WorldMapTabs.Count ? " " + WorldMapTabs[group].GetLabelText() : "");
        map.ChangeStage(first, end);
        CurrentWorldMapTab = group;
        var target = map.GetLocationForLevelID(focus) ?? map.worldMapLocations[first];
        map.cameraManager?.SwoopTo(target.m_originalPosition.X, target.m_originalPosition.Y, false);
    }

    // ------------------------------------------------------------------ buttons

    public void CampButtonClicked()
    {
        var map = Manager ?? WorldMapManager.Instance;
        if (map is { CampLevelMarker.ActiveSelf: true, Location_Home: { } home }) map.LevelClicked(home.m_levelID);
        else ShowNotice(CampFailTitle, CampFailBody);
        ToggleCampLevelButtonArrow(false);
    }

    public void SettingsButtonClicked()
    {
        if (PopupManager.Exists) PopupManager.Instance?.ShowPopup(SettingsTemplate, PopupAdditionMode.STACK);
        AudioManager.Play(SoundClipId.SFX_UI_PageTurn1Edit);
    }

    public void CloudButtonClicked() => HUD_Button_CloudSettings.OpenSettings();

    /// <summary>The camp profile editor (a failure notice while there is no friend profile).</summary>
    public static void ShowEditCampPopup() => Component_Vitr_HudAvatar.OpenEditor();

    /// <summary>The promotion-code popup.</summary>
    public static void ShowCRMCodeRedeemPopup() => RedeemScreens.ShowCodePopup();

    public void UpdateRateButtonState()
    {
        var rate = RateAppService.Current;
        RateButtonShown = RateButtonShown && !rate.HasDeclined && !rate.IsVersionRated();
        RateButtonObj?.SetActive(RateButtonShown && rate.RemindAfter is not null);
    }

    public void RateButtonClicked()
    {
        if (RateAppService.Current.IsVersionRated()) { GuiManager.ErrorMessage(RatedTwiceMessage); return; }
        ShowRateAppModal();
    }

    public static void ShowRateAppModal()
    {
        if (RateAppService.Current.IsVersionRated()) { GuiManager.ErrorMessage("This version has already been rated, but something requested showing the Rate Modal."); return; }
        if (PopupManager.Exists) PopupManager.Instance?.ShowPopup(RateTemplate, PopupAdditionMode.STACK);
    }

    public static void HideRateButton()
    {
        RateButtonShown = false;
        Instance?.RateButtonObj?.SetActive(false);
    }

    public void UpdateStarCount()
    {
        if (Label_StarCount is not null) Label_StarCount.Text = LevelDataManager.TotalStarsEarned.ToString(CultureInfo.InvariantCulture);
        OldStarCountContainer?.SetActive(true);
    }

    public void Event_StarCountPressed()
    {
        VxAnalyticsHelper.SendUIEvent("HUD", "StarCount");
        var body = ScriptLocalization.Get(StarsBody)
            .Replace("{0}", LevelDataManager.TotalStarsEarned.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", LevelDataManager.TotalStarsPossible.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var def = ModalGeneric1ButtonDefinition.Create().SetTexts(ScriptLocalization.Get(StarsTitle), body).SetConfirmLabel(ScriptLocalization.Get(OkayTerm));
        def.SetFocalPicture(InLevel_UIEventHandler.StarPicture, false);
        if (PopupManager.Exists) PopupManager.Instance?.ShowPopup(def, PopupAdditionMode.STACK);
    }

    /// <summary>The live-event button: the same entry as the HUD's event button.</summary>
    public void EventButtonClicked() => InLevel_UIEventHandler.OpenEventEntry();

    /// <summary>The live event's window closed without playing: the "confirm_cancel" step of its funnel.</summary>
    public static void EventConfirmationCancelled()
    {
        if (VxEventManager.eventDefinition is { } d) VxAnalyticsHelper.SendEventFunnelEvent(d.GetEventName(), "confirm_cancel");
    }

    public void WatchRewardedVideoButtonClicked()
    {
        if (PopupManager.Exists && RewardedVideoReady()) PopupManager.Instance?.ShowPopup(VideoTemplate, PopupAdditionMode.STACK);
    }

    /// <summary>
    /// The energy video, confirmed: a watched one credits the chalice reward, counts against the day's limit, puts the
    /// video button right and saves the essentials at once, so the energy is kept whatever happens next.
    /// </summary>
    public static void WatchRewardedVideoConfirmed()
    {
        VxAnalyticsHelper.SendRewardedFunnelEvent(VxAds.TagChalice, "confirm", "", "", "", 0);
        VxAds.ShowRewardedVideo(VxAds.TagChalice, static (tag, ok) =>
        {
            if (tag != VxAds.TagChalice || !ok) return;
            Currencies.Credit(CurrencyID.Energy, KorvaneAppConfig.RV_CHALICE_REWARD, EnumEconEarnType.AD_FREE);
            VxPlayer.IncrementRvChaliceCount();
            VxAnalyticsHelper.SendRewardedFunnelEvent(VxAds.TagChalice, "success", "", "", "", 0);
            Instance?.UpdateRewardedVideoButton();
            SaveEssentials();
        });
    }

    /// <summary>Writes the essential records after a paid video (tests swap it).</summary>
    public static Action SaveEssentials = static () => { if (VxSaveLoad.StoreOn) VxSaveLoad.SaveEssentials(false); };

    /// <summary>Energy has reached its cap: a video would pay nothing.</summary>
    public static bool IsChaliceFull() => Currencies.IsFull(CurrencyID.Energy);

    /// <summary>
    /// The video button shows while the day's videos are not used up, a video is ready and energy is below its cap;
    /// the moment it comes up is reported as the "visible" step of the energy video's funnel.
    /// </summary>
    public void UpdateRewardedVideoButton()
    {
        if (rewardedVideoButton is null) return;
        bool show = RewardedVideoReady() && !IsChaliceFull();
        bool was = rewardedVideoButton.ActiveSelf;
        rewardedVideoButton.SetActive(show);
        if (show && !was) VxAnalyticsHelper.SendRewardedFunnelEvent(VxAds.TagChalice, "visible", "", "", "", 0);
    }

    public void ShowCRMOfferButton(object offer)
    {
        if (ShownOffer is not null && ReferenceEquals(ShownOffer, offer) && crmOfferButton is { ActiveSelf: true }) return;
        ShownOffer = offer;
        crmOfferButton?.SetActive(true);
    }

    public void HideCRMOfferButton()
    {
        ShownOffer = null;
        crmOfferButton?.SetActive(false);
    }

    // ------------------------------------------------------------------ developer buttons

    public void UpdateDebugState()
    {
        DebugButtons?.SetActive(DEBUG.ShowWorldMapDeveloperButtons);
        Label_Debug_CameraText?.Node.SetActive(DEBUG.ShowWorldMapDeveloperButtons);
    }

    public void UnlockAllLevelsButtonClicked()
    {
        DEBUG.UnlockAllLevels = !DEBUG.UnlockAllLevels;
        if (DEBUG.UnlockAllLevels) (Manager ?? WorldMapManager.Instance)?.DEBUG_SHOW_ALL_LOCATIONS();
    }

    public void SkipToLastLevelButtonClicked() => (Manager ?? WorldMapManager.Instance)?.JumpToHighestUnlockedLevel();

    /// <summary>Asks first, then deletes every save and quits.</summary>
    public void DeleteSavesButtonClicked() => SaveLoad.DELETE_ALL_SAVES(true);

    private static void ShowNotice(string title, string body)
    {
        if (!PopupManager.Exists) return;
        PopupManager.Instance?.ShowPopup(ModalGeneric1ButtonDefinition.Create().SetTexts(ScriptLocalization.Get(title), ScriptLocalization.Get(body)), PopupAdditionMode.STACK);
    }

    internal static void ResetForTests()
    {
        instance = null;
        RateButtonShown = true;
        RewardedVideoReady = static () => VxAds.CanShowRewardedVideo() && VxPlayer.CanWatchChaliceVideo();
        SaveEssentials = static () => { if (VxSaveLoad.StoreOn) VxSaveLoad.SaveEssentials(false); };
    }
}
