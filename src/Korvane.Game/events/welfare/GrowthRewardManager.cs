using System.Globalization;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>A reward of the growth fund: free or paid, of one stage.</summary>
public sealed record GrowthReward(string RewardName, bool IsPay, int Amount, int Stage);

/// <summary>A reward line of the reward popup.</summary>
public sealed record GrowthRewardDef(string Name, string BlueprintName, int Number);

/// <summary>One stage of the growth fund: its score, one free and two paid rewards.</summary>
public sealed class GrowthData
{
    public int Stage, Score;
    public string FreeReward = "", PayReward1 = "", PayReward2 = "";
    public int FreeRewardNum, PayReward1Num, PayReward2Num;
    /// <summary>Free, first paid, second paid.</summary>
    public readonly List<GrowthReward> Rewards = new();
}

/// <summary>
/// The growth fund's table and its questions: the stages by number, the current stage for the camp's points, which
/// stages are claimed and whether everything is. The claims themselves are the stage cells' (<see cref="GrowthRrewardBigCell"/>).
/// </summary>
public static partial class GrowthRewardManager
{
    public const string k_DataResourceFileName = "_Data_GrowthReward";
    public const string IsBuyGrowthPackPref = "IsBuyGrowthPack";

    public static int CostEnergy;
    public static int IsShowBuyGrowthPackSuccess;

    public static List<GrowthData> GrowthDatas = new();
    public static Dictionary<int, List<GrowthData>> GrowthDatasStage = new();
    public static Dictionary<int, List<GrowthReward>> GrowthDatasAll = new(), GrowthDatasPay = new(), GrowthDatasFree = new();
    public static List<GrowthReward> PayRewards = new(), FreeRewards = new();

    /// <summary>The camp's points (a test gives its own).</summary>
    public static Func<int> ScoreSource = static () => Game.CurrentLevel?.Points ?? 0;
    public static int Score => ScoreSource();

    /// <summary>The data-load step.</summary>
    public static void LoadGrowthRewardData() => LoadSheet(WelfareTable.Rows(k_DataResourceFileName), out _);

    /// <summary>Reads the stages; a row that does not read, or that breaks the numbering 1 … N, is reported and skipped.</summary>
    public static void LoadSheet(IEnumerable<string[]> rows, out List<string> problems)
    {
        ClearTable();
        problems = new List<string>();
        int line = 0;
        foreach (var c in rows)
        {
            line++;
            if (WelfareTable.Cell(c, 0).Length == 0) continue;
            if (!WelfareTable.Int(c, 0, out int stage) || !WelfareTable.Int(c, 1, out int score) || score < 0)
            { WelfareTable.Problem(problems, k_DataResourceFileName, line, "bad stage or score"); continue; }
            if (stage != GrowthDatas.Count + 1)
            { WelfareTable.Problem(problems, k_DataResourceFileName, line, "stage " + stage.ToString(CultureInfo.InvariantCulture) + " out of order (stages run 1 to N)"); continue; }
            if (!WelfareTable.Int(c, 3, out int n0) || !WelfareTable.Int(c, 5, out int n1) || !WelfareTable.Int(c, 7, out int n2) || n0 < 1 || n1 < 1 || n2 < 1
                || WelfareTable.Cell(c, 2).Length == 0 || WelfareTable.Cell(c, 4).Length == 0 || WelfareTable.Cell(c, 6).Length == 0)
            { WelfareTable.Problem(problems, k_DataResourceFileName, line, "a reward without name or count"); continue; }
            var d = new GrowthData
            {
                Stage = stage, Score = score, FreeReward = WelfareTable.Cell(c, 2), FreeRewardNum = n0,
                PayReward1 = WelfareTable.Cell(c, 4), PayReward1Num = n1, PayReward2 = WelfareTable.Cell(c, 6), PayReward2Num = n2,
            };
            d.Rewards.Add(new GrowthReward(d.FreeReward, false, n0, stage));
            d.Rewards.Add(new GrowthReward(d.PayReward1, true, n1, stage));
            d.Rewards.Add(new GrowthReward(d.PayReward2, true, n2, stage));
            LoadRowData(d);
        }
    }

    public static void LoadRowData(GrowthData d)
    {
        GrowthDatas.Add(d);
        List(GrowthDatasStage, d.Stage).Add(d);
        foreach (var r in d.Rewards)
        {
            (r.IsPay ? PayRewards : FreeRewards).Add(r);
            List(r.IsPay ? GrowthDatasPay : GrowthDatasFree, d.Stage).Add(r);
            List(GrowthDatasAll, d.Stage).Add(r);
        }
    }

    private static List<T> List<T>(Dictionary<int, List<T>> map, int key)
    {
        if (!map.TryGetValue(key, out var l)) map[key] = l = new List<T>();
        return l;
    }

    /// <summary>How many stages the camp's points reach (a score equal to a stage's counts it).</summary>
    public static int GetCurrentStage()
    {
        int score = Score, n = 0;
        foreach (var d in GrowthDatas) if (d.Score <= score) n++;
        return n;
    }

    public static List<GrowthData> GetGrowthDataWithStage(int stage) => GrowthDatasStage.TryGetValue(stage, out var l) ? l : new List<GrowthData>();

    public static List<GrowthReward> GetGrowthRewardWithScore()
    {
        var list = new List<GrowthReward>();
        int top = GetCurrentStage();
        for (int s = 1; s <= top; s++) foreach (var d in GetGrowthDataWithStage(s)) list.AddRange(d.Rewards);
        return list;
    }

    public static bool IsClaimedRewards(List<int> stages, int stage) => stages.Contains(stage);

    public static List<GrowthReward>? ClaimsOf(int stage) => GrowthRrewardBigCell.ClaimedListAll.TryGetValue(stage, out var l) ? l : null;

    public static bool IsClaimedFreeRewards(List<GrowthReward>? claims, int stage)
    {
        if (GrowthRrewardBigCell.RewardStageList.Contains(stage)) return true;
        if (claims is null) return false;
        if (claims.Count == 0) return true;
        if (!GrowthDatasFree.TryGetValue(stage, out var free) || free.Count == 0) return false;
        foreach (var c in claims) if (c.RewardName == free[0].RewardName && !c.IsPay) return true;
        return false;
    }

    public static bool IsClaimedPayRewards(List<GrowthReward>? claims, int stage)
    {
        if (claims is null) return false;
        bool paid = false;
        foreach (var c in claims) if (c.IsPay) paid = true;
        return paid && GrowthDatasPay.TryGetValue(stage, out var p) && p.Count > 0 && GrowthRrewardBigCell.RewardStageList.Contains(stage);
    }

    /// <summary>Every stage of the table has its free and its paid rewards claimed (an empty table has nothing to claim).</summary>
    public static bool IsAllRewardsClaimed
    {
        get
        {
            if (GrowthDatasAll.Count == 0) return true;
            int done = 0;
            foreach (var stage in GrowthDatasAll.Keys)
            {
                var claims = ClaimsOf(stage);
                if (IsClaimedFreeRewards(claims, stage) && IsClaimedPayRewards(claims, stage)) done++;
            }
            return done >= GrowthDatasAll.Count;
        }
    }

    public static bool HasRewardsCanClaim => Component_Vitr_GrowthReward.ReceiveCount > 0;

    public static int IsBuyGrowthPack
    {
        get => VxServices.TryGetDB()?.GetInt(IsBuyGrowthPackPref, 0) ?? 0;
        set => VxServices.TryGetDB()?.SetInt(IsBuyGrowthPackPref, value, true);
    }

    /// <summary>The growth pack was granted by the store: the paid rewards open and the pack's gems are credited, once.</summary>
    public static void OnGrowthPackBought(PremiumCurrencyPackDefinition pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        if (!Component_Vitr_GrowthReward.HasBuyGrowth)
        {
            Component_Vitr_GrowthReward.HasBuyGrowth = true;
            IsBuyGrowthPack = 1;
            int gems = pack.NumberOfGems + pack.ExtraGems;
            if (gems > 0) Currencies.Credit(CurrencyID.Premium, gems, EnumEconEarnType.IAP);
        }
        EngineLog.Info("[Growth] the growth pack is bought");
        WelfareSave.Save();
        Component_Vitr_GrowthReward.RefreshPipState();
    }

    internal static void ResetTableForTests()
    {
        ClearTable();
        ScoreSource = static () => Game.CurrentLevel?.Points ?? 0;
    }

    private static void ClearTable()
    {
        GrowthDatas = new(); GrowthDatasStage = new(); GrowthDatasAll = new(); GrowthDatasPay = new(); GrowthDatasFree = new();
        PayRewards = new(); FreeRewards = new();
    }
}

/// <summary>Writes the player data right after a welfare claim or purchase (a test counts the writes).</summary>
public static class WelfareSave
{
    public static Action Save = static () => VxEventManager.SavePlayerData();
}
