using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The label a fog area stands over its land with: goal text, count, info icon, exclamation (pulsing once the goal is
/// met) and a tap-to-unlock text, drawn in the board's in-world UI and tappable with the pointer.
/// </summary>
public sealed class FogLabelView
{
    public const string Template = "FogLabel_InWorld";
    public const string TapToUnlockTerm = "Script/Fog_TapToUnlock";
    public const int Width = 440, Height = 116;
    /// <summary>
    /// The height of a label that only asks for the tap (its goal met, or its key in): one band holding the
    /// exclamation beside the tap text, with no empty line above it.
    /// </summary>
    public const int MetHeight = 70;
    /// <summary>The label stands this far above its anchor, so the meter floats just under it.</summary>
    public const float k_raise = 0.85f;
    /// <summary>Where the template puts the info icon, in widget units.</summary>
    public static readonly Vector3 InfoIconHome = new(-170, -32, 0);
    /// <summary>Where the template puts the exclamation and the tap text; a met label draws both in one band (see <see cref="Met"/>).</summary>
    public static readonly Vector3 ExclamationHome = new(0, 96, 0), TapTextHome = new(0, -32, 0);
    public static readonly Vector3 ExclamationMet = new(-Width / 2f + 44, 0, 0), TapTextMet = new(30, 0, 0);
    public const int ExclamationSize = 84, ExclamationMetSize = 60;

    private SceneNode? m_root;
    private UiSprite? m_bg;
    private UiLabel? m_goalText, m_count, m_tapText;
    private SceneNode? m_info, m_exclamation;
    private bool m_pulse;
    private float m_pulseTime;
    private float m_infoShift;
    private Vector3 m_spot;
    private bool m_placed;
    private Vector2 m_viewShift;
    private RectF m_viewSeen;
    private bool m_wanted = true, m_crowded;

    public SceneNode? Root => m_root;
    public string GoalText => m_goalText?.Text ?? "";
    public string CountText => m_count?.Text ?? "";
    public bool GoalTextShown => m_goalText?.Node.ActiveSelf ?? false;
    public bool CountShown => m_count?.Node.ActiveSelf ?? false;
    public bool InfoIconShown => m_info?.ActiveSelf ?? false;
    public bool ExclamationShown => m_exclamation?.ActiveSelf ?? false;
    public bool TapToUnlockShown => m_tapText?.Node.ActiveSelf ?? false;
    public bool Pulsing => m_pulse;
    /// <summary>
    /// Whether the label only asks for its tap: the tap text shows without the goal text or the count. It is then one
    /// band of <see cref="MetHeight"/> with the exclamation at its left.
    /// </summary>
    public bool Met => TapToUnlockShown && !GoalTextShown && !CountShown;
    /// <summary>Whether the area shows its label (it may still be set aside while others crowd its place, see <see cref="Crowded"/>).</summary>
    public bool Shown => m_root is not null && m_wanted;
    /// <summary>Set aside by the layout of the labels: no room for it without covering a label shown before it.</summary>
    public bool Crowded => m_crowded;
    /// <summary>Whether the label stands on its spot (placed).</summary>
    public bool Placed => m_placed;
    /// <summary>The info icon's local x in world units, against where the template has it.</summary>
    public float InfoIconShift => m_infoShift;
    public float InfoIconLocalX => m_info?.LocalPosition.X ?? InfoIconHome.X;

    /// <summary>Rents the label for an area (none without a board: the area then works without a label).</summary>
    public static FogLabelView? Attach(Component_FogArea area)
    {
        if (!Board.Exists || Board.Instance is not { } board) return null;
        Register();
        var root = board.Rent(Template);
        if (root is null) return null;
        var view = new FogLabelView { m_root = root };
        view.m_bg = root.GetComponent<UiSprite>();
        view.m_goalText = root.Find("GoalText")?.GetComponent<UiLabel>();
        view.m_count = root.Find("Count")?.GetComponent<UiLabel>();
        view.m_tapText = root.Find("TapToUnlock")?.GetComponent<UiLabel>();
        view.m_info = root.Find("InfoIcon");
        view.m_exclamation = root.Find("Exclamation");
        if (root.GetComponent<UiButton>() is { } button) button.OnClick.Set(area.Tapped);
        if (view.m_tapText is { } tap) tap.Text = ScriptLocalization.Get(TapToUnlockTerm);
        view.SetInfoIconShift(0);
        view.SetExclamation(false);
        view.SetTapToUnlock(false);
        view.SetPulse(false);
        view.SetOwnSprite(true);
        // A label rented back from the pool may still stand in another layout.
        view.Arrange(always: true);
        return view;
    }

    /// <summary>Stands the label over its anchor (its own spot), slid from there when the view asks for it.</summary>
    public void Place(Vector3 world)
    {
        m_spot = new Vector3(world.X, world.Y + k_raise, world.Z + Component_ProgressMeter.k_meterZAddition);
        m_placed = true;
        m_viewSeen = default;
        if (m_root.IsAlive()) m_root!.Position = m_spot + new Vector3(m_viewShift, 0);
        FogLabelLayout.Changed();
    }

    /// <summary>The world rectangle the label covers slid by <paramref name="shift"/> from its spot.</summary>
    public RectF RectAt(Vector2 shift)
    {
        var size = Size;
        return new RectF(m_spot.X + shift.X - size.X / 2, m_spot.Y + shift.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>Slides the label from its spot (the layout's choice); true when it moved.</summary>
    public bool SlideTo(Vector2 shift)
    {
        if (shift == m_viewShift || !m_root.IsAlive()) return false;
        m_viewShift = shift;
        m_root!.Position = m_spot + new Vector3(shift, 0);
        return true;
    }

    /// <summary>Sets the label aside while others crowd its place, or shows it again.</summary>
    public void SetCrowded(bool on)
    {
        if (m_crowded == on) return;
        m_crowded = on;
        if (m_root.IsAlive()) m_root!.SetActive(m_wanted && !on);
    }

    /// <summary>Where <see cref="Place"/> stood the label, before any slide to keep it in view.</summary>
    public Vector3 Spot => m_spot;

    /// <summary>How far (world units) the label is slid from its spot to stay clear of the HUD; its meter goes with it.</summary>
    public Vector2 ViewShift => m_viewShift;

    /// <summary>The label's size in world units.</summary>
    public static Vector2 WorldSize => new(Width * Board.InWorldUIScale, Height * Board.InWorldUIScale);

    /// <summary>This label's size in world units now: a met label is one band lower.</summary>
    public Vector2 Size => Met ? new Vector2(Width * Board.InWorldUIScale, MetHeight * Board.InWorldUIScale) : WorldSize;

    /// <summary>
    /// The farthest a label slides to keep in view: its width sideways, twice its height up or down (it stands above
    /// its land, so a label slid down still stands over it).
    /// </summary>
    public static Vector2 MaxSlide => new(WorldSize.X, 2f * WorldSize.Y);

    /// <summary>
    /// Keeps the label inside the part of the view the HUD leaves free: a label whose spot runs under a HUD strip or
    /// off the edge slides back in, by at most <see cref="MaxSlide"/>, so a label of land far out of view still
    /// scrolls away with it. Works only when the view changed; true when the slide changed.
    /// </summary>
    public bool KeepInView(Camera? camera)
    {
        if (camera is null || !m_placed || !m_root.IsAlive()) return false;
        var view = camera.WorldView;
        if (view == m_viewSeen) return false;
        m_viewSeen = view;
        var shift = ShiftIntoView(m_spot, HudSafeArea.Of(view), Size);
        if (shift == m_viewShift) return false;
        m_viewShift = shift;
        m_root!.Position = m_spot + new Vector3(shift, 0);
        return true;
    }

    /// <summary>The slide that brings a label standing at <paramref name="spot"/> inside <paramref name="free"/>, at most its own size each way.</summary>
    public static Vector2 ShiftIntoView(Vector3 spot, RectF free) => ShiftIntoView(spot, free, WorldSize);

    /// <summary>As <see cref="ShiftIntoView(Vector3, RectF)"/> for a label of the given world size.</summary>
    public static Vector2 ShiftIntoView(Vector3 spot, RectF free, Vector2 size)
    {
        var most = MaxSlide;
        return new Vector2(Slide(spot.X, size.X, most.X, free.XMin, free.XMax), Slide(spot.Y, size.Y, most.Y, free.YMin, free.YMax));
    }

    private static float Slide(float centre, float size, float most, float min, float max)
    {
        float half = size * 0.5f, shift = 0f;
        if (max - min < size) return 0f;            // no room to hold it anywhere: it stays on its spot
        if (centre - half < min) shift = min - (centre - half);
        else if (centre + half > max) shift = max - (centre + half);
        return Math.Clamp(shift, -most, most);
    }

    public void SetShown(bool shown)
    {
        if (m_wanted != shown) FogLabelLayout.Changed();
        m_wanted = shown;
        bool active = shown && !m_crowded;
        if (m_root.IsAlive() && m_root!.ActiveSelf != active) m_root.SetActive(active);
    }
    public void SetGoalText(string text) { if (m_goalText is { } l) l.Text = text; }
    public void SetCountText(string text) { if (m_count is { } l) l.Text = text; }
    public void SetTapToUnlockText(string text) { if (m_tapText is { } l) l.Text = text; }
    public void SetGoalTextShown(bool on) { m_goalText?.Node.SetActive(on); Arrange(); }
    public void SetCountShown(bool on) { m_count?.Node.SetActive(on); Arrange(); }
    public void SetInfoIcon(bool on) => m_info?.SetActive(on);
    public void SetExclamation(bool on) => m_exclamation?.SetActive(on);
    public void SetTapToUnlock(bool on) { m_tapText?.Node.SetActive(on); Arrange(); }

    private bool m_arrangedMet;

    /// <summary>
    /// Lays the label out for what it shows: while it only asks for the tap, the band shrinks to one line and the
    /// exclamation stands at its left beside the tap text; otherwise the goal text's two lines, the count or tap text
    /// under them and the exclamation above, as the template has them. The layout of the labels hears of a change.
    /// </summary>
    private void Arrange(bool always = false)
    {
        if (m_root is null) return;
        bool met = Met;
        if (met == m_arrangedMet && !always) return;
        m_arrangedMet = met;
        if (m_bg is { } bg) bg.Height = met ? MetHeight : Height;
        if (m_tapText is { } tap)
        {
            tap.Node.LocalPosition = met ? TapTextMet : TapTextHome;
            tap.Width = met ? Width - 100 : Width - 20;
        }
        if (m_exclamation is { } e && e.GetComponent<UiSprite>() is { } star)
        {
            e.LocalPosition = met ? ExclamationMet : ExclamationHome;
            star.Width = star.Height = met ? ExclamationMetSize : ExclamationSize;
        }
        FogLabelLayout.Changed();
    }
    public void SetOwnSprite(bool on) { if (m_bg is { } bg) bg.Enabled = on; }

    public void SetPulse(bool on)
    {
        m_pulse = on;
        if (!on && m_exclamation is { } e) e.LocalScale = Vector3.One;
    }

    /// <summary>Moves the info icon left by <paramref name="worldShift"/> world units from where the template has it.</summary>
    public void SetInfoIconShift(float worldShift)
    {
        m_infoShift = worldShift;
        if (m_info is { } icon) icon.LocalPosition = new Vector3(InfoIconHome.X - worldShift / Board.InWorldUIScale, InfoIconHome.Y, InfoIconHome.Z);
    }

    public void HideAllForClearing()
    {
        SetGoalTextShown(false);
        SetCountShown(false);
        SetTapToUnlock(false);
        SetInfoIcon(false);
        SetExclamation(false);
        SetPulse(false);
        SetOwnSprite(false);      // an empty panel would stand over the land while it clears
    }

    public void Tick(float dt)
    {
        if (!m_pulse || m_exclamation is not { } e) return;
        m_pulseTime += dt;
        float s = 1f + 0.12f * MathF.Sin(m_pulseTime * 6f);
        e.LocalScale = new Vector3(s, s, 1);
    }

    public void Release()
    {
        FogLabelLayout.Changed();
        if (m_root is { IsDestroyed: false } root)
        {
            if (Board.Exists && Board.Instance is { } board) board.Return(root);
            else SceneNode.Destroy(root);
        }
        m_root = null;
    }

    private static void Register()
    {
        if (Templates.Exists(Template)) return;
        Templates.Register(Template, b =>
        {
            var bg = b.Add<UiSprite>(s =>
            {
                s.SpriteName = "Panel"; s.Type = SpriteType.Sliced; s.Width = Width; s.Height = Height; s.Depth = 0;
                s.Color = new Color(0.16f, 0.13f, 0.2f, 0.82f);
            });
            _ = bg;
            b.Add<UiCollider>();
            b.Add<UiButton>(btn => btn.PressedScale = new Vector3(0.95f, 0.95f, 1));
            // The goal text has room for two lines: a longer wording (most languages' is) breaks rather than
            // shrinking to a smudge; the count and the tap text sit under it.
            Label(b.Node, "GoalText", new Vector3(0, 21, 0), 27, Color.White, lines: 2);
            Label(b.Node, "Count", new Vector3(0, -32, 0), 38, Color.FromHex("ffe27a"));
            Label(b.Node, "TapToUnlock", TapTextHome, 34, Color.FromHex("9dff7a"));
            Icon(b.Node, "InfoIcon", "Icon_Lock", InfoIconHome, 52);
            Icon(b.Node, "Exclamation", "Icon_Star", ExclamationHome, ExclamationSize);
        });
    }

    private static void Label(SceneNode parent, string name, Vector3 at, int size, Color color, int lines = 1)
    {
        var l = new SceneNode(name, parent) { LocalPosition = at }.AddComponent<UiLabel>();
        l.FontSize = size; l.Width = Width - 20; l.Height = lines * (size + 5) + 7; l.Depth = 2; l.Color = color;
        l.Effect = LabelEffect.Outline; l.EffectColor = new Color(0, 0, 0, 0.8f); l.EffectDistance = new Vector2(2, 2);
    }

    private static void Icon(SceneNode parent, string name, string sprite, Vector3 at, int size)
    {
        var s = new SceneNode(name, parent) { LocalPosition = at }.AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Width = size; s.Height = size; s.Depth = 3;
    }
}

/// <summary>The two meters a fog area floats under its label: creature power and banknotes.</summary>
public static class FogMeterTemplates
{
    public static void EnsureRegistered()
    {
        ProgressMeterTemplates.EnsureRegistered();
        if (Templates.Exists(Component_FogArea.MeterTemplate)) return;
        Templates.Register(Component_FogArea.MeterTemplate, b =>
        {
            ProgressMeterTemplates.Bar(b, ProgressMeterTemplates.BarWidth, "Bar_Fill", Color.FromHex("7fd0ff"));
            // Under its label the meter is a track that fills: a pale slate track with a rim, so an empty one still
            // reads as a bar and not as a blank dark tag.
            if (b.Node.Find("Frame")?.GetComponent<UiSprite>() is { } frame)
            {
                frame.SpriteName = "Panel";
                frame.Color = new Color(0.42f, 0.5f, 0.66f, 0.95f);
            }
        });
        Templates.Register(Component_FogArea.BanknoteMeterTemplate, b => ProgressMeterTemplates.Bar(b, ProgressMeterTemplates.BarWidth, "Bar_FillGold", Color.White));
    }
}
