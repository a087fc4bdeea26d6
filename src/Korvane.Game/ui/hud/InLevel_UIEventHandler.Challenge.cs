using System.Collections;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The challenge zone of a chapter level on the HUD: its clock start, countdown, failure and exit, zone reset and back-tracking, and the zone tips.</summary>
public partial class InLevel_UIEventHandler
{
    public const string ChallengeCountdownTemplate = "ModalChallengeCountdown", ChallengeFailedTemplate = "ModalChallengeFailed",
        ResetZoneTemplate = "ModalResetZone", ChallengeIntroTemplate = "ModalChallengeIntro";

    public SceneNode? Obj_EventButtonSpendBanner, RightBottomGrid_InLevel, SecretButtonGrid_Inlevel;

    /// <summary>Whether the level's start tip takes the screen now (the countdown then waits for it to close).</summary>
    public Func<bool> ShowLevelStartTipAndStartMusic = ChallengeStartTip.ShowLevelStartTipAndStartMusic;

    /// <summary>Steps of the challenge funnel: the step, the level, the seconds left and whether challenges are optional.</summary>
    public static Action<string, string, int, bool> ChallengeFunnel =
        static (step, level, seconds, optional) => VxAnalyticsHelper.SendChallengeFunnelEvent(level, step, seconds, optional);

    /// <summary>What leaving a running challenge does (the level's exit), and what buying time opens.</summary>
    public Action LeaveChallengeAnyway = () => Game.Request_LoadWorldMap(false);
    public Action ShowBuyMoreTime = ChallengeScreens.ShowBuyTime;

    /// <summary>The current level's data says the player is in its challenge zone.</summary>
    public bool _isCurrentInChallengeZone => Game.CurrentLevel?.Data.IsCurrentInChallengeZone ?? false;

    private static FogMap? CurrentFog => DrawnObject.CurrentBoard?.FogMap;

    // ------------------------------------------------------------------ the clock

    public void OnStartChallenge(bool isReset) => StartRoutine(WaitingFogClear(() => StartChallengeClock(isReset)));

    public void OnStartChallenge_BackTrack(bool isReset) => StartRoutine(WaitingFogClear_BackTrack(() => StartChallengeClock(isReset)));

    private void StartChallengeClock(bool isReset)
    {
        if (isReset) ShowChallengeCountdown();
        ChallengeController.Init(ChallengeTimeLimit(), isReset);
        SetActive(Obj_EventButtonSpendBanner, false);
    }

    /// <summary>The time limit of the level's current challenge difficulty (the first version's when it has no table).</summary>
    private static float ChallengeTimeLimit()
    {
        if (Game.CurrentLevel?.Data is not { } data) return 0;
        if (data.ChallengeData is { } table)
            foreach (var c in table)
                if (c.Difficulty == data.CurrentDifficulty) return c.TimeLimit;
        return data.ChallengeData_Version1?.TimeLimitSeconds ?? 0;
    }

    /// <summary>Waits, a frame at a time, while the board still holds any fog area; then runs <paramref name="done"/> once.</summary>
    public IEnumerator WaitingFogClear(Action done)
    {
        while (CurrentFog is { } fog && fog.FogAreas.Count > 0) yield return WaitForEndOfFrame.Instance;
        done();
    }

    /// <summary>Waits while the fog of the zone before the current one is still there; then runs <paramref name="done"/> once.</summary>
    public IEnumerator WaitingFogClear_BackTrack(Action done)
    {
        while (ZoneBefore() is { } row && CurrentFog is { } fog && fog.FogAreas.ContainsKey(row.fogID)) yield return WaitForEndOfFrame.Instance;
        done();
    }

    /// <summary>The chapter child at (current zone - 1) of the level data, or none.</summary>
    private static LevelData? ZoneBefore()
    {
        if (Game.CurrentLevel?.Data is not { } data) return null;
        int at = data.CurrentZone - 1;
        return at >= 0 && at < data.ChapterChildren.Count ? data.ChapterChildren[at] : null;
    }

    public void ShowChallengeCountdown()
    {
        var def = new PopupDefinition(ChallengeCountdownTemplate).SetReactBackButton(false).SetShowBackDrop(true, PopupDefinition.BackdropMode.Special);
        if (ShowLevelStartTipAndStartMusic()) _waitingForTutorialComplete = def;
        else PopupManager.Instance?.ShowPopup(def, PopupAdditionMode.STACK);
    }

    public void ShowChallengeFailedPopup()
    {
        if (!_isCurrentInChallengeZone) return;
        PopupManager.Instance?.ShowPopup(new PopupDefinition(ChallengeFailedTemplate), PopupAdditionMode.STACK);
        ChallengeFunnel("add_time", Game.CurrentLevel?.ID ?? "", (int)Math.Max(0, ChallengeController.TimeLeft), LevelData.CHALLENGE_LEVELS_OPTIONAL);
    }

    public void ShowChallengeExit()
    {
        PopupManager.Instance?.ShowPopup(new ChallengeExitDefinition(OnBuyItemsClicked_ChallengeExit, OnGetMoreTimeClicked_ChallengeExit, () => LeaveChallengeAnyway()),
            PopupAdditionMode.STACK);
        ChallengeFunnel("stuck", Game.CurrentLevel?.ID ?? "", (int)Math.Max(0, ChallengeController.TimeLeft), LevelData.CHALLENGE_LEVELS_OPTIONAL);
    }

    public void OnGetMoreTimeClicked_ChallengeExit() => ShowBuyMoreTime();
    public void OnBuyItemsClicked_ChallengeExit() => ShowUberShop();

    // ------------------------------------------------------------------ the zone HUD

    public const string DefeatHeadlineTerm = "Script/Level_Defeated";

    /// <summary>The land is lost: the defeat headline fades in, in the player's language.</summary>
    public void ShowDefeatHeadline()
    {
        if (Headline_Defeat is not { } headline) return;
        if (headline.Find("Text")?.GetComponent<UiLabel>() is { } text) text.Text = ScriptLocalization.GetOrTerm(DefeatHeadlineTerm);
        if (headline.GetComponent<Component_Vitr_UITransition>() is { } fade) fade.Show();
        else headline.SetActive(true);
    }

    public void SetupZoneUI()
    {
        var level = Game.CurrentLevel;
        SetActive(ResetLevelButton, level is { Data.IsChallenge: true } && level.CanResetZone());
        bool backTrack = level is { Data: { IsNewBackTrack: true, CurrentZone: not 0 } data } && ZoneBefore() is { levelStateID: LevelDataStateID.Completed };
        SetActive(backTrackButton, backTrack);
        if (backTrackButton?.GetComponent<UiButton>() is { } b) b.IsEnabled = backTrack;
        SetStorageBoxLength();
        SetupLevelHud();
        if (GuideManager.Instance.currentStep > GuideStep.Step19)
            SetActive(UberShopButton_Obj, InHome || level is not null && level.CurrentZone == 6 && !level.Data.IsDifficultyAllPass);
        SetActive(Headline_Defeat, false);
        RightBottomGrid_InLevel?.GetComponent<UiGrid>()?.Reposition();
        SecretButtonGrid_Inlevel?.GetComponent<UiGrid>()?.Reposition();
        uiGrid?.Reposition();
    }

    /// <summary>Takes the zone before the current one back: its fog returns, and the zone HUD is laid out again.</summary>
    public void BackTrackCurrent()
    {
        if (backTrackButton?.GetComponent<UiButton>() is { } b) b.IsEnabled = false;
        if (Game.CurrentLevel is not { } level) return;
        int at = level.CurrentZone - 1;
        if (at < 0 || at >= level.Data.ChapterChildren.Count) return;
        var row = level.Data.ChapterChildren[at];
        row.BackTrackZoneAndCreateFog(() =>
        {
            row.levelStateID = LevelDataStateID.None;
            SetupZoneUI();
        });
    }

    /// <summary>
    /// The zone reset button: the plain reset popup, unless the player waits on the chapter's last zone with
    /// difficulties still to pass, when the challenge intro offers the reset.
    /// </summary>
    public void ResetZoneButtonPressed()
    {
        if (Game.CurrentLevel is not { } level) return;
        LastStorageBoxState = StorageBoxState.Reset;
        if (level.WaitUnlockZoneId != level.Data.MaxZoneID || level.Data.IsDifficultyAllPass)
        {
            PopupManager.Instance?.ShowPopup(new PopupDefinition(ResetZoneTemplate), PopupAdditionMode.STACK);
            return;
        }
        PopupManager.Instance?.ShowPopup(new PopupDefinition(ChallengeIntroTemplate).SetOnAccept(() => ResetIntoChallenge(level)), PopupAdditionMode.STACK);
    }

    private static void ResetIntoChallenge(Level level)
    {
        if (level.Data.EverCompleted && level.Data.IsNewBackTrack)
        {
            int at = level.CurrentZone - 1;
            if (at >= 0 && at < level.Data.ChapterChildren.Count)
            {
                level.CurrentZone = level.Data.ChapterChildren[at].ZoneId;
                level.Data.CurrentZone = level.CurrentZone;
                level.WaitUnlockZoneId = level.Data.CurrentZone;
            }
        }
        level.SetState(LevelStateID.ResettingZone);
    }

    // ------------------------------------------------------------------ zone tips

    private readonly record struct ZoneTip(string Level, int Zone, string Title, string Text, GuideForTip.SpriteType Kind);

    private static readonly ZoneTip[] ZoneTips =
    [
        new("Level_Chapter_2_3", 4, "Script/Guide_Mayor_Note_Descript_47", "Script/Guide_Mayor_Note_Descript_48", GuideForTip.SpriteType.EvilFlame),
        new("Level_Chapter_2_4", 3, "Script/Guide_Mayor_Note_Descript_58", "Script/Guide_Mayor_Note_Descript_49", GuideForTip.SpriteType.FireJar),
        new("Level_Chapter_2_5", 4, "Obj/Name/Monster_Portal_Defender_1_Root", "Script/Guide_Mayor_Note_Descript_52", GuideForTip.SpriteType.DefendSupportPoint),
        new("Level_Chapter_2_5", 2, "Obj/Name/Monster_Portal_Random_1_Root", "Script/Guide_Mayor_Note_Descript_51", GuideForTip.SpriteType.RandomSupportPoint),
    ];

    /// <summary>The tip of a chapter-2 zone: once for the player (its flag is kept with the preferences), never while the guide runs.</summary>
    public void TryShowZoneGuideTip(string levelID, int currentZone)
    {
        foreach (var tip in ZoneTips)
        {
            if (tip.Level != levelID || tip.Zone != currentZone) continue;
            GuideForTip.ShowOnce(tip.Kind, tip.Title, tip.Text, false);
            return;
        }
    }

    /// <summary>Waits until a goal completed with fog group E gone, then hands over to the hope-flower guide.</summary>
    public IEnumerator HopeFlower_WaitFogGoalComplete()
    {
        while (!IsNeedGoalComplete) yield return null;
        HopeFlowerGuideJoined++;
        IsNeedGoalComplete = false;
    }

    /// <summary>How many times the hope-flower guide was joined (the guide's step machine picks it up).</summary>
    public int HopeFlowerGuideJoined;
}
