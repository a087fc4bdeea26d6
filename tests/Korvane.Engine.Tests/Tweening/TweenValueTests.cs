/*
 * Runs tweens on a headless host and checks the values they leave on nodes, sprites, materials and
 * plain variables. Each test starts its own host, creates nodes, starts tweens through Tweens and
 * then advances time by hand with Step or StepSeconds, so nothing moves between two checks.
 * Fifteen steps make a quarter of a second, which is why a half-second tween is due to finish on
 * its thirtieth step. Values on the way are compared with a tolerance or a range, while many end
 * values must match exactly.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Tweening;

public sealed class TweenValueTests
{
    /// <summary>
    /// None of these is a default such as zero, so a tween that settles on zero or on unit scale
    /// instead of the node's own start is caught.
    /// </summary>
    private static readonly Vector3 StartPos = new(1, 2, 0), StartScale = new(2, 2, 1);
    private const float StartAngle = 30;

    /// <summary>
    /// Each kind is a test run of its own. A kind added here also needs an arm in the switch below:
    /// without one it falls to the ShakeRotation arm and fails the check on t.Kind.
    /// </summary>
    public static TheoryData<TweenKind> PunchAndShake => new()
    {
        TweenKind.PunchPosition, TweenKind.PunchScale, TweenKind.PunchRotation,
        TweenKind.ShakePosition, TweenKind.ShakeScale, TweenKind.ShakeRotation,
    };

    [Theory]
    [MemberData(nameof(PunchAndShake))]
    public void Punch_and_shake_move_and_end_exactly_at_the_start(TweenKind kind)
    {
        using var host = HeadlessHost.Start();
        var n = new SceneNode("Piece") { LocalPosition = StartPos, LocalScale = StartScale, LocalAngleZ = StartAngle };
        // Read back as a rotation before the tween begins, so the final check can ask for exact
        // equality instead of comparing angles within a tolerance.
        var startRotation = n.LocalRotation;
        var t = kind switch
        {
            TweenKind.PunchPosition => Tweens.PunchPosition(n, new Vector3(0.5f, 0.5f, 0), 0.5f),
            TweenKind.PunchScale => Tweens.PunchScale(n, new Vector3(0.3f, 0.3f, 0), 0.5f, vibrato: 7, elasticity: 0.4f),
            TweenKind.PunchRotation => Tweens.PunchRotation(n, 20, 0.5f),
            TweenKind.ShakePosition => Tweens.ShakePosition(n, new Vector3(0.5f, 0.5f, 0), 0.5f),
            TweenKind.ShakeScale => Tweens.ShakeScale(n, new Vector3(0.3f, 0.3f, 0), 0.5f, fadeOut: false),
            _ => Tweens.ShakeRotation(n, 20, 0.5f, vibrato: 13),
        };
        Assert.Equal(kind, t.Kind);

        bool moved = false;
        float worst = 0;
        // Stops one step short of the thirty that fill 0.5 s, so every sample is taken while the
        // tween still runs.
        for (int i = 0; i < 29; i++)
        {
            host.Step();
            var dp = (n.LocalPosition - StartPos).Length();
            var ds = (n.LocalScale - StartScale).Length();
            var da = MathF.Abs(n.LocalAngleZ - StartAngle);
            moved |= dp > 1e-3f || ds > 1e-3f || da > 1e-2f;
            // Degrees are divided by 100 to share one limit with the distances: 0.75 stands for 75
            // degrees. A position offset of 0.5 on both axes has length 0.707, just inside it.
            worst = Math.Max(worst, Math.Max(dp, Math.Max(ds, da / 100)));
        }
        Assert.True(moved, $"{kind} never moved the node");
        Assert.True(worst < 0.75f, $"{kind} went {worst} away from the start");

        // The thirtieth step completes the tween, which must put back the exact start and not
        // merely come close to it.
        host.Step();
        Assert.False(t.IsActive);
        Assert.Equal(StartPos, n.LocalPosition);
        Assert.Equal(StartScale, n.LocalScale);
        Assert.Equal(startRotation, n.LocalRotation);
    }

    [Fact]
    public void Punch_follows_a_decaying_sine()
    {
        using var host = HeadlessHost.Start();
        var n = new SceneNode("Piece");
        // With a duration of 1 s the tween's progress equals the elapsed seconds, so the formula
        // below can be read directly in step counts.
        Tweens.PunchPosition(n, new Vector3(1, 0, 0), 1f, vibrato: 2, elasticity: 1);
        host.Step(15);   // t = 0.25: sin(π · 2 · 0.25) · 0.75² = 0.5625
        Assert.Equal(0.5625f, n.LocalPosition.X, 3);
        // The decay factor is still 0.25 here, so the zero comes from the sine crossing and not
        // from the punch having died out.
        host.Step(15);   // t = 0.5: sin(π) = 0
        Assert.Equal(0f, n.LocalPosition.X, 3);
    }

    [Fact]
    public void Shakes_repeat_for_the_same_engine_seed()
    {
        // Each call starts a host and disposes it before returning, so the second run begins
        // afresh. Twenty samples cover a third of a second, all inside the 0.5 s shake.
        static float[] Run()
        {
            using var host = HeadlessHost.Start();
            var n = new SceneNode("Camera");
            Tweens.ShakePosition(n, 1f, 0.5f);
            var xs = new float[20];
            for (int i = 0; i < xs.Length; i++) { host.Step(); xs[i] = n.LocalPosition.X; }
            return xs;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void MoveBy_after_a_delay_is_relative_to_where_the_node_is_when_the_delay_ends()
    {
        using var host = HeadlessHost.Start();
        var n = new SceneNode("Piece");
        bool started = false;
        var t = Tweens.MoveBy(n, new Vector3(1, 0, 0), 0.5f).SetDelay(0.5f).OnStart(() => started = true);

        // Elapsed time at the checks: 0.45 s is still inside the delay, 0.75 s is half way through
        // the move, and 1.05 s is just past its end at 1.0 s.
        host.StepSeconds(0.25);
        n.LocalPosition = new Vector3(5, 0, 0);   // moved by something else during the delay
        host.StepSeconds(0.2);
        Assert.False(started);
        Assert.Equal(new Vector3(5, 0, 0), n.LocalPosition);

        host.StepSeconds(0.3);
        Assert.True(started);
        // The start is taken as 5, not the 0 the node had when the tween was made. The range is
        // wide because the test sets no ease.
        Assert.InRange(n.LocalPosition.X, 5.01f, 5.99f);

        host.StepSeconds(0.3);
        Assert.False(t.IsActive);
        Assert.Equal(new Vector3(6, 0, 0), n.LocalPosition);
    }

    /// <summary>
    /// The second loop decides the end: Yoyo runs back from 4 to 0, Restart runs from 0 to 4 again,
    /// and Incremental adds another 4 to reach 8.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 0f)]
    [InlineData(LoopType.Restart, 4f)]
    [InlineData(LoopType.Incremental, 8f)]
    public void Two_loops_end_where_the_loop_type_says(LoopType type, float endX)
    {
        using var host = HeadlessHost.Start();
        var n = new SceneNode("Piece");
        int steps = 0, completes = 0;
        Tweens.MoveTo(n, new Vector3(4, 0, 0), 0.25f).SetLoops(2, type).SetEase(Ease.InQuad)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        host.StepSeconds(0.25);
        // At the boundary the node still shows the end of the first loop for every type, so
        // Restart must not have jumped back to 0 yet.
        Assert.Equal(4f, n.LocalPosition.X, 4);
        Assert.Equal(1, steps);

        host.StepSeconds(0.25);
        Assert.Equal(endX, n.LocalPosition.X);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
        // Further steps must not raise the completion callback again.
        host.Step(5);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Transform_tweens_reach_their_targets()
    {
        using var host = HeadlessHost.Start();
        var parent = new SceneNode("Board") { LocalPosition = new Vector3(10, 0, 0) };
        var n = new SceneNode("Piece", parent) { LocalScale = new Vector3(2, 3, 1), LocalAngleZ = 350 };
        var spinner = new SceneNode("Spinner");

        // The target is in world space and the parent stands at x = 10, so the node's local
        // position ends at (2, 1, 0).
        Tweens.MoveTo(n, new Vector3(12, 1, 0), 0.5f, Space.World);
        // The factor multiplies each axis: (2, 3, 1) by (2, 0.5, 1) gives (4, 1.5, 1).
        Tweens.ScaleBy(n, new Vector3(2, 0.5f, 1), 0.5f);
        Tweens.RotateTo(n, 10, 0.5f).SetEase(Ease.Linear);
        // A relative turn may exceed a full circle; 450 degrees reads back as 450 - 360 = 90.
        Tweens.RotateBy(spinner, 450, 0.5f);

        host.StepSeconds(0.25);
        // The short way from 350° to 10° goes through 0°.
        Assert.True(n.LocalAngleZ > 355 || n.LocalAngleZ < 5, $"angle {n.LocalAngleZ}");

        host.StepSeconds(0.25);
        Assert.Equal(new Vector3(12, 1, 0), n.Position);
        Assert.Equal(new Vector3(2, 1, 0), n.LocalPosition);
        Assert.Equal(new Vector3(4, 1.5f, 1), n.LocalScale);
        Assert.Equal(10f, n.LocalAngleZ, 3);
        Assert.Equal(90f, spinner.LocalAngleZ, 3);
    }

    [Fact]
    public void Values_fades_colours_materials_and_paths_end_on_their_targets()
    {
        using var host = HeadlessHost.Start();
        var n = new SceneNode("Piece");
        var sprite = n.AddComponent<SpriteRenderer>();
        var other = new SceneNode("Other").AddComponent<SpriteRenderer>();
        var mat = new Material("Glow");
        mat.SetFloat("_Value", 2);
        // Both start away from their targets, so a setter that is never called fails the checks at
        // the end.
        float value = -1, widgetAlpha = 1;
        var mid = new List<Vector3>();

        Tweens.Value(3, 7, 0.5f, v => value = v);
        Tweens.Fade(sprite, 0.25f, 0.5f);
        Tweens.ColorTo(other, new Color(1, 0, 0, 0.5f), 0.5f);
        Tweens.MaterialFloat(mat, "_Value", -1, 0.5f);
        // Passing n ties this getter and setter tween to the node, which is how Tweens.On(n) can
        // find it.
        var fade = Tweens.To(() => widgetAlpha, a => widgetAlpha = a, 0, 0.5f, n, TweenKind.Fade);
        // Positions are recorded at each update because the end position alone could not tell a
        // curve from a straight line.
        var path = Tweens.Path(n, [new Vector3(1, 1, 0), new Vector3(2, 0, 0)], 0.5f).OnUpdate(() => mid.Add(n.Position));

        Assert.Contains(fade, Tweens.On(n));
        host.StepSeconds(0.5);

        Assert.Equal(7f, value);
        Assert.Equal(0.25f, sprite.Color.A);
        // A fade changes alpha only: red, green and blue stay at 1.
        Assert.Equal(new Color(1, 1, 1, 0.25f), sprite.Color);
        Assert.Equal(new Color(1, 0, 0, 0.5f), other.Color);
        Assert.Equal(-1f, mat.GetFloat("_Value"));
        Assert.Equal(0f, widgetAlpha);
        Assert.Equal(new Vector3(2, 0, 0), n.Position);
        Assert.False(path.IsActive);
        // Half way along the curve the node is near the middle point, above the straight line.
        Assert.True(mid.Max(p => p.Y) > 0.9f && mid.Max(p => p.Y) < 1.2f, $"highest y {mid.Max(p => p.Y)}");
    }
}
