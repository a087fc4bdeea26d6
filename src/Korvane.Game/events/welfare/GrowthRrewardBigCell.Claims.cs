using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The growth fund's claim records and claims. A stage's first claim takes its free reward, and with the pack its
/// paid rewards too; the continue claim takes the paid rewards of a stage whose free reward was claimed before the
/// pack was bought. Every reward is delivered once: a reward already in the stage's claims is never paid again,
/// whatever presses or queued input arrive. Each claim writes the player data at once.
/// </summary>
public sealed partial class GrowthRrewardBigCell
{
    /// <summary>One entry per claim action: the stage and what that action claimed.</summary>
    public static List<SaveData_GrowRewardData> ClaimedList = new();
    /// <summary>Stages whose first claim has been made.</summary>
    public static List<int> RewardStageList = new();
    /// <summary>Claimed rewards by stage.</summary>
    public static Dictionary<int, List<GrowthReward>> ClaimedListAll = new();

    /// <summary>The stage's first claim: false (nothing changes) when it was made before or the points do not reach the stage.</summary>
    public static bool ClaimStage(int stage, List<GrowthRewardDef> claimed, SceneNode? source = null)
    {
        claimed.Clear();
        if (RewardStageList.Contains(stage)) return false;
        if (GrowthRewardManager.GetGrowthDataWithStage(stage) is not { Count: > 0 } rows || GrowthRewardManager.Score < rows[0].Score) return false;
        RewardStageList.Add(stage);
        bool pack = Component_Vitr_GrowthReward.HasBuyGrowth;
        var records = new List<SaveData_GrowthReward>();
        foreach (var row in rows)
            foreach (var r in row.Rewards)
                if (!r.IsPay || pack) Take(r, records, claimed, source);
        Close(stage, records);
        return true;
    }

    /// <summary>The continue claim: the paid rewards not yet claimed of a stage whose free reward is claimed; needs the pack.</summary>
    public static bool ClaimPaidRewards(int stage, List<GrowthRewardDef> claimed, SceneNode? source = null)
    {
        claimed.Clear();
        if (!Component_Vitr_GrowthReward.HasBuyGrowth || !RewardStageList.Contains(stage)) return false;
        var records = new List<SaveData_GrowthReward>();
        foreach (var row in GrowthRewardManager.GetGrowthDataWithStage(stage))
            foreach (var r in row.Rewards)
                if (r.IsPay) Take(r, records, claimed, source);
        if (records.Count == 0) return false;
        Close(stage, records);
        return true;
    }

    private static void Take(GrowthReward r, List<SaveData_GrowthReward> records, List<GrowthRewardDef> claimed, SceneNode? source)
    {
        if (!ClaimedListAll.TryGetValue(r.Stage, out var list)) ClaimedListAll[r.Stage] = list = new List<GrowthReward>();
        if (list.Contains(r)) return;
        list.Add(r);
        records.Add(new SaveData_GrowthReward { Stage = r.Stage, RewardName = r.RewardName, IsPay = r.IsPay, Amount = r.Amount });
        claimed.Add(new GrowthRewardDef(GeneralRewardPopup.DisplayName(r.RewardName), r.RewardName, r.Amount));
        WelfareRewards.Deliver(r.RewardName, r.Amount, EnumEconEarnType.GROWTH_REWARD, source);
    }

    private static void Close(int stage, List<SaveData_GrowthReward> records)
    {
        ClaimedList.Add(new SaveData_GrowRewardData(stage, records));
        EngineLog.Info("[Growth] stage " + stage + ": " + records.Count + " reward(s) claimed");
        WelfareSave.Save();
        Component_Vitr_GrowthReward.RefreshPipState();
    }

    /// <summary>Claimable now: the stages' first claims the points reach, and the continue claims the pack opens.</summary>
    public static int CountClaimable()
    {
        int n = 0, score = GrowthRewardManager.Score;
        foreach (var d in GrowthRewardManager.GrowthDatas)
        {
            if (!RewardStageList.Contains(d.Stage)) { if (score >= d.Score) n++; }
            else if (Component_Vitr_GrowthReward.HasBuyGrowth && !GrowthRewardManager.IsClaimedPayRewards(GrowthRewardManager.ClaimsOf(d.Stage), d.Stage)) n++;
        }
        return n;
    }

    public static void OnSave(SaveData_PlayerData r) => r.GrowRewardDatas = ClaimedList;

    /// <summary>
    /// Takes the saved claims (an earlier load's are dropped first). A stage saved more than once counts once and a
    /// reward saved twice is claimed once; claims of stages the table no longer has are kept.
    /// </summary>
    public static void OnLoad(SaveData_PlayerData r)
    {
        ResetForTests();
        foreach (var stage in r.GrowRewardDatas)
        {
            if (stage is null) continue;
            ClaimedList.Add(RecordCopy.Of(stage));
            if (!RewardStageList.Contains(stage.Stage)) RewardStageList.Add(stage.Stage);
            if (!ClaimedListAll.TryGetValue(stage.Stage, out var rewards)) ClaimedListAll[stage.Stage] = rewards = new List<GrowthReward>();
            foreach (var saved in stage.Rewards ?? new List<SaveData_GrowthReward>())
            {
                if (saved is null) continue;
                var reward = saved.ToGrowthReward();
                if (!ClaimedListAll.TryGetValue(reward.Stage, out var own)) ClaimedListAll[reward.Stage] = own = new List<GrowthReward>();
                if (!own.Contains(reward)) own.Add(reward);
            }
        }
    }

    internal static void ResetForTests() { ClaimedList = new(); RewardStageList = new(); ClaimedListAll = new(); }
}
