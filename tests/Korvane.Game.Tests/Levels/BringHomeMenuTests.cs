/*
 * Runs the take-home menu in a headless engine, from opening through closing, with a real SQLite
 * store behind the saves. A test registers definitions with Def, makes a level current with
 * Running or Replayed, and only then calls Open, since the menu takes its offers from the current
 * level. The host must be stepped for popups and flights to advance. Definitions, hooks, chest
 * slots, the sync manager and the current level are static, so Dispose undoes them, with the host
 * last.
 */
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The take-home menu as a player meets it: the items' marks and tips, a due progress reward of a replayed level, and the chest's flight home.</summary>
public sealed class BringHomeMenuTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly List<string> registered = new();
    /// <summary>
    /// Filled by the handler on ClipRequested, so a test can count how often a sound was asked for.
    /// </summary>
    private readonly List<SoundClipId> heard = new();
    /// <summary>
    /// Keeps the static win threshold before Replayed lowers or raises it to 3, for Dispose to put
    /// back.
    /// </summary>
    private readonly int baseWins = LevelData.k_baseWinsToReward1;

    public BringHomeMenuTests()
    {
        Component_Vitr_BringHomeMenu.ResetForTests();
        Component_Vitr_BringHomeMenuItem.ResetForTests();
        VictoryChestManager.ResetForTests();
        BringHomeStep.ResetForTests();
        Component_Vitr_BringHomeMenuItem.GuideRunning = () => false;
        Component_Vitr_BringHomeMenuItem.GuidePastStep20 = () => true;
        // No order wants anything by default, so an order mark shows up only in the test that
        // replaces this hook.
        Component_Vitr_BringHomeMenuItem.ZariWants = _ => false;
        // The popups are built from these templates, which are registered after the resets and
        // before a test opens the menu.
        Component_Vitr_BringHomeMenu.RegisterTemplate();
        ModalBackTrackingLevelReward.RegisterTemplate();
        Currencies.SetCurrencyAmount(CurrencyID.Premium, 50, true);
        AudioManager.ClipRequested += heard.Add;
        // The database lies in the host's data folder, so the saves of a test go through real
        // storage yet stay with its host.
        var store = new VxSyncManagerSQLite(new Zarvo.Framework.Services.SQLite.SqliteDatabaseInfo(Path.Combine(host.DataDir, "qj_db.db"), "qj_db"));
        VxSyncManager.SetEnabled(true);
        VxSyncManager.CreateInstance(store, null);
        bool loaded = false;
        store.LoadGameState(r => loaded = r);
        // The result arrives through a callback; this check needs it to have run by now and to
        // have reported success.
        Assert.True(loaded);
    }

    public void Dispose()
    {
        AudioManager.ClipRequested -= heard.Add;
        // A registered name is dropped from both tables; Remove does nothing where the name is
        // absent.
        foreach (var name in registered) { MatchObjectDefinition.Definitions.Remove(name); LevelDataManager.LevelData.Remove(name); }
        LevelData.k_baseWinsToReward1 = baseWins;
        Component_Vitr_BringHomeMenu.ResetForTests();
        Component_Vitr_BringHomeMenuItem.ResetForTests();
        VictoryChestManager.ResetForTests();
        BringHomeStep.ResetForTests();
        Game.CurrentLevel = null;
        (VxSyncManager.Instance as IDisposable)?.Dispose();
        // The store is disposed just before this, while Instance still points to it, and before
        // the host that owns the folder of its database.
        VxSyncManager.ResetForTests();
        VxSaveLoad.ResetForTests();
        host.Dispose();
    }

    /// <summary>
    /// Returns the same object with its own type, so a MonsterDefinition keeps its extra fields for
    /// the caller.
    /// </summary>
    private T Def<T>(T def) where T : MatchObjectDefinition
    {
        MatchObjectDefinition.Definitions[def.BlueprintName] = def;
        registered.Add(def.BlueprintName);
        return def;
    }

    private static ZoneRewardData Offer(int zone, string kind, bool chest = false) => new(zone, kind, false, 1, chest, false, false, ChallengeLevelDifficultyID.NONE);

    /// <summary>
    /// Makes the level current with the given offers in order; without arguments it has none of its
    /// own.
    /// </summary>
    private static Level Running(params ZoneRewardData[] offers)
    {
        var level = new Level("Meadow") { Data = new LevelData { ID = "Meadow" } };
        level.ZoneRewardData.AddRange(offers);
        Game.CurrentLevel = level;
        return level;
    }

    /// <summary>
    /// Opens the menu for one zone and hands back the live instance, failing at once if none is
    /// showing.
    /// </summary>
    private static Component_Vitr_BringHomeMenu Open(int zone)
    {
        PopupLayer.Ensure().Manager.ShowPopup(new Component_Vitr_BringHomeMenuPopupDefinition(zone), PopupAdditionMode.STACK);
        return Assert.IsType<Component_Vitr_BringHomeMenu>(Component_Vitr_BringHomeMenu.Showing);
    }

    /// <summary>
    /// Builds a zone 2 offer without a menu. ZariWants and HomeGoals must be set beforehand,
    /// because the marks are decided while SetInfo runs.
    /// </summary>
    private Component_Vitr_BringHomeMenuItem Item(MatchObjectDefinition def)
    {
        var item = Component_Vitr_BringHomeMenuItem.Build(new SceneNode("Grid"), def.BlueprintName);
        item.SetCallback(_ => { }, () => { });
        item.SetInfo(null, def, false, 1, Offer(2, def.BlueprintName));
        return item;
    }

    /// <summary>
    /// In the first row both the order and the goal need the Acorn, yet only the order mark shows:
    /// it takes precedence. A goal marks an offer only when it names the offer's kind and its
    /// action is among those that use the thing.
    /// </summary>
    [Theory]
    // rarity, Zari's order wants it, home goal's action, the goal's kind -> order mark, goal mark
    [InlineData(RarityID.Common, true, GameActionTypeID.Match, "Acorn", true, false)]
    [InlineData(RarityID.Common, false, GameActionTypeID.Match, "Acorn", false, true)]
    [InlineData(RarityID.Rare, false, GameActionTypeID.Activate, "Acorn", false, true)]
    [InlineData(RarityID.Common, false, GameActionTypeID.Create, "Acorn", false, false)]   // making one is no need for it
    [InlineData(RarityID.Epic, false, GameActionTypeID.Match, "Acorn", false, false)]      // above rare never marked for goals
    [InlineData(RarityID.Common, false, GameActionTypeID.Match, "Berry", false, false)]
    public void An_offer_is_marked_when_zaris_order_or_a_home_goal_needs_it(RarityID rarity, bool order, GameActionTypeID action, string goalKind, bool orderMark, bool goalMark)
    {
        var def = Def(new MatchObjectDefinition { BlueprintName = "Acorn", Rarity = Rarity.Rarities[rarity] });
        Component_Vitr_BringHomeMenuItem.ZariWants = d => order && d == def;
        Component_Vitr_BringHomeMenu.HomeGoals = [new Goal { GoalType = action, BlueprintName = goalKind }];
        var item = Item(def);
        Assert.Equal((orderMark, goalMark), (item.m_zariNeeds!.ActiveSelf, item.m_goalNeeds!.ActiveSelf));
    }

    /// <summary>
    /// The limit is inclusive and exact to the second: 43200 is twelve hours and counts as lucky,
    /// 43199 does not.
    /// </summary>
    [Fact]
    public void A_chest_that_takes_twelve_hours_or_more_is_a_lucky_one()
    {
        var slow = Def(new MatchObjectDefinition { BlueprintName = "Chest_Slow", TimedUnlockSeconds = 43200 });
        var quick = Def(new MatchObjectDefinition { BlueprintName = "Chest_Quick", TimedUnlockSeconds = 43199 });
        Component_Vitr_BringHomeMenuItem Chest(MatchObjectDefinition d)
        {
            var item = Component_Vitr_BringHomeMenuItem.Build(new SceneNode("Place"), d.BlueprintName);
            item.SetInfo(null, d, false, 1, Offer(2, d.BlueprintName, chest: true));
            return item;
        }
        Assert.Equal((true, false), (Chest(slow).m_lucky!.ActiveSelf, Chest(quick).m_lucky!.ActiveSelf));
    }

    /// <summary>
    /// The cards read at 1280x720 as the player meets them after a win: their descriptions (the longest the camp has)
    /// are no smaller than any text a player must read, and none of the card's texts is shrunk under the size a shrunk
    /// text keeps or cut by its card.
    /// </summary>
    [Fact]
    public void The_cards_descriptions_read_at_the_least_size_at_1280_by_720()
    {
        const string glint = "Tap it to put its coins in your purse. Merge them to make Gold Glint.";
        const string egg = "A creature of the camp hatches from it.";
        // A term without an entry comes back as its own text, so other labels still have something
        // to draw.
        ScriptLocalization.Source = t => t switch { "Obj/Glint_Desc" => (glint, glint), "Obj/Egg_Desc" => (egg, egg), _ => (t, t) };
        try
        {
            Def(new MatchObjectDefinition { BlueprintName = "Silver_Glint", itemType = ItemType.type13, m_locKey_Description = "Obj/Glint_Desc" });
            Def(new MatchObjectDefinition { BlueprintName = "Mossback_Egg", itemType = ItemType.type13, m_locKey_Description = "Obj/Egg_Desc" });
            Running(Offer(1, "Mossback_Egg"), Offer(1, "Silver_Glint"));
            var menu = Open(1);
            // The frame is judged after a second and a half of stepping, not in the moment the
            // menu opens.
            host.StepSeconds(1.5);
            // The size check works in pixels, so the frame size is confirmed first; at another
            // resolution its result would say nothing about this one.
            Assert.Equal((1280, 720), (host.Frame.Passes[0].Viewport.Width, host.Frame.Passes[0].Viewport.Height));
            var faults = new List<string>();
            ScreenCheck.Check(host.Frame, faults, new ScreenCheckRules { LeastShrunkTextPixels = ScreenCheckRules.ReadableShrunkTextPixels });
            // Sorting by length puts the glint text first whatever order the cards have, and shows
            // that both long texts really were on screen.
            Assert.Equal([glint, egg], menu._menuItems.Select(i => i.m_labelDesc!.Text).OrderByDescending(t => t.Length));
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { ScriptLocalization.Source = null; }
    }

    [Fact]
    public void Tips_tell_a_creatures_power_and_work_capacity_or_a_things_description_and_one_open_tip_closes_the_others()
    {
        ScriptLocalization.Source = t => t == "Obj/Acorn_Desc" ? ("Grows into an oak.", "Grows into an oak.") : (t, t);
        try
        {
            // The three offers cover the three cases: a creature with numbers, a thing with a
            // description, and Pebble with neither, whose tip button stays hidden.
            Def(new MonsterDefinition { BlueprintName = "Mossback_1", RavoviduPower = 15, WorkCapacity = 3 });
            Def(new MatchObjectDefinition { BlueprintName = "Acorn", itemType = ItemType.type13, m_locKey_Description = "Obj/Acorn_Desc" });
            Def(new MatchObjectDefinition { BlueprintName = "Pebble" });
            Running(Offer(2, "Mossback_1"), Offer(2, "Acorn"), Offer(2, "Pebble"));
            var menu = Open(2);
            var (creature, thing, plain) = (menu._menuItems[0], menu._menuItems[1], menu._menuItems[2]);
            Assert.Equal((": 15", ": 3"), (creature.tipsLabel1!.Text, creature.tipsLabel2!.Text));
            Assert.False(creature.tipsObject1!.ActiveSelf);
            Assert.Equal("Grows into an oak.", thing.tipsLabel!.Text);
            Assert.True(thing.tipsObject1!.ActiveSelf);
            Assert.Equal((true, true, false), (creature.tipsButton!.Node.ActiveSelf, thing.tipsButton!.Node.ActiveSelf, plain.tipsButton!.Node.ActiveSelf));

            // The first click opens the creature's tip together with the closing area; the second
            // must close that tip while opening the thing's, so two are never open at once.
            creature.tipsButton.OnClick.Invoke();
            Assert.True(creature.tipsObject!.ActiveSelf && menu.CloseArea!.ActiveSelf);
            thing.tipsButton.OnClick.Invoke();
            Assert.Equal((false, true), (creature.tipsObject.ActiveSelf, thing.tipsObject!.ActiveSelf));
            // A tap beside the tip closes it, and the closing area goes with it.
            menu.CloseArea.GetComponent<UiButton>()!.OnClick.Invoke();
            Assert.Equal((false, false), (thing.tipsObject.ActiveSelf, menu.CloseArea.ActiveSelf));
        }
        finally { ScriptLocalization.Source = null; }
    }

    /// <summary>
    /// Prepares a replayed level whose zone 1 row has the given wins towards a reward that needs 3:
    /// with 3 it is due, with 2 it is not.
    /// </summary>
    private Level Replayed(int winsSoFar)
    {
        Def(new MatchObjectDefinition { BlueprintName = "Acorn" });
        Def(new MatchObjectDefinition { BlueprintName = "Golden_Acorn" });
        // The reward is granted as a drawn object, so its name needs a template as well as a
        // definition.
        Templates.Register("Golden_Acorn", b => b.Node.AddComponent<DrawnObject>());
        LevelData.k_baseWinsToReward1 = 3;
        var level = Running();
        // A replay rolls its offers anew: the row's coins are always among them.
        level.Data.IsNewBackTrack = true;
        level.Data.MaxFreeLoot = -1;
        level.Data.FreeCoin1 = MatchObjectDefinition.Definitions["Acorn"];
        level.Data.ChapterChildren.Add(new LevelData { ID = "Meadow_Zone1", LevelProgressReward1 = "Golden_Acorn", TimesWonSinceLastReward = winsSoFar });
        return level;
    }

    [Fact]
    public void Closing_the_menu_of_a_replayed_zone_whose_reward_is_due_collects_it_in_its_popup_exactly_once()
    {
        // Follows the whole path: closing finds the due reward and opens its popup, the click
        // there grants and saves it, and only then does the menu go and the step count as
        // finished.
        var row = Replayed(winsSoFar: 3).Data.ChapterChildren[0];
        var menu = Open(1);
        menu.OnCloseClicked();
        var shown = Assert.IsType<BackTrackingLevelPopupDefinition>(PopupLayer.Ensure().Manager.GetPopup()!.PopupDefinition);
        // The popup holds the level's own row and not a copy, which is why the changes can be read
        // from row afterwards.
        Assert.Same(row, shown.Data);
        Assert.NotNull(Component_Vitr_BringHomeMenu.Showing);   // the menu waits for the reward popup
        Assert.Equal(0, BringHomeStep.FinishedCount);

        Assert.IsType<ModalBackTrackingLevelReward>(PopupLayer.Ensure().Manager.GetPopup()!.Popup).Event_OnClick();
        host.Step(2);
        Assert.Null(Component_Vitr_BringHomeMenu.Showing);
        Assert.Equal(1, BringHomeStep.FinishedCount);
        // Collecting takes the wins from 3 to 0, raises the number of rewards from 0 to 1 and
        // notes which one was earned.
        Assert.Equal((0, 1, "Golden_Acorn"), (row.TimesWonSinceLastReward, row.NumProgressRewardsCollected, row.RewardBlueprintNameEarned));
        Assert.Equal(["Golden_Acorn"], VxSaveLoad.LoadBringHomeData()!.m_drawnObjectsData!.Select(o => o!.m_blueprintName));
        // The count is read back from the store under the zone's own ID, so it is known to be
        // saved and not just held in memory.
        Assert.Equal(1, VxSaveLoad.LoadLevelStats("Meadow_Zone1")!.m_numProgressRewardsCollected);

        // Collected, the next reward needs its wins again: a second collection grants nothing.
        Assert.False(Component_Vitr_BringHomeMenu.CollectProgressReward(row));
        // Still a single object: the refused second collection added nothing to the saved
        // bring-home data.
        Assert.Single(VxSaveLoad.LoadBringHomeData()!.m_drawnObjectsData!);
    }

    [Fact]
    public void Closing_the_menu_of_a_replayed_zone_still_short_of_wins_just_closes_it()
    {
        var row = Replayed(winsSoFar: 2).Data.ChapterChildren[0];
        Open(1).OnCloseClicked();
        host.Step(2);
        Assert.Null(Component_Vitr_BringHomeMenu.Showing);
        // With no popup left this passes on null, so it only rules out the reward popup.
        Assert.IsNotType<BackTrackingLevelPopupDefinition>(PopupLayer.Ensure().Manager.GetPopup()?.PopupDefinition);
        Assert.Equal((2, 0), (row.TimesWonSinceLastReward, row.NumProgressRewardsCollected));
        // Null means that no bring-home data was written at all, not that an empty list was saved.
        Assert.Null(VxSaveLoad.LoadBringHomeData());
    }

    [Fact]
    public void A_chest_put_into_a_free_slot_flies_to_the_chest_button_as_the_menu_closes_and_lands_once()
    {
        Def(new MatchObjectDefinition { BlueprintName = "Acorn" });
        Def(new MatchObjectDefinition { BlueprintName = "Chest_T1", TimedUnlockSeconds = 3600 });
        // The chest needs no press: it takes a free slot while the menu opens, and the Acorn
        // beside it stays an ordinary offer.
        Running(Offer(2, "Chest_T1", chest: true), Offer(2, "Acorn"));
        var menu = Open(2);
        // The flag is up from the moment the chest gets its slot and marks it as still due to fly.
        Assert.True(menu._chestItem!.isReceivedChest);
        menu.OnCloseClicked();
        host.StepSeconds(2);
        // Two seconds of stepping cover the flight; counting the landing sound shows that it
        // arrived, and just once.
        Assert.Equal(1, heard.Count(c => c == SoundClipId.SFX_VictoryChestHitsHUD));
        // The flag is down after the landing, so the chest no longer counts as waiting to fly.
        Assert.False(menu._chestItem.isReceivedChest);
    }
}
