using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>The pieces the level screens are built from, over the generic dialogs' parts, and their texts.</summary>
internal static class LevelScreenParts
{
    public static readonly Color Grey = new(0.6f, 0.6f, 0.6f, 1);

    /// <summary>A translated term, or the English fallback when the table has none.</summary>
    public static string Text(string term, string fallback) => ScriptLocalization.Get(term) is { Length: > 0 } t ? t : fallback;

    /// <summary>A translated term with "{0}" (and "{1}") filled in.</summary>
    public static string Format(string term, string fallback, params object[] args)
    {
        string pattern = Text(term, fallback);
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException)
        {
            EngineLog.Error("The text of '" + term + "' is not a valid pattern: " + pattern);
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, fallback, args);
        }
    }

    /// <summary>
    /// A node holding an object icon in a box of the given size. The object is fitted by its drawn art, so a sprout
    /// or an egg drawn small on its canvas fills its reward cell as a chest does.
    /// </summary>
    public static Component_Vitr_DrawnObjectIcon IconHolder(SceneNode parent, string name, Vector3 pos, int size, int depth = 4)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var host = n.AddComponent<UiSpriteHost>();
        host.Width = size; host.Height = size; host.Depth = depth;
        var icon = n.AddComponent<Component_Vitr_DrawnObjectIcon>();
        return icon;
    }

    /// <summary>A grid node under the parent.</summary>
    public static UiGrid Grid(SceneNode parent, string name, Vector3 pos, float cellW, float cellH, int perLine = 0)
    {
        var n = new SceneNode(name, parent) { LocalPosition = pos };
        var g = n.AddComponent<UiGrid>();
        g.CellWidth = cellW; g.CellHeight = cellH; g.Pivot = Pivot.Center; g.MaxPerLine = perLine;
        return g;
    }

    /// <summary>
    /// Where a reward cell's picture and its count go: the count in a band right under the picture, the two centred
    /// together between <paramref name="top"/> and <paramref name="bottom"/> (local y of the free part of the cell),
    /// the picture as large as the room and <paramref name="maxIcon"/> allow. The number is read under the art, never
    /// on it.
    /// </summary>
    public static RewardCellLayout PictureOverCount(float top, float bottom, int width, int maxIcon, int countSize)
    {
        int band = countSize + 6;
        int icon = (int)MathF.Max(0, MathF.Min(maxIcon, MathF.Min(width, top - bottom - band)));
        float groupTop = (top + bottom) / 2f + (icon + band) / 2f;
        return new RewardCellLayout(new Vector3(0, groupTop - icon / 2f, 0), icon, new Vector3(0, groupTop - icon - band / 2f, 0), band);
    }

    /// <summary>An outlined white label, for counts.</summary>
    public static UiLabel CountLabel(SceneNode parent, string name, int size, Vector3 pos, int w, int h, int depth = 6)
    {
        var l = DialogTemplates.Label(parent, name, size, Color.White, pos, w, h);
        l.Depth = depth;
        l.Effect = LabelEffect.Outline; l.EffectDistance = new Vector2(2, 2); l.EffectColor = new Color(0.2f, 0.12f, 0.05f, 1);
        return l;
    }

    public static void SetActive(SceneNode? n, bool on) { if (n is not null && n.ActiveSelf != on) n.SetActive(on); }

    /// <summary>Destroys every child of a node.</summary>
    public static void DestroyChildren(SceneNode? n)
    {
        if (n is null) return;
        for (int i = n.Children.Count - 1; i >= 0; i--) SceneNode.Destroy(n.Children[i]);
    }

    /// <summary>A button's look and input on or off: white caption when on, grey when off.</summary>
    public static void SetButtonEnabled(UiButton? button, UiLabel? caption, bool on)
    {
        if (button is not null) button.IsEnabled = on;
        if (caption is not null) caption.Color = on ? Color.White : Grey;
        if (button?.GetComponent<UiSprite>() is { } s) s.Color = on ? Color.White : Grey;
    }

    /// <summary>The popup's window opens with its pop animation.</summary>
    public static void PlayOpen(ControlPopupAnimation? anim, float delay = 0.35f, Action? done = null)
    {
        if (anim is null) { done?.Invoke(); return; }
        if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
        anim.ResetAnimator();
        anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, delay, done);
    }
}

/// <summary>A reward cell's picture box (centre and side) and the band of its count under it (centre and height).</summary>
internal readonly record struct RewardCellLayout(Vector3 IconPos, int IconSize, Vector3 CountPos, int CountHeight);
