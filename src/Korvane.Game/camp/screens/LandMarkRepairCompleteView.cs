/*
 * Shows the result of a finished landmark stage and, once the screen goes, carries out what
 * follows from it. Init raises LandMarkManager.IsShowLandMarkComplete and registers the
 * OnDisappear handler; SetReawrdInfo then stores the landmark's name, rewards and secret flag and
 * fills the nodes. The handler lowers the flag and runs BringRewardsToHome for a secret landmark
 * or ClaimReward for another, and both read the stored fields, so SetReawrdInfo has to run before
 * the screen goes. ClaimReward may raise the landmark's level and queue this screen again for the
 * new level.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The landmark-complete screen: a finished build site (with the repair chests its next stage hands out) or a
/// building that rose a level (its stars). A secret landmark shows the rewards it sends home. When the screen goes,
/// a build site's chests drop in one loot orb, and a building that can rise again shows the screen once more.
/// </summary>
public sealed class LandMarkRepairCompleteView : Popup
{
    public const string IconStar = "Icon_Star", IconStarDark = "Icon_Star_Dark";
    public const int k_RewardSlots = 4;

    public readonly List<UiSprite> _mainIconList = new();
    public readonly List<SceneNode> _rewardHolderList = new();
    public readonly List<UiSprite> _starList = new();
    public UiSprite? _landMarkIcon;
    public SceneNode? _upgrade, _repair, _chestObject, desObj_Build, desObj_Upgrade;
    public UiGrid? _rewardsObject;
    public UiLabel? _repairLabel, desLabel, desLabel_Upfrade;
    public Dictionary<MatchObjectDefinition, int> _rewards = new();
    public string? _landMarkName;
    public bool _isSecret;
    public int ShownLevel;

    public override void Init(PopupDefinition definition)
    {
        definition.SetShowBackDrop(true, PopupDefinition.BackdropMode.Special);
        base.Init(definition);
        // The handler reads _isSecret when the screen goes, not now, so SetReawrdInfo can still
        // set it after Init.
        definition.OnDisappear = () =>
        {
            LandMarkManager.IsShowLandMarkComplete = false;
            if (_isSecret) BringRewardsToHome();
            else ClaimReward();
        };
        LandMarkManager.IsShowLandMarkComplete = true;
    }

    /// <summary>
    /// Level is the level to show, while texts and table rows follow the landmark's own level where
    /// the landmark is found on the board.
    /// </summary>
    public void SetReawrdInfo(Dictionary<MatchObjectDefinition, int> rewards, string blueprint, int level)
    {
        _landMarkName = blueprint;
        ShownLevel = level;
        var landmark = LandMarkManager.GetLandMarkObj(blueprint);
        if (landmark is null) GuiManager.ErrorMessage("The complete screen of " + blueprint + " finds no such landmark on the board; it shows the rewards only.");
        _isSecret = LandMarkManager.IsSecretTarget(blueprint);
        _rewards = rewards;
        // In an event area the repair part shows at any level; elsewhere level 0 shows the repair
        // part and level 1 or more the upgrade part.
        _repair?.SetActive(level == 0 || Game.InAnEventArea);
        _upgrade?.SetActive(level >= 1 && !Game.InAnEventArea);
        _rewardsObject?.Node.SetActive(false);

        // With no landmark on the board the level passed in stands for its own, so the lookups
        // below still have a level to work with.
        int ownLevel = landmark?.LandMarkLevel ?? level;
        LandMarkManager.TryGetLandMarkInfo(blueprint, ownLevel, out var row);
        if (row.RepairChestNum != 0 && level < 1)
        {
            InLevel_UIEventHandler.Current?.SetLandMarkListAndEffect();
            // The number shown is one less than the row's Order: Order 3 gives 2.
            if (_repairLabel is not null) _repairLabel.Text = LandMarkRepairView.Format("Dialogs/LandMark_Repair_Building_Tips_1", (row.Order - 1).ToString(CultureInfo.InvariantCulture));
            _chestObject?.SetActive(true);
        }
        else
        {
            _chestObject?.SetActive(false);
            if (level > 0) SetStars(level);
            foreach (var h in _rewardHolderList) h.SetActive(false);
            if (_isSecret)
            {
                _rewardsObject?.Node.SetActive(true);
                int j = 0;
                foreach (var (def, _) in rewards)
                {
                    // The same j indexes _mainIconList, so that list must be at least as long as
                    // _rewardHolderList. Only the display stops here; _rewards keeps the full set
                    // for BringRewardsToHome.
                    if (j >= _rewardHolderList.Count)
                    {
                        GuiManager.ErrorMessage("The secret landmark " + blueprint + " has more rewards than the screen's " + _rewardHolderList.Count + " places; the rest still go home.");
                        break;
                    }
                    _rewardHolderList[j].SetActive(true);
                    LandMarkScreens.SetIcon(_mainIconList[j], def.BlueprintName);
                    j++;
                }
                if (_rewardsObject is not null) _rewardsObject.RepositionNow = true;
            }
            if (_repairLabel is not null) _repairLabel.Text = ScriptLocalization.Get("Dialogs/Sign_Building_Tips_9");
        }
        string icon = blueprint;
        // A secret landmark shows the picture of its next row when there is one, else its own.
        if (_isSecret && LandMarkManager.GetNextLandMarkInfo(blueprint, ownLevel) is { IsEmpty: false } next) icon = next.blueprintName!;
        // Level 0 asks for the level 1 picture.
        if (_landMarkIcon is not null) _landMarkIcon.SpriteName = LandMarkArt.SpriteFor(icon, Math.Max(level, 1));
        bool build = ownLevel == 0;
        desObj_Build?.SetActive(build);
        desObj_Upgrade?.SetActive(!build);
        var label = build ? desLabel : desLabel_Upfrade;
        if (label is not null)
        {
            label.Node.SetActive(!string.IsNullOrEmpty(row.textKey));
            label.Text = string.IsNullOrEmpty(row.textKey) ? "" : ScriptLocalization.Get(row.textKey);
        }
        if (row.Order > 2) GoalManager.HaveUnLockObject();
    }

    public void SetStars(int level)
    {
        // The first level stars are lit: level 2 lights indexes 0 and 1 and darkens the rest. A
        // level above the star count lights them all.
        for (int i = 0; i < _starList.Count; i++) _starList[i].SpriteName = i < level ? IconStar : IconStarDark;
    }

    public int LitStars
    {
        get
        {
            int n = 0;
            foreach (var s in _starList) if (s.SpriteName == IconStar) n++;
            return n;
        }
    }

    /// <summary>When the screen goes for an ordinary landmark: a build site's chests drop; a building that can rise again shows the screen once more.</summary>
    public void ClaimReward()
    {
        if (_landMarkName is not { } name || LandMarkManager.GetLandMarkObj(name) is not { } landmark) return;
        if (landmark.LandMarkLevel < 1)
        {
            LandMarkManager.TryGetLandMarkInfo(name, landmark.LandMarkLevel, out var row);
            if (row.RepairChestNum > 0) LandMarkManager.DropRepairChests(row.RepairChestNum);
        }
        if (LandMarkManager.HasRepairLandMarkGuide() && landmark.LandMarkLevel == 1)
        {
            LandMarkManager.SetRepairLandMarkGuide();
            LandmarkRepairGuide.Show(landmark);
        }
        // The experience and the rewards are asked for while the landmark still has its old level;
        // raising it first would hand both calls the new one. From level 2, shown is 3,
        // LandMarkLevel becomes 3 and the next screen lights three stars.
        if (landmark.LandMarkLevel >= 1 && landmark.Node.GetComponent<Component_LandMark>() is { CanBuild: true })
        {
            landmark.m_upgradeExperience -= LandMarkManager.GetCurrentLevelExperience(landmark);
            var rewards = LandMarkManager.GetRepairRewards(landmark);
            int shown = landmark.LandMarkLevel + 1;
            if (landmark.m_harvestTimeoutTimer is { } t) t.m_timeLeft = 0;
            landmark.LandMarkLevel += 1;
            if (landmark.LandMarkLevel >= 5) landmark.ResetCurrentUpgradeExperience();
            LandMarkArt.ShowLevel(landmark);
            // The next screen comes up once this one has left the queue.
            SceneAttachmentQueue(() => LandMarkManager.ShowRepairCompletePopup(rewards, name, shown));
        }
        GoalManager.HaveUnLockObject();
    }

    /// <summary>
    /// With no level HUD there is nothing to queue on, so the action runs at once.
    /// </summary>
    private static void SceneAttachmentQueue(Action a)
    {
        if (InLevel_UIEventHandler.Current is { } hud) hud.OnSaveAndLoadAction(_ => a());
        else a();
    }

    /// <summary>When the screen goes for a secret landmark: its rewards (already on the bring-home list) fly home.</summary>
    public void BringRewardsToHome()
    {
        // The two lists run in parallel: the count at an index belongs to the name at that index.
        var names = new List<string>();
        var counts = new List<int>();
        foreach (var (def, count) in _rewards)
        {
            names.Add(def.BlueprintName);
            counts.Add(count);
        }
        // In the home camp the rewards were kept for the camp itself: they drop here now.
        if (Game.CurrentLevel is { IsAHomeArea: true })
        {
            var drop = new Dictionary<string, int>(StringComparer.Ordinal);
            // Definitions that share a blueprint name are added up, so counts of 2 and 3 become
            // one entry of 5.
            for (int i = 0; i < names.Count; i++) drop[names[i]] = drop.GetValueOrDefault(names[i]) + counts[i];
            LandMarkManager.DropPending(drop);
        }
        else DrawnObject.CreateAwardDistributionHome(names, counts, "Loot_ShopCart_1_Root", false);
        LandMarkManager.Log.Record("AwardHome:" + (_landMarkName ?? ""));
    }

    public void OnClose()
    {
        LandMarkManager.IsShowLandMarkComplete = false;
        HideAsClosed();
    }
}
