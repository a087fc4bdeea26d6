using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

public enum GoalChainID { NONE = -1, A = 0, B = 1, C = 2, D = 3, E = 4, Daily = 5 }

public enum DailyTaskChainID { NONE = -1, A = 0, B = 1, C = 2, D = 3, E = 4, S = 5 }

// What the level goal sets read and write of a goal; the goal system completes the goal itself.
public partial class Goal
{
    /// <summary>The goal's id within its place (the older name is <see cref="ID"/>).</summary>
    public string LocalID { get => ID; set => ID = value ?? ""; }
    public string LevelID = "";
    public GoalChainID ChainID = GoalChainID.NONE;
    public DailyTaskChainID dailyTaskChainID = DailyTaskChainID.NONE;
    /// <summary>The goal's place in its chain, from 1.</summary>
    public int ChainQuestNumber;
    public bool m_completed { get => IsComplete; set => IsComplete = value; }
    public bool IsRewardClaimed;
    public FogGroupID FogGroup;
    public int CountForMaxStars;
    /// <summary>The player levels a daily task is offered at; none for every level.</summary>
    public RangeI? DailyLevelRange;
    /// <summary>When the goal was first assigned (UTC); none before.</summary>
    public DateTime? AssignedUtc;

    /// <summary>Stamps the assignment date the first time; later calls do nothing.</summary>
    public void Assign()
    {
        if (AssignedUtc is not null) return;
        AssignedUtc = global::Korvane.Engine.Clock.UtcNow.UtcDateTime;
        VxAnalyticsHelper.SendQuestEvent(Game.CurrentLevel?.ID ?? LevelID, LocalID, "received");
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "[GOAL] Goal is assigned to player: {0}", this));
    }

    /// <summary>Whether the daily level range holds the player's current level.</summary>
    public bool IsValidByLevelRange => DailyLevelRange is not { } range || range.IsContains(LevelDataManager.MyCurrentLV);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Goal [{0}] of [{1}], chain {2}, daily chain {3}, {4} times", LocalID, LevelID, ChainID, dailyTaskChainID, TimesToComplete);
}
