/*
 * Checks the data side of the creature book: reading the breed table, grouping the camp's eggs and
 * creatures, ordering breeds, saving what was discovered and seen, and counting merges for the
 * button. The camp tests call Start, place objects with PlaceNear, then either build a book
 * directly or drive a RavoviduBookController against a RecordingBookView, which takes the screen's
 * place and keeps what the controller showed. The breed table, the saved record and several game
 * flags are static, so a test must reset or restore the ones it leans on. The price tests need no
 * camp: they load small sheets into the static price manager and check the merge popup's
 * arithmetic.
 */
using System.Numerics;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Books;

/// <summary>The creature book's tables, model and controller over the shipped content.</summary>
public sealed class CreatureBookModelTests : CampSessionTest
{
    /// <summary>
    /// A breed id as the table's first column holds it. The book lookups used here take this full
    /// path, while placing an object takes a blueprint name such as Mossback_Egg.
    /// </summary>
    private const string Mossbacks = "Obj/Chain/Mossbacks";

    /// <summary>
    /// Gives a camp free of Mossback objects and of monsters of any breed, so the counts below come
    /// from what a test places. Eggs of other breeds stay, and the sorting test relies on that. The
    /// caller owns the host and disposes it.
    /// </summary>
    private HeadlessHost Start(out CampSession session)
    {
        var host = StartCamp(out session);
        // The table is static and the reading test leaves it empty, so it is loaded again only
        // when it has no rows.
        if (RavoviduBreedData.breeds.Length == 0) RavoviduBreedLoader.LoadBreeds();
        // The name prefix catches Mossback eggs along with the creatures; the Monster check
        // catches creatures of the other breeds.
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (!o.IsDestroyed && (o.BlueprintName.StartsWith("Mossback", StringComparison.Ordinal) || o is Monster)) o.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        host.Step(1);
        return host;
    }

    /// <summary>
    /// The first line passed in is the header, the rest are rows with tab-separated cells.
    /// </summary>
    private static ExcelTextDataObject Sheet(string name, params string[] lines) => ExcelTextDataObject.FromTsv(name, string.Join("\n", lines) + "\n");

    [Fact]
    public void Breeds_read_in_row_order_with_the_kind_of_their_chain_and_a_bad_row_fails_the_whole_table()
    {
        using var host = Start(out _);
        // every shipped breed sits under one of the five kind buttons (they once all read 0)
        Assert.NotEmpty(RavoviduBreedData.breeds);
        // The first entry of Kinds is left out, so a breed that reads as that one fails here.
        foreach (var b in RavoviduBreedData.breeds) Assert.Contains(b.type, RavoviduBookController.Kinds[1..]);
        // The rows stand against their Sort_Order (2, then 1), so the expected ids can only come
        // out if the loader keeps the row order. The header has five columns, which leaves the
        // info card key without a cell.
        var breeds = RavoviduBreedLoader.Load(Sheet("_Data_Breeds", "Breed_ID\tMonster_Type\tRarity\tSort_Order\tKey___Short_Name",
            "Obj/Chain/Tinkerpaws\tBuilder\tUncommon\t2\tObj/Breed/Tinkerpaws", "Obj/Chain/Mossbacks\tHarvester\tCommon\t1\tObj/Breed/Mossbacks"));
        Assert.Equal(new[] { "Obj/Chain/Tinkerpaws", Mossbacks }, breeds.Select(b => b.id));
        Assert.Equal("", breeds[1].infoCardLocKey);                       // the optional column is missing
        // The sheet says Harvester, yet the expected kind is taken from the egg's own definition,
        // so the two sources have to agree.
        Assert.Equal(MatchObjectDefinition.Definitions["Mossback_Egg"].itemType, breeds[1].type);

        // Each row spoils one cell and keeps the rest valid: an unknown rarity, an unknown monster
        // type, a sort order that is no number. Load throws for each of them.
        foreach (var bad in new[] { "Obj/Chain/Mossbacks\tHarvester\tShiny\t1\tx", "Obj/Chain/Mossbacks\tFlyer\tCommon\t1\tx", "Obj/Chain/Mossbacks\tHarvester\tCommon\tfirst\tx" })
            Assert.Throws<FormatException>(() => RavoviduBreedLoader.Load(Sheet("_Data_Breeds", "H", bad)));

        // LoadBreeds goes through the built-in table and handles the same failure differently from
        // Load: it reports the message and leaves no breeds instead of throwing. The header is the
        // single cell H and the rarity is still found, so cells are read by position and not by
        // column name.
        BlueprintDB.SetBuiltInTable("_Data_Breeds", "H\nObj/Chain/Mossbacks\tHarvester\tShiny\t1\tx\n");
        RavoviduBreedLoader.LoadBreeds();
        Assert.Empty(RavoviduBreedData.breeds);
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("[Shiny] is no rarity"));
    }

    [Fact]
    public void Groups_counts_per_level_and_merge_info_follow_the_items_and_a_level_outside_the_slots_is_skipped()
    {
        using var host = Start(out var session);
        PlaceNear(session, "Mossback_Egg");
        for (int i = 0; i < 2; i++) PlaceNear(session, "Mossback_1", new Vector2(2 + i * 2, 0));
        var lone = PlaceNear(session, "Mossback_2", new Vector2(-2, 0));
        host.Step(1);
        var book = RavoviduBookBuilder.BuildBook(null);
        // Asked for the whole breed, the count is of kinds and not of objects: four objects stand
        // in the camp and the answer is 3. Asked for one blueprint, it is the number of objects, 2
        // for Mossback_1.
        Assert.Equal(3, book.GetBreedItemTypeCount(Mossbacks, ""));   // the egg, the level-1 pair, the level-2 one
        Assert.Equal(1, book.GetBreedItemTypeCount(Mossbacks, "Mossback_Egg"));
        Assert.Equal(2, book.GetBreedItemTypeCount(Mossbacks, "Mossback_1"));
        Assert.Equal("Mossback_Egg", book.GetItemTypeByBreedIndex(Mossbacks, 0)!.blueprint);
        Assert.Equal("Mossback_1", book.GetItemTypeByBreedIndex(Mossbacks, 1)!.blueprint);
        Assert.Equal("Mossback_2", book.GetItemTypeByBreedIndex(Mossbacks, 2)!.blueprint);
        // There are three groups, so index 9 is past the end; the lookup falls back to the first
        // group instead of throwing or giving null.
        Assert.Equal("Mossback_Egg", book.GetItemTypeByBreedIndex(Mossbacks, 9)!.blueprint);

        // Our eggs stand at level 0: they count at the first slot, as an egg of level 1 would, and nothing is reported.
        var counts = book.GetCountPerLevel(Mossbacks);
        // The list has eleven slots. The two level-1 creatures land in slot 1 and the level-2 one
        // in slot 2; the slots add up to the four objects placed.
        Assert.Equal(new[] { 1, 2, 1, 0, 0, 0, 0, 0, 0, 0, 0 }, counts);
        Assert.DoesNotContain(ErrorReporting.Recent, r => r.Message.Contains(RavoviduBook.k_LevelError));

        // Two creatures are short of a merge of three. Asking now also fills the cached answer,
        // which the add below has to drop.
        Assert.Equal(RavoviduBookItem.MergeInfo.None, book.GetMergeInfo("Mossback_1"));
        // No controller follows the camp for this book, so the new creature has to be handed to it
        // with AddObj.
        var third = PlaceNear(session, "Mossback_1", new Vector2(0, 2));
        book.AddObj(third, true);
        Assert.Equal(RavoviduBookItem.MergeInfo.Merge3, book.GetMergeInfo("Mossback_1"));   // the add dropped the cached answer
        // RemoveObj answers whether the object was one the book deals with. Back at two creatures
        // the merge is gone again, so removing must drop the cached answer too.
        Assert.True(book.RemoveObj(third));
        Assert.Equal(RavoviduBookItem.MergeInfo.None, book.GetMergeInfo("Mossback_1"));
        Assert.True(book.GetBreed(Mossbacks)!.isDiscovered);                                    // removing keeps the breed discovered
        Assert.False(book.RemoveObj(PlaceNear(session, "Dreamflower_1")));       // not a creature or egg
        Assert.True(book.RemoveObj(lone));
    }

    [Fact]
    public void Breeds_sort_mergeable_first_then_discovered_then_by_order()
    {
        using var host = Start(out var session);
        // Three of one kind are enough for a merge, which puts this breed in the first group of
        // the order.
        for (int i = 0; i < 3; i++) PlaceNear(session, "Tinkerpaw_1", new Vector2(i * 2, 0));
        host.Step(1);
        // Emberhorns are discovered through the record alone; none are placed, so their third
        // place comes from the saved list and not from an object.
        var record = new SaveData_RavoviduBook { discoveredBreeds = { "Obj/Chain/Emberhorns" } };
        var book = RavoviduBookBuilder.BuildBook(record);
        var order = book.GetBreeds().Select(b => b.breedId).ToList();
        // merges wait for the placed Tinkerpaws and the camp's own three Glimmerwing eggs; then the discovered breed
        Assert.Equal(new[] { "Obj/Chain/Tinkerpaws", "Obj/Chain/Glimmerwings" }, order.Take(2));
        Assert.Equal("Obj/Chain/Emberhorns", order[2]);
        // These two have neither a merge nor a discovery and fall back to the table's order.
        // Comparing the whole tail also pins the number of breeds at five: two, one and two.
        Assert.Equal(new[] { Mossbacks, "Obj/Chain/Starmanes" }, order.Skip(3));
    }

    [Fact]
    public void The_first_book_saves_a_first_record_a_first_selection_saves_the_breed_seen_and_the_record_survives_a_new_book()
    {
        using var host = Start(out var session);
        PlaceNear(session, "Mossback_Egg");
        host.Step(1);
        // Cleared after the camp has started and before the controller is made, so the record
        // loaded below must have been written by the controller's constructor.
        RavoviduBookRecord.ResetForTests();
        var view = new RecordingBookView();
        var controller = new RavoviduBookController(view);
        var saved = RavoviduBookRecord.Load()!;
        Assert.Contains(Mossbacks, saved.discoveredBreeds);
        // Discovered and seen are separate: the egg on the map discovers the breed, but only
        // selecting its tab marks it seen.
        Assert.DoesNotContain(Mossbacks, saved.seenBreeds);

        controller.Show();                                         // selects the first breed, the discovered Mossbacks
        Assert.Equal(Mossbacks, view.activeBreed!.breedId);
        Assert.Contains(Mossbacks, RavoviduBookRecord.Load()!.seenBreeds);
        // Saves counts the writes of the record, so comparing it before and after an action shows
        // whether that action wrote anything.
        int saves = RavoviduBookRecord.Saves;
        controller.OnSwitchTab(view.activeBreed);                  // the selected tab again: only the scroll resets
        Assert.Equal(saves, RavoviduBookRecord.Saves);
        Assert.Equal(1, view.Resets);

        var undiscovered = controller.book.GetBreed("Obj/Chain/Starmanes")!;
        // Switching to an undiscovered breed is refused: the selection stays where it was and the
        // refused tab doesn't take the focus.
        controller.OnSwitchTab(undiscovered);
        Assert.Equal(Mossbacks, view.activeBreed!.breedId);
        Assert.False(undiscovered.IsFocused);
        controller.Destroy();

        // Read again after Destroy, so a save made while the controller closes would not count
        // against the new book.
        saves = RavoviduBookRecord.Saves;
        var again = RavoviduBookRecord.BuildBook();
        Assert.True(again.GetBreed(Mossbacks)!.isSeen);
        Assert.Equal(saves, RavoviduBookRecord.Saves);             // nothing changed, nothing written
    }

    [Fact]
    public void A_kind_without_a_discovered_breed_shows_the_empty_marker_and_no_lists()
    {
        using var host = Start(out var session);
        PlaceNear(session, "Mossback_Egg");
        host.Step(1);
        var view = new RecordingBookView();
        var controller = new RavoviduBookController(view);
        controller.Show();
        // No breed of this kind is discovered, so the view gets the empty marker and not a row of
        // undiscovered tabs. The tab count is 0 and the selection is cleared.
        controller.ChangeCurrentType(ItemType.type15);
        Assert.True(view.NothingShown);
        Assert.Equal(0, view.TabCount);
        Assert.False(view.ContentActive);
        Assert.Null(view.activeBreed);
        // This kind takes in the whole table. Undiscovered breeds get tabs here as well, which is
        // why the count equals the table's length.
        controller.ChangeCurrentType(ItemType.type20);
        Assert.False(view.NothingShown);
        Assert.Equal(RavoviduBreedData.breeds.Length, view.TabCount);
        controller.Destroy();
    }

    [Fact]
    public void The_selected_breed_keeps_its_cells_when_a_kind_holding_it_is_chosen()
    {
        using var host = Start(out var session);
        PlaceNear(session, "Mossback_Egg");
        host.Step(1);
        var view = new RecordingBookView();
        var controller = new RavoviduBookController(view);
        controller.Show();
        var mossbacks = controller.book.GetBreed("Obj/Chain/Mossbacks")!;
        controller.OnSwitchTab(mossbacks);
        Assert.Same(mossbacks, view.activeBreed);
        // The number is taken from the view and not written down, since the point is that changing
        // the kind leaves it alone, not what it is.
        int cells = view.ContentCount;
        Assert.True(cells >= 2);                            // the shop cell and the egg
        // This kind holds the Mossbacks, so the filter may rebuild the tabs but must keep the same
        // selected breed object and its content.
        controller.ChangeCurrentType(ItemType.type13);
        Assert.Same(mossbacks, view.activeBreed);
        Assert.True(view.ContentActive);
        Assert.Equal(cells, view.ContentCount);
        controller.Destroy();
    }

    [Fact]
    public void A_record_naming_a_hundred_thousand_breeds_keeps_the_known_ones_and_no_more_unknown_ones_than_the_game_has_breeds()
    {
        using var host = Start(out _);
        using var log = new LogCapture();
        RavoviduBookRecord.ResetForTests();
        // One known breed stands at the head of the list, before the unknown ones, and has to
        // survive the trimming.
        var record = new SaveData_RavoviduBook { discoveredBreeds = [Mossbacks], seenBreeds = [Mossbacks] };
        for (int i = 0; i < 100_000; i++) record.seenBreeds.Add("Obj/Chain/Gone_" + i);
        RavoviduBookRecord.Save(record);

        var book = RavoviduBookRecord.BuildBook();
        Assert.True(book.GetBreed(Mossbacks)!.isSeen);
        // Unknown names are kept up to the number of breeds in the table, with the known one on
        // top: with five breeds, 5 unknown and Mossbacks make 6 of the 100,001 entries.
        Assert.Equal(book.breedCount + 1, book.seenBreeds.Count);
        // BuildBook also writes the trimmed list back, so the long record is not read again at the
        // next start.
        var saved = RavoviduBookRecord.Load()!;
        Assert.Equal(book.breedCount + 1, saved.seenBreeds.Count);
        Assert.Contains(Mossbacks, saved.seenBreeds);
        // The error names the record and the 100000 unknown entries; the list's full length of
        // 100001 would not match.
        Assert.Contains(log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("'" + VxSaveLoad.RAVOVIDU_BOOK + "'", StringComparison.Ordinal) && l.Contains("100000", StringComparison.Ordinal));
    }

    [Fact]
    public void A_spawned_egg_of_a_new_breed_is_discovered_and_saved_at_once_and_a_merge_start_removes_it()
    {
        using var host = Start(out var session);
        RavoviduBookRecord.ResetForTests();
        // The controller has to exist before the egg is placed, because it is what carries a spawn
        // into the book and the record.
        var controller = new RavoviduBookController(new RecordingBookView());
        Assert.DoesNotContain("Obj/Chain/Starmanes", RavoviduBookRecord.Load()!.discoveredBreeds);
        var egg = PlaceNear(session, "Starmane_Egg");
        // The host is not stepped between placing and looking up, so the book must follow the
        // spawn within the same call. The same holds for the removal below.
        Assert.NotNull(controller.book.GetItem(egg.m_guid));
        Assert.Contains("Obj/Chain/Starmanes", RavoviduBookRecord.Load()!.discoveredBreeds);
        // The egg is destroyed directly here. Its guid can still be read afterwards, and the book
        // must have dropped the item under it while the breed stays discovered.
        egg.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        Assert.Null(controller.book.GetItem(egg.m_guid));
        Assert.True(controller.book.GetBreed("Obj/Chain/Starmanes")!.isDiscovered);
        controller.Destroy();
    }

    [Fact]
    public void The_book_button_shows_only_in_the_home_camp_and_counts_kinds_ready_to_merge()
    {
        using var host = Start(out var session);
        for (int i = 0; i < 3; i++) PlaceNear(session, "Mossback_1", new Vector2(i * 2, 0));
        host.Step(1);
        Assert.Equal(1, RavoviduBookPip.CountMergesForRavoviduBookPIP());
        // A static setting: with merges of five preferred, three creatures no longer count. The
        // finally block switches it off even if the assertion fails.
        Game.PreferRavoviduMerge5 = true;
        try { Assert.Equal(0, RavoviduBookPip.CountMergesForRavoviduBookPIP()); }
        finally { Game.PreferRavoviduMerge5 = false; }
        // This asks about the kind alone and not how many there are: the Mossback egg passes
        // although Start removed the eggs from the camp.
        Assert.True(RavoviduBookPip.IsTypeMergeableFromRavoviduBook(MatchObjectDefinition.Definitions["Mossback_Egg"]));
        Assert.False(RavoviduBookPip.IsTypeMergeableFromRavoviduBook(MatchObjectDefinition.Definitions["Dreamflower_1"]));
        // The button shows in the home camp once the creature power passes 3, or once the creature tip was given.
        int power = DrawnObject.TotalRavoviduPower;
        var camp = Game.CurrentLevel;
        Assert.True(Game.InHomeCampArea);
        try
        {
            // Power 3 stays just under the threshold and 4 just passes it. At power 3 either form
            // of the tip, the one in the guide or the saved one, is enough alone. The last row
            // shows that leaving home hides the button despite power 40 and both tips.
            foreach (var (total, tipGuide, tipSaved, home, shows) in new[]
            {
                (3, false, false, true, false), (4, false, false, true, true), (3, true, false, true, true),
                (3, false, true, true, true), (40, true, true, false, false),
            })
            {
                DrawnObject.TotalRavoviduPower = total;
                GuideManager.Instance.RavoviduTipGuide = tipGuide;
                global::Korvane.Engine.Preferences.SetInt(RavoviduBookPip.k_RavoviduTipSaveKey, tipSaved ? 1 : 0);
                Game.CurrentLevel = home ? camp : new Level("Level_Away_Book") { Data = new LevelData { ID = "Level_Away_Book", IsAHomeArea = false } };
                // The message carries the row's values, since a bare true or false would not tell
                // which row failed.
                Assert.True(shows == RavoviduBookPip.ShouldRavoviduBookButtonBeVisible(), $"power {total}, tip {tipGuide}/{tipSaved}, home {home}");
            }
        }
        finally
        {
            // Power, tip and level are shared beyond this test, so they are put back even when a
            // row fails.
            DrawnObject.TotalRavoviduPower = power;
            GuideManager.Instance.RavoviduTipGuide = false;
            global::Korvane.Engine.Preferences.DeleteKey(RavoviduBookPip.k_RavoviduTipSaveKey);
            Game.CurrentLevel = camp;
        }

        // the book buttons of the bottom row each have a place of their own (the notebook once covered the creature book)
        var hud = InLevel_UIEventHandler.Current!;
        var row = new[] { hud.Obj_RavoviduBookButton, hud.Obj_IllustratedButton, hud.MayorEntryButton, hud.worldMapButton };
        // Compares each pair once, six for four buttons. Two buttons pass when they are at least
        // 150 apart on one axis; being 149 apart on both would count as covering.
        for (int i = 0; i < row.Length; i++)
            for (int j = i + 1; j < row.Length; j++)
            {
                var (a, b) = (row[i]!.LocalPosition, row[j]!.LocalPosition);
                Assert.True(MathF.Abs(a.X - b.X) >= 150 || MathF.Abs(a.Y - b.Y) >= 150, row[i]!.Name + " covers " + row[j]!.Name);
            }
    }
}

/// <summary>The gem prices of the book's eggs and the merge popup's sums.</summary>
public sealed class CreatureBookPriceTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each case, so this clears the static prices and
    /// increments before every row of a theory. Without it a purchase from one row would raise the
    /// starting price of the next.
    /// </summary>
    public CreatureBookPriceTests()
    {
        RavovidusCenterPremiumManager.ResetForTests();
        PermaCostIncManager.ResetForTests();
    }

    public void Dispose()
    {
        RavovidusCenterPremiumManager.ResetForTests();
        PermaCostIncManager.ResetForTests();
    }

    /// <summary>
    /// Each row gives blueprint, cost, cap, increment and tag, separated by tabs, and goes through
    /// the manager's own sheet reading.
    /// </summary>
    private static void Load(params string[] rows) =>
        RavovidusCenterPremiumManager.LoadSheet(ExcelTextDataObject.FromTsv(RavovidusCenterPremiumManager.k_DataResourceFileName,
            "Blueprint\tCost\tCost_Cap\tPerma_Increment\tPerma_Increment_Tag\n" + string.Join("\n", rows) + "\n"));

    /// <summary>
    /// With base 100, step 20 and cap 150 the price goes 100, 120, 140, and the next 160 is cut to
    /// 150, where it stays. A step of 0 keeps the price flat.
    /// </summary>
    [Theory]
    [InlineData("100\t150\t20", new[] { 100, 120, 140, 150, 150 })]
    [InlineData("100\t150\t0", new[] { 100, 100, 100 })]
    [InlineData("100\t0\t50", new[] { 100, 150, 200 })]       // a cap below the base caps nothing
    public void The_price_rises_with_each_purchase_to_its_cap(string numbers, int[] prices)
    {
        Load("Egg_A\t" + numbers + "\tegg_tag");
        foreach (int expected in prices)
        {
            // The price is read before the purchase, so the first expected value is the base cost.
            Assert.Equal(expected, RavovidusCenterPremiumManager.GetCurrentCost("Egg_A"));
            RavovidusCenterPremiumManager.ItemPurchasedWithIncrementTag("Egg_A");
        }
    }

    [Fact]
    public void The_first_row_of_a_blueprint_wins_and_a_row_with_a_bad_number_is_skipped_and_reported()
    {
        // Unlike the breed table, which one bad row empties, this sheet loses only the bad row:
        // Egg_A keeps its first price of 10, and Egg_B has none.
        Load("Egg_A\t10\t20\t1\tt", "Egg_A\t99\t99\t1\tt", "Egg_B\tten\t20\t1\tt");
        Assert.Equal(10, RavovidusCenterPremiumManager.GetCurrentCost("Egg_A"));
        Assert.False(RavovidusCenterPremiumManager.HasPrice("Egg_B"));
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("[Egg_B]"));
    }

    /// <summary>
    /// The merged creatures' power goes and the new ones' power comes. Three of 2 into one of 5
    /// gives 40 - 6 + 5 = 39; a merge of five makes two, so 40 - 10 + 10 = 40.
    /// </summary>
    [Theory]
    [InlineData(40, 2, 5, 3, false, 39)]
    [InlineData(40, 2, 5, 5, true, 40)]
    public void The_merge_popup_shows_the_power_after_the_merge(int previous, int inPower, int outPower, int count, bool five, int after) =>
        Assert.Equal(after, RavoviduBookMergeSucessView.PowerAfter(previous, new MatchObjectDefinition { RavoviduPower = inPower },
            new MatchObjectDefinition { RavoviduPower = outPower }, count, five));

    /// <summary>
    /// The fifth is rounded down: from 0 to 23 the first step is 23 / 5 = 4, then 19 / 5 = 3. Once
    /// less than 5 is left the fifth is 0 and the step is one. It works downwards too, 10 to 9 to
    /// 8.
    /// </summary>
    [Theory]
    [InlineData(0, 4, new[] { 1, 2, 3, 4 })]
    [InlineData(0, 23, new[] { 4, 7, 10, 12, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23 })]
    [InlineData(10, 8, new[] { 9, 8 })]
    public void The_count_up_steps_by_a_fifth_of_what_is_left_and_at_least_one(int from, int to, int[] steps)
    {
        var seen = new List<int>();
        // The loop ends only on the exact target, so a step that overshot it or stood still would
        // keep it running.
        for (int v = from; v != to;) seen.Add(v = RavoviduBookMergeSucessView.StepToward(v, to));
        Assert.Equal(steps, seen);
    }
}
