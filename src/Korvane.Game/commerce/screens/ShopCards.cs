using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The rebate badge of a shop cell: one of its marks (coins back, a store discount with its percentage, the premium,
/// premium-odds or monthly-card mark) or none. The promotion days decide which; until they run every badge stays hidden.
/// </summary>
public sealed class Component_RebateIcon : Component
{
    public SceneNode? coinMark, discountMark, premiumMark, premiumOddsMark, monthlyCardMark;
    public UiLabel? discountLabel;
    public bool isShowStore;

    private void HideAll()
    {
        foreach (var n in new[] { coinMark, discountMark, premiumMark, premiumOddsMark, monthlyCardMark }) n?.SetActive(false);
        isShowStore = false;
    }

    public void SetCoin(bool show) { HideAll(); coinMark?.SetActive(show); }

    public void SetStoreDiscount(bool show, float value)
    {
        HideAll();
        discountMark?.SetActive(show);
        isShowStore = show;
        if (show && discountLabel is not null) discountLabel.Text = (value * -100).ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    public void SetPremium(bool show) { HideAll(); premiumMark?.SetActive(show); }
    public void SetPremiumOdds(bool show) { HideAll(); premiumOddsMark?.SetActive(show); }
    public void SetMonthlyCard(bool show) { HideAll(); monthlyCardMark?.SetActive(show); }

    /// <summary>A badge with all its marks, hidden, drawn at <paramref name="depth"/> and above.</summary>
    public static Component_RebateIcon Create(SceneNode parent, Vector3 at, int depth)
    {
        var rebate = new SceneNode("RebateIcon", parent) { LocalPosition = at };
        var badge = rebate.AddComponent<Component_RebateIcon>();
        badge.coinMark = DialogTemplates.Sprite(rebate, "Icon_Coin", Vector3.Zero, 56, 56, SpriteType.Simple, depth).Node;
        badge.discountMark = DialogTemplates.Sprite(rebate, "Button_Orange", Vector3.Zero, 80, 46, SpriteType.Sliced, depth).Node;
        badge.discountLabel = DialogTemplates.Label(badge.discountMark, "Value", 24, Color.White, Vector3.Zero, 76, 40);
        badge.discountLabel.Depth = depth + 1;
        badge.premiumMark = DialogTemplates.Sprite(rebate, "Icon_Gem", Vector3.Zero, 56, 56, SpriteType.Simple, depth).Node;
        badge.premiumOddsMark = DialogTemplates.Sprite(rebate, "Icon_Star", Vector3.Zero, 56, 56, SpriteType.Simple, depth).Node;
        badge.monthlyCardMark = DialogTemplates.Sprite(rebate, "Icon_Check", Vector3.Zero, 56, 56, SpriteType.Simple, depth).Node;
        badge.SetCoin(false);
        return badge;
    }

    /// <summary>Whether any mark shows.</summary>
    public bool AnyShown => (coinMark?.ActiveSelf ?? false) || (discountMark?.ActiveSelf ?? false) || (premiumMark?.ActiveSelf ?? false)
                            || (premiumOddsMark?.ActiveSelf ?? false) || (monthlyCardMark?.ActiveSelf ?? false);
}

/// <summary>
/// One card of a shop tab's list: the object's icon and name, its price in its currency's colour on the buy button,
/// the locked look with the stars still to go, the unlock button, the unviewed mark, the purchases left or sold out,
/// the rebate badge and the find arrow. Item-shop rows, build rows and timed-shop slots use the same card.
/// </summary>
public sealed class Component_Vitr_ShopMenu_Scroll_Item : Component
{
    public ShopItemDefinition? ShopItem;
    public BuildMenu_ItemDefinition? BuildItem;
    public TimedShopMenu_ItemDefinition? TimedItem;
    public int Tab;

    public Component_Vitr_DrawnObjectIcon? icon;
    public UiSprite? background, currencyIcon;
    public UiLabel? nameLabel, priceLabel, lockLabel, limitLabel, soldOutLabel, newLabel, unlockLabel;
    public SceneNode? buyButton, lockPanel, unlockButton, newMark, soldOutPanel, arrowHint;
    public Component_RebateIcon? rebateObj;

    /// <summary>What the card showed last.</summary>
    public ShopCardLook Look { get; private set; }

    /// <summary>The shop screen to redraw after a purchase or an unlock.</summary>
    public Action? Changed;

    public ShopItemDefinition? m_itemDefinition => ShopItem;

    public bool ArrowHintShown { get; private set; }

    public void OnSetArrowHint()
    {
        ArrowHintShown = true;
        arrowHint?.SetActive(true);
    }

    public static readonly Color CoinColour = Color.FromHex("f6c945"), GemColour = Color.FromHex("7fe3ff"), StoneColour = Color.FromHex("d9d2c5");

    public static Color ColourOf(CurrencyID currency) => currency switch
    {
        CurrencyID.Premium => GemColour,
        CurrencyID.Stone => StoneColour,
        _ => CoinColour,
    };

    public static string IconOf(CurrencyID currency) => currency switch
    {
        CurrencyID.Premium => "Icon_Gem",
        CurrencyID.Stone => "Icon_Stone",
        _ => "Icon_Coin",
    };

    public void SetShopItem(ShopItemDefinition row, int tab)
    {
        ShopItem = row; BuildItem = null; TimedItem = null; Tab = tab;
        Refresh();
    }

    public void SetBuildItem(BuildMenu_ItemDefinition row, ShopItemDefinition findEntry)
    {
        BuildItem = row; ShopItem = findEntry; TimedItem = null; Tab = ShopMenus.BuildTab;
        Refresh();
    }

    public void SetTimedItem(TimedShopMenu_ItemDefinition row)
    {
        TimedItem = row; ShopItem = null; BuildItem = null; Tab = ShopMenus.TimedTab;
        Refresh();
    }

    /// <summary>Draws the card from its row's state now.</summary>
    public void Refresh()
    {
        ArrowHintShown = false;
        arrowHint?.SetActive(false);
        string blueprint; CurrencyID currency; MatchObjectDefinition? def;
        if (BuildItem is { } b) { Look = Component_Vitr_BuildMenu.LookOf(b); blueprint = b.BlueprintName ?? ""; currency = b.CurrencyType; def = b.ObjectDef ?? b.Blueprint; }
        else if (TimedItem is { } t) { Look = Component_Vitr_TimedShopMenu.LookOf(t); blueprint = t.BlueprintId ?? t.LootOrBlueprintId; currency = t.CurrencyType; def = t.ObjectDef; }
        else if (ShopItem is { } s) { Look = Component_Vitr_ShopMenu.LookOf(s, Tab); blueprint = s.BlueprintName ?? ""; currency = s.CurrencyType; def = s.ObjectDef; }
        else return;

        if (nameLabel is not null)
            nameLabel.Text = def?.Name is { Length: > 0 } n ? n : TimedItem is not null && def is null ? ScriptLocalization.GetOrTerm("Dialogs/Shop_Mystery_Name") : blueprint;
        if (icon is not null)
        {
            // without its ground shadow, which the art fit leaves out of the box and so spilled past the picture
            if (def is not null) DrawnObject.CreateArtIcon_ForVitr(def.BlueprintName, icon, false);
            else DrawnObject.CreateIcon_ForVitr(icon, "Icon_Offer");
        }
        var look = Look;
        bool locked = look.State == ShopCardState.Locked, ready = look.State == ShopCardState.ReadyToUnlock, soldOut = look.State == ShopCardState.SoldOut;
        lockPanel?.SetActive(locked);
        if (lockLabel is not null) lockLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Shop_StarsToGo").Replace("{0}", look.StarsToGo.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        unlockButton?.SetActive(ready);
        soldOutPanel?.SetActive(soldOut);
        buyButton?.SetActive(!locked && !ready && !soldOut);
        newMark?.SetActive(look.Unviewed && !locked);
        if (background is not null) background.Color = locked ? Color.FromHex("9a948a") : soldOut ? Color.FromHex("cfc6b5") : Color.White;
        if (priceLabel is not null)
        {
            priceLabel.Text = look.Price == 0 ? ScriptLocalization.GetOrTerm("Script/FreeExclamation") : look.Price.ToString(CultureInfo.InvariantCulture);
            priceLabel.Color = look.State == ShopCardState.Unaffordable ? Color.FromHex("ff6b5b") : ColourOf(currency);
        }
        if (currencyIcon is not null) currencyIcon.SpriteName = IconOf(currency);
        RefreshLimitUI(false);
        CrazyKapowManager.ApplyShopBadge(rebateObj, ShopMenus.PageOf(Tab), currency);
    }

    /// <summary>
    /// The limit line: the limited-item record of the card's blueprint is found (or made with both counts 0); a
    /// purchase adds one to both counts; then the purchases left, or sold out, show from the counts and the limit.
    /// </summary>
    public void RefreshLimitUI(bool purchased)
    {
        if (ShopItem is { } s && BuildItem is null && s.BlueprintName is { Length: > 0 } bp && (s.HasLimit || s.HasTodayLimit))
        {
            var record = ShopSaveManager.LimitedItemFor(bp);
            if (purchased) { record.m_totalPurchased++; record.m_todayPurchased++; }
            int left = Component_Vitr_ShopMenu.LimitLeft(s);
            ShowLimit(left);
            return;
        }
        ShowLimit(Look.LimitLeft);
    }

    private void ShowLimit(int left)
    {
        if (limitLabel is null) return;
        limitLabel.Node.SetActive(left > 0);
        if (left > 0) limitLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Shop_LimitLeft").Replace("{0}", left.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (Look.State is ShopCardState.Locked or ShopCardState.ReadyToUnlock) { limitLabel.Node.SetActive(false); return; }
        soldOutPanel?.SetActive(left == 0);
        if (left == 0) buyButton?.SetActive(false);
    }

    // ------------------------------------------------------------------ taps

    public void BuyPressed()
    {
        if (BuildItem is { } b) Component_Vitr_BuildMenu.BuyItemPressed(b, Bought);
        else if (TimedItem is { } t) Component_Vitr_TimedShopMenu.BuyItemPressed(t, Bought);
        else if (ShopItem is { } s) Component_Vitr_ShopMenu.BuyItemPressed(s, Tab, Bought);
    }

    private void Bought()
    {
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
        Changed?.Invoke();
    }

    public void UnlockPressed()
    {
        bool done = BuildItem is { } b ? Component_Vitr_BuildMenu.ActivateUnlock(b) : ShopItem is { } s && Component_Vitr_ShopMenu.ActivateUnlock(s);
        if (done) Changed?.Invoke();
    }

    /// <summary>A tap on the icon: the item's details (the chest popup for a chest with a detail row).</summary>
    public void IconPressed()
    {
        var def = BuildItem?.ObjectDef ?? ShopItem?.ObjectDef ?? TimedItem?.ObjectDef;
        if (def is null) return;
        ShopDetailScreens.ShowDetails(def);
    }

    // ------------------------------------------------------------------ the template

    public const string Template = "Vitr_ShopMenu_Scroll_Item";
    public const int Width = 300, Height = 360;

    public static void RegisterTemplate()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        var card = b.Add<Component_Vitr_ShopMenu_Scroll_Item>();
        b.Add<UiWidget>(w => { w.Width = Width - 16; w.Height = Height - 16; });
        var n = b.Node;
        card.background = DialogTemplates.Sprite(n, "Panel", Vector3.Zero, Width - 16, Height - 16, SpriteType.Sliced, 1);
        card.background.Node.Name = "Background";
        // The picture's panel leaves the card's top strip to the "{0} left" line, which no longer runs over its rim.
        // Its foot leaves the name two lines above the buy button.
        DialogTemplates.Sprite(n, "Panel", new Vector3(0, 50, 0), Width - 50, 168, SpriteType.Sliced, 2).Color = Color.FromHex("efe2c4");
        card.icon = ObjectScreenTemplates.Holder(n, new Vector3(0, 45, 0), 160);
        var iconTap = new SceneNode("IconTap", n) { LocalPosition = new Vector3(0, 60, 0) };
        iconTap.AddComponent<UiWidget>().Width = 230; iconTap.GetComponent<UiWidget>()!.Height = 200;
        iconTap.AddComponent<UiCollider>();
        iconTap.AddComponent<UiButton>().OnClick.Add(card.IconPressed);
        // Two lines of a long name ("Emberhorn yumurtası") at a size still read, between the picture and the button.
        card.nameLabel = DialogTemplates.Label(n, "Name", 28, DialogTemplates.Ink, new Vector3(0, -60, 0), Width - 20, 68);
        card.nameLabel.MaxLines = 2;
        card.limitLabel = DialogTemplates.Label(n, "Limit", 26, Color.FromHex("2f7a3a"), new Vector3(0, 154, 0), Width - 40, 32);
        card.limitLabel.Depth = 6;

        var buy = DialogTemplates.Button(n, "BuyButton", "Button_Green", new Vector3(0, -133, 0), Width - 60, 78, out var caption);
        caption.Text = "";
        card.currencyIcon = DialogTemplates.Sprite(buy.Node, "Icon_Coin", new Vector3(-70, 4, 0), 56, 56, SpriteType.Simple, 6);
        card.priceLabel = DialogTemplates.Label(buy.Node, "Price", 40, CoinColour, new Vector3(25, 5, 0), 150, 70);
        card.priceLabel.Depth = 6; card.priceLabel.Effect = LabelEffect.Outline; card.priceLabel.EffectColor = new Color(0, 0, 0, 0.6f);
        buy.OnClick.Add(card.BuyPressed);
        card.buyButton = buy.Node;

        var unlock = DialogTemplates.Button(n, "UnlockButton", "Button_Orange", new Vector3(0, -133, 0), Width - 60, 78, out card.unlockLabel!);
        card.unlockLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Shop_Unlock");
        card.unlockLabel.FontSize = 36;
        unlock.OnClick.Add(card.UnlockPressed);
        card.unlockButton = unlock.Node;

        var lockPanel = card.lockPanel = new SceneNode("LockPanel", n);
        DialogTemplates.Sprite(lockPanel, "Icon_Lock", new Vector3(0, 60, 0), 90, 90, SpriteType.Simple, 7);
        DialogTemplates.Sprite(lockPanel, "Icon_Star", new Vector3(-80, -130, 0), 52, 52, SpriteType.Simple, 7);
        // clear of the star on its left; a long text ("ne mancano 40") shrinks instead of running under it
        card.lockLabel = DialogTemplates.Label(lockPanel, "StarsToGo", 30, DialogTemplates.Ink, new Vector3(38, -130, 0), 176, 60);
        card.lockLabel.Overflow = LabelOverflow.ShrinkContent;

        var sold = card.soldOutPanel = new SceneNode("SoldOut", n);
        card.soldOutLabel = DialogTemplates.Label(sold, "SoldOut", 40, Color.FromHex("c0392b"), new Vector3(0, -130, 0), Width - 40, 70);
        card.soldOutLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Shop_SoldOut");

        var mark = card.newMark = new SceneNode("NewMark", n) { LocalPosition = new Vector3(-Width / 2f + 48, Height / 2f - 40, 0) };
        DialogTemplates.Sprite(mark, "Button_Orange", Vector3.Zero, 92, 46, SpriteType.Sliced, 8);
        card.newLabel = DialogTemplates.Label(mark, "New", 26, Color.White, new Vector3(0, 2, 0), 86, 40);
        card.newLabel.Depth = 9;
        card.newLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Shop_New");

        card.rebateObj = Component_RebateIcon.Create(n, new Vector3(Width / 2f - 52, Height / 2f - 44, 0), 8);

        card.arrowHint = DialogTemplates.Sprite(n, "Icon_ArrowDown", new Vector3(0, Height / 2f + 20, 0), 70, 70, SpriteType.Simple, 9).Node;
        card.arrowHint.SetActive(false);
        n.AddComponent<UiCollider>();
    }
}
