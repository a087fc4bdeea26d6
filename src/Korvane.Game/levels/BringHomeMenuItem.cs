using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// One offer of the take-home menu: the object with its rarity, level, count and price; a tap selects it (reserving
/// its gems on the menu's projection) or lets it go again. A victory chest goes into the chest inventory at once
/// when a slot is free. The offer's price is kept here, never written into the shared kind. For players in the extra
/// video placements test, a cheap enough offer can instead be had for a watched video (its own button under the price).
/// </summary>
public sealed class Component_Vitr_BringHomeMenuItem : Component
{
    public static readonly Color CostInk = new(0.5176471f, 0.23529412f, 0.08235294f, 1);
    public const string RarityBang = "!";

    public DrawnObject? m_drawnObjectInstance;
    public MatchObjectDefinition? m_drawnObjectDef;
    public ZoneRewardData? m_rewardData;
    public CurrencyID m_currencyType = CurrencyID.Premium;
    public bool m_free, m_selected, m_victoryChestCollected, m_isVictoryChest, isReceivedChest;
    /// <summary>Offered for a rewarded video, and made free by one.</summary>
    public bool isRvItem, isEarnedByRv;
    public int m_count = 1;
    /// <summary>What this offer costs in its currency (a chest's tap price, else the kind's take-home price).</summary>
    public int m_price;

    private Action<int>? _updateNumSelectedAction;
    private Action? _updateAffordOfAllItemsAction;

    public UiButton? m_button;
    public UiSprite? m_drawnMainIcon, m_drawnCurrencyIcon, m_drawnCurrencyIconWithRV, m_iconCheckMark, m_background;
    public UiLabel? m_labelName, m_labelLevel, m_labelDesc, m_labelCost, m_rarityLabel, m_countLabel, m_labelFree, m_labelVictoryChestCollected, m_FullChestLabel, m_victoryChestTimedUnlock;
    /// <summary>A board creature's own name, under its kind's.</summary>
    public UiLabel? m_ravoviduNameLabel;
    public SceneNode? m_costContainer, m_objCount, m_claimContainer, m_costWithRVContainer;
    /// <summary>Marks: Zari's selected order asks for this kind; a star goal of the home garden needs it; a long (lucky) chest.</summary>
    public SceneNode? m_zariNeeds, m_goalNeeds, m_lucky;
    /// <summary>
    /// The tips: the "?" button opens the bubble, which holds a creature's power and work capacity (with
    /// <see cref="tipsLabel1"/> and <see cref="tipsLabel2"/>) or, in <see cref="tipsObject1"/>, another kind's description.
    /// </summary>
    public SceneNode? tipsObject, tipsObject1;
    public UiButton? tipsButton;
    public UiLabel? tipsLabel, tipsLabel1, tipsLabel2;
    /// <summary>The menu's tap area that closes the tips again.</summary>
    public SceneNode? CloseTipsArea;
    public UiLabel? m_labelCostWithRV;
    public UiButton? m_watchRVButton;
    /// <summary>The five star decorations, one to five stars for uncommon to mythical.</summary>
    public SceneNode?[] m_starDecorations = new SceneNode?[5];

    /// <summary>The offer of a never-won level's first zone while the guide runs: shown at 0 and never charged.</summary>
    public bool isFristFree => GuideRunning() && m_rewardData is { ZoneId: 1 } && !(Game.CurrentLevel?.Data.EverCompleted ?? true);

    /// <summary>The first victory chest the guide hands out costs nothing until one was bought.</summary>
    public bool m_isFirstGuideChest => Component_Vitr_BringHomeMenu.IsFirstGetGuideChest && m_isVictoryChest && !m_free && m_price > 0;

    public bool IsClaimed => m_rewardData?.IsClaimed ?? false;

    /// <summary>The gems this item takes when claimed: nothing for a free, first-free or first guide chest offer.</summary>
    public int ChargedPrice => m_free || isFristFree || m_isFirstGuideChest ? 0 : m_price;

    public static Func<bool> GuideRunning = () => GuideManager.Instance.CurrentGuideStep != GuideStep.StepNone;
    public static Func<bool> GuidePastStep20 = () => GuideManager.Instance.CurrentGuideStep > GuideStep.Step20;
    public static Action<int> ShowNotEnoughPremiumCurrency = static _ => Currencies.ShowNotEnoughPremiumCurrency(false);
    /// <summary>Whether a rewarded video can be shown now.</summary>
    public static Func<bool> RewardedVideoReady = static () => VxAds.CanShowRewardedVideo();
    /// <summary>The levels the player has ever won.</summary>
    public static Func<int> LevelsWon = static () => LevelDataManager.GetNumLevelsWon();
    public const string FunnelType = Modal_WatchRVForLevelReward.FunnelType;

    /// <summary>
    /// The video offer's limits from the extra video placements test's variant data: the dearest offer a video may
    /// buy and the levels won before videos are offered; none when the player is not in the test or the data lack them.
    /// </summary>
    public static (int MaxCost, int MinLevel)? VideoOfferLimits(string? variantJson)
    {
        if (string.IsNullOrEmpty(variantJson)) return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(variantJson);
            var root = doc.RootElement;
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object) return null;
            return Whole(root, KZConsts.AB_TEST_KEY__LEVEL_REWARD_RV_MAX_COST) is { } max && Whole(root, KZConsts.AB_TEST_KEY__LEVEL_REWARD_RV_MIN_LEVEL) is { } min
                ? (max, min) : null;
        }
        catch (System.Text.Json.JsonException e)
        {
            GuiManager.ErrorMessage("The video placements test's data do not read: " + e.Message);
            return null;
        }
    }

    private static int? Whole(System.Text.Json.JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == System.Text.Json.JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        if (v.ValueKind == System.Text.Json.JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n)) return n;
        GuiManager.ErrorMessage("The video placements test's " + key + " is no whole number: " + v.GetRawText());
        return null;
    }

    public void SetCallback(Action<int> updateNumSelected, Action updateAffordabilityOfAll)
    {
        _updateNumSelectedAction = updateNumSelected;
        _updateAffordOfAllItemsAction = updateAffordabilityOfAll;
    }

    /// <summary>The order giver's wish: whether Zari's selected order asks for the kind (false without an order).</summary>
    public static Func<MatchObjectDefinition, bool> ZariWants = OrderWants;

    private static bool OrderWants(MatchObjectDefinition def) =>
        DailyQuestManager.Current is { HasAtLeastOneQuest: true } m && m.CurrentSelectedIndex is int i && i >= 0 && i < m.quest.activeQuestInfos.Count
        && m.quest.activeQuestInfos[i] is { HasQuest: true } slot && string.Equals(slot.requestedItemId, def.BlueprintName, StringComparison.Ordinal);

    /// <summary>Whether one of <paramref name="goals"/> asks for the kind by any action but making it.</summary>
    public static bool GoalWants(List<Goal>? goals, MatchObjectDefinition def)
    {
        if (goals is null) return false;
        foreach (var g in goals)
            if (g.GoalType != GameActionTypeID.Create && string.Equals(g.BlueprintName, def.BlueprintName, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Zari's mark when the order wants the kind; else, for a common to rare kind, the goal mark when a home goal needs it.</summary>
    public void SetNeedsMarks(MatchObjectDefinition def)
    {
        bool zari = ZariWants(def);
        bool goal = !zari && (def.Rarity?.Rareness ?? RarityID.NONE) <= RarityID.Rare && GoalWants(Component_Vitr_BringHomeMenu.HomeGoals, def);
        m_zariNeeds?.SetActive(zari);
        m_goalNeeds?.SetActive(goal);
    }

    /// <summary>
    /// The tips' texts: a creature's power and work capacity, another kind with an item type its description; the
    /// "?" button shows only when there is something to tell.
    /// </summary>
    public void SetTips(MatchObjectDefinition def)
    {
        var inv = CultureInfo.InvariantCulture;
        string text = "";
        bool creature = def is MonsterDefinition;
        if (def is MonsterDefinition monster)
        {
            if (tipsLabel1 is not null) tipsLabel1.Text = ": " + monster.RavoviduPower.ToString(inv);
            if (tipsLabel2 is not null) tipsLabel2.Text = ": " + monster.WorkCapacity.ToString(inv);
            text = Text("Dialogs/Dialog_RavoviduBook_TotalRavoviduPowerLabel", "Creature power") + ":" + monster.RavoviduPower.ToString(inv) + "\n"
                + Text("Dialogs/ChalicesInfo_Title", "Work capacity") + ":" + monster.WorkCapacity.ToString(inv);
        }
        else if (def.itemType != ItemType.type0) text = def.DescriptionShort_Base;
        if (tipsLabel is not null) { tipsLabel.Text = text; tipsLabel.Node.SetActive(!creature); }
        tipsLabel1?.Node.SetActive(creature);
        tipsLabel2?.Node.SetActive(creature);
        tipsObject1?.SetActive(!creature);
        tipsButton?.Node.SetActive(text.Length > 0);
        CloseTips();
    }

    /// <summary>The "?" button: the menu closes every other item's tips, then this one's bubble and the closing area show.</summary>
    public void OpenTips()
    {
        if (tipsObject is null) return;
        TipsOpening?.Invoke();
        tipsObject.SetActive(true);
        CloseTipsArea?.SetActive(true);
        AudioManager.Play(SoundClipId.SFX_ButtonClick1);
    }

    /// <summary>Set by the menu: closes every item's tips before one opens.</summary>
    public Action? TipsOpening;

    public void CloseTips() => tipsObject?.SetActive(false);

    /// <summary>The menu hands the item its tap area that closes tips.</summary>
    public void GetCloseTipsCloseArea(SceneNode? area) => CloseTipsArea = area;

    public void SetInfo(DrawnObject? obj, MatchObjectDefinition def, bool free, int count, ZoneRewardData offer)
    {
        m_drawnObjectDef = def;
        m_rewardData = offer;
        m_count = Math.Max(1, count);
        m_drawnObjectInstance = obj;
        m_free = free;
        m_selected = false;
        m_isVictoryChest = false;
        isReceivedChest = false;
        isRvItem = false;
        isEarnedByRv = false;
        m_price = offer.IsChest ? Math.Max(0, def.OnTapGemCost) : Math.Max(0, def.TakeHomeCost);
        if (m_iconCheckMark is not null) m_iconCheckMark.Alpha = 0.01f;
        if (m_labelName is not null) m_labelName.Text = def.Name;
        if (m_ravoviduNameLabel is not null)
        {
            bool named = obj is Monster { FirstName.Length: > 0 } && m_count == 1;
            m_ravoviduNameLabel.Node.SetActive(named);
            m_ravoviduNameLabel.Text = named ? ((Monster)obj!).FirstName : "";
        }
        if (m_labelDesc is not null) m_labelDesc.Text = def.DescriptionShort_Base;
        SetRarityLabel(def.Rarity?.Rareness ?? RarityID.NONE);
        if (m_labelLevel is not null) m_labelLevel.Text = def.HasVisibleLevel ? ScriptLocalization.Get("Script/ObjectLevelLabel") + " " + def.VisibleLevel.ToString(CultureInfo.InvariantCulture) : "";
        if (m_countLabel is not null) m_countLabel.Text = "x " + m_count.ToString(CultureInfo.InvariantCulture);
        if (m_labelCostWithRV is not null) m_labelCostWithRV.Text = m_price.ToString("n0", CultureInfo.InvariantCulture);
        m_objCount?.SetActive(m_count > 1);
        if (m_drawnMainIcon is not null) m_drawnMainIcon.SpriteName = IconFor(def);
        if (m_drawnCurrencyIcon is not null) m_drawnCurrencyIcon.SpriteName = "Icon_Gem";
        if (m_drawnCurrencyIconWithRV is not null) m_drawnCurrencyIconWithRV.SpriteName = CurrencyIcon(m_currencyType);
        m_zariNeeds?.SetActive(false);
        m_goalNeeds?.SetActive(false);
        m_lucky?.SetActive(false);
        SetVictoryChestInfo();
        SetNeedsMarks(def);
        SetCostText();
        UpdateAffordability();
        m_labelFree?.Node.SetActive(m_free && !m_isVictoryChest);
        m_costContainer?.SetActive(!m_free && !IsClaimed);
        m_costWithRVContainer?.SetActive(false);
        SetVideoOffer();
        m_labelVictoryChestCollected?.Node.SetActive(m_isVictoryChest && IsClaimed);
        m_claimContainer?.SetActive(IsClaimed && !m_isVictoryChest);
        // A claimed offer shows as chosen again, without counting as a new choice or reserving its price.
        if (IsClaimed) ShowSelected(true);
        if (m_button is not null)
        {
            m_button.OnClick.Clear();
            if (!IsClaimed) m_button.OnClick.Add(Event_Pressed);
        }
        SetTips(def);
    }

    /// <summary>The sprite of a currency's icon on the item.</summary>
    public static string CurrencyIcon(CurrencyID currency) => currency switch
    {
        CurrencyID.Emblems => "Icon_Coin",
        CurrencyID.Stone => "Icon_Stone",
        _ => "Icon_Gem",
    };

    /// <summary>
    /// A priced offer no dearer than the test allows, for a player who has won enough levels, while a video is ready
    /// (never a victory chest, a claimed or a first-free one): the video button takes the price's place.
    /// </summary>
    private void SetVideoOffer()
    {
        if (m_free || IsClaimed || m_isVictoryChest || isFristFree || m_price <= 0) return;
        if (VideoOfferLimits(GoalManager.RVPlacementVariantData()) is not { } limits) return;
        if (m_price > limits.MaxCost || LevelsWon() < limits.MinLevel || !RewardedVideoReady()) return;
        isRvItem = true;
        m_costContainer?.SetActive(false);
        m_costWithRVContainer?.SetActive(true);
        Funnel("visible");
    }

    private void Funnel(string step) =>
        VxAnalyticsHelper.SendRewardedFunnelEvent(FunnelType, step, Game.CurrentLevel?.ID ?? "", m_drawnObjectDef?.BlueprintName ?? "", "", 0);

    /// <summary>The video button: the free-for-a-video popup; a watched video makes the offer free and chooses it.</summary>
    public void WatchRV()
    {
        if (!isRvItem || m_drawnObjectDef is not { } def) return;
        Funnel("click");
        Modal_WatchRVForLevelReward.Show(new ModalWatchRVForLevelRewardDefinition(def, OnVideoWatched));
    }

    private void OnVideoWatched()
    {
        if (IsDestroyed || !isRvItem) return;
        m_free = true;
        isRvItem = false;
        if (m_rewardData is { } offer) offer.IsFreeItem = true;
        m_labelFree?.Node.SetActive(true);
        m_costWithRVContainer?.SetActive(false);
        m_costContainer?.SetActive(false);
        SelectThisItem(true);
        _updateAffordOfAllItemsAction?.Invoke();
        Funnel("success");
    }

    /// <summary>The sprite of a kind's art for the screens; the star when it has none.</summary>
    public static string IconFor(MatchObjectDefinition def) =>
        ObjectTemplates.SpriteNameFor(def) is { Length: > 0 } art && Sprites.Exists(art) ? IconSprites.For(art) : "Icon_Star";

    /// <summary>The rarity's name with one "!" for each step above rare, in its colours; one to five stars from uncommon up.</summary>
    public void SetRarityLabel(RarityID rareness)
    {
        for (int i = 0; i < m_starDecorations.Length; i++) m_starDecorations[i]?.SetActive(false);
        if (m_rarityLabel is null) return;
        if (rareness == RarityID.NONE || !Rarity.Rarities.TryGetValue(rareness, out var rarity))
        {
            m_rarityLabel.Node.SetActive(false);
            return;
        }
        m_rarityLabel.Node.SetActive(true);
        rarity.FormatRarityLabel(m_rarityLabel, RarityText(rarity));
        int stars = StarCount(rareness);
        if (stars > 0 && m_starDecorations[stars - 1] is { } deco) deco.SetActive(true);
    }

    /// <summary>The rarity's name in the player's language.</summary>
    public static string RarityName(Rarity rarity) => ScriptLocalization.GetOrTerm(rarity.m_locKey_Name);

    public static string RarityText(Rarity rarity) =>
        RarityName(rarity) + (rarity.Rareness > RarityID.Uncommon ? new string('!', (int)rarity.Rareness - 2) : "");

    /// <summary>Stars shown for a rarity: none for common, one for uncommon up to five for mythical.</summary>
    public static int StarCount(RarityID rareness) => rareness is >= RarityID.Uncommon and <= RarityID.Mythical ? (int)rareness - 1 : 0;

    private void SetCostText()
    {
        if (m_labelCost is null) return;
        m_labelCost.Text = isFristFree || m_isFirstGuideChest ? "0" : m_price.ToString("n0", CultureInfo.InvariantCulture);
    }

    /// <summary>A victory chest fits into a free slot at once and for nothing; with every slot taken it costs its tap price.</summary>
    public void SetVictoryChestInfo()
    {
        if (m_drawnObjectDef is not { } def || m_rewardData is not { } offer || !offer.IsChest || def.TimedUnlockSeconds == -1f)
        {
            m_labelVictoryChestCollected?.Node.SetActive(false);
            m_FullChestLabel?.Node.SetActive(false);
            m_victoryChestTimedUnlock?.Node.SetActive(false);
            return;
        }
        m_isVictoryChest = true;
        if (VictoryChestManager.HasFreeSlot && !offer.IsClaimed) AutoCollectVictoryChest();
        bool slotFree = VictoryChestManager.HasFreeSlot;
        m_FullChestLabel?.Node.SetActive(!offer.IsClaimed && !slotFree);
        m_rarityLabel?.Node.SetActive(false);
        if (m_victoryChestTimedUnlock is not null)
        {
            m_victoryChestTimedUnlock.Node.SetActive(true);
            m_victoryChestTimedUnlock.Text = VictoryChestManager.FormatTimeSpanWithUnits(def.TimedUnlockSeconds);
        }
        m_lucky?.SetActive(def.TimedUnlockSeconds >= LuckyChestSeconds);
    }

    /// <summary>A chest that takes this long (12 hours) or longer to open is a lucky one.</summary>
    public const float LuckyChestSeconds = 43200f;

    public void AutoCollectVictoryChest()
    {
        if (m_drawnObjectDef is not { } def || m_rewardData is not { } offer) return;
        if (!VictoryChestManager.AddNewChestToInventory(def.BlueprintName)) return;
        isReceivedChest = true;
        m_free = true;
        offer.IsFreeItem = true;
        offer.IsClaimed = true;
        m_victoryChestCollected = true;
        m_drawnCurrencyIcon?.Node.SetActive(false);
        m_labelCost?.Node.SetActive(false);
    }

    public void UpdateAffordability()
    {
        if (m_labelCost is null) return;
        int price = m_free || GuidePastStep20() ? m_price : 0;
        bool poor = !m_free && !Currencies.CanAfford(m_currencyType, price - Component_Vitr_BringHomeMenu.DeltaProjectedCurrencyChange);
        m_labelCost.Color = poor ? Currencies.Color_CurrencyTextUnaffordable : m_isVictoryChest ? Currencies.Color_CurrencyText : CostInk;
    }

    public void Event_Pressed()
    {
        if (!m_selected || IsClaimed) SelectThisItem(false);
        else DeselectThisItem();
        _updateAffordOfAllItemsAction?.Invoke();
    }

    public bool TrySelectThisItem()
    {
        int price = isFristFree ? 0 : m_price;
        if (!m_free && !IsClaimed && !Currencies.CanAfford(m_currencyType, price - Component_Vitr_BringHomeMenu.DeltaProjectedCurrencyChange))
        {
            if (m_currencyType == CurrencyID.Premium) ShowNotEnoughPremiumCurrency(price);
            else GuiManager.ErrorMessage("For some reason, this non-premium object was enabled in the Bring Home list when it was not affordable: " + (m_drawnObjectDef?.EnglishName ?? ""));
            return false;
        }
        ShowSelected(true);
        if (!m_free && !IsClaimed && !m_isFirstGuideChest) Component_Vitr_BringHomeMenu.DeltaProjectedCurrencyChange -= price;
        // Chosen for gems, a video offer shows its price instead of its video button.
        if (isRvItem) { m_costContainer?.SetActive(true); m_costWithRVContainer?.SetActive(false); }
        if (m_drawnMainIcon is { } icon) Tween.PunchScale(icon.Node, k_selectPunchName, 0.4f, 0.2f);
        AudioManager.Play(SoundClipId.SFX_ButtonClick1);
        PlaySting();
        return true;
    }

    public const string k_selectPunchName = "BringHome_SelectPunch";

    /// <summary>The sting of the offer's rarity as it is chosen: rarer things sound grander.</summary>
    public void PlaySting()
    {
        if (StingFor(m_drawnObjectDef?.Rarity?.Rareness ?? RarityID.NONE) is { } sting) AudioManager.Play(sting);
    }

    public static SoundClipId? StingFor(RarityID rareness) => rareness switch
    {
        RarityID.Common => SoundClipId.SFX_SpendLow,
        RarityID.Uncommon => SoundClipId.SFX_SpendMed,
        RarityID.Rare => SoundClipId.SFX_SpendHigh,
        RarityID.Epic or RarityID.Legendary or RarityID.Mythical => SoundClipId.SFX_SpendEpic,
        _ => null,
    };

    public void SelectThisItem(bool earnedByRv)
    {
        if (IsClaimed || m_selected) return;
        if (!TrySelectThisItem()) return;
        isEarnedByRv = earnedByRv;
        if (m_rewardData is { } offer) offer.IsSelected = true;
        _updateNumSelectedAction?.Invoke(1);
    }

    public void DeselectThisItem()
    {
        if (!m_selected || IsClaimed) return;
        int price = isFristFree ? 0 : m_price;
        ShowSelected(false);
        if (m_rewardData is { } offer) offer.IsSelected = false;
        if (!m_free && !m_isFirstGuideChest) Component_Vitr_BringHomeMenu.DeltaProjectedCurrencyChange += price;
        if (isRvItem) { m_costContainer?.SetActive(false); m_costWithRVContainer?.SetActive(true); }
        AudioManager.Play(SoundClipId.SFX_ButtonUnClick1);
        _updateNumSelectedAction?.Invoke(-1);
    }

    private void ShowSelected(bool selected)
    {
        m_selected = selected;
        if (m_iconCheckMark is not null) m_iconCheckMark.Alpha = selected ? 1f : 0.01f;
        if (m_background is not null) m_background.Color = selected ? new Color(1f, 0.95f, 0.7f, 1) : Color.White;
    }

    // ------------------------------------------------------------------ template

    public const int Width = 236, Height = 420;
    /// <summary>The card's foot: its price, "Free", "Taken home" or "In your chests!", under the description.</summary>
    public const float BottomRow = -Height / 2f + 20;
    public const int DescriptionFontSize = 24;

    /// <summary>Builds one item card under the grid.</summary>
    public static Component_Vitr_BringHomeMenuItem Build(SceneNode parent, string name)
    {
        var n = new SceneNode(name, parent);
        var item = n.AddComponent<Component_Vitr_BringHomeMenuItem>();
        var frame = DialogTemplates.Sprite(n, "Panel", Vector3.Zero, Width, Height, SpriteType.Sliced, 2);
        frame.Node.Name = "Card";
        item.m_background = frame;
        var area = n.AddComponent<UiWidget>();
        area.Width = Width; area.Height = Height;
        n.AddComponent<UiCollider>();
        item.m_button = n.AddComponent<UiButton>();
        item.m_button.PressedScale = new Vector3(0.95f, 0.95f, 1);

        // Up to the card's top rim: a long name takes two lines above the rarity rather than shrinking.
        item.m_labelName = DialogTemplates.Label(n, "Name", 28, DialogTemplates.Ink, new Vector3(0, 139, 0), Width - 24, 52);
        item.m_labelName.Overflow = LabelOverflow.ShrinkContent;
        item.m_labelName.MaxLines = 2;
        item.m_rarityLabel = DialogTemplates.Label(n, "Rarity", 24, Color.White, new Vector3(0, 98, 0), Width - 24, 32);
        item.m_rarityLabel.Effect = LabelEffect.Outline; item.m_rarityLabel.EffectDistance = new Vector2(1.5f, 1.5f);
        for (int i = 0; i < 5; i++)
        {
            var deco = new SceneNode("Stars" + (i + 1), n) { LocalPosition = new Vector3(0, -56, 0) };
            for (int s = 0; s <= i; s++)
                DialogTemplates.Sprite(deco, "MapStar_Filled", new Vector3((s - i / 2f) * 30, 0, 0), 30, 30, SpriteType.Simple, 6);
            deco.SetActive(false);
            item.m_starDecorations[i] = deco;
        }
        item.m_drawnMainIcon = DialogTemplates.Sprite(n, "Icon_Star", new Vector3(0, 28, 0), 130, 130, SpriteType.Simple, 4);
        item.m_drawnMainIcon.Node.Name = "Icon";
        item.m_labelLevel = DialogTemplates.Label(n, "Level", 22, DialogTemplates.Ink, new Vector3(-Width / 2f + 54, 66, 0), 100, 28);
        var count = new SceneNode("Count", n) { LocalPosition = new Vector3(66, -30, 0) };
        item.m_countLabel = DialogTemplates.Label(count, "CountLabel", 32, Color.White, Vector3.Zero, 90, 40);
        item.m_countLabel.Effect = LabelEffect.Outline; item.m_countLabel.EffectColor = new Color(0, 0, 0, 0.7f);
        item.m_countLabel.Depth = 7;
        item.m_objCount = count;

        var cost = new SceneNode("Cost", n) { LocalPosition = new Vector3(0, BottomRow, 0) };
        item.m_drawnCurrencyIcon = DialogTemplates.Sprite(cost, "Icon_Gem", new Vector3(-40, 0, 0), 46, 46, SpriteType.Simple, 5);
        item.m_labelCost = DialogTemplates.Label(cost, "CostLabel", 34, CostInk, new Vector3(24, 0, 0), 110, 44);
        item.m_costContainer = cost;
        // The video offer: the price, and a button to have it for a video instead.
        var rv = new SceneNode("CostWithRV", n) { LocalPosition = new Vector3(0, BottomRow, 0) };
        item.m_drawnCurrencyIconWithRV = DialogTemplates.Sprite(rv, "Icon_Gem", new Vector3(-86, 0, 0), 38, 38, SpriteType.Simple, 5);
        item.m_labelCostWithRV = DialogTemplates.Label(rv, "CostLabel", 28, CostInk, new Vector3(-44, 0, 0), 60, 40);
        var watch = DialogTemplates.Sprite(rv, "Button_Green", new Vector3(46, 0, 0), 120, 60, SpriteType.Sliced, 5);
        watch.Node.Name = "WatchRVButton";
        DialogTemplates.Sprite(watch.Node, "Icon_Video", new Vector3(-30, 0, 0), 40, 40, SpriteType.Simple, 6);
        DialogTemplates.Label(watch.Node, "Label", 24, Color.White, new Vector3(20, 0, 0), 70, 36).Text = Text("Script/TakeHome_Free", "Free");
        watch.Node.AddComponent<UiCollider>();
        item.m_watchRVButton = watch.Node.AddComponent<UiButton>();
        item.m_watchRVButton.OnClick.Add(item.WatchRV);
        rv.SetActive(false);
        item.m_costWithRVContainer = rv;
        item.m_labelFree = DialogTemplates.Label(n, "Free", 34, new Color(0.2f, 0.55f, 0.15f, 1), new Vector3(0, BottomRow, 0), Width - 30, 44);
        item.m_labelFree.Text = Text("Script/TakeHome_Free", "Free");
        item.m_labelVictoryChestCollected = DialogTemplates.Label(n, "ChestCollected", 26, new Color(0.2f, 0.55f, 0.15f, 1), new Vector3(0, BottomRow, 0), Width - 30, 40);
        item.m_labelVictoryChestCollected.Text = Text("Script/TakeHome_ChestCollected", "In your chests!");
        item.m_FullChestLabel = DialogTemplates.Label(n, "ChestFull", 22, Currencies.Color_CurrencyTextUnaffordable, new Vector3(0, -84, 0), Width - 30, 30);
        item.m_FullChestLabel.Text = Text("Script/Chest_Full", "Chest slots full");
        item.m_victoryChestTimedUnlock = DialogTemplates.Label(n, "UnlockTime", 24, DialogTemplates.Ink, new Vector3(0, 98, 0), Width - 30, 30);
        var claimed = new SceneNode("Claimed", n) { LocalPosition = new Vector3(0, BottomRow, 0) };
        DialogTemplates.Label(claimed, "ClaimedLabel", 30, new Color(0.2f, 0.55f, 0.15f, 1), Vector3.Zero, Width - 30, 40).Text = Text("Script/TakeHome_Claimed", "Taken home");
        item.m_claimContainer = claimed;
        item.m_iconCheckMark = DialogTemplates.Sprite(n, "Icon_Check", new Vector3(Width / 2f - 38, 20, 0), 64, 64, SpriteType.Simple, 8);
        item.m_iconCheckMark.Alpha = 0.01f;

        // A board creature's own name on a plate at the icon's foot; the kind's short description under the stars.
        item.m_ravoviduNameLabel = DialogTemplates.Label(n, "CreatureName", 22, Color.White, new Vector3(0, -40, 0), Width - 40, 30);
        item.m_ravoviduNameLabel.Effect = LabelEffect.Outline; item.m_ravoviduNameLabel.EffectColor = new Color(0, 0, 0, 0.7f);
        item.m_ravoviduNameLabel.Depth = 7;
        item.m_ravoviduNameLabel.Node.SetActive(false);
        // Five lines at a size that reads on a 720-high screen: the camp's longest short descriptions fit whole.
        item.m_labelDesc = DialogTemplates.Label(n, "Description", DescriptionFontSize, DialogTemplates.Ink, new Vector3(0, -99, 0), Width - 10, 144);
        item.m_labelDesc.Overflow = LabelOverflow.ShrinkContent;
        item.m_labelDesc.MaxLines = 5;
        item.m_labelDesc.Depth = 3;

        item.m_zariNeeds = Mark(n, "ZariNeeds", "Icon_Goal_Daily", Text("Script/TakeHome_OrderNeeds", "For an order"));
        item.m_goalNeeds = Mark(n, "GoalNeeds", "Icon_Star", Text("Script/TakeHome_GoalNeeds", "For a goal"));
        var lucky = DialogTemplates.Label(n, "Lucky", 24, new Color(1f, 0.78f, 0.1f, 1), new Vector3(-Width / 2f + 62, 64, 0), 110, 32);
        lucky.Effect = LabelEffect.Outline; lucky.EffectColor = new Color(0.35f, 0.15f, 0, 1);
        lucky.Depth = 9;
        lucky.Text = Text("Script/TakeHome_Lucky", "Lucky!");
        lucky.Node.SetActive(false);
        item.m_lucky = lucky.Node;

        // The tips: a "?" button at the icon's top right, and the bubble it opens over the card.
        var tipsButton = DialogTemplates.Button(n, "TipsButton", "Button_Blue", new Vector3(Width / 2f - 30, 70, 0), 44, 44, out var glyph);
        glyph.Text = "?"; glyph.FontSize = 30; glyph.Width = 36; glyph.Height = 36;
        tipsButton.OnClick.Add(item.OpenTips);
        item.tipsButton = tipsButton;
        var bubble = new SceneNode("Tips", n) { LocalPosition = new Vector3(0, 20, 0) };
        var back = DialogTemplates.Sprite(bubble, "Panel", Vector3.Zero, Width + 20, 170, SpriteType.Sliced, 30);
        back.Color = Color.FromHex("fff6dc");
        back.Node.AddComponent<UiCollider>();
        back.Node.AddComponent<UiButton>().OnClick.Add(item.CloseTips);
        DialogTemplates.Sprite(bubble, "Icon_RavoviduPower", new Vector3(-60, 36, 0), 44, 44, SpriteType.Simple, 31);
        item.tipsLabel1 = DialogTemplates.Label(bubble, "Power", 30, DialogTemplates.Ink, new Vector3(20, 36, 0), 120, 44);
        item.tipsLabel1.Depth = 31;
        DialogTemplates.Sprite(bubble, "Icon_work", new Vector3(-60, -36, 0), 44, 44, SpriteType.Simple, 31);
        item.tipsLabel2 = DialogTemplates.Label(bubble, "WorkCapacity", 30, DialogTemplates.Ink, new Vector3(20, -36, 0), 120, 44);
        item.tipsLabel2.Depth = 31;
        // Another kind's description covers the creature rows.
        var text = new SceneNode("Description", bubble);
        DialogTemplates.Sprite(text, "Panel", Vector3.Zero, Width + 20, 170, SpriteType.Sliced, 32).Color = Color.FromHex("fff6dc");
        item.tipsLabel = DialogTemplates.Label(text, "Text", 22, DialogTemplates.Ink, Vector3.Zero, Width - 10, 150);
        item.tipsLabel.Depth = 33;
        item.tipsLabel.MaxLines = 5;
        item.tipsLabel.Overflow = LabelOverflow.ShrinkContent;
        item.tipsObject1 = text;
        bubble.SetActive(false);
        item.tipsObject = bubble;
        return item;
    }

    private static SceneNode Mark(SceneNode parent, string name, string icon, string caption)
    {
        var mark = new SceneNode(name, parent) { LocalPosition = new Vector3(-Width / 2f + 40, 4, 0) };
        DialogTemplates.Sprite(mark, icon, Vector3.Zero, 46, 46, SpriteType.Simple, 9);
        var label = DialogTemplates.Label(mark, "Caption", 16, Color.White, new Vector3(0, -36, 0), 76, 40);
        label.Effect = LabelEffect.Outline; label.EffectColor = new Color(0, 0, 0, 0.75f);
        label.MaxLines = 2; label.Depth = 9;
        label.Text = caption;
        mark.SetActive(false);
        return mark;
    }

    internal static string Text(string term, string fallback)
    {
        var t = ScriptLocalization.Get(term);
        return string.IsNullOrEmpty(t) || t == term ? fallback : t;
    }

    internal static void ResetForTests()
    {
        GuideRunning = () => GuideManager.Instance.CurrentGuideStep != GuideStep.StepNone;
        GuidePastStep20 = () => GuideManager.Instance.CurrentGuideStep > GuideStep.Step20;
        ShowNotEnoughPremiumCurrency = static _ => Currencies.ShowNotEnoughPremiumCurrency(false);
        RewardedVideoReady = static () => VxAds.CanShowRewardedVideo();
        LevelsWon = static () => LevelDataManager.GetNumLevelsWon();
        ZariWants = OrderWants;
    }
}
