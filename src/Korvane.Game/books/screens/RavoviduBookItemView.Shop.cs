using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>
/// The shop cell's egg purchases: the shop-price button (coins or gems), the gem-price button (also while the shop
/// row is still locked by level), the lock and level texts, and a short note after a purchase or a refusal. Both
/// buttons stay off while a purchase settles, so quick taps buy one egg.
/// </summary>
public sealed partial class RavoviduBookItemView
{
    public const float k_SettleSeconds = 1.2f, k_NoteSeconds = 1.6f;

    /// <summary>The land-full label: it rises for 0.9 s, starts fading after 0.25 s and is gone a second later.</summary>
    public const float k_FloatRiseSeconds = 0.9f, k_FloatFadeDelay = 0.25f, k_FloatFadeSeconds = 1f;
    public static readonly Vector3 FloatFrom = new(-10, -185, 0), FloatTo = new(-10, -85, 0);

    /// <summary>True while any book cell's land-full label is playing (only one plays at a time).</summary>
    public static bool FloatingLabelRunning { get; private set; }
    private float m_float = -1;
    private UiButton? m_floatButton;
    private static readonly Color Short = Color.FromHex("ff4302");

    public SceneNode? shopBlock;
    public UiButton? buyEggButton;
    public UiSprite? m_coinIcon, m_gemIcon;
    public UiLabel? buyEggCostLabel, lockContentLabel, insufficientLevelLabel, soldOutLabel, floatingText;
    public RavoviduEggShopLook shopLook;
    private float m_settle, m_note;

    /// <summary>
    /// One gem button of the block with its lock mask: while the breed's egg price is still hidden the mask covers
    /// the button, a lock hint stands where the price will be, and a tap on the mask pops the level the price shows at.
    /// </summary>
    public sealed class GemSlot
    {
        public UiButton? button, mask;
        public UiLabel? value, maskLabel;
        public SceneNode? lockHint;
        public float hint;
    }

    /// <summary>Beside an open coin row; in advance of a coin row still locked by level; the breed's own gem price.</summary>
    public readonly GemSlot premiumBuyButton = new(), buyEggInAdvance = new(), premiumBuyEggButton = new();

    /// <summary>The promotion-day badge, and the gem button's own share tag while the badge stands by the coin price.</summary>
    public Component_RebateIcon? rebateObj;
    public SceneNode? otherStoreDiscountObj;
    public UiLabel? otherStoreDiscountLabel;
    public RavoviduEggBadge shownBadge;
    public const float k_HintRiseSeconds = 0.5f, k_HintSeconds = 1f;

    /// <summary>The badge's places in the cell: the picture's corner, beside the shop price, beside the gem price.</summary>
    public static readonly Vector3 BadgeCorner = new(-118, 150, 0), BadgeBesideBuy = new(128, -98, 0), BadgeBesideGem = new(128, -173, 0);

    public GemSlot? Slot(RavoviduGemButton gem) => gem switch
    {
        RavoviduGemButton.PremiumBuy => premiumBuyButton,
        RavoviduGemButton.InAdvance => buyEggInAdvance,
        RavoviduGemButton.Other => premiumBuyEggButton,
        _ => null,
    };

    /// <summary>Fills the block of a shop cell; hides it on any other cell or a breed the shop neither sells nor prices.</summary>
    private void SetBuyEggInfo(RavoviduBookCellContent cell)
    {
        string blueprint = cell.Definition?.BlueprintName ?? "";
        bool shop = cell.Kind == RavoviduBookCellKind.Shop && (cell.ShopItem is not null || RavovidusCenterPremiumManager.HasPrice(blueprint));
        shopBlock?.SetActive(shop);
        if (!shop) { shownBadge = default; return; }
        var look = shopLook = RavoviduBookEggShop.Describe(cell.ShopItem, blueprint, cell.HighestLevel, cell.EggKnown);
        powerBox?.SetActive(false);

        buyEggButton?.Node.SetActive(look.ShowsBuy);
        m_coinIcon?.Node.SetActive(look.Currency != CurrencyID.Premium);
        m_gemIcon?.Node.SetActive(look.Currency == CurrencyID.Premium);
        if (buyEggCostLabel is { } cost)
        {
            cost.Text = look.Cost.ToString(CultureInfo.InvariantCulture);
            cost.Color = look.CostAffordable ? Color.White : Short;
        }
        soldOutLabel?.Node.SetActive(look.LimitReached);

        lockContentLabel?.Node.SetActive(look.Locked);
        insufficientLevelLabel?.Node.SetActive(look.Locked && look.Currency != CurrencyID.Premium);
        if (look.Locked && cell.ShopItem is { } row)
        {
            if (lockContentLabel is { } l) l.Text = "Lv. " + look.LockText;
            if (insufficientLevelLabel is { } i)
                i.Text = Format("Dialogs/Residents_Center_Ver41_Tips_1", PlayerLevelManager.GetCurrentLevel(row.StarsToUnlock));
        }

        var gem = look.Gem;
        FillGemSlot(premiumBuyButton, gem == RavoviduGemButton.PremiumBuy, look);
        FillGemSlot(buyEggInAdvance, gem == RavoviduGemButton.InAdvance, look);
        FillGemSlot(premiumBuyEggButton, gem == RavoviduGemButton.Other, look);
        if (buyEggButton is { } b) b.IsEnabled = m_settle <= 0 && m_float < 0;
        RefreshRebateObj();
    }

    private void FillGemSlot(GemSlot slot, bool shown, in RavoviduEggShopLook look)
    {
        slot.button?.Node.SetActive(shown);
        if (slot.button is { } p) p.IsEnabled = !look.PremiumLocked && m_settle <= 0;
        if (slot.value is { } v)
        {
            // An egg never made before a creature of the breed reaches the level keeps its price hidden.
            v.Text = look.PremiumLocked ? "" : look.PremiumCost.ToString(CultureInfo.InvariantCulture);
            v.Color = look.PremiumAffordable ? Color.White : Short;
        }
        bool masked = shown && look.PremiumLocked;
        slot.lockHint?.SetActive(masked);
        slot.mask?.Node.SetActive(masked);
        if (slot.maskLabel is { } hint)
        {
            hint.Text = Format("Dialogs/Resident_Center_Ver41_Tips_1", RavoviduBookEggShop.k_KnownEggLevel);
            if (!masked) { hint.Node.SetActive(false); slot.hint = 0; }
        }
    }

    /// <summary>The promotion-day badge and the gem button's share tag, from the block's look.</summary>
    public void RefreshRebateObj()
    {
        var badge = shownBadge = shopBlock is { ActiveSelf: true } ? RavoviduBookEggShop.Badge(shopLook) : default;
        if (rebateObj is { } r)
        {
            if (badge.Kind == RavoviduBadgeKind.StoreDiscount) r.SetStoreDiscount(true, badge.Discount);
            else r.SetCoin(badge.Kind == RavoviduBadgeKind.Coin);
            r.Node.LocalPosition = badge.Spot switch
            {
                RavoviduBadgeSpot.BesideBuy => BadgeBesideBuy,
                RavoviduBadgeSpot.BesideGem => BadgeBesideGem,
                _ => BadgeCorner,
            };
        }
        otherStoreDiscountObj?.SetActive(badge.GemTag);
        if (badge.GemTag && otherStoreDiscountLabel is { } tag)
            tag.Text = (badge.Discount * -100).ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>A promotion day began, ended or the clock's trust changed: the prices and the badge again.</summary>
    private void RefreshBMCost()
    {
        if (content is { } c && Node.ActiveInHierarchy) SetBuyEggInfo(c);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        CrazyKapowManager.KPStateAction += RefreshBMCost;
    }

    protected override void OnDisable()
    {
        CrazyKapowManager.KPStateAction -= RefreshBMCost;
        EndFloat();
        base.OnDisable();
    }

    /// <summary>A tap on a gem button's lock mask: its level hint rises above the button and goes after a second; the mask waits meanwhile.</summary>
    public void OnClickLockMask(GemSlot slot)
    {
        if (slot.hint > 0 || slot.maskLabel is not { } hint) return;
        hint.Color = Color.White;
        hint.Node.LocalPosition = new Vector3(0, 5, 0);
        hint.Node.SetActive(true);
        if (slot.mask is { } mask) mask.IsEnabled = false;
        slot.hint = k_HintSeconds;
    }

    private static void UpdateHint(GemSlot slot)
    {
        if (slot.hint <= 0 || slot.maskLabel is not { } hint) return;
        slot.hint -= Time.DeltaTime;
        hint.Node.LocalPosition = new Vector3(0, HintY(k_HintSeconds - slot.hint), 0);
        if (slot.hint > 0) return;
        hint.Node.SetActive(false);
        if (slot.mask is { } mask) mask.IsEnabled = true;
    }

    /// <summary>Where the level hint stands, <paramref name="shown"/> seconds after the tap.</summary>
    public static float HintY(float shown) => 5 + 95 * Math.Clamp(shown / k_HintRiseSeconds, 0, 1);

    private static string Format(string term, int n) =>
        ScriptLocalization.GetOrTerm(term).Replace("{0}", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The coin rebate flies from the badge when it shows, else from the cell.</summary>
    private SceneNode RebateStart => rebateObj is { } r && r.AnyShown ? r.Node : Node;

    public void OnBuyEggClick()
    {
        if (m_settle > 0 || content?.ShopItem is not { } row) return;
        RavoviduBookEggShop.RebateFrom = RebateStart;
        RavoviduBookEggShop.BeforeDeliver = () => ShowFlaotLabel(buyEggButton);
        Settled(RavoviduBookEggShop.BuyEggClick(row, Bought), row.CurrencyType);
    }

    public void OnPremiumBuyEggClick()
    {
        if (m_settle > 0 || content?.Definition is not { } def) return;
        RavoviduBookEggShop.RebateFrom = RebateStart;
        RavoviduBookEggShop.BeforeDeliver = () => ShowFlaotLabel(buyEggButton);
        Settled(RavoviduBookEggShop.PremiumBuyEggClick(def, def.BlueprintName, Bought), CurrencyID.Premium);
    }

    private void Settled(RavoviduEggBuyResult result, CurrencyID currency)
    {
        if (result == RavoviduEggBuyResult.CannotAfford)
            Note(currency == CurrencyID.Premium ? "Dialogs/RavoviduBook_NotEnoughGems" : "Dialogs/RavoviduBook_NotEnoughCoins", Short);
    }

    /// <summary>
    /// Just before a bought egg lands: when the land has no free living cell left (the egg waits for room) and no
    /// other cell's label is playing, the land-full label rises from below the buttons and fades; the button pressed
    /// stays off until it is gone.
    /// </summary>
    public bool ShowFlaotLabel(UiButton? button)
    {
        if (FloatingLabelRunning || floatingText is not { } f || DrawnObject.CurrentBoard is not { } board || board.EmptyLivingCellsCount() != 0) return false;
        FloatingLabelRunning = true;
        m_note = 0;
        f.Text = ScriptLocalization.GetOrTerm("Dialogs/RavoviduBook_LandFull");
        f.Color = Color.White;
        f.Alpha = 1;
        f.Node.LocalPosition = FloatFrom;
        f.Node.SetActive(true);
        m_floatButton = button;
        if (button is not null) button.IsEnabled = false;
        m_float = 0;
        return true;
    }

    /// <summary>Where the land-full label stands and how strongly it shows, <paramref name="t"/> seconds after it began.</summary>
    public static (float Y, float Alpha) FloatAt(float t) =>
        (FloatFrom.Y + (FloatTo.Y - FloatFrom.Y) * Math.Clamp(t / k_FloatRiseSeconds, 0, 1),
         1 - Math.Clamp((t - k_FloatFadeDelay) / k_FloatFadeSeconds, 0, 1));

    private void UpdateFloat()
    {
        if (m_float < 0 || floatingText is not { } f) return;
        m_float += Time.DeltaTime;
        var (y, alpha) = FloatAt(m_float);
        f.Node.LocalPosition = new Vector3(FloatFrom.X, y, 0);
        f.Alpha = alpha;
        if (m_float < k_FloatFadeDelay + k_FloatFadeSeconds) return;
        EndFloat();
    }

    private void EndFloat()
    {
        if (m_float < 0) return;
        m_float = -1;
        FloatingLabelRunning = false;
        if (floatingText is { } f) { f.Node.SetActive(false); f.Alpha = 1; }
        if (m_floatButton is { } b) b.IsEnabled = m_settle <= 0;
        m_floatButton = null;
    }

    /// <summary>After a purchase: the note (unless the land-full label plays), both buttons off until it settles, and the cell shown with its new prices.</summary>
    private void Bought()
    {
        m_settle = k_SettleSeconds;
        if (m_float < 0) Note("Dialogs/RavoviduBook_Bought", Color.FromHex("7dff6a"));
        if (content is { } c) SetBuyEggInfo(c);
        m_view?.RefreshVisibleContent();
    }

    private void Note(string term, Color color)
    {
        if (floatingText is not { } f || m_float >= 0) return;
        f.Text = ScriptLocalization.GetOrTerm(term);
        f.Color = color;
        f.Node.LocalPosition = new Vector3(0, 60, 0);
        f.Node.SetActive(true);
        m_note = k_NoteSeconds;
    }

    protected override void Update()
    {
        base.Update();
        UpdateTipPanel();
        UpdateFloat();
        if (m_note > 0)
        {
            m_note -= Time.DeltaTime;
            if (floatingText is { } f)
            {
                var p = f.Node.LocalPosition;
                f.Node.LocalPosition = new Vector3(p.X, p.Y + 60 * Time.DeltaTime, p.Z);
                if (m_note <= 0) f.Node.SetActive(false);
            }
        }
        UpdateHint(premiumBuyButton);
        UpdateHint(buyEggInAdvance);
        UpdateHint(premiumBuyEggButton);
        if (m_settle > 0)
        {
            m_settle -= Time.DeltaTime;
            if (m_settle <= 0 && content is { } c) SetBuyEggInfo(c);
        }
    }

    /// <summary>The block's widgets, below the egg's icon.</summary>
    internal static void BuildShopBlock(RavoviduBookItemView cell, SceneNode parent, Func<SceneNode, string, int, Vector3, int, int, UiLabel> outlined)
    {
        var block = new SceneNode("ShopBlock", parent);
        cell.shopBlock = block;

        cell.lockContentLabel = outlined(block, "LockContent", 34, new Vector3(0, 140, 0), 260, 44);
        cell.insufficientLevelLabel = DialogTemplates.Label(block, "InsufficientLevel", 24, DialogTemplates.Ink, new Vector3(0, -118, 0), 290, 36);
        cell.insufficientLevelLabel.Overflow = LabelOverflow.ShrinkContent;
        cell.soldOutLabel = DialogTemplates.Label(block, "SoldOut", 30, DialogTemplates.Ink, new Vector3(0, -125, 0), 290, 40);
        cell.soldOutLabel.Text = ScriptLocalization.GetOrTerm("Dialogs/RavoviduBook_SoldOutToday");

        cell.buyEggButton = DialogTemplates.Button(block, "BuyEggButton", "Button_Green", new Vector3(0, -125, 0), 250, 70, out var buyCaption);
        buyCaption.Text = "";
        cell.m_coinIcon = DialogTemplates.Sprite(cell.buyEggButton.Node, "Icon_Coin", new Vector3(-60, 0, 0), 46, 46, SpriteType.Simple, 9);
        cell.m_gemIcon = DialogTemplates.Sprite(cell.buyEggButton.Node, "Icon_Gem", new Vector3(-60, 0, 0), 46, 46, SpriteType.Simple, 9);
        cell.buyEggCostLabel = outlined(cell.buyEggButton.Node, "Cost", 36, new Vector3(25, 2, 0), 130, 50);
        cell.buyEggButton.OnClick.Add(cell.OnBuyEggClick);

        BuildGemSlot(cell, cell.premiumBuyButton, block, "PremiumBuyButton", "PremiumBuyButtonMask", "PremiumBuyButtonLock", "PremiumBuyButtonMaskLabel", outlined);
        BuildGemSlot(cell, cell.buyEggInAdvance, block, "BuyEggInAdvance", "InsufficientLevelButtonMask", "InsufficientLevelButtonLock", "InsufficientLevelButtonMaskLabel", outlined);
        BuildGemSlot(cell, cell.premiumBuyEggButton, block, "PremiumBuyEggButton", "OtherButtonMask", "OtherButtonLock", "OtherButtonMaskLabel", outlined);

        cell.rebateObj = Component_RebateIcon.Create(block, BadgeCorner, 14);
        var tag = DialogTemplates.Sprite(block, "Button_Orange", BadgeBesideGem, 76, 40, SpriteType.Sliced, 14);
        tag.Node.Name = "OtherStoreDiscount";
        cell.otherStoreDiscountObj = tag.Node;
        cell.otherStoreDiscountLabel = DialogTemplates.Label(tag.Node, "Value", 24, Color.White, Vector3.Zero, 72, 36);
        cell.otherStoreDiscountLabel.Depth = 15;
        tag.Node.SetActive(false);

        cell.floatingText = outlined(block, "FloatingText", 34, new Vector3(0, 60, 0), 300, 50);
        cell.floatingText.Depth = 12;
        cell.floatingText.Node.SetActive(false);
        block.SetActive(false);
    }

    /// <summary>A gem button at the block's lower place, its lock hint, and the mask over it with the mask's level hint.</summary>
    private static void BuildGemSlot(RavoviduBookItemView cell, GemSlot slot, SceneNode block, string name, string maskName, string lockName, string labelName,
        Func<SceneNode, string, int, Vector3, int, int, UiLabel> outlined)
    {
        var at = new Vector3(0, -200, 0);
        slot.button = DialogTemplates.Button(block, name, "Button_Blue", at, 250, 70, out var caption);
        caption.Text = "";
        DialogTemplates.Sprite(slot.button.Node, "Icon_Gem", new Vector3(-90, 0, 0), 46, 46, SpriteType.Simple, 9);
        slot.value = outlined(slot.button.Node, "Value", 36, new Vector3(20, 2, 0), 170, 56);
        slot.value.Overflow = LabelOverflow.ShrinkContent;
        slot.button.OnClick.Add(cell.OnPremiumBuyEggClick);
        var lockHint = DialogTemplates.Sprite(slot.button.Node, "Icon_Lock", new Vector3(20, 2, 0), 40, 46, SpriteType.Simple, 10);
        lockHint.Node.Name = "LockHint";
        slot.lockHint = lockHint.Node;
        slot.button.Node.SetActive(false);

        // the mask sits over the button and takes its taps while the price is hidden
        var maskSprite = DialogTemplates.Sprite(block, "Button_Blue", at, 250, 70, SpriteType.Sliced, 11);
        maskSprite.Color = new Color(0.1f, 0.1f, 0.15f, 0.6f);
        maskSprite.Node.Name = maskName;
        maskSprite.Node.AddComponent<UiCollider>();
        slot.mask = maskSprite.Node.AddComponent<UiButton>();
        slot.mask.OnClick.Add(() => cell.OnClickLockMask(slot));
        DialogTemplates.Sprite(maskSprite.Node, "Icon_Lock", new Vector3(90, 0, 0), 40, 46, SpriteType.Simple, 12).Node.Name = lockName;
        var maskHolder = new SceneNode("MaskHint", maskSprite.Node);
        slot.maskLabel = outlined(maskHolder, labelName, 28, new Vector3(0, 5, 0), 300, 44);
        slot.maskLabel.Depth = 13;
        slot.maskLabel.Overflow = LabelOverflow.ShrinkContent;
        slot.maskLabel.Node.SetActive(false);
        maskSprite.Node.SetActive(false);
    }
}
