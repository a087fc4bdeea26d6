using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>One bridge of a zoned level's decoration: broken until the zones it joins are open.</summary>
public sealed class LevelDecorationBridge : Component
{
    public SceneNode? FullBridge;
    public SceneNode? BrokenBridge;

    protected override void Awake() => SetBroken();

    public void SetBroken()
    {
        BrokenBridge?.SetActive(true);
        FullBridge?.SetActive(false);
    }

    public void SetFull()
    {
        FullBridge?.SetActive(true);
        BrokenBridge?.SetActive(false);
    }
}

/// <summary>The decoration of a zoned level, with its bridges in zone order.</summary>
public sealed class LevelDecoration : Component
{
    public readonly List<LevelDecorationBridge> Bridges = new();

    /// <summary>The decoration of the running level, or none.</summary>
    public static LevelDecoration? Current { get; private set; }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    /// <summary>Bridges up to the one before the zone are made whole; the others are left as they are.</summary>
    public void UpdateBridgeState(int zoneId)
    {
        for (int i = 0; i <= zoneId - 2 && i < Bridges.Count; i++) Bridges[i].SetFull();
    }
}
