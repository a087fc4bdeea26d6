using System.Text.RegularExpressions;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// Turns names into loaded assets: blueprints (the engine's templates), data tables and other typed assets.
/// Looks in the blueprint cache, then the downloaded bundles (through <see cref="BundleService"/>), then the app's
/// built-in content. Built-in data tables are the files <c>content/data/&lt;name&gt;.tsv</c>.
/// </summary>
public static partial class BlueprintDB
{
    public static readonly UberDictionary<string, Template?> NameToBlueprintMap = new("NameToBlueprintMap", "BlueprintDB");

    public static readonly string[] kBlueprintNames_DeathToLife =
        { "Loot_DeathToLife_Flowers1_1x1", "Loot_DeathToLife_Trees1_1x1", "Loot_DeathToLife_Stones1_1x1", "Loot_DeathToLife_Misc1_1x1" };

    public static readonly string[] kBlueprintNames_FallenStars =
        { "Fallen_Star_1", "Fallen_Star_2", "Fallen_Star_3", "Fallen_Star_4", "Fallen_Star_5", "Fallen_Star_0" };

    public static readonly string[] kBlueprintNames_LootOrbs =
        { "Loot_Orb_1_Root", "Loot_Orb_2_Root", "Loot_Orb_3_Root", "Loot_Orb_4_Root", "Loot_Orb_5_Root", "Loot_Orb_6_Root" };

    public static readonly string[] kBlueprintNames_Ballons =
        { "Loot_Balloon_1_Root", "Loot_Balloon_2_Root", "Loot_Balloon_3_Root", "Loot_Balloon_4_Root", "Loot_Balloon_5_Root", "Loot_Balloon_6_Root" };

    public static readonly string[] kBlueprintNames_LifeParticles =
        { "Life_Particle_1_Root", "Life_Particle_2_Root", "Life_Particle_3_Root", "Life_Particle_4_Root", "Life_Particle_5_Root" };

    public static readonly string[] kBlueprintNames_Gems = { "Premium_1_Root", "Premium_2_Root", "Premium_3_Root" };

    public const string kBlueprintName_DynamicLifeParticle = "Life_Particle_Dynamic_Root";
    public const string kBlueprintName_TomeTipWindow = "TomeTipContainer";
    public const string kBlueprintName_GroundGrid = "SkewedGrid";
    public const string kBlueprintName_Root = "Root";

    public static readonly UberDictionary<CurrencyID, string> s_currencyHitUIParticles = new("s_currencyHitUIParticles", "BlueprintDB")
    {
        [CurrencyID.Emblems] = "ParticleRoot_EmblemHitUI",
        [CurrencyID.Stone] = "ParticleRoot_StoneHitUI",
        [CurrencyID.Premium] = "ParticleRoot_PremiumHitUI",
        [CurrencyID.Energy] = "ParticleRoot_EnergyHitUI",
    };

    public static readonly string[] CoreAssetBundleNames =
        { "shader_bundle", "game_data_bundle", "lexo_shared_bundle", "decorations_home", "decorations_level" };

    /// <summary>The downloaded-bundle lookup; none until the service boot installs it.</summary>
    public static IAssetBundleService? BundleService;

    /// <summary>The folder of the built-in data tables.</summary>
    public static string DataTablesFolder => Path.Combine(AppPaths.ContentRoot, "data");

    /// <summary>The largest table file read (a guard against a wrong or damaged file).</summary>
    public const int MaxTableBytes = 16 * 1024 * 1024;

    private static readonly Dictionary<string, string> s_tableOverrides = new(StringComparer.Ordinal);

    static BlueprintDB()
    {
        AssetBundles.RegisterDecoder<ExcelTextDataObject>((key, bytes) =>
            ExcelTextDataObject.FromTsv(Path.GetFileNameWithoutExtension(key), System.Text.Encoding.UTF8.GetString(bytes)));
    }

    /// <summary>Serves a table from the given text instead of the content folder (fixtures and tools).</summary>
    public static void SetBuiltInTable(string name, string tsv) => s_tableOverrides[name] = tsv;

    public static void ClearBuiltInTables() => s_tableOverrides.Clear();

    public static Template? GetBlueprint(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            GuiManager.ErrorMessage("Could not find a blueprint to load with the name [" + name + "]");
            return null;
        }
        if (NameToBlueprintMap.TryGetValue(name, out var cached) && cached is not null && Templates.Get(name) == cached) return cached;
        Template? found;
        if (BundleService is { } service && service.IsAssetBundled(name)) found = service.GetAsset<Template>(name);
        else found = Templates.Get(name);
        if (found is null)
        {
            GuiManager.ErrorMessage("Could not find a blueprint to load with the name [" + name + "]");
            return null;
        }
        NameToBlueprintMap[name] = found;
        return found;
    }

    public static bool BlueprintExists(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (NameToBlueprintMap.ContainsKey(name)) return true;
        if (BundleService is { } service && service.IsAssetBundled(name)) return true;
        return Templates.Exists(name);
    }

    public static T? GetAsset<T>(string name) where T : class
    {
        var all = GetAssets<T>(new[] { name });
        return all.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>Name to asset for the names found; names not found anywhere are reported.</summary>
    public static Dictionary<string, T?> GetAssets<T>(IEnumerable<string> names) where T : class
    {
        var result = new Dictionary<string, T?>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (name is null) continue;
            if (typeof(T) == typeof(Template) && NameToBlueprintMap.TryGetValue(name, out var c) && c is not null && Templates.Get(name) == c)
            {
                result[name] = (T)(object)c;
                continue;
            }
            if (BundleService is { } service && service.IsAssetBundled(name))
            {
                result[name] = service.GetAsset<T>(name);
                continue;
            }
            var builtIn = LoadBuiltIn<T>(name);
            if (builtIn is null)
            {
                GuiManager.ErrorMessage("Could not find an asset to load with the name [" + name + "] in a 'Resources' folder.");
                continue;
            }
            result[name] = builtIn;
            if (builtIn is Template t) NameToBlueprintMap[name] = t;
        }
        return result;
    }

    private static T? LoadBuiltIn<T>(string name) where T : class
    {
        if (typeof(T) == typeof(ExcelTextDataObject)) return LoadBuiltInTable(name) as T;
        return Resources.Exists<T>(name) ? Resources.Load<T>(name) : null;
    }

    // Built-in tables' files read on another thread ahead of the data load's steps, each taken once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> s_tablesAhead = new(StringComparer.Ordinal);
    private static volatile bool s_readingAhead;
    private static Thread? s_aheadThread;

    /// <summary>
    /// Reads every built-in table's file on another thread, so the data load's steps find the bytes there rather
    /// than wait in their frames for the disk. Only the reading moves: each step still decodes its table when it asks
    /// for it, so the tables are garbage as soon as their step is done, as before (held decoded, all at once, they
    /// lived through a collection that they set off in a step's frame). A table a step asks for before the thread has it is read
    /// as ever; one the thread could not read is left to the step, which reports why. What no step asked for by
    /// <see cref="EndTablesAhead"/> is let go.
    /// </summary>
    public static void BeginTablesAhead()
    {
        EndTablesAhead();
        string folder = DataTablesFolder;
        s_readingAhead = true;
        var reader = s_aheadThread = new Thread(() => ReadTablesAhead(folder)) { IsBackground = true, Name = "Tables ahead", Priority = ThreadPriority.BelowNormal };
        reader.Start();
    }

    /// <summary>Stops the reading ahead and lets go of what no step asked for.</summary>
    public static void EndTablesAhead()
    {
        s_readingAhead = false;
        s_tablesAhead.Clear();
    }

    /// <summary>Waits until the thread reading ahead is through the folder (tests).</summary>
    internal static void WaitForTablesAhead() => s_aheadThread?.Join();

    /// <summary>How many tables read ahead no step has asked for yet.</summary>
    internal static int TablesAheadWaiting => s_tablesAhead.Count;

    private static void ReadTablesAhead(string folder)
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*.tsv"))
            {
                if (!s_readingAhead) return;
                var name = Path.GetFileNameWithoutExtension(path);
                if (!TableName().IsMatch(name)) continue;
                var info = new FileInfo(path);
                if (!info.Exists || info.Length > MaxTableBytes) continue;
                var bytes = File.ReadAllBytes(path);
                if (s_readingAhead) s_tablesAhead.TryAdd(name, bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static ExcelTextDataObject? LoadBuiltInTable(string name)
    {
        if (s_tableOverrides.TryGetValue(name, out var text)) return ExcelTextDataObject.FromTsv(name, text);
        if (!TableName().IsMatch(name)) return null;
        if (s_tablesAhead.TryRemove(name, out var ahead)) return ExcelTextDataObject.FromTsv(name, System.Text.Encoding.UTF8.GetString(ahead));
        var path = Path.Combine(DataTablesFolder, name + ".tsv");
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxTableBytes)
            {
                DataTableFaults.Report(name, "Data table [" + name + "] is larger than " + MaxTableBytes + " bytes and was not read.");
                return null;
            }
            return ExcelTextDataObject.FromTsv(name, System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(path)));
        }
        catch (IOException e) { DataTableFaults.Report(name, "Could not read data table [" + name + "]: " + e.Message); }
        catch (UnauthorizedAccessException e) { DataTableFaults.Report(name, "Could not read data table [" + name + "]: " + e.Message); }
        return null;
    }

    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex TableName();
}

/// <summary>A blueprint held by name and resolved on first use (again after it went away).</summary>
public sealed class BlueprintRef
{
    private readonly string _blueprintName;
    private Template? _blueprint;

    public BlueprintRef(string? name) => _blueprintName = name ?? "";

    public string Name => _blueprintName;

    public Template? Blueprint
    {
        get
        {
            if ((_blueprint is null || Templates.Get(_blueprintName) != _blueprint) && _blueprintName.Length > 0)
                _blueprint = BlueprintDB.GetBlueprint(_blueprintName);
            return _blueprint;
        }
    }
}

/// <summary>A sound named in a table cell.</summary>
public sealed class AudioClipRef
{
    public AudioClipRef(string? name)
    {
        var text = name ?? "";
        if (ExcelCellData.TryParseEnum<SoundClipId>(text, out var id)) SoundClipId = id;
        else EngineLog.Error("[AudioManager] Invalid AudioClipRef id: " + text);
    }

    public SoundClipId SoundClipId { get; }
}
