/*
 * Changes player state in a running camp, quits the engine, clears the game's state in memory and
 * starts a second camp, which must show the same state again. The clearing between the two starts
 * matters: much of this state is static, and without it the checks would pass on values left over
 * from the first run. ResetPlayer clears the player data and ResetEssentials the tap setting, the
 * tips and the purchase counts; both also run when a test ends.
 */
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Save.Player;

/// <summary>The player data saved by the running camp and found again by the next start of the engine.</summary>
public sealed class PlayerDataCampRestartTests : CampSessionTest
{
    public PlayerDataCampRestartTests() => PlayerDataGameTests.ResetPlayer();

    public override void Dispose()
    {
        PlayerDataGameTests.ResetPlayer();
        ResetEssentials();
        base.Dispose();
    }

    private static void ResetEssentials()
    {
        Game.TapConfirmSettingOn = false;
        TomeTip.TipsShownBefore = new List<string>();
        PurchaseHistoryManager.Clear();
    }

    [Fact]
    public void Sound_music_tap_confirmation_a_discovered_kind_a_tome_tip_and_a_purchase_count_survive_a_restart()
    {
        string kind;
        using (var host = StartCamp(out _))
        {
            AudioManager.ToggleSound(false);
            MusicManager.ToggleMusic(false);
            Game.TapConfirmSettingOn = true;
            // A kind that is not discovered yet, so that setting it is a real change; its name is
            // kept to find the definition again after the restart.
            var def = MatchObjectDefinition.Definitions.Values.First(d => d.DiscoveryState != DiscoveryItemStateID.Discovered);
            kind = def.BlueprintName;
            def.DiscoveryState = DiscoveryItemStateID.Discovered;
            TomeTip.TipsShownBefore.Add("tip_restart");
            PurchaseHistoryManager.SetPurchaseCount("pack.restart", 2);
            // Nothing here calls a save: the test relies on the camp saving by itself before the
            // engine has quit, which the two steps bring about.
            host.RequestQuit();
            host.Step(2);
            Assert.True(host.Engine.HasQuit);
        }

        ResetGame();
        PlayerDataGameTests.ResetPlayer();
        ResetEssentials();
        using (StartCamp(out _))
        {
            Assert.False(AudioManager.Instance!.IsSoundOn);
            Assert.False(MusicManager.Instance!.IsMusicOn);
            Assert.True(Game.TapConfirmSettingOn);
            Assert.Equal(DiscoveryItemStateID.Discovered, MatchObjectDefinition.Definitions[kind].DiscoveryState);
            Assert.Contains("tip_restart", TomeTip.TipsShownBefore);
            Assert.Equal(2, PurchaseHistoryManager.GetPurchaseCount("pack.restart"));
        }
    }

    [Fact]
    public void Balances_an_energy_appointment_the_scroll_lock_the_guide_step_and_a_limited_item_survive_a_restart()
    {
        ulong appointment;
        using (var host = StartCamp(out var session))
        {
            Currencies.Emblems = 4321;
            Currencies.Premium = 55;
            Currencies.Energy = 2;
            Currencies.s_nextEnergyTime = new TimeStamp(60, true);
            // The stamp itself is kept, because the restart must bring back the same moment and
            // not a new one counted from the second start.
            appointment = Currencies.s_nextEnergyTime.m_timestamp;
            LockStates.ScrollLockActive = true;
            GuideManager.Instance.currentStep = GuideStep.Step17A;
            ShopSaveManager.ShopLimitedItems.Add(new SaveData_ShopLimitedItem { m_blueprintId = "Fountain", m_totalPurchased = 3, m_todayPurchased = 2 });
            host.RequestQuit();
            host.Step(2);
            Assert.True(host.Engine.HasQuit);
            _ = session;
        }

        ResetGame();
        PlayerDataGameTests.ResetPlayer();
        // Shows that the reset took effect, so the lock found on below comes from the save.
        Assert.False(LockStates.ScrollLockActive);
        using (StartCamp(out var again))
        {
            Assert.True(again.RestoredFromSave);
            Assert.Equal((4321, 55, 2), (Currencies.Emblems, Currencies.Premium, Currencies.Energy));
            Assert.Equal(appointment, Currencies.s_nextEnergyTime!.m_timestamp);
            Assert.True(LockStates.ScrollLockActive);
            Assert.Equal(GuideStep.Step17A, GuideManager.Instance.currentStep);
            // Single also fails if the load adds the item a second time.
            Assert.Equal(("Fountain", 3, 2), ShopSaveManager.ShopLimitedItems.Select(i => (i.m_blueprintId, i.m_totalPurchased, i.m_todayPurchased)).Single());
        }
    }
}
