/*
 * Runs the object info bar inside a started camp session: each test places objects on the board,
 * shows one in the bar, then reads back the bar's labels, icons and buttons. Selection comes
 * either from a pointer click through Click or straight from ShowFor on the bar. Sales are watched
 * by putting a recorder into the static SellRequested handler. That handler, the localization
 * source, the language and the board lock are static and outlive a test, so Dispose or a finally
 * block puts each back after a change.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The info bar over the real camp: filled by a selection with the mouse, hidden by a tap elsewhere.</summary>
public sealed class InfoBarTests : CampSessionTest
{
    // The bar's setting is the player's, kept in the player record: a record loaded by an earlier test may have hidden it.
    public InfoBarTests() => Game.ShowingInfoBar = true;

    /// <summary>
    /// xUnit calls Dispose after each test, failed ones included, so the statics are restored even
    /// when an assertion threw halfway.
    /// </summary>
    public override void Dispose()
    {
        ScriptLocalization.Source = null;
        // A recording lambda left here would go on catching the sales of later tests, which would
        // then never reach the confirmation.
        Component_ObjectInfoBar.SellRequested = Component_ObjectInfoBar.SellWithConfirmation;
        base.Dispose();
    }

    /// <summary>
    /// Taps at the screen point that belongs to a world position, then runs three frames so the tap
    /// has been handled before the caller asserts.
    /// </summary>
    private static void Click(HeadlessHost host, Vector2 world)
    {
        host.Pointer.Tap(Screen(world));
        host.Step(3);
    }

    [Fact]
    public void Clicking_an_object_fills_the_bar_and_a_click_on_empty_board_hides_it()
    {
        using var host = StartCamp(out var session);
        var o = PlaceNear(session, "Dreamflower_1");
        host.Step(2);
        // The click is a screen position worked out from a world point, so the camera is centred
        // on the object and given frames to settle first.
        session.Camera.CenterAt(o.X, o.Y);
        host.Step(2);

        Click(host, o.Position2D + new Vector2(0, 0.3f));
        var bar = Component_ObjectInfoBar.Instance;
        Assert.NotNull(bar);
        Assert.True(bar!.IsShown);
        Assert.Same(o, bar.ActiveInfoObject);
        Assert.Equal(o.Definition!.InfoPanelHeadlineText, bar.ObjectName!.Text);
        Assert.Equal(o.GetDescriptionForInfoBar(), bar.ObjectDesc!.Text);
        // The second line describes the kind; it does not repeat the headline's name.
        Assert.Equal(o.Definition!.DescriptionShort_Base, bar.ObjectDesc.Text);
        Assert.NotEqual(bar.ObjectName.Text, bar.ObjectDesc.Text);
        Assert.NotEmpty(bar.ObjectDesc.Text);
        // Fills counts how often the bar was filled; an unchanged count after the second ShowFor
        // is the proof that the call returned without redoing the work.
        int fills = bar.Fills;
        bar.ShowFor(o);                                                   // the same selection refills nothing
        Assert.Equal(fills, bar.Fills);

        // The search for a free cell begins two units beside the flower, so the second click lands
        // on a cell that holds no object.
        var empty = Globals.FindFreeMetaCellNear(session.Board, o.Position2D + new Vector2(2, 0), 1, 1, true)!;
        Click(host, empty.Center);
        host.StepSeconds(1);
        Assert.False(bar.IsShown);
        Assert.Null(bar.ActiveInfoObject);
    }

    [Fact]
    public void A_reward_orb_which_has_no_name_opens_no_empty_bar_and_closes_one_that_showed()
    {
        using var host = StartCamp(out var session);
        var flower = PlaceNear(session, "Dreamflower_1");
        var orb = PlaceNear(session, DrawnObject.k_LootOrbBlueprint);
        // This is the precondition of the test: the empty headline is what makes ShowFor close the
        // bar. If the blueprint were given a name, the test would stop here and not at the bar.
        Assert.Equal("", orb.Definition!.InfoPanelHeadlineText);
        var bar = Component_ObjectInfoBar.GetOrCreate()!;
        bar.ShowFor(flower);
        Assert.True(bar.IsShown);
        bar.ShowFor(orb);
        Assert.False(bar.IsShown);
        Assert.Null(bar.ActiveInfoObject);
    }

    /// <summary>
    /// 0 and 1 lie on either side of the switch: at 0 only the bin is active, at 1 the coin, the
    /// amount and the word replace it. 25 checks that the amount is printed as it stands.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(25, false)]
    public void A_sale_worth_nothing_shows_the_bin_and_one_worth_something_the_coin_and_amount(int value, bool bin)
    {
        using var host = StartCamp(out var session);
        var o = PlaceNear(session, "Dreamflower_1");
        // The price is set on this one object and has to be there before ShowFor, which picks bin
        // or coin from it.
        o.SetDynamicSellValue(value);
        var bar = Component_ObjectInfoBar.GetOrCreate()!;
        bar.ShowFor(o);
        Assert.Equal(bin, bar.TrashIcon!.ActiveSelf);
        Assert.Equal(!bin, bar.SellIcon!.ActiveSelf);
        Assert.Equal(!bin, bar.Button_Sell_Amount!.Node.ActiveSelf);
        Assert.Equal(!bin, bar.Label_SellText!.Node.ActiveSelf);
        if (!bin) Assert.Equal(value.ToString(), bar.Button_Sell_Amount.Text);

        DrawnObject? sold = null;
        // The recorder stands in for the confirmation, so the press only hands over the object. It
        // is pressed in the bin case too: an object worth 0 is still passed on.
        Component_ObjectInfoBar.SellRequested = s => sold = s;
        bar.TrashSellButtonClicked();
        Assert.Same(o, sold);
        if (!bin)
        {
            // The word under the price is the player's language's, and follows a switch.
            Assert.Equal(ScriptLocalization.Get(ObjectInfoBarTemplate.SellTerm), bar.Label_SellText.Text);
            // The language is global, so the old one is kept and put back in the finally block
            // even if a check fails.
            string was = LanguageManager.CurrentLangaugeCode;
            try
            {
                LanguageManager.CurrentLangaugeCode = "de";
                // Nothing tells the bar about the switch; the label takes up the new word while
                // the frames run, with no new ShowFor.
                host.Step(2);
                Assert.Equal(ScriptLocalization.Get(ObjectInfoBarTemplate.SellTerm), bar.Label_SellText.Text);
                // The equality above would also hold if the German lookup fell back to the English
                // word; this check rules that out.
                Assert.NotEqual("Sell", bar.Label_SellText.Text);
            }
            finally { LanguageManager.CurrentLangaugeCode = was; host.Step(2); }
        }
    }

    /// <summary>
    /// A null line means the kind is checked for its missing sale only, and its description is left
    /// unchecked.
    /// </summary>
    [Theory]
    [InlineData("Zari_Ship", "Zari's orders: tap the ship, bring her what she asks for and take her reward.")]
    [InlineData("TimedBundleChest_1", null)]
    public void A_kind_that_cannot_be_sold_offers_no_sale_and_the_ship_says_what_it_is_for(string kind, string? line)
    {
        using var host = StartCamp(out var session);
        var o = PlaceNear(session, kind);
        Assert.False(o.Definition!.GetIsSellable(false));
        // A flower priced at 25 is shown first so that the sell button is known to be active. Its
        // absence afterwards is then the work of the second ShowFor and not a starting state.
        var flower = PlaceNear(session, "Dreamflower_1");
        flower.SetDynamicSellValue(25);
        var bar = Component_ObjectInfoBar.GetOrCreate()!;
        bar.ShowFor(flower);
        Assert.True(bar.Button_Sell!.Node.ActiveSelf);
        bar.ShowFor(o);
        Assert.True(bar.IsShown);
        Assert.False(bar.Button_Sell.Node.ActiveSelf);
        if (line is not null) Assert.Equal(line, bar.ObjectDesc!.Text);
        // The guide taking hold of the board and letting go brings no sale back for it.
        try
        {
            LockStates.AllObjLocked = true;
            host.Step(2);
            LockStates.AllObjLocked = false;
            host.Step(2);
        }
        finally { LockStates.AllObjLocked = false; }
        Assert.False(bar.Button_Sell.Node.ActiveSelf);

        // The handler is called directly, past the hidden button and without a recorder in
        // SellRequested, so the handler itself has to turn the sale down and leave the object
        // alive.
        bar.TrashSellButtonClicked();
        host.Step(3);
        Assert.False(o.IsDestroyed);
        Assert.NotEqual(MatchStateID.Dying, o.MatchState);
        // Going back to the flower shows that the hiding follows the selected object and does not
        // stick to the button.
        bar.ShowFor(flower);
        Assert.True(bar.Button_Sell.Node.ActiveSelf);
    }

    [Fact]
    public void While_the_guide_holds_the_board_the_bar_offers_no_sale_and_a_tap_there_sells_nothing_until_it_lets_go()
    {
        using var host = StartCamp(out var session);
        var nest = PlaceNear(session, "Mossback_Nest");
        host.Step(2);
        session.Camera.CenterAt(nest.X, nest.Y);
        host.Step(2);
        DrawnObject? sold = null;
        Component_ObjectInfoBar.SellRequested = s => sold = s;
        try
        {
            // The nest picked with the pointer, then the guide takes hold of the board (its nest step).
            Click(host, nest.Position2D + new Vector2(0, 0.3f));
            var bar = Component_ObjectInfoBar.Instance!;
            Assert.Same(nest, bar.ActiveInfoObject);
            Assert.True(bar.Button_Sell!.Node.ActiveSelf);
            // The lock is set after the selection, so the bar has to notice it while already open:
            // it stays up and only the sale goes away.
            LockStates.AllObjLocked = true;
            host.Step(2);
            Assert.True(bar.IsShown);
            Assert.False(bar.Button_Sell.Node.ActiveSelf);
            // Called directly because the button is hidden: the handler must check the lock on its
            // own, and the recorder stays null.
            bar.TrashSellButtonClicked();
            Assert.Null(sold);
            // The guide lets go while the bar is up: the sale comes back on the next frame.
            LockStates.AllObjLocked = false;
            host.Step(2);
            Assert.True(bar.Button_Sell.Node.ActiveSelf);
            bar.TrashSellButtonClicked();
            Assert.Same(nest, sold);
        }
        finally { LockStates.AllObjLocked = false; }
    }

    [Fact]
    public void The_action_button_hides_without_an_action_and_is_disabled_without_taps()
    {
        using var host = StartCamp(out var session);
        // This source answers each term with the term itself, so the expected texts below can be
        // written as keys, whatever the language.
        ScriptLocalization.Source = t => (t, t);
        var plain = PlaceNear(session, "Dreamflower_1");
        var bar = Component_ObjectInfoBar.GetOrCreate()!;
        plain.Definition!.m_locKey_Action = "";
        bar.ShowFor(plain);
        Assert.False(bar.Button_Action!.Node.ActiveSelf);

        var tapped = PlaceNear(session, "Satchel_2", new Vector2(1, 0));
        tapped.Definition!.m_locKey_Action = "Script/ActionText_Open";
        bar.ShowFor(tapped);
        Assert.True(bar.Button_Action.Node.ActiveSelf);
        // The two trailing spaces are added by the bar, since the source returned the bare key.
        Assert.Equal("Script/ActionText_Open  ", bar.Button_Action_Text!.Text);
        Assert.True(bar.Button_Action.IsEnabled);
        tapped.m_tapsLeft = 0;
        // Changing m_tapsLeft directly does not tell the bar, and another ShowFor for the same
        // object would refill nothing, so the button's state is refreshed by hand.
        bar.UpdateActionButtonState();
        Assert.False(bar.Button_Action.IsEnabled);
    }

    [Fact]
    public void Pressing_the_action_button_reports_it_and_runs_the_selected_objects_tap()
    {
        using var host = StartCamp(out var session);
        var satchel = PlaceNear(session, "Satchel_2");
        satchel.Definition!.m_locKey_Action = "Script/ActionText_Open";
        var bar = Component_ObjectInfoBar.GetOrCreate()!;
        bar.ShowFor(satchel);
        int taps = satchel.m_tapsLeft;
        // Installed just before the press, so the events recorded are those of the press and the
        // frames after it; exactly one "ui" event is expected.
        var sent = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        bar.Button_Action!.OnClick.Invoke();
        host.Step(2);
        Assert.Equal([("InLevel", "ObjectInfo")], sent.Named("ui").Select(e => (e["screen"], e["type"])));
        // A tap may use up the satchel and destroy it, or only lower its count, so either outcome
        // passes.
        Assert.True(satchel.IsDestroyed || satchel.m_tapsLeft < taps, "the satchel was not tapped");
    }
}
