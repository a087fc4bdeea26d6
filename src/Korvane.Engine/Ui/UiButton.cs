using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A clickable: raises <see cref="OnClick"/> on a click, and tints (and optionally scales) its tween target's widget
/// for hover, press and disabled states over <see cref="Duration"/> seconds of unscaled time.
/// </summary>
public sealed class UiButton : Component, IUiPressHandler, IUiClickHandler, IUiHoverHandler
{
    public readonly UiEvent OnClick = new();
    /// <summary>The node whose widget is tinted; null means this node.</summary>
    public SceneNode? TweenTarget;
    public Color Hover = new(0.88f, 0.94f, 1f), Pressed = new(0.72f, 0.72f, 0.72f), Disabled = new(0.55f, 0.55f, 0.55f, 0.8f);
    public float Duration = 0.2f;
    public Vector3 PressedScale = Vector3.One;
    public event Action<bool>? Hovered, PressedChanged;

    /// <summary>The game's click gate: asked before every click; a button it refuses does nothing. None lets every click through.</summary>
    public static Func<UiButton, bool>? ClickGate;
    /// <summary>This button works even while the game's click gate would refuse it.</summary>
    public bool IgnoreUIMask;
    /// <summary>While set, a button returning to its normal state keeps its present colour.</summary>
    public static bool ShieldColorToNormal;

    private bool buttonEnabled = true, hovered, pressed, captured;
    private Color normal = Color.White, from, to;
    private Vector3 normalScale = Vector3.One, scaleFrom, scaleTo;
    private float t = 1;

    public bool IsEnabled
    {
        get => buttonEnabled;
        set
        {
            if (buttonEnabled == value) return;
            buttonEnabled = value;
            if (!value) { hovered = false; pressed = false; }
            Retarget(instant: false);
        }
    }

    private Widget? TargetWidget => (TweenTarget ?? node)?.GetComponent<Widget>();
    private SceneNode? TargetNode => TweenTarget ?? node;

    /// <summary>The colour of the normal state (captured from the widget when the button first runs).</summary>
    public Color Normal { get { Capture(); return normal; } set { Capture(); normal = value; Retarget(instant: true); } }

    private void Capture()
    {
        if (captured || node is null) return;
        captured = true;
        if (TargetWidget is { } w) normal = w.Color;
        if (TargetNode is { } n) normalScale = n.LocalScale;
        from = to = normal; scaleFrom = scaleTo = normalScale;
    }

    protected override void Start() => Capture();

    protected override void OnDisable()
    {
        hovered = pressed = false;
        if (!captured) return;
        if (TargetWidget is { } w) w.Color = buttonEnabled ? normal : Disabled;
        if (TargetNode is { } n && !n.IsDestroyed) n.LocalScale = normalScale;
        t = 1;
    }

    private void Retarget(bool instant)
    {
        Capture();
        var w = TargetWidget;
        from = w?.Color ?? normal;
        to = !buttonEnabled ? Disabled : pressed ? Pressed : hovered ? Hover : ShieldColorToNormal && w is not null ? w.Color : normal;
        scaleFrom = TargetNode?.LocalScale ?? normalScale;
        scaleTo = pressed && buttonEnabled ? new Vector3(normalScale.X * PressedScale.X, normalScale.Y * PressedScale.Y, normalScale.Z * PressedScale.Z) : normalScale;
        t = instant || Duration <= 0 ? 1 : 0;
        Apply();
    }

    protected override void Update()
    {
        if (t >= 1) return;
        t = MathF.Min(1, t + Time.UnscaledDeltaTime / Duration);
        Apply();
    }

    private void Apply()
    {
        float k = Easing.Evaluate(Ease.OutQuad, t);
        if (TargetWidget is { } w) w.Color = Color.Lerp(from, to, k);
        if (TargetNode is { } n && PressedScale != Vector3.One) n.LocalScale = Vector3.Lerp(scaleFrom, scaleTo, k);
    }

    void IUiPressHandler.OnPress(bool down)
    {
        if (!buttonEnabled) return;
        pressed = down;
        Retarget(instant: false);
        try { PressedChanged?.Invoke(down); } catch (Exception e) { Engine.Current.Report(e, $"PressedChanged of {Node.Path}"); }
    }

    void IUiHoverHandler.OnHover(bool over)
    {
        if (!buttonEnabled) return;
        hovered = over;
        Retarget(instant: false);
        try { Hovered?.Invoke(over); } catch (Exception e) { Engine.Current.Report(e, $"Hovered of {Node.Path}"); }
    }

    void IUiClickHandler.OnClick()
    {
        if (!buttonEnabled) return;
        if (ClickGate is { } gate && !gate(this)) return;
        OnClick.Invoke();
    }
}
