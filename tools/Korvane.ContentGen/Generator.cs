/*
 * Turns the catalogue classes into the text of the content files and returns it keyed by path,
 * leaving the use of that text to the caller. Generate is the entry point: for each table its
 * local Put pairs a layout with rows and has Tsv produce the text under DataFolder. Loot tables,
 * loot lists and recipes first pass through row builders that flatten their nested entries into
 * fixed cell positions. The checks read by those same positions, so a builder and its readers must
 * change together. Map, world map and tile files go into the same dictionary through their own
 * AddTo methods.
 */
using System.Globalization;
using System.Text;
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;

namespace Korvane.ContentGen;

/// <summary>Builds every generated content file in memory: repo-relative path (with "/") to its exact text.</summary>
public static class Generator
{
    public const string DataFolder = "content/data";

    public static SortedDictionary<string, string> Generate()
    {
        // Ordinal order keeps the sequence of paths the same under every culture.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Tsv runs through the rows at once, so a bad row throws inside Generate. The indexer
        // overwrites: a second Put with the same layout name would silently replace the first
        // file.
        void Put(TableLayout layout, IEnumerable<string[]> rows) => files[DataFolder + "/" + layout.Name + ".tsv"] = Tsv(layout, rows);

        // The specs decide which rows exist and in what order; a spec without a value still gets
        // its row, with a blank cell.
        Put(Tables.Globals, Globals.GlobalValueSpecs.Select(s =>
            new[] { s.Name, GlobalValues.Values.TryGetValue(s.Name, out var v) ? v : "" }));
        Put(Tables.LootTables, Loot.Tables.Select(LootTableRow));
        Put(Tables.LootLists, Loot.Lists.Select(LootListRow));
        Put(Tables.Combos, Objects.Combos.Select(ComboRow));
        Put(Tables.ObjectDefinitions, Objects.All.Select(k => k.Row.Cells));
        Put(Tables.MonsterDefinitions, Creatures.All.Select(c => c.Row.Cells));
        Put(Tables.Breeds, Creatures.Breeds);
        Put(Tables.MiracleConfigure, Wonders.Rows);
        Put(Tables.RavovidusCenterPremium, Creatures.RavovidusCenterPremium);
        Put(Tables.EggNestChestMap, Creatures.EggNestChestMap);
        Put(Tables.Shouts, Creatures.Shouts);
        Put(Tables.SleepingTime, Creatures.SleepingTime);
        Put(Tables.GachaStorage, Creatures.GachaStorage);
        Put(EggContent.DropRates, EggContent.DropRateRows());
        Put(EggContent.EggContentTable, EggContent.ContentRows());
        Put(EggContent.MysteryItems, EggContent.MysteryRows());
        Put(Tables.EnemyDefinitions, Enemies.EnemyRows());
        Put(Tables.EnemyScenarios, Enemies.ScenarioRows());
        Put(Tables.Projectiles, Enemies.ProjectileRows());
        Put(Tables.Levels, Tables.LevelRows());
        Put(Tables.PlayerLevel, Tables.PlayerLevelRows());
        Put(WindLootContent.FloatingSeed, WindLootContent.FloatingSeedRows());
        Put(Goals.Layout, Goals.Rows());
        Put(LandMarks.Table, LandMarks.Rows());
        Put(LandMarks.BuildMenu, LandMarks.BuildMenuRows());
        Put(ShopCatalog.Premium, ShopCatalog.PremiumRows());
        Put(ShopCatalog.ItemShop, ShopCatalog.ItemShopRows());
        Put(ShopCatalog.TimedShop, ShopCatalog.TimedShopRows());
        Put(ShopCatalog.ChestDetail, ShopCatalog.ChestDetailRows());
        Put(ShopCatalog.CloneBags, ShopCatalog.CloneBagRows());
        Put(ShopCatalog.Prosperity, ShopCatalog.ProsperityRows());
        Put(CurrencyOffers.ThreeChoise, CurrencyOffers.ThreeChoiseRows());
        Put(GiftPacks.Table, GiftPacks.TableRows());
        Put(AreaConfigure.Table, AreaConfigure.Rows);
        Put(Tables.SmallPassPoints, Tables.SmallPassPointsRows());
        Put(Tables.RandomPlayerNames, Tables.RandomPlayerNameRows());
        Put(GuideDialogs.Dialogs, GuideDialogs.DialogRows());
        Put(GuideDialogs.Cinematics, GuideDialogs.CinematicRows());
        Put(HeadmanNote.Pages, HeadmanNote.PageRows());
        Put(HeadmanNote.Menu, HeadmanNote.MenuRows());
        Put(Packages.Table, Packages.TableRows());
        Put(Packages.DailyPool, Packages.DailyRows());
        Put(DailyContent.Orders, DailyContent.OrderRows());
        Put(PassEventLevels.OrderTable, PassEventLevels.OrderRows());
        Put(VendingContent.Table, VendingContent.Rows());
        Put(WelfareContent.SignIn, WelfareContent.SignInRows());
        Put(WelfareContent.Growth, WelfareContent.GrowthRows());
        Put(WelfareContent.FirstCharge, WelfareContent.FirstChargeRows());
        Put(WindLootContent.VideoSnowFlakeReward, WindLootContent.VideoSnowFlakeRewardRows());
        Put(SevenDayContent.Tasks, SevenDayContent.TaskRows());
        Put(SevenDayContent.Milestones, SevenDayContent.MilestoneRows());
        Put(SevenDayContent.ChestRewards, SevenDayContent.ChestRows());
        Put(SevenDayContent.ChestCycle, SevenDayContent.CycleRows());
        Put(ScratchCardContent.Cards, ScratchCardContent.CardRows());
        Put(ScratchCardContent.Boxes, ScratchCardContent.BoxRows());
        Put(ScratchCardContent.Settlement, ScratchCardContent.SettlementRows());
        Put(ScratchCardContent.ChestContents, ScratchCardContent.ChestRows());
        // Both loops write a title line with no rows: the first with the layout's real columns,
        // the second with a single ID column.
        foreach (var layout in Tables.KnownEmpty) Put(layout, Array.Empty<string[]>());
        foreach (var name in Tables.HeaderOnly) Put(new TableLayout(name, new[] { "ID" }), Array.Empty<string[]>());
        Maps.MapFiles.AddTo(files);
        WorldMapFile.AddTo(files);
        Tiles.TileSpecFiles.AddTo(files);
        Put(SoundFiles.Clips, Sounds.Clips.Select(c => new[] { c.Id.ToString(), c.Sound.Resource }));
        // A bundle's row is as long as its list of sounds plus the ID. Tsv pads the short ones and
        // throws when one is longer than the layout.
        Put(SoundFiles.Bundles, Sounds.Bundles.Select(b => b.Sounds.Select(s => s.Resource).Prepend(b.Id.ToString()).ToArray()));
        Put(SoundFiles.Music, Sounds.Music.Select(m => new[] { m.Id.ToString(), m.Sound.Resource, Number(m.Volume) }));
        // These two arrive as finished text under their own paths, so they bypass Put.
        files[SoundFiles.RecipesPath] = SoundFiles.RecipesTsv();
        files[Events.SamplePath] = Events.SampleJson();
        return files;
    }

    private static string[] LootTableRow(LootTableDef t)
    {
        var row = new string[Tables.LootTables.Columns.Count];
        // New array elements are null, and Tsv calls a method on each cell, so unused cells must
        // be filled with empty text.
        Array.Fill(row, "");
        row[0] = t.Name;
        row[1] = t.Default;
        for (int i = 0; i < t.Entries.Length; i++)
        {
            // Entries are name and chance pairs from cell 2: the third entry (i = 2) lands in
            // cells 6 and 7. An entry beyond the table width throws an index error.
            row[2 + 2 * i] = t.Entries[i].Entry;
            row[3 + 2 * i] = Number(t.Entries[i].Chance);
        }
        return row;
    }

    private static string[] ComboRow(Combo c)
    {
        var row = new string[Tables.Combos.Columns.Count];
        Array.Fill(row, "");
        row[0] = c.Input;
        row[1] = c.Default;
        // Cell 2, which DefinitionChecks reads as a category, stays blank in these rows.
        row[3] = c.AlsoDefault ? "x" : "";
        // A chance of 0 is written as a blank cell, not as "0".
        if (c.Chance > 0) row[4] = Number(c.Chance);
        for (int i = 0; i < c.Items.Length; i++)
        {
            // Each item takes three cells from 5 on, so the second (i = 1) fills 8, 9 and 10.
            row[5 + 3 * i] = c.Items[i].Item;
            row[6 + 3 * i] = "1";
            row[7 + 3 * i] = c.Items[i].Count;
        }
        return row;
    }

    private static string[] LootListRow(LootListDef l)
    {
        var row = new string[Tables.LootLists.Columns.Count];
        Array.Fill(row, "");
        row[0] = l.Name;
        for (int i = 0; i < l.Items.Length; i++)
        {
            // Pairs of item and count start right after the name, one cell earlier than in a loot
            // table, which has its default in cell 1. The second item lands in cells 3 and 4.
            row[1 + 2 * i] = l.Items[i].Item;
            row[2 + 2 * i] = l.Items[i].Count.ToString(CultureInfo.InvariantCulture);
        }
        return row;
    }

    /// <summary>Shortest round-trip text with a "." and never a group separator.</summary>
    public static string Number(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>UTF-8 text, LF line ends, title line first, every row padded to the title width.</summary>
    public static string Tsv(TableLayout layout, IEnumerable<string[]> rows)
    {
        var sb = new StringBuilder();
        sb.Append(string.Join('\t', layout.Columns)).Append('\n');
        foreach (var row in rows)
        {
            // Must come before the padding: Enumerable.Repeat throws on a negative count, and that
            // error would not name the table.
            if (row.Length > layout.Columns.Count)
                throw new InvalidOperationException($"{layout.Name}: a row has {row.Length} cells, more than the {layout.Columns.Count} columns.");
            // Cells are written without quoting or escaping, so a tab would shift the cells after
            // it and a line break would split the row.
            foreach (var cell in row)
                if (cell.IndexOfAny(new[] { '\t', '\n', '\r' }) >= 0)
                    throw new InvalidOperationException($"{layout.Name}: the cell [{cell}] holds a tab or a line break.");
            // A row of 2 cells in a layout of 5 gets 3 blank ones, so every line holds the same
            // number of tabs.
            var padded = row.Concat(Enumerable.Repeat("", layout.Columns.Count - row.Length));
            sb.Append(string.Join('\t', padded)).Append('\n');
        }
        return sb.ToString();
    }
}
