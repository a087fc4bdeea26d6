namespace Korvane.App.Tests;

/// <summary>
/// A new player's first hour from a real first start, played by pointer with nothing given: the guide, the camp grown
/// to the tile puzzles' and the world map's creature power, the guided levels to the guide's end, and a tile level.
/// </summary>
public sealed class FirstHourTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(12);

    internal static void AssertFirstHour(int code, string output)
    {
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrors(output);
        foreach (var milestone in new[]
                 {
                     "milestone: creature power 18: the tile puzzles are offered after",
                     "milestone: creature power 50: the world map opens after",
                     "milestone: Level_Start_1 won under the guide after",
                     "milestone: Level_Chapter_1_1 won: the guide is over after",
                     "milestone: a tile level entered from the ways to play",
                 })
            Assert.Contains(milestone, output);
        Assert.Contains("the world-map button offers the tile puzzles", output);
        Assert.DoesNotContain("the road gives", output);
        Assert.Contains("Korvane: 'first-hour' the first hour in", output);
        // Nothing handed to the game that a player could not get: the chapter level too is won by play.
        Assert.Contains("Korvane: 'first-hour' ledger: empty", output);
    }

    [Fact]
    public void The_first_hour_plays_from_a_first_start_by_pointer_headless()
    {
        using var temp = new TempDir();
        var (code, output) = AppProcess.Run(Timeout, "--headless", "--script", "first-hour", "--data-dir", temp.Path);
        AssertFirstHour(code, output);
    }
}

/// <summary>
/// The same first hour in the real window, in fixed frames drawn as fast as the window can (a small window, so the
/// virtual screen's drawing keeps up). It takes minutes of real time, so CI runs it beside the other tests on a
/// virtual screen of its own.
/// </summary>
public sealed class FirstHourWindowTests
{
    /// <summary>
    /// How long the road may go without a new line before it counts as hung: on a busy machine the hour takes much
    /// more real time than on a quiet one, but each guide step, task and merge prints as it comes.
    /// </summary>
    private static readonly TimeSpan Stall = TimeSpan.FromMinutes(5);

    [WindowFact]
    public void The_first_hour_plays_from_a_first_start_by_pointer_in_the_window()
    {
        using var temp = new TempDir();
        var (code, output) = AppProcess.RunWhileProgressing(Stall, "--deterministic", "--size", "640x360", "--script", "first-hour", "--data-dir", temp.Path);
        FirstHourTests.AssertFirstHour(code, output);
    }
}
