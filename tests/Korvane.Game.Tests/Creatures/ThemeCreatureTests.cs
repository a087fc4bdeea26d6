using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The away level's theme creature: made when a fresh level is built, kept through zone clears.</summary>
public sealed class ThemeCreatureTests : CreatureTest
{
    private const string Theme = "Mossback_1";

    private static int LivingOf(string kind) => Monster.Monsters.Count(m => !m.IsDestroyed && !m.Selling && m.KindName == kind);

    /// <summary>A creature joins the roster once its swoop has landed.</summary>
    private static void Land(HeadlessHost host)
    {
        for (int i = 0; i < 240; i++) host.Step();
    }

    /// <summary>The away board built again, now that the creature table is loaded, from the same map.</summary>
    private global::Zarvo.Korvane.Board Rebuild(HeadlessHost host, Action<LevelData> row)
    {
        row(LevelDataManager.LevelData["Level_Away"]);
        foreach (var m in Monster.Monsters.ToList()) m.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        SceneNode.Destroy(Board.Node);
        host.Step();
        var board = NewBoard();
        board.LoadNewBoard(new Level("Level_Away"), MapData.Load("Levels/Level_Home"));
        Land(host);
        return board;
    }

    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]  // a backtrack chapter brings its creatures zone by zone
    [InlineData(false, true, 0)]  // an event level has no theme creature
    public void A_fresh_away_level_gets_its_theme_creature_once(bool backTrack, bool eventLevel, int expected)
    {
        using var host = StartCamp(home: false);
        Rebuild(host, r => { r.LocationReward1 = Theme; r.IsNewBackTrack = backTrack; r.EventType = eventLevel ? EventTypeID.Type1_ResourceCollection : EventTypeID.NONE; });
        Assert.Equal(expected, LivingOf(Theme));
    }

    [Fact]
    public void The_camp_and_a_row_without_theme_get_no_creature()
    {
        using var host = StartCamp(home: false);
        Rebuild(host, r => r.LocationReward1 = "");
        Assert.Equal(0, Monster.Monsters.Count(m => !m.IsDestroyed));
    }

    [Fact]
    public void After_a_clear_the_theme_creature_comes_back_only_when_no_creature_is_left()
    {
        using var host = StartCamp(home: false);
        Board.m_ownerLevel = new Level("Level_Away");
        LevelDataManager.LevelData["Level_Away"].LocationReward1 = Theme;
        var hooks = new SellingZoneHooks();
        var other = Creature(0, 0, "Tinkerpaw_1");

        hooks.CheckAndKeepThemeMonsterExist(Board);
        Land(host);
        Assert.Equal(0, LivingOf(Theme));

        other.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        host.Step();
        hooks.CheckAndKeepThemeMonsterExist(Board);
        Land(host);
        Assert.Equal(1, LivingOf(Theme));
    }
}
