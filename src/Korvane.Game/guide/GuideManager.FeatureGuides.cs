using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>Where the player is and what the board holds, as the feature guides ask it (tests set them).</summary>
public static class GuidePlace
{
    public static Func<bool> InHomeArea = static () => Game.InAHomeArea;
    public static Func<bool> InHomeCamp = static () => Game.InAHomeArea && !Game.InFriendCamp;
    public static Func<bool> InChallengeArea = static () => Game.InAChallengeArea;
    public static Func<bool> InEventArea = static () => Game.InAnEventArea || Game.CurrentLevel is { Data.IsEventLevel: true };
    public static Func<bool> InWorldMap = static () => Game.InWorld;

    /// <summary>Whether a fog area is gone from the board (no board: nothing is left to lift).</summary>
    /// <summary>Whether a board is loaded (none in the tile game or on the world map); asking never logs.</summary>
    public static Func<bool> HasBoard = static () => Board.Exists;

    public static Func<FogGroupID, bool> FogGone = static g => !Board.Exists || Board.Instance?.FogMap is not { } map || !map.FogAreas.ContainsKey(g);

    /// <summary>The object whose anchor cell is centred at a world point, or none.</summary>
    public static Func<Vector2, DrawnObject?> OccupantAt = static centre => Board.Exists ? Board.Instance?.GetCell(centre.X, centre.Y)?.Occupant : null;

    /// <summary>The player-level bar's fill (1 or more: full).</summary>
    public static Func<float> LevelBarFill = static () => InLevel_UIEventHandler.Current?.MyLevel_ProgressBar?.Value ?? 0f;

    /// <summary>The HUD's deferred queue: add an action, or say the running one is done without showing anything.</summary>
    public static Action<Action> Defer = static a =>
    {
        if (InLevel_UIEventHandler.Current is { } hud) hud.OnSaveAndLoadAction(_ => a());
    };
    public static Action ClearDeferredBusy = static () => InLevel_UIEventHandler.Current?.SetTaskActionRunning(false);

    internal static void ResetForTests()
    {
        InHomeArea = static () => Game.InAHomeArea;
        InHomeCamp = static () => Game.InAHomeArea && !Game.InFriendCamp;
        InChallengeArea = static () => Game.InAChallengeArea;
        InEventArea = static () => Game.InAnEventArea || Game.CurrentLevel is { Data.IsEventLevel: true };
        InWorldMap = static () => Game.InWorld;
        HasBoard = static () => Board.Exists;
        FogGone = static g => !Board.Exists || Board.Instance?.FogMap is not { } map || !map.FogAreas.ContainsKey(g);
        OccupantAt = static centre => Board.Exists ? Board.Instance?.GetCell(centre.X, centre.Y)?.Occupant : null;
        LevelBarFill = static () => InLevel_UIEventHandler.Current?.MyLevel_ProgressBar?.Value ?? 0f;
        Defer = static a => { if (InLevel_UIEventHandler.Current is { } hud) hud.OnSaveAndLoadAction(_ => a()); };
        ClearDeferredBusy = static () => InLevel_UIEventHandler.Current?.SetTaskActionRunning(false);
    }
}

/// <summary>The HUD buttons the feature guides point at.</summary>
public enum GuideHudButton { CreatureBook, DailyTask, DailyQuest, WorldMap, VictoryChests, Task }

// The one-time feature guides: each introduces a feature the first time its condition holds, keeps a done-flag in
// the guide record, and ends when the player does what it shows.
public sealed partial class GuideManager
{
    public const string RavoviduTipSaveKey = "RavoviduMagic3TipKey", DailyTaskSaveKey = "CustomCall_GuideForOpenChest",
        HasShowDailyQuestTip = "HasShowDailyQuestTipKey", MysteryEggsSaveKey = "MysteryEggsSaveKey",
        OnChallengeOpenWorldMapSaveKey = "OnChallengeOpenWorldMapSaveKey", HarvesterSaveKey = "HarvesterSaveKey";

    public const string RavoviduTipId = "Guide_New_Arrival_10", DailyQuestTipId = "Guide_New_Arrival_16";
    public const int DailyTaskPower = 25, DailyQuestHighestPower = 14, RavoviduTipPower = 3;

    /// <summary>The centres of the five-flower guide's cells; the guided objects are their occupants, in this order.</summary>
    public static Vector2[] FiveInTwoCentres => GuideLayout.Current.FiveInTwoCells;
    /// <summary>The centres of the hope-flower merge guide's three cells.</summary>
    public static Vector2[] HopeFlowerCentres => GuideLayout.Current.HopeFlowerCells;
    /// <summary>The centres of the cells of the two flowers the use guide's flower of hope is dragged onto and beside.</summary>
    public static Vector2 HopeFlowerUseA => GuideLayout.Current.HopeFlowerUseA;
    public static Vector2 HopeFlowerUseB => GuideLayout.Current.HopeFlowerUseB;

    /// <summary>Which HUD guide finger shows now, if any.</summary>
    public GuideHudButton? ShowingButtonFinger { get; private set; }

    /// <summary>The guided objects of the running five-flower or hope-flower guide.</summary>
    public readonly List<DrawnObject> FeatureGuideObjects = new();

    private bool reportedMissingObjects;

    public static bool old_IsUnlockDailyTask => GuidePrefs.GetInt(DailyTaskSaveKey, 0) != 0;
    public static bool old_IsUnlockDailyQuest => GuidePrefs.GetInt(HasShowDailyQuestTip, 0) != 0;

    /// <summary>The second hope-flower guide runs (the season pass and the activity popups hold back while it does).</summary>
    public static bool IsHopFLowerTwoGuide
    {
        get => Instance.HopeFlowerGuide && !Instance.HopeFlowerUseGuide && Instance.IsCurrentHopeFlowerUse;
        set
        {
            // Putting the second phase on (the developer tools) or off (a reset) without running it.
            var g = Instance;
            g.IsCurrentHopeFlowerUse = value;
            if (value) { g.HopeFlowerGuide = true; g.HopeFlowerUseGuide = false; }
        }
    }

    public bool IsDailyQuestUnlock =>
        DailyQuestTipGuide || GuideRavoviduPower.HighestPower() >= DailyQuestHighestPower && old_IsUnlockDailyQuest;

    /// <summary>A new place: no feature guide is on screen any more, so nothing waits for one to end.</summary>
    public void OnSceneChange()
    {
        isGuideStart = false;
        ShowingButtonFinger = null;
        if (IsCurrentFiveInTwo && !FiveInTwoHomeGuide || IsCurrentHopeFlower && !HopeFlowerGuide || IsCurrentHopeFlowerUse && !HopeFlowerUseGuide)
        {
            // The guided objects stay behind on the old board: the guide starts again at its next trigger.
            IsCurrentFiveInTwo = IsCurrentHopeFlower = IsCurrentHopeFlowerUse = false;
            FiveInTwoMetaCells.Clear();
            FeatureGuideObjects.Clear();
            Game.CampAutonomyOn = true;
        }
    }

    /// <summary>A level or the camp is ready: the world-map step and the board's feature guides may start.</summary>
    public void FeatureGuidesAtLevelReady()
    {
        TryDoWorldMapGuide();
        ShowFiveInTwoGuide(false);
        ShowHopeFlowerGuide(false);
    }

    // ------------------------------------------------------------------ creature book

    /// <summary>The creature-book tip, once the camp's creature power is above 3.</summary>
    public void ShowRavoviduTip()
    {
        RavoviduTipRequests++;
        if (LeadsTheHud) return;    // asked again at the next change of power
        if (RavoviduTipGuide || GuidePlace.InChallengeArea() || GuidePrefs.GetInt(RavoviduTipSaveKey, 0) != 0) return;
        if (!View.HasHudButton(GuideHudButton.CreatureBook)) return;
        isGuideStart = true;
        RavoviduTipGuide = true;
        View.ShowButtonFinger(GuideHudButton.WorldMap, false);
        View.ShowTomeTip(RavoviduTipId, RavoviduTipShown);
    }

    private void RavoviduTipShown()
    {
        var view = View;
        view.RefreshHudButton(GuideHudButton.CreatureBook);
        view.UiMaskOver(GuideHudButton.CreatureBook);
        view.ShowHeadline("Script/Guide_Mayor_Note_Descript_7", null, false);
        ShowButtonFinger(GuideHudButton.CreatureBook);
        view.RaiseButtonPanelsExcept(GuideHudButton.CreatureBook);
    }

    /// <summary>The creature book opens: while its finger shows, the tip ends for good.</summary>
    public void OnRavoviduBookOpened() => EndButtonGuide(GuideHudButton.CreatureBook);

    // ------------------------------------------------------------------ daily tasks and quests

    public void ShowDailyTaskTip() => GuidePlace.Defer(DoDailyTaskTip);

    private void DoDailyTaskTip()
    {
        if (GuidePlace.InWorldMap() || !GuidePlace.InHomeCamp() || DailyTaskTipGuide || old_IsUnlockDailyTask
            || GuideRavoviduPower.CurrentPower() < DailyTaskPower || !View.HasHudButton(GuideHudButton.DailyTask))
        {
            GuidePlace.ClearDeferredBusy();
            return;
        }
        isGuideStart = true;
        DailyTaskTipGuide = true;
        var view = View;
        view.ShowHeadline("Script/Guide_Mayor_Note_Descript_27", null, false);
        ShowButtonFinger(GuideHudButton.DailyTask);
        view.RefreshTaskPip();
        view.ShowButtonFinger(GuideHudButton.WorldMap, false);
        view.UiMaskOver(GuideHudButton.DailyTask);
        view.RaiseButtonPanelsExcept(GuideHudButton.DailyTask);
        GuidePlace.ClearDeferredBusy();
    }

    /// <summary>The daily-task button is pressed: while its finger shows, the tip ends.</summary>
    public void OnDailyTaskButtonPressed() => EndButtonGuide(GuideHudButton.DailyTask);

    public void ShowDailyQuestTip()
    {
        if (!GuidePlace.InHomeArea() || DailyQuestTipGuide || GuideRavoviduPower.HighestPower() < DailyQuestHighestPower
            || old_IsUnlockDailyQuest || !View.HasHudButton(GuideHudButton.DailyQuest))
            return;
        ThinkingAnalyticsCustom.TrackResidentOrder(TA_ResidentOrderType.Unlock, 0);
        View.ShowButtonFinger(GuideHudButton.WorldMap, false);
        isGuideStart = true;
        DailyQuestTipGuide = true;
        View.ShowTomeTip(DailyQuestTipId, () =>
        {
            var view = View;
            ShowButtonFinger(GuideHudButton.DailyQuest);
            view.ShowHeadline("Script/Guide_Mayor_Note_Descript_19", null, false);
            view.RefreshHudButton(GuideHudButton.DailyQuest);
            view.UiMaskOver(GuideHudButton.DailyQuest);
            view.RaiseButtonPanelsExcept(GuideHudButton.DailyQuest);
        });
    }

    /// <summary>The daily-quest screen opens: while its finger shows, the tip ends.</summary>
    public void OnDailyQuestOpened() => EndButtonGuide(GuideHudButton.DailyQuest);

    private void ShowButtonFinger(GuideHudButton button)
    {
        ShowingButtonFinger = button;
        View.ShowButtonFinger(button, true);
    }

    private void EndButtonGuide(GuideHudButton button)
    {
        if (ShowingButtonFinger != button) return;
        ShowingButtonFinger = null;
        isGuideStart = false;
        var view = View;
        view.HideUiMask();
        view.CloseHeadlineTip();
        view.ShowButtonFinger(button, false);
        view.HideButtonPanels();
    }

    // ------------------------------------------------------------------ experience, world map, mystery eggs

    /// <summary>The level bar is full away from home: a tip says to go home and level up.</summary>
    public void ShowExperienceGuide()
    {
        if (GuidePlace.LevelBarFill() < 1f || GuidePlace.InHomeArea() || ExperienceTipGuide) return;
        ExperienceTipGuide = true;
        View.ShowGuideTip("Script/Guide_Mayor_Note_Descript_36", "Script/Guide_Mayor_Note_Descript_37", GuideForTip.SpriteType.ExperienceOverflow);
    }

    /// <summary>Asked whenever creature power or stars are counted and at level ready: the world-map step may start.</summary>
    public void TryDoWorldMapGuide()
    {
        WorldMapGuideRequests++;
        if (m_currentGuideStep != GuideStep.Step15B || !GuideRavoviduPower.WorldMapEnable) return;
        View.EnableWorldMapIcon();
        CurrentGuideStep = GuideStep.Step16;
        GuidePlace.Defer(static () => Instance.DoGuideByStep(GuideStep.Step16, true));
    }

    /// <summary>A tap on a mystery egg: the first time a tip, later the kind's details.</summary>
    public void ShowMysteryEggsGuide(string iconBlueprintName)
    {
        if (GuidePrefs.GetInt(MysteryEggsSaveKey, 0) == 0)
        {
            GuidePrefs.SetInt(MysteryEggsSaveKey, 1);
            View.ShowGuideTip("Script/Guide_Mayor_Note_Descript_38", "Script/Guide_Mayor_Note_Descript_39", GuideForTip.SpriteType.Goods);
            return;
        }
        View.ShowItemDetails(iconBlueprintName);
    }

    // ------------------------------------------------------------------ five flowers

    public void ShowFiveInTwoGuide(bool destroyFog)
    {
        _ = destroyFog;
        GuidePlace.Defer(DoFiveInTwoGuide);
    }

    private void DoFiveInTwoGuide()
    {
        // Queued in a place without a board (the tile game): nothing to guide there; the next level ready asks again.
        if (!GuidePlace.HasBoard()) { GuidePlace.ClearDeferredBusy(); return; }
        bool home = GuidePlace.InHomeArea();
        if (!FiveInTwoHomeGuide && home && IsNewGuideFT)
        {
            FiveInTwoHomeGuide = GuidePlace.FogGone(FogGroupID.C);
            IsNewGuideFT = false;
        }
        if (!GuidePlace.FogGone(FogGroupID.C) || FiveInTwoHomeGuide || !home || IsCurrentFiveInTwo
            || !TryTakeObjects(FiveInTwoCentres, Step6MonsterBlueprintName, "five-flower"))
        {
            GuidePlace.ClearDeferredBusy();
            return;
        }
        var view = View;
        view.DestroyGuideClones();
        IsCurrentFiveInTwo = true;
        Game.CampAutonomyOn = false;
        view.IdleAllCreatures();
        FiveInTwoMetaCells.Clear();
        foreach (var o in FeatureGuideObjects) if (o.m_metaCell is { } c) FiveInTwoMetaCells.Add(c);
        var objs = FeatureGuideObjects;
        view.CameraSwoop(OpeningScripts.RootOf(objs[2]), () =>
        {
            view.ShowBlocker(false);
            view.SetBoardMask(objs, null);
            view.ShowFinger(OpeningScripts.FingerOn(objs[1]), OpeningScripts.FingerOn(objs[2]));
            view.ShowHeadline("Script/Guide_Mayor_Note_Descript_15", "Script/Guide_Mayor_Note_Descript_16", true);
            view.UnlockDrag(objs[1]);
        });
        GuidePlace.ClearDeferredBusy();
    }

    /// <summary>
    /// Takes the occupants of the guide's fixed cells; when one is empty the guide does not start, creatures keep
    /// their autonomy, and that is said once.
    /// </summary>
    private bool TryTakeObjects(IReadOnlyList<Vector2> centres, string kind, string guide)
    {
        FeatureGuideObjects.Clear();
        foreach (var c in centres)
        {
            if (GuidePlace.OccupantAt(c) is not { IsDestroyed: false } o || o.BlueprintName != kind)
            {
                FeatureGuideObjects.Clear();
                Game.CampAutonomyOn = true;
                if (!reportedMissingObjects)
                {
                    reportedMissingObjects = true;
                    View.Note("The " + guide + " guide found no " + kind + " at (" + Number(c) + "); it does not start.");
                }
                return false;
            }
            FeatureGuideObjects.Add(o);
        }
        return true;
    }

    private static string Number(Vector2 v) =>
        v.X.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", " + v.Y.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ hope flower

    /// <summary>
    /// The hope-flower guides after a fog area is lifted or at level ready; when the lifted fog leaves one goal just
    /// short, the HUD calls <see cref="HopeFlowerGuideJoin"/> after its goal feedback instead.
    /// </summary>
    public static Func<bool> FogGoalLacksOne = static () => false;

    public void ShowHopeFlowerGuide(bool isDestroyFog)
    {
        if (isDestroyFog && FogGoalLacksOne()) { HopeFlowerJoinAfterGoal = true; return; }
        HopeFlowerGuideJoin();
    }

    /// <summary>The HUD calls the hope-flower guide once its goal-completion feedback is over.</summary>
    public bool HopeFlowerJoinAfterGoal;

    public void HopeFlowerGuideJoin()
    {
        HopeFlowerJoinAfterGoal = false;
        GuidePlace.Defer(DoHopeFlowerGuide);
    }

    private void DoHopeFlowerGuide()
    {
        if (!GuidePlace.HasBoard()) { GuidePlace.ClearDeferredBusy(); return; }
        var view = View;
        view.ShowBlocker(false);
        bool home = GuidePlace.InHomeArea();
        if (!HopeFlowerGuide && home && IsNewGuideFTHopeFlower)
        {
            HopeFlowerGuide = HopeFlowerUseGuide = GuidePlace.FogGone(FogGroupID.D) || GuidePlace.FogGone(FogGroupID.E);
            IsNewGuideFTHopeFlower = false;
        }
        if (GuidePlace.FogGone(FogGroupID.E) && home)
        {
            if (!HopeFlowerGuide && !IsCurrentHopeFlower)
            {
                if (TryTakeObjects(HopeFlowerCentres, StepHopeFlower5BlueprintName, "hope-flower")) StartHopeFlowerMerge(view);
            }
            else if (!HopeFlowerUseGuide && !IsCurrentHopeFlowerUse) TryStartHopeFlowerUse(view);
        }
        GuidePlace.ClearDeferredBusy();
    }

    private void StartHopeFlowerMerge(IGuideView view)
    {
        view.DestroyGuideClones();
        Game.CampAutonomyOn = false;
        view.IdleAllCreatures();
        IsCurrentHopeFlower = true;
        var objs = FeatureGuideObjects;
        view.UnlockDrag(objs[0]);
        view.CameraGlide(objs[1], () =>
        {
            view.ShowBlocker(false);
            view.SetBoardMask(objs, null);
            view.ShowFinger(OpeningScripts.FingerOn(objs[0]), OpeningScripts.FingerOn(objs[1]));
            view.ShowHeadline("Script/Guide_Mayor_Note_Descript_73", null, false);
            view.HideRecoverButton();
        });
    }

    /// <summary>The cells the hope flower may be used on, from B's lower-left cell.</summary>
    public static Vector2[] HopeFlowerUseCells(Vector2 b) =>
        new[] { b, b + new Vector2(-1, 0), b + new Vector2(-1, 1), b + new Vector2(-2, 1), b + new Vector2(-3, 1) };

    /// <summary>The hope flowers on the board by their lower-left cells (tests set it).</summary>
    public static Func<IReadOnlyList<(DrawnObject Obj, Vector2 Cell)>> HopeFlowersOnBoard = static () => BoardHopeFlowers();

    private static IReadOnlyList<(DrawnObject, Vector2)> BoardHopeFlowers()
    {
        var list = new List<(DrawnObject, Vector2)>();
        if (!Board.Exists || Board.Instance is not { } board) return list;
        foreach (var c in board.AllCells)
            if (c.Occupant is { } o && o.BlueprintName == StepHopeFlowerBlueprintName && o.m_metaCell is { HasCell: true } m
                && ReferenceEquals(m.Anchor, c))
                list.Add((o, new Vector2(c.XIndex, c.YIndex)));
        return list;
    }

    public static Func<DrawnObject, Vector2?> LowerLeftCell = static o => o.m_metaCell is { HasCell: true } c ? new Vector2(c.Anchor.XIndex, c.Anchor.YIndex) : null;

    private void TryStartHopeFlowerUse(IGuideView view)
    {
        if (GuidePlace.OccupantAt(HopeFlowerUseA) is not { IsDestroyed: false } a || GuidePlace.OccupantAt(HopeFlowerUseB) is not { IsDestroyed: false } b
            || LowerLeftCell(b) is not { } bCell)
        {
            if (!reportedMissingObjects)
            {
                reportedMissingObjects = true;
                view.Note("The hope-flower use guide found no objects at its cells; it does not start.");
            }
            return;
        }
        var cells = HopeFlowerUseCells(bCell);
        FeatureGuideObjects.Clear();
        foreach (var (o, cell) in HopeFlowersOnBoard())
        {
            if (Array.IndexOf(cells, cell) < 0) continue;
            FeatureGuideObjects.Add(o);
            break;
        }
        if (FeatureGuideObjects.Count == 0) return;     // no hope flower yet: the next one added starts it
        FeatureGuideObjects.Add(a);
        FeatureGuideObjects.Add(b);
        IsCurrentHopeFlowerUse = true;
        Game.CampAutonomyOn = false;
        view.ShowBlocker(false);
        var objs = FeatureGuideObjects;
        view.UnlockDrag(objs[0]);
        view.CameraGlide(objs[1], () =>
        {
            view.ShowBlocker(false);
            view.SetBoardMask(null, cells);
            view.ShowFinger(OpeningScripts.FingerOn(objs[0]), OpeningScripts.FingerOn(objs[1]));
            view.ShowHeadline("Script/Guide_Mayor_Note_Descript_78", "Script/Guide_Mayor_Note_Descript_74", true);
            view.HideRecoverButton();
        });
    }

    /// <summary>
    /// An object added to the board: a flower of hope after the first phase may start the second. The first phase's
    /// own flower joins the board inside the merge that makes it, before that merge ends the phase, so whether the
    /// second is due is asked when the HUD's queue runs it, at a frame's end.
    /// </summary>
    public void OnObjectAdded(string blueprint)
    {
        if (blueprint == StepHopeFlowerBlueprintName && !HopeFlowerUseGuide) GuidePlace.Defer(DoHopeFlowerUseIfDue);
    }

    private void DoHopeFlowerUseIfDue()
    {
        if (HopeFlowerGuide && !HopeFlowerUseGuide) DoHopeFlowerGuide();
        else GuidePlace.ClearDeferredBusy();
    }

    // ------------------------------------------------------------------ after every merge

    /// <summary>After every merge: a running five-flower or hope-flower guide ends when its result is made.</summary>
    public void CompleteTriggerGuide(DrawnObject? mainNewObject)
    {
        if (mainNewObject is null) return;
        CompleteTriggerGuide(mainNewObject.BlueprintName);
    }

    public void CompleteTriggerGuide(string blueprint)
    {
        var view = View;
        if (!FiveInTwoHomeGuide && IsCurrentFiveInTwo && GuidePlace.FogGone(FogGroupID.C) && blueprint == Step6MonsterMatchOverName)
        {
            EndFeatureGuide(view);
            FiveInTwoHomeGuide = true;
            Game.CampAutonomyOn = true;
        }
        if (!GuidePlace.FogGone(FogGroupID.E) || !GuidePlace.InHomeArea()) return;
        if (!HopeFlowerGuide && IsCurrentHopeFlower && blueprint == StepHopeFlowerBlueprintName)
        {
            EndFeatureGuide(view);
            HopeFlowerGuide = true;
            view.ShowBlocker(true);
            return;
        }
        if (!HopeFlowerUseGuide && IsCurrentHopeFlowerUse && blueprint == StepHopeFlowerUseBlueprintName)
        {
            EndFeatureGuide(view);
            HopeFlowerUseGuide = true;
            Game.CampAutonomyOn = true;
        }
    }

    private static void EndFeatureGuide(IGuideView view)
    {
        view.HideArrowAndFinger();
        view.CloseBoardMask();
        view.CloseHeadlineTip();
    }
}
