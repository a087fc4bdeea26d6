/*
 * Checks the two ways a popup moves on screen: Component_Vitr_UITransition, which fades a widget
 * through its states, and ControlPopupAnimation, which drives an Animator, slides nodes and runs
 * delayed callbacks. The tests advance time only by stepping the host, then read the state, alpha,
 * layer or callback count reached. Transition and Animated build the node under the modal panel
 * that these tests work on. Time limits leave room for frame length, so alphas are checked as
 * ranges.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Popups;

public sealed class PopupAnimationTests : PopupTest
{
    /// <summary>
    /// The widget is added before the transition because the transition needs one on its own node;
    /// without it the component reports an error and removes itself. The flash argument makes the
    /// fade-out follow the fade-in without a call to Hide.
    /// </summary>
    private Component_Vitr_UITransition Transition(float fadeIn = 0.5f, float fadeOut = 0.5f, float delayIn = 0, float delayOut = 0, bool flash = false)
    {
        var n = new SceneNode("Panel", layer.Panels.ModalPanel!.Node);
        n.AddComponent<UiWidget>();
        var t = n.AddComponent<Component_Vitr_UITransition>();
        (t.m_transInSeconds, t.m_transOutSeconds, t.m_delayTransInBySeconds, t.m_delayTransOutBySeconds, t.m_triggerTransOutAfterTransIn) = (fadeIn, fadeOut, delayIn, delayOut, flash);
        return t;
    }

    [Fact]
    public void Turning_back_midway_continues_from_the_alpha_reached()
    {
        var t = Transition(fadeIn: 0.5f, fadeOut: 1f);
        t.Show();
        // Half of the 0.5 second fade-in, so the alpha should be near 0.5.
        host.StepSeconds(0.25);
        float reached = t.Alpha;
        Assert.InRange(reached, 0.4f, 0.6f);
        t.Hide();
        host.Step();
        Assert.Equal(UIStateTransitionID.TransitionOut, t.State);
        // One frame of a one-second fade-out may take off only a little. A fade that restarted
        // from full alpha would land near 1 and fail the upper bound.
        Assert.InRange(t.Alpha, reached - 0.05f, reached);
        host.StepSeconds(0.2);
        float outAlpha = t.Alpha;
        t.Show();
        host.Step();
        Assert.Equal(UIStateTransitionID.TransitionIn, t.State);
        Assert.InRange(t.Alpha, outAlpha, outAlpha + 0.06f);
        // Half a second is the length of a whole fade-in, so it is enough from whatever alpha the
        // turn began at.
        host.StepSeconds(0.5);
        Assert.Equal((UIStateTransitionID.FullyVisible, 1f), (t.State, t.Alpha));
        Assert.True(t.IsShowing);
    }

    [Fact]
    public void Hide_during_the_delay_before_showing_stops_at_once_without_the_hide_event()
    {
        var t = Transition(delayIn: 0.5f);
        int hidden = 0;
        t.SetHideEvent(() => hidden++);
        t.Show();
        Assert.Equal(UIStateTransitionID.DelayBeforeTransitionIn, t.State);
        t.Hide();
        host.Step();
        // Nothing had been shown yet, so the hide event is not raised and the node stays active,
        // unlike after a completed fade-out, which deactivates it.
        Assert.Equal((UIStateTransitionID.FullyHidden, 0f, 0), (t.State, t.Alpha, hidden));
        Assert.True(t.Node.ActiveSelf);
    }

    [Fact]
    public void Hide_during_the_delay_before_hiding_waits_and_hide_immediate_starts_the_fade()
    {
        var t = Transition(fadeIn: 0.1f, fadeOut: 0.1f, delayOut: 1f);
        int hidden = 0;
        t.SetHideEvent(() => hidden++);
        t.Show();
        host.StepSeconds(0.2);
        t.Hide();
        Assert.Equal(UIStateTransitionID.DelayBeforeTransitionOut, t.State);
        // A second Hide neither shortens the delay nor starts the fade; only HideImmediate skips
        // what is left of the one-second wait.
        t.Hide();
        Assert.Equal(UIStateTransitionID.DelayBeforeTransitionOut, t.State);
        t.HideImmediate();
        Assert.Equal(UIStateTransitionID.TransitionOut, t.State);
        host.StepSeconds(0.2);
        Assert.Equal((UIStateTransitionID.FullyHidden, 1), (t.State, hidden));
        Assert.False(t.Node.ActiveSelf);
        // The whole time is 0.1 in + 0.1 out + 1 delay = 1.2 seconds, and the way out alone is 0.1
        // + 1. The delay before hiding counts in both.
        Assert.Equal((1.2f, 0.1f + 1f), (t.TotalTransTime, t.TotalTransOutTime));
        Assert.True(t.UseDelay_TransitionOut && !t.UseDelay_TransitionIn);
    }

    [Fact]
    public void A_flash_fades_in_and_out_on_its_own()
    {
        var t = Transition(fadeIn: 0.1f, fadeOut: 0.1f, flash: true);
        t.Show();
        // Hide is not called here: 0.4 seconds covers both 0.1 second fades, and the node ends up
        // inactive as after an ordinary hide.
        host.StepSeconds(0.4);
        Assert.Equal(UIStateTransitionID.FullyHidden, t.State);
        Assert.False(t.Node.ActiveSelf);
    }

    /// <summary>
    /// The rows change one condition at a time: both currencies at their cap of 10 in Level_Home
    /// runs the callbacks, while Stone at 3 of 10, or a level other than home, holds them back.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void The_banner_callbacks_run_once_after_a_fade_out_only_with_both_currencies_full_at_home(bool hud, bool stoneFull, bool home, bool run)
    {
        if (hud) PopupHooks.Hud = new NoHud();
        Currencies.ForceSetCurrencyCap(CurrencyID.Emblems, 10); Currencies.CurrencyAmounts[CurrencyID.Emblems] = 10;
        Currencies.ForceSetCurrencyCap(CurrencyID.Stone, 10); Currencies.CurrencyAmounts[CurrencyID.Stone] = stoneFull ? 10 : 3;
        Game.CurrentLevel = new Level(home ? "Level_Home" : "L");
        var t = Transition(0.05f, 0.05f);
        var order = new List<string>();
        t.Event_ShowBanner(() => order.Add("emblems"), () => order.Add("stone"));
        t.Show(); host.StepSeconds(0.1); t.Hide(); host.StepSeconds(0.1);
        Assert.Equal(run ? new[] { "emblems", "stone" } : [], order);
        // The stored callback is dropped once it has run, which is what keeps it from running
        // twice; when the conditions fail it stays stored.
        Assert.Equal(!run, t.Event_EmblemsBanner is not null);
    }

    [Fact]
    public void A_transition_without_a_widget_reports_and_removes_itself()
    {
        var n = new SceneNode("Bare");
        var t = n.AddComponent<Component_Vitr_UITransition>();
        t.Show();
        // The component is checked after a step has passed since Show, and the report ends with
        // the name of the node, so the faulty object can be found.
        host.Step();
        Assert.True(t.IsDestroyed);
        Assert.Contains("Component_Vitr_Transition could not find a UI Widget on the object that it's attached to: Bare", Reported());
    }

    private (ControlPopupAnimation Anim, Animator Animator) Animated()
    {
        var n = new SceneNode("Anim", layer.Panels.ModalPanel!.Node);
        var a = n.AddComponent<Animator>();
        a.Controller = PopupAnimators.Pop();
        var anim = n.AddComponent<ControlPopupAnimation>();
        return (anim, a);
    }

    [Fact]
    public void Animator_operations_switch_it_on_only_while_their_time_runs()
    {
        var (anim, animator) = Animated();
        int done = 0;
        // With a time of zero the callback runs inside the call itself, and the animator stays
        // enabled with its flag set.
        anim.CurrencyAnimator(0, () => done++, "Play");
        Assert.Equal((1, true, true), (done, animator.Enabled, animator.GetBool("Play")));
        anim.CurrencyAnimator(0.5f, () => done++, "Play");
        // The callback is still outstanding at 0.4 of the 0.5 seconds. By 0.6 it has run and the
        // animator is switched off again.
        host.StepSeconds(0.4);
        Assert.Equal(1, done);
        host.StepSeconds(0.2);
        Assert.Equal((2, false), (done, animator.Enabled));

        // With an empty trigger name the callback does not run, even with a zero delay and time to
        // spare, so a caller must not wait for it.
        anim.PlayTriggerCilpAnim("", 0, () => done++);
        host.StepSeconds(0.1);
        Assert.Equal(2, done);

        anim.OpenAnimator();
        anim.SetAnimatorFinal("Play");
        // The completion check does its work only when the named state matches: it then runs the
        // callback, disables the animator and returns true. Asking for "Idle" while the animator
        // was put at "Play" returns false.
        Assert.True(anim.AnimatorPlayCompleted("Play", () => done++));
        Assert.Equal((3, false), (done, animator.Enabled));
        Assert.False(anim.AnimatorPlayCompleted("Idle", () => done++));
    }

    [Fact]
    public void A_popup_without_a_transition_stays_undrawn_until_its_animation_has_started()
    {
        // The template has an animation but no transition, the case in which the popup's parts are
        // held on a separate layer so that the unanimated pose is not seen for a frame.
        Templates.Register("Animated", b =>
        {
            b.Add<RecordingPopup>();
            b.Child("Window", w =>
            {
                w.Add<UiPanel>(p => p.Depth = 40);
                w.Add<Animator>(a => a.Controller = PopupAnimators.Pop());
                w.Add<ControlPopupAnimation>();
                w.Child("Frame", f => f.Add<UiSprite>(s => { s.SpriteName = "Panel"; s.Width = 300; s.Height = 200; }));
            });
        });
        Manager.ShowPopup(Def("Animated", "x"), PopupAdditionMode.STACK);
        var window = Head.Node.Find("Window")!;
        Assert.Equal(PopupLayers.BeforeAnimation, window.Find("Frame")!.Layer);
        var anim = window.GetComponent<ControlPopupAnimation>()!;
        anim.PlayAnimation(window, "Play", 0.3f, null);
        // One step after the animation was asked for, the panel is still missing from the frame;
        // the layer changes only once the animation is under way.
        host.Step();
        Assert.DoesNotContain(host.Frame.Items, i => i.SpriteName == "Panel");
        host.StepSeconds(0.1);
        Assert.Equal(PopupLayers.Animated, window.Find("Frame")!.Layer);
        // A further step is needed, because the frame must be drawn again after the layer has
        // changed.
        host.Step();
        Assert.Contains(host.Frame.Items, i => i.SpriteName == "Panel");
    }

    [Fact]
    public void The_slide_in_starts_below_the_screen_and_settles_after_its_half_second()
    {
        var (anim, _) = Animated();
        var target = new SceneNode("Target", anim.Node);
        bool done = false;
        anim.SlideIn(target, new Vector3(0, 20, 0), () => done = true);
        Assert.Equal(new Vector3(0, -1500, 0), target.LocalPosition);
        host.StepSeconds(0.05);
        // After 0.05 seconds the node still rests at the start height of −1500. At 0.6 seconds in
        // total the slide is over, the callback has run and Y is the requested 20.
        Assert.Equal(-1500, target.LocalPosition.Y, 1);
        host.StepSeconds(0.55);
        Assert.True(done);
        Assert.Equal(20, target.LocalPosition.Y, 1);
    }

    [Fact]
    public void Deactivating_the_node_stops_pending_callbacks()
    {
        var (anim, _) = Animated();
        bool ran = false;
        anim.DelayTime(0.2f, () => ran = true);
        anim.Node.SetActive(false);
        // The wait of 0.3 seconds is longer than the 0.2 second delay, so the callback would have
        // run by now had its node stayed active.
        host.StepSeconds(0.3);
        Assert.False(ran);
    }

    /// <summary>
    /// A HUD whose calls do nothing, used where a test needs one to be present but checks none of
    /// its effects.
    /// </summary>
    private sealed class NoHud : IPopupHud
    {
        public void SetInterfaceMaskState(bool state) { }
        public void ShowOperationalActivityMainUIPopup() { }
    }
}
