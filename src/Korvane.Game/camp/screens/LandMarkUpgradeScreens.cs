/*
 * Drives the popups around a finished landmark: the upgrade screen, the collect-reward cells it
 * shares with the level-reward tip, and the experience tip. LandMarkUpgradeView.SetInfo has to run
 * first, because the drawing methods and click handlers read the landmark it stores; Update then
 * counts down the screen's own copy of the cool-down. Loot reaches the cells through
 * LandMarkCollectLoot, where SubTable picks a level's sub-table and Named turns it into names and
 * chances for SetUp. Both tips open from the upgrade screen: one receives its landmark in a popup
 * definition, the other is filled after it is shown.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The upgrade screen of a finished landmark: its stars, the experience toward the next level, the collect
/// cool-down with a premium refresh priced by the time left, and what its collect loot holds now with how the chances
/// grow at the next level. Loot entries that name no object are reported and left out; the screen still opens.
/// </summary>
public sealed class LandMarkUpgradeView : Popup
{
    public const string IconStar = "Icon_Star", IconStarDark = "Icon_Star_Dark";
    /// <summary>
    /// Serves both as the text before the price and as the title of the confirmation popup. The
    /// space inside it is part of the lookup key.
    /// </summary>
    public const string k_RefreshTerm = "Dialogs/Daily_Quest _Giver_UI_Reset";

    public UiLabel? _titleLabel, _progressLabel, _costLabel, _timeLabel;
    public UiProgressBar? _progressSlider;
    public SceneNode? _refreshButton, CollectRewardsFalseItem;
    public readonly List<UiSprite> _starList = new();
    public LandMarkCollectRewardsItem? CollectRewardsItem1, CollectRewardsItem2;
    public UiSprite? allRavoviduSprite;
    public bool _updataTime;
    /// <summary>
    /// The screen's own countdown, started from the landmark's timer in SetInfo. Changing one does
    /// not change the other, so a refresh has to clear both.
    /// </summary>
    public Timer _leftTime = new(0);
    public DrawnObject? _drawnObject;
    /// <summary>
    /// The whole second last written to the label. ShowTime skips its work while this is unchanged;
    /// -1 forces a redraw, since a shown second is never below zero.
    /// </summary>
    private long m_shownSecond = -1;

    /// <summary>Asks the player to confirm a premium price (the gem-cost popup); the callback runs on confirmation.</summary>
    public static Action<string, string, int, Action> ShowGemCostPopup = DefaultGemCost;

    /// <summary>
    /// Binds the screen to a landmark and redraws every part of it. The landmark is stored before
    /// SetStars and SetCollectRewards run because they read it from the field, and a missing
    /// cool-down timer counts as no time left.
    /// </summary>
    public void SetInfo(DrawnObject landmark)
    {
        _drawnObject = landmark;
        int exp = landmark.m_upgradeExperience, need = LandMarkManager.GetCurrentLevelExperience(landmark);
        // Experience 30 of 120 gives 0.25 and the text "30 / 120". A need of zero or less counts
        // as full, which also avoids the division, and a full bar shows no numbers.
        float fill = need <= 0 ? 1 : Math.Clamp((float)exp / need, 0, 1);
        if (_progressSlider is not null) _progressSlider.Value = fill;
        if (_progressLabel is not null) _progressLabel.Text = fill >= 1 ? "" : exp.ToString(CultureInfo.InvariantCulture) + " / " + need.ToString(CultureInfo.InvariantCulture);
        _leftTime = new Timer(Math.Max(0, landmark.m_harvestTimeoutTimer?.m_timeLeft ?? 0));
        m_shownSecond = -1;
        ShowTime();
        if (_titleLabel is not null) _titleLabel.Text = landmark.Definition?.Name ?? landmark.KindName;
        if (_costLabel is not null) _costLabel.Text = ScriptLocalization.Get(k_RefreshTerm) + " " + RefreshPrice(landmark).ToString(CultureInfo.InvariantCulture);
        _updataTime = true;
        SetStars();
        SetCollectRewards();
    }

    /// <summary>The premium price of clearing the cool-down: the share of it still left of the level's full price.</summary>
    public static int RefreshPrice(DrawnObject landmark)
    {
        // With a full cool-down of 3600 seconds, 900 left and a collection cost of 40, the price
        // is 900 / 3600 * 40 = 10. The cast drops the fraction, so 9.9 becomes 9, and a landmark
        // without a cool-down costs 0.
        float full = landmark.Definition?.HarvestTimeoutSeconds ?? 0;
        if (full <= 0) return 0;
        float left = Math.Max(0, landmark.m_harvestTimeoutTimer?.m_timeLeft ?? 0);
        return (int)(left / full * LandMarkManager.RowOf(landmark).CollectionCost);
    }

    /// <summary>
    /// Rounds up to whole seconds and treats negatives as zero. 3725 seconds become 01:02:05; hours
    /// do not wrap into days, so 360000 seconds read 100:00:00.
    /// </summary>
    public static string TwoDigitTime(double seconds)
    {
        long s = Math.Max(0, (long)Math.Ceiling(seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", s / 3600, s / 60 % 60, s % 60);
    }

    /// <summary>
    /// Rounding up means 59.2 seconds left still read as 00:01:00, and zero appears only once no
    /// time is left. The text is rebuilt once per displayed second, not on each frame.
    /// </summary>
    private void ShowTime()
    {
        long whole = (long)Math.Ceiling(Math.Max(0, _leftTime.m_timeLeft));
        if (whole == m_shownSecond) return;
        m_shownSecond = whole;
        if (_timeLabel is not null) _timeLabel.Text = TwoDigitTime(whole);
    }

    public void SetStars()
    {
        int level = _drawnObject?.LandMarkLevel ?? 0;
        // At level 3 the sprites at index 0 to 2 are lit and the rest are dark. Without a landmark
        // the level is 0 and no star is lit.
        for (int i = 0; i < _starList.Count; i++) _starList[i].SpriteName = i < level ? IconStar : IconStarDark;
    }

    public int LitStars
    {
        // Counts from the sprites themselves, so the result reflects what SetStars last drew and
        // not the landmark's present level.
        get
        {
            int n = 0;
            foreach (var s in _starList) if (s.SpriteName == IconStar) n++;
            return n;
        }
    }

    /// <summary>
    /// Level 1 fills one cell from entry 0 and shows CollectRewardsFalseItem in place of the
    /// second; other levels also fill the second cell from entry 2. Each loop writes to the same
    /// cell, so when a sub-table names several objects the last one stays visible.
    /// </summary>
    public void SetCollectRewards()
    {
        if (_drawnObject is not { Definition: { } def } landmark) return;
        int level = landmark.LandMarkLevel;
        var main = LandMarkCollectLoot.SubTable(def, level, 0);
        if (level == 1)
        {
            foreach (var (name, chance) in LandMarkCollectLoot.Named(main))
            {
                if (allRavoviduSprite is not null) allRavoviduSprite.SpriteName = LandMarkArt.IconFor(name);
                CollectRewardsItem1?.SetUp(name, LandMarkCollectLoot.ChanceText(chance), "", false);
            }
            CollectRewardsItem1?.Node.SetActive(true);
            CollectRewardsItem2?.Node.SetActive(false);
            CollectRewardsFalseItem?.SetActive(true);
            return;
        }
        var second = LandMarkCollectLoot.SubTable(def, level, 2);
        foreach (var (name, chance) in LandMarkCollectLoot.Named(main))
        {
            if (allRavoviduSprite is not null) allRavoviduSprite.SpriteName = LandMarkArt.IconFor(name);
            // Growth is worked out for the main cell only. An empty text means there is none to
            // show, and its length decides whether the cell's growth part is switched on.
            string value = LandMarkCollectLoot.HasChanceValue(def, name, chance, level + 1);
            CollectRewardsItem1?.SetUp(name, LandMarkCollectLoot.ChanceText(chance), value, value.Length > 0);
        }
        foreach (var (name, chance) in LandMarkCollectLoot.Named(second))
            CollectRewardsItem2?.SetUp(name, LandMarkCollectLoot.ChanceText(chance), "", false);
        CollectRewardsItem1?.Node.SetActive(true);
        CollectRewardsItem2?.Node.SetActive(true);
        CollectRewardsFalseItem?.SetActive(false);
    }

    protected override void Update()
    {
        // Runs only between SetInfo and OnClose, and stops by itself once the local countdown has
        // reached zero.
        if (!_updataTime || _leftTime.m_timeLeft <= 0) return;
        _leftTime.Update(Time.DeltaTime);
        ShowTime();
    }

    public void RefreshClick()
    {
        if (_drawnObject is not { } landmark) return;
        int price = RefreshPrice(landmark);
        // The popup quotes the price at the moment of the click. The callback works it out again,
        // so the charge follows the cool-down left on the landmark when the player confirms.
        ShowGemCostPopup(k_RefreshTerm, "Dialogs/Sign_Building_Tips_8", price, () =>
        {
            // Payment comes before any change: if the charge is refused, the cool-down stays as it
            // was and the screen remains open.
            if (!TakePremium(RefreshPrice(landmark))) return;
            if (landmark.m_harvestTimeoutTimer is { } t) t.m_timeLeft = 0;
            _leftTime.m_timeLeft = 0;
            landmark.ReSetLastCliamRewardTime();
            m_shownSecond = -1;
            ShowTime();
            LandMarkManager.Log.Record("RefreshRewardCooling", landmark);
            ThinkingAnalyticsCustom.TrackLandMark(landmark.BlueprintName, landmark, TA_LandMarkOperation.RefreshRewardCooling);
            OnClose();
        });
    }

    public static bool TakePremium(int amount)
    {
        if (Currencies.TryCharge(CurrencyID.Premium, amount, EnumEconSpendType.LANDMARK_REFRESH)) return true;
        Currencies.ShowNotEnoughPremiumCurrency(false);
        return false;
    }

    private static void DefaultGemCost(string title, string text, int price, Action confirm)
    {
        // The confirm action is attached to the view that the call returns. When there is no view,
        // nothing is attached and the action does not run from here.
        if (CostGemPopupView.ShowGemCostPopup(title, text, price) is { } view) view.confirmedCallBack = confirm;
    }

    public void ShowLandMarkLevelView()
    {
        if (_drawnObject is not { } d) return;
        // The landmark travels inside the definition, so LandMarkLevelView can fill itself during
        // its Init.
        PopupLayer.Ensure().Manager.ShowPopup(new LandMarkLevelViewDefinition(d), PopupAdditionMode.STACK);
    }

    public void ShowExpreienceTip()
    {
        if (_drawnObject is not { } d) return;
        var popups = PopupLayer.Ensure().Manager;
        // The order matters: the tip is shown first and then fetched by the same key to receive
        // its landmark kind. If the fetched popup is of another type, it is left unfilled.
        popups.ShowPopup(new PopupDefinition(LandMarkManager.k_ExperienceTip), PopupAdditionMode.STACK);
        (popups.GetCachedPopup(LandMarkManager.k_ExperienceTip) as LandMarkExperienceTip)?.SetInfo(d.KindName);
    }

    public void OnClose()
    {
        _updataTime = false;
        HideAsClosed();
    }
}

/// <summary>Reading a landmark level's collect loot: entry 0 holds the main sub-table, entry 2 the second cell's.</summary>
public static class LandMarkCollectLoot
{
    /// <summary>
    /// Returns null after reporting the problem when the level has no table, the entry index is
    /// past the end or the entry has no sub-table. Callers can pass that null straight to Named,
    /// which turns it into an empty list.
    /// </summary>
    public static LootTable? SubTable(MatchObjectDefinition landmark, int level, int entry)
    {
        var table = landmark.GetLandMarkHarvestLoot(level);
        if (table is null)
        {
            GuiManager.ErrorMessage("The landmark " + landmark.BlueprintName + " has no collect loot for level " + level + ".");
            return null;
        }
        var entries = table.GetAllLootTable();
        if (entry >= entries.Count || entries[entry].m_subLootTable is not { } sub)
        {
            GuiManager.ErrorMessage("The collect loot " + table.m_name + " has no sub-table in entry " + entry + "; that cell stays empty.");
            return null;
        }
        return sub;
    }

    /// <summary>The entries of a sub-table that name an object, with their chances; unknown objects are reported and left out.</summary>
    public static List<(string Name, float Chance)> Named(LootTable? sub)
    {
        var list = new List<(string, float)>();
        if (sub is null) return list;
        foreach (var e in sub.GetAllLootTable())
        {
            // Entries without a name are skipped silently, since they give no object to show; only
            // a name missing from the definitions is reported.
            if (e.GetBlueprintNameOrNull() is not { Length: > 0 } name) continue;
            if (!MatchObjectDefinition.Definitions.ContainsKey(name))
            {
                GuiManager.ErrorMessage("The collect loot " + sub.m_name + " names the unknown object " + name + "; it is left out.");
                continue;
            }
            list.Add((name, e.DropChanceModifiedByABTest));
        }
        return list;
    }

    /// <summary>A chance as shown: times 100 in plain decimal and "%" (0.25 is 25%, 0.125 is 12.5%).</summary>
    public static string ChanceText(float chance) => Math.Round((decimal)chance * 100, 4).ToString("0.####", CultureInfo.InvariantCulture) + "%";

    /// <summary>How much the chance of the object grows at the next level; empty past level 5 or when it does not grow.</summary>
    public static string HasChanceValue(MatchObjectDefinition landmark, string name, float chance, int nextLevel)
    {
        // Reads the next level directly and not through SubTable, so a missing level yields an
        // empty text without an error message. With 0.25 now and 0.3 next, the result is "5%"; if
        // several entries match and exceed the present chance, the last one decides.
        if (nextLevel > 5 || name.Length == 0 || landmark.GetLandMarkHarvestLoot(nextLevel) is not { } next) return "";
        var entries = next.GetAllLootTable();
        if (entries.Count == 0 || entries[0].m_subLootTable is not { } sub) return "";
        string result = "";
        foreach (var e in sub.GetAllLootTable())
            if (e.GetBlueprintNameOrNull() == name && e.DropChanceModifiedByABTest > chance)
                result = ChanceText(e.DropChanceModifiedByABTest - chance);
        return result;
    }
}

/// <summary>One collect reward cell: the object, its chance and, where it grows, by how much at the next level.</summary>
public sealed class LandMarkCollectRewardsItem : Component
{
    public UiSprite? Bg, bg_Light, bg_Texture, icon;
    public UiLabel? chanceLabel, value;
    public SceneNode? valueObj;
    public MatchObjectDefinition? def;

    /// <summary>
    /// An unknown name returns before anything changes, so the cell keeps its previous object.
    /// Storing the definition is what lets OnClickTip open the right information.
    /// </summary>
    public void SetUp(string name, string chance, string valueText, bool showValue)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(name, out var d)) return;
        def = d;
        ShowRarity(d.Rarity is { } r ? r.Rareness : RarityID.Common);
        LandMarkScreens.SetIcon(icon, name);
        if (chanceLabel is not null) chanceLabel.Text = chance;
        if (valueObj is not null && value is not null)
        {
            valueObj.SetActive(showValue);
            value.Text = valueText;
        }
    }

    /// <summary>The cell in its object's rarity: the rarity's frame, and its texture and light colours (a rarity without its own entry looks common).</summary>
    public void ShowRarity(RarityID rarity)
    {
        // The fallback is applied before the indexer below, which would throw on a missing key, so
        // Common must always have a frame entry. The two colours are looked up with the replaced
        // rarity and keep their old value when it has none.
        if (!Rarity.ExchangeBgSpriteRarity.ContainsKey(rarity)) rarity = RarityID.Common;
        if (Bg is not null) Bg.SpriteName = Rarity.ExchangeBgSpriteRarity[rarity];
        if (bg_Texture is not null && Rarity.TabTextureRarityColor.TryGetValue(rarity, out var texture)) bg_Texture.Color = texture.ToColor();
        if (bg_Light is not null && Rarity.TabLightRarityColor.TryGetValue(rarity, out var light)) bg_Light.Color = light.ToColor();
    }

    public void OnClickTip()
    {
        if (def is not null) Game.ShowInfoForBonusItem(def.BlueprintName, 1, 0, false);
    }
}

/// <summary>The collect rewards of one level in the level-reward tip.</summary>
public sealed class LandMarkCollectRewards : Component
{
    public LandMarkCollectRewardsItem? collectItem;
    public readonly List<LandMarkCollectRewardsItem> collectItems = new();
    public UiLabel? levelLabel;

    /// <summary>
    /// Level 1 uses the single collectItem and hides the list; other levels do the reverse, with
    /// cell 0 fed from loot entry 0 and cell 1 from entry 2. Growth is never shown here.
    /// </summary>
    public void SetInfo(DrawnObject landmark, int level)
    {
        if (landmark.Definition is not { } def) return;
        if (levelLabel is not null) levelLabel.Text = level.ToString(CultureInfo.InvariantCulture);
        var main = LandMarkCollectLoot.SubTable(def, level, 0);
        if (level == 1)
        {
            collectItem?.Node.SetActive(true);
            foreach (var c in collectItems) c.Node.SetActive(false);
            foreach (var (name, chance) in LandMarkCollectLoot.Named(main)) collectItem?.SetUp(name, LandMarkCollectLoot.ChanceText(chance), "", false);
            return;
        }
        collectItem?.Node.SetActive(false);
        foreach (var c in collectItems) c.Node.SetActive(true);
        if (collectItems.Count > 0)
            foreach (var (name, chance) in LandMarkCollectLoot.Named(main)) collectItems[0].SetUp(name, LandMarkCollectLoot.ChanceText(chance), "", false);
        // The second sub-table is read only if a second cell exists, so a block without one does
        // not trigger the missing-entry report.
        if (collectItems.Count > 1)
            foreach (var (name, chance) in LandMarkCollectLoot.Named(LandMarkCollectLoot.SubTable(def, level, 2))) collectItems[1].SetUp(name, LandMarkCollectLoot.ChanceText(chance), "", false);
    }
}

/// <summary>
/// The experience tip: the material the landmark's first stage took, the landmark and what it becomes, and every member
/// of the building's material chain with the experience it is worth (never the two kinds that only look like members).
/// </summary>
public sealed class LandMarkExperienceTip : Popup
{
    public const string maskName = "Hero_Ruins", maskName2 = "MagicMushroom_10";
    public UiSprite? _part1Icon, _part2Icon, _part3Icon;
    public UiLabel? _part1Label;
    public SceneNode? _rewardItem;
    public UiGrid? _grid;
    public readonly List<SceneNode> _rewadIcons = new();
    public readonly List<string> ListedNames = new();

    public void SetInfo(string blueprint)
    {
        var row = LandMarkManager.GetLandMarkInfo(blueprint, 1);
        // Two rows are needed: the landmark's level 1 row names its build site, and the site's
        // level 0 row names the material.
        var site = row.BuildSiteBlueprint is { } s ? LandMarkManager.GetLandMarkInfo(s, 0) : default;
        LandMarkScreens.SetIcon(_part1Icon, site.upgradeProps);
        // Shows the material's display name, or its raw blueprint name when no definition is
        // found. The empty string stands in for null because a dictionary lookup rejects a null
        // key.
        string materialName = MatchObjectDefinition.Definitions.TryGetValue(site.upgradeProps ?? "", out var m) ? m.Name : site.upgradeProps ?? "";
        if (_part1Label is not null) _part1Label.Text = LandMarkRepairView.Format("Dialogs/Sign_Building_Tips_14", materialName);
        LandMarkScreens.SetIcon(_part2Icon, blueprint);
        LandMarkScreens.SetIcon(_part3Icon, row.ExperienceTipBlueprint);
        // Cells are pooled across calls: all are hidden, then the first ones are switched on again
        // as members claim them. With 4 cells and 6 listed members, 2 cells are created and kept
        // for the next call.
        foreach (var r in _rewadIcons) r.SetActive(false);
        ListedNames.Clear();
        int used = 0;
        var members = LandMarkManager.GetUpgradeNeedThings(blueprint);
        members.Sort(static (a, b) => a.ChainPosition.CompareTo(b.ChainPosition));
        foreach (var member in members)
        {
            // Skipped members do not advance the used count, so they leave no gap in the grid.
            if (member is null || member.BlueprintName is maskName or maskName2) continue;
            if (used >= _rewadIcons.Count)
            {
                // The pool can grow only with both the reward item and the grid present; otherwise
                // the list ends at the cells that already exist.
                if (_rewardItem is null || _grid is null) break;
                _rewadIcons.Add(LandMarkScreens.ExperienceCell(_grid.Node));
            }
            var cell = _rewadIcons[used++];
            cell.SetActive(true);
            LandMarkScreens.FillExperienceCell(cell, member);
            ListedNames.Add(member.BlueprintName);
        }
        if (_grid is not null) _grid.RepositionNow = true;
    }

    public void OnClose() => HideAsClosed();
}

public sealed class LandMarkLevelViewDefinition : PopupDefinition
{
    public readonly DrawnObject Drawn;

    public LandMarkLevelViewDefinition(DrawnObject drawn) : base(LandMarkManager.k_RewardTip) => Drawn = drawn;
}

/// <summary>The level-reward tip: the collect loot of every level of the landmark, one block per level.</summary>
public sealed class LandMarkLevelView : Popup
{
    public readonly List<LandMarkCollectRewards> LandMarkCollectRewards = new();

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        if (definition is LandMarkLevelViewDefinition d) SetAllLevelReward(d.Drawn);
    }

    /// <summary>
    /// Block i shows level i + 1. With 3 levels and 5 blocks, the last two are hidden and not
    /// filled, so no loot is requested for levels that do not exist; with more levels than blocks,
    /// the surplus is reported and left out.
    /// </summary>
    public void SetAllLevelReward(DrawnObject landmark)
    {
        var row = LandMarkManager.GetLandMarkInfo(landmark.KindName, 1);
        int levels = LandMarkManager.GetTotalLevel(row.fogID);
        if (levels > LandMarkCollectRewards.Count)
            GuiManager.ErrorMessage("The landmark " + landmark.KindName + " has " + levels + " levels; the tip shows " + LandMarkCollectRewards.Count + ".");
        for (int i = 0; i < LandMarkCollectRewards.Count; i++)
        {
            LandMarkCollectRewards[i].Node.SetActive(i < levels);
            if (i < levels) LandMarkCollectRewards[i].SetInfo(landmark, i + 1);
        }
    }

    public void OnClose() => HideAsClosed();
}
