/*
 * Steps a headless engine by known amounts of time and checks which state, pose and events the
 * Animator and ClipAnimation components give. For the animator, PopupController makes the state
 * machine and Build hangs it on a root with one child; a test then sets parameters or calls Play,
 * and moves time by host steps or, with the component disabled, by Advance alone. Each test starts
 * its own host before it builds nodes and disposes it at the end. Animator.AlphaSetter is static,
 * so the test that replaces it must put it back.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Keeps the frame number beside each event, so a test can tell when the event came as well as
    /// how often.
    /// </summary>
    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public readonly List<(AnimEvent Event, long Frame)> Got = new();
        public void OnAnimationEvent(AnimEvent e) => Got.Add((e, Time.FrameCount));
    }

    /// <summary>Idle (looping, 1 s) → "Go" → Play (2 s, x 0 → 2, event "Hit" at 0.8 s) → back to Idle at its end.</summary>
    private static AnimatorController PopupController(bool playLoops = false)
    {
        var idle = new AnimationClip("Idle", 1, loop: true);
        // A track's path is relative to the animator's node: the empty path moves the root, "Body"
        // the child of that name. Over the 2 s, x grows by 1 a second and alpha by 0.5 a second,
        // which gives the numbers the tests expect. Body's last Active key, at 1.6 s, is 0.
        var play = new AnimationClip("Play", 2, playLoops)
            .Track("", AnimProperty.PosX, AnimationCurve.Linear(0, 0, 2, 2))
            .Track("Body", AnimProperty.Alpha, AnimationCurve.Linear(0, 0, 2, 1))
            .Track("Body", AnimProperty.Active, new AnimationCurve(new Keyframe(0, 1), new Keyframe(1.5f, 1, 0, float.PositiveInfinity), new Keyframe(1.6f, 0)))
            .Event(0.8f, "Hit", "big");
        var c = new AnimatorController();
        c.AddParameter("Go", AnimParamType.Trigger).AddParameter("Open", AnimParamType.Bool).AddParameter("Level", AnimParamType.Int);
        c.AddState("Idle", idle).Transitions.Add(new AnimTransition("Play", [AnimCondition.Trigger("Go")]));
        // This one has no condition: reaching normalized time 1, the 2 s end of Play, is enough to
        // leave.
        c.AddState("Play", play).Transitions.Add(new AnimTransition("Idle", hasExitTime: true, exitTime: 1));
        c.AddState("Closed", null);
        // Greater than 2, so a Level of 3 sets it off from whatever state is current.
        c.AddAnyStateTransition(new AnimTransition("Closed", [new AnimCondition("Level", AnimConditionMode.Greater, 2)]));
        return c;
    }

    private static (SceneNode Root, Animator Animator, SpriteRenderer Body) Build(AnimatorController c)
    {
        var root = new SceneNode("Popup");
        var body = new SceneNode("Body", root).AddComponent<SpriteRenderer>();
        var a = root.AddComponent<Animator>();
        a.Controller = c;
        return (root, a, body);
    }

    [Fact]
    public void A_trigger_moves_Idle_to_Play_and_normalized_time_advances()
    {
        using var host = HeadlessHost.Start();
        var (root, a, _) = Build(PopupController());

        host.Step(10);
        Assert.True(a.CurrentState.IsName("Idle"));
        Assert.True(a.HasState("Play"));
        Assert.False(a.HasState("Nope"));

        a.SetTrigger("Go");
        host.Step();
        Assert.True(a.CurrentState.IsName("Play"));
        Assert.Equal(2f, a.CurrentState.Length);
        // Taken after the step that entered Play, so the check below measures only the half second
        // that follows.
        float before = a.CurrentState.NormalizedTime;

        host.StepSeconds(0.5);
        // Half a second of a 2 s clip is 0.25; the 0.01 either way is 0.02 s, a little over one
        // frame.
        Assert.InRange(a.CurrentState.NormalizedTime, before + 0.24f, before + 0.26f);
        Assert.InRange(root.LocalPosition.X, 0.5f, 0.55f);
        Assert.False(a.GetBool("Go"));   // the transition used the trigger up

        // The exit-time transition returns to Idle once Play has run its length.
        host.StepSeconds(1.6);
        // 0.5 s and 1.6 s make 2.1 s, just past Play's length.
        Assert.True(a.CurrentState.IsName("Idle"));
        // Idle's clip has no tracks, so nothing writes x again.
        Assert.Equal(2f, root.LocalPosition.X);   // the last pose of Play stays

        // An any-state transition on an int parameter.
        a.SetInteger("Level", 3);
        host.Step();
        Assert.True(a.CurrentState.IsName("Closed"));
        // Level is still 3, so the any-state condition goes on holding while Closed is current;
        // the state must not change for it.
        host.Step(5);
        Assert.True(a.CurrentState.IsName("Closed"));
    }

    [Theory]
    [InlineData(false, 3.0, 1)]
    [InlineData(true, 4.5, 2)]   // a looping 2 s clip passes 0.8 s at 0.8 and 2.8
    public void An_event_reaches_receivers_and_the_handler_once_per_pass(bool loop, double seconds, int expected)
    {
        using var host = HeadlessHost.Start();
        var (root, a, _) = Build(PopupController(playLoops: loop));
        // States are in the order they were added, so index 1 is Play. Without its exit transition
        // the animator stays there past 2 s, which the looping case needs for its second pass.
        a.Controller!.States[1].Transitions.Clear();
        var receiver = root.AddComponent<Receiver>();
        var handled = new List<AnimEvent>();
        a.EventFired += handled.Add;
        long start = host.Engine.FrameCount;

        a.Play("Play");
        host.StepSeconds(seconds);

        // In 4.5 s the looping clip passes the event at 0.8 s and 2.8 s; the third pass would be
        // at 4.8 s. The receiver component and the EventFired handler are counted apart, since
        // each must get every event.
        Assert.Equal(expected, receiver.Got.Count);
        Assert.Equal(expected, handled.Count);
        Assert.Equal(new AnimEvent(0.8f, "Hit", "big"), receiver.Got[0].Event);
        Assert.Equal(48, receiver.Got[0].Frame - start);   // 0.8 s at 60 frames a second
    }

    [Fact]
    public void Advance_jumps_and_Advance_zero_applies_the_pose_now()
    {
        using var host = HeadlessHost.Start();
        var (root, a, body) = Build(PopupController());
        a.Enabled = false;   // only explicit advances move it

        a.Play("Play");
        a.Advance(1);
        // 1 s of 2 s is 0.5, and the same moment gives x 1 and alpha 0.5.
        Assert.Equal(0.5f, a.CurrentState.NormalizedTime, 4);
        Assert.Equal(1f, root.LocalPosition.X, 4);
        Assert.Equal(0.5f, body.Color.A, 4);

        // The third argument is a normalized time: 0.25 of 2 s is 0.5 s, where x is 0.5.
        a.Play("Play", 0, 0.25f);
        Assert.Equal(1f, root.LocalPosition.X, 4);   // Play switches state; the pose comes with the next evaluation
        a.Advance(0);
        Assert.Equal(0.5f, root.LocalPosition.X, 4);

        a.Advance(1.2f);   // 1.7 s: the Active track has switched Body off
        Assert.False(body.Node.ActiveSelf);
        a.Advance(-5);     // negative and NaN steps count as zero
        a.Advance(float.NaN);
        // Still 0.5 s + 1.2 s = 1.7 s, as neither of the last two steps moved it.
        Assert.Equal(1.7f / 2, a.CurrentState.NormalizedTime, 4);
    }

    [Fact]
    public void A_disabled_animator_stays_put()
    {
        using var host = HeadlessHost.Start();
        var (root, a, _) = Build(PopupController());
        a.Play("Play");
        host.StepSeconds(0.5);
        float norm = a.CurrentState.NormalizedTime;
        float x = root.LocalPosition.X;

        a.Enabled = false;
        host.StepSeconds(1);
        Assert.Equal(norm, a.CurrentState.NormalizedTime);
        Assert.Equal(x, root.LocalPosition.X);

        // The other way to stop it: the component is enabled again, but its node is inactive.
        root.SetActive(false);
        a.Enabled = true;
        host.StepSeconds(0.5);
        Assert.Equal(norm, a.CurrentState.NormalizedTime);

        root.SetActive(true);
        host.StepSeconds(0.5);
        // It goes on from where it stopped: only the last half second counts, not the time spent
        // disabled or inactive.
        Assert.InRange(a.CurrentState.NormalizedTime, norm + 0.24f, norm + 0.26f);
    }

    [Fact]
    public void Unknown_names_warn_once_and_change_nothing()
    {
        using var host = HeadlessHost.Start();
        var (_, a, _) = Build(PopupController());
        host.Step();
        a.SetTrigger("Nope");
        a.SetTrigger("Nope");
        a.Play("Missing");
        Assert.True(a.CurrentState.IsName("Idle"));
        // One warning for the trigger, though it was set twice, and one for the missing state.
        Assert.Equal(2, host.Log.Count(e => e.Level == LogLevel.Warning));

        // No controller is set here: Advance must not throw, and CurrentState must still answer.
        var bare = new SceneNode("Bare").AddComponent<Animator>();
        bare.Advance(1);
        Assert.Equal("", bare.CurrentState.Name);
    }

    [Fact]
    public void Alpha_goes_through_the_replaceable_setter()
    {
        using var host = HeadlessHost.Start();
        var (_, a, body) = Build(PopupController());
        var seen = new List<(string, float)>();
        var previous = Animator.AlphaSetter;
        // Records the call and passes it on to the default, so Body's colour still changes and can
        // be checked too.
        Animator.AlphaSetter = (n, v) => { seen.Add((n.Name, v)); Animator.DefaultAlphaSetter(n, v); };
        try
        {
            a.Play("Play");
            a.Advance(0.5f);
        }
        finally { Animator.AlphaSetter = previous; }
        // 0.5 s of the 2 s ramp is alpha 0.25. Only the last call is compared, whatever came
        // before it.
        Assert.Equal(("Body", 0.25f), seen[^1]);
        Assert.Equal(0.25f, body.Color.A, 4);
    }
}

/// <summary>
/// Covers the simpler player, which holds clips by name and has no states or parameters.
/// </summary>
public sealed class ClipAnimationTests
{
    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public readonly List<string> Got = new();
        public void OnAnimationEvent(AnimEvent e) => Got.Add(e.Function);
    }

    [Fact]
    public void Plays_a_clip_by_name_to_its_end_firing_events_once()
    {
        using var host = HeadlessHost.Start();
        var n = new SceneNode("Popup");
        var sprite = n.AddComponent<SpriteRenderer>();
        var receiver = n.AddComponent<Receiver>();
        var player = n.AddComponent<ClipAnimation>();
        // The events sit on the clip's very first and very last moment, where one is most easily
        // missed or fired twice.
        var open = new AnimationClip("Open", 0.5f)
            .Track("", AnimProperty.ScaleX, AnimationCurve.Linear(0, 0, 0.5f, 1))
            .Track("", ColorCurve.FromKeys((0, Color.White), (0.5f, Color.Red)))
            .Event(0, "Begin").Event(0.5f, "Opened");
        player.Add(open);
        player.Add(new AnimationClip("Close", 0.5f).Track("", AnimProperty.ScaleX, AnimationCurve.Linear(0, 1, 0.5f, 0)));

        Assert.False(player.Play("Nope"));
        Assert.True(player.Play("Open"));
        Assert.True(player.IsPlaying());
        Assert.True(player.IsPlaying("Open"));
        Assert.False(player.IsPlaying("Close"));

        host.StepSeconds(0.25);
        Assert.Equal(0.5f, player["Open"]!.NormalizedTime, 2);
        Assert.Equal(0.5f, n.LocalScale.X, 2);

        // 0.75 s in all against a 0.5 s clip: it has ended by itself, holds its last pose and has
        // fired both events once.
        host.StepSeconds(0.5);
        Assert.False(player.IsPlaying());
        Assert.Equal(1f, n.LocalScale.X);
        Assert.Equal(Color.Red, sprite.Color);
        Assert.Equal(new[] { "Begin", "Opened" }, receiver.Got);

        // Sample sets the pose at a time without Play: halfway through Close the scale is 0.5.
        player.Sample("Close", 0.25f);
        Assert.Equal(0.5f, n.LocalScale.X, 4);
        Assert.Null(player["Nope"]);

        player.Play("Close");
        host.Step(3);
        // Stopped partway, the node keeps the scale it had and does not jump to either end of
        // Close.
        player.Stop();
        float x = n.LocalScale.X;
        host.Step(10);
        Assert.Equal(x, n.LocalScale.X);
        Assert.False(player.IsPlaying("Close"));
        Assert.Equal(new[] { "Begin", "Opened" }, receiver.Got);
    }
}
