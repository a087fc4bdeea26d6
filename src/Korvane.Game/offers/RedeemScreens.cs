using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;

namespace Zarvo.Korvane;

/// <summary>The redeemed-items popup's gifts.</summary>
public sealed class CRMRedeemModalDefintion : PopupDefinition
{
    public const string Template = "ModalCRMRedeemItems";
    public readonly RedeemGiftData[] Items;

    public CRMRedeemModalDefintion(RedeemGiftData[] items) : base(Template)
    {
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

    public CRMRedeemModalPremiumLandDefinition(int kind, string item) : base(TemplatePrefix + Math.Clamp(kind, 1, 3).ToString(CultureInfo.InvariantCulture))
    {
        RedeemScreens.RegisterTemplates();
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

    public UiInput? CodeInputField;
    public UiLabel? StatusLabel;
    public UiButton? OKButton, CloseButton;

    /// <summary>Sends a code (success, error); tests replace it. Without the CRM service the code fails.</summary>
    public static Action<string, Action, Action> Send = DefaultSend;

    private int attempt;
    private bool waiting;
    private float waited;

    private static void DefaultSend(string code, Action success, Action error)
    {
        if (ServiceLocator.Instance.TryGetService<ICRMService>() is not { } crm) { error(); return; }
        crm.RedeemPromoCode(code, _ => success(), error);
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        attempt++;
        waiting = false;
        if (CodeInputField is not null) { CodeInputField.Value = ""; CodeInputField.Enabled = true; }
        StatusLabel?.Node.SetActive(false);
        if (OKButton is not null) { OKButton.Node.SetActive(true); OKButton.IsEnabled = true; }
        CloseButton?.Node.SetActive(false);
    }

    public void OnClickOK()
    {
        if (OKButton is not { IsEnabled: true } && OKButton is not null) return;
        if (OKButton is not null) { OKButton.IsEnabled = false; OKButton.Node.SetActive(false); }
        CloseButton?.Node.SetActive(true);
        if (CodeInputField is not null) CodeInputField.Enabled = false;
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
        string code = (CodeInputField?.Value ?? "").Trim();
        if (!RedeemCodeFormat.IsValid(code)) { ShowStatus(false); return; }
        int mine = attempt;
        waiting = true;
        waited = 0;
        try
        {
            Send(code, () => Answer(mine, true), () => Answer(mine, false));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Exception(e, "Modal_CRMCodeRedeemPopup.OnClickOK");
            Answer(mine, false);
        }
    }

    private void Answer(int mine, bool ok)
    {
        if (mine != attempt || !waiting) return;
        waiting = false;
        ShowStatus(ok);
    }

    private void ShowStatus(bool ok)
    {
        if (StatusLabel is null) return;
        StatusLabel.Text = ScriptLocalization.GetOrTerm(ok ? "Script/SuccessExclamation" : "Script/Dialog_Purchase_Fail_Title");
        StatusLabel.Node.SetActive(true);
    }

    protected override void Update()
    {
        if (!waiting) return;
        waited += Time.UnscaledDeltaTime;
        if (waited < AnswerSeconds) return;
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
    public const int PerPage = 3;
    public const float CellWidth = 300;

    public UiButton? leftButton, rightButton, redeemButton, closeButton;
    public SceneNode? grid;
    public readonly List<SceneNode> Vitr_MenuItems = new();
    private CRMRedeemModalDefintion? _definition;
    private int _pageIndex;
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
        var order = new List<string>();
        var sums = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var gift in gifts)
            foreach (var p in gift?.payloads ?? [])
            {
                if (string.IsNullOrEmpty(p.id) || p.amount <= 0) continue;
                if (!sums.ContainsKey(p.id)) { order.Add(p.id); sums[p.id] = 0; }
                sums[p.id] += p.amount;
            }
        var list = new List<RedeemedItem>(order.Count);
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
            if (CurrencyOf(item.Id) is { } currency) { RedeemGrants.Give(currency, item.Amount, null, "redeemed_items"); continue; }
            if (!IsObject(item.Id)) { RedeemGrants.Report("Skipped the unknown redeemed item " + item.Id + "."); continue; }
            int count = item.Amount;
            if (count > RedeemLimits.MaxObjectsPerKind)
            {
                RedeemGrants.Report("Capped " + item.Id + " from " + count.ToString(CultureInfo.InvariantCulture) + " to " + RedeemLimits.MaxObjectsPerKind.ToString(CultureInfo.InvariantCulture) + ".");
                count = RedeemLimits.MaxObjectsPerKind;
            }
            if (home) DropAtHome(item.Id, count);
            else for (int i = 0; i < count; i++) QueueForHome(item.Id);
        }
    }

    public override void Init(PopupDefinition definition)
    {
        definition.OnCloseOrCancel += GrantOnce;
        base.Init(definition);
        if (definition is not CRMRedeemModalDefintion d) return;
        _definition = d;
        granted = false;
        Game.Instance?.ClearRedeemCheck();
        Items = Sum(d.Items);
        _pageIndex = 0;
        BuildCells();
        VxAnalyticsHelper.SendCRMRedeemItemEvent("visible", GiftSums(d.Items));
    }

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
        foreach (var n in Vitr_MenuItems) SceneNode.DestroyImmediate(n);
        Vitr_MenuItems.Clear();
        if (grid is null) return;
        grid.LocalPosition = new Vector3(-(Math.Min(Items.Count, PerPage) - 1) * CellWidth / 2f, grid.LocalPosition.Y, 0);
        for (int i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            var cell = new SceneNode("ModalCRMRedeem_Item", grid) { LocalPosition = new Vector3(i * CellWidth, 0, 0) };
            D.Sprite(cell, "Panel_Blue", Vector3.Zero, 260, 320, SpriteType.Sliced, 2);
            var iconNode = new SceneNode("Icon", cell) { LocalPosition = new Vector3(0, 40, 0) };
            var host = iconNode.AddComponent<UiSpriteHost>();
            host.Width = 170; host.Height = 170; host.Depth = 3;
            var icon = iconNode.AddComponent<Component_Vitr_DrawnObjectIcon>();
            bool known = IsObject(item.Id);
            string name = known ? GeneralRewardPopup.DisplayName(item.Id) : item.Id;
            if (known) { try { DrawnObject.CreateIcon_ForVitr(icon, item.Id); } catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Exception(e, "CRMRedeemItemModal icon"); } }
            var label = D.Label(cell, "ItemName", name.Length > 21 ? 26 : 32, D.Ink, new Vector3(0, -90, 0), 240, 50);
            label.Text = name;
            var count = D.Label(cell, "ItemCount", 40, D.Ink, new Vector3(0, -135, 0), 240, 50);
            count.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", item.Amount);
            cell.SetActive(i / PerPage == _pageIndex);
            Vitr_MenuItems.Add(cell);
        }
        ShowPage();
    }

    private void ShowPage()
    {
        for (int i = 0; i < Vitr_MenuItems.Count; i++)
        {
            Vitr_MenuItems[i].SetActive(i / PerPage == _pageIndex);
            Vitr_MenuItems[i].LocalPosition = new Vector3(i % PerPage * CellWidth, 0, 0);
        }
        leftButton?.Node.SetActive(_pageIndex > 0);
        rightButton?.Node.SetActive((_pageIndex + 1) * PerPage < Items.Count);
    }

    public void OnClickLeft()
    {
        if (_pageIndex == 0) return;
        _pageIndex--;
        ShowPage();
    }

    public void OnClickRight()
    {
        if ((_pageIndex + 1) * PerPage >= Items.Count) return;
        _pageIndex++;
        ShowPage();
    }

    public void OnClickRedeem()
    {
        GrantOnce();
        VxAnalyticsHelper.SendCRMRedeemItemEvent("redeemed", _definition is null ? new Dictionary<string, int>() : GiftSums(_definition.Items));
        HideAsAccepted();
    }

    public void OnClickClose() => HideAsClosed();

    private void GrantOnce()
    {
        if (granted || _definition is null) return;
        granted = true;
        Grant(Items, CRMServiceRedeemGiftImpl.InHome());
    }

    protected override void OnHidden()
    {
        foreach (var n in Vitr_MenuItems) SceneNode.DestroyImmediate(n);
        Vitr_MenuItems.Clear();
    }

    internal static void ResetForTests()
    {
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
        popup.grid = new SceneNode("Grid", window) { LocalPosition = new Vector3(0, 40, 0) };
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

/// <summary>The popup of a premium land given as a gift: the land's picture and a button that takes it.</summary>
public sealed class CRMRedeemPremiumLandModal : Popup
{
    public const string CreatureIcon = "Ravovidu_Crimson_2_Root";
    public Component_Vitr_DrawnObjectIcon? icon;
    public UiLabel? LandLabel;
    public string premiumLandId = "";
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
        EngineLog.Info("Premium Land Redeem processing " + definition);
        if (definition is not CRMRedeemModalPremiumLandDefinition d) return;
        premiumLandId = d.redeemItem;
        EngineLog.Info("Premium Land Redeem Modal is processing " + premiumLandId);
        if (LandLabel is not null) LandLabel.Text = PremiumLandName(d.Kind);
    }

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
        var iconNode = new SceneNode("Icon", window) { LocalPosition = new Vector3(0, 60, 0) };
        var host = iconNode.AddComponent<UiSpriteHost>();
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
    public static void RegisterTemplates()
    {
        if (!Templates.Exists(Modal_CRMCodeRedeemPopup.Template)) Templates.Register(Modal_CRMCodeRedeemPopup.Template, Modal_CRMCodeRedeemPopup.Build);
        if (!Templates.Exists(CRMRedeemModalDefintion.Template)) Templates.Register(CRMRedeemModalDefintion.Template, CRMRedeemItemModal.Build);
        for (int k = 1; k <= 3; k++)
        {
            string name = CRMRedeemModalPremiumLandDefinition.TemplatePrefix + k.ToString(CultureInfo.InvariantCulture);
            if (!Templates.Exists(name)) Templates.Register(name, CRMRedeemPremiumLandModal.Build);
        }
        CRMRedeemGoldPassModal.RegisterTemplate();
    }

    /// <summary>Opens the promotion-code popup over what is showing.</summary>
    public static void ShowCodePopup()
    {
        RegisterTemplates();
        PopupManager.Instance?.ShowPopup(Modal_CRMCodeRedeemPopup.Template, PopupAdditionMode.STACK);
    }
}

public partial class Game
{
    /// <summary>A redeem popup has shown: the gift fetch after loads stops for this run.</summary>
    public void ClearRedeemCheck() => CheckCRMRedeem = false;
}
