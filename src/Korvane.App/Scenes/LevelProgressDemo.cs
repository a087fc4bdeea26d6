using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Korvane.App;

/// <summary>
/// The level-progress tab and the challenge level's card, for a look: "level-progress" opens the quest popup of a
/// copy of the first chapter level on its tab, part way through (one zone claimed, one with a reward still open, the
/// first difficulty passed); "level-progress-back" the same level replayed after its win, with the zones' progress
/// rewards; "challenge-card" goes to the world map and opens the card of the first chapter level.
/// </summary>
public static class LevelProgressDemo
{
    public const string FirstPass = "level-progress", BackTrack = "level-progress-back", Card = "challenge-card";
    public static readonly string[] Names = [FirstPass, BackTrack, Card];
    private const string ChapterLevel = "Level_Chapter_1_1";

    public static bool Play(string name, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        if (name == Card)
        {
            (Game.Instance as Component ?? host).StartRoutine(OpenCard());
            return true;
        }
        if (InLevel_UIEventHandler.Current is not { } hud || LevelDataManager.Get(ChapterLevel) is not { } real) return true;
        var level = new Level("Level_Chapter_Demo");
        var d = level.Data;
        d.IsChallenge = true;
        d.MaxZoneID = real.MaxZoneID;
        d.LocationReward1 = real.LocationReward1;
        d.LocationReward3 = real.LocationReward3;
        d.LocationReward3Amount = real.LocationReward3Amount;
        d.ChallengeData = real.ChallengeData;
        // The zones as copies with a progress reward each, so the replay shows their bars part way.
        for (int i = 0; i < real.ChapterChildren.Count; i++)
            d.ChapterChildren.Add(new LevelData { LevelID = real.ChapterChildren[i].LevelID, LevelProgressReward1 = i % 2 == 0 ? "Dreamflower_4" : "Gem_2", TimesWonSinceLastReward = i });
        d.m_locKey_levelBanner = real.m_locKey_levelBanner;
        if (name == FirstPass)
        {
            level.CurrentZone = d.CurrentZone = Math.Min(3, d.MaxZoneID);
            level.ZoneRewardData.AddRange([
                new ZoneRewardData(1, "Berry_2", true, 1, false, true, true, ChallengeLevelDifficultyID.NONE),
                new ZoneRewardData(1, "Coin_2", true, 2, false, false, true, ChallengeLevelDifficultyID.NONE),
                new ZoneRewardData(2, "Dreamflower_3", true, 1, false, true, false, ChallengeLevelDifficultyID.NONE),
                new ZoneRewardData(d.MaxZoneID, ChallengeReward(d, 0), true, 1, false, false, true, ChallengeLevelDifficultyID.Level1)]);
            d.CompleteChallengeLevel.Add(ChallengeLevelDifficultyID.Level1);
        }
        else
        {
            d.EverCompleted = true;
            d.IsNewBackTrack = true;
            level.CurrentZone = d.CurrentZone = 1;
            d.CompleteChallengeLevel.AddRange([ChallengeLevelDifficultyID.Level1, ChallengeLevelDifficultyID.Level2]);
            level.ZoneRewardData.AddRange([
                new ZoneRewardData(d.MaxZoneID, ChallengeReward(d, 0), true, 1, false, false, true, ChallengeLevelDifficultyID.Level1),
                new ZoneRewardData(d.MaxZoneID, ChallengeReward(d, 1), true, 1, false, false, true, ChallengeLevelDifficultyID.Level2)]);
        }
        Game.CurrentLevel = level;
        hud.ShowTaskInterface();
        // The popup reads the demo level as it opens; the camp takes the current level back soon after.
        if (PopupManager.Instance?.GetPopup()?.Popup is TaskPopup popup)
        {
            popup.ChangePanel();
            Console.WriteLine("Korvane: playing '" + name + "': the quest popup's level-progress tab is open.");
        }
        return true;
    }

    private static string ChallengeReward(LevelData d, int difficulty) =>
        d.ChallengeData is { Length: > 2 } rows ? rows[difficulty].RewardName : "";

    private static System.Collections.IEnumerator OpenCard()
    {
        for (int i = 0; i < 10; i++) yield return null;
        Game.Request_LoadWorldMap(false);
        while (Game.GameState != GameStateID.WorldMap) yield return null;
        for (int i = 0; i < 150; i++) yield return null;
        if (WorldMapManager.Instance is not { } map) yield break;
        map.LevelClicked(ChapterLevel);
        Console.WriteLine("Korvane: playing 'challenge-card': the card of " + ChapterLevel + " is open.");
    }
}
