/*
 * Exercises small mini-game parts: skin and background lookups, the coin-gathering effect, the
 * screen-edge mover and the farm screen. The lookup tests only load table rows, while the tests
 * that need nodes call Start first and then advance time themselves by stepping the headless host.
 * xUnit builds a new instance for each test case and disposes it afterwards. That matters because
 * the singletons and data managers used here are static: a test writes into them, and Dispose puts
 * them back so that nothing reaches the next test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Woolstack.Tests;

/// <summary>The data lookups, the coin-gathering effect, the screen-edge mover and the farm screen.</summary>
public sealed class TileSmallPiecesTests : IDisposable
{
    private HeadlessHost? host;

    /// <summary>
    /// Stops the host first, if the test started one, and then clears the static state. A singleton
    /// instance left set would be found by the next test although its host is gone.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        MonoSingleton<PopupManager>._instance = null;
        MonoSingleton<ObjectGenerator>._instance = null;
        MonoSingleton<SoundManager>._instance = null;
        MonoSingleton<StaticTasklet>._instance = null;
        MonoSingleton<TaskletHelper>._instance = null;
        // Puts back the version lookup that one test replaces with a constant; it takes the player
        // data's version and falls back to the application's when that is null.
        SkinDataManager.AppVersion = static () => PlayerDataManager.AppVersion() ?? Application.Version;
        SpecDataManager.LoadSpecData(new SpecData(), null);
        PlayerDataManager.SetInstance(null);
        FarmDataManager.SetInstance(null);
    }

    /// <summary>
    /// Loads an empty scene, runs one frame and returns a root to hang test nodes on. The host goes
    /// into the field, so a test may write host! only after this call, and Dispose can stop it.
    /// </summary>
    private UiRoot Start()
    {
        host = HeadlessHost.Start();
        Scenes.Register("TilePieces", _ => { });
        Scenes.LoadScene("TilePieces");
        host.Step();
        return UiRoot.Create("Pieces");
    }

    private static SpecSkin Skin(int id, string source, string version) => new() { id = id, sourceName = source, updatedVersion = version };

    /// <summary>
    /// Versions compare part by part as numbers: app 1.2.0 is below row 1.3 because 2 is less than
    /// 3 in the second part, so the row stays hidden. An empty row version sets no lower limit.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", true)]   // a missing part counts 0
    [InlineData("1.2.0", "1.2", true)]
    [InlineData("1.2.0", "1.3", false)]
    [InlineData("1.2.0", "", true)]
    [InlineData("2.0.0", "1.9.9", true)]
    public void A_row_shows_from_its_version_on(string app, string row, bool shown) =>
        Assert.Equal(shown, SkinDataManager.IsShown(Skin(1, "x", row), app));

    [Fact]
    public void The_first_row_of_an_id_wins_and_later_versions_stay_out()
    {
        // Pins the app version, so that row 3 with 1.3.0 is too new while row 2 with 1.2.0 is just
        // reached.
        SkinDataManager.AppVersion = static () => "1.2";
        SpecDataManager.LoadSpecData(new SpecData
        {
            specTileArt = { Skin(1, "tileart_1", "1.0.0"), Skin(1, "tileart_2", "1.0.0"), Skin(2, "tileart_3", "1.2.0"), Skin(3, "tileart_4", "1.3.0") },
            specBackground = { Skin(7, "background_1", ""), Skin(7, "background_2", "") },
        }, null);
        // Four rows leave two: the second row with id 1 is dropped as a repeat and id 3 by its
        // version. The lookup by id follows the same rules, so id 3 gives null although its row is
        // in the table.
        Assert.Equal([1, 2], GameDataManager.GetTileArtsList().Select(t => t.spec.id));
        Assert.Equal("tileart_1", GameDataManager.GetTileArtData(1)!.spec.sourceName);
        Assert.Null(GameDataManager.GetTileArtData(3));
        Assert.Single(GameDataManager.GetBackgroundList());
        Assert.Equal("background_1", GameDataManager.GetBackgroundData(7)!.spec.sourceName);
        Assert.Null(GameDataManager.GetBackgroundData(8));
    }

    [Fact]
    public async Task Gathered_coins_arrive_one_by_one_go_back_and_the_effect_answers_its_value()
    {
        var root = Start();
        var fx = new SceneNode("Spend", root.Node).AddComponent<CoinSpendCoinTweenEffect>();
        var target = new SceneNode("Target", root.Node) { LocalPosition = new Vector3(500, 0, 0) };
        var coins = Enumerable.Range(0, 3).Select(i => new SceneNode("Coin" + i, fx.Node) { LocalPosition = new Vector3(0, i * 50, 0) }).ToList();
        fx.SetUp(coins, target);
        int sounds = 0;
        fx.PlaySound = _ => sounds++;
        // World positions noted before the effect runs; the coins must be back at exactly these
        // points once it ends.
        var starts = coins.Select(c => c.Position).ToList();

        Assert.True(fx.ValidTarget(target) == false); // active under a parent: busy
        var task = fx.Play(true);
        // The three stages are told apart by time. After 0.2 s the three coins have sounded; after
        // 0.35 s the node is off and the coins are back, yet the task is still pending; after 0.65
        // s it has completed. A caller awaiting the task therefore goes on later than the moment
        // the effect disappears.
        host!.StepSeconds(0.2);
        Assert.False(task.IsCompleted);
        Assert.Equal(3, sounds);
        host.StepSeconds(0.15);
        Assert.False(fx.Node.ActiveSelf);
        Assert.Equal(starts, coins.Select(c => c.Position));
        Assert.Equal(0, fx._currentTweenComplete);
        Assert.False(task.IsCompleted);
        host.StepSeconds(0.3);
        Assert.True(task.IsCompleted);
        Assert.True(await task);
        Assert.True(fx.ValidTarget(target));
        Assert.False(fx.ValidTarget(null));

        using var cts = new CancellationTokenSource();
        var cancelled = fx.Play(false, cts.Token);
        cts.Cancel();
        // Cancelling completes the task without another host step, and awaiting it gives false
        // instead of throwing.
        Assert.True(cancelled.IsCompleted);
        Assert.False(await cancelled);
    }

    [Fact]
    public void A_panel_goes_off_the_top_and_comes_back_to_where_it_stood()
    {
        var root = Start();
        var mover = new SceneNode("Panel", root.Node) { LocalPosition = new Vector3(0, 200, 0) }.AddComponent<MoveToInOutOfScreen>();
        // Replaces the camera with a plain scale, so the screen spans 0 to 1000 in world units.
        // The expected 1100 is then a tenth of a screen above the top edge, and -500 half a screen
        // below the bottom edge.
        mover.ViewportToWorld = static v => new Vector3(v.X * 1000, v.Y * 1000, 0);
        host!.Step();
        var home = mover.Node.Position;
        mover.MoveOut(MoveToInOutOfScreen.Direction.TOP, 0);
        // A time of 0 does not mean an instant move: the panel is still moving after 0.6 s and has
        // arrived by 0.8 s. The later calls pass 0.5 and 0.3 and are done within 0.6 s and 0.4 s.
        host.StepSeconds(0.6);
        Assert.True(mover.IsMoving);
        host.StepSeconds(0.2);
        Assert.Equal(1100, mover.Node.Position.Y, 1);
        mover.MoveOut(MoveToInOutOfScreen.Direction.BOTTOM, 0.5f);
        host.StepSeconds(0.6);
        Assert.Equal(-500, mover.Node.Position.Y, 1);
        mover.MoveIn(0.3f);
        host.StepSeconds(0.4);
        Assert.Equal(home, mover.Node.Position);
    }

    [Fact]
    public void The_farm_screen_shows_each_farm_with_its_fields_and_a_harvest_there_pays_nothing()
    {
        var root = Start();
        var pd = new PlayerDataManager(new UserData()) { Log = _ => { } };
        // Stage 12 lies past the unlock levels 2 and 4 of the first farm but short of 15, so the
        // first area shows open fields and the second a closed one with its crop hidden.
        pd.SetMaxStage(12);
        PlayerDataManager.SetInstance(pd);
        var farms = new FarmDataManager { Report = _ => { } };
        farms.Init([
            new SpecFarm { id = 1, farmName = "Sunny", cropsType = CropsType.Carrot, cropName = "carrot", startLevel = 1, endLevel = 4, fieldCount = 2, fieldIds = "1,2", fieldUnlockLevel = "2,4", rewardCoin = 50 },
            new SpecFarm { id = 2, farmName = "Hollow", cropsType = CropsType.Corn, cropName = "corn", startLevel = 5, endLevel = 20, fieldCount = 1, fieldIds = "3", fieldUnlockLevel = "15", rewardCoin = 80 },
        ]);
        FarmDataManager.SetInstance(farms);
        var area = UIFarmArea.Build(root.Node, Vector3.Zero, 1200);
        area.SetData(farms.specFarms[0]);
        Assert.Equal("Sunny", area.txtTitle.Text);
        Assert.Equal([1, 2], area.fields.Select(f => f.fieldID));
        Assert.All(area.fields, f => Assert.True(f.isOpen));
        var closed = UIFarmArea.Build(root.Node, Vector3.Zero, 1200);
        closed.SetData(farms.specFarms[1]);
        Assert.False(closed.fields.Single().isOpen);
        Assert.False(closed.cropSprites.Single().Node.ActiveSelf);
        host!.Step();

        int coins = pd.GetCoinAmount();
        // The message is published while both areas exist. Coins and growth must stay as they
        // were, and the fields of this screen must not have joined the manager's own field list.
        TileMessageBroker.Publish(new SheepStartMessage());
        Assert.Equal(coins, pd.GetCoinAmount());
        Assert.All(area.fields, f => Assert.Equal(0, f.growLevel));
        Assert.Empty(FarmManager.Instance.uiFarmFieldList);

        var list = UIFarmAreaList.Build(root.Node, new Vector2(800, 600), Vector3.Zero);
        var logged = new List<string>();
        list.Log = logged.Add;
        // Only a height that differs from the last one is logged: 640, 640 and 960 give two
        // entries, not three.
        list.SetContentHeight(640);
        list.SetContentHeight(640);
        list.SetContentHeight(960);
        Assert.Equal(["Change", "Change"], logged);
    }
}
