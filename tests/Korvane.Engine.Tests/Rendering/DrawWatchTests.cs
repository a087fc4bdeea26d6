using System.Numerics;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Rendering;

/// <summary>The watched point's count moves for changes drawn near it, when they happen, and for nothing else.</summary>
public class DrawWatchTests
{
    [Fact]
    public void Changes_near_the_point_count_in_the_frame_they_are_made_or_the_next_and_changes_elsewhere_never()
    {
        using var host = HeadlessHost.Start();
        new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) }.AddComponent<Camera>().OrthographicSize = 5;
        var point = new Vector2(1, 1);
        SpriteRenderer Make(string name, Vector3 at)
        {
            var r = new SceneNode(name) { Position = at }.AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.White;   // one unit square about its centre
            return r;
        }
        var still = Make("still", new Vector3(point, 0));
        var far = Make("far", new Vector3(-3, -3, 0));
        var mover = Make("mover", new Vector3(3, -3, 0));
        var doomed = Make("doomed", new Vector3(point, 0));
        host.Step();
        DrawWatch.Watch(point);

        // What is done, and whether the count has moved before the next build (seen by a late update of the same
        // frame) and after it (seen by the next frame's).
        var table = new (string What, Action Do, bool Before, bool After)[]
        {
            ("nothing", () => { }, false, false),
            ("a far sprite moves", () => far.Node.Position += new Vector3(0.5f, 0, 0), false, false),
            ("a far sprite changes colour", () => far.Color = Color.Red, false, false),
            ("a sprite under the point jumps away", () => still.Node.Position = new Vector3(-3, 3, 0), true, true),
            ("a sprite jumps onto the point", () => mover.Node.Position = new Vector3(point, 0), false, true),
            ("it steps within the margin", () => mover.Node.Position += new Vector3(0.1f, 0, 0), true, true),
            ("it is switched off", () => mover.Enabled = false, true, true),
            ("a sprite joins far away", () => Make("new", new Vector3(-4, 0, 0)), true, true),
            ("a sprite under the point is destroyed", () => SceneNode.Destroy(doomed.Node), false, true),   // at the frame's destroy flush
        };
        foreach (var (what, act, before, after) in table)
        {
            host.Step();
            long c0 = DrawWatch.Changes;
            act();
            Assert.True(before == (DrawWatch.Changes != c0), $"{what}: before the build");
            host.Step();
            Assert.True(after == (DrawWatch.Changes != c0), $"{what}: after the build");
        }

        DrawWatch.Stop();
        long stopped = DrawWatch.Changes;
        host.Step();
        Assert.NotEqual(stopped, DrawWatch.Changes);   // nothing is held while no point is watched
    }
}
