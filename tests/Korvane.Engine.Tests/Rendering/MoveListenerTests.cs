/*
 * Checks that a sprite renderer and a box collider on one node both keep following it when the
 * collider is switched off, or off and on again. The node moves one unit, then the drawn quad and
 * a physics point query are each compared with the new place.
 */
using System.Numerics;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Rendering;

/// <summary>A node's renderer and collider follow its moves however the two joined and left its listeners.</summary>
public sealed class MoveListenerTests
{
    public static TheoryData<string> Orders => new() { "collider first, collider leaves", "renderer first, collider leaves", "collider leaves and comes back" };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_listeners_that_stay_hear_of_every_move(string order)
    {
        using var host = HeadlessHost.Start();
        var cam = new SceneNode("Cam") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        var node = new SceneNode("Thing");
        BoxCollider2D box;
        SpriteRenderer sprite;
        // The order in which components are added is part of the case; both other cases add the
        // collider first.
        if (order.StartsWith("renderer first", StringComparison.Ordinal))
        {
            sprite = node.AddComponent<SpriteRenderer>();
            box = node.AddComponent<BoxCollider2D>();
        }
        else
        {
            box = node.AddComponent<BoxCollider2D>();
            sprite = node.AddComponent<SpriteRenderer>();
        }
        sprite.Sprite = Sprites.White;
        box.Size = Vector2.One;
        host.Step();
        box.Enabled = false;
        // The step between lets a whole frame pass with the collider off before it returns.
        if (order == "collider leaves and comes back") { host.Step(); box.Enabled = true; }
        host.Step();

        var drawnAt = host.Frame.Items.Single(i => i.Source == node);
        float x0 = host.Frame.Quads[drawnAt.FirstQuad].P0.X;
        node.Position = new Vector3(1, 0, 0);
        host.Step();
        var moved = host.Frame.Items.Single(i => i.Source == node);
        Assert.True(host.Frame.Quads[moved.FirstQuad].P0.X > x0 + 1, order + ": the sprite did not follow the move");
        // A unit box left at the origin reaches only x = 0.5, so finding it at x = 1 proves it
        // moved.
        Assert.Equal(box.Enabled ? box : null, Physics2D.OverlapPoint(new Vector2(1, 0)));
    }
}
