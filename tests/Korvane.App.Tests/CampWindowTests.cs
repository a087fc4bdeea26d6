namespace Korvane.App.Tests;

/// <summary>The camp as a player sees it: the default scene in a window, a scripted merge, and the camp kept between runs.</summary>
public sealed class CampWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Frames a run may take to reach what it waits for before it fails: far more than a quiet machine needs.</summary>
    private const int FrameCap = 6000;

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
        var (code, output) = AppProcess.RunUntil("camp-ready", FrameCap, Timeout, "--start-in-camp", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrors(output);
        Assert.Contains("scene 'Boot' (window)", output);
        Assert.Contains("camp ready (new, from its map)", output);
        AssertCampShot(shot, output);

        var merged = temp.File("merged.png");
        (code, output) = AppProcess.RunUntil("merged", FrameCap, Timeout, "--script", "merge-demo", "--screenshot", merged, "--data-dir", data);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrors(output);
        Assert.Contains("camp ready (restored from its save)", output);
        Assert.Contains("'merge-demo' merged three", output);
        AssertCampShot(merged, output);
        Assert.NotEqual(File.ReadAllBytes(shot), File.ReadAllBytes(merged));
    }

    [WindowFact]
    public void The_hatch_demo_takes_a_shot_at_each_awaited_moment_while_the_new_creature_walks()
    {
        using var temp = new TempDir();
        var shot = temp.File("walk.png");
        var (code, output) = AppProcess.RunUntil("hatch-walking+5,hatch-walking+20,hatch-walking+35", FrameCap, Timeout, "--deterministic",
            "--script", "hatch-demo", "--screenshot", shot, "--data-dir", temp.File("data"));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrors(output);
        Assert.Contains("'hatch-demo' hatched Mossback_1", output);
        Assert.Contains("Mossback_1 starts to walk", output);
        Assert.False(File.Exists(shot));                               // several states: each shot is named after its own
        var shots = new[] { 5, 20, 35 }.Select(d => temp.File($"walk-hatch-walking+{d}.png")).ToList();
        Assert.All(shots, s => Assert.True(File.Exists(s), s + " was not written"));
        // The creature moves between the shots, so no two are alike.
        Assert.Equal(3, shots.Select(s => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(s)))).Distinct().Count());
    }

    [WindowFact]
    public void The_sleep_demo_puts_three_creatures_to_sleep_in_a_home_and_shows_the_wake_up_popup()
    {
        using var temp = new TempDir();
        var shot = temp.File("sleep.png");
        var (code, output) = AppProcess.RunUntil("sleepers-inside,wake-up-popup", FrameCap, Timeout, "--deterministic", "--script", "sleep-demo",
            "--screenshot", shot, "--data-dir", temp.File("data"));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrors(output);
        Assert.Contains("3 listed, 3 inside", output);
        Assert.Contains("the wake-up popup shows Mossback_1", output);
        var shots = new[] { "sleepers-inside", "wake-up-popup" }.Select(s => temp.File($"sleep-{s}.png")).ToList();
        Assert.All(shots, s => Assert.True(File.Exists(s), s + " was not written"));
        // The popup's cream card fills the middle of the second shot only.
        int Cream(string file)
        {
            var png = PngImage.Load(file);
            int n = 0;
            for (int y = 260; y < 460; y++)
                for (int x = 440; x < 840; x++)
                {
                    int i = (y * png.Width + x) * 4;
                    if (png.Rgba[i] > 240 && png.Rgba[i + 1] > 225 && png.Rgba[i + 2] is > 195 and < 250) n++;
                }
            return n;
        }
        int before = Cream(shots[0]), popup = Cream(shots[1]);
        Assert.True(before < 8000 && popup > 40000, $"cream pixels in the middle: {before} before the popup, {popup} with it");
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
        var (code, output) = AppProcess.RunUntil("camp-ready", FrameCap, Timeout, "--start-in-camp", "--size", $"{width}x{height}", "--screenshot", shot, "--data-dir", temp.File("data"));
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
        // The merge leaves one object more, and the starter pack's gold chest lands a moment after a camp past the guide is ready.
        var saves = System.Text.RegularExpressions.Regex.Matches(output, @"camp saved with (\d+) objects");
        Assert.True(saves.Count > 0, output);
        int saved = int.Parse(saves[^1].Groups[1].Value);
        Assert.InRange(saved, objects + 2, objects + 3);

        (code, output) = AppProcess.RunUntilPrinted("Korvane: camp ready", Timeout, "--headless", "--deterministic", "--data-dir", temp.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrorsAfterAHeadlessRestart(output);
        Assert.True(output.Contains($"camp ready (restored from its save), {saved} objects", StringComparison.Ordinal),
            $"expected the {saved} objects the quit saved\n{output}");
    }
}
