using System.Globalization;
using Zarvo.Korvane.Goals;

namespace Zarvo.Korvane;

/// <summary>The seven days of the starter programme; each task and each day tab belongs to one.</summary>
public enum SevenDayTaskDay { None = 0, FirstDay = 1, SecondDay = 2, ThirdDay = 3, FourthDay = 4, FifthDay = 5, SixthDay = 6, SeventhDay = 7 }

/// <summary>
/// One task of the seven-day programme: what it counts, how often, what it pays and on which day it shows. Progress
/// only grows towards the target (or is set to a counted value); once reached the task stays completed.
/// </summary>
public sealed class SevenDayTask
{
    public readonly string LocalID;
    public readonly GameActionTypeID SevenDayTaskType;
    public readonly string BlueprintName;
    public readonly CategoryID TargetCategory;
    public readonly int TimesToComplete;
    public readonly string RewardBlueprint;
    public readonly int RewardNum;
    public readonly string TextTerm;
    public readonly int DayNum;
    public readonly int ScroeNum;
    public readonly string HelpTerm;
    public readonly string LevelID;
    public readonly int JumpTypeNum;
    public readonly string JumpTargetBlueprintName;
    public readonly CategoryID JumpTargetCategory;
    public readonly int JumpTargetPage;
    public readonly int LimitedLevel;

    public int TimesDoneSoFar { get; private set; }
    public bool m_completed;
    public bool IsRewardClaimed;
    public string ProgressText { get; private set; } = "";

    /// <summary>The guide's current step; below this step only ids holding "D" take single steps.</summary>
    public static Func<GuideStep> GuideStepNow = () => GuideManager.Instance.CurrentGuideStep;

    public SevenDayTask(string id, GameActionTypeID type, string blueprintName, CategoryID category, int targetCount, string rewardBlueprint, int rewardNum,
        string textTerm, int day, int score, string helpTerm = "", string levelId = "", int jumpType = 0, string jumpBlueprint = "",
        CategoryID jumpCategory = CategoryID.NONE, int jumpPage = 0, int limitedLevel = 0)
    {
        LocalID = id; SevenDayTaskType = type; BlueprintName = blueprintName; TargetCategory = category;
        TimesToComplete = targetCount > 0 ? targetCount : 1;
        RewardBlueprint = rewardBlueprint; RewardNum = rewardNum; TextTerm = textTerm; DayNum = day; ScroeNum = score;
        HelpTerm = helpTerm; LevelID = levelId; JumpTypeNum = jumpType; JumpTargetBlueprintName = jumpBlueprint;
        JumpTargetCategory = jumpCategory; JumpTargetPage = jumpPage; LimitedLevel = limitedLevel;
        // A row without a target counts to one, but shows no progress until something counts or the save restores it.
        if (targetCount > 0) Recount();
    }

    public bool Complete => m_completed;

    /// <summary>One step; while the guide is at its early steps only the ids marked "D" move.</summary>
    public void SatisfyOnce()
    {
        if (GuideStepNow() <= GuideStep.Step13 && !LocalID.Contains('D', StringComparison.Ordinal)) return;
        TimesDoneSoFar++;
        Recount();
    }

    public void SatisfyTimes(int n)
    {
        TimesDoneSoFar += n;
        Recount();
    }

    public void SatisfyAssignValue(int n)
    {
        TimesDoneSoFar = n;
        Recount();
    }

    public void InitFromSaveData(SaveData_SevenDayTask r)
    {
        TimesDoneSoFar = r.m_timesDoneSoFar;
        m_completed = r.m_completed;
        IsRewardClaimed = r.m_isRewardClaimed;
        Recount();
    }

    public SaveData_SevenDayTask GetSaveDataObject() => FillSaveData(new SaveData_SevenDayTask());

    /// <summary>Every field of the record set to the task as it stands.</summary>
    public SaveData_SevenDayTask FillSaveData(SaveData_SevenDayTask r)
    {
        r.m_localID = LocalID;
        r.m_timesDoneSoFar = TimesDoneSoFar;
        r.m_completed = m_completed;
        r.m_isRewardClaimed = IsRewardClaimed;
        return r;
    }

    public void Debug_TryCompleteDailyTask() => SatisfyAssignValue(TimesToComplete);

    /// <summary>The progress as the cell shows it, never past the target; completing is one-way.</summary>
    private void Recount()
    {
        if (TimesDoneSoFar >= TimesToComplete) m_completed = true;
        ProgressText = Math.Clamp(TimesDoneSoFar, 0, TimesToComplete).ToString(CultureInfo.InvariantCulture) + "/" + TimesToComplete.ToString(CultureInfo.InvariantCulture);
    }

    public override string ToString() => LocalID + " (" + SevenDayTaskType + ", day " + DayNum.ToString(CultureInfo.InvariantCulture) + ")";
}
