using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// A victory chest played the way a player plays it: won in a level, started from the entry button's room, waited
/// out on the clock, collected away from home and found in the camp; another opened now for the price shown; the
/// slots kept over a restart; and a ready chest collected at home dropping onto the board in an orb that is saved.
/// </summary>
public sealed class VictoryChestTripTests : FirstChapterTripBase
{
    private const string Level = "Level_Start_2";

    private readonly List<string> promptsAsked = new();

    public VictoryChestTripTests()
    {
        ResetChests();
        // The permission prompt the unpacking asks for is the shell's; here it is only counted, so it covers no button.
        VictoryChestRoomHooks.AskForNotificationPermission = (header, _, _, _, key) => promptsAsked.Add(key);
        // The clock runs into the next season's teaser while the chests unlock; its intro would open by itself at
        // home over the room (or not, when an earlier test in this process already showed it).
        Component_Kesh_SeasonPassHUD.OpenByItself = false;
    }

    public override void Dispose()
    {
        ResetChests();
        VictoryChestRoomHooks.ResetForTests();
        Component_Kesh_SeasonPassHUD.OpenByItself = true;
        base.Dispose();
    }

    private static void ResetChests()
    {
        Component_Vitr_VictoryChestsEntryButton.ResetForTests();
        VxAds.ResetForTests();
    }

    private static VictoryChestVO Slot(int i) => VictoryChestManager.chestsInventory[i];

    private Component_Vitr_ModalVictoryChestRoom OpenRoom()
    {
        var button = Component_Vitr_VictoryChestsEntryButton.GetChestEntryButton();
        Assert.NotNull(button);
        Host.TapOn(button!.Node);
        Host.StepUntil(() => Component_Vitr_ModalVictoryChestRoom.Showing is { IsVisible: true }, 120,
            "the chest room (showing: " + Zarvo.Korvane.UI.PopupManager.Instance?.CurrentlyShowingPopup?.Node.Name + ")");
        Host.Step(2);
        return Component_Vitr_ModalVictoryChestRoom.Showing!;
    }

    private void Tap(SceneNode? n, string what)
    {
        Assert.True(n is { ActiveInHierarchy: true }, what + " is shown");
        Host.TapOn(n!);
        Host.Step(2);
    }

    [Fact]
    public void A_chest_won_in_a_level_unlocks_on_the_clock_comes_home_paid_and_the_slots_survive_a_restart()
    {
        var driver = BootToMap();
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 30, true);

        // The win's take-home menu puts the level's chest straight into the first slot.
        driver.Enter(Level);
        driver.WinWithStars(1);
        string won = Slot(0).m_chestBlueprintName;
        Assert.StartsWith("TimedChest_", won, StringComparison.Ordinal);
        Assert.Equal(VictoryChestState.Locked, Slot(0).GetState());

        // The world map's entry button opens the room; the slot starts unlocking for its full time.
        var room = OpenRoom();
        var item = room.chestItems[0];
        Assert.Equal(Component_Vitr_VictoryChestRoom_ChestItem.VictoryChestStateID.StartUnlock, item.state);
        Tap(item.buttonStartUnlocking, "the start button");
        Assert.Equal(VictoryChestState.Unlocking, Slot(0).GetState());
        var wait = Slot(0).TimeToUnlockFromDefinition();
        Assert.Equal(VictoryChestManager.FormatTimeSpanWithUnits(wait), item.labelProgressBar!.Text);

        // The clock runs the wait out: the item notices, shows collect, and the chest goes into the bring-home record.
        Host.Clock.Advance(wait);
        Host.Step(3);
        Assert.Equal(Component_Vitr_VictoryChestRoom_ChestItem.VictoryChestStateID.Ready, item.state);
        Tap(item.buttonCollect, "the collect button");
        Assert.Equal(VictoryChestState.Empty, Slot(0).GetState());
        var home = VxSaveLoad.LoadBringHomeData()!;
        var brought = Assert.Single(home.m_drawnObjectsData!, o => o.m_blueprintName == won);
        Assert.True(brought.m_onTapCostPaid);

        // Another chest, opened now for the price the confirmation shows: charged once.
        VictoryChestManager.AddNewChestToInventory("TimedChest_Long_T1");
        Host.Step(2);
        Tap(item.buttonStartUnlocking, "the start button of the second chest");
        Host.Clock.Advance(TimeSpan.FromMinutes(30));
        Host.Step(2);
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 500, true);
        Tap(item.buttonBuy, "the open-now button");
        Host.StepUntil(() => Scenes.FindFirst<Component_Vitr_ModalVictoryChest_PurchaseConfirmationItem>() is { IsVisible: true }, 120, "the confirmation");
        var confirm = Scenes.FindFirst<Component_Vitr_ModalVictoryChest_PurchaseConfirmationItem>()!;
        Host.Step(2);
        int price = int.Parse(confirm.labelGemCost!.Text, System.Globalization.CultureInfo.InvariantCulture);
        // Half an hour into the gold chest's twelve: its 60 gems times the 690 of 720 minutes still to go, cut to a whole gem.
        Assert.Equal(57, price);
        Tap(confirm.buttonBuy, "the confirmation's buy button");
        Host.Step(5);
        Assert.Equal(500 - price, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Assert.True(VictoryChestManager.IsAllChestEmpty());
        Assert.Contains(VxSaveLoad.LoadBringHomeData()!.m_drawnObjectsData!, o => o.m_blueprintName == "TimedChest_Long_T1" && o.m_onTapCostPaid);

        // A chest unlocking when the game stops is there after the restart with its stamp.
        VictoryChestManager.AddNewChestToInventory("TimedChest_Medium_T2");
        VictoryChestManager.StartUnlocking(0);
        var stamp = Slot(0).m_timeUnlockStarted;
        Host.RequestQuit();
        Host.Step(3);
        BootToMap(restart: true);
        Assert.Equal("TimedChest_Medium_T2", Slot(0).m_chestBlueprintName);
        Assert.Equal(stamp, Slot(0).m_timeUnlockStarted);
        Assert.Equal(VictoryChestState.Unlocking, Slot(0).GetState());
        // The gems charged were saved with the chest taken out of its slot.
        Assert.Equal(500 - price, Currencies.GetCurrencyAmount(CurrencyID.Premium));

        // At the next camp visit the chests brought home are on the board, already paid for.
        Game.Instance!.Request_LoadHome(false);
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null && Game.CurrentLevel is { IsAHomeArea: true, LoadComplete: true }, 900, "home");
        Host.StepSeconds(3);
        var paid = DrawnObject.GetAllDrawnObjects().OfType<LootOrb>().Where(o => !o.IsDestroyed)
            .SelectMany(o => o.CustomLootBundle.InstanceLoot).Where(r => r.m_onTapCostPaid).Select(r => r.m_blueprintName).ToList();
        Assert.Contains(won, paid);
        Assert.Contains("TimedChest_Long_T1", paid);

        // At home a ready chest drops onto the board in an orb, and the camp is saved with it before the slot empties.
        // (The restarted host's clock starts over, so the wait left is what is waited.)
        Host.Clock.Advance(Slot(0).TimeToUnlockInTimeSpan() + TimeSpan.FromSeconds(1));
        room = OpenRoom();
        Host.Step(3);
        int savesBefore = CampSession.Current!.SavesWritten;
        Tap(room.chestItems[0].buttonCollect, "the collect button at home");
        Assert.Equal(VictoryChestState.Empty, Slot(0).GetState());
        Assert.True(CampSession.Current.SavesWritten > savesBefore, "the camp was saved with the chest's orb");
        Assert.Contains(DrawnObject.GetAllDrawnObjects().OfType<LootOrb>(), orb => !orb.IsDestroyed
            && orb.CustomLootBundle.InstanceLoot.Any(r => r.m_blueprintName == "TimedChest_Medium_T2" && r.m_onTapCostPaid));
    }
}
