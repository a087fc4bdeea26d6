using System.Text.Json;
using Korvane.Engine;

namespace Zarvo.Woolstack;

/// <summary>
/// The mini-game's table set in use: the built-in set (the shipped tables) merged with the copy kept in the
/// preferences under "SpecData", table by table where the stored copy has the higher version. The merged set is
/// written back once the first load is over, so the next start merges against it.
/// </summary>
public static class SpecDataManager
{
    public const string PrefsKey = "SpecData";
    /// <summary>The names whose stored table replaces the built-in one; every other name only takes the version.</summary>
    public static readonly string[] ReplacedTables = { "localize", "background", "tileart", "mission", "shop", "map", "option" };

    // The set's metadata is made by the source generator (the native build cannot describe the rows' enum fields by
    // reflection); a type given these options that the context does not know is still described by reflection.
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        TypeInfoResolver = global::Zarvo.Framework.Core.VxJson.GeneratedFirst(SpecDataJsonContext.Default),
    };

    public static SpecData specData { get; private set; } = new();

    /// <summary>Reads the stored copy (null when none); the preferences unless a caller sets its own.</summary>
    public static Func<string?> ReadStored { get; set; } = () => Preferences.HasKey(PrefsKey) ? Preferences.GetString(PrefsKey) : null;

    /// <summary>Keeps the stored copy; the preferences unless a caller sets its own.</summary>
    public static Action<string> WriteStored { get; set; } = text => { Preferences.SetString(PrefsKey, text); Preferences.Save(); };

    /// <summary>Where problems go; the engine log's warnings unless a caller sets its own.</summary>
    public static Action<string> Report { get; set; } = m => EngineLog.Warning(m);

    /// <summary>
    /// Sets <see cref="specData"/> from the built-in set and the stored text: a stored text that is absent or empty is
    /// not merged; one that is no readable set is ignored with one report.
    /// </summary>
    public static SpecData LoadSpecData(SpecData? builtIn, string? storedText)
    {
        var baseData = Merged(builtIn, storedText, Report);
        specData = baseData;
        return baseData;
    }

    /// <summary>
    /// The set <see cref="LoadSpecData(SpecData?, string?)"/> puts in use, made without touching the set in use (so
    /// another core may make it): <paramref name="builtIn"/> itself, normalised and merged with the stored text.
    /// </summary>
    internal static SpecData Merged(SpecData? builtIn, string? storedText, Action<string> report)
    {
        var baseData = builtIn ?? new SpecData();
        baseData.Normalize();
        if (!string.IsNullOrEmpty(storedText))
        {
            var source = FromJson(storedText, out var error);
            if (source is null) report("The stored tile tables cannot be read (" + error + "); the built-in tables are used.");
            else MergeSpecData(baseData, source);
        }
        return baseData;
    }

    /// <summary>Puts a set made by <see cref="Merged"/> in use.</summary>
    internal static void Use(SpecData data) => specData = data;

    /// <summary>Loads the shipped tables of the content folder and the stored copy from the preferences.</summary>
    public static SpecData LoadSpecData(string contentRoot)
    {
        var builtIn = SpecTables.LoadFrom(contentRoot, Report);
        return LoadSpecData(builtIn, ReadStored());
    }

    /// <summary>Raises the base's table versions to the source's where higher, taking the source's table for the replaced names.</summary>
    public static void MergeSpecData(SpecData baseData, SpecData source)
    {
        var baseIndex = Index(baseData.specDataVersion);
        var sourceIndex = Index(source.specDataVersion);
        foreach (var (name, (pos, version)) in baseIndex)
        {
            if (!sourceIndex.TryGetValue(name, out var s) || version >= s.version) continue;
            baseData.specDataVersion[pos].table_version = s.version;
            switch (name)
            {
                case "localize": baseData.specLocalize = source.specLocalize; break;
                case "background": baseData.specBackground = source.specBackground; break;
                case "tileart": baseData.specTileArt = source.specTileArt; break;
                case "mission": baseData.specMission = source.specMission; break;
                case "shop": baseData.specShopProduct = source.specShopProduct; break;
                case "map": baseData.specMap = source.specMap; break;
                case "option": baseData.specOption = source.specOption; break;
            }
        }
    }

    private static Dictionary<string, (int index, int version)> Index(List<SpecDataVersion> versions)
    {
        var index = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (int i = 0; i < versions.Count; i++) index.TryAdd(versions[i].table_name, (i, versions[i].table_version));
        return index;
    }

    /// <summary>Stores the set in use under "SpecData".</summary>
    public static void SaveSpecData() => WriteStored(ToJson(specData));

    public static string ToJson(SpecData data) => JsonSerializer.Serialize(data, JsonOptions);

    /// <summary>Builds the metadata of the set's JSON ahead of its first store (see <see cref="JsonWarm"/>).</summary>
    internal static void ReadyJson() => JsonWarm.Ready(JsonOptions, typeof(SpecData));

    /// <summary>The set of a JSON text, or null (with the reason) when the text is no set.</summary>
    public static SpecData? FromJson(string text, out string error)
    {
        error = "";
        try
        {
            var data = JsonSerializer.Deserialize<SpecData>(text, JsonOptions);
            if (data is null) { error = "it holds no object"; return null; }
            data.Normalize();
            return data;
        }
        catch (JsonException e) { error = e.Message; return null; }
        catch (NotSupportedException e) { error = e.Message; return null; }
        catch (InvalidOperationException e) { error = e.Message; return null; }
    }

    // ---- table update from a table source. No source is connected: fetching does nothing, so no update starts.

    /// <summary>Names the update fetches, each with the member its rows replace.</summary>
    public static readonly string[] UpdatedTables = { "targetbonus", "localize", "starpass", "background", "starbox", "pickgame", "shop", "map", "option", "farm" };

    public static int remainSpecCount { get; private set; } = -1;
    public static bool specUpdateComplete { get; private set; }
    public static SpecData? updatedSpec { get; private set; }

    public static void GetAllSpec(SpecData spec)
    {
        updatedSpec = spec;
        specUpdateComplete = false;
        GetSpecDataVersion(GetSpecDataVersionCallback);
    }

    /// <summary>Fetches the version list; there is no table source, so nothing is fetched.</summary>
    public static void GetSpecDataVersion(Action<List<SpecDataVersion>> callback) { }

    /// <summary>Fetches one table; there is no table source, so nothing is fetched.</summary>
    public static void GetSpecData(string gid, Action<string> callback) { }

    /// <summary>The records of <paramref name="versions"/> the update still needs; the update's version list becomes a copy of them.</summary>
    public static List<SpecDataVersion> GetNeedDownloadDataList(List<SpecDataVersion> versions)
    {
        var target = updatedSpec ??= new SpecData();
        var index = Index(target.specDataVersion);
        var needed = new List<SpecDataVersion>();
        foreach (var v in versions)
            if (!index.TryGetValue(v.table_name, out var have) || v.table_version > have.version) needed.Add(v);
        target.specDataVersion = versions.Select(v => new SpecDataVersion(v)).ToList();
        return needed;
    }

    public static void GetSpecDataVersionCallback(List<SpecDataVersion> versions)
    {
        remainSpecCount = 0;
        foreach (var v in GetNeedDownloadDataList(versions))
        {
            if (Array.IndexOf(UpdatedTables, v.table_name) < 0) continue;
            remainSpecCount++;
            var name = v.table_name;
            GetSpecData(v.table_gid, text => ReceiveTable(name, text));
        }
        if (remainSpecCount == 0) specUpdateComplete = true;
    }

    /// <summary>One fetched table (its file text) replaces the update's table of that name; bad rows are skipped with a report.</summary>
    public static void ReceiveTable(string name, string text)
    {
        remainSpecCount--;
        var table = Array.Find(SpecTables.All, t => t.Name == name);
        if (table is not null && updatedSpec is not null)
        {
            var rows = SpecTables.Read(table, text, Report);
            var field = typeof(SpecData).GetField(table.Member)!;
            var list = (System.Collections.IList)Activator.CreateInstance(field.FieldType)!;
            foreach (var r in rows) list.Add(r);
            if (name == "map") foreach (MapPacketData r in list) r.id = r.gid;
            field.SetValue(updatedSpec, list);
        }
        if (remainSpecCount <= 0) specUpdateComplete = true;
    }

    public static int GetRemainSpecRemainCount() => remainSpecCount;

    public static bool IsSpecLoadComplete() => specUpdateComplete;
}

/// <summary>The tile tables' JSON metadata (their rows' public fields), made by the source generator.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(SpecData))]
internal sealed partial class SpecDataJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
