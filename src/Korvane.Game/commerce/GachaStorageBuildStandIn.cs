using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the build menu's egg storage until the build menu sells it: the camp is given the storage building
/// once, on the open free cell farthest from the middle of the view (out of the way of what is played there), and from then on the storage is owned (the building is saved
/// with the camp like any object; the player's own placement replaces this when the build menu lands).
/// </summary>
public static class GachaStorageBuildStandIn
{
    /// <summary>Off until the build menu can sell the building: an unasked-for object in every camp disturbs what is played there.</summary>
    public static bool Enabled;

    /// <summary>The building on the board now, or null.</summary>
    public static DrawnObject? Find()
    {
        foreach (var o in DrawnObject.GetAllDrawnObjects())
            if (!o.IsDestroyed && o.Definition?.BlueprintName == EggTaps.StorageBlueprint) return o;
        return null;
    }

    /// <summary>At home: the building that stands is the storage's; without one and never owned, one is placed.</summary>
    public static DrawnObject? EnsurePlaced()
    {
        if (!Enabled || !InLevel_UIEventHandler.InHome || DrawnObject.CurrentBoard is not { } board) return null;
        if (Find() is { } standing)
        {
            GachaStorageManager.Instance.GachaStroageOnWorld = standing;
            GachaStorageManager.HasGachaStroage = true;
            return standing;
        }
        if (GachaStorageManager.HasGachaStroage || !MatchObjectDefinition.Definitions.ContainsKey(EggTaps.StorageBlueprint)) return null;
        var at = EggScreens.ViewCentre();
        Cell? far = null;
        float best = -1;
        foreach (var c in board.EmptyLivingCells)
        {
            if (c.Fogged || c.IsKeyhole || !c.IsCanOccupied) continue;
            float d = Vector2.DistanceSquared(c.Center, at);
            if (d > best + 1e-4f) { best = d; far = c; }
        }
        if (far is null) return null;
        var meta = new MetaCell(far);
        if (DrawnObject.Create(EggTaps.StorageBlueprint) is not { } building) return null;
        building.SetRootPosition(new Vector3(meta.Center, 0));
        building.OccupyMetaCell(meta);
        building.MainInitialization();
        GachaStorageManager.Instance.GachaStroageOnWorld = building;
        GachaStorageManager.HasGachaStroage = true;
        return building;
    }
}
