using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Where a breed's tip sends the player.</summary>
public enum RavoviduTipJump
{
    /// <summary>The breed has no tip, or a kind of jump the book does not know.</summary>
    Nothing,
    /// <summary>The jump cannot be taken now: the cell shows its tip text instead.</summary>
    TipPanel,
    WorldMap,
    DailyTasks,
    /// <summary>An object of the target kind was found on the board and the camera went to it.</summary>
    Found,
    Shop,
    Friends,
    Roulette,
}

/// <summary>
/// The creature book's breed tips: each egg names a text and a jump to where more of its eggs come from. 1 the world
/// map at a level (once creature power reached 16), 2 the daily tasks (in the home camp once they are open), 3 and 5
/// the target kind on the board or else shop page 3 or 2, 4 shop page 1, 6 the friends hub, 7 the egg-coupon
/// roulette (in a home area while it can show; nothing without one). A jump that cannot be taken shows the tip text.
/// </summary>
public static class RavoviduBookTips
{
    public const int k_WorldMapPower = 16;

    // What the jumps ask of the game (tests give their own).
    public static Func<int> HighestPower = static () => InnerMetrics.HighestRavoviduPower;
    public static Func<bool> InHomeCamp = static () => Game.InHomeCampArea;
    public static Func<bool> InHomeArea = static () => Game.InAHomeArea;
    public static Func<bool> DailyTasksOpen = static () => GuideManager.Instance is { } g && g.DailyTaskTipGuide || GuideManager.old_IsUnlockDailyTask;
    public static Func<bool> RouletteCanShow = static () => SurpriseRouletteManager.CanShow;
    public static Func<bool> HasCouponRoulette = DefaultHasCouponRoulette;
    /// <summary>Finds an object of the kind on the board and goes to it; false when there is none.</summary>
    public static Func<string, bool> FindOnBoard = DefaultFind;
    /// <summary>Carries out a decided jump (target: a level id or a blueprint name); false when its screen cannot open now.</summary>
    public static Func<RavoviduTipJump, int, string, bool> Perform = DefaultPerform;

    /// <summary>What a tap on the tip does for a jump kind, without doing it (a find is not tried here).</summary>
    public static RavoviduTipJump Decide(int jumpType) => jumpType switch
    {
        1 => HighestPower() < k_WorldMapPower ? RavoviduTipJump.TipPanel : RavoviduTipJump.WorldMap,
        2 => InHomeCamp() && DailyTasksOpen() ? RavoviduTipJump.DailyTasks : RavoviduTipJump.TipPanel,
        3 or 5 => RavoviduTipJump.Found,
        4 => RavoviduTipJump.Shop,
        6 => RavoviduTipJump.Friends,
        7 => !InHomeArea() || !RouletteCanShow() ? RavoviduTipJump.TipPanel : HasCouponRoulette() ? RavoviduTipJump.Roulette : RavoviduTipJump.Nothing,
        _ => RavoviduTipJump.Nothing,
    };

    /// <summary>The shop page a jump opens: 3 for a find of kind 3 that found nothing, 2 for kind 5, 1 for kind 4.</summary>
    public static int ShopPage(int jumpType) => jumpType switch { 3 => 3, 5 => 2, _ => 1 };

    /// <summary>Takes the tip's jump; returns what it did (<see cref="RavoviduTipJump.TipPanel"/>: the cell shows the text).</summary>
    public static RavoviduTipJump Jump(int jumpType, string target)
    {
        target ??= "";
        var jump = Decide(jumpType);
        if (jump == RavoviduTipJump.Found && !FindOnBoard(target)) jump = RavoviduTipJump.Shop;
        if (jump is RavoviduTipJump.Nothing or RavoviduTipJump.TipPanel or RavoviduTipJump.Found) return jump;
        return Perform(jump, jumpType, target) ? jump : RavoviduTipJump.TipPanel;
    }

    /// <summary>The tip's text: the translated term, for a world-map jump filled with the map name of the target level.</summary>
    public static string TipText(string term, int jumpType, string target)
    {
        if (string.IsNullOrEmpty(term)) return "";
        string text = ScriptLocalization.GetOrTerm(term);
        if (jumpType != 1) return text;
        string map = LevelDataManager.Get(target ?? "") is { } level ? ScriptLocalization.GetOrTerm(level.NameOnMap) : target ?? "";
        return text.Replace("{0}", map, StringComparison.Ordinal);
    }

    private static bool DefaultHasCouponRoulette()
    {
        foreach (var r in SurpriseRouletteManager.surpriseRouletteDatas)
            if (r.CurrencyID == SRCurrencyID.EggCoupon) return true;
        return false;
    }

    private static bool DefaultFind(string blueprint)
    {
        if (blueprint.Length == 0 || !MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def)) return false;
        return TaskFindManager.Instance.FindItem(def, true);
    }

    private static bool DefaultPerform(RavoviduTipJump jump, int jumpType, string target)
    {
        var popups = PopupManager.Instance;
        switch (jump)
        {
            case RavoviduTipJump.WorldMap:
                if (popups is null) return false;
                popups.ShowPopup(new WorldMapDefinition(ModeType.Level, true), PopupAdditionMode.STACK);
                // the chapter menu opens over the map on the level the tip names, its card selected
                if (target.Length > 0 && LevelDataManager.LevelData.ContainsKey(target))
                {
                    popups.ShowPopup(new WorldMapMenuDefinition(), PopupAdditionMode.STACK);
                    WorldMapMenuView.Current?.RavovidutipJump(target);
                }
                return true;
            case RavoviduTipJump.DailyTasks:
                if (!HudFeatures.DailyTasks || InLevel_UIEventHandler.Current is not { } hud) return false;
                hud.ShowDailyTaskInterface();
                return true;
            case RavoviduTipJump.Shop:
                // A shop not open yet finds nothing: the tip says where the eggs come from instead.
                bool opened = true;
                TaskFindManager.Instance.JumpToShop(ShopPage(jumpType), target, () => opened = false);
                return opened;
            case RavoviduTipJump.Friends:
                if (!HudFeatures.Friends) return false;
                Component_Vitr_FriendHubButton.OnFriendButtonClicked();
                return true;
            case RavoviduTipJump.Roulette:
                if (popups is null) return false;
                popups.ShowPopup(new SurpriseRouletteDefinition(SurpriseRouletteManager.FirstCouponIndex()), PopupAdditionMode.STACK);
                return true;
        }
        return false;
    }

    internal static void ResetForTests()
    {
        HighestPower = static () => InnerMetrics.HighestRavoviduPower;
        InHomeCamp = static () => Game.InHomeCampArea;
        InHomeArea = static () => Game.InAHomeArea;
        DailyTasksOpen = static () => GuideManager.Instance is { } g && g.DailyTaskTipGuide || GuideManager.old_IsUnlockDailyTask;
        RouletteCanShow = static () => SurpriseRouletteManager.CanShow;
        HasCouponRoulette = DefaultHasCouponRoulette;
        FindOnBoard = DefaultFind;
        Perform = DefaultPerform;
    }
}
