using System.Globalization;

namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the merge-object subsystem's discovery chain: the kinds of one chain by position, filed under the
/// chain's English name. The merge-object issue completes it (book progress, chain rewards).
/// </summary>
public sealed partial class DiscoveryChain
{
    public static readonly Dictionary<string, DiscoveryChain> Chains = new(StringComparer.Ordinal);

    public readonly string EnglishChainName;
    private readonly SortedDictionary<int, MatchObjectDefinition> m_members = new();

    private DiscoveryChain(string name) => EnglishChainName = name;

    public IReadOnlyCollection<MatchObjectDefinition> Members => m_members.Values;

    public int Count => m_members.Count;

    /// <summary>
    /// Files the kind under its English chain name at its position. A chain must start with its position-1 member,
    /// and a position holds one kind: a repeated position is reported and the first kind keeps it.
    /// </summary>
    public static DiscoveryChain AddToChain(MatchObjectDefinition def)
    {
        var name = def.EnglishChainName;
        if (!Chains.TryGetValue(name, out var chain))
        {
            chain = new DiscoveryChain(name);
            Chains[name] = chain;
            if (def.ChainPosition != 1)
                GuiManager.ErrorMessage(string.Format(CultureInfo.InvariantCulture,
                    "Chain [{0}] starts with [{1}] at position {2}; its position-1 member must come first.", name, def.BlueprintName, def.ChainPosition));
        }
        if (!chain.m_members.TryAdd(def.ChainPosition, def))
            GuiManager.ErrorMessage(string.Format(CultureInfo.InvariantCulture,
                "Chain [{0}] position {1} is held by [{2}]; [{3}] is not filed there.", name, def.ChainPosition,
                chain.m_members[def.ChainPosition].BlueprintName, def.BlueprintName));
        return chain;
    }

    public MatchObjectDefinition? GetAtPosition(int position) => m_members.TryGetValue(position, out var d) ? d : null;

    /// <summary>The member one position after the given one, or none at the top.</summary>
    public MatchObjectDefinition? NextOf(MatchObjectDefinition def) => GetAtPosition(def.ChainPosition + 1);

    internal static void ResetForTests() => Chains.Clear();
}
