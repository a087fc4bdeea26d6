using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Where the purchase controller stands with its store.</summary>
public enum BillingStateID { Initializing = 0, Ready = 1, Error = 2 }

/// <summary>
/// The one object between the game and the platform store. It registers every pack of the premium catalogue, starts
/// one purchase at a time (never while purchases are off), runs the sanctions check first, verifies each receipt
/// before granting, and grants a transaction exactly once: the granted id is saved with the goods in one essential
/// batch before the store hears Complete, and a recorded transaction delivered again completes without a grant.
/// Purchases the store offers again wait until the game's data are loaded and a place is ready.
/// </summary>
public sealed class Billing : IStoreListener
{
    public const string IncompleteTitle = "Script/Transaction_Incomplete_Title", IncompleteText = "Script/Transaction_Incomplete_Text";
    /// <summary>The refusal when the sanctions check blocked this address: nothing is charged.</summary>
    public const string BlockedTitle = "Script/Transaction_Blocked_Title", BlockedText = "Script/Transaction_Blocked_Text";
    private bool sanctionsBlocked;
    public const string ConnectionTitle = "Script/Transaction_Connection_Title", ConnectionText = "Script/Transaction_Connection_Text";
    public const string OkayTerm = "Script/Button_Okay";

    public static Billing? Instance { get; private set; }
    public static BillingStateID State { get; private set; }
    public static bool Ready => State == BillingStateID.Ready;
    public static bool Initialized => m_StoreController is not null && m_StoreExtensionProvider is not null;
    public static StoreProductCollection? RemoteStoreProducts => m_StoreController?.products;
    public static event Action? OnReady;

    /// <summary>Whether a purchase the store delivers may be granted now (data loaded, a home or level ready).</summary>
    public static Func<bool> CanGrantNow = static () => Game.InLevelOrHome;

    /// <summary>
    /// Saves a grant in one batch: the essential records (the player data with the shop's granted transactions among
    /// them) together with the camp or level the goods were put on, when one is open.
    /// </summary>
    public static Func<bool> SaveEssentials = SaveGrant;

    /// <summary>The preference that marks the player's first granted purchase (three-and-one packs leave it alone).</summary>
    public const string FirstBePayUserKey = FirstChargeManager.FirstBePayUser;

    /// <summary>Whether the player has no completed purchase yet: the first-payment flag of the purchase analytics.</summary>
    public static bool IsFirstPurchase => InnerMetrics.NumPurchasesMade == 0;

    /// <summary>Who shows a receipt to the server's check: a transaction belongs to the first player showing it.</summary>
    public static Func<string> PlayerId = static () => Application.DeviceUniqueIdentifier;

    /// <summary>The server's receipt check of this run; none offline, where the signature check alone decides.</summary>
    public static Func<StoreReceiptCheck?> ReceiptCheck = StoreReceiptCheck.ForThisRun;

    /// <summary>The sanctions check asked before every purchase; none booted fails the check.</summary>
    public static Func<IOFACIntegrationService?> SanctionsService = static () => VxServices.TryGetOFACService();

    /// <summary>Shows a one-button popup (title term, text term).</summary>
    public static Action<string, string> ShowPopup = static (title, text) =>
        PopupLayer.Ensure().Manager.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            ScriptLocalization.Get(title), ScriptLocalization.Get(text), ScriptLocalization.Get(OkayTerm), true), PopupAdditionMode.STACK);

    /// <summary>The last error id reported (tests and the log read it).</summary>
    public static string? LastErrorId { get; private set; }

    private static IStoreController? m_StoreController;
    private static IStoreExtensions? m_StoreExtensionProvider;
    private StoreInitFailureReason _initError;
    private IPurchaseStore? store;
    private PremiumCurrencyPackDefinition? inFlight;
    private readonly List<StoreProduct> waitingForPlace = new();
    private readonly HashSet<string> checking = new(StringComparer.Ordinal);
    private readonly Action retryWaiting, sanctionsTick;
    private bool sanctionsPending;
    private StoreProduct? sanctionsProduct;
    private double sanctionsDueAt;

    /// <summary>Real seconds the sanctions check may take before it counts as failed.</summary>
    public static float SanctionsTimeoutSeconds = 30f;

    /// <summary>Real seconds the store may take to answer a purchase before the wait screen and the purchase give up.</summary>
    public static float StoreTimeoutSeconds = WaitingForStoreController.KillTimerSeconds;

    private Billing()
    {
        retryWaiting = RetryWaiting;
        sanctionsTick = SanctionsTick;
    }

    /// <summary>The pack of the purchase in flight, or null: one purchase at a time.</summary>
    public PremiumCurrencyPackDefinition? PurchaseInFlight => inFlight;

    /// <summary>Whether the store holds a purchase of this product that is being bought or waits for its payment.</summary>
    public static bool PurchaseOpen(string? productId) =>
        productId is { Length: > 0 } && (Instance?.inFlight?.GamixID == productId
            || (m_StoreController?.products.WithID(productId) is { } product && m_StoreExtensionProvider?.IsPurchasedProductDeferred(product) == true));

    /// <summary>Whether purchases go to the local test store (developer test purchases need it).</summary>
    internal bool UsesTestStore => store is FakeStore;

    public static void Initialize()
    {
        var slices = InitializeInSlices();
        while (slices.MoveNext()) { }
    }

    /// <summary>
    /// <see cref="Initialize"/> in slices (the data load's step): the catalogue, then the store's start. A step that
    /// has just read the catalogue says so, and it is not read a second time.
    /// </summary>
    public static System.Collections.IEnumerator InitializeInSlices(bool catalogueJustRead = false)
    {
        Instance ??= new Billing();
        return Instance.InitializeInstance(catalogueJustRead);
    }

    private System.Collections.IEnumerator InitializeInstance(bool catalogueJustRead)
    {
        if (Initialized || store is not null) yield break;
        if (!catalogueJustRead)
        {
            PremiumCurrencyPackDefinition.LoadDefinitions();
            yield return null;
        }
        var config = new StoreConfiguration();
        foreach (var pack in PremiumCurrencyPackDefinition.Definitions)
            config.AddProduct(pack.GamixID, (StoreProductType)(int)pack.ProductType, pack.StoreProductIds(), (decimal)pack.Cost,
                PackShownTexts.Title(pack), PackShownTexts.Description(pack));
        yield return null;
        store = PurchaseStores.Create();
        store.Initialize(this, config);
    }

    // ------------------------------------------------------------------ store start

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        Log("Billing OnInitialized: PASS");
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
        if (controller is null || extensions is null)
        {
            State = BillingStateID.Error;
            GuiManager.ErrorMessage("Error while initializing Billing.");
            return;
        }
        State = BillingStateID.Ready;
        // The store's own prices and titles, in the player's currency, replace the catalogue's placeholders.
        PremiumCurrencyPackDefinition.RemoteStoreProducts = StoreProductInfos(controller.products);
        PremiumCurrencyPackDefinition.UpdateWithRemoteStoreData();
        OnReady?.Invoke();
    }

    /// <summary>The store's localized data of every product, in the collection's order.</summary>
    private static List<StoreProductInfo> StoreProductInfos(StoreProductCollection products)
    {
        var list = new List<StoreProductInfo>(products.All.Count);
        foreach (var p in products.All)
            list.Add(new StoreProductInfo(p.Id, p.Metadata.LocalizedPriceString, p.Metadata.LocalizedPrice, p.Metadata.LocalizedTitle));
        return list;
    }

    public void OnInitializeFailed(StoreInitFailureReason reason)
    {
        LogError("BILLING ERROR - OnInitializeFailed with reason:" + reason);
        State = BillingStateID.Error;
        _initError = reason;
    }

    // ------------------------------------------------------------------ purchase start

    /// <summary>Starts buying one pack; the outcome arrives through the store's answers.</summary>
    public void TryMakePurchase(PremiumCurrencyPackDefinition pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        Log("TryMakePurchase " + pack.GamixID);
        if (!Game.CanMakePurchase) { LogBillingError(pack, "purchases_off"); return; }
        if (inFlight is not null)
        {
            Log("TryMakePurchase " + pack.GamixID + " refused: " + inFlight.GamixID + " is still being bought");
            LastErrorId = "purchase_in_flight";
            return;
        }
        WaitingForStoreController.Instance.ShowWaitingForStore();
        if (State == BillingStateID.Error) { LogBillingError(pack, "init_error_" + StoreReasonNames.Lower(_initError)); ShowPopup(ConnectionTitle, ConnectionText); return; }
        if (State == BillingStateID.Initializing) { LogBillingError(pack, "initializing"); ShowPopup(ConnectionTitle, ConnectionText); return; }
        var product = m_StoreController!.products.WithID(pack.GamixID);
        if (product is null) { LogBillingError(pack, "null_product"); return; }
        if (PurchaseGrants.NotForSale(pack) is { } why)
        {
            // Its goods could never be handed out: taking the money would leave the purchase open for ever.
            Log("TryMakePurchase " + pack.GamixID + " refused: " + why);
            LogBillingError(pack, "product_unavailable");
            return;
        }
        if (!product.AvailableToPurchase) { LogBillingError(pack, "product_unavailable"); return; }
        inFlight = pack;
        if (SanctionsService() is not { } sanctions)
        {
            // No sanctions service: the check fails closed, as a failed request does.
            Continue(pack, product, false);
            return;
        }
        sanctionsPending = true;
        sanctionsProduct = product;
        sanctionsDueAt = Time.UnscaledSecondsPrecise + SanctionsTimeoutSeconds;
        MainThread.Post(sanctionsTick);
        sanctionsBlocked = false;
        sanctions.CheckStatusForClient(status => { sanctionsBlocked = status == "blocked"; SanctionsAnswered(pack, SanctionsStatus(status)); },
            _ =>
            {
                VxAnalyticsHelper.SendOfacEvent("request_failed");
                Log("OFAC error");
                SanctionsAnswered(pack, false);
            });
    }

    /// <summary>Reports the check's answer (also one that comes after the time limit) and says whether it passed.</summary>
    private static bool SanctionsStatus(string? status)
    {
        switch (status)
        {
            case "enabled": VxAnalyticsHelper.SendOfacEvent("iap_ok"); return true;
            case "blocked": VxAnalyticsHelper.SendOfacEvent("iap_banned"); Log("OFAC blocked"); return false;
            case "error": VxAnalyticsHelper.SendOfacEvent("error"); Log("OFAC error"); return false;
            default: VxAnalyticsHelper.SendOfacEvent("unknown_response"); Log("OFAC error"); return false;
        }
    }

    /// <summary>The first of answer, failure and time limit decides; whatever comes later changes nothing.</summary>
    private void SanctionsAnswered(PremiumCurrencyPackDefinition pack, bool passed)
    {
        if (!sanctionsPending || !ReferenceEquals(inFlight, pack)) return;
        sanctionsPending = false;
        Continue(pack, sanctionsProduct!, passed);
    }

    private void SanctionsTick()
    {
        if (!sanctionsPending) return;
        if (Time.UnscaledSecondsPrecise < sanctionsDueAt) { MainThread.Post(sanctionsTick); return; }
        Log("OFAC timed out");
        VxAnalyticsHelper.SendOfacEvent("timed_out");
        if (inFlight is { } pack) SanctionsAnswered(pack, false);
        else sanctionsPending = false;
    }

    private void Continue(PremiumCurrencyPackDefinition pack, StoreProduct product, bool passed)
    {
        if (m_StoreExtensionProvider!.IsPurchasedProductDeferred(product)) LogBillingError(pack, "product_deferred");
        else if (passed)
        {
            // The store may never answer: when the wait screen gives up, so does this purchase, and a new one can start.
            WaitingForStoreController.Instance.StartWaitTimeout(StoreTimeoutSeconds, () =>
            {
                WaitingForStoreController.Instance.HideWaitingForStore();
                if (ReferenceEquals(inFlight, pack)) inFlight = null;
            });
            Log("OFAC passed. Initiating purchase of product asynchronously: " + product.Id);
            PurchaseTracking.Started(pack);
            m_StoreController!.InitiatePurchase(product);
            return;
        }
        else
        {
            LogBillingError(pack, "ofac");
            ErrorReporting.RecordLog("OfacFailed: CheckOFAC returned false");
        }
        inFlight = null;
        WaitingForStoreController.Instance.HideWaitingForStore();
        if (sanctionsBlocked) ShowPopup(BlockedTitle, BlockedText);
        else ShowPopup(IncompleteTitle, IncompleteText);
    }

    // ------------------------------------------------------------------ store answers

    public StorePurchaseResult ProcessPurchase(StorePurchaseEventArgs purchase)
    {
        var product = purchase.purchasedProduct;
        Log("ProcessPurchase: " + product);
        if (inFlight is not null && inFlight.GamixID == product.Id) inFlight = null;
        if (m_StoreExtensionProvider?.IsPurchasedProductDeferred(product) == true) return StorePurchaseResult.Pending;
        WaitingForStoreController.Instance.HideWaitingForStore();
        return tryCompletePurchase(product) ? StorePurchaseResult.Complete : StorePurchaseResult.Pending;
    }

    /// <summary>
    /// Verifies, grants, records and saves one delivered purchase. True only once the goods and the transaction are
    /// saved, or for a transaction granted before; false keeps it open at the store.
    /// </summary>
    private bool tryCompletePurchase(StoreProduct product)
    {
        var transaction = product.TransactionID;
        if (string.IsNullOrEmpty(transaction)) { LogError("tryCompletePurchase: " + product.Id + " has no transaction; FAIL"); return false; }
        if (ShopSaveManager.IsTransactionGranted(transaction))
        {
            Log("tryCompletePurchase: " + transaction + " was granted before; completed without a grant");
            PurchaseGrants.Saved(product.Id);
            return true;
        }
        if (!CanGrantNow())
        {
            if (!waitingForPlace.Contains(product)) waitingForPlace.Add(product);
            MainThread.Post(retryWaiting);
            return false;
        }
        if (!PremiumCurrencyPackDefinition.DefinitionMap.TryGetValue(product.Id, out var pack))
        {
            ErrorReporting.RecordLog("UndefinedPremiumCurrencyPackException: " + product.Id);
            return false;
        }
        var verdict = StoreReceipts.Check(product.Receipt, product.Id, KorvaneSettings.Current.Get(KorvaneSettings.StoreReceiptKey, ""), out _);
        if (verdict != ReceiptVerdict.Valid)
        {
            LogError("tryCompletePurchase: " + transaction + " of " + product.Id + " refused, receipt " + StoreReceipts.Name(verdict) + "; nothing granted");
            ShowPopup(IncompleteTitle, IncompleteText);
            return false;
        }
        if (ReceiptCheck() is { } server) { VerifyAtServer(server, product, pack); return false; }
        return GrantAndSave(product, pack);
    }

    private void VerifyAtServer(StoreReceiptCheck server, StoreProduct product, PremiumCurrencyPackDefinition pack)
    {
        var transaction = product.TransactionID!;
        if (!checking.Add(transaction)) return;
        server.Verify(PlayerId(), product.Id, product.Receipt!, result =>
        {
            checking.Remove(transaction);
            switch (result.Answer)
            {
                case ReceiptCheckAnswer.Valid:
                    if (ShopSaveManager.IsTransactionGranted(transaction)) { PurchaseGrants.Saved(product.Id); m_StoreController?.ConfirmPendingPurchase(product); }
                    else if (GrantAndSave(product, pack)) m_StoreController?.ConfirmPendingPurchase(product);
                    break;
                case ReceiptCheckAnswer.Refused:
                    LogError("the receipt of " + transaction + " was refused by the server (" + result.Result + "); nothing granted");
                    m_StoreController?.ConfirmPendingPurchase(product);
                    ShowPopup(IncompleteTitle, IncompleteText);
                    break;
                default:
                    Log("no answer from the receipt check for " + transaction + "; the purchase stays pending");
                    break;
            }
        });
    }


    /// <summary>The grant, then the transaction recorded, then one essential save; only a saved grant counts.</summary>
    private static bool GrantAndSave(StoreProduct product, PremiumCurrencyPackDefinition pack)
    {
        try
        {
            PurchaseGrants.Award(pack);
        }
        catch (Exception e)
        {
            LogError("tryCompletePurchase: " + product + " not granted (" + e.Message + "); it stays pending");
            return false;
        }
        ShopSaveManager.TransactionGranted(product.TransactionID!);
        PurchaseHistoryManager.AddPurchase(pack.GamixID);
        try { RecordPurchaseMetrics(pack); }
        catch (Exception e)
        {
            // The goods are given: a fault in the bookkeeping must not keep them from the save below.
            LogError("tryCompletePurchase: " + product + " bookkeeping failed (" + e.GetType().Name + "); the grant is saved all the same");
            ErrorReporting.RecordException(e);
        }
        if (!SaveEssentials())
        {
            // The goods and the record are in memory together: the store is told nothing, and a delivery in this
            // run completes from the record; after a restart neither is on disk and the purchase is granted then.
            LogError("tryCompletePurchase: " + product + " granted but not saved; the store is not told yet");
            return false;
        }
        Log("tryCompletePurchase: " + product + " SUCCESS");
        PurchaseGrants.Saved(product.Id);
        PurchaseTracking.Completed(pack, product.TransactionID!);
        PurchaseAnalytics.Granted(pack, product);
        try { CumulativeRechargeManager.OnSetFinishAssignValue(); }
        catch (Exception e) { LogError("tryCompletePurchase: the spending campaign's progress failed (" + e.GetType().Name + ")"); ErrorReporting.RecordException(e); }
        return true;
    }

    /// <summary>
    /// The purchase metrics of one granted purchase, the price rounded up to whole dollars: the count, the time, the
    /// highest price, the average over every purchase including this one, the payment list and the totals; and the
    /// first-payer mark for any pack but a three-and-one pack.
    /// </summary>
    public static void RecordPurchaseMetrics(PremiumCurrencyPackDefinition pack)
    {
        if (InnerMetrics.IsInstalled)
        {
            int price = (int)Math.Ceiling(pack.Cost);
            InnerMetrics.NumPurchasesMade += 1;
            InnerMetrics.MostRecentSpend = TimeStamp.Current;
            InnerMetrics.PurchasedMaxPrice = Math.Max(price, InnerMetrics.PurchasedMaxPrice);
            InnerMetrics.PurchasedAvgPrice = (InnerMetrics.DollarsSpentVerified + price) / InnerMetrics.NumPurchasesMade;
            InnerMetrics.PaymentRecords.Add(price);
            InnerMetrics.DollarsSpentVerified += price;
            InnerMetrics.CumulativeRechargePay += price;
        }
        if (Preferences.GetInt(FirstBePayUserKey, 0) == 0 && !pack.IsThreeAndOne)
        {
            Preferences.SetInt(FirstBePayUserKey, 1);
            Preferences.Save();
            FirstChargeManager.IsFirstBePayUser = true;   // the first-purchase window shows once on the main screen
        }
        FirstChargeManager.IsDurtaionBePayPlayer();
    }

    /// <summary>One batch with the camp (or level) the goods went to, else the essential records alone.</summary>
    private static bool SaveGrant()
    {
        if (CampSession.Current is { Board: { IsDestroyed: false, IsReadOnly: false } } camp) return camp.SaveNow("purchase");
        if (Game.CurrentLevel is { LoadComplete: true } level) return level.Save(false);
        return VxSaveLoad.SaveEssentials(false);
    }

    /// <summary>
    /// Starts buying the catalogue pack of a product id from one of the game's buy buttons: true when the purchase is
    /// under way (its answer comes later); false, with the reason logged, when it could not start.
    /// </summary>
    public static bool TryBuy(string? productId)
    {
        var pack = productId is null ? null : PremiumCurrencyPackDefinition.GetPremiumCurrencyPackDefinition(productId);
        if (pack is null)
        {
            LastErrorId = "null_product";
            LogError("TryBuy: " + (productId ?? "(none)") + " is no pack of the catalogue");
            return false;
        }
        if (Instance is null)
        {
            LastErrorId = "initializing";
            LogError("TryBuy " + pack.GamixID + ": the purchase controller is not started");
            ShowPopup(ConnectionTitle, ConnectionText);
            return false;
        }
        Instance.TryMakePurchase(pack);
        return ReferenceEquals(Instance.PurchaseInFlight, pack);
    }

    /// <summary>The store's price text of a product, else the catalogue's price in dollars, else nothing.</summary>
    public static string LocalizedPrice(string? productId)
    {
        if (productId is null) return "";
        if (RemoteStoreProducts?.WithID(productId) is { } product && product.Metadata.LocalizedPriceString.Length > 0) return product.Metadata.LocalizedPriceString;
        return PremiumCurrencyPackDefinition.GetPremiumCurrencyPackDefinition(productId) is { } pack
            ? "$" + pack.Cost.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    private void RetryWaiting()
    {
        if (waitingForPlace.Count == 0) return;
        if (!CanGrantNow()) { MainThread.Post(retryWaiting); return; }
        var list = waitingForPlace.ToArray();
        waitingForPlace.Clear();
        foreach (var p in list)
            if (tryCompletePurchase(p)) m_StoreController?.ConfirmPendingPurchase(p);
    }

    public void OnPurchaseFailed(StoreProduct product, StorePurchaseFailureReason reason)
    {
        Log("OnPurchaseFailed: " + reason);
        if (inFlight is not null && inFlight.GamixID == product?.Id) inFlight = null;
        // A server offer's purchase that failed leaves the offer as it was, with nothing pending.
        if (VxServices.TryGetCRMOfferService()?.GetPendingPurchaseOffer() is { } pending && pending.BundleId == product?.Id) VxServices.TryGetCRMOfferService()!.OnStorePurchaseFailed();
        WaitingForStoreController.Instance.HideWaitingForStore();
        if (product is not null && PremiumCurrencyPackDefinition.DefinitionMap.TryGetValue(product.Id, out var pack))
        {
            LogBillingError(pack, "store_error_" + StoreReasonNames.Lower(reason));
            PurchaseTracking.Failed(pack, reason.ToString());
            if (pack.GrantKind == PremiumGrantKind.SeasonPass)
                SeasonManager.GoldPassPurchaseFailed(reason == StorePurchaseFailureReason.PurchasingUnavailable ? "Purchases are not available" : "Season pass purchase failed: " + reason);
        }
        else ErrorReporting.RecordLog("UndefinedPremiumCurrencyPackException: OnPurchaseFailed: " + product?.Id);
        if (reason == StorePurchaseFailureReason.DuplicateTransaction && product is not null
            && PremiumCurrencyPackDefinition.DefinitionMap.TryGetValue(product.Id, out var owned) && owned.ProductType == PremiumProductType.NonConsumable)
        {
            // The player owns this one-time pack already: its receipt comes back through a restore and is checked and
            // granted like a new purchase (once: a granted transaction completes without a second grant).
            Log("OnPurchaseFailed: " + product.Id + " is owned already; restoring it");
            RestorePurchases(null);
            return;
        }
        var (title, text) = FailurePopup(reason);
        ShowPopup(title, text);
        if (reason != StorePurchaseFailureReason.UserCancelled)
            ErrorReporting.RecordLog("OnPurchaseFailed, reason=" + reason + ", productId=" + product?.Id + ", transId" + product?.TransactionID);
    }

    /// <summary>
    /// The player's restore: the store offers every purchase it holds for this player again, the owned one-time
    /// packs among them, each verified and granted once through <see cref="ProcessPurchase"/>. The completion gets
    /// the store's success flag; it is not called when the store is not started.
    /// </summary>
    public void RestorePurchases(Action<bool>? done)
    {
        if (!Initialized) { GuiManager.ErrorMessage("RestorePurchases FAIL. Not initialized."); return; }
        Log("RestorePurchases started ...");
        m_StoreExtensionProvider!.RestoreTransactions(ok =>
        {
            Log("RestorePurchases continuing: " + ok + ". If no further messages, no purchases available to restore.");
            done?.Invoke(ok);
        });
    }

    /// <summary>The popup's title and text terms for a store's failure reason.</summary>
    public static (string Title, string Text) FailurePopup(StorePurchaseFailureReason reason) => reason switch
    {
        StorePurchaseFailureReason.PurchasingUnavailable => (ConnectionTitle, ConnectionText),
        StorePurchaseFailureReason.ExistingPurchasePending => ("Script/Dialog_Purchase_Incomplete_Title", "Script/Dialog_Purcahse_StillPending_Body"),
        StorePurchaseFailureReason.ProductUnavailable => ("Script/Dialog_Purcahase_Unavailable_Title", "Script/Dialog_Purcahse_Unavailable_Body"),
        StorePurchaseFailureReason.UserCancelled => ("Script/Transaction_Cancel_Title", "Script/Transaction_Cancel_Text"),
        StorePurchaseFailureReason.PaymentDeclined => ("Script/Dialog_Purcahase_Declined_Title", "Script/Dialog_Purcahse_Declined_Body"),
        _ => (IncompleteTitle, IncompleteText),
    };

    private static void LogBillingError(PremiumCurrencyPackDefinition pack, string errorId)
    {
        LastErrorId = errorId;
        // A player who closes the store's sheet changed their mind: worth a line, not an error.
        if (errorId == "store_error_" + StoreReasonNames.Lower(StorePurchaseFailureReason.UserCancelled)) Log("purchase of " + pack.GamixID + " cancelled by the player");
        else LogError("purchase of " + pack.GamixID + " failed: " + errorId);
        if (WaitingForStoreController.IsWaitingForStore) WaitingForStoreController.Instance.HideWaitingForStore();
    }

    private static void Log(string text) => EngineLog.Info("[BILLING] " + text);
    private static void LogError(string text) => EngineLog.Error("[BILLING] " + text);

    internal static void ResetForTests()
    {
        Instance = null;
        State = BillingStateID.Initializing;
        m_StoreController = null;
        m_StoreExtensionProvider = null;
        LastErrorId = null;
        OnReady = null;
        CanGrantNow = static () => Game.InLevelOrHome;
        SaveEssentials = SaveGrant;
        SanctionsService = static () => VxServices.TryGetOFACService();
        PlayerId = static () => Application.DeviceUniqueIdentifier;
        ReceiptCheck = StoreReceiptCheck.ForThisRun;
        SanctionsTimeoutSeconds = 30f;
        StoreTimeoutSeconds = WaitingForStoreController.KillTimerSeconds;
    }
}
