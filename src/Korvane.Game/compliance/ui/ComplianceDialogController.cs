/*
 * Runs a one-slot dialog screen with a waiting list. ShowDialog fills the slot and HideDialog
 * empties it, then Dequeue moves the next entry in, so a built queue plays itself out as the
 * player answers. An answer method raises its event first and hides the dialog afterwards. Wire
 * must run once the dialog nodes are set, because it hands the controller to each dialog. The slot
 * consists of the current node, type, options and load callback, and the root node stays active
 * while a dialog or the loading indicator needs it.
 */
using Korvane.Engine;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Compliance.UI;

/// <summary>The keys of the options a privacy dialog is shown with.</summary>
public enum DialogOptions
{
    SHOW_WITH_ALLOW_DENY = 0,
    EXISTING_PLAYER_FIRST_TIME_AFTER_SORVIND = 1,
    SKIP_CCPA_CONSENT = 2,
    SKIP_GDPR_CONSENT = 3,
    CONFIRMATION_EMAIL = 4,
    SHOW_ENTER_EMAIL_ERROR = 5,
    GDPR_CONSENT_STATUS = 6,
    CCPA_CONSENT_STATUS = 7,
    CONNECTION_ERROR = 8,
    IS_LEGAL_AMENDED_SINCE_CLIENT_ACCEPTS = 9,
}

/// <summary>What every privacy dialog offers its controller.</summary>
public interface IComplianceControllerAware
{
    void SetComplianceDialogController(ComplianceDialogController controller);
    ComplianceDialogController? GetComplianceDialogController();
    /// <summary>Takes the options, fills the texts and shows itself; false when it refuses to show.</summary>
    bool RequestShow(Dictionary<DialogOptions, object?>? options);
    /// <summary>
    /// Returning false keeps the dialog open: HideDialog then stops before it raises OnHide or
    /// touches the queue.
    /// </summary>
    bool RequestHide();
    /// <summary>
    /// OnShow and OnHide report this value when the dialog component is present, not the type that
    /// was asked for.
    /// </summary>
    ComplianceDialogController.DialogType GetDialogType();
}

/// <summary>
/// The root of the privacy dialog screen, apart from the game's popups: at most one of its twelve dialogs shows at
/// a time, a queue of dialogs waits behind it, a loading indicator covers backend waits, and every answer of the
/// player becomes one of its events. The compliance service decides which dialog is due.
/// </summary>
public sealed class ComplianceDialogController : Component
{
    /// <summary>
    /// Wire loops from Notice to Error, so the numbers must stay without gaps and those two must
    /// remain the ends. A new type also needs an arm in GetSceneNode. None stands for an empty slot
    /// and for an exhausted queue.
    /// </summary>
    public enum DialogType
    {
        None = 0, Notice = 1, CCPAConsent = 2, CCPAConsentConfirmation = 3, GDPRConsent = 4, PrivacySettings = 5, ShowMyData = 6,
        Confirmation = 7, Success = 8, DeleteMyData = 9, DeleteMyDataConfirmation = 10, DeletedData = 11, Error = 12,
    }

    /// <summary>One queued entry: a dialog to show, or code to run in its place.</summary>
    public sealed class QueueStack
    {
        private readonly DialogType type;
        private readonly Dictionary<DialogOptions, object?>? options;
        private readonly Action<ComplianceDialogController>? callback;
        private readonly Action? onLoad;

        public QueueStack(DialogType type, Dictionary<DialogOptions, object?>? options, Action? onLoad)
        {
            this.type = type; this.options = options; this.onLoad = onLoad;
        }

        public QueueStack(DialogType type, Action<ComplianceDialogController>? callback)
        {
            this.type = type; this.callback = callback;
        }

        public DialogType DialogType => type;

        public void Show(ComplianceDialogController controller)
        {
            // A callback replaces the dialog entirely: the slot stays as it is unless the callback
            // itself calls ShowDialog. A null callback falls through to ShowDialog with no
            // options.
            if (callback is not null) callback(controller);
            else controller.ShowDialog(type, options, onLoad);
        }
    }

    /// <summary>The dialogs waiting their turn; the first is shown next.</summary>
    public sealed class DialogQueue
    {
        private readonly ComplianceDialogController dialogController;
        /// <summary>
        /// A list instead of a Queue, because Promote has to insert at the front.
        /// </summary>
        private readonly List<QueueStack> stack = new();

        public DialogQueue(ComplianceDialogController controller) => dialogController = controller;

        public int Count => stack.Count;

        public DialogQueue Add(DialogType type, Dictionary<DialogOptions, object?>? options, Action? onLoad) { stack.Add(new QueueStack(type, options, onLoad)); return this; }
        public DialogQueue Add(DialogType type, Action<ComplianceDialogController>? callback) { stack.Add(new QueueStack(type, callback)); return this; }
        /// <summary>
        /// Promoted entries come out in reverse order of the calls: promoting A and then B shows B
        /// first.
        /// </summary>
        public DialogQueue Promote(DialogType type, Dictionary<DialogOptions, object?>? options, Action? onLoad) { stack.Insert(0, new QueueStack(type, options, onLoad)); return this; }
        public DialogQueue Promote(DialogType type, Action<ComplianceDialogController>? callback) { stack.Insert(0, new QueueStack(type, callback)); return this; }

        /// <summary>
        /// Returns the type of the entry taken, even when its dialog refused to show. An entry
        /// queued with type None looks like an empty queue to Dequeue, so callback entries need a
        /// real type.
        /// </summary>
        public DialogType DequeueAndShow()
        {
            if (stack.Count == 0) return DialogType.None;
            var entry = stack[0];
            // Removed before it is shown, so a callback or load action that adds, promotes or
            // dequeues works on a list without this entry.
            stack.RemoveAt(0);
            entry.Show(dialogController);
            return entry.DialogType;
        }
    }

    public SceneNode? loadingIndicator;
    public SceneNode? noticeDialog, gdprConsentDialog, ccpaConsentDialog, ccpaConsentConfirmationDialog, privacySettingsDialog, showMyDataDialog,
        confirmationDialog, successDialog, deleteMyDataDialog, deleteMyDataConfirmationDialog, deletedDataDialog, errorDialog;
    /// <summary>The studio's logo, the dialogs' logo when they bring none of their own.</summary>
    public string? VxLogo;
    public UiSprite? NoticeDialogLogo, PrivacySettingsLogo;

    /// <summary>
    /// The node can be null while the type is not None, when the template lacks that dialog; the
    /// type alone tells whether the slot is taken. The options and load callback are not cleared on
    /// hiding and keep their last values until the next ShowDialog.
    /// </summary>
    private SceneNode? currentDialog;
    private DialogType currentDialogType = DialogType.None;
    /// <summary>
    /// Null until BuildQueue is first called, and kept from then on. Before that Dequeue does
    /// nothing; afterwards an empty queue raises OnQueueCompleted each time a dialog is hidden.
    /// </summary>
    private DialogQueue? queue;
    private Dictionary<DialogOptions, object?>? currentDialogOptions;
    private Action? currentDialogOnLoad;
    private readonly LogWriter logger = VxLogger.GetLogWriter(typeof(ComplianceDialogController));

    /// <summary>The compliance service, when one set itself here.</summary>
    public object? ClientService { get; private set; }

    public event Action<bool>? OnTermOfServiceResult;
    public event Action<bool>? OnConsentResult;
    public event Action<bool, ConsentStatus>? OnConsentResultWithImmediateSync;
    public event Action<bool, ConsentStatus>? OnCCPAResultWithImmediateSync;
    public event Action<string>? OnShowMyData;
    public event Action<string, string>? OnConfirmation;
    public event Action<string>? OnRequestNewCode;
    public event Action<string?>? OnRequestCode;
    public event Action? OnShowMyDataRequest;
    public event Action<bool>? OnDeleteDataRequest;
    public event Action<bool>? OnDeleteDataConfirmedRequest;
    public event Action? OnDeletedDataResult;
    public event Action<DialogType>? OnTermsOfServiceOpenRequest;
    public event Action<DialogType>? OnPrivacyPolicyOpenRequest;
    public event Action<DialogType>? OnZarvoPrivacyPolicyOpenRequest;
    public event Action<DialogType>? OnLegalAdsOpenRequest;
    public event Action<DialogType>? OnShow;
    public event Action<DialogType, bool>? OnHide;
    public event Action? OnQueueCompleted;

    public DialogType CurrentDialogType => currentDialogType;
    public Dictionary<DialogOptions, object?>? CurrentDialogOptions => currentDialogOptions;
    public bool IsLoadingShown => loadingIndicator is { ActiveSelf: true };

    /// <summary>
    /// Introduces the controller to its dialogs once the screen's template has set the dialog objects (the
    /// controller's creation step); a missing dialog is reported here, once.
    /// </summary>
    public void Wire()
    {
        for (var t = DialogType.Notice; t <= DialogType.Error; t++)
        {
            var node = GetSceneNode(t);
            // Skips only the missing dialog, so the others still get their controller.
            if (node is null) { logger.Critical("Dialog Object is not defined for: " + t); continue; }
            node.GetComponent<IComplianceControllerAware>()?.SetComplianceDialogController(this);
        }
        // The dialogs took the resource logo when they were made; the studio's logo fills an image still empty.
        foreach (var logo in new[] { NoticeDialogLogo, PrivacySettingsLogo })
            if (logo is not null && string.IsNullOrEmpty(logo.SpriteName)) logo.SpriteName = VxLogo;
    }

    public void SetClientService(object? clientService) => ClientService = clientService ?? throw new ArgumentNullException(nameof(clientService));

    public SceneNode? GetSceneNode(DialogType type) => type switch
    {
        DialogType.Notice => noticeDialog,
        DialogType.CCPAConsent => ccpaConsentDialog,
        DialogType.CCPAConsentConfirmation => ccpaConsentConfirmationDialog,
        DialogType.GDPRConsent => gdprConsentDialog,
        DialogType.PrivacySettings => privacySettingsDialog,
        DialogType.ShowMyData => showMyDataDialog,
        DialogType.Confirmation => confirmationDialog,
        DialogType.Success => successDialog,
        DialogType.DeleteMyData => deleteMyDataDialog,
        DialogType.DeleteMyDataConfirmation => deleteMyDataConfirmationDialog,
        DialogType.DeletedData => deletedDataDialog,
        DialogType.Error => errorDialog,
        _ => null,
    };

    public void ShowLoading()
    {
        // The root may be inactive when no dialog is up, and the indicator could not be seen
        // beneath an inactive root.
        Node.SetActive(true);
        loadingIndicator?.SetActive(true);
    }

    public void HideLoading()
    {
        loadingIndicator?.SetActive(false);
        // A dialog that holds the slot still needs the root, so it is switched off only when the
        // slot is empty.
        if (currentDialogType == DialogType.None) Node.SetActive(false);
    }

    public void ShowDialog(DialogType type, Dictionary<DialogOptions, object?>? options, Action? onLoad)
    {
        // Asking for the type already in the slot does nothing: the new options and load callback
        // are dropped, and neither onLoad nor OnShow runs.
        if (type == currentDialogType) return;
        if (currentDialog is not null)
        {
            // The old dialog is switched off directly, without RequestHide or OnHide. Call
            // PutCurrentIntoQueue or PromoteCurrentIntoQueue beforehand if it should come back.
            currentDialog.SetActive(false);
            currentDialog = null;
            currentDialogType = DialogType.None;
        }
        // The slot is filled before RequestShow, so the dialog, the load callback and OnShow
        // handlers already read the new type and options from the controller.
        currentDialog = GetSceneNode(type);
        currentDialogType = type;
        currentDialogOptions = options;
        currentDialogOnLoad = onLoad;
        // Without a dialog component, or after a refusal on the next line, the type keeps the slot
        // but no callback or event follows; HideDialog frees it.
        if (currentDialog?.GetComponent<IComplianceControllerAware>() is not { } dialog) return;
        if (!dialog.RequestShow(options)) return;
        Node.SetActive(true);
        onLoad?.Invoke();
        OnShow?.Invoke(dialog.GetDialogType());
    }

    /// <param name="closeAction">True when the player closed the dialog with its close button.</param>
    public void HideDialog(bool closeAction)
    {
        if (currentDialogType == DialogType.None) return;
        var type = currentDialogType;
        // A template without the dialog (or its component) has nothing to hide: the slot is simply freed.
        if (currentDialog?.GetComponent<IComplianceControllerAware>() is { } dialog)
        {
            if (!dialog.RequestHide()) return;
            type = dialog.GetDialogType();
        }
        // Raised while the slot still holds the dialog, so a handler can read its type and options
        // or queue it again. A follow-up dialog belongs in the queue: one shown directly from a
        // handler would lose the slot in the lines below.
        OnHide?.Invoke(type, closeAction);
        // If the queue holds another dialog, ShowDialog switches the root on again once that
        // dialog agrees to show.
        if (!IsLoadingShown) Node.SetActive(false);
        currentDialog = null;
        // The slot must be free before Dequeue. Otherwise ShowDialog would ignore a next entry of
        // the same type, such as a second Confirmation right after the first.
        currentDialogType = DialogType.None;
        Dequeue();
    }

    /// <summary>
    /// Returns the same queue each time, so later calls append to the waiting entries instead of
    /// starting over.
    /// </summary>
    public DialogQueue BuildQueue() => queue ??= new DialogQueue(this);

    /// <summary>
    /// Does not check for a dialog on screen: called while one shows, it replaces that dialog
    /// through ShowDialog. With Notice and CCPAConsent queued, the first call shows Notice, hiding
    /// it shows CCPAConsent, and hiding that raises OnQueueCompleted.
    /// </summary>
    public DialogType Dequeue()
    {
        if (queue is null) return DialogType.None;
        var shown = queue.DequeueAndShow();
        if (shown == DialogType.None) OnQueueCompleted?.Invoke();
        return shown;
    }

    /// <summary>
    /// Call it only while a dialog holds the slot; with an empty slot the entry would have type
    /// None, which Dequeue takes for the end. The load callback is queued too and runs again when
    /// the dialog returns.
    /// </summary>
    public void PutCurrentIntoQueue() => BuildQueue().Add(currentDialogType, currentDialogOptions, currentDialogOnLoad);

    /// <summary>
    /// Lets another dialog interrupt. With Notice showing and CCPAConsent waiting, promoting and
    /// then showing Error leaves Notice first in line, so closing Error brings it back before
    /// CCPAConsent.
    /// </summary>
    public void PromoteCurrentIntoQueue() => BuildQueue().Promote(currentDialogType, currentDialogOptions, currentDialogOnLoad);

    // ---- answers: the event first, then the dialog goes ----------------------------------------------------------

    public void HideDialogWithTermsOfServiceResult(bool accepted) { OnTermOfServiceResult?.Invoke(accepted); HideDialog(false); }
    /// <summary>
    /// As in the other answer methods, handlers run before the dialog hides and still find it in
    /// the slot. They should queue a further dialog, since HideDialog acts on whatever holds the
    /// slot by then. The event has already gone out even if the dialog then refuses to hide.
    /// </summary>
    public void HideDialogWithConsentResult(bool allowed) { OnConsentResult?.Invoke(allowed); HideDialog(false); }
    public void HideDialogWithConsentResultWithImmediateSync(bool changed, ConsentStatus status) { OnConsentResultWithImmediateSync?.Invoke(changed, status); HideDialog(false); }
    public void HideDialogWithCCPAResultWithImmediateSync(bool changed, ConsentStatus status) { OnCCPAResultWithImmediateSync?.Invoke(changed, status); HideDialog(false); }
    public void HideDialogWithShowMyDataResult(string email) { OnShowMyData?.Invoke(email); HideDialog(false); }
    public void HideDialogWithConfirmationResult(string email, string code) { OnConfirmation?.Invoke(email, code); HideDialog(false); }
    public void HideDialogWithNewCodeRequest(string email) { OnRequestNewCode?.Invoke(email); HideDialog(false); }
    /// <summary>
    /// The address may be null here, unlike in the other methods that pass one, so handlers of
    /// OnRequestCode must allow for it.
    /// </summary>
    public void HideDialogWithEnterCodeRequest(string? email) { OnRequestCode?.Invoke(email); HideDialog(false); }
    public void HideDialogWithShowMyDataRequest() { OnShowMyDataRequest?.Invoke(); HideDialog(false); }
    /// <summary>
    /// Raised for a refusal too, with false, so a handler must test the flag before it acts. The
    /// same holds for the confirmed request below.
    /// </summary>
    public void HideDialogWithDeleteMyDataRequestResult(bool confirmed) { OnDeleteDataRequest?.Invoke(confirmed); HideDialog(false); }
    public void HideDialogWithDeleteMyDataResult(bool confirmed) { OnDeleteDataConfirmedRequest?.Invoke(confirmed); HideDialog(false); }
    public void HideDialogWithDeletedDataResult() { OnDeletedDataResult?.Invoke(); HideDialog(false); }

    // ---- link taps: a request to open a page; nothing hides --------------------------------------------------------

    public void HandleTermsOfServiceOpenRequest(DialogType from) => OnTermsOfServiceOpenRequest?.Invoke(from);
    /// <summary>
    /// The caller states which dialog the tap came from; the value is passed on unchecked against
    /// the current slot.
    /// </summary>
    public void HandlePrivacyPolicyOpenRequest(DialogType from) => OnPrivacyPolicyOpenRequest?.Invoke(from);
    public void HandleZarvoPrivacyPolicyOpenRequest(DialogType from) => OnZarvoPrivacyPolicyOpenRequest?.Invoke(from);
    public void HandleLegalAdsOpenRequest(DialogType from) => OnLegalAdsOpenRequest?.Invoke(from);
}
