using System.Globalization;
using System.Security.Cryptography;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>How the test store answers one purchase.</summary>
public enum FakeStoreOutcome
{
    /// <summary>The player decides in the store's dialog: Buy pays, Cancel is the player's own cancel.</summary>
    Dialog = 0,
    /// <summary>Paid at once.</summary>
    Buy,
    Cancel,
    Declined,
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    DuplicateTransaction,
    Unknown,
    /// <summary>Reported as bought with the payment outstanding; it is paid by the next start (or <see cref="FakeStore.SettleDeferred"/>).</summary>
    Deferred,
    /// <summary>No answer ever comes.</summary>
    Silent,
    /// <summary>Paid, but the answer comes only after <see cref="FakeStore.LateSeconds"/> of real time.</summary>
    Late,
}

/// <summary>
/// The desktop's stand-in for the platform store. Products come from the configuration with their prices; the store
/// answers its start one frame later (or with a failure that was set); each purchase gets its own store dialog
/// (product, price, "no money is charged", Buy, Cancel) unless the answer is fixed: by a test's queue first, then by
/// <see cref="Outcome"/>, then by the setting "store_outcome". A paid purchase gets a receipt signed with the
/// setting "store_receipt_key" and goes into the ledger file before the listener hears of it; it leaves the file when
/// the listener answers Complete (or confirms it later), and is offered again at every start until then.
/// </summary>
public sealed class FakeStore : IPurchaseStore, IStoreController, IStoreExtensions
{
    public const string DefaultStoreName = "GooglePlay";
    public const float DefaultLateSeconds = 20f;

    /// <summary>The setting's text of every outcome.</summary>
    public static readonly IReadOnlyDictionary<string, FakeStoreOutcome> OutcomeNames = new Dictionary<string, FakeStoreOutcome>(StringComparer.OrdinalIgnoreCase)
    {
        ["dialog"] = FakeStoreOutcome.Dialog, ["buy"] = FakeStoreOutcome.Buy, ["cancel"] = FakeStoreOutcome.Cancel,
        ["declined"] = FakeStoreOutcome.Declined, ["purchasing_unavailable"] = FakeStoreOutcome.PurchasingUnavailable,
        ["existing_purchase_pending"] = FakeStoreOutcome.ExistingPurchasePending, ["product_unavailable"] = FakeStoreOutcome.ProductUnavailable,
        ["signature_invalid"] = FakeStoreOutcome.SignatureInvalid, ["duplicate_transaction"] = FakeStoreOutcome.DuplicateTransaction,
        ["unknown"] = FakeStoreOutcome.Unknown, ["deferred"] = FakeStoreOutcome.Deferred, ["silent"] = FakeStoreOutcome.Silent,
        ["late"] = FakeStoreOutcome.Late,
    };

    /// <summary>The setting's text of every initialization ending other than success ("ok").</summary>
    public static readonly IReadOnlyDictionary<string, StoreInitFailureReason> InitFailureNames = new Dictionary<string, StoreInitFailureReason>(StringComparer.OrdinalIgnoreCase)
    {
        ["purchasing_unavailable"] = StoreInitFailureReason.PurchasingUnavailable,
        ["no_products_available"] = StoreInitFailureReason.NoProductsAvailable,
        ["app_not_known"] = StoreInitFailureReason.AppNotKnown,
    };

    private readonly KorvaneSettings settings;
    private readonly FakeStoreLedger ledger;
    private readonly string packageName;
    private readonly StoreProductCollection collection = new();
    private IStoreListener? listener;
    private bool started;
    private StoreProduct? inFlight;
    private double? lateDueAt;

    /// <param name="dataFolder">Where the ledger file lives (the game's data folder by default).</param>
    /// <param name="settings">Where the key and the fixed answers are read (this run's settings by default).</param>
    public FakeStore(string? dataFolder = null, KorvaneSettings? settings = null, string storeName = DefaultStoreName)
    {
        this.settings = settings ?? KorvaneSettings.Current;
        ledger = new FakeStoreLedger(dataFolder ?? Application.PersistentDataPath);
        StoreName = storeName;
        packageName = this.settings.Get(KorvaneSettings.PackageId, "com.zarvo.korvane");
    }

    public string StoreName { get; }

    /// <summary>Answers for the next purchases, taken first (tests).</summary>
    public Queue<FakeStoreOutcome> Outcomes { get; } = new();

    /// <summary>The answer to every purchase when the queue is empty; null reads the setting.</summary>
    public FakeStoreOutcome? Outcome { get; set; }

    /// <summary>How the start ends; null reads the setting (unset: success).</summary>
    public StoreInitFailureReason? InitFailure { get; set; }

    /// <summary>Real seconds before a late answer.</summary>
    public float LateSeconds { get; set; } = DefaultLateSeconds;

    public bool IsInitialized { get; private set; }

    /// <summary>The store dialog on the screen, or null.</summary>
    public FakeStoreDialog? OpenDialog { get; private set; }

    /// <summary>The purchase waiting for its answer, or null.</summary>
    public StoreProduct? PurchaseInFlight => inFlight;

    public FakeStoreLedger Ledger => ledger;

    public StoreProductCollection products => collection;

    private string Key => settings.Get(KorvaneSettings.StoreReceiptKey, "");

    // ------------------------------------------------------------------ start

    public void Initialize(IStoreListener storeListener, StoreConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(storeListener);
        ArgumentNullException.ThrowIfNull(configuration);
        if (started) throw new InvalidOperationException("the store is started once");
        started = true;
        listener = storeListener;
        foreach (var p in configuration.Products) collection.Add(new StoreProduct(p, p.StoreSpecificId(StoreName)));
        MainThread.Post(FinishInitialize);
    }

    private void FinishInitialize()
    {
        var failure = InitFailure ?? SettingInitFailure();
        if (failure is null && collection.All.Count == 0) failure = StoreInitFailureReason.NoProductsAvailable;
        if (failure is { } reason)
        {
            Log("initialization failed: " + reason);
            listener!.OnInitializeFailed(reason);
            return;
        }
        ledger.Load(Key);
        // A payment that was outstanding at the last run has come in since.
        int settled = ledger.SettleDeferred();
        IsInitialized = true;
        Log("initialized with " + collection.All.Count + " products; " + ledger.Entries.Count + " unconfirmed purchases"
            + (settled > 0 ? " (" + settled + " paid since)" : ""));
        listener!.OnInitialized(this, this);
        DeliverUnconfirmed();
    }

    private StoreInitFailureReason? SettingInitFailure()
    {
        var text = settings.Get(KorvaneSettings.StoreInit);
        if (string.IsNullOrEmpty(text) || text.Equals("ok", StringComparison.OrdinalIgnoreCase)) return null;
        if (InitFailureNames.TryGetValue(text, out var r)) return r;
        EngineLog.Warning("[FakeStore] unknown " + KorvaneSettings.StoreInit + " '" + text + "': the store starts normally.");
        return null;
    }

    // ------------------------------------------------------------------ purchases

    public void InitiatePurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (!IsInitialized) throw new InvalidOperationException("the store is not initialized");
        var known = collection.WithID(product.Id);
        if (known is null || !known.AvailableToPurchase) { Fail(product, StorePurchaseFailureReason.ProductUnavailable); return; }
        if (inFlight is not null) { Fail(known, StorePurchaseFailureReason.ExistingPurchasePending); return; }
        // A one-time product is bought once: the store says it is owned, and a restore hands it over again.
        if (known.Type == StoreProductType.NonConsumable && ledger.Owns(known.Id)) { MainThread.Post(() => Fail(known, StorePurchaseFailureReason.DuplicateTransaction)); return; }
        var outcome = NextOutcome();
        Log("purchase of " + known.Id + ": " + outcome);
        inFlight = known;
        switch (outcome)
        {
            case FakeStoreOutcome.Dialog:
                OpenDialog = FakeStoreDialog.Open(known, () => Answer(known, FakeStoreOutcome.Buy), () => Answer(known, FakeStoreOutcome.Cancel));
                break;
            case FakeStoreOutcome.Silent:
                // The store forgets this one: no answer, and the next purchase is not blocked by it.
                inFlight = null;
                break;
            case FakeStoreOutcome.Late:
                lateDueAt = Time.UnscaledSecondsPrecise + LateSeconds;
                FakeStoreClock.Ensure(this);
                break;
            default:
                MainThread.Post(() => Answer(known, outcome));
                break;
        }
    }

    private FakeStoreOutcome NextOutcome()
    {
        if (Outcomes.Count > 0) return Outcomes.Dequeue();
        if (Outcome is { } fixedOutcome) return fixedOutcome;
        var text = settings.Get(KorvaneSettings.StoreOutcome);
        if (string.IsNullOrEmpty(text)) return FakeStoreOutcome.Dialog;
        if (OutcomeNames.TryGetValue(text, out var o)) return o;
        EngineLog.Warning("[FakeStore] unknown " + KorvaneSettings.StoreOutcome + " '" + text + "': the store dialog decides.");
        return FakeStoreOutcome.Dialog;
    }

    /// <summary>Once a frame while a late answer is due: it comes when its real seconds have passed.</summary>
    internal void Tick()
    {
        if (lateDueAt is { } due && Time.UnscaledSecondsPrecise >= due && inFlight is { } product)
        {
            lateDueAt = null;
            Answer(product, FakeStoreOutcome.Buy);
        }
    }

    /// <summary>The answer to the purchase in flight; also the store dialog's buttons.</summary>
    private void Answer(StoreProduct product, FakeStoreOutcome outcome)
    {
        if (!ReferenceEquals(inFlight, product)) return;
        inFlight = null;
        lateDueAt = null;
        OpenDialog?.Close();
        OpenDialog = null;
        switch (outcome)
        {
            case FakeStoreOutcome.Buy: Pay(product, deferred: false); break;
            case FakeStoreOutcome.Deferred: Pay(product, deferred: true); break;
            case FakeStoreOutcome.Cancel: Fail(product, StorePurchaseFailureReason.UserCancelled); break;
            case FakeStoreOutcome.Declined: Fail(product, StorePurchaseFailureReason.PaymentDeclined); break;
            case FakeStoreOutcome.PurchasingUnavailable: Fail(product, StorePurchaseFailureReason.PurchasingUnavailable); break;
            case FakeStoreOutcome.ExistingPurchasePending: Fail(product, StorePurchaseFailureReason.ExistingPurchasePending); break;
            case FakeStoreOutcome.ProductUnavailable: Fail(product, StorePurchaseFailureReason.ProductUnavailable); break;
            case FakeStoreOutcome.SignatureInvalid: Fail(product, StorePurchaseFailureReason.SignatureInvalid); break;
            case FakeStoreOutcome.DuplicateTransaction: Fail(product, StorePurchaseFailureReason.DuplicateTransaction); break;
            default: Fail(product, StorePurchaseFailureReason.Unknown); break;
        }
    }

    /// <summary>A paid purchase: receipt, ledger (written), then the listener.</summary>
    private void Pay(StoreProduct product, bool deferred)
    {
        var orderId = NewOrderId();
        var receipt = StoreReceipts.Create(StoreName, product.Id, orderId, packageName,
            Clock.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture), NewToken(), Key);
        ledger.Add(new FakeStoreLedger.Entry(product.Id, orderId, receipt, deferred));
        Deliver(product, ledger.Find(orderId)!);
    }

    private void Fail(StoreProduct product, StorePurchaseFailureReason reason)
    {
        Log("purchase of " + product.Id + " failed: " + reason);
        listener!.OnPurchaseFailed(product, reason);
    }

    /// <summary>Tells the listener of a paid purchase; Complete forgets it, Pending (or a throwing listener) keeps it for later.</summary>
    private void Deliver(StoreProduct product, FakeStoreLedger.Entry entry)
    {
        product.TransactionID = entry.TransactionId;
        product.Receipt = entry.Receipt;
        StorePurchaseResult result;
        try { result = listener!.ProcessPurchase(new StorePurchaseEventArgs(product)); }
        catch (Exception e)
        {
            EngineLog.Error("[FakeStore] the purchase " + entry.TransactionId + " threw in the game (" + e.GetType().Name + "); it stays pending.");
            ErrorReporting.RecordException(e);
            result = StorePurchaseResult.Pending;
        }
        Log("purchase " + entry.TransactionId + " of " + product.Id + ": " + result);
        if (result == StorePurchaseResult.Complete) Confirm(product, entry.TransactionId);
    }

    /// <summary>A completed purchase leaves the open list; a one-time product's stays owned for restores.</summary>
    private bool Confirm(StoreProduct product, string? transactionId)
    {
        var entry = ledger.Find(transactionId);
        if (entry is not null && product.Type == StoreProductType.NonConsumable) ledger.AddOwned(entry);
        return ledger.Remove(transactionId);
    }

    /// <summary>Every owned one-time purchase offered again, as a restore does on a new device.</summary>
    private void DeliverOwned()
    {
        foreach (var entry in ledger.Owned.ToList())
            if (collection.WithID(entry.ProductId) is { } product) Deliver(product, entry);
    }

    /// <summary>Offers every unconfirmed, paid purchase again (at the start, and on a restore).</summary>
    private void DeliverUnconfirmed()
    {
        foreach (var entry in ledger.Deliverable(collection).ToList())
            if (collection.WithID(entry.ProductId) is { } product && ledger.Find(entry.TransactionId) is not null) Deliver(product, entry);
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (Confirm(product, product.TransactionID)) Log("purchase " + product.TransactionID + " of " + product.Id + " confirmed");
    }

    // ------------------------------------------------------------------ extensions

    public bool IsPurchasedProductDeferred(StoreProduct product) =>
        product?.TransactionID is { } t && ledger.Find(t) is { Deferred: true };

    public void RestoreTransactions(Action<bool> onDone)
    {
        if (!IsInitialized) { MainThread.Post(() => onDone?.Invoke(false)); return; }
        MainThread.Post(() =>
        {
            DeliverUnconfirmed();
            DeliverOwned();
            onDone?.Invoke(true);
        });
    }

    /// <summary>The outstanding payments come in now: each is offered to the listener as paid.</summary>
    public void SettleDeferred()
    {
        var deferred = ledger.Entries.Where(e => e.Deferred).Select(e => e.TransactionId).ToList();
        if (deferred.Count == 0) return;
        ledger.SettleDeferred();
        foreach (var t in deferred)
            if (ledger.Find(t) is { } entry && collection.WithID(entry.ProductId) is { } product) Deliver(product, entry);
    }

    // ------------------------------------------------------------------ ids

    private static string NewOrderId()
    {
        Span<byte> b = stackalloc byte[10];
        RandomNumberGenerator.Fill(b);
        ulong a = BitConverter.ToUInt64(b), c = BitConverter.ToUInt16(b[8..]);
        return string.Create(CultureInfo.InvariantCulture, $"GPA.{a % 10000:D4}-{a / 10000 % 10000:D4}-{a / 100000000 % 10000:D4}-{(a / 1000000000000 % 1000) * 100 + c % 100:D5}");
    }

    private static string NewToken()
    {
        Span<byte> b = stackalloc byte[36];
        RandomNumberGenerator.Fill(b);
        return Convert.ToBase64String(b).Replace('+', '-').Replace('/', '_');
    }

    private static void Log(string text) => EngineLog.Info("[FakeStore] " + text);
}

/// <summary>The test store's frame hook: it lets a late answer come on the frame its real seconds are up.</summary>
internal sealed class FakeStoreClock : Component
{
    private FakeStore? store;

    public static void Ensure(FakeStore store)
    {
        var node = new SceneNode("FakeStoreClock");
        SceneNode.DontDestroyOnLoad(node);
        node.AddComponent<FakeStoreClock>().store = store;
    }

    protected override void Update()
    {
        store?.Tick();
        if (store?.PurchaseInFlight is null) SceneNode.Destroy(Node);
    }
}
