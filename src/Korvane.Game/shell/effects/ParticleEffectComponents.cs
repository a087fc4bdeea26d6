using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Ends a particle effect once its systems have died, or after its time to live while they keep emitting: destroyed,
/// or only deactivated when <see cref="isDestroyParticle"/> is off.
/// </summary>
public sealed class Component_ParticleAutoKill : Component
{
    public bool m_useTimeout;
    public float m_timeToLive = 10f;
    public bool m_RemoveImmediatelyInUI;
    public bool isDestroyParticle = true;
    private readonly List<ParticleSystem> m_particleSystems = new();
    private bool m_checkedForInUIYet;

    public bool Ended { get; private set; }

    protected override void Start() => Node.GetComponentsInChildren(m_particleSystems, includeInactive: true);

    protected override void Update()
    {
        if (Ended) return;
        if (m_RemoveImmediatelyInUI && !m_checkedForInUIYet)
        {
            m_checkedForInUIYet = true;
            if (Node.Root.GetComponent<UiRoot>() is not null) { End(); return; }
        }
        if (!AnyAlive())
        {
            End();
            return;
        }
        if (!m_useTimeout)
        {
            m_timeToLive -= Time.DeltaTime;
            if (m_timeToLive <= 0f) m_useTimeout = true;
        }
        // Once the timeout is on, a time to live of exactly 0 ends the effect too; waiting for "below 0" would let an
        // endlessly emitting effect whose countdown landed on 0 live for ever.
        else if (m_timeToLive <= 0f) End();
    }

    private bool AnyAlive()
    {
        foreach (var s in m_particleSystems)
            if (!s.IsDestroyed && s.IsAlive(withChildren: false)) return true;
        return false;
    }

    private void End()
    {
        Ended = true;
        if (isDestroyParticle) SceneNode.Destroy(Node);
        else Node.SetActive(false);
    }

    protected override void OnEnable()
    {
        // A deactivated effect that is shown again keeps counting from where it was.
        Ended = false;
    }
}

/// <summary>Destroys its object after a number of seconds.</summary>
public sealed class Component_AutoKillTimer : Component
{
    public float SecondsLeftToLive = 10f;

    public void Init(float seconds) => SecondsLeftToLive = seconds;

    protected override void Update()
    {
        SecondsLeftToLive -= Time.DeltaTime;
        if (SecondsLeftToLive <= 0f) SceneNode.Destroy(Node);
    }
}

/// <summary>
/// Thins a particle system out as the camera zooms out: every <see cref="updateRate"/> + 1 frames its emission rates
/// are set to their authored values times the camera's inverted normalised zoom (1 fully in, 0 fully out).
/// </summary>
public sealed class Component_ParticleCustomCulling : Component
{
    public int updateRate = 10;
    public int updateCount;
    private ParticleSystem? m_system;
    public float baseRateOverDistanceMultiplier = 1f, baseRateOverTimeMultiplier = 1f;
    public float invertedNormalisedOthoSize = 1f;
    /// <summary>The value applied last; the authored rates are the values at 1.</summary>
    public float lastInvertedNormalisedOthoSize = 1f;

    /// <summary>How many times the culling work ran (for tools and tests).</summary>
    public int WorkRuns { get; private set; }

    protected override void Start()
    {
        m_system = GetComponent<ParticleSystem>();
        if (m_system is null) return;
        baseRateOverDistanceMultiplier = m_system.Emission.RateOverDistanceMultiplier;
        baseRateOverTimeMultiplier = m_system.Emission.RateOverTimeMultiplier;
    }

    protected override void Update()
    {
        updateCount++;
        if (updateCount <= updateRate) return;
        updateCount = 0;
        WorkRuns++;
        if (m_system is null || CameraManager.Instance is not { } cam) return;
        invertedNormalisedOthoSize = cam.GetInvertedNormalisedOrthoSize();
        if (!float.IsFinite(invertedNormalisedOthoSize)) return;
        if (MathF.Abs(invertedNormalisedOthoSize - lastInvertedNormalisedOthoSize) < 1e-5f) return;
        m_system.Emission.RateOverDistanceMultiplier = invertedNormalisedOthoSize * baseRateOverDistanceMultiplier;
        m_system.Emission.RateOverTimeMultiplier = invertedNormalisedOthoSize * baseRateOverTimeMultiplier;
        lastInvertedNormalisedOthoSize = invertedNormalisedOthoSize;
    }
}

/// <summary>Puts every particle system under its object into one sorting layer and order at start.</summary>
public sealed class Component_ParticleSortingLayer : Component
{
    public string m_sortingLayerName = "Default";
    public int m_orderInLayer;

    protected override void Start()
    {
        var systems = new List<ParticleSystem>();
        Node.GetComponentsInChildren(systems, includeInactive: true);
        foreach (var s in systems)
        {
            if (s.GetComponent<ParticleRenderer>() is not { } r) continue;
            r.SortingLayerName = m_sortingLayerName;
            r.SortingOrder = m_orderInLayer;
        }
    }
}

/// <summary>Stops its particle system (live particles finish) once the board object it belongs to dies.</summary>
public sealed class Component_ParticleStopDeath : Component
{
    public DrawnObject? owner;
    private bool m_stopped;
    private bool m_watching;

    public bool Stopped => m_stopped;

    protected override void Start()
    {
        owner ??= Node.Root.GetComponentInChildren<DrawnObject>(includeInactive: true);
        // An effect that belongs to no board object (a cell, a decoration) has nothing to outlive.
        m_watching = owner is not null;
    }

    protected override void Update()
    {
        if (m_stopped || !m_watching) return;
        if (owner is { IsDestroyed: false } o && !o.IsDyingOrDeadState && !o.IsDead) return;
        GetComponent<ParticleSystem>()?.Stop();
        m_stopped = true;
    }
}

/// <summary>
/// Keeps particle systems just behind and just in front of a root sprite as its sorting order changes (a board
/// object that moves between rows).
/// </summary>
public sealed class UpdateParticleSystemSortOrder : Component
{
    public ParticleSystem?[] particlesBehind = [];
    public ParticleSystem?[] particlesInFront = [];
    public SpriteRenderer? rootObject;
    public int spacer = 1;
    public int startOffset = 1;
    public int offset = 2;
    public bool selfDestruct = true;
    public int lastSortOrder = -1000;
    private SpriteRenderer? m_root;

    protected override void Start()
    {
        m_root = rootObject ?? GetComponent<SpriteRenderer>();
        if (m_root is null)
            GuiManager.ErrorMessage(string.Format("UpdateParticleSystemSortOrder {0}/{1} has no Root Object", Node.Parent?.Name, Node.Name));
    }

    protected override void LateUpdate()
    {
        if (m_root is null || m_root.IsDestroyed) return;
        int order = m_root.SortingOrder;
        if (order == lastSortOrder) return;
        int gone = Walk(particlesBehind, order, -1) + Walk(particlesInFront, order, +1);
        if (selfDestruct && gone == particlesBehind.Length + particlesInFront.Length)
        {
            EngineLog.Info("=========== No particles being updated - SELF DESTRUCT!");
            SceneNode.Destroy(this);
            return;
        }
        lastSortOrder = order;
    }

    private int Walk(ParticleSystem?[] list, int rootOrder, int side)
    {
        int gone = 0, k = startOffset;
        foreach (var s in list)
        {
            if (s is null || s.IsDestroyed) { gone++; continue; }
            if (s.GetComponent<ParticleRenderer>() is not { } r) continue;
            r.SortingOrder = rootOrder + side * (k + offset);
            k += spacer;
        }
        return gone;
    }
}

/// <summary>Drops an object's creation particles when the object came back from a save rather than being made now.</summary>
public sealed class RemoveParticlesOnLoadFromSave : Component
{
    public SceneNode? ParticlesToRemove;
    public DrawnObject? Owner;
    private bool m_ready;

    protected override void Start()
    {
        if (ParticlesToRemove is null)
        {
            GuiManager.ErrorMessage("RemoveParticlesOnLoadFromSave component did not have ParticlesToRemove reference set in editor.");
            SceneNode.Destroy(this);
            return;
        }
        if (Owner is null)
        {
            GuiManager.ErrorMessage("RemoveParticlesOnLoadFromSave component did not have DrawnObject Owner reference set in editor.");
            SceneNode.Destroy(this);
            return;
        }
        m_ready = true;
    }

    protected override void Update()
    {
        if (!m_ready) return;
        m_ready = false;
        if (Owner is { IsDestroyed: false, LoadedFromSave: true }) SceneNode.Destroy(ParticlesToRemove);
        SceneNode.Destroy(this);
    }
}
