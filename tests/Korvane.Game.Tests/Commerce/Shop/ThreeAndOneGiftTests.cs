using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;
using P = Zarvo.Korvane.PremiumCurrencyPackDefinition;

namespace Zarvo.Korvane.Tests.Commerce.ShopCatalogues;

/// <summary>
/// The three-and-one gift in the camp with the shipped content: three packs bought through the test store (every
/// reward, gems too, into the shop cart at home; the popup asked back after each), the fourth claimed free exactly
/// once, the no-purchase mode refusing even the free pack, and the claims and the offer's end kept across a restart.
/// </summary>
public sealed class ThreeAndOneGiftTests : CampSessionTest
{
    private static ThreeAndOneView Open(HeadlessHost host)
    {
        PopupLayer.Ensure().Manager.ShowPopup(ThreeAndOneView.Template, PopupAdditionMode.STACK);
        host.Step(2);
        return Assert.IsType<ThreeAndOneView>(PopupManager.Instance!.GetCachedPopup(ThreeAndOneView.Template));
    }

    [Fact]
    public void ThreePacksAreBoughtTheFourthIsFreeOnceAndTheClaimsSurviveARestart()
    {
        long end;
        using (var host = StartCamp(out _))
        {
            Game.IsChangingScenes = false;
            using var purchases = Commerce.Purchases.TestPurchases.Start(host);
            var drops = new List<(string, int)>();
            var followUps = new List<PopupDefinition>();
            GiftPackManager.DropIntoShopCart = (n, c) => drops.Add((n, c));
            GiftPackManager.StackFollowUp = followUps.Add;
            var view = Open(host);
            Assert.True(ThreeAndOneView._hasShow);
            end = ThreeAndOneView.CountDownEnd;
            Assert.Equal(ThreeAndOneView.OfferHours * 3600L, end - ThreeAndOneView.Now());
            Assert.True(ThreeAndOneView.ButtonShown);

            // A row's book button opens the illustrations book at its pack's first reward (no entry for a currency).
            BookJumps.Requests.Clear();
            foreach (var row in view.Rows) row!.Node.Find("BookButton")!.GetComponent<global::Korvane.Engine.UiButton>()!.OnClick.Invoke();
            Assert.Equal(view.Rows.Select(r => MatchObjectDefinition.Definitions.ContainsKey(r!.Data!.Rewards[0]) ? r.Data.Rewards[0] : ""),
                BookJumps.Requests.Select(r => r.BlueprintName));
            Assert.Contains(BookJumps.Requests, r => r.BlueprintName.Length > 0);
            PopupManager.Instance!.HideAllPopups();
            host.Step(2);
            view = Open(host);

            // The free pack is locked while the three are unclaimed: its tap gives nothing.
            var free = view.Rows[3]!;
            Assert.False(free._freeButton!.Node.ActiveSelf);
            free.ClaimReward();
            Assert.Empty(ThreeAndOneView.ClaimIndexs);

            int before = Currencies.Premium;
            for (int i = 0; i < 3; i++)
            {
                var row = view.Rows[i]!;
                Assert.Equal(Billing.LocalizedPrice(row.Data!.GiftPackType.ToString()), row._price!.Text);
                row.ClaimReward();
                host.Step(3);
                Assert.Equal(i + 1, ThreeAndOneView.ClaimIndexs.Count);
                // Once its rewards are out, the offer is asked back.
                DrawnObject.InvokeAwardCompleteAction();
                Assert.Equal(ThreeAndOneView.Template, followUps[^1].BlueprintName);
                Assert.False(ThreeAndOneView.IsShowPopup);
            }
            Assert.Empty(purchases.Store.Ledger.Entries);
            Assert.Contains(("ResourceIcon_Premium", 5), drops);
            Assert.Contains(("Dreamflower_3", 2), drops);
            Assert.Equal(9, drops.Count);
            Assert.Equal(before, Currencies.Premium);   // at home the gems come out of the cart, not at once
            Assert.Equal("Bought", view.Rows[0]!._price!.Text);
            Assert.False(view.Rows[0]!._buyButton!.IsEnabled);
            // A bought pack delivered a second time is refused.
            Assert.Throws<PurchaseNotAvailableException>(() => PurchaseGrants.Award(P.GetPremiumCurrencyPackDefinition("threeAndOnePack2")!));

            // In the no-purchase mode even the free pack is refused.
            var prompts = new List<PopupDefinition>();
            Currencies.ShowPromptPopup = prompts.Add;
            Game.NoPurchaseModeOn = true;
            try { free.ClaimReward(); }
            finally { Game.NoPurchaseModeOn = false; }
            Assert.IsType<ModalGeneric1ButtonDefinition>(Assert.Single(prompts));
            Assert.Equal(3, ThreeAndOneView.ClaimIndexs.Count);

            Assert.True(free._freeButton.Node.ActiveSelf);
            free.ClaimReward();
            Assert.False(free._freeButton.IsEnabled);
            free.ClaimReward();
            Assert.False(GiftPackManager.ClaimFreeThreeAndOne());
            Assert.Equal(new[] { 1, 2, 3, 4 }, ThreeAndOneView.ClaimIndexs);
            Assert.False(ThreeAndOneView.ButtonShown);
            Assert.Single(followUps, d => d is GeneralRewardPopupDefiniton { OrbType: 1 });
            VxSaveLoad.SaveEssentials(false);
        }
        ResetGame();
        Assert.Empty(ThreeAndOneView.ClaimIndexs);
        using var restarted = StartCamp(out var session);
        Assert.True(session.RestoredFromSave);
        Assert.Equal(new[] { 1, 2, 3, 4 }, ThreeAndOneView.ClaimIndexs);
        Assert.Equal(end, ThreeAndOneView.CountDownEnd);
        Assert.True(ThreeAndOneView._hasShow);
    }
}

/// <summary>The three-and-one gift's own opening at a level-ready: on login day 3, at home, past the forced guide, once ever.</summary>
public sealed class ThreeAndOneGiftOpeningTests : FrameworkTest
{
    public ThreeAndOneGiftOpeningTests() => ThreeAndOneView.ResetForTests();

    public override void Dispose()
    {
        ThreeAndOneView.ResetForTests();
        Game.CurrentLevel = null;
        Game.PlayerLoginDay = 0;
        GuideManager.Instance.CurrentGuideStep = GuideStep.Step1;
        base.Dispose();
    }

    [Theory]
    // login day, forced guide over, place -> offered by the level-ready
    [InlineData(3, true, "Level_Home", true)]
    [InlineData(2, true, "Level_Home", false)]
    [InlineData(4, true, "Level_Home", false)]
    [InlineData(3, false, "Level_Home", false)]
    [InlineData(3, true, "Level_Grasslands_3", false)]
    public void On_login_day_three_the_gift_opens_by_itself_at_home_past_the_forced_guide_and_never_again(int day, bool guideDone, string place, bool offered)
    {
        Game.CurrentLevel = new Level(place);
        Game.PlayerLoginDay = day;
        GuideManager.Instance.CurrentGuideStep = guideDone ? GuideStep.StepNone : GuideStep.Step12;
        ThreeAndOneView.OnLevelReady(null!);
        ThreeAndOneView.OnLevelReady(null!);   // a later arrival: the view has shown
        Assert.Equal(offered ? 1 : 0, ThreeAndOneView.TimesOffered);
    }
}
