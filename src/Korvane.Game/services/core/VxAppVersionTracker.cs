/*
 * Keeps a history of app version changes as JSON in the key/value store and runs one migrator for
 * the detected change. Track is the entry: it calls Init when needed, reads the stored history,
 * compares its last version with the running one, and on a difference adds a record, saves it and
 * then calls runMigrator. Init fills the migrator map from the context, keyed by the from and to
 * versions joined with an underscore. The history, the map and the store reference are static, so
 * the process shares one set.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zarvo.Framework.Services;
using Zarvo.Korvane;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.User;

namespace Zarvo.Framework.Core.App;

public static class VxAppVersionConsts
{
    /// <summary>The store key under which the live store version is kept.</summary>
    public const string LOCAL_DB_LIVE_APP_VERSION = "liveAppVersion";
    public const bool FORCE_UPDATE = false;
}

/// <summary>One tracked change of the app's version.</summary>
public sealed class VersionChangeRecord
{
    public enum EnumAction { INSTALL = 0, UPDATE = 1 }

    /// <summary>
    /// Counts from 1; each later record takes the previous index plus one.
    /// </summary>
    [JsonPropertyName("index")] public int Index { get; set; }
    [JsonPropertyName("action")] public EnumAction Action { get; set; }
    /// <summary>
    /// Unix time in whole seconds, UTC, held as text.
    /// </summary>
    [JsonPropertyName("timestamp")] public string? Timestamp { get; set; }
    /// <summary>
    /// Holds "0.0.0", with build 0, when no earlier record is known.
    /// </summary>
    [JsonPropertyName("fromVersion")] public string? FromVersion { get; set; }
    [JsonPropertyName("fromBuildNumber")] public int FromBuildNumber { get; set; }
    [JsonPropertyName("toVersion")] public string? ToVersion { get; set; }
    [JsonPropertyName("toBuildNumber")] public int ToBuildNumber { get; set; }

    public string ToLogString() => JsonSerializer.Serialize(this, VxObj.JsonOptions);
}

/// <summary>The stored history of version changes, oldest first.</summary>
public sealed class VersionTrackData
{
    /// <summary>
    /// Text that reads as JSON may still give a null list or null entries, so Track creates a
    /// missing list and skips empty entries.
    /// </summary>
    [JsonPropertyName("versionChangeHistory")] public List<VersionChangeRecord?>? VersionChangeHistory { get; set; } = new();
    [JsonPropertyName("lastTrackedVersion")] public string? LastTrackedVersion { get; set; }
    [JsonPropertyName("lastTrackedBuildNumber")] public int LastTrackedBuildNumber { get; set; }
    /// <summary>
    /// The Index value of the newest record, not a position in the list: a history of one record
    /// has 1 here.
    /// </summary>
    [JsonPropertyName("currentIndex")] public int CurrentIndex { get; set; }

    /// <summary>
    /// This is also the stored form: Store writes this text and Track parses it back, so changing a
    /// JSON name above loses that value from histories already saved.
    /// </summary>
    public string ToLogString() => JsonSerializer.Serialize(this, VxObj.JsonOptions);
}

/// <summary>Moves stored data from one app version to the next.</summary>
public interface IVersionChangeMigrator
{
    string FromVersion();
    string ToVersion();
    /// <summary>
    /// Init files the migrator under this text, and runMigrator finds it only if it equals
    /// getMigratorKey for the same step.
    /// </summary>
    string MigratorKey();
    void Backup();
    /// <summary>
    /// The answer becomes the result of runMigrator; false by itself does not lead to Rollback,
    /// only an exception does.
    /// </summary>
    bool Migrate();
    void Rollback();
    void Destroy();
}

/// <summary>
/// The key is built from the two fields, not from FromVersion() and ToVersion(), so overriding
/// those alone leaves the key as it was.
/// </summary>
public abstract class AbstractVersionChangeMigrator : IVersionChangeMigrator
{
    protected readonly string fromVersion;
    protected readonly string toVersion;

    protected AbstractVersionChangeMigrator(string fromVersion, string toVersion)
    {
        this.fromVersion = fromVersion;
        this.toVersion = toVersion;
    }

    public virtual string FromVersion() => fromVersion;
    public virtual string ToVersion() => toVersion;
    public virtual string MigratorKey() => fromVersion + "_" + toVersion;
    public abstract void Backup();
    public abstract bool Migrate();
    public abstract void Rollback();
    public abstract void Destroy();
}

/// <summary>A step that needs no work.</summary>
public sealed class EmptyVersionChangeMigrator(string fromVersion, string toVersion) : AbstractVersionChangeMigrator(fromVersion, toVersion)
{
    public override void Backup() { }
    public override bool Migrate() => true;
    public override void Rollback() { }
    public override void Destroy() { }
}

/// <summary>
/// Records every change of the app's version in the key/value store and runs the migrator registered for the
/// step (the list under "versionchangemigratormap" of "ctx/coreapp"). The stored history is untrusted text: a
/// record that does not read counts as none.
/// </summary>
public static class VxAppVersionTracker
{
    public const string PERSISTENCY__CORE_APP_VERSION_TRACK_DATA = "sttg/coreapp/versiontrackdata";
    public const string EMPTY_VERSION = "0.0.0";
    public const int EMPTY_BUILD_NUMBER = 0;

    private static LogWriter logger = VxLogger.GetLogWriter(typeof(VxAppVersionTracker));
    private static IPersistencyService? persistencyService;
    private static bool initialized;
    private static Dictionary<string, IVersionChangeMigrator> migratorMap = new(StringComparer.Ordinal);

    /// <summary>
    /// Null until Track has run; Track sets it before calling Store, which serialises it.
    /// </summary>
    public static VersionTrackData? TrackData { get; set; }

    public static void Init()
    {
        if (initialized) return;
        persistencyService = ServiceLocator.Instance.GetService<IPersistencyService>();
        migratorMap = new Dictionary<string, IVersionChangeMigrator>(StringComparer.Ordinal);
        var listed = global::Zarvo.Framework.Context.Context.GetInstance()
            .GetData(CoreAppConsts.Context.NAME, CoreAppConsts.Context.KEY__VERSION_CHANGE_MIGRATOR_MAP);
        // Without a list in the context the map stays empty and no step finds a migrator. Null
        // entries are skipped, and of two migrators with the same key the later one wins.
        if (listed.TryGetObject<IEnumerable<IVersionChangeMigrator?>>(out var migrators))
            foreach (var migrator in migrators!)
                if (migrator is not null) migratorMap[migrator.MigratorKey()] = migrator;
        // Set last, so an exception above leaves it false and the next Track runs the whole set-up
        // again.
        initialized = true;
    }

    public static void Track()
    {
        if (!initialized) Init();
        // A missing version becomes empty text, for which runMigrator does nothing.
        string currentVersion = VxApp.AppVersion ?? "";
        int currentBuild = VxApp.AppBuildNumber;

        var text = persistencyService!.GetString(PERSISTENCY__CORE_APP_VERSION_TRACK_DATA, null);
        VersionTrackData? stored = null;
        if (!string.IsNullOrEmpty(text))
        {
            stored = VxObj.Parse<VersionTrackData>(text);
            if (stored is null) logger.Warning("The stored version tracking data does not read; it is replaced by a new record.");
        }

        if (stored is null)
        {
            logger.Info("No tracking data found, creating a new one.");
            var userService = ServiceLocator.Instance.GetService<IUserService>();
            // With no readable history the user service tells a new install from an older one that
            // was never tracked. Both start from "0.0.0", but only the UPDATE case looks for a
            // migrator: at version 1.2.0 its key is "0.0.0_1.2.0".
            var first = new VersionChangeRecord
            {
                Index = 1,
                Action = userService.IsFirstInstall() ? VersionChangeRecord.EnumAction.INSTALL : VersionChangeRecord.EnumAction.UPDATE,
                Timestamp = Now(),
                FromVersion = EMPTY_VERSION,
                FromBuildNumber = EMPTY_BUILD_NUMBER,
                ToVersion = currentVersion,
                ToBuildNumber = currentBuild,
            };
            TrackData = new VersionTrackData
            {
                VersionChangeHistory = [first],
                LastTrackedVersion = currentVersion,
                LastTrackedBuildNumber = currentBuild,
                CurrentIndex = 1,
            };
            Store(first);
            if (first.Action == VersionChangeRecord.EnumAction.UPDATE) runMigrator(EMPTY_VERSION, currentVersion);
            return;
        }

        TrackData = stored;
        // Only the version text decides: a new build number under the same version adds no record
        // and stores nothing.
        if (stored.LastTrackedVersion == currentVersion)
        {
            logger.Info("Version change is not detected, skipping tracking action [lastTracked:" + getVersionStr(stored.LastTrackedVersion, stored.LastTrackedBuildNumber)
                + "| current:" + getVersionStr(currentVersion, currentBuild) + "]");
            return;
        }

        var history = stored.VersionChangeHistory ??= new List<VersionChangeRecord?>();
        VersionChangeRecord? last = null;
        // The record whose Index equals CurrentIndex supplies the "from" side, wherever it stands
        // in the list.
        foreach (var r in history)
            if (r is not null && r.Index == stored.CurrentIndex) { last = r; break; }
        // With CurrentIndex 1 and record 1 ending at 1.2.0, a start at 1.3.0 gives record 2, from
        // 1.2.0 to 1.3.0. If no record matches, say CurrentIndex is 4, the new one is 5 and starts
        // from "0.0.0" build 0.
        var change = new VersionChangeRecord
        {
            Index = (last?.Index ?? stored.CurrentIndex) + 1,
            Action = VersionChangeRecord.EnumAction.UPDATE,
            Timestamp = Now(),
            FromVersion = last is null ? EMPTY_VERSION : last.ToVersion,
            FromBuildNumber = last?.ToBuildNumber ?? EMPTY_BUILD_NUMBER,
            ToVersion = currentVersion,
            ToBuildNumber = currentBuild,
        };
        history.Add(change);
        stored.CurrentIndex = change.Index;
        stored.LastTrackedVersion = change.ToVersion;
        stored.LastTrackedBuildNumber = change.ToBuildNumber;
        // Saved before the migrator runs, so the next start at this version sees no change and
        // does not ask the migrator again, whatever its result was.
        Store(change);
        runMigrator(change.FromVersion, change.ToVersion);
    }

    private static string Now() => global::Korvane.Engine.Clock.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes the whole of TrackData; the argument only feeds the log line. Needs Init done and the
    /// change already in TrackData.
    /// </summary>
    private static void Store(VersionChangeRecord change)
    {
        persistencyService!.SetString(PERSISTENCY__CORE_APP_VERSION_TRACK_DATA, TrackData!.ToLogString(), true);
        logger.Info("Version change tracked: " + change.ToLogString());
    }

    public static string getVersionStr(string? version, int buildNumber) =>
        version + "(" + buildNumber.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>
    /// Matched exactly and as one step: going from 1.0.0 to 1.2.0 looks for "1.0.0_1.2.0" and does
    /// not chain "1.0.0_1.1.0" with "1.1.0_1.2.0".
    /// </summary>
    public static string getMigratorKey(string? from, string? to) => from + "_" + to;

    /// <summary>Runs the step's migrator: backup, migrate (rolled back when it throws), then always destroy. The answer is the migration's.</summary>
    public static bool runMigrator(string? from, string? to)
    {
        if (string.IsNullOrEmpty(from) || string.IsNullOrEmpty(to)) return false;
        logger.Info("Trying to run a migrator from " + from + " to " + to + ".");
        var key = getMigratorKey(from, to);
        if (!migratorMap.TryGetValue(key, out var migrator) || migrator is null)
        {
            logger.Info("No migrator found for \"" + key + "\", so skipping it.");
            return false;
        }
        var typeName = migrator.GetType().Name;
        bool result = false;

        logger.Info("Backup \"" + key + "\"");
        try { migrator.Backup(); }
        catch (Exception e) { logger.Critical(Failure("backup", key, typeName, e)); }

        logger.Info("MIGRATE \"" + key + "\"");
        try { result = migrator.Migrate(); }
        catch (Exception e)
        {
            logger.Critical(Failure("MIGRATE", key, typeName, e));
            logger.Info("ROLLBACK \"" + key + "\"");
            // Caught on its own, so a failing rollback is logged and Destroy is still reached.
            try { migrator.Rollback(); }
            catch (Exception r) { logger.Critical(Failure("ROLLBACK", key, typeName, r)); }
            result = false;
        }
        finally
        {
            logger.Info("Execution completed \"" + key + "\"");
            logger.Info("DESTROY \"" + key + "\"");
            // An exception here is logged and swallowed, so it cannot replace the migration's
            // answer.
            try { migrator.Destroy(); }
            catch (Exception d) { logger.Critical(Failure("DESTROY", key, typeName, d)); }
        }
        return result;
    }

    private static string Failure(string operation, string key, string typeName, Exception e) =>
        operation + " failed for \"" + key + "\" [" + typeName + "]\n\t" + e;

    /// <summary>
    /// Clears the static state, so the next Track runs Init again and reads the history afresh.
    /// </summary>
    internal static void ResetForTests()
    {
        logger = VxLogger.GetLogWriter(typeof(VxAppVersionTracker));
        persistencyService = null;
        initialized = false;
        migratorMap = new Dictionary<string, IVersionChangeMigrator>(StringComparer.Ordinal);
        TrackData = null;
    }
}
