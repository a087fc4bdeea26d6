/*
 * Keeps a time-limited history of a node's positions and turns it into a ribbon of
 * camera-projected quads. While enabled, the trail is registered with ParticleModule; Record
 * advances its clock, drops expired points and may append the current position. Emit then measures
 * ages against that same clock and joins the points, oldest to newest, ending at the node's live
 * position. Bounds covers the same points and head, padded by half the larger width.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A ribbon behind a moving node: points are recorded in the animation phase when the node has moved at least
/// <see cref="MinVertexDistance"/>, live for <see cref="Time"/> seconds (scaled time), and are drawn as one quad per
/// segment, from <see cref="StartWidth"/> at the node to <see cref="EndWidth"/> at the tail, coloured along
/// <see cref="Color"/> (0 at the node, 1 at the tail).
/// </summary>
[DisallowMultiple]
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, float Born)> points = new();
    private DrawQuad[] quads = new DrawQuad[16];
    /// <summary>
    /// Time of the latest Record (seeded on enable); Emit uses it for ages, so the ribbon ages only
    /// when Record runs.
    /// </summary>
    private float now;

    public float Time = 0.5f, StartWidth = 0.1f, EndWidth;
    public float MinVertexDistance = 0.05f;
    public Gradient Color = new(new GradientKey(0, Korvane.Engine.Color.White));
    public bool Emitting = true;
    public Sprite? Sprite;

    /// <summary>Recorded points, oldest first (the node's current position is the head and is not among them).</summary>
    public int PointCount => points.Count;

    /// <summary>Forgets the trail behind the node.</summary>
    public void Clear() => points.Clear();

    protected override void OnEnable()
    {
        base.OnEnable();
        ParticleModule.Current.Add(this);
        now = Korvane.Engine.Time.Seconds;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ParticleModule.Current.Remove(this);
        // Without this, enabling again elsewhere would stretch a segment from the old place to the
        // new one.
        points.Clear();
    }

    internal void Record(float time)
    {
        now = time;
        float life = Math.Max(0.0001f, Time);
        // Points are appended in time order, so the expired ones form a prefix that one
        // RemoveRange can cut. This runs before the Emitting test so that an existing trail still
        // fades out after emission stops.
        int expired = 0;
        while (expired < points.Count && now - points[expired].Born >= life) expired++;
        if (expired > 0) points.RemoveRange(0, expired);
        if (!Emitting) return;
        var p = Node.Position;
        // Distance is measured from the last recorded point, not the last call, so slow motion
        // adds up: at 0.05, steps of 0.02 record on the third.
        if (points.Count == 0 || Vector3.Distance(points[^1].Position, p) >= MinVertexDistance) points.Add((p, now));
    }

    public override Bounds Bounds
    {
        get
        {
            var head = Node.Position;
            var min = head; var max = head;
            foreach (var (pos, _) in points) { min = Vector3.Min(min, pos); max = Vector3.Max(max, pos); }
            var pad = new Vector3(Math.Max(StartWidth, EndWidth) * 0.5f);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }

    internal override void Emit(DrawBuilder into, Camera camera)
    {
        var head = Node.Position;
        // The head counts as an extra point unless it practically coincides with the newest one,
        // which would give a zero-length last segment.
        int n = points.Count + (points.Count > 0 && Vector3.Distance(points[^1].Position, head) > 1e-5f ? 1 : 0);
        if (n < 2) return;
        Span<Vector3> pos = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        Span<float> age = n <= 256 ? stackalloc float[n] : new float[n];
        float life = Math.Max(0.0001f, Time);
        // With Time 0.5, a point born at 1.0 has age 0.5 when now is 1.25; default widths then
        // give 0.05 there.
        for (int i = 0; i < points.Count; i++) { pos[i] = points[i].Position; age[i] = Math.Clamp((now - points[i].Born) / life, 0, 1); }
        if (n > points.Count) { pos[n - 1] = head; age[n - 1] = 0; }

        var sprite = Sprite ?? Sprites.White;
        var tex = into.HandleOf(sprite.Texture);
        var uv = sprite.Uv;
        // n points need at most n - 1 quads; doubling spares reallocation as the trail grows.
        if (quads.Length < n) quads = new DrawQuad[n * 2];
        int q = 0;
        for (int i = 0; i + 1 < n; i++)
        {
            var a = pos[i]; var b = pos[i + 1];
            var d = new Vector2(b.X - a.X, b.Y - a.Y);
            // Skips segments with no XY extent, even if Z differs: normalizing a zero vector would
            // yield NaN corners.
            if (d.LengthSquared() < 1e-12f) continue;
            var normal = Vector3.Normalize(new Vector3(-d.Y, d.X, 0));
            float wa = Width(age[i]) * 0.5f, wb = Width(age[i + 1]) * 0.5f;
            var ca = Color.Evaluate(age[i]).ToColor32();
            var cb = Color.Evaluate(age[i + 1]).ToColor32();
            // U runs from the sprite's right edge at the node (age 0) to its left edge at the tail
            // (age 1).
            float u0 = uv.X + uv.Width * (1 - age[i]), u1 = uv.X + uv.Width * (1 - age[i + 1]);
            quads[q++] = new DrawQuad
            {
                P0 = Screen(camera, a - normal * wa), P1 = Screen(camera, a + normal * wa),
                P2 = Screen(camera, b + normal * wb), P3 = Screen(camera, b - normal * wb),
                Uv0 = new(u0, uv.Y + uv.Height), Uv1 = new(u0, uv.Y), Uv2 = new(u1, uv.Y), Uv3 = new(u1, uv.Y + uv.Height),
                C0 = ca, C1 = ca, C2 = cb, C3 = cb, Texture = tex,
            };
        }
        // Only the first q entries belong to this call; later ones may be left from a longer
        // trail.
        into.AddQuads(this, DrawKind.Shape, sprite.Name, null, quads.AsSpan(0, q), Korvane.Engine.Color.White, EffectiveMaterial);
    }

    private float Width(float t) => StartWidth + (EndWidth - StartWidth) * t;

    private static Vector2 Screen(Camera c, Vector3 w)
    {
        var s = c.WorldToScreenPoint(w);
        return new Vector2(s.X, s.Y);
    }
}
