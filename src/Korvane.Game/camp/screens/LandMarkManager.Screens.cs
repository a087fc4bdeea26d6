using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// How the landmark screens are opened: the tap on a landmark (the repair screen of a build site, the upgrade screen
/// of a building waiting out its collect cool-down), the complete screen of a finished stage or level, and the
/// rewards the complete screen hands out. Those rewards are kept on disk from the moment the stage completes, so a
/// game closed while the screen is up still gets them on its next start.
/// </summary>
public static partial class LandMarkManager
{
    public const string k_RepairCompletePopup = "LandMarkRepairCompletePopup";
    public const string k_RepairPopup = "LandMarkRepairPopup";
    public const string k_RepairItemPopup = "LandMarkRepairItemPopup";
    public const string k_GiftBagPopup = "LandMarkGiftBagPopup";
    public const string k_UpgradePopup = "LandMarkUpgradePopup";
    public const string k_ExperienceTip = "LandMarkUpgradeExpericenTip";
    public const string k_RewardTip = "LandMarkUpgradeRewardTip";
    public const string k_RepairChest = "LandMark_Repair_Chest";
    public const string k_PendingKey = "LandMarkPendingRewards";

    public static readonly FeatureCallLog Log = new();
    /// <summary>The landmark whose repair screen was opened last.</summary>
    public static DrawnObject? CurrentLandMarkBuild;
    /// <summary>The rewards the last complete screen showed.</summary>
    public static Dictionary<MatchObjectDefinition, int>? LastCompleteRewards;

    /// <summary>A tap on a landmark the player may work on.</summary>
    public static void Tapped(DrawnObject building)
    {
        Log.Record("LandMarkTap", building);
        if (building.LandMarkLevel == 0 && building.Node.GetComponent<Component_LandMark>() is { CanBuild: true }
            && building.Node.GetComponent<Component_Constructible>() is { IsLandMarkInProcessing: false, Done: false } site)
            site.StartLandMarkBuild();
        else if (building.LandMarkLevel == 0 && building.Node.GetComponent<Component_Constructible>() is not { IsLandMarkInProcessing: true })
            OpenRepairScreen(building);
        else if (building.LandMarkLevel > 0 && building.GetLastCliamRewardTime() != -1 && building.m_harvestTimeoutTimer is { m_timeLeft: > 0 })
            OpenUpgradeScreen(building);
    }

    /// <summary>Material pieces gathered and needed, as the repair screen shows them.</summary>
    public static (int Gathered, int Needed) RepairCounts(DrawnObject site)
    {
        var row = GetLandMarkInfo(site.KindName, 0);
        int worth = row.upgradeProps is { Length: > 0 } m && MatchObjectDefinition.Definitions.TryGetValue(m, out var def) ? def.LandMarkUpgradeExperience : 0;
        return Component_LandMark.SliderCounts(site.m_upgradeExperience, GetCurrentLevelExperience(site), worth);
    }

    /// <summary>Opens the repair screen of a build site and fills it.</summary>
    public static LandMarkRepairView? OpenRepairScreen(DrawnObject site)
    {
        LandMarkScreens.EnsureRegistered();
        Log.Record(k_RepairPopup, site);
        var (gathered, needed) = RepairCounts(site);
        CurrentLandMarkBuild = site;
        var popups = PopupLayer.Ensure().Manager;
        popups.ShowPopup(new PopupDefinition(k_RepairPopup), PopupAdditionMode.STACK);
        if (popups.GetCachedPopup(k_RepairPopup) is not LandMarkRepairView view) return null;
        bool first = site.Node.GetComponent<Component_LandMark>()?.IsFirstLandMark() ?? false;
        view.SetInfo(gathered, needed, site, first, CanShowGiftBag(site.KindName));
        return view;
    }

    public static LandMarkUpgradeView? OpenUpgradeScreen(DrawnObject building)
    {
        LandMarkScreens.EnsureRegistered();
        Log.Record(k_UpgradePopup, building);
        var popups = PopupLayer.Ensure().Manager;
        popups.ShowPopup(new PopupDefinition(k_UpgradePopup), PopupAdditionMode.STACK);
        if (popups.GetCachedPopup(k_UpgradePopup) is not LandMarkUpgradeView view) return null;
        view.SetInfo(building);
        return view;
    }

    /// <summary>The complete screen of a stage or level: its rewards, the blueprint and the level it names.</summary>
    public static LandMarkRepairCompleteView? ShowRepairCompletePopup(Dictionary<MatchObjectDefinition, int> rewards, string blueprintName, int level)
    {
        IsShowLandMarkComplete = true;
        LastCompleteRewards = rewards;
        Log.Record(k_RepairCompletePopup + ":" + blueprintName + ":" + level.ToString(CultureInfo.InvariantCulture));
        KeepGrantOnDisk(rewards, blueprintName, level);
        LandMarkScreens.EnsureRegistered();
        var popups = PopupLayer.Ensure().Manager;
        var d = new PopupDefinition(k_RepairCompletePopup);
        popups.ShowPopup(d, PopupAdditionMode.STACK);
        if (popups.GetCachedPopup(k_RepairCompletePopup) is not LandMarkRepairCompleteView view || !ReferenceEquals(view.Definition, d))
        {
            // The screen could not come up now (another one holds the queue): what it would hand out waits on disk.
            return null;
        }
        view.SetReawrdInfo(rewards, blueprintName, level);
        return view;
    }

    /// <summary>A row's repair items without the missing-row report.</summary>
    public static bool TryGetRepairItemInfo(string blueprintName, int level, out LandMarkRepairItemInfo info) =>
        _landMarkRepairDatas.TryGetValue(GetKey(blueprintName, level), out info);

    /// <summary>The landmark on the board with the blueprint, or none.</summary>
    public static DrawnObject? GetLandMarkObj(string blueprintName)
    {
        foreach (var o in DrawnObject.LandMarkBuilding)
            if (!o.IsDestroyed && o.KindName == blueprintName) return o;
        return null;
    }

    /// <summary>Whether the landmark (or its rows) is a secret one, whose rewards go home rather than into the camp.</summary>
    public static bool IsSecretTarget(string blueprintName)
    {
        if (GetLandMarkObj(blueprintName) is { } o && o.Node.GetComponent<Component_LandMark>() is { IsSecret: true }) return true;
        return TryGetLandMarkInfo(blueprintName, 0, out var r0) && r0.isSecret || TryGetLandMarkInfo(blueprintName, 1, out var r1) && r1.isSecret;
    }

    /// <summary>
    /// What the complete screen will hand out goes to disk now: a secret landmark's rewards into the bring-home list
    /// (in the home camp, whose saves clear that list as delivered, into the camp's pending rewards instead), a new
    /// build site's repair chests into the pending rewards.
    /// </summary>
    private static void KeepGrantOnDisk(Dictionary<MatchObjectDefinition, int> rewards, string blueprintName, int level)
    {
        if (IsSecretTarget(blueprintName))
        {
            bool home = Game.CurrentLevel is { IsAHomeArea: true };
            foreach (var (def, count) in rewards)
            {
                if (home) AddPending(def.BlueprintName, count);
                else for (int i = 0; i < count; i++) SaveLoad.AddItemToSavedBringHomeRewards(def.BlueprintName, BackHomeRewardType.Secret);
            }
            // The list is written through at once: a game killed with the screen up keeps what it earned.
            if (!home) VxSyncManager.Instance?.FlushNow();
            Log.Record("BroughtHome:" + blueprintName);
            return;
        }
        if (level >= 1 || !TryGetLandMarkInfo(blueprintName, 0, out var row) || row.RepairChestNum <= 0) return;
        AddPending(k_RepairChest, row.RepairChestNum);
    }

    /// <summary>Rewards of this run still waiting for their screen to close (those on disk from before are the rest).</summary>
    private static readonly Dictionary<string, int> s_pendingThisRun = new(StringComparer.Ordinal);

    /// <summary>Rewards earned and not yet handed out into the camp, kept across runs: name to count.</summary>
    public static Dictionary<string, int> Pending()
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var part in Preferences.GetString(k_PendingKey, "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int at = part.LastIndexOf(':');
            if (at <= 0 || !int.TryParse(part[(at + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0)
            {
                GuiManager.ErrorMessage("A kept landmark reward '" + part + "' does not read; it is left out.");
                continue;
            }
            map[part[..at]] = map.GetValueOrDefault(part[..at]) + n;
        }
        return map;
    }

    private static void SavePending(Dictionary<string, int> map)
    {
        var parts = new List<string>();
        foreach (var (name, n) in map) if (n > 0) parts.Add(name + ":" + n.ToString(CultureInfo.InvariantCulture));
        if (parts.Count == 0) Preferences.DeleteKey(k_PendingKey);
        else Preferences.SetString(k_PendingKey, string.Join(";", parts));
        Preferences.Save();
    }

    private static void AddPending(string name, int count)
    {
        if (count <= 0) return;
        var map = Pending();
        map[name] = map.GetValueOrDefault(name) + count;
        SavePending(map);
        s_pendingThisRun[name] = s_pendingThisRun.GetValueOrDefault(name) + count;
    }

    public static int PendingChests => Pending().GetValueOrDefault(k_RepairChest);

    /// <summary>Drops one loot orb holding the rewards at the cell nearest the camera and takes them off the pending list.</summary>
    public static LootOrb? DropPending(IReadOnlyDictionary<string, int> rewards)
    {
        int total = 0;
        foreach (var (_, n) in rewards) total += Math.Max(0, n);
        if (total == 0 || DrawnObject.CurrentBoard is not { } board) return null;
        var at = board.GetNearCameraCell()?.Center ?? new System.Numerics.Vector2(LootOrb.ViewCentre().X, LootOrb.ViewCentre().Y);
        if (DrawnObject.CreateAtPointAndSwoopToFreeCell(DrawnObject.k_LootOrbBlueprint, at) is not LootOrb orb)
        {
            GuiManager.ErrorMessage("The landmark rewards could not be dropped; they wait for the next start.");
            return null;
        }
        if (CameraManager.Instance is { } cam) orb.SetRootPosition(new System.Numerics.Vector2(cam.Position.X, cam.Position.Y));
        var map = Pending();
        foreach (var (name, n) in rewards)
        {
            if (n <= 0) continue;
            if (MatchObjectDefinition.Definitions.ContainsKey(name)) orb.AddTreasure(name, n, true);
            else GuiManager.ErrorMessage("The landmark reward " + name + " names no object; it is left out.");
            map[name] = Math.Max(0, map.GetValueOrDefault(name) - n);
            s_pendingThisRun[name] = Math.Max(0, s_pendingThisRun.GetValueOrDefault(name) - n);
            Log.Record("Dropped:" + name + ":" + n.ToString(CultureInfo.InvariantCulture));
        }
        SavePending(map);
        orb.IsUpdateInnerSprite = true;
        return orb;
    }

    public static LootOrb? DropRepairChests(int count) =>
        DropPending(new Dictionary<string, int> { [k_RepairChest] = Math.Min(count, Math.Max(PendingChests, 0)) });

    /// <summary>At a camp's start: rewards a closed game never handed out are dropped now.</summary>
    public static void ResumePendingGrants()
    {
        if (Game.InAwayLevel || Game.InFriendCamp || IsShowLandMarkComplete) return;
        var waiting = Pending();
        foreach (var (name, n) in s_pendingThisRun) waiting[name] = waiting.GetValueOrDefault(name) - n;
        bool any = false;
        foreach (var (_, n) in waiting) any |= n > 0;
        if (any) DropPending(waiting);
    }

    internal static void ResetForTests()
    {
        Log.Clear();
        CurrentLandMarkBuild = null;
        IsShowLandMarkComplete = false;
        LastCompleteRewards = null;
        s_pendingThisRun.Clear();
        LandMarkGiftStore.ResetForTests();
    }
}
