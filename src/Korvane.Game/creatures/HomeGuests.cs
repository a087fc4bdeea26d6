using Korvane.Engine;
using System.Collections.ObjectModel;

namespace Zarvo.Korvane;

/// <summary>
/// A home's sleepers or relaxers, in order. Anything listed here gives the home work in its update, so a guest added
/// (by the home itself, a creature, a save or a test) brings a resting home back into the update pass at once.
/// </summary>
public sealed class HomeGuests : Collection<Monster>
{
    private readonly Component_MonsterHome home;

    internal HomeGuests(Component_MonsterHome home) : base(new List<Monster>()) => this.home = home;

    private List<Monster> List => (List<Monster>)Items;

    /// <summary>Enumerates without boxing, as a list does.</summary>
    public new List<Monster>.Enumerator GetEnumerator() => List.GetEnumerator();

    public void AddRange(IEnumerable<Monster> monsters)
    {
        foreach (var m in monsters) Add(m);
    }

    public int FindIndex(Predicate<Monster> match) => List.FindIndex(match);

    public Monster[] ToArray() => List.ToArray();

    protected override void InsertItem(int index, Monster item)
    {
        GameActivity.Touch();
        base.InsertItem(index, item);
        home.WakeForGuests();
    }

    protected override void SetItem(int index, Monster item)
    {
        GameActivity.Touch();
        base.SetItem(index, item);
        home.WakeForGuests();
    }

    // Who is inside is saved with the home: every change of it is one the save must see.
    protected override void RemoveItem(int index)
    {
        GameActivity.Touch();
        base.RemoveItem(index);
    }

    protected override void ClearItems()
    {
        GameActivity.Touch();
        base.ClearItems();
    }
}
