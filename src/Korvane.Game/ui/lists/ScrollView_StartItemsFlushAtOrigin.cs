using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Pins a scroll view's content to its start on the first five frames after its grid has been filled, then removes itself.</summary>
public sealed class ScrollView_StartItemsFlushAtOrigin : Component
{
    private UiScrollView? m_scrollView;
    private UiGrid? m_grid;
    private int m_updateCount;

    protected override void Start()
    {
        m_scrollView = Node.GetComponent<UiScrollView>();
        if (m_scrollView is null) { Remove("ScrollView_StartItemsFlushAtOrigin was not placed on a node with a scroll view."); return; }
        m_grid = Node.GetComponentInChildren<UiGrid>(true);
        if (m_grid is null) Remove("ScrollView_StartItemsFlushAtOrigin was not placed on a node with a grid as a child.");
    }

    protected override void Update()
    {
        if (m_scrollView is null || m_grid is null || m_grid.Node.ChildCount == 0) return;
        m_scrollView.SetDragAmount(0, 0, false);
        if (++m_updateCount > 4) Remove(null);
    }

    private void Remove(string? message)
    {
        if (!string.IsNullOrEmpty(message)) GuiManager.ErrorMessage(message);
        Enabled = false;
        SceneNode.Destroy(this);
    }
}
