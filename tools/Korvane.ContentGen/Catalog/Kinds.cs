namespace Korvane.ContentGen.Catalog;

/// <summary>Every object kind of the slice by blueprint name: the object-table kinds, then the creatures.</summary>
public static class Kinds
{
    public static readonly IReadOnlyList<string> All =
        Objects.All.Select(k => k.BlueprintName).Concat(Creatures.All.Select(c => c.BlueprintName)).Concat(Enemies.Names().Select(e => e.Blueprint)).ToList();
}
