using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The game's local reminders: the player's switch, and the schedules run each time the game goes to the
/// background. Reminders only exist while the game is away: launch and resume cancel them all, and a pause makes
/// them anew from the game as it stands. Fire times are on the device's local clock.
/// </summary>
public sealed class VxNotifications
{
    public const string KEY__LOCAL_NOTIF = "local_notif_toggle", KEY__MIGRATION = "local_notif_migration";
    public const string ChannelId = "Plonkfold", ChannelName = "PlonkfoldChannel", ChannelDescription = "Plonkfold Notifications";
    public const string FreeShopChestKey = "FreeShopChest", SevenDaySignInKey = "SevenDaySignIn", MonthDaySignInKey = "MonthDaySignIn", DailyDiamondsKey = "DailyDiamonds";

    /// <summary>Where the reminders go; the data folder's pending list unless a test hands another.</summary>
    public ILocalNotificationProvider Provider { get; }

    /// <summary>The device's local clock; tests fix it.</summary>
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;

    public VxNotifications() : this(new PendingNotificationFile()) { }
    public VxNotifications(ILocalNotificationProvider provider) => Provider = provider;

    /// <summary>The player's switch; on unless turned off.</summary>
    public bool isLocalNotificationsOn
    {
        get => Preferences.GetInt(KEY__LOCAL_NOTIF, 1) != 0;
        set { Preferences.SetInt(KEY__LOCAL_NOTIF, value ? 1 : 0); Preferences.Save(); NotificationPrompt.LocalNotificationsOn = value; }
    }

    public static bool isFeatureEnabled => true;

    /// <summary>The push service's answer; the desktop counts as asked and granted.</summary>
    public bool isPermissionGranted => PushPermission.Current.HasPermission();
    public bool isPermissionDenied => PushPermission.Current.DidAskForPermission() && !PushPermission.Current.HasPermission();

    /// <summary>The start: a player from the previous provider registers once more, then the channel is set up.</summary>
    public void OnLaunch()
    {
        if (Preferences.HasKey(KEY__LOCAL_NOTIF) && Preferences.GetInt(KEY__MIGRATION, 0) == 0)
        {
            EngineLog.Info("[Notifications] Migrating user from previous provider");
            PushPermission.Current.Register();
            Preferences.SetInt(KEY__MIGRATION, 1);
            Preferences.Save();
        }
        Provider.RegisterChannel(ChannelId, ChannelName, ChannelDescription);
        NotificationPrompt.LocalNotificationsOn = isLocalNotificationsOn;
    }

    public void HandleLaunch() => OnLaunch();

    public void AskForPermission()
    {
        EngineLog.Info("[Notifications] Ask for permission. Notifications is set to: " + (isFeatureEnabled ? "True" : "False"));
        if (!isFeatureEnabled) return;
        EngineLog.Info("[Notifications] Register device.");
        PushPermission.Current.Register();
        _ = PushPermission.Current.GetToken();
        Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<IMessagingService>()?.SavePushNotificationContact();
    }

    public void GameLocalNotifications()
    {
        if (isFeatureEnabled && isLocalNotificationsOn) AskForPermission();
    }

    public void ToggleLocalNotifications()
    {
        if (!isFeatureEnabled) return;
        isLocalNotificationsOn = !isLocalNotificationsOn;
        if (isLocalNotificationsOn) AskForPermission();
    }

    /// <summary>Shows a reminder that came due while the game was away; the game's own notice unless a test hands another.</summary>
    public Action<LocalNotification> ShowInGame { get; set; } = static n =>
        PopupManager.Instance?.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(n.Title, n.Text), PopupAdditionMode.ENQUEUE);

    /// <summary>Hands a reminder to the desktop's notification service, where there is one.</summary>
    public Func<LocalNotification, bool> ShowOnDesktop { get; set; } = DesktopNotifier.TryShow;

    private float _dueCheckSeconds;

    /// <summary>
    /// While the game is in the background, once a second: a reminder whose time has come is shown in the game (the
    /// player finds it on return) and on the desktop where it can be.
    /// </summary>
    public void Tick(float unscaledDeltaTime, bool inBackground)
    {
        if (!inBackground) { _dueCheckSeconds = 0; return; }
        _dueCheckSeconds -= unscaledDeltaTime;
        if (_dueCheckSeconds > 0) return;
        _dueCheckSeconds = 1;
        DeliverDue();
    }

    public void DeliverDue()
    {
        if (Provider.TakeDue(LocalNow()) is not { } due) return;
        foreach (var n in due)
        {
            ShowInGame(n);
            ShowOnDesktop(n);
        }
    }

    public void ClearAllNotifications()
    {
        EngineLog.Debug("[Notifications] Clearing all notifications.");
        Provider.CancelAll();
    }

    /// <summary>Runs every schedule; a schedule that cannot be read is skipped, the others still run.</summary>
    public void ScheduleNotifications()
    {
        if (!isFeatureEnabled || !isLocalNotificationsOn) return;
        foreach (var schedule in Schedules)
        {
            try { schedule(this); }
            catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.Warning("[Notifications] A reminder was skipped: " + e.Message); }
        }
    }

    private static readonly Action<VxNotifications>[] Schedules =
    [
        static n => n.ScheduleChaliceNotification(),
        static n => n.ScheduleRetentionNotifications(),
        static n => n.ScheduleRavoviduSleepNotification(),
        static n => n.ScheduleDailyQuestNotification(),
        static n => n.ScheduleFreeShopChestNotification(),
        static n => n.ScheduleFreeMonstersEnergyNotification(),
        static n => n.ScheduleFreeLevelEnergyNotification(),
        static n => n.ScheduleGiftRoomNotification(),
        static n => n.ScheduleDailyRewardNotification(),
        static n => n.ScheduleDailyDiamondsNotification(),
        static n => n.ScheduleLandmarkCountdownNotification(),
        static n => n.ScheduleLandmarkChestCountdownNotification(),
    ];

    /// <summary>The home camp's saved record (the creature homes' rests are read from it); tests hand their own.</summary>
    public Func<SaveData_Level?> LoadHomeRecord { get; set; } = static () => Level.LoadSaveFileWithID(Board.GardenLevelName);

    /// <summary>Whether the HUD's daily orders are unlocked for this player; tests set it.</summary>
    public Func<bool> DailyQuestsUnlocked { get; set; } = static () => GuideManager.Instance.IsDailyQuestUnlock;

    /// <summary>Energy full: when the running regeneration ends and every missing point after it.</summary>
    public void ScheduleChaliceNotification()
    {
        if (!Currencies.CurrencyAmounts.ContainsKey(CurrencyID.Energy)) return;
        int missing = Currencies.GetCurrencyCap(CurrencyID.Energy, true) - Currencies.GetCurrencyAmount(CurrencyID.Energy);
        if (missing < 1 || Currencies.s_nextEnergyTime is not { } next) return;
        long seconds = (long)Math.Max(0, next.SecondsLeft) + (long)(missing - 1) * Currencies.k_energyEveryNSeconds;
        ScheduleLocalNotification("Script/Notification_LevelEnergy_Title_1", "Script/Notification_LevelEnergy_Body_1", LocalNow().AddSeconds(seconds));
    }

    /// <summary>The days after a pause the come-back reminders come, the first to the last (reminder N reads its Nth texts).</summary>
    public static readonly int[] RetentionDays = [1, 3, 8, 15, 30];

    /// <summary>Come-back reminders one, three, eight, fifteen and thirty days after this pause.</summary>
    public void ScheduleRetentionNotifications()
    {
        var days = RetentionDays;
        for (int i = 0; i < days.Length; i++)
        {
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            ScheduleLocalNotification("Script/Notification_NotLogin_Title_" + n, "Script/Notification_NotLogin_Body_" + n, LocalNow().AddDays(days[i]));
        }
    }

    /// <summary>
    /// The creatures resting in the camp's homes: when the last of them wakes. Each home's rest is its running
    /// appointment plus one full sleep for every other creature queued after it; a home whose appointment has passed
    /// counts that time against its queue.
    /// </summary>
    public void ScheduleRavoviduSleepNotification()
    {
        if (LoadHomeRecord()?.m_drawnObjectsData is not { } objects) return;
        long longest = int.MinValue;
        bool found = false;
        foreach (var o in objects)
        {
            if (o?.m_monsterHomeComponent is not { m_existsSleepAppt: true, m_sleepTimeAppointment: { } appt, m_sleeperGuids: { } sleepers }) continue;
            if (string.IsNullOrEmpty(o.m_blueprintName) || !MatchObjectDefinition.Definitions.TryGetValue(o.m_blueprintName, out var def)) continue;
            double rest = def.FloatRegister2 * 60.0 * Math.Max(sleepers.Count - 1, 0) + new TimeStamp(appt).SecondsLeft;
            longest = Math.Max(longest, (long)Math.Ceiling(rest));
            found = true;
        }
        if (!found || longest < 1) return;
        ScheduleLocalNotification("Script/Notification_ResidentEnergy_Title_1", "Script/Notification_ResidentEnergy_Body_1", LocalNow().AddSeconds(longest));
    }

    /// <summary>New daily orders, once the player has them: when the current ones renew.</summary>
    public void ScheduleDailyQuestNotification()
    {
        if (DailyQuestManager.Current is not { } quests || !DailyQuestsUnlocked()) return;
        ScheduleLocalNotification("Script/Notification_NewOrder_Title_1", "Script/Notification_NewOrder_Body_1", LocalNow() + quests.GetTimeRemaining(false));
    }

    /// <summary>The shop's free chest: when it comes back, or, when it is there already, once a day at once.</summary>
    public void ScheduleFreeShopChestNotification()
    {
        if (DailyQuestManager.Current is not { } quests) return;
        var span = quests.GetTimeRemaining(true);
        if (span <= TimeSpan.Zero && HasSentNotificationToday(FreeShopChestKey)) return;
        ScheduleLocalNotification("Script/Notification_ShopChest_Title_1", "Script/Notification_ShopChest_Body_1", LocalNow() + (span > TimeSpan.Zero ? span : TimeSpan.Zero));
    }

    /// <summary>The sleep room's free wake-up, while it is counting down.</summary>
    public void ScheduleFreeMonstersEnergyNotification()
    {
        if (SleepRoom.Pref(SleepRoom.k_freeWakeUp) != 1) return;
        ScheduleLocalNotification("Script/Notification_FreeEnergy_Title_2", "Script/Notification_FreeEnergy_Body_2", LocalNow() + SleepRoom.GetWakeUpTimeRemaining());
    }

    /// <summary>The free level energy of the no-energy room, once taken: when it is offered again.</summary>
    public void ScheduleFreeLevelEnergyNotification()
    {
        if (SleepRoom.Pref(Component_Vitr_NotEnergyRoom.k_EnergyFreeCollect) != 1) return;
        ScheduleLocalNotification("Script/Notification_FreeEnergy_Title_1", "Script/Notification_FreeEnergy_Body_1", LocalNow() + Component_Vitr_NotEnergyRoom.FreeEnergyTimeRemaining);
    }

    /// <summary>The chest room's chest being unlocked: when it can be opened.</summary>
    public void ScheduleGiftRoomNotification()
    {
        if (!VictoryChestManager.IsAnyChestUnlocking()) return;
        ScheduleLocalNotification("Script/Notification_GiftBoxRoom_Title_1", "Script/Notification_GiftBoxRoom_Body_1", LocalNow() + VictoryChestManager.OnChestCanClaimTimeDown());
    }

    /// <summary>
    /// The sign-in reward (the seven days, then the month): today's once a day at once while it waits, else the next
    /// one at local midnight.
    /// </summary>
    public void ScheduleDailyRewardNotification()
    {
        if (!Game.InLevelOrHome) return;
        bool waiting;
        string key;
        if (!SevenDaySignInView.IsClaimedAllReward) { waiting = !SevenDaySignInView._isClaimed; key = SevenDaySignInKey; }
        else { waiting = MonthDaySignInView.TodayLoginWithoutClaimed; key = MonthDaySignInKey; }
        if (waiting && HasSentNotificationToday(key)) return;
        ScheduleLocalNotification("Script/Notification_AdventureChest_Title_1", "Script/Notification_AdventureChest_Body_1", waiting ? LocalNow() : LocalNow().Date.AddDays(1));
    }

    /// <summary>The daily pass: tomorrow's gems once today's are collected, else today's once a day.</summary>
    public void ScheduleDailyDiamondsNotification()
    {
        if (DailyPass.Instance is not { TotalDaysStartedWith: > 0 } pass) return;
        if (pass.CollectedToday) ScheduleLocalNotification("Script/Notification_DailyGem_Title_1", "Script/Notification_DailyGem_Body_1", LocalNow().Date.AddDays(1));
        else if (!HasSentNotificationToday(DailyDiamondsKey)) ScheduleLocalNotification("Script/Notification_DailyGem_Title_1", "Script/Notification_DailyGem_Body_1", LocalNow());
    }

    /// <summary>Every landmark under construction: when its building is done.</summary>
    public void ScheduleLandmarkCountdownNotification()
    {
        if (!Game.InLevelOrHome) return;
        foreach (var landmark in DrawnObject.LandMarkBuilding)
        {
            if (!landmark.IsAlive() || landmark.LandMarkLevel != 0 || !LandMarkManager.CanBuild(landmark)) continue;
            if (landmark.Node.GetComponent<Component_Constructible>() is not { IsLandMarkInProcessing: true } site) continue;
            ScheduleLocalNotification("Script/Notification_LandMarkBuilding_Title_1", "Script/Notification_LandMarkBuilding_Body_1",
                LocalNow().AddSeconds(Math.Max(0, site.LandMarkBuildCountDown)));
        }
    }

    /// <summary>
    /// Every started landmark chest on the board: when it opens. A chest counts on the server-corrected clock, the
    /// clock its opening time was set from.
    /// </summary>
    public void ScheduleLandmarkChestCountdownNotification()
    {
        if (!Game.InLevelOrHome || Game.CurrentLevel?.Board is not { } board) return;
        long now = new DateTimeOffset(Zarvo.Framework.Core.VxDate.ServiceUtcTime).ToUnixTimeSeconds();
        foreach (var cell in board.LivingCells)
        {
            if (cell.Occupant is not { IsLandMarkChest: true } chest || chest.m_landMarkChestTime == -1) continue;
            long remaining = chest.m_landMarkChestTime - now;
            if (remaining < 1) continue;
            ScheduleLocalNotification("Script/Notification_LandMarkChest_Title_1", "Script/Notification_LandMarkChest_Body_1", LocalNow().AddSeconds(remaining));
        }
    }

    /// <summary>
    /// True when the reminder under <paramref name="key"/> was already allowed today; else marks today and answers false.
    /// The mark holds the whole date, so the same day of a later year is another day.
    /// </summary>
    public bool HasSentNotificationToday(string key)
    {
        string today = LocalNow().ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        if (Preferences.GetString(key, "") == today) return true;
        Preferences.SetString(key, today);
        return false;
    }

    /// <summary>A reminder whose time is not in the future fires three seconds from now.</summary>
    public void ScheduleLocalNotification(string titleTerm, string textTerm, DateTime fireTime)
    {
        var now = LocalNow();
        if (fireTime <= now) fireTime = now.AddSeconds(3);
        var n = new LocalNotification(ScriptLocalization.GetOrTerm(titleTerm), ScriptLocalization.GetOrTerm(textTerm), fireTime, ChannelId, titleTerm);
        EngineLog.Debug("[Notifications] " + fireTime.ToString("s", CultureInfo.InvariantCulture) + " - " + n.Title);
        Provider.Send(n);
    }
}
