/*
 * Checks when a newly produced object spawns a flying clone, how the clones are listed and looked
 * up, and how the offer popup opens from one. Produced builds an object with its definition and
 * clone pack, SetCloneGiftBag decides on the spawn, and the clones land in ClonePackDics under the
 * object's chain key. The later calls, GetClonePackData, DestoryAllCloneInGuide and
 * ShowGiftBagPopup, work from those lists or from a clone taken out of them. Definitions, packs
 * and tracked events are static, so Reset clears them around each test and has to run before
 * Produced.
 */
using Zarvo.Korvane.Tests.Analytics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.DataEffects;

public sealed class CloneGiftBagTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly Globals globals;

    public CloneGiftBagTests()
    {
        Reset();
        globals = Globals.Instance!;
    }

    public override void Dispose()
    {
        host.Dispose();
        Reset();
        base.Dispose();
    }

    private static void Reset()
    {
        CloneGiftBagManager.ResetForTests();
        CloneGiftBagManager.OffersEnabled = true;
        TrackedEvents.Start();
        // The table is emptied before the flying clone's own definition is added, so a test sees
        // that entry and whatever Produced registers, with no kinds left over from elsewhere.
        MatchObjectDefinition.Definitions.Clear();
        // The flying clone is a board object of its own kind.
        MatchObjectDefinition.Definitions[Globals.k_cloneFlyingBlueprint] = new MatchObjectDefinition { BlueprintName = Globals.k_cloneFlyingBlueprint };
        Game.InAnEventArea = false;
    }

    /// <summary>
    /// Makes an object and registers its definition and clone pack under the same name, which is
    /// how the object, its kind and its pack are tied together. The pack's ids follow from the
    /// name: Moss_1 gets Bag_Moss_1 and Target_Moss_1. The type of definition decides whether it
    /// counts as a creature.
    /// </summary>
    private static DrawnObject Produced(string name, bool creature = false, string chain = "Chain_Moss", float chance = 1f,
        DiscoveryItemStateID state = DiscoveryItemStateID.Undiscovered)
    {
        MatchObjectDefinition d = creature ? new MonsterDefinition() : new MatchObjectDefinition();
        d.BlueprintName = name;
        d.m_locKey_Chain = chain;
        d.DiscoveryState = state;
        MatchObjectDefinition.Definitions[name] = d;
        CloneGiftBagManager.ClonePackDatas[name] = new ClonePackData("Bag_" + name, "Target_" + name, chance);
        var o = new SceneNode(name).AddComponent<DrawnObject>();
        o.BlueprintName = name;
        return o;
    }

    /// <summary>
    /// Counts live clones, inactive ones included. A destroyed object or node is left out, so a
    /// clone that was removed does not count even if the search still returns it.
    /// </summary>
    private static int ClonesInScene()
    {
        var all = new List<DrawnObject>();
        Scenes.FindAll(all, includeInactive: true);
        return all.Count(o => o.BlueprintName == Globals.k_cloneFlyingBlueprint && o.IsAlive() && o.Node.IsAlive());
    }

    [Theory]
    [InlineData(false, DiscoveryItemStateID.Discovered, false, false)]   // already discovered
    [InlineData(true, DiscoveryItemStateID.Undiscovered, false, false)]  // a creature outside a creature merge
    [InlineData(false, DiscoveryItemStateID.Undiscovered, true, false)]  // in an event area
    [InlineData(true, DiscoveryItemStateID.Undiscovered, false, true)]   // a creature in a creature merge
    public void OnlyNewKindsOutsideEventsSpawnClones(bool creature, DiscoveryItemStateID state, bool eventArea, bool expected)
    {
        var o = Produced("Moss_1", creature, state: state);
        Game.InAnEventArea = eventArea;
        // The creature-merge flag is true in the last row alone. The second row therefore offers a
        // creature without that flag, which is what makes it fail.
        bool spawned = globals.SetCloneGiftBag(o, isMonsterMatch: expected && creature, isRavoviduBook: false);
        Assert.Equal(expected, spawned);
        Assert.Equal(expected ? 1 : 0, ClonesInScene());
    }

    [Fact]
    public void SpawnsListInSpawnOrderAndReportTheBalloon()
    {
        var a = Produced("Moss_1");
        var b = Produced("Moss_2");
        Assert.True(globals.SetCloneGiftBag(a, true, false));
        Assert.True(globals.SetCloneGiftBag(b, true, false));
        // Both objects share the default chain, so both clones go into one list, oldest first,
        // while CloneObject points at the latest.
        var list = globals.ClonePackDics["Chain_Moss"];
        Assert.Equal(2, list.Count);
        Assert.Same(a, list[0].GetComponent<Component_CloneMonster_Fly>()!.rewardObject);
        Assert.Same(b, list[1].GetComponent<Component_CloneMonster_Fly>()!.rewardObject);
        Assert.Same(b, globals.CloneObject);
        // With the book flag false the trigger position is reported as the camp; the book test
        // below gets the book position from the same event.
        Assert.Equal(new TrackedEvents.CloneGift(ThinkingAnalyticsCustom.EVENT_CLONEGIFT_BALLOON, "Bag_Moss_1", "Target_Moss_1",
            ThinkingAnalyticsCustom.EVENT_CLONEGIFT_POS_CAMP, "", ""), TrackedEvents.CloneGifts[0]);
    }

    [Fact]
    public void AFailedBookRollSkipsTheNextTriggerOnly()
    {
        var o = Produced("Moss_1", creature: true, chance: 0.5f);
        // The pack's chance is 0.5, so the first draw of 0.9 fails and the second of 0.1 succeeds.
        // The draws are used up in order, which lets the test tell a skipped trigger from a failed
        // roll.
        Globals.Generator = new ScriptedRandom(0.9, 0.1);
        Assert.False(globals.SetCloneGiftBag(o, true, true));
        // A failed roll remembers the object's name. The next trigger finds it, clears it and
        // returns false; the third trigger rolls again and spawns.
        Assert.Equal("Moss_1", CloneGiftBagManager.CloneObj_Failed);
        Assert.False(globals.SetCloneGiftBag(o, true, true));   // no roll: the 0.1 draw is still waiting
        Assert.Equal("", CloneGiftBagManager.CloneObj_Failed);
        Assert.True(globals.SetCloneGiftBag(o, true, true));
        Assert.Equal(ThinkingAnalyticsCustom.EVENT_CLONEGIFT_POS_BOOK, TrackedEvents.CloneGifts.Single().TriggerPosition);
    }

    [Fact]
    public void LookupsAnswerNoneForDestroyedOrMissingEntries()
    {
        var o = Produced("Moss_1");
        globals.SetCloneGiftBag(o, true, false);
        globals.SetCloneGiftBag(Produced("Moss_2"), true, false);
        var def = MatchObjectDefinition.Definitions["Moss_1"];
        Assert.NotNull(globals.GetClonePackData(0, def));
        // The entry is destroyed but stays in the list, so index 1 is in range and must still
        // answer null. Index 2 is past the end, -1 is before the start, and the last definition's
        // chain has no list at all.
        SceneNode.DestroyImmediate(globals.ClonePackDics["Chain_Moss"][1].Node);
        Assert.Null(globals.GetClonePackData(1, def));
        Assert.Null(globals.GetClonePackData(2, def));
        Assert.Null(globals.GetClonePackData(-1, def));
        Assert.Null(globals.GetClonePackData(0, new MatchObjectDefinition { BlueprintName = "Other", m_locKey_Chain = "Chain_Other" }));
    }

    [Fact]
    public void TheGuideClearsEveryCloneOfEveryChain()
    {
        globals.SetCloneGiftBag(Produced("Moss_1"), true, false);
        globals.SetCloneGiftBag(Produced("Reed_1", chain: "Chain_Reed"), true, false);
        globals.SetCloneGiftBag(Produced("Reed_2", chain: "Chain_Reed"), true, false);
        // One clone is already gone when the guide clears up, so the clean-up has to cope with a
        // dead entry and still reach the clones after it.
        SceneNode.DestroyImmediate(globals.ClonePackDics["Chain_Reed"][0].Node);
        globals.DestoryAllCloneInGuide();
        Assert.Empty(globals.ClonePackDics);
        Assert.Equal(0, ClonesInScene());
    }

    [Fact]
    public void TheOfferOpensStackedWithTheClonesCountdown()
    {
        var o = Produced("Moss_1");
        globals.SetCloneGiftBag(o, true, false);
        var clone = globals.ClonePackDics["Chain_Moss"][0];
        var popups = PopupLayer.Ensure().Manager;
        // The popup needs a registered template to be built from; an otherwise empty one with a
        // Popup component is enough here.
        Templates.Register(CloneGiftBagPopupDefinition.Template, b => b.Add<Components.Popup>());
        // Another popup is opened first, so a count of 2 later proves that the offer was added on
        // top and did not replace it.
        popups.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button("Shown first", ""), UI.PopupAdditionMode.STACK);
        globals.ShowGiftBagPopup(clone, ThinkingAnalyticsCustom.EVENT_CLONEGIFT_POS_BOOK);
        Assert.Same(clone, globals.flyObj_CloneMonster);
        // The manager's countdown takes its end time from the clone, so the offer runs out
        // together with the clone it came from.
        Assert.Equal(clone.GetComponent<Component_CloneMonster_Fly>()!.countDownEndTime, CloneGiftBagManager.cloneCountDown);
        // Stacked over what was showing.
        Assert.Equal(2, popups.ActivitiesPopupCount);
        Assert.Same(o, Assert.IsType<CloneGiftBagPopupDefinition>(popups.GetPopup()!.PopupDefinition).DrawnObject);
        // The last event carries the position given to ShowGiftBagPopup, here the book, although
        // the clone was spawned with the camp position.
        Assert.Equal((ThinkingAnalyticsCustom.EVENT_CLONEGIFT_POPUP, "Bag_Moss_1", ThinkingAnalyticsCustom.EVENT_CLONEGIFT_POS_BOOK),
            (TrackedEvents.CloneGifts[^1].EventName, TrackedEvents.CloneGifts[^1].GiftBagId, TrackedEvents.CloneGifts[^1].TriggerPosition));

        // The produced object has no Component_CloneMonster_Fly, so the call reports a message and
        // opens nothing: the popup count stays at 2.
        globals.ShowGiftBagPopup(o, ThinkingAnalyticsCustom.EVENT_CLONEGIFT_POS_CAMP);   // not a flying clone
        Assert.Equal(2, popups.ActivitiesPopupCount);
        Assert.Contains(Reported(), m => m.Contains("ShowGiftBagPopup"));
    }
}
