/*
 * Drives the HUD's store orb through a headless camp session and checks what it shows, what it
 * holds and what it leaves on the board. Each test takes its orb from Camp, feeds it with
 * AddThings or AddRewards, advances simulated time through the host, then reads the orb, its
 * container and the popup stack. Flights, drops and turns in the orb move on only when the host
 * steps, so the order and length of the steps are part of each test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Ui;

/// <summary>The HUD's store orb in the camp: collecting claimed rewards into one container and dropping it.</summary>
public sealed class RewardStoreOrbTests : CampSessionTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the flag starts false every time; the pass
    /// popup test needs that to see it change.
    /// </summary>
    public RewardStoreOrbTests() => Game.IsOpenBackButton = false;

    public override void Dispose()
    {
        Game.IsOpenBackButton = false;
        base.Dispose();
    }

    /// <summary>
    /// Ensures the popup layer and steps one frame before reading StoreOrb.Instance, and throws if
    /// there is still no orb, so a broken set-up fails here and not as a null later on. The caller
    /// owns the returned host and disposes it.
    /// </summary>
    private HeadlessHost Camp(out StoreOrb orb)
    {
        var host = StartCamp(out _);
        PopupLayer.Ensure();
        host.Step();
        orb = StoreOrb.Instance ?? throw new InvalidOperationException("the HUD has no store orb");
        return host;
    }

    /// <summary>
    /// Uses STACK so that a second screen adds to the count of the first. It needs
    /// PopupManager.Instance, so call it after Camp.
    /// </summary>
    private static void ShowScreen(string title) =>
        PopupManager.Instance!.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(title, "Claim your rewards."), PopupAdditionMode.STACK);

    private static List<string> Loot(DrawnObject o) => o.CustomLootBundle.PeekAllBlueprintIds();

    [Fact]
    public void Rewards_of_one_opening_fly_in_on_pooled_icons_gather_in_one_container_and_take_turns_in_the_orb()
    {
        using var host = Camp(out var orb);
        Assert.False(orb.IsOpen);
        orb.AddThings("Berry_1", null, false, "Loot_Rucksack_1_Root", true);
        orb.AddThings("Pebble_1", null, true, "Loot_ShopCart_1_Root", true);      // same frame: a second icon
        var container = orb.CurrentContainer!;
        Assert.Equal(Vector3.One, orb.Node.LocalScale);
        Assert.Equal(2, orb.PoolSize);
        orb.AddThings("Coin_1", null, 3);                                         // three entries, one more icon
        Assert.Same(container, orb.CurrentContainer);
        Assert.Equal(3, orb.PoolSize);
        // The container has the loot at once, while the icons are still in the air. It keeps
        // duplicates: 1 + 1 + 3 entries travel on only three icons.
        Assert.Equal(["Berry_1", "Pebble_1", "Coin_1", "Coin_1", "Coin_1"], Loot(container));
        Assert.True(container.IsGoalCustomLoot);
        Assert.Equal(3, orb.flyingObj.Count);

        host.StepSeconds(StoreOrb.IconFlyTime + 0.1);
        Assert.Empty(orb.flyingObj);
        // The display list fills as icons land and names each kind once, so the three coins give
        // one entry. The last to land is the one shown.
        Assert.Equal(["Berry_1", "Pebble_1", "Coin_1"], orb.showLootList);
        Assert.Equal("Coin_1", orb.ShownName);
        orb.AddThings("Berry_2", null, false, "Loot_Orb_1_Root", true);
        Assert.Equal(3, orb.PoolSize);                                            // a free icon is reused
        host.StepSeconds(StoreOrb.IconFlyTime + 0.1);
        // Berry_2 has been down for about 0.1 s, so after this step it has had roughly _updateTime
        // − 0.7. The switch comes within the next 0.3 s, which shows that a landing does not start
        // a full fresh turn.
        host.StepSeconds(StoreOrb._updateTime - 0.8);
        Assert.Equal("Berry_2", orb.ShownName);
        host.StepSeconds(0.3);
        Assert.Equal("Berry_1", orb.ShownName);                                   // a little over 3 s each, in turn
        // Berry_2 was last in the list, so the turn wrapped round to Berry_1; one more interval
        // moves on to Pebble_1.
        host.StepSeconds(StoreOrb._updateTime + 0.05);
        Assert.Equal("Pebble_1", orb.ShownName);
    }

    [Fact]
    public void Closing_the_screen_drops_the_container_where_it_rests_and_it_is_still_there_after_a_restart()
    {
        // Declared outside the block because the first host must be disposed before the restart,
        // while the position is compared after it.
        Vector3 rest;
        using (var host = Camp(out var orb))
        {
            ShowScreen("Daily tasks");
            host.Step();
            foreach (var kind in new[] { "Berry_1", "Pebble_2", "Coin_1" }) orb.AddThings(kind, null, false, "Loot_Rucksack_1_Root", true);
            host.StepSeconds(0.2);
            var container = orb.CurrentContainer!;
            orb.ClickLootOrb();
            // The screens and the orb go at once on the click, before any step; only the
            // container's drop takes time. The scale falls to zero in X and Y and keeps Z at 1.
            Assert.Equal(0, PopupManager.Instance!.ActivitiesPopupCount);
            Assert.Equal(Vector3.Zero with { Z = 1 }, orb.Node.LocalScale);
            orb.ClickLootOrb();                                                   // the latch holds during the drop
            host.StepSeconds(StoreOrb.OrbScaleTime + 0.1);
            Assert.False(orb.IsOpen);
            Assert.False(orb.isHidePopup);
            Assert.False(container.IsDestroyed);
            Assert.Equal(new Vector2(orb.BornPos.X, orb.BornPos.Y), container.Position2D);
            Assert.Equal(["Berry_1", "Pebble_2", "Coin_1"], Loot(container));
            rest = new Vector3(container.Position2D, 0);
            // Saved only after the drop has ended, so the stored position is the resting one kept
            // in rest.
            Assert.True(CampSave.Save(global::Zarvo.Korvane.Board.Instance!));
        }
        ResetGame();
        using var again = StartCamp(out var session);
        Assert.True(session.RestoredFromSave);
        again.Step(2);
        // Destroyed objects are filtered out, and the count of three picks the dropped container
        // from any other loot orbs in the camp.
        var back = DrawnObject.GetAllDrawnObjects().OfType<LootOrb>().Where(o => !o.IsDestroyed).ToList();
        var found = Assert.Single(back, o => Loot(o).Count == 3);
        Assert.Equal(["Berry_1", "Pebble_2", "Coin_1"], Loot(found));
        Assert.Equal(rest.X, found.Position2D.X, 2);
        Assert.Equal(rest.Y, found.Position2D.Y, 2);
    }

    /// <summary>
    /// Every flight and drop ends, whatever stops its tween: an icon whose flight is killed goes from the screen, a
    /// drop killed on its way still puts the container down and frees the orb for the next screen, and a screen that
    /// goes without its close (a jump to what a task asks for) leaves no orb open over the HUD.
    /// </summary>
    [Fact]
    public void Flights_and_drops_killed_on_the_way_still_end_and_a_screen_gone_without_its_close_leaves_no_orb_open()
    {
        using var host = Camp(out var orb);
        ShowScreen("Daily tasks");
        host.Step();
        orb.AddThings("Berry_1", null, false, "Loot_Rucksack_1_Root", true);
        // Three frames leave the icon in mid-flight. Killing its tweens then means the flight
        // cannot end by itself, and the next step has to clear it away.
        host.Step(3);
        var icon = Assert.Single(orb.flyingObj);
        Tweens.KillAll(icon.Node);
        host.Step();
        Assert.Empty(orb.flyingObj);
        Assert.False(icon.Node.ActiveSelf);

        var first = orb.CurrentContainer!;
        orb.ClickLootOrb();
        host.Step(5);
        // The drop's tweens belong to the container's root, not to the orb's node. One frame later
        // the container must be at BornPos with its loot, as if the drop had run to its end.
        Tweens.KillAll(first.Root!);                                             // the drop's tweens, mid-way
        host.Step();
        Assert.False(orb.IsOpen);
        Assert.False(orb.isHidePopup);
        Assert.Equal(new Vector2(orb.BornPos.X, orb.BornPos.Y), first.Position2D);
        Assert.Equal(["Berry_1"], Loot(first));

        ShowScreen("Daily tasks");
        host.Step();
        orb.AddThings("Pebble_2", null, false, "Loot_Rucksack_1_Root", true);
        host.StepSeconds(StoreOrb.IconFlyTime + 0.1);
        var second = orb.CurrentContainer!;
        // A finished drop lets go of its container, so the next reward starts a new one and the
        // first keeps only Berry_1.
        Assert.NotSame(first, second);
        PopupManager.Instance!.GetPopup()!.Popup!.HideAsClosed();                 // gone without the orb's close
        // Takes the place of ClickLootOrb here: the screen is already hidden, yet the orb still
        // has to shrink, clear its shown name and put the container down with its loot.
        orb.DropLeftOpen();
        host.StepSeconds(StoreOrb.OrbScaleTime + 0.1);
        Assert.False(orb.IsOpen);
        Assert.Equal(0f, orb.Node.LocalScale.X);
        Assert.Null(orb.ShownName);
        Assert.Equal(["Pebble_2"], Loot(second));
        Assert.False(second.IsDestroyed);

        // A container gone with its board leaves nothing to drop: the orb shuts by itself.
        orb.AddThings("Berry_2", null, false, "Loot_Rucksack_1_Root", true);
        host.StepSeconds(StoreOrb.IconFlyTime + 0.1);
        orb.CurrentContainer!.DestroyDrawnObject_Immediate();
        // No click and no DropLeftOpen this time; the orb has to notice within two frames that its
        // container is gone.
        host.Step(2);
        Assert.False(orb.IsOpen);
        Assert.Equal(0f, orb.Node.LocalScale.X);
        Assert.Null(orb.ShownName);
    }

    [Fact]
    public void A_close_with_nothing_collected_hides_only_the_head_screen_runs_its_callback_and_the_next_close_acts_again()
    {
        using var host = Camp(out var orb);
        ShowScreen("First");
        ShowScreen("Second");
        host.Step();
        int calls = 0, closed = 0;
        // GetPopup returns the head of the stack, so this callback sits on "Second" only.
        PopupManager.Instance!.GetPopup()!.PopupDefinition.OnCloseOrCancel = () => closed++;
        orb.SetClickOrbCallBack(() => calls++);
        orb.ClickLootOrb();
        // One orb callback, one close callback and one screen left: "First" stays up because
        // nothing was collected.
        Assert.Equal((1, 1, 1), (calls, closed, PopupManager.Instance.ActivitiesPopupCount));
        Assert.False(orb.isHidePopup);
        orb.SetClickOrbCallBack(() => calls++);
        orb.ClickLootOrb();
        // Two, not three: the callback set before the first click does not run again beside the
        // new one.
        Assert.Equal(2, calls);

        // With two screens up and something collected, every screen goes without its callbacks.
        ShowScreen("Third");
        ShowScreen("Fourth");
        host.Step();
        PopupManager.Instance.GetPopup()!.PopupDefinition.OnCloseOrCancel = () => closed++;
        orb.AddThings("Berry_1", null, false, "Loot_Orb_1_Root", true);
        orb.ClickLootOrb();
        // A count of zero means that all the screens went in one click, and closed staying at 1
        // shows that the callback on "Fourth" was skipped.
        Assert.Equal(0, PopupManager.Instance.ActivitiesPopupCount);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Unticking_gacha_items_takes_them_out_and_the_last_one_empties_the_orb()
    {
        using var host = Camp(out var orb);
        orb.AddThings("Berry_1", null, out var first, "Loot_Orb_1_Root");
        orb.AddThings("Pebble_1", null, out var second, "Loot_Orb_1_Root");
        Assert.NotNull(first);
        Assert.NotSame(first, second);
        var container = orb.CurrentContainer!;
        // Gives the icons time to land, since the display list checked below fills only on
        // landing.
        host.StepSeconds(0.6);
        // Removal works by name alone with null, and further down with the object handed out by
        // AddThings. Both the container and the display list lose the entry.
        orb.RemoveThings("Berry_1", null);
        Assert.Equal(["Pebble_1"], Loot(container));
        Assert.Equal(["Pebble_1"], orb.showLootList);
        orb.RemoveThings("Pebble_1", second);
        host.Step();
        // Taking out the last entry destroys the container instead of dropping an empty one, and
        // the orb closes without a click.
        Assert.True(container.IsDestroyed);
        Assert.False(orb.IsOpen);
        Assert.Equal(Vector3.Zero with { Z = 1 }, orb.Node.LocalScale);
    }

    [Fact]
    public void The_pass_reward_popup_holds_the_back_key_only_while_it_shows()
    {
        using var host = Camp(out var orb);
        ShowScreen("Pass");
        host.Step();
        orb.AddRewards("Berries", null, 2, "Berry_2", false, false, "Loot_ShopCart_1_Root", true);
        orb.AddRewards("Coins", null, 30, GeneralRewardPopup.CoinIcon, true, false, "Loot_ShopCart_1_Root", true);
        // Moves the collected rewards into the popup, one slot for each AddRewards call whatever
        // its amount (2 and 30 give two slots), and leaves PassCheckRewards empty.
        orb.ShowRewardPopup("");
        var popup = GeneralRewardPopup.Current!;
        Assert.True(Game.IsOpenBackButton);
        Assert.Equal(2, popup.ActiveSlots);
        Assert.Empty(orb.PassCheckRewards);
        // Waits out the popup's opening time, with 0.1 s to spare, before tapping OK.
        host.StepSeconds(GeneralRewardPopup.CommonOpenWait + 0.1);
        host.TapOn(popup.OkButton!);
        host.Step();
        Assert.False(popup.IsOpen);
        Assert.False(Game.IsOpenBackButton);
    }
}
