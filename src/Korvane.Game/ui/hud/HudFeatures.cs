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
    /// <summary>The small pass behind its activity-column button (window, gift packs, points bar).</summary>
    SmallPass,
    /// <summary>The promotion days' buttons and their popup.</summary>
    PromotionDays,
    /// <summary>The daily pass's button, its gem menu cell and its collect popup.</summary>
    DailyPass,
    /// <summary>The welfare hub behind the activity column's gift button (notices, growth fund and the sign-in tabs).</summary>
    Welfare,
    /// <summary>The first-purchase gift's button and window.</summary>
    FirstCharge,
    /// <summary>The season button and the season pass screen.</summary>
    SeasonPass,
    /// <summary>The seven-day tasks' activity button and their window.</summary>
    SevenDayTasks,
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
    public static bool IllustrationsBook = true;
    public static bool Mail = true;
    public static bool Friends = true;
    public static bool EventGacha;
    public static bool EventGifts;
    public static bool SmallPass = true;
    public static bool PromotionDays = true;
    public static bool DailyPass = true;
    public static bool Welfare = true;
    public static bool FirstCharge = true;
    public static bool SeasonPass = true;
    public static bool SevenDayTasks;

    public static bool IsBuilt(HudFeature feature) => feature switch
    {
        HudFeature.Shop => Shop,
        HudFeature.DailyTasks => DailyTasks,
        HudFeature.IllustrationsBook => IllustrationsBook,
        HudFeature.Mail => Mail,
        HudFeature.Friends => Friends,
        HudFeature.EventGacha => EventGacha,
        HudFeature.EventGifts => EventGifts,
        HudFeature.SmallPass => SmallPass,
        HudFeature.PromotionDays => PromotionDays,
        HudFeature.DailyPass => DailyPass,
        HudFeature.Welfare => Welfare,
        HudFeature.FirstCharge => FirstCharge,
        HudFeature.SeasonPass => SeasonPass,
        HudFeature.SevenDayTasks => SevenDayTasks,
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
            case HudFeature.SmallPass: SmallPass = built; break;
            case HudFeature.PromotionDays: PromotionDays = built; break;
            case HudFeature.DailyPass: DailyPass = built; break;
            case HudFeature.Welfare: Welfare = built; break;
            case HudFeature.FirstCharge: FirstCharge = built; break;
            case HudFeature.SeasonPass: SeasonPass = built; break;
            case HudFeature.SevenDayTasks: SevenDayTasks = built; break;
        }
    }

    /// <summary>Every feature as the game ships it: the shop and the small pass built, the others not yet.</summary>
    internal static void ResetForTests()
    {
        Shop = true;
        SmallPass = true;
        IllustrationsBook = true;
        DailyTasks = EventGacha = EventGifts = false;
        Mail = Friends = true;
        PromotionDays = DailyPass = SeasonPass = true;
        Welfare = FirstCharge = true;
        SevenDayTasks = false;
    }
}
