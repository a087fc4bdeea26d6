namespace Zarvo.Korvane;

// Keyholes from the map: where the Keys layer marks the square under an object of the Entities layer, the square
// becomes that object's keyhole instead of holding it.
public partial class Board
{
    /// <summary>Makes the map object at (x, y) a keyhole when the Keys layer marks its anchor; true when it did (no object is placed then).</summary>
    private bool TryMakeMapKeyhole(TiledTile entityTile, int x, int y, bool reload)
    {
        if (m_mapData is null || !MatchObjectDefinition.Definitions.TryGetValue(entityTile.BlueprintName ?? "", out var def)) return false;
        var meta = new MetaCell(x, y, def.WidthInTiles, def.HeightInTiles);
        if (!meta.HasCell) return false;
        var anchor = meta.Anchor;
        if (m_mapData.TileAt(MapTileLayerID.Keys, anchor.XIndex, anchor.YIndex) is not { } keyTile) return false;
        if (reload && CloudDungeon.SilhouetteOf(anchor) is not null) return true;
        CloudDungeon.MakeCellKeyhole(this, meta, keyTile.FogGroup, def, keyTile.ClearZone);
        return true;
    }
}
