using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The world map until its islands are drawn: a button per level row and a home button, on a plain sea. The empty
/// world map (the pass-through after a cloud save) is the sea alone.
/// </summary>
public static class WorldMapScene
{
    public const string HomeCaption = "Home";

    public static void Build(Scene scene)
    {
        _ = scene;
        Camera();
        var root = UiRoot.Create("WorldMapUI");
        var title = Label(root.Node, "Title", "World map", 90, new Vector3(0, 420, 0));
        title.Width = 1200;
        float y = 250;
        foreach (var row in LevelDataManager.LevelData.Values)
        {
            if (row.IsAHomeArea || string.IsNullOrEmpty(row.LevelID)) continue;
            var id = row.LevelID;
            Button(root.Node, id, "Button_Blue", new Vector3(0, y, 0), () => Game.Instance?.LoadLevel(id));
            y -= 120;
            if (y < -300) break;
        }
        Button(root.Node, HomeCaption, "Button_Green", new Vector3(0, -420, 0), () => Game.Instance?.Request_LoadHome(false));
    }

    public static void BuildEmpty(Scene scene)
    {
        _ = scene;
        Camera();
    }

    private static void Camera()
    {
        var camera = new SceneNode("WorldMap Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, CameraManager.CameraDepth) };
        camera.AddComponent<Camera>().Background = Color.FromHex("2f7fb0");
    }

    /// <summary>A captioned button that runs <paramref name="onClick"/>.</summary>
    public static UiButton Button(SceneNode parent, string caption, string sprite, Vector3 pos, Action onClick)
    {
        var n = new SceneNode(caption, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Type = SpriteType.Sliced; s.Width = 520; s.Height = 100; s.Depth = 4;
        var l = Label(n, "Caption", 40, caption, new Vector3(0, 4, 0));
        l.Depth = 5;
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.94f, 0.94f, 1);
        b.OnClick.Add(onClick);
        return b;
    }

    private static UiLabel Label(SceneNode parent, string name, string text, int size, Vector3 pos)
    {
        var l = new SceneNode(name, parent) { LocalPosition = pos }.AddComponent<UiLabel>();
        l.Markup = MarkupDialect.None;
        l.Text = text; l.FontSize = size; l.Color = Color.White; l.Width = 500; l.Height = size + 20; l.Depth = 3;
        l.Effect = LabelEffect.Shadow; l.EffectDistance = new Vector2(2, 2); l.EffectColor = new Color(0, 0, 0, 0.45f);
        return l;
    }

    private static UiLabel Label(SceneNode parent, string name, int size, string text, Vector3 pos) => Label(parent, name, text, size, pos);
}
