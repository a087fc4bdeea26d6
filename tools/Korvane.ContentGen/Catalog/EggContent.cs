using System.Globalization;
using C = Zarvo.Korvane.ObjectColumns;

namespace Korvane.ContentGen.Catalog;

/// <summary>
/// The egg bank's content: its three tables (drops by reward moment, what an egg turns into, what a mystery egg
/// holds) and its kinds (the jeweled eggs of the bank, the mystery egg a full bank adds, the season's decision egg
/// and the egg storage building).
/// </summary>
public static class EggContent
{
    public const string JeweledEgg = "JeweledEggNormal", DecisionEgg = "JeweledEggDecision", MysteryEgg = "EggBankMystery";
    public const string SeasonEgg = "SeasonPass_MysteryEgg", Storage = "GachaStorage";

    public static readonly TableLayout DropRates = new("_Data_EggBankDropRates", new[] { "Event", "Chance", "Count" });
    public static readonly TableLayout EggContentTable = new("_Data_EggBankEggContent", new[] { "Slot", "Type", "Misc", "Chance" });
    public static readonly TableLayout MysteryItems = new("_Data_EggBankMysteryItems", new[] { "Save_ID", "Blueprint_ID", "Weight", "Min_Drops", "Max_Drops" });

    public static readonly TableLayout[] Layouts = { DropRates, EggContentTable, MysteryItems };

    private static string N(double d) => Generator.Number(d);

    /// <summary>Per reward moment: the chance of each egg count; what is left to 1 is the chance of none.</summary>
    public static IEnumerable<string[]> DropRateRows() => new (string Event, double Chance, int Count)[]
    {
        ("Daily Chest", 0.5, 1), ("Daily Chest", 0.2, 2), ("Zari", 0.3, 1), ("RavoviduOrder", 0.25, 1), ("DailyQuest", 0.6, 1),
        ("MainQuest", 0.4, 1), ("MainQuest", 0.1, 2), ("LevelChest", 0.5, 1),
        ("Mystery_Egg_SuperVault", 0.5, 2), ("Mystery_Egg_SuperVault", 0.5, 3), ("Mystery_Egg_MegaVault", 0.6, 4), ("Mystery_Egg_MegaVault", 0.4, 6),
    }.Select(r => new[] { r.Event, N(r.Chance), r.Count.ToString(CultureInfo.InvariantCulture) });

    /// <summary>What an unopened egg turns into (one in ten becomes a decision egg), and the three offers of each decision form.</summary>
    public static IEnumerable<string[]> ContentRows() => new (string Slot, string Type, string Misc, double Chance)[]
    {
        ("Unopened", "Mossback_Egg", "", 0.28), ("Unopened", "Tinkerpaw_Egg", "", 0.24), ("Unopened", "Glimmerwing_Egg", "", 0.2),
        ("Unopened", "Emberhorn_Egg", "", 0.12), ("Unopened", "Starmane_Egg", "", 0.06), ("Unopened", DecisionEgg, "", 0.1),
        ("Decision:1", "Eggs", "GardenDupe", 0.5), ("Decision:1", "Glimmerwing_Egg", "", 0.5),
        ("Decision:2", "Emberhorn_Egg", "", 0.6), ("Decision:2", "Tinkerpaw_Egg", "", 0.4),
        ("Decision:3", "Starmane_Egg", "", 0.4), ("Decision:3", "Glimmerwing_Egg", "", 0.6),
        ("SeasonDecision:1", "Mossback_Egg", "", 1), ("SeasonDecision:2", "Emberhorn_Egg", "", 1), ("SeasonDecision:3", "Starmane_Egg", "", 1),
    }.Select(r => new[] { r.Slot, r.Type, r.Misc, N(r.Chance) });

    /// <summary>The mystery egg: one entry by weight, dropped a number of times from its range.</summary>
    public static IEnumerable<string[]> MysteryRows() => new (string Id, string Blueprint, int Weight, int Min, int Max)[]
    {
        ("mystery_coins", "Coin_4", 40, 1, 3), ("mystery_gems", "Gem_2", 30, 1, 2), ("mystery_satchel", "Satchel_3", 20, 1, 1),
        ("mystery_starmane", "Starmane_Egg", 10, 1, 1),
    }.Select(r => new[] { r.Id, r.Blueprint, r.Weight.ToString(CultureInfo.InvariantCulture), r.Min.ToString(CultureInfo.InvariantCulture), r.Max.ToString(CultureInfo.InvariantCulture) });

    /// <summary>The egg kinds of the bank and the storage building, as object-table rows.</summary>
    public static IEnumerable<(string Blueprint, string English, Row Row)> Kinds()
    {
        Row Egg(string bp, string rarity, string? tap, string categories)
        {
            var r = new Row(C.Width);
            r.Set(C.BlueprintName, bp).Set(C.NameKey, "Obj/Name/" + bp).Set(C.NamePluralKey, "Obj/Name/" + bp + "_Plural").Set(C.DescriptionKey, "Obj/Desc/" + bp)
             .Set(C.Rarity, rarity).Set(C.ItemLevel, 1).Set(C.Saves, true).Set(C.Draggable, true).Set(C.Selectable, true).Set(C.CanSpawnDirectly, true)
             .Set(C.ImmuneToDeathComponent, true).Set(C.MaxConcurrentHarvesters, 1);
            if (tap is not null) r.Set(C.CustomTapOperation, tap);
            if (categories.Length > 0) r.Set(C.Categories, categories);
            return r;
        }
        yield return (JeweledEgg, "Jeweled Egg", Egg(JeweledEgg, "Rare", "CustomCall_JeweledEggTapped", ""));
        yield return (DecisionEgg, "Choice Egg", Egg(DecisionEgg, "Epic", "CustomCall_JeweledEggTapped", ""));
        yield return (MysteryEgg, "Mystery Egg", Egg(MysteryEgg, "Legendary", "CustomCall_MysteryEggTapped", "MysteryEggs"));
        yield return (SeasonEgg, "Season Egg", Egg(SeasonEgg, "Epic", "CustomCall_SeasonDecisionEggActivate", "EggBankDropSeason"));
        var storage = new Row(C.Width);
        storage.Set(C.BlueprintName, Storage).Set(C.NameKey, "Obj/Name/" + Storage).Set(C.NamePluralKey, "Obj/Name/" + Storage + "_Plural")
               .Set(C.DescriptionKey, "Obj/Desc/" + Storage).Set(C.Rarity, "Rare").Set(C.ItemLevel, 1).Set(C.Saves, true).Set(C.Selectable, true)
               .Set(C.ImmuneToDeathComponent, true).Set(C.MaxConcurrentHarvesters, 1).Set(C.CustomTapOperation, "CustomCall_ShowGachaStoragePopup");
        yield return (Storage, "Egg Storage", storage);
    }
}
