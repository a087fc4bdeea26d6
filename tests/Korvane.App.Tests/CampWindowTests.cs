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
        var (code, output) = AppProcess.Run(Timeout, "--frames", "300", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.Contains("scene 'Camp' (window)", output);
        Assert.Contains("camp ready (new, from its map)", output);
        AssertCampShot(shot, output);

        var merged = temp.File("merged.png");
        (code, output) = AppProcess.Run(Timeout, "--script", "merge-demo", "--frames", "300", "--screenshot", merged, "--data-dir", data);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.Contains("camp ready (restored from its save)", output);
        Assert.Contains("'merge-demo' merged three", output);
        AssertCampShot(merged, output);
        Assert.NotEqual(File.ReadAllBytes(shot), File.ReadAllBytes(merged));
    }

    [Fact]
    public void A_headless_camp_comes_back_from_its_save_with_the_merge_in_it()
    {
        using var temp = new TempDir();
        var (code, output) = AppProcess.Run(Timeout, "--headless", "--script", "merge-demo", "--frames", "300", "--data-dir", temp.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("'merge-demo' merged three Pebble_1 into Pebble_2", output);
        int objects = int.Parse(System.Text.RegularExpressions.Regex.Match(output, @"camp ready \(new, from its map\), (\d+) objects").Groups[1].Value);

        (code, output) = AppProcess.Run(Timeout, "--headless", "--frames", "30", "--data-dir", temp.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.Contains($"camp ready (restored from its save), {objects + 1} objects", output);
    }
}
