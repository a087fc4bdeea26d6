using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

public enum GoalJumpType { None = 0, Type1, Type2, Type3, Type4, Type5, Type6, Type7, Type8, Type9, Type10, Type11, Type12, Type13, Type14, Type15, Type16 }

public enum TargetMarkType { None = 0, Harvest = 1, Cure = 2, Activate = 3, Merge3 = 4, Merge5 = 5, Have = 6, Destroy = 7, Build = 8, Drag = 9, Wait = 10, Open = 11, Get = 12 }

/// <summary>
/// One row of the goals table with the player's progress on it: it counts, decides when it is met, renders its
/// progress label and writes and restores its progress in the level's save.
/// </summary>
public partial class Goal
{
    public static readonly DateTime TimeZero = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public string ID = "";
    public GameActionTypeID GoalType;
    public int TimesToComplete = 1;
    public bool IsComplete;
    public int TimesDoneSoFar;
    public int TimesDoneSoFarWithRV;
    public bool EverViewed;
    public bool IsRVAttached;
    public bool IsToBackStart;
    public string RefreshTime = "";
    public int SkipCostGems = -1;
    public int OverrideStarRewardIndex = -1;
    public string BlueprintName = "";
    public CategoryID TargetCategory = CategoryID.NONE;
    public string IconBlueprintName = "";
    public int TargetLevel = -1;
    public GoalJumpType JumpType = GoalJumpType.Type4;
    public TargetMarkType TargetMarkTypeID = TargetMarkType.None;
    public int ResetProgressFormat = -1;
    public int banknoteCount;
    public string m_locKey_text = "";
    public string m_locKey_helpText = "";
    public string m_countLabelText = "";
    public int m_NeedCountLabelText;
    public int _level;
    public bool _purpleStarCreated;
    public string DailyTaskRewardID = "";
    public int DailyTaskRewardCount;

    public bool Complete => m_completed;
    public bool CanPayToSkip => SkipCostGems > 0;
    public bool IsFogGoal => FogGroup != FogGroupID.NONE;
    public bool IsDailyGoal => dailyTaskChainID != DailyTaskChainID.NONE;
    public int TimesDoneSoFarTotal => TimesDoneSoFar + TimesDoneSoFarWithRV;
    public string CountLabelText => m_countLabelText;
    public int NeedCountLabelText => m_NeedCountLabelText;
    public DateTime AssignmentDate => AssignedUtc ?? TimeZero;
    public bool IsAssigned => AssignedUtc is not null;
    public long AssignmentDateEpoch => (long)(AssignmentDate - TimeZero).TotalSeconds;
    public double AgeInSeconds => (global::Korvane.Engine.Clock.UtcNow.UtcDateTime - AssignmentDate).TotalSeconds;
    public double AgeInDays => (global::Korvane.Engine.Clock.UtcNow.UtcDateTime - AssignmentDate).TotalDays;

    /// <summary>The player's banknote balance, read by banknote fog goals (the currencies set it).</summary>
    public static Func<int> BanknoteBalance = () => 0;

    // ------------------------------------------------------------------ counting

    /// <summary>Counts one; before the guide passes its thirteenth step only goals whose id holds "D" move.</summary>
    public void SatisfyOnce()
    {
        if ((int)GuideManager.Instance.currentStep <= (int)GuideStep.Step13 && !LocalID.Contains('D')) return;
        TimesDoneSoFar++;
        UpdateCountText();
        TryComplete();
    }

    public void SatisfyTimes(int num)
    {
        TimesDoneSoFar += num;
        UpdateCountText();
        TryComplete();
    }

    public void SetSatisfactionCount(int numberComplete)
    {
        TimesDoneSoFar = numberComplete;
        UpdateCountText();
        TryComplete();
    }

    public void Reset()
    {
        IsRewardClaimed = m_completed = EverViewed = false;
        TimesDoneSoFar = TimesDoneSoFarWithRV = 0;
        UpdateCountText();
    }

    public void ForceComplete()
    {
        m_completed = true;
        _level = LevelDataManager.MyCurrentLV;
    }

    public void SetCompleteState() => m_completed = true;

    public void TryComplete()
    {
        if (m_completed) return;
        if (IsFogGoal) FogCompletion();
        else if (!IsDailyGoal) StarCompletion();
        else DailyCompletion();
    }

    public void UpdateCountText()
    {
        int current, target;
        if (GoalType == GameActionTypeID.BanknotePower) { current = BanknoteBalance(); target = banknoteCount; }
        else { current = Math.Clamp(TimesDoneSoFarTotal, 0, TimesToComplete); target = TimesToComplete; }
        var inv = CultureInfo.InvariantCulture;
        if (current < target)
            m_countLabelText = IsFogGoal || IsDailyGoal
                ? current.ToString(inv) + " / " + target.ToString(inv)
                : "[ff7373]" + current.ToString(inv) + "[-]/" + target.ToString(inv);
        else m_countLabelText = "[7fff1e]" + current.ToString(inv) + " / " + target.ToString(inv) + "[-]";
        m_NeedCountLabelText = TimesToComplete;
        if (IsFogGoal && Board.Exists) GoalManager.FogArea(FogGroup)?.UpdateCountText();
    }

    private void FogCompletion()
    {
        if (TimesDoneSoFarTotal < TimesToComplete) return;
        GoalManager.FogGoalFocus(this);
        if (GoalType != GameActionTypeID.BanknotePower || BanknoteBalance() >= banknoteCount) m_completed = true;
        _level = LevelDataManager.MyCurrentLV;
        GoalManager.FogArea(FogGroup)?.GoalCompleted();
    }

    private void StarCompletion()
    {
        int slot = UIIndex;
        if (TimesDoneSoFarTotal < TimesToComplete)
        {
            GoalHud.GoalProgressedButNotComplete(slot, GoalType != GameActionTypeID.Score, this);
            GoalHud.RefreshMainTaskProgressTip(this);
            return;
        }
        m_completed = true;
        _level = LevelDataManager.MyCurrentLV;
        // Only a chapter's challenge place offers a claim on its quest rows (they hide a done goal everywhere else), so
        // outside it a star completion is its own claim; and its star is earned now, not at the win: the level's stars
        // and the player's tally take it at once, so the experience the prompt flies lands on the bar.
        bool ownClaim = Game.CurrentLevel is { } level && !level.IsAHomeArea && !level.Data.IsEventLevel && !level.Data.IsChallenge;
        if (ownClaim)
        {
            IsRewardClaimed = true;
            Game.CurrentLevel!.LockInStarsEarnedSoFar();
        }
        // Its star flies to the bar with the finished-task prompt.
        if (Game.InAHomeArea || ownClaim) ExperienceDigitalScrolling.FinishTaskPopupCount++;
        GoalHud.RefreshMainTaskInfo();
        GoalHud.RefreshTaskBadge();
        CompleteGoalInUI(0.2f);
        VxAlarmClockManager.OnStarCountUpdated();
        VxAnalyticsHelper.SendQuestEvent(Game.CurrentLevel?.ID ?? LevelID, LocalID, "completed");
        if (Game.InAHomeArea) { PackageConfigureManger.TryClearnTaskPackageOnCompleted(LocalID); LevelDataManager.ReportHomeStars(); }
        if (IsRVAttached) GoalManager.StoreRVQuestCompleted(global::Korvane.Engine.Clock.UtcNow.UtcDateTime);
        if (ChainID == GoalChainID.D && VxEggBankManager.IsFeatureActive || ChainID == GoalChainID.E) DropEggBankItems(VxEggBankItemDropEvent.MainQuest);
        TrackMilestoneGoal();
    }

    /// <summary>The jeweled eggs the moment's roll gives, each flying from the cell nearest the camera to a free cell.</summary>
    private static void DropEggBankItems(VxEggBankItemDropEvent moment)
    {
        var ship = GetShipPosition();
        foreach (var kind in VxEggBankItemDropManager.TrySpawnEggBankItems(moment)) DrawnObject.CreateAtPointAndSwoopToFreeCell(kind, ship);
    }

    /// <summary>The centre of the living cell nearest the camera, where goal rewards appear; the origin without one.</summary>
    public static Vector2 GetShipPosition() => Component_OnTapBehavior.GetShipPosition();

    public const string TaskCompletedFirstKey = "TaskCompletedFirst";

    /// <summary>The eggs for finishing every daily task were given since the tasks last had one open.</summary>
    public static bool HasShowTaskCompletedFirst
    {
        get => Preferences.GetInt(TaskCompletedFirstKey, 0) != 0;
        set => Preferences.SetInt(TaskCompletedFirstKey, value ? 1 : 0);
    }

    /// <summary>The camp's milestone goal reports its completion once to the app-analytics and attribution services.</summary>
    private void TrackMilestoneGoal()
    {
        if (m_completed && LocalID == KZConsts.GOAL_E6_0) ThinkingAnalyticsCustom.FirebaseTrack_CompleteGoalE6_0();
    }

    private void DailyCompletion()
    {
        var inv = CultureInfo.InvariantCulture;
        if (TimesDoneSoFarTotal < TimesToComplete)
        {
            GoalHud.DailyProgress(this, "[7fff1e]" + Math.Clamp(TimesDoneSoFarTotal, 0, TimesToComplete).ToString(inv) + "[-]/" + TimesToComplete.ToString(inv), false);
            return;
        }
        GoalHud.DailyProgress(this, "[7fff1e]" + TimesToComplete.ToString(inv) + "[-]/" + TimesToComplete.ToString(inv), true);
        m_completed = true;
        GoalManager.DailyTaskBuffer.Remove(LocalID);
        GameActionHandler.RegisterCompleteAction(GameActionTypeID.CompleteIt, CategoryID.CompleteDailyTask, 1);
        _level = LevelDataManager.MyCurrentLV;
        GoalHud.RefreshDailyTaskBadge();
        if (Game.CurrentLevel?.Data is not { } data) return;
        bool allDone = true;
        foreach (var task in data.DailyTaskGoals) allDone &= task.m_completed;
        if (!allDone) HasShowTaskCompletedFirst = false;
        else if (VxEggBankManager.IsFeatureActive && !HasShowTaskCompletedFirst)
        {
            HasShowTaskCompletedFirst = true;
            DropEggBankItems(VxEggBankItemDropEvent.DailyQuest);
        }
    }

    public void CompleteGoalInUI(float delay) => GoalHud.CompleteGoal(UIIndex, this, delay);

    /// <summary>Skips the goal to completion (the gems are already charged).</summary>
    public void Skip()
    {
        m_completed = true;
        TimesDoneSoFar = TimesToComplete;
        _level = LevelDataManager.MyCurrentLV;
        UpdateCountText();
        CompleteGoalInUI(0);
        if (!IsFogGoal && !IsDailyGoal) VxAlarmClockManager.OnStarCountUpdated();
        if (Game.InAHomeArea) LevelDataManager.ReportHomeStars();
    }

    /// <summary>The goal's HUD slot: its place among the current star goals, or among the daily tasks for a daily task.</summary>
    public int UIIndex
    {
        get
        {
            var data = Game.CurrentLevel?.Data;
            if (data is null) return 0;
            int star = data.ActiveStarGoals.IndexOf(this), daily = data.DailyTaskGoals.IndexOf(this);
            if (star >= 0 || daily >= 0) return DailyTaskRewardID.Length == 0 ? Math.Max(star, 0) : Math.Max(daily, 0);
            GuiManager.ErrorMessage("Error trying to get Goal's UI Index. Current Level: " + Game.CurrentLevel + " Goal is in ActiveStarGoalsList: " + (star >= 0 ? "true" : "false"));
            return 0;
        }
    }

    // ------------------------------------------------------------------ rewarded video

    /// <summary>Progress one rewarded video buys: a video is worth 15 gems of skip cost.</summary>
    public int ExtraProgressWithRV => SkipCostGems < 1 ? 0 : (int)MathF.Ceiling(TimesToComplete / (SkipCostGems / 15f));

    public void GainRVProgress(Action? onProgressGained, Action? onGoalComplete)
    {
        TimesDoneSoFarWithRV += ExtraProgressWithRV;
        onProgressGained?.Invoke();
        UpdateCountText();
        TryComplete();
        if (m_completed) onGoalComplete?.Invoke();
    }

    public void AttachRV() => IsRVAttached = true;

    // ------------------------------------------------------------------ save

    public SaveData_Goal GetSaveDataObject() => FillSaveData(new SaveData_Goal());

    /// <summary>The goal now, written into a record of an earlier save: every value set as a new record's would be.</summary>
    public SaveData_Goal FillSaveData(SaveData_Goal d)
    {
        d.m_localID = LocalID;
        d.m_timesDoneSoFar = TimesDoneSoFar;
        d.m_completed = m_completed;
        d.m_everViewed = EverViewed;
        // Seconds since 1970 kept in the record's 32 bits as an unsigned value, which lasts until 2106.
        d.m_assignmentDate = unchecked((int)(uint)Math.Clamp(AssignmentDateEpoch, 0, uint.MaxValue));
        d.m_isRVAttached = IsRVAttached;
        d.m_timesDoneSoFarWithRV = TimesDoneSoFarWithRV;
        d.m_purpleStar = m_completed && _purpleStarCreated;
        d.m_rewardName = null;
        d.m_level = m_completed ? _level : 0;
        d.m_isRewardClaimed = IsRewardClaimed;
        d.m_isToBackStart = IsToBackStart;
        d.m_refreshTime = RefreshTime;
        d.m_format = SaveData_Goal.Format;
        return d;
    }

    public void InitFromSaveData(SaveData_Goal data)
    {
        TimesDoneSoFar = data.m_timesDoneSoFar;
        TimesDoneSoFarWithRV = data.m_timesDoneSoFarWithRV;
        m_completed = data.m_completed;
        EverViewed = data.m_everViewed;
        long seconds = (uint)data.m_assignmentDate;
        AssignedUtc = seconds == 0 ? null : TimeZero.AddSeconds(seconds);
        IsRVAttached = data.m_isRVAttached;
        IsRewardClaimed = data.m_isRewardClaimed;
        IsToBackStart = data.m_isToBackStart;
        RefreshTime = data.m_refreshTime ?? "";
        if (!m_completed && TimesDoneSoFarTotal > 0 && ResetProgressFormat >= data.m_format) TimesDoneSoFar = TimesDoneSoFarWithRV = 0;
        if (TimesToComplete > 0) UpdateCountText();
        TrackMilestoneGoal();
    }
}
