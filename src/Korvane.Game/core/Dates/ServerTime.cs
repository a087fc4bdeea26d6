using Korvane.Engine;

namespace Zarvo.Framework.Core;

/// <summary>
/// The server-corrected clock: the engine's wall clock plus the offset last learned from the time server. The timer
/// service keeps it: it applies each accepted server reply here and marks it stale on failures and pauses. Until a reply
/// is accepted the offset stays at its last value (0 at start) and the clock counts as stale.
/// </summary>
public static class ServerTime
{
    private static double offsetSeconds;

    /// <summary>When set, replaces the built-in "wall clock plus offset" answer.</summary>
    public static Func<DateTimeOffset>? Source { get; set; }

    /// <summary>Server seconds minus device seconds.</summary>
    public static double OffsetSeconds
    {
        get => offsetSeconds;
        set => offsetSeconds = double.IsFinite(value) ? value : 0;
    }

    /// <summary>True until a server time has been applied.</summary>
    public static bool IsStale { get; private set; } = true;

    public static DateTimeOffset UtcNow => Source?.Invoke() ?? Clock.UtcNow.AddSeconds(offsetSeconds);

    /// <summary>Takes the server's Unix seconds as the truth: stores the difference to the whole device seconds.</summary>
    public static void ApplyServerUnixSeconds(long serverSeconds)
    {
        OffsetSeconds = serverSeconds - Clock.UtcNow.ToUnixTimeSeconds();
        IsStale = false;
    }

    public static void MarkStale() => IsStale = true;

    /// <summary>Trusts the current offset again without a new reply.</summary>
    public static void MarkFresh() => IsStale = false;

    /// <summary>Back to the device clock (tests, sign-out).</summary>
    public static void Reset()
    {
        Source = null;
        offsetSeconds = 0;
        IsStale = true;
    }
}
