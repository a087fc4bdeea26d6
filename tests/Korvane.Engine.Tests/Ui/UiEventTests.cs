/*
 * Tests how the UI shares the pointer with the game world and which component receives an event.
 * Each test starts its own headless host, builds nodes with the Ui helpers and steps once before
 * it aims at them; a tap or drag is then played out by the steps that follow. Two small components
 * listen: one samples the blocking state and looks up world hits, the other logs handler calls in
 * order, to be compared with an expected list.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Ui;

public class UiEventTests
{
    /// <summary>Board input as the game writes it: ignore the pointer while it is over blocking UI.</summary>
    private sealed class BoardProbe : Component
    {
        public readonly List<string> Presses = new();
        public long ClickFrame = -1;
        /// <summary>
        /// Stays null until an Update runs in ClickFrame; null fails both Assert.True and
        /// Assert.False, so a click frame that was not sampled cannot pass.
        /// </summary>
        public bool? BlockingInClickFrame;

        protected override void Update()
        {
            // The button's handler stores the current frame number, so this matches only when the
            // click is delivered before this Update in the same frame.
            if (Engine.Current.FrameCount == ClickFrame) BlockingInClickFrame = UiEventSystem.IsPointerOverBlockingUi;
            // Only the frame in which a touch begins counts, so one tap adds at most one entry
            // however long it is held.
            if (Input.TouchCount == 0 || Input.GetTouch(0).Phase != TouchPhase.Began || UiEventSystem.IsPointerOverBlockingUi) return;
            var w = Camera.Main!.ScreenToWorldPoint(new Vector3(Input.GetTouch(0).Position, 0));
            if (Physics2D.OverlapPoint(new Vector2(w.X, w.Y)) is { } hit) Presses.Add(hit.Node.Name);
        }
    }

    [Fact]
    public void Buttons_block_the_board_under_them_unless_they_let_the_pointer_through()
    {
        using var host = HeadlessHost.Start();
        var main = Ui.MainCamera();
        var under = new SceneNode("Under") { Position = Vector3.Zero };
        under.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        // Two units wide around x = 4, it spans 3 to 5, clear of the first box, which ends at 1.
        var beside = new SceneNode("Beside") { Position = new Vector3(4, 0, 0) };
        beside.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var root = Ui.Root();
        var panel = Ui.Panel(root.Node, "Popup", depth: 1);
        var sprite = Ui.Sprite(panel.Node, "Ok", Vector3.Zero, 200, 100);
        var collider = sprite.Node.AddComponent<UiCollider>();
        var button = sprite.Node.AddComponent<UiButton>();
        var probe = new SceneNode("Probe").AddComponent<BoardProbe>();
        int clicks = 0;
        button.OnClick.Add(() => { clicks++; probe.ClickFrame = Engine.Current.FrameCount; });
        host.Step();

        host.Pointer.Tap(Ui.ScreenOf(sprite.Node));
        host.Step(3);
        Assert.Equal(1, clicks);
        Assert.True(probe.BlockingInClickFrame);
        Assert.Empty(probe.Presses);

        var side = main.WorldToScreenPoint(beside.Position);
        host.Pointer.Tap(new Vector2(side.X, side.Y));
        host.Step(3);
        Assert.Equal(["Beside"], probe.Presses);
        Assert.Equal(1, clicks);

        // The collider still takes hits but no longer blocks: the same tap now both clicks the
        // button and reaches the box beneath it.
        collider.BlocksPointer = false;
        host.Pointer.Tap(Ui.ScreenOf(sprite.Node));
        host.Step(3);
        Assert.Equal(["Beside", "Under"], probe.Presses);
        Assert.Equal(2, clicks);
        Assert.False(probe.BlockingInClickFrame);
    }

    [Fact]
    public void A_root_with_input_off_takes_no_hits()
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var s = Ui.Sprite(root.Node, "B", Vector3.Zero, 100, 100);
        s.Node.AddComponent<UiCollider>();
        host.Step();
        Assert.Equal(s.Node, UiEventSystem.Raycast(Ui.ScreenOf(s.Node)));
        // No step follows, so the raycast has to read the switch at once.
        root.InputEnabled = false;
        Assert.Null(UiEventSystem.Raycast(Ui.ScreenOf(s.Node)));
    }

    private sealed class Recorder : Component, IUiPressHandler, IUiClickHandler, IUiDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPress(bool pressed) => Events.Add(pressed ? "press" : "release");
        public void OnClick() => Events.Add("click");
        public void OnDragStart() => Events.Add("drag start");
        /// <summary>
        /// Successive drag calls collapse into one entry, so the log does not depend on the frame
        /// count. An earlier entry must exist, as indexing an empty list throws.
        /// </summary>
        public void OnDrag(Vector2 delta) { if (Events[^1] != "drag") Events.Add("drag"); }
        public void OnDragEnd() => Events.Add("drag end");
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_a_drag_is_no_click()
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var parent = Ui.Sprite(root.Node, "Parent", Vector3.Zero, 400, 400);
        // The recorder sits on the parent, which has no collider; only the child can be hit, so
        // whatever is logged has bubbled up.
        var rec = parent.Node.AddComponent<Recorder>();
        var child = Ui.Sprite(parent.Node, "Child", Vector3.Zero, 100, 100, depth: 1);
        child.Node.AddComponent<UiCollider>();
        host.Step();
        var at = Ui.ScreenOf(child.Node);
        host.Pointer.Tap(at);
        host.Step(3);
        Assert.Equal(["press", "release", "click"], rec.Events);

        rec.Events.Clear();
        // 0.05 inch at 96 dpi is 4.8 px: a 30 px drag passes it.
        host.Pointer.Drag(at, at + new Vector2(30, 0), frames: 5);
        host.Step(8);
        Assert.Equal(["press", "drag start", "drag", "drag end", "release"], rec.Events);
    }
}
