/*
 * Boots the game into the camp and drives its prompts through the entry points on Game,
 * NotificationPrompt and NotificationPrompt's buttons, rather than through screens alone. Most
 * tests replace a static delegate with a lambda, make the call, and then check what was recorded,
 * stored, logged or stacked as a popup. Popup counts are compared with a count taken just before
 * the call, because the booted camp may have popups of its own. The rating service and the guide
 * manager are static, so the tests that change them put them back in a finally block.
 */
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>The pre-rating answers, the preface video's no-video path and the item details.</summary>
public sealed class PromptTests : BootTest
{
    [Fact]
    public void The_rating_answers_rate_or_decline_and_a_no_asks_for_feedback()
    {
        var game = BootToCamp();
        var rating = new RateAppService(new LocalRateAppPlatform());
        // The service is reached through this static, so the finally block clears it even when an
        // assertion fails.
        RateAppService.Current = rating;
        try
        {
            // Without a network a yes rates nothing yet.
            Game.NetworkAvailable = () => false;
            Game.Event_PreRatingDialog_Response_YES();
            Assert.False(rating.IsVersionRated());
            Game.NetworkAvailable = () => true;
            Game.Event_PreRatingDialog_Response_YES();
            Assert.True(rating.IsVersionRated());
            // Two yes answers were given but one store page opened, which shows the answer given
            // offline did not reach the store.
            Assert.Equal(1, ((LocalRateAppPlatform)rating.Platform).StorePageOpenings);

            int popups = PopupManager.Instance!.ActivitiesPopupCount;
            Game.Event_PreRatingDialog_Response_NO();
            Assert.True(rating.HasDeclined);
            Assert.Equal(popups + 1, PopupManager.Instance!.ActivitiesPopupCount);
            // The booted game keeps its service's events in the local sink.
            var sink = File.ReadAllText(Path.Combine(Host.DataDir, Zarvo.Framework.Services.Analytics.LocalAnalyticsAdapter.DefaultPath));
            // The sink is matched as raw text, so this depends on the property order (type before
            // screen) and on there being no spaces in the JSON.
            Assert.Contains("\"name\":\"ui\",\"properties\":{\"type\":\"No\",\"screen\":\"PreRatingDialog\"", sink);
        }
        finally { RateAppService.Current = null!; }
    }

    /// <summary>
    /// The expected texts are report names, not the enum names: AppStoreIdNotFound becomes
    /// AppStoreIDNotFound, and Unknown takes the form of a prefix followed by the kind.
    /// </summary>
    [Theory]
    [InlineData(RatingErrorKind.NetworkError, "Network")]
    [InlineData(RatingErrorKind.AppStoreIdNotFound, "AppStoreIDNotFound")]
    [InlineData(RatingErrorKind.NotTheLatestVersion, "NotTheLatestVersion")]
    [InlineData(RatingErrorKind.Unknown, "Other: Unknown")]
    public void Rating_errors_are_named_for_the_report(RatingErrorKind kind, string type) => Assert.Equal(type, Game.RatingErrorType(kind));

    [Fact]
    public void Without_a_video_player_the_preface_counts_as_seen_once_and_the_guide_starts_at_once()
    {
        var game = BootToCamp();
        // A key left from the boot would make the first call take the already seen path, so it is
        // removed first.
        Preferences.DeleteKey(Game.HasPlayedCutscenesKey);
        Game.IsNewUser = true;
        game.TryPlayVideo();
        Assert.False(game.IsCutscenesPlaying);
        Assert.False(Game.IsNewUser);
        Assert.Equal(1, Preferences.GetInt(Game.HasPlayedCutscenesKey, 0));

        // Seen once, never again, even for a player who counts as new.
        Game.IsNewUser = true;
        game.TryPlayVideo();
        // The flag still being set is the evidence that the second call did nothing, since the
        // first call cleared it.
        Assert.True(Game.IsNewUser);
    }

    [Fact]
    public void Item_details_open_the_detail_popup_or_the_pass_view_and_an_unknown_name_opens_nothing()
    {
        BootToCamp();
        var shown = new List<string>();
        // Both callbacks write into one list, so a single comparison at the end covers which view
        // opened, in what order and with which arguments.
        Game.ShowObjectDetailPopup = (def, count, type, kesh, mask) => shown.Add("detail:" + def.BlueprintName + ":" + count + ":" + kesh + ":" + mask);
        Game.ShowPassItemDetails = (def, count, type) => shown.Add("pass:" + def.BlueprintName + ":" + type);
        var known = MatchObjectDefinition.Definitions.Keys.First();

        Assert.False(Game.ShowInfoForBonusItem("No_Such_Thing", 1, 0, false));
        // The fourth argument chooses the view: false goes to the detail callback, true to the
        // pass callback. This call has count 3 and both trailing flags set, so it records the name
        // followed by 3:True:True.
        Assert.True(Game.ShowInfoForBonusItem(known, 3, 2, false, true, true));
        Assert.True(Game.ShowInfoForBonusItem(known, 1, 2, true));
        Assert.Equal(["detail:" + known + ":3:True:True", "pass:" + known + ":2"], shown);
        Assert.Contains(Log.Lines(global::Korvane.Engine.LogLevel.Error), l => l.Contains("Cannot find Definition for item: No_Such_Thing", StringComparison.Ordinal));
    }

    [Fact]
    public void The_plain_item_card_shows_the_object_as_a_stacked_popup()
    {
        BootToCamp();
        int popups = PopupManager.Instance!.ActivitiesPopupCount;
        Assert.True(Game.ShowInfoForBonusItem(MatchObjectDefinition.Definitions.Keys.First(), 2, 0, false));
        Assert.Equal(popups + 1, PopupManager.Instance!.ActivitiesPopupCount);
    }

    [Fact]
    public void Allowing_notifications_is_no_refusal_and_the_answer_a_second_later_decides_the_setting()
    {
        BootToCamp();
        const string key = "kPlayerPrefs_TriggerResidentsRestCompletedCount";
        NotificationPrompt.PlayerLevel = () => 9;
        // With both refusal keys gone, the RefusedToday checks below depend on what this test
        // does.
        Preferences.DeleteKey(NotificationPrompt.RejectedDateKey);
        Preferences.DeleteKey(NotificationPrompt.RejectedDayKey);
        int asked = 0;
        NotificationPrompt.RequestSystemPermission = () => asked++;
        // The trigger key is fixed here, so the calls count against the same trigger. Two of them
        // succeed and the third is turned down.
        bool Ask() => NotificationPrompt.TryAsk("Dialogs/Message_Mind_Tips_1", "Dialogs/Message_Mind_Tips_6", "Dialogs/Rate_Button_Yes", "Dialogs/Rate_Button_Never", key);
        // The cast also works as a check: it throws when no popup is up or when the top one is of
        // another kind.
        Component_Vitr_ModalDialog3ButtonPlain Shown() => (Component_Vitr_ModalDialog3ButtonPlain)PopupManager.Instance!.GetPopup()!.Popup!;

        // Yes: the system is asked, nothing counts as refused, and a granted permission turns the setting on.
        Assert.True(Ask());
        NotificationPrompt.PermissionGranted = () => true;
        Shown().AcceptButtonEvent();
        Assert.Equal(1, asked);
        Assert.False(NotificationPrompt.RefusedToday());
        // The permission is looked up about a second after the accept, so 1.2 seconds steps past
        // that moment.
        Host.StepSeconds(1.2);
        Assert.True(NotificationPrompt.LocalNotificationsOn);

        // Asked again and refused by the system: the player is pointed at the settings instead.
        NotificationPrompt.LocalNotificationsOn = false;
        NotificationPrompt.PermissionGranted = () => false;
        Assert.True(Ask());
        Shown().AcceptButtonEvent();
        Host.StepSeconds(1.2);
        Assert.False(NotificationPrompt.LocalNotificationsOn);
        Assert.Equal(1, NotificationPrompt.SettingsPageOpenings);
        Host.Step(30);

        // No more asks are left for this trigger; closing a prompt of another trigger is a refusal for today.
        Assert.False(Ask());
        // Another key has asks of its own, so this prompt opens although the first trigger is used
        // up.
        Assert.True(NotificationPrompt.TryAsk("Dialogs/Message_Mind_Tips_1", "Dialogs/Message_Mind_Tips_2", "Dialogs/Rate_Button_Yes", "Dialogs/Rate_Button_Never", "kPlayerPrefs_TriggerTreasureChestUnpackingCount"));
        Shown().CloseButtonEvent();
        Assert.True(NotificationPrompt.RefusedToday());
    }

    [Fact]
    public void The_developer_entries_copy_the_user_id_reset_the_progress_flags_and_go_offline_on_a_timer()
    {
        var game = BootToCamp();
        game.CopyUserIdToClipboard();
        Assert.Equal(VxServices.GetUserService().GetUserID(), Clipboard.Text);

        try
        {
            // The values are moved away from their reset state first, otherwise the checks after
            // the reset would pass without it doing anything.
            Game.TutorialOn = false;
            DrawnObject.TotalRavoviduPower = 40;
            HudTemplate.MagicPoints = 40;
            SurpriseRouletteManager.CanShowIcon = 1;
            game.ResetGameProgress();
            Assert.True(Game.TutorialOn);
            Assert.Equal((0, 0, 0), (DrawnObject.TotalRavoviduPower, HudTemplate.MagicPoints, SurpriseRouletteManager.CanShowIcon));
            Assert.Equal(GuideStep.Step1, GuideManager.Instance.CurrentGuideStep);
        }
        finally { GuideManager.ResetForTests(); }

        // The argument is in seconds: after 1 second the game is still online, after 2.1 seconds
        // in total it is offline.
        game.Debug_ShowOffLine(2);
        Host.StepSeconds(1);
        Assert.False(game.IsOffLine);
        Host.StepSeconds(1.1);
        Assert.True(game.IsOffLine);
    }
}
