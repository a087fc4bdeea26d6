/*
 * Launches the game executable as a child process, reads its console output and turns the lines
 * that match three patterns into a table of frame times. Run makes two launches a round through
 * RunApp, the scripted tour and then a headless start, and files each matched line under its name
 * in a local table. Nothing is judged until the last round is done, when each name's samples are
 * set against a limit. The patterns must follow the wording the game prints: a line that no longer
 * matches is dropped silently.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Korvane.Bench;

/// <summary>
/// The switch benchmark: runs the built game's switch tour in a real window (<c>--script switch-tour</c> with the frame
/// probe) a number of times, each with a fresh data folder (a new player), and prints for each switch, first open and
/// load step its worst frame in every run, with the main thread's CPU time in that frame and its collections, beside
/// its limit, and for each switch the most CPU time the main thread spent in any one of its frames. Every run also
/// starts the game headless once (one load step a frame, as the loading bar's steps are counted) for the load steps'
/// own frames.
/// </summary>
internal static partial class SwitchBench
{
    /// <summary>
    /// Both in milliseconds.
    /// </summary>
    private const double FrameLimit = 50, StepLimit = 16.7;

    /// <summary>
    /// The name is matched lazily, so it may itself hold a colon and ends at the first ": N frames
    /// in". The closing part on the most thread CPU is optional, and its group fails when the line
    /// lacks it.
    /// </summary>
    [GeneratedRegex(@"^Korvane: frames of (?<what>.+?): \d+ frames in \d+ ms, worst (?<ms>[\d.]+) ms \(frame \d+; thread CPU (?<cpu>[\d.]+) ms, (?<gc>\d+) collection\(s\); (?<all>\d+) in the switch\)(; most thread CPU in a frame (?<most>[\d.]+) ms)?")]
    private static partial Regex SwitchLine();

    [GeneratedRegex(@"^Korvane: load step (?<what>\S+): worst frame (?<ms>[\d.]+) ms of \d+ \(thread CPU (?<cpu>[\d.]+) ms, (?<gc>\d+) collection\(s\)\)")]
    private static partial Regex StepLine();

    [GeneratedRegex(@"^Korvane: load steps: \d+ step\(s\), \d+ with a frame over [\d.]+ ms, worst frame (?<ms>[\d.]+) ms")]
    private static partial Regex StepsLine();

    /// <summary>
    /// Returns 1 only when the executable is missing; a result over its limit is printed as such
    /// and still returns 0.
    /// </summary>
    public static int Run(int rounds)
    {
        // KV_APP overrides the path; otherwise five levels up from bin/Release/net10.0 under this
        // project is the folder that holds src.
        var app = Environment.GetEnvironmentVariable("KV_APP") ?? Path.GetFullPath(Path.Combine(AppContext.BaseDirectory,
            "..", "..", "..", "..", "..", "src", "Korvane.App", "bin", "Release", "net10.0", "Korvane.App"));
        if (!File.Exists(app)) { Console.Error.WriteLine($"build the game first (dotnet build -c Release): {app} is missing"); return 1; }
        bool window = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        if (!window) Console.WriteLine("switches: no DISPLAY, so the tour runs headless (no renderer, no frame-rate wait)");
        var order = new List<string>();
        // Samples by name; a name that a run didn't print has fewer samples, so a position in the
        // list is not a round number.
        var seen = new Dictionary<string, List<(double Ms, double Cpu, int Gc, int All, double Most)>>();
        void Add(string what, double ms, double cpu, int gc, int all, double most = double.NaN)
        {
            if (!seen.TryGetValue(what, out var list)) { seen[what] = list = []; order.Add(what); }
            list.Add((ms, cpu, gc, all, most));
        }
        for (int round = 1; round <= rounds; round++)
        {
            Console.WriteLine($"round {round} of {rounds}, load average {LoadAverage()}");
            foreach (var line in RunApp(app, window ? [] : ["--headless"], ["--script", "switch-tour"]))
                if (SwitchLine().Match(line) is { Success: true } m)
                    Add(m.Groups["what"].Value, D(m, "ms"), D(m, "cpu"), int.Parse(m.Groups["gc"].Value), int.Parse(m.Groups["all"].Value),
                        m.Groups["most"].Success ? D(m, "most") : double.NaN);
            foreach (var line in RunApp(app, ["--headless"], ["--start-in-camp", "--frames", "200"]))
            {
                // The summary line carries no CPU time or collections, so its zeros are fillers,
                // not measurements.
                if (StepLine().Match(line) is { Success: true } s) Add("load step " + s.Groups["what"].Value, D(s, "ms"), D(s, "cpu"), int.Parse(s.Groups["gc"].Value), 0);
                else if (StepsLine().Match(line) is { Success: true } w) Add("load steps, the worst of all", D(w, "ms"), 0, 0, 0);
            }
        }
        Console.WriteLine($"load average at the end {LoadAverage()}");
        Console.WriteLine("worst frame of each, every run (thread CPU ms / collections in that frame / collections in the switch):");
        foreach (var what in order)
        {
            var list = seen[what];
            // The summary's name, "load steps, the worst of all", shares the prefix and so gets
            // the step limit too.
            double limit = what.StartsWith("load step", StringComparison.Ordinal) ? StepLimit : FrameLimit;
            string runs = string.Join(", ", list.Select(r => string.Format(CultureInfo.InvariantCulture, "{0:F0} ({1:F0}/{2}/{3})", r.Ms, r.Cpu, r.Gc, r.All)));
            // The verdict uses the unrounded worst: 50.4 ms prints as 50 yet counts as over 50.
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-58} {1,5:F0}–{2,-5:F0} ms  limit {3,4} ms  {4}   {5}",
                what, list.Min(r => r.Ms), list.Max(r => r.Ms), limit, list.Max(r => r.Ms) <= limit ? "within" : "over  ", runs));
            if (list.Any(r => !double.IsNaN(r.Most)))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-58} most thread CPU in one frame of the switch, every run: {1}",
                    "", string.Join(", ", list.Select(r => r.Most.ToString("F0", CultureInfo.InvariantCulture)))));
        }
        return 0;
    }

    /// <summary>
    /// Invariant because the game prints a decimal point: under a German culture "16.7" would parse
    /// as 167.
    /// </summary>
    private static double D(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    private static List<string> RunApp(string app, string[] mode, string[] what)
    {
        var dataDir = Directory.CreateTempSubdirectory("korvane-switches-").FullName;
        try
        {
            var psi = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in mode) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dataDir);
            foreach (var a in what) psi.ArgumentList.Add(a);
            psi.Environment["KORVANE_FRAME_PROBE"] = "1";
            using var p = Process.Start(psi)!;
            // Standard error is drained while standard output is read below; left unread, a full
            // pipe would block the game and this loop with it.
            var err = p.StandardError.ReadToEndAsync();
            var lines = new List<string>();
            while (p.StandardOutput.ReadLine() is { } line)
            {
                lines.Add(line);
                if (Environment.GetEnvironmentVariable("KV_TRACE") == "1") Console.WriteLine(line);
            }
            p.WaitForExit();
            // A failed run is only reported; the lines it printed before ending still count.
            if (p.ExitCode != 0) Console.WriteLine($"  the game ended with {p.ExitCode}: {err.Result.Split('\n').FirstOrDefault()}");
            return lines;
        }
        finally
        {
            // A folder that can't be deleted mustn't cost the run's results.
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
