using Zarvo.Framework.Core;
using System.Collections;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.CRM;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The live-ops configuration after arrival: the poll that asks every 10 seconds until a record is there, the
/// hand-out of each part to its feature in a fixed order, and the check that lifts the scroll and object locks
/// after three idle seconds. Each routine runs once per run, however many places are entered, and each record is
/// handed out once.
/// </summary>
public partial class Game
{
    public const float CONFIG_POLL_INTERVAL = 10f;
    public const int AUTO_LOCK_IDLE_SECONDS = 3;

    private static readonly WaitForSecondsRealtime PollWait = new(CONFIG_POLL_INTERVAL);
    private static readonly WaitForSecondsRealtime OneSecond = new(1);

    /// <summary>Asks the backend for the configuration (success with the record, failure saying whether an update is needed).</summary>
    internal static Action<Action<CustomConfigData?>, Action<bool>> AskCustomConfig = DefaultAskCustomConfig;

    private bool m_configPollRunning, m_configPollPending, m_autoLockRunning;
    private int m_autoLockIdleSeconds;
    private CustomConfigData? m_handedOutConfig;

    /// <summary>A request of the poll is under way.</summary>
    public bool ConfigPollPending => m_configPollPending;

    /// <summary>Seconds counted so far with both locks on and nothing in the way.</summary>
    public int AutoLockIdleSeconds => m_autoLockIdleSeconds;

    private static void DefaultAskCustomConfig(Action<CustomConfigData?> success, Action<bool> failure)
    {
        if (!BackendEndpoints.IsOnline) { failure(false); return; }
        VxServices.GetCRMService().FetchCustomConfig(success, failure);
    }

    /// <summary>Starts the configuration poll and the auto-lock check unless they already run.</summary>
    public void StartHotUpdateChecks()
    {
        if (!m_configPollRunning)
        {
            m_configPollRunning = true;
            StartRoutine(CRMServiceCheck());
        }
        if (!m_autoLockRunning)
        {
            m_autoLockRunning = true;
            StartRoutine(AutoLockCheck());
        }
    }

    public IEnumerator CRMServiceCheck()
    {
        m_configPollPending = false;
        while (true)
        {
            if (ConfigData is not null)
            {
                // Handed out in the camp's load: the arrival still holds its automatic popups for the beat the parts
                // took when they were handed out here, so they come up as they did, after the player has seen the camp.
                if (m_handedOutInLoad)
                {
                    m_handedOutInLoad = false;
                    yield return ArrivalBeat();
                }
                // A load left inside its hand-out leaves the parts it did not come to to the arrival.
                else if (m_loadHandOutNext >= 0) yield return HandOutRest();
                else yield return HandOutByParts();
                break;
            }
            if (!m_configPollPending)
            {
                m_configPollPending = true;
                // Without a server there is nothing to ask: the built-in live-ops schedule answers in its place, and
                // the poll ends.
                if (!BackendEndpoints.IsOnline && AskCustomConfig == DefaultAskCustomConfig)
                {
                    EngineLog.Info("[Game] No server is set: the built-in live-ops schedule is the configuration.");
                    m_configPollPending = false;
                    // Read in the next frame: the arrival's own frame has its place to set up.
                    HandingOutConfig = true;
                    yield return null;
                    var now = VxDate.ServiceUtcTime;
                    // Made on another core since the data load (a megabyte and a half of JSON nodes and records the
                    // arrival's frames need not carry); the hand-out waits for it when it is not there yet.
                    var ahead = TakeBuiltInConfigAhead(now);
                    while (ahead is { IsCompleted: false }) yield return null;
                    ConfigData = s_builtInConfig = BuiltInConfigFrom(ahead, now);
                    yield return HandOutByParts();
                    break;
                }
                try { AskCustomConfig(OnCustomConfigReceived, OnCustomConfigFailed); }
                catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException)
                {
                    EngineLog.Info("[Game] The live-ops configuration could not be asked: " + e.Message);
                    m_configPollPending = false;
                }
            }
            yield return PollWait;
        }
        m_configPollRunning = false;
        // The HUD's buttons draw what the hand-out gave them within a frame or two; a second later the first HUD's
        // drawings made ahead are let go.
        yield return OneSecond;
        HudArtAhead.ArrivalDone();
        // The season's list came with the hand-out, after the HUD's season button was set up without it: its pass
        // screen's pictures are made while the camp plays, not in the screen's first open; a little later, so that
        // their packing (a picture a frame) is not part of the camp's first seconds.
        yield return SeasonArtWait;
        SeasonArtAfterHandOut();
    }

    private static readonly WaitForSecondsRealtime SeasonArtWait = new(2);

    private static void SeasonArtAfterHandOut()
    {
        if (InLevel_UIEventHandler.InHome) SeasonPassArt.MakeAhead();
    }

    private void OnCustomConfigReceived(CustomConfigData? record)
    {
        m_configPollPending = false;
        if (record is null) return;
        ConfigData = record;
        // The record carries no secrets or tokens; it is written at debug level only.
        EngineLog.Debug("[Game] Live-ops configuration: " + JsonSerializer.Serialize(record, CustomConfigJsonContext.Default.CustomConfigData));
        CustomConfigCallback();
    }

    private void OnCustomConfigFailed(bool needUpdate)
    {
        if (needUpdate) VersionState = VersionControlState.NeedForceUpdate;
        m_configPollPending = false;
        // No hand-out soon: the first HUD's drawings are not held for it.
        HudArtAhead.ArrivalDone();
        EngineLog.Error("[Game] The live-ops configuration could not be fetched; asking again in " + CONFIG_POLL_INTERVAL + " s.");
        CustomConfigFaildCallback();
        // A server that does not answer leaves the player no worse off than no server: until it answers, the season
        // runs on the shipped schedule (its button then tells whether the server's clock is trusted).
        if (ConfigData is null)
        {
            SeasonManager.ImplantBuiltInWhenNoneCame(VxDate.ServiceUtcTime);
            SeasonArtAfterHandOut();
        }
    }

    /// <summary>Without a record the daily random pack is told there is no configuration.</summary>
    public static void CustomConfigFaildCallback() => DailyRandomPackManager.ImplantData(null);

    /// <summary>The configuration's parts, each handed to its feature, in this order.</summary>
    private static readonly (string What, Action<CustomConfigData> HandOut)[] HandOutParts =
    [
        ("small pass", static c => CheckSmallPassConfig(ReadAheadOf(c))),
        ("big pass", static c => CheckBigPassConfig(ReadAheadOf(c)?.BigPasses)),
        ("luck draw", static c =>
        {
            if (ReadAheadOf(c)?.TakeLuckDraws() is { } read) SurpriseRouletteManager.ImplantFalseData(c.LuckDraw, read);
            else SurpriseRouletteManager.ImplantFalseData(c.LuckDraw);
        }),
        ("promotion days", static c => CrazyKapowManager.ImplantData(c.CrazyKapow)),
        ("cumulative recharge", static c => CumulativeRechargeManager.ImplantData(c.CumulativeRecharge)),
        ("bingo", static c => BingoManager.ImplantData(c.BingoCustoms, BingoCardsOf(c))),
        ("card point package", static c => PackageConfigureManger.ImplantData(c.CardPointPackage)),
        ("daily random pack", static c => DailyRandomPackManager.ImplantData(c.DailyRandomPack)),
        ("season pass", static c => SeasonManager.ImplantData(c.SeasonPass, ReadAheadOf(c)?.Seasons)),
        ("scratch card", static c => ScratchCradCheckManager.ImplantData(c.ScratchCard)),
    ];

    /// <summary>
    /// The arrival (or the camp's load) is handing the configuration out a part a frame, or the arrival holds the beat
    /// that took for a configuration its load handed out: the automatic popups of the arrival wait for it, since the
    /// parts register what they show.
    /// </summary>
    public bool HandingOutConfig { get; private set; }

    /// <summary>Hands each part of the configuration to its feature, in order; a record already handed out is not handed out again.</summary>
    public void CustomConfigCallback()
    {
        if (!BeginHandOut(out var config)) return;
        foreach (var part in HandOutParts) HandOut(part.What, part.HandOut, config);
        EndHandOut();
    }

    /// <summary>
    /// The hand-out of an arrival, the same parts in the same order, one a frame from the next frame on (the
    /// arrival's own frame has its place to set up); the arrival's automatic popups start a frame after the last.
    /// </summary>
    private IEnumerator HandOutByParts()
    {
        HandingOutConfig = false;
        if (!BeginHandOut(out var config)) yield break;
        HandingOutConfig = true;
        foreach (var part in HandOutParts)
        {
            yield return null;
            HandOut(part.What, part.HandOut, config);
        }
        // The HUD's buttons take up the last part in their next update, a frame of its own before the popups start.
        yield return null;
        EndHandOut();
        s_readAhead = null;
        HandingOutConfig = false;
    }

    /// <summary>
    /// A new camp's load without a server: once its HUD is set up, the built-in configuration made on another core is
    /// handed out here, under the loading screen, the same parts in the same order, pausing for a frame between two
    /// once <paramref name="frameSpent"/> says the frame's share is used; the camp's first frames then have none of
    /// it, and the arrival's poll finds it handed out. Not made yet (a slow core), too old, already handed out, or a
    /// server to ask: the arrival hands it out as before.
    /// </summary>
    public IEnumerator HandOutInLoad(Func<bool> frameSpent)
    {
        if (!HandsOutInLoad || ConfigData is not null || m_handedOutConfig is not null || m_configPollRunning || BackendEndpoints.IsOnline
            || AskCustomConfig != DefaultAskCustomConfig || s_builtInAhead is not { IsCompletedSuccessfully: true }) yield break;
        var now = VxDate.ServiceUtcTime;
        if (TakeBuiltInConfigAhead(now) is not { } ahead) yield break;
        EngineLog.Info("[Game] No server is set: the built-in live-ops schedule is the configuration (handed out in the camp's load).");
        ConfigData = s_builtInConfig = BuiltInConfigFrom(ahead, now);
        if (!BeginHandOut(out var config)) yield break;
        // Counted as it goes: a load left before its hand-out is done (its routine stopped between two parts) leaves
        // the parts it did not come to to the arrival, which then clears this.
        HandingOutConfig = true;
        m_loadHandOutNext = 0;
        for (int i = 0; i < HandOutParts.Length; i++)
        {
            if (frameSpent()) yield return null;
            HandOut(HandOutParts[i].What, HandOutParts[i].HandOut, config);
            m_loadHandOutNext = i + 1;
        }
        EndHandOut();
        m_loadHandOutNext = -1;
        m_handedOutInLoad = true;
        s_readAhead = null;
        HandingOutConfig = false;
    }

    // Where a load's hand-out under way (or stopped) has come to: the next part's index (-1: none under way).
    private int m_loadHandOutNext = -1;

    /// <summary>The parts a stopped load did not come to, a part a frame, as an arrival hands them out.</summary>
    private IEnumerator HandOutRest()
    {
        var config = ConfigData!;
        int from = m_loadHandOutNext;
        m_loadHandOutNext = -1;
        HandingOutConfig = true;
        for (int i = from; i < HandOutParts.Length; i++)
        {
            yield return null;
            HandOut(HandOutParts[i].What, HandOutParts[i].HandOut, config);
        }
        yield return null;
        EndHandOut();
        s_readAhead = null;
        HandingOutConfig = false;
    }

    /// <summary>Whether a new camp's load may hand the configuration made ahead out (a test turns it off to compare with the arrival's).</summary>
    internal static bool HandsOutInLoad = true;

    // The configuration was handed out in the camp's load, and the arrival has not yet held its beat for it.
    private bool m_handedOutInLoad;

    /// <summary>The camp's load handed the configuration out (until the arrival has held its beat for it).</summary>
    public bool HandedOutInLoad => m_handedOutInLoad;

    /// <summary>
    /// The frames an arrival's hand-out took (one to take the configuration, a part a frame, then one for the HUD's
    /// buttons): its popups wait as long.
    /// </summary>
    private static int ArrivalBeatFrames => HandOutParts.Length + 2;

    private IEnumerator ArrivalBeat()
    {
        HandingOutConfig = true;
        for (int i = 0; i < ArrivalBeatFrames; i++) yield return null;
        HandingOutConfig = false;
    }

    private bool BeginHandOut(out CustomConfigData config)
    {
        config = ConfigData!;
        if (ConfigData is null || ReferenceEquals(ConfigData, m_handedOutConfig)) return false;
        m_handedOutConfig = config;
        VersionState = config.IsMajorVersion ? VersionControlState.MajorVersion : VersionControlState.NeedSoftUpdate;
        return true;
    }

    private static void EndHandOut() => InLevel_UIEventHandler.Current?.WelflakeIconGreenPip();

    // One feature that cannot read its part must not keep the others from theirs.
    private static void HandOut(string what, Action<CustomConfigData> handOut, CustomConfigData config)
    {
        try { handOut(config); }
        catch (Exception e) { EngineLog.Exception(e, "[Game] Handing the " + what + " configuration out failed"); }
    }

    // The configuration the built-in schedule gave (no server set), or none.
    private static CustomConfigData? s_builtInConfig;

    /// <summary>How long a configuration made ahead stays the one to hand out: a server's answer is as old by the time it arrives.</summary>
    internal static readonly TimeSpan BuiltInAheadLifetime = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The built-in configuration made on another core, with the parts that read their JSON into records of their
    /// own read there too (the big pass's entries, the season list); the hand-out gives each part what was read.
    /// </summary>
    internal sealed record BuiltInAhead(
        CustomConfigData Config,
        (VxLiveEventResponse? Pass, string Error)[]? BigPasses,
        (List<Zarvo.Framework.Services.Season.SeasonConfigResponse> Seasons, List<string> Refused)? Seasons,
        (VxLiveNewEventResponse? Pass, string Error)[]? SmallPasses,
        long SmallPassPeriod,
        VxLiveEventResponse? NewPersonPass = null,
        List<BingoCustom>[]? BingoReads = null,
        List<string>? BingoRefused = null,
        List<SurpriseRouletteDataReceiving>? LuckDraws = null,
        List<string>? LuckDrawRefused = null)
    {
        private int m_bingoTaken;
        private bool m_luckDrawsTaken;

        /// <summary>The luck draw's roulettes read ahead, once (the hand-out's reading); none after that.</summary>
        public List<SurpriseRouletteDataReceiving>? TakeLuckDraws()
        {
            if (LuckDraws is null || m_luckDrawsTaken) return null;
            m_luckDrawsTaken = true;
            if (LuckDrawRefused is { Count: > 0 } refused) SurpriseRouletteManager.ReportRefused(refused);
            return LuckDraws;
        }

        /// <summary>
        /// The next of the bingo readings made ahead, each taken once (the cards and their tasks count progress of
        /// their own, so each taker has a reading of its own, as a reading on arrival gives it), or none when all are taken.
        /// </summary>
        public List<BingoCustom>? TakeBingo()
        {
            if (BingoReads is null || m_bingoTaken >= BingoReads.Length) return null;
            if (BingoRefused is { Count: > 0 } refused) BingoConfigReader.ReportRefused(refused);
            return BingoReads[m_bingoTaken++];
        }

        /// <summary>The configuration for <paramref name="utcNow"/>, and its parts read: it reads the schedule's and the game's loaded tables only.</summary>
        public static BuiltInAhead Make(DateTime utcNow)
        {
            var config = BuiltInLiveOps.ConfigAt(utcNow);
            (VxLiveEventResponse? Pass, string Error)[]? passes = null;
            if (config.BigPass is { ValueKind: JsonValueKind.Array } entries)
            {
                passes = new (VxLiveEventResponse?, string)[entries.GetArrayLength()];
                int i = 0;
                foreach (var entry in entries.EnumerateArray()) passes[i++] = BigPassCheckManager.ReadAlone(entry);
            }
            var refused = new List<string>();
            var seasons = Zarvo.Framework.Services.Season.SeasonConfigReader.Read(config.SeasonPass, refused);
            // The small pass's walk reads the schedule's entries of its own period (the same as the configuration's).
            (VxLiveNewEventResponse? Pass, string Error)[]? small = null;
            if (config.SmallPass is { ValueKind: JsonValueKind.Array } smallEntries)
            {
                small = new (VxLiveNewEventResponse?, string)[smallEntries.GetArrayLength()];
                int i = 0;
                foreach (var entry in smallEntries.EnumerateArray()) small[i++] = SmallPassCheckManager.ReadAlone(entry);
            }
            // The new player's pass, which the big pass's hand-out sets up when no configured pass is taken.
            var newPerson = EventData.EventCreationData.BigPassCheckData_NewPerson(BigPassCheckManager.NewPersonBigPassID);
            // Bingo's cards, read twice: the new pass's set-up hands them out, and so does bingo's own part.
            var bingoRefused = new List<string>();
            var bingo = new[] { BingoConfigReader.Read(config.BingoCustoms, bingoRefused), BingoConfigReader.Read(config.BingoCustoms, new List<string>()) };
            var luckRefused = new List<string>();
            var luck = SurpriseRouletteManager.Parse(config.LuckDraw, luckRefused);
            return new BuiltInAhead(config, passes, (seasons, refused), small, EventData.SmallPassCreationData.PeriodAt(utcNow), newPerson,
                bingo, bingoRefused, luck, luckRefused);
        }
    }

    // The built-in configuration being made on another core, and the server-corrected time it is made for.
    private static Task<BuiltInAhead>? s_builtInAhead;
    private static DateTime s_builtInAheadAt;
    // What was read ahead for the configuration being handed out.
    private static BuiltInAhead? s_readAhead;

    /// <summary>Bingo's cards of <paramref name="config"/>: a reading made ahead while one is left, else read now.</summary>
    internal static List<BingoCustom> BingoCardsOf(CustomConfigData config) =>
        ReadAheadOf(config)?.TakeBingo() ?? BingoConfigReader.Read(config.BingoCustoms);

    /// <summary>The parts read ahead for <paramref name="config"/>, when it is the one made ahead.</summary>
    private static BuiltInAhead? ReadAheadOf(CustomConfigData config) =>
        s_readAhead is { } read && ReferenceEquals(read.Config, config) ? read : null;

    /// <summary>
    /// A start without a server hands out the built-in schedule on arrival: once the data are loaded, its
    /// configuration is made on another core (it only reads the schedule's own tables and builds records of its own),
    /// so the arrival takes it whole in one step. A start with a server, a test's own answer or a deterministic run
    /// makes it on arrival, as before.
    /// </summary>
    public static void PrepareBuiltInConfigAhead()
    {
        if (s_builtInAhead is not null || ConfigData is not null || BackendEndpoints.IsOnline || AskCustomConfig != DefaultAskCustomConfig
            || Engine.IsDeterministic || !Engine.IsRunning) return;
        var at = VxDate.ServiceUtcTime;
        var making = Task.Run(() => BuiltInAhead.Make(at));
        // A failure is reported when the arrival takes it (and makes the configuration itself); one never taken is
        // looked at here, so it is not reported as an error nobody waited for.
        making.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
        BeginBuiltInConfigAhead(at, making);
    }

    /// <summary>The configuration for <paramref name="at"/> is being made by <paramref name="making"/>.</summary>
    internal static void BeginBuiltInConfigAhead(DateTime at, Task<BuiltInAhead> making)
    {
        s_builtInAheadAt = at;
        s_builtInAhead = making;
    }

    /// <summary>The configuration made ahead for a time close enough to <paramref name="now"/>, or none; it is taken once.</summary>
    internal static Task<BuiltInAhead>? TakeBuiltInConfigAhead(DateTime now)
    {
        var ahead = s_builtInAhead;
        s_builtInAhead = null;
        if (ahead is null) return null;
        var age = now - s_builtInAheadAt;
        return age >= TimeSpan.Zero && age <= BuiltInAheadLifetime ? ahead : null;
    }

    /// <summary>The finished configuration made ahead, or (none, or it failed) the schedule's configuration made now.</summary>
    internal static CustomConfigData BuiltInConfigFrom(Task<BuiltInAhead>? ahead, DateTime now)
    {
        if (ahead is { IsCompletedSuccessfully: true })
        {
            var made = s_readAhead = ahead.Result;
            BigPassCheckManager.GiveNewPersonConfigAhead(made.NewPersonPass);
            // The small pass's later checks in this period read the same entries: they are kept for them.
            if (made.Config.SmallPass is { } small && s_builtInSmallPassPeriod != made.SmallPassPeriod)
            {
                s_builtInSmallPass = small;
                s_builtInSmallPassPeriod = made.SmallPassPeriod;
            }
            return made.Config;
        }
        if (ahead?.Exception is { } failed)
            EngineLog.Info("[Game] The built-in configuration made ahead failed (" + failed.GetBaseException().Message + "); it is made now.");
        return BuiltInLiveOps.ConfigAt(now);
    }

    /// <summary>
    /// Offers the small-pass entries in order; the first one taken ends the walk (the entries after it are still
    /// read, so a broken one is reported). The built-in schedule is read again at the current time, so a session that
    /// outlasts its passes reaches the next ones.
    /// </summary>
    public static void CheckSmallPassConfig() => CheckSmallPassConfig(null);

    /// <summary>
    /// As <see cref="CheckSmallPassConfig()"/>; the entries read ahead with the built-in configuration are taken while
    /// the schedule's period is still theirs.
    /// </summary>
    private static void CheckSmallPassConfig(BuiltInAhead? ahead)
    {
        bool builtIn = ConfigData is not null && ReferenceEquals(ConfigData, s_builtInConfig);
        var now = VxDate.ServiceUtcTime;
        if (builtIn && ahead?.SmallPasses is { } read && ahead.SmallPassPeriod == EventData.SmallPassCreationData.PeriodAt(now))
        {
            bool done = false;
            foreach (var entry in read)
            {
                if (done) SmallPassCheckManager.Taken(entry);
                else done = SmallPassCheckManager.CheckSmallPassCheck(entry);
            }
            return;
        }
        var small = builtIn ? BuiltInSmallPassEntries(now) : ConfigData?.SmallPass;
        if (small is not { ValueKind: JsonValueKind.Array } entries) return;
        bool taken = false;
        foreach (var entry in entries.EnumerateArray())
        {
            if (taken) SmallPassCheckManager.Read(entry);
            else taken = SmallPassCheckManager.CheckSmallPassCheck(entry);
        }
    }

    /// <summary>
    /// Offers the big-pass entries in order (the entries after the one taken are still read, so a broken one is
    /// reported); when none is taken the new player's pass is set up.
    /// </summary>
    public static void CheckBigPassConfig() => CheckBigPassConfig(null);

    /// <summary>As <see cref="CheckBigPassConfig()"/>, with the configuration's entries read already when <paramref name="read"/> is given.</summary>
    private static void CheckBigPassConfig((VxLiveEventResponse? Pass, string Error)[]? read)
    {
        if (ConfigData is not { } config) return;
        bool taken = false;
        if (read is not null)
            foreach (var entry in read)
            {
                if (taken) BigPassCheckManager.Taken(entry);
                else taken = BigPassCheckManager.CheckBigPassCheck(entry);
            }
        else if (config.BigPass is { ValueKind: JsonValueKind.Array } entries)
            foreach (var entry in entries.EnumerateArray())
            {
                if (taken) BigPassCheckManager.Read(entry);
                else taken = BigPassCheckManager.CheckBigPassCheck(entry);
            }
        if (!taken) BigPassCheckManager.CheckBigPassCheck((JsonElement?)null);
    }

    /// <summary>
    /// Once a second: with both locks on and no popup, tome tip or guide mask in the way, counts a second; at three
    /// (spread over any time) lifts both locks. The count is not reset by a lock the player lifts.
    /// </summary>
    public IEnumerator AutoLockCheck()
    {
        m_autoLockIdleSeconds = 0;
        while (true)
        {
            yield return OneSecond;
            AutoLockTick();
        }
    }

    internal void AutoLockTick()
    {
        bool popups = PopupManager.Exists && PopupManager.Instance is { AreAnyPopupsShowing: true };
        if (popups || TomeTipWindow.IsShowing || GuideMask.HasMaskNow) return;
        if (LockStates.ScrollLockActive && LockStates.AllObjLocked) m_autoLockIdleSeconds++;
        if (m_autoLockIdleSeconds < AUTO_LOCK_IDLE_SECONDS) return;
        LockStates.ScrollLockActive = false;
        LockStates.AllObjLocked = false;
        m_autoLockIdleSeconds = 0;
    }

    // The built-in schedule's small-pass entries change only when its period rolls over: they are written once a
    // period, not at each check (a check comes once a minute while no pass runs).
    private static long s_builtInSmallPassPeriod = long.MinValue;
    private static JsonElement s_builtInSmallPass;

    /// <summary>The built-in schedule's "smallpass" entries at <paramref name="utcNow"/>.</summary>
    internal static JsonElement BuiltInSmallPassEntries(DateTime utcNow)
    {
        long period = EventData.SmallPassCreationData.PeriodAt(utcNow);
        if (period != s_builtInSmallPassPeriod)
        {
            s_builtInSmallPass = JsonSerializer.SerializeToElement(EventData.SmallPassCreationData.EntriesAt(utcNow), VxJsonContext.Default.JsonArray);
            s_builtInSmallPassPeriod = period;
        }
        return s_builtInSmallPass;
    }

    internal static void ResetHotUpdateForTests()
    {
        HandsOutInLoad = true;
        s_builtInSmallPassPeriod = long.MinValue;
        s_builtInAhead = null;
        s_readAhead = null;
        BigPassCheckManager.GiveNewPersonConfigAhead(null);
        HudArtAhead.ArrivalDone();
        ConfigData = null;
        AskCustomConfig = DefaultAskCustomConfig;
        HotUpdateReceivers.Log.Clear();
        GuideMask.ResetForTests();
        TomeTipWindow.Hide();
    }
}
