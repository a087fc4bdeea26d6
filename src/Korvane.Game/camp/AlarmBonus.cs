using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The timed alarm bonus on the camp board: it carries one alarm clock for sale and counts down on its meter from the
/// moment it began (device UTC clock); when the time is up it goes away. Its clock and start time save with the object.
/// </summary>
public sealed class Component_AlarmBonus : Component
{
    public const string k_meterTemplate = "Vitr_InWorld_ProgressMeter_AlarmBonus";
    public const int k_meterWidth = 200;

    public DrawnObject? drawnObject;
    public long startingTime { get => startingTimeSaved; set { GameActivity.Touch(); startingTimeSaved = value; } }
    private long startingTimeSaved;
    public VxAlarmClock? alarmClock { get => alarmClockSaved; set { GameActivity.Touch(); alarmClockSaved = value; } }
    private VxAlarmClock? alarmClockSaved;
    public Component_ProgressMeter? _meter;
    public Component_ProgressMeterRider? _progressMeterRider;
    public float _previousTimeRemaining = -1;
    private bool m_initialised;

    public bool isOnCell => drawnObject is { IsDestroyed: false, m_metaCell: not null };

    protected override void Awake()
    {
        drawnObject = Node.GetComponent<DrawnObject>();
        VxAlarmClockManager.s_bonuses.Add(this);
    }

    protected override void OnDestroy() => VxAlarmClockManager.s_bonuses.Remove(this);

    private static long NowTicks => Clock.UtcNow.UtcTicks;

    public void Init(VxAlarmClock alarm)
    {
        m_initialised = true;
        alarmClock = alarm;
        alarm.attachedDrawnObjectGuid = drawnObject?.m_guidString ?? "";
        startingTime = NowTicks;
        SleepRoomFunnel.Alarm("get", alarm);
    }

    /// <summary>Restores the clock and start time an object record holds; an unknown clock leaves the bonus inert.</summary>
    public void InitFromSave(SaveData_DrawnObject data)
    {
        m_initialised = true;
        alarmClock = VxAlarmClockManager.GetAlarmClockWithId(data.m_alarmBonusId);
        if (alarmClock is null)
        {
            EngineLog.Error("[Alarms] A saved alarm bonus names the alarm clock \"" + data.m_alarmBonusId + "\", which is unknown; it stays inert.");
            return;
        }
        alarmClock.attachedDrawnObjectGuid = drawnObject?.m_guidString ?? "";
        startingTime = data.m_alarmBonusStartingTime;
    }

    protected override void Start()
    {
        drawnObject ??= Node.GetComponent<DrawnObject>();
        if (!m_initialised && drawnObject is { LoadedFromSave: true, m_originalSaveRecord: { m_exists_alarmBonus: true } saved }) InitFromSave(saved);
        if (alarmClock is null && !m_initialised && isOnCell && VxAlarmClockManager.GetNextAlarmClock() is { } next) Init(next);
        if (alarmClock is null || drawnObject is null) return;
        EnsureMeterTemplate();
        _meter = drawnObject.AttachProgressBar(k_meterTemplate, false, 0.15f, null, true, false, 0, 0);
        _progressMeterRider = _meter.ProgressBar?.GetComponent<Component_ProgressMeterRider>();
        UpdateMeterProgress(GetTimeRemaining());
    }

    /// <summary>Seconds left of the offer, never below 0.</summary>
    public float GetTimeRemaining()
    {
        if (alarmClock is null) return 0;
        double since = (NowTicks - startingTime) / (double)TimeSpan.TicksPerSecond;
        return (float)Math.Max(alarmClock.timeout - since, 0);
    }

    protected override void Update()
    {
        if (alarmClock is null || _meter is null || drawnObject is not { IsDestroyed: false } o) return;
        float r = GetTimeRemaining();
        if (r <= 0)
        {
            o.DestroyDrawnObject_Immediate(DeathReasonID.LifeTimedOut);
            return;
        }
        if (MathF.Abs(r - _previousTimeRemaining) > 1f) UpdateMeterProgress(r);
    }

    public void UpdateMeterProgress(float timeRemaining)
    {
        _previousTimeRemaining = timeRemaining;
        if (alarmClock is null) return;
        if (_meter?.ProgressBarSlider is { } bar) bar.Value = alarmClock.timeout > 0 ? timeRemaining / alarmClock.timeout : 0;
        if (_progressMeterRider?.OptionalLabel_2 is { } label) label.Text = Timer.GetDisplayString(Math.Ceiling(timeRemaining), false, 3);
    }

    /// <summary>Writes the clock and start time into the object's record.</summary>
    public void WriteSaveRecord(SaveData_DrawnObject r)
    {
        r.m_exists_alarmBonus = alarmClock is not null;
        r.m_alarmBonusId = alarmClock?.id;
        r.m_alarmBonusStartingTime = alarmClock is null ? 0 : startingTime;
    }

    /// <summary>The tap on the bonus: the timed offer of its clock.</summary>
    public static void OnTapped(DrawnObject? owner)
    {
        if (owner?.Node.GetComponent<Component_AlarmBonus>() is not { alarmClock: { } alarm } bonus) return;
        // Through the HUD, which owns the offer panel; straight to the panel where no HUD stands.
        if (InLevel_UIEventHandler.Current is { } hud) hud.ShowTimedBonusObjectOffer(alarm, bonus.GetTimeRemaining());
        else Modal_TimedBonus.Show(alarm, bonus.GetTimeRemaining());
    }

    /// <summary>The components the alarm kinds carry on the board.</summary>
    public static void ExtendTemplate(NodeBuilder b, MatchObjectDefinition def)
    {
        if (def.BlueprintName == VxAlarmClockManager.k_bonusBlueprint) b.Add<Component_AlarmBonus>();
        else if (def.BlueprintName == VxAlarmClockManager.k_mergedBlueprint) b.Add<Component_AlarmBonus_Merged>();
    }

    public static void EnsureMeterTemplate()
    {
        if (Templates.Exists(k_meterTemplate)) return;
        Templates.Register(k_meterTemplate, b =>
        {
            ProgressMeterTemplates.Bar(b, k_meterWidth, "Bar_FillGold", Color.FromHex("ffd45a"));
            var rider = b.Add<Component_ProgressMeterRider>();
            rider.OptionalLabel_2 = b.Node.GetComponentInChildren<UiLabel>();
            var bell = new SceneNode("Bell", b.Node) { LocalPosition = new Vector3(-k_meterWidth / 2f - 34, 0, 0) }.AddComponent<UiSprite>();
            bell.SpriteName = "Icon_Bolt"; bell.Width = 56; bell.Height = 56; bell.Depth = 5;
        });
    }
}

/// <summary>The merged alarm clock: made by a merge (not restored from a save), it halves every sleep.</summary>
public sealed class Component_AlarmBonus_Merged : Component
{
    protected override void Start()
    {
        if (Node.GetComponent<DrawnObject>() is { LoadedFromSave: false, MatchState: not MatchStateID.Icon }) VxAlarmClockManager.OnAlarmsMerge();
    }
}
