namespace Korvane.App.Tests;

/// <summary>The window renderer applies materials, draws into render textures and clips, read back from a screenshot.</summary>
public sealed class MaterialWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private const int Height = 720;

    /// <summary>The scene's world-to-screen rule (72 px a unit, origin at the centre), as PNG pixels with y from the top.</summary>
    private static (int X, int Y) Px(double worldX, double worldY) => ((int)Math.Round(640 + worldX * 72), (int)Math.Round(Height - (360 + worldY * 72)));

    private static (int R, int G, int B) Rgb(PngImage png, (int X, int Y) p)
    {
        int i = (p.Y * png.Width + p.X) * 4;
        return (png.Rgba[i], png.Rgba[i + 1], png.Rgba[i + 2]);
    }

    private static void Near(string expectedHex, (int R, int G, int B) actual, string what, int tolerance = 3)
    {
        int r = Convert.ToInt32(expectedHex[..2], 16), g = Convert.ToInt32(expectedHex[2..4], 16), b = Convert.ToInt32(expectedHex[4..], 16);
        bool ok = Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance;
        Assert.True(ok, $"{what}: expected about {expectedHex}, got {actual.R:x2}{actual.G:x2}{actual.B:x2}");
    }

    [WindowFact]
    public void MaterialCheck_scene_draws_shaders_render_textures_and_clips()
    {
        using var temp = new TempDir();
        var shot = temp.File("materials.png");
        // The scene compiles its shaders and fills its render texture as it is built: its first drawn frame shows all.
        var (code, output) = AppProcess.RunUntil("scene-shown", 600, Timeout, "--scene", "MaterialCheck", "--screenshot", shot, "--data-dir", temp.File("data"));
        Assert.True(code == 0, $"exit code {code}\n{output}");

        // The one shader that cannot compile says so once, not every frame; every built-in one compiles.
        var errors = output.Split('\n').Where(l => l.Contains("[Error]")).ToList();
        Assert.True(errors.Count == 1 && errors[0].Contains("MaterialCheck/Broken"), $"errors:\n{string.Join('\n', errors)}\n{output}");

        var png = PngImage.Load(shot);
        Assert.Equal((1280, Height), (png.Width, png.Height));
        const string backdrop = "5a5f66";
        Near(backdrop, Rgb(png, (4, 4)), "background");

        // Sprites/HSV: value 10 is white, value -1 black, half a turn of hue makes red cyan.
        var white = Rgb(png, Px(-6, 2));
        Assert.True(white.R >= 250 && white.G >= 250 && white.B >= 250, $"_Value 10 drew {white}");
        var black = Rgb(png, Px(-3, 2));
        Assert.True(black.R <= 5 && black.G <= 5 && black.B <= 5, $"_Value -1 drew {black}");
        var cyan = Rgb(png, Px(0, 2));
        Assert.True(cyan.G >= 200 && cyan.B >= 200 && cyan.R <= 40, $"_Hue 0.5 on red drew {cyan}");

        // The render texture, shown upright: orange in its top-left quarter (cut there by a mask inside the offscreen
        // pass), its camera's blue elsewhere.
        Near("f0a030", Rgb(png, Px(4.5 - 0.75, 2 + 0.75)), "render texture, top left");
        Near("204080", Rgb(png, Px(4.5 + 0.75, 2 + 0.75)), "render texture, top right");
        Near("204080", Rgb(png, Px(4.5 - 0.75, 2 - 0.75)), "render texture, bottom left");
        Near("204080", Rgb(png, Px(4.5 + 0.75, 2 - 0.75)), "render texture, bottom right");

        // UI/Gray turns red into its luminance.
        Near("4c4c4c", Rgb(png, Px(-6, -2.5)), "UI/Gray on red");
        // Sprites/AlphaMask samples its mask texture: the left half stays, the right half is gone.
        Near("ff0000", Rgb(png, Px(-3 - 0.5, -2.5)), "alpha mask, kept half");
        Near(backdrop, Rgb(png, Px(-3 + 0.5, -2.5)), "alpha mask, masked half");
        // UI/GuideMask cuts a hole at its screen-space centre.
        Near(backdrop, Rgb(png, Px(0, -2.5)), "guide mask hole");
        Near("ff0000", Rgb(png, Px(0 - 0.8, -2.5)), "guide mask outside the hole");
        // A screen clip: the yellow square shows only its top half.
        Near("f0e040", Rgb(png, Px(4.5, -2.5 + 0.5)), "masked square, top half");
        Near(backdrop, Rgb(png, Px(4.5, -2.5 - 0.5)), "masked square, bottom half");
        // The shader that failed draws like the default one.
        Near("40c060", Rgb(png, Px(-6, -0.25)), "square with a broken shader");
    }
}
