namespace Zarvo.Korvane;

/// <summary>
/// The egg bank's places as its save record reads and writes them: the record keeps every saved name as it stands,
/// and the data-load step (<see cref="VxEggBankManager.LoadFromStore"/>) then applies the bank's rules.
/// </summary>
public static class EggBank
{
    public const int MaxEggs = VxEggBankManager.MaxEggs;

    public static List<VxEggBankItemDefinition> CollectedEggs => VxEggBankManager.CollectedEggs;

    /// <summary>Takes the names of a record as they stand; nothing held back from an earlier load stays.</summary>
    public static void LoadFromSave(IReadOnlyList<string> names)
    {
        CollectedEggs.Clear();
        VxEggBankManager.Held.Clear();
        foreach (var name in names) CollectedEggs.Add(new EggBankItem { Name = name });
    }
}
