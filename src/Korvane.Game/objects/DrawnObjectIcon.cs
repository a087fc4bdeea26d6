using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

// Stand-ins: the object icon container and the object detail view, until the merge objects' screens land.

/// <summary>Holds an object's icon inside a UI screen: the icon's sprites are drawn by the host in its panel.</summary>
public sealed class Component_Vitr_DrawnObjectIcon : Component
{
    /// <summary>The host that draws the icon (on this node; added when missing).</summary>
    public UiSpriteHost Host => GetComponent<UiSpriteHost>() ?? AddComponent<UiSpriteHost>();

    /// <summary>The idle jitter of the icon, when the template has one.</summary>
    public Component_GameObjBaseAnimTween? IdleTween => GetComponent<Component_GameObjBaseAnimTween>();
}

/// <summary>The gentle idle wobble of an object's icon.</summary>
public sealed class Component_GameObjBaseAnimTween : Component
{
    public float Amplitude = 3f, Speed = 2.5f;
    private float t;

    protected override void Update()
    {
        t += Time.DeltaTime * Speed;
        Node.LocalAngleZ = MathF.Sin(t) * Amplitude;
    }

    protected override void OnDisable() => Node.LocalAngleZ = 0;
}

public partial class DrawnObject
{
    /// <summary>Makes the icon of an object kind inside an icon container: its sprite, fitted to the container.</summary>
    public static SceneNode? CreateIcon_ForVitr(Component_Vitr_DrawnObjectIcon? container, string blueprintName)
    {
        if (container is null || !container.IsAlive()) { GuiManager.ErrorMessage("CreateIcon_ForVitr: no icon container."); return null; }
        if (string.IsNullOrEmpty(blueprintName)) { GuiManager.ErrorMessage("CreateIcon_ForVitr: no object to draw."); return null; }
        _ = container.Host;
        var icon = new SceneNode("Icon_" + blueprintName, container.Node) { Layer = container.Node.Layer };
        var r = icon.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get(blueprintName);
        return icon;
    }
}

/// <summary>The detail view of an object, opened over another popup that stays on screen.</summary>
public class DrawnobjectDetailView : Popup
{
    /// <summary>Runs with true when the view closes through the back key.</summary>
    public Action<bool>? onOpenSpecialEffect;
}
