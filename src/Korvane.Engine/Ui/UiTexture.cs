namespace Korvane.Engine;

/// <summary>A whole texture (or a part of it, <see cref="UvRect"/>) stretched over the widget rectangle.</summary>
public sealed class UiTexture : Widget
{
    public Texture2D? Texture;
    /// <summary>Recorded for cameras that draw into textures; backends without offscreen targets draw nothing for it.</summary>
    public RenderTexture? RenderTexture;
    /// <summary>The part of the texture shown, in 0..1 with y up.</summary>
    public RectF UvRect = new(0, 0, 1, 1);
    public Material? Material;

    internal override string? ItemSpriteName => Texture?.Name;
    internal override Material ItemMaterial => Material ?? Material.Default;

    private (Texture2D? Texture, RectF Uv) filled;

    private protected override bool FillStillHolds() => filled == (Texture, UvRect);

    private protected override void OnFill(List<UiQuad> into)
    {
        filled = (Texture, UvRect);
        if (Texture is null) return;
        var r = LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        // Textures keep their top row first, so v runs downwards.
        float u0 = UvRect.X, u1 = UvRect.XMax, v0 = 1 - UvRect.Y, v1 = 1 - UvRect.YMax;
        var c = DrawColor;
        into.Add(new UiQuad
        {
            P0 = new(r.X, r.Y), P1 = new(r.X, r.YMax), P2 = new(r.XMax, r.YMax), P3 = new(r.XMax, r.Y),
            Uv0 = new(u0, v0), Uv1 = new(u0, v1), Uv2 = new(u1, v1), Uv3 = new(u1, v0),
            C0 = c, C1 = c, C2 = c, C3 = c, Texture = Texture,
        });
    }
}
