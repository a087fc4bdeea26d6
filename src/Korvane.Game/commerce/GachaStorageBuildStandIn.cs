using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the build menu's egg storage until the build menu sells it: the camp is given the storage building
/// once, on a free cell near the middle of the view, and from then on the storage is owned (the building is saved
/// with the camp like any object; the player's own placement replaces this when the build menu lands).
/// </summary>
public static class GachaStorageBuildStandIn
{
    public static bool Enabled = true;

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
        if (Globals.FindFreeMetaCellNear(board, at, 1, 1, false) is not { } meta) return null;
        if (DrawnObject.Create(EggTaps.StorageBlueprint) is not { } building) return null;
        building.SetRootPosition(new Vector3(meta.Center, 0));
        building.OccupyMetaCell(meta);
        building.MainInitialization();
        GachaStorageManager.Instance.GachaStroageOnWorld = building;
        GachaStorageManager.HasGachaStroage = true;
        return building;
    }
}
