/*
 * Generates the tile mini-game's level maps and spec tables as text, and checks such a file set
 * afterwards. AddTo drives the generation: it writes each level as a map text, builds the SpecData
 * from those same texts and turns that into table files, so a level's row and its map come from
 * one source. Check goes the other way, loading the tables out of the file dictionary and handing
 * the result to CheckSet and CheckMaps. Problems go as lines into the caller's error list instead
 * of stopping the run.
 */
using Zarvo.Woolstack;

namespace Korvane.ContentGen.Tiles;

/// <summary>
/// The tile mini-game's table set as shipped (content/tiles/*.tsv): the version list, the levels, every option with
/// its default, the first tile art and background, the texts, and the tables other parts of the mini-game fill
/// (header only for now). The check reads the files back the way the game does and wants no report at all.
/// </summary>
public static class TileSpecFiles
{
    public const string Folder = "content/" + SpecTables.Folder;

    /// <summary>Table names the version list carries (every table but the bad words).</summary>
    public static readonly string[] VersionedTables = { "map", "option", "tileart", "background", "shop", "localize", "mission", "farm", "starbox", "pickgame", "targetbonus", "starpass" };

    /// <summary>
    /// Goes through the written map texts rather than straight from the level rows, so the set
    /// holds what a reader of the maps would get.
    /// </summary>
    public static SpecData Build() => Build(MapTexts());

    /// <summary>Each shipped level's map text by its path.</summary>
    public static SortedDictionary<string, string> MapTexts()
    {
        // Ordinal order of the paths fixes the order of the level rows, because Build reads the
        // values in turn.
        var maps = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in TileLevelContent.Rows()) maps[TileLevelMaps.PathOf(row.gid)] = TileLevelMaps.Write(row);
        return maps;
    }

    /// <summary>The set, its levels read from the maps.</summary>
    public static SpecData Build(IReadOnlyDictionary<string, string> maps)
    {
        var data = new SpecData();
        foreach (var name in VersionedTables)
            data.specDataVersion.Add(new SpecDataVersion { table_name = name, table_gid = name, table_version = 1 });
        foreach (var text in maps.Values) data.specMap.Add(TileLevelMaps.Read(text));
        int id = 1;
        // MAX_LEVEL takes the number of shipped levels in place of its listed default, so adding a
        // level moves the limit with it.
        foreach (var (key, value) in OptionDataManager.Keys)
            data.specOption.Add(new SpecOption { id = id++, option_id = key, value = key == OptionDataManager.MAX_LEVEL ? TileLevelContent.LevelCount.ToString(System.Globalization.CultureInfo.InvariantCulture) : value });
        TileSkinContent.AddTo(data);
        data.specShopProduct.Add(new SpecShopProduct { id = 1, product_name = ExchangeRules.PRODUCT_ID, rewardType1 = RewardType.Coin, rewardAmount1 = 1000, price = "20", buyCount = 0 });
        data.specStarPass.AddRange(StarPassRows());
        TileFarmRows.AddTo(data);
        // Numbering restarts at 1 for the texts and runs on through all three sources. Each text
        // row needs nine cells: the key, then the eight languages in the order used here.
        id = 1;
        foreach (var r in TileTexts.Rows.Concat(TileSkinContent.Texts).Concat(TileFarmTexts.Rows))
            data.specLocalize.Add(new SpecLocalize { id = id++, key = r[0], en = r[1], fr = r[2], de = r[3], es = r[4], it = r[5], pt_BR = r[6], nl = r[7], tr = r[8] });
        return data;
    }

    /// <summary>The star pass: rising goals, coins and items on every step, a camp object every third step.</summary>
    public static IEnumerable<SpecStarPass> StarPassRows()
    {
        string[] items = { "ItemHint", "ItemUndo", "ItemShuffle", "ItemStockOver", "ItemFreeTicket" };
        string[] camp = { "Dreamflower_1", "Coin_2", "Gem_1" };
        int goal = 0;
        for (int id = 1; id <= 30; id++)
        {
            // The goal is a running total: step 1 needs 3, step 2 adds 4 + 2/3 = 4 for 7, step 3
            // adds 4 + 3/3 = 5 for 12. The division drops the remainder, so the increment grows by
            // one every third step.
            goal += id == 1 ? 3 : 4 + id / 3;
            var row = new SpecStarPass { id = id, goalAmount = goal, rewardType1 = "Coin", rewardAmount1 = 100 + 25 * id };
            if (id % 2 == 0) { row.rewardType2 = items[(id / 2) % items.Length]; row.rewardAmount2 = 1; }
            // Falls on steps 1, 4, 7 and so on up to 28. Step 10 gives camp[3 % 3], which is
            // Dreamflower_1, and an amount of 1 + 10/10 = 2.
            if (id % 3 == 1) { row.melvarRewardName1 = camp[(id / 3) % camp.Length]; row.melvarAmount1 = 1 + id / 10; }
            yield return row;
        }
    }

    public static void AddTo(IDictionary<string, string> files)
    {
        var maps = MapTexts();
        foreach (var (path, text) in maps) files[path] = text;
        // Built from the texts just stored, not from a second call, so that CheckMaps finds rows
        // and maps equal.
        var data = Build(maps);
        foreach (var (rel, text) in SpecTables.WriteAll(data)) files["content/" + rel] = text;
        TileAreaMaps.AddTo(files, data);
    }

    public static void Check(IReadOnlyDictionary<string, string> files, List<string> errors)
    {
        // A file that is not there reaches the loader as null, and whatever the loader reports
        // becomes an error under the table folder's name.
        var data = SpecTables.Load(rel => files.TryGetValue("content/" + rel, out var t) ? t : null, m => errors.Add(Folder + ": " + m));
        CheckSet(data, errors);
        CheckMaps(files, data.specMap, errors);
        TileAreaMaps.Check(files, data, errors);
    }

    /// <summary>Every level has its map, every map its level, and the two give the same level.</summary>
    public static void CheckMaps(IReadOnlyDictionary<string, string> files, IReadOnlyList<MapPacketData> rows, List<string> errors)
    {
        var expected = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            var path = TileLevelMaps.PathOf(row.gid);
            // Noted before the map is read, so a map that cannot be read gets its own error and is
            // not also reported below as a map without a level.
            expected.Add(path);
            if (!files.TryGetValue(path, out var text)) { errors.Add($"{path}: tile level {row.gid} has no map."); continue; }
            MapPacketData fromMap;
            try { fromMap = TileLevelMaps.Read(text); }
            catch (FormatException e) { errors.Add($"{path}: the map of tile level {row.gid} cannot be read: {e.Message}."); continue; }
            // These seven fields decide whether row and map are the same level. A field added to
            // both has to join this condition to be compared.
            if (fromMap.gid != row.gid || fromMap.maps != row.maps || fromMap.rewardCoin != row.rewardCoin || fromMap.needPower != row.needPower
                || fromMap.difficulty != row.difficulty || fromMap.size != row.size || fromMap.exp != row.exp)
                errors.Add($"{path}: the map of tile level {row.gid} and its row in the level table differ.");
        }
        foreach (var path in files.Keys)
            if (path.StartsWith(TileLevelMaps.Folder + "/", StringComparison.Ordinal) && !expected.Contains(path))
                errors.Add($"{path}: a map without a level in the level table.");
    }

    /// <summary>One line per problem of a set: levels (read, rules, solvable deals), texts and options.</summary>
    public static void CheckSet(SpecData data, List<string> errors)
    {
        string map = Folder + "/map.tsv: ";
        var notes = new List<string>();
        // AddRange runs the query to its end, so the notes are complete when the loop below prints
        // them. Notes go to the console only and do not count as errors.
        errors.AddRange(TileLevelFile.CheckRows(data.specMap, notes).Select(e => map + e));
        foreach (var n in notes) Console.WriteLine("content note: " + map + n);
        errors.AddRange(TileLevelFile.TutorialProblems(data.specMap).Select(e => map + e));
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var v in data.specDataVersion)
            if (!names.Add(v.table_name)) errors.Add(Folder + $"/version.tsv: the table \"{v.table_name}\" is listed twice.");
        foreach (var name in VersionedTables)
            if (!names.Contains(name)) errors.Add(Folder + $"/version.tsv: the table \"{name}\" has no version.");
        // English is the reference for placeholders. A blank cell gets only the missing-cell
        // error, since the comparison is its else branch.
        foreach (var r in data.specLocalize)
            foreach (var (lang, text) in new[] { ("en", r.en), ("fr", r.fr), ("de", r.de), ("es", r.es), ("it", r.it), ("pt_BR", r.pt_BR), ("nl", r.nl), ("tr", r.tr) })
                if (string.IsNullOrWhiteSpace(text)) errors.Add(Folder + $"/localize.tsv: the text \"{r.key}\" has no {lang} cell.");
                else if (Placeholders(text) != Placeholders(r.en)) errors.Add(Folder + $"/localize.tsv: the {lang} text of \"{r.key}\" has other placeholders than the English one.");
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in data.specOption) keys.Add(o.option_id);
        foreach (var (key, _) in OptionDataManager.Keys)
            if (!keys.Contains(key)) errors.Add(Folder + $"/option.tsv: the option \"{key}\" is not written out.");
        var objectNames = new HashSet<string>(Catalog.Objects.All.Select(k => k.BlueprintName), StringComparer.Ordinal);
        foreach (var e in StarPassTable.Problems(data.specStarPass, objectNames.Contains)) errors.Add(Folder + "/starpass.tsv: " + e);
        foreach (var e in TileFarmRows.Problems(data, data.specMap.Count)) errors.Add(Folder + "/" + e);
        if (ExchangeRules.Find(data.specShopProduct, out var why) is null) errors.Add(Folder + "/shop.tsv: " + why);
        TileSkinContent.Check(data, errors);
    }

    /// <summary>
    /// Reduces a text to its distinct {…} parts in ordinal order, so translations may reorder or
    /// repeat them: "{1} of {0}, {0}" gives "{0},{1}". An opening brace with no closing one after
    /// it adds nothing.
    /// </summary>
    private static string Placeholders(string text)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        for (int i = text.IndexOf('{'); i >= 0; i = text.IndexOf('{', i + 1))
        {
            int end = text.IndexOf('}', i);
            if (end > i) found.Add(text[i..(end + 1)]);
        }
        return string.Join(",", found);
    }
}
