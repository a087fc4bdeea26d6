namespace Zarvo.Korvane;

public partial class Globals
{
    /// <summary>A uniformly chosen creature among a list's objects; none for an absent or empty list or one without creatures.</summary>
    public static Monster? GetRandomMonsterFromList(IReadOnlyList<DrawnObject>? list)
    {
        if (list is null || list.Count == 0) return null;
        List<Monster>? creatures = null;
        foreach (var o in list)
            if (o is Monster m) (creatures ??= new List<Monster>()).Add(m);
        return creatures is null ? null : RandomElement(creatures);
    }
}
