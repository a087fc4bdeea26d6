/*
 * Cross-checks the object and creature definitions, then the recipes and smaller tables that refer
 * to them, adding each problem to the caller's list. The steps of Check depend on their order,
 * because they share lookups built along the way. The two definition loops fill the set of used
 * names and the chain members; the chain pass then tests positions and builds the map of English
 * names that the breed rows need. The recipe pass collects the merge inputs, which the last chain
 * pass compares with the tiers. Cells are tested as text, and a blank optional cell is skipped as
 * not set.
 */
using System.Globalization;
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;
using C = Zarvo.Korvane.ObjectColumns;
using M = Zarvo.Korvane.MonsterColumns;

namespace Korvane.ContentGen;

/// <summary>Checks of the definition tables and recipes: references, names, chains, harvesters, creature multipliers.</summary>
public static class DefinitionChecks
{
    /// <summary>
    /// A cell in these columns may name a loot table or an object kind directly, so both are
    /// accepted.
    /// </summary>
    private static readonly int[] ObjectLootColumns = { C.CreateOnTapLoot, C.BonusLoot, C.BonusLoot2, C.SpawnLoot, C.HarvestLoot, C.DeathLoot, C.ChainBonusLoot, C.BreaksIntoLoot, C.TransformOnLevelWinLoot };
    private static readonly int[] ObjectFloatColumns = { C.ZPush, C.TimedUnlockHours, C.DupeChanceHigh, C.DupeChance, C.EventDupeChance, C.Strength, C.FloatRegister2, C.FloatRegister3, C.ProxyMinRavoviduPower, C.FriendsGiftDropChance, C.AutoTapSeconds, C.RechargeTapSeconds, C.BonusLoot2Chance, C.HarvestSeconds, C.HarvestTimeoutSeconds, C.FreeDupeChance, C.FreeDupeChanceUnpaid };
    private static readonly int[] ObjectIntColumns = { C.ChainPosition, C.ItemLevel, C.WidthInTiles, C.HeightInTiles, C.VisibleLevel, C.CollectionBookSortOrder, C.CreationScore, C.BaseSellValue, C.EventBaseSellValue, C.RavoviduPower, C.StartingHP, C.OnTapGemCost, C.MaxConcurrentHarvesters, C.HarvestCharges, C.ItemType, C.SpawnRadius, C.SpawnCycleCharges };
    private static readonly int[] ObjectHookColumns = { C.CreatedHook, C.DestroyedHook, C.AdjacentTileRestoredHook, C.CellActiveHook };
    /// <summary>
    /// These columns are allowed only on a row that has some tap behaviour; HarvestSettingColumns
    /// follows the same rule for rows with harvest loot.
    /// </summary>
    private static readonly int[] TapSettingColumns = { C.UseLootOrb, C.CreationCountRange, C.RechargeTapSeconds, C.OnTapGemCost, C.BonusLootList, C.BonusLoot, C.BonusLoot2, C.ShrinkOnTap, C.AutoTapSeconds };
    private static readonly int[] HarvestSettingColumns = { C.HarvestRequiresDeadLand, C.HarvestSeconds, C.HarvestTimeoutSeconds, C.HarvestCharges, C.PreventHomeAutonomyHarvest, C.ShrinkWithHarvest };
    private static readonly int[] MonsterFloatColumns = { M.Strength, M.WalkSpeed, M.CarrySpeed, M.HarvestSpeedMultiplier, M.BuildSpeedMultiplier, M.AttackInitiationRange };
    private static readonly int[] MonsterIntColumns = { M.ChainPosition, M.ItemLevel, M.VisibleLevel, M.RavoviduPower, M.WorkCapacity, M.CreationScore, M.ItemType };

    private static bool IsInt(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
    /// <summary>
    /// Takes "1.5" but not "1,5". The finite test is needed because float.TryParse also accepts
    /// "NaN" and "Infinity".
    /// </summary>
    private static bool IsFloat(string s) => !s.Contains(',') && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f);
    /// <summary>
    /// Matches member names with exact case after trimming. Numeric text such as "2" and empty text
    /// both fail, so a caller whose cell is optional tests for blank first.
    /// </summary>
    private static bool IsMember<T>(string s) where T : struct, Enum => Enum.IsDefined(typeof(T), s.Trim());
    /// <summary>
    /// A row shorter than the column index reads as blank, so short rows need no padding before
    /// they are checked.
    /// </summary>
    private static string Cell(string[] r, int c) => c < r.Length ? r[c] : "";

    public static void Check(Func<string, List<string[]>?> rowsOf, HashSet<string> kinds, HashSet<string> lootNames, HashSet<string> listNames, List<string> errors)
    {
        var objects = rowsOf(Tables.ObjectDefinitions.Name) ?? new();
        var monsters = rowsOf(Tables.MonsterDefinitions.Name) ?? new();
        var projectiles = new HashSet<string>((rowsOf(Tables.Projectiles.Name) ?? new()).Select(p => Cell(p, Zarvo.Korvane.ProjectileColumns.ID)).Where(id => id.Length > 0), StringComparer.Ordinal);
        bool Known(string name) => kinds.Contains(name) || lootNames.Contains(name);

        // One set serves both definition tables, so a creature that reuses an object's name is
        // reported as well as a repeat within one table.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Unique(string table, string[] r, int col)
        {
            var bp = Cell(r, col);
            if (bp.Length > 0 && !seen.Add(bp)) errors.Add($"{table}: [{bp}] is defined twice (the second row would be ignored).");
        }

        // Holds the members of each chain in row order, objects before creatures. Positions stay
        // as text here and are parsed in the chain pass, which also relies on that row order to
        // find the first member.
        var chains = new Dictionary<string, List<(string Bp, string Pos)>>(StringComparer.Ordinal);
        void Chain(string[] r, int bpCol, int posCol, int keyCol)
        {
            var key = Cell(r, keyCol);
            if (key.Length == 0) return;
            if (!chains.TryGetValue(key, out var members)) chains[key] = members = new();
            members.Add((Cell(r, bpCol), Cell(r, posCol)));
        }

        const string O = "_Data_Object_Definitions";
        foreach (var r in objects)
        {
            var bp = Cell(r, C.BlueprintName);
            // A row without a blueprint name is skipped whole: it joins no chain and none of its
            // cells are tested.
            if (bp.Length == 0) continue;
            string at = $"{O}: [{bp}]";
            Unique(O, r, C.BlueprintName);
            Chain(r, C.BlueprintName, C.ChainPosition, C.ChainKey);
            CommonCells(r, at, C.Rarity, C.Categories, errors);
            foreach (var c in ObjectLootColumns)
                if (Cell(r, c) is { Length: > 0 } loot && !Known(loot)) errors.Add($"{at} column {c} names [{loot}], which is neither a loot table nor a kind.");
            if (Cell(r, C.BonusLootList) is { Length: > 0 } list && !listNames.Contains(list)) errors.Add($"{at} column {C.BonusLootList} names the loot list [{list}], which does not exist.");
            foreach (var c in ObjectHookColumns)
                if (Cell(r, c) is { Length: > 0 } hook && !CustomCalls.Names.Contains(hook)) errors.Add($"{at} column {c} names the hook [{hook}], which the game does not have.");
            if (Cell(r, C.CustomTapOperation) is { Length: > 0 } op && !Component_OnTapBehavior.TapOperationNames.Contains(op))
                errors.Add($"{at} names the tap operation [{op}], which the game does not have.");
            if (Cell(r, C.CurrencyTypeStored) is { Length: > 0 } cur && !IsMember<CurrencyID>(cur)) errors.Add($"{at}: [{cur}] is no currency.");
            if (Cell(r, C.SecretType) is { Length: > 0 } st && !IsMember<SecretItemType>(st)) errors.Add($"{at}: [{st}] is no secret type.");
            if (Cell(r, C.InteractiveMode) is { Length: > 0 } im && !IsMember<InteractiveMode>(im)) errors.Add($"{at}: [{im}] is no interaction mode.");
            foreach (var c in ObjectFloatColumns) if (Cell(r, c) is { Length: > 0 } v && !IsFloat(v)) errors.Add($"{at} column {c}: [{v}] is no number with a decimal point.");
            foreach (var c in ObjectIntColumns) if (Cell(r, c) is { Length: > 0 } v && !IsInt(v)) errors.Add($"{at} column {c}: [{v}] is no whole number.");
            // Blank or non-numeric text fails the parse and passes here; the whole-number sweep
            // above has already reported the non-numeric case.
            if (int.TryParse(Cell(r, C.ItemType), out var page) && page is < 0 or > 21) errors.Add($"{at}: book page {page} is not 0 to 21.");
            // Any one of these five cells gives the row tap behaviour and so permits the tap
            // settings. With all five blank, each filled setting column is reported separately.
            bool tap = new[] { C.CreateOnTapLoot, C.DieOnTap, C.CustomTapOperation, C.TapParticles, C.TapSound }.Any(c => Cell(r, c).Length > 0);
            foreach (var c in TapSettingColumns)
                if (!tap && Cell(r, c).Length > 0) errors.Add($"{at} column {c} holds a tap setting, but the row has no tap behaviour (65, 77-80 empty).");
            bool harvest = Cell(r, C.HarvestLoot).Length > 0;
            // A blank cell fails the parse, so a harvestable row must state its harvester count; 0
            // is refused as well.
            if (harvest && (!int.TryParse(Cell(r, C.MaxConcurrentHarvesters), out var h) || h < 1))
                errors.Add($"{at} is harvestable but column {C.MaxConcurrentHarvesters} does not allow a harvester (needs 1 or more).");
            foreach (var c in HarvestSettingColumns)
                if (!harvest && Cell(r, c).Length > 0) errors.Add($"{at} column {c} holds a harvest setting, but the row harvests nothing.");
            if (Cell(r, C.Draggable).Length > 0 && Cell(r, C.Selectable).Length == 0) errors.Add($"{at} is draggable but not selectable.");
        }

        const string MT = "_Data_Monster_Definitions";
        foreach (var r in monsters)
        {
            var bp = Cell(r, M.BlueprintName);
            if (bp.Length == 0) continue;
            string at = $"{MT}: [{bp}]";
            Unique(MT, r, M.BlueprintName);
            Chain(r, M.BlueprintName, M.ChainPosition, M.ChainKey);
            CommonCells(r, at, M.Rarity, M.Categories, errors);
            // Type and duty are required: a blank cell is no member name and is reported, unlike
            // the optional enum cells of the object rows.
            if (!IsMember<MonsterTypeID>(Cell(r, M.MonsterType))) errors.Add($"{at}: [{Cell(r, M.MonsterType)}] is no creature type.");
            if (!IsMember<MonsterDutyType>(Cell(r, M.MonsterDuty))) errors.Add($"{at}: [{Cell(r, M.MonsterDuty)}] is no creature duty.");
            // The number sweep further down skips blank cells, so the two multipliers that must be
            // filled are tested for blank here.
            if (Cell(r, M.HarvestSpeedMultiplier).Length == 0) errors.Add($"{at}: the harvest multiplier (column {M.HarvestSpeedMultiplier}) is empty, which reads 0.");
            if (Cell(r, M.BuildSpeedMultiplier).Length == 0) errors.Add($"{at}: the build multiplier (column {M.BuildSpeedMultiplier}) is empty.");
            foreach (var c in M.TapPresence) if (Cell(r, c).Length > 0) errors.Add($"{at} column {c}: creature rows have no tap settings; leave it empty.");
            if (Cell(r, M.BasicAttackProjectile) is { Length: > 0 } shot && !projectiles.Contains(shot)) errors.Add($"{at}: the projectile [{shot}] is not in {Tables.Projectiles.Name}.");
            foreach (var c in MonsterFloatColumns) if (Cell(r, c) is { Length: > 0 } v && !IsFloat(v)) errors.Add($"{at} column {c}: [{v}] is no number with a decimal point.");
            foreach (var c in MonsterIntColumns) if (Cell(r, c) is { Length: > 0 } v && !IsInt(v)) errors.Add($"{at} column {c}: [{v}] is no whole number.");
        }

        // Maps an English chain name back to the chain key that claimed it first. The breed rows
        // below use it to confirm that their name leads back to their own chain.
        var english = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, members) in chains)
        {
            if (!Objects.ChainNames.TryGetValue(key, out var name) || name.Length == 0) errors.Add($"chain [{key}] has no English chain name.");
            else if (english.TryGetValue(name, out var other)) errors.Add($"chains [{other}] and [{key}] share the English name [{name}] and would merge.");
            else english[name] = key;
            // Text that is no whole number becomes -1, which can never fit the sequence from 1, so
            // the gap test below reports it.
            var positions = members.Select(m => int.TryParse(m.Pos, out var p) ? p : -1).ToList();
            // Looks at the first row of the chain, not the lowest position: rows in the order 2,
            // 1, 3 fail here although they pass the gap test.
            if (positions[0] != 1) errors.Add($"chain [{key}] starts with [{members[0].Bp}] at position {members[0].Pos}; position 1 must come first.");
            var sorted = positions.OrderBy(p => p).ToList();
            // After sorting, index i must hold i + 1. Positions 1, 2, 2 fail at index 2, where 3
            // is expected; the break leaves one message for each chain.
            for (int i = 0; i < sorted.Count; i++)
                if (sorted[i] != i + 1) { errors.Add($"chain [{key}] positions are not 1 to {sorted.Count} without gaps or repeats: {string.Join(",", positions)}."); break; }
        }

        var combos = rowsOf(Tables.Combos.Name) ?? new();
        // Collects the input of each recipe; the tier pass below needs the complete set, so it has
        // to run after this loop.
        var inputs = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in combos)
        {
            var input = Cell(r, 0);
            if (input.Length == 0) continue;
            if (!inputs.Add(input)) errors.Add($"_Data_Combos: [{input}] has two recipes.");
            if (!kinds.Contains(input)) errors.Add($"_Data_Combos: [{input}] is no kind.");
            if (!Known(Cell(r, 1))) errors.Add($"_Data_Combos: [{input}] gives [{Cell(r, 1)}], which is neither a kind nor a loot table.");
            if (Cell(r, 2) is { Length: > 0 } cat && !IsMember<CategoryID>(cat)) errors.Add($"_Data_Combos: [{input}] category [{cat}] is no category.");
            // IsFloat runs first and short-circuits, so float.Parse is reached only with text that
            // parses.
            if (Cell(r, 4) is { Length: > 0 } ch && (!IsFloat(ch) || float.Parse(ch, CultureInfo.InvariantCulture) is < 0 or > 1)) errors.Add($"_Data_Combos: [{input}] chance [{ch}] is not 0 to 1.");
            // The possible items sit in every third cell, at 5, 8, 11 and 14, the spacing that
            // Generator.ComboRow writes.
            for (int k = 5; k <= 14; k += 3)
                if (Cell(r, k) is { Length: > 0 } item && !Known(item)) errors.Add($"_Data_Combos: [{input}] may give [{item}], which is neither a kind nor a loot table.");
        }
        // In a chain of three, positions 1 and 2 must each be the input of a recipe and position 3
        // must not. A chain with a single member counts as its own top tier, so it must have no
        // recipe.
        foreach (var (key, members) in chains)
        {
            var ordered = members.OrderBy(m => int.TryParse(m.Pos, out var p) ? p : 0).ToList();
            for (int i = 0; i < ordered.Count; i++)
            {
                bool top = i == ordered.Count - 1;
                if (top && inputs.Contains(ordered[i].Bp)) errors.Add($"chain [{key}]: the top tier [{ordered[i].Bp}] must not merge.");
                if (!top && !inputs.Contains(ordered[i].Bp)) errors.Add($"chain [{key}]: [{ordered[i].Bp}] has no recipe to the next tier.");
            }
        }

        foreach (var r in rowsOf(Tables.EggNestChestMap.Name) ?? new())
            for (int c = 0; c < 4; c++)
                if (Cell(r, c) is { Length: > 0 } k && !kinds.Contains(k)) errors.Add($"_Data_EggNestChestMap: [{k}] is no kind.");
        foreach (var r in rowsOf(Tables.Breeds.Name) ?? new())
        {
            // A breed key must be a known chain, and its English name must lead back to that same
            // key. When two chains share a name, only the first is in the map, so a breed row of
            // the second is reported here too.
            if (!chains.ContainsKey(Cell(r, 0))) errors.Add($"_Data_Breeds: [{Cell(r, 0)}] is no creature chain term.");
            else if (!Objects.ChainNames.TryGetValue(Cell(r, 0), out var chainName) || !english.TryGetValue(chainName, out var named) || named != Cell(r, 0))
                errors.Add($"_Data_Breeds: the English text of [{Cell(r, 0)}] does not name its chain.");
            if (!IsMember<MonsterTypeID>(Cell(r, 1))) errors.Add($"_Data_Breeds: [{Cell(r, 1)}] is no creature type.");
            if (!IsMember<RarityID>(Cell(r, 2))) errors.Add($"_Data_Breeds: [{Cell(r, 2)}] is no rarity.");
            if (!int.TryParse(Cell(r, 3), out _)) errors.Add($"_Data_Breeds: [{Cell(r, 0)}] has no whole sort order.");
        }
        foreach (var r in rowsOf(Tables.RavovidusCenterPremium.Name) ?? new())
        {
            if (!kinds.Contains(Cell(r, 0))) errors.Add($"_Data_RavovidusCenterPremium: [{Cell(r, 0)}] is no kind.");
            // These three number cells are required: a blank one fails the parse and is reported.
            for (int c = 1; c <= 3; c++)
                if (!int.TryParse(Cell(r, c), out _)) errors.Add($"_Data_RavovidusCenterPremium: [{Cell(r, 0)}] column {c} [{Cell(r, c)}] is no number.");
        }
        foreach (var r in rowsOf(Tables.GachaStorage.Name) ?? new())
            if (!IsMember<CurrencyID>(Cell(r, 0))) errors.Add($"_Data_GachaStoreageData: [{Cell(r, 0)}] is no currency.");
    }

    private static void CommonCells(string[] r, string at, int rarityCol, int categoriesCol, List<string> errors)
    {
        var rarity = Cell(r, rarityCol);
        // IsMember comes first so that Enum.Parse only sees a valid name and can't throw. A blank
        // rarity is therefore reported, not skipped.
        if (!IsMember<RarityID>(rarity) || !Rarity.Rarities.ContainsKey(Enum.Parse<RarityID>(rarity)))
            errors.Add($"{at}: rarity [{rarity}] has no rarity record (every row needs Common to Mythical).");
        // Empty parts are dropped and IsMember trims the rest, so "A, B" and "A,,B" are both read
        // as two categories; a blank cell gives none.
        foreach (var cat in Cell(r, categoriesCol).Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (!IsMember<CategoryID>(cat)) errors.Add($"{at}: [{cat.Trim()}] is no category.");
    }
}
