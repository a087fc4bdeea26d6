/*
 * Plays one named demonstration in a running camp: Play checks the name and starts Run as a
 * coroutine, which finds the landmark site and opens the matching screen through LandMarkManager
 * or presses the house-work button. The waits of several frames let new objects and popups settle
 * before the next step touches them. The live camp is altered on the way, since experience is set,
 * a fog area is removed and the site may be replaced by another object.
 */
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// Scripts that open each landmark screen and the tidy-up in the camp for a look: the repair screen with its item list
/// and gift bags, the complete screen of a new stage and of a risen hall, the upgrade screen with its two tips, the
/// tidy-up popup and the camp right after a tidy-up.
/// </summary>
public static class LandMarkScreenDemo
{
    public const string Repair = "landmark-repair", Items = "landmark-items", Bags = "landmark-bags", Complete = "landmark-complete",
        Rise = "landmark-rise", Upgrade = "landmark-upgrade", ExperienceTip = "landmark-exptip", LevelTip = "landmark-leveltip",
        HouseWork = "house-work", HouseWorkDone = "house-work-done";
    public static readonly string[] Names = { Repair, Items, Bags, Complete, Rise, Upgrade, ExperienceTip, LevelTip, HouseWork, HouseWorkDone };

    /// <summary>
    /// True means only that the routine was started; it is returned before a screen opens, and Run
    /// can still stop early when no site is found.
    /// </summary>
    public static bool Play(string name, CampSession session, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        host.StartRoutine(Run(name, session));
        return true;
    }

    private static System.Collections.IEnumerator Run(string name, CampSession session)
    {
        for (int i = 0; i < 10; i++) yield return null;
        LandMarkManager.SetUnLockLandMarkGuide();
        LandMarkManager.SetRepairLandMarkGuide();
        // The house-work demos need a matching site too, because the null check below ends the
        // routine before their branch is reached.
        var site = DrawnObject.LandMarkBuilding.Find(o => !o.IsDestroyed && o.KindName.StartsWith(LandMarkManager.FirstLandMarkBlueprintName, StringComparison.Ordinal));
        if (site is null) { EngineLog.Error("No sign hall in this camp to show."); yield break; }
        if (name is not (HouseWork or HouseWorkDone)) session.Camera.CenterAt(site.X, site.Y + 0.8f);
        switch (name)
        {
            case Repair or Items or Bags:
                site.m_upgradeExperience = 100;
                site.GetComponent<Component_LandMark>()?.TrySetSlider();
                var view = LandMarkManager.OpenRepairScreen(site);
                for (int i = 0; i < 20; i++) yield return null;
                if (name == Items) view?.DetailButtonClick();
                if (name == Bags) view?.ShowGiftBag();
                break;
            case Complete:
                // If the replacement yields null, the old site is kept so the popup still has a
                // kind name. Rewards are looked up under Build1, while the kind name comes from
                // the Build2 object.
                site = site.DestroyAndReplaceWith(MatchObjectDefinition.Definitions["SignBuilding0_Build2"], true, false) ?? site;
                for (int i = 0; i < 5; i++) yield return null;
                LandMarkManager.ShowRepairCompletePopup(LandMarkManager.GetRepairRewards("SignBuilding0_Build1", 0), site.KindName, 0);
                break;
            // Without this empty case both house-work names would fall to default and have the
            // site replaced by a hall. Their steps follow the switch.
            case HouseWork or HouseWorkDone:
                break;
            default:
                var hall = Hall(session, site, 3);
                for (int i = 0; i < 5; i++) yield return null;
                if (name == Rise)
                {
                    LandMarkManager.ShowRepairCompletePopup(LandMarkManager.GetRepairRewards(hall), hall.KindName, 3);
                    break;
                }
                hall.m_upgradeExperience = 900;
                // Sets the timer mid-run: with the fallback of 3600 seconds and 2400 left, a third
                // has passed.
                hall.m_harvestTimeoutTimer = new Timer(hall.Definition?.HarvestTimeoutSeconds ?? 3600) { m_timeLeft = 2400 };
                hall.m_lastCliamRewardTime = 1;
                var up = LandMarkManager.OpenUpgradeScreen(hall);
                for (int i = 0; i < 20; i++) yield return null;
                if (name == ExperienceTip) up?.ShowExpreienceTip();
                if (name == LevelTip) up?.ShowLandMarkLevelView();
                break;
        }
        if (name is HouseWork or HouseWorkDone)
        {
            if (Component_Vitr_HouseWork.Current is { } button)
            {
                button.ClickWork();
                for (int i = 0; i < 20; i++) yield return null;
                if (name == HouseWorkDone && PopupManager.Instance?.GetCachedPopup(Modal_HouseWorkDef.Template) is Modal_HouseWork popup)
                {
                    popup.Event_ClickFreeEnter();
                    while (Modal_HouseWork.IsStopObjAni) yield return null;
                }
            }
        }
        Console.WriteLine("Korvane: playing '" + name + "'.");
    }

    private static DrawnObject Hall(CampSession session, DrawnObject site, int level)
    {
        session.Board.FogMap?.FogAreas.Remove(FogGroupID.A);
        var hall = DrawnObject.Create(LandMarkManager.FirstLandMarkBlueprintName)!;
        hall.LandMarkLevel = level;
        // The cell is read before the site is destroyed and occupied only afterwards, so the hall
        // never claims it while the site still stands there. Without a cell the hall gets no
        // position.
        var meta = site.m_metaCell;
        site.m_destroyedImmediately = true;
        site.DestroyDrawnObject(DeathReasonID.Replaced);
        if (meta is not null)
        {
            hall.SetRootPosition(meta.Center);
            hall.OccupyMetaCell(meta);
        }
        // Runs last, when level, position and cell are already set.
        hall.MainInitialization();
        return hall;
    }
}
