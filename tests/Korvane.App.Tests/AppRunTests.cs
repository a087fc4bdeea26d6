namespace Korvane.App.Tests;

/// <summary>The App as a player or a CI job starts it.</summary>
public sealed class AppRunTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private const string AudioWarning = "No audio device could be opened";

    /// <summary>
    /// The demo scene is whole on its first frame (nothing in it loads later), so a fixed count of frames cannot
    /// outrun it: this is the test of the fixed-frame shots, the last frame's and the listed ones.
    /// </summary>
    [WindowFact]
    public void Window_run_writes_a_screenshot_of_the_demo_scene()
    {
        using var temp = new TempDir();
        var shot = temp.File("out.png");
        var (code, output) = AppProcess.Run(Timeout, "--scene", "Demo", "--frames", "120", "--screenshot", shot, "--data-dir", temp.File("data"));
        var (listedCode, listedOutput) = AppProcess.Run(Timeout, "--scene", "Demo", "--frames", "60", "--screenshot", temp.File("at.png"),
            "--screenshot-at", "60,20,40", "--data-dir", temp.File("data"));
        Assert.True(listedCode == 0, $"exit code {listedCode}\n{listedOutput}");
        Assert.False(File.Exists(temp.File("at.png")));                    // the listed frames replace the single shot
        var listed = new[] { 20, 40, 60 }.Select(f => temp.File($"at-{f}.png")).ToList();
        Assert.All(listed, s => Assert.True(File.Exists(s), s + " was not written"));
        // The motes bob between the shots, so no two are alike.
        Assert.Equal(3, listed.Select(s => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(s)))).Distinct().Count());

        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.DoesNotContain("[Error]", output);
        // Without a sound card the run says so once and goes on.
        int warnings = output.Split(AudioWarning).Length - 1;
        Assert.True(warnings <= 1, $"the audio warning appeared {warnings} times\n{output}");

        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var colours = png.ColourCounts();
        Assert.True(colours.Count >= 3, $"only {colours.Count} colours: {string.Join(", ", colours.Keys)}");
        // The corner shows the camera's background; the ground plate fills the middle band; tiles and motes lie on it.
        Assert.Equal("1b2233", png.HexAt(4, 4));
        Assert.Equal("2f5d50", png.HexAt(140, 360));
        Assert.Contains("fff3c4", colours.Keys);
        Assert.True(new[] { "7fc97f", "f0c05a", "e07a5f", "81b1d6", "b39ddb" }.All(colours.ContainsKey),
            $"tile colours missing among {string.Join(", ", colours.Keys)}");
    }

    [Fact]
    public void Headless_run_of_600_frames_ends_cleanly()
    {
        using var temp = new TempDir();
        var (code, output) = AppProcess.Run(Timeout, "--headless", "--scene", "Demo", "--frames", "600", "--data-dir", temp.Path);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.Contains("scene 'Demo' (headless)", output);
    }

    [Theory]
    [InlineData("camp ready (new, from its map)")]
    [InlineData("level Level_Start_1 ready (new, from its map)", "--start-in-level")]
    [InlineData("camp ready (new, from its map)", "--start-in-camp")]
    [InlineData("camp ready (new, from its map)", "--script", "merge-demo")]
    public void A_new_player_lands_in_the_guided_camp_unless_started_elsewhere(string landing, params string[] extra)
    {
        using var temp = new TempDir();
        using var app = AppProcess.Start(["--headless", "--frames", "100000000", "--data-dir", temp.Path, .. extra]);
        Assert.True(app.WaitForOutput(" ready (", Timeout), $"nothing became ready\n{app.Output}");
        if (extra.Length == 0) app.WaitForOutput("Korvane: the opening guide stands at", Timeout);
        app.Kill();
        Assert.Contains("Korvane: " + landing, app.Output);
        // The game's own start is the opening guide's first step; every other start is past the guide.
        Assert.Equal(extra.Length == 0, app.Output.Contains("Korvane: the opening guide stands at Step1.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused()
    {
        using var temp = new TempDir();
        using var first = AppProcess.Start("--headless", "--frames", "100000000", "--data-dir", temp.Path);
        Assert.True(first.WaitForOutput("Korvane: scene", TimeSpan.FromSeconds(60)), $"the first copy did not start\n{first.Output}");

        var (code, output) = AppProcess.Run(Timeout, "--headless", "--frames", "1", "--data-dir", temp.Path);

        Assert.True(code == 3, $"exit code {code}\n{output}");
        Assert.Contains("already running", output);
        Assert.False(first.HasExited, "the first copy must keep running");
        first.Kill();

        // Once the first copy is gone the folder is free again.
        var (again, againOutput) = AppProcess.Run(Timeout, "--headless", "--frames", "1", "--data-dir", temp.Path);
        Assert.True(again == 0, $"exit code {again}\n{againOutput}");
    }

    [Fact]
    public void A_state_that_never_comes_by_the_frame_cap_is_named_and_ends_the_run_with_5()
    {
        using var temp = new TempDir();
        // A camp with no script never merges: the run waits for the camp, which comes, and for a merge, which does not.
        // Deterministic, so the camp's bundles are read within their frames and a busy machine cannot push it past the cap.
        var (code, output) = AppProcess.Run(Timeout, "--headless", "--deterministic", "--start-in-camp", "--until", "camp-ready,merged", "--frames", "400", "--data-dir", temp.Path);

        Assert.True(code == 5, $"exit code {code}\n{output}");
        Assert.Matches(@"READY camp-ready \(frame \d+\)", output);
        Assert.Contains("never reached 'merged' by frame 400 (the --frames cap)", output);
        Assert.DoesNotContain("never reached 'camp-ready'", output);
        Assert.Contains("camp saved (quit)", output);                   // the cap still quits the normal way
    }

    [Fact]
    public void A_run_until_its_states_quits_a_few_frames_after_the_last()
    {
        using var temp = new TempDir();
        var (code, output) = AppProcess.Run(Timeout, "--headless", "--deterministic", "--script", "merge-demo", "--until", "camp-ready,merged", "--data-dir", temp.Path);

        Assert.True(code == 0, $"exit code {code}\n{output}");
        AppOutput.AssertNoErrors(output);
        // Marked in the order they came, each once, and the quit right after the last.
        int camp = output.IndexOf("READY camp-ready", StringComparison.Ordinal), merged = output.IndexOf("READY merged", StringComparison.Ordinal);
        Assert.True(camp >= 0 && merged > camp, output);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(output, "READY camp-ready"));
        Assert.Contains("camp saved (quit)", output[merged..]);
    }

    [Theory]
    [InlineData("--until")]
    [InlineData("--until", "no-such-state")]
    [InlineData("--until", "camp-ready+x")]
    [InlineData("--until", "camp-ready+")]
    [InlineData("--until", "camp-ready,camp-ready")]
    [InlineData("--until", "camp-ready", "--screenshot-at", "10")]
    [InlineData("--bogus")]
    [InlineData("--start-in-camp", "--start-in-level")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "0x720")]
    [InlineData("--seed", "x")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--headless", "--frames", "1", "--scene", "NoSuchScene")]
    [InlineData("--script", "no-such-script")]
    [InlineData("--headless", "--script", "census")]
    [InlineData("--scene", "PopupGallery", "--script", "census")]
    [InlineData("--lang", "Klingon")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--screenshot", "no-such-folder/shot.png")]
    [InlineData("--screenshot-at", "10,x")]
    [InlineData("--headless", "--screenshot-at", "10")]
    public void Bad_command_lines_exit_with_2_and_say_why(params string[] args)
    {
        using var temp = new TempDir();
        // Relative names are taken from the temporary folder, so a wrong screenshot name would land there.
        var (code, output) = AppProcess.RunIn(temp.Path, Timeout, [.. args, "--data-dir", temp.File("data")]);

        Assert.True(code == 2, $"exit code {code}\n{output}");
        Assert.Contains("Korvane:", output);
        // Refused before anything starts: no window, no scene, nothing written.
        Assert.DoesNotContain("scene '", output);
        Assert.DoesNotContain(Directory.GetFileSystemEntries(temp.Path), e => Path.GetFileName(e) != "data");
    }

    [Fact]
    public void A_known_language_is_taken_in_any_case_and_a_png_in_an_existing_folder_is_accepted()
    {
        using var temp = new TempDir();
        var (code, output) = AppProcess.RunIn(temp.Path, Timeout, "--headless", "--frames", "1", "--lang", "german", "--data-dir", temp.File("data"));
        Assert.True(code == 0, $"exit code {code}\n{output}");
        // Parsing alone: a headless run refuses a screenshot for its own reason, not for the name.
        (code, output) = AppProcess.RunIn(temp.Path, Timeout, "--headless", "--screenshot", "shot.PNG", "--data-dir", temp.File("data"));
        Assert.True(code == 2, $"exit code {code}\n{output}");
        Assert.Contains("needs a window", output);
    }

    [Theory]
    [InlineData("tr")]
    [InlineData("pt-BR")]
    public void A_language_may_be_named_by_its_code(string code)
    {
        using var temp = new TempDir();
        var (exit, output) = AppProcess.RunIn(temp.Path, Timeout, "--headless", "--frames", "1", "--lang", code, "--data-dir", temp.File("data"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
    }

    [Theory]
    [InlineData("--lang", "Klingon", "English, German")]
    [InlineData("--scene", "NoSuchScene", "Boot, Demo")]
    [InlineData("--screenshot", "shot.jpg", ".png")]
    [InlineData("--screenshot", "no-such-folder/shot.png", "no-such-folder")]
    public void Refusals_name_what_would_be_accepted(string option, string value, string named)
    {
        using var temp = new TempDir();
        var (code, output) = AppProcess.RunIn(temp.Path, Timeout, option, value, "--data-dir", temp.File("data"));
        Assert.True(code == 2, $"exit code {code}\n{output}");
        Assert.Contains(named, output);
    }
}
