/*
 * Checks the static helpers of GuiManager: screen rectangles, the UI root and camera, the step
 * from UI to world coordinates, and error recording. The expected numbers rest on a 1280 by 720
 * screen and a UI space of 2560 by 1440 units. The popup layer is set up by the base class, and
 * the helpers must answer with that layer's own objects.
 */
using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Popups;

public sealed class GuiManagerTests : PopupTest
{
    /// <summary>
    /// The last row shows cutting instead of rounding: 0.3333 × 1280 is about 426.6 and gives 426,
    /// not 427.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 1280f, 720f)]
    [InlineData(0.1f, 0.25f, 0.6f, 0.75f, 128f, 180f, 640f, 360f)]
    [InlineData(0.3333f, 0.5f, 0.6667f, 0.9f, 426f, 360f, 426f, 287f)]   // 0.4 × 720 in single precision is just under 288
    public void Screen_rectangles_by_ratio_cut_to_whole_pixels(float sx, float sy, float ex, float ey, float x, float y, float w, float h) =>
        Assert.Equal(new RectF(x, y, w, h), GuiManager.GetScreenSpaceRectByRatio(sx, sy, ex, ey));

    /// <summary>
    /// A 200 by 100 rectangle starts at (1280 − 200) / 2 = 540 and (720 − 100) / 2 = 310. At width
    /// 1281 the halved difference would be negative, so that axis starts at 0 while the other stays
    /// centred.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 540, 310)]
    [InlineData(1281, 100, 0, 310)]
    [InlineData(3000, 2000, 0, 0)]
    public void Centred_rectangles_start_at_the_corner_when_larger_than_the_screen(int w, int h, float x, float y) =>
        Assert.Equal(new RectF(x, y, w, h), GuiManager.GetScreenSpaceRectOfSize(w, h));

    [Fact]
    public void Root_camera_and_conversions_go_through_the_popup_layer()
    {
        Assert.Same(layer.Root.Node, GuiManager.UIRoot);
        Assert.Same(layer.Root.UiCamera, GuiManager.UICamera);
        Assert.Equal(new Vector3(640, 360, 0), GuiManager.GetScreenCenterInScreenSpace());
        Assert.True(GuiManager.Aspect16x9);
        Assert.False(GuiManager.Aspect4x3);
        // No main camera: the world point is the origin.
        Assert.Equal(Vector3.Zero, GuiManager.GetWorldPositionOfGUI(layer.Backdrop.Node));
        // The camera is created only after the origin check, which needs a scene without one.
        var cam = new SceneNode("Main Camera") { Tag = "MainCamera", Position = new Vector3(3, 4, -10) }.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        var probe = new SceneNode("Probe", layer.Panels.ModalPanel!.Node) { LocalPosition = new Vector3(360, 0, 0) };
        var world = GuiManager.GetWorldPositionOfGUI(probe);
        // 360 of 1440 UI units right of the centre is a quarter of the screen height: 2.5 world units at size 5.
        Assert.Equal(3 + 2.5f, world.X, 2);
        Assert.Equal(4, world.Y, 2);
    }

    [Fact]
    public void The_backdrop_covers_the_screen_with_a_margin()
    {
        var b = layer.Backdrop;
        Assert.Equal((2560 + 10, 1440 + 10), (b.Width, b.Height));
    }

    [Fact]
    public void Errors_are_recorded_once_each_and_an_exception_without_its_message()
    {
        GuiManager.ErrorMessage("table row broken");
        GuiManager.ErrorMessage("shown trace", true);
        // The exception is recorded under its own text; the message passed beside it must not
        // appear in the recent entries.
        GuiManager.ErrorMessage(new InvalidOperationException("the exception"), "not recorded");
        Assert.Equal(new[] { "table row broken", "shown trace" }, Reported());
        Assert.DoesNotContain(ErrorReporting.Recent, r => r.Message.Contains("not recorded"));
        Assert.Contains(ErrorReporting.Recent, r => r.Message.Contains("the exception"));
        Assert.False(GuiManager.IsErrorPopupEnabled());
    }
}
