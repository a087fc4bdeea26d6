using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The root of one pooled list view: which data index it shows (outside the data the view is hidden).</summary>
public sealed class ScrollerItem : Component
{
    public int Index;
    public SceneNode Object = null!;
    public SceneNode Transform = null!;

    internal void Cache() { Object = Node; Transform = Node; }
}
