using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>
/// The settings screen's restore button, played by pointer from the camp's storage box: a premium land the store
/// holds for this player (bought on another device) is handed back once, and the notice says how the restore ended.
/// </summary>
public sealed class SettingsRestoreTests : BootTest
{
    private FakeStore? store;
    private string StoreDir => Path.Combine(dataDir, "store");

    public SettingsRestoreTests()
    {
        AutomaticPopups = false;
        PurchaseStores.Factory = () => store = new FakeStore(StoreDir);
    }

    public override void Dispose()
    {
        PurchaseStores.Factory = () => new FakeStore();
        base.Dispose();
    }

    private static Popup? TopPopup => PopupManager.Instance!.GetPopup()?.Popup is { IsVisible: true } p ? p : null;

    /// <summary>The store's records of another device: the first premium land, paid and owned.</summary>
    private void OwnedOnAnotherDevice(string productId)
    {
        var key = KorvaneSettings.Current.Get(KorvaneSettings.StoreReceiptKey, "");
        var receipt = StoreReceipts.Create(FakeStore.DefaultStoreName, productId, "GPA.1111-2222-3333-44444",
            KorvaneSettings.Current.Get(KorvaneSettings.PackageId, "com.zarvo.korvane"),
            DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture), "token-of-another-device", key);
        Directory.CreateDirectory(StoreDir);
        var ledger = new FakeStoreLedger(StoreDir);
        ledger.Load(key);
        ledger.AddOwned(new FakeStoreLedger.Entry(productId, "GPA.1111-2222-3333-44444", receipt, false));
    }

    /// <summary>Opens the settings from the storage box and confirms the restore; returns the notice it ends in.</summary>
    private Component_Vitr_ModalDialog1ButtonPlain Restore(bool openBox = true)
    {
        var hud = InLevel_UIEventHandler.Current!;
        if (openBox)
        {
            Host.TapOn(hud.StorageBox_LeftSwitch!);
            Host.Step(40);
        }
        Host.TapOn(hud.Obj_SettingButton!);
        Host.Step(30);
        var settings = Assert.IsType<Modal_Settings>(TopPopup);
        Host.TapOn(settings.Node.FindDeep("RestorePurchasesButton")!);
        Host.Step(30);
        var ask = Assert.IsType<Component_Vitr_ModalDialog2ButtonPlain>(TopPopup);
        Assert.Equal(("Restore purchases", "Restore"), (ask.Header!.Text, ask.ButtonActionLabel!.Text));
        Host.TapOn(ask.Node.FindDeep("GreenButton")!);
        Host.Step(30);
        return Assert.IsType<Component_Vitr_ModalDialog1ButtonPlain>(TopPopup);
    }

    private void CloseAll()
    {
        PopupManager.Instance!.HideAllPopups();
        Host.Step(30);
    }

    [Fact]
    public void A_land_owned_on_another_device_comes_back_once_and_the_notice_says_so()
    {
        OwnedOnAnotherDevice("premium_land");
        BootToCamp();
        Host.StepSeconds(1);
        CloseAll();
        Assert.False(ShopSaveManager.DidPurchasePremiumLand);      // a start alone gives nothing back

        var notice = Restore();
        Assert.Equal(("Purchases restored", "The store has handed back your purchases. Anything that was missing is yours again."),
            (notice.Header!.Text, notice.Body!.Text));
        Assert.True(ShopSaveManager.DidPurchasePremiumLand);
        Assert.Single(ShopSaveManager.GrantedTransactions);

        // Asked again, the store hands the land back again and the game completes it without a second grant.
        CloseAll();
        Assert.Equal("Purchases restored", Restore(openBox: false).Header!.Text);   // the storage box is still open
        Assert.Single(ShopSaveManager.GrantedTransactions);
        Assert.Contains(Host.Log, e => e.Message.Contains("was granted before; completed without a grant", StringComparison.Ordinal));
        Assert.Single(store!.Ledger.Owned);
    }

    [Fact]
    public void A_store_that_did_not_start_restores_nothing_and_the_notice_says_it_failed()
    {
        PurchaseStores.Factory = () => store = new FakeStore(StoreDir) { InitFailure = StoreInitFailureReason.PurchasingUnavailable };
        OwnedOnAnotherDevice("premium_land");
        BootToCamp();
        Host.StepSeconds(1);
        CloseAll();

        var notice = Restore();
        Assert.Equal(("Restore failed", "Your purchases could not be restored right now. Please try again later."), (notice.Header!.Text, notice.Body!.Text));
        Assert.False(ShopSaveManager.DidPurchasePremiumLand);
    }
}
