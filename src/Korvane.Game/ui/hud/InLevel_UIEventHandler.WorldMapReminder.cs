using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The world-map reminder: a bobbing arrow beside the HUD's world-map button that fades in when the game wants the
/// player on the world map (every creature asleep, a quest that asks for a level, full coins in a challenge) and fades
/// out again after its time, or when a level is entered.
/// </summary>
public partial class InLevel_UIEventHandler
{
    public const string WorldMapArrowReminderName = "Headline_RavovidusAsleep_WorldMapArrowReminder";
    public const float WorldMapArrowFadeSeconds = 0.3f, WorldMapArrowBob = 18f, WorldMapArrowBobSeconds = 0.5f;

    /// <summary>
    /// The arrow beside the world-map button, pointing at it, hidden until a reminder shows it. It hangs on the button
    /// itself, so it follows the button wherever the HUD lays the corner out (the buttons above it leave no room there).
    /// </summary>
    internal static SceneNode BuildWorldMapArrowReminder(SceneNode worldMapButton)
    {
        var n = new SceneNode(WorldMapArrowReminderName, worldMapButton) { LocalPosition = new Vector3(-150, 0, 0) };
        n.AddComponent<UiWidget>();
        var arrow = new SceneNode("Arrow", n);
        var s = arrow.AddComponent<UiSprite>();
        s.SpriteName = "Icon_ArrowRight"; s.Type = SpriteType.Simple; s.Width = 100; s.Height = 100; s.Depth = 12;
        var bob = arrow.AddComponent<UiTweenPosition>();
        bob.From = Vector3.Zero; bob.To = new Vector3(WorldMapArrowBob, 0, 0);
        bob.Duration = WorldMapArrowBobSeconds; bob.Style = TweenStyle.PingPong;
        var fade = n.AddComponent<Component_Vitr_UITransition>();
        fade.m_transInSeconds = WorldMapArrowFadeSeconds;
        fade.m_transOutSeconds = WorldMapArrowFadeSeconds;
        n.AddComponent<WorldMapReminderTimer>();
        n.SetActive(false);
        return n;
    }

    /// <summary>The reminder is on screen (fading in or fully shown).</summary>
    public bool IsWorldMapArrowReminderShowing =>
        WorldMapArrowReminder is { ActiveInHierarchy: true } n && (n.GetComponent<Component_Vitr_UITransition>() is not { } t || t.IsShowing);

    /// <summary>Shows the reminder; with a time above 0 it fades out by itself that many seconds after it is fully shown.</summary>
    public void ShowWorldMapArrowReminder(float delayOut)
    {
        if (WorldMapArrowReminder is not { } n) return;
        n.SetActive(true);
        if (n.GetComponent<WorldMapReminderTimer>() is { } timer) timer.HideIn = delayOut > 0 ? WorldMapArrowFadeSeconds + delayOut : -1;
        n.GetComponent<Component_Vitr_UITransition>()?.Show();
    }

    public void HideWorldMapArrowReminder()
    {
        if (!IsWorldMapArrowReminderShowing) return;
        if (WorldMapArrowReminder!.GetComponent<Component_Vitr_UITransition>() is { } t) t.Hide();
        else WorldMapArrowReminder.SetActive(false);
    }
}

/// <summary>Fades the world-map reminder out once its time is up (no time: it stays until it is hidden).</summary>
public sealed class WorldMapReminderTimer : Component
{
    /// <summary>Seconds until the reminder fades out; below 0 it does not by itself.</summary>
    public float HideIn = -1;

    protected override void Update()
    {
        if (HideIn < 0) return;
        HideIn -= Time.DeltaTime;
        if (HideIn >= 0) return;
        HideIn = -1;
        GetComponent<Component_Vitr_UITransition>()?.Hide();
    }
}
