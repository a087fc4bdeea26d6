using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using D = Zarvo.Korvane.DialogTemplates;
using P = Zarvo.Korvane.LevelScreenParts;

namespace Zarvo.Korvane;

/// <summary>
/// A vending machine on the board: it keeps the row of its current reward level and the floating display over it
/// (experience against need, the rewards it pays), and shows the tap arrow until the machine is first tapped in an event.
/// </summary>
public sealed class Component_VendingMachine : Component
{
    public const string FloatingTemplate = "Vitr_VendingMachine_FloatingComponent";
    public const float ArrowOffsetY = 0.6f;

    public DrawnObject? _drawnObject;
    public Component_ProgressMeter? m_progressMeter;
    public VendingMachineFloatingComponent? m_sliderProgress;
    public VendingMachineInfo m_data = VendingMachineInfo.None;
    public readonly List<string> rewards = new();

    public void Init(DrawnObject machine)
    {
        _drawnObject = machine;
        machine.isVendingMachine = true;
    }

    protected override void Start()
    {
        if (_drawnObject is null && GetComponent<DrawnObject>() is { } o) Init(o);
        if (_drawnObject is not { } machine) return;
        UpdateInfo();
        if (Preferences.GetInt(VendingMachine.ArrowKey, 0) == 0) machine.TryAddTapArrowUntilTap(false, false, ArrowOffsetY);
    }

    /// <summary>The machine takes life orbs only.</summary>
    public static bool NeedThis(string blueprint) =>
        MatchObjectDefinition.Definitions.TryGetValue(blueprint, out var def) && VendingMachine.NeedThis(def);

    /// <summary>The row of the machine's reward level in this level, and the display set from it.</summary>
    public void UpdateInfo()
    {
        if (_drawnObject is not { } machine) return;
        m_data = VendingMachine.CurrentRow(machine);
        SetDisplay(m_data.OffsetPosX, m_data.OffsetPosY);
    }

    /// <summary>The experience after a feeding.</summary>
    public void UpdateSlider()
    {
        if (_drawnObject is { } machine) m_sliderProgress?.SetSlider(machine.m_VendingMachineExperience, m_data.NeedNum);
    }

    /// <summary>The reward the display shows first: what a mirror exchange takes.</summary>
    public string CurrentMirrorBlueprintName => m_sliderProgress?.FirstReward ?? "";

    private void SetDisplay(float offsetX, float offsetY)
    {
        if (_drawnObject is not { } machine) return;
        if (m_sliderProgress is null || !m_progressMeter.IsAlive())
        {
            if (!Templates.Exists(FloatingTemplate)) Templates.Register(FloatingTemplate, VendingMachineFloatingComponent.Build);
            m_progressMeter = machine.GetProgressBar() ?? machine.AttachProgressBar(FloatingTemplate, false, 0, null, false, false, 0, 0);
            m_sliderProgress = m_progressMeter.ProgressBar?.GetComponent<VendingMachineFloatingComponent>();
        }
        m_progressMeter?.SetOffset(offsetX, offsetY);
        if (m_sliderProgress is null) return;
        m_sliderProgress.SetSlider(machine.m_VendingMachineExperience, m_data.NeedNum);
        rewards.Clear();
        foreach (var r in m_data.Rewards) rewards.Add(r.Key);
        m_sliderProgress.SetRewards(rewards, m_data.MirrorExchange);
    }

    /// <summary>The display goes with the machine (before it turns into its last object).</summary>
    public void DetachDisplay()
    {
        m_sliderProgress?.Release();
        m_sliderProgress = null;
        if (_drawnObject is { } machine) machine.DetachProgressBar();
        m_progressMeter = null;
    }

    protected override void OnDestroy() => m_sliderProgress?.Release();
}

/// <summary>
/// The display over a vending machine: the experience bar with its count, the icon of its rewards (turning through
/// them every five seconds), a green point with the number of rewards on a junior machine and, on an advanced one,
/// a red point while two objects of its first reward stand on the board for a mirror exchange.
/// </summary>
public sealed class VendingMachineFloatingComponent : Component
{
    public const int ChangeTime = 5;
    public UiProgressBar? m_slider;
    public UiLabel? m_sliderLabel, m_greenPointLabel;
    public Component_Vitr_DrawnObjectIcon? m_Icon;
    public SceneNode? m_greenPont, m_redPont;
    public float m_iconChangeTime = ChangeTime;
    public int m_currentIconIndex;
    public readonly List<string> m_rewards = new();
    public bool _isAdvancedVendingMachine, _hasInit;
    private string _iconShown = "";

    public string FirstReward => m_rewards.Count > 0 ? m_rewards[0] : "";

    public void SetSlider(int experience, int need)
    {
        // A row that needs nothing (or no row) shows an empty bar: nothing to fill.
        if (m_slider is not null) m_slider.Value = need > 0 ? Math.Clamp(experience / (float)need, 0, 1) : 0;
        if (m_sliderLabel is not null) m_sliderLabel.Text = experience.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
    }

    public void SetRewards(IReadOnlyList<string> rewards, bool advanced)
    {
        m_rewards.Clear();
        m_rewards.AddRange(rewards);
        _isAdvancedVendingMachine = advanced;
        m_currentIconIndex = 0;
        m_iconChangeTime = ChangeTime;
        P.SetActive(m_greenPont, !advanced && m_rewards.Count > 0);
        if (!advanced && m_greenPointLabel is not null) m_greenPointLabel.Text = m_rewards.Count.ToString(CultureInfo.InvariantCulture);
        if (advanced)
        {
            CheckMirrorHint(FirstReward);
            if (!_hasInit)
            {
                _hasInit = true;
                DrawnObject.CreateObjectWithBlueprintNameEvent += CheckMirrorHint;
                DrawnObject.DestroyObjectWithBlueprintNameEvent += CheckMirrorHint;
                Cell.CellReturnToLifeEvent += CheckMirrorHint;
            }
        }
        else P.SetActive(m_redPont, false);
        ShowIcon(FirstReward);
    }

    /// <summary>The red point: two objects of the first reward standing on the board, ready for a mirror exchange.</summary>
    public void CheckMirrorHint(string blueprint)
    {
        if (!_isAdvancedVendingMachine || blueprint != FirstReward || blueprint.Length == 0) return;
        P.SetActive(m_redPont, VendingMachine.MirrorHint(blueprint));
    }

    protected override void Update()
    {
        m_iconChangeTime -= Time.DeltaTime;
        if (m_iconChangeTime > 0) return;
        m_iconChangeTime = ChangeTime;
        if (m_rewards.Count < 2) return;
        m_currentIconIndex = (m_currentIconIndex + 1) % m_rewards.Count;
        ShowIcon(m_rewards[m_currentIconIndex]);
    }

    private void ShowIcon(string blueprint)
    {
        if (m_Icon is null || blueprint == _iconShown) return;
        _iconShown = blueprint;
        if (blueprint.Length == 0) EggScreens.ClearIcon(m_Icon);
        else DrawnObject.CreateIcon_ForVitr(blueprint, m_Icon, false);
    }

    /// <summary>An advanced display stops listening to the board when it goes.</summary>
    public void Release()
    {
        if (!_hasInit) return;
        _hasInit = false;
        DrawnObject.CreateObjectWithBlueprintNameEvent -= CheckMirrorHint;
        DrawnObject.DestroyObjectWithBlueprintNameEvent -= CheckMirrorHint;
        Cell.CellReturnToLifeEvent -= CheckMirrorHint;
    }

    protected override void OnDestroy() => Release();

    /// <summary>The display's template, in bar units (the meter scales it to the world): icon, bar and the two points.</summary>
    internal static void Build(NodeBuilder b)
    {
        ProgressMeterTemplates.EnsureRegistered();
        var slider = ProgressMeterTemplates.Bar(b, ProgressMeterTemplates.BarWidth, "Bar_Fill", Color.FromHex("f2c14e"));
        var display = b.Add<VendingMachineFloatingComponent>();
        display.m_slider = slider;
        display.m_sliderLabel = b.Node.GetComponentInChildren<UiLabel>();
        float left = -ProgressMeterTemplates.BarWidth / 2f - 90;
        var back = D.Sprite(b.Node, "Fx_Dot", new Vector3(left, 0, 0), 190, 190, SpriteType.Simple, 1);
        back.Color = new Color(0.23f, 0.18f, 0.16f, 0.85f);
        display.m_Icon = P.IconHolder(b.Node, "Icon", new Vector3(left, 0, 0), 160, 2);
        var green = D.Sprite(b.Node, "Button_Green", new Vector3(left + 70, 70, 0), 84, 84, SpriteType.Sliced, 4);
        green.Node.Name = "GreenPoint";
        display.m_greenPont = green.Node;
        var count = new SceneNode("Count", green.Node).AddComponent<UiLabel>();
        count.FontSize = 64; count.Width = 84; count.Height = 84; count.Depth = 5; count.Color = Color.White;
        count.Effect = LabelEffect.Outline; count.EffectColor = new Color(0.08f, 0.06f, 0.05f, 1f);
        display.m_greenPointLabel = count;
        var red = D.Sprite(b.Node, "Button_Red", new Vector3(left + 70, 70, 0), 64, 64, SpriteType.Sliced, 4);
        red.Node.Name = "RedPoint";
        display.m_redPont = red.Node;
        green.Node.SetActive(false);
        red.Node.SetActive(false);
    }
}
