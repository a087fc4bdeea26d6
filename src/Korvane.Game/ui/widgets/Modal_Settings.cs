using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The settings screen ("ModalSettings"): the language button (it names the current language and opens the language
/// chooser), switches for sound, music, tutorial tips, tap confirmation and camp autonomy, the purchases row (restore
/// purchases, no-purchase mode), the version line and a close box. The switches change the live options; closing the screen, however
/// it closes, writes the settings record at once, so a quit right after keeps the change.
/// </summary>
public sealed class Modal_Settings : Popup
{
    public ToggleButton? m_soundToggle, m_musicToggle, m_tutorialToggle, m_tapConfirmToggle, m_campAutonomyToggle, m_notificationToggle;
    public UiLabel? m_languageButtonLabel, VersionLabel, MetricsStateLabel;
    public UiButton? MetricsOnButton, MetricsOffButton, DeleteButton;
    public ControlPopupAnimation? OpenAnimation;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // Shown again when the chooser above closes, so the button names the language just chosen.
        if (m_languageButtonLabel is not null) m_languageButtonLabel.Text = LanguageManager.GetCurrentLanguageName();
        m_soundToggle?.Turn(AudioManager.SoundSwitchOn);
        m_musicToggle?.Turn(MusicManager.MusicSwitchOn);
        m_tutorialToggle?.Turn(Game.TutorialOn);
        m_tapConfirmToggle?.Turn(Game.TapConfirmSettingOn);
        m_campAutonomyToggle?.Turn(Game.CampAutonomyOn);
        m_notificationToggle?.Node.Parent?.SetActive(VxNotifications.isFeatureEnabled);
        if (Game.Instance?.Notifications is { } n) m_notificationToggle?.Turn(n.isLocalNotificationsOn && n.isPermissionGranted);
        if (VersionLabel is not null) VersionLabel.Text = Zarvo.Framework.Core.AppSettings.VersionLabel;
        ShowMetricsState();
        // Account deletion has no entry here: the button stays hidden at every showing.
        DeleteButton?.Node.SetActive(false);
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    public void Event_SoundToggled()
    {
        bool on = m_musicToggle?.isOn ?? true;
        MusicManager.ToggleMusic(on);
        VxAnalyticsHelper.SendUIEvent("Music", on ? "on" : "off");
        PlayToggle(on);
    }

    public void Event_MusicToggled()
    {
        bool on = m_soundToggle?.isOn ?? true;
        AudioManager.ToggleSound(on);
        PlayToggle(on);
    }

    public void Event_TutorialToggled() { Game.TutorialOn = m_tutorialToggle?.isOn ?? true; PlayToggle(Game.TutorialOn); }
    public void Event_TapConfirmToggled() { Game.TapConfirmSettingOn = m_tapConfirmToggle?.isOn ?? false; PlayToggle(Game.TapConfirmSettingOn); }
    public void Event_CampAutonomyToggled() { Game.CampAutonomyOn = m_campAutonomyToggle?.isOn ?? true; PlayToggle(Game.CampAutonomyOn); }

    public void Event_Done() => HideAsClosed();

    /// <summary>The language button: the language chooser over the settings.</summary>
    public void Event_LanguageTapped()
    {
        Modal_LanguageSelector.Open();
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
    }

    /// <summary>The reminders' switch: flips the player's choice, then asks for the permission it needs.</summary>
    public void Event_NotificationToggled()
    {
        if (Game.Instance?.Notifications is not { } n) return;
        n.ToggleLocalNotifications();
        m_notificationToggle?.Turn(n.isLocalNotificationsOn && n.isPermissionGranted);
        Game.Instance.StartRoutine(NotificationPrompt.TryNotificationsPermissionApplication(n.isLocalNotificationsOn));
        PlayToggle(n.isLocalNotificationsOn);
    }

    /// <summary>The usage-data buttons: the switch is changed and kept with the metrics, and a notice says so.</summary>
    public void Event_MetricsOnPressed() => SetMetrics(true);
    public void Event_MetricsOffPressed() => SetMetrics(false);

    private void SetMetrics(bool on)
    {
        bool was = Track.Enabled;
        if (was == on) { ShowMetricsState(); return; }
        if (on) { Track.Enable(); Track.SettingChanged("Metrics", true); }
        else { Track.SettingChanged("Metrics", false); Track.Disable(); }
        ShowMetricsState();
        PlayToggle(on);
        string part1 = on ? "Script/Setting_Data_NowOn_Part1" : "Script/Setting_Data_NowOff_Part1";
        string part2 = on ? "Script/Setting_Data_NowOn_Part2" : "Script/Setting_Data_NowOff_Part2";
        var notice = ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/Setting_Changed"),
            ScriptLocalization.Get(part1) + "\n" + ScriptLocalization.Get(part2));
        PopupManager.Instance?.ShowPopup(notice, PopupAdditionMode.STACK);
    }

    private void ShowMetricsState()
    {
        bool on = Track.Enabled;
        if (MetricsStateLabel is not null) MetricsStateLabel.Text = ScriptLocalization.Get(on ? "Script/OnCaps" : "Script/OffCaps");
        if (MetricsOnButton is not null) MetricsOnButton.IsEnabled = !on;
        if (MetricsOffButton is not null) MetricsOffButton.IsEnabled = on;
    }

    /// <summary>The purchases row: the no-purchase mode's entry popup over the settings.</summary>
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
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Random);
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

    /// <summary>Opens the promotion-code popup over the settings.</summary>
    public void OnClick_CRMRedeemCode()
    {
        VxAnalyticsHelper.SendUIEvent("Settings", "RedeemCode");
        RedeemScreens.ShowCodePopup();
    }

    /// <summary>Opens the battery dialog over the settings.</summary>
    public void Event_BatteryPressed()
    {
        VxAnalyticsHelper.SendUIEvent("Settings", "Battery");
        PopupManager.Instance?.ShowPopup(Modal_Battery.Template, PopupAdditionMode.STACK);
    }

    /// <summary>The camp profile editor over the settings (a failure notice while there is no friend profile).</summary>
    public static void OnShowEditProfileClicked() => Component_Vitr_HudAvatar.OpenEditor();

    /// <summary>Opens the account deletion's first popup over the settings.</summary>
    public void OnClickDeleteSave()
    {
        Modal_iOSDeleteAccount.RegisterTemplates();
        PopupManager.Instance?.ShowPopup(Modal_iOSDeleteAccount.Template, PopupAdditionMode.STACK);
    }

    protected override void OnHidden() => SettingsScreen.Save();

    private static void PlayToggle(bool on) => AudioManager.Play(on ? SoundClipId.SFX_OptionToggleOn : SoundClipId.SFX_OptionToggleOff);
}

/// <summary>The settings screen's template and where its options are stored.</summary>
public static class SettingsScreen
{
    public const string Template = "ModalSettings";
    private const float RowStep = 112;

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
        int w = 1100, h = 1400;
        var window = DialogTemplates.Window(b.Node, w, h, out var anim);
        popup.OpenAnimation = anim;
        Localization_TextObjectToggler.Attach(DialogTemplates.Title(window, w, h), "Dialogs/Settings_Title");
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.Event_Done);
        float y = h / 2f - 240;
        LanguageRow(window, popup, y);
        popup.m_soundToggle = Row(window, "Sound", "Dialogs/Settings_Sound", y -= RowStep, popup.Event_MusicToggled);
        popup.m_musicToggle = Row(window, "Music", "Dialogs/Settings_Music", y -= RowStep, popup.Event_SoundToggled);
        popup.m_tutorialToggle = Row(window, "Tutorial", "Dialogs/Settings_Tutorial", y -= RowStep, popup.Event_TutorialToggled);
        popup.m_tapConfirmToggle = Row(window, "TapConfirm", "Dialogs/Settings_TapConfirm", y -= RowStep, popup.Event_TapConfirmToggled);
        popup.m_campAutonomyToggle = Row(window, "CampAutonomy", "Dialogs/Settings_CampAutonomy", y -= RowStep, popup.Event_CampAutonomyToggled);
        popup.m_notificationToggle = Row(window, "Notifications", "Dialogs/Settings_Notifications", y -= RowStep, popup.Event_NotificationToggled);
        MetricsRow(window, popup, y -= RowStep);
        PurchasesRow(window, popup, y -= RowStep);
        var battery = DialogTemplates.Button(window, "BatteryButton", "Button_Blue", new Vector3(0, y - RowStep, 0), 420, 110, out var batteryText);
        Localization_TextObjectToggler.Attach(batteryText, "Dialogs/Settings_Battery");
        battery.OnClick.Add(popup.Event_BatteryPressed);
        var redeem = DialogTemplates.Button(window, "RedeemCodeButton", "Button_Blue", new Vector3(-360, y - RowStep, 0), 260, 110, out var redeemText);
        Localization_TextObjectToggler.Attach(redeemText, "Dialogs/Settings_RedeemCode");
        redeem.OnClick.Add(popup.OnClick_CRMRedeemCode);
        popup.DeleteButton = DialogTemplates.Button(window, "DeleteButton", "Button_Red", new Vector3(360, y - RowStep, 0), 220, 110, out var deleteText);
        Localization_TextObjectToggler.Attach(deleteText, "Misc/Delete_Account_Button");
        popup.DeleteButton.OnClick.Add(popup.OnClickDeleteSave);
        // The camp profile editor, in the slot of the account deletion (which this popup never shows).
        var profile = DialogTemplates.Button(window, "EditProfileButton", "Button_Blue", new Vector3(360, y - RowStep, 0), 260, 110, out var profileText);
        Localization_TextObjectToggler.Attach(profileText, "Script/Friend_Edit_Camp_Title");
        profile.OnClick.Add(Modal_Settings.OnShowEditProfileClicked);
        popup.VersionLabel = DialogTemplates.Label(window, "VersionLabel", 32, DialogTemplates.Ink, new Vector3(0, -h / 2f + 60, 0), w - 200, 44);
    }

    /// <summary>"Language" and the button that names the current language and opens the chooser.</summary>
    private static void LanguageRow(SceneNode window, Modal_Settings popup, float y)
    {
        var row = new SceneNode("Language", window) { LocalPosition = new Vector3(0, y, 0) };
        var label = DialogTemplates.Label(row, "Caption", 44, DialogTemplates.Ink, new Vector3(-240, 0, 0), 440, 80);
        label.Alignment = TextAlignment.MiddleLeft;
        Localization_TextObjectToggler.Attach(label, "Dialogs/Setting_Language_Title");
        var button = DialogTemplates.Button(row, "LanguageButton", "Button_Blue", new Vector3(280, 0, 0), 340, 110, out popup.m_languageButtonLabel);
        button.OnClick.Add(popup.Event_LanguageTapped);
    }

    /// <summary>"Usage data", the current state, and the two buttons that turn it on and off.</summary>
    private static void MetricsRow(SceneNode window, Modal_Settings popup, float y)
    {
        var row = new SceneNode("Metrics", window) { LocalPosition = new Vector3(0, y, 0) };
        var label = DialogTemplates.Label(row, "Caption", 44, DialogTemplates.Ink, new Vector3(-300, 0, 0), 360, 80);
        label.Alignment = TextAlignment.MiddleLeft;
        Localization_TextObjectToggler.Attach(label, "Dialogs/Settings_Metrics");
        // The buttons wide enough for "Einschalten" and "Ausschalten" at a size still read.
        popup.MetricsStateLabel = DialogTemplates.Label(row, "State", 40, DialogTemplates.Ink, new Vector3(-55, 0, 0), 120, 80);
        popup.MetricsOnButton = DialogTemplates.Button(row, "MetricsOnButton", "Button_Green", new Vector3(140, 0, 0), 250, 100, out var onText);
        Localization_TextObjectToggler.Attach(onText, "Script/TurnOn");
        popup.MetricsOnButton.OnClick.Add(popup.Event_MetricsOnPressed);
        popup.MetricsOffButton = DialogTemplates.Button(row, "MetricsOffButton", "Button_Red", new Vector3(400, 0, 0), 250, 100, out var offText);
        Localization_TextObjectToggler.Attach(offText, "Script/TurnOff");
        popup.MetricsOffButton.OnClick.Add(popup.Event_MetricsOffPressed);
    }

    /// <summary>"Purchases", the restore button and the button that opens the no-purchase mode's popup.</summary>
    private static void PurchasesRow(SceneNode window, Modal_Settings popup, float y)
    {
        var row = new SceneNode("Purchases", window) { LocalPosition = new Vector3(0, y, 0) };
        var label = DialogTemplates.Label(row, "Caption", 44, DialogTemplates.Ink, new Vector3(-160, 0, 0), 600, 80);
        label.Alignment = TextAlignment.MiddleLeft;
        Localization_TextObjectToggler.Attach(label, "Dialogs/Settings_Purchases");
        var button = DialogTemplates.Button(row, "NoPurchaseModeButton", "Button_Blue", new Vector3(330, 0, 0), 240, 110, out var text);
        Localization_TextObjectToggler.Attach(text, "Script/Button_Change");
        button.OnClick.Add(popup.Event_NoPurchaseModeToggled);
        var restore = DialogTemplates.Button(row, "RestorePurchasesButton", "Button_Blue", new Vector3(40, 0, 0), 300, 110, out var restoreText);
        Localization_TextObjectToggler.Attach(restoreText, "Dialogs/Settings_RestorePurchases");
        restore.OnClick.Add(popup.Event_RestorePurchasesButtonPressed);
    }

    private static ToggleButton Row(SceneNode window, string name, string captionTerm, float y, Action changed)
    {
        var row = new SceneNode(name, window) { LocalPosition = new Vector3(0, y, 0) };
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
        var button = DialogTemplates.Button(parent, name, "Button_Green", pos, 240, 110, out var text);
        button.GetComponent<UiSprite>()!.Depth = 3;
        var offNode = new SceneNode("Off", button.Node);
        var off = offNode.AddComponent<UiSprite>();
        off.SpriteName = "Button_Red"; off.Type = SpriteType.Sliced; off.Width = 240; off.Height = 110; off.Depth = 4;
        var toggle = button.Node.AddComponent<ToggleButton>();
        toggle.m_buttonSpriteOff = offNode; toggle.m_text = text;
        button.OnClick.Add(() => { toggle.Event_ToggledByUIButton(); changed(); });
        return toggle;
    }
}
