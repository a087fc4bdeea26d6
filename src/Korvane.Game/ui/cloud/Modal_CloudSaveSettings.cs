/*
 * Shows how cloud save is connected and lets the player sign in, sign out or upload. Init calls
 * Layout once for the connection as it stands, while Update keeps polling the manager and changes
 * only the spinner, the sync-failed mark and the last-save text; a changed connection needs
 * another Layout call. Facebook sign-in leaves the dialog open and sets a flag that Update watches
 * to hide it later, whereas the other sign-in and sign-out buttons hide it at once. The static
 * methods show the result messages and pay the one-time gems, and need no open dialog. Build
 * creates the nodes that the rest switches on and off.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.ABTest;

namespace Zarvo.Korvane;

/// <summary>
/// The cloud settings dialog ("ModalCloudSettings"): whether cloud save is on and through which account, signing in
/// and out with either provider, when the last sync went through (with a spinner and a sync-failed mark), the
/// one-time gems for connecting and the camp upload. Without a server it says plainly that cloud save needs one.
/// </summary>
public sealed class Modal_CloudSaveSettings : Popup
{
    public const string Template = "ModalCloudSettings";
    public const string Screen = "cloud_settings";

    /// <summary>
    /// Assigned by Build. Layout and the Setup methods only toggle, move or relabel these nodes and
    /// never create them.
    /// </summary>
    public SceneNode? Container_NotConnected_Facebook, Container_Connected_Facebook, Container_NotConnected_Apple, Container_Connected_Apple,
        Container_NotConnected_Generic, Container_Connected_Generic, Container_FirstTimeGemBonus, Sync_Spinner, Container_SyncFailed_Icon,
        Container_SyncFailed_Label, SaveButton;
    public UiLabel? Label_FirstTimeGemBounsAmount, Label_LastSave, Label_Subheader_Connection_Info, Label_Footer_Connection_Info;

    /// <summary>
    /// Set when Facebook sign-in starts and cleared by WaitUntilVisibleThenHide, which Update calls
    /// for as long as it is true.
    /// </summary>
    private bool _waitAndHide;
    /// <summary>
    /// Record which marks are on screen, so that repeated polling does no work without a change.
    /// GetLastSaveString reads them too, so they must be set before the text is rebuilt.
    /// </summary>
    private bool spinnerShown, syncFailedShown;

    /// <summary>
    /// Comparing with true turns a missing manager into false; the Apple check below does the same
    /// for a missing provider.
    /// </summary>
    public static bool CloudSaveActive => CloudDialogs.Manager?.isActive == true;
    public static bool SignInWithAppleIsSupported => CloudDialogs.Apple?.IsSupported == true;

    public override void Init(PopupDefinition definition)
    {
        // The hook's second argument tells the two ways out apart: false for close or cancel, true
        // for accept.
        definition.SetOnCloseOrCancel(() => CloudDialogs.GuideHook(true, false)).SetOnAccept(() => CloudDialogs.GuideHook(true, true));
        base.Init(definition);
        CloudSignInFlow.EnsureRegistered();
        CloudDialogs.Send("open", "map");
        _waitAndHide = false;
        Layout();
        spinnerShown = syncFailedShown = false;
        // The node is switched off directly because HideSpinner returns early once the flag is
        // false and would leave a visible spinner on.
        Sync_Spinner?.SetActive(false);
        HideSyncFailed();
        RefreshSyncState();
        // RefreshSyncState rebuilds this text only when a mark changes, so an idle manager, or
        // none, would otherwise leave the label unset.
        UpdateLastSaveString();
    }

    /// <summary>Lays the dialog out for the connection as it stands.</summary>
    public void Layout()
    {
        bool online = BackendEndpoints.IsOnline;
        bool active = CloudSaveActive;
        // A bound provider counts only while cloud save is active, and Facebook wins if both are
        // bound. With Facebook bound but cloud save inactive, the sign-in layout appears.
        bool fb = active && CloudDialogs.Facebook?.IsBound == true;
        bool apple = active && !fb && CloudDialogs.Apple?.IsBound == true;
        // The generic marks follow the active state alone. Cloud save that is active with neither
        // provider bound shows the connected mark together with the sign-in buttons.
        Container_Connected_Generic?.SetActive(active);
        Container_NotConnected_Generic?.SetActive(!active);
        // Being offline is checked first and overrides any bound provider.
        if (!online) SetupForNoServer();
        else if (fb) SetupForFacebookConnected();
        else if (apple) SetupForAppleConnected();
        else SetupForNotConnected();
        bool paid = VxCloudSaveBonus.CollectedFirstTimeGemBonus;
        // The footer and the gem panel share one position, and their conditions are exact
        // opposites, so one of them shows at a time. Online with the gems unpaid shows the panel;
        // paid or offline shows the footer.
        Label_Footer_Connection_Info?.Node.SetActive(paid || !online);
        Container_FirstTimeGemBonus?.SetActive(!paid && online);
        // The invariant culture keeps the number's format the same in every locale.
        if (Label_FirstTimeGemBounsAmount is not null) Label_FirstTimeGemBounsAmount.Text = "+" + VxCloudSaveBonus.FirstTimeConnectGemBonus.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sets all six nodes on each call, so nothing from an earlier layout stays visible. Each Setup
    /// method states its full set here.
    /// </summary>
    private void Show(bool save, bool fbOn, bool fbOff, bool appleOn, bool appleOff, bool lastSave)
    {
        SaveButton?.SetActive(save);
        Container_Connected_Facebook?.SetActive(fbOn);
        Container_NotConnected_Facebook?.SetActive(fbOff);
        Container_Connected_Apple?.SetActive(appleOn);
        Container_NotConnected_Apple?.SetActive(appleOff);
        Label_LastSave?.Node.SetActive(lastSave);
    }

    private void Texts(string subheaderTerm, string? footerTerm)
    {
        if (Label_Subheader_Connection_Info is not null) Label_Subheader_Connection_Info.Text = CloudDialogs.T(subheaderTerm);
        // A null term empties the footer instead of hiding it; its visibility is decided in
        // Layout.
        if (Label_Footer_Connection_Info is not null) Label_Footer_Connection_Info.Text = footerTerm is null ? "" : CloudDialogs.T(footerTerm);
    }

    public void SetupForFacebookConnected()
    {
        Show(true, true, false, false, false, true);
        // The Facebook sign-out button is at x = -290, so the save button goes to the free right
        // side. SetupForAppleConnected mirrors this, since Apple's sign-out button is at 290. Both
        // set the position because the node keeps the last one it was given.
        if (SaveButton is not null) SaveButton.LocalPosition = new Vector3(290, -110, 0);
        Texts("Dialogs/Cloud_Modal_SubHeader_FB_Connected", SignInWithAppleIsSupported ? "Script/Cloud_Modal_DisconnectFB" : null);
    }

    public void SetupForAppleConnected()
    {
        Show(true, false, false, true, false, true);
        if (SaveButton is not null) SaveButton.LocalPosition = new Vector3(-290, -110, 0);
        Texts("Dialogs/Cloud_Modal_SubHeader_Apple_Connected", "Script/Cloud_Modal_DisconnectApple");
    }

    public void SetupForNotConnected()
    {
        // The Apple sign-in button appears only where Apple sign-in is supported; elsewhere
        // Facebook is the one choice left.
        Show(false, false, true, false, SignInWithAppleIsSupported, false);
        // One provider: its button sits in the middle.
        if (Container_NotConnected_Facebook is not null) Container_NotConnected_Facebook.LocalPosition = new Vector3(SignInWithAppleIsSupported ? -290 : 0, -110, 0);
        Texts(SignInWithAppleIsSupported ? "Dialogs/Cloud_Settings_SubHeader_NotConnected_IOS" : "Dialogs/Cloud_Settings_SubHeader_NotConnected_Android", "Script/Cloud_Modal_ConnectBack");
    }

    /// <summary>No server is set: nothing can connect, and the dialog says why.</summary>
    public void SetupForNoServer()
    {
        Show(false, false, false, false, false, false);
        Texts("Dialogs/Cloud_Settings_NeedsServer", "Dialogs/Cloud_Settings_NeedsServer_Footer");
    }

    protected override void Update()
    {
        RefreshSyncState();
        // Comes after the sync refresh and is tried again on each Update until the dialog can be
        // hidden.
        if (_waitAndHide) WaitUntilVisibleThenHide();
    }

    /// <summary>The spinner while the manager is busy; the sync-failed mark while cloud save is on and its last sync failed.</summary>
    private void RefreshSyncState()
    {
        // Without a manager the marks stay as Init left them, both hidden.
        if (CloudDialogs.Manager is not { } cloud) return;
        // Busy takes priority, so a new sync attempt replaces the mark of an earlier failure with
        // the spinner.
        if (cloud.isBusy)
        {
            ShowSpinner();
            HideSyncFailed();
            return;
        }
        HideSpinner();
        // An active manager that is not ready counts as failed even if its last sync went through.
        // With cloud save off the mark stays hidden.
        if (cloud.isActive && (!cloud.isReady || cloud.didLastSyncFail)) ShowSyncFailed();
        else HideSyncFailed();
    }

    public void ShowSpinner()
    {
        // The polling calls this repeatedly during a sync; only the first call gets past here to
        // show the node and rebuild the text.
        if (spinnerShown) return;
        spinnerShown = true;
        Sync_Spinner?.SetActive(true);
        UpdateLastSaveString();
    }

    public void HideSpinner()
    {
        if (!spinnerShown) return;
        spinnerShown = false;
        Sync_Spinner?.SetActive(false);
        // Runs after the flag is cleared, so the text can change from the saving message back to
        // the elapsed time.
        UpdateLastSaveString();
    }

    public void ShowSyncFailed()
    {
        if (syncFailedShown) return;
        syncFailedShown = true;
        Container_SyncFailed_Icon?.SetActive(true);
        Container_SyncFailed_Label?.SetActive(true);
        UpdateLastSaveString();
    }

    /// <summary>
    /// Has no early return, so Init can also use it to force both nodes off. It leaves the
    /// last-save text alone; when a sync starts, ShowSpinner has already rebuilt it.
    /// </summary>
    public void HideSyncFailed()
    {
        syncFailedShown = false;
        Container_SyncFailed_Icon?.SetActive(false);
        Container_SyncFailed_Label?.SetActive(false);
    }

    /// <summary>
    /// Called from Init and when a mark changes, not on each Update, so the elapsed time stands
    /// still while the dialog is open and idle.
    /// </summary>
    public void UpdateLastSaveString()
    {
        if (Label_LastSave is not null) Label_LastSave.Text = GetLastSaveString();
    }

    public string GetLastSaveString()
    {
        // Syncing and failed share one message, and neither shows an elapsed time.
        if (spinnerShown || syncFailedShown) return CloudDialogs.T("Script/CloudSave_LastSave_SavingNow");
        var text = CloudDialogs.T("Script/CloudSave_LastSave_Preface") + " ";
        // Both times are converted to UTC before subtracting, so a local and a UTC value can be
        // mixed: 12:30 at UTC+2 against a sync at 10:00 UTC gives 30 minutes. If no sync has
        // succeeded yet, only the preface is returned.
        if (CloudDialogs.Manager?.lastSuccessfulSync is { } last) text += Zarvo.Framework.Core.TimeFormatUtils.AsElapsed(VxCloudSaveManager.Now().ToUniversalTime() - last.Time.ToUniversalTime());
        return text;
    }

    // ------------------------------------------------------------------ buttons

    public void OnClickSaveButton() => CloudDialogs.Show(new PopupDefinition(Modal_CloudSaveUpload.Template), PopupAdditionMode.STACK);

    /// <summary>
    /// Okay counts as closing, just like the corner box. The accepted outcome comes only from
    /// WaitUntilVisibleThenHide, after a Facebook sign-in was started.
    /// </summary>
    public void Event_ButtonPress_Okay() => HideAsClosed();
    public void Event_ButtonPress_CloseX() => HideAsClosed();

    public void Event_ButtonPress_ConnectFacebook()
    {
        CloudDialogs.SaveCamp(false);
        // Until the tracking question is answered, its pre-prompt comes first; the answer connects.
        if (iOS14TrackingPopupABTest.CanTrigger_CloudSaveTrigger())
        {
            // The second argument is true outside the early-game variant. Inside it the stored
            // flag decides, and a missing flag or a missing persistency service counts as true;
            // only a stored false gives false.
            iOS14TrackingPopupManager.SetAnalyticEventInfo(KZConsts.iOS14TrackingAnalyticEventTypes.CLOUD_SETTINGS, !iOS14TrackingPopupABTest.IsInEarlyGameVariant()
                || (ServiceLocator.Instance.TryGetService<Zarvo.Framework.Services.Database.IPersistencyService>()?.GetBool(iOS14TrackingPopupManager.FirstRegularPopupShownKey, true) ?? true));
            // Set before the prompt is triggered, so that an answer finds the popup it belongs to.
            // The connection is then made from OniOS14TrackingNativePopupDecided, not from here.
            Open = this;
            iOS14TrackingPopupManager.CloudSave_Retrigger();
            return;
        }
        ConnectFacebook();
    }

    /// <summary>The settings popup waiting for the tracking answer, if any.</summary>
    internal static Modal_CloudSaveSettings? Open;

    /// <summary>The tracking question was answered from here: noted, then Facebook connects.</summary>
    public void OniOS14TrackingNativePopupDecided()
    {
        Open = null;
        // Stored even if the dialog is gone by now, in which case the answer is kept but no
        // sign-in starts.
        ServiceLocator.Instance.TryGetService<Zarvo.Framework.Services.Database.IPersistencyService>()?.SetBool(iOS14TrackingPopupManager.DecidedOnCloudSaveKey, true);
        if (!IsDestroyed) ConnectFacebook();
    }

    public void ConnectFacebook()
    {
        var fb = CloudDialogs.Facebook;
        // Any earlier Facebook session is logged out before the new login. The last argument is
        // true here and in the Apple path, while the sign-out button passes false.
        fb?.Logout(null, null, true);
        // The dialog stays open beneath the sign-in popup; this flag makes Update hide it once it
        // is on top again.
        _waitAndHide = true;
        AudioManager.Play(SoundClipId.SFX_OptionToggleOn);
        CloudDialogs.Send("connect", Screen);
        // A missing provider ends in the same notice as a failed login, but without the fb_fail
        // event.
        if (fb is null) { Event_ConnectFacebook_Fail(); return; }
        fb.Login(null, _ => { CloudDialogs.Send("fb_fail", Screen); Event_ConnectFacebook_Fail(); }, () => CloudDialogs.GuideHook(true, false));
    }

    /// <summary>Hides the dialog as accepted once it is the top popup and visible again (after the sign-in popup went).</summary>
    public void WaitUntilVisibleThenHide()
    {
        // If another popup is on top, or this one is not visible yet, the flag stays set and the
        // next Update tries again.
        if (CloudDialogs.Popups?.GetLastPopup()?.Popup is not { } top || !ReferenceEquals(top, this) || !IsVisible) return;
        // Cleared before hiding, so a further Update cannot hide the dialog a second time.
        _waitAndHide = false;
        HideAsAccepted();
    }

    /// <summary>
    /// Static, so a login that fails after the dialog is gone can still show its notice.
    /// </summary>
    public static void Event_ConnectFacebook_Fail()
    {
        CloudDialogs.Notice("Script/Cloud_Modal_ConnectFB_Fail_Header", "Script/Cloud_Modal_ConnectFB_Fail_Body", PopupAdditionMode.REPLACE, () => CloudDialogs.GuideHook(true, false));
        CloudDialogs.RefreshHudButton();
    }

    public void Event_ButtonPress_DisconnectFacebook()
    {
        HideAsClosed();
        CloudDialogs.Facebook?.Logout(null, null, false);
        AudioManager.Play(SoundClipId.SFX_OptionToggleOff);
    }

    public void Event_ButtonPress_ConnectApple()
    {
        CloudDialogs.SaveCamp(false);
        // Hidden before the login starts, so this path needs no _waitAndHide.
        HideAsClosed();
        // Layout prefers Facebook when both providers are bound, so a Facebook binding left in
        // place would hide the Apple connection from view.
        if (CloudDialogs.Facebook is { IsBound: true } fb) fb.Logout(null, null, true);
        CloudDialogs.Send("apple_connect", Screen);
        if (CloudDialogs.Apple is not { } apple) { Event_ConnectApple_Fail(); return; }
        apple.Login(null, _ => { CloudDialogs.Send("apple_fail", Screen); Event_ConnectApple_Fail(); }, null);
    }

    public static void Event_ConnectApple_Fail()
    {
        CloudDialogs.Notice("Script/Cloud_Modal_ConnectFB_Fail_Header", "Script/Cloud_Modal_ConnectApple_Fail_Body", PopupAdditionMode.REPLACE, null);
        CloudDialogs.RefreshHudButton();
    }

    public void Event_ButtonPress_DisconnectApple()
    {
        HideAsClosed();
        CloudDialogs.Apple?.Logout(null, null, false);
        AudioManager.Play(SoundClipId.SFX_OptionToggleOff);
    }

    // ------------------------------------------------------------------ connected message and bonus

    /// <summary>
    /// The "connected" message, and the first time the one-time gems too: the connected message shows first, then
    /// the gem message, whose closing (by any means) pays the gems once and runs <paramref name="callback"/>.
    /// </summary>
    public static void ShowCloudConnectedPopupAndAwardBonus(Action? callback)
    {
        string header = CloudDialogs.T("Script/Cloud_Modal_ConnectFB_Success_Header");
        // Checks Facebook before Apple, the same order as Layout, and falls back to a general text
        // when neither is bound.
        string body = CloudDialogs.Facebook?.IsBound == true ? CloudDialogs.T("Script/Cloud_Modal_ConnectFB_Success_Body")
            : CloudDialogs.Apple?.IsBound == true ? CloudDialogs.T("Script/Cloud_Modal_ConnectApple_Success_Body") : CloudDialogs.T("Script/Cloud_Modal_Connect_Success_Body");
        string okay = CloudDialogs.T(CloudDialogs.OkayTerm);
        if (VxCloudSaveBonus.CollectedFirstTimeGemBonus)
        {
            var connected = ModalGeneric1ButtonDefinition.Presets.Simple1Button(header, body, okay, true);
            connected.SetOnAccept(callback);
            CloudDialogs.Show(connected, PopupAdditionMode.STACK);
            return;
        }
        string amount = "+" + VxCloudSaveBonus.FirstTimeConnectGemBonus.ToString(CultureInfo.InvariantCulture);
        var bonus = ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            CloudDialogs.T("Script/CloudSave_FirstTimeGems_Received_Header").Replace("{GEMAMOUNT}", amount, StringComparison.Ordinal),
            CloudDialogs.T("Script/CloudSave_FirstTimeGems_Received_Body").Replace("{GEMAMOUNT}", amount, StringComparison.Ordinal), okay, true);
        // Accept and close both lead to Award, and this flag lets only the first of them through.
        // TryAward guards the gems, but without the flag the callback could still run twice.
        bool awarded = false;
        void Award()
        {
            if (awarded) return;
            awarded = true;
            AwardBonus(callback);
        }
        bonus.SetOnAccept(Award).SetOnCloseOrCancel(Award);
        // Pushed first so that it lies underneath: the connected message stacked on top is seen
        // first, and closing it uncovers the gem message.
        CloudDialogs.Show(bonus, PopupAdditionMode.STACK);
        CloudDialogs.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(header, body, okay, true), PopupAdditionMode.STACK);
    }

    /// <summary>Pays the one-time gems (the flag is checked and set at the moment of credit), saves the essentials and runs the callback.</summary>
    public static void AwardBonus(Action? callback)
    {
        // When nothing is awarded, the sound, the event and the save are skipped, but the callback
        // still runs so that the caller's flow goes on.
        if (VxCloudSaveBonus.TryAward())
        {
            AudioManager.Play(SoundClipId.SFX_PremiumPurchased);
            CloudDialogs.Send("first_bind", "");
            // Follows the credit directly, so the award is part of what gets saved.
            VxSaveLoad.SaveEssentials(false);
        }
        callback?.Invoke();
    }

    // ------------------------------------------------------------------ template

    internal static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Modal_CloudSaveSettings>(b);
        int w = 1300, h = 1180;
        var window = DialogTemplates.Window(b.Node, w, h, out _);
        DialogTemplates.Title(window, w, h).Text = CloudDialogs.T("Dialogs/Cloud_Modal_Header");
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.Event_ButtonPress_CloseX);

        popup.Label_Subheader_Connection_Info = DialogTemplates.Label(window, "Label_Subheader_Connection_Info", 40, DialogTemplates.Ink, new Vector3(0, 340, 0), w - 160, 120);
        // The connected mark, the not-connected mark and the spinner are all built at the same
        // spot. Layout shows one of the two marks, and the spinner comes on over it during a sync.
        popup.Container_Connected_Generic = CloudDialogs.CloudMark(window, "Container_Connected_Generic", new Vector3(0, 185, 0), 190, "Icon_Check");
        popup.Container_NotConnected_Generic = CloudDialogs.CloudMark(window, "Container_NotConnected_Generic", new Vector3(0, 185, 0), 190, "Icon_Cross");
        popup.Sync_Spinner = CloudDialogs.Spinner(window, "Sync_Spinner", new Vector3(0, 185, 0), 230);
        var warning = DialogTemplates.Sprite(window, "Icon_Bolt", new Vector3(-140, 185, 0), 70, 70, SpriteType.Simple, 5);
        warning.Color = CloudDialogs.WarningTint;
        popup.Container_SyncFailed_Icon = warning.Node;
        // The sprite is created without a name of its own, so its node is named afterwards.
        popup.Container_SyncFailed_Icon.Name = "Container_SyncFailed_Icon";
        var failed = DialogTemplates.Label(window, "Container_SyncFailed_Label", 34, Color.FromHex("c0392b"), new Vector3(0, 70, 0), w - 200, 50);
        failed.Text = CloudDialogs.T("Script/CloudSave_SyncFailed");
        popup.Container_SyncFailed_Label = failed.Node;
        popup.Label_LastSave = DialogTemplates.Label(window, "Label_LastSave", 36, DialogTemplates.Ink, new Vector3(0, 20, 0), w - 200, 56);

        // The sign-in and sign-out rows of a provider share a position, Facebook on the left and
        // Apple on the right; Show must not turn on both rows of a pair. The save button starts on
        // the Apple side and is moved by the connected layouts.
        popup.Container_NotConnected_Facebook = Row(window, "Container_NotConnected_Facebook", new Vector3(-290, -110, 0), "Button_Blue", "Dialogs/Cloud_Button_SignIn_Facebook", popup.Event_ButtonPress_ConnectFacebook);
        popup.Container_Connected_Facebook = Row(window, "Container_Connected_Facebook", new Vector3(-290, -110, 0), "Button_Orange", "Dialogs/Cloud_Button_SignOut_Facebook", popup.Event_ButtonPress_DisconnectFacebook);
        popup.Container_NotConnected_Apple = Row(window, "Container_NotConnected_Apple", new Vector3(290, -110, 0), "Button_Blue", "Dialogs/Cloud_Button_SignIn_Apple", popup.Event_ButtonPress_ConnectApple);
        popup.Container_Connected_Apple = Row(window, "Container_Connected_Apple", new Vector3(290, -110, 0), "Button_Orange", "Dialogs/Cloud_Button_SignOut_Apple", popup.Event_ButtonPress_DisconnectApple);
        popup.SaveButton = Row(window, "SaveButton", new Vector3(290, -110, 0), "Button_Green", "Dialogs/Cloud_Button_SaveNow", popup.OnClickSaveButton);

        var bonus = popup.Container_FirstTimeGemBonus = new SceneNode("Container_FirstTimeGemBonus", window) { LocalPosition = new Vector3(0, -270, 0) };
        DialogTemplates.Sprite(bonus, "Panel_Blue", Vector3.Zero, w - 220, 130, SpriteType.Sliced, 1);
        DialogTemplates.Sprite(bonus, "ResourceIcon_Premium", new Vector3(-440, 0, 0), 90, 90, SpriteType.Simple, 3);
        popup.Label_FirstTimeGemBounsAmount = DialogTemplates.Label(bonus, "Label_FirstTimeGemBounsAmount", 50, Color.White, new Vector3(-320, 2, 0), 150, 80);
        popup.Label_FirstTimeGemBounsAmount.Effect = LabelEffect.Outline; popup.Label_FirstTimeGemBounsAmount.EffectDistance = new Vector2(2, 2);
        var bonusText = DialogTemplates.Label(bonus, "Text", 36, DialogTemplates.Ink, new Vector3(90, 0, 0), 680, 110);
        bonusText.Text = CloudDialogs.T("Dialogs/Cloud_Settings_FirstTimeBonus");
        popup.Label_Footer_Connection_Info = DialogTemplates.Label(window, "Label_Footer_Connection_Info", 34, DialogTemplates.Ink, new Vector3(0, -270, 0), w - 200, 110);

        // With h = 1180 the button's y is -485, measured from the middle of the window.
        var okay = DialogTemplates.Button(window, "OkayButton", "Button_Green", new Vector3(0, -h / 2f + 105, 0), 400, 124, out var okayText);
        okayText.Text = CloudDialogs.T(CloudDialogs.OkayTerm);
        okay.OnClick.Add(popup.Event_ButtonPress_Okay);
    }

    /// <summary>
    /// Wraps the button in a named container and puts it at the container's origin. The layout code
    /// toggles and moves only the container, and the button follows.
    /// </summary>
    private static SceneNode Row(SceneNode window, string name, Vector3 pos, string sprite, string captionTerm, Action click)
    {
        var row = new SceneNode(name, window) { LocalPosition = pos };
        var button = DialogTemplates.Button(row, "Button", sprite, Vector3.Zero, 540, 124, out var caption);
        caption.FontSize = 40;
        caption.Text = CloudDialogs.T(captionTerm);
        button.OnClick.Add(click);
        return row;
    }
}
