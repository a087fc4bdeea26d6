namespace Korvane.App.Tests;

/// <summary>The first chapter's road in the real window: the world map and a start level as a player first sees them.</summary>
public sealed class FirstChapterWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    /// <summary>Pixels in a screen rectangle (top-left origin) whose colour passes the test.</summary>
    private static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<int, int, int, bool> colour)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (colour(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2])) n++;
            }
        return n;
    }

    private static bool Orange(int r, int g, int b) => r > 200 && g is > 90 and < 170 && b < 90;
    private static bool Red(int r, int g, int b) => r > 170 && g < 80 && b < 80;

    [WindowFact]
    public void The_world_map_has_no_board_tool_and_the_start_level_shows_no_clock_running_out()
    {
        using var temp = new TempDir();
        var shot = temp.File("road.png");
        // One shot on the world map, one when the level has played four seconds under its HUD: long past the moment a
        // clock with no time would have run out.
        var (code, output) = AppProcess.RunUntil("world-map,in-level+240", 12000, Timeout, "--script", "level-start", "--screenshot", shot,
            "--deterministic", "--data-dir", temp.File("data"));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrors(output);
        Assert.Contains("in Level_Start_1", output);

        // The clean tab (an orange button on the left) belongs to boards only.
        var map = PngImage.Load(temp.File("road-world-map.png"));
        Assert.True(Count(map, 50, 390, 140, 480, Orange) < 200, "the orange clean tab shows on the world map");

        // The start level is untimed: no clock and no red time-up banner at the top of the board.
        var level = PngImage.Load(temp.File("road-in-level+240.png"));
        Assert.True(Count(level, 480, 160, 800, 230, Red) < 500, "a red time-up banner shows over the start level");
    }
}
