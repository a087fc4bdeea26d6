/*
 * Runs the redeem screens: a popup for typing a promotion code, a paged popup of redeemed items,
 * and a popup for a premium land. A popup definition registers the templates when it is
 * constructed, a template's Build method lays out the nodes and wires the clicks, and Init then
 * fills the popup from the definition it receives. For redeemed items the path runs from Sum to
 * the cells, and at the end through GrantOnce to Grant, which credits currency, drops objects at
 * home or queues them. Time-based work, the answer timeout and the page slide, runs in Update.
 * Static delegates hold the outside effects, so a replacement applies to all popups until it is
 * reset.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.ABTest;
using Zarvo.Framework.Services.CRM;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>The redeemed-items popup's gifts.</summary>
public sealed class CRMRedeemModalDefintion : PopupDefinition
{
    /// <summary>
    /// Must stay the same name that RedeemScreens registers, because the definition hands only this
    /// string to its base class and the popup is found through it.
    /// </summary>
    public const string Template = "ModalCRMRedeemItems";
    /// <summary>
    /// Holds the caller's own array, not a copy, so changing the array before Init changes what is
    /// shown and granted. A null argument becomes an empty array, so readers need no null check on
    /// the array itself.
    /// </summary>
    public readonly RedeemGiftData[] Items;

    public CRMRedeemModalDefintion(RedeemGiftData[] items) : base(Template)
    {
        // Registering here means the template exists before a finished definition can be shown;
        // repeated construction is harmless because registered names are skipped.
        RedeemScreens.RegisterTemplates();
        Items = items ?? [];
    }
}

/// <summary>The popup of one premium land given as a gift (kinds 1 to 3, one template each).</summary>
public sealed class CRMRedeemModalPremiumLandDefinition : PopupDefinition
{
    public const string TemplatePrefix = "ModalCRMRedeemPremiumLand";
    public readonly int Kind;
    public readonly string redeemItem;

    /// <summary>
    /// Clamping keeps the template name within the three registered ones: kind 0 gives the name
    /// ending in 1, and kind 7 the one ending in 3. The number is formatted with the invariant
    /// culture so that the name never depends on the player's locale.
    /// </summary>
    public CRMRedeemModalPremiumLandDefinition(int kind, string item) : base(TemplatePrefix + Math.Clamp(kind, 1, 3).ToString(CultureInfo.InvariantCulture))
    {
        RedeemScreens.RegisterTemplates();
        // Needs the same clamp as the template name, since LandImage has pictures for 1 to 3 and
        // returns null for other kinds.
        Kind = Math.Clamp(kind, 1, 3);
        redeemItem = item ?? "";
    }
}

/// <summary>
/// The promotion-code popup: the player types a code and sends it once; the answer (or its absence within the wait)
/// shows as success or failure. Reopening the popup starts again.
/// </summary>
public sealed class Modal_CRMCodeRedeemPopup : Popup
{
    public const string Template = "ModalCRMCodeRedeemPopupBlueprint";

    /// <summary>How long an answer may take before the popup says it failed.</summary>
    public const float AnswerSeconds = 15f;

    /// <summary>
    /// These parts are filled by Build. The methods below accept null for each of them, so the
    /// popup's logic also runs without its widgets.
    /// </summary>
    public UiInput? CodeInputField;
    public UiLabel? StatusLabel;
    public UiButton? OKButton, CloseButton;

    /// <summary>Sends a code (success, error); tests replace it. Without the CRM service the code fails.</summary>
    public static Action<string, Action, Action> Send = DefaultSend;

    /// <summary>
    /// Counts openings. Each send remembers the number it was made under, which lets Answer
    /// recognise a reply that belongs to an earlier opening.
    /// </summary>
    private int attempt;
    /// <summary>
    /// True from just before a send until the first answer or the timeout, whichever comes first;
    /// the one that comes second finds it false and changes nothing.
    /// </summary>
    private bool waiting;
    private float waited;

    private static void DefaultSend(string code, Action success, Action error)
    {
        // Without the service the error callback runs synchronously, inside the Send call, so
        // callers must have their waiting state ready before they send.
        if (ServiceLocator.Instance.TryGetService<ICRMService>() is not { } crm) { error(); return; }
        crm.RedeemPromoCode(code, _ => success(), error);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Raising the number cuts off replies still on their way: a code sent while it was 1 is
        // ignored once the popup has been reopened and it is 2.
        attempt++;
        waiting = false;
        // Undoes what OnClickOK did to the field, which is otherwise left locked with the old code
        // in it.
        if (CodeInputField is not null) { CodeInputField.Value = ""; CodeInputField.Enabled = true; }
        StatusLabel?.Node.SetActive(false);
        if (OKButton is not null) { OKButton.Node.SetActive(true); OKButton.IsEnabled = true; }
        CloseButton?.Node.SetActive(false);
    }

    public void OnClickOK()
    {
        // Stops a second press, as the first one disables the button. A missing button does not
        // count as disabled, so the send still goes ahead without one.
        if (OKButton is not { IsEnabled: true } && OKButton is not null) return;
        if (OKButton is not null) { OKButton.IsEnabled = false; OKButton.Node.SetActive(false); }
        // Close takes the place of OK from here on, also when the code is refused. OK comes back
        // only through Init, so another try needs a reopened popup.
        CloseButton?.Node.SetActive(true);
        if (CodeInputField is not null) CodeInputField.Enabled = false;
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
        string code = (CodeInputField?.Value ?? "").Trim();
        // A badly formed code fails on the spot without a send; waiting stays false, so the
        // timeout never starts for it.
        if (!RedeemCodeFormat.IsValid(code)) { ShowStatus(false); return; }
        // Copied to a local so that the callbacks keep this opening's number; reading the field
        // inside them would give the number current at reply time.
        int mine = attempt;
        // Has to be set before Send, because Send may answer before it returns and Answer drops
        // anything that comes while waiting is false.
        waiting = true;
        waited = 0;
        try
        {
            Send(code, () => Answer(mine, true), () => Answer(mine, false));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Exception(e, "Modal_CRMCodeRedeemPopup.OnClickOK");
            // A send that throws counts as a failed answer. If it had already answered before
            // throwing, waiting is false and this call does nothing, so the first result stands.
            Answer(mine, false);
        }
    }

    private void Answer(int mine, bool ok)
    {
        // Lets through one answer per send: replies from an earlier opening, second replies and
        // replies after the timeout all end here. A success arriving after 15 seconds therefore
        // leaves the failure text in place.
        if (mine != attempt || !waiting) return;
        waiting = false;
        ShowStatus(ok);
    }

    /// <summary>
    /// A malformed code, a backend error, an exception and a timeout all show the same failure
    /// text; only the log tells some of them apart.
    /// </summary>
    private void ShowStatus(bool ok)
    {
        if (StatusLabel is null) return;
        StatusLabel.Text = ScriptLocalization.GetOrTerm(ok ? "Script/SuccessExclamation" : "Script/Dialog_Purchase_Fail_Title");
        StatusLabel.Node.SetActive(true);
    }

    protected override void Update()
    {
        if (!waiting) return;
        // Adds up unscaled frame time, so slowing or pausing the game's scaled clock does not
        // stretch the wait.
        waited += Time.UnscaledDeltaTime;
        if (waited < AnswerSeconds) return;
        // Cleared before the failure is shown, which makes a later reply miss the check in Answer.
        waiting = false;
        EngineLog.Warning("[Redeem] The code's answer did not come in time.");
        ShowStatus(false);
    }

    public void OnClickClose() => HideAsClosed();

    /// <summary>Whether the popup is waiting for the backend's answer.</summary>
    public bool IsWaiting => waiting;

    internal static void ResetForTests() => Send = DefaultSend;

    internal static void Build(NodeBuilder b)
    {
        const int W = 1100, H = 820;
        var popup = D.Root<Modal_CRMCodeRedeemPopup>(b);
        var window = D.Window(b.Node, W, H, out _);
        Localization_TextObjectToggler.Attach(D.Title(window, W, H), "Script/Redeem_Code_Title");
        D.CloseBox(window, W, H).OnClick.Add(popup.OnClickClose);
        var hint = D.Label(window, "Hint", 40, D.Ink, new Vector3(0, 150, 0), W - 180, 70);
        Localization_TextObjectToggler.Attach(hint, "Script/Redeem_Code_Hint");
        var field = new SceneNode("CodeInputField", window) { LocalPosition = new Vector3(0, 30, 0) };
        var back = field.AddComponent<UiSprite>();
        back.SpriteName = "Panel_Blue"; back.Type = SpriteType.Sliced; back.Width = 640; back.Height = 120; back.Depth = 2;
        var text = D.Label(field, "Text", 64, D.Ink, Vector3.Zero, 600, 110);
        field.AddComponent<UiCollider>();
        var input = popup.CodeInputField = field.AddComponent<UiInput>();
        input.Label = text; input.ActiveColor = D.Ink; input.DefaultText = "________";
        input.CharacterLimit = 12;
        popup.StatusLabel = D.Label(window, "StatusLabel", 46, D.Ink, new Vector3(0, -100, 0), W - 180, 80);
        // Both buttons use this height, -820 / 2 + 120 = -290, and the same x. They may overlap
        // because Init and OnClickOK show just one of them at a time.
        float y = -H / 2f + 120;
        popup.OKButton = D.Button(window, "OKButton", "Button_Green", new Vector3(0, y, 0), 440, 130, out var ok);
        Localization_TextObjectToggler.Attach(ok, "Script/Redeem_Code_Button");
        popup.OKButton.OnClick.Add(popup.OnClickOK);
        popup.CloseButton = D.Button(window, "CloseButton", "Button_Blue", new Vector3(0, y, 0), 440, 130, out var close);
        Localization_TextObjectToggler.Attach(close, "Script/SmallPass_Close");
        popup.CloseButton.OnClick.Add(popup.OnClickClose);
    }
}

/// <summary>One id of the redeemed items with its summed amount.</summary>
public readonly record struct RedeemedItem(string Id, int Amount);

/// <summary>
/// The redeemed-items popup: the gifts' payloads summed by id, three to a page. Closing it, however it closes, grants
/// them once: currency ids are credited as currency, known objects arrive at home (or wait for home when away), unknown
/// ids are reported and skipped, and no id brings more than its cap.
/// </summary>
public sealed class CRMRedeemItemModal : Popup
{
    /// <summary>
    /// Sets the paging arithmetic, the distance of a slide and the width of the clipped view
    /// together, so a change here also needs the window and arrow positions checked.
    /// </summary>
    public const int PerPage = 3;
    /// <summary>
    /// The distance between cell centres. A cell's back is 260 wide, which leaves a gap of 40
    /// between neighbours.
    /// </summary>
    public const float CellWidth = 300;

    /// <summary>How long a page move takes.</summary>
    public const float MoveSeconds = 0.4f;

    /// <summary>A running page move: from one page index to the next, with its progress from 0 to 1.</summary>
    private readonly record struct PageMove(int From, int To, float Elapsed)
    {
        /// <summary>
        /// Equal indices mean idle, so the default value (0 to 0) doubles as "no move" and
        /// resetting the field to default stops a slide.
        /// </summary>
        public bool Running => From != To;
    }

    public UiButton? leftButton, rightButton, redeemButton, closeButton;
    public SceneNode? grid;
    public readonly List<CRMRedeemItemModalElement> Vitr_MenuItems = new();
    /// <summary>
    /// Null until Init has received a redeemed-items definition; until then GrantOnce grants
    /// nothing.
    /// </summary>
    private CRMRedeemModalDefintion? _definition;
    private PageMove _moveTween;
    private Vector3 gridHome;
    /// <summary>
    /// The page at rest. During a slide it still holds the old page and changes only when the slide
    /// ends.
    /// </summary>
    private int _pageIndex;
    /// <summary>
    /// Needed because GrantOnce is reached from two sides, the redeem button and the definition's
    /// close event, which can both fire for one opening.
    /// </summary>
    private bool granted;

    /// <summary>Puts one kind of object into the camp at home; tests replace it.</summary>
    public static Func<string, int, bool> DropAtHome = static (id, count) => DrawnObject.CreateRewardInCameraCenter(id, count) is not null;

    /// <summary>Keeps one object for the next return home; tests replace it.</summary>
    public static Func<string, bool> QueueForHome = static id => SaveLoad.AddItemToSavedBringHomeRewards(id, BackHomeRewardType.NONE) is not null;

    /// <summary>Whether an id names a known object; tests replace it.</summary>
    public static Func<string, bool> IsObject = static id => MatchObjectDefinition.Definitions.ContainsKey(id);

    public int PageIndex => _pageIndex;
    public IReadOnlyList<RedeemedItem> Items { get; private set; } = [];

    /// <summary>The gifts' payloads with a positive amount, summed by id in their first order.</summary>
    public static List<RedeemedItem> Sum(IReadOnlyList<RedeemGiftData> gifts)
    {
        // Keeps the order in which ids first appear, as a dictionary does not promise one. Gifts
        // with A 2, B 1 and then A 3, C 0 give A 5, B 1; C is left out.
        var order = new List<string>();
        // Sums in long so that several large int amounts cannot wrap round to a negative number.
        var sums = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var gift in gifts)
            foreach (var p in gift?.payloads ?? [])
            {
                // Dropping negative amounts here keeps one payload from reducing what another one
                // gives for the same id.
                if (string.IsNullOrEmpty(p.id) || p.amount <= 0) continue;
                if (!sums.ContainsKey(p.id)) { order.Add(p.id); sums[p.id] = 0; }
                sums[p.id] += p.amount;
            }
        var list = new List<RedeemedItem>(order.Count);
        // Clamped before the cast: two payloads of 2,000,000,000 sum to 4,000,000,000 and come out
        // as 2,147,483,647.
        foreach (var id in order) list.Add(new RedeemedItem(id, (int)Math.Min(sums[id], int.MaxValue)));
        return list;
    }

    /// <summary>The currency a payload id stands for, or null for an object id.</summary>
    public static CurrencyID? CurrencyOf(string id) => id switch
    {
        "Redeem_Gem" or KZConsts.CRMModuleRedeeemProductKeys.GEM => CurrencyID.Premium,
        "Redeem_Emblem" or KZConsts.CRMModuleRedeeemProductKeys.EMBLEM => CurrencyID.Emblems,
        "Redeem_Stone" or KZConsts.CRMModuleRedeeemProductKeys.STONE => CurrencyID.Stone,
        _ => null,
    };

    /// <summary>Grants the summed items once; home or away decides where objects go.</summary>
    public static void Grant(IReadOnlyList<RedeemedItem> items, bool home)
    {
        foreach (var item in items)
        {
            // Currency is tested first, so a currency id never reaches the object check. The whole
            // summed amount goes to RedeemGrants.Give; the cap below covers objects only.
            if (CurrencyOf(item.Id) is { } currency) { RedeemGrants.Give(currency, item.Amount, null, "redeemed_items"); continue; }
            // An unknown id skips only itself, and the items after it are still granted.
            if (!IsObject(item.Id)) { RedeemGrants.Report("Skipped the unknown redeemed item " + item.Id + "."); continue; }
            int count = item.Amount;
            if (count > RedeemLimits.MaxObjectsPerKind)
            {
                RedeemGrants.Report("Capped " + item.Id + " from " + count.ToString(CultureInfo.InvariantCulture) + " to " + RedeemLimits.MaxObjectsPerKind.ToString(CultureInfo.InvariantCulture) + ".");
                count = RedeemLimits.MaxObjectsPerKind;
            }
            // At home one call takes the whole count, while away each unit is queued by its own
            // call: a count of 5 makes five. The cap above must come first, since it also bounds
            // this loop.
            if (home) DropAtHome(item.Id, count);
            else for (int i = 0; i < count; i++) QueueForHome(item.Id);
        }
    }

    public override void Init(PopupDefinition definition)
    {
        // Tying the grant to the definition's close event is what makes leaving through the close
        // box count as taking the gifts.
        definition.OnCloseOrCancel += GrantOnce;
        base.Init(definition);
        // A definition of another type ends here, so no items are summed and no cells are built
        // from it.
        if (definition is not CRMRedeemModalDefintion d) return;
        _definition = d;
        // Reopened together with the new definition and items; left true from an earlier opening,
        // it would block this grant.
        granted = false;
        Game.Instance?.ClearRedeemCheck();
        Items = Sum(d.Items);
        _pageIndex = 0;
        BuildCells();
        VxAnalyticsHelper.SendCRMRedeemItemEvent("visible", GiftSums(d.Items));
    }

    /// <summary>
    /// Totals by gift id for analytics, unlike Sum, which totals by item id. A gift with amounts 2,
    /// -1 and 3 counts as 5, gifts sharing an id are added together, and a null id is filed under
    /// the empty string.
    /// </summary>
    private static Dictionary<string, int> GiftSums(RedeemGiftData[] gifts)
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var g in gifts)
        {
            int sum = 0;
            foreach (var p in g.payloads ?? []) sum += Math.Max(0, p.amount);
            map[g.ID ?? ""] = map.GetValueOrDefault(g.ID ?? "") + sum;
        }
        return map;
    }

    private void BuildCells()
    {
        foreach (var n in Vitr_MenuItems) SceneNode.DestroyImmediate(n.Node);
        Vitr_MenuItems.Clear();
        // Stops a slide left over from the earlier cells; otherwise Update would go on moving the
        // new ones towards an old page.
        _moveTween = default;
        if (grid is null) return;
        // Centres the first page on the view: one item gives x = 0, two give -150, three or more
        // give -300. The offset does not change with the page, so a last page with a single cell
        // shows it in the left slot.
        gridHome = new Vector3(-(Math.Min(Items.Count, PerPage) - 1) * CellWidth / 2f, gridHome.Y, 0);
        grid.LocalPosition = gridHome;
        // Creates cells for all pages at once; ShowPage then only moves them and switches them on
        // or off.
        for (int i = 0; i < Items.Count; i++)
            Vitr_MenuItems.Add(CRMRedeemItemModalElement.Create(grid, Items[i], new Vector3(i * CellWidth, 0, 0)));
        ShowPage();
    }

    /// <summary>Places the cells for the page shown; only that page's cells are active while nothing moves.</summary>
    private void ShowPage()
    {
        for (int i = 0; i < Vitr_MenuItems.Count; i++)
        {
            var node = Vitr_MenuItems[i].Node;
            // Positions hidden cells too, which StartMove relies on. On page 1, cells 3 and 4
            // stand at 0 and 300 while cells 0 to 2 wait at -900 to -300.
            node.LocalPosition = new Vector3((i - _pageIndex * PerPage) * CellWidth, 0, 0);
            // Integer division gives a cell's page: indices 0 to 2 are page 0, and 3 to 5 are page
            // 1.
            node.SetActive(i / PerPage == _pageIndex);
        }
        leftButton?.Node.SetActive(_pageIndex > 0);
        // Shown only if an item lies beyond this page: with 3 items on page 0, 3 < 3 hides the
        // arrow, and a fourth item brings it up.
        rightButton?.Node.SetActive((_pageIndex + 1) * PerPage < Items.Count);
    }

    /// <summary>Whether a page move is running; presses wait for it.</summary>
    public bool IsMoving => _moveTween.Running;

    public void OnClickLeft()
    {
        // Repeats the limit that hides the arrow, so a direct call cannot go below page 0.
        // Refusing presses during a slide matters because _pageIndex is still the old page then.
        if (_pageIndex == 0 || IsMoving) return;
        StartMove(-1);
    }

    public void OnClickRight()
    {
        if ((_pageIndex + 1) * PerPage >= Items.Count || IsMoving) return;
        StartMove(+1);
    }

    /// <summary>Slides every cell three cell widths (right: to the left) over <see cref="MoveSeconds"/>; both pages show meanwhile.</summary>
    private void StartMove(int step)
    {
        int from = _pageIndex, to = _pageIndex + step;
        for (int i = 0; i < Vitr_MenuItems.Count; i++)
        {
            int page = i / PerPage;
            // The incoming cells need only be switched on, as ShowPage has already placed them one
            // page width to the side.
            Vitr_MenuItems[i].Node.SetActive(page == from || page == to);
        }
        _moveTween = new PageMove(from, to, 0f);
        // The arrows follow the target page from the start of the slide, though presses are
        // refused until it ends.
        leftButton?.Node.SetActive(to > 0);
        rightButton?.Node.SetActive((to + 1) * PerPage < Items.Count);
    }

    protected override void Update()
    {
        if (!_moveTween.Running) return;
        // Elapsed is a share of the move, not seconds: a frame of 0.1 s adds 0.1 / 0.4 = 0.25. The
        // cap at 1 keeps a long frame from overshooting the target.
        float t = Math.Min(1f, _moveTween.Elapsed + Time.UnscaledDeltaTime / MoveSeconds);
        _moveTween = _moveTween with { Elapsed = t };
        // Starts fast and slows towards the end: halfway through the time, 0.5 gives 0.75 of the
        // way.
        float eased = 1f - (1f - t) * (1f - t);
        // A fractional page index. From page 0 to 1 at 0.75, cell 3 stands at (3 - 2.25) * 300 =
        // 225, on its way to 0. A step to the left works the same with a negative difference.
        float page = _moveTween.From + (_moveTween.To - _moveTween.From) * eased;
        for (int i = 0; i < Vitr_MenuItems.Count; i++)
        {
            var node = Vitr_MenuItems[i].Node;
            node.LocalPosition = new Vector3((i - page * PerPage) * CellWidth, 0, 0);
        }
        if (t < 1f) return;
        // The index has to change before ShowPage, which uses it to place the cells and to switch
        // off the page that has slid out.
        _pageIndex = _moveTween.To;
        _moveTween = default;
        ShowPage();
    }

    public void OnClickRedeem()
    {
        // Grants before hiding, so the gifts do not depend on hiding to raise the close event; if
        // it does, the granted flag turns that call away.
        GrantOnce();
        VxAnalyticsHelper.SendCRMRedeemItemEvent("redeemed", _definition is null ? new Dictionary<string, int>() : GiftSums(_definition.Items));
        HideAsAccepted();
    }

    public void OnClickClose() => HideAsClosed();

    private void GrantOnce()
    {
        if (granted || _definition is null) return;
        // Set before the grant runs, so a nested or later call cannot give the items twice, even
        // if Grant throws part way.
        granted = true;
        // Home or away is asked at the moment of granting, not when the popup opened.
        Grant(Items, CRMServiceRedeemGiftImpl.InHome());
    }

    /// <summary>
    /// Removes the cells but leaves the items and the granted flag alone; the next Init builds new
    /// cells from its own definition.
    /// </summary>
    protected override void OnHidden()
    {
        foreach (var n in Vitr_MenuItems) SceneNode.DestroyImmediate(n.Node);
        Vitr_MenuItems.Clear();
        _moveTween = default;
    }

    internal static void ResetForTests()
    {
        // Repeats the field initialisers above, so a changed default has to be changed in both
        // places.
        DropAtHome = static (id, count) => DrawnObject.CreateRewardInCameraCenter(id, count) is not null;
        QueueForHome = static id => SaveLoad.AddItemToSavedBringHomeRewards(id, BackHomeRewardType.NONE) is not null;
        IsObject = static id => MatchObjectDefinition.Definitions.ContainsKey(id);
    }

    internal static void Build(NodeBuilder b)
    {
        const int W = 1200, H = 860;
        var popup = D.Root<CRMRedeemItemModal>(b);
        var window = D.Window(b.Node, W, H, out _);
        Localization_TextObjectToggler.Attach(D.Title(window, W, H), "Script/Redeem_Items_Title");
        popup.closeButton = D.CloseBox(window, W, H);
        popup.closeButton.OnClick.Add(popup.OnClickClose);
        // The cells slide inside a clipped view three cells wide, so a page move never shows outside the window.
        var view = new SceneNode("GridView", window) { LocalPosition = new Vector3(0, 40, 0) };
        var clip = view.AddComponent<UiPanel>();
        clip.Depth = D.PanelDepth + 1; clip.Clipping = UiClipping.Rect;
        // Three cells of 300 make the view 900 wide, and its height of 360 leaves room round cells
        // 330 high.
        clip.BaseClipRegion = new Vector4(0, 0, PerPage * CellWidth, 360);
        popup.grid = new SceneNode("Grid", view);
        // The centre lies at -600 + 80 = -520, so the arrow, 100 wide, ends at -470 and stays
        // clear of the view's edge at -450.
        popup.leftButton = Arrow(window, "LeftButton", new Vector3(-W / 2f + 80, 40, 0), true);
        popup.leftButton.OnClick.Add(popup.OnClickLeft);
        popup.rightButton = Arrow(window, "RightButton", new Vector3(W / 2f - 80, 40, 0), false);
        popup.rightButton.OnClick.Add(popup.OnClickRight);
        popup.redeemButton = D.Button(window, "RedeemButton", "Button_Green", new Vector3(0, -H / 2f + 110, 0), 440, 130, out var caption);
        Localization_TextObjectToggler.Attach(caption, "Script/Button_Claim");
        popup.redeemButton.OnClick.Add(popup.OnClickRedeem);
    }

    internal static UiButton Arrow(SceneNode parent, string name, Vector3 pos, bool left)
    {
        var b = D.Button(parent, name, "Button_Orange", pos, 100, 140, out var caption);
        caption.Text = left ? "<" : ">";
        caption.FontSize = 64;
        return b;
    }
}

/// <summary>
/// One cell of the redeemed-items popup: the object's icon on its rarity's back, icon frame, rhombus and light
/// (unknown ids and currencies take the common rarity's look), its name and its count "x{0}".
/// </summary>
public sealed class CRMRedeemItemModalElement : Component
{
    public UiLabel? ItemName, ItemCount;
    public UiSpriteHost? ItemImage;
    public DrawnObject? m_itemDrawnObject;
    public Component_Vitr_DrawnObjectIcon? itemIcon;
    public UiSprite? RarityBg, RarityIcon, RarityRhombus, RarityLight;

    /// <summary>The rarity an id shows with: its object's, else common.</summary>
    public static RarityID RarityOf(string id) =>
        MatchObjectDefinition.Definitions.TryGetValue(id, out var def) && def.Rarity is { } r ? r.Rareness : RarityID.Common;

    internal static CRMRedeemItemModalElement Create(SceneNode grid, RedeemedItem item, Vector3 pos)
    {
        var cell = new SceneNode("ModalCRMRedeem_Item", grid) { LocalPosition = pos };
        var e = cell.AddComponent<CRMRedeemItemModalElement>();
        // The last argument is the depth that layers the cell: back 2, icon frame 3, light 4, item
        // icon 5, rhombus 6. The sprite names given here are starting values, which SetRarity
        // replaces at the end.
        e.RarityBg = D.Sprite(cell, "Panel_Blue", Vector3.Zero, 260, 330, SpriteType.Sliced, 2);
        e.RarityIcon = D.Sprite(cell, "Item_Level_E", new Vector3(0, 45, 0), 190, 190, SpriteType.Sliced, 3);
        e.RarityLight = D.Sprite(cell, "Fx_Sparkle", new Vector3(0, 45, 0), 200, 200, SpriteType.Simple, 4);
        e.RarityRhombus = D.Sprite(cell, "Panel", new Vector3(0, 140, 0), 34, 34, SpriteType.Sliced, 6);
        // An eighth of a full turn (45 degrees) stands the 34-unit square on its corner, about 48
        // units from tip to tip.
        e.RarityRhombus.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var iconNode = new SceneNode("ItemImage", cell) { LocalPosition = new Vector3(0, 45, 0) };
        var host = e.ItemImage = iconNode.AddComponent<UiSpriteHost>();
        host.Width = 160; host.Height = 160; host.Depth = 5;
        e.itemIcon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
        // The same replaceable check that Grant uses. An id that fails it gets no icon, shows the
        // raw id as its name and takes the common look.
        bool known = CRMRedeemItemModal.IsObject(item.Id);
        if (known)
        {
            // Drawing errors are logged and swallowed here, so one bad icon costs only the
            // picture; the cell keeps its name and count, and the other cells are still built.
            try
            {
                // The object itself where it can be drawn; its art alone where it cannot.
                e.m_itemDrawnObject = DrawnObject.CreateIcon_ForVitr(item.Id, e.itemIcon, false);
                if (e.m_itemDrawnObject is null) DrawnObject.CreateIcon_ForVitr(e.itemIcon, item.Id);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException) { EngineLog.Exception(ex, "CRMRedeemItemModal icon"); }
        }
        string name = known ? GeneralRewardPopup.DisplayName(item.Id) : item.Id;
        // Names of more than 21 characters get the smaller font for the 256-wide label; one of
        // exactly 21 still gets size 32.
        e.ItemName = D.Label(cell, "ItemName", name.Length > 21 ? 26 : 32, D.Ink, new Vector3(0, -90, 0), 256, 50);
        e.ItemName.Text = name;
        e.ItemCount = D.Label(cell, "ItemCount", 40, D.Ink, new Vector3(0, -135, 0), 240, 50);
        e.ItemCount.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", item.Amount);
        e.SetRarity(known ? RarityOf(item.Id) : RarityID.Common);
        return e;
    }

    /// <summary>The rarity's back and icon frame (each falling back to common's), rhombus and light colours.</summary>
    public void SetRarity(RarityID rarity)
    {
        if (RarityBg is not null) RarityBg.SpriteName = Pick(Rarity.ExchangeBgSpriteRarity, rarity);
        if (RarityIcon is not null) RarityIcon.SpriteName = Pick(Rarity.RaritySpriteIconBGName, rarity);
        // A rarity without an entry in the colour table leaves the colour as it was, unlike the
        // sprite names, which fall back to common.
        if (RarityRhombus is not null && Rarity.TabTextureRarityColor.TryGetValue(rarity, out var tc)) RarityRhombus.Color = tc.ToColor();
        // The multiplication keeps the table's colour and lowers its alpha to 60 percent.
        if (RarityLight is not null && Rarity.TabLightRarityColor.TryGetValue(rarity, out var lc)) RarityLight.Color = lc.ToColor() * new Color(1, 1, 1, 0.6f);
    }

    /// <summary>
    /// The common entry must exist in both name tables, or the fallback itself throws.
    /// </summary>
    private static string Pick(Dictionary<RarityID, string> names, RarityID rarity) =>
        names.TryGetValue(rarity, out var s) ? s : names[RarityID.Common];
}

/// <summary>The popup of a premium land given as a gift: the land's picture and a button that takes it.</summary>
public sealed class CRMRedeemPremiumLandModal : Popup
{
    public const string CreatureIcon = "Ravovidu_Crimson_2_Root";
    public Component_Vitr_DrawnObjectIcon? icon;
    public UiLabel? LandLabel;
    public UiSprite? premiumLand1Icon, premiumLand2Icon, premiumLand3Icon;
    public UiSprite? premiumLand1Icon_Alternate, premiumLand2Icon_Alternate, premiumLand3Icon_Alternate;
    public string premiumLandId = "";
    /// <summary>
    /// Set only after the icon was drawn, so a later Init does not draw it again, while a failed
    /// attempt is retried at the next opening.
    /// </summary>
    private bool iconMade;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (!iconMade && icon is not null && MatchObjectDefinition.Definitions.ContainsKey(CreatureIcon))
        {
            try { DrawnObject.CreateIcon_ForVitr(icon, CreatureIcon); iconMade = true; }
            catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Exception(e, "CRMRedeemPremiumLandModal icon"); }
        }
        Game.Instance?.ClearRedeemCheck();
        // Clears all six pictures before one is chosen, so a reused popup cannot show two lands at
        // once; with a definition of another type none is shown.
        foreach (var image in LandImages()) image?.Node.SetActive(false);
        EngineLog.Info("Premium Land Redeem processing " + definition);
        if (definition is not CRMRedeemModalPremiumLandDefinition d) return;
        premiumLandId = d.redeemItem;
        EngineLog.Info("Premium Land Redeem Modal is processing " + premiumLandId);
        if (LandLabel is not null) LandLabel.Text = PremiumLandName(d.Kind);
        // The definition has already clamped the kind to 1 to 3, so this picks one of the six
        // pictures, and a picture that was not built is skipped.
        LandImage(d.Kind, UseAlternateGarden())?.Node.SetActive(true);
    }

    /// <summary>Whether the player's garden is the alternate one; tests replace it.</summary>
    public static Func<bool> UseAlternateGarden = static () => AlternateGardenABTest.ShouldUseAlternateGarden();

    /// <summary>The picture of land 1 to 3, in the player's garden or the alternate one.</summary>
    public UiSprite? LandImage(int kind, bool alternate) => (kind, alternate) switch
    {
        (1, false) => premiumLand1Icon,
        (2, false) => premiumLand2Icon,
        (3, false) => premiumLand3Icon,
        (1, true) => premiumLand1Icon_Alternate,
        (2, true) => premiumLand2Icon_Alternate,
        (3, true) => premiumLand3Icon_Alternate,
        _ => null,
    };

    private UiSprite?[] LandImages() => [premiumLand1Icon, premiumLand2Icon, premiumLand3Icon, premiumLand1Icon_Alternate, premiumLand2Icon_Alternate, premiumLand3Icon_Alternate];

    private static string PremiumLandName(int kind) => ScriptLocalization.GetOrTerm("Script/Redeem_PremiumLand_Title") + " (" + kind.ToString(CultureInfo.InvariantCulture) + ")";

    public void OnClickRedeem()
    {
        HideAsAccepted();
        VxAnalyticsHelper.SendCRMRedeemItemEvent("redeemed", new Dictionary<string, int> { [premiumLandId] = 1 });
    }

    internal static void Build(NodeBuilder b)
    {
        const int W = 1000, H = 760;
        var popup = D.Root<CRMRedeemPremiumLandModal>(b);
        var window = D.Window(b.Node, W, H, out _);
        popup.LandLabel = D.Title(window, W, H);
        // Each land's picture is its ground, in the garden's own look or the alternate garden's; the creature stands on it.
        UiSprite Land(string name, string ground)
        {
            // All six pictures share this place and size, which works because Init leaves a single
            // one active.
            var land = D.Sprite(window, ground, new Vector3(0, 40, 0), 420, 300, SpriteType.Simple, 2);
            land.Node.Name = name;
            return land;
        }
        popup.premiumLand1Icon = Land("premiumLand1Icon", "Ground_Meadow_1");
        popup.premiumLand2Icon = Land("premiumLand2Icon", "Ground_Meadow_2");
        popup.premiumLand3Icon = Land("premiumLand3Icon", "Ground_Meadow_3");
        popup.premiumLand1Icon_Alternate = Land("premiumLand1Icon_Alternate", "Ground_MeadowAlt_1");
        popup.premiumLand2Icon_Alternate = Land("premiumLand2Icon_Alternate", "Ground_MeadowAlt_2");
        popup.premiumLand3Icon_Alternate = Land("premiumLand3Icon_Alternate", "Ground_MeadowAlt_3");
        var iconNode = new SceneNode("Icon", window) { LocalPosition = new Vector3(0, 60, 0) };
        var host = iconNode.AddComponent<UiSpriteHost>();
        // Depth 3 puts the creature in front of the ground pictures, which have depth 2.
        host.Width = 260; host.Height = 260; host.Depth = 3;
        popup.icon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
        var body = D.Label(window, "Body", 40, D.Ink, new Vector3(0, -130, 0), W - 160, 80);
        Localization_TextObjectToggler.Attach(body, "Script/Redeem_PremiumLand_Body");
        var button = D.Button(window, "RedeemButton", "Button_Green", new Vector3(0, -H / 2f + 110, 0), 440, 130, out var caption);
        Localization_TextObjectToggler.Attach(caption, "Script/Button_Claim");
        button.OnClick.Add(popup.OnClickRedeem);
    }
}

/// <summary>The redeem screens' templates.</summary>
public static class RedeemScreens
{
    /// <summary>
    /// Can be called any number of times, since a name that exists is not registered again. The
    /// definitions' constructors and ShowCodePopup call it, so no separate start-up step is needed
    /// before showing a popup.
    /// </summary>
    public static void RegisterTemplates()
    {
        if (!Templates.Exists(Modal_CRMCodeRedeemPopup.Template)) Templates.Register(Modal_CRMCodeRedeemPopup.Template, Modal_CRMCodeRedeemPopup.Build);
        if (!Templates.Exists(CRMRedeemModalDefintion.Template)) Templates.Register(CRMRedeemModalDefintion.Template, CRMRedeemItemModal.Build);
        for (int k = 1; k <= 3; k++)
        {
            string name = CRMRedeemModalPremiumLandDefinition.TemplatePrefix + k.ToString(CultureInfo.InvariantCulture);
            // The three land names share one Build; the popups differ only in the Kind that Init
            // reads from the definition.
            if (!Templates.Exists(name)) Templates.Register(name, CRMRedeemPremiumLandModal.Build);
        }
        // Runs on every call without a check here, so that method has to bear being repeated.
        CRMRedeemGoldPassModal.RegisterTemplate();
    }

    /// <summary>Opens the promotion-code popup over what is showing.</summary>
    public static void ShowCodePopup()
    {
        RegisterTemplates();
        // Without a popup manager the request is dropped quietly, and nothing is kept for later.
        PopupManager.Instance?.ShowPopup(Modal_CRMCodeRedeemPopup.Template, PopupAdditionMode.STACK);
    }
}

public partial class Game
{
    /// <summary>A redeem popup has shown: the gift fetch after loads stops for this run.</summary>
    public void ClearRedeemCheck() => CheckCRMRedeem = false;
}
