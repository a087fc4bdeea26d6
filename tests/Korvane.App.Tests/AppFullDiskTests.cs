using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Korvane.App.Tests;

/// <summary>
/// A data folder on a small tmpfs of its own, which a test fills to the last byte as a full disk does (when this
/// machine lets a test mount one: <see cref="TryMount"/> gives null otherwise).
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    public string Path { get; }
    private string Filler => System.IO.Path.Combine(Path, "filler");

    private SmallDisk(string path) => Path = path;

    public static SmallDisk? TryMount(string size = "4m")
    {
        if (!OperatingSystem.IsLinux()) return null;
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvane-small-disk-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(path);
        if (Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", path) == 0) return new SmallDisk(path);
        try { Directory.Delete(path); } catch (IOException) { }
        return null;
    }

    /// <summary>Fills the disk, then gives back <paramref name="leaveBytes"/> (rounded to the disk's blocks).</summary>
    public void Fill(long leaveBytes = 0)
    {
        var buffer = new byte[64 * 1024];
        var stream = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        try
        {
            while (true) stream.Write(buffer);
        }
        catch (IOException) { }
        long written = stream.Length;
        try { stream.Dispose(); } catch (IOException) { }
        if (leaveBytes <= 0) return;
        using var cut = new FileStream(Filler, FileMode.Open, FileAccess.Write);
        cut.SetLength(Math.Max(0, written - leaveBytes));
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        for (int i = 0; i < 20 && Run("umount", Path) != 0; i++) Thread.Sleep(250);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    private static int Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit(10_000);
            return p.HasExited ? p.ExitCode : -1;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}

/// <summary>
/// The disk fills while the game runs, or is full when it starts: the quit keeps the unsaved changes in a rescue copy
/// that the next start takes in (exit code 4), and a start that cannot open its saves stops behind the failure popup
/// and ends with exit code 6. A real tmpfs where the test may mount one; else another writer holding the store's
/// lock stands in for the full disk.
/// </summary>
public sealed class AppFullDiskTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private const int SIGTERM = 15;

    /// <summary>The disk the test can make fail: a tmpfs it fills, or the store's lock held by another writer.</summary>
    private sealed class FailingDisk : IDisposable
    {
        private readonly SmallDisk? disk;
        private readonly TempDir? folder;
        private SqliteConnection? locker;

        public FailingDisk()
        {
            disk = SmallDisk.TryMount();
            if (disk is null) folder = new TempDir();
        }

        public string Path => disk?.Path ?? folder!.Path;
        public bool IsReal => disk is not null;

        public void Fail(long leaveBytes = 0)
        {
            if (disk is not null)
            {
                disk.Fill(leaveBytes);
                return;
            }
            locker = new SqliteConnection("Data Source=" + System.IO.Path.Combine(Path, "qj_db.db") + ";Pooling=False");
            locker.Open();
            using var begin = locker.CreateCommand();
            begin.CommandText = "BEGIN EXCLUSIVE;";
            begin.ExecuteNonQuery();
        }

        public void Mend()
        {
            disk?.Free();
            locker?.Dispose();
            locker = null;
        }

        public void Dispose()
        {
            Mend();
            disk?.Dispose();
            folder?.Dispose();
        }
    }

    [Theory]
    [InlineData("camp")]
    [InlineData("world-map")]
    public void A_disk_that_fills_during_play_ends_the_quit_with_a_rescue_copy_that_the_next_start_takes_in(string place)
    {
        using var disk = new FailingDisk();
        using var temp = new TempDir();
        // The rescue copy goes beside the store, else into the temporary folder: this test's own.
        var environment = new Dictionary<string, string> { ["TMPDIR"] = temp.Path };
        string[] args = place == "camp"
            ? ["--headless", "--start-in-camp", "--frames", "100000000", "--data-dir", disk.Path]
            : ["--headless", "--script", "world-map", "--frames", "100000000", "--data-dir", disk.Path];
        string rescue;
        using (var app = AppProcess.StartWith(environment, args))
        {
            var ready = place == "camp" ? "READY camp-ready" : "READY world-map";
            Assert.True(app.WaitForOutput(ready, Timeout), $"'{ready}' was not printed\n{app.Output}");
            disk.Fail();
            app.Signal(SIGTERM);
            int code = app.WaitForExit(Timeout);

            var output = app.Output;
            Assert.True(code == 4, $"exit code {code} (disk {(disk.IsReal ? "a full tmpfs" : "locked")})\n{output}");
            var marker = "a rescue copy is in '";
            int at = output.IndexOf(marker, StringComparison.Ordinal);
            Assert.True(at >= 0, output);
            rescue = output[(at + marker.Length)..output.IndexOf('\'', at + marker.Length)];
            Assert.True(File.Exists(rescue), rescue);
        }

        disk.Mend();
        using var next = AppProcess.StartWith(environment, "--headless", "--start-in-camp", "--frames", "100000000", "--data-dir", disk.Path);
        Assert.True(next.WaitForOutput("Korvane: camp ready", Timeout), next.Output);
        next.Signal(SIGTERM);
        int again = next.WaitForExit(Timeout);
        Assert.True(again == 0, $"exit code {again}\n{next.Output}");
        Assert.True(File.Exists(rescue + ".imported"), "the next start took the copy in\n" + next.Output);
    }

    [Fact]
    public void A_start_on_a_full_disk_stops_behind_the_failure_popup_and_ends_with_6()
    {
        using var disk = new FailingDisk();
        // Room for the lock file, not for the saves.
        disk.Fail(leaveBytes: 16 * 1024);
        using var app = AppProcess.Start("--headless", "--data-dir", disk.Path);
        int code = app.WaitForExit(Timeout);

        var output = app.Output;
        Assert.True(code == 6, $"exit code {code}\n{output}");
        Assert.Contains("Korvane: the game stopped:", output);
        Assert.Contains("Nothing was changed or deleted", output);
        if (disk.IsReal) Assert.Contains("disk that holds your saves is full", output);
    }
}
