using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The lockable area of one fog group: the label standing over its fogged squares (goal text, count, icons, an
/// optional meter), the fog pieces it still covers and its neighbouring areas. Once opened it clears its pieces one
/// per heal tick; the squares underneath load their ground at once and their objects when the piece's animation
/// ends, and when the last piece is gone the area leaves the fog map and reports the opening.
/// </summary>
public sealed partial class Component_FogArea : Component
{
    public const float k_fogVerticalNudge = 0.4f;
    public const float k_homeHealDelay = 0.1f, k_levelHealDelay = 0.05f;
    public const float k_pieceGrowTime = 0.25f, k_pieceShrinkTime = 0.25f;
    public const float k_meterOffset = -1.3f;
    public const float k_infoIconShiftPerChar = 0.1f;
    public const int k_maxMeterLabelWidth = 416;
    public const string MeterTemplate = "Vitr_InWorld_ProgressMeter_Fog";
    public const string BanknoteMeterTemplate = "Vitr_InWorld_ProgressMeter_BanknoteFog";
    public const string ClearParticle = "ParticleRoot_FogCleared_CloudDungeon";
    public const string PremiumUnlockNowTerm = "Script/PremiumFog_UnlockNow";
    public const string DestroyErrorFormat = "DestroyFogArea Error - fogGroup:{0}, e:{1}";

    /// <summary>The area's group (<c>m_fogGroup</c>).</summary>
    public FogGroupID FogGroup;
    /// <summary>The unlock goal; none for a keyed area.</summary>
    public Goal? FogGoal;
    /// <summary>The zone this area opens in a back-track chapter, found on the first tap.</summary>
    public LevelData? levelData;
    public int unlockNeedNum;
    public float k_fogHealDelay = k_levelHealDelay;

    /// <summary>Pieces not yet cleared, in the order they were added.</summary>
    public readonly List<SceneNode> Fog = new();
    /// <summary>Pieces not yet destroyed; the area is done when this is empty.</summary>
    public readonly List<SceneNode> DestoryFog = new();
    public readonly UberDictionary<FogGroupID, Component_FogArea> m_fogAreaNeighbors = new("fogAreaNeighbors", "Component_FogArea");

    private readonly Dictionary<SceneNode, (int X, int Y)> m_pieceCells = new();
    private float m_healDelayTimer;
    private bool m_inCompletionPhase;
    private bool m_holdsObjectLock;
    private bool m_destroyed;
    private Component_ProgressMeter? m_progressMeter;
    private string m_meterTemplate = "";
    private FogLabelView? m_view;
    private SceneNode? m_drawnObject;
    private SceneNode? m_tapArrow;
    private float m_tapArrowLeft;

    public bool isKeyedFog => FogGoal is null;

    /// <summary>The text on a keyed area's label.</summary>
    public const string KeyedAreaTerm = "Dialogs/MysticCloud_Title";
    public bool InCompletionPhase => m_inCompletionPhase;
    public Component_ProgressMeter? ProgressMeter => m_progressMeter is { IsDestroyed: false } m ? m : null;
    public FogLabelView? View => m_view;
    public List<SceneNode> UseFog => Fog;
    public SceneNode? TapArrow => m_tapArrow;

    /// <summary>The meter's slider value as last set.</summary>
    public float MeterValue { get; private set; }

    public bool IsPremium => !isKeyedFog && FogGoal!.GoalType == GameActionTypeID.PremiumLand;
    public bool IsPremium2 => !isKeyedFog && FogGoal!.GoalType == GameActionTypeID.PremiumLand2;
    public bool IsPremium3 => !isKeyedFog && FogGoal!.GoalType == GameActionTypeID.PremiumLand3;
    public bool IsBanknote => !isKeyedFog && FogGoal!.GoalType == GameActionTypeID.BanknotePower;
    public bool IsAnyPremiumType => IsPremium || IsPremium2 || IsPremium3;

    /// <summary>The area waits to be opened by the level: its key group is the one waited for, or the chapter lets the player go back.</summary>
    public bool IsWaitUnlockFogArea => Game.CurrentLevel is { } level && (level.WaitUnlockFogAreaId == FogGroup || level.Data.IsNewBackTrack);

    private static Board? BoardNow => Board.Exists ? Board.Instance : null;
    private static bool InHomeArea => InLevel_UIEventHandler.InHome;
    private static bool InChallengeLevel => Game.CurrentLevel?.Data.IsChallenge ?? false;
    private static GuideStep GuideStepNow => GuideManager.Instance.CurrentGuideStep;

    // ---- Set-up ----

    public bool Init(FogGroupID group, UberDictionary<FogGroupID, Goal> levelFogGoals)
    {
        FogGroup = group;
        m_drawnObject = Node;
        FogGoal = levelFogGoals.TryGetValue(group, out var g) ? g : null;
        m_view = FogLabelView.Attach(this);
        UpdateCountText();
        UpdateIconAndTextColor();
        return true;
    }

    public void Add(SceneNode piece, int x, int y)
    {
        Fog.Add(piece);
        DestoryFog.Add(piece);
        m_pieceCells[piece] = (x, y);
    }

    /// <summary>The square a piece stands on: where it was laid, else from its position.</summary>
    public (int X, int Y) CellOf(SceneNode piece)
    {
        if (m_pieceCells.TryGetValue(piece, out var c)) return c;
        var grid = Board.MapWorldToGrid(new Vector2(piece.Position.X, piece.Position.Y));
        return ((int)MathF.Floor(grid.X), (int)MathF.Floor(grid.Y));
    }

    /// <summary>Places the label 0.4 above the mean of its pieces.</summary>
    public void LockInFinalPosition()
    {
        if (Fog.Count == 0) return;
        float sx = 0, sy = 0;
        foreach (var p in Fog) { sx += p.Position.X; sy += p.Position.Y; }
        var at = new Vector3(sx / Fog.Count, sy / Fog.Count + k_fogVerticalNudge, Node.Position.Z);
        Node.Position = at;
        m_view?.Place(at);
    }

    public void FindNeighborFogAreas()
    {
        if (BoardNow is not { FogMap: { } map } board) return;
        foreach (var piece in Fog)
        {
            var (x, y) = CellOf(piece);
            if (!board.InBounds(x, y))
            {
                GuiManager.ErrorMessage("Fog is out of bounds in FindNeighbors(): " + x + "," + y + " guid: " + piece.InstanceId);
                continue;
            }
            AddNeighbour(map, board, x - 1, y);
            AddNeighbour(map, board, x + 1, y);
            AddNeighbour(map, board, x, y - 1);
            AddNeighbour(map, board, x, y + 1);
        }
    }

    private void AddNeighbour(FogMap map, Board board, int x, int y)
    {
        if (!board.InBounds(x, y) || !map.InRange(x, y)) return;
        var g = map.GetFogGroupId(x, y);
        if (g == FogGroupID.NONE || g == FogGroup || m_fogAreaNeighbors.ContainsKey(g)) return;
        if (map.FogAreas.TryGetValue(g, out var other)) m_fogAreaNeighbors.Add(g, other);
    }

    // ---- Showing ----

    /// <summary>Shows the area (with its meter unless <paramref name="hide"/>); 1 when a meter of a non-banknote area was shown.</summary>
    public int SetVisibilityBasedOnNeighbors(bool hide)
    {
        if (IsDestroyed || m_drawnObject is not { IsDestroyed: false }) return 0;
        bool visible = false;
        var board = BoardNow;
        foreach (var piece in Fog)
        {
            var (x, y) = CellOf(piece);
            if (board is null || !board.InBounds(x, y))
            {
                GuiManager.ErrorMessage("Fog is out of bounds in SetVisibilityBasedOnNeighbors: " + x + "," + y + " guid: " + piece.InstanceId);
                continue;
            }
            visible = true;
        }
        if (hide)
        {
            DisableFogAreaVisibility();
            return 0;
        }
        if (visible || IsAnyPremiumType || IsBanknote)
        {
            EnableFogAreaVisibility();
            return IsBanknote ? 0 : 1;
        }
        DisableFogAreaVisibility();
        return 0;
    }

    public void EnableFogAreaVisibility()
    {
        m_view?.SetShown(true);
        if (isKeyedFog) return;
        var goal = FogGoal!;
        if (IsBanknote)
        {
            if (!ShowsBanknoteMeter(goal)) { KillProgressMeter(); return; }
            AttachMeter(BanknoteMeterTemplate);
            SetMeter(goal.banknoteCount <= 0 ? 1f : (float)Currencies.Banknote / goal.banknoteCount);
            return;
        }
        if (goal.Complete) { KillProgressMeter(); return; }
        AttachMeter(MeterTemplate);
        SetMeter(PowerFraction(goal));
        if (m_progressMeter?.ProgressBar is { } bar && IsGuideGatedMeterGroup) bar.SetActive(!LabelCrowded && GuideStepNow > GuideStep.Step5A);
    }

    /// <summary>A banknote area shows its meter only as the cheapest banknote area still to open, once area S is open, while the player cannot pay it yet.</summary>
    private bool ShowsBanknoteMeter(Goal goal)
    {
        if (BoardNow?.FogMap is not { } map || !map.FogAreas.ContainsKey(goal.FogGroup)) return false;
        if (map.FogAreas.ContainsKey(FogGroupID.S)) return false;
        if (GoalManager.SakuraGoals.Count == 0 || GoalManager.SakuraGoals[0].banknoteCount != goal.banknoteCount) return false;
        return Currencies.Banknote < goal.banknoteCount;
    }

    /// <summary>Keeps the area shown and takes its meter away.</summary>
    public void DisableFogAreaVisibility()
    {
        m_view?.SetShown(true);
        if (!isKeyedFog) KillProgressMeter();
    }

    public void KillProgressMeter()
    {
        if (m_progressMeter is { IsDestroyed: false } meter) meter.DetachProgressBar();
        m_progressMeter = null;
        m_meterTemplate = "";
    }

    private bool LabelCrowded => m_view is { Crowded: true };

    private bool IsGuideGatedMeterGroup => FogGroup is FogGroupID.B4 or FogGroupID.A && InHomeArea;

    private void AttachMeter(string template)
    {
        if (m_progressMeter is { IsDestroyed: false, ProgressBar: not null } meter && m_meterTemplate == template)
        {
            // A meter refreshed while its label is set aside stays away with it.
            meter.ProgressBar.SetActive(!LabelCrowded);
            return;
        }
        KillProgressMeter();
        if (!Board.Exists) return;
        FogMeterTemplates.EnsureRegistered();
        var holder = new SceneNode("FogMeter", Node);
        m_progressMeter = holder.AddComponent<Component_ProgressMeter>().Init(Node, template, 0, true, k_meterOffset);
        if (m_progressMeter.ProgressBar is null) { SceneNode.Destroy(holder); m_progressMeter = null; return; }
        m_meterTemplate = template;
        // A meter made while its label is set aside for others stays away with it, as a kept one does: shown, it
        // floated alone, over the label of the area it was set aside for.
        m_progressMeter.ProgressBar.SetActive(!LabelCrowded);
        FollowLabel();
    }

    /// <summary>
    /// Whether the layout of the labels must keep this area's label shown even where it crowds another: the guide
    /// points at it (the first fog area from the guide's tip about it to its tap, the second likewise), or its land
    /// waits for a tap to open. Before and after its steps a guide area's label makes way like any other, so it
    /// does not stand over the eggs of the first merges.
    /// </summary>
    public bool LabelMustShow => GuideWantsLabel || FogGoal is { Complete: true } || isKeyedFog && IsWaitUnlockFogArea;

    /// <summary>Whether the guide points at this area's label now (the first fog area's steps, then the second's).</summary>
    public bool GuideWantsLabel => FogGroup == FogGroupID.A4 && GuideStepNow is GuideStep.Step5 or GuideStep.Step5A
        || FogGroup == FogGroupID.B4 && GuideStepNow is GuideStep.Step5C or GuideStep.Step5D;

    /// <summary>The bar of the area's meter, standing in the in-world UI under the label; none without a meter.</summary>
    public SceneNode? MeterBar => m_progressMeter is { IsDestroyed: false, ProgressBar: { } bar } ? bar : null;

    /// <summary>The label was set aside for others or shown again: its meter goes and comes with it.</summary>
    public void OnLabelCrowded(bool crowded)
    {
        if (m_progressMeter is not { IsDestroyed: false, ProgressBar: { } bar }) return;
        bar.SetActive(!crowded && (!IsGuideGatedMeterGroup || GuideStepNow > GuideStep.Step5A));
    }

    /// <summary>The meter floats under the label, slid with it when the label keeps clear of the HUD.</summary>
    public void FollowLabel()
    {
        if (m_progressMeter is not { IsDestroyed: false } meter || m_view is null) return;
        meter.OffsetX = m_view.ViewShift.X;
        meter.Offset = k_meterOffset + m_view.ViewShift.Y;
    }

    private void SetMeter(float value)
    {
        MeterValue = Math.Clamp(value, 0f, 1f);
        if (m_progressMeter is not { IsDestroyed: false } meter) return;
        if (meter.ProgressBarSlider is { } slider) slider.Value = MeterValue;
        if (meter.OptionalLabel is { } label)
        {
            // The label above already shows the count; the meter repeats it only when the label does not.
            label.Text = m_view is { CountShown: true } ? "" : m_view?.CountText ?? "";
            if (meter.OptionalBg is UiWidget bg && label.PrintedSize.X > k_maxMeterLabelWidth) bg.Width = (int)label.PrintedSize.X + 80;
        }
    }

    private static float PowerFraction(Goal goal) => goal.TimesToComplete <= 0 ? 1f : (float)goal.TimesDoneSoFarTotal / goal.TimesToComplete;

    /// <summary>Refreshes the goal text, the count and the meter from the goal.</summary>
    public void UpdateCountText()
    {
        if (isKeyedFog) return;
        var goal = FogGoal!;
        string text = ScriptLocalization.Get(goal.m_locKey_text).Replace("\r", "").Replace("\n", "");
        string count = GetIndicatorTextAppend(false).Replace(" ", "");
        m_view?.SetGoalText(text);
        m_view?.SetCountText(count);
        m_view?.SetInfoIconShift(InfoIconShift(count));
        if (m_progressMeter is { IsDestroyed: false, ProgressBar: { } bar })
        {
            bar.SetActive(!LabelCrowded && (!IsGuideGatedMeterGroup || GuideStepNow > GuideStep.Step5A));
            SetMeter(IsBanknote ? (goal.banknoteCount <= 0 ? 1f : (float)Currencies.Banknote / goal.banknoteCount) : PowerFraction(goal));
        }
        unlockNeedNum = goal.m_NeedCountLabelText;
    }

    /// <summary>How far the info icon moves left for a count text: 0.1 a character past the fourth, colour tags counted.</summary>
    public static float InfoIconShift(string countText) => k_infoIconShiftPerChar * Math.Max(countText.Length - 4, 0);

    public void UpdateIconAndTextColor()
    {
        if (m_view is not { } view) return;
        if (isKeyedFog)
        {
            // A keyed area has no goal to count: its label says what opens it, until its key is in and it waits for a tap.
            view.SetGoalText(ScriptLocalization.Get(KeyedAreaTerm));
            view.SetGoalTextShown(!IsWaitUnlockFogArea);
            view.SetCountShown(false);
            if (!IsWaitUnlockFogArea) return;
            view.SetOwnSprite(false);
            view.SetExclamation(true);
            view.SetTapToUnlock(true);
            if (Game.CurrentLevel?.Data.IsNewBackTrack != true) CameraManager.Instance?.SwoopTo(Node);
            return;
        }
        bool complete = FogGoal!.Complete;
        view.SetInfoIcon(!complete);
        view.SetExclamation(complete);
        view.SetPulse(complete);
        view.SetTapToUnlock(complete);
        bool guideHolds = FogGroup is FogGroupID.A4 or FogGroupID.B4 && GuideStepNow != GuideStep.StepNone;
        foreach (var piece in Fog)
            if (piece.GetComponent<FogPieceVariant>() is { } v) v.Animated = complete && !guideHolds;
        if (!IsBanknote)
        {
            view.SetGoalTextShown(!complete);
            view.SetCountShown(!complete);
        }
        if (complete)
        {
            if (IsAnyPremiumType || IsBanknote) view.SetGoalText(ScriptLocalization.Get(PremiumUnlockNowTerm));
            KillProgressMeter();
        }
    }

    /// <summary>The goal reports it completed: the area shows its exclamation and pulse.</summary>
    public void GoalComplete()
    {
        GoalCompletedReports++;
        UpdateIconAndTextColor();
        AudioManager.Play(SoundClipId.SFX_FogAreaCompleted);
    }

    /// <summary>How often the goal reported its completion.</summary>
    public int GoalCompletedReports { get; private set; }

    /// <summary>The name the goals call.</summary>
    public void GoalCompleted() => GoalComplete();

    /// <summary>The slider emphasis the power display last asked for: 1 for the next areas to open, 0 otherwise.</summary>
    public int SliderEffect { get; private set; }

    public void SetFogSliderEffects(int index)
    {
        if (index is not (0 or 1)) return;
        SliderEffect = index;
        var parent = ProgressMeter?.OptionalLabel?.Node.Parent;
        // Only a label that sits in its own holder is scaled: the bar itself keeps the meter's scale.
        if (parent is null || parent == ProgressMeter?.ProgressBar) return;
        if (index == 0) parent.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
    }

    public void SetSliderEffect(int index) => SetFogSliderEffects(index);

    public string GetIndicatorTextAppend(bool flag)
    {
        _ = flag;
        return " " + (FogGoal?.m_countLabelText ?? "");
    }

    public int GetNeedCountLabelText() => FogGoal?.m_NeedCountLabelText ?? 0;

    public static string GetFogClearParticleBlueprintName() => ClearParticle;

    // ---- Clearing ----

    /// <summary>Starts clearing: one piece per heal delay (0.1 s at home, 0.05 s elsewhere).</summary>
    public void Unfog()
    {
        if (m_inCompletionPhase) return;
        StartClearing(InHomeArea ? k_homeHealDelay : k_levelHealDelay);
        AudioManager.Play(SoundClipId.SFX_FogAreaCompleted);
        m_view?.HideAllForClearing();
        if (FogGroup == FogGroupID.C) GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.UnLockTheThirdFog, 1);
        if (InChallengeLevel && !(m_view?.ExclamationShown ?? false))
        {
            LockStates.AllObjLocked = true;
            m_holdsObjectLock = true;
        }
        if (!InHomeArea && Game.CurrentLevel?.Data.IsNewBackTrack == true && levelData is { } zone) zone.IsUnlockCompleted = true;
        if (InChallengeLevel)
        {
            GuideMask.MaskUILock = true;
            m_holdsMaskLock = true;
        }
    }

    /// <summary>Clears with no delay between pieces (one a frame), without sound or actions.</summary>
    public void DEBUG_UnfogInstantly()
    {
        if (m_inCompletionPhase) return;
        float keep = k_fogHealDelay;
        StartClearing(0f);
        k_fogHealDelay = keep;
        m_view?.HideAllForClearing();
        KillProgressMeter();
    }

    private void StartClearing(float delay)
    {
        m_inCompletionPhase = true;
        k_fogHealDelay = delay;
        m_healDelayTimer = delay;
    }

    protected override void Update()
    {
        if (m_view is not null)
        {
            FollowLanguage();
            m_view.Tick(Time.DeltaTime);
            if (BoardNow?.FogMap is { } map) FogLabelLayout.Run(map, Camera.Main);
            else if (m_view.KeepInView(Camera.Main)) FollowLabel();
        }
        TickTapArrow(Time.DeltaTime);
        if (!m_inCompletionPhase || m_destroyed || Game.IsSimulationPaused) return;
        StepClearing(Time.DeltaTime);
    }

    // The language the label's texts were last written in (null before the first look).
    private string? m_textLanguage;

    /// <summary>After the player picks another language, the label writes its texts again in it.</summary>
    private void FollowLanguage()
    {
        var language = LocalizationManager.CurrentLanguageCode;
        if (m_textLanguage == language) return;
        bool first = m_textLanguage is null;
        m_textLanguage = language;
        if (first || m_view is not { } view || m_inCompletionPhase || m_destroyed) return;
        view.SetTapToUnlockText(ScriptLocalization.Get(FogLabelView.TapToUnlockTerm));
        if (isKeyedFog || FogGoal is not { } goal) return;
        UpdateCountText();
        if (goal.Complete && (IsAnyPremiumType || IsBanknote)) view.SetGoalText(ScriptLocalization.Get(PremiumUnlockNowTerm));
    }

    /// <summary>Advances the clearing by <paramref name="dt"/> seconds: at most one piece per call.</summary>
    public void StepClearing(float dt)
    {
        if (!m_inCompletionPhase || m_destroyed) return;
        m_healDelayTimer -= dt;
        if (m_healDelayTimer > 0) return;
        m_healDelayTimer = k_fogHealDelay;
        UnfogATile();
        if (FogGroup is FogGroupID.C or FogGroupID.E) { if (InLevel_UIEventHandler.Current is { } hud) hud.IsDisperseFog = true; }
        if (DestoryFog.Count > 0) return;
        if (InHomeArea) ShowProsperityPopup();
        if (!InHomeArea || !Game.InHomeCampArea)
        {
            if (Game.CurrentLevel is { } level)
            {
                if (!InHomeArea && level.Data.IsNewBackTrack && levelData is { IsUnlockCompleted: true } zone) zone.IsUnlockCompleted = false;
                if (!InHomeArea) level.m_completeZoneStateID = CompleteZoneStateID.UnlockNext;
            }
        }
        DestroyFogArea();
    }

    /// <summary>Once the clearing ends at home: the prosperity package this area triggers, after the save step.</summary>
    private void ShowProsperityPopup()
    {
        var group = FogGroup;
        FogAreaSeams.QueueDeferred(() => PackageConfigureManger.OnFogAreaCleared(group));
    }

    public void UnfogATile()
    {
        if (Fog.Count == 0) return;
        if (InChallengeLevel && Fog.Count == 1) ReleaseObjectLock();
        var piece = Fog[0];
        Fog.RemoveAt(0);
        var (x, y) = CellOf(piece);
        var board = BoardNow;
        if (board?.Fog_PreLoadCellEntity_GetDependentCellCoords(x, y) is { } others && board.FogMap is { } map)
            foreach (var c in others)
            {
                if (!map.InRange(c.X, c.Y) || map.GetFogGroupId(c.X, c.Y) == FogGroupID.NONE) continue;
                if (map.GetFogAreaAt(c.X, c.Y) is not { } owner || owner.GetFogAtCellLoc(c.X, c.Y) is not { } theirs) continue;
                owner.Fog.Remove(theirs);
                owner.UnfogATile_ClearAt(theirs, c.X, c.Y, false);
            }
        UnfogATile_ClearAt(piece, x, y, true);
    }

    public void UnfogATile_ClearAt(SceneNode piece, int x, int y, bool withSound)
    {
        var board = BoardNow;
        board?.LoadCellDuringGameplay_Unfogged(x, y, true);
        KeyholeTemplates.EnsureFogClearParticle();
        Globals.CreateFromBlueprintAt(ClearParticle, piece.Position);
        if (withSound) AudioManager.Play(SoundClipId.SFX_FogUnitCleared);
        DestroyTapArrow();
        var grown = piece.LocalScale * 1.5f;
        Tweens.Sequence()
            .Append(Tweens.ScaleTo(piece, grown, k_pieceGrowTime))
            .Append(Tweens.ScaleTo(piece, Vector3.Zero, k_pieceShrinkTime))
            .AppendCallback(() => PieceCleared(piece, x, y));
        board?.FogMap?.Set(x, y, FogGroupID.NONE);
    }

    /// <summary>A piece's animation ended: it leaves the list of the area it belongs to and the square's objects load.</summary>
    private void PieceCleared(SceneNode piece, int x, int y)
    {
        var owner = OwnerOf(piece) ?? this;
        owner.DestoryFog.Remove(piece);
        owner.m_pieceCells.Remove(piece);
        BoardNow?.LoadCellDuringGameplay_Unfogged(x, y, false);
        SceneNode.Destroy(piece);
    }

    private Component_FogArea? OwnerOf(SceneNode piece)
    {
        if (DestoryFog.Contains(piece)) return this;
        if (BoardNow?.FogMap is not { } map) return null;
        foreach (var area in map.FogAreas.Values) if (area.DestoryFog.Contains(piece)) return area;
        foreach (var area in m_fogAreaNeighbors.Values) if (area.DestoryFog.Contains(piece)) return area;
        return null;
    }

    public SceneNode? GetFogAtCellLoc(int x, int y)
    {
        foreach (var piece in Fog)
        {
            var c = CellOf(piece);
            if (c.X == x && c.Y == y) return piece;
        }
        return null;
    }

    private bool m_holdsMaskLock;

    /// <summary>The guide mask's UI lock set when a challenge area starts clearing goes with the area, however it ends.</summary>
    private void ReleaseMaskLock()
    {
        if (!m_holdsMaskLock && !InChallengeLevel) return;
        m_holdsMaskLock = false;
        GuideMask.MaskUILock = false;
    }

    private void ReleaseObjectLock()
    {
        if (!m_holdsObjectLock) return;
        m_holdsObjectLock = false;
        LockStates.AllObjLocked = false;
    }

    /// <summary>
    /// The area is done: it leaves the fog map and the opening is reported to the goals before anything else, so a
    /// failing follow-up can never lose it; each follow-up then runs in its own guard.
    /// </summary>
    public void DestroyFogArea()
    {
        if (m_destroyed) return;
        m_destroyed = true;
        ReleaseObjectLock();
        if (BoardNow?.FogMap is { } map && map.FogAreas.TryGetValue(FogGroup, out var listed) && listed == this) map.FogAreas.Remove(FogGroup);
        KillProgressMeter();
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteUnLockFog, 1);
        FollowUp(NotifyNeighborsToCheckVisibility);
        if (InChallengeLevel || m_holdsMaskLock) FollowUp(ReleaseMaskLock);
        if (InHomeArea || Game.CurrentLevel is null) FollowUp(GoalManager.UnLockAssignArea);
        RunOpeningFollowUps();
        for (int i = 0; i < FollowUps.Count; i++) FollowUp(FollowUps[i], this);
        m_view?.Release();
        m_view = null;
        if (m_drawnObject is { IsDestroyed: false } label) SceneNode.Destroy(label);
    }

    /// <summary>What else reacts to an area being opened (guide steps, landmarks, zone popups): each runs in its own guard.</summary>
    public static readonly List<Action<Component_FogArea>> FollowUps = new();

    private void FollowUp(Action step)
    {
        try { step(); }
        catch (Exception e) { GuiManager.ErrorMessage(string.Format(DestroyErrorFormat, FogGroup, e)); }
    }

    private void FollowUp(Action<Component_FogArea> step, Component_FogArea area)
    {
        try { step(area); }
        catch (Exception e) { GuiManager.ErrorMessage(string.Format(DestroyErrorFormat, FogGroup, e)); }
    }

    public void NotifyNeighborsToCheckVisibility()
    {
        foreach (var n in m_fogAreaNeighbors.Values) if (!n.m_destroyed) n.SetVisibilityBasedOnNeighbors(false);
        BoardNow?.FogMap?.LimitMaximumAmountOfFogUIShowing(FogMap.MAX_CONCURRENT_FOG_COUNT);
    }

    /// <summary>Leaving the scene mid-clearing never leaves the objects locked.</summary>
    protected override void OnDestroy()
    {
        ReleaseObjectLock();
        if (m_holdsMaskLock) ReleaseMaskLock();
        if (m_view is not null) { m_view.Release(); m_view = null; }
        KillProgressMeter();
        DestroyTapArrow();
    }

    // ---- Tap arrow ----

    /// <summary>World units between the tap arrow's point and the top of the label it points at.</summary>
    public const float TapArrowGap = 0.05f;

    /// <summary>Seconds a timed tap arrow over an area stays.</summary>
    public const float TimedTapArrowSeconds = 3f;

    /// <summary>A tap arrow over the area for <see cref="TimedTapArrowSeconds"/>.</summary>
    public void SetArrow(int kind) => SetArrow(kind, alwaysShow: false);

    /// <summary>
    /// A tap arrow over the area: timed, or with <paramref name="alwaysShow"/> one that stays until the area is opened
    /// (the idle hint's, which points at an area the player can open now). Nothing when the area has an arrow.
    /// </summary>
    public void SetArrow(int kind, bool alwaysShow)
    {
        if (m_tapArrow.IsAlive()) return;
        var at = Node.Position;
        m_tapArrow = Globals.CreateFromBlueprintAt("FloatingTextPro_TapArrow", at) ?? new SceneNode("FloatingTextPro_TapArrow");
        var p = m_tapArrow.Position;
        m_tapArrow.Position = new Vector3(kind == 1 ? p.X + 1.5f : at.X, p.Y + 1.5f, p.Z);
        m_tapArrowBottom = float.NaN;
        PlaceTapArrowOverLabel();
        m_tapArrowLeft = alwaysShow ? float.PositiveInfinity : TimedTapArrowSeconds;
    }

    /// <summary>The area's tap arrow stays until the area is opened.</summary>
    public bool TapArrowStays => m_tapArrow is not null && float.IsPositiveInfinity(m_tapArrowLeft);

    private float m_tapArrowBottom = float.NaN;

    /// <summary>
    /// The arrow points down at the area's label from just above it, never over its "Tap to unlock!": it follows the
    /// label as the layout slides it. Without a label that shows it stays where it was put, over the area.
    /// </summary>
    private void PlaceTapArrowOverLabel()
    {
        if (m_tapArrow is not { IsDestroyed: false } arrow || m_view is not { Shown: true, Placed: true, Crowded: false } label) return;
        // How far the arrow's picture reaches under its node, at rest (its bounce only lifts it).
        if (float.IsNaN(m_tapArrowBottom))
        {
            var bounce = arrow.GetComponent<BouncingArrow>()?.Bounce;
            float lift = bounce?.LocalPosition.Y ?? 0;
            var art = arrow.GetComponentInChildren<SpriteRenderer>();
            if (art is null) return;
            m_tapArrowBottom = art.Bounds.Min.Y - lift - arrow.Position.Y;
        }
        var rect = label.RectAt(label.ViewShift);
        var to = new Vector3(rect.Center.X, rect.YMax + TapArrowGap - m_tapArrowBottom, arrow.Position.Z);
        if (to != arrow.Position) arrow.Position = to;
    }

    private void TickTapArrow(float dt)
    {
        if (m_tapArrow is null) return;
        m_tapArrowLeft -= dt;
        if (m_tapArrowLeft <= 0) { DestroyTapArrow(); return; }
        PlaceTapArrowOverLabel();
    }

    private void DestroyTapArrow()
    {
        if (m_tapArrow is { IsDestroyed: false } arrow) { arrow.SetParent(null, true); SceneNode.Destroy(arrow); }
        m_tapArrow = null;
    }
}
