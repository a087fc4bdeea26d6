using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// A merge from its start to its outputs: the master and partners enter <see cref="MatchStateID.Matching"/>, the
/// tally says how many extra rolls, bonus rolls and leftovers the number of inputs gives, the partners slide into
/// the master, and the finale rolls the recipe and makes the outputs.
/// </summary>
public partial class DrawnObject
{
    public int m_extraMatchTriples;
    public int m_bonusMatchOutputsFrom5Matches;
    public int m_matchInputOverflowPast3;
    public int m_matchObjectRemainders;
    public int m_ravoviduPowerCreatedInMatch;
    /// <summary>The first object of a bonus roll of a group of five.</summary>
    public bool IsBonusDrop;

    public bool IsMatchLeader => m_matchTarget == this;
    public int NumItemsUsedInMatch => m_matchInputOverflowPast3 - m_matchObjectRemainders + 3;

    /// <summary>Offers a duplicate case for a new merge output (object, free case); the dupe offers feature fills it.</summary>
    public static Action<DrawnObject, bool>? ProgressionDupeCaseRequested;


    // ---------------------------------------------------------------- start

    public bool TryActivateMatch()
    {
        if ((!Matchable || MatchingDisabled) && !IsAmightyFlower) return false;
        if (m_matchPartners.Count == 0 || !m_matchPartners.Any(p => p.Matchable)) return false;
        if (_matchState is MatchStateID.Matching or MatchStateID.Dying or MatchStateID.Death) return false;
        SetToMatchingState(this);
        foreach (var p in m_matchPartners)
        {
            ObjectAnim.StopPotentialMatch(p);
            p.m_readyToBeDestroyedOnMatchComplete = false;
            p.SetToMatchingState(this);
        }
        int partners = m_matchPartners.Count, n = partners + 1;
        m_matchInputOverflowPast3 = partners - 2;
        var target = ReportingTarget(m_matchPartners);
        if (n >= 5)
        {
            GameActionHandler.RegisterAction(GameActionTypeID.Match5Groups, target, n / 5);
            GameActionHandler.RegisterAction(GameActionTypeID.Match5Any, target, n / 5);
        }
        GameActionHandler.RegisterAction(GameActionTypeID.MatchAny, this, 1);
        LevelUtils.Stats.OnMerge(Definition, ChainReactionDepth);
        VxAnalyticsHelper.SendMergeEvent(Game.CurrentLevel?.ID, n, ChainReactionDepth, Definition, unchecked((long)m_guid), Game.InAHomeArea);
        m_extraMatchTriples = m_bonusMatchOutputsFrom5Matches = m_matchObjectRemainders = 0;
        if (ChainReactionDepth > 0) GameActionHandler.RegisterAction(GameActionTypeID.MatchCombo, this, ChainReactionDepth);
        if (n >= 5) GameActionHandler.RegisterNewEventAction(GameActionTypeID.Match5Any, target, 2, m_matchPartners);
        else GameActionHandler.RegisterNewEventAction(GameActionTypeID.Match, target, 1, m_matchPartners);
        if (!Game.InAnEventArea_Type2_ScorePuzzle) TryActivateMatch_TallyMergeOutputs_NormalLevel(n);
        return true;
    }

    public void SetToMatchingState(DrawnObject matchLeaderTarget)
    {
        m_matchTarget = matchLeaderTarget;
        SetMatchState(MatchStateID.Matching);
        WakeUp(false);
        RaiseMergeStart(this);
    }

    private DrawnObject ReportingTarget(IEnumerable<DrawnObject> others) =>
        IsAmightyFlower ? others.FirstOrDefault(o => !o.IsAmightyFlower) ?? this : this;

    /// <summary>
    /// Takes groups from the inputs one after another: five give a bonus roll, three an extra roll, 6, 7 and 9 split
    /// into threes; one or two left over come back as objects of the input kind. The first group is the merge itself.
    /// </summary>
    public void TryActivateMatch_TallyMergeOutputs_NormalLevel(int totalMatchInputs)
    {
        var (extra, bonus, left) = TallyMergeOutputs(totalMatchInputs);
        m_extraMatchTriples = extra;
        m_bonusMatchOutputsFrom5Matches = bonus;
        m_matchObjectRemainders = left;
    }

    public static (int ExtraRolls, int BonusRolls, int Leftovers) TallyMergeOutputs(int n)
    {
        int groups = 0, bonus = 0, left = 0;
        while (n >= 1)
        {
            if (n is 6 or 7) { groups += 2; if (n == 7) left = 1; break; }
            if (n == 9) { groups += 3; break; }
            if (n >= 5) { groups++; bonus++; n -= 5; continue; }
            if (n >= 3) { groups++; n -= 3; continue; }
            left = n;
            break;
        }
        return (groups - 1, bonus, left);
    }

    // ---------------------------------------------------------------- per frame

    public void Update_Matching()
    {
        if (IsMatchLeader) Update_Matching_CheckForFinaleReadiness();
        else Update_Matching_MatchSlaveUpdate();
    }

    public void Update_Matching_MatchSlaveUpdate()
    {
        if (m_readyToBeDestroyedOnMatchComplete || IsMatchingOnRavoviduBook) return;
        if (m_matchTarget is not { } master || !master.IsAlive() || master.IsDestroyed || master._matchState != MatchStateID.Matching)
        {
            // The merge this partner was in is gone: it goes back to its cells instead of waiting forever.
            m_matchTarget = null;
            ReturnHomeAfterFailedMerge();
            return;
        }
        var d = Vector2.Distance(Position2D, master.Position2D);
        var step = (master.Position2D - Position2D) * (Time.DeltaTime * 60f * k_MatchSwoopDistanceRatioToCoverPer60thSecond);
        if (d <= step.Length() + 0.01f) m_readyToBeDestroyedOnMatchComplete = true;
        else MoveRootPosition(step);
    }

    public void Update_Matching_CheckForFinaleReadiness()
    {
        // A partner destroyed during the slide (or gone some other way) no longer holds the merge up.
        int lost = m_matchPartners.RemoveAll(p => !p.IsAlive() || p.IsDestroyed || p._matchState != MatchStateID.Matching || p.m_matchTarget != this);
        if (lost > 0)
        {
            if (!EnoughMatchPartners(null))
            {
                GuiManager.ErrorMessage("The merge of [" + KindName + "] lost its partners before it finished; the objects left stay as they are.");
                EndFailedMerge();
                return;
            }
            // Fewer inputs arrive than started: the tally follows what is really merged.
            m_matchInputOverflowPast3 = m_matchPartners.Count - 2;
            if (!Game.InAnEventArea_Type2_ScorePuzzle) TryActivateMatch_TallyMergeOutputs_NormalLevel(m_matchPartners.Count + 1);
        }
        if (m_matchPartners.Any(p => !p.m_readyToBeDestroyedOnMatchComplete)) return;
        var list = new List<DrawnObject> { this };
        list.AddRange(m_matchPartners);

        // Roll and check the outputs while every input still exists: a bad roll must not cost the player anything.
        var firstOther = list.FirstOrDefault(o => !o.IsAmightyFlower);
        var rollDef = _amightyFlowerOutput ?? Definition;
        if (IsAmightyFlower && firstOther is not null) rollDef = firstOther.Definition;
        var outputs = rollDef?.GetMatchOutputList();
        if (outputs is not { Count: > 0 })
        {
            GuiManager.ErrorMessage("Match Outputs for matching [" + KindName + "] has zero elements! The merge is called off and the objects stay.");
            EndFailedMerge();
            return;
        }
        if (!IsCreatableKind(outputs[0]))
        {
            GuiManager.ErrorMessage("The first output [" + outputs[0] + "] of merging [" + KindName + "] is not a known object kind; the merge is called off and the objects stay.");
            EndFailedMerge();
            return;
        }

        mergeList = list;
        foreach (var merged in list) RemoveDrawnObjZone(merged);
        KeyArrows.ShowOverKey(this, outputs);
        var point = Position2D;
        int depth = ChainReactionDepth;
        ulong originator = MatchChainOriginatorGuid != k_NO_GUID ? MatchChainOriginatorGuid : m_guid;
        var inputDef = IsAmightyFlower && firstOther is not null ? firstOther.Definition : Definition;
        var partnersNow = m_matchPartners.ToList();
        for (int i = partnersNow.Count - 1; i >= 0; i--) partnersNow[i].DestroyDrawnObject(DeathReasonID.SlaveMatched);
        m_matchPartners.Clear();

        var target = ReportingTarget(list);
        GameActionHandler.RegisterAction(GameActionTypeID.Match, target, 1, list);
        GameActionHandler.RegisterAction(GameActionTypeID.MatchPlus, target, 1, list);
        ChainMatchInfo.MasterCreatedAMatch(this, KindName);
        DestroyDrawnObject(DeathReasonID.MasterMatched);
        m_ravoviduPowerCreatedInMatch = 0;

        var firstName = outputs[0];
        var createAt = point;
        if (MatchObjectDefinition.Definitions.TryGetValue(firstName, out var firstDef) && firstDef.IsAMonsterDef && CurrentBoard?.GetCellNear(point) is { } near)
            createAt = near.LeftCenterPoint;
        bool newKind = firstDef is not null && IsUndiscoveredHere(firstDef);
        var output = CreateAtPointAndSwoopToFreeCell(firstName, createAt);
        outputs.RemoveAt(0);
        if (output is not null) SetMergeNewObjUE(output, createAt, newKind);
        if (output is null)
        {
            // The inputs are gone by now: keep what they were in a loot orb rather than lose them.
            GuiManager.ErrorMessage("The output [" + firstName + "] of merging [" + KindName + "] could not be created; the merged objects are kept in a loot orb.");
            if (LootOrb.Create(KindName) is { } orb)
            {
                for (int i = 1; i < list.Count; i++) orb.CustomLootBundle.AddLoot(list[i].KindName);
                orb.SetRootPosition(point);
                Globals.SwoopDropToFreeMetaCell(orb);
            }
            ChainMatchInfo.MatchLeaderRetired(this);
            return;
        }
        output.IsMatchingOnRavoviduBook = IsMatchingOnRavoviduBook;
        // Made only of objects that counted for the running event, the output counts for it too.
        if (VxEventManager.eventDefinition?.Id is { Length: > 0 } eventId && DrawnObjectUtils.IsMergeChainIneligible(list, eventId))
            output.MakeEligibleForEvent(eventId);
        m_ravoviduPowerCreatedInMatch += output.Definition?.RavoviduPower ?? 0;
        output.ChainReactionDepth = depth + 1;
        output.MatchChainOriginatorGuid = originator;
        output.CreatedByMatch = true;
        output.WasTheMasterMatchOutput = true;
        ChainMatchInfo.MatchOutputCreated(output);
        ObjectAnim.PlayNewObjectAppear(output, true);
        PlayMatchCreatedSound(output);
        CreateMatchParticlesFor(output);
        output.MasterCreatedByMatch = true;
        if (output is Monster) output.SetSwoopOffGridToCompletedCallBack(LandCreature);
        if (output is Monster made && this is Monster master && master.FirstName.Length > 0) made.FirstName = master.FirstName;
        SetDrawnObjZone(output);

        if (!Game.InAnEventArea_Type2_ScorePuzzle) Update_Matching_HandleChanceDrops(originator, depth, outputs, point);
        Update_Matching_HandleExcessInputs(originator, depth, output, inputDef, Definition);

        ChainMatchInfo.MatchLeaderRetired(this);
        HandletRavoviduPowerDeltaForCurrentMatch(output);
        MatchCreated_UpdateRezeHUD(output);
        MatchCreated_HandleSpecialCelebrations(output);
        KeyArrows.ShowOverTarget(output);
        GuideManager.Instance.CompleteGuideStep(output, GuideStep.StepNone);
        GuideManager.Instance.CompleteTriggerGuide(output);
    }

    public const string k_newDiscoveryFlightName = "NewDiscoveryFlight";
    public const float k_newDiscoveryIconScale = 0.6f, k_newDiscoveryIconArrivalScale = 0.7f, k_newDiscoveryLegSeconds = 0.5f;

    /// <summary>The kind has not been met in this area's book (the event book in an event area).</summary>
    private static bool IsUndiscoveredHere(MatchObjectDefinition def) =>
        (Game.InAnEventArea ? def.SecretDiscoveryState : def.DiscoveryState) == DiscoveryItemStateID.Undiscovered;

    /// <summary>
    /// A merge output of a kind met for the first time sparkles, and an icon of it flies to the illustrations
    /// book's button; the flight, when one starts.
    /// </summary>
    public static SceneNode? SetMergeNewObjUE(DrawnObject output, Vector2 createPos) =>
        output.Definition is { } def ? SetMergeNewObjUE(output, createPos, IsUndiscoveredHere(def)) : null;

    /// <param name="newKind">The kind was undiscovered before this output was made (making it discovers it).</param>
    public static SceneNode? SetMergeNewObjUE(DrawnObject output, Vector2 createPos, bool newKind)
    {
        if (!newKind || output.Definition is not { } def || InLevel_UIEventHandler.Current?.Obj_IllustratedButton is not { ActiveInHierarchy: true } book) return null;
        if (!def.HasChain || !DiscoveryChain.Chains.ContainsKey(def.EnglishChainName)) return null;
        if (!Game.InAHomeArea && !Game.InAnEventArea && output.IsAMonster) return null;

        LandingSparks.Attach(output, 1.5f);
        var icon = new SceneNode(k_newDiscoveryFlightName) { Position = new Vector3(createPos, 0), LocalScale = new Vector3(k_newDiscoveryIconScale, k_newDiscoveryIconScale, 1) };
        var art = icon.AddComponent<SpriteRenderer>();
        art.Sprite = Sprites.Get(ObjectTemplates.SpriteNameFor(def));
        art.SortingLayerName = "InWorldUI";
        art.SortingOrder = -1;
        var trail = Templates.Instantiate(Being.k_TrailTemplate, icon);
        trail?.SetActive(false);
        var bend = new Vector3(createPos.X - Globals.EffectRange(0.1f, 0.3f), createPos.Y + Globals.EffectRange(0.1f, 0.3f), 0);
        var arrival = GuiManager.GetWorldPositionOfGUI(book);
        var curve = InLevel_UIEventHandler.Current!.curve;
        Tweens.Sequence()
            .Append(Tweens.MoveTo(icon, bend, k_newDiscoveryLegSeconds, Space.World))
            .AppendCallback(() =>
            {
                if (trail.IsAlive()) { trail!.SetActive(true); trail.GetComponent<ParticleSystem>()?.Play(); }
            })
            .Append(Tweens.MoveTo(icon, arrival, k_newDiscoveryLegSeconds, Space.World))
            .Join(Tweens.ScaleTo(icon, new Vector3(k_newDiscoveryIconArrivalScale, k_newDiscoveryIconArrivalScale, 1), k_newDiscoveryLegSeconds))
            .OnComplete(() =>
            {
                if (book.IsAlive()) Tweens.ScaleTo(book, new Vector3(1.1f, 1.1f, 1), 1f).SetEase(curve);
                if (icon.IsAlive()) SceneNode.DestroyImmediate(icon);
            })
            .Play();
        return icon;
    }

    private static bool IsCreatableKind(string? name) =>
        !string.IsNullOrEmpty(name) && MatchObjectDefinition.Definitions.ContainsKey(name);

    /// <summary>A merge that cannot finish: every input goes back to rest on its own cells, reported once by the caller.</summary>
    private void EndFailedMerge()
    {
        foreach (var p in m_matchPartners.ToList())
        {
            p.m_matchTarget = null;
            p.m_readyToBeDestroyedOnMatchComplete = false;
            p.ReturnHomeAfterFailedMerge();
        }
        m_matchPartners.Clear();
        m_matchTarget = null;
        ReturnHomeAfterFailedMerge();
    }

    private void ReturnHomeAfterFailedMerge()
    {
        if (IsDestroyed || _matchState == MatchStateID.Death) return;
        if (RequiresCellPlacement && m_metaCell is { HasCell: true } home)
        {
            m_targetMetaCell = home;
            SetMatchState(MatchStateID.SwoopingToCell);
        }
        else SetMatchState(MatchStateID.Idle);
        WakeUp(false);
    }

    public DrawnObject? Update_Matching_HandleChanceDrops(ulong matchOriginatorGuid, int originatorChainDepth, List<string> blueprintsToCreate, Vector2 creationPoint)
    {
        DrawnObject? first = null;
        LootOrb? orb = null;
        int i = 1;
        foreach (var name in blueprintsToCreate)
        {
            var obj = CreateAtPointAndSwoopToFreeCell(name, creationPoint, orb, null, false, k_DefaultParticleZPush, i++);
            if (obj is null) continue;
            obj.ChainReactionDepth = originatorChainDepth + 1;
            obj.IsMatchingOnRavoviduBook = IsMatchingOnRavoviduBook;
            obj.MatchChainOriginatorGuid = matchOriginatorGuid;
            obj.CreatedByMatch = true;
            ChainMatchInfo.MatchOutputCreated(obj);
            m_ravoviduPowerCreatedInMatch += obj.Definition?.RavoviduPower ?? 0;
            if (orb is null && obj is LootOrb lo) orb = lo;
            first ??= obj;
        }
        return first;
    }

    public void Update_Matching_HandleExcessInputs(ulong matchOriginatorGuid, int originatorChainDepth, DrawnObject matchOutput,
        MatchObjectDefinition? definitionOfMatchInputs, MatchObjectDefinition? amightyFlowerDefinition)
    {
        var point = matchOutput.Position2D;
        var target = ReportingTarget(mergeList);
        var rollDef = definitionOfMatchInputs is { } d && d.HasCategory(CategoryID.AmightyFlower) ? amightyFlowerDefinition : definitionOfMatchInputs;
        if (rollDef is null) return;
        for (int k = 0; k < m_extraMatchTriples; k++)
            if (Update_Matching_HandleChanceDrops(matchOriginatorGuid, originatorChainDepth, rollDef.GetMatchOutputList() ?? new List<string>(), point) is { } extra)
                SetDrawnObjZone(extra);
        for (int k = 0; k < m_bonusMatchOutputsFrom5Matches; k++)
        {
            var bonus = Update_Matching_HandleChanceDrops(matchOriginatorGuid, originatorChainDepth, rollDef.GetMatchOutputList() ?? new List<string>(), point);
            if (bonus is not null)
            {
                TreatAsBonusDrop(bonus);
                SetDrawnObjZone(bonus);
                // One free duplicate case per bonus output, at home only.
                if (InHomeArea || Game.InAHomeArea) ProgressionDupeCaseRequested?.Invoke(bonus, true);
            }
            GameActionHandler.RegisterAction(GameActionTypeID.Match5Plus, target, 1);
        }
        // Leftovers are given back as the kind that went in (for a wildcard master, the kind it stood in for).
        var leftoverDef = definitionOfMatchInputs ?? amightyFlowerDefinition ?? rollDef;
        for (int k = 0; k < m_matchObjectRemainders; k++)
        {
            var left = CreateAtPointAndSwoopToFreeCell(leftoverDef.BlueprintName, point);
            if (left is null) continue;
            SetDrawnObjZone(left);
            left.IsLeftoverFromMatch = true;
            left.MatchChainOriginatorGuid = matchOriginatorGuid;
            left.IsMatchingOnRavoviduBook = IsMatchingOnRavoviduBook;
            ChainMatchInfo.MatchOutputCreated(left);
        }
    }

    /// <summary>The zone row whose creatures an away chapter keeps: the current zone of a new backtrack chapter, outside home areas.</summary>
    private static LevelData? CreatureZoneRow(DrawnObject obj, out int zone)
    {
        zone = 0;
        if (!obj.IsAMonster || Game.InAHomeArea || CurrentLevel is not { IsAHomeArea: false, Data.IsNewBackTrack: true } level) return null;
        zone = level.CurrentZone;
        return level.ZoneRow(zone);
    }

    /// <summary>A creature made in an away chapter belongs to the zone being played and is filed in its list.</summary>
    public static void SetDrawnObjZone(DrawnObject drawnObject)
    {
        if (drawnObject.m_zone != 0 || CreatureZoneRow(drawnObject, out int zone) is not { } row) return;
        drawnObject.m_zone = zone;
        row.CurrentZoneMonsters.Add(drawnObject.Definition?.BlueprintName ?? drawnObject.BlueprintName);
    }

    /// <summary>A creature merged away leaves the current zone's list (once).</summary>
    public static void RemoveDrawnObjZone(DrawnObject drawnObject)
    {
        if (drawnObject.m_zone == 0 || CreatureZoneRow(drawnObject, out _) is not { } row) return;
        row.CurrentZoneMonsters.Remove(drawnObject.Definition?.BlueprintName ?? drawnObject.BlueprintName);
    }

    public void TreatAsBonusDrop(DrawnObject bonusDrop)
    {
        bonusDrop.IsBonusDrop = true;
        Tween.PunchScale(bonusDrop, "BonusDrop", 1.2f, 0.7f, 0.7f, true);
        CreateMatchParticlesFor(bonusDrop);
    }

    /// <summary>Creature power the merge added beyond its inputs' own rises as a "+n" over the new object.</summary>
    public void HandletRavoviduPowerDeltaForCurrentMatch(DrawnObject newObject)
    {
        int delta = m_ravoviduPowerCreatedInMatch - (Definition?.RavoviduPower ?? 0) * NumItemsUsedInMatch;
        if (delta <= 0) return;
        Globals.ravoviduPowerChange = true;
        Globals.Instance?.Specific_ThrowRavoviduPowerFloatingText(newObject, delta);
    }

    public const string k_wonderTerm = "MadeWonder", k_tier2NestTerm = "MadeT2Nest", k_superEggTerm = "Tutorial/Tip_EvilFog_1";
    public const string k_superEggBlueprint = "Super_Egg_Active", k_superEggCreature = "Ravovidu_Life_3_Root";
    public const string k_celebrationImpactParticle = "ParticleRoot_ShopBuyImpact";

    /// <summary>
    /// A merge that makes something rare stops the camp for it: a wonder (or a bundle holding one), a second-tier nest
    /// (or a bundle holding one), and the awakened super egg, whose creature is then handed out.
    /// </summary>
    public void MatchCreated_HandleSpecialCelebrations(DrawnObject created)
    {
        if (Game.CurrentLevel is null || InLevel_UIEventHandler.Current is not { } hud || created.Definition is not { } def) return;
        var bundle = created.HasCustomLoot ? created.m_customLootBundle : null;
        if (def.HasCategory(CategoryID.Wonders)) created.MatchCreated_CelebrateSpecialObject(def, k_wonderTerm, 3.5f, false, false);
        else if (bundle?.CheckContentsFor_Category_AndGetDef(CategoryID.Wonders) is { } wonder) created.MatchCreated_CelebrateSpecialObject(wonder, k_wonderTerm, 3.5f, false, false);
        else if (def.HasCategory(CategoryID.Nests) && def.ItemLevel == 6) created.MatchCreated_CelebrateSpecialObject(def, k_tier2NestTerm, 2f, true, false);
        else if (bundle?.CheckContentsFor_Tier2Nest_AndGetDef() is { } nest) created.MatchCreated_CelebrateSpecialObject(nest, k_tier2NestTerm, 2f, true, false);
        else if (def.BlueprintName == k_superEggBlueprint && def.ItemLevel == 3)
        {
            hud.MonsterNames.TryAdd(k_superEggCreature, 1);
            created.MatchCreated_CelebrateSpecialObject(def, k_superEggTerm, 2f, true, true);
        }
    }

    /// <summary>
    /// The celebration: the camera follows the object under the letter-box bars with the banner's words, its
    /// creatures handed out when asked, then three bursts of praise and a last flash on the object.
    /// </summary>
    public void MatchCreated_CelebrateSpecialObject(MatchObjectDefinition? definitionOfCelbratedObject, string victoryTextKey, float zoomAmount, bool addLabelWithItemName, bool IsShowRewards)
    {
        if (definitionOfCelbratedObject is null)
        {
            GuiManager.ErrorMessage("Trying to celebrate a created object, but the definition passed to MatchCreated_CelebrateSpecialObject() was null. Running in: " + Node.Name);
            return;
        }
        if (addLabelWithItemName) SetLabel(definitionOfCelbratedObject.Name);
        CameraManager.Instance?.SetFollowTarget(m_root ?? Node, true, false);
        if (VxCinematicController.Here() is { } cinematic && CameraManager.Instance is { } cam)
        {
            var at = cam.Node.Position;
            if (cinematic.TryStartCinematic(new Vector3(at.X, at.Y, 0), null, false, 1f, zoomAmount)) cinematic.EndCinematic(1.5f);
        }
        InLevel_UIEventHandler.Current?.ShowVictoryAnimation(victoryTextKey);
        var centre = DrawnObjectPosition;
        if (Globals.Instance is not { } globals) return;
        if (IsShowRewards)
            globals.WaitThenDo(3f, () =>
            {
                if (InLevel_UIEventHandler.Current is not { } hud || hud.MonsterNames.Count == 0) return;
                var names = new List<string>(hud.MonsterNames.Keys);
                var counts = new List<int>(hud.MonsterNames.Values);
                hud.MonsterNames.Clear();
                UI.PopupManager.Instance?.ShowPopup(new GeneralRewardPopupDefiniton(GeneralPopupMethod.SetTemporaryDic, 2, names, counts), UI.PopupAdditionMode.STACK);
            }, true);
        globals.WaitThenDo(5f, () => FloatingText.CreateCelebrationText(centre), true);
        globals.WaitThenDo(6.5f, () => FloatingText.CreateCelebrationText(centre), true);
        globals.WaitThenDo(8f, () =>
        {
            FloatingText.CreateCelebrationText(centre);
            if (IsDestroyed) return;
            EffectTemplates.EnsureRegistered();
            ObjectAnim.AttachParticles(this, BlueprintDB.GetBlueprint(k_celebrationImpactParticle), 1.5f);
        }, true);
    }

    private static void RaiseMergeStart(DrawnObject o) => OnMergeStart?.Invoke(o);
}
