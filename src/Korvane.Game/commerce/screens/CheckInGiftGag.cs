using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The check-in gift bag popup "CheckInGiftGag": today's bag of the seven-day sign-in with its rewards, the value
/// line (crossed-out price over the price), the crossed-out price and the store's price on the buy button. Buying
/// goes through the store once; the bag stays bought across restarts.
/// </summary>
public sealed class CheckInGiftGagView : Popup
{
    public const string Template = ShopJumps.CheckInGiftBagTemplate;
    public const string TitleTerm = "Script/CheckInGiftGag_Title", BoughtTerm = "Script/CheckInGiftGag_Bought",
        ValueTerm = "Dialogs/Paid_Icebreaking_Super_Value_5";
    public const int MaxRewards = 6;
    public const string PriceChar = "$";

    /// <summary>The bag was bought (saved with the player data).</summary>
    public static bool IsPurchased;

    /// <summary>The popup on screen, if any.</summary>
    public static CheckInGiftGagView? Current { get; private set; }

    public UiLabel? Header, ValueLabel, OriginPriceLabel, PriceLabel;
    public ControlPopupAnimation? OpenAnimation;
    public readonly SceneNode?[] Slots = new SceneNode?[MaxRewards];
    public readonly UiSprite?[] Icons = new UiSprite?[MaxRewards];
    public readonly UiLabel?[] Counts = new UiLabel?[MaxRewards];
    public UiButton? BuyButton;

    /// <summary>The bag on show (today's), or none when the table has no bag for the day.</summary>
    public GiftPackData? Bag { get; private set; }

    /// <summary>Whether the check-in gift bag is on sale now: not bought, and a bag exists for today.</summary>
    public static bool OnSale()
    {
        if (IsPurchased) return false;
        GiftPackManager.GetGiftData(SevenDaySignInView._currentDay, SevenDaySignInView._isClaimed);
        return GiftPackManager.dataToday is not null;
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Current = this;
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm(TitleTerm);
        GiftPackManager.GetGiftData(SevenDaySignInView._currentDay, SevenDaySignInView._isClaimed);
        Bag = GiftPackManager.dataToday;
        Refresh();
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    /// <summary>The value line of a bag: "Value 401%".</summary>
    public static string ValueText(GiftPackData bag)
    {
        string term = ScriptLocalization.GetOrTerm(ValueTerm);
        return term.Contains("{0}", StringComparison.Ordinal) ? string.Format(CultureInfo.InvariantCulture, term, bag.ValuePercent) : term + " " + bag.ValuePercent;
    }

    /// <summary>Redraws the rewards, prices and the buy button (bought, or buyable only while purchases are allowed).</summary>
    public void Refresh()
    {
        var bag = Bag;
        int n = bag?.Rewards.Count ?? 0;
        float step = 230, x0 = -(Math.Min(n, MaxRewards) - 1) * step / 2f;
        for (int i = 0; i < MaxRewards; i++)
        {
            if (Slots[i] is not { } slot) continue;
            bool on = i < n;
            slot.SetActive(on);
            if (!on) continue;
            slot.LocalPosition = new Vector3(x0 + i * step, 90, 0);
            if (Icons[i] is { } icon) icon.SpriteName = GeneralRewardPopup.IconSpriteFor(bag!.Rewards[i]);
            if (Counts[i] is { } count) count.Text = "x" + bag!.RewardsNum[i].ToString(CultureInfo.InvariantCulture);
        }
        if (ValueLabel is { } value) value.Text = bag is null ? "" : ValueText(bag);
        if (OriginPriceLabel is { } origin) origin.Text = bag is null ? "" : PriceChar + bag.OriginalPrice.ToString("0.00", CultureInfo.InvariantCulture);
        if (PriceLabel is { } price)
            price.Text = IsPurchased ? ScriptLocalization.GetOrTerm(BoughtTerm) : bag is null ? "" : Billing.LocalizedPrice(bag.GiftPackType.ToString());
        if (BuyButton is { } buy) buy.IsEnabled = bag is not null && !IsPurchased && Game.CanMakePurchase;
    }

    /// <summary>The buy button: outside the no-purchase mode, starts the store purchase of today's bag.</summary>
    public void BuyPressed()
    {
        if (!GiftPackBuying.PurchasesOpen()) return;
        if (IsPurchased || Bag is not { } bag) return;
        GiftPackManager.IsCheckBagBuy = true;
        Billing.TryBuy(bag.GiftPackType.ToString());
    }

    public void ClosePressed() => HideAsClosed();

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        base.OnDestroy();
    }

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        int w = 1500, h = 860;
        var (popup, window, title, anim) = DialogTemplates.Frame<CheckInGiftGagView>(b, w, h, static x => x.ClosePressed);
        popup.OpenAnimation = anim;
        popup.Header = title;
        for (int i = 0; i < MaxRewards; i++)
        {
            var slot = new SceneNode("Reward" + (i + 1), window);
            popup.Slots[i] = slot;
            DialogTemplates.Sprite(slot, "Panel_Blue", Vector3.Zero, 210, 250, SpriteType.Sliced, 2);
            popup.Icons[i] = DialogTemplates.Sprite(slot, "Icon_Gem", new Vector3(0, 25, 0), 150, 150, SpriteType.Simple, 4);
            var count = popup.Counts[i] = DialogTemplates.Label(slot, "Count", 42, Color.White, new Vector3(0, -85, 0), 200, 60);
            count.Effect = LabelEffect.Outline; count.EffectDistance = new Vector2(2, 2);
            count.Depth = 5;
        }
        var block = GiftPackBuying.Build(window, 56, new Vector3(0, -110, 0), 900, 80, new Vector3(-330, -250, 0), 300, 150, new Vector3(0, -250, 0), 380, 120, popup.BuyPressed);
        (popup.ValueLabel, popup.OriginPriceLabel, popup.BuyButton, popup.PriceLabel) = (block.Value, block.Origin, block.Buy, block.Price);
    }
}
