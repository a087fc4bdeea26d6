using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>One tower group of the world map file: its type and its towers' places in order.</summary>
public sealed record WorldMapTowerGroup(string Type, List<Vector2> Towers);

/// <summary>
/// The enemy towers of the world map file: the four groups, Zari's ship and the in-world loot chest.
/// Untrusted like the rest of the file: a group that is no map, names no known type, repeats a type or holds no
/// tower is reported and skipped; a tower without a place is reported and skipped.
/// </summary>
/// <remarks>
/// <code>
/// "towerGroups": [{"type": "camp", "towers": [{"x": 3, "y": 20}, ...]}, ...],
/// "zariShip": {"x": 9, "y": 24}, "lootChest": {"x": 6, "y": 17}
/// </code>
/// </remarks>
public sealed class WorldMapTowerLayout
{
    public const int MaxTowersPerGroup = 24;
    public readonly List<WorldMapTowerGroup> Groups = new();
    public Vector2? ZariShip, LootChest;

    public bool Any => Groups.Count > 0;

    public WorldMapTowerGroup? Group(string type)
    {
        foreach (var g in Groups) if (g.Type == type) return g;
        return null;
    }

    public static WorldMapTowerLayout Parse(Dictionary<string, object?> top, Action<string> report)
    {
        var layout = new WorldMapTowerLayout();
        if (top.TryGetValue("towerGroups", out var raw))
        {
            if (raw is not List<object?> groups) report("The world map's tower groups are not a list; the map has no towers.");
            else
                for (int i = 0; i < groups.Count; i++)
                {
                    if (groups[i] is not Dictionary<string, object?> g) { report("Tower group " + i + " is not an object; it is skipped."); continue; }
                    var type = g.TryGetValue("type", out var t) && t is string s ? s : "";
                    if (Array.IndexOf(WorldMapManager.TowerTypes, type) < 0) { report("Tower group " + i + " names no tower type (" + type + "); it is skipped."); continue; }
                    if (layout.Group(type) is not null) { report("Tower group " + i + " repeats the type " + type + "; it is skipped."); continue; }
                    var towers = new List<Vector2>();
                    if (g.TryGetValue("towers", out var tl) && tl is List<object?> list)
                        for (int k = 0; k < list.Count && towers.Count < MaxTowersPerGroup; k++)
                        {
                            if (Place(list[k]) is { } p) towers.Add(p);
                            else report("Tower " + k + " of the group " + type + " has no place (x and y); it is skipped.");
                        }
                    if (towers.Count == 0) { report("The tower group " + type + " holds no tower; it is skipped."); continue; }
                    layout.Groups.Add(new WorldMapTowerGroup(type, towers));
                }
        }
        if (top.TryGetValue("zariShip", out var ship)) layout.ZariShip = Place(ship) ?? Bad(report, "Zari's ship");
        if (top.TryGetValue("lootChest", out var chest)) layout.LootChest = Place(chest) ?? Bad(report, "the loot chest");
        return layout;
    }

    private static Vector2? Bad(Action<string> report, string what)
    {
        report("The world map's place of " + what + " needs x and y; it is left out.");
        return null;
    }

    private static Vector2? Place(object? v)
    {
        if (v is not Dictionary<string, object?> d || Num(d, "x") is not { } x || Num(d, "y") is not { } y) return null;
        return new Vector2(x, y);
    }

    private static float? Num(Dictionary<string, object?> d, string key)
    {
        if (!d.TryGetValue(key, out var v)) return null;
        double n = v switch { int i => i, long l => l, double x => x, _ => double.NaN };
        return double.IsFinite(n) && Math.Abs(n) < 1e6 ? (float)n : null;
    }

    /// <summary>
    /// The checks of a world map with towers against the level rows' tower ids: all four types, each group with a
    /// tower, and no type named by more levels than its group has towers.
    /// </summary>
    public static void Check(WorldMapTowerLayout layout, IEnumerable<string> levelTowerIds, Action<string> report)
    {
        var named = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var id in levelTowerIds) if (!string.IsNullOrEmpty(id)) named[id] = (named.TryGetValue(id, out var n) ? n : 0) + 1;
        if (!layout.Any)
        {
            foreach (var (type, n) in named) report("Levels name the tower type " + type + " (" + n + "), but the world map has no towers.");
            return;
        }
        foreach (var type in WorldMapManager.TowerTypes)
            if (layout.Group(type) is null) report("The world map has no tower group of the type " + type + ".");
        foreach (var (type, n) in named)
        {
            int towers = layout.Group(type)?.Towers.Count ?? 0;
            if (n > towers) report(n.ToString(CultureInfo.InvariantCulture) + " levels name the tower type " + type + ", which has " + towers.ToString(CultureInfo.InvariantCulture) + " towers.");
        }
    }
}

/// <summary>Builds the towers of the world map in code from generated art, and the effects they make.</summary>
public static class WorldMapTowerScene
{
    public const int SortTower = 60, SortArrow = 90, SortEffect = 95;

    /// <summary>The map's towers, ship and chest; the groups are registered and the counts rebuilt when there are any.</summary>
    public static void Build(WorldMapManager manager, WorldMapTowerLayout layout, SaveData_Map_World? record)
    {
        if (!layout.Any) return;
        WorldMapArt.Ensure();
        ChapterMenuArt.Ensure();
        var root = new SceneNode("ZivirizTowers");
        foreach (var group in layout.Groups)
        {
            var list = group.Type switch
            {
                WorldMapManager.TowerCamp => manager.campZivirizTowers,
                WorldMapManager.TowerRewards => manager.chestZivirizTowers,
                WorldMapManager.TowerStar => manager.starZivirizTowers,
                _ => manager.zariZivirizTowers,
            };
            for (int i = 0; i < group.Towers.Count; i++) list.Add(Tower(root, group.Type, i, group.Towers[i]));
        }
        if (layout.ZariShip is { } ship) manager.kalasShip = WorldMapScene.Sprite(root, "ZariShip", ChapterMenuArt.Ship, new Vector3(ship.X, ship.Y, 0), SortTower).Node;
        if (layout.LootChest is { } chest)
        {
            var c = manager.levelLootChest = WorldMapScene.Sprite(root, "LevelLootChest", ChapterMenuArt.Chest, new Vector3(chest.X, chest.Y, 0), SortTower).Node;
            var fx = WorldMapScene.Sprite(c, "fx", "Fx_Sparkle", new Vector3(0, 0.3f, 0), SortTower + 1);
            Tweens.RotateBy(fx.Node, -360f, 6f).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
            manager.levelLootChestFx = fx.Node;
        }
        WorldMapManager.Init(record);
        manager.InitZivirizTowers();
        // A first win of a tower level sends its pulse before the arrows come up.
        if (Game.m_levelIDJustCompletedForFirstTime is { Length: > 0 } won && LevelDataManager.LevelData.TryGetValue(won, out var row)
            && row is { HasZivirizTower: true } && manager.zivirizTowers.ContainsKey(row.ZivirizTowerID))
        {
            var type = row.ZivirizTowerID;
            Tweens.DelayedCall(0.5f, () => { if (!manager.IsDestroyed) manager.ShootZivirizTowerPulse(type); });
        }
    }

    public static Component_ZivirizTower Tower(SceneNode? parent, string type, int index, Vector2 at)
    {
        var n = new SceneNode("Tower_" + type + "_" + index.ToString(CultureInfo.InvariantCulture), parent) { Position = new Vector3(at.X, at.Y, 0) };
        var tower = n.AddComponent<Component_ZivirizTower>();
        tower.type = type;
        tower.isActive = false;
        var art = WorldMapScene.Sprite(n, "Art", WorldMapArt.Tower, new Vector3(0, 0.5f, 0), SortTower);
        _ = art;
        var animator = n.AddComponent<Animator>();
        animator.Controller = Component_ZivirizTower_Anim.Controller();
        tower.animation = n.AddComponent<Component_ZivirizTower_Anim>();
        tower.animation.animator = animator;
        var texts = new List<SceneNode>();
        foreach (var word in new[] { "Ouch!", "Crack!", "Wobble!" })
        {
            var t = new SceneNode("TapText", n) { LocalPosition = new Vector3(0.6f, 1.3f, 0) };
            var label = t.AddComponent<TextRenderer>();
            label.PixelsPerUnit = 160;
            label.SortingOrder = SortArrow;
            label.Style = new TextStyle { Size = 40, Alignment = TextAlignment.MiddleCenter, Color = Color.White };
            label.Text = word;
            t.SetActive(false);
            texts.Add(t);
        }
        tower.TapTexts = texts.ToArray();
        var hit = n.AddComponent<BoxCollider2D>();
        hit.Size = new Vector2(0.9f, 1.3f);
        hit.Offset = new Vector2(0, 0.5f);
        return tower;
    }

    public static SceneNode Arrow(Vector3 at)
    {
        var r = WorldMapScene.Sprite(null, "TowerArrow", ChapterMenuArt.TowerArrow, at, SortArrow);
        r.Node.LocalScale = new Vector3(0.7f, 0.7f, 1);
        Tweens.MoveBy(r.Node, new Vector3(0, 0.15f, 0), 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        return r.Node;
    }

    /// <summary>A one-off effect sprite at a place, scaled.</summary>
    public static SceneNode Effect(string sprite, Vector3 at, float scale)
    {
        var r = WorldMapScene.Sprite(null, sprite, sprite, new Vector3(at.X, at.Y, 0), SortEffect);
        r.Node.LocalScale = new Vector3(scale, scale, 1);
        return r.Node;
    }
}
