using System.Globalization;

namespace Zarvo.Korvane;

/// <summary>
/// The bounds every live-ops record from the server or the hot-update configuration is held to: amounts, prices,
/// counts, time windows and object ids. Each check gives the plain reason a field is refused, or null when it
/// passes, so every reader can refuse the whole record with one line naming its id and what is wrong. Nothing here
/// reads the game's state (the object list is handed in), so the game and the server's admin command check alike.
/// </summary>
public static class LiveOpsRecordCheck
{
    /// <summary>The most of one thing a record may hand out or ask for, where its feature sets no tighter bound.</summary>
    public const int MaxAmount = 1_000_000;

    /// <summary>The highest price in the store's currency a record may carry, where its feature sets no tighter bound.</summary>
    public const double MaxPrice = 10_000;

    /// <summary>Five years in seconds: the longest a span within a record (a duration, a refresh) may last.</summary>
    public const long MaxSecondsAhead = 5L * 365 * 24 * 3600;

    /// <summary>
    /// The latest end a window may have: 2100-01-01, the last moment the game's clock takes as plausible. The
    /// backend writes that very stamp for a window without a planned end.
    /// </summary>
    public const long LatestEndSeconds = 4_102_444_800;

    private static string N(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A whole amount from 1 to <paramref name="max"/>.</summary>
    public static string? Amount(string what, long value, long max = MaxAmount) =>
        value >= 1 && value <= max ? null : what + " is " + N(value) + " (1 to " + N(max) + " taken)";

    /// <summary>A whole count from <paramref name="min"/> to <paramref name="max"/> (0 allowed when min is 0).</summary>
    public static string? Count(string what, long value, long min, long max) =>
        value >= min && value <= max ? null : what + " is " + N(value) + " (" + N(min) + " to " + N(max) + " taken)";

    /// <summary>A finite price from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static string? Price(string what, double value, double min = 0, double max = MaxPrice) =>
        double.IsFinite(value) && value >= min && value <= max ? null : what + " is " + N(value) + " (" + N(min) + " to " + N(max) + " taken)";

    /// <summary>
    /// A window in epoch seconds that starts before it ends and ends no later than <see cref="LatestEndSeconds"/>.
    /// A window that has already ended passes: it is simply over.
    /// </summary>
    public static string? Window(string what, long startSeconds, long endSeconds)
    {
        if (endSeconds <= startSeconds) return what + " ends before it starts (" + Stamp(startSeconds) + " to " + Stamp(endSeconds) + ")";
        if (endSeconds > LatestEndSeconds) return what + " ends after 2100-01-01 (" + Stamp(endSeconds) + ")";
        return null;
    }

    /// <summary>An id the game knows: not empty and found by <paramref name="isKnown"/>.</summary>
    public static string? KnownId(string what, string? id, Func<string, bool> isKnown) =>
        string.IsNullOrEmpty(id) ? what + " names nothing" : isKnown(id) ? null : what + " '" + id + "' is not an object of the game";

    /// <summary>The most gems one code or mail may hand out.</summary>
    public const int MaxGems = 10_000;

    /// <summary>The longest id a mail may carry, and its longest time limit (a year, in seconds).</summary>
    public const int MaxMailIdLength = 128, MaxMailSeconds = 365 * 24 * 3600;

    /// <summary>The most payload rows one item mail may list (its objects all go into one mail orb).</summary>
    public const int MaxMailPayloads = 100;

    /// <summary>
    /// Why a gift mail cannot be queued or taken in, or null: it has a usable id and a time limit of at most a year,
    /// a currency attachment ("melvar_gem", "melvar_coin", "melvar_stone") pays 1 up to its bound, and an item
    /// attachment ("melvar_item") lists 1 to <see cref="MaxMailPayloads"/> payloads each with an id and an amount from 1. Whether a payload names an
    /// object of the game, and which other products exist, is for the game to judge: only it holds the object list.
    /// </summary>
    public static string? Mail(string? id, string? product, long amount, long durationSeconds, IReadOnlyList<(string? Id, long Amount)>? payloads)
    {
        if (id is not { Length: > 0 and <= MaxMailIdLength } || id.Trim().Length == 0) return "has no usable id";
        if (durationSeconds < 0 || durationSeconds > MaxMailSeconds) return "has the time limit " + N(durationSeconds) + " s (0 to a year taken)";
        switch (product)
        {
            case "melvar_gem": return Pays("pays " + N(amount) + " gems", amount, MaxGems);
            case "melvar_coin" or "melvar_stone": return Pays("pays " + N(amount), amount, MaxAmount);
            case "melvar_item":
                if (payloads is not { Count: > 0 }) return "has no payload";
                if (payloads.Count > MaxMailPayloads) return "has " + N(payloads.Count) + " payload rows (1 to " + N(MaxMailPayloads) + " taken)";
                foreach (var (pid, n) in payloads)
                {
                    if (string.IsNullOrEmpty(pid)) return "has a payload without an id";
                    if (Pays("has the payload '" + pid + "' of " + N(n), n, MaxAmount) is { } bad) return bad;
                }
                return null;
            default: return null;
        }
    }

    private static string? Pays(string what, long value, long max) => value >= 1 && value <= max ? null : what + " (1 to " + N(max) + " taken)";

    private static string Stamp(long seconds) =>
        seconds >= -62_135_596_800L && seconds <= 253_402_300_799L
            ? DateTime.UnixEpoch.AddSeconds(seconds).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC"
            : seconds.ToString(CultureInfo.InvariantCulture);
}
