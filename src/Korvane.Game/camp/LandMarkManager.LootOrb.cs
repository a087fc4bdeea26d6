using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The landmarks' part in reward drops: a container that lands on a landmark moves to the landmark's loot spot.</summary>
public static partial class LandMarkManager
{
    public const float k_lootOrbMoveSeconds = 1f;

    /// <summary>Moves a container that landed on a landmark to that landmark's loot spot; false when it was left alone.</summary>
    public static bool TrySetLootOrbPos(DrawnObject? container)
    {
        if (container is null || container.Definition is not { } def || !def.HasCategory(CategoryID.LootOrbs)) return false;
        var root = container.m_root?.Position ?? container.Node.Position;
        if (DrawnObject.CurrentBoard?.GetCell(new Vector2(root.X, root.Y)) is not { Occupant: { IsLandmarkBuilding: true } landmark }) return false;
        var row = RowOf(landmark);
        // A row without a loot spot (both cells empty) keeps the container where it landed.
        if (row.LootOrbPosX == 0 && row.LootOrbPosY == 0) return false;
        Tween.StopTweensOn(container);
        var to = Globals.InfinityAndNaNCheck(new Vector3(row.LootOrbPosX, row.LootOrbPosY, 0));
        Tweens.MoveTo(container.m_root ?? container.Node, to, k_lootOrbMoveSeconds, Space.World);
        return true;
    }
}

public static partial class LandMarkManager
{
    /// <summary>A clearing fog area asks which build sites it frees, and those landmarks drop their lock tip and show their slider.</summary>
    public static void InstallFogHooks()
    {
        FogAreaSeams.GetAvailableUnlockLandMarks = GetAvailableUnlockLandMarks;
        FogAreaSeams.PointAtLandmarks = FreeLandMarks;
    }

    public static void FreeLandMarks(IReadOnlyList<string> blueprints)
    {
        foreach (var landmark in DrawnObject.LandMarkBuilding.ToArray())
        {
            if (!Contains(blueprints, landmark.KindName) || landmark.Node.GetComponent<Component_LandMark>() is not { } mark) continue;
            mark.CloseLockTip();
            mark.TrySetSlider();
        }
    }

    private static bool Contains(IReadOnlyList<string> list, string name)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == name) return true;
        return false;
    }
}
