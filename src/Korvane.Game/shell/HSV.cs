using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the game shell's shared HSV template material and its quality flag, until the shell lands: the
/// template is a plain "Sprites/HSV" material with neutral hue, saturation and value.
/// </summary>
public static class HSV
{
    private static Material? s_material;

    public static Material HSV_Material
    {
        get
        {
            if (s_material is null)
            {
                s_material = new Material("HSV", BuiltinShaders.SpritesHsv);
                s_material.SetFloat("_Hue", 0f);
                s_material.SetFloat("_Saturation", 1f);
                s_material.SetFloat("_Value", 1f);
            }
            return s_material;
        }
    }

    /// <summary>The device's low quality setting (animated water off).</summary>
    public static bool IsOnLowQuality;
}
