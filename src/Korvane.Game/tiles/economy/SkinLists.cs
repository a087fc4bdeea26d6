/*
 * Runs the game's two skin lists, tile arts and backgrounds, from the rules of a press to the
 * popups that show them. A popup's open step fills its scroll list, the list builds cells from a
 * blueprint, and each cell paints itself from the player data. A press goes from the cell to
 * SkinShop, which selects, sells or refuses, and the cell then refreshes or shows the refusal.
 * Cells also repaint on a player-data change event, which is how a selection made elsewhere
 * reaches them. Build methods run first and fill the fields the other methods use without null
 * checks. Two further popups present a newly unlocked skin and can put it to use.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>What pressing a skin cell did.</summary>
public enum SkinPressResult { Selected, AlreadySelected, Unlocked, NotEnoughStar, NotEnoughCoin }

/// <summary>
/// The skins' rules behind the cells: pressing an unlocked skin selects it; a locked star skin asks for more stars; a
/// locked coin skin is bought once with exactly its price (too few coins spend nothing and show where coins come
/// from). The tile-art list puts the unlocked skins first, each group in a fresh random order.
/// </summary>
public static class SkinShop
{
    /// <summary>
    /// Gives OrderTileArts its sort keys. Setting a seeded Random here makes the order repeatable.
    /// </summary>
    public static Random Rng { get; set; } = Random.Shared;

    /// <summary>
    /// The unlocked and selected states are read before Press runs, while selecting and paying are
    /// passed as actions, so a refused press changes nothing. The whole price is handed over as
    /// progress in one step, along with the callback for the unlock.
    /// </summary>
    public static SkinPressResult PressTileArt(PlayerDataManager pd, SpecSkin spec, Action? unlocked = null) =>
        Press(pd, spec, pd.IsUnlockedTileArt(spec.id), pd.IsSelectedTileArtID(spec.id), () => pd.ChangeSelectedTileArtID(spec.id, false),
            () => pd.AddTileArtUnlockProgress(spec.id, spec.price, unlocked), UseSource.UnlockTile);

    /// <summary>
    /// Follows the same path as PressTileArt against the background lists and with its own coin-use
    /// source, so a change to the shared rules belongs in Press.
    /// </summary>
    public static SkinPressResult PressBackground(PlayerDataManager pd, SpecSkin spec, Action? unlocked = null) =>
        Press(pd, spec, pd.IsUnlockedBackground(spec.id), pd.IsSelectedBackgroundID(spec.id), () => pd.ChangeSelectedBackgroundID(spec.id, false),
            () => pd.AddBackgroundUnlockProgress(spec.id, spec.price, unlocked), UseSource.UnlockBackground);

    /// <summary>
    /// Checks run from cheapest outcome to purchase: unlocked first, then star-locked, then too few
    /// coins. With a price of 500, a purse of 499 returns NotEnoughCoin and a purse of 500 buys.
    /// The two refusals and AlreadySelected return before anything is changed or saved.
    /// </summary>
    private static SkinPressResult Press(PlayerDataManager pd, SpecSkin spec, bool isUnlocked, bool isSelected, Action select, Action pay, UseSource source)
    {
        if (isUnlocked)
        {
            if (isSelected) return SkinPressResult.AlreadySelected;
            select();
            pd.SaveData();
            return SkinPressResult.Selected;
        }
        // A press never opens a star skin, whatever the purse holds; RecordStarUnlocks does that.
        // Other locked types go on to the coin check.
        if (spec.unlockType == UnlockType.Star) return SkinPressResult.NotEnoughStar;
        if (pd.GetCoinAmount() < spec.price) return SkinPressResult.NotEnoughCoin;
        // The unlock and the spending both come before the single save, so the saved data holds
        // the two together. A save placed between them could store a skin without its cost.
        pay();
        pd.UseCoin(spec.price, source);
        pd.SaveData();
        return SkinPressResult.Unlocked;
    }

    /// <summary>
    /// After a won level: skins the star total now opens join the unlocked lists (no popup is shown for them).
    /// Returns how many joined.
    /// </summary>
    public static int RecordStarUnlocks(PlayerDataManager pd)
    {
        // Adding the counts makes both checks run, even when the first finds nothing. Two tile
        // arts and one background give 3, and the data is saved once for both; with 0 there is no
        // save.
        int n = pd.CheckUnlockedTileArts().Count + pd.CheckUnlockedBackground().Count;
        if (n > 0) pd.SaveData();
        return n;
    }

    /// <summary>The notice or the coin sources a refused press shows.</summary>
    public static void ShowRefusal(SkinPressResult result)
    {
        // Results other than the two refusals fall through and show nothing, so a cell can pass
        // Selected or AlreadySelected here without testing first.
        if (result == SkinPressResult.NotEnoughStar)
            PopupManager.Instance.Open<PopupNotice>(E_Popup.PopupNotice)?.SetNoticeDescByKey("Popup_Notice_Not_Enough_Star");
        else if (result == SkinPressResult.NotEnoughCoin) TileEconomyPopups.OpenCoinSource(null);
    }

    /// <summary>The tile arts, unlocked first, each group shuffled.</summary>
    public static List<TileArtData> OrderTileArts(PlayerDataManager pd, IReadOnlyList<TileArtData> all)
    {
        // Each skin gets one random key when it is put in its group, and sorting by that key is
        // the shuffle. Keys 0.7, 0.2 and 0.5 for A, B and C give B, C, A. The keys must be fixed
        // before sorting: drawing random numbers inside the comparison would make it inconsistent.
        // The list passed in keeps its order.
        var open = new List<(double, TileArtData)>();
        var shut = new List<(double, TileArtData)>();
        foreach (var a in all) (pd.IsUnlockedTileArt(a.spec.id) ? open : shut).Add((Rng.NextDouble(), a));
        open.Sort(static (x, y) => x.Item1.CompareTo(y.Item1));
        shut.Sort(static (x, y) => x.Item1.CompareTo(y.Item1));
        var result = new List<TileArtData>(all.Count);
        foreach (var (_, a) in open) result.Add(a);
        foreach (var (_, a) in shut) result.Add(a);
        return result;
    }

    /// <summary>
    /// Free has no arm of its own and takes the heart from the default, as would a type added
    /// later.
    /// </summary>
    public static string UnlockIcon(UnlockType type) => type switch
    {
        UnlockType.Star => global::Zarvo.Korvane.TileArt.Pic("star", "amber"),
        UnlockType.CoinBuy => global::Zarvo.Korvane.TileArt.Gold,
        _ => global::Zarvo.Korvane.TileArt.Pic("heart", "green"),
    };

    /// <summary>
    /// A star skin's price is shown as a bare number too, so the icon beside it is what tells stars
    /// from coins. The invariant culture adds no group separators: 1500 reads "1500".
    /// </summary>
    public static TileText PriceText(SpecSkin spec) =>
        spec.unlockType == UnlockType.Free ? PopupParts.Text("Popup_Skin_Free", "Free") : spec.price.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Tints passed to DrawArt. The locked grey lowers the three colour channels to 0.45 and keeps
    /// alpha at 1, so locked art is dimmed but not see-through.
    /// </summary>
    internal static readonly Color Unlocked = Color.White, Locked = new(0.45f, 0.45f, 0.45f, 1f);
}

/// <summary>The pieces every skin cell has: name, price with its unlock icon, the lock, unlock and selected marks.</summary>
public abstract class SkinCellBase<T> : DynamicScrollItem<T>
{
    /// <summary>
    /// Filled by BuildFrame, not by a constructor, so a cell made without it fails at its first
    /// Refresh with data.
    /// </summary>
    public UiLabel textPrice = null!, textName = null!;
    public UiSprite imageUnlock = null!;
    public SceneNode selectUI = null!, lockUI = null!, unlockUI = null!;
    /// <summary>
    /// Holds the delegate given to AddEvent so that OnDestroy removes that same one. It stays null
    /// if Start never ran.
    /// </summary>
    private PlayerDataManager.DataChangeEvent? onChange;

    /// <summary>
    /// Read once to subscribe and again to unsubscribe, so it must return the same value for the
    /// cell's whole life.
    /// </summary>
    protected abstract PlayerDataManager.EventType ChangeEvent { get; }
    /// <summary>
    /// Reads the cell's data, so it is valid only once data is set; Refresh and OnClick return
    /// early before that.
    /// </summary>
    protected abstract SpecSkin Spec { get; }
    protected abstract bool IsUnlocked(PlayerDataManager pd);
    protected abstract bool IsSelected(PlayerDataManager pd);
    protected abstract void DrawArt(Color tint);
    protected abstract SkinPressResult Press(PlayerDataManager pd);

    /// <summary>
    /// Subscribing lets a cell repaint for a change it did not cause: when another skin is
    /// selected, the old cell has to drop its "In use" mark.
    /// </summary>
    protected override void Start()
    {
        onChange = Refresh;
        PlayerDataManager.Instance.AddEvent(ChangeEvent, onChange);
    }

    /// <summary>
    /// Without this the player data would keep calling Refresh on a destroyed cell.
    /// </summary>
    protected override void OnDestroy()
    {
        if (onChange is not null) PlayerDataManager.Instance.RemoveEvent(ChangeEvent, onChange);
    }

    /// <summary>
    /// Sets each visible part again from the current data and player state, leaving nothing over
    /// from before, which a recycled cell needs when it is given another skin. The locked and
    /// unlocked marks are opposites; the selected mark is decided separately.
    /// </summary>
    public override void Refresh()
    {
        if (data is null) return;
        var pd = PlayerDataManager.Instance;
        bool open = IsUnlocked(pd);
        DrawArt(open ? SkinShop.Unlocked : SkinShop.Locked);
        imageUnlock.SpriteName = SkinShop.UnlockIcon(Spec.unlockType);
        LocalizingText.Show(textPrice, SkinShop.PriceText(Spec));
        LocalizingText.Show(textName, PopupParts.Text(Spec.localizeKey, Spec.sourceName));
        lockUI.SetActive(!open);
        unlockUI.SetActive(open);
        selectUI.SetActive(IsSelected(pd));
    }

    /// <summary>
    /// Only a purchase repaints directly here. A plain selection passes through ShowRefusal without
    /// effect and relies on the change event to repaint both the old and the new cell.
    /// </summary>
    public void OnClick()
    {
        if (data is null) return;
        var result = Press(PlayerDataManager.Instance);
        if (result == SkinPressResult.Unlocked) UnlockComplete();
        else SkinShop.ShowRefusal(result);
    }

    /// <summary>
    /// Also handed to the shop as the unlock callback, so one purchase may call it twice. That
    /// costs only a repaint, since Refresh changes no player data.
    /// </summary>
    public void UnlockComplete() => Refresh();

    /// <summary>The cell's frame: card, name, price row, the three marks and the press.</summary>
    protected static void BuildFrame(SceneNode n, SkinCellBase<T> c, int width, int height)
    {
        // The cell on the game's panel art, warmed to the list's sand colour.
        var bg = n.AddComponent<UiSprite>();
        bg.SpriteName = "Panel";
        bg.Type = SpriteType.Sliced;
        bg.Color = Color.FromHex("f3dcb8");
        bg.Width = width;
        bg.Height = height;
        // Depths stack the cell's parts: 3 for the card, 5 for the art, 6 for tile pictures and
        // text, 7 for the marks and 8 for the words on them. New parts need a depth that fits this
        // order.
        bg.Depth = 3;
        n.AddComponent<UiCollider>();
        n.AddComponent<UiButton>().OnClick.Add(c.OnClick);
        // The name sits 40 below the top edge: in a cell 260 high, y is 130 - 40 = 90.
        c.textName = PopupParts.Label(n, "Name", new Vector3(0, height / 2 - 40, 0), width - 20, 60, 38);
        c.textName.Depth = 6;
        // The unlock icon, and the price or "Free" starting just right of it, so a long word runs away from the icon.
        var ic = new SceneNode("UnlockIcon", n) { LocalPosition = new Vector3(PriceIconX, -height / 2 + 40, 0) };
        c.imageUnlock = ic.AddComponent<UiSprite>();
        c.imageUnlock.Width = c.imageUnlock.Height = PriceIconSize;
        c.imageUnlock.Depth = 6;
        // The position is the label's middle, so half the width is added to the left edge.
        // PriceTextLeft is -70 + 27 + 12 = -31, which puts the middle at 89 and the right end at
        // 209.
        c.textPrice = PopupParts.Label(n, "Price", new Vector3(PriceTextLeft + PriceTextWidth / 2f, -height / 2 + 40, 0), PriceTextWidth, 54, 36);
        c.textPrice.Alignment = TextAlignment.MiddleLeft;
        c.textPrice.Depth = 6;
        // The marks mirror each other in the top corners, 16 in from the sides. In a cell 1000
        // wide, "In use" is centred at 500 - 125 - 16 = 359 and "Locked" at -359.
        c.selectUI = Mark(n, "Selected", "Button_Green", PopupParts.Text("Popup_Skin_Selected", "In use"), new Vector3(width / 2 - MarkWidth / 2f - 16, height / 2 - 40, 0));
        c.lockUI = Mark(n, "Locked", "Button_Red", PopupParts.Text("UI_Locked", "Locked"), new Vector3(-width / 2 + MarkWidth / 2f + 16, height / 2 - 40, 0));
        // Has no sprite or label: an open skin is recognised by its missing "Locked" mark. The
        // node must still exist because Refresh switches it on and off.
        c.unlockUI = new SceneNode("Unlocked", n);
    }

    /// <summary>Where the price row's icon stands and where its text starts, from the cell's middle.</summary>
    internal const int PriceIconX = -70, PriceIconSize = 54, PriceTextLeft = PriceIconX + PriceIconSize / 2 + 12, PriceTextWidth = 240;

    /// <summary>A mark's width: room for a long language's word at a readable size.</summary>
    internal const int MarkWidth = 250;

    /// <summary>A corner mark ("In use", "Locked") on the game's sliced button art, its word following the language.</summary>
    private static SceneNode Mark(SceneNode parent, string name, string sprite, TileText text, Vector3 at)
    {
        var m = new SceneNode(name, parent) { LocalPosition = at };
        var s = m.AddComponent<UiSprite>();
        s.SpriteName = sprite;
        s.Type = SpriteType.Sliced;
        s.Width = MarkWidth;
        s.Height = 66;
        s.Depth = 7;
        // The label is 24 narrower than the mark, 12 a side, and one depth above the sprite so the
        // word is drawn over it.
        var l = PopupParts.Label(m, "Text", new Vector3(0, 3, 0), MarkWidth - 24, 54, 36);
        l.Color = Color.White;
        l.Effect = LabelEffect.Shadow;
        l.EffectColor = new Color(0, 0, 0, 0.4f);
        l.EffectDistance = new Vector2(2, 2);
        LocalizingText.Show(l, text);
        l.Depth = 8;
        return m;
    }
}

/// <summary>A tile-art cell: a row of its tiles, each a picture on the set's block.</summary>
public sealed class TileArtScrollItem : SkinCellBase<TileArtData>
{
    /// <summary>
    /// Sizes the arrays here and in PopupUnlockTileArt. Changing it also calls for new start and
    /// step values in both Build methods, or the row will no longer be centred.
    /// </summary>
    public const int Shown = 5;
    /// <summary>
    /// The arrays come with the component but their slots are empty until SkinPictures.Make fills
    /// them in Build.
    /// </summary>
    public readonly UiSprite[] blockImages = new UiSprite[Shown];
    public readonly UiSprite[] tileImages = new UiSprite[Shown];

    protected override PlayerDataManager.EventType ChangeEvent => PlayerDataManager.EventType.Tile_Change;
    protected override SpecSkin Spec => data.spec;
    protected override bool IsUnlocked(PlayerDataManager pd) => pd.IsUnlockedTileArt(data.spec.id);
    protected override bool IsSelected(PlayerDataManager pd) => pd.IsSelectedTileArtID(data.spec.id);
    /// <summary>
    /// UnlockComplete goes along as the callback, so the cell can repaint as part of the unlock
    /// itself.
    /// </summary>
    protected override SkinPressResult Press(PlayerDataManager pd) => SkinShop.PressTileArt(pd, data.spec, UnlockComplete);

    protected override void DrawArt(Color tint) => SkinPictures.Draw(data.artSet, blockImages, tileImages, tint);

    /// <summary>
    /// Five tiles from x = -360 in steps of 180 end at 360, centred in the cell. At scale 0.75 a
    /// block 160 wide takes 120, leaving gaps of 60. The 1000 by 260 frame must match the cell size
    /// TileArtScroll.Fill gives the list.
    /// </summary>
    internal static SceneNode Build()
    {
        var n = new SceneNode("TileArtScrollItem");
        var c = n.AddComponent<TileArtScrollItem>();
        BuildFrame(n, c, 1000, 260);
        SkinPictures.Make(n, c.blockImages, c.tileImages, new Vector3(-360, 0, 0), 180, 0.75f);
        return n;
    }
}

/// <summary>A background cell: the background's icon.</summary>
public sealed class BackgroundScrollItem : SkinCellBase<BackgroundData>
{
    public UiSprite imageBackground = null!;

    protected override PlayerDataManager.EventType ChangeEvent => PlayerDataManager.EventType.Background_Change;
    protected override SpecSkin Spec => data.spec;
    protected override bool IsUnlocked(PlayerDataManager pd) => pd.IsUnlockedBackground(data.spec.id);
    protected override bool IsSelected(PlayerDataManager pd) => pd.IsSelectedBackgroundID(data.spec.id);
    protected override SkinPressResult Press(PlayerDataManager pd) => SkinShop.PressBackground(pd, data.spec, UnlockComplete);

    /// <summary>
    /// Needs only the icon name and the tint, as the sprite's size is fixed in Build.
    /// </summary>
    protected override void DrawArt(Color tint)
    {
        imageBackground.SpriteName = data.backgroundSet.icon;
        imageBackground.Color = tint;
    }

    /// <summary>
    /// The frame size must match the one in BackgroundScroll.Fill. The icon's 224 by 126 is a 16:9
    /// shape, as is the larger picture in PopupUnlockBackground.
    /// </summary>
    internal static SceneNode Build()
    {
        var n = new SceneNode("BackgroundScrollItem");
        var c = n.AddComponent<BackgroundScrollItem>();
        BuildFrame(n, c, 1000, 260);
        var img = new SceneNode("Background", n) { LocalPosition = new Vector3(0, 8, 0) };
        c.imageBackground = img.AddComponent<UiSprite>();
        c.imageBackground.Width = 224;
        c.imageBackground.Height = 126;
        c.imageBackground.Depth = 5;
        return n;
    }
}

/// <summary>Tile pictures on blocks, in a row: the cells' and the unlock popup's preview of a set.</summary>
internal static class SkinPictures
{
    /// <summary>
    /// Fills both arrays in place, one slot per block, so tiles must be at least as long as blocks.
    /// Call it once per pair of arrays, before Draw.
    /// </summary>
    public static void Make(SceneNode parent, UiSprite[] blocks, UiSprite[] tiles, Vector3 start, float step, float scale)
    {
        for (int i = 0; i < blocks.Length; i++)
        {
            // The scale is on the tile's node, so the block and the picture under it shrink
            // together and the picture's offset of 8 shrinks with them.
            var t = new SceneNode("Tile" + i, parent) { LocalPosition = start + new Vector3(i * step, -5, 0), LocalScale = new Vector3(scale, scale, 1) };
            blocks[i] = t.AddComponent<UiSprite>();
            blocks[i].Width = 160;
            blocks[i].Height = 176;
            blocks[i].Depth = 5;
            var pic = new SceneNode("Art", t) { LocalPosition = new Vector3(0, 8, 0) };
            tiles[i] = pic.AddComponent<UiSprite>();
            tiles[i].Width = tiles[i].Height = 128;
            tiles[i].Depth = 6;
        }
    }

    /// <summary>
    /// Changes only names and colours on sprites that Make created, so it can be repeated on the
    /// same row for another set or tint.
    /// </summary>
    public static void Draw(ArtSet set, UiSprite[] blocks, UiSprite[] tiles, Color tint)
    {
        // The picture index uses whole-number division: i from 0 to 4 gives 0, 4, 8, 13 and 17,
        // the extra one coming in at i = 3.
        for (int i = 0; i < blocks.Length; i++)
        {
            blocks[i].SpriteName = set.block;
            blocks[i].Color = tint;
            // Every fourth picture, so a row shows the set's range of shapes and hues.
            tiles[i].SpriteName = set.ArtName(i * 4 + i / 3);
            tiles[i].Color = tint;
        }
    }
}

/// <summary>
/// The tile-art list. Its order is drawn anew on each Fill, so it changes between openings but not
/// while the player scrolls or buys.
/// </summary>
public sealed class TileArtScroll : DynamicScroll<TileArtData>
{
    /// <summary>
    /// Static, so the lists of this type share one blueprint, whose Build makes the cells.
    /// </summary>
    public static readonly NodeBlueprint itemBlueprintTemplate = new("TileArtScrollItem", TileArtScrollItem.Build);

    /// <summary>Takes every shown tile art, unlocked first, each group in a fresh order.</summary>
    public void Fill() => SetScroll(SkinShop.OrderTileArts(PlayerDataManager.Instance, SkinDataManager.TileArts), itemBlueprintTemplate, new Vector2(1000, 260));
}

/// <summary>
/// The background list, which differs from the tile-art one in keeping the order of
/// SkinDataManager.Backgrounds, locked or not.
/// </summary>
public sealed class BackgroundScroll : DynamicScroll<BackgroundData>
{
    public static readonly NodeBlueprint itemBlueprintTemplate = new("BackgroundScrollItem", BackgroundScrollItem.Build);

    public void Fill() => SetScroll(SkinDataManager.Backgrounds, itemBlueprintTemplate, new Vector2(1000, 260));
}

/// <summary>A clipped vertical list view inside a popup, with its recycling list component.</summary>
internal static class TileListView
{
    /// <summary>
    /// Builds the clipped view and the list on one node but adds no cells; those come with Fill.
    /// </summary>
    public static TScroll Make<TScroll, T>(SceneNode parent, Vector3 at, int width, int height, float spacing) where TScroll : DynamicScroll<T>, new()
    {
        var viewNode = new SceneNode("List", parent) { LocalPosition = at };
        var panel = viewNode.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.Rect;
        // The region is a centre and a size, so the clip lies evenly around the node's position.
        panel.BaseClipRegion = new Vector4(0, 0, width, height);
        var view = viewNode.AddComponent<UiScrollView>();
        view.Movement = Movement.Vertical;
        var area = viewNode.AddComponent<UiWidget>();
        area.Width = width;
        area.Height = height;
        viewNode.AddComponent<UiCollider>();
        var list = viewNode.AddComponent<TScroll>();
        // The view and layout are set while building, so they are in place before a popup's Fill
        // calls SetScroll.
        list.view = view;
        list.layout.viewport = new Vector2(width, height);
        list.layout.spacing_Y = spacing;
        list.layout.padding_top = list.layout.padding_bottom = 10;
        // At the 1060 width used by the popups, 20 on each side leaves 1020, enough for a cell of
        // 1000.
        list.layout.padding_left = list.layout.padding_right = 20;
        return list;
    }

    /// <summary>Puts the cells made for a list on its popup's layer, so the popup camera draws them.</summary>
    public static void MatchLayer(UiScrollView view, SceneNode popup) => PopupManager.SetLayer(view.Node, popup.Layer);

    /// <summary>Keeps a list's own clipped panel just above its popup's.</summary>
    public static void KeepAbove(UiScrollView view, UiPanel canvas)
    {
        // The list has a panel of its own, so its depth has to follow the popup's: a canvas at 10
        // puts it at 11. The test avoids writing the depth again on frames where nothing moved.
        var p = view.Panel;
        if (p.Depth != canvas.Depth + 1) p.Depth = canvas.Depth + 1;
    }
}

/// <summary>The base of the two skin lists' popups: title, list and close; the coin bar stays above them.</summary>
public abstract class PopupSelectSkin<TScroll, T> : Popup where TScroll : DynamicScroll<T>, new()
{
    public TScroll list = null!;

    /// <summary>
    /// A one-shot request: set when the popup is shown, used up by the next Update, and dropped if
    /// closing starts first.
    /// </summary>
    private bool raiseCoinBar;

    /// <summary>
    /// The depth is checked every frame because the popup's canvas can change depth while it is
    /// open.
    /// </summary>
    protected override void Update()
    {
        TileListView.KeepAbove(list.view, canvas);
        // Raised on the popup's first frame: the coin bar may still be waking when the popup opens.
        if (!raiseCoinBar) return;
        // Cleared first so the coin bar is raised once per showing, not on each frame.
        raiseCoinBar = false;
        CoinMainUI.Instance.SetLayer(true);
    }

    /// <summary>
    /// P is the concrete popup, needed so the root carries that type and its own OnPopupOpen runs.
    /// The list, 940 high and centred at -70, reaches from 400 down to -540 in a popup 1200 high,
    /// leaving the top 200 for the title.
    /// </summary>
    protected static SceneNode BuildList<P>(string name, string titleKey, string title) where P : PopupSelectSkin<TScroll, T>, new()
    {
        var n = PopupParts.Root<P>(name, 1100, 1200);
        var p = n.GetComponent<P>()!;
        PopupParts.Titled(n, PopupParts.Text(titleKey, title));
        var close = PopupParts.Close(n);
        close.OnClick.Add(p.OnPopupClose);
        p.list = TileListView.Make<TScroll, T>(n, new Vector3(0, -70, 0), 1060, 940, 20);
        return n;
    }

    public override void OnPopupShow()
    {
        base.OnPopupShow();
        raiseCoinBar = true;
    }

    /// <summary>
    /// The request is dropped before the bar is lowered. Otherwise a popup closed before its first
    /// Update would raise the bar again during the closing animation.
    /// </summary>
    public override void OnCloseAnimationStart()
    {
        raiseCoinBar = false;
        CoinMainUI.Instance.SetLayer(false);
    }
}

public sealed class PopupSelectTileArt : PopupSelectSkin<TileArtScroll, TileArtData>
{
    internal static SceneNode Build() => BuildList<PopupSelectTileArt>("PopupSelectTileArt", "Popup_Skin_TileArt_Title", "Tile sets");

    /// <summary>
    /// The order matters: the selection is checked before Fill so the cells paint the checked one,
    /// and the layer is matched after Fill because the cells must exist to receive it.
    /// </summary>
    public override void OnPopupOpen()
    {
        TileListView.KeepAbove(list.view, canvas);
        SkinDataManager.CheckSelection(PlayerDataManager.Instance);
        list.Fill();
        TileListView.MatchLayer(list.view, Node);
    }
}

public sealed class PopupSelectBackground : PopupSelectSkin<BackgroundScroll, BackgroundData>
{
    internal static SceneNode Build() => BuildList<PopupSelectBackground>("PopupSelectBackground", "Popup_Skin_Background_Title", "Backgrounds");

    /// <summary>
    /// Keeps the same order as PopupSelectTileArt: check the selection, fill, then match the layer
    /// of the new cells.
    /// </summary>
    public override void OnPopupOpen()
    {
        TileListView.KeepAbove(list.view, canvas);
        SkinDataManager.CheckSelection(PlayerDataManager.Instance);
        list.Fill();
        TileListView.MatchLayer(list.view, Node);
    }
}

/// <summary>The new tile art: its tiles and a button that puts it to use.</summary>
public sealed class PopupUnlockTileArt : Popup
{
    public UiButton buttonSelect = null!;
    public readonly UiSprite[] blockImages = new UiSprite[TileArtScrollItem.Shown];
    public readonly UiSprite[] tileImages = new UiSprite[TileArtScrollItem.Shown];
    public UiLabel textName = null!;
    /// <summary>
    /// The skin the select button applies. It is null until SetUnlockedTileData is called, and
    /// until then OnClickSelect would only close the popup.
    /// </summary>
    private TileArtData? shown;

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupUnlockTileArt>("PopupUnlockTileArt", 1100, 820);
        var p = n.GetComponent<PopupUnlockTileArt>()!;
        PopupParts.Titled(n, PopupParts.Text("Popup_Skin_Unlock_Title", "New look unlocked!"), "Button_Green");
        p.textName = PopupParts.Label(n, "Name", new Vector3(0, 190, 0), 900, 70, 44);
        // Full-size tiles from -400 to 400 in steps of 200 leave gaps of 40 between blocks 160
        // wide, and the outer edges at 480 stay inside the popup's half width of 550.
        SkinPictures.Make(n, p.blockImages, p.tileImages, new Vector3(-400, 20, 0), 200, 1f);
        p.buttonSelect = PopupParts.Button(n, "Select", PopupParts.Text("Popup_Skin_Select", "Use"), new Vector3(-160, -300, 0), PopupParts.Yes);
        PopupParts.Button(n, "Close", PopupParts.Text("Popup_Close", "Close"), new Vector3(160, -300, 0), PopupParts.No).OnClick.Add(p.OnPopupClose);
        return n;
    }

    public override void PlayOpenSound() => SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_common_popup_reward);

    /// <summary>
    /// Gives the popup its content after Build, and can be called again for another skin, as each
    /// part is overwritten.
    /// </summary>
    public void SetUnlockedTileData(TileArtData data)
    {
        shown = data;
        LocalizingText.Show(textName, PopupParts.Text(data.spec.localizeKey, data.spec.sourceName));
        SkinPictures.Draw(data.artSet, blockImages, tileImages, SkinShop.Unlocked);
        // Clearing first keeps a repeated call from stacking handlers, which would select and save
        // more than once per press. The close button is separate and keeps its handler.
        buttonSelect.OnClick.Clear();
        buttonSelect.OnClick.Add(OnClickSelect);
    }

    /// <summary>
    /// Closes the popup, then selects and saves. The skin is already unlocked at this point, so
    /// this skips SkinShop's checks; it passes true where a cell's press passes false.
    /// </summary>
    public void OnClickSelect()
    {
        OnPopupClose();
        if (shown is not null)
        {
            PlayerDataManager.Instance.ChangeSelectedTileArtID(shown.spec.id, true);
            PlayerDataManager.Instance.SaveData();
        }
    }
}

/// <summary>The new background: its icon and a button that puts it to use.</summary>
public sealed class PopupUnlockBackground : Popup
{
    public UiButton buttonSelect = null!;
    public UiSprite backgroundImage = null!;
    public UiLabel textName = null!;
    /// <summary>
    /// Set by SetUnlockedBackgroundData and read by OnClickSelect, which selects nothing while it
    /// is null.
    /// </summary>
    private BackgroundData? shown;

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupUnlockBackground>("PopupUnlockBackground", 1100, 820);
        var p = n.GetComponent<PopupUnlockBackground>()!;
        PopupParts.Titled(n, PopupParts.Text("Popup_Skin_Unlock_Title", "New look unlocked!"), "Button_Green");
        p.textName = PopupParts.Label(n, "Name", new Vector3(0, 190, 0), 900, 70, 44);
        var img = new SceneNode("Background", n) { LocalPosition = new Vector3(0, 10, 0) };
        p.backgroundImage = img.AddComponent<UiSprite>();
        p.backgroundImage.Width = 480;
        p.backgroundImage.Height = 270;
        p.backgroundImage.Depth = 4;
        p.buttonSelect = PopupParts.Button(n, "Select", PopupParts.Text("Popup_Skin_Select", "Use"), new Vector3(-160, -300, 0), PopupParts.Yes);
        PopupParts.Button(n, "Close", PopupParts.Text("Popup_Close", "Close"), new Vector3(160, -300, 0), PopupParts.No).OnClick.Add(p.OnPopupClose);
        return n;
    }

    public override void PlayOpenSound() => SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_common_popup_reward);

    /// <summary>
    /// Replaces the name, the picture and the select handler together, so the button applies the
    /// background being shown.
    /// </summary>
    public void SetUnlockedBackgroundData(BackgroundData data)
    {
        shown = data;
        LocalizingText.Show(textName, PopupParts.Text(data.spec.localizeKey, data.spec.sourceName));
        backgroundImage.SpriteName = data.backgroundSet.icon;
        buttonSelect.OnClick.Clear();
        buttonSelect.OnClick.Add(OnClickSelect);
    }

    /// <summary>
    /// The selection has to be changed before SaveData, or the save would hold the previous
    /// background.
    /// </summary>
    public void OnClickSelect()
    {
        OnPopupClose();
        if (shown is not null)
        {
            PlayerDataManager.Instance.ChangeSelectedBackgroundID(shown.spec.id, true);
            PlayerDataManager.Instance.SaveData();
        }
    }
}
