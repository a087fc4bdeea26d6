/*
 * Starts a headless camp, stages an event through LiveEventStage, steps the host and then checks
 * the HUD, the popup manager, the analytics funnel and the event's saved record. Camp builds that
 * world and replaces hooks such as the save action and the highest power; a test then changes the
 * event, the clock or the power and steps again. Waits of 1.1 seconds give the HUD's one-second
 * checker time for a pass, while some tests call EventStatusPass themselves to control the count.
 * The hooks and event state are static, so Reset runs before and after a test, and several tests
 * restore further hooks in a finally block.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Analytics;
using Zarvo.Korvane.Tests.Persistency.KeyValue;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>
/// The HUD's links to the live event, driven by moving a staged event through its states: event mode and its
/// checker, the shop and gacha thresholds, the gacha opening by itself, the offline notices, the event button, the
/// secret gifts and what comes back from the secret area.
/// </summary>
public sealed class HudEventLinksTests : CampSessionTest
{
    // The event's screens come with the event's own work; here they are plain popups that record their opening.
    private static readonly string[] EventScreens =
    [
        InLevel_UIEventHandler.GachaShopTemplate, InLevel_UIEventHandler.LiveEventTemplate, InLevel_UIEventHandler.EventEntryTemplate,
        InLevel_UIEventHandler.NotEnoughPowerTemplate, InLevel_UIEventHandler.SecretRuleTemplate, InLevel_UIEventHandler.TimedOfferTemplate,
    ];

    /// <summary>
    /// Blueprint names in order of appearance, duplicates kept, so a test can count how often a
    /// screen opened even after it has been closed.
    /// </summary>
    private readonly List<string> opened = new();
    private readonly Opened listener;

    /// <summary>
    /// Reset runs here as well as in Dispose, so a test does not rely on whatever ran before it
    /// having left the statics in their starting state.
    /// </summary>
    public HudEventLinksTests()
    {
        listener = new Opened(opened);
        Reset();
    }

    public override void Dispose()
    {
        // The names are unregistered even when the test did not register them. A plain popup left
        // behind would take the place of the built window that other tests look for, such as
        // ModalDialog_LiveEvent.
        foreach (var name in EventScreens) Templates.Unregister(name);
        Reset();
        base.Dispose();
    }

    /// <summary>
    /// Puts back the static state these tests share. The host and the HUD are new in each test, but
    /// these values would outlive them.
    /// </summary>
    private static void Reset()
    {
        VxEventManager.ResetForTests();
        VxEventManager.ResetSavedForTests();
        Zarvo.Korvane.Tests.Analytics.ServiceEvents.Start();
        GuideRavoviduPower.ResetForTests();
        // A counted modal holds back the offline notice, so one left over from another test would
        // make the notice counts wrong.
        ModalDialogCounter.Clear();
        // Opening a live event from the event button sets this flag, and a test compares it in
        // both directions, so it has to start out false.
        Game.TriggeredEventEntryPopup = false;
        HudFeatures.EventGacha = HudFeatures.EventGifts = false;
    }

    private sealed class Opened(List<string> into) : IPopupManagerMessage
    {
        /// <summary>
        /// The name is copied into the list when the popup appears, so the record does not depend
        /// on the popup still existing later.
        /// </summary>
        public void OnPopupAppear(Popup popup) => into.Add(popup.Definition?.BlueprintName ?? "");
        public void onPopupDisappear(Popup? popup, int popupsInQueueCount) { }
    }

    private HeadlessHost Camp(out InLevel_UIEventHandler hud, bool registerScreens = true)
    {
        var host = StartCamp(out _);
        hud = InLevel_UIEventHandler.Current ?? throw new InvalidOperationException("the camp has no HUD");
        if (registerScreens)
            foreach (var name in EventScreens) Templates.Register(name, b => b.Node.AddComponent<Popup>());
        // Subscribing has to wait until the camp has started, because the popup manager is reached
        // through its instance. Popups that appeared during the start are therefore not in the
        // list.
        PopupManager.Instance!.Subsribe(listener);
        // An empty action takes the place of saving, so calls through this hook write nothing and
        // tests can edit the event records freely.
        VxEventManager.SavePlayerData = () => { };
        // The gacha and gift screens stand in as plain popups here, so their buttons' gates are open.
        HudFeatures.EventGacha = HudFeatures.EventGifts = registerScreens;
        // A fixed power of 100 opens events with a threshold up to 100. Tests that need a closed
        // event raise the threshold, for example to 200, or replace this hook again after calling
        // Camp.
        GuideRavoviduPower.HighestPower = () => 100;
        LiveEventStage.SetClock(trusted: true);
        host.Step();
        return host;
    }

    /// <summary>
    /// Reads the board afresh on each use, so a value kept in a local can be compared with a later
    /// count. The cell thresholds in the tests are built relative to it, not to a fixed number.
    /// </summary>
    private static int Healed => DrawnObject.CurrentBoard!.GetHealedCellCount();
    /// <summary>
    /// Null when the popup manager has no current popup, which is how the tests assert that nothing
    /// was shown.
    /// </summary>
    private static string? Top() => PopupManager.Instance!.GetPopup()?.PopupDefinition.BlueprintName;

    /// <summary>Puts the HUD in an event level of the staged event (type 1 collects resources).</summary>
    private static void EnterEventLevel(VxEventDefinition def, bool resourceCollection)
    {
        // No level is loaded here: the HUD is told it is in one through the static Game state,
        // while the board stays the camp's. The level takes its name from the event definition so
        // that the two belong together.
        var level = new Level(def.LevelName);
        if (resourceCollection) level.Data.EventType = EventTypeID.Type1_ResourceCollection;
        Game.CurrentLevel = level;
        Game.InAnEventArea = true;
    }

    // ------------------------------------------------------------------ automatic popups

    [Fact]
    public void A_registered_day_login_popup_shows_at_the_runs_first_arrival_and_a_later_arrival_runs_the_home_list()
    {
        var shown = new List<string>();
        // Both popups are registered before the camp starts, because the first arrival happens
        // during the start and a later registration would come after it.
        OperationalActivityPopupManager.ForceStepsDone = () => true;
        OperationalActivityPopupManager.Register(OperationalActivityPopupType.DayLogin, new("welcome-gift", () => true, () => shown.Add("day-login")));
        OperationalActivityPopupManager.Register(OperationalActivityPopupType.Home, new("home-offer", () => true, () => shown.Add("home")));
        using var host = Camp(out var hud);
        host.StepSeconds(1);
        // The home popup's condition is true as well, so its absence here shows that the day-login
        // popup takes the first arrival for itself.
        Assert.Equal(["day-login"], shown);

        hud.CurrentLevelReady();   // the camp is arrived at again in the same run
        host.StepSeconds(1);
        Assert.Equal(["day-login", "home"], shown);
    }

    // ------------------------------------------------------------------ event mode

    [Fact]
    public void Setting_the_event_live_in_the_camp_switches_the_HUD_to_event_mode_within_a_second_and_back_once_it_is_over()
    {
        using var host = Camp(out var hud);
        // The progress of 35 set below is past this threshold of 10 before the event goes live.
        // The gacha button is therefore on from the first event pass, which is why the gacha must
        // not open by itself later in the test.
        var def = LiveEventStage.Set(EventState.Countdown, tune: d => d.GachaProgressUnlockThreshold = 10);
        VxEventManager.GetEventSaveData(def).m_eventProgress = 35;
        host.StepSeconds(1.1);
        // A countdown is not event mode: the HUD stays as it was and offers just its event button.
        Assert.False(hud._isEvent);
        Assert.True(hud.EventButton!.Node.ActiveSelf);   // the teaser is a tap away

        LiveEventStage.Move(EventState.Live);
        host.StepSeconds(1.1);
        Assert.True(hud._isEvent);
        Assert.True(hud.EventProgressBar!.Node.ActiveInHierarchy);
        // The label gives total progress against the end of the current tier, not progress inside
        // the tier: 35 of 50, not 15 of 30.
        Assert.Equal(("Harvest Rush", "35/50"), (hud.EventProgressBar.Title!.Text, hud.EventProgressBar.ProgressLabel!.Text));   // within the second tier (20, 50, 100)
        Assert.True(hud.GachaButton!.ActiveSelf);
        Assert.False(hud.CountdownClock!.Node.ActiveSelf);   // a camp event has no countdown of its own
        Assert.True(VxEventManager.HasEventBeenStarted(def));
        // The camp's gift buttons join the activities grid, laid out below its event button; the gacha opened by itself not at all.
        Assert.True(hud.CurrentState);
        Assert.True(hud.SecretGiftButtonHome!.Node.ActiveSelf && hud.SecretGiftButtonHome_Copy!.Node.ActiveSelf);
        // The grid needs a couple of steps to place its buttons, so their positions are read only
        // after these.
        host.Step(2);
        // Y grows upwards, so the smaller value is the lower button.
        Assert.True(hud.SecretGiftButtonHome.Node.LocalPosition.Y < hud.EventButton.Node.LocalPosition.Y);
        Assert.True(hud.SecretGiftButtonHome.HasIconObject);
        Assert.DoesNotContain(InLevel_UIEventHandler.GachaShopTemplate, opened);

        LiveEventStage.Move(EventState.Finished);
        host.StepSeconds(1.1);
        Assert.False(hud._isEvent);
        Assert.False(hud.EventProgressBar.Node.ActiveSelf);
        Assert.False(hud.GachaButton.ActiveSelf);
        Assert.False(hud.SecretGiftButtonHome.Node.ActiveSelf);
        Assert.False(hud.CurrentState);
        // Moving through countdown, live and finished keeps using one saved record; a second one
        // would mean progress had been split between states.
        Assert.Single(VxEventManager.userEventData);
    }

    [Fact]
    public void An_event_over_in_its_level_is_reported_once_and_only_a_tap_on_the_event_button_shows_the_notice()
    {
        using var host = Camp(out var hud);
        var def = LiveEventStage.Set(EventState.Live, camp: false);
        EnterEventLevel(def, resourceCollection: false);
        host.StepSeconds(1.1);
        Assert.True(hud._isEvent);
        // Unlike a camp event, an event with a level of its own shows the countdown clock.
        Assert.True(hud.CountdownClock!.Node.ActiveSelf);
        Assert.True(VxEventManager.GetEventSaveData(def).m_FirstEnterEvent);

        LiveEventStage.Move(EventState.Finished);
        // Five seconds cover several passes of the checker, so a report repeated on each pass
        // would show up as extra entries in the funnel.
        host.StepSeconds(5.1);
        Assert.True(hud._isEvent);   // still in the event's level: the HUD stays as it was
        Assert.Equal(["Harvest Rush/over"], Zarvo.Korvane.Tests.Analytics.ServiceEvents.Funnel);
        Assert.Null(Top());

        hud.EventButtonClicked();
        var dialog = Assert.IsType<ModalGeneric1ButtonDefinition>(PopupManager.Instance!.GetPopup()!.PopupDefinition);
        Assert.Equal(("Harvest Rush", ScriptLocalization.GetOrTerm(InLevel_UIEventHandler.EventOverTerm)), (dialog.HeaderText, dialog.BodyText));
        // The first entry comes from the checker. The tap adds its own click and then reports the
        // end again, so the once-only rule covers the checker and not the button.
        Assert.Equal(["Harvest Rush/over", "Harvest Rush/click", "Harvest Rush/over"], Zarvo.Korvane.Tests.Analytics.ServiceEvents.Funnel);
    }

    /// <summary>
    /// Rows give the state, the simplified-teaser flag, whether the power suffices, whether the
    /// clock is trusted, the screen expected and the funnel steps. With the clock untrusted the tap
    /// reports no step at all, not even the click.
    /// </summary>
    [Theory]
    [InlineData(EventState.Countdown, false, true, true, InLevel_UIEventHandler.EventEntryTemplate, "click,pre_event")]
    [InlineData(EventState.Countdown, true, true, true, InLevel_UIEventHandler.LiveEventTemplate, "click,pre_event")]
    [InlineData(EventState.Live, false, true, true, InLevel_UIEventHandler.LiveEventTemplate, "click")]
    [InlineData(EventState.Live, false, false, true, InLevel_UIEventHandler.NotEnoughPowerTemplate, "click")]   // a camp event not open to the player yet
    [InlineData(EventState.Live, false, true, false, ModalGeneric1ButtonDefinition.Template, "")]            // the clock untrusted: the offline notice only
    public void The_event_button_opens_the_screen_of_the_events_state(EventState state, bool teaser, bool unlocked, bool trusted, string screen, string steps)
    {
        using var host = Camp(out var hud);
        LiveEventStage.Set(state, tune: d => { d.UseSimplifiedTeaser = teaser; d.TortoisePowerThreshold = 50; });
        // The threshold is 50, so 50 opens the event and 49 does not: reaching the threshold is
        // enough here, whereas the gacha has to go past its own.
        GuideRavoviduPower.HighestPower = () => unlocked ? 50 : 49;
        LiveEventStage.SetClock(trusted, untrustedForLong: !trusted);
        hud.EventButtonClicked();
        Assert.Equal(screen, Top());
        // Drops the event's name and keeps the step, so "Harvest Rush/click" becomes "click" and
        // the rows need not repeat the name.
        Assert.Equal(steps, string.Join(",", Zarvo.Korvane.Tests.Analytics.ServiceEvents.Funnel.Select(s => s[(s.IndexOf('/') + 1)..])));
        // The simplified teaser opens the same template during a countdown, but the flag must stay
        // false there. Both the screen and the live state are needed for it to be set.
        Assert.Equal(screen == InLevel_UIEventHandler.LiveEventTemplate && state == EventState.Live, Game.TriggeredEventEntryPopup);
    }

    [Fact]
    public void Closing_the_live_events_window_without_playing_reports_the_cancel_step()
    {
        using var host = Camp(out var hud, registerScreens: false);
        LiveEventStage.Set(EventState.Live);
        hud.EventButtonClicked();
        host.Step(3);
        var window = Assert.IsType<ModalDialog_LiveEvent>(PopupManager.Instance!.GetPopup()!.Popup);
        window.Node.FindDeep("CloseButton")!.GetComponent<UiButton>()!.OnClick.Invoke();
        // Closing takes some time, so visibility and the funnel are checked after the window has
        // had 1.5 seconds to go.
        host.StepSeconds(1.5);
        Assert.False(window.IsVisible);
        var name = VxEventManager.eventDefinition!.GetEventName();
        Assert.Equal([name + "/click", name + "/confirm_cancel"], Zarvo.Korvane.Tests.Analytics.ServiceEvents.Funnel);
    }

    /// <summary>
    /// Opens the world-map popup and returns its entry for the secret mode, found by using the enum
    /// value as an index. The three steps let the popup build itself. The entry keeps following the
    /// event afterwards, so a test may change the event while holding it.
    /// </summary>
    private static ModeSelectionItem SecretEntry(HeadlessHost host)
    {
        WorldMapScene.RegisterTemplates();
        PopupManager.Instance!.ShowPopup(new WorldMapDefinition(), PopupAdditionMode.STACK);
        host.Step(3);
        var choice = Scenes.FindFirst<Modal_WorldMap>() ?? throw new InvalidOperationException("no mode popup");
        return choice.ModeSelectionItem[(int)ModeType.Serect];
    }

    /// <summary>
    /// A countdown already counts as Running and offers Play, while an untrusted clock turns even a
    /// live event into Next. Locked is the answer when there is no event at all.
    /// </summary>
    [Theory]
    // event state (null: none), clock trusted, shown state, Play offered
    [InlineData(null, true, ModeSelectionItem.SecretState.Locked, false)]
    [InlineData(EventState.Live, true, ModeSelectionItem.SecretState.Running, true)]
    [InlineData(EventState.Countdown, true, ModeSelectionItem.SecretState.Running, true)]
    [InlineData(EventState.Finished, true, ModeSelectionItem.SecretState.Next, false)]
    [InlineData(EventState.Live, false, ModeSelectionItem.SecretState.Next, false)]
    public void The_secret_entry_shows_the_current_events_state(EventState? state, bool trusted, ModeSelectionItem.SecretState shown, bool play)
    {
        using var host = Camp(out _);
        // The button title is a JSON map from language to text, and the assertion at the end
        // expects its English entry. The null row stages nothing, so there are no event texts to
        // compare.
        if (state is { } st) LiveEventStage.Set(st, camp: false, tune: d =>
        {
            d.liveEventResponse.ScretButtonTitle = "{\"en\":\"Secret Orchard\",\"de\":\"Geheimer Obstgarten\"}";
            d.liveEventResponse.Description = "Orchard trees to heal";
        });
        LiveEventStage.SetClock(trusted);
        var entry = SecretEntry(host);
        Assert.Equal(shown, entry.ShownSecretState);
        // Exactly one of the three panels may be active, so all three are compared together;
        // checking just the expected one would miss a panel left on from another state.
        Assert.Equal((shown == ModeSelectionItem.SecretState.Running, shown == ModeSelectionItem.SecretState.Next, shown == ModeSelectionItem.SecretState.Locked),
            (entry.secretObj!.ActiveSelf, entry.nextObj!.ActiveSelf, entry.lockObj!.ActiveSelf));
        Assert.Equal(play, entry.LevelButton!.ActiveInHierarchy);
        if (state is not null) Assert.Equal(("Secret Orchard", "Secret Orchard", "Orchard trees to heal"), (entry.title!.Text, entry.title_Next!.Text, entry.des!.Text));
    }

    [Fact]
    public void The_secret_entry_follows_the_event_while_it_stands_and_its_lock_line_follows_the_camps_secret_fog()
    {
        using var host = Camp(out _);
        LiveEventStage.Set(EventState.Live);
        var entry = SecretEntry(host);
        Assert.Equal(ModeSelectionItem.SecretState.Running, entry.ShownSecretState);
        LiveEventStage.Move(EventState.Finished);
        // One step is enough, without opening the popup again: the entry follows the event while
        // it is on screen.
        host.Step();
        Assert.Equal(ModeSelectionItem.SecretState.Next, entry.ShownSecretState);
        Assert.True(entry.nextObj!.ActiveSelf && !entry.secretObj!.ActiveSelf);

        bool fogged = true;
        // The hook is static, so the old delegate is kept and put back in the finally block even
        // when an assertion fails.
        var kept = ModeSelectionItem.SecretFogStands;
        ModeSelectionItem.SecretFogStands = () => fogged;
        try
        {
            // Without an event the entry is locked, and the fog then decides its bottom line: the
            // lock term while the fog stands, the next term one step after it has gone.
            VxEventManager.SetEvent(null);
            host.Step();
            Assert.Equal(ModeSelectionItem.SecretState.Locked, entry.ShownSecretState);
            Assert.Equal(ScriptLocalization.Get(ModeSelectionItem.SecretLockTerm), entry.BottomLabel_Lock!.Text);
            fogged = false;
            host.Step();
            Assert.Equal(ScriptLocalization.Get(ModeSelectionItem.SecretNextTerm), entry.BottomLabel_Lock.Text);
        }
        finally { ModeSelectionItem.SecretFogStands = kept; }
    }

    [Theory]
    // a camp event seen from the camp offers no Play (the player is there); a level event needs the power now
    [InlineData(true, 0, false)]
    [InlineData(false, 200, false)]
    [InlineData(false, 0, true)]
    public void Pressing_play_on_the_secret_entry_enters_the_event_only_where_it_is_open(bool camp, int threshold, bool enters)
    {
        using var host = Camp(out _);
        // The camp starts with a power of 100, so a threshold of 200 refuses the player and 0 lets
        // them in.
        LiveEventStage.Set(EventState.Live, camp, d => d.TortoisePowerThreshold = threshold);
        GuideRavoviduPower.HighestPower = () => 100;
        var entry = SecretEntry(host);
        int entered = 0;
        var kept = ModeSelectionItem.EnterEvent;
        // Counting the call instead of making it keeps the test in the camp, with no event level
        // to load.
        ModeSelectionItem.EnterEvent = () => entered++;
        try
        {
            Assert.Equal(!camp, entry.LevelButton!.ActiveInHierarchy);
            // In the camp case the Play button is hidden and cannot be pressed, so the handler is
            // called directly to show that it refuses on its own as well.
            if (camp) entry.ClickButton();
            else entry.LevelButton.GetComponent<UiButton>()!.OnClick.Invoke();
        }
        finally { ModeSelectionItem.EnterEvent = kept; }
        Assert.Equal(enters ? 1 : 0, entered);
        host.Step(3);
        // True for one row alone, the level event with threshold 200. The camp event is refused
        // without this popup, because power is not what stops it.
        Assert.Equal(!camp && !enters, Top() == InLevel_UIEventHandler.NotEnoughPowerTemplate);   // a refusal says why
    }

    [Fact]
    public void The_secret_entrys_tip_line_rises_and_fades_and_a_second_press_while_it_fades_changes_nothing()
    {
        using var host = Camp(out _);
        var entry = SecretEntry(host);
        var line = entry.FloatingLabel_Lock!;
        Assert.False(line.Node.ActiveSelf);
        entry.ShowFlaotLabelSecretLock();
        host.StepSeconds(0.5);
        var y = line.Node.LocalPosition.Y;
        // Being above -50 after half a second shows that the line has moved up, not merely been
        // switched on.
        Assert.True(line.Node.ActiveSelf && y > -50);
        entry.ShowFlaotLabelSecretLock();                     // still fading: not started again
        host.Step();
        // A restart would throw the line back to its starting height, so a height no lower than
        // before proves that the second press was ignored.
        Assert.True(line.Node.LocalPosition.Y >= y);
        // About two seconds after the first press the line must be hidden again; the second press
        // may not prolong it.
        host.StepSeconds(1.5);
        Assert.False(line.Node.ActiveSelf);
    }

    // ------------------------------------------------------------------ thresholds and the gacha

    [Theory]
    // gacha healed-cell threshold relative to the healed count (null: unset), progress threshold, progress, unlocked
    [InlineData(-1, 0, 0, true)]
    [InlineData(0, 0, 0, false)]      // equal to the threshold is not past it
    [InlineData(0, 5, 99, false)]     // a healed-cell threshold set decides alone
    [InlineData(null, 10, 10, false)]
    [InlineData(null, 10, 11, true)]
    [InlineData(null, 0, 99, false)]  // no threshold at all: never
    public void The_gacha_unlocks_strictly_past_its_healed_cells_else_its_progress(int? healedDelta, int progressThreshold, int progress, bool unlocked)
    {
        using var host = Camp(out _);
        int healed = Healed;
        // The row with -1 needs a threshold that is still above zero, because zero means unset.
        // With one healed cell, 1 - 1 = 0 would silently test the progress rule instead.
        Assert.True(healed > 2, "the camp has healed land");
        var def = LiveEventStage.Set(EventState.Live, camp: false, d =>
        {
            // With 40 healed cells, for example, a delta of -1 gives 39 and 40 is past it, while a
            // delta of 0 gives 40 and is not. A null delta leaves the cell threshold at zero, so
            // progress decides.
            d.GachaUnlockThreshold = healedDelta is { } delta ? healed + delta : 0;
            d.GachaProgressUnlockThreshold = progressThreshold;
        });
        VxEventManager.GetEventSaveData(def).m_eventProgress = progress;
        Assert.Equal(unlocked, InLevel_UIEventHandler.IsGachaUnlocked());
    }

    /// <summary>
    /// Land counts for a level event and must go past the threshold. A camp event ignores it both
    /// ways: a threshold 99 cells away still opens when live, and one already passed stays shut
    /// during the countdown.
    /// </summary>
    [Theory]
    [InlineData(false, -1, EventState.Live, true)]
    [InlineData(false, 0, EventState.Live, false)]
    [InlineData(true, 99, EventState.Live, true)]        // a camp event's shop follows the event, not the land
    [InlineData(true, -1, EventState.Countdown, false)]
    public void The_event_shop_unlocks_past_its_threshold_or_with_a_live_camp_event(bool camp, int healedDelta, EventState state, bool unlocked)
    {
        using var host = Camp(out _);
        int healed = Healed;
        LiveEventStage.Set(state, camp, d => d.ShopUnlockThreshold = healed + healedDelta);
        Assert.Equal(unlocked, InLevel_UIEventHandler.IsShopUnlocked());
        // Without an event the shop is shut, whatever the row had before.
        LiveEventStage.Clear();
        Assert.False(InLevel_UIEventHandler.IsShopUnlocked());
    }

    [Theory]
    [InlineData(false, 1)]   // healing one cell past the threshold during play opens the gacha once
    [InlineData(true, 0)]    // open from the start: the first pass shows the button and never opens the gacha
    public void The_gacha_opens_by_itself_only_when_its_button_turns_on_during_play(bool unlockedAtStart, int opens)
    {
        using var host = Camp(out var hud);
        int healed = Healed;
        // A threshold equal to the healed count is not yet passed, so the button starts off and a
        // single further cell turns it on. One less and it is on from the first pass.
        LiveEventStage.Set(EventState.Live, tune: d => d.GachaUnlockThreshold = unlockedAtStart ? healed - 1 : healed);
        host.StepSeconds(1.1);
        Assert.True(hud._isEvent);
        Assert.Equal(unlockedAtStart, hud.GachaButton!.ActiveSelf);

        var board = DrawnObject.CurrentBoard!;
        // Picks a dead cell whose death component is still in place, since that component is what
        // does the healing.
        var dead = board.DeadCells.First(c => c.DeathComponent is { Destroyed: false });
        dead.DeathComponent!.InstantHeal(1);
        // Healing is not finished when the call returns, so the host steps until the count has
        // risen by exactly one, with a limit of 600 to keep a failure from hanging.
        host.StepUntil(() => Healed == healed + 1, 600, "the dead cell to heal");
        host.StepSeconds(1.1);
        Assert.True(hud.GachaButton.ActiveSelf);
        Assert.Equal(opens, opened.Count(n => n == InLevel_UIEventHandler.GachaShopTemplate));

        // Closing the popups first matters: a gacha still on screen could hide a second attempt to
        // open it. The 3.1 seconds then give the checker several more passes.
        PopupManager.Instance!.HideAllPopups();
        host.StepSeconds(3.1);
        Assert.Equal(opens, opened.Count(n => n == InLevel_UIEventHandler.GachaShopTemplate));
    }

    [Fact]
    public void The_gacha_link_opens_nothing_while_its_screen_is_not_built_and_the_rule_popup_opens()
    {
        using var host = Camp(out var hud, registerScreens: false);
        LiveEventStage.Set(EventState.Live);
        // The count is compared before and after the call, because the camp may already have
        // popups of its own in that group.
        int before = PopupManager.Instance!.ActivitiesPopupCount;
        hud.OpenGacha();
        Assert.Equal(before, PopupManager.Instance.ActivitiesPopupCount);
        // The gacha's gate is shut while its screen is not built: its button opens nothing at all.
        Assert.DoesNotContain(Reported(), m => m.Contains(InLevel_UIEventHandler.GachaShopTemplate));
        // The event area's rules are a screen of their own, with the rules written out.
        hud.OpenSecretRulePopup();
        // The popup gets a little over half a second to appear here, and as long again to close
        // below, before its state is read.
        host.StepSeconds(0.6);
        var rules = Assert.IsType<SecretRulePopup>(PopupManager.Instance.GetPopup()?.Popup);
        Assert.False(string.IsNullOrEmpty(rules.Body?.Text));
        Assert.DoesNotContain(Reported(), m => m.Contains(InLevel_UIEventHandler.SecretRuleTemplate));
        rules.Close();
        host.StepSeconds(0.6);
        Assert.False(rules.IsVisible);
    }

    [Fact]
    public void Without_the_event_screens_the_HUD_hides_the_gacha_and_gift_buttons_and_the_event_button_opens_the_built_window()
    {
        using var host = Camp(out var hud, registerScreens: false);
        // A threshold of 1 against the progress of 50 set below would unlock the gacha, so a
        // hidden button further down can only come from the shut gate.
        LiveEventStage.Set(EventState.Countdown, tune: d => d.GachaProgressUnlockThreshold = 1);
        host.StepSeconds(1.1);
        hud.EventButtonClicked();
        host.Step(3);
        Assert.IsType<ModalDialog_LiveEvent>(PopupManager.Instance!.GetPopup()!.Popup);   // the teaser screen is not built: the window counts down
        PopupManager.Instance.HideAllPopups();
        // The countdown window is closed and given time to go before the event turns live, so the
        // checks that follow see the HUD and not the window.
        host.Step(10);

        var def = VxEventManager.eventDefinition!;
        LiveEventStage.Move(EventState.Live);
        VxEventManager.GetEventSaveData(def).m_eventProgress = 50;
        host.StepSeconds(1.1);
        Assert.True(hud._isEvent);
        Assert.False(hud.GachaButton!.ActiveSelf);
        Assert.False(hud.SecretGiftButtonHome!.Node.ActiveSelf || hud.SecretGiftButtonHome_Copy!.Node.ActiveSelf);
        Assert.True(hud.EventButton!.Node.ActiveSelf);
    }

    [Fact]
    public void Gacha_tiers_join_the_loot_maps_and_a_missing_tier_or_unknown_blueprint_is_reported_once_and_skipped()
    {
        using var host = Camp(out _);
        // First throws when the blueprint is not defined, so the test stops here instead of
        // failing later with a misleading merge result.
        var kind = MatchObjectDefinition.Definitions.Keys.First(k => k == "Mossback_Egg");
        var def = LiveEventStage.Set(EventState.Live);
        // The small tier shares one item with the loot entry set up below and adds one. The medium
        // tier names an unknown blueprint, and the large and extra_large tiers are left for the
        // merge to find missing.
        def.liveEventResponse.GachaData!.GachaTierMap["small"] = new LiveEventGachaTierRO { BlueprintName = kind, Items = { new("Loot_COINS_1"), new("Starmane_Egg") } };
        def.liveEventResponse.GachaData.GachaTierMap["medium"] = new LiveEventGachaTierRO { BlueprintName = "No_Such_Bag", Items = { new("Loot_COINS_1") } };
        var loot = InLevel_UIEventHandler.GetGachaDataLootName(def.liveEventResponse, "small")!;
        // The loot map is static, so its old entry is kept. Whether there was one at all is kept
        // too, because the clean-up must then remove the key instead of restoring a value.
        bool had = LootTable.AllLootTableMap.TryGetValue(loot, out var kept);
        LootTable.AllLootTableMap[loot] = ["Loot_COINS_1"];
        try
        {
            InLevel_UIEventHandler.MergeGachaIntoLootTables(def);
            // The second merge checks two things at once: that the items are not added again, and
            // that the problems found the first time are not reported again.
            InLevel_UIEventHandler.MergeGachaIntoLootTables(def);
            Assert.Equal(["Loot_COINS_1", "Starmane_Egg"], LootTable.AllLootTableMap[loot]);   // a union: nothing twice
            Assert.Equal(["Loot_COINS_1", "Starmane_Egg"], InLevel_UIEventHandler.GetGachaDataLists(def.liveEventResponse, "small"));
            var reports = Reported();
            Assert.Single(reports, m => m.Contains("No_Such_Bag"));
            Assert.Single(reports, m => m.Contains("'large'"));
            Assert.Single(reports, m => m.Contains("'extra_large'"));
        }
        finally
        {
            if (had) LootTable.AllLootTableMap[loot] = kept!;
            else LootTable.AllLootTableMap.Remove(loot);
        }
    }

    // ------------------------------------------------------------------ offline notices

    public enum Place { CampWithCampEvent, CampWithLevelEvent, CollectionLevel }

    [Theory]
    // where, clock untrusted for long, a modal counted, a cinematic, notices over three passes, the checker still runs
    [InlineData(Place.CampWithCampEvent, true, false, false, 1, true)]    // at most once a run
    [InlineData(Place.CampWithCampEvent, false, false, false, 0, true)]
    [InlineData(Place.CampWithCampEvent, true, true, false, 0, true)]
    [InlineData(Place.CampWithCampEvent, true, false, true, 0, true)]
    [InlineData(Place.CampWithLevelEvent, true, false, false, 0, true)]
    [InlineData(Place.CollectionLevel, true, false, false, 1, false)]     // once, and the checker ends
    public void The_offline_notice_of_an_event_shows_by_its_rules(Place place, bool untrusted, bool modal, bool cinematic, int notices, bool running)
    {
        using var host = Camp(out var hud);
        var def = LiveEventStage.Set(EventState.Live, camp: place == Place.CampWithCampEvent);
        // Only this place moves the HUD into a level. In CampWithLevelEvent the player stays in
        // the camp while the event belongs elsewhere, and no notice is due.
        if (place == Place.CollectionLevel) EnterEventLevel(def, resourceCollection: true);
        if (untrusted) LiveEventStage.SetClock(trusted: false, untrustedForLong: true);
        // The counter component on a live node is what makes a modal count as open, so the node
        // has to last through all passes and is destroyed at the end.
        var modalNode = modal ? new SceneNode("Modal") : null;
        modalNode?.AddComponent<ModalDialogCounter>();
        hud.IsInCinematicMode = () => cinematic;
        var heard = new List<ConnectionState>();
        VxEventManager.OnConnectionStateChanged += heard.Add;

        int shown = 0;
        bool stillRunning = true;
        // Passes are called directly, so the count does not depend on timing. The loop stops once
        // a pass returns false, as that means the checker has ended.
        for (int pass = 0; pass < 3 && stillRunning; pass++)
        {
            stillRunning = hud.EventStatusPass();
            // The queue is checked before it is emptied. Hiding the notice after each pass keeps
            // it from blocking the next one, so a total of 1 really means the later passes chose
            // not to show it.
            if (PopupManager.Instance!.IsPopupQueued(OffLineDefinition.Template)) shown++;
            PopupManager.Instance.HideAllPopups();
        }
        Assert.Equal((notices, running), (shown, stillRunning));
        // The connection change is announced for the camp event along with its notice; the
        // collection level shows its notice without announcing it.
        Assert.Equal(place == Place.CampWithCampEvent && notices > 0 ? [ConnectionState.Disconnected] : [], heard);
        if (modalNode is not null) SceneNode.Destroy(modalNode);
    }

    [Fact]
    public void The_offline_notice_of_an_event_level_waits_for_an_open_window_to_close()
    {
        using var host = Camp(out var hud);
        var def = LiveEventStage.Set(EventState.Live, camp: false);
        EnterEventLevel(def, resourceCollection: true);
        LiveEventStage.SetClock(trusted: false, untrustedForLong: true);
        // the event level's orders window, say
        PopupManager.Instance!.ShowPopup(new PopupDefinition(ModalGeneric2ButtonDefinition.Template), PopupAdditionMode.STACK);
        Assert.True(PopupManager.Instance.AreAnyPopupsShowing);

        // True means the checker goes on. Had it ended here, the notice would be lost instead of
        // coming once the window is closed.
        Assert.True(hud.EventStatusPass());
        Assert.False(PopupManager.Instance.IsPopupQueued(OffLineDefinition.Template));

        PopupManager.Instance.HideAllPopups();
        host.Step();
        // With the window gone the notice is queued and the pass returns false, so this was the
        // checker's last pass.
        Assert.False(hud.EventStatusPass());
        Assert.True(PopupManager.Instance.IsPopupQueued(OffLineDefinition.Template));
    }

    // ------------------------------------------------------------------ secret gifts

    [Theory]
    // returns from the secret area, normal and senior offers bought, clock trusted, what is queued
    [InlineData(1, 0, 0, true, "ShowSceretGift,ShowSceretSeniorGift")]
    [InlineData(2, 0, 0, true, "")]
    [InlineData(3, 1, 0, true, "ShowSceretSeniorGift")]
    [InlineData(3, 0, 1, true, "ShowSceretGift")]
    [InlineData(4, 0, 0, true, "")]
    [InlineData(1, 0, 0, false, "")]
    public void Coming_back_from_the_secret_area_queues_the_offers_never_bought_on_the_first_and_third_return(int returns, int normal, int senior, bool trusted, string queued)
    {
        using var host = Camp(out var hud);
        // A limit of 2 leaves stock after one purchase. An offer missing from the queue in the
        // rows with a 1 is therefore left out for having been bought, not for being sold out.
        var def = LiveEventStage.Set(EventState.Live, tune: d => { d.NormalOffer!.OfferLimit = 2; d.SeniorOffer!.OfferLimit = 2; });
        var record = VxEventManager.GetEventSaveData(def);
        (record.m_IsSerectExit, record.m_SerectReturn, record.m_offerPurchasedTimes, record.m_seniorOfferPurchasedTimes) = (true, returns, normal, senior);
        LiveEventStage.SetClock(trusted);
        // Whatever the camp's start queued is dropped, so the names compared below come from this
        // call alone.
        hud.ActionList.Clear();
        hud.UpdateSecretGiftButton();
        // Compares the names of the queued methods, so renaming one of them means changing the
        // rows as well.
        Assert.Equal(queued, string.Join(",", hud.ActionList.Select(a => a.Method.Name)));
        // The mark of a return is used up even when nothing was queued. A return made with an
        // untrusted clock is therefore not made up for later.
        Assert.False(record.m_IsSerectExit);
        Assert.Equal(trusted, hud.SecretGiftButtonHome!.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "A" }, "A")]            // fewer than two items: the last one
    [InlineData(new[] { "A", "B" }, "B")]
    [InlineData(new[] { "A", "B", "C" }, "B")]
    [InlineData(new[] { "A", "" }, null)]        // a nameless item shows nothing
    public void A_secret_gift_button_shows_its_offers_second_item_or_its_last_or_nothing(string[] items, string? icon)
    {
        var offer = new VxEventOffer();
        // Order matters, as the button looks at the second item. For "A" and a nameless item the
        // result is null: it does not fall back to "A".
        foreach (var i in items) offer.OfferItems.Add(new VxEventRewardItem(i, 1));
        Assert.Equal(icon, InLevel_UIEventHandler.SecretGiftIcon(offer));
    }

    [Fact]
    public void An_event_level_started_through_the_camp_path_is_an_event_area_for_the_HUDs_set_up_and_opens_its_rules()
    {
        // No game runs here, so nothing but the camp's own start path can say what kind of place it is.
        var level = Zarvo.Korvane.EventData.EventCreationData.Template(Zarvo.Korvane.EventData.EventCreationData.Theme.Sheep).CustomParameters!.levelName!;
        Templates.Register(InLevel_UIEventHandler.SecretRuleTemplate, b => b.Node.AddComponent<Popup>());
        // Cleared first so that a true value at the end can only have come from the start path.
        Game.InAnEventArea = false;
        using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent, DataDir = dataDir });
        // The event takes over the level's name before loading begins, so the level is already the
        // event's own when the HUD sets itself up.
        LiveEventStage.Set(EventState.Live, camp: false, tune: d => d.LevelName = level);
        var loader = CampStartup.Begin(level);
        host.StepUntil(() => loader.Session is not null, 120, "the event level to load");
        host.Step(2);
        Assert.True(loader.Session!.Board.m_ownerLevel!.Data.IsEventLevel);
        Assert.True(Game.InAnEventArea);
        Assert.Equal(InLevel_UIEventHandler.SecretRuleTemplate, Top());
    }

    [Fact]
    public void What_comes_back_from_the_secret_area_is_handed_out_once_and_the_rule_popup_opens_once_per_event()
    {
        using var host = Camp(out var hud);
        var def = LiveEventStage.Set(EventState.Live, camp: false);
        var record = VxEventManager.GetEventSaveData(def);
        // The egg appears twice on purpose. The reward must group it into one entry with a count
        // of 2 and keep the order of first appearance: egg 2, coins 1.
        foreach (var kind in new[] { "Mossback_Egg", "Loot_COINS_1", "Mossback_Egg" }) record.drawnObjects.Add(new SaveData_DrawnObject { m_blueprintName = kind });
        EnterEventLevel(def, resourceCollection: false);
        hud.ActionList.Clear();
        hud.ActionArgsList.Clear();

        hud.SetUpEventAtLevelReady();
        // The second call stands for arriving in the same event again and must not open the rules
        // a second time.
        hud.SetUpEventAtLevelReady();
        Assert.Equal(1, opened.Count(n => n == InLevel_UIEventHandler.SecretRuleTemplate));
        // The rule popup is closed so that the reward is the current popup when it is read below.
        PopupManager.Instance!.HideAllPopups();

        hud.QueueSecretAreaRewards();
        Assert.True(hud.RunNextAction());
        var reward = Assert.IsType<GeneralRewardPopupDefiniton>(PopupManager.Instance.GetPopup()!.PopupDefinition);
        Assert.Equal((GeneralPopupMethod.SetTemporaryDic, 2), (reward.GeneralMethod, reward.OrbType));
        Assert.Equal(["Mossback_Egg", "Loot_COINS_1"], reward.Names);
        Assert.Equal([2, 1], reward.Counts);
        // Handing out empties the record, which is why queuing again adds no action and the items
        // cannot be given twice.
        Assert.Empty(record.drawnObjects);
        // The running flag must be off again after the action, since the queue could otherwise
        // look busy to whatever comes next.
        Assert.False(hud._taskActionRunning);
        hud.QueueSecretAreaRewards();
        Assert.Empty(hud.ActionList);
    }

    // ------------------------------------------------------------------ the world-map button's tips

    [Theory]
    // creature power now, stage cleared in the tile game, guide running, stored tip state, tip and arrow shown, red dot shown
    [InlineData(18, 0, false, 0, true, false)]
    [InlineData(18, 0, false, 1, false, true)]
    [InlineData(18, 0, false, 2, false, false)]
    [InlineData(17, 0, false, 0, false, false)]   // the tile game is not open yet
    [InlineData(18, 1, false, 0, false, false)]   // played already
    [InlineData(18, 0, true, 0, false, false)]    // the guide holds the screen
    public void The_tile_game_tip_on_the_world_map_button_follows_its_stored_state_while_that_game_is_open_and_unplayed(
        int power, int stage, bool guide, int stored, bool tip, bool dot)
    {
        using var host = Camp(out var hud);
        GuideRavoviduPower.CurrentPower = () => power;
        GuideRavoviduPower.HighestPower = () => power;
        var keptStage = ModeSelectionItem.WoolstackMaxStage;
        ModeSelectionItem.WoolstackMaxStage = () => stage;
        GuideManager.Instance.isGuideStart = guide;
        Preferences.SetInt(InLevel_UIEventHandler.WoolstackTipKey, stored);
        // The reset comes after the store is written, so that the HUD takes up the row's value
        // instead of a state it already holds.
        InLevel_UIEventHandler.ResetWoolstackTipForTests();
        try
        {
            host.Step(2);
            // Tip and arrow go together, and the red dot takes over at stored state 1. At 18 power
            // the tile game is open; at 17 nothing shows, whatever is stored.
            Assert.Equal((tip, tip, dot), (hud.WorldMapWoolstackTip!.ActiveSelf, hud.WorldMapWoolstackArrow!.ActiveSelf, hud.WorldMapWoolstackRedDot!.ActiveSelf));
            // The world-map popup moves the state on through the same store.
            ModeSelectionItem.WoolstackTip = ModeSelectionItem.WoolstackTipShownStatus.ShownAll;
            // The default of -5 is not a valid state, so a key that was never written cannot pass
            // for the expected 2.
            Assert.Equal(2, Preferences.GetInt(InLevel_UIEventHandler.WoolstackTipKey, -5));
            host.Step(2);
            Assert.False(hud.WorldMapWoolstackTip.ActiveSelf || hud.WorldMapWoolstackRedDot.ActiveSelf);
        }
        finally
        {
            ModeSelectionItem.WoolstackMaxStage = keptStage;
            GuideManager.Instance.isGuideStart = false;
        }
    }

    [Fact]
    public void The_world_map_button_of_a_shut_camp_shows_the_lock_tip_with_the_smaller_threshold_for_two_seconds()
    {
        using var host = Camp(out var hud);
        GuideRavoviduPower.CurrentPower = () => 0;
        GuideRavoviduPower.HighestPower = () => 0;
        GuideManager.Instance.CurrentGuideStep = GuideStep.Step16A;   // the guide's world-map step not done yet
        // Checks the set-up: were the world map open, the tap would lead to the map and the lock
        // tip would prove nothing.
        Assert.False(GuideRavoviduPower.WorldMapEnable);
        // The camp's own world-map button, tapped: its sound and report, the lock tip, no map.
        var heard = new List<SoundClipId>();
        // A named local function, so the same handler can be taken off the static event again in
        // the finally block.
        void Hear(SoundClipId c) => heard.Add(c);
        AudioManager.ClipRequested += Hear;
        var sent = Zarvo.Framework.Services.Analytics.RecordingAnalyticsAdapter.Install();
        hud.worldMapButton!.SetActive(true);
        try
        {
            // Goes through the host's tap instead of calling the handler, so the button's own
            // wiring, with its sound and report, is tested too.
            host.TapOn(hud.worldMapButton);
            host.Step(3);
        }
        finally { AudioManager.ClipRequested -= Hear; }
        Assert.Contains(SoundClipId.SFX_UI_ButtonClickOpenWorldMap, heard);
        Assert.Equal([("InLevel", "WorldMapButton")], sent.Named("ui").Select(e => (e["screen"], e["type"])));
        Assert.True(hud.worldMapLockTips!.ActiveSelf);
        Assert.NotEqual(GameStateID.WorldMap, Game.GameState);
        Assert.Equal(ModeSelectionItem.LockText(GuideRavoviduPower.RavoviduPower_Woolstack), hud.worldMapLockTipsLabel!.Text);
        Assert.Null(Top());
        // The tip was up three steps after the tap; with 2.2 seconds more its two-second life is
        // over.
        host.StepSeconds(2.2);
        Assert.False(hud.worldMapLockTips.ActiveSelf);
    }

    [Fact]
    public void An_event_level_resumed_from_a_pause_ends_its_play_as_left()
    {
        using var host = Camp(out _);
        var analytics = new RecordingAnalytics();
        // The recorder is loaded after the camp has started, so events sent during the start are
        // not in it. The finally block resets the locator, since it is static and would keep the
        // recorder for later tests.
        ServiceLocator.ResetForTests();
        ServiceLocator.Instance.LoadServices(new[] { new KeyValuePair<Type, IService>(typeof(IAnalyticsService), analytics) });
        try
        {
            EnterEventLevel(LiveEventStage.Set(EventState.Live, camp: false), resourceCollection: false);
            host.SetPaused(true);
            host.Step(2);
            // Pausing by itself must not end the play; the report is due on resuming, and exactly
            // once.
            Assert.DoesNotContain(analytics.Events, e => e.Name == "endgame");
            host.SetPaused(false);
            host.Step(3);
            Assert.Single(analytics.Events, e => e.Name == "endgame");
        }
        finally { ServiceLocator.ResetForTests(); }
    }
}
