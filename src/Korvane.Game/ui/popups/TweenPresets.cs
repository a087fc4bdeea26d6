/*
 * Builds the scale and move sequences that screens share, stops running tweens, and moves a node
 * only while the camera sees it. StateAnimation asks GetPreset for a sequence by enum value and
 * keeps the result so that SafeKill can end it later. TweenPositionInCamera works apart from
 * these: Begin sets it up on a node and Update advances it each frame until its time is over.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

public enum TweenPresetEnum { QuickScaleBounce = 0, Show = 1, FillBarAnimation = 2, ShowMedium = 3, IdleSlowBounce = 4 }

/// <summary>The shared scale and move sequences of the screens; their eases are the in-bounce curve.</summary>
public static class TweenPresets
{
    public const float MEDIUM_TIME = 0.5f, SHORT_TIME = 0.2f, TINY_TIME = 0.1f, FILL_BAR_DURATION = 2.0f;
    public const Ease SCALE_EASE = Ease.InBounce;

    /// <summary>
    /// A value outside the enum gives null, which callers must handle.
    /// </summary>
    public static Sequence? GetPreset(TweenPresetEnum preset, SceneNode transform) => preset switch
    {
        TweenPresetEnum.QuickScaleBounce => SequenceQuickBounceScale(transform),
        TweenPresetEnum.Show => Show(transform, SHORT_TIME),
        TweenPresetEnum.FillBarAnimation => FillBarAnimation(transform),
        TweenPresetEnum.ShowMedium => Show(transform, MEDIUM_TIME),
        TweenPresetEnum.IdleSlowBounce => IdleSlowBounce(transform),
        _ => null,
    };

    private static Tweener Scale(SceneNode t, float to, float d) => Tweens.ScaleTo(t, new Vector3(to, to, to), d).SetEase(SCALE_EASE);

    public static Sequence SequenceQuickBounceScale(SceneNode transform) =>
        Tweens.Sequence().Append(Scale(transform, 1.15f, SHORT_TIME)).Append(Scale(transform, 1f, SHORT_TIME));

    /// <summary>
    /// The node shrinks as soon as this is called, not when the sequence first plays, so it is not
    /// seen at full size beforehand.
    /// </summary>
    public static Sequence Show(SceneNode transform, float time)
    {
        transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        return Tweens.Sequence().Append(Scale(transform, 1f, time));
    }

    /// <summary>
    /// Insert places the second scale at an absolute time: the node grows until 0.1 s, holds 1.2
    /// until 2.0 s and is back at 1 by 2.1 s.
    /// </summary>
    public static Sequence FillBarAnimation(SceneNode transform) =>
        Tweens.Sequence().Append(Scale(transform, 1.2f, TINY_TIME)).Insert(FILL_BAR_DURATION, Scale(transform, 1f, TINY_TIME));

    public static Sequence IdleSlowBounce(SceneNode transform) =>
        Tweens.Sequence().Append(Scale(transform, 1.1f, FILL_BAR_DURATION)).SetLoops(-1, LoopType.Yoyo);

    /// <summary>
    /// Shrinking and moving run together because of Join, and endAction runs once both are done. A
    /// null endAction throws before any tween is made.
    /// </summary>
    public static Sequence DisappearSequence(SceneNode transform, float time, Vector3 destination, Action endAction)
    {
        ArgumentNullException.ThrowIfNull(endAction);
        return Tweens.Sequence()
            .Append(Tweens.ScaleTo(transform, Vector3.Zero, time).SetEase(SCALE_EASE))
            .Join(Tweens.MoveTo(transform, destination, time, Space.World).SetEase(SCALE_EASE))
            .OnComplete(endAction);
    }

    public static Sequence MoveSequence(SceneNode transform, Vector3 destination, float time) => Tweens.Sequence();
}

public static class TweenExtensions
{
    /// <summary>Kills a tween that exists and still plays, without running its completion.</summary>
    public static void SafeKill(TweenBase? tween)
    {
        if (tween is not null && tween.IsPlaying) tween.Kill(complete: false);
    }

    /// <summary>
    /// The cast selects the TweenBase overload; without it this method would call itself without
    /// end.
    /// </summary>
    public static void SafeKill(Sequence? sequence) => SafeKill((TweenBase?)sequence);
}

/// <summary>A position tweener that only moves its node while the node is inside the main camera's view.</summary>
public sealed class TweenPositionInCamera : Component
{
    public Vector3 from, to;
    public bool worldSpace;
    public float duration = 1;
    public SceneNode? mTrans;
    public Widget? mRect;
    private float elapsed;

    protected override void Awake() { mTrans = Node; mRect = GetComponent<Widget>(); }

    public Vector3 value
    {
        get => worldSpace ? Node.Position : Node.LocalPosition;
        set
        {
            // An anchored widget shifts opposite sides equally, which keeps its size; the casts
            // drop fractions, so a move of 2.7 adds 2.
            if (mRect is { IsAnchored: true } && !worldSpace)
            {
                var d = value - Node.LocalPosition;
                mRect.Left.Absolute += (int)d.X; mRect.Right.Absolute += (int)d.X;
                mRect.Bottom.Absolute += (int)d.Y; mRect.Top.Absolute += (int)d.Y;
                Node.LocalPosition = value;
            }
            else if (worldSpace) Node.Position = value;
            else Node.LocalPosition = value;
        }
    }

    public static TweenPositionInCamera Begin(SceneNode node, float duration, Vector3 position) => Begin(node, duration, position, false);

    public static TweenPositionInCamera Begin(SceneNode node, float duration, Vector3 position, bool worldSpace)
    {
        // A node's existing tweener is reused, so a new Begin replaces the move in progress.
        var t = node.GetComponent<TweenPositionInCamera>() ?? node.AddComponent<TweenPositionInCamera>();
        // Must be set before the next line, because the value getter picks world or local position
        // by it.
        t.worldSpace = worldSpace;
        t.from = t.value;
        t.to = position;
        t.duration = duration;
        t.elapsed = 0;
        t.Enabled = true;
        if (duration <= 0) { t.OnUpdate(1, isFinished: true); t.Enabled = false; }
        return t;
    }

    public void SetStartToCurrentValue() => from = value;
    public void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;

    protected override void Update()
    {
        // Time also runs while the node is out of view. With a duration of 1 and a move from 0 to
        // 10, a node seen again at 0.6 s continues from 6.
        elapsed += Time.DeltaTime;
        float f = duration > 0 ? Math.Clamp(elapsed / duration, 0, 1) : 1;
        OnUpdate(f, f >= 1);
        if (f >= 1) Enabled = false;
    }

    private void OnUpdate(float f, bool isFinished)
    {
        _ = isFinished;
        // The test uses the node's present position, not its destination; without a camera manager
        // the node stays put.
        if (CameraManager.Instance is not { } cam || !cam.IsInCamera(Node.Position)) return;
        value = from * (1 - f) + to * f;
    }
}
