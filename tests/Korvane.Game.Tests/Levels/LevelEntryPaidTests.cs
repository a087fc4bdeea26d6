using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>
/// A level entered by the card's paid play button is saved at once, with its paid entry and the player data that say
/// the player is in it; entering the half-played level again is free, and a won level's next entry pays again.
/// </summary>
public sealed class LevelEntryPaidTests : FirstChapterTripBase
{
    private const string Id = "Level_Start_2";

    private static int Energy => Currencies.GetCurrencyAmount(CurrencyID.Energy);

    private void EnterByCard()
    {
        Assert.True(Component_Vitr_LevelInfoPanel.Enter(Id), "the card let the player in");
        Host.StepUntil(() => Game.GameState == GameStateID.InLevel && Game.CurrentLevel is { ID: Id, LevelState: LevelStateID.Playing }
            && CampSession.Current is not null && Game.Instance!.Transition is not { IsShown: true }, 600, "playing " + Id);
        Host.Step();
    }

    [Fact]
    public void The_entry_is_saved_at_once_and_only_a_finished_level_is_paid_for_again()
    {
        var driver = BootToMap();
        var first = LevelDataManager.Get("Level_Start_1")!;
        first.TimesWon = 1;
        first.IsLevelComplete = true;
        Currencies.SetCurrencyAmount(CurrencyID.Energy, 20, true);
        var row = LevelDataManager.Get(Id)!;
        Assert.False(Component_Vitr_LevelInfoPanel.EntersFree(row));
        int cost = Component_Vitr_LevelInfoPanel.ZoneCost(row);
        Assert.True(cost > 0, Id + " costs energy to enter");

        EnterByCard();
        Assert.Equal(20 - cost, Energy);
        // What a kill now would leave in the store: the player is in the level, whose board says its entry is paid.
        var player = VxSaveLoad.Load<SaveData_PlayerData>(VxSaveLoad.PLAYER)!;
        Assert.Equal((true, Id), (player.m_wasSavedInLevel, player.m_savedInLevelID));
        Assert.True(VxSaveLoad.LoadLevelData(Id) is { m_entryPaid: true }, "the level's record says its entry is paid");
        Assert.Equal(20 - cost, player.m_energy);

        // Left half-played and entered again: free, and the card shows no cost.
        driver.ReturnToMap();
        Assert.True(Component_Vitr_LevelInfoPanel.EntersFree(row));
        Assert.True(Level.IsEntryPaid(Id));
        EnterByCard();
        Assert.Equal(20 - cost, Energy);
        Assert.True(LevelDriver.Current.EntryPaid);

        // Won, the board starts afresh: nothing is paid for it any more.
        driver.WinWithStars(1);
        Assert.False(Level.IsEntryPaid(Id));
        Assert.DoesNotContain(Host.Log, l => l.Level >= global::Korvane.Engine.LogLevel.Error);
    }
}
