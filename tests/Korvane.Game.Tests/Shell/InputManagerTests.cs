/*
 * Feeds simulated pointer, touch, wheel and key input through a headless host and checks what
 * InputManager makes of it. Results are read in two ways: a Listener on a scene object collects
 * the calls it receives, and a probe on the driver samples InputManager while a frame runs. Input
 * is only queued by the Host calls, so a test must step frames before it asserts. Start comes
 * before any use of InputManager, and a UiGate is set after it.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell;

public sealed class InputManagerTests : ShellTest
{
    /// <summary>
    /// Gives the object a collider of 4 by 4 units for presses at Centre to hit, and runs one frame
    /// before the caller queues input.
    /// </summary>
    private Listener PlaceListener()
    {
        var node = new SceneNode("button");
        node.AddComponent<BoxCollider2D>().Size = new Vector2(4, 4);
        var l = node.AddComponent<Listener>();
        Host.Step();
        return l;
    }

    /// <summary>
    /// The limit scales with density: at 192 dpi a tenth of an inch is 19.2 pixels, so 19 is a tap
    /// and 20 is not.
    /// </summary>
    [Theory]
    // reported density, pixels moved, tap expected (0.1 inch at 96 dpi is 9.6 pixels)
    [InlineData(96f, 0f, true)]
    [InlineData(96f, 9f, true)]
    [InlineData(96f, 10f, false)]
    [InlineData(192f, 19f, true)]
    [InlineData(192f, 20f, false)]
    [InlineData(0f, 9f, true)]   // no density reported: the fixed 96 applies, so taps still work
    [InlineData(0f, 10f, false)]
    public void A_press_that_moves_less_than_a_tenth_of_an_inch_is_a_tap(float dpi, float moved, bool tap)
    {
        if (dpi == 0) Screen.DpiFallback = 0; // a platform that reports 0 with nothing to fall back on
        Start(dpi);
        if (dpi == 0) Assert.Equal(96f, InputManager.ScreenDpi);
        var l = PlaceListener();

        // The drag is spread over 4 frames; stepping 7 leaves frames for the release to arrive.
        Host.Pointer.Drag(Centre, Centre + new Vector2(moved, 0), frames: 4);
        Host.Step(7);

        Assert.Equal(tap, l.Calls.Contains("tap"));
        // The release is reported in both cases; only the tap depends on the distance.
        Assert.Contains("released", l.Calls);
    }

    [Fact]
    public void Quick_taps_double_tap_and_a_long_press_is_no_tap()
    {
        Start();
        var l = PlaceListener();
        Host.Pointer.Tap(Centre); Host.Step(3);
        Host.Pointer.Tap(Centre); Host.Step(3);
        // The second quick tap reports "double" in place of "tap", not in addition to it.
        Assert.Equal(new[] { "released", "tap", "released", "double" }, l.Calls);

        l.Calls.Clear();
        // A second's gap keeps the long press from counting as one more quick tap.
        Host.StepSeconds(1);
        Host.Pointer.Down(Centre); Host.Step(1);
        Host.Step(40); // 0.67 s held (the button stays down)
        Host.Pointer.Up(); Host.Step(2);
        Assert.Equal(new[] { "held", "released" }, l.Calls);
    }

    [Fact]
    public void The_last_frame_of_a_touch_is_still_down_for_the_main_action_but_released_for_the_button()
    {
        Start();
        Host.Pointer.Down(Centre); Host.Step();
        Assert.True(InputManager.InputJustPressed(KeyInputID.MainAction));
        Host.Pointer.Up(); Host.Step();
        // In the release frame the two readings disagree on purpose of the check: MainActionDown
        // still holds while IsDown has already dropped.
        Assert.True(InputManager.MainActionDown);
        Assert.False(InputManager.IsDown(KeyInputID.MainAction));
        Assert.True(InputManager.InputJustReleased(KeyInputID.MainAction));
    }

    [Fact]
    public void The_pointer_is_recorded_while_the_ui_owns_it()
    {
        Start();
        var gate = new UiGate { Blocking = true };
        InputManager.UiGate = gate;
        // Were the pointer not followed while blocked, the later displacement would be measured
        // from (100, 100) and come out as (310, 200).
        Host.Pointer.Hover(new Vector2(100, 100)).MoveTo(new Vector2(400, 300), 5, down: false);
        Host.Step(6);
        gate.Blocking = false;
        Host.Pointer.MoveTo(new Vector2(410, 300), 1, down: false);
        Host.Step();

        // Only the movement of the first board frame, not everything made over the UI.
        Assert.Equal(new Vector2(10, 0), Driver.LastDisplacement);
    }

    [Fact]
    public void While_the_ui_owns_the_pointer_no_scene_object_is_tapped()
    {
        Start();
        var l = PlaceListener();
        InputManager.UiGate = new UiGate { Blocking = true };
        Host.Pointer.Tap(Centre); Host.Step(3);
        Assert.Empty(l.Calls);
    }

    [Fact]
    public void Setup_registers_the_game_input_names_and_escape_is_back()
    {
        Start();
        InputManager.Setup();
        foreach (var name in new[] { "MainAction", "Spacebar" }) Assert.True(Input.Map.HasButton(name), name);
        foreach (var name in new[] { "MouseX", "MouseY", "MouseScrollWheel" }) Assert.True(Input.Map.HasAxis(name), name);

        var back = new List<bool>();
        Driver.Probe = () => back.Add(InputManager.BackKeyPressed);
        Host.Press(Key.Escape); Host.Step(2);
        // Two frames give two samples: the key counts as back in the frame of the press only.
        Assert.Equal(new[] { true, false }, back);
    }

    [Theory]
    [InlineData(false, 0.2f)]   // a free pointer: the wheel zooms the camp
    [InlineData(true, 0f)]      // over a window: the window takes the wheel
    public void The_wheel_zooms_only_when_no_window_owns_the_pointer(bool blocking, float units)
    {
        Start();
        InputManager.Setup();
        InputManager.UiGate = new UiGate { Blocking = blocking };
        var seen = new List<float>();
        Driver.Probe = () => seen.Add(InputManager.ZoomUnits);
        Host.Wheel(2);
        Host.Step();
        // Reads the last sample, the frame in which the wheel's 2 steps arrive as 0.2 units.
        Assert.Equal(units, seen[^1], 4);
    }

    [Fact]
    public void Pinch_units_follow_the_separation_from_the_second_two_finger_frame()
    {
        Start();
        Host.Resize(1080, 1920); Host.Step();
        var seen = new List<(bool Zooming, float Units)>();
        Driver.Probe = () => seen.Add((InputManager.ZoomTouch_IsZooming, InputManager.ZoomUnits));
        Host.Touches((1, new Vector2(400, 900)), (2, new Vector2(600, 900)));
        Host.Step();
        Host.Touches((1, new Vector2(350, 900)), (2, new Vector2(650, 900)));
        Host.Step();
        Driver.Probe = () => { InputManager.IsZoomDisabled = true; seen.Add((InputManager.ZoomTouch_IsZooming, InputManager.ZoomUnits)); };
        Host.Touches((1, new Vector2(300, 900)), (2, new Vector2(700, 900)));
        Host.Step();

        // The first frame with two fingers has no earlier separation to compare with, so it is not
        // yet a zoom.
        Assert.Equal((false, 0f), seen[0]);
        Assert.True(seen[1].Zooming);
        // The fingers went from 200 to 300 pixels apart, so the growth of 100 gives about 0.1667
        // units.
        Assert.Equal(100f / 1500f * 2.5f, seen[1].Units, 4);
        // The separation grew again, from 300 to 400, but with zoom disabled the units are 0 while
        // the gesture still reads as zooming.
        Assert.Equal((true, 0f), seen[2]);
        Host.Touches();
    }
}
