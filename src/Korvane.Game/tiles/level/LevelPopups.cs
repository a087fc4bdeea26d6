using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Zarvo.Woolstack;

/// <summary>Stars drawn as widgets: a row of three, lit or dim.</summary>
internal static class StarRow
{
    public static readonly Color On = Color.White, Off = new(0.3f, 0.28f, 0.26f, 0.45f);

    public static UiSprite[] Make(SceneNode parent, float y, int size)
    {
        var stars = new UiSprite[3];
        for (int i = 0; i < 3; i++)
        {
            var n = new SceneNode("Star" + i, parent) { LocalPosition = new Vector3((i - 1) * (size + 30), y + (i == 1 ? 30 : 0), 0) };
            var s = n.AddComponent<UiSprite>();
            s.SpriteName = "Icon_Star";
            s.Width = s.Height = size;
            s.Depth = 2;
            stars[i] = s;
        }
        return stars;
    }

    public static void Show(UiSprite[] stars, int lit)
    {
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].Color = i < lit ? On : Off;
            stars[i].MarkAsChanged();
        }
    }
}

/// <summary>
/// The result of a level: the won view with its stars and coins and the next button, or the lost view with the
/// revive (an owned stock-over item, or one bought at its price). Its buttons act once: the first tap disables them.
/// </summary>
public sealed class PopupInGameClear : Popup
{
    public const float popupDelay = 0.7f;
    public UiSprite[] stars = [];
    public UiLabel achiveCoin = null!, nextStageNeedCoin = null!, clearMessage = null!, propText = null!;
    public UiButton nextStageBtn = null!, reviveBtn = null!, lobbyBtn = null!;
    public SceneNode Victory = null!, Fail = null!, ButtonNext = null!, ButtonOne = null!, propObj = null!, FailObj = null!;
    /// <summary>The coin and its count: a win's reward; a lost level credits nothing, so its view leaves the table out.</summary>
    public SceneNode rewardTable = null!;
    /// <summary>Where the won coins take off for the coin counter: the coin on the reward table.</summary>
    public SceneNode coinEffectStart = null!;
    public int clearStar, nextStageId;
    public bool isFail;
    /// <summary>Seconds between one star lighting and the next.</summary>
    public const float StarStep = 0.1f;
    private Routine? countUp, starAni, coinFly;
    private bool acted;

    /// <summary>The number shown by the count-up ("x" and the coins, as every amount of the game reads).</summary>
    public string CoinText => achiveCoin.Text;

    public const int Width = 1100, Height = 980;

    /// <summary>
    /// The framed result window: the title band (blue for a win, red for a full bar), the stars over their spinning
    /// rays, the level, the coins on the reward table, the line under it and the buttons along the bottom.
    /// </summary>
    internal static SceneNode Build()
    {
        const int w = Width, h = Height;
        var n = PopupParts.Root<PopupInGameClear>("PopupInGameClear", w, h);
        var p = n.GetComponent<PopupInGameClear>()!;
        p.canBackButtonClose = false;
        p.useBackBlockClose = false;
        p.Victory = new SceneNode("Victory", n);
        PopupParts.TitleBand(p.Victory, "Button_Blue", w, h, PopupParts.Text("Popup_InGame_Clear", "Level clear!"));
        var rays = global::Zarvo.Korvane.DialogTemplates.Sprite(p.Victory, "Fx_Sparkle", new Vector3(0, 240, 0), 330, 330, SpriteType.Simple, 1);
        rays.Node.Name = "Rays";
        rays.Color = new Color(1f, 0.86f, 0.45f, 0.75f);
        var spin = rays.Node.AddComponent<UiTweenRotation>();
        spin.From = 0; spin.To = -360; spin.Duration = 8; spin.Style = TweenStyle.Loop;
        p.Fail = new SceneNode("Fail", n);
        PopupParts.TitleBand(p.Fail, "Button_Red", w, h, PopupParts.Text("Popup_InGame_Fail", "The bar is full"));
        p.stars = StarRow.Make(n, 215, 160);
        p.clearMessage = PopupParts.Label(n, "Message", new Vector3(0, 80, 0), 900, 70, 44);
        // The reward table: the count, and the coin at its right. The won coins fly from that coin up to the coin
        // counter at the top right, so the count stands to the left, out of their way.
        var table = p.rewardTable = new SceneNode("RewardTable", n) { LocalPosition = new Vector3(0, -50, 0) };
        global::Zarvo.Korvane.DialogTemplates.Sprite(table, "Panel_Blue", Vector3.Zero, 640, 160, SpriteType.Sliced, 1).Node.Name = "Table";
        var coin = global::Zarvo.Korvane.DialogTemplates.Sprite(table, global::Zarvo.Korvane.TileArt.Gold, new Vector3(200, 0, 0), 110, 110, SpriteType.Simple, 2);
        coin.Node.Name = "Coin";
        p.coinEffectStart = coin.Node;
        p.achiveCoin = PopupParts.Label(table, "Coins", new Vector3(-70, 2, 0), 360, 110, 72);
        p.achiveCoin.Color = Color.White;
        p.achiveCoin.Effect = LabelEffect.Outline;
        p.achiveCoin.EffectDistance = new Vector2(2, 2);
        p.achiveCoin.EffectColor = new Color(0.2f, 0.15f, 0.1f, 0.8f);
        p.achiveCoin.Depth = 3;
        p.nextStageNeedCoin = PopupParts.Label(n, "NextCoin", new Vector3(0, -185, 0), 900, 60, 40);
        p.propObj = new SceneNode("Prop", n);
        p.propText = PopupParts.Label(p.propObj, "Count", new Vector3(0, -250, 0), 900, 60, 38);
        p.FailObj = new SceneNode("FailObj", n);
        var price = PopupParts.Label(p.FailObj, "Price", new Vector3(0, -250, 0), 900, 60, 38);
        LocalizingText.Show(price, PopupParts.Text("Popup_Revive_Price", "Clear 3 tiles from the bar"));
        float y = -h / 2f + 115;
        p.ButtonNext = new SceneNode("ButtonNext", n);
        p.nextStageBtn = PopupParts.SlicedButton(p.ButtonNext, "Next", PopupParts.Text("Popup_Next", "Next"), new Vector3(230, y, 0), "Button_Green");
        p.nextStageBtn.OnClick.Add(p.OnClickNextStage);
        p.lobbyBtn = PopupParts.SlicedButton(n, "Lobby", PopupParts.Text("Popup_Lobby", "Lobby"), new Vector3(-230, y, 0), "Button_Orange");
        p.lobbyBtn.OnClick.Add(p.OnClickLobby);
        p.ButtonOne = new SceneNode("ButtonOne", n);
        p.reviveBtn = PopupParts.SlicedButton(p.ButtonOne, "Revive", PopupParts.Text("Popup_Revive", "Revive"), new Vector3(230, y, 0), "Button_Green");
        p.reviveBtn.OnClick.Add(p.Revive);
        return n;
    }

    public override void OnPopupOpen()
    {
        acted = false;
        SetButtons(true);
        if (starAni is not null) StopRoutine(starAni);
        starAni = null;
        StarRow.Show(stars, 0);
    }

    /// <summary>The won stars light one after another, each with a small pop, and the grade's sound follows the last.</summary>
    public void PlayStarAni(int starCnt)
    {
        if (starAni is not null) StopRoutine(starAni);
        starAni = StartRoutine(LightStars(Math.Clamp(starCnt, 0, stars.Length)));
    }

    private IEnumerator LightStars(int starCnt)
    {
        StarRow.Show(stars, 0);
        for (int i = 0; i < starCnt; i++)
        {
            if (i > 0) yield return new WaitForSeconds(StarStep);
            stars[i].Color = StarRow.On;
            stars[i].MarkAsChanged();
            var pop = stars[i].Node.GetComponent<UiTweenScale>() ?? stars[i].Node.AddComponent<UiTweenScale>();
            pop.From = new Vector3(1.35f, 1.35f, 1); pop.To = Vector3.One; pop.Duration = 0.2f;
            pop.ResetToBeginning();
            pop.PlayForward();
            // Each star's own note as it lights; the grade's sound follows the last.
            global::Zarvo.Woolstack.StarSound.Play(i + 1);
        }
        PlayStarSound(starCnt);
        starAni = null;
    }

    /// <summary>The sound of a grade of one, two or three stars; no other count has one.</summary>
    public static E_SFX? StarSound(int starCnt) => starCnt switch
    {
        1 => E_SFX.zm_clear_get_1_star,
        2 => E_SFX.zm_clear_get_2_star,
        3 => E_SFX.zm_clear_get_3_star,
        _ => null,
    };

    public void PlayStarSound(int starCnt)
    {
        if (StarSound(starCnt) is { } key) SoundManager.Instance.PlaySFX(key);
    }

    private void SetButtons(bool on)
    {
        nextStageBtn.IsEnabled = on;
        reviveBtn.IsEnabled = on;
        lobbyBtn.IsEnabled = on;
    }

    /// <summary>The first tap on any of the popup's buttons is its only one.</summary>
    private bool Act()
    {
        if (acted) return false;
        acted = true;
        SetButtons(false);
        // Left before the won coins flew: the counter shows them at once.
        if (coinFly is not null)
        {
            StopRoutine(coinFly);
            coinFly = null;
            PlayerDataManager.Instance.PlayEvent(PlayerDataManager.EventType.Coin_Change);
        }
        return true;
    }

    public void SetReward(int gid, int starCnt, int coins, bool isFail)
    {
        this.isFail = isFail;
        var bar = CoinMainUI.Instance;
        bar.SetBankActiveUI(false);
        bar.SetActiveUI(true);
        StarRow.Show(stars, 0);
        if (!isFail) PlayStarAni(starCnt);
        if (!isFail) SkinShop.RecordStarUnlocks(PlayerDataManager.Instance);
        clearStar = starCnt;
        nextStageId = gid + 1;
        achiveCoin.Text = "x0";
        if (countUp is not null) StopRoutine(countUp);
        countUp = null;
        rewardTable.SetActive(!isFail);
        if (!isFail) countUp = StartRoutine(CountUp(coins));
        bool nextExists = MapDataManager.GetMapData(nextStageId) is not null;
        nextStageNeedCoin.Node.SetActive(nextExists || isFail);
        LocalizingText.Show(nextStageNeedCoin, nextExists ? PopupParts.Text("Popup_Next_Level", "Next: level {0}").With(nextStageId) : (TileText)"");
        var pd = PlayerDataManager.Instance;
        LocalizingText.Show(clearMessage, TileText.Of(() => string.Format(CultureInfo.InvariantCulture, "{0} {1}", PopupParts.Text("UI_Game_Level_Title", "Level"), gid)));
        if (isFail)
        {
            ButtonNext.SetActive(false);
            int owned = pd.GetItemCount(GameItemType.STOCK_OVER);
            propObj.SetActive(owned > 0);
            FailObj.SetActive(owned < 1);
            LocalizingText.Show(propText, PopupParts.Text("Popup_Revive_Owned", "Revive with a clear-out ({0} left)").With(owned));
            LocalizingText.Show(nextStageNeedCoin, PopupParts.Text("Popup_Revive_Cost", "Revive for {0} coins").With(GameManager.GetItemCost(GameItemType.STOCK_OVER)));
            nextStageNeedCoin.Node.SetActive(owned < 1);
        }
        else
        {
            propObj.SetActive(false);
            FailObj.SetActive(false);
            ButtonNext.SetActive(CheckNextButtonActive(gid));
            SoundManager.Instance.PlaySFX(E_SFX.zm_in_clear_popup_jingle);
        }
        Victory.SetActive(!isFail);
        Fail.SetActive(isFail);
        ButtonOne.SetActive(isFail);
        // Alone (no next level to go on to), the lobby button stands in the middle.
        var at = lobbyBtn.Node.LocalPosition;
        lobbyBtn.Node.LocalPosition = new Vector3(isFail || ButtonNext.ActiveSelf ? -230 : 0, at.Y, 0);
    }

    /// <summary>The next button: a first clear, not the last level of a world area, and not while the start pack's level is the highest cleared.</summary>
    public static bool CheckNextButtonActive(int gid)
    {
        var pd = PlayerDataManager.Instance;
        return pd.GetMaxStage() != OptionDataManager.GetStartPackOpenStage()
            && gid % PlayerDataManager.LevelsPerArea != 0
            && pd.GetClearedLevelCount(gid) == 0
            && MapDataManager.GetMapData(gid + 1) is not null;
    }

    /// <summary>
    /// The won coins (already kept) fly from the table's coin to the coin counter once the window stands open: taken
    /// while it still grows in, the coin's place would be the window's middle, over the count.
    /// </summary>
    public void FlyWonCoins(int coins)
    {
        if (coinFly is not null) StopRoutine(coinFly);
        coinFly = StartRoutine(FlyCoins(coins));
    }

    private IEnumerator FlyCoins(int coins)
    {
        yield return new WaitForSeconds(popupDelay);
        coinFly = null;
        var pd = PlayerDataManager.Instance;
        pd.PlayEvent(PlayerDataManager.EventType.Coin_Change);
        var start = CoinMainUI.ViewportOf(coinEffectStart);
        pd.PlayCoinEffect(coins, start.X, start.Y, 0.5f);
    }

    private IEnumerator CountUp(int coins)
    {
        yield return new WaitForSeconds(popupDelay);
        float t = 0;
        while (t < 1f)
        {
            achiveCoin.Text = "x" + ((int)(coins * Math.Min(1f, t))).ToString(CultureInfo.InvariantCulture);
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        achiveCoin.Text = "x" + coins.ToString(CultureInfo.InvariantCulture);
        countUp = null;
    }

    public void OnClickNextStage()
    {
        if (!Act()) return;
        PlayerDataManager.NeedNextLevelAutoPopUp = true;
        CoinMainUI.Instance.SetStarActiveUI(true);
        SceneControlManager.Instance.LoadSceneAsync(E_SCENE.Dravik_Lobby, LoadingType.Dissolve, 0, 0);
    }

    public void OnClickLobby()
    {
        if (!Act()) return;
        if (GameManager.Instance is { } gm) gm.GameExit(isFail);
        else SceneControlManager.Instance.LoadSceneAsync(E_SCENE.Dravik_Lobby, LoadingType.Dissolve, 0, 0);
    }

    /// <summary>Uses or buys a stock-over item; when it went through the popup closes and the level goes on 0.3 s later.</summary>
    public void Revive()
    {
        if (acted) return;
        var gm = GameManager.Instance;
        if (gm is null) return;
        if (!gm.IsUseItem(GameItemType.STOCK_OVER, null)) return;
        Act();
        OnPopupClose();
        CoinMainUI.Instance.SetActiveUI(false);
        CoinMainUI.Instance.SetBankActiveUI(true);
        Run.RunDelay(0.3f, () => { if (GameManager.Instance is { IsDestroyed: false } g && ReferenceEquals(g, gm)) g.ReviveGame(ReviveType.Coin); });
    }
}

/// <summary>The level's pause: the options popup with restart and lobby; open, the level stands still.</summary>
public sealed class PopupGamePause : PopupLobbyOption
{
    public UiButton buttonRestart = null!, buttonLobby = null!;

    internal static new SceneNode Build()
    {
        var n = Build<PopupGamePause>("PopupGamePause");
        var p = n.GetComponent<PopupGamePause>()!;
        // The level's pause: its own title, the game's close box on the corner, and its two ways on side by side.
        LocalizingText.Show(n.Find("Title")!.GetComponent<UiLabel>()!, PopupParts.Text("Popup_Pause_Title", "Paused"));
        n.Find("Close")!.SetActive(false);
        PopupParts.Close(n).OnClick.Add(p.OnPopupClose);
        p.buttonRestart = PopupParts.Button(n, "Restart", PopupParts.Text("Popup_Pause_Restart", "Restart"), new Vector3(-160, -380, 0), PopupParts.Yes);
        p.buttonRestart.OnClick.Add(p.RestartGame);
        p.buttonLobby = PopupParts.Button(n, "Lobby", PopupParts.Text("Popup_Pause_Lobby", "Give up"), new Vector3(160, -380, 0), PopupParts.No);
        p.buttonLobby.OnClick.Add(p.GoLobby);
        return n;
    }

    public override void OnPopupOpen()
    {
        base.OnPopupOpen();
        GameManager.Instance?.PauseGame(true);
    }

    public override void OnPopupClose()
    {
        if (PopupManager.Instance.GetCurrentPopup() != this) return;
        base.OnPopupClose();
        GameManager.Instance?.PauseGame(false);
    }

    public void RestartGame()
    {
        OnPopupClose();
        GameManager.Instance?.RestartGame();
    }

    public void GoLobby()
    {
        OnPopupClose();
        if (GameManager.Instance is not { } gm) return;
        var giveUp = PopupManager.Instance.Open<PopupInGameGiveUp>(E_Popup.PopupInGameGiveUp);
        giveUp?.SetReward(gm.core.GetCurrentStar(), gm.GetAchiveCoin(), gm.core.achiveStar, gm.core.maxGoldCount);
    }
}

/// <summary>Give up the level? The stars and coins gathered so far; leaving credits nothing.</summary>
public sealed class PopupInGameGiveUp : Popup
{
    public UiButton closeBtn = null!, resumeBtn = null!, exitBtn = null!;
    public UiLabel priceTxt = null!;
    public UiSprite[] stars = [];
    public UiSprite starProgress = null!;
    public SceneNode starParent = null!;
    public const float StarBarLength = 600;

    /// <summary>The bar's fill (0..1).</summary>
    public float Progress { get; private set; }

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupInGameGiveUp>("PopupInGameGiveUp", 900, 800);
        var p = n.GetComponent<PopupInGameGiveUp>()!;
        PopupParts.Titled(n, PopupParts.Text("Popup_GiveUp_Title", "Give up this level?"), "Button_Red");
        p.starParent = new SceneNode("StarParent", n) { LocalPosition = new Vector3(-StarBarLength / 2, 110, 0) };
        // The points gathered on the game's bar art, as the level's star gauge is drawn.
        p.starProgress = PopupParts.Gauge(p.starParent, "Bar", new Vector3(StarBarLength / 2, 0, 0), (int)StarBarLength, 44, Color.FromHex("ffc83a"), 1);
        p.stars = StarRow.Make(p.starParent, 0, 100);
        foreach (var st in p.stars) st.Depth = 3;
        p.priceTxt = PopupParts.Label(n, "Coins", new Vector3(0, -50, 0), 600, 80, 52);
        p.resumeBtn = PopupParts.Button(n, "Resume", PopupParts.Text("Popup_GiveUp_Resume", "Keep playing"), new Vector3(-160, -290, 0), PopupParts.Yes);
        p.resumeBtn.OnClick.Add(p.OnPopupClose);
        p.exitBtn = PopupParts.Button(n, "Exit", PopupParts.Text("Popup_GiveUp_Exit", "Give up"), new Vector3(160, -290, 0), PopupParts.No);
        p.exitBtn.OnClick.Add(p.Exit);
        p.closeBtn = p.resumeBtn;
        return n;
    }

    public void SetReward(int starCnt, int nowCoin, int achiveStar, int maxGoldCount)
    {
        priceTxt.Text = "x" + nowCoin.ToString(CultureInfo.InvariantCulture);
        // The stars stand at the grades' thresholds along a bar filled with the points gathered.
        var th = GameStarGageList.Thresholds(maxGoldCount);
        var xs = GameStarGageList.MarkX(th, StarBarLength, stars[0].Width);
        for (int i = 0; i < stars.Length; i++) stars[i].Node.LocalPosition = new Vector3(xs[i], 0, 0);
        Progress = maxGoldCount > 0 ? Math.Clamp((float)achiveStar / maxGoldCount, 0f, 1f) : 0f;
        starProgress.FillAmount = Progress;
        starProgress.MarkAsChanged();
        StarRow.Show(stars, achiveStar > 0 ? starCnt : 0);
        exitBtn.IsEnabled = true;
    }

    public void Exit()
    {
        exitBtn.IsEnabled = false;
        OnPopupClose();
        GameManager.Instance?.GameExit(false);
    }
}

/// <summary>The notes of the result's stars, the first, second and third.</summary>
public static class StarSound
{
    public static void PlayStarSound1() => SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_result_popup_star_01);
    public static void PlayStarSound2() => SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_result_popup_star_02);
    public static void PlayStarSound3() => SoundManager.Instance.PlaySFX(E_SFX.kv_zrn_result_popup_star_03);

    public static void Play(int star)
    {
        if (star == 1) PlayStarSound1();
        else if (star == 2) PlayStarSound2();
        else if (star >= 3) PlayStarSound3();
    }
}
