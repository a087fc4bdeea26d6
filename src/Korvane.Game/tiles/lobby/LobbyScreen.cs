using System.Numerics;
using Korvane.Engine;
using K = Zarvo.Korvane;

namespace Zarvo.Woolstack;

/// <summary>
/// The lobby scene "Dravik_Lobby", built in code on the mini-game's 2560 × 1440 canvas: the world map in the middle,
/// the way home and the options on top, the area buttons, quick play and the level list below.
/// </summary>
public static class LobbyScreen
{
    public const string ReturnButtonName = "ButtonMelvar";

    public static void Build(UiRoot root)
    {
        var r = root.Node;
        r.AddComponent<SceneLobby>();
        var pd = PlayerDataManager.Instance;
        TileLevelScreen.Install(pd);
        LobbyPopups.Install(pd);
        LobbyExtras.Install(pd);

        // The map: a clipped, horizontally dragged view whose own node carries the balls.
        var view = new SceneNode("WorldMapView", r) { LocalPosition = new Vector3(0, -20, 0), Layer = r.Layer };
        var panel = view.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, WorldMap.ViewWidth, WorldMap.ViewHeight);
        panel.Depth = 5;
        var scroll = view.AddComponent<UiScrollView>();
        scroll.Movement = Movement.Horizontal;
        var area = view.AddComponent<UiWidget>();
        area.Width = (int)WorldMap.ViewWidth;
        area.Height = (int)WorldMap.ViewHeight;
        view.AddComponent<UiCollider>().BlocksPointer = false;

        var mapNode = new SceneNode("WorldMap", r) { Layer = r.Layer };
        var map = mapNode.AddComponent<WorldMap>();
        map.scroller = scroll;
        map.contents = view;
        var flag = new SceneNode("ComingSoonFlag", view) { Layer = r.Layer };
        var fs = flag.AddComponent<UiSprite>();
        fs.SpriteName = K.TileArt.Pic("diamond", "purple");
        fs.Width = fs.Height = 170;
        fs.Depth = 10;
        K.TileScreens.Label(flag, "Text", PopupParts.Text("UI_Coming_Soon", "Coming soon"), new Vector3(0, -120, 0), 400, 70, 44, Color.White);
        map.comingSoonFlag = flag;
        var cur = new SceneNode("LevelBallCursor", view) { Layer = r.Layer };
        var cs = cur.AddComponent<UiSprite>();
        cs.SpriteName = K.TileArt.Pic("heart", "red");
        cs.Width = cs.Height = 110;
        cs.Depth = 30;
        map.cursor = cur.AddComponent<LevelBallCursor>();

        // Top bar: the way home, the area's name, the options.
        var top = new SceneNode("TopBar", r) { Layer = r.Layer };
        var home = K.TileScreens.Button(top, ReturnButtonName, PopupParts.Text("Popup_Back_To_Camp", "Camp"), new Vector3(-1110, 620, 0), 290, 130, PopupParts.No, ReturnToCamp);
        map.areaTitle = K.TileScreens.Label(top, "AreaTitle", "", new Vector3(0, 560, 0), 900, 100, 64, Color.White);
        map.starPassGage = UIStarPassGageLobbyTop.Build(r, r, new Vector3(-330, 640, 0));
        K.TileScreens.Button(top, "Options", "☰", new Vector3(1160, 620, 0), 150, 130, Color.FromHex("8a6ab0"), () =>
        {
            if (PopupManager.Instance.GetCurrentPopup() is null) PopupManager.Instance.Open(E_Popup.PopupLobbyOption);
        });

        // Bottom bar: the area buttons at the edges, quick play and the level list in the middle.
        var bottom = new SceneNode("BottomBar", r) { Layer = r.Layer };
        map.btnPrevWorld = K.TileScreens.Button(r, "PrevWorld", "<", new Vector3(-1150, -20, 0), 140, 200, Color.FromHex("8a6ab0"), map.OnClickPrevWorld);
        map.btnNextWorld = K.TileScreens.Button(r, "NextWorld", ">", new Vector3(1150, -20, 0), 140, 200, Color.FromHex("8a6ab0"), map.OnClickNextWorld);
        UiButton? quick = null;
        quick = K.TileScreens.Button(bottom, "QuickPlay", PopupParts.Text("UI_Quick_Play", "Play"), new Vector3(0, -600, 0), 520, 170, PopupParts.Yes, () => map.OnClickQuickPlay(quick!.Node));
        K.TileScreens.Button(bottom, "LevelList", PopupParts.Text("UI_Level_List", "Levels"), new Vector3(520, -600, 0), 360, 150, Color.FromHex("8a6ab0"), () =>
        {
            if (PopupManager.Instance.GetCurrentPopup() is null) PopupManager.Instance.Open(E_Popup.PopupLevelList);
        });
        K.TileScreens.Button(bottom, "RankingButton", PopupParts.Text("UI_Ranking", "Ranking"), new Vector3(-520, -600, 0), 360, 150, Color.FromHex("8a6ab0"), static () => { })
            .Node.AddComponent<RankingButton>();
        var farms = FarmLobby.Build(r, map, bottom);
        LobbyTutorialManager.Bind(new LobbyTutorialTargets { root = r, map = map, topBar = top, buttonSheep = farms.sheepButton, buttonMelvar = home });
        map.uiTopMoveToInOutOfScreen = Mover(top, root);
        map.uiBottomMoveToInOutOfScreen = Mover(bottom, root);

        var cover = new SceneNode("WorldMapLoading", r) { Layer = r.Layer };
        var cv = cover.AddComponent<UiSprite>();
        cv.Sprite = Sprites.White;
        cv.Color = new Color(0.1f, 0.06f, 0.15f, 0.9f);
        cv.Width = 2700;
        cv.Height = 1520;
        cv.Depth = 25000;
        cover.AddComponent<UiCollider>();
        map.worldMapLoading = cover;
    }

    /// <summary>A bar's screen-edge mover over the lobby's own camera.</summary>
    private static MoveToInOutOfScreen Mover(SceneNode bar, UiRoot root)
    {
        var m = bar.AddComponent<MoveToInOutOfScreen>();
        m.ViewportToWorld = v => root.UiCamera?.ViewportToWorldPoint(new Vector3(v, 0)) ?? Vector3.Zero;
        return m;
    }

    /// <summary>
    /// The way home: a switch of the mini-game's own still under way is given up (its held scene load would keep the
    /// camp's from starting), the main game takes the back key again, the counters hide, the music stops and the
    /// camp loads.
    /// </summary>
    public static void ReturnToCamp()
    {
        if (SceneControlManager.HasInstance) SceneControlManager.Instance.AbandonLoad();
        K.Game.IsOpenBackButton = false;
        LobbyTutorialManager.TutorialComplete(LobbyTutorialType.TUTORIAL_GOTO_MELVAR_LEVEL);
        var bar = CoinMainUI.Instance;
        bar.SetActiveUI(false);
        bar.SetStarActiveUI(false);
        bar.SetBankActiveUI(false);
        SoundManager.Instance.RemoveBGM();
        TileWarmUp.End();
        K.Game.Instance?.Request_LoadHome(false);
        K.InLevel_UIEventHandler.hudContainerPanel?.SetActive(true);
    }
}
