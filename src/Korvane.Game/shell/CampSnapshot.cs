using System.Globalization;
using System.Text;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// What the player sees of their camp, taken while it plays: the creatures by kind and by id, the other objects by kind
/// and cell, what lies inside each (a creature's energy left, its fitness, its sleep and what it carries; an object's
/// taps, charges, build, loot, sleepers and timers), the purse, the creature power, the player level and experience,
/// the fog areas still closed, the guide's step, the HUD's shown buttons, and the tasks' and the live event's progress.
/// Two snapshots of one camp, taken before and after a trip away and back with
/// nothing done in between, must agree except where the trip itself explains a change (a won level pays out, an
/// entered level costs energy). The round-trip road and the arrival tests compare them.
/// </summary>
public sealed class CampSnapshot
{
    /// <summary>What a trip may change on its own.</summary>
    [Flags]
    public enum Allow
    {
        None = 0,
        /// <summary>Entering a level costs energy, and energy comes back with time.</summary>
        Energy = 1,
        /// <summary>A won level pays currencies and stars (player experience and level).</summary>
        Winnings = 2,
        /// <summary>A won level's picked rewards come home as new objects; nothing that was there goes.</summary>
        NewObjects = 4,
        /// <summary>
        /// A new start takes the live campaigns' configuration again: a campaign whose player condition (level, power)
        /// the last run met starts then, and its HUD button shows.
        /// </summary>
        StartedCampaigns = 8,
    }

    /// <summary>The HUD buttons of campaigns that start when their configuration arrives (at a start).</summary>
    public static readonly string[] CampaignButtons = ["CumulativeRechargeButton"];

    public string LevelId = "";
    public readonly SortedDictionary<ulong, string> Creatures = new();
    public readonly SortedDictionary<string, int> CreatureKinds = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, int> ObjectsByKindAndCell = new(StringComparer.Ordinal);
    public readonly SortedDictionary<CurrencyID, int> Purse = new();
    public int Power, PlayerLevel, Experience, OwnedCreatureRecords;
    public readonly SortedSet<string> ClosedFog = new(StringComparer.Ordinal);
    public GuideStep GuideStep;
    public readonly SortedSet<string> HudButtons = new(StringComparer.Ordinal);

    /// <summary>What lies inside a creature or an object: the part that only play changes, and its timers (seconds left).</summary>
    public sealed record Inside(string State, SortedDictionary<string, float> Timers)
    {
        /// <summary>For a creature home: the creatures asleep in it, who wake when its sleep runs out.</summary>
        public List<ulong> Sleepers { get; init; } = [];
    }

    /// <summary>Inside each creature, by id.</summary>
    public readonly SortedDictionary<ulong, Inside> CreaturesInside = new();
    /// <summary>Inside each object that is alone of its kind on its cell, by kind and cell.</summary>
    public readonly SortedDictionary<string, Inside> ObjectsInside = new(StringComparer.Ordinal);
    /// <summary>The camp's tasks and daily tasks (done of needed, completed, claimed) and the live event's progress, by name.</summary>
    public readonly SortedDictionary<string, string> Progress = new(StringComparer.Ordinal);
    /// <summary>When it was taken: game seconds and the wall clock (timers and energy run on them while away).</summary>
    public double GameSeconds;
    public DateTimeOffset Utc;
    /// <summary>Seconds per energy unit that comes back, and the energy cap, as they stood.</summary>
    public int EnergyEvery, EnergyCap;

    /// <summary>The balances the player's save keeps (with the banknote and scratch-card counters; lives and the boosters are table-only and start afresh each run).</summary>
    public static readonly CurrencyID[] SavedCurrencies =
        [CurrencyID.Emblems, CurrencyID.Stone, CurrencyID.Premium, CurrencyID.Energy];

    /// <summary>The camp that plays now; null when no home camp is the current place.</summary>
    public static CampSnapshot? Take()
    {
        if (Game.CurrentLevel is not { IsAHomeArea: true } level || DrawnObject.CurrentBoard is not { } board) return null;
        var s = new CampSnapshot { LevelId = level.ID };
        s.GameSeconds = Time.SecondsPrecise;
        s.Utc = Clock.UtcNow;
        s.EnergyEvery = Currencies.k_energyEveryNSeconds;
        s.EnergyCap = Currencies.GetCurrencyCap(CurrencyID.Energy, true);
        foreach (var m in Monster.Monsters)
        {
            if (m.IsDestroyed || !m.ShouldSave()) continue;
            s.Creatures[m.m_guid] = m.KindName;
            s.CreatureKinds[m.KindName] = s.CreatureKinds.GetValueOrDefault(m.KindName) + 1;
            s.CreaturesInside[m.m_guid] = InsideOf(m.GetSaveDataObject());
        }
        s.OwnedCreatureRecords = OwnedMonsterManager.GetOwnedMonstersCount();
        // A group member that is out of every home (woken, or turned back on its way to bed) rejoins its group on its
        // next idle step, and a save taken before that step brings it back straight into the group: it counts as in
        // the group either way, so the homes' group list does not hang on which frame it was read in.
        var grouped = new List<ulong>();
        foreach (var m in Component_MonsterHome.FittedList) if (!m.IsDestroyed) grouped.Add(m.m_guid);
        foreach (var m in Monster.Monsters)
            if (!m.IsDestroyed && m.ShouldSave() && m.MonsterFitState == MonsterFitStateID.Fitted && m.HomeCurrentlyInside is null && !grouped.Contains(m.m_guid))
                grouped.Add(m.m_guid);
        var insides = new Dictionary<string, Inside>(StringComparer.Ordinal);
        foreach (var o in DrawnObject.GetSaveList())
        {
            if (o.IsDestroyed || o is Monster || o.IsABeing) continue;
            var cell = o.m_metaCell?.Anchor;
            string key = o.KindName + " @" + (cell is null ? "off-grid" : cell.XIndex.ToString(CultureInfo.InvariantCulture) + "," + cell.YIndex.ToString(CultureInfo.InvariantCulture));
            s.ObjectsByKindAndCell[key] = s.ObjectsByKindAndCell.GetValueOrDefault(key) + 1;
            insides[key] = InsideOf(o.GetSaveDataObject(), grouped);
        }
        // Several of a kind on one cell (or off the grid) cannot be told apart: their count is compared, not their insides.
        foreach (var (key, inside) in insides)
            if (s.ObjectsByKindAndCell[key] == 1) s.ObjectsInside[key] = inside;
        // The daily chest's plinth is made again on each visit rather than saved; the player sees it where it stands.
        if (SevenDayCamp.FindPlinth() is { m_metaCell: { HasCell: true } plinthCell } plinth)
        {
            string key = plinth.KindName + " @" + plinthCell.Anchor.XIndex.ToString(CultureInfo.InvariantCulture) + "," + plinthCell.Anchor.YIndex.ToString(CultureInfo.InvariantCulture);
            s.ObjectsByKindAndCell[key] = s.ObjectsByKindAndCell.GetValueOrDefault(key) + 1;
        }
        foreach (var id in SavedCurrencies) s.Purse[id] = Currencies.GetCurrencyAmount(id);
        s.Purse[CurrencyID.Banknote] = Currencies.Banknote;
        s.Purse[CurrencyID.Scratchcard] = Currencies.Scratchcard;
        s.Power = DrawnObject.TotalRavoviduPower;
        int stars = LevelDataManager.TotalStarsEarned;
        s.PlayerLevel = PlayerLevelManager.GetCurrentLevel(stars);
        s.Experience = PlayerLevelManager.GetCurrentExperience(stars);
        if (board.FogMap is { } fog)
            foreach (var (group, area) in fog.FogAreas)
                if (area is { IsDestroyed: false }) s.ClosedFog.Add(group.ToString());
        s.GuideStep = GuideManager.Instance.CurrentGuideStep;
        foreach (var g in GoalManager.CurrentGoals) s.Progress["task " + g.LocalID] = GoalProgress(g);
        foreach (var g in GoalManager.DailyTaskList) s.Progress["daily task " + g.LocalID] = GoalProgress(g);
        if (VxEventManager.eventDefinition is { } live)
            s.Progress[LiveEvent + live.Id] = VxEventManager.GetCurrentEventCurrency().ToString(CultureInfo.InvariantCulture)
                + " points, pass stages claimed " + string.Join(",", BigPassCheckManager.NormalClaimedList) + " / " + string.Join(",", BigPassCheckManager.HighLevelClaimedList);
        if (InLevel_UIEventHandler.Current is { Root: { } root })
        {
            var found = new List<UiButton>();
            root.Node.GetComponentsInChildren(found);
            if (PopupLayer.Ensure().Panels.HUDPanel is { } panel) panel.Node.GetComponentsInChildren(found);
            foreach (var b in found)
                // The storage box's two slide switches say only whether the box is out, not what the HUD offers; its
                // clean button has no action of its own and only the guide's world-map step shows it (a later start
                // does not), so it is left out too.
                if (b.Node.ActiveInHierarchy && b.IsEnabled && !b.Node.Name.StartsWith("StorageBox_", StringComparison.Ordinal) && b.Node.Name != "obj_CleanButton") s.HudButtons.Add(b.Node.Name);
        }
        return s;
    }

    private const string LiveEvent = "live event ";

    private static string GoalProgress(Goal g) => string.Create(CultureInfo.InvariantCulture,
        $"{g.TimesDoneSoFarTotal} of {g.TimesToComplete}{(g.Complete ? ", completed" : "")}{(g.IsRewardClaimed ? ", claimed" : "")}");

    /// <summary>What lies inside an object, from its save record (what a later start gets back).</summary>
    public static Inside InsideOf(SaveData_DrawnObject r, List<ulong>? grouped = null)
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        var timers = new SortedDictionary<string, float>(StringComparer.Ordinal);
        var sleepers = new List<ulong>();
        void Timer(string name, SaveData_Timer? t) { if (t is not null) timers[name] = t.m_timeLeft; }
        if (r.m_exists_tapsLeft) b.Append(c, $"taps {r.m_tapsLeft} of {r.m_startingTaps}{(r.m_onTapCostPaid ? " paid" : "")}; ");
        if (r.m_exists_tapRechargeTimer) Timer("tap recharge", r.m_tapRechargeTimer);
        if (r.m_exists_harvestCharges) b.Append(c, $"harvests {r.m_harvestChargesLeft} of {r.m_startingHarvestCharges}; ");
        if (r.m_exists_deathTimer) Timer("death", r.m_deathTimerData);
        if (r.m_exists_constructible && r.m_constructibleData is { } build)
        {
            b.Append(c, $"builds {build.m_targetBlueprintName}{(build.m_isLandMarkInProcessing ? " (landmark, done at " + build.m_lnadMarkBuildFinishTime + ")" : "")}; ");
            Timer("build", build.m_timeLeft);
        }
        if (r.m_exists_customLootBundle && r.m_customLootData is { } loot) b.Append("loot ").Append(LootText(loot)).Append("; ");
        if (r.m_exists_spawnChargesLeft) b.Append(c, $"spawns {r.m_spawnChargesLeft}; ");
        if (r.m_exists_monsterData && r.m_monsterData is { } m)
        {
            b.Append(c, $"energy {m.m_workCapacityLeft}; fitness {m.m_fitState}; ");
            var carried = new List<string>();
            if (m.m_exists_carryObject && m.m_carryObject is { } one) carried.Add(one.m_blueprintName);
            if (m.m_carryObjectList is { } list) foreach (var o in list) carried.Add(o.m_blueprintName);
            if (carried.Count > 0) b.Append("carries ").Append(string.Join(", ", carried)).Append("; ");
        }
        if (r.m_exists_monsterHome && r.m_monsterHomeComponent is { } home)
        {
            b.Append("sleepers ").Append(Ids(home.m_sleeperGuids)).Append(", relaxers ").Append(Ids(home.m_relaxerGuids))
                .Append(", fitted ").Append(Ids(grouped ?? home.m_fittedGuids));
            if (home.m_existsSleepAppt && home.m_sleepTimeAppointment is { } appt)
            {
                b.Append(c, $", sleep until {appt.m_timestamp}");
                // The sleep runs out on the clock like any timer: a trip it ends in wakes the sleepers.
                timers["sleep"] = new TimeStamp(appt).SecondsLeft;
                if (home.m_sleeperGuids is { } asleep) sleepers.AddRange(asleep);
            }
            b.Append("; ");
        }
        if (r.m_exists_alarmBonus) b.Append(c, $"bonus {r.m_alarmBonusId} from {r.m_alarmBonusStartingTime}; ");
        return new Inside(b.ToString().TrimEnd(' ', ';'), timers) { Sleepers = sleepers };
    }

    private const string GroupMark = "fitted ";

    /// <summary>A home's state with <paramref name="ids"/> taken out of its group list ("fitted a,b,c").</summary>
    internal static string WithoutGroupMembers(string state, HashSet<ulong> ids)
    {
        int at = state.IndexOf(GroupMark, StringComparison.Ordinal);
        if (at < 0) return state;
        int from = at + GroupMark.Length, end = from;
        while (end < state.Length && (char.IsAsciiDigit(state[end]) || state[end] == ',')) end++;
        if (end == from) return state;
        var kept = new List<ulong>();
        foreach (var part in state[from..end].Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (ulong.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && !ids.Contains(id)) kept.Add(id);
        return state[..from] + Ids(kept) + state[end..];
    }

    private static string Ids(List<ulong>? ids)
    {
        if (ids is not { Count: > 0 }) return "none";
        var sorted = new List<ulong>(ids);
        sorted.Sort();
        return string.Join(",", sorted);
    }

    private static string LootText(SaveData_LootBundle loot)
    {
        var names = new List<string>();
        if (loot.m_blueprintLoot is { } kinds) names.AddRange(kinds);
        if (loot.m_instanceLoot is { } objects) foreach (var o in objects) names.Add(o.m_blueprintName);
        return names.Count == 0 ? "none" : string.Join(",", names);
    }

    /// <summary>
    /// A timer may have run down by the time the trip took (game or wall time, whichever is more), with a second's
    /// slack; it never goes up, and it never jumps. A timer that ran out on the way did what it does (a tap came back,
    /// a build finished): that object's state, and the timer, may then differ.
    /// </summary>
    private static void CompareInside(List<string> faults, string what, Inside before, Inside after, double away)
    {
        bool ranOut = false;
        foreach (var left in before.Timers.Values) ranOut |= left <= away + 1;
        if (before.State != after.State && !ranOut) faults.Add(what + " was \"" + before.State + "\", is \"" + after.State + "\"");
        foreach (var (name, left) in before.Timers)
        {
            if (left <= away + 1) continue;
            if (!after.Timers.TryGetValue(name, out var now)) { faults.Add(what + ": its " + name + " timer is gone"); continue; }
            if (now > left + 1f || now < left - away - 1f)
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"{what}: its {name} timer {left:0.#} s -> {now:0.#} s in a trip of {away:0.#} s"));
        }
        foreach (var name in after.Timers.Keys)
            if (!before.Timers.ContainsKey(name) && !ranOut) faults.Add(what + ": a new " + name + " timer");
    }

    /// <summary>Every difference between the camp before a trip and after it that <paramref name="allow"/> does not explain.</summary>
    public static List<string> Differences(CampSnapshot before, CampSnapshot after, Allow allow)
    {
        var faults = new List<string>();
        if (before.LevelId != after.LevelId) faults.Add("the camp is " + after.LevelId + ", was " + before.LevelId);
        Compare(faults, "creatures of kind", before.CreatureKinds, after.CreatureKinds, false);
        foreach (var (id, kind) in before.Creatures)
            if (!after.Creatures.TryGetValue(id, out var now)) faults.Add("the creature " + kind + " #" + id + " is gone");
            else if (now != kind) faults.Add("the creature #" + id + " is a " + now + ", was a " + kind);
        foreach (var (id, kind) in after.Creatures)
            if (!before.Creatures.ContainsKey(id)) faults.Add("a new creature " + kind + " #" + id);
        if (before.OwnedCreatureRecords != after.OwnedCreatureRecords)
            faults.Add("owned creature records " + before.OwnedCreatureRecords + " -> " + after.OwnedCreatureRecords);
        Compare(faults, "objects", before.ObjectsByKindAndCell, after.ObjectsByKindAndCell, (allow & Allow.NewObjects) != 0);
        double away = Math.Max(Math.Max(after.GameSeconds - before.GameSeconds, (after.Utc - before.Utc).TotalSeconds), 0);
        foreach (var (id, amount) in before.Purse)
        {
            int now = after.Purse.GetValueOrDefault(id);
            if (now == amount) continue;
            if (id == CurrencyID.Energy)
            {
                // Energy below its cap comes back with time, a unit every so many seconds, up to the cap; a fall needs a
                // level's entry. (A won level pays energy too, and may take it over the cap.)
                if (now < amount && (allow & Allow.Energy) != 0) continue;
                int every = Math.Max(1, Math.Min(before.EnergyEvery > 0 ? before.EnergyEvery : int.MaxValue, after.EnergyEvery > 0 ? after.EnergyEvery : int.MaxValue));
                int back = (int)Math.Ceiling(away / every) + 1;
                int cap = Math.Max(before.EnergyCap, after.EnergyCap);
                if (now > amount && (now <= Math.Min(amount + back, Math.Max(cap, amount)) || (allow & Allow.Winnings) != 0)) continue;
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"{id} {amount} -> {now} in a trip of {away:0.#} s (a unit comes back every {every} s, up to {cap})"));
                continue;
            }
            if ((allow & Allow.Winnings) != 0 && now > amount) continue;
            faults.Add(id + " " + amount + " -> " + now);
        }
        // The creatures asleep in a home whose sleep ran out on the way woke up: rested, out of it.
        var woke = new HashSet<ulong>();
        foreach (var inside in before.ObjectsInside.Values)
            if (inside.Timers.TryGetValue("sleep", out var sleepLeft) && sleepLeft <= away + 1) woke.UnionWith(inside.Sleepers);
        foreach (var (id, inside) in before.CreaturesInside)
            if (!woke.Contains(id) && after.CreaturesInside.TryGetValue(id, out var now) && before.Creatures.TryGetValue(id, out var kind))
                CompareInside(faults, "the creature " + kind + " #" + id.ToString(CultureInfo.InvariantCulture), inside, now, away);
        // A woken group member goes back into its group, and the group's list is in every home's record.
        foreach (var (key, inside) in before.ObjectsInside)
            if (after.ObjectsInside.TryGetValue(key, out var now))
                CompareInside(faults, "the " + key, inside, woke.Count == 0 ? now : now with { State = WithoutGroupMembers(now.State, woke) }, away);
        foreach (var (name, was) in before.Progress)
        {
            if (!after.Progress.TryGetValue(name, out var now))
            {
                // A new start asks for the live event again: until it has come, there is none.
                if (!(name.StartsWith(LiveEvent, StringComparison.Ordinal) && (allow & Allow.StartedCampaigns) != 0)) faults.Add("the " + name + " is gone (was " + was + ")");
                continue;
            }
            // A won level counts toward tasks and brings event points.
            if (now != was && (allow & Allow.Winnings) == 0) faults.Add("the " + name + ": " + was + " -> " + now);
        }
        // A task offered afresh (the daily tasks are dealt when a camp loads) is no change to what was there.
        if (before.Power != after.Power) faults.Add("creature power " + before.Power + " -> " + after.Power);
        bool grew = after.PlayerLevel > before.PlayerLevel || after.PlayerLevel == before.PlayerLevel && after.Experience >= before.Experience;
        if ((before.PlayerLevel, before.Experience) != (after.PlayerLevel, after.Experience) && !((allow & Allow.Winnings) != 0 && grew))
            faults.Add("player level " + before.PlayerLevel + " (" + before.Experience + " xp) -> " + after.PlayerLevel + " (" + after.Experience + " xp)");
        foreach (var g in before.ClosedFog) if (!after.ClosedFog.Contains(g)) faults.Add("the fog area " + g + " opened");
        foreach (var g in after.ClosedFog) if (!before.ClosedFog.Contains(g)) faults.Add("the fog area " + g + " closed again");
        if (before.GuideStep != after.GuideStep) faults.Add("the guide step " + before.GuideStep + " -> " + after.GuideStep);
        foreach (var b in before.HudButtons) if (!after.HudButtons.Contains(b)) faults.Add("the HUD button " + b + " is gone");
        foreach (var b in after.HudButtons)
            if (!before.HudButtons.Contains(b) && !((allow & Allow.StartedCampaigns) != 0 && Array.IndexOf(CampaignButtons, b) >= 0)) faults.Add("a new HUD button " + b);
        return faults;
    }

    private static void Compare(List<string> faults, string what, SortedDictionary<string, int> before, SortedDictionary<string, int> after, bool mayGain)
    {
        foreach (var (key, n) in before)
        {
            int now = after.GetValueOrDefault(key);
            if (now != n && !(mayGain && now > n)) faults.Add(what + " " + key + ": " + n + " -> " + now);
        }
        foreach (var (key, n) in after)
            if (!before.ContainsKey(key) && !mayGain) faults.Add(what + " " + key + ": 0 -> " + n);
    }

    /// <summary>The snapshot as lines of "key value" (a road keeps it in a file to compare the camp after a restart).</summary>
    public List<string> ToLines()
    {
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string> { "level " + LevelId, "power " + Power.ToString(c), "player-level " + PlayerLevel.ToString(c), "experience " + Experience.ToString(c),
            "owned-records " + OwnedCreatureRecords.ToString(c), "guide " + GuideStep };
        foreach (var (id, kind) in Creatures) lines.Add("creature " + id.ToString(c) + " " + kind);
        foreach (var (key, n) in ObjectsByKindAndCell) lines.Add("objects " + n.ToString(c) + " " + key);
        foreach (var (id, n) in Purse) lines.Add("purse " + id + " " + n.ToString(c));
        foreach (var g in ClosedFog) lines.Add("fog " + g);
        foreach (var b in HudButtons) lines.Add("hud " + b);
        lines.Add("taken " + GameSeconds.ToString("R", c) + " " + Utc.ToUnixTimeMilliseconds().ToString(c));
        lines.Add("energy-rule " + EnergyEvery.ToString(c) + " " + EnergyCap.ToString(c));
        foreach (var (id, inside) in CreaturesInside) lines.Add("inside-creature\t" + id.ToString(c) + "\t" + inside.State + "\t" + TimersText(inside.Timers));
        foreach (var (key, inside) in ObjectsInside) lines.Add("inside-object\t" + key + "\t" + inside.State + "\t" + TimersText(inside.Timers));
        foreach (var (name, value) in Progress) lines.Add("progress\t" + name + "\t" + value);
        return lines;
    }

    private static string TimersText(SortedDictionary<string, float> timers)
    {
        var parts = new List<string>(timers.Count);
        foreach (var (name, left) in timers) parts.Add(name + "=" + left.ToString("R", CultureInfo.InvariantCulture));
        return string.Join("|", parts);
    }

    /// <summary>A line of tab-separated fields (an inside or a progress), or false when it does not read.</summary>
    private static bool TryParseTabbed(CampSnapshot s, string[] f)
    {
        var c = CultureInfo.InvariantCulture;
        if (f[0] == "progress") { if (f.Length != 3 || f[1].Length == 0) return false; s.Progress[f[1]] = f[2]; return true; }
        if (f.Length != 4 || f[1].Length == 0) return false;
        var timers = new SortedDictionary<string, float>(StringComparer.Ordinal);
        foreach (var part in f[3].Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.LastIndexOf('=');
            if (eq <= 0 || !float.TryParse(part[(eq + 1)..], NumberStyles.Float, c, out var left)) return false;
            timers[part[..eq]] = left;
        }
        var inside = new Inside(f[2], timers);
        if (f[0] == "inside-object") { s.ObjectsInside[f[1]] = inside; return true; }
        if (f[0] != "inside-creature" || !ulong.TryParse(f[1], NumberStyles.Integer, c, out var id)) return false;
        s.CreaturesInside[id] = inside;
        return true;
    }

    /// <summary>A snapshot read back from <see cref="ToLines"/>; false with the first line it cannot read.</summary>
    public static bool TryParse(IEnumerable<string> lines, out CampSnapshot? snapshot, out string? bad)
    {
        var c = CultureInfo.InvariantCulture;
        var s = new CampSnapshot();
        snapshot = null;
        bad = null;
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            if (line.Contains('\t'))
            {
                if (!TryParseTabbed(s, line.Split('\t'))) { bad = line; return false; }
                continue;
            }
            int space = line.IndexOf(' ');
            string key = space < 0 ? line : line[..space], rest = space < 0 ? "" : line[(space + 1)..];
            int space2 = rest.IndexOf(' ');
            string first = space2 < 0 ? rest : rest[..space2], second = space2 < 0 ? "" : rest[(space2 + 1)..];
            bool ok = true;
            switch (key)
            {
                case "level": s.LevelId = rest; break;
                case "power": ok = int.TryParse(rest, NumberStyles.Integer, c, out s.Power); break;
                case "player-level": ok = int.TryParse(rest, NumberStyles.Integer, c, out s.PlayerLevel); break;
                case "experience": ok = int.TryParse(rest, NumberStyles.Integer, c, out s.Experience); break;
                case "owned-records": ok = int.TryParse(rest, NumberStyles.Integer, c, out s.OwnedCreatureRecords); break;
                case "guide": ok = Enum.TryParse(rest, out s.GuideStep); break;
                case "creature":
                    ok = ulong.TryParse(first, NumberStyles.Integer, c, out var id) && second.Length > 0;
                    if (ok)
                    {
                        s.Creatures[id] = second;
                        s.CreatureKinds[second] = s.CreatureKinds.GetValueOrDefault(second) + 1;
                    }
                    break;
                case "objects":
                    ok = int.TryParse(first, NumberStyles.Integer, c, out var n) && n > 0 && second.Length > 0;
                    if (ok) s.ObjectsByKindAndCell[second] = n;
                    break;
                case "purse":
                    int amount = 0;
                    ok = Enum.TryParse<CurrencyID>(first, out var currency) && int.TryParse(second, NumberStyles.Integer, c, out amount);
                    if (ok) s.Purse[currency] = amount;
                    break;
                case "taken":
                    ok = double.TryParse(first, NumberStyles.Float, c, out s.GameSeconds) && long.TryParse(second, NumberStyles.Integer, c, out var ms);
                    if (ok) s.Utc = DateTimeOffset.FromUnixTimeMilliseconds(long.Parse(second, c));
                    break;
                case "energy-rule": ok = int.TryParse(first, NumberStyles.Integer, c, out s.EnergyEvery) && int.TryParse(second, NumberStyles.Integer, c, out s.EnergyCap); break;
                case "fog": s.ClosedFog.Add(rest); break;
                case "hud": s.HudButtons.Add(rest); break;
                default: ok = false; break;
            }
            if (!ok) { bad = line; return false; }
        }
        if (s.LevelId.Length == 0) { bad = "no camp named"; return false; }
        snapshot = s;
        return true;
    }

    /// <summary>One line: the counts a log reader wants to see.</summary>
    public string Summary()
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"{Creatures.Count} creatures ({OwnedCreatureRecords} owned records), power {Power}, {ObjectsByKindAndCell.Values.Sum()} objects, ");
        b.Append(CultureInfo.InvariantCulture, $"level {PlayerLevel} ({Experience} xp), {ClosedFog.Count} fog areas closed, guide {GuideStep}, {HudButtons.Count} HUD buttons");
        return b.ToString();
    }
}
