namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the egg bank's manager until the creatures subsystem completes it: a deposit fills the bank up to
/// <see cref="EggBank.MaxEggs"/>, the mystery egg is never ready, and every call is recorded.
/// </summary>
public static class VxEggBankManager
{
    public static readonly FeatureCallLog Log = new();

    /// <summary>Whether the bank can hand out a mystery egg now (never, until the egg bank lands).</summary>
    public static Func<bool> CanGetMysteryEgg = () => false;

    public static bool IsFull => EggBank.CollectedEggs.Count >= EggBank.MaxEggs;

    /// <summary>Puts the egg in the bank; false when the bank is full.</summary>
    public static bool AddEgg(DrawnObject egg)
    {
        Log.Record("AddEgg", egg);
        if (IsFull) return false;
        EggBank.CollectedEggs.Add(new EggBankItem { Name = egg.KindName });
        return true;
    }

    /// <summary>The mystery egg's loot: a blueprint name and a count; none until the egg bank lands.</summary>
    public static (string? blueprint, int count) DrawMysteryEggLoot()
    {
        Log.Record("DrawMysteryEggLoot");
        return (null, 0);
    }

    internal static void ResetForTests()
    {
        Log.Clear();
        CanGetMysteryEgg = () => false;
    }
}
