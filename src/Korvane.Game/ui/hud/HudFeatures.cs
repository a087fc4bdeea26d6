namespace Zarvo.Korvane;

/// <summary>The HUD's features whose buttons wait for their own screens.</summary>
public enum HudFeature
{
    /// <summary>The main shop behind the "Free" button, its spend banners and the challenge exit's items.</summary>
    Shop,
    /// <summary>The daily tasks behind the check-mark button and their read-out.</summary>
    DailyTasks,
    /// <summary>The illustrations (star-card) book behind its round button.</summary>
    IllustrationsBook,
    /// <summary>The mailbox behind the storage box's "+" button.</summary>
    Mail,
    /// <summary>The friends hub behind the storage box's heart button.</summary>
    Friends,
    /// <summary>The live event's gacha screen behind the event HUD's prizes button.</summary>
    EventGacha,
    /// <summary>The live event's timed-offer screen behind the secret-gift buttons.</summary>
    EventGifts,
}

/// <summary>
/// The one place that says which HUD features are in the game. A button whose feature is not built stays hidden,
/// whatever else asks to show it, and its handler opens nothing; a feature's own work switches its flag on here once
/// its screen is registered.
/// </summary>
public static class HudFeatures
{
    public static bool Shop = true;
    public static bool DailyTasks;
    public static bool IllustrationsBook;
    public static bool Mail;
    public static bool Friends;
    public static bool EventGacha;
    public static bool EventGifts;

    public static bool IsBuilt(HudFeature feature) => feature switch
    {
        HudFeature.Shop => Shop,
        HudFeature.DailyTasks => DailyTasks,
        HudFeature.IllustrationsBook => IllustrationsBook,
        HudFeature.Mail => Mail,
        HudFeature.Friends => Friends,
        HudFeature.EventGacha => EventGacha,
        HudFeature.EventGifts => EventGifts,
        _ => false,
    };

    public static void Set(HudFeature feature, bool built)
    {
        switch (feature)
        {
            case HudFeature.Shop: Shop = built; break;
            case HudFeature.DailyTasks: DailyTasks = built; break;
            case HudFeature.IllustrationsBook: IllustrationsBook = built; break;
            case HudFeature.Mail: Mail = built; break;
            case HudFeature.Friends: Friends = built; break;
            case HudFeature.EventGacha: EventGacha = built; break;
            case HudFeature.EventGifts: EventGifts = built; break;
        }
    }

    /// <summary>Every feature as the game ships it: the shop built, the others not yet.</summary>
    internal static void ResetForTests()
    {
        Shop = true;
        DailyTasks = IllustrationsBook = Mail = Friends = EventGacha = EventGifts = false;
    }
}
