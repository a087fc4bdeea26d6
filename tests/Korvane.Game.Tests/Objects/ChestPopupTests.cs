/*
 * Checks the chest popups by opening them over a running camp and reading their fields and labels.
 * The popup tests start a camp host, place a chest near the session, step a few frames so it
 * settles, and open the popup, mostly through Tap, which taps the chest and returns the popup on
 * top. The pricing, time text and cell size theories call static functions directly and need no
 * host. Currencies, the popup manager, the current level and the server clock offset are static,
 * so a test that changes them puts them back in a finally block or leaves that to Dispose.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The chest popups over the real camp: what they list, how a landmark chest's wait is priced, how they open a chest.</summary>
public sealed class ChestPopupTests : CampSessionTest
{
    /// <summary>
    /// Popups and the current level outlive a test object, so both are cleared here before the base
    /// class tears the session down.
    /// </summary>
    public override void Dispose()
    {
        // Closing one popup can bring up the one stacked under it, so the top is read again on
        // each turn. The limit of eight keeps a popup that stays on top from hanging the run.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        Game.CurrentLevel = null;
        base.Dispose();
    }

    /// <summary>
    /// Taps the chest and gives the popup three frames to appear. IsType accepts the exact class
    /// only, so asking for TreasureChestsPopup fails if the paid variant opens.
    /// </summary>
    private static T Tap<T>(HeadlessHost host, DrawnObject chest) where T : Popup
    {
        chest.Tapped();
        host.Step(3);
        return Assert.IsType<T>(PopupManager.Instance!.GetPopup()!.Popup);
    }

    [Fact]
    public void A_chest_lists_each_possible_content_once_without_life_particles_and_the_popup_leaves_its_bundle_alone()
    {
        using var host = StartCamp(out var session);
        var chest = PlaceNear(session, "TreasureChest_1");
        host.Step(2);
        var def = chest.Definition!;
        // One name is taken from the chest's tap table and one from its bonus loot. Adding both to
        // the custom bundle as well makes them possible twice over, which is what the list has to
        // collapse.
        string fromTable = def.TapBehavior!.CreateOnTap!.GetDefaultLootBlueprint()!;
        string fromBonus = def.TapBehavior.BonusLoot!.GetRootAllLoots(false, false).First();
        chest.CustomLootBundle.AddLoot(fromTable);
        chest.CustomLootBundle.AddLoot(fromBonus);
        chest.CustomLootBundle.AddLoot("Loot_Life_Small");
        // A copy, because comparing the live list with itself after the popup has read it would
        // prove nothing.
        var before = chest.CustomLootBundle.BlueprintLoot.ToList();

        var popup = Tap<TreasureChestsPopup>(host, chest);
        Assert.Equal(popup.repeatList.Distinct().Count(), popup.repeatList.Count);
        Assert.Contains(fromTable, popup.repeatList);
        Assert.Contains(fromBonus, popup.repeatList);
        Assert.DoesNotContain(popup.repeatList, ChestContents.IsLifeParticle);
        Assert.Equal(before, chest.CustomLootBundle.BlueprintLoot);
        Assert.Equal(def.Name, popup.headLabel!.Text);
        Assert.True(popup.okButton!.ActiveSelf);
        Assert.False(popup.premiumButton!.ActiveSelf);
        var cells = new List<TreasureChestItem>();
        popup.Node.GetComponentsInChildren(cells);
        Assert.Contains(cells, c => c.Node.ActiveInHierarchy && c.itemName == popup.repeatList[0]);

        popup.OKButton();                                                 // the free open drops the contents
        // Opening plays out over time, so the chest may be either gone or still dying when it is
        // checked.
        host.StepSeconds(1.5);
        Assert.True(chest.IsDestroyed || chest.IsDyingOrDeadState);
        Assert.Null(PopupManager.Instance!.GetPopup());
    }

    [Fact]
    public void The_daily_free_chest_is_filled_with_four_flowers_early_in_the_guide_and_lists_them_once()
    {
        using var host = StartCamp(out var session);
        var chest = PlaceNear(session, "DailyTreasureChest_1");
        host.Step(2);
        GuideManager.Instance.currentStep = GuideStep.Step15;            // index 21, before the daily chests start
        // NamesFor does more than read: the first call puts four flowers in the chest's bundle,
        // while the returned list names the flower once.
        var names = ChestContents.NamesFor(chest, true);
        Assert.Equal(new[] { "Dreamflower_2" }, names);
        Assert.Equal(Enumerable.Repeat("Dreamflower_2", 4), chest.CustomLootBundle.BlueprintLoot);
        Assert.Equal(names, ChestContents.NamesFor(chest, true));        // a second look fills nothing more
        Assert.Equal(4, chest.CustomLootBundle.Count);
    }

    /// <summary>
    /// The arguments are the end time, the present time, the full wait and the full price. With
    /// 1800 of 3600 seconds left the price is 60 * 1800 / 3600 = 30; with 1 second left it is about
    /// 0.02, which comes out as 0, so a fraction that small is not rounded up.
    /// </summary>
    [Theory]
    [InlineData(1800, 30)]
    [InlineData(1, 0)]
    [InlineData(3600, 60)]
    [InlineData(0, 0)]
    public void The_skip_price_is_the_full_price_for_the_share_of_the_wait_left(long left, int price) =>
        Assert.Equal(price, ChestContents.SkipPrice(10_000 + left, 10_000, 3600, 60));

    /// <summary>
    /// 3725 seconds is 3600 + 120 + 5, hence 01:02:05, and 86401 is one day and one second. A wait
    /// already over gives a negative number and reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(86401, "1.00:00:01")]
    [InlineData(-5, "00:00:00")]
    public void The_time_left_reads_hours_minutes_seconds_with_the_days_in_front(long seconds, string text) =>
        Assert.Equal(text, ChestContents.RemainingText(seconds));

    [Fact]
    public void A_landmark_chest_starts_its_wait_on_the_server_clock_and_paying_the_skip_price_opens_it()
    {
        using var host = StartCamp(out var session);
        var chest = PlaceNear(session, "TreasureChest_3");
        host.Step(2);
        // -1 marks a wait that has not begun; opening the popup is what sets the end time.
        Assert.Equal(-1, chest.m_landMarkChestTime);
        ServerTime.OffsetSeconds = 5000;                                  // the device clock is off by well over an hour
        try
        {
            var popup = Tap<TreasureChestsPopup>(host, chest);
            long now = ServerTime.UtcNow.ToUnixTimeSeconds();
            // The clock is read after the popup opened, so a second may have ticked over since the
            // end time was set to an hour ahead.
            Assert.InRange(chest.m_landMarkChestTime, now + 3599, now + 3600);
            Assert.True(popup._countDownContent!.ActiveSelf);
            Assert.False(popup.okButton!.ActiveSelf);
            Assert.Equal("60", popup._countDownCostLabel!.Text);

            // Moving the end time to half the wait makes the open popup reprice itself on the next
            // frames, from 60 to 30.
            chest.m_landMarkChestTime = now + 1800;
            host.Step(2);
            Assert.Equal(30, popup.gemsCost);
            // The balance is exactly the price, so a payment of any other size would not leave 0.
            Currencies.SetCurrencyAmount(CurrencyID.Premium, 30, true);
            popup.UnLockChestButtonClick();
            host.StepSeconds(1.5);
            Assert.Equal(0, Currencies.Premium);
            Assert.True(chest.IsDestroyed || chest.IsDyingOrDeadState);
        }
        finally { ServerTime.OffsetSeconds = 0; }
    }

    [Fact]
    public void Without_gems_a_paid_chest_asks_for_more_and_stays_and_in_a_challenge_area_an_egg_chest_opens_free()
    {
        using var host = StartCamp(out var session);
        var crate = PlaceNear(session, "PetChest_1");
        host.Step(2);
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 0, true);
        int asked = 0;
        // The handler is static, so the earlier one is kept and put back in the finally block.
        var kept = Currencies.ShowNotEnoughPremiumCurrencyHandler;
        Currencies.ShowNotEnoughPremiumCurrencyHandler = _ => asked++;
        try
        {
            var pay = Tap<PayTreasureChestsPopup>(host, crate);
            Assert.True(pay.isPetBox);
            Assert.True(pay.premiumButton!.ActiveSelf);
            Assert.Equal("25", pay.costLabel!.Text);
            pay.PremiumButton();
            Assert.Equal(1, asked);
            Assert.Same(pay, PopupManager.Instance!.GetPopup()!.Popup);     // the popup stays for the player to come back
            Assert.False(crate.IsDyingOrDeadState);
            pay.CloseButton();
            host.Step(2);

            var def = crate.Definition!;
            // The definition is shared by all chests of the kind, so the added category is removed
            // again below.
            def.Categories!.Add(CategoryID.EggChests);
            var level = new Level("Level_Challenge_Test");
            level.Data.IsChallenge = true;
            Game.CurrentLevel = level;
            try
            {
                // The popup is shown from its definition instead of by a tap. The category and the
                // challenge level together turn the chest that cost 25 into a free one.
                PopupManager.Instance.ShowPopup(new TreasureChestsPopupDef(crate), PopupAdditionMode.STACK);
                host.Step(2);
                var free = Assert.IsType<TreasureChestsPopup>(PopupManager.Instance.GetPopup()!.Popup);
                Assert.True(free.okButton!.ActiveSelf);
                Assert.False(free.premiumButton!.ActiveSelf);
            }
            finally { def.Categories.Remove(CategoryID.EggChests); }
        }
        finally { Currencies.ShowNotEnoughPremiumCurrencyHandler = kept; }
    }

    /// <summary>
    /// Six and seven names sit on either side of the change: six gives groups of 3 in cells of 320
    /// by 300, seven gives groups of 4 in cells of 250 by 250.
    /// </summary>
    [Theory]
    [InlineData(7, 250, 250, 4, 224, -52, 112)]
    [InlineData(6, 320, 300, 3, 266, -62, 122)]
    public void Pet_box_cells_shrink_into_rows_of_four_past_six_names(int names, int w, int h, int group, int bg, int rarity, int level)
    {
        Assert.Equal((new Vector2(w, h), group), PayTreasureChestsPopup.PetBoxCells(names));
        var sizes = PayTreasureChestsPopup.CellSizes(names);
        Assert.Equal((bg, bg), sizes.Background);
        Assert.Equal((rarity, rarity), sizes.Rarity);
        Assert.Equal(level, sizes.Level.X);
    }

    [Theory]
    [InlineData("Mossback_Nest", false)]
    [InlineData("Mossback_Egg", false)]
    [InlineData("Pebble_4", true)]
    public void A_cell_shows_the_level_badge_except_for_nests_and_eggs(string name, bool badge)
    {
        using var host = StartCamp(out _);
        var parent = new SceneNode("Cells", PopupLayer.Ensure().Root.Node);
        // The cell template has to be registered before it can be instantiated by name.
        ObjectScreenTemplates.RegisterAll();
        var item = Templates.Instantiate(ChestPopupTemplates.CellTemplate, parent)!.GetComponent<TreasureChestItem>()!;
        var def = MatchObjectDefinition.Definitions[name];
        item.Init(name, ChestContents.RarityOf(name), false, "");
        Assert.Equal(badge, item.rarityLvicon!.Node.ActiveSelf);
        Assert.Equal(badge, item.rarityLvLabel!.Node.ActiveSelf);
        // The level text is written for nests and eggs too; only the visibility of the badge
        // differs.
        Assert.Equal("Lv" + def.ItemLevel, item.rarityLvLabel.Text);
        Assert.Equal(def.Name, item.label!.Text);
        item.Init(name, RarityID.Rare, true, "12%");
        Assert.Equal("12%", item.label.Text);                            // the shop shows the chance instead
    }
}
