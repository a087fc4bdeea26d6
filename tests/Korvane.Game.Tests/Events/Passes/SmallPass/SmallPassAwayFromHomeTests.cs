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

    [Fact]
    public void In_a_level_the_new_player_pass_still_waits_for_the_home_camps_fog_area_J()
    {
        BootToCamp();
        Assert.True(SmallPassCheckManager.FogAreaJOnBoard());   // a new camp: the fog area stands
        var driver = new LevelDriver(Host);
        driver.ReturnToMap();
        driver.Enter("Level_Start_1");
        Assert.True(SmallPassCheckManager.FogAreaJOnBoard());   // the level's board has no say
        Game.CheckSmallPassConfig();
        Assert.Null(SmallPassCheckManager.Definition);
        Assert.True(string.IsNullOrEmpty(SmallPassCheckManager.SmallPassCheckNewPersonId));
    }
}
