using System.Numerics;
using Korvane.Engine;
using Zarvo.Woolstack;

namespace Zarvo.Korvane;

/// <summary>The tile level's scene: the title, star gauge and pause button, the board, the stock-over table, the bar,
/// the four item buttons and the combo displays.</summary>
public static class TileLevelScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var root = TileScreens.Screen("TileLevelUI", true);
        var r = root.Node;
        root.Node.AddComponent<SceneGame>();
        var gm = r.AddComponent<GameManager_Normal>();
        gm.textStageNum = TileScreens.Label(r, "Title", "", new Vector3(0, 650, 0), 1200, 100, 64, Color.White);
        gm.effects = new SceneNode("Effects", r) { Layer = r.Layer };
        gm.starGage = GameStarGageList.Build(r, new Vector3(-980, 640, 0), gm.effects);
        gm.phaseGage = GamePhaseGage.Build(r, new Vector3(0, 580, 0));
        TileScreens.Button(r, "Pause", "II", new Vector3(-1160, 640, 0), 130, 110, Color.FromHex("8a6ab0"), () =>
        {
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
        gm.stockTileParent = new SceneNode("StockTileParent", r) { LocalPosition = new Vector3(-3 * BoardLayout.StockSlotSpacing, -565, 0), Layer = r.Layer };
        // The items beside the bar: undo and hint on the left, shuffle and the lift on the right.
        var items = new SceneNode("Items", r) { Layer = r.Layer };
        gm.itemButtons.Add(GameItemButton.Build(items, GameItemType.UNDO, new Vector3(-1000, -565, 0), static b => b.UseItem()));
        gm.itemButtons.Add(GameItemButton.Build(items, GameItemType.HINT, new Vector3(-770, -565, 0), static b => b.UseItem()));
        gm.itemButtons.Add(GameItemButton.Build(items, GameItemType.SHUFFLE, new Vector3(770, -565, 0), static b => b.UseItem()));
        gm.itemButtons.Add(GameItemButton.Build(items, GameItemType.STOCK_OVER, new Vector3(1000, -565, 0), static b => b.UseItem()));
        // The combo displays: no rule of normal play feeds them, so the gauge and strip are kept off screen and
        // the 3-match panel hides itself at the start.
        var combos = new SceneNode("Combos", r) { Layer = r.Layer };
        gm.comboList = GameComboList.Build(combos, new Vector3(860, 640, 0));
        gm.serialStock = GameSerialStock.Build(combos, new Vector3(860, 480, 0));
        combos.SetActive(false);
        gm.match3Combo = UIGame3MatchCombo.Build(r, new Vector3(0, 480, 0));
    }
}
