/*
 * Pins down, through xUnit tests, how the details panel works out where a kind comes from, what it
 * turns into and which cells and tips it shows, and how the mystery book lists, counts and queues
 * new entries. The code under test keeps its definitions, chains, loot maps and results in static
 * state, so a test first registers small made-up kinds through Def or Chain, then fills the loot
 * maps it needs, and only then asks for a result. That order matters because computed details are
 * kept for the rest of the run. Reset wipes the shared state on both sides of a test. The closing
 * tests cover the illustration book's description button, row teaser and rarity cell.
 */
using Korvane.Engine;
namespace Zarvo.Korvane.Tests.Books;

/// <summary>The details panel's sources, outputs, cells and tips, and the mystery book's lists, counts and queue.</summary>
public sealed class ObjectDetailsTests : FrameworkTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every fact and every
    /// theory row, whatever earlier tests left in the static maps.
    /// </summary>
    public ObjectDetailsTests() => Reset();

    public override void Dispose()
    {
        // Clearing again on the way out keeps made-up kinds and replaced delegates from reaching
        // other test classes that run later in the same process.
        Reset();
        base.Dispose();
    }

    /// <summary>
    /// A test that fills another static map or swaps another delegate needs it restored here,
    /// otherwise its data stays for the next test. The two delegates go back to "nothing is sold"
    /// and "no seed rewards", so the tips that depend on them stay off unless a test turns them on.
    /// </summary>
    private static void Reset()
    {
        MatchObjectDefinition.ResetForTests();
        MatchRecipe.ResetForTests();
        DiscoveryChain.ResetForTests();
        ObjectDetailsData.ResetForTests();
        MysteryIllustrationView.ResetForTests();
        ObjectDetailsData.IsSoldInShop = static _ => false;
        ObjectDetailsData.FloatingSeedRewards = static () => Array.Empty<string>();
        OnTapBehaviorDefinition.CreateOnTapMap.Clear();
        SpawnBehaviorDefinition.SpawnNearLootMap.Clear();
    }

    /// <summary>
    /// Registers one kind under its name, replacing an earlier one of the same name. With the
    /// default empty chain name it gets no ChainObj, which suits tests that need a kind without
    /// neighbours.
    /// </summary>
    private static MatchObjectDefinition Def(string name, string chain = "", int position = -1, params CategoryID[] categories)
    {
        var d = new MatchObjectDefinition { BlueprintName = name, EnglishChainName = chain, ChainPosition = position, Categories = categories.ToList() };
        MatchObjectDefinition.Definitions[name] = d;
        if (chain.Length > 0) d.ChainObj = DiscoveryChain.AddToChain(d);
        return d;
    }

    /// <summary>
    /// Registers n linked kinds and returns them in chain order. Names and positions count from 1
    /// while the array counts from 0: Chain("Flower", 3) gives Flower_1 to Flower_3, and element 1
    /// is Flower_2 at position 2. With creatures set, the members are MonsterDefinition objects,
    /// which the mystery book puts on another page.
    /// </summary>
    private static MatchObjectDefinition[] Chain(string chain, int n, SecretItemType secret = SecretItemType.None, bool creatures = false)
    {
        var members = new MatchObjectDefinition[n];
        for (int i = 0; i < n; i++)
        {
            MatchObjectDefinition d = creatures ? new MonsterDefinition() : new MatchObjectDefinition();
            d.BlueprintName = chain + "_" + (i + 1); d.EnglishChainName = chain; d.ChainPosition = i + 1; d.SecretItemType = secret;
            MatchObjectDefinition.Definitions[d.BlueprintName] = d;
            // Name, chain and position are filled in before this call, so the chain receives a
            // complete definition.
            d.ChainObj = DiscoveryChain.AddToChain(d);
            members[i] = d;
        }
        return members;
    }

    /// <summary>
    /// A route that is absent and a route without keys both come back as an empty array. Tests that
    /// must prove no route exists at all look at Routes instead.
    /// </summary>
    private static string[] Keys(RouteMap map, InteractiveMode mode) => map.Get(mode)?.ToArray() ?? [];

    [Fact]
    public void A_chain_member_comes_from_the_one_before_it_and_merges_into_the_next_released_one()
    {
        var flowers = Chain("Flower", 3);
        var first = ObjectDetailsData.Get(flowers[0], false);
        var middle = ObjectDetailsData.Get(flowers[1], false);
        var last = ObjectDetailsData.Get(flowers[2], false);
        Assert.Empty(Keys(first.SourceName, InteractiveMode.Merge3));
        Assert.Equal(["Flower_1"], Keys(middle.SourceName, InteractiveMode.Merge3));
        Assert.Equal(["Flower_3"], Keys(middle.OutputName, InteractiveMode.Merge3));
        Assert.Empty(Keys(last.OutputName, InteractiveMode.Merge3));

        // unreleased neighbours are neither source nor output
        var hidden = Chain("Moss", 3);
        // The locks are set before the first Get for this chain, since a result computed earlier
        // would be kept and would not show them.
        hidden[0].IsLockVersion = true;
        hidden[2].IsLockVersion = true;
        var moss = ObjectDetailsData.Get(hidden[1], false);
        Assert.Empty(moss.SourceName.Routes);
        Assert.Empty(moss.OutputName.Routes);
    }

    [Fact]
    public void A_weed_dead_plant_merges_into_a_dreamflower_and_is_not_the_source_of_the_next_member()
    {
        var weeds = Chain("Weed", 2);
        // Both categories are set on the first member only. Its merge output then becomes the
        // dreamflower instead of Weed_2, and Weed_2 in turn loses Weed_1 as its source.
        weeds[0].Categories = [CategoryID.Weed, CategoryID.DeadPlants];
        Def(ObjectDetailsData.DreamflowerKey);
        Assert.Equal([ObjectDetailsData.DreamflowerKey], Keys(ObjectDetailsData.Get(weeds[0], false).OutputName, InteractiveMode.Merge3));
        Assert.Empty(Keys(ObjectDetailsData.Get(weeds[1], false).SourceName, InteractiveMode.Merge3));
    }

    [Fact]
    public void Routes_keep_their_first_insertion_order_and_a_key_is_listed_once_per_route()
    {
        var rocks = Chain("Rock", 2);
        // Rock_1 also makes Rock_2 by a recipe; a geyser harvests to it twice; a bush makes it on tap; a vent nearby
        MatchRecipe.MatchRecipesLootMap["Rock_2"] = ["Rock_1", "Pebble", "Pebble"];
        MatchObjectDefinition.HarverstLootMap["Rock_2"] = ["Geyser", "Geyser"];
        OnTapBehaviorDefinition.CreateOnTapMap["Rock_2"] = ["Bush"];
        SpawnBehaviorDefinition.SpawnNearLootMap["Rock_2"] = ["Vent"];
        MatchObjectDefinition.OnDieLootMap["Rock_2"] = ["Log"];
        var data = ObjectDetailsData.Get(rocks[1], false);
        // The maps above are filled in a different order from the one expected here: the Vent
        // entry is written before the Log entry, yet GenerateNearby comes last. The sequence is
        // therefore set by the order in which Get visits its sources, and reordering those visits
        // breaks this assertion.
        Assert.Equal([InteractiveMode.Merge3, InteractiveMode.Harvest, InteractiveMode.Wait, InteractiveMode.Activate, InteractiveMode.GenerateNearby],
            data.SourceName.Routes.Select(r => r.Key));
        // Four candidates shrink to two: Rock_1 arrives as the chain neighbour and again from the
        // recipe, and Pebble is listed twice. The first occurrence decides the place, so the
        // neighbour stays in front.
        Assert.Equal(["Rock_1", "Pebble"], Keys(data.SourceName, InteractiveMode.Merge3));
        Assert.Equal(["Geyser"], Keys(data.SourceName, InteractiveMode.Harvest));
    }

    [Fact]
    public void The_dead_log_gives_wood_by_destruction_after_every_other_route()
    {
        var log = Def(ObjectDetailsData.DeadLogKey);
        log.LifetimeRange = null;
        var data = ObjectDetailsData.Get(log, false);
        Assert.Equal(InteractiveMode.Destroy, data.OutputName.Routes[^1].Key);
        Assert.Equal([ObjectDetailsData.WoodKey], Keys(data.OutputName, InteractiveMode.Destroy));
    }

    [Fact]
    public void Home_and_event_area_data_are_kept_apart_for_the_run()
    {
        var stones = Chain("Stone", 2);
        // Only the event-area result reads this secret map. The event data is asked for first, so
        // a result shared between the two areas would show up as Crystal in the home list.
        MatchRecipe.SecretMatchRecipesLootMap["Stone_2"] = ["Crystal"];
        var atEvent = ObjectDetailsData.Get(stones[1], true);
        var atHome = ObjectDetailsData.Get(stones[1], false);
        Assert.Equal(["Stone_1", "Crystal"], Keys(atEvent.SourceName, InteractiveMode.Merge3));
        Assert.Equal(["Stone_1"], Keys(atHome.SourceName, InteractiveMode.Merge3));
        // computed once: a later change of the maps does not show
        MatchRecipe.MatchRecipesLootMap["Stone_2"] = ["Late"];
        // Compares references, not contents: the second call must hand back the very same route
        // map, without "Late" in it.
        Assert.Same(atHome.SourceName, ObjectDetailsData.Get(stones[1], false).SourceName);
    }

    /// <summary>
    /// The result has five fixed slots, where 0 means the tip is hidden and any other value is its
    /// number among the shown tips. Sold fills slot 0, grape slot 2 and seed slot 4. With all three
    /// on the result is 1, 0, 2, 0, 3; without sold, grape moves up to 1 and seed to 2.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, new[] { 1, 0, 0, 0, 0 })]
    [InlineData(true, true, true, new[] { 1, 0, 2, 0, 3 })]
    [InlineData(false, true, true, new[] { 0, 0, 1, 0, 2 })]
    [InlineData(false, false, false, new[] { 0, 0, 0, 0, 0 })]
    public void Shown_special_tips_are_numbered_in_tip_order(bool sold, bool grape, bool seed, int[] numbers)
    {
        var d = Def("Berry", "", -1, grape ? [CategoryID.Grape] : []);
        ObjectDetailsData.IsSoldInShop = k => sold && k == "Berry";
        ObjectDetailsData.FloatingSeedRewards = () => seed ? ["Berry"] : [];
        Assert.Equal(numbers, ObjectDetailsData.SpecialTipNumbers(d, false));
        // Passing true as the second argument turns all tips off, even for a kind that is sold, a
        // grape and a seed reward at once.
        Assert.All(ObjectDetailsData.SpecialTipNumbers(d, true), n => Assert.Equal(0, n));
    }

    [Fact]
    public void Purple_stars_and_life_particle_recipes_have_their_tips()
    {
        var star = Def("Purple_Star_1_Shard");
        Assert.Equal([0, 0, 0, 1, 0], ObjectDetailsData.SpecialTipNumbers(star, false));
        var orb = Def("Orb");
        // Slot 1 is reached here with Orb as the input of a recipe and a LifeParticles kind,
        // Spark, listed among the sources in its recipe loot map.
        Def("Spark", "", -1, CategoryID.LifeParticles);
        MatchRecipe.Recipes.Add("Orb", new MatchRecipe { Input = "Orb", DefaultOutput = "Orb" });
        MatchRecipe.AllMatchRecipesLootMap["Orb"] = ["Spark"];
        Assert.Equal([0, 1, 0, 0, 0], ObjectDetailsData.SpecialTipNumbers(orb, false));
    }

    [Fact]
    public void A_section_puts_the_shop_cell_first_and_a_missing_key_keeps_its_slot()
    {
        var shown = Def("Seed");
        Def("A"); Def("C");
        var routes = new RouteMap();
        // "Missing" has no definition on purpose. The shop cell takes position 0 and A takes 1;
        // Missing uses up 2 without producing a cell, so C lands on 3 and not on 2.
        routes.Add(InteractiveMode.Merge3, ["A", "Missing", "C"]);
        var cells = ObjectDetailsData.Section(shown, routes, "Seed");
        Assert.Equal([(0, "Seed", InteractiveMode.Shopping), (1, "A", InteractiveMode.Merge3), (3, "C", InteractiveMode.Merge3)],
            cells.Select(c => (c.Position, c.Key!, c.Mode)));
    }

    [Fact]
    public void Inside_a_grape_chain_each_temple_shows_once_and_chained_grapes_show_the_upgrade_icon()
    {
        var grapes = Chain("Grape", 3);
        foreach (var g in grapes) g.Categories = [CategoryID.Grape];
        Def("Zen_Temple_1");
        var routes = new RouteMap();
        // The shown kind is Grape_2. Grape_3 belongs to the same chain, so its cell switches from
        // Merge3 to Upgrade. The temple is offered by two routes and keeps only the first, Merge3.
        // With a null shop key no cell is reserved, so positions start at 0.
        routes.Add(InteractiveMode.Merge3, ["Grape_3", "Zen_Temple_1"]);
        routes.Add(InteractiveMode.Harvest, ["Zen_Temple_1"]);
        var cells = ObjectDetailsData.Section(grapes[1], routes, null);
        Assert.Equal([(0, "Grape_3", InteractiveMode.Upgrade), (1, "Zen_Temple_1", InteractiveMode.Merge3)], cells.Select(c => (c.Position, c.Key!, c.Mode)));
    }

    /// <summary>
    /// Tab and page numbers are not the same scale: tabs 1 and 3 map to themselves, while 6 and 7
    /// open pages 8 and 9.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 8)]
    [InlineData(7, 9)]
    [InlineData(3, 3)]
    public void A_shop_cell_opens_the_tab_that_sells_its_kind(int tab, int page) => Assert.Equal(page, ObjectDetailsData.ShopJumpPage(tab));

    [Fact]
    public void The_back_stack_returns_through_every_tapped_kind_and_then_closes()
    {
        var chain = Chain("Tree", 4);
        var panel = new ObjectDetailsNavigator();
        panel.Open(chain[0]);
        panel.Push(chain[1]);
        panel.Push(chain[2]);
        panel.Push(chain[3]);
        Assert.True(panel.Back()); Assert.Same(chain[2], panel.Shown);
        Assert.True(panel.Back()); Assert.Same(chain[1], panel.Shown);
        Assert.True(panel.Back()); Assert.Same(chain[0], panel.Shown);
        // Three pushes allow three steps back. The fourth finds nothing to return to, so Back
        // reports false and clears Shown, which is the closed state.
        Assert.False(panel.Back());
        Assert.Null(panel.Shown);
    }

    [Fact]
    public void A_short_creature_chain_reads_its_own_breed_texts()
    {
        var eggs = Chain("Pup", 2, creatures: true);
        ((MonsterDefinition)eggs[1]).Ethnicity = "Breed/Pup";
        // In a two-member chain the creature asked about supplies its own texts. In the
        // four-member chain below, asking about the first member yields the third one, at index 2.
        Assert.Same(eggs[1], ObjectDetailsNavigator.CreatureTextSource(eggs[1]));
        var longer = Chain("Hound", 4, creatures: true);
        Assert.Same(longer[2], ObjectDetailsNavigator.CreatureTextSource(longer[0]));
    }

    // ------------------------------------------------------------------ mystery book

    [Theory]
    [InlineData(SecretEventTpye.Wilderness, SecretItemType.Wilderness)]
    [InlineData(SecretEventTpye.FairyTale, SecretItemType.FairyTale)]
    [InlineData(SecretEventTpye.SummerTale, SecretItemType.SummerTale)]
    [InlineData(SecretEventTpye.HelloWeen, SecretItemType.FairyForest)]
    [InlineData(SecretEventTpye.None, SecretItemType.None)]
    [InlineData(SecretEventTpye.FutureCity, SecretItemType.None)]
    public void Each_secret_event_type_reads_its_secret_set(SecretEventTpye level, SecretItemType set) =>
        Assert.Equal(set, MysteryIllustrationView.CurrentEventTpye(level));

    [Fact]
    public void A_page_lists_the_events_chains_then_the_common_ones_each_once()
    {
        Chain("Fern", 2, SecretItemType.FairyForest);
        Chain("Moss", 2, SecretItemType.Common);
        Chain("Pup", 2, SecretItemType.FairyForest, creatures: true);
        Chain("Cactus", 2, SecretItemType.Wilderness);
        Chain("Plain", 2);
        // Fern belongs to the requested set and Moss to the common one, so Fern leads. Both chains
        // have two members but appear once, Cactus is left out as part of another set, and Plain
        // has no set. Asking for Common itself must not list Moss twice, and None still lists the
        // common chains.
        Assert.Equal(["Fern", "Moss"], MysteryIllustrationView.englishChainNames(SecretItemType.FairyForest, ObjectItemType.Object));
        Assert.Equal(["Pup"], MysteryIllustrationView.englishChainNames(SecretItemType.FairyForest, ObjectItemType.Ravovidu));
        Assert.Equal(["Moss"], MysteryIllustrationView.englishChainNames(SecretItemType.Common, ObjectItemType.Object));
        Assert.Equal(["Moss"], MysteryIllustrationView.englishChainNames(SecretItemType.None, ObjectItemType.Object));
        Assert.Empty(MysteryIllustrationView.englishChainNames(SecretItemType.None, ObjectItemType.Ravovidu));
    }

    [Fact]
    public void New_entries_count_per_page_never_below_zero_and_queue_in_order()
    {
        var pups = Chain("Pup", 2, SecretItemType.Common, creatures: true);
        var ferns = Chain("Fern", 1, SecretItemType.Common);
        var plain = Chain("Plain", 1)[0];
        MysteryIllustrationView.SetItemTypeRedInfo(pups[0], true);
        MysteryIllustrationView.SetItemTypeRedInfo(pups[1], true);
        MysteryIllustrationView.SetItemTypeRedInfo(ferns[0], true);
        // A kind without a secret set is ignored, which is why the total below is 3 and not 4.
        // Page 0 counts the creatures and page 1 the objects.
        MysteryIllustrationView.SetItemTypeRedInfo(plain, true);
        Assert.Equal((2, 1, 3), (MysteryIllustrationView.NewOnPage(0), MysteryIllustrationView.NewOnPage(1), MysteryIllustrationView.RedCountValue));
        MysteryIllustrationView.SetItemTypeRedInfo(pups[0], false);
        Assert.Equal((1, 2), (MysteryIllustrationView.NewOnPage(0), MysteryIllustrationView.RedCountValue));
        Assert.Equal([pups[1], ferns[0]], MysteryIllustrationView.RedDefInfo);

        MysteryIllustrationView.ResetForTests();
        // Clearing an entry that was never marked must leave the count at 0, and so must repeating
        // it; a count below zero would swallow the next new entry.
        MysteryIllustrationView.SetItemTypeRedInfo(ferns[0], false);
        Assert.Equal(0, MysteryIllustrationView.NewOnPage(1));
        MysteryIllustrationView.SetItemTypeRedInfo(ferns[0], false);
        Assert.Equal(0, MysteryIllustrationView.NewOnPage(1));
    }

    [Fact]
    public void Find_next_rotates_the_queue()
    {
        var a = Chain("A", 3, SecretItemType.Common);
        foreach (var d in a) MysteryIllustrationView.SetItemTypeRedInfo(d, true);
        // NextRed hands out the entry at the front and moves it to the back, so the fourth call on
        // three entries starts over with A_1. An empty queue gives null.
        var seen = Enumerable.Range(0, 4).Select(_ => MysteryIllustrationView.NextRed()!.BlueprintName).ToArray();
        Assert.Equal(["A_1", "A_2", "A_3", "A_1"], seen);
        MysteryIllustrationView.ResetForTests();
        Assert.Null(MysteryIllustrationView.NextRed());
    }

    [Fact]
    public void Only_kinds_of_a_secret_set_can_be_shown_and_they_go_on_the_page_of_their_object_type()
    {
        var pup = Chain("Pup", 1, SecretItemType.Common, creatures: true)[0];
        var fern = Chain("Fern", 1, SecretItemType.Common)[0];
        var plain = Chain("Plain", 1)[0];
        Assert.Equal((0, 1), (MysteryIllustrationView.GetItemPage(pup), MysteryIllustrationView.GetItemPage(fern)));
        Assert.True(MysteryIllustrationView.CanShow(fern));
        Assert.False(MysteryIllustrationView.CanShow(plain));
        // Refusing a kind also logs an error that names it, so the log is part of the expected
        // behaviour and not only the false result.
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("Plain_1", StringComparison.Ordinal));
    }
    [Theory]
    [InlineData(false, false, false, DiscoveryItemStateID.Undiscovered, true)]   // an object: even before it is met
    [InlineData(true, false, false, DiscoveryItemStateID.Discovered, false)]     // not released: never
    [InlineData(false, true, false, DiscoveryItemStateID.Undiscovered, false)]   // an egg not yet met
    [InlineData(false, true, false, DiscoveryItemStateID.JustDiscoveredAndUnlockable, true)]
    [InlineData(false, false, true, DiscoveryItemStateID.Undiscovered, false)]   // a creature not yet met
    [InlineData(false, false, true, DiscoveryItemStateID.Discovered, true)]
    public void The_detail_cards_description_button_shows_for_met_creatures_and_every_released_object(
        bool locked, bool egg, bool creature, DiscoveryItemStateID state, bool shows)
    {
        // The egg rows use a plain MatchObjectDefinition with IsEgg set, so the flag alone must be
        // enough to hide the button until the egg is met. The lock is independent of the state: a
        // discovered but unreleased object still shows no button.
        MatchObjectDefinition d = creature ? new MonsterDefinition() : new MatchObjectDefinition();
        d.IsLockVersion = locked;
        d.IsEgg = egg;
        Assert.Equal(shows, IllustrationsBookView.ShowsDescriptionButton(d, state));
    }
    [Fact]
    public void A_row_teases_the_wonder_at_its_chains_end_and_an_unreleased_one_reads_as_still_to_come()
    {
        var plain = Chain("Reed", 3);
        // A chain whose last member is not a Wonders kind has no teaser, so callers must expect
        // null.
        Assert.Null(IllustrationsBookView.TeaserSubject(plain[0].ChainObj!));
        var bloom = Chain("Bloom", 3);
        bloom[2].Categories = [CategoryID.Wonders];
        Assert.Same(bloom[2], IllustrationsBookView.TeaserSubject(bloom[0].ChainObj!));
        // The same definition is read with the lock on and then off, so Question has to follow the
        // current flag and cannot be remembered from the first call.
        bloom[2].MiracleIsLockVersion = true;
        Assert.True(IllustrationsBookView.TeaserTexts(bloom[2]).Question);
        bloom[2].MiracleIsLockVersion = false;
        Assert.False(IllustrationsBookView.TeaserTexts(bloom[2]).Question);
    }

    [Theory]
    [InlineData(RarityID.Common)]
    [InlineData(RarityID.Legendary)]
    public void A_cell_takes_its_rarity_frame_texture_tint_and_light(RarityID rarity)
    {
        using var host = global::Korvane.Engine.Headless.HeadlessHost.Start();
        var n = new SceneNode("Cell");
        // Each call adds a new child node with its own sprite. The cell's fields therefore never
        // share a component, and a value written to the wrong one would be noticed.
        UiSprite S() => new SceneNode("S", n).AddComponent<UiSprite>();
        var cell = new IllustrationsBookDetailsInterface.DetailsCell
        {
            Node = n, Frame = S(), Subscript = S(), ShopIcon = S(), Texture = S(), Light = S(),
            Icon = new SceneNode("Icon", n).AddComponent<Component_Vitr_DrawnObjectIcon>(),
        };
        IllustrationsBookDetailsInterface.ChangeIcon(cell, rarity);
        Assert.Equal(Rarity.ExchangeBgSpriteRarity[rarity], cell.Frame.SpriteName);
        Assert.Equal(Rarity.TabTextureRarityColor[rarity].ToColor(), cell.Texture.Color);
        var light = Rarity.TabLightRarityColor[rarity].ToColor();
        // Only red, green and blue are compared for the light, while the texture tint above must
        // match as a whole colour, so this test does not fix the light's alpha.
        Assert.Equal((light.R, light.G, light.B), (cell.Light.Color.R, cell.Light.Color.G, cell.Light.Color.B));
    }
}
