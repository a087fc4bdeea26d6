using Korvane.Engine;
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane;

/// <summary>
/// The camp's creature power opens its fog areas: the power fog goals are recounted when the power changes, the
/// creature-power label counts towards the new total a little each frame, and the second-day offer is made.
/// </summary>
public static partial class GoalManager
{
    public static RavoviduPowerState powerState = RavoviduPowerState.None;

    /// <summary>The camp's banknote fog goals, in order; the first one is the next to open.</summary>
    public static readonly List<Goal> SakuraGoals = new();

    // The HUD's side of the display, held here until the HUD core owns it.
    /// <summary>The power the label shows now, counted towards the total.</summary>
    public static int RavoviduPower_Previous;
    /// <summary>While set, the display waits (the HUD is busy with the power).</summary>
    public static bool RavoviduPowerChanged_Vitr;
    /// <summary>The banknotes the HUD shows as needed.</summary>
    public static int BanknoteMoney;

    /// <summary>Puts a value on the power label (the HUD's magic bar).</summary>
    public static Action<int> ShowPowerLabel = v => HudTemplate.MagicPoints = v;

    /// <summary>Queues a job on the HUD's save-and-load action queue; runs it at once until that queue exists.</summary>
    public static Action<Action> QueueHudAction = a => a();

    /// <summary>The level or camp whose fog goals the power opens.</summary>
    public static Func<Level?> PowerLevel = () => Game.CurrentLevel ?? DrawnObject.CurrentLevel;

    /// <summary>Where a fog area's label sits, for the camera; none when the area is not on the board.</summary>
    public static Func<FogGroupID, Component_FogArea?> FogArea = g =>
        Board.Instance?.FogMap is { } map && map.FogAreas.TryGetValue(g, out var a) ? a : null;

    private static readonly List<Goal> s_pendingPowerGoals = new();

    private static bool InPowerHome => PowerLevel() is { IsAHomeArea: true };

    // ------------------------------------------------------------------ recount

    /// <summary>The power or the banknotes changed: when progress is allowed, the fog goals are recounted.</summary>
    public static void RavoviduPowerChanged()
    {
        if (s_progressAllowedLock < 0 || PowerLevel() is not { } level) return;
        RavoviduPowerChanged(level.FogGoals);
    }

    public static void RavoviduPowerChanged(IDictionary<FogGroupID, Goal> goalsToCheck)
    {
        if (SakuraGoals.Count == 0) BanknoteMoney = 0;
        int total = DrawnObject.TotalRavoviduPower;
        s_pendingPowerGoals.Clear();
        foreach (var (group, goal) in goalsToCheck)
        {
            if (goal.GoalType == GameActionTypeID.BanknotePower && SakuraGoals.Count > 0 && ReferenceEquals(SakuraGoals[0], goal))
            {
                if (Goal.BanknoteBalance() >= goal.banknoteCount)
                {
                    BanknoteMoney = goal.banknoteCount;
                    QueueHudAction(ShowSakuraGoal);
                }
                TakePower(goal, total);
            }
            else if (goal.Complete) continue;
            else if (goal.GoalType is GameActionTypeID.RavoviduPower or GameActionTypeID.PremiumLand or GameActionTypeID.PremiumLand2 or GameActionTypeID.PremiumLand3)
            {
                isVipNeedSwoopTo(goalsToCheck, group);
                TakePower(goal, total);
            }
        }
        for (int i = 0; i < s_pendingPowerGoals.Count; i++)
        {
            if (FogArea(s_pendingPowerGoals[i].FogGroup) is not { } area) continue;
            area.SetSliderEffect(0);
            area.SetSliderEffect(i <= 1 ? 1 : 0);
        }
        IsFocusOnFog = false;
        PublishStats(total);
    }

    private static void TakePower(Goal goal, int total)
    {
        goal.TimesDoneSoFar = total;
        goal.UpdateCountText();
        goal.TryComplete();
        if (!goal.Complete && total < goal.TimesToComplete && FogArea(goal.FogGroup) is not null) s_pendingPowerGoals.Add(goal);
    }

    /// <summary>
    /// Whether the coming completion may turn the camera: the W3, X3 and Y3 areas always may; any other may not while
    /// one of those three is reachable and still closed.
    /// </summary>
    public static void isVipNeedSwoopTo(IDictionary<FogGroupID, Goal> goalsToCheck, FogGroupID fogGroupID)
    {
        if (IsFocusOnFog) return;
        if (IsVipGroup(fogGroupID))
        {
            IsAllowMoveCamera = true;
            return;
        }
        int total = DrawnObject.TotalRavoviduPower;
        foreach (var (_, g) in goalsToCheck)
            if (!g.Complete && IsVipGroup(g.FogGroup) && total >= g.TimesToComplete)
            {
                IsAllowMoveCamera = false;
                return;
            }
        IsAllowMoveCamera = true;
    }

    private static bool IsVipGroup(FogGroupID g) => g is FogGroupID.W3 or FogGroupID.X3 or FogGroupID.Y3;

    /// <summary>The camera swoops to the next banknote area.</summary>
    public static void ShowSakuraGoal()
    {
        if (SakuraGoals.Count == 0 || FogArea(SakuraGoals[0].FogGroup) is not { } area) return;
        CameraManager.Instance?.SwoopTo(area.Node.Position.X, area.Node.Position.Y, true);
    }

    private static void PublishStats(int total)
    {
        if (!InPowerHome || !FriendStats.IsCampProfileSet || FriendStats.TortoisePower == total) return;
        FriendStats.TortoisePower = total;
        FriendStats.TortoisesDiscovered = FriendStats.CountDiscoveredCreatures();
        FriendStats.SetUserStats(LevelDataManager.TotalStarsEarned);
    }

    /// <summary>A fog goal completed: the guide may keep the area's position, the camera may turn to it.</summary>
    internal static void FogGoalFocus(Goal goal)
    {
        if (IsFocusOnFog || FogArea(goal.FogGroup) is not { } area) return;
        if (DrawnObject.TotalRavoviduPower - DrawnObject.TotalRavoviduPower_LoadedFromSave <= 0) return;
        var at = area.Node.Position;
        if (GuideManager.Instance.CurrentGuideStep is GuideStep.Step3 or GuideStep.Step5D or GuideStep.Step11)
        {
            Goal.GuideFog = at;
            IsFocusOnFog = true;
            IsAllowMoveCamera = false;
            return;
        }
        if (IsAllowMoveCamera && goal.GoalType != GameActionTypeID.BanknotePower) CameraManager.Instance?.SwoopTo(at.X, at.Y, true);
        if (IsAllowMoveCamera)
        {
            IsFocusOnFog = true;
            IsAllowMoveCamera = false;
        }
    }

    // ------------------------------------------------------------------ the display, once per frame

    /// <summary>The creature-power display's per-frame step.</summary>
    public static void UpdatePowerDisplay()
    {
        if (!InPowerHome)
        {
            DrawnObject.RavoviduPowerChanged = false;
            return;
        }
        // While goal progress is held (a place still arriving behind the loading screen) the display waits: the
        // recount it hands over would count nothing, and its state would move on as if the fog had been recounted.
        if (s_progressAllowedLock < 0) return;
        if (!DrawnObject.RavoviduPowerChanged) return;
        var step = GuideManager.Instance.CurrentGuideStep;
        if (step is GuideStep.Step3 or GuideStep.Step5D or GuideStep.Step11) RavoviduPowerChanged();
        if (RavoviduPowerChanged_Vitr) return;
        switch (powerState)
        {
            case RavoviduPowerState.Increase:
            case RavoviduPowerState.Reduce:
                UpdateUINumberIncrementally(ref RavoviduPower_Previous, DrawnObject.TotalRavoviduPower);
                break;
            case RavoviduPowerState.UnlockFog:
                RavoviduPowerChanged();
                DrawnObject.RavoviduPowerChanged = false;
                powerState = RavoviduPowerState.Wait;
                break;
            case RavoviduPowerState.None:
                int total = DrawnObject.TotalRavoviduPower;
                RavoviduPower_Previous = total;
                ShowPowerLabel(total);
                GameActionHandler.RegisterCompleteAction(GameActionTypeID.GetAssign, CategoryID.GetRavoviduPower, total);
                OnUnLockSideQuests();
                RavoviduPowerChanged();
                powerState = RavoviduPowerState.Wait;
                TrySecondDayOffer();
                OnUnLockSideQuests();
                break;
        }
    }

    /// <summary>
    /// One frame of the label's count: a fifth of the gap while the gap is at least five, then single steps. Reaching
    /// the target hands over to the fog recount on the next frame.
    /// </summary>
    public static void UpdateUINumberIncrementally(ref int currentAmount, int targetAmount)
    {
        if (currentAmount == targetAmount)
        {
            ShowPowerLabel(currentAmount);
            Globals.ravoviduPowerChange = false;
            OnUnLockSideQuests();
            if (GuideManager.Instance.CurrentGuideStep == GuideStep.Step5E)
            {
                DrawnObject.RavoviduPowerChanged = false;
                powerState = RavoviduPowerState.Wait;
            }
            else powerState = RavoviduPowerState.UnlockFog;
            GameActionHandler.RegisterCompleteAction(GameActionTypeID.GetAssign, CategoryID.GetRavoviduPower, currentAmount);
            return;
        }
        int d = targetAmount - currentAmount;
        int magnitude = Math.Abs(d);
        int move = magnitude >= 5 ? magnitude / 5 : 1;
        currentAmount += Math.Sign(d) * move;
        ShowPowerLabel(currentAmount);
    }

    /// <summary>On the second login day, with power between 94 and 106 at home, the three-in-one pack is offered once.</summary>
    public static void TrySecondDayOffer()
    {
        int total = DrawnObject.TotalRavoviduPower;
        if (Game.PlayerLoginDay != 2 || ThreeAndOneView._hasShow || total < 94 || total > 106 || !InPowerHome) return;
        ThreeAndOneView.Offer();
    }

    private static void ResetPowerForTests()
    {
        powerState = RavoviduPowerState.None;
        SakuraGoals.Clear();
        RavoviduPower_Previous = BanknoteMoney = 0;
        RavoviduPowerChanged_Vitr = false;
        ShowPowerLabel = v => HudTemplate.MagicPoints = v;
        QueueHudAction = a => a();
        PowerLevel = () => Game.CurrentLevel ?? DrawnObject.CurrentLevel;
        FogArea = g => Board.Instance?.FogMap is { } map && map.FogAreas.TryGetValue(g, out var a) ? a : null;
        s_pendingPowerGoals.Clear();
        RVPlacementVariantData = () => AbstractTestImpl.RegisteredTestWithSlug(AdditionalRVPlacementsABTest.AB_TEST_KEY)?.VariandDataAsStr;
        RewardedVideoReady = static () => VxAds.CanShowRewardedVideo();
    }
}
