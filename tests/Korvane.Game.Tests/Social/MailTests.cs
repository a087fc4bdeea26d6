/*
 * Tests the mail inbox at two levels: MailTests calls MailManager directly, while MailPopupTests
 * opens the popup and taps its buttons. A mail enters through SaveMailFromRemote, Claim grants and
 * saves it, Update reports viewed and received marks, and CheckValidMail moves it to ExpireMails
 * once its time has run out. MailManager is static, so both classes reset it, replace its hooks
 * for the clock, reporting, saving and overflow, and reset it again in Dispose. For the manager,
 * time moves only when a test changes "now".
 */
using Korvane.Engine;
using Zarvo.Framework.Services.CRM;
using Zarvo.Korvane.Tests.Commerce;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>The inbox: taking mails in, the report cycle, granting, claiming once, expiry, order and the popup's texts.</summary>
public sealed class MailTests : CurrencyTest
{
    /// <summary>
    /// Counted in seconds, like a mail's Duration, so a timeout stamp is simply this value plus the
    /// duration.
    /// </summary>
    private long now = 1_000_000;
    /// <summary>
    /// Done is kept so that a test can decide when a report is answered and whether it succeeded;
    /// until then the report counts as under way.
    /// </summary>
    private readonly List<(string[] Viewed, string[] Received, Action<bool> Done)> reports = new();
    private readonly List<(List<string> Names, List<int> Amounts)> orbs = new();
    private readonly List<(CurrencyID, int)> dropped = new();
    private int saves;

    public MailTests()
    {
        // The reset has to come before the hooks are set, since it also clears hooks, as its use
        // in Dispose shows.
        MailManager.ResetForTests();
        MailManager.Now = () => now;
        MailManager.SendReport = (v, r, done) => reports.Add((v, r, done));
        MailManager.CreateRewardInCenter = (n, a) => orbs.Add((n, a));
        MailManager.DropOverflow = (c, a) => dropped.Add((c, a));
        MailManager.SaveGrant = () => { saves++; return true; };
        // Only these two names count as objects, which keeps the payload checks independent of the
        // game's object table.
        MailChecks.IsObjectName = n => n is "Berry_3" or "Tree_2";
        ClockTrust.IsTrusted = () => true;
    }

    public override void Dispose()
    {
        // This hook sits on MailChecks, so it is put back by hand. With an empty definition table
        // it accepts any name; otherwise the name has to be in the table.
        MailChecks.IsObjectName = static name => MatchObjectDefinition.Definitions.Count == 0 || MatchObjectDefinition.Definitions.ContainsKey(name);
        ClockTrust.ResetForTests();
        MailManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// A duration of 0 means no time limit. Without payload rows the list is null and not empty,
    /// and the texts exist in English only.
    /// </summary>
    private static RedeemGiftData Gift(string id, string product = "", int amount = 0, int duration = 0, bool on = true, bool top = false,
        params (string Id, int Amount)[] payloads) => new()
    {
        ID = id, Product = product, Amount = amount, Duration = duration, Switch = on, TopSwitch = top,
        payloads = payloads.Length == 0 ? null : payloads.Select(p => new CRMRedeemPayloadData { id = p.Id, amount = p.Amount }).ToArray(),
        titles = new() { ["en"] = "Title " + id }, descriptions = new() { ["en"] = "Text " + id },
    };

    [Fact]
    public void A_mail_delivered_again_keeps_its_first_state_but_takes_the_new_switches_and_an_expired_id_never_returns()
    {
        MailManager.SaveMailFromRemote([Gift("a", duration: 600), Gift("old")]);
        var a = MailManager.Find("a")!;
        a.Viewed = true;
        MailManager.ExpireMails.Add("gone");
        // The second delivery comes at 1,000,100 with a duration of 9,999. The stamp still has to
        // read 1,000,000 + 600 = 1,000,600, so sending a mail again cannot extend its time.
        now += 100;
        MailManager.SaveMailFromRemote([Gift("a", duration: 9999, on: false, top: true), Gift("gone")]);
        Assert.Equal(["a", "old"], MailManager.SaveMails.Select(m => m.ID));
        Assert.True(a.Viewed);
        Assert.False(a.GiftData.Switch);
        Assert.True(a.GiftData.TopSwitch);
        Assert.Equal(1_000_600, a.TimeoutStamp);
        Assert.Equal(1, MailManager.UnviewedCount());      // "a" is off and viewed: only "old" counts
    }

    /// <summary>
    /// Each row breaks one rule: product, amount, duration or payload name. Limits differ by
    /// currency, as 10,001 gems are already too many, and int.MaxValue makes sure a huge amount is
    /// refused and not added up into an overflow.
    /// </summary>
    [Theory]
    [InlineData("unknown product", "melvar_cake", 10, 0, null)]
    [InlineData("no amount", "melvar_gem", 0, 0, null)]
    [InlineData("too much", "melvar_coin", 2_000_000, 0, null)]
    [InlineData("negative limit", "melvar_gem", 10, -5, null)]
    [InlineData("a number is no special id", "melvar_item", 0, 0, "1")]
    [InlineData("the enum's None is no special id", "melvar_item", 0, 0, "None")]
    [InlineData("an unknown object", "melvar_item", 0, 0, "Dragon_9")]
    [InlineData("coins of int max", "melvar_coin", int.MaxValue, 0, null)]
    [InlineData("stones of -60", "melvar_stone", -60, 0, null)]
    [InlineData("more gems than a gift may pay", "melvar_gem", 10_001, 0, null)]
    public void A_bad_mail_is_kept_out_and_reported_once(string why, string product, int amount, int duration, string? payload)
    {
        _ = why;
        var gift = payload is null ? Gift("bad", product, amount, duration) : Gift("bad", product, 0, duration, payloads: (payload, 3));
        MailManager.SaveMailFromRemote([gift, Gift("good", "melvar_gem", 5)]);
        // The server may list the same bad mail with each fetch. A second delivery must not write
        // a second error line.
        MailManager.SaveMailFromRemote([gift]);
        Assert.Equal(["good"], MailManager.SaveMails.Select(m => m.ID));
        Assert.Single(Log.Lines(global::Korvane.Engine.LogLevel.Error), e => e.Contains("kept out: bad", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(10_000, false)]
    [InlineData(101, false)]
    [InlineData(100, true)]             // the most one mail may list
    public void An_item_mail_with_more_payload_rows_than_one_orb_takes_is_kept_out(int rows, bool taken)
    {
        // Every name passes here, so only the number of rows can refuse the mail. At 101 the mail
        // is refused whole, not cut down to the 100 that are allowed.
        MailChecks.IsObjectName = static _ => true;
        var payloads = Enumerable.Range(0, rows).Select(_ => ("Coin_1", 1)).ToArray();
        MailManager.SaveMailFromRemote([Gift("many", "melvar_item", 0, payloads: payloads), Gift("good", "melvar_gem", 5)]);
        Assert.Equal(taken ? ["many", "good"] : ["good"], MailManager.SaveMails.Select(m => m.ID));
        if (!taken) Assert.Single(Log.Lines(global::Korvane.Engine.LogLevel.Error), e => e.Contains("kept out: many has " + rows + " payload rows", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mail_listed_twice_in_one_answer_is_kept_out_and_reported_once_while_the_others_are_taken_and_a_held_copy_stays()
    {
        MailManager.SaveMailFromRemote([Gift("held", "melvar_gem", 5)]);
        // The two copies of "twice" disagree, 5 against 500 gems, so neither is taken. Both copies
        // of "held" say off, but a doubled entry does not update the mail already in the inbox, so
        // its switch stays on.
        var answer = new List<RedeemGiftData> { Gift("twice", "melvar_gem", 5), Gift("good"), Gift("twice", "melvar_gem", 500), Gift("held", on: false), Gift("held", on: false) };
        MailManager.SaveMailFromRemote(answer);
        MailManager.SaveMailFromRemote(answer);
        Assert.Equal(["held", "good"], MailManager.SaveMails.Select(m => m.ID));
        Assert.True(MailManager.Find("held")!.GiftData.Switch);
        var errors = Log.Lines(global::Korvane.Engine.LogLevel.Error);
        Assert.Single(errors, e => e.Contains("kept out: twice is listed twice", StringComparison.Ordinal));
        Assert.Single(errors, e => e.Contains("kept out: held is listed twice", StringComparison.Ordinal));
    }

    [Fact]
    public void The_report_cycle_sends_viewed_and_received_together_keeps_them_on_failure_and_clears_them_on_success()
    {
        MailManager.SaveMailFromRemote([Gift("a", "melvar_gem", 5), Gift("b")]);
        var a = MailManager.Find("a")!;
        var b = MailManager.Find("b")!;
        a.Viewed = true; b.Viewed = true;
        Assert.True(MailManager.Claim(a));
        // 4.9 seconds stay below the five-second interval; 0.2 more make 5.1 and end the wait. The
        // report goes out by the zero-length step that follows, so both calls are needed.
        MailManager.Update(4.9f);
        Assert.Empty(reports);
        MailManager.Update(0.2f);
        MailManager.Update(0f);
        Assert.Single(reports);
        Assert.Equal(["a", "b"], reports[0].Viewed);
        Assert.Equal(["a"], reports[0].Received);
        MailManager.Update(10f);                           // one report at a time
        Assert.Single(reports);
        // A failed report leaves the changed flags set, and they are what the next cycle collects.
        // Clearing them on sending would lose the marks here.
        reports[0].Done(false);
        Assert.True(a.IsViewedChange && a.IsReceivedChange);
        MailManager.Update(0f);
        MailManager.Update(5.1f);
        MailManager.Update(0f);
        Assert.Equal(2, reports.Count);
        reports[1].Done(true);
        Assert.False(a.IsViewedChange || a.IsReceivedChange || b.IsViewedChange);
        MailManager.Update(6f);
        MailManager.Update(0f);
        Assert.Equal(2, reports.Count);                    // nothing left to report

        // The steady case, every five seconds: a cycle with nothing to report makes no garbage.
        long before = GC.GetAllocatedBytesForCurrentThread();
        MailManager.Update(6f);
        MailManager.Update(0f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Gems_are_credited_coins_that_do_not_fit_drop_into_the_camp_and_specials_are_read_by_exact_name()
    {
        Set(CurrencyID.Emblems, 970);                      // 30 fit under the cap of 1,000
        int gems = Balance(CurrencyID.Premium);
        MailManager.SaveMailFromRemote([
            Gift("gems", "melvar_gem", 40),
            Gift("coins", "melvar_coin", 100),
            Gift("specials", "melvar_item", payloads: [("Redeem_Stone", 7), ("Redeem_Ticket", 2)]),
            Gift("objects", "melvar_item", payloads: [("Berry_3", 2), ("Redeem_Gem", 1)]),
        ]);
        foreach (var id in new[] { "gems", "coins", "specials", "objects" }) Assert.True(MailManager.Claim(MailManager.Find(id)!));
        // 40 gems come from the gem mail and 1 from the Redeem_Gem row inside the item mail, which
        // is credited as currency and not placed in the orb.
        Assert.Equal(gems + 41, Balance(CurrencyID.Premium));
        Assert.Equal(1000, Balance(CurrencyID.Emblems));
        // 970 + 100 makes 1,070 against a cap of 1,000, so 30 are credited and the remaining 70 go
        // to the overflow hook instead of being lost.
        Assert.Equal([(CurrencyID.Emblems, 70)], dropped);
        Assert.Equal(2, SurpriseRouletteManager.TicketsCount);
        // The all-special mail still makes its (empty) orb; the other one holds the object.
        Assert.Equal(2, orbs.Count);
        Assert.Empty(orbs[0].Names);
        Assert.Equal(["Berry_3"], orbs[1].Names);
        // One save for each claimed mail, however many rows it has.
        Assert.Equal(4, saves);
        // The ticket count is static and is not covered by the mail reset.
        SurpriseRouletteManager.TicketsCount = 0;
    }

    [Fact]
    public void A_mail_grants_once_and_not_after_its_time_ran_out_or_it_was_retired()
    {
        int gems = Balance(CurrencyID.Premium);
        bool receivedWhenSaved = false;
        // The hook looks at the mail at the moment of saving. Were Received set afterwards, a
        // crash in between could leave a save with the gems and a mail that can be claimed again.
        MailManager.SaveGrant = () => { saves++; receivedWhenSaved = MailManager.Find("a")?.Received == true; return true; };
        MailManager.SaveMailFromRemote([Gift("a", "melvar_gem", 10), Gift("timed", "melvar_gem", 10, duration: 60), Gift("retired", "melvar_gem", 10, duration: 60)]);
        Assert.True(MailManager.Claim(MailManager.Find("a")!));
        Assert.True(receivedWhenSaved);                    // the received mark is in the same save as the grant
        Assert.False(MailManager.Claim(MailManager.Find("a")!));
        var timed = MailManager.Find("timed")!;
        var retired = MailManager.Find("retired")!;
        // This lands exactly on the stamp, so a mail has already expired in the second its time is
        // up, not one later.
        now += 60;
        // Claim checks the time itself and does not rely on CheckValidMail having run. The later
        // claim on "retired" goes through a reference taken before the mail left the inbox.
        Assert.False(MailManager.Claim(timed));
        Assert.True(MailManager.CheckValidMail(true));
        Assert.False(MailManager.Claim(retired));
        Assert.Equal(gems + 10, Balance(CurrencyID.Premium));
        Assert.Equal(["retired", "timed"], MailManager.ExpireMails.Order());
        Assert.Equal(1, saves);
    }

    [Fact]
    public void Nothing_expires_while_the_clock_is_stale()
    {
        MailManager.SaveMailFromRemote([Gift("timed", "melvar_gem", 10, duration: 60)]);
        now += 600;
        // The mail is 540 seconds overdue, yet nothing is retired. CheckValidMail gets the state
        // of the clock as its argument, while Claim asks ClockTrust, so both have to be told that
        // it is stale.
        Assert.False(MailManager.CheckValidMail(false));
        ClockTrust.IsTrusted = () => false;
        Assert.True(MailManager.Claim(MailManager.Find("timed")!));
    }

    [Fact]
    public void The_inbox_sorts_unviewed_first_then_pinned_and_keeps_the_order_of_equals()
    {
        MailManager.SaveMailFromRemote([Gift("v1"), Gift("u1"), Gift("p1", top: true), Gift("u2"), Gift("v2", top: true), Gift("u3")]);
        MailManager.Find("v1")!.Viewed = true;
        MailManager.Find("v2")!.Viewed = true;
        // Sorting an already sorted list must change nothing. An unstable sort, such as List.Sort,
        // may swap u1, u2 and u3, and the tabs would then jump about between openings.
        for (int i = 0; i < 3; i++)
        {
            MailManager.SortInbox();
            Assert.Equal(["p1", "u1", "u2", "u3", "v2", "v1"], MailManager.SaveMails.Select(m => m.ID));
        }
    }

    [Fact]
    public void The_inbox_survives_its_save_and_a_broken_saved_gift_is_dropped_with_a_report()
    {
        MailManager.SaveMailFromRemote([Gift("a", "melvar_item", payloads: [("Berry_3", 2)]), Gift("b", duration: 30)]);
        MailManager.Find("a")!.Viewed = true;
        Assert.True(MailManager.Claim(MailManager.Find("a")!));
        MailManager.ExpireMails.Add("x");
        var record = SaveData_Mail.GetSaveDataObject();
        // One unreadable record must cost only itself: the mails around it still load, and the
        // error names its ID.
        record.m_statuses.Add(new SaveData_MailStatus { m_id = "broken", m_giftData = "{not json" });
        MailManager.SaveMails.Clear();
        SaveData_Mail.InitMailFromSaveData(record);
        Assert.Equal(["a", "b"], MailManager.SaveMails.Select(m => m.ID));
        var a = MailManager.Find("a")!;
        Assert.True(a.Viewed && a.Received);
        // Restoring Viewed from the save does not count as a new viewing, so the mail comes back
        // without a pending viewed mark.
        Assert.False(a.IsViewedChange);
        Assert.Equal("Berry_3", a.GiftData.payloads![0].id);
        // The saved stamp is absolute, 1,000,000 + 30, so time goes on running out while the game
        // is closed.
        Assert.Equal(1_000_030, MailManager.Find("b")!.TimeoutStamp);
        Assert.Equal(["x"], MailManager.ExpireMails);
        Assert.Single(Log.Lines(global::Korvane.Engine.LogLevel.Error), e => e.Contains("broken", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second argument decides whether a text fits, dots included. With room for 10 characters,
    /// 7 remain beside the three dots: "A rathe...". When even the dots are too long they are
    /// returned anyway.
    /// </summary>
    [Theory]
    [InlineData("Short", 10, "Short")]
    [InlineData("A rather long title", 10, "A rathe...")]
    [InlineData("Anything", 2, "...")]                     // not even "..." fits: the clipping still ends
    public void A_tab_title_is_clipped_to_the_longest_start_that_fits(string title, int room, string shown) =>
        Assert.Equal(shown, Component_MoadlEmailTabButton.ClipText(title, t => t.Length <= room));

    [Theory]
    [InlineData("de", "Hallo")]
    [InlineData("fr", "Hello")]                           // missing language: the map's first text
    public void A_mail_text_falls_back_to_the_first_language(string language, string shown) =>
        Assert.Equal(shown, Component_ModalEmail.GetLocalizedName(new Dictionary<string, string> { ["en"] = "Hello", ["de"] = "Hallo" }, language));

    [Fact]
    public void Attachments_show_currencies_as_their_icons_and_an_unknown_product_has_none()
    {
        var shown = Component_ModalEmailItem.GetMailReward(Gift("i", "melvar_item", payloads: [("Redeem_Gem", 3), ("Berry_3", 2)]))!;
        Assert.Equal([("ResourceIcon_Premium", 3), ("Berry_3", 2)], shown.Select(p => (p.id!, p.amount)));
        Assert.Equal("Magic_Coin_4_Root", Component_ModalEmailItem.GetMailReward(Gift("c", "melvar_coin", 5))![0].id);
        Assert.Null(Component_ModalEmailItem.GetMailReward(Gift("x", "melvar_cake", 5)));
        Assert.Equal("00:01:05", Component_ModalEmail.DisplayTime(65));
        // 100,000 seconds are 27 hours (97,200), 46 minutes (2,760) and 40 seconds. Hours run on
        // past 24 because there is no field for days.
        Assert.Equal("27:46:40", Component_ModalEmail.DisplayTime(100_000));
    }
}

/// <summary>The mail popup with the pointer: tabs, panels, the receive button, and a mail that expires while it is open.</summary>
public sealed class MailPopupTests : Popups.PopupTest
{
    private long now = 2_000_000;

    public MailPopupTests()
    {
        MailManager.ResetForTests();
        CurrencyState.LoadTuning();
        MailManager.Now = () => now;
        // The answer callback is dropped, so a report started in these tests is not answered.
        MailManager.SendReport = (_, _, _) => { };
        MailManager.SaveGrant = () => true;
        MailManager.DropOverflow = (_, _) => { };
        ClockTrust.IsTrusted = () => true;
        // Open refers to the popup by its template name, so the templates have to be registered
        // before any test opens it.
        MailTemplates.Register();
    }

    public override void Dispose()
    {
        ClockTrust.ResetForTests();
        MailManager.ResetForTests();
        // This table is static and lies outside the mail reset; left filled, its storage amounts
        // would carry over into later tests.
        Globals.CurrencyBaseStorageAmounts.Clear();
        base.Dispose();
    }

    /// <summary>
    /// The description holds a backslash and an n as two characters, the way a server text may
    /// carry them. The popup is expected to turn them into a real line break.
    /// </summary>
    private static RedeemGiftData Gift(string id, string product, int amount, int duration = 0, bool on = true) => new()
    {
        ID = id, Product = product, Amount = amount, Duration = duration, Switch = on,
        titles = new() { ["en"] = "Title " + id }, descriptions = new() { ["en"] = "First line\\nsecond line" },
    };

    /// <summary>
    /// The popup needs some frames before it is built and on top; asserting on its parts right
    /// after ShowPopup would be too early.
    /// </summary>
    private Component_ModalEmail Open()
    {
        Manager.ShowPopup(new PopupDefinition(Component_ModalEmail.Template), PopupAdditionMode.STACK);
        host.Step(30);
        return Assert.IsType<Component_ModalEmail>(Head);
    }

    [Fact]
    public void Switched_on_mails_become_tabs_the_first_is_viewed_and_receive_grants_it_once()
    {
        MailManager.SaveMailFromRemote([Gift("gems", "melvar_gem", 25, duration: 3600), Gift("hidden", "melvar_gem", 5, on: false), Gift("note", "", 0)]);
        int gems = Currencies.GetCurrencyAmount(CurrencyID.Premium);
        var popup = Open();
        Assert.Equal(2, popup.tabButtons.Count);
        Assert.Same(MailManager.Find("gems"), popup.CurrentMail);
        // Opening the popup selects the first tab and marks its mail as viewed without a tap.
        Assert.True(MailManager.Find("gems")!.Viewed);
        var panel = popup.ShownPanel!;
        Assert.Same(popup.messagePanel_HasReward, panel);
        Assert.Equal("First line\nsecond line", panel.label!.Text);
        // 3,600 seconds left, unchanged by the thirty frames in Open, because the manager's clock
        // does not follow the host's.
        Assert.Equal("01:00:00", popup.countDownLabel!.Text);
        Assert.Equal("25", panel.rewardItems[0].ItemCount!.Text);

        host.TapOn(panel.recevieButton!.Node);
        host.Step(5);
        Assert.Equal(gems + 25, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Assert.False(panel.recevieButton.Node.ActiveSelf);
        Assert.True(panel.claimedButton!.ActiveSelf);

        host.TapOn(popup.tabButtons[1].Node);
        host.Step(5);
        // This mail has neither product nor duration, so it gets the panel without reward and
        // time, and the countdown is hidden.
        Assert.Same(popup.MessagePanel_NoRewardNoTime, popup.ShownPanel);
        Assert.False(popup.countDownObj!.ActiveSelf);
    }

    [Fact]
    public void A_mail_that_expires_while_the_popup_is_open_keeps_its_tab_but_no_longer_grants()
    {
        MailManager.SaveMailFromRemote([Gift("soon", "melvar_gem", 25, duration: 30)]);
        int gems = Currencies.GetCurrencyAmount(CurrencyID.Premium);
        var popup = Open();
        var panel = popup.ShownPanel!;
        now += 30;
        host.Step(90);
        Assert.Empty(MailManager.SaveMails);
        Assert.Equal(["soon"], MailManager.ExpireMails);
        Assert.Single(popup.tabButtons);
        Assert.Equal("00:00:00", popup.countDownLabel!.Text);
        // Called directly on the panel kept from before, so the refusal has to come from the claim
        // itself and not from a hidden button.
        panel.CliamReward();
        Assert.Equal(gems, Currencies.GetCurrencyAmount(CurrencyID.Premium));
    }

    [Fact]
    public void A_gift_that_cannot_be_given_now_keeps_its_receive_button_and_its_text_and_tells_why()
    {
        var notices = new List<(string, string)>();
        MailManager.ShowNotice = (title, text) => notices.Add((title, text));
        // The product is not a currency, so it goes to this hook. False means the gift was not
        // given, and the mail must stay unclaimed so that the player can try again later.
        MailManager.OtherGift = _ => false;
        MailManager.NotNowReason = _ => "Script/Mail_GoldPassOwned_Body";
        MailManager.SaveMailFromRemote([Gift("gp", "melvar_goldpass_item", 0)]);
        var popup = Open();
        var panel = popup.ShownPanel!;
        host.TapOn(panel.recevieButton!.Node);
        host.Step(5);
        Assert.Equal([(MailManager.KeptTitleTerm, "Script/Mail_GoldPassOwned_Body")], notices);
        Assert.True(panel.recevieButton.Node.ActiveSelf);
        Assert.False(panel.claimedButton!.ActiveSelf);
        Assert.Equal("First line\nsecond line", panel.label!.Text);
        Assert.False(MailManager.Find("gp")!.Received);
    }

    [Fact]
    public void An_inbox_with_only_switched_off_mails_shows_the_empty_panel()
    {
        // The mail is taken into the inbox but gets no tab, so the empty panel depends on the tabs
        // shown and not on the number of mails held.
        MailManager.SaveMailFromRemote([Gift("off", "melvar_gem", 5, on: false)]);
        var popup = Open();
        Assert.True(popup.NoMessagePanel!.ActiveSelf);
        Assert.Null(popup.ShownPanel);
        Assert.Empty(popup.tabButtons);
    }
}
