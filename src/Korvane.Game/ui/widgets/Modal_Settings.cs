using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.AssetBundles;
using Zarvo.Framework.Services.ID;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The settings screen ("ModalSettings"). Its left side has two tabs: the game's options (language, sound, music,
/// reminders, usage data, tutorial tips, tap confirmation, purchases) and, in the camp or an event area, the camp's
/// (creatures working on their own, merges on overlap, chain reactions, merges of five, invites). Its right side holds
/// the buttons to other screens and pages, the signed-in account, the user id with its copy button and the client
/// line. The switches change the live options; closing the screen, however it closes, writes the settings record at
/// once, so a quit right after keeps the change.
/// </summary>
public sealed class Modal_Settings : Popup
{
    public ToggleButton? m_soundToggle, m_musicToggle, m_dataToggle, m_tutorialToggle, m_noPurchaseModeToggle, m_tapConfirmToggle, m_notificationsToggle;
    public ToggleButton? m_campAutonomyToggle, m_campMergeRequiresOverlapToggle, m_campAllowChainReactionsToggle, m_preferMerge5, m_receiveInvite;
    public SceneNode? dataToggleContainer, notificationsToggleContainer;
    public UiLabel? m_languageButtonLabel, m_userClientInfoLabel, UidLabel, CopyLabel, VersionLabel, EmailLabel;
    public UiButton? CopyButton;
    /// <summary>"Your ID:", which the copy notice stands in for while it shows.</summary>
    public SceneNode? UidCaption;
    /// <summary>The two tabs: the game's options and the camp's.</summary>
    public UiToggle? setting1, setting2;
    public SceneNode? GeneralPage, CampPage;
    public UiGrid? ButtonPanelGrid;
    public SceneNode? CodeRedeemButton, DeleteSaveButton, CloudButton, LogoutButton, LoginTips;
    public ControlPopupAnimation? OpenAnimation;
    private Routine? copying;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Shown again when the chooser above closes, so the button names the language just chosen.
        if (m_languageButtonLabel is not null) m_languageButtonLabel.Text = LanguageManager.GetCurrentLanguageName();
        m_noPurchaseModeToggle?.SetTurnOnOffSwapped(true);
        ShowToggles();
        // The usage-data row shows whether or not the reminders' row does: the player can always turn tracking off.
        dataToggleContainer?.SetActive(true);
        notificationsToggleContainer?.SetActive(VxNotifications.isFeatureEnabled);
        ShowClientInfo();
        if (UidLabel is not null) UidLabel.Text = UserId();
        if (VersionLabel is not null) VersionLabel.Text = Zarvo.Framework.Core.AppSettings.VersionLabel;
        CopyLabel?.Node.SetActive(false);
        if (CopyButton is not null) CopyButton.IsEnabled = true;

        // The camp's tab only where there is a camp to set; the game's tab is the one shown first.
        // With one page there is nothing to switch: no tabs at all.
        bool campTab = Game.InAHomeArea || Game.InAnEventArea;
        setting1?.Node.SetActive(campTab);
        setting2?.Node.SetActive(campTab);
        setting2?.Set(false, false);
        setting1?.Set(true, false);
        ShowPage(camp: false);

        ShowAccount();
        // Account deletion has no entry here: the button stays hidden at every showing.
        DeleteSaveButton?.SetActive(false);
        if (ButtonPanelGrid is not null) ButtonPanelGrid.RepositionNow = true;

        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    private void ShowToggles()
    {
        m_soundToggle?.Turn(AudioManager.SoundSwitchOn);
        m_musicToggle?.Turn(MusicManager.MusicSwitchOn);
        m_notificationsToggle?.Turn(NotificationsWanted());
        m_dataToggle?.Turn(Track.Enabled);
        m_tutorialToggle?.Turn(Game.TutorialOn);
        m_noPurchaseModeToggle?.Turn(Game.NoPurchaseModeOn);
        m_campAutonomyToggle?.Turn(Game.CampAutonomyOn);
        m_tapConfirmToggle?.Turn(Game.TapConfirmSettingOn);
        m_campMergeRequiresOverlapToggle?.Turn(Game.CampMergeRequiresOverlapToInitiate);
        m_campAllowChainReactionsToggle?.Turn(Game.CampAllowChainReactions);
        m_preferMerge5?.Turn(Game.PreferRavoviduMerge5);
    }

    private static bool NotificationsWanted() => Game.Instance?.Notifications is { } n && n.isLocalNotificationsOn && n.isPermissionGranted;

    private static string UserId() => VxServices.isReady ? VxServices.GetUserService().GetUserID() : "";

    /// <summary>
    /// "v{version} b{build} {source}-{asset map} - {user id} - {player id} - {network id}": what support asks for.
    /// The network id comes from its service; a failed request shows "None".
    /// </summary>
    private void ShowClientInfo()
    {
        if (m_userClientInfoLabel is null) return;
        string text = string.Format(CultureInfo.InvariantCulture, "v{0} b{1} {2}-{3} - ", Zarvo.Framework.Core.AppSettings.version,
            Zarvo.Framework.Core.AppSettings.buildNumber, AssetMap.VersionSource, AssetMap.GetVersion());
        text += UserId() + " - ";
        text += VxFriendUtils.Service?.GetMyUserModel() is { } me ? me.Id + " - " : "None - ";
        m_userClientInfoLabel.Text = text;
        var label = m_userClientInfoLabel;
        if (ServiceLocator.Instance.TryGetService<INUIDService>() is { } nuids)
            nuids.GetNUID(id => label.Text = text + id, () => label.Text = text + "None");
        else label.Text = text + "None";
    }

    /// <summary>The signed-in account's line, or the hint to sign in; the cloud and sign-out buttons outside event areas.</summary>
    private void ShowAccount()
    {
        var facebook = ServiceLocator.Instance.TryGetService<IFacebook>();
        bool bound = ServiceLocator.Instance.TryGetService<IApple>() is { IsBound: true } || facebook is { IsBound: true };
        LoginTips?.SetActive(!bound);
        EmailLabel?.Node.SetActive(bound);
        CloudButton?.SetActive(!bound && !Game.InAnEventArea);
        LogoutButton?.SetActive(bound && !Game.InAnEventArea);
        if (bound && EmailLabel is not null)
            EmailLabel.Text = facebook?.GetMe() is { Email: { Length: > 0 } mail }
                ? ScriptLocalization.Get(AccountTerm) + " " + mail
                : ScriptLocalization.Get(SignedInTerm);
    }

    public const string AccountTerm = "Misc/IOS_Delete_Account_Ver39_Tips_10", SignedInTerm = "Misc/IOS_Delete_Account_Ver39_Tips_3";

    /// <summary>The reminders' switch follows the device: a permission taken away in its settings turns it off at once.</summary>
    protected override void Update()
    {
        if (m_notificationsToggle is not { } toggle || Game.Instance?.Notifications is null) return;
        bool wanted = NotificationsWanted();
        if (toggle.isOn == wanted) return;
        toggle.Turn(wanted);
        PlayToggle(wanted);
    }

    // ------------------------------------------------------------------ tabs

    public void OnClickToggle() => AudioManager.Play(SoundClipId.SFX_UI_ButtonClickPage);

    private void ShowPage(bool camp)
    {
        GeneralPage?.SetActive(!camp);
        CampPage?.SetActive(camp);
    }

    internal void TabChanged()
    {
        if (UiToggle.Current is not { Value: true } t) return;
        ShowPage(ReferenceEquals(t, setting2));
        OnClickToggle();
    }

    // ------------------------------------------------------------------ options

    public void Event_SoundToggled()
    {
        bool on = m_musicToggle?.isOn ?? true;
        MusicManager.ToggleMusic(on);
        VxAnalyticsHelper.SendUIEvent("Music", on ? "on" : "off");
        Track.SettingChanged("Music", on);
        PlayToggle(on);
    }

    public void Event_MusicToggled()
    {
        bool on = m_soundToggle?.isOn ?? true;
        AudioManager.ToggleSound(on);
        Track.SettingChanged("Sounds", on);
        PlayToggle(on);
    }

    public void Event_TutorialToggled()
    {
        Game.TutorialOn = m_tutorialToggle?.isOn ?? true;
        Track.TutorialSettingChanged(Game.TutorialOn);
        PlayToggle(Game.TutorialOn);
    }

    public void Event_TapConfirmToggled() => Changed("TapConfirm", Game.TapConfirmSettingOn = m_tapConfirmToggle?.isOn ?? false);
    public void Event_CampAutonomyToggled() => Changed("CampAutonomy", Game.CampAutonomyOn = m_campAutonomyToggle?.isOn ?? true);

    public void Event_CampMergeOverlapToggled() =>
        Changed("CampMergeOverlapToggle", Game.CampMergeRequiresOverlapToInitiate = m_campMergeRequiresOverlapToggle?.isOn ?? true);

    public void Event_CampAllowChainReactionsToggled() =>
        Changed("CampAllowChainReactionsToggle", Game.CampAllowChainReactions = m_campAllowChainReactionsToggle?.isOn ?? false);

    /// <summary>Merges of five for the creature book: the book's pip counts again by the new rule.</summary>
    public void Event_PreferMerge5Toggled()
    {
        Game.PreferRavoviduMerge5 = m_preferMerge5?.isOn ?? false;
        RavoviduBookPip.ForceUpdatePIPCount();
        Changed("PreferMerge5", Game.PreferRavoviduMerge5);
    }

    /// <summary>The invites switch flips its look; invites reach the player whatever it shows.</summary>
    public void Event_ReceiveInviteToggled() { }

    private static void Changed(string setting, bool on)
    {
        Track.SettingChanged(setting, on);
        PlayToggle(on);
    }

    public void Event_Done()
    {
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
        HideAsClosed();
    }

    /// <summary>The language button: the language chooser over the settings.</summary>
    public void Event_LanguageTapped()
    {
        Modal_LanguageSelector.Open();
        PageFlip();
    }

    /// <summary>The reminders' switch: flips the player's choice, then asks for the permission it needs.</summary>
    public void Event_NotificationsTogglePressed()
    {
        if (Game.Instance?.Notifications is not { } n) return;
        n.ToggleLocalNotifications();
        m_notificationsToggle?.Turn(NotificationsWanted());
        StartRoutine(NotificationPrompt.TryNotificationsPermissionApplication(n.isLocalNotificationsOn));
        PlayToggle(n.isLocalNotificationsOn);
    }

    // ------------------------------------------------------------------ usage data

    public const string MetricsHeaderTerm = "Script/Label_Metrics", MetricsBodyTerm = "Script/Setting_DataBody", MetricsCurrentTerm = "Script/Setting_YourCurrent";

    /// <summary>The usage-data switch asks first: keep it as it is, or turn it the other way.</summary>
    public void Event_DataButtonPressed()
    {
        bool on = Track.Enabled;
        string body = ScriptLocalization.Get(MetricsBodyTerm) + "\n" + ScriptLocalization.Get(MetricsCurrentTerm) + " " + ScriptLocalization.Get(on ? "Script/OnCaps" : "Script/OffCaps");
        var ask = ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get(MetricsHeaderTerm), body,
            ScriptLocalization.Get(on ? "Script/KeepOn" : "Script/TurnOn"), ScriptLocalization.Get(on ? "Script/TurnOff" : "Script/KeepOff"),
            () => SetMetrics(true), () => SetMetrics(false), null, closeWithExternalTap: true, obscureScreen: false, isRedButtonCancel: true);
        PopupManager.Instance?.ShowPopup(ask, PopupAdditionMode.STACK);
    }

    private void SetMetrics(bool on)
    {
        if (Track.Enabled != on)
        {
            if (on) { Track.Enable(); Track.SettingChanged("Metrics", true); }
            else { Track.SettingChanged("Metrics", false); Track.Disable(); }
            string part1 = on ? "Script/Setting_Data_NowOn_Part1" : "Script/Setting_Data_NowOff_Part1";
            string part2 = on ? "Script/Setting_Data_NowOn_Part2" : "Script/Setting_Data_NowOff_Part2";
            var notice = ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Setting_Changed"),
                ScriptLocalization.Get(part1) + "\n" + ScriptLocalization.Get(part2));
            PopupManager.Instance?.ShowPopup(notice, PopupAdditionMode.STACK);
            PlayToggle(on);
        }
        m_dataToggle?.Turn(Track.Enabled);
    }

    // ------------------------------------------------------------------ tutorial reset

    public const string ResetTitleTerm = "Script/Button_ResetTutorial", ResetBodyTerm = "Script/Dialog_ResetTutorial_Body",
        ResetDoneBodyTerm = "Script/Dialog_ResetTutorialSuccess_Body";

    /// <summary>Asks, then starts every tutorial tip over: the tips on, their progress and the tutorial file cleared.</summary>
    public void Event_ResetTutorialTapped()
    {
        var ask = ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get(ResetTitleTerm), ScriptLocalization.Get(ResetBodyTerm),
            ScriptLocalization.Get("Script/Button_Trash"), ScriptLocalization.Get(ModalGeneric2ButtonDefinition.CancelTerm),
            ResetTutorialConfirmed, null, null, closeWithExternalTap: true, obscureScreen: true, isRedButtonCancel: true);
        PopupManager.Instance?.ShowPopup(ask, PopupAdditionMode.STACK);
        PageFlip();
    }

    private void ResetTutorialConfirmed()
    {
        m_tutorialToggle?.TurnOn();
        Game.TutorialOn = true;
        TomeTip.ResetAllProgress();
        VxSaveLoad.ClearTutorialData();
        var notice = ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/SuccessExclamation"), ScriptLocalization.Get(ResetDoneBodyTerm));
        PopupManager.Instance?.ShowPopup(notice, PopupAdditionMode.STACK);
        Track.ResetTutorial();
        AudioManager.Play(SoundClipId.SFX_OtherSettingTriggered);
    }

    // ------------------------------------------------------------------ purchases

    /// <summary>The purchases switch: the no-purchase mode's entry popup over the settings.</summary>
    public void Event_NoPurchaseModeToggled()
    {
        VxAnalyticsHelper.SendUIEvent("Settings", "ChildMode");
        PopupManager.Instance?.ShowPopup(Modal_NoPurchaseModeEntry.Template, PopupAdditionMode.STACK);
    }

    public const string RestoreHeaderTerm = "Script/Dialog_RestorePurchases_Header", RestoreBodyTerm = "Script/Dialog_RestorePurchases_Body",
        RestoreConfirmTerm = "Script/Dialog_RestorePurchases_ConfirmButton";
    public const string RestoredHeaderTerm = "Script/Dialog_PurchasesRestored_Header", RestoredBodyTerm = "Script/Dialog_PurchasesRestored_Body";
    public const string RestoreFailedHeaderTerm = "Script/Dialog_PurchasesRestoreFailed_Header", RestoreFailedBodyTerm = "Script/Dialog_PurchasesRestoreFailed_Body";

    /// <summary>
    /// The restore button: asks first; on confirmation the store offers every purchase it holds for this player
    /// again (each granted once, as a new purchase is), and a notice tells how the restore ended.
    /// </summary>
    public void Event_RestorePurchasesButtonPressed()
    {
        PageFlip();
        var ask = ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get(RestoreHeaderTerm), ScriptLocalization.Get(RestoreBodyTerm),
            ScriptLocalization.Get(RestoreConfirmTerm), ScriptLocalization.Get(ModalGeneric2ButtonDefinition.CancelTerm),
            RestoreConfirmed, null, null, closeWithExternalTap: true, obscureScreen: true, isRedButtonCancel: true);
        PopupManager.Instance?.ShowPopup(ask, PopupAdditionMode.STACK);
    }

    private static void RestoreConfirmed()
    {
        // A store that never started answers no restore: the player is told at once instead of waiting for nothing.
        if (Billing.Instance is not { } billing || !Billing.Initialized) { ShowRestoreResult(false); return; }
        billing.RestorePurchases(ShowRestoreResult);
    }

    private static void ShowRestoreResult(bool ok)
    {
        var notice = ModalGeneric1ButtonDefinition.Presets.Simple1Button(
            ScriptLocalization.Get(ok ? RestoredHeaderTerm : RestoreFailedHeaderTerm), ScriptLocalization.Get(ok ? RestoredBodyTerm : RestoreFailedBodyTerm));
        PopupManager.Instance?.ShowPopup(notice, PopupAdditionMode.STACK);
    }

    // ------------------------------------------------------------------ other screens

    /// <summary>Opens the promotion-code popup over the settings.</summary>
    public void OnClick_CRMRedeemCode()
    {
        VxAnalyticsHelper.SendUIEvent("Settings", "RedeemCode");
        WorldMap_UIEventHandler.ShowCRMCodeRedeemPopup();
        PageFlip();
    }

    /// <summary>Opens the battery dialog over the settings.</summary>
    public void Event_BatterySettingsTapped()
    {
        VxAnalyticsHelper.SendUIEvent("Settings", "Battery");
        PopupManager.Instance?.ShowPopup(Modal_Battery.Template, PopupAdditionMode.STACK);
        PageFlip();
    }

    /// <summary>The cloud save's screen over the settings (sign in, sign out, save and load).</summary>
    public void Event_CloudSettings()
    {
        HUD_Button_CloudSettings.OpenSettings();
        PageFlip();
    }

    public void OnClickCloudSettings() => Event_CloudSettings();

    /// <summary>The camp profile editor over the settings (a failure notice while there is no friend profile).</summary>
    public static void OnShowEditProfileClicked() => WorldMap_UIEventHandler.ShowEditCampPopup();

    /// <summary>Opens the account deletion's first popup over the settings.</summary>
    public void OnClickDeleteSave()
    {
        Modal_iOSDeleteAccount.RegisterTemplates();
        PopupManager.Instance?.ShowPopup(Modal_iOSDeleteAccount.Template, PopupAdditionMode.STACK);
    }

    // ------------------------------------------------------------------ pages outside the game

    public void Event_ContactUsTapped()
    {
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
        Game.OnJumpFaceBook();
    }

    public void OnClick_FacebookSocialButton() => Game.OnJumpFaceBook();
    public void OnClick_DiscordSocialButton() => OutsideLinks.Open(OutsideLinks.DiscordPage);
    public void OnClick_RedditSocialButton() => OutsideLinks.Open(OutsideLinks.RedditPage);
    public void OnClick_TwitterSocialButton() => OutsideLinks.Open(OutsideLinks.TwitterPage);

    public void OnClick_GDRPPrivacyPolicyButton()
    {
        PageFlip();
        // Closed first, so a notice that the page cannot open stays on the screen.
        Event_Done();
        OutsideLinks.Open(OutsideLinks.PrivacyPolicyPage);
    }

    public void Event_OpenHintsPageTapped()
    {
        HideAsClosed();
        OutsideLinks.Open(OutsideLinks.HintsPage);
    }

    public const string EmailTitleTerm = "Script/Dialog_EmailTheDev_Title", EmailBodyTerm = "Script/Dialog_EmailTheDev_Body",
        EmailButtonTerm = "Script/Button_EmailDev", NoThanksTerm = "Script/Button_NoThanks";

    /// <summary>Asks first, then opens a feedback mail to the developers.</summary>
    public void Event_EmailDeveloperTapped()
    {
        var ask = ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get(EmailTitleTerm), ScriptLocalization.Get(EmailBodyTerm),
            ScriptLocalization.Get(EmailButtonTerm), ScriptLocalization.Get(NoThanksTerm),
            static () => Globals.SendFeedbackEmail_General("About Korvane!"), null, null, closeWithExternalTap: true, obscureScreen: true, isRedButtonCancel: true);
        PopupManager.Instance?.ShowPopup(ask, PopupAdditionMode.STACK);
    }

    // ------------------------------------------------------------------ the user id

    /// <summary>Copies the user id; "Copied!" rises over the button, which takes no second press until it is gone.</summary>
    public void OnClickCopyUID()
    {
        if (CopyLabel is null || CopyButton is null || !CopyButton.IsEnabled) return;
        CopyLabel.Color = Color.White;
        CopyLabel.Node.LocalPosition = new Vector3(0, 5, 0);
        UidCaption?.SetActive(false);
        Clipboard.Text = UidLabel?.Text ?? "";
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickCopy);
        if (copying is not null) StopRoutine(copying);
        copying = StartRoutine(ShowCopied(CopyLabel, CopyButton));
    }

    private IEnumerator ShowCopied(UiLabel label, UiButton button)
    {
        label.Alpha = 0;
        label.Node.SetActive(true);
        button.IsEnabled = false;
        var start = label.Node.LocalPosition;
        // A short rise in the caption's place, clear of the lines above and of the button.
        var end = new Vector3(0, 25, 0);
        float t = 0;
        while (t < 1f)
        {
            yield return null;
            t += Time.UnscaledDeltaTime;
            label.Node.LocalPosition = Vector3.Lerp(start, end, Math.Min(t / 0.5f, 1f));
            label.Alpha = Math.Min(t, 1f);
        }
        label.Node.SetActive(false);
        UidCaption?.SetActive(true);
        button.IsEnabled = true;
        copying = null;
    }

    protected override void OnHidden()
    {
        if (copying is not null) { StopRoutine(copying); copying = null; }
        CopyLabel?.Node.SetActive(false);
        UidCaption?.SetActive(true);
        if (CopyButton is not null) CopyButton.IsEnabled = true;
        SettingsScreen.Save();
    }

    private static void PageFlip() => AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);

    private static void PlayToggle(bool on) => AudioManager.Play(on ? SoundClipId.SFX_OptionToggleOn : SoundClipId.SFX_OptionToggleOff);
}

/// <summary>The settings screen's template and where its options are stored.</summary>
public static class SettingsScreen
{
    public const string Template = "ModalSettings";
    private const int W = 1860, H = 1080;
    private const float RowStep = 94, RowTop = 190, LeftX = -450, RightX = 450;
    /// <summary>Where the right side's lines sit under the button grid's three rows.</summary>
    private const float SocialY = RowTop + 110 - 3 * 118, AccountY = SocialY - 96, UidY = AccountY - 94, UidLineY = UidY - 62, ClientY = UidLineY - 28 - ClientH / 2, VersionY = ClientY - ClientH / 2 - 24;
    private const int TabGroup = 152, ClientH = 126;

    /// <summary>Writes the settings record now (sound and music).</summary>
    public static bool Save()
    {
        try { return VxSaveLoad.SaveSettings(SaveData_Settings.GetSaveDataObject()); }
        catch (Exception e) { GuiManager.ErrorMessage(e, "The settings could not be saved"); return false; }
    }

    public static void Register()
    {
        Templates.Register(Template, Build);
        Modal_Battery.Register();
        NoPurchaseModeScreens.RegisterTemplates();
    }

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Modal_Settings>(b);
        var window = DialogTemplates.Window(b.Node, W, H, out var anim);
        popup.OpenAnimation = anim;
        Localization_TextObjectToggler.Attach(DialogTemplates.Title(window, W, H), "Dialogs/Settings_Title");
        DialogTemplates.CloseBox(window, W, H).OnClick.Add(popup.Event_Done);

        popup.setting1 = Tab(window, popup, "GeneralTab", "Dialogs/Settings_Tab_Game", LeftX - 210);
        popup.setting2 = Tab(window, popup, "CampTab", "Dialogs/Settings_Tab_Camp", LeftX + 210);
        GeneralPage(window, popup);
        CampPage(window, popup);
        ButtonPanel(window, popup);
        AccountAndIds(window, popup);
    }

    private static float RowY(int i) => RowTop - i * RowStep;

    /// <summary>The game's options: language, sound, music, reminders, usage data, tips, tap confirmation, purchases.</summary>
    private static void GeneralPage(SceneNode window, Modal_Settings popup)
    {
        var page = popup.GeneralPage = new SceneNode("GeneralPage", window) { LocalPosition = new Vector3(LeftX, 0, 0) };
        LanguageRow(page, popup, RowY(0));
        popup.m_soundToggle = Row(page, "Sound", "Dialogs/Settings_Sound", RowY(1), popup.Event_MusicToggled);
        popup.m_musicToggle = Row(page, "Music", "Dialogs/Settings_Music", RowY(2), popup.Event_SoundToggled);
        popup.m_notificationsToggle = Row(page, "Notifications", "Dialogs/Settings_Notifications", RowY(3), popup.Event_NotificationsTogglePressed);
        popup.notificationsToggleContainer = popup.m_notificationsToggle.Node.Parent;
        popup.m_dataToggle = Row(page, "Metrics", "Dialogs/Settings_Metrics", RowY(4), popup.Event_DataButtonPressed);
        popup.m_dataToggle.ToggleOnPress = false;      // the dialog asks first
        popup.dataToggleContainer = popup.m_dataToggle.Node.Parent;
        popup.m_tutorialToggle = Row(page, "Tutorial", "Dialogs/Settings_Tutorial", RowY(5), popup.Event_TutorialToggled);
        popup.m_tapConfirmToggle = Row(page, "TapConfirm", "Dialogs/Settings_TapConfirm", RowY(6), popup.Event_TapConfirmToggled);
        PurchasesRow(page, popup, RowY(7));
    }

    /// <summary>The camp's options.</summary>
    private static void CampPage(SceneNode window, Modal_Settings popup)
    {
        var page = popup.CampPage = new SceneNode("CampPage", window) { LocalPosition = new Vector3(LeftX, 0, 0) };
        popup.m_campAutonomyToggle = Row(page, "CampAutonomy", "Dialogs/Settings_CampAutonomy", RowY(0), popup.Event_CampAutonomyToggled);
        popup.m_campMergeRequiresOverlapToggle = Row(page, "CampMergeOverlap", "Dialogs/Settings_CampMergeOverlap", RowY(1), popup.Event_CampMergeOverlapToggled);
        popup.m_campAllowChainReactionsToggle = Row(page, "CampChainReactions", "Dialogs/Settings_CampChainReactions", RowY(2), popup.Event_CampAllowChainReactionsToggled);
        popup.m_preferMerge5 = Row(page, "PreferMerge5", "Dialogs/Settings_PreferMerge5", RowY(3), popup.Event_PreferMerge5Toggled);
        popup.m_receiveInvite = Row(page, "ReceiveInvite", "Dialogs/Settings_ReceiveInvite", RowY(4), popup.Event_ReceiveInviteToggled);
        popup.m_receiveInvite.TurnOn();
        page.SetActive(false);
    }

    /// <summary>A tab above the options: blue, green while it is the one shown.</summary>
    private static UiToggle Tab(SceneNode window, Modal_Settings popup, string name, string term, float x)
    {
        var n = new SceneNode(name, window) { LocalPosition = new Vector3(x, RowTop + 110, 0) };
        DialogTemplates.Sprite(n, "Button_Blue", Vector3.Zero, 400, 96, SpriteType.Sliced, 3);
        var mark = DialogTemplates.Sprite(n, "Button_Green", Vector3.Zero, 400, 96, SpriteType.Sliced, 4);
        var label = DialogTemplates.Label(n, "Caption", 44, Color.White, new Vector3(0, 4, 0), 360, 70);
        label.Depth = 5;
        label.Effect = LabelEffect.Shadow; label.EffectDistance = new Vector2(2, 2); label.EffectColor = new Color(0, 0, 0, 0.45f);
        Localization_TextObjectToggler.Attach(label, term);
        var area = n.AddComponent<UiWidget>();
        area.Width = 400; area.Height = 96;
        n.AddComponent<UiCollider>();
        var toggle = n.AddComponent<UiToggle>();
        toggle.Group = TabGroup;
        toggle.ActiveMark = mark.Node;
        toggle.OnChange.Add(popup.TabChanged);
        return toggle;
    }

    /// <summary>The buttons to other screens and pages, in a grid that closes up over the hidden ones.</summary>
    private static void ButtonPanel(SceneNode window, Modal_Settings popup)
    {
        var gridNode = new SceneNode("ButtonPanelGrid", window) { LocalPosition = new Vector3(RightX - 290, RowTop + 110, 0) };
        var grid = popup.ButtonPanelGrid = gridNode.AddComponent<UiGrid>();
        grid.CellWidth = 290; grid.CellHeight = 118; grid.MaxPerLine = 3; grid.Sorting = GridSorting.None;
        PanelButton(gridNode, "BatteryButton", "Dialogs/Settings_Battery", popup.Event_BatterySettingsTapped);
        popup.CodeRedeemButton = PanelButton(gridNode, "RedeemCodeButton", "Dialogs/Settings_RedeemCode", popup.OnClick_CRMRedeemCode).Node;
        PanelButton(gridNode, "EditProfileButton", "Script/Friend_Edit_Camp_Title", Modal_Settings.OnShowEditProfileClicked);
        PanelButton(gridNode, "ResetTutorialButton", "Script/Button_ResetTutorial", popup.Event_ResetTutorialTapped);
        popup.CloudButton = PanelButton(gridNode, "CloudButton", "Dialogs/Settings_Cloud_Title", popup.OnClickCloudSettings).Node;
        popup.LogoutButton = PanelButton(gridNode, "LogoutButton", "Dialogs/Cloud_Button_SignOut_Facebook", popup.Event_CloudSettings).Node;
        PanelButton(gridNode, "ContactUsButton", "Dialogs/Settings_ContactUs", popup.Event_ContactUsTapped);
        PanelButton(gridNode, "HintsButton", "Dialogs/Settings_Hints", popup.Event_OpenHintsPageTapped);
        PanelButton(gridNode, "PrivacyButton", "Dialogs/Settings_Privacy", popup.OnClick_GDRPPrivacyPolicyButton);
        PanelButton(gridNode, "EmailButton", "Script/Button_EmailDev", popup.Event_EmailDeveloperTapped);
        var delete = PanelButton(gridNode, "DeleteSaveButton", "Misc/Delete_Account_Button", popup.OnClickDeleteSave);
        delete.GetComponent<UiSprite>()!.SpriteName = "Button_Red";
        popup.DeleteSaveButton = delete.Node;

        // The game's social pages, by their names.
        var social = new SceneNode("SocialButtons", window) { LocalPosition = new Vector3(RightX, SocialY, 0) };
        SocialButton(social, "FacebookButton", "Facebook", -315, popup.OnClick_FacebookSocialButton);
        SocialButton(social, "DiscordButton", "Discord", -105, popup.OnClick_DiscordSocialButton);
        SocialButton(social, "RedditButton", "Reddit", 105, popup.OnClick_RedditSocialButton);
        SocialButton(social, "TwitterButton", "Twitter", 315, popup.OnClick_TwitterSocialButton);
    }

    private static UiButton PanelButton(SceneNode grid, string name, string term, Action clicked)
    {
        var button = DialogTemplates.Button(grid, name, "Button_Blue", Vector3.Zero, 270, 100, out var caption);
        caption.FontSize = 38;
        Localization_TextObjectToggler.Attach(caption, term);
        button.OnClick.Add(clicked);
        return button;
    }

    private static void SocialButton(SceneNode row, string name, string text, float x, Action clicked)
    {
        var button = DialogTemplates.Button(row, name, "Button_Green", new Vector3(x, 0, 0), 196, 90, out var caption);
        caption.FontSize = 36;
        caption.Text = text;
        button.OnClick.Add(clicked);
    }

    /// <summary>The signed-in account (or the hint to sign in), the user id with its copy button, the client line, the version.</summary>
    private static void AccountAndIds(SceneNode window, Modal_Settings popup)
    {
        float y = AccountY;
        var tips = DialogTemplates.Label(window, "LoginTips", 34, DialogTemplates.Ink, new Vector3(RightX, y, 0), 840, 80);
        Localization_TextObjectToggler.Attach(tips, "Dialogs/Settings_LoginTips");
        popup.LoginTips = tips.Node;
        popup.EmailLabel = DialogTemplates.Label(window, "EmailLabel", 34, DialogTemplates.Ink, new Vector3(RightX, y, 0), 840, 80);

        y = UidY;
        // "Your ID:" with the copy button beside it, the id on the line under them.
        var caption = DialogTemplates.Label(window, "UidCaption", 36, DialogTemplates.Ink, new Vector3(RightX - 220, y, 0), 400, 70);
        caption.Alignment = TextAlignment.MiddleLeft;
        Localization_TextObjectToggler.Attach(caption, "Dialogs/Settings_UserId");
        popup.UidCaption = caption.Node;
        popup.UidLabel = DialogTemplates.Label(window, "UidLabel", 32, DialogTemplates.Ink, new Vector3(RightX, UidLineY, 0), 840, 56);
        var holder = new SceneNode("Copy", window) { LocalPosition = new Vector3(RightX + 300, y, 0) };
        popup.CopyButton = DialogTemplates.Button(holder, "CopyButton", "Button_Green", Vector3.Zero, 230, 80, out var copyText);
        copyText.FontSize = 36;
        Localization_TextObjectToggler.Attach(copyText, "Script/Friend_Copy_Button");
        popup.CopyButton.OnClick.Add(popup.OnClickCopyUID);
        var notice = new SceneNode("CopyNotice", window) { LocalPosition = new Vector3(RightX - 220, y, 0) };
        popup.CopyLabel = DialogTemplates.Label(notice, "CopyLabel", 40, Color.White, new Vector3(0, 5, 0), 400, 60);
        popup.CopyLabel.Alignment = TextAlignment.MiddleLeft;
        popup.CopyLabel.Depth = 8;
        popup.CopyLabel.Effect = LabelEffect.Outline; popup.CopyLabel.EffectDistance = new Vector2(2, 2); popup.CopyLabel.EffectColor = DialogTemplates.Ink;
        Localization_TextObjectToggler.Attach(popup.CopyLabel, "Script/Friend_Id_Copied");
        popup.CopyLabel.Node.SetActive(false);

        // The support line is long (ids of 32 letters): it takes three lines at the size of the id above it.
        popup.m_userClientInfoLabel = DialogTemplates.Label(window, "ClientInfo", 32, DialogTemplates.Ink, new Vector3(RightX, ClientY, 0), 840, ClientH);
        popup.VersionLabel = DialogTemplates.Label(window, "VersionLabel", 32, DialogTemplates.Ink, new Vector3(RightX, VersionY, 0), 840, 44);
    }

    /// <summary>"Language" and the button that names the current language and opens the chooser.</summary>
    private static void LanguageRow(SceneNode page, Modal_Settings popup, float y)
    {
        var row = new SceneNode("Language", page) { LocalPosition = new Vector3(0, y, 0) };
        var label = DialogTemplates.Label(row, "Caption", 44, DialogTemplates.Ink, new Vector3(-240, 0, 0), 440, 80);
        label.Alignment = TextAlignment.MiddleLeft;
        Localization_TextObjectToggler.Attach(label, "Dialogs/Setting_Language_Title");
        var button = DialogTemplates.Button(row, "LanguageButton", "Button_Blue", new Vector3(280, 0, 0), 340, 88, out popup.m_languageButtonLabel);
        button.OnClick.Add(popup.Event_LanguageTapped);
    }

    /// <summary>"Purchases", the restore button, and the switch that shows whether purchases are allowed and opens the no-purchase mode's popup.</summary>
    private static void PurchasesRow(SceneNode page, Modal_Settings popup, float y)
    {
        var row = new SceneNode("Purchases", page) { LocalPosition = new Vector3(0, y, 0) };
        var label = DialogTemplates.Label(row, "Caption", 44, DialogTemplates.Ink, new Vector3(-305, 0, 0), 300, 80);
        label.Alignment = TextAlignment.MiddleLeft;
        Localization_TextObjectToggler.Attach(label, "Dialogs/Settings_Purchases");
        // The button says "Restore" beside the row's "Purchases": one line at its full size in every language.
        var restore = DialogTemplates.Button(row, "RestorePurchasesButton", "Button_Blue", new Vector3(28, 0, 0), 350, 88, out var restoreText);
        restoreText.FontSize = 36;
        Localization_TextObjectToggler.Attach(restoreText, "Dialogs/Settings_RestorePurchases");
        restore.OnClick.Add(popup.Event_RestorePurchasesButtonPressed);
        // On while purchases are allowed: the no-purchase mode shows as the switch turned off.
        popup.m_noPurchaseModeToggle = Toggle(row, "NoPurchaseModeToggle", new Vector3(330, 0, 0), popup.Event_NoPurchaseModeToggled);
        popup.m_noPurchaseModeToggle.ToggleOnPress = false;
        popup.m_noPurchaseModeToggle.SetTurnOnOffSwapped(true);
    }

    private static ToggleButton Row(SceneNode page, string name, string captionTerm, float y, Action changed)
    {
        var row = new SceneNode(name, page) { LocalPosition = new Vector3(0, y, 0) };
        var label = DialogTemplates.Label(row, "Caption", 44, DialogTemplates.Ink, new Vector3(-160, 0, 0), 600, 80);
        label.Alignment = TextAlignment.MiddleLeft;
        Localization_TextObjectToggler.Attach(label, captionTerm);
        return Toggle(row, name + "Toggle", new Vector3(330, 0, 0), changed);
    }

    /// <summary>
    /// A switch button: green when on, with a red cover when off; <paramref name="changed"/> runs after each click
    /// flipped it. The green base stays drawn, so the button keeps its place in the pointer's hit order.
    /// </summary>
    internal static ToggleButton Toggle(SceneNode parent, string name, Vector3 pos, Action changed)
    {
        var button = DialogTemplates.Button(parent, name, "Button_Green", pos, 240, 88, out var text);
        button.GetComponent<UiSprite>()!.Depth = 3;
        var offNode = new SceneNode("Off", button.Node);
        var off = offNode.AddComponent<UiSprite>();
        off.SpriteName = "Button_Red"; off.Type = SpriteType.Sliced; off.Width = 240; off.Height = 88; off.Depth = 4;
        var toggle = button.Node.AddComponent<ToggleButton>();
        toggle.m_buttonSpriteOff = offNode; toggle.m_text = text;
        button.OnClick.Add(() => { toggle.Event_ToggledByUIButton(); changed(); });
        return toggle;
    }
}
