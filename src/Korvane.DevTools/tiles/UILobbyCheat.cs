using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.DevTools;

namespace Zarvo.Woolstack;

/// <summary>
/// The developer buttons of the tile lobby: level progress, coins and free tickets, the farms' sheep and the pick
/// game. The developer tools put it on the lobby when the lobby is built; the "Cheats" button shows and hides the
/// column. While the column shows, Space opens the pick game.
/// </summary>
public sealed class UILobbyCheat : Component
{
    public const string PanelName = "UILobbyCheat", ShowButtonName = "UILobbyCheatShowButton";
    public const string PickGameMissing = "The pick game is not available.", SheepMissing = "The farms' sheep are not available.";
    public const int AddCoinAmount = 1000, PickGameBoxId = 3;

    /// <summary>The pick count the pick game is handed next; one more after each opening.</summary>
    public int currentPickGameCount = 4;

    /// <summary>Star counts for <see cref="ChangeUserLevel"/> (a test may fix them).</summary>
    public Func<int> RandomStars = static () => Random.Shared.Next(1, 4);

    /// <summary>The column of buttons (hidden until the show button is pressed).</summary>
    public SceneNode Column { get; private set; } = null!;

    private static PlayerDataManager Pd => PlayerDataManager.Instance;

    /// <summary>The panel on the lobby's UI root: the show button, and the column of buttons under it.</summary>
    public static UILobbyCheat Attach(SceneNode lobbyRoot)
    {
        var node = new SceneNode(PanelName, lobbyRoot) { Layer = lobbyRoot.Layer, LocalPosition = new Vector3(-1100, 440, 0) };
        // A panel of its own above the map's, so the level balls never cover the buttons.
        node.AddComponent<UiPanel>().Depth = 100;
        var cheat = node.AddComponent<UILobbyCheat>();
        global::Zarvo.Korvane.TileScreens.Button(node, ShowButtonName, "Cheats", Vector3.Zero, 300, 80, new Color(0.55f, 0.2f, 0.2f, 1f), cheat.ToggleColumn);
        cheat.Column = new SceneNode("Column", node) { Layer = lobbyRoot.Layer };
        (string caption, Action run)[] rows =
        [
            ("+1 level", cheat.AddUserLevel), ("+30 levels", cheat.AddUserLevel30), ("Level 60", cheat.SetUserLevel60),
            ("Sheep -30 s", cheat.ReduceSheepTime), ("Sheep now", cheat.SheepImmedate), ("+1000 coins", cheat.AddCoin),
            ("No coins", cheat.RemoveCoin), ("+1 free ticket", cheat.AddFreeTicket), ("Pick game", () => cheat.ShowPickGame(2)),
            ("Version code", cheat.buildVersionCode),
            ("Tile sets", TileSkinPage.OpenTileArts), ("Backgrounds", TileSkinPage.OpenBackgrounds), ("Nickname", TileSkinPage.OpenNickname),
        ];
        for (int i = 0; i < rows.Length; i++)
            global::Zarvo.Korvane.TileScreens.Button(cheat.Column, "Cheat" + i.ToString(CultureInfo.InvariantCulture), rows[i].caption,
                new Vector3(0, -86 * (i + 1), 0), 300, 76, new Color(0.2f, 0.25f, 0.4f, 0.95f), rows[i].run);
        cheat.Column.SetActive(false);
        return cheat;
    }

    public void ToggleColumn() => Column.SetActive(!Column.ActiveSelf);

    protected override void Update()
    {
        if (Column.ActiveSelf && Input.GetKeyDown(Key.Space)) ShowPickGame(2);
    }

    public void AddUserLevel() => ClearUpTo(Pd.GetMaxStage() + 1);

    public void AddUserLevel30() => ClearUpTo(Pd.GetMaxStage() + 30);

    /// <summary>Levels 1 to 59 get three stars and level 60 becomes the highest cleared (itself without stars).</summary>
    public void SetUserLevel60()
    {
        for (int level = 1; level <= 59; level++) Pd.SetClearStar(level, 3);
        SetMaxStageForCheat(60);
        RefreshStages();
    }

    /// <summary>
    /// Every level from the highest cleared one up to the given level gets one to three stars, and the given level
    /// becomes the highest cleared. A level below the highest changes nothing.
    /// </summary>
    public void ChangeUserLevel(int level)
    {
        int from = Math.Max(1, Pd.GetMaxStage());
        for (int l = from; l <= level; l++) Pd.SetClearStar(l, RandomStars());
        Pd.SetMaxStage(level);
        Pd.SaveData();
        RefreshStages();
    }

    public void ReduceSheepTime() => FarmDataManager.Instance.ReduceSheepTime();

    public void SheepImmedate() => FarmDataManager.Instance.SheepTimeReachImmedate();

    // The coin bar is told at once, so the new coins show on it.
    public void AddCoin() => Pd.GainCoin(AddCoinAmount, true, GainSource.Cheat);

    public void RemoveCoin() => Pd.UseCoin(Pd.GetCoinAmount(), UseSource.Cheat);

    public void AddFreeTicket()
    {
        Pd.AddItem(GameItemType.FREE_TICKET, 1);
        Pd.SaveData();
    }

    /// <summary>The pick game hands out picks from a star box; until it is in the game this says so and counts nothing.</summary>
    public void ShowPickGame(int boxLevel)
    {
        // The third box's pick game (a table without a third box: the current one).
        var box = StarBoxDataManager.Instance.GetSpecData(PickGameBoxId) ?? StarBoxDataManager.Instance.GetCurrentRow();
        var pick = box is null ? null : StarBoxDataManager.Instance.GetPickGame(box.id);
        if (box is null || pick is null) { DeveloperConsole.Print(PickGameMissing); return; }
        FarmLobby.RegisterPopups(PopupManager.Instance.popupList);
        var crop = box.GetConnectedFarm()?.cropsType ?? CropsType.None;
        // A cheat game pays nothing into the box's history: it runs under an id no box has.
        PopupManager.Instance.Open<PopupPickGame>(E_Popup.PopupPickGame)?.SetData(pick, crop, Math.Min(currentPickGameCount, PopupPickGame.Cards), boxLevel, 0);
        currentPickGameCount++;
    }

    /// <summary>Logs the minutes since 1 November 2021 (local time), the build's version code.</summary>
    public void buildVersionCode()
    {
        double minutes = (DateTime.Now - new DateTime(2021, 11, 1, 0, 0, 0, DateTimeKind.Local)).TotalMinutes;
        string line = "Version code: " + minutes.ToString("0.###", CultureInfo.InvariantCulture);
        EngineLog.Info(line);
        DeveloperConsole.Print(line);
    }

    private void ClearUpTo(int last)
    {
        for (int level = Pd.GetMaxStage() + 1; level <= last; level++) Pd.SetClearStar(level, 3);
        SetMaxStageForCheat(last);
        RefreshStages();
    }

    /// <summary>Raises the highest cleared level, tells the lobby's listeners and saves.</summary>
    private static void SetMaxStageForCheat(int level)
    {
        Pd.SetMaxStage(level);
        TileMessageBroker.Publish(new ChangeUserLevel(level));
        Pd.SaveData();
    }

    /// <summary>
    /// Every level ball of the area shown sets its level again, so it shows its new state, the cursor goes to the next
    /// level, and the top bar's star gauge counts the new stars (it pays a reached step on the next lobby entry).
    /// </summary>
    private static void RefreshStages()
    {
        if (!WorldMap.HasInstance) return;
        foreach (var (level, ball) in WorldMap.Instance.dicLevelBalls) ball.SetLevel(level);
        WorldMap.Instance.CheckFocusingLevelObjects();
        WorldMap.Instance.starPassGage?.Gauge.Refresh();
    }
}

/// <summary>Puts the cheat panel on each tile lobby as it is built (on the developer root, with the tools only).</summary>
public sealed class TileLobbyCheatInstaller : Component
{
    private WorldMap? seen;

    /// <summary>The panel of the lobby now up, if any.</summary>
    public UILobbyCheat? Panel { get; private set; }

    private GameManager? seenLevel;

    /// <summary>The level's clear button, while a level is up.</summary>
    public UiButton? LevelClearButton { get; private set; }

    protected override void Update()
    {
        if (GameManager.Instance is { IsDestroyed: false } gm && !ReferenceEquals(gm, seenLevel)
            && (gm.Node.GetComponentInParent<UiRoot>() ?? gm.Node.GetComponent<UiRoot>()) is { } levelRoot)
        {
            seenLevel = gm;
            LevelClearButton = AttachClearButton(levelRoot.Node, gm);
        }
        if (!WorldMap.HasInstance) return;
        var map = WorldMap.Instance;
        if (ReferenceEquals(map, seen) || map.Node.Parent is not { } root) return;
        seen = map;
        Panel = UILobbyCheat.Attach(root);
        _ = AlarmUI.Instance;
    }

    /// <summary>A developer button on the level that clears it at once (the next phase first, if there is one).</summary>
    public static UiButton AttachClearButton(SceneNode levelRoot, GameManager gm)
    {
        var node = new SceneNode("LevelCheat", levelRoot) { Layer = levelRoot.Layer, LocalPosition = new Vector3(-1100, 300, 0) };
        node.AddComponent<UiPanel>().Depth = 100;
        return global::Zarvo.Korvane.TileScreens.Button(node, "ClearCheat", "Clear", Vector3.Zero, 220, 80, new Color(0.55f, 0.2f, 0.2f, 1f), () => ClearCheat(gm));
    }

    public static void ClearCheat(GameManager gm)
    {
        if (gm.IsDestroyed || gm.core.isGameEnd) return;
        gm.core.GameClear();
    }
}
