using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Where a seven-day task's find button leads.</summary>
public enum SevenDayTaskRoute
{
    /// <summary>The task's own tips.</summary>
    Tips,
    /// <summary>Nothing happens.</summary>
    Nothing,
    /// <summary>The first object of the task's blueprint on the board.</summary>
    FindObject,
    /// <summary>The first object of the task's category on the board.</summary>
    FindCategory,
    /// <summary>The first object of any kind that can be merged.</summary>
    FindMatchable,
    /// <summary>The dead land (else the fog area closest to opening).</summary>
    FindDeadLand,
    /// <summary>The fog area closest to opening that is not bought.</summary>
    FindNextFog,
    /// <summary>An object of the task's blueprint or category, else the shop's page of it.</summary>
    FindOrShop,
    /// <summary>The daily quest ship's orders.</summary>
    DailyQuests,
    /// <summary>The daily tasks screen.</summary>
    DailyTasks,
    /// <summary>The gem shop (ads and the monthly card).</summary>
    GemShop,
    /// <summary>The friends hub.</summary>
    Friends,
    /// <summary>The player's task screen.</summary>
    TaskScreen,
    /// <summary>The surprise roulette.</summary>
    Roulette,
    /// <summary>The small pass.</summary>
    SmallPass,
    /// <summary>The creature book.</summary>
    CreatureBook,
}

/// <summary>
/// The find button of a seven-day task: which route its navigation kind and task lead to, and going there. A route
/// that finds nothing to point at, or whose screen cannot open now, shows the task's tips instead; finds reuse the
/// task finder's rules (objects, categories, dead land, fog areas).
/// </summary>
public static class SevenDayTaskRoutes
{
    /// <summary>The route of a task by its navigation kind, its type and its target category.</summary>
    public static SevenDayTaskRoute Resolve(SevenDayTask task) => task.JumpTypeNum switch
    {
        0 => SevenDayTaskRoute.Tips,
        1 => task.JumpTargetBlueprintName.Length == 0 ? SevenDayTaskRoute.Tips : SevenDayTaskRoute.FindObject,
        2 => SevenDayTaskRoute.FindCategory,
        5 => task.SevenDayTaskType is GameActionTypeID.MatchAny or GameActionTypeID.HarvestAny or GameActionTypeID.Match5Any ? SevenDayTaskRoute.FindMatchable : SevenDayTaskRoute.Nothing,
        8 => task.JumpTargetPage == 5 ? SevenDayTaskRoute.CreatureBook : SevenDayTaskRoute.Nothing,
        9 => ScreenRoute(task.TargetCategory),
        11 => task.SevenDayTaskType == GameActionTypeID.HaveHealedLand ? SevenDayTaskRoute.FindDeadLand : SevenDayTaskRoute.Nothing,
        12 => task.TargetCategory == CategoryID.CompleteUnLockFog ? SevenDayTaskRoute.FindNextFog : SevenDayTaskRoute.Nothing,
        13 => SevenDayTaskRoute.FindOrShop,
        _ => SevenDayTaskRoute.Nothing,
    };

    private static SevenDayTaskRoute ScreenRoute(CategoryID category) => category switch
    {
        CategoryID.Ravovidus => SevenDayTaskRoute.CreatureBook,
        CategoryID.CompleteTask => SevenDayTaskRoute.DailyQuests,
        CategoryID.CompleteAd or CategoryID.GetMonthCard => SevenDayTaskRoute.GemShop,
        CategoryID.CompleteDailyTask => SevenDayTaskRoute.DailyTasks,
        CategoryID.GetFriendFreeEnergy => SevenDayTaskRoute.Friends,
        CategoryID.GetPlayerLevel => SevenDayTaskRoute.TaskScreen,
        CategoryID.LuckyDraw => SevenDayTaskRoute.Roulette,
        CategoryID.GetSmallPassScore => SevenDayTaskRoute.SmallPass,
        _ => SevenDayTaskRoute.Nothing,
    };

    /// <summary>Routes that swoop the camera over the board.</summary>
    public static bool IsBoardRoute(SevenDayTaskRoute route) => route is SevenDayTaskRoute.FindObject or SevenDayTaskRoute.FindCategory
        or SevenDayTaskRoute.FindMatchable or SevenDayTaskRoute.FindDeadLand or SevenDayTaskRoute.FindNextFog or SevenDayTaskRoute.FindOrShop;

    /// <summary>Whether the route can lead anywhere now (false: the tips show instead). Tests replace it.</summary>
    public static Func<SevenDayTaskRoute, SevenDayTask, bool> Go = DefaultGo;

    /// <summary>The find button: the route, or the tips where it cannot lead. True when the tips should show.</summary>
    public static bool OnClickFind(SevenDayTask task)
    {
        var route = Resolve(task);
        if (route == SevenDayTaskRoute.Nothing) return false;
        if (route == SevenDayTaskRoute.Tips) return true;
        try { return !Go(route, task); }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "The seven-day task " + task.LocalID + " could not find its target");
            return true;
        }
    }

    private static bool Trusted => ClockTrust.IsTrusted();

    private static bool DefaultGo(SevenDayTaskRoute route, SevenDayTask task)
    {
        var finder = TaskFindManager.Instance;
        switch (route)
        {
            case SevenDayTaskRoute.FindObject: return OnBoard(finder.HasFindAssignObject(task.JumpTargetBlueprintName));
            case SevenDayTaskRoute.FindCategory: return OnBoard(FindCategory(task.JumpTargetCategory != CategoryID.NONE ? task.JumpTargetCategory : task.TargetCategory));
            case SevenDayTaskRoute.FindMatchable:
                foreach (var pair in DrawnObject.DrawnObjectLists)
                    if (pair.Value.Count > 0 && pair.Value[0] is { IsDestroyed: false } first && TaskFindManager.IsLiveTarget(first) && pair.Key.Matchable)
                        return OnBoard(finder.HasFindAssignObject(pair.Key.BlueprintName));
                return false;
            case SevenDayTaskRoute.FindDeadLand:
                bool found = true;
                finder.FindDeadLand(() => found = false);
                return found;
            case SevenDayTaskRoute.FindNextFog:
                if (DrawnObject.CurrentBoard?.FogMap?.FogAreas is not { Count: > 0 }) return false;
                finder.FindNearFog();
                return true;
            case SevenDayTaskRoute.FindOrShop:
                if (task.JumpTargetBlueprintName.Length > 0 && finder.HasFindAssignObject(task.JumpTargetBlueprintName)) return true;
                if (task.JumpTargetCategory != CategoryID.NONE && FindCategory(task.JumpTargetCategory)) return true;
                if (!HudFeatures.Shop || InLevel_UIEventHandler.Current is not { } shopHud) return false;
                shopHud.ShowUberShop();
                return true;
            case SevenDayTaskRoute.DailyQuests:
                if (DailyQuestManager.Current is not { } quests) return false;
                quests.OnTap();
                return true;
            case SevenDayTaskRoute.DailyTasks:
                if (!HudFeatures.DailyTasks) return false;
                DailyTaskInterface.Show();
                return true;
            case SevenDayTaskRoute.GemShop:
                if (!Trusted || PopupManager.Instance is not { } popups) return false;
                popups.ShowPopup(new NewPremiumCurrencyDefinition(task.TargetCategory == CategoryID.GetMonthCard ? PremiumTab.DailyDeal : PremiumTab.Diamonds), PopupAdditionMode.STACK);
                return true;
            case SevenDayTaskRoute.Friends:
                if (!HudFeatures.Friends || PopupManager.Instance is not { } friends) return false;
                friends.ShowPopup(new PopupDefinition("FriendHub"), PopupAdditionMode.STACK);
                return true;
            case SevenDayTaskRoute.TaskScreen:
                if (InLevel_UIEventHandler.Current is not { } taskHud) return false;
                taskHud.ShowTaskInterface();
                return true;
            case SevenDayTaskRoute.Roulette:
                if (!Trusted || !SurpriseRouletteManager.CanShow || InLevel_UIEventHandler.Current is not { } rouletteHud) return false;
                rouletteHud.ShowSurpriseRoulette();
                return true;
            case SevenDayTaskRoute.SmallPass:
                if (!Trusted || !HudFeatures.SmallPass || !SmallPassCheckManager.ButtonGate()) return false;
                SmallPassCheckManager.StackPopup(SmallPassCheckManager.WindowTemplate);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A find on the board that found its target leaves the board in view: every popup steps aside.</summary>
    private static bool OnBoard(bool found)
    {
        if (found) PopupManager.Instance?.HideAllPopups();
        return found;
    }

    /// <summary>Swoops to the first object of a category, blocked or dead alike, and points at it without a label.</summary>
    private static bool FindCategory(CategoryID category)
    {
        if (!DrawnObject.CategoryObjects.TryGetValue(category, out var list) || list.Count == 0) return false;
        var first = list[0];
        if (first.Definition?.BlueprintName is { Length: > 0 } name) return TaskFindManager.Instance.HasFindAssignObject(name);
        return false;
    }

    internal static void ResetForTests() => Go = DefaultGo;
}
