using System.Globalization;
using System.Numerics;

namespace Zarvo.Korvane;

public partial class Globals
{
    /// <summary>
    /// Puts a currency amount that did not fit under its cap on the board: one object of the blueprint made at the
    /// start point holds the whole remainder as its strength, labelled "x" + remainder, and swoops to a free cell.
    /// When the board is too full the object comes as a loot orb whose bundle holds the remainder, and it waits by
    /// the view. Any other object is reported and removed.
    /// </summary>
    public static DrawnObject? HandleCurrencyRemainderCreation(Vector3 startLocation, string remainderBlueprint, float remainder)
    {
        var obj = DrawnObject.CreateAtPointAndSwoopToFreeCell(remainderBlueprint, new Vector2(startLocation.X, startLocation.Y));
        if (obj is null)
        {
            GuiManager.ErrorMessage("Tried to create: " + remainderBlueprint + " but got null back.");
            return null;
        }
        return GiveRemainder(obj, remainderBlueprint, remainder);
    }

    /// <summary>The same, with its free cell found near <paramref name="createLocation"/>; it flies there from <paramref name="startLocation"/> (a HUD bar, say).</summary>
    public static DrawnObject? HandleCurrencyRemainderCreation(Vector3 startLocation, Vector3 createLocation, string remainderBlueprint, float remainder)
    {
        var obj = DrawnObject.CreateAtPointAndSwoopToFreeCell(remainderBlueprint, new Vector2(createLocation.X, createLocation.Y));
        if (obj is null)
        {
            GuiManager.ErrorMessage("Tried to create: " + remainderBlueprint + " but got null back.");
            return null;
        }
        obj.SetRootPosition(startLocation);
        return GiveRemainder(obj, remainderBlueprint, remainder);
    }

    private static DrawnObject? GiveRemainder(DrawnObject obj, string remainderBlueprint, float remainder)
    {
        if (obj.KindName == remainderBlueprint)
        {
            obj.Strength = remainder;
            obj.LabelText = "x" + remainder.ToString(CultureInfo.InvariantCulture);
            return obj;
        }
        if (obj is LootOrb orb)
        {
            // The orb holds the remainder until it is opened, and waits by the view.
            var attributes = orb.CustomLootBundle.attributes;
            attributes.SetStrength(remainder);
            orb.CustomLootBundle.SetAttributes(attributes);
            if (DrawnObject.CurrentBoard?.GetNearCameraCell() is { } cell) orb.SwoopOffGridTo(cell.Center.X, cell.Center.Y, false, false);
            return orb;
        }
        GuiManager.ErrorMessage(remainderBlueprint + " collection had a remainder, but when creating a remainder object, got an unexpected type: " + obj.KindName);
        obj.DestroyDrawnObject_Immediate();
        return null;
    }
}
