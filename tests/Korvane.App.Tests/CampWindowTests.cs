namespace Korvane.App.Tests;

/// <summary>The camp as a player sees it: the default scene in a window, a scripted merge, and the camp kept between runs.</summary>
public sealed class CampWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private static void AssertCampShot(string shot, string output)
    {
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var colours = png.ColourCounts();
        // The drawn camp has sea, land and objects: many colours, and no single one covers most of the window.
        Assert.True(colours.Count > 500, $"only {colours.Count} colours\n{output}");
        Assert.True(colours.Values.Max() < png.Width * png.Height / 2, $"one colour covers half the window\n{output}");
    }

    [WindowFact]
    public void The_default_scene_shows_the_camp_and_a_scripted_merge_is_kept_for_the_next_run()
    {
        using var temp = new TempDir();
        var data = temp.File("data");
        var shot = temp.File("camp.png");
        var (code, output) = AppProcess.Run(Timeout, "--start-in-camp", "--frames", "300", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrors(output);
        Assert.Contains("scene 'Boot' (window)", output);
        Assert.Contains("camp ready (new, from its map)", output);
        AssertCampShot(shot, output);

        var merged = temp.File("merged.png");
        (code, output) = AppProcess.Run(Timeout, "--script", "merge-demo", "--frames", "300", "--screenshot", merged, "--data-dir", data);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrors(output);
        Assert.Contains("camp ready (restored from its save)", output);
        Assert.Contains("'merge-demo' merged three", output);
        AssertCampShot(merged, output);
        Assert.NotEqual(File.ReadAllBytes(shot), File.ReadAllBytes(merged));
    }

    [WindowFact]
    public void The_hatch_demo_takes_a_shot_at_each_listed_frame_while_the_new_creature_walks()
    {
        using var temp = new TempDir();
        var shot = temp.File("walk.png");
        var (code, output) = AppProcess.Run(Timeout, "--deterministic", "--script", "hatch-demo", "--frames", "430",
            "--screenshot", shot, "--screenshot-at", "420,390,405", "--data-dir", temp.File("data"));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrors(output);
        Assert.Contains("'hatch-demo' hatched Mossback_1", output);
        Assert.Contains("Mossback_1 starts to walk", output);
        Assert.False(File.Exists(shot));                               // the listed frames replace the single shot
        var shots = new[] { 390, 405, 420 }.Select(f => temp.File($"walk-{f}.png")).ToList();
        Assert.All(shots, s => Assert.True(File.Exists(s), s + " was not written"));
        // The creature moves between the shots, so no two are alike.
        Assert.Equal(3, shots.Select(s => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(s)))).Distinct().Count());
    }

    [WindowFact]
    public void The_sleep_demo_puts_three_creatures_to_sleep_in_a_home_and_shows_the_wake_up_popup()
    {
        using var temp = new TempDir();
        var shot = temp.File("sleep.png");
        var (code, output) = AppProcess.Run(Timeout, "--deterministic", "--script", "sleep-demo", "--frames", "560",
            "--screenshot", shot, "--screenshot-at", "500,550", "--data-dir", temp.File("data"));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrors(output);
        Assert.Contains("3 listed, 3 inside", output);
        Assert.Contains("the wake-up popup shows Mossback_1", output);
        var shots = new[] { 500, 550 }.Select(f => temp.File($"sleep-{f}.png")).ToList();
        Assert.All(shots, s => Assert.True(File.Exists(s), s + " was not written"));
        Assert.NotEqual(File.ReadAllBytes(shots[0]), File.ReadAllBytes(shots[1]));   // the popup is up in the second
    }

    /// <summary>Bright, clearly green pixels: the camp's grass (the fog forest is purple, the sea blue, the sand beige).</summary>
    private static bool IsGrass(byte[] rgba, int i) => rgba[i + 1] > 150 && rgba[i + 1] > rgba[i] + 35 && rgba[i + 1] > rgba[i + 2] + 60;

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(480, 700)]
    public void The_camp_opens_on_its_whole_clearing_in_wide_and_tall_windows(int width, int height)
    {
        using var temp = new TempDir();
        var shot = temp.File($"camp-{width}x{height}.png");
        var (code, output) = AppProcess.Run(Timeout, "--start-in-camp", "--size", $"{width}x{height}", "--frames", "200", "--screenshot", shot, "--data-dir", temp.File("data"));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        var png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        int grass = 0, edgeGrass = 0, edge = 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                bool onEdge = x < 4 || y < 4 || x >= width - 4 || y >= height - 4;
                bool g = IsGrass(png.Rgba, (y * width + x) * 4);
                if (g) grass++;
                if (onEdge) { edge++; if (g) edgeGrass++; }
            }
        // The clearing fills a good share of the window, and none of it runs off the window's edges.
        Assert.True(grass > width * height / 12, $"grass covers only {grass * 100 / (width * height)} % of the window");
        Assert.True(edgeGrass * 200 < edge, $"{edgeGrass} of {edge} edge pixels are grass: the clearing is cut off");
    }

    [Fact]
    public void A_headless_camp_comes_back_from_its_save_with_the_merge_in_it()
    {
        using var temp = new TempDir();
        // Fixed frames and a manual clock; each run quits once it has printed what it is waited for.
        var (code, output) = AppProcess.RunUntilPrinted("'merge-demo' merged three Pebble_1 into Pebble_2", Timeout,
            "--headless", "--deterministic", "--script", "merge-demo", "--data-dir", temp.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        int objects = int.Parse(System.Text.RegularExpressions.Regex.Match(output, @"camp ready \(new, from its map\), (\d+) objects").Groups[1].Value);
        // What the quit wrote is what must come back (a merge can also roll a duplicate offer, so the count is read, not assumed).
        var saves = System.Text.RegularExpressions.Regex.Matches(output, @"camp saved with (\d+) objects");
        Assert.True(saves.Count > 0, output);
        int saved = int.Parse(saves[^1].Groups[1].Value);
        Assert.InRange(saved, objects + 1, objects + 2);

        (code, output) = AppProcess.RunUntilPrinted("Korvane: camp ready", Timeout, "--headless", "--deterministic", "--data-dir", temp.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrorsAfterAHeadlessRestart(output);
        Assert.True(output.Contains($"camp ready (restored from its save), {saved} objects", StringComparison.Ordinal),
            $"expected the {saved} objects the quit saved\n{output}");
    }
}
