/*
 * Drives the level-up view and the unlock popup that follows it, over a running camp. Each test
 * writes its own rows into the shared level table through Row, shows a popup for a level and waits
 * with Showing until it is on screen, then reads its cells or closes it. The table, its cache and
 * the shop item sources are static, so the constructor and Dispose reset the sources, and Dispose
 * also puts replaced rows back.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Tests.Shell;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The level-up view and its unlock popup over the camp: reward cells, digits, the loot orb, the record and the unlocked rows.</summary>
public sealed class LevelScreensLevelUpTests : CampSessionTest
{
    /// <summary>
    /// Level rows as they stood before a test replaced them, keyed by level, for Dispose to write
    /// back.
    /// </summary>
    private readonly Dictionary<int, PlayerLevelInfo> keptRows = new();

    public LevelScreensLevelUpTests() => ShopUnlocks.ResetForTests();

    public override void Dispose()
    {
        foreach (var (level, row) in keptRows) PlayerLevelManager._playerLevelInfos[level] = row;
        // The cache may hold entries built from the test's rows, so it is emptied once the old
        // rows are back.
        PlayerLevelManager._levelInfoCache.Clear();
        ShopUnlocks.ResetForTests();
        Game.CurrentLevel = null;
        base.Dispose();
    }

    /// <summary>
    /// Replaces a level's row with the star total and reward a test needs. It must run before the
    /// popup is shown, because the popup reads the table.
    /// </summary>
    private void Row(int level, int allStars, string reward, int count)
    {
        // Only the first replacement saves the old row; a second call for the same level would
        // otherwise keep the test's own row as the old one.
        if (!keptRows.ContainsKey(level) && PlayerLevelManager._playerLevelInfos.TryGetValue(level, out var old)) keptRows[level] = old;
        PlayerLevelManager._playerLevelInfos[level] = new PlayerLevelInfo(level, 300, 0, allStars, 0, reward, count);
        PlayerLevelManager._levelInfoCache.Clear();
    }

    private HeadlessHost Camp()
    {
        var host = StartCamp(out _);
        GuideStepRecord.StartPastGuide();
        host.Step();
        return host;
    }

    /// <summary>
    /// Waits until the top popup is a visible T, and fails with the type's name if that takes too
    /// long. A popup lower in the stack doesn't count.
    /// </summary>
    private static T Showing<T>(HeadlessHost host) where T : Popup
    {
        host.StepUntil(() => PopupManager.Instance!.GetPopup()?.Popup is T { IsVisible: true }, 120, typeof(T).Name + " on screen");
        return (T)PopupManager.Instance!.GetPopup()!.Popup!;
    }

    [Fact]
    public void A_reward_given_three_times_is_one_cell_of_three_and_closing_drops_all_three_records_the_level_and_shows_no_unlocks()
    {
        using var host = Camp();
        Row(6, 40, "Coin_2", 3);
        PopupManager.Instance!.ShowPopup(new LevelUpPopupDefinition(6), PopupAdditionMode.STACK);
        var view = Showing<LevelUpView>(host);

        // The list keeps one entry per piece, while the pool groups equal rewards, so three Coin_2
        // make a single cell with a count of 3.
        var cell = Assert.Single(view.CellPool).Value;
        Assert.Equal(3, cell.GetRewardCount());
        Assert.Equal("3", cell._rewardCount!.Text);
        Assert.True(view._rewardBg!.ActiveSelf);
        Assert.Equal(["Coin_2", "Coin_2", "Coin_2"], view._rewardList);

        host.TapOn(view.Node.Find("Window")!.Find("OkButton")!);
        host.Step(3);
        var orb = Assert.IsType<LootOrb>(view.LastOrb);
        // The orb gets all three pieces, not one per cell; grouping is for display alone.
        Assert.Equal(["Coin_2", "Coin_2", "Coin_2"], orb.CustomLootBundle.BlueprintLoot);
        Assert.False(orb.IsDestroyed);
        Assert.Equal(6, Game.CurrentLevel!.Data.PlayerLevel);
        Assert.Equal(6, LevelDataManager.LastPlayerLevel);
        Assert.Empty(view.CellPool);
        // Nothing in the shops unlocks at level 6: the unlock popup is stacked and closes at once.
        host.Step(10);
        Assert.Null(PopupManager.Instance.GetPopup());
    }

    /// <summary>
    /// Checks the renderers of the reward's icon, since a shadow wider than a narrow object would
    /// make the picture shrink to fit.
    /// </summary>
    [Fact]
    public void A_narrow_reward_fills_its_cell_without_a_ground_shadow_spreading_past_the_frame()
    {
        using var host = Camp();
        Row(2, 10, "Gem_1", 1);
        PopupManager.Instance!.ShowPopup(new LevelUpPopupDefinition(2), PopupAdditionMode.STACK);
        var view = Showing<LevelUpView>(host);
        host.Step(3);
        var cell = Assert.Single(view.CellPool).Value;
        var holder = cell.m_drawnIcon_main!;
        Assert.True(holder.IsStarted);
        var renderers = new List<Renderer>();
        // Inactive renderers are collected too, so the checks below filter for active ones. The
        // first makes sure something is drawn, as the second would also pass on an empty list.
        holder.DrawnObj!.m_root!.GetComponentsInChildren(renderers, true);
        Assert.Contains(renderers, r => r.IsActiveAndEnabled && !DrawnObject.IsShadow(r));
        Assert.DoesNotContain(renderers, r => r.IsActiveAndEnabled && DrawnObject.IsShadow(r));
    }

    /// <summary>
    /// Level 7 uses the single picture; 12 uses the pair; 123 also shows 1 and 2, its third digit
    /// being dropped.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 7 }, true)]
    [InlineData(12, new[] { 1, 2 }, false)]
    [InlineData(123, new[] { 1, 2 }, false)]
    public void The_level_shows_one_digit_picture_or_its_first_two(int level, int[] digits, bool single)
    {
        Assert.Equal(digits, LevelUpView.DigitsShown(level));
        using var host = Camp();
        Row(level, 10, "", 0);
        PopupManager.Instance!.ShowPopup(new LevelUpPopupDefinition(level), PopupAdditionMode.STACK);
        var view = Showing<LevelUpView>(host);
        Assert.Equal(single, view._levelTexttureItem1!.Node.ActiveSelf);
        Assert.Equal(!single, view._levelTexttureItem2!.Node.ActiveSelf);
        Assert.Equal(!single, view._levelTexttureItem3!.Node.ActiveSelf);
        // The last shown digit sits in the third picture when there are two, so for level 12 this
        // checks the 2.
        var shown = single ? view._levelTexttureItem1 : view._levelTexttureItem3;
        Assert.Equal(LevelScreenArt.SpriteFor(digits[^1]), shown.SpriteName);
        Assert.Equal(LevelScreenArt.WidthOf(digits[^1]), shown.Width);
        Assert.NotNull(Sprites.Get(shown.SpriteName!));
        // No rewards: no reward row, the new-level caption, and no orb on close.
        Assert.False(view._rewardBg!.ActiveSelf);
        Assert.Empty(view.CellPool);
        view.HideAsClosed();
        host.Step(2);
        Assert.Null(view.LastOrb);
    }

    /// <summary>
    /// Covers which items unlock, how they split over the two rows, and the timing of their
    /// appearance.
    /// </summary>
    [Fact]
    public void Six_unlocked_items_fill_a_row_of_four_and_one_of_two_and_appear_one_by_one_an_item_in_two_lists_once()
    {
        using var host = Camp();
        Row(8, 55, "", 0);
        Row(9, 70, "", 0);
        // Items asking 55 stars, the total in level 8's row, count as unlocked at level 9, while
        // Coin_4 at 99 does not. Coin_2 is in both lists but must come out once, in its shop
        // place.
        ShopUnlocks.ShownShopItems = () => [new("Coin_1", 55), new("Coin_2", 55), new("Coin_3", 55), new("Coin_4", 99), new("Satchel_1", 55)];
        ShopUnlocks.BuildMenuItems = () => [new("Coin_2", 55), new("Satchel_2", 55), new("Satchel_3", 55)];
        PopupManager.Instance!.ShowPopup(new LevelUpUnlockPopupDefinition(9), PopupAdditionMode.STACK);
        var popup = Showing<LevelUpUnlockPopup>(host);

        Assert.Equal(["Coin_1", "Coin_2", "Coin_3", "Satchel_1", "Satchel_2", "Satchel_3"], LevelUpUnlockPopup.UnlockedAt(9));
        Assert.Equal(4, popup._unLockItemHolder!.Node.Children.Count);
        Assert.Equal(2, popup._unLockItemHolder2!.Node.Children.Count);
        Assert.True(popup._unLockItemHolder2.Node.ActiveSelf);
        Assert.Equal(6, popup._unlockItems.Count);
        Assert.False(InLevel_UIEventHandler.Current!.ActivitiesPanelInput);

        // One more item every 0.45 s after the first 0.1 s.
        host.StepUntil(() => popup.ItemsPlayed == 1, 60, "the first item");
        Assert.False(popup._unlockItems[1].ActiveSelf);
        // The second item is due 0.45 seconds after the first and the third at 0.9, so half a
        // second later exactly two have played.
        host.StepSeconds(0.5);
        Assert.Equal(2, popup.ItemsPlayed);
        host.StepUntil(() => popup.ItemsPlayed == 6, 300, "every item");
        Assert.All(popup._unlockItems, i => Assert.True(i.ActiveSelf));

        popup.HideAsAccepted();
        host.Step(2);
        Assert.Empty(popup._unlockItems);
        // The activities panel takes no input while the popup is open, and closing it must give
        // that back.
        Assert.True(InLevel_UIEventHandler.Current!.ActivitiesPanelInput);
    }
}
