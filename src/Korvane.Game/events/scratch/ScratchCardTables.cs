/*
 * Turns the event's four data tables from raw string cells into typed rows. The four readers work
 * alike: they empty the caller's collection, pass over rows whose first cell is empty, check the
 * other cells, and append a message to a shared problem list for a row they refuse. Range parses
 * the drop counts for the box and chest readers, and Report logs the total once reading is done.
 * Nothing is cached here, so the collections belong to the caller. The draw and settlement code
 * relies on the checks made here and does not repeat them.
 */
using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>One scratch card: its id, draw weight, three prize slots (an empty name is an empty slot) and its event type.</summary>
public sealed class ScratchCardCheckRewardData
{
    public string ScrarchCardId = "";
    /// <summary>
    /// Share of the draw relative to the other cards in the pool: with weights 1 and 3 the roll is
    /// 0 to 3, where 0 takes the first card and 1 to 3 the second.
    /// </summary>
    public int weight;
    /// <summary>
    /// The first slot has a second role: DrawPool compares it with the big prize's name to hold
    /// that card back until enough cards are won.
    /// </summary>
    public string RewardId1 = "", RewardId2 = "", RewardId3 = "";
    public int RewardNum1, RewardNum2, RewardNum3;
    /// <summary>
    /// Must spell the ScratchCardType member's name exactly, because the draw compares it with that
    /// enum value's text.
    /// </summary>
    public string TypeName = "";

    /// <summary>The blueprint of slot 0, 1 or 2 (empty for an empty slot).</summary>
    public string Slot(int i) => i switch { 0 => RewardId1, 1 => RewardId2, _ => RewardId3 };
    /// <summary>
    /// An empty slot has count 0; an index other than 0 or 1 reads the third slot.
    /// </summary>
    public int SlotCount(int i) => i switch { 0 => RewardNum1, 1 => RewardNum2, _ => RewardNum3 };

    /// <summary>The slots that hold a prize.</summary>
    public int FilledSlots => (RewardId1.Length > 0 ? 1 : 0) + (RewardId2.Length > 0 ? 1 : 0) + (RewardId3.Length > 0 ? 1 : 0);
}

/// <summary>What one event object (or the leftover coins) is worth at the end: a currency and an amount per object.</summary>
public sealed class ScratchCardCheckSettlementData
{
    public string blueprintName = "", settlementblueprintName = "";
    /// <summary>
    /// May be a fraction: amounts are summed per currency and rounded down only when stored, so two
    /// rows of 3 objects at 0.5 pay 3, not 2.
    /// </summary>
    public float settlementCount;
}

/// <summary>A possible content of a coin chest: a blueprint and its count range.</summary>
public sealed class ScratchCardBoxRewardItem
{
    public string Name = "";
    public RangeI count = new(1, 1);
}

/// <summary>The possible contents of one coin chest.</summary>
public sealed class ScratchCardKryPotnReward
{
    public string KryPotnId = "";
    public List<ScratchCardBoxRewardItem> items = new();
}

/// <summary>
/// Reading the four scratch-card tables. A row that does not read is reported and skipped; a second card with an id
/// already read is reported and the first kept; the rest stand.
/// </summary>
public static class ScratchCardTables
{
    public const string Cards = "_Data_ScratchCard_Reward", Boxes = "_Data_ScratchBox_Reward",
        Settlement = "_Data_ScratchCard_SettlementItem", ChestContents = "_Data_ScratchCard_KryPtonReward";

    public static void ReadCards(List<string[]> rows, List<ScratchCardCheckRewardData> into, List<string> problems)
    {
        into.Clear();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int line = 0; line < rows.Count; line++)
        {
            var c = rows[line];
            string id = WelfareTable.Cell(c, 0);
            if (id.Length == 0) continue;
            // Weight 0 is valid, but a negative one would make the running sum in GetRandomReward
            // fall and skew the draw.
            if (!WelfareTable.Int(c, 1, out int weight) || weight < 0) { WelfareTable.Problem(problems, Cards, line, "a card without a weight of 0 or more"); continue; }
            var row = new ScratchCardCheckRewardData { ScrarchCardId = id, weight = weight, TypeName = WelfareTable.Cell(c, 8) };
            bool ok = true;
            for (int s = 0; s < 3; s++)
            {
                // Name and count sit in pairs from column 2: slot 0 reads columns 2 and 3, slot 2
                // reads 6 and 7, and the type follows in 8.
                string name = WelfareTable.Cell(c, 2 + s * 2);
                int count = 0;
                if (name.Length > 0 && (!WelfareTable.Int(c, 3 + s * 2, out count) || count < 1)) { ok = false; break; }
                switch (s)
                {
                    case 0: row.RewardId1 = name; row.RewardNum1 = count; break;
                    case 1: row.RewardId2 = name; row.RewardNum2 = count; break;
                    default: row.RewardId3 = name; row.RewardNum3 = count; break;
                }
            }
            // The flag is needed because the break above leaves only the slot loop, not the row.
            if (!ok) { WelfareTable.Problem(problems, Cards, line, "a prize without a count of 1 or more"); continue; }
            if (row.TypeName.Length == 0) { WelfareTable.Problem(problems, Cards, line, "a card without an event type"); continue; }
            // Checked last, so a refused row does not claim its id and a later valid row with that
            // id is still read.
            if (!seen.Add(id)) { WelfareTable.Problem(problems, Cards, line, "a second card " + id + " (the first is kept)"); continue; }
            into.Add(row);
        }
    }

    public static void ReadBoxes(List<string[]> rows, Dictionary<string, (string reWardId1, RangeI reWardCount1, string reWardId2, RangeI reWardCount2)> into, List<string> problems)
    {
        into.Clear();
        for (int line = 0; line < rows.Count; line++)
        {
            var c = rows[line];
            string source = WelfareTable.Cell(c, 0);
            if (source.Length == 0) continue;
            string a = WelfareTable.Cell(c, 1), b = WelfareTable.Cell(c, 3);
            // An unused drop gets the range 0 to 0, which keeps null free to mean a named drop
            // whose range did not parse.
            RangeI? ra = a.Length > 0 ? Range(WelfareTable.Cell(c, 2)) : new RangeI(0, 0);
            RangeI? rb = b.Length > 0 ? Range(WelfareTable.Cell(c, 4)) : new RangeI(0, 0);
            if (ra is null || rb is null) { WelfareTable.Problem(problems, Boxes, line, "a drop without a count range"); continue; }
            if (!into.TryAdd(source, (a, ra, b, rb))) WelfareTable.Problem(problems, Boxes, line, "a second row for " + source + " (the first is kept)");
        }
    }

    public static void ReadSettlement(List<string[]> rows, List<ScratchCardCheckSettlementData> into, List<string> problems)
    {
        into.Clear();
        for (int line = 0; line < rows.Count; line++)
        {
            var c = rows[line];
            string bp = WelfareTable.Cell(c, 0);
            if (bp.Length == 0) continue;
            string currency = WelfareTable.Cell(c, 1);
            // Written as !(rate >= 0) so that NaN fails too; infinity passes that test and needs
            // its own.
            if (currency is not (ScratchCradCheckManager.Banknote or ScratchCradCheckManager.Coin)
                || !float.TryParse(WelfareTable.Cell(c, 2), NumberStyles.Float, CultureInfo.InvariantCulture, out float rate) || !(rate >= 0) || float.IsInfinity(rate))
            { WelfareTable.Problem(problems, Settlement, line, "a conversion without banknotes or coins at a rate of 0 or more"); continue; }
            into.Add(new ScratchCardCheckSettlementData { blueprintName = bp, settlementblueprintName = currency, settlementCount = rate });
        }
    }

    public static void ReadChestContents(List<string[]> rows, List<ScratchCardKryPotnReward> into, List<string> problems)
    {
        into.Clear();
        for (int line = 0; line < rows.Count; line++)
        {
            var c = rows[line];
            string id = WelfareTable.Cell(c, 0);
            if (id.Length == 0) continue;
            var row = new ScratchCardKryPotnReward { KryPotnId = id };
            bool ok = true;
            for (int s = 0; s < 3; s++)
            {
                string name = WelfareTable.Cell(c, 1 + s * 2);
                // Gaps are allowed: the filled contents close up in the list, and a chest with
                // none is still added.
                if (name.Length == 0) continue;
                if (Range(WelfareTable.Cell(c, 2 + s * 2)) is not { } r) { ok = false; break; }
                row.items.Add(new ScratchCardBoxRewardItem { Name = name, count = r });
            }
            if (!ok) { WelfareTable.Problem(problems, ChestContents, line, "a content without a count range"); continue; }
            into.Add(row);
        }
    }

    /// <summary>"n", "a,b" or "a-b" with 0 ≤ a ≤ b; none otherwise.</summary>
    public static RangeI? Range(string text)
    {
        // A minus sign counts as a separator, so "-3" splits into an empty part and "3" and yields
        // null, while "2-5" gives 2 to 5.
        var parts = text.Split(',', '-', '~');
        if (parts.Length is < 1 or > 2) return null;
        if (!int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int a)) return null;
        int b = a;
        if (parts.Length == 2 && !int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out b)) return null;
        return a < 0 || b < a ? null : new RangeI(a, b);
    }

    internal static void Report(List<string> problems)
    {
        if (problems.Count > 0) EngineLog.Warning("[ScratchCard] " + problems.Count.ToString(CultureInfo.InvariantCulture) + " table rows were skipped");
    }
}
