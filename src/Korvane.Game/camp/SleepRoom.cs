using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>Asks for the sleep room of one creature home.</summary>
public sealed class SleepRoomDefinition : PopupDefinition
{
    public const string Template = "Modal_SleepRoom";
    public readonly Component_MonsterHome MonsterHome;

    public SleepRoomDefinition(Component_MonsterHome home) : base(Template) => MonsterHome = home;

    /// <summary>The home shown (the older name of the field).</summary>
    public Component_MonsterHome Home => MonsterHome;
}

/// <summary>Colours of the sleep-length label: plain, or while the season's gold pass speeds sleep up.</summary>
public enum RecoverTimeType { Common = 0, Booster = 1 }

public sealed class RecoveTimeDisplayParam
{
    public RecoverTimeType Type;
    public Color Color, EffectColor;
}

/// <summary>The creatures chosen for the group wake-up, with their homes and the price agreed when the room opened.</summary>
public sealed class SmallMonsterHome
{
    public readonly List<Monster> Sleepers = new();
    public readonly List<Component_MonsterHome> Homes = new();
    public int m_agreedUponSpeedUpCost;
}

/// <summary>
/// Opens the sleep room. Its free wake-ups are counted in the device's preferences against the device's UTC clock:
/// they belong to this device, not to the save. Stored times are ISO 8601 round-trip text.
/// </summary>
public static class SleepRoom
{
    public static readonly FeatureCallLog Log = new();

    public const string k_wakeUpAllUsed = "W_WakeUpAllMonsters";
    public const string k_wakeUpAllWaiting = "k_IsStartWakeUp";
    public const string k_wakeUpAllTime = "WakeUpAllRefreshTime";
    public const string k_freeWakeUp = "k_freeWakeUp";
    public const string k_freeTime = "FreeRefreshTime";
    public const string k_freeGroupLeft = "FreeWakeUpThreeMonstersTimes";
    public const string FirstShowKey = "SleepRoomFirstShowKey";
    public const string k_notificationAsksLeft = "kPlayerPrefs_TriggerResidentsRestCompletedCount";
    public static readonly TimeSpan k_freeWait = TimeSpan.FromHours(8);
    public static readonly TimeSpan k_wakeAllWait = TimeSpan.FromDays(1);

    /// <summary>Opens the room of a home, replacing the popup on top.</summary>
    public static void Open(Component_MonsterHome home)
    {
        Log.Record("SleepRoom", home.m_drawnObject);
        SleepRoomScreens.EnsureRegistered();
        PopupLayer.Ensure().Manager.ShowPopup(new SleepRoomDefinition(home), PopupAdditionMode.REPLACE);
    }

    // ------------------------------------------------------------ device preferences

    public static int Pref(string key, int def = 0) => Preferences.GetInt(key, def);

    public static void SetPref(string key, int value)
    {
        Preferences.SetInt(key, value);
        Preferences.Save();
    }

    public static DateTime UtcNow => Clock.UtcNow.UtcDateTime;

    public static void WriteTime(string key, DateTime utc)
    {
        Preferences.SetString(key, utc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
        Preferences.Save();
    }

    /// <summary>A stored time; none (and a report) when the text does not parse, which counts as no wait.</summary>
    public static DateTime? ReadTime(string key)
    {
        string text = Preferences.GetString(key, "");
        if (text.Length == 0) return null;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t))
            return t.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(t, DateTimeKind.Utc) : t.ToUniversalTime();
        EngineLog.Error("[SleepRoom] The stored time \"" + key + "\" is not a time (\"" + text + "\"); counting it as no wait.");
        return null;
    }

    /// <summary>Until the free single wake-up is offered again (negative or zero once it is).</summary>
    public static TimeSpan GetWakeUpTimeRemaining() =>
        ReadTime(k_freeTime) is { } t ? t + k_freeWait - UtcNow : TimeSpan.Zero;

    /// <summary>Until the next free wake-up of all sleepers; a day is added to the last use when <paramref name="isTime"/>.</summary>
    public static TimeSpan GetWakeUpTimeRemaining_all(bool isTime) =>
        ReadTime(k_wakeUpAllTime) is { } t ? t + (isTime ? k_wakeAllWait : TimeSpan.Zero) - UtcNow : TimeSpan.Zero;

    /// <summary>Hours, minutes and seconds, two digits each.</summary>
    public static string GetWakeUpTimeRemainingFormatted(TimeSpan span) => Timer.GetDisplayString(Math.Max(0, span.TotalSeconds), false, 3);

    public static bool IsFirstShowSleepRoom => Pref(FirstShowKey) < 3;

    /// <summary>The sleep length as minutes with one decimal, rounded down: 3000 s reads 50, 754 s reads 12.5.</summary>
    public static string SleepMinutesText(float seconds)
    {
        double tenths = Math.Floor(seconds / 6.0);
        return (tenths / 10.0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Title streamer, title outline, level outline and level badge by the home's level.</summary>
    public static (string Title, Color TitleOutline, Color LevelOutline, string LevelSprite) TitleStyle(int level) => level switch
    {
        1 or 2 => ("Title_streamer_green", Rgb(26, 111, 9), Rgb(7, 97, 34), "shop_Store_Item_Level_D"),
        3 or 4 => ("Title_streamer_blue", Rgb(9, 81, 142), Rgb(6, 67, 128), "shop_Store_Item_Level_C"),
        5 or 6 => ("Title_streamer_orange", Rgb(142, 65, 9), Rgb(114, 62, 31), "shop_Store_Item_Level_B"),
        7 => ("Small_Pass_title_tag", Rgb(117, 19, 26), Rgb(181, 17, 36), "shop_Store_Item_Level_A"),
        8 => ("Title_streamer_purple", Rgb(93, 19, 117), Rgb(127, 40, 152), "shop_Store_Item_Level_S"),
        _ => ("Small_Pass_title_tag", Rgb(26, 111, 9), Rgb(7, 97, 34), "shop_Store_Item_Level_D"),
    };

    public static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>The price of waking only the current sleeper: its share of the group price by the minutes it has left.</summary>
    public static int CurrentSleeperCost(Component_MonsterHome home, int groupCost)
    {
        int wholeMinutes = (home.sleepAppointmentFinishTime?.SecondsLeft ?? 0) / 60;
        float sleepMinutes = home.m_drawnObject?.Definition?.FloatRegister2 ?? 0f;
        if (sleepMinutes <= 0) return 1;
        int k = (int)Math.Ceiling(Math.Max(0, wholeMinutes) / sleepMinutes * groupCost);
        return k == 0 ? 1 : k;
    }

    /// <summary>The guide step the friends' link waits for (above 21).</summary>
    public static Func<int> GuideStepNumber = () => (int)GuideManager.Instance.CurrentGuideStep;

    /// <summary>The season's gold pass speeds sleep up now (the sleep length then shows in its booster colours).</summary>
    public static Func<bool> GoldPassBoostRunning = static () => SeasonManager.SpeedBoostRunning && SeasonManager.HasGoldPass();

    /// <summary>The player has paid for something (one extra video for payers).</summary>
    public static Func<bool> IsPayUser = FirstChargeManager.IsPayUser;

    /// <summary>The friends hub and the shop (their screens set these).</summary>
    public static Action ShowFriendsHub = () => Log.Record("FriendsHub");
    public static Action<int> ShowShop = tab => Log.Record("Shop tab " + tab);

    /// <summary>Asks once in a while for the permission of notifications, when the room closes after a wake-up.</summary>
    public static void AskForNotifications() => NotificationPrompt.TryAsk("Dialogs/Message_Mind_Tips_1", "Dialogs/Message_Mind_Tips_6",
        "Dialogs/Rate_Button_Yes", "Dialogs/Rate_Button_Never", k_notificationAsksLeft);

    /// <summary>The recovery popup over the room for the creatures a wake-up refilled (nothing when none was noted).</summary>
    public static void ShowEnergyPopup(Component_MonsterHome home, Action? callback = null)
    {
        if (home.MonsterWorkCapacityLists.Count == 0) return;
        var entries = new List<MonsterWorkCapacity>(home.MonsterWorkCapacityLists);
        SleepRoomScreens.EnsureRegistered();
        PopupLayer.Ensure().Manager.ShowPopup(new FriendGetGift_DistributionOfEnergyDef(entries, callback), PopupAdditionMode.STACK);
    }

    /// <summary>Wakes one creature of a home for a watched video (the room's and the sleeping bar's result).</summary>
    public static bool WakeForVideo(object? data, bool showPopup)
    {
        if (data is not Component_MonsterHome home || home.GetBestMonster() is not { } best) return false;
        home.MonsterWorkCapacityLists.Clear();
        home.ForceWakeUpRavovidu(best);
        VxPlayer.IncrementRvRavoviduSleepCount();
        SleepRoomFunnel.WakeVideo("success");
        int limit = VxPlayer.IsUnpaidUser ? KorvaneAppConfig.RV_RAVOVIDU_SLEEP_UNPAIDLIMIT : KorvaneAppConfig.RV_RAVOVIDU_SLEEP_DAILY_THRESHOLD;
        EngineLog.Debug("[SleepRoom] sleep videos watched " + VxPlayer.rvRavoviduSleepWatchCount + ", left " + (limit - VxPlayer.rvRavoviduSleepWatchCount) + " of " + limit);
        if (showPopup) ShowEnergyPopup(home, PackageConfigureManger.TriggerEBPack);
        return true;
    }

    internal static void ResetForTests()
    {
        Log.Clear();
        GuideStepNumber = () => (int)GuideManager.Instance.CurrentGuideStep;
        GoldPassBoostRunning = static () => SeasonManager.SpeedBoostRunning && SeasonManager.HasGoldPass();
        IsPayUser = FirstChargeManager.IsPayUser;
        ShowFriendsHub = () => Log.Record("FriendsHub");
        ShowShop = tab => Log.Record("Shop tab " + tab);
        VxAlarmClockManager.ResetForTests();
        Component_SleepingBar.activeRewardedVideoButton = null;
    }
}

/// <summary>What the sleep room reports: the alarm clock's offer and the wake-up video's steps.</summary>
internal static class SleepRoomFunnel
{
    /// <summary>A step of an alarm clock's offer; its index is the guid of the object it is attached to.</summary>
    public static void Alarm(string type, VxAlarmClock alarm) => VxAnalyticsHelper.SendAlarmFunnelEvent(type, alarm.id, alarm.attachedDrawnObjectGuid);

    /// <summary>A step of an alarm clock's offer known only by an id (a failed purchase knows the product).</summary>
    public static void Send(string funnel, string step, string detail)
    {
        if (funnel == "alarm") VxAnalyticsHelper.SendAlarmFunnelEvent(step, detail, null);
        else VxAnalyticsHelper.SendRewardedFunnelEvent(funnel, step, null, null, null, 0);
    }

    /// <summary>A step of the wake-up video; a watched one also spends the video on the wake-up.</summary>
    public static void WakeVideo(string step)
    {
        VxAnalyticsHelper.SendRewardedFunnelEvent("wake_up", step, null, null, null, 0);
        if (step == "success")
            VxAnalyticsHelper.SendEconSpendEvent(CurrencyID.Rewarded, EnumEconSpendType.WAKE_UP, Game.CurrentLevel?.ID, null, -1, 1);
    }
}

