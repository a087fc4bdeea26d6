using System.Globalization;
using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>
/// What the guide's level steps point at in the first level and the first chapter level: the camera's points, the
/// keyhole's cell and the cells and points of the flower merge. Points are world positions, cells grid indexes.
/// </summary>
public sealed partial record GuideLayout
{
    /// <summary>The intro's end: the zoom and where the camera swoops (respecting the camera lock).</summary>
    public float Step17Size { get; init; } = 4.5f;
    public Vector2 Step17Swoop { get; init; } = new(-8.184f, 12.705f);

    /// <summary>The locked cloud: where the camera goes, the keyhole's cell the mask opens, and the arrow at it.</summary>
    public Vector2 Step17ASwoop { get; init; } = new(-6.24f, 11.68f);
    public Vector2 Step17ACell { get; init; } = new(6f, 12f);
    public Vector2 Step17AArrowFrom { get; init; } = new(-4.3f, 12.47f);
    public Vector2 Step17AArrowTo { get; init; } = new(-5.3f, 12.47f);

    /// <summary>The first flower merge: the empty cell the second flower goes to (the finger goes from that flower to it).</summary>
    public Vector2 Step18Cell { get; init; } = new(6f, 15f);

    /// <summary>The keyhole step: where the camera goes and where the finger ends (the keyhole).</summary>
    public Vector2 Step19Swoop { get; init; } = new(-8.5f, 13.2f);
    public Vector2 Step19FingerTo { get; init; } = new(-6.1f, 11.4f);

    /// <summary>The chapter level's zone in which the complete-all-zones finger shows (its last one).</summary>
    public int Step23Zone { get; init; } = 7;

    /// <summary>The level entries' row names (after the camp's).</summary>
    public static string[] LevelNames =>
    [
        nameof(Step17Size), nameof(Step17Swoop), nameof(Step17ASwoop), nameof(Step17ACell), nameof(Step17AArrowFrom), nameof(Step17AArrowTo),
        nameof(Step18Cell), nameof(Step19Swoop), nameof(Step19FingerTo), nameof(Step23Zone),
    ];

    private static GuideLayout? ApplyLevel(GuideLayout l, string name, string v) => name switch
    {
        nameof(Step17Size) => Size(v) is { } f ? l with { Step17Size = f } : null,
        nameof(Step17Swoop) => Point(v) is { } p ? l with { Step17Swoop = p } : null,
        nameof(Step17ASwoop) => Point(v) is { } p ? l with { Step17ASwoop = p } : null,
        nameof(Step17ACell) => Point(v) is { } p ? l with { Step17ACell = p } : null,
        nameof(Step17AArrowFrom) => Point(v) is { } p ? l with { Step17AArrowFrom = p } : null,
        nameof(Step17AArrowTo) => Point(v) is { } p ? l with { Step17AArrowTo = p } : null,
        nameof(Step18Cell) => Point(v) is { } p ? l with { Step18Cell = p } : null,
        nameof(Step19Swoop) => Point(v) is { } p ? l with { Step19Swoop = p } : null,
        nameof(Step19FingerTo) => Point(v) is { } p ? l with { Step19FingerTo = p } : null,
        nameof(Step23Zone) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int z) && z > 0 ? l with { Step23Zone = z } : null,
        _ => null,
    };
}
