using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>One egg kept in the egg bank: the blueprint name of the egg.</summary>
public sealed class EggBankItem
{
    public string Name = "";
}

/// <summary>
/// Stand-in for the egg bank until the creatures subsystem completes it: the eggs collected, in bank order. Its save
/// record reads and writes this list directly. The bank shows <see cref="MaxEggs"/> slots; eggs beyond them are kept.
/// </summary>
public static class EggBank
{
    public const int MaxEggs = 6;

    public static readonly List<EggBankItem> CollectedEggs = new();

    /// <summary>
    /// Takes the names of an older binary save: every name that is an object blueprint (all of them while no object
    /// tables are loaded), more than <see cref="MaxEggs"/> included, so no egg is lost.
    /// </summary>
    public static void LoadFromSave(IReadOnlyList<string> names)
    {
        CollectedEggs.Clear();
        if (names.Count > MaxEggs) EngineLog.Info("[EggBank] Tried to load more than MaxEggs from save data, count=" + names.Count + "; all are kept.");
        bool check = MatchObjectDefinition.Definitions.Count > 0;
        foreach (var name in names)
        {
            if (check && !MatchObjectDefinition.Definitions.ContainsKey(name))
            {
                EngineLog.Warning("[EggBank] The saved egg '" + name + "' is no object blueprint; it is left out.");
                continue;
            }
            CollectedEggs.Add(new EggBankItem { Name = name });
        }
    }
}
