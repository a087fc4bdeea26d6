using System.Globalization;

namespace Zarvo.Woolstack;

public enum LevelBallState { Lock = 0, Active = 1, Current = 2, LevelClearedWith3Star = 3 }

/// <summary>
/// The world map's arithmetic: areas of sixty levels, whether an area is done, a ball's state, where the scroller
/// stands for a level, what quick play offers, and the star sound's delay.
/// </summary>
public static class WorldMapRules
{
    public const int WorldAreaLevelCount = PlayerDataManager.LevelsPerArea;
    public const float LevelBallCursorMoveDuration = 0.5f;
    public const float BallSpacing = 270f;

    public static int AreaOfLevel(int level) => Math.Max(1, (level - 1) / WorldAreaLevelCount + 1);

    /// <summary>The ball's place within its area, 0 to 59.</summary>
    public static int IndexInArea(int level) => ((level - 1) % WorldAreaLevelCount + WorldAreaLevelCount) % WorldAreaLevelCount;

    public static int FirstLevelOfArea(int area) => (area - 1) * WorldAreaLevelCount + 1;

    /// <summary>
    /// The area is done once the highest cleared level passed its end, or stands on its end and the star box of that
    /// level (when there is one) has paid out everything.
    /// </summary>
    public static bool IsAreaCleared(int maxStage, int area, Func<int, bool?> starBoxAllPaid)
    {
        int end = WorldAreaLevelCount * area;
        if (end < maxStage) return true;
        // A new player (nothing cleared) is at the start of the first area, not past it.
        if (maxStage != end) return false;
        return starBoxAllPaid(maxStage) ?? true;
    }

    /// <summary>The star box covering the level: null when none does, else whether both its rewards were taken.</summary>
    public static bool? StarBoxAllPaid(PlayerDataManager pd, int level)
    {
        foreach (var box in SpecDataManager.specData.SpecStarBoxes)
            if (box.startLevel <= level && level <= box.endLevel)
                return pd.DidGetStarBoxSheep(box.id) && pd.DidGetPickGameReward(box.id);
        return null;
    }

    /// <summary>The next-area button is offered on a finished area while another area follows it.</summary>
    public static bool ShowNextAreaButton(int shownArea, int areaCount) => shownArea < areaCount;

    public static LevelBallState StateOf(int stars, bool playable, bool isNext) =>
        stars > 2 ? LevelBallState.LevelClearedWith3Star
        : playable ? (isNext ? LevelBallState.Current : LevelBallState.Active)
        : LevelBallState.Lock;

    /// <summary>
    /// Where the scroller stands for a level, 0 (area start) to 1 (area end): the first and last five balls of an area
    /// pin it to an end; otherwise the ball's index within the area times the ball spacing.
    /// </summary>
    public static float GetHorizontalNormalizedPos(int level, float screenWorldX, float contentWidth)
    {
        if (level <= 0) return Normalize(level, screenWorldX, contentWidth);
        int j = IndexInArea(level) + 1;
        if (j <= 5) return 0f;
        if (j >= 55) return 1f;
        return Normalize(j - 5, screenWorldX, contentWidth);
    }

    private static float Normalize(int i, float x, float width)
    {
        if (width <= 0) return 0f;
        float step = (float)(2.35 * i);
        return Math.Clamp((BallSpacing * i + step + 0.5f * x) / width, 0f, 1f);
    }

    /// <summary>
    /// Quick play: the next level when it can be played, else the first level in the stored star order that is at most
    /// sixty behind it and has fewer than three stars; 0 when there is none.
    /// </summary>
    public static int QuickPlayLevel(int next, bool nextPlayable, IEnumerable<KeyValuePair<int, int>> starsInStoredOrder)
    {
        if (nextPlayable) return next;
        foreach (var (level, stars) in starsInStoredOrder)
            if (level >= next - WorldAreaLevelCount && stars <= 2) return level;
        return 0;
    }

    /// <summary>Frames before the ball's star sound (at the target frame rate): the animation's own beat per star count.</summary>
    public static int StarSoundFrames(int stars) => stars switch { 2 => 44, 3 => 49, _ => 39 };

    public static float StarSoundDelay(int stars, int frameRate) => StarSoundFrames(stars) / (float)Math.Max(1, frameRate);

    public static string StarSoundKey(int stars) => "zm_lobby_get_star_" + stars.ToString(CultureInfo.InvariantCulture);

    public static string NewCropKey(int maxStage) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "PopupNewCrop", maxStage);

    /// <summary>The level number as the lobby writes it: at least three digits (7 is "007").</summary>
    public static string LevelText(int level) => level.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>
    /// Where the cursor goes after a clear: the next level's ball, or, while the creature power is below what the next
    /// level needs, the highest cleared level's ball.
    /// </summary>
    public static int CursorLevel(int maxStage, int power, int nextNeedPower) => power < nextNeedPower ? maxStage : maxStage + 1;

    /// <summary>The power text on a locked ball: the power held and the power needed.</summary>
    public static string PowerText(int power, int need) => power.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Start prices and bet levels of the start popups.</summary>
public static class BetRules
{
    /// <summary>The shown start price: the level's coins times the bet, one bet step less while a free ticket is held.</summary>
    public static int Price(int rewardCoin, int betLevel, int freeTickets) => rewardCoin * (betLevel - (freeTickets > 0 ? 1 : 0));

    public static int MaxBetLevel(int gid) =>
        OptionDataManager.IsOpenedBettingLevel3(gid) ? 3 : OptionDataManager.IsOpenedBettingLevel2(gid) ? 2 : 1;

    /// <summary>The bet the popup starts at: the last one, capped by the level, lowered while the coins do not cover it.</summary>
    public static int StartingBet(int current, int max, int coins, Func<int, int> priceOf)
    {
        int b = Math.Min(current, max);
        while (b > 1 && coins < priceOf(b)) b--;
        return Math.Max(1, b);
    }

    /// <summary>A price the coins do not cover shows red.</summary>
    public static bool IsShort(int coins, int price) => coins < price;
}
