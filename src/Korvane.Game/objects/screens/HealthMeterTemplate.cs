using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The health bar over a hurt object: a red fill with the points as its label.</summary>
public static class HealthMeterTemplate
{
    public const int TemplateWidth = 300;

    public static void EnsureRegistered()
    {
        ProgressMeterTemplates.EnsureRegistered();
        if (Templates.Exists(DrawnObject.k_hpMeterBlueprint)) return;
        Templates.Register(DrawnObject.k_hpMeterBlueprint, b => ProgressMeterTemplates.Bar(b, TemplateWidth, "Bar_Fill", Color.FromHex("e0483e")));
    }

    /// <summary>Sets the bar's width: its frame, its fill and its label follow.</summary>
    public static void SetWidth(SceneNode bar, int width)
    {
        if (bar.GetComponent<UiWidget>() is { } w) w.Width = width;
        foreach (var child in bar.Children)
        {
            if (child.GetComponent<UiSprite>() is { } s) s.Width = child.Name == "Frame" ? width + 16 : width;
            if (child.GetComponent<UiLabel>() is { } l) l.Width = width;
        }
    }
}
