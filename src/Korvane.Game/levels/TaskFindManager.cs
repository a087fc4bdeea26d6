using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// Takes the player from a quest to what it needs: a matching object on the board (the camera swoops to it and a
/// tap arrow bounces over it), or, when the board has nothing suitable, the place where the thing is got (a shop
/// tab, the tortoise book, the daily tasks, the welfare hub) or the caller's own fallback. The rule is chosen by
/// the goal's jump type. It keeps no state: every call reads the board, the registries and the goal as they are.
/// With <c>findAction</c> false a call only tests and changes nothing.
/// </summary>
public sealed class TaskFindManager
{
    private static TaskFindManager? instance;
    public static TaskFindManager Instance => instance ??= new TaskFindManager();

    private static Board? BoardNow => Board.Exists ? Board.Instance : null;
    private static InLevel_UIEventHandler? Hud => InLevel_UIEventHandler.Current;

    // ------------------------------------------------------------------ dispatch

    /// <summary>Runs the goal's rule; true when it found a target on the board (the table says which rules report it).</summary>
    public bool Find(Goal goal, bool findAction, Action? canNotFindAction)
    {
        switch (goal.JumpType)
        {
            case GoalJumpType.Type1: return FindDesignatedItems(goal, findAction, Book(goal.BlueprintName, findAction));
            case GoalJumpType.Type2: return FindDesignatedCategory(goal, findAction, Book(goal.CategorySymbol, findAction));
            case GoalJumpType.Type3: return FindTypeByLevel(goal, true, findAction, Book(goal.CategorySymbol, findAction));
            case GoalJumpType.Type4: FindTypeByLevel(goal, false, findAction, Book(goal.CategorySymbol, findAction)); return false;
            case GoalJumpType.Type5: FindItemOrGoPage(goal, findAction); return false;
            case GoalJumpType.Type6: FindCategoryItemOrGoPage(goal, findAction); return false;
            case GoalJumpType.Type7: FindDesignatedItems(goal, findAction, canNotFindAction); return false;
            case GoalJumpType.Type8: FindDesignatedCategory(goal, findAction, canNotFindAction); return false;
            case GoalJumpType.Type9:
                if (findAction) JumpToShop(goal.TargetPage, goal.JumpTargerBlueprintName, canNotFindAction);
                return false;
            case GoalJumpType.Type11: if (findAction) FindDeadLand(canNotFindAction); return false;
            case GoalJumpType.Type12: if (findAction) FindNearFog(); return false;
            case GoalJumpType.Type13: if (findAction) OnSpecialRequirementsFunction(goal); return false;
            case GoalJumpType.Type14: if (findAction) OnFindAssignArea(goal); return false;
            case GoalJumpType.Type15: if (findAction) OnFindAssignObjOrOpenPage(goal, canNotFindAction); return false;
            case GoalJumpType.Type16:
                return FindDesignatedItemOrCategory(goal, findAction,
                    Book(goal.BlueprintName.Length > 0 ? goal.BlueprintName : goal.CategorySymbol, findAction));
            default: return false;                                            // None, Type10: nothing to find
        }
    }

    /// <summary>Whether a find on the goal would end in the illustrations book (the quest row labels its button so).</summary>
    public bool WillGotoIllustrationsBook(Goal goal) => goal.JumpType switch
    {
        GoalJumpType.Type1 or GoalJumpType.Type2 or GoalJumpType.Type3 or GoalJumpType.Type4 or GoalJumpType.Type16 => !Find(goal, false, null),
        _ => false,
    };

    private static Action? Book(string blueprintName, bool findAction) =>
        findAction ? () => BookJumps.JumpToIllustrationsBook(blueprintName) : null;

    private Action ShopPage(Goal goal) => () => JumpToShop(goal.TargetPage, goal.JumpTargerBlueprintName, null);

    // ------------------------------------------------------------------ rules

    public bool FindDesignatedItems(Goal goal, bool findAction, Action? fallback)
    {
        if (goal.GoalType != GameActionTypeID.Create && FindItem(Definition(goal.BlueprintName), findAction)) return true;
        if (Definition(goal.AlternativeTarget) is { } alternative)
        {
            bool found = FindItem(alternative, findAction);
            if (found || !findAction) return found;
        }
        if (findAction) fallback?.Invoke();
        return false;
    }

    public bool FindDesignatedCategory(Goal goal, bool findAction, Action? fallback)
    {
        if (goal.GoalType != GameActionTypeID.Create && FindCategoryItem(goal.TargetCategory, findAction)) return true;
        if (Category(goal.AlternativeTarget) is { } alternative)
        {
            bool found = FindCategoryItem(alternative, findAction);
            if (found || !findAction) return found;
        }
        if (findAction) fallback?.Invoke();
        return false;
    }

    public bool FindTypeByLevel(Goal goal, bool isPositiveOrder, bool findAction, Action? fallback)
    {
        if (goal.GoalType != GameActionTypeID.Create && FindItemBylevel(goal.TargetCategory, goal.TargetLevel, isPositiveOrder, findAction)) return true;
        if (Category(goal.AlternativeTarget) is { } alternative)
        {
            bool found = FindItemBylevel(alternative, goal.TargetLevel, isPositiveOrder, findAction);
            if (found || !findAction) return found;
        }
        if (findAction) fallback?.Invoke();
        return false;
    }

    public bool FindItemOrGoPage(Goal goal, bool findAction) => FindDesignatedItems(goal, findAction, ShopPage(goal));

    public bool FindCategoryItemOrGoPage(Goal goal, bool findAction) => FindDesignatedCategory(goal, findAction, ShopPage(goal));

    public bool FindDesignatedItemOrCategory(Goal goal, bool findAction, Action? fallback)
    {
        if (goal.BlueprintName.Length == 0)
        {
            if (goal.GoalType != GameActionTypeID.Create && FindCategoryItem(goal.TargetCategory, findAction)) return true;
            var alternative = goal.AlternativeTarget.Length == 0 ? CategoryID.NONE : Category(goal.AlternativeTarget) ?? CategoryID.NONE;
            if (TryTriggerCheckGift(goal, findAction)) return true;
            if (alternative != CategoryID.NONE && FindCategoryItem(alternative, findAction)) return true;
        }
        else
        {
            if (goal.GoalType != GameActionTypeID.Create && FindItem(Definition(goal.BlueprintName), findAction)) return true;
            var alternative = Definition(goal.AlternativeTarget);
            if (TryTriggerCheckGift(goal, findAction)) return true;
            if (alternative is not null && FindItem(alternative, findAction)) return true;
        }
        if (findAction) fallback?.Invoke();
        return false;
    }

    /// <summary>Fruit-tree quests first offer the check-in gift bag while it is on sale in a home area.</summary>
    public bool TryTriggerCheckGift(Goal goal, bool findAction)
    {
        bool fruitTree = goal.BlueprintName.Length == 0
            ? goal.TargetCategory == CategoryID.FruitTrees
            : Definition(goal.BlueprintName) is { } def && def.HasCategory(CategoryID.FruitTrees);
        if (!fruitTree) return false;
        bool shown = ShopJumps.GetCheckGiftShowState();
        if (findAction && shown) PopupManager.Instance?.ShowPopup(ShopJumps.CheckInGiftBagTemplate, PopupAdditionMode.STACK);
        return shown;
    }

    public void OnFindAssignObjOrOpenPage(Goal goal, Action? fallback)
    {
        if (goal.AlternativeTarget.Length > 0 && HasFindAssignObject(goal.AlternativeTarget)) return;
        OnJumpAssignShopPage(goal, fallback);
    }

    public void OnJumpAssignShopPage(Goal goal, Action? fallback)
    {
        if (goal.TargetPage != 0) JumpToShop(goal.TargetPage, goal.JumpTargerBlueprintName, fallback);
        else fallback?.Invoke();
    }

    /// <summary>Swoops to the first object of a definition, blocked or dead alike, and points at it without a label.</summary>
    public bool HasFindAssignObject(string name)
    {
        if (Definition(name) is not { } def || !DrawnObject.DrawnObjectLists.TryGetValue(def, out var list) || list.Count == 0) return false;
        var first = list[0];
        PopupManager.Instance?.HidePopup();
        var p = first.Node.Position;
        CameraManager.Instance?.SwoopTo(p.X, p.Y, true);
        if (!TapArrows.HasTapArrow(first.Node)) first.ForceAddTapArrow(0, false, true, null);
        TapArrows.HideLabel(first.Node);
        return true;
    }

    /// <summary>Goes to the dead land: the first dead cell, else in a home area the fog area closest to opening, else the fallback.</summary>
    public void FindDeadLand(Action? canNotFindAction)
    {
        var board = BoardNow;
        Cell? first = null;
        if (board is not null)
        {
            bool backTrack = Game.CurrentLevel?.Data.IsNewBackTrack ?? false;
            foreach (var cell in board.DeadCells)
            {
                if (backTrack && (cell.isFog || cell.isFrozen)) continue;
                first = cell;
                break;
            }
        }
        if (first is not null)
        {
            HideAllPopups();
            SwoopToCell(first);
            return;
        }
        if (Game.InAHomeArea)
        {
            if (ClosestFogArea(board, false) is { } area)
            {
                HideAllPopups();
                CameraManager.Instance?.SwoopTo(area.Node);
            }
            return;
        }
        canNotFindAction?.Invoke();
    }

    /// <summary>Goes to the fog area closest to opening that is not bought with premium currency.</summary>
    public void FindNearFog()
    {
        if (ClosestFogArea(BoardNow, true) is not { } area) return;
        HideAllPopups();
        CameraManager.Instance?.SwoopTo(area.Node);
        TapArrows.ForceAddTapArrow(area.Node, 1, false, false, null);
        TapArrows.HideLabel(area.Node);
    }

    /// <summary>A level-completion quest points at the world-map button.</summary>
    public void OnSpecialRequirementsFunction(Goal goal)
    {
        if (goal.TargetCategory != CategoryID.CompleteLevelArea) return;
        PopupManager.Instance?.HidePopup();
        Hud?.ShowWorldMapArrowReminder(0);
    }

    /// <summary>Goes to the first still-fogged area of the quest's board area, else to its first dead cell in map order.</summary>
    public void OnFindAssignArea(Goal goal)
    {
        var groups = AreaList(goal.TargetCategory);
        var board = BoardNow;
        if (groups.Count == 0 || board is null) return;
        if (board.FogMap is { } fog)
            foreach (var group in groups)
                if (fog.FogAreas.TryGetValue(group, out var area) && area is { IsDestroyed: false })
                {
                    HideAllPopups();
                    CameraManager.Instance?.SwoopTo(area.Node);
                    TapArrows.ForceAddTapArrow(area.Node, 1, false, false, null);
                    TapArrows.HideLabel(area.Node);
                    return;
                }
        if (board.MapData is not { } map) return;
        var tiles = map.Fog;
        for (int i = 0; i < tiles.Length; i++)
        {
            var row = tiles[i];
            if (row is null) continue;
            for (int j = 0; j < row.Length; j++)
            {
                if (row[j] is not { } tile || !groups.Contains(tile.FogGroup)) continue;
                if (i >= board.m_cells.Length || board.m_cells[i] is not { } cells || j >= cells.Length || cells[j] is not { Dead: true } cell) continue;
                HideAllPopups();
                SwoopToCell(cell);
                return;
            }
        }
    }

    public static List<FogGroupID> AreaList(CategoryID category) => category switch
    {
        CategoryID.CompleteBusinessArea => Globals.BusinessArea,
        CategoryID.CompletecultureArea => Globals.CultureArea,
        CategoryID.UnLocktechnologyArea or CategoryID.CompletetechnologyArea => Globals.TechnologyArea,
        CategoryID.UnLockagriculturalArea or CategoryID.CompleteagriculturalArea => Globals.AgriculturalArea,
        CategoryID.UnLockAdministrativeArea or CategoryID.CompleteAdministrativeArea => Globals.AdministrativeArea,
        _ => [],
    };

    // ------------------------------------------------------------------ shop pages

    /// <summary>Opens the page of a jump: the tortoise book (4, 5), the daily tasks or welfare hub (6), or a shop tab with its item pointer.</summary>
    public void JumpToShop(int page, string blueprintName, Action? noFindAction)
    {
        blueprintName ??= "";
        switch (page)
        {
            case 4 or 5:
                BookJumps.ShowRavoviduBook(blueprintName, page == 5);
                return;
            case 6:
                if (WelfareJumps.IsReceiveNextDayReward())
                {
                    bool buttonHidden = Hud?.OnJumpOpenDailyTask() ?? true;
                    if (buttonHidden) noFindAction?.Invoke();
                }
                else WelfareJumps.OpenWelfareHub(WelfareActivityType.NextDay, true);
                return;
        }
        // Until the shop is built a shop jump finds nothing, as a hidden button does.
        if (!HudFeatures.Shop) { noFindAction?.Invoke(); return; }
        if (Hud is { } hud) hud.ShowUberShop();
        else PopupManager.Instance?.ShowPopup(ShopMenus.MainShopTemplate, PopupAdditionMode.STACK);
        if (PopupManager.Instance?.GetPopup()?.PopupDefinition.BlueprintName != ShopMenus.MainShopTemplate) return;
        (int tab, int list) = page switch { 1 => (1, 5), 2 => (2, 7), 3 => (3, 3), 8 => (6, 8), 9 => (7, 9), _ => (0, 0) };
        if (tab == 0) return;
        ShopJumps.OnTabClicked(tab, true);
        if (blueprintName.Length > 0) Hud?.OnSetFindChooseType(list, blueprintName);
    }

    // ------------------------------------------------------------------ board searches

    /// <summary>An object hidden from a find: under fog or frost by its anchor cell, or a key object.</summary>
    public static bool IsBlocked(DrawnObject o)
    {
        if (o.iskeyObject) return true;
        return o.m_metaCell is { HasCell: true } m && (m.Anchor.isFog || m.Anchor.isFrozen);
    }

    public static bool IsLiveTarget(DrawnObject o) => !IsBlocked(o) && !o.Dead;

    public bool FindItem(MatchObjectDefinition? def, bool findAction)
    {
        if (def is null || !DrawnObject.DrawnObjectLists.TryGetValue(def, out var list) || list.Count == 0) return false;
        if (AllBlocked(list)) return false;
        if (!findAction) return true;
        var (target, isFind) = PickTarget(list);
        if (target is null) return false;
        var b = CameraManager.Instance?.bounds ?? new RectF(-50, -50, 100, 100);
        float x = target.Node.Position.X;
        if (x < 2 * (b.XMin + b.Center.X) || x > 2 * (b.XMax - b.Center.X)) return false;
        HideAllPopups();
        CameraManager.Instance?.SwoopTo(target.Node);
        target.ForceAddTapArrow(0, isFind, isFind, "");
        return true;
    }

    public bool FindCategoryItem(CategoryID categoryID, bool findAction)
    {
        if (!DrawnObject.CategoryObjects.TryGetValue(categoryID, out var list) || list.Count == 0) return false;
        if (AllBlocked(list)) return false;
        if (!findAction) return true;
        HideAllPopups();
        var (target, isFind) = PickTarget(list);
        if (target is null) return false;
        CameraManager.Instance?.SwoopTo(target.Node);
        target.ForceAddTapArrow(0, isFind, isFind, "");
        return true;
    }

    public bool FindItemBylevel(CategoryID categoryID, int level, bool isPositiveOrder, bool findAction)
    {
        if (!DrawnObject.CategoryObjects.TryGetValue(categoryID, out var list) || list.Count == 0) return false;
        if (AllBlocked(list)) return false;
        DrawnObject? target = null, firstQualifying = null;
        bool result = false;
        foreach (var o in list)
        {
            int itemLevel = o.Definition?.ItemLevel ?? 0;
            if (isPositiveOrder ? itemLevel < level : itemLevel > level) continue;
            firstQualifying ??= o;
            result = true;
            if (IsLiveTarget(o)) { target = o; break; }
        }
        bool isFind = target is null;
        if (isFind && result) target = list[0];
        if (!findAction || !result) return result;
        HideAllPopups();
        CameraManager.Instance?.SwoopTo(target!.Node);
        firstQualifying!.ForceAddTapArrow(0, isFind, isFind, "");
        return true;
    }

    private static bool AllBlocked(List<DrawnObject> list)
    {
        foreach (var o in list) if (!IsBlocked(o)) return false;
        return true;
    }

    /// <summary>The first live target; else the first object (the second when the first is a key object), marked as a find.</summary>
    private static (DrawnObject? Target, bool IsFind) PickTarget(List<DrawnObject> list)
    {
        foreach (var o in list) if (IsLiveTarget(o)) return (o, false);
        if (list[0].iskeyObject) return (list.Count > 1 ? list[1] : null, true);
        return (list[0], true);
    }

    private static Component_FogArea? ClosestFogArea(Board? board, bool skipPremium)
    {
        if (board?.FogMap is not { } fog) return null;
        Component_FogArea? best = null;
        int bestCount = 100000;
        foreach (var area in fog.FogAreas.Values)
        {
            if (area is not { IsDestroyed: false } || area.FogGoal is not { } goal) continue;
            if (skipPremium && area.IsAnyPremiumType) continue;
            if (goal.TimesToComplete < bestCount) { best = area; bestCount = goal.TimesToComplete; }
        }
        return best;
    }

    private static void SwoopToCell(Cell cell)
    {
        var p = cell.Node.Position;
        CameraManager.Instance?.SwoopTo(p.X, p.Y, true);
        if (cell.Occupant is { } occupant) { occupant.ForceAddTapArrow(0, true, true, ""); return; }
        // Bare dead land heals from the life a tapped flower gives: the nearest such flower is pointed at, or the
        // find would show nothing where the whole board is in view.
        NearestLifeGiver(p.X, p.Y)?.ForceAddTapArrow(0, true, false, "");
    }

    /// <summary>The living object nearest a point whose tap gives life for the dead land now, or none.</summary>
    public static DrawnObject? NearestLifeGiver(float x, float y)
    {
        DrawnObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var list in DrawnObject.DrawnObjectLists.Values)
            foreach (var o in list)
            {
                if (o is null || o.IsDestroyed || !IsLiveTarget(o) || !o.HasTapsAvailable || !o.IsInTappableState || o.OnTapRequiresPayment) continue;
                if (o.Definition?.TapBehavior?._createOnTapRef?.LootTable?.IsLifeParticles() != true) continue;
                float dx = o.Node.Position.X - x, dy = o.Node.Position.Y - y, d = dx * dx + dy * dy;
                if (d < bestDistance) { bestDistance = d; best = o; }
            }
        return best;
    }

    private static void HideAllPopups() => PopupManager.Instance?.HideAllPopups();

    private static MatchObjectDefinition? Definition(string? name) =>
        !string.IsNullOrEmpty(name) && MatchObjectDefinition.Definitions.TryGetValue(name, out var d) ? d : null;

    /// <summary>A category by its name; empty, NONE or a name of no category gives none.</summary>
    private static CategoryID? Category(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || int.TryParse(name, out _)) return null;
        return Enum.TryParse<CategoryID>(name.Trim(), false, out var c) && Enum.IsDefined(c) && c != CategoryID.NONE ? c : null;
    }
}
