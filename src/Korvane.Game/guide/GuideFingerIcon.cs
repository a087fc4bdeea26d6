using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The guide's hand on a screen element (a HUD button, a popup's button): the finger's picture placed so that its
/// fingertip touches <c>tip</c> in the parent's units, tapping towards it. Every guide finger on the HUD and in the
/// popups is this one piece, so they all look like the finger over the board.
/// </summary>
public static class GuideFingerIcon
{
    /// <summary>A new hand under <paramref name="parent"/>, hidden until the caller shows it.</summary>
    public static SceneNode Create(SceneNode parent, string name, Vector3 tip, float size, int depth)
    {
        GuideArt.Ensure();
        var n = new SceneNode(name, parent) { LocalPosition = tip };
        var offset = GuideArt.FingerTipOffset * size;
        var s = DialogTemplates.Sprite(n, GuideArt.Finger, new Vector3(-offset.X, -offset.Y, 0), (int)size, (int)size, SpriteType.Simple, depth);
        s.Color = GuideHud.FingerTint;
        s.Node.AddComponent<GuideButtonFingerBob>();
        n.SetActive(false);
        if (parent.Layer != n.Layer) GuideLayers.Adopt(n);
        return n;
    }

    /// <summary>The hand over a HUD button: its fingertip on the button's lower right, pointing in.</summary>
    public static SceneNode OnButton(SceneNode button, string name, float size = 96, int depth = 9) =>
        Create(button, name, new Vector3(size * 0.2f, -size * 0.15f, 0), size, depth);
}

/// <summary>The guide's hand taps: it moves back along its pointing line and in again, once a second.</summary>
public sealed class GuideButtonFingerBob : Component
{
    private float time;
    private Vector3 rest;
    private Vector3 away;

    protected override void Awake()
    {
        rest = Node.LocalPosition;
        // Back along the finger, away from the tip: the tip offset points from the centre to the tip.
        var dir = Vector2.Normalize(GuideArt.FingerTipOffset);
        away = new Vector3(-dir.X, -dir.Y, 0) * 18f;
    }

    protected override void Update()
    {
        time = (time + Time.UnscaledDeltaTime) % 1f;
        Node.LocalPosition = rest + away * MathF.Abs(MathF.Sin(time * MathF.PI));
    }
}
