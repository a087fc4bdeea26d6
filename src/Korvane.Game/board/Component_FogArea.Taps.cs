using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// What a tap on a fog area's label does, and how a chapter level's zone is opened for its energy.
/// </summary>
public sealed partial class Component_FogArea
{
    public const string BanknotePopup = "ModalBanknote";
    public const string GoalPopup = "ModalMargic";
    public const string ChallengeIntroPopup = "ModalChallengeIntro";
    public const string VictoryChestFullPopup = "ModalConfirmForwardWhenVictoryChestFull";
    public const string AreaCTipTerm = "Dialogs/Tap_Smog_V43_Tips_1";
    public const string NewArrivalTip = "Guide_New_Arrival_20";

    public static string? PremiumStoreId(GameActionTypeID type) => type switch
    {
        GameActionTypeID.PremiumLand => "premium_land",
        GameActionTypeID.PremiumLand2 => "premium_land_2",
        GameActionTypeID.PremiumLand3 => "premium_land_3",
        _ => null,
    };

    private static bool DidPurchase(GameActionTypeID type) => type switch
    {
        GameActionTypeID.PremiumLand => ShopSaveManager.DidPurchasePremiumLand,
        GameActionTypeID.PremiumLand2 => ShopSaveManager.DidPurchasePremiumLand2,
        GameActionTypeID.PremiumLand3 => ShopSaveManager.DidPurchasePremiumLand3,
        _ => false,
    };

    public void Tapped()
    {
        if (m_destroyed) return;
        if (GuideStepNow < GuideStep.Step5A) return;
        if (IsAnyPremiumType) { TappedPremium(); return; }
        if (IsBanknote) { TappedBanknote(); return; }
        if (m_inCompletionPhase) return;
        if (!IsWaitUnlockFogArea) { TappedOwnGoal(); return; }
        TappedWaitingZone();
    }

    private void TappedPremium()
    {
        var goal = FogGoal!;
        string id = PremiumStoreId(goal.GoalType)!;
        if (!goal.Complete) { FogAreaSeams.ShowPremiumLandPanel(false, id); return; }
        if (DidPurchase(goal.GoalType))
        {
            Unfog();
            return;
        }
        FogAreaSeams.ShowPremiumLandPanel(true, id);
        FogAreaSeams.StoreFunnel(id, "itemClicked");
        FogAreaSeams.StoreFunnel(id, "storeOpen");
    }

    /// <summary>
    /// The cheapest banknote area opens when the player holds its price: the banknotes are spent and the area opens
    /// as one step, then the game saves, so a spend is never kept without its area or the other way round.
    /// </summary>
    private void TappedBanknote()
    {
        var goal = FogGoal!;
        bool cheapest = GoalManager.SakuraGoals.Count > 0 && GoalManager.SakuraGoals[0] == goal;
        if (cheapest && !m_inCompletionPhase && Currencies.Banknote >= goal.banknoteCount)
        {
            if (!Currencies.TrySpendBanknotes(goal.banknoteCount, EnumEconSpendType.BUY_SAKURA)) return;
            ThinkingAnalyticsCustom.TrackSakuraisLand(FogGroup, goal.banknoteCount);
            GoalManager.SakuraGoals.Remove(goal);
            if (InHomeArea) GoalManager.RavoviduPowerChanged();
            Unfog();
            KillProgressMeter();
            FogAreaSeams.SaveMoment();
            return;
        }
        if (GuideManager.Instance.IsForceStepComplete) FogAreaSeams.ShowPopup(new FogGoalPopupDefinition(BanknotePopup, goal).SetReactExternalTap(false));
    }

    private void TappedOwnGoal()
    {
        if (isKeyedFog) return;
        var goal = FogGoal!;
        if (!goal.Complete)
        {
            if (GuideManager.Instance.IsForceStepComplete) FogAreaSeams.ShowPopup(new FogGoalPopupDefinition(GoalPopup, goal).SetReactExternalTap(false));
            return;
        }
        if (InHomeArea && !SaveData_OldOrNewVersionData.IsOldOnCAreaFogFiveInTwoGuide && goal.FogGroup == FogGroupID.C && AreaExists(FogGroupID.A, FogGroupID.B))
        {
            // The player is told why the area stays closed, over the label they tapped (the land's middle may lie
            // out of view or under the fog's own drawing).
            var tip = FloatingText.CreateFakeFloatText(AreaCTipTerm, TextTypeID.LocKey, "FloatingTextPro_FitMonster", TipPlace, 0);
            if (tip is not null && Camera.Main is { } camera) tip.KeepInside(HudSafeArea.Of(camera.WorldView));
            return;
        }
        if (InHomeArea) GoalManager.RavoviduPowerChanged();
        Unfog();
        KillProgressMeter();
        FogAreaSeams.ZoneUnlockEvent(FogGroup.ToString());
    }

    /// <summary>Where a tip about a tap on the area rises from: its label as shown (slid into view), else the land's middle.</summary>
    public Vector3 TipPlace => m_view is { Shown: true, Crowded: false, Root: { IsDestroyed: false } root } ? root.Position : Node.Position;

    private static bool AreaExists(FogGroupID a, FogGroupID b) =>
        BoardNow?.FogMap is { } map && (map.FogAreas.ContainsKey(a) || map.FogAreas.ContainsKey(b));

    private void TappedWaitingZone()
    {
        if (Game.CurrentLevel is not { } level) return;
        var data = level.Data;
        if (data.IsNewBackTrack && level.SelectedZoneLevel is not null)
        {
            int index = Math.Max(level.CurrentZone - 1, 0);
            if (index < data.ChapterChildren.Count && data.ChapterChildren[index].IsUnlockCompleted) return;
        }
        if (data.EverCompleted && data.IsNewBackTrack)
        {
            levelData ??= FindZone(data);
            if (levelData is not { } zone) return;
            level.SelectedZoneLevel = zone;
            if (zone.levelStateID != LevelDataStateID.Playing) { ShowCheckPopup(); return; }
            Unfog();
            level.CurrentZone = data.CurrentZone = zone.ZoneId;
            FogAreaSeams.SetTargetName(zone.LevelCompletion_BlueprintName);
            level.m_completeZoneStateID = CompleteZoneStateID.ClearZone;
            return;
        }
        int highest = HighestLivingZone();
        if (highest != level.WaitUnlockZoneId) { ShowCheckPopup(); return; }
        Unfog();
        level.m_completeZoneStateID = CompleteZoneStateID.ClearZone;
    }

    private static int HighestLivingZone()
    {
        int highest = 0;
        if (BoardNow is { } board) foreach (var c in board.LivingCells) if (c.Zone > highest) highest = c.Zone;
        return highest;
    }

    private LevelData? FindZone(LevelData chapter)
    {
        foreach (var child in chapter.ChapterChildren) if (child.fogID == FogGroup) return child;
        return null;
    }

    public void ShowCheckPopup()
    {
        if (Game.CurrentLevel is not { } level) return;
        var data = level.Data;
        bool replay = data.EverCompleted && data.IsNewBackTrack;
        if (!replay && level.WaitUnlockZoneId == data.MaxZoneID
            || replay && !data.IsDifficultyAllPass && levelData?.ZoneId == data.MaxZoneID)
        {
            FogAreaSeams.ShowPopup(new PopupDefinition(ChallengeIntroPopup).SetOnAccept(() => AcceptChallengeZone(level)));
            return;
        }
        if (level.CurrentZone == 2 && !FogAreaSeams.TipShownBefore(NewArrivalTip))
        {
            FogAreaSeams.ShowTip(NewArrivalTip, ShowGoNextCheckPopup);
            return;
        }
        if (data.IsNewBackTrack) ShowGoBacktrackCheckPopup();
        else ShowGoNextCheckPopup();
    }

    private void AcceptChallengeZone(Level level)
    {
        Unfog();
        if (level.Data.IsNewBackTrack && levelData is { } zone)
        {
            level.CurrentZone = level.Data.CurrentZone = level.WaitUnlockZoneId = zone.ZoneId;
            level.SetState(LevelStateID.CompleteZone);
            FogAreaSeams.SetTargetName(zone.LevelCompletion_BlueprintName);
        }
        level.m_completeZoneStateID = CompleteZoneStateID.ClearZone;
    }

    private static void ClearSelection() { if (Game.CurrentLevel is { } l) l.SelectedZoneLevel = null; }

    public void ShowGoNextCheckPopup()
    {
        if (Game.CurrentLevel is not { } level) return;
        var data = level.Data;
        if (!FogAreaSeams.VictoryChestHasRoom() || InHomeArea)
        {
            FogAreaSeams.ShowPopup(new PopupDefinition(VictoryChestFullPopup)
                .SetOnAccept(() => CostEnergyAndUnLockFog(data, true)).SetOnCloseOrCancel(ClearSelection));
            return;
        }
        FogAreaSeams.ShowPopup(ModalGeneric1ButtonDefinition.Presets.ConfirmForwardButton(
            ScriptLocalization.Get("Dialogs/Checkpoint/Open_Next_Title"), ScriptLocalization.Get("Dialogs/Checkpoint/Open_Next_Tips"),
            ScriptLocalization.Get("Script/Button_Okay"), true, ClearSelection, () => CostEnergyAndUnLockFog(data, true)));
    }

    public void ShowGoBacktrackCheckPopup()
    {
        var zone = levelData;
        FogAreaSeams.ShowPopup(ModalGeneric1ButtonDefinition.Presets.ConfirmForwardButton(
            ScriptLocalization.Get("Dialogs/Reset_Confirm_Reset"), ScriptLocalization.Get("Dialogs/Checkpoint/Open_Next_Tips"),
            ScriptLocalization.Get("Script/Button_Okay"), true, ClearSelection, () => { if (zone is not null) CostEnergyAndUnLockFog(zone, false); }));
    }

    /// <summary>
    /// The zone a payment opens: with <paramref name="next"/> the chapter's child after its current zone, else the
    /// zone itself. Its <see cref="LevelData.EnergyCost"/> is the one price that is checked, shown and charged.
    /// </summary>
    public static LevelData? ZoneToOpen(LevelData z, bool next)
    {
        if (!next) return z;
        return z.CurrentZone >= 0 && z.CurrentZone < z.ChapterChildren.Count ? z.ChapterChildren[z.CurrentZone] : null;
    }

    public static int ZoneEnergyCost(LevelData z, bool next) => ZoneToOpen(z, next)?.EnergyCost ?? 0;

    /// <summary>Pays the zone's energy and opens it; nothing is charged or opened when the player cannot pay.</summary>
    public void CostEnergyAndUnLockFog(LevelData z, bool next)
    {
        int cost = ZoneEnergyCost(z, next);
        if (cost < 1) return;
        if (!Currencies.CanAfford(CurrencyID.Energy, cost))
        {
            FogAreaSeams.ShowNotEnoughEnergy(cost);
            return;
        }
        if (!Currencies.TryCharge(CurrencyID.Energy, cost, EnumEconSpendType.PLAY_LEVEL)) return;
        Unfog();
        var level = Game.CurrentLevel;
        bool backTrack = level?.Data.IsNewBackTrack ?? false;
        if (level is not null && backTrack)
        {
            level.CurrentZone = level.Data.CurrentZone = level.WaitUnlockZoneId = z.ZoneId;
            level.SetState(LevelStateID.CompleteZone);
            FogAreaSeams.SetTargetName(z.LevelCompletion_BlueprintName);
        }
        if (level is not null) level.m_completeZoneStateID = CompleteZoneStateID.ClearZone;
        if (backTrack) GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevelGoBack, 1);
        FogAreaSeams.SaveMoment();
    }
}

/// <summary>
/// What a fog-area tap reaches outside the board: popups, the premium-land panel, store and zone analytics, the HUD's
/// target name and the save moment. Each defaults to the game's own service where one exists; tests replace them.
/// </summary>
public static class FogAreaSeams
{
    public static Action<PopupDefinition> ShowPopup = DefaultShowPopup;
    public static Action<bool, string> ShowPremiumLandPanel = (complete, id) => EngineLog.Info("[Fog] premium land panel " + id + (complete ? " (goal met)" : ""));
    /// <summary>A premium land's store was opened from its fog: the store funnel's step for that land's pack, on the camp screen.</summary>
    public static Action<string, string> StoreFunnel = DefaultStoreFunnel;
    public static Action<string> ZoneUnlockEvent = static group => VxAnalyticsHelper.SendZoneUnlockEvent(group);
    /// <summary>The HUD's target: the object the key arrows point at and the cloud-lock dialog's time-limit layout shows.</summary>
    public static Action<string> SetTargetName = DefaultSetTargetName;
    public static Action<int> ShowNotEnoughEnergy = Currencies.ShowNotEnoughEnergyDialog;
    public static Func<bool> VictoryChestHasRoom = () => VictoryChestManager.IsThereFreeSpace();
    public static Func<string, bool> TipShownBefore = _ => true;
    public static Action<string, Action> ShowTip = (_, done) => done();
    public static Action SaveMoment = () => CurrencyPickups.SaveMoment();
    /// <summary>The landmarks a group uncovers (the landmark feature answers; none until it exists).</summary>
    public static Func<FogGroupID, IReadOnlyList<string>> GetAvailableUnlockLandMarks = _ => Array.Empty<string>();
    public static Action<IReadOnlyList<string>> PointAtLandmarks = _ => { };
    /// <summary>A home area opened: the house-work icon and the pass offers look again (their features answer).</summary>
    public static Action HomeOpened = () => { };
    /// <summary>Runs an action on the HUD's deferred queue (at once without a HUD).</summary>
    public static Action<Action> QueueDeferred = DefaultQueueDeferred;
    public static Action<string> ShowGuide = name => EngineLog.Info("[Fog] guide " + name);

    /// <summary>The store pack sold for a premium land's store id (none for an id that sells no land).</summary>
    public static PremiumCurrencyPackDefinition? PremiumLandPack(string id) => id switch
    {
        "premium_land" => PremiumCurrencyPackDefinition.GetPremiumLandDefinition(),
        "premium_land_2" => PremiumCurrencyPackDefinition.GetPremiumLand2Definition(),
        "premium_land_3" => PremiumCurrencyPackDefinition.GetPremiumLand3Definition(),
        _ => null,
    };

    private static void DefaultStoreFunnel(string id, string kind) =>
        VxAnalyticsHelper.SendStoreFunnelIAPEvent(id, kind, "camp", PremiumLandPack(id));

    private static void DefaultSetTargetName(string name)
    {
        if (InLevel_UIEventHandler.Current is { } hud) hud.TargetName = name;
    }

    private static void DefaultQueueDeferred(Action a)
    {
        if (InLevel_UIEventHandler.Current is { } hud) hud.OnSaveAndLoadAction(_ => a());
        else a();
    }

    private static void DefaultShowPopup(PopupDefinition d)
    {
        if (UI.PopupManager.Instance is { } popups) popups.ShowPopup(d, UI.PopupAdditionMode.STACK);
        else EngineLog.Info("[Fog] popup " + d.BlueprintName);
    }

    internal static void ResetForTests()
    {
        ShowPopup = DefaultShowPopup;
        ShowPremiumLandPanel = (_, _) => { };
        StoreFunnel = DefaultStoreFunnel;
        ZoneUnlockEvent = static group => VxAnalyticsHelper.SendZoneUnlockEvent(group);
        SetTargetName = DefaultSetTargetName;
        ShowNotEnoughEnergy = Currencies.ShowNotEnoughEnergyDialog;
        VictoryChestHasRoom = () => VictoryChestManager.IsThereFreeSpace();
        TipShownBefore = _ => true;
        ShowTip = (_, done) => done();
        SaveMoment = () => CurrencyPickups.SaveMoment();
        GetAvailableUnlockLandMarks = _ => Array.Empty<string>();
        PointAtLandmarks = _ => { };
        HomeOpened = () => { };
        QueueDeferred = a => a();
        ShowGuide = _ => { };
    }
}
