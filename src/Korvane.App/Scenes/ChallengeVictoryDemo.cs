using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;

namespace Korvane.App;

/// <summary>
/// Looks at the end of a chapter level over the camp: the challenge victory popup with its reward and doubling
/// offer (and after doubling, with the second copy), and the chapter pass popup with the location's creature and
/// what was gathered for home.
/// </summary>
public static class ChallengeVictoryDemo
{
    public const string Victory = "challenge-victory", Doubled = "challenge-victory-doubled", Pass = "challenge-pass";
    public static readonly string[] Names = [Victory, Doubled, Pass];

    public static void Play(string name, Component host)
    {
        Game.IsChangingScenes = false;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        var clock = VxChallengeLevelController.Ensure();
        clock.Init(240, true);
        clock.SetSavedData(143, 0);
        RoadLedger.Record(RoadLedger.Kind.Currency, $"gems {Currencies.Premium} to 500", "the demo shows the victory's doubling offer");
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 500, true);
        host.StartRoutine(Show(name));
    }

    private static System.Collections.IEnumerator Show(string name)
    {
        for (int i = 0; i < 20; i++) yield return null;
        if (!PopupManager.Exists || PopupManager.Instance is not { } popups) yield break;
        var level = DemoLevel();
        if (name == Pass)
            foreach (var kind in new[] { "Coin_2", "Coin_2", "Dreamflower_3", "Satchel_1", "Mossback_1", "Mossback_1" })
                SaveLoad.AddItemToSavedBringHomeRewards(kind, BackHomeRewardType.NONE);
        string template = name == Pass ? Component_Vitr_ChallengePass.Template : Component_Vitr_ChallengeVictory.Template;
        popups.ShowPopup(new PopupDefinition(template).SetReactBackButton(false), name == Pass ? PopupAdditionMode.STACK : PopupAdditionMode.REPLACE);
        for (int i = 0; i < 30; i++) yield return null;
        if (name == Doubled && popups.GetPopup()?.Popup is Component_Vitr_ChallengeVictory victory)
        {
            // Held open for the look: the popup would leave for the quest popup after its wait.
            victory.OnDoubleRewardsClicked();
            victory.ReturnToMapAfterDelay(3600);
        }
        var shown = popups.GetPopup()?.Popup;
        Console.WriteLine($"Korvane: playing '{name}' at frame {Time.FrameCount} in {Game.CurrentLevel?.ID} ({shown?.Node.Name}"
            + (shown is Component_Vitr_ChallengeVictory v ? ", reward " + v.objectDefinition?.BlueprintName : "") + ").");
    }

    /// <summary>The first chapter's level with its three zones won on the first difficulty.</summary>
    private static Level DemoLevel()
    {
        var level = new Level("Level_Chapter_1_1");
        var data = level.Data;
        data.IsChallenge = true;
        data.MaxZoneID = 3;
        data.LocationReward1 = "Glimmerwing_1";
        data.LocationReward3 = "Satchel_2";
        for (int z = 1; z <= 3; z++) data.ChapterChildren.Add(new LevelData { ZoneId = z, LevelID = "Level_Chapter_1_1_Z" + z });
        data.ChallengeData =
        [
            new(240, "Mossback_1", 30, ChallengeLevelDifficultyID.Level1, 300),
            new(180, "Tinkerpaw_1", 50, ChallengeLevelDifficultyID.Level2, 300),
            new(144, "Glimmerwing_1", 80, ChallengeLevelDifficultyID.Level3, 300),
        ];
        data.CurrentDifficulty = ChallengeLevelDifficultyID.Level1;
        level.CurrentZone = data.CurrentZone = 3;
        level.WaitUnlockZoneId = 4;
        Game.CurrentLevel = level;
        return level;
    }
}
