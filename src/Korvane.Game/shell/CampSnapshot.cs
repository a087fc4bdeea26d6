using System.Globalization;
using System.Text;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// What the player sees of their camp, taken while it plays: the creatures by kind and by id, the other objects by kind
/// and cell, the purse, the creature power, the player level and experience, the fog areas still closed, the guide's
/// step and the HUD's shown buttons. Two snapshots of one camp, taken before and after a trip away and back with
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

    /// <summary>The balances the player's save keeps (with the banknote and scratch-card counters; lives and the boosters are table-only and start afresh each run).</summary>
    public static readonly CurrencyID[] SavedCurrencies =
        [CurrencyID.Emblems, CurrencyID.Stone, CurrencyID.Premium, CurrencyID.Energy];

    /// <summary>The camp that plays now; null when no home camp is the current place.</summary>
    public static CampSnapshot? Take()
    {
        if (Game.CurrentLevel is not { IsAHomeArea: true } level || DrawnObject.CurrentBoard is not { } board) return null;
        var s = new CampSnapshot { LevelId = level.ID };
        foreach (var m in Monster.Monsters)
        {
            if (m.IsDestroyed || !m.ShouldSave()) continue;
            s.Creatures[m.m_guid] = m.KindName;
            s.CreatureKinds[m.KindName] = s.CreatureKinds.GetValueOrDefault(m.KindName) + 1;
        }
        s.OwnedCreatureRecords = OwnedMonsterManager.GetOwnedMonstersCount();
        foreach (var o in DrawnObject.GetSaveList())
        {
            if (o.IsDestroyed || o is Monster || o.IsABeing) continue;
            var cell = o.m_metaCell?.Anchor;
            string key = o.KindName + " @" + (cell is null ? "off-grid" : cell.XIndex.ToString(CultureInfo.InvariantCulture) + "," + cell.YIndex.ToString(CultureInfo.InvariantCulture));
            s.ObjectsByKindAndCell[key] = s.ObjectsByKindAndCell.GetValueOrDefault(key) + 1;
        }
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
        foreach (var (id, amount) in before.Purse)
        {
            int now = after.Purse.GetValueOrDefault(id);
            if (now == amount) continue;
            if (id == CurrencyID.Energy && (allow & Allow.Energy) != 0) continue;
            // Energy below its top comes back with time on any trip; only a fall needs a cause (a level's entry).
            if (id == CurrencyID.Energy && now > amount) continue;
            if ((allow & Allow.Winnings) != 0 && now > amount) continue;
            faults.Add(id + " " + amount + " -> " + now);
        }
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
        return lines;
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
