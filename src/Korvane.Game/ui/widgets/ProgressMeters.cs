using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A small bar that floats above a board object: made from a template (or bound to an existing bar) under the
/// board's in-world UI root, kept 1.3 units above its anchor, and handed to the owner's callback every frame.
/// </summary>
public sealed class Component_ProgressMeter : Component
{
    public const float k_meterZAddition = -1f;
    public const float k_heightAboveAnchor = 1.3f;
    public static readonly Vector3 k_VitrtoWorldProgressMeterScale = new(0.004166667f, 0.004166667f, 1f);

    public SceneNode? ProgressBar;
    private UiProgressBar? m_slider;
    private SceneNode? m_positionRelativeTo;
    private float m_verticalDisplacement;
    public UiLabel? OptionalLabel;
    public Widget? OptionalBg;
    public SceneNode? SliderEffect;
    private Vector3 m_lastPosition;
    private Action? m_Event_SpeedUpButtonClicked;
    private Component_SpeedUpButton? m_speedUpComponent;
    private Action<UiProgressBar, UiLabel?>? _callback;
    public Component_CountDownLabel? CountDownLabel;
    public float Offset;
    public float OffsetX;
    public DrawnObject? drawnObject_Progress;
    private bool m_rented;

    public UiProgressBar? ProgressBarSlider { get => m_slider; set => m_slider = value; }
    public float VerticalDisplacement => m_verticalDisplacement;
    public Vector3 LastPosition => m_lastPosition;

    /// <summary>Makes the bar from the named template (rented from the in-world pool) and binds it.</summary>
    public Component_ProgressMeter Init(SceneNode? anchor, string barBlueprintName, float verticalDisplacement, bool searchForLabelToUpdate, float offset)
    {
        ProgressMeterTemplates.EnsureRegistered();
        if (!Board.Exists || Board.Instance is not { } board)
        {
            GuiManager.ErrorMessage("No board to float the meter " + barBlueprintName + " over.");
            return this;
        }
        var bar = board.Rent(barBlueprintName);
        if (bar is null) return this;
        m_rented = true;
        return Init(anchor, bar, verticalDisplacement, searchForLabelToUpdate, offset);
    }

    /// <summary>Binds an existing bar: it moves under the in-world root at the meter scale and is placed once.</summary>
    public Component_ProgressMeter Init(SceneNode? anchor, SceneNode barObject, float verticalDisplacement, bool searchForLabelToUpdate, float offset)
    {
        _ = searchForLabelToUpdate; // the label is looked up either way
        Offset = offset;
        m_positionRelativeTo = anchor;
        ProgressBar = barObject;
        barObject.SetActive(true);
        var root = Board.Exists ? Board.Instance?.InWorldUIRoot : null;
        var rootScale = Vector3.One;
        if (root is not null)
        {
            barObject.SetParent(root, false);
            SetLayer(barObject, root.Layer);
            rootScale = root.LossyScale;
        }
        barObject.LocalPosition = Vector3.Zero;
        barObject.LocalRotation = Quaternion.Identity;
        // One bar unit is 1/240 of a world unit, whatever scale the in-world root draws its widgets at.
        barObject.LocalScale = new Vector3(k_VitrtoWorldProgressMeterScale.X / NonZero(rootScale.X), k_VitrtoWorldProgressMeterScale.Y / NonZero(rootScale.Y), 1);
        m_slider = barObject.GetComponent<UiProgressBar>();
        CountDownLabel = barObject.GetComponent<Component_CountDownLabel>();
        OptionalLabel = barObject.GetComponentInChildren<UiLabel>();
        OptionalBg = barObject.GetComponent<Widget>();
        m_verticalDisplacement = verticalDisplacement;
        m_lastPosition = Vector3.Zero;
        PlaceBar();
        return this;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    private static void SetLayer(SceneNode n, int layer)
    {
        n.Layer = layer;
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) SetLayer(children[i], layer);
    }

    /// <summary>The bar's scale in the world (the meter scale, once the root's scale is taken in).</summary>
    public Vector3 BarWorldScale => ProgressBar.IsAlive() ? ProgressBar!.LossyScale : Vector3.Zero;

    public Component_ProgressMeter CallOnUpdate(Action<UiProgressBar, UiLabel?> callback) { _callback = callback; return this; }

    public void SetOffset(float x, float y) { OffsetX = x; Offset = y; }

    public void SetBarScale(float times)
    {
        if (!ProgressBar.IsAlive()) return;
        var parent = ProgressBar!.Parent?.LossyScale ?? Vector3.One;
        ProgressBar.LocalScale = new Vector3(k_VitrtoWorldProgressMeterScale.X * times / NonZero(parent.X), k_VitrtoWorldProgressMeterScale.Y * times / NonZero(parent.Y), 1);
    }

    /// <summary>Where the bar floats for an anchor at <paramref name="anchor"/>.</summary>
    public static Vector3 TargetPosition(Vector3 anchor, float offsetX, float offset) =>
        new(anchor.X + offsetX, anchor.Y + k_heightAboveAnchor + offset, anchor.Z + k_meterZAddition);

    public void TryInitSpeedUpButton(Action? callback)
    {
        var button = ProgressBar?.GetComponentInChildren<Component_SpeedUpButton>(true);
        if (button is null)
        {
            GuiManager.ErrorMessage("Calling Init for a speed up button on a progress meter that doesn't have a speed up button.");
            return;
        }
        m_speedUpComponent = button;
        m_Event_SpeedUpButtonClicked = callback;
        button.Meter = this;
    }

    public void SpeedUpButtonClicked() => m_Event_SpeedUpButtonClicked?.Invoke();

    public void ActivateSpeedUp()
    {
        if (m_speedUpComponent is null) GuiManager.ErrorMessage("Could not find the speed up button when trying to hide it.");
    }

    /// <summary>Takes the bar (and the object shown in it) away at once, with the meter.</summary>
    public void DetachProgressBar()
    {
        if (!ProgressBar.IsAlive()) return;
        if (drawnObject_Progress is { IsDestroyed: false } shown) shown.DestroyDrawnObject_Immediate();
        drawnObject_Progress = null;
        if (m_rented && Board.Exists && Board.Instance is { } board) board.Return(ProgressBar);
        else SceneNode.DestroyImmediate(ProgressBar!);
        ProgressBar = null;
        m_slider = null;
        SceneNode.DestroyImmediate(this);
    }

    public void Detach() => SceneNode.Destroy(this);

    /// <summary>
    /// Takes the bar away as <see cref="DetachProgressBar"/> does but keeps the meter, disabled and emptied as a new
    /// one, for its object's next meter (a creature's harvest meter comes and goes at every harvest).
    /// </summary>
    public void DetachAndKeep()
    {
        if (ProgressBar.IsAlive())
        {
            if (drawnObject_Progress is { IsDestroyed: false } shown) shown.DestroyDrawnObject_Immediate();
            if (m_rented && Board.Exists && Board.Instance is { } board) board.Return(ProgressBar!);
            else SceneNode.DestroyImmediate(ProgressBar!);
        }
        ProgressBar = null;
        m_slider = null;
        m_positionRelativeTo = null;
        m_verticalDisplacement = 0;
        OptionalLabel = null;
        OptionalBg = null;
        SliderEffect = null;
        m_lastPosition = Vector3.Zero;
        m_Event_SpeedUpButtonClicked = null;
        m_speedUpComponent = null;
        _callback = null;
        CountDownLabel = null;
        Offset = OffsetX = 0;
        drawnObject_Progress = null;
        m_rented = false;
        Enabled = false;
    }

    private bool Verify()
    {
        if (ProgressBar.IsAlive() && ProgressBar!.ActiveSelf && m_slider is { IsDestroyed: false }) return true;
        SceneNode.Destroy(this);
        return false;
    }

    protected override void Update()
    {
        if (!Verify()) return;
        if (_callback is null) return;
        try { _callback(m_slider!, OptionalLabel); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "[Component_ProgressMeter::Update]"); }
    }

    protected override void LateUpdate()
    {
        if (!Verify()) return;
        PlaceBar();
        m_lastPosition = ProgressBar!.Position;
    }

    private void PlaceBar()
    {
        if (!m_positionRelativeTo.IsAlive() || !ProgressBar.IsAlive()) return;
        try
        {
            var anchor = m_positionRelativeTo!.Position;
            var target = TargetPosition(anchor, OffsetX, Offset);
            // While the object itself is in view its bar is read whole, however far it must slide (a tall landmark's
            // count over the screen's top comes down under the top bar).
            // Its whole sign is kept so: the bar with its frame, and what stands over and beside it (a home's
            // "Sleeping…" over the bar, its speed-up and video buttons at its ends).
            if (Camera.Main is { PixelRect.Height: > 0 } cam && WorldExtent(target) is { } drawn)
                target += new Vector3(HudSafeArea.KeepClear(drawn, cam.WorldView, HudSafeArea.FreeView(cam), cam.WorldView.Contains(new Vector2(anchor.X, anchor.Y))), 0);
            if (target != m_lastPosition) ProgressBar!.Position = target;
        }
        catch (Exception e) { GuiManager.ErrorMessage(e, "[Component_ProgressMeter::PlaceBar]"); }
    }

    /// <summary>How far past the bar's own box its frame reaches each way, in bar units.</summary>
    public const float FrameMargin = 8;

    /// <summary>
    /// Where the bar's whole sign is drawn in the world with the bar at <paramref name="at"/>: its box with the frame,
    /// and every widget it carries that shows (a header over it, buttons at its ends); none without a box.
    /// </summary>
    public RectF? WorldExtent(Vector3 at)
    {
        if (OptionalBg is not { Width: > 0, Height: > 0 } box || !ProgressBar.IsAlive()) return null;
        var local = box.LocalRect;
        var min = new Vector2(local.XMin - FrameMargin, local.YMin - FrameMargin);
        var max = new Vector2(local.XMax + FrameMargin, local.YMax + FrameMargin);
        var children = ProgressBar!.Children;
        for (int i = 0; i < children.Count; i++) Grow(children[i], Vector2.Zero, Vector2.One, ref min, ref max);
        var scale = ProgressBar.LossyScale;
        var a = new Vector2(at.X + min.X * scale.X, at.Y + min.Y * scale.Y);
        var b = new Vector2(at.X + max.X * scale.X, at.Y + max.Y * scale.Y);
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Takes in the room a shown widget of the bar takes, in the bar's own units, and that of its own children.</summary>
    private static void Grow(SceneNode node, Vector2 origin, Vector2 scale, ref Vector2 min, ref Vector2 max)
    {
        if (!node.ActiveSelf) return;
        var p = node.LocalPosition;
        var s = node.LocalScale;
        var at = origin + new Vector2(p.X * scale.X, p.Y * scale.Y);
        var inner = new Vector2(scale.X * s.X, scale.Y * s.Y);
        if (node.GetComponent<Widget>() is { Enabled: true, Width: > 0, Height: > 0 } w && (w is not UiLabel label || label.Text.Length > 0))
        {
            var r = w.LocalRect;
            var a = at + new Vector2(r.XMin * inner.X, r.YMin * inner.Y);
            var b = at + new Vector2(r.XMax * inner.X, r.YMax * inner.Y);
            min = Vector2.Min(min, Vector2.Min(a, b));
            max = Vector2.Max(max, Vector2.Max(a, b));
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Grow(children[i], at, inner, ref min, ref max);
    }
}

/// <summary>The speed-up button inside a bar template; its click goes to the meter's owner.</summary>
public sealed class Component_SpeedUpButton : Component
{
    public Component_ProgressMeter? Meter;
    public void OnClick() => Meter?.SpeedUpButtonClicked();
}

/// <summary>Two labels in a bar template that owners fill.</summary>
public sealed class Component_ProgressMeterRider : Component
{
    public UiLabel? OptionalLabel_1, OptionalLabel_2;
}

/// <summary>A marker in a bar template shown while its state is active.</summary>
public sealed class Component_ProgressMeterState : Component
{
    public SceneNode? ActiveMarker;
    private bool _active;

    public bool Active
    {
        get => _active;
        set { _active = value; ActiveMarker?.SetActive(value); }
    }

    public void SetData(object? data) { if (data is bool b) Active = b; }
}

public enum TimeDownEndStateID { KillMeter = 0, ShowExpired = 1 }

/// <summary>The countdown face of a bar: time text and fill from the seconds the owner writes, then the expired face.</summary>
public sealed class ProgressMeter_TimeDown : Component
{
    public const string ExpiredTerm = "Script/Expired", PerishedTerm = "Script/ContentsPerished";

    public SceneNode? m_sprite_RV, m_sprite_clock, m_sprite_skull;
    public UiLabel? m_label_header, m_label_timer;
    public UiProgressBar? m_meter;
    public TimeDownEndStateID m_endState = TimeDownEndStateID.ShowExpired;
    public bool m_expired;
    public float m_duration;
    public float m_secondsLeft;

    public static float ProgressValue(float secondsLeft, float duration) => duration == 0 ? 1f : secondsLeft / duration;

    /// <summary>"mm:ss" below an hour, "h:mm:ss" from an hour up, so long waits keep their hours.</summary>
    public static string TimeString(float seconds)
    {
        Span<char> buffer = stackalloc char[TimeChars];
        return new string(buffer[..WriteTime(buffer, seconds)]);
    }

    /// <summary>The room <see cref="WriteTime"/> needs.</summary>
    public const int TimeChars = 32;

    /// <summary><see cref="TimeString"/> written into a buffer (a countdown shown by <see cref="UiLabel.ShowChars"/> makes no string); the characters written.</summary>
    public static int WriteTime(Span<char> buffer, float seconds)
    {
        long t = float.IsFinite(seconds) ? (long)MathF.Truncate(MathF.Abs(seconds)) : 0;
        int n = 0;
        if (t >= 3600)
        {
            (t / 3600).TryFormat(buffer, out n, default, CultureInfo.InvariantCulture);
            buffer[n++] = ':';
            n = TwoDigits(buffer, n, t % 3600 / 60);
        }
        else n = TwoDigits(buffer, n, t / 60);
        buffer[n++] = ':';
        return TwoDigits(buffer, n, t % 60);
    }

    private static int TwoDigits(Span<char> buffer, int at, long value)
    {
        value.TryFormat(buffer[at..], out int written, "D2", CultureInfo.InvariantCulture);
        return at + written;
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (m_expired) return;
        if (m_secondsLeft < 0)
        {
            m_expired = true;
            if (m_meter is not null) m_meter.Value = 0;
            if (m_endState == TimeDownEndStateID.KillMeter)
            {
                SceneNode.Destroy(Node);
                return;
            }
            if (m_label_header is not null) m_label_header.Text = ScriptLocalization.Get(ExpiredTerm);
            if (m_label_timer is not null) m_label_timer.Text = ScriptLocalization.Get(PerishedTerm);
            m_sprite_clock?.SetActive(false);
            m_sprite_skull?.SetActive(true);
            return;
        }
        if (m_label_timer is not null) m_label_timer.Text = m_secondsLeft > 0 ? TimeString(m_secondsLeft) : "";
        if (m_meter is not null) m_meter.Value = ProgressValue(m_secondsLeft, m_duration);
    }
}

public enum ProgressMeterType { CountDown = 0, Addition = 1 }

/// <summary>
/// A bar that counts down to a target time by itself (device UTC clock, one update a second), with an optional
/// skip button, or a static addition bar with a label and a fill.
/// </summary>
public sealed class ProgressMeterInWorld : Component
{
    public ProgressMeterType ProgressType;
    public SceneNode? countDowenObject;
    public UiLabel? countDown;
    public UiProgressBar? slider;
    public UiButton? skipButton;
    public SceneNode? addObject;
    public UiLabel? addLabel;
    public UiProgressBar? addslider;
    public DateTime targetTime;
    public Action? completedCallBack;
    public double totalSeconds;
    private bool m_completed;

    public bool Completed => m_completed;

    protected override void Awake()
    {
        if (ProgressType == ProgressMeterType.CountDown) countDowenObject?.SetActive(false);
        else addObject?.SetActive(false);
    }

    public void Init(DateTime target, Action? completed, Action? skip)
    {
        countDowenObject?.SetActive(true);
        ProgressType = ProgressMeterType.CountDown;
        targetTime = target;
        completedCallBack = completed;
        totalSeconds = (target - Clock.UtcNow.UtcDateTime).TotalSeconds;
        if (countDown is not null) countDown.Text = Timer.GetDisplayString(totalSeconds, false);
        if (slider is not null) slider.Value = 0;
        if (skipButton is not null)
        {
            skipButton.Node.SetActive(skip is not null);
            skipButton.OnClick.Clear();
            if (skip is not null) skipButton.OnClick.Add(skip);
        }
    }

    public void InitAddition(string text, float value)
    {
        addObject?.SetActive(true);
        ProgressType = ProgressMeterType.Addition;
        if (addLabel is not null) addLabel.Text = text;
        if (addslider is not null) addslider.Value = value;
    }

    protected override void Start() => StartRoutine(CountDownRoutine());

    private IEnumerator CountDownRoutine()
    {
        if (targetTime == default) yield break;
        yield return new WaitForSeconds(1f);
        while (true)
        {
            if (Tick()) yield break;
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>One update of the countdown; true once it has completed (the callback runs once, the node goes).</summary>
    public bool Tick()
    {
        if (m_completed) return true;
        double remaining = (targetTime - Clock.UtcNow.UtcDateTime).TotalSeconds;
        if (countDown is not null) countDown.Text = Timer.GetDisplayString(Math.Max(0, remaining), false);
        if (slider is not null) slider.Value = totalSeconds > 0 ? (float)((totalSeconds - remaining) / totalSeconds) : 1f;
        if (remaining > 0) return false;
        m_completed = true;
        try { completedCallBack?.Invoke(); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "[ProgressMeterInWorld::Tick]"); }
        SceneNode.Destroy(Node);
        return true;
    }
}

/// <summary>A label (and optional slider) showing a time as hours, minutes and seconds.</summary>
public sealed class Component_CountDownLabel : Component
{
    public SceneNode? RestorationProgress;
    public UiLabel? countDownLabel;
    public UiProgressBar? countDownSlider;
    public SceneNode? icon;
    public Vector3 iconHasPhasePos = new(-157, -14, 0);

    public static string GetTime(float seconds)
    {
        long s = float.IsFinite(seconds) ? (long)MathF.Truncate(MathF.Abs(seconds)) : 0;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", s / 3600, s % 3600 / 60, s % 60);
    }

    public void SetupCountDown(float seconds) { if (countDownLabel is not null) countDownLabel.Text = GetTime(seconds); }

    public UiLabel? SetupAmount(string text)
    {
        if (countDownLabel is not null) countDownLabel.Text = text;
        return countDownLabel;
    }

    public void SetCountDown(string text, float sliderValue)
    {
        if (countDownLabel is not null) countDownLabel.Text = text;
        if (countDownSlider is not null) countDownSlider.Value = sliderValue;
    }

    public void OnSetHasPhaseIconPos() { if (icon is not null) icon.LocalPosition = iconHasPhasePos; }
}

/// <summary>A loading icon shown while something loads; its handler runs when the load completes.</summary>
public sealed class Component_LoadingICON : Component
{
    public SceneNode? loadingImg;
    public Action? loadingCompleteHandler;

    public void StartLoading() => loadingImg?.SetActive(true);

    public void LoadComplete()
    {
        loadingImg?.SetActive(false);
        loadingCompleteHandler?.Invoke();
    }
}

/// <summary>Turns its node about z at a steady speed.</summary>
public sealed class LoadingIndicator : Component
{
    public float speed = 200f;

    protected override void Update() => Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -speed * Time.DeltaTime * MathF.PI / 180f);
}
