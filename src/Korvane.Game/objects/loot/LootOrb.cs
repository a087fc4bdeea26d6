using System.Numerics;

namespace Zarvo.Korvane;

/// <summary>
/// The bubble on the board that holds objects in its loot bundle. Here only what creation needs: making an orb that
/// holds a name, a saved object or a copy of an object; the loot orb feature adds its taps and looks.
/// </summary>
public partial class LootOrb : DrawnObject
{
    /// <summary>A new orb holding the name, not yet placed.</summary>
    public static new LootOrb? Create(string blueprintName)
    {
        var orb = DrawnObject.Create(k_LootOrbBlueprint) as LootOrb;
        if (orb is null)
        {
            GuiManager.ErrorMessage("Could not create the loot orb " + k_LootOrbBlueprint + " for " + blueprintName + ".");
            return null;
        }
        orb.CustomLootBundle.AddLoot(blueprintName);
        return orb;
    }

    /// <summary>A new orb at the object's place holding a full copy of it.</summary>
    public static LootOrb? CreateFromInstance(DrawnObject obj, bool playSound)
    {
        _ = playSound;
        return CreateFromRecord(obj.GetSaveDataObject(), obj.Position2D);
    }

    public static LootOrb? CreateFromRecord(SaveData_DrawnObject record, Vector2 at)
    {
        var orb = DrawnObject.Create(k_LootOrbBlueprint) as LootOrb;
        if (orb is null)
        {
            GuiManager.ErrorMessage("Could not create the loot orb " + k_LootOrbBlueprint + " for " + record.m_blueprintName + ".");
            return null;
        }
        orb.CustomLootBundle.AddLoot(record);
        orb.SetRootPosition(at);
        return orb;
    }
}
