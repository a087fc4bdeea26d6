using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>The opening move several camp scripts share: let the camp settle, then open one fog area as a player would.</summary>
internal static class CampScriptFog
{
    /// <summary>
    /// Waits (up to 900 frames) until the camp's screen is clear, then lifts <paramref name="area"/> if it is still
    /// fogged and waits (again up to 900 frames) until its fog is gone. Run it nested in a script's routine.
    /// </summary>
    public static System.Collections.IEnumerator SettleAndOpen(CampSession session, FogGroupID area)
    {
        int waited = 0;
        while (!CampScene.ScreenClear() && waited++ < 900) yield return null;
        if (session.Board.FogMap?.FogAreas.TryGetValue(area, out var fog) != true || fog is null) yield break;
        fog.DEBUG_UnfogInstantly();
        waited = 0;
        while (session.Board.FogMap?.FogAreas.ContainsKey(area) == true && waited++ < 900) yield return null;
    }

    /// <summary>Whether the camp still holds <paramref name="area"/> under fog.</summary>
    public static bool Fogged(CampSession session, FogGroupID area) => session.Board.FogMap?.FogAreas.ContainsKey(area) == true;
}
