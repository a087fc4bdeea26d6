using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Keeps a sprite drawn inside another (the picture inside a loot orb) exactly one sorting step above its root sprite,
/// so a change of the root's order never hides it.
/// </summary>
public sealed class InnerSprite : Component
{
    /// <summary>Re-check the order late in every frame (set in the object template).</summary>
    public bool startUpdata;
    public SpriteRenderer? m_render;
    /// <summary>The root sprite; the loot orb sets it to its own renderer when it is made.</summary>
    public SpriteRenderer? m_rootRender;

    protected override void Awake() => m_render = GetComponent<SpriteRenderer>();

    /// <summary>Puts the inner sprite one order above the root; the sorting layer is left as it is.</summary>
    public void SetRenderOrder()
    {
        if (m_render is null || m_rootRender is null || m_rootRender.IsDestroyed) return;
        int want = m_rootRender.SortingOrder == int.MaxValue ? int.MaxValue : m_rootRender.SortingOrder + 1;
        if (m_render.SortingOrder != want) m_render.SortingOrder = want;
    }

    protected override void LateUpdate()
    {
        if (startUpdata) SetRenderOrder();
    }
}
