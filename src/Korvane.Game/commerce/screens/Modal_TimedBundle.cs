using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The bundle popup's definition: the bundle on offer and the chest that stands for it (none for a pack).</summary>
public sealed class ModalTimedBundleDefinition(BundleData bundle, DrawnObject? chest) : PopupDefinition(Modal_TimedBundle.Template)
{
    public BundleData Bundle { get; } = bundle;
    public DrawnObject? Chest { get; } = chest;
}

/// <summary>
/// The bundle popup a locked bundle chest opens while its countdown runs: the contents, the time left and one buy
/// button, in gems for a gem bundle and through the store for the others. A bundle bought with gems is recorded,
/// its chest unlocked, and its next tap drops the contents.
/// </summary>
public sealed class Modal_TimedBundle : Popup
{
    public const string Template = "Modal_TimedBundle";
    public const string TitleTerm = "Dialogs/TimedBundle_Title", BodyTerm = "Dialogs/TimedBundle_Body";
    public const int MaxIcons = 4;

    public UiLabel? header, body, priceLabel, timeLabel;
    public readonly UiLabel?[] countLabels = new UiLabel?[MaxIcons];
    public readonly Component_Vitr_DrawnObjectIcon?[] icons = new Component_Vitr_DrawnObjectIcon?[MaxIcons];
    /// <summary>The boxes the objects stand in: one for each object of the bundle, centred as a row.</summary>
    public readonly UiSprite?[] slots = new UiSprite?[MaxIcons];

    /// <summary>Where slot <paramref name="i"/> of <paramref name="shown"/> stands across the window.</summary>
    public static float SlotX(int i, int shown) => (i - (shown - 1) / 2f) * SlotStep;

    private const float SlotStep = 200;
    public UiButton? buyButton;
    public SceneNode? gemIcon;
    public ModalTimedBundleDefinition? Offer;
    private long shownSeconds = -1;

    /// <summary>The bundle service (a test gives its own).</summary>
    public static Func<IBundleService?> Bundles = static () => Component_OnTapBehavior.Bundles();

    public static void Show(BundleData bundle, DrawnObject? chest)
    {
        Register();
        if (PopupManager.Exists && PopupManager.Instance is { } popups) popups.ShowPopup(new ModalTimedBundleDefinition(bundle, chest), PopupAdditionMode.STACK);
    }

    /// <summary>The gem price of a gem bundle: its cost raised by 100 for every step of the chests' state above 1.</summary>
    public static int GemPrice(BundleData bundle) => bundle.Config.GemCost + 100 * (BundleService.PremiumTimedBundleChestsState() - 1);

    /// <summary>The distinct objects of a bundle with their counts, in first-seen order.</summary>
    public static List<(string Item, int Count)> Contents(BundleData bundle)
    {
        var list = new List<(string, int)>();
        foreach (var item in bundle.BundleItems ?? new List<BundleItem>())
        {
            if (item.Type is not (BundleItemType.IN_GAME_ITEM or BundleItemType.MONSTER)) continue;
            int at = list.FindIndex(e => e.Item1 == item.BundleItemID);
            if (at < 0) list.Add((item.BundleItemID, 1));
            else list[at] = (item.BundleItemID, list[at].Item2 + 1);
        }
        return list;
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Offer = definition as ModalTimedBundleDefinition;
        if (Offer is null) return;
        var b = Offer.Bundle;
        if (header is not null) header.Text = Text(TitleTerm, "Treasure Bundle");
        if (body is not null) body.Text = Text(BodyTerm, "Unlock this chest before the time runs out!");
        var contents = Contents(b);
        int shown = Math.Min(contents.Count, MaxIcons);
        for (int i = 0; i < MaxIcons; i++)
        {
            bool on = i < shown;
            icons[i]?.Node.SetActive(on);
            countLabels[i]?.Node.SetActive(on);
            slots[i]?.Node.SetActive(on);
            if (!on) continue;
            float x = SlotX(i, shown);
            if (slots[i] is { } slot) slot.Node.LocalPosition = new Vector3(x, 40, 0);
            if (icons[i] is { } at) at.Node.LocalPosition = new Vector3(x, 40, 0);
            if (countLabels[i] is { } cl) cl.Node.LocalPosition = new Vector3(x + 40, -30, 0);
            if (icons[i] is { } icon && MatchObjectDefinition.Definitions.ContainsKey(contents[i].Item)) DrawnObject.CreateArtIcon_ForVitr(contents[i].Item, icon, false);
            if (countLabels[i] is { } c) c.Text = "x" + contents[i].Count.ToString(CultureInfo.InvariantCulture);
        }
        bool gems = b.Config.PurchaseType == BundlePurchaseType.GEM;
        gemIcon?.SetActive(gems);
        if (priceLabel is not null)
            priceLabel.Text = gems ? GemPrice(b).ToString(CultureInfo.InvariantCulture)
                : PremiumCurrencyPackDefinition.GetBundlePackDefinition(b.Config.PremiumPackID) is { } pack ? PremiumPacks.PriceText(pack) : "--";
        shownSeconds = -1;
        RefreshTime();
    }

    private static string Text(string term, string english) => ScriptLocalization.Get(term) is { Length: > 0 } t ? t : english;

    protected override void Update() => RefreshTime();

    private void RefreshTime()
    {
        if (Offer?.Bundle.ID is not { } id || timeLabel is null) return;
        var timer = (Bundles() as BundleService)?.GetBundleTimer(id);
        long whole = timer is { Status: EnumTimerStatus.STARTED } ? (long)Math.Max(0, timer.RemainingTime) : 0;
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        timeLabel.Text = ProgressMeter_TimeDown.TimeString(whole);
        if (whole <= 0 && IsVisible) HideAsClosed();
    }

    public void BuyClicked()
    {
        if (Offer is not { } o) return;
        if (!Game.CanMakePurchase) { HideAsClosed(); return; }
        if (Bundles() is not { } service || !service.IsBundlePurchasable(o.Bundle)) { HideAsClosed(); return; }
        if (o.Bundle.Config.PurchaseType != BundlePurchaseType.GEM)
        {
            if (PremiumCurrencyPackDefinition.GetBundlePackDefinition(o.Bundle.Config.PremiumPackID) is { } pack) PremiumPacks.Buy(pack);
            HideAsClosed();
            return;
        }
        int price = GemPrice(o.Bundle);
        if (!Currencies.CanAfford(CurrencyID.Premium, price)) { Currencies.ShowNotEnoughPremiumCurrency(false); return; }
        Currencies.Charge(CurrencyID.Premium, price, EnumEconSpendType.UNLOCK, null, 0, null, null, null, 0);
        BoughtWithGems(service, o.Bundle, o.Chest);
        HideAsClosed();
    }

    /// <summary>A chest bundle paid with gems: recorded as bought, its run value 2, its countdown stopped, its chest unlocked.</summary>
    public static void BoughtWithGems(IBundleService service, BundleData bundle, DrawnObject? chest)
    {
        string id = bundle.ID!;
        ShopSaveManager.PurchasedTimedBundleChest(id);
        if (service is BundleService s) s.SetRunValue(id, BundleService.RunPurchased);
        service.StopBundleTimer(id);
        if (chest is { IsDestroyed: false }) { chest.TryRemoveLock(true); chest.DetachProgressBar(); }
        VxAnalyticsHelper.SendTimedBundleEvent("timed_bundle", "purchase_success", id, -1);
        if (VxSaveLoad.StoreOn) VxSaveLoad.SaveEssentials(false);
    }

    /// <summary>
    /// Hands out a store bundle that has no chest: its objects are dropped at home (into the bring-home rewards
    /// elsewhere) and its currencies credited. False, with nothing handed out, when there is no bundle.
    /// </summary>
    public static bool AwardPremiumBundleContents(BundleData? bundle)
    {
        if (bundle?.BundleItems is not { Count: > 0 } items) return false;
        // Nothing is handed out unless all of it can be: a kind the game does not know would be lost after payment.
        foreach (var (item, _) in Contents(bundle))
            if (!MatchObjectDefinition.Definitions.ContainsKey(item))
            {
                GuiManager.ErrorMessage("The bundle " + bundle.ID + " hands out [" + item + "], which is no object; nothing is handed out.");
                return false;
            }
        var names = new List<string>();
        var counts = new List<int>();
        foreach (var (item, count) in Contents(bundle))
        {
            if (MatchObjectDefinition.Definitions.TryGetValue(item, out var def) && def.DiscoveryState == DiscoveryItemStateID.Undiscovered) def.DiscoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
            names.Add(item);
            counts.Add(count);
        }
        foreach (var item in items)
            if (item.Type is BundleItemType.GEM && item.Amount > 0) Currencies.Credit(CurrencyID.Premium, item.Amount, EnumEconEarnType.IAP);
            else if (item.Type is BundleItemType.COIN && item.Amount > 0) Currencies.Credit(CurrencyID.Emblems, item.Amount, EnumEconEarnType.IAP);
            else if (item.Type is BundleItemType.STONE && item.Amount > 0) Currencies.Credit(CurrencyID.Stone, item.Amount, EnumEconEarnType.IAP);
        if (Game.InAHomeArea) DrawnObject.CreateAwardDistribution(names, counts, "Loot_Orb_1_Root", true, null);
        else
            for (int i = 0; i < names.Count; i++)
                for (int n = 0; n < counts[i]; n++) SaveLoad.AddItemToSavedBringHomeRewards(names[i], BackHomeRewardType.NONE);
        // The drop settles over the next frames; the essentials are saved once it has.
        if (VxSaveLoad.StoreOn) VxSaveLoad.WaitAndSaveEssentials();
        return true;
    }

    public void CloseClicked() => HideAsClosed();

    // ---- template ----

    public static void Register()
    {
        if (Templates.Exists(Template)) return;
        Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        const int w = 900, h = 760;
        var (popup, window, title, _) = DialogTemplates.Frame<Modal_TimedBundle>(b, w, h, static x => x.CloseClicked);
        popup.header = title;
        popup.body = DialogTemplates.Label(window, "Body", 36, DialogTemplates.Ink, new Vector3(0, 200, 0), w - 140, 70);
        popup.body.Overflow = LabelOverflow.ShrinkContent;
        for (int i = 0; i < MaxIcons; i++)
        {
            float x = -300 + 200 * i;
            var slot = popup.slots[i] = DialogTemplates.Sprite(window, "Panel", new Vector3(x, 40, 0), 170, 170, SpriteType.Sliced, 2);
            slot.Color = new Color(1f, 0.95f, 0.82f, 1f);
            var icon = new SceneNode("Item" + i, window) { LocalPosition = new Vector3(x, 40, 0) };
            var host = icon.AddComponent<UiSpriteHost>();
            host.Width = 140; host.Height = 140; host.Depth = 4;
            popup.icons[i] = icon.AddComponent<Component_Vitr_DrawnObjectIcon>();
            var count = DialogTemplates.Label(window, "Count" + i, 40, DialogTemplates.Ink, new Vector3(x + 40, -30, 0), 110, 50);
            count.Depth = 6;
            popup.countLabels[i] = count;
        }
        DialogTemplates.Sprite(window, "Icon_Clock", new Vector3(-80, -110, 0), 56, 56, SpriteType.Simple, 3);
        popup.timeLabel = DialogTemplates.Label(window, "Time", 40, DialogTemplates.Ink, new Vector3(40, -110, 0), 220, 60);
        popup.buyButton = DialogTemplates.Button(window, "BuyButton", "Button_Green", new Vector3(0, -h / 2f + 95, 0), 360, 120, out var price);
        popup.priceLabel = price;
        popup.gemIcon = DialogTemplates.Sprite(popup.buyButton.Node, "Icon_Gem", new Vector3(-110, 0, 0), 64, 64, SpriteType.Simple, 6).Node;
        price.Node.LocalPosition += new Vector3(30, 0, 0);
        popup.buyButton.OnClick.Add(popup.BuyClicked);
    }
}
