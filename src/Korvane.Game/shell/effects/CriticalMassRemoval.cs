/*
 * Each component acts once, in Start: it adds its target to the static list of its kind, and when
 * the list grows past K_REMOVE_AT_COUNT it sets that kind's limit flag, which later arrivals check
 * before they are listed. Lists and flags are shared by all components and outlive a scene, so
 * they rely on SceneChangeCleanup to start over. The count is of effects started, not effects
 * alive: an entry stays listed when its object is destroyed.
 */
using Korvane.Engine;

namespace Zarvo.Korvane;

public enum MassRemovalTypeID { UNSET = 0, MiscParticles = 1, ChestParticles = 2, OrbFloatingAnim = 3 }

/// <summary>
/// Caps how many effects of a kind one scene shows. Misc particles and orb floating animations: the 16th one switches
/// off all 16 and every later one is switched off at once. Chest particles: the first 16 stay, every later one is
/// switched off. The counts start again after every scene change.
/// </summary>
public sealed class CriticalMassRemoval : Component
{
    /// <summary>
    /// The tests ask for more than this number, so 15 entries pass and the 16th trips the limit.
    /// </summary>
    public const int K_REMOVE_AT_COUNT = 15;

    public MassRemovalTypeID m_removalType = MassRemovalTypeID.UNSET;
    public SceneNode? m_objectToRemoveForOptimization;
    public Component? m_componentToRemoveForOptimization;

    public static readonly List<SceneNode> MiscParticles = new();
    public static readonly List<SceneNode> ChestParticles = new();
    public static readonly List<Component> OrbFloatingAnims = new();
    private static bool m_miscParticleLimitHit, m_chestParticleLimitHit, m_orbAnimLimitHit;

    public static bool MiscParticleLimitHit => m_miscParticleLimitHit;
    public static bool ChestParticleLimitHit => m_chestParticleLimitHit;
    public static bool OrbAnimLimitHit => m_orbAnimLimitHit;

    protected override void Start()
    {
        if (Node.Scene.RootNodes.Count == 0) return;
        // Comes before any counting, so that this scene's entries do not carry over into the next.
        SceneSwitchCleanup.EnsureHooked();
        switch (m_removalType)
        {
            case MassRemovalTypeID.UNSET:
                GuiManager.ErrorMessage("Found a CriticalMassRemoval component on " + Node.Name + " without having a removal type set on it.");
                break;
            case MassRemovalTypeID.MiscParticles:
                // With no object to switch off there is nothing to cap, so the component removes
                // only itself.
                if (m_objectToRemoveForOptimization is null) { SceneNode.Destroy(this); return; }
                if (m_miscParticleLimitHit) { m_objectToRemoveForOptimization.SetActive(false); return; }
                MiscParticles.Add(m_objectToRemoveForOptimization);
                if (MiscParticles.Count > K_REMOVE_AT_COUNT)
                {
                    m_miscParticleLimitHit = true;
                    foreach (var n in MiscParticles) if (!n.IsDestroyed) n.SetActive(false);
                    // The flag now turns later ones away before they are listed, so the references
                    // need not be kept.
                    MiscParticles.Clear();
                }
                break;
            case MassRemovalTypeID.ChestParticles:
                if (m_objectToRemoveForOptimization is null) { SceneNode.Destroy(this); return; }
                if (m_chestParticleLimitHit) { m_objectToRemoveForOptimization.SetActive(false); return; }
                ChestParticles.Add(m_objectToRemoveForOptimization);
                // The 16th is already listed when the flag is set and stays on; the 17th is the
                // first to be switched off.
                if (ChestParticles.Count > K_REMOVE_AT_COUNT) m_chestParticleLimitHit = true;
                break;
            case MassRemovalTypeID.OrbFloatingAnim:
                if (m_componentToRemoveForOptimization is null) { SceneNode.Destroy(this); return; }
                if (m_orbAnimLimitHit)
                {
                    // Only the component is disabled; its node stays active.
                    if (!m_componentToRemoveForOptimization.IsDestroyed) m_componentToRemoveForOptimization.Enabled = false;
                    return;
                }
                OrbFloatingAnims.Add(m_componentToRemoveForOptimization);
                if (OrbFloatingAnims.Count > K_REMOVE_AT_COUNT)
                {
                    m_orbAnimLimitHit = true;
                    foreach (var c in OrbFloatingAnims) if (!c.IsDestroyed) c.Enabled = false;
                    OrbFloatingAnims.Clear();
                }
                break;
        }
    }

    /// <summary>Empties the three lists and lifts the three limits (called at every scene change).</summary>
    public static void SceneChangeCleanup()
    {
        MiscParticles.Clear();
        ChestParticles.Clear();
        OrbFloatingAnims.Clear();
        // Flags and lists must be reset together: a flag left set would switch off the next
        // scene's first effect of that kind.
        m_miscParticleLimitHit = m_chestParticleLimitHit = m_orbAnimLimitHit = false;
    }
}
