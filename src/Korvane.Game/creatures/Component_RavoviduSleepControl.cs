using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The manual sleep control over a creature home, shown only for the focused home while the remote setting is on:
/// one button wakes everyone in the home, the other sends every creature on the board to sleep.
/// </summary>
public sealed class Component_RavoviduSleepControl : Component
{
    public const string k_Template = "Vitr_RavoviduSleepControl";
    public static readonly Vector3 SCALE = new(1f / 240f, 1f / 240f, 1f);
    public const float k_clearOfMeter = 1.35f;

    /// <summary>Whether homes get the control (the remote setting; off when it is absent).</summary>
    public static new Func<bool> Enabled = () => KorvaneAppConfig.MANUAL_WAKE_SLEEP_ENABLED;

    internal static void ResetForTests() => Enabled = () => KorvaneAppConfig.MANUAL_WAKE_SLEEP_ENABLED;

    public UiButton? ButtonWake;
    public UiButton? ButtonForceSleeping;
    public Vector3 PositionOffset = new(0, 0.6f, -1);
    public Component_MonsterHome? _target;

    public Component_MonsterHome? Target => _target;

    /// <summary>Makes the control of a home under the board's in-world UI root.</summary>
    public static Component_RavoviduSleepControl? CreateFor(Component_MonsterHome home)
    {
        EnsureTemplate();
        if (DrawnObject.CurrentBoard?.InWorldUIRoot is not { } root) return null;
        var node = Templates.Instantiate(k_Template, root);
        if (node?.GetComponent<Component_RavoviduSleepControl>() is not { } control) return null;
        // Above the home's top, clear of its sleep meter.
        control.PositionOffset.Y = (home.m_drawnObject?.m_originalHeightOffsetToTop ?? 0) + k_clearOfMeter;
        control.AttachTo(home);
        home.m_sleepControl = node;
        return control;
    }

    public void AttachTo(Component_MonsterHome target)
    {
        _target = target;
        // SCALE is world units per widget unit; the in-world root scales its widgets already.
        Node.LocalScale = new Vector3(SCALE.X / Board.InWorldUIScale, SCALE.Y / Board.InWorldUIScale, 1);
        UpdatePosition();
    }

    protected override void Update()
    {
        UpdatePosition();
        if (Node.IsDestroyed) return;
        UpdateEnabledState();
        UpdateVisibility();
    }

    private void UpdatePosition()
    {
        if (_target is not { IsAlive: true } home)
        {
            SceneNode.Destroy(Node);
            return;
        }
        Node.Position = home.m_drawnObject!.Node.Position + PositionOffset;
    }

    public void UpdateEnabledState()
    {
        if (_target is not { } home) return;
        if (ButtonWake is { } wake) wake.IsEnabled = home.Sleepers.Count > 0 || home.Relaxers.Count > 0;
        if (ButtonForceSleeping is { } sleep)
        {
            bool anyAwake = false;
            foreach (var m in Monster.Monsters) if (m.MonsterState != MonsterStateID.Sleep) { anyAwake = true; break; }
            sleep.IsEnabled = anyAwake;
        }
    }

    private SceneNode? m_body;

    private void UpdateVisibility()
    {
        if (Component_MonsterHome.FocusedHome is not { IsAlive: true }) Monster.SetHomeFocus();
        bool shown = ReferenceEquals(Component_MonsterHome.FocusedHome, _target);
        m_body ??= Node.Find("Body");
        if (m_body is { } body && body.ActiveSelf != shown) body.SetActive(shown);
    }

    /// <summary>The creatures of the board that are not asleep.</summary>
    public static List<Monster> GetNonSleepers()
    {
        var list = new List<Monster>();
        foreach (var m in Monster.Monsters) if (m.MonsterState != MonsterStateID.Sleep) list.Add(m);
        return list;
    }

    /// <summary>Everyone in the home comes out: those on their way turn back, relaxers and sleepers leave.</summary>
    public void OnWake()
    {
        if (_target is not { IsAlive: true } home) return;
        var homeObject = home.m_drawnObject;
        foreach (var m in Monster.Monsters.ToArray())
            if (m.InAHome && ReferenceEquals(m.m_actionTarget, homeObject) && !m.InHomeSleep) m.SetToIdle();
        // Relaxers inside come out through the door like sleepers do; the list empties.
        while (home.Relaxers.Count > 0) home.EjectARelaxer(false);
        int slept = home.sleepAppointmentFinishTime is { } appt && home.currentSleeper is not null
            ? Math.Max(0, (int)home.SleepSeconds - Math.Max(0, appt.SecondsLeft)) : 0;
        int n = home.WakeAllSleepers();
        AudioManager.Play(SoundClipId.SFX_ForceRavovidusWakeUp);
        TapFeedback.ShowGameTip(nameof(GameTipTypeID.Tip_WakeTest_WakeButton));
        VxAnalyticsHelper.SendManualWakeEvent(n, slept);
    }

    /// <summary>Every creature not asleep goes to sleep.</summary>
    public void OnForceSleeping()
    {
        var awake = GetNonSleepers();
        foreach (var m in awake) m.ForceSleep();
        AudioManager.Play(SoundClipId.SFX_ForceRavovidusGoToSleep);
        TapFeedback.ShowGameTip(nameof(GameTipTypeID.Tip_WakeTest_SendToSleepButton));
        VxAnalyticsHelper.SendManualSleepEvent(awake.Count);
    }

    // ---------------------------------------------------------------- template

    private static void EnsureTemplate()
    {
        if (Templates.Exists(k_Template)) return;
        Templates.Register(k_Template, b =>
        {
            var control = b.Add<Component_RavoviduSleepControl>();
            var body = new SceneNode("Body", b.Node);
            control.ButtonWake = RoundButton(body, "Wake", "Button_Green", "Icon_ArrowUp", new Vector3(-110, 0, 0), control.OnWake);
            control.ButtonForceSleeping = RoundButton(body, "Sleep", "Button_Blue", "Icon_ArrowDown", new Vector3(110, 0, 0), control.OnForceSleeping);
        });
    }

    private static UiButton RoundButton(SceneNode parent, string name, string back, string icon, Vector3 at, Action click)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = back; s.Type = SpriteType.Sliced; s.Width = 190; s.Height = 190; s.Depth = 10;
        var i = new SceneNode("Icon", n).AddComponent<UiSprite>();
        i.SpriteName = icon; i.Width = 110; i.Height = 110; i.Depth = 11;
        i.Node.LocalPosition = new Vector3(0, 18, 0);
        var caption = new SceneNode("Caption", n) { LocalPosition = new Vector3(0, -58, 0) }.AddComponent<UiLabel>();
        caption.Text = name; caption.FontSize = 40; caption.Width = 180; caption.Height = 50; caption.Depth = 12; caption.Color = Color.White;
        caption.Effect = LabelEffect.Outline; caption.EffectColor = new Color(0, 0, 0, 0.7f); caption.Markup = MarkupDialect.None;
        n.AddComponent<UiCollider>();
        var b = n.AddComponent<UiButton>();
        b.PressedScale = new Vector3(0.92f, 0.92f, 1);
        b.OnClick.Add(click);
        return b;
    }
}

public partial class Monster
{
    /// <summary>Focuses the home with the most sleepers (a higher item level breaks ties), when there is one.</summary>
    public static void SetHomeFocus()
    {
        Component_MonsterHome? best = null;
        foreach (var h in Component_MonsterHome.GetAllMonsterHomes())
        {
            if (best is null) { best = h; continue; }
            int c = h.Sleepers.Count.CompareTo(best.Sleepers.Count);
            if (c > 0 || c == 0 && (h.m_drawnObject?.Definition?.ItemLevel ?? 0) > (best.m_drawnObject?.Definition?.ItemLevel ?? 0)) best = h;
        }
        best?.SetFocused();
    }
}
