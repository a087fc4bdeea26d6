/*
 * Tests two flows over a booted camp: reloading the stored records, which sends the player home by
 * way of the empty world map, and the hooks that finish a zone or a level. The reload test makes
 * memory differ from the store and expects the stored values back. The level test listens to a
 * static event and counts completions by category, so it unsubscribes and restores the keyhole
 * delegate in a finally block.
 */
namespace Zarvo.Korvane.Tests.Shell;

/// <summary>Reloading every record after the saves were replaced, and the hooks that end a level or a zone.</summary>
public sealed class ReloadAndLevelFlowTests : BootTest
{
    [Fact]
    public void A_reload_applies_the_stored_records_and_brings_the_player_home_through_the_empty_world_map()
    {
        var game = BootToCamp();
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 321, true);
        game.SaveCurrentSceneAndPlayerData(false, "test");
        Host.Step(5);
        // What is in memory now differs from the store, as after a download replaced it.
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 5, true);
        // This entry exists in memory alone, so the empty list afterwards shows that the reload
        // replaces the list and does not merge into it.
        ShopSaveManager.SmartTimedShopEntries.Add(new SaveData_TimedShopEntry());
        int reloads = 0;
        Game.ReloadedFromSave += () => reloads++;

        game.ReloadFromSave(false);
        Assert.Equal(321, Currencies.GetCurrencyAmount(CurrencyID.Premium));
        Assert.Empty(ShopSaveManager.SmartTimedShopEntries);
        Assert.Equal(1, reloads);

        Host.StepUntilReal(() => Game.GameState == GameStateID.WorldMapEmpty, TimeSpan.FromSeconds(30), "the empty world map");
        // The state is checked again half a second later, because the empty map has to last a
        // while and not just flash by for one frame.
        Host.StepSeconds(0.5);
        Assert.Equal(GameStateID.WorldMapEmpty, Game.GameState);
        StepUntilLanded(() => Game.GameState == GameStateID.InLevel && CampSession.Current is not null, "home again");
        Assert.Equal(321, Currencies.GetCurrencyAmount(CurrencyID.Premium));
    }

    [Fact]
    public void The_level_hooks_end_a_level_once_and_a_zone_completion_is_reported_even_without_a_keyhole()
    {
        BootToCamp();
        var level = Game.CurrentLevel!;
        var completions = new List<CategoryID>();
        GameActionHandler.OnComplete += Record;
        try
        {
            // The keyhole delegate is still the booted one here, and the zone is reported all the
            // same. The second call swaps in one that unlocks and counts.
            Game.CompleteCurrentZone();
            Assert.Equal([CategoryID.CompleteLevelArea], completions);
            int opened = 0;
            Game.UnlockFirstLockedKeyhole = () => { opened++; return true; };
            Game.CompleteCurrentZone();
            Assert.Equal(1, opened);

            Game.LevelCompleted();
            Assert.Equal(LevelStateID.Complete, level.State);
            // Counted by category because the list already holds the zone completions from above.
            Assert.Equal(1, completions.Count(c => c == CategoryID.CompleteLevel));
            // An ended level is neither lost nor won again, and its completion is reported once.
            Game.Defeated();
            Game.LevelCompleted();
            Assert.Equal(LevelStateID.Complete, level.State);
            Assert.Equal(1, completions.Count(c => c == CategoryID.CompleteLevel));
        }
        finally
        {
            GameActionHandler.OnComplete -= Record;
            Game.UnlockFirstLockedKeyhole = () => false;
        }

        void Record(GameActionTypeID id, CategoryID category, int count) => completions.Add(category);
    }
}
