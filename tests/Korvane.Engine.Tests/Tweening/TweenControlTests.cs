/*
 * Checks how running tweens are controlled from outside: killed by id, node or filter, paused,
 * rewound, completed, slowed by the time scale, or ended because their target was destroyed. Each
 * test starts a headless host, makes tweens through the static entry points, steps frames at 60 a
 * second and then reads node poses, tween state, callback records or the host's log. Node
 * destruction matters to the order of steps, since a plain destroy takes effect only at the end of
 * a frame, so a step must follow it before the tweens are checked.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Tweening;

public sealed class TweenControlTests
{
    /// <summary>
    /// The move is linear to x = 4 over 1 s and is killed at 0.5 s. Without completion the node
    /// stays at x = 2 and only OnKill runs; with it the node jumps to x = 4 and OnComplete runs
    /// before OnKill.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 2f)]
    [InlineData(true, 1, 4f)]
    public void Kill_by_id_runs_OnKill_and_OnComplete_only_when_asked(bool complete, int expectedCompletes, float expectedX)
    {
        using var host = HeadlessHost.Start();
        var n = new SceneNode("Piece");
        var calls = new List<string>();
        var t = Tweens.MoveTo(n, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetId("hint")
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        // Shares the node but not the id, so it shows that a kill by id spares the node's other
        // tweens.
        var other = Tweens.ScaleTo(n, new Vector3(2, 2, 1), 1f).SetId("other");

        host.StepSeconds(0.5);
        Assert.True(Tweens.IsTweening("hint"));
        Assert.Equal(1, Tweens.Kill("hint", complete));

        Assert.Equal(expectedCompletes, calls.Count(c => c == "complete"));
        Assert.Equal("kill", calls[^1]);
        Assert.Single(calls, c => c == "kill");
        Assert.Equal(expectedX, n.LocalPosition.X, 3);
        Assert.False(t.IsActive);
        Assert.False(Tweens.IsTweening("hint"));
        Assert.True(Tweens.IsTweening("other"));

        host.StepSeconds(1);
        Assert.Equal(expectedX, n.LocalPosition.X, 3);   // a killed tween stays where it was left
        Assert.Single(calls, c => c == "kill");
        // The id matches nothing any more, so the count is 0 and OnKill is not run again.
        Assert.Equal(0, Tweens.Kill("hint"));
        Assert.False(other.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_and_scaled_ones_wait()
    {
        using var host = HeadlessHost.Start();
        var n = new SceneNode("Popup");
        Time.TimeScale = 0;
        bool called = false, scaledCalled = false;
        var unscaled = Tweens.ScaleTo(n, new Vector3(2, 2, 1), 0.5f).SetUnscaled();
        var scaled = Tweens.MoveTo(n, new Vector3(3, 0, 0), 0.5f);
        // The same delay is asked for twice, once on each clock, so that only the unscaled call
        // can arrive while the scale is zero.
        Tweens.DelayedCall(0.25f, () => called = true, unscaled: true);
        Tweens.DelayedCall(0.25f, () => scaledCalled = true);

        host.StepSeconds(0.5);

        Assert.Equal(new Vector3(2, 2, 1), n.LocalScale);
        Assert.False(unscaled.IsActive);
        Assert.True(called);
        Assert.Equal(Vector3.Zero, n.LocalPosition);
        Assert.True(scaled.IsActive);
        Assert.False(scaledCalled);

        // At double speed 0.25 s of real time is 0.5 s of scaled time, just enough for the whole
        // move, which had made no progress while time stood still.
        Time.TimeScale = 2;
        host.StepSeconds(0.25);
        Assert.Equal(new Vector3(3, 0, 0), n.LocalPosition);
        Assert.True(scaledCalled);
    }

    [Fact]
    public void A_destroyed_node_or_sprite_kills_its_finished_kept_tweens_and_those_moved_onto_it_only()
    {
        using var host = HeadlessHost.Start();
        var a = new SceneNode("A");
        var b = new SceneNode("B");
        var sprite = new SceneNode("Sprite").AddComponent<SpriteRenderer>();
        // With auto-kill off a tween that reaches its end stays active, so it must still be found
        // and killed when its target goes.
        var kept = Tweens.ScaleTo(a, Vector3.One * 2, 0.05f).SetAutoKill(false);
        // These two swap owners: a tween's life follows the target set last, not the node it was
        // made with. Destroying a must therefore end movedOn and spare movedOff.
        var movedOff = Tweens.MoveTo(a, Vector3.One, 1).SetTarget(b);
        var movedOn = Tweens.MoveTo(b, Vector3.One, 1).SetTarget(a);
        var keptFade = Tweens.Fade(sprite, 0, 0.05f).SetAutoKill(false);
        // Ten frames are about 0.17 s, past the 0.05 s tweens but well inside the one-second
        // moves.
        host.Step(10);   // the scale and the fade finish and are kept
        Assert.True(kept.IsComplete && kept.IsActive && keptFade.IsActive);

        SceneNode.Destroy(a);
        // Only the sprite component is destroyed, not its node, so a fade is tied to the component
        // itself.
        SceneNode.DestroyImmediate(sprite);
        host.Step();

        Assert.False(kept.IsActive);
        Assert.False(movedOn.IsActive);
        Assert.False(keptFade.IsActive);
        Assert.True(movedOff.IsActive);
        SceneNode.Destroy(b);
        host.Step();
        Assert.False(movedOff.IsActive);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_silently()
    {
        using var host = HeadlessHost.Start();
        var doomed = new SceneNode("Doomed");
        var child = new SceneNode("Child", doomed);
        var sprite = new SceneNode("Sprite").AddComponent<SpriteRenderer>();
        // Counts OnComplete and OnKill together; it must stay 0, because a tween whose target is
        // destroyed ends without calling either.
        int callbacks = 0;
        var move = Tweens.MoveTo(doomed, Vector3.One, 1).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        var onChild = Tweens.ScaleTo(child, Vector3.One * 2, 1).OnKill(() => callbacks++);
        var fade = Tweens.Fade(sprite, 0, 1);
        bool sequenceEnded = false;
        // The callback sits at 0.5 s, behind a member whose node is destroyed after 5 frames, so
        // it is reached only if the sequence keeps its timeline.
        var seq = Tweens.Sequence().Append(Tweens.MoveBy(doomed, Vector3.One, 0.5f)).AppendCallback(() => sequenceEnded = true);

        host.Step(5);
        SceneNode.Destroy(doomed);
        SceneNode.DestroyImmediate(sprite);
        Assert.True(move.IsActive);   // the node lives until the end of the frame
        host.Step();

        Assert.False(move.IsActive);
        Assert.False(onChild.IsActive);
        Assert.False(fade.IsActive);
        Assert.Equal(0, callbacks);
        Assert.Empty(Tweens.On(doomed));

        // The sequence carries on without its dead member.
        host.StepSeconds(0.5);
        Assert.True(sequenceEnded);
        Assert.False(seq.IsActive);
        Assert.DoesNotContain(host.Log, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void On_reports_the_kinds_of_the_tweens_on_a_node_and_KillAll_filters_them()
    {
        using var host = HeadlessHost.Start();
        var n = new SceneNode("Piece");
        var elsewhere = new SceneNode("Elsewhere");
        Tweens.ScaleTo(n, new Vector3(1.2f, 1.2f, 1), 0.3f);
        Tweens.PunchScale(n, new Vector3(0.2f, 0.2f, 0), 0.3f);
        Tweens.MoveBy(n, Vector3.One, 0.3f);
        Tweens.ScaleTo(elsewhere, Vector3.One * 3, 0.3f);

        // The tweens are listed in the order they were made, and the one on the other node is left
        // out.
        var kinds = Tweens.On(n).Select(t => t.Kind.ToString()).ToList();
        Assert.Equal(new[] { "ScaleTo", "PunchScale", "MoveBy" }, kinds);
        Assert.Contains(Tweens.On(n), t => t.Kind.ToString().Contains("Scale"));

        // The filter matches ScaleTo and PunchScale by name; the unfiltered call below then finds
        // just the move.
        Assert.Equal(2, Tweens.KillAll(n, filter: t => t.Kind.ToString().Contains("Scale")));
        Assert.Equal(new[] { TweenKind.MoveBy }, Tweens.On(n).Select(t => t.Kind));
        Assert.Equal(1, Tweens.KillAll(n));
        Assert.Empty(Tweens.On(n));
        Assert.Single(Tweens.On(elsewhere));
    }

    [Fact]
    public void A_tween_made_in_a_tween_callback_first_advances_the_next_frame()
    {
        using var host = HeadlessHost.Start();
        long firstDone = -1, secondFirstUpdate = -1;
        Tweens.DelayedCall(0.1f, () =>
        {
            firstDone = Time.FrameCount;
            // The guard keeps the frame of the first update only, as the setter runs again on
            // later frames.
            Tweens.Value(0, 1, 1, _ => { if (secondFirstUpdate < 0) secondFirstUpdate = Time.FrameCount; });
        });
        host.Step(10);
        // 0.1 s is 6 frames at 60 a second; the tween made in that frame's callback waits for
        // frame 7.
        Assert.Equal(6, firstDone);
        Assert.Equal(7, secondFirstUpdate);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_other_tweens_still_run()
    {
        using var host = HeadlessHost.Start();
        var reported = new List<string>();
        // An exception thrown in a tween callback arrives here with a text naming the callback and
        // the tween, which is why the broken tween is given a name.
        host.Engine.UnhandledException += (_, where) => reported.Add(where);
        var n = new SceneNode("Piece");
        Tweens.Value(0, 1, 0.2f, _ => { }).SetName("broken").OnUpdate(() => throw new InvalidOperationException("boom"));
        // Made after the throwing tween and just as long, so it reaches its end only if the
        // exception doesn't stop the update of the rest.
        var fine = Tweens.MoveTo(n, Vector3.One, 0.2f);

        host.StepSeconds(0.2);

        Assert.Contains(reported, r => r.Contains("OnUpdate") && r.Contains("broken"));
        Assert.Equal(Vector3.One, n.LocalPosition);
        Assert.False(fine.IsActive);
    }

    [Fact]
    public void Pause_play_goto_restart_and_complete_control_one_tween()
    {
        using var host = HeadlessHost.Start();
        float v = -1;
        int completes = 0;
        var t = Tweens.Value(0, 10, 1, x => v = x).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completes++);

        host.StepSeconds(0.25);
        Assert.Equal(2.5f, v, 3);
        t.Pause();
        Assert.False(t.IsPlaying);
        host.StepSeconds(0.5);
        Assert.Equal(2.5f, v, 3);
        Assert.Equal(0.25f, t.Elapsed, 3);

        // Goto sets the value at once, even while paused, and does not count as completing.
        // Playing on from 0.75 s, the 0.25 s that follow bring it exactly to the end.
        t.Goto(0.75f);
        Assert.Equal(7.5f, v, 3);
        Assert.Equal(0, completes);
        t.Play();
        host.StepSeconds(0.25);
        Assert.Equal(10f, v);
        Assert.Equal(1, completes);
        Assert.True(t.IsActive);   // AutoKill off: it stays for a restart

        // Restart writes the start value straight away, before any frame is stepped.
        t.Restart();
        Assert.Equal(0f, v);
        host.StepSeconds(0.5);
        Assert.Equal(5f, v, 3);
        // Completing from halfway jumps to the end value and runs OnComplete again, the second
        // time for this tween.
        t.Complete();
        Assert.Equal(10f, v);
        Assert.Equal(2, completes);
        t.Kill();
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Bad_arguments_log_an_error_and_give_a_tween_that_never_runs()
    {
        using var host = HeadlessHost.Start();
        var gone = new SceneNode("Gone");
        SceneNode.DestroyImmediate(gone);

        var a = Tweens.MoveTo(null!, Vector3.One, 1);
        var b = Tweens.ScaleTo(gone, Vector3.One, 1);
        var c = Tweens.Path(new SceneNode("Empty"), [], 1);
        var d = Tweens.Value(0, 1, float.NaN, _ => { });
        host.Step(2);

        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        Assert.False(c.IsActive);
        Assert.False(d.IsActive);   // a NaN duration runs at once
        // One error each for the null node, the destroyed node and the empty path; the NaN
        // duration logs none.
        Assert.Equal(3, host.Log.Count(e => e.Level == LogLevel.Error));
        // Control calls on a refused tween must do no harm, so callers need not check what they
        // were given.
        a.Kill(true);
        a.Restart();
    }

    [Fact]
    public void Camera_fade_covers_the_view_and_reaches_full_alpha_on_time()
    {
        using var host = HeadlessHost.Start();
        var camNode = new SceneNode("Main Camera") { Tag = "MainCamera", LocalPosition = new Vector3(3, 1, -10) };
        var cam = camNode.AddComponent<Camera>();
        // A sprite with a high sorting order in the middle of the view, which the fade has to
        // cover.
        var board = new SceneNode("Board").AddComponent<SpriteRenderer>();
        board.Sprite = Sprites.White;
        board.SortingOrder = 500;
        board.Node.LocalPosition = new Vector3(3, 1, 0);

        var fade = Tweens.CameraFade(cam);
        // Asking again for the same camera returns the fade it already has.
        Assert.Same(fade, Tweens.CameraFade(cam));
        bool done = false;
        fade.FadeTo(1, 0.5f).OnComplete(() => done = true);

        // 0.5 s is 30 frames: after 29 the fade is close to full but not done, and the next one
        // makes alpha exactly 1 and runs the completion.
        host.Step(29);
        Assert.InRange(fade.Alpha, 0.9f, 0.9999f);
        Assert.False(done);
        host.Step();
        Assert.Equal(1f, fade.Alpha);
        Assert.True(done);

        // The overlay stands one unit in front of the camera: -10 + 1 = -9.
        Assert.Equal(-9f, fade.Node.Position.Z);
        var items = host.Frame.Items;
        // The last item is drawn on top, so the overlay must come after the board despite its
        // order of 500.
        var top = items[^1];
        Assert.Equal(fade.Node, top.Source);
        Assert.Equal(1f, top.Tint.A);
        Assert.Equal(Color.Black, top.Tint);
        Assert.True(top.ScreenRect.X <= 0 && top.ScreenRect.Y <= 0 && top.ScreenRect.XMax >= 1280 && top.ScreenRect.YMax >= 720,
            $"overlay covers {top.ScreenRect}");

        // It follows the camera, and fades back out.
        camNode.LocalPosition = new Vector3(-20, 4, -10);
        fade.FadeTo(0, 0.25f);
        host.StepSeconds(0.25);
        Assert.Equal(0f, fade.Alpha);
        Assert.Equal(new Vector3(-20, 4, -9), fade.Node.Position);
        // At zero alpha the overlay gives the frame no item at all, rather than an invisible one.
        Assert.DoesNotContain(host.Frame.Items, i => i.Source == fade.Node);
    }
}
