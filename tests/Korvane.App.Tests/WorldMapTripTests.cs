namespace Korvane.App.Tests;

/// <summary>To the world map and home again with the mouse, in the real window.</summary>
/// <remarks>
/// Alone on the display: another test's window opening takes the focus, and a press under way when the window loses
/// the focus is cancelled (as it should be), so the script's click on the world-map button was lost and the trip
/// never set out.
/// </remarks>
[Collection(AloneOnTheDisplay.Name)]
public sealed class WorldMapTripTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [WindowFact]
    public void The_camp_goes_to_the_world_map_and_back_with_the_mouse_and_a_restart_finds_it_as_it_was()
    {
        using var temp = new TempDir();
        var data = temp.File("data");
        var (code, output) = AppProcess.RunUntil("home-again", 12000, Timeout, "--script", "world-map-trip", "--data-dir", data);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrors(output);
        Assert.Contains("camp saved (switch)", output);
        Assert.Contains("on the world map", output);
        var home = System.Text.RegularExpressions.Regex.Match(output, @"home again, (\d+) objects");
        Assert.True(home.Success, output);

        (code, output) = AppProcess.RunUntil("camp-ready", 6000, Timeout, "--data-dir", data);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains($"camp ready (restored from its save), {home.Groups[1].Value} objects", output);
    }
}
