/*
 * Calls the tile game's developer options directly, or by button name through the options sheet,
 * and checks the player's stars, coins, items and cleared levels; a last test covers the prototype
 * farm. The constructor installs a fresh PlayerDataManager as the shared instance, with a popup
 * recorder and a save counter plugged in. The options act on that instance, so the tests read
 * their results from pdm. Levels fills the level table only where a test needs one.
 */
using R3;
using Zarvo.Woolstack;

namespace Zarvo.Woolstack.Tests;

/// <summary>The tile game's developer options over a small level table and a player of the test's own.</summary>
public sealed class TileDevOptionsTests : IDisposable
{
    private const string Board = "1|-1|1|1|1:0:0:0,1:2:0:0,1:4:0:0";

    /// <summary>
    /// Records the type of each popup asked for and never runs closeAction, so a reward that is
    /// counted in a test was granted without waiting for the popup to close.
    /// </summary>
    private sealed class Popups : ITilePopups
    {
        public readonly List<TilePopupType> Opened = new();
        public void Open(TilePopupType type, IReadOnlyList<RewardData>? rewards, Action? closeAction) => Opened.Add(type);
    }

    private readonly Popups popups = new();
    private readonly PlayerDataManager pdm;
    private int saves;

    /// <summary>
    /// The level table and options are cleared before the player is built, so a test that does not
    /// call Levels really has no levels.
    /// </summary>
    public TileDevOptionsTests()
    {
        MapDataManager.Clear();
        OptionDataManager.InitOption(null);
        pdm = new PlayerDataManager(new UserData()) { Popups = popups, RequestMainSave = () => saves++, Log = _ => { } };
        PlayerDataManager.SetInstance(pdm);
    }

    public void Dispose()
    {
        PlayerDataManager.SetInstance(null);
        MapDataManager.Clear();
        OptionDataManager.InitOption(null);
    }

    /// <summary>
    /// Makes levels 1 to n with id equal to gid and the same board, since only their number matters
    /// to the tests.
    /// </summary>
    private static void Levels(int n) =>
        MapDataManager.InitMapDataList(Enumerable.Range(1, n).Select(g => (MapPacketData?)new MapPacketData { id = g, gid = g, rewardCoin = 10, maps = Board }).ToList());

    [Theory]
    [InlineData(true, 2)]   // a box in play takes the test star twice
    [InlineData(false, 1)]
    public void The_test_star_goes_to_the_total_and_the_purse(bool boxInPlay, int purse)
    {
        var boxes = new StarBoxDataManager { Report = _ => { } };
        // The box covers levels 1 to 10, which includes a new player; with empty tables no box is
        // in play. The total rises by 1 in both cases, while the purse rises by 2 with the box and
        // by 1 without.
        boxes.Init(boxInPlay ? new[] { new SpecStarBox { id = 1, farmID = 1, startLevel = 1, endLevel = 10, upgradNeedStarAmount = "0,5", opened = 1 } } : Array.Empty<SpecStarBox>(), Array.Empty<SpecPickGame>());
        StarBoxDataManager.SetInstance(boxes);
        try
        {
            ChangeUserStarMessage? told = null;
            int starEvents = 0;
            // Subscribed before the star is added, because the message is only caught by a
            // listener already in place.
            using var sub = TileMessageBroker.Receive<ChangeUserStarMessage>().Subscribe(m => told = m);
            pdm.AddEvent(PlayerDataManager.EventType.Star_Change, () => starEvents++);
            TileDevOptions.Current.AddTestStarAmount();
            // The star counters on screen are told at once.
            Assert.Equal(1, starEvents);
            Assert.Equal(1, pdm.userData.commonData.star);
            Assert.Equal(purse, pdm.userData.commonData.starBoxStar);
            Assert.Equal(new ChangeUserStarMessage(1, 1), told);
        }
        finally { StarBoxDataManager.SetInstance(null); }
    }

    [Fact]
    public void StageAllClear_gives_three_stars_everywhere_once_and_sets_the_last_level_cleared()
    {
        Levels(5);
        // Level 2 already has one star when the total is read, so clearing five levels adds 5 * 3
        // - 1 = 14 and not 15: stars already earned are not paid twice.
        pdm.SetClearStar(2, 1);
        int before = pdm.userData.commonData.star;

        TileDevOptions.Current.StageAllClear();

        Assert.Equal(before + 5 * 3 - 1, pdm.userData.commonData.star);
        Assert.Equal(5, pdm.GetMaxStage());
        Assert.True(saves > 0);

        int stars = pdm.userData.commonData.star;
        TileDevOptions.Current.StageAllClear();                 // three stars everywhere already: nothing gained
        Assert.Equal(stars, pdm.userData.commonData.star);
    }

    [Fact]
    public void StageAllClear_without_levels_changes_nothing()
    {
        // With an empty level table there is no last level to clear, so both the stars and the
        // highest stage stay at 0.
        TileDevOptions.Current.StageAllClear();

        Assert.Equal(0, pdm.userData.commonData.star);
        Assert.Equal(0, pdm.GetMaxStage());
    }

    [Theory]
    [InlineData("AddItem_Undo_100", GameItemType.UNDO)]
    [InlineData("AddItem_Hint_100", GameItemType.HINT)]
    [InlineData("AddItem_Shuffle_100", GameItemType.SHUFFLE)]
    public void The_item_buttons_grant_a_hundred_through_the_reward_popup(string button, GameItemType item)
    {
        int before = pdm.GetItemCount(item);

        // Pressing by name goes through the options sheet, so this also checks that a button with
        // exactly this name exists. Press returns true when it found one.
        Assert.True(new global::Zarvo.Korvane.DevTools.OptionsSheet(TileDevOptions.Current).Press(button));

        Assert.Equal(before + 100, pdm.GetItemCount(item));
        Assert.Equal([TilePopupType.PopupRewardGet], popups.Opened);
    }

    [Fact]
    public void GainCoin10000_adds_ten_thousand_coins()
    {
        int before = pdm.GetCoinAmount();
        TileDevOptions.Current.GainCoin10000();
        Assert.Equal(before + 10000, pdm.GetCoinAmount());
    }

    [Fact]
    public void The_prototype_farm_opens_at_its_level_and_pays_on_each_harvest_while_open()
    {
        var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        try
        {
            var root = global::Korvane.Engine.UiRoot.Create("Proto");
            // One level short of needLevel 4, so the farm is built closed and the first harvest
            // message must pay nothing.
            pdm.SetMaxStage(3);
            var farm = FarmOnStage.Build(root.Node, System.Numerics.Vector3.Zero, new FarmOnStageData { farmName = "Sunny", cropName = "carrot", rewardCoin = 25, needLevel = 4 });
            host.Step();
            Assert.Equal("FarmName: Sunny \nCrop: carrot\nReward Coin: 25\nOpen or not: False", farm.txtDescription.Text);
            int coins = pdm.GetCoinAmount();
            TileMessageBroker.Publish(new SheepStartMessage());
            Assert.Equal(coins, pdm.GetCoinAmount());
            // The stored stage is raised before the message goes out, so a listener that looks at
            // the player's data on ChangeUserLevel finds the new value.
            pdm.SetMaxStage(4);
            TileMessageBroker.Publish(new ChangeUserLevel(4));
            Assert.True(farm.isOpen);
            Assert.EndsWith("Open or not: True", farm.txtDescription.Text);
            TileMessageBroker.Publish(new SheepStartMessage());
            TileMessageBroker.Publish(new SheepStartMessage());
            // Two harvest messages at 25 coins each give 50, measured from the balance before the
            // farm opened.
            Assert.Equal(coins + 50, pdm.GetCoinAmount());
        }
        finally { host.Dispose(); }
    }
}
