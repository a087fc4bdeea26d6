namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// The healed-land goal of the last start level: its count is the land alive on the board, read when the level
/// starts playing and after every heal, never a tally carried in from another place.
/// </summary>
public sealed class HealedLandGoalTests : FirstChapterTripBase
{
    [Fact]
    public void The_healed_land_goal_reads_the_living_land_from_entry_and_its_target_is_every_cell_a_player_can_heal()
    {
        var driver = BootToMap();
        // Another place first: whatever it counted must not reach the next level's goal.
        driver.Enter("Level_Start_1");
        driver.ReturnToMap();
        var level = driver.Enter("Level_Start_4");
        var board = level.Board!;
        var goal = Assert.Single(level.Data.ActiveStarGoals, g => g.GoalType == GameActionTypeID.HaveHealedLand);

        // 129 ground cells, 30 of them dead: 99 alive at entry.
        Assert.Equal((99, 30), (board.LivingCells.Count, board.DeadCells.Count));
        Assert.Equal(board.LivingCells.Count, goal.TimesDoneSoFar);
        Assert.False(goal.Complete);

        // The target is all the land but the immune cells, which only the win heals.
        int immune = board.DeadCells.Count(c => c.DeathComponent is { IsImmune: true });
        Assert.Equal(4, immune);
        Assert.Equal(board.AllCells.Count - immune, goal.TimesToComplete);

        var cell = board.DeadCells.First(c => c.DeathComponent is { IsImmune: false });
        Assert.True(cell.TryInstantHeal());
        Host.StepUntil(() => !cell.Dead, 120, "the cell alive");
        Assert.Equal(board.LivingCells.Count, goal.TimesDoneSoFar);
        Assert.Equal(100, goal.TimesDoneSoFar);
    }
}
