using System.Globalization;

namespace Zarvo.Korvane;

/// <summary>Making an object of a kind: a bare instance, or one standing on a given footprint.</summary>
public partial class MatchObjectDefinition
{
    /// <summary>A new object of the kind, or none (reported) when its blueprint does not load.</summary>
    public DrawnObject? CreateInstance()
    {
        if (Blueprint is null)
        {
            GuiManager.ErrorMessage(string.Format(CultureInfo.InvariantCulture, "Trying to instantiate an object definition [{0}] with a null blueprint", Name));
            return null;
        }
        return DrawnObject.Create(BlueprintName);
    }

    public DrawnObject? CreateInMetaCell(MetaCell targetMetaCell) => CreateInMetaCell(targetMetaCell, false, false);

    /// <summary>
    /// A new object of the kind on the footprint: refused (reported) when something already stands there. Objects made
    /// while a big board loads skip their appear animation.
    /// </summary>
    public DrawnObject? CreateInMetaCell(MetaCell targetMetaCell, bool isLevelLoad, bool isFromFreshMapData)
    {
        if (targetMetaCell.Occupied)
        {
            string occupant = targetMetaCell.Anchor.Occupant is { } o ? o.ToString() : "something";
            GuiManager.ErrorMessage("Trying to create a blueprint (" + Name + " ) in a cell at (" + targetMetaCell.Center.X.ToString(CultureInfo.InvariantCulture)
                                    + ", " + targetMetaCell.Center.Y.ToString(CultureInfo.InvariantCulture) + ") that is occupied by " + occupant + "!", true);
            return null;
        }
        var obj = DrawnObject.Create(BlueprintName);
        if (obj is null) return null;
        obj.CreatedDuringFreshMapLoad = isFromFreshMapData;
        obj.SetRootPosition(targetMetaCell.Center);
        if (obj.RequiresCellPlacement) obj.OccupyMetaCell(targetMetaCell);
        if (!isLevelLoad || DrawnObject.CurrentBoard is { PlayObjectAppearAnimsOnLoad: true }) ObjectAnim.PlayNewObjectAppear(obj);
        return obj;
    }

    public DrawnObject? CreateInMetaCell_SwoopFrom(MetaCell targetMetaCell, float originX, float originY) =>
        CreateInMetaCell_SwoopFrom(targetMetaCell, false, originX, originY);

    /// <summary>As <see cref="CreateInMetaCell(MetaCell, bool, bool)"/>, arriving from the origin point.</summary>
    public DrawnObject? CreateInMetaCell_SwoopFrom(MetaCell targetMetaCell, bool isLevelLoad, float originX, float originY)
    {
        var obj = CreateInMetaCell(targetMetaCell, isLevelLoad, false);
        if (obj is null) return null;
        obj.VacateMetaCell();
        Globals.SwoopDropToMetaCell(obj, targetMetaCell, new System.Numerics.Vector2(originX, originY));
        return obj;
    }
}
