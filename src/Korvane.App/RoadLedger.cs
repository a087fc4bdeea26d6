namespace Korvane.App;

/// <summary>
/// What a road hands the game that a player could not get by playing: currency, energy, objects, creature power,
/// finished zones or goals, event points, or a tap that reaches the game without the pointer. A road opens its ledger
/// when it starts, every such grant is recorded with the game time it was made, and the road prints the ledger at its
/// end. A strict road (one that stands for a player) fails on any entry; the others print what they were given, so a
/// reader knows which of their steps lean on a grant.
/// </summary>
/// <remarks>
/// The ledger knows nothing of the engine: the game clock is handed in when it is opened, so it can be used (and
/// tested) anywhere.
/// </remarks>
public sealed class RoadLedger
{
    public enum Kind
    {
        Currency,
        Energy,
        Object,
        Power,
        FinishedZone,
        FinishedGoal,
        Points,
        TapWithoutPointer,
        Feature,
    }

    /// <summary>One grant: what kind, what exactly, when (game seconds since the start) and why the road made it.</summary>
    public readonly record struct Entry(Kind Kind, string What, double GameSeconds, string? Why);

    private readonly List<Entry> entries = [];
    private readonly Func<double> clock;

    public RoadLedger(string road, bool strict, Func<double> clock)
    {
        Road = road;
        Strict = strict;
        this.clock = clock;
    }

    /// <summary>The road's name, as its --script is called.</summary>
    public string Road { get; }

    /// <summary>Whether the road fails on a ledger that is not empty.</summary>
    public bool Strict { get; }

    public IReadOnlyList<Entry> Entries => entries;

    public bool IsEmpty => entries.Count == 0;

    /// <summary>Records one grant at the game time now.</summary>
    public void Grant(Kind kind, string what, string? why = null) => entries.Add(new Entry(kind, what, clock(), why));

    /// <summary>Why a strict road fails on its ledger, or null (an empty ledger, or a road that only reports).</summary>
    public string? Failure => Strict && !IsEmpty
        ? $"the road handed the game {entries.Count} thing{(entries.Count == 1 ? "" : "s")} a player could not get: {string.Join("; ", entries.ConvertAll(Line))}"
        : null;

    /// <summary>The ledger as printed at the road's end: a heading line, then one line per grant.</summary>
    public string Report()
    {
        if (IsEmpty) return $"Korvane: '{Road}' ledger: empty (the road handed the game nothing a player could not get).";
        var text = new System.Text.StringBuilder();
        text.Append($"Korvane: '{Road}' ledger: {entries.Count} grant{(entries.Count == 1 ? "" : "s")} a player could not get:");
        foreach (var e in entries) text.Append('\n').Append("Korvane:   - ").Append(Line(e));
        return text.ToString();
    }

    private static string Line(Entry e) =>
        $"{Name(e.Kind)}: {e.What} (at {Clock(e.GameSeconds)} of game time){(e.Why is { Length: > 0 } why ? " - " + why : "")}";

    private static string Name(Kind kind) => kind switch
    {
        Kind.FinishedZone => "finished zone",
        Kind.FinishedGoal => "finished goal",
        Kind.TapWithoutPointer => "tap without the pointer",
        _ => kind.ToString().ToLowerInvariant(),
    };

    private static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return t.TotalHours >= 1 ? $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}" : $"{t.Minutes}:{t.Seconds:00}";
    }

    /// <summary>The name the ledger goes by before any road has opened its own.</summary>
    public const string NoRoad = "script";

    private static readonly RoadLedger BeforeAnyRoad = new(NoRoad, strict: false, static () => 0);

    /// <summary>
    /// The ledger of the road that runs now. Before a road opens its own, grants go to a ledger that only reports, so
    /// none is lost.
    /// </summary>
    public static RoadLedger Current { get; private set; } = BeforeAnyRoad;

    /// <summary>The roads that stand for a player: each fails on a ledger that is not empty.</summary>
    public static readonly IReadOnlySet<string> StrictRoads = new HashSet<string>(StringComparer.Ordinal) { "first-hour", "plain-player", "round-trips" };

    /// <summary>
    /// Opens the ledger of a road that starts now (strict when it is one of <see cref="StrictRoads"/>); it is
    /// <see cref="Current"/> until another is opened.
    /// </summary>
    public static RoadLedger Open(string road, Func<double> clock)
    {
        var ledger = new RoadLedger(road, StrictRoads.Contains(road), clock);
        // Grants made before the road opened its ledger (by its set-up) are the road's too.
        if (ReferenceEquals(Current, BeforeAnyRoad)) { ledger.entries.AddRange(BeforeAnyRoad.entries); BeforeAnyRoad.entries.Clear(); }
        Current = ledger;
        return ledger;
    }

    /// <summary>Records one grant in the current road's ledger.</summary>
    public static void Record(Kind kind, string what, string? why = null) => Current.Grant(kind, what, why);
}
