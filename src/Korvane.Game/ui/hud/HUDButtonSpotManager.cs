using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>The buttons that may take the HUD's one shared spot.</summary>
public enum HUDButtonSharedSpotIDs { NONE = 0, Discovery = 1, Ad = 2, DailyGems = 3 }

/// <summary>
/// Decides which of three buttons uses the HUD's shared spot: the daily-pass gems first, then the ad button, then
/// the discovery button. The three features are not in the game yet; each button and its wish to show is a seam
/// their owners fill in (none exists until then, so the spot stays empty).
/// </summary>
public sealed class HUDButtonSpotManager : Singleton<HUDButtonSpotManager>
{
    /// <summary>The daily pass has gems to collect today.</summary>
    public Func<bool> HasGemsToCollectToday = () => false;
    public Func<bool> AdButtonWantsToShow = () => false;
    public Func<bool> DiscoveryButtonWantsToShow = () => false;

    public SceneNode? DailyGemsButtonObj, AdButtonObj, DiscoveryButtonObj;

    public HUDButtonSharedSpotIDs GetButtonThatShouldBeShowing()
    {
        if (HasGemsToCollectToday()) return HUDButtonSharedSpotIDs.DailyGems;
        if (AdButtonObj is not null && AdButtonWantsToShow()) return HUDButtonSharedSpotIDs.Ad;
        if (DiscoveryButtonObj is not null && DiscoveryButtonWantsToShow()) return HUDButtonSharedSpotIDs.Discovery;
        return HUDButtonSharedSpotIDs.NONE;
    }

    public bool ShouldShow(HUDButtonSharedSpotIDs id) => id == GetButtonThatShouldBeShowing();

    /// <summary>The discovery button shows when it owns the spot, the daily-pass button when it owns it in a home area; the HUD lays its buttons out again.</summary>
    public void UpdateButtonVisibility()
    {
        var owner = GetButtonThatShouldBeShowing();
        if (DiscoveryButtonObj is not null && DiscoveryButtonObj.ActiveSelf != (owner == HUDButtonSharedSpotIDs.Discovery))
        {
            DiscoveryButtonObj.SetActive(owner == HUDButtonSharedSpotIDs.Discovery);
            InLevel_UIEventHandler.Current?.uiGrid?.Reposition();
        }
        if (DailyGemsButtonObj is null) { InLevel_UIEventHandler.Current?.RepositionButtonGrid(); return; }
        bool show = owner == HUDButtonSharedSpotIDs.DailyGems && InLevel_UIEventHandler.InHome;
        if (DailyGemsButtonObj.ActiveSelf != show) DailyGemsButtonObj.SetActive(show);
        InLevel_UIEventHandler.Current?.RepositionButtonGrid();
    }

    public void HideAll()
    {
        if (DailyGemsButtonObj is { ActiveSelf: true }) DailyGemsButtonObj.SetActive(false);
        if (DiscoveryButtonObj is { ActiveSelf: true }) DiscoveryButtonObj.SetActive(false);
    }
}
