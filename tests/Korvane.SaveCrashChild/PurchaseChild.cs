using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Framework.Core.VxREST;
using Zarvo.Framework.Services.CRM;
using Zarvo.Framework.Services.CRM.SorvindQEL;
using Zarvo.Framework.Services.Database;

/// <summary>
/// A camp that buys one pack through the desktop test store and can be killed at a chosen moment of the grant:
/// "before-save" stops inside the grant's save before anything is written, "after-save" stops once the save returned
/// and before the store hears Complete. "restart" starts the camp again, lets the store offer what it still holds,
/// and prints what the player owns. Each stage prints "state gems=… bought=… orbs=… ledger=…" when the camp is ready,
/// and the stopping stages print "stopped" at their moment and wait there to be killed.
/// Usage: Korvane.SaveCrashChild purchase &lt;data folder&gt; &lt;content folder&gt; &lt;product id&gt; &lt;stage&gt;
/// </summary>
public static class PurchaseChild
{
    /// <summary>The server offer a "crm_offer" pack sells in the child, and the gems it gives.</summary>
    public const string OfferId = "crash_offer";
    public const int OfferGems = 25;

    public static int Run(string[] args)
    {
        if (args.Length < 4) { Console.Error.WriteLine("usage: purchase <data folder> <content folder> <product id> <before-save|after-save|restart>"); return 2; }
        var (dir, content, productId, stage) = (Path.GetFullPath(args[0]), Path.GetFullPath(args[1]), args[2], args[3]);
        if (Environment.GetEnvironmentVariable("KORVANE_CHILD_LOG") is null) EngineLog.Sinks.Clear();
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = content, DataDir = dir, ConsoleLog = Environment.GetEnvironmentVariable("KORVANE_CHILD_LOG") is not null });
        var loader = CampStartup.Begin();
        for (int i = 0; i < 600 && loader.Session is null; i++) host.Step();
        if (loader.Session is null) { Console.WriteLine("camp-failed"); return 4; }
        host.Step(2);

        if (productId == GemOfferProduct) GemOfferSetUp(dir);
        if (productId == VideoProduct) VideoSetUp(dir, host);
        var save = Billing.SaveEssentials;
        Billing.SaveEssentials = stage switch
        {
            "before-save" => () => Stop(),
            "after-save" => () => save() ? Stop() : throw new IOException("the grant's save failed"),
            _ => save,
        };
        if (productId.StartsWith("crm_offer", StringComparison.Ordinal)) OfferServices(dir);
        Billing.SanctionsService = () => new OFACIntegrationService();
        Billing.ShowPopup = (title, _) => Console.WriteLine("popup " + title);
        FakeStore? store = null;
        PurchaseStores.Factory = () => store = new FakeStore(dir) { Outcome = FakeStoreOutcome.Buy };
        Billing.Initialize();
        host.Step(4);
        if (productId != RedeemProduct || stage != "restart") Print(productId, store!);

        if (productId == VideoProduct)
        {
            if (stage == "restart") return 0;
            if (stage == "before-save") WorldMap_UIEventHandler.SaveEssentials = () => Stop();
            else VxAds.SaveAfterReward = Stop;
            string watched = WatchEnergyVideo(host);
            Console.WriteLine("not-stopped " + watched);
            return 6;
        }
        if (productId == RedeemProduct)
        {
            // The player types the code on the first start; a start after the kill asks again by itself what was
            // sent and never handled, as the arrival home does.
            string answer = RedeemCode(dir, again: stage == "restart");
            Console.WriteLine("redeem " + answer);
            if (stage == "restart") { Print(productId, store!); return 0; }
            Console.WriteLine("not-stopped");
            return 6;
        }
        if (stage == "restart") return 0;
        if (productId == GemOfferProduct)
        {
            if (OfferBuying.Service?.GetOfferWithID(OfferId) is not { } shown) { Console.WriteLine("offer-refused " + CRMOfferManager.Instance.LastRefusal); return 5; }
            Console.WriteLine("offer " + OfferBuying.Buy(shown));
            for (int i = 0; i < 20; i++) host.Step();
            Console.WriteLine("not-stopped");
            return 6;
        }
        var pack = PremiumCurrencyPackDefinition.GetPremiumCurrencyPackDefinition(productId);
        if (pack is null) { Console.WriteLine("no-pack"); return 5; }
        // A gift bag is bought as its repair screen buys it; a server offer's pack as its buy button buys it.
        if (pack.IsLandMarkGiftBag && LandMarkGiftStore.TryGetBag(productId, out var bag)) LandMarkGiftStore.TryMakePurchase(bag);
        else if (pack.GrantKind == PremiumGrantKind.CRMOffer)
        {
            if (VxServices.TryGetCRMOfferService() is not { } offers) { Console.WriteLine("no-offer-service"); return 5; }
            var offer = new KZCRMOffer(new CRMOffer { Id = OfferId, ExperimentId = "crash", OfferType = "camp_entry_offer",
                Currency = "usd", BundleId = productId, Duration = TimeSpan.FromHours(6), PurchaseLimit = 1 });
            offer.OfferedItems = [new OfferItem("Gem_1", OfferItemType.GEM, OfferGems)];
            offers.MakeNewOffer(offer);
            if (offers.GetOfferWithID(OfferId) is not { } admitted) { Console.WriteLine("offer-refused " + CRMOfferManager.Instance.LastRefusal); return 5; }
            Console.WriteLine("offer " + OfferBuying.Buy(admitted));
        }
        else Billing.Instance!.TryMakePurchase(pack);
        for (int i = 0; i < 20; i++) host.Step();
        Console.WriteLine("not-stopped " + Billing.LastErrorId);
        return 6;
    }

    /// <summary>The stand-in product of a rewarded video: the energy video, watched to its end in the local ad stand-in.</summary>
    public const string VideoProduct = "video_energy";

    private static FakeRewardedAdsSdk? ads;

    /// <summary>
    /// The local ad stand-in with no waits, its pool filled; on the first start the energy is spent to 0 (and saved) so
    /// the video's energy shows whole.
    /// </summary>
    private static void VideoSetUp(string dir, HeadlessHost host)
    {
        ads = new FakeRewardedAdsSdk { LoadDelaySeconds = 0, CountdownSeconds = 0 };
        AdManager.CreateSdk = () => ads;
        VxAds.Init(null);
        for (int i = 0; i < 30 && !VxAds.CanShowRewardedVideo(); i++) host.Step();
        string marker = Path.Combine(dir, "video-set-up");
        if (File.Exists(marker)) return;
        Currencies.Energy = 0;
        if (!Billing.SaveEssentials()) throw new IOException("the set-up's save failed");
        File.WriteAllText(marker, "");
    }

    /// <summary>The energy video as its confirm button starts it, played to its end.</summary>
    private static string WatchEnergyVideo(HeadlessHost host)
    {
        if (!VxAds.CanShowRewardedVideo()) return "no-video";
        ads!.NextOutcomes.Enqueue(FakeAdOutcome.Watched);
        WorldMap_UIEventHandler.WatchRewardedVideoConfirmed();
        for (int i = 0; i < 120; i++) host.Step();
        return "watched";
    }

    /// <summary>The stand-in product of a redeem code: the code the player types and the gems it hands out.</summary>
    public const string RedeemProduct = "redeem_code", Code = "KILLED01";
    public const int CodeGems = 40;

    /// <summary>
    /// The backend's side of a code, kept in the data folder so it outlives the kill: a use is written as the answer
    /// goes out and stays open (answered again) until the game says the grant is saved, then it is used.
    /// </summary>
    private sealed class FileCodeBackend(string dir) : ICRMServiceAPIAdapter
    {
        private string UsePath => Path.Combine(dir, "code-use");
        public string Use => File.Exists(UsePath) ? File.ReadAllText(UsePath) : "none";

        private static RedeemCodeRESTResponse Answer() =>
            new() { Status = "ok", RedeemedCode = new RedeemedCodeData(Code, CodeGems, KZConsts.CRMModuleRedeeemProductKeys.GEM, "korvane", "desktop") };

        public void RedeemCode(RedeemCodeRESTRequest r, CRMServiceConsts.InternalRedeemCodeAPISuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e)
        {
            if (Use == "used") { e(new VxRESTErrorResponse(), "the code was used already"); return; }
            File.WriteAllText(UsePath, "open");
            s(Answer(), "");
        }

        public void CodeReceived(RedeemCodeRESTRequest r, CRMServiceConsts.InternalRedeemCodeAPISuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e)
        {
            File.WriteAllText(UsePath, "used");
            s(Answer(), "");
        }

        public void RedeemGift(RedeemGiftRESTRequest r, CRMServiceConsts.InternalRedeemGiftAPISuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) => e(new VxRESTErrorResponse(), "");
        public void ValidateRedeemGift(RedeemGiftValidationRESTRequest r, CRMServiceConsts.InternalRedeemGiftAPISuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) => e(new VxRESTErrorResponse(), "");
        public void FetchUserSegments(FetchUserSegmentsRESTRequest r, CRMServiceConsts.FetchUserSegmentsAPISuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) => e(new VxRESTErrorResponse(), "");
        public void GetUserAttributes(GetUserAttributesRESTRequest r, CRMServiceConsts.GetUserAttributesSuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) => e(new VxRESTErrorResponse(), "");
        public void FetchCustomConfig(FetchCustomConfigRESTRequest r, CRMServiceConsts.FetchCustomConfigSuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) => e(new VxRESTErrorResponse(), "");
        public void OnlineCheck(OnlineCheckRESTRequest r, CRMServiceConsts.OnlineCheckSuccessHandler s, VxRESTConsts.InternalAPIErrorHandler e) => e(new VxRESTErrorResponse(), "");
    }

    private static FileCodeBackend? codes;

    /// <summary>The code sent through the game's CRM client, as the redeem popup sends it; "granted" or "refused".</summary>
    private static string RedeemCode(string dir, bool again)
    {
        if (Zarvo.Framework.Context.Context.GetInstance().GetObject<IReadOnlyDictionary<string, ICRMServiceRedeemCodeImpl>>(
                CRMServiceConsts.Context.NAME, CRMServiceConsts.Context.KEY__REDEEM_CODE_IMPLS) is null)
            ContextInitializer.Initialize();
        codes = new FileCodeBackend(dir);
        var crm = new CRMService(() => codes);
        crm.Awake();
        if (again)
        {
            var asked = string.Join(",", RedeemGrants.AskedCodes());
            crm.RedeemAskedCodes();
            return "asked-again " + (asked.Length > 0 ? asked : "nothing");
        }
        string answer = "none";
        crm.RedeemPromoCode(Code, _ => answer = "granted", () => answer = "refused");
        return answer;
    }

    /// <summary>The stand-in product of a gem offer: an offer sold for gems on its own buy button, with no store purchase.</summary>
    public const string GemOfferProduct = "crm_gem_offer";
    public const int GemOfferPrice = 10, GemOfferCoins = 120;

    /// <summary>
    /// The offer service, and on the first start a shown gem offer and the gems to buy it (saved, so every start
    /// after begins from them); a start after that finds the offer as the kill left it.
    /// </summary>
    private static void GemOfferSetUp(string dir)
    {
        OfferServices(dir);
        var offers = VxServices.TryGetCRMOfferService()!;
        string marker = Path.Combine(dir, "gem-offer-made");
        if (File.Exists(marker)) return;
        var offer = new KZCRMOffer(new CRMOffer { Id = OfferId, ExperimentId = "crash", OfferType = "camp_entry_offer",
            Currency = KZConsts.CRM_OFFRT_TYPE_GEM, Price = GemOfferPrice, BundleId = "crm_offer_pack_1", Duration = TimeSpan.FromHours(6), PurchaseLimit = 1 });
        offer.OfferedItems = [new OfferItem("Coin_1", OfferItemType.COIN, GemOfferCoins)];
        offers.MakeNewOffer(offer);
        if (offers.GetOfferWithID(OfferId) is { } admitted && !offers.IsActiveOffer(admitted)) offers.ShowOffer(admitted);
        if (Currencies.Premium < GemOfferPrice) Currencies.Credit(CurrencyID.Premium, GemOfferPrice, EnumEconEarnType.CRM_OFFER);
        if (!Billing.SaveEssentials()) throw new IOException("the set-up's save failed");
        File.WriteAllText(marker, "");
    }

    /// <summary>No offer backend here: nothing is asked for, the offers live in the data folder's key/value store.</summary>
    private sealed class NoOfferBackend : StandInService, ICRMAssignmentService, ICRMServiceForOffer
    {
        public void RequestAssignment(string i_reqId, Dictionary<string, object?>? i_attributes, List<Dictionary<string, object?>>? i_assignments) { }
        public void RequestOffer(string reqId, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) { }
        public void RequestGameWideOffer(string reqId, string filter, Dictionary<string, object?> attributes, List<Dictionary<string, object?>> assignments) { }
    }

    /// <summary>The offer service over the data folder's key/value store, as the game's service boot gives it, with its offers read back.</summary>
    private static void OfferServices(string dir)
    {
        if (VxServices.TryGetCRMOfferService() is not null) return;
        var backend = new NoOfferBackend();
        var offers = new CRMOfferManagementService();
        ServiceLocator.Instance.LoadServices([
            new KeyValuePair<Type, IService>(typeof(IPersistencyService), new PersistencyService(new PlayerPrefsAdapter(false, "", new PreferenceStore(Path.Combine(dir, "offers"))))),
            new KeyValuePair<Type, IService>(typeof(ITimerService), new TimerService()),
            new KeyValuePair<Type, IService>(typeof(ICRMAssignmentService), backend),
            new KeyValuePair<Type, IService>(typeof(ICRMServiceForOffer), backend),
            new KeyValuePair<Type, IService>(typeof(ICRMOfferManagementService), offers),
        ]);
        offers.LoadOffers();
    }

    /// <summary>The moment of the kill: said, then the process waits for it.</summary>
    private static bool Stop()
    {
        Console.WriteLine("stopped");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return false;
    }

    private static void Print(string productId, FakeStore store)
    {
        int orbs = 0;
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (!o.IsDestroyed && o.KindName == DrawnObject.k_LootOrbBlueprint) orbs++;
        int ledger = store.Ledger.Entries.Count;
        var offers = VxServices.TryGetCRMOfferService();
        int offer = offers?.GetOfferWithID(OfferId) is null ? 0 : 1;
        int pending = offers?.GetPendingPurchaseOffer() is null ? 0 : 1;
        int offerBought = offers is not null && offers.Purchases.TryGetValue(OfferId, out var p) ? p.purchasedCounter : 0;
        Console.WriteLine("state gems=" + Currencies.Premium + " coins=" + Currencies.Emblems + " bought=" + LandMarkGiftStore.Count(productId) + " orbs=" + orbs + " ledger=" + ledger
            + " offer=" + offer + " pending=" + pending + " offerbought=" + offerBought + " codeopen=" + (codes?.Use == "open" ? 1 : 0)
            + " asked=" + RedeemGrants.AskedCodes().Count + " energy=" + Currencies.Energy + " energyvideos=" + VxPlayer.rvChaliceWatchCount);
        Console.Out.Flush();
    }
}
