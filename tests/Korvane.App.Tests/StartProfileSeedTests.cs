namespace Korvane.App.Tests;

/// <summary>A new data folder is given the start-up profile the build recorded; a folder's own profile is never replaced.</summary>
public sealed class StartProfileSeedTests : IDisposable
{
    private const string Profile = "start.jitprofile";
    private readonly string root = Directory.CreateTempSubdirectory("korvane-seed-").FullName;
    private readonly string program, data;

    public StartProfileSeedTests()
    {
        program = Directory.CreateDirectory(Path.Combine(root, "program")).FullName;
        data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    // seed in the program folder, the data folder's own profile, whether a copy is made, the data folder's profile after
    [InlineData("built", null, true, "built")]
    [InlineData(null, null, false, null)]
    [InlineData("built", "own", false, "own")]
    [InlineData(null, "own", false, "own")]
    public void TheBuiltProfileSeedsOnlyAFolderWithoutOne(string? seed, string? own, bool copied, string? after)
    {
        if (seed is not null) File.WriteAllText(Path.Combine(program, StartProfileSeed.BuiltFile), seed);
        if (own is not null) File.WriteAllText(Path.Combine(data, Profile), own);

        Assert.Equal(copied, StartProfileSeed.Seed(program, data, Profile));

        string target = Path.Combine(data, Profile);
        Assert.Equal(after, File.Exists(target) ? File.ReadAllText(target) : null);
        if (seed is not null) Assert.Equal(seed, File.ReadAllText(Path.Combine(program, StartProfileSeed.BuiltFile)));
    }

    [Fact]
    public void AFolderThatCannotTakeTheSeedStartsWithoutIt()
    {
        File.WriteAllText(Path.Combine(program, StartProfileSeed.BuiltFile), "built");
        // The copy fails (here: no such folder); the start goes on without a head start rather than stopping.
        Assert.False(StartProfileSeed.Seed(program, Path.Combine(data, "missing"), Profile));
        Assert.False(File.Exists(Path.Combine(data, "missing", Profile)));
    }
}
