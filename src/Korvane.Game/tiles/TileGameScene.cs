/*
 * Registers the builders of the three tile mini-game scenes and holds the small factories they
 * share. Each builder first calls Screen, which prepares the art, makes the camera and backdrop,
 * and returns the root its own nodes and components go under. BuildGame then creates the level's
 * nodes in code and hands them to the GameManager_Normal through its fields, so that component
 * depends on the assignments made here. The builders do not use their Scene argument.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Woolstack;

namespace Zarvo.Korvane;

/// <summary>
/// The tile mini-game's scenes, built in code on the mini-game's 2560 × 1440 canvas scaled to the window: the first
/// load, the lobby (built by <see cref="LobbyScreen"/>) and the level.
/// </summary>
public static class TileGameScene
{
    /// <summary>
    /// The camera clears to this colour, so it shows wherever the backdrop does not reach.
    /// </summary>
    public static readonly Color Sky = Color.FromHex("6a4a8a");

    public static void Register()
    {
        Scenes.Register(Game.SceneName(SceneID.FirstLoadScene), BuildFirstLoad);
        Scenes.Register(Game.SceneName(SceneID.Lobby), BuildLobby);
        Scenes.Register(Game.SceneName(SceneID.Game), BuildGame);
    }

    /// <summary>Kept for callers of the earlier single builder: the lobby.</summary>
    public static void Build(Scene scene) => BuildLobby(scene);

    /// <summary>
    /// Common base of the screens. With skinned set, the backdrop comes from the player's current
    /// skin data, otherwise it is the stock TileArt one. The camera node gets no parent, so it is
    /// not part of the returned root.
    /// </summary>
    private static UiRoot Screen(string name, bool skinned = false)
    {
        TileArt.Ensure();
        var camera = new SceneNode("TileGame Camera") { Tag = "MainCamera", Position = new Vector3(0, 0, CameraManager.CameraDepth) };
        camera.AddComponent<Camera>().Background = Sky;
        var root = UiRoot.Create(name);
        root.Node.AddComponent<UiPanel>();
        var back = new SceneNode("Backdrop", root.Node) { Layer = root.Node.Layer };
        var s = back.AddComponent<UiSprite>();
        // The title and the level show the player's chosen background.
        s.SpriteName = skinned ? SkinDataManager.CurrentBackdrop(PlayerDataManager.Instance) : TileArt.Backdrop;
        // Larger than the 2560 × 1440 canvas: 70 units spare at left and right, 40 at top and
        // bottom.
        s.Width = 2700;
        s.Height = 1520;
        s.Depth = -1000;
        return root;
    }

    /// <summary>
    /// Takes the layer of its parent. Depth 20000 is above the 19990 of a Button face, which keeps
    /// a caption over its button.
    /// </summary>
    internal static UiLabel Label(SceneNode parent, string name, string text, Vector3 at, int width, int height, int size, Color color)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at, Layer = parent.Layer };
        var l = n.AddComponent<UiLabel>();
        l.Width = width;
        l.Height = height;
        l.FontSize = size;
        l.Color = color;
        l.Text = text;
        l.Depth = 20000;
        return l;
    }

    /// <summary>
    /// The face is a plain white sprite coloured by the caller; the same colour goes to Tint as the
    /// button's base. The caption is a child centred on the face, 20 narrower and 10 lower than it:
    /// a 130 × 110 button leaves 110 × 100 for text.
    /// </summary>
    internal static UiButton Button(SceneNode parent, string name, string text, Vector3 at, int width, int height, Color color, Action click)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at, Layer = parent.Layer };
        var s = n.AddComponent<UiSprite>();
        s.Sprite = Sprites.White;
        s.Color = color;
        s.Width = width;
        s.Height = height;
        s.Depth = 19990;
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        PopupParts.Tint(b, color);
        b.OnClick.Add(click);
        Label(n, "Text", text, Vector3.Zero, width - 20, height - 10, 44, Color.White);
        return b;
    }

    public static void BuildFirstLoad(Scene scene)
    {
        _ = scene;
        var root = Screen("TileFirstLoadUI", true);
        // Label takes a finished string, so the title keeps the language it was built in.
        var title = Label(root.Node, "Title", PopupParts.Text("UI_Title", "Tile puzzles"), new Vector3(0, 200, 0), 1600, 200, 120, Color.White);
        _ = title;
        var load = root.Node.AddComponent<SceneFirstLoad>();
        // Assigned after AddComponent has returned, so code run while the component is being added
        // cannot read it yet.
        load.textProgress = Label(root.Node, "Progress", SceneFirstLoad.CheckingVersion, new Vector3(0, -300, 0), 1200, 100, 60, Color.White);
    }

    public static void BuildLobby(Scene scene)
    {
        _ = scene;
        LobbyScreen.Build(Screen("TileLobbyUI"));
    }

    public static void BuildGame(Scene scene)
    {
        _ = scene;
        var root = Screen("TileLevelUI", true);
        var r = root.Node;
        root.Node.AddComponent<SceneGame>();
        var gm = r.AddComponent<GameManager_Normal>();
        gm.textStageNum = Label(r, "Title", "", new Vector3(0, 650, 0), 1200, 100, 64, Color.White);
        // Must exist before the star gauge, which is given this node on the next line.
        gm.effects = new SceneNode("Effects", r) { Layer = r.Layer };
        gm.starGage = GameStarGageList.Build(r, new Vector3(-980, 640, 0), gm.effects);
        Button(r, "Pause", "II", new Vector3(-1160, 640, 0), 130, 110, Color.FromHex("8a6ab0"), () =>
        {
            // Opens the pause popup only when no other popup is current, so pressing again does
            // not stack a second one.
            if (PopupManager.Instance.GetCurrentPopup() is null) PopupManager.Instance.Open(E_Popup.PopupGamePause);
        });
        gm.boardUI = new SceneNode("BoardUI", r) { LocalPosition = new Vector3(0, 150, 0), Layer = r.Layer };
        var table = new SceneNode("Table", r) { LocalPosition = new Vector3(0, -375, 0), Layer = r.Layer };
        var ts = table.AddComponent<UiSprite>();
        ts.SpriteName = TileArt.Table;
        ts.Type = SpriteType.Sliced;
        ts.Width = 700;
        ts.Height = 150;
        ts.Depth = -10;
        ts.Alpha = 0.6f;
        gm.tableOverParent = new SceneNode("TableOverParent", r) { LocalPosition = new Vector3(-250, -375, 0), Layer = r.Layer };
        var bar = new SceneNode("Bar", r) { LocalPosition = new Vector3(0, -565, 0), Layer = r.Layer };
        var bs = bar.AddComponent<UiSprite>();
        bs.SpriteName = TileArt.Bar;
        bs.Type = SpriteType.Sliced;
        bs.Width = 1260;
        bs.Height = 230;
        bs.Depth = -10;
        // Starts three slot spacings left of the bar's centre, so an offset of three spacings
        // lands on x = 0.
        gm.stockTileParent = new SceneNode("StockTileParent", r) { LocalPosition = new Vector3(-3 * BoardLayout.StockSlotSpacing, -565, 0), Layer = r.Layer };
        // The items beside the bar: undo and hint on the left, shuffle and the lift on the right.
        var items = new SceneNode("Items", r) { Layer = r.Layer };
        // The list order is the order on screen from left to right. The handlers are static and
        // capture nothing; they act on the button passed to them.
        gm.itemButtons.Add(GameItemButton.Build(items, GameItemType.UNDO, new Vector3(-1000, -565, 0), static b => b.UseItem()));
        gm.itemButtons.Add(GameItemButton.Build(items, GameItemType.HINT, new Vector3(-770, -565, 0), static b => b.UseItem()));
        gm.itemButtons.Add(GameItemButton.Build(items, GameItemType.SHUFFLE, new Vector3(770, -565, 0), static b => b.UseItem()));
        gm.itemButtons.Add(GameItemButton.Build(items, GameItemType.STOCK_OVER, new Vector3(1000, -565, 0), static b => b.UseItem()));
        // The combo displays: no rule of normal play feeds them, so the gauge and strip are kept off screen and
        // the 3-match panel hides itself at the start.
        var combos = new SceneNode("Combos", r) { Layer = r.Layer };
        gm.comboList = GameComboList.Build(combos, new Vector3(860, 640, 0));
        gm.serialStock = GameSerialStock.Build(combos, new Vector3(860, 480, 0));
        // Switching off the shared parent hides both displays while the manager keeps its
        // references to them.
        combos.SetActive(false);
        // Hangs on the root instead of Combos, so the SetActive above does not reach it.
        gm.match3Combo = UIGame3MatchCombo.Build(r, new Vector3(0, 480, 0));
    }
}
