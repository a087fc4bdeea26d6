namespace Zarvo.Korvane;

/// <summary>What was true of a newborn camp creature and its chain at the moment the HUD fits it into its group.</summary>
/// <param name="Existed">The chain already had a list when the creature appeared.</param>
/// <param name="FirstHighest">The first of the chain is its group's leader.</param>
/// <param name="NestEgg">The chain's egg was found through its nest and nothing beyond it is discovered yet.</param>
/// <param name="AnyHighest">Some creature of the chain leads the group.</param>
/// <param name="IsFirst">The newborn is the first (most advanced) of its chain.</param>
public readonly record struct CreatureFitFacts(bool Existed, bool FirstHighest, bool NestEgg, bool AnyHighest, bool IsFirst);

/// <summary>The ways a newborn camp creature joins its group.</summary>
public enum CreatureFitBranch
{
    /// <summary>First creature of a new chain: the list's first leads, everyone else joins it.</summary>
    NewChain,
    /// <summary>The first of the chain leads: the newborn joins it.</summary>
    JoinLeader,
    /// <summary>The chain's egg sits in its nest: the newborn joins at once when asleep, else via the quickest home.</summary>
    NestEgg,
    /// <summary>The newborn outranks the leader and takes over; the old leader joins it.</summary>
    ReplaceLeader,
    /// <summary>The newborn joins the first of its chain.</summary>
    JoinFirst,
    /// <summary>No leader and the newborn is the first: it leads.</summary>
    BecomeLeader,
}

/// <summary>
/// The fit choice as a tree of precomputed conditions, built once per newborn and run once from its root. The
/// conditions are taken all at once before anything moves, so no branch sees the effects of another.
/// </summary>
public static class CreatureFitDecision
{
    public static CombinationMode.Tree Build(in CreatureFitFacts f, Action<CreatureFitBranch> act)
    {
        CombinationMode.Leaf Leaf(CreatureFitBranch b) => new(() => act(b));

        var noLeader = new CombinationMode.Trunk(f.IsFirst).SetTrue(Leaf(CreatureFitBranch.BecomeLeader)).SetFalse(Leaf(CreatureFitBranch.JoinFirst));
        var someLeader = new CombinationMode.Trunk(f.IsFirst).SetTrue(Leaf(CreatureFitBranch.ReplaceLeader)).SetFalse(Leaf(CreatureFitBranch.JoinFirst));
        var leader = new CombinationMode.Trunk(f.AnyHighest).SetTrue(someLeader).SetFalse(noLeader);
        var egg = new CombinationMode.Trunk(f.NestEgg).SetTrue(Leaf(CreatureFitBranch.NestEgg)).SetFalse(leader);
        var joined = new CombinationMode.Trunk(f.FirstHighest).SetTrue(Leaf(CreatureFitBranch.JoinLeader)).SetFalse(egg);
        return new CombinationMode.Trunk(f.Existed).SetTrue(joined).SetFalse(Leaf(CreatureFitBranch.NewChain));
    }

    /// <summary>The branch the facts lead to (the tree run with a recorder).</summary>
    public static CreatureFitBranch Choose(in CreatureFitFacts f)
    {
        var chosen = CreatureFitBranch.NewChain;
        Build(f, b => chosen = b).Run();
        return chosen;
    }
}
