/*
 * Checks what stands between a tap on a level's card and the level loading, and how the map copes
 * with a bad WorldMap.json. Each test runs on a headless host whose content root is a temporary
 * folder, with the level loader and the energy notice replaced by recorders. Entry tests register
 * rows with Level, put an obstacle in place through the static hooks and compare the loads and the
 * energy left. Map tests must register their rows and call WriteMap before OpenMap, then read the
 * locations and the logged errors. Dispose puts the static state back, because later tests share
 * it.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Board;

namespace Zarvo.Korvane.Tests.Camp;

/// <summary>
/// Entering a level from the card, and a hostile world map file. Entering runs every check before the energy is
/// charged, so a refused entry costs nothing; a board save that does not say its map version is kept.
/// </summary>
public sealed class WorldMapEntryTests : BoardTest
{
    /// <summary>
    /// Serves as the host's content root, so a test's map file is found without touching the real
    /// content; Dispose deletes it.
    /// </summary>
    private readonly string content = Directory.CreateTempSubdirectory("korvane-map-").FullName;
    private readonly HeadlessHost host;
    private readonly List<string> loaded = new();
    private bool shownPoor;

    public WorldMapEntryTests()
    {
        guideStep = GuideManager.Instance.CurrentGuideStep;
        // Cleared so that a win left by another test does not count as one just made when the map
        // opens.
        Game.m_levelJustWon = null;
        Game.m_levelIDJustCompletedForFirstTime = null;
        host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = content });
        WorldMapManager.ResetForTests();
        Component_Vitr_LevelInfoPanel.ResetForTests();
        Component_Vitr_ToUnlockCamp.ResetForTests();
        // Records the ID in place of a real load, so an empty list proves that an entry was
        // refused.
        WorldMapManager.LoadLevel = id => loaded.Add(id);
        Component_Vitr_LevelInfoPanel.ShowNotEnoughEnergy = _ => shownPoor = true;
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;   // past the guide: entering costs energy
    }

    /// <summary>
    /// Read at the top of the constructor, before the step is changed, and put back by Dispose.
    /// </summary>
    private readonly GuideStep guideStep;

    public override void Dispose()
    {
        GuideManager.Instance.CurrentGuideStep = guideStep;
        DEBUG.UnlockAllLevels = false;
        WorldMapLocation.TestChallengesMode = false;
        host.Dispose();
        WorldMapManager.ResetForTests();
        Component_Vitr_LevelInfoPanel.ResetForTests();
        // One test replaces this check, so the rule is written back in full: the store is usable
        // when sync is off, or when a sync manager exists and is connected.
        Game.SaveStoreUsable = () => !VxSyncManager.IsEnabled || VxSyncManager.Instance is { } s && s.IsConnected();
        // A folder that is still in use must not fail a test that has passed.
        try { Directory.Delete(content, true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// Registers a visible level with one zone. CurrentZone is 1, so that zone's cost is the one
    /// charged, and map version 2 is what a save's version is compared with.
    /// </summary>
    private static LevelData Level(string id, int zoneCost)
    {
        var row = new LevelData { ID = id, StartsVisible = true, MapVersion = 2, CurrentZone = 1 };
        var zone = new LevelData { ID = id + "_Z1", EnergyCost = zoneCost };
        row.ChapterChildren.Add(zone);
        LevelDataManager.LevelData[id] = row;
        return row;
    }

    private static int Energy => Currencies.GetCurrencyAmount(CurrencyID.Energy);

    /// <summary>
    /// With a cost of 3 and 10 energy, an entry that goes ahead leaves 7 and records one load; a
    /// refused one leaves the balance as it was and loads nothing.
    /// </summary>
    [Theory]
    // what stands in the way -> entered, energy charged
    [InlineData("nothing", true, 3)]
    [InlineData("store disconnected", false, 0)]
    [InlineData("save of an older map", false, 0)]
    [InlineData("save that names no map version", true, 3)]
    [InlineData("too little energy", false, 0)]
    [InlineData("load refused late", false, 0)]
    public void The_card_charges_energy_only_for_an_entry_that_goes_ahead(string obstacle, bool entered, int charged)
    {
        Level("L", 3);
        // 2 is one short of the zone's cost of 3.
        Currencies.SetCurrencyAmount(CurrencyID.Energy, obstacle == "too little energy" ? 2 : 10, true);
        int before = Energy;
        bool saveKept = true;
        switch (obstacle)
        {
            case "store disconnected": Game.SaveStoreUsable = () => false; break;
            case "save of an older map":
                WorldMapManager.HasLevelSave = _ => saveKept;
                // Version 1 against the row's 2 makes the save out of date, which refuses an
                // ordinary level.
                WorldMapManager.SavedMapVersion = _ => 1;
                break;
            case "save that names no map version":
                WorldMapManager.HasLevelSave = _ => true;
                // An unknown version is not taken for an old one, so the level opens and charges
                // as usual.
                WorldMapManager.SavedMapVersion = _ => SaveData_Level.UnknownMapVersion;
                break;
            // Here the entry step itself says no after the card's own checks, and the balance must
            // still be whole.
            case "load refused late": WorldMapManager.EnterLevel = (_, _) => false; break;
        }

        Assert.Equal(entered, Component_Vitr_LevelInfoPanel.Enter("L"));
        Assert.Equal(entered ? ["L"] : Array.Empty<string>(), loaded);
        Assert.Equal(before - charged, Energy);
        // The energy notice belongs to one obstacle; the other refusals must not raise it.
        Assert.Equal(obstacle == "too little energy", shownPoor);
    }

    /// <summary>
    /// Both rows meet the same save, version 1 against an expected 2. The home area is entered with
    /// the mismatch reported, while the ordinary level is refused.
    /// </summary>
    [Fact]
    public void The_entry_itself_never_touches_energy_and_keeps_a_camp_save_of_another_version()
    {
        var camp = Level("Camp", 0);
        camp.IsAHomeArea = true;
        Level("L", 3);
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 10, true);
        WorldMapManager.HasLevelSave = _ => true;
        WorldMapManager.SavedMapVersion = _ => 1;

        Assert.True(WorldMapManager.TryEnterLevelAndChargeProperEnergyCost("Camp", false));
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("Camp had unexpected version=1, expected=2", StringComparison.Ordinal));
        Assert.False(WorldMapManager.TryEnterLevelAndChargeProperEnergyCost("L", false));
        Assert.Equal(["Camp"], loaded);
        Assert.Equal(10, Energy);
    }

    /// <summary>
    /// A written version of 3 survives export and import, while an empty record gives the unknown
    /// marker, which the entry check lets through.
    /// </summary>
    [Fact]
    public void A_level_record_without_its_map_version_reads_as_unknown()
    {
        Assert.Equal(3, Import(new SaveData_Level { m_mapVersion = 3 }.Export()).m_mapVersion);
        Assert.Equal(SaveData_Level.UnknownMapVersion, Import(new SyncData_Level()).m_mapVersion);
    }

    /// <summary>
    /// Reads into a fresh record, so a field missing from the tree shows what Import makes of its
    /// absence.
    /// </summary>
    private static SaveData_Level Import(VxSyncObject tree)
    {
        var r = new SaveData_Level();
        r.Import(tree);
        return r;
    }

    /// <summary>
    /// Has to run before OpenMap, because the file is read while the map opens.
    /// </summary>
    private void WriteMap(string text)
    {
        Directory.CreateDirectory(Path.Combine(content, "worldmap"));
        File.WriteAllText(Path.Combine(content, "worldmap", "WorldMap.json"), text);
    }

    /// <summary>
    /// Goes through the scene loader as the game does, then steps three frames so the locations
    /// exist when the caller reads them.
    /// </summary>
    private WorldMapManager OpenMap()
    {
        Scenes.Register("WorldMapProbe", WorldMapScene.Build);
        Scenes.LoadScene("WorldMapProbe");
        host.Step(3);
        return WorldMapManager.Instance!;
    }

    /// <summary>
    /// Leaves out lines with the missing-level message, so the count holds just the reports about
    /// the map file.
    /// </summary>
    private List<string> Errors() => Log.Lines(global::Korvane.Engine.LogLevel.Error)
        .Where(l => !l.Contains(Component_Vitr_ToUnlockCamp.MissingLevelMessage, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Of the six entries, the first A and B are kept. The second A, the unknown ID, C without a
    /// place and the bare 7 are dropped. B is kept but reported for its missing icon, which makes
    /// five reports for four dropped entries.
    /// </summary>
    [Fact]
    public void A_hostile_map_file_gives_one_report_per_bad_location_and_the_map_opens_with_the_rest()
    {
        Level("A", 0); Level("B", 0);
        WriteMap("""
            {"bounds": {"x": -5, "y": 14, "width": 20, "height": 15},
             "locations": [
               {"id": "A", "x": 0, "y": 20, "icon": "MapIcon_Meadow"},
               {"id": "A", "x": 2, "y": 21, "icon": "MapIcon_Meadow"},
               {"id": "Nowhere", "x": 3, "y": 22, "icon": "MapIcon_Meadow"},
               {"id": "B", "x": 4, "y": 23},
               {"id": "C"},
               7]}
            """);
        var map = OpenMap();
        Assert.Equal(["A", "B"], map.worldMapLocations.Select(l => l.m_levelID));
        var errors = Errors();
        Assert.True(errors.Count == 5, string.Join("\n", errors));
        // With the count fixed at five, one match for each of these five parts leaves no error
        // unexplained.
        foreach (var part in new[] { WorldMapManager.DuplicateMessage + "A", WorldMapLocation.InvalidRegularMessage + "Nowhere", "[B] has no icon", "(C) has no place", "location 5 is not an object" })
            Assert.Single(errors, e => e.Contains(part, StringComparison.Ordinal));
        // B has no icon to lay dead land over; it is drawn and tappable all the same.
        Assert.True(map.GetLocationForLevelID("B")!.ImmuneToDeath);
    }

    /// <summary>
    /// The first text does not parse; the second is valid JSON but an array where an object is
    /// expected. Both give one error and fall back to the level rows.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    public void A_map_file_that_is_no_map_opens_the_map_from_the_level_rows(string text)
    {
        var a = Level("A", 0);
        // The fallback places a level from its own row, so the row needs a position and this flag
        // to appear.
        a.HasLocationPos = true;
        a.LocationPos = new System.Numerics.Vector3(1, 20, 0);
        WriteMap(text);
        var map = OpenMap();
        Assert.Equal(["A"], map.worldMapLocations.Select(l => l.m_levelID));
        Assert.True(Errors().Count == 1, string.Join("\n", Errors()));
    }
}
