using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The guide's UI mask over one HUD element (its drawing comes with the guide's masks).</summary>
public static partial class GuideMask
{
    /// <summary>The element the mask leaves open, or none when the mask is hidden.</summary>
    public static SceneNode? UiMaskOver;

    public static void ShowUIMask(SceneNode? over) => UiMaskOver = over;
    public static void HideUIMask() => UiMaskOver = null;
}
