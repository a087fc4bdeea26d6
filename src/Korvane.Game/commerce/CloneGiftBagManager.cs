using Korvane.Engine;
using Zarvo.Korvane.Data;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>One entry of the clone gift bag table: the bag offered when a kind is discovered.</summary>
public sealed record ClonePackData(string GiftBagID, string TargetBlueprint, float CloneBagChane, string ABagName = "", int ABagAmount = 0, string Price = "", string OriginalPrice = "");

/// <summary>
/// The clone gift bags: the offer table by cloned kind and by bag id, the state the offer shares with the board,
/// and the grant of a bought bag (its objects into the shop-cart container, one reward slot, the flying clone
/// removed). The grant never throws: an unknown bag or a clone gone after a restart is reported and skipped.
/// </summary>
public static class CloneGiftBagManager
{
    public const string k_TableName = "_Data_CloneGiftBag_Monster";
    public const string k_Container = "Loot_ShopCart_1_Root";

    public static readonly IReadOnlyList<string> ColumnNames = new[]
    {
        "GiftBagID", "TargetBlueprint", "CloneBagChance", "ABagName", "ABagAmount", "BBagName", "BBagAmount", "Price", "OriginalPrice", "Gem_cost",
    };

    public static readonly Dictionary<string, ClonePackData> ClonePackDatas = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, ClonePackData> GiftBagDatas = new(StringComparer.Ordinal);
    public static readonly List<ClonePackData> datas = new();

    /// <summary>Whether a discovery may make the offer (a test may turn it off).</summary>
    public static bool OffersEnabled = true;

    public static bool isRavoviduBook;
    public static bool IsRavoviduBookMerage;
    public static bool IsRavoviduBookItemView;
    public static string CloneObj_Failed = "";

    /// <summary>The end time (Unix seconds) that the open offer counts down to.</summary>
    public static long cloneCountDown;

    /// <summary>Where the grant's objects go (the shared reward container of the board).</summary>
    public static Action<string, int> DropObjects = static (blueprint, count) =>
        DrawnObject.CreateAwardDistribution(blueprint, count, k_Container, false, true, "");

    /// <summary>How the grant stacks its popups.</summary>
    public static Action<PopupDefinition> StackPopup = static def => PopupManager.Instance?.ShowPopup(def, PopupAdditionMode.STACK);

    /// <summary>Reopens the tortoise book after a purchase made from it.</summary>
    public static Action ReopenRavoviduBook = static () => InLevel_UIEventHandler.ShowRavoviduBook(0, "");

    // ------------------------------------------------------------------ loading

    public static void LoadCloneGiftPack() => LoadSheet(BlueprintDB.GetAsset<ExcelTextDataObject>(k_TableName));

    /// <summary>Reads every row with a target; a repeated target or bag id, or a cell that does not read, is reported and the row skipped.</summary>
    public static void LoadSheet(ExcelTextDataObject? table)
    {
        if (table is null) return;
        foreach (var row in table.Rows) LoadRowData(new ShopTableRow(table.Name, row, ColumnNames));
    }

    private static void LoadRowData(ShopTableRow r)
    {
        if (!r.HasValue(1)) return;
        var d = new ClonePackData(r.Text(0).Trim(), r.Text(1).Trim(), r.Float(2), r.Text(3).Trim(), r.Int(4), r.Text(7), r.Text(8));
        if (d.GiftBagID.Length == 0) r.Fault(0, "the row has no bag id");
        r.Kind(1, required: true);
        r.Kind(3, required: true);
        if (d.ABagAmount < 1) r.Fault(4, "a bag of " + d.ABagAmount + " objects gives nothing");
        if (d.CloneBagChane is < 0f or > 1f) r.Fault(2, "a chance of " + d.CloneBagChane + " is not from 0 to 1");
        if (ClonePackDatas.ContainsKey(d.TargetBlueprint)) r.Fault(1, "the kind " + d.TargetBlueprint + " has an earlier bag");
        if (GiftBagDatas.ContainsKey(d.GiftBagID)) r.Fault(0, "the bag id " + d.GiftBagID + " was taken by an earlier row");
        if (r.Bad) return;
        ClonePackDatas[d.TargetBlueprint] = d;
        GiftBagDatas[d.GiftBagID] = d;
        datas.Add(d);
    }

    // ------------------------------------------------------------------ lookups

    public static ClonePackData? GetClonePackData(string blueprintName) =>
        blueprintName is not null && ClonePackDatas.TryGetValue(blueprintName, out var d) ? d : null;

    public static ClonePackData? GetGiftPackData(string ID) =>
        ID is not null && GiftBagDatas.TryGetValue(ID, out var d) ? d : null;

    // ------------------------------------------------------------------ grant

    /// <summary>
    /// Grants a bought bag: its objects drop into the shop-cart container, the reward popup shows one slot, and the
    /// flying clone (when it is still there) is removed. False, with a report and nothing dropped, for a bag id that
    /// is not in the table or a delivery that failed.
    /// </summary>
    public static bool ClaimCloneGiftBagReward(string ID)
    {
        if (GetGiftPackData(ID) is not { } record)
        {
            GuiManager.ErrorMessage("The clone gift bag " + (ID ?? "(none)") + " is not in " + k_TableName + "; nothing was granted.");
            return false;
        }
        Game.IsOpenBackButton = true;
        string blueprint = record.ABagName;
        DrawnObject.AwardDistributionCompleteAction(() => OnGrantComplete(ID!, record));
        try { DropObjects(blueprint, record.ABagAmount); }
        catch (Exception e)
        {
            // Nothing was handed out: the purchase stays open to be granted again, and the back button is given back.
            GuiManager.ErrorMessage(e);
            DrawnObject.AwardDistributionComplete = null;
            Game.IsOpenBackButton = false;
            return false;
        }
        StackPopup(GeneralRewardPopup.Filled(2, [blueprint], [record.ABagAmount], static (popup, _, bp, n, _) => popup.SetSevenInit(GeneralRewardPopup.DisplayName(bp), bp, n)));
        RemoveFlyingClone();
        return true;
    }

    private static void RemoveFlyingClone()
    {
        var globals = Globals.Instance;
        if (globals?.flyObj_CloneMonster is not { } fly) return;
        globals.flyObj_CloneMonster = null;
        if (!fly.IsAlive()) return;
        var reward = fly.GetComponent<Component_CloneMonster_Fly>()?.rewardObject;
        if (reward?.Definition is { } rdef && globals.ClonePackDics.TryGetValue(rdef.m_locKey_Chain, out var list)) list.Remove(fly);
        if (fly.Node.IsAlive()) SceneNode.DestroyImmediate(fly.Node);
    }

    private static void OnGrantComplete(string id, ClonePackData record)
    {
        Game.IsOpenBackButton = false;
        bool rebate = false;
        foreach (var item in CrazyKapowManager.SaveDatas)
            if (item is { m_rebateType: RebateType.DiamondShop }) { rebate = true; break; }
        if (rebate)
        {
            bool reopen = isRavoviduBook;
            isRavoviduBook = false;
            var popup = new PopupDefinition("DiamondRebate");
            if (reopen) popup.OnCloseOrCancel = () => ReopenRavoviduBook();
            StackPopup(popup);
        }
        else if (isRavoviduBook)
        {
            isRavoviduBook = false;
            ReopenRavoviduBook();
        }
        ThinkingAnalyticsCustom.TriggerCloneGift(ThinkingAnalyticsCustom.EVENT_CLONEGIFT_BUY, id, record.TargetBlueprint, "", record.ABagName, "A");
    }

    // ------------------------------------------------------------------ developer

    /// <summary>
    /// Developer: the offer of table row <paramref name="ID"/> as the player meets it after a discovery: an object of
    /// the row's kind is made, the offer popup is stacked for it, and the object is taken away again. False, with a
    /// report, for a row the table does not have or a kind that cannot be made.
    /// </summary>
    public static bool Debug_CloneGift(int ID)
    {
        if (ID < 0 || ID >= datas.Count)
        {
            GuiManager.ErrorMessage("There is no clone gift bag row " + ID + " (the table has " + datas.Count + ").");
            return false;
        }
        var obj = Globals.CreateDrawnObject(datas[ID].TargetBlueprint, null, 0f);
        if (obj is null) return false;
        StackPopup(new CloneGiftBagPopupDefinition(obj));
        if (obj.IsAlive()) obj.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        return true;
    }

    public static void Clear()
    {
        ClonePackDatas.Clear();
        GiftBagDatas.Clear();
        datas.Clear();
    }

    public static void ResetForTests()
    {
        Clear();
        isRavoviduBook = IsRavoviduBookMerage = IsRavoviduBookItemView = false;
        OffersEnabled = true;
        CloneObj_Failed = "";
        cloneCountDown = 0;
        DropObjects = static (blueprint, count) => DrawnObject.CreateAwardDistribution(blueprint, count, k_Container, false, true, "");
        StackPopup = static def => PopupManager.Instance?.ShowPopup(def, PopupAdditionMode.STACK);
        ReopenRavoviduBook = static () => InLevel_UIEventHandler.ShowRavoviduBook(0, "");
    }
}

/// <summary>One step of the prosperity ladder: the prosperity it needs and its one or two rewards.</summary>
public sealed record ProsperityPackData(string ID, int NeedProsperity, List<string> Rewards, List<int> Counts);

/// <summary>The free prosperity ladder, its steps in table order.</summary>
public static class ProsperityGiftBagManager
{
    public const string k_TableName = "_Data_ProsperityGiftBag";
    public static readonly IReadOnlyList<string> ColumnNames = new[] { "ID", "NeedProsperity", "Reward1", "Count1", "Reward2", "Count2" };

    public static readonly List<ProsperityPackData> Datas = new();

    public static void LoadProsperityPack() => LoadSheet(BlueprintDB.GetAsset<ExcelTextDataObject>(k_TableName));

    public static void LoadSheet(ExcelTextDataObject? table)
    {
        if (table is null) return;
        foreach (var row in table.Rows) LoadRowData(new ShopTableRow(table.Name, row, ColumnNames));
    }

    private static void LoadRowData(ShopTableRow r)
    {
        var id = r.Text(0).Trim();
        if (id.Length == 0) return;
        var d = new ProsperityPackData(id, r.Int(1), new List<string>(), new List<int>());
        for (int c = 2; c <= 4; c += 2)
        {
            if (!r.HasValue(c)) continue;
            var reward = r.Text(c).Trim();
            if (!reward.StartsWith("ResourceIcon_", StringComparison.Ordinal)) r.Kind(c, required: true);
            int count = r.Int(c + 1);
            if (count < 1) r.Fault(c + 1, "a reward count of " + count + " gives nothing");
            d.Rewards.Add(reward);
            d.Counts.Add(count);
        }
        if (Datas.Exists(x => x.ID == id)) r.Fault(0, "the id " + id + " was taken by an earlier row");
        if (!r.Bad) Datas.Add(d);
    }

    /// <summary>The first step not claimed yet, or the last one when every step is claimed (none for an empty ladder).</summary>
    public static ProsperityPackData? NextStep()
    {
        foreach (var d in Datas) if (!ShopSaveManager.IsProsperityPacksID(d.ID)) return d;
        return Datas.Count > 0 ? Datas[^1] : null;
    }

    public static void Clear() => Datas.Clear();
}
