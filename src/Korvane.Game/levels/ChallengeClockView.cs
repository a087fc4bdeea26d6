using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The challenge clock's read-out on the HUD as the clock sees it: shown, hidden, and given the time every frame.
/// Until the level HUD's own timer widget takes these calls, a small <see cref="ChallengeClockView"/> under the
/// HUD's top centre draws them.
/// </summary>
public static class LevelTimer
{
    /// <summary>How many times the read-out played its guide animation.</summary>
    public static int GuideAnimations;
    public static bool Visible { get; private set; }
    public static float TimeLeft { get; private set; }
    public static float Total { get; private set; }
    public static bool Paused { get; private set; }
    /// <summary>The time-up banner is up.</summary>
    public static bool BannerShown { get; private set; }
    /// <summary>The shop hint showed its button and finger.</summary>
    public static bool ShopHintShown;

    public static void PlayGuideAnimation() => GuideAnimations++;

    /// <summary>The level HUD's clock widget, when the HUD has one: it shows the time, and the small view keeps only its banner and fix button.</summary>
    internal static Component_Vitr_LevelTimer? HudDisplay => InLevel_UIEventHandler.Current?.LevelTimerDisplay is { } d && d.Node.IsAlive() ? d : null;

    public static void Show()
    {
        Visible = true;
        HudDisplay?.Node.SetActive(true);
        ChallengeClockView.Sync();
    }

    public static void Hide()
    {
        Visible = false;
        HudDisplay?.Node.SetActive(false);
        ChallengeClockView.Sync();
    }

    /// <summary>The clock's time this frame: seconds left, the limit, and whether the level is paused.</summary>
    public static void SetTimerValue(float timeLeft, float total, bool paused)
    {
        TimeLeft = timeLeft; Total = total; Paused = paused;
        if (Visible && HudDisplay is { } display)
        {
            // A clock started with no limit (a start level's only zone) has nothing to show.
            bool counting = total > 0;
            if (display.Node.ActiveSelf != counting) display.Node.SetActive(counting);
            if (counting) display.SetTimerValue(timeLeft, total, paused);
        }
        ChallengeClockView.Refresh();
    }

    public static void TimeUpBanner(ChallengeClockSeams.Banner what)
    {
        BannerShown = what == ChallengeClockSeams.Banner.Show;
        ChallengeClockView.Sync();
    }

    internal static void ResetForTests()
    {
        GuideAnimations = 0; Visible = false; TimeLeft = Total = 0; Paused = false; BannerShown = false; ShopHintShown = false;
        ChallengeClockView.Forget();
    }
}

/// <summary>A stopwatch, the time left (or "Paused") and the time-up banner under the HUD's top centre.</summary>
public sealed class ChallengeClockView : Component
{
    public UiLabel? TimeLabel, BannerLabel;
    public SceneNode? Panel, BannerNode, FixButton;
    private long shownSeconds = -1;
    private bool shownPaused;
    private static ChallengeClockView? s_view;

    /// <summary>The text the read-out shows now.</summary>
    public string Text => TimeLabel?.Text ?? "";

    public static ChallengeClockView? Current => s_view.IsAlive() ? s_view : null;

    /// <summary>Lets go of the view of an engine that is gone (its nodes are never destroyed one by one).</summary>
    internal static void Forget() => s_view = null;

    /// <summary>Shows or hides the read-out and the banner as the timer says; the view is made on first need.</summary>
    internal static void Sync()
    {
        var view = Current;
        if (view is null)
        {
            if (!LevelTimer.Visible && !LevelTimer.BannerShown) return;
            if (InLevel_UIEventHandler.Current is not { TopCentre: { } top }) return;
            view = s_view = Build(top);
        }
        view.Panel?.SetActive(LevelTimer.Visible && LevelTimer.HudDisplay is null);
        view.BannerNode?.SetActive(LevelTimer.BannerShown);
        view.shownSeconds = -1;
        Refresh();
    }

    internal static void Refresh()
    {
        if (Current is not { TimeLabel: { } label } view || !LevelTimer.Visible) return;
        long seconds = (long)MathF.Ceiling(MathF.Max(0, LevelTimer.TimeLeft));
        if (seconds == view.shownSeconds && LevelTimer.Paused == view.shownPaused) return;
        view.shownSeconds = seconds; view.shownPaused = LevelTimer.Paused;
        label.Text = LevelTimer.Paused ? ScriptLocalization.GetOrTerm("Script/Paused") : ChallengeTimeTexts.Clock(seconds);
        label.Color = seconds <= 10 && !LevelTimer.Paused ? Color.FromHex("ff6b5a") : Color.White;
    }

    /// <summary>Shows or hides the fix-level button beside the read-out.</summary>
    internal static void ShowFixButton(bool on)
    {
        var view = Current;
        if (view is null)
        {
            if (!on || InLevel_UIEventHandler.Current is not { TopCentre: { } top }) return;
            view = s_view = Build(top);
            view.Panel?.SetActive(LevelTimer.Visible);
            view.BannerNode?.SetActive(LevelTimer.BannerShown);
        }
        view.FixButton?.SetActive(on);
    }

    private static ChallengeClockView Build(SceneNode top)
    {
        ChallengeArt.Ensure();
        var root = new SceneNode("ChallengeClock", top) { LocalPosition = new Vector3(0, -250, 0) };
        var view = root.AddComponent<ChallengeClockView>();
        var panel = view.Panel = new SceneNode("Timer", root);
        Sprite(panel, "Panel_Blue", Vector3.Zero, 300, 90, SpriteType.Sliced, 1);
        Sprite(panel, ChallengeArt.Clock, new Vector3(-110, 4, 0), 84, 84, SpriteType.Simple, 2);
        view.TimeLabel = Label(panel, "Time", 46, new Vector3(36, 2, 0), 200, 70);
        var banner = view.BannerNode = new SceneNode("TimeUpBanner", root) { LocalPosition = new Vector3(0, -120, 0) };
        Sprite(banner, "Button_Red", Vector3.Zero, 560, 120, SpriteType.Sliced, 5);
        view.BannerLabel = Label(banner, "Text", 60, new Vector3(0, 2, 0), 520, 100);
        view.BannerLabel.Depth = 6;
        view.BannerLabel.Text = ScriptLocalization.GetOrTerm("Script/Challenge_Failed_Title");
        var fix = DialogTemplates.Button(root, "FixLevelButton", "Button_Blue", new Vector3(0, -230, 0), 380, 100, out var fixText);
        fixText.Text = ScriptLocalization.GetOrTerm("Dialogs/Level_Wrong_Repair_Title");
        fixText.FontSize = 36;
        fix.OnClick.Add(FixChallengeLevel.OnClickFixButton);
        view.FixButton = fix.Node;
        fix.Node.SetActive(false);
        return view;
    }

    private static UiSprite Sprite(SceneNode parent, string name, Vector3 pos, int w, int h, SpriteType type, int depth)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var s = n.AddComponent<UiSprite>();
        s.SpriteName = name; s.Type = type; s.Width = w; s.Height = h; s.Depth = depth;
        return s;
    }

    private static UiLabel Label(SceneNode parent, string name, int size, Vector3 pos, int w, int h)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var l = n.AddComponent<UiLabel>();
        l.FontSize = size; l.Width = w; l.Height = h; l.Depth = 3; l.Color = Color.White; l.Alignment = TextAlignment.MiddleCenter;
        l.Effect = LabelEffect.Outline; l.EffectDistance = new Vector2(2, 2); l.EffectColor = new Color(0, 0, 0, 0.6f);
        return l;
    }
}
