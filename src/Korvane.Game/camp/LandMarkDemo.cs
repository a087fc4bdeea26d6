using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// Scripts that set the camp's sign hall in each of its looks for a screenshot: the footing with its slider, the
/// walls locked behind fog with their lock tip, the footing under construction with its meter, and the hall with
/// its stars.
/// </summary>
public static class LandMarkDemo
{
    public const string Site = "landmark-site", Locked = "landmark-locked", Building = "landmark-build", Hall = "landmark-hall";
    public static readonly string[] Names = { Site, Locked, Building, Hall };

    /// <summary>Plays the named look; false for a name that is not one of these.</summary>
    public static bool Play(string name, CampSession session, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        host.StartRoutine(Run(name, session));
        return true;
    }

    // A few frames after the camp is ready, so the fog areas and the landmarks have started.
    private static System.Collections.IEnumerator Run(string name, CampSession session)
    {
        for (int i = 0; i < 10; i++) yield return null;
        var site = DrawnObject.LandMarkBuilding.Find(o => !o.IsDestroyed && o.KindName.StartsWith(LandMarkManager.FirstLandMarkBlueprintName, StringComparison.Ordinal));
        if (site is null) { EngineLog.Error("No sign hall in this camp to show."); yield break; }
        switch (name)
        {
            case Site:
                site.m_upgradeExperience = 100;
                site.GetComponent<Component_LandMark>()?.TrySetSlider();
                break;
            case Locked:
                site = site.DestroyAndReplaceWith(MatchObjectDefinition.Definitions["SignBuilding0_Build2"], true, false) ?? site;
                break;
            case Building:
                site.m_upgradeExperience = LandMarkManager.GetCurrentLevelExperience(site);
                site.GetComponent<Component_LandMark>()?.TrySetSlider();
                site.GetComponent<Component_Constructible>()?.StartLandMarkBuild();
                break;
            case Hall:
                // The hall stands once the walls were built, so the walls' area is clear by then.
                session.Board.FogMap?.FogAreas.Remove(FogGroupID.A);
                var hall = DrawnObject.Create(LandMarkManager.FirstLandMarkBlueprintName);
                if (hall is null) yield break;
                hall.LandMarkLevel = 3;
                var meta = site.m_metaCell;
                site.m_destroyedImmediately = true;
                site.DestroyDrawnObject(DeathReasonID.Replaced);
                if (meta is not null)
                {
                    hall.SetRootPosition(meta.Center);
                    hall.OccupyMetaCell(meta);
                }
                hall.MainInitialization();
                site = hall;
                break;
        }
        session.Camera.CenterAt(site.X, site.Y + 0.8f);
        session.Camera.StayInBounds();
        Console.WriteLine("Korvane: playing '" + name + "': the sign hall as " + site.KindName + " at level " + site.LandMarkLevel + ".");
    }
}
