using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.Platform;

namespace Korvane.Bench;

/// <summary>
/// A steady camp frame next to its limits: a bare loop over plain arrays of the same sprite quads (cull, key, emit,
/// sort) and the update passes alone. The two camps below differ only in how they are prepared.
/// </summary>
[MemoryDiagnoser]
public abstract class CampFrameBenchBase
{
    [Params(2000, 20000)]
    public int Objects;

    private CampFixture camp = null!;
    private BareQuadLoop bare = null!;

    /// <summary>What the camp is made to do before it is measured.</summary>
    private protected virtual void Prepare(CampFixture camp) { }

    [GlobalSetup]
    public void Setup()
    {
        camp = CampFixture.Start(Objects);
        Prepare(camp);
        bare = BareQuadLoop.From(camp.Host.Engine);
        Console.WriteLine($"// bare loop over {bare.Count} sprite quads");
    }

    [GlobalCleanup]
    public void Cleanup() => camp.Dispose();

    /// <summary>One whole headless frame of the camp: input step, mover, camera, every object's update, the draw list.</summary>
    [Benchmark]
    public void Frame() => camp.Host.Step();

    /// <summary>The same sprite quads in plain arrays: cull against the view, pack a sort key, sort, emit screen quads.</summary>
    [Benchmark(Baseline = true)]
    public int BareLoop() => bare.Run();

    /// <summary>Only the Update and LateUpdate passes: what the objects cost per frame outside drawing.</summary>
    [Benchmark]
    public void UpdatePasses()
    {
        var lifecycle = camp.Host.Engine.Lifecycle;
        lifecycle.RunUpdate();
        lifecycle.RunLateUpdate();
    }
}

/// <summary>The camp's steady frame at 2,000 and 20,000 objects, their idle animations running.</summary>
public class CampScaleBench : CampFrameBenchBase { }

/// <summary>
/// The camp at 2,000 and 20,000 objects with every idle animation switched off and the objects at rest: the same
/// share (none) of moving objects at both sizes, and what sleeping objects cost a frame.
/// </summary>
public class CampSleepBench : CampFrameBenchBase
{
    private protected override void Prepare(CampFixture camp) => camp.StopIdleAnimations();
}

/// <summary>Setting up board objects in a fresh camp: 2,000 and 20,000.</summary>
[MemoryDiagnoser]
public class CampCreateBench
{
    [Params(2000, 20000)]
    public int Objects;

    private CampFixture camp = null!;
    private int before;

    [IterationSetup]
    public void Start()
    {
        camp = CampFixture.StartEmpty();
        before = CampFixture.LiveObjects();
    }

    [IterationCleanup]
    public void Stop()
    {
        int made = CampFixture.LiveObjects() - before;
        camp.Dispose();
        if (made != Objects) throw new InvalidOperationException($"made {made} objects, not {Objects}");
    }

    /// <summary>Creates and initialises the objects (registries, colliders, renderers, scene tree), then runs one frame.</summary>
    [Benchmark]
    public void Create()
    {
        camp.AddObjects(Objects);
        camp.Host.Step();
    }
}

/// <summary>
/// A plain C# loop doing the draw list's work over the sprite quads of a scene: each quad's world corners, colour,
/// texture and sort fields copied into arrays once, then per frame culled against the camera's view, keyed, sorted and
/// emitted as screen quads. The limit the engine's frame is measured against.
/// </summary>
internal sealed class BareQuadLoop
{
    private Vector2[] corners = [];          // four per quad, world space
    private Vector4[] bounds = [];           // min x, min y, max x, max y
    private Vector2[] uvs = [];
    private uint[] colors = [];
    private int[] textures = [];
    private int[] layers = [], orders = [], queues = [];
    private float[] z = [];
    private UInt128[] keys = [];
    private int[] picked = [];
    private DrawQuad[] output = [];
    private Camera? camera;
    private RectF screen;
    public int Count { get; private set; }

    /// <summary>
    /// Every quad a built frame drew (sprites, text glyphs, UI), as drawn on the screen: the same loop over the same
    /// quads, culled against the screen, keyed by their pass and item, sorted and emitted.
    /// </summary>
    public static BareQuadLoop FromFrame(DrawList frame, int width, int height)
    {
        var loop = new BareQuadLoop { screen = new RectF(0, 0, width, height) };
        var quads = frame.Quads;
        int n = quads.Count;
        loop.Count = n;
        loop.corners = new Vector2[n * 4]; loop.bounds = new Vector4[n]; loop.uvs = new Vector2[n * 4];
        loop.colors = new uint[n]; loop.textures = new int[n];
        loop.layers = new int[n]; loop.orders = new int[n]; loop.queues = new int[n]; loop.z = new float[n];
        loop.keys = new UInt128[n]; loop.picked = new int[n]; loop.output = new DrawQuad[n];
        var items = frame.Items;
        for (int i = 0; i < n; i++)
        {
            var q = quads[i];
            loop.corners[i * 4] = q.P0; loop.corners[i * 4 + 1] = q.P1; loop.corners[i * 4 + 2] = q.P2; loop.corners[i * 4 + 3] = q.P3;
            var min = Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3));
            var max = Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3));
            loop.bounds[i] = new Vector4(min.X, min.Y, max.X, max.Y);
            loop.uvs[i * 4] = q.Uv0; loop.uvs[i * 4 + 1] = q.Uv1; loop.uvs[i * 4 + 2] = q.Uv2; loop.uvs[i * 4 + 3] = q.Uv3;
            loop.colors[i] = (uint)(q.C0.R | q.C0.G << 8 | q.C0.B << 16 | q.C0.A << 24);
            loop.textures[i] = q.Texture.Id;
            loop.layers[i] = q.Item >= 0 && q.Item < items.Count ? items[q.Item].Pass : 0;
            loop.orders[i] = q.Item;
        }
        return loop;
    }

    public static BareQuadLoop From(Korvane.Engine.Engine engine)
    {
        var loop = new BareQuadLoop { camera = Camera.Main ?? throw new InvalidOperationException("no main camera") };
        var sprites = new List<SpriteRenderer>();
        foreach (var root in engine.SceneManager.ActiveScene.RootNodes) root.GetComponentsInChildren(sprites);
        foreach (var root in engine.SceneManager.PersistentScene.RootNodes) root.GetComponentsInChildren(sprites);
        sprites.RemoveAll(s => s.Sprite is null || !s.IsActiveAndEnabled);
        int n = sprites.Count;
        loop.Count = n;
        loop.corners = new Vector2[n * 4]; loop.bounds = new Vector4[n]; loop.uvs = new Vector2[n * 4];
        loop.colors = new uint[n]; loop.textures = new int[n];
        loop.layers = new int[n]; loop.orders = new int[n]; loop.queues = new int[n]; loop.z = new float[n];
        loop.keys = new UInt128[n]; loop.picked = new int[n]; loop.output = new DrawQuad[n];
        var textureIds = new Dictionary<Texture2D, int>();
        for (int i = 0; i < n; i++)
        {
            var s = sprites[i];
            var m = s.Node.LocalToWorld;
            var size = s.Sprite!.WorldSize;
            var pivot = s.Sprite.Pivot;
            float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
            Vector2 W(float x, float y) { var w = Vector3.Transform(new Vector3(x, y, 0), m); return new Vector2(w.X, w.Y); }
            loop.corners[i * 4] = W(x0, y0); loop.corners[i * 4 + 1] = W(x0, y1); loop.corners[i * 4 + 2] = W(x1, y1); loop.corners[i * 4 + 3] = W(x1, y0);
            var min = Vector2.Min(Vector2.Min(loop.corners[i * 4], loop.corners[i * 4 + 1]), Vector2.Min(loop.corners[i * 4 + 2], loop.corners[i * 4 + 3]));
            var max = Vector2.Max(Vector2.Max(loop.corners[i * 4], loop.corners[i * 4 + 1]), Vector2.Max(loop.corners[i * 4 + 2], loop.corners[i * 4 + 3]));
            loop.bounds[i] = new Vector4(min.X, min.Y, max.X, max.Y);
            var uv = s.Sprite.Uv;
            loop.uvs[i * 4] = new(uv.X, uv.YMax); loop.uvs[i * 4 + 1] = new(uv.X, uv.Y); loop.uvs[i * 4 + 2] = new(uv.XMax, uv.Y); loop.uvs[i * 4 + 3] = new(uv.XMax, uv.YMax);
            var c = s.Color.ToColor32();
            loop.colors[i] = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
            if (!textureIds.TryGetValue(s.Sprite.Texture, out int id)) textureIds[s.Sprite.Texture] = id = textureIds.Count + 1;
            loop.textures[i] = id;
            loop.layers[i] = SortingLayers.PositionOf(s.SortingLayerId);
            loop.orders[i] = s.SortingOrder;
            loop.queues[i] = (s.SharedMaterial ?? Material.Default).RenderQueue;
            loop.z[i] = s.Node.Position.Z;
        }
        return loop;
    }

    /// <summary>
    /// One frame's work. Compiled fully optimised from its first call, as is its sort: a reference timed while the
    /// runtime still runs its first, unoptimised code costs several times its real cost.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public int Run()
    {
        var view = camera?.WorldView ?? screen;
        var camPos = camera?.Node.Position ?? default;
        var pixels = camera?.PixelRect ?? screen;
        float sx = pixels.Width / view.Width, sy = pixels.Height / view.Height;
        float ox = pixels.X - view.X * sx, oy = pixels.Y - view.Y * sy;
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            var b = bounds[i];
            if (b.Z < view.X || b.X > view.XMax || b.W < view.Y || b.Y > view.YMax) continue;
            float depth = z[i] - camPos.Z;
            uint bits = BitConverter.SingleToUInt32Bits(depth);
            uint farFirst = ~((bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u);
            ulong hi = ((ulong)(uint)layers[i] << 48) | ((ulong)((uint)orders[i] ^ 0x8000_0000u) << 16) | (uint)queues[i];
            keys[n] = new UInt128(hi, ((ulong)farFirst << 32) | (uint)i);
            picked[n] = i;
            n++;
        }
        SortByKey(keys, picked, 0, n - 1);
        for (int k = 0; k < n; k++)
        {
            int i = picked[k], q = i * 4;
            uint c = colors[i];
            var c32 = new Color32((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
            output[k] = new DrawQuad
            {
                P0 = new(corners[q].X * sx + ox, corners[q].Y * sy + oy), P1 = new(corners[q + 1].X * sx + ox, corners[q + 1].Y * sy + oy),
                P2 = new(corners[q + 2].X * sx + ox, corners[q + 2].Y * sy + oy), P3 = new(corners[q + 3].X * sx + ox, corners[q + 3].Y * sy + oy),
                Uv0 = uvs[q], Uv1 = uvs[q + 1], Uv2 = uvs[q + 2], Uv3 = uvs[q + 3],
                C0 = c32, C1 = c32, C2 = c32, C3 = c32, Texture = new TextureHandle(textures[i]), Item = k,
            };
        }
        return n;
    }

    /// <summary>Sorts <paramref name="keys"/>[lo..hi] and <paramref name="items"/> with them: quicksort, insertion sort under 16.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void SortByKey(UInt128[] keys, int[] items, int lo, int hi)
    {
        while (hi - lo >= 16)
        {
            int mid = lo + ((hi - lo) >> 1);
            if (keys[mid] < keys[lo]) Swap(keys, items, mid, lo);
            if (keys[hi] < keys[lo]) Swap(keys, items, hi, lo);
            if (keys[hi] < keys[mid]) Swap(keys, items, hi, mid);
            var pivot = keys[mid];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (keys[i] < pivot) i++;
                while (pivot < keys[j]) j--;
                if (i <= j) { Swap(keys, items, i, j); i++; j--; }
            }
            // The smaller side recursively, the larger in this loop: the depth stays logarithmic.
            if (j - lo < hi - i) { SortByKey(keys, items, lo, j); lo = i; }
            else { SortByKey(keys, items, i, hi); hi = j; }
        }
        for (int a = lo + 1; a <= hi; a++)
        {
            var k = keys[a];
            int v = items[a], b = a - 1;
            while (b >= lo && k < keys[b]) { keys[b + 1] = keys[b]; items[b + 1] = items[b]; b--; }
            keys[b + 1] = k;
            items[b + 1] = v;
        }
    }

    private static void Swap(UInt128[] keys, int[] items, int a, int b)
    {
        (keys[a], keys[b]) = (keys[b], keys[a]);
        (items[a], items[b]) = (items[b], items[a]);
    }
}
