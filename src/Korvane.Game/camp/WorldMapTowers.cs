/*
 * Keeps count of the world map's enemy towers and takes each one from a won level to its fall.
 * Init rebuilds the static counts per type from the won levels and the record; InitZivirizTowers
 * relies on them to register the tower lists and hide the towers already down. A pulse or the
 * delayed arrows then make waiting towers active. WorldMapTowerInput passes presses to
 * CheckTowerTap, and a tower's third tap starts DestroySequence, which counts it, plays an outcome
 * by its type and saves only after that. The advisor's bubble reads the same counts to pick the
 * next goal.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>What the advisor's quest bubble shows: an icon, a text and the towers' progress.</summary>
public sealed record RezeQuestBubble(string Icon, string Text, string Progress);

/// <summary>
/// The enemy towers of the world map: four groups (the camp, the level rewards, the level quests, Zari's rescue),
/// each won level of a group's type turning one tower active; an energy pulse flies from the level to it, an arrow
/// shows over it and three taps bring it down, the group's last playing its unlock. The destroyed counts are kept
/// in the world-map record, so a tower activated but not yet tapped is still there after a restart and its
/// outcome is not lost.
/// </summary>
public sealed partial class WorldMapManager
{
    public const string TowerCamp = "camp", TowerRewards = "levelrewards", TowerStar = "star", TowerZari = "zari";
    public static readonly string[] TowerTypes = [TowerCamp, TowerRewards, TowerStar, TowerZari];
    public const string CampTowerTomeTip = "RUMBO_CampTower1_Destroyed", TreasureChest = "Treasure_Chest", FirstStepsLevel = "world_map";
    public const float ArrowRise = 1.2f, PulseSeconds = 2f, TapShakeStrength = 0.05f, TapShakeSeconds = 0.5f;

    /// <summary>
    /// Order matters in these lists: a count of n stands for the entries 0 to n - 1, so the won
    /// levels activate towers from the front and a reload hides them from the front.
    /// </summary>
    public readonly List<Component_ZivirizTower> campZivirizTowers = new(), chestZivirizTowers = new(), starZivirizTowers = new(), zariZivirizTowers = new();
    /// <summary>
    /// Holds the same list objects as the four fields above, not copies, keyed by the type of each
    /// list's first tower.
    /// </summary>
    public readonly Dictionary<string, List<Component_ZivirizTower>> zivirizTowers = new(StringComparer.Ordinal);
    /// <summary>
    /// Both counts are static and so outlive a manager; Init clears and refills them for each map.
    /// A type has an entry in both maps or in neither, which the loops over one map that write the
    /// other rely on.
    /// </summary>
    public static readonly Dictionary<string, int> zivirizTowersActiveByType = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, int> zivirizTowersDestroyedByType = new(StringComparer.Ordinal);
    /// <summary>Towers brought down whose outcome has not finished: not yet written as destroyed.</summary>
    private static readonly Dictionary<string, int> destroyPending = new(StringComparer.Ordinal);
    /// <summary>The destroyed counts last read from the world-map record (none for a record from before they were kept).</summary>
    private static Dictionary<string, int>? savedDestroyed;

    public SceneNode? kalasShip, levelLootChest, levelLootChestFx, hudChestButton;
    /// <summary>
    /// The one pending call that raises the arrows; a new setup or a pulse kills it, so that arrows
    /// do not come up early or twice.
    /// </summary>
    private Tweener? delayedArrows;
    private float shakeUntil = -1;
    /// <summary>
    /// Frame number of the last shake, so that several taps in one frame start only one.
    /// </summary>
    private long shakeFrame = -1;
    public bool TowersReady { get; private set; }

    /// <summary>Seams over the advisor, the tome tips and the celebration banner, which the guide and level screens own.</summary>
    public static Action<RezeQuestBubble?> ShowQuestBubble = ShowAdvisorBubble;
    public static Func<bool> QuestBubbleShowing = AdvisorBubbleShowing;

    /// <summary>The map HUD advisor's generic bubble: a goal in it, or none to hide it.</summary>
    public static void ShowAdvisorBubble(RezeQuestBubble? b)
    {
        if (WorldMap_UIEventHandler.Instance?.rezeHud is not { } advisor) return;
        if (b is null) advisor.HideGenericBubble();
        else
        {
            advisor.Node.SetActive(true);   // a goal came up on a map that had none
            advisor.ShowGenericBubble(b.Icon, b.Text, b.Progress);
        }
    }

    public static bool AdvisorBubbleShowing() => WorldMap_UIEventHandler.Instance?.rezeHud is { GenericBubbleShowing: true };
    public static Func<string, bool> ShowTomeTip = id => { EngineLog.Info("[Towers] tome tip " + id); return true; };
    public static Action<string, string?, Action?> ShowCelebration = DefaultCelebration;

    // ------------------------------------------------------------------ counting

    /// <summary>
    /// Rebuilds both counts: every won level with a tower activates one of its type; the destroyed count is the kept
    /// one (never more than the active count), or for a record without it every activated tower.
    /// </summary>
    public static void Init(SaveData_Map_World? record)
    {
        // Copied, so later changes to the record's own map do not reach it. Null (no record, or
        // one without counts) differs from an empty map: null makes every activated tower
        // destroyed, an empty map makes none.
        savedDestroyed = record?.m_zivirizTowersDestroyed is { } kept ? new Dictionary<string, int>(kept, StringComparer.Ordinal) : null;
        zivirizTowersActiveByType.Clear();
        zivirizTowersDestroyedByType.Clear();
        destroyPending.Clear();
        foreach (var level in LevelDataManager.LevelsThatDestroyZivirizTowers)
        {
            var type = level.ZivirizTowerID;
            if (type.Length == 0) continue;
            // The entry is made before the win is looked at, so a type whose levels are all still
            // unwon is known with 0 and 0.
            if (!zivirizTowersActiveByType.ContainsKey(type)) { zivirizTowersActiveByType[type] = 0; zivirizTowersDestroyedByType[type] = 0; }
            if (level.TimesWon > 0) zivirizTowersActiveByType[type]++;
        }
        // With 3 active, a kept 2 gives 2 and leaves one tower to tap; a kept 5 is cut to 3, a
        // kept -1 or a missing type gives 0, and no kept map at all gives 3.
        foreach (var (type, active) in zivirizTowersActiveByType)
            zivirizTowersDestroyedByType[type] = savedDestroyed is null ? active : Math.Min(active, savedDestroyed.TryGetValue(type, out var d) ? Math.Max(d, 0) : 0);
    }

    /// <summary>A level was won: the active counts are recounted; the destroyed ones stay, so the new tower waits for its taps.</summary>
    public static void RefreshTowerActiveState()
    {
        // The keys are copied to a list first, because the loop writes to the dictionary it walks.
        // Types without an entry are passed over below, so this needs Init to have run.
        foreach (var key in zivirizTowersActiveByType.Keys.ToList()) zivirizTowersActiveByType[key] = 0;
        foreach (var level in LevelDataManager.LevelsThatDestroyZivirizTowers)
            if (level.TimesWon > 0 && zivirizTowersActiveByType.TryGetValue(level.ZivirizTowerID, out var n)) zivirizTowersActiveByType[level.ZivirizTowerID] = n + 1;
    }

    private static int Count(Dictionary<string, int> map, string type) => map.TryGetValue(type, out var n) ? n : 0;
    public int TowerCount(string type) => zivirizTowers.TryGetValue(type, out var list) ? list.Count : 0;

    /// <summary>
    /// A type with no registered group has 0 towers, and 0 &gt;= 0 makes this true for it, as it
    /// does for each type before InitZivirizTowers has run.
    /// </summary>
    public bool AreAllTowersDestroyed(string type) => Count(zivirizTowersDestroyedByType, type) >= TowerCount(type);
    /// <summary>
    /// Held at 0, since the destroyed count comes from won levels and can be larger than the group
    /// on the map.
    /// </summary>
    public int GetRemainingTowers(string type) => Math.Max(TowerCount(type) - Count(zivirizTowersDestroyedByType, type), 0);
    public string GetTowersDestroyedProgress(string type) =>
        Count(zivirizTowersDestroyedByType, type).ToString(CultureInfo.InvariantCulture) + "/" + TowerCount(type).ToString(CultureInfo.InvariantCulture);
    public bool isWorldMapV2CampUnlocked => AreAllTowersDestroyed(TowerCamp);
    /// <summary>
    /// True from the third destroyed tower on. It reads only the static count, so it needs no
    /// manager, and it turns true when that tower falls, before its outcome has played.
    /// </summary>
    public static bool IsZariRescued => Count(zivirizTowersDestroyedByType, TowerZari) > 2;

    /// <summary>The destroyed counts to keep: those whose outcome has finished.</summary>
    internal static Dictionary<string, int>? DestroyedToSave()
    {
        // Empty counts mean nothing has been counted yet; giving back the last read ones keeps a
        // save at that point from wiping them.
        if (zivirizTowersDestroyedByType.Count == 0) return savedDestroyed;
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        // With 3 destroyed and 1 of them still playing its outcome, 2 is written; after a restart
        // that tower stands again and can be tapped.
        foreach (var (type, n) in zivirizTowersDestroyedByType) map[type] = n - Count(destroyPending, type);
        return map;
    }

    // ------------------------------------------------------------------ the groups

    /// <summary>Registers the four groups by type, hides the destroyed towers and shows the arrows a second later.</summary>
    public void InitZivirizTowers()
    {
        // Call after Init, which clears the counts used here. The registry is rebuilt from
        // scratch, so calling this again does not report the groups as duplicates.
        zivirizTowers.Clear();
        foreach (var group in new[] { campZivirizTowers, chestZivirizTowers, starZivirizTowers, zariZivirizTowers })
        {
            // A group left out here counts as 0 towers everywhere else, so its goal is skipped and
            // its type reads as all destroyed.
            if (group.Count == 0 || group[0] is null) { EngineLog.Error("[Towers] A tower group is empty; it is left out."); continue; }
            var type = group[0].type;
            if (zivirizTowers.ContainsKey(type)) { EngineLog.Error("[Towers] Two tower groups have the type '" + type + "'; the second is left out."); continue; }
            zivirizTowers[type] = group;
        }
        // A group on the map whose type no level names has no counts from Init; it gets zeros
        // here.
        foreach (var type in zivirizTowers.Keys)
            if (!zivirizTowersActiveByType.ContainsKey(type)) { zivirizTowersActiveByType[type] = 0; zivirizTowersDestroyedByType[type] = 0; }
        foreach (var (type, destroyed) in zivirizTowersDestroyedByType)
        {
            if (!zivirizTowers.TryGetValue(type, out var list)) continue;
            // Only a number is kept, not which towers fell, so the first ones of the list are
            // hidden: with 2 destroyed of 5, entries 0 and 1. The second bound covers a count
            // larger than the group.
            for (int i = 0; i < destroyed && i < list.Count; i++) { list[i].isActive = false; list[i].Node.SetActive(false); }
        }
        // Towers still standing take no taps until an arrow or a pulse makes them active.
        foreach (var list in zivirizTowers.Values)
            foreach (var t in list) if (t.Node.ActiveSelf) t.isActive = false;
        TowersReady = true;
        // Added only once per node, so a second setup does not leave two components that each pass
        // on the same press.
        if (Node.GetComponent<WorldMapTowerInput>() is null) Node.AddComponent<WorldMapTowerInput>().Manager = this;
        delayedArrows?.Kill();
        delayedArrows = Tweens.DelayedCall(1f, ShowArrowsOverActiveTowers);
    }

    /// <summary>Every activated tower not yet destroyed is active and has its arrow.</summary>
    public void ShowArrowsOverActiveTowers()
    {
        foreach (var (type, list) in zivirizTowers)
        {
            // With 3 active, 1 destroyed and 5 towers, entries 2 and 1 get arrows: entry 0 is
            // down, and 3 and 4 have no won level yet. The minimum keeps the index inside the list
            // when more levels are won than there are towers.
            int a = Math.Min(Count(zivirizTowersActiveByType, type), list.Count), d = Count(zivirizTowersDestroyedByType, type);
            for (int i = a - 1; i >= d && i >= 0; i--)
            {
                // A tower with three taps is already falling; making it active again would undo
                // what DestroySequence set.
                if (list[i].tapCount >= 3) continue;
                list[i].isActive = true;
                ShowArrowOnTower(list[i]);
            }
        }
    }

    public SceneNode ShowArrowOnTower(Component_ZivirizTower tower)
    {
        // Returning the live arrow makes repeated calls harmless: ShowArrowsOverActiveTowers runs
        // after setup and again after each pulse.
        if (tower.arrow is { IsDestroyed: false } arrow) return arrow;
        var p = tower.Node.Position;
        // The arrow is created without a parent node, so hiding the tower does not hide it;
        // OnZivirizTowerTap has to destroy it.
        tower.arrow = WorldMapTowerScene.Arrow(new Vector3(p.X, p.Y + ArrowRise, 0));
        return tower.arrow;
    }

    // ------------------------------------------------------------------ taps

    /// <summary>On the frame the pointer goes down: the tower under it, if active, takes the tap.</summary>
    internal void CheckTowerTap()
    {
        // A press on blocking UI must not reach the map behind it, and without a main camera the
        // pointer has no world position.
        if (!Input.GetMouseButtonDown(0) || Camera.Main is not { } cam || UiEventSystem.IsPointerOverBlockingUi) return;
        var w = cam.ScreenToWorldPoint(new Vector3(Input.MousePosition, 0));
        // The tower component must be on the very node whose collider was hit; a tower not yet
        // active matches nothing and the press is dropped.
        if (Physics2D.OverlapPoint(new Vector2(w.X, w.Y)) is { } hit && hit.Node.GetComponent<Component_ZivirizTower>() is { isActive: true } tower)
            OnZivirizTowerTap(tower);
    }

    public void OnZivirizTowerTap(Component_ZivirizTower tower)
    {
        // The tap count is checked as well as the flag, so a tower gets past this point three
        // times at most and DestroySequence starts once for it from here.
        if (!tower.isActive || tower.tapCount >= 3) return;
        tower.tapCount++;
        // Taps one and two only give feedback; the third skips this block and brings the tower
        // down.
        if (tower.tapCount < 3)
        {
            Shake();
            AudioManager.Play(SoundBundleId.SFX_Bundle_ZivirizTowerDamaged, SoundBundleMode.Random);
            AudioManager.Play(SoundClipId.SFX_ZivirizTowerTappedByPlayer_Overlay1);
            tower.CycleTapText();
            StartRoutine(TapEffect(tower));
            return;
        }
        if (tower.arrow is { } arrow) { SceneNode.Destroy(arrow); tower.arrow = null; }
        tower.HideTapText();
        Shake();
        StartRoutine(DestroySequence(tower));
    }

    private IEnumerator TapEffect(Component_ZivirizTower tower)
    {
        tower.animation?.PlayTapAnim();
        var fx = WorldMapTowerScene.Effect(ChapterMenuArt.HitFx, tower.Node.Position, 0.7f);
        yield return Wait(1f);
        SceneNode.Destroy(fx);
    }

    private void Shake()
    {
        // Two calls in the same frame would only set the same end time again and replace the
        // function.
        if (shakeFrame == Time.FrameCount) return;
        shakeFrame = Time.FrameCount;
        shakeUntil = Time.Seconds + TapShakeSeconds;
        // The function stays installed and returns zero once the time is over. It reads the field
        // shakeUntil rather than a captured value, so a new tap moves the end to half a second
        // after that tap.
        if (cameraManager is { } cam)
            cam.ShakeAmountThisFrame = () => Time.Seconds < shakeUntil
                ? new Vector2(EngineRandom.Shared.Range(-TapShakeStrength, TapShakeStrength), EngineRandom.Shared.Range(-TapShakeStrength, TapShakeStrength))
                : Vector2.Zero;
    }

    private static IEnumerator Wait(float seconds)
    {
        // Polls the engine's clock once per resume, so the wait ends on the first frame at or
        // after the target and can run slightly over.
        float until = Time.Seconds + seconds;
        while (Time.Seconds < until) yield return null;
    }

    /// <summary>The first-steps step of a destroyed tower, by its type and the destroyed count it made.</summary>
    public static (string TutorialId, string Step) FirstStepsOf(string type, int n)
    {
        string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        // Examples: camp towers 1, 2 and 3 give steps 2, 3 and 5, so 4 is not used; star tower 1
        // gives 12, Zari tower 1 gives 16, and a rewards tower gives 10 whatever its number. The
        // outcomes send steps of their own: 8, 11, 15 and 19.
        return type switch
        {
            TowerCamp => ("camp_tower_" + N(n), N(n > 2 ? n + 2 : n + 1)),
            TowerStar => ("level_quests_tower_" + N(n), N(n + 11)),
            TowerRewards => ("level_rewards_tower_" + N(n), "10"),
            TowerZari => ("zari_tower_" + N(n), N(n + 15)),
            _ => (type + "_tower_" + N(n), "0"),
        };
    }

    /// <summary>
    /// Throws if the step is not a whole number, so pass only digits, as FirstStepsOf and the
    /// outcomes do.
    /// </summary>
    public static void SendFirstSteps(string tutorialId, string step) =>
        VxAnalyticsHelper.SendFirstStepsEvent(FirstStepsLevel, tutorialId, int.Parse(step, NumberStyles.Integer, CultureInfo.InvariantCulture));

    public IEnumerator DestroySequence(Component_ZivirizTower tower)
    {
        string t = tower.type;
        // The count goes up before anything plays, so the advisor's progress shows the fall at
        // once. The pending count goes up with it, which keeps the tower out of any save made
        // before the outcome ends.
        int n = Count(zivirizTowersDestroyedByType, t) + 1;
        zivirizTowersDestroyedByType[t] = n;
        destroyPending[t] = Count(destroyPending, t) + 1;
        bool all = n >= TowerCount(t);
        bool campUnlock = all && t == TowerCamp, chestFlight = t == TowerRewards, zariRescue = t == TowerZari, questsUnlock = t == TowerStar;
        tower.isActive = false;
        tower.animation?.PlayDestroyAnim();
        var (id, step) = FirstStepsOf(t, n);
        SendFirstSteps(id, step);
        yield return Wait(3f);
        tower.Node.SetActive(false);
        bool tip = false;
        // Only the first camp tower offers the tip. If the tip reports that it was shown, the jump
        // to the highest level below is left out.
        if (Count(zivirizTowersDestroyedByType, TowerCamp) == 1 && t == TowerCamp) tip = ShowTomeTip(CampTowerTomeTip);
        if (!tip && !campUnlock && !chestFlight && !zariRescue && !questsUnlock)
        {
            yield return Wait(0.4f);
            JumpToHighestUnlockedLevel();
        }
        // Each outcome is waited for to its end, so the pending count drops only after its last
        // step.
        if (campUnlock) yield return CampUnlock();
        else if (chestFlight) yield return ChestFlight();
        else if (zariRescue) yield return ZariRescue(tower);
        else if (questsUnlock) yield return QuestsUnlock();
        // The outcome is done (and its reward given): the tower now counts as destroyed for good.
        destroyPending[t] = Math.Max(Count(destroyPending, t) - 1, 0);
        // Must follow the lowering of the pending count; before it, DestroyedToSave would leave
        // this tower out of what is written.
        SaveTowerCounts();
    }

    /// <summary>The world-map record as stored, if the store is on and holds one.</summary>
    public static SaveData_Map_World? StoredRecord()
    {
        if (!StoreOn) return null;
        // A failed read is logged and gives null, the same answer as a store that is off.
        try { return VxSaveLoad.LoadWorldMap(); }
        catch (Exception e) { EngineLog.Exception(e, "reading the world map's record for its towers"); return null; }
    }

    /// <summary>Writes the destroyed counts into the world-map record (the rest of it as stored, before the map has opened).</summary>
    internal void SaveTowerCounts()
    {
        if (!StoreOn || SaveLoad.SAVE_DISABLED) return;
        try
        {
            // The live map's data is used only once loading has finished; until then the stored
            // record is the base, so that its other fields are written back as they were.
            var record = finishedLoading ? GetSaveDataObject() : StoredRecord() ?? new SaveData_Map_World { m_format = SaveData_Map_World.Format };
            record.m_zivirizTowersDestroyed = DestroyedToSave();
            // Keeps the fallback of DestroyedToSave in step with what was last handed to the
            // store.
            savedDestroyed = record.m_zivirizTowersDestroyed;
            VxSaveLoad.SaveWorldMap(record);
        }
        catch (Exception e) { EngineLog.Exception(e, "saving the towers brought down"); }
    }

    // ------------------------------------------------------------------ outcomes

    private IEnumerator CampUnlock()
    {
        // The waits add up to 7.7 seconds, during which the tower is still pending. Without a home
        // location the effect plays at the world's origin and the unlock step is skipped.
        SendFirstSteps("camp_unlocked", "8");
        IsCampHealing = true;
        var at = Location_Home?.Node.Position ?? Vector3.Zero;
        var fx = WorldMapTowerScene.Effect(ChapterMenuArt.HitFx, at, 2.2f);
        AudioManager.Play(SoundClipId.SFX_CampNodeHeal);
        Location_Home?.ToggleLockedState(false);
        yield return Wait(3.7f);
        SceneNode.Destroy(fx);
        IsCampHealing = false;
        CampLevelArrow?.SetActive(true);
        ShowCelebration("Script/Celebration_CampUnlocked_Header", null, null);
        AudioManager.Play(SoundClipId.SFX_Celebrate_CampUnlocked);
        yield return Wait(4f);
    }

    private IEnumerator ChestFlight()
    {
        SendFirstSteps("level_rewards_unlocked", "11");
        var chest = levelLootChest;
        var from = chest?.Position ?? Vector3.Zero;
        var fx = WorldMapTowerScene.Effect(ChapterMenuArt.HitFx, from, 1.2f);
        // The chest's own sparkle goes before the flight, and the field is cleared so that nothing
        // destroys it a second time.
        if (levelLootChestFx is { } own) { SceneNode.Destroy(own); levelLootChestFx = null; }
        yield return Wait(1f);
        SceneNode.Destroy(fx);
        // Checked again here because the chest may have been destroyed during the wait of a
        // second.
        if (chest is not null && !chest.IsDestroyed)
        {
            var target = HudChestWorldPoint() - new Vector3(0, 0.1f, 0);
            // The point comes from the camera, so its depth is set back to the map's plane.
            target.Z = 0;
            // Above towers (60), arrows (90) and effects (95), so the chest flies over them all.
            if (chest.GetComponentInChildren<SpriteRenderer>() is { } r) r.SortingOrder = 200;
            // Only the move is waited for, as the scaling takes the same 0.3 seconds. The loop
            // below also ends if the tween is no longer active, so a killed tween cannot hang the
            // outcome.
            var move = Tweens.MoveTo(chest, target, 0.3f, Space.World);
            Tweens.ScaleTo(chest, new Vector3(0.29f, 0.29f, 1), 0.3f);
            while (move.IsActive && !move.IsComplete) yield return null;
            chest.SetActive(false);
        }
        // From here on the steps run even when the map has no chest node, so the button and the
        // reward do not depend on the flight.
        hudChestButton?.SetActive(true);
        SaveLoad.AddItemToSavedBringHomeRewards(TreasureChest, BackHomeRewardType.NONE);
        AudioManager.Play(SoundClipId.SFX_Celebrate_LevelRewardsUnlocked);
        // The jump is handed over as the banner's closing action, so the camera moves when the
        // banner is hidden and not after the wait below.
        ShowCelebration("Script/Celebration_RewardsUnlocked_Header", "Script/Celebration_RewardsUnlocked_Bullets", JumpToHighestUnlockedLevel);
        yield return Wait(8f);
    }

    private Vector3 HudChestWorldPoint()
    {
        if (hudChestButton is { } b && Camera.Main is { } cam)
        {
            var s = WorldMapScreen.ScreenPointOf(b);
            return cam.ScreenToWorldPoint(new Vector3(s, 0));
        }
        // With no button, a point at a tenth of the screen's width and nine tenths of its height
        // stands in: (100, 450) on a screen of 1000 by 500. With no camera the result is the
        // origin.
        return Camera.Main is { } c ? c.ScreenToWorldPoint(new Vector3(global::Korvane.Engine.Screen.Width * 0.1f, global::Korvane.Engine.Screen.Height * 0.9f, 0)) : Vector3.Zero;
    }

    private IEnumerator ZariRescue(Component_ZivirizTower tower)
    {
        SendFirstSteps("zari_saved", "19");
        var p = tower.Node.Position;
        // Aims 4 units to the left of the fallen tower, not at the tower itself.
        cameraManager?.SwoopTo(p.X - 4, p.Y, false);
        SceneNode? fx = null;
        // A map file may leave the ship out; then there is no effect to destroy later, and the
        // sounds, waits and banner still run.
        if (kalasShip is { } ship)
        {
            fx = WorldMapTowerScene.Effect(ChapterMenuArt.HitFx, ship.Position, 1.8f);
            ship.SetActive(false);
        }
        AudioManager.Play(SoundClipId.SFX_Celebrate_ZariSaved_AnimationAudio);
        yield return Wait(4f);
        if (fx is not null) SceneNode.Destroy(fx);
        AudioManager.Play(SoundClipId.SFX_Celebrate_ZariSaved_PostAnimation);
        CampLevelArrow?.SetActive(true);
        if (Location_Home is { } home) cameraManager?.SwoopTo(home.Node.Position.X, home.Node.Position.Y, false);
        ShowCelebration("Script/Celebration_ZariUnlocked_Header", "Script/Celebration_ZariUnlocked_Bullets", null);
    }

    private IEnumerator QuestsUnlock()
    {
        SendFirstSteps("level_quests_unlocked", "15");
        AudioManager.Play(SoundClipId.SFX_Celebrate_QuestsUnlocked);
        ShowCelebration("Script/Celebration_QuestsUnlocked_Header", "Script/Celebration_QuestsUnlocked_Bullets", JumpToHighestUnlockedLevel);
        yield return Wait(5f);
        // Runs after the banner's 5 seconds and does nothing if the map has no location for this
        // level.
        GetLocationForLevelID("Level_Grasslands_8")?.UpdateDeadState();
    }

    private static void DefaultCelebration(string header, string? bullets, Action? onHidden)
    {
        // When no banner can be made, the closing action is called at once, here and below, so
        // that what should follow it, such as the jump to the next level, still happens.
        if (WorldMapManager.Instance?.Screen?.Root is not { } root) { onHidden?.Invoke(); return; }
        var node = Templates.Instantiate(VictoryDefinition.Template, root.Node);
        if (node?.GetComponent<Component_VictoryPopup>() is not { } banner) { onHidden?.Invoke(); return; }
        banner.Show(ScriptLocalization.GetOrTerm(header), bullets is null ? null : ScriptLocalization.GetOrTerm(bullets), onHidden);
    }

    // ------------------------------------------------------------------ the pulse

    /// <summary>The newest activated tower of a type gets its pulse from the level that activated it.</summary>
    public void ShootZivirizTowerPulse(string type)
    {
        // The win must already be in the active counts. The count is one-based: with 3 active the
        // target is entry 2, and the level asked for is also the one at index 2 of its type.
        int a = Count(zivirizTowersActiveByType, type);
        if (a < 1 || !zivirizTowers.TryGetValue(type, out var list) || a > list.Count)
        {
            EngineLog.Error("[Towers] No tower " + a.ToString(CultureInfo.InvariantCulture) + " of the type '" + type + "' to send a pulse to.");
            return;
        }
        var tower = list[a - 1];
        var level = LevelDataManager.GetLevelThatDestroysZivirizTowerOfTypeAtIndex(type, a - 1);
        // If the level or its place on the map is not found, the pulse starts 3 units left of the
        // tower and 2 below it.
        var start = level is not null && GetLocationForLevelID(level.LevelID) is { } loc ? loc.Node.Position : tower.Node.Position + new Vector3(-3, -2, 0);
        // Stops the arrows planned by InitZivirizTowers; Pulse raises them itself after the hit.
        // On the error path above they stay planned.
        delayedArrows?.Kill();
        StartRoutine(Pulse(tower, start));
    }

    /// <summary>The four points of the pulse's curve, from the level to the tower.</summary>
    public static Vector3[] PulsePath(Vector3 start, Vector3 tower)
    {
        start.Z = 0; tower.Z = 0;
        // Unit vector from the tower towards the start. If both are at the same place, the X axis
        // is used, since normalizing a zero vector gives no valid numbers.
        var toStart = Vector3.Normalize(start - tower is var d && d.LengthSquared() > 0 ? d : Vector3.UnitX);
        var up = new Vector3(0, 1.5f, 0);
        // For a start at (0, 0) and a tower at (4, 0) the direction is (-1, 0) and the points are
        // (0, 0), (3, 1.5), (1, 1.5) and (4, 0).
        return [start, tower + up + toStart, start + up - toStart, tower];
    }

    /// <summary>
    /// Set only while the pulse flies; it is null again before the hit effect appears.
    /// </summary>
    public SceneNode? PulseInFlight { get; private set; }

    private IEnumerator Pulse(Component_ZivirizTower tower, Vector3 start)
    {
        // The tower takes taps from launch on, before its arrow is there. If three taps bring it
        // down during the flight, the tap count check in ShowArrowsOverActiveTowers keeps it from
        // getting an arrow.
        tower.isActive = true;
        var pulse = PulseInFlight = WorldMapTowerScene.Effect(ChapterMenuArt.Pulse, new Vector3(start.X, start.Y, 0), 1.2f);
        var path = PulsePath(start, tower.Node.Position);
        // The pulse already stands at the first point, so only the other three are passed on.
        var tween = Tweens.Path(pulse, path[1..], PulseSeconds).SetEase(Ease.Linear);
        AudioManager.Play(SoundClipId.SFX_ZivirizTowerHitByEnergyFull);
        while (tween.IsActive && !tween.IsComplete) yield return null;
        SceneNode.Destroy(pulse);
        PulseInFlight = null;
        var hit = WorldMapTowerScene.Effect(ChapterMenuArt.HitFx, tower.Node.Position, 1f);
        yield return Wait(1f);
        SceneNode.Destroy(hit);
        // Raises the arrows of all waiting towers, not just this one, because the planned call was
        // killed.
        ShowArrowsOverActiveTowers();
    }

    // ------------------------------------------------------------------ the advisor's bubble

    /// <summary>The first goal still open: the camp, the rewards, the quests, then Zari once the outskirts were reached.</summary>
    public RezeQuestBubble? QuestBubbleFor()
    {
        // The order of these checks is the order of the goals: a later one shows only when those
        // before it have no tower left or no group. With 5 camp towers and 2 down, the text gets 3
        // and the progress reads 2/5.
        if (TowerCount(TowerCamp) > 0 && GetRemainingTowers(TowerCamp) > 0)
            return new("Icon - Home", Fill("Script/ToUnlockCampV2", "Bring down {0} towers to free the camp", GetRemainingTowers(TowerCamp)), GetTowersDestroyedProgress(TowerCamp));
        if (TowerCount(TowerRewards) > 0 && GetRemainingTowers(TowerRewards) > 0)
            return new("Icon - Chest", Fill("Script/ToUnlockRewards", "Bring down the towers to open the level rewards", 0), GetTowersDestroyedProgress(TowerRewards));
        if (TowerCount(TowerStar) > 0 && GetRemainingTowers(TowerStar) > 0)
            return new("Icon - Star - Full", Fill("Script/ToUnlockLevelQuests", "Bring down {0} towers to open the level quests", GetRemainingTowers(TowerStar)), GetTowersDestroyedProgress(TowerStar));
        // Besides standing towers, this goal needs the level Level_Outskirts_1 won at least once;
        // until then there is no goal, and null hides the bubble.
        if (TowerCount(TowerZari) > 0 && GetRemainingTowers(TowerZari) > 0 && LevelDataManager.LevelData.TryGetValue("Level_Outskirts_1", out var outskirts) && outskirts is { TimesWon: > 0 })
            return new("RewardObjectZari", Fill("Script/ToSaveZari", "Bring down {0} towers to save Zari", GetRemainingTowers(TowerZari)), GetTowersDestroyedProgress(TowerZari));
        return null;
    }

    /// <summary>
    /// The number is put in after the text is chosen, so the localized and the English text use the
    /// same {0} mark; a text without the mark stays as it is.
    /// </summary>
    private static string Fill(string term, string english, int count) =>
        WorldMapScreen.Text(ScriptLocalization.ForCount(term, count), english).Replace("{0}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public void ShowRezeQuestBubble()
    {
        // An open bubble is hidden first, then shown with the current goal; with no goal left it
        // stays hidden.
        if (QuestBubbleShowing()) ShowQuestBubble(null);
        ShowQuestBubble(QuestBubbleFor());
    }

    public void OnRezeHudTap()
    {
        // Works as a switch: a tap closes an open bubble and opens a closed one. The voice plays
        // in both cases.
        if (QuestBubbleShowing()) ShowQuestBubble(null);
        else ShowRezeQuestBubble();
        if (WorldMap_UIEventHandler.Instance?.rezeHud is { } advisor) advisor.PlayVoice(VxRezeHud.Expression.Happy);
        else VxRezeHud.PlayRandomSound(VxRezeHud.Expression.Happy);
    }

    /// <summary>
    /// The counts and the replaceable functions are static, so a test's changes would carry over
    /// into the next one; tower lists and nodes belong to a manager and are not touched.
    /// </summary>
    internal static void ResetTowersForTests()
    {
        zivirizTowersActiveByType.Clear();
        zivirizTowersDestroyedByType.Clear();
        destroyPending.Clear();
        savedDestroyed = null;
        ShowQuestBubble = ShowAdvisorBubble;
        QuestBubbleShowing = AdvisorBubbleShowing;
        ShowTomeTip = id => { EngineLog.Info("[Towers] tome tip " + id); return true; };
        ShowCelebration = DefaultCelebration;
    }
}

/// <summary>Hands the world map's pointer presses to its towers.</summary>
public sealed class WorldMapTowerInput : Component
{
    public WorldMapManager? Manager;

    protected override void Update()
    {
        // A manager that is gone or whose towers are not set up yet gets no presses, so this
        // component may outlive its manager or run before setup ends.
        if (Manager is { IsDestroyed: false, TowersReady: true } m) m.CheckTowerTap();
    }
}
