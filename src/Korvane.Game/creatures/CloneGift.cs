using System.Numerics;
using Korvane.Engine;
using Zarvo.Framework.Core;

namespace Zarvo.Korvane;

/// <summary>
/// The flying clone gift: a balloon carrying the gift bag of a newly discovered creature drifts across the board with
/// the wind for five minutes of the server-corrected clock. Held by the player it stops, but its time still runs; it is
/// gone once it is far past the board's right side or its time is up. A tap opens the clone gift-bag offer.
/// </summary>
public sealed class Component_CloneMonster_Fly : Component
{
    public static readonly Vector2 k_WindDirection = new(1, 0);
    public const float k_killWhenThisFarPastBoardRatio = 0.35f;
    public static readonly TimeSpan k_offerTime = TimeSpan.FromMinutes(5);
    public const int k_iconSortingLayerIndex = 9;
    public const string k_defaultBagNode = "DefaultBag";
    public const string k_timeNode = "Time";

    public DrawnObject? m_DrawnObject;
    public ClonePackData? ClonePackData;
    public DrawnObject? m_RewardObj;
    public DrawnObject? m_targetObj;
    public float m_speed;
    /// <summary>End of the offer, UTC on the server-corrected clock.</summary>
    public DateTime countDown;
    /// <summary>The label under the bag that shows the time left.</summary>
    public TextRenderer? time;
    private bool m_removed;
    private long m_shownSeconds = -1;

    /// <summary>The creature the clone is of.</summary>
    public DrawnObject? rewardObject => m_RewardObj;

    /// <summary>The end of the offer in Unix seconds, as the gift-bag popup counts it down.</summary>
    public long countDownEndTime => new DateTimeOffset(DateTime.SpecifyKind(countDown, DateTimeKind.Utc)).ToUnixTimeSeconds();

    public bool Removed => m_removed;

    protected override void Awake()
    {
        m_DrawnObject = GetComponent<DrawnObject>();
        if (Camera.Main is { } cam && m_DrawnObject is { } o) o.SetRootPosition(new Vector3(cam.Node.Position.X, cam.Node.Position.Y, 0));
        m_speed = WindLoot.CurrentSpeedRange.Random;
        var globals = Globals.Exists ? Globals.Instance : null;
        m_RewardObj = globals?.CloneObject;
        ClonePackData = globals?.ClonePackData is { } pack ? pack with { } : null;
        if (ClonePackData is { ABagName.Length: > 0 } bag) SetUp(bag.ABagName);
        countDown = VxDate.ServiceUtcTime + k_offerTime;
        SetTime();
    }

    /// <summary>The bag's picture rides on the flyer, turned to face the camera, never picked itself.</summary>
    public void SetUp(string name)
    {
        if (DrawnObject.CreateIcon_ForInWorld(name) is not { } icon) return;
        m_targetObj = icon;
        Node.Find(k_defaultBagNode)?.SetActive(false);
        var root = icon.m_root ?? icon.Node;
        root.SetParent(m_DrawnObject?.m_root ?? Node, worldPositionStays: false);
        root.LocalPosition = Vector3.Zero;
        root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var layers = SortingLayers.All;
        var renderers = new List<SpriteRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        if (layers.Count > k_iconSortingLayerIndex)
            foreach (var r in renderers) r.SortingLayerName = layers[k_iconSortingLayerIndex].Name;
        var boxes = new List<BoxCollider2D>();
        root.GetComponentsInChildren(boxes, includeInactive: true);
        foreach (var b in boxes) b.Enabled = false;
        var circles = new List<CircleCollider2D>();
        root.GetComponentsInChildren(circles, includeInactive: true);
        foreach (var c in circles) c.Enabled = false;
    }

    /// <summary>The flyer: its balloon from the generated art above a soft shadow, and a box to tap it by.</summary>
    public static void BuildTemplate(NodeBuilder b)
    {
        EnemyArt.Ensure();
        b.Add<DrawnObject>(o =>
        {
            o.BlueprintName = Globals.k_cloneFlyingBlueprint;
            o._requiresCellPlacement = false;
        });
        b.Child("Sprite", s => s.At(0, 1.5f).Scale(1.7f, 1.7f).Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get(EnemyArt.CloneBalloon);
            r.SortingLayerName = "Objects";
            r.SortingOrder = 30;
        }));
        // The gift bag hangs under the balloon until the offer's own bag picture takes its place.
        b.Child(k_defaultBagNode, s => s.At(0, 0.35f).Add<SpriteRenderer>(r =>
        {
            r.Sprite = Sprites.Get("Satchel_2");
            r.SortingLayerName = "Objects";
            r.SortingOrder = 29;
        }));
        var fly = b.Add<Component_CloneMonster_Fly>();
        b.Child(k_timeNode, t => t.At(0, -0.45f).Add<TextRenderer>(r =>
        {
            FloatingTextTemplates.StyleObjectLabel(r, 28);
            fly.time = r;
        }));
        b.Add<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(1.1f, 1.4f);
            c.Offset = new Vector2(0, 0.9f);
        });
    }

    /// <summary>A tap on the flyer opens the clone gift-bag offer with this flyer's time.</summary>
    public void Tapped()
    {
        if (m_removed || m_DrawnObject is null) return;
        SetTime();
        var globals = Globals.Exists ? Globals.Instance : null;
        globals?.ShowGiftBagPopup(m_DrawnObject, ThinkingAnalyticsCustom.EVENT_CLONEGIFT_POS_CAMP);
    }

    /// <summary>The gift-bag popup counts this flyer's time down.</summary>
    public void SetTime() => CloneGiftBagManager.cloneCountDown = countDownEndTime;

    protected override void Update()
    {
        if (m_removed || Game.IsSimulationPaused) return;
        Step(Time.DeltaTime);
    }

    public void Step(float dt)
    {
        _ = dt;
        if (m_removed || m_DrawnObject is not { IsDestroyed: false } flyer) return;
        if (flyer.MatchState == MatchStateID.Idle) flyer.MoveRootPositionAtSpeedInDirection(k_WindDirection, m_speed);
        CheckForDeath();
    }

    public void CheckForDeath()
    {
        if (m_removed || m_DrawnObject is not { } flyer) return;
        if (DrawnObject.CurrentBoard is { } board)
        {
            var b = board.m_bounds;
            if (flyer.X > b.Max.X + k_killWhenThisFarPastBoardRatio * b.Size.X) { Remove(); return; }
        }
        double left = (countDown - VxDate.ServiceUtcTime).TotalSeconds;
        if (left <= 0) { Remove(); return; }
        // The label is written again only when the whole second it shows changes.
        long whole = (long)Math.Floor(left);
        if (time is { } t && whole != m_shownSeconds)
        {
            m_shownSeconds = whole;
            t.Text = Timer.GetEnergyCountDownString(whole);
        }
    }

    private void Remove()
    {
        m_removed = true;
        var globals = Globals.Exists ? Globals.Instance : null;
        if (globals is not null && m_RewardObj?.Definition is { } def && globals.ClonePackDics.TryGetValue(def.m_locKey_Chain, out var list) && m_DrawnObject is { } me)
            list.Remove(me);
        if (m_DrawnObject is { IsDestroyed: false } o)
        {
            if (o.m_initialized) o.DestroyDrawnObject(DeathReasonID.LifeTimedOut);
            else SceneNode.Destroy(o.m_root ?? Node);
        }
    }
}
