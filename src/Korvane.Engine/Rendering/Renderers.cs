using System.Numerics;

namespace Korvane.Engine;

/// <summary>A named set of shader parameters. The render queue orders drawing within a sorting layer and order.</summary>
public class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material(string name, string shaderName = "Sprites/Default") { Name = name; ShaderName = shaderName; }

    public string Name;
    public string ShaderName;
    public int RenderQueue = 3000;

    public virtual bool HasProperty(string p) => floats.ContainsKey(p) || colors.ContainsKey(p);
    public float GetFloat(string p) => floats.TryGetValue(p, out var v) ? v : 0f;
    public void SetFloat(string p, float v) => floats[p] = v;
    public Color GetColor(string p) => colors.TryGetValue(p, out var v) ? v : Color.White;
    public void SetColor(string p, Color c) => colors[p] = c;
    public IReadOnlyDictionary<string, float> Floats => floats;

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name + " (Instance)", ShaderName) { RenderQueue = RenderQueue };
        foreach (var kv in floats) m.floats[kv.Key] = kv.Value;
        foreach (var kv in colors) m.colors[kv.Key] = kv.Value;
        return m;
    }

    public static readonly Material Default = new("Sprites/Default");
}

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>Base of everything a camera draws. Renderers cost nothing per frame; the pipeline reads them at render.</summary>
public abstract class Renderer : Component
{
    private static long nextSequence;
    internal long sequence;
    private int sortingLayerId;
    private Material? instance;

    public int SortingLayerId { get => sortingLayerId; set => sortingLayerId = value; }
    public string SortingLayerName
    {
        get => SortingLayers.IdToName(sortingLayerId);
        set => sortingLayerId = SortingLayers.NameToId(value);
    }
    public int SortingOrder;
    public Material? SharedMaterial;

    /// <summary>The renderer's own material: the first read makes a copy of the shared one.</summary>
    public Material Material
    {
        get
        {
            if (instance is null)
            {
                instance = (SharedMaterial ?? Material.Default).Clone();
                SharedMaterial = instance;
            }
            return instance;
        }
    }

    public bool HasInstanceMaterial => instance is not null;
    internal Material EffectiveMaterial => SharedMaterial ?? Material.Default;

    /// <summary>World-space bounds used for culling.</summary>
    public abstract Bounds Bounds { get; }

    protected override void OnEnable()
    {
        sequence = Interlocked.Increment(ref nextSequence);
        Engine.Current.Renderer.Add(this);
    }

    protected override void OnDisable() => Engine.Current.Renderer.Remove(this);

    /// <summary>Adds this renderer's quads to the draw list; screen maps world points to screen pixels.</summary>
    internal abstract void Emit(DrawBuilder into, Camera camera);
}

public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX, FlipY;
    public SpriteDrawMode DrawMode;
    /// <summary>Size in world units for sliced and tiled modes.</summary>
    public Vector2 Size = Vector2.One;

    private Vector2 LocalSize => Sprite is null ? Vector2.Zero : DrawMode == SpriteDrawMode.Simple ? Sprite.WorldSize : Size;

    private void LocalCorners(Span<Vector3> c)
    {
        var size = LocalSize;
        var pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        c[0] = new(x0, y0, 0); c[1] = new(x0, y1, 0); c[2] = new(x1, y1, 0); c[3] = new(x1, y0, 0);
    }

    public override Bounds Bounds
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            LocalCorners(c);
            var m = Node.LocalToWorld;
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var p in c)
            {
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override void Emit(DrawBuilder into, Camera camera)
    {
        if (Sprite is null || Color.A <= 0) return;
        Span<Vector3> c = stackalloc Vector3[4];
        LocalCorners(c);
        var m = Node.LocalToWorld;
        Span<Vector2> s = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var w = Vector3.Transform(c[i], m);
            var sp = camera.WorldToScreenPoint(w);
            s[i] = new Vector2(sp.X, sp.Y);
        }
        var uv = Sprite.Uv;
        float u0 = uv.X, u1 = uv.X + uv.Width, vTop = uv.Y, vBottom = uv.Y + uv.Height;
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (vTop, vBottom) = (vBottom, vTop);
        var c32 = Color.ToColor32();
        into.AddQuad(this, Sprite.Texture, Sprite.Name, s[0], s[1], s[2], s[3],
            new(u0, vBottom), new(u0, vTop), new(u1, vTop), new(u1, vBottom), c32, Color);
    }
}
