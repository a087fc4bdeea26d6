/*
 * Checks how fonts are found, configured and chosen per glyph. Fonts keeps its configuration in
 * static state, and one test also sets an environment variable, so Dispose puts both back after
 * each test. Tests that expect a warning or an error start a HeadlessHost before the call that
 * causes it and then read the host's log. Several tests need the DejaVu fonts installed, and the
 * mixed-script one needs a CJK face, which CjkFactAttribute looks for.
 */
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Text;

/// <summary>A fact that needs a CJK face on the machine (CI installs fonts-droid-fallback).</summary>
public sealed class CjkFactAttribute : FactAttribute
{
    /// <summary>
    /// Looked up once, when the type is first used, and shared by every use of the attribute.
    /// Either family is enough.
    /// </summary>
    public static readonly bool HasCjkFace =
        new FontLocator().Find("Noto Sans CJK") is not null || new FontLocator().Find("Droid Sans Fallback") is not null;

    /// <summary>
    /// Skipped, with the reason, where no CJK face is installed; under CI (which installs fonts-droid-fallback through
    /// tools/setup.sh) the test runs and fails, like the other tests that need something of the machine.
    /// </summary>
    public CjkFactAttribute()
    {
        // Any non-empty value counts as CI, even "false".
        bool underCi = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!HasCjkFace && !underCi) Skip = "No CJK face (Noto Sans CJK or Droid Sans Fallback) on this machine; install fonts-droid-fallback.";
    }
}

public sealed class FontTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so this runs even when
    /// an assertion has failed. Without it a locator that finds nothing would leak into later
    /// tests.
    /// </summary>
    public void Dispose()
    {
        Fonts.ResetConfiguration();
        Environment.SetEnvironmentVariable(Fonts.EnvironmentVariable, null);
    }

    [CjkFact]
    public void MixedScriptsTakeEachGlyphFromTheFirstFaceThatHasIt()
    {
        var r = TextLayout.Layout("木Aé", new TextStyle { Size = 32 }, default, MarkupDialect.None);

        Assert.Equal(3, r.Glyphs.Count(g => g.Visible));
        var byChar = r.Glyphs.ToDictionary(g => g.Codepoint, g => g.FaceIndex);
        Assert.Equal(byChar['A'], byChar['é']);
        // The two Latin letters share a face while the ideograph falls through to a later one, so
        // one line mixes two faces.
        Assert.NotEqual(byChar['A'], byChar['木']);
        Assert.Equal(0, byChar['A']);   // Latin comes from the first face, not the CJK one
        Assert.Equal(2, r.Glyphs.Select(g => g.FaceIndex).Distinct().Count());
        Assert.All(r.Glyphs, g => Assert.True(g.Rect.Width > 0 && g.Rect.Height > 0));
    }

    [Fact]
    public void NoFaceFoundDrawsWithTheBuiltInTypefaceAndWarnsOnce()
    {
        using var host = HeadlessHost.Start();
        // With no folders to search and fontconfig off, every lookup comes back empty, whatever is
        // installed on the machine.
        Fonts.ConfigureLocator(new FontLocator([], useFontConfig: false));

        var font = Fonts.Default;
        var first = TextLayout.Layout("Hello", new TextStyle(), default, MarkupDialect.None);
        TextLayout.Layout("Hello again", new TextStyle(), default, MarkupDialect.None);
        // The second layout and this second read give the warning a chance to repeat; the single
        // log entry below shows that it doesn't.
        _ = Fonts.Default;

        Assert.True(font.IsFallback);
        Assert.Empty(font.Faces);
        Assert.True(first.PrintedSize.X > 0);
        // The built-in typeface still gives each of the five letters a visible glyph with a width.
        Assert.Equal(5, first.Glyphs.Count(g => g.Visible && g.Rect.Width > 0));
        Assert.Single(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("No font was found"));
    }

    [Fact]
    public void FaceFilesCanBeNamedDirectly()
    {
        var dejavu = new FontLocator().Find("DejaVu Sans");
        Assert.NotNull(dejavu);   // CI installs fonts-dejavu-core

        // The variable must be set before the default font is next read, because that is when
        // discovery looks at it.
        Environment.SetEnvironmentVariable(Fonts.EnvironmentVariable, dejavu);
        Fonts.ConfigureFiles();   // back to discovery, which reads the variable
        Assert.Equal([dejavu], Fonts.Default.Faces);

        using var host = HeadlessHost.Start();
        // The missing file is passed over with a warning that names it, and the next file in the
        // list still becomes the face.
        Fonts.ConfigureFiles("/nonexistent/Nothing.ttf", dejavu!);
        Assert.Equal([dejavu], Fonts.Default.Faces);
        Assert.Single(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("Nothing.ttf"));
    }

    [Fact]
    public void Fonts_found_ahead_are_the_ones_found_in_place_and_a_later_configuration_wins_over_them()
    {
        var dejavu = new FontLocator().Find("DejaVu Sans");
        Assert.NotNull(dejavu);   // CI installs fonts-dejavu-core
        // Copied to an array, so the comparison below has the faces from before the reset.
        var inPlace = Fonts.Default.Faces.ToArray();

        Fonts.ResetConfiguration();
        Fonts.FindAhead();
        Assert.Equal(inPlace, Fonts.Default.Faces);
        var taken = Fonts.Default;
        Fonts.FindAhead();   // the default is known: nothing is begun again
        Assert.Same(taken, Fonts.Default);

        // Configured while the search runs: that configuration's font, not the search's.
        Fonts.ResetConfiguration();
        Fonts.FindAhead();
        Fonts.ConfigureLocator(new FontLocator([], useFontConfig: false));
        // The fallback font proves that the empty locator won: the search begun before it would
        // have found the installed fonts.
        using (HeadlessHost.Start()) Assert.True(Fonts.Default.IsFallback);

        Fonts.ResetConfiguration();
        Fonts.FindAhead();
        // The same rule for named files: they replace whatever the running search would give.
        Fonts.ConfigureFiles(dejavu!);
        Assert.Equal([dejavu], Fonts.Default.Faces);
    }

    [Fact]
    public void UnknownFontNamesGiveTheDefaultWithOneError()
    {
        using var host = HeadlessHost.Start();
        Assert.Same(Fonts.Default, Fonts.Get("NoSuchFont"));
        // Asked twice on purpose: both calls return the default font, but only one error may be
        // logged.
        Assert.Same(Fonts.Default, Fonts.Get("NoSuchFont"));
        Assert.Single(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("NoSuchFont"));

        var dejavu = new FontLocator().Find("DejaVu Sans")!;
        // Once registered, a name gives back the very instance that Register returned.
        var title = Fonts.Register("Title", dejavu);
        Assert.Same(title, Fonts.Get("Title"));
        Assert.True(title.LineHeight(20) > title.Ascent(20) && title.Ascent(20) > 10);
    }

    /// <summary>
    /// The scores rank file names for a family: 100 for an exact match, 90 where only "Regular" or
    /// "Full" is added, 80 where "sc" comes before "Regular", and 0 for another style or family. So
    /// plain "DejaVu Sans" doesn't take the bold file, and "DroidSans" doesn't pass for the
    /// fallback font.
    /// </summary>
    [Theory]
    [InlineData("DejaVu Sans", "DejaVuSans", 100)]
    [InlineData("DejaVu Sans Bold", "DejaVuSans-Bold", 100)]
    [InlineData("DejaVu Sans", "DejaVuSans-Bold", 0)]
    [InlineData("DejaVu Sans", "DejaVuSansMono", 0)]
    [InlineData("DejaVu Sans", "DejaVuSansCondensed-Oblique", 0)]
    [InlineData("Noto Sans CJK", "NotoSansCJK-Regular", 90)]
    [InlineData("Noto Sans CJK", "NotoSansCJKsc-Regular", 80)]
    [InlineData("Droid Sans Fallback", "DroidSansFallbackFull", 90)]
    [InlineData("Droid Sans Fallback", "DroidSans", 0)]
    public void FileNamesMatchFamiliesWithoutTakingOtherStyles(string family, string stem, int score)
    {
        // Both sides are normalized first, since the family has spaces and the file stem has
        // hyphens.
        Assert.Equal(score, FontLocator.Score(FontLocator.Normalize(family), FontLocator.Normalize(stem)));
    }

    [Fact]
    public void LocatorFindsTheDefaultLatinFamiliesOnThisMachine()
    {
        var loc = new FontLocator();
        Assert.EndsWith("DejaVuSans.ttf", loc.Find("DejaVu Sans"));
        Assert.EndsWith("DejaVuSans-Bold.ttf", loc.Find("DejaVu Sans Bold"));
        // The same family that was just found gives null when there is nowhere to look, so Find
        // has no hidden default.
        Assert.Null(new FontLocator([], useFontConfig: false).Find("DejaVu Sans"));
        Assert.Null(loc.Find("Korvane No Such Family"));
    }
}
