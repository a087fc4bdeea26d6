using Korvane.Engine;

namespace Zarvo.Korvane;

public enum HSVChannelID { H = 0, S = 1, V = 2 }

/// <summary>
/// Hue, saturation and value of an HSV sprite material, with the shared template material ("Sprites/HSV").
/// <para>Units: <see cref="H"/> is in degrees; the material's "_Hue" holds a fraction of a turn, so reading and writing
/// a material converts (360° = 1). Saturation is a multiplier; value multiplies up to 1, blends to white reaching it at
/// <see cref="V_WHITE"/> and draws black below 0 (<see cref="V_BLACKOUT"/>).</para>
/// </summary>
public sealed class HSV
{
    public const string k_HSV_MaterialName = "Resource_Material_HSV";
    public const string k_hue = "_Hue", k_saturation = "_Saturation", k_value = "_Value";
    public const float V_WHITE = 10f;
    public const float V_BLACKOUT = -1f;
    public const float k_degreesPerTurn = 360f;

    public static HSV BrightWhite => new(0f, 1f, V_WHITE);
    public static HSV Blackout => new(0f, 0f, V_BLACKOUT);

    public float H;
    public float S = 1f;
    public float V = 1f;

    public HSV() { }

    public HSV(float hue, float saturation, float value)
    {
        H = hue;
        S = saturation;
        V = value;
    }

    private static Material? s_material;

    /// <summary>
    /// The shared HSV template material: the registered "Resource_Material_HSV" when content provides one, else a
    /// neutral "Sprites/HSV" material made once and registered under that name.
    /// </summary>
    public static Material HSV_Material
    {
        get
        {
            if (s_material is not null) return s_material;
            var found = Engine.IsRunning ? Materials.Get(k_HSV_MaterialName) : null;
            if (found is null)
            {
                found = new Material(k_HSV_MaterialName, BuiltinShaders.SpritesHsv);
                found.SetFloat(k_hue, 0f);
                found.SetFloat(k_saturation, 1f);
                found.SetFloat(k_value, 1f);
                if (Engine.IsRunning) Materials.Register(found);
            }
            return s_material = found;
        }
    }

    /// <summary>The device's low quality setting (kept for the board's callers; the game object owns it).</summary>
    public static bool IsOnLowQuality
    {
        get => Game.IsOnLowQuality;
        set => Game.IsOnLowQuality = value;
    }

    /// <summary>
    /// The HSV of the first sprite renderer's material under the node (inactive ones included); none without sprite
    /// renderers.
    /// </summary>
    public static HSV? ExtractFrom(SceneNode? node, bool reportIfNotHsvMaterial)
    {
        if (node is null || node.IsDestroyed) return null;
        var renderer = node.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (renderer is null) return null;
        return ExtractFrom(renderer.SharedMaterial ?? Material.Default, reportIfNotHsvMaterial);
    }

    /// <summary>Reads the three inputs; a missing one gives its default (0 for hue, 1 for the others) and may be reported.</summary>
    public static HSV ExtractFrom(Material material, bool reportIfNotHsvMaterial)
    {
        float Read(string name, float fallback)
        {
            if (material.HasProperty(name)) return material.GetFloat(name);
            if (reportIfNotHsvMaterial)
                GuiManager.ErrorMessage("Trying to extract HSV values from an HSV material, but it's not actually an HSV material. Material: "
                    + material + ". Property: " + name + ".");
            return fallback;
        }
        return new HSV(Read(k_hue, 0f) * k_degreesPerTurn, Read(k_saturation, 1f), Read(k_value, 1f));
    }

    public void ApplyTo(Material material)
    {
        material.SetFloat(k_hue, H / k_degreesPerTurn);
        material.SetFloat(k_saturation, S);
        material.SetFloat(k_value, V);
    }

    /// <summary>Channel-wise start + (end − start) × elapsed / total, not clamped.</summary>
    public static HSV GetLerpSnapshot(HSV start, HSV end, float elapsed, float total)
    {
        float t = elapsed / total;
        return new HSV(start.H + (end.H - start.H) * t, start.S + (end.S - start.S) * t, start.V + (end.V - start.V) * t);
    }

    /// <summary>The same snapshot written into <paramref name="into"/>, for per-frame use without allocating.</summary>
    public static void LerpInto(HSV into, HSV start, HSV end, float elapsed, float total)
    {
        float t = elapsed / total;
        into.H = start.H + (end.H - start.H) * t;
        into.S = start.S + (end.S - start.S) * t;
        into.V = start.V + (end.V - start.V) * t;
    }

    public float this[HSVChannelID channel] => channel switch { HSVChannelID.H => H, HSVChannelID.S => S, _ => V };

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"HSV({H}, {S}, {V})");
}
