/*
 * Covers selling an object, from the question whether it may go to the payout, and the clean
 * marker that leads to the same sale. A test places objects near the camp, steps the host until
 * they have settled, then starts a sale and looks at the popup on top, the purse and the object's
 * state. Confirming goes through the popup or straight to the confirmation handler, and a sold
 * object enters the Dying state. Area flags and the current level are static and decide value and
 * wording, so they are reset after a test.
 */
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The sell rule over the real camp: what may go, what it is worth, the confirmation and the sale itself.</summary>
public sealed class SellingTests : CampSessionTest
{
    public override void Dispose()
    {
        // Popups are closed first, while the camp and its popup manager still exist; the base
        // class comes last.
        CloseAllPopups();
        Game.InAnEventArea = false;
        Game.InAnEventArea_Type2_ScorePuzzle = false;
        Game.CurrentLevel = null;
        base.Dispose();
    }

    private static void CloseAllPopups()
    {
        // Closes from the top down and stops when nothing is showing. Eight rounds are the limit,
        // so a popup that stays open cannot hold up the clean-up.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
    }

    /// <summary>
    /// Null means that no popup is on top, or that there is no manager at all, so a refused sale
    /// can be checked with one Assert.Null.
    /// </summary>
    private static PopupDefinition? Showing() => PopupManager.Exists ? PopupManager.Instance!.GetPopup()?.PopupDefinition : null;

    /// <summary>The board is made to stand for an away level (no home, no event) for the rest of the test.</summary>
    private static void PlayAsAwayLevel(CampSession session)
    {
        // The board's owner and the current level are set to the same object, so code that asks
        // either one gets the same answer.
        var level = new Level("Level_Away_Test");
        session.Board.m_ownerLevel = level;
        Game.CurrentLevel = level;
    }

    /// <summary>
    /// The value does not decide the form: an event object keeps its 25 but is trashed, without the
    /// amount in the text. On an away level the value itself drops to 0.
    /// </summary>
    [Theory]
    [InlineData("home", 25, true)]
    [InlineData("level", 0, false)]
    [InlineData("event", 25, false)]
    public void The_sell_value_and_the_confirmation_form_follow_the_area(string area, int value, bool sellForm)
    {
        using var host = StartCamp(out var session);
        var pebble = PlaceNear(session, "Pebble_2");
        host.Step(2);
        pebble.SetDynamicSellValue(25);
        if (area == "level") PlayAsAwayLevel(session);
        if (area == "event") Game.InAnEventArea = true;
        Assert.Equal(value, pebble.SellValue);

        pebble.TrySell(false, false);
        host.Step(2);
        var dialog = Assert.IsType<ModalGeneric2ButtonDefinition>(Showing());
        Assert.Equal(ScriptLocalization.Get(sellForm ? DrawnObject.k_sellButton : DrawnObject.k_trashButton), dialog.ConfirmButtonLabel);
        Assert.Equal(sellForm, dialog.BodyText.Contains("25", StringComparison.Ordinal));
        // A brace left in the text would mean a placeholder that was not filled in.
        Assert.DoesNotContain("{", dialog.BodyText + dialog.HeaderText);
        Assert.True(dialog.IsRedButtonCancel);
        Assert.True(dialog.ReactExternalTap);
    }

    [Theory]
    [InlineData(1, "fetches 1 coin. Sell it?")]
    [InlineData(2, "fetches 2 coins. Sell it?")]
    public void The_sell_body_counts_one_coin_in_the_singular(int value, string ending)
    {
        using var host = StartCamp(out var session);
        var pebble = PlaceNear(session, "Pebble_2");
        host.Step(2);
        pebble.SetDynamicSellValue(value);
        // The definition is built directly, without opening a popup. Only the end of the sentence
        // is compared, as the start depends on the object.
        Assert.EndsWith(ending, pebble.SellConfirmation().BodyText, StringComparison.Ordinal);
    }

    [Fact]
    public void Confirming_pays_once_at_once_and_a_full_purse_puts_the_coins_on_the_board_instead_of_trashing()
    {
        using var host = StartCamp(out var session);
        var pebble = PlaceNear(session, "Pebble_2");
        host.Step(2);
        pebble.SetDynamicSellValue(25);
        int before = Currencies.Emblems;
        // The amount starts at -1, which no sale pays, so a handler that was not called cannot
        // pass for a sale worth nothing.
        int sales = 0, paid = -1;
        // The event is static, so the handler is taken off again in the finally block even when an
        // assert fails; otherwise later sales would still reach it.
        DrawnObject.Sold += OnSold;
        try
        {
            pebble.TrySell(false, false);
            host.Step(2);
            var dialog = PopupManager.Instance!.GetPopup()!;
            // Accepting the popup runs the sale within the call, which is why the purse is read
            // without a step in between.
            dialog.Popup!.HideAsAccepted();
            Assert.Equal(before + 25, Currencies.Emblems);                 // credited now, not after the coin burst
            Assert.Equal(MatchStateID.Dying, pebble.MatchState);
            // The pebble is already Dying at this point, so the handler must turn the call away by
            // itself; the single sale counted below proves it did.
            pebble.Event_TrySellConfirmed();                              // a second confirmation pays nothing more
            host.StepSeconds(1.5);
            Assert.Equal(before + 25, Currencies.Emblems);
            Assert.Equal(1, sales);
            Assert.Equal(25, paid);

            var second = PlaceNear(session, "Pebble_2");
            host.Step(2);
            second.SetDynamicSellValue(40);
            // The purse is filled exactly to its cap, so none of the 40 coins fit and the whole
            // amount has to go elsewhere.
            Currencies.SetCurrencyAmount(CurrencyID.Emblems, Currencies.GetCurrencyCap(CurrencyID.Emblems, true), false);
            Assert.True(Currencies.IsFull(CurrencyID.Emblems));
            int coinsBefore = CoinObjects();
            // True as the first argument sells without asking, so no popup has to be accepted
            // here.
            second.TrySell(true, false);
            host.Step(3);
            Assert.Equal(40, paid);                                       // sold, not trashed for nothing
            // The 40 coins add a single object to the board, so objects are counted here and not
            // coins.
            Assert.Equal(coinsBefore + 1, CoinObjects());                 // the overflow stands on the board as coins
        }
        finally { DrawnObject.Sold -= OnSold; }

        void OnSold(DrawnObject o, int coins) { sales++; paid = coins; }
        // Counts live overflow objects over the whole guid map, so it does not matter where on the
        // board they land.
        static int CoinObjects() => DrawnObject.GuidMap.Values.Count(o => o is { IsDestroyed: false } && o.KindName == Currencies.CoinOverflowBlueprint);
    }

    [Fact]
    public void Objects_that_may_not_go_are_refused_and_the_last_of_a_protected_category_says_so_even_without_confirmation()
    {
        using var host = StartCamp(out var session);
        var pebble = PlaceNear(session, "Pebble_2");
        host.Step(2);

        // The flag alone makes the pebble unsellable. It is cleared again afterwards, so that the
        // next refusal has a cause of its own.
        Game.InAnEventArea_Type2_ScorePuzzle = true;
        Assert.False(pebble.IsInASellableState(true));
        pebble.TrySell(true, true);
        host.Step(2);
        Assert.Null(Showing());
        Assert.NotEqual(MatchStateID.Dying, pebble.MatchState);
        Game.InAnEventArea_Type2_ScorePuzzle = false;

        pebble.IsLandmarkBuilding = true;
        pebble.TrySell(true, true);
        Assert.NotEqual(MatchStateID.Dying, pebble.MatchState);
        pebble.IsLandmarkBuilding = false;

        var def = pebble.Definition!;
        // The definition is shared by the objects of its kind, so the old value is kept and
        // restored in the finally block.
        var kept = def.PreventSellIfLastInThisCategory;
        var category = def.Categories!.First();
        def.PreventSellIfLastInThisCategory = category;
        try
        {
            // ToList takes a copy first, because destroying an object may change the category list
            // while it is being walked.
            foreach (var other in DrawnObject.CategoryObjects[category].ToList())
                if (other != pebble) other.DestroyDrawnObject(DeathReasonID.CheatUsed);
            host.Step(3);
            Assert.Single(DrawnObject.CategoryObjects[category]);
            // Although this call skips the confirmation, the refusal still opens a popup, with a
            // single button since there is nothing to choose.
            pebble.TrySell(true, false);
            host.Step(2);
            var refusal = Assert.IsType<ModalGeneric1ButtonDefinition>(Showing());
            Assert.Equal(ScriptLocalization.Get(DrawnObject.k_cannotSellLastBody), refusal.BodyText);
            Assert.NotEqual(MatchStateID.Dying, pebble.MatchState);
        }
        finally { def.PreventSellIfLastInThisCategory = kept; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_last_theme_creature_of_a_level_stays_unless_the_level_is_played_back(bool backTrack)
    {
        using var host = StartCamp(out var session);
        var kind = MatchObjectDefinition.Definitions.Values.First(d => d.IsAMonsterDef);
        // Creatures of this kind already in the camp are removed, so the one placed next is the
        // last of them.
        foreach (var m in Monster.Monsters.ToList()) if (m.KindName == kind.BlueprintName) m.DestroyDrawnObject(DeathReasonID.CheatUsed);
        host.Step(3);
        var creature = (Monster)PlaceNear(session, kind.BlueprintName);
        host.Step(2);
        // The away level must be in place first, as the two settings below are written to its
        // data.
        PlayAsAwayLevel(session);
        // Naming the kind as the level's reward makes it the theme creature; without this the sale
        // would not be held back.
        Game.CurrentLevel!.Data.LocationReward1 = kind.BlueprintName;
        Game.CurrentLevel.Data.IsNewBackTrack = backTrack;
        Assert.True(creature.IsLastThemeMonster());

        creature.TrySell(true, true);
        host.Step(2);
        Assert.Equal(backTrack, creature.MatchState == MatchStateID.Dying);
        // Selling follows the outcome: it is set on the level played back and stays false where
        // the sale was refused.
        Assert.Equal(backTrack, creature.Selling);
        Assert.Equal(!backTrack, creature.IsLastThemeMonster());         // one being sold no longer counts
    }

    [Fact]
    public void A_sale_whose_dying_step_is_refused_leaves_the_creature_counted_as_living()
    {
        using var host = StartCamp(out var session);
        var kind = MatchObjectDefinition.Definitions.Values.First(d => d.IsAMonsterDef);
        var creature = (Monster)PlaceNear(session, kind.BlueprintName);
        host.Step(2);
        creature.SetMatchState(MatchStateID.ReservedForMatch);           // not killable: the dying step refuses
        int before = Currencies.Emblems;
        // Called directly, past the checks in TrySell, so the refusal comes from the dying step
        // itself. The sale must then undo its mark and pay nothing.
        creature.Event_TrySellConfirmed();
        Assert.False(creature.Selling);
        Assert.Equal(before, Currencies.Emblems);
    }

    /// <summary>
    /// A bare node with the marker's name and a draw-only object on it. It is not placed on the
    /// board, so it takes up no cell.
    /// </summary>
    private static DrawnObject Marker()
    {
        var node = new SceneNode(CleanTab.k_markerName);
        var marker = node.AddComponent<DrawnObject>();
        marker.SetMatchState(MatchStateID.DrawOnly);
        return marker;
    }

    [Fact]
    public void The_clean_marker_highlights_what_it_is_over_and_letting_go_asks_to_sell_it_but_never_an_orb()
    {
        using var host = StartCamp(out var session);
        // The filter picks a kind that can be sold and selected, fills one cell and has no tap
        // behaviour, so nothing but the sale rule decides what happens to it.
        var kind = MatchObjectDefinition.Definitions.Values.First(d => d.GetSellValue(false) > 0 && !d.IsAMonsterDef && d.RequiresCellPlacement
            && d.Selectable && d.TapBehavior is null && d.WidthInTiles == 1 && d.HeightInTiles == 1);
        var pebble = PlaceNear(session, kind.BlueprintName);
        // Placed two cells to the side, so that the point over the pebble cannot hit the orb.
        var orb = PlaceNear(session, DrawnObject.k_LootOrbBlueprint, new System.Numerics.Vector2(2, 0));
        host.Step(2);
        var marker = Marker();

        // The target is set by hand instead of by a drag, which tests that letting go checks it
        // again and does not rely on the highlight.
        DrawnObject.s_dropTargetMostRecentTarget = orb;                  // an orb under the marker's highlight
        marker.CleanTabDragUp();
        host.Step(2);
        Assert.Null(Showing());                                           // containers are never cleaned

        var over = new System.Numerics.Vector2(pebble.DrawnCenter.X, pebble.DrawnCenter.Y);
        Assert.Same(pebble, marker.GetDropTargetUnder(over));
        // The drag stores the target and the letting go uses it, so the two calls must come in
        // this order. Afterwards the target is null, and a second release would have nothing to
        // sell.
        marker.CleanTabDragDown(marker, over);
        Assert.Same(pebble, DrawnObject.s_dropTargetMostRecentTarget);
        Assert.Equal(ScriptLocalization.Get(DrawnObject.k_cleanTargetTerm), DrawnObject.DropTargetInfoText);
        marker.CleanTabDragUp();
        host.Step(2);
        Assert.IsType<ModalGeneric2ButtonDefinition>(Showing());
        Assert.Null(DrawnObject.s_dropTargetMostRecentTarget);
    }

    [Fact]
    public void Over_a_creature_at_home_the_marker_shows_one_hint_and_no_highlight()
    {
        using var host = StartCamp(out var session);
        var kind = MatchObjectDefinition.Definitions.Values.First(d => d.IsAMonsterDef);
        var creature = PlaceNear(session, kind.BlueprintName);
        host.Step(2);
        var marker = Marker();
        var over = new System.Numerics.Vector2(creature.DrawnCenter.X, creature.DrawnCenter.Y);
        Assert.Same(creature, marker.GetDropTargetUnder(over));
        marker.CleanTabDragDown(marker, over);
        var hint = creature.floatingText;
        // Looked up only for the message below, which tells a missing template from a wrong area
        // or board when no hint appears.
        bool template = global::Korvane.Engine.Templates.Exists(DrawnObject.k_cleanHintTemplate);
        Assert.True(hint is not null, $"no hint: home {DrawnObject.InHomeArea}/{Game.InAHomeArea}, root {creature.m_root is not null}, "
            + $"template {template}, board {ReferenceEquals(DrawnObject.CurrentBoard, session.Board)}");
        // The same drag again over the same creature must keep the hint object it has, so a held
        // marker does not pile up hints.
        marker.CleanTabDragDown(marker, over);
        Assert.Same(hint, creature.floatingText);                         // not repeated while it shows
        Assert.Null(DrawnObject.s_dropTargetMostRecentTarget);
        // With no target stored by the drag, letting go has nothing to ask about and opens no
        // popup.
        marker.CleanTabDragUp();
        host.Step(2);
        Assert.Null(Showing());
    }
}
