using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using UiKit = Korvane.Engine.Tests.Ui.Ui;

namespace Korvane.Engine.Tests.Rendering;

public class OpaqueCoverTests
{
    public static TheoryData<string, bool> Cases => new()
    {
        { "opaque, over the screen", true },
        { "not marked opaque", false },
        { "translucent colour", false },
        { "smaller than the screen", false },
        { "turned", false },
        { "inactive", false },
    };

    /// <summary>
    /// A world sprite and a HUD behind, then a full-screen backdrop in a UI root drawn over them, then a label-sized
    /// sprite on the backdrop: the list names the backdrop as its cover only when nothing behind it can show through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void An_opaque_screen_sized_sprite_hides_what_was_drawn_before_it(string how, bool covers)
    {
        using var host = HeadlessHost.Start();
        UiKit.MainCamera();
        var world = new SceneNode("Ground").AddComponent<SpriteRenderer>();
        world.Sprite = Sprites.White;
        world.Node.LocalScale = new Vector3(50, 50, 1);
        var hud = UiKit.Root();
        UiKit.Sprite(hud.Node, "Hud", Vector3.Zero, 1000, 600);
        var over = UiRoot.Create("Over");
        over.Node.GetComponent<UiPanel>()!.Depth = 10;
        var back = UiKit.Sprite(over.Node, "Backdrop", Vector3.Zero, how == "smaller than the screen" ? 1200 : 4000, 4000);
        back.Opaque = how != "not marked opaque";
        if (how == "translucent colour") back.Color = new Color(0, 0, 0, 0.65f);
        if (how == "turned") back.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
        if (how == "inactive") back.Node.SetActive(false);
        UiKit.Sprite(over.Node, "Bar", new Vector3(0, -300, 0), 900, 56, depth: 5);
        host.Step(2);

        var frame = host.Frame;
        int backItem = -1, barItem = -1, hudItem = -1, groundItem = -1;
        for (int i = 0; i < frame.Items.Count; i++)
        {
            if (frame.Items[i].Source?.Name == "Hud") hudItem = i;
            if (frame.Items[i].Source == world.Node) groundItem = i;
            if (frame.Items[i].Source == back.Node) backItem = i;
            if (frame.Items[i].Source?.Name == "Bar") barItem = i;
        }
        Assert.True(hudItem >= 0 && groundItem >= 0 && barItem > hudItem && barItem > groundItem);
        Assert.Equal(covers ? backItem : -1, frame.CoverItem);
        if (!covers) return;
        Assert.True(barItem > backItem, "what is drawn on the cover stays in the frame");
        // The backdrop fills the screen once and the bar a little more; the ground and the HUD no longer count.
        Assert.InRange(frame.ScreensFilled(1280, 720), 1.0, 1.1);

        back.Opaque = false;
        host.Step();
        Assert.Equal(-1, host.Frame.CoverItem);
        Assert.True(host.Frame.ScreensFilled(1280, 720) > 1.5);
    }
}
