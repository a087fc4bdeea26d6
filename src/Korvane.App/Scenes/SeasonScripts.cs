using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.Goals;

namespace Korvane.App;

/// <summary>
/// "season-quests": once the camp settles, the camp reports nine merges (what playing would do), so the season's
/// first quests are done and their rewards wait; the player clicks the season button and the rest.
/// "season-vault": the player owns the gold pass and every quest and bonus quest of the season is done (as finishing
/// them would do), so the bonus vault is full and waits for its claim.
/// </summary>
public static class SeasonScripts
{
    public const string Quests = "season-quests", Vault = "season-vault";
    public static readonly string[] Names = [Quests, Vault];

    public static bool Play(string name, Component host)
    {
        if (name != Quests && name != Vault) return false;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        (Game.Instance as Component ?? host).StartRoutine(name == Vault ? FullVault() : Merges());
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

    private static System.Collections.IEnumerator FullVault()
    {
        int waited = 0;
        while ((!CampScene.ScreenClear() || !SeasonManager.HasAnyProgress) && waited++ < 900) yield return null;
        if (SeasonManager.ProgressService() is not { } progress || !SeasonManager.HasAnyProgress) { ScriptRun.Fail(Vault, "no season progress."); yield break; }
        progress.UpgradeToGold();
        for (int i = 0; i < 40 && progress.GetActiveQuestProgress() is { } a; i++) progress.FastFinishQuest(a.Id);
        // Every reward of the quests is taken, so the vault is what remains to claim.
        foreach (var q in SeasonManager.GetQuests() ?? []) { progress.ClaimQuestReward(q.Id, false); progress.ClaimQuestReward(q.Id, true); }
        if (!progress.DidBonusQuestsAndRewardsAssigned()) { SeasonManager.FillBonusQuestPool(); SeasonManager.FillBonusQuestRewardPool(); }
        for (int i = 0; i < 25 && !progress.DidCompleteAllBonusQuests(); i++) SeasonManager.FastFinishActiveBonusQuest();
        Console.WriteLine($"Korvane: playing '{Vault}': the vault holds {progress.GetBonusVaultContentBlueprintNames()?.Count} rewards.");
    }
}
