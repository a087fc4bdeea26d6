using System.Numerics;

namespace Korvane.Engine;

/// <summary>Passes a list item's presses, drags and wheel turns on to a scroll view (its own, or the nearest above).</summary>
public sealed class UiDragScrollView : Component, IUiPressHandler, IUiDragHandler, IUiScrollHandler
{
    public UiScrollView? ScrollView;

    private UiScrollView? View => ScrollView is { IsDestroyed: false } v ? v : ScrollView = Node.GetComponentInParent<UiScrollView>();

    void IUiPressHandler.OnPress(bool pressed) => View?.Press(pressed);
    void IUiDragHandler.OnDragStart() => View?.BeginDrag();
    void IUiDragHandler.OnDrag(Vector2 delta) => View?.Drag(delta);
    void IUiDragHandler.OnDragEnd() => View?.EndDrag();
    void IUiScrollHandler.OnScroll(float delta) => View?.Scroll(delta);
}
