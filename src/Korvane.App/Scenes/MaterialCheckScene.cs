using System.Numerics;
using Korvane.Engine;

namespace Korvane.App;

/// <summary>
/// A test card for the window renderer. Top row: a grey square through "Sprites/HSV" with <c>_Value</c> 10 (white) and
/// −1 (black), a red one with <c>_Hue</c> 0.5 (cyan), and a sprite showing a render texture an offscreen camera draws
/// (orange in its top-left quarter only, cut by a mask, on blue). Bottom row: "UI/Gray" on red, "Sprites/AlphaMask" with
/// a mask that hides the right half, "UI/GuideMask" with a hole in the middle, and a yellow square masked to its top half.
/// Between the rows on the left, a green square whose shader does not compile: it logs one error and draws plainly.
/// At 1280×720 one world unit is 72 pixels and the screen centre is the world origin.
/// </summary>
public static class MaterialCheckScene
{
    public const string Name = "MaterialCheck";
    public const int OffscreenLayer = 8;
    public const float QuadSize = 2;

    public static readonly Color Backdrop = Color.FromHex("5a5f66");
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color TargetBackground = Color.FromHex("204080");
    public static readonly Color TargetSquare = Color.FromHex("f0a030");
    public static readonly Color MaskedColor = Color.FromHex("f0e040");

    /// <summary>World centres of the checks, in the order the class summary names them.</summary>
    public static readonly Vector2 WhiteAt = new(-6, 2), BlackAt = new(-3, 2), CyanAt = new(0, 2), TargetAt = new(4.5f, 2);
    public static readonly Vector2 GrayAt = new(-6, -2.5f), AlphaMaskAt = new(-3, -2.5f), GuideMaskAt = new(0, -2.5f), MaskedAt = new(4.5f, -2.5f);
    public static readonly Vector2 BrokenAt = new(-6, -0.25f);
    public const float TargetSize = 3, GuideHolePixels = 60;
    public const string BrokenShader = "MaterialCheck/Broken";
    public static readonly Color Green = Color.FromHex("40c060");

    public static void Build(Scene scene)
    {
        _ = scene;
        Layers.Define(OffscreenLayer, "Offscreen");

        var cameraNode = new SceneNode("Main Camera") { Tag = "MainCamera" };
        cameraNode.Position = new Vector3(0, 0, -10);
        var camera = cameraNode.AddComponent<Camera>();
        camera.OrthographicSize = 5;
        camera.Background = Backdrop;
        camera.CullingMask = ~(1 << OffscreenLayer);

        var grey = new Sprite("MaterialCheck/Grey", Texture2D.Solid("MaterialCheck/Grey", Grey), pixelsPerUnit: 4);
        var red = new Sprite("MaterialCheck/Red", Texture2D.Solid("MaterialCheck/Red", Red), pixelsPerUnit: 4);

        Quad("Value 10", WhiteAt, grey, Hsv("HSV White", 0, 1, 10));
        Quad("Value -1", BlackAt, grey, Hsv("HSV Black", 0, 1, -1));
        Quad("Hue half turn", CyanAt, red, Hsv("HSV Cyan", 0.5f, 1, 1));

        Quad("Gray", GrayAt, red, new Material("Gray", BuiltinShaders.UiGray));

        // Mask texture: the left column opaque, the right one clear, so the right half of the quad disappears.
        var mask = Texture2D.FromPixels("MaterialCheck/HalfMask", 2, 1, [255, 255, 255, 255, 255, 255, 255, 0]);
        mask.Filter = Engine.Platform.TextureFilter.Point;
        var alphaMask = new Material("Alpha mask", BuiltinShaders.SpritesAlphaMask);
        alphaMask.SetTexture("_MaskTex", mask);
        alphaMask.SetFloat("_Blend", 1);
        Quad("Alpha mask", AlphaMaskAt, red, alphaMask);

        var guide = new Material("Guide mask", BuiltinShaders.UiGuideMask);
        var hole = WorldToScreen(GuideMaskAt);
        guide.SetVector("_HoleCenter", new Vector4(hole.X, hole.Y, 0, 0));
        guide.SetVector("_HoleSize", new Vector4(GuideHolePixels, GuideHolePixels, 0, 0));
        guide.SetFloat("_Softness", 2);
        Quad("Guide mask", GuideMaskAt, red, guide);

        // A yellow square with a mask over its top half, on the screen.
        var masked = new SceneNode("Masked");
        var yellow = Quad("Masked square", MaskedAt, Sprites.White, null, masked);
        yellow.GetComponent<SpriteRenderer>()!.Color = MaskedColor;
        yellow.GetComponent<SpriteRenderer>()!.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var screenMask = new SceneNode("Top half mask", masked);
        screenMask.LocalPosition = new Vector3(MaskedAt.X, MaskedAt.Y + QuadSize / 4, 0);
        screenMask.AddComponent<SpriteMask>().Size = new Vector2(QuadSize, QuadSize / 2);

        Shader.Register(new Shader(BrokenShader, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = not_declared; }\n"));
        var broken = Quad("Broken shader", BrokenAt, Sprites.White, new Material("Broken", BrokenShader), scale: 1);
        broken.GetComponent<SpriteRenderer>()!.Color = Green;

        BuildTarget();
    }

    /// <summary>
    /// An offscreen camera far from the board looks at a 2×2 world square: an orange bar across its top half, masked to
    /// the left quarter, on blue. A sprite on the screen shows the texture, so orientation, clear and scissor all show.
    /// </summary>
    private static void BuildTarget()
    {
        var target = RenderTexture.Create(64, 64);
        var origin = new Vector3(100, 0, 0);

        var camNode = new SceneNode("Target Camera");
        camNode.Position = origin + new Vector3(0, 0, -10);
        var cam = camNode.AddComponent<Camera>();
        cam.OrthographicSize = 1;
        cam.Background = TargetBackground;
        cam.CullingMask = 1 << OffscreenLayer;
        cam.TargetTexture = target;

        var content = new SceneNode("Target Content") { Layer = OffscreenLayer };
        var bar = new SceneNode("Bar", content) { Layer = OffscreenLayer };
        bar.LocalPosition = origin + new Vector3(0, 0.5f, 0);
        bar.LocalScale = new Vector3(2, 1, 1);
        var r = bar.AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.White;
        r.Color = TargetSquare;
        r.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var maskNode = new SceneNode("Left quarter", content) { Layer = OffscreenLayer };
        maskNode.LocalPosition = origin + new Vector3(-0.5f, 0.5f, 0);
        maskNode.AddComponent<SpriteMask>().Size = Vector2.One;

        var shown = new Sprite("MaterialCheck/Target", target.Texture, pixelsPerUnit: target.Width / TargetSize);
        Quad("Target view", TargetAt, shown, null, scale: 1);
    }

    private static Material Hsv(string name, float hue, float saturation, float value)
    {
        var m = new Material(name, BuiltinShaders.SpritesHsv);
        m.SetFloat("_Hue", hue);
        m.SetFloat("_Saturation", saturation);
        m.SetFloat("_Value", value);
        return m;
    }

    private static SceneNode Quad(string name, Vector2 at, Sprite sprite, Material? material, SceneNode? parent = null, float scale = QuadSize)
    {
        var node = new SceneNode(name, parent);
        node.LocalPosition = new Vector3(at, 0);
        node.LocalScale = new Vector3(scale, scale, 1);
        var r = node.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        if (material is not null) r.SharedMaterial = material;
        return node;
    }

    /// <summary>Screen pixels (bottom-left origin) of a world point, for a 1280×720 window and the camera above.</summary>
    public static Vector2 WorldToScreen(Vector2 world) => new(640 + world.X * 72, 360 + world.Y * 72);
}
