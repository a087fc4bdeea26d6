namespace Zarvo.Korvane;

/// <summary>
/// A record's own lists filled again in place, for the records a save fills anew each time rather than making new
/// ones: the list is the record's alone (never an owner's live list), so filling it changes nothing else.
/// </summary>
internal static class RecordLists
{
    /// <summary>The record's list (made when it has none) holding exactly the items, in their order.</summary>
    public static List<T> Refill<T>(List<T>? into, IEnumerable<T> items)
    {
        into ??= new List<T>();
        // A record whose list an owner took as its own live list is filled already.
        if (ReferenceEquals(into, items)) return into;
        into.Clear();
        // A collection copies itself in, with no enumerator made for it.
        into.AddRange(items);
        return into;
    }
}
