/*
 * Builds and drives the popups for blocking, unblocking and reporting a friend and for telling the
 * player of their own warning or ban. A definition object joins a template name to the data one
 * showing needs; the popup's Init casts it back and fills the labels that Build made and stored in
 * fields. Modal_BlockOrReport.RegisterTemplates registers the six templates and has to run before
 * a definition is shown. From the entry popup, blocking leads to Modal_BlockUnBlock, and reporting
 * leads to Modal_Report and, once sent, Modal_ReportOkay. The popups talk to the moderation
 * service through ModerationLook.Service, which may be null, so its callers handle that case.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;
using Zarvo.Framework.Services;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using D = Zarvo.Korvane.DialogTemplates;
using FH = Zarvo.Korvane.Component_Vitr_FriendHub;

namespace Zarvo.Korvane;

/// <summary>
/// Data for the entry popup. The callback is not run by that popup: it is handed on to the block
/// confirmation and runs only when the player confirms there, and null means nothing further
/// happens after confirming.
/// </summary>
public sealed class ModalBlockOrReportDefinition : PopupDefinition
{
    public readonly VxUserModel friend;
    public readonly Action? onBlockAction;
    public ModalBlockOrReportDefinition(VxUserModel friend, Action? onBlockAction) : base(Modal_BlockOrReport.Template) { this.friend = friend; this.onBlockAction = onBlockAction; }
}

/// <summary>
/// Data for the confirmation, which serves both directions: true for isBlockAction picks the block
/// wording, false the unblock wording. The popup itself calls no service, so the blocking or
/// unblocking has to be done by onAction.
/// </summary>
public sealed class ModalBlockUnBlockDefinition : PopupDefinition
{
    public readonly bool isBlockAction;
    public readonly VxUserModel friend;
    public readonly Action? onAction;
    public ModalBlockUnBlockDefinition(bool isBlockAction, VxUserModel friend, Action? onAction) : base(Modal_BlockUnBlock.Template)
    {
        this.isBlockAction = isBlockAction; this.friend = friend; this.onAction = onAction;
    }
}

public sealed class ModalReportDefinition(VxUserModel friend) : PopupDefinition(Modal_Report.Template)
{
    public readonly VxUserModel friend = friend;
}

public sealed class ModalReportReceivedDefinition(UserStateData userStateData) : PopupDefinition(Modal_ReportReceived.Template)
{
    public readonly UserStateData userStateData = userStateData;
}

/// <summary>
/// Data for the ban popup, which reads three things from the state: the reason text, whether the
/// ban is permanent, and the optional end as Unix seconds.
/// </summary>
public sealed class ModalBanReceivedDefinition(UserStateData userStateData) : PopupDefinition(Modal_BanReceived.Template)
{
    public readonly UserStateData userStateData = userStateData;
}

/// <summary>The moderation and account deletion popups' switches, as a fresh run has them.</summary>
public static class ModerationPopups
{
    /// <summary>
    /// These switches are static and outlive a single popup, so a test that swaps the clock, turns
    /// on the rehearsal or sets hooks would otherwise change the tests that run after it.
    /// </summary>
    internal static void ResetForTests()
    {
        Modal_BanReceived.Now = static () => ServerTime.UtcNow;
        Modal_iOSDeleteAccountConfirm.Rehearsal = false;
        Modal_iOSDeleteAccountConfirm.ResetHooks();
    }
}

/// <summary>What the moderation popups share: their service, their look and the report target.</summary>
internal static class ModerationLook
{
    /// <summary>
    /// Modal_Report.Init writes the same hex value as colour markup around the friend's name, so a
    /// change here needs the same change there.
    /// </summary>
    public static readonly Color NameColour = Color.FromHex("851205");
    /// <summary>
    /// Looked up again on each access, so a service loaded after the templates were registered is
    /// still found. The result is null while none is loaded.
    /// </summary>
    public static IVaultrixService? Service => ServiceLocator.Instance.TryGetService<IVaultrixService>();

    /// <summary>Who a report names: the player's game-server id, which the server knows and no client can rebind.</summary>
    public static string ReportTarget(VxUserModel? user) => user?.Id ?? "";

    /// <summary>
    /// Lays out the common shell: the popup component on the root, the window, a title bound to its
    /// localization term and a close box. The caller adds its own content to the returned window
    /// and stores labels in the popup handed out.
    /// </summary>
    public static SceneNode Window<T>(NodeBuilder b, int w, int h, string titleTerm, out T popup) where T : Popup, new()
    {
        popup = D.Root<T>(b);
        var window = D.Window(b.Node, w, h, out _);
        var title = D.Title(window, w, h);
        Localization_TextObjectToggler.Attach(title, titleTerm);
        // The close box goes straight to HideAsClosed and does not pass through OnExitClicked. A
        // popup with more to do on closing must wire its own close box, as Modal_Report does.
        D.CloseBox(window, w, h).OnClick.Add(popup.HideAsClosed);
        return window;
    }

    /// <summary>
    /// The text shrinks to stay inside w by h, so a longer translation gets smaller rather than
    /// running over its neighbours.
    /// </summary>
    public static UiLabel Text(SceneNode parent, string name, int size, Vector3 pos, int w, int h)
    {
        var l = D.Label(parent, name, size, D.Ink, pos, w, h);
        l.Overflow = LabelOverflow.ShrinkContent;
        return l;
    }

    /// <summary>A button that takes no touches and looks so at once, or takes them again.</summary>
    public static void SetUsable(UiButton? b, bool usable)
    {
        if (b is null) return;
        b.IsEnabled = usable;
        if (b.Node.GetComponent<UiCollider>() is { } c) c.Enabled = usable;
    }
}

/// <summary>The entry: block the player, or (when the moderation service allows it now) report them.</summary>
public sealed class Modal_BlockOrReport : Popup
{
    public const string Template = "Modal_BlockOrReport";
    public UiLabel? profileNameLabel, actionLabel;
    public UiButton? reportButton;
    public VxUserModel? _friend;
    public Action? _onBlockAction;

    /// <summary>
    /// Registers the templates of the whole flow, since the entry popup leads on to other templates
    /// by name. Names that already exist are skipped, so it can be called before each showing.
    /// </summary>
    public static void RegisterTemplates()
    {
        if (!Templates.Exists(Template)) Templates.Register(Template, Build);
        Modal_BlockUnBlock.RegisterTemplate();
        Modal_Report.RegisterTemplate();
        Modal_ReportOkay.RegisterTemplate();
        Modal_ReportReceived.RegisterTemplate();
        Modal_BanReceived.RegisterTemplate();
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not ModalBlockOrReportDefinition d) return;
        _friend = d.friend; _onBlockAction = d.onBlockAction;
        if (profileNameLabel is not null) profileNameLabel.Text = VxFriendUtils.Plain(d.friend.Name);
        // A missing service counts as not allowed. The text and the button both follow this one
        // flag, so they can't disagree.
        bool canReport = ModerationLook.Service is { } s && s.CanReportUser(ModerationLook.ReportTarget(d.friend));
        if (actionLabel is not null)
            actionLabel.Text = ScriptLocalization.GetOrTerm(canReport ? "Dialogs/Block_Report_Question" : "Dialogs/Block_Reporting_User_Already_Reported");
        ModerationLook.SetUsable(reportButton, canReport);
    }

    /// <summary>
    /// Swaps this popup for the confirmation and passes the callback along; nothing is blocked yet
    /// at this point.
    /// </summary>
    public void OnBlockUserClicked()
    {
        if (_friend is null) return;
        Manager?.ShowPopup(new ModalBlockUnBlockDefinition(true, _friend, _onBlockAction), PopupAdditionMode.REPLACE);
    }

    public void OnReportUserClicked()
    {
        // The button's state is checked here too, so a call that doesn't come through the button
        // can't open a report that Init ruled out.
        if (_friend is null || reportButton is { IsEnabled: false }) return;
        // The report is stacked before this popup closes. Modal_Report.OnSent later takes this
        // popup's template out of the queue as well.
        Manager?.ShowPopup(new ModalReportDefinition(_friend), PopupAdditionMode.STACK);
        HideAsClosed();
    }

    public void OnExitClicked() => HideAsClosed();

    private PopupManager? Manager => PopupManager.Instance;

    private static void Build(NodeBuilder b)
    {
        const int W = 1100, H = 760;
        var window = ModerationLook.Window<Modal_BlockOrReport>(b, W, H, "Dialogs/Block_Report_Title", out var popup);
        popup.profileNameLabel = D.Label(window, "ProfileName", 52, ModerationLook.NameColour, new Vector3(0, 150, 0), W - 200, 80);
        popup.actionLabel = ModerationLook.Text(window, "Action", 40, new Vector3(0, 20, 0), W - 200, 150);
        // With H at 760 this is -250, the height both buttons share. They are 400 wide and centred
        // at -240 and 240, which leaves a gap of 80 between them.
        float y = -H / 2f + 130;
        FH.TextButton(window, "BlockButton", "Button_Red", new Vector3(-240, y, 0), 400, 130, "Dialogs/Friend_Block_Button", popup.OnBlockUserClicked);
        popup.reportButton = FH.TextButton(window, "ReportButton", "Button_Orange", new Vector3(240, y, 0), 400, 130, "Dialogs/FriendCamp_Report", popup.OnReportUserClicked);
    }
}

/// <summary>The block (or unblock) confirmation: the action runs only on its button.</summary>
public sealed class Modal_BlockUnBlock : Popup
{
    public const string Template = "Modal_BlockUnBlock";
    public UiLabel? title, description, question, bottomInfoText, profileNameLabel, actionButtonLabel;
    public VxUserModel? _friend;
    public Action? _onAction;

    public static void RegisterTemplate() { if (!Templates.Exists(Template)) Templates.Register(Template, Build); }

    /// <summary>
    /// The one flag picks the title, texts and button caption together, so a new label that differs
    /// between blocking and unblocking needs its pair of terms here.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not ModalBlockUnBlockDefinition d) return;
        _friend = d.friend; _onAction = d.onAction;
        bool block = d.isBlockAction;
        Set(title, block ? "Dialogs/Friend_Block_Button" : "Dialogs/Friend_Unblock_Button");
        Set(description, block ? "Dialogs/Block_Desc" : "Dialogs/Unblock_Report_Desc");
        Set(question, block ? "Dialogs/Block_Question" : "Dialogs/Unblock_Question");
        Set(bottomInfoText, block ? "Dialogs/Block_Desc2" : "Dialogs/Unblock_Desc2");
        Set(actionButtonLabel, block ? "Dialogs/Friend_Block_Button" : "Dialogs/Friend_Unblock_Button");
        if (profileNameLabel is not null) profileNameLabel.Text = VxFriendUtils.Plain(d.friend.Name);
    }

    private static void Set(UiLabel? l, string term) { if (l is not null) l.Text = ScriptLocalization.GetOrTerm(term); }

    public void OnActionButtonClicked()
    {
        // The action is taken out of its field before anything else, so a second press finds null
        // and can't run it twice. The popup closes first and the action runs after that, so a
        // throwing action doesn't leave the popup open; a null action just closes it.
        var action = _onAction;
        _onAction = null;
        HideAsClosed();
        action?.Invoke();
    }

    public void OnExitClicked() => HideAsClosed();

    private static void Build(NodeBuilder b)
    {
        const int W = 1150, H = 900;
        var (popup, window, title, _) = D.Frame<Modal_BlockUnBlock>(b, W, H, static x => x.OnExitClicked);
        popup.title = title;
        popup.description = ModerationLook.Text(window, "Description", 38, new Vector3(0, 200, 0), W - 200, 110);
        popup.profileNameLabel = D.Label(window, "ProfileName", 52, ModerationLook.NameColour, new Vector3(0, 95, 0), W - 200, 80);
        popup.question = ModerationLook.Text(window, "Question", 42, new Vector3(0, 0, 0), W - 200, 90);
        popup.bottomInfoText = ModerationLook.Text(window, "BottomInfo", 32, new Vector3(0, -110, 0), W - 200, 110);
        // The caption stays open here because only Init knows whether the button blocks or
        // unblocks.
        var action = D.Button(window, "ActionButton", "Button_Red", new Vector3(0, -H / 2f + 120, 0), 460, 130, out var caption);
        popup.actionButtonLabel = caption;
        action.OnClick.Add(popup.OnActionButtonClicked);
    }
}

/// <summary>
/// The report: a reason (the first one picked at first) and the player's own words, which must hold more than
/// spaces. The confirmation shows once the backend took the report; a refusal or a failure says so and leaves the
/// report to be sent again.
/// </summary>
public sealed class Modal_Report : Popup
{
    public const string Template = "Modal_Report";
    /// <summary>
    /// The input field stops typing at the service's own maximum, so the two limits stay equal.
    /// </summary>
    public const int DetailLimit = VaultrixServiceConsts.MaxReasonTextLength;
    public SceneNode? reportListParent;
    public UiLabel? reportLabel, detailPlaceholderLabel, errorLabel;
    public UiInput? detailInput;
    public UiButton? reportButton;
    public VxUserModel? friend;
    public string selectedReason = "";
    public string reportReasonDetail = "";
    public readonly List<Component_Vitr_FriendReportReason> Rows = new();
    /// <summary>
    /// True from the moment a report goes out until OnSent or OnFailed runs. It stops a second send
    /// and keeps the button off meanwhile, so each way out of a send must clear it.
    /// </summary>
    private bool _sending;

    public static void RegisterTemplate() { if (!Templates.Exists(Template)) Templates.Register(Template, Build); }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Init may run again on a popup that already has rows; without this the old ones would
        // stay under the new list. Rows whose node is already gone are passed over.
        foreach (var r in Rows) if (r.IsAlive()) SceneNode.Destroy(r.Node);
        Rows.Clear();
        _sending = false;
        errorLabel?.Node.SetActive(false);
        // The built-in list steps in both when there is no service and when the service returns
        // null. An empty list is kept: it gives no rows and an empty selectedReason.
        var reasons = ModerationLook.Service?.GetReportUserReasons() ?? FriendReportManager.REPORT_REASONS;
        selectedReason = reasons.Length > 0 ? reasons[0].id : "";
        for (int i = 0; i < reasons.Length && reportListParent is not null; i++)
        {
            // Rows go down in steps of 100, so the third one, i = 2, sits at -200. Row 0 starts
            // marked, which matches selectedReason set above.
            var row = Component_Vitr_FriendReportReason.Build(reportListParent, new Vector3(0, -i * 100, 0));
            row.Init(i == 0, reasons[i].id, FriendReportManager.GetReasonLocalizationKey(reasons[i]), OnReportReasonClicked);
            Rows.Add(row);
        }
        if (definition is ModalReportDefinition d) friend = d.friend;
        // The name is wrapped in colour markup, with the value of ModerationLook.NameColour,
        // before it goes into the {0} of the translated sentence.
        if (reportLabel is not null)
            reportLabel.Text = ScriptLocalization.GetOrTerm("Script/Report_Desc").Replace("{0}", "[c][851205]" + VxFriendUtils.Plain(friend?.Name) + "[-][/c]", StringComparison.Ordinal);
        reportReasonDetail = "";
        if (detailPlaceholderLabel is not null) detailPlaceholderLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/Report_Detail_Placeholder");
        if (detailInput is not null) detailInput.Value = "";
        // Called directly so that the placeholder shows and the button is off from the start,
        // whether or not setting the input's value raised its change event.
        OnReasonDetailChanged("");
    }

    /// <summary>Usable once the words hold something besides spaces (other white space counts as text).</summary>
    public void ToggleReportButton()
    {
        // One character other than a space is enough: "   " leaves this false, while " a" makes it
        // true at the second character.
        bool any = false;
        foreach (var c in reportReasonDetail) if (c != ' ') { any = true; break; }
        ModerationLook.SetUsable(reportButton, any && !_sending);
    }

    public void OnReasonDetailChanged(string detail)
    {
        // Null is stored as empty text, so the length and space checks never meet null. The
        // placeholder goes by length alone: a single space hides it, yet the button stays off.
        reportReasonDetail = detail ?? "";
        detailPlaceholderLabel?.Node.SetActive(reportReasonDetail.Length == 0);
        ToggleReportButton();
    }

    /// <summary>
    /// Called by the tapped row. Marking one row and clearing the others happens here, because a
    /// row knows nothing of its neighbours.
    /// </summary>
    public void OnReportReasonClicked(string reason)
    {
        selectedReason = reason;
        foreach (var r in Rows) r.SetSelected(r._reason == reason);
    }

    public void OnReportUserClicked()
    {
        if (_sending) return;
        // The same rule as the button's, checked again for calls that don't come through it: "   "
        // shrinks to length 0 and nothing is sent.
        if (reportReasonDetail.Replace(" ", "", StringComparison.Ordinal).Length == 0) { ToggleReportButton(); return; }
        if (ModerationLook.Service is not { } service || friend is null) { VxFriendUtils.ShowGenericError(); return; }
        // Set before the service is called, because the service may answer within the call itself;
        // set afterwards, it would undo the reset made by OnSent or OnFailed and lock the popup.
        // ToggleReportButton reads it, so it also has to come before that call.
        _sending = true;
        ToggleReportButton();
        errorLabel?.Node.SetActive(false);
        var reason = new ReportReason(selectedReason, selectedReason, VaultrixService.Detail(reportReasonDetail));
        // An exception thrown by the call itself would mean no callback, so it is recorded and
        // turned into an ordinary failure. That clears _sending and lets the player try again.
        // Running out of memory is let through.
        try
        {
            service.ReportUser(ModerationLook.ReportTarget(friend), reason, LocalizationManager.CurrentLanguage, OnSent, OnFailed);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ErrorReporting.RecordException(e);
            OnFailed(-1);
        }
    }

    /// <summary>
    /// The flag is cleared even when the popup was closed while the report was under way, but then
    /// no confirmation appears. Otherwise both the report and the entry popup leave the queue, as
    /// their work is done; OnExitClicked removes only the report.
    /// </summary>
    private void OnSent()
    {
        _sending = false;
        if (!IsVisible) return;
        PopupManager.Instance?.ShowPopup(Modal_ReportOkay.Template, PopupAdditionMode.STACK);
        HideAsClosed();
        PopupManager.Instance?.RemoveFromQueue(Template);
        PopupManager.Instance?.RemoveFromQueue(Modal_BlockOrReport.Template);
    }

    /// <summary>A refusal for a report sent less than a day ago reads so; any other failure asks to try again.</summary>
    private void OnFailed(int code)
    {
        _sending = false;
        if (!IsVisible) return;
        if (errorLabel is not null)
        {
            errorLabel.Text = ScriptLocalization.GetOrTerm(code == VaultrixServiceConsts.TooManyReports
                ? "Dialogs/Block_Reporting_User_Already_Reported" : "Dialogs/Report_Failed");
            errorLabel.Node.SetActive(true);
        }
        // ToggleReportButton turns the button on again because the text is still there and
        // _sending is now false. The refusal must be handled after it, or the button would end up
        // usable.
        ToggleReportButton();
        if (code == VaultrixServiceConsts.TooManyReports) ModerationLook.SetUsable(reportButton, false);
    }

    public void OnExitClicked()
    {
        HideAsClosed();
        PopupManager.Instance?.RemoveFromQueue(Template);
    }

    /// <summary>
    /// Builds its own shell instead of using ModerationLook.Window, because its close box must call
    /// OnExitClicked, which also clears the queue.
    /// </summary>
    private static void Build(NodeBuilder b)
    {
        const int W = 1300, H = 1000;
        var popup = D.Root<Modal_Report>(b);
        var window = D.Window(b.Node, W, H, out _);
        Localization_TextObjectToggler.Attach(D.Title(window, W, H), "Dialogs/Report_Title");
        D.CloseBox(window, W, H).OnClick.Add(popup.OnExitClicked);
        popup.reportLabel = ModerationLook.Text(window, "ReportLabel", 38, new Vector3(0, 290, 0), W - 200, 100);
        popup.reportListParent = new SceneNode("Reasons", window) { LocalPosition = new Vector3(0, 170, 0) };
        var field = new SceneNode("DetailInput", window) { LocalPosition = new Vector3(0, -170, 0) };
        var back = field.AddComponent<UiSprite>();
        back.SpriteName = "Panel_Blue"; back.Type = SpriteType.Sliced; back.Width = W - 220; back.Height = 150; back.Depth = 2;
        // The label is anchored at its left edge, so x is where the text starts: (1300 - 260) / 2
        // gives -520. Its width of 1040 then reaches to 520, which keeps 20 units free on both
        // sides of the 1080 wide panel.
        var text = D.Label(field, "Text", 34, D.Ink, new Vector3(-(W - 260) / 2f, 0, 0), W - 260, 130);
        text.Pivot = Pivot.Left; text.Alignment = TextAlignment.MiddleLeft; text.Overflow = LabelOverflow.ShrinkContent;
        popup.detailPlaceholderLabel = D.Label(field, "Placeholder", 34, new Color(0.45f, 0.42f, 0.4f), new Vector3(0, 0, 0), W - 260, 130);
        popup.detailPlaceholderLabel.Depth = 4;
        field.AddComponent<UiCollider>();
        var input = popup.detailInput = field.AddComponent<UiInput>();
        input.Label = text; input.ActiveColor = D.Ink; input.CharacterLimit = DetailLimit;
        input.OnChange.Add(() => popup.OnReasonDetailChanged(input.Value));
        popup.errorLabel = D.Label(window, "Error", 32, ModerationLook.NameColour, new Vector3(0, -285, 0), W - 200, 60);
        popup.errorLabel.Node.SetActive(false);
        popup.reportButton = FH.TextButton(window, "ReportButton", "Button_Orange", new Vector3(0, -H / 2f + 110, 0), 440, 130, "Dialogs/FriendCamp_Report", popup.OnReportUserClicked);
    }
}

/// <summary>One reason of the report: a row of the reason group.</summary>
public sealed class Component_Vitr_FriendReportReason : Component
{
    public UiLabel? reasonLabel;
    public UiSprite? Box, Mark;
    public Action<string>? _onReportReasonClicked;
    public string _reason = "";
    public bool IsSelected { get; private set; }

    public void Init(bool selectedByDefault, string reason, string localizationKey, Action<string> onReportReasonClicked)
    {
        _reason = reason; _onReportReasonClicked = onReportReasonClicked;
        if (reasonLabel is not null) reasonLabel.Text = ScriptLocalization.GetOrTerm(localizationKey);
        SetSelected(selectedByDefault);
    }

    /// <summary>
    /// Changes this row only; keeping a single row marked is the job of
    /// Modal_Report.OnReportReasonClicked.
    /// </summary>
    public void SetSelected(bool on)
    {
        IsSelected = on;
        Mark?.Node.SetActive(on);
        if (Box is not null) Box.SpriteName = on ? "Button_Orange" : "Panel";
    }

    /// <summary>
    /// Only passes the reason on and leaves its own mark alone; the popup answers by calling
    /// SetSelected on its rows. Tapping the marked row therefore keeps it marked.
    /// </summary>
    public void OnReasonClicked()
    {
        _onReportReasonClicked?.Invoke(_reason);
        AudioManager.Play(SoundClipId.SFX_Friend_ShowHideFriend);
    }

    internal static Component_Vitr_FriendReportReason Build(SceneNode parent, Vector3 pos)
    {
        var n = new SceneNode("ReportReason", parent) { LocalPosition = pos };
        var row = n.AddComponent<Component_Vitr_FriendReportReason>();
        var area = n.AddComponent<UiWidget>();
        // With rows 100 apart, a height of 90 leaves 10 units between neighbours.
        area.Width = 900; area.Height = 90; area.Depth = 2;
        row.Box = D.Sprite(n, "Panel", new Vector3(-400, 0, 0), 76, 76, SpriteType.Sliced, 3);
        row.Mark = D.Sprite(row.Box.Node, "Icon_Star", Vector3.Zero, 56, 56, SpriteType.Simple, 4);
        row.reasonLabel = D.Label(n, "Reason", 38, D.Ink, new Vector3(60, 0, 0), 820, 80);
        row.reasonLabel.Alignment = TextAlignment.MiddleLeft;
        n.AddComponent<UiCollider>();
        n.AddComponent<UiButton>().OnClick.Add(row.OnReasonClicked);
        return row;
    }
}

/// <summary>"Report sent": the backend has the report.</summary>
public sealed class Modal_ReportOkay : Popup
{
    public const string Template = "Modal_ReportOkay";
    public static void RegisterTemplate() { if (!Templates.Exists(Template)) Templates.Register(Template, Build); }
    public void OnExitClicked() => HideAsClosed();

    /// <summary>
    /// The texts are fixed terms set here, so this popup needs neither a definition of its own nor
    /// an Init and is shown by its template name alone.
    /// </summary>
    private static void Build(NodeBuilder b)
    {
        const int W = 1000, H = 640;
        var window = ModerationLook.Window<Modal_ReportOkay>(b, W, H, "Dialogs/Report_Sent_Title", out var popup);
        FH.TermLabel(window, "Body", "Dialogs/Report_Sent_Desc", 40, new Vector3(0, 20, 0), W - 180, 220).Overflow = LabelOverflow.ShrinkContent;
        FH.TextButton(window, "OkayButton", "Button_Green", new Vector3(0, -H / 2f + 110, 0), 400, 130, ModalGeneric1ButtonDefinition.OkayTerm, popup.OnExitClicked);
    }
}

/// <summary>The player's own warning: it tells why, and tells the backend the player has seen it.</summary>
public sealed class Modal_ReportReceived : Popup
{
    public const string Template = "Modal_ReportReceived";
    public UiLabel? reportReasonLabel;
    public static void RegisterTemplate() { if (!Templates.Exists(Template)) Templates.Register(Template, Build); }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is not ModalReportReceivedDefinition d) return;
        // Sent when the popup is filled, not when a button is pressed, so it doesn't matter how
        // the player closes it. A definition of another type returns earlier and reports nothing.
        ModerationLook.Service?.SetUserInformed();
        if (reportReasonLabel is not null) reportReasonLabel.Text = FriendReportManager.GetReportReason(d.userStateData);
        VxAnalyticsHelper.SendUIEvent("warn_received_popup", "visible");
    }

    public void OnActionButtonClicked() => HideAsClosed();
    public void OnExitClicked() => HideAsClosed();

    private static void Build(NodeBuilder b)
    {
        const int W = 1100, H = 780;
        var window = ModerationLook.Window<Modal_ReportReceived>(b, W, H, "Dialogs/Warning_Received_Title", out var popup);
        FH.TermLabel(window, "Body", "Dialogs/Warning_Received_Desc", 38, new Vector3(0, 120, 0), W - 180, 180).Overflow = LabelOverflow.ShrinkContent;
        popup.reportReasonLabel = D.Label(window, "Reason", 44, ModerationLook.NameColour, new Vector3(0, -40, 0), W - 200, 80);
        FH.TextButton(window, "OkayButton", "Button_Green", new Vector3(0, -H / 2f + 110, 0), 400, 130, ModalGeneric1ButtonDefinition.OkayTerm, popup.OnActionButtonClicked);
    }
}

/// <summary>
/// The player's own ban: why, and how long is left on the server-corrected clock ("∞" for a permanent ban, "..."
/// without an end), counting down once a second while shown and closing when the ban is over.
/// </summary>
public sealed class Modal_BanReceived : Popup
{
    public const string Template = "Modal_BanReceived";
    public UiLabel? reportReasonLabel, countDownLabel;
    /// <summary>
    /// Set only while a countdown runs. Null, for a permanent or open ban or one that has ended,
    /// makes Update do nothing.
    /// </summary>
    public DateTimeOffset? expireTime;
    /// <summary>
    /// Seconds until the label is written again; zero or less means at the next Update.
    /// </summary>
    private float _untilUpdate;

    /// <summary>The server-corrected time: the device clock plus the timer service's offset.</summary>
    public static Func<DateTimeOffset> Now = static () => ServerTime.UtcNow;

    public static void RegisterTemplate() { if (!Templates.Exists(Template)) Templates.Register(Template, Build); }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Cleared before the definition is looked at, so a countdown from an earlier showing can't
        // carry on under a new ban.
        expireTime = null;
        _untilUpdate = 0;
        if (definition is not ModalBanReceivedDefinition d) return;
        var state = d.userStateData;
        ModerationLook.Service?.SetUserInformed();
        if (reportReasonLabel is not null) reportReasonLabel.Text = FriendReportManager.GetReportReason(state);
        VxAnalyticsHelper.SendUIEvent("ban_received_popup", "visible");
        // Permanent is tested first, so such a ban shows the infinity sign even if it carries an
        // end time.
        if (state.IsBannedPermanently()) SetCountdown("\u221E");
        else if (state.ExpireTimestamp is { } at)
        {
            // FromUnixTimeSeconds throws outside these bounds, the first second of year 1 and the
            // last of year 9999. A far larger value therefore counts down to the end of 9999
            // instead of failing.
            expireTime = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(at, -62135596800L, 253402300799L));
            // Does nothing while the popup isn't visible yet; _untilUpdate is still 0 then, so the
            // first Update with the popup visible writes the label.
            UpdateCountdownLabel();
        }
        else SetCountdown("...");
    }

    private void SetCountdown(string text) { if (countDownLabel is not null) countDownLabel.Text = text; }

    /// <summary>The remaining time as the label shows it: days, hours and minutes; hours and minutes; or minutes and seconds.</summary>
    public static string Format(TimeSpan remaining)
    {
        var c = CultureInfo.InvariantCulture;
        // The day count is the whole total, the hours and minutes are what is left over, and
        // smaller parts are cut off: 36 hours gives 1, 12 and 0, and 1 day 2 hours 3 minutes 30
        // seconds gives 1, 2 and 3.
        if (remaining.TotalDays >= 1) return string.Format(c, "{0}{3} {1}{4} {2}{5}", (int)remaining.TotalDays, remaining.Hours, remaining.Minutes, TimeUnits.Day, TimeUnits.Hour, TimeUnits.Minute);
        // Less than a day is left here, so Hours is already the full count: 23 hours 59 minutes 59
        // seconds gives 23 and 59.
        if (remaining.TotalHours >= 1) return string.Format(c, "{0}{2} {1}{3}", remaining.Hours, remaining.Minutes, TimeUnits.Hour, TimeUnits.Minute);
        return string.Format(c, "{0}{2} {1}{3}", remaining.Minutes, remaining.Seconds, TimeUnits.Minute, TimeUnits.Second);
    }

    public void UpdateCountdownLabel()
    {
        if (!IsVisible || expireTime is not { } end) return;
        // Worked out afresh from the end time and the clock, so uneven frames can't add up to a
        // drift and a corrected clock shows at the next refresh.
        var remaining = end - Now();
        // Exactly zero counts as over. The end time is cleared before closing, so Update doesn't
        // come back here.
        if (remaining <= TimeSpan.Zero) { expireTime = null; HideAsClosed(); return; }
        SetCountdown(Format(remaining));
        _untilUpdate = 1f;
    }

    protected override void Update()
    {
        if (expireTime is null) return;
        // Unscaled time keeps the countdown going when the game's time is slowed or stopped.
        _untilUpdate -= Time.UnscaledDeltaTime;
        if (_untilUpdate <= 0) UpdateCountdownLabel();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Makes the first Update after the popup is enabled again refresh at once, instead of
        // showing an old time for up to a second.
        _untilUpdate = 0;
    }

    public void OnActionButtonClicked() => HideAsClosed();
    public void OnExitClicked() => HideAsClosed();

    private static void Build(NodeBuilder b)
    {
        const int W = 1100, H = 860;
        var window = ModerationLook.Window<Modal_BanReceived>(b, W, H, "Dialogs/Ban_Received_Title", out var popup);
        FH.TermLabel(window, "Body", "Dialogs/Ban_Received_Desc", 38, new Vector3(0, 170, 0), W - 180, 160).Overflow = LabelOverflow.ShrinkContent;
        popup.reportReasonLabel = D.Label(window, "Reason", 44, ModerationLook.NameColour, new Vector3(0, 40, 0), W - 200, 80);
        FH.TermLabel(window, "CountdownCaption", "Dialogs/Ban_Time_Left", 34, new Vector3(0, -50, 0), W - 200, 60);
        // Left without text here: SetCountdown fills it, once from Init for a ban without a
        // running end and about every second for a timed one.
        popup.countDownLabel = D.Label(window, "Countdown", 60, D.Ink, new Vector3(0, -130, 0), W - 200, 90);
        FH.TextButton(window, "OkayButton", "Button_Green", new Vector3(0, -H / 2f + 110, 0), 400, 130, ModalGeneric1ButtonDefinition.OkayTerm, popup.OnActionButtonClicked);
    }
}
