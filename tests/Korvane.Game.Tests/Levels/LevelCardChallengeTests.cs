/*
 * Builds level cards and their challenge sections on a headless host and checks which parts are
 * visible and what they show. The constructor registers the card template and a small set of
 * reward, chest and monster definitions; Chapter adds a challenge level to the shared level table,
 * and Card instantiates the template and initialises it for that level's ID. Most tests go through
 * that pair, while the last two build the first section or the reward cell directly. Levels,
 * definitions, the localization source and the challenge variant are static, so Dispose puts them
 * back.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane.Tests.Levels;

/// <summary>The level card's challenge sections and the small challenge reward cell.</summary>
public sealed class LevelCardChallengeTests : FrameworkTest
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    /// <summary>
    /// IDs this test added to the static level table. Dispose removes exactly these, so a level
    /// added without being listed here would leak into later tests.
    /// </summary>
    private readonly List<string> ids = new();

    public LevelCardChallengeTests()
    {
        MatchObjectDefinition.ResetForTests();
        VictoryChestManager.ResetForTests();
        Component_Vitr_LevelInfoPanel.ResetForTests();
        Component_Vitr_LevelInfoPanel.RegisterTemplate();
        GuideManager.Instance.CurrentGuideStep = GuideStep.StepNone;
        // The source returns the term itself, so the expected strings below are term keys and
        // don't depend on any translation.
        ScriptLocalization.Source = t => (t, t);
        foreach (var name in new[] { "Reward_1", "Reward_3", "Progress_1", "Chest_T1", "Chest_T2", "Chest_T3" })
            MatchObjectDefinition.Definitions[name] = new MatchObjectDefinition { BlueprintName = name, m_locKey_Name = name };
        // Reward_1 and Chest_T1 get different rarities so that a frame taken from the wrong object
        // shows up. Chest_T3 is left without one for the fallback to the common frame.
        MatchObjectDefinition.Definitions["Reward_1"].Rarity = Rarity.Rarities[RarityID.Legendary];
        MatchObjectDefinition.Definitions["Chest_T1"].Rarity = Rarity.Rarities[RarityID.Uncommon];
        MatchObjectDefinition.Definitions["Beast"] = new MonsterDefinition { BlueprintName = "Beast", m_locKey_Name = "Beast", RavoviduPower = 15 };
    }

    public override void Dispose()
    {
        foreach (var id in ids) LevelDataManager.LevelData.Remove(id);
        ScriptLocalization.Source = null;
        // The variant is changed by the first-section test and would otherwise carry over.
        ChallengeLevelData.Variant = KorvaneAppConfig.CHALLENGE_LEVEL_VARIANT;
        MatchObjectDefinition.ResetForTests();
        VictoryChestManager.ResetForTests();
        Component_Vitr_LevelInfoPanel.ResetForTests();
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The level and its one child zone name three different rewards, so the reward shown tells
    /// which source was chosen: Reward_1 and Reward_3 come from the level, Progress_1 from the
    /// zone. The row is registered before it is returned, because a card is given just the ID.
    /// </summary>
    private LevelData Chapter(string id, bool won = false, bool backTrack = false, bool complete = false)
    {
        var row = new LevelData
        {
            ID = id, StartsVisible = true, IsChallenge = true, CurrentZone = 2, MaxZoneID = 6, IsNewBackTrack = backTrack, IsLevelComplete = complete,
            LocationReward1 = "Reward_1", LocationReward3 = "Reward_3", TimedChests_BasicSize = ["Chest_T1", "Chest_T2", "Chest_T3"],
        };
        row.EverCompleted = won;
        row.ChapterChildren.Add(new LevelData { LevelID = id + "_Z1", LevelProgressReward1 = "Progress_1" });
        LevelDataManager.LevelData[id] = row;
        ids.Add(id);
        return row;
    }

    private static Component_Vitr_LevelInfoPanel Card(string id)
    {
        var card = Templates.Instantiate(LevelInfoDefinition.Template, null)!.GetComponent<Component_Vitr_LevelInfoPanel>()!;
        card.Init(new LevelInfoDefinition(id));
        return card;
    }

    [Fact]
    public void A_challenge_level_card_shows_the_second_section_in_place_of_the_standard_rows()
    {
        Chapter("Level_Chapter_Card");
        var card = Card("Level_Chapter_Card");
        Assert.False(card.StandardUI!.ActiveSelf);
        Assert.True(card.ChallengeLevelUI_v2!.Node.ActiveSelf);
        Assert.False(card.ChallengeLevelUI_v1!.Node.ActiveSelf);
        Assert.Equal("Play challenge", card.Label_PlayButtonText!.Text);

        // IsChallenge is not set here, so the card must fall back to the standard rows and hide
        // the challenge name.
        var plain = new LevelData { ID = "Level_Plain_Card", StartsVisible = true, MaxZoneID = 1, CurrentZone = 1 };
        LevelDataManager.LevelData[plain.ID] = plain;
        ids.Add(plain.ID);
        var other = Card(plain.ID);
        Assert.True(other.StandardUI!.ActiveSelf);
        Assert.False(other.ChallengeLevelUI_v2!.Node.ActiveSelf);
        Assert.False(other.Label_ChallengeName!.Node.ActiveSelf);
    }

    /// <summary>
    /// Until the level is won the first reward shows, whatever the back-track flag says, as the
    /// second row proves. Once won, a back-track shows the zone's progress reward and a completed
    /// level shows the third reward.
    /// </summary>
    [Theory]
    // won, back-track, level complete -> reward shown, ribbon sprite, back-track label (null: hidden)
    [InlineData(false, false, false, "Reward_1", "level_purple_title", null)]
    [InlineData(false, true, false, "Reward_1", "level_purple_title", null)]
    [InlineData(true, true, false, "Progress_1", "level_yellow_title", "Dialogs/Chapter_Map_Area_Reseting")]
    [InlineData(true, false, true, "Reward_3", "level_yellow_title", "Dialogs/Chapter_Map_Area_Reset_Able")]
    public void The_second_section_chooses_its_reward_and_colours_by_the_levels_history(bool won, bool backTrack, bool complete, string reward, string ribbon, string? toBack)
    {
        var row = Chapter("Level_Chapter_V2", won, backTrack, complete);
        var ui = Card(row.LevelID).ChallengeLevelUI_v2!;
        Assert.Equal(reward, ui.RewardShown);
        Assert.All(ui._titleBg, bg => Assert.Equal(ribbon, bg!.SpriteName));
        Assert.Equal(toBack is not null, ui._levelToBackLabel!.Node.ActiveSelf);
        if (toBack is not null) Assert.Equal(toBack, ui._levelToBackLabel.Text);
        // After a win both ribbons carry the same term; before it the two differ, so swapped
        // labels would fail in the unwon rows.
        Assert.Equal(won ? "Dialogs/WorldMap_Tips_Backstrap_Map" : "Dialogs/WorldMap_Tips_Area_Map", ui._reward1Label!.Text);
        Assert.Equal(won ? "Dialogs/WorldMap_Tips_Backstrap_Map" : "Dialogs/WorldMap_Tips_Finish_Map", ui._reawrd2Label!.Text);
        Assert.Equal(won ? Component_Vitr_ChallengeUIHolder_v2.yellowColor : Component_Vitr_ChallengeUIHolder_v2.purpleColor, ui._reawrd2Label.Color);
    }

    [Theory]
    // the won level's third reward, its chest tiers -> reward block shown, chest block shown, their x
    [InlineData("Reward_3", true, true, true, -160f, 160f)]
    [InlineData("", true, false, true, 0f, 0f)]
    [InlineData("Nothing_Named_So", true, false, true, 0f, 0f)]
    [InlineData("Reward_3", false, true, false, 0f, 0f)]
    public void A_block_with_nothing_to_win_is_not_shown_and_the_other_stands_alone_in_the_middle(string reward3, bool chests, bool rewardShown, bool chestShown, float rewardX, float chestX)
    {
        // Won and complete without a back-track is the state that picks LocationReward3, which
        // makes the reward block depend on the value set next.
        var row = Chapter("Level_Chapter_Empty", won: true, complete: true);
        // An empty name and a name with no registered definition must both hide the reward block.
        // This has to be set before Card runs, since Init decides the layout.
        row.LocationReward3 = reward3;
        if (!chests) row.TimedChests_BasicSize = null;
        var ui = Card(row.LevelID).ChallengeLevelUI_v2!;
        Assert.Equal((rewardShown, chestShown), (ui._rewardSlot!.ActiveSelf, ui._chestSlot!.ActiveSelf));
        // Position is checked for visible blocks alone; the 0 given for a hidden one is a filler.
        // Two blocks sit at -160 and 160, and a single one moves to 0.
        if (rewardShown) Assert.Equal(rewardX, ui._rewardSlot.LocalPosition.X);
        if (chestShown) Assert.Equal(chestX, ui._chestSlot.LocalPosition.X);
        // The ribbon left over a block reads as it does over a full one.
        Assert.Equal("Dialogs/WorldMap_Tips_Backstrap_Map", (rewardShown ? ui._reward1Label : ui._reawrd2Label)!.Text);
    }

    [Fact]
    public void Without_home_stats_the_second_section_shows_the_tier_0_chest_and_rarity_frames_fall_back_to_common()
    {
        // A null source stands for missing home stats and must select the first chest instead of
        // failing.
        VictoryChestManager.HealedLandSource = static () => null;
        var ui = Card(Chapter("Level_Chapter_Chest").LevelID).ChallengeLevelUI_v2!;
        Assert.Equal("Chest_T1", ui.ChestShown);
        Assert.Equal(Rarity.RaritySpriteIconBGName[RarityID.Legendary], ui._levelRewardIcon1!.SpriteName);
        Assert.Equal(Rarity.RaritySpriteIconBGName[RarityID.Uncommon], ui._levelRewardIcon2!.SpriteName);

        // The largest possible healed land goes beyond any threshold, so the last of the three
        // chests is expected.
        VictoryChestManager.HealedLandSource = static () => int.MaxValue;
        var top = Card(Chapter("Level_Chapter_Chest2").LevelID).ChallengeLevelUI_v2!;
        Assert.Equal("Chest_T3", top.ChestShown);
        Assert.Equal(Rarity.RaritySpriteIconBGName[RarityID.Common], top._levelRewardIcon2!.SpriteName);   // no rarity: the common frame
    }

    [Theory]
    // reward -> description under the icon
    [InlineData("Beast", "Beast\n(Script/RavoviduPower 15)")]
    [InlineData("Reward_3", "Reward_3")]
    public void The_first_section_names_the_difficultys_reward_and_its_time_limit(string reward, string description)
    {
        var row = Chapter("Level_Chapter_V1");
        // The three entries differ in time and the first carries the row's reward, so the
        // assertions show that the first difficulty is displayed: 125 seconds reads as 2m 5s,
        // where the others would give 90 or 60 seconds.
        row.ChallengeData = [new(125, reward, 10, ChallengeLevelDifficultyID.Level1, 125), new(90, "Reward_1", 20, ChallengeLevelDifficultyID.Level2, 90),
            new(60, "Reward_1", 30, ChallengeLevelDifficultyID.Level3, 60)];
        ChallengeLevelData.Variant = ChallengeLevelV2VariantID.Variant2_Normal;
        // The section is built on a bare node and initialised with the level row itself, so no
        // card or table lookup takes part.
        var ui = Component_Vitr_ChallengeUIHolder_v1.Build(new SceneNode("Card"));
        ui.Init(row);
        Assert.Equal(description, ui.RewardDescription!.Text);
        Assert.Equal("Script/Time Limit 2m 5s", ui.ChallengeTimeLimit!.Text);
    }

    [Fact]
    public void The_reward_cell_shows_the_prize_until_won_then_the_trophy_with_the_time_taken()
    {
        var cell = Component_Vitr_ChallengeReward.Build(new SceneNode("Holder"), Vector3.Zero);
        var beast = MatchObjectDefinition.Definitions["Beast"];
        cell.Init(beast, false, 0);
        Assert.Equal((true, false), (cell.PrizeContainer!.ActiveSelf, cell.TrophyContainer!.ActiveSelf));
        Assert.Equal("Beast\n(Script/RavoviduPower 15)", cell.RewardDescription!.Text);
        // The same cell is initialised again, so this call must also hide the prize container that
        // the first one showed. The 65 seconds read as 1m 5s.
        cell.Init(beast, true, 65);
        Assert.Equal((false, true), (cell.PrizeContainer.ActiveSelf, cell.TrophyContainer.ActiveSelf));
        Assert.Equal("1m 5s", cell.TimeTakenLabel!.Text);
    }
}
