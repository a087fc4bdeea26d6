using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>
/// An object's idle rock: drawn on its pictures with its node, collider and transform at rest; switched off, it leaves
/// the update pass; on, it plays again.
/// </summary>
public sealed class IdleAnimSwitchTests : CampTest
{
    private static DrawnObject Plant(global::Korvane.Engine.Headless.HeadlessHost host, global::Zarvo.Korvane.Board board)
    {
        host.Step(2);
        var obj = DrawnObject.CreateAtPointAndSwoopToFreeCell("Bramble_2", new Vector2(board.CenterX, board.CenterY));
        Assert.NotNull(obj);
        host.StepUntil(() => obj!.MatchState == MatchStateID.Idle, 600);
        host.StepUntil(() => obj!.BaseAnimComponent!.Rocking, 600);
        return obj!;
    }

    [Fact]
    public void A_switched_off_idle_animation_stops_and_leaves_the_update_pass_and_plays_again_when_switched_on()
    {
        using var host = StartWithRepoContent();
        var obj = Plant(host, BuildCamp());
        var anim = obj.BaseAnimComponent!;

        anim.DisableAnim();
        host.Step(400);
        Assert.False(anim.Rocking);
        Assert.False(anim.Enabled);
        Assert.True(anim.IsAnimationStopped());
        var pictures = new List<SpriteRenderer>();
        obj.Node.GetComponentsInChildren(pictures);
        Assert.All(pictures, r => Assert.Null(r.Bob));

        anim.EnableAnim();
        Assert.True(anim.Enabled);
        host.StepUntil(() => anim.Rocking, 600);
        Assert.Equal("", string.Join(" | ", Reported()));
    }

    [Fact]
    public void A_rocking_object_is_drawn_turning_while_its_node_and_collider_rest_and_a_stop_brings_it_back_to_rest()
    {
        using var host = StartWithRepoContent();
        var board = BuildCamp();
        var obj = Plant(host, board);
        var anim = obj.BaseAnimComponent!;
        var picture = obj.Node.Find("Sprite")!.GetComponent<SpriteRenderer>()!;
        var camNode = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(obj.Position2D, -10) };
        camNode.AddComponent<Camera>().OrthographicSize = 4;
        var collider = obj.Node.GetComponent<BoxCollider2D>()!;
        var rest = (obj.Node.LocalRotation, obj.Node.Position, collider.WorldBounds);

        // Left out of the update pass, it is drawn turning about its node: its top swings, its base stays.
        var tops = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            var q = Assert.Single(host.Frame.QuadsOf(host.Frame.Items.Single(it => it.Source == picture.Node)));
            tops.Add(MathF.Round(q.P1.X, 2));
        }
        Assert.True(tops.Count > 8, "the rock does not show");
        Assert.True(anim.UpdateResting);
        Assert.Equal(rest, (obj.Node.LocalRotation, obj.Node.Position, collider.WorldBounds));

        // Another animation stops it (as a merge partner's lean does): drawn at rest at once, back in the pass, and
        // once at rest again it rocks by itself.
        Tween.StopBaseAnims(obj);
        Assert.Null(picture.Bob);
        Assert.False(anim.UpdateResting);
        host.Step();
        var still = host.Frame.Items.Single(it => it.Source == picture.Node).ScreenRect;
        var b = picture.Bounds;
        var p0 = Camera.Main!.WorldToScreenPoint(b.Min);
        var p1 = Camera.Main!.WorldToScreenPoint(b.Max);
        var atRest = RectF.FromMinMax(Vector2.Min(new(p0.X, p0.Y), new(p1.X, p1.Y)), Vector2.Max(new(p0.X, p0.Y), new(p1.X, p1.Y)));
        Assert.Equal(atRest.X, still.X, 2); Assert.Equal(atRest.Y, still.Y, 2);
        Assert.Equal(atRest.Width, still.Width, 2); Assert.Equal(atRest.Height, still.Height, 2);
        host.StepUntil(() => anim.Rocking, 600);
        Assert.Equal("", string.Join(" | ", Reported()));
    }
}
