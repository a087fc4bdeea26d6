using System.Globalization;

namespace Zarvo.Korvane;

// The platform store as the purchase controller sees it: products registered by id with one store-specific id per
// store, an initialization answered through a listener, product lookup and purchase start, the deferred-payment
// query and the restore of transactions. Every callback comes on the main thread.

/// <summary>The kind of a store product.</summary>
public enum StoreProductType { Consumable = 0, NonConsumable = 1, Subscription = 2 }

/// <summary>Why the store could not start.</summary>
public enum StoreInitFailureReason { PurchasingUnavailable = 0, NoProductsAvailable = 1, AppNotKnown = 2 }

/// <summary>Why a purchase failed.</summary>
public enum StorePurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>What the listener answers a reported purchase with: done (the store forgets it) or not yet (offered again later).</summary>
public enum StorePurchaseResult { Complete = 0, Pending = 1 }

/// <summary>
/// One product to register: its id (the premium pack's product id), its kind, its store-specific ids by store name
/// ("AppleAppStore", "GooglePlay", "AmazonApps"; a store without one sells it under the id itself), its price in
/// dollars and a title. The store consoles hold prices and titles; the desktop test store takes them from here.
/// </summary>
public sealed record StoreProductDefinition(string Id, StoreProductType Type, IReadOnlyDictionary<string, string>? StoreIds, decimal Price, string Title, string Description = "")
{
    /// <summary>The id of this product in the named store.</summary>
    public string StoreSpecificId(string store) =>
        StoreIds is not null && StoreIds.TryGetValue(store, out var id) && !string.IsNullOrEmpty(id) ? id : Id;
}

/// <summary>The products a store is started with, in the order they were added.</summary>
public sealed class StoreConfiguration
{
    private readonly List<StoreProductDefinition> products = new();

    public IReadOnlyList<StoreProductDefinition> Products => products;

    /// <summary>Adds a product; a second product with an id already added is ignored (the first stays), and so is an empty id.</summary>
    public StoreConfiguration AddProduct(StoreProductDefinition product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (string.IsNullOrEmpty(product.Id)) return this;
        foreach (var p in products)
            if (p.Id == product.Id) return this;
        products.Add(product);
        return this;
    }

    public StoreConfiguration AddProduct(string id, StoreProductType type, IReadOnlyDictionary<string, string>? storeIds, decimal price, string? title = null,
        string? description = null) =>
        AddProduct(new StoreProductDefinition(id, type, storeIds, price, title ?? id, description ?? ""));

    /// <summary>Every product of a list, as it comes (the catalogue feeds its packs through this).</summary>
    public StoreConfiguration AddProducts(IEnumerable<StoreProductDefinition> list)
    {
        foreach (var p in list) AddProduct(p);
        return this;
    }
}

/// <summary>The store's prices and texts of a product once the store is ready.</summary>
public sealed class StoreProductMetadata
{
    public string LocalizedPriceString = "";
    public decimal LocalizedPrice;
    public string LocalizedTitle = "";
    public string LocalizedDescription = "";
    public string IsoCurrencyCode = "USD";
}

/// <summary>
/// A product as the store holds it: its definition, whether it can be bought, and the transaction and receipt of the
/// purchase being reported (empty outside a report).
/// </summary>
public sealed class StoreProduct
{
    public StoreProduct(StoreProductDefinition definition, string storeSpecificId)
    {
        Definition = definition;
        StoreSpecificId = storeSpecificId;
        Metadata = new StoreProductMetadata
        {
            LocalizedPrice = definition.Price,
            LocalizedPriceString = "$" + definition.Price.ToString("0.00", CultureInfo.InvariantCulture),
            LocalizedTitle = definition.Title,
            LocalizedDescription = definition.Description,
        };
    }

    public StoreProductDefinition Definition { get; }
    public string Id => Definition.Id;
    public string StoreSpecificId { get; }
    public StoreProductType Type => Definition.Type;
    public StoreProductMetadata Metadata { get; }
    public bool AvailableToPurchase { get; internal set; } = true;
    public string? TransactionID { get; internal set; }
    public string? Receipt { get; internal set; }
    public bool HasReceipt => !string.IsNullOrEmpty(Receipt);

    /// <summary>The id and the transaction, never the receipt (it holds the purchase token).</summary>
    public override string ToString() => TransactionID is not { Length: > 0 } t ? Id
        : StoreReceipts.IsPlainTransactionId(t) ? Id + " (" + t + ")" : Id + " (an unreadable transaction)";
}

/// <summary>The store's products, looked up by id.</summary>
public sealed class StoreProductCollection
{
    private readonly Dictionary<string, StoreProduct> byId = new(StringComparer.Ordinal);
    private readonly List<StoreProduct> all = new();

    internal void Add(StoreProduct p)
    {
        if (byId.TryAdd(p.Id, p)) all.Add(p);
    }

    public IReadOnlyList<StoreProduct> All => all;

    /// <summary>The product of an id, or null for an id the store does not know.</summary>
    public StoreProduct? WithID(string? id) => id is not null && byId.TryGetValue(id, out var p) ? p : null;
}

/// <summary>A purchase the store reports as made (or as paid later, for a deferred payment).</summary>
public sealed class StorePurchaseEventArgs(StoreProduct purchasedProduct)
{
    public StoreProduct purchasedProduct { get; } = purchasedProduct;
}

/// <summary>Starts purchases and gives the products; handed to the listener when the store is ready.</summary>
public interface IStoreController
{
    StoreProductCollection products { get; }

    /// <summary>Starts buying a product; the answer comes through the listener's ProcessPurchase or OnPurchaseFailed.</summary>
    void InitiatePurchase(StoreProduct product);

    /// <summary>Completes a purchase the listener answered Pending once it is granted after all.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}

/// <summary>The platform extensions: the deferred-payment query and the restore of transactions.</summary>
public interface IStoreExtensions
{
    /// <summary>Whether this product's purchase waits for a later payment.</summary>
    bool IsPurchasedProductDeferred(StoreProduct product);

    /// <summary>Offers every purchase the store holds for this player again through ProcessPurchase; then the flag says whether that worked.</summary>
    void RestoreTransactions(Action<bool> onDone);
}

/// <summary>What the store calls back, always on the main thread.</summary>
public interface IStoreListener
{
    void OnInitializeFailed(StoreInitFailureReason reason);
    StorePurchaseResult ProcessPurchase(StorePurchaseEventArgs purchase);
    void OnPurchaseFailed(StoreProduct product, StorePurchaseFailureReason reason);
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);
}

/// <summary>A platform store: started once with the products and the listener that hears every answer.</summary>
public interface IPurchaseStore
{
    /// <summary>The store's name in receipts and store-specific ids ("GooglePlay", …).</summary>
    string StoreName { get; }

    /// <summary>Starts the store; the listener hears OnInitialized or OnInitializeFailed on a later frame.</summary>
    void Initialize(IStoreListener listener, StoreConfiguration configuration);
}

/// <summary>Where the purchase controller gets its store: the desktop test store unless a test or platform sets another.</summary>
public static class PurchaseStores
{
    public static Func<IPurchaseStore> Factory { get; set; } = () => new FakeStore();

    public static IPurchaseStore Create() => Factory();
}

/// <summary>The invariant lower-case names reports use for the store's reasons ("usercancelled", "noproductsavailable").</summary>
public static class StoreReasonNames
{
    public static string Lower(StorePurchaseFailureReason r) => r.ToString().ToLowerInvariant();
    public static string Lower(StoreInitFailureReason r) => r.ToString().ToLowerInvariant();
}
