using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Which object templates live in downloaded bundles, and loading them (the asset-bundle service provides it; with
/// none, every template is built in).
/// </summary>
public interface IObjectBundleLoader
{
    bool IsBundled(string blueprintName);
    bool IsLoaded(string blueprintName);
    /// <summary>Loads the bundle of the template; <paramref name="done"/> gets the error text, empty on success.</summary>
    void Load(string blueprintName, Action<string?> done);
}

/// <summary>Making objects from names and records, placing them, and replacing one object by another.</summary>
public partial class DrawnObject
{
    public const string k_TemporaryObjectPrefix = "Temporary_Object_";
    public const string k_LootOrbBlueprint = "Loot_Orb_1_Root";
    public const float k_DefaultParticleZPush = -0.5f;

    /// <summary>The record a temporary object was loaded from; saved back unchanged and applied in full on the swap.</summary>
    public SaveData_DrawnObject? m_originalSaveRecord { get => m_originalSaveRecordSaved; set { Wrote(); m_originalSaveRecordSaved = value; } }
    private SaveData_DrawnObject? m_originalSaveRecordSaved;

    /// <summary>Temporary objects whose bundle failed to load, with the time of the next try.</summary>
    public static readonly Dictionary<DrawnObject, float> TemporarySwapRetries = new();
    public const float k_TemporarySwapFirstRetrySeconds = 5f;

    // ---------------------------------------------------------------- Create

    public static DrawnObject? Create(string? blueprintName) => Create(blueprintName, null, k_DefaultParticleZPush);

    public static DrawnObject? Create(string? blueprintName, Template? particlesToAddBlueprint, float particleZPush)
    {
        if (string.IsNullOrEmpty(blueprintName))
        {
            GuiManager.ErrorMessage("Tried to create drawnObject with null blueprint!");
            return null;
        }
        MatchObjectDefinition? def;
        if (blueprintName == Globals.k_LEVEL_EGG)
        {
            def = ResolveLevelEgg();
            if (def is null) return null;
        }
        else
        {
            if (!MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out def)) return null;
            if (Game.InAnEventArea && def.HasCategory(CategoryID.NotInEvents))
            {
                var proxy = LootTable.LootTables.TryGetValue(LootTable.k_LOOT_FOR_HOME_EGG_PROXY_BELOW_MIN_DP, out var t) ? t.DropBlueprint(false) : null;
                if (proxy is null || !MatchObjectDefinition.Definitions.TryGetValue(proxy, out def)) return null;
            }
        }
        if (!CanCreateObjectBlueprint(def!.BlueprintName))
            return CreateTemporaryObject(def.BlueprintName, def.WidthInTiles, def.HeightInTiles, def);
        // The place's load may have made this kind ahead: one made then and never started is the new object.
        if (ObjectReserve.TryTake(def) is { } reserved)
        {
            if (particlesToAddBlueprint is not null) reserved.AttachParticles(particlesToAddBlueprint, particleZPush);
            return reserved;
        }
        var node = Globals.CreateFromBlueprint(def.BlueprintName);
        if (node is null) return null;
        var obj = node.GetComponent<DrawnObject>() ?? node.GetComponentInChildren<DrawnObject>(true);
        if (obj is null)
        {
            GuiManager.ErrorMessage("The blueprint " + def.BlueprintName + " has no DrawnObject on it.");
            SceneNode.DestroyImmediate(node.Root);
            return null;
        }
        obj.EnsureNodeTree();
        obj.SetDefinition(def);
        if (particlesToAddBlueprint is not null) obj.AttachParticles(particlesToAddBlueprint, particleZPush);
        return obj;
    }

    private static MatchObjectDefinition? ResolveLevelEgg()
    {
        MatchObjectDefinition? egg = null;
        if (DrawnObject.CurrentBoard is { } board && board.LevelEggBlueprintNames.Count > 0)
            MatchObjectDefinition.Definitions.TryGetValue(Globals.RandomElement(board.LevelEggBlueprintNames) ?? "", out egg);
        if (egg is null) MatchObjectDefinition.Definitions.TryGetValue(Globals.k_DEFAULT_EGG, out egg);
        if (egg is null) return null;
        if ((InHomeArea || Game.InAnEventArea) && egg.LEVEL_EGG_HomeProxy.Length > 0)
        {
            string? name;
            if (TotalRavoviduPower < egg.LEVEL_EGG_Proxy_MinRavoviduPower || Game.InAnEventArea)
                name = LootTable.LootTables.TryGetValue(LootTable.k_LOOT_FOR_HOME_EGG_PROXY_BELOW_MIN_DP, out var t) ? t.DropBlueprint(false) : null;
            else if (egg.LEVEL_EGG_HomeProxy_Tier2.Length > 0
                && TotalRavoviduPower >= (int)(Globals.k_minRavoviduPowerMultiplierToDropT2ProxyChest * egg.LEVEL_EGG_Proxy_MinRavoviduPower)
                && Globals.Chance(Globals.k_chanceOfTier2HomeEggProxyChest))
                name = egg.LEVEL_EGG_HomeProxy_Tier2;
            else name = egg.LEVEL_EGG_HomeProxy;
            return name is not null && MatchObjectDefinition.Definitions.TryGetValue(name, out var proxy) ? proxy : null;
        }
        return egg;
    }

    public static IObjectBundleLoader? BundleLoader;

    public static bool CanCreateObjectBlueprint(string? blueprintName)
    {
        if (string.IsNullOrEmpty(blueprintName)) return false;
        if (BundleLoader is not { } loader || !loader.IsBundled(blueprintName)) return true;
        return loader.IsLoaded(blueprintName);
    }

    public static string GetDimensionSuffix(int width, int height) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}x{1}", width, height);

    public static MatchObjectDefinition? GetTemporaryObjectDef(int width, int height) =>
        MatchObjectDefinition.Definitions.TryGetValue(k_TemporaryObjectPrefix + GetDimensionSuffix(width, height), out var d) ? d : null;

    public static DrawnObject? CreateTemporaryObject(string requestedName, int width, int height, MatchObjectDefinition? standsFor)
    {
        VxAnalyticsHelper.SendPlaceholderEvent(requestedName, standsFor is null);
        var tempDef = GetTemporaryObjectDef(width, height);
        if (tempDef is null) return null;
        var node = Globals.CreateFromBlueprint(tempDef.BlueprintName);
        var obj = node?.GetComponent<DrawnObject>();
        if (obj is null) return null;
        obj.EnsureNodeTree();
        obj.SetAsTemporary(requestedName, tempDef, standsFor);
        if (BundleLoader is { } loader && loader.IsBundled(requestedName))
            loader.Load(requestedName, error => obj.OnTemporaryBundleLoaded(error));
        return obj;
    }

    public void SetAsTemporary(string requestedName, MatchObjectDefinition temporaryDef, MatchObjectDefinition? standsFor)
    {
        Definition = temporaryDef;
        OriginalDefinition = standsFor;
        IsTemporary = true;
        BlueprintName = standsFor?.BlueprintName ?? requestedName;
        WidthCell = temporaryDef.WidthInTiles;
        HeightCell = temporaryDef.HeightInTiles;
    }

    /// <summary>
    /// The bundle load ended. A failed load keeps the temporary object (a swap would only make another temporary that
    /// asks for the bundle again, without end) and schedules a retry with a growing pause.
    /// </summary>
    public void OnTemporaryBundleLoaded(string? error)
    {
        if (IsDestroyed || m_destroyedProperly) return;
        if (!string.IsNullOrEmpty(error))
        {
            float pause = TemporarySwapRetries.TryGetValue(this, out var last) ? Math.Min(last * 2f, 300f) : k_TemporarySwapFirstRetrySeconds;
            TemporarySwapRetries[this] = pause;
            GuiManager.ErrorMessage("The bundle of " + BlueprintName + " did not load (" + error + "); the placeholder stays and retries in " + pause + " s.");
            if (BundleLoader is { } loader)
                Invoke(() => loader.Load(BlueprintName, e => OnTemporaryBundleLoaded(e)), pause);
            OnLoadedFromAssetBundle?.Invoke(this, false);
            return;
        }
        TemporarySwapRetries.Remove(this);
        var real = SwapWithOriginal();
        OnObjectSwap?.Invoke(this);
        if (real is not null) OnLoadedFromAssetBundle?.Invoke(real, true);
    }

    public DrawnObject? SwapWithOriginal()
    {
        if (!IsTemporary) return null;
        string name = OriginalDefinition?.BlueprintName is { Length: > 0 } n ? n : BlueprintName;
        if (string.IsNullOrEmpty(name)) { ErrorReporting.RecordException("ObjectDefinitionMissing", "We have no idea what this object is"); return null; }
        if (Dead) { ErrorReporting.RecordException("InvalidSwap", "We are trying to swap a dead object: " + name); return null; }
        if (!MatchObjectDefinition.Definitions.TryGetValue(name, out var realDef))
        {
            ErrorReporting.RecordException("ObjectDefinitionMissing", "We are trying to swap temp without having the original definition: " + name);
            return null;
        }
        if (Definition!.IsSameSize(realDef))
        {
            var record = m_originalSaveRecord;
            var real = DestroyAndReplaceWith(realDef, false, false);
            if (real is not null && LoadedFromSave && record is not null) real.InitFromSaveData(record);
            return real;
        }
        var orb = LootOrb.CreateFromRecord(m_originalSaveRecord ?? new SaveData_DrawnObject { m_blueprintName = name }, Position2D);
        DestroyDrawnObject(DeathReasonID.Replaced);
        return orb;
    }

    // ---------------------------------------------------------------- save-record builders

    /// <summary>A full record of a fresh object of the kind; none (reported) when the kind cannot be made.</summary>
    public static SaveData_DrawnObject? Create_SaveData(MatchObjectDefinition def)
    {
        var obj = Create(def.BlueprintName);
        if (obj is null)
        {
            GuiManager.ErrorMessage("Could not create " + def.BlueprintName + " to take its save record.");
            return null;
        }
        InitializeAside(obj);
        var record = obj.GetSaveDataObject();
        obj.m_destroyedImmediately = true;
        obj.DestroyDrawnObject(obj.m_deathReason);
        return record;
    }

    public static SaveData_DrawnObject? Create_SaveDataWithCustomLootBundle(MatchObjectDefinition def, List<string> loot)
    {
        var obj = Create(def.BlueprintName);
        if (obj is null)
        {
            GuiManager.ErrorMessage("Could not create " + def.BlueprintName + " to take its save record.");
            return null;
        }
        InitializeAside(obj);
        obj.CustomLootBundle.Clear();
        foreach (var name in loot) obj.CustomLootBundle.AddLoot(name);
        if (def.BlueprintName == "BonusVault_Chest") obj.CustomLootBundle.IsSeasonReward = true;
        var record = obj.GetSaveDataObject();
        obj.m_destroyedImmediately = true;
        obj.DestroyDrawnObject(obj.m_deathReason);
        return record;
    }

    /// <summary>
    /// Initializes an object made only to take its save record: even while a level loads it takes no cells, so it
    /// never turns into a loot orb of its own on the board.
    /// </summary>
    private static void InitializeAside(DrawnObject obj)
    {
        bool wasLoading = LevelLoading;
        LevelLoading = false;
        try { obj.MainInitialization(); }
        finally { LevelLoading = wasLoading; }
    }

    public SaveData_DrawnObject GetSaveDataObject() => BuildSaveRecord();

    public void InitFromSaveData(SaveData_DrawnObject record, bool isFriendData = false, bool resetGuid = false) =>
        ApplySaveRecord(record, isFriendData, resetGuid);

    /// <summary>Makes the object of a record (a temporary one while its blueprint is not available).</summary>
    public static DrawnObject? LoadFromSave_Entity(SaveData_DrawnObject record, bool droppedFromInstanceLoot, bool isFriendData, bool resetGuid) =>
        LoadFromSaveRecord(record, droppedFromInstanceLoot, isFriendData, resetGuid);

    // ---------------------------------------------------------------- placing

    public static bool ShouldSpawnIntoLootOrb(string? blueprintName) =>
        string.IsNullOrEmpty(blueprintName) || !MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var def)
        || !(def.RequiresCellPlacement || CanCreateObjectBlueprint(def.BlueprintName));

    public static DrawnObject? CreateAtPointAndSwoopToFreeCell(string? blueprintName, Vector2 point) =>
        CreateAtPointAndSwoopToFreeCell(blueprintName, point, null, null, false, k_DefaultParticleZPush, 0);

    public static DrawnObject? CreateAtPointAndSwoopToFreeCell(string? blueprintName, Vector2 point, LootOrb? lootOrb, Template? particles,
        bool shakeCameraVerticalImpact, float particleZPush, int num)
    {
        if (string.IsNullOrEmpty(blueprintName))
        {
            GuiManager.ErrorMessage("Trying to create a null blueprint, most likely from requesting a blueprint for an malformed ID.");
            return null;
        }
        DrawnObject? obj;
        if (!MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var def)) obj = LootOrb.Create(blueprintName);
        else if (def.RequiresCellPlacement && Globals.BoardTooFullFor(blueprintName))
        {
            if (lootOrb is not null)
            {
                lootOrb.CustomLootBundle.AddLoot(blueprintName);
                return lootOrb;
            }
            obj = LootOrb.Create(blueprintName);
        }
        else if (def.RequiresCellPlacement || CanCreateObjectBlueprint(def.BlueprintName)) obj = Create(blueprintName, particles, particleZPush);
        else obj = LootOrb.Create(blueprintName);
        if (obj is null) return null;
        obj.SetRootPosition(point);
        ObjectAnim.PlayNewObjectAppear(obj);
        // A life particle bursts from the point and flies to dead land by itself: it takes no cell.
        if (obj.GetComponent<Component_LifeParticle>() is not null) return obj;
        // The guided bones merge sends its results to fixed cells.
        if (OpeningLandings.TrySwoopToStep5FCell(obj, num, point)) return obj;
        if (obj.IsABeing && !obj.RequiresCellPlacement)
            Globals.SwoopOffGridObjectToLocationInCellRadius(obj, obj.WidthInTiles, point);
        else Globals.SwoopDropToFreeMetaCell(obj);
        if (shakeCameraVerticalImpact) Tween.ShakeCamera_VerticalImpact();
        return obj;
    }

    /// <summary>
    /// A container made at a point with one thing inside it (the kind named <paramref name="loot"/>, or a fresh save
    /// record of it when <paramref name="isSaveDataLoot"/>): it appears with the merge sparkle and swoops to a free cell.
    /// </summary>
    public static DrawnObject? CreateAndSwoopAndSetCustomLootBundle(string blueprintName, Vector2 point, string loot, Template? particles,
        bool shakeCameraVerticalImpact, float particleZPush, bool isSaveDataLoot)
    {
        var obj = Create(blueprintName, particles, particleZPush);
        if (obj is null) return null;
        if (!isSaveDataLoot) obj.CustomLootBundle.AddLoot(loot);
        else if (MatchObjectDefinition.Definitions.TryGetValue(loot, out var lootDef) && Create_SaveData(lootDef) is { } record) obj.CustomLootBundle.AddLoot(record);
        else GuiManager.ErrorMessage("CreateAndSwoopAndSetCustomLootBundle(): no save record can be made for [" + loot + "]; " + blueprintName + " holds nothing.");
        obj.SetRootPosition(point);
        ObjectAnim.PlayNewObjectAppear(obj);
        CreateMatchParticlesFor(obj);
        Globals.SwoopDropToFreeMetaCell(obj);
        if (shakeCameraVerticalImpact) Tween.ShakeCamera_VerticalImpact();
        return obj;
    }

    /// <summary>Creates the kind in the free footprint nearest the search centre (the screen centre unless given).</summary>
    public static DrawnObject? CreateInFreeCell(string blueprintName, bool allowLootOrb = true, Vector3? searchCenterOverride = null, bool forceLootOrb = false)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(blueprintName ?? "", out var def) || DrawnObject.CurrentBoard is not { } board)
        {
            GuiManager.ErrorMessage("CreateInFreeCell() was asked for " + blueprintName + ", which names no object kind (or there is no board).");
            return null;
        }
        var centre = searchCenterOverride is { } c ? new Vector2(c.X, c.Y) : new Vector2(Globals.GetScreenCenter_WorldSpace().X, Globals.GetScreenCenter_WorldSpace().Y);
        var meta = def.RequiresCellPlacement ? Globals.FindFreeMetaCellNear(board, centre, def.WidthInTiles, def.HeightInTiles, true) : null;
        bool tooFull = def.RequiresCellPlacement && meta is null;
        if (tooFull || forceLootOrb)
        {
            if (!allowLootOrb) return null;
            var orb = LootOrb.Create(blueprintName!);
            if (orb is null) return null;
            orb.SetRootPosition(centre);
            ObjectAnim.PlayNewObjectAppear(orb);
            Globals.SwoopDropToFreeMetaCell(orb);
            return orb;
        }
        if (meta is not null) return CreateInCell(blueprintName!, meta);
        var obj = Create(blueprintName);
        if (obj is null) return null;
        if (board.LivingCells.Count > 0)
        {
            Cell cell = Globals.RandomElement<Cell>(board.EmptyLivingCells.Count > 0 ? board.EmptyLivingCells : board.LivingCells)!;
            obj.SetRootPosition(cell.Center);
        }
        ObjectAnim.PlayNewObjectAppear(obj);
        KZUtils.ReportGemLockedChestGot(obj);
        return obj;
    }

    /// <summary>Creates the kind on the given footprint (the caller found it free), as <see cref="CreateInFreeCell"/> places it.</summary>
    public static DrawnObject? CreateInCell(string blueprintName, MetaCell meta)
    {
        var obj = Create(blueprintName);
        if (obj is null) return null;
        obj.SetRootPosition(meta.Center);
        obj.OccupyMetaCell(meta);
        ObjectAnim.PlayNewObjectAppear(obj);
        KZUtils.ReportGemLockedChestGot(obj);
        return obj;
    }

    // ---------------------------------------------------------------- replacement

    /// <summary>
    /// Replaces this object by one of another kind in place. The new object is made first: when it cannot be made,
    /// or its footprint does not fit where the old one stood, the old object stays (a larger kind goes into a loot
    /// orb instead) and the failure is reported.
    /// </summary>
    public DrawnObject? DestroyAndReplaceWith(MatchObjectDefinition newDef, bool wasConstructed, bool playSound)
    {
        var oldPosition = Position2D;
        var newObj = Create(newDef.BlueprintName, null, k_DefaultParticleZPush);
        if (newObj is null)
        {
            GuiManager.ErrorMessage("A drawn object (" + (Definition?.EnglishName ?? KindName) + ") could not be replaced with " + (newDef.EnglishName ?? newDef.BlueprintName) + ": it could not be created. The object stays.");
            return null;
        }
        newObj.m_justBuilt = wasConstructed;
        MetaCell? target = null;
        if (newDef.RequiresCellPlacement)
        {
            var basis = m_targetMetaCell ?? m_metaCell;
            if (basis is { HasCell: true } && newObj.HasSameMetaCellSizeAs(this)) target = basis;
            else if (DrawnObject.CurrentBoard is { } board)
            {
                target = GetMetaCellCenteredOn(board, basis?.Center ?? oldPosition, newDef.WidthInTiles, newDef.HeightInTiles);
                if (target is { HasCell: true } && target.GetOccupants() is { } occupants && occupants.Any(o => o != this)) target = null;
            }
            if (target is not { HasCell: true })
            {
                GuiManager.ErrorMessage("A drawn object (" + (Definition?.EnglishName ?? KindName) + ") is trying to replace itself with one whose grid footprint does not fit here (" + (newDef.EnglishName ?? newDef.BlueprintName) + "); the object stays.");
                newObj.m_destroyedImmediately = true;
                newObj.DestroyDrawnObject(DeathReasonID.Error);
                return null;
            }
        }
        DestroyDrawnObject(DeathReasonID.Replaced);
        if (target is not null)
        {
            newObj.SetRootPosition(target.X, target.Y);
            newObj.OccupyMetaCell(target);
        }
        else newObj.SetRootPosition(oldPosition);
        if (playSound) ObjectAnim.PlayNewObjectAppear(newObj);
        return newObj;
    }
}
