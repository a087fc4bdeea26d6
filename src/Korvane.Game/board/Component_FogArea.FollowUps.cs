using Korvane.Engine;

namespace Zarvo.Korvane;

// What follows the opening of an area, after it has left the fog map and reported its opening: guide steps,
// landmarks, the named home zone it opens. Each step runs in its own guard (see DestroyFogArea).
public sealed partial class Component_FogArea
{
    private static readonly (Func<List<FogGroupID>> Groups, int Index)[] s_homeZones =
    {
        (() => Globals.BusinessArea, 0), (() => Globals.CultureArea, 1), (() => Globals.TechnologyArea, 2), (() => Globals.AgriculturalArea, 3),
        (() => Globals.AdministrativeArea, 4), (() => Globals.MilitaryArea, 5), (() => Globals.SpaceArea, 6), (() => Globals.SportsArea, 7),
        (() => Globals.SnowMountainArea, 8), (() => Globals.WildernessArea, 9), (() => Globals.CherryBlossomArea, 10),
    };

    private void RunOpeningFollowUps()
    {
        if (InChallengeLevel && Game.CurrentLevel?.CurrentZone == 1 && GuideStepNow == GuideStep.Step20A)
            FollowUp(static () => GuideManager.Instance.DoGuideByStep(GuideStep.Step20A, true));
        if (InHomeArea)
        {
            FollowUp(TryFindLandMarkBuilding);
            FollowUp(static () => FogAreaSeams.HomeOpened());
            // The small pass waits for a camp area; each opening offers the configured passes again.
            FollowUp(static () => Game.CheckSmallPassConfig());
        }
        FollowUp(static () => GuideManager.Instance.ShowDailyQuestTip());
        FollowUp(IsZoneUnlock_Home);
        // The surprise roulette's button follows the camp's opened land.
        FollowUp(static () => InLevel_UIEventHandler.Current?.RefreshSurpriseRouletteButton());
        FollowUp(AdvanceFogGuide);
    }

    /// <summary>The landmarks this area uncovers get their arrow and the camera swoops to the first.</summary>
    public void TryFindLandMarkBuilding()
    {
        var landmarks = FogAreaSeams.GetAvailableUnlockLandMarks(FogGroup);
        if (landmarks.Count == 0) return;
        FogAreaSeams.PointAtLandmarks(landmarks);
    }

    /// <summary>
    /// An area that belongs to a named home zone shows that zone's unlock popup once: the zone's key joins the
    /// player's list and the popup waits on the HUD's deferred queue.
    /// </summary>
    public void IsZoneUnlock_Home()
    {
        if (!InHomeArea || Game.InFriendCamp) return;
        string key = HomeZoneKey(FogGroup);
        if (key.Length == 0) return;
        var shown = SaveData_PlayerData.ZoneUnlockHome;
        if (shown.Contains(key)) return;
        shown.Add(key);
        FogAreaSeams.QueueDeferred(() => ShowZoneUnlockPopup(key));
    }

    /// <summary>The zone key of the first home-zone list holding the group, or "".</summary>
    public static string HomeZoneKey(FogGroupID group)
    {
        foreach (var (groups, index) in s_homeZones)
        {
            if (!groups().Contains(group)) continue;
            return index < Globals.ZoneKey.Length ? Globals.ZoneKey[index] ?? "" : "";
        }
        return "";
    }

    public static void ShowZoneUnlockPopup(string key) => FogAreaSeams.ShowPopup(new FogZoneUnlockDefinition(key));

    /// <summary>The opening guide moves on once the areas it waits for have opened.</summary>
    private void AdvanceFogGuide()
    {
        var step = GuideStepNow;
        var map = BoardNow?.FogMap;
        bool Gone(FogGroupID g) => map is null || !map.FogAreas.ContainsKey(g);
        bool GoneByName(string name) => Enum.TryParse<FogGroupID>(name, false, out var g) && Gone(g);
        if (step == GuideStep.Step5A && GoneByName(GuideLayout.Current.Step5AFogArea) || step == GuideStep.Step5D && GoneByName(GuideLayout.Current.Step5DFogArea))
        {
            GuideManager.View.CloseBoardMask();
            GuideManager.View.CloseHeadlineTip();
            GuideManager.Instance.DoNextGuide();
        }
        var guide = GuideManager.Instance;
        if (FogGroup == FogGroupID.C && !guide.FiveInTwoHomeGuide) FogAreaSeams.ShowGuide("FiveInTwo");
        if (FogGroup == FogGroupID.E && !guide.HopeFlowerGuide) FogAreaSeams.ShowGuide("HopeFlower");
    }
}
