/*
 * Checks what the player sees of the promotion days on a HUD made by
 * InLevel_UIEventHandler.Create: the day buttons, the badges on the shop and book buttons, the
 * all-days button and the popups. Both classes replace the sources of the clock, its trust and the
 * player before they create the HUD. Tests then hand days over with ImplantData, change now or
 * trusted, and call host.Step so that the HUD catches up before it is read. The sources are
 * static, so Dispose resets them after each test.
 */
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Framework.Core;
using Zarvo.Korvane.CrazyKapow;
using Zarvo.Korvane.Tests.Popups;

namespace Zarvo.Korvane.Tests.Commerce.PromotionDays;

/// <summary>The promotion days' HUD buttons and the day's popup on a real HUD.</summary>
public sealed class PromotionHudTests : PopupTest
{
    private DateTime now = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    private bool trusted = true;
    private readonly InLevel_UIEventHandler hud;

    public PromotionHudTests()
    {
        // The lambdas read the fields at each call, so a test moves the clock or withdraws trust
        // just by assigning now or trusted. The HUD is created last and so already runs on these
        // sources.
        ServerTime.Source = () => new DateTimeOffset(now);
        ClockTrust.IsTrusted = () => trusted;
        CrazyKapowManager.ResetSavedForTests();
        CrazyKapowManager.InHome = () => true;
        CrazyKapowManager.SavePlayerData = () => { };
        PromotionDayTargets.Read = () => new PromotionDayPlayer(10, 0, false, 20, 0, 0, 0, -1, 3, 40, 0);
        hud = InLevel_UIEventHandler.Create();
    }

    public override void Dispose()
    {
        CrazyKapowManager.ResetSavedForTests();
        PromotionDayTargets.ResetForTests();
        ClockTrust.ResetForTests();
        ServerTime.Source = null;
        base.Dispose();
    }

    /// <summary>
    /// Counts whole seconds since VxDate.Epoch from the current now, so the same argument gives a
    /// later end once a test has moved the clock.
    /// </summary>
    private long In(double hours) => (long)(now.AddHours(hours) - VxDate.Epoch).TotalSeconds;

    private static CrazyKapowCustom Day(string id, RebateType kind, long end) => new() { ID = id, RebateType = kind, EndTime = end };

    /// <summary>
    /// Inactive buttons are included because the tests must tell a hidden button from a missing
    /// one. Destroyed ones are dropped, as they may still hang under the grid.
    /// </summary>
    private List<Hud_Button_CrazyKapow> Buttons()
    {
        var list = new List<Hud_Button_CrazyKapow>();
        hud.uiGrid!.Node.GetComponentsInChildren(list, true);
        return list.Where(b => !b.IsDestroyed).ToList();
    }

    [Fact]
    public void One_button_per_kind_hidden_on_an_untrusted_clock_and_gone_when_its_day_ends()
    {
        CrazyKapowManager.ImplantData(new[] { Day("egg", RebateType.EggShop, In(2)), Day("card", RebateType.MonthlyCard, In(48)) });
        Assert.Equal(new[] { "egg", "card" }, Buttons().Select(b => b.ID));
        Assert.All(Buttons(), b => Assert.True(b.Node.ActiveSelf));
        Assert.Equal("5%", Buttons()[0].ValueLabel!.Text);

        trusted = false;
        host.Step();
        Assert.All(Buttons(), b => Assert.False(b.Node.ActiveSelf));

        // The egg day's two hours are over while the card day has 45 left. Both buttons must
        // survive this step, and only the egg button may go once trust returns.
        now = now.AddHours(3);
        host.Step();
        Assert.Equal(2, Buttons().Count);       // no day ends on an untrusted clock
        trusted = true;
        host.Step();
        host.Step();
        var left = Assert.Single(Buttons());
        Assert.Equal("card", left.ID);
        Assert.True(left.Node.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_button_opens_its_days_popup()
    {
        CrazyKapowManager.ImplantData(new[] { Day("egg", RebateType.EggShop, In(2)) });
        Buttons()[0].Node.GetComponent<UiButton>()!.OnClick.Invoke();
        host.Step();
        var shown = Assert.IsType<Modal_CrazyKapow>(Manager.CurrentlyShowingPopup);
        Assert.Equal("egg", shown.Item!.m_ID);
    }

    [Fact]
    public void The_daily_gems_popup_reports_the_monthly_card_each_time_it_opens()
    {
        ActionLog.Install();
        DailyPassScreens.RegisterAll();
        for (int i = 0; i < 2; i++)
        {
            Manager.ShowPopup(new DailyPassCollectDefinition(1, 0, 29, 100, false), PopupAdditionMode.STACK);
            host.Step();
            Assert.IsType<Component_Vitr_ModalCollectDailyGems>(Manager.CurrentlyShowingPopup);
            // The popup is closed and given three steps to go away, so the second round is a fresh
            // opening and not the first popup still on screen.
            Manager.HideAllPopups();
            host.Step(3);
        }
        // Two entries of 1 are expected, not 1 and then 2: each opening reports itself, with no
        // running total.
        Assert.Equal(new[] { 1, 1 }, ActionLog.Of("complete").Where(e => e.Category == CategoryID.GetMonthCard).Select(e => e.Count));
        GameActionHandler.ResetForTests();
    }
}

/// <summary>The all-days button and the creature book's badge follow the running days and the clock's trust.</summary>
public sealed class PromotionBadgeTests : PopupTest
{
    private DateTime now = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    private bool trusted = true;
    private readonly InLevel_UIEventHandler hud;
    private readonly Button_IconEntryContainer book;

    public PromotionBadgeTests()
    {
        ServerTime.Source = () => new DateTimeOffset(now);
        ClockTrust.IsTrusted = () => trusted;
        CrazyKapowManager.ResetSavedForTests();
        CrazyKapowManager.InHome = () => true;
        CrazyKapowManager.SavePlayerData = () => { };
        PromotionDayTargets.Read = () => new PromotionDayPlayer(10, 0, false, 20, 0, 0, 0, -1, 3, 40, 0);
        hud = InLevel_UIEventHandler.Create();
        // Keeps the HUD's own book entry if there is one, or else creates it and stores it on the
        // HUD. Either way the test reads the same object that the HUD updates.
        book = hud.RavoviduBookIconEntry ??= new SceneNode("Book", hud.TopRight).AddComponent<Button_IconEntryContainer>();
    }

    public override void Dispose()
    {
        CrazyKapowManager.ResetSavedForTests();
        PromotionDayTargets.ResetForTests();
        ClockTrust.ResetForTests();
        ServerTime.Source = null;
        base.Dispose();
    }

    private long In(double hours) => (long)(now.AddHours(hours) - VxDate.Epoch).TotalSeconds;

    private CrazyKapowCustom Sale(params StoreDiscountPageType[] pages) => new()
    {
        ID = "sale", RebateType = RebateType.StoreDiscount, EndTime = In(5),
        StoreDiscountActivity = new StoreDiscountActivity { Value = 0.3f, DiscountPageTypes = pages.ToList(), StoreResourceDiscountTypes = new() { StoreResourceDiscountType.Coin } },
    };

    /// <summary>
    /// Reduces the badge to one word for the theory below. A missing or inactive badge gives
    /// "none", and so does an active one with neither mark up. The coin is looked at first, so it
    /// would win if both marks were active.
    /// </summary>
    private string BookBadge()
    {
        var badge = book.RebateIcon;
        if (badge is null || !badge.Node.ActiveSelf) return "none";
        if (badge.coinMark!.ActiveSelf) return "coin";
        return badge.discountMark!.ActiveSelf ? badge.discountLabel!.Text : "none";
    }

    /// <summary>
    /// Only egg business reaches the book: an egg day shows the coin, and a 0.3 sale on the Gacha
    /// page shows "-30%". The same sale on the Building page shows nothing.
    /// </summary>
    public static TheoryData<string, string> BookCases => new()
    {
        { "egg", "coin" },
        { "gacha sale", "-30%" },
        { "build sale", "none" },
        { "build day", "none" },
    };

    [Theory]
    [MemberData(nameof(BookCases))]
    public void The_book_badge_shows_the_egg_days_only(string days, string shown)
    {
        var config = days switch
        {
            "egg" => new CrazyKapowCustom { ID = "egg", RebateType = RebateType.EggShop, EndTime = In(5) },
            "gacha sale" => Sale(StoreDiscountPageType.Gacha),
            "build sale" => Sale(StoreDiscountPageType.Building),
            _ => new CrazyKapowCustom { ID = "build", RebateType = RebateType.BuildShop, EndTime = In(5) },
        };
        CrazyKapowManager.ImplantData(new[] { config });
        Assert.Equal(shown, BookBadge());

        trusted = false;
        host.Step();
        Assert.Equal("none", BookBadge());
    }

    [Fact]
    public void The_shop_buttons_free_label_gives_way_to_the_rebate_badge_while_a_day_runs()
    {
        // The current level is static, so the old one is kept and put back in the finally block
        // even when an assertion fails.
        var level = Game.CurrentLevel;
        Game.CurrentLevel = new Level("Level_Home");
        try
        {
            Preferences.SetInt("DailyTreasureReceive", 0);
            hud.RefreshUberShop();
            (bool Badge, bool Free) Shown() =>
                (hud.UberShopButton_Obj!.Find(CrazyKapowManager.ShopBadgeName) is { ActiveSelf: true }, hud.UberShopFreeLabel!.Node.ActiveSelf);
            // Shown looks the badge up anew at each call, and a badge that does not exist yet
            // counts as not shown. The free label has to be up at the start, or its later
            // disappearance would prove nothing.
            Assert.Equal((false, true), Shown());

            CrazyKapowManager.ImplantData(new[] { new CrazyKapowCustom { ID = "egg", RebateType = RebateType.EggShop, EndTime = In(1) } });
            hud.RefreshUberShop();                                   // a later refresh of the pips keeps the label down
            Assert.Equal((true, false), Shown());

            trusted = false;                                          // no rebate on an untrusted clock: the label is back
            host.Step();
            Assert.Equal((false, true), Shown());

            trusted = true;
            host.Step();
            // The day lasts one hour, so two hours end it. The label now returns because no day
            // runs, where above it returned for lack of trust.
            now = now.AddHours(2);                                    // the day ends
            host.Step();
            Assert.Equal((false, true), Shown());
        }
        finally { Game.CurrentLevel = level; }
    }

    [Fact]
    public void The_all_days_button_shows_while_a_day_runs_and_opens_the_first_days_popup()
    {
        CrazyKapowManager.ImplantData(Array.Empty<CrazyKapowCustom>());
        Assert.False(CrazyKapowManager.CrazyKapowAllButton is { ActiveSelf: true });

        // The build day is first in the list and also the first to end. The popup opened below
        // must be for this one.
        CrazyKapowManager.ImplantData(new[]
        {
            new CrazyKapowCustom { ID = "build", RebateType = RebateType.BuildShop, EndTime = In(1) },
            new CrazyKapowCustom { ID = "egg", RebateType = RebateType.EggShop, EndTime = In(5) },
        });
        var all = CrazyKapowManager.CrazyKapowAllButton!;
        Assert.True(all.ActiveSelf);
        trusted = false;
        host.Step();
        Assert.False(all.ActiveSelf);
        trusted = true;
        host.Step();
        Assert.True(all.ActiveSelf);

        all.GetComponent<UiButton>()!.OnClick.Invoke();
        host.Step();
        Assert.Equal("build", Assert.IsType<Modal_CrazyKapow>(Manager.CurrentlyShowingPopup).Item!.m_ID);
        Manager.CurrentlyShowingPopup!.HideAsClosed();
        host.Step();

        // Six hours outlast both days, so a single step has to empty the list and take the button
        // down with it.
        now = now.AddHours(6);
        host.Step();
        Assert.Empty(CrazyKapowManager.SaveDatas);
        Assert.False(all.ActiveSelf);
    }
}
