using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// What a keyhole's key is made from and where the player can find it: the key itself on open land, else the
/// pieces that merge into it, tier by tier down its recipes (the highest tier on the board first). The key dialog,
/// the to-win panel and the goal panel point with it the way the task finder points at a quest's object.
/// </summary>
public static class KeyFinder
{
    /// <summary>How many pieces of a kind make one of the next (the object and its two partners).</summary>
    public const int k_piecesPerMerge = 3;

    /// <summary>Recipes are followed at most this many tiers down.</summary>
    public const int k_maxTiers = 19;

    /// <summary>Where a find pointed (or none), for the screens and their tests.</summary>
    public static DrawnObject? LastPointedAt { get; private set; }

    /// <summary>Points the player at an object: the popups close, the camera swoops there and a tap arrow stays over it.</summary>
    public static Action<DrawnObject> PointAt = DefaultPointAt;

    /// <summary>The kind whose merge gives <paramref name="made"/> (its recipe's default output), or none.</summary>
    public static MatchObjectDefinition? MadeFrom(MatchObjectDefinition made)
    {
        MatchObjectDefinition? other = null;
        foreach (var d in MatchObjectDefinition.Definitions.Values)
        {
            if (d.MatchRecipe is not { } recipe || d == made || !string.Equals(recipe.DefaultOutput, made.BlueprintName, StringComparison.Ordinal)) continue;
            // A kind of the same chain is the plain way up; another chain's recipe is kept only when none is.
            if (made.EnglishChainName.Length > 0 && d.EnglishChainName == made.EnglishChainName) return d;
            other ??= d;
        }
        return other;
    }

    public static MatchObjectDefinition? MadeFrom(string blueprintName) =>
        MatchObjectDefinition.Definitions.TryGetValue(blueprintName ?? "", out var d) ? MadeFrom(d) : null;

    /// <summary>
    /// The objects to point at for a key: the key itself, else the kind that merges into it, and so on down;
    /// each tier's dead objects first and never one under fog or frost or a keyhole's silhouette. Empty when the
    /// board holds none of them.
    /// </summary>
    public static List<DrawnObject> Candidates(MatchObjectDefinition key)
    {
        var found = new List<DrawnObject>();
        var seen = new HashSet<MatchObjectDefinition>();
        for (var tier = key; tier is not null && found.Count == 0 && seen.Add(tier) && seen.Count <= k_maxTiers; tier = MadeFrom(tier))
            OnOpenLand(tier, found);
        return found;
    }

    /// <summary>The objects of a kind on open land, dead ones first (as the key dialog's search takes them).</summary>
    public static List<DrawnObject> OnOpenLand(MatchObjectDefinition def, List<DrawnObject> into)
    {
        if (!DrawnObject.DrawnObjectLists.TryGetValue(def, out var objects)) return into;
        for (int pass = 0; pass < 2; pass++)
            foreach (var o in objects)
                if (o.Dead == (pass == 0) && !o.IsDestroyed && !o.iskeyObject && o.MatchState != MatchStateID.Keyhole
                    && o.m_metaCell is { HasCell: true } m && !m.Anchor.isFog && !m.Anchor.isFrozen && !m.Anchor.Fogged)
                    into.Add(o);
        return into;
    }

    /// <summary>
    /// Points at the key or at what makes it; with nothing of its recipes on the board, at anything of its chain
    /// (the key dialog's own search), else the illustrations book opens at the chain's first kind. True when it
    /// pointed at an object.
    /// </summary>
    public static bool Find(string keyName)
    {
        LastPointedAt = null;
        if (!MatchObjectDefinition.Definitions.TryGetValue(keyName ?? "", out var key)) return false;
        var found = Candidates(key);
        if (found.Count == 0) Modal_MysticCloudLock.OnSearchCell(found, key);
        if (found.Count == 0)
        {
            var shown = key;
            if (key.EnglishChainName.Length > 0 && DiscoveryChain.Chains.TryGetValue(key.EnglishChainName, out var chain) && chain.Chain.Length > 0 && chain.Chain[0] is { } first) shown = first;
            Modal_MysticCloudLock.JumpToIllustrationsBook(shown);
            return false;
        }
        LastPointedAt = found[0];
        PointAt(found[0]);
        return true;
    }

    private static void DefaultPointAt(DrawnObject o)
    {
        if (PopupManager.Exists) PopupManager.Instance?.HideAllPopups();
        CameraManager.Instance?.SwoopTo(o.Node);
        // A piece is to be merged, not tapped: the arrow carries no "Tap" label.
        o.ForceAddTapArrow(0, true, o.Dead, "");
    }

    internal static void ResetForTests()
    {
        PointAt = DefaultPointAt;
        LastPointedAt = null;
    }
}
