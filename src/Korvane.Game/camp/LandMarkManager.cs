using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// The landmark table and every rule built on it: what a build site or building level needs, gives and waits for,
/// the two experience schemes of the first landmark, the landmark guide flags and the values the landmark screens
/// hand each other. Loaded once in the data load; everything runs on the main thread.
/// </summary>
public static partial class LandMarkManager
{
    public const string k_DataResourceFileName = "_Data_LandMark";
    public const string UnLockLandMarkGuide = "LandMarkGuideUnLock";
    public const string RepairLandMarkGuide = "RepairLandMarkGuide";
    public const string FirstLandMarkBlueprintName = "SignBuilding0";
    public const string k_missingRow = "未找到对应地标信息:{0}, 等级:{1}";
    public const string k_missingOldScheme = "未找到对应旧地标经验信息:{0}";

    private static readonly Dictionary<string, LandMarkInfo> _landMarkDatas = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, LandMarkRepairItemInfo> _landMarkRepairDatas = new(StringComparer.Ordinal);
    private static readonly List<LandMarkInfo> _landMarkDatasList = new();

    /// <summary>The old build sites have been moved along their chain once (saved with the player data).</summary>
    public static bool HasLandMarkChangeBuildState;
    /// <summary>The gift bag whose purchase was started last.</summary>
    public static LandMarkGiftBag CurrentBuyBag;
    /// <summary>The landmark-complete screen is up.</summary>
    public static bool IsShowLandMarkComplete;

    /// <summary>Experience per level of the first landmark's old 24-level scheme.</summary>
    public static readonly List<int> SignBuilding0UpgradeExperience_Old = new()
    {
        230, 480, 900, 1500, 2300, 3400, 4700, 6000, 8500, 11000, 13500, 16500, 20000, 25500, 32000, 39000, 50000, 63000,
        85000, 105000, 130000, 160000, 200000, 250000,
    };

    /// <summary>Total experience at which the first landmark's current scheme reaches levels 2 to 5.</summary>
    public static readonly List<int> SignBuilding0UpgradeExperience_New = new() { 850, 6400, 32000, 250000 };

    /// <summary>
    /// The real-money pack behind a gift-bag product id: whether it exists, was bought once and may be bought once
    /// only. The shop's pack list fills this in; until then no pack is known.
    /// </summary>
    public static Func<string, (bool Exists, bool BoughtOnce, bool LimitToOne)> FindGiftPack = _ => (false, false, false);

    public static IReadOnlyList<LandMarkInfo> Rows => _landMarkDatasList;

    // ---------------------------------------------------------------- loading

    public static void LoadLandMark()
    {
        LoadSheet();
        PreLoadIcon();
    }

    /// <summary>Every row with a blueprint name; a row that does not read is reported and skipped, the rest still load.</summary>
    public static void LoadSheet()
    {
        var table = BlueprintDB.GetAsset<ExcelTextDataObject>(k_DataResourceFileName);
        if (table is null)
        {
            GuiManager.ErrorMessage("The landmark table " + k_DataResourceFileName + " is missing; no landmark rows are loaded.");
            return;
        }
        // A second load (a reload of the data) replaces the rows rather than doubling them.
        _landMarkDatas.Clear();
        _landMarkRepairDatas.Clear();
        _landMarkDatasList.Clear();
        foreach (var row in table.Rows)
        {
            if (!row.HasValue((int)_Data_LandMark.LandMarkBlueprintName)) continue;
            try { LoadRowData(row); }
            catch (FormatException e)
            {
                DataTableFaults.Report(k_DataResourceFileName, "Skipped the landmark row at line " + row.LineNumber.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
            }
        }
    }

    private static string Text(ExcelRowData row, _Data_LandMark c) => row[(int)c]?.String ?? "";
    private static string? TextOrNull(ExcelRowData row, _Data_LandMark c) => row.HasValue((int)c) ? row[(int)c]!.String : null;
    private static int Int(ExcelRowData row, _Data_LandMark c) => row.HasValue((int)c) ? row[(int)c]!.Int32 : 0;
    private static float Float(ExcelRowData row, _Data_LandMark c) => row.HasValue((int)c) ? row[(int)c]!.Float : 0;

    private static T EnumCell<T>(ExcelRowData row, _Data_LandMark c, T none) where T : struct, Enum
    {
        if (!row.HasValue((int)c)) return none;
        var text = row[(int)c]!.String.Trim();
        if (Enum.TryParse<T>(text, false, out var v) && !int.TryParse(text, out _)) return v;
        throw new FormatException("column " + c + " holds '" + text + "', which is no " + typeof(T).Name);
    }

    /// <summary>Builds one row's records and adds them under the row key; throws <see cref="FormatException"/> on a broken row, adding nothing.</summary>
    public static void LoadRowData(ExcelRowData row)
    {
        var info = new LandMarkInfo
        {
            LandMarkCategory = Text(row, _Data_LandMark.LandMarkCategory),
            Order = Int(row, _Data_LandMark.Order),
            blueprintName = Text(row, _Data_LandMark.LandMarkBlueprintName),
            level = Int(row, _Data_LandMark.LandMarkLevel),
            isSecret = row[(int)_Data_LandMark.isSecret]?.Bool ?? false,
            upgradeProps = Text(row, _Data_LandMark.UpgradeProps),
            NextRepairBuild = TextOrNull(row, _Data_LandMark.NextRepairBuild),
            IsMaxRepairBuild = row.HasValue((int)_Data_LandMark.IsMaxRepairBuild),
            upgradeExperience = Int(row, _Data_LandMark.UpgradeExperience),
            reward1 = Text(row, _Data_LandMark.reward1), num1 = Int(row, _Data_LandMark.num1),
            reward2 = Text(row, _Data_LandMark.reward2), num2 = Int(row, _Data_LandMark.num2),
            reward3 = Text(row, _Data_LandMark.reward3), num3 = Int(row, _Data_LandMark.num3),
            reward4 = Text(row, _Data_LandMark.reward4), num4 = Int(row, _Data_LandMark.num4),
            CollectionCost = Int(row, _Data_LandMark.CollectionCost),
            fogID = EnumCell(row, _Data_LandMark.FogGroupID, FogGroupID.NONE),
            BuildSiteBlueprint = TextOrNull(row, _Data_LandMark.BuildSiteBlueprint),
            ExperienceTipBlueprint = TextOrNull(row, _Data_LandMark.ExperienceTipBlueprintName),
            RepairItem1 = TextOrNull(row, _Data_LandMark.RepairItem1), RepairItem2 = TextOrNull(row, _Data_LandMark.RepairItem2),
            RepairItem3 = TextOrNull(row, _Data_LandMark.RepairItem3), RepairItem4 = TextOrNull(row, _Data_LandMark.RepairItem4),
            RepairItem5 = TextOrNull(row, _Data_LandMark.RepairItem5), RepairItem6 = TextOrNull(row, _Data_LandMark.RepairItem6),
            OperationType1 = EnumCell(row, _Data_LandMark.OperationType1, OperationType.Collection),
            OperationType2 = EnumCell(row, _Data_LandMark.OperationType2, OperationType.Collection),
            OperationType3 = EnumCell(row, _Data_LandMark.OperationType3, OperationType.Collection),
            OperationType4 = EnumCell(row, _Data_LandMark.OperationType4, OperationType.Collection),
            OperationType5 = EnumCell(row, _Data_LandMark.OperationType5, OperationType.Collection),
            OperationType6 = EnumCell(row, _Data_LandMark.OperationType6, OperationType.Collection),
            LootOrbPosX = Float(row, _Data_LandMark.LootOrbPosX), LootOrbPosY = Float(row, _Data_LandMark.LootOrbPosY),
            RepairChestNum = Int(row, _Data_LandMark.RepairChestNum),
            ProgressBarOffsetPositionX = Float(row, _Data_LandMark.ProgressBarOffsetPositionX),
            ProgressBarOffsetPositionY = Float(row, _Data_LandMark.ProgressBarOffsetPositionY),
            textKey = TextOrNull(row, _Data_LandMark.Key___Text),
        };
        var rewards = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, n) in new[] { (info.reward1, info.num1), (info.reward2, info.num2), (info.reward3, info.num3), (info.reward4, info.num4) })
        {
            if (string.IsNullOrEmpty(name)) continue;
            if (!rewards.TryAdd(name, n)) throw new FormatException("the reward " + name + " is named twice");
        }
        info.rewardsDict = rewards;

        var repair = new LandMarkRepairItemInfo { LandMarkRepairItems = new List<string>(), LandMarkOperationTypes = new List<OperationType>() };
        for (var c = _Data_LandMark.RepairItem1; c <= _Data_LandMark.RepairItem6; c++)
            if (TextOrNull(row, c) is { } item) repair.LandMarkRepairItems.Add(item);
        for (var c = _Data_LandMark.OperationType1; c <= _Data_LandMark.OperationType6; c++)
            if (row.HasValue((int)c)) repair.LandMarkOperationTypes.Add(EnumCell(row, c, OperationType.Collection));
        if (row.HasValue((int)_Data_LandMark.LandmarkGiftBag1))
        {
            repair.landMarkGiftBags = new List<LandMarkGiftBag>(3);
            for (int i = 0; i < 3; i++)
            {
                int first = (int)_Data_LandMark.LandmarkGiftBag1 + 3 * i;
                repair.landMarkGiftBags.Add(new LandMarkGiftBag
                {
                    ID = TextOrNull(row, (_Data_LandMark)first),
                    RewardNames = TextOrNull(row, (_Data_LandMark)(first + 1)) is { } names ? AddGiftRewardNames(names.Split(',')) : null,
                    RewardCount = TextOrNull(row, (_Data_LandMark)(first + 2)) is { } counts ? AddGiftRewardCounts(counts.Split(',')) : null,
                });
            }
        }

        string key = GetKey(info.blueprintName!, info.level);
        if (_landMarkDatas.ContainsKey(key)) throw new FormatException("the row " + key + " is there twice");
        _landMarkDatas.Add(key, info);
        _landMarkDatasList.Add(info);
        _landMarkRepairDatas.Add(key, repair);
    }

    public static List<string> AddGiftRewardNames(IEnumerable<string> texts)
    {
        var list = new List<string>();
        foreach (var t in texts) list.Add(t.Trim());
        return list;
    }

    public static List<int> AddGiftRewardCounts(IEnumerable<string> texts)
    {
        var list = new List<int>();
        foreach (var t in texts)
        {
            if (!int.TryParse(t.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                throw new FormatException("the gift-bag count '" + t.Trim() + "' is no whole number");
            list.Add(n);
        }
        return list;
    }

    // ---------------------------------------------------------------- lookups

    public static string GetKey(string blueprintName, int level) => blueprintName + "_" + level.ToString(CultureInfo.InvariantCulture);

    public static LandMarkInfo GetLandMarkInfo(string blueprintName, int level)
    {
        if (_landMarkDatas.TryGetValue(GetKey(blueprintName, level), out var info)) return info;
        GuiManager.ErrorMessage(string.Format(CultureInfo.InvariantCulture, k_missingRow, blueprintName, level));
        return default;
    }

    /// <summary>The row without the missing-row report, for callers that ask whether a row is there.</summary>
    public static bool TryGetLandMarkInfo(string blueprintName, int level, out LandMarkInfo info) =>
        _landMarkDatas.TryGetValue(GetKey(blueprintName, level), out info);

    public static LandMarkInfo GetLandMarkTextKey(string blueprintName, int level) => GetLandMarkInfo(blueprintName, level);

    public static LandMarkRepairItemInfo GetLandMarkRepairItemInfo(string blueprintName, int level)
    {
        if (_landMarkRepairDatas.TryGetValue(GetKey(blueprintName, level), out var info)) return info;
        GuiManager.ErrorMessage(string.Format(CultureInfo.InvariantCulture, k_missingRow, blueprintName, level));
        return default;
    }

    /// <summary>The row after this one in load order, whatever landmark it belongs to; empty for the last or a missing row.</summary>
    public static LandMarkInfo GetNextLandMarkInfo(string blueprintName, int level)
    {
        for (int i = 0; i < _landMarkDatasList.Count - 1; i++)
            if (_landMarkDatasList[i].blueprintName == blueprintName && _landMarkDatasList[i].level == level) return _landMarkDatasList[i + 1];
        return default;
    }

    public static LandMarkInfo RowOf(DrawnObject landmark) => GetLandMarkInfo(landmark.KindName, landmark.LandMarkLevel);

    public static int GetCurrentLevelExperience(DrawnObject landmark) => RowOf(landmark).upgradeExperience;

    /// <summary>The members of the chain the blueprint's first building level takes as material.</summary>
    public static List<MatchObjectDefinition> GetUpgradeNeedThings(string blueprintName)
    {
        var list = new List<MatchObjectDefinition>();
        var chain = GetLandMarkInfo(blueprintName, 1).upgradeProps;
        if (!string.IsNullOrEmpty(chain) && DiscoveryChain.Chains.TryGetValue(chain, out var members)) list.AddRange(members.Members);
        return list;
    }

    /// <summary>Whether a fog area with a group up to <paramref name="group"/> still lies on the board.</summary>
    public static bool AnyFogUpTo(FogGroupID group)
    {
        if (DrawnObject.CurrentBoard?.FogMap is not { } map) return false;
        foreach (var g in map.FogAreas.Keys) if ((int)g <= (int)group) return true;
        return false;
    }

    /// <summary>A secret landmark is worked on only as a build site; any other once its area and all before it are clear.</summary>
    public static bool IsLandMarkCanInteraction(DrawnObject landmark)
    {
        var row = RowOf(landmark);
        if (row.isSecret) return landmark.LandMarkLevel == 0;
        return !AnyFogUpTo(row.fogID);
    }

    public static bool IsSecretLandMark(DrawnObject landmark) => RowOf(landmark).isSecret;

    /// <summary>Whether an object of the blueprint counts as material for the landmark now.</summary>
    public static bool IsLandMarkNeedThis(DrawnObject landmark, string blueprintName)
    {
        if (!IsLandMarkCanInteraction(landmark)) return false;
        var row = RowOf(landmark);
        if (landmark.LandMarkLevel == 0) return row.upgradeProps == blueprintName;
        return !row.isSecret && MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var def)
            && def.EnglishChainName.Length > 0 && row.upgradeProps == def.EnglishChainName;
    }

    /// <summary>The rewards of a row; levels past 5 look up level 4, except on the first landmark (capped at 24).</summary>
    public static Dictionary<MatchObjectDefinition, int> GetRepairRewards(string blueprintName, int level)
    {
        int lookUp = level < 5 || blueprintName == FirstLandMarkBlueprintName ? Math.Min(level, 24) : 4;
        var result = new Dictionary<MatchObjectDefinition, int>();
        if (GetLandMarkInfo(blueprintName, lookUp).rewardsDict is not { } rewards) return result;
        foreach (var (name, count) in rewards)
            if (MatchObjectDefinition.Definitions.TryGetValue(name, out var def)) result[def] = count;
            else GuiManager.ErrorMessage("The landmark reward " + name + " of " + GetKey(blueprintName, lookUp) + " names no object.");
        return result;
    }

    public static Dictionary<MatchObjectDefinition, int> GetRepairRewards(DrawnObject landmark) => GetRepairRewards(landmark.KindName, landmark.LandMarkLevel);

    /// <summary>The gift-bag offer shows while its third pack can still be bought.</summary>
    public static bool CanShowGiftBag(string blueprintName)
    {
        if (GetLandMarkRepairItemInfo(blueprintName, 0).landMarkGiftBags is not { Count: > 0 } bags) return false;
        if (bags[^1].ID is not { } id) return false;
        var (exists, bought, once) = FindGiftPack(id);
        return exists && !(bought && once);
    }

    public static int GetTotalLevel(FogGroupID group)
    {
        int n = 0;
        foreach (var r in _landMarkDatasList) if (r.fogID == group && r.level != 0) n++;
        return n;
    }

    public static int GetAllRepairCount(string category)
    {
        int n = 0;
        foreach (var r in _landMarkDatasList) if (r.LandMarkCategory == category && r.level == 0) n++;
        return n;
    }

    /// <summary>Build sites of areas from <paramref name="group"/> on whose fog is all gone, when an area clears.</summary>
    public static List<string> GetAvailableUnlockLandMarks(FogGroupID group)
    {
        var list = new List<string>();
        foreach (var r in _landMarkDatasList)
            if (r.level == 0 && (int)r.fogID >= (int)group && !AnyFogUpTo(r.fogID)) list.Add(r.blueprintName!);
        return list;
    }

    /// <summary>Walks the build sites from <paramref name="blueprintName"/> as far as the experience pays for them.</summary>
    public static string GetNewLandMarkBlueprintNameByOld(string blueprintName, int experience, out int remainingExperience)
    {
        string at = blueprintName;
        // A chain that leads back to itself is a table error; it stops after one pass over the rows.
        for (int guard = 0; guard <= _landMarkDatasList.Count; guard++)
        {
            var row = GetLandMarkInfo(at, 0);
            if (row.IsEmpty || row.IsMaxRepairBuild || experience < row.upgradeExperience || row.NextRepairBuild is not { } next) break;
            experience -= row.upgradeExperience;
            at = next;
        }
        remainingExperience = experience;
        return at;
    }

    // ---------------------------------------------------------------- the first landmark's experience schemes

    /// <summary>Total experience of an old-scheme first landmark: its experience plus every level below it.</summary>
    public static int GetOldLandMarkExperience(int level, int experience)
    {
        int total = experience;
        for (int i = 0; i < level - 1 && i < SignBuilding0UpgradeExperience_Old.Count; i++) total += SignBuilding0UpgradeExperience_Old[i];
        return total;
    }

    /// <summary>The current scheme's level for a total: 1 below the first threshold, up to 5 from the last.</summary>
    public static int GetNewLandMarkLevel(int experience)
    {
        if (SignBuilding0UpgradeExperience_New.Count == 0)
        {
            GuiManager.ErrorMessage(string.Format(CultureInfo.InvariantCulture, k_missingOldScheme, experience));
            return 0;
        }
        for (int j = 0; j < SignBuilding0UpgradeExperience_New.Count; j++)
            if (SignBuilding0UpgradeExperience_New[j] > experience) return j + 1;
        return 5;
    }

    /// <summary>The experience left after the first <paramref name="level"/> values of the current scheme, taken as amounts.</summary>
    public static int GetNEWUpgradeExperience(int level, int experience)
    {
        for (int i = 0; i < level && i < SignBuilding0UpgradeExperience_New.Count; i++) experience -= SignBuilding0UpgradeExperience_New[i];
        return experience;
    }

    /// <summary>
    /// An old first landmark in the current scheme. The current values are thresholds of the total, so the
    /// experience within the new level is the total less the threshold that opened it, never below 0.
    /// </summary>
    public static (int Level, int Experience) ConvertOldFirstLandMark(int oldLevel, int oldExperience)
    {
        int total = GetOldLandMarkExperience(oldLevel, oldExperience);
        int level = GetNewLandMarkLevel(total);
        int reached = level >= 2 && level - 2 < SignBuilding0UpgradeExperience_New.Count ? SignBuilding0UpgradeExperience_New[level - 2] : 0;
        return (level, Math.Max(0, total - reached));
    }

    // ---------------------------------------------------------------- places and preloading

    public static Vector3 GetProgressBarOffsetPosition(DrawnObject landmark)
    {
        if (landmark.Definition is not { } def || !def.HasCategory(CategoryID.LandMark)) return Vector3.Zero;
        var row = RowOf(landmark);
        return new Vector3(row.ProgressBarOffsetPositionX, row.ProgressBarOffsetPositionY, 0);
    }

    public static void PreLoadIcon()
    {
        if (!Globals.Exists || Globals.Instance is not { } globals) return;
        foreach (var row in _landMarkDatasList)
            foreach (var name in GetAllIconName(row))
                if (name.Length > 0) globals.AddPreLoadObject(name);
        globals.LoadCurrentObjectsFromPreList(true);
    }

    /// <summary>What a row's screens show: its rewards, a build site's material and the material one step below it.</summary>
    public static List<string> GetAllIconName(LandMarkInfo row)
    {
        var names = new List<string>();
        if (row.rewardsDict is { } rewards) names.AddRange(rewards.Keys);
        if (row.level == 0 && !string.IsNullOrEmpty(row.upgradeProps)) names.Add(row.upgradeProps);
        if (!string.IsNullOrEmpty(row.upgradeProps) && MatchObjectDefinition.Definitions.TryGetValue(row.upgradeProps, out var def)
            && def.ChainPosition >= 3 && DiscoveryChain.Chains.TryGetValue(def.EnglishChainName, out var chain)
            && chain.GetAtPosition(def.ChainPosition - 1) is { } below && !names.Contains(below.BlueprintName))
            names.Add(below.BlueprintName);
        return names;
    }

    // ---------------------------------------------------------------- guide flags

    public static bool HasUnLockLandMarkGuide() => !Preferences.HasKey(UnLockLandMarkGuide);
    public static void SetUnLockLandMarkGuide() => Preferences.SetInt(UnLockLandMarkGuide, 1);
    public static bool HasRepairLandMarkGuide() => !Preferences.HasKey(RepairLandMarkGuide);
    public static void SetRepairLandMarkGuide() => Preferences.SetInt(RepairLandMarkGuide, 1);

    /// <summary>Empties the table and the class-wide values.</summary>
    internal static void ResetTableForTests()
    {
        _landMarkDatas.Clear();
        _landMarkRepairDatas.Clear();
        _landMarkDatasList.Clear();
        HasLandMarkChangeBuildState = false;
        CurrentBuyBag = default;
        IsShowLandMarkComplete = false;
        FindGiftPack = _ => (false, false, false);
    }
}
