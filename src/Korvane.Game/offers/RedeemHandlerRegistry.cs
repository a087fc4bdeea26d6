using Zarvo.Framework.Services.CRM;

namespace Zarvo.Korvane;

/// <summary>
/// The handlers that grant redeemed goods, by product key, and the one that takes gift mails into the mailbox.
/// The offers code registers its handlers here; until one is registered for a product, redeeming it fails.
/// </summary>
public static class RedeemHandlerRegistry
{
    /// <summary>Product key → handler; the CRM context holds this very map.</summary>
    public static readonly Dictionary<string, ICRMServiceRedeemCodeImpl> CodeHandlers = new(StringComparer.Ordinal);

    /// <summary>The mailbox's handler of received gift mails, or null while there is none.</summary>
    public static ICRMServiceRedeemGiftImpl? GiftHandler { get; set; } = new MailGiftHandler();

    /// <summary>The player's attributes sent with a gift-mail request (keys beginning "request.custom.").</summary>
    public static Func<Dictionary<string, object?>> PlayerAttributes { get; set; } = static () => VxCRMOfferHelper.AddPayload();

    public static void Register(ICRMServiceRedeemCodeImpl handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        CodeHandlers[handler.GetProductType()] = handler;
    }
}
