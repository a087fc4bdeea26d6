namespace Zarvo.Korvane;

// Stand-ins for the feature managers whose screens are not built yet: each holds the values of its save record, fills
// a gathered record with copies of them and takes a loaded record's values back, so that what the player earned in
// these features is kept from one run to the next. Each feature's own work replaces its stand-in here.

/// <summary>Copies between a live record and a saved one (through the key tree, so nothing is shared).</summary>
internal static class RecordCopy
{
    public static T Of<T>(T from) where T : ISyncObject, new()
    {
        var to = new T();
        to.Import(from.Export());
        return to;
    }

    public static void Into<T>(T from, T to) where T : ISyncObject => to.Import(from.Export());

    public static List<T> List<T>(IEnumerable<T> from) where T : ISyncObject, new()
    {
        var list = new List<T>();
        foreach (var item in from) if (item is not null) list.Add(Of(item));
        return list;
    }
}

