using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The death of a cell or object: its dead level, the healing still needed, and the tint of its sprites. This is
/// the part the board build needs (the registry of dead levels, initialising at a level, the tint, a plain heal);
/// healing by life particles, meters and overheal come with the dead-land work.
/// </summary>
public sealed class Component_FilledWithDeath : Component
{
    public static readonly UberDictionary<int, DeadLevel> DeadLevels = new("DeadLevels", "Component_FilledWithDeath");

    public int DeadLevelValue;
    public int HP;
    public bool Destroyed;
    public SceneNode? DeadFloorObj;
    public string DeadFloorObjName = "";
    public SceneNode? TintRoot;

    private readonly List<(SpriteRenderer Renderer, Material? Original)> m_tinted = new();

    /// <summary>Raised once when the death heals.</summary>
    public event Action<Component_FilledWithDeath>? Event_OnRevived;

    /// <summary>
    /// Registers a dead level. A level registered twice (a tileset whose load failed and is tried again) is
    /// reported and the first registration kept.
    /// </summary>
    public static DeadLevel? AddDeadLevel(int level, int hp, float saturation, float brightness, int revivalScore)
    {
        if (DeadLevels.TryGetValue(level, out var existing))
        {
            GuiManager.ErrorMessage("Dead level " + level + " is registered twice; the first registration is kept.");
            return existing;
        }
        var created = new DeadLevel(level, hp, saturation, brightness, revivalScore);
        DeadLevels.Add(level, created);
        return created;
    }

    public static void ResetForTests()
    {
        DeadLevels.Clear();
        DeadLevel.ResetForTests();
    }

    public DeadLevel? Level => DeadLevels.TryGetValue(DeadLevelValue, out var d) ? d : null;

    /// <summary>Takes on the dead level and tints every sprite under <paramref name="node"/> with the level's shared material.</summary>
    public void InitDeadLevel(int level, SceneNode node, bool withRevivalScore)
    {
        _ = withRevivalScore;
        if (level > DeadLevel.s_MaxDeadLevel && DeadLevel.s_MaxDeadLevel > 0) level = DeadLevel.s_MaxDeadLevel;
        DeadLevelValue = level;
        TintRoot = node;
        var dead = Level;
        if (dead is null)
        {
            GuiManager.ErrorMessage("Dead level " + level + " is not registered; the land on " + node.Name + " is dead but not tinted.");
            return;
        }
        HP = dead.HP;
        UpdateRendererSetAndAlignVisuals();
    }

    /// <summary>Re-collects the sprites under the tinted node (after walls or tufts went away) and tints them.</summary>
    public void UpdateRendererSetAndAlignVisuals()
    {
        var dead = Level;
        if (dead is null || TintRoot is null || !TintRoot.IsAlive()) return;
        var renderers = new List<SpriteRenderer>();
        TintRoot.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if (m_tinted.Exists(t => t.Renderer == r)) continue;
            m_tinted.Add((r, r.SharedMaterial));
            r.SharedMaterial = DeadLevel.GetSharedMaterialForSpriteAtDeadLevel(r, dead);
        }
    }

    /// <summary>Heals at once: the sprites get their own materials back and the revival is announced.</summary>
    public void InstantHeal(float revivalPointsMultiplier)
    {
        _ = revivalPointsMultiplier;
        if (Destroyed) return;
        Destroyed = true;
        HP = 0;
        foreach (var (renderer, original) in m_tinted)
            if (renderer.IsAlive()) renderer.SharedMaterial = original;
        m_tinted.Clear();
        if (DeadFloorObj.IsAlive()) SceneNode.Destroy(DeadFloorObj);
        Event_OnRevived?.Invoke(this);
        SceneNode.Destroy(this);
    }
}
