using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

public sealed class Modal_HouseWorkDef : PopupDefinition
{
    public const string Template = "Modal_HouseWork";
    public readonly bool IsUnLock;

    public Modal_HouseWorkDef(bool isUnLock) : base(Template) => IsUnLock = isUnLock;
}

/// <summary>
/// The tidy-up of the camp: every movable object slides to a new cell so categories stand together in their order,
/// chains stay together and higher levels come first. The first tidy-up is free, each later one costs premium
/// currency; nothing is spent when there is nothing to move. While the objects slide the board, popups and the
/// creatures' own choices are locked, until every mover has arrived (a mover that is destroyed on the way counts as
/// arrived, and a safety limit ends the lock in any case).
/// </summary>
public sealed class Modal_HouseWork : Popup
{
    public const int k_DefaultCost = 100;
    /// <summary>The lock ends after this many seconds of sliding whatever happened to the movers.</summary>
    public const float k_SafetySeconds = 8f;
    public const string k_NothingToTidyTerm = "Dialogs/HouseWork_NothingToTidy";

    public int cost = k_DefaultCost;
    public UiLabel? costLabel, titleLabel, bodyLabel, lockLabel;
    public SceneNode? UnLockCenterBg, LockCenterBg, FreeButton, CoseButton;
    public readonly List<int> CategorieOrders = new();

    public static bool IsStopObjAni;
    public static int TotalLength;
    public static int totalCompleteNum;

    /// <summary>The free tidy-up was used (saved with the player data).</summary>
    public static bool IsUesdFreeClearUp
    {
        get => SaveData_PlayerData.UsedFreeClearUp;
        set => SaveData_PlayerData.UsedFreeClearUp = value;
    }

    /// <summary>The objects on their way in the running tidy-up.</summary>
    public static readonly List<DrawnObject> Movers = new();
    private static Routine? s_watch;
    private static bool s_autonomyBefore = true;
    private static SceneNode? s_blocker;

    public static readonly FeatureCallLog Log = new();

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        Level.isThisPopupPause = false;
        CategorieOrders.Clear();
        CategorieOrders.AddRange(HouseWorkPlanner.SortCategories(DrawnObject.CategorieOrders));
        bool afford = Currencies.CanAfford(CurrencyID.Premium, cost);
        if (costLabel is not null)
        {
            costLabel.Text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
            costLabel.Color = afford ? Rgb(253, 249, 222) : Rgb(255, 41, 41);
            costLabel.EffectColor = afford ? Rgb(87, 48, 14) : Rgb(131, 1, 1);
        }
        TotalLength = 0;
        bool unlocked = definition is Modal_HouseWorkDef { IsUnLock: true };
        UnLockCenterBg?.SetActive(unlocked);
        LockCenterBg?.SetActive(!unlocked);
        FreeButton?.SetActive(unlocked && !IsUesdFreeClearUp);
        CoseButton?.SetActive(unlocked && IsUesdFreeClearUp);
    }

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

    public void Event_ClickFreeEnter()
    {
        Level.isThisPopupPause = true;
        totalCompleteNum = 0;
        if (IsUesdFreeClearUp) return;
        // The free use is spent only on a tidy-up that moves something.
        if (Algorithm_Third()) IsUesdFreeClearUp = true;
    }

    public void Event_ClickEnter()
    {
        Level.isThisPopupPause = true;
        totalCompleteNum = 0;
        if (!Currencies.CanAfford(CurrencyID.Premium, cost))
        {
            Currencies.ShowNotEnoughPremiumCurrency(true);
            return;
        }
        var plan = MakePlan(out _);
        if (plan is null || plan.Moves.Count == 0)
        {
            HideAsClosed();
            NothingToTidy();
            return;
        }
        if (!Currencies.TryCharge(CurrencyID.Premium, cost, EnumEconSpendType.HOUSE_WORK)) return;
        Algorithm_Third();
    }

    public void CloseHide() => HideAsClosed();

    private static void NothingToTidy()
    {
        Log.Record("NothingToTidy");
        Component_Vitr_HouseWork.Current?.ShowTips(k_NothingToTidyTerm);
    }

    /// <summary>The cells of the board in filling order (area by area as the area table lists them, each by column).</summary>
    public static List<Cell> GetLivingCells(Board board)
    {
        var byIndex = new Dictionary<(int, int), Cell>();
        var cells = new List<(int X, int Y, FogGroupID Area)>();
        foreach (var c in board.LivingCells)
        {
            if (!byIndex.TryAdd((c.XIndex, c.YIndex), c)) continue;
            cells.Add((c.XIndex, c.YIndex, c.cellBelongArea));
        }
        var order = HouseWorkPlanner.FillingOrder(cells, HouseWorkManager.fogGroupsByZoneOrder, HouseWorkManager.fogGroupsByZone.Count);
        var list = new List<Cell>(order.Count);
        foreach (var at in order) list.Add(byIndex[at]);
        return list;
    }

    /// <summary>Storages that never move.</summary>
    public static bool IsDontMoveStorage(string name) =>
        name is "GoldStorage_7" or "GoldStorage_8" or "StoneStorage_7" or "StoneStorage_8" or "GachaStorage";

    /// <summary>An object the tidy-up lists: alive, on cells, and none of the kinds that stand apart.</summary>
    public static bool IsListed(DrawnObject o) =>
        !o.IsDestroyed && !o.Dead && !o.IsABeing && !o.IsTemporary && !o.IsLandmarkBuilding && o.Definition is { IsFog: false } def
        && def.BlueprintName != "CleanTabObj" && o.m_metaCell is { HasCell: true } && !o.IsIcon;

    /// <summary>The plan for the board now, with the objects by id; none without a board.</summary>
    public static HouseWorkPlanner.Plan? MakePlan(out Dictionary<int, DrawnObject> objects)
    {
        objects = new Dictionary<int, DrawnObject>();
        if (DrawnObject.CurrentBoard is not { } board) return null;
        var items = new List<HouseWorkPlanner.Item>();
        var listed = new HashSet<DrawnObject>();
        foreach (var (order, list) in DrawnObject.ChainObjects)
            foreach (var o in list)
            {
                if (!IsListed(o) || !listed.Add(o)) continue;
                var meta = o.m_metaCell!;
                int id = objects.Count;
                objects[id] = o;
                bool movable = o.Draggable && !IsDontMoveStorage(o.BlueprintName);
                items.Add(new HouseWorkPlanner.Item(id, order, o.Definition!.ChainName, o.Definition.ItemLevel,
                    meta.m_widthInCells, meta.m_heightInCells, movable, meta.m_xCellIndexLowerLeft, meta.m_yCellIndexLowerLeft));
            }
        var order2 = new List<(int X, int Y)>();
        var spots = new Dictionary<(int X, int Y), HouseWorkPlanner.Spot>();
        foreach (var c in GetLivingCells(board))
        {
            order2.Add((c.XIndex, c.YIndex));
            bool free = c.IsCanOccupied && !c.Dead && !c.isFog && !c.isFrozen && !c.IsKeyhole
                && (c.Occupant is null || listed.Contains(c.Occupant) && c.Occupant.Draggable && !IsDontMoveStorage(c.Occupant.BlueprintName));
            spots[(c.XIndex, c.YIndex)] = new HouseWorkPlanner.Spot(c.XIndex, c.YIndex, free);
        }
        return HouseWorkPlanner.Make(order2, spots, items);
    }

    /// <summary>The tidy-up: false (and nothing locked or spent) when there is nothing to move.</summary>
    public bool Algorithm_Third()
    {
        HideAsClosed();
        var plan = MakePlan(out var objects);
        if (plan is null || plan.Moves.Count == 0 || DrawnObject.CurrentBoard is not { } board)
        {
            NothingToTidy();
            return false;
        }
        ThinkingAnalyticsCustom.HouseWorkBuy("Buy");
        StartAndLockUI();
        foreach (var m in Monster.Monsters)
            if (m.MonsterState is not (MonsterStateID.Idle or MonsterStateID.Sleep or MonsterStateID.Relax)) m.SetToIdleIfInterruptible(true, false, false);

        // Every mover leaves its cells first, so objects can trade places.
        var moving = new List<(DrawnObject O, MetaCell To)>();
        foreach (var (id, at) in plan.Moves)
        {
            var o = objects[id];
            var meta = board.GetMetaCell_WithLowerLeftIndex(at.X, at.Y, o.m_metaCell!.m_widthInCells, o.m_metaCell.m_heightInCells, OOBErrorTypeID.SuppressErrors);
            if (meta is null) continue;
            moving.Add((o, meta));
        }
        foreach (var (o, _) in moving)
        {
            o.RemoveNonWalkableParcelData();
            o.VacateMetaCell();
        }
        Movers.Clear();
        TotalLength = moving.Count;
        totalCompleteNum = 0;
        foreach (var (o, to) in moving)
        {
            o.OccupyMetaCell(to);
            o.SetMoveToCellCallBack(OnMoverArrived);
            o.SetMatchState(MatchStateID.MoveToCell);
            Movers.Add(o);
        }
        Log.Record("Tidy:" + moving.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        s_watch = SceneAttachment.AttachTasklet(Watch());
        return true;
    }

    private static void OnMoverArrived() => totalCompleteNum++;

    /// <summary>How many movers are done: arrived, destroyed, or no longer sliding.</summary>
    public static int CountArrived()
    {
        int n = 0;
        foreach (var o in Movers) if (o.IsDestroyed || o.MatchState != MatchStateID.MoveToCell) n++;
        return n;
    }

    private static IEnumerator Watch()
    {
        float waited = 0;
        while (IsStopObjAni)
        {
            totalCompleteNum = Math.Max(totalCompleteNum, CountArrived());
            if (totalCompleteNum >= TotalLength) break;
            waited += Time.DeltaTime;
            if (waited >= k_SafetySeconds)
            {
                GuiManager.ErrorMessage("The tidy-up waited " + k_SafetySeconds + " s for its objects; those still sliding are put in place.");
                foreach (var o in Movers)
                    if (!o.IsDestroyed && o.MatchState == MatchStateID.MoveToCell) o.MoveToCell_ForceComplete();
                break;
            }
            yield return null;
        }
        s_watch = null;
        totalCompleteNum = 0;
        if (IsStopObjAni) EndAndUnlockUI();
    }

    public static void StartAndLockUI()
    {
        IsStopObjAni = true;
        Component_OnTapBehavior.IsStopObjAni = static () => IsStopObjAni;
        ShowBlocker(true);
        GuideMask.MaskUILock = true;
        s_autonomyBefore = Game.CampAutonomyOn;
        Game.CampAutonomyOn = false;
        Game.IsHouseWorkStop = true;
        if (PopupManager.Exists && PopupManager.Instance is { } popups) popups.IsNoPopUps = true;
    }

    public static void EndAndUnlockUI()
    {
        IsStopObjAni = false;
        ShowBlocker(false);
        GuideMask.MaskUILock = false;
        // The player's own choice in the settings comes back.
        Game.CampAutonomyOn = s_autonomyBefore;
        Game.IsHouseWorkStop = false;
        if (PopupManager.Exists && PopupManager.Instance is { } popups) popups.IsNoPopUps = false;
        Movers.Clear();
        Log.Record("Unlocked");
        Component_Vitr_HouseWork.Current?.ShowTips(true);
    }

    /// <summary>A clear sheet over the whole screen that keeps the pointer off the board and the HUD.</summary>
    private static void ShowBlocker(bool show)
    {
        if (!show)
        {
            if (s_blocker.IsAlive()) SceneNode.Destroy(s_blocker!);
            s_blocker = null;
            return;
        }
        if (s_blocker.IsAlive()) return;
        var layer = PopupLayer.Ensure();
        var n = new SceneNode("HouseWorkInputBlocker", layer.Panels.ModalPanel!.Node);
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = "White"; s.Color = new Color(0, 0, 0, 0); s.Depth = 500;
        GuiManager.StretchBackdropSpriteAcrossScreen(s, layer.Root.Node);
        n.AddComponent<UiCollider>().BlocksPointer = true;
        s_blocker = n;
    }

    public static bool InputBlocked => s_blocker.IsAlive();

    internal static void ResetForTests()
    {
        if (s_watch is not null) s_watch = null;
        if (IsStopObjAni) EndAndUnlockUI();
        IsStopObjAni = false;
        TotalLength = totalCompleteNum = 0;
        Movers.Clear();
        s_blocker = null;
        s_autonomyBefore = true;
        Log.Clear();
    }
}
