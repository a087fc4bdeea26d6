using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Save.Player;

/// <summary>The player data saved by the running camp and found again by the next start of the engine.</summary>
public sealed class PlayerDataCampRestartTests : CampSessionTest
{
    public PlayerDataCampRestartTests() => PlayerDataGameTests.ResetPlayer();

    public override void Dispose()
    {
        PlayerDataGameTests.ResetPlayer();
        base.Dispose();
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
        Assert.False(LockStates.ScrollLockActive);
        using (StartCamp(out var again))
        {
            Assert.True(again.RestoredFromSave);
            Assert.Equal((4321, 55, 2), (Currencies.Emblems, Currencies.Premium, Currencies.Energy));
            Assert.Equal(appointment, Currencies.s_nextEnergyTime!.m_timestamp);
            Assert.True(LockStates.ScrollLockActive);
            Assert.Equal(GuideStep.Step17A, GuideManager.Instance.currentStep);
            Assert.Equal(("Fountain", 3, 2), ShopSaveManager.ShopLimitedItems.Select(i => (i.m_blueprintId, i.m_totalPurchased, i.m_todayPurchased)).Single());
        }
    }
}
