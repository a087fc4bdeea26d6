using System.Globalization;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The event progress bar of the HUD: the event's title and its progress toward the event's goal.</summary>
public sealed class Component_Vitr_EventBar : Component
{
    public static Component_Vitr_EventBar? Current { get; private set; }

    public UiLabel? Title, ProgressLabel;
    public UiProgressBar? Bar;
    private VxEventDefinition? shownEvent;
    private int shownProgress = -1;
    private string shownTitle = "";

    /// <summary>The bar is there, on and enabled (rewards fly to it then).</summary>
    public static bool IsShowing => Current is { Enabled: true, Node.ActiveInHierarchy: true };

    /// <summary>The points the bar shows now (-1 before the first).</summary>
    public int ShownProgress => shownProgress;

    protected override void OnEnable()
    {
        Current = this;
        VxEventManager.RefreshEventBar = Refresh;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>Takes the event's title and tiers.</summary>
    public void Show(VxEventDefinition def)
    {
        shownEvent = def;
        if (Title is not null && shownTitle != def.EventName) Title.Text = shownTitle = def.EventName;
        shownProgress = -1;
    }

    /// <summary>
    /// Shows the points within the tier being worked on: the bar fills toward that tier's points, and the count reads
    /// points over them (none keeps what shows).
    /// </summary>
    public void Refresh(int? progress)
    {
        if (progress is not { } p || p == shownProgress) return;
        shownProgress = p;
        int goal = 1, shown = Math.Max(0, p);
        if (shownEvent?.GetEventProgress(p) is { } at)
        {
            goal = Math.Max(1, at.pointsInCurrentTier);
            shown = Math.Clamp(at.progressInCurrentTier, 0, goal);
        }
        if (Bar is not null) Bar.Value = shown / (float)goal;
        if (ProgressLabel is not null) ProgressLabel.Text = shown.ToString(CultureInfo.InvariantCulture) + "/" + goal.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The countdown of an event played in its own level: the time left, written again only when it changes.</summary>
public sealed class EventCountdownClock : Component
{
    public UiLabel? Label;
    private long shownSeconds = -1;

    public void Show(VxEventDefinition def)
    {
        if (Label is null || !Node.ActiveInHierarchy) return;
        long seconds = (long)def.GetTimeUntilEventEnds().TotalSeconds;
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        Label.Text = Format(seconds);
    }

    /// <summary>"1d 04h", "04:05:09" under a day.</summary>
    public static string Format(long seconds)
    {
        if (seconds < 0) seconds = 0;
        var t = TimeSpan.FromSeconds(seconds);
        return t.TotalDays >= 1
            ? ((int)t.TotalDays).ToString(CultureInfo.InvariantCulture) + TimeUnits.Day + " " + t.Hours.ToString("00", CultureInfo.InvariantCulture) + TimeUnits.Hour
            : ((int)t.TotalHours).ToString("00", CultureInfo.InvariantCulture) + ":" + t.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}

/// <summary>The event button: a tap bounces its arrow for a moment.</summary>
public sealed class HUD_EventButton : Component
{
    public const float ArrowSeconds = 1.5f;
    public SceneNode? Arrow;
    private float arrowLeft;

    public void ReceiveClick()
    {
        arrowLeft = ArrowSeconds;
        if (Arrow is { ActiveSelf: false } a) a.SetActive(true);
    }

    protected override void Update()
    {
        if (arrowLeft <= 0) return;
        arrowLeft -= Time.DeltaTime;
        if (arrowLeft <= 0 && Arrow is { ActiveSelf: true } a) a.SetActive(false);
    }
}

/// <summary>The mission bar of an event level (its missions come with the event's own screens).</summary>
public sealed class HUD_EventMissionProgressBar : Component
{
    public static HUD_EventMissionProgressBar? Current { get; private set; }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void SetActive(bool on)
    {
        if (Node.ActiveSelf != on) Node.SetActive(on);
    }
}
