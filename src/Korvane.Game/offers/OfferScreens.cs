using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>The offer popup's definition: the offer, whether it is its first showing, and whether the shop opened it.</summary>
public sealed class ModalCRMOfferBundleDefinition : PopupDefinition
{
    public const string Template = "ModalDialog_CRMOffer";
    public readonly KZCRMOffer? crmOffer;
    public readonly bool isFirstTime, isFromShop;

    public ModalCRMOfferBundleDefinition(KZCRMOffer? offer, bool isFirstTime, bool isFromShop) : base(Template)
    {
        OfferScreens.RegisterTemplates();
        crmOffer = offer; this.isFirstTime = isFirstTime; this.isFromShop = isFromShop;
    }
}

/// <summary>How an offer's items are laid out by their number: the view size, the row's spacing and its height.</summary>
public enum OfferItemView { Big, Middle, Small }

/// <summary>The item views of an offer screen, made on demand for as many items as the offer has.</summary>
public static class OfferItemViews
{
    public static (OfferItemView View, float Spacing, float Y) Layout(int count) => count switch
    {
        1 => (OfferItemView.Big, 59, -39.5f),
        2 => (OfferItemView.Big, 59, -57.5f),
        3 => (OfferItemView.Middle, 53, -16),
        _ => (OfferItemView.Small, 18, -16),
    };

    public static int Size(OfferItemView view) => view switch { OfferItemView.Big => 220, OfferItemView.Middle => 180, _ => 130 };

    /// <summary>The item name shown under its icon.</summary>
    public static string Name(string id) => GeneralRewardPopup.DisplayName(id);

    /// <summary>The name's size where it has room: two lines of it sit under the picture.</summary>
    public const int NameFont = 30;

    /// <summary>Height of the name's band under the picture: two lines of the name's size.</summary>
    public const int NameBand = 74;

    /// <summary>Height of the amount's band at the view's foot.</summary>
    public const int AmountBand = 40;

    /// <summary>
    /// The least size of a name on a view drawn at <paramref name="drawnScale"/> of its units: 11 pixels at 720 lines,
    /// where a unit is half a pixel.
    /// </summary>
    public static int LeastNameFont(float drawnScale) => (int)MathF.Ceiling(22f / MathF.Max(0.1f, drawnScale) - 0.01f);

    /// <summary>
    /// Fills a row with one view per item; the row is emptied first. Returns the row's width. A view stacks, from its
    /// top, the picture, a band of two lines for the name and the amount: a long name never covers the picture, and is
    /// drawn no smaller than <paramref name="leastNameFont"/> (see <see cref="SetName"/>).
    /// </summary>
    public static float Fill(SceneNode row, IReadOnlyList<OfferItem> items, int? viewSize = null, int leastNameFont = 28, bool detailOnTap = false)
    {
        for (int i = row.ChildCount - 1; i >= 0; i--) SceneNode.DestroyImmediate(row.GetChild(i));
        var (view, spacing, y) = Layout(items.Count);
        int size = viewSize ?? Size(view);
        float step = size + spacing;
        float width = items.Count * step - spacing;
        int height = ViewHeight(size), picture = size - 30;
        float top = height / 2f;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var cell = new SceneNode("Item_" + i.ToString(CultureInfo.InvariantCulture), row) { LocalPosition = new Vector3(-width / 2f + size / 2f + i * step, y, 0) };
            var back = D.Sprite(cell, "Panel_Blue", Vector3.Zero, size, height, SpriteType.Sliced, 2);
            if (detailOnTap && MatchObjectDefinition.Definitions.ContainsKey(item.ItemId))
            {
                back.Node.AddComponent<UiCollider>();
                back.Node.AddComponent<UiButton>().OnClick.Add(() => ShowInfoItem(item.ItemId, item.Amount));
            }
            var iconNode = new SceneNode("Icon", cell) { LocalPosition = new Vector3(0, top - 12 - picture / 2f, 0) };
            var host = iconNode.AddComponent<UiSpriteHost>();
            host.Width = picture; host.Height = picture; host.Depth = 3;
            var icon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
            if (MatchObjectDefinition.Definitions.ContainsKey(item.ItemId))
            {
                try { DrawnObject.CreateIcon_ForVitr(icon, item.ItemId); }
                catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Exception(e, "OfferItemViews icon"); }
            }
            var count = D.Label(cell, "Amount", size >= 180 ? 32 : 28, D.Ink, new Vector3(0, -top + 4 + AmountBand / 2f, 0), size, AmountBand);
            count.Text = "x" + item.Amount.ToString(CultureInfo.InvariantCulture);
            var name = D.Label(cell, "Name", Math.Max(NameFont, leastNameFont), D.Ink, new Vector3(0, top - 12 - picture - 2 - NameBand / 2f, 0), size - 6, NameBand);
            SetName(name, Name(item.ItemId), leastNameFont, (int)(step - 8));
        }
        return width;
    }

    /// <summary>An offered object's tap: its detail card with its count.</summary>
    public static void ShowInfoItem(string itemId, int count) => Game.ShowInfoForBonusItem(itemId, count, (int)ActivityType.Notice, false);

    /// <summary>A view's height for its width: the picture's square, the name's band and the amount's.</summary>
    public static int ViewHeight(int size) => size - 30 + 12 + 2 + NameBand + AmountBand + 4;

    /// <summary>
    /// Puts a name in its band at no less than <paramref name="leastFont"/>: shrunk to fit on two lines within the
    /// view, else broken after its hyphens, else the same again over the view's width and the gap beside it
    /// (<paramref name="widest"/>), else at the least size with what does not fit left out.
    /// </summary>
    public static void SetName(UiLabel label, string text, int leastFont, int widest)
    {
        label.MaxLines = 2;
        label.Overflow = LabelOverflow.ShrinkContent;
        int within = label.Width;
        string broken = text.Replace("- ", "-", StringComparison.Ordinal).Replace("-", "-\n", StringComparison.Ordinal);
        foreach (int width in (ReadOnlySpan<int>)[within, Math.Max(within, widest)])
        {
            label.Width = width;
            label.Text = text;
            if (Fits(label, leastFont)) return;
            if (broken == text) continue;
            label.Text = broken;
            if (Fits(label, leastFont)) return;
        }
        label.Text = text;
        label.FontSize = leastFont;
        label.Overflow = LabelOverflow.ClampContent;
    }

    private static bool Fits(UiLabel label, int leastFont) => label.Layout is { Truncated: false } l && l.FontSize >= leastFont - 0.01f;
}

/// <summary>
/// The offer popup: one offer with its name, description, items, value badge, price and count-down. A timed offer
/// pages through the HUD's chosen offers; a one-time offer asks before it is given up for good.
/// </summary>
public sealed class Modal_CRMOffer : Popup
{
    public static KZCRMOffer? activeCRMOffer;
    public static bool isOnShop;

    public UiLabel? packNameLabel, remainingTimeLabel, savingsLabel, descriptionLabel, priceText, m_originalPriceText, TheLastPriceLabel;
    public SceneNode? savingsLabelParent, m_originalValuePanel, Other, LeftUI, RightUI, offerGrid, oneTimeOfferParentPopup, PointList;
    public UiButton? purchaseButton, popupCloseButton;
    public bool isFromShop;
    public readonly OfferPager Pager = new(0);
    private readonly List<KZCRMOffer> pages = new();
    private bool listening, confirming;

    public IReadOnlyList<KZCRMOffer> Pages => pages;
    public bool IsConfirming => confirming;

    /// <summary>The first shown one-time offer, or null.</summary>
    public static KZCRMOffer? OnlyTimeOffer
    {
        get
        {
            if (OfferBuying.Service is not { } s) return null;
            foreach (var o in s.GetOffers()) if (o.IsOneTime) return o;
            return null;
        }
    }

    public static bool IsShowingOffer => isOnShop || activeCRMOffer is not null;

    public override void Init(PopupDefinition definition)
    {
        var d = definition as ModalCRMOfferBundleDefinition;
        var asked = d?.crmOffer;
        pages.Clear();
        if (asked is { IsOneTime: true }) pages.Add(asked);
        else
        {
            pages.AddRange(OfferBuying.ChosenOffers());
            if (asked is not null && pages.IndexOf(asked) < 0 && (OfferBuying.Service?.IsActiveOffer(asked) ?? false)) pages.Insert(0, asked);
        }
        int index = asked is null ? 0 : Math.Max(0, pages.IndexOf(asked));
        Pager.Reset(pages.Count, index);
        if (asked is not null)
            EngineLog.Info("[CRMUI] Init offer popup " + asked.Name + " - " + asked.ExperimentId + " - " + asked.Id + " - " + (d!.isFromShop ? "Coming From Shop" : "Not From Shop"));
        var timed = OfferBuying.TimedOffers();
        if (isOnShop && timed.Count > 0) OfferBuying.Service?.ShowButton(timed[0]);
        isOnShop = false;
        isFromShop = d?.isFromShop ?? false;
        confirming = false;
        oneTimeOfferParentPopup?.SetActive(false);
        definition.OnCloseOrCancel += OnClosed;
        base.Init(definition);
        if (pages.Count == 0)
        {
            // Nothing left to show (the list emptied and the asked offer ended): the popup closes at once.
            activeCRMOffer = null;
            HideAsClosed();
            return;
        }
        Listen(true);
        Fill();
        VxAnalyticsHelper.SendCRMOfferEvent(d?.isFirstTime == true ? "first_popup" : "popup_shown", activeCRMOffer, null);
    }

    private void Fill()
    {
        var offer = activeCRMOffer = pages[Pager.Index];
        bool timed = !offer.IsOneTime;
        Other?.SetActive(timed && pages.Count > 1);
        LeftUI?.SetActive(timed && pages.Count > 1);
        RightUI?.SetActive(timed && pages.Count > 1);
        if (packNameLabel is not null) packNameLabel.Text = offer.GetLocalizedName();
        if (descriptionLabel is not null) descriptionLabel.Text = offer.GetLocalizedDescription();
        savingsLabelParent?.SetActive(offer.Savings >= 0.01f && OfferPricing.ValuePercent(offer.Savings) is not null);
        if (savingsLabel is not null) savingsLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Paid_Icebreaking_Super_Value_5") + " " + OfferPricing.BadgeText(offer.Savings);
        string? original = offer.IsGemPurchase
            ? OfferPricing.UndiscountedGems(offer.Price, offer.Savings)?.ToString(CultureInfo.InvariantCulture)
            : OfferPricing.UndiscountedMoney(OfferPricing.ValueText(offer), offer.Savings);
        m_originalValuePanel?.SetActive(original is not null);
        if (m_originalPriceText is not null) m_originalPriceText.Text = original ?? "";
        if (priceText is not null) priceText.Text = OfferPricing.CostText(offer);
        if (remainingTimeLabel is not null)
            remainingTimeLabel.Text = offer.IsOneTime ? ScriptLocalization.GetOrTerm("Script/CRM_Offer_One_Time") : OfferPricing.TimerText(offer.RemainingTime);
        if (TheLastPriceLabel is not null)
        {
            TheLastPriceLabel.Node.SetActive(timed && pages.Count > 1);
            var previous = pages[Pager.Previous];
            TheLastPriceLabel.Text = string.Format(CultureInfo.InvariantCulture, ScriptLocalization.GetOrTerm("Script/CRM_Offer_LastPrice"), OfferPricing.BadgeText(previous.Savings));
        }
        SetPoints();
        if (offerGrid is not null) OfferItemViews.Fill(offerGrid, offer.OfferedItems, detailOnTap: true);
    }

    private void SetPoints()
    {
        if (PointList is null) return;
        for (int i = 0; i < PointList.ChildCount; i++)
        {
            var dot = PointList.GetChild(i);
            dot.SetActive(pages.Count > 1 && i < pages.Count);
            if (dot.GetComponent<UiSprite>() is { } s) s.Color = new Color(1, 1, 1, i == Pager.Index ? 1f : 125 / 255f);
        }
    }

    public void OnClickLeft() { if (pages.Count == 0) return; Pager.WrapLeft(); Fill(); }
    public void OnClickRight() { if (pages.Count == 0) return; Pager.WrapRight(); Fill(); }

    public void OnClickBuyButton()
    {
        if (confirming) return;
        switch (OfferBuying.Buy(activeCRMOffer, offerGrid ?? purchaseButton?.Node))
        {
            case OfferBuyOutcome.NoPurchaseMode:
                HideAsClosed();
                break;
            case OfferBuyOutcome.NotEnoughGems:
                isOnShop = true;
                break;
            case OfferBuyOutcome.Granted:
            case OfferBuyOutcome.StoreStarted:
                activeCRMOffer = null;
                HideAsAccepted();
                break;
        }
    }

    /// <summary>A timed offer closes; a one-time offer first asks whether to give it up.</summary>
    public void OnClickCloseButton()
    {
        if (confirming) return;
        if (activeCRMOffer is { IsOneTime: true }) { confirming = true; oneTimeOfferParentPopup?.SetActive(true); return; }
        HideAsClosed();
    }

    /// <summary>The player gives the one-time offer up: it ends for good.</summary>
    public void OneTimeClosePopup_OnCloseButton()
    {
        if (activeCRMOffer is { } offer) OfferBuying.Service?.ExpireOffer(offer.Id);
        confirming = false;
        HideAsClosed();
    }

    /// <summary>The player keeps the one-time offer: the popup shows it again.</summary>
    public void OneTimeClosePopup_OnCancelButton()
    {
        confirming = false;
        oneTimeOfferParentPopup?.SetActive(false);
    }

    private void OnClosed()
    {
        Listen(false);
        VxAnalyticsHelper.SendUIEvent("CRMOfferPopup", "Close");
        bool fromShop = isFromShop;
        isFromShop = false;
        activeCRMOffer = null;
        if (fromShop && OfferBuying.TimedOffers().Count > 1) OfferShop.ReopenShop();
    }

    private void Listen(bool on)
    {
        if (on == listening) return;
        listening = on;
        if (on)
        {
            EventDispatcher.AddEventListener(CRMOfferManagementService.EVENT_UPDATE, OnUpdate);
            EventDispatcher.AddEventListener(CRMOfferManagementService.EVENT_EXPIRE, OnExpire);
        }
        else
        {
            EventDispatcher.RemoveEventListener(CRMOfferManagementService.EVENT_UPDATE, OnUpdate);
            EventDispatcher.RemoveEventListener(CRMOfferManagementService.EVENT_EXPIRE, OnExpire);
        }
    }

    private void OnUpdate(string type, Dictionary<string, object?>? payload)
    {
        if (activeCRMOffer is not { IsOneTime: false } offer || payload?.GetValueOrDefault("offer_id") as string != offer.Id) return;
        if (!(OfferBuying.Service?.IsActiveOffer(offer) ?? false)) return;
        if (payload.GetValueOrDefault("timer") is double t && remainingTimeLabel is not null) remainingTimeLabel.Text = OfferPricing.TimerText(t);
    }

    private void OnExpire(string type, Dictionary<string, object?>? payload)
    {
        if (activeCRMOffer is not { } offer) return;
        if (payload?.GetValueOrDefault("offer_id") as string == offer.Id || !(OfferBuying.Service?.IsActiveOffer(offer) ?? false)) HideAsClosed();
    }

    protected override void OnDestroy() => Listen(false);

    internal static void Build(NodeBuilder b)
    {
        const int W = 1500, H = 1100;
        var popup = D.Root<Modal_CRMOffer>(b);
        var window = D.Window(b.Node, W, H, out _);
        popup.packNameLabel = D.Title(window, W, H);
        popup.popupCloseButton = D.CloseBox(window, W, H);
        popup.popupCloseButton.OnClick.Add(popup.OnClickCloseButton);
        popup.remainingTimeLabel = D.Label(window, "RemainingTime", 40, D.Ink, new Vector3(0, H / 2f - 210, 0), W - 200, 60);
        popup.descriptionLabel = D.Label(window, "Description", 38, D.Ink, new Vector3(0, H / 2f - 280, 0), W - 200, 60);
        var badge = D.Sprite(window, "Button_Red", new Vector3(-W / 2f + 170, H / 2f - 220, 0), 250, 90, SpriteType.Sliced, 4);
        badge.Node.Name = "SavingsLabelParent";
        popup.savingsLabelParent = badge.Node;
        popup.savingsLabel = D.Label(badge.Node, "SavingsLabel", 34, Color.White, new Vector3(0, 3, 0), 230, 70);
        popup.savingsLabel.Depth = 5;
        popup.offerGrid = new SceneNode("OfferGrid", window) { LocalPosition = new Vector3(0, 40, 0) };
        var original = new SceneNode("OriginalValuePanel", window) { LocalPosition = new Vector3(0, -H / 2f + 230, 0) };
        popup.m_originalValuePanel = original;
        popup.m_originalPriceText = D.Label(original, "OriginalPrice", 36, new Color(0.55f, 0.2f, 0.2f), Vector3.Zero, 400, 50);
        D.Sprite(original, "Bar_Frame", new Vector3(0, 0, 0), 200, 6, SpriteType.Sliced, 4).Color = new Color(0.55f, 0.2f, 0.2f);
        popup.purchaseButton = D.Button(window, "PurchaseButton", "Button_Green", new Vector3(0, -H / 2f + 120, 0), 480, 130, out popup.priceText);
        popup.purchaseButton.OnClick.Add(popup.OnClickBuyButton);
        popup.Other = new SceneNode("Other", window);
        popup.TheLastPriceLabel = D.Label(popup.Other, "TheLastPriceLabel", 32, D.Ink, new Vector3(W / 2f - 220, -H / 2f + 120, 0), 360, 50);
        popup.LeftUI = MakeArrow(window, "LeftUI", new Vector3(-W / 2f - 20, 0, 0), true, popup.OnClickLeft);
        popup.RightUI = MakeArrow(window, "RightUI", new Vector3(W / 2f + 20, 0, 0), false, popup.OnClickRight);
        popup.PointList = new SceneNode("PointList", window) { LocalPosition = new Vector3(0, -H / 2f + 215, 0) };
        for (int i = 0; i < 6; i++) D.Sprite(popup.PointList, "Icon_Dot", new Vector3((i - 2.5f) * 40, 0, 0), 24, 24, SpriteType.Simple, 4).Node.Name = "Dot" + i.ToString(CultureInfo.InvariantCulture);

        // The give-up question of a one-time offer, over the popup.
        var confirm = popup.oneTimeOfferParentPopup = new SceneNode("OneTimeOfferParentPopup", window);
        var mask = D.Sprite(confirm, "Panel", Vector3.Zero, W, H, SpriteType.Sliced, 6);
        mask.Color = new Color(0, 0, 0, 0.55f);
        mask.Node.AddComponent<UiCollider>().BlocksPointer = true;
        D.Sprite(confirm, "Panel", Vector3.Zero, 1000, 560, SpriteType.Sliced, 7);
        var question = D.Label(confirm, "Question", 42, D.Ink, new Vector3(0, 100, 0), 880, 200);
        question.Depth = 8;
        Localization_TextObjectToggler.Attach(question, "Script/CRM_Offer_GiveUp_Body");
        var sure = D.Button(confirm, "SureButton", "Button_Red", new Vector3(-230, -150, 0), 400, 120, out var sureText);
        Deepen(sure, sureText);
        Localization_TextObjectToggler.Attach(sureText, "Script/CRM_Offer_GiveUp");
        sure.OnClick.Add(popup.OneTimeClosePopup_OnCloseButton);
        var notSure = D.Button(confirm, "NotSureButton", "Button_Green", new Vector3(230, -150, 0), 400, 120, out var notSureText);
        Deepen(notSure, notSureText);
        Localization_TextObjectToggler.Attach(notSureText, "Script/CRM_Offer_Keep");
        notSure.OnClick.Add(popup.OneTimeClosePopup_OnCancelButton);
        confirm.SetActive(false);
    }

    private static void Deepen(UiButton button, UiLabel caption)
    {
        if (button.GetComponent<UiSprite>() is { } s) s.Depth = 8;
        caption.Depth = 9;
    }

    internal static SceneNode MakeArrow(SceneNode parent, string name, Vector3 pos, bool left, Action click)
    {
        var b = D.Button(parent, name, "Button_Orange", pos, 110, 170, out var caption);
        caption.Text = left ? "<" : ">";
        caption.FontSize = 72;
        caption.Depth = 22;
        if (b.GetComponent<UiSprite>() is { } s) s.Depth = 21;
        b.OnClick.Add(click);
        return b.Node;
    }
}

/// <summary>
/// The timed-offer carousel: one cell per chosen offer side by side, the centred one selected and bought with its
/// button. Arrows and drags turn the pages; they stop at both ends.
/// </summary>
public sealed class Modal_Vitr_CRMOffer : Popup, IUiDragHandler
{
    public const string Template = "ModalDialog_VitrCRMOffer";
    public static KZCRMOffer? activeCRMOffer;
    public static bool isOnShop;

    public SceneNode? CellGrid, LeftButton, RightButton, ButtonPoint, Modal;
    public readonly List<SceneNode> CellListCount = new();
    public readonly OfferPager Pager = new(0);
    private readonly List<KZCRMOffer> offers = new();
    private float cellWidth = 1500, dragged;
    private bool listening, dragging, closing;

    /// <summary>Where the carousel rises from and sinks to, below the screen.</summary>
    public static readonly Vector3 OffScreen = new(0, -1520, 0);
    public const float MoveSeconds = 0.5f;
    /// <summary>How fast the row springs to its page (per second; about a quarter second to settle).</summary>
    public const float Spring = 14f;

    /// <summary>The row's resting x for the selected page.</summary>
    public float TargetX => -cellWidth * Pager.Index;

    public IReadOnlyList<KZCRMOffer> Offers => offers;
    public float CellWidth => cellWidth;
    public int SelectNum => Pager.Index;

    /// <summary>The cell width for a screen: 1500 below a whole-number ratio of 2, else 1700.</summary>
    public static float CellWidthFor(int width, int height) => height > 0 && width / height >= 2 ? 1700 : 1500;

    public override void Init(PopupDefinition definition)
    {
        offers.Clear();
        offers.AddRange(OfferBuying.ChosenOffers());
        if (offers.Count == 0 && definition is CRMOfferPopupDefinition { Offer: { IsOneTime: false } asked } && (OfferBuying.Service?.IsActiveOffer(asked) ?? false))
            offers.Add(asked);
        Pager.Reset(offers.Count);
        var timed = OfferBuying.TimedOffers();
        if (isOnShop && timed.Count > 0) OfferBuying.Service?.ShowButton(timed[0]);
        isOnShop = false;
        definition.OnCloseOrCancel += OnClosed;
        base.Init(definition);
        if (offers.Count == 0) { activeCRMOffer = null; HideAsClosed(); return; }
        activeCRMOffer = offers[0];
        Listen(true);
        cellWidth = CellWidthFor(Screen.Width, Screen.Height);
        BuildCells();
        dragging = closing = false;
        ShowPage();
        SettleRow();
        // The carousel rises into place, overshooting a little.
        if (Modal is not null)
        {
            Tweens.KillAll(Modal);
            Modal.LocalPosition = OffScreen;
            Tweens.MoveTo(Modal, Vector3.Zero, MoveSeconds).SetEase(Ease.OutBack).SetUnscaled();
        }
        OperationalPanels(false);
        definition.OnDisappear += () => OperationalPanels(true);
    }

    private static void OperationalPanels(bool on) => InLevel_UIEventHandler.Current?.SetInterfaceMaskState(on);

    private void BuildCells()
    {
        foreach (var n in CellListCount) SceneNode.DestroyImmediate(n);
        CellListCount.Clear();
        if (CellGrid is null) return;
        for (int i = 0; i < offers.Count; i++)
        {
            var cell = OfferCell.Make(CellGrid, offers[i], i == 0, i == offers.Count - 1, i, this);
            cell.LocalPosition = new Vector3(i * cellWidth, 0, 0);
            CellListCount.Add(cell);
        }
    }

    /// <summary>Selects the page: arrows and dots at once; the row then springs the selected cell to the centre, growing it as the others shrink.</summary>
    private void ShowPage()
    {
        activeCRMOffer = offers.Count > 0 ? offers[Pager.Index] : null;
        SetShow(Pager.ArrowState);
        ButtonPoint?.SetActive(offers.Count > 1);
        if (ButtonPoint is not null)
            for (int i = 0; i < ButtonPoint.ChildCount; i++)
            {
                var dot = ButtonPoint.GetChild(i);
                dot.SetActive(i < offers.Count);
                if (dot.GetComponent<UiSprite>() is { } sp) sp.Color = new Color(1, 1, 1, i == Pager.Index ? 1f : 125 / 255f);
            }
    }

    /// <summary>The scale of the cells beside the selected one.</summary>
    public const float SideCellScale = 0.8f;

    private static float CellScale(int i, int selected) => i == selected ? 1f : SideCellScale;

    /// <summary>The row and its cells at rest on the selected page.</summary>
    public void SettleRow()
    {
        if (CellGrid is not null) CellGrid.LocalPosition = new Vector3(TargetX, CellGrid.LocalPosition.Y, 0);
        for (int i = 0; i < CellListCount.Count; i++)
        {
            float s = CellScale(i, Pager.Index);
            CellListCount[i].LocalScale = new Vector3(s, s, 1);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (dragging || CellGrid is null) return;
        float k = 1 - MathF.Exp(-Spring * Time.UnscaledDeltaTime);
        var p = CellGrid.LocalPosition;
        float x = MathF.Abs(TargetX - p.X) < 0.5f ? TargetX : p.X + (TargetX - p.X) * k;
        if (x != p.X) CellGrid.LocalPosition = new Vector3(x, p.Y, p.Z);
        for (int i = 0; i < CellListCount.Count; i++)
        {
            var cell = CellListCount[i];
            float want = CellScale(i, Pager.Index), now = cell.LocalScale.X;
            if (now == want) continue;
            float s = MathF.Abs(want - now) < 0.002f ? want : now + (want - now) * k;
            cell.LocalScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>1: only the right arrow, 2: only the left, 3: both; 0 (one page): none.</summary>
    public void SetShow(int state)
    {
        LeftButton?.SetActive(state is 2 or 3);
        RightButton?.SetActive(state is 1 or 3);
    }

    public void ClickLeftButton() { Pager.StepLeft(); ShowPage(); }
    public void ClickRightButton() { Pager.StepRight(); ShowPage(); }

    public void OnDragStart() { dragged = 0; dragging = true; }
    public void OnDrag(Vector2 delta)
    {
        dragging = true;
        dragged += delta.X;
        if (CellGrid is not null) CellGrid.LocalPosition = new Vector3(TargetX + dragged, CellGrid.LocalPosition.Y, 0);
    }

    /// <summary>A drag of more than a sixth of a cell turns one page that way; a shorter one springs back.</summary>
    public void OnDragEnd()
    {
        if (dragged < -cellWidth / 6f) Pager.StepRight();
        else if (dragged > cellWidth / 6f) Pager.StepLeft();
        dragged = 0;
        dragging = false;
        ShowPage();
    }

    /// <summary>A cell's button: the selected cell buys; a side cell is brought to the centre first.</summary>
    public void OnCellPressed(int index)
    {
        if (index != Pager.Index) { Pager.Select(index); ShowPage(); return; }
        OnClickBuy();
    }

    public void OnClickBuy()
    {
        var offer = activeCRMOffer;
        switch (OfferBuying.Buy(offer, ButtonPoint ?? Node))
        {
            case OfferBuyOutcome.NoPurchaseMode: HideAsClosed(); break;
            case OfferBuyOutcome.NotEnoughGems: isOnShop = true; break;
            case OfferBuyOutcome.StoreStarted:
                // Objects bought with money arrive through the store orb: a collection still open in it drops first.
                if (offer is not null && CRMOfferManager.Instance.HasObjReward(offer)) DropOpenStoreOrb();
                activeCRMOffer = null;
                Listen(false);
                HideAsAccepted();
                break;
            case OfferBuyOutcome.Granted:
                activeCRMOffer = null;
                Listen(false);
                HideAsAccepted();
                break;
        }
    }

    /// <summary>Drops what the HUD's store orb holds on screen; tests replace it.</summary>
    public static Action DropOpenStoreOrb = static () => StoreOrb.Instance?.ClickLootOrb();

    /// <summary>The close: the carousel sinks out of sight (taps held meanwhile), then closes.</summary>
    public void ClickClose()
    {
        if (closing) return;
        if (Modal is null || !IsVisible) { HideAsClosed(); return; }
        closing = true;
        GuideMask.MaskUILock = true;
        Tweens.KillAll(Modal);
        Tweens.MoveTo(Modal, OffScreen, MoveSeconds).SetEase(Ease.InBack).SetUnscaled().OnComplete(FinishClose).OnKill(ReleaseLock);
    }

    private void FinishClose()
    {
        ReleaseLock();
        if (!closing) return;
        closing = false;
        if (IsVisible) HideAsClosed();
    }

    private void ReleaseLock() => GuideMask.MaskUILock = false;

    private void OnClosed()
    {
        // Closed by something else while it sank: the sinking stops.
        if (closing && Modal is not null) { closing = false; Tweens.KillAll(Modal); }
        foreach (var n in CellListCount) SceneNode.DestroyImmediate(n);
        CellListCount.Clear();
        if (activeCRMOffer is null) return;
        activeCRMOffer = null;
        VxAnalyticsHelper.SendUIEvent("CRMOfferPopup", "Close");
        Listen(false);
        isOnShop = false;
    }

    private void Listen(bool on)
    {
        if (on == listening) return;
        listening = on;
        if (on)
        {
            EventDispatcher.AddEventListener(CRMOfferManagementService.EVENT_UPDATE, OnUpdate);
            EventDispatcher.AddEventListener(CRMOfferManagementService.EVENT_EXPIRE, OnCRMOfferEnded);
        }
        else
        {
            EventDispatcher.RemoveEventListener(CRMOfferManagementService.EVENT_UPDATE, OnUpdate);
            EventDispatcher.RemoveEventListener(CRMOfferManagementService.EVENT_EXPIRE, OnCRMOfferEnded);
        }
    }

    private void OnUpdate(string type, Dictionary<string, object?>? payload)
    {
        if (payload?.GetValueOrDefault("offer_id") is not string id || payload.GetValueOrDefault("timer") is not double t) return;
        for (int i = 0; i < offers.Count && i < CellListCount.Count; i++)
            if (offers[i].Id == id && CellListCount[i].GetComponent<OfferCell>() is { } cell) cell.SetTimer(t);
    }

    private void OnCRMOfferEnded(string type, Dictionary<string, object?>? payload)
    {
        if (activeCRMOffer is not { } offer) return;
        if (payload?.GetValueOrDefault("offer_id") as string == offer.Id || !(OfferBuying.Service?.IsActiveOffer(offer) ?? false)) HideAsClosed();
    }

    protected override void OnDestroy() => Listen(false);

    internal static void Build(NodeBuilder b)
    {
        var popup = D.Root<Modal_Vitr_CRMOffer>(b);
        var modal = popup.Modal = new SceneNode("Modal", b.Node);
        var area = modal.AddComponent<UiWidget>();
        area.Width = 4000; area.Height = 1100; area.Depth = 1;
        modal.AddComponent<UiCollider>().BlocksPointer = true;
        modal.AddComponent<CarouselDragArea>().Owner = popup;
        popup.CellGrid = new SceneNode("CellGrid", modal);
        popup.LeftButton = Modal_CRMOffer.MakeArrow(modal, "LeftButton", new Vector3(-860, 0, 0), true, popup.ClickLeftButton);
        popup.RightButton = Modal_CRMOffer.MakeArrow(modal, "RightButton", new Vector3(860, 0, 0), false, popup.ClickRightButton);
        popup.ButtonPoint = new SceneNode("ButtonPoint", modal) { LocalPosition = new Vector3(0, -560, 0) };
        for (int i = 0; i < 8; i++) D.Sprite(popup.ButtonPoint, "Icon_Dot", new Vector3((i - 3.5f) * 44, 0, 0), 26, 26, SpriteType.Simple, 20).Node.Name = "Dot" + i.ToString(CultureInfo.InvariantCulture);
        var close = new SceneNode("CloseButton", modal) { LocalPosition = new Vector3(700, 500, 0) };
        var cs = close.AddComponent<UiSprite>();
        cs.SpriteName = "Icon_Cross"; cs.Width = 112; cs.Height = 112; cs.Depth = 21;
        close.AddComponent<UiCollider>();
        close.AddComponent<UiButton>().OnClick.Add(popup.ClickClose);
    }
}

/// <summary>Hands the carousel's drags to it.</summary>
public sealed class CarouselDragArea : Component, IUiDragHandler
{
    public Modal_Vitr_CRMOffer? Owner;
    public void OnDragStart() => Owner?.OnDragStart();
    public void OnDrag(Vector2 delta) => Owner?.OnDrag(delta);
    public void OnDragEnd() => Owner?.OnDragEnd();
}

/// <summary>One carousel cell: title, count-down, description, value badge, items and its price button.</summary>
public sealed class OfferCell : Component
{
    public const int W = 1300, H = 1000;
    public KZCRMOffer? offerInfo;
    public UiLabel? TitleLabel, TimerLabel, DescribeLabel, DiscountLabel, PriceLabel, CostLabel;
    public SceneNode? ItemGrid, PriceBG, First, last, ButtonMove;

    /// <summary>The cell's item layout: with more than two items the small views on a 255 grid, else the middle ones on 400.</summary>
    public static (OfferItemView View, float CellWidth) ItemLayout(int count) => count > 2 ? (OfferItemView.Small, 255) : (OfferItemView.Middle, 400);

    /// <summary>
    /// The width of the cell's item views: its layout's view, widened up to the big view's width within its grid step
    /// where the cell has room, so names read at their least size on the side cells too.
    /// </summary>
    public static int ViewSize(int count)
    {
        var (view, step) = ItemLayout(count);
        float spacing = OfferItemViews.Layout(count).Spacing;
        float room = (W - 140 + spacing) / Math.Max(1, count) - spacing;
        float widest = MathF.Min(OfferItemViews.Size(OfferItemView.Big), MathF.Min(step - spacing, room));
        return (int)MathF.Max(OfferItemViews.Size(view), widest);
    }

    /// <summary>A cell beside the selected one is covered by its move button, which brings it to the centre.</summary>
    protected override void Update()
    {
        if (ButtonMove is null) return;
        bool side = Node.LocalScale.X != 1f;
        if (ButtonMove.ActiveSelf != side) ButtonMove.SetActive(side);
    }

    public void SetTimer(double seconds) { if (TimerLabel is not null && offerInfo is { IsOneTime: false }) TimerLabel.Text = OfferPricing.TimerText(seconds); }

    internal static SceneNode Make(SceneNode parent, KZCRMOffer offer, bool isFirst, bool isLast, int index, Modal_Vitr_CRMOffer owner)
    {
        var node = new SceneNode("Cell_" + index.ToString(CultureInfo.InvariantCulture), parent);
        var cell = node.AddComponent<OfferCell>();
        cell.offerInfo = offer;
        D.Sprite(node, "Panel", Vector3.Zero, W, H, SpriteType.Sliced, 2).Node.Name = "Frame";
        var band = D.Sprite(node, "Button_Blue", new Vector3(0, H / 2f - 90, 0), W - 80, 120, SpriteType.Sliced, 3);
        band.Node.Name = "TitleBand";
        cell.TitleLabel = D.Label(node, "TitleLabel", 56, Color.White, new Vector3(0, H / 2f - 88, 0), W - 300, 100);
        cell.TitleLabel.Depth = 4;
        cell.TitleLabel.Text = offer.GetLocalizedName();
        cell.TimerLabel = D.Label(node, "TimerLabel", 40, D.Ink, new Vector3(0, H / 2f - 200, 0), 600, 60);
        cell.TimerLabel.Text = offer.IsOneTime ? ScriptLocalization.GetOrTerm("Script/CRM_Offer_One_Time") : OfferPricing.TimerText(offer.RemainingTime);
        cell.DescribeLabel = D.Label(node, "DescribeLabel", 36, D.Ink, new Vector3(0, H / 2f - 260, 0), W - 200, 60);
        cell.DescribeLabel.Text = offer.GetLocalizedDescription();
        if (OfferPricing.ValuePercent(offer.Savings) is not null)
        {
            var badge = D.Sprite(node, "Button_Red", new Vector3(-W / 2f + 160, H / 2f - 200, 0), 240, 84, SpriteType.Sliced, 4);
            badge.Node.Name = "Discount";
            cell.DiscountLabel = D.Label(badge.Node, "DiscountLabel", 32, Color.White, new Vector3(0, 3, 0), 220, 64);
            cell.DiscountLabel.Depth = 5;
            cell.DiscountLabel.Text = OfferPricing.BadgeText(offer.Savings);
        }
        cell.ItemGrid = new SceneNode("ItemGrid", node) { LocalPosition = new Vector3(0, 10, 0) };
        OfferItemViews.Fill(cell.ItemGrid, offer.OfferedItems, ViewSize(offer.OfferedItems.Count), OfferItemViews.LeastNameFont(Modal_Vitr_CRMOffer.SideCellScale));
        string? original = offer.IsGemPurchase
            ? OfferPricing.UndiscountedGems(offer.Price, offer.Savings)?.ToString(CultureInfo.InvariantCulture)
            : OfferPricing.UndiscountedMoney(OfferPricing.ValueText(offer), offer.Savings);
        cell.PriceBG = new SceneNode("PriceBG", node) { LocalPosition = new Vector3(0, -H / 2f + 230, 0) };
        cell.PriceLabel = D.Label(cell.PriceBG, "PriceLabel", 36, new Color(0.55f, 0.2f, 0.2f), Vector3.Zero, 400, 50);
        cell.PriceLabel.Text = original ?? "";
        D.Sprite(cell.PriceBG, "Bar_Frame", Vector3.Zero, 160, 6, SpriteType.Sliced, 4).Color = new Color(0.55f, 0.2f, 0.2f);
        cell.PriceBG.SetActive(original is not null);
        var button = D.Button(node, offer.IsGemPurchase ? "DiamondsButton" : "MoneyButton", "Button_Green", new Vector3(0, -H / 2f + 120, 0), 480, 130, out cell.CostLabel!);
        cell.CostLabel.Text = OfferPricing.CostText(offer);
        int i = index;
        button.OnClick.Add(() => owner.OnCellPressed(i));
        cell.First = new SceneNode("First", node);
        cell.First.SetActive(isFirst);
        cell.last = new SceneNode("last", node);
        cell.last.SetActive(isLast);
        // Over a side cell: a tap anywhere on it turns the carousel to it (a drag still moves the row).
        cell.ButtonMove = new SceneNode("ButtonMove", node);
        var cover = cell.ButtonMove.AddComponent<UiWidget>();
        cover.Width = W; cover.Height = H; cover.Depth = 40;
        cell.ButtonMove.AddComponent<UiCollider>();
        cell.ButtonMove.AddComponent<UiButton>().OnClick.Add(() => owner.OnCellPressed(i));
        cell.ButtonMove.SetActive(index != 0);
        return node;
    }
}

/// <summary>The offer screens' templates.</summary>
public static class OfferScreens
{
    public static void RegisterTemplates()
    {
        if (!Templates.Exists(ModalCRMOfferBundleDefinition.Template)) Templates.Register(ModalCRMOfferBundleDefinition.Template, Modal_CRMOffer.Build);
        if (!Templates.Exists(Modal_Vitr_CRMOffer.Template)) Templates.Register(Modal_Vitr_CRMOffer.Template, Modal_Vitr_CRMOffer.Build);
        if (!Templates.Exists(ModalCRMShopDefinition.Template)) Templates.Register(ModalCRMShopDefinition.Template, OfferShop.Build);
    }

    /// <summary>Opens the carousel over what is showing (the special-offer button's tap).</summary>
    public static void ShowCarousel(KZCRMOffer? offer)
    {
        RegisterTemplates();
        PopupManager.Instance?.ShowPopup(new CRMOfferPopupDefinition(Modal_Vitr_CRMOffer.Template, offer), PopupAdditionMode.STACK);
    }

    /// <summary>
    /// The day-login auto-popups of the offers: the one-time offer in its popup, and a featured timed offer in the
    /// carousel (each featured offer once). Each asks the offer service for its offers as kept (restored first, as the
    /// list may run before the arrival restored them).
    /// </summary>
    public static void RegisterAutoPopups()
    {
        OperationalActivityPopupManager.InsertOnlyTimeOfferPopup();
        OperationalActivityPopupManager.InsertLimitTimeGodChooseOfferPopup();
    }

    internal static AutoPopupEntry OneTimeOfferPopup() => new(OneTimeOfferEntry,
        static () => LoadOffers() && Modal_CRMOffer.OnlyTimeOffer is not null,
        static () =>
        {
            if (Modal_CRMOffer.OnlyTimeOffer is { } offer)
                PopupManager.Instance?.ShowPopup(new ModalCRMOfferBundleDefinition(offer, false, false), PopupAdditionMode.STACK);
        }) { Kind = AutoPopupKind.Sale };

    internal static AutoPopupEntry FeaturedOfferPopup() => new(FeaturedOfferEntry,
        static () => LoadOffers() && OfferBuying.Service?.LimitTimeOffer(false) is not null && OfferBuying.ChosenOffers().Count > 0,
        static () =>
        {
            if (OfferBuying.Service?.LimitTimeOffer(true) is { } offer) ShowCarousel(offer);
        }) { Kind = AutoPopupKind.Sale };

    public const string OneTimeOfferEntry = "CRMOneTimeOffer", FeaturedOfferEntry = "CRMFeaturedOffer";

    /// <summary>The offer service restores its kept offers; false without the service.</summary>
    private static bool LoadOffers()
    {
        if (OfferBuying.Service is not { } service) return false;
        service.LoadOffers();
        return true;
    }
}
