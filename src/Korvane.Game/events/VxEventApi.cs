using System.Text.Json.Nodes;
using Korvane.Engine;
using Zarvo.Framework.Services.ID;
using Zarvo.Korvane.Experiments;

namespace Zarvo.Korvane;

/// <summary>What one fetch of an experiment's event record gave.</summary>
public enum VxEventFetchResult { Record = 0, NoAssignment = 1, Failed = 2 }

/// <summary>
/// The client of the remote-assignment service for one experiment key: asks for the player's variant and hands
/// back the variant's record text (its variables' "data"). One fetch at a time; the answer comes on the main thread.
/// </summary>
public sealed class VxEventApi
{
    public readonly string ExperimentKey;
    private readonly IAssignmentsAdapter adapter;
    private readonly INUIDService? nuidService;
    private string? nuid;

    public VxEventApi(IAssignmentsAdapter adapter, INUIDService? nuidService, string experimentKey)
    {
        this.adapter = adapter ?? throw new ArgumentNullException(nameof(adapter));
        this.nuidService = nuidService;
        ExperimentKey = experimentKey ?? throw new ArgumentNullException(nameof(experimentKey));
    }

    public bool IsFetching { get; private set; }

    /// <summary>Asks for the record; <paramref name="done"/> gets the result, the record text (or null) and a reason on failure.</summary>
    public async void Fetch(Action<VxEventFetchResult, string?, string> done)
    {
        if (IsFetching) return;
        IsFetching = true;
        (VxEventFetchResult, string?, string) answer;
        try { answer = await Ask().OnMainThread(); }
        catch (Exception e) when (e is not OutOfMemoryException) { answer = (VxEventFetchResult.Failed, null, e.Message); }
        IsFetching = false;
        done(answer.Item1, answer.Item2, answer.Item3);
    }

    private async Task<(VxEventFetchResult, string?, string)> Ask()
    {
        if (string.IsNullOrEmpty(nuid))
        {
            nuid = await AskNuid().OnMainThread();
            if (string.IsNullOrEmpty(nuid)) return (VxEventFetchResult.Failed, null, "no network user id");
        }
        var list = await adapter.GetAssignments(nuid!, [ExperimentKey], false).OnMainThread();
        if (list is null) return (VxEventFetchResult.Failed, null, "the answer has no data");
        foreach (var entry in list)
        {
            if (entry.ExperimentId != ExperimentKey) continue;
            if (entry.Error is not null || string.IsNullOrEmpty(entry.Variant)) return (VxEventFetchResult.NoAssignment, null, "");
            return DataOf(entry.Variables) is { } text ? (VxEventFetchResult.Record, text, "") : (VxEventFetchResult.NoAssignment, null, "");
        }
        return (VxEventFetchResult.NoAssignment, null, "");
    }

    /// <summary>The variant's record text: its "data" text, or the variables themselves when they are the record.</summary>
    public static string? DataOf(JsonObject? variables)
    {
        if (variables is null) return null;
        if (variables["data"] is JsonValue v && v.TryGetValue<string>(out var text)) return string.IsNullOrWhiteSpace(text) ? null : text;
        if (variables["data"] is JsonObject inner) return inner.ToJsonString();
        return null;
    }

    private Task<string?> AskNuid()
    {
        var source = new TaskCompletionSource<string?>();
        // The id service may register after the event client was made at start: it is looked up again here.
        var service = nuidService ?? Zarvo.Framework.Services.ServiceLocator.Instance.TryGetService<INUIDService>();
        if (service is null) source.SetResult(null);
        else service.GetNUID(n => source.TrySetResult(n), () => source.TrySetResult(null));
        return source.Task;
    }
}
