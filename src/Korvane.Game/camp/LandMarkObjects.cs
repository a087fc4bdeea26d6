using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// A landmark on the board: a build site (level 0) or the finished building (1 to 5). When it starts it decides
/// what floats over it: the repair slider counting material, the lock tip while its area is locked, or the star bar
/// of the building; it raises a building that already holds enough experience, and once per player it moves an old
/// build site along its chain.
/// </summary>
public sealed class Component_LandMark : Component
{
    public const string k_RepairSlider = "LandMarkRepairSlider";
    public const string k_LockTip = "LandMarkLockTip";
    public const string k_LevelBar = "LandMarkShowLevelBar";
    public const string k_TapArrow = "LandMarkBuildArrow";
    /// <summary>The room (world units) between the tap arrow's tip and what it stands over: the slider, or the site.</summary>
    public const float k_arrowGap = 0.08f;
    public const float k_SliderYOffset = 1.5f;
    /// <summary>The landmark's bars are drawn larger than an ordinary object's meter, to match the building.</summary>
    public const float k_BarScale = 1.8f;

    public SceneNode? Effects, HideInBuild, ShowInBuild, CameraCenter;
    public DrawnObject? _drawnObject;
    public Component_ProgressMeter? m_progressMeter;
    public bool _isFirstLandMark;
    private LandMarkInfo _myInfo;
    public SceneNode? lockLandMarkProgress;
    public SceneNode? starLevelProgress;
    public bool IsSecret;

    private bool m_reportedZeroWorth, m_reportedZeroGoal;

    public LandMarkInfo Info => _myInfo;
    public bool CanBuild => IsEnoughToUpgrade();
    public bool IsFirstLandMark() => _isFirstLandMark;

    private DrawnObject Owner => _drawnObject!;
    private Component_Constructible? Site => Node.GetComponent<Component_Constructible>();
    private bool UnderConstruction => Site is { IsLandMarkInProcessing: true };

    protected override void Awake()
    {
        _drawnObject = Node.GetComponent<DrawnObject>();
        if (_drawnObject is not null) _drawnObject.IsLandmarkBuilding = true;
    }

    public bool IsEnoughToUpgrade()
    {
        if (_drawnObject is null) return false;
        int need = LandMarkManager.GetCurrentLevelExperience(Owner);
        return need != 0 && Owner.GetCurrentUpgradeExperience() >= need;
    }

    public bool needThisToRepair(string blueprintName)
    {
        if (_drawnObject is null || CanBuild || UnderConstruction) return false;
        return LandMarkManager.IsLandMarkNeedThis(Owner, blueprintName);
    }

    public int GetExperience(string blueprintName) =>
        MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var def) ? def.LandMarkUpgradeExperience : 0;

    public string? GetSliderString() => Owner.GetProgressBar() is { } meter && meter == m_progressMeter ? meter.CountDownLabel?.countDownLabel?.Text ?? meter.OptionalLabel?.Text : null;

    public string? GetInitialLandMarkCategory() => LandMarkManager.GetLandMarkInfo(Owner.KindName, 1).LandMarkCategory;

    protected override void Start()
    {
        if (_drawnObject is null || Game.InFriendCamp || Owner.IsIcon) return;
        LandMarkManager.ResumePendingGrants();
        if (ChangeBuildState()) return;
        TrySetSlider();
        TryUpgrade();
        Owner.ReleaseAllHarvest();
        _myInfo = LandMarkManager.RowOf(Owner);
        if (LandMarkManager.HasUnLockLandMarkGuide() && _isFirstLandMark && LandMarkManager.IsLandMarkCanInteraction(Owner))
            AddTapArrow(new Vector3(-0.2f, 0.5f + 0.7f, 0));
        SetLockTip();
        if (Owner.LandMarkLevel > 0) SetShowLevelBar();
        LandMarkArt.ShowLevel(Owner);
    }

    // The bars float under the in-world root, not under the object: they go with it.
    protected override void OnDestroy()
    {
        if (_drawnObject is null) return;
        DetachSlider();
        if (lockLandMarkProgress.IsAlive() || starLevelProgress.IsAlive()) Owner.DetachCommonProgressBar();
        lockLandMarkProgress = starLevelProgress = null;
    }

    protected override void Update()
    {
        if (lockLandMarkProgress.IsAlive()) RefreshLockTip();
        if (starLevelProgress.IsAlive()) starLevelProgress!.GetComponent<LandMarkShowLevelBar>()?.SetStars(Owner);
        if (m_tapArrow is { IsDestroyed: false } arrow) PlaceTapArrow(arrow);
    }

    /// <summary>
    /// Once per player, the first build site that starts is moved along its chain as far as its experience pays
    /// for; true when the object was replaced (the new one starts on its own).
    /// </summary>
    public bool ChangeBuildState()
    {
        if (Owner.LandMarkLevel != 0 || LandMarkManager.HasLandMarkChangeBuildState) return false;
        LandMarkManager.HasLandMarkChangeBuildState = true;
        Owner.DetachProgressBar();
        string reached = LandMarkManager.GetNewLandMarkBlueprintNameByOld(Owner.KindName, Owner.m_upgradeExperience, out int rest);
        if (reached == Owner.KindName) return false;
        if (!MatchObjectDefinition.Definitions.TryGetValue(reached, out var def))
        {
            GuiManager.ErrorMessage("The landmark chain of " + Owner.KindName + " leads to the unknown " + reached + "; the build site stays.");
            return false;
        }
        long seconds = 0;
        if (Site is { IsLandMarkInProcessing: true } site && BuildMenu_ItemDefinition.ForBuildSite(reached) is { } entry)
            seconds = Math.Max(0, (long)(entry.BuildSeconds - site.m_timeLeft.m_timeLeft));
        var replaced = Owner.DestroyAndReplaceWith(def, true, true);
        if (replaced is null) return false;
        replaced.SetCurrentUpgradeExperience(rest);
        if (seconds != 0 && replaced.Node.GetComponent<Component_Constructible>() is { } moved)
        {
            moved.InitFromBuildMenu();
            moved.IsLandMarkInProcessing = true;
            moved.LandMarkBuildDuration = seconds;
            moved.LandMarkBuildFinishedTime = VxDate.ServiceUtcTime.AddSeconds(seconds);
        }
        return true;
    }

    /// <summary>Shows or refreshes the repair slider of a build site the player may work on.</summary>
    public void TrySetSlider()
    {
        if (_drawnObject is null || UnderConstruction || Owner.LandMarkLevel != 0 || Owner.IsIcon || !LandMarkManager.IsLandMarkCanInteraction(Owner)) return;
        if (CanBuild)
        {
            DetachSlider();
            if (!UnderConstruction) AddTapArrow(_isFirstLandMark ? new Vector3(-0.2f, 1.2f, 0) : Vector3.Zero);
            Site?.AddLandMarkBuildingProgress();
            InLevel_UIEventHandler.Current?.CloseLandMarkTapUE();
            return;
        }
        var site = LandMarkManager.GetLandMarkInfo(Owner.KindName, 0);
        int worth = site.upgradeProps is { Length: > 0 } material && MatchObjectDefinition.Definitions.TryGetValue(material, out var def) ? def.LandMarkUpgradeExperience : 0;
        if (worth == 0 && !m_reportedZeroWorth)
        {
            m_reportedZeroWorth = true;
            GuiManager.ErrorMessage("The material " + site.upgradeProps + " of the build site " + Owner.KindName + " is worth no experience; its slider shows 0.");
        }
        var (have, need) = SliderCounts(Owner.m_upgradeExperience, LandMarkManager.GetCurrentLevelExperience(Owner), worth);
        if (m_progressMeter is not { IsDestroyed: false } || Owner.GetProgressBar() != m_progressMeter)
        {
            LandMarkBars.EnsureRegistered();
            if (Owner.HasProgressMeter) Owner.DetachProgressBar();
            m_progressMeter = Owner.AttachProgressBar(k_RepairSlider, false, 0, null, false, false, 0, k_SliderYOffset);
            m_progressMeter.SetBarScale(k_BarScale);
            if (!IsSecret && !site.isSecret)
            {
                m_progressMeter.CountDownLabel?.RestorationProgress?.GetComponent<Component_RestorationProgress>()?.UpdateRepairProgress(site.Order - 1);
                m_progressMeter.CountDownLabel?.OnSetHasPhaseIconPos();
            }
            var offset = LandMarkManager.GetProgressBarOffsetPosition(Owner);
            m_progressMeter.SetOffset(offset.X, k_SliderYOffset + offset.Y);
        }
        if (m_progressMeter.ProgressBar?.GetComponent<Component_LandMarkSliderTap>() is { } sliderTap) sliderTap.Landmark = Owner;
        m_sliderFrame = m_progressMeter.ProgressBar?.Find("Frame")?.GetComponent<UiSprite>();
        if (m_progressMeter.ProgressBar?.Find("Icon") is { } holder && holder.GetComponent<UiSprite>() is { } icon && site.upgradeProps is { } name)
            icon.SpriteName = IconSprites.For(LandMarkArt.IconFor(name));
        if (m_progressMeter.ProgressBarSlider is { } bar) bar.Value = need == 0 ? 0 : (float)have / need;
        string text = have.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
        if (m_progressMeter.CountDownLabel is { } label) label.SetupAmount(text);
        else if (m_progressMeter.OptionalLabel is { } l) l.Text = text;
    }

    /// <summary>Material pieces held and needed: whole pieces of the material's worth, 0 when either side is 0.</summary>
    public static (int Have, int Need) SliderCounts(int haveExperience, int needExperience, int worth)
    {
        if (worth == 0) return (0, 0);
        return (haveExperience == 0 ? 0 : haveExperience / worth, needExperience == 0 ? 0 : needExperience / worth);
    }

    private void DetachSlider()
    {
        if (m_progressMeter is { IsDestroyed: false } && Owner.GetProgressBar() == m_progressMeter) Owner.DetachProgressBar();
        m_progressMeter = null;
    }

    /// <summary>A finished building holding enough experience rises one level as it starts.</summary>
    public void TryUpgrade()
    {
        if (_drawnObject is null || Owner.LandMarkLevel == 0 || !CanBuild) return;
        Owner.m_upgradeExperience -= LandMarkManager.GetCurrentLevelExperience(Owner);
        LandMarkManager.ShowRepairCompletePopup(LandMarkManager.GetRepairRewards(Owner), Owner.KindName, Owner.LandMarkLevel);
        SwoopCamera();
        Rise();
    }

    /// <summary>Material dropped on the landmark: its experience counts, and a building with enough rises at once.</summary>
    public void AddMaterial(DrawnObject material)
    {
        Owner.m_upgradeExperience += GetExperience(material.KindName);
        if (Owner.HasCategory(CategoryID.SignBuilding0Series))
            GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.LandMarkTerminalForEnergy, 1);
        if (Owner.LandMarkLevel == 0)
        {
            TrySetSlider();
            return;
        }
        if (!CanBuild) return;
        Owner.m_upgradeExperience -= LandMarkManager.GetCurrentLevelExperience(Owner);
        Rise();
        LandMarkManager.ShowRepairCompletePopup(LandMarkManager.GetRepairRewards(Owner), Owner.KindName, Owner.LandMarkLevel);
        SwoopCamera();
    }

    private void Rise()
    {
        if (Owner.m_harvestTimeoutTimer is { } timeout) timeout.m_timeLeft = 0;
        Owner.LandMarkLevel += 1;
        if (Owner.LandMarkLevel >= 5) Owner.ResetCurrentUpgradeExperience();
        _myInfo = LandMarkManager.RowOf(Owner);
        if (starLevelProgress.IsAlive()) starLevelProgress!.GetComponent<LandMarkShowLevelBar>()?.SetStars(Owner);
        LandMarkArt.ShowLevel(Owner);
    }

    private void SwoopCamera()
    {
        var at = CameraCenter?.Position ?? Node.Position;
        CameraManager.Instance?.SwoopTo(at.X, at.Y, true);
    }

    public void SetLockTip()
    {
        if (_drawnObject is null || LandMarkManager.IsLandMarkCanInteraction(Owner) || IsSecret || LandMarkManager.RowOf(Owner).isSecret) return;
        LandMarkBars.EnsureRegistered();
        var offset = LandMarkManager.GetProgressBarOffsetPosition(Owner);
        lockLandMarkProgress = AddCommonBar(Owner, k_LockTip, k_BarScale, offset);
        RefreshLockTip();
    }

    private void RefreshLockTip()
    {
        if (lockLandMarkProgress?.GetComponent<Component_CountDownLabel>() is not { } label) return;
        var goal = DrawnObject.CurrentBoard?.FogMap?.GetFogGoal(LandMarkManager.RowOf(Owner).fogID);
        int done = goal?.TimesDoneSoFar ?? 0, total = goal?.TimesToComplete ?? 0;
        var (text, fill) = LockTipFace(done, total, DrawnObject.TotalRavoviduPower);
        if (total <= 0 && !m_reportedZeroGoal)
        {
            m_reportedZeroGoal = true;
            GuiManager.ErrorMessage("The area of the landmark " + Owner.KindName + " has no fog goal to count; its lock tip shows 0.");
        }
        if (label.countDownLabel is { } l && l.Text != text) l.Text = text;
        if (label.countDownSlider is { } s && MathF.Abs(s.Value - fill) > 1e-4f) s.Value = fill;
    }

    /// <summary>The lock tip's "done / needed" and its fill by creature power; a goal of 0 shows 0.</summary>
    public static (string Text, float Fill) LockTipFace(int done, int total, int power) =>
        (string.Format(CultureInfo.InvariantCulture, "{0} / {1}", done, total), total <= 0 ? 0 : Math.Clamp((float)power / total, 0, 1));

    /// <summary>The landmark's area has cleared: the lock tip goes and the unlock counts.</summary>
    public void CloseLockTip()
    {
        if (!lockLandMarkProgress.IsAlive()) return;
        LandMarkManager.Log.Record("Unlock", Owner);
        ThinkingAnalyticsCustom.TrackLandMark(Owner.BlueprintName, Owner, TA_LandMarkOperation.Unlock);
        Owner.DetachCommonProgressBar();
        lockLandMarkProgress = null;
        GoalManager.HaveUnLockObject();
    }

    public void SetShowLevelBar()
    {
        if (Game.InAnEventArea || _drawnObject is null) return;
        LandMarkBars.EnsureRegistered();
        var offset = LandMarkManager.GetProgressBarOffsetPosition(Owner);
        if (Owner.GetCommonProgressBar() is { } old && old == starLevelProgress) return;
        starLevelProgress = AddCommonBar(Owner, k_LevelBar, k_BarScale, offset);
        starLevelProgress?.GetComponent<LandMarkShowLevelBar>()?.SetStars(Owner);
    }

    /// <summary>
    /// A free bar over the landmark, drawn at <paramref name="scale"/> times the meter size in the world whatever
    /// scale the in-world root draws at (the free bar alone would take the root's scale in twice).
    /// </summary>
    public static SceneNode? AddCommonBar(DrawnObject owner, string template, float scale, Vector3 offset)
    {
        if (owner.TryAddProgressBar(template, scale, offset.X, offset.Y, null) is not { } bar) return null;
        var parent = bar.Parent?.LossyScale ?? Vector3.One;
        var size = Component_ProgressMeter.k_VitrtoWorldProgressMeterScale * scale;
        bar.LocalScale = new Vector3(size.X / NonZero(parent.X), size.Y / NonZero(parent.Y), 1);
        return bar;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    /// <summary>The parts shown only while the landmark is under construction, and those hidden then.</summary>
    public void ShowBuildParts(bool building)
    {
        ShowInBuild?.SetActive(building);
        HideInBuild?.SetActive(!building);
    }

    public void OnConstructionStarted()
    {
        RemoveTapArrow();
        if (Owner.GetCommonProgressBar() is not null) Owner.DetachCommonProgressBar();
        DetachSlider();
    }

    /// <summary>Everything floating over the landmark goes (before it is replaced).</summary>
    public void CloseBars()
    {
        RemoveTapArrow();
        if (Owner.GetCommonProgressBar() is not null) Owner.DetachCommonProgressBar();
        lockLandMarkProgress = starLevelProgress = null;
    }

    private SceneNode? m_tapArrow;
    /// <summary>The repair slider's frame, found as the slider is attached (not looked up every frame).</summary>
    private UiSprite? m_sliderFrame;
    private SpriteRenderer? m_tapArrowPicture;
    private float m_tapArrowX;

    private void AddTapArrow(Vector3 at)
    {
        if (Node.Find(k_TapArrow) is { } old && old.IsAlive()) return;
        // The holder stands where the arrow points from (placed every frame); the picture in it bobs. The bob is in
        // world units, taken back to the landmark's own, so a scaled landmark does not carry it far above itself.
        var scale = Node.LossyScale;
        float sy = MathF.Abs(scale.Y) > 1e-4f ? scale.Y : 1;
        m_tapArrowX = at.X;
        m_tapArrow = new SceneNode(k_TapArrow, Node);
        var bob = new SceneNode("Bob", m_tapArrow);
        var r = m_tapArrowPicture = bob.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get(LandMarkArt.TapArrow);
        r.SortingLayerName = "InWorldUI";
        r.SortingOrder = 30;
        PlaceTapArrow(m_tapArrow);
        Tweens.MoveBy(bob, new Vector3(0, 0.25f / sy, 0), 0.5f).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// The tap arrow points at what it means: it stands just above the repair slider while the slider shows, else just
    /// above the site itself; while the guide points at something else it waits (two arrows at once would split a new
    /// player's eye), and while a popup is up (its window would cut the arrow off, leaving a stub of its shaft).
    /// </summary>
    private void PlaceTapArrow(SceneNode arrow)
    {
        if (m_tapArrowPicture is not { IsDestroyed: false } picture || _drawnObject is null) return;
        bool shown = !GuideShowsElsewhere(Owner) && !UI.PopupManager.CoversBoard;
        if (picture.Enabled != shown) picture.Enabled = shown;
        if (!shown || picture.Sprite is null) return;
        float under = ShownSliderTop() ?? SiteTop();
        float half = picture.Bounds.Extents.Y;
        var at = new Vector3(Node.Position.X + m_tapArrowX, under + k_arrowGap + half, arrow.Position.Z);
        if (Vector3.DistanceSquared(arrow.Position, at) > 1e-8f) arrow.Position = at;
    }

    /// <summary>The top (world) of the site's picture; its node's height when it draws none.</summary>
    private float SiteTop() => Owner.Renderer is { } r && r.Bounds.Extents.Y > 0 ? r.Bounds.Max.Y : Node.Position.Y + Owner.m_originalHeightOffsetToTop;

    /// <summary>The top (world) of the repair slider and the marks over it while it shows; none while it does not.</summary>
    public float? ShownSliderTop()
    {
        if (m_progressMeter is not { } meter || meter.ProgressBar is not { } bar || !bar.IsAlive() || !bar.ActiveInHierarchy) return null;
        float top = float.MinValue;
        if (m_sliderFrame is { IsDestroyed: false } frame && ReferenceEquals(frame.Node.Parent, bar)) top = WidgetTop(frame);
        if (meter.CountDownLabel?.RestorationProgress is { ActiveInHierarchy: true } marks)
        {
            var row = marks.Children;
            for (int i = 0; i < row.Count; i++)
                if (row[i].ActiveInHierarchy && row[i].GetComponent<UiSprite>() is { } s) top = MathF.Max(top, WidgetTop(s));
        }
        return top == float.MinValue ? bar.Position.Y : top;
    }

    private static float WidgetTop(Widget w)
    {
        var local = w.LocalRect;
        var m = w.Node.LocalToWorld;
        float a = Vector3.Transform(new Vector3(local.X, local.YMax, 0), m).Y, b = Vector3.Transform(new Vector3(local.X, local.Y, 0), m).Y;
        return MathF.Max(a, b);
    }

    /// <summary>
    /// Whether the guide now shows the player something other than this landmark: its arrow or finger pointing at
    /// another place, its mask over other land, its lock, its bands or its tip, unless what it shows is the landmark.
    /// </summary>
    public static bool GuideShowsElsewhere(DrawnObject landmark)
    {
        // What the guide unlocked is what it points at: another object is elsewhere, even one standing inside the
        // landmark's picture (a tall sign post's picture reaches over the cells behind it).
        if ((GuidePointers.ArrowUp || GuidePointers.FingerUp) && UnlocksOnlyOthers(landmark)) return true;
        if (GuidePointers.ArrowUp) return !Shows(landmark, GuidePointers.ArrowPoint);
        if (GuidePointers.FingerUp) return !Shows(landmark, GuidePointers.FingerFrom) && !Shows(landmark, GuidePointers.FingerTo);
        if (GuideMask.UnLockObjs.Contains(landmark)) return false;
        if (GuideMask.HasMaskNow) return !GuideMask.IsTouchValid(landmark.Position2D);
        return GuideMask.IsUiMaskActive || LockStates.AllObjLocked || GuidePointers.ArrowUp || GuidePointers.FingerUp || GuideHud.IsGudieTipShow
            || Vitr_TomeTipDialog.Hud is { IsShowing: true } || Vitr_TomeTipDialog.World is { IsShowing: true };
    }

    private static bool UnlocksOnlyOthers(DrawnObject landmark)
    {
        var unlocked = GuideMask.UnLockObjs;
        bool other = false;
        for (int i = 0; i < unlocked.Count; i++)
        {
            if (unlocked[i] == landmark) return false;
            if (!unlocked[i].IsDestroyed) other = true;
        }
        return other;
    }

    private static bool Shows(DrawnObject landmark, Vector2 point)
    {
        if (landmark.Renderer is not { } r) return false;
        var b = r.Bounds;
        return point.X >= b.Min.X && point.X <= b.Max.X && point.Y >= b.Min.Y && point.Y <= b.Max.Y;
    }

    public void RemoveTapArrow()
    {
        if (Node.Find(k_TapArrow) is { } arrow) SceneNode.Destroy(arrow);
        m_tapArrow = null;
        m_tapArrowPicture = null;
    }

    /// <summary>Whether the tap arrow is drawn now (it waits while the guide shows something else).</summary>
    public bool TapArrowDrawn => HasTapArrow && m_tapArrowPicture is { IsDestroyed: false, Enabled: true };

    /// <summary>Where the tap arrow's tip stands now (world), at the rest of its bob; none without an arrow.</summary>
    public Vector2? TapArrowTip => m_tapArrow is { IsDestroyed: false } a && m_tapArrowPicture is { IsDestroyed: false } p
        ? new Vector2(a.Position.X, a.Position.Y - p.Bounds.Extents.Y) : null;

    public bool HasTapArrow => Node.Find(k_TapArrow) is { IsDestroyed: false };
}

/// <summary>
/// A landmark chest: not started (-1) it waits with a tap arrow; started, a meter counts down to its opening time on
/// the server-corrected clock, the same clock its time was set from.
/// </summary>
public sealed class Component_LandMarkChest : Component
{
    public const string k_Meter = "Vitr_InWorld_ProgressMeter_LandMarkChest";
    public DrawnObject? _drawnObject;
    public float Yoffset = 1f, Xoffset;
    public Component_ProgressMeter? m_progressMeter;

    protected override void Awake()
    {
        _drawnObject = Node.GetComponent<DrawnObject>();
        if (_drawnObject is not null) _drawnObject.IsLandMarkChest = true;
    }

    protected override void Start()
    {
        if (_drawnObject is { m_landMarkChestTime: -1, IsIcon: false })
            LandMarkManager.Log.Record("ChestTapArrow", _drawnObject);
    }

    /// <summary>Seconds until the chest opens, on the server-corrected clock.</summary>
    public long SecondsLeft => _drawnObject is null ? 0 : _drawnObject.m_landMarkChestTime - new DateTimeOffset(VxDate.ServiceUtcTime).ToUnixTimeSeconds();

    protected override void Update()
    {
        if (_drawnObject is not { } chest || chest.m_landMarkChestTime == -1) return;
        if (m_progressMeter is not { IsDestroyed: false } && !Game.InFriendCamp)
        {
            LandMarkBars.EnsureRegistered();
            if (chest.HasProgressMeter) chest.DetachProgressBar();
            m_progressMeter = chest.AttachProgressBar(k_Meter, false, 0, Node, false, false, 0, Yoffset);
            m_progressMeter.SetBarScale(2);
            m_progressMeter.TryInitSpeedUpButton(Event_SpeedUpClicked);
        }
        if (m_progressMeter is not { IsDestroyed: false } meter) return;
        meter.SetOffset(Xoffset, Yoffset);
        long left = SecondsLeft;
        float total = chest.Definition?.TimedUnlockSeconds ?? 0;
        if (meter.ProgressBarSlider is { } bar) bar.Value = total <= 0 ? 0 : Math.Clamp(left / total, 0, 1);
        if (meter.OptionalLabel is { } label) label.Text = Component_CountDownLabel.GetTime(Math.Max(0, left));
        if (left < 1)
        {
            chest.DetachProgressBar();
            m_progressMeter = null;
        }
    }

    /// <summary>Starts the chest's time the first time its content is shown (the chest popup does this when it lands).</summary>
    public void Event_SpeedUpClicked()
    {
        if (_drawnObject is not { } chest) return;
        if (chest.m_landMarkChestTime == -1)
            chest.m_landMarkChestTime = new DateTimeOffset(VxDate.ServiceUtcTime).ToUnixTimeSeconds() + (long)(chest.Definition?.TimedUnlockSeconds ?? 0);
        LandMarkManager.Log.Record("TreasureChestsPopup", chest);
    }
}

/// <summary>The marks of completed build sites on a landmark's bar.</summary>
public sealed class Component_RestorationProgress : Component
{
    public readonly List<SceneNode> overlyIcon = new();
    public int lastNumber = -1;

    public void UpdateRepairProgress(int count)
    {
        if (count > overlyIcon.Count || count == lastNumber) return;
        Node.SetActive(true);
        HideSelf();
        for (int i = 0; i < count && i < overlyIcon.Count; i++) overlyIcon[i].SetActive(true);
        lastNumber = count;
    }

    public void HideSelf()
    {
        foreach (var m in overlyIcon) m.SetActive(false);
    }

    public int ShownCount
    {
        get
        {
            int n = 0;
            foreach (var m in overlyIcon) if (m.ActiveSelf) n++;
            return n;
        }
    }
}

/// <summary>The five stars over a finished building, lit up to its level.</summary>
public sealed class LandMarkShowLevelBar : Component
{
    public const string IconStar = "Icon_Star";
    public const string IconStarDark = "Icon_Star_Dark";
    public readonly List<UiSprite> _starList = new();

    public void SetStars(DrawnObject landmark)
    {
        for (int i = 0; i < _starList.Count; i++)
        {
            string want = i < landmark.LandMarkLevel ? IconStar : IconStarDark;
            if (_starList[i].SpriteName != want) _starList[i].SpriteName = want;
        }
    }

    public void SetPosition(float x, float y, float z) => Node.LocalPosition = new Vector3(x, y, z);

    public int LitStars
    {
        get
        {
            int n = 0;
            foreach (var s in _starList) if (s.SpriteName == IconStar) n++;
            return n;
        }
    }
}
