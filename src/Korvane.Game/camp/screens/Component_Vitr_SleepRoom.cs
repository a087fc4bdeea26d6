/*
 * Runs the popup that shows a creature home's sleepers and offers the ways to wake them early.
 * SetInfo fills it for one home and fixes the price and members of the small group; Update then
 * calls UpdateButtons each visible frame to switch buttons and redraw countdowns. Free uses and
 * their waits live in SleepRoom preferences, so they are shared by all rooms and not held per
 * home. The Event_ methods check their conditions again, have the home do the waking, then close
 * the popup or refill it. CloseClick zeroes the agreed prices, so a price must be used before
 * closing.
 */
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The sleep room of one creature home: how many sleep, how long one sleep lasts, when the current sleeper wakes, and
/// every way to wake them early (all for premium currency, at half price for young camps, free once, one creature free
/// every 8 hours, a small group, the current sleeper, or one for a video).
/// </summary>
public sealed class Component_Vitr_SleepRoom : Popup
{
    /// <summary>
    /// How many free wake-ups of all sleepers there are: at 1, a stored use count of 0 still allows
    /// one and a count of 1 does not.
    /// </summary>
    public int number = 1;
    /// <summary>
    /// Below this total creature power the discount button replaces the full-price one; at exactly
    /// 1000 the full price applies.
    /// </summary>
    public int limitedTotalRavoviduPower = 1000;
    public Component_MonsterHome? m_monsterHome;
    /// <summary>
    /// The small group on offer: its sleepers, their homes and the price agreed when SetInfo ran.
    /// </summary>
    public readonly SmallMonsterHome smallMonsterHome = new();
    /// <summary>
    /// The whole room's price for display; Event_SpeedUpAllConfirmed asks the home for its cost
    /// again instead of using this.
    /// </summary>
    public int m_sleepUpCost;
    public readonly List<RecoveTimeDisplayParam> recoveTimeDisplayParams = new()
    {
        new() { Type = RecoverTimeType.Common, Color = SleepRoom.Rgb(255, 255, 255), EffectColor = SleepRoom.Rgb(59, 47, 42) },
        new() { Type = RecoverTimeType.Booster, Color = SleepRoom.Rgb(255, 226, 92), EffectColor = SleepRoom.Rgb(150, 70, 10) },
    };
    public readonly List<Component_Vitr_DrawnObjectIcon> partMonster = new();

    public UiLabel? costLabel_All, costLabel_FristFree, costLabel_AllDiscountOld, costLabel_AllDiscountNew, costLabel_Part, costLabel_Part_Free;
    public UiLabel? countDown_All, countDown_Free, recoverCountDown, rvLabel, restNumber, recoverAllTime, titleLabel, levelLabel, costLabel_Current;
    public SceneNode? allButton, allDiscountButton, discountIcon, waiteButton_all, freeButton, waiteButton_Free;
    public SceneNode? costButton_Part, freeButton_Part, RVButton, waiteButton_RV;
    public UiSprite? titleLabelBg, levelBg;
    public SceneNode? tipObj, tipObject, friendTip, shopTip, m_tipsCloseClickArea, friendObj, noFriendObj, guideArrow;

    /// <summary>The title streamer's sprite name for the home's level (the band draws in its colour).</summary>
    public string TitleSpriteName = "";
    public string LevelSpriteName = "";

    /// <summary>
    /// The unscaled time at which the guide arrow goes away; -1 means no hiding is due.
    /// </summary>
    private float m_arrowHideAt = -1;
    /// <summary>
    /// The seconds last written to each countdown, so text is rebuilt only when the whole second
    /// changes; -1 forces the next write.
    /// </summary>
    private long m_shownRecover = -1, m_shownAll = -1, m_shownFree = -1;

    /// <summary>
    /// With any other definition no home is set, and the wake methods then return at once.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is SleepRoomDefinition d) SetInfo(d.MonsterHome);
    }

    /// <summary>
    /// Touches the node only when its state differs, which matters because UpdateButtons calls it
    /// many times a frame.
    /// </summary>
    private static void Show(SceneNode? n, bool on) { if (n is not null && n.ActiveSelf != on) n.SetActive(on); }

    private static bool Shown(SceneNode? n) => n is { ActiveSelf: true };

    private static void Text(UiLabel? l, string text) { if (l is not null && l.Text != text) l.Text = text; }

    private static string N(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Fills the room for a home.</summary>
    public void SetInfo(Component_MonsterHome home)
    {
        m_monsterHome = home;
        // Forgets the last drawn seconds, so a refill for another home redraws its clocks even if
        // the numbers happen to match.
        m_shownRecover = m_shownAll = m_shownFree = -1;
        Show(tipObj, false); Show(tipObject, false); Show(friendTip, false); Show(shopTip, false); Show(m_tipsCloseClickArea, false);

        m_sleepUpCost = home.GetCost();
        Text(costLabel_All, N(m_sleepUpCost));
        Text(costLabel_AllDiscountOld, N(m_sleepUpCost));
        // Whole-number division rounds the half price down: 25 shows as 12.
        Text(costLabel_AllDiscountNew, N(m_sleepUpCost / 2));

        // Called for its effect on the home, as the result is dropped; it must come before the
        // group's sleepers and homes are read below.
        home.GetPartBestMonster();
        // The group is copied into this room's own lists, so the members and the price set below
        // stay together until the next SetInfo.
        smallMonsterHome.Sleepers.Clear();
        smallMonsterHome.Homes.Clear();
        if (home.bestMonster_Part is { } part) smallMonsterHome.Sleepers.AddRange(part);
        smallMonsterHome.Homes.AddRange(home._monsterHomes_Part);
        // This price is what Event_SpeedUpPartConfirmed later charges, without working it out
        // again.
        smallMonsterHome.m_agreedUponSpeedUpCost = home.GetSpeedUpPartCost(smallMonsterHome.Sleepers);
        Text(costLabel_Part, N(smallMonsterHome.m_agreedUponSpeedUpCost));
        Text(costLabel_Part_Free, N(smallMonsterHome.m_agreedUponSpeedUpCost));
        // One of the two group buttons shows: with 0 free groups left the priced one, with 1 or
        // more the free one.
        int freeGroups = SleepRoom.Pref(SleepRoom.k_freeGroupLeft);
        Show(costButton_Part, freeGroups < 1);
        Show(freeButton_Part, freeGroups > 0);
        // Must follow the group price above, because CurrentSleeperCost takes that price as an
        // input.
        Text(costLabel_Current, N(CurrentSleeperCost));

        Text(restNumber, N(home.Sleepers.Count));
        Text(recoverAllTime, SleepRoom.SleepMinutesText(home.SleepSeconds));
        var style = FirstParam(SleepRoom.GoldPassBoostRunning() ? RecoverTimeType.Booster : RecoverTimeType.Common);
        if (recoverAllTime is not null && style is not null) { recoverAllTime.Color = style.Color; recoverAllTime.EffectColor = style.EffectColor; }

        // UpdateButtons leaves the wake-all buttons alone when a free use is left and no wait
        // runs, so that case is set up here. Here waiteButton_all is the button for the free use,
        // unlike waiteButton_Free, which shows during a wait.
        if (FreeWakeAllAvailable)
        {
            Text(costLabel_FristFree, N(m_sleepUpCost));
            Show(waiteButton_all, true);
            Show(allButton, false); Show(allDiscountButton, false); Show(discountIcon, false);
        }
        SetRVWatch();

        // Friends appear from guide step 22 on, and only in a home area; otherwise the "no friend"
        // node takes their place.
        bool friends = SleepRoom.GuideStepNumber() > 21 && Game.InAHomeArea;
        Show(friendObj, friends);
        Show(noFriendObj, !friends);

        // Counts fills of the room, not openings, so the refill after waking the current sleeper
        // counts too. Stored values 0, 1 and 2 let the arrow show for 3 seconds; at 3 it stays
        // hidden.
        int k = SleepRoom.Pref(SleepRoom.FirstShowKey);
        Show(guideArrow, false);
        if (k <= 2)
        {
            Show(guideArrow, SleepRoom.IsFirstShowSleepRoom);
            SleepRoom.SetPref(SleepRoom.FirstShowKey, k + 1);
            m_arrowHideAt = Time.UnscaledSeconds + 3f;
        }

        // A home without a drawn object or definition is shown as level 0.
        int level = home.m_drawnObject?.Definition?.ItemLevel ?? 0;
        Text(levelLabel, ScriptLocalization.Get("Script/ObjectLevelLabel") + " " + N(level));
        var (title, titleOutline, levelOutline, levelSprite) = SleepRoom.TitleStyle(level);
        TitleSpriteName = title;
        LevelSpriteName = levelSprite;
        if (titleLabelBg is not null) titleLabelBg.SpriteName = title;
        if (titleLabel is not null) titleLabel.EffectColor = titleOutline;
        if (levelLabel is not null) levelLabel.EffectColor = levelOutline;
        if (levelBg is not null) levelBg.SpriteName = levelSprite;
        // Run once now so the buttons are right at once and do not wait for the next Update.
        UpdateButtons();
    }

    /// <summary>
    /// Returns the first style of the type, or null, in which case SetInfo leaves the label's
    /// colours as they are.
    /// </summary>
    private RecoveTimeDisplayParam? FirstParam(RecoverTimeType type)
    {
        foreach (var p in recoveTimeDisplayParams) if (p.Type == type) return p;
        return null;
    }

    /// <summary>A free wake-up of all sleepers may be used now.</summary>
    public bool FreeWakeAllAvailable =>
        SleepRoom.Pref(SleepRoom.k_wakeUpAllUsed) < number && SleepRoom.Pref(SleepRoom.k_wakeUpAllWaiting) == 0;

    /// <summary>The free single wake-up may be used now.</summary>
    public static bool FreeSingleAvailable => SleepRoom.Pref(SleepRoom.k_freeWakeUp) == 0;

    /// <summary>The price of waking only the current sleeper.</summary>
    public int CurrentSleeperCost => m_monsterHome is { } h ? SleepRoom.CurrentSleeperCost(h, smallMonsterHome.m_agreedUponSpeedUpCost) : 0;

    protected override void Update()
    {
        if (!IsVisible) return;
        UpdateButtons();
        // Unscaled time lets the arrow expire even if game time is slowed or paused; resetting to
        // -1 makes this happen once.
        if (m_arrowHideAt >= 0 && Time.UnscaledSeconds >= m_arrowHideAt) { m_arrowHideAt = -1; Show(guideArrow, false); }
    }

    /// <summary>The frame's check of the wake buttons and their countdowns.</summary>
    public void UpdateButtons()
    {
        // Three cases for the wake-all buttons: free uses spent, a wait running, or a free use
        // ready. The last has no branch, so the buttons stay as SetInfo or the end of the wait
        // left them.
        int used = SleepRoom.Pref(SleepRoom.k_wakeUpAllUsed);
        if (used >= number)
        {
            // The same limit is tested again in Event_SpeedUpAllConfirmedDiscount, so change both
            // together.
            bool rich = DrawnObject.TotalRavoviduPower >= limitedTotalRavoviduPower;
            Show(allButton, rich);
            Show(allDiscountButton, !rich); Show(discountIcon, !rich);
            Show(waiteButton_all, false);
        }
        else if (SleepRoom.Pref(SleepRoom.k_wakeUpAllWaiting) == 1)
        {
            // Reached only while used is below number. With number at 1 the first free use already
            // takes the branch above; at 3, a count of 2 passes true here and a count of 1 passes
            // false.
            var r = SleepRoom.GetWakeUpTimeRemaining_all(used > 1);
            if (r <= TimeSpan.Zero)
            {
                Show(countDown_All?.Node, false); Show(allButton, false); Show(waiteButton_all, true);
                // Clearing the flag ends the wait: since used is below number here,
                // FreeWakeAllAvailable becomes true.
                SleepRoom.SetPref(SleepRoom.k_wakeUpAllWaiting, 0);
            }
            else
            {
                // While the wait runs, the paid button stands in for the free one, with the
                // countdown beside it.
                Show(countDown_All?.Node, true); Show(allButton, true); Show(waiteButton_all, false);
                ShowClock(countDown_All, r, ref m_shownAll);
            }
        }
        // Repeated each frame because the ad's readiness and the refresh time can change while the
        // room is open.
        SetRVWatch();
        if (SleepRoom.Pref(SleepRoom.k_freeWakeUp) == 1)
        {
            var r = SleepRoom.GetWakeUpTimeRemaining();
            if (r <= TimeSpan.Zero)
            {
                Show(countDown_Free?.Node, false); Show(freeButton, true); Show(waiteButton_Free, false);
                // Clearing the flag is what makes FreeSingleAvailable true again; the next frame
                // then takes the else branch, which shows the same buttons.
                SleepRoom.SetPref(SleepRoom.k_freeWakeUp, 0);
            }
            else
            {
                Show(countDown_Free?.Node, true); Show(freeButton, false); Show(waiteButton_Free, true);
                ShowClock(countDown_Free, r, ref m_shownFree);
            }
        }
        else { Show(freeButton, true); Show(waiteButton_Free, false); Show(countDown_Free?.Node, false); }
        if (m_monsterHome is { } home && recoverCountDown is not null)
        {
            // No current sleeper, or one without a finish time, reads as 0 seconds.
            long left = home.currentSleeper is not null ? home.sleepAppointmentFinishTime?.SecondsLeft ?? 0 : 0;
            if (left != m_shownRecover) { m_shownRecover = left; recoverCountDown.Text = Timer.GetDisplayString(Math.Max(0, left), false, 3); }
        }
    }

    private static void ShowClock(UiLabel? label, TimeSpan r, ref long shown)
    {
        // Rounds up, so 0.2 seconds left still reads as 1 and the clock does not show zero before
        // the wait is over.
        long whole = (long)Math.Ceiling(r.TotalSeconds);
        if (label is null || whole == shown) return;
        shown = whole;
        label.Text = Timer.GetDisplayString(whole, false, 3);
    }

    // ------------------------------------------------------------ videos

    /// <summary>Whether the video button may show (the label says why not).</summary>
    public bool PayUserWatch(bool isPayer)
    {
        // The checks run in order and the first that fails decides the label, so an ad that is not
        // ready hides the reasons further down.
        if (!VxAds.CanShowRewardedVideo())
        {
            Text(rvLabel, ScriptLocalization.Get("Dialogs/Watch_Short_Video"));
            return false;
        }
        // Switched off by configuration: the button hides and the label keeps its last text.
        if (!KorvaneAppConfig.REWARDED_VIDEO_ENABLED || KorvaneAppConfig.MANUAL_WAKE_SLEEP_ENABLED) return false;
        int limit = isPayer ? KorvaneAppConfig.RV_RAVOVIDU_SLEEP_DAILY_THRESHOLD : KorvaneAppConfig.RV_RAVOVIDU_SLEEP_UNPAIDLIMIT;
        // This check also changes state: a paying user at the limit, with the refresh time up and
        // no half-way grant used, gets one more video. With a limit of 3 and 3 watched, the count
        // drops to 2, so the test below finds 1 left. The grant is recorded at once.
        if (VxPlayer.rvRavoviduSleepWatchCount >= limit && VxPlayer.IsRefreshTimeUP && !InnerMetrics.IsHalfWayPay(NeedHalfWayType.SleepRoom) && SleepRoom.IsPayUser())
        {
            VxPlayer.rvRavoviduSleepWatchCount = limit - 1;
            InnerMetrics.ResetUnifiedRefresh(NeedHalfWayType.SleepRoom, true);
        }
        // Compares what is left, so a count above the limit, or a limit of 0, also reads as used
        // up.
        if (limit - VxPlayer.rvRavoviduSleepWatchCount < 1)
        {
            Text(rvLabel, ScriptLocalization.Get("Dialogs/Watch_Short_Video_Times_Used_Up"));
            return false;
        }
        if (VxPlayer.IsRefreshTimeUP)
        {
            Text(rvLabel, ScriptLocalization.Get("Dialogs/Watch_Short_Video"));
            // The video is offered only while ActiveMonsters is empty; otherwise the button hides
            // although the label keeps its ordinary text.
            return Monster.ActiveMonsters.Count == 0;
        }
        Text(rvLabel, ScriptLocalization.Get("Dialogs/Watch_Short_Video_Countdown").Replace("{0}", VxPlayer.GetRefreshTimeString()));
        return false;
    }

    public void SetRVWatch()
    {
        // Must run before PayUserWatch, which reads and may alter the same count.
        VxPlayer.ResetRvRavoviduSleepCount();
        bool show = PayUserWatch(!VxPlayer.IsUnpaidUser);
        // The button's visibility doubles as the permission that WatchRewardedVideoConfirmed
        // checks.
        Show(RVButton, show);
        Show(waiteButton_RV, !show);
    }

    // ------------------------------------------------------------ wake-ups

    /// <summary>Wakes all sleepers for the full price.</summary>
    public void Event_SpeedUpAllConfirmed()
    {
        if (m_monsterHome is not { } home) return;
        // Priced afresh from the home, as the sleepers may have changed since the room was filled.
        if (!Currencies.CanAfford(CurrencyID.Premium, home.GetCost())) { Component_MonsterHome.ShowNotEnoughPremium(); return; }
        // The wake-ups here that go on to ShowEnergyPopup clear this list before waking, so
        // entries from an earlier wake-up do not carry over.
        home.MonsterWorkCapacityLists.Clear();
        // The flag tells the home whether the half price applies: false here, true in the discount
        // method. This method itself charges nothing.
        home.Event_SpeedUpConfirmed(false);
        CloseAfterWake(home, energyPopup: true);
    }

    /// <summary>Wakes all sleepers at half price, while the camp's creature power is below the limit.</summary>
    public void Event_SpeedUpAllConfirmedDiscount()
    {
        // The power is tested again at the click, since it may have reached the limit after the
        // button was drawn.
        if (m_monsterHome is not { } home || DrawnObject.TotalRavoviduPower >= limitedTotalRavoviduPower) return;
        home.MonsterWorkCapacityLists.Clear();
        home.Event_SpeedUpConfirmed(true);
        CloseAfterWake(home, energyPopup: true);
    }

    /// <summary>Wakes all sleepers for free, when a free wake-up is left and none is waiting out its day.</summary>
    public void Event_SpeedUpAllConfirmedFree()
    {
        // The availability is checked again here, so a second click after the first use has no
        // effect: the waiting flag is already 1.
        if (m_monsterHome is not { } home || !FreeWakeAllAvailable) return;
        home.MonsterWorkCapacityLists.Clear();
        // The flag, the use count and the start time belong together: UpdateButtons picks its
        // branch from the first two, and the time marks when the wait began.
        SleepRoom.SetPref(SleepRoom.k_wakeUpAllWaiting, 1);
        SleepRoom.SetPref(SleepRoom.k_wakeUpAllUsed, SleepRoom.Pref(SleepRoom.k_wakeUpAllUsed) + 1);
        SleepRoom.WriteTime(SleepRoom.k_wakeUpAllTime, SleepRoom.UtcNow);
        home.SpedUp_WakeAllRavovidus();
        var m = m_monsterHome;
        CloseClick();
        SleepRoom.AskForNotifications();
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.RecoverRavoviduEnergy, 1);
        SleepRoom.ShowEnergyPopup(m);
    }

    /// <summary>Wakes the best sleeper of all homes for free, once every 8 hours.</summary>
    public void Event_SpeedUpFreeConfirmed()
    {
        if (m_monsterHome is not { } home || !FreeSingleAvailable) return;
        if (home.GetBestMonster() is { } best) home.ForceWakeUpRavovidu(best);
        SleepRoom.SetPref(SleepRoom.k_freeWakeUp, 1);
        SleepRoom.WriteTime(SleepRoom.k_freeTime, SleepRoom.UtcNow);
        // Forces ShowClock to write the full wait now; the popup is about to close, so Update may
        // not get to draw it.
        m_shownFree = -1;
        ShowClock(countDown_Free, SleepRoom.k_freeWait, ref m_shownFree);
        Show(freeButton, false); Show(waiteButton_Free, true);
        // Dropping the home before closing makes the other wake methods return early until SetInfo
        // sets one again.
        m_monsterHome = null;
        CloseClick();
        SleepRoom.AskForNotifications();
    }

    /// <summary>Wakes the chosen group for its agreed price.</summary>
    public void Event_SpeedUpPartConfirmed()
    {
        if (m_monsterHome is not { } home) return;
        // The price the player saw, fixed in SetInfo; it is read before CloseAfterWake, which sets
        // the field to 0.
        int cost = smallMonsterHome.m_agreedUponSpeedUpCost;
        if (!Currencies.CanAfford(CurrencyID.Premium, cost)) { Component_MonsterHome.ShowNotEnoughPremium(); return; }
        home.MonsterWorkCapacityLists.Clear();
        WakeGroup(home);
        // Charged after the wake-up, so the CanAfford test above must stay ahead of both.
        Currencies.Charge(CurrencyID.Premium, cost, EnumEconSpendType.WAKE_UP_PART, home.m_drawnObject?.Definition, 0, null, null, null, 0);
        Track.SpendGems_SpeedUpSleep(cost);
        CloseAfterWake(home, energyPopup: true, completeAction: true);
    }

    /// <summary>Wakes the chosen group for one of the free group wake-ups left.</summary>
    public void Event_FreeSpeedUpPartConfirmed()
    {
        // Checks the stored count and not the button, so nothing happens once the free groups are
        // used up.
        if (m_monsterHome is not { } home || SleepRoom.Pref(SleepRoom.k_freeGroupLeft) <= 0) return;
        WakeGroup(home);
        // Going from 1 to 0 makes the next SetInfo show the priced group button in place of the
        // free one.
        SleepRoom.SetPref(SleepRoom.k_freeGroupLeft, SleepRoom.Pref(SleepRoom.k_freeGroupLeft) - 1);
        CloseClick();
    }

    private void WakeGroup(Component_MonsterHome home)
    {
        // Works on copies, so the lists handed to the home and looped over below do not change if
        // the room is refilled meanwhile.
        var sleepers = new List<Monster>(smallMonsterHome.Sleepers);
        var homes = new List<Component_MonsterHome>(smallMonsterHome.Homes);
        home.ForceWakeUpPartRavovidu(sleepers, homes);
        // One effect per home of the group, at its drawn object; a home without one is passed
        // over.
        foreach (var h in homes)
            if (h.m_drawnObject is { } o) Globals.CreateFromBlueprintAt(Component_MonsterHome.k_SpeedUpTemplate, o.Node.Position);
        AudioManager.Play(SoundClipId.SFX_WakeRavovidus);
    }

    /// <summary>Asks to confirm the price of waking the current sleeper.</summary>
    public void OnClickOpenSpeedUpPopup()
    {
        if (m_monsterHome is not { currentSleeper: not null } home) return;
        // Only quoted in the dialog; Event_SpeedUpConfirmed works the price out again before
        // charging.
        int k = CurrentSleeperCost;
        var d = ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get("Dialogs/Resident_Hut_V40_Tips_7"),
            ScriptLocalization.Get("Dialogs/Resident_Hut_V40_Tips_8").Replace("{0}", N(k)), ScriptLocalization.Get("Script/Button_Okay"), true,
            Event_SpeedUpConfirmed, true);
        PopupLayer.Ensure().Manager.ShowPopup(d, PopupAdditionMode.STACK);
        _ = home;
    }

    /// <summary>The confirmed wake-up of the current sleeper: priced again, as the sleeper may have changed meanwhile.</summary>
    public void Event_SpeedUpConfirmed()
    {
        // The home may have gone, or its sleeper woken, while the dialog was open; then nothing is
        // woken or charged.
        if (m_monsterHome is not { IsAlive: true } home || home.currentSleeper is not { } sleeper) return;
        int k = CurrentSleeperCost;
        if (!Currencies.CanAfford(CurrencyID.Premium, k)) { Component_MonsterHome.ShowNotEnoughPremium(); return; }
        home.MonsterWorkCapacityLists.Clear();
        home.ForceWakeUpCurrentSleepRavovidu(sleeper);
        Currencies.Charge(CurrencyID.Premium, k, EnumEconSpendType.WAKE_UP_CURRENT, home.m_drawnObject?.Definition, 0, null, null, null, 0);
        Track.SpendGems_SpeedUpSleep(k);
        // With nobody left asleep all popups close; otherwise the room stays open and SetInfo
        // works out the group, prices and counts again for those who remain.
        if (home.Sleepers.Count == 0) PopupLayer.Ensure().Manager.HideAllPopups();
        else SetInfo(home);
        SleepRoom.ShowEnergyPopup(home);
    }

    /// <summary>Watches a video to wake the best sleeper.</summary>
    public void WatchRewardedVideoConfirmed()
    {
        // Acts only while the last SetRVWatch left the video button showing, so the daily limit
        // and ad checks are not repeated here.
        if (m_monsterHome is not { } home || !Shown(RVButton)) return;
        SleepRoomFunnel.WakeVideo("confirm");
        CloseClick();
        SleepRoom.AskForNotifications();
        // The home travels with the request as its data, because the popup is closed before the
        // video starts. The lambda also swaps the last two arguments into the order OnVideoResult
        // takes.
        VxAds.ShowRewardedVideo(VxAds.TagWake, home, (tag, data, ok) => OnVideoResult(tag, ok, data));
    }

    public static void OnVideoResult(string tag, bool success, object? data)
    {
        // Results for another tag, or a video that did not succeed, wake nobody and complete no
        // action.
        if (tag != VxAds.TagWake || !success) return;
        SleepRoom.WakeForVideo(data, showPopup: true);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.RecoverRavoviduEnergy, 1);
    }

    /// <summary>
    /// Shared ending of the paid group and whole-room wake-ups. The room closes first and the
    /// energy popup opens last, so it is not shown on top of a room about to go.
    /// </summary>
    private void CloseAfterWake(Component_MonsterHome home, bool energyPopup, bool completeAction = false)
    {
        CloseClick();
        SleepRoom.AskForNotifications();
        if (completeAction) GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.RecoverRavoviduEnergy, 1);
        if (energyPopup) SleepRoom.ShowEnergyPopup(home);
    }

    // ------------------------------------------------------------ links and tips

    public void OnClickOpenSleepRoomDetailPopup()
    {
        if (m_monsterHome?.m_drawnObject?.Definition is not { } def) return;
        // The detail popup's screens must be registered before it is asked for.
        SleepRoomScreens.EnsureRegistered();
        PopupLayer.Ensure().Manager.ShowPopup(new SleepRoomLevelDetailDefinition(def), PopupAdditionMode.STACK);
    }

    public void ShowFriendPopup() => SleepRoom.ShowFriendsHub();

    public void ShowShopPopup() => SleepRoom.ShowShop(1);

    private void Toggle(SceneNode? tip)
    {
        // Read before the loop, which hides every tip but the chosen one. Clicking an open tip
        // closes it; clicking another swaps them, so no two of these tips stay open together.
        bool on = !Shown(tip);
        foreach (var t in new[] { tipObj, tipObject, friendTip, shopTip }) Show(t, ReferenceEquals(t, tip) && on);
        Show(m_tipsCloseClickArea, on);
    }

    public void ShowPartMonsterPopup()
    {
        // Hides all slots first, so with 5 slots and 3 sleepers the last 2 do not keep icons from
        // an earlier group.
        foreach (var icon in partMonster) Show(icon.Node, false);
        // Stops at the shorter of the two lists, so sleepers beyond the number of slots get no
        // icon.
        for (int i = 0; i < partMonster.Count && i < smallMonsterHome.Sleepers.Count; i++)
        {
            var m = smallMonsterHome.Sleepers[i];
            if (m.Definition is not { } d) continue;
            // The icon is rebuilt only when the slot holds a different creature.
            if (partMonster[i].BlueprintNameOfDrawnObject != d.BlueprintName) DrawnObject.CreateIcon_ForVitr(d.BlueprintName, partMonster[i], false);
            Show(partMonster[i].Node, true);
        }
        Toggle(tipObj);
    }

    public void OnClickAllRecover() => Toggle(tipObject);
    public void OnClickFriendTip() => Toggle(friendTip);
    public void OnClickShopTip() => Toggle(shopTip);

    public void CloseTipsPopup()
    {
        Show(tipObj, false); Show(tipObject, false); Show(friendTip, false); Show(shopTip, false); Show(m_tipsCloseClickArea, false);
    }

    public void CloseClick()
    {
        // Both prices are cleared even if the popup is already hidden, while m_monsterHome is
        // kept. HideAsClosed runs only when visible, so a repeated call does not close twice.
        m_sleepUpCost = 0;
        smallMonsterHome.m_agreedUponSpeedUpCost = 0;
        if (IsVisible) HideAsClosed();
    }
}
