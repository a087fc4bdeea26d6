using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The price-and-buy block the gift-pack popups share: the value line, the struck-through original price and the
/// green buy button whose caption is the store price, and the no-purchase-mode check a buy press makes first.
/// </summary>
internal static class GiftPackBuying
{
    public static readonly Color ValueColor = Color.FromHex("ffd54a"), OriginColor = Color.FromHex("7a6e62"), StrikeColor = Color.FromHex("c0392b");

    /// <summary>The labels and the button of one price-and-buy block.</summary>
    public readonly record struct Block(UiLabel Value, UiLabel Origin, UiButton Buy, UiLabel Price);

    /// <summary>
    /// Whether a buy press may go on to the store: in the no-purchase mode the notice says why not, and nothing is
    /// bought.
    /// </summary>
    public static bool PurchasesOpen()
    {
        if (Game.CanMakePurchase) return true;
        Currencies.ShowPromptPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            ScriptLocalization.Get(PopupDefinition.Presets.NoPurchaseTitleTerm), ScriptLocalization.Get(PopupDefinition.Presets.NoPurchaseBodyTerm)));
        return false;
    }

    /// <summary>
    /// Lays the block out on a window: the value line (its font size, place and size), the original price at
    /// <paramref name="originAt"/> with its strike, and the buy button, which calls <paramref name="buy"/>.
    /// </summary>
    public static Block Build(SceneNode window, int valueSize, Vector3 valueAt, int valueW, int valueH,
        Vector3 originAt, int originW, int strikeW, Vector3 buyAt, int buyW, int buyH, Action buy)
    {
        var value = DialogTemplates.Label(window, "Value", valueSize, ValueColor, valueAt, valueW, valueH);
        value.Effect = LabelEffect.Outline; value.EffectDistance = new Vector2(2, 2);
        value.Depth = 5;
        var origin = DialogTemplates.Label(window, "OriginPrice", 40, OriginColor, originAt, originW, 60);
        origin.Depth = 5;
        DialogTemplates.Sprite(origin.Node, "Panel_Blue", Vector3.Zero, strikeW, 5, SpriteType.Sliced, 6).Color = StrikeColor;
        var button = DialogTemplates.Button(window, "BuyButton", "Button_Green", buyAt, buyW, buyH, out var price);
        button.OnClick.Add(buy);
        return new Block(value, origin, button, price);
    }
}
