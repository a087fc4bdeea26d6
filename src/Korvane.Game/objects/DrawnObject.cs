using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the base of everything placed on the board, until the merge objects land: what cells and
/// footprints ask of an occupant (its kind's name, its footprint size and its death hooks).
/// </summary>
public partial class DrawnObject : Component
{
    /// <summary>The footprint the object stands on, or none off the grid.</summary>
    public MetaCell? m_metaCell;

    /// <summary>The blueprint name of the object's kind (its definition's name once definitions exist).</summary>
    public string BlueprintName = "";

    /// <summary>The footprint size of the kind.</summary>
    public int WidthInTiles = 1, HeightInTiles = 1;

    /// <summary>Whether the kind can be dragged.</summary>
    public bool Draggable = true;

    public bool IsDead => GetComponent<Component_FilledWithDeath>() is { Destroyed: false };

    public virtual bool IsInADraggableState() => Draggable;

    /// <summary>Takes on the death of the land it stands on (dead objects come with the merge objects).</summary>
    public virtual void TryAddDeathComponents() { }

    public virtual void TryRemoveDeathComponents(bool instant) { _ = instant; }

    public virtual void NeighborCellJustRevived(Cell cell) { _ = cell; }

    public override string ToString() => BlueprintName.Length > 0 ? BlueprintName : base.ToString();
}
