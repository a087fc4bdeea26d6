/*
 * Checks gradient markup from label text to glyph colours in three label components, and also
 * colour-code conversion, nested translations and decision trees. The gradient tests call Make,
 * which sets up a label and then adds the component under test. They let the component parse and
 * strip the text, pass an array of the label's glyphs to OnGlyphs, and read the corner colours
 * from that array. Span starts are counted differently from component to component, so expected
 * indexes can't be carried from one test to another. ScriptLocalization.Source is static, and the
 * test that sets it puts it back to null.
 */
using Korvane.Engine;
using Zarvo.Korvane.Tests.Popups;

namespace Zarvo.Korvane.Tests.Widgets;

public sealed class GradientTextTests : PopupTest
{
    private static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1);

    /// <summary>
    /// A repeated tag overwrites the value but is listed once, so the third row ends with top
    /// 00ff00ff and the tags "top,bottom". Short hex doubles its digits: #00F8 becomes 0000ff88.
    /// Tag names are case-sensitive: "Top" is listed as None and leaves the top colour at 00000000.
    /// </summary>
    [Theory]
    [InlineData(" top=(#FF0000) bottom=(#0000FF)", "ff0000ff", "0000ffff", "top,bottom")]
    [InlineData(" top=(reddish)", "00000000", "00000000", "top")]
    [InlineData(" top=(#F00) bottom=(#00F8) top=(#00FF00)", "00ff00ff", "0000ff88", "top,bottom")]
    [InlineData(" Top=(#FF0000) distance=(2) outline=(#123456)", "00000000", "00000000", "None,distance,outline")]
    public void Parameters_are_read_in_order_and_bad_values_give_transparent_black(string param, string top, string bottom, string tags)
    {
        var c = new GradientTextConfig(param, 0, 1);
        Assert.Equal(top, Hex(c.topColor));
        Assert.Equal(bottom, Hex(c.bottomColor));
        Assert.Equal(tags, string.Join(",", c.txtEffectTags));
    }

    /// <summary>
    /// Compares colours as bytes, two hex digits per channel with alpha last, so opaque red reads
    /// ff0000ff and float rounding plays no part.
    /// </summary>
    private static string Hex(Color c) { var k = c.ToColor32(); return $"{k.R:x2}{k.G:x2}{k.B:x2}{k.A:x2}"; }

    private static (UiLabel Label, T Component) Make<T>(string text, MarkupDialect dialect = MarkupDialect.Toolkit) where T : Component, new()
    {
        // The label gets its dialect and text before T is added, so the component joins a node
        // whose label is already filled.
        var n = new SceneNode("Label");
        var l = n.AddComponent<UiLabel>();
        l.Width = 1200; l.Height = 200; l.Markup = dialect; l.Text = text;
        return (l, n.AddComponent<T>());
    }

    [Fact]
    public void Canvas_text_strips_spans_and_colours_them_by_character_index()
    {
        var (label, kesh) = Make<GradientText_Kesh>("<gradient top=(#FF0000) bottom=(#0000FF)>AB</gradient>C <Gradient top=(#00FF00)>DE</Gradient>");
        kesh.Refresh();
        Assert.Equal("ABC DE", label.Text);
        // Starts count characters of the stripped text, spaces included: A=0, B=1, C=2, space=3,
        // D=4.
        Assert.Equal(new[] { (0, 2), (4, 2) }, kesh.gradientConfigList.Select(c => (c.noContainTagstartIndex, c.contentLength)));
        // The same stripped text again keeps the spans; a plain text leaves none.
        kesh.Refresh();
        Assert.Equal(2, kesh.gradientConfigList.Count);
        Assert.Equal("plain", kesh.TryParseGradient("plain"));

        // A white-to-white curve is white at any height, so a white corner can only come from the
        // curve and not from the red, blue or green spans.
        kesh.gradientCurve = Gradient.Between(Color.White, Color.White);
        var glyphs = label.Glyphs.ToArray();
        kesh.OnGlyphs(label, glyphs);
        // Corners in the label's order: the first two take the bottom colour, the last two the top colour.
        Assert.Equal((Blue, Blue, Red, Red), (glyphs[0].C0, glyphs[0].C1, glyphs[0].C2, glyphs[0].C3));
        Assert.Equal(Color.White, glyphs[2].C1);     // "C" follows the curve
        Assert.Equal(new Color(0, 1, 0), glyphs[3].C2); // "D", after the space, is the second span's first glyph
    }

    /// <summary>
    /// Starts count drawn characters only. In the first row x is 0, so AB starts at 1; in the
    /// second the sprite tag itself counts as one and y as another, giving 2; in the third a, b and
    /// c count and the spaces don't, giving 3.
    /// </summary>
    [Theory]
    [InlineData("<b>x</b><gradient top=(#FF0000)>AB</gradient>", "<b>x</b>AB", 1)]
    [InlineData("<sprite name=\"Icon_Star\">y<gradient top=(#FF0000)>AB</gradient>", "<sprite name=\"Icon_Star\">yAB", 2)]
    [InlineData("a [b]bc[/b] <gradient top=(#FF0000)>AB</gradient>", "a [b]bc[/b] AB", 3)]   // a bracketed tag counts whole as markup
    public void Rich_label_spans_start_at_their_drawn_character(string text, string output, int start)
    {
        var (_, g) = Make<GradientText_Glyphora>("", MarkupDialect.Rich);
        Assert.Equal(output, g.TryParseGradient(text));
        Assert.Equal(start, g.gradientConfigList.Single().noContainTagstartIndex);
    }

    [Fact]
    public void Rich_label_outlined_spans_share_the_last_spans_outline_colour()
    {
        var (label, g) = Make<GradientText_Glyphora>("<gradient top=(#FF0000) outline=(#00FF00)>Ab</gradient> <gradient bottom=(#0000FF) outline=(#FFFFFF)>Cd</gradient>", MarkupDialect.Rich);
        label.Effect = LabelEffect.Outline;
        g.TryUpdateGradientEffect(false);
        // An outlined span isn't just stripped: its gradient tag is replaced by a material tag, so
        // the label's text still holds markup.
        Assert.Equal("<material=\"GradientOutline\">Ab</material> <material=\"GradientOutline\">Cd</material>", label.Text);
        // Both spans use the component's one outlineMaterial, so FFFFFF from the second span
        // replaces 00FF00 from the first.
        Assert.Equal(Color.White, g.outlineMaterial.GetColor(GradientText_Glyphora.OutlineColorProperty));
        var glyphs = label.Glyphs.ToArray();
        g.OnGlyphs(label, glyphs);
        Assert.All(glyphs, q => Assert.Equal(Color.White, q.EffectColor));
        // Here C1 and C2 are the top corners and C0 and C3 the bottom ones, unlike the canvas text
        // above. The first span names no bottom colour, so its bottom corners stay transparent.
        Assert.Equal((Color.Clear, Red, Red, Color.Clear), (glyphs[0].C0, glyphs[0].C1, glyphs[0].C2, glyphs[0].C3));
        // The space has no glyph: A=0, b=1, C=2, d=3, so glyph 2 opens the second span.
        Assert.Equal(Blue, glyphs[2].C0);
        Assert.True(g.isFinishFirstRender);
    }

    [Fact]
    public void Toolkit_label_colours_its_spans_over_the_labels_gradient_and_outlines_only_spans_with_an_outline()
    {
        var (label, extra) = Make<VitrLabelExtra>("<gradient top=(#FFD200) bottom=(#FF6A00)>Sale</gradient> now <gradient top=(#FFFFFF) bottom=(#CCCCCC) outline=(#112233)>o k</gradient>");
        // The label's own white-to-black gradient and black outline are set first, so the test can
        // tell what a span overrides from what it leaves alone.
        label.Gradient = true; label.GradientTop = Color.White; label.GradientBottom = Color.Black;
        label.Effect = LabelEffect.Outline; label.EffectColor = Color.Black;
        extra.TryUpdateGradient(label.Text);
        Assert.Equal("Sale now o k", label.Text);
        // Spaces are not drawn: the second span starts at glyph 7 and colours two glyphs.
        Assert.Equal(new[] { (0, 0, 4), (7, 7, 2) }, extra.gradientTextConfigs.Select(c => (c.noContainTagstartIndex, c.containTagStartIndex, c.contentLength)));
        var glyphs = label.Glyphs.ToArray();
        extra.OnGlyphs(label, glyphs);
        var orange = Color.FromHex("FF6A00"); var yellow = Color.FromHex("FFD200");
        var s = glyphs[0];
        // A corner's colour depends on its height within the line, not within the glyph, so the
        // expected value is blended by LineTopT and LineBottomT instead of being the plain top or
        // bottom colour.
        Assert.Equal(Color.Lerp(orange, yellow, s.LineTopT), s.C1);
        Assert.Equal(Color.Lerp(orange, yellow, s.LineBottomT), s.C0);
        // Both colours of the first span have a blue channel of 0, so blue above 0.5 can't have
        // come from that span.
        Assert.True(glyphs[4].C1.B > 0.5f, "'n' keeps the label's own gradient");
        Assert.Equal(Color.Clear, s.EffectColor);            // a span without an outline colour has no outline
        Assert.Null(glyphs[4].EffectColor);                  // outside spans: the label's effect colour
        Assert.Equal(Color.FromHex("112233"), glyphs[8].EffectColor);
        // The same marked text again shows the stripped text at once; a plain text clears the spans.
        extra.TryUpdateGradient("<gradient top=(#FFD200) bottom=(#FF6A00)>Sale</gradient> now <gradient top=(#FFFFFF) bottom=(#CCCCCC) outline=(#112233)>o k</gradient>");
        Assert.Equal("Sale now o k", label.Text);
        extra.TryUpdateGradient("plain");
        Assert.Empty(extra.gradientTextConfigs);
        extra.OnPopulateColor(true);   // part of the interface: does nothing and does not throw
    }

    /// <summary>
    /// Opening a code while another is active closes the active one first, and [-] goes back to the
    /// one before: in the second row b closes red, and c opens red again. A [-] with nothing open
    /// is dropped, and a code left open is closed at the end of the text.
    /// </summary>
    [Theory]
    [InlineData("[FF0000]Hot[-] deal", "<color=#FF0000>Hot</color> deal")]
    [InlineData("[FF0000]a[00FF00]b[-]c[-]", "<color=#FF0000>a</color><color=#00FF00>b</color><color=#FF0000>c</color>")]
    [InlineData("[FF0000]open", "<color=#FF0000>open</color>")]
    [InlineData("no codes", "no codes")]
    [InlineData("[-]stray[FF0000]x[-][-]", "stray<color=#FF0000>x</color>")]
    public void Colour_codes_become_one_open_colour_tag_at_a_time(string text, string expected) =>
        Assert.Equal(expected, UITextHelper.ConvertColorCodes(text));

    [Fact]
    public void Translations_are_converted_and_calls_can_nest()
    {
        // The outer lookup calls GetLocalizationKesh again before it has returned, so working
        // state shared between the two calls would be overwritten. The inner result is already
        // converted and passes through the outer conversion as ordinary text, which is why these
        // two tags do nest.
        ScriptLocalization.Source = term => term == "outer"
            ? ("[FF0000]" + UITextHelper.GetLocalizationKesh("inner") + "[-]", null)
            : ("[00FF00]in[-]", null);
        try
        {
            Assert.Equal("<color=#FF0000><color=#00FF00>in</color></color>", UITextHelper.GetLocalizationKesh("outer"));
        }
        finally { ScriptLocalization.Source = null; }
    }

    [Fact]
    public void Decision_trees_run_the_branch_of_their_condition()
    {
        var ran = new List<string>();
        // The outer true picks the SetTrue branch, and the false inside it picks "tf"; the other
        // two leaves must stay silent.
        var tree = new CombinationMode.Trunk(true)
            .SetTrue(new CombinationMode.Trunk(false).SetTrue(new CombinationMode.Leaf(() => ran.Add("tt"))).SetFalse(new CombinationMode.Leaf(() => ran.Add("tf"))))
            .SetFalse(new CombinationMode.Leaf(() => ran.Add("f")));
        tree.Run();
        // A trunk with no branches and a leaf with a null action run without throwing and add
        // nothing to the list.
        new CombinationMode.Trunk(false).Run();
        new CombinationMode.Leaf(null).Run();
        Assert.Equal(new[] { "tf" }, ran);
    }
}
