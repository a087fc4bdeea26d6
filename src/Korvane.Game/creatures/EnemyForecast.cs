using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The attack-forecast banner of the level HUD: a red band under the top bars that says enemies are coming, shown for
/// 3 s each time a spawn point appears (a start while it shows does not lengthen it). It is made on the HUD the first
/// time a level needs it.
/// </summary>
public sealed class Component_Vitr_AttackForecast : Component
{
    public const float k_showSeconds = 3f;
    public const string k_textTerm = "Dialogs/Enemy_AttackForecast";
    public const string k_fallbackText = "Enemies are coming!";

    public Timer durationTimer = new(k_showSeconds);
    public SceneNode? tweenBg;
    public UiLabel? label;
    private bool m_shown;

    public bool IsShown => m_shown;

    /// <summary>The banner of the current HUD (made on first use), or none without a HUD.</summary>
    public static Component_Vitr_AttackForecast? Current
    {
        get
        {
            if (InLevel_UIEventHandler.Current is not { TopCentre: { } top } hud || !hud.Node.IsAlive()) return null;
            return top.Find("AttackForecast")?.GetComponent<Component_Vitr_AttackForecast>() ?? Build(top);
        }
    }

    /// <summary>Shows the banner of the current HUD.</summary>
    public static void StartCountDown() => Current?.Show();

    public void Show()
    {
        if (m_shown) return;
        m_shown = true;
        if (label is not null)
        {
            string text = ScriptLocalization.Get(k_textTerm);
            label.Text = string.IsNullOrEmpty(text) || text == k_textTerm ? k_fallbackText : text;
        }
        SetVisible(true);
        if (tweenBg is { } bg) Tweens.PunchScale(bg, new Vector3(0.08f, 0.08f, 0), 0.5f, 4);
    }

    private void SetVisible(bool on)
    {
        foreach (var child in Node.Children) child.SetActive(on);
    }

    protected override void Update()
    {
        if (!m_shown) return;
        durationTimer.Update(Time.UnscaledDeltaTime);
        if (durationTimer.Going) return;
        m_shown = false;
        SetVisible(false);
        durationTimer.Set(k_showSeconds);
    }

    private static Component_Vitr_AttackForecast Build(SceneNode top)
    {
        var root = new SceneNode("AttackForecast", top) { LocalPosition = new Vector3(0, -250, 0) };
        var banner = root.AddComponent<Component_Vitr_AttackForecast>();
        var bg = banner.tweenBg = new SceneNode("Bg", root);
        var back = bg.AddComponent<UiSprite>();
        back.SpriteName = "Panel_Blue"; back.Type = SpriteType.Sliced; back.Width = 620; back.Height = 96; back.Depth = 20;
        back.Color = new Color(0.85f, 0.2f, 0.25f, 0.95f);
        var icon = new SceneNode("Icon", bg) { LocalPosition = new Vector3(-250, 0, 0) };
        EnemyArt.Ensure();
        var s = icon.AddComponent<UiSprite>();
        s.SpriteName = EnemyKinds.Enemy(1) + "_Front"; s.Width = 84; s.Height = 84; s.Depth = 21;
        EnemyArt.Ensure();
        var text = new SceneNode("Text", bg) { LocalPosition = new Vector3(40, 2, 0) };
        var l = banner.label = text.AddComponent<UiLabel>();
        l.FontSize = 40; l.Color = Color.White; l.Width = 500; l.Height = 70; l.Depth = 22;
        l.Effect = LabelEffect.Outline; l.EffectColor = new Color(0.2f, 0, 0, 0.8f); l.EffectDistance = new Vector2(2, 2);
        l.Text = k_fallbackText;
        banner.SetVisible(false);
        return banner;
    }
}
