using Korvane.Engine;
using Zarvo.Korvane.Tests.Levels;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>
/// The info bar of a level, played with the pointer: it describes the object tapped, closes when that object is
/// sold through its own sell button, and never follows the player out of the level onto the map or into the camp.
/// </summary>
public sealed class InfoBarLifetimeTests : BootTest
{
    private static Component_ObjectInfoBar? Bar => Component_ObjectInfoBar.Instance;
    private static bool BarShown => Bar is { IsShown: true };

    private static DrawnObject First(string kind) => DrawnObject.GetSaveList().First(o => o.KindName == kind && !o.IsDestroyed);

    [Fact]
    public void The_bar_closes_on_a_sale_and_with_its_level_and_stays_closed_on_the_map_and_in_the_camp()
    {
        BootToCamp();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        driver.Enter("Level_Start_2");
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;

        // A pebble tapped: the bar names it; its sell button and the confirmation sell it, and the bar goes with it.
        var pebble = First("Pebble_2");
        PlannedPointer.Tap(Host, pebble);
        Assert.True(BarShown, "a tapped pebble opens the bar");
        Assert.Same(pebble, Bar!.ActiveInfoObject);
        Host.TapOn(Bar.Button_Sell!.Node);
        Host.StepUntil(() => Scenes.FindFirst<Component_Vitr_ModalDialog2ButtonPlain>() is not null, 120, "the sale's confirmation");
        var confirm = Scenes.FindFirst<Component_Vitr_ModalDialog2ButtonPlain>();
        Assert.True(confirm is not null, "the sale asks to be confirmed");
        Host.TapOn(confirm!.Node.Find("Window/GreenButton")!);
        Host.StepSeconds(1);
        Assert.True(pebble.IsDestroyed || pebble.MatchState is MatchStateID.Dying or MatchStateID.Death, "the pebble was sold");
        Assert.False(BarShown, "the bar still shows the sold " + Bar.ObjectName?.Text);
        Assert.Null(Bar.ActiveInfoObject);

        // The Rockpile tapped: the bar names it, and leaving the level to the map takes the bar away with it.
        var rocks = First("Rockpile");
        PlannedPointer.Tap(Host, rocks);
        Assert.True(BarShown, "the tapped Rockpile opens the bar");
        Assert.Same(rocks, Bar.ActiveInfoObject);
        driver.ReturnToMap();
        Host.Step(5);
        Assert.False(BarShown, "the Rockpile's bar followed the player onto the world map");

        Game.Instance!.Request_LoadHome(false);
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { IsAHomeArea: true } && Game.Instance.Transition is not { IsShown: true },
            1200, "the camp");
        Host.Step(5);
        Assert.False(BarShown, "the Rockpile's bar followed the player into the camp");
        Assert.Null(Bar.ActiveInfoObject);
    }
}
