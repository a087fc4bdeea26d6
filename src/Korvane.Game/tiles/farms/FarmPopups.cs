using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>The generated pictures of the crops; a riper stage shows bigger.</summary>
public static class CropArt
{
    /// <summary>The crop's own picture at a stage (3 the ripe crop, 0 the bare mound after a harvest).</summary>
    public static string Sprite(CropsType crop, int stage) => CropPictures.Name(crop, stage);

    /// <summary>The lesson's pointer: hidden until a lesson shows it.</summary>
    public static SceneNode Finger(SceneNode parent, Vector3 at, int size, int depth)
    {
        // The guide's tapping hand, its fingertip on the point.
        global::Zarvo.Korvane.GuideArt.Ensure();
        var n = new SceneNode("TutorialFinger", parent) { LocalPosition = at, Layer = parent.Layer };
        var offset = global::Zarvo.Korvane.GuideArt.FingerTipOffset * size;
        var hand = new SceneNode("Hand", n) { LocalPosition = new Vector3(-offset.X, -offset.Y, 0), Layer = parent.Layer };
        var f = hand.AddComponent<UiSprite>();
        f.SpriteName = global::Zarvo.Korvane.GuideArt.Finger;
        f.Color = global::Zarvo.Korvane.GuideHud.FingerTint;
        f.Width = f.Height = size;
        f.Depth = depth;
        hand.AddComponent<global::Zarvo.Korvane.GuideButtonFingerBob>();
        n.SetActive(false);
        return n;
    }

    public static float StageScale(int stage) => stage switch { <= 1 => 0.8f, 2 => 0.9f, _ => 1f };

    /// <summary>The crop's name for the player (its term, else the enum name).</summary>
    public static string Name(CropsType crop) => PopupParts.Text("Crop_" + crop, crop.ToString());
}

/// <summary>The harvest popup: the crops of the ripe farms, the coins they pay, and collect (the sheep go out).</summary>
public sealed class PopupInSheep : Popup
{
    public readonly Dictionary<CropsType, UiSprite> dicIconCrops = new();
    public UiButton btnCollect = null!, btnClose = null!;
    public UiLabel txtRewardCoin = null!;
    public SceneNode goTutorialFinger = null!, groupGrid = null!;
    /// <summary>The ad bonus: collect with a video and get a share of the harvest's coins once more.</summary>
    public AdSheepButton adSheep = null!;
    public const string VideoPlacement = "tile_sheep_ad";
    public float GridTopOffset { get; private set; }
    private long lastAccepted = -100;
    private bool adAsked;

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupInSheep>("PopupInSheep", 1200, 900);
        var p = n.GetComponent<PopupInSheep>()!;
        PopupParts.Titled(n, PopupParts.Text("Popup_Sheep_Title", "Harvest time"), "Button_Green");
        p.groupGrid = new SceneNode("Grid", n) { Layer = n.Layer };
        int i = 0;
        foreach (var crop in new[] { CropsType.Carrot, CropsType.Pumpkin, CropsType.Corn, CropsType.Apple, CropsType.Tomato, CropsType.Cabbage })
        {
            var c = new SceneNode(crop.ToString(), p.groupGrid) { Layer = n.Layer };
            var s = c.AddComponent<UiSprite>();
            s.SpriteName = CropArt.Sprite(crop, 3);
            s.Width = s.Height = 150;
            s.Depth = 3;
            p.dicIconCrops[crop] = s;
            i++;
        }
        var coin = new SceneNode("Coin", n) { LocalPosition = new Vector3(-120, -150, 0), Layer = n.Layer };
        var cs = coin.AddComponent<UiSprite>();
        cs.SpriteName = global::Zarvo.Korvane.TileArt.Gold;
        cs.Width = cs.Height = 90;
        cs.Depth = 3;
        p.txtRewardCoin = PopupParts.Label(n, "RewardCoin", new Vector3(60, -150, 0), 300, 90, 60);
        p.btnCollect = PopupParts.Button(n, "Collect", PopupParts.Text("Popup_CoinSource_Collect", "Collect"), new Vector3(0, -320, 0), PopupParts.Yes);
        p.btnCollect.OnClick.Add(p.OnClickCollect);
        p.adSheep = AdSheepButton.Build(n, new Vector3(0, -240, 0));
        p.adSheep.onClickBtn = p.OnClickAdCollect;
        p.btnClose = PopupParts.Close(n);
        p.btnClose.OnClick.Add(p.OnClickClose);
        p.goTutorialFinger = CropArt.Finger(n, new Vector3(60, -330, 0), 110, 8);
        return n;
    }

    private static PlayerDataManager Pd => PlayerDataManager.Instance;

    public override void OnPopupOpen()
    {
        adAsked = false;
        CheckTutorialStep();
        SetCropIcons();
        SetRewardCoinAmount();
        CheckAdSheep();
    }

    /// <summary>The video bonus is offered from its level on, every few harvests, and never during the harvest lesson.</summary>
    public void CheckAdSheep()
    {
        bool offered = Pd.IsShowAdSheep() && LobbyTutorialManager.CurrentTutorialType != LobbyTutorialType.TUTORIAL_CLICK_SHEEP_BUTTON;
        adSheep.Node.SetActive(offered);
        btnCollect.Node.LocalPosition = new Vector3(offered ? -220 : 0, -340, 0);
        if (offered) adSheep.SetSheepCount(GetCollectionCount());
    }

    /// <summary>Collect through a video: watched to its end, the harvest goes out with its bonus; given up, nothing happens.</summary>
    public void OnClickAdCollect()
    {
        if (adAsked || !Accept()) return;
        adAsked = true;
        bool asked = AdSheepButton.ShowVideo(VideoPlacement, ok =>
        {
            adAsked = false;
            if (ok && !IsDestroyed && PopupManager.Instance.GetCurrentPopup() == this) CompleteAdReward();
        });
        if (!asked) adAsked = false;
    }

    /// <summary>The harvest goes out, and the video adds its share of the harvest's coins.</summary>
    public void CompleteAdReward()
    {
        int coins = GetCollectionCount();
        CollectionSheep();
        int bonus = (int)(OptionDataManager.GetAdSheepRewardPer() * 0.01f * coins);
        Pd.GainCoin(bonus, false, GainSource.Sheep);
        Pd.SaveData();
        OnPopupClose();
    }

    public void CheckTutorialStep()
    {
        bool t = LobbyTutorialManager.CurrentTutorialType == LobbyTutorialType.TUTORIAL_CLICK_SHEEP_BUTTON;
        btnClose.Node.SetActive(!t);
        canBackButtonClose = !t;
        useBackBlockClose = !t;
        goTutorialFinger.SetActive(t);
    }

    public void SetCropIcons()
    {
        foreach (var s in dicIconCrops.Values) s.Node.SetActive(false);
        var list = FarmDataManager.Instance.GetCropsTypeByLevel(Pd.GetMaxStage());
        GridTopOffset = list.Count < 4 ? 100 : 0;
        int shown = 0;
        foreach (var crop in list)
            if (dicIconCrops.TryGetValue(crop, out var s)) { s.Node.SetActive(true); shown++; }
        // The grid lays out what is shown, three to a row.
        int k = 0;
        foreach (var crop in list)
        {
            if (!dicIconCrops.TryGetValue(crop, out var s)) continue;
            int row = k / 3, inRow = Math.Min(3, shown - row * 3);
            s.Node.LocalPosition = new Vector3(-190 * (inRow - 1) / 2f + 190 * (k % 3), 200 - GridTopOffset - row * 180, 0);
            k++;
        }
    }

    public int GetCollectionCount() => FarmDataManager.Instance.GetRewardCoinTotalAmountByLevel(Pd.GetMaxStage());

    public void SetRewardCoinAmount() => txtRewardCoin.Text = CoinFormat.Money(GetCollectionCount());

    private bool Accept()
    {
        long f = Time.FrameCount;
        if (f - lastAccepted < 5) return false;
        lastAccepted = f;
        return true;
    }

    public void OnClickCollect()
    {
        if (!Accept()) return;
        CollectionSheep();
        OnPopupClose();
    }

    private void OnClickClose()
    {
        if (!Accept()) return;
        OnPopupClose();
    }

    /// <summary>The sheep go out: the lesson ends, the farms harvest, the timer restarts and the ad count grows.</summary>
    public static void CollectionSheep()
    {
        LobbyTutorialManager.TutorialComplete(LobbyTutorialType.TUTORIAL_CLICK_SHEEP_BUTTON);
        TileMessageBroker.Publish(new SheepStartMessage());
        FarmDataManager.Instance.RefreshNextSheepDate();
        Pd.OnAdSheep();
    }
}

/// <summary>A new crop is growing: its picture and OK; closing makes the harvest due now.</summary>
public sealed class PopupNewCrop : Popup
{
    public UiButton btnOkay = null!;
    public UiSprite iconCrop = null!;
    public UiLabel txtCrop = null!;
    public CropsType Crop { get; private set; }
    private long lastAccepted = -100;

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupNewCrop>("PopupNewCrop", 1000, 880);
        var p = n.GetComponent<PopupNewCrop>()!;
        PopupParts.Titled(n, PopupParts.Text("Popup_NewCrop_Title", "A new crop!"), "Button_Green");
        var icon = new SceneNode("Crop", n) { LocalPosition = new Vector3(0, 60, 0), Layer = n.Layer };
        p.iconCrop = icon.AddComponent<UiSprite>();
        p.iconCrop.Width = p.iconCrop.Height = 280;
        p.iconCrop.Depth = 3;
        p.txtCrop = PopupParts.Label(n, "Name", new Vector3(0, -150, 0), 900, 80, 48);
        p.btnOkay = PopupParts.Button(n, "Okay", PopupParts.Text("UI_Common_Ok", "OK"), new Vector3(0, -290, 0), PopupParts.Yes);
        p.btnOkay.OnClick.Add(p.OnClickOkay);
        return n;
    }

    public override void OnPopupOpen() => SoundManager.Instance.PlaySFX(E_SFX.zm_lobby_sheep_new_crop_popup);

    public void SetCrop(CropsType crop)
    {
        Crop = crop;
        iconCrop.SpriteName = CropArt.Sprite(crop, 3);
        LocalizingText.Show(txtCrop, PopupParts.Text("Popup_NewCrop_Desc", "Your farm now grows: {0}").With(CropArt.Name(crop)));
    }

    private void OnClickOkay()
    {
        long f = Time.FrameCount;
        if (f - lastAccepted < 5) return;
        lastAccepted = f;
        OnPopupClose();
    }

    public override void OnPopupClose()
    {
        if (PopupManager.Instance.GetCurrentPopup() != this) return;
        base.OnPopupClose();
        FarmDataManager.Instance.SheepTimeReachImmedate();
    }
}

/// <summary>The harvest's ad bonus button: its text names the share the video adds.</summary>
public sealed class AdSheepButton : Component
{
    public UiLabel sheepCountTxt = null!;
    public UiButton sheepBtn = null!;
    public Action? onClickBtn;

    /// <summary>Shows a video; the callback hears whether it was watched to its end.</summary>
    public static Func<string, Action<bool>, bool> ShowVideo { get; set; } = AdCoinRules.ShowVideo;

    internal static AdSheepButton Build(SceneNode parent, Vector3 at)
    {
        var n = new SceneNode("AdSheep", parent) { LocalPosition = at, Layer = parent.Layer };
        var b = n.AddComponent<AdSheepButton>();
        b.sheepBtn = PopupParts.SlicedButton(n, "Btn", PopupParts.Text("Popup_CoinSource_Watch", "Watch ad"), new Vector3(220, -100, 0), "Button_Blue", 400, 120);
        b.sheepBtn.OnClick.Add(b.OnClick);
        b.sheepCountTxt = PopupParts.Label(n, "Text", new Vector3(0, 10, 0), 1000, 60, 36);
        return b;
    }

    private void OnClick() => onClickBtn?.Invoke();

    /// <summary>The bonus text; the share comes from the options (the count itself is not shown).</summary>
    public void SetSheepCount(int count)
    {
        _ = count;
        LocalizingText.Show(sheepCountTxt, PopupParts.Text("Popup_Lobby_SheepBonus_Reward_Per", "Watch an ad for {0}% more coins!").With(OptionDataManager.GetAdSheepRewardPer()));
    }
}
