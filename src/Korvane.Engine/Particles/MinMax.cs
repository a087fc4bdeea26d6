namespace Korvane.Engine;

/// <summary>A number that is either a constant or a random pick between two bounds.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float constant) : this(constant, constant) { }

    public bool IsConstant => Min == Max;

    /// <summary>The constant value, or the middle of the range.</summary>
    public float Constant => IsConstant ? Min : (Min + Max) * 0.5f;

    public float Evaluate(EngineRandom random) => IsConstant ? Min : random.Range(Min, Max);

    public static implicit operator MinMax(float constant) => new(constant);

    public MinMax Scaled(float k) => new(Min * k, Max * k);
}

/// <summary>A colour that is either a constant or a random blend between two colours.</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public MinMaxColor(Color constant) : this(constant, constant) { }

    public Color Evaluate(EngineRandom random) => Min == Max ? Min : Color.Lerp(Min, Max, random.Value);

    public static implicit operator MinMaxColor(Color constant) => new(constant);
}

/// <summary>One stop of a <see cref="Gradient"/>: a colour with alpha at a time in 0..1.</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>Colours along 0..1, blended linearly between keys and held beyond the ends.</summary>
public sealed class Gradient
{
    private GradientKey[] keys = [];

    public Gradient(params GradientKey[] keys) => Keys = keys;

    public GradientKey[] Keys
    {
        get => keys;
        set => keys = (value ?? []).Where(k => float.IsFinite(k.Time)).OrderBy(k => k.Time).ToArray();
    }

    /// <summary>From one colour to another.</summary>
    public static Gradient Between(Color from, Color to) => new(new GradientKey(0, from), new GradientKey(1, to));

    /// <summary>A colour that fades out: full at 0, transparent at 1.</summary>
    public static Gradient FadeOut(Color c) => Between(c, c.WithAlpha(0));

    public Color Evaluate(float t)
    {
        if (keys.Length == 0) return Color.White;
        if (float.IsNaN(t) || t <= keys[0].Time) return keys[0].Color;
        if (t >= keys[^1].Time) return keys[^1].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return span <= 0 ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return keys[^1].Color;
    }
}
