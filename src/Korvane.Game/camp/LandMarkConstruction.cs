using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// An object under construction that becomes another when finished. An ordinary construction advances only while
/// creatures work on it; a landmark construction runs on the server-corrected clock from its finish time, so time
/// passed while the game was closed counts. Both float a meter with a speed-up button over the object; the
/// speed-up costs premium currency in proportion to the time left.
/// </summary>
public sealed class Component_Constructible : Component, IConstructible
{
    public const string k_BuildMeter = "Vitr_InWorld_ProgressMeter_Build";
    public const string k_RestorationBar = "Vitr_InWorld_LandmarkRestorationProgress";
    public const string k_SpeedUpEffect = "ParticleRoot_SpeedUp";
    public const string k_SpeedUpTitleTerm = "Script/Dialog_SpeedUpConstruction_Title";
    public const string k_SpeedUpBodyTerm = "Script/Dialog_SpeedUpConstruction_Body";
    public const float k_MeterOffset = -2.16f;
    public const int k_MinimumSpeedUpPrice = 4;

    /// <summary>Building animation shown while a landmark is under construction (set on the template).</summary>
    public SceneNode? animator;
    public DrawnObject? m_foundation;
    public MatchObjectDefinition? m_targetDefinition;
    public Timer m_timeLeft = new(0);
    public long LandMarkBuildDuration;
    public DateTime LandMarkBuildFinishedTime;
    public bool Done;
    public Component_ProgressMeter? m_progressMeter;
    public int m_updatesSinceLastProgress;
    public bool IsLandMarkInProcessing;
    public bool m_spedUp;
    public int m_speedUpCost = 99;
    public long m_lastBuildTime = -1;

    private bool m_initialised;
    private bool m_reportedZeroDuration;

    public bool CanBuildNow => m_foundation?.Node.GetComponent<Component_LandMark>() is not { } mark || mark.CanBuild;
    public bool InProcessing => IsLandMarkInProcessing;

    private bool IsLandMark => m_foundation is { IsLandmarkBuilding: true };

    protected override void Awake() => m_foundation = Node.GetComponent<DrawnObject>();

    protected override void Start() => InitFromBuildMenu();

    protected override void OnDestroy()
    {
        if (m_progressMeter is { IsDestroyed: false }) DetachMeter();
    }

    /// <summary>
    /// Takes the build time of the build-menu entry built from this object. A landmark restored from a running or
    /// finished construction keeps its saved values and only refreshes its duration.
    /// </summary>
    public void InitFromBuildMenu()
    {
        if (m_initialised || m_foundation is null) return;
        m_initialised = true;
        if (BuildMenu_ItemDefinition.ForBuildSite(m_foundation.KindName) is not { } entry)
        {
            GuiManager.ErrorMessage("No build-menu entry builds from " + m_foundation.KindName + "; its construction cannot start.");
            return;
        }
        if (IsLandMark && (m_lastBuildTime != -1 || IsLandMarkInProcessing)) LandMarkBuildDuration = entry.BuildSeconds;
        else Init(entry);
    }

    public void Init(BuildMenu_ItemDefinition entry)
    {
        m_initialised = true;
        m_targetDefinition = entry.ObjectDef;
        m_speedUpCost = entry.SpeedUpCost;
        m_timeLeft = new Timer(entry.BuildTime_Hours, entry.BuildTime_Mins, entry.BuildTime_Seconds);
        LandMarkBuildDuration = entry.BuildSeconds;
    }

    /// <summary>Seconds from the server-corrected now to the finish time; negative once passed.</summary>
    public double LandMarkBuildCountDown => (LandMarkBuildFinishedTime - VxDate.ServiceUtcTime).TotalSeconds;

    /// <summary>The share of a landmark construction done; 0 for a zero duration, which is reported once.</summary>
    public double LandMarkBuildPercentComplete
    {
        get
        {
            if (LandMarkBuildDuration <= 0) { ReportZeroDuration(); return 0; }
            return (LandMarkBuildDuration - LandMarkBuildCountDown) / LandMarkBuildDuration;
        }
    }

    private void ReportZeroDuration()
    {
        if (m_reportedZeroDuration) return;
        m_reportedZeroDuration = true;
        GuiManager.ErrorMessage("The construction of " + (m_foundation?.KindName ?? Node.Name) + " has no build time; its meter shows 0.");
    }

    /// <summary>The build button: the landmark construction starts now and ends its duration later.</summary>
    public void StartLandMarkBuild()
    {
        if (Done || IsLandMarkInProcessing) return;
        InitFromBuildMenu();
        IsLandMarkInProcessing = true;
        LandMarkBuildFinishedTime = VxDate.ServiceUtcTime.AddSeconds(LandMarkBuildDuration);
        m_lastBuildTime = new DateTimeOffset(VxDate.ServiceUtcTime).ToUnixTimeSeconds();
        LandMarkNotifications.ScheduleBuildFinished(this);
        m_foundation?.Node.GetComponent<Component_LandMark>()?.OnConstructionStarted();
    }

    protected override void Update()
    {
        if (!DrawnObject.InHomeOrEventArea) return;
        if (IsLandMarkInProcessing) AddLandMarkBuildProgress();
        m_updatesSinceLastProgress++;
        if (m_progressMeter is not { IsDestroyed: false } meter) return;
        if (m_updatesSinceLastProgress >= 2)
        {
            DetachMeter();
            return;
        }
        if (IsLandMarkInProcessing)
        {
            float value = (float)LandMarkBuildPercentComplete;
            if (meter.ProgressBarSlider is { } bar && MathF.Abs(bar.Value - value) > 1e-4f)
            {
                bar.Value = value;
                SetMeterCountDown(meter, (float)LandMarkBuildCountDown);
            }
            return;
        }
        float done = m_timeLeft.m_originalTime <= 0 ? 0 : 1 - m_timeLeft.m_timeLeft / m_timeLeft.m_originalTime;
        if (meter.ProgressBarSlider is { } b && MathF.Abs(b.Value - done) > 1e-4f)
        {
            b.Value = done;
            SetMeterCountDown(meter, m_timeLeft.m_timeLeft);
        }
    }

    private static void SetMeterCountDown(Component_ProgressMeter meter, float seconds)
    {
        var text = Component_CountDownLabel.GetTime(Math.Max(0, seconds));
        if (meter.CountDownLabel is { } label) label.SetupAmount(text);
        else if (meter.OptionalLabel is { } l) l.Text = text;
    }

    private void DetachMeter()
    {
        m_foundation?.DetachProgressBar();
        m_progressMeter = null;
    }

    private Component_ProgressMeter? AttachMeter()
    {
        if (m_foundation is null) return null;
        LandMarkBars.EnsureRegistered();
        if (m_foundation.HasProgressMeter) m_foundation.DetachProgressBar();
        // A landmark's meter floats over its top; an ordinary site's sits lower, over the worker.
        var meter = m_foundation.AttachProgressBar(k_BuildMeter, false, IsLandMark ? 0 : k_MeterOffset, null, false, false, 0, 0);
        meter.TryInitSpeedUpButton(Event_SpeedUpClicked);
        return m_progressMeter = meter;
    }

    /// <summary>One frame of a running landmark construction; it finishes on the first frame its time has passed.</summary>
    public void AddLandMarkBuildProgress()
    {
        if (Done || m_foundation is null) return;
        m_updatesSinceLastProgress = 0;
        var mark = m_foundation.Node.GetComponent<Component_LandMark>();
        if (m_progressMeter is not { IsDestroyed: false })
        {
            if (animator is not null)
            {
                animator.LocalPosition = Vector3.Zero;
                animator.SetActive(true);
            }
            if (AttachMeter() is { } meter && IsLandMark)
            {
                if (mark is not { IsSecret: true }) ShowRestorationMarks(meter.CountDownLabel);
                meter.SetBarScale(2);
                mark?.ShowBuildParts(true);
            }
        }
        var offset = LandMarkManager.GetProgressBarOffsetPosition(m_foundation);
        m_progressMeter?.SetOffset(offset.X, offset.Y);
        if (LandMarkBuildCountDown <= 0)
        {
            animator?.SetActive(false);
            IsLandMarkInProcessing = false;
            mark?.ShowBuildParts(false);
            FinishBuilding();
        }
    }

    private void ShowRestorationMarks(Component_CountDownLabel? label)
    {
        if (m_foundation is null || label is null) return;
        var site = LandMarkManager.GetLandMarkInfo(m_foundation.KindName, 0);
        label.RestorationProgress?.GetComponent<Component_RestorationProgress>()?.UpdateRepairProgress(site.Order - 1);
        label.OnSetHasPhaseIconPos();
    }

    /// <summary>Work done by a creature on an ordinary construction this frame.</summary>
    public void AddProgress(float seconds)
    {
        if (Done || m_foundation is null) return;
        m_updatesSinceLastProgress = 0;
        if (m_progressMeter is not { IsDestroyed: false } && AttachMeter() is { } meter && IsLandMark) meter.SetOffset(1.5f, 0);
        m_timeLeft.Update(seconds);
        if (m_timeLeft.Done) FinishBuilding();
    }

    /// <summary>The restoration bar over a landmark whose repair is complete and waits to be built.</summary>
    public void AddLandMarkBuildingProgress()
    {
        if (m_foundation is null || !IsLandMark || m_foundation.Node.GetComponent<Component_LandMark>() is { IsSecret: true }) return;
        LandMarkBars.EnsureRegistered();
        var offset = LandMarkManager.GetProgressBarOffsetPosition(m_foundation);
        if (m_foundation.GetCommonProgressBar() is null) Component_LandMark.AddCommonBar(m_foundation, k_RestorationBar, 2.5f, offset);
        ShowRestorationMarks(m_foundation.GetCommonProgressBar()?.GetComponent<Component_CountDownLabel>());
    }

    /// <summary>Replaces the object by what it was building; a last build site becomes the finished building at level 1.</summary>
    public void FinishBuilding()
    {
        if (Done || m_foundation is not { } site) return;
        Done = true;
        DetachMeter();
        if (m_targetDefinition is not { } target)
        {
            GuiManager.ErrorMessage("The construction of " + site.KindName + " has nothing to become; it stays as it is.");
            return;
        }
        DrawnObject? built;
        if (IsLandMark)
        {
            var centre = site.Node.GetComponent<Component_LandMark>()?.CameraCenter?.Position ?? site.Node.Position;
            var rewards = LandMarkManager.GetRepairRewards(site);
            string name = target.BlueprintName;
            if (InLevel_UIEventHandler.Current is { } hud) hud.OnSaveAndLoadAction(_ => ShowLandMarkCompletePopup(rewards, name, centre.X, centre.Y));
            else ShowLandMarkCompletePopup(rewards, name, centre.X, centre.Y);
            LandMarkManager.Log.Record("BuildComplete", site);
            ThinkingAnalyticsCustom.TrackLandMark(site.BlueprintName, site, TA_LandMarkOperation.BuildComplete);
            var row = LandMarkManager.RowOf(site);
            site.Node.GetComponent<Component_LandMark>()?.CloseBars();
            built = site.DestroyAndReplaceWith(target, true, true);
            if (built is not null && row.IsMaxRepairBuild) built.LandMarkLevel += 1;
        }
        else built = site.DestroyAndReplaceWith(target, true, true);
        var p = site.Node.Position;
        AudioManager.PlayAt(SoundClipId.SFX_BuildingFinished, null, p.X, p.Y, p.Z);
        AudioManager.PlayAt(SoundClipId.SFX_JustDiscoveredItem, null, p.X, p.Y, p.Z);
        if (m_spedUp) LandMarkManager.Log.Record("CameraShake", site);
        _ = built;
    }

    /// <summary>The landmark-complete screen of a finished build site, with the camera swooping to it.</summary>
    public static void ShowLandMarkCompletePopup(Dictionary<MatchObjectDefinition, int> rewards, string targetBlueprint, float x, float y)
    {
        LandMarkManager.ShowRepairCompletePopup(rewards, targetBlueprint, 0);
        CameraManager.Instance?.SwoopTo(x, y, true);
    }

    /// <summary>The speed-up price now: the share of time left of the full price, at least 4 when there is a price.</summary>
    public int GetTimeSpeedCost()
    {
        double left, total;
        if (IsLandMarkInProcessing)
        {
            left = LandMarkBuildCountDown;
            total = LandMarkBuildDuration;
        }
        else
        {
            left = m_timeLeft.m_timeLeft / 60.0;
            total = m_timeLeft.m_originalTime / 60.0;
        }
        if (total <= 0) { ReportZeroDuration(); return m_speedUpCost == 0 ? 0 : k_MinimumSpeedUpPrice; }
        double price = left / total * m_speedUpCost;
        if (m_speedUpCost != 0 && price < k_MinimumSpeedUpPrice) return k_MinimumSpeedUpPrice;
        return (int)price;
    }

    public void Event_SpeedUpClicked()
    {
        if (m_spedUp) return;
        float seconds = IsLandMarkInProcessing ? (float)LandMarkBuildCountDown : m_timeLeft.m_timeLeft;
        var popup = PopupDefinition.Presets.PurchaseConfirmation(ScriptLocalization.GetOrTerm(k_SpeedUpTitleTerm), ScriptLocalization.GetOrTerm(k_SpeedUpBodyTerm),
            CurrencyID.Premium, GetTimeSpeedCost(), true, null, false, Event_SpeedUpConfirmed, (int)Math.Max(0, seconds), null);
        LandMarkManager.Log.Record("SpeedUpConfirmation", m_foundation);
        UI.PopupManager.Instance?.ShowPopup(popup, UI.PopupAdditionMode.STACK);
    }

    /// <summary>The confirmed speed-up: charged at the price of this moment, the construction ends within a second.</summary>
    public void Event_SpeedUpConfirmed()
    {
        if (m_spedUp || Done) return;
        if (!Currencies.CanAfford(CurrencyID.Premium, GetTimeSpeedCost())) return;
        m_spedUp = true;
        var p = m_foundation?.Node.Position ?? Node.Position;
        AudioManager.PlayAt(SoundClipId.SFX_SpeedUpBuild, null, p.X, p.Y, p.Z);
        int speedUpCost = GetTimeSpeedCost();
        Currencies.Charge(CurrencyID.Premium, speedUpCost, EnumEconSpendType.SPEEDUP, m_foundation?.Definition, (long)(m_foundation?.GUID ?? 0), m_foundation?.KindName, null, null, 0);
        Track.SpendGems_SpeedUpBuild(speedUpCost);
        if (IsLandMark) LandMarkManager.Log.Record("SpeedUpConstruction", m_foundation);
        if (IsLandMark && m_foundation is { } speeded) ThinkingAnalyticsCustom.TrackLandMark(speeded.BlueprintName, speeded, TA_LandMarkOperation.SpeedUpConstruction);
        if (IsLandMarkInProcessing) LandMarkBuildFinishedTime = VxDate.ServiceUtcTime.AddSeconds(1);
        else m_timeLeft.m_timeLeft = 1;
    }

    public long GetLastBuildTime() => m_lastBuildTime;

    public SaveData_Constructible GetSaveDataObject() => FillSaveData(new SaveData_Constructible());

    /// <summary>The site now, written into a record of an earlier save: every value set as a new record's would be.</summary>
    public SaveData_Constructible FillSaveData(SaveData_Constructible r)
    {
        r.m_targetBlueprintName = m_targetDefinition?.BlueprintName ?? "";
        r.m_timeLeft = m_timeLeft.FillSaveData(r.m_timeLeft ?? new SaveData_Timer());
        r.m_speedUpCost = m_speedUpCost;
        r.m_isLandMarkInProcessing = IsLandMarkInProcessing;
        r.m_lastBuildTime = IsLandMarkInProcessing ? new DateTimeOffset(VxDate.ServiceUtcTime).ToUnixTimeSeconds() : -1;
        r.m_lnadMarkBuildFinishTime = IsLandMarkInProcessing ? new DateTimeOffset(DateTime.SpecifyKind(LandMarkBuildFinishedTime, DateTimeKind.Utc)).ToUnixTimeSeconds() : -1;
        return r;
    }

    /// <summary>
    /// Restores a saved construction. A running landmark construction keeps its finish time; one without a finish
    /// time restarts from the saved timer, and one ending further ahead than its whole duration ends a duration from now.
    /// </summary>
    public void InitFromSaveData(SaveData_Constructible data)
    {
        if (!string.IsNullOrEmpty(data.m_targetBlueprintName))
        {
            if (MatchObjectDefinition.Definitions.TryGetValue(data.m_targetBlueprintName, out var target)) m_targetDefinition = target;
            else GuiManager.ErrorMessage("The saved construction of " + (m_foundation?.KindName ?? Node.Name) + " builds the unknown " + data.m_targetBlueprintName + "; the build menu's target is used.");
        }
        m_timeLeft = data.m_timeLeft is { } t ? new Timer(t) : new Timer(0);
        m_speedUpCost = data.m_speedUpCost;
        m_lastBuildTime = data.m_lastBuildTime;
        IsLandMarkInProcessing = data.m_isLandMarkInProcessing;
        if (!IsLandMarkInProcessing) return;
        var now = VxDate.ServiceUtcTime;
        LandMarkBuildFinishedTime = data.m_lnadMarkBuildFinishTime >= 1
            ? VxDate.FromUnixTime(data.m_lnadMarkBuildFinishTime)
            : now.AddSeconds(m_timeLeft.m_timeLeft);
        if (m_foundation is not null && BuildMenu_ItemDefinition.ForBuildSite(m_foundation.KindName) is { } entry)
        {
            LandMarkBuildDuration = entry.BuildSeconds;
            if (m_targetDefinition is null) m_targetDefinition = entry.ObjectDef;
        }
        if (LandMarkBuildDuration > 0 && (LandMarkBuildFinishedTime - now).TotalSeconds > LandMarkBuildDuration)
        {
            GuiManager.ErrorMessage("The saved construction of " + (m_foundation?.KindName ?? Node.Name) + " would end after its whole build time; it ends one build time from now.");
            LandMarkBuildFinishedTime = now.AddSeconds(LandMarkBuildDuration);
        }
    }
}

/// <summary>The landmark-finished notification, recorded until the local notifications are built.</summary>
public static class LandMarkNotifications
{
    public static readonly List<(string Blueprint, double Seconds)> Scheduled = new();

    public static void ScheduleBuildFinished(Component_Constructible site)
    {
        Scheduled.Add((site.m_foundation?.KindName ?? "", site.LandMarkBuildCountDown));
        LandMarkManager.Log.Record("ScheduleLandMarkNotification", site.m_foundation);
    }
}
