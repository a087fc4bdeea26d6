using System.Globalization;

namespace Zarvo.Woolstack;

/// <summary>A harvest was collected: the sheep go out.</summary>
public readonly record struct SheepStartMessage;

/// <summary>One flying harvest icon reached the coin counter.</summary>
public readonly record struct SheepCropArriveAtTopMessage;

/// <summary>One field of a farm: its id, its place in the farm's list, the level that opens it.</summary>
public sealed class FarmFieldData
{
    public int fieldID;
    public int fieldIndex;
    public int unlockLevel;
    public SpecFarm connectedFarmSpec = null!;
}

/// <summary>
/// The farm table as the farms see it: farms by id, fields by id, the harvest timer and the daily harvest count.
/// Times come from the server-corrected UTC clock of the player data and are stored as invariant round-trip text.
/// </summary>
public sealed class FarmDataManager
{
    public const int CropMaxCrowPhase = 3;

    /// <summary>
    /// A farm's shown name: the term named after the row's own name ("Farm_SunnyPatch" for "Sunny Patch") in the
    /// current language, the row's name itself while the texts lack it.
    /// </summary>
    public static TileText FarmName(SpecFarm row) => PopupParts.Text("Farm_" + row.farmName.Replace(" ", "", StringComparison.Ordinal), row.farmName);
    public const int SheepUnlockLevel = 5;
    public const int FieldClickLevel = 6;

    private static FarmDataManager? instance;
    public static FarmDataManager Instance => instance ??= new FarmDataManager();
    public static void SetInstance(FarmDataManager? manager) => instance = manager;

    public readonly List<SpecFarm> specFarms = new();
    public readonly Dictionary<int, SpecFarm> dicSpecFarm = new();
    public readonly Dictionary<int, FarmFieldData> dicFarmFieldsByFieldID = new();
    private DateTime nextSheepDate;

    public DateTime NextSheepDate => nextSheepDate;
    /// <summary>Where table problems are reported (a dropped row, a repeated id).</summary>
    public Action<string> Report { get; set; } = static m => global::Korvane.Engine.EngineLog.Warning("[Woolstack] " + m);
    public bool IsInitialized { get; private set; }
    /// <summary>The device preferences the farms keep: the last paying harvest and the top level harvested.</summary>
    public FarmPrefs Prefs { get; set; } = new();
    public const string LastSheepDayKey = "LastSheepDay", MaxLevelSheepedKey = GameDefine.MAX_LEVEL_SHEEPED_KEY;

    private static PlayerDataManager Pd => PlayerDataManager.Instance;

    /// <summary>Takes the farm table, sets the harvest timer, builds the fields and runs the daily check.</summary>
    public void Init(IReadOnlyList<SpecFarm> rows)
    {
        specFarms.Clear();
        dicSpecFarm.Clear();
        dicFarmFieldsByFieldID.Clear();
        foreach (var row in rows)
        {
            if (row is null) continue;
            if (row.id < 1) { Report($"farm row with id {row.id} is dropped."); continue; }
            if (!dicSpecFarm.TryAdd(row.id, row)) { Report($"farm {row.id} is listed twice; the first row is kept."); continue; }
            specFarms.Add(row);
        }
        BuildFields();
        nextSheepDate = Pd.GetNextLevel() >= SheepUnlockLevel ? Pd.GetNextSheepDate() : Pd.UtcNow().AddDays(365);
        CheckLastSheepDay();
        IsInitialized = true;
    }

    /// <summary>Initialises once from the loaded tables (the lobby calls it on every entry).</summary>
    public void EnsureInit()
    {
        if (!IsInitialized) Init(SpecDataManager.specData.specFarms);
    }

    private void BuildFields()
    {
        foreach (var farm in specFarms)
        {
            var ids = (farm.fieldIds ?? "").Split(',');
            var levels = (farm.fieldUnlockLevel ?? "").Split(',');
            int n = Math.Min(farm.fieldCount, Math.Min(ids.Length, levels.Length));
            for (int i = 0; i < n; i++)
            {
                int id = ParseOrZero(ids[i]), level = ParseOrZero(levels[i]);
                if (dicFarmFieldsByFieldID.TryGetValue(id, out var known))
                {
                    if (!ReferenceEquals(known.connectedFarmSpec, farm)) Report($"field {id} of farm {farm.id} belongs to farm {known.connectedFarmSpec.id} already; the first is kept.");
                    continue;
                }
                dicFarmFieldsByFieldID[id] = new FarmFieldData { fieldID = id, fieldIndex = i, unlockLevel = level, connectedFarmSpec = farm };
            }
        }
    }

    private static int ParseOrZero(string text) => int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>A newer farm table: known farms take the new values, new ones join; the fields follow.</summary>
    public void RefreshFarmSpecData(IReadOnlyList<SpecFarm> rows)
    {
        foreach (var row in rows)
        {
            if (row is null || row.id < 1) continue;
            if (dicSpecFarm.TryGetValue(row.id, out var known)) known.RefreshData(row);
            else { dicSpecFarm[row.id] = row; specFarms.Add(row); }
        }
        var before = new Dictionary<int, FarmFieldData>(dicFarmFieldsByFieldID);
        dicFarmFieldsByFieldID.Clear();
        BuildFields();
        // Records the field views hold stay the same objects.
        foreach (var (id, fresh) in dicFarmFieldsByFieldID.ToArray())
            if (before.TryGetValue(id, out var old))
            {
                old.fieldIndex = fresh.fieldIndex;
                old.unlockLevel = fresh.unlockLevel;
                old.connectedFarmSpec = fresh.connectedFarmSpec;
                dicFarmFieldsByFieldID[id] = old;
            }
    }

    // ---- lookups

    public SpecFarm? GetDataByID(int id) => dicSpecFarm.TryGetValue(id, out var f) ? f : null;

    public SpecFarm? GetDataByLevel(int level)
    {
        foreach (var f in specFarms)
            if (f.startLevel <= level && level <= f.endLevel) return f;
        return null;
    }

    public FarmFieldData? GetFarmFieldDataByFieldID(int fieldId) => dicFarmFieldsByFieldID.TryGetValue(fieldId, out var d) ? d : null;

    public bool HasMyFarmLeastOne() => GetMyFarmAmount() > 0;

    public int GetMyFarmAmount()
    {
        int level = Pd.GetMaxStage(), n = 0;
        foreach (var f in specFarms)
            if (f.endLevel <= level) n++;
        return n;
    }

    public int GetRewardCoinTotalAmountByLevel(int level)
    {
        long sum = 0;
        foreach (var f in specFarms)
            if (f.endLevel <= level) sum += Math.Max(0, f.rewardCoin);
        return (int)Math.Min(sum, int.MaxValue);
    }

    /// <summary>The crop types of the ripe farms' fields, each once, in order of first appearance.</summary>
    public List<CropsType> GetCropsTypeByLevel(int level)
    {
        var list = new List<CropsType>();
        foreach (var f in specFarms)
        {
            if (f.endLevel > level) continue;
            foreach (var field in dicFarmFieldsByFieldID.Values)
                if (ReferenceEquals(field.connectedFarmSpec, f) && !list.Contains(f.cropsType)) { list.Add(f.cropsType); break; }
        }
        return list;
    }

    // ---- the timer

    public DateTime RefreshNextSheepDate()
    {
        nextSheepDate = Pd.UtcNow().AddSeconds(OptionDataManager.GetSheepIntervalTime());
        Pd.SetNextSheepDate();
        return nextSheepDate;
    }

    /// <summary>The next harvest is due now (also in the save, so a restart keeps it due).</summary>
    public void SheepTimeReachImmedate()
    {
        nextSheepDate = Pd.UtcNow();
        Pd.userData.userFarmData.nextSheepTime = PlayerDataManager.WriteTime(nextSheepDate);
    }

    public void ReduceSheepTime() => nextSheepDate = nextSheepDate.AddSeconds(-30);

    public double RemainSeconds() => (nextSheepDate - Pd.UtcNow()).TotalSeconds;

    /// <summary>The growth stage with the given seconds left: thirds of the interval, by whole-second steps.</summary>
    public static int RemainTimeToGrowLevel(double remaining, int interval)
    {
        int step = interval / CropMaxCrowPhase;
        if (remaining <= step) return 3;
        if (remaining <= 2 * step) return 2;
        return 1;
    }

    // ---- the daily count

    /// <summary>Today's harvest count restarts when a whole day has passed since the last paying harvest (or none is known).</summary>
    public void CheckLastSheepDay()
    {
        var last = PlayerDataManager.ReadTime(Prefs.GetString(LastSheepDayKey));
        if (last is null || (Pd.UtcNow() - last.Value).TotalDays >= 1) Pd.ClearTodaySheepCount();
    }

    public void SaveLastSheepDay() => Prefs.SetString(LastSheepDayKey, PlayerDataManager.WriteTime(Pd.UtcNow()));

    public bool MaxLevelHarvested() => Prefs.GetInt(MaxLevelSheepedKey) == Pd.GetMaxStage();
}

/// <summary>Device preferences: the engine's store while it runs, else kept in memory (tests, tools).</summary>
public sealed class FarmPrefs
{
    private readonly Dictionary<string, string> memory = new();
    public string GetString(string key)
    {
        if (global::Korvane.Engine.Engine.IsRunning)
            try { return global::Korvane.Engine.Preferences.GetString(key); }
            catch (InvalidOperationException) { }
        return memory.GetValueOrDefault(key, "");
    }

    public void SetString(string key, string value)
    {
        memory[key] = value;
        if (global::Korvane.Engine.Engine.IsRunning)
            try { global::Korvane.Engine.Preferences.SetString(key, value); }
            catch (InvalidOperationException) { }
    }

    public int GetInt(string key) => int.TryParse(GetString(key), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
    public void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public bool Has(string key) => GetString(key).Length > 0;
}
