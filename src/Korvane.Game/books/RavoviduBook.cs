namespace Zarvo.Korvane;

/// <summary>Stand-in for the creature book: the breeds seen and discovered.</summary>
public static class RavoviduBook
{
    public static readonly HashSet<string> SeenBreeds = new(StringComparer.Ordinal);
    public static readonly HashSet<string> DiscoveredBreeds = new(StringComparer.Ordinal);

    public static SaveData_RavoviduBook GetSaveObj() => new() { seenBreeds = new List<string>(SeenBreeds), discoveredBreeds = new List<string>(DiscoveredBreeds) };

    public static void InitFromSaveData(SaveData_RavoviduBook s)
    {
        SeenBreeds.Clear(); DiscoveredBreeds.Clear();
        foreach (var b in s.seenBreeds) SeenBreeds.Add(b);
        foreach (var b in s.discoveredBreeds) DiscoveredBreeds.Add(b);
    }
}
