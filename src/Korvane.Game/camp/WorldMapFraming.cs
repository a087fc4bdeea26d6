using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Keeps the places themselves clear of the map screen's buttons where the map frames the view: when a glide the map
/// made (opening, coming back from a level, a tab) comes to rest with a shown place under a button, the camera
/// glides on by the shortest way that takes every shown place clear, at most a quarter of the window each way. It
/// does this once per glide and never after the player's own drag: a place the player pans under a button stays.
/// </summary>
public sealed class WorldMapFraming
{
    public const float MostShare = 0.25f;
    public const int MaxPlaces = 64;

    private readonly RectF[] m_bodies = new RectF[MaxPlaces];
    private CameraStateID m_lastState;
    private bool m_ownGlide;

    /// <summary>The last camera shift asked for, in world units (zero when the view was clear).</summary>
    public Vector2 LastNudge { get; private set; }

    public void Keep(WorldMapManager? manager, CameraManager? cameraManager, Camera? mapCamera, ReadOnlySpan<RectF> hud)
    {
        if (manager is null || cameraManager is null || mapCamera is null) return;
        var state = cameraManager.State;
        bool cameToRest = m_lastState == CameraStateID.GlideToPosition && state == CameraStateID.Idle;
        m_lastState = state;
        if (!cameToRest) return;
        if (m_ownGlide) { m_ownGlide = false; return; }
        var shift = Nudge(manager, mapCamera, hud);
        if (shift == Vector2.Zero) { LastNudge = Vector2.Zero; return; }
        // Things on the screen move against the camera: a place that must go left takes the camera right.
        float worldPerPixel = 2f * mapCamera.OrthographicSize / mapCamera.PixelHeight;
        var move = -shift * worldPerPixel;
        LastNudge = move;
        m_ownGlide = true;
        cameraManager.SwoopTo(cameraManager.X + move.X, cameraManager.Y + move.Y, false);
        m_lastState = cameraManager.State;
        if (m_lastState != CameraStateID.GlideToPosition) m_ownGlide = false;   // refused (the scroll lock is on)
    }

    /// <summary>The screen shift (pixels) that takes every shown place clear of the HUD, or zero.</summary>
    private Vector2 Nudge(WorldMapManager manager, Camera cam, ReadOnlySpan<RectF> hud)
    {
        int n = 0;
        var screen = new RectF(0, 0, cam.PixelWidth, cam.PixelHeight);
        foreach (var loc in manager.worldMapLocations)
        {
            if (n >= MaxPlaces || loc is not { IsDestroyed: false } || !loc.Node.ActiveInHierarchy) continue;
            var body = loc.Enlarged ? loc.Bg_Big : loc.Bg;
            if (body is null || body.IsDestroyed) continue;
            var b = body.Bounds;
            var r = ScreenRect(cam, b.Min, b.Max);
            if (r.Overlaps(screen)) m_bodies[n++] = r;
        }
        return Clearing(m_bodies.AsSpan(0, n), hud, new Vector2(MostShare * cam.PixelWidth, MostShare * cam.PixelHeight));
    }

    /// <summary>
    /// The shortest shift (within <paramref name="most"/>) that takes all <paramref name="bodies"/> clear of
    /// <paramref name="hud"/> together: tried along each way out of every button a body lies under, then across two
    /// of them; zero when they are clear or none does.
    /// </summary>
    public static Vector2 Clearing(ReadOnlySpan<RectF> bodies, ReadOnlySpan<RectF> hud, Vector2 most)
    {
        if (AllClear(bodies, hud, Vector2.Zero)) return Vector2.Zero;
        var best = Vector2.Zero;
        float bestLength = float.MaxValue;
        const float gap = WorldMapLabels.Gap;
        for (int pass = 0; pass < 2 && bestLength == float.MaxValue; pass++)
            foreach (var body in bodies)
                foreach (var r in hud)
                {
                    if (!Touches(body, r, most)) continue;
                    float right = r.XMax + gap - body.X, left = r.X - gap - body.XMax;
                    float up = r.YMax + gap - body.Y, down = r.Y - gap - body.YMax;
                    if (pass == 0)
                    {
                        Try(new Vector2(right, 0), bodies, hud, most, ref best, ref bestLength);
                        Try(new Vector2(left, 0), bodies, hud, most, ref best, ref bestLength);
                        Try(new Vector2(0, up), bodies, hud, most, ref best, ref bestLength);
                        Try(new Vector2(0, down), bodies, hud, most, ref best, ref bestLength);
                        continue;
                    }
                    // Across: this way out sideways with any other piece's way out up or down.
                    foreach (var body2 in bodies)
                        foreach (var r2 in hud)
                        {
                            if (!Touches(body2, r2, most)) continue;
                            float up2 = r2.YMax + gap - body2.Y, down2 = r2.Y - gap - body2.YMax;
                            Try(new Vector2(right, up2), bodies, hud, most, ref best, ref bestLength);
                            Try(new Vector2(right, down2), bodies, hud, most, ref best, ref bestLength);
                            Try(new Vector2(left, up2), bodies, hud, most, ref best, ref bestLength);
                            Try(new Vector2(left, down2), bodies, hud, most, ref best, ref bestLength);
                        }
                }
        return best;
    }

    // A piece a body lies under now, or one a shift within reach could bring it under: its sides are ways out.
    private static bool Touches(RectF body, RectF r, Vector2 most) =>
        body.X - most.X < r.XMax && r.X < body.XMax + most.X && body.Y - most.Y < r.YMax && r.Y < body.YMax + most.Y;

    private static void Try(Vector2 shift, ReadOnlySpan<RectF> bodies, ReadOnlySpan<RectF> hud, Vector2 most, ref Vector2 best, ref float bestLength)
    {
        if (MathF.Abs(shift.X) > most.X || MathF.Abs(shift.Y) > most.Y) return;
        float l = shift.LengthSquared();
        if (l >= bestLength || !AllClear(bodies, hud, shift)) return;
        best = shift;
        bestLength = l;
    }

    private static bool AllClear(ReadOnlySpan<RectF> bodies, ReadOnlySpan<RectF> hud, Vector2 shift)
    {
        foreach (var b in bodies)
        {
            var moved = new RectF(b.X + shift.X, b.Y + shift.Y, b.Width, b.Height);
            foreach (var r in hud)
                if (moved.X < r.XMax && r.X < moved.XMax && moved.Y < r.YMax && r.Y < moved.YMax) return false;
        }
        return true;
    }

    private static RectF ScreenRect(Camera cam, Vector3 a, Vector3 b)
    {
        var sa = cam.WorldToScreenPoint(a);
        var sb = cam.WorldToScreenPoint(b);
        return RectF.FromMinMax(new Vector2(MathF.Min(sa.X, sb.X), MathF.Min(sa.Y, sb.Y)), new Vector2(MathF.Max(sa.X, sb.X), MathF.Max(sa.Y, sb.Y)));
    }
}
