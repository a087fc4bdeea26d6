using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Data;

namespace Zarvo.Korvane;

/// <summary>
/// The flying video snowflake: it enters left of the screen, drifts right with the wind, and a click opens its room.
/// Leaving well past the board's right edge unclaimed counts a miss (and closes its room if that is open).
/// </summary>
public sealed class Component_VideoSnowFlake : Component
{
    public static readonly Vector2 k_WindDirection = new(1, 0);
    public const float k_killWhenThisFarPastBoardRatio = 0.35f;

    public DrawnObject? m_drawnObject;
    public float m_speed = 1f;
    /// <summary>Claimed through its room: it goes without counting a miss.</summary>
    public bool Claimed;

    private static readonly List<Component_VideoSnowFlake> s_flying = new();
    private static object? s_flyingFor;

    private static List<Component_VideoSnowFlake> Flying
    {
        get
        {
            var engine = global::Korvane.Engine.Engine.IsRunning ? global::Korvane.Engine.Engine.Current : null;
            if (!ReferenceEquals(s_flyingFor, engine)) { s_flying.Clear(); s_flyingFor = engine; }
            return s_flying;
        }
    }

    /// <summary>The snowflake flying now, or null.</summary>
    public static Component_VideoSnowFlake? Current
    {
        get
        {
            var f = Flying;
            for (int i = f.Count - 1; i >= 0; i--) if (f[i] is { IsDestroyed: false } c && c.m_drawnObject is { IsDestroyed: false }) return c;
            return null;
        }
    }

    protected override void OnEnable() => Flying.Add(this);
    protected override void OnDisable() => Flying.Remove(this);

    /// <summary>The snowflake whose box holds the world point, or null.</summary>
    /// <summary>Whether <paramref name="o"/> flies as a snowflake now (picked by its moving box).</summary>
    public static bool Carries(DrawnObject o)
    {
        var f = Flying;
        for (int i = 0; i < f.Count; i++) if (ReferenceEquals(f[i].m_drawnObject, o)) return true;
        return false;
    }

    public static DrawnObject? PickAt(Vector2 world)
    {
        var f = Flying;
        for (int i = f.Count - 1; i >= 0; i--)
        {
            var c = f[i];
            if (!c.IsActiveAndEnabled || c.m_drawnObject is not { IsDestroyed: false } o) continue;
            if (c.GetComponent<Collider2D>() is { IsActiveAndEnabled: true } box && box.OverlapPoint(world)) return o;
        }
        return null;
    }

    protected override void Start()
    {
        m_drawnObject ??= GetComponent<DrawnObject>();
        m_speed = WindLoot.CurrentSpeedRange.Random;
        if (m_drawnObject is null) return;
        var band = GuiManager.GetWorldSpaceRectOfScreenByRatio(-0.3f, 0.45f, -0.1f, 0.75f);
        float lower = m_drawnObject.Renderer is { } r ? r.Node.LocalPosition.Y + r.Bounds.Size.Y : 0f;
        float x = Globals.Random(band.X, band.X + band.Width), y = Globals.Random(band.Y, band.Y + band.Height) - lower;
        m_drawnObject.SetRootPosition(new Vector3(x, y, m_drawnObject.Z));
    }

    protected override void Update()
    {
        if (DrawnObject.SimulationPaused || m_drawnObject is not { IsDestroyed: false } o) return;
        if (o.MatchState == MatchStateID.Idle && !Component_VideoSnowFlakeRoom.IsOpenFor(o))
        {
            var p = o.m_root!.Position;
            var step = k_WindDirection * (m_speed * Time.DeltaTime);
            o.SetRootPosition(new Vector3(p.X + step.X, p.Y + step.Y, p.Z));
        }
        if (VxPlayer.debug_SnowFlakeDestory || (Board.Exists && Board.Instance is { } board && o.X > Component_WindCarried.KillLine(board))) FlewAway();
    }

    /// <summary>Gone unclaimed: a miss, its wait starts, a new offer will be drawn, and its room closes.</summary>
    public void FlewAway()
    {
        m_drawnObject ??= GetComponent<DrawnObject>();
        if (m_drawnObject is not { IsDestroyed: false } o || Claimed || o.MatchState == MatchStateID.Death) return;
        Component_VideoSnowFlakeRoom.CloseFor(o);
        o.DestroyDrawnObject(DeathReasonID.CheatUsed);
        CountMiss(Game.InAnEventArea);
        VxPlayer.debug_SnowFlakeDestory = false;
    }

    public static void CountMiss(bool secret)
    {
        VxPlayer.isSnowFlakeCreate = false;
        VxPlayer.IsSecretSnowFlakeCreate = false;
        if (secret)
        {
            VxPlayer.IsSecretRvSnowFlakeClaim = false;
            VxPlayer.SecretRVSnowFlakeUnclaimedCount++;
            VxPlayer.GetSnowFLakeUnClaimedIncreaseTimeSecret();
            Preferences.SetInt(VxPlayer.RandomRefreshSecretKey, 0);
        }
        else
        {
            VxPlayer.IsRvSnowFlakeClaim = false;
            VxPlayer.RVSnowFlakeUnclaimedCount++;
            VxPlayer.GetSnowFLakeUnClaimedIncreaseTime();
            Preferences.SetInt(VxPlayer.RandomRefreshKey, 0);
        }
        Preferences.Save();
    }

    /// <summary>The flying snowflake's template: the violet frost star with a clickable box.</summary>
    public static void Build(NodeBuilder b, MatchObjectDefinition def)
    {
        _ = def;
        b.Add<DrawnObject>();
        b.Scale(1.3f, 1.3f);
        b.Child("Sprite", s => s.At(0, 0.42f).Add<SpriteRenderer>(r =>
        {
            r.Sprite = FlakeTemplates.VideoFlake();
            r.SortingLayerName = "Orbs";
            r.SortingOrder = 12;
        }));
        b.Add<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(1.2f, 1.2f);
            c.Offset = new Vector2(0, 0.42f);
        });
        b.Add<Component_VideoSnowFlake>();
    }
}
