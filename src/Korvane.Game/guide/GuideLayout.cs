using System.Globalization;
using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>
/// What the opening guide's scripts point at on our camp and first levels: the kinds each step names, the fog areas
/// it opens and the camera's points. The defaults are the guide's own values; the shipped values come from the
/// global values' "Guide_…" rows, and a missing or unreadable row keeps the default (and is reported).
/// </summary>
public sealed partial record GuideLayout
{
    public string Step2MonsterMatchOverName { get; init; } = "Ravovidu_Spotted_1_Root";
    public string Step2MonsterBlueprintName { get; init; } = "Ravovidu_Spotted_0";
    public string Step5BNestName { get; init; } = "Ravovidu_Grass_Nest";
    public string Step5CMonsterMatchOverName { get; init; } = "Ravovidu_Grass_1_Root";
    public string Step5CMonsterBlueprintName { get; init; } = "Ravovidu_Grass_0";
    public string Step5EBlueprintName { get; init; } = "Unearthed Skeleton";
    public string Step5FBlueprintName { get; init; } = "Bones 1";
    public string Step6MonsterMatchOverName { get; init; } = "Dreamflower_2";
    public string Step6MonsterBlueprintName { get; init; } = "Dreamflower_1";
    public string Step14ALootOrb { get; init; } = "Loot_ShopCart_1_Root";
    public string Step7MonsterMatchOverName { get; init; } = "Ravovidu_Crimson_1_Root";
    public string Step7MonsterBlueprintName { get; init; } = "Ravovidu_Crimson_0";
    public string Step15ChestBlueprintName { get; init; } = "DailyTreasureChest_1";
    public string Step9OrbBlueprintName { get; init; } = "Life_Essence_Root";
    public string StepHopeFlower5BlueprintName { get; init; } = "Hope_Flower_5";
    public string StepHopeFlowerBlueprintName { get; init; } = "Hope_Flower_6";
    public string StepHopeFlowerUseBlueprintName { get; init; } = "Dreamflower_3";

    /// <summary>The fog areas the first fog steps open.</summary>
    public string Step5AFogArea { get; init; } = "A4";
    public string Step5DFogArea { get; init; } = "B4";

    /// <summary>The opening flight: where it starts and ends, and the zoom before and after.</summary>
    public Vector2 Step1Start { get; init; } = new(0.5f, 10f);
    public Vector2 Step1End { get; init; } = new(-1.65f, 15.2f);
    public float Step1StartSize { get; init; } = 7.2f;
    public float Step1EndSize { get; init; } = 4.2f;

    /// <summary>Where the camera goes when the introduction steps resume.</summary>
    public Vector2 Step3Swoop { get; init; } = new(-5f, 17f);
    public Vector2 Step5DSwoop { get; init; } = new(0f, 13.8f);

    /// <summary>The cells the nest's three taps drop their eggs on, by the taps left after each (2, 1, 0).</summary>
    public Vector2[] Step5BCells { get; init; } = [new(-3f, 16.5f), new(-4f, 16f), new(-5.3f, 15.3f)];

    /// <summary>The cells the skeleton's three bones land on, by their drop number (1, 2, 3).</summary>
    public Vector2[] Step5ECells { get; init; } = [new(1f, 16f), new(1f, 15.3f), new(0f, 14.7f)];

    /// <summary>The cells the bones' merge results fly to, by their creation number.</summary>
    public Vector2[] Step5FCells { get; init; } = [new(1f, 15.3f), new(0f, 14.7f), new(-1f, 14f)];

    /// <summary>
    /// The five flowers of the five-flower merge guide, by their cells' centres in the camp: the second is dragged
    /// onto the third, and the five touch, so the merge of five gives two.
    /// </summary>
    public Vector2[] FiveInTwoCells { get; init; } = [new(5.3f, 15.3f), new(7.46f, 15.3f), new(6.4f, 16f), new(5.3f, 16.64f), new(7.64f, 16.64f)];
    /// <summary>
    /// The hope-flower guides' objects, by their cells' centres in the camp: the three buds of the first lesson (the
    /// first is dragged onto the second, beside the third), then the two flowers the grown flower of hope is used on
    /// (it is dragged onto the first, beside the second).
    /// </summary>
    public Vector2[] HopeFlowerCells { get; init; } = [new(-1f, 17.9f), new(0f, 18.5f), new(1f, 19f)];
    public Vector2 HopeFlowerUseA { get; init; } = new(2.1f, 18.5f);
    public Vector2 HopeFlowerUseB { get; init; } = new(3.2f, 19.2f);
    /// <summary>The only cells the keyhole step's flower may be dropped on, by their centres in the level.</summary>
    public Vector2[] Step19Cells { get; init; } = [new(-6.4f, 12f), new(-7.4f, 12.8f), new(-8.5f, 13.4f), new(-9f, 14f)];

    /// <summary>
    /// How many of the dead cells holding the healing step's creatures, in the board's order, the essence's life
    /// passes over (the rest it heals).
    /// </summary>
    public int Step9HealSkip { get; init; } = 1;

    public const string KeyPrefix = "Guide_";

    /// <summary>The layout the guide reads now.</summary>
    public static GuideLayout Current { get; set; } = new();

    /// <summary>The guide's own values, before any row is read.</summary>
    public static readonly GuideLayout Defaults = new();

    /// <summary>The rows the global values hold for the layout, in order (the keys are the prefix and the name).</summary>
    public static readonly string[] Names =
    [
        nameof(Step2MonsterMatchOverName), nameof(Step2MonsterBlueprintName), nameof(Step5BNestName), nameof(Step5CMonsterMatchOverName),
        nameof(Step5CMonsterBlueprintName), nameof(Step5EBlueprintName), nameof(Step5FBlueprintName), nameof(Step6MonsterMatchOverName),
        nameof(Step6MonsterBlueprintName), nameof(Step14ALootOrb), nameof(Step7MonsterMatchOverName), nameof(Step7MonsterBlueprintName),
        nameof(Step15ChestBlueprintName), nameof(Step9OrbBlueprintName), nameof(StepHopeFlower5BlueprintName), nameof(StepHopeFlowerBlueprintName),
        nameof(StepHopeFlowerUseBlueprintName), nameof(Step5AFogArea), nameof(Step5DFogArea), nameof(Step1Start), nameof(Step1End),
        nameof(Step1StartSize), nameof(Step1EndSize), nameof(Step3Swoop), nameof(Step5DSwoop), nameof(Step5BCells), nameof(Step5ECells),
        nameof(Step5FCells), nameof(Step19Cells), .. LevelNames,
        nameof(Step9HealSkip), nameof(FiveInTwoCells), nameof(HopeFlowerCells), nameof(HopeFlowerUseA), nameof(HopeFlowerUseB),
    ];

    /// <summary>
    /// Takes one row's value into the layout. An unreadable value keeps what the layout holds and is reported, an
    /// empty one (a missing row) keeps it too; the result says whether the value was taken.
    /// </summary>
    public static bool Apply(string name, string? value, Action<string>? report = null)
    {
        report ??= GuiManager.ErrorMessage;
        var l = Current;
        string v = (value ?? "").Trim();
        if (v.Length == 0) return false;    // a missing row: the global values report it
        GuideLayout? next = name switch
        {
            nameof(Step2MonsterMatchOverName) => l with { Step2MonsterMatchOverName = v },
            nameof(Step2MonsterBlueprintName) => l with { Step2MonsterBlueprintName = v },
            nameof(Step5BNestName) => l with { Step5BNestName = v },
            nameof(Step5CMonsterMatchOverName) => l with { Step5CMonsterMatchOverName = v },
            nameof(Step5CMonsterBlueprintName) => l with { Step5CMonsterBlueprintName = v },
            nameof(Step5EBlueprintName) => l with { Step5EBlueprintName = v },
            nameof(Step5FBlueprintName) => l with { Step5FBlueprintName = v },
            nameof(Step6MonsterMatchOverName) => l with { Step6MonsterMatchOverName = v },
            nameof(Step6MonsterBlueprintName) => l with { Step6MonsterBlueprintName = v },
            nameof(Step14ALootOrb) => l with { Step14ALootOrb = v },
            nameof(Step7MonsterMatchOverName) => l with { Step7MonsterMatchOverName = v },
            nameof(Step7MonsterBlueprintName) => l with { Step7MonsterBlueprintName = v },
            nameof(Step15ChestBlueprintName) => l with { Step15ChestBlueprintName = v },
            nameof(Step9OrbBlueprintName) => l with { Step9OrbBlueprintName = v },
            nameof(StepHopeFlower5BlueprintName) => l with { StepHopeFlower5BlueprintName = v },
            nameof(StepHopeFlowerBlueprintName) => l with { StepHopeFlowerBlueprintName = v },
            nameof(StepHopeFlowerUseBlueprintName) => l with { StepHopeFlowerUseBlueprintName = v },
            nameof(Step5AFogArea) => l with { Step5AFogArea = v },
            nameof(Step5DFogArea) => l with { Step5DFogArea = v },
            nameof(Step1Start) => Point(v) is { } p ? l with { Step1Start = p } : null,
            nameof(Step1End) => Point(v) is { } p ? l with { Step1End = p } : null,
            nameof(Step1StartSize) => Size(v) is { } f ? l with { Step1StartSize = f } : null,
            nameof(Step1EndSize) => Size(v) is { } f ? l with { Step1EndSize = f } : null,
            nameof(Step3Swoop) => Point(v) is { } p ? l with { Step3Swoop = p } : null,
            nameof(Step5DSwoop) => Point(v) is { } p ? l with { Step5DSwoop = p } : null,
            nameof(Step5BCells) => Points(v, 3) is { } ps ? l with { Step5BCells = ps } : null,
            nameof(Step5ECells) => Points(v, 3) is { } ps ? l with { Step5ECells = ps } : null,
            nameof(FiveInTwoCells) => Points(v, 5) is { } ps ? l with { FiveInTwoCells = ps } : null,
            nameof(HopeFlowerCells) => Points(v, 3) is { } ps ? l with { HopeFlowerCells = ps } : null,
            nameof(HopeFlowerUseA) => Point(v) is { } p ? l with { HopeFlowerUseA = p } : null,
            nameof(HopeFlowerUseB) => Point(v) is { } p ? l with { HopeFlowerUseB = p } : null,
            nameof(Step5FCells) => Points(v, 3) is { } ps ? l with { Step5FCells = ps } : null,
            nameof(Step19Cells) => Points(v, 4) is { } ps ? l with { Step19Cells = ps } : null,
            nameof(Step9HealSkip) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int skip) ? l with { Step9HealSkip = skip } : null,
            _ => ApplyLevel(l, name, v),
        };
        if (next is null)
        {
            report("The guide layout's [" + KeyPrefix + name + "] = [" + v + "] does not read; the guide keeps its value.");
            return false;
        }
        Current = next;
        return true;
    }

    /// <summary>"x,y" in invariant numbers, or nothing.</summary>
    public static Vector2? Point(string s)
    {
        var parts = s.Split(',');
        if (parts.Length != 2 || !Number(parts[0], out float x) || !Number(parts[1], out float y)) return null;
        return new Vector2(x, y);
    }

    /// <summary>Exactly <paramref name="count"/> points "x,y" separated by ";", or nothing.</summary>
    public static Vector2[]? Points(string s, int count)
    {
        var parts = s.Split(';');
        if (parts.Length != count) return null;
        var into = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            if (Point(parts[i].Trim()) is not { } p) return null;
            into[i] = p;
        }
        return into;
    }

    private static float? Size(string s) => Number(s, out float f) && f > 0f ? f : null;

    private static bool Number(string s, out float f) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    /// <summary>A value as a row writes it.</summary>
    public static string Write(Vector2 p) => p.X.ToString(CultureInfo.InvariantCulture) + "," + p.Y.ToString(CultureInfo.InvariantCulture);

    public static string Write(Vector2[] ps)
    {
        var parts = new string[ps.Length];
        for (int i = 0; i < ps.Length; i++) parts[i] = Write(ps[i]);
        return string.Join(";", parts);
    }
}
