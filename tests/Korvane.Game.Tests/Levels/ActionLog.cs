/*
 * Gathers the reports of GameActionHandler's four events into one static list, tagging each with
 * its stream's name. Call Install first, then run the code under test, then read Entries, Of or
 * Kinds; the list is shared, so entries stay until the next Install.
 */
global using Zarvo.Korvane.Goals;

namespace Zarvo.Korvane.Tests;

/// <summary>A listener on all four game-action streams that writes down every report, in order.</summary>
public static class ActionLog
{
    /// <summary>
    /// Optional holds the size of the report's optional list: -1 means no list came, 0 an empty
    /// one.
    /// </summary>
    public readonly record struct Entry(string Stream, GameActionTypeID Kind, DrawnObject? Target, int Count, CategoryID Category = CategoryID.NONE, CurrencyID Currency = CurrencyID.NONE, int Optional = -1);

    public static readonly List<Entry> Entries = new();

    /// <summary>Empties the hub and the log and listens afresh.</summary>
    public static void Install()
    {
        GameActionHandler.ResetForTests();
        Entries.Clear();
        GameActionHandler.OnAction += (k, t, n, o) => Entries.Add(new Entry("action", k, t, n, Optional: o?.Count ?? -1));
        GameActionHandler.NewEventAction += (k, t, n, o) => Entries.Add(new Entry("event", k, t, n, Optional: o?.Count ?? -1));
        GameActionHandler.OnComplete += (k, c, n) => Entries.Add(new Entry("complete", k, null, n, Category: c));
        GameActionHandler.OnCurrency += (k, c, n) => Entries.Add(new Entry("currency", k, null, n, Currency: c));
    }

    public static IEnumerable<Entry> Of(string stream) => Entries.Where(e => e.Stream == stream);

    /// <summary>
    /// Joins kind and count in order of arrival, as in "Match:1,Create:2"; a stream without reports
    /// gives an empty string.
    /// </summary>
    public static string Kinds(string stream) => string.Join(",", Of(stream).Select(e => e.Kind + ":" + e.Count));
}
