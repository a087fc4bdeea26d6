using System.Diagnostics;

namespace Korvane.App.Tests;

/// <summary>The developer tools: loaded only with --dev (or in a Debug build), and the console working in the window.</summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class DevToolsAppTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly Dictionary<string, string> ListAssemblies = new() { ["KORVANE_LIST_ASSEMBLIES"] = "1" };

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_assembly_is_loaded_only_when_asked_for(bool dev)
    {
        using var temp = new TempDir();
        string[] args = ["--headless", "--scene", "Demo", "--frames", "30", "--data-dir", temp.Path, .. dev ? new[] { "--dev" } : []];
        using var app = AppProcess.StartWith(ListAssemblies, args);
        int code = app.WaitForExit(Timeout);

        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        var loaded = app.Output.Split('\n').Single(l => l.StartsWith("Korvane: assemblies loaded: ", StringComparison.Ordinal));
        bool expected = dev || DebugBuild;
        Assert.True(expected == loaded.Contains("Korvane.DevTools", StringComparison.Ordinal), loaded);
        Assert.Equal(expected, app.Output.Contains("developer tools installed", StringComparison.Ordinal));
        Assert.Contains("Korvane.Game", loaded);
    }

    private static string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
        return output.Trim();
    }

    private static void Focus(AppProcess app)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(30) && !app.HasExited)
        {
            var id = Xdo("search", "--pid", app.Pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Korvane$").Split('\n')[0].Trim();
            if (id.Length > 0 && id.All(char.IsDigit))
            {
                Xdo("windowraise", id);
                Xdo("windowfocus", id);
                var focusing = Stopwatch.StartNew();
                while (Xdo("getwindowfocus") != id && focusing.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
                return;
            }
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException("the game's window did not show up\n" + app.Output);
    }

    [XdotoolFact]
    public void With_dev_back_quote_opens_the_console_which_lists_its_commands_and_survives_a_throwing_one()
    {
        using var temp = new TempDir();
        using var app = AppProcess.Start("--dev", "--start-in-camp", "--data-dir", temp.Path);
        Assert.True(app.WaitForOutput("camp ready", Timeout), app.Output);
        Focus(app);

        Xdo("key", "grave");
        Assert.True(app.WaitForOutput("Korvane: console opened", TimeSpan.FromSeconds(20)), app.Output);
        Xdo("type", "--delay", "40", "Help");
        Xdo("key", "Return");
        Assert.True(app.WaitForOutput("Korvane: console > Help (", TimeSpan.FromSeconds(20)), app.Output);
        Xdo("type", "--delay", "40", "ThrowTestException");
        Xdo("key", "Return");
        Assert.True(app.WaitForOutput("Korvane: console > ThrowTestException (", TimeSpan.FromSeconds(20)), app.Output);
        // The game goes on: the console closes again and a polite quit saves the camp.
        Xdo("key", "grave");
        Assert.True(app.WaitForOutput("Korvane: console closed", TimeSpan.FromSeconds(20)), app.Output);
        app.Signal(15);
        int code = app.WaitForExit(Timeout);

        Assert.True(code == 0, $"exit code {code}\n{app.Output}");
        Assert.Contains("camp saved (quit)", app.Output);
        var lines = app.Output.Split('\n');
        Assert.Contains(lines, l => l.StartsWith("Korvane: console > Help (", StringComparison.Ordinal) && l.Contains("the first: Commands", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Korvane: console > ThrowTestException (", StringComparison.Ordinal)
            && l.Contains("the first: Error in ThrowTestException: InvalidOperationException: Thrown on request from the console.", StringComparison.Ordinal));
    }
}
