/*
 * Drives a headless engine with scripted pointer, touch, wheel, key, DPI and resize input and
 * checks what game code reads back through Input and Screen. Each test starts its own host, queues
 * device input on it, then calls Step, because the expected readings only show up in the frames
 * that follow. Small logging components sample the input in Update, so their lists hold one entry
 * per stepped frame and can be compared with an expected frame-by-frame sequence.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Core;

public sealed class InputTests
{
    /// <summary>Records the touches of every frame.</summary>
    private sealed class TouchLog : Component
    {
        public readonly List<List<Touch>> Frames = new();
        public readonly List<bool> MainAction = new();
        public readonly List<float> Wheel = new();
        protected override void Update()
        {
            // ToList takes a copy, so the record of this frame does not depend on what happens to
            // the touch collection in later frames.
            Frames.Add(Input.Touches.ToList());
            // The two mapped names are read only when the running test has defined them; otherwise
            // the list stays empty, and no lookup of an unknown button is made.
            if (Input.Map.HasButton("MainAction")) MainAction.Add(Input.GetButton("MainAction"));
            if (Input.Map.HasAxis("MouseScrollWheel")) Wheel.Add(Input.GetAxis("MouseScrollWheel"));
        }

        /// <summary>
        /// Flattens the frames in order and keeps one finger, so a frame without that finger adds
        /// nothing. The result shows the order of phases, not the gaps between them.
        /// </summary>
        public List<TouchPhase> PhasesOf(int id) =>
            Frames.SelectMany(f => f.Where(t => t.FingerId == id)).Select(t => t.Phase).ToList();
    }

    [Fact]
    public void A_tap_is_began_then_ended_and_a_drag_is_began_moved_ended()
    {
        using var host = HeadlessHost.Start();
        var log = new SceneNode("log").AddComponent<TouchLog>();
        host.Step(1);
        host.Pointer.Tap(new Vector2(100, 100));
        host.Step(3);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, log.PhasesOf(0));

        log.Frames.Clear();
        // A drag over 4 frames yields Began, four Moved and Ended, six touch frames in all, so 7
        // steps see it through to the end.
        host.Pointer.Drag(new Vector2(10, 10), new Vector2(110, 60), frames: 4);
        host.Step(7);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended },
            log.PhasesOf(0));
        var last = log.Frames.SelectMany(f => f).Last();
        Assert.Equal(new Vector2(110, 60), last.Position);
    }

    [Fact]
    public void Two_raw_contacts_give_two_touches_and_focus_loss_cancels_a_press()
    {
        using var host = HeadlessHost.Start();
        var log = new SceneNode("log").AddComponent<TouchLog>();
        // Raw contacts are given as id and position pairs, and they stay down until the next call
        // to Touches.
        host.Touches((1, new Vector2(10, 10)), (2, new Vector2(200, 10)));
        host.Step(1);
        Assert.Equal(2, log.Frames.Last().Count);
        host.SetFocused(false);
        host.Step(1);
        Assert.All(log.Frames.Last(), t => Assert.Equal(TouchPhase.Canceled, t.Phase));
        // A call without contacts lifts both fingers, after which the touch list must become empty
        // again.
        host.Touches();
        host.Step(2);
        Assert.Empty(log.Frames.Last());
    }

    [Fact]
    public void Mapped_main_action_follows_the_mouse_button_and_a_wheel_notch_reads_a_tenth()
    {
        using var host = HeadlessHost.Start();
        Input.Map.DefineButton("MainAction", MouseButton.Left);
        Input.Map.DefineAxis("MouseScrollWheel", AxisSource.Wheel);
        var log = new SceneNode("log").AddComponent<TouchLog>();
        // Down and Up are both queued before any frame runs, yet the press must still read as held
        // for exactly one frame: true, false, false.
        host.Pointer.Down(new Vector2(5, 5)).Up();
        host.Step(3);
        Assert.Equal(new[] { true, false, false }, log.MainAction);

        host.Wheel(1);
        host.Step(1);
        // One notch reads as 0.1 in the frame that receives it and falls back to 0 in the next, so
        // the axis is a per-frame change and not a running total.
        Assert.Equal(0.1f, log.Wheel.Last(), 5);
        host.Step(1);
        Assert.Equal(0f, log.Wheel.Last());
    }

    [Fact]
    public void Unknown_button_reads_false_and_logs_once()
    {
        using var host = HeadlessHost.Start();
        host.Step(1);
        Assert.False(Input.GetButton("Nope"));
        Assert.False(Input.GetButtonDown("Nope"));
        Assert.Equal(0f, Input.GetAxis("NoAxis"));
        // Two different queries ask for the same unknown button, but only one log entry may name
        // it.
        Assert.Single(host.Log, e => e.Message.Contains("'Nope'"));
    }

    private sealed class KeyLog : Component
    {
        public readonly List<string> Frames = new();
        /// <summary>
        /// Builds a short code per frame: D for pressed in this frame, H for held, U for released
        /// in this frame. The first frame of a press therefore reads "DH", and the release frame
        /// reads "U" without H.
        /// </summary>
        protected override void Update() =>
            Frames.Add($"{(Input.GetKeyDown(Key.Escape) ? "D" : "")}{(Input.GetKey(Key.Escape) ? "H" : "")}{(Input.GetKeyUp(Key.Escape) ? "U" : "")}");
    }

    [Fact]
    public void Keys_report_down_held_and_up_in_their_frames_and_escape_never_quits()
    {
        using var host = HeadlessHost.Start();
        var log = new SceneNode("keys").AddComponent<KeyLog>();
        host.Step(1);
        host.Press(Key.Escape);
        host.Step(2);
        host.Release(Key.Escape);
        host.Step(2);
        Assert.Equal(new[] { "", "DH", "H", "U", "" }, log.Frames);
        Assert.False(host.Engine.HasQuit);
    }

    /// <summary>
    /// Raw values of 0, 30 and 1000 all give the fallback of 96, while 160 passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 96f)]
    [InlineData(30f, 96f)]
    [InlineData(1000f, 96f)]
    [InlineData(160f, 160f)]
    public void Dpi_outside_the_believable_range_reads_the_fallback(float raw, float expected)
    {
        using var host = HeadlessHost.Start();
        host.SetDpi(raw);
        host.Step(1);
        Assert.Equal(expected, Screen.Dpi);
    }

    [Fact]
    public void Resizing_raises_resized_and_updates_the_screen()
    {
        using var host = HeadlessHost.Start();
        int raised = 0;
        Screen.Resized += () => raised++;
        host.Step(1);
        host.Resize(1024, 768);
        // A second step follows the resize to show that the event is raised once for the change
        // and not again in a later frame.
        host.Step(2);
        Assert.Equal((1024, 768), (Screen.Width, Screen.Height));
        Assert.Equal(1, raised);
    }
}
