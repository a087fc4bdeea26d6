/*
 * Draws the star box on the world map and carries its completion chain onto the screen. Refresh
 * asks StarBoxDataManager for the current row, keeps a StarBoxRun for it and redraws purse and
 * gauge; a tap goes to that run, which decides what happens. The run calls back through
 * IStarBoxChainUi, and each popup is handed a closed callback that starts the next step. The
 * crop-complete popup is the first link, filled by SetData after it opens.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// The current star box on the map, after the last ball of its range: the basket, the purse against the next need
/// with its gauge, and a tap that opens the chain once the range is cleared.
/// </summary>
public sealed class UIStarBox : Component, IStarBoxChainUi
{
    public UiLabel txtAmount = null!;
    public UiSprite gaugeFill = null!, iconBasket = null!;
    public StarBoxRun? run;
    /// <summary>
    /// Frame of the last accepted tap. Starting at -100 lets a tap in the very first frames
    /// through.
    /// </summary>
    private long lastAccepted = -100;
    public const int GaugeWidth = 220;

    /// <summary>
    /// The new box has no run, amount text, fill width or map place yet: Refresh must follow, and
    /// until then a tap does nothing.
    /// </summary>
    internal static UIStarBox Build(SceneNode parent)
    {
        var n = new SceneNode("StarBox", parent) { Layer = parent.Layer };
        var v = n.AddComponent<UIStarBox>();
        v.iconBasket = n.AddComponent<UiSprite>();
        v.iconBasket.SpriteName = global::Zarvo.Korvane.TileArt.Pic("square", "amber");
        v.iconBasket.Width = v.iconBasket.Height = 180;
        v.iconBasket.Depth = 11;
        n.AddComponent<UiCollider>();
        n.AddComponent<UiButton>().OnClick.Add(v.OnClick);
        var star = new SceneNode("Star", n) { LocalPosition = new Vector3(0, 20, 0), Layer = n.Layer };
        var ss = star.AddComponent<UiSprite>();
        ss.SpriteName = global::Zarvo.Korvane.TileArt.Pic("star", "yellow");
        ss.Width = ss.Height = 100;
        ss.Depth = 12;
        var back = new SceneNode("Gauge", n) { LocalPosition = new Vector3(0, -120, 0), Layer = n.Layer };
        var bs = back.AddComponent<UiSprite>();
        bs.Sprite = Sprites.White;
        bs.Color = new Color(0.2f, 0.15f, 0.25f, 0.9f);
        bs.Width = GaugeWidth + 10;
        bs.Height = 46;
        bs.Depth = 12;
        var fill = new SceneNode("Fill", back) { Layer = n.Layer };
        v.gaugeFill = fill.AddComponent<UiSprite>();
        v.gaugeFill.Sprite = Sprites.White;
        v.gaugeFill.Color = Color.FromHex("f2c233");
        v.gaugeFill.Height = 36;
        v.gaugeFill.Depth = 13;
        v.txtAmount = global::Zarvo.Korvane.TileScreens.Label(back, "Amount", "", Vector3.Zero, 220, 44, 32, Color.White);
        v.txtAmount.Depth = 14;
        return v;
    }

    private static PlayerDataManager Pd => PlayerDataManager.Instance;

    /// <summary>Follows the current box: placed after its range, its amount and gauge; hidden when there is none.</summary>
    public void Refresh()
    {
        var row = StarBoxDataManager.Instance.GetCurrentRow();
        if (row is null || (WorldMap.HasInstance && WorldMapRules.AreaOfLevel(row.endLevel) != WorldMap.Instance.CurrentAreaId))
        {
            // A running chain keeps its run and node untouched, because its ChainRunning flag is
            // what stops a second chain.
            if (run is null || !run.ChainRunning) { run = null; Node.SetActive(false); }
            return;
        }
        // The same row keeps its run, so queued steps and ChainRunning survive repeated refreshes.
        if (run is null || run.Row != row) run = new StarBoxRun(row, this);
        Node.SetActive(true);
        var p = WorldMapAreas.StarBoxPos(row.id, row.endLevel);
        Node.LocalPosition = new Vector3(p.X, p.Y, 0);
        // With needs 10 and 25, a stored level of 0 and a purse of 12, one need is reached, so the
        // level is 1 and the next need is entry 1: the text reads "12/25".
        int a = Pd.GetStarBoxStarAmount(), b = StarBoxDataManager.NextNeed(row, StarBoxDataManager.ShownLevel(row, a, Pd.GetStarBoxLevel(row.id)));
        txtAmount.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", a, b);
        // A row without needs gives b = 0; it reads as full, which also avoids dividing by zero.
        float k = b <= 0 ? 1f : Math.Clamp(a / (float)b, 0f, 1f);
        gaugeFill.Width = Math.Max(1, (int)(GaugeWidth * k));
        // Keeps the fill's left edge at -110 as it grows: 12/25 gives a width of 105 and a centre
        // of -57.5.
        gaugeFill.Node.LocalPosition = new Vector3(-GaugeWidth / 2f + gaugeFill.Width / 2f, 0, 0);
    }

    private void OnClick()
    {
        long f = Time.FrameCount;
        // After a tap accepted at frame 100, frame 104 is dropped and 105 passes. A dropped tap
        // does not extend the wait.
        if (f - lastAccepted < 5) return;
        lastAccepted = f;
        if (run is null) return;
        // The run outlives a win and its OnClick reports the work done, so a callback left by that
        // win would otherwise run again on a tap.
        run.WorkComplete = static () => { };
        run.OnClick();
    }

    // ---- the chain's popups

    public void OpenCropComplete(SpecStarBox row, Action closed)
    {
        var p = PopupManager.Instance.Open<PopupStarBoxCropComplete>(E_Popup.PopupStarBoxCropComplete, closed);
        // If no popup opens, the chain must still move on; otherwise ChainRunning would stay true
        // and later taps would be ignored.
        if (p is null) { closed(); return; }
        p.SetData(row);
    }

    public void OpenPickGame(SpecStarBox row, SpecPickGame pick, CropsType crop, int picks, int boxLevel, Action closed)
    {
        var p = PopupManager.Instance.Open<PopupPickGame>(E_Popup.PopupPickGame, closed);
        if (p is null) { closed(); return; }
        p.SetData(pick, crop, picks, boxLevel, row.id);
    }

    public void OpenNewCrop(CropsType crop, Action closed)
    {
        // Here closed is the run's Finish, which records the box in the sheep history, saves and
        // ends the chain.
        var p = PopupManager.Instance.Open<PopupNewCrop>(E_Popup.PopupNewCrop, closed);
        if (p is null) { closed(); return; }
        p.SetCrop(crop);
    }

    /// <summary>
    /// Hides only the node; the run stays alive to open the new-crop popup.
    /// </summary>
    public void HideBox(SpecStarBox row) => Node.SetActive(false);

    public void Toast(string key) => PopupManager.Instance.ShowToastMessageLocalKey(Node, key, 0);
}

/// <summary>The box is full: its crop, the purse, and on to the pick game.</summary>
public sealed class PopupStarBoxCropComplete : Popup
{
    public UiButton btnPickCrops = null!, btnClose = null!;
    public UiLabel txtStar = null!, txtDesc = null!;
    public UiSprite BannerIcon = null!;
    public readonly List<SceneNode> goBaskets = new();
    public SpecStarBox? Row { get; private set; }

    internal static SceneNode Build()
    {
        var n = PopupParts.Root<PopupStarBoxCropComplete>("PopupStarBoxCropComplete", 1100, 980);
        var p = n.GetComponent<PopupStarBoxCropComplete>()!;
        // With both of these off, the popup is left through its two buttons.
        p.canBackButtonClose = false;
        p.useBackBlockClose = false;
        PopupParts.Titled(n, PopupParts.Text("Popup_StarBox_Complete_Title", "Star box complete!"), "Button_Green");
        var banner = new SceneNode("Banner", n) { LocalPosition = new Vector3(0, 160, 0), Layer = n.Layer };
        p.BannerIcon = banner.AddComponent<UiSprite>();
        p.BannerIcon.Width = p.BannerIcon.Height = 220;
        p.BannerIcon.Depth = 3;
        // The four baskets share one spot and grow from 150 to 210; all start hidden, and SetData
        // shows one.
        for (int i = 0; i < 4; i++)
        {
            var b = new SceneNode("Basket" + i, n) { LocalPosition = new Vector3(0, -40, 0), Layer = n.Layer };
            var s = b.AddComponent<UiSprite>();
            s.SpriteName = global::Zarvo.Korvane.TileArt.Pic("square", i switch { 0 => "amber", 1 => "orange", 2 => "red", _ => "purple" });
            s.Width = s.Height = 150 + 20 * i;
            s.Depth = 2;
            b.SetActive(false);
            p.goBaskets.Add(b);
        }
        p.txtStar = PopupParts.Label(n, "Stars", new Vector3(0, -170, 0), 600, 80, 56);
        p.txtDesc = PopupParts.Label(n, "Desc", new Vector3(0, -250, 0), 1000, 70, 36);
        LocalizingText.Show(p.txtDesc, PopupParts.Text("Popup_StarBox_Complete_Desc", "Pick crops from the field to fill your basket."));
        p.btnPickCrops = PopupParts.Button(n, "PickCrops", PopupParts.Text("Popup_StarBox_Pick", "Pick"), new Vector3(0, -360, 0), PopupParts.Yes);
        p.btnPickCrops.OnClick.Add(p.OnPopupClose);
        p.btnClose = PopupParts.Close(n);
        // Closing does not cancel: both buttons call OnPopupClose, so either leads on to the pick
        // game.
        p.btnClose.OnClick.Add(p.OnPopupClose);
        return n;
    }

    public void SetData(SpecStarBox row)
    {
        Row = row;
        var pd = PlayerDataManager.Instance;
        txtStar.Text = "x" + pd.GetStarBoxStarAmount().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // This crop follows the highest cleared stage, while the pick game gets the crop of the
        // row's connected farm.
        var crop = FarmDataManager.Instance.GetDataByLevel(pd.GetMaxStage())?.cropsType ?? CropsType.None;
        BannerIcon.SpriteName = CropArt.Sprite(crop, 3);
        int level = StarBoxDataManager.ShownLevel(row, pd.GetStarBoxStarAmount(), pd.GetStarBoxLevel(row.id));
        // Levels count from 1 and baskets from 0: level 3 lights the red basket, and level 6 stays
        // on the last one.
        for (int i = 0; i < goBaskets.Count; i++) goBaskets[i].SetActive(i == Math.Clamp(level - 1, 0, goBaskets.Count - 1));
    }
}
