using System.Numerics;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// A shader plus values for its properties. <see cref="HasProperty"/> answers from the shader's declarations; reads of
/// unset properties give the shader's defaults. The render queue orders drawing within a sorting layer and order.
/// </summary>
public class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private Shader shader;

    public Material(string name, Shader shader)
    {
        this.name = name;
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
    }

    /// <summary>Finds the shader by name; an unknown name logs an error and uses "Sprites/Default".</summary>
    public Material(string name, string shaderName = BuiltinShaders.SpritesDefault) : this(name, ResolveShader(shaderName)) { }

    /// <summary>Bumped whenever a material's name or render queue changes: renderers using one read it again.</summary>
    internal static int Version { get; private set; }

    private string name = "";
    private int renderQueue = 3000;

    public string Name { get => name; set { name = value; Version++; } }
    public int RenderQueue { get => renderQueue; set { if (renderQueue != value) { renderQueue = value; Version++; } } }

    public Shader Shader { get => shader; set => shader = value ?? throw new ArgumentNullException(nameof(value)); }

    public string ShaderName { get => shader.Name; set => shader = ResolveShader(value); }

    private static Shader ResolveShader(string name)
    {
        var s = Shader.Find(name);
        if (s is not null) return s;
        EngineLog.Error($"Shader '{name}' does not exist; using {BuiltinShaders.SpritesDefault}.");
        return Shader.Find(BuiltinShaders.SpritesDefault)!;
    }

    /// <summary>True when the shader declares the property.</summary>
    public virtual bool HasProperty(string p) => shader.Properties.ContainsKey(p);

    public float GetFloat(string p) =>
        floats.TryGetValue(p, out var v) ? v : shader.Properties.TryGetValue(p, out var d) ? d.DefaultFloat : 0f;
    public void SetFloat(string p, float v) => floats[p] = v;

    public Color GetColor(string p) =>
        colors.TryGetValue(p, out var v) ? v : shader.Properties.TryGetValue(p, out var d) && d.Type == ShaderPropertyType.Color ? d.DefaultColor : Color.White;
    public void SetColor(string p, Color c) => colors[p] = c;

    public Vector4 GetVector(string p) =>
        vectors.TryGetValue(p, out var v) ? v : shader.Properties.TryGetValue(p, out var d) ? d.DefaultVector : default;
    public void SetVector(string p, Vector4 v) => vectors[p] = v;

    public Texture2D? GetTexture(string p) => textures.TryGetValue(p, out var t) ? t : null;
    public void SetTexture(string p, Texture2D? t) => textures[p] = t;

    /// <summary>Values set on this material (not the shader defaults).</summary>
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, Texture2D?> Textures => textures;

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name + " (Instance)", shader) { RenderQueue = RenderQueue };
        foreach (var kv in floats) m.floats[kv.Key] = kv.Value;
        foreach (var kv in colors) m.colors[kv.Key] = kv.Value;
        foreach (var kv in vectors) m.vectors[kv.Key] = kv.Value;
        foreach (var kv in textures) m.textures[kv.Key] = kv.Value;
        return m;
    }

    public override string ToString() => $"{Name} ({shader.Name})";

    public static readonly Material Default = new(BuiltinShaders.SpritesDefault, BuiltinShaders.SpritesDefault);
}

/// <summary>
/// Shared materials by name. Besides <see cref="Register"/>, <c>content/materials/*.json</c> files are read on the
/// first lookup of a run: <c>{"name": "Dead", "shader": "Sprites/HSV", "renderQueue": 3000, "floats": {"_Saturation": 0},
/// "colors": {"_Color": "ff7373"}}</c> (the name defaults to the file name).
/// </summary>
public static class Materials
{
    private static readonly Dictionary<string, Material> byName = new(StringComparer.Ordinal);
    private static bool contentLoaded;

    internal static void Reset() { byName.Clear(); contentLoaded = false; }

    public static void Register(Material m) => byName[m.Name] = m;

    public static Material? Get(string name)
    {
        if (byName.TryGetValue(name, out var m)) return m;
        if (!contentLoaded) { contentLoaded = true; LoadContent(); }
        return byName.TryGetValue(name, out m) ? m : null;
    }

    private static void LoadContent()
    {
        var dir = Path.Combine(AppPaths.ContentRoot, "materials");
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                var m = Parse(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file));
                if (m is not null && !byName.ContainsKey(m.Name)) byName[m.Name] = m;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
            {
                EngineLog.Error($"Material file '{file}' could not be read: {e.Message}");
            }
        }
    }

    /// <summary>Reads one material description; a bad shader name logs and falls back to the default shader.</summary>
    public static Material? Parse(string json, string defaultName)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a material file holds one object");
        string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : defaultName;
        string shaderName = root.TryGetProperty("shader", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : BuiltinShaders.SpritesDefault;
        var m = new Material(name, shaderName);
        if (root.TryGetProperty("renderQueue", out var q) && q.ValueKind == JsonValueKind.Number) m.RenderQueue = q.GetInt32();
        if (root.TryGetProperty("floats", out var f) && f.ValueKind == JsonValueKind.Object)
            foreach (var p in f.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number) m.SetFloat(p.Name, p.Value.GetSingle());
        if (root.TryGetProperty("colors", out var c) && c.ValueKind == JsonValueKind.Object)
            foreach (var p in c.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String && Color.TryFromHex(p.Value.GetString(), out var col)) m.SetColor(p.Name, col);
        return m;
    }
}
