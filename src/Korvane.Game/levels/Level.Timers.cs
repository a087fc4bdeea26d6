using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The level's two play timers, in seconds: this visit's, and the level's total over every visit.</summary>
public partial class Level
{
    private double m_visitStartedAt = double.NaN;

    /// <summary>Play time the level had before this visit (from its save).</summary>
    public float PlayerTimeBeforeVisit;

    /// <summary>Starts this visit's timer now.</summary>
    public void StartVisitTimer() => m_visitStartedAt = Engine.IsRunning ? Time.SecondsPrecise : 0;

    /// <summary>The time of this visit only.</summary>
    public float SessionDuration => double.IsNaN(m_visitStartedAt) || !Engine.IsRunning ? 0f : (float)Math.Max(0, Time.SecondsPrecise - m_visitStartedAt);

    /// <summary>The total play time of the level.</summary>
    public float PlayerTime => PlayerTimeBeforeVisit + SessionDuration;
}
