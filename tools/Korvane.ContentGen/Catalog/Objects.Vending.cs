using System.Globalization;
using C = Zarvo.Korvane.ObjectColumns;

namespace Korvane.ContentGen.Catalog;

// The event levels' vending machines and the life orbs that feed them: an orb dropped on a machine gives it the
// most life its tap makes as experience; a full machine exchanges its experience for its level's rewards. Each
// event level holds a junior machine and an advanced one (which also trades two of its first reward for the next).
public static partial class Objects
{
    public const string LifeOrbStem = "LifeOrb", LifeOrbChainTerm = "Obj/Chain/Life Orbs", LifeOrbChainEnglish = "Life Orbs";
    public const string JuniorMachine = "VendingMachine_Junior", AdvancedMachine = "VendingMachine_Advanced";
    public static readonly string[] LifeOrbNames = { "Life Orb", "Bright Life Orb", "Radiant Life Orb" };

    private static void BuildVending()
    {
        ChainNames[LifeOrbChainTerm] = LifeOrbChainEnglish;
        // Each orb's tap makes up to this many life sparks of the first kind (strength 5): 15, 40 and 100 experience.
        int[] sparks = { 3, 8, 20 };
        for (int t = 1; t <= LifeOrbNames.Length; t++)
        {
            string bp = LifeOrbStem + "_" + t;
            var r = Named(bp, new Row(C.Width));
            r.Set(C.ChainPosition, t).Set(C.ItemLevel, t).Set(C.VisibleLevel, t).Set(C.Rarity, Rarity(t)).Set(C.Saves, true)
             .Set(C.Draggable, true).Set(C.Selectable, true).Set(C.CanSpawnDirectly, true).Set(C.Categories, "LifeOrbs")
             .Set(C.ChainKey, LifeOrbChainTerm).Set(C.ItemType, 1).Set(C.CollectionBookSortOrder, ++s_bookOrder).Set(C.CreationScore, t)
             .Set(C.MaxConcurrentHarvesters, 1).Set(C.DieOnTap, true).Set(C.ShrinkOnTap, true);
            TapSource(r, "Life_Particle_1_Root", "1", null);
            r.Set(C.CreationCountRange, "1," + sparks[t - 1].ToString(CultureInfo.InvariantCulture));
            Add(bp, LifeOrbNames[t - 1], r);
            if (t < LifeOrbNames.Length) Combos.Add(new Combo(bp, LifeOrbStem + "_" + (t + 1)));
        }
        foreach (var (bp, english, rarity) in new[] { (JuniorMachine, "Vending Machine", "Rare"), (AdvancedMachine, "Grand Vending Machine", "Epic") })
        {
            var m = Named(bp, new Row(C.Width));
            m.Set(C.ItemLevel, 1).Set(C.Rarity, rarity).Set(C.Saves, true).Set(C.Selectable, true).Set(C.CanSpawnDirectly, false)
             .Set(C.DisallowAsBlueprintLoot, true).Set(C.ImmuneToDeathComponent, true).Set(C.MaxConcurrentHarvesters, 1)
             .Set(C.BaseSellValue, -1).Set(C.EventBaseSellValue, -1).Set(C.CustomTapOperation, "CustomCall_TapVendingMachine");
            Add(bp, english, m);
        }
    }
}

/// <summary>The machines' table: per event level a junior machine (three reward levels) and an advanced one (three).</summary>
public static class VendingContent
{
    public static readonly TableLayout Table = new("_Data_VendingMachine",
        new[] { "BlueprintName", "Level", "MirrorExchange", "LevelID", "LastBlueprintName", "NeedNum", "RewardLevel",
                "Reward1", "Count1", "Reward2", "Count2", "Reward3", "Count3", "Reward4", "Count4", "Reward5", "Count5", "Reward6", "Count6",
                "OffsetPosY", "OffsetPosX" });

    private static readonly (string Machine, bool Mirror, string Last, int Need, (string Kind, int Count)[] Rewards)[] Levels =
    {
        (Objects.JuniorMachine, false, "Satchel_2", 30, new[] { ("Coin_2", 2), ("Dreamflower_2", 1) }),
        (Objects.JuniorMachine, false, "Satchel_2", 60, new[] { ("Coin_3", 1), ("Pebble_2", 2) }),
        (Objects.JuniorMachine, false, "Satchel_2", 120, new[] { ("Gem_1", 2), ("Satchel_1", 1) }),
        (Objects.AdvancedMachine, true, "Satchel_3", 60, new[] { ("Dreamflower_2", 2), ("Coin_3", 1) }),
        (Objects.AdvancedMachine, true, "Satchel_3", 120, new[] { ("Dreamflower_3", 2), ("Gem_1", 2) }),
        (Objects.AdvancedMachine, true, "Satchel_3", 240, new[] { ("Dreamflower_4", 1), ("Gem_2", 1), ("Satchel_2", 1) }),
    };

    public static IEnumerable<string[]> Rows()
    {
        foreach (var level in PassEventLevels.Ids)
        {
            int rewardLevel = 0;
            string machine = "";
            foreach (var l in Levels)
            {
                if (l.Machine != machine) { machine = l.Machine; rewardLevel = 0; }
                var row = new string[Table.Columns.Count];
                Array.Fill(row, "");
                row[0] = l.Machine; row[1] = "1"; row[2] = l.Mirror ? "x" : ""; row[3] = level; row[4] = l.Last;
                row[5] = I(l.Need); row[6] = I(rewardLevel++);
                for (int i = 0; i < l.Rewards.Length; i++) { row[7 + 2 * i] = l.Rewards[i].Kind; row[8 + 2 * i] = I(l.Rewards[i].Count); }
                row[19] = "0"; row[20] = "0";
                yield return row;
            }
        }
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
