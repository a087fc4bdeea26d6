using System.Globalization;
using Korvane.ContentGen.Catalog;
using Korvane.ContentGen.Maps;
using Zarvo.Korvane;
using Zarvo.Korvane.Goals;

namespace Korvane.ContentGen;

/// <summary>
/// Proves that a new player's camp grows to the creature power that opens the tile puzzles and then the world map by
/// play alone, in time: a plan plays the camp second by second from its map, at its real timers. What lies on open
/// ground is there from the start (dead land counts as healed once the camp has a source of life that never runs out);
/// a nest is tapped whenever it holds an egg and lays again at its timer; a source that dies tapped is tapped out; eggs
/// hatch three at a time and creatures merge three at a time where the merge adds power; a fog area opens the moment
/// the camp's power reaches its goal (the guide's small areas too), and what lies under it joins the plan. The plan
/// takes no rewards of tasks, chests or shops: the nests and the map alone must do it.
/// </summary>
public static class CampPowerReach
{
    public const string Camp = "Level_Home";
    /// <summary>The longest a new player may play, in seconds of the game's timers, to each power.</summary>
    public const int Limit = 20 * 60;


    public sealed record Reach(int PowerAtLimit, int? SecondsTo18, int? SecondsTo50, List<string> Opened);

    /// <summary>Adds a problem when the plan misses a power in time; gives the plan's figures for the check's report.</summary>
    public static Reach? Check(Func<string, List<string[]>?> rowsOf, List<string> errors)
    {
        if (rowsOf(Goals.Layout.Name) is not { } goalRows) return null;
        var fogPower = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var r in goalRows)
        {
            string Cell(int c) => c < r.Length ? r[c] : "";
            if (Cell(GoalRow.LevelID) == Camp && Cell(GoalRow.FogGroup).Length > 0 && Cell(GoalRow.ObjectiveType) == nameof(GameActionTypeID.RavoviduPower))
                fogPower[Cell(GoalRow.FogGroup)] = GoalReach.Num(Cell(GoalRow.Count), 1);
        }
        var reach = Play(GoalReach.Build(rowsOf), MapSources.Home, fogPower, 2 * Limit);
        foreach (var (power, at) in new[] { (GuideRavoviduPower.RavoviduPower_Woolstack, reach.SecondsTo18), (GuideRavoviduPower.RavoviduPower_WorldMap, reach.SecondsTo50) })
            if (at is not { } s || s > Limit)
                errors.Add($"{Camp}: a new player's camp played from its map and nests reaches creature power {power} "
                    + (at is { } late ? $"only after {Clock(late)}" : "never") + $" of play (at most {Clock(Limit)}): give the camp more eggs or faster nests.");
        return reach;
    }

    public static string Clock(int seconds) => $"{seconds / 60}:{seconds % 60:00}";

    public static string Describe(Reach r) =>
        $"the new camp reaches creature power {GuideRavoviduPower.RavoviduPower_Woolstack} at {(r.SecondsTo18 is { } a ? Clock(a) : "never")} and "
        + $"{GuideRavoviduPower.RavoviduPower_WorldMap} at {(r.SecondsTo50 is { } b ? Clock(b) : "never")} of its timers";

    private sealed class Source
    {
        public required GoalReach.Kind Kind;
        public required string Egg;
        public int TapsLeft;
        public double Charging;
    }

    /// <summary>Plays the camp for <paramref name="seconds"/> and says when each power was first reached.</summary>
    internal static Reach Play(GoalReach.Model m, MapSources.MapSource map, IReadOnlyDictionary<string, long> fogPower, int seconds)
    {
        var have = new Dictionary<string, long>(StringComparer.Ordinal);
        var sources = new List<Source>();
        var open = new HashSet<string>(StringComparer.Ordinal);
        var taken = new HashSet<int>();
        var opened = new List<string>();
        int? to18 = null, to50 = null;
        long power = 0;
        for (int t = 0; t <= seconds; t++)
        {
            // What the open ground holds joins the plan once.
            for (int i = 0; i < map.Objects.Length; i++)
            {
                var (kind, x, y) = map.Objects[i];
                if (taken.Contains(i) || !IsOpen(map, x, y, open) || !m.Kinds.TryGetValue(kind, out var k)) continue;
                taken.Add(i);
                if (k.TapLoot.Length > 0 && k.Taps > 0 && EggOf(m, k.TapLoot, 0) is { } egg)
                    sources.Add(new Source { Kind = k, Egg = egg, TapsLeft = k.Taps });
                else have[kind] = have.GetValueOrDefault(kind) + 1;
            }
            // Each nest gives an egg a second while it holds one, and lays again at its timer.
            for (int i = sources.Count - 1; i >= 0; i--)
            {
                var s = sources[i];
                if (s.TapsLeft > 0)
                {
                    s.TapsLeft--;
                    have[s.Egg] = have.GetValueOrDefault(s.Egg) + Math.Max(1, s.Kind.PerTap);
                    if (s.TapsLeft == 0 && !(s.Kind.Recharges && s.Kind.RechargeSeconds > 0)) { sources.RemoveAt(i); continue; }
                }
                if (s.Kind.Recharges && s.Kind.RechargeSeconds > 0 && s.TapsLeft < s.Kind.Taps && (s.Charging += 1) >= s.Kind.RechargeSeconds)
                {
                    s.TapsLeft++;
                    s.Charging = 0;
                }
            }
            power = Merge(m, have);
            if (to18 is null && power >= GuideRavoviduPower.RavoviduPower_Woolstack) to18 = t;
            if (to50 is null && power >= GuideRavoviduPower.RavoviduPower_WorldMap) to50 = t;
            foreach (var (group, needed) in fogPower)
                if (power >= needed && open.Add(group)) opened.Add($"{group} at {Clock(t)}");
            if (t == Limit) opened.Add($"power {power} at {Clock(t)}");
        }
        return new Reach((int)power, to18, to50, opened);
    }

    /// <summary>Hatches and merges three at a time where it adds power, in the recipes' order; gives the power.</summary>
    private static long Merge(GoalReach.Model m, Dictionary<string, long> have)
    {
        foreach (var input in m.MergeOrder)
        {
            var r = m.Recipes[input];
            if (!m.Kinds.TryGetValue(input, out var from) || !m.Kinds.TryGetValue(r.Output, out var to) || !to.IsCreature) continue;
            if (from.IsCreature && to.Power <= 3L * from.Power) continue;
            long n = have.GetValueOrDefault(input);
            if (n < 3) continue;
            have[input] = n % 3;
            have[r.Output] = have.GetValueOrDefault(r.Output) + n / 3;
        }
        long power = 0;
        foreach (var (k, n) in have) if (m.Kinds.TryGetValue(k, out var c) && c.IsCreature) power += n * c.Power;
        return power;
    }

    /// <summary>The egg a tap's loot gives by default (through nested tables), or none.</summary>
    private static string? EggOf(GoalReach.Model m, string loot, int depth)
    {
        if (depth > 8) return null;
        if (m.Loot.TryGetValue(loot, out var table)) return EggOf(m, table.Default, depth + 1);
        return m.Kinds.TryGetValue(loot, out var k) && k.IsEgg ? loot : null;
    }

    /// <summary>Open ground, or ground under a fog area that has opened (the map's letters name the areas).</summary>
    private static bool IsOpen(MapSources.MapSource map, int x, int y, HashSet<string> open)
    {
        int h = map.Rows.Length;
        if (y < 0 || y >= h || x < 0 || x >= map.Rows[h - 1 - y].Length) return false;
        char c = map.Rows[h - 1 - y][x];
        if (c == '~') return false;
        if (!char.IsLetter(c) || c is 'C' or 'K') return true;
        return MapSources.CampFogGroup(c) is { } group ? open.Contains(group) : open.Contains(char.ToUpperInvariant(c).ToString(CultureInfo.InvariantCulture));
    }
}
