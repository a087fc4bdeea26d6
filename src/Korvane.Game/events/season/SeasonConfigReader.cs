using System.Text.Json;
using Korvane.Engine;
using Zarvo.Korvane;

namespace Zarvo.Framework.Services.Season;

/// <summary>
/// Reads the configuration's season list (raw JSON) into season records. The list is a server answer: a season
/// whose entry does not read, whose window ends before it starts or after 2100, which has no quests, whose quests
/// are not numbered 1, 2, 3, … in order, whose quest lacks one of its two rewards, asks a target or pays an amount
/// out of bounds, or whose reward names nothing the game can give, is reported once and left out whole; the other
/// seasons are still taken. Members the records do not know are ignored.
/// </summary>
public static class SeasonConfigReader
{
    // The season records' metadata is made by the source generator (the native build cannot describe their enum members
    // by reflection); a type given these options that the context does not know is still described by reflection.
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        MaxDepth = 32,
        TypeInfoResolver = global::Zarvo.Framework.Core.VxJson.GeneratedFirst(SeasonJsonContext.Default),
    };

    /// <summary>Whether a camp-object reward names an object kind of the game; tests replace it.</summary>
    public static Func<string, bool> IsKnownObject = static name => MatchObjectDefinition.Definitions.ContainsKey(name);

    private static readonly HashSet<string> Logged = new(StringComparer.Ordinal);

    /// <summary>The seasons of a list; none for no list. Each refusal is logged and added to <paramref name="problems"/>.</summary>
    public static List<SeasonConfigResponse> Read(JsonElement? part, List<string>? problems = null)
    {
        var seasons = new List<SeasonConfigResponse>();
        if (part is not { ValueKind: JsonValueKind.Array } list) return seasons;
        var read = new List<(SeasonConfigResponse? Season, string? Problem)>();
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in list.EnumerateArray())
        {
            string? problem;
            SeasonConfigResponse? season = null;
            try
            {
                season = entry.ValueKind == JsonValueKind.Object ? entry.Deserialize<SeasonConfigResponse>(Options) : null;
                problem = season is null ? "it is not a season object" : Check(season);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
            {
                problem = "it does not read: " + e.Message;
            }
            if (season?.Id is { Length: > 0 } seen) ids[seen] = ids.GetValueOrDefault(seen) + 1;
            read.Add((season, problem));
        }
        int index = 0;
        foreach (var (season, checkedProblem) in read)
        {
            // A list that gives one season twice contradicts itself: neither copy is taken.
            var problem = checkedProblem ?? (ids.GetValueOrDefault(season!.Id!) > 1 ? "the list gives the season \"" + season.Id + "\" more than once" : null);
            if (problem is null) seasons.Add(season!);
            else
            {
                var text = "[SeasonConfig] Season entry " + index + (season?.Id is { Length: > 0 } id ? " (\"" + id + "\")" : "") + " is refused: " + problem;
                // The same configuration comes with every hand-out: each refusal is logged once.
                lock (Logged) if (Logged.Add(text)) EngineLog.Error(text);
                problems?.Add(text);
            }
            index++;
        }
        return seasons;
    }

    /// <summary>What is wrong with a season that read, or null.</summary>
    public static string? Check(SeasonConfigResponse s)
    {
        if (string.IsNullOrEmpty(s.Id)) return "it has no id";
        if (LiveOpsRecordCheck.Window("the season", s.Start, s.End) is { } window) return window;
        // The quests are the pass's tiers: a season without them has nothing to play.
        if (s.Quests is not { Count: > 0 } quests) return "it has no quests (a tier count of 0)";
        for (int i = 0; i < quests.Count; i++)
        {
            var q = quests[i];
            if (q is null) return "quest " + (i + 1) + " is empty";
            if (q.Id != i + 1) return "its quests are not numbered 1, 2, 3, … in order (entry " + (i + 1) + " has id " + q.Id + ")";
            if (LiveOpsRecordCheck.Amount("the target of quest " + q.Id, q.Target) is { } target) return target;
            if (LiveOpsRecordCheck.Count("the fast-finish cost of quest " + q.Id, q.FastFinishCost, 0, (long)LiveOpsRecordCheck.MaxPrice) is { } cost) return cost;
            if (q.FreeReward is null || q.GoldReward is null) return "quest " + q.Id + " lacks its free or gold reward";
            if ((RewardProblem(q.FreeReward) ?? RewardProblem(q.GoldReward)) is { } p) return "quest " + q.Id + ": " + p;
        }
        if (s.BonusQuests is { } bonus)
            foreach (var b in bonus)
            {
                if (b is null) return "a bonus quest is empty";
                foreach (int t in b.Target ?? new List<int>())
                    if (LiveOpsRecordCheck.Amount("a target of bonus quest " + b.Id, t) is { } target) return target;
            }
        if (s.BonusQuestRewards is { } rewards)
            foreach (var r in rewards)
            {
                if (r?.Reward is null) return "a bonus reward is empty";
                if (RewardProblem(r.Reward) is { } p) return "bonus reward " + r.Id + ": " + p;
            }
        return null;
    }

    private static string? RewardProblem(SeasonQuestRewardData r)
    {
        if (string.IsNullOrEmpty(r.Id)) return "a reward names nothing";
        if (!Enum.IsDefined(r.Type)) return "the reward \"" + r.Id + "\" has the unknown type " + (int)r.Type;
        if (r.Type == SeasonQuestRewardType.CampObject && !IsKnownObject(r.Id)) return "the reward \"" + r.Id + "\" names no object of the game";
        return LiveOpsRecordCheck.Amount("the amount of the reward \"" + r.Id + "\"", r.Amount);
    }

    internal static void ResetForTests()
    {
        IsKnownObject = static name => MatchObjectDefinition.Definitions.ContainsKey(name);
        lock (Logged) Logged.Clear();
    }
}

/// <summary>The season records' JSON metadata (public fields too), made by the source generator.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(SeasonConfigResponse))]
[System.Text.Json.Serialization.JsonSerializable(typeof(Zarvo.Korvane.SaveData_SeasonProgress))]
internal sealed partial class SeasonJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
