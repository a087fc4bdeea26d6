/*
 * Checks how the version tracker records a change of app version and runs the migrator registered
 * for it. Running sets up the contexts, the store and the user service, and has to come before
 * Track. Track then compares the stored record with the running version, 1.3.0 build 57, and the
 * tests read the result back through Stored. A recording migrator keeps the order of its calls and
 * can throw in chosen steps, which shows how failures are handled.
 */
using Zarvo.Framework.Context;
using Zarvo.Framework.Core;
using Zarvo.Framework.Core.App;
using Zarvo.Framework.Services;
using Zarvo.Framework.Services.Database;
using Zarvo.Framework.Services.User;
using Zarvo.Korvane.Tests.Services.Settings;

namespace Zarvo.Korvane.Tests.Services;

/// <summary>A user service that only says whether this is a first install.</summary>
public sealed class FixedUserService(bool firstInstall) : IUserService
{
    public void Awake() { }
    public void Start() { }
    public void Destroy() { }
    public string GetUserID() => "user";
    public void SetUserID(string newUserID) { }
    public string GetIDFA() => "";
    /// <summary>
    /// Matters only where no record is stored: it then decides between INSTALL and UPDATE.
    /// </summary>
    public bool IsFirstInstall() => firstInstall;
    public string GetDeviceID() => "";
}

/// <summary>A migrator that records its calls and throws in those named (comma-separated).</summary>
public sealed class RecordingMigrator(string from, string to, string? throwIn = null, bool result = true) : AbstractVersionChangeMigrator(from, to)
{
    public readonly List<string> Calls = new();

    private void Call(string name)
    {
        // Recorded before the throw, so a step that fails still appears in Calls. Names are split
        // at commas without trimming, so "Migrate,Rollback" must have no spaces.
        Calls.Add(name);
        if (throwIn is not null && throwIn.Split(',').Contains(name)) throw new InvalidOperationException(name + " broke");
    }

    public override void Backup() => Call("Backup");
    public override bool Migrate() { Call("Migrate"); return result; }
    public override void Rollback() => Call("Rollback");
    public override void Destroy() => Call("Destroy");
}

public sealed class VersionTrackerTests : ContextTest
{
    private const string Key = VxAppVersionTracker.PERSISTENCY__CORE_APP_VERSION_TRACK_DATA;
    /// <summary>
    /// Null until Running assigns it, so Stored can be used only after that.
    /// </summary>
    private PersistencyService db = null!;

    /// <summary>An app at 1.3.0 build 57 with the given migrators, an optional stored record, and the user service.</summary>
    private void Running(string? stored, bool firstInstall, params IVersionChangeMigrator[] migrators)
    {
        // ToList yields a List of IVersionChangeMigrator even when a test passes a
        // RecordingMigrator array, because the element type comes from the parameter.
        ContextBuilder.Create().BeginContext(CoreAppConsts.Context.NAME)
            .PutData(CoreAppConsts.Context.KEY__BUNDLE_VERSION, "1.3.0")
            .PutData(CoreAppConsts.Context.KEY__BUNDLE_BUILD_NUMBER, 57)
            .PutData(CoreAppConsts.Context.KEY__VERSION_CHANGE_MIGRATOR_MAP, ContextValue.Object(migrators.ToList()));
        CoreAppContextInitializer.Run(new VxAppConfig { VxAppID = "korvane-test" });
        Context.GetInstance().CreateContext("AnalyticsService");
        // Stops the test here if the contexts are incomplete, before a tracker result could
        // mislead.
        Assert.True(VxApp.CheckContexts());
        db = TestStore.Register();
        ServiceLocator.Instance.LoadServices([new KeyValuePair<Type, IService>(typeof(IUserService), new FixedUserService(firstInstall))]);
        if (stored is not null) db.SetString(Key, stored, true);
    }

    private VersionTrackData Stored() => VxObj.Parse<VersionTrackData>(db.GetString(Key, null))!;

    /// <summary>
    /// The last tracked build is fixed at 1, unlike the builds of the records, so a test can tell
    /// which of the two the tracker used as from-build.
    /// </summary>
    private static string History(int currentIndex, string last, params (int Index, string To, int Build)[] records) =>
        new VersionTrackData
        {
            VersionChangeHistory = records.Select(r => (VersionChangeRecord?)new VersionChangeRecord { Index = r.Index, Action = VersionChangeRecord.EnumAction.UPDATE, ToVersion = r.To, ToBuildNumber = r.Build }).ToList(),
            LastTrackedVersion = last,
            LastTrackedBuildNumber = 1,
            CurrentIndex = currentIndex,
        }.ToLogString();

    /// <summary>
    /// The new index is the stored CurrentIndex plus one, and the from-values come from the history
    /// record with that CurrentIndex. With index 3 present the change starts at 1.2.0 build 40.
    /// With CurrentIndex 7 and only record 1 it gets index 8 but starts at 0.0.0 build 0, although
    /// the last tracked version says 1.2.0. A stored record makes it an UPDATE even when the user
    /// service reports a first install.
    /// </summary>
    public static TheoryData<string?, bool, int, VersionChangeRecord.EnumAction, string, int, string?> Changes => new()
    {
        // stored record, first install → new record's index, action, from-version, from-build, migrator that runs
        { null, true, 1, VersionChangeRecord.EnumAction.INSTALL, "0.0.0", 0, null },
        { null, false, 1, VersionChangeRecord.EnumAction.UPDATE, "0.0.0", 0, "0.0.0_1.3.0" },
        { History(3, "1.2.0", (1, "1.0.0", 10), (2, "1.1.0", 20), (3, "1.2.0", 40)), true, 4, VersionChangeRecord.EnumAction.UPDATE, "1.2.0", 40, "1.2.0_1.3.0" },
        { History(7, "1.2.0", (1, "1.0.0", 10)), true, 8, VersionChangeRecord.EnumAction.UPDATE, "0.0.0", 0, "0.0.0_1.3.0" },
        // Stored text is untrusted: what does not read counts as no record.
        { "{\"versionChangeHistory\":[{\"index\":", false, 1, VersionChangeRecord.EnumAction.UPDATE, "0.0.0", 0, "0.0.0_1.3.0" },
        { "{\"versionChangeHistory\":null,\"lastTrackedVersion\":null,\"currentIndex\":2}", true, 3, VersionChangeRecord.EnumAction.UPDATE, "0.0.0", 0, "0.0.0_1.3.0" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_version_change_is_recorded_after_the_last_one_and_runs_its_migrator(string? stored, bool firstInstall, int index,
        VersionChangeRecord.EnumAction action, string from, int fromBuild, string? migratorRun)
    {
        // Both are registered in every row, so an INSTALL must leave even the matching 0.0.0_1.3.0
        // migrator alone.
        var migrators = new[] { new RecordingMigrator("0.0.0", "1.3.0"), new RecordingMigrator("1.2.0", "1.3.0") };
        Running(stored, firstInstall, migrators);
        VxAppVersionTracker.Track();

        var data = Stored();
        var last = data.VersionChangeHistory![^1]!;
        Assert.Equal((index, action, from, fromBuild, "1.3.0", 57), (last.Index, last.Action, last.FromVersion, last.FromBuildNumber, last.ToVersion, last.ToBuildNumber));
        Assert.Equal((index, "1.3.0", 57), (data.CurrentIndex, data.LastTrackedVersion, data.LastTrackedBuildNumber));
        // The timestamp is stored as text; the lower bound rules out blank and zero values.
        Assert.True(long.TryParse(last.Timestamp, out var seconds) && seconds > 1_600_000_000);
        foreach (var m in migrators)
            Assert.Equal(m.MigratorKey() == migratorRun ? ["Backup", "Migrate", "Destroy"] : Array.Empty<string>(), m.Calls);
    }

    /// <summary>
    /// Only the version text decides: build 50 becomes 57, yet the stored text stays identical, old
    /// build number included. The 1.3.0_1.3.0 migrator is there to prove that it is not called.
    /// </summary>
    [Fact]
    public void The_same_version_with_a_new_build_records_nothing()
    {
        var stored = History(1, "1.3.0", (1, "1.3.0", 50));
        var migrator = new RecordingMigrator("1.3.0", "1.3.0");
        Running(stored, true, migrator);
        VxAppVersionTracker.Track();
        Assert.Equal(stored, db.GetString(Key, null));
        Assert.Empty(migrator.Calls);
    }

    /// <summary>
    /// Columns are the steps that throw, what Migrate returns, the expected result and the calls. A
    /// Migrate that returns false gives false without a rollback; only a throw brings one. A
    /// failing Backup does not stop the migration, and Destroy comes last in every row without
    /// changing the result.
    /// </summary>
    public static TheoryData<string?, bool, bool, string[]> Migrations => new()
    {
        { null, true, true, ["Backup", "Migrate", "Destroy"] },
        { null, false, false, ["Backup", "Migrate", "Destroy"] },
        { "Backup", true, true, ["Backup", "Migrate", "Destroy"] },
        { "Migrate", true, false, ["Backup", "Migrate", "Rollback", "Destroy"] },
        { "Migrate,Rollback,Destroy", true, false, ["Backup", "Migrate", "Rollback", "Destroy"] },
        { "Destroy", true, true, ["Backup", "Migrate", "Destroy"] },
    };

    [Theory]
    [MemberData(nameof(Migrations))]
    public void A_migrator_failure_never_leaves_the_tracker_and_a_failed_migration_is_rolled_back(string? throwIn, bool returns, bool result, string[] calls)
    {
        var migrator = new RecordingMigrator("1.2.0", "1.3.0", throwIn, returns);
        var later = new RecordingMigrator("1.2.0", "1.3.0", "Migrate"); // same key: the later one replaces the first
        // The order matters: migrator is listed after later, so it is the one kept under their
        // shared key.
        Running(History(1, "1.2.0", (1, "1.2.0", 40)), true, later, migrator);
        VxAppVersionTracker.Track();
        // Compared before the direct run below, which would add its own calls to the same list.
        Assert.Equal(calls, migrator.Calls);
        Assert.Empty(later.Calls);
        // As the version now matches, a further Track would not repeat a failed migration.
        Assert.Equal("1.3.0", Stored().LastTrackedVersion); // the record stays written

        // Called directly to see the result. A pair without a migrator and an empty from-version
        // both give false instead of throwing.
        Assert.Equal(result, VxAppVersionTracker.runMigrator("1.2.0", "1.3.0"));
        Assert.False(VxAppVersionTracker.runMigrator("1.2.0", "9.9.9"));
        Assert.False(VxAppVersionTracker.runMigrator("", "1.3.0"));
    }

}
