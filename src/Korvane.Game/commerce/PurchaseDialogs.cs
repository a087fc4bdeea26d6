/*
 * Carries the data of two purchase confirmations: each constructor passes its fixed template name
 * to the PopupDefinition base and copies its arguments into public, mutable fields, without
 * charging anything itself.
 */
namespace Zarvo.Korvane;

// Stand-ins: the purchase confirmations, until the shop screens land (the store-wait screen is store/WaitingForStoreController.cs).

/// <summary>Asks the player to confirm spending a currency.</summary>
public sealed class ModalConfirmPurchaseDefinition : PopupDefinition
{
    public const string Template = "ModalDialogConfirmPurchase";

    public string HeaderText, BodyText;
    public CurrencyID CurrencyType;
    /// <summary>
    /// Cost is an amount of CurrencyType, so change the two together.
    /// </summary>
    public int Cost, Countdown;
    public MatchObjectDefinition? FocalObject;
    public bool ShowSpinningRaysForFocalObject, IsBodyCenter;

    public ModalConfirmPurchaseDefinition(string header, string body, CurrencyID currency, int cost, MatchObjectDefinition? focalObject,
        bool rays, int countdown, bool isBodyCenter) : base(Template)
    {
        // Null texts become empty strings, while a null focal object is kept as null.
        HeaderText = header ?? ""; BodyText = body ?? ""; CurrencyType = currency; Cost = cost;
        FocalObject = focalObject; ShowSpinningRaysForFocalObject = rays; Countdown = countdown; IsBodyCenter = isBodyCenter;
    }
}

/// <summary>Asks the player to confirm buying a starter pack.</summary>
public sealed class ModalConfirmStarterPackDefinition : PopupDefinition
{
    public const string Template = "ModalDialogConfirmStarterPackPurchase";

    /// <summary>
    /// The price is ready-made text with no CurrencyID beside it, unlike the integer Cost above.
    /// </summary>
    public string HeaderText, BodyText, LocalizedCost;
    public MatchObjectDefinition? FocalObject;
    public bool ShowSpinningRaysForFocalObject;

    public ModalConfirmStarterPackDefinition(string header, string body, string localizedCost, MatchObjectDefinition? focalObject, bool rays)
        : base(Template)
    {
        // A null price becomes empty; a pack's "???" placeholder would pass through unchanged.
        HeaderText = header ?? ""; BodyText = body ?? ""; LocalizedCost = localizedCost ?? "";
        FocalObject = focalObject; ShowSpinningRaysForFocalObject = rays;
    }
}
