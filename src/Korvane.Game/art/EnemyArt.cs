using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The enemies' generated art, drawn from the shared recipes the first time a name is asked for: the enemies as
/// purple horned walkers (front and back views, a bigger crest per level) with their glowing eyes, their spawn points
/// as dark crystals, the spawners as dark towers, the bolts and sparks the fights throw, the decorative crab (a crab of its own recipe, not a creature) and the
/// clone gift's balloon.
/// </summary>
public static class EnemyArt
{
    public const string CloneBalloon = "CloneMonster_Balloon";

    private static readonly Func<string, Sprite?> resolver = Resolve;
    private static bool registered;

    public static void Ensure()
    {
        if (registered) return;
        registered = true;
        Sprites.AddResolver(resolver);
    }

    /// <summary>The recipe, size and parameters of a name this art draws.</summary>
    public static bool TryRow(string name, out (string Recipe, int Size, string Params) row)
    {
        row = default;
        switch (name)
        {
            case EnemyKinds.EyesSprite: row = ("dot", 24, ""); return true;
            case EnemyKinds.EnemyBoltBlueprint: row = ("sparkle", 48, "hue=purple"); return true;
            case EnemyKinds.DefenderSparkBlueprint: row = ("sparkle", 48, "hue=orange"); return true;
            case EnemyKinds.CrabSprite: row = ("crab", 96, "hue=red"); return true;
            case CloneBalloon: row = ("chainItem", 128, "chain=CloneGift;tier=3;tiers=4;motif=orb;hue=pink"); return true;
        }
        if (name.StartsWith(EnemyKinds.EnemyPrefix, StringComparison.Ordinal) && LevelOf(name, EnemyKinds.EnemyPrefix.Length) is int level)
        {
            string view = name.EndsWith("_Back", StringComparison.Ordinal) ? "back" : "front";
            row = ("creature", 128, "chain=Ziviriz;tier=" + I(level) + ";tiers=" + I(EnemyKinds.Levels) + ";view=" + view + ";body=horn;hue=purple");
            return true;
        }
        if (name.StartsWith(EnemyDirector.k_NexusBaseName, StringComparison.Ordinal) && LevelOf(name, EnemyDirector.k_NexusBaseName.Length) is int nexus)
        {
            row = ("chainItem", 128, "chain=ZivirizNexus;tier=" + I(nexus) + ";tiers=" + I(EnemyKinds.Levels) + ";motif=crystal;hue=indigo");
            return true;
        }
        if (name.StartsWith(EnemyKinds.SpawnerStem + "_", StringComparison.Ordinal) && LevelOf(name, EnemyKinds.SpawnerStem.Length + 1) is int tier)
        {
            row = ("chainItem", 128, "chain=ZivirizSpawner;tier=" + I(tier) + ";tiers=" + I(EnemyKinds.SpawnerTiers) + ";motif=building;hue=purple");
            return true;
        }
        return false;
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number that follows the prefix ("Ziviriz_3_Root_Front" gives 3), or none.</summary>
    private static int? LevelOf(string name, int at)
    {
        int end = at;
        while (end < name.Length && char.IsDigit(name[end])) end++;
        return end > at && int.TryParse(name.AsSpan(at, end - at), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : null;
    }

    public static bool Draws(string name) => TryRow(name, out _);

    private static Sprite? Resolve(string name)
    {
        if (!Engine.IsRunning || !TryRow(name, out var row)) return null;
        try
        {
            var img = ArtRecipes.Render(name, row.Recipe, row.Size, row.Size, ArtParams.Parse(row.Params));
            return ArtLibrary.Atlas.Add(name, img.Width, img.Height, img.Rgba, null, ObjectTemplates.SpritePixelsPerUnit, img.Border);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            EngineLog.Error("Enemy art for '" + name + "' failed: " + e.Message);
            return null;
        }
    }
}
