using System.Collections;
using Korvane.Engine;

namespace Zarvo.Korvane;

public partial class InLevel_UIEventHandler
{
    /// <summary>The fog areas over which dead land that lets a nest go also offers a clone case of it.</summary>
    public readonly List<FogGroupID> CreateCloneGachaboxOnFogLists = new(CloneNestCases.DefaultFogAreas);
}

/// <summary>
/// A nest freed from dead land at home, standing in one of the listed fog areas, comes with a clone case of itself
/// (no roll, priced by the area it came from). The first crimson and first green nest are remembered with their
/// cases, so their arrows can be given back after a restart.
/// </summary>
public static class CloneNestCases
{
    public const string CrimsonNest = "Ravovidu_Crimson_Nest", GreenNest = "Ravovidu_Green_Nest";

    public static readonly FogGroupID[] DefaultFogAreas =
        [FogGroupID.A, FogGroupID.B, FogGroupID.C, FogGroupID.D, FogGroupID.E, FogGroupID.F, FogGroupID.G, FogGroupID.H];

    /// <summary>The fog areas that give clone cases: the HUD's list, or the usual one without a HUD.</summary>
    public static IReadOnlyList<FogGroupID> FogAreas =>
        InLevel_UIEventHandler.Current is { } hud ? hud.CreateCloneGachaboxOnFogLists : DefaultFogAreas;

    /// <summary>Dead land has let the object go; a nest in a listed area gets its clone case. Returns the case, if one was made.</summary>
    public static DrawnObject? CreateCloneGachaBox(DrawnObject? nest)
    {
        if (nest is null || nest.IsDestroyed || !(Game.InAHomeArea || DrawnObject.InHomeArea)) return null;
        if (!nest.HasCategory(CategoryID.Nests) || nest.m_metaCell is not { HasCell: true } meta) return null;
        var area = meta.Anchor.cellBelongArea;
        if (area == FogGroupID.NONE || !Contains(FogAreas, area)) return null;

        var jar = VxProgressionDupeController.CreateCloneCase(nest, false, area);
        if (nest.KindName.Contains(CrimsonNest, StringComparison.Ordinal) && BufferDB.GetFirstCrimsonNest.Length == 0)
            RememberFirst(nest, jar, 0, static n => BufferDB.GetFirstCrimsonNest = n, static n => BufferDB.GetFirstCrimsonCloneNest = n);
        else if (nest.KindName.Contains(GreenNest, StringComparison.Ordinal) && BufferDB.GetFirstGreenNest.Length == 0)
            RememberFirst(nest, jar, 0.5f, static n => BufferDB.GetFirstGreenNest = n, static n => BufferDB.GetFirstGreenCloneNest = n);
        return jar;
    }

    private static bool Contains(IReadOnlyList<FogGroupID> list, FogGroupID area)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == area) return true;
        return false;
    }

    private static void RememberFirst(DrawnObject nest, DrawnObject? jar, float arrowOffsetY, Action<string> nestName, Action<string> caseName)
    {
        nest.TryRemoveTapArrow();
        nest.TryAddCurrentTapArrow(true, 0, arrowOffsetY, null);
        nestName(nest.Root?.Name ?? nest.KindName);
        if (jar is not null) VxProgressionDupeController.Instance.StartRoutine(NameCaseOnceReady(nest, jar, nestName, caseName));
    }

    /// <summary>
    /// Once the case is set up its root is remembered. When the nest is tapped away the case gets the arrow and the
    /// nest is forgotten; when the case goes by a tap, it is forgotten too.
    /// </summary>
    private static IEnumerator NameCaseOnceReady(DrawnObject nest, DrawnObject jar, Action<string> nestName, Action<string> caseName)
    {
        while (!jar.IsDestroyed && !jar.m_initialized) yield return null;
        if (jar.IsDestroyed) yield break;
        caseName(jar.Root?.Name ?? jar.KindName);
        nest.DestroyByTapAction = () =>
        {
            if (!jar.IsDestroyed)
            {
                jar.TryRemoveTapArrow();
                jar.TryAddCurrentTapArrow(true, 0, 0, null);
                jar.DestroyByTapAction = () => caseName("");
            }
            nestName("");
        };
    }
}

public partial class DrawnObject
{
    /// <summary>What happens when a tap uses the object up (the first nests forget themselves); runs once.</summary>
    public Action? DestroyByTapAction;

    /// <summary>The object was tapped away: its destroy-by-tap action runs once.</summary>
    public void RunDestroyByTapAction()
    {
        var action = DestroyByTapAction;
        DestroyByTapAction = null;
        action?.Invoke();
    }
}
