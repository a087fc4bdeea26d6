using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Draws the renderers under its node (world sprites, text, anything a camera draws) as part of its panel, in its own
/// draw slot: with <see cref="RenderQueueOffset"/> +1 in front of the widgets of its depth, −1 behind them. They take
/// the panel's clip and alpha; cameras no longer draw them on their own. With <see cref="FitToWidget"/> the hosted
/// children are scaled so their bounds fit the widget rectangle.
/// </summary>
public sealed class UiSpriteHost : Widget
{
    public int RenderQueueOffset = 1;
    public bool FitToWidget = true;

    private readonly List<Renderer> hosted = new();
    private readonly List<(Renderer R, Color Was)> faded = new();
    private readonly List<Renderer> found = new();

    // Every renderer's enable sequence is its own, so this is a total order and any sort gives the same one.
    private static readonly Comparison<Renderer> DrawOrder = (a, b) =>
    {
        int c = SortingLayers.PositionOf(a.SortLayerId).CompareTo(SortingLayers.PositionOf(b.SortLayerId));
        if (c == 0) c = a.SortOrder.CompareTo(b.SortOrder);
        if (c == 0) c = a.SortSubOrder.CompareTo(b.SortSubOrder);
        if (c == 0) c = a.SortQueue.CompareTo(b.SortQueue);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    };

    private void Gather()
    {
        hosted.Clear();
        var all = found;
        all.Clear();
        Node.GetComponentsInChildren(all);
        foreach (var r in all)
        {
            if (r is UiPanel || !r.IsActiveAndEnabled) continue;
            r.drawnBy = this;
            hosted.Add(r);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        foreach (var r in hosted) if (r.drawnBy == this) r.drawnBy = null;
        hosted.Clear();
    }

    /// <summary>Layout pass: claims the renderers below and fits them.</summary>
    internal void Adopt()
    {
        Gather();
        if (!FitToWidget || hosted.Count == 0 || Width <= 0 || Height <= 0) return;
        var inv = Node.WorldToLocal;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var r in hosted)
        {
            var b = r.Bounds;
            Span<Vector3> corners = [b.Min, b.Max, new Vector3(b.Min.X, b.Max.Y, b.Min.Z), new Vector3(b.Max.X, b.Min.Y, b.Min.Z)];
            foreach (var p in corners)
            {
                var l = Vector3.Transform(p, inv);
                min = Vector2.Min(min, new Vector2(l.X, l.Y)); max = Vector2.Max(max, new Vector2(l.X, l.Y));
            }
        }
        var size = max - min;
        if (size.X <= 1e-4f || size.Y <= 1e-4f) return;
        float k = MathF.Min(Width / size.X, Height / size.Y);
        if (MathF.Abs(k - 1) < 1e-3f) return;
        foreach (var c in Node.Children)
        {
            c.LocalScale *= k;
            c.LocalPosition = new Vector3(c.LocalPosition.X * k, c.LocalPosition.Y * k, c.LocalPosition.Z);
        }
    }

    internal override void Emit(DrawBuilder into, Camera camera)
    {
        Gather();
        if (hosted.Count == 0) return;
        // Sorted in place: the list is gathered afresh each frame.
        var order = hosted;
        if (order.Count > 1) order.Sort(DrawOrder);
        float alpha = FinalAlpha;
        int queue = into.RenderQueue;
        into.RenderQueue = queue + Math.Sign(RenderQueueOffset);
        try
        {
            foreach (var r in order)
            {
                // Hosted sprites fade with the UI around them.
                if (alpha < 0.999f && r is SpriteRenderer sr) { faded.Add((sr, sr.Color)); sr.Color = sr.Color.WithAlpha(sr.Color.A * alpha); }
                try { r.Emit(into, camera); }
                catch (Exception e) { Engine.Current.Report(e, $"draw of hosted {r}"); }
            }
        }
        finally
        {
            into.RenderQueue = queue;
            foreach (var (r, was) in faded) ((SpriteRenderer)r).Color = was;
            faded.Clear();
        }
    }
}
