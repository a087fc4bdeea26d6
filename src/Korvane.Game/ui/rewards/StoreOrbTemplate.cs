using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The store orb of the HUD built in code: a glowing orb with the current reward, the fly icon and the guide finger.</summary>
public static class StoreOrbTemplate
{
    public static readonly Vector3 Place = new(150, 330, 0);

    /// <summary>Adds the orb to the HUD's lower left corner, closed (scale 0), and the floating-text set-up to the HUD.</summary>
    public static StoreOrb Attach(InLevel_UIEventHandler hud)
    {
        var orb = Build(hud.BottomLeft ?? hud.Node, Place);
        if (hud.GetComponent<FloatingTextManager>() is null) hud.Node.AddComponent<FloatingTextManager>();
        return orb;
    }

    /// <summary>The orb under a UI node at a local position, closed.</summary>
    public static StoreOrb Build(SceneNode parent, Vector3 place)
    {
        var n = new SceneNode("StoreOrb", parent) { LocalPosition = place, LocalScale = new Vector3(0, 0, 1) };
        n.AddComponent<ControlPopupAnimation>();
        var orb = n.AddComponent<StoreOrb>();
        var visual = orb.orbIcon = new SceneNode("orbIcon", n);
        Sprite(visual, "Glow", "Fx_Sparkle", 300, 300, 30, Color.FromHex("ffe38a").WithAlpha(0.9f));
        Sprite(visual, "Ball", "Panel_Blue", 190, 190, 31, Color.White).Type = SpriteType.Sliced;
        var current = new SceneNode("CurrentUIIcon", visual);
        var host = current.AddComponent<UiSpriteHost>();
        host.Width = 130; host.Height = 130; host.Depth = 32;
        orb.CurrentUIIcon = current.AddComponent<Component_Vitr_DrawnObjectIcon>();
        var fly = new SceneNode("FlyIcon", parent) { LocalPosition = place, LocalScale = new Vector3(0, 0, 1) };
        var flyHost = fly.AddComponent<UiSpriteHost>();
        flyHost.Width = 120; flyHost.Height = 120; flyHost.Depth = 40;
        orb.FlyIcon = fly.AddComponent<Component_Vitr_DrawnObjectIcon>();
        fly.SetActive(false);          // a template: its clones fly
        visual.SetActive(false);       // closed
        orb.GuideFinger = GuideFingerIcon.Create(n, "GuideFinger", new Vector3(20, -20, 0), 120, 33);
        return orb;
    }

    private static UiSprite Sprite(SceneNode parent, string name, string sprite, int w, int h, int depth, Color tint)
    {
        var s = new SceneNode(name, parent).AddComponent<UiSprite>();
        s.SpriteName = sprite; s.Width = w; s.Height = h; s.Depth = depth; s.Color = tint;
        return s;
    }
}
