using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// Buys one item before a level: for coins (the price the item costs in that level at bet 1), or for a rewarded
/// video, which is offered again two minutes after the last one (the alarm shows while it is offered, a countdown
/// while it is not). A bought item comes through the reward popup.
/// </summary>
public sealed class ButtonItemBuy : Component
{
    public const string VideoPlacement = "tile_item_buy";

    public DateTime adActiveTime;
    public GameItemType itemType = GameItemType.NULL;
    public UiButton buttonBuy_Coin = null!, buttonBuy_Ads = null!;
    public UiSprite iconAlarm = null!, iconItem = null!;
    public SceneNode panelTimer = null!;
    public UiLabel textTimer = null!, textItemPrice = null!;
    /// <summary>The level's base coins the price is taken from (0: none chosen yet).</summary>
    public int rewardCoin;
    private Routine? timer;
    private bool adAsked;

    /// <summary>Shows a video; the callback hears whether it was watched to its end.</summary>
    public static Func<string, Action<bool>, bool> ShowVideo { get; set; } = AdCoinRules.ShowVideo;

    private static PlayerDataManager Pd => PlayerDataManager.Instance;

    /// <summary>The coin price: the item's rate of the level's base coins, as in the level at bet 1.</summary>
    public int Price => PriceOf(itemType, rewardCoin);

    public static int PriceOf(GameItemType type, int rewardCoin) =>
        type is GameItemType.UNDO or GameItemType.HINT or GameItemType.SHUFFLE
            ? (int)((long)OptionDataManager.GetItemCostRate(type) * Math.Max(0, rewardCoin) / 100)
            : 0;

    public static RewardType GetRewardType(GameItemType type) => type switch
    {
        GameItemType.UNDO => RewardType.ItemUndo,
        GameItemType.HINT => RewardType.ItemHint,
        GameItemType.SHUFFLE => RewardType.ItemShuffle,
        _ => RewardType.Null,
    };

    public bool CanWatchRewardAD() => Pd.UtcNow() >= adActiveTime && !adAsked;

    internal static ButtonItemBuy Build(SceneNode parent, GameItemType type, Vector3 at)
    {
        var n = new SceneNode("ItemBuy_" + type, parent) { LocalPosition = at, Layer = parent.Layer };
        var b = n.AddComponent<ButtonItemBuy>();
        b.itemType = type;
        var frame = n.AddComponent<UiSprite>();
        frame.SpriteName = "Bar_Frame";
        frame.Type = SpriteType.Sliced;
        frame.Width = 250;
        frame.Height = 250;
        frame.Depth = 1;
        var icon = new SceneNode("Icon", n) { LocalPosition = new Vector3(0, 55, 0), Layer = n.Layer };
        b.iconItem = icon.AddComponent<UiSprite>();
        b.iconItem.SpriteName = GameDataManager.GetItemSprite(type);
        b.iconItem.Width = b.iconItem.Height = 110;
        b.iconItem.Depth = 3;
        b.buttonBuy_Coin = global::Zarvo.Korvane.TileScreens.Button(n, "BuyCoin", "", new Vector3(-55, -70, 0), 130, 80, PopupParts.Yes, b.BuyItem_Coin);
        var coin = new SceneNode("Coin", b.buttonBuy_Coin.Node) { LocalPosition = new Vector3(-42, 0, 0), Layer = n.Layer };
        var cs = coin.AddComponent<UiSprite>();
        cs.SpriteName = global::Zarvo.Korvane.TileArt.Gold;
        cs.Width = cs.Height = 44;
        cs.Depth = 20001;
        b.textItemPrice = PopupParts.Label(b.buttonBuy_Coin.Node, "Price", new Vector3(18, 0, 0), 90, 60, 30);
        b.textItemPrice.Depth = 20002;
        b.textItemPrice.Color = Color.White;
        b.buttonBuy_Ads = global::Zarvo.Korvane.TileScreens.Button(n, "BuyAds", "", new Vector3(70, -70, 0), 100, 80, Color.FromHex("8a6ab0"), b.BuyItem_Ads);
        var alarm = new SceneNode("Alarm", b.buttonBuy_Ads.Node) { Layer = n.Layer };
        b.iconAlarm = alarm.AddComponent<UiSprite>();
        b.iconAlarm.SpriteName = "Icon_Video";
        b.iconAlarm.Width = b.iconAlarm.Height = 56;
        b.iconAlarm.Depth = 20001;
        b.panelTimer = new SceneNode("Timer", b.buttonBuy_Ads.Node) { Layer = n.Layer };
        b.textTimer = PopupParts.Label(b.panelTimer, "Text", Vector3.Zero, 96, 50, 26);
        b.textTimer.Depth = 20002;
        b.textTimer.Color = Color.White;
        b.panelTimer.SetActive(false);
        b.textItemPrice.Text = "x " + CoinFormat.Money(0);
        if (n.ActiveInHierarchy) b.OnEnable();
        return b;
    }

    /// <summary>The level whose price the button asks.</summary>
    public void SetLevel(MapPacketData? row)
    {
        rewardCoin = row?.rewardCoin ?? 0;
        textItemPrice.Text = CoinFormat.Money(Price);
    }

    protected override void OnEnable()
    {
        // Added to its node before its parts are made: the timer starts once they are there.
        if (iconAlarm is null) return;
        if (timer is not null) StopRoutine(timer);
        timer = StartRoutine(Tick());
    }

    protected override void OnDisable() => timer = null;

    private IEnumerator Tick()
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            RefreshTimer();
            yield return second;
        }
    }

    /// <summary>The alarm while a video is offered; otherwise the minutes and seconds left ("01:05").</summary>
    public void RefreshTimer()
    {
        var left = adActiveTime - Pd.UtcNow();
        bool available = left <= TimeSpan.Zero;
        iconAlarm.Node.SetActive(available);
        panelTimer.SetActive(!available);
        buttonBuy_Ads.IsEnabled = available && !adAsked;
        if (!available) textTimer.Text = TimerText(left);
    }

    public static string TimerText(TimeSpan left) =>
        string.Format(CultureInfo.InvariantCulture, "{0,0:D2}:{1,0:D2}", left.Minutes, left.Seconds);

    /// <summary>One item for its coins; with too few coins the notice says so and nothing is taken.</summary>
    public void BuyItem_Coin()
    {
        int price = Price;
        var reward = GetRewardType(itemType);
        if (reward == RewardType.Null) return;
        if (!Pd.HasEnoughCoin(price))
        {
            if (PopupManager.Instance.Open<PopupNotice>(E_Popup.PopupNotice) is { } notice) notice.SetNoticeDescByKey(LobbyNotices.NotEnoughCoinKey);
            return;
        }
        Pd.UseCoin(price, UseSource.BuyItem);
        Pd.GetReward(new RewardData(reward, 1), GainSource.BuyItem, true, null);
    }

    /// <summary>Asks for a video while one is offered; a video watched to its end brings the item.</summary>
    public void BuyItem_Ads()
    {
        if (!CanWatchRewardAD() || GetRewardType(itemType) == RewardType.Null) return;
        adAsked = true;
        RefreshTimer();
        bool asked = ShowVideo(VideoPlacement, ok =>
        {
            adAsked = false;
            if (ok && !IsDestroyed) BuyItem_Ads_Callback();
            if (!IsDestroyed) RefreshTimer();
        });
        if (!asked) { adAsked = false; RefreshTimer(); }
    }

    /// <summary>A watched video: the item comes through the reward popup and the next video waits its time.</summary>
    public void BuyItem_Ads_Callback()
    {
        adActiveTime = Pd.UtcNow().AddSeconds(OptionDataManager.GetRewardItemReactiveTime());
        Pd.GetReward(new RewardData(GetRewardType(itemType), 1), GainSource.Ad, true, null);
    }
}
