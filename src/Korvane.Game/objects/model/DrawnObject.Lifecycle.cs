using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Creation call (the node tree), start call and the one-time initialization; and destruction, which takes the
/// object out of every structure with a reason that decides what listeners and hooks are told.
/// </summary>
public partial class DrawnObject
{
    /// <summary>True while a level's board is being built: objects initialised then take the cells under them.</summary>
    public static bool LevelLoading;

    public static readonly List<DrawnObject> MiracleObjects = new();

    /// <summary>The camp's highest miracle object, and the highest of a chain not yet at its top level (the offers read them).</summary>
    public static DrawnObject? MaxLevelMiracleObject, HighestLevel_NotMax_MiracleObject;

    /// <summary>The miracle chains of which the camp holds an object at the chain's top level.</summary>
    public static readonly HashSet<string> MaxLevelMiracleChains = new(StringComparer.Ordinal);

    private const string k_iceballChain = "Iceball";
    public const int k_guideNestTaps = 3;

    private static int ItemLevelOf(DrawnObject? o) => o is { IsDestroyed: false, Definition: { } d } ? d.ItemLevel : int.MinValue;

    /// <summary>A miracle object of the camp starts: it joins the list and may become the highest, or the highest below the top.</summary>
    private void RegisterMiracleObject(MatchObjectDefinition def)
    {
        string chain = def.EnglishChainName ?? "";
        bool ice = chain == k_iceballChain;
        if (!ice) MiracleObjects.Add(this);
        if (MaxLevelMiracleObject is not { IsDestroyed: false } || ItemLevelOf(MaxLevelMiracleObject) < def.ItemLevel) MaxLevelMiracleObject = this;
        bool atTop = MatchObjectDefinition.WondersChainAndMaxLevel.TryGetValue(chain, out int top) && def.ItemLevel == top;
        if (atTop)
        {
            MaxLevelMiracleChains.Add(chain);
            if (HighestLevel_NotMax_MiracleObject is { } under && MaxLevelMiracleChains.Contains(under.Definition?.EnglishChainName ?? ""))
            {
                DrawnObject? best = null;
                foreach (var o in MiracleObjects)
                    if (o is { IsDestroyed: false, Definition: { } d } && !MaxLevelMiracleChains.Contains(d.EnglishChainName ?? "")
                        && (best?.Definition is not { } b || d.VisibleLevel > b.VisibleLevel)) best = o;
                HighestLevel_NotMax_MiracleObject = best;
            }
        }
        else if (!ice && !MaxLevelMiracleChains.Contains(chain)
                 && (HighestLevel_NotMax_MiracleObject is not { IsDestroyed: false } || ItemLevelOf(HighestLevel_NotMax_MiracleObject) < def.ItemLevel))
            HighestLevel_NotMax_MiracleObject = this;
    }

    // ---------------------------------------------------------------- creation call (slot 5)

    protected override void Awake() => OnCreated();

    /// <summary>
    /// Builds the node tree now if the creation call has not run yet (inside a scene build the engine holds creation
    /// calls back until the build ends, and the creator needs the root at once).
    /// </summary>
    public void EnsureNodeTree()
    {
        if (m_localPositionAnimTarget is null && !IsDestroyed) OnCreated();
    }

    protected virtual void OnCreated()
    {
        if (m_localPositionAnimTarget is not null) return;
        instantiationFrame = Engine.IsRunning ? Time.FrameCount : 0;
        m_baseAnimComponent = GetComponent<Component_BaseAnimTween>();
        var self = Node;
        var worldPosition = self.Position;
        if (m_root is null)
        {
            m_root = new SceneNode("Root", self.Parent);
            m_root.Position = worldPosition;
            self.SetParent(m_root, worldPositionStays: true);
            MarkForSave();
        }
        m_localPositionAnimTarget = new SceneNode("PosAnimTarget", m_root);
        m_localPositionAnimTarget.Position = worldPosition;
        self.SetParent(m_localPositionAnimTarget, worldPositionStays: true);
        m_originalPosition = m_localPositionAnimTarget.LocalPosition;
        m_restingScale = m_originalScale = self.LocalScale;
        m_originalRotation = self.LocalRotation;
        if (Renderer is { } r)
        {
            m_originalSortingLayerID = r.SortingLayerId;
            var b = r.Bounds;
            m_originalHeightOffsetToTop = b.Max.Y - m_root.Position.Y;
            m_originalHeightOffsetToBottom = b.Min.Y - m_root.Position.Y;
        }
    }

    // ---------------------------------------------------------------- start call (slot 6)

    protected override void Start() => OnStarted();

    protected virtual void OnStarted() => MainInitialization();

    // ---------------------------------------------------------------- MainInitialization (slot 7)

    public virtual void MainInitialization()
    {
        if (m_initialized) return;
        m_initialized = true;
        initializationFrame = Engine.IsRunning ? Time.FrameCount : 0;
        SetGuid();
        if (_matchState == MatchStateID.Death)
        {
            GuiManager.ErrorMessage("Trying to start a DrawnObject that is already dead: " + this);
            return;
        }
        if (Definition is null)
        {
            string name = Node.Name;
            if (!MatchObjectDefinition.Definitions.TryGetValue(name, out var found) && !MatchObjectDefinition.Definitions.TryGetValue(name + "_Root", out found))
            {
                GuiManager.ErrorMessage("** NOT attaching definition to: " + name);
                SceneNode.Destroy(m_root ?? Node);
                return;
            }
            SetDefinition(found!);
        }
        var def = Definition!;
        if (m_root.IsAlive())
        {
            if (_matchState == MatchStateID.Icon) m_root!.Name = "ICON: " + def.BlueprintName + " [" + m_guidString + "]";
            else
            {
                // "Kind [id]", made when something reads it (seldom: a log line, a lookup by path), not at every start.
                m_rootNameKind = def.BlueprintName;
                m_rootNameId = m_guid;
                m_root!.NameWhenRead(this);
            }
        }
        if (_matchState is MatchStateID.Icon or MatchStateID.DrawOnly) return;
        InitLocalDataFromDefinition_Universal();
        if (CurrentLevel is null || DrawnObject.CurrentBoard is not { } board) return;

        if (!RequiresCellPlacement)
        {
            if (!MakeImmuneToDeathOnCreation && (!LoadedFromSave || WasDeadWhenSaved)) TryAddDeathComponents();
        }
        else if (m_metaCell is null && _matchState != MatchStateID.BeingCarried && LevelLoading)
        {
            if (!TryTakeCellsUnderMe(board)) return;
        }

        if (InHomeArea && def.IsMiracle && !def.IsAMonsterDef) RegisterMiracleObject(def);
        AddToCategoryLists();
        if (def.TapBehavior is { Has_AutoTap: true } tb && tb.AutoTap_Seconds > 0) m_autoTapTimer = new Timer(tb.AutoTap_Seconds);
        InitMarksAndComponents(def);
        Init_TrySatisfyGoals();
        if (def.Event_CreatedFunction?.Run is { } created && !Game.InFriendCamp) created(this);
        if (_matchState != MatchStateID.Keyhole)
        {
            TryGiveCreationPoints();
            TryCreateChainBonusEssence();
            TryAddWinObjectParticles();
            TryShowCreationDialog();
        }
        if (def.IsFog)
        {
            UpdateZ(true);
            Sleep();
        }
        if (!IsAMonster) TriggerObjSpawnEvent();
        if (!IsTemporary) isOriginalObjectInitialized = true;
        if (DrawnObjectLists.ContainsKey(def))
        {
            CreateObjectEvent?.Invoke(this);
            CreateObjectWithBlueprintNameEvent?.Invoke(def.BlueprintName);
        }
    }

    /// <summary>The object the running level asks for sparkles from the moment it exists.</summary>
    public void TryAddWinObjectParticles()
    {
        if (Definition is not { } def || Game.CurrentLevel?.Data is not { HasWinCondition: true } data) return;
        if (data.LevelCompletion_BlueprintName != def.BlueprintName || def.HasCategory(CategoryID.AlreadyHasWinParticles)) return;
        if (!m_root.IsAlive()) return;
        EffectTemplates.EnsureRegistered();
        if (BlueprintDB.GetBlueprint(EffectTemplates.WinObject) is not { } sparkle) return;
        var at = DrawnObjectPosition;
        Templates.Instantiate(sparkle, null, new Vector3(at.X, at.Y, at.Z))?.SetParent(m_root, worldPositionStays: true);
        AudioManager.Play(SoundClipId.SFX_MakeWinMatch);
    }

    /// <summary>A kind with a tip of its own shows it a moment after one is made.</summary>
    public void TryShowCreationDialog()
    {
        if (Definition is not { OnCreatedDialogID.Length: > 0 } def) return;
        StartRoutine(Co_ShowCreationDialog(def.OnCreatedDialogID));
    }

    private System.Collections.IEnumerator Co_ShowCreationDialog(string id)
    {
        yield return new WaitForSeconds(2.5f);
        TomeTip.ShowDialog(id);
    }

    /// <summary>The kind's own appear sound at the object, if it has one.</summary>
    public void TryPlayUniqueAppearSound()
    {
        if (Definition?.SFX_UniqueAppearByMatchingSound is not { SoundClipId: not SoundClipId.Undefined } own) return;
        var at = DrawnObjectPosition;
        AudioManager.PlayAt(own.SoundClipId, null, at.X, at.Y, 0, 1f);
    }

    /// <summary>
    /// Takes the footprint centred on the object's position while a level loads. What was saved comes back as it
    /// was: an object that stood on its cells takes them again (on top of one of its kind, in the overlapping slot,
    /// when that one holds them), and one that stood off the cells, or whose cells another object holds, stays where
    /// it is, without being moved. Only an object whose cells no longer exist goes into a loot orb, so nothing is
    /// lost; a loot orb never goes into another one.
    /// </summary>
    private bool TryTakeCellsUnderMe(Board board)
    {
        var meta = GetMetaCellCenteredOn(board, Position2D, WidthInTiles, HeightInTiles, report: false);
        bool isOrb = this is LootOrb;
        if (meta is not { HasCell: true })
        {
            if (isOrb)
            {
                // An orb saved where no land lies (an older build left some over fog or past the board's edge)
                // comes down onto the nearest free cell; with none free it stays where it was.
                ErrorReporting.RecordLog(this + " was saved where no cells lie; it is set on the nearest free cell.");
                if (Globals.FindFreeMetaCellNear(board, Position2D, WidthInTiles, HeightInTiles, true) is { } free)
                {
                    SetRootPosition(free.Center);
                    OccupyMetaCell(free);
                }
                return true;
            }
            ErrorReporting.RecordLog("Could not get meta cell for: " + this + ". Board is too full. Putting it into a loot orb intead.");
            BecomeLootOrb();
            return false;
        }
        bool onFootprint = Vector2.Distance(meta.Center, Position2D) <= Board.k_onFootprintTolerance;
        if (!meta.Occupied && !meta.AllCells().Any(c => c.OverlapOccupied))
        {
            if (!onFootprint) return true;
            OccupyMetaCell(meta);
            return true;
        }
        if (onFootprint && meta.CanBeOverlapOccupiedBy(this) && meta.Occupant is { } under && under.KindName == KindName)
        {
            OccupyMetaCell(meta, true);
            return true;
        }
        // Cells another object holds: this one stays where it was saved, beside the cells, as it was (an object
        // saved off the cells lands here too when it lies exactly over a cell's centre).
        if (onFootprint && !isOrb) ErrorReporting.RecordLog(this + " was saved on cells another object holds, at " + meta + "; it stays beside them.");
        return true;
    }

    /// <summary>Puts a copy of the object into a loot orb: on the nearest free cells when there are any, else where it stands.</summary>
    private void BecomeLootOrb()
    {
        var orb = LootOrb.CreateFromInstance(this, playSound: true);
        if (orb is not null && DrawnObject.CurrentBoard is { } board && Globals.FindFreeMetaCellNear(board, Position2D, 1, 1, true) is { } free)
        {
            orb.SetRootPosition(free.Center);
            orb.OccupyMetaCell(free);
        }
        m_destroyedImmediately = true;
        DestroyDrawnObject(m_deathReason);
    }

    /// <summary>The footprint of the given size whose centre is nearest the point, or none over missing cells (reported unless the caller handles that itself).</summary>
    public static MetaCell? GetMetaCellCenteredOn(Board board, Vector2 world, int width, int height, bool report = true)
    {
        var g = Board.MapWorldToGrid(world);
        int x = (int)MathF.Round(g.X - width * 0.5f), y = (int)MathF.Round(g.Y - height * 0.5f);
        if (board.WouldMetaCellBeOutOfBounds_OrOverNullCell(x, y, width, height, report: false))
        {
            if (report) GuiManager.ErrorMessage("Trying to get a MetaCell centered on " + world + ", but it lies over a missing cell.");
            return null;
        }
        return new MetaCell(x, y, width, height);
    }

    // The kind and id the root was named with at the start.
    private string m_rootNameKind = "";
    private ulong m_rootNameId;

    string INodeNamer.NameFor(SceneNode node) =>
        m_rootNameKind + " [" + (m_rootNameId == m_guid ? m_guidString : m_rootNameId.ToString(System.Globalization.CultureInfo.InvariantCulture)) + "]";

    public void SetGuid()
    {
        if (!LoadedFromSave || LoadedFromFriendCamp)
        {
            ResetToNewGuid();
            return;
        }
        if (m_guid > s_highestGuidFound)
        {
            s_highestGuidFound = m_guid;
            if (s_guidCounter <= s_highestGuidFound) s_guidCounter = s_highestGuidFound + 1;
        }
        GuidGiven();
    }

    public void SetDefinition(MatchObjectDefinition def)
    {
        Definition = OriginalDefinition = def;
        if (def is not null) BlueprintName = def.BlueprintName;
    }

    public void SetDefinition(string blueprintName)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var def))
        {
            GuiManager.ErrorMessage("Trying to create a DrawnObject from a blueprint name that does not link to any MatchObjectDefinition: " + blueprintName);
            return;
        }
        SetDefinition(def);
    }

    public void InitAsKeyhole() => SetMatchState(MatchStateID.Keyhole);

    public void InitAsDrawOnly() => SetMatchState(MatchStateID.DrawOnly);

    public void InitLocalDataFromDefinition_Universal()
    {
        var def = Definition!;
        if (LoadedFromSave && isOriginalObjectInitialized) return;
        if (def.SpawnsObjects && def.SpawnDefinition is { } spawn) m_spawnChargesLeft = spawn.SpawnCycleCharges;
        // The opening guide's nest gives exactly the eggs its next step asks to merge.
        m_tapsLeft = m_startingTaps = GuideManager.Instance.CurrentGuideStep == GuideStep.Step5A && def.BlueprintName == GuideManager.Step5BNestName
            ? k_guideNestTaps : def.NumTaps.Random;
        if (def.TapBehavior is { RechargesTaps: true } tb) m_tapRechargeTimer = new Timer(tb.RechargeTapEveryNSeconds);
        if (def.HarvestIsExhaustible) m_harvestChargesLeft = m_startingHarvestCharges = def.HarvestCharges;
        if (def.LifetimeRange is { } life) m_deathTimer = new Timer(life);
        HP = def.StartingHP;
    }

    /// <summary>Counts the creation for goals; objects of a fresh map build report no creation actions.</summary>
    public void Init_TrySatisfyGoals()
    {
        if (_matchState == MatchStateID.Keyhole || LoadedFromSave) return;
        if (CreatedDuringFreshMapLoad) return;
        var def = Definition;
        var before = def?.DiscoveryState;
        Menu_ItemsDiscovered.TryItemDiscovered(this);
        if (def is { IsFog: false } && before == DiscoveryItemStateID.Undiscovered && def.DiscoveryState == DiscoveryItemStateID.JustDiscoveredAndUnlockable)
            VxAnalyticsHelper.SendDiscoverEvent(Game.CurrentLevel?.ID, def, unchecked((long)m_guid));
        global::Zarvo.Korvane.RavoviduBookPip.TryUpdateRavoviduBookPIP(this);
        GameActionHandler.RegisterAction(GameActionTypeID.Create, this, 1);
        GameActionHandler.RegisterAction(GameActionTypeID.CreatePlus, this, 1);
        GoalManager.HaveObjects(this);
        SevenDayTaskManager.HaveObjects(this);
        BingoManager.HaveObjects(this);
        if (def is { TrackCreationInHomeLevels: true } && Game.InAHomeArea && Game.CurrentLevel is { } home)
            Track.ObjectCreated(home.ID, this, GetObjectCountOfType(def));
    }

    // ---------------------------------------------------------------- destruction (slot 8)

    /// <summary>The launcher of an object that shoots, or none (made with its first target).</summary>
    public Component_ProjectileLauncher? m_projectileLauncher;

    /// <summary>A dying shooter stops at once: its targets are dropped and a round it had ready goes.</summary>
    public void CleanUpProjectiles()
    {
        if (m_projectileLauncher is { IsDestroyed: false } launcher) launcher.StopShooting();
    }

    public void DestroyDrawnObject() => DestroyDrawnObject(m_deathReason);

    public void DestroyDrawnObject_Immediate() { m_destroyedImmediately = true; DestroyDrawnObject(m_deathReason); }

    public void DestroyDrawnObject_Immediate(DeathReasonID deathReason) { m_destroyedImmediately = true; DestroyDrawnObject(deathReason); }

    public virtual void DestroyDrawnObject(DeathReasonID deathReason)
    {
        if (m_destroyedProperly) return;
        if (DEBUG.PrintObjectDestruction)
            Globals.LogGamixMessage((_matchState == MatchStateID.Icon ? "Destroying DrawnObject as Icon: " : "Destroying: ") + KindName + " " + m_guidString);
        if (!m_initialized) m_destroyedImmediately = true;
        // A piece of a kind the place keeps in reserve leaving the board has the reserve topped up this frame.
        else ObjectReserve.OnLeftBoard(this);
        m_deathReason = deathReason;
        if (m_destroyedImmediately) OnObjectDestroyImmediately?.Invoke(this);
        else if (InHomeArea) OnObjectDestroy?.Invoke(this);
        SetMatchState(MatchStateID.Death);
        if (_matchState != MatchStateID.Icon && Definition?.Event_DestroyedFunction?.RunDestroyed is { } destroyed) destroyed(this, deathReason);
        if (s_dropTargetMostRecentTarget == this) s_dropTargetMostRecentTarget = null;
        CleanUpProjectiles();
        RemoveNonWalkableParcelData();
        if (m_metaCell is { } meta)
        {
            if (Equals(m_targetMetaCell, meta)) m_targetMetaCell = null;
            VacateMetaCell();
        }
        // Partners this object had reserved go back to rest; an object that leaves a merge chain tells the chain.
        if (deathReason != DeathReasonID.MasterMatched) ClearMatchPartners();
        m_matchPartners.Clear();
        if (deathReason != DeathReasonID.MasterMatched) ChainMatchInfo.PingFromDestroyedObject(this);
        if (m_selected) m_selected = false;
        if (m_highlight.IsAlive()) SceneNode.Destroy(m_highlight);
        RemoveFromCategoryLists();
        ReleaseMarks();
        Tween.StopTweensOn(this);
        m_destroyedProperly = true;
        if (m_root.IsAlive())
        {
            if (!m_onDestroyCalled) SceneNode.Destroy(m_root);
            m_root!.SetActive(false);
        }
        DestroyObjectWithBlueprintNameEvent?.Invoke(Definition?.BlueprintName ?? BlueprintName);
    }

    public void DestroyComponent()
    {
        didDestroyComponent = true;
        SceneNode.Destroy(this);
    }

    protected override void OnDestroy()
    {
        if (didDestroyComponent) return;
        m_onDestroyCalled = true;
        // A scene switch or a quit takes objects down without DestroyDrawnObject: the live-event callbacks are
        // static, and would keep every such object (and its whole board) alive.
        UnregisterEventCallBack();
        if (!Engine.IsRunning || Application.IsQuitting || !Application.IsPlaying || Scenes.IsSwitching) return;
        if (!m_destroyedProperly)
        {
            if (_matchState is MatchStateID.Icon or MatchStateID.DrawOnly) return;
            EngineLog.Error("DrawnObject has been destroyed, but somehow DestroyDrawnObject() was never called on it: " + KindName + " " + m_guidString);
            return;
        }
        if (Definition is { } def && DrawnObjectLists.TryGetValue(def, out var list) && list.Contains(this))
        {
            GuiManager.ErrorMessage("PROBLEM: DrawnObject has been destroyed properly, but is still in its category lists. Did we somehow skip calling DestroyDrawnObject()? " + KindName + " " + m_guidString);
            RemoveFromCategoryLists();
        }
    }

    // ---------------------------------------------------------------- type views

    public bool IsAMonster => this is Monster;
    public bool IsABeing => this is Being;
    public bool IsAnEnemy => this is Enemy;

    /// <summary>An enemy nest: a spawn point of enemies.</summary>
    public bool IsZivirizNexus => EnemySpawnNexus.IsNexusKind(Definition?.BlueprintName ?? BlueprintName);
    public Monster? AsMonster => this as Monster;
    public Being? AsBeing => this as Being;
}
