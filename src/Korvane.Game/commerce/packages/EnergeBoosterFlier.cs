using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The look of the energy booster's flier: an amber balloon with the pack's first reward hanging under it and the
/// time left written below, drawn above the board's objects; a click on its box opens the pack's popup.
/// </summary>
public static class EnergeBoosterFlier
{
    public const string BalloonSprite = "EnergeBooster_Balloon";
    public const string TimeNode = "Time";

    private static readonly Func<string, Sprite?> s_resolver = Resolve;
    private static bool s_registered;

    /// <summary>Registers the balloon's recipe once per process (drawn the first time it is asked for).</summary>
    public static void EnsureArt()
    {
        if (s_registered) return;
        s_registered = true;
        Sprites.AddResolver(s_resolver);
    }

    private static Sprite? Resolve(string name)
    {
        if (name != BalloonSprite || !Engine.IsRunning) return null;
        try
        {
            var img = ArtRecipes.Render(name, "chainItem", 128, 128, ArtParams.Parse("chain=EnergeBooster;tier=3;tiers=4;motif=orb;hue=amber"));
            return ArtLibrary.Atlas.Add(name, img.Width, img.Height, img.Rgba, null, ObjectTemplates.SpritePixelsPerUnit, img.Border);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            EngineLog.Error("The energy booster balloon could not be drawn: " + e.Message);
            return null;
        }
    }

    /// <summary>The flier's template: the object (never on a cell), its balloon, its time label and its click box.</summary>
    public static void Build(NodeBuilder b, MatchObjectDefinition def)
    {
        _ = def;
        EnsureArt();
        b.Add<DrawnObject>(o => o._requiresCellPlacement = false);
        b.Scale(1.3f, 1.3f);
        b.Child("Sprite", s => s.At(0, 1.5f).Scale(1.6f, 1.6f).Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get(BalloonSprite);
            r.SortingLayerName = "Orbs";
            r.SortingOrder = 12;
        }));
        var fly = b.Add<Component_EnergeBooster_Fly>();
        b.Child(TimeNode, t => t.At(0, -0.45f).Add<TextRenderer>(r =>
        {
            FloatingTextTemplates.StyleObjectLabel(r, 28);
            fly.time = r;
        }));
        b.Add<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(1.1f, 1.9f);
            c.Offset = new Vector2(0, 0.75f);
        });
    }

    /// <summary>The flier whose click box holds the world point, or null.</summary>
    /// <summary>Whether <paramref name="o"/> is a flying energy booster now.</summary>
    public static bool Flies(DrawnObject o)
    {
        foreach (var flier in PackageConfigureManger.CurrentEBFlyDics.Values) if (ReferenceEquals(flier, o)) return true;
        return false;
    }

    public static DrawnObject? PickAt(Vector2 world)
    {
        foreach (var flier in PackageConfigureManger.CurrentEBFlyDics.Values)
        {
            if (flier is not { IsDestroyed: false } || !flier.Node.IsAlive()) continue;
            if (flier.GetComponent<Collider2D>() is { IsActiveAndEnabled: true } box && box.OverlapPoint(world)) return flier;
        }
        return null;
    }
}
