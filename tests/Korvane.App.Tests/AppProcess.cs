using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Korvane.App.Tests;

/// <summary>Runs the built App in a child process and collects what it prints.</summary>
internal sealed partial class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stdout = new(), stderr = new();
    private readonly object gate = new();
    private readonly string[] awaited;

    private AppProcess(Process p, string[] args)
    {
        process = p;
        int until = Array.IndexOf(args, "--until");
        awaited = until >= 0 && until + 1 < args.Length ? args[until + 1].Split(',') : [];
    }

    public static string AppDll
    {
        get
        {
            var fromEnv = Environment.GetEnvironmentVariable("KORVANE_APP_DLL");
            if (!string.IsNullOrEmpty(fromEnv)) return fromEnv;
            var dir = typeof(AppProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .First(a => a.Key == "KorvaneAppDir").Value!;
            var dll = Path.Combine(dir, "Korvane.App.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException($"The App is not built at '{dll}'. Build the solution first.");
            return dll;
        }
    }

    public static AppProcess Start(params string[] args) => StartWith(null, args);

    /// <summary>Runs to the end in the given working folder.</summary>
    public static (int ExitCode, string Output) RunIn(string workingDirectory, TimeSpan timeout, params string[] args)
    {
        using var app = StartWith(null, args, workingDirectory);
        int code = app.WaitForExit(timeout);
        return (code, app.Output);
    }

    /// <summary>Starts the App with some environment variables changed.</summary>
    public static AppProcess StartWith(IReadOnlyDictionary<string, string>? environment, params string[] args) => StartWith(environment, args, null);

    private static AppProcess StartWith(IReadOnlyDictionary<string, string>? environment, string[] args, string? workingDirectory)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        if (environment is not null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = new Process { StartInfo = psi };
        var app = new AppProcess(p, args);
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (app.gate) app.stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (app.gate) app.stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.StandardInput.Close();
        return app;
    }

    /// <summary>Runs to the end and returns the exit code; fails the test if it takes longer than the timeout.</summary>
    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args)
    {
        using var app = Start(args);
        int code = app.WaitForExit(timeout);
        return (code, app.Output);
    }

    /// <summary>Runs to the end while it makes progress (<see cref="WaitForExitWhileProgressing"/>).</summary>
    public static (int ExitCode, string Output) RunWhileProgressing(TimeSpan stall, params string[] args)
    {
        using var app = Start(args);
        int code = app.WaitForExitWhileProgressing(stall);
        return (code, app.Output);
    }

    /// <summary>
    /// Runs until each of the App's states in <paramref name="states"/> (as <c>--until</c> takes them) has been on the
    /// screen and its shot taken; the App quits a few frames after the last. The frame cap only stops a run whose
    /// state never comes: the App then names it and ends with exit code 5.
    /// </summary>
    public static (int ExitCode, string Output) RunUntil(string states, int frameCap, TimeSpan timeout, params string[] args) =>
        Run(timeout, [.. args, "--until", states, "--frames", frameCap.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

    /// <summary>
    /// Runs until the App prints <paramref name="awaited"/>, then asks it to save and quit with SIGTERM and waits for the
    /// end. The start reads its bundles in real time, so on a busy machine it takes more frames than on an idle one: a
    /// run ended after a fixed count of frames may quit before its camp is even ready, and one ended on what it
    /// printed does not.
    /// </summary>
    public static (int ExitCode, string Output) RunUntilPrinted(string awaited, TimeSpan timeout, params string[] args)
    {
        using var app = Start([.. args, "--frames", "100000000"]);
        Assert.True(app.WaitForOutput(awaited, timeout), $"'{awaited}' was not printed\n{app.Output}");
        app.Signal(15);
        int code = app.WaitForExit(timeout);
        return (code, app.Output);
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            Kill();
            var output = Output;
            // A run that waits for states (--until) says which never appeared.
            var missing = awaited.Select(s => s.Split('+')[0]).Distinct().Where(s => !output.Contains($"READY {s} ", StringComparison.Ordinal)).ToList();
            string never = missing.Count > 0 ? $" Never on the screen: {string.Join(", ", missing)}." : "";
            throw new TimeoutException($"The App did not finish within {timeout.TotalSeconds} s.{never} Output so far:\n{output}");
        }
        process.WaitForExit();   // drains the output streams
        return process.ExitCode;
    }

    /// <summary>
    /// Waits for the end as long as the App goes on making progress: a line of its own (one starting "Korvane: ") that
    /// it has not printed before (frame numbers aside, so a step repeated frame after frame is no progress) must come
    /// within <paramref name="stall"/>. A busy machine makes a run slower, not stuck, so no total time is set: the App
    /// is stopped, and the test fails, only when nothing new came for that long.
    /// </summary>
    public int WaitForExitWhileProgressing(TimeSpan stall)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var total = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        int read = 0;
        while (!process.WaitForExit(1000))
        {
            string text;
            lock (gate) text = stdout.ToString(read, stdout.Length - read);
            int end = text.LastIndexOf('\n');
            if (end >= 0)
            {
                foreach (var line in text[..end].Split('\n'))
                    if (line.StartsWith("Korvane: ", StringComparison.Ordinal) && seen.Add(FrameNumber().Replace(line.TrimEnd(), "frame #"))) quiet.Restart();
                read += end + 1;
            }
            if (quiet.Elapsed < stall) continue;
            Kill();
            var last = seen.Count > 0 ? Output.Split('\n').LastOrDefault(l => l.StartsWith("Korvane: ", StringComparison.Ordinal))?.TrimEnd() : null;
            throw new TimeoutException($"The App made no progress for {stall.TotalMinutes:0.#} min (nothing new printed; {total.Elapsed.TotalMinutes:0.#} min in all). "
                + $"Its last line: {last ?? "none"}. Output so far:\n{Output}");
        }
        process.WaitForExit();   // drains the output streams
        return process.ExitCode;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"frame [0-9]+")]
    private static partial System.Text.RegularExpressions.Regex FrameNumber();

    public bool HasExited => process.HasExited;

    public int Pid => process.Id;

    /// <summary>Sends a POSIX signal (SIGHUP 1, SIGINT 2, SIGTERM 15) to the App.</summary>
    public void Signal(int signal)
    {
        if (kill(process.Id, signal) != 0) throw new InvalidOperationException($"kill({process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Standard output, then standard error.</summary>
    public string Output { get { lock (gate) return stdout.ToString() + stderr; } }

    /// <summary>Waits until the output holds the text; false if it does not show up in time or the App ends first.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (process.HasExited) { process.WaitForExit(); return Output.Contains(text, StringComparison.Ordinal); }
            Thread.Sleep(20);
        }
        return false;
    }

    public void Kill()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        process.WaitForExit(5000);
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}

/// <summary>A fresh temporary folder, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvane-app-test-" + Guid.NewGuid().ToString("N")[..10]);

    public TempDir() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
