using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>A pass reward collected by the orb, shown by the reward popup when the pass closes.</summary>
public sealed record PassCheckRewardDef(string Name, string BlueprintName, int Number, bool isHighLevel);

/// <summary>
/// The HUD's store orb: rewards claimed one at a time on reward screens fly into it as icons, gather in one
/// container that already stands on the board, and the screen's close drops that container back onto the board.
/// </summary>
public sealed class StoreOrb : Component
{
    public const float _updateTime = 3.0f, IconFlyTime = 0.5f, OrbFlyTime = 1.0f, OrbScaleTime = 1.2f, OrbOpenTime = 0.5f;
    public const string DefaultBubble = "Loot_ShopCart_1_Root", FlyTweenIdPrefix = "kUniqueID_Slidix_StoreOrbFly";

    public static StoreOrb? Instance { get; private set; }

    /// <summary>Completes a guide step when a drop ends during it (the guide wires its step machine here).</summary>
    public static Action<GuideStep> CompleteGuideStep = _ => { };
    public static int nameIndex;

    // ---- template-set
    public Component_Vitr_DrawnObjectIcon? CurrentUIIcon;
    public Component_Vitr_DrawnObjectIcon? FlyIcon;
    public SceneNode? GuideFinger;
    public SceneNode? orbIcon;
    public ControlPopupAnimation? PopupAnim;

    // ---- state
    private LootOrb? _currentLootOrb;
    private DrawnObject? _currentObj;
    private Vector3 _bornPos;
    private Queue<string> _rewardNameList = new();
    private readonly Queue<string> _rewardNameListOrb = new();
    public readonly List<Component_Vitr_DrawnObjectIcon> flyingObj = new();
    private float _currentTime;
    private Vector3 _flyIconBornPos;
    public Component_Vitr_DrawnObjectIcon? FlyIconClone;
    public List<KeyValuePair<Component_Vitr_DrawnObjectIcon, bool>>? FlyIconPool;
    public bool isClickClose;
    public bool isHidePopup;
    private ControlPopupAnimation? controlPopupAnim;
    public Action? flyCompleteCallBack;
    public Action? ClickOrbCallBack;
    public readonly List<PassCheckRewardDef> PassCheckRewards = new();
    private Queue<string> fakeRewardNameList = new();
    private Tweener? currentFlyTween;
    private readonly Dictionary<Component_Vitr_DrawnObjectIcon, Tweener> flights = new();

    public bool IsOpen => _currentLootOrb is not null;
    public LootOrb? CurrentLootOrb => _currentLootOrb;
    public DrawnObject? CurrentContainer => _currentObj;
    public Vector3 BornPos => _bornPos;
    public Queue<string> showLootList => _rewardNameList;
    public IReadOnlyCollection<string> HandedToOrb => _rewardNameListOrb;
    public string? ShownName { get; private set; }
    public int PoolSize => FlyIconPool?.Count ?? 0;

    protected override void OnEnable()
    {
        controlPopupAnim = GetComponent<ControlPopupAnimation>();
        Instance = this;
        if (isClickClose)
        {
            ReSetStoreOrb(true);
            isClickClose = false;
        }
        isHidePopup = false;
    }

    protected override void OnDisable()
    {
        isHidePopup = false;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ------------------------------------------------------------------ opening

    private void OpenIfNeeded(string bubble, bool isCreateBubble, bool guideFinger, string? cloneSuffix = null)
    {
        if (_currentLootOrb is not null) return;
        Node.LocalScale = Vector3.One;
        if (orbIcon.IsAlive())
        {
            orbIcon!.SetActive(true);
            orbIcon.LocalScale = new Vector3(0, 0, 1);
            Tweens.ScaleTo(orbIcon, Vector3.One, OrbOpenTime).SetEase(Ease.OutBack);
        }
        if (guideFinger && GuideManager.Instance?.currentStep == GuideStep.Step14A) GuideFinger?.SetActive(true);
        // Containers are always made on the board; the HUD icon variant has no callers.
        _ = isCreateBubble;
        var cam = Camera.Main?.Node.Position ?? Vector3.Zero;
        var container = DrawnObject.CreateRewardContainer(string.IsNullOrEmpty(bubble) ? DefaultBubble : bubble, new Vector2(cam.X, cam.Y));
        if (container is not LootOrb orb) return;
        _bornPos = new Vector3(cam.X, cam.Y, 0);
        if (orb.m_metaCell is { } occupied)
        {
            // The drop lands where the container rests on the board, not on whatever stands under the camera.
            _bornPos = new Vector3(occupied.Center.X, occupied.Center.Y, 0);
        }
        else if (DrawnObject.CurrentBoard is { } board &&
            board.GetEmptyMetaCellNear(1, 1, true, -1, Math.Max(1, orb.WidthInTiles), Math.Max(1, orb.HeightInTiles), CellProximitySearchTypeID.PreferCloser,
                orb.Position2D, CellAdjacencySearchTypeID.AllowAll, false, true) is { } meta)
        {
            orb.SetRootPosition(meta.Center);
            _bornPos = new Vector3(meta.Center.X, meta.Center.Y, 0);
        }
        _currentLootOrb = orb;
        _currentObj = orb;
        if (orb.Root is { } root)
        {
            Tweens.KillAll(root);
            var at = GuiManager.GetWorldPositionOfGUI(Node);
            root.Position = new Vector3(at.X, at.Y, root.Position.Z);
            root.LocalScale = Vector3.One;
        }
        if (FlyIcon is not null) _flyIconBornPos = FlyIcon.Node.Position;
        if (FlyIconPool is null)
        {
            FlyIconPool = new List<KeyValuePair<Component_Vitr_DrawnObjectIcon, bool>>();
            var first = CloneFlyIcon(cloneSuffix);
            if (first is not null) FlyIconPool.Add(new(first, false));
        }
    }

    private Component_Vitr_DrawnObjectIcon? CloneFlyIcon(string? suffix)
    {
        if (FlyIcon is null) return null;
        var n = new SceneNode((FlyIcon.Node.Name) + (suffix ?? ""), FlyIcon.Node.Parent) { Layer = FlyIcon.Node.Layer };
        n.Position = _flyIconBornPos;
        n.LocalScale = new Vector3(0, 0, 1);
        n.SetActive(false);
        var template = FlyIcon.GetComponent<UiSpriteHost>();
        var host = n.AddComponent<UiSpriteHost>();
        host.Width = template?.Width ?? 120; host.Height = template?.Height ?? 120; host.Depth = template?.Depth ?? 20;
        var icon = n.AddComponent<Component_Vitr_DrawnObjectIcon>();
        FlyIconClone = icon;
        return icon;
    }

    private int PoolIndex(Component_Vitr_DrawnObjectIcon icon)
    {
        for (int i = 0; i < FlyIconPool!.Count; i++) if (ReferenceEquals(FlyIconPool[i].Key, icon)) return i;
        return -1;
    }

    private void SetBusy(Component_Vitr_DrawnObjectIcon icon, bool busy)
    {
        if (FlyIconPool is null) return;
        int i = PoolIndex(icon);
        if (i >= 0) FlyIconPool[i] = new(icon, busy);
    }

    // ------------------------------------------------------------------ adding

    public void AddThings(string blueprintName, SceneNode? source, bool isGoalCustomLoot, string bubble, bool isCreateBubble)
    {
        OpenIfNeeded(bubble, isCreateBubble, guideFinger: true);
        if (_currentLootOrb is null) return;
        _currentLootOrb.IsGoalCustomLoot = isGoalCustomLoot;
        _currentLootOrb.AddTreasure(blueprintName, isCreateBubble);
        ShowReward(blueprintName, source);
    }

    public void AddThings(string blueprintName, SceneNode? source, int count)
    {
        OpenIfNeeded(DefaultBubble, true, guideFinger: true);
        if (_currentLootOrb is null) return;
        _currentLootOrb.AddTreasure(blueprintName, Math.Max(1, count), true);
        ShowReward(blueprintName, source);
    }

    public void AddRewards(string rewardName, SceneNode? source, int count, string blueprintName, bool isHighLevel, bool isGoalCustomLoot, string bubble, bool isCreateBubble)
    {
        OpenIfNeeded(bubble, isCreateBubble, guideFinger: false);
        if (_currentLootOrb is null) return;
        _currentLootOrb.IsGoalCustomLoot = isGoalCustomLoot;
        _currentLootOrb.AddTreasure(blueprintName, Math.Max(1, count), true);
        PassCheckRewards.Add(new PassCheckRewardDef(rewardName, blueprintName, count, isHighLevel));
        ShowReward(blueprintName, source);
    }

    /// <summary>A gacha-storage item ticked for taking out: one entry in the container and its own flying icon.</summary>
    public void AddThings(string blueprintName, SceneNode? source, out Component_Vitr_DrawnObjectIcon? icon, string bubble)
    {
        icon = null;
        _rewardNameListOrb.Enqueue(blueprintName);
        fakeRewardNameList.Enqueue(blueprintName);
        OpenIfNeeded(bubble, true, guideFinger: true, cloneSuffix: nameIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_currentLootOrb is null) return;
        _currentLootOrb.AddTreasure(blueprintName, true);
        for (int i = FlyIconPool!.Count - 1; i >= 0; i--)
        {
            var (candidate, busy) = (FlyIconPool[i].Key, FlyIconPool[i].Value);
            if (!busy)
            {
                icon = candidate;
                DoFly(candidate, blueprintName, source, gacha: true);
                return;
            }
            if (currentFlyTween is { } t && !t.IsPlaying) ReleaseIcon(candidate);
        }
        var clone = CloneFlyIcon(nameIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        nameIndex++;
        if (clone is null) return;
        FlyIconPool.Add(new(clone, false));
        icon = clone;
        DoFly(clone, blueprintName, source, gacha: true);
    }

    /// <summary>A gacha-storage item unticked: its entry leaves the container; the last one empties the orb.</summary>
    public void RemoveThings(string blueprintName, Component_Vitr_DrawnObjectIcon? icon)
    {
        if (_currentLootOrb is null) return;
        if (icon is not null)
        {
            Tweens.Kill(FlyTweenIdPrefix + icon.Node.Name);
            ReleaseIcon(icon);
        }
        _rewardNameList = fakeRewardNameList;
        if (RemoveFirst(_rewardNameList, blueprintName) is { } rest) _rewardNameList = fakeRewardNameList = rest;
        if (RemoveFirst(_rewardNameListOrb, blueprintName) is { } restOrb)
        {
            _rewardNameListOrb.Clear();
            foreach (var n in restOrb) _rewardNameListOrb.Enqueue(n);
        }
        _currentLootOrb.RemoveTreasures(blueprintName);
        if (_rewardNameList.Count > 0) return;
        if (!_currentObj!.IsDestroyed) _currentObj.DestroyDrawnObject_Immediate();
        _rewardNameList.Clear();
        _rewardNameListOrb.Clear();
        _currentLootOrb = null;
        _currentObj = null;
        Node.LocalScale = new Vector3(0, 0, 1);
        if (orbIcon.IsAlive()) { orbIcon!.LocalScale = new Vector3(0, 0, 1); orbIcon.SetActive(false); }
        ClearCurrentIcon();
    }

    private static Queue<string>? RemoveFirst(Queue<string> q, string name)
    {
        if (!q.Contains(name)) return null;
        var rest = new Queue<string>(q.Count);
        bool removed = false;
        foreach (var n in q)
        {
            if (!removed && n == name) { removed = true; continue; }
            rest.Enqueue(n);
        }
        return rest;
    }

    private void ShowReward(string blueprintName, SceneNode? source)
    {
        Component_Vitr_DrawnObjectIcon? free = null;
        foreach (var (icon, busy) in FlyIconPool!)
            if (!busy) { free = icon; break; }
        if (free is null)
        {
            free = CloneFlyIcon(null);
            if (free is null) return;
            FlyIconPool.Add(new(free, false));
        }
        DoFly(free, blueprintName, source, gacha: false);
    }

    private void DoFly(Component_Vitr_DrawnObjectIcon icon, string blueprintName, SceneNode? source, bool gacha)
    {
        flyingObj.Add(icon);
        if (!gacha) _rewardNameListOrb.Enqueue(blueprintName);
        SetBusy(icon, true);
        icon.Node.SetActive(true);
        icon.Node.LocalScale = Vector3.One;
        ShowIn(icon, blueprintName);
        var from = source.IsAlive() ? GeneralRewardPopup.UiPointOver(source!, icon.Node) : _flyIconBornPos;
        icon.Node.Position = from;
        var tween = Tweens.MoveTo(icon.Node, Node.Position, IconFlyTime, Space.World).SetEase(Ease.InOutQuad);
        if (gacha)
        {
            tween.SetId(FlyTweenIdPrefix + icon.Node.Name);
            currentFlyTween = tween;
        }
        flights[icon] = tween;
        tween.OnComplete(() => Arrive(icon, blueprintName, gacha));
        // A flight stopped from outside (its node's tweens killed by a scene change or a screen) still ends: the
        // icon goes and its place in the pool is free again. One stopped by the orb itself is already forgotten.
        tween.OnKill(() => { if (flights.TryGetValue(icon, out var t) && ReferenceEquals(t, tween)) ReleaseIcon(icon); });
    }

    private void Arrive(Component_Vitr_DrawnObjectIcon icon, string blueprintName, bool gacha)
    {
        flights.Remove(icon);
        ShowCurrent(blueprintName);
        icon.Node.LocalScale = new Vector3(0, 0, 1);
        icon.Node.SetActive(false);
        if (controlPopupAnim is not null && Node.ActiveInHierarchy) controlPopupAnim.StoreOrbUE();
        if (gacha) _rewardNameList = fakeRewardNameList;
        else _rewardNameList.Enqueue(blueprintName);
        SetBusy(icon, false);
        flyingObj.Remove(icon);
        RunFlyComplete();
    }

    private void ReleaseIcon(Component_Vitr_DrawnObjectIcon icon)
    {
        icon.Node.LocalScale = new Vector3(0, 0, 1);
        icon.Node.SetActive(false);
        SetBusy(icon, false);
        flyingObj.Remove(icon);
        flights.Remove(icon);
        RunFlyComplete();
    }

    private void RunFlyComplete()
    {
        var a = flyCompleteCallBack;
        flyCompleteCallBack = null;
        try { a?.Invoke(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "[StoreOrb::FlyComplete]"); }
    }

    private static void ShowIn(Component_Vitr_DrawnObjectIcon container, string blueprintName)
    {
        foreach (var child in container.Node.Children.ToArray())
            if (child.GetComponent<SpriteRenderer>() is not null) SceneNode.DestroyImmediate(child);
        DrawnObject.CreateIcon_ForVitr(container, GeneralRewardPopup.IconSpriteFor(blueprintName));
    }

    private void ShowCurrent(string blueprintName)
    {
        ShownName = blueprintName;
        if (CurrentUIIcon is not null) ShowIn(CurrentUIIcon, blueprintName);
    }

    private void ClearCurrentIcon()
    {
        ShownName = null;
        if (CurrentUIIcon is null) return;
        foreach (var child in CurrentUIIcon.Node.Children.ToArray())
            if (child.GetComponent<SpriteRenderer>() is not null) SceneNode.Destroy(child);
    }

    /// <summary>Flies a reward's icon into the orb without a container (the popup gallery's preview of the orb).</summary>
    public void PreviewFlight(string blueprintName, SceneNode? source)
    {
        Node.LocalScale = Vector3.One;
        if (orbIcon.IsAlive()) { orbIcon!.SetActive(true); orbIcon.LocalScale = Vector3.One; }
        if (FlyIcon is not null) _flyIconBornPos = FlyIcon.Node.Position;
        if (FlyIconPool is null)
        {
            FlyIconPool = new List<KeyValuePair<Component_Vitr_DrawnObjectIcon, bool>>();
            if (CloneFlyIcon(null) is { } first) FlyIconPool.Add(new(first, false));
        }
        ShowReward(blueprintName, source);
    }

    /// <summary>The most icons one shown reward sends flying (one per unit, up to this).</summary>
    public const int MaxShownFlights = 10;
    /// <summary>How long the orb stays open after the last shown flight lands.</summary>
    public const float ShownHoldTime = 1.0f;
    private int shownFlights;
    private Tweener? shownClose;

    /// <summary>How many shown flights are still in the air.</summary>
    public int ShownFlightsInAir => shownFlights;

    /// <summary>
    /// Shows rewards granted elsewhere (and saved there) flying from <paramref name="source"/> into the orb: one icon
    /// per unit up to <see cref="MaxShownFlights"/>. Nothing goes into a container; once the last icon has landed the
    /// orb stays a moment and shuts, unless a real collection opened meanwhile.
    /// </summary>
    public void ShowFlights(string blueprintName, int count, SceneNode? source)
    {
        if (string.IsNullOrEmpty(blueprintName) || count <= 0) return;
        var pending = shownClose;
        shownClose = null;
        pending?.Kill();
        int n = Math.Min(count, MaxShownFlights);
        for (int i = 0; i < n; i++)
        {
            PreviewFlight(blueprintName, source);
            if (FlyIconPool is null || flyingObj.Count == 0) continue;
            shownFlights++;
            var flight = flights.TryGetValue(flyingObj[^1], out var t) ? t : null;
            if (flight is null) { shownFlights--; continue; }
            flight.OnComplete(ShownFlightLanded);
        }
        if (shownFlights == 0) EndPreview();
    }

    private void ShownFlightLanded()
    {
        if (shownFlights > 0) shownFlights--;
        if (shownFlights > 0) return;
        var close = Tweens.DelayedCall(ShownHoldTime, () => { shownClose = null; if (shownFlights == 0) EndPreview(); });
        shownClose = close;
        // Killed from outside before it ran, the orb shuts all the same; a new flight that took its place keeps it open.
        close.OnKill(() => { if (!ReferenceEquals(shownClose, close)) return; shownClose = null; if (shownFlights == 0) EndPreview(); });
    }

    /// <summary>Shuts an orb that only showed flights (no container of its own): the icons stop and it closes.</summary>
    public void EndPreview()
    {
        if (_currentObj is not null) return; // a real collection is dropped by its own screen's close
        StopFlights();
        HideOrb();
        ReSetStoreOrb(true);
    }

    // ------------------------------------------------------------------ display cycle

    protected override void Update()
    {
        if (_currentObj is { IsDestroyed: true } && !isHidePopup) DropLeftOpen();
        if (_rewardNameList.Count == 0) return;
        _currentTime += Time.DeltaTime;
        if (_currentTime <= _updateTime) return;
        var head = _rewardNameList.Dequeue();
        ShowCurrent(head);
        _rewardNameList.Enqueue(head);
        _currentTime = 0;
    }

    // ------------------------------------------------------------------ drops

    private void StopFlights()
    {
        foreach (var icon in flyingObj)
        {
            if (flights.Remove(icon, out var t)) t.Kill();
            icon.Node.LocalScale = new Vector3(0, 0, 1);
            icon.Node.SetActive(false);
            SetBusy(icon, false);
        }
        flyingObj.Clear();
        flights.Clear();
        shownFlights = 0;
    }

    private void CloseScreen()
    {
        if (!PopupManager.Exists) return;
        var m = PopupManager.Instance!;
        if (m.ActivitiesPopupCount < 2 || _rewardNameListOrb.Count == 0)
        {
            if (m.GetPopup() is { } head) head.Popup?.Hide(true, true, true, false, false, true);
        }
        else m.HideAllPopups();
    }

    private void HideOrb()
    {
        Node.LocalScale = new Vector3(0, 0, 1);
        // A closed orb draws nothing at all: its icon holders are off until the next opening.
        if (orbIcon.IsAlive()) { orbIcon!.LocalScale = new Vector3(0, 0, 1); orbIcon.SetActive(false); }
        controlPopupAnim?.CloseAnimator();
    }

    /// <summary>The close of a reward screen: the collected container drops back onto the board.</summary>
    public void ClickLootOrb()
    {
        if (isHidePopup) return;
        isHidePopup = true;
        if (GuideManager.Instance?.currentStep == GuideStep.Step14A) GuideFinger?.SetActive(false);
        StopFlights();
        CloseScreen();
        var cb = ClickOrbCallBack;
        ClickOrbCallBack = null;
        try { cb?.Invoke(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "[StoreOrb::ClickLootOrb]"); }
        if (_rewardNameListOrb.Count == 0 || _currentObj is null)
        {
            // Nothing was collected: the drop is over at once, so the next screen's close acts again.
            isHidePopup = false;
            return;
        }
        isClickClose = true;
        HideOrb();
        Drop(() =>
        {
            if (GuideManager.Instance?.currentStep == GuideStep.Step14A) CompleteGuideStep(GuideStep.Step14A);
        });
    }

    private void Drop(Action? then)
    {
        var container = _currentObj!;
        if (container.Root is not { } root) { FinishDrop(container, then); return; }
        Tweens.KillAll(root);
        var home = new Vector3(_bornPos.X, _bornPos.Y, root.Position.Z);
        Tweens.MoveTo(root, home, OrbFlyTime, Space.World);
        // The drop ends once whatever stops its tween: killed on the way (a scene change, a screen killing the root's
        // tweens) the container is put down where it was going, and the orb takes the next collection.
        bool ended = false;
        Tweens.ScaleTo(root, Vector3.One, OrbScaleTime)
            .OnComplete(() => { if (!ended) { ended = true; FinishDrop(container, then); } })
            .OnKill(() =>
            {
                if (ended) return;
                ended = true;
                if (!container.IsDestroyed && root.IsAlive()) { root.Position = home; root.LocalScale = Vector3.One; }
                FinishDrop(container, then);
            });
    }

    /// <summary>
    /// The orb shows a collection while the screen that filled it is up. A screen that went without its close (a jump
    /// to what a task asks for) drops what the orb holds onto the board as its close would; a container that is gone
    /// with its board (a scene change) leaves nothing to drop and the orb simply shuts.
    /// </summary>
    public void DropLeftOpen()
    {
        if (isHidePopup || _currentObj is null) return;
        StopFlights();
        if (_currentObj.IsDestroyed || _rewardNameListOrb.Count == 0)
        {
            HideOrb();
            ReSetStoreOrb(false);
            return;
        }
        isHidePopup = true;
        isClickClose = true;
        HideOrb();
        Drop(null);
    }

    private void FinishDrop(DrawnObject container, Action? then)
    {
        isHidePopup = false;
        bool placed = !container.IsDestroyed && LandMarkManager.TrySetLootOrbPos(container);
        if (!container.IsDestroyed && container.Root is { } root) container.SetRootPosition(new Vector3(root.Position.X, root.Position.Y, root.Position.Z));
        ReSetStoreOrb(!placed);
        then?.Invoke();
    }

    public void ClickLootOrbAndShowGeneralRewardPopup()
    {
        if (Game.InAnEventArea) { ClickLootOrbInSecret(); return; }
        if (isHidePopup) return;
        isHidePopup = true;
        if (_rewardNameListOrb.Count == 0 || _currentObj is null) { isHidePopup = false; return; }
        StopFlights();
        CloseScreen();
        isClickClose = true;
        HideOrb();
        Drop(() =>
        {
            if (GuideManager.Instance?.currentStep == GuideStep.Step14A) CompleteGuideStep(GuideStep.Step14A);
            PassCheckRewards.Clear();
        });
    }

    /// <summary>In an event area the container flies off to the world-map button and goes.</summary>
    public void ClickLootOrbInSecret()
    {
        StopFlights();
        CloseScreen();
        if (_rewardNameListOrb.Count == 0 || _currentObj is null) return;
        var target = InLevel_UIEventHandler.Exists && InLevel_UIEventHandler.Instance?.worldMapButton is { } b ? GuiManager.GetWorldPositionOfGUI(b) : _bornPos;
        SendAway(target, lockGuide: true);
    }

    /// <summary>The bring-home menu: the container flies to the given point and goes.</summary>
    public void ClickCloseLootOrb(Vector3 target)
    {
        StopFlights();
        CloseScreen();
        if (_rewardNameListOrb.Count == 0 || _currentObj is null) return;
        SendAway(target, lockGuide: false);
    }

    private void SendAway(Vector3 target, bool lockGuide)
    {
        isClickClose = true;
        HideOrb();
        var container = _currentObj!;
        var root = container.Root ?? container.Node;
        if (lockGuide) GuideMask.MaskUILock = Game.InAnEventArea;
        Tweens.MoveTo(root, new Vector3(target.X, target.Y, root.Position.Z), OrbFlyTime, Space.World).OnComplete(() =>
        {
            if (!container.IsDestroyed) container.DestroyDrawnObject_Immediate();
            _rewardNameList.Clear();
            _rewardNameListOrb.Clear();
            _currentObj = null;
            _currentLootOrb = null;
            if (lockGuide) GuideMask.MaskUILock = false;
        });
    }

    public void ReSetStoreOrb(bool killTweens)
    {
        if (_currentObj is not null)
        {
            if (killTweens && _currentObj.Root is { } root) Tweens.KillAll(root);
            _currentObj = null;
            _currentLootOrb = null;
        }
        CameraManager.Instance?.ClearFollowTarget();
        ClearCurrentIcon();
        _rewardNameList.Clear();
        _rewardNameListOrb.Clear();
        _currentTime = 0;
    }

    public void SetClickOrbCallBack(Action? action) => ClickOrbCallBack = action;
    public void FlyCompleteCallBack(Action? action) => flyCompleteCallBack = action;

    /// <summary>
    /// Plays the orb's animation, then swaps the screen for the reward popup listing the pass rewards. The back key
    /// is held only while that popup shows and comes back as it was when it goes.
    /// </summary>
    public void ShowRewardPopup(string animName)
    {
        bool backBefore = Game.IsOpenBackButton;
        Game.IsOpenBackButton = true;
        void Show()
        {
            var manager = PopupLayer.Ensure().Manager;
            if (manager.GetPopup() is not null) manager.HidePopup();
            var definition = new GeneralRewardPopupDefiniton(GeneralPopupMethod.None, 1);
            definition.SetOnDisappear(() => Game.IsOpenBackButton = backBefore);
            manager.ShowPopup(definition, PopupAdditionMode.STACK);
            if (manager.GetPopup()?.Popup is GeneralRewardPopup popup)
            {
                int total = Math.Min(PassCheckRewards.Count, GeneralRewardPopup.SlotCount);
                for (int i = 0; i < total; i++) popup.SetRewardsInit(i, PassCheckRewards[i].BlueprintName, PassCheckRewards[i].Number, total);
            }
            else Game.IsOpenBackButton = backBefore;
            PassCheckRewards.Clear();
        }
        var anim = PopupAnim ?? controlPopupAnim;
        if (anim is null || string.IsNullOrEmpty(animName)) Show();
        else anim.PlayAnimation(null, animName, 0.5f, Show);
    }
}
