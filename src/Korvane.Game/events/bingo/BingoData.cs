using System.Globalization;
using System.Text.Json;
using Korvane.Engine;
using Zarvo.Korvane.Goals;

namespace Zarvo.Korvane;

/// <summary>Where a bingo card runs: the home camp, or the event levels of the current live event.</summary>
public enum BingoLevelType { InHome = 0, InSecret = 1 }

/// <summary>One bingo card as the live-ops configuration gives it: its times, where it runs and its rounds.</summary>
public sealed class BingoCustom
{
    public string ID = "";
    public long StartTime, EndTime;
    /// <summary>Minutes to wait after a round's big award before the next round starts.</summary>
    public int RefreshTime;
    public BingoLevelType LevelType;
    public List<BingoTaskData> BingoTaskDatas = new();

    /// <summary>The round at <paramref name="round"/>, or none past the last one.</summary>
    public BingoTaskData? RoundAt(int round) => round >= 0 && round < BingoTaskDatas.Count ? BingoTaskDatas[round] : null;
}

/// <summary>One round of a card: the eight line rewards (rows 0 to 3, then columns 0 to 3), the big award and 16 tasks row by row.</summary>
public sealed class BingoTaskData
{
    public const int Tasks = 16, Lines = 8;

    public int Round;
    public List<string> RewardName = new();
    public string BigAward = "";
    public List<BingoTask> BingoTasks = new();
}

/// <summary>One cell of the card: what it asks for and how far the player got.</summary>
public sealed class BingoTask
{
    public string LocalID;
    public string IconBlueprint;
    public int TimesToComplete;
    public string Title;
    public GameActionTypeID BingoTaskType;
    public string TargetBlueprint;
    public CategoryID TargetCategory;
    public TargetMarkType TargetMarkTypeID;
    public int TimesDoneSoFar;
    public bool Complete, IsRewardClaimed, IsFirstComplete;
    public int X, Y;
    private string _countLabel = "";
    private int _labelFor = int.MinValue;
    /// <summary>The progress label, made when read (counting itself builds no text).</summary>
    public string CountLabelText
    {
        get
        {
            if (_labelFor != TimesDoneSoFar) BuildCountText();
            return _countLabel;
        }
    }
    public int NeedCountLabelText => TimesToComplete;
    public int TimesDoneSoFarTotal => TimesDoneSoFar;

    /// <summary>The guide step the game is at (tests give their own).</summary>
    public static Func<GuideStep> GuideStepNow = static () => GuideManager.Instance.CurrentGuideStep;

    public BingoTask(string localId, string iconBlueprint, int timesToComplete, string title, GameActionTypeID type, string targetBlueprint,
        CategoryID targetCategory, TargetMarkType mark)
    {
        LocalID = localId; IconBlueprint = iconBlueprint; TimesToComplete = timesToComplete; Title = title; BingoTaskType = type;
        TargetBlueprint = targetBlueprint; TargetCategory = targetCategory; TargetMarkTypeID = mark;
    }

    /// <summary>One more, once the guide has gone far enough for bingo to count.</summary>
    public void SatisfyOnce()
    {
        if (GuideStepNow() < GuideStep.Step20) return;
        TimesDoneSoFar++;
        Progressed();
    }

    public void SatisfyTimes(int n)
    {
        TimesDoneSoFar += n;
        Progressed();
    }

    /// <summary>The progress becomes <paramref name="n"/>; it may fall, a completed task stays complete.</summary>
    public void SatisfyAssignValue(int n)
    {
        TimesDoneSoFar = Math.Max(0, n);
        Progressed();
    }

    public void SetSatisfactionCount(int n) => SatisfyAssignValue(n);

    private void Progressed()
    {
        UpdateCountText();
        BingoManager.Touch();
        if (!Complete) TryComplete();
    }

    /// <summary>Below the target the progress tip shows; at it the task completes and the pips are looked at again.</summary>
    public void TryComplete()
    {
        if (TimesDoneSoFar < TimesToComplete)
        {
            BingoManager.ShowProgressTip();
            return;
        }
        Complete = true;
        BingoManager.TaskCompleted(this);
    }

    /// <summary>The label follows the progress; it is made the next time it is read.</summary>
    public void UpdateCountText() => _labelFor = int.MinValue;

    private void BuildCountText()
    {
        _labelFor = TimesDoneSoFar;
        int c = Math.Clamp(TimesDoneSoFar, 0, Math.Max(0, TimesToComplete));
        string count = c.ToString(CultureInfo.InvariantCulture), need = TimesToComplete.ToString(CultureInfo.InvariantCulture);
        _countLabel = c < TimesToComplete ? count + "[-]/" + need : count + " / " + need + "[-]";
    }

    /// <summary>The task's text: its title translated, with the object's names, the level and the target put in.</summary>
    public string Text
    {
        get
        {
            if (Title.Length == 0) return "";
            var s = ScriptLocalization.GetOrTerm(Title);
            if (IconBlueprint.Length > 0 && MatchObjectDefinition.Definitions.TryGetValue(IconBlueprint, out var def) && def is not null)
            {
                s = s.Replace("{NAME}", def.Name, StringComparison.Ordinal);
                if (s.Contains("{PLURAL}", StringComparison.Ordinal))
                    s = s.Replace("{PLURAL}", def.m_locKey_NamePlural.Length == 0 ? def.Name : ScriptLocalization.Get(def.m_locKey_NamePlural), StringComparison.Ordinal);
                if (s.Contains("{Lvl}", StringComparison.Ordinal))
                    s = s.Replace("{Lvl}", ScriptLocalization.Get("Script/ObjectLevelLabel") + " "
                        + (def.VisibleLevel >= 0 ? def.VisibleLevel.ToString(CultureInfo.InvariantCulture) : "?"), StringComparison.Ordinal);
            }
            s = s.Replace("{#}", TimesToComplete.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            if (s.Contains("{DNW}", StringComparison.Ordinal)) s = s.Replace("{DNW}", ScriptLocalization.Get("Script/Goal_DoesNotWork"), StringComparison.Ordinal);
            return s;
        }
    }

    public SaveData_BingoTask GetSaveDataObject() => FillSaveData(new SaveData_BingoTask());

    /// <summary>The task's progress now, written into a record of an earlier save.</summary>
    public SaveData_BingoTask FillSaveData(SaveData_BingoTask d)
    {
        (d.m_localID, d.m_timesDoneSoFar, d.m_completed, d.m_isRewardClaimed, d.m_isFristCompleted) = (LocalID, TimesDoneSoFar, Complete, IsRewardClaimed, IsFirstComplete);
        return d;
    }

    /// <summary>Takes the saved progress back; a count below 0 from a damaged save counts as 0.</summary>
    public void InitFromSaveData(SaveData_BingoTask entry, int x, int y)
    {
        TimesDoneSoFar = Math.Max(0, entry.m_timesDoneSoFar);
        Complete = entry.m_completed;
        IsRewardClaimed = entry.m_isRewardClaimed;
        IsFirstComplete = entry.m_isFristCompleted;
        X = x; Y = y;
        if (TimesToComplete > 0) UpdateCountText();
    }

    /// <summary>Back to the state of a fresh configuration.</summary>
    public void ResetProgress()
    {
        TimesDoneSoFar = 0; Complete = false; IsRewardClaimed = false; IsFirstComplete = false;
        UpdateCountText();
    }

    public override string ToString() => LocalID;
}

/// <summary>
/// Reads the bingo part of the live-ops configuration. It is a server's answer: a card, round or task of another
/// shape is reported once and left out, the rest is kept.
/// </summary>
public static class BingoConfigReader
{
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>Reported problems (tests read them).</summary>
    public static readonly List<string> Problems = new();

    public static List<BingoCustom> Read(JsonElement? part) => Read(part, null);

    /// <summary>
    /// As <see cref="Read(JsonElement?)"/>; with <paramref name="refused"/> given, a card left out is listed there
    /// instead of reported (a reading on another core: the taker reports them with <see cref="ReportRefused"/>).
    /// </summary>
    public static List<BingoCustom> Read(JsonElement? part, List<string>? refused)
    {
        var cards = new List<BingoCustom>();
        if (part is not { ValueKind: JsonValueKind.Array } array) return cards;
        int index = 0;
        foreach (var e in array.EnumerateArray())
        {
            if (ReadCard(e, index, out var why) is { } card) cards.Add(card);
            else
            {
                string what = "bingo card " + index.ToString(CultureInfo.InvariantCulture) + " (" + Str(e, "ID") + ") is left out: " + why;
                if (refused is not null) refused.Add(what); else Report(what);
            }
            index++;
        }
        return cards;
    }

    /// <summary>Reports the cards a reading left out, as the reading itself would have.</summary>
    public static void ReportRefused(List<string> refused)
    {
        foreach (var what in refused) Report(what);
    }

    private static void Report(string what)
    {
        if (!Reported.Add(what)) return;
        Problems.Add(what);
        // A refused card is an error of the configuration: the game's log shows errors only.
        EngineLog.Error("[Bingo] " + what);
    }

    private static BingoCustom? ReadCard(JsonElement e, int index, out string why)
    {
        why = "";
        if (e.ValueKind != JsonValueKind.Object) { why = "not an object"; return null; }
        var card = new BingoCustom
        {
            ID = Str(e, "ID"), StartTime = Long(e, "StartTime"), EndTime = Long(e, "EndTime"),
        };
        long refreshMinutes = Math.Max(0, Long(e, "RefreshTime"));
        if (card.ID.Length == 0) { why = "it has no ID"; return null; }
        if (LiveOpsRecordCheck.Window("the card", card.StartTime, card.EndTime) is { } window) { why = window; return null; }
        if (LiveOpsRecordCheck.Count("RefreshTime (minutes)", refreshMinutes, 0, LiveOpsRecordCheck.MaxSecondsAhead / 60) is { } refresh) { why = refresh; return null; }
        card.RefreshTime = (int)refreshMinutes;
        long type = Long(e, "LevelType");
        if (type is not (0 or 1)) { why = "unknown LevelType " + type.ToString(CultureInfo.InvariantCulture); return null; }
        card.LevelType = (BingoLevelType)type;
        if (!e.TryGetProperty("BingoTaskDatas", out var rounds) || rounds.ValueKind != JsonValueKind.Array || rounds.GetArrayLength() == 0)
        { why = "it has no rounds"; return null; }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        int r = 0;
        foreach (var re in rounds.EnumerateArray())
        {
            // Round n is the entry at position n: a bad round would shift every round after it, so it refuses the card.
            if (ReadRound(re, r, ids, out why) is not { } round) { why = "round " + r.ToString(CultureInfo.InvariantCulture) + ": " + why; return null; }
            card.BingoTaskDatas.Add(round);
            r++;
        }
        _ = index;
        return card;
    }

    private static BingoTaskData? ReadRound(JsonElement e, int position, HashSet<string> ids, out string why)
    {
        why = "";
        if (e.ValueKind != JsonValueKind.Object) { why = "not an object"; return null; }
        var round = new BingoTaskData { Round = position, BigAward = Str(e, "BigAward") };
        if (e.TryGetProperty("RewardName", out var rewards) && rewards.ValueKind == JsonValueKind.Array)
            foreach (var n in rewards.EnumerateArray()) round.RewardName.Add(n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "");
        if (round.RewardName.Count != BingoTaskData.Lines || round.RewardName.Contains(""))
        { why = "it needs eight line rewards"; return null; }
        if (round.BigAward.Length == 0) { why = "it has no big award"; return null; }
        if (!e.TryGetProperty("BingoTasks", out var tasks) || tasks.ValueKind != JsonValueKind.Array || tasks.GetArrayLength() != BingoTaskData.Tasks)
        { why = "it needs 16 tasks"; return null; }
        foreach (var t in tasks.EnumerateArray())
        {
            if (ReadTask(t, out why) is not { } task) return null;
            if (!ids.Add(task.LocalID)) { why = "task id " + task.LocalID + " is there twice"; return null; }
            round.BingoTasks.Add(task);
        }
        return round;
    }

    private static BingoTask? ReadTask(JsonElement e, out string why)
    {
        why = "";
        if (e.ValueKind != JsonValueKind.Object) { why = "a task is not an object"; return null; }
        string id = Str(e, "LocalID");
        if (id.Length == 0) { why = "a task has no LocalID"; return null; }
        long target = Long(e, "TimesToComplete");
        if (LiveOpsRecordCheck.Amount("the target of task " + id, target) is { } badTarget) { why = badTarget; return null; }
        if (!Enum<GameActionTypeID>(e, "BingoTaskType", out var type) || type == GameActionTypeID.None) { why = "task " + id + " has no known BingoTaskType"; return null; }
        Enum<CategoryID>(e, "TargetCategory", out var category);
        Enum<TargetMarkType>(e, "TargetMarkTypeID", out var mark);
        var task = new BingoTask(id, Str(e, "IconBlueprint"), (int)target, Str(e, "Title"), type, Str(e, "TargetBlueprint"), category, mark);
        task.UpdateCountText();
        return task;
    }

    private static string Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static long Long(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n)) return n;
        if (v.ValueKind == JsonValueKind.String && long.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) return n;
        return 0;
    }

    /// <summary>An enumeration by number or by name; false (and the zero value) for anything else.</summary>
    private static bool Enum<T>(JsonElement e, string name, out T value) where T : struct, System.Enum
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v)) return false;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && System.Enum.IsDefined(typeof(T), n)) { value = (T)(object)n; return true; }
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse(v.GetString(), false, out value) && System.Enum.IsDefined(value)) return true;
        value = default;
        return false;
    }

    internal static void ResetForTests() { Reported.Clear(); Problems.Clear(); }
}
