using Zarvo.Korvane.Tests.Levels;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Events.Passes.SmallPass;

/// <summary>A new player's small pass away from home: it keeps waiting for the home camp's fog area J.</summary>
public sealed class SmallPassAwayFromHomeTests : BootTest
{
    public SmallPassAwayFromHomeTests() => SmallPassCheckManager.ResetSeamsForTests();

    public override void Dispose()
    {
        SmallPassCheckManager.ResetSeamsForTests();
        base.Dispose();
    }

    [Theory]
    [InlineData("a level")]
    [InlineData("the tile game")]
    public void Away_from_the_camps_board_the_new_player_pass_still_waits_for_the_camps_fog_area_J(string where)
    {
        var game = BootToCamp();
        Assert.True(SmallPassCheckManager.FogAreaJOnBoard());   // a new camp: the fog area stands
        if (where == "a level")
        {
            var driver = new LevelDriver(Host);
            driver.ReturnToMap();
            driver.Enter("Level_Start_1");
        }
        else
        {
            game.EnterWoolstack();
            // Its first entry lands in a tile level, the camp's board gone.
            Host.StepUntil(() => global::Zarvo.Woolstack.GameManager.Instance is { raycaster: true } && !global::Zarvo.Woolstack.SceneControlManager.Instance.IsLoading, 3000, "a tile level");
        }
        Assert.True(SmallPassCheckManager.FogAreaJOnBoard());   // the board in view has no say
        Game.CheckSmallPassConfig();
        Assert.Null(SmallPassCheckManager.Definition);
        Assert.True(string.IsNullOrEmpty(SmallPassCheckManager.SmallPassCheckNewPersonId));
    }
}
