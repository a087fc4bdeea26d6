using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The clone gift bag "Modal_CloneGiftBag", opened by a tap on a flying clone: the bag's object and count, the
/// crossed-out price, the store's price with the value stamp, and the offer's countdown (the flyer's five minutes).
/// The offer closes by itself when its time is up.
/// </summary>
public sealed class CloneGiftBagView : Popup
{
    public const string Template = CloneGiftBagPopupDefinition.Template;
    public const string TitleTerm = "Script/CloneGiftBag_Title";

    /// <summary>The clock the countdown reads (a test may set its own).</summary>
    public static Func<long> Now = static () => Zarvo.Framework.Core.VxDate.ServiceUtcStamp;

    public static CloneGiftBagView? Current { get; private set; }

    public UiLabel? Header, CountLabel, OriginPriceLabel, PriceLabel, ValueLabel, TimeLabel;
    public UiSprite? Icon;
    public UiButton? BuyButton;
    public ControlPopupAnimation? OpenAnimation;

    /// <summary>The bag on offer (none when the clone's kind has no row).</summary>
    public ClonePackData? Bag { get; private set; }

    private long shownSeconds = -1;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Current = this;
        var reward = (definition as CloneGiftBagPopupDefinition)?.DrawnObject;
        if (Globals.Exists && Globals.Instance is { } globals) globals.CloneObject = null;
        Bag = reward is null ? null : CloneGiftBagManager.GetClonePackData(reward.BlueprintName);
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm(TitleTerm);
        Refresh();
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    /// <summary>The value stamp: the crossed-out price over the price as a percentage ("200%"); empty when either does not read.</summary>
    public static string ValuePercent(ClonePackData bag)
    {
        if (!TryPrice(bag.OriginalPrice, out var original) || !TryPrice(bag.Price, out var price) || price <= 0) return "";
        return Math.Round(original / price, 2, MidpointRounding.AwayFromZero).ToString("0%", CultureInfo.InvariantCulture);
    }

    private static bool TryPrice(string? text, out decimal value) =>
        decimal.TryParse((text ?? "").Trim().TrimStart('$'), NumberStyles.Number, CultureInfo.InvariantCulture, out value);

    /// <summary>Seconds left of the offer; none once the book's clone view has taken it.</summary>
    public static long SecondsLeft => CloneGiftBagManager.IsRavoviduBookItemView ? 0 : Math.Max(0, CloneGiftBagManager.cloneCountDown - Now());

    public void Refresh()
    {
        var bag = Bag;
        if (Icon is { } icon) icon.SpriteName = bag is null ? "Icon_Gem" : GeneralRewardPopup.IconSpriteFor(bag.ABagName);
        if (CountLabel is { } count) count.Text = bag is null ? "" : "x" + bag.ABagAmount.ToString(CultureInfo.InvariantCulture);
        if (OriginPriceLabel is { } origin) origin.Text = bag?.OriginalPrice ?? "";
        if (PriceLabel is { } price) price.Text = bag is null ? "" : Billing.LocalizedPrice(bag.GiftBagID);
        if (ValueLabel is { } value)
        {
            string term = ScriptLocalization.GetOrTerm(CheckInGiftGagView.ValueTerm), pct = bag is null ? "" : ValuePercent(bag);
            value.Text = pct.Length == 0 ? "" : term.Contains("{0}", StringComparison.Ordinal) ? term.Replace("{0}", pct, StringComparison.Ordinal) : term + " " + pct;
        }
        if (BuyButton is { } buy) buy.IsEnabled = bag is not null && Game.CanMakePurchase && SecondsLeft > 0;
        shownSeconds = -1;
    }

    protected override void Update()
    {
        long left = SecondsLeft;
        if (left == shownSeconds) return;
        bool expired = shownSeconds > 0 && left == 0;
        shownSeconds = left;
        if (TimeLabel is { } time) time.Text = ProgressMeter_TimeDown.TimeString(left);
        if (expired && !CloneGiftBagManager.IsRavoviduBookItemView) HideAsClosed();
    }

    /// <summary>The buy button: outside the no-purchase mode and while the offer runs, starts the bag's store purchase.</summary>
    public void BuyPressed()
    {
        if (!GiftPackBuying.PurchasesOpen()) return;
        if (Bag is not { } bag || SecondsLeft <= 0) return;
        Billing.TryBuy(bag.GiftBagID);
    }

    public void ClosePressed() => HideAsClosed();

    /// <summary>A closed offer takes the flying clone out of its chain's list.</summary>
    protected override void OnHidden()
    {
        base.OnHidden();
        if (!Globals.Exists || Globals.Instance is not { } globals || globals.flyObj_CloneMonster is not { } fly) return;
        foreach (var list in globals.ClonePackDics.Values) list.Remove(fly);
    }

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
        int w = 1100, h = 820;
        var (popup, window, title, anim) = DialogTemplates.Frame<CloneGiftBagView>(b, w, h, static x => x.ClosePressed);
        popup.OpenAnimation = anim;
        popup.Header = title;
        var time = popup.TimeLabel = DialogTemplates.Label(window, "Time", 38, Color.White, new Vector3(w / 2f - 190, h / 2f - 90, 0), 200, 50);
        time.Depth = 5;
        DialogTemplates.Sprite(window, "Panel_Blue", new Vector3(0, 60, 0), 320, 300, SpriteType.Sliced, 2);
        popup.Icon = DialogTemplates.Sprite(window, "Icon_Gem", new Vector3(0, 75, 0), 230, 230, SpriteType.Simple, 4);
        var count = popup.CountLabel = DialogTemplates.Label(window, "Count", 48, Color.White, new Vector3(90, -60, 0), 160, 64);
        count.Effect = LabelEffect.Outline; count.EffectDistance = new Vector2(2, 2);
        count.Depth = 5;
        var block = GiftPackBuying.Build(window, 52, new Vector3(0, -150, 0), 700, 70, new Vector3(-300, -270, 0), 220, 130, new Vector3(60, -270, 0), 360, 110, popup.BuyPressed);
        (popup.ValueLabel, popup.OriginPriceLabel, popup.BuyButton, popup.PriceLabel) = (block.Value, block.Origin, block.Buy, block.Price);
    }
}
