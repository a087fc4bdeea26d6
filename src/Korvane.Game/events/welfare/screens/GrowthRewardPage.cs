using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>
/// The growth fund's screen, as the welfare hub's page and inside its own window: the camp's points, the growth
/// pack's buy entry (or its "bought" mark), one stage cell per table row in a vertical list set up again after every
/// claim, the purchase panel with what the pack gives now and what it unlocks, and the thank-you panel shown once
/// after the pack is bought.
/// </summary>
public sealed class Component_Vitr_GrowthReward : Component
{
    public const string Definition = "GrowthRewardWindow";
    public const string GrowthPackId = "newgrowthreward";
    public const int ListWidth = 1120, ListHeight = 600, CellHeight = 210;
    public const string GemsReward = "ResourceIcon_Premium";
    /// <summary>A preview list scrolls once it holds more cells than this.</summary>
    public const int PreviewFits = 6;

    /// <summary>The growth pack was bought (saved in the player data).</summary>
    public static bool HasBuyGrowth;
    /// <summary>Claimable free and paid claims at the last recount.</summary>
    public static int ReceiveCount;
    /// <summary>The stage cells of the screen set up last (each screen keeps its own).</summary>
    public static readonly List<GrowthRrewardBigCell> GrowthRrewardBigCells = new();

    public UiLabel? PointsLabel, PriceLabel, PackPriceLabel, GetNoWLabel, TipsScoreLabel;
    public SceneNode? TipsObject;
    public SceneNode? BuyButton, BoughtMark, Grid, GrowthPackPopup, GrowthPackSuccessPopup, GetNotGrid, SuccessGrid, SmallGrid;
    public UiScrollView? ScrollView;
    /// <summary>The previews' cells, made when the panel opens and removed when it closes.</summary>
    public readonly List<SceneNode> objectList = new();
    public readonly List<GrowthReward> GetNowRewards = new(), SuccessRewards = new();
    public bool GetNowScrolls, SuccessScrolls;
    private readonly List<GrowthRrewardBigCell> cells = new();
    private bool _shownPack;

    /// <summary>Recounts the claimable claims and refreshes the HUD's welfare pip and the hub's growth tab.</summary>
    public static void RefreshPipState()
    {
        ReceiveCount = GrowthRrewardBigCell.CountClaimable();
        InLevel_UIEventHandler.Current?.Event_WelFlakeCallBack(ActivityType.GrowReward);
    }

    public void Init()
    {
        // The cells are this page's: cells of an earlier page (another run of the engine) are never reused.
        bool stale = cells.Count != GrowthRewardManager.GrowthDatas.Count;
        foreach (var c in cells) if (!c.IsAlive()) stale = true;
        if (Grid is not null && stale)
        {
            foreach (var c in cells) if (c.Node.IsAlive()) SceneNode.Destroy(c.Node);
            cells.Clear();
            for (int i = 0; i < GrowthRewardManager.GrowthDatas.Count; i++)
            {
                var cell = GrowthRrewardBigCell.Build(Grid, this, i);
                cell.Node.LocalPosition = new Vector3(0, -i * CellHeight, 0);
                cells.Add(cell);
            }
        }
        GrowthRrewardBigCells.Clear();
        GrowthRrewardBigCells.AddRange(cells);
        CloseBuyGrowthPackPopup();
        GrowthPackSuccessPopup?.SetActive(false);
        CloseTips();
        RefreshList();
        ScrollToFirstClaimable();
        ShowSuccessOnce();
    }

    /// <summary>
    /// What the pack gives at once: its own gems (when not bought yet and <paramref name="withGems"/>), then every
    /// reward of the stages the points reach, leaving out free rewards of stages already claimed.
    /// </summary>
    public static List<GrowthReward> GetNowPreview(bool withGems, int packGems)
    {
        var list = new List<GrowthReward>();
        if (withGems && !HasBuyGrowth && packGems > 0) list.Add(new GrowthReward(GemsReward, true, packGems, 0));
        foreach (var r in GrowthRewardManager.GetGrowthRewardWithScore())
            if (r.IsPay || !GrowthRrewardBigCell.RewardStageList.Contains(r.Stage)) list.Add(r);
        return list;
    }

    private static int PackGems() => PremiumCurrencyPackDefinition.GetGrowth() is { } p ? p.NumberOfGems + p.ExtraGems : 0;

    /// <summary>The buy entry: the purchase panel with its two previews (the pack's gems only in the first).</summary>
    /// <summary>The help card, with the camp's points in its text.</summary>
    public void OpenTips()
    {
        if (TipsObject is null) return;
        if (TipsScoreLabel is not null)
            TipsScoreLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Grow_Reward_Tips_16").Replace("{0}", GrowthRewardManager.Score.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        TipsObject.SetActive(true);
    }

    public void CloseTips() => TipsObject?.SetActive(false);

    public void OpenBuyGrowthPackPopup()
    {
        if (HasBuyGrowth) return;
        CloseBuyGrowthPackPopup();
        int gems = PackGems();
        GetNowRewards.AddRange(GetNowPreview(true, gems));
        SuccessRewards.AddRange(GetNowPreview(false, gems));
        GetNowScrolls = FillPreview(GetNotGrid, GetNowRewards);
        FillPreview(SmallGrid, GrowthRewardManager.PayRewards);
        if (GetNoWLabel is not null) GetNoWLabel.Text = gems.ToString(CultureInfo.InvariantCulture);
        if (PackPriceLabel is not null) PackPriceLabel.Text = Billing.LocalizedPrice(GrowthPackId);
        GrowthPackPopup?.SetActive(true);
        InLevel_UIEventHandler.Current?.SetInterfaceMaskState(false);
    }

    /// <summary>A row of reward icons under a grid; true when it holds more than fit (the row then drags).</summary>
    private bool FillPreview(SceneNode? grid, List<GrowthReward> rewards)
    {
        if (grid is null) return false;
        const int step = 130;
        int shown = Math.Min(rewards.Count, 8);
        for (int i = 0; i < shown; i++)
        {
            var n = new SceneNode("Reward" + i.ToString(CultureInfo.InvariantCulture), grid) { LocalPosition = new Vector3((i - (shown - 1) / 2f) * step, 0, 0) };
            D.Sprite(n, rewards[i].IsPay ? "Button_Orange" : "Button_Blue", Vector3.Zero, 120, 120, SpriteType.Sliced, 4);
            var at = LevelScreenParts.PictureOverCount(54, -56, 108, 86, 26);
            var icon = LevelScreenParts.IconHolder(n, "Icon", at.IconPos, at.IconSize, 6);
            SignInPages.ShowIcon(icon, rewards[i].RewardName);
            LevelScreenParts.CountLabel(n, "Count", 26, at.CountPos, 108, at.CountHeight, 8).Text = "x" + rewards[i].Amount.ToString(CultureInfo.InvariantCulture);
            objectList.Add(n);
        }
        return rewards.Count > PreviewFits;
    }

    public void CloseBuyGrowthPackPopup()
    {
        foreach (var n in objectList) if (n.IsAlive()) SceneNode.Destroy(n);
        objectList.Clear();
        GetNowRewards.Clear();
        SuccessRewards.Clear();
        GetNowScrolls = SuccessScrolls = false;
        if (GrowthPackPopup is { ActiveSelf: true })
        {
            GrowthPackPopup.SetActive(false);
            InLevel_UIEventHandler.Current?.SetInterfaceMaskState(true);
        }
    }

    /// <summary>The thank-you panel, once after the pack is bought: what it has unlocked so far.</summary>
    private void ShowSuccessOnce()
    {
        if (!HasBuyGrowth || GrowthRewardManager.IsShowBuyGrowthPackSuccess != 0 || GrowthPackSuccessPopup is null) return;
        GrowthRewardManager.IsShowBuyGrowthPackSuccess = 1;
        CloseBuyGrowthPackPopup();
        SuccessRewards.AddRange(GetNowPreview(false, 0));
        SuccessScrolls = FillPreview(SuccessGrid, SuccessRewards);
        GrowthPackSuccessPopup.SetActive(true);
        WelfareSave.Save();
    }

    public void CloseBuyGrowthPackSuccessPopup()
    {
        GrowthPackSuccessPopup?.SetActive(false);
        CloseBuyGrowthPackPopup();
    }

    public void RefreshList()
    {
        for (int i = 0; i < cells.Count && i < GrowthRewardManager.GrowthDatas.Count; i++)
            cells[i].SetUpBigCell(GrowthRewardManager.GrowthDatas[i]);
        if (PointsLabel is not null)
            PointsLabel.Text = ScriptLocalization.GetOrTerm("Script/Growth_Points").Replace("{0}", GrowthRewardManager.Score.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        _shownPack = HasBuyGrowth;
        BuyButton?.SetActive(!HasBuyGrowth);
        BoughtMark?.SetActive(HasBuyGrowth);
        if (PriceLabel is not null) PriceLabel.Text = Billing.LocalizedPrice(GrowthPackId);
        RefreshPipState();
    }

    protected override void Update()
    {
        base.Update();
        // The store's grant arrives between frames: the page shows the pack as soon as it is granted.
        if (_shownPack != HasBuyGrowth)
        {
            RefreshList();
            ShowSuccessOnce();
        }
    }

    private void ScrollToFirstClaimable()
    {
        if (ScrollView is null) return;
        ScrollView.ResetPosition();
        int first = 0;
        for (int i = 0; i < cells.Count; i++) if (cells[i].IsCanReceive) { first = i; break; }
        int max = Math.Max(0, cells.Count - ListHeight / CellHeight);
        first = Math.Min(first, max);
        if (first > 0) ScrollView.MoveRelative(new Vector3(0, first * CellHeight, 0));
    }

    /// <summary>The purchase panel's buy: the store's purchase of the pack, once, and never while purchases are off.</summary>
    public void BuyGrowthPack()
    {
        if (HasBuyGrowth || Game.NoPurchaseModeOn) return;
        CloseBuyGrowthPackPopup();
        Billing.TryBuy(GrowthPackId);
    }

    internal static void ResetForTests() { HasBuyGrowth = false; ReceiveCount = 0; GrowthRrewardBigCells.Clear(); }

    public static Component_Vitr_GrowthReward Build(SceneNode parent, int w, int h)
    {
        var n = new SceneNode("GrowthRewardPage", parent);
        var page = n.AddComponent<Component_Vitr_GrowthReward>();
        float top = h / 2f - 60;
        page.PointsLabel = D.Label(n, "Points", 40, D.Ink, new Vector3(-220, top, 0), 520, 60);
        var help = D.Button(n, "HelpButton", "Button_Blue", new Vector3(-w / 2f + 70, top, 0), 90, 90, out var glyph);
        glyph.Text = "?"; glyph.FontSize = 50; glyph.Width = 74; glyph.Height = 74;
        help.OnClick.Add(page.OpenTips);
        var buy = D.Button(n, "BuyGrowthPack", "Button_Orange", new Vector3(360, top, 0), 360, 100, out var caption);
        caption.FontSize = 30; caption.Node.LocalPosition = new Vector3(0, 18, 0); caption.Height = 40;
        Localization_TextObjectToggler.Attach(caption, "Script/Growth_Buy");
        page.PriceLabel = D.Label(buy.Node, "Price", 30, Color.White, new Vector3(0, -22, 0), 300, 40);
        page.PriceLabel.Depth = 5;
        buy.OnClick.Add(page.OpenBuyGrowthPackPopup);
        page.BuyButton = buy.Node;
        var bought = D.Label(n, "Bought", 34, D.Ink, new Vector3(360, top, 0), 360, 80);
        Localization_TextObjectToggler.Attach(bought, "Script/Growth_Bought");
        page.BoughtMark = bought.Node;

        var view = ClippedScrollView.Build(n, "ScrollView", new Vector3(0, -60, 0), ListWidth, ListHeight, Movement.Vertical, D.PanelDepth + 2);
        page.ScrollView = view;
        page.Grid = new SceneNode("Grid", view.Node) { LocalPosition = new Vector3(0, ListHeight / 2f - CellHeight / 2f, 0) };
        BuildPanels(page, n, w, h);
        // The help card over the page: how points open the stages, with the camp's points; a tap puts it away.
        var tips = D.Button(n, "TipsObject", "Panel_Blue", new Vector3(0, -20, 0), w - 140, 420, out var tipsText);
        tips.Node.AddComponent<UiPanel>().Depth = D.PanelDepth + 8;
        tipsText.FontSize = 34; tipsText.Color = D.Ink; tipsText.Effect = LabelEffect.None; tipsText.Width = w - 240; tipsText.Height = 340;
        page.TipsScoreLabel = tipsText;
        tips.OnClick.Add(page.CloseTips);
        page.TipsObject = tips.Node;
        tips.Node.SetActive(false);
        return page;
    }

    private static void BuildPanels(Component_Vitr_GrowthReward page, SceneNode n, int w, int h)
    {
        // Over the page: a shade that takes the pointer, then the panel.
        SceneNode Panel(string name, int pw, int ph, string title)
        {
            var root = new SceneNode(name, n);
            var panel = root.AddComponent<UiPanel>();
            panel.Depth = D.PanelDepth + 6;
            var shade = D.Sprite(root, "Panel", Vector3.Zero, w, h, SpriteType.Sliced, 0);
            shade.Color = new Color(0, 0, 0, 0.45f);
            shade.Node.AddComponent<UiCollider>().BlocksPointer = true;
            var frame = D.Sprite(root, "Panel", Vector3.Zero, pw, ph, SpriteType.Sliced, 1);
            frame.Node.AddComponent<UiCollider>().BlocksPointer = true;
            var label = D.Label(root, "Title", 44, D.Ink, new Vector3(0, ph / 2f - 60, 0), pw - 160, 70);
            Localization_TextObjectToggler.Attach(label, title);
            root.SetActive(false);
            return root;
        }

        const int pw = 1160, ph = 740;
        var pack = page.GrowthPackPopup = Panel("GrowthPackPopup", pw, ph, "Script/Growth_Pack_Title");
        var close = D.CloseBox(pack, pw, ph);
        close.OnClick.Add(page.CloseBuyGrowthPackPopup);
        var nowLabel = D.Label(pack, "GetNowLabel", 32, D.Ink, new Vector3(0, 220, 0), pw - 100, 44);
        Localization_TextObjectToggler.Attach(nowLabel, "Script/Growth_Pack_Now");
        page.GetNotGrid = new SceneNode("GetNotGrid", pack) { LocalPosition = new Vector3(0, 120, 0) };
        var unlockLabel = D.Label(pack, "UnlockLabel", 32, D.Ink, new Vector3(0, 20, 0), pw - 100, 44);
        Localization_TextObjectToggler.Attach(unlockLabel, "Script/Growth_Pack_Unlocks");
        page.SmallGrid = new SceneNode("SmallGrid", pack) { LocalPosition = new Vector3(0, -80, 0) };
        // The pack's own gems, beside the buy button.
        D.Sprite(pack, "Icon_Gem", new Vector3(300, -ph / 2f + 90, 0), 70, 70, SpriteType.Simple, 4);
        page.GetNoWLabel = D.Label(pack, "GetNoWLabel", 38, D.Ink, new Vector3(400, -ph / 2f + 90, 0), 140, 56);
        var buy = D.Button(pack, "BuyButton", "Button_Green", new Vector3(0, -ph / 2f + 90, 0), 420, 110, out var buyCaption);
        page.PackPriceLabel = buyCaption;
        buy.OnClick.Add(page.BuyGrowthPack);

        var done = page.GrowthPackSuccessPopup = Panel("GrowthPackSuccessPopup", pw, 560, "Script/Growth_Pack_Thanks");
        page.SuccessGrid = new SceneNode("SuccessGrid", done) { LocalPosition = new Vector3(0, 20, 0) };
        var ok = D.Button(done, "OkButton", "Button_Green", new Vector3(0, -560 / 2f + 90, 0), 340, 110, out var okCaption);
        Localization_TextObjectToggler.Attach(okCaption, ModalGeneric1ButtonDefinition.OkayTerm);
        ok.OnClick.Add(page.CloseBuyGrowthPackSuccessPopup);
    }
}

/// <summary>
/// One stage of the growth fund: its number, the points against its score, three rewards (free, two paid) and one
/// of five buttons or marks: locked, claim, continue, continue without the pack (offers the pack), claimed.
/// </summary>
public sealed partial class GrowthRrewardBigCell : Component
{
    public const string RECEIVE_FLOOR = "Growth_Reward_Brand", RECEIVED_FLOOR = "Growth_Reward_Brand_Received", UNCLAIMED_FLOOR = "Growth_Reward_Brand_Unaccalimed";
    public const string RECEIVE_FLOORHEADICON = "Growth_Reward_Brand_Integral", RECEIVED_FLOORHEADICON = "Growth_Reward_Brand_Integral_Received", UNCLAIMED_FLOORHEADICON = "Growth_Reward_Brand_Integral_Unaccalimed";
    public static readonly Color RECEIVED_TEXTCOLOR = new(0.72f, 0.82f, 0.88f, 1), RECEIVED_OUTLINECOLOR = new(0.098f, 0.15f, 0.65f, 1);
    public static readonly Color RECEIVE_TEXTCOLOR = new(1, 1, 1, 1), RECEIVE_OUTLINECOLOR = new(0.5f, 0.22f, 0.08f, 1);

    public readonly GrowthRrewardSmallCell[] growthRrewardSmallCells = new GrowthRrewardSmallCell[3];
    public UiLabel? Score, StageLabel;
    public SceneNode? ReceiveButtonObject, ContinueButtonObject, ContinueButtonNotBuyPack, ReceivedButtonObject, CanNotReceivedObject;
    public UiSprite? FloorIcon, FloorHeadIcon;
    public GrowthData? _data;
    public readonly List<GrowthRewardDef> GrowthRewards = new();
    /// <summary>The plate's style: 0 locked, 1 claimable, 2 claimed.</summary>
    public int PlateStyle { get; private set; }
    private Component_Vitr_GrowthReward? _page;

    public bool IsFirstReceive => _data is { } d && !RewardStageList.Contains(d.Stage) && GrowthRewardManager.Score >= d.Score;
    public bool IsContinueReceive => _data is { } d && ClaimedListAll.ContainsKey(d.Stage)
        && GrowthRewardManager.IsClaimedFreeRewards(GrowthRewardManager.ClaimsOf(d.Stage), d.Stage) && !GrowthRewardManager.IsClaimedPayRewards(GrowthRewardManager.ClaimsOf(d.Stage), d.Stage);
    public bool IsCanReceive => IsFirstReceive || IsContinueReceive;
    public bool CellIsClaim => _data is { } d && RewardStageList.Contains(d.Stage);

    public void SetUpBigCell(GrowthData data)
    {
        _data = data;
        int p = GrowthRewardManager.Score, s = data.Score;
        bool pack = Component_Vitr_GrowthReward.HasBuyGrowth;
        var claims = GrowthRewardManager.ClaimsOf(data.Stage);
        if (claims is not null)
        {
            bool free = GrowthRewardManager.IsClaimedFreeRewards(claims, data.Stage), paid = GrowthRewardManager.IsClaimedPayRewards(claims, data.Stage);
            Show(ReceivedButtonObject, free && paid && p >= s);
            bool cont = free && !paid && pack;
            Show(ContinueButtonObject, cont);
            Show(ContinueButtonNotBuyPack, !cont && !pack && free && !paid);
        }
        else { Show(ReceivedButtonObject, false); Show(ContinueButtonObject, false); Show(ContinueButtonNotBuyPack, false); }
        Show(ReceiveButtonObject, !RewardStageList.Contains(data.Stage) && p >= s);
        Show(CanNotReceivedObject, p < s);
        int style = 0;
        if (CanNotReceivedObject?.ActiveSelf == true) style = 0;
        if (ReceiveButtonObject?.ActiveSelf == true || ContinueButtonObject?.ActiveSelf == true || ContinueButtonNotBuyPack?.ActiveSelf == true) style = 1;
        if (ReceivedButtonObject?.ActiveSelf == true) style = 2;
        ApplyPlate(style);
        bool freeShown = ContinueButtonObject?.ActiveSelf == true || ContinueButtonNotBuyPack?.ActiveSelf == true || ReceivedButtonObject?.ActiveSelf == true;
        bool paidShown = ReceivedButtonObject?.ActiveSelf == true;
        for (int i = 0; i < growthRrewardSmallCells.Length && i < data.Rewards.Count; i++)
            growthRrewardSmallCells[i].SetUpSmallCell(data, data.Rewards[i], freeShown, paidShown);
        if (StageLabel is not null) StageLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Grow_Reward_Tips_7").Replace("{0}", data.Stage.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (Score is not null)
        {
            // Progress stops at the target; a stage open from the start has no target to count toward.
            Score.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(p, s), s);
            Show(Score.Node, s > 0);
        }
    }

    private static void Show(SceneNode? n, bool on) { if (n is not null && n.ActiveSelf != on) n.SetActive(on); }

    private void ApplyPlate(int style)
    {
        PlateStyle = style;
        // The plate's art: a locked plate is dimmed, a claimable one warm, a claimed one cool.
        if (FloorIcon is not null) FloorIcon.Color = style switch { 0 => new Color(0.62f, 0.62f, 0.66f, 1), 1 => new Color(1f, 0.93f, 0.78f, 1), _ => new Color(0.7f, 0.8f, 0.95f, 1) };
        if (FloorHeadIcon is not null) FloorHeadIcon.Color = style == 2 ? new Color(0.55f, 0.65f, 0.9f, 1) : style == 1 ? new Color(1f, 0.75f, 0.3f, 1) : new Color(0.5f, 0.5f, 0.55f, 1);
        foreach (var l in new[] { StageLabel, Score })
        {
            if (l is null) continue;
            l.Color = style == 2 ? RECEIVED_TEXTCOLOR : RECEIVE_TEXTCOLOR;
            l.EffectColor = style == 2 ? RECEIVED_OUTLINECOLOR : RECEIVE_OUTLINECOLOR;
        }
    }

    /// <summary>The claim button.</summary>
    public void GetRewars()
    {
        OperationalActivityPopupManager.ShouldShow = false;
        var flying = ClaimableCurrencyCells(false);
        if (_data is null || !ClaimStage(_data.Stage, GrowthRewards, Node)) return;
        FlyCurrencies(flying);
        _page?.RefreshList();
        ShowRewardPopup(ClaimAnimationState);
    }

    /// <summary>The reward cells about to be claimed that hold a currency (only the paid ones for the continue claim).</summary>
    private List<GrowthRrewardSmallCell> ClaimableCurrencyCells(bool paidOnly)
    {
        var list = new List<GrowthRrewardSmallCell>();
        foreach (var c in growthRrewardSmallCells)
            if (c is { IsClaimable: true, _reward: { } r } && (!paidOnly || r.IsPay) && WelfareRewards.CurrencyOf(r.RewardName) is not null) list.Add(c);
        return list;
    }

    /// <summary>Each claimed currency flies from its reward cell to its bar.</summary>
    private static void FlyCurrencies(List<GrowthRrewardSmallCell> cells)
    {
        var hud = InLevel_UIEventHandler.Current;
        foreach (var c in cells)
        {
            string name = c._reward!.RewardName;
            var bar = RewardFly.BarFor(name, hud);
            RewardFly.Fly(c.Node, RewardFly.SpriteFor(name), bar?.IconNode, bar?.Node);
        }
    }

    /// <summary>Both continue buttons: without the pack they offer it, with it they claim the paid rewards not yet claimed.</summary>
    public void GetPayRewards()
    {
        if (!Component_Vitr_GrowthReward.HasBuyGrowth) { _page?.BuyGrowthPack(); return; }
        OperationalActivityPopupManager.ShouldShow = false;
        var flying = ClaimableCurrencyCells(true);
        if (_data is null || !ClaimPaidRewards(_data.Stage, GrowthRewards, Node)) return;
        FlyCurrencies(flying);
        _page?.RefreshList();
        ShowRewardPopup(ClaimAnimationState);
    }

    public const string ClaimAnimationState = "Claim";
    /// <summary>The claim animation's length before the reward popup, in seconds.</summary>
    public const float ClaimAnimationSeconds = 0.67f;

    /// <summary>Shows the reward popup, stacked, one slot per reward of the claim (a test records it instead).</summary>
    public static Action<List<GrowthRewardDef>> ShowRewards = DefaultShowRewards;

    /// <summary>
    /// The claim's animation on this stage, then the screen gives way to the reward popup with the claim's rewards;
    /// its close drops what went into the reward orb in the camp and lets the automatic popups run again.
    /// </summary>
    public void ShowRewardPopup(string animationState)
    {
        if (GrowthRewards.Count == 0) { OperationalActivityPopupManager.ShouldShow = true; return; }
        var lines = new List<GrowthRewardDef>(GrowthRewards);
        GuideMask.MaskUILock = true;
        EngineLog.Info("[Growth] claim plays " + animationState);
        bool played = false;
        Tweens.PunchScale(Node, new Vector3(0.08f, 0.08f, 0), ClaimAnimationSeconds, 6).OnKill(() =>
        {
            // Cut short (the screen or the place went away): the lock and the held popups are let go all the same.
            if (played) return;
            GuideMask.MaskUILock = false;
            OperationalActivityPopupManager.ShouldShow = true;
        }).OnComplete(() =>
        {
            played = true;
            Node.LocalScale = Vector3.One;
            GuideMask.MaskUILock = false;
            if (PopupManager.Exists && PopupManager.Instance!.CurrentlyShowingPopup is { IsVisible: true } top
                && (top is Component_WelFareRoom || top is Component_Vitr_GrowthRewardWindow)) top.HideAsClosed();
            DrawnObject.AwardDistribution(AfterRewardPopup);
            ShowRewards(lines);
        });
    }

    private static void AfterRewardPopup()
    {
        OperationalActivityPopupManager.ShouldShow = true;
        StoreOrb.Instance?.ClickLootOrb();
        InLevel_UIEventHandler.Current?.WelflakeIconGreenPip();
    }

    private static void DefaultShowRewards(List<GrowthRewardDef> lines)
    {
        if (lines.Count > GeneralRewardPopup.SlotCount) { AfterRewardPopup(); return; }
        var names = new List<string>(lines.Count);
        var counts = new List<int>(lines.Count);
        foreach (var l in lines) { names.Add(l.BlueprintName); counts.Add(l.Number); }
        var def = new GeneralRewardPopupDefiniton(GeneralPopupMethod.None, 1, names, counts)
        {
            FillSlots = popup => { for (int i = 0; i < lines.Count; i++) popup.SetGrowthInit(i, lines[i].Name, lines[i].BlueprintName, lines[i].Number, lines.Count); },
        };
        PopupLayer.Ensure().Manager.ShowPopup(def, PopupAdditionMode.STACK);
    }

    internal static GrowthRrewardBigCell Build(SceneNode grid, Component_Vitr_GrowthReward page, int index)
    {
        var n = new SceneNode("Stage_" + (index + 1).ToString("D2", CultureInfo.InvariantCulture), grid);
        var cell = n.AddComponent<GrowthRrewardBigCell>();
        cell._page = page;
        int w = Component_Vitr_GrowthReward.ListWidth - 20, h = Component_Vitr_GrowthReward.CellHeight - 14;
        cell.FloorIcon = D.Sprite(n, "Panel_Blue", Vector3.Zero, w, h, SpriteType.Sliced, 2);
        cell.FloorIcon.Node.Name = "FloorIcon";
        cell.FloorHeadIcon = D.Sprite(n, "Button_Blue", new Vector3(-w / 2f + 120, 0, 0), 210, h - 30, SpriteType.Sliced, 3);
        cell.FloorHeadIcon.Node.Name = "FloorHeadIcon";
        cell.StageLabel = LevelScreenParts.CountLabel(n, "StageLabel", 34, new Vector3(-w / 2f + 120, 30, 0), 200, 50, 4);
        cell.Score = LevelScreenParts.CountLabel(n, "Score", 30, new Vector3(-w / 2f + 120, -30, 0), 200, 46, 4);
        for (int i = 0; i < 3; i++)
            cell.growthRrewardSmallCells[i] = GrowthRrewardSmallCell.Build(n, "Reward_" + i.ToString(CultureInfo.InvariantCulture), new Vector3(-170 + i * 190, 0, 0), i > 0);
        float bx = w / 2f - 150;
        cell.ReceiveButtonObject = Btn(n, "ReceiveButton", "Button_Green", bx, "Dialogs/Task_Claim", cell.GetRewars);
        cell.ContinueButtonObject = Btn(n, "ContinueButton", "Button_Orange", bx, "Script/Growth_Continue", cell.GetPayRewards);
        cell.ContinueButtonNotBuyPack = Btn(n, "ContinueButtonNotBuyPack", "Button_Orange", bx, "Script/Growth_Continue", cell.GetPayRewards);
        var claimed = D.Sprite(n, "Icon_Check", new Vector3(bx, 0, 0), 100, 100, SpriteType.Simple, 5);
        claimed.Node.Name = "ReceivedButton";
        cell.ReceivedButtonObject = claimed.Node;
        var locked = D.Sprite(n, "Icon_Lock", new Vector3(bx, 0, 0), 90, 90, SpriteType.Simple, 5);
        locked.Node.Name = "CanNotReceived";
        cell.CanNotReceivedObject = locked.Node;
        foreach (var o in new[] { cell.ReceiveButtonObject, cell.ContinueButtonObject, cell.ContinueButtonNotBuyPack, cell.ReceivedButtonObject, cell.CanNotReceivedObject }) o.SetActive(false);
        return cell;
    }

    private static SceneNode Btn(SceneNode parent, string name, string sprite, float x, string term, Action click)
    {
        var b = D.Button(parent, name, sprite, new Vector3(x, 0, 0), 240, 100, out var caption);
        caption.FontSize = 34;
        b.Node.GetComponent<UiSprite>()!.Depth = 5; caption.Depth = 6;
        Localization_TextObjectToggler.Attach(caption, term);
        b.OnClick.Add(click);
        return b.Node;
    }
}

/// <summary>One reward of a growth stage: icon, amount, lock and claimed marks, and a glow while it can be claimed.</summary>
public sealed class GrowthRrewardSmallCell : Component
{
    public UiLabel? Amount;
    public Component_Vitr_DrawnObjectIcon? RewardIcon;
    public SceneNode? LockObject, ClaimedObject, CommonBg, CanReceiveBg, Effects;
    public GrowthReward? _reward;
    private string? _iconFor;

    public bool IsPayReward => _reward?.IsPay == true;
    public bool IsClaimable { get; private set; }

    public void SetUpSmallCell(GrowthData data, GrowthReward reward, bool notPayClaimState, bool payClaimState)
    {
        _reward = reward;
        if (Amount is not null) Amount.Text = "x" + reward.Amount.ToString(CultureInfo.InvariantCulture);
        ShowIcon(reward.RewardName);
        int p = GrowthRewardManager.Score;
        bool claimed = reward.IsPay ? payClaimState : notPayClaimState;
        bool locked = reward.IsPay ? !Component_Vitr_GrowthReward.HasBuyGrowth || p < data.Score : p < data.Score;
        ClaimedObject?.SetActive(claimed);
        LockObject?.SetActive(locked && !claimed);
        IsClaimable = !claimed && !locked;
        SetCellBg(IsClaimable);
    }

    /// <summary>A claimable reward bobs and glows on its claimable background; any other shows the normal one, still.</summary>
    public void SetCellBg(bool claimable)
    {
        CanReceiveBg?.SetActive(claimable);
        Effects?.SetActive(claimable);
        CommonBg?.SetActive(!claimable);
        if (claimable == (TweenPos is not null)) return;
        TweenPos?.Kill();
        TweenPos = null;
        Node.LocalPosition = _restPosition;
        if (!claimable) return;
        TweenPos = Tweens.MoveTo(Node, _restPosition + new Vector3(0, 8, 0), 0.8f);
        TweenPos.SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }

    /// <summary>The bob of a claimable reward (none while it cannot be claimed).</summary>
    public Tweener? TweenPos;
    private Vector3 _restPosition;

    /// <summary>The tap: the reward's detail popup with its amount.</summary>
    public void ShowInfoForBonusItem()
    {
        if (_reward is { } r) Game.ShowInfoForBonusItem(r.RewardName, r.Amount, (int)ActivityType.GrowReward, false);
    }

    private void ShowIcon(string name)
    {
        if (RewardIcon is null || _iconFor == name) return;
        _iconFor = name;
        EggScreens.ClearIcon(RewardIcon);
        if (GeneralRewardPopup.IsCurrencyIcon(name)) DrawnObject.CreateIcon_ForVitr(RewardIcon, GeneralRewardPopup.IconSpriteFor(name));
        else DrawnObject.CreateIcon_ForVitr(name, RewardIcon, true);
    }

    internal static GrowthRrewardSmallCell Build(SceneNode parent, string name, Vector3 pos, bool paid)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var c = n.AddComponent<GrowthRrewardSmallCell>();
        c._restPosition = pos;
        var common = D.Button(n, "CommonBg", paid ? "Button_Orange" : "Button_Blue", Vector3.Zero, 160, 160, out var commonCaption);
        commonCaption.Text = "";
        common.OnClick.Add(c.ShowInfoForBonusItem);
        c.CommonBg = common.Node;
        var bg = D.Button(n, "CanReceiveBg", "Button_Green", Vector3.Zero, 160, 160, out var bgCaption);
        bgCaption.Text = "";
        bg.OnClick.Add(c.ShowInfoForBonusItem);
        c.CanReceiveBg = bg.Node;
        var glow = D.Sprite(n, "Fx_Sparkle", Vector3.Zero, 180, 180, SpriteType.Simple, 5);
        glow.Color = new Color(1f, 0.9f, 0.4f, 0.7f);
        glow.Node.Name = "Effects";
        c.Effects = glow.Node;
        var at = LevelScreenParts.PictureOverCount(72, -72, 144, 110, 28);
        c.RewardIcon = LevelScreenParts.IconHolder(n, "RewardIcon", at.IconPos, at.IconSize, 6);
        c.Amount = LevelScreenParts.CountLabel(n, "Amount", 28, at.CountPos, 140, at.CountHeight, 8);
        c.LockObject = D.Sprite(n, "Icon_Lock", new Vector3(-52, 52, 0), 52, 52, SpriteType.Simple, 9).Node;
        c.ClaimedObject = D.Sprite(n, "Icon_Check", Vector3.Zero, 90, 90, SpriteType.Simple, 9).Node;
        return c;
    }
}
