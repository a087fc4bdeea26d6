using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The creature book's saved record: the breeds seen and discovered. Read from the save store while it is open and
/// kept in memory otherwise, so a change made before the store opens is written with the next save. A record that
/// names breeds the game no longer has keeps them (reported once each).
/// </summary>
public static class RavoviduBookRecord
{
    private static SaveData_RavoviduBook? s_current;
    private static readonly HashSet<string> s_unknownReported = new(StringComparer.Ordinal);

    /// <summary>The record in force, or none when no record was ever made.</summary>
    public static SaveData_RavoviduBook? Load()
    {
        if (VxSaveLoad.StoreOn && VxSaveLoad.LoadRavoviduBook() is { } saved) s_current = saved;
        return s_current;
    }

    /// <summary>How many records were handed to the save (a count for checks).</summary>
    public static int Saves { get; private set; }

    public static void Save(SaveData_RavoviduBook record)
    {
        Saves++;
        s_current = record;
        EggSaves.Book(record);
    }

    /// <summary>The book over the record in force, making and saving the first record when there is none; a breed the build finds newly discovered is saved.</summary>
    public static RavoviduBook BuildBook()
    {
        var record = Load();
        if (record is null)
        {
            record = RavoviduBookBuilder.FirstRecord(false);
            Save(record);
        }
        var book = RavoviduBookBuilder.BuildBook(record);
        ReportUnknown(book);
        if (!SameSet(book.discoveredBreeds, record.discoveredBreeds) || !SameSet(book.seenBreeds, record.seenBreeds)) Save(book.GetSaveObj());
        return book;
    }

    /// <summary>
    /// Reports the breeds a record names that the game does not have, once each. They are kept (a later build may have
    /// them again), but no more of them than the game has breeds: a record naming more (a hundred thousand, say) has
    /// the rest dropped, told once with the file's name.
    /// </summary>
    private static void ReportUnknown(RavoviduBook book)
    {
        // Without breeds (the table did not load, which was reported) every id would look unknown.
        if (book.breedCount == 0) return;
        Unknown(book, book.discoveredBreeds, "discovered");
        Unknown(book, book.seenBreeds, "seen");
    }

    private static void Unknown(RavoviduBook book, HashSet<string> ids, string list)
    {
        int unknown = 0, dropped = 0;
        List<string>? drop = null;
        foreach (var id in ids)
        {
            if (book.breedIds.Contains(id)) continue;
            if (++unknown > book.breedCount) { (drop ??= new List<string>()).Add(id); dropped++; continue; }
            if (s_unknownReported.Add(id))
                GuiManager.ErrorMessage("The creature book record names the breed [" + id + "], which the game does not have; it is kept.");
        }
        if (drop is null) return;
        foreach (var id in drop) ids.Remove(id);
        EngineLog.Error("[Save] The saved file '" + VxSaveLoad.RAVOVIDU_BOOK + "' names " + unknown.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " " + list + " breeds the game does not have; the first " + book.breedCount.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " are kept and " + dropped.ToString(System.Globalization.CultureInfo.InvariantCulture) + " dropped.");
    }

    private static bool SameSet(HashSet<string> set, List<string> list)
    {
        int distinct = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in list)
        {
            if (!seen.Add(s)) continue;
            if (!set.Contains(s)) return false;
            distinct++;
        }
        return distinct == set.Count;
    }

    internal static void Set(SaveData_RavoviduBook? record) => s_current = record;

    internal static void ResetForTests()
    {
        s_current = null;
        s_unknownReported.Clear();
    }
}
