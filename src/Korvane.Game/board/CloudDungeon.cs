using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Keyholes and the keyed fog areas they open. A keyhole is a square that waits for one kind of object, its key:
/// it shows the key as a dimmed silhouette with a 0/1 meter and an indicator above it. Dropping the key on it fills
/// the meter; once full the keyhole opens and the level waits for the player to tap the keyed area open (in event
/// levels the area starts clearing at once).
/// </summary>
public static class CloudDungeon
{
    public const string ChestUnlockParticle = "ParticleRoot_ChestUnlock";
    public const string KeyholeUnlockParticle = "ParticleRoot_KeyholeUnlock_CloudDungeon";
    /// <summary>How fast the keyhole's meter fills once the key lands, per second of unscaled time.</summary>
    public const float k_fillPerSecond = 2.5f;
    /// <summary>The fill unlocks on the first frame it would pass this.</summary>
    public const float k_fillUnlockAt = 0.99f;

    /// <summary>Whether the game's core boot has finished; a keyhole does not open before it.</summary>
    public static Func<bool> CoreBootCompleted = () => Game.Instance?.IsWaitForCoreBootCompleted ?? false;

    private static Board? BoardNow => Board.Exists ? Board.Instance : null;

    public static bool IsCloudDungeonFogId(FogGroupID group) => FogMap.IsKeyGroup(group);

    /// <summary>A keyhole takes only its own kind: the blueprint names must match exactly.</summary>
    public static bool FitsKeyhole(DrawnObject obj, Cell keyhole) =>
        keyhole.KeyObjectBlueprintName.Length > 0 && string.Equals(obj.BlueprintName, keyhole.KeyObjectBlueprintName, StringComparison.Ordinal);

    /// <summary>The silhouette on a locked keyhole waiting for <paramref name="blueprintName"/>, or none.</summary>
    public static Component_KeyObject? KeyObjectFor(string blueprintName)
    {
        if (blueprintName.Length == 0 || BoardNow is not { } board) return null;
        foreach (var c in board.AllCells)
            if (c.IsKeyhole && !c.IsUnlocked && c.KeyObjectBlueprintName == blueprintName && SilhouetteOf(c) is { IsDestroyed: false } key) return key;
        return null;
    }

    public static Cell? FindKeyholeCellForFogId(FogGroupID group)
    {
        if (BoardNow is not { } board) return null;
        foreach (var c in board.AllCells)
            if (c.IsKeyhole && c.KeyedFogGroupId == group) return c;
        return null;
    }

    /// <summary>
    /// Makes the anchor of <paramref name="meta"/> a locked keyhole for <paramref name="key"/> that opens
    /// <paramref name="group"/>, with the key's silhouette standing on it.
    /// </summary>
    public static void MakeCellKeyhole(Board board, MetaCell meta, FogGroupID group, MatchObjectDefinition key, int clearZone)
    {
        if (!meta.HasCell) return;
        var anchor = meta.Anchor;
        anchor.IsUnlocked = false;
        anchor.KeyedFogGroupId = group;
        anchor.IsKeyhole = true;
        anchor.IsUsedForKeyhole = true;
        anchor.KeyObjectBlueprintName = key.BlueprintName;
        var silhouette = CreateSilhoutte(key.BlueprintName, meta);
        if (silhouette is not null)
        {
            anchor.KeyObjectSilhoutte = silhouette.drawnObject;
            if (anchor.isFog || anchor.isFrozen || anchor.Fogged) silhouette.isFroze = true;
            if (anchor.Dead) silhouette.MakeDead();
        }
        if (InLevel_UIEventHandler.Current is { } hud) hud.TargetName = key.BlueprintName;
        anchor.ClearZone = clearZone;
        board.EmptyLivingCells.Remove(anchor);
        board.EmptyCells.Remove(anchor);
    }

    /// <summary>
    /// The key's silhouette: an object of the key's kind in the keyhole state, standing on the keyhole without
    /// taking it (so the real key can be dropped there). It is saved, and a saved one on its locked keyhole becomes
    /// the silhouette again; goals never count it and the find button never offers it.
    /// </summary>
    public static Component_KeyObject? CreateSilhoutte(string blueprintName, MetaCell meta)
    {
        var obj = DrawnObject.Create(blueprintName);
        if (obj is null)
        {
            GuiManager.ErrorMessage("A keyhole waits for the kind " + blueprintName + ", which no object template makes; the keyhole shows no silhouette.");
            return null;
        }
        obj.InitAsKeyhole();
        obj.SetRootPosition(meta.Center);
        obj.iskeyObject = true;
        var key = obj.Node.AddComponent<Component_KeyObject>();
        key.drawnObject = obj;
        key.SetUp();
        if (InLevel_UIEventHandler.Current is { } hud) hud.keyObj = obj;
        // Registered and saved like any object, but it stands on the keyhole without taking its square.
        bool wasLoading = DrawnObject.LevelLoading;
        DrawnObject.LevelLoading = false;
        try { obj.MainInitialization(); }
        finally { DrawnObject.LevelLoading = wasLoading; }
        return key;
    }

    /// <summary>The silhouette on a keyhole cell, if it still stands.</summary>
    public static Component_KeyObject? SilhouetteOf(Cell cell) =>
        cell.KeyObjectSilhoutte is { IsDestroyed: false } o && o.Node.GetComponent<Component_KeyObject>() is { IsDestroyed: false } k ? k : null;

    /// <summary>
    /// A dropped object came to rest: on a locked keyhole it fits, the keyhole starts filling (in an event level
    /// it opens at once). Either way the level hears that an area was completed.
    /// </summary>
    public static void OnObjectLanded(DrawnObject obj)
    {
        if (obj.m_metaCell is not { HasCell: true } meta || meta.Anchor is not { } cell) return;
        KeyArrows.ClearOnKeyhole(cell);
        if (!cell.IsKeyhole || cell.IsUnlocked || !FitsKeyhole(obj, cell)) return;
        if (Game.CurrentLevel?.Data.IsEventLevel ?? false) UnlockCloudDungeon(cell.KeyedFogGroupId);
        else SetCloundDungeonUnlock(cell);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteLevelArea, 1);
    }

    /// <summary>
    /// The delayed unlock of a level keyhole: its meter starts at 0, waits a frame, then fills at 2.5 a second of
    /// unscaled time and opens the keyhole on the first frame past 0.99 (about 0.4 s). A keyhole whose silhouette is
    /// gone opens at once.
    /// </summary>
    public static void SetCloundDungeonUnlock(Cell cell)
    {
        if (SilhouetteOf(cell) is { } silhouette) silhouette.StartFill(cell);
        else UnlockCloudDungeon(cell);
    }

    /// <summary>
    /// Whether a keyhole keyed to <paramref name="group"/> opens the way on: a cloud area, or the fog of a zone of the
    /// running chapter level (a later zone's keyhole opens the next zone's fog, the challenge zone's among them).
    /// </summary>
    public static bool OpensTheWay(FogGroupID group)
    {
        if (IsCloudDungeonFogId(group)) return true;
        if (group == FogGroupID.NONE || Game.CurrentLevel is not { } level) return false;
        foreach (var zone in level.Data.ChapterChildren)
            if (zone.fogID == group) return true;
        return false;
    }

    /// <summary>
    /// A keyhole in a level opens once its meter is full: the level finishes the zone and then waits for the keyed
    /// area (in a chapter level, the next zone's fog).
    /// </summary>
    public static void UnlockCloudDungeon(Cell cell)
    {
        if (!OpensTheWay(cell.KeyedFogGroupId) || BoardNow?.FogMap is not { } fog || cell.IsUnlocked || !CoreBootCompleted()) return;
        var group = cell.KeyedFogGroupId;
        if (Game.CurrentLevel is { } level)
        {
            level.WaitUnlockFogAreaId = group;
            level.SetState(LevelStateID.CompleteZone);
        }
        if (fog.FogAreas.TryGetValue(group, out var area))
        {
            GuideManager.Instance.CompleteGuideStep((string?)null, GuideStep.Step19);
            area.UpdateIconAndTextColor();
            Globals.CreateFromBlueprintAt(ChestUnlockParticle, area.Node.Position);
        }
        OpenKeyhole(cell);
    }

    /// <summary>In event levels the keyed area starts clearing as soon as its key lands.</summary>
    public static void UnlockCloudDungeon(FogGroupID group)
    {
        if (!IsCloudDungeonFogId(group) || BoardNow?.FogMap is not { } fog || !fog.FogAreas.TryGetValue(group, out var area)) return;
        area.Unfog();
        Globals.CreateFromBlueprintAt(ChestUnlockParticle, area.Node.Position);
        if (FindKeyholeCellForFogId(group) is { } cell) OpenKeyhole(cell);
    }

    private static void OpenKeyhole(Cell cell)
    {
        if (cell.Occupant is { } key) Globals.CreateFromBlueprintAt(KeyholeUnlockParticle, key.Node.Position);
        cell.IsUnlocked = true;
        if (cell.KeyObjectSilhoutte is { } s && !s.IsDestroyed) s.DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
        cell.KeyObjectSilhoutte = null;
        cell.TryRemovePendingKeyholeParticles();
    }

    /// <summary>Some square whose map marks it dead still lies under fog (so not all land can be called healed).</summary>
    public static bool IsThereAnyCellWithFogAndDead()
    {
        if (BoardNow is not { MapData: { } map, FogMap: { } fog } board) return false;
        for (int x = 0; x < map.Width; x++)
            for (int y = 0; y < map.Height; y++)
                if (map.TileAt(MapTileLayerID.Death, x, y) is { DeadLevelValue: > 0 } && fog.InRange(x, y) && !fog.IsClearAt(x, y)) return true;
        _ = board;
        return false;
    }

    /// <summary>
    /// A locked keyhole whose save lost its silhouette gets one again from the key kind the cell remembers. A kind no definition knows is reported and the keyhole stays bare.
    /// </summary>
    public static void RestoreMissingSilhouettes(Board board)
    {
        foreach (var c in board.AllCells)
        {
            if (!c.IsKeyhole || c.IsUnlocked || SilhouetteOf(c) is not null) continue;
            if (!MatchObjectDefinition.Definitions.TryGetValue(c.KeyObjectBlueprintName, out var def))
            {
                GuiManager.ErrorMessage("The saved keyhole at [" + c.XIndex + ", " + c.YIndex + "] waits for the unknown kind \"" + c.KeyObjectBlueprintName + "\"; it shows no key.");
                continue;
            }
            var silhouette = CreateSilhoutte(def.BlueprintName, new MetaCell(c));
            if (silhouette is null) continue;
            c.KeyObjectSilhoutte = silhouette.drawnObject;
            c.IsUsedForKeyhole = true;
            if (c.isFog || c.isFrozen || c.Fogged) silhouette.isFroze = true;
            if (c.Dead) silhouette.MakeDead();
        }
    }

    /// <summary>The silhouette object on the board's first keyhole still locked, or none.</summary>
    public static DrawnObject? FirstLockedKeyObject()
    {
        if (BoardNow is not { } board) return null;
        foreach (var c in board.AllCells)
            if (c.IsKeyhole && !c.IsUnlocked && c.KeyObjectSilhoutte is { IsDestroyed: false } o) return o;
        return null;
    }

    /// <summary>The key of the board's first keyhole still locked, or none.</summary>
    public static string? FirstLockedKeyName()
    {
        if (BoardNow is not { } board) return null;
        foreach (var c in board.AllCells)
            if (c.IsKeyhole && !c.IsUnlocked && c.KeyObjectBlueprintName.Length > 0) return c.KeyObjectBlueprintName;
        return null;
    }

    public const string k_wrongKeyTerm = "Dialogs/Keyhole_Takes_Only";
    public const string k_wrongKeyTemplate = "FloatingTextPro_InfoNormal_Red";
    /// <summary>The refusal's text is drawn this many times its template's size, so it reads at the board's zoom.</summary>
    public const float k_wrongKeyTextScale = 1.8f;
    /// <summary>A drag that keeps refusing over the same keyhole says so once in this many seconds.</summary>
    public const double k_wrongKeyRepeatSeconds = 1.5;
    private static double s_lastWrongKeyText = double.NegativeInfinity;
    private static Cell? s_lastWrongKeyCell;

    /// <summary>What a refusing keyhole says: the kind it takes.</summary>
    public static string WrongKeyText(Cell keyhole)
    {
        string name = keyhole.KeyObjectDefinition?.Name is { Length: > 0 } n ? n : keyhole.KeyObjectBlueprintName;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture,
            LevelScreenParts.Text(k_wrongKeyTerm, "Only {0} fits this keyhole."), name);
    }

    /// <summary>
    /// A drag ended over <paramref name="target"/>: when its anchor is a locked keyhole the object does not fit,
    /// the keyhole says what it takes, in a short text rising over it. True when it spoke.
    /// </summary>
    public static bool TellWhatFits(DrawnObject dropped, MetaCell? target)
    {
        if (target is not { HasCell: true } meta || meta.Anchor is not { IsKeyhole: true, IsUnlocked: false } hole || FitsKeyhole(dropped, hole)) return false;
        double now = Time.UnscaledSeconds;
        if (ReferenceEquals(hole, s_lastWrongKeyCell) && now - s_lastWrongKeyText < k_wrongKeyRepeatSeconds) return false;
        s_lastWrongKeyText = now;
        s_lastWrongKeyCell = hole;
        // Under the keyhole, on the board: over it the text would run into the meter and the HUD at the board's edge.
        var at = new Vector3(hole.Center, hole.Node.Position.Z);
        FloatingText.Create(WrongKeyText(hole), TextTypeID.Text, k_wrongKeyTemplate, Above(at, -0.9f), 0.3f, 0f, 0f, k_wrongKeyTextScale, true, true);
        return true;
    }

    internal static void ResetForTests()
    {
        CoreBootCompleted = () => Game.Instance?.IsWaitForCoreBootCompleted ?? false;
        s_lastWrongKeyText = double.NegativeInfinity;
        s_lastWrongKeyCell = null;
    }

    internal static Vector3 Above(Vector3 p, float dy) => new(p.X, p.Y + dy, p.Z);
}
