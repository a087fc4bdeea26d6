using System.Numerics;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Ui;

/// <summary>
/// The census's check of picture boxes: a visible image, texture box or icon host that shows no picture (or the
/// placeholder of a missing sprite) is named; a colour panel, a hidden box and the skipped root are not.
/// </summary>
public sealed class PictureBoxCheckTests
{
    [Fact]
    public void Boxes_that_show_nothing_or_a_placeholder_are_named_and_panels_and_hidden_boxes_are_not()
    {
        using var host = HeadlessHost.Start();
        var root = Ui.Root();
        var n = root.Node;
        Ui.Sprite(n, "ColourPanel", Vector3.Zero, 100, 100);
        Image(n, "Missing").SpriteName = "No_Such_Picture_Anywhere";
        Image(n, "NeverFilled");
        Image(n, "SeeThrough").Alpha = 0;
        Image(n, "Hidden").Node.SetActive(false);
        Image(n, "NoSize").Width = 0;
        Box(n, "EmptyTexture");
        Box(n, "Texture").Texture = Sprites.White.Texture;
        Host(n, "HostWithIcon").AddComponent<SpriteRenderer>().Sprite = Sprites.White;
        Host(n, "EmptyHost");
        Host(n, "HostWithUnfilledIcon").AddComponent<SpriteRenderer>();
        Host(n, "HostWithPlaceholder").AddComponent<SpriteRenderer>().Sprite = Sprites.Get("No_Such_Icon_Anywhere");
        Image(UiRoot.Create("Skipped").Node, "NeverFilledButSkipped");
        host.Step();

        var faults = new List<string>();
        PictureBoxCheck.Check(faults, "Skipped");

        Assert.Equal(
        [
            "picture 'No_Such_Picture_Anywhere' is missing in UiRoot/Missing (a placeholder is drawn)",
            "empty picture box UiRoot/NeverFilled",
            "empty picture box UiRoot/EmptyTexture",
            "empty picture box UiRoot/EmptyHost",
            "empty picture box UiRoot/HostWithUnfilledIcon",
            "picture 'No_Such_Icon_Anywhere' is missing in UiRoot/HostWithPlaceholder/Icon (a placeholder is drawn)",
        ], faults);
    }

    private static UiSprite Image(SceneNode parent, string name)
    {
        var s = new SceneNode(name, parent).AddComponent<UiSprite>();
        s.Width = 100; s.Height = 100;
        return s;
    }

    private static UiTexture Box(SceneNode parent, string name)
    {
        var t = new SceneNode(name, parent).AddComponent<UiTexture>();
        t.Width = 100; t.Height = 100;
        return t;
    }

    /// <summary>An icon host with one child node to draw in.</summary>
    private static SceneNode Host(SceneNode parent, string name)
    {
        var h = new SceneNode(name, parent).AddComponent<UiSpriteHost>();
        h.Width = 100; h.Height = 100;
        return new SceneNode("Icon", h.Node);
    }
}
