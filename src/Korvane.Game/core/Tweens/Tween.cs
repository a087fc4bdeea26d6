/*
 * Starts, names and stops the engine tweens that animate board objects and the camera. Calls that
 * take an ITweenedObject pick one of its nodes: position moves go to PositionAnimNode, scale and
 * rotation to ObjectNode, and the _Root variants to RootNode. The short overloads fill in defaults
 * and end in a few methods that check the node with IsAlive, build a tween through Tweens, and
 * pass it through Named and Looped where a name, ease or loop is wanted. Stopping kills the tweens
 * first and then has the object restore its pose. Camera shakes share a one-per-frame guard, and
 * fades share one cached overlay.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The categories StopTweensOfTypeOn can stop. KindsOf maps each value to engine tween kinds, so a
/// new member also needs an arm there; without one it matches no tween.
/// </summary>
public enum TweenTypeID { Punch = 0, PunchScale = 1, Move = 2, MoveBy = 3, Scale = 4, ScaleBy = 5, Rotate = 6, RotateBy = 7 }

/// <summary>How a tween repeats: once, over and over, or back and forth.</summary>
public enum TweenLoopType { none, loop, pingPong }

/// <summary>The idle animation of a board object, which tweens may stop, disable or enable.</summary>
public interface IBaseAnimTween
{
    void StopAnim();
    void DisableAnim();
    void EnableAnim();
}

/// <summary>
/// What the named tweens need of a board object: its own node (scale and rotation), its position-animation child node,
/// its root node, its resting pose and the calls made when certain tweens end.
/// </summary>
public interface ITweenedObject
{
    /// <summary>
    /// The three nodes may be null or already dead, so code here tests IsAlive before it touches
    /// one.
    /// </summary>
    SceneNode? ObjectNode { get; }
    SceneNode? RootNode { get; }
    SceneNode? PositionAnimNode { get; }
    /// <summary>
    /// Growth passed to the object overloads of PunchScale is a fraction of this scale, and
    /// EaseBackToOriginalScale returns to its X and Y.
    /// </summary>
    Vector3 RestingScale { get; }
    /// <summary>
    /// EaseBackToOriginalPosition reads X and Y only; the depth stays whatever the node has at that
    /// moment.
    /// </summary>
    Vector3 OriginalPosition { get; }
    /// <summary>
    /// Only the turn about z is used here, taken out by AngleZ.
    /// </summary>
    Quaternion OriginalRotation { get; }
    IBaseAnimTween? BaseAnim { get; }
    /// <summary>
    /// Called after tweens are killed, even when the nodes turned out to be dead, so an
    /// implementation must cope with that.
    /// </summary>
    void RestoreLocalPositionScaleRotation();
    void Tween_MoveTo_Root_OnCompleteCallback();
    /// <summary>
    /// Receives the name given to RotateByWithCallback unchanged, so a null name arrives as null
    /// although the tween itself is named with the empty string.
    /// </summary>
    void TweenRotateByOnCompleteCallback(string animationName);
}

/// <summary>The named object animations: punches, shakes, moves, scalings, rotations, camera shakes and the fade.</summary>
public static class Tween
{
    public const string EasePositionHome = "EasePositionHome";
    public const string EaseScaleHome = "EaseScaleHome";
    public const string EaseRotationHome = "EaseRotationHome";

    /// <summary>
    /// Frame number of the last camera shake let through, shared by ShakeCamera and
    /// ShakeCamera_VerticalImpact. The initial -1 lets the first shake pass, as frame counts do not
    /// go below zero.
    /// </summary>
    public static long lastCameraShakeFrame = -1;
    /// <summary>
    /// The overlay both fades work on. FadeOverlay makes it on first use and makes another once
    /// this one is no longer alive.
    /// </summary>
    public static ScreenFade? s_cameraFadeObject;

    /// <summary>The main camera's node (the camera manager supplies it once it exists).</summary>
    public static Func<SceneNode?> CameraNode { get; set; } = () => Camera.Main?.Node;

    /// <summary>The camera rig's shake target, which shakes may move without disturbing the camera; none by default.</summary>
    public static Func<SceneNode?> ShakeHandler { get; set; } = () => null;

    // ------------------------------------------------------------------ punches

    public static void PunchScale(ITweenedObject? drawnObject, string animationName, float time, float xGrowth, float yGrowth, bool resetToRestingScaleFirst)
    {
        // Growth is relative here: with a resting scale of (2, 2) and growth 0.5, the punch amount
        // is (1, 1, 0). The z amount is zero, so depth is not punched.
        var node = drawnObject?.ObjectNode;
        if (drawnObject is null || !node.IsAlive()) return;
        var rest = drawnObject.RestingScale;
        // Puts the node back at rest before the punch begins, so a scale left over from an earlier
        // tween is not carried into it. Callers that pass false punch from the current scale.
        if (resetToRestingScaleFirst) node!.LocalScale = rest;
        // Named is not used for punches and shakes because it also sets an ease; these tweens get
        // a name only.
        Tweens.PunchScale(node!, new Vector3(rest.X * xGrowth, rest.Y * yGrowth, 0), time).SetName(animationName ?? "");
    }

    public static void PunchScale(ITweenedObject? drawnObject, string animationName) => PunchScale(drawnObject, animationName, 1.5f, 0.5f, 0.5f, true);
    public static void PunchScale(ITweenedObject? drawnObject, string animationName, bool resetToRestingScaleFirst) => PunchScale(drawnObject, animationName, 1.5f, 0.5f, 0.5f, resetToRestingScaleFirst);
    public static void PunchScale(ITweenedObject? drawnObject, string animationName, float xyGrowth, bool resetToRestingScaleFirst) => PunchScale(drawnObject, animationName, 1.5f, xyGrowth, xyGrowth, resetToRestingScaleFirst);
    /// <summary>
    /// Two numbers after the name mean time and growth, while a number followed by a bool, as in
    /// the overload above, means growth with the time fixed at 1.5 seconds.
    /// </summary>
    public static void PunchScale(ITweenedObject? drawnObject, string animationName, float time, float xyGrowth) => PunchScale(drawnObject, animationName, time, xyGrowth, xyGrowth, true);

    /// <summary>
    /// For a bare node the growth is an absolute amount, since there is no resting scale to
    /// multiply by. A growth of 0.5 is passed on as 0.5 whatever the node's size;
    /// GetRelativeScaleFactor can turn a relative growth into such an amount.
    /// </summary>
    public static void PunchScale(SceneNode? node, string animationName, float time, float xyGrowth)
    {
        if (!node.IsAlive()) return;
        Tweens.PunchScale(node!, new Vector3(xyGrowth, xyGrowth, 0), time).SetName(animationName ?? "");
    }

    public static void PunchScale(SceneNode? node, string animationName) => PunchScale(node, animationName, 1.5f, 0.5f);
    /// <summary>
    /// The single number scales both duration and growth: a magnitude of 2 gives 3 seconds and a
    /// growth of 1. It is not a time, unlike the third argument of the longer overload.
    /// </summary>
    public static void PunchScale(SceneNode? node, string animationName, float magnitude) => PunchScale(node, animationName, 1.5f * magnitude, 0.5f * magnitude);

    public static void PunchPosition(SceneNode? node, string animationName, float time, float x, float y, TweenLoopType loopType)
    {
        if (!node.IsAlive()) return;
        Looped(Tweens.PunchPosition(node!, new Vector3(x, y, 0), time).SetName(animationName ?? ""), loopType);
    }

    /// <summary>
    /// Averages the resting X and Y and multiplies by the growth: a resting scale of (2, 4) with
    /// growth 0.5 gives 3 × 0.5 = 1.5. The object must not be null.
    /// </summary>
    public static float GetRelativeScaleFactor(ITweenedObject drawnObject, float xyGrowth) =>
        (drawnObject.RestingScale.X + drawnObject.RestingScale.Y) * 0.5f * xyGrowth;

    // ------------------------------------------------------------------ shakes and camera

    public static void ShakePosition(SceneNode? node, string animationName, float xAmount, float yAmount)
    {
        if (!node.IsAlive()) return;
        Tweens.ShakePosition(node!, new Vector3(xAmount, yAmount, 0), 0.5f).SetName(animationName ?? "");
    }

    /// <summary>At most one camera shake starts per frame.</summary>
    private static bool FirstShakeThisFrame()
    {
        // The first caller in a frame wins whatever its strength. Asking also claims the frame, so
        // call this once per shake and only when about to start one.
        long frame = Time.FrameCount;
        if (lastCameraShakeFrame == frame) return false;
        lastCameraShakeFrame = frame;
        return true;
    }

    /// <summary>
    /// Shakes the camera node itself, whereas ShakeCamera_VerticalImpact prefers the separate shake
    /// target.
    /// </summary>
    public static void ShakeCamera(float amount, float seconds)
    {
        if (!FirstShakeThisFrame()) return;
        var cam = CameraNode();
        if (!cam.IsAlive()) return;
        Tweens.ShakePosition(cam!, new Vector3(amount, amount, 0), seconds);
    }

    public static void ShakeCamera() => ShakeCamera(0.05f, 0.5f);
    /// <summary>
    /// Scales strength and length together: a scale of 2 gives an amount of 0.1 for 1 second.
    /// </summary>
    public static void ShakeCamera(float scale) => ShakeCamera(0.05f * scale, 0.5f * scale);
    public static void ShakeCamera_LandKilled() => ShakeCamera(0.05f, 1f);
    public static void ShakeCamera_Defeated() => ShakeCamera(0.12f, 5f);
    public static void ShakeCamera_VerticalImpact() => ShakeCamera_VerticalImpact(0.075f);

    public static void ShakeCamera_VerticalImpact(float amount)
    {
        if (!FirstShakeThisFrame()) return;
        var target = ShakeHandler();
        // The default ShakeHandler returns null, so until one is supplied each vertical shake that
        // passes the frame guard reports this message and falls back to the camera node.
        if (!target.IsAlive())
        {
            GuiManager.ErrorMessage("Trying to shake a camera that doesn't have a shake handler. It's best to only shake a camera's shake target, otherwise the shake will stop all normal camera movement.");
            target = CameraNode();
        }
        if (!target.IsAlive()) return;
        Tweens.ShakePosition(target!, new Vector3(0, amount, 0), 0.5f);
    }

    /// <summary>
    /// Returns the living overlay or builds one on the current camera. With no living camera it
    /// logs an error and returns null, which both fades treat as nothing to do.
    /// </summary>
    private static ScreenFade? FadeOverlay()
    {
        if (s_cameraFadeObject.IsAlive()) return s_cameraFadeObject;
        var cam = CameraNode()?.GetComponent<Camera>();
        if (!cam.IsAlive()) { EngineLog.Error("Tween: there is no camera to fade."); return null; }
        return s_cameraFadeObject = Tweens.CameraFade(cam!, -9);
    }

    /// <summary>
    /// Fades from whatever alpha the overlay has now, so it can take over from a fade that is
    /// partly done.
    /// </summary>
    public static void FadeCameraOut(float seconds) => FadeOverlay()?.FadeTo(1f, seconds);

    public static void FadeCameraIn(float seconds)
    {
        var f = FadeOverlay();
        if (f is null) return;
        // Starts from fully covered even when no fade-out came before; otherwise a fresh or clear
        // overlay would have nothing to fade from.
        f.Alpha = 1f;
        f.FadeTo(0f, seconds);
    }

    // ------------------------------------------------------------------ moves

    public static void MoveTo(ITweenedObject? drawnObject, string animationName, float time, float x, float y)
    {
        var n = drawnObject?.PositionAnimNode;
        if (!n.IsAlive()) return;
        // The target takes the node's current local z, so only x and y change.
        Named(Tweens.MoveTo(n!, new Vector3(x, y, n!.LocalPosition.Z), time), animationName);
    }

    public static void MoveTo(SceneNode? node, string animationName, bool isLocal, float time, float x, float y)
    {
        if (!node.IsAlive()) return;
        // The z must be read in the same space as the target. For a node at local z 1 under a
        // plain parent at z 5, a world move needs 6; using 1 would shift its depth.
        float z = isLocal ? node!.LocalPosition.Z : node!.Position.Z;
        Named(Tweens.MoveTo(node, new Vector3(x, y, z), time, isLocal ? Space.Local : Space.World), animationName);
    }

    public static void MoveTo_Root(ITweenedObject? drawnObject, string animationName, float time, float x, float y)
    {
        var n = drawnObject?.RootNode;
        if (drawnObject is null || !n.IsAlive()) return;
        // The object can be destroyed while the tween runs, so its node is tested again when the
        // move ends, not just at the start.
        Named(Tweens.MoveTo(n!, new Vector3(x, y, n!.LocalPosition.Z), time), animationName)
            .OnComplete(() => { if (drawnObject.ObjectNode.IsAlive()) drawnObject.Tween_MoveTo_Root_OnCompleteCallback(); });
    }

    public static void MoveBy(ITweenedObject? drawnObject, string animationName, float time, float xDisplacement, float yDisplacement, TweenLoopType loopType) =>
        MoveBy(drawnObject, animationName, time, xDisplacement, yDisplacement, loopType, Ease.OutQuad);

    public static void MoveBy(ITweenedObject? drawnObject, string animationName, float time, float xDisplacement, float yDisplacement, TweenLoopType loopType, Ease easeType) =>
        MoveBy(drawnObject?.PositionAnimNode, animationName, time, xDisplacement, yDisplacement, loopType, easeType);

    /// <summary>
    /// Returns the tween so a caller can chain more onto it, or null when the node is missing or
    /// dead. The displacement has zero z.
    /// </summary>
    public static Tweener? MoveBy(SceneNode? node, string animationName, float time, float xDisplacement, float yDisplacement, TweenLoopType loopType, Ease easeType)
    {
        if (!node.IsAlive()) return null;
        return Looped(Named(Tweens.MoveBy(node!, new Vector3(xDisplacement, yDisplacement, 0), time), animationName, easeType), loopType);
    }

    // ------------------------------------------------------------------ scalings

    public static void ScaleBy(ITweenedObject? drawnObject, string animationName, float time, float scaleMultiplier, TweenLoopType loopType) =>
        ScaleBy(drawnObject, animationName, time, scaleMultiplier, loopType, Ease.OutQuad);

    public static void ScaleBy(ITweenedObject? drawnObject, string animationName, float time, float scaleMultiplier, TweenLoopType loopType, Ease easeType) =>
        ScaleBy(drawnObject?.ObjectNode, animationName, time, scaleMultiplier, loopType, easeType);

    public static void ScaleBy(SceneNode? node, string animationName, float time, float scaleMultiplier, TweenLoopType loopType, Ease easeType)
    {
        if (!node.IsAlive()) return;
        // The z multiplier is 1, not 0, because these factors multiply the scale and 0 would
        // flatten the node.
        Looped(Named(Tweens.ScaleBy(node!, new Vector3(scaleMultiplier, scaleMultiplier, 1), time), animationName, easeType), loopType);
    }

    /// <summary>
    /// Shrinks x and y only; ScaleTo keeps the node's current z scale.
    /// </summary>
    public static void ScaleToZero(ITweenedObject? drawnObject, string animationName, float time) =>
        ScaleTo(drawnObject, animationName, time, 0, 0, TweenLoopType.none);

    public static void ScaleTo(ITweenedObject? drawnObject, string animationName, float time, float targetScaleX, float targetScaleY, TweenLoopType loopType) =>
        ScaleTo(drawnObject?.ObjectNode, animationName, time, targetScaleX, targetScaleY, loopType);

    public static void ScaleTo(SceneNode? node, string animationName, float time, float targetScaleX, float targetScaleY, TweenLoopType loopType)
    {
        if (!node.IsAlive()) return;
        Looped(Named(Tweens.ScaleTo(node!, new Vector3(targetScaleX, targetScaleY, node!.LocalScale.Z), time), animationName), loopType);
    }

    public static void ScaleTo_Root(ITweenedObject? drawnObject, string animationName, float time, float targetScaleX, float targetScaleY, TweenLoopType loopType) =>
        ScaleTo(drawnObject?.RootNode, animationName, time, targetScaleX, targetScaleY, loopType);

    // ------------------------------------------------------------------ rotations (degrees about z)

    public static void RotateBy(ITweenedObject? drawnObject, string animationName, float time, float rotationDegrees, TweenLoopType loopType) =>
        RotateBy(drawnObject, animationName, time, rotationDegrees, loopType, Ease.OutQuad);

    public static void RotateBy(ITweenedObject? drawnObject, string animationName, float time, float rotationDegrees, TweenLoopType loopType, Ease easeType) =>
        RotateBy(drawnObject?.ObjectNode, animationName, time, rotationDegrees, loopType, easeType);

    public static void RotateByWithCallback(ITweenedObject? drawnObject, string animationName, float time, float rotationDegrees, TweenLoopType loopType, Ease easeType)
    {
        var n = drawnObject?.ObjectNode;
        if (drawnObject is null || !n.IsAlive()) return;
        // Hooked to the end of a step rather than of the whole tween, because an endless loop has
        // no final end at which to call back.
        Looped(Named(Tweens.RotateBy(n!, rotationDegrees, time), animationName, easeType), loopType)
            .OnStepComplete(() => { if (drawnObject.ObjectNode.IsAlive()) drawnObject.TweenRotateByOnCompleteCallback(animationName); });
    }

    public static void RotateBy(SceneNode? node, string animationName, float time, float rotationDegrees, TweenLoopType loopType, Ease easeType)
    {
        if (!node.IsAlive()) return;
        Looped(Named(Tweens.RotateBy(node!, rotationDegrees, time), animationName, easeType), loopType);
    }

    /// <summary>Turns the object's node to the target angle in degrees about z.</summary>
    public static void RotateTo(ITweenedObject? drawnObject, string animationName, float time, float rotationDegreesTarget)
    {
        var n = drawnObject?.ObjectNode;
        if (!n.IsAlive()) return;
        Named(Tweens.RotateTo(n!, rotationDegreesTarget, time), animationName);
    }

    /// <summary>The z angle in degrees of a rotation about z.</summary>
    public static float AngleZ(Quaternion q)
    {
        // For a turn about z by θ, Z is sin(θ/2) and W is cos(θ/2), so doubling the arctangent
        // gives θ. It may land anywhere from -360 to 360, and the next steps wrap it to a
        // non-negative angle: a turn of -90 degrees has Z ≈ -0.707 and W ≈ 0.707, gives -90, and
        // comes back as 270.
        float deg = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }

    // ------------------------------------------------------------------ stopping and the resting pose

    public static void StopTweensOn(ITweenedObject? drawnObject)
    {
        if (drawnObject is null) return;
        // Tweens are killed before the pose is restored, since one still running would move the
        // object away from rest again. RootNode is not among the nodes cleared here, so a separate
        // root keeps its tweens.
        if (drawnObject.ObjectNode.IsAlive()) Tweens.KillAll(drawnObject.ObjectNode!);
        if (drawnObject.PositionAnimNode.IsAlive()) Tweens.KillAll(drawnObject.PositionAnimNode!);
        drawnObject.RestoreLocalPositionScaleRotation();
    }

    public static void StopTweensOfTypeOn(ITweenedObject? drawnObject, TweenTypeID type)
    {
        if (drawnObject is null) return;
        var kinds = KindsOf(type);
        // Filters by engine kind, not by name, so tweens of the chosen kind stop whichever method
        // started them.
        bool Match(TweenBase t) => kinds.Contains(t.Kind);
        if (drawnObject.ObjectNode.IsAlive()) Tweens.KillAll(drawnObject.ObjectNode!, false, Match);
        if (drawnObject.PositionAnimNode.IsAlive()) Tweens.KillAll(drawnObject.PositionAnimNode!, false, Match);
        drawnObject.RestoreLocalPositionScaleRotation();
    }

    /// <summary>
    /// Punch covers position and rotation punches, while scale punches have their own type. Shake
    /// kinds appear in no arm, and an undefined value gives an empty array that matches nothing.
    /// </summary>
    private static TweenKind[] KindsOf(TweenTypeID type) => type switch
    {
        TweenTypeID.Punch => new[] { TweenKind.PunchPosition, TweenKind.PunchRotation },
        TweenTypeID.PunchScale => new[] { TweenKind.PunchScale },
        TweenTypeID.Move => new[] { TweenKind.MoveTo },
        TweenTypeID.MoveBy => new[] { TweenKind.MoveBy },
        TweenTypeID.Scale => new[] { TweenKind.ScaleTo },
        TweenTypeID.ScaleBy => new[] { TweenKind.ScaleBy },
        TweenTypeID.Rotate => new[] { TweenKind.RotateTo },
        TweenTypeID.RotateBy => new[] { TweenKind.RotateBy },
        _ => Array.Empty<TweenKind>(),
    };

    /// <summary>
    /// An object that is null or has no idle animation is passed over silently, here and in the two
    /// methods below.
    /// </summary>
    public static void StopBaseAnims(ITweenedObject? drawnObject) => drawnObject?.BaseAnim?.StopAnim();
    public static void DisableBaseAnims(ITweenedObject? drawnObject) => drawnObject?.BaseAnim?.DisableAnim();
    public static void EnableBaseAnims(ITweenedObject? drawnObject) => drawnObject?.BaseAnim?.EnableAnim();

    public static void EaseBackToOriginalPosition(ITweenedObject? drawnObject)
    {
        if (drawnObject is null) return;
        MoveTo(drawnObject, EasePositionHome, 0.2f, drawnObject.OriginalPosition.X, drawnObject.OriginalPosition.Y);
    }

    public static void EaseBackToOriginalScale(ITweenedObject? drawnObject)
    {
        if (drawnObject is null) return;
        // Works on the object's own node, so a scale applied through ScaleTo_Root to a separate
        // root is not undone.
        ScaleTo(drawnObject, EaseScaleHome, 0.2f, drawnObject.RestingScale.X, drawnObject.RestingScale.Y, TweenLoopType.none);
    }

    /// <summary>Turns back to the resting angle: the z angle of the resting rotation, in degrees.</summary>
    public static void EaseBackToOriginalRotation(ITweenedObject? drawnObject)
    {
        if (drawnObject is null) return;
        RotateTo(drawnObject, EaseRotationHome, 0.2f, AngleZ(drawnObject.OriginalRotation));
    }

    public static void EaseBackToOriginalEverything(ITweenedObject? drawnObject)
    {
        // The three eases start together and last 0.2 seconds each. Position runs on
        // PositionAnimNode, scale and rotation on ObjectNode.
        EaseBackToOriginalPosition(drawnObject);
        EaseBackToOriginalScale(drawnObject);
        EaseBackToOriginalRotation(drawnObject);
    }

    /// <summary>
    /// A null object gives a null node and so false. Scale tweens on a separate root node are not
    /// counted.
    /// </summary>
    public static bool ObjectHasScaleAnimPlaying(ITweenedObject? drawnObject) => ObjectHasScaleAnimPlaying(drawnObject?.ObjectNode);

    // Asked at every drop and grab: answered from the engine's list, with no list of the node's tweens made.
    public static bool ObjectHasScaleAnimPlaying(SceneNode? node) =>
        node.IsAlive() && Tweens.AnyOn(node!, static t => t.Kind is TweenKind.ScaleTo or TweenKind.ScaleBy or TweenKind.PunchScale or TweenKind.ShakeScale);

    // ------------------------------------------------------------------ helpers

    private static Tweener Named(Tweener t, string name, Ease ease = Ease.OutQuad) => t.SetName(name ?? "").SetEase(ease);

    /// <summary>
    /// A loop count of -1 repeats without end, so such a tween lasts until it is killed. Restart
    /// jumps back to the start value on each round, while Yoyo runs back to it; none and undefined
    /// values leave the tween to play once.
    /// </summary>
    private static Tweener Looped(Tweener t, TweenLoopType loopType) => loopType switch
    {
        TweenLoopType.loop => t.SetLoops(-1, LoopType.Restart),
        TweenLoopType.pingPong => t.SetLoops(-1, LoopType.Yoyo),
        _ => t,
    };
}
