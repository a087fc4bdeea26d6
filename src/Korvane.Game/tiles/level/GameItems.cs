/*
 * Implements four level items (undo, hint, shuffle, stock-over), the button that fires one and the
 * popup that introduces it. GameItemButton.UseItem carries out a press: it asks the item's
 * CanUseItem, checks that the item can be paid for, plays its sound, calls UseItem and charges
 * when that returns true. The items act on GameCore's bar and board; the hint also keeps the
 * target that CanUseItem found for the UseItem that follows, so that order of calls matters. Build
 * must fill a button's type, panels and labels before Start reads them.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>An in-level item: whether it may act now, and the act itself (false when it did nothing).</summary>
public interface GameItem
{
    /// <summary>
    /// May change the item: the hint stores its target here, so ask this just before UseItem and
    /// not as a free query.
    /// </summary>
    bool CanUseItem(GameCore core);
    /// <summary>
    /// The button charges the player on true, so an implementation must return false whenever
    /// nothing happened.
    /// </summary>
    bool UseItem(GameCore core);
    void PlayItemSound();
}

public sealed class GameItem_Undo : GameItem
{
    /// <summary>
    /// Besides a remembered touch, this needs a tile in the bar and stockingCount back at zero or
    /// below.
    /// </summary>
    public bool CanUseItem(GameCore core) =>
        !core.IsPause() && core.stockingCount <= 0 && core.IsExistLastTouch() && core.stockedTiles.Count > 0;

    /// <summary>
    /// Repeats the check, so a direct call is refused too; after that the core's own answer decides
    /// whether the undo counts as done.
    /// </summary>
    public bool UseItem(GameCore core) => CanUseItem(core) && core.UndoLastTouch();

    public void PlayItemSound() => SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_useditem_undo);
}

/// <summary>
/// The hint: the missing tiles of one set go to the bar, 0.1 s apart, each taken as the top of its pile so no pile
/// loses its base. The target is searched once, when the press is allowed, and that same target is played out.
/// </summary>
public sealed class GameItem_Hint : GameItem
{
    public const string NoTargetKey = "Melvar_Ver54_Tips_30";
    public const float TakeInterval = 0.1f;
    /// <summary>
    /// True from an accepted press until PlayOut ends. It blocks a second hint, and the button
    /// reads it to stay quiet instead of showing the no-target toast.
    /// </summary>
    public bool _using;
    /// <summary>
    /// The group found by the last CanUseItem, -1 for none. UseItem clears it, so one search serves
    /// one use at most.
    /// </summary>
    private int target = -1;

    public int Target => target;

    public bool CanUseItem(GameCore core)
    {
        if (_using) return false;
        // The search may draw a random group, so two calls can give different targets. Storing the
        // result makes UseItem play the group that was approved here.
        target = FindTargetGroup(core);
        return target != -1;
    }

    public bool UseItem(GameCore core)
    {
        // Without a preceding successful CanUseItem there is no target, and the call does nothing.
        if (_using || target == -1) return false;
        int group = target;
        target = -1;
        var takes = Takes(core, group);
        if (takes.Count == 0) return false;
        _using = true;
        // The item is not a Component, so the shared tasklet runs the routine. UseItem returns
        // true at once, before the takes have all been played.
        StaticTasklet.instance.DoTasklet(PlayOut(core, takes));
        return true;
    }

    /// <summary>The positions that complete the group's set: the bar's missing count, top of each pile first.</summary>
    public static List<TilePos> Takes(GameCore core, int group)
    {
        int have = 0;
        for (int i = 0; i < core.stockedTiles.Count; i++) if (core.stockedTiles[i].group == group) have++;
        // A set is three tiles: with one of the group already in the bar, two are still needed.
        int need = 3 - have;
        var all = core.GetSameGroupPosList(group);
        // A pile gives its upper tiles first: taking a base would leave the pile floating over the floors below.
        all.Sort(static (a, b) => a.floor != b.floor ? b.floor.CompareTo(a.floor) : b.stack.CompareTo(a.stack));
        // The sort put higher floors first, then higher stacks, so cutting the tail keeps the
        // topmost tiles. With five found and two needed, RemoveRange(2, 3) drops the last three.
        if (all.Count > need) all.RemoveRange(need, all.Count - need);
        return all;
    }

    private System.Collections.IEnumerator PlayOut(GameCore core, List<TilePos> takes)
    {
        for (int i = 0; i < takes.Count; i++)
        {
            // Time passes between takes, so each position is looked up again on the board and
            // among the tiles over the table. One that has gone is skipped and the rest still
            // play.
            if (core.IsMapExistTile(takes[i]) || core.tableOverTileDatas.Exists(t => t.originPos == takes[i])) core.MagicMatch(takes[i]);
            yield return TaskletHelper.WaitForSeconds(TakeInterval);
        }
        // Reached after the wait that follows the last take: three takes hold the flag for about
        // 0.3 s.
        _using = false;
    }

    /// <summary>The group to complete: a bar group that the free slots can finish, else a random board group that fits; −1 for none.</summary>
    public static int FindTargetGroup(GameCore core)
    {
        if (core.IsPause()) return -1;
        int capacity = GameSettings.gameOverStockCount, count = core.stockedTiles.Count, free = capacity - count;
        for (int i = 0; i < count; i++)
        {
            int g = core.stockedTiles[i].group;
            // -1 is this method's answer for no target, so a bar tile with that group cannot be
            // offered as one.
            if (g == -1) continue;
            int c = 0;
            for (int j = 0; j < count; j++) if (core.stockedTiles[j].group == g) c++;
            // The first bar group to pass wins. With a capacity of 7, say, and 5 tiles in the bar,
            // 2 slots are free: a group with one tile there needs 2 more and passes if two
            // positions are found for it.
            if (c <= 2 && free >= 3 - c && core.GetSameGroupPosList(g).Count >= 3 - c) return g;
        }
        // One draw is made; a group that fails the tests below gives -1 with no second draw.
        int r = core.GetRandomTileGoup();
        if (r == -1) return -1;
        int inBar = 0;
        for (int j = 0; j < count; j++) if (core.stockedTiles[j].group == r) inBar++;
        // A group with one or two tiles in the bar has already failed these same tests in the loop
        // above. A drawn group that is not in the bar needs three positions and three free slots.
        if (inBar == 3 || core.GetSameGroupPosList(r).Count < 3 - inBar || free < 3 - inBar) return -1;
        return r;
    }

    public void PlayItemSound() => SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_useditem_click);
}

public sealed class GameItem_Shuffle : GameItem
{
    public bool CanUseItem(GameCore core) => !core.IsPause() && core.map.Count > 0;

    public bool UseItem(GameCore core)
    {
        if (!CanUseItem(core)) return false;
        // The core's call gives no result that is looked at here; passing the check is what makes
        // this a paid use.
        core.SuffleTiles();
        return true;
    }

    public void PlayItemSound() => SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_useditem_shuffle);
}

public sealed class GameItem_StockOver : GameItem
{
    /// <summary>
    /// An empty bar has nothing to lift, so the item is refused before any payment.
    /// </summary>
    public bool CanUseItem(GameCore core) => !core.IsPause() && core.stockedTiles.Count > 0;

    public bool UseItem(GameCore core)
    {
        if (!CanUseItem(core)) return false;
        core.AddStockOverTile();
        return true;
    }

    public void PlayItemSound() => SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_useditem_click);
}

public static class GameItemFactory
{
    /// <summary>
    /// Types without an item give null. GameItemButton.Start suppresses that warning, so a button
    /// must carry one of the four types listed here.
    /// </summary>
    public static GameItem? CreateGameItem(GameItemType type) => type switch
    {
        GameItemType.UNDO => new GameItem_Undo(),
        GameItemType.HINT => new GameItem_Hint(),
        GameItemType.SHUFFLE => new GameItem_Shuffle(),
        GameItemType.STOCK_OVER => new GameItem_StockOver(),
        _ => null,
    };
}

/// <summary>
/// One item's button under the board: locked until its release level, the owned count or the price (the bet's price),
/// and the press — an owned item is used, else one is paid for, and only once the item has acted.
/// </summary>
public sealed class GameItemButton : Component
{
    public const string LockedKey = "Melvar_Ver54_Tips_24";
    public GameItemType itemType;
    public GameItem item = null!;
    public SceneNode panelItemInfo = null!, panelLock = null!, panelPrice = null!, panelItemCount = null!;
    public UiLabel textItemCount = null!, textItemPrice = null!, textName = null!;
    /// <summary>
    /// Read once in Start and not refreshed afterwards. It decides whether a press is accepted,
    /// while SetUnLockUI decides what is drawn.
    /// </summary>
    public bool isUnlocked;
    private PlayerDataManager.DataChangeEvent? onCount;

    /// <summary>
    /// The enum name is part of the saved key, as in "UnlockUNDO". Renaming a member changes the
    /// key, and the introduction would show again.
    /// </summary>
    public static string GetItemUnlockKey(GameItemType type) => "Unlock" + type;

    protected override void Start()
    {
        base.Start();
        item = GameItemFactory.CreateGameItem(itemType)!;
        var pd = PlayerDataManager.Instance;
        isUnlocked = pd.IsItemUnlock(itemType);
        SyncItemCount();
        string key = GetItemUnlockKey(itemType);
        // Read before the write below and used again at the end of Start, where it must still hold
        // the old value.
        int seen = Preferences.GetInt(key, 0);
        if (seen == 0 && isUnlocked)
        {
            // Saved before the popup opens, so the introduction is not repeated even if the level
            // is left while it shows.
            Preferences.SetInt(key, 1);
            Preferences.Save();
            var popup = PopupManager.Instance.Open<PopupTutorial_Item>(E_Popup.PopupResponsiveTutorial_item, () => Invoke(PlayUnLock, 0.5f));
            popup?.SetItem(itemType);
        }
        // The delegate is kept in a field so that OnDestroy can remove the same one from both
        // events.
        onCount = SyncItemCount;
        pd.AddEvent(PlayerDataManager.EventType.Item_Count_Change, onCount);
        pd.AddEvent(PlayerDataManager.EventType.Coin_Change, onCount);
        // On the first unlocked start seen is still 0, so the lock stays drawn until the popup's
        // callback runs PlayUnLock half a second later.
        SetUnLockUI(isUnlocked && seen != 0);
    }

    protected override void OnDestroy()
    {
        // Null when the button is destroyed before Start got as far as subscribing.
        if (onCount is not null)
        {
            PlayerDataManager.Instance.RemoveEvent(PlayerDataManager.EventType.Item_Count_Change, onCount);
            PlayerDataManager.Instance.RemoveEvent(PlayerDataManager.EventType.Coin_Change, onCount);
        }
    }

    public void SyncItemCount()
    {
        int owned = PlayerDataManager.Instance.GetItemCount(itemType);
        textItemCount.Text = owned.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Price and count exclude each other: with none owned the price shows, from one up the
        // count shows, and while locked neither does.
        panelPrice.SetActive(owned < 1 && isUnlocked);
        panelItemCount.SetActive(owned >= 1 && isUnlocked);
        // The cost is a percentage of the level's stake, cut to whole coins: a rate of 25 on a
        // stake of 50 gives 12.
        textItemPrice.Text = CoinFormat.Money(GameManager.GetItemCost(itemType));
    }

    public void SetUnLockUI(bool on)
    {
        panelItemInfo.SetActive(on);
        panelLock.SetActive(!on);
    }

    public bool ShowsUnlocked => panelItemInfo.ActiveSelf;

    public void PlayUnLock()
    {
        SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_common_unlock);
        SetUnLockUI(true);
    }

    /// <summary>The press: the toast while locked; otherwise the item acts and is then taken or paid for.</summary>
    public void UseItem()
    {
        if (!isUnlocked)
        {
            PopupManager.Instance.ShowToastMessageLocalKey(Node, LockedKey, OptionDataManager.GetItemReleaseLevel(itemType));
            return;
        }
        if (GameManager.Instance is not { } gm) return;
        var core = gm.core;
        if (!item.CanUseItem(core))
        {
            // A refused hint explains itself unless one is still playing out. The other items are
            // refused silently.
            if (itemType == GameItemType.HINT && !((GameItem_Hint)item)._using)
                CoinMainUI.Instance.ShowCommonToastMessage(GameItem_Hint.NoTargetKey);
            return;
        }
        // Asked after CanUseItem because a shortage opens the coin source popup, which would be
        // pointless for an item that cannot act now.
        if (!gm.CanPayItem(itemType, null)) return;
        item.PlayItemSound();
        // PayItem takes an owned item first and coins otherwise. A use that returns false costs
        // nothing, though its sound has already played.
        if (item.UseItem(core)) gm.PayItem(itemType);
    }

    internal static GameItemButton Build(SceneNode parent, GameItemType type, Vector3 at, Action<GameItemButton> press)
    {
        var n = new SceneNode("Item_" + type, parent) { LocalPosition = at, Layer = parent.Layer };
        // The slot is one of the game's sliced buttons, locked or not, as the level's other buttons are.
        var bg = n.AddComponent<UiSprite>();
        bg.SpriteName = SlotArt;
        bg.Type = SpriteType.Sliced;
        bg.Width = 200;
        bg.Height = 200;
        // Depths in the slot rise from here: icons 19992, badges 19994, the coin 19995 and badge
        // texts 19996, so each layer keeps its place over the one beneath.
        bg.Depth = 19990;
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        PopupParts.Tint(b, Color.White);
        var btn = n.AddComponent<GameItemButton>();
        btn.itemType = type;
        // The click goes to the caller's action with this button; Build does not call UseItem
        // itself.
        b.OnClick.Add(() => press(btn));
        btn.panelItemInfo = new SceneNode("Info", n) { Layer = n.Layer };
        var icon = new SceneNode("Icon", btn.panelItemInfo) { LocalPosition = new Vector3(0, 20, 0), Layer = n.Layer };
        var iconS = icon.AddComponent<UiSprite>();
        iconS.SpriteName = Icon(type);
        iconS.Width = iconS.Height = 120;
        iconS.Depth = 19992;
        btn.textName = global::Zarvo.Korvane.TileScreens.Label(btn.panelItemInfo, "Name", ItemName(type), new Vector3(0, -62, 0), 200, 50, 32, Color.White);
        btn.panelItemCount = Badge(btn.panelItemInfo, "Count", "Button_Green", out btn.textItemCount);
        btn.panelPrice = Badge(btn.panelItemInfo, "Price", "Button_Orange", out btn.textItemPrice);
        // Badge makes it 80 wide; the coin's 44 and the price label's 96 together need 140. Change
        // these three widths together.
        btn.panelPrice.GetComponent<UiSprite>()!.Width = 140;
        // A coin before the price: an item not owned is bought with coins.
        var coin = new SceneNode("Coin", btn.panelPrice) { LocalPosition = new Vector3(-44, 0, 0), Layer = n.Layer };
        var coinS = coin.AddComponent<UiSprite>();
        coinS.SpriteName = global::Zarvo.Korvane.TileArt.Gold;
        coinS.Width = coinS.Height = 44;
        coinS.Depth = 19995;
        btn.textItemPrice.Node.LocalPosition = new Vector3(20, 0, 0);
        btn.textItemPrice.Width = 96;
        btn.panelLock = new SceneNode("Lock", n) { Layer = n.Layer };
        var lk = new SceneNode("LockIcon", btn.panelLock) { Layer = n.Layer };
        var lks = lk.AddComponent<UiSprite>();
        lks.SpriteName = "Icon_Lock";
        lks.Width = lks.Height = 110;
        lks.Depth = 19992;
        var lv = global::Zarvo.Korvane.TileScreens.Label(btn.panelLock, "Lv", PopupParts.Text("UI_Item_Unlock_Level", "Lv.{0}").With(OptionDataManager.GetItemReleaseLevel(type)),
            new Vector3(0, -62, 0), 180, 50, 34, Color.White);
        lv.Effect = LabelEffect.Shadow;
        lv.EffectColor = new Color(0, 0, 0, 0.45f);
        lv.EffectDistance = new Vector2(2, 2);
        return btn;
    }

    /// <summary>The slot's button art.</summary>
    public const string SlotArt = "Button_Blue";

    /// <summary>
    /// The count and price badges share this spot, which works because SyncItemCount shows at most
    /// one of them.
    /// </summary>
    private static SceneNode Badge(SceneNode parent, string name, string art, out UiLabel text)
    {
        var n = new SceneNode(name, parent) { LocalPosition = new Vector3(70, 80, 0), Layer = parent.Layer };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = art;
        s.Type = SpriteType.Sliced;
        s.Width = 80;
        s.Height = 60;
        s.Depth = 19994;
        text = global::Zarvo.Korvane.TileScreens.Label(n, "Text", "", Vector3.Zero, 130, 56, 36, Color.White);
        text.Depth = 19996;
        return n;
    }

    /// <summary>
    /// Also used for the unlock popup and for the icon of an item won in play. The last arm catches
    /// STOCK_OVER and any other value, so a new type needs its own arm here.
    /// </summary>
    public static string Icon(GameItemType type) => type switch
    {
        GameItemType.UNDO => global::Zarvo.Korvane.TileArt.Pic("moon", "blue"),
        GameItemType.HINT => global::Zarvo.Korvane.TileArt.Pic("star", "yellow"),
        GameItemType.SHUFFLE => global::Zarvo.Korvane.TileArt.Pic("flower", "green"),
        _ => global::Zarvo.Korvane.TileArt.Pic("diamond", "orange"),
    };

    /// <summary>The item's name: the same translated term the reward popup shows for it.</summary>
    public static string ItemName(GameItemType type) => type switch
    {
        GameItemType.UNDO => PopupParts.Text("Reward_ItemUndo", "Undo"),
        GameItemType.HINT => PopupParts.Text("Reward_ItemHint", "Hint"),
        GameItemType.SHUFFLE => PopupParts.Text("Reward_ItemShuffle", "Shuffle"),
        _ => PopupParts.Text("Reward_ItemStockOver", "Extra Slot"),
    };
}

/// <summary>The popup that shows an item the first time its button opens.</summary>
public sealed class PopupTutorial_Item : Popup
{
    public UiLabel textTitle = null!, textDesc = null!;
    public UiSprite icon = null!;
    /// <summary>
    /// NULL until SetItem runs, which has to follow the opening of the popup.
    /// </summary>
    public GameItemType ItemType { get; private set; } = GameItemType.NULL;

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupTutorial_Item>("PopupTutorial_Item", 1000, 760);
        var p = n.GetComponent<PopupTutorial_Item>()!;
        // Title, icon and description are built without content; SetItem fills them for the item
        // shown.
        p.textTitle = PopupParts.Titled(n, "");
        var i = new SceneNode("Icon", n) { LocalPosition = new Vector3(0, 100, 0) };
        p.icon = i.AddComponent<UiSprite>();
        p.icon.Width = p.icon.Height = 220;
        p.icon.Depth = 2;
        p.textDesc = PopupParts.Label(n, "Desc", new Vector3(0, -110, 0), 880, 160, 40);
        var ok = PopupParts.Button(n, "Ok", PopupParts.Text("Popup_Ok", "OK"), new Vector3(0, -280, 0), PopupParts.Yes);
        ok.OnClick.Add(p.OnPopupClose);
        return n;
    }

    public override void OnPopupOpen()
    {
        base.OnPopupOpen();
        // Pausing also makes all four items refuse use. PauseGame ignores the call when the game
        // has not started.
        GameManager.Instance?.PauseGame(true);
    }

    public override void OnPopupClose()
    {
        // The report goes out only while this popup is the current one, and the test comes before
        // the base class closes it.
        if (PopupManager.Instance.GetCurrentPopup() == this) TutorialReport.Send(TutorialReport.ForItem(ItemType));
        GameManager.Instance?.PauseGame(false);
        base.OnPopupClose();
    }

    public void SetItem(GameItemType type)
    {
        // Kept for the report sent on closing, as well as for choosing the picture and texts here.
        ItemType = type;
        icon.SpriteName = GameItemButton.Icon(type);
        LocalizingText.Show(textTitle, PopupParts.Text("Popup_Item_Unlock_Title", "New item: {0}").With(GameItemButton.ItemName(type)));
        textDesc.Text = type switch
        {
            GameItemType.UNDO => PopupParts.Text("Popup_Item_Undo_Desc", "Takes back your last tap."),
            GameItemType.HINT => PopupParts.Text("Popup_Item_Hint_Desc", "Sends the missing tiles of a set into the bar."),
            GameItemType.SHUFFLE => PopupParts.Text("Popup_Item_Shuffle_Desc", "Deals the board's tiles anew."),
            _ => PopupParts.Text("Popup_Item_StockOver_Desc", "Lifts up to three tiles from the bar onto the table."),
        };
    }
}
