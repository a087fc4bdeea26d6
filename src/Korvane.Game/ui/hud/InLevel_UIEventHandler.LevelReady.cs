using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

public partial class InLevel_UIEventHandler
{
    /// <summary>One step of the level-ready set-up.</summary>
    public readonly record struct ReadyStep(string Name, Action<InLevel_UIEventHandler> Run);

    // Steps of features that are not in the game yet answer "nothing to do".
    private static void Nothing(InLevel_UIEventHandler _) { }

    /// <summary>The level-ready set-up, in its order.</summary>
    public static readonly ReadyStep[] ReadySteps =
    [
        new("CreaturePowerState", _ => GoalManager.powerState = RavoviduPowerState.None),
        new("Points", h => h.ShowPoints()),
        new("ObjectStates", Nothing),
        new("InterfaceMasks", h => h.SetInterfaceMaskState(!Game.InAnEventArea)),
        new("CreatureStates", h => h.CreatureStatesReady()),
        new("EventSetUp", h => h.SetUpEventAtLevelReady()),
        new("Headlines", h => { SetActive(h.Headline_Defeat, false); SetActive(h.Headline_LevelCompleteBanner, false); SetActive(h.Obj_ChalicesEnergy, false); SetActive(h.Obj_PointsArea, !InHome); SetActive(h.MainTaskObj, false); }),
        new("Landmarks", h => { h.GetComponent<HUDButtonSpotManager>()?.UpdateButtonVisibility(); if (InHome) h.SetLandMarkListAndEffect(); }),
        new("ActivitiesScroll", h => h.ReadyActivitiesScroll()),
        new("ZoneUi", h => h.SetupZoneUI()),
        new("ChallengeEntered", Nothing),
        new("EditCamp", h => h.ReadyEditCamp()),
        new("EventWidgets", h => h.StartEventWidgets()),
        new("TrackingTriggers", h => h.ReadyTrackingTriggers()),
        new("Banner", Nothing),
        new("PlayerName", h => { if (h.UserName_Label is not null) h.UserName_Label.Text = PlayerName(); }),
        new("GuideParts", GuideHudReveal.Apply),
        new("WelfareClock", _ => VxPlayer.StartWelfareClock((int)GuideManager.Instance.CurrentGuideStep, InHome)),
        new("PlayerLevel", h => h.RefreshPlayerLevel()),
        new("StarsOutsideHome", Nothing),
        new("ObjectInfoBar", Nothing),
        new("StarTally", h => h.TryUpdateHomeStarTally(false)),
        new("FixLevelButton", _ => FixChallengeLevel.ExistKeyObj()),
        new("ChallengeTimer", h => { VxChallengeLevelController.Current?.SetAsDisabled(); h.StartChallengeAtLevelReady(); }),
        new("WorldMapGuide", _ => GuideManager.Instance.FeatureGuidesAtLevelReady()),
        new("ScorePuzzle", Nothing),
        new("AdvisorAndEggBank", h => { h.SetRezeHudActive(false); Component_Vitr_EggBankButton.Attach(h); }),
        new("HealLandMeters", Nothing),
        new("ObjectiveDisc", h => { if (h.objectiveDisc is not null && Game.CurrentLevel?.ID != "Level_Start_1") SetActive(h.objectiveDisc, true); }),
        new("PremiumLands", h => { h.UnfogRedeemedPremiumLand1(); h.UnfogRedeemedPremiumLand2(); h.UnfogRedeemedPremiumLand3(); }),
        new("Routines", h => { h.StartActionChecker(); h.CheckNeedToPopupLevelUpView(); }),
        new("LoginPopups", h => h.StartLevelReadyPopups()),
        new("EnergyBoosterDay", h => h.isFirstLogin_InEnergeBooster = false),
        new("Packages", PackageConfigureManger.OnLevelReady),
        new("PromotionDays", _ => CrazyKapowManager.OnLevelReady()),
        new("StarterPackChests", _ => StarterPackChests.OnCampReady()),
        new("ThreeAndOneGift", ThreeAndOneView.OnLevelReady),
        new("Pips", h => { h.RefreshGoalSlots(); h.OnSetMainTaskInfo(); h.OnSetTaskPip(); h.RefreshSettingPip(); h.RefreshEmailGreepPip(); h.OnSetDailyTaskPip(); h.RefreshUberShop(); }),
        new("ActivityPips", h => h.ReadyActivityPips()),
        new("CumulativeRecharge", _ => CumulativeRechargeManager.OnReadySendReward()),
        new("Buttons", h => { SetActive(h._levelIcon, !InHome); SetActive(h.Obj_SettingButton, InHome || Game.InAnEventArea); SetActive(h.Obj_HomeArea_ExitToWorldButton, false); SetActive(h.Obj_NormalLevel_ExitButton, !InHome); h.LockButtons?.Init_LevelLoaded(); h.SetStorageBoxLength(); }),
        new("SmallPass", h => h.ReadySmallPass()),
        new("SeasonPass", Component_Kesh_SeasonPassHUD.Attach),
        new("DailyRefresh", h => { if (InHome) DailyCamp.OnCampReady(h); }),
        new("AutoSaveHook", h => { if (PopupManager.Instance is { } m) m.BeforeNewPopup = h.AutoSaveBeforeNewPopup; }),
        // The first guide step waits for the preface video, whose end starts it.
        new("Guides", _ => { if (Game.Instance?.IsCutscenesPlaying != true) Game.StartFirstGuideStep(); }),
        new("SignPosts", h => { if (InHome) h.RebuildSignPosts(); }),
        new("TimerPump", h => h.StartRoutine(h.Timer())),
        new("SecretArea", h => h.QueueSecretAreaRewards()),
        new("Prosperity", Nothing),
        new("DisperseFog", h => h.IsDisperseFog = false),
        new("BanknotePopup", h => h.ReadyBanknotePopup()),
    ];

    /// <summary>
    /// Sets the HUD up after a level or the camp has loaded. Each step runs on its own: one that fails is reported and
    /// the rest still run, so the auto-save hook, the timer pump and the routines always start.
    /// </summary>
    public void CurrentLevelReady()
    {
        var steps = CurrentLevelReadyInSlices(null);
        while (steps.MoveNext()) { }
    }

    /// <summary>
    /// The level-ready set-up, its steps in their order; between two steps it pauses for a frame whenever
    /// <paramref name="frameSpent"/> says the frame's share is used (the camp's loader runs it so under the loading
    /// screen). Without it the set-up runs whole.
    /// </summary>
    public System.Collections.IEnumerator CurrentLevelReadyInSlices(Func<bool>? frameSpent)
    {
        ResetCurrencyBars();
        // A completion cut short by the last scene change (its routine stopped) must not hold the next ones back.
        _isGoalCompleting = false;
        HideGoalInfoPanel();
        foreach (var step in ReadySteps)
        {
            if (step.Name == "EnergyBoosterDay" && !isFirstLogin_InEnergeBooster) continue;
            if (frameSpent?.Invoke() == true) yield return null;
            try
            {
                step.Run(this);
                StepRuns[step.Name] = StepRuns.GetValueOrDefault(step.Name) + 1;
            }
            catch (Exception e) { GuiManager.ErrorMessage(e, "Level-ready step '" + step.Name + "' failed"); }
        }
        ApplyFeatureGates();
    }

    /// <summary>A level entered in its challenge zone with zones left: the clock starts once its fog has cleared.</summary>
    private void StartChallengeAtLevelReady()
    {
        if (Game.CurrentLevel is not { } level || !level.Data.IsCurrentInChallengeZone || level.IsComplteAllZone()) return;
        if (level.Data.IsNewBackTrack) OnStartChallenge_BackTrack(false);
        else OnStartChallenge(false);
        ChallengeFunnel("start", level.ID, (int)Math.Max(0, ChallengeTimeLimit()), LevelData.CHALLENGE_LEVELS_OPTIONAL);
    }

    /// <summary>The level's and the fog's calls that the HUD answers.</summary>
    private void InstallHooks()
    {
        InstallLockHooks();
        LevelHooks.SetupZoneUI = () => Current?.SetupZoneUI();
        LevelHooks.ShowDefeatHeadline = () => Current?.ShowDefeatHeadline();
        LevelHooks.StartChallenge = backTrack =>
        {
            if (Current is not { } hud) return;
            if (backTrack) hud.OnStartChallenge_BackTrack(true);
            else hud.OnStartChallenge(true);
        };
        FogAreaSeams.ShowPremiumLandPanel = (complete, id) => Current?.TryShowPremiumLandFogGoalInfoPanel(complete, id);
    }

    /// <summary>The shell's call once a level or the camp has loaded: the HUD (made when missing), its routines stopped, set up.</summary>
    public static InLevel_UIEventHandler SetUpForLoadedLevel()
    {
        var hud = PrepareForLoadedLevel();
        hud.CurrentLevelReady();
        return hud;
    }

    /// <summary>The HUD (made when missing) with its hooks in and its routines stopped, for its set-up for the loaded place.</summary>
    public static InLevel_UIEventHandler PrepareForLoadedLevel()
    {
        var hud = Create();
        hud.InstallHooks();
        hud.StopAllRoutines();
        return hud;
    }

    /// <summary>The HUD is over a home area: the current level is one, or the camp runs without a level of its own.</summary>
    public static bool InHome => Game.InAHomeArea || Game.CurrentLevel is null && CampSession.Current is not null;

    /// <summary>The player's name as the server knows it (else the friend profile's), or the guest name in the current language.</summary>
    public static Func<string?> PlayerNameSource = static () =>
        VxLeaderboardController.PlayerName is { Length: > 0 } name ? name : VxFriendUtils.Service?.GetMyUserModel()?.UserMetaName;

    private static string PlayerName() => PlayerNameSource() is { Length: > 0 } n ? n : ScriptLocalization.GetOrTerm(GuestNameTerm);

    public const string GuestNameTerm = "Script/Setting_Edit_Profile_Default_Name";
}
