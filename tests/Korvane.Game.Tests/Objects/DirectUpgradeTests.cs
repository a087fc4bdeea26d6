/*
 * Follows a direct upgrade from the click on a vine, through the confirmation popup, to the
 * replaced object and the gems taken. Vine places the object and returns it with its upgrade
 * component; Head and Confirmations then read the popup manager. Gems matter twice: at the
 * confirming click, and again when the wait ends, which is also when they are charged. Popups and
 * replacements need host steps to take effect, so the order of clicks and steps is part of each
 * test.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>The direct upgrade of a vine over the real camp: its price, its confirmation and its five-second wait.</summary>
public sealed class DirectUpgradeTests : CampSessionTest
{
    public override void Dispose()
    {
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        base.Dispose();
    }

    private static (DrawnObject, DirectUpgradeObject) Vine(CampSession session, HeadlessHost host, string kind = "VineFruit_1")
    {
        var vine = PlaceNear(session, kind);
        // The object gets two steps to start up before its upgrade component is used.
        host.Step(2);
        return (vine, vine.GetComponent<DirectUpgradeObject>()!);
    }

    private static int Confirmations() =>
        PopupManager.Instance!.GetPopupListDebug().Split(UpgradeConfirmationDefinition.Template).Length - 1;

    private static Popup Head() => PopupManager.Instance!.GetPopup()!.Popup!;

    /// <summary>
    /// The fraction is cut, not rounded: 4.9 costs 4 and 12.9 costs 12, where rounding would give 5
    /// and 13.
    /// </summary>
    [Theory]
    [InlineData("VineFruit_1", 4)]          // strength 4.9
    [InlineData("VineFruit_3", 12)]         // strength 12.9
    public void The_price_is_the_strength_without_its_fraction(string kind, int price)
    {
        using var host = StartCamp(out var session);
        var (vine, _) = Vine(session, host, kind);
        Assert.Equal(price, DirectUpgradeObject.PriceOf(vine));
    }

    [Fact]
    public void A_confirmed_upgrade_replaces_the_object_after_its_wait_and_charges_once_and_a_cancel_keeps_it_upgradable()
    {
        using var host = StartCamp(out var session);
        var (vine, upgrade) = Vine(session, host);
        Assert.True(vine.m_hasDirectUpgrade);
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 50, true);

        upgrade.OnUpgradeClicked();
        // No step lies between the two clicks, so the second arrives before the first popup has
        // had a frame.
        upgrade.OnUpgradeClicked();                                       // a second request opens no second confirmation
        host.Step(2);
        Assert.Equal(1, Confirmations());
        var confirm = Assert.IsType<Component_Vitr_ModalUpgradeConfirm>(Head());
        Assert.Equal(vine.Definition!.Name, confirm.FromDescription!.Text);
        Assert.Equal(MatchObjectDefinition.Definitions["VineFruit_2"].Name, confirm.ToDescription!.Text);
        Assert.Equal("4", confirm.UpgradeCostLabel!.Text);
        // Closing without confirming must leave the upgrading flag off, or the next click would be
        // ignored.
        confirm.OnClose();
        host.Step(2);
        Assert.Equal(0, Confirmations());
        Assert.False(upgrade._isTempleUpgrading);

        DrawnObject? made = null;
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // keep running for upgrades in later tests.
        DirectUpgradeObject.Upgraded += OnUpgraded;
        try
        {
            upgrade.OnUpgradeClicked();                                   // still upgradable after the cancel
            host.Step(2);
            ((Component_Vitr_ModalUpgradeConfirm)Head()).OnClick();
            // One second is well inside the five-second wait. The later 4.5 seconds bring the
            // total to 5.5, just past its end.
            host.StepSeconds(1);
            Assert.True(upgrade._isTempleUpgrading);
            upgrade.OnUpgradeClicked();                                   // ignored while upgrading
            host.Step(2);
            Assert.Equal(0, Confirmations());
            Assert.Equal(50, Currencies.Premium);                         // nothing is charged before it happens
            host.StepSeconds(4.5);
            Assert.NotNull(made);
            Assert.Equal("VineFruit_2", made!.KindName);
            // The old vine may still be playing out its removal, so dying counts as gone.
            Assert.True(vine.IsDestroyed || vine.IsDyingOrDeadState);
            // The price of 4 is taken once from 50; a second charge would leave 42.
            Assert.Equal(46, Currencies.Premium);
        }
        finally { DirectUpgradeObject.Upgraded -= OnUpgraded; }

        void OnUpgraded(DrawnObject from, DrawnObject to) => made = to;
    }

    [Fact]
    public void Gems_spent_during_the_wait_leave_the_object_unchanged_uncharged_and_upgradable_again()
    {
        using var host = StartCamp(out var session);
        var (vine, upgrade) = Vine(session, host);
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 10, true);
        upgrade.OnUpgradeClicked();
        host.Step(2);
        ((Component_Vitr_ModalUpgradeConfirm)Head()).OnClick();
        host.StepSeconds(1);
        // 10 gems covered the price of 4 at the confirming click, but 2 do not when the wait ends.
        // The upgrade is dropped without taking the remaining 2.
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 2, true);
        host.StepSeconds(4.5);
        Assert.False(vine.IsDestroyed || vine.IsDyingOrDeadState);
        Assert.Equal(2, Currencies.Premium);
        Assert.False(upgrade._isTempleUpgrading);
        upgrade.OnUpgradeClicked();
        host.Step(2);
        // The confirmation opens even though 2 gems are too few, because opening it does not
        // depend on the balance.
        Assert.Equal(1, Confirmations());
    }

    [Fact]
    public void Without_gems_at_confirm_the_offer_shows_and_nothing_starts()
    {
        using var host = StartCamp(out var session);
        var (vine, upgrade) = Vine(session, host);
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 0, true);
        int asked = 0;
        var kept = Currencies.ShowNotEnoughPremiumCurrencyHandler;
        // Replaces the static handler with a counter, so the offer is counted instead of shown;
        // the finally block restores the kept one.
        Currencies.ShowNotEnoughPremiumCurrencyHandler = _ => asked++;
        try
        {
            upgrade.OnUpgradeClicked();
            host.Step(2);
            var confirm = (Component_Vitr_ModalUpgradeConfirm)Head();
            Assert.Equal(Color.Red, confirm.UpgradeCostLabel!.Color);
            confirm.OnClick();
            // Six seconds outlast the wait, so an upgrade started by mistake would have finished
            // and removed the vine by now.
            host.StepSeconds(6);
            Assert.Equal(1, asked);
            Assert.False(upgrade._isTempleUpgrading);
            Assert.False(vine.IsDestroyed || vine.IsDyingOrDeadState);
        }
        finally { Currencies.ShowNotEnoughPremiumCurrencyHandler = kept; }
    }
}
