/*
 * Runs the redeem code on a headless engine host and checks what it credits, files, shows and
 * refuses. The code under test keeps its state and its hooks in statics, so the constructor resets
 * them and points the hooks at lists, flags and counters held by the test, and Dispose resets them
 * again. Gifts are driven along two routes: straight into a method of the gift handler, or filed
 * as mails and then taken with MailManager.Claim. Popups are tested on real components, with the
 * host stepped until a wait or a slide ends.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services.CRM;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Offers;

/// <summary>Promotion codes and gifts: the code's format, the currency handlers, gifts as mails, premium lands and redeemed items.</summary>
public sealed class RedeemTests : FrameworkTest
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine is up before the first
    /// static is touched there.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// What did not fit under a currency's cap, as handed to RedeemGrants.DropOverflow.
    /// </summary>
    private readonly List<(CurrencyID, int)> dropped = new();
    private readonly List<PopupDefinition> shown = new();
    private readonly List<string> atHome = new(), queued = new();
    /// <summary>
    /// The InHome hook reads this field at each call, so a test can move the player in or out of
    /// the camp halfway through.
    /// </summary>
    private bool home = true;
    private int saves;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the hooks must be bound again each time
    /// to the lists of the current one. Each class is reset before its hooks are set, so that the
    /// reset cannot undo them.
    /// </summary>
    public RedeemTests()
    {
        Currencies.ResetForTests();
        // The three caps of 1000 are what the balances in Handlers are reckoned against: 900 coins
        // leave room for 100 more.
        Currencies.ForceSetCurrencyCap(CurrencyID.Emblems, 1000);
        Currencies.ForceSetCurrencyCap(CurrencyID.Stone, 1000);
        Currencies.ForceSetCurrencyCap(CurrencyID.Premium, 1000);
        RedeemGrants.ResetForTests();
        RedeemGrants.DropOverflow = (c, n) => dropped.Add((c, n));
        RedeemGrants.SavePlayerData = () => saves++;
        CRMServiceRedeemGiftImpl.ResetForTests();
        CRMServiceRedeemGiftImpl.InHome = () => home;
        // Popups are only recorded, not opened; a test plays the player by invoking OnAccept on
        // the recorded definition.
        CRMServiceRedeemGiftImpl.ShowPopup = (d, _) => shown.Add(d);
        CRMServiceRedeemGiftImpl.SaveEssentials = () => { };
        CRMServiceRedeemGiftImpl.OpenLand = _ => { };
        CRMRedeemItemModal.ResetForTests();
        // Just these two ids count as objects. Redeem_Gem has to be recognised as a currency
        // instead, and Nope_9 as neither.
        CRMRedeemItemModal.IsObject = id => id is "Coin_1" or "Berry_3";
        // One entry for each call with its amount, such as "Berry_3x4", so a test sees both the
        // count and how many calls were made. The true reports the drop as done.
        CRMRedeemItemModal.DropAtHome = (id, n) => { atHome.Add(id + "x" + n); return true; };
        CRMRedeemItemModal.QueueForHome = id => { queued.Add(id); return true; };
        MailManager.ResetForTests();
        // Accepts any object name, so mails do not depend on loaded definitions. A gift that is
        // still kept out of the inbox was refused for another reason.
        MailChecks.IsObjectName = _ => true;
        ShopSaveManager.DidPurchasePremiumLand = ShopSaveManager.DidPurchasePremiumLand2 = ShopSaveManager.DidPurchasePremiumLand3 = false;
    }

    /// <summary>
    /// Undoes the static state while the host still runs; the host goes next and the base class
    /// last.
    /// </summary>
    public override void Dispose()
    {
        RedeemGrants.ResetForTests();
        CRMServiceRedeemGiftImpl.ResetForTests();
        CRMRedeemItemModal.ResetForTests();
        Modal_CRMCodeRedeemPopup.ResetForTests();
        MailManager.ResetForTests();
        // Written out by hand: with no definitions loaded any name passes, otherwise only a name
        // found in the table.
        MailChecks.IsObjectName = static name => MatchObjectDefinition.Definitions.Count == 0 || MatchObjectDefinition.Definitions.ContainsKey(name);
        ShopSaveManager.DidPurchasePremiumLand = ShopSaveManager.DidPurchasePremiumLand2 = ShopSaveManager.DidPurchasePremiumLand3 = false;
        Currencies.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each refused row breaks one rule. Seven and nine characters fail on length, while "ABCD-123"
    /// and "ABCD 123" have the right eight and fail on the character alone. Null is answered false,
    /// not thrown on.
    /// </summary>
    [Theory]
    [InlineData("ABCD1234", true)]
    [InlineData("abcd9876", true)]
    [InlineData("ABC1234", false)]
    [InlineData("ABCD12345", false)]
    [InlineData("ABCD-123", false)]
    [InlineData("ABCD 123", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ACodeIsEightLettersOrDigits(string? code, bool valid) => Assert.Equal(valid, RedeemCodeFormat.IsValid(code));

    /// <summary>
    /// Worked against the cap of 1000: 900 coins plus 300 make 1200, so 1000 stay and 200 are
    /// dropped, while 100 gems plus 2000 end at 2100 with nothing dropped. A return of 40 from 100
    /// leaves 60. In the last row the return handler gets the product of the granting one and must
    /// leave the 100 alone.
    /// </summary>
    public static TheoryData<string, string, int, int, bool, int, int> Handlers => new()
    {
        // handler product, answer product, amount, balance before, result, balance after, dropped into the camp
        { "melvar_gem", "melvar_gem", 50, 100, true, 150, 0 },
        { "melvar_gem", "melvar_gem", 2000, 100, true, 2100, 0 },          // gems raise their cap: nothing lost
        { "melvar_gem", "melvar_coin", 50, 100, false, 100, 0 },           // not this handler's product
        { "melvar_gem", "melvar_gem", 10_001, 100, false, 100, 0 },        // beyond what a code may grant
        { "melvar_coin", "melvar_coin", int.MaxValue, 900, false, 900, 0 }, // coins of int max: nothing credited
        { "melvar_coin", "melvar_coin", 300, 900, true, 1000, 200 },       // the bar's overflow goes into the camp
        { "melvar_stone", "melvar_stone", 5, 0, true, 5, 0 },
        { "melvar_gem_return", "melvar_gem_return", 40, 100, true, 60, 0 },
        { "melvar_coin_return", "melvar_coin_return", 400, 100, false, 100, 0 }, // more than owned: nothing taken
        { "melvar_stone_return", "melvar_stone", 5, 100, false, 100, 0 },
    };

    /// <summary>
    /// The handler is looked up by its own name and the product comes separately in the answer,
    /// which lets a row pair a handler with a product that is not its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Handlers))]
    public void EachCurrencyHandlerChecksItsProductAndGrantsOrTakesBackOnce(string handler, string product, int amount, int before, bool ok, int after, int drop)
    {
        var impl = RedeemHandlerRegistry.CodeHandlers[handler];
        // Works for the return handlers too, because their names contain the same word; what is
        // neither gem nor coin is stone.
        var currency = handler.Contains("gem") ? CurrencyID.Premium : handler.Contains("coin") ? CurrencyID.Emblems : CurrencyID.Stone;
        Currencies.SetCurrencyAmount(currency, before, false);
        Assert.Equal(ok, impl.CompleteRedeem(new RedeemedCodeData("ABCD1234", amount, product, "app", "desktop")));
        Assert.Equal(after, Currencies.GetCurrencyAmount(currency));
        // Summed, so the split into separate drops does not matter; with no drop the sum is 0.
        Assert.Equal(drop, dropped.Sum(d => d.Item2));
        // A code's handler leaves the save to the CRM client, which writes the goods in one save with the code's mark.
        Assert.Equal(0, saves);
        // A row above the limit must leave exactly one matching error that names amount, currency
        // and code. For the other rows the log is not examined.
        if (amount > RedeemLimits.Max(currency))
            Assert.Single(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("Refused " + amount + " " + currency + " from ABCD1234: out of range", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRegistryHoldsTheSixCurrencyHandlersAndTheGiftHandler()
    {
        // Starts from the registry's reset state, so handlers registered by another test cannot
        // change the list.
        RedeemHandlerRegistry.ResetForTests();
        // Sorted ordinally because the order of a dictionary's keys is not something to rely on.
        Assert.Equal(["melvar_coin", "melvar_coin_return", "melvar_gem", "melvar_gem_return", "melvar_stone", "melvar_stone_return"],
            RedeemHandlerRegistry.CodeHandlers.Keys.Order(StringComparer.Ordinal).ToArray());
        Assert.IsType<CRMServiceRedeemGiftImpl>(RedeemHandlerRegistry.GiftHandler);
    }

    /// <summary>
    /// Builds a gift from id and amount pairs. Called without pairs it carries an empty payload
    /// array, not null, which is how the tests make a gift with nothing in it.
    /// </summary>
    private static RedeemGiftData Gift(string id, string product, params (string Id, int Amount)[] payloads) => new(id, 1, product)
    {
        Duration = 3600, Switch = true,
        payloads = payloads.Select(p => new CRMRedeemPayloadData { id = p.Id, amount = p.Amount }).ToArray(),
    };

    /// <summary>
    /// A gift is known by its id: filing "g1" again still answers true, since it is already in the
    /// inbox, but adds no second mail. Only the null list answers false.
    /// </summary>
    [Fact]
    public void FetchedGiftsAreFiledAsMailsOnceAndAMissingListIsRefused()
    {
        var handler = new CRMServiceRedeemGiftImpl();
        Assert.False(handler.CompleteRedeem(null));
        var gift = Gift("g1", "melvar_item", ("Coin_1", 2));
        Assert.True(handler.CompleteRedeem([gift]));
        Assert.True(handler.CompleteRedeem([gift]));
        Assert.Single(MailManager.SaveMails);
    }

    [Fact]
    public void AGoldPassGiftSaysApartWhetherItWasGivenKeptOrAlreadyOwned()
    {
        var handler = new CRMServiceRedeemGiftImpl();
        // A running season together with an owned pass is the combination that yields
        // AlreadyOwned.
        CRMServiceRedeemGiftImpl.SeasonRunning = () => true;
        CRMServiceRedeemGiftImpl.OwnsGoldPass = () => true;
        Assert.Equal(GoldPassGiftResult.AlreadyOwned, handler.RedeemGoldPass(Gift("gp", "melvar_goldpass_item")));
        // The lower-case method reduces the result to a bool, and an owned pass comes out as
        // false.
        Assert.False(handler.redeemGoldPass(Gift("gp", "melvar_goldpass_item")));
        // The product is decisive here: with the season running and the pass owned, a gem gift is
        // still NotGoldPass rather than AlreadyOwned.
        Assert.Equal(GoldPassGiftResult.NotGoldPass, handler.RedeemGoldPass(Gift("gp", "melvar_gem")));
    }

    [Fact]
    public void AGoldPassMailThatCannotBeGivenNowStaysInTheInboxSaysWhyAndIsGivenOnceLater()
    {
        // Collects just the text of a notice, which is its localization term, so the assertions
        // name the reason and not a translation.
        var notices = new List<string>();
        MailManager.ShowNotice = (_, text) => notices.Add(text);
        MailManager.SaveGrant = () => true;
        MailManager.SendReport = (_, _, _) => { };
        ClockTrust.IsTrusted = () => true;
        // The two hooks below capture these variables, not their values, so one assignment later
        // moves the test from a running season to the time between seasons.
        bool running = true, owned = true;
        CRMServiceRedeemGiftImpl.SeasonRunning = () => running;
        CRMServiceRedeemGiftImpl.OwnsGoldPass = () => owned;
        try
        {
            // Both gifts have the same product but different ids, so both are filed.
            MailManager.SaveMailFromRemote([Gift("gp1", "melvar_goldpass_item"), Gift("gp2", "melvar_goldpass_item")]);
            var first = MailManager.Find("gp1")!;
            // This season's pass is owned: the mail is neither taken nor lost, and the player is told.
            Assert.False(MailManager.Claim(first));
            // True means a reason was shown. The list then holds a single notice after both calls,
            // so the player is not told twice for one refused claim.
            Assert.True(MailManager.TellWhyKept(first));
            Assert.Equal(["Script/Mail_GoldPassOwned_Body"], notices);
            Assert.False(first.Received);
            // A refused claim must not use the mail up: it can still be claimed.
            Assert.True(MailManager.CanClaim(first, true));

            // Between seasons it is kept for the next one: taken once.
            running = owned = false;
            Assert.True(MailManager.Claim(first));
            Assert.True(first.Received);
            // The pass is held by the helper from here on; this flag is what the second gift runs
            // into below.
            Assert.True(SeasonGoldPassRedeemHelper.GoldPassRedeemWaiting);
            Assert.False(MailManager.Claim(first));
            // A received mail has no reason to give, so false here, in contrast to the refused
            // claim above.
            Assert.False(MailManager.TellWhyKept(first));

            // A second gift while one is kept waits in the inbox as well.
            var second = MailManager.Find("gp2")!;
            // No pass is owned now, so this refusal comes from the pass already waiting. Taking a
            // second one would leave two gifts for one place.
            Assert.False(MailManager.Claim(second));
            Assert.True(MailManager.TellWhyKept(second));
            Assert.Equal("Script/Mail_GoldPassWaiting_Body", notices[^1]);
            Assert.False(second.Received);
        }
        finally
        {
            // The helper and the clock are not among the statics that Dispose resets, so they are
            // reset here, even when an assertion fails.
            SeasonGoldPassRedeemHelper.ResetForTests();
            ClockTrust.ResetForTests();
        }
    }

    [Fact]
    public void PremiumLandGiftsGrantLandsNotOwnedAndShowTheirPopupsLastListedFirst()
    {
        var handler = new CRMServiceRedeemGiftImpl();
        // Land 1 is owned beforehand, so of the listed lands 1 and 3 only land 3 is granted and
        // gets a popup.
        ShopSaveManager.DidPurchasePremiumLand = true;
        Assert.True(handler.redeemPremiumLand(Gift("pl", "melvar_premiumland_item", ("melvar_premiumland_1", 1), ("melvar_premiumland_3", 1))));
        Assert.Equal(["ModalCRMRedeemPremiumLand3"], shown.Select(d => d.BlueprintName));
        Assert.True(ShopSaveManager.DidPurchasePremiumLand3);
        Assert.False(ShopSaveManager.DidPurchasePremiumLand2);

        // Gives back lands 1 and 3; land 2 was just seen to be unowned, so the next gift finds all
        // three missing.
        shown.Clear();
        ShopSaveManager.DidPurchasePremiumLand = ShopSaveManager.DidPurchasePremiumLand3 = false;
        // Only the popup of land 3 is recorded at first. If an accept failed to show the next one,
        // shown[i] in the loop would be out of range.
        handler.redeemPremiumLand(Gift("pl2", "melvar_premiumland_item", ("melvar_premiumland_1", 1), ("melvar_premiumland_2", 1), ("melvar_premiumland_3", 1)));
        // Each accept shows the next.
        for (int i = 0; i < 3; i++) shown[i].OnAccept?.Invoke();
        // Exactly three names, so accepting the last popup adds no further one.
        Assert.Equal(["ModalCRMRedeemPremiumLand3", "ModalCRMRedeemPremiumLand2", "ModalCRMRedeemPremiumLand1"], shown.Select(d => d.BlueprintName));

        home = false;
        Assert.False(handler.redeemPremiumLand(Gift("pl3", "melvar_premiumland_item", ("melvar_premiumland_2", 1))));
    }

    /// <summary>
    /// Follows one mail through filing, a refused claim away from home, a granted claim at home and
    /// a repeated claim.
    /// </summary>
    [Fact]
    public void APremiumLandGiftMailIsClaimedThroughTheGiftHandlerAtHomeOnlyAndOnce()
    {
        // Reports the save of a grant as successful, so that the outcome of a claim depends on the
        // handler alone.
        MailManager.SaveGrant = () => true;
        var handler = new CRMServiceRedeemGiftImpl();
        // The answer is true although one of the two gifts is dropped: a bad gift does not fail
        // the list it came in.
        Assert.True(handler.CompleteRedeem([
            Gift("land", "melvar_premiumland_item", ("melvar_premiumland_2", 1)),
            Gift("odd", "melvar_premiumland_item", ("melvar_premiumland_9", 1)),   // no such land: kept out of the inbox
        ]));
        var mail = Assert.Single(MailManager.SaveMails);

        home = false;                                  // away from home the land cannot open: the mail stays
        Assert.False(MailManager.Claim(mail));
        Assert.False(mail.Received);
        // The refusal must leave no half-done grant: neither the mail's mark nor the land's flag
        // may be set.
        Assert.False(ShopSaveManager.DidPurchasePremiumLand2);

        home = true;
        Assert.True(MailManager.Claim(mail));
        Assert.True(mail.Received);
        Assert.True(ShopSaveManager.DidPurchasePremiumLand2);
        Assert.Equal(["ModalCRMRedeemPremiumLand2"], shown.Select(d => d.BlueprintName));
        Assert.False(MailManager.Claim(mail));         // once
        Assert.Single(shown);
    }

    [Fact]
    public void RedeemedItemsAreSummedByIdAndGrantedOnceCurrenciesAsCurrencies()
    {
        // Berry_3 comes as 2 and 2 and becomes one entry of 4 at the place where it was first
        // seen. Sum keeps unknown ids such as Nope_9; dropping them is left to Grant.
        var items = CRMRedeemItemModal.Sum([Gift("a", "melvar_item", ("Berry_3", 2), ("Redeem_Gem", 5)), Gift("b", "melvar_item", ("Berry_3", 2), ("Nope_9", 1), ("Coin_1", 80))]);
        Assert.Equal([new RedeemedItem("Berry_3", 4), new RedeemedItem("Redeem_Gem", 5), new RedeemedItem("Nope_9", 1), new RedeemedItem("Coin_1", 80)], items);
        // Read before the grant, so the check is on the 5 gems added and not on an assumed
        // balance.
        int gems = Currencies.Premium;
        CRMRedeemItemModal.Grant(items, home: true);
        Assert.Equal(gems + 5, Currencies.Premium);
        // Unknown ids are skipped (and reported); an amount above the cap of a kind is cut to it.
        Assert.Equal(["Berry_3x4", "Coin_1x" + RedeemLimits.MaxObjectsPerKind], atHome);
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("Nope_9"));

        // Away from home the objects are queued piece by piece: an amount of 3 gives three calls,
        // where a drop at home is one call with the amount.
        CRMRedeemItemModal.Grant([new RedeemedItem("Berry_3", 3)], home: false);
        Assert.Equal(["Berry_3", "Berry_3", "Berry_3"], queued);
    }

    [Fact]
    public void ItemGiftsShowAtHomeAtOnceAndWaitForTheCampWhenAway()
    {
        var handler = new CRMServiceRedeemGiftImpl();
        home = false;
        // True although no popup opens: the gift is accepted and held until the camp is entered.
        Assert.True(handler.RedeemItem(Gift("a", "melvar_item", ("Berry_3", 1))));
        Assert.True(handler.RedeemItem(Gift("b", "melvar_item", ("Berry_3", 1))));
        Assert.Empty(shown);
        Game.RedeemPopups.OnEnterCamp();
        // The two waiting gifts share one popup. Both carry Berry_3, yet Items has two entries, so
        // they are not summed there.
        Assert.Equal(2, Assert.IsType<CRMRedeemModalDefintion>(Assert.Single(shown)).Items.Length);
        // Entering again shows nothing new, because the first entry used up what was waiting.
        Game.RedeemPopups.OnEnterCamp();
        Assert.Single(shown);

        home = true;
        handler.RedeemItem(Gift("c", "melvar_item", ("Berry_3", 1)));
        Assert.Equal(2, shown.Count);
        // A gift without payloads is refused even at home, as there would be nothing to show.
        Assert.False(handler.RedeemItem(Gift("d", "melvar_item")));
    }

    [Fact]
    public void TheCodePopupRefusesABadCodeAtOnceAndAnswersEveryCodeItSends()
    {
        // The popup is put together by hand with just the field and the label this test reads,
        // each on a node of its own so the label can be hidden separately.
        var popup = new SceneNode("Popup").AddComponent<Modal_CRMCodeRedeemPopup>();
        var field = new SceneNode("Field", popup.Node);
        popup.CodeInputField = field.AddComponent<UiInput>();
        popup.StatusLabel = new SceneNode("Status", popup.Node).AddComponent<UiLabel>();
        var sent = new List<string>();
        Action? success = null, error = null;
        // Stands between popup and server: it keeps the code and the two callbacks and answers
        // nothing by itself. Each send overwrites the callbacks, so success belongs to the latest
        // code.
        Modal_CRMCodeRedeemPopup.Send = (code, ok, bad) => { sent.Add(code); success = ok; error = bad; };

        popup.Init(new PopupDefinition(Modal_CRMCodeRedeemPopup.Template));
        // Seven characters, so the format check must stop it before Send and put the failure text
        // on the label.
        popup.CodeInputField.Value = "ABC1234";
        popup.OnClickOK();
        Assert.Empty(sent);
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/Dialog_Purchase_Fail_Title"), popup.StatusLabel.Text);

        popup.Init(new PopupDefinition(Modal_CRMCodeRedeemPopup.Template));
        // Init must hide the status, or the failure of the last code would greet the player on
        // reopening.
        Assert.False(popup.StatusLabel.Node.ActiveSelf);
        popup.CodeInputField.Value = "GEMS2026";
        popup.OnClickOK();
        Assert.Equal(["GEMS2026"], sent);
        success!();
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/SuccessExclamation"), popup.StatusLabel.Text);

        // No answer: after the wait the popup says it failed, and a late answer changes nothing.
        popup.Init(new PopupDefinition(Modal_CRMCodeRedeemPopup.Template));
        popup.CodeInputField.Value = "COINS500";
        popup.OnClickOK();
        Assert.True(popup.IsWaiting);
        // The limit is the wait counted at 60 steps a second plus 120 spare steps, so a popup that
        // never gives up fails the test instead of hanging it.
        host.StepUntil(() => !popup.IsWaiting, (int)(Modal_CRMCodeRedeemPopup.AnswerSeconds * 60) + 120, "the answer's wait");
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/Dialog_Purchase_Fail_Title"), popup.StatusLabel.Text);
        // This is the callback of COINS500, arriving after the popup has given up; the failure
        // text must stand.
        success!();
        Assert.Equal(ScriptLocalization.GetOrTerm("Script/Dialog_Purchase_Fail_Title"), popup.StatusLabel.Text);
        _ = error;
    }

    [Fact]
    public void RedeemedItemPagesSlideThreeCellsAndIgnorePressesWhileMoving()
    {
        // Templates must be registered before Instantiate can find the popup.
        RedeemScreens.RegisterTemplates();
        var popup = Templates.Instantiate(CRMRedeemModalDefintion.Template, null)!.GetComponent<CRMRedeemItemModal>()!;
        var payloads = new List<(string, int)>();
        // Seven items with the amounts 1 to 7 fill two pages of three and leave one item for the
        // third.
        for (int i = 0; i < 7; i++) payloads.Add(("Id_" + i, i + 1));
        popup.Init(new CRMRedeemModalDefintion([Gift("a", "melvar_item", [.. payloads])]));
        Assert.Equal(7, popup.Vitr_MenuItems.Count);
        Assert.Equal("x1", popup.Vitr_MenuItems[0].ItemCount!.Text);
        Assert.Equal(Rarity.ExchangeBgSpriteRarity[RarityID.Common], popup.Vitr_MenuItems[0].RarityBg!.SpriteName);

        // Page 0 is the first, so a press to the left must not start a slide.
        popup.OnClickLeft();
        Assert.False(popup.IsMoving);
        popup.OnClickRight();
        Assert.True(popup.IsMoving);
        // Pressed during the slide. Had it counted, the popup would end on page 2 and not on 1 as
        // checked below.
        popup.OnClickRight();
        host.StepUntil(() => !popup.IsMoving, 120, "the page move");
        Assert.Equal(1, popup.PageIndex);
        // Item 3 is the first of page 1 and has slid to X 0, compared to one decimal; item 0 is
        // off the page and switched off.
        Assert.Equal(0f, popup.Vitr_MenuItems[3].Node.LocalPosition.X, 1);
        Assert.False(popup.Vitr_MenuItems[0].Node.ActiveSelf);

        popup.OnClickRight();
        host.StepUntil(() => !popup.IsMoving, 120, "the page move");
        Assert.Equal(2, popup.PageIndex);
        // Page 2 is the last, holding only item 6, so another press to the right does nothing and
        // that item stays visible.
        popup.OnClickRight();
        Assert.False(popup.IsMoving);
        Assert.True(popup.Vitr_MenuItems[6].Node.ActiveSelf);
    }

    [Theory]
    [InlineData(1, false, "premiumLand1Icon")]
    [InlineData(3, false, "premiumLand3Icon")]
    [InlineData(2, true, "premiumLand2Icon_Alternate")]
    public void ThePremiumLandPopupShowsOnlyItsLandInThePlayersGarden(int kind, bool alternate, string shownImage)
    {
        RedeemScreens.RegisterTemplates();
        // Kept by hand and put back in the finally, because Dispose does not restore this hook.
        var garden = CRMRedeemPremiumLandModal.UseAlternateGarden;
        CRMRedeemPremiumLandModal.UseAlternateGarden = () => alternate;
        try
        {
            // Each land has its own template, named by the prefix and its number.
            var popup = Templates.Instantiate(CRMRedeemModalPremiumLandDefinition.TemplatePrefix + kind, null)!.GetComponent<CRMRedeemPremiumLandModal>()!;
            popup.Init(new CRMRedeemModalPremiumLandDefinition(kind, "melvar_premiumland_" + kind));
            Assert.Equal("melvar_premiumland_" + kind, popup.premiumLandId);
            // Looks at all six images, three lands in two garden styles, and collects those
            // switched on. The pattern passes over a missing image as well as an inactive one, so
            // the list must hold just the expected name.
            var active = new List<string>();
            for (int k = 1; k <= 3; k++)
                foreach (bool alt in new[] { false, true })
                    if (popup.LandImage(k, alt) is { Node.ActiveSelf: true } img) active.Add(img.Node.Name);
            Assert.Equal([shownImage], active);
        }
        finally { CRMRedeemPremiumLandModal.UseAlternateGarden = garden; }
    }
}
