namespace Korvane.Engine;

/// <summary>A container: a size, an alpha that multiplies into its children, and anchors. Draws nothing.</summary>
public sealed class UiWidget : Widget { }
