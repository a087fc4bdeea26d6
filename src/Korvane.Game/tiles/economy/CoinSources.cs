using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using R3;
using K = Zarvo.Korvane;

namespace Zarvo.Woolstack;

/// <summary>The camp's gems as the exchange sees them.</summary>
public interface IGemWallet
{
    bool CanAfford(int gems);
    void Charge(int gems);
}

internal sealed class CampGemWallet : IGemWallet
{
    public bool CanAfford(int gems) => K.Currencies.CanAfford(K.CurrencyID.Premium, gems);

    public void Charge(int gems) =>
        K.Currencies.Charge(K.CurrencyID.Premium, gems, K.EnumEconSpendType.WOOLSTACK, null, -1, null, null, null, 1);
}

/// <summary>
/// Coins for the camp's gems. The exchange row is checked when it is read: a missing row, a price that is no whole
/// number above 0 or a row that pays no coins is not offered, and is reported once.
/// </summary>
public static class ExchangeRules
{
    public const string PRODUCT_ID = "COIN_BY_PREMIUM";
    private static List<SpecShopProduct>? s_checked;
    private static (SpecShopProduct row, int price)? s_offer;

    public static IGemWallet Wallet { get; set; } = new CampGemWallet();

    /// <summary>The exchange row of a table and its price; null (with the reason) when it cannot be offered.</summary>
    public static (SpecShopProduct row, int price)? Find(IReadOnlyList<SpecShopProduct> rows, out string why)
    {
        why = "";
        SpecShopProduct? row = null;
        foreach (var r in rows) if (r?.product_name == PRODUCT_ID) { row = r; break; }
        if (row is null) { why = $"there is no \"{PRODUCT_ID}\" row, so gems cannot be exchanged for coins."; return null; }
        if (!int.TryParse(row.price, NumberStyles.None, CultureInfo.InvariantCulture, out var price) || price < 1)
        {
            why = $"the \"{PRODUCT_ID}\" price \"{row.price}\" is no whole number above 0; the exchange is not offered.";
            return null;
        }
        if (row.rewardType1 != RewardType.Coin || row.rewardAmount1 < 1)
        {
            why = $"the \"{PRODUCT_ID}\" row pays no coins; the exchange is not offered.";
            return null;
        }
        return (row, price);
    }

    /// <summary>The offer of the loaded tables (checked once per load).</summary>
    public static (SpecShopProduct row, int price)? Offer
    {
        get
        {
            var rows = SpecDataManager.specData.specShopProduct;
            if (ReferenceEquals(rows, s_checked)) return s_offer;
            s_checked = rows;
            s_offer = Find(rows, out var why);
            if (s_offer is null) EngineLog.Error("[Woolstack] Shop: " + why);
            return s_offer;
        }
    }

    /// <summary>
    /// One exchange: with enough gems they are charged, the coins credited and the player record saved at once; with
    /// too few nothing changes. False when nothing was bought.
    /// </summary>
    public static bool Exchange(PlayerDataManager pd, IGemWallet wallet)
    {
        if (Offer is not { } offer || !wallet.CanAfford(offer.price)) return false;
        wallet.Charge(offer.price);
        pd.GainCoin(offer.row.rewardAmount1, true, GainSource.PurchasePremium);
        pd.SaveData();
        return true;
    }
}

/// <summary>
/// Coins for a watched ad, a few times per period with a pause after each. It is bound to the game's rewarded videos
/// under a placement of its own and pays only for a video watched to its end.
/// </summary>
public static class AdCoinRules
{
    public const string Placement = "tile_ad_coin";

    public enum State { Available, CoolingDown, UsedUp }

    /// <summary>Shows a video; the callback hears whether it was watched to its end.</summary>
    public static Func<string, Action<bool>, bool> ShowVideo { get; set; } = static (tag, done) => K.VxAds.ShowRewardedVideo(tag, (_, ok) => done(ok));

    /// <summary>The product's state now, with the ads left and the time the countdown runs to (none when available).</summary>
    public static (State state, int remain, DateTime? until) Read(PlayerDataManager pd)
    {
        int remain = pd.GetRemainCount();
        var now = pd.UtcNow();
        if (remain < 1) return (State.UsedUp, remain, pd.GetAdData().adCountResetTime.ToDateTime());
        if (pd.GetAdData().adRefreshTime.ToDateTime() is { } refresh && refresh > now) return (State.CoolingDown, remain, refresh);
        return (State.Available, remain, null);
    }

    /// <summary>A watched ad: the count goes down, the pause starts, the coins come at once and the record is saved.</summary>
    public static void CompleteAd(PlayerDataManager pd)
    {
        pd.ViewAd();
        pd.GainCoin(OptionDataManager.GetAdShopReviveCost(), true, GainSource.Ad);
        pd.AddRewardAdCompleteCount();
        pd.SaveData();
    }

    /// <summary>Asks for a video when the product is available; coins only on a watched one.</summary>
    public static bool Watch(PlayerDataManager pd, Action? after)
    {
        if (Read(pd).state != State.Available) return false;
        return ShowVideo(Placement, ok =>
        {
            if (ok && Read(pd).state == State.Available) CompleteAd(pd);
            after?.Invoke();
        });
    }
}

/// <summary>Whether the player has a farm to harvest, and when the next harvest is due; the farms set these.</summary>
public static class CoinSourceFarms
{
    public static Func<bool> HasFarm { get; set; } = static () => false;
    public static Func<bool> AlreadyHarvested { get; set; } = static () => false;
    public static Action<Action?>? OpenHarvest { get; set; }
    public const int UnlockLevel = 5;
}

/// <summary>
/// The coin-source popup: the balance, the harvest entry (once farms exist), the ad-coin product and the way to the
/// gem exchange.
/// </summary>
public sealed class PopupCoinSource : Popup
{
    public UiLabel coinsText = null!, txtTime = null!, adCountTxt = null!, adTimerTxt = null!, adCoinCountTxt = null!;
    public UiButton btnSheep = null!, btnExchange = null!, adBtn = null!;
    public SceneNode goDisable = null!, timerObj = null!, adProduct = null!;
    /// <summary>The clock beside the countdown, and the greyed collect button shown in a level when the harvest is ready.</summary>
    public UiSprite iconTime = null!;
    public SceneNode btnSheepDisable = null!;
    public bool _canSheep, _hasFarm;
    private int shownCoins = -1;
    private long shownSecond = -1;
    private long lastSheepPressFrame = -100;
    private bool adAsked;
    private IDisposable? sheepSub;

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupCoinSource>("PopupCoinSource", 1100, 960);
        var p = n.GetComponent<PopupCoinSource>()!;
        PopupParts.Titled(n, PopupParts.Text("Popup_CoinSource_Title", "Get coins"));
        var coin = new SceneNode("CoinIcon", n) { LocalPosition = new Vector3(-170, 270, 0), Layer = n.Layer };
        var cs = coin.AddComponent<UiSprite>();
        cs.SpriteName = global::Zarvo.Korvane.TileArt.Gold;
        cs.Width = cs.Height = 90;
        cs.Depth = 3;
        p.coinsText = PopupParts.Label(n, "Coins", new Vector3(60, 270, 0), 400, 80, 56);

        // The harvest entry.
        var sheep = new SceneNode("Sheep", n) { LocalPosition = new Vector3(0, 110, 0), Layer = n.Layer };
        Panel(sheep, 960, 170);
        LocalizingText.Show(PopupParts.Label(sheep, "Caption", new Vector3(-260, 0, 0), 400, 80, 40), PopupParts.Text("Popup_CoinSource_Harvest", "Harvest"));
        p.btnSheep = PopupParts.Button(sheep, "BtnSheep", PopupParts.Text("Popup_CoinSource_Collect", "Collect"), new Vector3(260, 0, 0), PopupParts.Yes);
        p.btnSheep.OnClick.Add(p.OnClickSheep);
        p.goDisable = new SceneNode("Disable", sheep) { LocalPosition = new Vector3(260, 0, 0), Layer = n.Layer };
        // The waiting face: the game's button art, greyed.
        var ds = p.goDisable.AddComponent<UiSprite>();
        ds.SpriteName = "Button_Blue";
        ds.Type = SpriteType.Sliced;
        ds.Color = new Color(0.62f, 0.62f, 0.66f, 1f);
        ds.Width = 360;
        ds.Height = 100;
        ds.Depth = 2;
        p.txtTime = PopupParts.Label(p.goDisable, "Time", new Vector3(25, 0, 0), 280, 90, 32);
        p.txtTime.Color = Color.White;
        var clock = new SceneNode("IconTime", p.goDisable) { LocalPosition = new Vector3(-140, 0, 0), Layer = n.Layer };
        p.iconTime = clock.AddComponent<UiSprite>();
        p.iconTime.SpriteName = "Icon_Clock";
        p.iconTime.Width = p.iconTime.Height = 64;
        p.iconTime.Depth = 4;
        // In a level the harvest cannot start: a ready harvest shows its button greyed.
        p.btnSheepDisable = new SceneNode("BtnSheepDisable", sheep) { LocalPosition = new Vector3(260, 0, 0), Layer = n.Layer };
        var dis = p.btnSheepDisable.AddComponent<UiSprite>();
        dis.SpriteName = "Button_Green";
        dis.Type = SpriteType.Sliced;
        dis.Color = new Color(0.55f, 0.55f, 0.55f, 1f);
        dis.Width = 360;
        dis.Height = 110;
        dis.Depth = 2;
        LocalizingText.Show(PopupParts.Label(p.btnSheepDisable, "Text", Vector3.Zero, 330, 80, 40), PopupParts.Text("Popup_CoinSource_Collect", "Collect"));
        p.btnSheepDisable.SetActive(false);

        // The ad-coin product.
        p.adProduct = new SceneNode("AdCoin", n) { LocalPosition = new Vector3(0, -90, 0), Layer = n.Layer };
        Panel(p.adProduct, 960, 170);
        var adIcon = new SceneNode("Icon", p.adProduct) { LocalPosition = new Vector3(-400, 0, 0), Layer = n.Layer };
        var ai = adIcon.AddComponent<UiSprite>();
        ai.SpriteName = global::Zarvo.Korvane.TileArt.Gold;
        ai.Width = ai.Height = 100;
        ai.Depth = 3;
        p.adCoinCountTxt = PopupParts.Label(p.adProduct, "CoinCount", new Vector3(-230, 20, 0), 240, 70, 44);
        p.adCountTxt = PopupParts.Label(p.adProduct, "Count", new Vector3(-230, -45, 0), 240, 60, 32);
        // Wide enough for a long language's caption at a readable size (the timer stands in its place while it waits).
        p.adBtn = PopupParts.SlicedButton(p.adProduct, "AdBtn", PopupParts.Text("Popup_CoinSource_Watch", "Watch ad"), new Vector3(270, 0, 0), "Button_Blue", 360, 110);
        p.adBtn.Node.GetComponentInChildren<UiLabel>()!.FontSize = 40;
        p.adBtn.OnClick.Add(p.OnClickAd);
        p.timerObj = new SceneNode("Timer", p.adProduct) { LocalPosition = new Vector3(30, 0, 0), Layer = n.Layer };
        p.adTimerTxt = PopupParts.Label(p.timerObj, "Time", Vector3.Zero, 220, 60, 34);

        // The exchange.
        // A wide button, its caption as wide, so a long language's words keep a readable size.
        p.btnExchange = PopupParts.SlicedButton(n, "Exchange", PopupParts.Text("Popup_CoinSource_Exchange", "Gems for coins"), new Vector3(-180, -300, 0), "Button_Blue", 440, 100);
        p.btnExchange.Node.GetComponentInChildren<UiLabel>()!.FontSize = 40;
        p.btnExchange.OnClick.Add(p.OpenBuyCoinPopup);
        var close = PopupParts.Button(n, "Close", PopupParts.Text("Popup_Close", "Close"), new Vector3(250, -300, 0), PopupParts.No);
        close.OnClick.Add(p.OnPopupClose);
        return n;
    }

    private static void Panel(SceneNode n, int w, int h)
    {
        // An entry on the game's panel art, warmed to sand.
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = "Panel";
        s.Type = SpriteType.Sliced;
        s.Color = new Color(0.93f, 0.85f, 0.72f, 1f);
        s.Width = w;
        s.Height = h;
        s.Depth = 1;
    }

    private static PlayerDataManager Pd => PlayerDataManager.Instance;

    public override void OnPopupOpen()
    {
        _hasFarm = CoinSourceFarms.HasFarm();
        sheepSub ??= TileMessageBroker.Receive<SheepStartMessage>().Subscribe(this, static (_, self) => self._canSheep = false);
        btnExchange.Node.SetActive(ExchangeRules.Offer is not null);
        adCoinCountTxt.Text = "x" + CoinFormat.Money(OptionDataManager.GetAdShopReviveCost());
        shownCoins = -1;
        shownSecond = -1;
        Tick();
    }

    public override void OnPopupShow()
    {
        base.OnPopupShow();
        CoinMainUI.Instance.SetLayer(true);
    }

    public override void OnCloseAnimationStart() => CoinMainUI.Instance.SetLayer(false);

    protected override void Update()
    {
        int coins = Pd.GetCoinAmount();
        if (coins != shownCoins)
        {
            shownCoins = coins;
            coinsText.Text = CoinFormat.Money(coins);
        }
        long second = TimeUtil.GetSecondsByDateTime(Pd.UtcNow());
        if (second != shownSecond) Tick();
    }

    /// <summary>Once a second: the harvest entry and the ad product follow the clock.</summary>
    public void Tick()
    {
        shownSecond = TimeUtil.GetSecondsByDateTime(Pd.UtcNow());
        bool waiting = false;
        if (!_hasFarm)
        {
            // No farm yet: the entry says from which level the farms pay.
            _canSheep = false;
            LocalizingText.Show(txtTime, PopupParts.Text("Button_Lobby_Next_Sheep_Unlock", "Unlocks at level {0}").With(CoinSourceFarms.UnlockLevel));
        }
        else if (CoinSourceFarms.AlreadyHarvested())
        {
            _canSheep = false;
            LocalizingText.Show(txtTime, PopupParts.Text("UI_Common_Next", "Next"));
        }
        else
        {
            var remaining = Pd.GetNextSheepDate() - Pd.UtcNow();
            _canSheep = remaining <= TimeSpan.Zero;
            waiting = !_canSheep;
            txtTime.Text = TimeUtil.ToTimeString(remaining);
        }
        goDisable.SetActive(!_canSheep);
        iconTime.Color = waiting ? Color.White : new Color(1f, 1f, 1f, 0f);
        iconTime.MarkAsChanged();
        // The countdown stands beside its clock; a notice takes the whole face.
        txtTime.Node.LocalPosition = new Vector3(waiting ? 25 : 0, 0, 0);
        txtTime.Width = waiting ? 280 : 330;
        bool inLevel = SceneControlManager.Instance.currentSceneType == E_SCENE.Dravik_Game;
        btnSheep.Node.SetActive(_canSheep && !inLevel);
        btnSheepDisable.SetActive(_canSheep && inLevel);
        RefreshAd();
    }

    protected override void OnDestroy()
    {
        sheepSub?.Dispose();
        sheepSub = null;
        base.OnDestroy();
    }

    private void RefreshAd()
    {
        var (state, remain, until) = AdCoinRules.Read(Pd);
        adCountTxt.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Max(remain, 0), OptionDataManager.GetAdShopReviveCount());
        adBtn.IsEnabled = state == AdCoinRules.State.Available && !adAsked;
        adBtn.Node.SetActive(state == AdCoinRules.State.Available);
        timerObj.SetActive(state != AdCoinRules.State.Available);
        if (until is { } u) adTimerTxt.Text = TimeUtil.ToTimeString(u - Pd.UtcNow());
    }

    private void OnClickAd()
    {
        if (adAsked) return;
        adAsked = true;
        adBtn.IsEnabled = false;
        if (!AdCoinRules.Watch(Pd, () => { adAsked = false; if (!IsDestroyed) RefreshAd(); })) { adAsked = false; RefreshAd(); }
    }

    private void OnClickSheep()
    {
        if (!_canSheep) return;
        long frame = Time.FrameCount;
        if (frame - lastSheepPressFrame < 5) return;
        lastSheepPressFrame = frame;
        // While the map pays a won level into its boxes the harvest waits.
        if (WorldMap.HasInstance && WorldMap.Instance.IsLockWorldMapUI)
        {
            PopupManager.Instance.ShowToastMessageLocalKey(btnSheep.Node, "Toast_Star_Box_Reward", 0);
            return;
        }
        var open = CoinSourceFarms.OpenHarvest;
        if (open is null) return;
        OnPopupClose();
        open(static () => LobbyTutorialManager.TutorialStart(LobbyTutorialType.TUTORIAL_CLICK_LEVEL_5));
    }

    /// <summary>The exchange button: this popup closes and the exchange opens.</summary>
    public void OpenBuyCoinPopup()
    {
        if (ExchangeRules.Offer is null) return;
        OnPopupClose();
        PopupManager.Instance.Open<PopupBuyCoin>(E_Popup.PopupBuyCoin);
    }
}

/// <summary>The gem exchange: its price and coins, a buy button, and a short-gems note that rises and fades.</summary>
public sealed class PopupBuyCoin : Popup
{
    public const string PRODUCT_ID = ExchangeRules.PRODUCT_ID;
    public const string DescriptionKey = "Melvar_Ver54_Tips_17";
    public SpecShopProduct? shopProduct;
    public UiLabel description = null!, CopyLabel = null!;
    public UiButton btnBuy = null!;
    private Routine? noteFade;

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupBuyCoin>("PopupBuyCoin", 1000, 760);
        var p = n.GetComponent<PopupBuyCoin>()!;
        PopupParts.Titled(n, PopupParts.Text("Popup_BuyCoin_Title", "Gems for coins"));
        var coin = new SceneNode("CoinIcon", n) { LocalPosition = new Vector3(0, 130, 0), Layer = n.Layer };
        var cs = coin.AddComponent<UiSprite>();
        cs.SpriteName = global::Zarvo.Korvane.TileArt.Gold;
        cs.Width = cs.Height = 140;
        cs.Depth = 3;
        p.description = PopupParts.Label(n, "Desc", new Vector3(0, -20, 0), 900, 120, 44);
        p.btnBuy = PopupParts.Button(n, "Buy", PopupParts.Text("Popup_BuyCoin_Buy", "Buy"), new Vector3(-160, -230, 0), PopupParts.Yes);
        p.btnBuy.OnClick.Add(p.Purchase);
        var close = PopupParts.Button(n, "Close", PopupParts.Text("Popup_Close", "Close"), new Vector3(160, -230, 0), PopupParts.No);
        close.OnClick.Add(p.OnPopupClose);
        p.CopyLabel = PopupParts.Label(n, "ShortGems", new Vector3(0, -200, 0), 900, 80, 44);
        p.CopyLabel.Color = PopupParts.No;
        p.CopyLabel.Depth = 30;
        p.CopyLabel.Node.SetActive(false);
        return n;
    }

    public override void OnPopupOpen()
    {
        var offer = ExchangeRules.Offer;
        shopProduct = offer?.row;
        btnBuy.Node.SetActive(offer is not null);
        description.Text = offer is { } o
            ? string.Format(CultureInfo.InvariantCulture, PopupParts.Text(DescriptionKey, "{0} gems for {1} coins"), o.price, CoinFormat.Money(o.row.rewardAmount1))
            : "";
        LocalizingText.Show(CopyLabel, PopupParts.Text("Popup_BuyCoin_Short", "Not enough gems."));
    }

    public override void OnPopupShow()
    {
        base.OnPopupShow();
        CoinMainUI.Instance.SetLayer(true);
    }

    public override void OnCloseAnimationStart() => CoinMainUI.Instance.SetLayer(false);

    /// <summary>The buy button: with enough gems the exchange goes through and the popup closes; else the short-gems note shows.</summary>
    public void Purchase()
    {
        if (ExchangeRules.Exchange(PlayerDataManager.Instance, ExchangeRules.Wallet)) { OnPopupClose(); return; }
        if (noteFade is not null) StopRoutine(noteFade);
        noteFade = StartRoutine(Note());
    }

    private System.Collections.IEnumerator Note()
    {
        var n = CopyLabel.Node;
        n.SetActive(true);
        var from = new Vector3(0, -200, 0);
        var to = new Vector3(0, 200, 0);
        float t = 0;
        while (t < 1f)
        {
            t += Time.UnscaledDeltaTime;
            n.LocalPosition = Vector3.Lerp(from, to, 1f - MathF.Pow(1f - Math.Clamp(t / 0.5f, 0f, 1f), 2f));
            CopyLabel.Alpha = Math.Clamp(t, 0f, 1f);
            yield return null;
        }
        n.SetActive(false);
        n.LocalPosition = from;
        noteFade = null;
    }
}

/// <summary>The shop: coins are not sold for money here, so it lists no coin rows and only shows the coin counter.</summary>
public sealed class PopupShop : Popup
{
    public readonly List<SpecShopProduct> coinSlotList = new();

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupShop>("PopupShop", 1000, 600);
        var p = n.GetComponent<PopupShop>()!;
        PopupParts.Titled(n, PopupParts.Text("Popup_Shop_Title", "Shop"));
        LocalizingText.Show(PopupParts.Label(n, "Empty", new Vector3(0, 40, 0), 900, 120, 40), PopupParts.Text("Popup_Shop_Empty", "Nothing for sale right now."));
        PopupParts.Button(n, "Close", PopupParts.Text("Popup_Close", "Close"), new Vector3(0, -200, 0), PopupParts.No).OnClick.Add(p.OnPopupClose);
        return n;
    }

    /// <summary>The coin rows a shop would list (none stays shown: their cells hide once filled).</summary>
    public static List<SpecShopProduct> CoinRows(IReadOnlyList<SpecShopProduct> rows)
    {
        var list = new List<SpecShopProduct>();
        foreach (var r in rows)
            if (r.buyCount < 1 && r.rewardType1 == RewardType.Coin && r.rewardType2 == RewardType.Null && r.rewardType3 == RewardType.Null && r.rewardType4 == RewardType.Null)
                list.Add(r);
        return list;
    }

    public override void OnPopupOpen()
    {
        coinSlotList.Clear();
        foreach (var r in CoinRows(SpecDataManager.specData.specShopProduct))
        {
            coinSlotList.Add(r);
            EngineLog.Info("[Woolstack] shopProduct : " + r.product_name);
        }
    }

    public override void OnPopupShow()
    {
        base.OnPopupShow();
        CoinMainUI.Instance.SetActiveUI(true);
        CoinMainUI.Instance.SetLayer(true);
    }

    public override void OnOpenAnimationEnd() => CoinMainUI.Instance.SetLayer(true);

    public override void OnCloseAnimationStart() => CoinMainUI.Instance.SetLayer(false);
}

/// <summary>A package offer: no package can be bought in the mini-game, so it closes as soon as it has opened.</summary>
public sealed class PopupCoinPackage : Popup
{
    public string productName = "";

    internal static SceneNode Build() => PackageBuild<PopupCoinPackage>("PopupCoinPackage", PopupParts.Text("Popup_CoinPackage_Title", "Coin package"));

    internal static SceneNode PackageBuild<T>(string name, TileText caption) where T : Popup, new()
    {
        var n = PopupParts.Root<T>(name, 900, 500);
        PopupParts.Titled(n, caption);
        return n;
    }

    public override void OnOpenAnimationEnd()
    {
        if (!PlayerDataManager.Instance.IsBuyPossibleCount(productName)) PopupManager.Instance.CloseThis(this, false);
    }
}

/// <summary>The start package: like every package it cannot be bought, so it closes as soon as it has opened.</summary>
public sealed class PopupStartPackage : Popup
{
    public string productName = "";

    internal static SceneNode Build() => PopupCoinPackage.PackageBuild<PopupStartPackage>("PopupStartPackage", PopupParts.Text("Popup_StartPackage_Title", "Start package"));

    public override void OnOpenAnimationEnd()
    {
        if (!PlayerDataManager.Instance.IsBuyPossibleCount(productName)) PopupManager.Instance.CloseThis(this, false);
    }
}
