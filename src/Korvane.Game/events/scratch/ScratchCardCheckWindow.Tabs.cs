/*
 * Fills the event store and the coin chest pages, and defines the cells they are made of.
 * SetStoreItem and SetKryptonGoldItem create their cells on the first filling and reuse them
 * afterwards; StoreTick then keeps the free item's buttons and countdown current. Each cell class
 * has a static Build that makes the nodes and a setter that puts data on them, so Build must come
 * before the setter. The setters remember what is already drawn and skip costly icon and text work
 * when it has not changed. Clicks are passed on to ScratchCardStore, Billing or
 * ScratchCardDetails.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

public sealed partial class Component_Vitr_ScratchCardCheck
{
    /// <summary>
    /// Parents of the cells, assigned when the window is built. While one is null, the method that
    /// fills it does nothing.
    /// </summary>
    public SceneNode? IGridStore, IGridKryptonGold;
    public readonly List<Component_Vitr_StoreShopItem> storeCells = new();
    public readonly List<Component_Vitr_KryptonGoldItem> KryptonGoldCells = new();

    /// <summary>
    /// Holds one delegate for all cells, so that refilling the store does not allocate a new one
    /// each time.
    /// </summary>
    private Action? _closeStoreArrow;

    /// <summary>The event store: one cell per item tagged with the event type, made once and filled again later.</summary>
    public void SetStoreItem()
    {
        if (IGridStore is null) return;
        var items = ScratchCradCheckManager.GetStoreShopItem();
        _closeStoreArrow ??= CloseStroeArrow;
        // The first list that is not empty fixes the number of cells, at most eight. An empty list
        // leaves the count at zero, so the next call tries again.
        if (storeCells.Count == 0)
        {
            for (int i = 0; i < items.Count && i < 8; i++) storeCells.Add(Component_Vitr_StoreShopItem.Build(IGridStore, i));
            IGridStore.GetComponent<UiGrid>()?.Reposition();
        }
        for (int i = 0; i < storeCells.Count; i++)
        {
            // Cells without an item are hidden, not destroyed. With six cells and a later list of
            // four, the cells at index 4 and 5 go dark and keep their old data until they are
            // needed again.
            bool has = i < items.Count;
            storeCells[i].Node.SetActive(has);
            if (has) storeCells[i].SetItemInfo(items[i], _closeStoreArrow);
        }
    }

    /// <summary>The store's guide arrow goes once the player buys there.</summary>
    public void CloseStroeArrow() => P.SetActive(StoreArrow, false);

    /// <summary>
    /// Meant for repeated calls: both methods compare with what they last showed before they
    /// rewrite buttons or time text. Hidden cells are skipped because they may still hold an
    /// outdated item.
    /// </summary>
    private void StoreTick()
    {
        foreach (var c in storeCells)
            if (c.Node.ActiveSelf) { c.SetRVWatch(); c.SetWatchLabel(); }
    }

    /// <summary>The coin chests of the event, in configuration order, with their badges.</summary>
    public void SetKryptonGoldItem()
    {
        if (IGridKryptonGold is null) return;
        var chests = ScratchCradCheckManager.KryPotnGoldItems;
        string badge = "";
        // Read before the loop, since the loop itself adds cells and the count would no longer
        // tell a first opening from a later one.
        bool first = KryptonGoldCells.Count == 0;
        for (int i = 0; i < chests.Count && i < 4; i++)
        {
            // The badge is carried from one chest to the next, so it is worked out on later
            // openings too. With four chests the row reads: none, Tips_10, Tips_10 again,
            // Best_Deal. With two, the second gets Tips_10, because the test for index 1 comes
            // before the test for the last.
            badge = BadgeAt(i, chests.Count, badge);
            if (first)
            {
                KryptonGoldCells.Add(Component_Vitr_KryptonGoldItem.Build(IGridKryptonGold, i));
                KryptonGoldCells[i].SetItemInfo(PackOf(chests[i].SaveID), chests[i].RewardCardId, badge, i);
            }
            // Later openings refresh the texts only (the language may have changed).
            else if (i < KryptonGoldCells.Count) KryptonGoldCells[i].SetRefreshLabel(badge);
        }
        if (first) IGridKryptonGold.GetComponent<UiGrid>()?.Reposition();
    }

    /// <summary>The badge of chest i: the second names itself, the last is the best deal, others keep the one before.</summary>
    public static string BadgeAt(int i, int count, string before) =>
        i == 1 ? ScriptLocalization.GetOrTerm("Dialogs/Scratch_Card_Ver50_Tips_10")
        : i == count - 1 && i > 0 ? ScriptLocalization.GetOrTerm("Dialogs/LandMark_Gift_Best_Deal")
        : i == 0 ? "" : before;

    /// <summary>
    /// Returns the first pack with this SaveID, or null. A chest without a pack still shows, but
    /// with an empty price and a buy button that does nothing.
    /// </summary>
    public static PremiumCurrencyPackDefinition? PackOf(string saveId)
    {
        foreach (var p in PremiumCurrencyPackDefinition.Definitions) if (p.SaveID == saveId) return p;
        return null;
    }
}

/// <summary>
/// One cell of the event store: the item on its rarity's look with its level, its price button, or for a free item
/// the free and video buttons; the video button reads "Watch" or, while the next video waits, the time left.
/// </summary>
public sealed class Component_Vitr_StoreShopItem : Component
{
    public ShopItemDefinition? itemInfo;
    public MatchObjectDefinition? definition;
    public Component_Vitr_DrawnObjectIcon? ItemIcon;
    public UiSprite? BGIllbook, RhombusBG, LightBG, LevelBG, LevelIcon, PriceIcon;
    public UiLabel? LevelLabel, NameLabel, PriceLabel, RVLabel, WatchLabel, FreeLabel;
    public SceneNode? BuyButton, RVButton, FreeButton;
    public Action? actionClick;
    /// <summary>
    /// The blueprint whose icon is currently drawn. It starts as null, so the first item always
    /// gets its icon built.
    /// </summary>
    private string? _iconFor;
    /// <summary>
    /// The button state last applied: 0 free, 1 video, 2 cap reached; -1 forces the next call to
    /// apply it again.
    /// </summary>
    private int _shownState = -1;
    /// <summary>
    /// The whole second last written to the countdown, or -1 when none is shown.
    /// </summary>
    private int _shownSecond = -1;

    /// <summary>
    /// Puts an item on the cell and can be called again with another one. The callback is kept for
    /// BuyClick alone; the free and video buttons do not run it.
    /// </summary>
    public void SetItemInfo(ShopItemDefinition item, Action? callback)
    {
        itemInfo = item;
        actionClick = callback;
        string bp = item.BlueprintName ?? "";
        // The old icon is cleared before the new one is created in the same holder, otherwise both
        // would be shown. An unchanged item keeps its icon.
        if (ItemIcon is not null && _iconFor != bp) { _iconFor = bp; EggScreens.ClearIcon(ItemIcon); DrawnObject.CreateIcon_ForVitr(bp, ItemIcon, true); }
        definition = MatchObjectDefinition.Definitions.TryGetValue(bp, out var d) ? d : null;
        if (NameLabel is not null) NameLabel.Text = definition?.Name ?? bp;
        SetRarity(definition);
        bool priced = item.BaseCost != 0;
        P.SetActive(BuyButton, priced);
        if (PriceLabel is not null) PriceLabel.Text = ScratchCradCheckManager.I(item.BaseCost);
        // Emblems show the coin icon; every other currency falls to the premium icon.
        if (PriceIcon is not null) PriceIcon.SpriteName = item.CurrencyType == CurrencyID.Emblems ? "ResourceIcon_Coin" : "ResourceIcon_Premium";
        // Needed when a cell goes from a free item to a priced one and back: the priced branch
        // hides both buttons without touching _shownState, so an equal state would return early
        // and leave them hidden.
        _shownState = -1;
        _shownSecond = -1;
        SetRVWatch();
        SetWatchLabel();
    }

    /// <summary>The item's rarity: back, rhombus and light, level plate and icon, and the level text's outline.</summary>
    private void SetRarity(MatchObjectDefinition? def)
    {
        // An unknown blueprint, or one without a rarity, is dressed as Common.
        var rarity = def?.Rarity?.Rareness ?? RarityID.Common;
        if (BGIllbook is not null) BGIllbook.SpriteName = Pick(Rarity.ExchangeBgSpriteRarity, rarity);
        // A rarity missing from the table takes the Common colour, so the table must hold a Common
        // entry or the indexer throws.
        var texture = (Rarity.RarityTextureRarityColor.TryGetValue(rarity, out var t) ? t : Rarity.RarityTextureRarityColor[RarityID.Common]).ToColor();
        if (RhombusBG is not null) RhombusBG.Color = texture;
        // The same colour at 60 percent of its opacity.
        if (LightBG is not null) LightBG.Color = texture * new Color(1, 1, 1, 0.6f);
        if (LevelBG is not null) LevelBG.SpriteName = Pick(Rarity.RaritySpriteLevelBGName, rarity);
        if (LevelIcon is not null) LevelIcon.SpriteName = Pick(Rarity.RaritySpriteIconBGName, rarity);
        bool level = def is { VisibleLevel: > 0 };
        // The level icon and text are children of this plate, so hiding it hides all three.
        P.SetActive(LevelBG?.Node, level);
        if (LevelLabel is not null)
        {
            LevelLabel.Text = level ? ComPonent_Vitr_KryGoldBoxReWard.LevelText(def!) : "";
            // These two colours have no Common fallback; a rarity missing from a table leaves the
            // label's present colour as it is.
            if (Rarity.RaritySpriteLevelFontColor.TryGetValue(rarity, out var fc)) LevelLabel.Color = fc.ToColor();
            if (Rarity.RaritySpriteLevelFontOutlIneColor.TryGetValue(rarity, out var oc)) LevelLabel.EffectColor = oc.ToColor();
        }
    }

    /// <summary>
    /// Falls back to the Common name for an unlisted rarity. The table must contain Common, or the
    /// lookup throws.
    /// </summary>
    private static string Pick(Dictionary<RarityID, string> names, RarityID rarity) => names.TryGetValue(rarity, out var n) ? n : names[RarityID.Common];

    /// <summary>The free cell's buttons: free while the day's item is not taken, then video, greyed once the cap is reached.</summary>
    public void SetRVWatch()
    {
        // The pattern fails for a null item as well as for a priced one, so an unfilled cell shows
        // neither button.
        if (itemInfo is not { BaseCost: 0 })
        {
            P.SetActive(RVButton, false); P.SetActive(FreeButton, false);
            return;
        }
        // The free item comes first. Once it is taken, videos are offered until the cap is
        // reached, and after that the cell is spent.
        int state = !ScratchCardStore.FreeTaken ? 0 : !ScratchCardStore.CapReached ? 1 : 2;
        if (state == _shownState) return;
        _shownState = state;
        // The free button returns in state 2, greyed and disabled, to stand for a used-up cell.
        // State 1 resets its colour and enabled flag while it is hidden.
        P.SetActive(FreeButton, state != 1);
        P.SetActive(RVButton, state == 1);
        var grey = state == 2 ? new Color(0.6f, 0.6f, 0.6f, 1) : Color.White;
        if (FreeButton?.GetComponent<UiSprite>() is { } s) s.Color = grey;
        if (FreeButton?.GetComponent<UiButton>() is { } b) b.IsEnabled = state != 2;
        if (FreeLabel is not null) FreeLabel.Color = grey;
    }

    /// <summary>While the next video waits, the time left in place of "Watch".</summary>
    public void SetWatchLabel()
    {
        // The two labels lie on the same spot of the video button, so exactly one of them is meant
        // to be active.
        bool waiting = ScratchCardStore.CoolingDown;
        P.SetActive(WatchLabel?.Node, waiting);
        P.SetActive(RVLabel?.Node, !waiting);
        if (!waiting || WatchLabel is null) { _shownSecond = -1; return; }
        // Rounding up keeps the display from reaching zero early: 59.2 seconds left shows as 60,
        // and 0.3 as 1.
        int wait = (int)Math.Ceiling(ScratchCardStore.CooldownSeconds());
        if (wait == _shownSecond) return;
        _shownSecond = wait;
        WatchLabel.Text = Timer.GetDisplayString(wait, false, 3);
    }

    public void BuyClick()
    {
        // Runs before the purchase and whatever its result, so the guide arrow goes away on the
        // tap itself. The item's icon node, or the cell if there is no icon, is passed to the
        // store with the item.
        actionClick?.Invoke();
        if (itemInfo is { } i) ScratchCardStore.Buy(i, ItemIcon?.Node ?? Node);
    }

    /// <summary>The item's details.</summary>
    public void TipsClick() => ScratchCardDetails.Show(itemInfo?.BlueprintName);
    /// <summary>
    /// A successful take switches the buttons at once instead of leaving it to the next StoreTick.
    /// </summary>
    public void FreeClick() { if (itemInfo is { } i && ScratchCardStore.TakeFree(i, ItemIcon?.Node ?? Node)) SetRVWatch(); }
    public void WatchClick() { if (itemInfo is { } i) ScratchCardStore.Watch(i, ItemIcon?.Node ?? Node); }

    /// <summary>
    /// Handlers are bound once to the cell and read itemInfo at the moment of the tap, so a
    /// refilled cell acts on its new item without rebinding.
    /// </summary>
    internal static Component_Vitr_StoreShopItem Build(SceneNode grid, int index)
    {
        var n = new SceneNode("StoreItem_" + ScratchCradCheckManager.I(index), grid);
        var c = n.AddComponent<Component_Vitr_StoreShopItem>();
        D.Sprite(n, "Panel_Blue", Vector3.Zero, 320, 400, SpriteType.Sliced, 3);
        c.BGIllbook = D.Sprite(n, Rarity.ExchangeBgSpriteRarity[RarityID.Common], new Vector3(0, 70, 0), 210, 210, SpriteType.Sliced, 4);
        c.RhombusBG = D.Sprite(n, "Panel", new Vector3(0, 70, 0), 150, 150, SpriteType.Sliced, 4);
        c.LightBG = D.Sprite(n, "Fx_Sparkle", new Vector3(0, 70, 0), 210, 210, SpriteType.Simple, 4);
        c.ItemIcon = P.IconHolder(n, "ItemIcon", new Vector3(0, 70, 0), 170, 5);
        ScratchCardDetails.Tappable(c.ItemIcon.Node, c.TipsClick);
        c.LevelBG = D.Sprite(n, "Button_Blue", new Vector3(-92, 160, 0), 100, 46, SpriteType.Sliced, 6);
        c.LevelIcon = D.Sprite(c.LevelBG.Node, Rarity.RaritySpriteIconBGName[RarityID.Common], new Vector3(-38, 0, 0), 30, 30, SpriteType.Simple, 7);
        c.LevelLabel = D.Label(c.LevelBG.Node, "LevelLabel", 30, Color.White, new Vector3(10, 0, 0), 70, 40);
        c.LevelLabel.Depth = 8; c.LevelLabel.Effect = LabelEffect.Outline;
        c.NameLabel = D.Label(n, "NameLabel", 30, D.Ink, new Vector3(0, -50, 0), 290, 44);
        c.NameLabel.Overflow = LabelOverflow.ShrinkContent;
        // The buy, free and video buttons share one place. SetItemInfo and SetRVWatch between them
        // leave only the one that suits the item visible.
        var buy = D.Button(n, "BuyButton", "Button_Green", new Vector3(0, -140, 0), 250, 90, out var price);
        price.FontSize = 36; price.Node.LocalPosition = new Vector3(24, 5, 0);
        c.PriceLabel = price;
        c.PriceIcon = D.Sprite(buy.Node, "ResourceIcon_Coin", new Vector3(-70, 4, 0), 54, 54, SpriteType.Simple, 6);
        buy.OnClick.Add(c.BuyClick);
        c.BuyButton = buy.Node;
        var free = D.Button(n, "FreeButton", "Button_Green", new Vector3(0, -140, 0), 250, 90, out var freeCaption);
        freeCaption.FontSize = 36;
        Localization_TextObjectToggler.Attach(freeCaption, "Script/ScratchCard_Free");
        c.FreeLabel = freeCaption;
        free.OnClick.Add(c.FreeClick);
        c.FreeButton = free.Node;
        var rv = D.Button(n, "RVButton", "Button_Orange", new Vector3(0, -140, 0), 250, 90, out var watch);
        watch.FontSize = 32; watch.Node.LocalPosition = new Vector3(24, 5, 0);
        Localization_TextObjectToggler.Attach(watch, "Script/ScratchCard_Watch");
        c.RVLabel = watch;
        // Has no localization toggler, because SetWatchLabel writes the time here. It copies the
        // place and depth of the "Watch" caption it stands in for.
        var wait = D.Label(rv.Node, "WatchLabel", 32, Color.White, new Vector3(24, 5, 0), 170, 60);
        wait.Depth = watch.Depth;
        c.WatchLabel = wait;
        D.Sprite(rv.Node, "Icon_ScratchCard_Video", new Vector3(-80, 4, 0), 56, 56, SpriteType.Simple, 6);
        rv.OnClick.Add(c.WatchClick);
        c.RVButton = rv.Node;
        return c;
    }
}

/// <summary>One paid coin chest: its icon, name, level, badge, price and a cell for each thing it may hold.</summary>
public sealed class Component_Vitr_KryptonGoldItem : Component
{
    /// <summary>Contents cells a chest row holds at most.</summary>
    public const int MaxContents = 3;
    public const string iconName = "shop_Special_shop_label_purple", iconName1 = "shop_Special_shop_label";
    /// <summary>
    /// Null when no pack matches the chest's SaveID.
    /// </summary>
    public PremiumCurrencyPackDefinition? _packDefinition;
    public MatchObjectDefinition? definition;
    public Component_Vitr_DrawnObjectIcon? ItemIcon;
    public UiLabel? ItemNameLabel, PriceLabel, PurpleLabel, LevelLabel;
    public UiSprite? Purple, Icon;
    public SceneNode? UIGrid;
    public readonly List<ComPonent_Vitr_KryGoldBoxReWard> BoxItems = new();
    /// <summary>
    /// The chest id last drawn. It also serves TipsClick and is the name shown when the chest has
    /// no definition.
    /// </summary>
    private string? _iconFor;

    /// <summary>The chest's look by its place: the later chests stand larger, the second and third with their badge's colour.</summary>
    public static (int Size, float Scale, string? Badge) LookAt(int index) => index switch
    {
        0 => (250, 0.6f, null),
        1 => (280, 0.7f, iconName),
        2 => (300, 1f, iconName1),
        _ => (0, 0, null),
    };

    /// <summary>
    /// Fills the cell for its place in the row: look first, then badge, name, level and price, and
    /// last the contents. The window calls it once per cell; later openings go through
    /// SetRefreshLabel.
    /// </summary>
    public void SetItemInfo(PremiumCurrencyPackDefinition? pack, string chest, string badge, int index)
    {
        // Width and scale multiply, so the glow is drawn at 250 × 0.6 = 150, 280 × 0.7 = 196 and
        // 300 units for the first three places. A fourth gets size 0 and no badge sprite, which
        // the checks below read as leaving the built look alone.
        var (size, scale, badgeSprite) = LookAt(index);
        if (Icon is not null && size > 0)
        {
            Icon.Width = size; Icon.Height = size;
            Icon.Node.LocalScale = new Vector3(scale, scale, 1);
        }
        if (Purple is not null && badgeSprite is not null) Purple.SpriteName = badgeSprite;
        _packDefinition = pack;
        // An empty badge hides the plate, and its label with it, since the label is the plate's
        // child.
        P.SetActive(Purple?.Node, badge.Length > 0);
        if (PurpleLabel is not null) PurpleLabel.Text = badge;
        definition = MatchObjectDefinition.Definitions.TryGetValue(chest, out var d) ? d : null;
        bool known = definition is not null;
        if (ItemIcon is not null && _iconFor != chest) { _iconFor = chest; EggScreens.ClearIcon(ItemIcon); DrawnObject.CreateIcon_ForVitr(chest, ItemIcon, true); }
        // An unknown chest shows its raw id in place of a name.
        if (ItemNameLabel is not null) ItemNameLabel.Text = known ? d!.Name ?? chest : chest;
        if (LevelLabel is not null) LevelLabel.Text = known && d!.VisibleLevel > 0 ? ComPonent_Vitr_KryGoldBoxReWard.LevelText(d) : "";
        if (PriceLabel is not null) PriceLabel.Text = pack is null ? "" : Billing.LocalizedPrice(pack.GamixID);
        SetContents(ScratchCradCheckManager.ChestContents(chest));
    }

    /// <summary>One contents cell per thing the chest may hold, in the table's order, side by side.</summary>
    private void SetContents(ScratchCardKryPotnReward? row)
    {
        if (UIGrid is null) return;
        // A chest without a contents row gets no cells, and a longer list is cut at MaxContents.
        int n = row is null ? 0 : Math.Min(row.items.Count, MaxContents);
        for (int i = 0; i < n; i++)
        {
            // Cells are made only when the row needs more than it has, and are reused from then
            // on; surplus ones are hidden below.
            if (i >= BoxItems.Count) BoxItems.Add(ComPonent_Vitr_KryGoldBoxReWard.Build(UIGrid, i));
            BoxItems[i].Node.SetActive(true);
            BoxItems[i].SetBoxItemInfo(row!.items[i]);
        }
        for (int i = n; i < BoxItems.Count; i++) BoxItems[i].Node.SetActive(false);
        float step = ComPonent_Vitr_KryGoldBoxReWard.Size + 12;
        // Centres the row on the grid node. The step is 120 + 12 = 132, so three cells stand at
        // -132, 0 and 132 and two at -66 and 66. Three cells take 384 units, which just fits the
        // panel's 400; a larger MaxContents or Size would spill over.
        for (int i = 0; i < n; i++) BoxItems[i].Node.LocalPosition = new Vector3((i - (n - 1) * 0.5f) * step, 0, 0);
    }

    /// <summary>The texts again (name and badge), for a later opening.</summary>
    public void SetRefreshLabel(string badge)
    {
        // Reads the name from the definition again, so a changed name is picked up. The badge
        // plate's visibility stays as SetItemInfo left it.
        if (ItemNameLabel is not null) ItemNameLabel.Text = definition?.Name ?? _iconFor ?? "";
        if (PurpleLabel is not null) PurpleLabel.Text = badge;
    }

    /// <summary>The chest's details.</summary>
    public void TipsClick() => ScratchCardDetails.Show(_iconFor);

    public void ButClick()
    {
        // Does nothing while purchases are switched off or when the chest has no pack to bill.
        if (Game.NoPurchaseModeOn || _packDefinition is null) return;
        Billing.TryBuy(_packDefinition.GamixID);
    }

    internal static Component_Vitr_KryptonGoldItem Build(SceneNode grid, int index)
    {
        var n = new SceneNode("KryptonGoldItem_" + ScratchCradCheckManager.I(index), grid);
        var c = n.AddComponent<Component_Vitr_KryptonGoldItem>();
        D.Sprite(n, "Panel_Blue", Vector3.Zero, 400, 520, SpriteType.Sliced, 3);
        c.Purple = D.Sprite(n, "Button_Orange", new Vector3(0, 230, 0), 300, 60, SpriteType.Sliced, 6);
        // The glow the chest stands on, sized by the chest's place.
        c.Icon = D.Sprite(n, "Fx_Sparkle", new Vector3(0, 115, 0), 250, 250, SpriteType.Simple, 4);
        c.PurpleLabel = D.Label(c.Purple.Node, "PurpleLabel", 28, Color.White, Vector3.Zero, 280, 50);
        c.PurpleLabel.Depth = 7;
        // Icons grow with the place as well: 150, 165 and 180 units for the first three chests.
        c.ItemIcon = P.IconHolder(n, "ItemIcon", new Vector3(0, 115, 0), 150 + index * 15, 5);
        ScratchCardDetails.Tappable(c.ItemIcon.Node, c.TipsClick);
        c.LevelLabel = D.Label(n, "LevelLabel", 30, D.Ink, new Vector3(145, 175, 0), 90, 40);
        c.LevelLabel.Depth = 6;
        c.ItemNameLabel = D.Label(n, "ItemNameLabel", 32, D.Ink, new Vector3(0, 10, 0), 370, 44);
        c.ItemNameLabel.Overflow = LabelOverflow.ShrinkContent;
        // A plain node without a UiGrid, so SetContents has to place the cells itself.
        c.UIGrid = new SceneNode("UIGrid", n) { LocalPosition = new Vector3(0, -82, 0) };
        var buy = D.Button(n, "BuyButton", "Button_Green", new Vector3(0, -200, 0), 260, 90, out var price);
        price.FontSize = 36;
        c.PriceLabel = price;
        buy.OnClick.Add(c.ButClick);
        return c;
    }
}

/// <summary>One thing a coin chest may hold: its picture on its rarity's frame, how many ("1-3" or "2") and its level;
/// a tap opens its details.</summary>
public sealed class ComPonent_Vitr_KryGoldBoxReWard : Component
{
    /// <summary>
    /// The side of a cell. The frame, picture and spacing of the row all derive from it.
    /// </summary>
    public const int Size = 120;
    public UiLabel? LvLabel, NumberLabel;
    public Component_Vitr_DrawnObjectIcon? ItemIcon;
    public UiSprite? BGIllbook, LightBG, LevelBG;
    public MatchObjectDefinition? definition;
    private string? _iconFor;

    /// <summary>
    /// Shared by the store cells, the chests and their contents. The invariant culture keeps the
    /// digits the same in every language.
    /// </summary>
    public static string LevelText(MatchObjectDefinition d) => string.Format(CultureInfo.InvariantCulture, "Lv{0}", d.VisibleLevel);

    /// <summary>"min-max" while the range is open, else the count alone.</summary>
    public static string CountText(RangeI count) => count.Min < count.Max
        ? count.Min.ToString(CultureInfo.InvariantCulture) + "-" + count.Max.ToString(CultureInfo.InvariantCulture)
        : count.Max.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows one content on the cell. The count comes from CountText: a range of 1 to 3 gives
    /// "1-3", while 2 to 2 gives "2".
    /// </summary>
    public void SetBoxItemInfo(ScratchCardBoxRewardItem item)
    {
        definition = MatchObjectDefinition.Definitions.TryGetValue(item.Name, out var d) ? d : null;
        if (ItemIcon is not null && _iconFor != item.Name) { _iconFor = item.Name; EggScreens.ClearIcon(ItemIcon); DrawnObject.CreateIcon_ForVitr(item.Name, ItemIcon, true); }
        if (NumberLabel is not null) NumberLabel.Text = CountText(item.count);
        var rarity = definition?.Rarity?.Rareness ?? RarityID.Common;
        // An unlisted rarity leaves the present sprite or colour in place here, where the store
        // cell would fall back to Common.
        if (BGIllbook is not null && Rarity.ExchangeBgSpriteRarity.TryGetValue(rarity, out var bg)) BGIllbook.SpriteName = bg;
        if (LightBG is not null && Rarity.RarityTextureRarityColor.TryGetValue(rarity, out var light)) LightBG.Color = light.ToColor();
        if (LevelBG is not null && Rarity.RaritySpriteLevelBGName.TryGetValue(rarity, out var lv)) LevelBG.SpriteName = lv;
        bool level = definition is { VisibleLevel: > 0 };
        P.SetActive(LevelBG?.Node, level);
        if (LvLabel is not null)
        {
            LvLabel.Text = level ? LevelText(definition!) : "";
            if (Rarity.RaritySpriteLevelFontColor.TryGetValue(rarity, out var fc)) LvLabel.Color = fc.ToColor();
            if (Rarity.RaritySpriteLevelFontOutlIneColor.TryGetValue(rarity, out var oc)) LvLabel.EffectColor = oc.ToColor();
        }
    }

    /// <summary>The content's details.</summary>
    public void InfoClick() => ScratchCardDetails.Show(definition?.BlueprintName);

    internal static ComPonent_Vitr_KryGoldBoxReWard Build(SceneNode grid, int index)
    {
        var n = new SceneNode("KryptonGoldItem_Content_" + ScratchCradCheckManager.I(index), grid);
        var c = n.AddComponent<ComPonent_Vitr_KryGoldBoxReWard>();
        // The coloured square is 120 wide and the frame over it 110, so the rarity colour shows as
        // a rim of 5 units. Depths climb from 5 for the rim to 9 for the texts; keep that order or
        // the picture will cover its count.
        c.LightBG = D.Sprite(n, "Panel", Vector3.Zero, Size, Size, SpriteType.Sliced, 5);
        c.BGIllbook = D.Sprite(n, "Panel", Vector3.Zero, Size - 10, Size - 10, SpriteType.Sliced, 6);
        c.ItemIcon = P.IconHolder(n, "ItemIcon", new Vector3(-6, 0, 0), Size - 36, 7);
        // The tap area is the frame and not the picture, which gives 110 units to hit instead of
        // 84.
        ScratchCardDetails.Tappable(c.BGIllbook.Node, c.InfoClick);
        c.LevelBG = D.Sprite(n, "Button_Blue", new Vector3(-20, 48, 0), 88, 42, SpriteType.Sliced, 8);
        c.LvLabel = D.Label(c.LevelBG.Node, "LvLabel", 34, Color.White, Vector3.Zero, 86, 40);
        c.LvLabel.Depth = 9;
        c.NumberLabel = D.Label(n, "NumberLabel", 44, D.Ink, new Vector3(26, -36, 0), 90, 50);
        c.NumberLabel.Depth = 9;
        return c;
    }
}
