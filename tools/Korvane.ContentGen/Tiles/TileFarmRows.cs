/*
 * Generates the rows for farms, star boxes and pick games, and checks such rows for gaps and
 * mismatches. The generators build on each other: Boxes looks up its farms in Farms, and PickGames
 * makes one row per result of Boxes, so a change to FarmEnds reaches the farms and the boxes' farm
 * ids. AddTo appends the three sets to a SpecData. Problems works on the rows it is handed, not on
 * the generators, and so also judges rows that were edited or loaded from elsewhere. The
 * generators create new row objects on each enumeration and share just the constant tables.
 */
using System.Globalization;
using Zarvo.Woolstack;

namespace Korvane.ContentGen.Tiles;

/// <summary>
/// The farms, star boxes and pick games: farms tile the levels (the first ends at level 4 for the lobby's harvest
/// lesson), one star box per ten levels, one pick game per box. The check reads them as the game does.
/// </summary>
public static class TileFarmRows
{
    /// <summary>Each farm's last level; the first farm is the lesson's.</summary>
    private static readonly int[] FarmEnds = { 4, 12, 22, 34, 46, 60 };
    /// <summary>
    /// Matched to FarmEnds by position, so the two arrays must grow together: a seventh end without
    /// a seventh name would throw in Farms. TileAreaMaps adds a number to the name for each field,
    /// as in "Sunny Patch 1".
    /// </summary>
    private static readonly string[] FarmNames = { "Sunny Patch", "Orange Hollow", "Golden Rows", "Red Orchard", "Tomato Terrace", "Green Acre" };
    /// <summary>
    /// Levels per star box. Boxes makes full spans only, so the level count has to be a multiple of
    /// this; with 65 levels the last box would end at 60 and Problems would report it.
    /// </summary>
    public const int BoxSpan = 10;
    /// <summary>
    /// Taken from the popup itself, so the check in Problems follows when the number of cards
    /// changes.
    /// </summary>
    public const int PickCards = PopupPickGame.Cards;

    public static IEnumerable<SpecFarm> Farms()
    {
        // Carried from farm to farm as the previous end plus one, so the farms have neither gaps
        // nor overlaps as long as FarmEnds rises.
        int start = 1;
        for (int i = 0; i < FarmEnds.Length; i++)
        {
            int end = FarmEnds[i], id = i + 1;
            // One field per few levels of the farm, opening along its range.
            var levels = new List<int>();
            // The step is a third of the farm's length, rounded down, but at least 2; without that
            // minimum a farm of one or two levels would have step 0 and the loop would not end.
            // Farm 1 (levels 1 to 4) gets fields at 1 and 3, farm 2 (5 to 12) at 5, 7, 9 and 11,
            // farm 4 (23 to 34) at 23, 27 and 31. The first field opens with the farm's first
            // level.
            for (int l = start; l <= end; l += Math.Max(2, (end - start + 1) / 3)) levels.Add(l);
            // Farm id times 100 plus a position from 1, so farm 2 has fields 201 to 204. The ids
            // stay unique across farms while a farm has fewer than 100 fields.
            var ids = levels.Select((_, k) => (id * 100 + k + 1).ToString(CultureInfo.InvariantCulture));
            // fieldIds and fieldUnlockLevel are parallel lists, and fieldCount must equal the
            // length of both, which Problems tests. The crop type cycles through the values 1 to
            // 6, and the coins rise by 50 per farm, from 100 for the first to 350 for the sixth.
            yield return new SpecFarm
            {
                id = id, farmName = FarmNames[i], cropsType = (CropsType)(i % 6 + 1), cropName = ((CropsType)(i % 6 + 1)).ToString(),
                startLevel = start, endLevel = end, fieldCount = levels.Count, fieldIds = string.Join(",", ids),
                fieldUnlockLevel = string.Join(",", levels.Select(l => l.ToString(CultureInfo.InvariantCulture))),
                rewardCoin = 100 + 50 * i, rewardRateByPhase = "0.3,0.6,1",
            };
            start = end + 1;
        }
    }

    public static IEnumerable<SpecStarBox> Boxes()
    {
        var farms = Farms().ToList();
        for (int id = 1; id * BoxSpan <= TileLevelContent.LevelCount; id++)
        {
            int start = (id - 1) * BoxSpan + 1;
            // A box belongs to the farm that holds its first level, even when it runs on into the
            // next one: box 1 (levels 1 to 10) goes to farm 1, which ends at 4, and box 2,
            // starting at 11, to farm 2. First throws when no farm covers the level, so raising
            // the level count far enough for another box needs a longer FarmEnds too.
            var farm = farms.First(f => f.startLevel <= start && start <= f.endLevel);
            yield return new SpecStarBox { id = id, farmID = farm.id, startLevel = start, endLevel = id * BoxSpan, rewadableAmount = "4,4,4,4", upgradNeedStarAmount = "0,10,20,30", opened = 1 };
        }
    }

    public static IEnumerable<SpecPickGame> PickGames()
    {
        foreach (var box in Boxes())
        {
            int k = box.id;
            // The type, count and rate lists are matched by position, so an entry must be added or
            // removed in all three. Coins appear twice, as a small reward with rate 3 and a large
            // one with rate 0.5: 60 and 220 coins for box 1, 110 and 320 for box 6. Types are
            // written as the enum's numbers, so renumbering RewardType changes what stored rows
            // pay.
            yield return new SpecPickGame
            {
                id = box.id,
                rewardType = string.Join(",", new[] { RewardType.Coin, RewardType.ItemHint, RewardType.ItemUndo, RewardType.ItemShuffle, RewardType.Coin, RewardType.ItemStockOver }.Select(t => ((int)t).ToString(CultureInfo.InvariantCulture))),
                rewardCount = string.Join(",", new[] { 50 + 10 * k, 1, 1, 1, 200 + 20 * k, 1 }.Select(n => n.ToString(CultureInfo.InvariantCulture))),
                rewardRate = "3,2,2,1.5,0.5,1",
                opened = 1,
            };
        }
    }

    /// <summary>
    /// Appends without clearing, so call it once per SpecData; a second call would repeat the ids.
    /// </summary>
    public static void AddTo(SpecData data)
    {
        data.specFarms.AddRange(Farms());
        data.SpecStarBoxes.AddRange(Boxes());
        data.SpecPickGames.AddRange(PickGames());
    }

    /// <summary>One line per problem: farms and boxes tiling the levels, unique field ids, pick games to fill every card.</summary>
    public static IEnumerable<string> Problems(SpecData data, int levelCount)
    {
        string farm = "farm.tsv: ", box = "starbox.tsv: ", pick = "pickgame.tsv: ";
        var farms = data.specFarms;
        if (farms.Count == 0 || farms[0].endLevel != 4) yield return farm + "the first farm must end at level 4 (the harvest lesson).";
        // The level at which the next row has to start. It moves on from the row's own end even
        // after a mismatch, so one gap gives one message: after a farm ending at 4, a farm from 6
        // to 12 is reported, and the next is then expected at 13.
        int next = 1;
        // Shared by the farms, because a field id must be unique over the whole table and not just
        // within its farm.
        var fields = new HashSet<int>();
        var farmIds = new HashSet<int>();
        foreach (var f in farms)
        {
            if (!farmIds.Add(f.id)) yield return farm + $"farm {f.id} is there twice.";
            if (f.startLevel != next || f.endLevel < f.startLevel) yield return farm + $"farm {f.id} does not follow on from level {next - 1}.";
            next = f.endLevel + 1;
            // Empty entries are kept here on purpose of the count: "101,,102" gives three entries,
            // and the middle one is then reported as unreadable.
            var ids = f.fieldIds.Split(',');
            var levels = f.fieldUnlockLevel.Split(',');
            if (ids.Length != f.fieldCount || levels.Length != f.fieldCount) yield return farm + $"farm {f.id} lists other than {f.fieldCount} fields.";
            // The order of the tests matters: Add comes last, so only a readable id of at least 1
            // enters the set, and its false result marks a repeat.
            foreach (var id in ids)
                if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < 1 || !fields.Add(v)) yield return farm + $"field id \"{id}\" of farm {f.id} is unreadable or repeated.";
            foreach (var l in levels)
                if (!int.TryParse(l, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < f.startLevel || v > f.endLevel) yield return farm + $"field level \"{l}\" of farm {f.id} lies outside its levels.";
            if (f.rewardCoin < 1) yield return farm + $"farm {f.id} pays no coins.";
        }
        // Closes the tiling check: the loop compares neighbours only, so a table that stops early
        // or runs too far shows up here. With no farms, next is still 1 and the end is reported as
        // level 0.
        if (next - 1 != levelCount) yield return farm + $"the farms end at level {next - 1}, not at the last level {levelCount}.";
        next = 1;
        // A pick game is found by the id of its box. The ids must be unique, since ToDictionary
        // throws on a repeated key.
        var picks = data.SpecPickGames.ToDictionary(p => p.id);
        foreach (var b in data.SpecStarBoxes)
        {
            if (b.startLevel != next || b.endLevel < b.startLevel) yield return box + $"box {b.id} does not follow on from level {next - 1}.";
            next = b.endLevel + 1;
            if (!farmIds.Contains(b.farmID)) yield return box + $"box {b.id} names farm {b.farmID}, which does not exist.";
            if (b.NeedStarAmountList.Count == 0) yield return box + $"box {b.id} has no star needs.";
            if (!picks.TryGetValue(b.id, out var p)) { yield return pick + $"box {b.id} has no pick game."; continue; }
            var weights = PopUpPickGameViewModel.Weights(p.rewardRate);
            // A reward needs a type, a count and a weight, so the shortest list decides how many
            // there are: six types and counts with five weights make five rewards.
            int n = Math.Min(p.RewardType.Count, Math.Min(p.RewardCount.Count, weights.Count));
            if (n < PickCards) yield return pick + $"pick game {p.id} has {n} rewards for {PickCards} cards.";
            // Counted apart from the cards: a reward of weight 0 can fill a card but does not
            // count towards the picks, so there must be at least PickCount positive weights.
            if (weights.Count(w => w > 0) < StarBoxRun.PickCount) yield return pick + $"pick game {p.id} has fewer weighted rewards than picks.";
            foreach (var t in p.RewardType)
                if (!Enum.IsDefined(typeof(RewardType), t)) yield return pick + $"pick game {p.id} pays the unknown reward type {t}.";
        }
        if (next - 1 != levelCount) yield return box + $"the star boxes end at level {next - 1}, not at the last level {levelCount}.";
    }
}
