using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine;

namespace Zarvo.Korvane.DevTools.Experiments;

/// <summary>
/// The console's commands for the event experiments on the server the game was started against (--server). Each
/// prints its outcome when the server has answered: what it did, or why it failed.
/// </summary>
public static class ExperimentCommands
{
    public const long MaxFileBytes = 1 << 20;
    public const string SingleVariantName = "event";

    /// <summary>The last outcome line each command printed (tests read it).</summary>
    internal static string LastOutcome { get; private set; } = "";

    private static void Say(string text)
    {
        LastOutcome = text;
        DeveloperConsole.Print(text);
    }

    private static string Utc(long seconds) =>
        seconds <= 0 ? "-" : DateTime.UnixEpoch.AddSeconds(seconds).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Lists the event experiments (the tool's prefixes; the main event is reached by its id).</summary>
    public static void Events_List()
    {
        Say("Asking for the event experiments...");
        QELEventToolService.GetEventList(null, r =>
        {
            if (!r.Ok) { Say("Events_List failed: " + r.Error); return; }
            DeveloperConsole.Print("Event experiments (" + r.Value!.data.Count + "):");
            foreach (var name in r.Value.data) DeveloperConsole.Print("  " + name);
            Say("Events_List: " + r.Value.data.Count + " event experiment(s).");
        });
    }

    /// <summary>Shows one experiment with the event record of each development variant; its JSON goes to the clipboard.</summary>
    public static void Events_Show(string id)
    {
        QELEventToolService.GetExperiment(id, r =>
        {
            if (!r.Ok) { Say("Events_Show " + id + " failed: " + r.Error); return; }
            Clipboard.Text = ExperimentJson.Write(r.Value!.qelData, indented: true);
            Describe(r.Value);
            Say("Events_Show " + id + ": " + r.Value.eventVariants.Count + " variant(s); the record is on the clipboard.");
        });
    }

    /// <summary>
    /// Creates an experiment from a file: an experiment record (prepared as a copy under the new id) or one event
    /// record (which becomes its one development variant).
    /// </summary>
    public static void Events_Create(string id, string file)
    {
        if (ReadFile(file) is not { } node) return;
        ExperimentData data;
        if (node is JsonObject o && Member(o, "configuration") is not null)
        {
            if (ExperimentJson.Read<QELExperimentData>(o.ToJsonString(), out var error) is not { } record) { Say("Events_Create failed: " + error); return; }
            data = new ExperimentData(record);
            data.ClearDuplicatedFields(id);
        }
        else
        {
            if (VariantsOf(node, null, out var problem) is not { } variants) { Say("Events_Create failed: " + problem); return; }
            data = new ExperimentData(new QELExperimentData
            {
                name = id, createdBy = QELEventToolService.ToolAuthor,
                configuration = new QELExperimentConfigurationData { development = new QELExperimentEnvironmentData { variants = variants } },
            });
        }
        QELEventToolService.CreateEvent(id, data, r => Say(r.Ok ? "Events_Create " + id + ": created with " + r.Value!.eventVariants.Count + " variant(s)."
            : "Events_Create " + id + " failed: " + r.Error));
    }

    /// <summary>Writes the variants of a file (a list of variants, or one event record) into the experiment's development configuration.</summary>
    public static void Events_SetVariants(string id, string file) => SetVariants(id, file, null);

    /// <summary>The same, with the event records' dates first moved by a preset (teaser, started, endsoon, ended).</summary>
    public static void Events_SetVariants(string id, string file, string preset)
    {
        if (!IsPreset(preset)) return;
        SetVariants(id, file, preset);
    }

    /// <summary>Moves the dates of every event record of the experiment by a preset (teaser, started, endsoon, ended).</summary>
    public static void Events_Shift(string id, string preset)
    {
        if (!IsPreset(preset)) return;
        QELEventToolService.GetExperiment(id, fetched =>
        {
            if (!fetched.Ok) { Say("Events_Shift " + id + " failed: " + fetched.Error); return; }
            var variants = fetched.Value!.qelData.configuration?.development?.variants ?? [];
            var moved = new List<QELExperimentVariantData>();
            foreach (var v in variants)
            {
                var text = v.variables?.data;
                if (!string.IsNullOrWhiteSpace(text))
                {
                    if (Shifted(text, preset, out var problem) is not { } shifted) { Say("Events_Shift " + id + " failed: variant " + v.name + ": " + problem); return; }
                    text = shifted;
                }
                moved.Add(new QELExperimentVariantData { name = v.name, ordinal = v.ordinal, variables = new QELExperimentVariableData { data = text } });
            }
            QELEventToolService.UpdateEvent(id, moved, fetched.Value, r => Done("Events_Shift " + id + " " + preset, r));
        });
    }

    /// <summary>Makes the experiment's development configuration its staging one again (the staging variants, written back).</summary>
    public static void Events_SyncStaging(string id)
    {
        QELEventToolService.GetExperiment(id, fetched =>
        {
            if (!fetched.Ok) { Say("Events_SyncStaging " + id + " failed: " + fetched.Error); return; }
            var data = fetched.Value!;
            if (data.qelData.configuration?.staging is null) { Say("Events_SyncStaging " + id + " failed: the experiment has no staging configuration."); return; }
            data.SyncStagingToDevelop();
            QELEventToolService.UpdateEvent(id, data.qelData.configuration.development?.variants ?? [], data, r => Done("Events_SyncStaging " + id, r));
        });
    }

    /// <summary>Puts the built-in season, shifted by a type (Start, End, BeforeEnd, Mock), on the clipboard as a season list.</summary>
    public static void Season_Mock(string type)
    {
        if (!Enum.TryParse<QELSeasonConfigMock.MockConfigType>(type, true, out var kind) || !Enum.IsDefined(kind))
        {
            Say("Season_Mock: the type must be one of " + string.Join(", ", Enum.GetNames<QELSeasonConfigMock.MockConfigType>()) + ".");
            return;
        }
        var seasons = QELSeasonConfigMock.CreateSeasonMockConfigs(kind, QELSeasonConfigMock.BeforeEndMinutes);
        Clipboard.Text = JsonSerializer.Serialize(seasons, new JsonSerializerOptions(Zarvo.Framework.Services.Season.SeasonConfigReader.Options) { WriteIndented = true });
        var s = seasons[0];
        Say("Season_Mock " + kind + ": " + s.Id + " teaser " + Utc(s.Teaser) + ", start " + Utc(s.Start) + ", end " + Utc(s.End)
            + ", " + (s.Quests?.Count ?? 0) + " quests; the season list is on the clipboard.");
    }

    // ------------------------------------------------------------------ helpers

    private static void SetVariants(string id, string file, string? preset)
    {
        if (ReadFile(file) is not { } node) return;
        if (VariantsOf(node, preset, out var problem) is not { } variants) { Say("Events_SetVariants failed: " + problem); return; }
        QELEventToolService.UpdateEvent(id, variants, null, r => Done("Events_SetVariants " + id, r));
    }

    private static void Done(string what, ToolResult<ExperimentData> r)
    {
        if (!r.Ok) { Say(what + " failed: " + r.Error); return; }
        Describe(r.Value!);
        Say(what + ": updated, " + r.Value!.eventVariants.Count + " variant(s).");
    }

    private static void Describe(ExperimentData data)
    {
        var q = data.qelData;
        DeveloperConsole.Print(q.name + "  start " + (q.startDate is { } sd and > 0 and < long.MaxValue ? Utc(sd) : q.startDate?.ToString(CultureInfo.InvariantCulture) ?? "-")
            + "  by " + (q.modifiedBy ?? q.createdBy ?? "-"));
        foreach (var (name, e) in data.eventVariants)
            DeveloperConsole.Print(e is null ? "  " + name + ": no event record"
                : "  " + name + ": " + e.ID + " teaser " + Utc(e.TeaserStartDateTimestamp) + ", start " + Utc(e.StartDateTimestamp) + ", end " + Utc(e.EndDateTimestamp) + " UTC"
                    + (EventToolUtil.IsEventReadyToPlay(e) ? ", ready to play now" : ", not playable now"));
        foreach (var p in data.Problems) DeveloperConsole.Print("  unreadable variant " + p);
    }

    private static bool IsPreset(string preset)
    {
        if (Array.IndexOf(EventToolUtil.Presets, preset.Trim().ToLowerInvariant()) >= 0) return true;
        Say("The preset must be one of " + string.Join(", ", EventToolUtil.Presets) + ".");
        return false;
    }

    private static JsonNode? ReadFile(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) { Say("No such file: " + file); return null; }
            if (info.Length > MaxFileBytes) { Say("The file is larger than 1 MB: " + file); return null; }
            return JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { MaxDepth = 64 })
                ?? throw new JsonException("the file holds null");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
        {
            Say("The file cannot be read (" + e.GetType().Name + "): " + e.Message);
            return null;
        }
    }

    private static JsonNode? Member(JsonObject o, string name)
    {
        foreach (var (k, v) in o) if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    /// <summary>The variants a file gives: its list of variants, or its one event record as the variant "event".</summary>
    internal static List<QELExperimentVariantData>? VariantsOf(JsonNode node, string? preset, out string problem)
    {
        problem = "";
        List<QELExperimentVariantData>? variants;
        if (node is JsonArray)
        {
            variants = ExperimentJson.Read<List<QELExperimentVariantData>>(node.ToJsonString(), out problem);
            if (variants is null) return null;
        }
        else if (node is JsonObject)
            variants = [new QELExperimentVariantData { name = SingleVariantName, ordinal = 0, variables = new QELExperimentVariableData { data = node.ToJsonString() } }];
        else { problem = "the file must hold an event record or a list of variants"; return null; }
        for (int i = 0; i < variants.Count; i++)
        {
            var v = variants[i];
            if (v is null || string.IsNullOrEmpty(v.name)) { problem = "variant " + i + " has no name"; return null; }
            var text = v.variables?.data;
            if (string.IsNullOrWhiteSpace(text)) continue;
            if (preset is not null)
            {
                if (Shifted(text, preset, out problem) is not { } shifted) { problem = "variant " + v.name + ": " + problem; return null; }
                v.variables!.data = text = shifted;
            }
            // A record the game would refuse is refused here, before it reaches the server.
            if (VxEventRecords.ParseEvent(text, out var bad) is null) { problem = "variant " + v.name + ": " + bad; return null; }
        }
        return variants;
    }

    /// <summary>The record text with its dates moved by the preset; every other key stays as written.</summary>
    internal static string? Shifted(string text, string preset, out string problem)
    {
        problem = "";
        JsonObject? o;
        VxLiveEventResponse? record;
        try
        {
            o = JsonNode.Parse(text) as JsonObject;
            record = JsonSerializer.Deserialize<VxLiveEventResponse>(text, VxEventJson.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            problem = "the event record is not readable (" + e.Message + ")";
            return null;
        }
        if (o is null || record is null) { problem = "the event record must be a JSON object"; return null; }
        EventToolUtil.Apply(record, preset);
        Set(o, "TeaserStartDateTimestamp", record.TeaserStartDateTimestamp);
        Set(o, "StartDateTimestamp", record.StartDateTimestamp);
        Set(o, "EndDateTimestamp", record.EndDateTimestamp);
        Set(o, "ExtraDateTimestamp", record.ExtraDateTimestamp);
        return o.ToJsonString();
    }

    private static void Set(JsonObject o, string name, long value)
    {
        foreach (var (k, _) in o)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) { o[k] = value; return; }
        if (value != 0) o[name] = value;
    }
}
