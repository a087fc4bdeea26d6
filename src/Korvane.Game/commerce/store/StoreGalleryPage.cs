using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The popup gallery's page of the test store: its purchase sheet alone, the wait screen alone (gone after its 15 s
/// timer), and a whole purchase through the test store (the wait screen under the sheet; the answer is written to
/// the console and ends the wait).
/// </summary>
public static class StoreGalleryPage
{
    public static readonly (string Name, string Caption, Action Open)[] Entries =
    [
        ("store-sheet", "Store sheet", () => FakeStoreDialog.Open(Sample(), () => Say("Buy pressed"), () => Say("Cancel pressed"))),
        ("store-wait", "Store wait", () =>
        {
            WaitingForStoreController.Instance.ShowWaitingForStore();
            WaitingForStoreController.Instance.StartKillTimer();
        }),
        ("store-purchase", "Store purchase", Purchase),
    ];

    private static FakeStore? store;
    private static GalleryListener? listener;

    private static StoreProduct Sample() => new(SampleDefinition, SampleDefinition.Id);

    private static readonly StoreProductDefinition SampleDefinition =
        new("gems_pack_2", StoreProductType.Consumable, null, 4.99m, "Pouch of 500 gems");

    /// <summary>Starts the test store once (its answer a frame later), then buys the sample through it.</summary>
    private static void Purchase()
    {
        if (store is null || !Engine.IsRunning || listener?.Engine != Engine.Current)
        {
            store = new FakeStore();
            listener = new GalleryListener { Engine = Engine.Current, BuyOnReady = true };
            store.Initialize(listener, new StoreConfiguration().AddProduct(SampleDefinition));
            return;
        }
        listener.Buy();
    }

    private static void Say(string text) => Console.WriteLine("Korvane: store gallery: " + text);

    private sealed class GalleryListener : IStoreListener
    {
        public Engine? Engine;
        public bool BuyOnReady;
        private IStoreController? controller;

        public void Buy()
        {
            if (controller?.products.WithID(SampleDefinition.Id) is not { } product) { Say("the store is not ready"); return; }
            WaitingForStoreController.Instance.ShowWaitingForStore();
            WaitingForStoreController.Instance.StartKillTimer();
            controller.InitiatePurchase(product);
        }

        public void OnInitialized(IStoreController c, IStoreExtensions extensions)
        {
            controller = c;
            Say("store ready");
            if (BuyOnReady) Buy();
        }

        public void OnInitializeFailed(StoreInitFailureReason reason) => Say("store failed to start: " + reason);

        public StorePurchaseResult ProcessPurchase(StorePurchaseEventArgs purchase)
        {
            WaitingForStoreController.Instance.HideWaitingForStore();
            Say("bought " + purchase.purchasedProduct);
            return StorePurchaseResult.Complete;
        }

        public void OnPurchaseFailed(StoreProduct product, StorePurchaseFailureReason reason)
        {
            WaitingForStoreController.Instance.HideWaitingForStore();
            Say("purchase of " + product.Id + " failed: " + reason);
        }
    }
}
