using System.Collections;
using Korvane.Engine;

namespace Zarvo.Korvane;

// What the camp says when its creatures go to sleep: the first all-asleep guide into the sleep room, the all-asleep
// headline (with the card-point package check and, on the second login day, the three-in-one offer) and the offer to
// wake a sleeper for a rewarded video.
public sealed partial class Component_MonsterHome
{
    public const string _monsterAllSleepKey = Monster._monsterAllSleepKey;
    public const string k_AllAsleepHeadline = "Headline_RavovidusAsleep_Transitioner";
    public const string k_WorldMapArrowReminder = "Headline_RavovidusAsleep_WorldMapArrowReminder";
    public const float k_videoCandidateMinSeconds = 60f;

    public static readonly FeatureCallLog Log = new();

    public static bool isFirstAllMonstersSleepGuide;
    public static bool isThreeAndOneCanActive;

    /// <summary>How many times the sleep room has been shown; the sleep room keeps the count.</summary>
    public static Func<int> SleepRoomShownTimes = () => 0;

    /// <summary>The sleep room closed again (the sleep room calls it).</summary>
    public static Action? SleepRoomClosed;

    /// <summary>Shows a headline of the HUD; the hide callback runs when it goes. Until the HUD's headlines land it is logged.</summary>
    public static Action<string, float, Action?> ShowHeadline = DefaultShowHeadline;

    /// <summary>A headline of the HUD: recorded, and the world-map reminder shown over the world-map button for its time.</summary>
    internal static void DefaultShowHeadline(string name, float delayOut, Action? hidden)
    {
        Log.Record("Headline:" + name);
        if (name == k_WorldMapArrowReminder) InLevel_UIEventHandler.Current?.ShowWorldMapArrowReminder(delayOut);
    }

    /// <summary>The HUD's button group shows (the headlines only come up over it).</summary>
    public static Func<bool> HudButtonsVisible = () => InLevel_UIEventHandler.Current is not null;

    /// <summary>The energy room opens in place of the all-asleep headline: the player is out of energy as well.</summary>
    public static Func<bool> CanShowNotEnoughEnergy = DefaultCanShowNotEnoughEnergy;

    /// <summary>What opens in place of the headline (the guide's energy tip once the guide is installed).</summary>
    public static Action ShowNotEnoughEnergy = static () => Currencies.ShowNotEnoughEnergyDialog(0);

    private static bool DefaultCanShowNotEnoughEnergy() =>
        Currencies.CheckCurrencyCapContainsKey(CurrencyID.Energy) && Currencies.Energy <= 0;

    /// <summary>The card-point package conditions, checked once the save-and-load queue lets it.</summary>
    public static Action EvaluatePackages = static () => PackageConfigureManger.MeetTheConditions();

    /// <summary>The sleep bar of a home offers its video button (the sleep bar answers).</summary>
    public static Action<Component_MonsterHome> ShowVideoButton = home => Log.Record("VideoOffer", home.m_drawnObject);

    /// <summary>Some sleep bar already shows its video button.</summary>
    public static Func<bool> VideoButtonShowing = () => false;


    /// <summary>The first time a home fills, a dialog leads the player into its sleep room (while the room is still new).</summary>
    private void TryStartFirstAllMonstersSleepGuide()
    {
        if (isFirstAllMonstersSleepGuide || Sleepers.Count == 0 || SleepRoomShownTimes() >= 3 || Game.ReadPref(_monsterAllSleepKey) != 0) return;
        isFirstAllMonstersSleepGuide = true;
        FirstAllMonstersSleepGuide();
    }

    public void FirstAllMonstersSleepGuide()
    {
        if (Engine.IsRunning && IsAlive) StartRoutine(Co_FirstAllMonstersSleepGuide());
        else isFirstAllMonstersSleepGuide = false;
    }

    private IEnumerator Co_FirstAllMonstersSleepGuide()
    {
        while (GuideManager.Instance.isGuideStart) yield return null;
        Monster.ShowTomeTipDialog(Monster.k_AllAsleepTomeTip, () =>
        {
            SleepRoomClosed = OnFirstGuideSleepRoomClosed;
            OpenSleepRoom(this);
            Game.WritePref(_monsterAllSleepKey, 1);
        });
    }

    private static void OnFirstGuideSleepRoomClosed()
    {
        SleepRoomClosed = null;
        isFirstAllMonstersSleepGuide = false;
        if (isThreeAndOneCanActive) ShowSleepGameTips();
    }

    /// <summary>Once nobody is awake: the all-asleep headline (or the energy popup), and the sleep count for the packages.</summary>
    public static void ShowSleepGameTips()
    {
        if (Monster.ActiveMonsters.Count > 0) return;
        try
        {
            if (HudButtonsVisible())
            {
                if (CanShowNotEnoughEnergy())
                {
                    Log.Record("NotEnoughEnergy");
                    ShowNotEnoughEnergy();
                }
                else ShowHeadline(k_AllAsleepHeadline, 0, OnAllAsleepHeadlineHidden);
                if (GuideManager.Instance.CurrentGuideStep > GuideStep.Step19A && DrawnObject.InHomeArea)
                    ShowHeadline(k_WorldMapArrowReminder, 5f, null);
            }
            PackageConfigureManger.TotalSleepCount++;
            if (InLevel_UIEventHandler.Current is { } hud) hud.OnSaveAndLoadAction(_ => EvaluatePackages());
            else EvaluatePackages();
        }
        catch (Exception e)
        {
            ErrorReporting.RecordException("ShowSleepGameTips", e.ToString());
        }
    }

    /// <summary>On the second login day, with the forced guide done and the offer not yet shown: the three-in-one offer.</summary>
    public static void OnAllAsleepHeadlineHidden()
    {
        if (Game.PlayerLoginDay != 2 || ThreeAndOneView._hasShow || !GuideManager.Instance.IsForceStepComplete || !DrawnObject.InHomeArea) return;
        isThreeAndOneCanActive = true;
        if (isFirstAllMonstersSleepGuide) return;
        ThreeAndOneView.Offer();
        isThreeAndOneCanActive = false;
    }

    // ---------------------------------------------------------------- the video wake-up offer

    /// <summary>The daily video allowance left for waking a sleeper; a paying player gets one extra once its time is up.</summary>
    public static int VideosLeftToday()
    {
        VxPlayer.ResetRvRavoviduSleepCount();
        bool paying = VxPlayer.IsPayUser();
        int limit = VxPlayer.IsUnpaidUser ? KorvaneAppConfig.RV_RAVOVIDU_SLEEP_UNPAIDLIMIT : KorvaneAppConfig.RV_RAVOVIDU_SLEEP_DAILY_THRESHOLD;
        if (paying && !InnerMetrics.IsHalfWayPay(NeedHalfWayType.SleepRoom) && VxPlayer.rvRavoviduSleepWatchCount >= limit && VxPlayer.IsRefreshTimeUP)
        {
            VxPlayer.rvRavoviduSleepWatchCount = limit - 1;
            InnerMetrics.ResetUnifiedRefresh(NeedHalfWayType.SleepRoom, true);
        }
        return limit - VxPlayer.rvRavoviduSleepWatchCount;
    }

    /// <summary>Offers a video to wake a sleeper, on one home, once nobody is awake and the day's allowance lasts.</summary>
    public static void UpdateMonsterHomeRewardedVideoOverlay()
    {
        if (!KorvaneAppConfig.REWARDED_VIDEO_ENABLED || Monster.ActiveMonsters.Count > 0) return;
        if (VideosLeftToday() <= 0 || !VxPlayer.IsRefreshTimeUP) return;
        if (!VxAds.CanShowRewardedVideo() || VideoButtonShowing()) return;
        if (GetRewardedVideoCandidateHome(GetAllMonsterHomes()) is { } home) ShowRewardedVideoOverlay(home);
    }

    /// <summary>The home of the hardest-working sleeper (highest capacity) whose home wakes it more than a minute from now.</summary>
    public static Component_MonsterHome? GetRewardedVideoCandidateHome(List<Component_MonsterHome>? allHomes)
    {
        if (allHomes is null) return null;
        try
        {
            var sleepers = new List<(Monster M, Component_MonsterHome Home)>();
            foreach (var h in allHomes)
                foreach (var m in h.Sleepers)
                {
                    bool seen = false;
                    foreach (var s in sleepers) if (ReferenceEquals(s.M, m)) { seen = true; break; }
                    if (!seen) sleepers.Add((m, h));
                }
            sleepers.Sort((a, b) => (b.M.MonsterDef?.WorkCapacity ?? 0).CompareTo(a.M.MonsterDef?.WorkCapacity ?? 0));
            foreach (var (_, home) in sleepers)
                if (home.sleepAppointmentFinishTime is { } appt && appt.SecondsLeft > k_videoCandidateMinSeconds) return home;
            return null;
        }
        catch (Exception e)
        {
            ErrorReporting.RecordException("GetRewardedVideoCandidateHome", e.ToString());
            return null;
        }
    }

    /// <summary>The home's sleep bar shows its video button (not while the manual sleep control is on).</summary>
    public static void ShowRewardedVideoOverlay(Component_MonsterHome videoCanditateHome)
    {
        if (videoCanditateHome.m_progressMeterRider is null || Component_RavoviduSleepControl.Enabled()) return;
        ShowVideoButton(videoCanditateHome);
    }

    internal static void ResetPromptsForTests()
    {
        isFirstAllMonstersSleepGuide = isThreeAndOneCanActive = false;
        SleepRoomShownTimes = () => 0;
        SleepRoomClosed = null;
        ShowHeadline = DefaultShowHeadline;
        HudButtonsVisible = () => InLevel_UIEventHandler.Current is not null;
        CanShowNotEnoughEnergy = DefaultCanShowNotEnoughEnergy;
        ShowNotEnoughEnergy = static () => Currencies.ShowNotEnoughEnergyDialog(0);
        EvaluatePackages = static () => PackageConfigureManger.MeetTheConditions();
        ShowVideoButton = home => Log.Record("VideoOffer", home.m_drawnObject);
        VideoButtonShowing = () => false;
        Log.Clear();
    }
}
