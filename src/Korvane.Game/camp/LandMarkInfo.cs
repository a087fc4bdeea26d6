namespace Zarvo.Korvane;

/// <summary>How the player gets a repair item shown in a build site's item list.</summary>
public enum OperationType
{
    Collection = 0,
    Get = 1,
    Merge = 2,
    Destroy = 3,
}

/// <summary>
/// One row of the landmark table: a build site (level 0) or one level of the finished building (1 to 5). A value:
/// every lookup hands out its own copy. The empty row has every number 0, every flag false and every text null.
/// </summary>
public record struct LandMarkInfo
{
    public string? LandMarkCategory;
    public int Order;
    public string? blueprintName;
    public int level;
    public bool IsMaxRepairBuild;
    public string? NextRepairBuild;
    public bool isSecret;
    public int upgradeExperience;
    public string? upgradeProps;
    public string? reward1;
    public int num1;
    public string? reward2;
    public int num2;
    public string? reward3;
    public int num3;
    public string? reward4;
    public int num4;
    /// <summary>Reward blueprint to count, the named pairs in column order (compared by identity).</summary>
    public Dictionary<string, int>? rewardsDict;
    public int CollectionCost;
    public FogGroupID fogID;
    public string? BuildSiteBlueprint;
    public string? ExperienceTipBlueprint;
    public string? RepairItem1, RepairItem2, RepairItem3, RepairItem4, RepairItem5, RepairItem6;
    public OperationType OperationType1, OperationType2, OperationType3, OperationType4, OperationType5, OperationType6;
    public float LootOrbPosX, LootOrbPosY;
    public int RepairChestNum;
    public float ProgressBarOffsetPositionX, ProgressBarOffsetPositionY;
    public string? textKey;

    /// <summary>Whether this is a real row (a missing row reads as the empty one).</summary>
    public readonly bool IsEmpty => blueprintName is null;
}

/// <summary>A real-money pack offered on a build site's repair screen: its product id and what it gives.</summary>
public record struct LandMarkGiftBag
{
    public string? ID;
    public List<string>? RewardNames;
    public List<int>? RewardCount;
}

/// <summary>A row's repair items with how each is obtained (the lists need not match in length) and its gift bags.</summary>
public record struct LandMarkRepairItemInfo
{
    public List<string>? LandMarkRepairItems;
    public List<OperationType>? LandMarkOperationTypes;
    /// <summary>Exactly three bags when the row names a first bag, else none.</summary>
    public List<LandMarkGiftBag>? landMarkGiftBags;
}

/// <summary>The columns of the landmark table.</summary>
public enum _Data_LandMark
{
    LandMarkCategory = 0, Order = 1, LandMarkBlueprintName = 2, LandMarkLevel = 3, isSecret = 4, UpgradeProps = 5,
    NextRepairBuild = 6, IsMaxRepairBuild = 7, UpgradeExperience = 8,
    reward1 = 9, num1 = 10, reward2 = 11, num2 = 12, reward3 = 13, num3 = 14, reward4 = 15, num4 = 16,
    CollectionCost = 17, FogGroupID = 18, BuildSiteBlueprint = 19, ExperienceTipBlueprintName = 20,
    RepairItem1 = 21, RepairItem2 = 22, RepairItem3 = 23, RepairItem4 = 24, RepairItem5 = 25, RepairItem6 = 26,
    OperationType1 = 27, OperationType2 = 28, OperationType3 = 29, OperationType4 = 30, OperationType5 = 31, OperationType6 = 32,
    LootOrbPosX = 33, LootOrbPosY = 34, RepairChestNum = 35, ProgressBarOffsetPositionX = 36, ProgressBarOffsetPositionY = 37,
    LandmarkGiftBag1 = 38, BagRewardName1 = 39, BagRewardCount1 = 40,
    LandmarkGiftBag2 = 41, BagRewardName2 = 42, BagRewardCount2 = 43,
    LandmarkGiftBag3 = 44, BagRewardName3 = 45, BagRewardCount3 = 46,
    Key___Text = 47,
}
