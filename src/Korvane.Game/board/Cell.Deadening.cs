using Korvane.Engine;

namespace Zarvo.Korvane;

// Living land creeping toward death under an enemy's spell: a small bar over the square and a dark haze show how
// far it has gone, and both go 3 s after the last creep.
public partial class Cell
{
    /// <summary>How high over the square the deadening bar floats.</summary>
    public const float k_deadeningMeterHeight = 0.4f;

    private Timer? m_deadeningMeterTimeOutTimer;
    private Component_ProgressMeter? _mDeadeningMeter;

    public Component_ProgressMeter? m_deadeningMeter => _mDeadeningMeter is { IsDestroyed: false } m ? m : null;

    /// <summary>Sets the deadening bar; the cell works every frame exactly while it has one.</summary>
    public void SetDeadeningMeter(Component_ProgressMeter? meter)
    {
        _mDeadeningMeter = meter;
        Enabled = meter is not null;
    }

    /// <summary>Moves living land toward death; at a total of 1 it dies at a random level from 1 to the highest given.</summary>
    public void AddDeadeningProgress(float percentTowardDead, int maxPossibleDeadLevel)
    {
        if (Dead) return;
        m_deadeningProgressPercent += percentTowardDead;
        if (m_deadeningProgressPercent >= 1f)
        {
            MakeDead(Globals.RandomInt(1, Math.Max(1, maxPossibleDeadLevel)));
            return;
        }
        if (m_deadeningMeterTimeOutTimer is null) m_deadeningMeterTimeOutTimer = new Timer(k_deadingMeterTimout);
        else m_deadeningMeterTimeOutTimer.Set(k_deadingMeterTimout);
        if (m_deadeningMeter is not null || !Board.Exists) return;
        CellTemplates.EnsureRegistered();
        var meter = Node.AddComponent<Component_ProgressMeter>().Init(Node, ProgressMeterTemplates.DeadeningTile, k_deadeningMeterHeight, true, 0);
        SetDeadeningMeter(meter);
        ParticleManager.AddLoopedParticlesTo(CellTemplates.TileDeadeningInProgress, Node, UniqueCellID);
    }

    protected override void Update()
    {
        if (m_deadeningMeter is not { } meter)
        {
            RemoveDeadeningMeter();
            return;
        }
        if (meter.ProgressBarSlider is { } slider && MathF.Abs(slider.Value - m_deadeningProgressPercent) > 1e-4f)
            slider.Value = m_deadeningProgressPercent;
        m_deadeningMeterTimeOutTimer?.Update(Time.DeltaTime);
        if (m_deadeningMeterTimeOutTimer is not { Done: false }) RemoveDeadeningMeter();
    }

    /// <summary>Takes the deadening bar and its haze away (when the creep stops or the land dies).</summary>
    private void RemoveDeadeningMeter()
    {
        bool had = _mDeadeningMeter is not null;
        if (m_deadeningMeter is { } meter) meter.DetachProgressBar();
        m_deadeningMeterTimeOutTimer = null;
        SetDeadeningMeter(null);
        if (had) ParticleManager.RemoveLoopedParticlesFrom(CellTemplates.TileDeadeningInProgress, Node, UniqueCellID, false);
    }
}
