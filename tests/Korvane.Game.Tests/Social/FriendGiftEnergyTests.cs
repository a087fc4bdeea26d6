/*
 * Checks how a count of collected gifts turns into work capacity on creatures marked Highest, and
 * what the recovery popup then lists. Each test starts a camp, strips the mark from the creatures
 * already there, sets the static CollectNum and calls ShowDistributionOfEnergy, which hands out
 * the energy and returns the popup's entries. Dispose resets that static state so the next test
 * starts from zero.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Shell;

namespace Zarvo.Korvane.Tests.Social;

/// <summary>Collected friends' gifts become work energy for the camp's best creatures, shown in the recovery popup.</summary>
public sealed class FriendGiftEnergyTests : CampSessionTest
{
    public override void Dispose()
    {
        // Closing one popup may reveal another, so this repeats until none is left; the limit of 8
        // stops a popup that stays on top from hanging the teardown.
        for (int i = 0; i < 8 && PopupManager.Exists && PopupManager.Instance?.GetPopup()?.Popup is { IsDestroyed: false } p; i++) p.HideAsClosed();
        Component_Vitr_FriendHubButton.CollectNum = 0;
        Monster.ResetCreaturesForTests();
        base.Dispose();
    }

    private static Monster Creature(CampSession session, string kind, int left, float x)
    {
        var m = (Monster)PlaceNear(session, kind, new Vector2(x, 0));
        m.m_idleTimer = new Timer(1e6f);
        // Both counters start equal, so the test can expect the same total in each.
        m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = left;
        m.MonsterFitState = MonsterFitStateID.Highest;
        return m;
    }

    [Fact]
    public void Three_gifts_give_each_best_creature_fifteen_and_the_popup_shows_one_row_per_kind_with_the_lowest_before()
    {
        using var host = StartCamp(out var session);
        Game.IsChangingScenes = false;
        foreach (var m in Monster.Monsters.ToList()) m.MonsterFitState = MonsterFitStateID.None; // the camp's own are not the best
        var a = Creature(session, "Mossback_1", 4, 2);
        var b = Creature(session, "Mossback_1", 1, 3);
        var c = Creature(session, "Tinkerpaw_1", 7, 4);
        var destroyed = Creature(session, "Glimmerwing_1", 0, 5);
        // Still marked Highest and with 0 left, it would add a third kind if destroyed creatures
        // were counted.
        SceneNode.Destroy(destroyed.Node);
        host.Step(3);

        Component_Vitr_FriendHubButton.CollectNum = 3;
        var entries = Component_Vitr_InboxTab.ShowDistributionOfEnergy();

        // Three gifts add 15 to each creature: 4, 1 and 7 become 19, 16 and 22.
        Assert.Equal((19, 16, 22), (a.m_fitWorkCapacityLeft, b.m_fitWorkCapacityLeft, c.m_fitWorkCapacityLeft));
        Assert.Equal((19, 16, 22), (a.m_workCapacityLeft, b.m_workCapacityLeft, c.m_workCapacityLeft));
        // The two Mossback_1 share one entry holding 1, the lower of 4 and 1 before the gifts.
        Assert.Equal([("Mossback_1", 1), ("Tinkerpaw_1", 7)], entries.Select(e => (e.RecoverMonster!.KindName, e.RecoverValue)).OrderBy(e => e.KindName));
        host.Step(3);
        var popup = Assert.IsType<FriendGetGift_DistributionOfEnergy>(PopupManager.Instance!.GetPopup()!.Popup);
        Assert.Equal(2, popup._itemList.Count(r => r.Node.ActiveSelf));
    }

    [Fact]
    public void With_no_creature_to_take_it_no_energy_is_given_and_no_popup_opens()
    {
        using var host = StartCamp(out _);
        Game.IsChangingScenes = false;
        foreach (var m in Monster.Monsters.ToList()) m.MonsterFitState = MonsterFitStateID.None; // the camp's own are not the best
        host.Step(2);
        // One gift is waiting, so the empty result comes from having no marked creature.
        Component_Vitr_FriendHubButton.CollectNum = 1;
        Assert.Empty(Component_Vitr_InboxTab.ShowDistributionOfEnergy());
        host.Step(2);
        Assert.False(PopupManager.Instance!.GetPopup()?.Popup is FriendGetGift_DistributionOfEnergy);
    }
}
