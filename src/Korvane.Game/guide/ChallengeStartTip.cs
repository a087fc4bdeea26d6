namespace Zarvo.Korvane;

/// <summary>
/// The first challenge level's start tip: one of three, by the challenge's difficulty, and only while none of the
/// three was ever shown. While it shows, the countdown waits and the music starts once it is closed.
/// </summary>
public static class ChallengeStartTip
{
    public static readonly string[] Tips = ["Guide_New_Arrival_13", "Guide_New_Arrival_14", "Guide_New_Arrival_15"];

    /// <summary>The tip for a difficulty, or none.</summary>
    public static string? TipFor(ChallengeLevelDifficultyID difficulty) => difficulty switch
    {
        ChallengeLevelDifficultyID.Level1 => Tips[0],
        ChallengeLevelDifficultyID.Level2 => Tips[1],
        ChallengeLevelDifficultyID.Level3 => Tips[2],
        _ => null,
    };

    /// <summary>True when a start tip shows (the music waits for it); otherwise the music starts now.</summary>
    public static bool ShowLevelStartTipAndStartMusic()
    {
        var level = Game.CurrentLevel;
        if (level?.Data is { IsChallenge: true } data && !AnyShown() && data.GetChallengeV2Data() is { } challenge
            && TipFor(challenge.Difficulty) is { } id && TomeTip.ShowGameTip(id))
            return true;
        level?.StartMusic();
        return false;
    }

    private static bool AnyShown()
    {
        foreach (var id in Tips)
            if (TomeTip.TipsShownBefore.Contains(id)) return true;
        return false;
    }
}
