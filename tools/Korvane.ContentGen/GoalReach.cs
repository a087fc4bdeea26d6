using System.Globalization;
using Korvane.ContentGen.Catalog;
using Korvane.ContentGen.Maps;
using Zarvo.Korvane;
using Zarvo.Korvane.Goals;
using O = Zarvo.Korvane.ObjectColumns;
using M = Zarvo.Korvane.MonsterColumns;

namespace Korvane.ContentGen;

/// <summary>
/// Proves that every star goal of every level a player can reach can be met from that level's map alone: what lies
/// on its open ground, what merging it makes by the recipes (the default output of each roll; five make two), what
/// its taps, harvests and spawns give (the default entry of each roll; a source that recharges or never runs out
/// gives every entry of its tables without end), the creatures its eggs hatch and the fog their power lifts. Each
/// goal is proved on its own, by a plan that merges everything it can upward. A goal that cannot be met, or of a
/// kind the proof does not know, is named with its level and what is missing.
/// <para>
/// The home camp is not proved this way: it is the board the player builds up from everything the levels, the shop
/// and the events bring home, not a place played from its map alone. Its goals, like every goal, must still name
/// what they count: a goal that counts a chain from a level on names the kind of that level, so its text and icon
/// show what it asks for.
/// </para>
/// </summary>
public static partial class GoalReach
{
    /// <summary>Stands for "without end"; sums saturate there.</summary>
    public const long Endless = long.MaxValue / 8;

    private static long Add(long a, long b) => a >= Endless || b >= Endless ? Endless : Math.Min(Endless, a + b);
    private static long Mul(long a, long b) => a == 0 || b == 0 ? 0 : a >= Endless || b >= Endless ? Endless : a > Endless / b ? Endless : a * b;
    private static string Show(long n) => n >= Endless ? "endless" : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Objects a merge of <paramref name="n"/> makes at best: two for every five, one for a further three.</summary>
    public static long MergeOutputs(long n) => n >= Endless ? Endless : 2 * (n / 5) + (n % 5 >= 3 ? 1 : 0);

    /// <summary>What a merge group of <paramref name="n"/> leaves behind when it merges for the most outputs.</summary>
    private static long MergeLeftover(long n) => n >= Endless ? 0 : n - 5 * (n / 5) - (n % 5 >= 3 ? 3 : 0);

    internal sealed class Kind
    {
        public string Name = "", Chain = "";
        public int Level, Power;
        public HashSet<string> Categories = new(StringComparer.Ordinal);
        public string TapLoot = "", HarvestLoot = "", SpawnLoot = "";
        public int Taps, PerTap = 1, HarvestCharges, SpawnCharges, SpawnPerPulse = 1;
        public double RechargeSeconds;
        public bool Recharges, DiesOnTap, IsCreature, Harvests, Attacks, IsLife, IsEgg;
    }

    internal sealed record Recipe(string Input, string Output, bool AlsoDefault, List<(string Item, long Count)> Chances);

    internal sealed record Loot(string Default, List<(string Item, double Chance)> Entries);

    internal sealed class Model
    {
        public readonly Dictionary<string, Kind> Kinds = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Recipe> Recipes = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Loot> Loot = new(StringComparer.Ordinal);
        /// <summary>Recipe inputs ordered so every input comes before the recipes that use its output.</summary>
        public readonly List<string> MergeOrder = new();
    }

    public static void Check(Func<string, List<string[]>?> rowsOf, IReadOnlyDictionary<string, MapSources.MapSource> maps, IEnumerable<string> levels,
        List<string> errors)
    {
        if (rowsOf(Goals.Layout.Name) is not { } goalRows) return;
        var model = Build(rowsOf);
        var fogGoals = new Dictionary<(string Level, string Group), long>();
        var starGoals = new List<string[]>();
        foreach (var r in goalRows)
        {
            string Cell(int c) => c < r.Length ? r[c] : "";
            if (Cell(GoalRow.LevelID).Length == 0) continue;
            if (Cell(GoalRow.FogGroup).Length > 0)
            {
                if (Cell(GoalRow.ObjectiveType) == nameof(GameActionTypeID.RavoviduPower))
                    fogGoals[(Cell(GoalRow.LevelID), Cell(GoalRow.FogGroup))] = Num(Cell(GoalRow.Count), 1);
                continue;
            }
            starGoals.Add(r);
        }
        foreach (var r in starGoals) NamesWhatItCounts(r, model, errors);
        var homes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in rowsOf(Tables.Levels.Name) ?? new())
            if ((int)_Data_Levels.Is_a_Home_Area < r.Length && Flag(r[(int)_Data_Levels.Is_a_Home_Area])) homes.Add(r[(int)_Data_Levels.Level_ID]);
        foreach (var level in levels)
        {
            if (homes.Contains(level) || !maps.TryGetValue(level, out var map)) continue;
            var place = Place.Reach(model, map, fogGoals);
            foreach (var r in starGoals)
            {
                string Cell(int c) => c < r.Length ? r[c] : "";
                if (Cell(GoalRow.LevelID) != level) continue;
                var why = place.Prove(Cell(GoalRow.ObjectiveType), Cell(GoalRow.TargetBlueprint), Cell(GoalRow.TargetCategory),
                    Num(Cell(GoalRow.Count), 1), Cell(GoalRow.TargetLevel).Length > 0 ? (int)Num(Cell(GoalRow.TargetLevel), -1) : -1);
                if (why is not null)
                    errors.Add($"Level {level} goal {Cell(GoalRow.GoalID)} ({Cell(GoalRow.ObjectiveType)} {Cell(GoalRow.TargetBlueprint)}{Cell(GoalRow.TargetCategory)} x{Cell(GoalRow.Count)}): cannot be reached from its map: {why}.");
            }
        }
    }

    /// <summary>A goal counting a chain from a level on (the "Plus" kinds) names the kind of that level.</summary>
    private static void NamesWhatItCounts(string[] r, Model m, List<string> errors)
    {
        string Cell(int c) => c < r.Length ? r[c] : "";
        var type = Cell(GoalRow.ObjectiveType);
        if (type is not (nameof(GameActionTypeID.ActivatePlus) or nameof(GameActionTypeID.CreatePlus) or nameof(GameActionTypeID.HarvestPlus) or nameof(GameActionTypeID.MatchPlus))) return;
        if (Cell(GoalRow.TargetLevel).Length == 0 || !m.Kinds.TryGetValue(Cell(GoalRow.TargetBlueprint), out var named)) return;
        int level = (int)Num(Cell(GoalRow.TargetLevel), -1);
        if (named.Level == level) return;
        var right = m.Kinds.Values.FirstOrDefault(k => k.Chain == named.Chain && k.Level == level)?.Name ?? "a kind of that level";
        errors.Add($"Level {Cell(GoalRow.LevelID)} goal {Cell(GoalRow.GoalID)} ({type}): names {named.Name} (level {named.Level}) but counts only level {level} and up, "
            + $"so its text and icon show what does not count: name {right}.");
    }

    internal static long Num(string s, long fallback)
    {
        var first = s.Split(',')[0].Trim();
        return long.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static bool Flag(string s) => s is "x" or "X" || s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1";

    // ------------------------------------------------------------------ the tables

    internal static Model Build(Func<string, List<string[]>?> rowsOf)
    {
        var m = new Model();
        static string C(string[] r, int c) => c < r.Length ? r[c] : "";
        foreach (var r in rowsOf(Tables.ObjectDefinitions.Name) ?? new())
        {
            if (C(r, O.BlueprintName).Length == 0) continue;
            var k = new Kind
            {
                Name = C(r, O.BlueprintName), Chain = C(r, O.ChainKey), Level = (int)Num(C(r, O.ItemLevel), 0),
                TapLoot = C(r, O.CreateOnTapLoot), Taps = (int)Num(C(r, O.NumTaps), 0), PerTap = (int)Math.Max(1, Num(C(r, O.CreationCountRange), 1)),
                Recharges = C(r, O.RechargeTapSeconds).Length > 0, RechargeSeconds = double.TryParse(C(r, O.RechargeTapSeconds), NumberStyles.Float, CultureInfo.InvariantCulture, out var every) ? every : 0, DiesOnTap = Flag(C(r, O.DieOnTap)),
                HarvestLoot = C(r, O.HarvestLoot), HarvestCharges = (int)Num(C(r, O.HarvestCharges), 0),
                SpawnLoot = C(r, O.SpawnLoot), SpawnCharges = (int)Num(C(r, O.SpawnCycleCharges), 0), SpawnPerPulse = (int)Math.Max(1, Num(C(r, O.SpawnCountPerPulse), 1)),
                IsEgg = Flag(C(r, O.IsEgg)),
            };
            foreach (var c in C(r, O.Categories).Split(',')) if (c.Trim().Length > 0) k.Categories.Add(c.Trim());
            k.IsLife = k.Categories.Contains(nameof(CategoryID.LifeParticles));
            m.Kinds[k.Name] = k;
        }
        foreach (var r in rowsOf(Tables.MonsterDefinitions.Name) ?? new())
        {
            if (C(r, M.BlueprintName).Length == 0) continue;
            var k = new Kind
            {
                Name = C(r, M.BlueprintName), Chain = C(r, M.ChainKey), Level = (int)Num(C(r, M.ItemLevel), 0), IsCreature = true,
                Power = (int)Num(C(r, M.RavoviduPower), 0), Harvests = Flag(C(r, M.Harvests)), Attacks = C(r, M.BasicAttackProjectile).Length > 0,
                SpawnLoot = C(r, M.SpawnLoot), SpawnCharges = (int)Num(C(r, M.SpawnCycleCharges), 0), SpawnPerPulse = (int)Math.Max(1, Num(C(r, M.SpawnCountPerPulse), 1)),
            };
            foreach (var c in C(r, M.Categories).Split(',')) if (c.Trim().Length > 0) k.Categories.Add(c.Trim());
            m.Kinds[k.Name] = k;
        }
        foreach (var r in rowsOf(Tables.Combos.Name) ?? new())
        {
            if (r.Length < 2 || r[0].Length == 0 || r[1].Length == 0) continue;
            var chances = new List<(string, long)>();
            for (int c = 5; c + 2 < r.Length; c += 3)
                if (r[c].Length > 0) chances.Add((r[c], Math.Max(1, Num(r[c + 2], 1))));
            m.Recipes[r[0]] = new Recipe(r[0], r[1], Flag(C(r, 3)), chances);
        }
        foreach (var r in rowsOf(Tables.LootTables.Name) ?? new())
        {
            if (r.Length < 2 || r[0].Length == 0) continue;
            var entries = new List<(string, double)>();
            for (int c = 2; c + 1 < r.Length; c += 2)
                if (r[c].Length > 0 && double.TryParse(r[c + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p > 0) entries.Add((r[c], p));
            m.Loot[r[0]] = new Loot(r[1], entries);
        }
        // Inputs in the order of the recipe graph: a kind before every kind its merges lead to.
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        void Visit(string k)
        {
            if (state.TryGetValue(k, out var s)) return;
            state[k] = 1;
            foreach (var r in m.Recipes.Values) if (r.Output == k && !state.ContainsKey(r.Input)) Visit(r.Input);
            state[k] = 2;
            if (m.Recipes.ContainsKey(k)) m.MergeOrder.Add(k);
        }
        foreach (var k in m.Recipes.Keys.Order(StringComparer.Ordinal)) Visit(k);
        return m;
    }

    // ------------------------------------------------------------------ one place

    private sealed class Place
    {
        private readonly Model m;
        private readonly MapSources.MapSource map;
        /// <summary>Objects there to start with on the open ground.</summary>
        private readonly Dictionary<string, long> onMap = new(StringComparer.Ordinal);
        /// <summary>Objects made by taps, harvests and spawns (each counts as a creation).</summary>
        private readonly Dictionary<string, long> looted = new(StringComparer.Ordinal);
        /// <summary>At most how many of a kind there can be, everything below merged up into it.</summary>
        private readonly Dictionary<string, long> most = new(StringComparer.Ordinal);
        /// <summary>Objects of a kind the merges make, everything below merged up.</summary>
        private readonly Dictionary<string, long> merged = new(StringComparer.Ordinal);
        /// <summary>Merges of a kind when merged three at a time (the most merges).</summary>
        private readonly Dictionary<string, long> merges = new(StringComparer.Ordinal);
        private readonly HashSet<string> openFog = new(StringComparer.Ordinal);
        private bool lifeEndless, harvester;
        private long power;
        private int healable, immune, living, fogsOpenable;
        private bool keyReached;

        private Place(Model m, MapSources.MapSource map) { this.m = m; this.map = map; }

        private static long Of(Dictionary<string, long> d, string k) => d.TryGetValue(k, out var v) ? v : 0;
        private long Have(string k) => Add(Of(onMap, k), Of(looted, k));

        private char Square(int x, int y)
        {
            int h = map.Rows.Length;
            return y >= 0 && y < h && x >= 0 && x < map.Rows[h - 1 - y].Length ? map.Rows[h - 1 - y][x] : '~';
        }

        /// <summary>
        /// Fogged squares are letters (but the camera's "C" and the keyhole's "K"): a capital is its fog group, lower
        /// case fogged dead land of the group; in zoned maps "A" is the keyed zone and "Z" the zone under fog K.
        /// </summary>
        private static bool IsFog(char c) => char.IsLetter(c) && c is not ('C' or 'K');

        private bool Open(char c) => !IsFog(c) || (c == 'A' && map.Zoned ? keyReached
            : openFog.Contains(c == 'Z' && map.Zoned ? "K" : MapSources.CampFogGroup(c) ?? char.ToUpperInvariant(c).ToString()));

        public static Place Reach(Model m, MapSources.MapSource map, Dictionary<(string, string), long> fogGoals)
        {
            var p = new Place(m, map);
            var fogs = fogGoals.Where(f => f.Key.Item1 == map.Name).ToDictionary(f => f.Key.Item2, f => f.Value);
            // Each round opens what the last one's power, key and life open, until nothing more opens.
            for (int round = 0; round < 12; round++)
            {
                int opened = p.openFog.Count;
                bool key = p.keyReached, life = p.lifeEndless;
                p.Round();
                foreach (var (group, needed) in fogs) if (p.power >= needed) p.openFog.Add(group);
                p.fogsOpenable = p.openFog.Count(g => fogs.ContainsKey(g));
                if (p.openFog.Count == opened && p.keyReached == key && p.lifeEndless == life) break;
            }
            return p;
        }

        private void Round()
        {
            onMap.Clear();
            healable = immune = living = 0;
            for (int y = 0; y < map.Rows.Length; y++)
                for (int x = 0; x < map.Rows[map.Rows.Length - 1 - y].Length; x++)
                {
                    char c = Square(x, y);
                    if (c == '~') continue;
                    if (!Open(c)) continue;
                    bool dead = c is >= '1' and <= '4' || char.IsLower(c);
                    if (c == '4') immune++;
                    else if (dead) healable++;
                    else living++;
                }
            foreach (var (kind, x, y) in map.Objects)
            {
                if (map.Keyhole is { } k && k.X == x && k.Y == y) continue;   // the key's picture on the keyhole
                if (map.ZoneKeyholes?.Any(z => z.X == x && z.Y == y) == true) continue;
                char c = Square(x, y);
                bool dead = c is >= '1' and <= '4' || char.IsLower(c);
                if (!Open(c) || dead && (c == '4' || !lifeEndless)) continue;
                onMap[kind] = Add(Of(onMap, kind), 1);
            }
            // What taps, harvests and spawns add feeds the merges, whose results tap and harvest in turn: a few passes.
            looted.Clear();
            for (int pass = 0; pass < 8; pass++)
            {
                Cascade();
                var before = looted.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
                looted.Clear();
                harvester = m.Kinds.Values.Any(k => k.IsCreature && k.Harvests && Of(most, k.Name) > 0);
                foreach (var k in m.Kinds.Values)
                {
                    long n = Of(most, k.Name);
                    if (n == 0) continue;
                    if (k.TapLoot.Length > 0 && (k.Taps > 0 || k.Recharges))
                    {
                        // A source that recharges taps without end; one that dies tapped is tapped, not merged.
                        long rolls = k.Recharges && !k.DiesOnTap ? Endless : Mul(Mul(k.DiesOnTap ? n : Have(k.Name), k.Taps), k.PerTap);
                        Drop(k.TapLoot, rolls, 0);
                    }
                    if (k.SpawnLoot.Length > 0) Drop(k.SpawnLoot, k.SpawnCharges > 0 ? Mul(Mul(n, k.SpawnCharges), k.SpawnPerPulse) : Endless, 0);
                    if (k.HarvestLoot.Length > 0 && harvester)
                    {
                        long h = k.HarvestCharges > 0 ? Mul(Have(k.Name), k.HarvestCharges) : Endless;
                        Drop(k.HarvestLoot, h, 0);
                    }
                }
                // A merge whose inputs never run out gives its chance outputs without end too.
                foreach (var r in m.Recipes.Values)
                    if (Of(most, r.Input) >= Endless) foreach (var (item, _) in r.Chances) Drop(item, Endless, 0);
                lifeEndless = m.Kinds.Values.Any(k => k.IsLife && Have(k.Name) >= Endless);
                if (looted.Count == before.Count && looted.All(kv => before.TryGetValue(kv.Key, out var b) && b == kv.Value)) break;
            }
            Cascade();
            harvester = m.Kinds.Values.Any(k => k.IsCreature && k.Harvests && Of(most, k.Name) > 0);
            keyReached = map.Keyhole is { } kh && map.Objects.FirstOrDefault(o => o.X == kh.X && o.Y == kh.Y) is { Kind: { Length: > 0 } key } && Of(most, key) > 0;
            power = Power();
        }

        /// <summary>Adds the rolls of a loot table (or of one kind) to what was looted.</summary>
        private void Drop(string item, long rolls, int depth)
        {
            if (rolls <= 0 || depth > 8) return;
            if (m.Loot.TryGetValue(item, out var table))
            {
                Drop(table.Default, rolls, depth + 1);
                if (rolls >= Endless) foreach (var (entry, _) in table.Entries) Drop(entry, Endless, depth + 1);
                return;
            }
            if (m.Kinds.ContainsKey(item)) looted[item] = Add(Of(looted, item), rolls);
        }

        /// <summary>Everything merged upward by the recipes, in their order; counts of merges as threes.</summary>
        private void Cascade()
        {
            most.Clear();
            merged.Clear();
            merges.Clear();
            foreach (var k in m.Kinds.Keys) { long h = Have(k); if (h > 0) most[k] = h; }
            var threes = most.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
            foreach (var input in m.MergeOrder)
            {
                var r = m.Recipes[input];
                if (m.Kinds.TryGetValue(input, out var k) && k.DiesOnTap) continue;
                long n = Of(most, input), outs = MergeOutputs(n);
                if (outs > 0)
                {
                    merged[r.Output] = Add(Of(merged, r.Output), outs);
                    most[r.Output] = Add(Of(most, r.Output), outs);
                }
                long t = Of(threes, input), byThree = t >= Endless ? Endless : t / 3;
                merges[input] = byThree;
                if (byThree > 0) threes[r.Output] = Add(Of(threes, r.Output), byThree);
            }
        }

        /// <summary>The creature power a plan reaches that hatches every egg and merges creatures only while a merge adds power.</summary>
        private long Power()
        {
            var count = m.Kinds.Keys.ToDictionary(k => k, Have, StringComparer.Ordinal);
            long total = 0;
            foreach (var input in m.MergeOrder)
            {
                var r = m.Recipes[input];
                if (!m.Kinds.TryGetValue(input, out var from) || !m.Kinds.TryGetValue(r.Output, out var to) || !to.IsCreature) continue;
                if (from.IsCreature && 2L * to.Power <= 5L * from.Power && to.Power <= 3L * from.Power) continue;
                long n = count.GetValueOrDefault(input);
                long outs = MergeOutputs(n);
                if (outs == 0) continue;
                count[input] = MergeLeftover(n);
                count[r.Output] = Add(count.GetValueOrDefault(r.Output), outs);
            }
            foreach (var (k, n) in count) if (m.Kinds[k] is { IsCreature: true } c) total = Add(total, Mul(n, c.Power));
            return total;
        }

        private IEnumerable<Kind> ChainFrom(string blueprint, int level)
        {
            if (!m.Kinds.TryGetValue(blueprint, out var of)) yield break;
            foreach (var k in m.Kinds.Values) if (k.Chain.Length > 0 && k.Chain == of.Chain && k.Level >= level) yield return k;
        }

        /// <summary>Null when the goal can be met; otherwise what stands in the way.</summary>
        public string? Prove(string type, string blueprint, string category, long count, int targetLevel)
        {
            long reached;
            string what;
            switch (type)
            {
                case nameof(GameActionTypeID.Create):
                    reached = Add(Of(merged, blueprint), Of(looted, blueprint));
                    what = $"at most {Show(reached)} {blueprint} can be made";
                    break;
                case nameof(GameActionTypeID.CreatePlus):
                    reached = ChainFrom(blueprint, targetLevel).Aggregate(0L, (s, k) => Add(s, Add(Of(merged, k.Name), Of(looted, k.Name))));
                    what = $"at most {Show(reached)} of {blueprint}'s chain at level {targetLevel} or above can be made";
                    break;
                case nameof(GameActionTypeID.MatchPlus):
                    reached = ChainFrom(blueprint, targetLevel).Aggregate(0L, (s, k) => Add(s, Of(merges, k.Name)));
                    what = $"at most {Show(reached)} merges of {blueprint}'s chain at level {targetLevel} or above can be made";
                    break;
                case nameof(GameActionTypeID.Match):
                    reached = Of(merges, blueprint);
                    what = $"at most {Show(reached)} merges of {blueprint} can be made";
                    break;
                case nameof(GameActionTypeID.Activate):
                case nameof(GameActionTypeID.ActivatePlus):
                    reached = (type == nameof(GameActionTypeID.Activate) ? m.Kinds.Values.Where(k => k.Name == blueprint) : ChainFrom(blueprint, targetLevel))
                        .Aggregate(0L, (s, k) => Add(s, Of(most, k.Name) == 0 || k.TapLoot.Length == 0 ? 0 : k.Recharges ? Endless : Mul(Have(k.Name), k.Taps)));
                    what = $"at most {Show(reached)} taps of {blueprint} can be made";
                    break;
                case nameof(GameActionTypeID.HarvestFrom):
                case nameof(GameActionTypeID.HarvestPlus):
                {
                    var kinds = m.Kinds.Values.Where(k => k.HarvestLoot.Length > 0 && Of(most, k.Name) > 0
                        && (category.Length > 0 ? category == nameof(CategoryID.ANY) || k.Categories.Contains(category) : type == nameof(GameActionTypeID.HarvestPlus) ? ChainFrom(blueprint, targetLevel).Contains(k) : k.Name == blueprint));
                    reached = !harvester ? 0 : kinds.Aggregate(0L, (s, k) => Add(s, k.HarvestCharges > 0 ? Mul(Have(k.Name), k.HarvestCharges) : Endless));
                    what = harvester ? $"at most {Show(reached)} harvests from {blueprint}{category} can be made" : "no creature that harvests can be hatched";
                    break;
                }
                case nameof(GameActionTypeID.HealLandCell):
                    reached = lifeEndless ? healable : 0;
                    what = lifeEndless ? $"only {healable} pieces of dead land can be healed" : "nothing gives life without end to heal the dead land";
                    break;
                case nameof(GameActionTypeID.HealAllLand):
                    reached = lifeEndless && immune == 0 && Enumerable.Range(0, map.Rows.Length).All(y => map.Rows[y].All(c => c == '~' || Open(c))) ? 1 : 0;
                    what = !lifeEndless ? "nothing gives life without end to heal the dead land" : immune > 0 ? $"{immune} pieces of dead land only a win heals" : "some land stays under fog";
                    break;
                case nameof(GameActionTypeID.HaveHealedLand):
                    reached = living + (lifeEndless ? healable : 0);
                    what = $"only {Show(reached)} pieces of land can be alive at once";
                    break;
                case nameof(GameActionTypeID.MatchCombo):
                    // A combo: a merge's output lands by two of its kind and merges again at once.
                    reached = m.Recipes.Values.Aggregate(0L, (s, r) => m.Recipes.ContainsKey(r.Output)
                        ? Add(s, Math.Min(Of(merges, r.Input), Of(most, r.Output) >= Endless ? Endless : Of(most, r.Output) / 3)) : s);
                    what = $"at most {Show(reached)} combos can be made";
                    break;
                case nameof(GameActionTypeID.RavoviduPower):
                    reached = power;
                    what = $"the creatures that can be hatched reach a power of {Show(power)}";
                    break;
                case nameof(GameActionTypeID.CompleteIt) when category == nameof(CategoryID.CompleteUnLockFog):
                    reached = fogsOpenable;
                    what = $"only {fogsOpenable} fog areas can be lifted by the creatures' power (it reaches {Show(power)})";
                    break;
                case nameof(GameActionTypeID.HaveDifferentRavovidus):
                    reached = m.Kinds.Values.Where(k => k.IsCreature && Of(most, k.Name) > 0).Select(k => k.Chain).Distinct().Count();
                    what = $"only {reached} kinds of creature can be hatched";
                    break;
                case nameof(GameActionTypeID.KillZivirizs):
                    reached = m.Kinds.Values.Any(k => k.IsCreature && k.Attacks && Of(most, k.Name) > 0) && map.Objects.Any(o => o.Kind.StartsWith(EnemyKinds.SpawnerStem, StringComparison.Ordinal)) ? Endless : 0;
                    what = "no enemy spawns there or no creature that fights can be hatched";
                    break;
                default:
                    return $"the content check knows no way to prove a goal of type {type}{(category.Length > 0 ? " (" + category + ")" : "")}; teach GoalReach one";
            }
            return reached >= count ? null : what + $", {count} are needed";
        }
    }
}
