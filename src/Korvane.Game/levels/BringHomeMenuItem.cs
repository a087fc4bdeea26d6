using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// One offer of the take-home menu: the object with its rarity, level, count and price; a tap selects it (reserving
/// its gems on the menu's projection) or lets it go again. A victory chest goes into the chest inventory at once
/// when a slot is free. The offer's price is kept here, never written into the shared kind.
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
    public int m_count = 1;
    /// <summary>What this offer costs in its currency (a chest's tap price, else the kind's take-home price).</summary>
    public int m_price;

    private Action<int>? _updateNumSelectedAction;
    private Action? _updateAffordOfAllItemsAction;

    public UiButton? m_button;
    public UiSprite? m_drawnMainIcon, m_drawnCurrencyIcon, m_iconCheckMark, m_background;
    public UiLabel? m_labelName, m_labelLevel, m_labelCost, m_rarityLabel, m_countLabel, m_labelFree, m_labelVictoryChestCollected, m_FullChestLabel, m_victoryChestTimedUnlock;
    public SceneNode? m_costContainer, m_objCount, m_claimContainer;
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

    public void SetCallback(Action<int> updateNumSelected, Action updateAffordabilityOfAll)
    {
        _updateNumSelectedAction = updateNumSelected;
        _updateAffordOfAllItemsAction = updateAffordabilityOfAll;
    }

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
        m_price = offer.IsChest ? Math.Max(0, def.OnTapGemCost) : Math.Max(0, def.TakeHomeCost);
        if (m_iconCheckMark is not null) m_iconCheckMark.Alpha = 0.01f;
        if (m_labelName is not null) m_labelName.Text = obj is Monster { FirstName: { Length: > 0 } n } && m_count == 1 ? n : def.Name;
        SetRarityLabel(def.Rarity?.Rareness ?? RarityID.NONE);
        if (m_labelLevel is not null) m_labelLevel.Text = def.HasVisibleLevel ? ScriptLocalization.Get("Script/ObjectLevelLabel") + " " + def.VisibleLevel.ToString(CultureInfo.InvariantCulture) : "";
        if (m_countLabel is not null) m_countLabel.Text = "x " + m_count.ToString(CultureInfo.InvariantCulture);
        m_objCount?.SetActive(m_count > 1);
        if (m_drawnMainIcon is not null) m_drawnMainIcon.SpriteName = IconFor(def);
        if (m_drawnCurrencyIcon is not null) m_drawnCurrencyIcon.SpriteName = "Icon_Gem";
        SetVictoryChestInfo();
        SetCostText();
        UpdateAffordability();
        m_labelFree?.Node.SetActive(m_free && !m_isVictoryChest);
        m_costContainer?.SetActive(!m_free && !IsClaimed);
        m_labelVictoryChestCollected?.Node.SetActive(m_isVictoryChest && IsClaimed);
        m_claimContainer?.SetActive(IsClaimed && !m_isVictoryChest);
        // A claimed offer shows as chosen again, without counting as a new choice or reserving its price.
        if (IsClaimed) ShowSelected(true);
        if (m_button is not null)
        {
            m_button.OnClick.Clear();
            if (!IsClaimed) m_button.OnClick.Add(Event_Pressed);
        }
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
        m_rarityLabel.Text = RarityText(rarity);
        m_rarityLabel.Color = rarity.TextColor;
        m_rarityLabel.EffectColor = rarity.TextShadowColor;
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
    }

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
        AudioManager.Play(SoundClipId.SFX_ButtonClick1);
        return true;
    }

    public void SelectThisItem(bool earnedByRv)
    {
        _ = earnedByRv;
        if (IsClaimed || m_selected) return;
        if (!TrySelectThisItem()) return;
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

    public const int Width = 236, Height = 330;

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

        item.m_labelName = DialogTemplates.Label(n, "Name", 28, DialogTemplates.Ink, new Vector3(0, 130, 0), Width - 24, 44);
        item.m_labelName.Overflow = LabelOverflow.ShrinkContent;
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
        item.m_drawnMainIcon = DialogTemplates.Sprite(n, "Icon_Star", new Vector3(0, 20, 0), 130, 130, SpriteType.Simple, 4);
        item.m_drawnMainIcon.Node.Name = "Icon";
        item.m_labelLevel = DialogTemplates.Label(n, "Level", 22, DialogTemplates.Ink, new Vector3(-Width / 2f + 54, 66, 0), 100, 28);
        var count = new SceneNode("Count", n) { LocalPosition = new Vector3(66, -30, 0) };
        item.m_countLabel = DialogTemplates.Label(count, "CountLabel", 32, Color.White, Vector3.Zero, 90, 40);
        item.m_countLabel.Effect = LabelEffect.Outline; item.m_countLabel.EffectColor = new Color(0, 0, 0, 0.7f);
        item.m_countLabel.Depth = 7;
        item.m_objCount = count;

        var cost = new SceneNode("Cost", n) { LocalPosition = new Vector3(0, -118, 0) };
        item.m_drawnCurrencyIcon = DialogTemplates.Sprite(cost, "Icon_Gem", new Vector3(-40, 0, 0), 46, 46, SpriteType.Simple, 5);
        item.m_labelCost = DialogTemplates.Label(cost, "CostLabel", 34, CostInk, new Vector3(24, 0, 0), 110, 44);
        item.m_costContainer = cost;
        item.m_labelFree = DialogTemplates.Label(n, "Free", 34, new Color(0.2f, 0.55f, 0.15f, 1), new Vector3(0, -118, 0), Width - 30, 44);
        item.m_labelFree.Text = Text("Script/TakeHome_Free", "Free");
        item.m_labelVictoryChestCollected = DialogTemplates.Label(n, "ChestCollected", 26, new Color(0.2f, 0.55f, 0.15f, 1), new Vector3(0, -118, 0), Width - 30, 40);
        item.m_labelVictoryChestCollected.Text = Text("Script/TakeHome_ChestCollected", "In your chests!");
        item.m_FullChestLabel = DialogTemplates.Label(n, "ChestFull", 22, Currencies.Color_CurrencyTextUnaffordable, new Vector3(0, -84, 0), Width - 30, 30);
        item.m_FullChestLabel.Text = Text("Script/Chest_Full", "Chest slots full");
        item.m_victoryChestTimedUnlock = DialogTemplates.Label(n, "UnlockTime", 24, DialogTemplates.Ink, new Vector3(0, 98, 0), Width - 30, 30);
        var claimed = new SceneNode("Claimed", n) { LocalPosition = new Vector3(0, -118, 0) };
        DialogTemplates.Label(claimed, "ClaimedLabel", 30, new Color(0.2f, 0.55f, 0.15f, 1), Vector3.Zero, Width - 30, 40).Text = Text("Script/TakeHome_Claimed", "Taken home");
        item.m_claimContainer = claimed;
        item.m_iconCheckMark = DialogTemplates.Sprite(n, "Icon_Check", new Vector3(Width / 2f - 38, 20, 0), 64, 64, SpriteType.Simple, 8);
        item.m_iconCheckMark.Alpha = 0.01f;
        return item;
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
    }
}
