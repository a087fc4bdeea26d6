namespace Korvane.Engine;

/// <summary>
/// Finds the picture boxes on the screen that hold no picture: for the screen census, which opens every screen and
/// names what is wrong on it.
/// </summary>
public static class PictureBoxCheck
{
    private static readonly List<UiSprite> sprites = [];
    private static readonly List<UiTexture> textures = [];
    private static readonly List<UiSpriteHost> hosts = [];
    private static readonly List<Renderer> hosted = [];

    /// <summary>
    /// Adds a line to <paramref name="faults"/> for each visible picture box (enabled, in an active node, with a size
    /// and not see-through) outside the root named <paramref name="skipRoot"/> that shows no real picture:
    /// <list type="bullet">
    /// <item>an image given a sprite name that resolves to no sprite (it draws the placeholder tile);</item>
    /// <item>an image that holds no sprite at all (nothing is drawn in its place: an icon that was never filled);</item>
    /// <item>a texture box with neither a texture nor a render target;</item>
    /// <item>an icon host (the box an object's picture is drawn in) with nothing enabled to draw under it, or whose
    /// sprite is a placeholder.</item>
    /// </list>
    /// How the box was made decides: a plain colour panel is an image of the "White" sprite (or of a solid texture), so
    /// it holds a picture and passes; a box that only takes clicks or lays out children is a plain widget, not an image.
    /// </summary>
    public static void Check(List<string> faults, string? skipRoot = null)
    {
        sprites.Clear();
        Scenes.FindAll(sprites);
        foreach (var s in sprites)
        {
            if (!Shows(s, skipRoot)) continue;
            if (Sprites.IsPlaceholder(s.Sprite)) faults.Add($"picture '{s.SpriteName}' is missing in {s.Node.Path} (a placeholder is drawn)");
            else if (s.Sprite is null) faults.Add($"empty picture box {s.Node.Path}");
        }
        sprites.Clear();
        textures.Clear();
        Scenes.FindAll(textures);
        foreach (var t in textures)
            if (Shows(t, skipRoot) && t.Texture is null && t.RenderTexture is null) faults.Add($"empty picture box {t.Node.Path}");
        textures.Clear();
        hosts.Clear();
        Scenes.FindAll(hosts);
        foreach (var h in hosts)
        {
            if (!Shows(h, skipRoot)) continue;
            hosted.Clear();
            h.Node.GetComponentsInChildren(hosted);
            bool drawn = false;
            foreach (var r in hosted)
            {
                if (r is UiPanel || !r.IsActiveAndEnabled) continue;
                if (r is SpriteRenderer { Sprite: null }) continue;
                if (r is SpriteRenderer { Sprite: { } sprite } && Sprites.IsPlaceholder(sprite))
                    faults.Add($"picture '{sprite.Name}' is missing in {r.Node.Path} (a placeholder is drawn)");
                drawn = true;
            }
            if (!drawn) faults.Add($"empty picture box {h.Node.Path}");
        }
        hosts.Clear();
        hosted.Clear();
    }

    private static bool Shows(Widget w, string? skipRoot)
    {
        if (!w.IsActiveAndEnabled || w.Width <= 0 || w.Height <= 0 || w.Color.A * w.FinalAlpha < 0.01f) return false;
        if (skipRoot is null) return true;
        var top = w.Node;
        while (top.Parent is { } p) top = p;
        return top.Name != skipRoot;
    }
}
