/*
 * Plays the settings popup in the camp and checks what its switches and buttons do to game state,
 * saved records, opened addresses and the clipboard. SettingsScreenTests starts a camp session
 * whose host each test disposes of, while SettingsBootTests goes through the full boot and uses
 * the inherited Host. In both, OpenSettings clears the popups, taps the gear and returns once the
 * settings are on top. Several tests replace static state such as OutsideLinks.IsReachable or
 * PushPermission.Current, which outlives them, so Dispose puts it back.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>The settings screen opened from the camp's HUD and played by pointer.</summary>
public sealed class SettingsScreenTests : CampSessionTest
{
    public override void Dispose()
    {
        // Puts back a check that is worked out at each call: there must be a network and the
        // backend must be online. Otherwise the fixed answer of the last test would carry over to
        // the next.
        OutsideLinks.IsReachable = static () => Network.Reachability != NetworkReachability.NotReachable && BackendEndpoints.IsOnline;
        Game.ResetMergeSwitchesForTests();
        Game.TutorialOn = true;
        base.Dispose();
    }

    private static Popup? Top => PopupManager.Instance!.CurrentlyShowingPopup;

    /// <summary>
    /// The caller owns the returned host and disposes of it. The screen handed out is the live
    /// popup, and tests go on reading it after it was closed and shown again.
    /// </summary>
    private HeadlessHost OpenSettings(out Modal_Settings screen)
    {
        var host = StartCamp(out _);
        host.Step();
        PopupManager.Instance!.HideAllPopups();
        host.Step(10);
        var hud = InLevel_UIEventHandler.Current!;
        host.TapOn(hud.Obj_SettingButton!);
        // Half a second for the popup to come up; the type check below fails if anything else, or
        // nothing, is on top.
        host.StepSeconds(0.5);
        screen = Assert.IsType<Modal_Settings>(Top);
        return host;
    }

    /// <summary>
    /// Searches at any depth and throws with the node's name, so a missing button is reported by
    /// name and not as a null reference.
    /// </summary>
    private static SceneNode Find(Popup screen, string name) => screen.Node.FindDeep(name) ?? throw new InvalidOperationException(name + " is not on the screen");

    /// <summary>
    /// Waits for the dialog that follows an action and insists on the one-button kind, so a
    /// question left open or no popup at all fails here.
    /// </summary>
    private static Component_Vitr_ModalDialog1ButtonPlain Notice(HeadlessHost host)
    {
        host.StepSeconds(0.4);
        return Assert.IsType<Component_Vitr_ModalDialog1ButtonPlain>(Top);
    }

    /// <summary>
    /// Follows the merge rules from switch to static game state to saved record, then back to the
    /// screen when it is shown again.
    /// </summary>
    [Fact]
    public void The_camp_tab_sets_the_camps_merge_rules_and_they_are_in_the_player_record_after_the_next_save()
    {
        using (var host = OpenSettings(out var screen))
        {
            Assert.True(screen.setting1!.Value);
            Assert.True(screen.GeneralPage!.ActiveSelf);
            Assert.False(screen.CampPage!.ActiveSelf);
            host.TapOn(screen.setting2!.Node);
            host.Step(2);
            Assert.False(screen.GeneralPage.ActiveSelf);
            Assert.True(screen.CampPage.ActiveSelf);
            // The starting values matter because each tap flips its switch: true, false, false
            // must become false, true, true below.
            Assert.Equal((true, false, false), (screen.m_campMergeRequiresOverlapToggle!.isOn, screen.m_campAllowChainReactionsToggle!.isOn, screen.m_preferMerge5!.isOn));

            host.TapOn(screen.m_campMergeRequiresOverlapToggle.Node);
            host.TapOn(screen.m_campAllowChainReactionsToggle.Node);
            host.TapOn(screen.m_preferMerge5.Node);
            // The game's rules change with the tap itself, before anything is saved.
            Assert.False(Game.CampMergeRequiresOverlapToInitiate);
            Assert.True(Game.CampAllowChainReactions);
            Assert.True(Game.PreferRavoviduMerge5);
            // The invites switch flips its look and nothing else.
            host.TapOn(screen.m_receiveInvite!.Node);
            Assert.False(screen.m_receiveInvite.isOn);

            host.TapOn(Find(screen, "CloseButton"));
            host.StepSeconds(0.5);
            // The two camp rules are read back from the player record, the merge-five preference
            // from the settings record, so both have to be written by this save.
            Assert.True(VxSaveLoad.SaveEssentials(false));
            var player = VxSaveLoad.Load<SaveData_PlayerData>(VxSaveLoad.PLAYER)!;
            Assert.Equal((false, true), (player.m_campMergeRequiresOverlap, player.m_campAllowChainReactions));
            Assert.True(VxSaveLoad.Load<SaveData_Settings>(VxSaveLoad.SETTINGS)!.m_preferRavoviduMerge);

            // Shown again, the screen opens on the game's tab with the camp's switches as they now are.
            host.TapOn(InLevel_UIEventHandler.Current!.Obj_SettingButton!);
            host.StepSeconds(0.5);
            // The camp tab was the last one used, so this shows that the choice of tab is not
            // kept, while the changed overlap rule is.
            Assert.True(screen.setting1.Value);
            Assert.True(screen.GeneralPage.ActiveSelf);
            Assert.False(screen.m_campMergeRequiresOverlapToggle.isOn);
        }
    }

    [Fact]
    public void Resetting_the_tutorial_asks_then_turns_the_tips_on_forgets_their_progress_and_clears_the_tutorial_file()
    {
        using var host = OpenSettings(out var screen);
        // Turned off first, so that finding the tutorial on after the reset proves the reset did
        // it.
        host.TapOn(screen.m_tutorialToggle!.Node);
        Assert.False(Game.TutorialOn);
        // Gives the reset something to remove both in memory and in the file; without it the two
        // checks at the end could pass with nothing cleared.
        TomeTip.TipsShownBefore.Add("SomeTip");
        Assert.True(VxSaveLoad.SaveTutorial(TomeTip.GetSaveDataObject()));

        host.TapOn(Find(screen, "ResetTutorialButton"));
        host.StepSeconds(0.4);
        var ask = Assert.IsType<Component_Vitr_ModalDialog2ButtonPlain>(Top);
        Assert.Equal(ScriptLocalization.Get("Script/Dialog_ResetTutorial_Body"), ask.Body!.Text);
        Assert.Contains("SomeTip", TomeTip.TipsShownBefore);      // nothing happens before the player says yes
        ask.MainButtonPressed();
        var done = Notice(host);
        Assert.Equal(ScriptLocalization.Get("Script/Dialog_ResetTutorialSuccess_Body"), done.Body!.Text);

        Assert.True(Game.TutorialOn);
        Assert.True(screen.m_tutorialToggle.isOn);
        Assert.Empty(TomeTip.TipsShownBefore);
        Assert.Null(VxSaveLoad.LoadTutorial());
    }

    /// <summary>
    /// Each row runs as a test of its own with a new camp: first an offline press, then an online
    /// one on the same screen. Two of the buttons share one address.
    /// </summary>
    [Theory]
    [InlineData("FacebookButton", "https://korvane.example/community")]
    [InlineData("ContactUsButton", "https://korvane.example/community")]
    [InlineData("DiscordButton", "https://korvane.example/discord")]
    [InlineData("RedditButton", "https://korvane.example/reddit")]
    [InlineData("TwitterButton", "https://korvane.example/news")]
    [InlineData("HintsButton", "https://korvane.example/hints")]
    [InlineData("PrivacyButton", "https://korvane.example/privacy")]
    public void A_page_button_opens_its_page_online_and_offline_says_so_with_the_address(string button, string url)
    {
        using var host = OpenSettings(out var screen);
                // Replaced only after the camp has started, so the start itself still runs with
                // the usual check.
                OutsideLinks.IsReachable = static () => false;
        host.TapOn(Find(screen, button));
        var notice = Notice(host);
        Assert.Equal(ScriptLocalization.Get("Script/Dialog_Offline_Title"), notice.Header!.Text);
        Assert.Contains(url, notice.Body!.Text);
        Assert.Empty(host.OpenedUrls);
        notice.MainButtonPressed();
        host.StepSeconds(0.4);

        if (Top is not Modal_Settings)        // the hints and privacy buttons close the screen before they open the page
        {
            host.TapOn(InLevel_UIEventHandler.Current!.Obj_SettingButton!);
            host.StepSeconds(0.5);
        }
        OutsideLinks.IsReachable = static () => true;
        host.TapOn(Find(screen, button));
        host.StepSeconds(0.4);
        // Compares the whole list: the offline press added nothing and the online press opened the
        // address exactly once.
        Assert.Equal([url], host.OpenedUrls);
        Assert.IsNotType<Component_Vitr_ModalDialog1ButtonPlain>(Top);
    }

    [Fact]
    public void The_e_mail_entry_asks_then_opens_a_feedback_mail_and_offline_names_the_mailbox()
    {
        using var host = OpenSettings(out var screen);
                OutsideLinks.IsReachable = static () => true;
        host.TapOn(Find(screen, "EmailButton"));
        host.StepSeconds(0.4);
        var ask = Assert.IsType<Component_Vitr_ModalDialog2ButtonPlain>(Top);
        Assert.Equal(ScriptLocalization.Get("Script/Dialog_EmailTheDev_Title"), ask.Header!.Text);
        ask.MainButtonPressed();
        host.StepSeconds(0.4);
        var mail = Assert.Single(host.OpenedUrls);
        // The subject is percent-encoded, %20 for a space and %21 for an exclamation mark, so it
        // reads "About Korvane!". Only the start is compared, which leaves the rest of the mail
        // free.
        Assert.StartsWith("mailto:" + Globals.FeedbackEmailAddress + "?subject=About%20Korvane%21", mail);

        OutsideLinks.IsReachable = static () => false;
        host.TapOn(Find(screen, "EmailButton"));
        host.StepSeconds(0.4);
        // The question still comes up offline; reachability shows only in what follows the yes.
        Assert.IsType<Component_Vitr_ModalDialog2ButtonPlain>(Top).MainButtonPressed();
        var notice = Notice(host);
        Assert.Contains(Globals.FeedbackEmailAddress, notice.Body!.Text);
        // The notice must give the bare mailbox, without the query part of the mail link.
        Assert.DoesNotContain("subject", notice.Body.Text);
        // Still the one mail from the online half, so the offline yes opened nothing.
        Assert.Single(host.OpenedUrls);
    }

    [Fact]
    public void Usage_data_is_changed_only_through_its_dialog_and_keeping_it_shows_no_notice()
    {
        using var host = OpenSettings(out var screen);
        Assert.True(Track.Enabled);
        var toggle = screen.m_dataToggle!;
        Assert.True(toggle.isOn);

        // Keep on: nothing changes, no notice.
        host.TapOn(toggle.Node);
        host.StepSeconds(0.4);
        var ask = Assert.IsType<Component_Vitr_ModalDialog2ButtonPlain>(Top);
        Assert.Contains(ScriptLocalization.Get("Script/OnCaps"), ask.Body!.Text);
        ask.MainButtonPressed();
        host.StepSeconds(0.4);
        // The same settings popup is on top again, which rules out a notice in between.
        Assert.Same(screen, Top);
        Assert.True(Track.Enabled);
        Assert.True(toggle.isOn);

        // Turn off: the red button; a notice says so and the switch follows.
        host.TapOn(toggle.Node);
        host.StepSeconds(0.4);
        // In this dialog the main button keeps the present state and the red one changes it.
        Assert.IsType<Component_Vitr_ModalDialog2ButtonPlain>(Top).RedButtonPressed();
        var notice = Notice(host);
        Assert.Contains(ScriptLocalization.Get("Script/Setting_Data_NowOff_Part1"), notice.Body!.Text);
        Assert.False(Track.Enabled);
        Assert.False(toggle.isOn);
        // Dispose does not touch Track, so the test turns it on again itself; the check at its
        // start needs it on.
        Track.Enable();
    }

    [Fact]
    public void Without_a_signed_in_account_the_sign_in_hint_and_the_cloud_button_show_and_account_deletion_never()
    {
        using var host = OpenSettings(out var screen);
        Assert.True(screen.LoginTips!.ActiveSelf);
        Assert.False(screen.EmailLabel!.Node.ActiveSelf);
        Assert.True(screen.CloudButton!.ActiveSelf);
        Assert.False(screen.LogoutButton!.ActiveSelf);
        Assert.False(screen.DeleteSaveButton!.ActiveSelf);
        host.TapOn(screen.CloudButton);
        host.StepSeconds(0.5);
        Assert.IsType<Modal_CloudSaveSettings>(Top);
    }
}

/// <summary>The settings screen after the game's real start: its services, reminders and ids are the booted ones.</summary>
public sealed class SettingsBootTests : BootTest
{
    /// <summary>
    /// Answers as a device that is registered and was already asked, with no token. Granted is the
    /// one thing that varies, and a test can change it while the game runs.
    /// </summary>
    private sealed class Permission : IPushNotification
    {
        public bool Granted = true;
        public void Register() { }
        public bool IsRegistered() => true;
        public bool IsAvailable() => true;
        public bool HasPermission() => Granted;
        public string? GetToken() => null;
        public bool DidAskForPermission() => true;
        public void Awake() { }
        public void Start() { }
        public void Destroy() { }
    }

    public SettingsBootTests() => AutomaticPopups = false;

    /// <summary>
    /// The permission source is static, so it is reset before the booted game is taken down.
    /// </summary>
    public override void Dispose()
    {
        PushPermission.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Reaches the gear through the opened storage box; the 40 steps let the box finish moving
    /// before the gear is tapped.
    /// </summary>
    private Modal_Settings OpenSettings()
    {
        BootToCamp();
        Host.StepSeconds(1);
        PopupManager.Instance!.HideAllPopups();
        Host.Step(30);
        var hud = InLevel_UIEventHandler.Current!;
        Host.TapOn(hud.StorageBox_LeftSwitch!);
        Host.Step(40);
        Host.TapOn(hud.Obj_SettingButton!);
        Host.Step(30);
        return Assert.IsType<Modal_Settings>(PopupManager.Instance!.CurrentlyShowingPopup);
    }

    [Fact]
    public void The_reminders_switch_follows_a_permission_taken_away_within_a_frame()
    {
        var permission = new Permission();
        // Set before the boot inside OpenSettings, so the game starts with this permission source
        // already in place.
        PushPermission.Current = permission;
        var screen = OpenSettings();
        Assert.True(screen.m_notificationsToggle!.isOn);
        permission.Granted = false;
        // No tap and no reopening: stepping alone has to bring the switch in line, here and again
        // when the permission returns.
        Host.Step(2);
        Assert.False(screen.m_notificationsToggle.isOn);
        permission.Granted = true;
        Host.Step(2);
        Assert.True(screen.m_notificationsToggle.isOn);
    }

    [Fact]
    public void Copying_the_user_id_puts_it_on_the_clipboard_and_a_second_press_waits_for_the_notice_to_end()
    {
        var screen = OpenSettings();
        string id = VxServices.GetUserService().GetUserID();
        Assert.Equal(id, screen.UidLabel!.Text);
        Assert.Contains(" - " + id + " - ", screen.m_userClientInfoLabel!.Text);
        // Overwritten before each press, so an id found afterwards can only come from that press.
        Clipboard.Text = "";
        Host.TapOn(screen.CopyButton!.Node);
        Host.Step(2);
        Assert.Equal(id, Clipboard.Text);
        Assert.True(screen.CopyLabel!.Node.ActiveSelf);
        // The button is disabled while the copied label shows, which is what makes the second
        // press below do nothing.
        Assert.False(screen.CopyButton.IsEnabled);

        Clipboard.Text = "";
        Host.TapOn(screen.CopyButton.Node);
        Assert.Equal("", Clipboard.Text);             // pressed while the notice rises: nothing
        // Long enough for the notice to end; the label then goes and the button can be pressed
        // again.
        Host.StepSeconds(1.1);
        Assert.False(screen.CopyLabel.Node.ActiveSelf);
        Assert.True(screen.CopyButton.IsEnabled);
    }

}
