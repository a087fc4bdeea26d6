using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.Goals;

namespace Korvane.App;

/// <summary>
/// "season-quests": once the camp settles, the camp reports nine merges (what playing would do), so the season's
/// first quests are done and their rewards wait; the player clicks the season button and the rest.
/// "season-vault" is a road from a real first start to the claimed bonus vault (<see cref="WholeGameRoad.PlaySeasonVault"/>).
/// </summary>
public static class SeasonScripts
{
    public const string Quests = "season-quests", Vault = "season-vault";
    public static readonly string[] Names = [Quests, Vault];

    public static bool Play(string name, Component host)
    {
        if (name != Quests && name != Vault) return false;
        // The vault's road plays from a real first start, the guide and all.
        if (name == Vault) return WholeGameRoad.PlaySeasonVault(host);
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        (Game.Instance as Component ?? host).StartRoutine(Merges());
        return true;
    }

    private static System.Collections.IEnumerator Merges()
    {
        int waited = 0;
        while ((!CampScene.ScreenClear() || !SeasonManager.HasAnyProgress) && waited++ < 900) yield return null;
        if (!SeasonManager.HasAnyProgress) { ScriptRun.Fail(Quests, "no season progress."); yield break; }
        for (int i = 0; i < 9; i++) GameActionHandler.RegisterAction(GameActionTypeID.Match, null, 1);
        Console.WriteLine($"Korvane: playing '{Quests}': nine merges reported; active quest {SeasonManager.GetActiveQuestProgress()?.Id}.");
    }
}
