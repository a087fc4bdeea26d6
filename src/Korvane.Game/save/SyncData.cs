/*
 * Turns save state into key trees and back, and gives the cloud-save state a binary form as well.
 * The SyncData classes supply the keys, and VxSyncUtils stores a list as a nested tree whose keys
 * are the element positions. SaveData_Cloud combines both: Export and Import go through the tree
 * and the list helpers, while Write and Read use a bare sequence of fields. Each pair has to
 * agree, on keys in the tree form and on field order in the binary form.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

// The key trees the save store itself reads. Each record's full key list belongs to its record; only the keys the
// store needs are listed here.

/// <summary>Key tree of the player data.</summary>
public class SyncData_Player : VxSyncObject
{
    /// <summary>
    /// The values are written out and skip 38 to 43, so an entry's number does not follow from its
    /// place in the list. A name added without a number takes the previous one plus one: after Life
    /// = 36 it would silently share 37 with SaveDataNextLifeTimestamp, which C# allows.
    /// </summary>
    public enum Keys
    {
        ShowingInfoBar = 0, ScrollLockActive = 1, OptOutFromAnalytics = 2, GuidCounter = 3, CapEmblems = 4, CapStone = 5, CapPremium = 6,
        CapEnergy = 7, Emblems = 8, Stone = 9, Premium = 10, Energy = 11, SaveDataNextEnergyTimestamp = 12,
        EarnedAdditionalConcurrentHarvesters = 13, MostRecentHomeId = 14, UnlockedAnyCamps = 15, WasSavedInLevel = 16, SavedInLevelId = 17,
        PermaCostIncs = 18, PurpleStarManagerData = 19, DailyQuestData = 20, NotificationsPermissionAsked1 = 21,
        NotificationsPermissionAsked2 = 22, SpawnedStarGoals = 23, PurchasedAlarmIds = 24, TotalSleepReduction = 25, EventCurrencyValue = 26,
        TimeOfLastFreeGacha = 27, StartedEvents = 28, TimeOfEventEnd = 29, TimeOfLastDailyChest = 30, TotalDailyChestsReceived = 31,
        VictoryChestsInventory = 32, EventsData = 33, HasReceivedFreeTimeBoost = 34, CapLife = 35, Life = 36, SaveDataNextLifeTimestamp = 37,
        CampMergeRequiresOverlap = 44, CampAllowChainReactions = 45, RavoviduWakingTimestamp = 46, TotalRavoviduActions = 47,
        SocialRavoviduClaimed = 48, InvitesSent = 49, InviteResetTimestamp = 50, GiftsSent = 51, GiftResetTimestamp = 52,
        FindFriendsResetTimestamp = 53, CachedFindFriendsIds = 54, ShopSaveData = 55, AlternateGardenABTestData = 56, GuideStep = 57,
        AllObjLockActive = 58, PLayerLastLoginTime = 59, SevenDaySignInCurrentDay = 60, IsSevenDaySignInClaim = 61, MonthDaySignIn = 62,
        AccumulationClaimedList = 63, NextDayLoginTime = 64, FreeRepairTimes = 65, IsReceiveNextDayReward = 66, FirstChargeList = 67,
        FirstChargeClaimTime = 68, HasBuyGrowth = 69, GrowRewardDatas = 70, PayRepairTimes = 71, CostEnergy = 72, HasBuySmallPassCheck = 73,
        SmallPassCheckNormalClaimedList = 74, SmallPassCheckHighLevelClaimedList = 75, PlayerLastClaimSevenDayRewardTime = 76,
        SmallPassCheckData = 77, ThreeAndOneClaimIndex = 78, ThreeAndOneCountDownTime = 79, PlayerLoginDay = 80,
        CheckInGiftGagIsPurchased = 81, SmallPassCheckNewPersonData = 82, IsSevenDaySecondLogin = 83, IsNewDay = 84, ThreeAndOneHasShow = 85,
        GuideSaveData = 86, FirstChargeDuration = 87, FirstChargeDurtaionBePayPlayer = 88, ShowBuyGrowthPackSuccess = 89, Format = 90,
        FirstChargeData = 91, DailyTaskData = 92, HasCliamLandMarkCompensate = 93, HasLandMarkChangeBuildState = 94,
        SurpriseRouletteData = 95, BigPassCheckNewPersonData = 96, BigPassCheckData = 97, FriendGift = 98, CrazyKapow = 99,
        SevenDayTask = 100, NewGuideStep = 101, Bingo = 102, TaskData = 103, IsUnLockSideQuests = 104, HasSynchronousTask = 105,
        IsOldPlayerThirtyEight = 106, RefreshTimeThirtyEight = 107, ZoneUnlockHome = 108, IsUsedFreeClearUp = 109,
        ThreeAndOneClaimIndexs = 110, OldNextDayComplete = 111, NewNextDayComplete = 112, AlreadyHaveExclusiveRavoviduGroup = 113,
        OldOrNewVersionData = 114, RegistedVersion = 115, CardPointPackageData = 116, CumulativeRecharge = 117, DailyRandomPack = 118,
        GachaStorageData = 119, Banknote = 120, BigPassCheckOrderQuest = 121, ScratchCardData = 122, ScratchCard = 123, Woolstack = 124,
        BrannockUrls = 125,
    }

    public SyncData_Player() { }
    public SyncData_Player(VxSyncObject? other) : base(other) { }
}

/// <summary>Key tree of the world map.</summary>
public class SyncData_WorldMap : VxSyncObject
{
    public enum Keys { Camera = 0, MostRecentLevel = 1, LevelMetadata = 2, Format = 3, TowersDestroyed = 4 }

    public SyncData_WorldMap() { }
    public SyncData_WorldMap(VxSyncObject? other) : base(other) { }
}

/// <summary>Lists as key trees keyed "0", "1", … in element order.</summary>
public static partial class VxSyncUtils
{
    /// <summary>
    /// A null sequence gives an empty tree, so after a round trip null and empty look the same. The
    /// items "a" and "b" end up under keys 0 and 1.
    /// </summary>
    public static VxSyncObject SerializeList<T>(IEnumerable<T>? items)
    {
        var tree = new VxSyncObject();
        if (items is null) return tree;
        int i = 0;
        // Items that are sync objects are exported to their own subtree first; others are stored
        // as they are. A null item fails the type test and still uses up an index, so later items
        // keep their positions.
        foreach (var item in items) tree.SetValue(i++, item is ISyncObject s ? s.Export() : item);
        return tree;
    }

    public static VxSyncObject SerializeArray<T>(T[]? items) => SerializeList(items);

    /// <summary>
    /// The constraint sends every non-null item through Export, the form that
    /// TryDeserializeSyncObjectList imports again.
    /// </summary>
    public static VxSyncObject SerializeSyncObjectList<T>(IEnumerable<T>? items) where T : ISyncObject => SerializeList(items);

    /// <summary>The texts under the nested list at the key; a missing list gives an empty one.</summary>
    public static List<string> TryDeserializeStringList(VxSyncObject tree, int key)
    {
        var list = new List<string>();
        if (!tree.TryGetSyncObject<VxSyncObject>(key, out var node)) return list;
        // Entries without a text are skipped, so the result can be shorter than the tree and later
        // items move up: "a", nothing, "c" comes back as "a", "c".
        for (int i = 0; i < node.GetCount(); i++)
            if (node.GetString(i) is { } s) list.Add(s);
        return list;
    }

    /// <summary>
    /// Unlike the string version, this adds one number for every index, so positions are kept. A
    /// missing list gives an empty one, not null.
    /// </summary>
    public static List<int> TryDeserializeIntList(VxSyncObject tree, int key)
    {
        var list = new List<int>();
        if (!tree.TryGetSyncObject<VxSyncObject>(key, out var node)) return list;
        for (int i = 0; i < node.GetCount(); i++) list.Add(node.GetInt(i));
        return list;
    }

    /// <summary>
    /// Each item is made with its parameterless constructor and then filled by Import, so T must be
    /// usable from that blank state.
    /// </summary>
    public static List<T> TryDeserializeSyncObjectList<T>(VxSyncObject tree, int key) where T : ISyncObject, new()
    {
        var list = new List<T>();
        if (!tree.TryGetSyncObject<VxSyncObject>(key, out var node)) return list;
        for (int i = 0; i < node.GetCount(); i++)
        {
            var item = new T();
            item.Import(node.GetSyncObject(i));
            list.Add(item);
        }
        return list;
    }
}

/// <summary>Key tree of the cloud-save state.</summary>
public class SyncData_Cloud : VxSyncObject
{
    public enum Keys { IsActive = 0, PendingFiles = 1 }

    public SyncData_Cloud() { }
    public SyncData_Cloud(VxSyncObject? other) : base(other) { }
}

/// <summary>The cloud-save state: whether cloud save is on and which files still wait for an upload. Format 1.</summary>
public sealed class SaveData_Cloud : ISyncObject, IBinarySerialization
{
    /// <summary>
    /// Write puts this number first and Read passes it to the version check. The binary fields
    /// carry no names, so a change to their order or types needs a new number and a branch on it in
    /// Read. The key tree holds no format number.
    /// </summary>
    public const int FormatNumber = 1;

    public bool IsActive;
    /// <summary>
    /// Ordinal comparison keeps names that differ only in case as separate entries. Import and Read
    /// build a new set, so they must pass the same comparer again, and a reference to the earlier
    /// set no longer follows this field.
    /// </summary>
    public HashSet<string> PendingFiles = new(StringComparer.Ordinal);

    public VxSyncObject Export()
    {
        var tree = new VxSyncObject();
        tree.SetValue(SyncData_Cloud.Keys.IsActive, IsActive);
        // The set is stored as a list in its enumeration order; that order carries no meaning,
        // since Import puts the names back into a set.
        tree.SetValue((int)SyncData_Cloud.Keys.PendingFiles, VxSyncUtils.SerializeList(PendingFiles));
        return tree;
    }

    public void Import(VxSyncObject tree)
    {
        IsActive = tree.GetBool(SyncData_Cloud.Keys.IsActive);
        // A missing list leaves an empty set rather than the earlier names, and repeated names
        // collapse into one.
        PendingFiles = new HashSet<string>(VxSyncUtils.TryDeserializeStringList(tree, (int)SyncData_Cloud.Keys.PendingFiles), StringComparer.Ordinal);
    }

    /// <summary>
    /// The order is format, flag, names, and Read must take them in the same order. With no pending
    /// files this is 10 bytes: 4 for the format, 1 for the flag, 1 list marker and a 4-byte count
    /// of zero.
    /// </summary>
    public void Write(VxBinaryWriter writer)
    {
        writer.Write(FormatNumber);
        writer.Write(IsActive);
        // The writer takes an IList, which HashSet does not implement, hence the copy.
        writer.Write(PendingFiles.ToList());
    }

    public void Read(VxBinaryReader reader)
    {
        int format = reader.Read<int>();
        // Zero or a negative format is logged, not thrown: both fields keep their values and the
        // reader stays just past the four format bytes.
        if (format < 1)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Unsupported save format ({0}) when loading: {1}", format, nameof(SaveData_Cloud)));
            return;
        }
        // This check has to come before the fields are read, because their layout is known only up
        // to FormatNumber.
        SaveFormat.RefuseNewer(format, FormatNumber, nameof(SaveData_Cloud));
        IsActive = reader.Read<bool>();
        PendingFiles = new HashSet<string>(reader.ReadList<string>(), StringComparer.Ordinal);
    }
}
