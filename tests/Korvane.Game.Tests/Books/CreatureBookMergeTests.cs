/*
 * Runs the creature book's controller over a real camp, with a recording view in place of the
 * drawn one. Each case starts from a board cleared of Mossback eggs, puts a known number on the
 * board and in gacha storage, and asks the controller's book what can be merged. Merge cases then
 * set the item's merge size, call MergeConfirmed and step the host until the board has made the
 * creatures. Controllers are destroyed at the end of a case, before the host goes.
 */
using System.Numerics;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Books;

/// <summary>A view that only records what the creature book's controller asks of it.</summary>
internal sealed class RecordingBookView : IRavoviduBookView
{
    public RavoviduBookTab? activeBreed { get; private set; }
    public bool IsActive { get; set; } = true;
    public int TabCount, ContentCount, Resets;
    public bool ContentActive, NothingShown;
    public (int, int, int) Stats;

    /// <summary>
    /// Keeps the current tab when asked for the same one or for an undiscovered one, and returns
    /// whichever tab is active afterwards. Otherwise the focus moves from the old tab to the new,
    /// so at most one tab switched through here is focused; null just clears it.
    /// </summary>
    public RavoviduBookTab? SwitchTab(RavoviduBookTab? tab)
    {
        if (ReferenceEquals(tab, activeBreed) || tab is { isDiscovered: false }) return activeBreed;
        if (activeBreed is not null) activeBreed.IsFocused = false;
        activeBreed = tab;
        if (tab is not null) tab.IsFocused = true;
        return activeBreed;
    }

    public void OnResetPosition() => Resets++;
    public void SetStats(int a, int b, int c) => Stats = (a, b, c);
    public void ShowNothingTab(bool show) => NothingShown = show;
    public void SetListedMonster(Monster? listed) { }
    public void SetTabCount(int count) => TabCount = count;
    public void SetContentCount(int count, bool active) { ContentCount = count; ContentActive = active; }
    public void RefreshVisibleTabs() { }
    public void RefreshVisibleContent() { }
    public void RebuildBookScrollers() { }
}

/// <summary>The creature book over the real camp: its breeds, the merge from the book and what it saves.</summary>
public sealed class CreatureBookMergeTests : CampSessionTest
{
    private HeadlessHost Start(out CampSession session)
    {
        var host = StartCamp(out session);
        if (RavoviduBreedData.breeds.Length == 0) RavoviduBreedLoader.LoadBreeds();
        // The new camp's own Mossback eggs go, so each case counts only its own.
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (!o.IsDestroyed && o.BlueprintName == "Mossback_Egg") o.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        host.Step(1);
        return host;
    }

    /// <summary>
    /// Makes a real egg, hands it to storage and then destroys the drawn one. Without that last
    /// step the egg would count twice, once stored and once on the board.
    /// </summary>
    private static void Store(string kind, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var egg = DrawnObject.Create(kind)!;
            egg.MainInitialization();
            GachaStorageManager.TryAddGacha(egg);
            egg.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        }
    }

    /// <summary>
    /// Leaves out objects already marked destroyed, which would otherwise be counted as eggs still
    /// on the board.
    /// </summary>
    private static int Count(string kind) => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.BlueprintName == kind);

    /// <summary>
    /// The sum decides: 3 + 2 = 5 gives a merge of five and 2 + 2 = 4 a merge of three. With five
    /// preferred, 4 is too few and gives None, as 1 + 1 = 2 does in any case.
    /// </summary>
    [Theory]
    [InlineData(3, 2, false, RavoviduBookItem.MergeInfo.Merge5)]
    [InlineData(2, 2, false, RavoviduBookItem.MergeInfo.Merge3)]
    [InlineData(2, 2, true, RavoviduBookItem.MergeInfo.None)]
    [InlineData(1, 1, false, RavoviduBookItem.MergeInfo.None)]
    public void Board_and_stored_eggs_count_together_for_the_merge(int onBoard, int stored, bool preferFive, RavoviduBookItem.MergeInfo expected)
    {
        using var host = Start(out var session);
        for (int i = 0; i < onBoard; i++) PlaceNear(session, "Mossback_Egg", new Vector2(i * 2, 0));
        Store("Mossback_Egg", stored);
        // A static setting, so the finally block puts it back to false even when an assertion
        // fails.
        Game.PreferRavoviduMerge5 = preferFive;
        try
        {
            var controller = new RavoviduBookController(new RecordingBookView());
            var tab = controller.book.GetBreed("Obj/Chain/Mossbacks")!;
            Assert.True(tab.isDiscovered);
            Assert.Equal(expected, controller.book.GetMergeInfo("Mossback_Egg"));
            Assert.Equal(expected != RavoviduBookItem.MergeInfo.None, controller.book.IsMergeAvailableInBreed(tab.breedId));
            controller.Destroy();
        }
        finally { Game.PreferRavoviduMerge5 = false; }
    }

    [Fact]
    public void A_merge_ordered_on_a_stored_egg_brings_it_out_as_the_master()
    {
        using var host = Start(out var session);
        PlaceNear(session, "Mossback_Egg");
        Store("Mossback_Egg", 2);
        host.Step(2);
        var controller = new RavoviduBookController(new RecordingBookView());
        // Picks a stored egg on purpose: it has no place on the board yet, and the merge has to
        // bring it out before it can lead.
        var item = controller.book.GetItemListByBreed("Obj/Chain/Mossbacks").First(i => i.IsOnGachaStroage);
        // MergeConfirmed works with the size held by the item, so it has to be filled in before
        // the call.
        item.merge = controller.book.GetMergeInfo(item.blueprint);
        Assert.Equal(RavoviduBookItem.MergeInfo.Merge3, item.merge);

        Assert.True(controller.MergeConfirmed(item));
        // The call only starts the merge; the creature appears while the host steps, so the case
        // waits for it with a limit of 600.
        host.StepUntil(() => Count("Mossback_1") >= 1, 600, "the merge's creature");
        // One egg on the board and two stored make exactly three, so none may be left in either
        // place.
        Assert.Equal(0, Count("Mossback_Egg"));
        Assert.Empty(GachaStorageManager.GetSameGachaList("Mossback_Egg"));
        controller.Destroy();
    }

    [Fact]
    public void A_merge_with_too_few_partners_moves_nothing_and_reports_the_wrong_size()
    {
        using var host = Start(out var session);
        PlaceNear(session, "Mossback_Egg");
        Store("Mossback_Egg", 1);
        host.Step(2);
        var controller = new RavoviduBookController(new RecordingBookView());
        var item = controller.book.GetItemListByBreed("Obj/Chain/Mossbacks").First(i => !i.IsOnGachaStroage);
        item.merge = RavoviduBookItem.MergeInfo.Merge3;   // as a stale cell would have it
        int before = controller.book.GetItemListByBreed("Obj/Chain/Mossbacks").Count;

        Assert.False(controller.MergeConfirmed(item));
        // One egg on the board and one stored make the "2" in the message, against the 3 that the
        // item claims.
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains(RavoviduBookController.k_WrongSizeError + "2 of expected 3"));
        Assert.Single(GachaStorageManager.GetSameGachaList("Mossback_Egg"));
        Assert.Equal(1, Count("Mossback_Egg"));
        Assert.Equal(before, controller.book.GetItemListByBreed("Obj/Chain/Mossbacks").Count);
        // The refusal must also leave no partners linked to the egg on the board, or it would
        // stand in a half-made group.
        Assert.Empty(DrawnObject.FindInGuidMap(item.guid)!.m_matchPartners);
        controller.Destroy();
    }

    [Fact]
    public void A_merge_of_five_takes_the_stored_eggs_and_the_board_makes_the_creatures_which_come_back_into_the_book()
    {
        using var host = Start(out var session);
        for (int i = 0; i < 3; i++) PlaceNear(session, "Mossback_Egg", new Vector2(i * 2, 0));
        Store("Mossback_Egg", 2);
        host.Step(2);
        var view = new RecordingBookView();
        var controller = new RavoviduBookController(view);
        // The other cases only query the book or merge through it; this one shows it as well, and
        // reads its list again after the board has changed.
        controller.Show();
        var item = controller.book.GetItemListByBreed("Obj/Chain/Mossbacks").First(i => i.blueprint == "Mossback_Egg" && !i.IsOnGachaStroage);
        item.merge = controller.book.GetMergeInfo(item.blueprint);
        Assert.Equal(RavoviduBookItem.MergeInfo.Merge5, item.merge);

        // the eggs' 3 % chance of a second-tier creature would make the count depend on what drew before
        var recipe = MatchRecipe.Recipes["Mossback_Egg"];
        float chance = recipe.m_chanceOfAChanceDrop;
        recipe.m_chanceOfAChanceDrop = 0;
        try
        {
            Assert.True(controller.MergeConfirmed(item));
            // Storage is empty as soon as the call returns, before any step; the creatures follow
            // only as the host runs.
            Assert.Empty(GachaStorageManager.GetSameGachaList("Mossback_Egg"));
            host.StepUntil(() => Count("Mossback_1") >= 2, 600, "the merge's creatures");
        }
        finally { recipe.m_chanceOfAChanceDrop = chance; }
        // A few more steps after the creatures appear, before the book's list is read.
        host.Step(5);
        Assert.Equal(0, Count("Mossback_Egg"));
        var items = controller.book.GetItemListByBreed("Obj/Chain/Mossbacks");
        Assert.DoesNotContain(items, i => i.blueprint == "Mossback_Egg");
        // Five eggs make two creatures, and with the extra chance at 0 the count is fixed.
        Assert.Equal(2, items.Count(i => i.blueprint == "Mossback_1"));
        controller.Destroy();
    }
}
