using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The work meter of an object creatures work on: work is added by the workers, a bar floats over the object while
/// work goes on and goes away when it stalls for a few frames. The owner decides what finishing means. With no meter
/// shown its update has nothing to do: it rests out of the update pass until work is added.
/// </summary>
public sealed class WorkableOn : Component
{
    public const string k_MeterTemplate = "Vitr_InWorld_ProgressMeter_Build";
    public const float k_MeterOffset = -2.16f;
    /// <summary>Frames without progress after which the meter goes.</summary>
    public const int k_FramesBeforeDetach = 2;

    public float WorkProgress;
    public float TotalWorkNeededToFinish = 1;
    public DrawnObject? m_owner;
    public Component_ProgressMeter? m_progressMeter;
    public int m_updatesSinceLastProgress;
    private float shownPercent = -1;
    /// <summary>The monument this work builds, told when the work is done.</summary>
    internal RizuradidaMonument? Monument;

    public float PercentDone => TotalWorkNeededToFinish <= 0 ? 1 : WorkProgress / TotalWorkNeededToFinish;
    public bool Done => WorkProgress >= TotalWorkNeededToFinish;
    public bool MeterShown => m_progressMeter is { IsDestroyed: false };

    public void Init(float workNeededToFinish)
    {
        TotalWorkNeededToFinish = workNeededToFinish;
        m_owner = Node.GetComponent<DrawnObject>();
    }

    public void AddWorkProgress(float progress)
    {
        WorkProgress += progress;
        if (Done)
        {
            Monument?.WorkDone();
            return;
        }
        m_updatesSinceLastProgress = 0;
        RestFromUpdate(false);
        if (!MeterShown) AttachMeter();
    }

    private void AttachMeter()
    {
        if (!Engine.IsRunning) return;
        if (!Templates.Exists(k_MeterTemplate))
            Templates.Register(k_MeterTemplate, b => ProgressMeterTemplates.Bar(b, ProgressMeterTemplates.BarWidth, "Bar_Fill", Color.FromHex("f2c14e")));
        var holder = new SceneNode("WorkMeter", Node);
        shownPercent = -1;
        m_progressMeter = holder.AddComponent<Component_ProgressMeter>().Init(Node, k_MeterTemplate, k_MeterOffset, false, 0)
            .CallOnUpdate((bar, _) =>
            {
                if (shownPercent >= 0 && MathF.Abs(bar.Value - shownPercent) > 1e-4f) bar.Value = shownPercent;
            });
    }

    private void DetachMeter()
    {
        if (m_progressMeter is { IsDestroyed: false } meter)
        {
            var holder = meter.Node;
            meter.DetachProgressBar();
            if (holder.IsAlive()) SceneNode.Destroy(holder);
        }
        m_progressMeter = null;
    }

    protected override void Update()
    {
        m_updatesSinceLastProgress++;
        if (MeterShown && m_updatesSinceLastProgress > k_FramesBeforeDetach) DetachMeter();
        if (MeterShown && MathF.Abs(shownPercent - PercentDone) > 1e-4f) shownPercent = PercentDone;
        // Without a meter the count of frames without progress matters to nobody until work is added (which resets it).
        if (!MeterShown) RestFromUpdate(true);
    }

    protected override void OnDestroy() => DetachMeter();
}
