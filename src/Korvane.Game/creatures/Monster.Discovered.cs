namespace Zarvo.Korvane;

public partial class Monster
{
    /// <summary>
    /// How many kinds of creature the player has discovered: creature kinds (eggs not counted) whose discovery is
    /// just made or done. The player's public statistics carry it.
    /// </summary>
    public static int GetTotalRavovidusDiscovered()
    {
        int n = 0;
        foreach (var d in MatchObjectDefinition.Definitions.Values)
            if (d.IsAMonsterDef && !d.IsEgg && d.DiscoveryState is DiscoveryItemStateID.JustDiscoveredAndUnlockable or DiscoveryItemStateID.Discovered) n++;
        return n;
    }
}
