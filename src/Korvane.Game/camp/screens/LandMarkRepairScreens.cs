/*
 * Runs the screens of a landmark's build site: its repair progress, the list of items it needs and
 * the gift bags on offer. LandMarkRepairView.SetInfo fills the first from the site's level 0 row,
 * and its buttons stack the other two by showing a definition object, whose fields the opened
 * popup reads in its Init. A purchase does not finish in the click:
 * LandMarkGiftBagItem.Event_HideClick only starts it, and OnBagGranted later closes the bag screen
 * and lets AfterPurchase choose the next one. LandMarkManager supplies the table rows and the
 * guide state, and its CurrentLandMarkBuild is the fallback when the bag screen holds no landmark.
 */
using System.Globalization;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The repair screen of a build site: how much material is gathered of what it needs, where the site stands among the
/// sites of its landmark, the material one step down its chain (what to merge), the site and what it becomes, the
/// rewards of the finished stage, and the gift-bag button while a bag can still be bought.
/// </summary>
public sealed class LandMarkRepairView : Popup
{
    public UiSprite? _sliderIcon, _iceBallTexture, _part1Big, _part2Big, _part2LandMark, _part3LandMark;
    public UiLabel? _allProgressLabel, _progressLabel, _titleLabel, _part1Label, _part2Label, _part3Label, _tipLabel;
    public UiProgressBar? _progressSlider;
    public SceneNode? _part1ForFirstLandMark, _part1Content, arrowIcon, _tipPanel, giftBagObj, giftBagArrow;
    public readonly List<string> _iceBallTextureList = new(LandMarkScreenArt.IceBalls);
    public readonly List<UiSprite> _part1Samll = new(), _part3rewards = new();

    /// <summary>
    /// SetInfo derives these for one site and SetIcons turns them into pictures: _blueprintName is
    /// the material, _lastBlueprintName the step below it in its chain, _landMarkBuildBlueprintName
    /// the site and _landMarkBlueprintName what the site becomes.
    /// </summary>
    public string? _blueprintName, _lastBlueprintName, _landMarkBuildBlueprintName, _landMarkBlueprintName, _blueprintEnglishChianName;
    public bool _isFirstLandMark;
    public DrawnObject? drawnObject;
    /// <summary>
    /// Seconds until the arrow hides; at zero or below no countdown runs.
    /// </summary>
    private float m_arrowLeft;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // While the unlock guide is pending, closing or cancelling the screen is what marks it
        // done and lifts the lock on all objects.
        if (LandMarkManager.HasUnLockLandMarkGuide())
        {
            Game.CampAutonomyOn = true;
            definition.OnCloseOrCancel = () =>
            {
                LandMarkManager.SetUnLockLandMarkGuide();
                LockStates.AllObjLocked = false;
            };
        }
        // This applies only if a landmark was set before Init. A later SetInfo sets the button and
        // its arrow again from showGiftBag.
        if (drawnObject is { IsDestroyed: false } d)
        {
            giftBagObj?.SetActive(LandMarkManager.CanShowGiftBag(d.KindName));
            giftBagArrow?.SetActive(false);
        }
    }

    public void SetInfo(int gathered, int needed, DrawnObject landmark, bool isFirstLandMark, bool showGiftBag)
    {
        drawnObject = landmark;
        _isFirstLandMark = isFirstLandMark;
        if (_progressLabel is not null) _progressLabel.Text = gathered.ToString(CultureInfo.InvariantCulture) + " / " + needed.ToString(CultureInfo.InvariantCulture);
        // A need of zero or less gives an empty bar instead of a division by zero. Gathering 15 of
        // 10 fills the bar to 1, while the label still reads "15 / 10".
        if (_progressSlider is not null) _progressSlider.Value = needed <= 0 ? 0 : Math.Clamp((float)gathered / needed, 0, 1);

        var row = LandMarkManager.GetLandMarkInfo(landmark.KindName, 0);
        int total = TotalOf(row.LandMarkCategory);
        // The site's own stage is not counted as done: Order 3 of 5 reads ": 2/5", and the tip
        // below counts 5 - 3 + 1 = 3 still to go.
        if (_allProgressLabel is not null) _allProgressLabel.Text = ": " + (row.Order - 1).ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        string name = landmark.Definition?.Name ?? landmark.KindName;
        if (_tipLabel is not null) _tipLabel.Text = Format(ScriptLocalization.ForCount("Dialogs/Sign_Building_Tips_4", total - row.Order + 1), (total - row.Order + 1).ToString(CultureInfo.InvariantCulture), name);

        _blueprintName = row.upgradeProps;
        MatchObjectDefinition.Definitions.TryGetValue(_blueprintName ?? "", out var material);
        if (material is null) GuiManager.ErrorMessage("The material " + _blueprintName + " of the build site " + landmark.KindName + " names no object.");
        _blueprintEnglishChianName = material?.EnglishChainName;
        // Cleared first so that a previous site's material cannot linger. It stays null for the
        // first landmark, for an unknown material or chain, and where the chain has nothing one
        // position lower.
        _lastBlueprintName = null;
        if (!isFirstLandMark && material is not null && DiscoveryChain.Chains.TryGetValue(material.EnglishChainName, out var chain))
            _lastBlueprintName = chain.GetAtPosition(material.ChainPosition - 1)?.BlueprintName;
        _landMarkBlueprintName = landmark.Node.GetComponent<Component_Constructible>()?.m_targetDefinition?.BlueprintName;
        _landMarkBuildBlueprintName = landmark.KindName;
        SetIcons(row);

        if (_titleLabel is not null) _titleLabel.Text = name;
        // Two orders share a texture: 1 and 2 take index 0, 3 and 4 take index 1. Orders past the
        // end of the list keep the last texture.
        if (_iceBallTexture is not null && _iceBallTextureList.Count > 0)
            _iceBallTexture.SpriteName = _iceBallTextureList[Math.Clamp((row.Order - 1) / 2, 0, _iceBallTextureList.Count - 1)];
        string materialName = material?.Name ?? _blueprintName ?? "";
        if (_part1Label is not null)
            _part1Label.Text = isFirstLandMark ? ScriptLocalization.Get("Dialogs/SignBuilding_Original_Tips_4") : Format("Dialogs/Sign_Building_Tips_1", materialName);
        if (_part2Label is not null) _part2Label.Text = Format("Dialogs/Sign_Building_Tips_2", materialName, name);
        if (_part3Label is not null) _part3Label.Text = Format("Dialogs/Sign_Building_Tips_3", name);
        giftBagObj?.SetActive(showGiftBag);
        giftBagArrow?.SetActive(showGiftBag);
    }

    /// <summary>The build sites of a category; the first landmark always counts three.</summary>
    public static int TotalOf(string? category) =>
        category is not null && category.Contains(LandMarkManager.FirstLandMarkBlueprintName, StringComparison.Ordinal) ? 3 : LandMarkManager.GetAllRepairCount(category ?? "");

    /// <summary>
    /// A text that asks for more values than it gets, such as {2} with two values, is reported and
    /// returned unfilled, so a bad translation does not stop the screen from opening.
    /// </summary>
    internal static string Format(string term, params string[] values)
    {
        string text = ScriptLocalization.Get(term);
        try { return string.Format(CultureInfo.InvariantCulture, text, values); }
        catch (FormatException)
        {
            GuiManager.ErrorMessage("The text " + term + " does not take " + values.Length + " values; it shows as it stands.");
            return text;
        }
    }

    /// <summary>
    /// Reads the name fields, so SetInfo has to assign them before this call. The first landmark
    /// gets its own panel in place of the small pictures of the lower material, and no arrow.
    /// </summary>
    private void SetIcons(LandMarkInfo row)
    {
        if (_isFirstLandMark)
        {
            SetShowArrow(false);
            _part1Content?.SetActive(false);
            _part1ForFirstLandMark?.SetActive(true);
        }
        else
        {
            _part1Content?.SetActive(true);
            _part1ForFirstLandMark?.SetActive(false);
            SetShowArrow(true);
            foreach (var s in _part1Samll) LandMarkScreens.SetIcon(s, _lastBlueprintName);
        }
        LandMarkScreens.SetIcon(_sliderIcon, _blueprintName);
        LandMarkScreens.SetIcon(_part1Big, _blueprintName);
        LandMarkScreens.SetIcon(_part2Big, _blueprintName);
        LandMarkScreens.SetIcon(_part2LandMark, _landMarkBuildBlueprintName);
        LandMarkScreens.SetIcon(_part3LandMark, _landMarkBlueprintName);
        string?[] rewards = { row.reward1, row.reward2, row.reward3, row.reward4 };
        // The row has four reward columns; a slot beyond them is given null, and so is one whose
        // column is null.
        for (int i = 0; i < _part3rewards.Count; i++) LandMarkScreens.SetIcon(_part3rewards[i], i < rewards.Length ? rewards[i] : null);
    }

    /// <summary>The arrow that points at the detail button; shown, it hides itself after 2 s.</summary>
    public void SetShowArrow(bool show)
    {
        arrowIcon?.SetActive(show);
        m_arrowLeft = show ? 2f : 0;
    }

    protected override void Update()
    {
        // The guard makes the arrow hide once, on the frame the countdown crosses zero. Unscaled
        // time keeps it running at the same pace when game time is slowed or stopped.
        if (m_arrowLeft <= 0) return;
        m_arrowLeft -= Time.UnscaledDeltaTime;
        if (m_arrowLeft <= 0) arrowIcon?.SetActive(false);
    }

    public void DetailButtonClick()
    {
        SetShowArrow(false);
        if (drawnObject is not { } d) return;
        // Level 0 is the build site's row, the same one SetInfo reads.
        PopupLayer.Ensure().Manager.ShowPopup(new LandMarkRepairItemPopup(d.KindName, 0), PopupAdditionMode.STACK);
    }

    public void ShowGiftBag()
    {
        if (drawnObject is not { } d) return;
        // With false, closing the bag screen by hand does not open the repair screen;
        // AfterPurchase passes true to get that return.
        PopupLayer.Ensure().Manager.ShowPopup(new LandMarkGiftBagDefintion(d, false), PopupAdditionMode.STACK);
    }

    public void SetTipPanel()
    {
        if (_tipPanel is { } t) t.SetActive(!t.ActiveSelf);
    }

    public void OnClose()
    {
        // Once the landmark is let go, the detail and gift-bag buttons do nothing until SetInfo
        // names another.
        drawnObject = null;
        LandMarkManager.CurrentLandMarkBuild = null;
        HideAsClosed();
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
    }
}

/// <summary>The definition of a build site's repair-item list: the blueprint and level whose items it shows.</summary>
public sealed class LandMarkRepairItemPopup : PopupDefinition
{
    public readonly string LandMarkBlueprintName;
    public readonly int Level;

    public LandMarkRepairItemPopup(string blueprintName, int level) : base(LandMarkManager.k_RepairItemPopup)
    {
        LandMarkBlueprintName = blueprintName;
        Level = level;
        ShowLevelBackDrop();
    }

    public void ShowLevelBackDrop() => SetShowBackDrop(true, BackdropMode.Special);
}

/// <summary>
/// The repair items of a build site, each with how it is obtained. The template holds six cells; a row with more
/// items is reported and shows the first six. Where the row names fewer operations than items, the last item shows
/// no description and no mark until the popup closes.
/// </summary>
public sealed class LandMarkRepairItem : Popup
{
    public const int k_Slots = 6;
    public static readonly Color DestroyColor = new(241 / 255f, 28 / 255f, 24 / 255f, 1), OtherColor = new(81 / 255f, 200 / 255f, 1, 1);

    public Animator? Animator;
    public readonly List<SceneNode> Cell = new();
    public readonly List<UiSprite> Icon = new();
    public readonly List<UiLabel> NameLabels = new(), Describe = new();
    public readonly List<UiSprite> AttributesIcon = new();
    public readonly List<UiGrid> grid = new();
    /// <summary>
    /// Its lists can be null, as when a row is missing, so RepairItemInit replaces null with empty
    /// lists before counting.
    /// </summary>
    public LandMarkRepairItemInfo landMarkRepairItemDef;
    public int itemCount, typeCount;
    public string? PlayedAnimation;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        RepairItemInit();
        // RepairItemInit has to run first, because it sets itemCount. Only 3 and 4 have their own
        // animation; other counts, including 0, play "Six".
        PlayedAnimation = itemCount == 4 ? "Four" : itemCount == 3 ? "Three" : "Six";
        Animator?.Play(PlayedAnimation);
    }

    public void RepairItemInit()
    {
        if (Definition is not LandMarkRepairItemPopup d) return;
        LandMarkManager.TryGetRepairItemInfo(d.LandMarkBlueprintName, d.Level, out landMarkRepairItemDef);
        if (landMarkRepairItemDef.LandMarkRepairItems is null) GuiManager.ErrorMessage(string.Format(CultureInfo.InvariantCulture, LandMarkManager.k_missingRow, d.LandMarkBlueprintName, d.Level));
        var items = landMarkRepairItemDef.LandMarkRepairItems ?? new List<string>();
        var types = landMarkRepairItemDef.LandMarkOperationTypes ?? new List<OperationType>();
        if (items.Count > Cell.Count || types.Count > Describe.Count)
            GuiManager.ErrorMessage("The build site " + d.BlueprintName + " lists " + items.Count + " repair items; the screen shows the first " + Cell.Count + ".");
        // Both counts are cut to the places on the screen, so 8 items in 6 cells give 6. Icon and
        // NameLabels must be as long as Cell, and AttributesIcon as long as Describe, since the
        // loops below index them together.
        itemCount = Math.Min(items.Count, Cell.Count);
        typeCount = Math.Min(types.Count, Describe.Count);
        foreach (var c in Cell) c.SetActive(false);
        for (int i = 0; i < itemCount; i++)
        {
            Cell[i].SetActive(true);
            LandMarkScreens.SetIcon(Icon[i], items[i]);
            // An item without a definition shows its blueprint name as text.
            NameLabels[i].Text = MatchObjectDefinition.Definitions.TryGetValue(items[i], out var def) ? def.Name : items[i];
        }
        for (int i = 0; i < typeCount; i++)
        {
            Describe[i].Text = ScriptLocalization.Get(GetLandMarkOperationLabel(types[i]));
            Describe[i].Color = types[i] == OperationType.Destroy ? DestroyColor : OtherColor;
            AttributesIcon[i].SpriteName = GetLandMarkAttributes(types[i]);
        }
        // With 4 items and 3 operations, the fourth item (index 3) has no description of its own,
        // so its label and mark are hidden rather than left with old content.
        if (typeCount < itemCount && itemCount > 0)
        {
            Describe[itemCount - 1].Node.SetActive(false);
            AttributesIcon[itemCount - 1].Node.SetActive(false);
        }
        // The cells shown stand in rows of three, each row centred.
        for (int i = 0; i < itemCount; i++) Cell[i].LocalPosition = LandMarkScreens.ItemCellPosition(i, itemCount);
        foreach (var g in grid) g.RepositionNow = true;
    }

    /// <summary>
    /// Types other than the three named here fall to the destroy text, and GetLandMarkAttributes
    /// does the same for the mark, so a new operation type needs an arm in both.
    /// </summary>
    public static string GetLandMarkOperationLabel(OperationType type) => type switch
    {
        OperationType.Collection => "Misc/LandMark_Tips_Body_Gather",
        OperationType.Get => "Misc/LandMark_Tips_Body_Have",
        OperationType.Merge => "Misc/LandMark_Tips_Body_Merge",
        _ => "Misc/LandMark_Tips_Body_Destory",
    };

    public static string GetLandMarkAttributes(OperationType type) => type switch
    {
        OperationType.Collection => LandMarkScreenArt.Collect,
        OperationType.Get => LandMarkScreenArt.Get,
        OperationType.Merge => LandMarkScreenArt.Merge,
        _ => LandMarkScreenArt.Destroy,
    };

    public void CloseButton()
    {
        // This mirrors the test in RepairItemInit, which hides these two nodes but does not show
        // them again. Without it, reopening this popup for another site would leave that place
        // blank, so itemCount and typeCount must not change in between.
        if (typeCount < itemCount && itemCount > 0)
        {
            Describe[itemCount - 1].Node.SetActive(true);
            AttributesIcon[itemCount - 1].Node.SetActive(true);
        }
        foreach (var c in Cell) c.SetActive(false);
        HideAsClosed();
    }
}

/// <summary>The gift-bag screen of a landmark, and whether closing it goes back to the repair screen.</summary>
public sealed class LandMarkGiftBagDefintion : PopupDefinition
{
    public readonly DrawnObject DrawnObject;
    public readonly bool IsReturenRepair;

    public LandMarkGiftBagDefintion(DrawnObject drawnObject, bool isReturenRepair) : base(LandMarkManager.k_GiftBagPopup)
    {
        DrawnObject = drawnObject;
        IsReturenRepair = isReturenRepair;
    }
}

/// <summary>The gift bags of a build site: up to three offers, each with its rewards, its price or the bought check.</summary>
public sealed class LandMarkGiftBagPopup : Popup
{
    public LandMarkGiftBagItem[] items = Array.Empty<LandMarkGiftBagItem>();
    public LandMarkRepairItemInfo landMarkInfo;
    public DrawnObject? drawnObj;
    public bool isReturn;

    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        // The landmark and the return flag come only from this definition type; with another one
        // the offers are left as they were.
        if (definition is not LandMarkGiftBagDefintion d) return;
        drawnObj = d.DrawnObject;
        isReturn = d.IsReturenRepair;
        LandMarkManager.TryGetRepairItemInfo(d.DrawnObject.KindName, 0, out landMarkInfo);
        var bags = landMarkInfo.landMarkGiftBags ?? new List<LandMarkGiftBag>();
        if (bags.Count > items.Length) GuiManager.ErrorMessage("The build site " + d.DrawnObject.KindName + " has " + bags.Count + " gift bags; the screen shows " + items.Length + ".");
        for (int i = 0; i < items.Length; i++)
        {
            // Offers without a bag are hidden and not set up: with 2 bags and 3 offers, the third
            // goes dark.
            items[i].Node.SetActive(i < bags.Count);
            items[i].owner = this;
            if (i < bags.Count) items[i].SetUp(bags[i], HideClose);
        }
    }

    public void HideClose()
    {
        // The bag screen is hidden before the repair screen opens, and that follows only when
        // isReturn is set.
        HideAsClosed();
        if (isReturn) ReturnRepairPoup();
        AudioManager.Play(SoundBundleId.SFX_Bundle_PageFlipSound, SoundBundleMode.Sequential);
    }

    public void ReturnRepairPoup()
    {
        // The site may have been destroyed while the bag screen was up; then no repair screen
        // opens.
        if (drawnObj is { IsDestroyed: false } d) LandMarkManager.OpenRepairScreen(d);
    }

    /// <summary>A bag was granted: an open bag screen closes and the landmark's next screen follows.</summary>
    public static void OnBagGranted(string id)
    {
        // A grant that arrives while the bag screen is not visible opens nothing here.
        if (PopupManager.Instance?.GetCachedPopup(LandMarkManager.k_GiftBagPopup) is not LandMarkGiftBagPopup { IsVisible: true } open) return;
        // The landmark is picked before the screen closes and handed on to AfterPurchase. If there
        // is none, or it was destroyed, the bag screen still closes and nothing follows.
        var landmark = open.drawnObj ?? LandMarkManager.CurrentLandMarkBuild;
        open.HideAsClosed();
        if (landmark is { IsDestroyed: false }) AfterPurchase(landmark);
    }

    /// <summary>After a bag was granted: this screen again while a bag can be bought, else the repair screen.</summary>
    public static void AfterPurchase(DrawnObject landmark)
    {
        if (LandMarkManager.CanShowGiftBag(landmark.KindName))
            PopupLayer.Ensure().Manager.ShowPopup(new LandMarkGiftBagDefintion(landmark, true), PopupAdditionMode.STACK);
        else LandMarkManager.OpenRepairScreen(landmark);
    }
}

/// <summary>One gift-bag offer: its reward icons and counts, and its price or, once bought, the check.</summary>
public sealed class LandMarkGiftBagItem : Component
{
    public UiSprite[] icons = Array.Empty<UiSprite>();
    public UiLabel[] counts = Array.Empty<UiLabel>();
    public UiLabel? cost;
    public SceneNode? check, costButton, claimedLabel;
    public LandMarkGiftBag landMarkBag;
    public LandMarkGiftBagPopup? owner;
    /// <summary>
    /// Own copies of the bag's names and counts, paired by index; ShowIconDetails reads them after
    /// SetUp.
    /// </summary>
    public readonly List<string> rewardNames = new();
    public readonly List<int> rewardCounts = new();
    private Action? m_close;

    public bool Bought { get; private set; }

    public void SetUp(LandMarkGiftBag bag, Action close)
    {
        landMarkBag = bag;
        m_close = close;
        // An offer can be set up again for another bag, so the old rewards go first; otherwise the
        // new ones would be appended behind them.
        rewardNames.Clear();
        rewardCounts.Clear();
        if (bag.RewardNames is { } n) rewardNames.AddRange(n);
        if (bag.RewardCount is { } c) rewardCounts.AddRange(c);
        for (int i = 0; i < icons.Length; i++)
        {
            // A place shows only with a name, a count and a picture that could be set. The index
            // checks come first, so 3 names with 2 counts hide the third place instead of reading
            // past the list. The counts array must be as long as icons.
            bool has = i < rewardNames.Count && i < rewardCounts.Count && LandMarkScreens.SetIcon(icons[i], rewardNames[i]);
            icons[i].Node.SetActive(has);
            counts[i].Node.SetActive(has);
            if (has) counts[i].Text = rewardCounts[i].ToString(CultureInfo.InvariantCulture);
        }
        // The check needs both of the last two flags, so a bag with only one of them set keeps its
        // price button. A bag without an ID counts as not bought.
        var (_, boughtOnce, once) = bag.ID is { } id ? LandMarkManager.FindGiftPack(id) : (false, false, false);
        Bought = boughtOnce && once;
        check?.SetActive(Bought);
        claimedLabel?.SetActive(Bought);
        costButton?.SetActive(!Bought);
        if (cost is not null) cost.Text = LandMarkGiftStore.LocalizedPrice(bag.ID);
    }

    public void Event_HideClick()
    {
        // A bag showing the check starts no second purchase.
        if (Bought) return;
        // The store answers later; the screen moves on once the bag is granted (see OnBagGranted).
        LandMarkGiftStore.TryMakePurchase(landMarkBag);
    }

    public void ShowIconDetails(int i)
    {
        // A place past the end of either list has no reward to describe, so the click does
        // nothing.
        if (i < rewardNames.Count && i < rewardCounts.Count) Game.ShowInfoForBonusItem(rewardNames[i], rewardCounts[i], 0, false);
    }
}
