using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

// The covers of whole zones in back-track chapters: zone 1's fog cover and the frost over zones left behind.
public sealed partial class FogMap
{
    /// <summary>A keyed area whose keyhole was opened before the level was last saved goes on clearing.</summary>
    public void ReopenKeyedAreasWithOpenKeyholes()
    {
        var waiting = Game.CurrentLevel?.WaitUnlockFogAreaId ?? FogGroupID.NONE;
        foreach (var (group, area) in FogAreas)
            if (IsKeyGroup(group) && group != waiting && CloudDungeon.FindKeyholeCellForFogId(group) is { IsUnlocked: true }) area.Unfog();
    }

    /// <summary>The first-zone covers made, newest last.</summary>
    public readonly List<Component_Fog_FirstZone> FirstZoneCovers = new();

    public Component_Fog_FirstZone? CreateCoverFogAtIndex(IEnumerable<float> xs, IEnumerable<float> ys)
    {
        FirstZoneCovers.RemoveAll(c => c.Destroyed || c.IsDestroyed);
        var node = Board.CreateFromBlueprint(Component_Fog_FirstZone.Blueprint) ?? new SceneNode(Component_Fog_FirstZone.Blueprint);
        var cover = node.GetComponent<Component_Fog_FirstZone>() ?? node.AddComponent<Component_Fog_FirstZone>();
        cover.Init(xs, ys);
        FirstZoneCovers.Add(cover);
        return cover;
    }

    /// <summary>
    /// Makes the frost cover of a zone and files it under the zone; a zone the level does not have gets none (reported
    /// when the level has zones at all), and a second cover for a filed zone is made but not filed.
    /// </summary>
    public Component_FrozeArea? CreateFrozeObjAtIndex(int zoneId, IEnumerable<float> xs, IEnumerable<float> ys, FogGroupID group)
    {
        if (Game.CurrentLevel is { } level && level.ZoneRow(zoneId) is null)
        {
            // A level without zones has nothing to freeze; one with zones was handed a zone it does not have.
            if (level.Data.ChapterChildren.Count > 0)
                GuiManager.ErrorMessage("A frozen cover was asked for zone " + zoneId + ", which level " + level.ID + " does not have; it is left out.");
            return null;
        }
        var node = Board.CreateFromBlueprint(Component_FrozeArea.Blueprint) ?? new SceneNode(Component_FrozeArea.Blueprint);
        var cover = node.GetComponent<Component_FrozeArea>() ?? node.AddComponent<Component_FrozeArea>();
        cover.Init(zoneId, xs, ys, group);
        if (frozeAreas.TryGetValue(zoneId, out var kept) && kept.IsAlive()) return cover;
        frozeAreas[zoneId] = node;
        return cover;
    }
}
