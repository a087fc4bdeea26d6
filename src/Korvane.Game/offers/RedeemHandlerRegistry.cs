using Zarvo.Framework.Services.CRM;

namespace Zarvo.Korvane;

/// <summary>
/// The handlers that grant redeemed goods, by product key, and the one that takes gift mails into the mailbox.
/// The six currency handlers are here from the start; other features (the season's gold pass) add theirs. A product
/// without a handler fails to redeem.
/// </summary>
public static class RedeemHandlerRegistry
{
    /// <summary>Product key → handler; the CRM context holds this very map.</summary>
    public static readonly Dictionary<string, ICRMServiceRedeemCodeImpl> CodeHandlers = CurrencyHandlers();

    /// <summary>The handler of received gifts: it files them as mails and grants them by product.</summary>
    public static ICRMServiceRedeemGiftImpl? GiftHandler { get; set; } = new CRMServiceRedeemGiftImpl();

    private static Dictionary<string, ICRMServiceRedeemCodeImpl> CurrencyHandlers()
    {
        var map = new Dictionary<string, ICRMServiceRedeemCodeImpl>(StringComparer.Ordinal);
        foreach (var h in RedeemProducts.CurrencyHandlers()) map[h.GetProductType()] = h;
        return map;
    }

    /// <summary>The player's attributes sent with a gift-mail request (keys beginning "request.custom.").</summary>
    public static Func<Dictionary<string, object?>> PlayerAttributes { get; set; } = static () => VxCRMOfferHelper.AddPayload();

    /// <summary>Back to the six currency handlers and the gift handler.</summary>
    internal static void ResetForTests()
    {
        CodeHandlers.Clear();
        foreach (var (k, v) in CurrencyHandlers()) CodeHandlers[k] = v;
        GiftHandler = new CRMServiceRedeemGiftImpl();
    }

    public static void Register(ICRMServiceRedeemCodeImpl handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        CodeHandlers[handler.GetProductType()] = handler;
    }
}
