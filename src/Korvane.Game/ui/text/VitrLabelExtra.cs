using System.Text;
using System.Text.RegularExpressions;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Gradient markup on a toolkit label: owners set the label's text with markup; the span markup is stripped, and
/// with the label's own gradient on, each span's glyphs run from its bottom to its top colour (the rest keep the
/// label's gradient). The shadow or outline of a span's glyphs takes the span's outline colour, so a span without
/// one has none.
/// </summary>
public sealed partial class VitrLabelExtra : Component, IGradientText
{
    public readonly List<GradientTextConfig> gradientTextConfigs = new();
    public string m_lastShowLabel = "";
    public string m_lastLabel = "";
    public UiLabel? label;

    [GeneratedRegex(@"<(?<tag>.+?)>(?<content>.*?)</(?<tag>.+?)>|\[(?<tag>.+?)\](?<content>.*?)\[/(?<tag>.+?)\]|<#([0-9].+?)>(?<content>.*?)</(?<tag>.+?)>")]
    private static partial Regex TagRegex();

    public UiLabel? Label => label ??= GetComponent<UiLabel>();

    /// <summary>A character the printer lays no glyph for: control characters, spaces and the thin, hair and zero-width spaces.</summary>
    public static bool IsNonDrawn(char c) => c < 32 || IsSpace(c);

    public static bool IsSpace(char c) => c is ' ' or '\u2009' or '\u200A' or '\u200B';

    protected override void OnEnable()
    {
        if (Label is not { } l) return;
        l.GlyphsBuilt += OnGlyphs;
        var text = m_lastLabel.Length > 0 ? m_lastLabel : l.Text;
        m_lastLabel = m_lastShowLabel = "";
        TryUpdateGradient(text);
    }

    protected override void OnDisable() { if (Label is { } l) l.GlyphsBuilt -= OnGlyphs; }

    /// <summary>Takes up a text the owner set (once a frame, before the label is drawn).</summary>
    protected override void Update() { if (Label is { } l) TryUpdateGradient(l.Text); }

    public string TryParseGradient(string content)
    {
        content ??= "";
        var spans = GradientTextConfig.SpanPattern.Matches(content);
        if (spans.Count == 0) return content;
        gradientTextConfigs.Clear();
        var tags = TagRegex().Matches(content);
        var sb = new StringBuilder(content.Length);
        int at = 0, skip = 0;
        foreach (Match m in spans)
        {
            sb.Append(content, at, m.Index - at);
            skip += NonDrawn(content, at, m.Index - at);
            int markup = 0, drawn = 0;
            foreach (Match t in tags)
            {
                if (t.Index >= m.Index) break;
                if (t.Groups["tag"].Value is "Gradient" or "gradient") continue;
                markup += t.Length;
                drawn += t.Groups["content"].Length;
            }
            var text = m.Groups["text"].Value;
            int n = NonDrawn(text, 0, text.Length);
            int length = sb.Length;
            gradientTextConfigs.Add(new GradientTextConfig(m.Groups["param"].Value, drawn + length - markup - skip, length - skip, text.Length - n));
            sb.Append(text);
            skip += n;
            at = m.Index + m.Length;
        }
        sb.Append(content, at, content.Length - at);
        return sb.ToString();
    }

    private static int NonDrawn(string s, int start, int count)
    {
        int n = 0;
        for (int i = start; i < start + count; i++) if (IsNonDrawn(s[i])) n++;
        return n;
    }

    /// <summary>Shows a text with markup: stripped once, and at once again when the same text comes back.</summary>
    public void TryUpdateGradient(string content)
    {
        if (Label is not { } l) return;
        content ??= "";
        if (content == m_lastLabel) { l.Text = m_lastShowLabel; return; }
        var s = TryParseGradient(content);
        if (s != content)
        {
            m_lastShowLabel = s;
            l.Text = s;
            m_lastLabel = content;
        }
        else if (s != m_lastShowLabel)
        {
            m_lastLabel = m_lastShowLabel = content;
            gradientTextConfigs.Clear();
        }
    }

    /// <summary>Nothing to do: the label colours its spans whenever it is drawn.</summary>
    public void OnPopulateColor(bool ignoreVisible) { }
    public void TryUpdateGradientEffect(bool refreshWhenNoChange) { }
    public void SetTextAndUpdate(string newContet) { }

    internal void OnGlyphs(UiLabel l, Span<GlyphQuad> glyphs)
    {
        if (!IsActiveAndEnabled || gradientTextConfigs.Count == 0) return;
        var text = l.Text;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref var g = ref glyphs[i];
            if (l.Gradient && Find(Printed(text, g.SourceIndex), byPrinted: true) is { } span)
            {
                var bottom = Color.Lerp(span.bottomColor, span.topColor, Math.Clamp(g.LineBottomT, 0, 1));
                var top = Color.Lerp(span.bottomColor, span.topColor, Math.Clamp(g.LineTopT, 0, 1));
                g.C0 = g.C3 = bottom;
                g.C1 = g.C2 = top;
            }
            if (l.Effect == LabelEffect.None) continue;
            if (Find(i, byPrinted: false) is { } own)
                g.EffectColor = g.C0.A >= 0.999f && g.C1.A >= 0.999f ? own.outlineColor : null;
        }
    }

    /// <summary>The glyph's place in the text with the label's own codes kept, less the non-drawn characters before it.</summary>
    private static int Printed(string text, int sourceIndex)
    {
        int k = sourceIndex;
        for (int i = 0; i < sourceIndex && i < text.Length; i++) if (IsNonDrawn(text[i])) k--;
        return k;
    }

    private GradientTextConfig? Find(int index, bool byPrinted)
    {
        foreach (var c in gradientTextConfigs)
        {
            int start = byPrinted ? c.containTagStartIndex : c.noContainTagstartIndex;
            if (c.contentLength > 0 && index >= start && index < start + c.contentLength) return c;
        }
        return null;
    }
}

/// <summary>Translated texts for canvas labels: the toolkit's bracketed colour codes become colour tags.</summary>
public static partial class UITextHelper
{
    [GeneratedRegex(@"\[(.*?)\]")]
    private static partial Regex CodePattern();

    /// <summary>
    /// The translation of <paramref name="key"/> with "[rrggbb]" opening a colour and "[-]" closing it; at most one
    /// colour tag is open at any point, and a closer with no colour open is dropped.
    /// </summary>
    public static string GetLocalizationKesh(string key) => ConvertColorCodes(ScriptLocalization.Get(key));

    public static string ConvertColorCodes(string? text)
    {
        text ??= "";
        var matches = CodePattern().Matches(text);
        if (matches.Count == 0) return text;
        var stack = new Stack<string>(10);
        var sb = new StringBuilder(text);
        foreach (Match m in matches)
        {
            var code = m.Groups[1].Value;
            if (code == "-")
            {
                if (stack.Count == 0) { ReplaceOnce(sb, m.Value, ""); continue; }
                stack.Pop();
                ReplaceOnce(sb, m.Value, stack.Count == 0 ? "</color>" : "</color><color=#" + stack.Peek() + ">");
            }
            else
            {
                ReplaceOnce(sb, m.Value, stack.Count == 0 ? "<color=#" + code + ">" : "</color><color=#" + code + ">");
                stack.Push(code);
            }
        }
        if (stack.Count > 0) sb.Append("</color>");
        return sb.ToString();
    }

    /// <summary>Replaces the first occurrence of <paramref name="toReplace"/> in the builder.</summary>
    public static void ReplaceOnce(StringBuilder sb, string toReplace, string replaceWith)
    {
        if (string.IsNullOrEmpty(toReplace)) return;
        int at = sb.ToString().IndexOf(toReplace, StringComparison.Ordinal);
        if (at < 0) return;
        sb.Remove(at, toReplace.Length).Insert(at, replaceWith);
    }
}

/// <summary>A small decision tree: trunks choose by a precomputed condition, leaves run an action.</summary>
public static class CombinationMode
{
    public class Tree { public virtual void Run() { } }

    public sealed class Trunk(bool success) : Tree
    {
        public Tree? trueTree, falseTree;
        public readonly bool success = success;

        public Trunk SetTrue(Tree tree) { trueTree = tree; return this; }
        public Trunk SetFalse(Tree tree) { falseTree = tree; return this; }
        public override void Run() => (success ? trueTree : falseTree)?.Run();
    }

    public sealed class Leaf(Action? callBack) : Tree
    {
        public readonly Action? callBack = callBack;
        public override void Run() => callBack?.Invoke();
    }
}

/// <summary>A pair of whole numbers.</summary>
public readonly record struct SSH_IntVector2(int width, int height);
