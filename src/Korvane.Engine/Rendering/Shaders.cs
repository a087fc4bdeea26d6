/*
 * Keeps a table of named fragment programs with the material properties each declares, and fills
 * it with the engine's own sprite and UI shaders. The table is filled lazily: Find, Register and
 * All first call BuiltinShaders.EnsureRegistered, which writes the built-ins back through
 * Shader.RegisterBuiltin, so no start-up call is needed. Property names in the C# declarations
 * have to match the uniform names in the GLSL text, as they are joined only by string. The HSV
 * shader also has a CPU version here, ApplyHsv with its two conversion helpers, and a change to
 * the arithmetic of one has to be made in the other.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Float, Color and Vector each have a default value field in ShaderProperty; Texture has none, so
/// a texture declaration carries only its name and type.
/// </summary>
public enum ShaderPropertyType { Float, Color, Vector, Texture }

/// <summary>A property a shader declares, with the value a material reads until it sets its own.</summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, float DefaultFloat = 0, Color DefaultColor = default, Vector4 DefaultVector = default);

/// <summary>
/// A named fragment program and the properties it declares. The window backend compiles <see cref="FragmentSource"/>
/// (GLSL 330); headless runs only read the declarations.
/// </summary>
public sealed class Shader
{
    /// <summary>
    /// Shared by the whole process and keyed by exact, case-sensitive name: "sprites/default" does
    /// not find "Sprites/Default".
    /// </summary>
    private static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);

    /// <summary>
    /// Creating a shader does not list it: Find sees it only after Register. A shader given no
    /// properties gets an empty table, not null.
    /// </summary>
    public Shader(string name, string fragmentSource, params ShaderProperty[] properties)
    {
        Name = name;
        FragmentSource = fragmentSource;
        var d = new Dictionary<string, ShaderProperty>(StringComparer.Ordinal);
        // The indexer overwrites, so when two properties share a name the later one wins, where
        // Add would throw.
        foreach (var p in properties) d[p.Name] = p;
        Properties = d;
    }

    public string Name { get; }
    public string FragmentSource { get; }
    public IReadOnlyDictionary<string, ShaderProperty> Properties { get; }

    public override string ToString() => Name;

    /// <summary>A built-in or registered shader by name, or null.</summary>
    public static Shader? Find(string name)
    {
        // Needed before the lookup: if Find is the first call made, the table is still empty and
        // even a built-in name would give null.
        BuiltinShaders.EnsureRegistered();
        return byName.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Adds or replaces a shader by name.</summary>
    public static void Register(Shader s)
    {
        // The built-ins go in first so that a replacement for one of them lasts. Were this left
        // out, a later Find would run the built-in registration and overwrite the caller's shader.
        BuiltinShaders.EnsureRegistered();
        byName[s.Name] = s;
    }

    /// <summary>
    /// Writes to the table without calling EnsureRegistered, because EnsureRegistered itself calls
    /// this while it fills the table.
    /// </summary>
    internal static void RegisterBuiltin(Shader s) => byName[s.Name] = s;

    /// <summary>
    /// Gives the table's live values, not a copy: registering a new name while looping over them
    /// makes the enumeration throw. Copy to a list first if the loop registers shaders.
    /// </summary>
    public static IEnumerable<Shader> All { get { BuiltinShaders.EnsureRegistered(); return byName.Values; } }
}

/// <summary>The engine's own shaders. Every program gets <c>fragTexCoord</c>, <c>fragColor</c>, <c>texture0</c>; screen-space ones also <c>gl_FragCoord</c>.</summary>
public static class BuiltinShaders
{
    /// <summary>
    /// Goes from false to true once and is not reset, so the built-ins are written a single time
    /// and cannot overwrite replacements registered later.
    /// </summary>
    private static bool registered;

    public const string SpritesDefault = "Sprites/Default";
    public const string SpritesHsv = "Sprites/HSV";
    public const string SpritesAlphaMask = "Sprites/AlphaMask";
    public const string UiDefault = "UI/Default";
    public const string UiGray = "UI/Gray";
    public const string UiGuideMask = "UI/GuideMask";
    public const string UiGuideMaskHoles = "UI/GuideMaskHoles";

    /// <summary>
    /// Goes first in each program because GLSL wants #version ahead of any other statement. The
    /// empty last line ends the header with a newline, so the body starts on a line of its own.
    /// </summary>
    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        """;

    public const string DefaultSource = Header + """
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    /// <summary>Hue shift (fraction of a turn), saturation multiplier, then value: a multiplier up to 1, a blend to white reaching it at 10, black below 0.</summary>
    public const string HsvSource = Header + """
        uniform float _Hue;
        uniform float _Saturation;
        uniform float _Value;
        vec3 rgb2hsv(vec3 c) {
            vec4 K = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
            vec4 p = mix(vec4(c.bg, K.wz), vec4(c.gb, K.xy), step(c.b, c.g));
            vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
            float d = q.x - min(q.w, q.y);
            float e = 1.0e-10;
            return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + e)), d / (q.x + e), q.x);
        }
        vec3 hsv2rgb(vec3 c) {
            vec3 p = abs(fract(c.xxx + vec3(1.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
            return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
        }
        void main() {
            vec4 t = texture(texture0, fragTexCoord) * fragColor;
            vec3 hsv = rgb2hsv(t.rgb);
            hsv.x = fract(hsv.x + _Hue);
            hsv.y = clamp(hsv.y * _Saturation, 0.0, 1.0);
            vec3 rgb = hsv2rgb(hsv);
            if (_Value < 0.0) rgb = vec3(0.0);
            else if (_Value <= 1.0) rgb *= _Value;
            else rgb = mix(rgb, vec3(1.0), clamp((_Value - 1.0) / 9.0, 0.0, 1.0));
            finalColor = vec4(rgb, t.a);
        }
        """;

    /// <summary>
    /// The mask is read at the sprite's own texture coordinates, shifted first and mirrored after:
    /// x 0.3 with offset 0.1 becomes 0.4, then 0.6 when flipped. Its alpha is the mean of a 3 by 3
    /// grid spaced _Blur apart in texture coordinates, so at 0 all nine reads fall on one point and
    /// nothing is blurred. _Blend fades the mask in: mask alpha 0.2 at blend 0.25 multiplies the
    /// sprite's alpha by 0.8. Colour is left alone.
    /// </summary>
    public const string AlphaMaskSource = Header + """
        uniform sampler2D _MaskTex;
        uniform float _Blend;
        uniform float _Blur;
        uniform float _XOffset;
        uniform float _YOffset;
        uniform float _XFlipMask;
        void main() {
            vec4 t = texture(texture0, fragTexCoord) * fragColor;
            vec2 uv = fragTexCoord + vec2(_XOffset, _YOffset);
            if (_XFlipMask > 0.5) uv.x = 1.0 - uv.x;
            float m = 0.0;
            float r = max(_Blur, 0.0);
            for (int i = -1; i <= 1; i++)
                for (int j = -1; j <= 1; j++)
                    m += texture(_MaskTex, uv + vec2(i, j) * r).a;
            m /= 9.0;
            finalColor = vec4(t.rgb, t.a * mix(1.0, m, clamp(_Blend, 0.0, 1.0)));
        }
        """;

    public const string UiDefaultSource = DefaultSource;

    /// <summary>
    /// The weights add up to 1, so white stays white and black stays black; pure green becomes a
    /// grey of 0.587. Alpha passes through.
    /// </summary>
    public const string UiGraySource = Header + """
        void main() {
            vec4 t = texture(texture0, fragTexCoord) * fragColor;
            float g = dot(t.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(g), t.a);
        }
        """;

    /// <summary>Darkens everything but a soft rounded hole; centre and size in screen pixels.</summary>
    public const string GuideMaskSource = Header + """
        uniform vec4 _HoleCenter;
        uniform vec4 _HoleSize;
        uniform float _Softness;
        void main() {
            vec4 t = texture(texture0, fragTexCoord) * fragColor;
            vec2 d = abs(gl_FragCoord.xy - _HoleCenter.xy) - _HoleSize.xy * 0.5;
            float dist = length(max(d, 0.0)) + min(max(d.x, d.y), 0.0);
            float a = smoothstep(0.0, max(_Softness, 0.001), dist);
            finalColor = vec4(t.rgb, t.a * a);
        }
        """;

    /// <summary>
    /// Darkens everything but up to fifteen rectangular holes. Each hole is (x0, y0, x1, y1) in the mask image's own
    /// space, 0..1 from its lower-left corner (all zero: not in use); <c>_MaskRect</c> is the image's screen rectangle
    /// (x, y, width, height in pixels).
    /// </summary>
    public const string GuideMaskHolesSource = Header + """
        uniform vec4 _MaskRect;
        uniform vec4 _HoleRect1;
        uniform vec4 _HoleRect2;
        uniform vec4 _HoleRect3;
        uniform vec4 _HoleRect4;
        uniform vec4 _HoleRect5;
        uniform vec4 _HoleRect6;
        uniform vec4 _HoleRect7;
        uniform vec4 _HoleRect8;
        uniform vec4 _HoleRect9;
        uniform vec4 _HoleRect10;
        uniform vec4 _HoleRect11;
        uniform vec4 _HoleRect12;
        uniform vec4 _HoleRect13;
        uniform vec4 _HoleRect14;
        uniform vec4 _HoleRect15;
        float inHole(vec2 uv, vec4 r) {
            if (r.z <= r.x || r.w <= r.y) return 0.0;
            return (uv.x >= r.x && uv.x <= r.z && uv.y >= r.y && uv.y <= r.w) ? 1.0 : 0.0;
        }
        void main() {
            vec4 t = texture(texture0, fragTexCoord) * fragColor;
            vec2 uv = (gl_FragCoord.xy - _MaskRect.xy) / max(_MaskRect.zw, vec2(1.0));
            float inside = 0.0;
            inside = max(inside, inHole(uv, _HoleRect1));
            inside = max(inside, inHole(uv, _HoleRect2));
            inside = max(inside, inHole(uv, _HoleRect3));
            inside = max(inside, inHole(uv, _HoleRect4));
            inside = max(inside, inHole(uv, _HoleRect5));
            inside = max(inside, inHole(uv, _HoleRect6));
            inside = max(inside, inHole(uv, _HoleRect7));
            inside = max(inside, inHole(uv, _HoleRect8));
            inside = max(inside, inHole(uv, _HoleRect9));
            inside = max(inside, inHole(uv, _HoleRect10));
            inside = max(inside, inHole(uv, _HoleRect11));
            inside = max(inside, inHole(uv, _HoleRect12));
            inside = max(inside, inHole(uv, _HoleRect13));
            inside = max(inside, inHole(uv, _HoleRect14));
            inside = max(inside, inHole(uv, _HoleRect15));
            finalColor = vec4(t.rgb, t.a * (1.0 - inside));
        }
        """;

    /// <summary>
    /// Each property default below is what a material reads until it sets its own, so together they
    /// decide how an untouched material looks.
    /// </summary>
    internal static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        Shader.RegisterBuiltin(new Shader(SpritesDefault, DefaultSource, new ShaderProperty("_Color", ShaderPropertyType.Color, DefaultColor: Color.White)));
        // These defaults change nothing: no hue shift, saturation times 1, and value 1, which
        // takes the multiplier branch.
        Shader.RegisterBuiltin(new Shader(SpritesHsv, HsvSource,
            new ShaderProperty("_Hue", ShaderPropertyType.Float, 0),
            new ShaderProperty("_Saturation", ShaderPropertyType.Float, 1),
            new ShaderProperty("_Value", ShaderPropertyType.Float, 1)));
        // By default the mask applies in full, unblurred, unshifted and unflipped.
        Shader.RegisterBuiltin(new Shader(SpritesAlphaMask, AlphaMaskSource,
            new ShaderProperty("_MaskTex", ShaderPropertyType.Texture),
            new ShaderProperty("_Blend", ShaderPropertyType.Float, 1),
            new ShaderProperty("_Blur", ShaderPropertyType.Float, 0),
            new ShaderProperty("_XOffset", ShaderPropertyType.Float, 0),
            new ShaderProperty("_YOffset", ShaderPropertyType.Float, 0),
            new ShaderProperty("_XFlipMask", ShaderPropertyType.Float, 0)));
        // Same source as Sprites/Default but a separate entry, so replacing one by name leaves the
        // other in place.
        Shader.RegisterBuiltin(new Shader(UiDefault, UiDefaultSource, new ShaderProperty("_Color", ShaderPropertyType.Color, DefaultColor: Color.White)));
        Shader.RegisterBuiltin(new Shader(UiGray, UiGraySource));
        // The distance to the hole is zero or less inside it, giving alpha 0 there. With softness
        // 16 the darkening is half at 8 pixels outside the edge and full from 16 on.
        Shader.RegisterBuiltin(new Shader(UiGuideMask, GuideMaskSource,
            new ShaderProperty("_HoleCenter", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleSize", ShaderPropertyType.Vector, DefaultVector: new Vector4(100, 100, 0, 0)),
            new ShaderProperty("_Softness", ShaderPropertyType.Float, 16)));
        // Holes left at their zero default have no width, and inHole counts a rectangle without
        // positive width and height as closed, so an untouched material darkens everything.
        Shader.RegisterBuiltin(new Shader(UiGuideMaskHoles, GuideMaskHolesSource,
            new ShaderProperty("_MaskRect", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleRect1", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleRect2", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleRect3", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleRect4", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleRect5", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleRect6", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleRect7", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleRect8", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleRect9", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleRect10", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleRect11", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleRect12", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleRect13", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleRect14", ShaderPropertyType.Vector),
            new ShaderProperty("_HoleRect15", ShaderPropertyType.Vector)));
    }

    /// <summary>The CPU twin of "Sprites/HSV", for tests and for baking tinted sprites.</summary>
    public static Color ApplyHsv(Color c, float hue, float saturation, float value)
    {
        // The input stands for the texel already multiplied by its tint, which the shader does
        // itself before converting.
        RgbToHsv(c.R, c.G, c.B, out float h, out float s, out float v);
        h = (h + hue) % 1f;
        // The C# remainder keeps the sign, unlike GLSL's fract: hue 0.1 shifted by -0.3 leaves
        // -0.2, which becomes 0.8 here.
        if (h < 0) h += 1;
        s = Math.Clamp(s * saturation, 0, 1);
        HsvToRgb(h, s, v, out float r, out float g, out float b);
        // Value acts on the finished RGB, not on v. Zero gives black through the multiplier
        // branch.
        if (value < 0) { r = g = b = 0; }
        else if (value <= 1) { r *= value; g *= value; b *= value; }
        else
        {
            // Value 5.5 gives t = 0.5, so a channel of 0.2 rises halfway to white, to 0.6; from 10
            // on, all three are 1.
            float t = Math.Clamp((value - 1) / 9f, 0, 1);
            r += (1 - r) * t; g += (1 - g) * t; b += (1 - b) * t;
        }
        return new Color(r, g, b, c.A);
    }

    /// <summary>
    /// Hue comes out as a fraction of a turn, not in degrees.
    /// </summary>
    public static void RgbToHsv(float r, float g, float b, out float h, out float s, out float v)
    {
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        v = max;
        // Black has no largest channel to divide by, so its saturation is set to 0.
        s = max <= 0 ? 0 : d / max;
        // Greys have no hue; returning here avoids dividing by zero below. The shader avoids it
        // with a tiny added term instead.
        if (d <= 0) { h = 0; return; }
        // Exact comparison works because max is a copy of one of the inputs. Adding 6 keeps reds
        // that lean to blue from going negative: (1, 0, 0.5) gives 5.5, then 0.917 after the
        // division by 6.
        if (max == r) h = (g - b) / d + (g < b ? 6 : 0);
        else if (max == g) h = (b - r) / d + 2;
        else h = (r - g) / d + 4;
        h /= 6;
    }

    public static void HsvToRgb(float h, float s, float v, out float r, out float g, out float b)
    {
        // Wraps any finite hue into one turn, then scales it to six sectors: -0.25 becomes 0.75,
        // then 4.5.
        h = (h % 1 + 1) % 1 * 6;
        int i = (int)MathF.Floor(h) % 6;
        // Here p is the lowest channel, q falls and t rises across the sector. Hue 0.25 at full s
        // and v gives sector 1 with f = 0.5, so the result is (0.5, 1, 0). With s at 0 all equal
        // v, a grey.
        float f = h - MathF.Floor(h), p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        (r, g, b) = i switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
    }
}
