/*
 * Builds and runs four cloud-save popups: the choice to upload over the cloud save, the camp
 * upload with its progress, the panel for an incompatible version, and the sign-in by name. For
 * each, a static Build assembles the window and wires its buttons, then Init takes the data for
 * one showing from the popup definition. In the two conflict dialogs the mismatch object is
 * carried from the definition into a field and on to the next dialog or to the manager's
 * ResolveMismatch. The upload itself is a chain of static callbacks, so it goes on after the popup
 * that started it has been hidden. Failures in that chain end in one shared failure notice.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Framework.Services;

namespace Zarvo.Korvane;

/// <summary>
/// The local-choice dialog ("ModalCloudLocalChoice"): both saves again, and the choice to upload this computer's
/// save over the cloud save or not. The result of the upload is always shown.
/// </summary>
public sealed class Modal_CloudSaveUploadChoice : Popup
{
    public const string Template = "ModalCloudLocalChoice";
    public const string Screen = "cloud_upload_choice";

    /// <summary>
    /// These must stay fields: Build passes them as out arguments to BuildBody, which a property
    /// would not allow.
    /// </summary>
    public CloudDialogs.SaveColumn? CloudColumn, LocalColumn;
    private VxCloudSaveMismatch? _mismatchData;

    public override void Init(PopupDefinition definition)
    {
        // The handlers go onto the definition before the base Init receives it.
        definition.SetOnCloseOrCancel(OnCloseOrCancel).SetOnAccept(OnAccept);
        base.Init(definition);
        // A definition of another type gives null here. The columns then stay unfilled, and an
        // upload that gets past the account step ends in the failure notice with "no_mismatch".
        _mismatchData = (definition as CloudSaveMismatchPopupDefinition)?.Mismatch;
        if (_mismatchData is { } m)
        {
            var (cloudHeader, localHeader) = CloudDialogs.Headers(m.remoteMetadata, m.localMetadata);
            CloudColumn?.Fill(cloudHeader, m.remoteMetadata);
            LocalColumn?.Fill(localHeader, m.localMetadata);
        }
    }

    /// <summary>
    /// Dismissing the dialog is a decision, not a postponement: it applies KeepLocal to the
    /// mismatch.
    /// </summary>
    public void OnCloseOrCancel()
    {
        KeepLocal();
        CloudDialogs.GuideHook(true, false);
    }

    /// <summary>
    /// Accepting leaves the mismatch alone, because Event_ButtonPress_Upload has already started
    /// the upload that will resolve it.
    /// </summary>
    public void OnAccept() => CloudDialogs.GuideHook(true, false);

    public void KeepLocal() => CloudDialogs.KeepLocal(_mismatchData);

    public void Event_ButtonPress_CloseX()
    {
        HideAsClosed();
        CloudDialogs.Send("close_ui", Screen);
    }

    /// <summary>Not uploading disconnects cloud save and offers the save-found choice again.</summary>
    public void Event_ButtonPress_KeepLocal()
    {
        // Taken before hiding, so the follow-up dialog does not depend on this popup's state once
        // it is closed. The disconnect is not called here; it comes from the close handler set in
        // Init.
        var mismatch = _mismatchData;
        HideAsClosed();
        CloudDialogs.Send("dont_upload", Screen);
        if (mismatch is not null) CloudDialogs.Show(new CloudSaveMismatchPopupDefinition(CloudSaveMismatchPopupDefinition.Type.SAVE_FOUND, mismatch, true), PopupAdditionMode.REPLACE);
    }

    public void Event_ButtonPress_Upload()
    {
        CloudDialogs.Send("upload_save", Screen);
        // The popup must end as accepted here. Ending it as closed would run KeepLocal against the
        // same mismatch while the upload is under way.
        Event_InitiateUploadNow(_mismatchData);
        HideAsAccepted();
    }

    /// <summary>The bound identity is taken over for this account first; then the connected message, the bonus and the upload.</summary>
    public static void Event_InitiateUploadNow(VxCloudSaveMismatch? mismatch)
    {
        CloudDialogs.Send("upload_save_confirm", Screen);
        var friends = ServiceLocator.Instance.TryGetService<ISocialModuleFriendService>();
        // Facebook is tested first, so with both identities bound just the Facebook link is taken
        // over. With neither bound the upload goes straight on.
        if (CloudDialogs.Facebook?.IsBound == true)
        {
            // A missing friend service is reported with the same reason as a refused takeover, and
            // the cloud save is not touched.
            if (friends is null) { Event_UploadFailed("failed_fb_hijack", mismatch); return; }
            friends.HijackFacebookLink(ok => { if (ok) ContinueUpload(mismatch); else Event_UploadFailed("failed_fb_hijack", mismatch); });
        }
        else if (CloudDialogs.Apple?.IsBound == true)
        {
            if (friends is null) { Event_UploadFailed("failed_apple_hijack", mismatch); return; }
            friends.HijackAppleLink(ok => { if (ok) ContinueUpload(mismatch); else Event_UploadFailed("failed_apple_hijack", mismatch); });
        }
        else ContinueUpload(mismatch);
    }

    /// <summary>After the connected message the local save goes up over the cloud save; a failed upload is shown as one.</summary>
    public static void ContinueUpload(VxCloudSaveMismatch? mismatch)
    {
        Modal_CloudSaveSettings.ShowCloudConnectedPopupAndAwardBonus(() =>
        {
            // Checked inside the callback, since the manager may have changed while the connected
            // message was up. A missing manager is reported as "no_mismatch" too, so that reason
            // does not prove the mismatch was null.
            if (mismatch is null || CloudDialogs.Manager is not { } cloud) { Event_UploadFailed("no_mismatch", mismatch); return; }
            // This is the step that replaces the cloud save. Everything before it can still fail
            // and leave the cloud save as it was.
            cloud.ResolveMismatch(mismatch, VxCloudSaveMismatch.Action.OverrideRemoteWithLocal, (ok, reason) =>
            {
                CloudDialogs.GuideHook(true, false);
                CloudDialogs.RefreshHudButton();
                if (ok) Event_UploadSuccessful();
                else Event_UploadFailed(reason ?? "upload_failed", mismatch);
            });
        });
    }

    public static void Event_UploadSuccessful()
    {
        CloudDialogs.Notice("Script/CloudSave_Upload_UploadSuccess_Header", "Script/CloudSave_Upload_UploadSuccess_Body", PopupAdditionMode.REPLACE, () => CloudDialogs.GuideHook(true, false));
        CloudDialogs.RefreshHudButton();
    }

    /// <summary>Accepting the failure notice keeps the local save and disconnects cloud save.</summary>
    public static void Event_UploadFailed(string reason, VxCloudSaveMismatch? mismatch)
    {
        // The reason goes into the report alone; the player sees the same text for every failure.
        CloudDialogs.Send("upload_fail", Screen, reason);
        CloudDialogs.Notice("Script/CloudSave_Upload_UploadFail_Header", "Script/CloudSave_Upload_UploadFail_Body", PopupAdditionMode.REPLACE, () =>
        {
            // Takeover failures also arrive here, so they disconnect cloud save as a failed upload
            // does. Without a mismatch there is nothing to resolve, and the manager is deactivated
            // directly. Closing the notice counts as accepting it, so it cannot be used to skip
            // this step.
            if (mismatch is not null) CloudDialogs.Manager?.ResolveMismatch(mismatch, VxCloudSaveMismatch.Action.KeepLocalAndDisconnect, null);
            else CloudDialogs.Manager?.Deactivate("upload_failed");
            CloudDialogs.RefreshHudButton();
            CloudDialogs.GuideHook(true, false);
        }, acceptOnClose: true);
    }

    internal static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Modal_CloudSaveUploadChoice>(b);
        int w = 1400, h = 1100;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        DialogTemplates.Title(window, w, h).Text = CloudDialogs.T("Dialogs/CloudSave_LocalChoice_Header");
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.Event_ButtonPress_CloseX);
        Modal_CloudSaveFound.BuildBody(window, w, h, out popup.CloudColumn, out popup.LocalColumn, out _, out _, out _, out _, "Dialogs/CloudSave_LocalChoice_Body");
        // Positions count from the window's centre: -1100 / 2 + 110 = -440, which is 110 above the
        // bottom edge. The two button centres are 580 apart and each button is 540 wide, leaving a
        // gap of 40.
        float y = -h / 2f + 110;
        var upload = DialogTemplates.Button(window, "UploadButton", "Button_Green", new Vector3(290, y, 0), 540, 130, out var ut);
        ut.Text = CloudDialogs.T("Dialogs/CloudSave_LocalChoice_UploadButton"); ut.FontSize = 40;
        upload.OnClick.Add(popup.Event_ButtonPress_Upload);
        var keep = DialogTemplates.Button(window, "DontUploadButton", "Button_Red", new Vector3(-290, y, 0), 540, 130, out var kt);
        kt.Text = CloudDialogs.T("Dialogs/CloudSave_LocalChoice_DontUploadButton"); kt.FontSize = 40;
        keep.OnClick.Add(popup.Event_ButtonPress_KeepLocal);
    }
}

/// <summary>
/// The camp upload dialog ("ModalCloudSaveUploadPopup"): it saves the camp with a cloud upload, waits until the
/// manager is done, then says whether the upload went through (a failed or skipped upload says so) and shows Okay.
/// </summary>
public sealed class Modal_CloudSaveUpload : Popup
{
    public const string Template = "ModalCloudSaveUploadPopup";
    public const float StartDelay = 0.2f;

    public UiLabel? TitleLabel, ContentLabel;
    public SceneNode? OkButton, Spinner;

    private enum Step { Idle, Waiting, Uploading, Done }
    /// <summary>
    /// Moves from Waiting to Uploading to Done. Update has no case for Idle or Done, so nothing
    /// runs before Init or after Finish.
    /// </summary>
    private Step step;
    private float waited;
    /// <summary>
    /// Time of the last successful sync just before this upload, or null if there was none; Finish
    /// compares against it.
    /// </summary>
    private DateTime? syncBefore;

    /// <summary>Whether the last upload routine ended with the success texts.</summary>
    public bool? Succeeded { get; private set; }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (TitleLabel is not null) TitleLabel.Text = CloudDialogs.T("Dialogs/Cloud_Saving_Tips_New_1");
        if (ContentLabel is not null) ContentLabel.Text = CloudDialogs.T("Dialogs/Cloud_Saving_Tips_New_2");
        // Okay stays hidden until Finish, which runs for success and failure alike, so the player
        // gets the button in both cases.
        OkButton?.SetActive(false);
        Spinner?.SetActive(true);
        Succeeded = null;
        step = Step.Waiting;
        waited = 0;
    }

    protected override void Update()
    {
        switch (step)
        {
            case Step.Waiting:
                waited += Time.DeltaTime;
                // Lets the popup stand for a moment before the save starts. At 0.06 seconds a
                // frame the sum goes 0.06, 0.12, 0.18, 0.24, so the save starts on the fourth
                // frame.
                if (waited < StartDelay) return;
                // Must be read before SaveCamp, or a sync that finishes quickly would already be
                // the "before" time and count as a failure.
                syncBefore = CloudDialogs.Manager?.lastSuccessfulSync?.Time;
                CloudDialogs.SaveCamp(true);
                CloudDialogs.Send("upload", "");
                step = Step.Uploading;
                return;
            case Step.Uploading:
                // Looked at from the frame after the save was requested. Without a manager the
                // comparison is false, so the dialog goes on to Finish and shows the failure
                // instead of waiting forever.
                if (CloudDialogs.Manager?.isBusy == true) return;
                Finish();
                return;
        }
    }

    /// <summary>
    /// Success needs a sync time that differs from syncBefore. With null before, any time now
    /// counts as new; with an unchanged time the upload was skipped and the failure texts appear.
    /// </summary>
    private void Finish()
    {
        step = Step.Done;
        var cloud = CloudDialogs.Manager;
        // Only an upload that went through this time counts: inactive cloud save or a failed sync shows the failure.
        bool ok = cloud is { isActive: true, didLastSyncFail: false } && cloud.lastSuccessfulSync?.Time is { } t && t != syncBefore;
        Succeeded = ok;
        if (TitleLabel is not null) TitleLabel.Text = CloudDialogs.T(ok ? "Dialogs/Cloud_Saving_Tips_New_7" : "Dialogs/Cloud_Saving_Tips_Failed_Title");
        if (ContentLabel is not null) ContentLabel.Text = CloudDialogs.T(ok ? "Dialogs/Cloud_Saving_Tips_New_8" : "Dialogs/Cloud_Saving_Tips_Failed_Body");
        Spinner?.SetActive(false);
        OkButton?.SetActive(true);
    }

    public void Close() => HideAsClosed();

    internal static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Modal_CloudSaveUpload>(b);
        int w = 1150, h = 760;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        popup.TitleLabel = DialogTemplates.Title(window, w, h);
        popup.ContentLabel = DialogTemplates.Label(window, "ContentLabel", 42, DialogTemplates.Ink, new Vector3(0, 60, 0), w - 180, 220);
        popup.Spinner = CloudDialogs.Spinner(window, "Spinner", new Vector3(0, -150, 0), 130);
        var ok = DialogTemplates.Button(window, "OkButton", "Button_Green", new Vector3(0, -h / 2f + 110, 0), 400, 124, out var okText);
        okText.Text = CloudDialogs.T(CloudDialogs.OkayTerm);
        ok.OnClick.Add(popup.Close);
        popup.OkButton = ok.Node;
    }
}

/// <summary>
/// The version panel: the cloud save was made by a version this one cannot load; it shows both saves with their
/// versions and offers to keep this computer's save.
/// </summary>
public sealed class Modal_CloudSaveVersionIncompatible : Popup
{
    public const string Template = "CloudSaveVersionIncompatible";

    public CloudDialogs.SaveColumn? CloudColumn, LocalColumn;
    public UiLabel? m_label_remoteAppVersion, m_label_localAppVersion;
    public VxCloudSaveMismatch? mismatchData;

    /// <summary>Opens the panel for a conflict.</summary>
    public static void Show(VxCloudSaveMismatch mismatch) =>
        CloudDialogs.Show(new VersionPanelDefinition(mismatch), PopupAdditionMode.STACK);

    /// <summary>
    /// Private, so Show is the way to open the panel with a conflict. Init given any other
    /// definition leaves mismatchData null.
    /// </summary>
    private sealed class VersionPanelDefinition(VxCloudSaveMismatch mismatch) : PopupDefinition(Template)
    {
        public VxCloudSaveMismatch Mismatch { get; } = mismatch;
    }

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        mismatchData = (definition as VersionPanelDefinition)?.Mismatch;
        RefreshDynamicText();
    }

    public void RefreshDynamicText()
    {
        // Both button handlers clear the mismatch, so a later refresh keeps the texts already on
        // screen.
        if (mismatchData is not { } m) return;
        var (cloudHeader, localHeader) = CloudDialogs.Headers(m.remoteMetadata, m.localMetadata);
        CloudColumn?.Fill(cloudHeader, m.remoteMetadata);
        LocalColumn?.Fill(localHeader, m.localMetadata);
        string version = CloudDialogs.T("Script/CloudSave_AppVersion");
        // A plain replace, unlike string.Format, does not throw when a translation lacks the
        // placeholder or holds stray braces.
        if (m_label_remoteAppVersion is not null) m_label_remoteAppVersion.Text = version.Replace("{0}", m.remoteMetadata.appVersion, StringComparison.Ordinal);
        // The local side shows the version of the running game, not one read from the local save's
        // metadata.
        if (m_label_localAppVersion is not null) m_label_localAppVersion.Text = version.Replace("{0}", Zarvo.Framework.Core.AppSettings.version ?? "", StringComparison.Ordinal);
    }

    public void Hide() => HideAsClosed();

    /// <summary>
    /// Closing resolves nothing: neither save is chosen and the manager is not told.
    /// </summary>
    public void Event_ButtonPress_CloseX()
    {
        HideAsClosed();
        mismatchData = null;
    }

    public void Event_ButtonPress_KeepLocalSave()
    {
        // Reported under the save-found dialog's screen name, as this panel has none of its own.
        CloudDialogs.Send("keep_current", Modal_CloudSaveFound.Screen);
        // Cleared before the next dialog opens, so a second press shows nothing more. No save
        // changes here; the player still has to decide in the local-choice dialog, which takes
        // this panel's place.
        var m = mismatchData;
        mismatchData = null;
        if (m is not null) CloudDialogs.Show(new CloudSaveMismatchPopupDefinition(CloudSaveMismatchPopupDefinition.Type.LOCAL_CHOICE, m, true), PopupAdditionMode.REPLACE);
        CloudDialogs.RefreshHudButton();
    }

    internal static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Modal_CloudSaveVersionIncompatible>(b);
        int w = 1400, h = 1100;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        DialogTemplates.Title(window, w, h).Text = CloudDialogs.T("Script/CloudSave_Version_Header");
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.Event_ButtonPress_CloseX);
        Modal_CloudSaveFound.BuildBody(window, w, h, out popup.CloudColumn, out popup.LocalColumn, out _, out _, out _, out _, "Script/CloudSave_Version_Body");
        popup.m_label_remoteAppVersion = DialogTemplates.Label(window, "m_label_remoteAppVersion", 34, DialogTemplates.Ink, new Vector3(-320, -290, 0), 560, 56);
        popup.m_label_localAppVersion = DialogTemplates.Label(window, "m_label_localAppVersion", 34, DialogTemplates.Ink, new Vector3(320, -290, 0), 560, 56);
        var keep = DialogTemplates.Button(window, "KeepLocalButton", "Button_Orange", new Vector3(0, -h / 2f + 110, 0), 560, 130, out var kt);
        kt.Text = CloudDialogs.T("Dialogs/CloudSave_SaveFound_KeepLocalButton"); kt.FontSize = 40;
        keep.OnClick.Add(popup.Event_ButtonPress_KeepLocalSave);
    }
}

/// <summary>
/// The local sign-in popup: it asks for the name of the account to use. The same name on another computer signs in
/// to the same account.
/// </summary>
public sealed class Modal_CloudSignIn : Popup
{
    public const string Template = "ModalCloudSignIn";

    public UiLabel? Header;
    public UiInput? NameInput;
    /// <summary>
    /// Holds the caller's callback until it is used. Whoever invokes it clears it first, so each
    /// question gets at most one answer.
    /// </summary>
    private Action<string?>? answer;

    private sealed class SignInDefinition(string provider, Action<string?> answer) : PopupDefinition(Template)
    {
        public string Provider { get; } = provider;
        public Action<string?> Answer { get; } = answer;
    }

    /// <summary>Asks for a name for the provider; the answer is the name, or null when the player cancelled.</summary>
    public static void Ask(string provider, Action<string?> answer)
    {
        var d = new SignInDefinition(provider, answer);
        d.SetShowBackDrop(true, PopupDefinition.BackdropMode.Normal);
        CloudDialogs.Show(d, PopupAdditionMode.STACK);
    }

    public override void Init(PopupDefinition definition)
    {
        // The lambda reads the field when the popup closes, not now, so it may be registered
        // before the field is set below.
        definition.SetOnCloseOrCancel(() => Answer(null));
        base.Init(definition);
        answer = (definition as SignInDefinition)?.Answer;
        var provider = (definition as SignInDefinition)?.Provider ?? "";
        // Any provider other than exactly "Apple", including a missing one, gets the Facebook
        // header.
        if (Header is not null) Header.Text = CloudDialogs.T(provider == "Apple" ? "Dialogs/Cloud_SignIn_Apple_Header" : "Dialogs/Cloud_SignIn_Facebook_Header");
        if (NameInput is not null) { NameInput.Value = ""; NameInput.IsSelected = true; }
    }

    private void Answer(string? name)
    {
        var a = answer;
        answer = null;
        a?.Invoke(name);
    }

    public void Event_ButtonPress_SignIn()
    {
        var name = NameInput?.Value.Trim() ?? "";
        // A name of nothing but spaces is ignored: the popup stays open and the answer is still
        // pending. " Ana " is passed on as "Ana".
        if (name.Length == 0) return;
        // Taken and cleared before hiding, so a close handler running meanwhile finds null and
        // cannot report a cancel. The caller is told after the hide and may open its own popup.
        var a = answer;
        answer = null;
        HideAsAccepted();
        a?.Invoke(name);
    }

    /// <summary>
    /// The null answer comes from the close handler registered in Init, so cancelling needs no call
    /// of its own.
    /// </summary>
    public void Event_ButtonPress_Cancel() => HideAsClosed();

    internal static void Build(NodeBuilder b)
    {
        int w = 1100, h = 760;
        var (popup, window, title, _) = DialogTemplates.Frame<Modal_CloudSignIn>(b, w, h, static x => x.Event_ButtonPress_Cancel);
        popup.Header = title;
        var body = DialogTemplates.Label(window, "Body", 38, DialogTemplates.Ink, new Vector3(0, 130, 0), w - 180, 130);
        body.Text = CloudDialogs.T("Dialogs/Cloud_SignIn_Body");
        var n = new SceneNode("NameInput", window) { LocalPosition = new Vector3(0, -30, 0) };
        DialogTemplates.FieldPanel(n, "Panel_Blue", 760, 110, 2);
        // The panel is 760 wide and the text starts at -350 with a width of 700, which leaves 30
        // free on each side. The left pivot set next makes -350 its left edge.
        var text = DialogTemplates.Label(n, "Text", 44, DialogTemplates.Ink, new Vector3(-350, 0, 0), 700, 90);
        text.Pivot = Pivot.Left; text.Alignment = TextAlignment.MiddleLeft;
        n.AddComponent<UiCollider>();
        var input = popup.NameInput = n.AddComponent<UiInput>();
        input.Label = text;
        input.ActiveColor = DialogTemplates.Ink;
        input.DefaultText = CloudDialogs.T("Dialogs/Cloud_SignIn_NameHint");
        input.CharacterLimit = 32;
        // Submitting from the field uses the button's handler, so the same trimming and empty
        // check apply.
        input.OnSubmit.Add(popup.Event_ButtonPress_SignIn);
        float y = -h / 2f + 110;
        var cancel = DialogTemplates.Button(window, "CancelButton", "Button_Red", new Vector3(-250, y, 0), 420, 124, out var ct);
        ct.Text = CloudDialogs.T("Script/Button_Cancel");
        cancel.OnClick.Add(popup.Event_ButtonPress_Cancel);
        var ok = DialogTemplates.Button(window, "SignInButton", "Button_Green", new Vector3(250, y, 0), 420, 124, out var ot);
        ot.Text = CloudDialogs.T("Dialogs/Cloud_SignIn_Button");
        ok.OnClick.Add(popup.Event_ButtonPress_SignIn);
    }
}
