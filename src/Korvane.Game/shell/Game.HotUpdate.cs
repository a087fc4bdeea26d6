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
                CustomConfigCallback();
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
                    ConfigData = s_builtInConfig = BuiltInLiveOps.ConfigAt(VxDate.ServiceUtcTime);
                    CustomConfigCallback();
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
    }

    private void OnCustomConfigReceived(CustomConfigData? record)
    {
        m_configPollPending = false;
        if (record is null) return;
        ConfigData = record;
        // The record carries no secrets or tokens; it is written at debug level only.
        EngineLog.Debug("[Game] Live-ops configuration: " + JsonSerializer.Serialize(record));
        CustomConfigCallback();
    }

    private void OnCustomConfigFailed(bool needUpdate)
    {
        if (needUpdate) VersionState = VersionControlState.NeedForceUpdate;
        m_configPollPending = false;
        EngineLog.Error("[Game] The live-ops configuration could not be fetched; asking again in " + CONFIG_POLL_INTERVAL + " s.");
        CustomConfigFaildCallback();
        // A server that does not answer leaves the player no worse off than no server: until it answers, the season
        // runs on the shipped schedule (its button then tells whether the server's clock is trusted).
        if (ConfigData is null) SeasonManager.ImplantBuiltInWhenNoneCame(VxDate.ServiceUtcTime);
    }

    /// <summary>Without a record the daily random pack is told there is no configuration.</summary>
    public static void CustomConfigFaildCallback() => DailyRandomPackManager.ImplantData(null);

    /// <summary>Hands each part of the configuration to its feature, in order; a record already handed out is not handed out again.</summary>
    public void CustomConfigCallback()
    {
        if (ConfigData is not { } config || ReferenceEquals(config, m_handedOutConfig)) return;
        m_handedOutConfig = config;
        VersionState = config.IsMajorVersion ? VersionControlState.MajorVersion : VersionControlState.NeedSoftUpdate;
        Step("small pass", CheckSmallPassConfig);
        Step("big pass", CheckBigPassConfig);
        Step("luck draw", () => SurpriseRouletteManager.ImplantFalseData(config.LuckDraw));
        Step("promotion days", () => CrazyKapowManager.ImplantData(config.CrazyKapow));
        Step("cumulative recharge", () => CumulativeRechargeManager.ImplantData(config.CumulativeRecharge));
        Step("bingo", () => BingoManager.ImplantData(config.BingoCustoms));
        Step("card point package", () => PackageConfigureManger.ImplantData(config.CardPointPackage));
        Step("daily random pack", () => DailyRandomPackManager.ImplantData(config.DailyRandomPack));
        Step("season pass", () => SeasonManager.ImplantData(config.SeasonPass));
        Step("scratch card", () => ScratchCradCheckManager.ImplantData(config.ScratchCard));
        InLevel_UIEventHandler.Current?.WelflakeIconGreenPip();

        // One feature that cannot read its part must not keep the others from theirs.
        static void Step(string what, Action handOut)
        {
            try { handOut(); }
            catch (Exception e) { EngineLog.Exception(e, "[Game] Handing the " + what + " configuration out failed"); }
        }
    }

    // The configuration the built-in schedule gave (no server set), or none.
    private static CustomConfigData? s_builtInConfig;

    /// <summary>
    /// Offers the small-pass entries in order; the first one taken ends the walk. The built-in schedule is read
    /// again at the current time, so a session that outlasts its passes reaches the next ones.
    /// </summary>
    public static void CheckSmallPassConfig()
    {
        var small = ConfigData is not null && ReferenceEquals(ConfigData, s_builtInConfig)
            ? BuiltInLiveOps.ConfigAt(VxDate.ServiceUtcTime).SmallPass : ConfigData?.SmallPass;
        if (small is not { ValueKind: JsonValueKind.Array } entries) return;
        foreach (var entry in entries.EnumerateArray())
            if (SmallPassCheckManager.CheckSmallPassCheck(entry)) return;
    }

    /// <summary>Offers the big-pass entries in order; when none is taken the new player's pass is set up.</summary>
    public static void CheckBigPassConfig()
    {
        if (ConfigData is not { } config) return;
        if (config.BigPass is { ValueKind: JsonValueKind.Array } entries)
            foreach (var entry in entries.EnumerateArray())
                if (BigPassCheckManager.CheckBigPassCheck(entry)) return;
        BigPassCheckManager.CheckBigPassCheck((JsonElement?)null);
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

    internal static void ResetHotUpdateForTests()
    {
        ConfigData = null;
        AskCustomConfig = DefaultAskCustomConfig;
        HotUpdateReceivers.Log.Clear();
        GuideMask.ResetForTests();
        TomeTipWindow.Hide();
    }
}
