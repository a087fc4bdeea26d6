/*
 * Builds the level table as string arrays, one cell per column, with _Data_Levels values cast to
 * int as indexes. Rows is a lazy iterator: it yields the two home rows, then each start level
 * followed by its zone and general rows, then the chapter level, its three zones and its general
 * row, 19 in all. Each row begins in Row, which gives it an id and version 1; Rows then overwrites
 * the cells that differ. Rows with a map of their own take their version from MapVersions, while
 * ChapterOne fills in further cells of the chapter and its general row.
 */
using System.Globalization;
using Korvane.ContentGen.Maps;
using Zarvo.Korvane;

namespace Korvane.ContentGen.Catalog;

/// <summary>The rows of the level table, written by column name.</summary>
public static class Levels_
{
    /// <summary>
    /// Each map's version and the fingerprint of what it held at that version. Changing a map changes its
    /// fingerprint: the validator then asks for a higher version here (an away save of an older version is dropped).
    /// </summary>
    public static readonly Dictionary<string, (int Ver, string Fingerprint)> MapVersions = new(StringComparer.Ordinal)
    {
        ["Level_Home"] = (11, "7d173438"),
        ["Level_Home_Alternate"] = (2, "cf04e301"),
        ["Level_Start_1"] = (2, "c44faa27"),
        ["Level_Start_2"] = (2, "fe05b58f"),
        ["Level_Start_3"] = (3, "1f781330"),
        ["Level_Start_4"] = (1, "7e2ba93f"),
        ["Level_Chapter_1_1"] = (2, "bc7cf146"),
        [Enemies.SiegeLevel] = (1, "1af10893"),
        ["Level_Event_Waterisland_v4"] = (1, "61e18d15"), ["Level_Event_Easter_2020"] = (1, "f448511c"), ["Level_Event_Fire_v4"] = (1, "61e18d15"),
    };

    /// <summary>
    /// N drives everything numbered about a start level: its id, chain place, unlock and text keys.
    /// Key is the blueprint that completes both the level and its zone, and Nest fills the elite
    /// and the exalted reward alike.
    /// </summary>
    private sealed record Away(int N, string Key, int Energy, string GoalReward, string Egg, string Nest, string Theme, string Reward2, string Reward3,
        (int Good, int Great, int Epic) Minutes, (float X, float Y) Pos);

    /// <summary>
    /// Rows yields these in array order. A new entry also needs a MapVersions key for its id, and
    /// the number 4 is written into the unlock test in Rows as the end of the run.
    /// </summary>
    private static readonly Away[] Chapter1 =
    [
        new(1, "Dreamflower_2", 0, "Coin_2", "Mossback_Egg", "Mossback_Nest", "Mossback_1", "Dreamflower_3", "Satchel_1", (4, 3, 2), (1.5f, 20.0f)),
        new(2, "Pebble_4", 3, "Stone_Chunk_2", "Mossback_Egg", "Mossback_Nest", "Mossback_1", "Pebble_3", "Satchel_1", (4, 3, 2), (3.0f, 21.5f)),
        new(3, "Bramble_4", 3, "Satchel_1", "Tinkerpaw_Egg", "Tinkerpaw_Nest", "Tinkerpaw_1", "Bramble_3", "Satchel_2", (4, 3, 2), (4.5f, 23.0f)),
        new(4, "Berry_4", 4, "Gem_1", "Glimmerwing_Egg", "Glimmerwing_Nest", "Glimmerwing_1", "Berry_2", "Satchel_1", (8, 6, 4), (6.0f, 24.5f)),
    ];

    /// <summary>The zones of the first chapter level: number, energy to open it, its fog group, its target object.</summary>
    private static readonly (int Zone, int Energy, string Fog, string Target)[] ChapterZones =
    [
        (1, 2, "", "Dreamflower_4"),
        (2, 3, "Key_A", "Dreamflower_5"),
        (3, 4, "K", "Dreamflower_6"),
    ];

    /// <summary>A level row with only its id and version 1 set.</summary>
    public static string[] EmptyRow(string id) => Row(id);

    /// <summary>
    /// The array is as long as the table's column list and is indexed by enum value, so
    /// _Data_Levels must keep the same order as those columns.
    /// </summary>
    private static string[] Row(string id)
    {
        var row = new string[Tables.Levels.Columns.Count];
        // A new string array holds nulls; filling it lets callers leave a column unset and still
        // hand out a row without null cells.
        Array.Fill(row, "");
        row[(int)_Data_Levels.Level_ID] = id;
        // Zone and general rows keep this version; the home, start and chapter rows replace it
        // from MapVersions.
        row[(int)_Data_Levels.Ver] = "1";
        return row;
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Writes at least one and at most three decimals with a point whatever the machine's culture,
    /// so 20.0f becomes "20.0" and 1.5f becomes "1.5".
    /// </summary>
    private static string S(float v) => v.ToString("0.0##", CultureInfo.InvariantCulture);

    public static IEnumerable<string[]> Rows()
    {
        // Both home areas get the same cells and differ only in id and version.
        foreach (var id in new[] { "Level_Home", "Level_Home_Alternate" })
        {
            var home = Row(id);
            void H(_Data_Levels c, string v) => home[(int)c] = v;
            // The indexer throws KeyNotFoundException for an id without an entry, so a level
            // cannot be written with a forgotten version. The lookup is case-sensitive.
            H(_Data_Levels.Ver, S(MapVersions[id].Ver));
            H(_Data_Levels.Energy_Cost, "0");
            H(_Data_Levels.Is_a_Home_Area, "TRUE");
            H(_Data_Levels.Starts_Visible, "TRUE");
            H(_Data_Levels.Level_Complete_Sound_Index, "1");
            H(_Data_Levels.Music, "0");
            H(_Data_Levels.Goal_Reward_Blueprint, "Satchel_1");
            H(_Data_Levels.Level_Loot_Prefix, "LL_Home_");
            H(_Data_Levels.Key___Banner, "Levels/Banner_Home");
            H(_Data_Levels.Key___Map_Name_Override, "Levels/MapName_Home");
            H(_Data_Levels.DecorationBlueprint, "Decoration_None");
            yield return home;
        }

        foreach (var a in Chapter1)
        {
            var id = "Level_Start_" + S(a.N);
            var row = Row(id);
            void C(_Data_Levels c, string v) => row[(int)c] = v;
            C(_Data_Levels.Ver, S(MapVersions[id].Ver));
            C(_Data_Levels.Chain__, S(a.N));
            C(_Data_Levels.Energy_Cost, S(a.Energy));
            // Only the first start level is marked visible from the start; each later one is named
            // in the unlock cell of the level before it.
            if (a.N == 1) C(_Data_Levels.Starts_Visible, "TRUE");
            C(_Data_Levels.Level_Completion__Blueprint_Needed, a.Key);
            C(_Data_Levels.Level_Completion__Blueprint_Count, "1");
            C(_Data_Levels.Level_Complete_Sound_Index, "1");
            C(_Data_Levels.Music, "0");
            // Level 1 unlocks Level_Start_2 and so on; level 4 hands over to the chapter level.
            // That link uses ChapterOne.Id, while the chapter rows below are built from chapterId,
            // so the two must name the same level.
            if (a.N < 4) C(_Data_Levels.Level_Unlocks, "Level_Start_" + S(a.N + 1));
            else C(_Data_Levels.Level_Unlocks, ChapterOne.Id);
            C(_Data_Levels.Goal_Reward_Blueprint, a.GoalReward);
            C(_Data_Levels.Max_Free_Loot, "2");
            C(_Data_Levels.Basic_Reward_Egg, a.Egg);
            C(_Data_Levels.Free_Coin_1, "Coin_2");
            C(_Data_Levels.Free_Coin_Count_Range, "1,2");
            C(_Data_Levels.Free_Reward_Chance_1, "Dreamflower_3");
            C(_Data_Levels.Elite_Reward__Egg_Nest, a.Nest);
            // Integer division picks the prefix: levels 1, 2, 3 and 4 give indexes 0, 1, 1 and 2.
            // The cap of 2 would only take effect from level 6 on.
            C(_Data_Levels.Timed_Chest_Prefix, Objects.TimedChestPrefixes[Math.Min(a.N / 2, 2)]);
            C(_Data_Levels.Exalted_Reward__Egg_Nest, a.Nest);
            // The time limits are whole minutes, so the seconds are zero, and they tighten from
            // good to epic: level 4 has 8, 6 and 4 minutes.
            C(_Data_Levels.Good_Mins, S(a.Minutes.Good)); C(_Data_Levels.Good_Secs, "0");
            C(_Data_Levels.Great_Mins, S(a.Minutes.Great)); C(_Data_Levels.Great_Secs, "0");
            C(_Data_Levels.Epic_Mins, S(a.Minutes.Epic)); C(_Data_Levels.Epic_Secs, "0");
            C(_Data_Levels.Good_Score, "0"); C(_Data_Levels.Great_Score, "0"); C(_Data_Levels.Epic_Score, "0");
            C(_Data_Levels.Progress_Reward_1, "Satchel_1");
            C(_Data_Levels.Key___Banner, "Levels/Banner_Start_" + S(a.N));
            C(_Data_Levels.Key___Map_Name_Override, "Levels/MapName_Start_" + S(a.N));
            C(_Data_Levels.Chapter, "1");
            C(_Data_Levels.Key___Chapter, "Levels/Chapter_Start_Name_1");
            C(_Data_Levels.Key___Introducethe_location, "Levels/Location_Start_" + S(a.N));
            C(_Data_Levels.locationReward1, a.Theme);
            C(_Data_Levels.locationReward2, a.Reward2);
            C(_Data_Levels.locationReward3, a.Reward3);
            C(_Data_Levels.locationReward3_amount, "0");
            C(_Data_Levels.locatonPos_X, S(a.Pos.X));
            C(_Data_Levels.locatonPos_Y, S(a.Pos.Y));
            // Names the two companion rows yielded below, for example
            // "Level_Start_1_Z1,Level_Start_1_G". The suffixes here and there must stay the same.
            C(_Data_Levels.CorrelativeLevels, id + "_Z1," + id + "_G");
            C(_Data_Levels.WorldMapIcon, "MapIcon_Meadow");
            C(_Data_Levels.MaxZoneID, "1");
            C(_Data_Levels.DecorationBlueprint, "Decoration_None");
            C(_Data_Levels.LevelBgIcon, "MapBg_Meadow");
            yield return row;

            // The zone asks for the same key object as its level, but has its own energy cost of
            // 1.
            var zone = Row(id + "_Z1");
            zone[(int)_Data_Levels.Energy_Cost] = "1";
            zone[(int)_Data_Levels.Level_Completion__Blueprint_Needed] = a.Key;
            zone[(int)_Data_Levels.Level_Completion__Blueprint_Count] = "1";
            zone[(int)_Data_Levels.Level_Complete_Sound_Index] = "1";
            // A zoned level's take-home offers come from the won zone's row: it rolls what the level names.
            foreach (var c in TakeHomeColumns) zone[(int)c] = row[(int)c];
            // The copy above reads the finished level row, so the take-home cells must be set
            // before it. It also runs after the level row was yielded, so a change the consumer
            // made to that array in between would carry over.
            yield return zone;

            var general = Row(id + "_G");
            general[(int)_Data_Levels.Energy_Cost] = "1";
            general[(int)_Data_Levels.Level_Complete_Sound_Index] = "1";
            yield return general;
        }

        // The first chapter's closing level: three zones, the second under the keyed fog its keyhole opens, the
        // last (the challenge zone) opened for its energy; its challenge columns and map place are in ChapterOne.
        const string chapterId = "Level_Chapter_1_1";
        var chapter = Row(chapterId);
        chapter[(int)_Data_Levels.Ver] = S(MapVersions[chapterId].Ver);
        chapter[(int)_Data_Levels.Energy_Cost] = "2";
        chapter[(int)_Data_Levels.Level_Complete_Sound_Index] = "1";
        chapter[(int)_Data_Levels.Chapter] = "1";
        chapter[(int)_Data_Levels.Key___Chapter] = "Levels/Chapter_Start_Name_1";
        chapter[(int)_Data_Levels.DecorationBlueprint] = "Decoration_None";
        // Matches the highest zone number in ChapterZones; adding a zone there means raising this
        // too.
        chapter[(int)_Data_Levels.MaxZoneID] = "3";
        // Gives the ids of the zones in ChapterZones order and then the general row: _Z1, _Z2,
        // _Z3, _G, each after the chapter id.
        chapter[(int)_Data_Levels.CorrelativeLevels] = string.Join(",", ChapterZones.Select(z => chapterId + "_Z" + S(z.Zone)).Append(chapterId + "_G"));
        // Runs after the cells above, so whatever it writes to the same columns wins.
        ChapterOne.FillChapter(chapter);
        yield return chapter;
        // The chapter's completion targets are set per zone: zones 1, 2 and 3 ask for one
        // Dreamflower_4, Dreamflower_5 and Dreamflower_6, at 2, 3 and 4 energy.
        foreach (var (zoneNumber, energy, fog, target) in ChapterZones)
        {
            var zone = Row(chapterId + "_Z" + S(zoneNumber));
            zone[(int)_Data_Levels.Energy_Cost] = S(energy);
            // Zone 1 has no fog group, so its cell stays as Row left it.
            if (fog.Length > 0) zone[(int)_Data_Levels.FogID] = fog;
            zone[(int)_Data_Levels.Level_Completion__Blueprint_Needed] = target;
            zone[(int)_Data_Levels.Level_Completion__Blueprint_Count] = "1";
            zone[(int)_Data_Levels.Level_Complete_Sound_Index] = "1";
            yield return zone;
        }
        // Costs 2 energy like the chapter row, where the start levels' general rows cost 1.
        var chapterGeneral = Row(chapterId + "_G");
        chapterGeneral[(int)_Data_Levels.Energy_Cost] = "2";
        chapterGeneral[(int)_Data_Levels.Level_Complete_Sound_Index] = "1";
        ChapterOne.FillGeneral(chapterGeneral);
        yield return chapterGeneral;
    }

    /// <summary>The columns a take-home menu rolls its offers from.</summary>
    private static readonly _Data_Levels[] TakeHomeColumns =
    [
        _Data_Levels.Max_Free_Loot, _Data_Levels.Basic_Reward_Egg, _Data_Levels.Free_Coin_1, _Data_Levels.Free_Coin_Count_Range,
        _Data_Levels.Free_Reward_Chance_1, _Data_Levels.Elite_Reward__Egg_Nest, _Data_Levels.Exalted_Reward__Egg_Nest,
        _Data_Levels.Timed_Chest_Prefix,
    ];

    /// <summary>The maps of the level rows, by level id.</summary>
    public static IReadOnlyDictionary<string, MapSources.MapSource> Maps { get; } = MapSources.All.ToDictionary(m => m.Name, StringComparer.Ordinal);
}
