/*
 * Checks how cameras convert between screen and world points, how the main camera is chosen, and
 * which colliders are found under a point. Each test starts its own headless host and builds a
 * small scene from nodes and components, without stepping a frame. Expected values follow from a
 * 1280 by 720 screen whose y axis points up, and from an orthographic size that is half the
 * visible height.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Core;

public sealed class CameraAndPickingTests
{
    /// <summary>
    /// With size 5 the half width is 5 * 1280 / 720 = 8.889, so screen (0, 0) maps to (-8.889, -5).
    /// In the last row the viewport covers the upper half, y 360 to 720, so screen y 360 is its
    /// bottom edge: 7 - 10 = -3.
    /// </summary>
    [Theory]
    // size, camera x, y, viewport x, y, w, h, screen point x, y, expected world x, y
    [InlineData(5f, 0f, 0f, 0f, 0f, 1f, 1f, 640f, 360f, 0f, 0f)]
    [InlineData(5f, 0f, 0f, 0f, 0f, 1f, 1f, 0f, 0f, -8.888889f, -5f)]
    [InlineData(5f, 3f, -2f, 0f, 0f, 1f, 1f, 1280f, 720f, 11.888889f, 3f)]
    [InlineData(2f, 0f, 0f, 0.5f, 0f, 0.5f, 1f, 960f, 360f, 0f, 0f)]
    [InlineData(10f, -4f, 7f, 0f, 0.5f, 1f, 0.5f, 640f, 360f, -4f, -3f)]
    public void Screen_and_world_points_round_trip(float size, float cx, float cy, float vx, float vy, float vw, float vh,
        float sx, float sy, float wx, float wy)
    {
        using var host = HeadlessHost.Start();
        var cam = new SceneNode("cam").AddComponent<Camera>();
        cam.Node.Position = new Vector3(cx, cy, -10);
        cam.OrthographicSize = size;
        cam.ViewportRect = new RectF(vx, vy, vw, vh);

        // The third component is the distance from the camera: 10 in front of a camera at z -10
        // gives world z 0.
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        Assert.Equal(0f, world.Z, 3);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(10f, back.Z, 3);
    }

    [Fact]
    public void Left_and_bottom_edges_count_as_in_view_and_right_and_top_do_not()
    {
        using var host = HeadlessHost.Start();
        var cam = new SceneNode("cam").AddComponent<Camera>();
        cam.Node.Position = new Vector3(0, 0, -10);
        var left = cam.ViewportToWorldPoint(new Vector3(0, 0.5f, 10));
        var bottom = cam.ViewportToWorldPoint(new Vector3(0.5f, 0, 10));
        var right = cam.ViewportToWorldPoint(new Vector3(1, 0.5f, 10));
        var top = cam.ViewportToWorldPoint(new Vector3(0.5f, 1, 10));
        Assert.True(cam.IsInView(left));
        Assert.True(cam.IsInView(bottom));
        Assert.False(cam.IsInView(right));
        Assert.False(cam.IsInView(top));
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_camera_tagged_main()
    {
        using var host = HeadlessHost.Start();
        var a = new SceneNode("a").AddComponent<Camera>();
        // Created second, so only the tag can make it win over the first camera.
        var b = new SceneNode("b") { Tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Null(Camera.Main);
        _ = a;
    }

    [Fact]
    public void Overlap_point_all_reports_box_circle_and_rotated_polygon_in_enable_order()
    {
        using var host = HeadlessHost.Start();
        var circle = new SceneNode("circle").AddComponent<CircleCollider2D>();
        circle.Radius = 1;
        var poly = new SceneNode("poly").AddComponent<PolygonCollider2D>();
        poly.Points = new[] { new Vector2(0, -0.2f), new Vector2(3, -0.2f), new Vector2(3, 0.2f), new Vector2(0, 0.2f) };
        // Turned by 90 degrees, the bar covers x from -0.2 to 0.2 and y from 0 to 3.
        poly.Node.LocalAngleZ = 90;   // the thin bar now points up
        var box = new SceneNode("box").AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 2);
        // The scale stretches the 2 by 2 box to x from -2 to 2, while y stays between -1 and 1.
        box.Node.LocalScale = new Vector3(2, 1, 1);
        var disabled = new SceneNode("disabled").AddComponent<BoxCollider2D>();
        disabled.Enabled = false;
        var hidden = new SceneNode("hidden").AddComponent<BoxCollider2D>();
        hidden.Node.SetActive(false);

        var hits = new List<Collider2D>();
        // The point is about 0.51 from the origin, inside the circle of radius 1, and also inside
        // the bar and the box.
        Physics2D.OverlapPointAll(new Vector2(0.1f, 0.5f), hits);
        Assert.Equal(new[] { "circle", "poly", "box" }, hits.Select(h => h.Node.Name));

        // The same list is passed again and must hold only the new hits, so each query replaces
        // the old contents.
        Physics2D.OverlapPointAll(new Vector2(0.1f, 2.5f), hits);
        Assert.Equal(new[] { "poly" }, hits.Select(h => h.Node.Name));

        Physics2D.OverlapPointAll(new Vector2(1.8f, 0.5f), hits);
        Assert.Equal(new[] { "box" }, hits.Select(h => h.Node.Name));

        Physics2D.OverlapPointAll(new Vector2(2.5f, 0.5f), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void Topmost_by_draw_order_prefers_the_higher_sorting_order()
    {
        using var host = HeadlessHost.Start();
        SceneNode Make(string name, int order)
        {
            var n = new SceneNode(name);
            n.AddComponent<SpriteRenderer>().SortingOrder = order;
            n.AddComponent<BoxCollider2D>();
            return n;
        }
        Make("low", 1);
        Make("high", 5);
        Make("mid", 3);
        Assert.Equal("high", Physics2D.TopmostByDrawOrder(Vector2.Zero)!.Node.Name);
        // All three boxes overlap at the origin. OverlapPoint ignores sorting order and returns
        // the one enabled first, which makes the two results differ.
        Assert.Equal("low", Physics2D.OverlapPoint(Vector2.Zero)!.Node.Name);
    }
}
