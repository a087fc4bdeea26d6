using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// One degree of deadness of land: the healing it takes, the points its revival gives and the tint of its sprites.
/// Tinted materials are shared: every dead sprite with the same hue, saturation and brightness uses one material.
/// </summary>
public sealed class DeadLevel
{
    public static int s_MaxDeadLevel;

    public int Level;
    public int HP;

    public static UberDictionary<float, UberDictionary<float, UberDictionary<float, Material>>> SharedDeadMaterials =
        new("SharedDeadMaterials", "DeadLevel");

    public readonly UberDictionary<Material, bool> ThisDeadLevelSharedMaterials = new("ThisDeadLevelSharedMaterials", "DeadLevel");
    public Material SharedDefaultMaterial;
    public float DeadSaturation;
    public float DeadBrightness;
    public int RevivalScore;

    public DeadLevel(int level, int deadHP, float saturation, float brightness, int revivalScore)
    {
        Level = level;
        HP = deadHP;
        DeadSaturation = saturation;
        DeadBrightness = brightness;
        RevivalScore = revivalScore;
        if (level > s_MaxDeadLevel) s_MaxDeadLevel = level;
        SharedDefaultMaterial = GetSharedMaterialForHSV(this, 0f);
    }

    /// <summary>Forgets the maximum and the material cache (tests only).</summary>
    public static void ResetForTests()
    {
        s_MaxDeadLevel = 0;
        SharedDeadMaterials = new("SharedDeadMaterials", "DeadLevel");
    }

    public static Material GetSharedMaterialForHSV(DeadLevel level, float hue)
    {
        if (SharedDeadMaterials.TryGetValue(hue, out var bySaturation)
            && bySaturation.TryGetValue(level.DeadSaturation, out var byBrightness)
            && byBrightness.TryGetValue(level.DeadBrightness, out var material))
            return material;
        return AddSharedMaterialForHSV(level, hue);
    }

    public static Material AddSharedMaterialForHSV(DeadLevel level, float hue)
    {
        var material = HSV.HSV_Material.Clone("Dead_" + hue.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "_" + level.DeadSaturation.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "_" + level.DeadBrightness.ToString(System.Globalization.CultureInfo.InvariantCulture));
        material.SetFloat("_Hue", hue);
        material.SetFloat("_Saturation", level.DeadSaturation);
        material.SetFloat("_Value", level.DeadBrightness);
        if (!SharedDeadMaterials.TryGetValue(hue, out var bySaturation))
            SharedDeadMaterials.Add(hue, bySaturation = new("HSV Shared Material Sub Dictionary for Saturation", "AddSharedMaterialForHSV()"));
        if (!bySaturation.TryGetValue(level.DeadSaturation, out var byBrightness))
            bySaturation.Add(level.DeadSaturation, byBrightness = new("HSV Shared Material Sub Dictionary for Brightness", "AddSharedMaterialForHSV()"));
        byBrightness[level.DeadBrightness] = material;
        level.ThisDeadLevelSharedMaterials[material] = true;
        if (DEBUG.PrintSharedDeadMaterialCounts) PrintSharedMaterialCount();
        return material;
    }

    public bool UsesMaterial(Material? material) => material is not null && ThisDeadLevelSharedMaterials.ContainsKey(material);

    /// <summary>The level's material at the hue of the renderer's own HSV material, else at hue 0.</summary>
    public static Material GetSharedMaterialForSpriteAtDeadLevel(Renderer normalRenderer, DeadLevel level)
    {
        var shared = normalRenderer.SharedMaterial;
        if (shared is not null && shared.HasProperty("_Value")) return GetSharedMaterialForHSV(level, shared.GetFloat("_Hue"));
        return GetSharedMaterialForHSV(level, 0f);
    }

    public static void PrintSharedMaterialCount()
    {
        int count = 0;
        foreach (var bySaturation in SharedDeadMaterials.Values)
            foreach (var byBrightness in bySaturation.Values) count += byBrightness.Count;
        Globals.LogGamixMessage("Total Shared Dead Materials: " + count);
    }

    public override string ToString() => "DeadLevel " + Level + " (HP " + HP + ")";
}

/// <summary>
/// The sea around the board: it bounds the camera to the water sprite and picks animated or still water by the
/// quality setting.
/// </summary>
public sealed class Component_WaterLand : Component
{
    public bool isDynamicWater = true;
    public Material? oceanDynamicMaterial;
    public Material? staticWaterMaterial;

    /// <summary>Where the camera may go: the water sprite's world bounds, set when the water is created.</summary>
    public static Bounds? CameraBounds;

    protected override void Awake()
    {
        if (GetComponent<SpriteRenderer>() is { } r) CameraBounds = r.Bounds;
    }

    protected override void Start() => SetDynamicWater(!HSV.IsOnLowQuality);

    public void SetDynamicWater(bool isEnable)
    {
        if (GetComponent<SpriteRenderer>() is { } r)
        {
            var m = isEnable ? oceanDynamicMaterial : staticWaterMaterial;
            if (m is not null) r.SharedMaterial = m;
        }
        isDynamicWater = isEnable;
    }
}
