using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Framework.Services.CRM;
using P = Zarvo.Korvane.KZConsts.CRMModuleRedeeemProductKeys;
using L = Zarvo.Korvane.KZConsts.CRMModuleRedeemItems;

namespace Zarvo.Korvane;

/// <summary>What a gold-pass gift did: given now, kept for the next season, or nothing because the pass is owned or kept.</summary>
public enum GoldPassGiftResult { NotGoldPass, Given, KeptForSeason, AlreadyOwned, AlreadyWaiting }

/// <summary>
/// The handler of the backend's gifts. Fetched gifts are filed as mails; the grant operations below are what a
/// claimed gift pays, by its product: currencies (or their return), the daily gems pass, the gold pass, premium
/// lands, and items, which wait in the redeemed-items popup at home.
/// </summary>
public sealed class CRMServiceRedeemGiftImpl : ICRMServiceRedeemGiftImpl
{
    private readonly LogWriter logger = VxLogger.GetLogWriter(typeof(CRMServiceRedeemGiftImpl));

    /// <summary>Whether a home camp is up; tests replace it.</summary>
    public static Func<bool> InHome = static () => Game.InAHomeArea;

    /// <summary>Whether a season with progress can take the gold pass, and whether the player owns it; tests replace them.</summary>
    public static Func<bool> SeasonRunning = static () => SeasonManager.CanTakeGoldPass(SeasonManager.ProgressService());
    public static Func<bool> OwnsGoldPass = static () => SeasonManager.ProgressService()?.HasGoldPass() ?? false;

    /// <summary>Shows a popup; tests record it instead.</summary>
    public static Action<PopupDefinition, PopupAdditionMode> ShowPopup = static (d, mode) => PopupManager.Instance?.ShowPopup(d, mode);

    public bool CompleteRedeem(List<RedeemGiftData>? i_mails) => i_mails is not null && MailManager.SaveMailFromRemote(i_mails);

    /// <summary>
    /// A claimed gift mail the mailbox does not pay itself, by its product: the gold pass, premium lands (only at
    /// home) or the daily gem pack. False when nothing was given, so the mail stays to be claimed.
    /// </summary>
    public bool GrantGift(RedeemGiftData gift) => gift?.Product switch
    {
        P.GOLD_PASS => redeemGoldPass(gift),
        P.PREMIUM_LAND => redeemPremiumLand(gift),
        P.GEM_PACK_30_DAY => redeemGemPack30Day(gift),
        _ => false,
    };

    /// <summary>
    /// Why a claimed gift cannot be given now, as the text term the mail shows; null when it can. The gift stays in
    /// the inbox meanwhile: a gold pass while this season's is owned or another one is kept, a land away from home.
    /// </summary>
    public string? NotNowTerm(RedeemGiftData gift) => gift?.Product switch
    {
        P.GOLD_PASS when SeasonRunning() && OwnsGoldPass() => "Script/Mail_GoldPassOwned_Body",
        P.GOLD_PASS when SeasonGoldPassRedeemHelper.GoldPassRedeemWaiting => "Script/Mail_GoldPassWaiting_Body",
        P.PREMIUM_LAND when !InHome() => "Script/Mail_ClaimAtHome_Body",
        _ => null,
    };

    /// <summary>Queues an item gift for the redeemed-items popup; at home it shows at once with everything queued.</summary>
    public bool RedeemItem(RedeemGiftData gift)
    {
        if (gift?.payloads is not { Length: > 0 }) return false;
        var queue = Game.RedeemPopups;
        queue.Add(gift);
        if (InHome()) ShowPopup(new CRMRedeemModalDefintion(queue.Consume()), PopupAdditionMode.STACK);
        return true;
    }

    /// <summary>Return gifts are not handled by the item path.</summary>
    public bool ReturnRedeemItem(RedeemGiftData gift) => false;

    public bool redeemGems(RedeemGiftData gift) => Give(gift, P.GEM, CurrencyID.Premium);
    public bool redeemStones(RedeemGiftData gift) => Give(gift, P.STONE, CurrencyID.Stone);
    public bool redeemEmblems(RedeemGiftData gift) => Give(gift, P.EMBLEM, CurrencyID.Emblems);
    public bool returnGems(RedeemGiftData gift) => TakeBack(gift, RedeemProducts.GemReturn, CurrencyID.Premium);
    public bool returnStones(RedeemGiftData gift) => TakeBack(gift, RedeemProducts.StoneReturn, CurrencyID.Stone);
    public bool returnEmblems(RedeemGiftData gift) => TakeBack(gift, RedeemProducts.CoinReturn, CurrencyID.Emblems);

    private static bool Give(RedeemGiftData gift, string product, CurrencyID currency) =>
        gift?.Product == product && RedeemGrants.Give(currency, gift.Amount, null, gift.ID ?? "");

    private static bool TakeBack(RedeemGiftData gift, string product, CurrencyID currency) =>
        gift?.Product == product && RedeemGrants.TakeBack(currency, gift.Amount, null, gift.ID ?? "");

    public bool redeemGemPack30Day(RedeemGiftData gift)
    {
        if (gift?.Product != P.GEM_PACK_30_DAY) return false;
        DailyPass.CRM_CreditDailyGemPack();
        return true;
    }

    /// <summary>The gold pass as a gift. True only when it was given or kept; an owned or already kept pass says so apart.</summary>
    public bool redeemGoldPass(RedeemGiftData gift) => RedeemGoldPass(gift) is GoldPassGiftResult.Given or GoldPassGiftResult.KeptForSeason;

    public GoldPassGiftResult RedeemGoldPass(RedeemGiftData gift)
    {
        if (gift?.Product != P.GOLD_PASS) return GoldPassGiftResult.NotGoldPass;
        bool running = SeasonRunning();
        if (running && OwnsGoldPass())
        {
            logger.Info("[Redeem] Gold Pass redeem aborted, user already has Gold Pass");
            return GoldPassGiftResult.AlreadyOwned;
        }
        if (SeasonGoldPassRedeemHelper.GoldPassRedeemWaiting)
        {
            logger.Info("[Redeem] Gold Pass redeem aborted, user already has Gold Pass redeem waiting");
            return GoldPassGiftResult.AlreadyWaiting;
        }
        if (!running) { SeasonGoldPassRedeemHelper.SetGoldPassRedeemWaiting(); return GoldPassGiftResult.KeptForSeason; }
        logger.Info("[Redeem] Gold Pass redeem given");
        SeasonManager.GoldPassPurchaseSuccess();
        SeasonGoldPassRedeemHelper.ShowGiftPopup();
        return GoldPassGiftResult.Given;
    }

    /// <summary>
    /// Premium lands as a gift, only in the home camp: each land not yet owned is marked bought, its goal met and its
    /// fog opened, and gets its popup; the popups follow one another, the last listed first. Lands owned are skipped.
    /// </summary>
    public bool redeemPremiumLand(RedeemGiftData gift)
    {
        if (!InHome() || gift?.Product != P.PREMIUM_LAND) return false;
        var pushed = new Stack<PopupDefinition>();
        foreach (var payload in gift.payloads ?? [])
        {
            logger.Info("[Redeem] Processing Premium Land item with Id " + payload.id);
            int land = payload.id switch { L.PREMIUM_LAND_1 => 1, L.PREMIUM_LAND_2 => 2, L.PREMIUM_LAND_3 => 3, _ => 0 };
            if (land == 0) { if (!string.IsNullOrEmpty(payload.id)) RedeemGrants.Report("Skipped the unknown premium land " + payload.id + "."); continue; }
            if (PremiumLandIslands.Bought(land)) continue;
            PremiumLandIslands.MarkBought(land switch { 1 => "premium_land", 2 => "premium_land_2", _ => "premium_land_3" });
            OpenLand(land);
            pushed.Push(new CRMRedeemModalPremiumLandDefinition(land, payload.id!));
        }
        SaveEssentials();
        if (pushed.Count == 0) return true;
        var first = pushed.Pop();
        Chain(first, pushed);
        ShowPopup(first, PopupAdditionMode.ENQUEUE);
        return true;
    }

    private static void Chain(PopupDefinition current, Stack<PopupDefinition> rest)
    {
        if (rest.Count == 0) return;
        var next = rest.Pop();
        Chain(next, rest);
        current.OnAccept += () => ShowPopup(next, PopupAdditionMode.ENQUEUE);
    }

    /// <summary>Meets the land's goal and opens its fog on the board; tests replace it.</summary>
    public static Action<int> OpenLand = static land =>
    {
        if (InLevel_UIEventHandler.Current is not { } hud) return;
        switch (land)
        {
            case 1: hud.UnfogRedeemedPremiumLand1(); hud.CompletePremiumLandPurchase(); break;
            case 2: hud.UnfogRedeemedPremiumLand2(); hud.CompletePremiumLandPurchase2(); break;
            default: hud.UnfogRedeemedPremiumLand3(); hud.CompletePremiumLandPurchase3(); break;
        }
    };

    public static Action SaveEssentials = static () => { if (VxSaveLoad.StoreOn) VxSaveLoad.SaveEssentials(false); };

    internal static void ResetForTests()
    {
        InHome = static () => Game.InAHomeArea;
        SeasonRunning = static () => SeasonManager.CanTakeGoldPass(SeasonManager.ProgressService());
        OwnsGoldPass = static () => SeasonManager.ProgressService()?.HasGoldPass() ?? false;
        ShowPopup = static (d, mode) => PopupManager.Instance?.ShowPopup(d, mode);
        SaveEssentials = static () => { if (VxSaveLoad.StoreOn) VxSaveLoad.SaveEssentials(false); };
        OpenLand = static land =>
        {
            if (InLevel_UIEventHandler.Current is not { } hud) return;
            switch (land)
            {
                case 1: hud.UnfogRedeemedPremiumLand1(); hud.CompletePremiumLandPurchase(); break;
                case 2: hud.UnfogRedeemedPremiumLand2(); hud.CompletePremiumLandPurchase2(); break;
                default: hud.UnfogRedeemedPremiumLand3(); hud.CompletePremiumLandPurchase3(); break;
            }
        };
        Game.RedeemPopups.Consume();
    }
}

/// <summary>Item gifts waiting for the redeemed-items popup, shown at the next camp entry.</summary>
public sealed class CRMRedeemPopupQueue
{
    private readonly Queue<RedeemGiftData> queue = new();

    public int Count => queue.Count;

    public void Add(RedeemGiftData gift) { if (gift is not null) queue.Enqueue(gift); }

    public RedeemGiftData[] Consume()
    {
        var all = queue.ToArray();
        queue.Clear();
        return all;
    }

    /// <summary>The home has loaded: everything queued shows in one redeemed-items popup.</summary>
    public void OnEnterCamp()
    {
        if (queue.Count == 0) return;
        CRMServiceRedeemGiftImpl.ShowPopup(new CRMRedeemModalDefintion(Consume()), PopupAdditionMode.ENQUEUE);
    }
}

public partial class Game
{
    /// <summary>The redeemed gifts waiting for the camp; lives as long as the run.</summary>
    public static readonly CRMRedeemPopupQueue RedeemPopups = new();
}
