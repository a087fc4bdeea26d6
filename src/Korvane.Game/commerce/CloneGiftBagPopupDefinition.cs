namespace Zarvo.Korvane;

/// <summary>The clone offer for the reward object of a flying clone.</summary>
public sealed class CloneGiftBagPopupDefinition : PopupDefinition
{
    public const string Template = "Modal_CloneGiftBag";

    public CloneGiftBagPopupDefinition(DrawnObject? drawnObject) : base(Template) => DrawnObject = drawnObject;

    public DrawnObject? DrawnObject { get; }
}
