/*
 * Checks how materials resolve their shader, defaults and overrides, and how a renderer gets its
 * own copy of a shared material. Some tests work on Material, Shader and BuiltinShaders directly,
 * with no host running. Those that need the log, a drawn frame or a content folder start a
 * HeadlessHost first and dispose it on leaving scope. The colour tests call
 * BuiltinShaders.ApplyHsv, so the expected HSV results are checked as plain numbers, without
 * reading back pixels.
 */
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void HasProperty_follows_the_shader_declarations_and_reads_give_defaults()
    {
        var hsv = new Material("Dead", Shader.Find("Sprites/HSV")!);
        var plain = new Material("Plain");
        Assert.True(hsv.HasProperty("_Value"));
        Assert.False(plain.HasProperty("_Value"));
        plain.SetFloat("_Value", 3);   // stored, but the shader still does not declare it
        Assert.False(plain.HasProperty("_Value"));
        // None of the three was set on this material, so the values come from the shader's
        // declarations: no hue shift, full saturation, value one.
        Assert.Equal((0f, 1f, 1f), (hsv.GetFloat("_Hue"), hsv.GetFloat("_Saturation"), hsv.GetFloat("_Value")));
        foreach (var name in new[] { "Sprites/Default", "Sprites/HSV", "Sprites/AlphaMask", "UI/Default", "UI/Gray", "UI/GuideMask" })
        {
            var s = Shader.Find(name);
            Assert.NotNull(s);
            Assert.StartsWith("#version 330", s!.FragmentSource);
        }
        var mask = new Material("m", "Sprites/AlphaMask");
        foreach (var p in new[] { "_MaskTex", "_Blend", "_Blur", "_XOffset", "_YOffset", "_XFlipMask" }) Assert.True(mask.HasProperty(p), p);
        Assert.Null(Shader.Find("Nope/Nothing"));
    }

    [Fact]
    public void An_unknown_shader_name_logs_and_falls_back_to_the_default()
    {
        using var host = HeadlessHost.Start();
        var m = new Material("x", "Nope/Nothing");
        Assert.Equal("Sprites/Default", m.ShaderName);
        Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("Nope/Nothing"));
    }

    [Fact]
    public void Instancing_a_material_leaves_the_shared_one_untouched()
    {
        using var host = HeadlessHost.Start();
        var shared = new Material("Dead", "Sprites/HSV");
        shared.SetFloat("_Saturation", 0);
        var a = new SceneNode("a").AddComponent<SpriteRenderer>();
        var b = new SceneNode("b").AddComponent<SpriteRenderer>();
        a.SharedMaterial = shared; b.SharedMaterial = shared;
        // This must come before the first read of Material, because that read is what makes the
        // renderer's own copy. From then on SharedMaterial on this renderer returns the copy too,
        // while b keeps the original.
        Assert.False(a.HasInstanceMaterial);
        a.Material.SetFloat("_Value", 10);
        Assert.True(a.HasInstanceMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(a.Material, a.Material);
        Assert.Equal(1f, shared.GetFloat("_Value"));
        Assert.Equal(0f, a.Material.GetFloat("_Saturation"));     // the copy starts from the shared values
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal("Sprites/HSV", a.Material.ShaderName);
    }

    /// <summary>
    /// Up to 1 the value scales each channel: 0.5 turns 0.8 into 0.4. Above 1 it blends towards
    /// white by (value - 1) / 9, so 5.5 is halfway and 0.8 becomes 0.9, 0.4 becomes 0.7. Below 0
    /// and above 10 the result stays at black and white. Alpha is left as it was.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 1f, 1f)]
    [InlineData(20f, 1f, 1f, 1f)]
    [InlineData(-1f, 0f, 0f, 0f)]
    [InlineData(1f, 0.8f, 0.4f, 0.2f)]
    [InlineData(0.5f, 0.4f, 0.2f, 0.1f)]
    [InlineData(5.5f, 0.9f, 0.7f, 0.6f)]
    public void Hsv_value_multiplies_up_to_one_then_blends_to_white(float value, float r, float g, float b)
    {
        var c = BuiltinShaders.ApplyHsv(new Color(0.8f, 0.4f, 0.2f, 0.5f), 0, 1, value);
        Assert.Equal(r, c.R, 3); Assert.Equal(g, c.G, 3); Assert.Equal(b, c.B, 3);
        Assert.Equal(0.5f, c.A);
    }

    [Fact]
    public void Hsv_hue_and_saturation()
    {
        // Hue is counted in whole turns, so a third of a turn (120 degrees) takes red to green.
        var shifted = BuiltinShaders.ApplyHsv(Color.Red, 1f / 3f, 1, 1);
        Assert.Equal(0f, shifted.R, 3); Assert.Equal(1f, shifted.G, 3);
        var gray = BuiltinShaders.ApplyHsv(new Color(0.8f, 0.4f, 0.2f), 0, 0, 1);
        Assert.Equal(gray.R, gray.B, 3);
    }

    [Fact]
    public void Draw_list_carries_the_instance_material_with_its_values()
    {
        using var host = HeadlessHost.Start();
        new SceneNode("Cam") { Position = new System.Numerics.Vector3(0, 0, -10) }.AddComponent<Camera>();
        var r = new SceneNode("dead").AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.White;
        r.SharedMaterial = new Material("Dead", "Sprites/HSV");
        r.Material.SetFloat("_Value", -1);
        // The draw list is built during the step, so the material must be set up before it. The
        // sprite is the only thing drawn, which is why its item is number 0.
        host.Step();
        var mat = host.Frame.MaterialOf(0);
        Assert.Equal("Sprites/HSV", mat.ShaderName);
        Assert.Equal(-1f, mat.GetFloat("_Value"));
        Assert.Equal(Color.Black, BuiltinShaders.ApplyHsv(Color.White, mat.GetFloat("_Hue"), mat.GetFloat("_Saturation"), mat.GetFloat("_Value")));
    }

    [Fact]
    public void Materials_come_from_the_registry_and_from_content_json()
    {
        var root = Path.Combine(Path.GetTempPath(), "korvane-mat-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(root, "materials"));
        try
        {
            // _Hue is left out on purpose: it has to read back as the shader's default of 0 beside
            // the two values the file sets.
            File.WriteAllText(Path.Combine(root, "materials", "Dead.json"),
                """{"shader": "Sprites/HSV", "renderQueue": 3100, "floats": {"_Saturation": 0, "_Value": 0.6}}""");
            // A file that does not parse must cost only its own material: it is logged by file
            // name, and Dead still loads.
            File.WriteAllText(Path.Combine(root, "materials", "Broken.json"), "{ not json");
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it was given.
            using var host = HeadlessHost.Start(new HeadlessOptions { ContentRoot = root });
            var dead = Materials.Get("Dead");
            Assert.NotNull(dead);
            Assert.Equal(("Sprites/HSV", 3100, 0f, 0.6f, 0f), (dead!.ShaderName, dead.RenderQueue, dead.GetFloat("_Saturation"), dead.GetFloat("_Value"), dead.GetFloat("_Hue")));
            Assert.Null(Materials.Get("Broken"));
            Assert.Contains(host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("Broken.json"));
            var mine = new Material("Mine", "UI/Gray");
            Materials.Register(mine);
            Assert.Same(mine, Materials.Get("Mine"));
        }
        finally { Directory.Delete(root, true); }
    }
}
