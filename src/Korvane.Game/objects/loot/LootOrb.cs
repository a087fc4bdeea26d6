using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The bubble on the board that holds objects in its loot bundle. It shows one of its contents inside the bubble
/// (changing every 6 s while it holds more than one, at most ten orbs at a time), takes a richer look the higher the
/// summed item level of its contents, and a tap releases them (through its tap behaviour).
/// </summary>
public partial class LootOrb : DrawnObject
{
    public const string k_treasureNodeName = "Treasure";
    public const float k_lootCycleScalePunch = 0.1f;
    public const int MaxUpdatedOrbCount = 10;
    public const float IconUpdateDelay = 6.0f;
    public static readonly int[] k_itemLevelMaxesForLootOrbSprites = [2, 4, 7, 12, 16, 20];

    /// <summary>The number of orbs whose content rotation runs; a scene change stops them all and starts again at 0.</summary>
    private static int _updatedOrbCount;
    private static readonly List<LootOrb> s_rotating = new();
    private static object? s_hookedScenes;

    public SpriteRenderer? treasureRenderer;
    public InnerSprite? _innerSprite;
    public bool IsUpdateInnerSprite = true;
    /// <summary>The orb's floating motion; reward delivery switches it off while the orb flies.</summary>
    public Component? tweenPos;
    public readonly List<SceneNode> rewardObjList = new();
    public SceneNode? currentMonster;
    public float mOffAnchor = 0.1f;
    public Vector3 m_originalPositionOfInnerSprite;
    public int m_lootSpriteIndex;
    public bool m_orbSpriteRefreshed;
    private Routine? _updateTasklet;
    private bool m_started;

    public static int UpdatedOrbCount => _updatedOrbCount;

    /// <summary>The content shown now, or none.</summary>
    public string? ShownContent => m_customLootBundle?.GetBlueprintAtIndex(m_lootSpriteIndex);

    protected override void OnCreated()
    {
        base.OnCreated();
        MakeImmuneToDeathOnCreation = true;
        if (treasureRenderer is null && Node.Find(k_treasureNodeName) is { } t)
        {
            treasureRenderer = t.GetComponent<SpriteRenderer>();
            _innerSprite = t.GetComponent<InnerSprite>();
            m_originalPositionOfInnerSprite = t.LocalPosition;
            if (_innerSprite is not null) _innerSprite.m_rootRender = Renderer as SpriteRenderer;
        }
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        if (m_started || IsDestroyed || _matchState is MatchStateID.Icon or MatchStateID.DrawOnly or MatchStateID.Death) return;
        m_started = true;
        SetDefaultLootIfNeeded();
        ShowContent(m_lootSpriteIndex);
        _innerSprite?.SetRenderOrder();
        RefreshDynamicSellValue();
        if (CustomLootBundle.Count > 1 && _updatedOrbCount < MaxUpdatedOrbCount)
        {
            HookSceneChanges();
            _updatedOrbCount++;
            s_rotating.Add(this);
            _updateTasklet = SceneAttachment.AttachTasklet(RotateContents());
        }
    }

    // ---------------------------------------------------------------- creators

    /// <summary>A new orb holding the name, not yet placed.</summary>
    public static new LootOrb? Create(string blueprintName) => Create(blueprintName, k_LootOrbBlueprint);

    /// <summary>A new container of the bubble blueprint holding the name.</summary>
    public static LootOrb? Create(string soloDropBlueprint, string bubble)
    {
        var orb = CreateBubble(bubble, soloDropBlueprint);
        orb?.AddTreasure(soloDropBlueprint, true);
        return orb;
    }

    /// <summary>An orb of drawn names from a loot table.</summary>
    public static LootOrb? Create(LootTable lootTable, int numItems)
    {
        var orb = CreateBubble(k_LootOrbBlueprint, lootTable.m_name);
        if (orb is null) return null;
        for (int i = 0; i < numItems; i++)
            if (lootTable.DropBlueprint(false) is { Length: > 0 } name) orb.AddTreasure(name, true);
        return orb;
    }

    /// <summary>An orb holding the whole bundle; the given bundle is left empty.</summary>
    public static LootOrb? Create(LootBundle lootBundle)
    {
        var orb = CreateBubble(k_LootOrbBlueprint, "a loot bundle");
        if (orb is null) return null;
        if (lootBundle.HasLoot)
        {
            orb.AddAllTreasures(lootBundle);
            lootBundle.Clear();
        }
        return orb;
    }

    /// <summary>A container of the bubble blueprint holding saved objects.</summary>
    public static LootOrb? Create(List<SaveData_DrawnObject> drawnObjsSaveData, string bubble)
    {
        var orb = CreateBubble(bubble, "saved objects");
        orb?.AddTreasures(drawnObjsSaveData);
        return orb;
    }

    /// <summary>A new orb at the object's place holding a full copy of it.</summary>
    public static LootOrb? CreateFromInstance(DrawnObject obj, bool playSound)
    {
        var orb = CreateFromRecord(obj.GetSaveDataObject(), obj.Position2D);
        if (orb is not null && playSound)
        {
            var p = orb.Node.Position;
            AudioManager.PlayAt(SoundClipId.SFX_OpenLootOrb, null, p.X, p.Y, p.Z);
        }
        return orb;
    }

    /// <summary>An orb of one name placed at the screen centre and dropped on a free footprint.</summary>
    public static LootOrb? CreateFromInstance(string blueprintName)
    {
        var orb = Create(blueprintName, k_LootOrbBlueprint);
        if (orb is null) return null;
        var c = GuiManager.GetScreenCenterInWorldSpace();
        orb.SetRootPosition(new Vector2(c.X, c.Y));
        Globals.SwoopDropToFreeMetaCell(orb);
        return orb;
    }

    public static LootOrb? CreateFromInstanceList(List<string> existingObjectsToCopy, Vector3 position)
    {
        var orb = CreateBubble(k_LootOrbBlueprint, "a list");
        if (orb is null) return null;
        foreach (var name in existingObjectsToCopy) orb.AddTreasure(name, true);
        orb.SetRootPosition(new Vector2(position.X, position.Y));
        return orb;
    }

    public static LootOrb? CreateFromRecord(SaveData_DrawnObject record, Vector2 at)
    {
        var orb = CreateBubble(k_LootOrbBlueprint, record.m_blueprintName);
        if (orb is null) return null;
        orb.AddTreasure(record);
        orb.SetRootPosition(at);
        return orb;
    }

    /// <summary>A container at the camera's centre, filled by pairs of names and counts, dropped on a free cell; null when none could be made.</summary>
    public static LootOrb? CreateDarwnObject(List<string> blueprintNames, List<int> nums, string bundle)
    {
        if (blueprintNames.Count != nums.Count) return null;
        var centre = ViewCentre();
        if (DrawnObject.CreateAtPointAndSwoopToFreeCell(bundle, new Vector2(centre.X, centre.Y)) is not LootOrb orb) return null;
        for (int i = 0; i < blueprintNames.Count; i++) orb.AddTreasure(blueprintNames[i], nums[i], true);
        orb.IsUpdateInnerSprite = true;
        orb.SetRootPosition(new Vector2(centre.X, centre.Y - 1.5f));
        if (orb.m_root is { } root) root.LocalScale = Vector3.One;
        LandMarkManager.TrySetLootOrbPos(orb);
        return orb;
    }

    /// <summary>
    /// The container kind to make: the one asked for when the tables define it, else the plain orb (a shop cart or
    /// rucksack without its own look still holds the reward).
    /// </summary>
    public static string ContainerKind(string bubble)
    {
        if (MatchObjectDefinition.Definitions.TryGetValue(bubble ?? "", out var def) && def.HasCategory(CategoryID.LootOrbs)) return bubble!;
        EngineLog.Info("[LootOrb] No container kind " + bubble + "; a plain orb holds the reward.");
        return k_LootOrbBlueprint;
    }

    private static LootOrb? CreateBubble(string bubble, string forWhat)
    {
        bubble = ContainerKind(bubble);
        var orb = DrawnObject.Create(bubble) as LootOrb;
        if (orb is null) GuiManager.ErrorMessage("Could not create the loot orb " + bubble + " for " + forWhat + ".");
        return orb;
    }

    internal static Vector3 ViewCentre()
    {
        var c = GuiManager.GetScreenCenterInWorldSpace();
        return new Vector3(c.X, c.Y, 0);
    }

    // ---------------------------------------------------------------- contents

    private static bool QualifiesAsRewardObject(string? blueprint) =>
        blueprint is not null && MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var d)
        && (d.IsAMonsterDef || d.HasCategory(CategoryID.Nests) || d.HasCategory(CategoryID.WaitForBuild));

    public void AddTreasure(string treasureInsideBlueprint, bool isWorldOrUI)
    {
        CustomLootBundle.AddLoot(treasureInsideBlueprint);
        if (QualifiesAsRewardObject(treasureInsideBlueprint)) AddRewardObject(treasureInsideBlueprint, isWorldOrUI);
        RefreshDynamicSellValue();
    }

    public void AddTreasure(string treasureInsideBlueprint, int times, bool isWorldOrUI)
    {
        CustomLootBundle.AddLoot(treasureInsideBlueprint, times);
        if (times > 0 && QualifiesAsRewardObject(treasureInsideBlueprint)) AddRewardObject(treasureInsideBlueprint, isWorldOrUI);
        RefreshDynamicSellValue();
    }

    public void AddTreasure(SaveData_DrawnObject record)
    {
        CustomLootBundle.AddLoot(record);
        if (QualifiesAsRewardObject(record.m_blueprintName)) AddRewardObject(record.m_blueprintName, true);
        RefreshDynamicSellValue();
    }

    public void AddAllTreasures(LootBundle lootBundle)
    {
        var names = new List<string>(lootBundle.BlueprintLoot);
        CustomLootBundle.AddLoot(lootBundle);
        foreach (var name in names)
            if (QualifiesAsRewardObject(name)) AddRewardObject(name, true);
        RefreshDynamicSellValue();
    }

    public void AddTreasures(List<SaveData_DrawnObject> records)
    {
        CustomLootBundle.AddLoot(records);
        foreach (var r in records)
            if (QualifiesAsRewardObject(r?.m_blueprintName)) AddRewardObject(r!.m_blueprintName, true);
        RefreshDynamicSellValue();
    }

    /// <summary>Takes one name out of the orb (the store orb uses it); reward objects and the sell value stay as they are.</summary>
    public void RemoveTreasures(string blueprintName) => CustomLootBundle.RemoveLoot(blueprintName);

    public List<SceneNode> GetLootorbList() => rewardObjList;

    /// <summary>An orb with nothing in it takes its kind's default loot.</summary>
    public void SetDefaultLootIfNeeded()
    {
        if (CustomLootBundle.HasLoot || Definition?.TapBehavior is not { CreateOnTap: { } table } tb) return;
        int n = tb.CreationCount_Range?.Random ?? 1;
        for (int i = 0; i < n; i++)
            if (table.DropBlueprint(false) is { Length: > 0 } name) AddTreasure(name, true);
        RefreshDynamicSellValue();
    }

    /// <summary>Selling an orb pays for what is inside it.</summary>
    public void RefreshDynamicSellValue()
    {
        if (HasCustomLoot) SetDynamicSellValue(CustomLootBundle.GetSellValueOfLoot());
    }

    /// <summary>
    /// Creatures, nests and buildings inside an orb show as a small in-world icon instead of a flat sprite; the icon
    /// is made once and then shown or hidden.
    /// </summary>
    private const string k_rewardIconPrefix = "RewardIcon_";

    private void AddRewardObject(string blueprintName, bool isWorldOrUI)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var def)) return;
        var icon = new SceneNode(k_rewardIconPrefix + blueprintName, Node);
        var r = icon.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get(ObjectTemplates.SpriteNameFor(def));
        r.SortingLayerName = isWorldOrUI ? "Orbs" : "InWorldUI";
        if (Renderer is SpriteRenderer own) r.SortingOrder = own.SortingOrder + 2;
        icon.LocalPosition = new Vector3(m_originalPositionOfInnerSprite.X, m_originalPositionOfInnerSprite.Y, -0.01f);
        icon.LocalScale = new Vector3(0.45f, 0.45f, 0f);
        icon.SetActive(false);
        rewardObjList.Add(icon);
    }

    private SceneNode? TryGetMonster(string? blueprint)
    {
        if (blueprint is null) return null;
        foreach (var o in rewardObjList)
            if (o.IsAlive() && o.Name.Length == k_rewardIconPrefix.Length + blueprint.Length && o.Name.EndsWith(blueprint, StringComparison.Ordinal)) return o;
        return null;
    }

    // ---------------------------------------------------------------- what the bubble shows

    private void ShowContent(int index)
    {
        string? name = CustomLootBundle.GetBlueprintAtIndex(index);
        if (name is null) return;
        if (TryGetMonster(name) is { } monster)
        {
            ShowRewardObject(monster);
            return;
        }
        SetTreasureSprite(name);
    }

    private void ShowRewardObject(SceneNode monster)
    {
        if (currentMonster is { } shown && shown != monster) shown.SetActive(false);
        monster.SetActive(true);
        currentMonster = monster;
        if (treasureRenderer is not null) treasureRenderer.Node.LocalScale = Vector3.Zero;
    }

    /// <summary>Shows the next content (only when the orb holds two or more).</summary>
    public void RefreshLootSprite()
    {
        int count = CustomLootBundle.Count;
        if (count < 2) return;
        m_lootSpriteIndex = (m_lootSpriteIndex + 1) % count;
        string? name = CustomLootBundle.GetBlueprintAtIndex(m_lootSpriteIndex);
        if (TryGetMonster(name) is { } monster)
        {
            ShowRewardObject(monster);
            return;
        }
        if (currentMonster is { } shown)
        {
            shown.SetActive(false);
            currentMonster = null;
            if (treasureRenderer is not null) treasureRenderer.Node.LocalScale = Vector3.One;
        }
        if (name is not null) SetTreasureSprite(name);
    }

    /// <summary>The content sprite of a kind: its own art, fitted inside the bubble; dark on dead land.</summary>
    public void SetTreasureSprite(string blueprintName)
    {
        if (treasureRenderer is null) return;
        Sprite? sprite = MatchObjectDefinition.Definitions.TryGetValue(blueprintName, out var def)
            ? Sprites.Get(ObjectTemplates.SpriteNameFor(def)) : null;
        treasureRenderer.Sprite = sprite;
        if (IsUpdateInnerSprite)
        {
            treasureRenderer.Color = Dead ? new Color(0.35f, 0.3f, 0.4f, 1f) : Color.White;
            if (_innerSprite is not null) _innerSprite.startUpdata = true;
            AlginAndScaleTo();
            Tweens.PunchScale(treasureRenderer.Node, new Vector3(k_lootCycleScalePunch, k_lootCycleScalePunch, 0), 1f);
        }
        else
        {
            float largest = sprite is null ? 0 : Math.Max(sprite.WorldSize.X, sprite.WorldSize.Y);
            float s = largest > 0 ? 2f * k_bubbleRadius / largest : 1f;
            treasureRenderer.Node.LocalScale = new Vector3(s, s, 0);
            treasureRenderer.Node.LocalPosition = Vector3.Zero;
            if (_innerSprite is not null) _innerSprite.startUpdata = true;
        }
    }

    /// <summary>The bubble's inner radius in the orb's local units (the orb art leaves a rim).</summary>
    private const float k_bubbleRadius = 0.3f;

    /// <summary>Fits the content sprite to the bubble and centres it there, a little above the middle.</summary>
    public void AlginAndScaleTo()
    {
        if (treasureRenderer is null) return;
        var sprite = treasureRenderer.Sprite;
        float largest = sprite is null ? 0 : Math.Max(sprite.WorldSize.X, sprite.WorldSize.Y);
        float s = largest > 0 ? 2f * k_bubbleRadius / largest : 1f;
        treasureRenderer.Node.LocalScale = new Vector3(s, s, 1);
        var p = m_originalPositionOfInnerSprite;
        treasureRenderer.Node.LocalPosition = new Vector3(p.X, p.Y + mOffAnchor * 0.25f, 0.01f);
    }

    /// <summary>The bubble's own look, chosen once from the summed item level of its contents.</summary>
    public void RefreshOrbSprite()
    {
        if (!IsStandardOrb(KindName)) return;
        string look = GetDesiredOrbSpriteBlueprintNameAndSetTapAudioOverrideIfNeeded();
        if (Renderer is SpriteRenderer r && MatchObjectDefinition.Definitions.TryGetValue(look, out var def))
            r.Sprite = Sprites.Get(ObjectTemplates.SpriteNameFor(def));
    }

    private static bool IsStandardOrb(string name)
    {
        foreach (var n in BlueprintDB.kBlueprintNames_LootOrbs)
            if (name.Contains(n, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The look for the contents' item-level sum; sums above 4 also pop louder when tapped.</summary>
    public string GetDesiredOrbSpriteBlueprintNameAndSetTapAudioOverrideIfNeeded()
    {
        int i = OrbLookIndexFor(CustomLootBundle.GetItemLevelSumOfLoot());
        if (i >= 2) OnTapAudioOverride = SoundClipId.SFX_PopHighLevelLootOrb;
        var looks = BlueprintDB.kBlueprintNames_LootOrbs;
        return looks[Math.Min(i, looks.Length - 1)];
    }

    /// <summary>The first look whose bound is at or above the sum (6 past the last bound).</summary>
    public static int OrbLookIndexFor(int itemLevelSum)
    {
        for (int i = 0; i < k_itemLevelMaxesForLootOrbSprites.Length; i++)
            if (k_itemLevelMaxesForLootOrbSprites[i] >= itemLevelSum) return i;
        return k_itemLevelMaxesForLootOrbSprites.Length;
    }

    // ---------------------------------------------------------------- the content rotation

    private IEnumerator RotateContents()
    {
        yield return new WaitForSeconds(Globals.Random(0f, IconUpdateDelay));
        while (true)
        {
            yield return new WaitForSeconds(IconUpdateDelay);
            if (IsDestroyed || m_destroyedProperly) yield break;
            RefreshLootSprite();
            if (!m_orbSpriteRefreshed)
            {
                RefreshOrbSprite();
                m_orbSpriteRefreshed = true;
            }
        }
    }

    private void StopRotation()
    {
        if (_updateTasklet is null) return;
        _updateTasklet.Stop();
        _updateTasklet = null;
        if (s_rotating.Remove(this)) _updatedOrbCount = Math.Max(0, _updatedOrbCount - 1);
    }

    public override void DestroyDrawnObject(DeathReasonID deathReason)
    {
        StopRotation();
        base.DestroyDrawnObject(deathReason);
    }

    protected override void OnDestroy()
    {
        StopRotation();
        base.OnDestroy();
    }

    private static void HookSceneChanges()
    {
        if (!Engine.IsRunning) return;
        var manager = Scenes.Manager;
        if (ReferenceEquals(s_hookedScenes, manager)) return;
        s_hookedScenes = manager;
        manager.SceneUnloaded += _ => StopAllRotations();
    }

    /// <summary>A scene change ends every rotation, so orbs removed with the scene never hold a slot.</summary>
    public static void StopAllRotations()
    {
        foreach (var orb in s_rotating) orb._updateTasklet?.Stop();
        foreach (var orb in s_rotating) orb._updateTasklet = null;
        s_rotating.Clear();
        _updatedOrbCount = 0;
    }

    internal static void ResetOrbsForTests()
    {
        StopAllRotations();
        s_hookedScenes = null;
    }
}
