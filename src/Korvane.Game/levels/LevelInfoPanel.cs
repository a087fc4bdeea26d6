/*
 * Shows one level's record as a card and starts play from it. Build creates the node tree and
 * stores its widgets in the card's fields; Init then picks the level and UpdateLevelInfo writes
 * its values into those widgets. The slot kinds chosen there stay in SlotDefinitions, which the
 * slot clicks read later. The play buttons end in the static TryEnter, which Enter also uses
 * without a card, so the rules for paying and refunding sit in one place. The information buttons
 * only open text popups built from the same record.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The level card the world map opens on a location ("LevelInfoPanel"): the level's names and zone progress, its
/// rewards (or the camp's best creatures), best time or creature power, the progress reward, the high score, the
/// victory chest it gives, and the play button with the energy entering costs. Entering checks that the level will
/// be let in before it charges anything, so a refused entry never costs energy.
/// </summary>
public sealed partial class Component_Vitr_LevelInfoPanel : Popup
{
    /// <summary>
    /// Colour tags that ProgressText puts before the number of finished zones and closes with
    /// "[-]". They only work on a label whose Markup is Toolkit, which Build sets for
    /// _levelProgressLabel.
    /// </summary>
    public const string ProgressDoneTag = "[7FFF1E]", ProgressOpenTag = "[FF7373]";
    public const string EmptyLevelIdMessage = "Trying to enter level when LevelInfoPanel's current level ID is set to an empty string.";
    public const string MissingRewardMessage = "Trying to show info for a null DrawnObject in the Reward Items / Best Ravovidus array.";
    /// <summary>
    /// Stands in the time and score labels of an away level that has not been won, so that a
    /// missing result is not read as a zero.
    /// </summary>
    public const string NoValue = " - ";

    /// <summary>
    /// Text and outline colours of the energy cost, always switched as a pair by SetCost: this pair
    /// when the player can pay, the red pair below when not.
    /// </summary>
    public static readonly Color _enoughColor = new(0.99f, 0.97f, 0.87f, 1), _enoughEffectColor = new(0.11764706f, 0.3764706f, 0.1254902f, 1);
    public static readonly Color _notEnoughColor = new(1, 0, 0, 1), _notEnoughEffectColor = new(0.74f, 0.1f, 0.1f, 1);

    /// <summary>
    /// The id all lookups and entries of the card use. For the home card it is the id GardenName
    /// returned, not the home id the definition carried.
    /// </summary>
    public string m_currentLevelID = "";
    public WorldMapLocation? m_currentLocation;
    /// <summary>
    /// Null when the id has no record. The card can still open then, showing just the id, so the
    /// methods that read this field check it first or refuse the entry through Blocked.
    /// </summary>
    public LevelData? m_currentLevelData;

    /// <summary>
    /// These widgets are filled in by Build and stay null on a card made without it, which is why
    /// the code that updates them tests each one for null.
    /// </summary>
    public UiLabel? Label_LevelName, Label_CampName, _description, _levelProgressLabel, Label_NoIndigenousEggs, Label_BestTime, Label_ItemsCollected,
        Label_HighScore, VictoryChestDescription, Label_Guaranteed, Label_PlayButtonText, Label_PlayButtonText_NoEnergyRing, Label_EnergyCost, _lockedLabel;
    public UiProgressBar? _uiSlider, Slot3ProgressSlider;
    /// <summary>
    /// These arrays share their index with SlotDefinitions: index 0 is drawn at the left, 1 in the
    /// middle and 2 at the right.
    /// </summary>
    public SceneNode?[] EggIconObjects = new SceneNode?[3];
    public UiSprite?[] EggDrawnObjectIcons = new UiSprite?[3];
    public UiLabel?[] EggRarityLabels = new UiLabel?[3];
    /// <summary>The kinds the three reward slots show (slot 0 left, 1 middle, 2 right).</summary>
    public MatchObjectDefinition?[] SlotDefinitions = new MatchObjectDefinition?[3];
    public SceneNode? Obj_LabelRewards, Obj_LabelBestRavovidus, RewardsLockIconObj, ClockIconObj, RavoviduPowerIconObj, Slot3Container, VictoryChestIcon,
        EnergySpriteObj, _consumeEnergy, _notConsumeEnergy, _buttonToPalyMask, GuideArrow, StandardUI;
    public UiSprite? DrawnIcon3, VictoryChestSprite;
    public UiButton? _levelPlayButton, _levelToBackButton;

    /// <summary>The play button (the replay button once the level was won).</summary>
    public UiButton? PlayButton => m_currentLevelData is { EverCompleted: true } ? _levelToBackButton : _levelPlayButton;

    public string LevelId => m_currentLevelID;

    /// <summary>What a refused entry shows for lack of energy (the energy shop's dialog comes with the shops).</summary>
    public static Action<int> ShowNotEnoughEnergy = Currencies.ShowNotEnoughEnergyDialog;

    /// <summary>The home garden's id, for the card of "Level_Home".</summary>
    public static Func<string> GardenName = Zarvo.Framework.Services.ABTest.AlternateGardenABTest.GardenName;

    /// <summary>
    /// Chooses the level and puts the card into one of three states. A won level shows the replay
    /// button. An unwon level that can be reached shows the play button and zone bar. An unwon
    /// level out of reach shows the play button under a blocking mask marked as locked.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        string shown = (definition as LevelInfoDefinition)?.LevelId ?? "";
        m_currentLevelID = shown == Globals.k_homeLevelID ? GardenName() : shown;
        // The location is looked up with the id from the definition, while the record below uses
        // the id after the garden replacement. For the home card these two ids can differ, so they
        // must not be swapped.
        m_currentLocation = WorldMapManager.Instance?.GetLocationForLevelID(shown);
        m_currentLevelData = LevelDataManager.Get(m_currentLevelID);
        UpdateLevelInfo();
        base.Init(definition);
        VxPlayer.ResetRvChaliceCount();
        // Without a record there is no progress to judge, so the buttons, bar and mask keep the
        // state they already had.
        if (m_currentLevelData is not { } row) return;
        bool done = row.EverCompleted;
        _levelToBackButton?.Node.SetActive(done);
        _levelPlayButton?.Node.SetActive(!done);
        _levelProgressLabel?.Node.SetActive(!done);
        // One won parent is enough to open the level: with two parents of which one is won,
        // parentDone ends up true. A level with no parents stays locked unless StartsVisible is
        // set.
        bool parentDone = false;
        foreach (var p in row.Parents) parentDone |= p.EverCompleted;
        bool reachable = parentDone || row.StartsVisible;
        _uiSlider?.Node.SetActive(!done && reachable);
        // The mask lies over the play button and its collider takes the clicks, so showing it is
        // what stops a press. The button itself stays active underneath.
        _buttonToPalyMask?.SetActive(!done && !reachable);
        _lockedLabel?.Node.SetActive(!done && !reachable);
        GuideArrow?.SetActive(GuideManager.Instance.IsInWorldMapStep);
    }

    /// <summary>
    /// Gives the id only while the card can be seen, so a hidden card that still holds its last
    /// level does not report it.
    /// </summary>
    public string? GetCurrentLevelID() => Node.ActiveInHierarchy && IsVisible ? m_currentLevelID : null;

    public bool IsShowingFor(string levelId) => IsVisible && m_currentLevelID == levelId;

    /// <summary>
    /// Writes each value from the record again and sets visibility both ways, on and off, because
    /// the same card is reused for home and away levels and would otherwise keep parts of the last
    /// one.
    /// </summary>
    public void UpdateLevelInfo()
    {
        StandardUI?.SetActive(true);
        if (m_currentLevelData is not { } row)
        {
            // With no record the raw id takes the place of the title, and the rest of the card is
            // left as it was.
            if (Label_LevelName is not null) Label_LevelName.Text = m_currentLevelID;
            return;
        }
        bool home = row.IsAHomeArea;
        string name = Title(row);
        // The two title labels occupy the same spot, so one is emptied and hidden whenever the
        // other is shown.
        if (Label_CampName is not null) { Label_CampName.Text = home ? name : ""; Label_CampName.Node.SetActive(home); }
        if (Label_LevelName is not null) { Label_LevelName.Text = home ? "" : name; Label_LevelName.Node.SetActive(!home); }
        // A banner equal to the title is dropped, so that the card does not show the same words
        // twice.
        if (_description is not null) _description.Text = row.LevelBanner == name ? "" : row.LevelBanner;
        // The test for zero zones avoids dividing by zero. The clamp is needed because CurrentZone
        // can pass the last zone: with 4 zones and CurrentZone 5 the quotient is 1.25 and the bar
        // gets 1.
        if (_uiSlider is not null) _uiSlider.Value = row.MaxZoneID > 0 ? Math.Clamp(row.CurrentZone / (float)row.MaxZoneID, 0, 1) : 0;
        if (_levelProgressLabel is not null) _levelProgressLabel.Text = ProgressText(row);
        bool free = GuideManager.Instance.CurrentGuideStep != GuideStep.StepNone || row.IsCurrentZoneComplete;
        // The free-entry note and the energy cost are drawn in the same place, so one must be off
        // when the other is on.
        _notConsumeEnergy?.SetActive(free);
        _consumeEnergy?.SetActive(!free);

        FillRewardSlots(row);
        ClockIconObj?.SetActive(!home);
        RavoviduPowerIconObj?.SetActive(home);
        // Home shows creature power, or "0" without stats. An away level needs both a win and a
        // time above zero, otherwise the dash is shown.
        if (Label_BestTime is not null)
            Label_BestTime.Text = home ? (row.HomeStats is { } hs ? Globals.FormatWithCommas(hs.m_ravoviduPower) : "0")
                : row.EverCompleted && row.BestTime > 0 ? Timer.GetDisplayString(row.BestTime, false) : NoValue;
        FillThirdSlot(row);
        if (Label_HighScore is not null)
            Label_HighScore.Text = home ? (row.HomeStats is { } hs ? Globals.FormatWithCommas(hs.m_runningScore) : "0")
                : row.EverCompleted ? Globals.FormatWithCommas(row.HighScore) : NoValue;
        FillChestPreview(row);

        bool ring = row.EnergyCost > 0;
        // Just one of the two play labels is active, depending on whether the level has an energy
        // cost of its own. Both receive the text below, so either can be shown without further
        // work.
        Label_PlayButtonText?.Node.SetActive(ring);
        Label_PlayButtonText_NoEnergyRing?.Node.SetActive(!ring);
        string play = Text(PlayTerm(row), PlayFallback(row));
        if (Label_PlayButtonText is not null) Label_PlayButtonText.Text = play;
        if (Label_PlayButtonText_NoEnergyRing is not null) Label_PlayButtonText_NoEnergyRing.Text = play;
        SetCost(GetCost());
        ShowChallengeSections(row);
    }

    /// <summary>Zones done over zones, green once all are done: "[FF7373]0[-]/1".</summary>
    public static string ProgressText(LevelData row)
    {
        // CurrentZone counts from 1 and names the zone being played, so the finished ones are one
        // fewer. With 3 zones, CurrentZone 3 gives an open "2/3" and CurrentZone 4 gives a done
        // "3/3". The lower bound keeps a CurrentZone of 0 from printing "-1".
        int done = Math.Max(row.CurrentZone - 1, 0);
        return (done >= row.MaxZoneID ? ProgressDoneTag : ProgressOpenTag) + done.ToString(CultureInfo.InvariantCulture) + "[-]/" + row.MaxZoneID.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"Continue" with a board save, "Play again" once won, else "Play".</summary>
    public static string PlayTerm(LevelData row) =>
        Level.LevelSaveFileExists(row.LevelID) ? "Script/Level_Continue" : row.EverCompleted ? "Script/Level_PlayAgain" : "Script/Level_Play";

    /// <summary>
    /// Tests the same conditions in the same order as PlayTerm, and must be changed together with
    /// it, or a missing translation would show a different action from the translated one. A saved
    /// board comes first, so a won level with a save reads "Continue".
    /// </summary>
    private static string PlayFallback(LevelData row) =>
        Level.LevelSaveFileExists(row.LevelID) ? "Continue" : row.EverCompleted ? "Play again" : "Play";

    /// <summary>
    /// Builds the shown name from the localized map term and puts the chain number in place of
    /// "{0}". UpdateLevelInfo also compares the result with the banner.
    /// </summary>
    public static string Title(LevelData row)
    {
        var key = row.M_LocKey_OnMap;
        var text = key.Length > 0 ? ScriptLocalization.Get(key) : "";
        // An empty result, or the key handed back unchanged, counts as a missing translation, and
        // the level id is used as the name instead.
        if (text.Length == 0 || text == key) text = row.LevelID;
        return text.Replace("{0}", row.LevelChainNumber, StringComparison.Ordinal);
    }

    /// <summary>The kinds of the three slots: an away level's rewards (middle the basic egg), or the camp's best creatures.</summary>
    public static MatchObjectDefinition?[] SlotKinds(LevelData row)
    {
        var kinds = new MatchObjectDefinition?[3];
        if (!row.IsAHomeArea)
        {
            kinds[1] = row.FreeRewardEgg;
            kinds[0] = row.FreeReward_Chance1;
            // The right slot shows the rare egg only if the level has one and chests are switched
            // off. In the other cases it shows the second chance reward, which may be null and
            // leaves the slot empty.
            kinds[2] = row.RareRewardEgg is not null && !KorvaneAppConfig.RETENTION_CHESTS_ENABLED ? row.RareRewardEgg : row.FreeReward_Chance2;
            return kinds;
        }
        // The best creatures fill the middle, then the left, then the right slot. The chain stops
        // at the first empty name, so with only two names the right slot stays null, and with none
        // the whole array does.
        if (row.HomeStats is not { } stats || string.IsNullOrEmpty(stats.m_bestRavovidu1)) return kinds;
        kinds[1] = Kind(stats.m_bestRavovidu1);
        if (string.IsNullOrEmpty(stats.m_bestRavovidu2)) return kinds;
        kinds[0] = Kind(stats.m_bestRavovidu2);
        if (!string.IsNullOrEmpty(stats.m_bestRavovidu3)) kinds[2] = Kind(stats.m_bestRavovidu3);
        return kinds;
    }

    /// <summary>
    /// Turns a stored creature name into its definition. A name that is no longer known leaves a
    /// warning in the log and an empty slot, so an old record cannot break the card.
    /// </summary>
    private static MatchObjectDefinition? Kind(string? name)
    {
        if (MatchObjectDefinition.Definitions.TryGetValue(name ?? "", out var def)) return def;
        EngineLog.Warning("[Card] A best creature names no object: '" + name + "'.");
        return null;
    }

    /// <summary>
    /// Stores the slot kinds before drawing them, so that a click on a slot opens the information
    /// of the very item its icon shows.
    /// </summary>
    private void FillRewardSlots(LevelData row)
    {
        bool home = row.IsAHomeArea;
        Obj_LabelRewards?.SetActive(!home);
        Obj_LabelBestRavovidus?.SetActive(home);
        RewardsLockIconObj?.SetActive(false);
        SlotDefinitions = SlotKinds(row);
        for (int i = 0; i < 3; i++)
        {
            var def = SlotDefinitions[i];
            EggIconObjects[i]?.SetActive(def is not null);
            EggRarityLabels[i]?.Node.SetActive(def is not null);
            // An empty slot was just hidden together with its label, so its old icon and text can
            // stay until the next fill.
            if (def is null) continue;
            if (EggDrawnObjectIcons[i] is { } icon) icon.SpriteName = Component_Vitr_BringHomeMenuItem.IconFor(def);
            if (EggRarityLabels[i] is { } label)
            {
                if (def.Rarity is { } r)
                {
                    r.FormatRarityLabel(label, Component_Vitr_BringHomeMenuItem.RarityName(r));
                }
                else label.Node.SetActive(false);
            }
        }
        // The "no rewards" label is drawn where the middle slot stands, so it follows the value
        // that fills that slot: the first best creature at home, the free egg elsewhere. Chance
        // rewards in the outer slots do not count.
        bool none = home ? row.HomeStats is null || string.IsNullOrEmpty(row.HomeStats.m_bestRavovidu1) : row.FreeRewardEgg is null;
        Label_NoIndigenousEggs?.Node.SetActive(none);
    }

    /// <summary>
    /// Fills one row of widgets with either the camp's healed land or the wins towards a progress
    /// reward. The row is hidden when home has no stats or an away level has no progress rewards.
    /// </summary>
    private void FillThirdSlot(LevelData row)
    {
        if (row.IsAHomeArea)
        {
            if (row.HomeStats is not { } hs) { Slot3Container?.SetActive(false); return; }
            Slot3Container?.SetActive(true);
            if (DrawnIcon3 is not null) DrawnIcon3.SpriteName = Sprites.Exists("HomeInfo_HealLand") ? "HomeInfo_HealLand" : "Icon_Star";
            // The total is healed plus unhealed tiles: 30 healed and 70 unhealed give "30 / 100"
            // and a bar at 0.3. With no tiles at all the bar is set to 0 rather than divided by
            // zero.
            int all = hs.m_healedLand + hs.m_unhealedLand;
            if (Label_ItemsCollected is not null) Label_ItemsCollected.Text = hs.m_healedLand.ToString(CultureInfo.InvariantCulture) + " / " + all.ToString(CultureInfo.InvariantCulture);
            if (Slot3ProgressSlider is not null) Slot3ProgressSlider.Value = all > 0 ? hs.m_healedLand / (float)all : 0;
            return;
        }
        if (!row.HasProgressRewards) { Slot3Container?.SetActive(false); return; }
        Slot3Container?.SetActive(true);
        // A reward name without a definition falls back to the star icon, so the wins and the bar
        // can still be shown.
        if (DrawnIcon3 is not null)
            DrawnIcon3.SpriteName = MatchObjectDefinition.Definitions.TryGetValue(row.GetProgressRewardBlueprint(), out var reward) ? Component_Vitr_BringHomeMenuItem.IconFor(reward) : "Icon_Star";
        if (Label_ItemsCollected is not null)
            Label_ItemsCollected.Text = row.TimesWonSinceLastReward.ToString(CultureInfo.InvariantCulture) + " / " + row.GetTotalWinsNeededForThisProgressReward().ToString(CultureInfo.InvariantCulture)
                                        + " " + Text("Script/Level_Wins", "wins");
        if (Slot3ProgressSlider is not null) Slot3ProgressSlider.Value = Math.Clamp(row.GetProgressPercentToProgressReward(), 0, 1);
    }

    /// <summary>The chest of the current tier, when chests are on and the level gives rewards and chests.</summary>
    public static MatchObjectDefinition? PreviewChest(LevelData row)
    {
        // A level without a free egg previews no chest even when it lists some, and a level
        // without a chest list has none to preview.
        if (!KorvaneAppConfig.RETENTION_CHESTS_ENABLED || row.IsAHomeArea || row.FreeRewardEgg is null || row.TimedChests_BasicSize is not { } chests) return null;
        int tier = VictoryChestManager.GetCurrentTierIndex();
        // The tier index comes from the chest manager and the list from the level, so their sizes
        // need not agree. With 3 chests, tier 2 picks the last one, while tier 3 or a negative
        // tier gives null, as does an unknown chest name.
        return tier >= 0 && tier < chests.Count && MatchObjectDefinition.Definitions.TryGetValue(chests[tier], out var def) ? def : null;
    }

    /// <summary>
    /// Must run for levels without a chest too, since it also sets the size of the reward icons,
    /// which would otherwise keep the scale of the last level shown.
    /// </summary>
    private void FillChestPreview(LevelData row)
    {
        var chest = PreviewChest(row);
        VictoryChestIcon?.SetActive(chest is not null);
        // Without a chest the reward icons take the room and are drawn twice as large.
        float scale = chest is null ? 1.35f : 1f;
        foreach (var icon in EggDrawnObjectIcons) if (icon is not null) icon.Node.LocalScale = new Vector3(scale, scale, 1);
        if (chest is null) return;
        // With the chest slots full the chest is still previewed, but at half opacity and with the
        // "full" text in place of the guarantee.
        bool slot = VictoryChestManager.HasFreeSlot;
        if (VictoryChestSprite is not null)
        {
            VictoryChestSprite.SpriteName = Component_Vitr_BringHomeMenuItem.IconFor(chest);
            VictoryChestSprite.Alpha = slot ? 1 : 0.5f;
        }
        if (Label_Guaranteed is not null) Label_Guaranteed.Text = Text(slot ? "Script/Chest_Guaranteed" : "Script/Chest_Full", slot ? "Guaranteed" : "Chest slots full");
        if (VictoryChestDescription is not null) VictoryChestDescription.Text = chest.Name + "\n" + VictoryChestManager.FormatTimeSpanWithUnits(chest.TimedUnlockSeconds);
    }

    // ------------------------------------------------------------------ energy

    /// <summary>
    /// The energy of entering the card's level now: the cost of its zone row at <c>CurrentZone - 1</c> (0 to 5) of its
    /// chapter; a level with no zone row there (the camp's own card, a plain away level) costs its own.
    /// </summary>
    public int GetCost() => m_currentLevelData is { } row && !Level.IsEntryPaid(row.LevelID) ? ZoneCost(row) : 0;

    public static int ZoneCost(LevelData row)
    {
        // The bounds turn CurrentZone into an index from 0 to 5: a CurrentZone of 0 gives 0, 3
        // gives 2 and 9 gives 5. If the chapter has only 4 rows, index 5 finds none and the
        // level's own cost is returned.
        int i = Math.Clamp(row.CurrentZone - 1, 0, 5);
        return i < row.ChapterChildren.Count ? row.ChapterChildren[i].EnergyCost : row.EnergyCost;
    }

    /// <summary>
    /// Whether entering is free now: while the guide runs, when the level's current zone is complete, or when the
    /// player already paid to enter the board they left half-played.
    /// </summary>
    public static bool EntersFree(LevelData row) => !GuideManager.Instance.IsStepFinish || row.IsCurrentZoneComplete || Level.IsEntryPaid(row.LevelID);

    /// <summary>
    /// Colours and writes the cost, judged against the energy the player holds at this moment. It
    /// does not follow later changes, so it has to be called again when the energy or the cost
    /// changes.
    /// </summary>
    public void SetCost(int cost)
    {
        int energy = Currencies.GetCurrencyAmount(CurrencyID.Energy);
        bool enough = energy > 0 && energy >= cost;
        if (Label_EnergyCost is not null)
        {
            Label_EnergyCost.Color = enough ? _enoughColor : _notEnoughColor;
            Label_EnergyCost.EffectColor = enough ? _enoughEffectColor : _notEnoughEffectColor;
        }
        // A cost of zero, as for a paid entry, hides the icon. The number is its child and goes
        // with it, so its old text and colour are not seen.
        if (cost < 1)
        {
            EnergySpriteObj?.SetActive(false);
            return;
        }
        EnergySpriteObj?.SetActive(true);
        if (Label_EnergyCost is not null) Label_EnergyCost.Text = cost.ToString(CultureInfo.InvariantCulture);
    }

    // ------------------------------------------------------------------ entering

    private bool Blocked => IsBlocked(m_currentLevelID);

    /// <summary>
    /// True while a level is loading, for an id without a record, and for the level being played
    /// right now. The last two tests form one condition, so another level can still be entered
    /// during play. Callers rely on the record check when they use the record without a null test.
    /// </summary>
    private static bool IsBlocked(string levelId) =>
        Game.GameState == GameStateID.LoadingLevel || LevelDataManager.Get(levelId) is null
        || Game.CurrentLevel?.ID == levelId && Game.GameState == GameStateID.InLevel;

    /// <summary>The play button: free during the guide and for a complete zone, else charged.</summary>
    public void EnterButtonEvent()
    {
        // Blocked refuses an id without a record, which is what lets the next line use the card's
        // record as not null.
        if (Blocked) return;
        if (EntersFree(m_currentLevelData!)) ClickEnterButton();
        else CostEnergyPopupOnEnter();
    }

    /// <summary>Charges the zone's energy, but only once the level is sure to let the player in.</summary>
    public void CostEnergyPopupOnEnter()
    {
        // The location goes along because the entry needs it when it has to discard an outdated
        // save.
        if (TryEnter(m_currentLevelID, m_currentLocation, true)) AfterEntering();
    }

    /// <summary>
    /// Enters without a charge. A complete level may first show a tip, and then the entry happens
    /// in the tip's callback and not in this call.
    /// </summary>
    public void ClickEnterButton()
    {
        if (Blocked) return;
        if (m_currentLevelData is { IsLevelComplete: true })
        {
            // A finished level: the card goes, and the first time a tip says what going back does; the entry waits for it.
            if (IsVisible) HideAsClosed();
            // Set before the tip is requested, and the callback is cleared below when no tip
            // appears.
            TomeTip.isWorldMapClick = true;
            // The callback runs later, when the card may already hold another level. These copies
            // make it enter the level that was clicked.
            string id = m_currentLevelID;
            var location = m_currentLocation;
            if (TomeTip.ShowGameTip(GameTipTypeID.Guide_New_Arrival_25, () =>
                {
                    // The card is already hidden on this path, so only the bring-home list remains
                    // to be emptied after a successful entry.
                    if (TryEnter(id, location, false)) ClearCurrentBringHomeData();
                })) return;
            // No tip was shown, so the stored callback is dropped and the entry goes on at once.
            // Leaving it in place could let it start the level a second time.
            TomeTip.WorldMapClickCallBack = null;
        }
        if (TryEnter(m_currentLevelID, m_currentLocation, false)) AfterEntering();
    }

    /// <summary>The card's whole entry for a level id: free or charged as the card decides.</summary>
    public static bool Enter(string levelId) =>
        LevelDataManager.Get(levelId) is { } row && TryEnter(levelId, WorldMapManager.Instance?.GetLocationForLevelID(levelId), !EntersFree(row));

    /// <summary>
    /// Checks the entry, charges the zone's energy when asked (the not-enough dialog when it is short), enters
    /// through the world map's entry and gives the energy back should the entry still refuse.
    /// </summary>
    public static bool TryEnter(string levelId, WorldMapLocation? location, bool charge)
    {
        // Comes first because it also makes sure that the record fetched on the next line exists.
        if (IsBlocked(levelId)) return false;
        var row = LevelDataManager.Get(levelId)!;
        // A half-played board whose entry was paid is continued free, whoever asks for the charge.
        int cost = charge && !Level.IsEntryPaid(levelId) ? ZoneCost(row) : 0;
        // Checked ahead of WillEnter, which may discard an outdated save. A player short of energy
        // therefore sees the energy dialog and keeps the save.
        if (charge && !Currencies.CanAfford(CurrencyID.Energy, cost))
        {
            ShowNotEnoughEnergy(cost);
            return false;
        }
        // The last step before energy is taken. A refusal up to here leaves nothing to undo.
        if (!WillEnter(levelId, location)) return false;
        // The charge can still fail after the earlier check. In that case nothing has been marked
        // or entered yet, so showing the dialog is enough.
        if (cost > 0 && !Currencies.TryCharge(CurrencyID.Energy, cost, EnumEconSpendType.PLAY_LEVEL))
        {
            ShowNotEnoughEnergy(cost);
            return false;
        }
        WorldMapLocation.K_SelectLevelData = levelId;
        // The level's build takes the paid entry over, and its record keeps it from the entry's first save on.
        if (cost > 0) Level.MarkEntryPaid(levelId);
        if (WorldMapManager.TryEnterLevelAndChargeProperEnergyCost(levelId, true))
        {
            Preferences.Save();
            return true;
        }
        // Undoes both steps of the payment. With a cost of 5, the 5 energy return and the paid
        // mark is cleared. Without clearing it, IsEntryPaid would make the next try free although
        // the energy was given back.
        if (cost > 0)
        {
            Level.MarkEntryPaid(null);
            Currencies.Credit(CurrencyID.Energy, cost, false);
        }
        return false;
    }

    /// <summary>The entry checks without side effects; an outdated save is discarded with its notice by the entry itself.</summary>
    private static bool WillEnter(string levelId, WorldMapLocation? location)
    {
        if (WorldMapManager.CanEnterLevel(levelId, out bool outdated)) return true;
        // The entry is called here only for its handling of the outdated save. Its result is
        // ignored and false is returned, so the caller neither charges nor enters on this press.
        if (outdated) WorldMapManager.TryEnterLevelAndChargeProperEnergyCost(levelId, true, null, location);
        else EngineLog.Warning("[Card] " + levelId + " cannot be entered now.");
        return false;
    }

    /// <summary>
    /// Runs only after TryEnter succeeded. A refused entry must leave the guide, the bring-home
    /// list and the card as they are, so that the player can try again.
    /// </summary>
    private void AfterEntering()
    {
        // Tested before the step changes. Entering a level finishes the guide's world-map part, so
        // its finger is hidden and the guide moves on to Step17.
        if (GuideManager.Instance.IsInWorldMapStep)
        {
            InLevel_UIEventHandler.Current?.WorldMapGuideFinger?.SetActive(false);
            GuideManager.Instance.CurrentGuideStep = GuideStep.Step17;
        }
        InLevel_UIEventHandler.Current?.HideWorldMapArrowReminder();
        ClearCurrentBringHomeData();
        // The path through a complete level has already hidden the card, and it must not be hidden
        // twice.
        if (IsVisible) HideAsAccepted();
    }

    /// <summary>The entry of the level without a charge, from a card already hidden.</summary>
    public void PlayLevelButtonClicked()
    {
        if (string.IsNullOrEmpty(m_currentLevelID))
        {
            GuiManager.ErrorMessage(EmptyLevelIdMessage);
            return;
        }
        Hide(false, true, false, false, false, true);
        // A home entry is counted only when the entry succeeded and the level is a home area.
        if (WorldMapManager.TryEnterLevelAndChargeProperEnergyCost(m_currentLevelID, true, null, m_currentLocation)
            && LevelDataManager.Get(m_currentLevelID) is { IsAHomeArea: true })
            iOS14TrackingPopupManager.CountHomeEntry();
    }

    /// <summary>The close button; during the guide's world-map steps the card stays and the guide's notice shows instead.</summary>
    public void Close()
    {
        // Keeps the player on the card while the guide waits for the play button. The close box
        // calls this method, so it follows the same rule.
        if (GuideManager.Instance.IsInWorldMapStep) { GuideHud.Ensure()?.ShowGuideTip(); return; }
        HideAsClosed();
    }

    /// <summary>Empties the current level's list of the bring-home record (what the last level brought, for its button).</summary>
    public static void ClearCurrentBringHomeData()
    {
        // The pattern fails for a missing record, a missing list and an empty list alike, so the
        // record is only written back when there was something to remove. The list belongs to the
        // record, so clearing it changes what is saved below.
        if (VxSaveLoad.LoadBringHomeData() is not { m_currentLevelDrawnObjectsData: { Count: > 0 } list } record) return;
        list.Clear();
        VxSaveLoad.SaveBringHomeData(record);
    }

    // ------------------------------------------------------------------ information

    private static void Info(string header, string body, string button)
    {
        // Without a popup manager the click does nothing. The popup is stacked, so it opens over
        // the card and does not replace it.
        if (PopupManager.Exists && PopupManager.Instance is { } popups)
            popups.ShowPopup(ModalGeneric1ButtonDefinition.Presets.Simple1Button(header, body, button, true), PopupAdditionMode.STACK);
    }

    public void TimeRavoviduPowerClicked()
    {
        if (m_currentLevelData is not { } row) return;
        if (row.IsAHomeArea)
        {
            // Both parts are joined before the placeholder is replaced, so a translation may put
            // it in either one. Trim removes the space left over when the second part is empty.
            string body = row.HomeStats is { } hs
                ? (Text("Script/Dialog_LevelInfo_RavoviduPower_TallyA", "Your creatures have a total power of {RAVOVIDUPOWER}.") + " " + Text("Script/Dialog_LevelInfo_RavoviduPower_TallyB", ""))
                    .Replace("{RAVOVIDUPOWER}", Globals.FormatWithCommas(hs.m_ravoviduPower), StringComparison.Ordinal).Trim()
                : Text("Script/Dialog_LevelInfo_RavoviduPower_None", "Your camp has no creature power yet.");
            Info(Text("Script/TotalRavoviduPower", "Creature power"), body, Text("Script/Button_Okay", "Okay"));
            return;
        }
        string time = row.EverCompleted
            ? Text("Script/Dialog_LevelInfo_FastestTime_Tally", "Your fastest win:") + " [A804FF]" + Timer.GetDisplayString(row.BestTime, false) + "[-]!"
            : Text("Script/Dialog_LevelInfo_FastestTime_None", "Win this level to set your fastest time.");
        Info(Text("Script/Dialog_LevelInfo_FastestTime_Title", "Fastest time"), time, Text("Script/Button_Okay", "Okay"));
    }

    public void PointsClicked()
    {
        if (m_currentLevelData is not { } row) return;
        bool home = row.IsAHomeArea;
        // Decided apart from the points, because a score of 0 can be a real result and must not be
        // read as "nothing yet".
        bool has = home ? row.HomeStats is not null : row.EverCompleted;
        long points = home ? row.HomeStats?.m_runningScore ?? 0 : row.HighScore;
        string body = has
            ? Text(home ? "Script/Dialog_LevelInfo_HomeScore_Tally" : "Script/Dialog_LevelInfo_Points_Tally", "Your best score: {HIGHSCOREPOINTS}").Replace("{HIGHSCOREPOINTS}", Globals.FormatWithCommas(points), StringComparison.Ordinal)
            : Text(home ? "Script/Dialog_LevelInfo_HomeScore_None" : "Script/Dialog_LevelInfo_Points_None", "Win this level to set a high score.");
        Info(Text(home ? "Script/Dialog_LevelInfo_HomeScore_Title" : "Script/Dialog_LevelInfo_Points_Title", "High score"), body, Text("Script/Button_Okay", "Okay"));
    }

    /// <summary>The third stat: the camp's healed land, or how many wins an away level's progress reward still needs.</summary>
    public void RewardHealProgressClicked()
    {
        if (m_currentLevelData is not { } row) return;
        var (header, body, button) = HealProgressInfo(row);
        Info(header, body, button);
    }

    /// <summary>
    /// Builds the texts without showing them. The away branch is meant for levels with progress
    /// rewards: the button that leads here sits in Slot3Container, which FillThirdSlot hides for
    /// the others.
    /// </summary>
    public static (string Header, string Body, string Button) HealProgressInfo(LevelData row)
    {
        if (row.IsAHomeArea)
        {
            string body = row.HomeStats is { } hs
                ? Text("Script/Dialog_LevelInfo_HealedLand_Tally", "You have healed {TOTALHEALEDLAND} tiles of land.")
                    .Replace("{TOTALHEALEDLAND}", Globals.FormatWithCommas(hs.m_healedLand), StringComparison.Ordinal)
                : Text("Script/Dialog_LevelInfo_HealedLand_None", "Heal dead land in your camp to see it counted here.");
            return (Text("Script/Dialog_LevelInfo_HealedLand_Title", "Healed land"), body, Text("Script/Button_Okay", "Okay"));
        }
        int wins = row.GetWinsNeededForNextReward();
        // An unknown reward name becomes an empty string, so the sentence is still shown but
        // without a name.
        string reward = MatchObjectDefinition.Definitions.TryGetValue(row.GetProgressRewardBlueprint(), out var def) ? def.Name : "";
        // One remaining win has its own sentence, since the plural one would read "1 more times".
        // Zero wins use the plural form.
        string text = wins == 1
            ? Text("Script/Dialog_MultiWinReward_Body_Singular", "Win this level 1 more time to earn {REWARDNAME}!")
            : Text("Script/Dialog_MultiWinReward_Body_Plural", "Win this level {WINSNEEDED} more times to earn {REWARDNAME}!");
        text = text.Replace("{WINSNEEDED}", wins.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal).Replace("{REWARDNAME}", reward, StringComparison.Ordinal);
        return (Text("Script/Dialog_MultiWinReward_Progress", "Win reward"), text, Text("Script/Button_Sweet", "Sweet!"));
    }

    public void Reward1Clicked() => ShowSlotInfo(0);
    public void Reward2Clicked() => ShowSlotInfo(1);
    public void Reward3Clicked() => ShowSlotInfo(2);

    private void ShowSlotInfo(int slot)
    {
        // Empty slots are hidden and should not receive a click, so getting here without a kind is
        // reported as an error and opens no popup.
        if (SlotDefinitions[slot] is not { } def)
        {
            GuiManager.ErrorMessage(MissingRewardMessage);
            return;
        }
        ShowItemInfoForClickedRewardOrRavovidu(def);
    }

    public void ShowItemInfoForClickedRewardOrRavovidu(MatchObjectDefinition def) => Info(def.Name, def.DescriptionShort_Base, Text("Script/Button_Okay", "Okay"));

    private static string Text(string term, string fallback) => Component_Vitr_BringHomeMenuItem.Text(term, fallback);

    /// <summary>
    /// The two delegates and the paid entry are static and outlive a card, so a test that changes
    /// them would affect the next one without this reset.
    /// </summary>
    internal static void ResetForTests()
    {
        ShowNotEnoughEnergy = Currencies.ShowNotEnoughEnergyDialog;
        GardenName = Zarvo.Framework.Services.ABTest.AlternateGardenABTest.GardenName;
        Level.ResetPaidEntryForTests();
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => Templates.Register(LevelInfoDefinition.Template, Build);

    private static readonly Color Ink = DialogTemplates.Ink;

    /// <summary>
    /// Builds the tree with placeholder icons and empty values; UpdateLevelInfo and Init decide
    /// what is seen. Several pairs share one position on purpose, such as the two titles, the two
    /// reward captions and the two buttons, and rely on those methods to show only one of each.
    /// </summary>
    private static void Build(NodeBuilder b)
    {
        var card = DialogTemplates.Root<Component_Vitr_LevelInfoPanel>(b);
        const int w = 700, h = 1000;
        // The card stands at the right, clear of the map's middle where the chosen level is.
        var window = new SceneNode("Window", b.Node) { LocalPosition = new Vector3(560, 0, 0) };
        var shadow = DialogTemplates.Sprite(window, WorldMapArt.CardPanel, new Vector3(10, -14, 0), w, h, SpriteType.Sliced, -1);
        shadow.Color = new Color(0, 0, 0, 0.28f);
        var frame = DialogTemplates.Sprite(window, WorldMapArt.CardPanel, Vector3.Zero, w, h, SpriteType.Sliced, 0);
        // The frame takes the clicks that hit no button, so they do not reach the map behind the
        // card.
        frame.Node.AddComponent<UiCollider>().BlocksPointer = true;
        DialogTemplates.CloseBox(window, w, h).OnClick.Add(card.Close);
        var ui = new SceneNode("StandardUI", window);
        card.StandardUI = ui;

        card.Label_LevelName = Plain(DialogTemplates.Label(ui, "Label_LevelName", 52, Ink, new Vector3(0, 420, 0), w - 190, 70));
        card.Label_CampName = Plain(DialogTemplates.Label(ui, "Label_CampName", 52, Ink, new Vector3(0, 420, 0), w - 190, 70));
        card._description = Plain(DialogTemplates.Label(ui, "_description", 30, Ink, new Vector3(0, 362, 0), w - 120, 44));

        // Zone progress.
        var bar = new SceneNode("_uiSlider", ui) { LocalPosition = new Vector3(40, 300, 0) };
        card._uiSlider = Bar(bar, 400, 34);
        card._levelProgressLabel = DialogTemplates.Label(ui, "_levelProgressLabel", 36, Ink, new Vector3(-230, 300, 0), 120, 44);
        // ProgressText writes colour tags in this dialect. With another one the label could print
        // them as plain text.
        card._levelProgressLabel.Markup = MarkupDialect.Toolkit;

        // Rewards or best creatures.
        card.Obj_LabelRewards = Caption(ui, "Obj_LabelRewards", "Script/LevelInfo_Rewards", "Rewards", 34, 0, 222);
        card.Obj_LabelBestRavovidus = Caption(ui, "Obj_LabelBestRavovidus", "Script/LevelInfo_BestCreatures", "Best creatures", 34, 0, 222);
        card.RewardsLockIconObj = DialogTemplates.Sprite(ui, "Icon_Lock", new Vector3(210, 222, 0), 48, 48, SpriteType.Simple, 3).Node;
        for (int i = 0; i < 3; i++)
        {
            // Places the slots around the middle at -200, 0 and 200.
            float x = (i - 1) * 200;
            var slot = new SceneNode("Slot" + i, ui) { LocalPosition = new Vector3(x, 120, 0) };
            DialogTemplates.Sprite(slot, "Bar_Frame", Vector3.Zero, 170, 150, SpriteType.Sliced, 1);
            var icon = DialogTemplates.Sprite(slot, "Icon_Star", Vector3.Zero, 96, 96, SpriteType.Simple, 3);
            icon.Node.Name = "EggDrawnObjectIcon";
            card.EggDrawnObjectIcons[i] = icon;
            var hit = slot.AddComponent<UiWidget>(); hit.Width = 170; hit.Height = 150;
            slot.AddComponent<UiCollider>();
            var button = slot.AddComponent<UiButton>();
            int n = i;
            // The handler is picked while the slot is built, so each button is tied to its own
            // slot number and needs no lookup at click time.
            button.OnClick.Add(n == 0 ? card.Reward1Clicked : n == 1 ? card.Reward2Clicked : card.Reward3Clicked);
            card.EggIconObjects[i] = slot;
            // The rarity sits just under its slot's frame, not on its edge.
            var rarity = DialogTemplates.Label(ui, "EggRarityLabel" + i, 26, Color.White, new Vector3(x, 20, 0), 190, 34);
            rarity.Effect = LabelEffect.Outline; rarity.EffectDistance = new Vector2(1.5f, 1.5f);
            card.EggRarityLabels[i] = rarity;
        }
        card.Label_NoIndigenousEggs = DialogTemplates.Label(ui, "Label_NoIndigenousEggs", 30, Ink, new Vector3(0, 120, 0), w - 140, 60);
        Localization_TextObjectToggler.Attach(card.Label_NoIndigenousEggs, "Script/LevelInfo_NoRewards", "No rewards to take home here");

        // Best time or creature power, and the high score.
        var stats = new SceneNode("Stats", ui) { LocalPosition = new Vector3(0, -30, 0) };
        card.ClockIconObj = Caption(stats, "ClockIconObj", "Script/Dialog_LevelInfo_FastestTime_Title", "Fastest time", 26, -150);
        card.RavoviduPowerIconObj = Caption(stats, "RavoviduPowerIconObj", "Script/TotalRavoviduPower", "Creature power", 26, -150);
        card.Label_BestTime = DialogTemplates.Label(stats, "Label_BestTime", 38, Ink, new Vector3(-150, -30, 0), 260, 50);
        // An invisible area over caption and value, so that a tap on either one opens the
        // explanation.
        Tap(stats, "TimeButton", new Vector3(-150, -10, 0), 280, 100, card.TimeRavoviduPowerClicked);
        Caption(stats, "PointsCaption", "Script/Dialog_LevelInfo_Points_Title", "High score", 26, 150);
        card.Label_HighScore = DialogTemplates.Label(stats, "Label_HighScore", 38, Ink, new Vector3(150, -30, 0), 260, 50);
        Tap(stats, "PointsButton", new Vector3(150, -10, 0), 280, 100, card.PointsClicked);

        // The progress reward (or the camp's healed land).
        var third = new SceneNode("Slot3Container", ui) { LocalPosition = new Vector3(0, -120, 0) };
        card.DrawnIcon3 = DialogTemplates.Sprite(third, "Icon_Star", new Vector3(-250, 0, 0), 70, 70, SpriteType.Simple, 3);
        var third_bar = new SceneNode("Slot3ProgressSlider", third) { LocalPosition = new Vector3(40, -18, 0) };
        card.Slot3ProgressSlider = Bar(third_bar, 420, 24);
        card.Label_ItemsCollected = DialogTemplates.Label(third, "Label_ItemsCollected", 28, Ink, new Vector3(40, 18, 0), 420, 36);
        card.Slot3Container = third;
        Tap(third, "RewardHealProgressButton", new Vector3(-20, 0, 0), 640, 90, card.RewardHealProgressClicked);

        // The victory chest the level gives.
        var chest = new SceneNode("VictoryChestIcon", ui) { LocalPosition = new Vector3(0, -215, 0) };
        card.VictoryChestSprite = DialogTemplates.Sprite(chest, "Icon_Star", new Vector3(-220, 0, 0), 90, 90, SpriteType.Simple, 3);
        card.VictoryChestDescription = DialogTemplates.Label(chest, "VictoryChestDescription", 26, Ink, new Vector3(40, 10, 0), 380, 70);
        card.Label_Guaranteed = DialogTemplates.Label(chest, "Label_Guaranteed", 26, new Color(0.2f, 0.55f, 0.15f, 1), new Vector3(40, -34, 0), 380, 34);
        card.VictoryChestIcon = chest;

        // Entering.
        var consume = new SceneNode("_consumeEnergy", window) { LocalPosition = new Vector3(0, -300, 0) };
        card.EnergySpriteObj = new SceneNode("EnergySpriteObj", consume);
        DialogTemplates.Sprite(card.EnergySpriteObj, "Icon_Bolt", new Vector3(-40, 0, 0), 64, 64, SpriteType.Simple, 3);
        card.Label_EnergyCost = DialogTemplates.Label(card.EnergySpriteObj, "Label_EnergyCost", 44, _enoughColor, new Vector3(30, 0, 0), 100, 60);
        card.Label_EnergyCost.Effect = LabelEffect.Outline; card.Label_EnergyCost.EffectDistance = new Vector2(2, 2);
        card._consumeEnergy = consume;
        card._notConsumeEnergy = DialogTemplates.Label(window, "_notConsumeEnergy", 34, new Color(0.2f, 0.55f, 0.15f, 1), new Vector3(0, -300, 0), 400, 50).Node;
        Localization_TextObjectToggler.Attach(card._notConsumeEnergy.GetComponent<UiLabel>()!, "Script/LevelInfo_FreeEntry", "Free entry");

        card._levelPlayButton = DialogTemplates.Button(window, "_levelPlayButton", "Button_Green", new Vector3(0, -h / 2f + 95, 0), 400, 124, out var play);
        card.Label_PlayButtonText = play;
        card.Label_PlayButtonText_NoEnergyRing = DialogTemplates.Label(card._levelPlayButton.Node, "Label_PlayButtonText_NoEnergyRing", 46, Color.White, new Vector3(0, 5, 0), 360, 94);
        card.Label_PlayButtonText_NoEnergyRing.Depth = 5;
        card.Label_PlayButtonText_NoEnergyRing.Effect = LabelEffect.Shadow; card.Label_PlayButtonText_NoEnergyRing.EffectColor = new Color(0, 0, 0, 0.45f);
        card._levelPlayButton.OnClick.Add(card.EnterButtonEvent);
        card._levelToBackButton = DialogTemplates.Button(window, "_levelToBackButton", "Button_Blue", new Vector3(0, -h / 2f + 95, 0), 400, 124, out var replay);
        // This button appears only for won levels and keeps a fixed caption, while the play
        // button's text is set anew by UpdateLevelInfo.
        Localization_TextObjectToggler.Attach(replay, "Script/Level_PlayAgain", "Play again");
        card._levelToBackButton.OnClick.Add(card.EnterButtonEvent);
        // Slightly larger than the 400 by 124 button and at a higher depth than its text, so it
        // covers the whole button. The locked text at depth 7 lies over the mask and, as its
        // child, disappears with it.
        card._buttonToPalyMask = DialogTemplates.Sprite(window, "Panel", new Vector3(0, -h / 2f + 95, 0), 420, 140, SpriteType.Sliced, 6).Node;
        card._buttonToPalyMask.GetComponent<UiSprite>()!.Color = new Color(0.3f, 0.3f, 0.3f, 0.75f);
        card._buttonToPalyMask.AddComponent<UiCollider>().BlocksPointer = true;
        card._lockedLabel = DialogTemplates.Label(card._buttonToPalyMask, "_lockedLabel", 40, Color.White, Vector3.Zero, 380, 80);
        card._lockedLabel.Depth = 7;
        Localization_TextObjectToggler.Attach(card._lockedLabel, "Script/LevelInfo_Locked", "Locked");
        BuildChallengeSections(card, window, w);
        card.GuideArrow = DialogTemplates.Sprite(window, "Icon_ArrowDown", new Vector3(-270, -h / 2f + 95, 0), 80, 80, SpriteType.Simple, 8).Node;
    }

    /// <summary>
    /// Prepares a label for names and banners: brackets in them are printed and not read as tags,
    /// and a long text shrinks to fit the label's box.
    /// </summary>
    private static UiLabel Plain(UiLabel l)
    {
        l.Markup = MarkupDialect.None;
        l.Overflow = LabelOverflow.ShrinkContent;
        return l;
    }

    /// <summary>A caption of a fixed term: the card is built once and kept, so the caption follows language changes.</summary>
    private static SceneNode Caption(SceneNode parent, string name, string term, string fallback, int size, float x, float y = 10)
    {
        var l = DialogTemplates.Label(parent, name, size, Ink, new Vector3(x, y, 0), 280, 46);
        Localization_TextObjectToggler.Attach(l, term, fallback);
        return l.Node;
    }

    /// <summary>
    /// Builds a bar from two sprites of the same size, with the fill one depth above the frame so
    /// that it is not covered. Callers set only Value afterwards.
    /// </summary>
    private static UiProgressBar Bar(SceneNode n, int w, int h)
    {
        var back = DialogTemplates.Sprite(n, "Bar_Frame", Vector3.Zero, w, h, SpriteType.Sliced, 3);
        var fill = DialogTemplates.Sprite(n, "Bar_Fill", Vector3.Zero, w, h, SpriteType.Sliced, 4);
        var bar = n.AddComponent<UiProgressBar>();
        bar.Background = back; bar.Foreground = fill;
        return bar;
    }

    /// <summary>
    /// Makes a clickable area with no picture of its own. The widget gives it its size, and its low
    /// depth keeps it beneath the icons and bars drawn at 3 and above.
    /// </summary>
    private static void Tap(SceneNode parent, string name, Vector3 at, int w, int h, Action click)
    {
        var n = new SceneNode(name, parent) { LocalPosition = at };
        var area = n.AddComponent<UiWidget>(); area.Width = w; area.Height = h; area.Depth = 2;
        n.AddComponent<UiCollider>();
        n.AddComponent<UiButton>().OnClick.Add(click);
    }
}
