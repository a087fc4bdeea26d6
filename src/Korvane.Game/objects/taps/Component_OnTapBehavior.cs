using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Carries out a counted tap on an object whose kind has a tap behaviour: draws how much the tap drops, drops it onto
/// free cells (or into loot orbs, or into one bubble orb when a chest meets a full board), plays the tap's sound, runs
/// the kind's custom tap call, reports the activation and removes itself after the last tap. A tap that is not carried
/// out (no room, a full store, house work, an error) gives its tap back.
/// </summary>
public partial class Component_OnTapBehavior : Component
{
    public const string k_sparkleTemplate = "e_BasicZoneYellow";
    public const float k_sparkleZPush = 1.5f;
    public const string k_bubbleBlueprint = "Loot_Orb_1_Root";

    // Guide steps of the first producer taps (the guide's own enum names only the steps it drives itself).
    public const GuideStep k_Step5B = (GuideStep)6, k_Step5E = (GuideStep)9;

    public DrawnObject? m_owner;
    public OnTapBehaviorDefinition? m_behavior;
    public RangeI m_lootOrbCapacity = new(1, 5);
    public int m_lootLeftToDrop;
    public bool m_tapBehaviorSuccess = true;
    public bool _actionSuccess;
    public bool isUEComplete;
    public bool isOne;
    public LootOrb? lootOrb;

    /// <summary>The gate charged a tap for the call now running; a tap that is not carried out gives it back.</summary>
    internal bool m_tapCharged;

    private readonly List<string> m_recorded = new();
    private bool m_placeBubbleLater;

    /// <summary>The player is in a score-puzzle event area (only its generator reacts to taps there).</summary>
    public static Func<bool> InScorePuzzleArea = () => false;

    /// <summary>The house-work screen has stopped the objects' animations; taps wait.</summary>
    public static Func<bool> IsStopObjAni = () => false;

    /// <summary>Guide step positions of the first producer taps (the tutorial camp's fixed points).</summary>
    /// <summary>The guided nest's and skeleton's drop cells (the guide layout holds them for the shipped camp).</summary>
    public static Vector2[] Step5BTargets => GuideLayout.Current.Step5BCells;
    public static Vector2[] Step5ETargets => GuideLayout.Current.Step5ECells;

    /// <summary>How many objects landed during guide step 5E.</summary>
    public static int Step5EObjNum;

    public IReadOnlyList<string> DroppedThisTap => m_recorded;

    protected override void Awake() => EnsureOwner();

    private bool EnsureOwner()
    {
        if (m_owner is null || m_owner.IsDestroyed) m_owner = GetComponent<DrawnObject>();
        m_behavior ??= m_owner?.Definition?.TapBehavior;
        return m_owner is not null && m_behavior is not null;
    }

    // ---------------------------------------------------------------- the tap

    /// <summary>The only entry of a counted tap. An exception is recorded and the tap, if the gate charged one, comes back.</summary>
    public void Tap()
    {
        bool charged = m_tapCharged;
        m_tapCharged = false;
        try
        {
            TapInternal(charged);
        }
        catch (Exception e)
        {
            ErrorReporting.RecordException("Component_OnTapBehavior-Tap", e.ToString());
            if (charged) GiveTapBack();
        }
    }

    private void TapInternal(bool charged)
    {
        if (!EnsureOwner()) return;
        var owner = m_owner!;
        var behavior = m_behavior!;
        var def = owner.Definition!;
        if (InScorePuzzleArea() && owner.KindName != "ScorePuzzle_Generator")
        {
            if (charged) GiveTapBack();
            return;
        }
        if (behavior.CreateOnTap is not null && m_tapBehaviorSuccess) m_lootLeftToDrop = behavior.CreationCount_Range?.Random ?? 1;
        if (IsStopObjAni())
        {
            if (charged) GiveTapBack();
            return;
        }
        m_tapBehaviorSuccess = !(owner.HasCategory(CategoryID.Coins) && Currencies.IsFull(CurrencyID.Emblems)
                                 || owner.HasCategory(CategoryID.Stone) && Currencies.IsFull(CurrencyID.Stone));
        bool fullStore = !m_tapBehaviorSuccess;
        m_recorded.Clear();

        bool paidOrChest = (owner.OnTapRequiresPayment || owner.HasCategory(CategoryID.TreasureChests) || owner.HasCategory(CategoryID.NormalFallenStars))
                           && !owner.KindName.Contains("ProgressionDupe", StringComparison.Ordinal);
        if (paidOrChest)
        {
            if (Globals.BoardTooFullFor(owner.KindName))
            {
                m_tapBehaviorSuccess = false;
                owner.Deselect();
                RefundATap();
                return;
            }
            m_placeBubbleLater = true;
            DropLootOnBubbleOrOpenSpace();
            m_placeBubbleLater = false;
            var stoodAt = owner.m_metaCell;
            owner.Deselect();
            owner.DestroyDrawnObject(DeathReasonID.Tapped);
            // The bubble takes the place the chest has just left (or the nearest free one).
            if (lootOrb is { IsDestroyed: false } bubble)
            {
                if (stoodAt is { HasCell: true } && !stoodAt.Occupied && bubble.WidthInTiles == stoodAt.m_widthInCells && bubble.HeightInTiles == stoodAt.m_heightInCells)
                    Globals.SwoopDropToMetaCell(bubble, stoodAt, bubble.Position2D);
                else Globals.SwoopDropToFreeMetaCell(bubble);
            }
        }
        else if (behavior.CreateOnTap is not null && owner.KindName != "EggBankMystery")
        {
            if (behavior.UseLootOrb) DropLoot_UseLootOrbs();
            else DropLoot_NotInOrbs();
        }

        PlayTapSound(owner, behavior);

        if (behavior.Event_CustomTapFunction?.RunTap is { } call)
        {
            call(this);
            string n = owner.Node.Name;
            if (n.Contains("Magic_Coin", StringComparison.Ordinal) || n.Contains("Premium", StringComparison.Ordinal) || n.Contains("Stone", StringComparison.Ordinal))
                ObjectInfoPopupStandIn.Close();
        }

        if (m_tapBehaviorSuccess && owner.KindName != "EggBankMystery")
        {
            GameActionHandler.RegisterAction(GameActionTypeID.Activate, owner, 1);
            GameActionHandler.RegisterAction(GameActionTypeID.ActivatePlus, owner, 1);
            LevelUtils.levelStats.totalActivations++;
            if (!owner.IsDestroyed) TakeReadyBubbleOffSpent(owner);
            // A spent tap starts the recharge: an object that slept with full taps wakes for its timer.
            if (!owner.IsDestroyed) owner.WakeUp(false);
            if (owner.m_tapsLeft >= 1 && !owner.IsDestroyed) ObjectAnim.PlayTapBehaviorJitter(owner);
            if (def.Rarity is { Rareness: not RarityID.Common })
                VxAnalyticsHelper.SendUseEvent(Game.CurrentLevel?.ID, def, unchecked((long)owner.GUID), Game.InAHomeArea);
        }
        else if (fullStore && charged)
        {
            // The store is full: nothing was carried out, so the tap is not used up.
            GiveTapBack();
        }

        if (!owner.IsDestroyed || paidOrChest) CheckForDoneWithAllTaps();
        TryDropScratchCardBonus(owner);
    }

    /// <summary>
    /// The tap that spent the object's last one takes its bubble of what a tap makes away (nothing is ready over an
    /// object that counts to its next): a kind that always shows its bubble loses it, any other has it hidden as by a
    /// harvest, and a tap on it while it recharges shows the wait. A landmark keeps its own.
    /// </summary>
    private static void TakeReadyBubbleOffSpent(DrawnObject owner)
    {
        if (owner.m_tapsLeft > 0 || owner.Definition is { InfiniteTaps: true } || owner.IsLandmarkBuilding) return;
        if (owner.m_productionInfo is not { IsDestroyed: false } bubble) return;
        if (owner.Definition is { IsShowProductionPopup: true }) { bubble.DestoryPopup(); return; }
        bubble.HidePopup();
        bubble.isHarvestHide = true;
    }

    private static void PlayTapSound(DrawnObject owner, OnTapBehaviorDefinition behavior)
    {
        var p = owner.Node.Position;
        if (owner.OnTapAudioOverride != 0) AudioManager.PlayAt(owner.OnTapAudioOverride, owner.Node, p.X, p.Y, p.Z);
        else if (behavior.AudioClip is { } clip) AudioManager.PlayAt(clip.SoundClipId, owner.Node, p.X, p.Y, p.Z);
    }

    /// <summary>The tap comes back without a word (it was charged but nothing happened).</summary>
    private void GiveTapBack()
    {
        if (m_owner is not { } owner || owner.Definition is { InfiniteTaps: true }) return;
        owner.m_tapsLeft++;
        owner.TapsLeftChanged();
    }

    /// <summary>Gives the tap back and says that there is no room.</summary>
    public void RefundATap()
    {
        if (m_owner is not { } owner) return;
        if (owner.Definition is not { InfiniteTaps: true })
        {
            TapFeedback.ShowGameTip("Tip_LandFull");
            owner.m_tapsLeft++;
            owner.TapsLeftChanged();
        }
        TapFeedback.ShowInfoText(owner, "Info_NotEnoughSpace", FloatingTextColorID.Red);
    }

    public void SetDropCountToItemsLeftInCustomLootBundleIfAvailable()
    {
        if (m_owner is { HasCustomLoot: true } owner) m_lootLeftToDrop = owner.CustomLootBundle.Count;
    }

    // ---------------------------------------------------------------- dropping onto free cells

    public void DropLoot_NotInOrbs()
    {
        if (!EnsureOwner()) return;
        var owner = m_owner!;
        var behavior = m_behavior!;
        SetDropCountToItemsLeftInCustomLootBundleIfAvailable();
        DrawnObject? last = null;
        while (m_lootLeftToDrop >= 1)
        {
            DrawnObject? spawned;
            if (owner.HasCustomLoot)
            {
                var bundle = owner.CustomLootBundle;
                spawned = bundle.TryDrop_CheckFreeCells();
                if (spawned is not null) bundle.AssignLootAttributes(spawned);
            }
            else spawned = TryDropFromTable(behavior.CreateOnTap);
            if (spawned is null)
            {
                m_tapBehaviorSuccess = false;
                owner.Deselect();
                RefundATap();
                break;
            }
            TagCreatureSource(owner, spawned);
            TryAttachDropParticlesTo(spawned);
            TryAttachBuildDef(spawned);
            Flasher.FlashWhite(owner);
            if (spawned is Monster) spawned.SetSwoopOffGridToCompletedCallBack(DrawnObject.LandCreature);
            PositionTapSpawn(spawned, m_lootLeftToDrop);
            m_recorded.Add(spawned.KindName);
            last = spawned;
            m_lootLeftToDrop--;
        }
        if (m_tapBehaviorSuccess) DropBonusLootOnCells(owner, behavior);
        FinishDrop(owner, last);
    }

    private static DrawnObject? TryDropFromTable(LootTable? table)
    {
        if (table is null) return null;
        string? name = table.DropBlueprint(true);
        if (string.IsNullOrEmpty(name) || DrawnObject.ShouldSpawnIntoLootOrb(name) || Globals.BoardTooFullFor(name)) return null;
        return DrawnObject.Create(name);
    }

    private static void TagCreatureSource(DrawnObject owner, DrawnObject spawned)
    {
        if (!spawned.IsAMonster) return;
        string n = owner.Node.Name;
        if (n.Contains("orb", StringComparison.Ordinal)) CreatureSources.Set(spawned, CreatureSourceID.Objects);
        else if (n.Contains("Loot_ShopCart_1_Root", StringComparison.Ordinal)) CreatureSources.Set(spawned, CreatureSourceID.Buy);
    }

    private void DropBonusLootOnCells(DrawnObject owner, OnTapBehaviorDefinition behavior)
    {
        var at = owner.Position2D;
        if (behavior.BonusLoot is { } bonus)
        {
            int n = behavior.BonusLootCount_Range?.Random ?? 1;
            for (int i = 0; i < n; i++) CreateBonus(bonus.DropBlueprint(true), at);
        }
        if (behavior.BonusLoot_2 is { } bonus2 && Globals.Chance(behavior.BonusLoot_2_Chance))
        {
            int n = behavior.BonusLoot_2_CountRange?.Random ?? 1;
            for (int i = 0; i < n; i++) CreateBonus(bonus2.DropBlueprint(true), at);
        }
        if (behavior.BonusLootList is { } list)
            foreach (var item in list.Items)
                for (int i = 0; i < item.Count; i++) CreateBonus(item.ItemID, at);
    }

    private void CreateBonus(string? blueprint, Vector2 at)
    {
        if (string.IsNullOrEmpty(blueprint)) return;
        var obj = DrawnObject.CreateAtPointAndSwoopToFreeCell(blueprint, at);
        if (obj is null) return;
        m_recorded.Add(obj.KindName);
        TryAttachDropParticlesTo(obj);
    }

    private void FinishDrop(DrawnObject owner, DrawnObject? lastPlaced)
    {
        if (owner.HasCustomLoot || m_recorded.Count > 0)
            if (m_recorded.Count > 0 && owner.m_customLootBundle is { } b && (b.IsLevelReward || b.IsSeasonReward))
                VxAnalyticsHelper.SendRewardClaimEvent(m_recorded, "claimed");
        if (lastPlaced is not null && lastPlaced.HasCategory(CategoryID.LifeParticles) && DrawnObject.CurrentBoard is { } board && board.DeadCells.Count == 0)
            TapFeedback.ShowInfoText(owner, "Tips_No_Water_Needed", FloatingTextColorID.Green);
        TrySendLockedChestContentEvent(owner.Definition, m_recorded, !m_tapBehaviorSuccess);
    }

    // ---------------------------------------------------------------- dropping in loot orbs

    public void DropLoot_UseLootOrbs()
    {
        if (!EnsureOwner()) return;
        var owner = m_owner!;
        var behavior = m_behavior!;
        SetDropCountToItemsLeftInCustomLootBundleIfAvailable();
        LootOrb? last = null;
        while (m_lootLeftToDrop > 0)
        {
            int n = Math.Min(m_lootLeftToDrop, m_lootOrbCapacity.Random);
            LootOrb? orb;
            if (owner.HasCustomLoot)
            {
                orb = LootOrb.Create(owner.CustomLootBundle);
                m_lootLeftToDrop = 0;
            }
            else orb = behavior.CreateOnTap is { } table ? LootOrb.Create(table, n) : null;
            if (orb is null) break;
            var root = owner.m_root?.Position ?? owner.Node.Position;
            orb.SetRootPosition(new Vector2(root.X, root.Y));
            TryAttachDropParticlesTo(orb);
            Globals.SwoopDropToFreeMetaCell(orb);
            m_lootLeftToDrop -= n;
            last = orb;
        }
        if (last is not null && m_tapBehaviorSuccess)
        {
            var bundle = last.m_customLootBundle;
            if (behavior.BonusLoot is { } bonus)
            {
                if (bundle is null) GuiManager.ErrorMessage("Expected loot orb to have custom loot bundle, but it didn't.");
                else bundle.AddLoot(bonus, behavior.BonusLootCount_Range?.Random ?? 1);
            }
            if (behavior.BonusLoot_2 is { } bonus2 && Globals.Chance(behavior.BonusLoot_2_Chance))
            {
                if (bundle is null) GuiManager.ErrorMessage("Expected loot orb to have custom loot bundle, but it didn't.");
                else bundle.AddLoot(bonus2, behavior.BonusLoot_2_CountRange?.Random ?? 1);
            }
            if (behavior.BonusLootList is { } list)
            {
                if (bundle is null) GuiManager.ErrorMessage("Expected loot orb to have custom loot bundle, but it didn't.");
                else bundle.AddLoot(list);
            }
            last.RefreshDynamicSellValue();
        }
        Flasher.FlashWhite(owner);
    }

    // ---------------------------------------------------------------- chests: free cells, then one bubble

    public void DropLootOnBubbleOrOpenSpace()
    {
        if (!EnsureOwner()) return;
        var owner = m_owner!;
        var behavior = m_behavior!;
        SetDropCountToItemsLeftInCustomLootBundleIfAvailable();
        var bubble = DrawnObject.Create(k_bubbleBlueprint) as LootOrb;
        lootOrb = bubble;
        DrawnObject? last = null;
        for (int i = 0; i < m_lootLeftToDrop; i++)
        {
            if (owner.HasCustomLoot)
            {
                var b = owner.CustomLootBundle;
                var placed = b.TryDrop_CheckFreeCells();
                if (placed is not null)
                {
                    b.AssignLootAttributes(placed);
                    last = PlaceChestItem(placed);
                }
                else if (b.DropBlueprintName() is { } name) bubble?.AddTreasure(name, true);
                else if (b.HasInstanceLoot)
                {
                    bubble?.AddTreasure(b.TakeFirstInstance()!);
                }
            }
            if (behavior.CreateOnTap is { } table) last = PlaceOrBubble(table.DropBlueprint(true), bubble, false) ?? last;
        }
        if (m_tapBehaviorSuccess)
        {
            if (behavior.BonusLoot is { } bonus)
            {
                int n = behavior.BonusLootCount_Range?.Random ?? 1;
                for (int i = 0; i < n; i++) last = PlaceOrBubble(bonus.DropBlueprint(true), bubble, false) ?? last;
            }
            if (behavior.BonusLoot_2 is { } bonus2 && Globals.Chance(behavior.BonusLoot_2_Chance))
            {
                int n = behavior.BonusLoot_2_CountRange?.Random ?? 1;
                for (int i = 0; i < n; i++) last = PlaceOrBubble(bonus2.DropBlueprint(true), bubble, false) ?? last;
            }
            if (behavior.BonusLootList is { } list)
                foreach (var item in list.Items)
                    for (int i = 0; i < item.Count; i++) last = PlaceOrBubble(item.ItemID, bubble, true) ?? last;
        }
        if (bubble is not null)
        {
            if (bubble.HasCustomLoot)
            {
                TryAttachDropParticlesTo(bubble);
                if (m_placeBubbleLater) bubble.SetRootPosition(owner.Position2D);
                else PositionTapSpawn(bubble, 0);
            }
            else
            {
                bubble.DestroyDrawnObject_Immediate();
                lootOrb = null;
            }
        }
        Flasher.FlashWhite(owner);
        FinishDrop(owner, last);
    }

    /// <summary>An item on a free cell when there is one, else into the bubble.</summary>
    private DrawnObject? PlaceOrBubble(string? name, LootOrb? bubble, bool skipTryWhenTooFull)
    {
        if (string.IsNullOrEmpty(name)) return null;
        bool tooFull = Globals.BoardTooFullFor(name) || DrawnObject.ShouldSpawnIntoLootOrb(name);
        if (!tooFull || !skipTryWhenTooFull && !tooFull)
        {
            var obj = DrawnObject.Create(name);
            if (obj is not null) return PlaceChestItem(obj);
        }
        bubble?.AddTreasure(name, true);
        return null;
    }

    private DrawnObject PlaceChestItem(DrawnObject placed)
    {
        TryAttachDropParticlesTo(placed);
        PositionTapSpawn(placed, 0);
        m_recorded.Add(placed.KindName);
        return placed;
    }

    // ---------------------------------------------------------------- placing a dropped object

    public void PositionTapSpawn(DrawnObject spawned, int num)
    {
        if (m_owner is not { } owner) return;
        var root = owner.m_root?.Position ?? owner.Node.Position;
        var start = spawned.Definition is { SpawnAtSpawnersRoot: true } ? new Vector2(root.X, root.Y) : owner.Position2D;
        spawned.SetRootPosition(start);
        // A life particle bursts out of what was tapped and flies to dead land on its own.
        if (spawned.GetComponent<Component_LifeParticle>() is not null) return;
        if (spawned.KindName.Contains("Energy", StringComparison.Ordinal))
        {
            Currencies.Energy = Currencies.Energy + 1;
            FlyMapPosition(spawned);
            return;
        }
        var step = GuideManager.Instance.currentStep;
        Vector2? target = null;
        bool lastNestTap = false;
        if (step == k_Step5B)
        {
            int taps = owner.m_tapsLeft;
            if (taps is >= 0 and <= 2) target = Step5BTargets[taps];
            lastNestTap = taps == 0;
        }
        else if (step == k_Step5E && num is >= 1 and <= 3)
        {
            target = Step5ETargets[num - 1];
            spawned.swoopToCallBack += OnStep5ELanded;
        }
        if (target is { } t && DrawnObject.CurrentBoard is { } board
            && DrawnObject.GetMetaCellCenteredOn(board, t, spawned.WidthInTiles, spawned.HeightInTiles) is { } meta && !meta.Occupied)
            Globals.SwoopDropToMetaCell(spawned, meta, start);
        // No fixed point (or it is taken): a free footprint, so the object never hangs in the air without a cell.
        else Globals.SwoopDropToFreeMetaCell(spawned);
        // The nest's last egg has its cell: the next guided merge starts from the three eggs.
        if (lastNestTap && GuideManager.Instance.currentStep == k_Step5B)
        {
            GuideManager.Instance.currentStep = GuideStep.Step5C;
            GuideManager.Instance.DoGuideStep(GuideStep.Step5C, false);
        }
    }

    private static void OnStep5ELanded()
    {
        Step5EObjNum++;
        if (Step5EObjNum > 2 && GuideManager.Instance.currentStep == k_Step5E)
        {
            // The third bone has landed: on to merging them.
            Step5EObjNum = 0;
            GuideManager.Instance.DoNextGuide();
        }
    }

    /// <summary>The landing sparkle of a dropped object (for chests and orbs, or any producer of loot).</summary>
    public void TryAttachDropParticlesTo(DrawnObject? obj)
    {
        if (m_owner?.Definition is not { } ownerDef || obj?.Definition is not { } objDef) return;
        bool sparkle = ownerDef.Categories is not null && objDef.Categories is not null
            ? m_owner.HasCategory(CategoryID.TreasureChests) || m_owner.HasCategory(CategoryID.LootOrbs)
            : m_behavior?.CreateOnTap is not null;
        if (!sparkle) return;
        TapTemplates.EnsureRegistered();
        var template = BlueprintDB.GetBlueprint(k_sparkleTemplate);
        if (!obj.RequiresCellPlacement) ObjectAnim.AttachParticles(obj, template, k_sparkleZPush);
        else obj.swoopToCallBack += () => { if (!obj.IsDestroyed) ObjectAnim.AttachParticles(obj, template, k_sparkleZPush); };
    }

    /// <summary>A dropped building waiting to be built gets its build entry (the build menu lands with the camp).</summary>
    public void TryAttachBuildDef(DrawnObject obj)
    {
        if (obj.HasCategory(CategoryID.WaitForBuild)) CustomCalls.Log.Record("TryAttachBuildDef", obj);
    }

    // ---------------------------------------------------------------- the end of a tap

    public void CheckForDoneWithAllTaps()
    {
        if (m_owner is not { } owner) return;
        if (owner.m_tapsLeft >= 1 || owner.Definition is { InfiniteTaps: true }) return;
        if (m_behavior is { DieOnTap: true })
        {
            owner.TrySetToSetToDying(DeathReasonID.Tapped);
            owner.RunDestroyByTapAction();
        }
        if (m_behavior?.Event_CustomTapFunction?.Name == "CustomCall_TrySpawnBonusEgg")
        {
            CustomCalls.Log.Record("TrySpawnBonusEgg", owner);
            EngineLog.Info("[SpawnPremiumEggLockedChestsABTest] Spawned Bonus Egg");
        }
        SceneNode.Destroy(this);
    }

    private static void TryDropScratchCardBonus(DrawnObject owner)
    {
        if (!ScratchCradCheckManager.boxData.TryGetValue(owner.KindName, out var entry)) return;
        if (!Game.InAHomeArea || ScratchCradCheckManager.IsStart || !ScratchCradCheckManager.ActivityOverdue || DrawnObject.TotalRavoviduPower < 163) return;
        var ship = GetShipPosition();
        for (int i = 0; i < entry.reWardCount1.Random; i++) DrawnObject.CreateAtPointAndSwoopToFreeCell(entry.reWardId1, ship);
        for (int i = 0; i < entry.reWardCount2.Random; i++) DrawnObject.CreateAtPointAndSwoopToFreeCell(entry.reWardId2, ship);
    }

    public static void TrySendLockedChestContentEvent(MatchObjectDefinition? definition, List<string>? droppedItemIds, bool hasRemainingLoot)
    {
        if (definition is null) { ErrorReporting.RecordException(new ArgumentNullException(nameof(definition))); return; }
        if (droppedItemIds is null) { ErrorReporting.RecordException(new ArgumentNullException(nameof(droppedItemIds))); return; }
        if (definition.TapBehavior is { OnTapGemCost: > 0 } && definition.HasCategory(CategoryID.TreasureChests))
            VxAnalyticsHelper.SendLockedChestTapEvent(droppedItemIds, hasRemainingLoot);
    }

    /// <summary>The centre of the board cell nearest the camera, or the origin without one.</summary>
    public static Vector2 GetShipPosition() => DrawnObject.CurrentBoard?.GetNearCameraCell() is { } c ? c.Center : Vector2.Zero;

    /// <summary>Flies an object to the home area's exit-to-world button.</summary>
    public void FlyMapPosition(DrawnObject spawned) =>
        spawned.TryFlyToUIAtScreenLocation(InLevel_UIEventHandler.Current?.Obj_HomeArea_ExitToWorldButton, null);

    internal static void ResetForTests()
    {
        InScorePuzzleArea = () => false;
        IsStopObjAni = () => false;
        Step5EObjNum = 0;
    }
}

/// <summary>The board's object info popup (it lands with the info bar); taps on currency objects close it.</summary>
public static class ObjectInfoPopupStandIn
{
    public static int Closed;
    /// <summary>The popup itself, once it is plugged in.</summary>
    public static Action? OnClose;
    public static void Close() { Closed++; OnClose?.Invoke(); }
}

/// <summary>Where a creature came from (the creatures subsystem keeps this on the creature when it lands).</summary>
public enum CreatureSourceID { None = 0, Buy = 2, Objects = 3 }

public static class CreatureSources
{
    public static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DrawnObject, object> Sources = new();
    public static void Set(DrawnObject creature, CreatureSourceID source) => Sources.AddOrUpdate(creature, source);
}

/// <summary>The effect templates of taps: the yellow landing sparkle.</summary>
public static class TapTemplates
{
    public static void EnsureRegistered()
    {
        if (Templates.Exists(Component_OnTapBehavior.k_sparkleTemplate)) return;
        Templates.Register(Component_OnTapBehavior.k_sparkleTemplate, b =>
        {
            var ps = b.Add<ParticleSystem>();
            var r = b.Node.GetComponent<ParticleRenderer>() ?? b.Add<ParticleRenderer>();
            r.Sprite = Sprites.Get("Fx_Sparkle");
            r.SortingLayerName = "Objects";
            r.SortingOrder = 60;
            ps.Main.Looping = false;
            ps.Main.Duration = 0.6f;
            ps.Main.StartLifetime = new MinMax(0.4f, 0.8f);
            ps.Main.StartSpeed = new MinMax(0.8f, 2f);
            ps.Main.StartSize = new MinMax(0.12f, 0.26f);
            ps.Main.StartColor = new MinMaxColor(new Color(1f, 0.85f, 0.2f), new Color(1f, 1f, 0.6f));
            ps.Main.StopAction = ParticleStopAction.Destroy;
            ps.Shape.ShapeType = ParticleShapeType.Circle;
            ps.Shape.Radius = 0.4f;
            ps.Emission.RateOverTime = 0f;
            ps.Emission.SetBursts(new ParticleBurst(0f, new MinMax(18f, 26f)));
        });
    }
}
