/*
 * Parses the generated .tsv data tables and collects every problem found as one line of text.
 * Validate first reads all tables, then reports the missing ones, then gathers the known object
 * kinds and loot names, and only then runs the checks that need those sets. Globals, loot tables
 * and loot lists are checked here; the other rules live in separate check classes that get the
 * rows, the name sets and the shared error list. RowsOf offers the same parsed rows to other
 * callers without the error reporting.
 */
using System.Globalization;
using Korvane.ContentGen.Catalog;
using Zarvo.Korvane;

namespace Korvane.ContentGen;

/// <summary>Checks generated content against the rules the game's loaders rely on. Each problem is one line.</summary>
public static class Validator
{
    /// <summary>
    /// Rows leaves out the title line but keeps rows of the wrong width, so code that indexes a row
    /// has to test its length first.
    /// </summary>
    private sealed record Table(string Name, string[] Header, List<string[]> Rows);

    public static List<string> Validate(IReadOnlyDictionary<string, string> files)
    {
        var errors = new List<string>();
        var tables = new Dictionary<string, Table>(StringComparer.Ordinal);
        foreach (var (path, text) in files)
        {
            if (!path.StartsWith(Generator.DataFolder + "/", StringComparison.Ordinal) || !path.EndsWith(".tsv", StringComparison.Ordinal)) continue;
            // Tables are known by file name alone, so two files of the same name in different
            // subfolders would share one entry and the later one would win.
            var name = Path.GetFileNameWithoutExtension(path);
            var t = Parse(name, text, errors);
            tables[name] = t;
        }

        // A missing table is only reported here. The run goes on, and the checks below either skip
        // the table or receive null for its rows.
        foreach (var required in Tables.HeaderOnly.Concat(new[] { Tables.Globals.Name, Tables.LootTables.Name, Tables.LootLists.Name })
                     .Concat(Tables.KnownEmpty.Select(k => k.Name)).Append(Tables.MiracleConfigure.Name).Append(Tables.SmallPassPoints.Name).Append(Tables.RandomPlayerNames.Name).Append(GuideDialogs.Dialogs.Name).Append(GuideDialogs.Cinematics.Name).Append(HeadmanNote.Pages.Name).Append(HeadmanNote.Menu.Name).Append(WindLootContent.VideoSnowFlakeReward.Name).Append(Tables.Levels.Name).Append(Goals.Layout.Name).Append(LandMarks.Table.Name).Append(LandMarks.BuildMenu.Name).Append(AreaConfigure.Table.Name).Concat(ShopChecks.Tables).Append(CurrencyOffers.ThreeChoise.Name).Append(GiftPacks.Table.Name).Concat(PackChecks.Tables))
            if (!tables.ContainsKey(required)) errors.Add($"{required}: the table is missing (every loading step needs its table).");

        // Starts from the built-in kinds and adds the fourth column of each kind table. This has
        // to be finished before the loot checks, which reject names outside the set.
        var kinds = new HashSet<string>(Kinds.All, StringComparer.Ordinal);
        foreach (var kt in Tables.KindTables)
            if (tables.TryGetValue(kt, out var defs))
                foreach (var r in defs.Rows) if (r.Length > 3 && r[3].Length > 0) kinds.Add(r[3]);

        if (tables.TryGetValue(Tables.Globals.Name, out var g)) CheckGlobals(g, errors);
        // Runs before the definition checks because they take the loot table names it returns.
        // With no loot table file they get an empty set.
        var lootNames = tables.TryGetValue(Tables.LootTables.Name, out var lt) ? CheckLootTables(lt, kinds, errors) : new HashSet<string>();
        if (tables.TryGetValue(Tables.LootLists.Name, out var ll)) CheckLootLists(ll, kinds, errors);
        var listNames = ll is null ? new HashSet<string>() : ll.Rows.Where(r => r.Length > 0 && r[0].Length > 0).Select(r => r[0]).ToHashSet();
        DefinitionChecks.Check(name => tables.TryGetValue(name, out var t) ? t.Rows : null, kinds, lootNames, listNames, errors);
        LevelChecks.Check(name => tables.TryGetValue(name, out var t) ? t.Rows : null, errors);
        ChapterLevelChecks.Check(tables.TryGetValue(Tables.Levels.Name, out var chapters) ? chapters.Rows : null, kinds, Levels_.Maps, errors);
        TimedChestChecks.Check(name => tables.TryGetValue(name, out var t) ? t.Rows : null, errors);
        GoalChecks.Check(tables.TryGetValue(Goals.Layout.Name, out var gt) ? gt.Rows : null, tables.TryGetValue(Tables.Levels.Name, out var lv) ? lv.Rows : null, kinds, errors);
        SleepingTimeChecks.Check(tables.TryGetValue(Tables.SleepingTime.Name, out var st) ? st.Rows : null, errors);
        LandMarkChecks.Check(name => tables.TryGetValue(name, out var t) ? t.Rows : null, kinds, lootNames, errors);
        ShopChecks.Check(name => tables.TryGetValue(name, out var t) ? t.Rows : null, kinds, lootNames, errors);
        CurrencyOfferChecks.Check(name => tables.TryGetValue(name, out var t) ? t.Rows : null, errors);
        PackChecks.Check(name => tables.TryGetValue(name, out var t) ? t.Rows : null, kinds, errors);
        GiftPackChecks.Check(name => tables.TryGetValue(name, out var t) ? t.Rows : null, kinds, errors);
        DailyChecks.Check(name => tables.TryGetValue(name, out var t) ? t.Rows : null, kinds, errors);
        WelfareChecks.Check(name => tables.TryGetValue(name, out var t) ? t.Rows : null, kinds, errors);
        SevenDayChecks.Check(name => tables.TryGetValue(name, out var t) ? t.Rows : null, kinds, errors);
        AreaConfigureChecks.Check(tables.TryGetValue(AreaConfigure.Table.Name, out var ac) ? ac.Rows : null, errors);
        SoundFiles.Check(files, errors);
        EventChecks.Check(files, kinds, errors);
        WorldMapFile.Check(files, errors);
        Tiles.TileSpecFiles.Check(files, errors);
        return errors;
    }

    /// <summary>The rows of each generated data table by table name (null for a table that is not there).</summary>
    public static Func<string, List<string[]>?> RowsOf(IReadOnlyDictionary<string, string> files)
    {
        // Parse needs an error list, but its findings are dropped here; Validate is the place that
        // reports them.
        var ignored = new List<string>();
        var tables = new Dictionary<string, List<string[]>>(StringComparer.Ordinal);
        foreach (var (path, text) in files)
            if (path.StartsWith(Generator.DataFolder + "/", StringComparison.Ordinal) && path.EndsWith(".tsv", StringComparison.Ordinal))
                tables[Path.GetFileNameWithoutExtension(path)] = Parse(Path.GetFileNameWithoutExtension(path), text, ignored).Rows;
        // The tables were parsed above, once, so later changes to the files dictionary do not show
        // through the returned function.
        return name => tables.TryGetValue(name, out var rows) ? rows : null;
    }

    /// <summary>
    /// Gives back a table even for faulty text, so the later checks can still run and one pass
    /// shows more than the first problem.
    /// </summary>
    private static Table Parse(string name, string text, List<string> errors)
    {
        if (text.Contains('\r')) errors.Add($"{name}: carriage return in the file (LF line ends only).");
        if (text.Length > 0 && text[0] == '\uFEFF') errors.Add($"{name}: byte-order mark at the start.");
        var lines = text.Split('\n').ToList();
        // Text that ends in a line feed splits into one extra empty piece, which is no row. Only
        // one is removed, so a further blank line stays as a row with a single empty cell. Empty
        // text ends up with no lines and gets the error below.
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        if (lines.Count == 0) { errors.Add($"{name}: no title line."); return new Table(name, Array.Empty<string>(), new()); }
        var header = lines[0].Split('\t');
        var rows = new List<string[]>();
        for (int i = 1; i < lines.Count; i++)
        {
            var cells = lines[i].Split('\t');
            if (cells.Length != header.Length)
                errors.Add($"{name} line {i + 1}: {cells.Length} cells, the title line has {header.Length} (rows must be as wide as the titles).");
            rows.Add(cells);
        }
        return new Table(name, header, rows);
    }

    /// <summary>
    /// Must fit a 32-bit int, so "2147483648" fails. A leading sign and surrounding spaces are
    /// accepted.
    /// </summary>
    private static bool IsInt(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// "0.5" and "1e3" pass. "0,5" fails on the comma, and "NaN" or "Infinity" fail because the
    /// value has to be finite.
    /// </summary>
    private static bool IsFloat(string s) =>
        !s.Contains(',') && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f);

    /// <summary>
    /// Compared exactly, including case: "X" is listed, while "True" would not match.
    /// </summary>
    private static readonly string[] BoolTexts = { "x", "X", "true", "t", "1", "false", "f", "0" };

    /// <summary>
    /// Accepts one value or two with a comma between: "3" and "3,5" pass as int ranges, "3," fails
    /// on its empty second piece and "1,2,3" on its length.
    /// </summary>
    private static bool IsRange(string s, Func<string, bool> piece)
    {
        var parts = s.Split(',');
        return parts.Length is 1 or 2 && parts.All(piece);
    }

    /// <summary>
    /// Each piece must be a member name of the enum, in the same case. Spaces around a piece are
    /// allowed, an empty piece is not, and a number does not count as a name.
    /// </summary>
    private static bool IsEnumList(Type t, string s) => s.Split(',').All(p => Enum.IsDefined(t, p.Trim()));

    /// <summary>
    /// Compares both ways: a row must belong to a known global, and each known global must have a
    /// row whose text fits its kind.
    /// </summary>
    private static void CheckGlobals(Table t, List<string> errors)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var r in t.Rows)
        {
            if (r.Length < 2) continue;
            if (r[0].Length == 0) { errors.Add($"{t.Name}: a row without a name."); continue; }
            // TryAdd keeps the first value, so with a repeated name it is the first row that gets
            // tested against the kind below.
            if (!seen.TryAdd(r[0], r[1])) errors.Add($"{t.Name}: [{r[0]}] appears twice.");
        }
        var specs = Globals.GlobalValueSpecs.ToDictionary(s => s.Name, s => s.Kind, StringComparer.Ordinal);
        foreach (var name in seen.Keys)
            if (!specs.ContainsKey(name)) errors.Add($"{t.Name}: [{name}] is no global value the game reads.");
        foreach (var (name, kind) in specs)
        {
            if (!seen.TryGetValue(name, out var value) || value.Length == 0)
            {
                errors.Add($"{t.Name}: [{name}] has no value (every global value needs a non-empty row).");
                continue;
            }
            // A kind without a case here passes with whatever non-empty text it has.
            bool ok = kind switch
            {
                GlobalValueKind.Int => IsInt(value),
                GlobalValueKind.Float => IsFloat(value),
                GlobalValueKind.Bool => BoolTexts.Contains(value),
                GlobalValueKind.IntRange => IsRange(value, IsInt),
                GlobalValueKind.FloatRange => IsRange(value, p => IsFloat(p)),
                GlobalValueKind.FogGroupList => IsEnumList(typeof(FogGroupID), value),
                GlobalValueKind.CategoryList => IsEnumList(typeof(CategoryID), value),
                _ => true,
            };
            if (!ok) errors.Add($"{t.Name}: [{name}] = [{value}] does not read as {kind}.");
        }
    }

    /// <summary>
    /// Returns the defined table names for later checks. They are collected in a pass of their own,
    /// so an entry may name a table that is defined further down.
    /// </summary>
    private static HashSet<string> CheckLootTables(Table t, HashSet<string> kinds, List<string> errors)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in t.Rows)
            if (r.Length > 0 && r[0].Length > 0 && !names.Add(r[0])) errors.Add($"{t.Name}: [{r[0]}] is defined twice.");
        var edges = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var r in t.Rows)
        {
            if (r.Length < 2 || r[0].Length == 0) continue;
            var name = r[0];
            var refs = edges.TryGetValue(name, out var e) ? e : edges[name] = new List<string>();
            // The order of the cases matters: a name that is both a loot table and a kind counts
            // as a table and becomes an edge for the cycle search. Names with the level loot
            // prefix are accepted without a lookup.
            void Entry(string entry)
            {
                if (entry == Globals.k_LEVEL_EGG) errors.Add($"{t.Name}: [{name}] uses {Globals.k_LEVEL_EGG}, which the slice does not define.");
                else if (names.Contains(entry)) refs.Add(entry);
                else if (entry.StartsWith(LootTable.k_LEVEL_LOOT_PREFIX, StringComparison.Ordinal)) { }
                else if (!kinds.Contains(entry)) errors.Add($"{t.Name}: [{name}] names [{entry}], which is neither a loot table nor a known object kind.");
            }
            if (r[1].Length == 0) errors.Add($"{t.Name}: [{name}] has no default entry.");
            else Entry(r[1]);
            bool ended = false;
            // Entry and chance sit in pairs, at columns 2 and 3, then 4 and 5, up to 12 and 13, so
            // at most six pairs are read. A row that ends in the middle of a pair stops before it.
            for (int k = 2; k + 1 < r.Length && k <= 12; k += 2)
            {
                if (r[k].Length == 0) { ended = true; if (r[k + 1].Length > 0) errors.Add($"{t.Name}: [{name}] column {k + 1} has a chance without an entry."); continue; }
                if (ended) errors.Add($"{t.Name}: [{name}] column {k}: an entry after an empty one is never read.");
                Entry(r[k]);
                // IsFloat comes first so that Parse only sees text it can read. Both ends are
                // allowed: "0" and "1" pass, "1.5" does not.
                if (!IsFloat(r[k + 1]) || float.Parse(r[k + 1], CultureInfo.InvariantCulture) is < 0f or > 1f)
                    errors.Add($"{t.Name}: [{name}] chance [{r[k + 1]}] of [{r[k]}] is no number from 0 to 1 (use \".\" as the decimal point).");
            }
        }
        // A table must not reach itself through its sub-tables.
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        // Depth-first search over the sub-table edges. A name without a state is unvisited, 1
        // means it is on the current path and 2 that it is finished, so meeting a 1 closes a
        // cycle. If A names B and B names A, the line reads "A -> B -> A"; the path is reversed
        // because a stack lists its newest item first.
        bool Cycle(string n, Stack<string> path)
        {
            if (state.TryGetValue(n, out var s)) { if (s == 1) { errors.Add($"{t.Name}: sub-table cycle {string.Join(" -> ", path.Reverse().Append(n))}."); return true; } return false; }
            state[n] = 1;
            path.Push(n);
            // A true result only ends this loop. The table is still popped and marked finished,
            // and it returns false, so its own caller carries on and the cycle is not reported
            // again on the way back.
            foreach (var m in edges.GetValueOrDefault(n) ?? new List<string>()) if (Cycle(m, path)) break;
            path.Pop();
            state[n] = 2;
            return false;
        }
        // Each table serves as a start, because a cycle need not be reachable from the first one.
        // Tables already finished return at once.
        foreach (var n in edges.Keys) Cycle(n, new Stack<string>());
        return names;
    }

    private static void CheckLootLists(Table t, HashSet<string> kinds, List<string> errors)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in t.Rows)
        {
            if (r.Length == 0 || r[0].Length == 0) continue;
            var name = r[0];
            if (!names.Add(name)) errors.Add($"{t.Name}: [{name}] is defined twice.");
            bool ended = false;
            // Item and count sit in pairs from columns 1 and 2 to 9 and 10, so at most five items
            // are read.
            for (int k = 1; k + 1 < r.Length && k <= 9; k += 2)
            {
                if (r[k].Length == 0) { ended = true; continue; }
                if (ended) errors.Add($"{t.Name}: [{name}] column {k}: an item after an empty one is never read.");
                if (!kinds.Contains(r[k]) && !names.Contains(r[k])) errors.Add($"{t.Name}: [{name}] holds [{r[k]}], which is no known object kind.");
                // An empty count is accepted, but a written one must be at least 1. IsInt guards
                // the Parse after it, which would throw on other text.
                if (r[k + 1].Length > 0 && (!IsInt(r[k + 1]) || int.Parse(r[k + 1], CultureInfo.InvariantCulture) < 1))
                    errors.Add($"{t.Name}: [{name}] count [{r[k + 1]}] of [{r[k]}] is no whole number of at least 1.");
            }
        }
    }
}
