using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A full-screen tinted overlay in front of a camera: a white sprite stretched over the camera's view, at world z
/// <see cref="DrawDepth"/>, on the last sorting layer with the highest order, so it covers everything that camera draws.
/// Made by <see cref="Tweens.CameraFade"/>; it follows the camera every frame.
/// </summary>
public sealed class ScreenFade : Component
{
    private SpriteRenderer? renderer;
    private Tweener? fade;

    public Camera? Camera { get; private set; }
    /// <summary>World z of the overlay.</summary>
    public float DrawDepth = -9;
    /// <summary>How much wider than the view the overlay is, so camera shakes never show an edge.</summary>
    public float Margin = 1.1f;

    public SpriteRenderer Renderer => renderer ??= Node.GetComponent<SpriteRenderer>() ?? Node.AddComponent<SpriteRenderer>();

    /// <summary>The overlay colour; black unless changed. Its alpha is <see cref="Alpha"/>.</summary>
    public Color Tint
    {
        get => Renderer.Color;
        set => Renderer.Color = value;
    }

    public float Alpha
    {
        get => Renderer.Color.A;
        set => Renderer.Color = Renderer.Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    public bool IsFading => fade is { IsActive: true, IsComplete: false };

    internal void Init(Camera camera)
    {
        Camera = camera;
        var r = Renderer;
        r.Sprite = Sprites.White;
        r.Color = Color.Black.WithAlpha(0);
        Sync();
    }

    /// <summary>Fades the overlay to <paramref name="alpha"/> over <paramref name="seconds"/>, replacing any fade under way.</summary>
    public Tweener FadeTo(float alpha, float seconds, bool unscaled = false)
    {
        fade?.Kill();
        if (IsDestroyed) return Tweener.Dead(TweenKind.Fade);
        alpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 1f;
        fade = Tweens.To(() => Alpha, a => Alpha = a, alpha, seconds, Node, TweenKind.Fade);
        fade.targetComponent = Renderer;
        fade.Ease = Ease.Linear;
        fade.Unscaled = unscaled;
        return fade;
    }

    /// <summary>Places and sizes the overlay over the camera's current view.</summary>
    internal void Sync()
    {
        if (IsDestroyed || node is null) return;
        var cam = Camera;
        if (cam is null || cam.IsDestroyed) return;
        var view = cam.WorldView;
        var center = new Vector3(view.X + view.Width / 2, view.Y + view.Height / 2, DrawDepth);
        if (Node.Position != center) Node.Position = center;
        var parentScale = Node.Parent?.LossyScale ?? Vector3.One;
        var size = new Vector3(view.Width * Margin, view.Height * Margin, 1);
        var local = new Vector3(Div(size.X, parentScale.X), Div(size.Y, parentScale.Y), 1);
        if (Node.LocalScale != local) Node.LocalScale = local;
        int mask = cam.CullingMask;
        if ((mask & (1 << Node.Layer)) == 0 && mask != 0) Node.Layer = System.Numerics.BitOperations.TrailingZeroCount(mask);
        var r = Renderer;
        var layers = SortingLayers.All;
        r.SortingLayerId = layers[^1].Id;
        r.SortingOrder = short.MaxValue;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
