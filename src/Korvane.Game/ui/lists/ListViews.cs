using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Making item views for the lists.</summary>
internal static class ListViews
{
    /// <summary>A view from a template under a list node, on the list's layer (so the list's camera sees and picks it).</summary>
    public static SceneNode? Make(Template t, SceneNode parent)
    {
        var n = Templates.Instantiate(t, parent);
        if (n is not null) SetLayer(n, parent.Layer);
        return n;
    }

    public static void SetLayer(SceneNode n, int layer)
    {
        n.Layer = layer;
        for (int i = 0; i < n.ChildCount; i++) SetLayer(n.GetChild(i), layer);
    }
}
