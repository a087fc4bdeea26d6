namespace Zarvo.Korvane;

/// <summary>
/// Stand-in for the three-in-one pack until the shop screens land: whether it was shown, its time left, and a
/// record of each offer made. Nothing is sold yet.
/// </summary>
public static class ThreeAndOnePack
{
    public const string PopupName = "ThreeAndOneGift";

    public static bool HasBeenShown;

    /// <summary>Seconds left on the pack's offer.</summary>
    public static double RemainingSeconds = 24 * 3600;

    /// <summary>How often the offer was made this run.</summary>
    public static int TimesOffered;

    /// <summary>Shows the pack's popup over the current one and its HUD button with the countdown.</summary>
    public static void Offer()
    {
        TimesOffered++;
        HasBeenShown = true;
    }

    public static void ResetForTests()
    {
        HasBeenShown = false;
        RemainingSeconds = 24 * 3600;
        TimesOffered = 0;
    }
}
