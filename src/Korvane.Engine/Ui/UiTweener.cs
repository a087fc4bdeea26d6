/*
 * Advances a progress value with frame time and turns it into a property of a node or of a
 * component on it. Each Update spends the delay, steps the progress, wraps, bounces or ends it by
 * Style, then calls Sample, which eases it and hands it to the subclass's OnUpdate. Enabled is the
 * play switch: Play sets it, and a finished Once run clears it.
 */
using System.Numerics;

namespace Korvane.Engine;

public enum TweenStyle { Once, Loop, PingPong }

/// <summary>
/// A component that animates one property of its node from a start to an end value over <see cref="Duration"/>.
/// Enabling it plays it; Once tweens disable themselves at the end and raise <see cref="OnFinished"/>.
/// </summary>
public abstract class UiTweener : Component
{
    public float Duration = 1, Delay;
    public TweenStyle Style;
    public Ease Ease = Ease.Linear;
    public AnimationCurve? Curve;
    public bool IgnoreTimeScale = true;
    public readonly UiEvent OnFinished = new();

    private float factor, delayLeft;
    private int direction = 1;

    /// <summary>Progress in 0..1 (before easing).</summary>
    public float Factor => factor;
    public int Direction => direction;

    /// <summary>
    /// Only the delay restarts here; progress stays where the last run left it.
    /// </summary>
    protected override void OnEnable() => delayLeft = Delay;

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        // Progress is kept, so a reversal midway continues from the current value. A Once tween
        // already at 1 and played forward ends on its next update unless ResetToBeginning comes
        // first.
        direction = forward ? 1 : -1;
        delayLeft = Delay;
        Enabled = true;
    }

    /// <summary>Back to the start of the current direction, without sampling.</summary>
    public void ResetToBeginning() { factor = direction > 0 ? 0 : 1; delayLeft = Delay; }

    protected override void Update()
    {
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        // Time beyond the delay goes into the animation: with 0.1 left and a dt of 0.25, this
        // frame animates 0.15.
        if (delayLeft > 0) { delayLeft -= dt; if (delayLeft > 0) return; dt = -delayLeft; delayLeft = 0; }
        // A zero or negative Duration covers the full range in one update.
        float step = Duration > 0 ? dt / Duration : 1;
        factor += step * direction;
        bool finished = false;
        switch (Style)
        {
            case TweenStyle.Loop:
                // Keeps the overshoot: 1.25 becomes 0.25, and -0.25 becomes 0.75.
                if (factor > 1) factor -= MathF.Floor(factor);
                else if (factor < 0) factor += MathF.Ceiling(-factor);
                break;
            case TweenStyle.PingPong:
                if (factor > 1) { factor = 2 - factor; direction = -1; }
                else if (factor < 0) { factor = -factor; direction = 1; }
                // One reflection is not enough for a step longer than a pass: 2.5 reflects to -0.5
                // and is held at 0.
                factor = Math.Clamp(factor, 0, 1);
                break;
            default:
                if (factor >= 1 || factor <= 0) { factor = Math.Clamp(factor, 0, 1); finished = true; }
                break;
        }
        Sample(factor, finished);
        if (!finished) return;
        // Disabled before the event, so a callback that calls Play leaves the tween running.
        Enabled = false;
        OnFinished.Invoke();
    }

    /// <summary>Applies the eased value at <paramref name="f"/> (0..1).</summary>
    public void Sample(float f, bool isFinished)
    {
        f = Math.Clamp(f, 0, 1);
        // A Curve overrides Ease. The result is not clamped, so a curve may overshoot the end
        // values.
        float v = Curve is not null ? Curve.Evaluate(f) : Easing.Evaluate(Ease, f);
        // A throwing OnUpdate is reported and Update carries on, so a Once tween still finishes.
        try { OnUpdate(v, isFinished); }
        catch (Exception e) { Engine.Current.Report(e, $"{GetType().Name} of {Node.Path}"); }
    }

    protected abstract void OnUpdate(float factor, bool isFinished);

    protected static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

public sealed class UiTweenPosition : UiTweener
{
    public Vector3 From, To;
    protected override void OnUpdate(float f, bool isFinished) => Node.LocalPosition = Vector3.Lerp(From, To, f);
}

public sealed class UiTweenScale : UiTweener
{
    public Vector3 From = Vector3.One, To = Vector3.One;
    protected override void OnUpdate(float f, bool isFinished) => Node.LocalScale = Vector3.Lerp(From, To, f);
}

public sealed class UiTweenRotation : UiTweener
{
    /// <summary>Degrees about z.</summary>
    public float From, To;
    /// <summary>
    /// Interpolates the plain number, not the shortest turn: 350 to 10 passes 180 halfway.
    /// </summary>
    protected override void OnUpdate(float f, bool isFinished) => Node.LocalAngleZ = Lerp(From, To, f);
}

/// <summary>Fades the widget, panel or sprite on its node.</summary>
public sealed class UiTweenAlpha : UiTweener
{
    public float From = 1, To = 1;
    protected override void OnUpdate(float f, bool isFinished)
    {
        float a = Lerp(From, To, f);
        // Only the first match is faded, in this order.
        if (GetComponent<Widget>() is { } w) w.Alpha = a;
        else if (GetComponent<UiPanel>() is { } p) p.Alpha = a;
        else if (GetComponent<SpriteRenderer>() is { } s) s.Color = s.Color.WithAlpha(a);
    }
}

/// <summary>Tints the widget or sprite on its node.</summary>
public sealed class UiTweenColor : UiTweener
{
    public Color From = Color.White, To = Color.White;
    protected override void OnUpdate(float f, bool isFinished)
    {
        var c = Color.Lerp(From, To, f);
        // Replaces the whole tint; when drawn, its alpha multiplies with the widget's own Alpha.
        if (GetComponent<Widget>() is { } w) w.Color = c;
        else if (GetComponent<SpriteRenderer>() is { } s) s.Color = c;
    }
}
