using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The pictures of what a place's objects give when they are harvested, made ready while the place is built under
/// the loading screen: a creature's first harvest in the place would otherwise draw its piece's picture (and pack it)
/// in the frame the piece first shows, the largest frame of garbage in a played level.
/// </summary>
public static class HarvestArtAhead
{
    /// <summary>The sprites of every kind the loot tables of <paramref name="objects"/> can give; the number looked up.</summary>
    public static int MakeReady(IEnumerable<DrawnObject> objects)
    {
        var tables = new HashSet<string>(StringComparer.Ordinal);
        var sprites = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in objects)
        {
            if (o.Definition?.HarvestLoot is not { } loot || !tables.Add(loot.m_name)) continue;
            if (!LootTable.AllLootTableMap.TryGetValue(loot.m_name, out var kinds)) continue;
            foreach (var kind in kinds)
                if (MatchObjectDefinition.Definitions.TryGetValue(kind, out var def) && sprites.Add(ObjectTemplates.SpriteNameFor(def)))
                    Sprites.Get(ObjectTemplates.SpriteNameFor(def));
        }
        return sprites.Count;
    }
}
