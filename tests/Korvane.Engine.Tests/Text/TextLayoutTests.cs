/*
 * Checks text layout from markup to positioned glyphs: colours and tags, wrapping, shrinking,
 * overflow, alignment, gradients and outline passes. Most tests call Lay and inspect the glyphs
 * and lines of its result. Expected widths are measured with Width or taken from the default
 * font's line height rather than written as numbers, so the tests don't depend on one font's
 * metrics. That works only while the measured size and the laid-out size are the same.
 */
using System.Numerics;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Text;

public sealed class TextLayoutTests
{
    private static readonly Color Salmon = Color.FromHex("ff7373");

    /// <summary>
    /// A width or height of 0 sets no limit, and markup is off unless a dialect is given.
    /// </summary>
    private static TextLayoutResult Lay(string text, TextStyle s, float w = 0, float h = 0, MarkupDialect d = MarkupDialect.None) =>
        TextLayout.Layout(text, s, new Vector2(w, h), d);

    /// <summary>
    /// The width of the text on one line. The default of 20 must match the Size given to Lay in the
    /// tests that compare the two.
    /// </summary>
    private static float Width(string text, float size = 20) => TextLayout.Measure(text, new TextStyle { Size = size }, MarkupDialect.None).X;

    [Theory]
    [InlineData("[ff7373]red[-]plain", MarkupDialect.Toolkit)]
    [InlineData("<color=#ff7373>red</color>plain", MarkupDialect.Rich)]
    public void ColourTagsColourTheirSpanAndPopBack(string text, MarkupDialect dialect)
    {
        var r = Lay(text, new TextStyle(), d: dialect);

        Assert.Equal("redplain", string.Concat(r.Glyphs.Select(g => (char)g.Codepoint)));
        // C0 to C3 are the four corner colours; without a gradient all of them equal the span's
        // colour.
        Assert.All(r.Glyphs.Take(3), g => Assert.Equal([Salmon, Salmon, Salmon, Salmon], new[] { g.C0, g.C1, g.C2, g.C3 }));
        Assert.All(r.Glyphs.Skip(3), g => Assert.Equal([Color.White, Color.White, Color.White, Color.White], new[] { g.C0, g.C1, g.C2, g.C3 }));
    }

    /// <summary>
    /// A tag that is unknown, malformed or of the other dialect is printed as it stands, and so is
    /// a size of "abc" or 0. A closing [-] with nothing open still vanishes without harm, and with
    /// no dialect everything prints.
    /// </summary>
    [Theory]
    [InlineData("[zz]a[/q]", MarkupDialect.Toolkit, "[zz]a[/q]")]
    [InlineData("[b]bold[/b] [u]u[/u][s]s[/s][c]c[/c][ffffff80]x[-]", MarkupDialect.Toolkit, "bold uscx")]
    [InlineData("[-][-]a", MarkupDialect.Toolkit, "a")]
    [InlineData("<foo>a</bar>", MarkupDialect.Rich, "<foo>a</bar>")]
    [InlineData("<color=#zzzzzz>a", MarkupDialect.Rich, "<color=#zzzzzz>a")]
    [InlineData("<size=abc>a<size=0>", MarkupDialect.Rich, "<size=abc>a<size=0>")]
    [InlineData("<b>a</b><i>b</i><size=40>c</size><material=\"glow\">d</material>", MarkupDialect.Rich, "abcd")]
    [InlineData("[ff0000]<b>x</b>", MarkupDialect.None, "[ff0000]<b>x</b>")]
    [InlineData("<b>x</b>", MarkupDialect.Toolkit, "<b>x</b>")]
    [InlineData("unclosed [ff0000 and <color", MarkupDialect.Toolkit, "unclosed [ff0000 and <color")]
    public void KnownTagsVanishAndUnknownOnesPrint(string text, MarkupDialect dialect, string printed)
    {
        Assert.Equal(printed, Markup.Strip(text, dialect));
    }

    [Fact]
    public void SpansCarryTheirAttributes()
    {
        var r = Lay("[ff0000]a[00ff00]b[-]c[-]d[c]e[/c]", new TextStyle(), d: MarkupDialect.Toolkit);
        // Colours nest like a stack: red, then green, then [-] returns to red and a second [-] to
        // white. Only the letter inside [c] ignores the tint.
        Assert.Equal([Color.Red, Color.Green, Color.Red, Color.White, Color.White], r.Glyphs.Select(g => g.C0));
        Assert.Equal([false, false, false, false, true], r.Glyphs.Select(g => g.IgnoreTint));

        var rich = Lay("a<material=\"glow\">b</material><size=40>c</size>", new TextStyle { Size = 20 }, d: MarkupDialect.Rich);
        Assert.Equal([null, "glow", null], rich.Glyphs.Select(g => g.SpanTag));
        // The size tag doubles 20 to 40. The check asks for 1.5 times because 'a' and 'c' are
        // different letters.
        Assert.True(rich.Glyphs[2].Rect.Height > rich.Glyphs[0].Rect.Height * 1.5f);
        Assert.Equal([0, 1, 2], rich.Glyphs.Select(g => g.CharIndex));
        // CharIndex counts printed characters, while SourceIndex is the position in the marked-up
        // text: the 17 characters of the material tag put 'b' at 18, and two more tags put 'c' at
        // 39.
        Assert.Equal([0, 18, 39], rich.Glyphs.Select(g => g.SourceIndex));
    }

    [Fact]
    public void InlineSpritesTakeASlotInTheLine()
    {
        using var host = HeadlessHost.Start();
        var r = Lay("a<sprite name=\"White\">b<sprite name=\"NoSuchSprite\">", new TextStyle(), d: MarkupDialect.Rich);

        // The unknown sprite takes no slot at all; it only logs the error checked below.
        Assert.Equal(['a', MarkupChar.SpriteCodepoint, 'b'], r.Glyphs.Select(g => g.Codepoint));
        var sprite = r.Glyphs[1];
        Assert.Equal("White", sprite.SpriteName);
        Assert.Same(Sprites.White.Texture, sprite.Texture);
        // The sprite pushes the next letter along: 'b' starts no earlier than the sprite's right
        // edge, give or take rounding.
        Assert.True(sprite.Rect.X >= r.Glyphs[0].Rect.X && r.Glyphs[2].Rect.X >= sprite.Rect.XMax - 0.01f);
        Assert.Single(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("NoSuchSprite"));
    }

    [Fact]
    public void UnderlineAndStrikeAddBarsUnderTheirCharacters()
    {
        var r = Lay("[u]ab[/u]c[s]d[/s]", new TextStyle(), d: MarkupDialect.Toolkit);
        // Bars are glyphs with codepoint 0, one for each marked character: two for "ab" and one
        // for 'd'.
        var bars = r.Glyphs.Where(g => g.Codepoint == 0).ToList();
        Assert.Equal(3, bars.Count);
        var a = r.Glyphs.First(g => g.Codepoint == 'a');
        // Y grows upwards here, so the top of the bar may reach at most a fifth of the way up the
        // letter.
        Assert.True(bars[0].Rect.YMax <= a.Rect.Y + a.Rect.Height * 0.2f);   // under the baseline
        var d = r.Glyphs.First(g => g.Codepoint == 'd');
        Assert.InRange(bars[2].Rect.Center.Y, d.Rect.Y, d.Rect.YMax);         // through the letter
    }

    [Fact]
    public void LinesWrapAtSpacesAndBetweenCjkCharactersForATableOfBoxWidths()
    {
        const string text = "alpha beta gamma";
        float all = Width(text), two = Width("alpha beta"), word = Width("gamma");
        // Each width is one unit above or below a measured one, so the break must move exactly
        // where a word stops fitting. The space at a break belongs to neither line.
        var cases = new (float BoxWidth, string[] Lines)[]
        {
            (all + 1, ["alpha beta gamma"]),
            (all - 1, ["alpha beta", "gamma"]),
            (two + 1, ["alpha beta", "gamma"]),
            (two - 1, ["alpha", "beta", "gamma"]),
            (word + 1, ["alpha", "beta", "gamma"]),
            (0, ["alpha beta gamma"]),   // no width limit
        };
        foreach (var (boxWidth, expected) in cases)
        {
            var r = Lay(text, new TextStyle { Size = 20 }, boxWidth);
            Assert.Equal(expected, LinesOf(text, r));
            Assert.All(r.Lines, l => Assert.True(l.Width <= Math.Max(boxWidth, all) + 0.01f));
        }

        float ideo = Width("木");
        // Room for two and a half ideographs: two go on each line, though there is no space to
        // break at.
        var cjk = Lay("木木木木木", new TextStyle { Size = 20 }, ideo * 2.5f);
        Assert.Equal(["木木", "木木", "木"], LinesOf("木木木木木", cjk));

        var explicitBreaks = Lay("a\n\nb\n", new TextStyle { Size = 20 });
        // The empty line in the middle and the one after the last break both count, and each takes
        // a full line height.
        Assert.Equal(4, explicitBreaks.LineCount);
        Assert.Equal(4 * Fonts.Default.LineHeight(20), explicitBreaks.PrintedSize.Y, 0.01f);
    }

    /// <summary>
    /// Cuts the source text by each line's character range. It counts runes, not chars, and works
    /// only on text without tags, where printed and source characters agree.
    /// </summary>
    private static string[] LinesOf(string text, TextLayoutResult r)
    {
        var printed = text.EnumerateRunes().Select(x => x.ToString()).ToArray();
        return r.Lines.Select(l => string.Concat(printed.Skip(l.FirstChar).Take(l.CharCount))).ToArray();
    }

    [Fact]
    public void AWordWiderThanTheBoxIsBrokenBetweenLetters()
    {
        float w = Width("abcdefghij");
        var r = Lay("abcdefghij", new TextStyle { Size = 20 }, w / 3);
        Assert.True(r.LineCount >= 3);
        Assert.All(r.Lines, l => Assert.True(l.Width <= w / 3 + 0.01f));
        // All ten letters are still there, so breaking a word drops nothing.
        Assert.Equal(10, r.Lines.Sum(l => l.CharCount));
    }

    [Fact]
    public void ShrinkReducesTheSizeUntilTheTextFitsForATableOfBoxWidths()
    {
        const string text = "alpha beta gamma";
        float full = Width(text, 40);
        // One line at most, so text that is too wide has to shrink instead of wrapping.
        var style = new TextStyle { Size = 40, Overflow = TextOverflow.Shrink, MaxLines = 1 };
        // Width grows about in step with size, so three quarters of the full width should give
        // nearly 30, half nearly 20 and a quarter nearly 10. The ranges leave up to three units
        // below for rounding.
        var cases = new (float BoxWidth, float MinSize, float MaxSize)[]
        {
            (full + 1, 40, 40),
            (full * 0.75f, 27, 30),
            (full * 0.5f, 17, 20),
            (full * 0.25f, 7, 10),
        };
        foreach (var (boxWidth, min, max) in cases)
        {
            var r = Lay(text, style, boxWidth);
            Assert.InRange(r.FontSize, min, max);
            Assert.Equal(1, r.LineCount);
            Assert.True(r.PrintedSize.X <= boxWidth + 0.01f, $"width {boxWidth}: printed {r.PrintedSize.X}");
            Assert.False(r.Truncated);
            // One size larger must overflow; otherwise a layout that shrinks too far would pass.
            Assert.True(Width(text, r.FontSize + 1) > boxWidth, $"width {boxWidth}: size {r.FontSize} is not the largest that fits");
        }

        // A height limit: two lines fit at the full size, so nothing shrinks.
        float lh = Fonts.Default.LineHeight(40);
        // MaxLines 0 lifts the line limit, so the text can wrap inside the box and keep size 40.
        var twoLines = Lay(text, style with { MaxLines = 0 }, Width("alpha beta", 40) + 1, lh * 2 + 1);
        Assert.Equal((40f, 2), (twoLines.FontSize, twoLines.LineCount));

        // A box 2 wide can't hold the text at any allowed size: shrinking stops at the minimum and
        // the result says it was cut.
        var hopeless = Lay(text, style, 2);
        Assert.Equal(TextLayout.MinShrinkSize, hopeless.FontSize);
        Assert.True(hopeless.Truncated);
    }

    [Fact]
    public void OverflowModesSizeTheBox()
    {
        const string text = "alpha beta gamma";
        float two = Width("alpha beta");
        float lh = Fonts.Default.LineHeight(20);
        var s = new TextStyle { Size = 20 };

        // The box has room for one line. The second is still laid out and listed, but it and its
        // glyphs are marked not visible.
        var clamp = Lay(text, s with { Overflow = TextOverflow.Clamp }, two + 1, lh + 1);
        Assert.Equal([true, false], clamp.Lines.Select(l => l.Visible));
        Assert.True(clamp.Truncated);
        Assert.All(clamp.Glyphs, g => Assert.Equal(g.CharIndex < 11, g.Visible));   // "gamma" starts at 11
        Assert.Equal(new Vector2(two + 1, lh + 1), clamp.BoxSize);
        // The printed size counts only the visible line, while the box stays as given.
        Assert.Equal(lh, clamp.PrintedSize.Y, 0.01f);

        // The height of 1000 can't be the cause here, so the line is hidden by MaxLines alone.
        var limited = Lay(text, s with { Overflow = TextOverflow.Clamp, MaxLines = 1 }, two + 1, 1000);
        Assert.Equal(1, limited.Lines.Count(l => l.Visible));

        var height = Lay(text, s with { Overflow = TextOverflow.ResizeHeight }, two + 1, 5);
        // The width is kept and still wraps the text; the given height of 5 gives way to two full
        // lines.
        Assert.Equal(new Vector2(two + 1, lh * 2), height.BoxSize);

        // Both limits are ignored: nothing wraps at 10, and the box becomes the size of the text.
        var free = Lay(text, s with { Overflow = TextOverflow.ResizeFreely }, 10, 5);
        Assert.Equal(1, free.LineCount);
        Assert.Equal(free.PrintedSize, free.BoxSize);
    }

    [Fact]
    public void AlignmentPlacesLinesInTheBox()
    {
        float w = Width("ab");
        // The box is 100 wider than the text, so centring moves it by 50 and right alignment by
        // the full 100.
        var box = new Vector2(w + 100, 200);
        float Left(TextAlignment a) => TextLayout.Layout("ab", new TextStyle { Size = 20, Alignment = a, Overflow = TextOverflow.Clamp }, box, MarkupDialect.None).Glyphs[0].Rect.X;
        float Top(TextAlignment a) => TextLayout.Layout("ab", new TextStyle { Size = 20, Alignment = a, Overflow = TextOverflow.Clamp }, box, MarkupDialect.None).Glyphs[0].Rect.YMax;

        Assert.Equal(Left(TextAlignment.TopLeft) + 50, Left(TextAlignment.TopCenter), 0.01f);
        Assert.Equal(Left(TextAlignment.TopLeft) + 100, Left(TextAlignment.BottomRight), 0.01f);
        float lh = Fonts.Default.LineHeight(20);
        // Y grows upwards, so middle alignment lowers the text by half of the spare height.
        Assert.Equal(Top(TextAlignment.TopLeft) - (200 - lh) / 2, Top(TextAlignment.MiddleLeft), 0.01f);
        Assert.InRange(Top(TextAlignment.TopLeft), 200 - lh, 200);
    }

    [Fact]
    public void GradientShadesFromTopToBottom()
    {
        var r = Lay("H", new TextStyle { Gradient = new TextGradient(Color.White, Color.Black) });
        var g = r.Glyphs[0];
        // C1 and C2 are the upper corners and C0 and C3 the lower ones, so each pair has one
        // colour and white fades downwards.
        Assert.Equal(g.C1, g.C2);
        Assert.Equal(g.C0, g.C3);
        Assert.True(g.C1.R > g.C0.R + 0.3f);
    }

    [Fact]
    public void AGlyphsOwnEffectColourColoursItsCopiesAndTheRestKeepTheStyles()
    {
        var style = new TextStyle { Effect = TextEffect.Outline, EffectColor = Color.Black };
        var glyphs = Lay("AB", style).Glyphs.ToList();
        var first = glyphs[0];
        first.EffectColor = Salmon;
        // Only one corner is made half transparent, to show that alpha is carried over corner by
        // corner.
        first.C0 = first.C0.WithAlpha(0.5f);
        glyphs[0] = first;
        var passes = new List<GlyphQuad>();
        TextLayout.AddEffectPasses(glyphs, style, passes);
        // The outline draws four shifted copies of both glyphs, and the two glyphs follow: 10
        // quads.
        Assert.Equal(4 * 2 + 2, passes.Count);
        for (int pass = 0; pass < 4; pass++)
        {
            // Each pass holds the copies in glyph order, so A is at the even index and B right
            // after it.
            var a = passes[pass * 2];
            var b = passes[pass * 2 + 1];
            // The copy takes its colour from the effect and its alpha from the glyph's own corner.
            Assert.Equal(Salmon.WithAlpha(0.5f), a.C0);
            Assert.Equal(Salmon, a.C1);
            Assert.Equal(Color.Black, b.C1);
        }
        // The glyphs themselves come last, unchanged.
        Assert.Equal(first.C1, passes[^2].C1);
    }

    [Fact]
    public void GlyphsKnowWhereTheySitInTheirLineForGradientsOfTheirOwn()
    {
        var r = Lay("Hg\nH", new TextStyle());
        // These are heights within the line, about 0 at the bottom and 1 at the top; a tall glyph
        // may pass 1 slightly.
        foreach (var g in r.Glyphs) Assert.InRange(g.LineTopT, g.LineBottomT + 0.1f, 1.1f);
        // Both lines' "H" sit alike in their own line.
        Assert.Equal(r.Glyphs[0].LineTopT, r.Glyphs[2].LineTopT, 3);
        // The line break adds no glyph, so index 1 is the 'g' and index 2 the second "H".
        Assert.True(r.Glyphs[1].LineBottomT < r.Glyphs[0].LineBottomT, "the descender reaches lower");
    }

    [Fact]
    public void MeasureIsDeterministicAndTheSameWithOrWithoutAHeadlessEngine()
    {
        // Letter spacing is set so that it takes part in the comparison too.
        var style = new TextStyle { Size = 28, SpacingX = 1.5f };
        string[] texts = ["Hello, world", "木Aé", "two\nlines", "[ff0000]tagged[-] text", ""];
        var before = texts.Select(t => TextLayout.Measure(t, style, MarkupDialect.Toolkit)).ToArray();

        using (var host = HeadlessHost.Start())
        {
            var during = texts.Select(t => TextLayout.Measure(t, style, MarkupDialect.Toolkit)).ToArray();
            // With no limits, layout must print exactly the size that Measure reports.
            var laidOut = texts.Select(t => TextLayout.Layout(t, style with { Overflow = TextOverflow.ResizeFreely }, default, MarkupDialect.Toolkit).PrintedSize).ToArray();
            Assert.Equal(before, during);
            Assert.Equal(before, laidOut);
        }
        // Measured once more after the host is gone, so starting and stopping an engine leaves no
        // trace in the results.
        Assert.Equal(before, texts.Select(t => TextLayout.Measure(t, style, MarkupDialect.Toolkit)).ToArray());
        // The last text is the empty one, which takes no room, not even a line's height.
        Assert.Equal(Vector2.Zero, before[^1]);
        Assert.True(before[0].X > 100 && before[0].Y > 28);
    }

    [Fact]
    public void BadSizesFallBackToTheDefaultSize()
    {
        var expected = TextLayout.Measure("abc", new TextStyle(), MarkupDialect.None);
        // Zero, negative, NaN and infinite sizes must all measure the same as a style whose size
        // was never set.
        foreach (var bad in new[] { 0f, -5f, float.NaN, float.PositiveInfinity })
            Assert.Equal(expected, TextLayout.Measure("abc", new TextStyle { Size = bad }, MarkupDialect.None));
    }
}
