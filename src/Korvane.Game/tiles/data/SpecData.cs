/*
 * Holds the row types of the mini-game's tables and the SpecData object that gathers them for
 * JSON. Normalize repairs what a JSON text left null, and has to run before code that walks the
 * lists without null checks. Farm, star box and pick game rows keep comma lists as text and parse
 * them on first use into private caches; their RefreshData methods copy another row's values in
 * and drop those caches. A lookup outside a parsed list ends in a SpecDataException that names the
 * row.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace Zarvo.Woolstack;

/// <summary>
/// The numbers are part of the data: System.Text.Json reads and writes enums as numbers unless a
/// converter is set, so reordering or renumbering would change the meaning of stored rows.
/// </summary>
public enum UnlockType { Free = 0, Star = 1, CoinBuy = 2 }

public enum PurchaseType { Inapp = 0, Premium = 1 }

public enum CropsType { None = 0, Carrot = 1, Pumpkin = 2, Corn = 3, Apple = 4, Tomato = 5, Cabbage = 6 }

/// <summary>
/// The mini-game's whole set of tunable tables. Each member is a list of rows, empty by default; the JSON member names
/// are the field names, and the stored copy is that JSON.
/// </summary>
public sealed class SpecData
{
    /// <summary>
    /// These tables are public fields, which System.Text.Json handles only when told to include
    /// fields. Renaming one, or changing its letter case, changes the JSON name and can leave the
    /// table empty on load.
    /// </summary>
    public List<SpecDataVersion> specDataVersion = new();
    public List<MapPacketData> specMap = new();
    public List<SpecOption> specOption = new();
    public List<SpecSkin> specTileArt = new();
    public List<SpecSkin> specBackground = new();
    public List<SpecShopProduct> specShopProduct = new();
    public List<SpecLocalize> specLocalize = new();
    public List<SpecMission> specMission = new();
    public List<SpecFarm> specFarms = new();
    public List<SpecStarBox> SpecStarBoxes = new();
    public List<SpecPickGame> SpecPickGames = new();
    public List<SpecTargetBonus> specTargetBonus = new();
    public List<SpecStarPass> specStarPass = new();
    public List<SpecBadWord> specBadWord = new();

    /// <summary>Lists a JSON text gave as null become empty, and null rows are dropped.</summary>
    internal void Normalize()
    {
        // Edits the given list in place and hands back the same instance; a new list is made just
        // for null. A table added to SpecData needs its own call below.
        static List<T> N<T>(List<T>? list) where T : class
        {
            if (list is null) return new List<T>();
            list.RemoveAll(r => r is null);
            return list;
        }
        specDataVersion = N(specDataVersion);
        specMap = N(specMap);
        specOption = N(specOption);
        specTileArt = N(specTileArt);
        specBackground = N(specBackground);
        specShopProduct = N(specShopProduct);
        specLocalize = N(specLocalize);
        specMission = N(specMission);
        specFarms = N(specFarms);
        SpecStarBoxes = N(SpecStarBoxes);
        SpecPickGames = N(SpecPickGames);
        specTargetBonus = N(specTargetBonus);
        specStarPass = N(specStarPass);
        specBadWord = N(specBadWord);
        // Field initialisers cover members that the JSON leaves out, but an explicit null
        // overwrites them. Texts are repaired for these three tables only, so string fields of the
        // other rows can still be null here. The null rows must already be gone, or these loops
        // would fail.
        foreach (var v in specDataVersion) { v.table_name ??= ""; v.table_gid ??= ""; }
        foreach (var m in specMap) { m.maps ??= ""; m.exp ??= ""; }
        foreach (var o in specOption) { o.option_id ??= ""; o.value ??= ""; }
    }
}

public sealed class SpecDataVersion
{
    public string table_name = "";
    public string table_gid = "";
    public int table_version;

    /// <summary>
    /// Needed because declaring the copy constructor removes the implicit one, and creating an
    /// empty row would no longer compile.
    /// </summary>
    public SpecDataVersion() { }

    /// <summary>
    /// Copies all three fields, so later changes to one row do not touch the other. A new field has
    /// to be added here too.
    /// </summary>
    public SpecDataVersion(SpecDataVersion other)
    {
        table_name = other.table_name;
        table_gid = other.table_gid;
        table_version = other.table_version;
    }
}

public sealed class SpecOption
{
    public int id;
    public string option_id = "";
    /// <summary>
    /// Kept as text whatever the option's kind; OptionDataManager parses it when a getter asks.
    /// </summary>
    public string value = "";
}

/// <summary>A tile-picture set or a background.</summary>
public sealed class SpecSkin
{
    public int id;
    public string sourceName = "";
    public string localizeKey = "";
    public UnlockType unlockType;
    public int price;
    public string updatedVersion = "";
}

public sealed class SpecShopProduct
{
    public int id;
    public string product_name = "";
    public string aos_product_id = "";
    public string ios_product_id = "";
    public string amazon_product_id = "";
    /// <summary>
    /// Up to five rewards, each a type and the amount with the same number.
    /// </summary>
    public RewardType rewardType1;
    public int rewardAmount1;
    public RewardType rewardType2;
    public int rewardAmount2;
    public RewardType rewardType3;
    public int rewardAmount3;
    public RewardType rewardType4;
    public int rewardAmount4;
    public RewardType rewardType5;
    public int rewardAmount5;
    public int discountRate;
    public string price = "";
    public int buyCount;
    public PurchaseType purchaseType;

    /// <summary>
    /// Reads the aos column alone; the ios and amazon columns do not affect the result.
    /// </summary>
    public string GetProductID() => aos_product_id;

    /// <summary>
    /// The name becomes part of a localisation key, with spaces turned into underscores: "Coin
    /// Pack" looks up "Product_Coin_Pack". Renaming a product therefore needs a matching
    /// localisation key. A null name looks up "Product_".
    /// </summary>
    public string GetProductName() => LocalizingStringManager.GetLangValue("Product_" + (product_name ?? "").Replace(" ", "_", StringComparison.Ordinal));
}

public sealed class SpecLocalize
{
    public int id;
    public string key = "";
    public string en = "";
    public string fr = "";
    public string de = "";
    public string es = "";
    public string ja = "";
    public string ko = "";
    public string pt_BR = "";
    public string ru = "";
    public string it = "";
    public string zh_CN = "";
    public string zh_TW = "";
    public string nl = "";
    public string tr = "";
}

public sealed class SpecMission
{
    public int id;
    public string missionGoal = "";
    public string missionScript = "";
    public int missionValueMin;
    public int missionValueMax;
    public RewardType rewardType1;
    public int rewardAmount1;
    public RewardType rewardType2;
    public int rewardAmount2;
    public RewardType rewardType3;
    public int rewardAmount3;
    public string updatedVersion = "";
}

public sealed class SpecFarm
{
    public int id;
    public string farmName = "";
    public CropsType cropsType;
    public string cropName = "";
    public int startLevel;
    public int endLevel;
    public int fieldCount;
    public string fieldIds = "";
    public string fieldUnlockLevel = "";
    public int rewardCoin;
    public string rewardRateByPhase = "";

    /// <summary>
    /// Null means not parsed yet. Assigning rewardRateByPhase directly after the first lookup has
    /// no effect on the rates; RefreshData resets them.
    /// </summary>
    private List<float>? rates;

    /// <summary>The reward rate of a phase (from 1); a phase past the list is a data error of the table.</summary>
    public float GetRewardRate(int phase)
    {
        if (rates is null)
        {
            rates = new List<float>();
            foreach (var piece in (rewardRateByPhase ?? "").Split(','))
            {
                if (piece.Length == 0) continue;
                // An unreadable piece becomes 0 to hold its place, while an empty one is dropped
                // and moves later phases up. "0.5,,x,2" gives 0.5, 0, 2, so phase 3 reads 2 and
                // phase 4 throws.
                rates.Add(float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f);
            }
        }
        // Phase 0 and negative phases read the first rate. An empty list throws for any phase.
        int i = Math.Max(0, phase - 1);
        if (i >= rates.Count) throw new SpecDataException($"farm {id} has no reward rate for phase {phase}");
        return rates[i];
    }

    /// <summary>
    /// Overwrites this row in place, so code that already holds it sees the new values. The id is
    /// left as it was.
    /// </summary>
    public void RefreshData(SpecFarm other)
    {
        farmName = other.farmName;
        cropsType = other.cropsType;
        cropName = other.cropName;
        startLevel = other.startLevel;
        endLevel = other.endLevel;
        fieldCount = other.fieldCount;
        fieldIds = other.fieldIds;
        fieldUnlockLevel = other.fieldUnlockLevel;
        rewardCoin = other.rewardCoin;
        rewardRateByPhase = other.rewardRateByPhase;
        // Without this reset GetRewardRate would go on answering from the old text.
        rates = null;
    }
}

public sealed class SpecStarBox
{
    public int id;
    public int farmID;
    public int startLevel;
    public int endLevel;
    public string rewadableAmount = "";
    public string upgradNeedStarAmount = "";
    public int opened;

    /// <summary>
    /// Both caches are null until first read, and RefreshData sets them back to null.
    /// </summary>
    private List<int>? needStars;
    private List<int>? pickCounts;

    /// <summary>
    /// Left out of the JSON because it is derived from opened; any value other than 1 counts as not
    /// opened.
    /// </summary>
    [JsonIgnore] public bool IsOpened => opened == 1;

    /// <summary>The farm row this box is tied to (its crop is the pick game's), or none when no farm has its id.</summary>
    public SpecFarm? GetConnectedFarm() => FarmDataManager.Instance.GetDataByID(farmID);

    /// <summary>
    /// Returns the cached list itself, not a copy, so a caller that changes it changes later
    /// thresholds until the next RefreshData.
    /// </summary>
    [JsonIgnore] public List<int> NeedStarAmountList => needStars ??= SpecLists.ToIntList(upgradNeedStarAmount);

    [JsonIgnore] public List<int> PickRewardCountList => pickCounts ??= SpecLists.ToIntList(rewadableAmount);

    /// <summary>The star threshold of the next box level; levels past the list use the last threshold.</summary>
    public int GetNextNeedStarAmount(int nextBoxLevel)
    {
        var list = NeedStarAmountList;
        // The level is used as a zero-based index and capped at the end: with "10,20,30", level 1
        // gives 20 and level 7 gives 30. An empty list or a negative level makes the index
        // negative and throws below.
        int i = Math.Min(list.Count - 1, nextBoxLevel);
        if (i < 0) throw new SpecDataException($"star box {id} has no star threshold for box level {nextBoxLevel}");
        return list[i];
    }

    /// <summary>The pick count of a box level (from 1).</summary>
    public int GetPickCountByBoxLevel(int boxLevel)
    {
        var list = PickRewardCountList;
        // Unlike the star thresholds, levels here count from 1 and are not capped: with "2,3",
        // level 2 gives 3, while levels 0 and 3 throw.
        int i = boxLevel - 1;
        if (i < 0 || i >= list.Count) throw new SpecDataException($"star box {id} has no pick count for box level {boxLevel}");
        return list[i];
    }

    /// <summary>
    /// Leaves id and opened as they were, and drops both caches so the new texts are parsed on the
    /// next read.
    /// </summary>
    public void RefreshData(SpecStarBox other)
    {
        farmID = other.farmID;
        startLevel = other.startLevel;
        endLevel = other.endLevel;
        rewadableAmount = other.rewadableAmount;
        upgradNeedStarAmount = other.upgradNeedStarAmount;
        needStars = null;
        pickCounts = null;
    }
}

public sealed class SpecPickGame
{
    public int id;
    public string rewardType = "";
    public string rewardCount = "";
    public string rewardRate = "";
    public int opened;

    private List<int>? types;
    private List<int>? counts;
    private List<float>? rates;

    [JsonIgnore] public bool IsOpened => opened == 1;
    /// <summary>
    /// Each of the three lists is parsed on its own, so a piece skipped in one shifts the later
    /// entries of that list alone and they no longer line up by index with the other two.
    /// </summary>
    [JsonIgnore] public List<int> RewardType => types ??= SpecLists.ToIntList(rewardType);
    [JsonIgnore] public List<int> RewardCount => counts ??= SpecLists.ToIntList(rewardCount);
    [JsonIgnore] public List<float> RewardRate => rates ??= SpecLists.ToFloatList(rewardRate);

    /// <summary>
    /// Takes over the id as well, unlike the farm and star box versions; opened keeps its value.
    /// The three caches are dropped with the texts they came from.
    /// </summary>
    public void RefreshData(SpecPickGame other)
    {
        id = other.id;
        rewardType = other.rewardType;
        rewardCount = other.rewardCount;
        rewardRate = other.rewardRate;
        types = null;
        counts = null;
        rates = null;
    }
}

public sealed class SpecTargetBonus
{
    public int id;
    public int rewardRate;
    /// <summary>
    /// Plain text here, not the RewardType enum that shop and mission rows use.
    /// </summary>
    public string rewardType = "";
}

public sealed class SpecStarPass
{
    public int id;
    public int goalAmount;
    public string rewardType1 = "";
    public int rewardAmount1;
    public string rewardType2 = "";
    public int rewardAmount2;
    public string rewardType3 = "";
    public int rewardAmount3;
    public string rewardType4 = "";
    public int rewardAmount4;
    public string melvarRewardName1 = "";
    public int melvarAmount1;
    public string melvarRewardName2 = "";
    public int melvarAmount2;
    public string melvarRewardName3 = "";
    public int melvarAmount3;
    public string melvarRewardName4 = "";
    public int melvarAmount4;
}

public sealed class SpecBadWord
{
    public int id;
    public string word = "";
}

/// <summary>A table value that an operation cannot use (an index outside a parsed list).</summary>
public sealed class SpecDataException : Exception
{
    public SpecDataException(string message) : base(message) { }
}

/// <summary>Comma lists of the tables: empty pieces and pieces that are no number are skipped.</summary>
public static class SpecLists
{
    /// <summary>
    /// Parsing is left to StringUtil, so a change there reaches the star box and pick game lists;
    /// SpecFarm parses its rates itself.
    /// </summary>
    public static List<int> ToIntList(string? text) => StringUtil.ToIntList(text);

    public static List<float> ToFloatList(string? text) => StringUtil.ToFloatList(text);
}
