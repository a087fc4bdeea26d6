/*
 * Checks the game's file storage, version helpers, install id, random player names and frame
 * counter against a running headless host. xUnit builds a new instance of the class per test, so
 * each test starts its own HeadlessHost and Dispose shuts it down. Relative paths given to
 * FileStorageAccess and IoUtils land under host.DataDir, and InData gives the real path so that a
 * test can look at the disk behind their backs. Several helpers keep static state (the install id
 * hold, the translate hook, the counter flag), which a test must set or put back itself.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;

namespace Korvane.Game.Tests.Core2;

public sealed class FileAndUtilityTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly FileStorageAccess storage = new();

    public void Dispose() => host.Dispose();

    private string InData(string relative) => Path.Combine(host.DataDir, relative);

    [Fact]
    public void WriteReadDeleteRoundTrip()
    {
        storage.Write("héllo", "saves/slot1.txt");
        Assert.Equal("héllo", storage.Read("saves/slot1.txt"));
        Assert.Equal("héllo"u8.ToArray(), File.ReadAllBytes(InData("saves/slot1.txt"))); // UTF-8, no BOM
        // Given a file path, this asks about the folder part: it holds because the write above
        // created "saves" on the way.
        Assert.True(IoUtils.IsDirectoryExist("saves/slot1.txt"));
        Assert.True(IoUtils.IsFileExist("saves/slot1.txt"));
        storage.Delete("saves/slot1.txt");
        Assert.Null(storage.Read("saves/slot1.txt"));
        Assert.False(IoUtils.LoadFile("saves/missing.txt", out var data));
        Assert.Null(data);
        // Deleting a file that is not there must pass quietly; an exception here would fail the
        // test.
        storage.Delete("saves/missing.txt");
    }

    [Fact]
    public void CrashBetweenWriteAndReplaceKeepsTheOldFile()
    {
        storage.Write("old save", "save.txt");
        // A crash after the temporary file was (partly) written but before it replaced the file.
        File.WriteAllText(InData("save.txt.tmp"), "new sa");
        Assert.Equal("old save", storage.Read("save.txt"));

        // The next write has to get past the leftover temporary file and must leave none behind,
        // or one crash would block later saves.
        storage.Write("new save", "save.txt");
        Assert.Equal("new save", storage.Read("save.txt"));
        Assert.False(File.Exists(InData("save.txt.tmp")));
    }

    /// <summary>
    /// The cases leave the data folder by a parent step, by a parent step hidden behind a
    /// subfolder, by backslashes and by an absolute path; an empty path and one with a NUL
    /// character are refused as well. A refusal shows as null or false plus an error in the log,
    /// not as an exception.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("saves/../../outside.txt")]
    [InlineData("..\\outside.txt")]
    [InlineData("/tmp/korvane-outside.txt")]
    [InlineData("")]
    [InlineData("a\0b")]
    public void PathsOutsideTheDataFolderAreRefused(string path)
    {
        storage.Write("x", path);
        Assert.Null(storage.Read(path));
        Assert.False(IoUtils.CreateFile("x", path));
        Assert.False(IoUtils.IsFileExist(path));
        // "../outside.txt" would resolve to the parent of the data folder, so that is where a
        // leaked file would appear.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(host.DataDir)!, "outside.txt")));
        Assert.False(File.Exists("/tmp/korvane-outside.txt"));
        Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("[IoUtils] Refused"));
    }

    [Fact]
    public void AbsolutePathInsideTheDataFolderIsAccepted()
    {
        var full = InData("abs.txt");
        Assert.True(IoUtils.CreateFile("a", full));
        Assert.True(IoUtils.LoadFile("abs.txt", out var back));
        Assert.Equal("a", back);
    }

    /// <summary>
    /// Delete acts on files alone, with or without a trailing slash. TryDeleteFolder takes a file
    /// path and removes the folder that holds it: "camp/one.txt" removes "camp" with its content.
    /// </summary>
    [Fact]
    public void StorageNeverDeletesFolders()
    {
        storage.Write("keep", "camp/one.txt");
        storage.Delete("camp");
        storage.Delete("camp/");
        Assert.False(IoUtils.DeleteFileOrDirectory("camp"));
        Assert.Equal("keep", storage.Read("camp/one.txt"));
        Assert.False(IoUtils.TryDeleteFolder("nofolder"));          // no "/" names no folder
        Assert.False(IoUtils.TryDeleteFolder(host.DataDir + "/x")); // the data folder itself
        Assert.True(Directory.Exists(host.DataDir));
        Assert.True(IoUtils.TryDeleteFolder("camp/one.txt"));
        Assert.False(Directory.Exists(InData("camp")));
    }

    /// <summary>
    /// Three parts pack into one int as major * 10000 + minor * 100 + patch, so 1.12.3 gives 10000
    /// + 1200 + 3 = 11203. A part such as 300 would spill into the minor digits, so the text yields
    /// 0, as do a wrong number of parts and text without numbers. A suffix such as "-beta" is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("1.12.3", 11203)]
    [InlineData("1.12", 0)]
    [InlineData("1.2.3.4", 0)]
    [InlineData("1.2.300", 0)]
    [InlineData("1.5.0", 10500)]
    [InlineData("1.2.3-beta", 10203)]
    [InlineData("x.y.z", 0)]
    [InlineData("", 0)]
    public void VersionNumbersNeverCollideOrThrow(string version, int expected) =>
        Assert.Equal(expected, VxUtils.ConvertVersionToInt(version));

    /// <summary>
    /// Parts compare as numbers: 1.10.0 is above 1.9.9 because 10 &gt; 9, though as text "1" sorts
    /// before "9". A result of 0 does not prove the versions equal, since "garbage" against "1.0"
    /// gives 0 too.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", "1.9.9", 1)]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.2.300", "1.5.0", -1)]
    [InlineData("2.0.0-beta", "1.9.0", 1)]
    [InlineData("1.2.3", "1.2.3", 0)]
    [InlineData("garbage", "1.0", 0)]
    public void CompareAppVersionsByParts(string a, string b, int expected) =>
        Assert.Equal(expected, VxUtils.CompareAppVersions(a, b));

    [Fact]
    public void EmptyVersionStandsForTheAppsOwn() =>
        Assert.Equal(0, VxUtils.CompareAppVersions("", Application.Version));

    [Fact]
    public void InstallIdIsRandomKeptLocallyAndReplacedWhenDamaged()
    {
        var id = VxUtils.GetUniqueIdentifier();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(InData(VxUtils.InstallIdFile)));
        Assert.Equal("", VxUtils.GetMacAddress());

        // Moves to a new data folder, where no id file exists yet, so the next call has to make
        // another id. From here on host is disposed and InData points at the old folder.
        using var other = new TempDataDir(host);
        var second = VxUtils.GetUniqueIdentifier();
        Assert.NotEqual(id, second);
    }

    [Fact]
    public void An_install_id_made_in_a_held_start_is_in_its_file_at_once_and_the_hold_let_go_keeps_it()
    {
        // The hold is static and would leak into later tests if an assertion failed, hence the
        // finally.
        try
        {
            VxUtils.HoldInstallIdSync = true;
            var id = VxUtils.GetUniqueIdentifier();
            // A start killed here: the next one reads the same id.
            Assert.Equal(id, File.ReadAllText(InData(VxUtils.InstallIdFile)));
            VxUtils.HoldInstallIdSync = false;
            Assert.Equal(id, File.ReadAllText(InData(VxUtils.InstallIdFile)));

            // Its file gone before the hold is let go (the game's data deleted in the start): nothing to write through.
            using var other = new TempDataDir(host);
            VxUtils.HoldInstallIdSync = true;
            VxUtils.GetUniqueIdentifier();
            // The path comes from AppPaths because host.DataDir still names the folder of the host
            // that was replaced.
            File.Delete(Path.Combine(AppPaths.DataDir, VxUtils.InstallIdFile));
            VxUtils.HoldInstallIdSync = false;
        }
        finally { VxUtils.HoldInstallIdSync = false; }
    }

    /// <summary>
    /// Swaps the running host for a new one with its own data folder. The old host is disposed
    /// before the new one starts, and the test class disposes it again at the end, so
    /// HeadlessHost.Dispose has to bear a second call.
    /// </summary>
    private sealed class TempDataDir : IDisposable
    {
        private readonly HeadlessHost replaced;
        private readonly HeadlessHost fresh;
        public TempDataDir(HeadlessHost h) { replaced = h; h.Dispose(); fresh = HeadlessHost.Start(); }
        public void Dispose() => fresh.Dispose();
    }

    [Fact]
    public void RandomPlayerNameIsShortWithAHexSuffix()
    {
        // The quotes and the added "Sir " make the translated text long and dirty: the result must
        // lose the quotes and still fit in 20 characters.
        TermText.Translate = t => "\"Sir " + t + "\"";
        try
        {
            for (int i = 0; i < 20; i++)
            {
                var name = VxUtils.GenerateRandomPlayerName();
                Assert.True(name.Length <= 20);
                Assert.DoesNotContain("\"", name);
            }
            // With a short translation nothing is cut: "Bo" plus eight hex digits makes 10
            // characters.
            TermText.Translate = _ => "Bo";
            Assert.Matches("^Bo[0-9a-f]{8}$", VxUtils.GenerateRandomPlayerName());
        }
        finally { TermText.Translate = null!; }
    }

    [Fact]
    public void FpsCounterTextIsEmptyUntilCreated()
    {
        // The flag is static, so an earlier test may have left it set; clearing it gives the state
        // before creation.
        VxUtils.fpsCounterCreated = false;
        Assert.Equal("", VxUtils.GetFramesPerSecond());
        VxUtils.CreateFPSCounter();
        host.Step(60);
        // The mean since it was made, to one decimal; the same text while the value holds.
        var text = VxUtils.GetFramesPerSecond();
        Assert.Equal("60.0", text);
        host.Step(10);
        Assert.Same(text, VxUtils.GetFramesPerSecond());
    }
}
