using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Flashes an object white or swings its hue for a moment: every sprite under it draws through a private copy of the
/// HSV material while the values move from a start to a target; afterwards each sprite gets back the material it had.
/// </summary>
public sealed class Flasher : Component
{
    public const float k_FLASH_FAST = 0.15f;
    public const float k_hueNudgeDegrees = 180f;
    public const float k_hueNudgeFlashValue = 0.5f;

    private SceneNode? m_root;
    /// <summary>The first sprite's material before the flash (what older code restored every sprite to).</summary>
    private Material? m_originalSharedMaterial;
    private readonly List<SpriteRenderer> m_spriteRenderers = new();
    /// <summary>Each sprite's own material before the flash, restored one by one.</summary>
    private readonly List<Material?> m_originalMaterials = new();
    private Material? m_sharedHSVMaterial;
    private float m_totalTargetDuration, m_secondsElapsed;
    private HSV m_start = new(), m_end = new();
    private readonly HSV m_current = new();
    private bool m_done;
    private bool m_restored;

    public bool Done => m_done;
    public Material? FlashMaterial => m_sharedHSVMaterial;
    public Material? OriginalSharedMaterial => m_originalSharedMaterial;

    // ------------------------------------------------------------------ starting

    public static void FlashWhite(DrawnObject? obj) => FlashWhite(obj is { IsDestroyed: false } ? obj.Node : null);

    /// <summary>From its own hue and saturation at value 10 back to its own values over 0.15 s.</summary>
    public static void FlashWhite(SceneNode? node)
    {
        if (node is null || node.IsDestroyed) return;
        if (IsFlashingOrNearOne(node)) return;
        var hsv = HSV.ExtractFrom(node, false);
        if (hsv is null) return;
        Flash(node, new HSV(hsv.H, hsv.S, HSV.V_WHITE), hsv, k_FLASH_FAST);
    }

    public static void NudgeHue(DrawnObject? obj, bool flashAlso) => NudgeHue(obj is { IsDestroyed: false } ? obj.Node : null, flashAlso);

    /// <summary>From half a turn of hue away (brighter when flashing also) back to its own values over 0.15 s.</summary>
    public static void NudgeHue(SceneNode? node, bool flashAlso)
    {
        if (node is null || node.IsDestroyed || IsFlashing(node)) return;
        var hsv = HSV.ExtractFrom(node, false);
        if (hsv is null) return;
        var start = new HSV(hsv.H + k_hueNudgeDegrees, hsv.S, flashAlso ? hsv.V + k_hueNudgeFlashValue : hsv.V);
        Flash(node, start, hsv, k_FLASH_FAST);
    }

    public static Flasher? Flash(SceneNode node, HSV start, HSV target, float seconds)
    {
        var f = node.AddComponent<Flasher>();
        f.Init(node, start, target, seconds);
        return f;
    }

    /// <summary>True when a flasher sits on the node or among its children.</summary>
    public static bool IsFlashing(SceneNode? node) =>
        node is { IsDestroyed: false } && node.GetComponentInChildren<Flasher>(includeInactive: true) is { IsDestroyed: false };

    private static bool IsFlashingOrNearOne(SceneNode node)
    {
        if (IsFlashing(node)) return true;
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<Flasher>() is { IsDestroyed: false }) return true;
        return false;
    }

    public void Init(SceneNode root, HSV start, HSV target, float seconds)
    {
        m_root = root;
        m_start = start;
        m_end = target;
        m_totalTargetDuration = seconds;
        m_sharedHSVMaterial = HSV.HSV_Material.Clone(HSV.k_HSV_MaterialName + " (Flash)");
        start.ApplyTo(m_sharedHSVMaterial);
        m_spriteRenderers.Clear();
        m_originalMaterials.Clear();
        root.GetComponentsInChildren(m_spriteRenderers, includeInactive: true);
        m_originalSharedMaterial = m_spriteRenderers.Count > 0 ? m_spriteRenderers[0].SharedMaterial : null;
        foreach (var r in m_spriteRenderers)
        {
            m_originalMaterials.Add(r.SharedMaterial);
            r.SharedMaterial = m_sharedHSVMaterial;
        }
    }

    // ------------------------------------------------------------------ running

    protected override void Update()
    {
        if (m_root is null || m_root.IsDestroyed || m_done || m_sharedHSVMaterial is null)
        {
            SceneNode.Destroy(this);
            return;
        }
        m_secondsElapsed += Time.DeltaTime;
        if (m_secondsElapsed >= m_totalTargetDuration)
        {
            m_end.ApplyTo(m_sharedHSVMaterial);
            m_done = true;
            return;
        }
        HSV.LerpInto(m_current, m_start, m_end, m_secondsElapsed, m_totalTargetDuration);
        m_current.ApplyTo(m_sharedHSVMaterial);
    }

    protected override void OnDestroy() => Restore();

    private void Restore()
    {
        if (m_restored) return;
        m_restored = true;
        for (int i = 0; i < m_spriteRenderers.Count; i++)
        {
            var r = m_spriteRenderers[i];
            // Only sprites still showing the flash: one that was given another material meanwhile keeps it.
            if (r.IsDestroyed || !ReferenceEquals(r.SharedMaterial, m_sharedHSVMaterial)) continue;
            r.SharedMaterial = m_originalMaterials[i];
        }
        m_spriteRenderers.Clear();
        m_originalMaterials.Clear();
        m_sharedHSVMaterial = null;
    }
}
