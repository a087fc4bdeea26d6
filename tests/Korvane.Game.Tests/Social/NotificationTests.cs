using Korvane.Engine;
using Zarvo.Korvane.Tests.Commerce;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>The reminders made at a pause, on a fixed local clock, with a recording provider.</summary>
public sealed class NotificationTests : CurrencyTest
{
    private readonly RecordingNotificationProvider provider = new();
    private readonly VxNotifications notifications;
    private PushNotificationService push = new();
    private DateTime now = new(2026, 3, 14, 21, 30, 0, DateTimeKind.Local);

    public NotificationTests()
    {
        PushPermission.ResetForTests();
        PushPermission.Current = push;
        foreach (var key in new[] { VxNotifications.KEY__LOCAL_NOTIF, VxNotifications.KEY__MIGRATION, VxNotifications.DailyDiamondsKey }) Preferences.DeleteKey(key);
        notifications = new VxNotifications(provider) { LocalNow = () => now };
        Currencies.s_nextEnergyTime = null;
    }

    public override void Dispose()
    {
        PushPermission.ResetForTests();
        Currencies.s_nextEnergyTime = null;
        base.Dispose();
    }

    private List<(string Term, DateTime Fire)> Scheduled() => provider.Pending.Select(n => (n.TitleTerm, n.FireTime)).ToList();

    [Theory]
    [InlineData(30, null)]                   // full: no energy reminder
    [InlineData(29, 0)]                      // one short: when the running regeneration ends
    [InlineData(27, 1200)]                   // three short: two more intervals of 600 s after it
    public void The_energy_reminder_fires_when_the_energy_is_full(int energy, int? extraSeconds)
    {
        Set(CurrencyID.Energy, energy);
        Currencies.s_nextEnergyTime = new TimeStamp(240, false);
        notifications.ScheduleNotifications();
        var energyReminders = Scheduled().Where(s => s.Term.Contains("LevelEnergy", StringComparison.Ordinal)).ToList();
        if (extraSeconds is null) { Assert.Empty(energyReminders); return; }
        var fire = Assert.Single(energyReminders).Fire;
        Assert.InRange((fire - now).TotalSeconds, 240 + extraSeconds.Value - 2, 240 + extraSeconds.Value + 1);
    }

    [Fact]
    public void Each_pause_makes_the_come_back_reminders_anew_and_resume_cancels_them()
    {
        notifications.ScheduleNotifications();
        var retention = Scheduled().Where(s => s.Term.StartsWith("Script/Notification_NotLogin_Title_", StringComparison.Ordinal)).ToList();
        Assert.Equal([1, 3, 8, 15, 30], retention.Select(r => (int)Math.Round((r.Fire - now).TotalDays)));
        Assert.All(provider.Pending, n => Assert.Equal(VxNotifications.ChannelId, n.Channel));
        notifications.ClearAllNotifications();
        Assert.Empty(provider.Pending);
        now = now.AddHours(5);
        notifications.ScheduleNotifications();
        Assert.Equal(now.AddDays(1), Scheduled().First(s => s.Term.EndsWith("_Title_1", StringComparison.Ordinal) && s.Term.Contains("NotLogin", StringComparison.Ordinal)).Fire);
    }

    [Fact]
    public void With_the_switch_off_nothing_is_scheduled_and_turning_it_on_registers_with_the_push_service()
    {
        notifications.ToggleLocalNotifications();
        Assert.False(notifications.isLocalNotificationsOn);
        notifications.ScheduleNotifications();
        Assert.Empty(provider.Pending);
        Assert.Equal(0, push.Registrations);
        notifications.ToggleLocalNotifications();
        Assert.True(notifications.isLocalNotificationsOn);
        Assert.Equal(1, push.Registrations);
        Assert.Null(PushPermission.Current.GetToken());
    }

    [Fact]
    public void The_free_shop_chest_already_there_reminds_at_once_on_the_first_pause_of_each_local_day()
    {
        var serverNow = DailyQuestManager.ServerNow;
        Preferences.DeleteKey(VxNotifications.FreeShopChestKey);
        DailyQuestManager.ServerNow = () => now.ToUniversalTime();
        DailyQuestManager.Current = new DailyQuestManager(null, []);
        try
        {
            int ShopChests() => Scheduled().Count(s => s.Term == "Script/Notification_ShopChest_Title_1");
            notifications.ScheduleNotifications();
            Assert.Equal(1, ShopChests());
            Assert.Equal(now.AddSeconds(3), Scheduled().First(s => s.Term == "Script/Notification_ShopChest_Title_1").Fire);
            notifications.ClearAllNotifications();
            now = now.AddHours(2);
            notifications.ScheduleNotifications();
            Assert.Equal(0, ShopChests());
            notifications.ClearAllNotifications();
            now = now.AddDays(1);
            notifications.ScheduleNotifications();
            Assert.Equal(1, ShopChests());
        }
        finally
        {
            DailyQuestManager.Current = null;
            DailyQuestManager.ServerNow = serverNow;
        }
    }

    [Fact]
    public void A_reminder_that_comes_due_in_the_background_is_shown_once_in_the_game_and_offered_to_the_desktop()
    {
        var inGame = new List<string>();
        var desktop = new List<string>();
        notifications.ShowInGame = n => inGame.Add(n.TitleTerm);
        notifications.ShowOnDesktop = n => { desktop.Add(n.TitleTerm); return false; };    // no desktop service answers
        notifications.ScheduleLocalNotification("Script/Notification_DailyGem_Title_1", "Script/Notification_DailyGem_Body_1", now.AddSeconds(30));
        notifications.ScheduleLocalNotification("Script/Notification_NotLogin_Title_1", "Script/Notification_NotLogin_Body_1", now.AddDays(1));
        notifications.Tick(1f, inBackground: true);
        Assert.Empty(inGame);
        now = now.AddSeconds(31);
        notifications.Tick(0.5f, inBackground: true);    // checked once a second
        Assert.Empty(inGame);
        notifications.Tick(0.6f, inBackground: true);
        notifications.Tick(1.1f, inBackground: true);
        Assert.Equal(["Script/Notification_DailyGem_Title_1"], inGame);
        Assert.Equal(inGame, desktop);
        Assert.Single(provider.Pending);                  // the later one still waits
        now = now.AddDays(2);
        notifications.Tick(1.1f, inBackground: false);   // in the foreground nothing is shown; resume cancels
        Assert.Single(inGame);
    }

    [Fact]
    public void A_time_already_past_fires_three_seconds_from_now()
    {
        notifications.ScheduleLocalNotification("Script/Notification_DailyGem_Title_1", "Script/Notification_DailyGem_Body_1", now.AddMinutes(-10));
        notifications.ScheduleLocalNotification("Script/Notification_DailyGem_Title_1", "Script/Notification_DailyGem_Body_1", now);
        Assert.All(provider.Pending, n => Assert.Equal(now.AddSeconds(3), n.FireTime));
    }

    [Fact]
    public void The_once_a_day_gate_opens_once_a_day_and_again_on_the_same_date_a_year_later()
    {
        Assert.False(notifications.HasSentNotificationToday(VxNotifications.DailyDiamondsKey));
        Assert.True(notifications.HasSentNotificationToday(VxNotifications.DailyDiamondsKey));
        now = now.AddDays(1);
        Assert.False(notifications.HasSentNotificationToday(VxNotifications.DailyDiamondsKey));
        now = now.AddDays(-1).AddYears(1);
        Assert.False(notifications.HasSentNotificationToday(VxNotifications.DailyDiamondsKey));
    }

    [Fact]
    public void A_player_of_the_previous_provider_registers_once_at_launch()
    {
        notifications.OnLaunch();
        Assert.Equal(0, push.Registrations);     // a new player has no switch stored yet
        notifications.isLocalNotificationsOn = true;
        notifications.OnLaunch();
        Assert.Equal(1, push.Registrations);
        PushPermission.Current = push = new PushNotificationService();
        notifications.OnLaunch();
        Assert.Equal(0, push.Registrations);
        Assert.Equal([VxNotifications.ChannelId], provider.Channels);
    }
}
