using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The opening guide: its current step, the scripts the steps run, the results and signals that move it on, and the
/// gates the rest of the game reads. It has no per-frame work; it moves only when something reports to it or when a
/// level becomes ready.
/// </summary>
public sealed partial class GuideManager
{
    public const string k_prefsCurrentGuideStep = "currentGuideStep";
    public const string k_firstWinLevelId = LevelDataManager.LevelIDThatRewardsUnlockOn;

    // The blueprints the steps wait for and point at (the layout's, so our camp's kinds stand in for them).
    public static string Step2MonsterMatchOverName => GuideLayout.Current.Step2MonsterMatchOverName;
    public static string Step2MonsterBlueprintName => GuideLayout.Current.Step2MonsterBlueprintName;
    public static string Step5BNestName => GuideLayout.Current.Step5BNestName;
    public static string Step5CMonsterMatchOverName => GuideLayout.Current.Step5CMonsterMatchOverName;
    public static string Step5CMonsterBlueprintName => GuideLayout.Current.Step5CMonsterBlueprintName;
    public static string Step5EBlueprintName => GuideLayout.Current.Step5EBlueprintName;
    public static string Step5FBlueprintName => GuideLayout.Current.Step5FBlueprintName;
    public static string Step6MonsterMatchOverName => GuideLayout.Current.Step6MonsterMatchOverName;
    public static string Step6MonsterBlueprintName => GuideLayout.Current.Step6MonsterBlueprintName;
    public static string Step14ALootOrb => GuideLayout.Current.Step14ALootOrb;
    public static string Step7MonsterMatchOverName => GuideLayout.Current.Step7MonsterMatchOverName;
    public static string Step7MonsterBlueprintName => GuideLayout.Current.Step7MonsterBlueprintName;
    public static string Step15ChestBlueprintName => GuideLayout.Current.Step15ChestBlueprintName;
    public static string Step9OrbBlueprintName => GuideLayout.Current.Step9OrbBlueprintName;
    public static string StepHopeFlower5BlueprintName => GuideLayout.Current.StepHopeFlower5BlueprintName;
    public static string StepHopeFlowerBlueprintName => GuideLayout.Current.StepHopeFlowerBlueprintName;
    public static string StepHopeFlowerUseBlueprintName => GuideLayout.Current.StepHopeFlowerUseBlueprintName;

    /// <summary>Objects landed during the skeleton and bones steps (the step scripts count them).</summary>
    public static int Step5EObjNum;

    public static GuideManager Instance { get; private set; } = new();

    private GuideStep m_currentGuideStep = GuideStep.Step1;

    /// <summary>A UI mask is up, or the challenge timer tip waits for its click; the level does not simulate then.</summary>
    public bool IsGuidePause;

    /// <summary>The flower the level's first merge made; the keyhole step points from it.</summary>
    public DrawnObject? Step19Obj;

    // The feature guides' running state.
    public bool IsCurrentFiveInTwo, IsCurrentHopeFlower, IsCurrentHopeFlowerUse;
    public readonly List<MetaCell> FiveInTwoMetaCells = new();

    // The one-time tips and feature guides, saved with the player data.
    public bool RavoviduTipGuide, DailyTaskTipGuide, DailyQuestTipGuide, ExperienceTipGuide, FiveInTwoHomeGuide,
        HopeFlowerGuide, HopeFlowerUseGuide, IsNewGuideFT, IsNewGuideFTHopeFlower, HasUnionTipsGuide;
    public int DailyQuestTipTimes = 1;

    /// <summary>The steps whose scripts were asked for this run, in order.</summary>
    public readonly List<GuideStep> StepsRun = new();

    /// <summary>How often the tortoise tip was asked for.</summary>
    public int RavoviduTipRequests;

    /// <summary>How often the star tally asked whether the world-map step should start.</summary>
    public int WorldMapStepChecks;

    /// <summary>
    /// The script of each step, by step number; a step without one does nothing when it runs. The argument is true
    /// when the step is entered on a resume (level ready, a feature restarting it) rather than as a continuation.
    /// </summary>
    public static readonly Action<bool>?[] Scripts = new Action<bool>?[(int)GuideStep.StepNone + 1];

    /// <summary>The tips, finger, masks and HUD parts the guide drives; nothing is shown until they exist.</summary>
    public static IGuideView View = new NoGuideView();

    /// <summary>Whether the first level has ever been won (the guide ends for good then).</summary>
    public static Func<bool> FirstLevelEverCompleted = () => LevelDataManager.FirstLevelEverCompleted;

    // ------------------------------------------------------------------ the step

    /// <summary>
    /// The current step. Setting it never runs a script; the first time a step is reached on this device it is
    /// reported as complete, reaching it again (a reload in mid-guide, a step set backwards) as an exception.
    /// </summary>
    public GuideStep CurrentGuideStep
    {
        get => m_currentGuideStep;
        set
        {
            m_currentGuideStep = value;
            StepWasSet = true;
            // The bones' merge gives exactly two sprouts beside its own while the bones step lasts.
            MatchRecipe.GuideForcesTwoChanceDrops = value == GuideStep.Step5F;
            int v = (int)value;
            int highest = GuidePrefs.GetInt(k_prefsCurrentGuideStep, -1);
            if (highest < v)
            {
                GuideAnalytics.CompleteGuide(v);
                GuidePrefs.SetInt(k_prefsCurrentGuideStep, v);
            }
            else if (v <= (int)GuideStep.Step23) GuideAnalytics.CompleteGuideException(v);
        }
    }

    /// <summary>A new player's guide: the first step, which is never reported.</summary>
    internal void StartAtFirstStep()
    {
        m_currentGuideStep = GuideStep.Step1;
        StepWasSet = true;
    }

    /// <summary>The step has been set this run (by a loaded record or by play), not only started at <see cref="GuideStep.Step1"/>.</summary>
    public bool StepWasSet { get; private set; }

    /// <summary>The current step under the name the player data reads and writes.</summary>
    public GuideStep currentStep
    {
        get => CurrentGuideStep;
        set => CurrentGuideStep = value;
    }

    // ------------------------------------------------------------------ gates

    public bool IsStepFinish => m_currentGuideStep > GuideStep.Step23;
    public bool IsForceStepComplete => m_currentGuideStep > GuideStep.Step15;
    public bool IsInWorldMapStep => m_currentGuideStep is GuideStep.Step16 or GuideStep.Step16A;

    /// <summary>
    /// The first level's guided run, from its intro to the keyhole: its steps follow one another with camera moves
    /// between them, when neither mask nor tip is up, so a popup opening by itself would land over the next step.
    /// </summary>
    public bool InFirstLevelGuidedRun => m_currentGuideStep is >= GuideStep.Step17 and <= GuideStep.Step19
        && Game.CurrentLevel is { IsAHomeArea: false };
    public bool IsWorldMapStepComplete => m_currentGuideStep > GuideStep.Step16A;

    /// <summary>
    /// The camp's opening guide between the daily chest and the first level, where its steps point with no mask up:
    /// from the chest, whose flowers finish the sprout task, to the new task's popup (the two tasks side by side) that
    /// moves it on; then the world map's step, its finger on the HUD's world map button. A popup opening by itself
    /// there (the season's screen, a sale, the day's gifts) would land over the flowers as they come or over the
    /// button the finger shows, so they wait for the guide.
    /// </summary>
    public bool InCampGuidedBeat => m_currentGuideStep is GuideStep.Step15A or GuideStep.Step16 or GuideStep.Step16A
        && Game.CurrentLevel is { IsAHomeArea: true };

    /// <summary>The step moves on only when a merge makes one named kind, so its merges roll no chance outputs.</summary>
    public bool MergeWaitsForItsOutput => m_currentGuideStep is GuideStep.Step2 or GuideStep.Step5C or GuideStep.Step6 or GuideStep.Step8
        or GuideStep.Step10 or GuideStep.Step18;

    /// <summary>
    /// The camp's last forced steps lead the player through the HUD (the creature's tip, the side quest, the shop, the
    /// daily chest): a feature guide's own mask over a HUD button waits until they are over.
    /// </summary>
    public bool LeadsTheHud => m_currentGuideStep is >= GuideStep.Step11 and <= GuideStep.Step15;

    /// <summary>A creature dropped on an action target does not act on it while the player is to heal land.</summary>
    public bool CanHarvestInGuide => m_currentGuideStep != GuideStep.Step9;

    // ------------------------------------------------------------------ running steps

    public void DoGuideByStep(GuideStep guideStep, bool isReStart) => DoGuideStep(guideStep, isReStart);

    /// <summary>Moves on to the next step and runs its script as a continuation.</summary>
    public void DoNextGuide()
    {
        CurrentGuideStep = m_currentGuideStep + 1;
        DoGuideStep(m_currentGuideStep, false);
    }

    /// <summary>Runs the script of a step; once the first level has been won the guide is over wherever it stood.</summary>
    public void DoGuideStep(GuideStep guideStep, bool isStartStep)
    {
        StepsRun.Add(guideStep);
        bool overridden = false;
        if (m_currentGuideStep != GuideStep.StepNone && FirstLevelEverCompleted())
        {
            CurrentGuideStep = GuideStep.StepNone;
            guideStep = GuideStep.StepNone;
            overridden = true;
        }
        else if (guideStep == GuideStep.StepNone || m_currentGuideStep == GuideStep.StepNone)
        {
            guideStep = GuideStep.StepNone;     // a finished guide runs nothing
            overridden = true;
        }
        Game.CampAutonomyOn = overridden || guideStep > GuideStep.Step10;

        int n = (int)guideStep;
        if (guideStep == GuideStep.Step15A)
        {
            CurrentGuideStep = GuideStep.Step15B;
            return;
        }
        if (guideStep is GuideStep.Step15B or >= GuideStep.Step20B and <= GuideStep.Step22A or GuideStep.StepNone) return;
        if (n < 0 || n >= Scripts.Length) return;
        try { Scripts[n]?.Invoke(isStartStep); }
        catch (Exception e) { GuiManager.ErrorMessage("The guide step " + guideStep + " failed to run: " + e.Message); }
    }

    private void SetAndRun(GuideStep step)
    {
        CurrentGuideStep = step;
        DoGuideStep(step, false);
    }

    // ------------------------------------------------------------------ reports

    /// <summary>
    /// A report to the guide: a step signal (no object, the step being completed) from the feature a step waits
    /// for, or a result (the object produced, <see cref="GuideStep.StepNone"/>) from merges, drops, healing and harvests.
    /// </summary>
    public void CompleteGuideStep(DrawnObject? mainNewObject, GuideStep guideStep)
    {
        // The level's first flower merge is kept: the keyhole step points from it.
        if (mainNewObject is not null && guideStep == GuideStep.StepNone && m_currentGuideStep == GuideStep.Step18
            && mainNewObject.BlueprintName == Step6MonsterMatchOverName) Step19Obj = mainNewObject;
        CompleteGuideStep(mainNewObject?.BlueprintName, guideStep);
    }

    public void CompleteGuideStep(string? blueprint, GuideStep guideStep)
    {
        var step = m_currentGuideStep;
        if (step == GuideStep.StepNone) return;
        if (guideStep == step) Signal(step);
        if (guideStep != GuideStep.StepNone || blueprint is null) return;
        Result(step, blueprint);
    }

    private void Signal(GuideStep step)
    {
        var view = View;
        switch (step)
        {
            case GuideStep.Step14A:
                DoGuideStep(GuideStep.Step14A, true);
                break;
            case GuideStep.Step15:
                CurrentGuideStep = GuideStep.Step15A;
                view.ApplyHudReveal();
                view.HideArrowAndFinger();
                view.HideButtonPanels();
                break;
            case GuideStep.Step17A:
                SetAndRun(GuideStep.Step18);
                break;
            case GuideStep.Step19:
                view.HideArrowAndFinger();
                view.CloseHeadlineTip();
                view.CloseBoardMask();
                CurrentGuideStep = GuideStep.Step19A;
                break;
            case GuideStep.Step19A:
                // The take-home menu has closed: the victory chest it gave is next.
                SetAndRun(GuideStep.Step20);
                break;
            case GuideStep.Step20:
                view.HideChestFinger();
                view.CloseHeadlineTip();
                view.HideUiMask();
                // The panels raised over every button but the chests' go with the step: the next one leaves its own
                // button free, which a panel still raised from here would cover.
                view.HideButtonPanels();
                CurrentGuideStep = GuideStep.Step20A;
                break;
            case GuideStep.Step20A:
                // The task button was pressed: its finger goes with the step.
                view.ShowHudPart(GuideHudPart.TaskGuideFinger, false);
                view.CloseHeadlineTip();
                view.HideUiMask();
                CurrentGuideStep = GuideStep.Step20B;
                view.HideButtonPanels();
                break;
            case GuideStep.Step20B:
                view.FollowKeyObject("Script/Level_Tips_Find_It");
                CurrentGuideStep = GuideStep.Step22A;   // the steps between are never entered
                break;
            case GuideStep.Step23:
                CurrentGuideStep = GuideStep.StepNone;
                break;
        }
    }

    private void Result(GuideStep step, string blueprint)
    {
        var view = View;
        switch (step)
        {
            case GuideStep.Step2 when blueprint == Step2MonsterMatchOverName:
                CloseAll(view, blocker: true);
                CurrentGuideStep = GuideStep.Step3;     // runs once the power icon has flown
                view.ApplyHudReveal();
                break;
            case GuideStep.Step5C when blueprint == Step5CMonsterMatchOverName:
                CloseAll(view, blocker: true);
                CurrentGuideStep = GuideStep.Step5D;
                break;
            case GuideStep.Step6 when blueprint == Step6MonsterMatchOverName:
                CloseAll(view, blocker: false);
                SetAndRun(GuideStep.Step7);
                break;
            case GuideStep.Step8 when blueprint == Step6MonsterMatchOverName:
                view.HideArrowAndFinger();
                view.CloseHeadlineTip();
                view.ShowBlocker(true);
                view.CloseBoardMask();
                SetAndRun(GuideStep.Step9);
                break;
            case GuideStep.Step9 when blueprint == Step7MonsterBlueprintName && AnotherCrimsonIsStillDead():
                view.ShowBlocker(false);
                SetAndRun(GuideStep.Step10);
                break;
            case GuideStep.Step10 when blueprint == Step7MonsterBlueprintName:
                DoGuideStep(GuideStep.Step10, true);    // the last egg's land has healed: now the merge can be shown
                break;
            case GuideStep.Step10 when blueprint == Step7MonsterMatchOverName:
                CloseAll(view, blocker: true);
                CurrentGuideStep = GuideStep.Step11;
                break;
            case GuideStep.Step18 when blueprint == Step6MonsterMatchOverName:
                CloseAll(view, blocker: false);
                SetAndRun(GuideStep.Step19);
                break;
        }
    }

    private static void CloseAll(IGuideView view, bool blocker)
    {
        view.CloseHeadlineTip();
        view.HideArrowAndFinger();
        view.CloseBoardMask();
        if (blocker) view.ShowBlocker(true);
    }

    /// <summary>Whether some dead cell still holds a crimson creature (the healing step wants a second one).</summary>
    public static Func<bool> AnotherCrimsonIsStillDead = () => DeadCellsHolding(Step7MonsterBlueprintName, 0) is { Count: > 0 };

    /// <summary>
    /// Called when the creature-power icons of a merge reach the HUD. A step that waits for them runs now: after a
    /// camera swoop to the kept fog position when there is one, at once when there is none.
    /// </summary>
    public void PowerIconArrived(Vector3 keptFogPosition)
    {
        bool kept = keptFogPosition.Length() > 1e-5f;
        switch (m_currentGuideStep)
        {
            case GuideStep.Step3:
            case GuideStep.Step5D:
                if (kept) CameraManager.Instance?.SwoopTo(keptFogPosition.X, keptFogPosition.Y, true);
                View.ShowBlocker(false);
                DoGuideByStep(m_currentGuideStep, false);
                break;
            case GuideStep.Step11:
                View.ShowBlocker(false);
                DoGuideByStep(GuideStep.Step11, false);
                break;
        }
    }

    // ------------------------------------------------------------------ drag and heal gates

    /// <summary>The drag target is checked against the guide: at a guided merge only the guided object may move.</summary>
    public bool isGuideMatch
    {
        get
        {
            if (IsCurrentFiveInTwo && !FiveInTwoHomeGuide || IsCurrentHopeFlower && !HopeFlowerGuide) return true;
            bool guidedStep = m_currentGuideStep is GuideStep.Step2 or GuideStep.Step5C or GuideStep.Step5F or GuideStep.Step6
                or GuideStep.Step10 or GuideStep.Step18;
            if (HopeFlowerUseGuide) return guidedStep;
            return guidedStep || IsCurrentHopeFlowerUse;
        }
    }

    /// <summary>Whether the dragged object (first occupant of its own cell) may take the target cell now.</summary>
    public bool CanMatchInGuideStep(MetaCell newTargetCell, MetaCell cell) =>
        CanMatchInGuideStep(newTargetCell.Occupant?.BlueprintName, cell.Occupant?.BlueprintName,
            FiveInTwoMetaCells.Contains(cell), GuideMaskCells(cell));

    /// <summary>Whether the board mask's holes over cells show the cell's anchor (the hope-flower use guide's gate).</summary>
    public static Func<MetaCell, bool> GuideMaskCells = static cell => MaskShowsAnchor(cell);

    private static bool MaskShowsAnchor(MetaCell cell) =>
        cell.HasCell && GuideMask.HolesOverCells && GuideMask.ShowCellsOnMask.Contains(cell.Anchor);

    public bool CanMatchInGuideStep(string? dragged, string? targetOccupant, bool targetIsFiveInTwoCell, bool targetShownByMask)
    {
        var step = m_currentGuideStep;
        if (step == GuideStep.Step2 && dragged == Step2MonsterBlueprintName) return true;
        if (step == GuideStep.Step5C && dragged == Step5CMonsterBlueprintName) return true;
        if (step == GuideStep.Step5F && dragged == Step5FBlueprintName) return true;
        if (step == GuideStep.Step6 && dragged == Step6MonsterBlueprintName) return true;
        if (step == GuideStep.Step10 && dragged == Step7MonsterBlueprintName) return true;
        if (step == GuideStep.Step18 && dragged == Step6MonsterBlueprintName) return true;
        if (IsCurrentFiveInTwo && !FiveInTwoHomeGuide && targetIsFiveInTwoCell && dragged == Step6MonsterBlueprintName) return true;
        if (IsCurrentHopeFlower && !HopeFlowerGuide && dragged == StepHopeFlower5BlueprintName) return true;
        if (IsCurrentHopeFlowerUse && !HopeFlowerUseGuide && targetOccupant == Step6MonsterMatchOverName && targetShownByMask
            && dragged == StepHopeFlowerBlueprintName) return true;
        return false;
    }

    /// <summary>The only cells the keyhole step's flower may be dropped on, by their centres in the level.</summary>
    public static Vector2[] Step19Cells => GuideLayout.Current.Step19Cells;

    public bool IsStep19CanOccuantCell(MetaCell cell) => cell.HasCell && IsStep19CanOccuantCell(cell.Anchor);

    /// <summary>Whether the cell is one of the keyhole path's: each of the layout's points is resolved to the cell it lies in.</summary>
    public static bool IsStep19CanOccuantCell(Cell cell)
    {
        if (!Board.Exists || Board.Instance is not { } board) return false;
        foreach (var p in Step19Cells)
            if (ReferenceEquals(board.GetCell(p), cell)) return true;
        return false;
    }

    /// <summary>The same test for a cell given by its centre.</summary>
    public static bool IsStep19CanOccuantCell(Vector2 centre) =>
        Board.Exists && Board.Instance?.GetCell(centre) is { } cell && IsStep19CanOccuantCell(cell);

    /// <summary>
    /// Whether a drag may take <paramref name="target"/> as its new cell. At a guided merge the gate is the dragged
    /// object's kind: any object of the step's kind may take a cell where it merges (and its own cell, to go back),
    /// nothing else; at the keyhole step only the four keyhole cells; otherwise any cell.
    /// </summary>
    public bool AcceptsDragTarget(DrawnObject dragged, MetaCell target)
    {
        if (m_currentGuideStep == GuideStep.StepNone && !IsCurrentFiveInTwo && !IsCurrentHopeFlower && !IsCurrentHopeFlowerUse) return true;
        if (isGuideMatch)
        {
            bool kind = dragged.m_metaCell is { HasCell: true } own
                ? CanMatchInGuideStep(own.Occupant?.BlueprintName ?? dragged.BlueprintName, target.Occupant?.BlueprintName,
                    FiveInTwoMetaCells.Contains(target), GuideMaskCells(target))
                : CanMatchInGuideStep(dragged.BlueprintName, target.Occupant?.BlueprintName, FiveInTwoMetaCells.Contains(target), GuideMaskCells(target));
            return kind && (IsOwnCell(dragged, target) || TargetCanMatch(dragged, target));
        }
        if (m_currentGuideStep == GuideStep.Step19) return IsStep19CanOccuantCell(target);
        return true;
    }

    private static bool IsOwnCell(DrawnObject dragged, MetaCell target) =>
        dragged.m_metaCell is { HasCell: true } own && own.m_xCellIndexLowerLeft == target.m_xCellIndexLowerLeft
        && own.m_yCellIndexLowerLeft == target.m_yCellIndexLowerLeft && own.m_widthInCells == target.m_widthInCells && own.m_heightInCells == target.m_heightInCells;

    /// <summary>Whether the dragged object would merge where it is dropped (the board's own test).</summary>
    public static Func<DrawnObject, MetaCell, bool> TargetCanMatch = static (dragged, target) => dragged.WouldMatchAt(target);

    /// <summary>
    /// The dead cells life particles must heal at this step, or none (they choose the nearest then): at the healing
    /// step every cell holding a crimson creature but the layout's first few, at the legacy step the cells of one hit point.
    /// The merge of the healed creatures comes up once the first has healed, while the essence's life still flies:
    /// until the others stand on open land too, it goes to them (elsewhere it would leave the merge waiting for good).
    /// </summary>
    public List<Cell>? UnLockItem()
    {
        return m_currentGuideStep switch
        {
            GuideStep.Step9 => DeadCellsHolding(Step7MonsterBlueprintName, GuideLayout.Current.Step9HealSkip),
            GuideStep.Step10 => DeadCellsHolding(Step7MonsterBlueprintName, 0) is { Count: > 0 } stillDead ? stillDead : null,
            GuideStep.Step13 => DeadCellsOfOneHitPoint(),
            _ => null,
        };
    }

    /// <summary>The dead cells whose occupant is of the blueprint, without the first <paramref name="skip"/> of them; none when no dead cell holds one.</summary>
    public static List<Cell>? DeadCellsHolding(string blueprint, int skip)
    {
        if (!Board.Exists || Board.Instance is not { } board) return null;
        List<Cell>? list = null;
        bool any = false;
        int skipped = 0;
        foreach (var c in board.DeadCells)
        {
            if (c.Occupant?.BlueprintName != blueprint) continue;
            any = true;
            if (skipped < skip) { skipped++; continue; }
            (list ??= new List<Cell>()).Add(c);
        }
        return any ? list ?? new List<Cell>() : null;
    }

    private static List<Cell>? DeadCellsOfOneHitPoint()
    {
        if (!Board.Exists || Board.Instance is not { } board) return null;
        var list = new List<Cell>();
        foreach (var c in board.DeadCells) if (c.DeathComponent is { } d && d.m_maxHP == 1f) list.Add(c);
        return list;
    }

    // ------------------------------------------------------------------ other entry points

    /// <summary>Back to the first step (the developers' progress reset).</summary>
    public void ResetGuide()
    {
        RavoviduTipGuide = DailyTaskTipGuide = DailyQuestTipGuide = ExperienceTipGuide = false;
        CurrentGuideStep = GuideStep.Step1;
        View.ApplyHudReveal();
    }

    /// <summary>The cloud-save screens tell the guide they show; nothing changes.</summary>
    public void CloudSaveChangeGuide(bool show, bool cloudLoading) { _ = show; _ = cloudLoading; }

    /// <summary>Asked after every star tally whether to start the world-map step.</summary>
    public void TryStartWorldMapStep()
    {
        WorldMapStepChecks++;
        TryDoWorldMapGuide();
    }

    public static void ResetForTests()
    {
        Instance = new GuideManager();
        Array.Clear(Scripts);
        GuideLayout.Current = GuideLayout.Defaults;
        View = new NoGuideView();
        FirstLevelEverCompleted = () => LevelDataManager.FirstLevelEverCompleted;
        AnotherCrimsonIsStillDead = () => DeadCellsHolding(Step7MonsterBlueprintName, 0) is { Count: > 0 };
        GuideMaskCells = static cell => MaskShowsAnchor(cell);
        TargetCanMatch = static (dragged, target) => dragged.WouldMatchAt(target);
        Step5EObjNum = 0;
        OpeningLandings.ResetForTests();
        OpeningLevelScripts.ResetForTests();
        GuidePlace.ResetForTests();
        GuidePointers.ResetForTests();
        ShowTipById = static id => TomeTip.ShowGameTip(id);
        FogGoalLacksOne = static () => false;
        HopeFlowersOnBoard = static () => BoardHopeFlowers();
        LowerLeftCell = static o => o.m_metaCell is { HasCell: true } c ? new Vector2(c.Anchor.XIndex, c.Anchor.YIndex) : null;
    }

    internal static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What the guide shows and hides; the guide's tips, finger, masks and HUD reveal implement it.</summary>
public partial interface IGuideView
{
    void CloseHeadlineTip() { }
    void HideArrowAndFinger() { }
    void CloseBoardMask() { }
    void HideUiMask() { }
    void ShowBlocker(bool on) { _ = on; }
    void HideButtonPanels() { }
    void HideChestFinger() { }
    void ApplyHudReveal() { }
    /// <summary>The camera follows the level's key object, which gets a tap arrow with the term's text.</summary>
    void FollowKeyObject(string term) { _ = term; }

    /// <summary>The head-line tip: a top and a bottom text (terms; none leaves that band empty).</summary>
    void ShowHeadline(string? topTerm, string? bottomTerm, bool animateBottom) { _ = topTerm; _ = bottomTerm; _ = animateBottom; }
    void HideRecoverButton() { }
    /// <summary>The board mask: holes over the objects and over the cells (grid indexes), the rest locked.</summary>
    void SetBoardMask(IReadOnlyList<DrawnObject>? objects, IReadOnlyList<System.Numerics.Vector2>? cells) { _ = objects; _ = cells; }
    /// <summary>A hole over a fog area's sprites; false when the board has no such area.</summary>
    bool MaskFogArea(string area, float resize, bool upward) { _ = area; _ = resize; _ = upward; return false; }
    /// <summary>The finger moves from one world point to another, again and again.</summary>
    void ShowFinger(System.Numerics.Vector2 from, System.Numerics.Vector2 to) { _ = from; _ = to; }
    /// <summary>The arrow moves from one world point to another at an angle, again and again.</summary>
    void ShowArrow(System.Numerics.Vector2 from, System.Numerics.Vector2 to, float angle) { _ = from; _ = to; _ = angle; }
    void UnlockDrag(DrawnObject o) { _ = o; }
    void UnlockTap(DrawnObject o) { _ = o; }
    void RevertUnlocked() { }
    /// <summary>A tome tip by id; its completion action runs when the player finishes it.</summary>
    void ShowTomeTip(string id, Action? onComplete) { _ = id; _ = onComplete; }
    /// <summary>The new creature's introduction, stacked; the action runs when it closes.</summary>
    void ShowCreatureIntro(string blueprint, Action onClose) { _ = blueprint; _ = onClose; }
    void ShowNamingPopup(Action onComplete) { _ = onComplete; }
    void HideNamingPopup() { }
    void ShowTaskHint(Goal goal) { _ = goal; }
    /// <summary>The opening flight: the camera jumps to the start at a zoom, then flies to the end while it zooms.</summary>
    void CameraFlight(System.Numerics.Vector2 start, System.Numerics.Vector2 end, float startSize, float endSize, Action onEnd) { _ = start; _ = end; _ = startSize; _ = endSize; _ = onEnd; }
    void CameraSwoop(System.Numerics.Vector2 to, Action? onEnd) { _ = to; _ = onEnd; }
    void CameraGlide(DrawnObject target, Action onEnd) { _ = target; _ = onEnd; }
    /// <summary>The shop step: the finger on the shop button, the UI mask around it, every other button covered.</summary>
    void ShowShopGuide() { }
    void RaiseAllButtonPanels() { }
    void SetGuideCameraDepthZero() { }
    void RefreshTaskPip() { }
    /// <summary>Whether the HUD has the button (a feature not built has none, and its guide does not start).</summary>
    bool HasHudButton(GuideHudButton button) { _ = button; return false; }
    /// <summary>The guide finger over a HUD button, shown or hidden.</summary>
    void ShowButtonFinger(GuideHudButton button, bool on) { _ = button; _ = on; }
    /// <summary>The button follows its own show rule again.</summary>
    void RefreshHudButton(GuideHudButton button) { _ = button; }
    /// <summary>The UI mask around one HUD button.</summary>
    void UiMaskOver(GuideHudButton button) { _ = button; }
    /// <summary>The guide's button panels over every HUD button but one: a tap there shows a notice.</summary>
    void RaiseButtonPanelsExcept(GuideHudButton button) { _ = button; }
    void ShowGuideTip(string titleTerm, string contentTerm, GuideForTip.SpriteType picture) { _ = titleTerm; _ = contentTerm; _ = picture; }
    void ShowItemDetails(string blueprint) { _ = blueprint; }
    void EnableWorldMapIcon() { }
    void DestroyGuideClones() { }
    void IdleAllCreatures() { }
    /// <summary>Something the guide needs is not there (said once per step).</summary>
    void Report(string message) => GuiManager.ErrorMessage(message);
    /// <summary>A feature guide that does not fit this camp stays away (said once a run, in the log only).</summary>
    void Note(string message) => EngineLog.Info("[Guide] " + message);
}

/// <summary>Nothing of the guide is on screen yet.</summary>
public sealed class NoGuideView : IGuideView;

/// <summary>The guide's analytics: a step reached for the first time on this device, or reached again.</summary>
public static class GuideAnalytics
{
    public const string CompleteEvent = "new_guide_complete", ExceptionEvent = "new_guide_exception", StepKey = "guide_step";

    public static void CompleteGuide(int step) => ThinkingAnalyticsCustom.CompleteGuide(step);
    public static void CompleteGuideException(int step) => ThinkingAnalyticsCustom.CompleteGuideException(step);
}

/// <summary>The preferences the guide keeps on this device; without open preferences every key reads as absent.</summary>
internal static class GuidePrefs
{
    public static int GetInt(string key, int def)
    {
        if (!Engine.IsRunning) return def;
        try { return Preferences.GetInt(key, def); }
        catch (InvalidOperationException) { return def; }
    }

    public static void SetInt(string key, int v)
    {
        if (!Engine.IsRunning) return;
        try { Preferences.SetInt(key, v); }
        catch (InvalidOperationException) { }
    }
}
