using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The code-built floating-text templates: outlined world texts, one colour per use.</summary>
public static class FloatingTextTemplates
{
    private static readonly (string Name, string Fill, string Outline, float Size)[] All =
    [
        (FloatingText.k_ravoviduPowerUpBlueprint, "d9b8ff", "4a2478", 56),
        ("FloatingTextPro_Emblems1", "ffd84a", "6b4a00", 52),
        ("FloatingTextPro_Stone1", "e6e1da", "4a4540", 52),
        ("FloatingTextPro_Premium1", "7fe8ff", "0b4a66", 52),
        ("FloatingTextPro_Energy1", "9dff6a", "235b0a", 52),
        ("FloatingTextPro_ScratchCard1", "ffa8e0", "6b1450", 52),
        ("FloatingTextPro_InfoNormal_Blue", "bfe6ff", "123a5c", 40),
        ("FloatingTextPro_InfoNormal_Green", "c9ff9e", "1f4d0c", 40),
        ("FloatingTextPro_InfoNormal_Red", "ffb3a8", "5c1410", 40),
        (FloatingText.GuideTipTemplate, "ffffff", "2a3b5c", 40),
        (FloatingText.EngagementEventTemplate, "ffe08a", "5c3a00", 52),
        ("FloatingTextPro_EventPoint_ChestRush", "ffcf6b", "5c3000", 52),
        ("FloatingTextPro_EventPoint_HarvestFrenzy", "b7f56b", "2d4d00", 52),
        ("FloatingTextPro_Chain1", "ffffff", "2a3b5c", 56),
        ("FloatingTextPro_Chain2", "fff27a", "5c4a00", 62),
        ("FloatingTextPro_Chain3", "ffb347", "5c2a00", 70),
        ("FloatingTextPro_Points1", "ffffff", "3b2f2a", 48),
        ("FloatingTextPro_Healed", "b6ffb0", "1a4a17", 48),
        ("FloatingTextPro_ShoutRed", "ff8a7a", "5c0f0a", 44),
        ("FloatingTextPro_ShoutYelloPurple", "ffe36b", "4a2478", 44),
        ("FloatingTextPro_EndOfAcquisition", "ffd0a8", "5c2a10", 44),
        // Why a tap did not go through (a fog area waiting for its neighbours, a creature that cannot be fitted).
        (InLevel_UIEventHandler.k_fitTextBlueprint, "fff4c2", "5c3a10", 48),
    ];

    /// <summary>
    /// A short white, outlined line that stands with an object in the world (a flier's time left, a building's meter
    /// count): over the objects, at the text size given.
    /// </summary>
    public static void StyleObjectLabel(TextRenderer r, float size)
    {
        r.SortingLayerName = "InWorldUI";
        r.SortingOrder = 41;
        r.PixelsPerUnit = 100;
        r.Size = new System.Numerics.Vector2(1.6f, 0.4f);
        r.Style = new TextStyle { Size = size, Color = Color.White, Alignment = TextAlignment.MiddleCenter, Effect = TextEffect.Outline8, EffectDistance = new System.Numerics.Vector2(2, 2), EffectColor = new Color(0.23f, 0.18f, 0.16f, 1f) };
    }

    public static void EnsureRegistered()
    {
        // Each style on its own: a set left half-registered (one of them taken over elsewhere) is completed.
        foreach (var (name, fill, outline, size) in All)
            if (!Templates.Exists(name)) Register(name, fill, outline, size * 0.5f);
    }

    // The style's builder is made here, only for a style not yet registered: a closure made in the loop above would
    // be made for every style at every call (an info text asks each time it shows).
    private static void Register(string name, string fill, string outline, float size) => Templates.Register(name, b => Text(b, fill, outline, size));

    private static void Text(NodeBuilder b, string fill, string outline, float size)
    {
        b.Add<TextRenderer>(t =>
        {
            t.SortingLayerName = "InWorldUI";
            t.SortingOrder = 50;
            t.PixelsPerUnit = 100;
            t.Size = new System.Numerics.Vector2(4, 1);
            t.Style = new TextStyle
            {
                Size = size,
                Color = Color.FromHex(fill),
                Alignment = TextAlignment.MiddleCenter,
                Effect = TextEffect.Outline8,
                EffectColor = Color.FromHex(outline),
                EffectDistance = new System.Numerics.Vector2(3, 3),
            };
            t.Color = Color.White;
        });
    }
}
