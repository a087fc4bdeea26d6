/*
 * Checks the rich dialect's block tags from two sides: Markup.Strip for the text that remains, and
 * TextLayout for the boxes, offsets and bars the tags produce. Layout tests go through Lay, which
 * fixes the size at 20 so that offsets can be worked out by hand.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Text;

/// <summary>The rich-text tags of legal texts: links as tappable boxes, indents and margins, highlights, relative sizes, noparse.</summary>
public sealed class RichBlockTagTests
{
    /// <summary>
    /// A width of 0 means no limit, so the text stays on one line unless a test gives a width.
    /// </summary>
    private static TextLayoutResult Lay(string text, float w = 0) =>
        TextLayout.Layout(text, new TextStyle { Size = 20 }, new Vector2(w, 0), MarkupDialect.Rich);

    [Theory]
    [InlineData("<link=\"tosLink\">Terms</link> and <s>x</s>", "Terms and x")]
    [InlineData("<indent=15%>a</indent><margin=5em>b</margin><mark=#cecece>c</mark>", "abc")]
    [InlineData("<size=+2>big</size><size=-3>small</size>", "bigsmall")]
    [InlineData("<noparse><b>kept</b></noparse> <b>bold</b>", "<b>kept</b> bold")]
    [InlineData("<mark=#zz>a", "<mark=#zz>a")]
    public void The_tags_vanish_and_noparse_keeps_what_it_holds(string text, string printed) =>
        Assert.Equal(printed, Markup.Strip(text, MarkupDialect.Rich));

    [Fact]
    public void A_link_is_a_box_on_each_line_it_runs_over_and_a_point_finds_it()
    {
        var r = Lay("See <link=\"tosLink\">our terms of service in full</link> now", 140);
        var boxes = r.Links.Where(l => l.Id == "tosLink").ToList();
        Assert.True(boxes.Count >= 2, "the link wraps over lines");
        var first = boxes[0].Rect;
        Assert.Equal("tosLink", r.LinkAt(new Vector2(first.X + first.Width / 2, first.Y + first.Height / 2)));
        // One unit from the left edge on the link's first line is still "See", outside the link's
        // box.
        Assert.Null(r.LinkAt(new Vector2(1, first.Y + first.Height / 2)));   // on "See"
    }

    [Fact]
    public void Indented_lines_start_further_in_and_highlights_draw_first()
    {
        var plain = Lay("abc", 400);
        var indented = Lay("<indent=15%>abc</indent>", 400);
        // 15% of the 400 wide box is 60.
        Assert.Equal(plain.Glyphs[0].Rect.X + 60, indented.Glyphs[0].Rect.X, 1);
        var marked = Lay("<mark=#cecece>ab</mark>", 400);
        Assert.Equal(0, marked.Glyphs[0].Codepoint);          // the highlight bar comes before the letters
        // The letter 'a' is third in the list, behind two entries for the highlight.
        Assert.Equal('a', marked.Glyphs[2].Codepoint);
        Assert.True(Lay("<size=+10>a</size>").PrintedSize.Y > Lay("a").PrintedSize.Y);
    }
}
