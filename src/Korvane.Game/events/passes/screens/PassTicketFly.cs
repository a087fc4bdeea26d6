using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// Roulette tickets a pass stage pays fly from the claimed icon to the roulette's HUD button; the pass's claims wait
/// until they land. Without a roulette button on screen there is nowhere to fly, and the claim is free again at once.
/// </summary>
public static class PassTicketFly
{
    public const float Seconds = 1.5f;

    /// <summary>Where the tickets land: the roulette's HUD button while it shows.</summary>
    public static Func<SceneNode?> RouletteButton = static () => InLevel_UIEventHandler.Current?.SurpriseRouletteButton;

    /// <summary>
    /// Flies the tickets when <paramref name="rewardName"/> is a ticket reward: <paramref name="hold"/> runs now and
    /// <paramref name="landed"/> once the last copy lands. False (and nothing run) for any other reward.
    /// </summary>
    public static bool FlyIfTicket(string? rewardName, SceneNode? from, SceneNode parent, Action hold, Action landed)
    {
        if (!string.Equals(rewardName, GeneralRewardPopup.TicketIcon, StringComparison.Ordinal)) return false;
        hold();
        var button = RouletteButton();
        var target = button is { ActiveInHierarchy: true } ? button : null;
        CrazyKapowManager.PremiumFly(from, parent, GeneralRewardPopup.IconSpriteFor(GeneralRewardPopup.TicketIcon), target, landed, 1, Seconds);
        return true;
    }
}
