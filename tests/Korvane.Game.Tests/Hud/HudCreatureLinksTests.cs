using Korvane.Engine;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Tests.Creatures;
using Branch = Zarvo.Korvane.CreatureFitBranch;
using EggState = Zarvo.Korvane.InLevel_UIEventHandler.DiscoveryReincarnatedEggState;

namespace Zarvo.Korvane.Tests.Hud;

/// <summary>The fit decision alone: which way a newborn camp creature joins its group, from what was true of its chain.</summary>
public sealed class CreatureFitDecisionTests
{
    [Theory]
    //          existed firstHighest nestEgg anyHighest isFirst → branch
    [InlineData(false, false, false, false, false, Branch.NewChain)]
    [InlineData(false, true, true, true, true, Branch.NewChain)]          // nothing else counts for a new chain
    [InlineData(true, true, false, true, false, Branch.JoinLeader)]
    [InlineData(true, true, true, true, true, Branch.JoinLeader)]        // a leading first wins over the nest egg
    [InlineData(true, false, true, true, true, Branch.NestEgg)]
    [InlineData(true, false, true, false, false, Branch.NestEgg)]
    [InlineData(true, false, false, true, true, Branch.ReplaceLeader)]
    [InlineData(true, false, false, true, false, Branch.JoinFirst)]
    [InlineData(true, false, false, false, true, Branch.BecomeLeader)]
    [InlineData(true, false, false, false, false, Branch.JoinFirst)]
    public void Every_branch_of_the_fit_tree_is_reached_from_its_conditions(bool existed, bool firstHighest, bool nestEgg, bool anyHighest, bool isFirst, Branch expected)
    {
        var ran = new List<Branch>();
        CreatureFitDecision.Build(new CreatureFitFacts(existed, firstHighest, nestEgg, anyHighest, isFirst), ran.Add).Run();
        Assert.Equal([expected], ran);
    }
}

/// <summary>The HUD's creature links over the generated camp: fitting creatures into their groups, the fit animation, eggs, nests and the book's pip.</summary>
public sealed class HudCreatureLinksTests : HomeTest
{
    private const string Chain = "Mossbacks";
    private InLevel_UIEventHandler hud = null!;

    public HudCreatureLinksTests()
    {
        ResetStatics();
        // A new player's metrics record, as the game's load installs it (a newborn's flight reads it).
        InnerMetrics.Init(null);
    }

    public override void Dispose()
    {
        ResetStatics();
        InnerMetrics.ResetForTests();
        base.Dispose();
    }

    private static void ResetStatics()
    {
        CameraManager.ResetForTests();
        InLevel_UIEventHandler.IllustrationBookPips = 0;
        BookJumps.ResetForTests();
        DrawnObject.FirstNestBoxForSave.Clear();
        DrawnObject.OnceDiscoveryEggNestList.Clear();
    }

    private void Start()
    {
        StartHomes();
        hud = InLevel_UIEventHandler.Create();
        hud.StopAllRoutines();
        Host.Step();
    }

    /// <summary>A creature of the chain with a role, filed again so its chain list is in order.</summary>
    private Monster Member(string kind, MonsterFitStateID role, int dx)
    {
        var m = Creature(dx, 0, kind);
        m.MonsterFitState = role;
        Monster.RefreshSortMonsters(m);
        if (role == MonsterFitStateID.Fitted) m.TrySendToFitted(false);
        return m;
    }

    private static SceneNode? Spark(int i) => Scenes.FindRoot(InLevel_UIEventHandler.k_fitParticleBlueprint + " [" + i + "]");

    private static bool AnySpark() => Enumerable.Range(0, 4).Any(i => Spark(i) is not null);

    private static List<string> Texts() => FindAll<FloatingText>().Select(t => t.Text).ToList();

    private static List<T> FindAll<T>() where T : class
    {
        var l = new List<T>();
        Scenes.FindAll(l, true);
        return l;
    }

    /// <summary>A late egg of the creatures' chain, after position 5, whose nest the player found once.</summary>
    private static void NestEggInChain()
    {
        var chain = DiscoveryChain.Chains[Def("Mossback_1").EnglishChainName];
        var egg = new MatchObjectDefinition { BlueprintName = "Mossback_Egg_Late", EnglishChainName = chain.EnglishChainName, ChainPosition = 7, IsEgg = true };
        DiscoveryChain.AddToChain(egg);
        MatchObjectDefinition.Definitions[egg.BlueprintName] = egg;
        OnTapBehaviorDefinition.EggToNestMap[egg.BlueprintName] = "Mossback_Nest_Late";
        OnTapBehaviorDefinition.NestToEggMap["Mossback_Nest_Late"] = egg.BlueprintName;
        DrawnObject.OnceDiscoveryEggNestList.Add("Mossback_Nest_Late");
    }

    [Fact]
    public void A_newborn_joining_a_leader_flies_four_sparks_that_land_a_twentieth_of_a_second_apart_then_the_sparkle_and_the_text()
    {
        Start();
        var leader = Member("Mossback_3", MonsterFitStateID.Highest, 0);
        int poolBefore = leader.m_fitWorkCapacityTotal;
        var baby = Creature(2, 0, "Mossback_1");

        hud.SetFitMonsterAnimation(baby, true);

        Assert.Equal(Branch.JoinLeader, hud.LastFitBranch);
        Assert.Equal(MonsterFitStateID.Fitted, baby.MonsterFitState);
        Assert.Equal(poolBefore + baby.MonsterDef!.WorkCapacity, leader.m_fitWorkCapacityTotal);
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(Spark(i)!.ActiveSelf));   // inactive while the creature shrinks

        var landed = new double?[4];
        double t = 0;
        while (landed.Any(l => l is null) && t < 3)
        {
            Host.Step();
            t += 1 / 60.0;
            for (int i = 0; i < 4; i++) if (landed[i] is null && Spark(i) is null) landed[i] = t;
        }
        Assert.All(landed, l => Assert.NotNull(l));
        Assert.InRange(landed[0]!.Value, 0.6 - 0.02, 0.6 + 0.04);                     // 0.2 s shrink + 0.4 s flight
        for (int i = 1; i < 4; i++) Assert.InRange(landed[i]!.Value - landed[i - 1]!.Value, 0.05 - 0.02, 0.05 + 0.02);
        Assert.DoesNotContain(Monster.ActiveMonsters, x => ReferenceEquals(x, baby));
        Assert.Contains(leader.Node!.Children, c => c.Name.StartsWith(InLevel_UIEventHandler.k_fitEffectBlueprint, StringComparison.Ordinal));
        Assert.DoesNotContain("Joined its group!", Texts());

        Host.StepSeconds(0.55);
        Assert.Contains("Joined its group!", Texts());
        // The owned-creatures record is not loaded in this fixture; nothing else may complain.
        Assert.Empty(Host.Log.Where(e => e.Level == global::Korvane.Engine.LogLevel.Error && !e.Message.StartsWith("[OwnedMonsters]", StringComparison.Ordinal)).Select(e => e.Message));
    }

    [Fact]
    public void The_first_creature_of_a_new_chain_leads_without_any_animation_or_text()
    {
        Start();
        var m = (Monster)DrawnObject.Create("Mossback_2")!;
        m.SetRootPosition(At(1, 0).LeftCenterPoint);
        hud.SetFitMonsterAnimation(m, true);                  // before it files itself: its chain had no list yet
        m.MainInitialization();
        Hold(m);
        Host.Step(2);

        Assert.Equal(Branch.NewChain, hud.LastFitBranch);
        Assert.Equal(MonsterFitStateID.Highest, m.MonsterFitState);
        Assert.Equal(m.MonsterDef!.WorkCapacity, m.m_fitWorkCapacityTotal);
        Assert.Equal(0, hud.FitFlightsStarted);
        Assert.False(AnySpark());
        Host.StepSeconds(1.5);
        Assert.Empty(Texts());
    }

    // The chain before the newborn arrives (kinds with their roles), the newborn, and what follows.
    [Theory]
    [InlineData("Mossback_2:Highest", "Mossback_3", Branch.ReplaceLeader, "Highest", 1, "New group leader!")]   // it outranks the leader: the old one flies to it
    [InlineData("Mossback_3:None", "Mossback_1", Branch.JoinFirst, "Fitted", 1, null)]                          // no leader: it joins the first, no leader to cheer
    [InlineData("Mossback_1:None", "Mossback_3", Branch.BecomeLeader, "Highest", 0, "New group leader!")]        // no leader and it is the first: it leads
    public void A_newborn_replaces_joins_or_becomes_the_leader_by_its_place_in_the_chain(string before, string kind, Branch branch, string role, int flights, string? text)
    {
        Start();
        var parts = before.Split(':');
        var old = Member(parts[0], Enum.Parse<MonsterFitStateID>(parts[1]), 0);
        var baby = Creature(2, 0, kind);

        hud.SetFitMonsterAnimation(baby, false);
        Host.StepSeconds(1.5);

        Assert.Equal(branch, hud.LastFitBranch);
        Assert.Equal(Enum.Parse<MonsterFitStateID>(role), baby.MonsterFitState);
        Assert.Equal(flights, hud.FitFlightsStarted);
        if (text is null) Assert.Empty(Texts()); else Assert.Equal([text], Texts());
        if (branch == Branch.ReplaceLeader)
        {
            Assert.Equal(MonsterFitStateID.Fitted, old.MonsterFitState);
            Assert.Same(baby, Monster.SortMonsters[baby.EnglishChainName][0]);
        }
    }

    [Fact]
    public void A_refused_takeover_leaves_the_group_as_it_was_and_plays_nothing()
    {
        Start();
        var leader = Member("Mossback_2", MonsterFitStateID.Highest, 0);
        var member = Member("Mossback_3", MonsterFitStateID.Fitted, 1);      // first of the chain, but already a member

        hud.SetFitMonsterAnimation(member, false);
        Host.StepSeconds(1);

        Assert.Equal(Branch.ReplaceLeader, hud.LastFitBranch);
        Assert.Equal((MonsterFitStateID.Highest, MonsterFitStateID.Fitted), (leader.MonsterFitState, member.MonsterFitState));
        Assert.Equal(0, hud.FitFlightsStarted);
        Assert.Contains(Host.Log, e => e.Level == global::Korvane.Engine.LogLevel.Error && e.Message.StartsWith("更换合体最高级失败", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_chains_egg_in_its_nest_a_newborn_joins_through_the_home_done_soonest_at_once_when_asleep_or_without_a_home()
    {
        Start();
        NestEggInChain();
        Member("Mossback_3", MonsterFitStateID.None, 0);

        // No home in the camp: the creature joins at once, without flying anywhere.
        var homeless = Creature(1, 0, "Mossback_1");
        hud.SetFitMonsterAnimation(homeless, false);
        Assert.Equal(Branch.NestEgg, hud.LastFitBranch);
        Assert.Equal(MonsterFitStateID.Fitted, homeless.MonsterFitState);
        Assert.Equal(0, hud.FitFlightsStarted);

        // Asleep: at once as well.
        var sleepy = Creature(2, 0, "Mossback_1");
        sleepy.MonsterState = MonsterStateID.Sleep;
        hud.SetFitMonsterAnimation(sleepy, false);
        Assert.Equal(MonsterFitStateID.Fitted, sleepy.MonsterFitState);
        Assert.Equal(0, hud.FitFlightsStarted);

        // Awake with homes: it flies to the home whose sleepers are done soonest.
        var busy = Home(0, 2, minutes: 60);
        Sleeper(busy);
        var free = Home(3, 2, minutes: 60);
        var awake = Creature(2, 1, "Mossback_2");
        hud.SetFitMonsterAnimation(awake, false);
        Assert.Equal(1, hud.FitFlightsStarted);
        Assert.Equal(MonsterFitStateID.Fitted, awake.MonsterFitState);
        Host.StepSeconds(0.3);
        var spark = Spark(0)!;
        Host.StepSeconds(0.2);
        Assert.True(System.Numerics.Vector3.Distance(spark.Position, free.Node.Position) < System.Numerics.Vector3.Distance(spark.Position, busy.Node.Position));
    }

    [Fact]
    public void A_merge_that_makes_a_creature_of_a_chain_already_led_plays_the_fit_animation()
    {
        Start();
        var leader = Member("Mossback_1", MonsterFitStateID.Highest, 3);
        Place("Mossback_Egg", 0, 2);
        Place("Mossback_Egg", 1, 2);
        var dropped = Place("Mossback_Egg", 3, 1);
        Host.Step();
        dropped.UpdateDragOrClickTargetCell(new MetaCell(At(1, 2)));    // the player drops the third egg on the pair
        Assert.True(dropped.TryActivateMatch());

        Host.StepUntil(() => hud.FitFlightsStarted > 0, 600, "the fit animation of the merged creature");

        Assert.Equal(Branch.JoinLeader, hud.LastFitBranch);
        var baby = Assert.Single(Monster.Monsters, m => !ReferenceEquals(m, leader) && m.KindName == "Mossback_1");
        Assert.Equal(MonsterFitStateID.Fitted, baby.MonsterFitState);
        Assert.True(AnySpark());
    }

    [Fact]
    public void At_camp_set_up_a_wholly_joined_chain_gets_its_first_back_and_creatures_without_a_role_join_the_first_with_the_camera_following()
    {
        Start();
        Home(3, 2);
        var first = Member("Mossback_3", MonsterFitStateID.Fitted, 0);
        var second = Member("Mossback_1", MonsterFitStateID.Fitted, 1);
        Assert.False(first.IsActive);
        var a = Creature(0, 1, "Tinkerpaw_2");
        var b = Creature(1, 1, "Tinkerpaw_1");
        var camera = CameraManager.Instance ?? Camera();
        Host.Step();

        hud.SetUserAllMonstersToFit();

        Assert.Equal((MonsterFitStateID.Highest, MonsterFitStateID.Fitted), (first.MonsterFitState, second.MonsterFitState));
        Assert.True(first.IsActive);
        Assert.Equal(first.MonsterDef!.WorkCapacity + second.MonsterDef!.WorkCapacity, first.m_fitWorkCapacityTotal);
        Assert.Equal((MonsterFitStateID.Highest, MonsterFitStateID.Fitted), (a.MonsterFitState, b.MonsterFitState));
        Assert.Equal(1, hud.FitFlightsStarted);
        Assert.Equal(CameraStateID.GlideToFollowTarget, camera.State);   // the camera follows the first to join
        Host.StepSeconds(1);
        Assert.Equal(CameraStateID.Idle, camera.State);                    // and lets go once its fit has landed
        Assert.Empty(Texts());                                // set-up fits show no texts
    }

    [Fact]
    public void A_led_chain_whose_egg_went_back_to_its_nest_loses_its_leader_and_is_grouped_anew()
    {
        Start();
        var leader = Member("Mossback_3", MonsterFitStateID.Highest, 0);
        Member("Mossback_1", MonsterFitStateID.Fitted, 1);
        InstallHudHooks();
        NestEggInChain();

        hud.FindHighestMonsterRevertData("Mossback_Nest_Late");
        Host.Step(2);

        Assert.Equal(Branch.NestEgg, hud.LastFitBranch);
        Assert.Equal(MonsterFitStateID.Fitted, leader.MonsterFitState);
        Assert.Equal(leader.MonsterDef!.WorkCapacity, leader.m_fitWorkCapacityTotal);
    }

    private static CameraManager Camera()
    {
        var node = new SceneNode("Main Camera") { Tag = "MainCamera" };
        node.AddComponent<global::Korvane.Engine.Camera>().OrthographicSize = 4;
        var camera = node.AddComponent<CameraManager>();
        camera.bounds = new RectF(-50, -50, 100, 100);
        return camera;
    }

    private void InstallHudHooks() => Monster.SetFitMonsterAnimation = (m, move) => hud.SetFitMonsterAnimation(m, move);

    // The chain's objects from position 6 on (E egg, D discovered, U undiscovered, - none), whether the egg has a
    // nest, whether that nest (N) or the egg itself (S) was found once, and the state.
    [Theory]
    [InlineData("E", false, "", EggState.None)]                         // an egg at the chain's end with no nest
    [InlineData("ED", true, "", EggState.DiscoveryOneState)]
    [InlineData("EU", true, "N", EggState.DiscoveryEggNest)]
    [InlineData("EU", true, "S", EggState.DiscoveryEggNest)]
    [InlineData("EU", true, "", EggState.None)]
    [InlineData("EU", false, "S", EggState.None)]                       // no nest: the egg's own discovery does not count
    [InlineData("E", true, "N", EggState.DiscoveryEggNest)]             // nothing after the egg counts as undiscovered
    [InlineData("UEU", true, "N", EggState.DiscoveryEggNest)]           // the search skips what is not an egg
    [InlineData("UDU", true, "N", EggState.None)]                       // no egg from position 6 on
    [InlineData("-", true, "N", EggState.None)]
    public void The_egg_state_comes_from_the_first_egg_from_the_sixth_object_of_the_chain_on(string tail, bool hasNest, string found, EggState expected)
    {
        DiscoveryChain.ResetForTests();
        OnTapBehaviorDefinition.EggToNestMap.Remove("T_Egg");
        MatchObjectDefinition Def(int pos, bool egg, DiscoveryItemStateID state)
        {
            var d = new MatchObjectDefinition { BlueprintName = egg ? "T_Egg" : "T_" + pos, EnglishChainName = "T", ChainPosition = pos, IsEgg = egg };
            d.DiscoveryState = state;
            d.ChainObj = DiscoveryChain.AddToChain(d);
            return d;
        }
        // Positions 1 to 5 hold an early egg that is discovered with a discovered kind after it: never looked at.
        var first = Def(1, true, DiscoveryItemStateID.Discovered);
        for (int p = 2; p <= 5; p++) Def(p, false, DiscoveryItemStateID.Discovered);
        int pos = 6;
        foreach (char c in tail)
        {
            if (c == '-') break;
            Def(pos++, c == 'E', c == 'D' ? DiscoveryItemStateID.Discovered : DiscoveryItemStateID.Undiscovered);
        }
        if (hasNest) OnTapBehaviorDefinition.EggToNestMap["T_Egg"] = "T_Nest";
        if (found == "N") DrawnObject.OnceDiscoveryEggNestList.Add("T_Nest");
        if (found == "S") DrawnObject.OnceDiscoveryEggNestList.Add("T_Egg");
        try
        {
            Assert.Equal(expected, InLevel_UIEventHandler.GetDiscoveryEggState(first));
            Assert.Equal(EggState.None, InLevel_UIEventHandler.GetDiscoveryEggState(new MatchObjectDefinition { BlueprintName = "Loner" }));
        }
        finally
        {
            OnTapBehaviorDefinition.EggToNestMap.Remove("T_Egg");
            DiscoveryChain.ResetForTests();
        }
    }

    [Fact]
    public void The_first_nests_hint_stays_until_tapped_which_clears_its_key_and_only_then_is_its_clone_boxs_hint_due()
    {
        Start();
        var nest = Place("Mossback_Nest", 0, 1);
        var box = Place("Mossback_Nest", 2, 1);
        var stranger = Place("Mossback_Nest", 3, 1);
        nest.Node.Name = "Nest_7"; box.Node.Name = "CloneBox_3"; stranger.Node.Name = "Stranger";
        BufferDB.GetFirstCrimsonNest = "Nest_7";
        BufferDB.GetFirstCrimsonCloneNest = "CloneBox_3";
        BufferDB.GetFirstGreenNest = "[ff0000]<b>../../Nest_9</b>";       // kept names are compared, never read as markup or paths
        DrawnObject.FirstNestBoxForSave.AddRange([nest, stranger]);
        hud.CloneGachaboxMaps["Mossbacks"] = [new ObjectReward(box, "Mossback_Egg")];

        hud.SetNestBoxTapFromSave();

        Assert.True(nest.HasTapArrow);
        Assert.False(stranger.HasTapArrow);
        box.TryAddCurrentTapArrow(true, 0, 0, null);
        box.TryRemoveTapArrow();
        Assert.Equal("CloneBox_3", BufferDB.GetFirstCrimsonCloneNest);   // the nest's hint comes first

        nest.TryRemoveTapArrow();                                        // the player taps the nest
        Assert.Equal("", BufferDB.GetFirstCrimsonNest);
        Assert.Equal("[ff0000]<b>../../Nest_9</b>", BufferDB.GetFirstGreenNest);
        box.TryAddCurrentTapArrow(true, 0, 0, null);
        box.TryRemoveTapArrow();
        Assert.Equal("", BufferDB.GetFirstCrimsonCloneNest);
        BufferDB.GetFirstGreenNest = "";
    }

    [Fact]
    public void A_series_with_its_own_looks_queues_its_showcase_once_a_run_and_never_for_the_guides_series()
    {
        Start();
        var saved = Globals.HaveExclusiveAppearanceRavoviduGroup;
        try
        {
            Globals.HaveExclusiveAppearanceRavoviduGroup = [CategoryID.RaccoonChefSeries, CategoryID.TigerPoliceSeries];
            Def("Mossback_2").Categories = [CategoryID.Ravovidus, CategoryID.PenguinThiefSeries, CategoryID.RaccoonChefSeries];
            Def("Mossback_3").Categories = [CategoryID.Ravovidus, CategoryID.TigerPoliceSeries];

            hud.OnShowExclusiveAppearanceRavovidu("Mossback_2");   // the first listed series has no looks of its own: the second counts
            hud.OnShowExclusiveAppearanceRavovidu("Mossback_2");
            hud.OnShowExclusiveAppearanceRavovidu("Mossback_3");   // introduced by the guide: remembered, not shown
            hud.OnShowExclusiveAppearanceRavovidu("No_Such_Kind");

            Assert.Equal(["RaccoonChefSeries", "TigerPoliceSeries"], hud.haveExclusiveAppearanceRavoviduGroup);
            var args = Assert.Single(hud.ActionArgsList);
            Assert.Equal(["Mossback_2"], args);
            Assert.True(hud.RunNextAction());
            Host.Step(3);
            Assert.True(PopupManager.Instance!.AreAnyPopupsShowing);
            Assert.True(hud._taskActionRunning);                   // the queue waits for the showcase
        }
        finally { Globals.HaveExclusiveAppearanceRavoviduGroup = saved; }
    }

    [Fact]
    public void The_illustrations_pip_counts_on_its_button_never_below_zero_and_clears_when_the_states_are_restored()
    {
        Start();
        var entry = hud.IllustrationBookIconEntry!;
        InLevel_UIEventHandler.UpdateIllustrationBookRip(false);
        Assert.Equal(0, InLevel_UIEventHandler.IllustrationBookPips);
        Assert.False(entry.PipShown);

        InLevel_UIEventHandler.UpdateIllustrationBookRip(true);
        InLevel_UIEventHandler.UpdateIllustrationBookRip(true);
        Assert.True(entry.PipShown);
        Assert.Equal("2", entry.PipCountLabel!.Text);
        InLevel_UIEventHandler.UpdateIllustrationBookRip(false);
        Assert.Equal("1", entry.PipCountLabel.Text);

        InLevel_UIEventHandler.ClearIllustrationBookRip();
        Assert.False(entry.PipShown);
        InLevel_UIEventHandler.UpdateIllustrationBookRip(false);
        Assert.Equal(0, InLevel_UIEventHandler.IllustrationBookPips);
    }
}
