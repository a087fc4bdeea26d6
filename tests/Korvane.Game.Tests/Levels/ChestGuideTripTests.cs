/*
 * Plays the victory-chest guide in the booted game and checks which chests buttons carry a finger
 * at each stage. Each test boots to the world map, which leaves the guide at StepNone, and only
 * then sets the step it wants. FingersUp reads the buttons, while Tap presses a node on the shared
 * host and lets frames pass. The tests reach Step20A in three ways: opening the guided chest
 * early, collecting it once unlocked, or entering a level with no chest left.
 */
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// The first level's victory-chest guide played by pointer: the finger the take-home menu's close puts on the level's
/// chests button, and the one the world map puts on its own, both go once the chest is opened on the map, and the
/// next level shows none.
/// </summary>
public sealed class ChestGuideTripTests : FirstChapterTripBase
{
    private static GuideManager Guide => GuideManager.Instance;

    public ChestGuideTripTests()
    {
        Component_Vitr_VictoryChestsEntryButton.ResetForTests();
        Component_Kesh_SeasonPassHUD.OpenByItself = false;
    }

    /// <summary>
    /// The season pass switch is static and would stay off for later tests, so it goes back to true
    /// before the base class tears the trip down.
    /// </summary>
    public override void Dispose()
    {
        Component_Vitr_VictoryChestsEntryButton.ResetForTests();
        Component_Kesh_SeasonPassHUD.OpenByItself = true;
        base.Dispose();
    }

    /// <summary>
    /// Looks under each living chests button for an active finger node and names the button's kind.
    /// A button without that node counts the same as one whose finger is inactive, so an empty list
    /// means no finger is up.
    /// </summary>
    private static List<string> FingersUp()
    {
        var buttons = new List<Component_Vitr_VictoryChestsEntryButton>();
        Component_Vitr_VictoryChestsEntryButton.AllAlive(buttons);
        var up = new List<string>();
        foreach (var b in buttons)
            if (b.Node.Find(GuideView.ChestFingerName) is { ActiveSelf: true }) up.Add(b.IsWorldMapButton ? "world map" : "level");
        return up;
    }

    /// <summary>
    /// A null or hidden node fails here with its name in the message instead of inside TapOn; the
    /// 30 frames give the tap time to take effect.
    /// </summary>
    private void Tap(SceneNode? n, string what)
    {
        Assert.True(n is { ActiveInHierarchy: true }, what + " is shown");
        Host.TapOn(n!);
        Host.Step(30);
    }

    [Fact]
    public void The_chest_fingers_go_from_the_level_and_the_map_when_the_guided_chest_is_opened_on_the_map()
    {
        var driver = BootToMap();
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 30, true);
        // Set after the boot, because BootToMap overwrites the step with StepNone; the win below
        // must carry it on to Step20.
        Guide.CurrentGuideStep = GuideStep.Step19A;
        driver.Enter("Level_Start_1");
        driver.WinWithStars(1);
        Host.Step(60);
        Assert.Equal(GuideStep.Step20, Guide.CurrentGuideStep);
        Assert.True(VictoryChestManager.chestsInventory[0].IsNotEmpty(), "the win's chest is in the first slot");
        Assert.Contains("world map", FingersUp());

        // The room from the map's button, the chest started, opened now for nothing.
        Tap(Component_Vitr_VictoryChestsEntryButton.GetChestEntryButton()?.Node, "the map's chests button");
        Host.StepUntil(() => Component_Vitr_ModalVictoryChestRoom.Showing is { IsVisible: true }, 120, "the chest room");
        Host.Step(2);
        var item = Component_Vitr_ModalVictoryChestRoom.Showing!.chestItems[0];
        Tap(item.buttonStartUnlocking, "the start button");
        Tap(item.buttonBuy, "the open-now button");
        Host.StepUntil(() => Scenes.FindFirst<Component_Vitr_ModalVictoryChest_PurchaseConfirmationItem>() is { IsVisible: true }, 120, "the confirmation");
        Host.Step(2);
        Tap(Scenes.FindFirst<Component_Vitr_ModalVictoryChest_PurchaseConfirmationItem>()!.buttonBuy, "the confirmation's open-now button");
        Host.Step(60);
        Assert.Equal(GuideStep.Step20A, Guide.CurrentGuideStep);
        Assert.Empty(FingersUp());

        // Entering another level at Step20A shows that the finished step brings no finger back.
        driver.Enter("Level_Start_2");
        Host.StepSeconds(2);
        Assert.Empty(FingersUp());
    }

    [Fact]
    public void A_chest_guide_with_no_chest_left_ends_its_step_and_points_at_nothing()
    {
        var driver = BootToMap();
        Assert.True(VictoryChestManager.IsAllChestEmpty());
        Guide.CurrentGuideStep = GuideStep.Step20;
        driver.Enter("Level_Start_2");
        Host.StepSeconds(2);
        Assert.Equal(GuideStep.Step20A, Guide.CurrentGuideStep);
        Assert.Empty(FingersUp());
    }

    [Fact]
    public void A_guided_chest_that_finished_unlocking_ends_the_step_when_it_is_collected()
    {
        BootToMap();
        VictoryChestManager.AddNewChestToInventory("TimedChest_Short_T1");
        VictoryChestManager.StartUnlocking(0);
        // Goes one second past the definition's unlock time, so the chest is collected without the
        // open-now purchase.
        Host.Clock.Advance(VictoryChestManager.chestsInventory[0].TimeToUnlockFromDefinition() + TimeSpan.FromSeconds(1));
        Guide.CurrentGuideStep = GuideStep.Step20;
        Guide.DoGuideStep(GuideStep.Step20, true);      // as the map does when it shows at this step
        Host.Step(10);
        Assert.Contains("world map", FingersUp());

        Tap(Component_Vitr_VictoryChestsEntryButton.GetChestEntryButton()?.Node, "the map's chests button");
        Host.StepUntil(() => Component_Vitr_ModalVictoryChestRoom.Showing is { IsVisible: true }, 120, "the chest room");
        Host.Step(3);
        Tap(Component_Vitr_ModalVictoryChestRoom.Showing!.chestItems[0].buttonCollect, "the collect button");
        Assert.True(VictoryChestManager.IsAllChestEmpty());
        Assert.Equal(GuideStep.Step20A, Guide.CurrentGuideStep);
        Assert.Empty(FingersUp());
    }
}
