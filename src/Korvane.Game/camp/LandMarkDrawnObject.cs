using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The landmark side of a board object: its template parts, its saved construction and the material dropped on it.</summary>
public partial class DrawnObject
{
    /// <summary>Set by the chest component when the object is a landmark chest.</summary>
    public bool IsLandMarkChest;

    /// <summary>A landmark kind gets its component, a build site its construction, a landmark chest its chest component.</summary>
    public static void ExtendLandMarkTemplate(NodeBuilder b, MatchObjectDefinition def)
    {
        if (def.HasCategory(CategoryID.AllLandMarkChest)) b.Add<Component_LandMarkChest>();
        if (!def.HasCategory(CategoryID.LandMark)) return;
        LandMarkArt.Ensure();
        if (LandMarkManager.TryGetLandMarkInfo(def.BlueprintName, 0, out _)) b.Add<Component_Constructible>();
        b.Add<Component_LandMark>(m => m._isFirstLandMark = def.BlueprintName.StartsWith(LandMarkManager.FirstLandMarkBlueprintName, StringComparison.Ordinal));
    }

    /// <summary>The live construction goes into the record (a finished one leaves none).</summary>
    internal void WriteLandMarkRecords(SaveData_DrawnObject r, SaveData_Constructible? spare = null)
    {
        if (Node?.GetComponent<Component_Constructible>() is not { Done: false } site) return;
        r.m_exists_constructible = true;
        // The record's own construction record (or the spare of its last fill) is filled again in place.
        r.m_constructibleData = r.m_constructibleData is { } own ? site.FillSaveData(own) : spare is not null ? site.FillSaveData(spare) : site.GetSaveDataObject();
    }

    /// <summary>
    /// A saved construction comes back; a landmark whose kind or level has no row is reported and keeps what it saved.
    /// </summary>
    internal void ReadLandMarkRecords(SaveData_DrawnObject data)
    {
        if (data.m_exists_constructible && data.m_constructibleData is { } saved && Node?.GetComponent<Component_Constructible>() is { } site)
            site.InitFromSaveData(saved);
        if (Definition is { } def && def.HasCategory(CategoryID.LandMark) && !LandMarkManager.TryGetLandMarkInfo(KindName, m_landMarkLevel, out _))
            GuiManager.ErrorMessage("The saved landmark " + KindName + " at level " + m_landMarkLevel + " has no landmark row; it keeps its saved state.");
    }

    /// <summary>
    /// An object let go over a landmark that wants it is taken in as material; true when it was (the object is gone).
    /// </summary>
    public bool TryFeedLandMark()
    {
        if (IsLandmarkBuilding || IsAMonster || CurrentBoard is not { } board) return false;
        if (LandMarkUnder(board) is not { } landmark) return false;
        if (landmark.Node.GetComponent<Component_LandMark>() is not { } mark || !mark.needThisToRepair(KindName)) return false;
        mark.AddMaterial(this);
        m_destroyedImmediately = true;
        DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
        return true;
    }

    // The landmark under the let-go point: by its picking box, else by the cell (whose occupant may be this object already).
    private DrawnObject? LandMarkUnder(Board board)
    {
        if (GetDropTargetUnder(Position2D) is { IsLandmarkBuilding: true, IsDestroyed: false } picked) return picked;
        var cell = board.GetCell(Position2D);
        foreach (var o in new[] { cell?.Occupant, cell?.OverlapOccupant })
            if (o is { IsLandmarkBuilding: true, IsDestroyed: false } && o != this) return o;
        return null;
    }
}
