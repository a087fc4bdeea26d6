using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The ship in the camp: renews the orders when their day is over and keeps its marker up to date — the sign over
/// the ship while orders exist, the new-order icon until the orders are looked at, the give icon when the camp holds
/// a whole request, and the countdown in the last ten minutes before the renewal. A camp holds one ship: a second one
/// removes itself.
/// </summary>
public sealed class Component_DailyQuest_Ship : Component
{
    public const string MarkerTemplate = "Vitr_InWorld_DailyQuest_Progress";
    /// <summary>Where the marker floats, from the ship's position.</summary>
    public static readonly Vector2 MarkerOffset = new(0.76f, 3.26f);
    /// <summary>The countdown shows from this much time before the renewal.</summary>
    public static readonly TimeSpan CountdownWindow = TimeSpan.FromMinutes(10);

    /// <summary>The ship of the camp (none when no ship stands).</summary>
    public static SceneNode? ZariShipObj;

    public SceneNode? newQuestIndicator;
    public DrawnObject? drawnObject;
    public Component_Vitr_DailyQuest_Progress? progressPopup;
    public int currentQuestIndex = -1;
    public bool haveShowAllFinished;
    public bool checkedForDupes;
    private Action<bool>? _registered;

    /// <summary>The ship's component, added (with its marker) when the ship has none yet.</summary>
    public static Component_DailyQuest_Ship Attach(DrawnObject ship)
    {
        if (ship.Node.GetComponent<Component_DailyQuest_Ship>() is { } have) return have;
        var c = ship.Node.AddComponent<Component_DailyQuest_Ship>();
        c.drawnObject = ship;
        ZariShipObj = ship.Node;
        c.CreatePopup(true);
        return c;
    }

    public Component_Vitr_DailyQuest_Progress? GetBoardPanel() => progressPopup;

    /// <summary>Makes the marker under the board's in-world UI and hands its new-order icon to the manager.</summary>
    public void CreatePopup(bool isShow)
    {
        if (!isShow || progressPopup.IsAlive()) return;
        Component_Vitr_DailyQuest_Progress.RegisterTemplate();
        var root = Board.Exists ? Board.Instance?.InWorldUIRoot : null;
        if (root is null) return;
        var node = Templates.Instantiate(MarkerTemplate, root);
        if (node?.GetComponent<Component_Vitr_DailyQuest_Progress>() is not { } marker)
        {
            if (node is not null) SceneNode.Destroy(node);
            return;
        }
        SetLayer(node, root.Layer);
        var rootScale = root.LossyScale;
        var meter = Component_ProgressMeter.k_VitrtoWorldProgressMeterScale * 2;
        node.LocalScale = new Vector3(meter.X / NonZero(rootScale.X), meter.Y / NonZero(rootScale.Y), 1);
        progressPopup = marker;
        newQuestIndicator = marker._tipObj;
        if (marker._tipObj?.GetComponent<UiButton>() is { } signButton) signButton.OnClick.Set(SignTapped);
        PlaceMarker();
        _registered = marker.SetNewQuest;
        // a ship that another ship already stands before never takes the camp's callback: it is about to go
        if (DailyQuestManager.Current is { } m && IsTheCampsShip) m.TabZariShopCallBack = _registered;
        var manager = DailyQuestManager.Current;
        if (newQuestIndicator is { } sign) sign.SetActive(manager?.HasAtLeastOneQuest ?? false);
        marker.SetNewQuest(manager?.ShouldShowNotLookedIndicator ?? false);
    }

    /// <summary>
    /// A tap on the sign opens the orders as a tap on the ship does, while the ship itself could take one: not while
    /// the guide holds the board, nor while the ship is still sailing in or has gone.
    /// </summary>
    public void SignTapped()
    {
        if (LockStates.AllObjLocked || drawnObject is not { IsDestroyed: false } ship || IsArriving) return;
        ship.Tapped();
    }

    /// <summary>No other living ship stands before this one.</summary>
    private bool IsTheCampsShip => DailyCamp.FindShip() is not { } first || ReferenceEquals(first, drawnObject);

    private void PlaceMarker()
    {
        if (progressPopup?.Node is not { IsDestroyed: false } n || drawnObject is not { IsDestroyed: false } ship) return;
        var at = ship.Node.Position;
        n.Position = new Vector3(at.X + MarkerOffset.X, at.Y + MarkerOffset.Y, 0);
    }

    /// <summary>
    /// The marker stands aside while the HUD would cover it (its sign or countdown reaching into the HUD's strips or
    /// the activity column, arrows included), as the fog labels keep clear of the HUD: it never shows through behind
    /// a HUD button. It comes back as soon as the view has room for it.
    /// </summary>
    public void HoldBackUnderHud(Camera? camera)
    {
        if (camera is null || progressPopup is not { } marker || marker.Node is not { IsDestroyed: false } n) return;
        var view = camera.WorldView;
        RectF? column = null;
        if (InLevel_UIEventHandler.Current?.ActivitieScrollView?.Node.Parent is { ActiveInHierarchy: true } col)
            column = FogLabelLayout.HudRectInView(col, HudGoalsTemplate.ActivityArea, view);
        bool under = marker.WorldRect() is { } rect && UnderHud(rect, view, column);
        if (n.ActiveSelf == under) n.SetActive(!under);
    }

    /// <summary>Whether a marker in view reaches out of the part of the view the HUD leaves free, or onto the activity column.</summary>
    public static bool UnderHud(RectF marker, RectF view, RectF? column)
    {
        if (!marker.Overlaps(view)) return false;
        var free = HudSafeArea.Of(view);
        bool inside = marker.X >= free.X && marker.XMax <= free.XMax && marker.Y >= free.Y && marker.YMax <= free.YMax;
        return !inside || column is { } c && c.Overlaps(marker);
    }

    /// <summary>The wait before the ship presents its quest giver, while it runs (none otherwise).</summary>
    public Routine? QuestGiverWait { get; private set; }

    /// <summary>Seconds the ship waits at start before presenting its giver, in a camp entered before whose giver
    /// tip the player has not seen.</summary>
    public const float k_returningCampGiverDelay = 1f;

    /// <summary>Seconds the ship waits after its arrival before presenting its giver.</summary>
    public const float k_spawnGiverDelay = 3.5f;
    /// <summary>The arrival: the ship stays hidden this long, then grows to its size over <see cref="k_spawnShowTime"/>.</summary>
    public const float k_spawnShowDelay = 1.5f, k_spawnShowTime = TweenPresets.MEDIUM_TIME;

    /// <summary>The arrival's tween while it runs.</summary>
    public Sequence? SpawnTween { get; private set; }
    public bool IsArriving => SpawnTween is { IsPlaying: true };

    protected override void Start()
    {
        if (SpawnTween is not null) return;   // an arriving ship presents its giver after the arrival
        if (DailyQuestManager.Current is { quest.numOfTimesPlayerEnteredCamp: > 0 } && !TomeTip.EverShown(GameTipTypeID.Tip_QuestGiver))
            QuestGiverWait = StartRoutine(WaitForPopupsAndTomeTipsThenShowQuestGiver(k_returningCampGiverDelay));
    }

    /// <summary>
    /// The ship arrives: its picture shrinks to nothing and stops any move, stands at its object's place, and
    /// 1.5 s later, while the ship still stands, grows to its size; 3.5 s after that the giver is presented.
    /// </summary>
    public void SpawnAnimation()
    {
        if (drawnObject is not { IsDestroyed: false } ship) return;
        var root = ship.Node;
        var size = ship.m_restingScale != Vector3.Zero ? ship.m_restingScale : root.LocalScale;
        Tweens.KillAll(root);
        root.LocalScale = Vector3.Zero;
        root.LocalPosition = Vector3.Zero;
        // A ship not yet there cannot be tapped: its colliders wait until it begins to grow in.
        var colliders = new List<Collider2D>();
        ship.Root?.GetComponentsInChildren(colliders);
        foreach (var c in colliders) c.Enabled = false;
        if (QuestGiverWait is { } waiting) { StopRoutine(waiting); QuestGiverWait = null; }
        SpawnTween?.Kill();
        var arrival = Tweens.Sequence();
        arrival.SetTarget(root);
        arrival.AppendInterval(k_spawnShowDelay)
            .AppendCallback(() => { foreach (var c in colliders) if (!c.IsDestroyed) c.Enabled = true; })
            .Append(Tweens.ScaleTo(root, size, k_spawnShowTime).SetEase(Ease.OutCubic))
            .OnComplete(() =>
            {
                if (IsDestroyed || ship.IsDestroyed) return;
                QuestGiverWait = StartRoutine(WaitForPopupsAndTomeTipsThenShowQuestGiver(k_spawnGiverDelay));
            });
        SpawnTween = arrival;
    }

    /// <summary>Waits the delay, then for as long as a popup or a tome tip is on screen, so the giver never comes
    /// up under another window; it shows nothing itself.</summary>
    public IEnumerator WaitForPopupsAndTomeTipsThenShowQuestGiver(float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        while ((UI.PopupManager.Exists && UI.PopupManager.Instance is { AreAnyPopupsShowing: true }) || TomeTipWindow.IsShowing)
            yield return null;
        QuestGiverWait = null;
    }

    protected override void Update()
    {
        if (DailyQuestManager.Current is { } m) Tick(m);
    }

    /// <summary>One frame of the ship against the orders.</summary>
    public void Tick(DailyQuestManager m)
    {
        if (!checkedForDupes)
        {
            checkedForDupes = true;
            if (drawnObject is { } me && DailyCamp.FindShip() is { } first && !ReferenceEquals(first, me))
            {
                GuiManager.ErrorMessage("Daily quests: a second ship stood in the camp; it was removed.");
                me.DestroyDrawnObject_Immediate(DeathReasonID.Error);
                return;
            }
            if (_registered is not null) m.TabZariShopCallBack = _registered;
        }
        PlaceMarker();
        HoldBackUnderHud(Camera.Main);
        var marker = progressPopup;
        if (m.quest.activeQuestInfos.Count > 0 && m.GetTimeRemaining(false) <= TimeSpan.Zero && m.HudCheck())
        {
            // the open orders window follows the new orders by itself
            marker?.SetNewQuest(true);
            marker?.SetTimeCountDown("", true);
        }
        if (m.HasAtLeastOneQuest)
        {
            int i = currentQuestIndex >= 0 ? currentQuestIndex : -1;
            if (i != m.CurrentSelectedIndex)
            {
                marker?.SetTimeCountDown("", true);
                Show(newQuestIndicator, true);
            }
            var left = m.GetTimeRemaining(false);
            if (left <= CountdownWindow) marker?.SetCountdownSeconds(m, left);
            marker?.SetNewQuest(m.ShouldShowNotLookedIndicator);
            marker?.SetCanGiveIcon(m.ShouldShowCollectItemsButton);
        }
        else if (!haveShowAllFinished)
        {
            Show(newQuestIndicator, false);
            marker?.SetTimeCountDown("", true);
        }
    }

    private static void Show(SceneNode? n, bool on)
    {
        if (n is { IsDestroyed: false } && n.ActiveSelf != on) n.SetActive(on);
    }

    protected override void OnDestroy()
    {
        if (DailyQuestManager.Current is { } m && _registered is not null && m.TabZariShopCallBack == _registered) m.TabZariShopCallBack = null;
        if (progressPopup?.Node is { IsDestroyed: false } n) SceneNode.Destroy(n);
        progressPopup = null;
        if (ReferenceEquals(ZariShipObj, Node)) ZariShipObj = null;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    private static void SetLayer(SceneNode n, int layer)
    {
        n.Layer = layer;
        foreach (var c in n.Children) SetLayer(c, layer);
    }
}

/// <summary>The small marker over the ship: the sign with its new-order and give icons and the renewal countdown.</summary>
public sealed class Component_Vitr_DailyQuest_Progress : Component
{
    public const string CountdownTerm = "Script/Friend_List_Refresh";

    public SceneNode? _tipObj, _newQuestIcon, _canGiveIcon;
    public UiLabel? _timeCountdownLabel;
    private long _shownSeconds = long.MinValue;

    public bool NewQuestShown => _newQuestIcon is { ActiveSelf: true };
    public bool CanGiveShown => _canGiveIcon is { ActiveSelf: true };
    public bool CountdownShown => _timeCountdownLabel?.Node is { ActiveSelf: true };

    public void SetNewQuest(bool on)
    {
        if (_newQuestIcon is { IsDestroyed: false } n && n.ActiveSelf != on) n.SetActive(on);
    }

    public void SetCanGiveIcon(bool on)
    {
        if (_canGiveIcon is { IsDestroyed: false } n && n.ActiveSelf != on) n.SetActive(on);
    }

    /// <summary>Shows the countdown with <paramref name="time"/> unless <paramref name="close"/>.</summary>
    public void SetTimeCountDown(string time, bool close)
    {
        if (_timeCountdownLabel is not { } label) return;
        if (close)
        {
            if (label.Node.ActiveSelf) label.Node.SetActive(false);
            return;
        }
        label.Text = ScriptLocalization.GetOrTerm(CountdownTerm).Replace("{0}", time, StringComparison.Ordinal);
        if (!label.Node.ActiveSelf) label.Node.SetActive(true);
    }

    /// <summary>The countdown for the time left; its text is made again only when the whole second changes.</summary>
    public void SetCountdownSeconds(DailyQuestManager m, TimeSpan left)
    {
        long seconds = (long)left.TotalSeconds;
        if (seconds != _shownSeconds || !CountdownShown)
        {
            _shownSeconds = seconds;
            SetTimeCountDown(m.GetTimeRemainingFormatted(), false);
        }
    }

    public string CountdownText => _timeCountdownLabel?.Text ?? "";

    /// <summary>The world rectangle the sign (and the countdown, while it shows) covers; none without the sign.</summary>
    public RectF? WorldRect()
    {
        RectF? all = null;
        if (_tipObj?.GetComponent<UiSprite>() is { } sign && _tipObj.ActiveSelf) all = WorldRectOf(sign);
        if (_timeCountdownLabel is { } label && label.Node.ActiveSelf)
        {
            var r = WorldRectOf(label);
            all = all is { } a ? RectF.FromMinMax(Vector2.Min(a.Min, r.Min), Vector2.Max(a.Max, r.Max)) : r;
        }
        return all;
    }

    private static RectF WorldRectOf(Widget w)
    {
        var local = w.LocalRect;
        var m = w.Node.LocalToWorld;
        var a = Vector3.Transform(new Vector3(local.X, local.Y, 0), m);
        var b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m);
        return RectF.FromMinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
    }

    public static void RegisterTemplate()
    {
        if (Templates.Exists(Component_DailyQuest_Ship.MarkerTemplate)) return;
        Templates.Register(Component_DailyQuest_Ship.MarkerTemplate, b =>
        {
            var marker = b.Add<Component_Vitr_DailyQuest_Progress>();
            var tip = new SceneNode("Tip", b.Node);
            var back = tip.AddComponent<UiSprite>();
            back.SpriteName = "Panel"; back.Type = SpriteType.Sliced; back.Width = 130; back.Height = 120; back.Depth = 10;
            // The sign is a way to the orders as the ship is: a player taps what says there is something new.
            tip.AddComponent<UiCollider>();
            tip.AddComponent<UiButton>().PressedScale = new Vector3(0.95f, 0.95f, 1);
            Icon(tip, "Orders", "Icon_Goal_Daily", new Vector3(0, 4, 0), 84, 11);
            marker._tipObj = tip;
            // the red "!" of new orders at the sign's top corner, the green give badge at its foot
            var fresh = Icon(tip, "NewQuest", "Button_Red", new Vector3(52, 48, 0), 54, 12);
            fresh.GetComponent<UiSprite>()!.Type = SpriteType.Sliced;
            var mark = new SceneNode("Mark", fresh).AddComponent<UiLabel>();
            mark.Text = "!"; mark.FontSize = 40; mark.Width = 50; mark.Height = 50; mark.Depth = 13; mark.Color = Color.White; mark.Markup = MarkupDialect.None;
            marker._newQuestIcon = fresh;
            marker._canGiveIcon = Icon(tip, "CanGive", "Icon_Check", new Vector3(50, -44, 0), 60, 13);
            marker._canGiveIcon.SetActive(false);
            var label = new SceneNode("Countdown", b.Node) { LocalPosition = new Vector3(0, -95, 0) }.AddComponent<UiLabel>();
            label.FontSize = 34; label.Width = 320; label.Height = 44; label.Depth = 14; label.Color = Color.White;
            label.Effect = LabelEffect.Outline; label.EffectColor = new Color(0, 0, 0, 0.8f); label.Markup = MarkupDialect.None;
            label.Node.SetActive(false);   // the countdown shows only near the renewal
            marker._timeCountdownLabel = label;
        });
    }

    private static SceneNode Icon(SceneNode parent, string name, string sprite, Vector3 at, int size, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Width = size; s.Height = size; s.Depth = depth;
        return n;
    }
}
