namespace Korvane.Engine;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>. A NaN tangent is worked out from the neighbouring keys; an infinite
/// out-tangent holds the value until the next key (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = float.NaN, float OutTangent = float.NaN)
{
    public bool HasAutoTangents => float.IsNaN(InTangent) || float.IsNaN(OutTangent);
}

/// <summary>A curve through keys, cubic Hermite between them, clamped to the first and last value outside them.</summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys = [];
    private float[] inT = [], outT = [];

    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>The keys in time order. Assigning sorts them and works out automatic tangents.</summary>
    public Keyframe[] Keys
    {
        get => keys;
        set
        {
            keys = (value ?? []).Where(k => float.IsFinite(k.Time)).OrderBy(k => k.Time).ToArray();
            Prepare();
        }
    }

    public int Length => keys.Length;

    /// <summary>Time of the last key (0 when empty).</summary>
    public float Duration => keys.Length == 0 ? 0 : keys[^1].Time;

    public void AddKey(float time, float value) => Keys = [.. keys, new Keyframe(time, value)];
    public void AddKey(Keyframe k) => Keys = [.. keys, k];

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public static AnimationCurve Constant(float t0, float t1, float v) => new(new Keyframe(t0, v, 0, 0), new Keyframe(t1, v, 0, 0));

    /// <summary>Flat at both ends: a smooth step from v0 to v1.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0, 0, 0), new Keyframe(t1, v1, 0, 0));

    private void Prepare()
    {
        int n = keys.Length;
        inT = new float[n];
        outT = new float[n];
        for (int i = 0; i < n; i++)
        {
            float auto = AutoTangent(i);
            inT[i] = float.IsNaN(keys[i].InTangent) ? auto : keys[i].InTangent;
            outT[i] = float.IsNaN(keys[i].OutTangent) ? auto : keys[i].OutTangent;
        }
    }

    private float AutoTangent(int i)
    {
        int n = keys.Length;
        if (n < 2) return 0;
        int a = Math.Max(0, i - 1), b = Math.Min(n - 1, i + 1);
        float dt = keys[b].Time - keys[a].Time;
        return dt <= 0 ? 0 : (keys[b].Value - keys[a].Value) / dt;
    }

    public float Evaluate(float time)
    {
        int n = keys.Length;
        if (n == 0) return 0;
        if (n == 1 || float.IsNaN(time) || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var k0 = keys[lo];
        var k1 = keys[hi];
        float m0 = outT[lo], m1 = inT[hi];
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return k0.Value;
        float dt = k1.Time - k0.Time;
        if (dt <= 0) return k1.Value;
        float t = (time - k0.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * k0.Value + h10 * dt * m0 + h01 * k1.Value + h11 * dt * m1;
    }
}
