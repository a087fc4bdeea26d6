using System.Globalization;
using System.Numerics;

namespace Zarvo.Korvane;

public partial class Globals
{
    /// <summary>
    /// Puts a currency amount that did not fit under its cap on the board: one object of the blueprint made at the
    /// start point holds the whole remainder as its strength, labelled "x" + remainder, and swoops to a free cell.
    /// When the board is too full the object comes as a loot orb whose bundle hands the remainder to it later.
    /// </summary>
    public static DrawnObject? HandleCurrencyRemainderCreation(Vector3 startLocation, string remainderBlueprint, float remainder)
    {
        var obj = DrawnObject.CreateAtPointAndSwoopToFreeCell(remainderBlueprint, new Vector2(startLocation.X, startLocation.Y));
        if (obj is null)
        {
            GuiManager.ErrorMessage("Tried to create: " + remainderBlueprint + " but got null back.");
            return null;
        }
        string label = "x" + remainder.ToString(CultureInfo.InvariantCulture);
        if (obj.KindName == remainderBlueprint)
        {
            obj.Strength = remainder;
            obj.LabelText = label;
        }
        else if (obj is LootOrb orb)
        {
            var attributes = orb.CustomLootBundle.attributes;
            attributes.SetStrength(remainder);
            orb.CustomLootBundle.SetAttributes(attributes);
            orb.LabelText = label;
            if (DrawnObject.CurrentBoard?.GetNearCameraCell() is { } cell)
                SwoopOffGridObjectToLocationInCellRadius(orb, 1, cell.Center);
        }
        else
        {
            GuiManager.ErrorMessage("Currency remainder " + remainderBlueprint + " came back as " + obj.KindName + "; its amount is not on it.");
        }
        return obj;
    }
}
