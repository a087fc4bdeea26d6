using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>
/// The battery dialog ("ModalBattery"): one switch between high performance (60 frames a second) and battery saving
/// (30), with two gauges that show what each choice costs. The frame rate changes only when Okay is pressed; the
/// choice lives for the run and is stored through the settings record as a ratio.
/// </summary>
public sealed class Modal_Battery : Popup
{
    public const string Template = "ModalBattery";
    public const int HighFrameRate = 60, LowFrameRate = 30;

    public static bool IsHighPerformance = true;
    public const string FillHigh = "||||||||||||";
    public const string FillLow = "||||||";

    public static readonly Color OutlineOn = new(175 / 255f, 31 / 255f, 31 / 255f, 1);
    public static readonly Color OutlineOff = new(31 / 255f, 95 / 255f, 175 / 255f, 1);

    public UiLabel? Battery_Label, FPS_Label, Label_Performance;
    public ControlPopupAnimation? m_transitioner;
    public ToggleButton? m_performanceToggle;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        m_performanceToggle?.Turn(IsHighPerformance);
        RefreshGauges();
        if (m_transitioner is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    private bool ToggleOn => m_performanceToggle?.isOn ?? IsHighPerformance;

    private void RefreshGauges()
    {
        bool on = ToggleOn;
        if (Battery_Label is not null) Battery_Label.Text = on ? FillLow : FillHigh;
        if (FPS_Label is not null) FPS_Label.Text = on ? FillHigh : FillLow;
        if (Label_Performance is not null) Label_Performance.EffectColor = on ? OutlineOn : OutlineOff;
    }

    /// <summary>Bound to the switch (after it flipped).</summary>
    public void Event_PerformanceToggled()
    {
        VxAnalyticsHelper.SendUIEvent("ModalBattery", "Performance");
        RefreshGauges();
        AudioManager.Play(ToggleOn ? SoundClipId.SFX_OptionToggleOn : SoundClipId.SFX_OptionToggleOff);
    }

    public void Event_OkayPressed()
    {
        VxAnalyticsHelper.SendUIEvent("ModalBattery", "Okay");
        IsHighPerformance = ToggleOn;
        SetApplicationFrameRate();
        HideAsAccepted();
    }

    public void Event_XPressed()
    {
        VxAnalyticsHelper.SendUIEvent("ModalBattery", "X");
        m_performanceToggle?.Turn(IsHighPerformance);
        RefreshGauges();
        HideAsClosed();
    }

    /// <summary>The frame rate of the current choice, set on the engine now.</summary>
    public static void SetApplicationFrameRate()
    {
        int target = IsHighPerformance ? HighFrameRate : LowFrameRate;
        EngineLog.Info("Setting Target FPS to: " + target);
        if (Engine.IsRunning) Application.TargetFrameRate = target;
    }

    /// <summary>The stored form of the choice: 1 for high performance, 0 for battery saving.</summary>
    public static float GetPerformanceAsFloat() => IsHighPerformance ? 1f : 0f;

    /// <summary>Reads the stored form back: high performance from 0.5 up; an unreadable value keeps the default.</summary>
    public static void InitPerformanceWithFloat(float value) => IsHighPerformance = !float.IsFinite(value) || value >= 0.5f;

    public static void Register() => Templates.Register(Template, Build);

    private static void Build(NodeBuilder b)
    {
        var popup = DialogTemplates.Root<Modal_Battery>(b);
        int w = 1100, h = 900;
        var window = DialogTemplates.Window(b.Node, w, h, out var anim);
        popup.m_transitioner = anim;
        Localization_TextObjectToggler.Attach(DialogTemplates.Title(window, w, h), "Dialogs/Settings_Battery");
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(popup.Event_XPressed);

        popup.Battery_Label = Gauge(window, "Battery", "Dialogs/Battery_Life", "Icon_Bolt", Color.FromHex("4caf50"), 190);
        popup.FPS_Label = Gauge(window, "FPS", "Dialogs/Battery_Smoothness", "Icon_Star", Color.FromHex("ff9800"), 60);

        var row = new SceneNode("Performance", window) { LocalPosition = new Vector3(0, -100, 0) };
        var caption = popup.Label_Performance = DialogTemplates.Label(row, "Label_Performance", 48, Color.White, new Vector3(-170, 0, 0), 520, 80);
        Localization_TextObjectToggler.Attach(caption, "Dialogs/Battery_HighPerformance");
        caption.Effect = LabelEffect.Outline; caption.EffectDistance = new Vector2(3, 3);
        popup.m_performanceToggle = SettingsScreen.Toggle(row, "PerformanceToggle", new Vector3(300, 0, 0), popup.Event_PerformanceToggled);

        var okay = DialogTemplates.Button(window, "OkayButton", "Button_Green", new Vector3(0, -h / 2f + 120, 0), 380, 130, out var okayText);
        Localization_TextObjectToggler.Attach(okayText, "Script/Button_Okay");
        okay.OnClick.Add(popup.Event_OkayPressed);
    }

    private static UiLabel Gauge(SceneNode window, string name, string caption, string icon, Color tint, float y)
    {
        var row = new SceneNode(name, window) { LocalPosition = new Vector3(0, y, 0) };
        DialogTemplates.Sprite(row, icon, new Vector3(-420, 0, 0), 80, 80, SpriteType.Simple, 3);
        var text = DialogTemplates.Label(row, "Caption", 40, DialogTemplates.Ink, new Vector3(-210, 0, 0), 300, 70);
        text.Alignment = TextAlignment.MiddleLeft;
        Localization_TextObjectToggler.Attach(text, caption);
        DialogTemplates.Sprite(row, "Bar_Frame", new Vector3(220, 0, 0), 440, 70, SpriteType.Sliced, 2);
        var gauge = DialogTemplates.Label(row, name + "_Label", 54, tint, new Vector3(220, 2, 0), 420, 64);
        gauge.Alignment = TextAlignment.MiddleLeft;
        gauge.Effect = LabelEffect.Outline; gauge.EffectColor = new Color(0, 0, 0, 0.5f); gauge.EffectDistance = new Vector2(2, 2);
        gauge.Markup = MarkupDialect.None;
        return gauge;
    }
}

/// <summary>One step of the battery slider: its slider value, the frame rate it stands for and the fills of both gauges.</summary>
public sealed class BatterySliderNotch
{
    public const float k_TOLERANCE = 0.0001f;
    public const int k_SLIDER_NOTCH_COUNT = 7;
    public const float k_SLIDER_STEP = 1f / 6f;

    public readonly float ApproximateSliderValue;
    public readonly int FPS_Target;
    public readonly string BatteryLabelFill, FPSLabelFill;

    private BatterySliderNotch(float value, int fps, int batteryBars, int fpsBars)
    {
        ApproximateSliderValue = value;
        FPS_Target = fps;
        BatteryLabelFill = new string('I', batteryBars);
        FPSLabelFill = new string('I', fpsBars);
    }

    /// <summary>From 30 frames a second at the left end to 60 at the right, 5 more per step.</summary>
    public static readonly IReadOnlyList<BatterySliderNotch> Notches = Build();

    private static List<BatterySliderNotch> Build()
    {
        var list = new List<BatterySliderNotch>(k_SLIDER_NOTCH_COUNT);
        for (int i = 0; i < k_SLIDER_NOTCH_COUNT; i++)
            list.Add(new BatterySliderNotch(i * k_SLIDER_STEP, 30 + 5 * i, 17 - 2 * i, 5 + 2 * i));
        if (list.Count != k_SLIDER_NOTCH_COUNT)
            GuiManager.ErrorMessage("Battery Slider Notch Count does not equal the size of the Notch list: " + k_SLIDER_NOTCH_COUNT + " vs. " + list.Count);
        return list;
    }

    /// <summary>The notch at a slider value; the last (60 frames a second) when no notch is there.</summary>
    public static BatterySliderNotch GetNotchForSliderValue(float value)
    {
        foreach (var n in Notches)
            if (MathF.Abs(n.ApproximateSliderValue - value) <= k_TOLERANCE) return n;
        GuiManager.ErrorMessage("Could not find a matching BatterySliderNotch for slider value: " + value);
        return Notches[^1];
    }
}
