using System.Text.Json;
using Korvane.Engine;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Season;

namespace Zarvo.Korvane;

/// <summary>
/// The part of the season manager the season services work with: the hand-in of the configuration's season list,
/// the fetch that chooses the current season, the progress load at the season's start, and the power and service
/// gates. Rewards, boosts, the gold pass and the bonus vault live in the other parts of the manager.
/// </summary>
public static partial class SeasonManager
{
    public static event Action<string>? OnSeasonOver, OnSeasonStarted, OnSeasonTeasered;
    public static event Action<SeasonConfigData>? OnSeasonConfigFetched;

    private static bool isFetching;
    private static ISeasonConfigService? initFor;

    /// <summary>Makes the next fetch choose the season again even when one is chosen.</summary>
    public static bool ForceFetch;

    public static bool IsFetching => isFetching;

    /// <summary>The two season services (none before the boot registered them); tests hand their own.</summary>
    public static Func<ISeasonConfigService?> ConfigService = DefaultConfigService;
    public static Func<ISeasonProgressService?> ProgressService = DefaultProgressService;

    /// <summary>Whether the app services are up (the season's end then chooses the next season at once).</summary>
    public static Func<bool> ServicesReady = static () => VxServices.isReady;

    /// <summary>The highest creature power the player ever had, and the camp's now.</summary>
    public static Func<int> HighestPower = static () => InnerMetrics.HighestRavoviduPower;
    public static Func<int> CampPower = DefaultCampPower;

    /// <summary>The season lists that were refused at the last hand-in (one text per refused season).</summary>
    public static readonly List<string> RefusedSeasons = new();

    private static ISeasonConfigService? DefaultConfigService() => ServiceLocator.Instance.TryGetService<ISeasonConfigService>();
    private static ISeasonProgressService? DefaultProgressService() => ServiceLocator.Instance.TryGetService<ISeasonProgressService>();

    private static int DefaultCampPower()
    {
        try { return DrawnObject.GetCampRavoviduPower(true); }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or NullReferenceException) { return 0; }
    }

    /// <summary>Subscribes the relays of the services' events, once per run (once for each service, should it be made anew).</summary>
    public static void Init()
    {
        InitRelays();
        if (ConfigService() is not { } config || ReferenceEquals(initFor, config)) return;
        initFor = config;
        config.SubscribeToOnSeasonOver(SeasonOver);
        config.SubscribeToOnSeasonStarted(SeasonStarted);
        config.SubscribeToOnSeasonTeasered(id => OnSeasonTeasered?.Invoke(id));
    }

    /// <summary>
    /// The configuration's season list (raw JSON): each season that reads is handed to the configuration service; a
    /// broken season is reported and left out, and the others still go in.
    /// </summary>
    public static void ImplantData(JsonElement? part) => ImplantData(part, null);

    /// <summary>
    /// As <see cref="ImplantData(JsonElement?)"/>, with the list read already (its seasons and the refusals the
    /// reading reported) when <paramref name="read"/> is given.
    /// </summary>
    public static void ImplantData(JsonElement? part, (List<SeasonConfigResponse> Seasons, List<string> Refused)? read)
    {
        HotUpdateReceivers.Received("SeasonPass", part);
        RefusedSeasons.Clear();
        List<SeasonConfigResponse> seasons;
        if (read is { } done)
        {
            RefusedSeasons.AddRange(done.Refused);
            seasons = done.Seasons;
        }
        else seasons = SeasonConfigReader.Read(part, RefusedSeasons);
        ImplantData(seasons);
    }

    public static void ImplantData(List<SeasonConfigResponse> seasons)
    {
        if (ConfigService() is not { } config) { EngineLog.Warning("[Season] The season list came before the season service; it is not taken."); return; }
        Init();
        listGivenTo = config;
        Component_Kesh_SeasonPassHUD.TakeDayLoginTurn();
        config.ImplantData(seasons);
    }

    // The season service that took a season list (the server's or the shipped one), or none.
    private static ISeasonConfigService? listGivenTo;

    /// <summary>
    /// When the server's configuration could not be fetched and no season list came yet, the shipped schedule's
    /// seasons at <paramref name="utcNow"/> are taken; a list taken before (the server's or this one) is kept.
    /// </summary>
    public static void ImplantBuiltInWhenNoneCame(DateTime utcNow)
    {
        if (ConfigService() is not { } config || ReferenceEquals(listGivenTo, config)) return;
        EngineLog.Info("[Season] The server gave no configuration: the season runs on the shipped schedule.");
        var seasons = SeasonConfigReader.Read(BuiltInLiveOps.ConfigAt(utcNow).SeasonPass, RefusedSeasons);
        ImplantData(seasons);
    }

    /// <summary>Chooses the current season when needed; the caller always hears back, with the season or with the failure.</summary>
    public static void FetchSeasonConfig(Action<SeasonConfigData?>? onConfigFetched, Action? onConfigFetchFailed)
    {
        if (ConfigService() is not { } config) { onConfigFetchFailed?.Invoke(); return; }
        isFetching = true;
        EngineLog.Debug("SeasonManager: FetchConfig");
        config.FetchConfig(
            season =>
            {
                isFetching = false;
                if (season is not null)
                {
                    Init();
                    onConfigFetched?.Invoke(season);
                    OnSeasonConfigFetched?.Invoke(season);
                }
                else onConfigFetchFailed?.Invoke();
            },
            () =>
            {
                isFetching = false;
                onConfigFetchFailed?.Invoke();
            });
    }

    public static void ForceClearProgress() => ProgressService()?.ForceClearProgress();

    /// <summary>
    /// Loads the progress of a season; a new season's record, or a season that is over, brings the stone and coin
    /// balances back under their caps (the season's storage boost no longer holds them).
    /// </summary>
    public static SeasonProgressLoadResponse LoadProgress(string? seasonId)
    {
        if (string.IsNullOrEmpty(seasonId) || ProgressService() is not { } progress) return SeasonProgressLoadResponse.NONE;
        var result = progress.LoadProgress(seasonId);
        if (result == SeasonProgressLoadResponse.NEW_SEASON || ConfigService()?.IsSeasonOver() == true) ReapplyCaps();
        // A kept gold pass gift waits for progress, which may come well after the season's configuration (the camp
        // entered, the creature power risen): it is given as soon as there is progress to take it.
        if (result != SeasonProgressLoadResponse.NONE) SeasonGoldPassRedeemHelper.TryGive();
        return result;
    }

    /// <summary>Brings a currency back under its cap, the excess returned to the camp; tests replace it.</summary>
    public static Action<CurrencyID> ReapplyCap = static c => Currencies.ForceUpdateCurrency(c, true);

    private static void ReapplyCaps()
    {
        ReapplyCap(CurrencyID.Stone);
        ReapplyCap(CurrencyID.Emblems);
    }

    /// <summary>Whether the clock is trusted: with a server set, online and in step with it; a build without a server trusts its own.</summary>
    public static Func<bool> ClockTrusted = static () => ClockTrust.IsTrusted();

    /// <summary>
    /// The player may enter the season: the clock is trusted (see <see cref="ClockTrusted"/>) and the highest or the
    /// camp's creature power reaches the season's threshold.
    /// </summary>
    public static bool HasEnoughCreaturePower()
    {
        if (!ClockTrusted()) return false;
        int threshold = ConfigService()?.GetCreaturePowerThreshold() ?? 0;
        return HighestPower() >= threshold || CampPower() >= threshold;
    }

    public static bool HasSeasonBonusVaultConfig() => ConfigService()?.HasSeasonBonusVaultConfig() ?? false;

    public static void SendSeasonPassQuestEvent(int questId, bool fastFinished, int cost)
    {
        Log.Record("quest event " + questId + (fastFinished ? " fast " + cost : ""));
        ThinkingAnalyticsCustom.TrackSeasonPassQuest(GetActiveSeasonId(), questId, fastFinished, cost);
    }

    private static void SeasonStarted(string seasonId)
    {
        LoadProgress(seasonId);
        OnSeasonStarted?.Invoke(seasonId);
    }

    /// <summary>
    /// The close of the season that ends (still the current one): its listeners hear it, the caps come back, what the
    /// player left behind goes to the camp, and its end is reported with the quest state from before the delivery.
    /// </summary>
    private static void SeasonOver(string seasonId)
    {
        OnSeasonOver?.Invoke(seasonId);
        ReapplyCaps();
        var progress = ProgressService();
        int last = progress?.GetLastCompletedQuest() ?? 0;
        var active = progress?.GetActiveQuestProgress();
        bool gold = progress?.HasGoldPass() ?? false;
        TryToSendSeasonBonusVaultToGarden(seasonId, false);
        TryToSendSeasonQuestRewardsToGarden(seasonId);
        VxAnalyticsHelper.SendSeasonEndEvent(seasonId, gold, active?.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), active?.ProgressRate,
            last != 0 ? last.ToString(System.Globalization.CultureInfo.InvariantCulture) : null);
    }

    internal static void ResetFlowForTests()
    {
        OnSeasonOver = OnSeasonStarted = OnSeasonTeasered = null;
        OnSeasonConfigFetched = null;
        isFetching = ForceFetch = false;
        listGivenTo = null;
        initFor = null;
        ConfigService = DefaultConfigService;
        ProgressService = DefaultProgressService;
        ServicesReady = static () => VxServices.isReady;
        HighestPower = static () => InnerMetrics.HighestRavoviduPower;
        CampPower = DefaultCampPower;
        ClockTrusted = static () => ClockTrust.IsTrusted();
        ReapplyCap = static c => Currencies.ForceUpdateCurrency(c, true);
        RefusedSeasons.Clear();
        Log.Clear();
        ResetRelaysForTests();
        ResetRewardsForTests();
        ResetGoldPassForTests();
        ResetForTests();
    }
}
