using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>
/// Purely visual motion is worked out only where it shows: a fog piece's sway and a standing creature's breath by the
/// render pipeline as it draws their pictures (their nodes stay at rest), following the clock wherever they are seen.
/// </summary>
public sealed class OffScreenPoseTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    private static SceneNode Pictured(SceneNode node)
    {
        node.AddComponent<SpriteRenderer>().Sprite = Sprites.White;
        return node;
    }

    [Fact]
    public void Sway_and_breath_move_only_in_what_is_drawn()
    {
        var cam = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        var creature = new SceneNode("Creature");
        var body = new SceneNode("Body", creature);
        var walk = body.AddComponent<CreatureWalkCycle>();
        Pictured(new SceneNode("Front", body));
        var piece = Pictured(new SceneNode("Piece") { Position = new Vector3(2, 0, 0) });
        var sway = piece.AddComponent<FogPieceVariant>();
        sway.Animated = true;

        // The piece's drawn corner and the body's drawn rectangle, to compare from frame to frame.
        (Vector2, RectF) Pose() => (host.Frame.QuadsOf(host.Frame.Items.Single(i => i.Source == piece)).Single().P1,
            host.Frame.Items.Single(i => i.Source is { } n && n.IsChildOf(body)).ScreenRect);

        host.Step(3);
        var rest = body.LocalPosition;
        var pieceRest = piece.LocalRotation;
        var corners = new HashSet<Vector2>();
        var drawn = new HashSet<float>();
        for (int i = 0; i < 12; i++) { host.Step(); corners.Add(Pose().Item1); drawn.Add(Pose().Item2.Y); }
        Assert.True(corners.Count > 6, "the piece does not sway");
        Assert.True(drawn.Count > 6, "the body does not breathe");
        Assert.True(walk.Bobbing && walk.UpdateResting);
        Assert.Equal(rest, body.LocalPosition);
        Assert.Equal(pieceRest, piece.LocalRotation);

        // Stilled, the piece is drawn where its node has it.
        sway.Animated = false;
        host.Step();
        var still = Pose().Item1;
        host.Step(5);
        Assert.Equal(still, Pose().Item1);

        // Switched off, the body stands as it was built and is drawn there.
        walk.Enabled = false;
        host.Step();
        var at = Pose().Item2;
        host.Step(5);
        Assert.Equal(at, Pose().Item2);
        Assert.Equal(rest, body.LocalPosition);
        Assert.Null(body.Find("Front")!.GetComponent<SpriteRenderer>()!.Bob);
    }

    // A twin of each moving thing stands at the same place on a layer only the second camera draws, and that camera
    // never looks away. The twin's body carries something (a node hung on it after it started), so it poses its node
    // every frame as a body always did: what the first one draws must be what the twin draws.
    private const int TwinLayer = 3;

    private sealed record TwinSet(Camera Scrolled, SceneNode Creature, CreatureWalkCycle Walk, FogPieceVariant Sway,
        SceneNode TwinCreature, CreatureWalkCycle TwinWalk, FogPieceVariant TwinSway, SceneNode Hanger);

    private TwinSet Twins()
    {
        var cam = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.CullingMask = ~(1 << TwinLayer);
        var still = new SceneNode("Still") { Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        still.OrthographicSize = 5;
        still.CullingMask = 1 << TwinLayer;

        (SceneNode, CreatureWalkCycle, FogPieceVariant) Make(string name, int layer)
        {
            var creature = new SceneNode(name) { Position = new Vector3(1, 1, 0), LocalScale = new Vector3(1.3f, 1.3f, 1) };
            var body = new SceneNode("Body", creature) { LocalPosition = new Vector3(0, 0.42f, 0) };
            var walk = body.AddComponent<CreatureWalkCycle>();
            Pictured(new SceneNode("Front", body)).Layer = layer;
            var piece = Pictured(new SceneNode(name + "Piece") { Position = new Vector3(2, 0, 0) });
            piece.Layer = layer;
            var sway = piece.AddComponent<FogPieceVariant>();
            // The twin's piece is turned by the test, as a sway that moves its node would turn it.
            sway.Animated = layer != TwinLayer;
            return (creature, walk, sway);
        }
        var (c, w, f) = Make("Creature", 0);
        var (tc, tw, tf) = Make("Twin", TwinLayer);
        host.Step();
        var hanger = new SceneNode("Carried", tw.Node) { LocalPosition = new Vector3(0, 0.72f, 0) };
        tw.BodyChanged();
        return new TwinSet(cam, c, w, f, tc, tw, tf, hanger);
    }

    private RectF DrawnRect(Component c) => host.Frame.Items.Single(i => i.Source is { } n && n.IsChildOf(c.Node) && n.Name != "Carried").ScreenRect;

    private void AssertDrawnAlike(Component twin, Component one)
    {
        RectF a = DrawnRect(twin), b = DrawnRect(one);
        Assert.Equal(a.X, b.X, 2); Assert.Equal(a.Y, b.Y, 2);
        Assert.Equal(a.Width, b.Width, 2); Assert.Equal(a.Height, b.Height, 2);
    }

    [Fact]
    public void A_standing_body_is_drawn_breathing_as_its_posed_node_would_draw_it()
    {
        var t = Twins();
        var rest = t.Walk.Node.LocalPosition;
        host.Step(2);
        Assert.True(t.Walk.Bobbing && t.Walk.UpdateResting);
        Assert.False(t.TwinWalk.Bobbing || t.TwinWalk.UpdateResting);
        var heights = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            Assert.Equal(rest, t.Walk.Node.LocalPosition);
            AssertDrawnAlike(t.TwinWalk, t.Walk);
            heights.Add(t.Hanger.Position.Y);
        }
        // What hangs on the posed body rises and settles with it.
        Assert.True(heights.Count > 10);

        // Off screen it costs nothing and is drawn where the clock has it the frame it is seen again.
        t.Scrolled.Node.Position = new Vector3(100, 0, -10);
        host.Step(37);
        Assert.True(t.Walk.UpdateResting);
        t.Scrolled.Node.Position = new Vector3(0, 0, -10);
        host.Step();
        AssertDrawnAlike(t.TwinWalk, t.Walk);

        // Once nothing hangs on the twin any more, it breathes in its pictures too.
        t.Hanger.SetParent(null);
        host.Step();
        Assert.True(t.TwinWalk.Bobbing);
        Assert.Equal(rest, t.TwinWalk.Node.LocalPosition);
        host.Step(3);
        AssertDrawnAlike(t.Walk, t.TwinWalk);
    }

    [Fact]
    public void A_swaying_piece_is_drawn_as_its_node_turned_by_the_clock_would_be_after_being_out_of_view()
    {
        var t = Twins();
        t.TwinSway.Node.AddComponent<TurnedNode>();
        void AssertAlike()
        {
            var a = host.Frame.QuadsOf(host.Frame.Items.Single(i => i.Source == t.TwinSway.Node)).Single();
            var b = host.Frame.QuadsOf(host.Frame.Items.Single(i => i.Source == t.Sway.Node)).Single();
            // Between its ends the sway is drawn as a blend of them: within a tenth of a pixel of the turned node.
            foreach (var (x, y) in new[] { (a.P0, b.P0), (a.P1, b.P1), (a.P2, b.P2), (a.P3, b.P3) })
                Assert.True(Vector2.Distance(x, y) < 0.1f, $"{y} against {x}");
        }
        var angles = new HashSet<int>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            AssertAlike();
            angles.Add((int)(t.TwinSway.Node.LocalAngleZ * 10));
        }
        Assert.True(angles.Count > 5);

        // The clock runs on while no camera sees it; the frame it is seen again it is drawn where the clock has it.
        t.Scrolled.Node.Position = new Vector3(100, 0, -10);
        host.Step(37);
        t.Scrolled.Node.Position = new Vector3(0, 0, -10);
        host.Step();
        AssertAlike();
        Assert.Equal(Quaternion.Identity, t.Sway.Node.LocalRotation);
    }

    /// <summary>Turns its node as a sway that moves the node turns it: 2.5 degrees by the sine of 1.3 t + x.</summary>
    private sealed class TurnedNode : Component
    {
        protected override void Update() => Node.LocalAngleZ = FogPieceVariant.SwayDegrees
            * MathF.Sin(Time.Seconds * FogPieceVariant.SwayPace + Node.Position.X);
    }

    [Fact]
    public void A_breathing_body_wakes_when_its_creature_moves_or_is_set_walking()
    {
        var t = Twins();
        host.Step(2);
        Assert.True(t.Walk.Bobbing);

        // Moved, it poses its node at once: the frame that moved it draws it as the twin, moved alike.
        t.Creature.Position = new Vector3(1.5f, 1, 0);
        t.TwinCreature.Position = new Vector3(1.5f, 1, 0);
        Assert.False(t.Walk.Bobbing || t.Walk.UpdateResting);
        Assert.Equal(t.TwinWalk.Node.LocalPosition, t.Walk.Node.LocalPosition);
        host.Step();
        AssertDrawnAlike(t.TwinWalk, t.Walk);
        Assert.True(t.Walk.Bobbing);   // standing again: back to breathing in its pictures
        host.Step();
        AssertDrawnAlike(t.TwinWalk, t.Walk);

        // A walk follows its own step clock, seen or not, and keeps the beat.
        t.Walk.SetBool(CreatureWalkCycle.k_IsMovement, true);
        t.TwinWalk.SetBool(CreatureWalkCycle.k_IsMovement, true);
        Assert.False(t.Walk.Bobbing || t.Walk.UpdateResting);
        t.Scrolled.Node.Position = new Vector3(100, 0, -10);
        host.Step(11);
        Assert.False(t.Walk.UpdateResting);
        t.Scrolled.Node.Position = new Vector3(0, 0, -10);
        host.Step(2);
        Assert.Equal(t.TwinWalk.Node.LocalPosition, t.Walk.Node.LocalPosition);
        AssertDrawnAlike(t.TwinWalk, t.Walk);

        t.Walk.SetBool(CreatureWalkCycle.k_IsMovement, false);
        host.Step();
        Assert.True(t.Walk.Bobbing);
    }

    [Fact]
    public void A_body_that_carries_something_rests_off_screen_and_is_posed_the_frame_it_is_seen()
    {
        var t = Twins();
        // The first creature carries something too, and its camera looks away.
        var load = new SceneNode("Carried", t.Walk.Node) { LocalPosition = new Vector3(0, 0.72f, 0) };
        t.Walk.BodyChanged();
        host.Step(2);
        Assert.False(t.Walk.Bobbing);
        t.Scrolled.Node.Position = new Vector3(100, 0, -10);
        host.Step(3);
        Assert.True(t.Walk.UpdateResting);
        host.Step(37);
        Assert.NotEqual(t.TwinWalk.Node.LocalPosition, t.Walk.Node.LocalPosition);
        t.Scrolled.Node.Position = new Vector3(0, 0, -10);
        host.Step();
        Assert.False(t.Walk.UpdateResting);
        Assert.Equal(t.TwinWalk.Node.LocalPosition, t.Walk.Node.LocalPosition);
        Assert.Equal(t.Hanger.Position, load.Position);
    }
}
