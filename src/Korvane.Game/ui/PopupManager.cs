namespace Zarvo.Korvane;

public enum PopupAdditionMode { ENQUEUE = 0, STACK = 1, REPLACE = 2 }

/// <summary>Stand-in for a popup's description until the popup layer lands.</summary>
public class PopupDefinition
{
    public PopupDefinition(string templateName) => TemplateName = templateName;

    public string TemplateName { get; }
}

/// <summary>The clone offer for the reward object of a flying clone.</summary>
public sealed class CloneGiftBagPopupDefinition : PopupDefinition
{
    public CloneGiftBagPopupDefinition(DrawnObject? drawnObject) : base("Modal_CloneGiftBag") => DrawnObject = drawnObject;

    public DrawnObject? DrawnObject { get; }
}

/// <summary>Stand-in for the popup layer until it lands: it keeps the popups asked for.</summary>
public static class PopupManager
{
    public static readonly List<(PopupDefinition Definition, PopupAdditionMode Mode)> Shown = new();

    public static void ShowPopup(PopupDefinition definition, PopupAdditionMode mode, bool showLast = false)
    {
        _ = showLast;
        Shown.Add((definition, mode));
    }
}
