using System.Runtime.CompilerServices;
using System.Diagnostics;

namespace Korvane.App.Tests;

/// <summary>
/// Input as a window system delivers it from a script or a quick hand: a key tap and a click whose press and release
/// arrive together, between two frames. Driven with xdotool on the test's display, with no other window open: the
/// scripted key and click go to whatever window has the focus and lies on top.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class InputWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private static string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
        return output.Trim();
    }

    /// <summary>The game's window, focused, once it has drawn for a moment.</summary>
    private static string FocusedWindow(AppProcess app)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(30))
        {
            var id = Xdo("search", "--pid", app.Pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Korvane$").Split('\n')[0].Trim();
            if (id.Length > 0 && id.All(char.IsDigit))
            {
                Xdo("windowraise", id);
                Xdo("windowfocus", id);
                // Keys go to the focused window: wait until the window system says it is this one.
                var focusing = Stopwatch.StartNew();
                while (Xdo("getwindowfocus") != id && focusing.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
                return id;
            }
            if (app.HasExited) break;
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException("the game's window did not show up\n" + app.Output);
    }

    [XdotoolFact]
    public void A_key_tap_inside_one_frame_is_a_key_press()
    {
        using var temp = new TempDir();
        // The run ends once the gallery's status line greets the name sent from its field.
        using var app = AppProcess.Start("--scene", "UiGallery", "--until", "name-entered", "--frames", "36000", "--data-dir", temp.File("data"));
        Assert.True(app.WaitForOutput("scene 'UiGallery'", Timeout), app.Output);
        var window = FocusedWindow(app);

        Xdo("mousemove", "--window", window, "230", "530", "click", "1");   // the name field
        Thread.Sleep(300);
        // Each key pressed and released with no pause between: a letter for the field, then Return sends it.
        Xdo("key", "k");
        Thread.Sleep(200);
        Xdo("key", "Return");

        int code = app.WaitForExit(Timeout);
        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        Assert.Contains("READY name-entered", app.Output);
    }

    [XdotoolFact]
    public void A_click_inside_one_frame_presses_a_button()
    {
        using var temp = new TempDir();
        var shot = temp.File("clicked.png");
        // The shot is taken once the status line has changed, however long the click took to arrive; the frame cap is
        // only there to end a run whose click never lands.
        using var app = AppProcess.Start("--scene", "UiGallery", "--until", "play-clicked", "--frames", "36000", "--screenshot", shot, "--data-dir", temp.File("data"));
        Assert.True(app.WaitForOutput("scene 'UiGallery'", Timeout), app.Output);
        var window = FocusedWindow(app);

        Xdo("mousemove", "--window", window, "117", "193", "click", "1");   // the Play button

        int code = app.WaitForExit(Timeout);
        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        // The status line at the bottom said "Tap, drag and type: events show here." across the middle of the window;
        // after the click it reads "Play clicked (1)", a shorter line that leaves its left part bare.
        var png = PngImage.Load(shot);
        int inkLeft = 0, inkAll = 0;
        for (int y = 680; y < 712; y++)
            for (int x = 440; x < 840; x++)
                if (png.HexAt(x, y) != "2f4858") { inkAll++; if (x < 540) inkLeft++; }
        Assert.True(inkAll > 50, "the status line is empty");
        Assert.True(inkLeft == 0, $"the status line still shows its first text ({inkLeft} pixels of ink on its left)");
    }
}

/// <summary>Tests of this collection run after all others, one at a time, with nothing else running.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneOnTheDisplay
{
    public const string Name = "Alone on the display";
}

/// <summary>A window test that also needs xdotool; skipped, with the reason, where either is missing (outside CI).</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute([CallerMemberName] string test = "")
    {
        bool underCi = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (underCi) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            WindowFactAttribute.SkipWithReason(this, test, "No X display (DISPLAY is empty): run the tests under xvfb-run -a -s \"-screen 0 1280x720x24\" to include the window tests.");
        else if (!OnPath("xdotool"))
            WindowFactAttribute.SkipWithReason(this, test, "xdotool is not installed (tools/setup.sh installs it): the scripted key and click tests need it.");
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));
}
