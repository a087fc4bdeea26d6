using System.Numerics;
using Korvane.Engine;
using Zarvo.Woolstack;

namespace Zarvo.Korvane;

/// <summary>
/// The tile mini-game's screens, built in code on its 2560 × 1440 canvas scaled to the window: the scene
/// registrations (first load, lobby and level), the first-load screen, the shared screen root with its backdrop, and
/// the plain label and button every screen of the mini-game builds with.
/// </summary>
public static class TileScreens
{
    public static readonly Color Sky = Color.FromHex("6a4a8a");

    public static void Register()
    {
        Scenes.Register(Game.SceneName(SceneID.FirstLoadScene), BuildFirstLoad);
        Scenes.Register(Game.SceneName(SceneID.Lobby), TileLobbyScene.Build);
        Scenes.Register(Game.SceneName(SceneID.Game), TileLevelScene.Build);
    }

    internal static UiRoot Screen(string name, bool skinned = false)
    {
        TileArt.Ensure();
        var camera = new SceneNode("TileGame Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, CameraManager.CameraDepth) };
        camera.AddComponent<Camera>().Background = Sky;
        var root = UiRoot.Create(name);
        if (root.Node.GetComponent<UiPanel>() is null) root.Node.AddComponent<UiPanel>();
        var back = new SceneNode("Backdrop", root.Node) { Layer = root.Node.Layer };
        var s = back.AddComponent<UiSprite>();
        // The title and the level show the player's chosen background.
        s.SpriteName = skinned ? SkinDataManager.CurrentBackdrop(PlayerDataManager.Instance) : TileArt.Backdrop;
        s.Width = 2700;
        s.Height = 1520;
        s.Depth = -1000;
        if (skinned) back.AddComponent<GameBackground>().picture = s;
        return root;
    }

    internal static UiLabel Label(SceneNode parent, string name, TileText text, Vector3 at, int width, int height, int size, Color color)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at, Layer = parent.Layer };
        var l = n.AddComponent<UiLabel>();
        l.Width = width;
        l.Height = height;
        l.FontSize = size;
        l.Color = color;
        LocalizingText.Show(l, text);
        l.Depth = 20000;
        return l;
    }

    /// <summary>A button on the game's sliced button art (<see cref="PopupParts.ButtonArt"/>), its caption in white over a soft shadow.</summary>
    internal static UiButton Button(SceneNode parent, string name, TileText text, Vector3 at, int width, int height, Color color, Action click)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at, Layer = parent.Layer };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = PopupParts.ButtonArt(color);
        s.Type = SpriteType.Sliced;
        s.Width = width;
        s.Height = height;
        s.Depth = 19990;
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.94f, 0.94f, 1);
        b.OnClick.Add(click);
        var caption = Label(n, "Text", text, new Vector3(0, 5, 0), width - 40, height - 30, 44, Color.White);
        caption.Effect = LabelEffect.Shadow;
        caption.EffectDistance = new Vector2(2, 2);
        caption.EffectColor = new Color(0, 0, 0, 0.45f);
        return ButtonSFXPlay.On(b);
    }

    public static void BuildFirstLoad(Scene scene)
    {
        _ = scene;
        var root = Screen("TileFirstLoadUI", true);
        var title = Label(root.Node, "Title", PopupParts.Text("UI_Title", "Tile puzzles"), new Vector3(0, 200, 0), 1600, 200, 120, Color.White);
        _ = title;
        var load = root.Node.AddComponent<SceneFirstLoad>();
        load.textProgress = Label(root.Node, "Progress", SceneFirstLoad.CheckingVersion, new Vector3(0, -300, 0), 1200, 100, 60, Color.White);
    }
}
