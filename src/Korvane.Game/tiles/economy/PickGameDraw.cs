using System.Globalization;

namespace Zarvo.Woolstack;

/// <summary>One reward of a pick game: what it pays and its weight in the draw.</summary>
public readonly record struct PickGameItemData(RewardType rewardType, int rewardAmount, int rewardRate);

/// <summary>
/// The rewards of a pick-game row still in the draw. Each draw takes one reward by weight and removes it: r is uniform
/// in [0, total weight) and the first reward whose running sum passes r is taken, so a reward of weight 0 is never
/// drawn. The weights are the row's decimal rates times ten, rounded (0.29 is 3, 0.35 is 4, 1.5 is 15).
/// </summary>
public sealed class PopUpPickGameViewModel
{
    public SpecPickGame? Row { get; private set; }
    private readonly List<PickGameItemData> remain = new();

    /// <summary>Reads a row; entries past the shortest of its three lists are dropped.</summary>
    public void SetData(SpecPickGame row)
    {
        Row = row;
        remain.Clear();
        var types = row.RewardType;
        var counts = row.RewardCount;
        var rates = Weights(row.rewardRate);
        int n = Math.Min(types.Count, Math.Min(counts.Count, rates.Count));
        for (int i = 0; i < n; i++) remain.Add(new PickGameItemData((RewardType)types[i], counts[i], rates[i]));
    }

    /// <summary>A comma list of decimal rates as whole weights (× 10, rounded half away from zero; a bad or negative piece weighs 0).</summary>
    public static List<int> Weights(string? text)
    {
        var list = new List<int>();
        foreach (var piece in (text ?? "").Split(','))
        {
            var p = piece.Trim();
            if (p.Length == 0) continue;
            list.Add(decimal.TryParse(p, NumberStyles.Number, CultureInfo.InvariantCulture, out var d) && d > 0
                ? (int)Math.Min(int.MaxValue, Math.Round(d * 10m, MidpointRounding.AwayFromZero))
                : 0);
        }
        return list;
    }

    public IReadOnlyList<PickGameItemData> GetAllRemainRewardDatas() => remain;

    /// <summary>Draws and removes one reward; none when nothing with a weight is left.</summary>
    public PickGameItemData? GetRewardIndexByRate(ITileRandom random)
    {
        long total = 0;
        foreach (var item in remain) total += item.rewardRate;
        if (total <= 0) return null;
        int r = random.Next((int)Math.Min(total, int.MaxValue));
        long sum = 0;
        for (int i = 0; i < remain.Count; i++)
        {
            sum += remain[i].rewardRate;
            if (sum > r)
            {
                var item = remain[i];
                remain.RemoveAt(i);
                return item;
            }
        }
        return null;
    }
}
