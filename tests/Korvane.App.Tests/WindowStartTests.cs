using System.Runtime.CompilerServices;
using System.Diagnostics;

namespace Korvane.App.Tests;

/// <summary>A window that cannot start, or whose X server goes away while it starts, ends the game with one line and exit code 1.</summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class WindowStartTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_display_that_is_not_there_exits_1_with_one_line()
    {
        using var temp = new TempDir();
        using var app = AppProcess.StartWith(new Dictionary<string, string> { ["DISPLAY"] = ":319", ["WAYLAND_DISPLAY"] = "" }, "--scene", "Demo", "--frames", "30", "--data-dir", temp.Path);
        int code = app.WaitForExit(Timeout);
        Assert.True(code == 1, $"exit code {code}\n{app.Output}");
        Assert.Contains("Korvane: Cannot open a window: the X display ':319' cannot be opened", app.Output);
    }

    /// <summary>
    /// A windowed copy refused for its data folder stops while its window system check, begun on its own thread as it
    /// starts, may still be running: it waits for the check and ends with the refusal alone, never a crash.
    /// </summary>
    [WindowFact]
    public void A_refused_window_copy_ends_cleanly_while_its_window_check_runs_ahead()
    {
        using var temp = new TempDir();
        using var first = AppProcess.Start("--headless", "--frames", "100000000", "--data-dir", temp.Path);
        Assert.True(first.WaitForOutput("Korvane: scene", Timeout), $"the first copy did not start\n{first.Output}");
        try
        {
            for (int round = 0; round < 3; round++)
            {
                var (code, output) = AppProcess.Run(Timeout, "--scene", "Demo", "--frames", "30", "--data-dir", temp.Path);
                Assert.True(code == 3, $"exit code {code}\n{output}");
                Assert.Contains("already running", output);
                Assert.DoesNotContain("could not be started", output);
            }
        }
        finally { first.Kill(); }
    }

    /// <summary>
    /// A driver that cannot make an OpenGL 3.3 window (Mesa told to offer 2.1 only): the window library's refusal, in
    /// its own words, as the one line, and exit code 1, never a crash's signal.
    /// </summary>
    [WindowFact]
    public void A_driver_without_opengl_3_3_exits_1_with_the_window_systems_words()
    {
        using var temp = new TempDir();
        using var app = AppProcess.StartWith(new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" }, "--scene", "Demo", "--frames", "30", "--data-dir", temp.Path);
        int code = app.WaitForExit(Timeout);
        Assert.True(code == 1, $"exit code {code}\n{app.Output}");
        var lines = app.Output.Split('\n').Where(l => l.StartsWith("Korvane: Cannot open a window", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, app.Output);
        Assert.Contains("Korvane: Cannot open a window: the window system failed (GLX: ", lines[0]);
        Assert.EndsWith("). Use --headless to run without one.", lines[0].TrimEnd());
    }

    /// <summary>Stops a private X server at moments spread over the window's start: each run must end with exit code 1, never a crash.</summary>
    [XvfbFact]
    public void The_x_server_going_away_during_the_start_never_crashes_the_game()
    {
        var failures = new List<string>();
        foreach (int delayMs in new[] { 100, 200, 300, 350, 400, 450, 500, 600, 700, 800, 1000, 1300 })
        {
            int display = FreeDisplay();
            using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{display} -screen 0 1280x720x24 -nolisten tcp")
            { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
            try
            {
                if (!WaitFor(() => File.Exists($"/tmp/.X11-unix/X{display}"), TimeSpan.FromSeconds(10))) { failures.Add($"Xvfb :{display} did not start"); continue; }
                using var temp = new TempDir();
                using var app = AppProcess.StartWith(new Dictionary<string, string> { ["DISPLAY"] = $":{display}", ["WAYLAND_DISPLAY"] = "" },
                    "--scene", "Demo", "--frames", "100000", "--data-dir", temp.Path);
                Thread.Sleep(delayMs);
                xvfb.Kill();
                int code = app.WaitForExit(Timeout);
                // The end's line, not the start's progress (the scene and the states it reached).
                var lines = app.Output.Split('\n').Where(l => l.StartsWith("Korvane: ", StringComparison.Ordinal) && !l.Contains("scene 'Demo'") && !l.StartsWith("Korvane: READY ", StringComparison.Ordinal)).ToList();
                // Killed before the game's own handler is in place, the X library ends the process itself with its
                // one line ("X connection to :N broken"): still exit code 1 and one clear message, never a crash.
                bool xlibLine = lines.Count == 0 && app.Output.Contains("X connection to", StringComparison.Ordinal);
                if (code != 1 || (lines.Count != 1 && !xlibLine)) failures.Add($"after {delayMs} ms: exit code {code}\n{app.Output}");
            }
            finally
            {
                if (!xvfb.HasExited) xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n---\n", failures));
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout) { if (condition()) return true; Thread.Sleep(20); }
        return false;
    }

    private static int FreeDisplay()
    {
        for (int n = 300 + Random.Shared.Next(200); ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
    }
}

/// <summary>A test that starts its own Xvfb; skipped, with the reason, where Xvfb is missing (outside CI).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute([CallerMemberName] string test = "")
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) return;
        bool found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, "Xvfb")));
        if (!found) WindowFactAttribute.SkipWithReason(this, test, "Xvfb is not installed (tools/setup.sh installs it): this test starts and stops its own X server.");
    }
}

/// <summary>What a routine start prints: the game's progress, nothing that reads like a fault.</summary>
public sealed class QuietStartTests
{
    [Fact]
    public void A_fresh_camp_with_a_merge_and_saves_prints_no_warning()
    {
        using var temp = new TempDir();
        var (code, output) = AppProcess.RunUntilPrinted("merged three", TimeSpan.FromSeconds(90), "--headless", "--script", "merge-demo", "--data-dir", temp.Path);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Contains("camp saved (quit)", output);
        foreach (var alarming in new[] { "[Warning]", "[Error]", "Is this a new user", "No cloud save manager", "allows one per node" })
            Assert.False(output.Contains(alarming, StringComparison.Ordinal), $"'{alarming}' in\n{output}");
        // An offline start says once that no server is set, in English like every other line.
        Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", output);
    }
}
