/*
 * Plays pointer input through MasterObjectMover on a small camp board and checks what is selected,
 * dragged, dropped, tapped, refused or panned. Start must run first in each test: it builds the
 * board, the camera and its manager, installs the mover and runs a frame. Tests then turn cell
 * centres into pixels with Screen, queue pointer moves, and step the host so that the input takes
 * effect. Drops and deselections settle over several frames, so final cells are checked after
 * StepUntil has seen the object idle. Lock and camera state is static and is reset around each
 * test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests.Merge;

namespace Zarvo.Korvane.Tests.Shell.Mover;

/// <summary>Pointer scripts through the installed mover on the camp patch, with the camera manager on the main camera.</summary>
public sealed class MoverTests : MergeTest
{
    /// <summary>
    /// Both are filled by Start; Screen and World use the camera and fail if they are called before
    /// it.
    /// </summary>
    private Camera cam = null!;
    private CameraManager manager = null!;

    public MoverTests() => LockStates.ResetForTests();

    public override void Dispose()
    {
        LockStates.ResetForTests();
        CameraManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Sets up the world in dependent order: board, cleared static state, camera and manager, and
    /// the mover last. The caller owns the host and disposes of it. The 96 dpi matter for the tap
    /// tests, whose limit is a distance in inches.
    /// </summary>
    private HeadlessHost Start()
    {
        var host = StartWithRepoContent();                                   // 96 dpi
        BuildCamp(home: true);
        CameraManager.ResetForTests();
        LockStates.ResetForTests();
        var node = new SceneNode("Main Camera") { Tag = "MainCamera" };
        var c = At(1, 1).Center;
        // The camera looks at cell (1,1) from z -10, and World relies on that distance to hit the
        // board plane at z 0.
        node.Position = new Vector3(c.X, c.Y, -10);
        cam = node.AddComponent<Camera>();
        cam.OrthographicSize = 4;
        manager = node.AddComponent<CameraManager>();
        manager.ApplySceneSettings(CameraSceneKind.LevelOrHome);
        // Bounds far larger than the camp, so they do not stop a pan that a test expects to see.
        manager.bounds = new RectF(-1000, -1000, 2000, 2000);
        manager.Zoom = 4;
        new SceneNode("driver").AddComponent<LateFrameDriver>();
        MasterObjectMover.Install();
        host.Step();
        return host;
    }

    /// <summary>
    /// Uses the camera as it stands at the call. A pixel worked out before a pan or zoom no longer
    /// points at the same cell afterwards.
    /// </summary>
    private Vector2 Screen(Vector2 world) { var s = cam.WorldToScreenPoint(new Vector3(world, 0)); return new Vector2(s.X, s.Y); }
    /// <summary>
    /// The depth passed in is the distance from the camera to the plane z 0: with the camera at -10
    /// it is 10.
    /// </summary>
    private Vector2 World(Vector2 screen) { var w = cam.ScreenToWorldPoint(new Vector3(screen, -cam.Node.Position.Z)); return new Vector2(w.X, w.Y); }
    private static MasterObjectMover Mover => MasterObjectMover.Instance;

    [Fact]
    public void A_drag_follows_the_finger_targets_the_cell_under_it_and_lands_there()
    {
        using var host = Start();
        var o = Place("Pebble_1", 0, 0);
        var from = Screen(o.Position2D);
        var to = Screen(At(2, 1).Center);
        host.Pointer.Down(from).MoveTo(to, 8);
        // One frame for the press and eight for the move, so the finger is at its goal and still
        // down.
        host.Step(9);

        Assert.True(Mover.IsDraggingObject);
        Assert.True(Mover.IsDragging(o));
        Assert.Same(o, Mover.ActiveObject);
        Assert.NotEqual(World(from), o.Position2D);
        // The held object trails behind the finger, so the test gives it up to 120 frames to come
        // within 0.05 of it.
        host.StepUntil(() => Vector2.Distance(World(to), o.Position2D) < 0.05f, 120, "the held object under the finger");
        Assert.True(Mover.IsDragging(o));
        // MetaCell compares by value, so a new one built on the expected cell equals the object's
        // own.
        Assert.Equal(new MetaCell(At(2, 1)), o.m_targetMetaCell);     // the drop target under the finger
        Assert.Same(At(2, 1), InputManager.CellUnderCursor);

        host.Pointer.Up();
        host.Step(2);                                                      // the touch ends on the frame after the button
        Assert.Null(Mover.ActiveObject);
        Assert.Equal(ObjectMovementStateID.None, Mover.State);
        host.StepUntil(() => o.MatchState == MatchStateID.Idle, 600, "the dropped object at rest");
        Assert.Equal(new MetaCell(At(2, 1)), o.m_metaCell);
        Assert.True(Vector2.Distance(At(2, 1).Center, o.Position2D) < 0.01f);
        Assert.Equal(manager.Node.Position.X, At(1, 1).Center.X, 3);      // a press on an object never pans
    }

    /// <summary>
    /// Notes the id of each opened tip and reports itself as showing until it is hidden, as the tip
    /// code expects of a dialog.
    /// </summary>
    private sealed class TipDialog : ITomeTipDialog
    {
        public readonly List<string> Opened = new();
        public bool IsShowing { get; set; }
        public void Open(TomeTip tip) { Opened.Add(tip.ID); IsShowing = true; }
        public void HideDialog() => IsShowing = false;
    }

    /// <summary>
    /// A tip that comes by itself while the player carries an object (a guide step's dialog, a creature's tip) waits
    /// for the drop: the drag goes on to the cell the finger takes it to, and the dialog opens after.
    /// </summary>
    [Fact]
    public void A_tip_that_comes_mid_drag_waits_for_the_drop_and_the_drag_lands_where_the_finger_took_it()
    {
        using var host = Start();
        TomeTip.ResetForTests();
        var dialog = new TipDialog();
        // These hooks are static, so their old values are kept and put back in the finally block
        // even when an assert fails.
        var (dialogBefore, popupsBefore, tutorialBefore) = (TomeTip.DialogHere, TomeTip.AnyPopupShowing, Game.TutorialOn);
        TomeTip.DialogHere = () => dialog;
        TomeTip.AnyPopupShowing = () => false;
        Game.TutorialOn = true;
        try
        {
            // Loads a single tip: the empty cells keep the columns in line, so x falls under Once,
            // h under Header and b under Body.
            TomeTip.LoadTips(ExcelTextDataObject.FromTsv("_Data_Dialogs",
                "ShowAfter\tID\tOnce\tNotes\tSpeaker\tAutoWin\tLock\tForced\tDelete\tFocal\tArrow\tHeader\tBody\tCinematic\tName\n\tStepTip\tx\t\t\t\t\t\t\t\t\th\tb\t\t\n"));
            var o = Place("Pebble_1", 0, 0);
            var to = Screen(At(2, 1).Center);
            host.Pointer.Down(Screen(o.Position2D)).MoveTo(to, 8);
            // Five frames of an eight-frame move: the drag has begun and the finger is still on
            // its way when the tip comes.
            host.Step(5);
            Assert.True(Mover.IsDragging(o));

            // False means the tip was not opened now; the next line shows that it was queued
            // instead of dropped.
            Assert.False(TomeTip.ShowDialog("StepTip"));
            Assert.True(TomeTip.IsWaiting("StepTip"));
            host.Step(8);
            // The queue is worked by hand here. While the object is held, a tick opens nothing and
            // leaves the drag alone.
            TomeTip.TickWaiting();
            Assert.Empty(dialog.Opened);
            Assert.True(Mover.IsDragging(o));

            host.Pointer.Up();
            host.Step(2);
            // The tip opens once the object has been let go; it does not wait for the object to
            // come to rest, which is checked further down.
            TomeTip.TickWaiting();
            Assert.Equal(["StepTip"], dialog.Opened);
            host.StepUntil(() => o.MatchState == MatchStateID.Idle, 600, "the dropped object at rest");
            Assert.Equal(new MetaCell(At(2, 1)), o.m_metaCell);
        }
        finally
        {
            (TomeTip.DialogHere, TomeTip.AnyPopupShowing, Game.TutorialOn) = (dialogBefore, popupsBefore, tutorialBefore);
            TomeTip.ResetForTests();
        }
    }

    private sealed class CoverGate : IUiPointerGate
    {
        /// <summary>
        /// A plain field, so a test can cover the pointer in the middle of a press.
        /// </summary>
        public bool Covered;
        public bool IsPointerOverBlockingUi => Covered;
    }

    /// <summary>
    /// A dialog or popup that comes up over the object while the finger is on it takes the press: letting go is no
    /// tap, so the object's own screen (a ship's orders) never opens over the dialog. Uncovered, the same press taps.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_press_covered_by_a_dialog_before_it_is_let_go_taps_nothing(bool covered, bool tapped)
    {
        using var host = Start();
        // Takes the first definition that can be tapped, stands on the board and is one cell in
        // size, so that it fits on cell (1,1) and a press on its centre hits it.
        var tappable = MatchObjectDefinition.Definitions.Values.First(d => d.TapBehavior is not null && d.RequiresCellPlacement && d.WidthInTiles == 1 && d.HeightInTiles == 1);
        var t = Place(tappable.BlueprintName, 1, 1);
        t.m_tapsLeft = 3;
        var taps = new List<DrawnObject>();
        // Replaces the object's own tap behaviour with a recorder, so a tap leaves an entry
        // instead of carrying out its effect.
        DrawnObject.TapBehaviorActivated = taps.Add;
        var gate = new CoverGate();
        InputManager.UiGate = gate;
        try
        {
            host.Pointer.Down(Screen(t.Position2D));
            // The press is taken while the gate is still open; just the release happens under
            // cover. The uncovered row runs the same script and shows that it would otherwise tap.
            host.Step(2);
            gate.Covered = covered;                     // the dialog comes up under the finger
            host.Pointer.Up();
            host.Step(3);
            Assert.Equal(tapped ? new[] { t } : Array.Empty<DrawnObject>(), taps);
        }
        finally { InputManager.UiGate = null; }
    }

    /// <summary>0.1 inch at 96 dpi is 9.6 pixels; a press longer than half a second is no tap either.</summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(9, 1, true)]
    [InlineData(12, 1, false)]
    [InlineData(0, 40, false)]
    public void A_short_still_press_is_a_tap_and_anything_else_is_not(int movePixels, int heldFrames, bool tapped)
    {
        using var host = Start();
        var tappable = MatchObjectDefinition.Definitions.Values.First(d => d.TapBehavior is not null && d.RequiresCellPlacement && d.WidthInTiles == 1 && d.HeightInTiles == 1);
        var t = Place(tappable.BlueprintName, 1, 1);
        t.m_tapsLeft = 3;
        var taps = new List<DrawnObject>();
        DrawnObject.TapBehaviorActivated = taps.Add;
        var p = Screen(t.Position2D);
        // The frame count sets both the length of the move and how long the finger is down. With a
        // distance of 0 the pointer stays still for that time, which gives the long press of the
        // last row. The 9 and 12 pixel rows lie on either side of the 9.6 pixel limit.
        host.Pointer.Down(p).MoveTo(p + new Vector2(movePixels, 0), heldFrames).Up();
        // The extra three frames cover the press, the release and its handling on the frame after.
        host.Step(heldFrames + 3);

        Assert.Equal(tapped ? new[] { t } : Array.Empty<DrawnObject>(), taps);
        Assert.False(Mover.IsDraggingObject);
        host.StepUntil(() => t.MatchState == MatchStateID.Idle, 600, "the object at rest");
        // Whatever the press counted as, the object ends on its own cell: even the 12 pixel move
        // is too short to carry it to another.
        Assert.Equal(new MetaCell(At(1, 1)), t.m_metaCell);
    }

    [Fact]
    public void The_all_objects_lock_mid_drag_lets_the_object_go_and_it_settles_on_a_cell()
    {
        using var host = Start();
        var o = Place("Pebble_1", 0, 0);
        var from = Screen(o.Position2D);
        // A point halfway between two cells and a little off that line, so the object is let go
        // away from a cell centre and has to travel to settle.
        var between = Screen((At(1, 0).Center + At(2, 1).Center) * 0.5f + new Vector2(0.1f, 0.2f));
        host.Pointer.Down(from).MoveTo(between, 6);
        host.Step(7);
        Assert.True(Mover.IsDragging(o));

        // The lock is set from outside the mover while the finger is down; one frame is enough for
        // the mover to let go.
        LockStates.AllObjLocked = true;
        host.Step();
        Assert.Null(Mover.ActiveObject);
        Assert.False(o.Selected);
        Assert.Equal(ObjectMovementStateID.None, Mover.State);

        host.Pointer.MoveTo(Screen(At(3, 2).Center), 4);                 // the finger goes on: the object does not follow
        host.Step(5);
        host.StepUntil(() => o.MatchState == MatchStateID.Idle, 600, "the let-go object at rest");
        Assert.NotNull(o.m_metaCell);
        // The cell itself is left open, since the object may settle on a neighbour; what counts is
        // that it lies on the centre of the cell it claims.
        Assert.True(Vector2.Distance(o.m_metaCell!.Anchor.Center, o.Position2D) < 0.01f, $"object at {o.Position2D} off its cell");
        Assert.False(Mover.IsDraggingObject);
        host.Pointer.Up();
        host.Step(2);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void With_the_lock_already_on_only_objects_free_in_the_lock_lift(bool canMoveInLock, bool drags)
    {
        using var host = Start();
        var o = Place("Pebble_1", 0, 0);
        o.CanMoveInLock = canMoveInLock;
        // Set before the press, unlike in the test above, so this checks whether a drag can start
        // and not whether one is broken off.
        LockStates.AllObjLocked = true;
        var start = o.Position2D;
        host.Pointer.Down(Screen(start)).MoveTo(Screen(At(2, 0).Center), 6);
        host.Step(7);

        Assert.Equal(drags, Mover.IsDragging(o));
        Assert.Same(o, Mover.ActiveObject);                                // a locked object stays selected, on its cell
        if (!drags) Assert.Equal(start, o.Position2D);
        host.Pointer.Up();
        host.Step(2);
    }

    [Fact]
    public void A_press_on_empty_ground_pans_and_never_selects_what_it_passes_over()
    {
        using var host = Start();
        var o = Place("Pebble_1", 1, 1);
        var camBefore = manager.Node.Position;
        var empty = Screen(At(3, 1).Center);
        // The press starts on bare ground and ends at the pixel where the object was. What is
        // under the finger at the press decides between pan and drag, not what it meets later.
        host.Pointer.Down(empty).MoveTo(Screen(o.Position2D), 10).Up();
        host.Step(13);

        Assert.Null(Mover.ActiveObject);
        Assert.False(o.Selected);
        Assert.NotEqual(camBefore.X, manager.Node.Position.X);
    }

    [Fact]
    public void Hover_selection_and_the_drop_target_are_marked_and_the_dragged_object_rides_lifted()
    {
        using var host = Start();
        var o = Place("Pebble_1", 0, 0);
        var fb = Scenes.FindFirst<PointerFeedback>()!;
        var sprite = o.Root!.FindDeep("Sprite")!;
        // The sprite's resting place is kept because the lift moves this child node, and the last
        // assert wants it back exactly.
        var rest = sprite.LocalPosition;
        // Drops the depth, so a marker's place can be compared with a cell centre on the board.
        static Vector2 At2(SpriteRenderer r) => new(r.Node.Position.X, r.Node.Position.Y);

        host.Pointer.Hover(Screen(o.Position2D));
        host.Step(2);
        Assert.True(fb.HoverMarker.Enabled);
        Assert.True(Vector2.Distance(At(0, 0).Center, At2(fb.HoverMarker)) < 0.01f);
        Assert.False(fb.SelectedMarker.Enabled);

        host.Pointer.Hover(Screen(At(3, 2).Center));                        // bare ground: nothing marked
        host.Step(2);
        Assert.False(fb.HoverMarker.Enabled);

        var from = Screen(o.Position2D);
        host.Pointer.Down(from);
        // The finger rests for three frames without moving, which selects the object but does not
        // start a drag.
        host.Step(3);
        Assert.True(fb.SelectedMarker.Enabled);                            // pressed, not yet dragged: selected
        Assert.True(Vector2.Distance(At(0, 0).Center, At2(fb.SelectedMarker)) < 0.01f);
        host.Pointer.MoveTo(Screen(At(2, 1).Center), 8);
        // Once the drag runs, the ring of the selection gives way to the marker on the target
        // cell; the two are not shown together.
        host.Step(10);
        Assert.True(Mover.IsDragging(o));
        Assert.False(fb.SelectedMarker.Enabled);
        Assert.True(fb.TargetMarker.Enabled);
        Assert.True(Vector2.Distance(At(2, 1).Center, At2(fb.TargetMarker)) < 0.01f, "the target marker sits on the cell under the finger");
        Assert.Same(o, fb.Lifted);
        // Measured on the sprite's local position, so the movement of the object across the board
        // does not count as lift.
        Assert.True(sprite.LocalPosition.Y > rest.Y + 0.1f, "the dragged object is lifted");

        host.Pointer.Up();
        host.Step(3);
        Assert.False(fb.TargetMarker.Enabled);
        Assert.Null(fb.Lifted);
        Assert.Equal(rest, sprite.LocalPosition);
    }

    /// <summary>The camp's own objects that cannot be moved (its house, its eggs, dead trees), and a pebble under the lock.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dragging_what_cannot_move_shakes_it_in_place_and_never_pans(bool lockedPebble)
    {
        using var host = Start();
        DrawnObject target;
        if (lockedPebble)
        {
            target = Place("Pebble_1", 1, 1);
            LockStates.AllObjLocked = true;
        }
        else
        {
            // Looks for a camp object that cannot be dragged and that a pick at its anchor's
            // centre really returns, so that the press does not land on something drawn over it.
            // Sorting by kind name with ordinal comparison keeps the choice from hanging on the
            // map's order.
            target = DrawnObject.GuidMap.Values.OfType<DrawnObject>()
                .Where(o => !o.IsDestroyed && o.m_metaCell is { HasCell: true } && !MasterObjectMover.CanBeDragged(o)
                    && MasterObjectMover.PickBoardObject(Screen(o.m_metaCell.Anchor.Center)) == o)
                .OrderBy(o => o.KindName, StringComparer.Ordinal).First();
            // Brings the chosen object to the middle of the view, where the press can reach it.
            // The camera position is read after this, so the move does not count as a pan.
            manager.CenterAt(target.X, target.Y);
            host.Step();
        }
        var refused = new List<DrawnObject>();
        MasterObjectMover.DragRefused += refused.Add;
        var camBefore = manager.Node.Position;
        var start = target.Position2D;
        var from = Screen(target.m_metaCell!.Anchor.Center);
        // The shake plays on the animation target if the object has one and on its root otherwise,
        // so the same node is watched here.
        var shaken = target.LocalPositionAnimTarget ?? target.Root!;
        var rest = shaken.LocalPosition;
        host.Pointer.Down(from).MoveTo(from + new Vector2(180, 60), 10);
        bool moved = false;
        // Looks at every frame, since a shaking node can pass through its resting place on the
        // very frame a single check would pick.
        for (int i = 0; i < 12; i++) { host.Step(); moved |= shaken.LocalPosition != rest; }

        Assert.Equal(new[] { target }, refused);                          // once for the press, however long the drag
        Assert.True(moved, $"{target.KindName} did not shake");
        Assert.Equal(camBefore, manager.Node.Position);                   // no pan
        Assert.False(Mover.IsDraggingObject);
        host.Pointer.Up();
        // Thirty frames let the shake run out; after that the node must be exactly where it was,
        // with no drift left behind.
        host.Step(30);
        Assert.Equal(start, target.Position2D);
        Assert.Equal(rest, shaken.LocalPosition);                          // the shake ends where it began
        Assert.Single(refused);
    }

    /// <summary>
    /// A press and release on one spot, too short to be a hold. The four frames see the tap
    /// through, so the mover's selection can be read right after the call.
    /// </summary>
    private static void Tap(HeadlessHost host, Vector2 screen)
    {
        host.Pointer.Down(screen).MoveTo(screen, 1).Up();
        host.Step(4);
    }

    /// <summary>
    /// Under the all-objects lock in the home camp a second tap on a locked object is not a tap: it says why (once the
    /// guide has shown the lock) and lets the object go; the count then starts again. Elsewhere taps pass as ever.
    /// </summary>
    [Theory]
    [InlineData("Level_Home", true, GuideStep.Step15A, 2, 2)]
    [InlineData("Level_Home", true, GuideStep.Step15, 2, 0)]
    [InlineData("Level_Home", false, GuideStep.Step15A, 4, 0)]
    [InlineData("Level_Away", true, GuideStep.Step15A, 4, 0)]
    public void A_locked_object_tapped_again_in_the_camp_tells_why_instead(string level, bool locked, GuideStep step, int taps, int tips)
    {
        // Four taps are made in each row. In the first, taps 1 and 3 count while 2 and 4 are
        // turned into the notice and let the object go, which gives 2 and 2. At Step15 the same
        // taps are held back but no notice is shown. Without the lock or away from the home camp,
        // all 4 count.
        using var host = Start();
        var o = Place("Pebble_1", 0, 0);
        Game.CurrentLevel = new Level(level);
        GuideManager.Instance.currentStep = step;
        LockStates.AllObjLocked = locked;
        int tapped = 0;
        // Calls with held set are left out, so the counter holds plain taps.
        MasterObjectMover.ObjectTapped = (_, held) => { if (!held) tapped++; };
        TapFeedback.Recent.Clear();
        try
        {
            // Forty frames between taps keep each one a separate press.
            for (int i = 0; i < 4; i++) { Tap(host, Screen(o.Position2D)); host.Step(40); }
            Assert.Equal(taps, tapped);
            Assert.Equal(tips, TapFeedback.Recent.Count(l => l == "info:" + MasterObjectMover.k_lockedTapTerm + ":Red"));
            // The fourth tap was a refused one, so the run ends with the object let go.
            if (tips > 0) Assert.Null(Mover.ActiveObject);
        }
        finally { Game.CurrentLevel = null; }
    }

    /// <summary>The game selects whatever is pressed; a tap-tap swap needs both of the mover's other settings.</summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void With_an_object_selected_a_tap_on_another_selects_it_unless_tap_tap_swaps_are_on(bool alwaysSelectNew, bool allowSwap, bool swaps)
    {
        using var host = Start();
        // Both switches are static on the mover and decide together: the swap needs the first off
        // and the second on. With both off, the tap selects the new object just as with the first
        // on.
        MasterObjectMover.MouseDownOnNewObjectAlwaysSelectsNewObject = alwaysSelectNew;
        MasterObjectMover.AllowTapTapToSwapObjects = allowSwap;
        var a = Place("Pebble_1", 0, 0);
        var b = Place("Pebble_2", 2, 1);
        Tap(host, Screen(a.Position2D));
        Assert.Same(a, Mover.ActiveObject);

        Tap(host, Screen(b.Position2D));
        // A swap uses up the selection and leaves nothing active; otherwise the second object
        // takes over from the first.
        Assert.Same(swaps ? null : b, Mover.ActiveObject);
        Assert.False(a.Selected);
        // In the rows without a swap the second object is still selected, so it is let go before
        // the wait for both to be idle.
        Mover.DeselectActiveObject(false);
        host.StepUntil(() => a.MatchState == MatchStateID.Idle && b.MatchState == MatchStateID.Idle, 600, "both at rest");
        // With a swap the first object goes from (0,0) to (2,1) and the second the other way;
        // without one, both stay where they were placed.
        Assert.Equal(new MetaCell(At(swaps ? 2 : 0, swaps ? 1 : 0)), a.m_metaCell);
        Assert.Equal(new MetaCell(At(swaps ? 0 : 2, swaps ? 0 : 1)), b.m_metaCell);
    }

    /// <summary>A press on the board lets the selected object go; one the info popup lifted is sent there first.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_on_free_ground_sends_a_lifted_selected_object_there_and_lets_go_of_any_other(bool lifted)
    {
        using var host = Start();
        var a = Place("Pebble_1", 0, 0);
        Tap(host, Screen(a.Position2D));
        Assert.Same(a, Mover.ActiveObject);
        // Lifts the selected object as the info popup would; this state alone makes the next tap
        // send it to the free cell.
        if (lifted) a.SetFloatingState(true);

        Tap(host, Screen(At(3, 2).Center));
        Assert.Null(Mover.ActiveObject);
        Assert.False(a.Selected);
        host.StepUntil(() => a.MatchState == MatchStateID.Idle, 600, "the object at rest");
        // The same tap on (3,2) takes the lifted object there and leaves the other on (0,0).
        // Neither is floating at the end.
        var end = lifted ? At(3, 2) : At(0, 0);
        Assert.Equal(new MetaCell(end), a.m_metaCell);
        Assert.True(Vector2.Distance(end.Center, a.Position2D) < 0.01f);
        Assert.False(a.isFloating);
    }

    [Fact]
    public void Selecting_an_object_marks_every_other_one_of_its_kind_and_letting_go_clears_the_marks()
    {
        using var host = Start();
        var a = Place("Pebble_1", 0, 0);
        // Two more of the selected kind on separate cells; with the Pebble_2 they show that the
        // kind decides, not the distance.
        var kin = new[] { Place("Pebble_1", 2, 0), Place("Pebble_1", 3, 2) };
        var other = Place("Pebble_2", 0, 2);
        Tap(host, Screen(a.Position2D));
        Assert.Same(a, Mover.ActiveObject);
        // The highlight's name carries the size of the object's footprint after the common base,
        // here 1x1.
        Assert.All(kin, k => Assert.StartsWith(DrawnObject.k_sameKindHighlightBase + "1x1", k.m_highlight!.Name, StringComparison.Ordinal));
        // Hung on the object's root, so the mark moves along with its object.
        Assert.All(kin, k => Assert.Same(k.Root, k.m_highlight!.Parent));
        Assert.False(other.Highlighted);
        Assert.False(a.Highlighted);                                        // the selection itself is the ground ring

        // A tap on an empty cell lets the selection go, and the marks on its kin must go with it.
        Tap(host, Screen(At(3, 0).Center));
        Assert.Null(Mover.ActiveObject);
        Assert.All(kin, k => Assert.False(k.Highlighted));
    }

    [Fact]
    public void Cell_under_cursor_is_none_off_the_board()
    {
        using var host = Start();
        host.Pointer.Hover(Screen(At(0, 0).Center));
        host.Step();
        Assert.Same(At(0, 0), InputManager.CellUnderCursor);
        // Far outside the small camp, so no cell lies under the pointer and the lookup has to give
        // null instead of the last cell hovered.
        host.Pointer.Hover(Screen(new Vector2(-500, -500)));
        host.Step();
        Assert.Null(InputManager.CellUnderCursor);
        // Being off the board is an ordinary case: it must not leave anything in the error
        // reports.
        Assert.Empty(Reported());
    }
}
