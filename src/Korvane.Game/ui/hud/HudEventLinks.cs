using System.Collections;
using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The HUD's links to the live event: event mode (the event bar, countdown, mission bar and gacha button) with the
/// status checker that applies it once a second, the event shop and gacha unlocks, the event and event-information
/// buttons, the secret-gift buttons with the event's two timed offers, the rewards brought back from the secret area
/// and the event's once-only rule popup. The screens these open belong to the event's own screens and are opened by
/// template name.
/// </summary>
public partial class InLevel_UIEventHandler
{
    public const string GachaShopTemplate = "ModalGachaShop", LiveEventTemplate = "ModalDialog_LiveEvent", EventEntryTemplate = "ModalEventEntry",
        NotEnoughPowerTemplate = "ModalEventNotEnoughMagicPower", SecretRuleTemplate = "SecretRulePopup", TimedOfferTemplate = "ModalTimedOffer";
    public const string SecretRewardContainer = "Loot_Rucksack_1_Root";
    public const string EventNotEnoughPowerTerm = "Script/Event_Not_Enough_Power";
    public const string EventTitleTerm = "Script/Event_Title", EventOfflineTerm = "Script/Event_Offline_Popup_Desc", EventOverTerm = "Script/Event_Event_Over_Popup_Desc";
    public const string RulePopupKeySuffix = "_RulePopup";

    public bool _isEvent;
    public Component_Vitr_EventBar? EventProgressBar;
    public SceneNode? GachaButton, ToWinGoalStar;
    public EventCountdownClock? CountdownClock;
    public HUD_EventButton? EventButton;
    public Button_IconEntryContainer? SecretGiftButton, SecretGiftButton_Copy, SecretGiftButtonHome, SecretGiftButtonHome_Copy;
    /// <summary>The home secret-gift buttons are laid out in the activities grid now.</summary>
    public bool CurrentState;
    public bool _didShowNoConnectionPopupForRushEvents;
    /// <summary>The event's gacha lists were merged into the loot tables this run.</summary>
    public bool isUpdateCompletedSecretBag;

    /// <summary>Whether a cinematic holds the screen (none are in the game yet).</summary>
    public Func<bool> IsInCinematicMode = () => false;

    /// <summary>The event whose "over" step was reported: once per event, not once per pass.</summary>
    private string? _overReportedFor;
    private Routine? _eventChecker;
    private static readonly WaitForSeconds CheckerPause = new(1);

    /// <summary>The level the HUD stands on: the current level's id, or the camp's when the camp runs without one.</summary>
    public static string CurrentLevelId => Game.CurrentLevel?.ID ?? (InHome ? VxEventDefinition.CampLevelName : "");

    // ------------------------------------------------------------------ level-ready

    /// <summary>Level-ready: the gacha lists join the loot tables once a run, then the event's rule popup.</summary>
    public void SetUpEventAtLevelReady()
    {
        if (VxEventManager.eventDefinition is not { } def) return;
        if (!isUpdateCompletedSecretBag)
        {
            isUpdateCompletedSecretBag = true;
            MergeGachaIntoLootTables(def);
        }
        if (Game.InAnEventArea) FirstOpenSecretRulePopup();
    }

    /// <summary>Level-ready: the event widgets hide, and the status checker (re)starts; its first pass sets the event state.</summary>
    public void StartEventWidgets()
    {
        _isEvent = false;
        SetActive(EventProgressBar?.Node, false);
        SetActive(CountdownClock?.Node, false);
        SetActive(GachaButton, false);
        HUD_EventMissionProgressBar.Current?.SetActive(false);
        foreach (var b in SecretGiftButtons) SetActive(b?.Node, false);
        ShowEventButton(EventButtonShown);
        if (_eventChecker is { IsRunning: true }) _eventChecker.Stop();
        _eventChecker = StartRoutine(EventStatusChecker());
    }

    /// <summary>
    /// The event button shows while there is a current event (counting down, live or just over) played where the
    /// game can take the player: the camp, or a level the game has. An event of a level not in the game (a pass
    /// whose event level comes with its own screens) has no button to lead nowhere. A big pass's event level is
    /// entered from the pass's own window (a pass is the event with a gold coupon), not from this button.
    /// </summary>
    public static bool EventButtonShown =>
        VxEventManager.eventDefinition is { } d && (d.IsCampEvent || LevelDataManager.LevelData.ContainsKey(d.LevelName) && string.IsNullOrEmpty(d.GoldCouponGamixID));

    /// <summary>Shows or hides the event button; the activities column is laid out again when it changes.</summary>
    public void ShowEventButton(bool shown)
    {
        if (EventButton?.Node is not { } node || node.ActiveSelf == shown) return;
        node.SetActive(shown);
        RelayActivitiesGrid();
    }

    public Routine? _DayLoginTriggerOperationalTasklet, _HomeTriggerOperationalTasklet;

    /// <summary>
    /// Level-ready, once the forced part of the guide is over: the day-login popups at the first such level-ready of
    /// a UTC day, the home popups (and, in the home camp, the growth fund's point for the spent energy) at every
    /// other one. While the forced guide runs, or the opening guide runs a stretch with no mask, neither starts, and the
    /// day's login waits. Each level-ready is a new
    /// arrival with its own count of popups opened by themselves.
    /// </summary>
    public void StartLevelReadyPopups()
    {
        OperationalActivityPopupManager.BeginArrival();
        switch (OperationalActivityPopupManager.LevelReadyList(ref isFirstLogin, OperationalActivityPopupManager.ArrivalMayStartLists()))
        {
            case OperationalActivityPopupType.DayLogin:
                StopRoutine(_DayLoginTriggerOperationalTasklet);
                _DayLoginTriggerOperationalTasklet = StartRoutine(OperationalActivityPopupManager.ShowDayLoginPopup());
                break;
            case OperationalActivityPopupType.Home:
                StopRoutine(_HomeTriggerOperationalTasklet);
                _HomeTriggerOperationalTasklet = StartRoutine(OperationalActivityPopupManager.ShowHomePopup());
                GrowthRewardManager.OnHomeLevelReady();
                break;
        }
    }

    /// <summary>Level-ready in an event area: what was brought back from the secret area is handed out.</summary>
    public void QueueSecretAreaRewards()
    {
        if (!Game.InAnEventArea || VxEventManager.GetEventSaveDataForCurrentEvent() is not { drawnObjects.Count: > 0 } record) return;
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in record.drawnObjects)
            if (o is { m_blueprintName.Length: > 0 }) counts[o.m_blueprintName] = counts.GetValueOrDefault(o.m_blueprintName) + 1;
        OnSaveAndLoadAction(OnShowSerectReward, counts);
    }

    // The four gift buttons, gathered once the template has made them (the checker reads them every second).
    private Button_IconEntryContainer?[]? secretGiftButtons;
    private Button_IconEntryContainer?[] SecretGiftButtons => secretGiftButtons ??= [SecretGiftButton, SecretGiftButton_Copy, SecretGiftButtonHome, SecretGiftButtonHome_Copy];

    // ------------------------------------------------------------------ the status checker

    /// <summary>The status routine: a pass every second, for as long as the HUD lives or the set-up restarts it.</summary>
    public IEnumerator EventStatusChecker()
    {
        while (true)
        {
            yield return CheckerPause;
            if (!EventStatusPass()) yield break;
        }
    }

    /// <summary>One pass of the checker; false when the routine ends (after the offline notice in a collection level).</summary>
    public bool EventStatusPass()
    {
        string level = CurrentLevelId;
        // Only once event mode is on: the pass that turns it on sets the buttons up without opening the gacha.
        if (_isEvent && VxEventManager.IsPlayerInEventLevelAndEventIsPlayable(level)) CheckHealedCellsTriggers(false);
        if (VxEventManager.eventDefinition is not { } def)
        {
            // The event is gone (its definition was withdrawn): the HUD leaves event mode.
            if (_isEvent) UpdateEventUIState(false);
            ShowEventButton(false);
            return true;
        }
        // The checker only reports the end; the event-over dialog comes from a tap on the event button.
        if (_isEvent && def.GetEventState() == EventState.Finished && _overReportedFor != def.Id)
        {
            _overReportedFor = def.Id;
            VxAnalyticsHelper.SendEventFunnelEvent(def.GetEventName(), "over");
        }
        if (Game.InAnEventArea_Type1_ResourceCollection)
        {
            if (OfflineNoticeDue())
            {
                ShowEventOfflinePopup(def, null);
                return false;
            }
        }
        else if (InHome && def.IsCampEvent && !_didShowNoConnectionPopupForRushEvents && OfflineNoticeDue())
        {
            _didShowNoConnectionPopupForRushEvents = true;
            ShowEventOfflinePopup(def, null);
            VxEventManager.RaiseConnectionStateChanged(ConnectionState.Disconnected);
        }
        if (Game.InAnEventArea && VxEventManager.GetEventSaveData(def) is { m_FirstEnterEvent: false } record) record.m_FirstEnterEvent = true;
        UpdateEventUIState(false);
        CountdownClock?.Show(def);
        return true;
    }

    private bool OfflineNoticeDue() =>
        VxEventManager.ServerTimeUntrustedForLong() && !IsInCinematicMode() && !Components.ModalDialogCounter.AreAnyPopupsShowing()
        // nor over an open window (the event level's orders, say): the check comes again once it has closed
        && !(PopupManager.Exists && PopupManager.Instance!.AreAnyPopupsShowing);

    /// <summary>The offline notice with its callback (the event is not read).</summary>
    public void ShowEventOfflinePopup(VxEventDefinition? definition, Action? callback) =>
        PopupManager.Instance?.ShowPopup(new OffLineDefinition(callback), PopupAdditionMode.STACK);

    public void ResetNoConnectionShownFlag() => _didShowNoConnectionPopupForRushEvents = false;

    // ------------------------------------------------------------------ event mode

    /// <summary>Applies event mode: the event's widgets show while the player is in the live event's level.</summary>
    public void UpdateEventUIState(bool force)
    {
        var def = VxEventManager.eventDefinition;
        bool inEvent = VxEventManager.IsPlayerInEventLevelAndEventIsPlayable(CurrentLevelId);
        bool showBar = inEvent && def is { DisplayEventBar: true };
        // The button first: the gift buttons' layout below it then counts it.
        ShowEventButton(EventButtonShown);
        UpdateSecretGiftButton();
        // One offline notice at a time, and none over an open window: the pass runs every second.
        if (Game.InAnEventArea && !VxEventManager.NetworkReachable() && PopupManager.Instance is { AreAnyPopupsShowing: false } popups && !popups.IsPopupQueued(OffLineDefinition.Template))
            ShowEventOfflinePopup(def, Event_WorldMapButtonClicked);
        if (_isEvent == inEvent && !force) return;
        if (_isEvent && !inEvent && Game.InAnEventArea) return;

        _isEvent = inEvent;
        SetActive(EventProgressBar?.Node, showBar);
        SetActive(GachaButton, inEvent && HudFeatures.EventGacha);
        SetActive(CountdownClock?.Node, inEvent && def is { IsCampEvent: false });
        HUD_EventMissionProgressBar.Current?.SetActive(inEvent && def is { IsCampEvent: false });
        SetActive(ToWinGoalStar, false);
        SetActive(ScoreLabel_PointsAmount?.Node, !showBar);
        if (inEvent && def is not null)
        {
            if (!VxEventManager.HasEventBeenStarted(def)) VxEventManager.AddLevelToStartedList(def);
            EventProgressBar?.Show(def);
            VxEventManager.RefreshEventUI();
            CheckHealedCellsTriggers(true);
        }
        RelayEventGrids();
    }

    /// <summary>Re-evaluates the event shop and gacha buttons; a gacha that turns on during play opens by itself.</summary>
    public void CheckHealedCellsTriggers(bool isInitialSetup)
    {
        if (VxEventManager.eventDefinition is { IsCampEvent: false }) SetActive(UberShopButton_Obj, IsShopUnlocked());
        bool wasActive = GachaButton is { ActiveSelf: true };
        bool unlocked = IsGachaUnlocked() && HudFeatures.EventGacha;
        SetActive(GachaButton, unlocked);
        RelayEventGrids();
        if (!wasActive && unlocked && !isInitialSetup) OpenGacha();
    }

    private static int HealedCells => DrawnObject.CurrentBoard?.GetHealedCellCount() ?? 0;

    /// <summary>The event shop: a camp event's once it is live and open to the player, else past its healed-cell threshold.</summary>
    public static bool IsShopUnlocked()
    {
        if (VxEventManager.eventDefinition is not { } def) return false;
        if (def.IsCampEvent) return def.GetEventState() == EventState.Live && VxEventManager.AreEventsUnlockedForPlayerBefore();
        return HealedCells > def.GetShopUnlockThreshold();
    }

    /// <summary>The gacha: past its healed-cell threshold, or else past its progress threshold; never when both are unset.</summary>
    public static bool IsGachaUnlocked()
    {
        if (VxEventManager.eventDefinition is not { } def) return false;
        if (def.GetGachaUnlockThreshold() > 0) return HealedCells > def.GetGachaUnlockThreshold();
        if (def.GetGachaProgressUnlockThreshold() > 0)
            return VxEventManager.GetEventSaveData(def).m_eventProgress > def.GetGachaProgressUnlockThreshold();
        return false;
    }

    public void OpenGacha()
    {
        if (!HudFeatures.EventGacha) return;
        if (PopupManager.Instance is { AreAnyPopupsShowing: false } popups) popups.ShowPopup(new PopupDefinition(GachaShopTemplate), PopupAdditionMode.STACK);
    }

    private void RelayEventGrids()
    {
        RightBottomGrid_InLevel?.GetComponent<UiGrid>()?.Reposition();
        SecretButtonGrid_Inlevel?.GetComponent<UiGrid>()?.Reposition();
    }

    // ------------------------------------------------------------------ gacha tiers

    /// <summary>
    /// The loot name of a gacha tier: the loot table its blueprint makes when tapped, else the blueprint itself. A
    /// missing tier is reported once and gives none.
    /// </summary>
    public static string? GetGachaDataLootName(VxLiveEventResponse? data, string tierName)
    {
        if (data?.GachaData?.GachaTierMap is not { } map || !map.TryGetValue(tierName, out var tier) || tier is null || string.IsNullOrEmpty(tier.BlueprintName))
        {
            VxEventManager.ReportOnce("gacha:tier:" + tierName, "The live event has no gacha tier '" + tierName + "'; it was skipped.");
            return null;
        }
        if (MatchObjectDefinition.Definitions.TryGetValue(tier.BlueprintName, out var def) && def?.TapBehavior?.CreateOnTap is { } table)
            return table.GetLootTableName();
        return tier.BlueprintName;
    }

    /// <summary>The reward ids of a gacha tier in order (none for a missing tier).</summary>
    public static List<string> GetGachaDataLists(VxLiveEventResponse? data, string tierName)
    {
        var list = new List<string>();
        if (data?.GachaData?.GachaTierMap is not { } map || !map.TryGetValue(tierName, out var tier) || tier?.Items is null) return list;
        foreach (var item in tier.Items)
            if (item is { RewardId.Length: > 0 }) list.Add(item.RewardId);
        return list;
    }

    /// <summary>
    /// Each tier's rewards join the loot maps under its loot name: the full map takes the union, the filtered map
    /// what is not hidden, the secret maps what is secret. A tier whose blueprint is not a known object is reported
    /// once and skipped; a map without the name is left alone.
    /// </summary>
    public static void MergeGachaIntoLootTables(VxEventDefinition def)
    {
        foreach (var tierName in LiveEventGachaRO.TierNames)
        {
            if (GetGachaDataLootName(def.liveEventResponse, tierName) is not { } loot) continue;
            var tier = def.liveEventResponse.GachaData!.GachaTierMap[tierName];
            if (!MatchObjectDefinition.Definitions.ContainsKey(tier.BlueprintName))
            {
                VxEventManager.ReportOnce("gacha:blueprint:" + tier.BlueprintName, "The gacha tier '" + tierName + "' names the unknown object '" + tier.BlueprintName + "'; it was skipped.");
                continue;
            }
            var names = GetGachaDataLists(def.liveEventResponse, tierName);
            if (LootTable.AllLootTableMap.TryGetValue(loot, out var all))
                foreach (var n in names) if (!all.Contains(n)) all.Add(n);
            if (LootTable.FilteredLootTableMap.TryGetValue(loot, out var filtered))
                foreach (var n in names) if (!MatchObjectDefinition.NeedHideLootMap.Contains(n)) filtered.Add(n);
            if (LootTable.SecretAllLootTableMap.TryGetValue(loot, out var secretAll))
                foreach (var n in names) if (MatchObjectDefinition.AllSecretObjectMap.Contains(n)) secretAll.Add(n);
            if (LootTable.SecretFilteredLootTableMap.TryGetValue(loot, out var secretFiltered))
                foreach (var n in names) if (!MatchObjectDefinition.NeedHideLootMap.Contains(n) && MatchObjectDefinition.AllSecretObjectMap.Contains(n)) secretFiltered.Add(n);
        }
    }

    // ------------------------------------------------------------------ buttons

    /// <summary>The event button: the teaser, the live event's window or the event-over notice, by the event's state.</summary>
    public void EventButtonClicked()
    {
        if (VxEventManager.eventDefinition is null) return;
        EventButton?.ReceiveClick();
        OpenEventEntry();
    }

    /// <summary>The event wants more creature power: its own notice screen when there is one, else the event notice with its text.</summary>
    public static void ShowEventNotEnoughPower(VxEventDefinition def)
    {
        if (Templates.Exists(NotEnoughPowerTemplate)) PopupManager.Instance?.ShowPopup(new PopupDefinition(NotEnoughPowerTemplate), PopupAdditionMode.STACK);
        else ShowEventDialog(def, EventNotEnoughPowerTerm, false);
    }

    /// <summary>What the event's entry opens, from the HUD's button or the world map's: by the event's state.</summary>
    public static void OpenEventEntry()
    {
        if (VxEventManager.eventDefinition is not { } def) return;
        bool untrusted = def.IsCampEvent ? VxEventManager.ServerTimeUntrustedForLong() : VxEventManager.ServerTimeUntrusted();
        if (untrusted)
        {
            ShowEventDialog(def, EventOfflineTerm, false);
            return;
        }
        VxAnalyticsHelper.SendEventFunnelEvent(def.GetEventName(), "click");
        if (def.IsCampEvent && !VxEventManager.AreEventsUnlockedForPlayerBefore())
        {
            ShowEventNotEnoughPower(def);
            return;
        }
        switch (def.GetEventState())
        {
            case EventState.Finished:
                VxAnalyticsHelper.SendEventFunnelEvent(def.GetEventName(), "over");
                ShowEventDialog(def, EventOverTerm, true);
                break;
            case EventState.Live:
                Game.TriggeredEventEntryPopup = true;
                ModalDialog_LiveEvent.Open();
                break;
            default:
                VxAnalyticsHelper.SendEventFunnelEvent(def.GetEventName(), "pre_event");
                // The teaser screen when there is one, else the event's window, which counts down to the start.
                if (!def.UseSimplifiedTeaser && Templates.Exists(EventEntryTemplate)) PopupManager.Instance?.ShowPopup(new PopupDefinition(EventEntryTemplate), PopupAdditionMode.STACK);
                else ModalDialog_LiveEvent.Open();
                break;
        }
    }

    /// <summary>The one-button event notice: the event's title as header, the term's text as body.</summary>
    public static ModalGeneric1ButtonDefinition EventDialog(VxEventDefinition def, string bodyTerm, bool obscure)
    {
        string header = HudEventTerms.Format(EventTitleTerm, "{0}", def.EventName);
        return ModalGeneric1ButtonDefinition.Presets.Simple1Button(header, HudEventTerms.Text(bodyTerm), HudEventTerms.Text(ModalGeneric1ButtonDefinition.OkayTerm), obscure);
    }

    private static void ShowEventDialog(VxEventDefinition def, string bodyTerm, bool obscure) =>
        PopupManager.Instance?.ShowPopup(EventDialog(def, bodyTerm, obscure), PopupAdditionMode.STACK);

    /// <summary>The event-information button: the live event's window, or the offline notice while the clock is untrusted.</summary>
    public void ToggleEventInfoPanel()
    {
        VxAnalyticsHelper.SendUIEvent("event", "event_info");
        if (Game.CurrentLevel is null && !InHome || VxEventManager.eventDefinition is null) return;
        if (VxEventManager.ServerTimeUntrusted() && !Game.InAnEventArea_Type1_ResourceCollection) ShowEventOfflinePopup(VxEventManager.eventDefinition, null);
        else ModalDialog_LiveEvent.Open();
    }

    /// <summary>The world-map button of the event's HUD: home from an event level, the lock tip in a camp whose map is shut, else the HUD's own way.</summary>
    public void Event_WorldMapButtonClicked()
    {
        AudioManager.Play(SoundClipId.SFX_UI_ButtonClickOpenWorldMap);
        VxAnalyticsHelper.SendUIEvent("InLevel", "WorldMapButton");
        if (Game.InAnEventArea) { Game.Instance?.Request_LoadHome(false); return; }
        if (InHome)
        {
            // The camp's way out: a lock tip until the world map or the tile puzzles open, then the choice of the two;
            // the guide's world-map step goes to the map at once.
            if (!GuideRavoviduPower.WorldMapEnable && !GuideRavoviduPower.WoolstackEnable) { ShowWorldMapLockTip(); return; }
            var guide = GuideManager.Instance;
            if (guide.CurrentGuideStep == GuideStep.Step16) Game.Request_LoadWorldMap(false);
            else PopupManager.Instance?.ShowPopup(new WorldMapDefinition(), PopupAdditionMode.STACK);
            if (guide.IsInWorldMapStep) guide.isGuideStart = false;
            return;
        }
        LeaveForWorldMap();
    }

    // On resume the live event is fetched again when its last fetch is old, and an event level's play ends as left.
    protected override void OnApplicationPause(bool paused)
    {
        // The server clock is not trusted across a pause: it is marked stale going away and asked again coming back.
        if (VxServices.isReady && BackendEndpoints.IsOnline && VxServices.TryGetTimerService() is { } timer)
        {
            if (paused) timer.MarkRemoteTimeDirty();
            else timer.UpdateRemoteTimeWithRetryReset();
        }
        if (paused) return;
        StartRoutine(VxEventManager.WaitAndFetchEventData());
        if (Game.InAnEventArea && Game.CurrentLevel is not null) StartRoutine(SendLiveEventEndGameEvent());
    }

    /// <summary>After a pause in an event level: a frame later the level ends as left.</summary>
    public IEnumerator SendLiveEventEndGameEvent()
    {
        yield return null;
        LevelUtils.EndLevel(Game.CurrentLevel, EnumLevelEndStatus.LEAVE);
    }

    // ------------------------------------------------------------------ secret gifts

    /// <summary>
    /// The secret-gift buttons: the home pair in the camp, the event-level pair in the event's level, each while its
    /// offer has purchases left; all hidden when the event is not playable here or the clock is untrusted. Coming back
    /// from the secret area for the first or third time queues the offers never bought.
    /// </summary>
    public void UpdateSecretGiftButton()
    {
        bool untrusted = VxEventManager.ServerTimeUntrusted();
        if (!VxEventManager.IsPlayerHomeAndEventIsPlayable(CurrentLevelId) || untrusted)
        {
            foreach (var b in SecretGiftButtons) SetActive(b?.Node, false);
            if (CurrentState) { RelayActivitiesGrid(); CurrentState = false; }
        }
        else if (InHome)
        {
            SetActive(SecretGiftButton?.Node, false);
            SetActive(SecretGiftButton_Copy?.Node, false);
            ShowGiftButton(SecretGiftButtonHome, false);
            ShowGiftButton(SecretGiftButtonHome_Copy, true);
            if (!CurrentState) { RelayActivitiesGrid(); CurrentState = true; }
        }
        else if (Game.InAnEventArea)
        {
            SetActive(SecretGiftButtonHome?.Node, false);
            SetActive(SecretGiftButtonHome_Copy?.Node, false);
            ShowGiftButton(SecretGiftButton, false);
            ShowGiftButton(SecretGiftButton_Copy, true);
            SecretButtonGrid_Inlevel?.GetComponent<UiGrid>()?.Reposition();
        }

        if (!InHome || VxEventManager.eventDefinition is not { } def || def.GetEventState() == EventState.Finished) return;
        var record = VxEventManager.GetEventSaveData(def);
        if (!record.m_IsSerectExit) return;
        if (record.m_SerectReturn is 1 or 3 && !untrusted && HudFeatures.EventGifts)
        {
            if (record.m_offerPurchasedTimes == 0) OnSaveAndLoadAction(ShowSceretGift);
            if (record.m_seniorOfferPurchasedTimes == 0) OnSaveAndLoadAction(ShowSceretSeniorGift);
        }
        record.m_IsSerectExit = false;
    }

    private static void ShowGiftButton(Button_IconEntryContainer? button, bool senior)
    {
        if (button is null) return;
        bool shown = HudFeatures.EventGifts && VxEventManager.GetEventOfferLeftTimes(senior) > 0;
        SetActive(button.Node, shown);
        if (!shown || button.HasIconObject) return;
        if (SecretGiftIcon(VxTimedEventOfferManager.GetCurrentOffer(senior)) is { } icon) button.SetDrawnObject(icon);
        SetActive(button.Icon?.Node, button.HasIconObject);
    }

    /// <summary>
    /// The object a secret-gift button shows: the offer's second item, or its last one when it has fewer; none for an
    /// empty offer (the icon then hides).
    /// </summary>
    public static string? SecretGiftIcon(VxEventOffer? offer)
    {
        if (offer?.OfferItems is not { Count: > 0 } items) return null;
        string name = items[Math.Min(1, items.Count - 1)].BlueprintName;
        return string.IsNullOrEmpty(name) ? null : name;
    }

    private void RelayActivitiesGrid()
    {
        if (uiGrid is not { } grid) return;
        grid.Enabled = false;
        grid.Enabled = true;
        grid.Reposition();
    }

    public void ShowSceretGift() => PopupManager.Instance?.ShowPopup(new ModalEventTimedOffer_PopupDefinition(false), PopupAdditionMode.STACK);
    public void ShowSceretGift(object[] _) => ShowSceretGift();
    public void ShowSceretSeniorGift(object[] _) => PopupManager.Instance?.ShowPopup(new ModalEventTimedOffer_PopupDefinition(true), PopupAdditionMode.STACK);

    /// <summary>
    /// Hands out what came back from the secret area (its first argument maps objects to counts): one reward container
    /// on the board, the general reward popup, and the record's list cleared.
    /// </summary>
    public void OnShowSerectReward(object[] args)
    {
        var names = new List<string>();
        var counts = new List<int>();
        if (args is { Length: > 0 } && args[0] is IEnumerable<KeyValuePair<string, int>> map)
            foreach (var (name, count) in map)
                if (name.Length > 0 && count > 0) { names.Add(name); counts.Add(count); }
        if (names.Count > 0)
        {
            DrawnObject.CreateAwardDistribution(names, counts, SecretRewardContainer, true, "");
            PopupManager.Instance?.ShowPopup(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetTemporaryDic, 2, names, counts), PopupAdditionMode.STACK);
        }
        SetTaskActionRunning(false);
        if (VxEventManager.GetEventSaveDataForCurrentEvent() is { } record) record.drawnObjects.Clear();
    }

    // ------------------------------------------------------------------ rule popup

    /// <summary>The event's rule popup, once per event on this device.</summary>
    public void FirstOpenSecretRulePopup()
    {
        if (VxEventManager.eventDefinition is not { } def) return;
        string key = def.GetID() + RulePopupKeySuffix;
        if (Preferences.GetInt(key, 0) != 0) return;
        OpenSecretRulePopup();
        Preferences.SetInt(key, 1);
    }

    public void OpenSecretRulePopup() =>
        PopupManager.Instance?.ShowPopup(new PopupDefinition(SecretRuleTemplate).SetShowBackDrop(true, PopupDefinition.BackdropMode.Special), PopupAdditionMode.STACK);
}

/// <summary>The secret gift's timed offer, normal or senior.</summary>
public sealed class ModalEventTimedOffer_PopupDefinition(bool isSenior) : PopupDefinition(InLevel_UIEventHandler.TimedOfferTemplate)
{
    public bool IsSenior { get; } = isSenior;
}

/// <summary>Texts of translation terms, with their English fallback when a term has none.</summary>
internal static class HudEventTerms
{
    public static string Text(string term) => ScriptLocalization.GetOrTerm(term);

    public static string Format(string term, string slot, string value) => Text(term).Replace(slot, value, StringComparison.Ordinal);

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
