using System.Numerics;

namespace Korvane.Engine;

/// <summary>What the screen check is told about the screen it looks at, beyond what was drawn.</summary>
public sealed class ScreenCheckRules
{
    /// <summary>A root whose drawing is not looked at (a gallery's own page under the screen it opened).</summary>
    public string? SkipRoot;

    /// <summary>Pictures drawn small on purpose (a sparkle, a dot): not counted as specks.</summary>
    public Func<SceneNode, bool>? SmallOnPurpose;

    /// <summary>Whether a word of a shown text is an internal name (of a kind, a product, a text key, a picture).</summary>
    public Func<string, bool>? IsInternalName;

    /// <summary>The screen rectangle of what a guide points at, and its node (whose own texts may lie on it).</summary>
    public RectF? GuideTarget;
    public SceneNode? GuideTargetNode;

    /// <summary>
    /// Texts and buttons are compared only within one root (a gallery that opens each screen over the game's HUD
    /// shows pairs no player sees together); otherwise across roots too, a screen's texts over another's HUD.
    /// </summary>
    public bool SameRootOnly;

    /// <summary>The screen height sizes are judged at: a text's height is scaled from the frame's to this.</summary>
    public float ReferenceHeight = 720;

    /// <summary>The least height of a shown text, in pixels at <see cref="ReferenceHeight"/>.</summary>
    public float LeastTextPixels = 11;

    /// <summary>
    /// Texts a player reads closely, by their node (a wait's name and time over the board, a card's level and power
    /// tags): held to <see cref="LeastCloseTextPixels"/> rather than to <see cref="LeastTextPixels"/>.
    /// </summary>
    public Func<SceneNode, bool>? ReadClosely;

    /// <summary>The least height of a text read closely (see <see cref="ReadClosely"/>), in pixels at <see cref="ReferenceHeight"/>.</summary>
    public float LeastCloseTextPixels = ReadableShrunkTextPixels;

    /// <summary>The least height of the text of <paramref name="node"/>.</summary>
    public float LeastFor(SceneNode node) =>
        ReadClosely is { } close && close(node) ? MathF.Max(LeastTextPixels, LeastCloseTextPixels) : LeastTextPixels;

    /// <summary>
    /// The least height of a text its box shrank to fit (a longer word in another language), in pixels at
    /// <see cref="ReferenceHeight"/>: its letters are then read as the line's capitals and small letters at about
    /// three quarters and half of it, and a player no longer reads the small ones under this. 0 looks at no shrinking
    /// (the language census asks for <see cref="ReadableShrunkTextPixels"/>).
    /// </summary>
    public float LeastShrunkTextPixels;

    /// <summary>
    /// Whether a picture drawn over part of a text is a fault: a marker, a box or a bar of another thing laid over the
    /// letters hides them. Pictures the size of a window or a backdrop (over a fifth of the screen) are a screen over
    /// another, not a cover, and the text's own pictures (its node's or those it hangs from) are its own.
    /// </summary>
    public bool PicturesOverTexts;

    /// <summary>
    /// Whether a text on the screen whose bar or plate (or a picture drawn on it beside the text) runs off the screen's
    /// edge is a fault: asked for where such a bar is shown to be read whole (a gauge popped up beside a level), not on
    /// a trail that scrolls on past the screen's sides by design.
    /// </summary>
    public bool BarsOnScreen;

    /// <summary>
    /// The least size of a shrunk text the language census holds the game's screens to: its capitals stand about
    /// three quarters of it, so a text shrunk to 14.5 px (a button's caption broken into two lines) shows capitals of
    /// 10 px and small letters of 7, which a player no longer reads; at 15 they keep 11.
    /// </summary>
    public const float ReadableShrunkTextPixels = 15;
}

/// <summary>
/// Looks at a drawn frame as a player sees it and names what cannot be read or looks broken:
/// <list type="bullet">
/// <item>a picture whose art fills less than a third of its box in both directions (a speck in a large box): its
/// solid pixels, not the soft shadow painted or laid under it;</item>
/// <item>two texts whose drawn rectangles overlap, and a text over a button (not where its own backing, drawn between
/// them, hides the button) or over what a guide points at;</item>
/// <item>a text drawn smaller than <see cref="ScreenCheckRules.LeastTextPixels"/>, a widget's or one in the world, and
/// one its box shrank to fit under <see cref="ScreenCheckRules.LeastShrunkTextPixels"/> where that is asked for;</item>
/// <item>a text cut by its panel: its letters running past the panel it is laid on (the nearest picture drawn under
/// it by a node it hangs from), past the clip of a panel its own box lies within, or off the screen, and where asked
/// for a text on the screen whose bar or plate (or a picture drawn on it) runs off it;</item>
/// <item>a text that shows an internal name in place of its title.</item>
/// </list>
/// Only what a player can see counts: a text or button wholly under something drawn later (a popup over the screen
/// it came from, its dimmed backdrop) is not looked at, nor what is clipped away or see-through.
/// </summary>
public static class ScreenCheck
{
    /// <summary>Pictures in boxes smaller than this (pixels at the reference height, both sides) are too small to hold a speck.</summary>
    private const float LeastPictureBox = 32;

    /// <summary>How far two rectangles must run into each other (pixels, both ways) to count as overlapping.</summary>
    private const float LeastOverlap = 3;

    /// <summary>The least alpha of a renderer under an icon host for it to count as the icon's art, not a shadow laid under it.</summary>
    private const float SolidTint = 0.5f;

    /// <summary>The least alpha of something drawn over a text for the text to count as under it.</summary>
    private const float CoverAlpha = 0.5f;

    private sealed record Shown(int Item, SceneNode Node, UiLabel Label, string Text, RectF Rect);

    public static void Check(DrawList frame, List<string> faults, ScreenCheckRules? rules = null)
    {
        rules ??= new ScreenCheckRules();
        var items = frame.Items;
        var texts = new List<Shown>();
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Kind != DrawKind.Text || it.Source is not { } node || !OnScreen(frame, it) || Skipped(node, rules)) continue;
            if (node.GetComponent<UiLabel>() is not { } label || it.Tint.A < 0.05f) continue;
            var text = label.ProcessedText;
            if (string.IsNullOrWhiteSpace(text)) continue;
            var rect = Visible(it);
            if (rect.Width < 1 || rect.Height < 1) continue;
            texts.Add(new Shown(i, node, label, text, rect));
        }
        var hidden = new bool[texts.Count];
        for (int t = 0; t < texts.Count; t++) hidden[t] = Covered(frame, texts[t].Item, texts[t].Rect);

        float scale = 1;
        foreach (var p in frame.Passes)
            if (p.Target is null && p.Viewport.Height > 0) { scale = rules.ReferenceHeight / p.Viewport.Height; break; }

        for (int t = 0; t < texts.Count; t++)
        {
            if (hidden[t]) continue;
            var a = texts[t];
            for (int u = t + 1; u < texts.Count; u++)
            {
                if (hidden[u]) continue;
                var b = texts[u];
                if (!Overlap(a.Rect, b.Rect, LeastOverlap / scale) || Apart(frame, a.Node, a.Item, b.Node, b.Item, rules)) continue;
                // A text drawn twice a little apart is its own shadow, not a second text.
                if (a.Text == b.Text && MathF.Abs(a.Rect.X - b.Rect.X) <= 4 && MathF.Abs(a.Rect.Y - b.Rect.Y) <= 4) continue;
                faults.Add($"text \"{Short(a.Text)}\" ({a.Node.Path}) overlaps text \"{Short(b.Text)}\" ({b.Node.Path})");
            }
        }

        CheckButtons(frame, texts, hidden, faults, rules, scale);

        if (rules.GuideTarget is { } target)
            for (int t = 0; t < texts.Count; t++)
            {
                var a = texts[t];
                if (hidden[t] || (rules.GuideTargetNode is { } g && IsUnder(a.Node, g))) continue;
                if (Overlap(a.Rect, target, LeastOverlap / scale))
                    faults.Add($"text \"{Short(a.Text)}\" ({a.Node.Path}) lies over what the guide points at{(rules.GuideTargetNode is { } gn ? " (" + gn.Path + ")" : "")}");
            }

        for (int t = 0; t < texts.Count; t++)
        {
            if (hidden[t]) continue;
            var a = texts[t];
            float px = TextPixels(a.Label) * scale;
            float least = rules.LeastFor(a.Node);
            if (px > 0 && px < least - 0.05f)
                faults.Add(FormattableString.Invariant($"text \"{Short(a.Text)}\" ({a.Node.Path}) is drawn {px:F1} px high, under {least:F0}"));
            else if (px > 0 && rules.LeastShrunkTextPixels > 0 && a.Label.Layout.FontSize < a.Label.FontSize && px < rules.LeastShrunkTextPixels - 0.05f)
                faults.Add(FormattableString.Invariant($"text \"{Short(a.Text)}\" ({a.Node.Path}) is shrunk to fit, to {px:F1} px high, under {rules.LeastShrunkTextPixels:F0}"));
        }

        CheckCut(frame, texts, hidden, faults, scale, rules.BarsOnScreen);

        CheckWorldTexts(frame, faults, rules, scale);

        if (rules.IsInternalName is { } isName)
            for (int t = 0; t < texts.Count; t++)
            {
                if (hidden[t]) continue;
                var a = texts[t];
                if (InternalNameIn(a.Text, isName) is { } name)
                    faults.Add($"text \"{Short(a.Text)}\" ({a.Node.Path}) shows the internal name '{name}'");
            }

        CheckPictures(frame, faults, rules, scale);

        if (rules.PicturesOverTexts) CheckPicturesOverTexts(frame, faults, rules, scale);
    }

    /// <summary>The most share of the screen a picture drawn over a text may take and still count as laid over it.</summary>
    private const float CoverShare = 0.2f;

    /// <summary>The least share of a text's box a picture must lie over to hide some of its letters.</summary>
    private const float CoveredShare = 0.15f;

    /// <summary>
    /// Texts, a widget's or one in the world, with a picture of something else drawn over part of their letters (see
    /// <see cref="ScreenCheckRules.PicturesOverTexts"/>): one fault a text, naming the first picture over it.
    /// </summary>
    private static void CheckPicturesOverTexts(DrawList frame, List<string> faults, ScreenCheckRules rules, float scale)
    {
        var items = frame.Items;
        float least = LeastOverlap / scale;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Kind != DrawKind.Text || it.Source is not { } node || !OnScreen(frame, it) || it.Tint.A < 0.05f || Skipped(node, rules)) continue;
            if (string.IsNullOrWhiteSpace(it.Text)) continue;
            var glyphs = Visible(it);
            if (glyphs.Width < 1 || glyphs.Height < 1) continue;
            var view = frame.Passes[it.Pass].Viewport;
            float most = CoverShare * view.Width * view.Height;
            for (int k = i + 1; k < items.Count; k++)
            {
                var c = items[k];
                if (c.Pass != it.Pass || c.Kind == DrawKind.Text || c.Tint.A < CoverAlpha || c.Source is not { } other) continue;
                if (other == node || IsUnder(node, other) || IsUnder(other, node) || Skipped(other, rules)) continue;
                if (rules.SameRootOnly && TopOf(other) != TopOf(node)) continue;
                if (CoverOf(c) is not { } r || r.Width * r.Height > most || !Overlap(r, glyphs, least)) continue;
                // A badge's corner over the box of a short caption hides no letter: a share of the text's box is.
                var over = r.Intersect(glyphs);
                if (over.Width * over.Height < CoveredShare * glyphs.Width * glyphs.Height) continue;
                faults.Add($"text \"{Short(it.Text)}\" ({node.Path}) lies under {other.Path}");
                break;
            }
        }
    }

    /// <summary>How far (pixels at the reference height) a text's letters may run past its panel's edge before it is cut.</summary>
    private const float LeastCut = 2;

    private static void CheckCut(DrawList frame, List<Shown> texts, bool[] hidden, List<string> faults, float scale, bool barsOnScreen)
    {
        var items = frame.Items;
        float least = LeastCut / scale;
        for (int t = 0; t < texts.Count; t++)
        {
            if (hidden[t]) continue;
            var a = texts[t];
            var it = items[a.Item];
            var glyphs = it.ScreenRect;
            var view = frame.Passes[it.Pass].Viewport;
            // The letters before any clip: a clip that takes some of them off hides what a player should read.
            if (it.Clip is { } clip && UiSystem.CameraFor(a.Node) is { } cam && Within(a.Label.ScreenRect(cam), clip) && Outside(glyphs, clip, least))
            {
                faults.Add($"text \"{Short(a.Text)}\" ({a.Node.Path}) is cut by the clip of its panel");
                continue;
            }
            // A label in the world (a sign over the board) goes off the screen as the camera moves: only the screen's own.
            // A text whose box lies off the screen (a carousel's next card) is not read there; one whose box is on it is.
            if (a.Node.GetComponentInParent<UiRoot>() is { Mode: UiRenderMode.ScreenSpace } && UiSystem.CameraFor(a.Node) is { } c
                && Within(a.Label.ScreenRect(c), view) && Outside(glyphs, view, least))
            {
                faults.Add($"text \"{Short(a.Text)}\" ({a.Node.Path}) runs off the screen");
                continue;
            }
            // What a clip leaves of both is compared: a panel half scrolled out of its list hides its text there too.
            if (PanelUnder(frame, a.Node, a.Item, a.Rect) is { } panel && Outside(a.Rect, panel.Rect, least))
            {
                faults.Add($"text \"{Short(a.Text)}\" ({a.Node.Path}) runs past the edge of its panel {panel.Node.Path}");
                continue;
            }
            // A text read on a bar or plate of its own (a gauge's count on its backing, beside the box it counts for)
            // whose letters stand on the screen while the bar, or a picture drawn on it, runs off its edge: the bar is
            // cut by the screen.
            if (barsOnScreen && Within(glyphs, view) && BackingUnder(frame, a.Node, a.Item, a.Rect) is { } back && OffScreen(frame, back.Node, it.Pass, view, least) is { } off)
                faults.Add($"text \"{Short(a.Text)}\" ({a.Node.Path}) stands on {back.Node.Path}, whose {off.Path} runs off the screen");
        }
    }

    private static bool Outside(RectF inner, RectF outer, float least) =>
        inner.X < outer.X - least || inner.Y < outer.Y - least || inner.XMax > outer.XMax + least || inner.YMax > outer.YMax + least;

    /// <summary>
    /// The panel a text is laid on: the nearest node it hangs from (itself excluded) that drew a mostly opaque, filled
    /// picture before it, under the middle of its letters, larger than them in height (not an icon beside a caption).
    /// </summary>
    private static (SceneNode Node, RectF Rect)? PanelUnder(DrawList frame, SceneNode text, int item, RectF glyphs)
    {
        var items = frame.Items;
        var middle = glyphs.Center;
        for (var p = text.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<UiSprite>() is not { } picture || picture.Type != SpriteType.Sliced || !picture.FillCenter) continue;
            for (int k = item - 1; k >= 0; k--)
            {
                var c = items[k];
                if (c.Source != p || c.Kind == DrawKind.Text) continue;
                if (c.Tint.A < CoverAlpha) break;
                var r = Visible(c);
                if (r.Height < glyphs.Height * 1.2f || !r.Contains(middle)) break;
                return (p, r);
            }
        }
        return null;
    }

    /// <summary>
    /// The backing a text is read on: the nearest node it hangs from (itself excluded) that drew a mostly opaque picture
    /// of any kind before it, under the middle of its letters, as high as its box at least, and smaller than a fifth
    /// of the screen (a bar or a plate, not a page).
    /// </summary>
    private static (SceneNode Node, RectF Rect)? BackingUnder(DrawList frame, SceneNode text, int item, RectF glyphs)
    {
        var items = frame.Items;
        var middle = glyphs.Center;
        var view = frame.Passes[items[item].Pass].Viewport;
        for (var p = text.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<UiSprite>() is null) continue;
            for (int k = item - 1; k >= 0; k--)
            {
                var c = items[k];
                if (c.Source != p || c.Kind == DrawKind.Text) continue;
                if (c.Tint.A < CoverAlpha) break;
                var r = Visible(c);
                if (r.Height < glyphs.Height || !r.Contains(middle) || r.Width * r.Height > CoverShare * view.Width * view.Height) break;
                return (p, r);
            }
        }
        return null;
    }

    /// <summary>The first picture drawn by a node or under it, in a pass, that runs off the screen; or null.</summary>
    private static SceneNode? OffScreen(DrawList frame, SceneNode top, int pass, RectF view, float least)
    {
        var items = frame.Items;
        for (int k = 0; k < items.Count; k++)
        {
            var c = items[k];
            if (c.Pass != pass || c.Kind == DrawKind.Text || c.Tint.A < CoverAlpha || c.Source is not { } n || !IsUnder(n, top)) continue;
            // The bar's own picture and those drawn on it beside the text (a gauge's box), not a further group's.
            if (n != top && n.Parent != top) continue;
            // Its whole box against the screen: a clip that stops at the screen's edge (the map's own) hides the part
            // beyond it, one inside the screen (a list's) is its panel's and no cut by the screen.
            var r = c.ScreenRect;
            var clip = c.Clip ?? view;
            if ((r.X < view.X - least && clip.X <= view.X + least) || (r.XMax > view.XMax + least && clip.XMax >= view.XMax - least)
                || (r.Y < view.Y - least && clip.Y <= view.Y + least) || (r.YMax > view.YMax + least && clip.YMax >= view.YMax - least)) return n;
        }
        return null;
    }

    /// <summary>The first word of a text (or the whole of it) that is an internal name, or null.</summary>
    public static string? InternalNameIn(string text, Func<string, bool> isName)
    {
        var whole = text.Trim();
        if (isName(whole)) return whole;
        foreach (var word in whole.Split(Separators, StringSplitOptions.RemoveEmptyEntries))
            if (word.Length >= 3 && isName(word)) return word;
        return null;
    }

    private static readonly char[] Separators = [' ', '\n', '\r', '\t', '/', '(', ')', ',', ':', ';', '"', '\'', '!', '?', '[', ']'];

    /// <summary>
    /// A text's height on the screen: its laid-out size (after shrinking) through its widget's larger scale (a text
    /// squashed flat for a moment as it bounces is its size in the other direction).
    /// </summary>
    private static float TextPixels(UiLabel label)
    {
        if (label.Height <= 0 || UiSystem.CameraFor(label.Node) is not { } cam) return 0;
        var r = label.ScreenRect(cam);
        float scale = r.Height / label.Height;
        if (label.Width > 0) scale = MathF.Max(scale, r.Width / label.Width);
        return label.Layout.FontSize * scale;
    }

    /// <summary>
    /// Texts drawn in the world (a floating text over the board, a label on an object) are read at the size the camera
    /// that draws them gives them: under <see cref="ScreenCheckRules.LeastTextPixels"/> is a fault, as for a widget's.
    /// </summary>
    private static void CheckWorldTexts(DrawList frame, List<string> faults, ScreenCheckRules rules, float scale)
    {
        var items = frame.Items;
        IReadOnlyList<Camera>? cameras = null;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Kind != DrawKind.Text || it.Source is not { } node || !OnScreen(frame, it) || it.Tint.A < 0.05f || Skipped(node, rules)) continue;
            if (node.GetComponent<TextRenderer>() is not { } text || string.IsNullOrWhiteSpace(it.Text)) continue;
            var rect = Visible(it);
            if (rect.Width < 1 || rect.Height < 1 || Covered(frame, i, rect)) continue;
            cameras ??= Camera.All;
            if (CameraOf(text, frame.Passes[it.Pass].CameraName, cameras) is not { } cam) continue;
            float px = WorldTextPixels(text, cam) * scale;
            float least = rules.LeastFor(node);
            if (px > 0 && px < least - 0.05f)
                faults.Add(FormattableString.Invariant($"text \"{Short(it.Text)}\" ({node.Path}) is drawn {px:F1} px high, under {least:F0}"));
        }
    }

    /// <summary>The camera a world renderer is drawn through: its icon host's, else the pass's camera that sees its layer.</summary>
    private static Camera? CameraOf(Renderer r, string passCamera, IReadOnlyList<Camera> cameras)
    {
        if (r.drawnBy is { } host) return UiSystem.CameraFor(host.Node);
        foreach (var c in cameras)
            if (c.Node.Name == passCamera && (c.CullingMask & (1 << r.Node.Layer)) != 0) return c;
        return null;
    }

    /// <summary>
    /// A world text's height on the screen: its laid-out font size through its node's larger scale (a text squashed
    /// flat as it goes, or popping in from a line, is its size in the other direction) and the camera.
    /// </summary>
    private static float WorldTextPixels(TextRenderer t, Camera cam)
    {
        float ppu = t.PixelsPerUnit > 0 && float.IsFinite(t.PixelsPerUnit) ? t.PixelsPerUnit : 100;
        float size = t.Layout.FontSize / ppu;
        var m = t.Node.LocalToWorld;
        var o = t.Node.Position;
        var at = cam.WorldToScreenPoint(o);
        var up = cam.WorldToScreenPoint(o + Vector3.TransformNormal(new Vector3(0, size, 0), m));
        var across = cam.WorldToScreenPoint(o + Vector3.TransformNormal(new Vector3(size, 0, 0), m));
        return MathF.Max(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(up.X, up.Y)),
                         Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(across.X, across.Y)));
    }

    private static void CheckButtons(DrawList frame, List<Shown> texts, bool[] hidden, List<string> faults, ScreenCheckRules rules, float scale)
    {
        var buttons = new List<UiButton>();
        Scenes.FindAll(buttons);
        var items = frame.Items;
        foreach (var button in buttons)
        {
            if (!button.IsActiveAndEnabled || Skipped(button.Node, rules)) continue;
            // The button as drawn: its own picture (a button that draws nothing is no target a text can cover).
            RectF? own = null;
            int last = -1;
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Source != button.Node || it.Kind == DrawKind.Text || it.Tint.A < 0.05f || !OnScreen(frame, it)) continue;
                var r = Visible(it);
                if (r.Width < 1 || r.Height < 1) continue;
                own = own is { } o ? Union(o, r) : r;
                last = i;
            }
            if (own is not { } rect || Covered(frame, last, rect)) continue;
            // A button over half the screen or more is a backdrop that takes taps (a tip's mask), not one a text covers.
            if (frame.Passes[items[last].Pass].Viewport is var vp && rect.Width * rect.Height >= vp.Width * vp.Height * 0.5f) continue;
            int first = -1;
            for (int i = 0; i < items.Count && first < 0; i++) if (items[i].Source == button.Node) first = i;
            for (int t = 0; t < texts.Count; t++)
            {
                var a = texts[t];
                if (hidden[t] || IsUnder(a.Node, button.Node) || IsUnder(button.Node, a.Node)) continue;
                // A caption laid beside its button's picture, within it, in the same group, is the button's own.
                if (a.Node.Parent == button.Node.Parent && Within(a.Rect, rect)) continue;
                if (a.Item > last ? Apart(frame, button.Node, last, a.Node, a.Item, rules) : Apart(frame, a.Node, a.Item, button.Node, first, rules)) continue;
                if (!Overlap(a.Rect, rect, LeastOverlap / scale)) continue;
                // A text on its own backing (a tip's bubble, a popup's window) that hides the button where they meet
                // is read on that backing, not over the button.
                if (a.Item > last && Backed(frame, last, a.Item, a.Rect.Intersect(rect))) continue;
                faults.Add($"text \"{Short(a.Text)}\" ({a.Node.Path}) lies over the button {button.Node.Path}");
            }
        }
    }

    private static void CheckPictures(DrawList frame, List<string> faults, ScreenCheckRules rules, float scale)
    {
        var items = frame.Items;
        float least = LeastPictureBox / scale;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Kind != DrawKind.Sprite || it.Source is not { } node || !OnScreen(frame, it) || it.Tint.A < 0.05f || Skipped(node, rules)) continue;
            if (node.GetComponent<UiSprite>() is not { Type: SpriteType.Simple, Sprite: { } sprite } picture || ReferenceEquals(sprite, Sprites.White)) continue;
            if (node.GetComponentInParent<UiSpriteHost>() is not null) continue;
            var quad = it.ScreenRect;
            bool flipX = picture.Flip is Flip.Horizontally or Flip.Both, flipY = picture.Flip is Flip.Vertically or Flip.Both;
            // The art alone is measured (a soft ground shadow wider than a small egg is no part of it); a fitted
            // picture's box stands round its drawn part, as it was fitted.
            var drawn = Part(quad, DrawnPart.SolidOf(sprite), flipX, flipY);
            var box = quad;
            if (picture.FittedBox > 0 && picture.Width > 0)
            {
                float side = picture.FittedBox * quad.Width / picture.Width;
                var fitted = Part(quad, DrawnPart.FitOf(sprite), flipX, flipY);
                box = new RectF(fitted.Center.X - side / 2, fitted.Center.Y - side / 2, side, side);
            }
            if (it.Clip is { } clip) { box = box.Intersect(clip); drawn = drawn.Intersect(clip); }
            if (box.Width < least || box.Height < least || (rules.SmallOnPurpose?.Invoke(node) ?? false) || Covered(frame, i, box)) continue;
            if (drawn.Width < box.Width / 3 && drawn.Height < box.Height / 3)
                faults.Add(Speck(picture.SpriteName ?? sprite.Name, node, drawn, box));
        }

        // An icon host's box holds the renderers drawn under it: their art together must fill it. A renderer drawn
        // see-through (the soft shadow laid under an object) and the soft pixels of a picture are not its art.
        var hosts = new List<UiSpriteHost>();
        Scenes.FindAll(hosts);
        foreach (var host in hosts)
        {
            if (!host.IsActiveAndEnabled || host.Width <= 0 || host.Height <= 0 || Skipped(host.Node, rules) || (rules.SmallOnPurpose?.Invoke(host.Node) ?? false)) continue;
            if (UiSystem.CameraFor(host.Node) is not { } cam) continue;
            var box = host.ScreenRect(cam);
            if (box.Width < least || box.Height < least) continue;
            RectF? drawn = null;
            int last = -1;
            string? name = null;
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Kind != DrawKind.Sprite || it.Source is not { } node || node == host.Node || it.Tint.A < SolidTint || !IsUnder(node, host.Node)) continue;
                RectF part = it.ScreenRect;
                if (node.GetComponent<SpriteRenderer>() is { Sprite: { } s, DrawMode: SpriteDrawMode.Simple } r)
                {
                    part = Part(part, DrawnPart.SolidOf(s), r.FlipX, r.FlipY);
                    name ??= s.Name;
                }
                drawn = drawn is { } d ? Union(d, part) : part;
                last = i;
            }
            if (drawn is not { } all || Covered(frame, last, box)) continue;
            if (all.Width < box.Width / 3 && all.Height < box.Height / 3) faults.Add(Speck(name ?? host.Node.Name, host.Node, all, box));
        }
    }

    private static string Speck(string name, SceneNode node, RectF drawn, RectF box) => FormattableString.Invariant(
        $"picture '{name}' in {node.Path} is a speck: {drawn.Width:F0}x{drawn.Height:F0} px drawn in a box of {box.Width:F0}x{box.Height:F0}");

    /// <summary>The part of a drawn rectangle its sprite's pixels fill.</summary>
    private static RectF Part(RectF quad, Vector4 a, bool flipX, bool flipY)
    {
        float left = flipX ? 1 - a.Z : a.X, right = flipX ? 1 - a.X : a.Z;
        float bottom = flipY ? 1 - a.W : a.Y, top = flipY ? 1 - a.Y : a.W;
        return RectF.FromMinMax(new Vector2(quad.X + quad.Width * left, quad.Y + quad.Height * bottom),
                                new Vector2(quad.X + quad.Width * right, quad.Y + quad.Height * top));
    }

    /// <summary>Whether something drawn after an item, in the same pass and mostly opaque, covers the whole rectangle.</summary>
    private static bool Covered(DrawList frame, int item, RectF rect)
    {
        var items = frame.Items;
        int pass = items[item].Pass;
        for (int k = item + 1; k < items.Count; k++)
        {
            var c = items[k];
            if (c.Pass != pass || c.Kind == DrawKind.Text || c.Tint.A < CoverAlpha) continue;
            if (CoverOf(c) is not { } r) continue;
            if (r.X <= rect.X + 1 && r.Y <= rect.Y + 1 && r.XMax >= rect.XMax - 1 && r.YMax >= rect.YMax - 1) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether something mostly opaque drawn on the screen after one item and before another (in any later pass, which
    /// is drawn over the earlier ones) covers the whole rectangle: what lies between them hides the first there.
    /// </summary>
    private static bool Backed(DrawList frame, int after, int before, RectF rect)
    {
        var items = frame.Items;
        for (int k = after + 1; k < before; k++)
        {
            var c = items[k];
            if (c.Kind == DrawKind.Text || c.Tint.A < CoverAlpha || !OnScreen(frame, c)) continue;
            if (CoverOf(c) is not { } r) continue;
            if (r.X <= rect.X + 1 && r.Y <= rect.Y + 1 && r.XMax >= rect.XMax - 1 && r.YMax >= rect.YMax - 1) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether two drawn things belong to screens a player does not see as one: of two roots when only one root is
    /// compared, or with a backdrop drawn between them (something mostly opaque over half the screen or more: a
    /// popup's dimmed backdrop, a page over the screen it came from).
    /// </summary>
    private static bool Apart(DrawList frame, SceneNode a, int first, SceneNode b, int second, ScreenCheckRules rules)
    {
        if (rules.SameRootOnly && TopOf(a) != TopOf(b)) return true;
        var items = frame.Items;
        if (first < 0 || second <= first || items[first].Pass >= frame.Passes.Count) return false;
        var view = frame.Passes[items[first].Pass].Viewport;
        float half = view.Width * view.Height * 0.5f;
        for (int k = first + 1; k < second; k++)
        {
            var c = items[k];
            if (c.Kind == DrawKind.Text || c.Tint.A < 0.2f || CoverOf(c) is not { } cover) continue;
            var r = cover.Intersect(view);
            if (r.Width * r.Height >= half) return true;
        }
        return false;
    }

    private static SceneNode TopOf(SceneNode n)
    {
        while (n.Parent is { } p) n = p;
        return n;
    }

    /// <summary>What a drawn picture hides of what lies under it: its drawn part (not a clear margin), none for a hollow frame.</summary>
    private static RectF? CoverOf(in DrawItem c)
    {
        var picture = c.Source?.GetComponent<UiSprite>();
        if (picture is { Type: SpriteType.Sliced, FillCenter: false }) return null;
        var r = Visible(c);
        if (picture is { Type: SpriteType.Simple, Sprite: { } art } && !ReferenceEquals(art, Sprites.White))
            r = r.Intersect(Part(c.ScreenRect, DrawnPart.Of(art), false, false));
        return r;
    }

    private static bool OnScreen(DrawList frame, in DrawItem it) => it.Pass < frame.Passes.Count && frame.Passes[it.Pass].Target is null;

    private static RectF Visible(in DrawItem it) => it.Clip is { } clip ? it.ScreenRect.Intersect(clip) : it.ScreenRect;

    private static bool Overlap(RectF a, RectF b, float least)
    {
        var i = a.Intersect(b);
        return i.Width >= least && i.Height >= least;
    }

    private static bool Within(RectF inner, RectF outer) =>
        inner.X >= outer.X - 2 && inner.Y >= outer.Y - 2 && inner.XMax <= outer.XMax + 2 && inner.YMax <= outer.YMax + 2;

    private static RectF Union(RectF a, RectF b) =>
        RectF.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    private static bool IsUnder(SceneNode n, SceneNode top)
    {
        for (var p = n; p is not null; p = p.Parent) if (p == top) return true;
        return false;
    }

    private static bool Skipped(SceneNode n, ScreenCheckRules rules)
    {
        return rules.SkipRoot is not null && TopOf(n).Name == rules.SkipRoot;
    }

    private static string Short(string text)
    {
        var one = text.Replace('\n', ' ').Trim();
        return one.Length <= 40 ? one : one[..39] + "…";
    }
}
