using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The area of a node that takes pointer hits. With <see cref="AutoFit"/> it is the rectangle of the widget on the
/// same node; otherwise <see cref="Size"/> around <see cref="Center"/> in local units. A hit on a collider with
/// <see cref="BlocksPointer"/> tells the game the pointer is over blocking UI.
/// </summary>
public sealed class UiCollider : Component
{
    public Vector2 Size = new(100, 100), Center;
    public bool AutoFit = true;
    public bool BlocksPointer = true;

    /// <summary>The hit rectangle in local units.</summary>
    public RectF LocalRect
    {
        get
        {
            if (AutoFit && Node.GetComponent<Widget>() is { } w) return w.LocalRect;
            return new RectF(Center.X - Size.X * 0.5f, Center.Y - Size.Y * 0.5f, Size.X, Size.Y);
        }
    }

    // The UI root above the node and the panel that draws it, as of a hierarchy: hit tests read them for every
    // collider every frame, and which ones they are changes only with a hierarchy.
    private UiRoot? keptRoot;
    private UiPanel? keptPanel;
    private Widget? keptWidget;
    private long keptEpoch = -1;

    internal (UiRoot? Root, UiPanel? Panel) RootAndPanel()
    {
        Keep();
        return (keptRoot, keptPanel);
    }

    /// <summary><see cref="LocalRect"/>, with the node's widget found again only when a hierarchy has changed.</summary>
    internal RectF HitRect()
    {
        Keep();
        if (AutoFit && keptWidget is { } w) return w.LocalRect;
        return new RectF(Center.X - Size.X * 0.5f, Center.Y - Size.Y * 0.5f, Size.X, Size.Y);
    }

    private void Keep()
    {
        long epoch = SceneNode.HierarchyEpoch;
        if (epoch == keptEpoch) return;
        keptRoot = Node.GetComponentInParent<UiRoot>();
        keptPanel = UiPanel.Find(Node);
        keptWidget = Node.GetComponent<Widget>();
        keptEpoch = epoch;
    }

    protected override void OnEnable()
    {
        var s = UiSystem.Current;
        if (!s.Colliders.Contains(this)) s.Colliders.Add(this);
    }

    protected override void OnDisable() => UiSystem.Current.Colliders.Remove(this);
}
