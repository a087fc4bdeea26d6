namespace Korvane.App.Tests;

/// <summary>
/// A newcomer's first start played by what is in view, with nothing given: the camp's creature power must come in
/// time by its own content, and each milestone is printed with its game time.
/// </summary>
public sealed class PlainPlayerTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(12);

    [Fact]
    public void A_plain_player_reaches_the_world_map_in_time_headless()
    {
        using var temp = new TempDir();
        var (code, output) = AppProcess.Run(Timeout, "--headless", "--script", "plain-player", "--data-dir", temp.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrors(output);
        foreach (var milestone in new[] { "the guided steps done", "creature power 18", "creature power 50", "the world map opened", "Level_Start_1 won" })
            Assert.Contains($"'plain-player' milestone: {milestone} at ", output);
        Assert.DoesNotContain("the road gives", output);
    }
}
