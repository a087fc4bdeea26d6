using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// One request to show one screen: the template to show and the switches and callbacks that apply while it is up.
/// Screens with parameters have their own subclass that fixes the template name.
/// </summary>
public class PopupDefinition
{
    public enum BackdropMode { Transparent = 0, Normal = 1, Special = 2, Solid = 3 }

    public string BlueprintName;
    public bool ReactBackButton = true;
    public bool ReactExternalTap;
    public bool ShowBackDrop = true;
    public BackdropMode BackdropColourMode = BackdropMode.Normal;
    public Action? OnCloseOrCancel;
    public Action? OnAccept;
    /// <summary>Runs whenever the popup leaves the screen, before the accept or cancel callback.</summary>
    public Action? OnDisappear;
    /// <summary>Runs once when the back key closes the popup; cleared after it ran.</summary>
    public Action? OnBackButton;
    public string HeaderTextOverride = "";
    public string BodyTextOverride = "";

    public PopupDefinition(string blueprintName) => BlueprintName = blueprintName ?? "";

    public static PopupDefinition Create(string blueprintName) => new(blueprintName);

    public PopupDefinition SetReactBackButton(bool react) { ReactBackButton = react; return this; }
    public PopupDefinition SetReactExternalTap(bool react) { ReactExternalTap = react; return this; }

    public PopupDefinition SetShowBackDrop(bool show, BackdropMode mode)
    {
        ShowBackDrop = show;
        BackdropColourMode = mode;
        return this;
    }

    public PopupDefinition SetOnAccept(Action? callback) { OnAccept = callback; return this; }
    public PopupDefinition SetOnCloseOrCancel(Action? callback) { OnCloseOrCancel = callback; return this; }
    public PopupDefinition SetOnDisappear(Action? callback) { OnDisappear = callback; return this; }
    public PopupDefinition SetOnBackButton(Action? callback) { OnBackButton = callback; return this; }

    public PopupDefinition SetTextOverrides(string? header, string? body)
    {
        HeaderTextOverride = header ?? "";
        BodyTextOverride = body ?? "";
        return this;
    }

    public override string ToString() => GetType().Name + "(" + BlueprintName + ")";

    /// <summary>The shops' purchase confirmations.</summary>
    public static class Presets
    {
        public const string NoPurchaseTitleTerm = "Script/Dialog_PurchaseFail_NoPurchaseMode_Title";
        public const string NoPurchaseBodyTerm = "Script/Dialog_PurchaseFail_NoPurchaseMode_Body";

        /// <summary>
        /// Asks to confirm spending a currency. Premium currency while purchases are off gives the no-purchase notice
        /// instead, and the purchase callbacks are dropped.
        /// </summary>
        public static PopupDefinition PurchaseConfirmation(string headerText, string bodyText, CurrencyID currencyType, int cost,
            bool obscureScreen, MatchObjectDefinition? focalObject, bool showSpinningRaysForFocalObject, Action? eventPlayerConfirmed,
            int countdown, Action? eventCancelled, bool isBodyCenter = false)
        {
            if (currencyType == CurrencyID.Premium && !Game.CanMakePurchase) return NoPurchaseNotice();
            var d = new ModalConfirmPurchaseDefinition(headerText, bodyText, currencyType, cost, focalObject, showSpinningRaysForFocalObject, countdown, isBodyCenter);
            d.SetReactExternalTap(false).SetShowBackDrop(obscureScreen, BackdropMode.Normal);
            d.SetOnAccept(eventPlayerConfirmed).SetOnCloseOrCancel(eventCancelled);
            return d;
        }

        /// <summary>Asks to confirm a starter pack; with purchases off, the no-purchase notice whatever the pack costs.</summary>
        public static PopupDefinition StarterPackPurchaseConfirmation(string headerText, string bodyText, string localizedCost,
            bool obscureScreen, MatchObjectDefinition? focalObject, bool showSpinningRaysForFocalObject, Action? eventPlayerConfirmed,
            Action? eventPlayerCancelled)
        {
            if (!Game.CanMakePurchase) return NoPurchaseNotice();
            var d = new ModalConfirmStarterPackDefinition(headerText, bodyText, localizedCost, focalObject, showSpinningRaysForFocalObject);
            d.SetReactExternalTap(true).SetShowBackDrop(obscureScreen, BackdropMode.Normal);
            d.SetOnAccept(eventPlayerConfirmed).SetOnCloseOrCancel(eventPlayerCancelled);
            return d;
        }

        private static PopupDefinition NoPurchaseNotice() => ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            ScriptLocalization.Get(NoPurchaseTitleTerm), ScriptLocalization.Get(NoPurchaseBodyTerm));
    }
}

/// <summary>One entry of the popup queue: the popup (none when its template has no popup) and its definition.</summary>
public sealed class PopupAndDefinitionPair
{
    public PopupAndDefinitionPair(Popup? popup, PopupDefinition definition)
    {
        Popup = popup;
        PopupDefinition = definition;
    }

    public Popup? Popup { get; }
    public PopupDefinition PopupDefinition { get; }
}
