/*
 * Runs the Tween helpers on real scene nodes in a headless host. The object tests start a named
 * tween on a PosedThing, step the host past or into its duration, and compare the nodes with the
 * resting pose or read the callbacks it recorded. The camera tests use a tagged camera node and
 * the static state of Tween: the frame of the last shake, the shake handler and the fade overlay.
 * That state outlives a test, so the constructor and Dispose put it back.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane;
using Zarvo.Korvane.Tests;

namespace Korvane.Game.Tests.Core2b;

/// <summary>A stand-in board object: a root, its own node and a position-animation child.</summary>
public sealed class PosedThing : ITweenedObject
{
    /// <summary>
    /// The nodes are nested root, object, posAnim, so a root move carries everything while scale
    /// and rotation sit on the object node and position tweens on the child. The resting values
    /// must be set before the last call, which copies them onto the nodes.
    /// </summary>
    public PosedThing(Vector3 restingScale, Quaternion restingRotation)
    {
        RootNode = new SceneNode("root");
        ObjectNode = new SceneNode("object", RootNode);
        PositionAnimNode = new SceneNode("posAnim", ObjectNode);
        RestingScale = restingScale;
        OriginalRotation = restingRotation;
        // Not zero, so a restore that merely cleared the position would be noticed.
        OriginalPosition = new Vector3(0.25f, -0.5f, 0);
        RestoreLocalPositionScaleRotation();
    }

    public SceneNode? ObjectNode { get; }
    public SceneNode? RootNode { get; }
    public SceneNode? PositionAnimNode { get; }
    public Vector3 RestingScale { get; }
    public Vector3 OriginalPosition { get; }
    public Quaternion OriginalRotation { get; }
    public IBaseAnimTween? BaseAnim => null;
    public int RootMoves;
    public List<string> RotateCalls = new();

    /// <summary>
    /// Leaves the root node alone, so a finished root move is not undone by restoring the pose.
    /// </summary>
    public void RestoreLocalPositionScaleRotation()
    {
        ObjectNode!.LocalScale = RestingScale;
        ObjectNode.LocalRotation = OriginalRotation;
        PositionAnimNode!.LocalPosition = OriginalPosition;
    }

    public void Tween_MoveTo_Root_OnCompleteCallback() => RootMoves++;
    public void TweenRotateByOnCompleteCallback(string animationName) => RotateCalls.Add(animationName);
}

public sealed class TweenTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    /// <summary>
    /// No frame has the number -1, so a shake in an earlier test cannot block the first one here.
    /// </summary>
    public TweenTests() => Tween.lastCameraShakeFrame = -1;

    public override void Dispose()
    {
        // The overlay hangs in this host's scene, so the static reference is cleared before the
        // host is disposed.
        Tween.s_cameraFadeObject = null;
        Tween.ShakeHandler = () => null;
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Takes degrees and converts them to the radians the quaternion needs. The resting scale is
    /// uneven, 2 by 1, so a tween that ignores it shows up as a wrong ratio between the axes.
    /// </summary>
    private static PosedThing Thing(float angle = 0) =>
        new(new Vector3(2, 1, 1), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f));

    [Fact]
    public void APunchScaleSnapsBackFirstAndPunchesByTheRestingScale()
    {
        var t = Thing();
        t.ObjectNode!.LocalScale = new Vector3(5, 5, 1);
        Tween.PunchScale(t, "Pop", 1f, 0.5f);
        // No frame has run yet: the snap from (5, 5) back to rest happens inside PunchScale.
        // Otherwise the punch would swing around the wrong scale and end there.
        Assert.Equal(new Vector3(2, 1, 1), t.ObjectNode.LocalScale);
        var punch = Assert.Single(Tweens.On(t.ObjectNode));
        Assert.Equal("Pop", punch.Name);
        Assert.Equal(TweenKind.PunchScale, punch.Kind);
        // For this resting scale, 2/3 comes back as 1, which is 1.5 times the input.
        Assert.Equal(1f, Tween.GetRelativeScaleFactor(t, 2f / 3f), 3);

        // The largest deviation over the punch is below the amount (1, 0.5) and ends back at rest.
        float maxX = 0, maxY = 0;
        // 70 frames of 1/60 s are about 1.17 s, enough to run past the end of the one-second
        // punch.
        for (int i = 0; i < 70; i++)
        {
            host.Step();
            maxX = Math.Max(maxX, t.ObjectNode.LocalScale.X - 2);
            maxY = Math.Max(maxY, t.ObjectNode.LocalScale.Y - 1);
        }
        Assert.InRange(maxX, 0.3f, 1f);
        // The punch is 0.5 times the resting scale, 1 on X and 0.5 on Y, so Y must deviate half as
        // far as X at the peak.
        Assert.InRange(maxY / maxX, 0.49f, 0.51f);
        Assert.Equal(new Vector3(2, 1, 1), t.ObjectNode.LocalScale);

        Tween.PunchScale((ITweenedObject?)null, "Pop");   // nothing, no throw
    }

    [Fact]
    public void RotationsTakeDegreesAndTheEaseBackEndsAtTheRestingAngle()
    {
        var t = Thing(30);
        // Starting from 200 shows that RotateTo ends at the absolute angle 90 and does not add to
        // the present one.
        t.ObjectNode!.LocalAngleZ = 200;
        Tween.RotateTo(t, "Turn", 0.2f, 90);
        host.StepSeconds(0.3);
        Assert.Equal(90, t.ObjectNode.LocalAngleZ, 2);

        Tween.EaseBackToOriginalRotation(t);
        Assert.Equal(Tween.EaseRotationHome, Tweens.On(t.ObjectNode).Single().Name);
        host.StepSeconds(0.3);
        Assert.Equal(30, t.ObjectNode.LocalAngleZ, 2);

        var spinner = Thing();
        // RotateBy adds to the present angle, here 0 + 90. With no loop it ends once, and the
        // callback gets the tween's name once.
        Tween.RotateByWithCallback(spinner, "Harvest_MonsterAnim", 0.1f, 90, TweenLoopType.none, Ease.Linear);
        host.StepSeconds(0.2);
        Assert.Equal(90, spinner.ObjectNode!.LocalAngleZ, 2);
        Assert.Equal(new[] { "Harvest_MonsterAnim" }, spinner.RotateCalls);
    }

    [Fact]
    public void ScaleTweensAreRecognisedAndStoppingRestoresTheRestingPose()
    {
        var t = Thing();
        Tween.EaseBackToOriginalPosition(t);
        Assert.False(Tween.ObjectHasScaleAnimPlaying(t));
        Tween.EaseBackToOriginalScale(t);
        Assert.True(Tween.ObjectHasScaleAnimPlaying(t));

        Tween.MoveBy(t, "Wobble", 1f, 3, 3, TweenLoopType.pingPong);
        Tween.ScaleBy(t, "Grow", 1f, 3, TweenLoopType.loop);
        Tween.RotateBy(t, "Spin", 1f, 180, TweenLoopType.loop);
        // 0.45 s falls inside the one-second cycles, so the looping scale tween is caught away
        // from rest.
        host.StepSeconds(0.45);
        Assert.NotEqual(new Vector3(2, 1, 1), t.ObjectNode!.LocalScale);

        // Stopping by type ends the scale tween only; the move on the child node must go on.
        Tween.StopTweensOfTypeOn(t, TweenTypeID.ScaleBy);
        Assert.False(Tween.ObjectHasScaleAnimPlaying(t));
        Assert.NotEmpty(Tweens.On(t.PositionAnimNode!));

        // Stopping all tweens also restores the pose at once, so nothing is left at the
        // half-finished values of a loop.
        Tween.StopTweensOn(t);
        Assert.Empty(Tweens.On(t.ObjectNode));
        Assert.Empty(Tweens.On(t.PositionAnimNode!));
        Assert.Equal(new Vector3(2, 1, 1), t.ObjectNode.LocalScale);
        Assert.Equal(t.OriginalPosition, t.PositionAnimNode!.LocalPosition);
        Assert.Equal(0, t.ObjectNode.LocalAngleZ, 3);
    }

    [Fact]
    public void ARootMoveCallsBackWhenItEnds()
    {
        var t = Thing();
        Tween.MoveTo_Root(t, "Swoop", 0.2f, 4, 2);
        host.StepSeconds(0.3);
        Assert.Equal(new Vector3(4, 2, 0), t.RootNode!.LocalPosition);
        // Counts the calls, so a callback that came again after the end would fail as well.
        Assert.Equal(1, t.RootMoves);
    }

    [Fact]
    public void OnlyOneCameraShakeStartsPerFrame()
    {
        var cam = new SceneNode("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        host.Step();

        // The three kinds share one guard: the first shake of a frame starts and the other two are
        // dropped.
        Tween.ShakeCamera();
        Tween.ShakeCamera_Defeated();
        Tween.ShakeCamera_VerticalImpact();
        Assert.Single(Tweens.On(cam));
        host.Step();
        Tween.ShakeCamera_VerticalImpact();
        // Without a shake target the camera itself is shaken, and that is reported.
        Assert.Equal(2, Tweens.On(cam).Count);
        Assert.Contains(Reported(), m => m.StartsWith("Trying to shake a camera that doesn't have a shake handler."));

        var target = new SceneNode("shake", cam);
        Tween.ShakeHandler = () => target;
        // The next shake needs a new frame; in the same frame as the previous one it would be
        // dropped and the target would stay still.
        host.Step();
        Tween.ShakeCamera_VerticalImpact(0.2f);
        Assert.Single(Tweens.On(target));
    }

    [Fact]
    public void TheCameraFadeCoversAndClearsWithOneOverlay()
    {
        var cam = new SceneNode("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        host.Step();

        // Alpha belongs to the overlay, so fading out raises it to 1 and fading in lowers it to 0.
        // Each wait is 0.1 s longer than its fade.
        Tween.FadeCameraOut(0.5f);
        var overlay = Tween.s_cameraFadeObject!;
        Assert.Equal(-9, overlay.DrawDepth);
        host.StepSeconds(0.6);
        Assert.Equal(1f, overlay.Alpha, 3);

        Tween.FadeCameraIn(0.5f);
        Assert.Same(overlay, Tween.s_cameraFadeObject);
        host.StepSeconds(0.6);
        Assert.Equal(0f, overlay.Alpha, 3);
    }

    [Fact]
    public void A_lost_level_fades_its_camera_to_black()
    {
        var cam = new SceneNode("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        host.Step();
        // The hooks are static and replaceable; resetting them first makes the call below reach
        // the default fade, and the finally block keeps later tests from inheriting a change.
        LevelHooks.ResetForTests();                                          // the game's own hooks
        try
        {
            LevelHooks.FadeCameraOut(0.5f);
            host.StepSeconds(0.6);
            Assert.Equal(1f, Tween.s_cameraFadeObject!.Alpha, 3);
            // As a child of the camera node, the overlay moves with the camera and keeps covering
            // its view.
            Assert.Same(cam, Tween.s_cameraFadeObject.Node.Parent);
        }
        finally { LevelHooks.ResetForTests(); }
    }
}
