/*
 * Drives the experiment service through batching, recording and failure cases by stepping a
 * headless engine clock. Each test gets a service over a scripted backend that logs the names and
 * time of each batch and answers through a replaceable delegate. Setup clears the static save
 * stores and then builds a sync manager on a SQLite file in a fresh temporary directory, so saved
 * assignments can be read back. A test requests data, steps the host if the request is not
 * instant, and then checks the backend log and the returned tasks.
 */
using System.Text.Json.Nodes;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Framework.Services.ID;
using Zarvo.Framework.Services.SQLite;
using Zarvo.Korvane.Experiments;

namespace Zarvo.Korvane.Tests.Services.CRM;

/// <summary>An assignment backend that answers each batch from a script and keeps the batches it was asked.</summary>
public sealed class ScriptedAssignments : IAssignmentsAdapter
{
    public readonly List<(string[] Names, double At)> Batches = new();
    /// <summary>
    /// By default each name is echoed as its variant, so "a" gets "v-a". Tests swap this delegate
    /// to return null, to throw, or to send entries nobody asked for.
    /// </summary>
    public Func<string[], List<ExperimentDataResponse>?> Answer = names => names.Select(n => Entry(n, "v-" + n)).ToList();

    public static ExperimentDataResponse Entry(string name, string variant, JsonObject? error = null) =>
        new() { ExperimentId = name, Variant = variant, Variables = new JsonObject { ["price"] = 3 }, Error = error };

    public Task<List<ExperimentDataResponse>?> GetAssignments(string nuid, string[]? experiments, bool gamewide)
    {
        // Logged before the answer is computed, so a batch whose answer throws still counts. The
        // time comes from the engine clock, which moves with the host's steps.
        Batches.Add((experiments!, Time.SecondsPrecise));
        return Task.FromResult(Answer(experiments!));
    }
}

public sealed class FixedNuid : INUIDService
{
    public void Awake() { }
    public void Start() { }
    public void Destroy() { }
    /// <summary>
    /// Answers inside the call, so waiting for the identity adds no delay to the batch timing.
    /// </summary>
    public void GetNUID(Action<string> success, Action fail) => success("nuid-1");
}

/// <summary>
/// The lower-case name matches the "price" key in the entry's variables, and record equality lets a
/// test compare the result with new Offer(3).
/// </summary>
public sealed record Offer(int price);

/// <summary>Batching of experiment requests on the engine clock (frames stepped, no real waiting).</summary>
public sealed class ExperimentServiceTests : ContextTest
{
    /// <summary>
    /// Field initializers run before the base constructor, so the host is already started when
    /// ContextTest resets the contexts.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly ScriptedAssignments backend = new();
    private readonly VxExperimentService service;
    private readonly string dir = Directory.CreateTempSubdirectory("korvane-exp-").FullName;

    public ExperimentServiceTests()
    {
        service = new VxExperimentService(backend, new FixedNuid());
        ResetStore();
        var store = new VxSyncManagerSQLite(new SqliteDatabaseInfo(Path.Combine(dir, "qj_db.db"), "qj_db"));
        VxSyncManager.SetEnabled(true);
        VxSyncManager.CreateInstance(store, null);
        store.LoadGameState(_ => { });
    }

    /// <summary>
    /// The old manager is disposed first, while Instance can still reach it, and the statics are
    /// reset afterwards.
    /// </summary>
    private static void ResetStore()
    {
        (VxSyncManager.Instance as IDisposable)?.Dispose();
        VxSyncManager.ResetForTests();
        VxSaveLoad.ResetForTests();
    }

    public override void Dispose()
    {
        // This override is static and would carry over if a test failed before clearing it.
        Network.SimulatedReachability = null;
        ResetStore();
        host.Dispose();
        base.Dispose();
    }

    [Fact]
    public async Task RequestsCloseTogetherShareOneBatchThatWaitsForTheLatest()
    {
        var a1 = service.GetRawData("a", false);
        var a2 = service.GetRawData("a", false);
        Assert.Same(a1, a2);
        host.StepSeconds(2);
        var b = service.GetRawData("b", false);
        host.StepSeconds(2);
        var c = service.GetRawData("c", false);
        // Requests came at 0, 2 and 4 seconds. Nothing has been sent at 8.9, but the batch is out
        // by 9.1, about five seconds after the last request rather than the first.
        host.StepSeconds(4.9);
        Assert.Empty(backend.Batches);
        host.StepSeconds(0.2);
        var batch = Assert.Single(backend.Batches);
        Assert.Equal(["a", "b", "c"], batch.Names);
        Assert.True(a1.IsCompleted && b.IsCompleted && c.IsCompleted);
        Assert.Equal(3, (await a1)!["price"]!.GetValue<int>());
    }

    [Fact]
    public void ASteadyTrickleStillResolvesWithinTheLongestWait()
    {
        var first = service.GetRawData("e0", false);
        for (int i = 1; i <= 5 && backend.Batches.Count == 0; i++)
        {
            // Each request arrives four seconds after the last one, inside the quiet period, so
            // only the upper limit on waiting can release the batch.
            host.StepSeconds(4);
            service.GetRawData("e" + i, false);
        }
        host.StepSeconds(4);
        Assert.NotEmpty(backend.Batches);
        Assert.True(backend.Batches[0].At <= VxExperimentService.MaxBatchWait + 0.1);
        Assert.True(first.IsCompleted);
    }

    [Fact]
    public void AnInstantRequestTakesEveryWaitingOneAlong()
    {
        var waiting = service.GetRawData("slow", false);
        var now = service.GetRawData("fast", true);
        // No step has been taken yet: the instant request sends the batch within its own call.
        Assert.Equal(["slow", "fast"], Assert.Single(backend.Batches).Names);
        Assert.True(waiting.IsCompleted && now.IsCompleted);
        host.StepSeconds(6);
        Assert.Single(backend.Batches);
    }

    [Fact]
    public async Task OnlyAskedAndErrorFreeEntriesAreRecordedAndSentBackAsAttributes()
    {
        // The answer ignores the names asked: "b" comes back although nobody requested it, and "c"
        // carries an error. Only "a" may reach the saved record.
        backend.Answer = _ => [ScriptedAssignments.Entry("a", "va"), ScriptedAssignments.Entry("b", "vb"),
            ScriptedAssignments.Entry("c", "vc", new JsonObject { ["code"] = "500" })];
        var a = service.GetRawData("a", true);
        var c = service.GetRawData("c", true);
        Assert.NotNull(await a);
        Assert.Null(await c); // an entry with an error is no assignment
        var record = VxSaveLoad.Load<SaveData_Assignment>(VxSaveLoad.ASSIGNMENTS)!;
        Assert.Equal(new Dictionary<string, string> { ["a"] = "va" }, record.GetData());

        var attributes = new QELAssignmentsAdapter { OperatingSystem = () => "Linux 6.8.0-45-generic" }.GetAttributes();
        Assert.Equal(("va", "android", "6.8.0"), ((string?)attributes["request.custom.assignments.a"], (string?)attributes["request.custom.platform"], (string?)attributes["request.custom.osversion"]));
        Assert.False(attributes.ContainsKey("request.custom.assignments.b"));
        Assert.Equal("", QELAssignmentsAdapter.OsVersionOf("Windows NT"));
    }

    [Fact]
    public async Task FailuresCompleteEveryCallerWithNothing()
    {
        backend.Answer = _ => null;
        Assert.Null(await service.GetData<Offer>("a", true));
        backend.Answer = _ => throw new InvalidOperationException("http error Timeout");
        Assert.Null(await service.GetRawData("a", true));

        Network.SimulatedReachability = NetworkReachability.NotReachable;
        int before = backend.Batches.Count;
        Assert.Null(await service.GetData<Offer>("a", true));
        // An unchanged count shows that the backend is not called while the network is
        // unreachable.
        Assert.Equal(before, backend.Batches.Count);

        Network.SimulatedReachability = null;
        // The same name now succeeds, so the earlier failures were not kept as its result.
        backend.Answer = names => names.Select(n => ScriptedAssignments.Entry(n, "v")).ToList();
        Assert.Equal(new Offer(3), await service.GetData<Offer>("a", true));

        var left = service.GetRawData("later", false);
        // No time is stepped here, so only Destroy can complete the waiting request.
        service.Destroy();
        Assert.Null(await left);
    }
}
