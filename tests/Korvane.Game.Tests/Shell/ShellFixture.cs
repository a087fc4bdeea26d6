/*
 * Runs the shell's input and camera code on a headless host, so tests can play mouse input frame
 * by frame. Start boots the host, clears the static managers, builds a camera and a driver node,
 * and steps once. The mouse helpers then queue input on that host, so they need Start first. As
 * the host steps, the driver's LateUpdate takes touches, drag, taps and camera in a fixed order.
 * Dispose clears the static state again, so it does not carry over into the next test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>Runs the shell's late frame (input, camera, end of frame) the way the game object does.</summary>
public sealed class LateFrameDriver : Component
{
    public Vector2 LastDisplacement;
    /// <summary>Runs inside the frame, after the camera and before the end-of-frame step.</summary>
    public Action? Probe;
    protected override void LateUpdate()
    {
        InputManager.UpdateTouches();
        // Copied before FinalUpdate ends the frame, so a test can read this frame's displacement
        // after the step returns.
        LastDisplacement = InputManager.MouseFingerFrameDisplacement;
        if (InputManager.allowDrag) InputManager.DragMover?.LateStep();
        InputManager.UpdateSceneNodeTaps();
        CameraManager.Instance?.LateStep();
        Probe?.Invoke();
        InputManager.FinalUpdate();
    }
}

public sealed class Listener : Component, ISceneNodeInputListener
{
    public readonly List<string> Calls = new();
    public void On_SceneNode_Tapped() => Calls.Add("tap");
    public void On_SceneNode_DoubleTapped() => Calls.Add("double");
    /// <summary>
    /// Repeated holds in a row are logged once; a hold after another call is logged anew, as in
    /// held, released, held.
    /// </summary>
    public void On_SceneNode_Held() { if (Calls.LastOrDefault() != "held") Calls.Add("held"); }
    public void On_SceneNode_Released() => Calls.Add("released");
    public void On_SceneNode_Hovered() { }
}

public sealed class UiGate : IUiPointerGate
{
    public bool Blocking;
    public bool IsPointerOverBlockingUi => Blocking;
}

/// <summary>A headless engine with a main camera at the origin (size 5 on 1280 × 720: 72 pixels per world unit).</summary>
public abstract class ShellTest : FrameworkTest
{
    protected HeadlessHost Host = null!;
    protected CameraManager Cam = null!;
    protected LateFrameDriver Driver = null!;
    protected static readonly Vector2 Centre = new(640, 360);

    protected void Start(float dpi = 96, float fixedDelta = 1f / 60f, RectF? bounds = null)
    {
        Host = HeadlessHost.Start(new HeadlessOptions { Dpi = dpi, FixedDeltaTime = fixedDelta });
        // These statics outlive a host, so they are cleared before the new camera manager is made.
        InputManager.ResetForTests();
        LockStates.ResetForTests();
        CameraManager.ResetForTests();
        var node = new SceneNode("Main Camera") { Tag = "MainCamera" };
        node.Position = new Vector3(0, 0, -10);
        node.AddComponent<Camera>().OrthographicSize = 5;
        Cam = node.AddComponent<CameraManager>();
        Cam.ApplySceneSettings(CameraSceneKind.LevelOrHome);
        Cam.bounds = bounds ?? new RectF(-20, -10, 40, 20);
        Cam.Zoom = 5;
        Driver = new SceneNode("driver").AddComponent<LateFrameDriver>();
        Host.Step();
    }

    /// <summary>One frame of the mouse with the given buttons held (left, right, middle).</summary>
    protected void MouseFrame(Vector2 p, bool left = false, bool right = false, bool middle = false) =>
        Host.Backend.QueueFrame(s => { s.MousePosition = p; s.MouseButtons[0] = left; s.MouseButtons[1] = right; s.MouseButtons[2] = middle; });

    protected void ButtonDrag(int button, Vector2 from, Vector2 to, int frames)
    {
        bool l = button == 0, r = button == 1, m = button == 2;
        MouseFrame(from, l, r, m);
        // The cast keeps the division fractional: 4 frames from x 0 to 100 give 25, 50, 75 and
        // 100.
        for (int i = 1; i <= frames; i++) MouseFrame(Vector2.Lerp(from, to, (float)i / frames), l, r, m);
        MouseFrame(to);
        // One frame for the press, one for each move and one for the release at the end point: 4
        // moves take 6 steps.
        Host.Step(frames + 2);
    }

    public override void Dispose()
    {
        Screen.DpiFallback = 96f;
        InputManager.ResetForTests();
        LockStates.ResetForTests();
        CameraManager.ResetForTests();
        Component_Vitr_Button_ScrollLock.ResetHooksForTests();
        // Host is still null when a test never called Start.
        Host?.Dispose();
        base.Dispose();
    }
}
