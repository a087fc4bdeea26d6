using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The level's goal slots with their info panel and skip, goal feedback, the home star tally, level-up and victory.</summary>
public partial class InLevel_UIEventHandler
{
    public const string PunchStarTallyId = "PunchStarTally";

    public SceneNode?[] GoalSlots = new SceneNode?[3];
    public UiLabel?[] GoalSlotLabels = new UiLabel?[3];

    /// <summary>The picture of each goal slot: the goal's object where it names one, else the star.</summary>
    public UiSprite?[] GoalSlotIcons = new UiSprite?[3];

    public const string GoalFallbackIcon = "Icon_Star";

    /// <summary>The sprite a goal shows: its icon kind, else its target kind, drawn as that kind's art; the star without one.</summary>
    public static string GoalIconSprite(Goal? goal)
    {
        if (goal is null) return GoalFallbackIcon;
        return IconSpriteFor(goal.IconBlueprintName.Length > 0 ? goal.IconBlueprintName : goal.BlueprintName);
    }

    /// <summary>
    /// The sprite of a goal icon's name: a creature kind's front view (a sprite of its name alone is its chain's tier art, not the
    /// creature the goal asks for), else a sprite of that name, else that object kind's art; the star without one.
    /// </summary>
    public static string IconSpriteFor(string? name)
    {
        if (string.IsNullOrEmpty(name)) return GoalFallbackIcon;
        if (MatchObjectDefinition.Definitions.TryGetValue(name, out var creature) && creature is { IsAMonsterDef: true }
            && CreatureTemplates.FrontSprite(creature) is var front && Sprites.Exists(front))
            return IconSprites.For(front);
        if (Sprites.Exists(name)) return IconSprites.For(name);
        return MatchObjectDefinition.Definitions.TryGetValue(name, out var kind) && kind is not null && ObjectTemplates.SpriteNameFor(kind) is { Length: > 0 } art
            && Sprites.Exists(art) ? IconSprites.For(art) : GoalFallbackIcon;
    }
    public SceneNode?[] GoalWatchRvIndicators = new SceneNode?[3];
    public SceneNode? Universal_Goals_InfoPanel;
    public UiLabel? GoalInfoPanel_Text, GoalInfoPanel_Count, GoalInfoPanel_SkipCost;
    public SceneNode? StarTally_Obj, StarTally_Rays;
    public UiLabel? StarTally_Label;

    public PopupDefinition? _waitingForTutorialComplete;
    public Action? CompleteGuideStep9Task;
    public bool _isGoalCompleting;
    public bool IsNeedGoalComplete;
    public bool didShowRezeHudQuestDialog;

    /// <summary>Whether an object is being dragged on the board (the completion sequence waits for the drop).</summary>
    public Func<bool> IsDraggingObject = () => MasterObjectMover.Instance.IsDraggingObject;

    /// <summary>Whether the board still has a fog area of group E.</summary>
    public Func<bool> HasFogGroupE = () => DrawnObject.CurrentBoard?.FogMap?.FogAreas.ContainsKey(FogGroupID.E) ?? false;

    /// <summary>The goals' sounds, in order (a test reads what played).</summary>
    public readonly List<SoundClipId> GoalSounds = new();

    private static List<Goal>? ActiveStarGoals => Game.CurrentLevel?.Data.ActiveStarGoals;

    private static Goal? GoalAt(int index) => ActiveStarGoals is { } goals && index >= 0 && index < goals.Count ? goals[index] : null;

    private void PlayGoalSound(SoundClipId id)
    {
        GoalSounds.Add(id);
        AudioManager.Play(id);
    }

    // ------------------------------------------------------------------ slots and panel

    public void Goal1_InfoPanelToggle() => ToggleGoalInfoPanel(0);
    public void Goal2_InfoPanelToggle() => ToggleGoalInfoPanel(1);
    public void Goal3_InfoPanelToggle() => ToggleGoalInfoPanel(2);

    public void ToggleGoalInfoPanel(int index)
    {
        if (index == m_activeGoalInfoPanel) { HideGoalInfoPanel(); return; }
        m_activeGoalInfoPanel = index;
        SetActive(Universal_Goals_InfoPanel, true);
        // The headline stands over the goal panel's title: the player is reading the goal now.
        HideBanner();
        Component_Vitr_GoalInfoPanel.SetGoalInfoPanelTextAndState(index);
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
        if (GoalAt(index) is { IsRVAttached: true }) HideWatchRVIndicators();
    }

    public void ShowGoalInfoPanel(int index)
    {
        if (index != m_activeGoalInfoPanel) ToggleGoalInfoPanel(index);
    }

    public void HideGoalInfoPanel()
    {
        if (Universal_Goals_InfoPanel is { ActiveSelf: true }) Universal_Goals_InfoPanel.SetActive(false);
        m_activeGoalInfoPanel = k_NO_ACTIVE_GOAL_PANEL;
    }

    public void GoalInfoPanelClicked()
    {
        if (m_activeGoalInfoPanel != k_NO_ACTIVE_GOAL_PANEL) HideGoalInfoPanel();
    }

    public void ShowToWinInfoPanel()
    {
        if (m_activeGoalInfoPanel != k_NO_ACTIVE_GOAL_PANEL) HideGoalInfoPanel();
        PopupManager.Instance?.ShowPopup(new PopupDefinition("ToWin_InfoPanel").SetReactExternalTap(true).SetShowBackDrop(false, PopupDefinition.BackdropMode.Transparent),
            PopupAdditionMode.REPLACE);
    }

    public void ClickSkipQuest1() { m_activeGoalInfoPanel = 0; SkipQuest(); }
    public void ClickSkipQuest2() { m_activeGoalInfoPanel = 1; SkipQuest(); }
    public void ClickSkipQuest3() { m_activeGoalInfoPanel = 2; SkipQuest(); }

    /// <summary>The not-enough-premium notice (the purchase screens replace it).</summary>
    public Action ShowNotEnoughPremium = static () => Currencies.ShowNotEnoughPremiumCurrency(false);

    /// <summary>Pays premium currency to skip the goal of the open slot.</summary>
    public void SkipQuest()
    {
        if (GoalAt(m_activeGoalInfoPanel) is not { CanPayToSkip: true } goal || goal.Complete) return;
        if (!Currencies.CanAfford(CurrencyID.Premium, goal.SkipCostGems)) { ShowNotEnoughPremium(); return; }
        if (!Currencies.TryCharge(CurrencyID.Premium, goal.SkipCostGems, EnumEconSpendType.SKIP_GOAL)) { ShowNotEnoughPremium(); return; }
        EngineLog.Info("[Goals] Skipped " + goal.LocalID + " (" + goal.GoalType + ") for " + goal.SkipCostGems.ToString(CultureInfo.InvariantCulture) + " premium.");
        HideGoalInfoPanel();
        goal.Skip();
    }

    public void InitGoalProgressPopups()
    {
        foreach (var slot in GoalSlots) SetActive(slot, true);
    }

    public void HideGoalStars()
    {
        foreach (var slot in GoalSlots) SetActive(slot, false);
        HideWatchRVIndicators();
    }

    public void HideWatchRVIndicators()
    {
        foreach (var n in GoalWatchRvIndicators) SetActive(n, false);
    }

    public void ToggleWatchRVIndicator(int i, bool shown)
    {
        if (i >= 0 && i < GoalWatchRvIndicators.Length) SetActive(GoalWatchRvIndicators[i], shown);
    }

    /// <summary>Shows the goal slots of the current level: one per active star goal, away from home.</summary>
    public void RefreshGoalSlots()
    {
        var goals = ActiveStarGoals;
        for (int i = 0; i < GoalSlots.Length; i++)
        {
            var goal = !InHome && goals is not null && i < goals.Count ? goals[i] : null;
            SetActive(GoalSlots[i], goal is not null);
            if (goal is null || GoalSlotLabels[i] is not { } label) continue;
            goal.UpdateCountText();
            label.Text = goal.CountLabelText;
            if (GoalSlotIcons[i] is { } icon) icon.SpriteName = GoalIconSprite(goal);
        }
    }

    // ------------------------------------------------------------------ feedback

    public void GoalProgressedButNotComplete(int uiIndex, bool playProgressFeedback, Goal goal)
    {
        if (playProgressFeedback && !InHome) StartRoutine(ProgressFeedback(goal));
        RefreshGoalSlots();
        OnSetMainTaskInfo();
        OnSetTaskPip();
    }

    private IEnumerator ProgressFeedback(Goal goal)
    {
        yield return new WaitForSeconds(1.5f);
        if (!InHome)
        {
            goal.UpdateCountText();
            SetMainTaskProgressState(goal, goal.CountLabelText, goal.IconBlueprintName);
            OnSetCheckpointTaskProgress();
        }
        PlayGoalSound(SoundClipId.SFX_QuestProgressed);
    }

    public void CompleteGoal(int uiIndex, Goal goal, float delay)
    {
        if (goal.CountForMaxStars == 0 && !Game.InAnEventArea) return;
        IsNeedGoalComplete = false;
        RefreshGoalSlots();
        if (GuideManager.Instance.currentStep != GuideStep.Step9)
        {
            StartRoutine(StarReTally(delay));
            StartRoutine(CompletionFeedback(goal, delay));
            return;
        }
        CompleteGuideStep9Task = () =>
        {
            GuideManager.Instance.isGuideStart = false;
            StartRoutine(StarReTally(delay));
            StartRoutine(CompletionFeedback(goal, delay));
            LockStates.ScrollLockActive = false;
        };
    }

    private IEnumerator StarReTally(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (InHome) LevelDataManager.ReTallyNumStarsEarned(false);
    }

    private IEnumerator CompletionFeedback(Goal? goal, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (goal is null) yield break;
        while (_isGoalCompleting && !GuideManager.Instance.isGuideStart) yield return null;
        _isGoalCompleting = true;
        while (IsDraggingObject()) yield return WaitForFixedStep.Instance;

        if (InChallengeArea())
        {
            goal.UpdateCountText();
            SetMainTaskProgressState(goal, goal.CountLabelText, goal.IconBlueprintName);
            _isGoalCompleting = false;
            yield break;
        }

        // The read-out under the task button shows the goal's final count, not the one before its last step.
        goal.UpdateCountText();
        SetMainTaskProgressState(goal, goal.CountLabelText, goal.IconBlueprintName);
        AddInQueue_ShowTaskPromptPopup(goal, false);
        if (!HasFogGroupE()) IsNeedGoalComplete = true;
        PlayGoalSound(SoundClipId.SFX_QuestComplete);
        if (!string.IsNullOrEmpty(Game.CurrentLevel?.Data.GoalRewardBlueprint)) goal.DropReward();
        CheckNeedToPopupLevelUpView();

        Goal? routineGoal = goal;
        var data = Game.CurrentLevel?.Data;
        if (data is not null && goal.ChainID != GoalChainID.NONE && data.HasUncompletedGoals(goal.ChainID))
        {
            routineGoal = data.GetCurrentGoalByChain(goal.ChainID);
            if (routineGoal is not null)
            {
                if (routineGoal.HasTaskTip) OnSaveAndLoadAction(OnShowNextQuestAction, routineGoal);
                AddInQueue_ShowTaskPromptPopup(routineGoal, true);
            }
        }
        OnSaveAndLoadAction(EndGoalCompletion);

        if (InHome)
        {
            yield return null;
            if (routineGoal is not null) TryUpdateHomeStarTally(true);
        }
    }

    private void EndGoalCompletion(object[] _)
    {
        _isGoalCompleting = false;
        _taskActionRunning = false;
    }

    // ------------------------------------------------------------------ stars

    public void ForceUpdateHomeStarTally(bool playFeedback) => TryUpdateHomeStarTally(playFeedback);

    public void TryUpdateHomeStarTally(bool playFeedback)
    {
        int total = LevelDataManager.TotalStarsEarned;
        if (!InHome || total < 1) { SetActive(StarTally_Obj, false); return; }
        SetActive(StarTally_Obj, true);
        if (StarTally_Label is not null) StarTally_Label.Text = total.ToString(CultureInfo.InvariantCulture);
        if (!playFeedback) return;
        if (StarTally_Rays is not null)
        {
            StarTally_Rays.SetActive(true);
            Tweens.DelayedCall(1.2f, () => SetActive(StarTally_Rays, false));
        }
        PlayGoalSound(SoundClipId.SFX_HomeStarCountIncreased);
        if (StarTally_Label?.Node is { } n)
        {
            Tweens.Kill(PunchStarTallyId, true);
            n.LocalScale = Vector3.One;
            Tweens.PunchScale(n, new Vector3(0.5f, 0.5f, 0), 0.6f).SetId(PunchStarTallyId);
        }
    }

    /// <summary>The star drawn above the stars notice.</summary>
    public const string StarPicture = "Icon_Star";

    public void StarTallyTapped()
    {
        string body = Term("Script/Dialog_LevelStarsEarned_Body", "You have earned {0} of {1} stars.")
            .Replace("{0}", LevelDataManager.TotalStarsEarned.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", LevelDataManager.TotalStarsPossible.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var def = new ModalGeneric1ButtonDefinition(ModalGeneric1ButtonDefinition.FocalObjectTemplate)
        {
            HeaderText = Term("Script/Dialog_LevelStarsEarned_Title", "Stars"),
            BodyText = body,
            ConfirmButtonLabel = Term(ModalGeneric1ButtonDefinition.OkayTerm, "Okay"),
        };
        def.SetFocalPicture(StarPicture, true);
        def.SetShowBackDrop(true, PopupDefinition.BackdropMode.Normal);
        PopupManager.Instance?.ShowPopup(def, PopupAdditionMode.STACK);
    }

    private static string Term(string key, string fallback) => ScriptLocalization.Get(key) is { Length: > 0 } t ? t : fallback;

    // ------------------------------------------------------------------ level-up and victory

    /// <summary>In the home camp: queues one level-up view for each player level above the camp's recorded one.</summary>
    public void CheckNeedToPopupLevelUpView()
    {
        if (!InHome || CampLevelData() is not { } data) return;
        int current = LevelDataManager.MyCurrentLV;
        // Player levels start at 1: a camp that never recorded one has not seen level 1 "rise".
        for (int lv = Math.Max(data.PlayerLevel, 1) + 1; lv <= current; lv++)
        {
            if (LevelDataManager.LevelRewardClaimedRecord.ContainsKey(lv)) continue;
            LevelDataManager.LevelRewardClaimedRecord[lv] = true;
            OnSaveAndLoadAction(OnShowLevelUpView, lv);
            if (GuideManager.Instance.currentStep == GuideStep.Step7)
            {
                data.PlayerLevel = lv;
                LevelDataManager.LastPlayerLevel = lv;
            }
        }
    }

    /// <summary>The home camp's level data: the current level's, or the camp's own row when the camp runs without a level.</summary>
    private static LevelData? CampLevelData() =>
        Game.CurrentLevel?.Data ?? (LevelDataManager.LevelData.TryGetValue(Zarvo.Framework.Services.ABTest.AlternateGardenABTest.GardenName(), out var row) ? row : null);

    /// <summary>Whether the rate-app prompt waits on the next new-task prompt to close.</summary>
    public static bool RateAppHookArmed => TaskHintPopupDefinition.OnCloseNewTask is { } hook
        && Array.Exists(hook.GetInvocationList(), d => d.Method.Name == nameof(WhetherLVOverEight));

    /// <summary>The player level passed 8: marked, the rate prompt asked for, the hook taken off again.</summary>
    public static void WhetherLVOverEight()
    {
        Globals.CurrentLVIsOverEight = 1;
        ShowRateAppModal();
        TaskHintPopupDefinition.OnCloseNewTask -= WhetherLVOverEight;
    }

    public void OnShowLevelUpView(object[] args)
    {
        if (args.Length < 1 || args[0] is not int level) { _taskActionRunning = false; return; }
        ShowQueuedScreen(new LevelUpPopupDefinition(level).SetOnDisappear(() => _taskActionRunning = false));
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.GetAssign, CategoryID.GetPlayerLevel, level);
        TaskHintPopupDefinition.OnCloseNewTask -= WhetherLVOverEight;
        if (level >= 8 && Globals.CurrentLVIsOverEight != 1) TaskHintPopupDefinition.OnCloseNewTask += WhetherLVOverEight;
    }

    public void ShowVictoryAnimation(string victoryTextLocKey)
    {
        PopupManager.Instance?.ShowPopup(new VictoryDefinition(victoryTextLocKey), PopupAdditionMode.STACK);
        PlayGoalSound(SoundClipId.SFX_MediumCelebration_7);
    }

    /// <summary>
    /// A tome tip closed: the popup held back for it opens. At the challenge hand-over of the guide the player first
    /// sees the challenge tip over the level timer, and the popup opens on the tap that dismisses it. Then the
    /// advisor names the level's goal object.
    /// </summary>
    public void OnTomeTipFinish()
    {
        if (_waitingForTutorialComplete is { } waiting)
        {
            var guide = GuideManager.Instance;
            if (guide.currentStep == GuideStep.Step22A)
            {
                guide.PauseGuide();
                LevelTimer.PlayGuideAnimation();
                GuideMask.ShowUIMask(LevelTimerNode);
                var headLine = GuideForHeadLineTip.Ensure();
                void Tapped()
                {
                    guide.UnPauseGuide();
                    headLine?.ClearChallengeTipClick();
                    GuideMask.HideUIMask();
                    PopupManager.Instance?.ShowPopup(waiting, PopupAdditionMode.STACK);
                    guide.currentStep = GuideStep.Step23;
                    _waitingForTutorialComplete = null;
                }
                if (headLine is null) Tapped();
                else headLine.OnChallengeTipClick(Tapped);
            }
            else
            {
                _waitingForTutorialComplete = null;
                PopupManager.Instance?.ShowPopup(waiting, PopupAdditionMode.STACK);
            }
        }
        if (!didShowRezeHudQuestDialog && Game.CurrentLevel?.Data is { } data)
            VxRezeHud.OfHud()?.ShowGoalBubble(data.LevelCompletion_BlueprintName, data.LevelCompletion_BlueprintAmount);
    }

    /// <summary>The level timer's read-out on the HUD (the challenge work places it).</summary>
    public SceneNode? LevelTimerNode;
}
