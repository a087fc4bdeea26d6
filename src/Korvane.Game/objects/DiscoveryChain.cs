using System.Globalization;

namespace Zarvo.Korvane;

/// <summary>
/// The ordered family of kinds that merge into one another, filed under the chain's English name; position 1 is the
/// lowest kind. The books, the vending machine and direct upgrades ask it for the next or previous kind.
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

    public const int k_MAX_CHAIN_PLANNED_FOR = 19;

    /// <summary>Slot i holds the member at position i + 1.</summary>
    public MatchObjectDefinition?[] Chain
    {
        get
        {
            var a = new MatchObjectDefinition?[k_MAX_CHAIN_PLANNED_FOR];
            foreach (var (pos, d) in m_members) if (pos >= 1 && pos <= k_MAX_CHAIN_PLANNED_FOR) a[pos - 1] = d;
            return a;
        }
    }

    public int ChainSize => m_members.Count;

    /// <summary>The member at the next position, or none after the last.</summary>
    public MatchObjectDefinition? GetNextAfter(MatchObjectDefinition def) => GetAtPosition(def.ChainPosition + 1);

    /// <summary>The member at the previous position, or none for position 1.</summary>
    public MatchObjectDefinition? GetUpperLevel(MatchObjectDefinition def) => def.ChainPosition >= 2 ? GetAtPosition(def.ChainPosition - 1) : null;

    /// <summary>The member at a 1-based position of the definition's chain; out of range is reported and gives none.</summary>
    public static MatchObjectDefinition? GetChainSiblingAtIndex(MatchObjectDefinition? def, int chainOrder1Based)
    {
        if (def is null || !Chains.TryGetValue(def.EnglishChainName, out var chain)) return null;
        if (chainOrder1Based < 1)
        {
            GuiManager.ErrorMessage("DiscoveryChain::GetChainSiblingAtIndex() was given a chainOrder1Based that was 0, which is not allowed. These are 1-based. In chain: " + def.EnglishChainName);
            return null;
        }
        if (chainOrder1Based > chain.ChainSize)
        {
            GuiManager.ErrorMessage("DiscoveryChain::GetChainSiblingAtIndex() was given a chainOrder1Based that was greater than the size of the chain: " + chainOrder1Based + " in chain: " + def.EnglishChainName);
            return null;
        }
        return chain.GetAtPosition(chainOrder1Based);
    }

    public MatchObjectDefinition? GetAtPosition(int position) => m_members.TryGetValue(position, out var d) ? d : null;

    /// <summary>The member one position after the given one, or none at the top.</summary>
    public MatchObjectDefinition? NextOf(MatchObjectDefinition def) => GetAtPosition(def.ChainPosition + 1);

    internal static void ResetForTests() => Chains.Clear();
}
