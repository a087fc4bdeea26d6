/*
 * Builds the nodes and cameras that the UI tests start from, and turns a UI node's position into
 * the screen pixel where a simulated pointer should land. Sprites and panels are attached under
 * the parent passed in, so a root comes first.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Ui;

/// <summary>Small builders shared by the UI tests: a 1280×720 screen, a root of 1440 units, white sprites.</summary>
internal static class Ui
{
    /// <summary>
    /// This name begins the node paths in expected fault messages, such as UiRoot/Missing.
    /// </summary>
    public static UiRoot Root() => UiRoot.Create("UiRoot");

    public static UiSprite Sprite(SceneNode parent, string name, Vector3 pos, int w, int h, int depth = 0)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.Sprite = Sprites.White;
        s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    public static UiPanel Panel(SceneNode parent, string name, int depth = 0, int order = 0)
    {
        var n = new SceneNode(name, parent);
        var p = n.AddComponent<UiPanel>();
        p.Depth = depth; p.SortingOrder = order;
        return p;
    }

    /// <summary>The screen pixel of a local point of a UI node.</summary>
    public static Vector2 ScreenOf(SceneNode n, Vector2 local = default)
    {
        // The node must have a UI camera; without one the next line throws.
        var cam = UiEventSystem.CameraOf(n)!;
        var s = cam.WorldToScreenPoint(n.TransformPoint(new Vector3(local, 0)));
        return new Vector2(s.X, s.Y);
    }

    public static Camera MainCamera()
    {
        var n = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, -10) };
        var c = n.AddComponent<Camera>();
        // Clears only the UI layer's bit, so this camera skips that layer and draws the others.
        c.CullingMask = ~(1 << Layers.NameToLayer("UI"));
        return c;
    }
}
