/*
 * Checks what object and monster definitions answer about selling, duplicating, discovery, texts,
 * categories and speed. Each test loads a small table through LoadObjects or the monster loader,
 * sets the static game state a query depends on, then looks definitions up with Def and compares
 * the answers. The table must be loaded before Def is called. That state is shared, so the base
 * class resets much of it around every test, and a test that changes more puts it back itself.
 */
using C = Zarvo.Korvane.ObjectColumns;

namespace Zarvo.Korvane.Tests.Data;

public sealed class DefinitionQueryTests : DefinitionTest
{
    /// <summary>
    /// The string holds the base and event sell cells, split at the comma. An empty event cell
    /// still sells, for 0, while an empty base cell or an event cell of -1 means not sellable. A
    /// dead thing in an away level loses its base sale ("10,4" gives -1) but keeps its event sale
    /// (4).
    /// </summary>
    public static TheoryData<string, bool, bool, bool, int> SaleCases => new()
    {
        // sell cells, dead thing, away level, event → value (−1 = not sellable)
        { "10,", false, false, false, 10 },
        { "10,", false, false, true, 0 },
        { "10,-1", false, false, true, -1 },
        { "10,4", true, true, false, -1 },
        { "10,4", true, false, false, 10 },
        { "10,4", true, true, true, 4 },
        { ",", false, false, false, -1 },
    };

    [Theory]
    [MemberData(nameof(SaleCases))]
    public void Sale_answers(string sell, bool dead, bool away, bool inEvent, int expected)
    {
        var parts = sell.Split(',');
        LoadObjects(Obj("Thing", (C.BaseSellValue, parts[0]), (C.EventBaseSellValue, parts[1]), (C.IsDeadThing, dead ? "x" : "")));
        CurrentLevelInfo.IsALevel = away;
        var d = Def("Thing");
        // An expected 0 counts as sellable. The next line turns -1 into 0, because an unsellable
        // thing still reports a price of 0.
        Assert.Equal(expected >= 0, d.GetIsSellable(inEvent));
        Assert.Equal(Math.Max(expected, 0), d.GetSellValue(inEvent));
    }

    /// <summary>
    /// The bonus is 0.1 and the sum is capped: 0.95 + 0.1 = 1.05 becomes 1. A discovered kind keeps
    /// 0.95, and a chance of 0 stays 0 rather than becoming 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.95f, false, 1f)]
    [InlineData(0.95f, true, 0.95f)]
    [InlineData(0f, false, 0f)]
    public void Duplicate_chance_gets_the_first_time_bonus_only_when_a_chance_exists(float chance, bool discovered, float expected)
    {
        // The invariant culture writes a decimal point even on a machine whose own format uses a
        // comma.
        LoadObjects(Obj("Thing", (C.DupeChance, chance.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        if (discovered) Def("Thing").DiscoveryState = DiscoveryItemStateID.Discovered;
        Assert.Equal(expected, Def("Thing").GetDupeChance(false, false), 5);
    }

    [Fact]
    public void High_configuration_needs_gems_and_cost_in_the_same_pair()
    {
        LoadObjects(Obj("Thing", (C.DupeChance, "0.2"), (C.DupeCostGems, "30"), (C.DupeChanceHigh, "0.6")));
        // The base class resets the gem ranges but not the cost ranges, so the finally block has
        // to restore them.
        var saved = (Globals.Gem_CloneDupe_3, Globals.Cost_CloneDup_3, Globals.Cost_CloneDup_4);
        try
        {
            // Pair 3 matches on both sides: 150 gems owned lie in 100 to 200, and the table's cost
            // of 30 lies in 20 to 40.
            Globals.Gem_CloneDupe_3 = new RangeI(100, 200);
            Currencies.CurrencyAmounts[CurrencyID.Premium] = 150;
            Globals.Cost_CloneDup_3 = new RangeI(20, 40);
            Assert.True(Def("Thing").IsHighConfiguration);
            // The high chance of 0.6 replaces 0.2. The kind is still undiscovered, so the
            // first-time 0.1 is taken off the returned 0.7.
            Assert.Equal(0.6f, Def("Thing").GetDupeChance(false, false) - 0.1f, 5);
            Globals.Cost_CloneDup_3 = new RangeI(50, 60);
            // The cost of 30 now fits pair 4, whose gem range is still the reset's -1 to -1, while
            // pair 3 fits by gems alone. Halves of two pairs must not combine.
            Globals.Cost_CloneDup_4 = new RangeI(20, 40);
            Assert.False(Def("Thing").IsHighConfiguration);
        }
        finally { (Globals.Gem_CloneDupe_3, Globals.Cost_CloneDup_3, Globals.Cost_CloneDup_4) = saved; }
    }

    /// <summary>
    /// An expected 30 means the table's cost was used: for another slug, another kind's entry, a
    /// negative, fractional or quoted number, or a home value that is not an object. A price of 0
    /// is valid and replaces the 30.
    /// </summary>
    [Theory]
    [InlineData("Progression_Dupe_Pricing_AB_Test_#1", "{\"Thing\":12}", 12)]
    [InlineData("Progression_Dupe_Pricing_AB_Test_#2", "{\"Thing\":0}", 0)]
    [InlineData("Progression_Dupe_Pricing_AB_Test_#1", "{\"Other\":12}", 30)]
    [InlineData("Progression_Dupe_Pricing_AB_Test_#1", "{\"Thing\":-5}", 30)]
    [InlineData("Progression_Dupe_Pricing_AB_Test_#1", "{\"Thing\":2.5}", 30)]
    [InlineData("Progression_Dupe_Pricing_AB_Test_#1", "{\"Thing\":\"12\"}", 30)]
    [InlineData("Progression_Dupe_Pricing_AB_Test_#1", "[12]", 30)]
    [InlineData("Progression_Dupe_Pricing_AB_Test_#1", "\"{bad\"", 30)]
    [InlineData("Some_Other_Test", "{\"Thing\":12}", 30)]
    public void Dupe_pricing_test_prices_accept_non_negative_whole_numbers_only(string slug, string home, int expected)
    {
        LoadObjects(Obj("Thing", (C.DupeChance, "0.2"), (C.DupeCostGems, "30")));
        global::Zarvo.Korvane.Tests.Services.ABTest.FixedABTestService.Install(slug, "{\"home\":" + home + "}");
        Assert.Equal(expected, Def("Thing").GetDupeCostGems(false));
        Assert.Equal(0, Def("Thing").GetDupeCostGems(true)); // no "event" entry: the table's event cost
    }

    [Fact]
    public void The_book_pip_counts_only_claimable_items_and_their_claims()
    {
        LoadObjects(Obj("Book_1", (C.ItemType, "3")), Obj("Plain_1"));
        var book = Def("Book_1");
        book.DiscoveryState = DiscoveryItemStateID.Discovered;          // straight from undiscovered: no pip change
        Assert.Equal(0, InLevel_UIEventHandler.IllustrationBookPips);
        // Starting from 2 lets a wrong decrease show as well as a wrong increase.
        InLevel_UIEventHandler.IllustrationBookPips = 2;
        book.DiscoveryState = DiscoveryItemStateID.Discovered;          // unchanged state: nothing
        Assert.Equal(2, InLevel_UIEventHandler.IllustrationBookPips);
        book.DiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        Assert.Equal(3, InLevel_UIEventHandler.IllustrationBookPips);
        book.DiscoveryState = DiscoveryItemStateID.Discovered;          // claimed
        Assert.Equal(2, InLevel_UIEventHandler.IllustrationBookPips);
        Def("Plain_1").DiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        Assert.Equal(2, InLevel_UIEventHandler.IllustrationBookPips);   // not a book item
        Game.InAnEventArea = true;
        book.DiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        Assert.Equal(2, InLevel_UIEventHandler.IllustrationBookPips);   // the ordinary book does not count in event areas
    }

    [Fact]
    public void Texts_kind_queries_and_category_lists()
    {
        // Terms not listed give an empty text, which leaves the plural key of Bare without a name.
        ScriptLocalization.Source = term => term switch
        {
            "Obj/Name/Lamp" => ("Lamp", "Lamp"),
            "Script/ObjectLevelLabel" => ("Level", "Level"),
            "Script/ObjectLevelLabel_WithNumber" => ("Lv. {0}", "Lv. {0}"),
            _ => ("", null),
        };
        LoadObjects(
            Obj("Lamp", (C.NameKey, "Obj/Name/Lamp"), (C.VisibleLevel, "3"), (C.Categories, "Bushes,Nests"), (C.IsEgg, "x")),
            Obj("Bare", (C.NameKey, "Obj/Name/Lamp"), (C.VisibleLevel, "0"), (C.Categories, "Nests"), (C.NamePluralKey, "Obj/Name/None")));
        var lamp = Def("Lamp");
        Assert.Equal("Lamp - Level 3", lamp.InfoPanelHeadlineText);
        Assert.Equal("Lv. 3", lamp.GetVisibleLevelText);
        Assert.Equal("Lamp", Def("Bare").InfoPanelHeadlineText);
        Assert.Equal("", Def("Bare").GetVisibleLevelText);
        // Lamp has no plural key and falls back to its singular name, while Bare has a key without
        // text and gives an empty string. Over both reads each message is reported exactly once.
        Assert.Equal("Lamp", lamp.NamePlural);
        Assert.Equal("", Def("Bare").NamePlural);
        Assert.Single(Reported(), r => r.StartsWith("Trying to get plural"));
        Assert.Single(Reported(), r => r.StartsWith("No plural name found"));
        Assert.Equal(ObjectItemType.Ravovidu, lamp.ObjectType);
        // The answer is for the kind named in the argument, not for lamp itself. Common is the
        // default cell that Obj writes.
        Assert.Equal(RarityID.Common, lamp.GetRarity("Bare"));
        Assert.Equal(RarityID.NONE, lamp.GetRarity("Missing"));
        // The list follows the order of the categories asked for and keeps repeats: Bushes gives
        // Lamp, Nests gives Lamp and Bare, Wood gives nothing.
        Assert.Equal(new[] { "Lamp", "Lamp", "Bare" }, MatchObjectDefinition.GetDefinitionsForCategories("Bushes, Nests, Wood").Select(d => d.BlueprintName));
        Assert.Empty(MatchObjectDefinition.GetDefinitionsForCategories(""));
        Assert.Null(lamp.GetMatchOutputList());
    }

    [Fact]
    public void Season_boost_scales_creature_speeds_while_a_season_runs()
    {
        MonsterDefinition.LoadAllMonsterDefinitions(Rows("_Data_Monster_Definitions", MonsterColumns.Width,
            new[] { (MonsterColumns.BlueprintName, "Imp_1"), (MonsterColumns.WalkSpeed, "2"), (MonsterColumns.MonsterType, "Normal"), (MonsterColumns.HarvestSpeedMultiplier, "1") }));
        // Loaded monsters also enter the object registry, which is why Def finds this one.
        var imp = (MonsterDefinition)Def("Imp_1");
        SeasonManager.BoostsRunning = () => true;
        SeasonManager.BoostPercent = t => t == SeasonBoostType.SpeedBoost ? 20 : 0;
        Assert.Equal(2.4f, imp.WalkSpeed, 5);
        SeasonManager.BoostsRunning = () => false;
        // The same instance went from 2 × 1.2 = 2.4 back to 2, so the boost is worked out at each
        // read and not stored.
        Assert.Equal(2f, imp.WalkSpeed);
        Assert.Equal("None", imp.GetMonsterDutyLocalizedString);
        Assert.Equal(imp.Name, imp.InfoPanelHeadlineText.Split(" - ")[0]);
    }
}
