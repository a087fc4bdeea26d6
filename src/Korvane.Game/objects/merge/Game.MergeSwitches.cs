namespace Zarvo.Korvane;

// The player's merge settings as the merge rule reads them. The game shell owns the settings screen and saves them
// with the player data; until it lands they live here with their start values.
public partial class Game
{
    /// <summary>In home and event areas a merge needs the dropped object to land on an object it may merge with.</summary>
    public static bool CampMergeRequiresOverlapToInitiate = true;

    /// <summary>Merge outputs in home and event areas look for partners of their own (off until the player data loads).</summary>
    public static bool CampAllowChainReactions;

    /// <summary>In home and event areas creatures and eggs merge in fives.</summary>
    public static bool PreferRavoviduMerge5;

    /// <summary>The running event area is a score puzzle (no extra rolls, bonuses or leftovers there).</summary>
    public static bool InAnEventArea_Type2_ScorePuzzle;

    internal static void ResetMergeSwitchesForTests()
    {
        CampMergeRequiresOverlapToInitiate = true;
        CampAllowChainReactions = false;
        PreferRavoviduMerge5 = false;
        InAnEventArea_Type2_ScorePuzzle = false;
        InAnEventArea = false;
    }
}
