/*
 * Fills the challenge part of a level card. ShowChallengeSections decides whether the level is a
 * challenge and which of two sections applies, hides the standard rows, then calls Init on the
 * chosen section to write its icons and texts. BuildChallengeSections creates the name label and
 * both sections once, hidden, so it has to run before ShowChallengeSections has anything to show.
 * Both sections and the small reward cell take their wording, time format and label style from
 * ChallengeCardTexts, and each pairs a static Build that makes the nodes with an Init that can be
 * run again for another level.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;

namespace Zarvo.Korvane;

/// <summary>The level card's challenge sections: a chapter level's card shows one of them in place of the standard rows.</summary>
public sealed partial class Component_Vitr_LevelInfoPanel
{
    public const string PlayChallengeTerm = "Script/Challenge_PlayChallenge";

    public Component_Vitr_ChallengeUIHolder_v1? ChallengeLevelUI_v1;
    public Component_Vitr_ChallengeUIHolder_v2? ChallengeLevelUI_v2;
    public UiLabel? Label_ChallengeName;

    /// <summary>For a challenge level the standard rows give way to the challenge section of the app's version.</summary>
    private void ShowChallengeSections(LevelData row)
    {
        // A home area never counts as a challenge here, even when its row is flagged as one. The
        // three SetActive calls below run before the early return, so a card that showed a
        // challenge earlier drops its name label and both sections when it is filled for an
        // ordinary level.
        bool challenge = row.IsChallenge && !row.IsAHomeArea;
        bool v2 = challenge && KorvaneAppConfig.CHALLENGE_LEVEL_VERSION_2_ACTIVE;
        ChallengeLevelUI_v2?.Node.SetActive(v2);
        ChallengeLevelUI_v1?.Node.SetActive(challenge && !v2);
        Label_ChallengeName?.Node.SetActive(challenge);
        if (!challenge) return;
        // StandardUI is only switched off here, never on, so a card reused for an ordinary level
        // needs it active again before it is shown.
        StandardUI?.SetActive(false);
        if (Label_ChallengeName is not null) Label_ChallengeName.Text = Title(row);
        string play = Text(PlayChallengeTerm, "Play challenge");
        // The card has two captions for its play button, one for each button layout, and both get
        // the same words so that either may be the visible one.
        if (Label_PlayButtonText is not null) Label_PlayButtonText.Text = play;
        if (Label_PlayButtonText_NoEnergyRing is not null) Label_PlayButtonText_NoEnergyRing.Text = play;
        if (v2) ChallengeLevelUI_v2?.Init(row);
        else ChallengeLevelUI_v1?.Init(row);
    }

    /// <summary>
    /// Both sections are built whatever the version switch says, because the choice is made each
    /// time the card is filled. Everything starts hidden, so a card that is never given a challenge
    /// level shows none of it.
    /// </summary>
    private static void BuildChallengeSections(Component_Vitr_LevelInfoPanel card, SceneNode window, int w)
    {
        card.Label_ChallengeName = Plain(DialogTemplates.Label(window, "Label_ChallengeName", 52, Ink, new Vector3(0, 420, 0), w - 190, 70));
        card.Label_ChallengeName.Node.SetActive(false);
        card.ChallengeLevelUI_v2 = Component_Vitr_ChallengeUIHolder_v2.Build(window);
        card.ChallengeLevelUI_v1 = Component_Vitr_ChallengeUIHolder_v1.Build(window);
    }
}

/// <summary>The challenge texts the card's sections share.</summary>
internal static class ChallengeCardTexts
{
    public const string PowerTerm = "Script/RavoviduPower", RewardHeaderTerm = "Dialogs/Challenge_Reward_Header",
        ResetAbleTerm = "Dialogs/Chapter_Map_Area_Reset_Able", ResetingTerm = "Dialogs/Chapter_Map_Area_Reseting",
        BackstrapTerm = "Dialogs/WorldMap_Tips_Backstrap_Map", AreaTerm = "Dialogs/WorldMap_Tips_Area_Map", FinishTerm = "Dialogs/WorldMap_Tips_Finish_Map";

    /// <summary>A reward's name; a creature's with its power under it: "Name\n(Power 15)".</summary>
    public static string RewardDescription(MatchObjectDefinition reward) =>
        reward.IsAMonsterDef
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}\n({1} {2})", reward.Name, LevelScreenParts.Text(PowerTerm, "Power"), reward.RavoviduPower)
            : reward.Name;

    /// <summary>
    /// The localized caption and the clock text are joined by one space; both sections of a
    /// sentence stay separate, so a translation cannot move the time in front of the words.
    /// </summary>
    public static string TimeLimit(float seconds) => ScriptLocalization.Script.Time_Limit + " " + ChallengeTimeTexts.Clock(seconds);

    /// <summary>The rarity frame of a kind; a rarity without a frame, or none, takes the common one.</summary>
    public static string RarityFrame(MatchObjectDefinition? def) =>
        Rarity.RaritySpriteIconBGName.TryGetValue(def?.Rarity?.Rareness ?? RarityID.Common, out var s) ? s : Rarity.RaritySpriteIconBGName[RarityID.Common];

    /// <summary>
    /// Text in these labels shrinks to fit its box and is drawn literally, so brackets in a
    /// reward's name are not read as markup. A caller whose text does carry markup must set Markup
    /// again after this call, as the zone progress label does.
    /// </summary>
    public static UiLabel Label(SceneNode parent, string name, int size, Vector3 at, int w, int h)
    {
        var l = DialogTemplates.Label(parent, name, size, DialogTemplates.Ink, at, w, h);
        l.Overflow = LabelOverflow.ShrinkContent;
        l.Markup = MarkupDialect.None;
        return l;
    }
}

/// <summary>
/// The card's challenge section: the level's reward beside the victory chest of the current tier. The reward is the
/// location's first creature before the first win, then in back-track play the first zone's progress reward, else
/// the location's third reward; the ribbons turn from purple to yellow once the level was won.
/// </summary>
public sealed class Component_Vitr_ChallengeUIHolder_v2 : Component
{
    public const string titelBgYellowSpirte = "level_yellow_title", titelBgPurpleSpirte = "level_purple_title", ZonesTerm = "Dialogs/Chapter_Map_Zone";
    /// <summary>
    /// Text colours for the chest's caption, each matched to a ribbon: yellowColor is a dark brown
    /// that reads on the yellow ribbon, and purpleColor is a deep purple for the purple one.
    /// </summary>
    public static readonly Color yellowColor = new(0.47843137f, 0.20392157f, 0.09411765f, 1), purpleColor = new(0.25490198f, 0.09411765f, 0.4509804f, 1);

    public UiLabel? ChallengeTimeLimit, _reward1Label, _reawrd2Label, _levelToBackLabel;
    public Component_Vitr_ChallengeReward[] Rewards = [];
    public Component_Vitr_DrawnObjectIcon? RewardIcon, chestRewardIcon;
    public UiSprite? _levelRewardIcon1, _levelRewardIcon2;
    /// <summary>
    /// The two ribbons in the order Build makes them, reward first and chest second. Init recolours
    /// them together.
    /// </summary>
    public UiSprite?[] _titleBg = [];
    public UiLabel? _zoneProgressLabel;
    /// <summary>The two blocks; without a chest the reward's block stands alone in the middle.</summary>
    public SceneNode? _rewardSlot, _chestSlot;
    /// <summary>What the section shows, for the card's taps and for checks.</summary>
    public string RewardShown = "", ChestShown = "";

    /// <summary>The reward the section shows for a level.</summary>
    public static string RewardFor(LevelData level)
    {
        // The first win is tested before back-track play, so a level never won shows its first
        // reward even if IsNewBackTrack is set.
        if (!level.EverCompleted) return level.LocationReward1;
        if (level.IsNewBackTrack) return level.ChapterChildren.Count > 0 ? level.ChapterChildren[0].GetProgressRewardBlueprint() : "";
        return level.LocationReward3;
    }

    /// <summary>The basic-size timed chest of the current tier, or none.</summary>
    public static string ChestFor(LevelData level)
    {
        // The tier is used directly as an index into the chest list, so both ends are checked:
        // with three chests, tiers 0 to 2 pick one, while -1 or 3 gives no chest and Init hides
        // the block.
        int tier = VictoryChestManager.GetCurrentTierIndex();
        return level.TimedChests_BasicSize is { } chests && tier >= 0 && tier < chests.Count ? chests[tier] : "";
    }

    /// <summary>
    /// Works out the two names first, then looks up their definitions; everything after that
    /// depends on whether a definition was found, not on the name. Each branch on the win sets the
    /// ribbons, captions and chest colour again, so the section can be refilled for a level in the
    /// other state.
    /// </summary>
    public void Init(LevelData levelData)
    {
        RewardShown = RewardFor(levelData);
        ChestShown = ChestFor(levelData);
        MatchObjectDefinition.Definitions.TryGetValue(RewardShown, out var reward);
        MatchObjectDefinition.Definitions.TryGetValue(ChestShown, out var chest);
        if (reward is not null) DrawnObject.CreateIcon_ForVitr(RewardShown, RewardIcon, true);
        if (chest is not null) DrawnObject.CreateIcon_ForVitr(ChestShown, chestRewardIcon, true);
        // A missing definition yields the common frame rather than an error; it is not seen,
        // because the block around it is hidden below.
        if (_levelRewardIcon1 is not null) _levelRewardIcon1.SpriteName = ChallengeCardTexts.RarityFrame(reward);
        if (_levelRewardIcon2 is not null) _levelRewardIcon2.SpriteName = ChallengeCardTexts.RarityFrame(chest);
        // This section shows no time limit, so the label that Build made is switched off.
        ChallengeTimeLimit?.Node.SetActive(false);
        // A block shows only what it holds: a ribbon over an empty box ("Win again for" nothing) is not drawn, and the
        // block left stands alone in the middle.
        _rewardSlot?.SetActive(reward is not null);
        _chestSlot?.SetActive(chest is not null);
        // With both blocks present they sit at -160 and 160; if one is missing the other moves to
        // 0. The positions are set on every call, so a block centred for one level returns to its
        // side for the next, and its height is kept.
        if (_rewardSlot is not null) _rewardSlot.LocalPosition = new System.Numerics.Vector3(chest is null ? 0 : -160, _rewardSlot.LocalPosition.Y, 0);
        if (_chestSlot is not null) _chestSlot.LocalPosition = new System.Numerics.Vector3(reward is null ? 0 : 160, _chestSlot.LocalPosition.Y, 0);
        if (_zoneProgressLabel is not null)
            _zoneProgressLabel.Text = LevelScreenParts.Text(ZonesTerm, "Zones") + " " + Component_Vitr_LevelInfoPanel.ProgressText(levelData);
        bool won = levelData.EverCompleted;
        _levelToBackLabel?.Node.SetActive(won);
        if (won)
        {
            // Once won, the line at the top depends on the present run: a finished level offers to
            // be played again, an unfinished one to go on.
            if (_levelToBackLabel is not null)
                _levelToBackLabel.Text = levelData.IsLevelComplete ? LevelScreenParts.Text(ChallengeCardTexts.ResetAbleTerm, "Play again") : LevelScreenParts.Text(ChallengeCardTexts.ResetingTerm, "Go on");
            string again = LevelScreenParts.Text(ChallengeCardTexts.BackstrapTerm, "Win again for");
            if (_reward1Label is not null) _reward1Label.Text = again;
            if (_reawrd2Label is not null) { _reawrd2Label.Text = again; _reawrd2Label.Color = yellowColor; }
            foreach (var bg in _titleBg) if (bg is not null) bg.SpriteName = titelBgYellowSpirte;
        }
        else
        {
            foreach (var bg in _titleBg) if (bg is not null) bg.SpriteName = titelBgPurpleSpirte;
            if (_reward1Label is not null) _reward1Label.Text = LevelScreenParts.Text(ChallengeCardTexts.AreaTerm, "Zone rewards");
            if (_reawrd2Label is not null) { _reawrd2Label.Text = LevelScreenParts.Text(ChallengeCardTexts.FinishTerm, "Chapter reward"); _reawrd2Label.Color = purpleColor; }
        }
    }

    /// <summary>
    /// Builds the section hidden, in its not-yet-won look with purple ribbons. Init supplies the
    /// captions and may move the blocks.
    /// </summary>
    internal static Component_Vitr_ChallengeUIHolder_v2 Build(SceneNode window)
    {
        var node = new SceneNode("ChallengeLevelUI_v2", window);
        var ui = node.AddComponent<Component_Vitr_ChallengeUIHolder_v2>();
        ui._levelToBackLabel = ChallengeCardTexts.Label(node, "_levelToBackLabel", 36, new Vector3(0, 350, 0), 560, 50);
        ui.ChallengeTimeLimit = ChallengeCardTexts.Label(node, "ChallengeTimeLimit", 32, new Vector3(0, 300, 0), 560, 44);
        var bgs = new UiSprite?[2];
        for (int i = 0; i < 2; i++)
        {
            // These offsets match the ones Init uses when both blocks are shown, so change them in
            // both places.
            float x = i == 0 ? -160 : 160;
            var slot = new SceneNode(i == 0 ? "Reward" : "Chest", node) { LocalPosition = new Vector3(x, 80, 0) };
            bgs[i] = DialogTemplates.Sprite(slot, titelBgPurpleSpirte, new Vector3(0, 165, 0), 290, 76, SpriteType.Sliced, 2);
            var label = ChallengeCardTexts.Label(slot, i == 0 ? "_reward1Label" : "_reawrd2Label", 32, new Vector3(0, 168, 0), 260, 56);
            // Raised so that the caption stays in front of its ribbon, which is made at depth 2.
            label.Depth = 4;
            var frame = DialogTemplates.Sprite(slot, "Item_Level_E", new Vector3(0, -10, 0), 260, 260, SpriteType.Sliced, 2);
            var icon = LevelScreenParts.IconHolder(slot, i == 0 ? "RewardIcon" : "chestRewardIcon", new Vector3(0, -10, 0), 210, 4);
            if (i == 0) { ui._reward1Label = label; ui._levelRewardIcon1 = frame; ui.RewardIcon = icon; ui._rewardSlot = slot; }
            else { label.Color = purpleColor; ui._reawrd2Label = label; ui._levelRewardIcon2 = frame; ui.chestRewardIcon = icon; ui._chestSlot = slot; }
        }
        ui._titleBg = bgs;
        ui._zoneProgressLabel = ChallengeCardTexts.Label(node, "_zoneProgressLabel", 38, new Vector3(0, -130, 0), 560, 56);
        // Turns markup back on for this label only, since the shared Label helper switches it off.
        ui._zoneProgressLabel.Markup = MarkupDialect.Toolkit;
        node.SetActive(false);
        return ui;
    }
}

/// <summary>The older challenge section: the current difficulty's reward with its name and time limit.</summary>
public sealed class Component_Vitr_ChallengeUIHolder_v1 : Component
{
    public UiLabel? RewardHeader, ChallengeTimeLimit, RewardDescription;
    public Component_Vitr_DrawnObjectIcon? RewardIcon;

    public void Init(LevelData levelData)
    {
        // On the map no difficulty is chosen yet; the section then speaks of the first.
        int difficulty = levelData.CurrentDifficulty == ChallengeLevelDifficultyID.NONE ? 0 : (int)levelData.CurrentDifficulty;
        // Needs at least three entries: a missing or shorter array gives no data at all, and both
        // texts are then blank. Otherwise the difficulty is the index, held to 0 to 2, so a value
        // of 3 would still read the last entry.
        var data = levelData.ChallengeData is { Length: > 2 } all ? all[Math.Clamp(difficulty, 0, 2)] : null;
        var reward = data?.Reward;
        if (reward is not null) DrawnObject.CreateIcon_ForVitr(reward.BlueprintName, RewardIcon, true);
        if (RewardDescription is not null) RewardDescription.Text = reward is null ? "" : ChallengeCardTexts.RewardDescription(reward);
        // Depends on the difficulty's data, not on its reward, so the time limit is still shown
        // when the reward is missing.
        if (ChallengeTimeLimit is not null) ChallengeTimeLimit.Text = data is null ? "" : ChallengeCardTexts.TimeLimit(data.TimeLimit);
    }

    internal static Component_Vitr_ChallengeUIHolder_v1 Build(SceneNode window)
    {
        var node = new SceneNode("ChallengeLevelUI_v1", window);
        var ui = node.AddComponent<Component_Vitr_ChallengeUIHolder_v1>();
        ui.RewardHeader = ChallengeCardTexts.Label(node, "RewardHeader", 38, new Vector3(0, 300, 0), 560, 56);
        // The header is the same for every level, so it is written once here and Init leaves it
        // alone.
        ui.RewardHeader.Text = LevelScreenParts.Text(ChallengeCardTexts.RewardHeaderTerm, "Challenge reward");
        DialogTemplates.Sprite(node, "Item_Level_E", new Vector3(0, 120, 0), 260, 260, SpriteType.Sliced, 2);
        ui.RewardIcon = LevelScreenParts.IconHolder(node, "RewardIcon", new Vector3(0, 120, 0), 210, 4);
        ui.RewardDescription = ChallengeCardTexts.Label(node, "RewardDescription", 34, new Vector3(0, -70, 0), 560, 100);
        ui.ChallengeTimeLimit = ChallengeCardTexts.Label(node, "ChallengeTimeLimit", 34, new Vector3(0, -170, 0), 560, 50);
        node.SetActive(false);
        return ui;
    }
}

/// <summary>A small challenge reward cell: the prize still to win, or the trophy with the time it took.</summary>
public sealed class Component_Vitr_ChallengeReward : Component
{
    /// <summary>
    /// Init shows exactly one of these two containers, and the labels inside follow their
    /// container.
    /// </summary>
    public SceneNode? PrizeContainer, TrophyContainer;
    public UiLabel? RewardHeader, RewardDescription, TimeTakenLabel;
    public Component_Vitr_DrawnObjectIcon? RewardIcon;

    /// <summary>
    /// The time is used only for a completed challenge and the reward only for an open one, so a
    /// completed cell can be filled without a reward. An open cell without one keeps its prize
    /// container showing and leaves the icon and description as they were.
    /// </summary>
    public void Init(MatchObjectDefinition reward, bool isComplete, int timeTaken)
    {
        TrophyContainer?.SetActive(isComplete);
        PrizeContainer?.SetActive(!isComplete);
        if (isComplete)
        {
            if (TimeTakenLabel is not null) TimeTakenLabel.Text = ChallengeTimeTexts.Clock(timeTaken);
            return;
        }
        if (reward is null) return;
        DrawnObject.CreateIcon_ForVitr(reward.BlueprintName, RewardIcon, true);
        if (RewardDescription is not null) RewardDescription.Text = ChallengeCardTexts.RewardDescription(reward);
    }

    /// <summary>A cell of the given width under a parent.</summary>
    public static Component_Vitr_ChallengeReward Build(SceneNode parent, Vector3 at, int w = 300)
    {
        // The width sets the panel and its labels, which are 30 narrower: 300 gives labels of 270.
        // The height of 360 and the icon sizes are fixed, so a very narrow cell would let the icon
        // overrun its panel.
        var node = new SceneNode("ChallengeReward", parent) { LocalPosition = at };
        var cell = node.AddComponent<Component_Vitr_ChallengeReward>();
        DialogTemplates.Sprite(node, "Panel_Blue", Vector3.Zero, w, 360, SpriteType.Sliced, 1);
        cell.RewardHeader = ChallengeCardTexts.Label(node, "RewardHeader", 30, new Vector3(0, 145, 0), w - 30, 44);
        cell.RewardHeader.Text = LevelScreenParts.Text(ChallengeCardTexts.RewardHeaderTerm, "Challenge reward");
        var prize = cell.PrizeContainer = new SceneNode("PrizeContainer", node);
        cell.RewardIcon = LevelScreenParts.IconHolder(prize, "RewardIcon", new Vector3(0, 25, 0), 160, 4);
        cell.RewardDescription = ChallengeCardTexts.Label(prize, "RewardDescription", 28, new Vector3(0, -120, 0), w - 30, 80);
        var trophy = cell.TrophyContainer = new SceneNode("TrophyContainer", node);
        DialogTemplates.Sprite(trophy, "Icon_Check", new Vector3(0, 25, 0), 150, 150, SpriteType.Simple, 3);
        cell.TimeTakenLabel = ChallengeCardTexts.Label(trophy, "TimeTakenLabel", 36, new Vector3(0, -120, 0), w - 30, 56);
        // Starts in the state of an open challenge, prize visible and trophy hidden, until Init
        // sets it.
        trophy.SetActive(false);
        return cell;
    }
}
