/*
 * Builds and drives what a sleeping home displays, namely its meter, the letters at the door and
 * the smoke from the chimney. EnsureTemplates draws the letter and puff pictures and registers the
 * builders, and both PlayLoop and UpdateProgressMeterPresence call it before they instantiate, so
 * the art exists by the time it is needed. UpdateParticles follows the sleeper and relaxer lists,
 * while UpdateProgressMeterPresence attaches or detaches the meter. UpdateMeterValues then fills a
 * living meter from the appointment, using the m_shown fields to write only what has changed.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

// What a home shows: the sleep meter with its header, time and speed-up button, "Zzz" at the door and smoke from the
// chimney, all built in code with generated art.
public sealed partial class Component_MonsterHome
{
    public const string k_ZSprite = "Fx_SleepZ";
    public const string k_PuffSprite = "Fx_SmokePuff";
    public const float k_meterVerticalOffset = -0.8f;
    /// <summary>Wide enough for the sleep time ("00:01:56") at the bar's size.</summary>
    public const int k_meterWidth = 380;

    /// <summary>Adds the door and chimney locators and the home itself to a home's template.</summary>
    public static void ExtendTemplate(NodeBuilder b)
    {
        // PlayLoop puts its particles at local zero of their locator, so these offsets decide
        // where the letters and the smoke come out.
        b.Child("DoorLocator", d => d.At(-0.05f, 0.35f));
        b.Child("ChimneyLocator", c => c.At(0.22f, 0.95f));
        b.Add<Component_MonsterHome>();
    }

    /// <summary>Registers the meter and particle templates and their art once.</summary>
    public static void EnsureTemplates()
    {
        // The meter's key stands for the whole set: once it is registered, nothing below runs
        // again.
        if (Templates.Exists(k_SleepMeterTemplate)) return;
        if (!Sprites.Exists(k_ZSprite)) Sprites.Register(MakeZ());
        if (!Sprites.Exists(k_PuffSprite)) Sprites.Register(MakePuff());
        Templates.Register(k_SleepMeterTemplate, BuildMeter);
        Templates.Register(k_ZzzTemplate, b => BuildPuffs(b, k_ZSprite, new Color(0.85f, 0.9f, 1f), new MinMax(0.22f, 0.36f), 1.6f, new Vector3(0.35f, 0.55f, 0)));
        Templates.Register(k_ChimneySmokeTemplate, b => BuildPuffs(b, k_PuffSprite, new Color(0.82f, 0.82f, 0.86f, 0.85f), new MinMax(0.25f, 0.45f), 3f, new Vector3(0.05f, 0.6f, 0)));
        Templates.Register(k_SpeedUpTemplate, b => BuildPuffs(b, "Fx_Sparkle", new Color(1f, 0.95f, 0.6f), new MinMax(0.2f, 0.35f), 12f, new Vector3(0, 1f, 0), looping: false));
    }

    private static void BuildMeter(NodeBuilder b)
    {
        var slider = ProgressMeterTemplates.Bar(b, k_meterWidth, "Bar_Fill", Color.FromHex("7fb6ff"));
        _ = slider;
        var rider = b.Add<Component_ProgressMeterRider>();
        // This lookup has to run before the header is created, while the bar's own label is the
        // one to be found; the header is a UiLabel under the same node.
        rider.OptionalLabel_2 = b.Node.GetComponentInChildren<UiLabel>();
        // "Sleeping…" over the bar, near the size of the bar's time under it.
        var header = new SceneNode("Header", b.Node) { LocalPosition = new Vector3(0, ProgressMeterTemplates.BarHeight + 6, 0) }.AddComponent<UiLabel>();
        header.FontSize = 76; header.Width = k_meterWidth + 120; header.Height = 90; header.Depth = 3; header.Color = Color.White;
        header.Effect = LabelEffect.Outline; header.EffectColor = new Color(0, 0, 0, 0.8f); header.EffectDistance = new Vector2(2, 2);
        header.Markup = MarkupDialect.None;
        rider.OptionalLabel_1 = header;
        // Placed from the bar's half width, 380 / 2 + 56 = 246 to the right, so the button moves
        // along when k_meterWidth changes.
        var speed = new SceneNode("SpeedUp", b.Node) { LocalPosition = new Vector3(k_meterWidth / 2f + 56, 0, 0) };
        var back = speed.AddComponent<UiSprite>();
        back.SpriteName = "Button_Green"; back.Type = SpriteType.Sliced; back.Width = 88; back.Height = 76; back.Depth = 4;
        var icon = new SceneNode("Icon", speed).AddComponent<UiSprite>();
        icon.SpriteName = "Icon_Bolt"; icon.Width = 54; icon.Height = 54; icon.Depth = 5;
        speed.AddComponent<UiCollider>();
        var button = speed.AddComponent<UiButton>();
        var hook = speed.AddComponent<Component_SpeedUpButton>();
        button.OnClick.Add(hook.OnClick);
        Component_SleepingBar.ExtendMeter(b, k_meterWidth);
    }

    private static void BuildPuffs(NodeBuilder b, string sprite, Color tint, MinMax size, float rate, Vector3 drift, bool looping = true)
    {
        var ps = b.Add<ParticleSystem>();
        var r = b.Add<ParticleRenderer>();
        r.Sprite = Sprites.Get(sprite);
        r.SortingLayerName = "Objects";
        r.SortingOrder = 80;
        ps.Main.Looping = looping;
        ps.Main.Duration = looping ? 5f : 0.6f;
        ps.Main.StartLifetime = new MinMax(1.4f, 2.2f);
        // The speed comes from the upward drift: 0.55 gives a range of 0.33 to 0.55.
        ps.Main.StartSpeed = new MinMax(drift.Y * 0.6f, drift.Y);
        ps.Main.StartSize = size;
        ps.Main.StartColor = new MinMaxColor(tint, tint);
        // In world space, puffs already emitted stay where they are if the home is moved.
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape.ShapeType = ParticleShapeType.Cone;
        ps.Shape.Angle = 20f;
        ps.Shape.Radius = 0.05f;
        ps.Emission.RateOverTime = rate;
        // A one-shot effect throws 10 to 14 particles at its start, on top of the steady rate
        // during its 0.6 seconds.
        if (!looping) ps.Emission.SetBursts(new ParticleBurst(0, new MinMax(10, 14)));
        // Alpha starts and ends at zero, so particles fade in over the first fifth of their life
        // and never pop in or out.
        ps.ColorOverLifetime = new Gradient(new GradientKey(0, Color.White.WithAlpha(0)), new GradientKey(0.2f, Color.White), new GradientKey(1, Color.White.WithAlpha(0)));
    }

    /// <summary>A white letter Z with soft edges.</summary>
    private static Sprite MakeZ()
    {
        const int s = 48;
        var px = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // Samples the pixel's centre, in 0 to 1 across the picture.
                float fx = (x + 0.5f) / s, fy = (y + 0.5f) / s;
                // Top and bottom bars, and the diagonal from top right to bottom left (y grows downward in the pixels).
                float bar = MathF.Min(MathF.Abs(fy - 0.16f), MathF.Abs(fy - 0.84f)) - 0.08f;
                // Distances are negative inside the shape. The value 1 counts as far outside,
                // which cuts the bars off at the left and right margins.
                float inBar = fx is > 0.12f and < 0.88f ? bar : 1f;
                // The diagonal is the line fx + fy = 1. Dividing by the root of two gives the
                // perpendicular distance, and 0.075 is half the stroke's thickness.
                float diag = MathF.Abs((fx - 0.5f) + (fy - 0.5f)) / 1.414f - 0.075f;
                float inDiag = fy is > 0.16f and < 0.84f ? diag : 1f;
                // The smaller distance joins both shapes into one letter.
                float d = MathF.Min(inBar, inDiag);
                // Multiplying by s turns the distance into pixels, so the edge blends over one
                // pixel: alpha is 0.5 on the outline and 1 from half a pixel inside.
                float a = Math.Clamp(0.5f - d * s, 0f, 1f);
                int i = (y * s + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        return new Sprite(k_ZSprite, Texture2D.FromPixels(k_ZSprite, s, s, px), pixelsPerUnit: 100f);
    }

    /// <summary>A round soft puff, lighter in the middle.</summary>
    private static Sprite MakePuff()
    {
        const int s = 48;
        var px = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dx = (x + 0.5f - s / 2f) / (s / 2f), dy = (y + 0.5f - s / 2f) / (s / 2f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Opaque out to half the radius, then falling to zero at the rim, so the corners
                // stay empty.
                float a = Math.Clamp((1f - d) / 0.5f, 0f, 1f);
                // Smoothstep eases both ends of the fall: at d = 0.875, a goes from 0.25 to about
                // 0.16.
                a = a * a * (3 - 2 * a);
                int i = (y * s + x) * 4;
                // The corners reach d of about 1.38, which still gives 213, so the cast to byte
                // cannot wrap.
                byte v = (byte)(255 - 30 * d);
                px[i] = px[i + 1] = px[i + 2] = v;
                px[i + 3] = (byte)(a * 230);
            }
        return new Sprite(k_PuffSprite, Texture2D.FromPixels(k_PuffSprite, s, s, px), pixelsPerUnit: 100f);
    }

    // ---------------------------------------------------------------- particles and meter

    private void UpdateParticles()
    {
        if (Sleepers.Count > 0) PlayLoop(ref m_zzzParticles, k_ZzzTemplate, m_doorLocator);
        else if (m_zzzParticles is { IsPlaying: true } z) z.Stop();
        if (Relaxers.Count > 0) PlayLoop(ref m_chimneySmoke, k_ChimneySmokeTemplate, m_chimneyLocator);
        else if (m_chimneySmoke is { IsPlaying: true } c) c.Stop();
    }

    /// <summary>
    /// Keeps one particle system per effect in the caller's field: a living one is restarted, and a
    /// new one is made only when there is none or it has been destroyed. Without a locator it sits
    /// on the home's own node.
    /// </summary>
    private void PlayLoop(ref ParticleSystem? ps, string template, SceneNode? at)
    {
        if (ps is not null && ps.IsAlive())
        {
            if (!ps.IsPlaying) ps.Play();
            return;
        }
        EnsureTemplates();
        var parent = at ?? Node;
        var n = Templates.Instantiate(template, parent);
        if (n is null) return;
        n.LocalPosition = Vector3.Zero;
        ps = n.GetComponent<ParticleSystem>();
        ps?.Play();
    }

    /// <summary>The meter shows while someone sleeps against an appointment; it goes when the queue empties.</summary>
    public void UpdateProgressMeterPresence()
    {
        bool wanted = currentSleeper is not null && Sleepers.Count > 0;
        if (m_progressMeter.IsAlive())
        {
            if (wanted) return;
            m_drawnObject?.DetachProgressBar();
            m_progressMeter = null;
            m_progressMeterRider = null;
            return;
        }
        // Drops a reference to a meter that was destroyed elsewhere, so that a new one can be
        // attached below.
        m_progressMeter = null;
        if (!wanted || m_drawnObject is not { IsDestroyed: false } o || o.MatchState == MatchStateID.Icon) return;
        EnsureTemplates();
        m_progressMeter = o.AttachProgressBar(k_SleepMeterTemplate, false, k_meterVerticalOffset, null, true, false, 0, 0);
        m_progressMeterRider = m_progressMeter.ProgressBar?.GetComponent<Component_ProgressMeterRider>();
        m_progressMeter.TryInitSpeedUpButton(Event_SpeedUpClicked);
        if (m_progressMeter.ProgressBar?.GetComponent<Component_SleepingBar>() is { } bar) bar.Home = this;
        // No real fill is negative, so the next update is certain to write the new bar's value.
        m_shownValue = -1f;
    }

    private float m_shownValue = -1f;
    private int m_shownSeconds = -1, m_shownEllipsis = -1, m_shownCount = -1;

    /// <summary>The header: "Sleeping" with a stepping ellipsis, led by the number of sleepers when there are several.</summary>
    public string HeaderText
    {
        get
        {
            // With three sleepers the result is "(3) Sleeping" plus the current ellipsis; a single
            // sleeper gets no number.
            string text = Term("Script/Sleeping", "Sleeping") + k_ellipses[m_ellispisCount];
            return Sleepers.Count >= 2 ? "(" + Sleepers.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + ") " + text : text;
        }
    }

    private void UpdateMeterValues()
    {
        if (!m_progressMeter.IsAlive() || sleepAppointmentFinishTime is not { } appt) return;
        float total = SleepSeconds;
        // An appointment already past due counts as zero seconds left, so the bar reads full.
        int left = Math.Max(0, appt.SecondsLeft);
        // With 120 seconds in total and 30 left the bar stands at 0.75; a total of zero shows it
        // full instead of dividing by zero.
        float value = total > 0 ? Math.Clamp((total - left) / total, 0f, 1f) : 1f;
        // The comparison is with the last value written, not the last one computed, so steps too
        // small to show add up until they pass the threshold.
        if (m_progressMeter!.ProgressBarSlider is { } bar && MathF.Abs(value - m_shownValue) > 1e-4f)
        {
            bar.Value = value;
            m_shownValue = value;
        }
        if (ProgressBar_Time is not { } time) return;
        if (left != m_shownSeconds)
        {
            m_shownSeconds = left;
            time.Text = Timer.GetDisplayString(left, true, 3);
        }
        if (ProgressBar_Header is { } header && (m_shownEllipsis != m_ellispisCount || m_shownCount != Sleepers.Count))
        {
            m_shownEllipsis = m_ellispisCount;
            m_shownCount = Sleepers.Count;
            header.Text = HeaderText;
        }
    }

    private static string Term(string term, string fallback)
    {
        // An empty translation gives way to the English fallback, so the header is not left with
        // only its dots.
        string t = ScriptLocalization.Get(term);
        return t.Length > 0 ? t : fallback;
    }
}
