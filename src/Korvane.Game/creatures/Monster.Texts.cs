using System.Collections;
using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

// The creature's small presentation pieces: the newborn's greeting, its line in the information bar, the tips once
// everybody is spent, and the opening of the sleep room.
public partial class Monster
{
    public const float k_chanceOfRavoviduGreeting = 0.3f;
    public const float k_greetingDelaySeconds = 2f;
    public const string _monsterAllSleepKey = "MonsterAllSleepKey ";
    public const string k_AllAsleepTomeTip = "Guide_New_Arrival_23";

    /// <summary>
    /// The guide's tome-tip dialog; runs its completion when it closes. Until the dialog lands nothing shows and nothing
    /// follows (the sleep room never pops up unasked).
    /// </summary>
    public static Action<string, Action> ShowTomeTipDialog = (id, _) => EngineLog.Info("[Creatures] tome tip " + id + " (no dialog yet)");

    /// <summary>A tap arrow on an object until it is tapped, and the camera gliding to it.</summary>
    public static Action<DrawnObject> PointAtHome = home =>
    {
        if (home.Node is { } n && CameraManager.Instance is { } cam) cam.SetFollowTarget(n, true, false);
    };

    /// <summary>A newborn (not one back from a save) may greet: always in the camp, by chance elsewhere.</summary>
    public void TryShowGreeting()
    {
        if (LoadedFromSave || CurrentLevel is null) return;
        if (!InHomeArea && !Globals.Chance(k_chanceOfRavoviduGreeting)) return;
        if (Engine.IsRunning) StartRoutine(Co_ShowGreeting());
    }

    /// <summary>Raised when a newborn greets.</summary>
    public static event Action<Monster>? Greeted;

    public IEnumerator Co_ShowGreeting()
    {
        yield return new WaitForSeconds(k_greetingDelaySeconds);
        if (IsDestroyed || m_selected) yield break;
        Greeted?.Invoke(this);
        Shouts.Shout(ShoutCategoryID.Hi, ShoutBlueprintID.FloatingTextPro_ShoutYelloPurple, this);
    }

    /// <summary>The information bar's line: the actions left of the most it holds (counted in the camp), then the kind's short description.</summary>
    public override string GetDescriptionForInfoBar()
    {
        string actions = InHomeArea
            ? ScriptLocalization.GetOrTerm("Script/Ravovidu_ActionsLeft_Counted")
                .Replace("{0}", m_fitWorkCapacityLeft.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{1}", EnergyMaximum.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : ScriptLocalization.GetOrTerm("Script/Ravovidu_ActionsLeft_Unlimited");
        return actions + " " + (Definition?.DescriptionShort_Base ?? "");
    }

    /// <summary>
    /// The tip once every creature is spent: the first time a dialog that leads into the sleep room of the home with
    /// the shortest queue (only when someone sleeps there), then up to three times more an arrow at that home.
    /// </summary>
    public static void ShowSleepGameTips()
    {
        int count = Game.ReadPref(_monsterAllSleepKey);
        if (count > 3) return;
        var home = ShortestQueueHome(false);
        if (home?.m_drawnObject is not { } homeObject) return;
        if (count != 0)
        {
            PointAtHome(homeObject);
            Game.WritePref(_monsterAllSleepKey, count + 1);
            return;
        }
        if (home.Sleepers.Count == 0) return;
        ShowTomeTipDialog(k_AllAsleepTomeTip, () => Component_MonsterHome.OpenSleepRoom(home));
        PointAtHome(homeObject);
        Game.WritePref(_monsterAllSleepKey, 1);
    }

    /// <summary>The home with the shortest sleep queue (a tie is a coin flip); with <paramref name="positiveOnly"/> an empty queue never counts.</summary>
    private static Component_MonsterHome? ShortestQueueHome(bool positiveOnly)
    {
        Component_MonsterHome? best = null;
        float bestWait = 0;
        foreach (var h in Component_MonsterHome.GetAllMonsterHomes())
        {
            float wait = h.GetSleepSecondsLeftForAllOccupants();
            if (positiveOnly && wait <= 0) continue;
            if (best is null || wait < bestWait || wait == bestWait && Globals.CoinFlip()) { best = h; bestWait = wait; }
        }
        return best;
    }

    /// <summary>
    /// Opens the sleep room of the home that frees a creature soonest, once nobody has actions left and someone sleeps.
    /// Without a home whose queue is still running nothing opens.
    /// </summary>
    public static void OpenSleepRoom()
    {
        if (GetMonsterWorkingCount() || !IsSleepMonsterInHome()) return;
        if (ShortestQueueHome(true) is { } home) Component_MonsterHome.OpenSleepRoom(home);
    }
}
