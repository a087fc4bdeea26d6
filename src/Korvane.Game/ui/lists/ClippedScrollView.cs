using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// The clipped scroll view the screens hold their lists and long texts in: a node whose panel clips its content to
/// w × h, the scroll view that drags that content, and an area of the same size behind it that takes presses and
/// drags between the items (and keeps them from the board or the window behind).
/// </summary>
internal static class ClippedScrollView
{
    /// <summary>
    /// Builds the view on a new node <paramref name="name"/> under <paramref name="parent"/>, centred at
    /// <paramref name="pos"/>, its panel drawn at <paramref name="depth"/>. Content that fits the clip stays put unless
    /// <paramref name="dragWhenFits"/>. The content goes under the view's node.
    /// </summary>
    public static UiScrollView Build(SceneNode parent, string name, Vector3 pos, float w, float h, Movement movement, int depth,
        bool dragWhenFits = false)
    {
        var node = new SceneNode(name, parent) { LocalPosition = pos };
        var panel = node.AddComponent<UiPanel>();
        panel.Depth = depth;
        panel.Clipping = UiClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, w, h);
        var view = node.AddComponent<UiScrollView>();
        view.Movement = movement;
        view.DisableDragIfFits = !dragWhenFits;
        var area = node.AddComponent<UiWidget>();
        area.Width = (int)w; area.Height = (int)h;
        node.AddComponent<UiCollider>().BlocksPointer = true;
        return view;
    }
}
