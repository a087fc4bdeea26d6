using System.Numerics;

namespace Korvane.Engine;

// Components on a hit node (or, when it has none for that kind, on its nearest ancestor that does) receive these.

public interface IUiPressHandler { void OnPress(bool pressed); }
public interface IUiClickHandler { void OnClick(); }
public interface IUiDoubleClickHandler { void OnDoubleClick(); }
/// <summary>Drag deltas are screen pixels.</summary>
public interface IUiDragHandler { void OnDragStart(); void OnDrag(Vector2 delta); void OnDragEnd(); }
public interface IUiHoverHandler { void OnHover(bool over); }
/// <summary>Scroll deltas are wheel notches (positive away from the user).</summary>
public interface IUiScrollHandler { void OnScroll(float delta); }
/// <summary>Keyboard focus (the selected node) arriving or leaving.</summary>
public interface IUiSelectHandler { void OnSelect(bool selected); }
/// <summary>Keys pressed while the node is selected.</summary>
public interface IUiKeyHandler { void OnKey(Key key); }
