using System.Numerics;

namespace Korvane.Engine;

/// <summary>The frame clock of the running engine.</summary>
internal sealed class TimeState
{
    public double Time, UnscaledTime, Realtime;
    public float DeltaTime, UnscaledDeltaTime;
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public double FixedAccumulator;
    public bool InFixedStep;
}

/// <summary>
/// Frame time. <see cref="Seconds"/> is the scaled time since the engine started (the sum of this and every earlier
/// frame's <see cref="DeltaTime"/>); <see cref="UnscaledSeconds"/> is the same without the time scale.
/// </summary>
public static class Time
{
    private static TimeState S => Engine.Current.TimeState;

    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime * S.TimeScale : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float Seconds => (float)S.Time;
    public static float UnscaledSeconds => (float)S.UnscaledTime;
    public static double SecondsPrecise => S.Time;
    public static double UnscaledSecondsPrecise => S.UnscaledTime;
    /// <summary>Real seconds since start-up; headless, the sum of the fixed deltas.</summary>
    public static double RealtimeSinceStartup => S.Realtime;
    /// <summary>1 during the first frame.</summary>
    public static long FrameCount => Engine.Current.FrameCount;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0 ? 0 : value;
    }

    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = Math.Max(0.0001f, value);
    }

    public static float MaximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = Math.Max(0.001f, value);
    }
}

/// <summary>The device's wall clock, through a replaceable <see cref="TimeProvider"/>.</summary>
public static class Clock
{
    public static TimeProvider Provider => Engine.CurrentOrNull?.WallClock ?? TimeProvider.System;
    public static DateTimeOffset UtcNow => Provider.GetUtcNow();
    public static DateTimeOffset LocalNow => TimeZoneInfo.ConvertTime(UtcNow, LocalZone);
    public static TimeZoneInfo LocalZone => Provider.LocalTimeZone;
}

/// <summary>
/// A wall clock that only moves when told to: for tests and deterministic runs. The instant is one 64-bit count of
/// UTC ticks, read and moved without a lock (the game reads the clock many times a frame; other threads may read it).
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private long ticks;
    private readonly TimeZoneInfo zone;

    public ManualClock(DateTimeOffset start, TimeZoneInfo? zone = null)
    {
        ticks = start.UtcTicks;
        this.zone = zone ?? TimeZoneInfo.Utc;
    }

    public override DateTimeOffset GetUtcNow() => new(Volatile.Read(ref ticks), TimeSpan.Zero);
    public override TimeZoneInfo LocalTimeZone => zone;

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), "A clock cannot run backwards; use Set.");
        long was, next;
        do
        {
            was = Volatile.Read(ref ticks);
            // Past the last instant a DateTimeOffset holds the addition throws, as it did before.
            next = (new DateTimeOffset(was, TimeSpan.Zero) + by).UtcTicks;
        }
        while (Interlocked.CompareExchange(ref ticks, next, was) != was);
    }

    public void Set(DateTimeOffset utc) => Volatile.Write(ref ticks, utc.UtcTicks);
}

/// <summary>A seeded random source (xoshiro128**), the same sequence on every machine for a seed.</summary>
public sealed class EngineRandom
{
    private uint s0, s1, s2, s3;

    public EngineRandom(int seed) => Reseed(seed);

    /// <summary>The engine's shared instance, seeded from the engine options.</summary>
    public static EngineRandom Shared => Engine.CurrentOrNull?.Random ?? fallback;
    private static readonly EngineRandom fallback = new(1);

    public void Reseed(int seed)
    {
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x); s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float maxInclusive) => min + (maxInclusive - min) * ((NextUInt() >> 8) * (1f / 16777215f));

    public System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            float a = Value * MathF.PI * 2f, r = MathF.Sqrt(Value);
            return new(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
