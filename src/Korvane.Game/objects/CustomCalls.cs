using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// An operation named in a table cell, resolved once when the table loads from a closed table of names. It carries
/// the operation itself: <see cref="Run"/> for the one-argument hooks (created, adjacent tile restored, cell active),
/// <see cref="RunDestroyed"/> for destruction hooks, <see cref="RunTap"/> for the custom tap calls.
/// </summary>
public sealed record NamedHook(string Name)
{
    public Action<DrawnObject>? Run { get; init; }
    public Action<DrawnObject, DeathReasonID>? RunDestroyed { get; init; }
    public Action<Component_OnTapBehavior>? RunTap { get; init; }
}

/// <summary>
/// The code special objects run when they appear, disappear or their land comes back to life. The data tables name
/// these operations; the names resolve here, through a fixed table, so a table can reach nothing else. An unknown
/// name is reported once at load and leaves the slot empty.
/// </summary>
public static class CustomCalls
{
    public static readonly string[] ZivirizBlueprints = ["Ziviriz_1_Root", "Ziviriz_2_Root", "Ziviriz_3_Root", "Ziviriz_4_Root"];
    public const string TimedownMeter = "Vitr_InWorld_TimedownMeter", SimpleProgressMeter = "Vitr_InWorld_SimpleProgressMeter";

    /// <summary>Calls into features that have not landed (creature homes, nexuses, portals, gacha, dupe cases...).</summary>
    public static readonly FeatureCallLog Log = new();

    private static readonly Dictionary<string, NamedHook> s_hooks = BuildTable();

    public static IReadOnlyCollection<string> Names => s_hooks.Keys;

    public static NamedHook? Find(string name) => s_hooks.TryGetValue(name ?? "", out var hook) ? hook : null;

    private static Dictionary<string, NamedHook> BuildTable()
    {
        var t = new Dictionary<string, NamedHook>(StringComparer.Ordinal);
        void One(string name, Action<DrawnObject> run) => t[name] = new NamedHook(name) { Run = run };
        void Two(string name, Action<DrawnObject, DeathReasonID> run) => t[name] = new NamedHook(name) { RunDestroyed = run };

        One(nameof(Created_CurrencyStorage), Created_CurrencyStorage);
        Two(nameof(Destroyed_CurrencyStorage), Destroyed_CurrencyStorage);
        Two(nameof(Destroyed_MonsterHome), Destroyed_MonsterHome);
        for (int i = 0; i < ZivirizBlueprints.Length; i++)
        {
            string bp = ZivirizBlueprints[i];
            One("Created_EnemyNexus_Ziviriz" + (i + 1).ToString(CultureInfo.InvariantCulture), o => InitEnemyNexus(o, bp));
        }
        One(nameof(Created_RavoviduPortal_Random), Created_RavoviduPortal_Random);
        One(nameof(Created_RavoviduPortal_Harvester), Created_RavoviduPortal_Harvester);
        One(nameof(Created_RavoviduPortal_Trophy), Created_RavoviduPortal_Trophy);
        One(nameof(Created_RavoviduPortal_Defender), Created_RavoviduPortal_Defender);
        One(nameof(Created_RavoviduPortal_Zoomer), Created_RavoviduPortal_Zoomer);
        One(nameof(Created_PlayFireworks_1), Created_PlayFireworks_1);
        One(nameof(Created_GoldChest_SetCustomLootContents), Created_GoldChest_SetCustomLootContents);
        One(nameof(Created_TimeBundleChest), Created_TimeBundleChest);
        One(nameof(Created_GoldVault_SetCustomLootContents), Created_GoldVault_SetCustomLootContents);
        One(nameof(Created_RavoviduGrass_1_Root), Created_RavoviduGrass_1_Root);
        One("Created_ProgressionDupe_Case", o => VxProgressionDupeController.OnProgressionDupeCaseCreation(o, false));
        One("Created_ProgressionDupe_FreeCase", o => VxProgressionDupeController.OnProgressionDupeCaseCreation(o, true));
        One("Created_ProgressionDupe_Case_Purchased", o => VxProgressionDupeController.OnProgressionDupeCasePurchasedCreation(o, false));
        One("Created_ProgressionDupe_FreeCase_Purchased", o => VxProgressionDupeController.OnProgressionDupeCasePurchasedCreation(o, true));
        One("Created_Home", _ => { });
        One("CellActice_AddArrowUntilTap", CellActice_AddArrowUntilTap);
        One("Created_LandMark", o => LandMarkManager.Log.Record("Created_LandMark", o));
        One("Created_LandMarkCollect", o => LandMarkManager.Log.Record("Created_LandMarkCollect", o));
        One("Created_SecretWaterislandLoot", VxGachaManager.TryAddGachaCustomRewards);
        One(nameof(Created_ObjectPackage), Created_ObjectPackage);
        One("Created_GachaStroage", o => Log.Record("GachaStroageOnWorld", o));
        One(nameof(NeighborHealerActivate), NeighborHealerActivate);
        One(nameof(NeighborHealerActivate_Tapped), NeighborHealerActivate_Tapped);
        return t;
    }

    // ---------------------------------------------------------------- currency storages

    private static int StrengthOf(DrawnObject o) => (int)o.Strength;

    /// <summary>A storage that appears raises its currency's cap by its strength (not on dead land, not when merely reloaded).</summary>
    public static void Created_CurrencyStorage(DrawnObject storageCreated)
    {
        if (StrengthOf(storageCreated) == 0 || storageCreated.MatchState == MatchStateID.Icon || storageCreated.Dead) return;
        if (storageCreated.LoadedFromSave && !storageCreated.DroppedFromInstanceLoot) return;
        RaiseStorageCap(storageCreated);
    }

    internal static void RaiseStorageCap(DrawnObject storage)
    {
        var def = storage.Definition;
        if (def is null) return;
        if (storage.CreatedByMatch || storage.m_justBuilt)
            TapFeedback.ShowCurrencyText(storage.Node.Position, def.Text2, def.CurrencyTypeStored, def.ItemLevel);
        Currencies.UpdateCurrencyCap(def.CurrencyTypeStored, StrengthOf(storage), false);
    }

    /// <summary>
    /// A storage that goes lowers the cap by its strength. Merged away, the amount stays (the merge's output raises the
    /// cap again); any other way the amount is cut to the new cap.
    /// </summary>
    public static void Destroyed_CurrencyStorage(DrawnObject storageDestroyed, DeathReasonID deathReason)
    {
        if (storageDestroyed.MatchState == MatchStateID.Icon || storageDestroyed.Definition is not { } def) return;
        int strength = StrengthOf(storageDestroyed);
        if (strength == 0) return;
        bool merged = deathReason is DeathReasonID.MasterMatched or DeathReasonID.SlaveMatched;
        Currencies.UpdateCurrencyCap(def.CurrencyTypeStored, -strength, !merged);
        if (deathReason is DeathReasonID.SoldOrTrashed or DeathReasonID.Sold or DeathReasonID.NoHPLeft)
        {
            string term = def.CurrencyTypeStored == CurrencyID.Emblems ? "CoinStorage" : "StoneStorage";
            TapFeedback.ShowCurrencyText(storageDestroyed.Node.Position, "- " + strength.ToString(CultureInfo.InvariantCulture) + " " + ScriptLocalization.Get(term),
                def.CurrencyTypeStored, def.ItemLevel);
        }
    }

    // ---------------------------------------------------------------- creature homes, nexuses, healers

    public static void Destroyed_MonsterHome(DrawnObject homeDestroyed, DeathReasonID deathReason)
    {
        _ = deathReason;
        if (!homeDestroyed.HasCategory(CategoryID.MonsterHouse))
        {
            GuiManager.ErrorMessage("Could not find Component_MonsterHome on what is supposed to be a Monster Home in the custom Destroyed_MonsterHome method. " + homeDestroyed);
            return;
        }
        Log.Record("EjectAllMonstersWithoutRest", homeDestroyed);
        homeDestroyed.Node?.GetComponent<Component_MonsterHome>()?.EjectAllMonstersWithoutRest();
    }

    public static void InitEnemyNexus(DrawnObject drawnObject, string zivirizBlueprint)
    {
        Log.Record("InitZivirizType_NoPositionChange:" + zivirizBlueprint, drawnObject);
        EnemySpawnNexus.InitOn(drawnObject, zivirizBlueprint);
    }

    public static void NeighborHealerActivate(DrawnObject neighborHealer)
    {
        if (neighborHealer.IsDyingOrDeadState) return;
        Log.Record("NeighborWasHealed", neighborHealer);
        neighborHealer.GetComponent<Component_NeighborHealer>()?.NeighborWasHealed();
    }

    public static void NeighborHealerActivate_Tapped(DrawnObject neighborHealer)
    {
        if (neighborHealer.IsDyingOrDeadState) return;
        Log.Record("NeighborHealerTapped", neighborHealer);
        neighborHealer.GetComponent<Component_NeighborHealer>()?.Tapped();
    }

    // ---------------------------------------------------------------- creature portals

    /// <summary>
    /// Hands over the saved record of a home creature of a type (none when there is none). The creatures subsystem
    /// sets this; until then no creature is at home.
    /// </summary>
    public static Func<MonsterTypeID, SaveData_DrawnObject?> GetMonsterOfTypeFromHomeArea = _ => null;

    public static void Created_RavoviduPortal_Random(DrawnObject portalCreated) => SummonRavoviduFromPortal(portalCreated, MonsterTypeID.RANDOM, false, MonsterTypeID.RANDOM);
    public static void Created_RavoviduPortal_Harvester(DrawnObject portalCreated) => SummonRavoviduFromPortal(portalCreated, MonsterTypeID.Harvester, false, MonsterTypeID.RANDOM);
    public static void Created_RavoviduPortal_Trophy(DrawnObject portalCreated) => SummonRavoviduFromPortal(portalCreated, MonsterTypeID.Trophy, false, MonsterTypeID.RANDOM);
    public static void Created_RavoviduPortal_Defender(DrawnObject portalCreated) => SummonRavoviduFromPortal(portalCreated, MonsterTypeID.Defender, false, MonsterTypeID.RANDOM);
    public static void Created_RavoviduPortal_Zoomer(DrawnObject portalCreated) => SummonRavoviduFromPortal(portalCreated, MonsterTypeID.Zoomer, false, MonsterTypeID.RANDOM);

    public static void SummonRavoviduFromPortal(DrawnObject portalCreated, MonsterTypeID monsterType, bool isBackupSummon, MonsterTypeID backupForType)
    {
        _ = backupForType;
        if (!portalCreated.CreatedByMatch) return;
        var level = Game.CurrentLevel ?? DrawnObject.CurrentLevel;
        if (level is null || level.LevelState != LevelStateID.Playing && !level.Data.IsNewBackTrack) return;
        var record = GetMonsterOfTypeFromHomeArea(monsterType);
        if (record is null)
        {
            if (monsterType == MonsterTypeID.RANDOM) TapFeedback.ShowInfoText(portalCreated, "NoRavovidusToSummon", FloatingTextColorID.Red);
            else SummonRavoviduFromPortal(portalCreated, MonsterTypeID.RANDOM, true, monsterType);
            return;
        }
        CreateSummonedCreature(portalCreated, record, isBackupSummon);
    }

    public static void CreateSummonedCreature(DrawnObject portalCreated, SaveData_DrawnObject monsterData, bool isBackupSummon)
    {
        var creature = DrawnObject.LoadFromSave_Entity(monsterData, droppedFromInstanceLoot: false, isFriendData: false, resetGuid: true);
        if (creature is null) return;
        DrawnObject.SetDrawnObjZone(creature);
        var at = portalCreated.m_metaCell is { HasCell: true } m ? m.Center : portalCreated.Position2D;
        creature.SetRootPosition(at);
        ObjectAnim.PlayNewObjectAppear(creature);
        if (!isBackupSummon) TapFeedback.ShowInfoText(creature, "SummonedFromCamp", FloatingTextColorID.Green);
    }

    // ---------------------------------------------------------------- one-liners

    /// <summary>A cell that becomes active points at its object until the object is tapped.</summary>
    public static void CellActice_AddArrowUntilTap(DrawnObject drawnObject)
    {
        drawnObject.TryRemoveTapArrow();
        drawnObject.TryAddTapArrowUntilTap(true, false, 0);
    }

    public static void Created_PlayFireworks_1(DrawnObject createdObject)
    {
        if (!createdObject.CreatedByMatch) return;
        var at = createdObject.Position2D;
        Globals.Instance?.PlayFireworksAt(1, new Vector3(at.X, at.Y, 0));
    }

    public static void Created_GoldChest_SetCustomLootContents(DrawnObject i_drawnObjectCreated)
    {
        // A chest coming back from the save holds what it held: filling it again would hand its gifts out twice.
        if (i_drawnObjectCreated.LoadedFromSave) return;
        if (i_drawnObjectCreated.HasCustomLoot) i_drawnObjectCreated.CustomLootBundle.Clear();
        if (Component_OnTapBehavior.Bundles() is { } service)
            service.CreateLootContentsFromBundle(service.GetBundle(BuiltInBundles.StarterPackGoldChest), i_drawnObjectCreated);
    }

    public static void Created_RavoviduGrass_1_Root(DrawnObject ravovidu)
    {
        if ((Game.CurrentLevel ?? DrawnObject.CurrentLevel)?.ID != "Level_Grasslands_1") return;
        if (HasKind("Dreamflower_2") || HasKind("Dreamflower_3"))
            TapFeedback.ShowGameTip("Tip_DoubleTap");
        _ = ravovidu;
    }

    private static bool HasKind(string blueprint) =>
        MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) && DrawnObject.GetObjectCountOfType(def) > 0;

    /// <summary>A package bag with no live package to show is removed at once.</summary>
    public static void Created_ObjectPackage(DrawnObject drawnObject)
    {
        if (!PackageConfigureManger.HasCurrentObjectPackage)
        {
            drawnObject.DestroyDrawnObject_Immediate();
            return;
        }
        PackageConfigureManger.ObjectPackageBag = drawnObject;
        PackageConfigureManger.Log.Record("AttachProgressMeter:" + SimpleProgressMeter, drawnObject);
    }

    // ---------------------------------------------------------------- timed bundle chests

    public static void Created_TimeBundleChest(DrawnObject obj) => CreatedTimedBundle(obj.KindName.ToLowerInvariant(), obj.KindName, obj);

    public static void Created_GoldVault_SetCustomLootContents(DrawnObject i_drawnObjectCreated) =>
        CreatedTimedBundle(KZConsts.BUNDLE__STARTER_PACK__ID, KZConsts.BUNDLE__STARTER_PACK__PREMIUM_PACK_ID, i_drawnObjectCreated);

    public static void CreatedTimedBundle(string timerId, string chestId, DrawnObject drawnObject)
    {
        _ = chestId;
        if (VxServices.TryGetTimerService() is not { } timers || timers.GetTimer(timerId) is not { } timer) { AttachProgressMeterTimer(drawnObject, null); return; }
        if (timer.Status == EnumTimerStatus.STARTED)
        {
            // After a restart the chest listens for its own countdown's end, as the star drop did.
            if (!timers.HasListener(timerId) && Component_OnTapBehavior.Bundles() is BundleService service) timers.AddListener(timerId, service.TimerListener);
            AttachProgressMeterTimer(drawnObject, timer);
            return;
        }
        if (ShopSaveManager.HasPurchasedTimedBundleChest(timerId)) return;
        AttachProgressMeterTimer(drawnObject, null);
    }

    /// <summary>The in-world count-down meter (its time is the timer's, zero without one).</summary>
    public static void AttachProgressMeterTimer(DrawnObject obj, TimerData? timerData)
    {
        Log.Record("AttachProgressMeter:" + TimedownMeter + ":" + (timerData?.RemainingTime ?? 0).ToString(CultureInfo.InvariantCulture), obj);
        if (timerData is null || !obj.Node.IsAlive()) return;
        ProgressMeterTemplates.EnsureRegistered();
        var meter = obj.AttachProgressBar(ProgressMeterTemplates.TimedownDupe, false, 0, null, false, false, 0, 0);
        if (meter.ProgressBar?.GetComponentInChildren<ProgressMeter_TimeDown>() is not { } face) return;
        face.m_sprite_RV?.SetActive(false);
        var follow = obj.Node.GetComponent<BundleChestCountdown>() ?? obj.Node.AddComponent<BundleChestCountdown>();
        follow.Face = face;
        follow.TimerId = timerData.ID;
    }

    internal static void ResetForTests()
    {
        Log.Clear();
        GetMonsterOfTypeFromHomeArea = _ => null;
    }
}
