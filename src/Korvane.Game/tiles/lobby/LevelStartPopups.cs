using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// What both start popups share: the title, the level's stars, the price (coins, a free ticket, or the ticket and
/// the reduced price), and one start per opening — a second click while the level loads is refused.
/// </summary>
public abstract class LevelStartPopupBase : Popup
{
    public const float AutoShowGuardSeconds = 1f;
    public static readonly Color PriceOk = new(1f, 1f, 1f, 1f), PriceShort = new(1f, 0f, 0f, 1f);

    public UiLabel txtLevel = null!, txtPrice = null!, txtTicket = null!;
    public UiSprite priceBadge = null!, priceCoin = null!;
    public readonly UiSprite[] iconStars = new UiSprite[3];
    public UiButton btnStart = null!, btnClose = null!;
    public int _level;
    public MapPacketData? _currentMapData;
    public bool _isPlaying;
    public int StartsAccepted { get; private set; }

    /// <summary>The price text's colour: red while the coins do not cover it.</summary>
    public Color PriceColor { get; private set; }

    protected static SceneNode BuildBase<T>(string name, int height) where T : LevelStartPopupBase, new()
    {
        var n = PopupParts.Root<T>(name, 1000, height);
        var p = n.GetComponent<T>()!;
        p.txtLevel = PopupParts.Titled(n, "");
        for (int i = 0; i < 3; i++)
        {
            var s = new SceneNode("Star" + i, n) { LocalPosition = new Vector3(-150 + i * 150, height / 2f - 250 + (i == 1 ? 20 : 0), 0) };
            var sp = s.AddComponent<UiSprite>();
            sp.SpriteName = global::Zarvo.Korvane.TileArt.Pic("star", "amber");
            sp.Width = sp.Height = 130;
            sp.Depth = 2;
            p.iconStars[i] = sp;
        }
        var badge = new SceneNode("PriceBadge", n) { LocalPosition = new Vector3(0, -height / 2f + 250, 0) };
        p.priceBadge = badge.AddComponent<UiSprite>();
        // The price on the game's bar art, as the coin counters are.
        p.priceBadge.SpriteName = "Bar_Frame";
        p.priceBadge.Type = SpriteType.Sliced;
        p.priceBadge.Width = 520;
        p.priceBadge.Height = 90;
        p.priceBadge.Depth = 1;
        p.txtPrice = PopupParts.Label(badge, "Price", new Vector3(30, 0, 0), 440, 80, 46);
        // The coin beside a coin price; a free ticket's text stands alone.
        var coin = new SceneNode("Coin", badge) { LocalPosition = new Vector3(-205, 0, 0) };
        p.priceCoin = coin.AddComponent<UiSprite>();
        p.priceCoin.SpriteName = global::Zarvo.Korvane.TileArt.Gold;
        p.priceCoin.Width = p.priceCoin.Height = 70;
        p.priceCoin.Depth = 2;
        p.txtTicket = PopupParts.Label(n, "Ticket", new Vector3(0, -height / 2f + 320, 0), 800, 60, 36);
        p.btnStart = PopupParts.Button(n, "Start", PopupParts.Text("Popup_Lobby_Level_Start", "Play"), new Vector3(0, -height / 2f + 110, 0), PopupParts.Yes);
        p.btnStart.OnClick.Add(p.OnClickStart);
        p.btnClose = PopupParts.Close(n);
        p.btnClose.OnClick.Add(p.OnPopupClose);
        return n;
    }

    public override void OnPopupOpen()
    {
        base.OnPopupOpen();
        _isPlaying = false;
    }

    /// <summary>Fills the popup for a level; an automatic opening ignores back-block taps for its first second.</summary>
    public void SetLevel(int level, bool isAutoShow)
    {
        if (isAutoShow)
        {
            useBackBlockClose = false;
            Invoke(() => useBackBlockClose = true, AutoShowGuardSeconds);
        }
        _level = level;
        _currentMapData = MapDataManager.GetMapData(level);
        LocalizingText.Show(txtLevel, TileText.Of(() => Title(level)));
        int stars = PlayerDataManager.Instance.GetClearStar(level);
        for (int i = 0; i < iconStars.Length; i++) iconStars[i].Color = i < stars ? Color.White : new Color(0.3f, 0.3f, 0.3f, 0.6f);
        OnLevelSet();
    }

    protected abstract string Title(int level);
    protected abstract void OnLevelSet();
    protected abstract int StartBet { get; }

    /// <summary>Shows a price: the coins, or the free ticket when it covers everything, or the ticket beside the reduced price.</summary>
    protected void SetCost(int price, int originPrice)
    {
        var pd = PlayerDataManager.Instance;
        int tickets = pd.GetItemCount(GameItemType.FREE_TICKET);
        bool firstLevel = _level == 1;
        PriceColor = BetRules.IsShort(pd.GetCoinAmount(), price) && !firstLevel ? PriceShort : PriceOk;
        txtPrice.Color = PriceColor;
        bool coins = !(tickets > 0 && price == 0);
        priceCoin.Node.SetActive(coins);
        txtPrice.Node.LocalPosition = new Vector3(coins ? 30 : 0, 0, 0);
        if (tickets > 0 && price == 0)
            LocalizingText.Show(txtPrice, TileText.Of(() => string.Format(CultureInfo.InvariantCulture, "{0} x{1}", PopupParts.Text("UI_Free_Ticket", "Free ticket"), tickets)));
        else if (tickets > 0)
            LocalizingText.Show(txtPrice, string.Format(CultureInfo.InvariantCulture, "{0} ({1})", StringUtil.ToMoneyString(price), StringUtil.ToMoneyString(originPrice)));
        else LocalizingText.Show(txtPrice, StringUtil.ToMoneyString(price));
        LocalizingText.Show(txtTicket, tickets > 0 ? PopupParts.Text("UI_Free_Ticket_Count", "Free tickets: {0}").With(tickets) : (TileText)"");
        ShownPrice = price;
    }

    public int ShownPrice { get; private set; }

    /// <summary>Starts the level once; the start is refused while its load runs.</summary>
    public void OnClickStart()
    {
        if (_isPlaying) return;
        if (!PlayerDataManager.Instance.CanPlayStage(_level)) return;
        if (PlayerDataManager.Instance.StartStage(_level, StartBet))
        {
            _isPlaying = true;
            StartsAccepted++;
        }
    }
}

/// <summary>The start popup at bet 1: from a ball, quick play and after a clear.</summary>
public sealed class PopupLevelNormalStart : LevelStartPopupBase
{
    internal static SceneNode Build() => BuildBase<PopupLevelNormalStart>("PopupLevelNormalStart", 760);

    protected override string Title(int level) =>
        string.Format(CultureInfo.InvariantCulture, "{0}: {1}", PopupParts.Text("UI_Game_Level_Title", "Level"), level);

    protected override int StartBet => 1;

    protected override void OnLevelSet()
    {
        LobbyTutorialManager.TutorialComplete(LobbyTutorialType.TUTORIAL_CLICK_LEVEL_5);
        int rewardCoin = _currentMapData?.rewardCoin ?? 0;
        SetCost(BetRules.Price(rewardCoin, 1, PlayerDataManager.Instance.GetItemCount(GameItemType.FREE_TICKET)), rewardCoin);
    }
}

/// <summary>The start popup with bets: from the level list and the clear popup's next button.</summary>
public sealed class PopupLevelBetStart : LevelStartPopupBase
{
    public readonly UiButton[] betButtons = new UiButton[3];
    public readonly UiSprite[] betLooks = new UiSprite[3];
    public readonly UiLabel[] betLockTexts = new UiLabel[3];
    public SceneNode goBottomBtnBetting = null!;
    /// <summary>The chosen bet and the highest the level allows; the chosen one survives from one opening to the next.</summary>
    public int CurrentBetLevel { get; private set; } = 1;
    public static readonly Color BetChosen = Color.FromHex("e0902a"), BetOpen = Color.FromHex("8a6ab0"), BetLocked = Color.FromHex("777777");
    public int CurrentMaxBetLevel { get; private set; } = 1;
    /// <summary>Single items to take into the level: undo, hint and shuffle.</summary>
    public readonly ButtonItemBuy[] itemBuys = new ButtonItemBuy[3];

    internal static SceneNode Build()
    {
        var n = BuildBase<PopupLevelBetStart>("PopupLevelBetStart", 1250);
        var p = n.GetComponent<PopupLevelBetStart>()!;
        GameItemType[] items = [GameItemType.UNDO, GameItemType.HINT, GameItemType.SHUFFLE];
        for (int i = 0; i < items.Length; i++) p.itemBuys[i] = ButtonItemBuy.Build(n, items[i], new Vector3(-300 + i * 300, 170, 0));
        p.goBottomBtnBetting = new SceneNode("BetStrip", n) { LocalPosition = new Vector3(0, -80, 0) };
        for (int i = 0; i < 3; i++)
        {
            int bet = i + 1;
            var b = PopupParts.Button(p.goBottomBtnBetting, "Bet" + bet, "x" + bet.ToString(CultureInfo.InvariantCulture), new Vector3(-280 + i * 280, 0, 0), Color.FromHex("8a6ab0"));
            b.OnClick.Add(() => p.OnUIBetSelect(bet));
            p.betButtons[i] = b;
            p.betLooks[i] = b.Node.GetComponent<UiSprite>()!;
            p.betLockTexts[i] = PopupParts.Label(b.Node, "Unlock", new Vector3(0, -75, 0), 260, 50, 30);
            int open = bet == 3 ? OptionDataManager.GetLevelBettingLevel3() : bet == 2 ? OptionDataManager.GetLevelBettingLevel2() : 1;
            p.betLockTexts[i].Text = "Lv." + open.ToString(CultureInfo.InvariantCulture);
        }
        return n;
    }

    protected override string Title(int level) =>
        string.Format(CultureInfo.InvariantCulture, "{0}. {1}", PopupParts.Text("Popup_Lobby_Level_Start_Title", "Level"), level);

    protected override int StartBet => CurrentBetLevel;

    private int PriceOf(int bet) => BetRules.Price(_currentMapData?.rewardCoin ?? 0, bet, PlayerDataManager.Instance.GetItemCount(GameItemType.FREE_TICKET));

    protected override void OnLevelSet()
    {
        CurrentMaxBetLevel = BetRules.MaxBetLevel(_currentMapData?.gid ?? _level);
        CurrentBetLevel = BetRules.StartingBet(CurrentBetLevel, CurrentMaxBetLevel, PlayerDataManager.Instance.GetCoinAmount(), PriceOf);
        foreach (var buy in itemBuys) buy.SetLevel(_currentMapData);
        Refresh();
    }

    /// <summary>A bet the coins cover is taken; a short one leaves the bet and says so.</summary>
    public void OnUIBetSelect(int bet)
    {
        if (bet > CurrentMaxBetLevel) return;
        if (!PlayerDataManager.Instance.HasEnoughCoin(PriceOf(bet)))
        {
            LobbyNotices.NotEnoughCoin();
            return;
        }
        CurrentBetLevel = bet;
        Refresh();
    }

    private void Refresh()
    {
        goBottomBtnBetting.SetActive(CurrentMaxBetLevel != 1);
        for (int i = 0; i < 3; i++)
        {
            bool unlocked = i + 1 <= CurrentMaxBetLevel;
            betButtons[i].IsEnabled = unlocked;
            betLockTexts[i].Node.SetActive(!unlocked);
            // The look goes through the button: it tints its own sprite back to its normal colour after every hover
            // and press, so a colour set on the sprite alone is lost at the first touch.
            betButtons[i].Disabled = BetLocked;
            betButtons[i].Normal = !unlocked ? BetLocked : i + 1 == CurrentBetLevel ? BetChosen : BetOpen;
        }
        SetCost(PriceOf(CurrentBetLevel), CurrentBetLevel * (_currentMapData?.rewardCoin ?? 0));
    }
}

/// <summary>The lobby's short-coin path: the coin sources open.</summary>
public static class LobbyNotices
{
    public const string NotEnoughCoinKey = "Popup_Notice_Not_Enough_Coin";

    public static void NotEnoughCoin() => TileEconomyPopups.OpenCoinSource(null);
}

/// <summary>The lobby's popups for the player data: the economy's reward and coin-source popups.</summary>
public static class LobbyPopups
{
    public static void Install(PlayerDataManager pd) => TileEconomyPopups.Install(pd);
}
