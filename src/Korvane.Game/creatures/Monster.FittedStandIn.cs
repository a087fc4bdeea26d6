namespace Zarvo.Korvane;

// Stand-in for fitted groups of creatures until they land: a creature is never put into a group, so these only keep
// the calls the homes and the restore make in place.
public partial class Monster
{
    /// <summary>Would put the creature back into its fitted group; no groups yet, so it stays where it is. False.</summary>
    public bool TrySendToFitted(bool showTip)
    {
        _ = showTip;
        return false;
    }

    /// <summary>Would add a woken member's capacity to its group leader; no groups yet.</summary>
    public static void RefreshFittedWorkCapacity(int workCapacityLeft, string chainName)
    {
        _ = workCapacityLeft;
        _ = chainName;
    }

    /// <summary>Would add a member's share to its group leader's pool; no groups yet.</summary>
    public static void InitializeFittedWorkCapacity(Monster member) => _ = member;

    /// <summary>The sleep prompts shown when a creature goes in (tips and offers); none yet.</summary>
    public static Action<Monster> ShowSleepGameTips = _ => { };
}
