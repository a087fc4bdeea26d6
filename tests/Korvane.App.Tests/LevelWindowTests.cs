namespace Korvane.App.Tests;

/// <summary>An away level entered through the world map with the mouse, in the real window.</summary>
public sealed class LevelWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [WindowFact]
    public void The_start_level_is_entered_from_the_camp_through_the_world_map_and_shown_in_the_window()
    {
        using var temp = new TempDir();
        var shot = temp.File("level.png");
        var (code, output) = AppProcess.RunUntil("in-level", 12000, Timeout, "--script", "level-start", "--screenshot", shot, "--data-dir", temp.File("data"));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrors(output);
        Assert.Matches(@"in Level_Start_1 \(frame \d+\): \d+ objects, [1-9]\d* dead cells", output);
        Assert.Contains("level Level_Start_1 saved (quit)", output);
        // The board is drawn: the grass of its living land fills much of the window, the sea the rest.
        var image = PngImage.Load(shot);
        var colours = image.ColourCounts();
        Assert.True(colours.Count > 50, "a flat screen: " + colours.Count + " colours");
    }
}
