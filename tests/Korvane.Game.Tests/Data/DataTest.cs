using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane.Tests.Data;

/// <summary>Resets the data tables' registries and hooks around each test.</summary>
public abstract class DataTest : FrameworkTest
{
    protected DataTest() => ResetData();

    public override void Dispose()
    {
        ResetData();
        base.Dispose();
    }

    private static void ResetData()
    {
        LootTable.ResetForTests();
        LootListDefinition.ResetForTests();
        BlueprintDB.ClearBuiltInTables();
        BlueprintDB.BundleService = null;
        CurrentLevelInfo.ID = null;
        CurrentLevelInfo.LevelLootPrefix = "";
        LootKindInfo.HasCategory = null;
        LootKindInfo.IsHiddenFromLootDisplays = null;
        global::Zarvo.Korvane.Tests.Services.Settings.SettingsContext.Clear();
        ChaliceTestManager.ResetCacheForTests();
    }

    /// <summary>A table from rows of cells joined by tabs; the first row is the title line.</summary>
    protected static ExcelTextDataObject Table(string name, params string[] lines) =>
        ExcelTextDataObject.FromTsv(name, string.Join("\n", lines) + "\n");

    /// <summary>Serves a fixture under the table's name instead of the content folder.</summary>
    protected static void Serve(string name, params string[] lines) => BlueprintDB.SetBuiltInTable(name, string.Join("\n", lines) + "\n");

    /// <summary>The repository's content folder (the generated tables live there; nothing is copied).</summary>
    protected static string RepoContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Korvane.sln"))) return Path.Combine(dir.FullName, "content");
            throw new InvalidOperationException("Korvane.sln not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A headless engine whose content root is the repository's content folder.</summary>
    protected static HeadlessHost StartWithRepoContent() => HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent });

    protected static List<string> ErrorLines(LogCapture log) => log.Lines(global::Korvane.Engine.LogLevel.Error).ToList();
}
