/*
 * Puts one of four challenge screens on show over a running level HUD, chosen by name. Play first
 * builds a made-up chapter level and installs it as Game.CurrentLevel, then sets the clock or
 * opens the popup that the name calls for. The made-up level stays current after Play returns.
 */
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>Opens the challenge screens over the running camp, for screenshots of the game.</summary>
public static class ChallengeDemo
{
    public const string Intro = "challenge-intro", Timer = "challenge-timer", BuyTime = "challenge-buytime", Failed = "challenge-failed";
    public static readonly string[] Names = [Intro, Timer, BuyTime, Failed];

    public static void Play(string name)
    {
        // Without a level HUD and a popup manager it returns here, before the current level is
        // replaced.
        if (InLevel_UIEventHandler.Current is null || !PopupManager.Exists || PopupManager.Instance is not { } popups) return;
        var level = DemoLevel();
        var clock = VxChallengeLevelController.Ensure();
        switch (name)
        {
            case Intro:
                popups.ShowPopup(new PopupDefinition(ChallengeScreens.IntroTemplate), PopupAdditionMode.STACK);
                break;
            case Timer:
                clock.Init(level.Data.ChallengeData![0].TimeLimit, true);
                break;
            case BuyTime:
                clock.Init(60, true);
                ChallengeScreens.ShowBuyTime();
                break;
            case Failed:
                clock.Init(60, true);
                // Ticking 61 against a limit of 60 runs the clock out at once, with no real
                // waiting.
                clock.Tick(61);
                level.Data.IsCurrentInChallengeZone = true;
                popups.ShowPopup(new PopupDefinition(ChallengeScreens.FailedTemplate), PopupAdditionMode.STACK);
                break;
        }
        Console.WriteLine("Korvane: playing '" + name + "'.");
    }

    /// <summary>A chapter level waiting on its challenge zone, the first difficulty passed, with the first chapter's rewards.</summary>
    private static Level DemoLevel()
    {
        var level = new Level("Level_Chapter_Demo");
        var data = level.Data;
        data.IsChallenge = true;
        data.MaxZoneID = 3;
        int[] costs = [2, 3, 4];
        // Zone z takes costs[z - 1], so zones 1, 2 and 3 cost 2, 3 and 4. BringHomeRoll.SourceRow
        // looks children up by zone - 1, so they must be added in zone order.
        for (int z = 1; z <= 3; z++) data.ChapterChildren.Add(new LevelData { ZoneId = z, EnergyCost = costs[z - 1] });
        data.ChallengeData =
        [
            new(240, "Mossback_1", 30, ChallengeLevelDifficultyID.Level1, 300),
            new(180, "Tinkerpaw_1", 50, ChallengeLevelDifficultyID.Level2, 300),
            new(144, "Glimmerwing_1", 80, ChallengeLevelDifficultyID.Level3, 300),
        ];
        data.CompleteChallengeLevel.Add(ChallengeLevelDifficultyID.Level1);
        // The level and its data each hold the current zone, so both are set together.
        level.CurrentZone = data.CurrentZone = 2;
        Game.CurrentLevel = level;
        return level;
    }
}
