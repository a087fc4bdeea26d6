/*
 * Runs the bingo screen in a headless engine over the repository's real content folder and checks
 * where the sprites of its tips come from. A theme that names an atlas must leave the tips alone
 * until that atlas has loaded and then draw all three from its page, while a theme without one
 * shows its sprites at once. The host starts with each test instance and is disposed before the
 * base class cleans up.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Events.Bingo;

/// <summary>The bingo card's themed tips come from their theme's atlas, over the repository's own art tables.</summary>
public sealed class BingoAtlasTests : FrameworkTest
{
    private static string RepoContent()
    {
        // The tests run from a build output folder, so the search climbs until it meets the folder
        // that holds the solution file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Korvane.sln"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("Korvane.sln not found above the test folder.");
    }

    private readonly HeadlessHost host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = RepoContent() });

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(SecretEventTpye.SummerTale, BingoTheme.SummerAtlas)]
    [InlineData(SecretEventTpye.Wilderness, BingoTheme.FairyAtlas)]
    [InlineData(SecretEventTpye.HelloWeen, "")]
    [InlineData(SecretEventTpye.None, "")]
    public void A_themed_card_dresses_its_tips_from_the_themes_atlas_once_it_is_loaded(SecretEventTpye kind, string atlas)
    {
        Modal_Bingo.RegisterTemplate();
        var node = Templates.Instantiate(Modal_Bingo.Template)!;
        var screen = node.GetComponent<Modal_Bingo>()!;
        host.Step(1);
        var theme = BingoTheme.Of(kind);
        Assert.Equal(atlas, theme.Atlas);
        screen.ApplyTheme(kind);
        // An empty atlas name means there is nothing to wait for, so the checks below must hold
        // straight after ApplyTheme.
        if (atlas.Length > 0)
        {
            Assert.Contains(theme.TipBG1, NamedAtlases.MembersOf(atlas)!);
            Assert.NotEqual(theme.TipBG1, screen.tipsBG1!.SpriteName);        // not before the atlas is in
            // Loading takes real time rather than a fixed number of steps, so the wait is bounded
            // by the wall clock. After 20 seconds without the atlas, the next line fails on null.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (NamedAtlases.Loaded(atlas) is null && clock.Elapsed < TimeSpan.FromSeconds(20)) host.Step(1);
            var page = NamedAtlases.Loaded(atlas)!.Pages.Pages[0];
            Assert.Same(page, screen.tipsBG1.Sprite!.Texture);
            Assert.Same(page, screen.tipsBG2!.Sprite!.Texture);
            Assert.Same(page, screen.TipsClose!.Sprite!.Texture);
        }
        Assert.Equal((theme.TipBG1, theme.TipBG2, theme.TipsClose), (screen.tipsBG1!.SpriteName, screen.tipsBG2!.SpriteName, screen.TipsClose!.SpriteName));
        Assert.Equal(theme.CloseAlpha, screen.TipsClose.Color.A, 3);
        SceneNode.Destroy(node);
    }
}
