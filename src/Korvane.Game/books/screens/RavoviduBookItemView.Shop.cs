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
    private static readonly Color Short = Color.FromHex("ff4302");

    public SceneNode? shopBlock;
    public UiButton? buyEggButton, premiumBuyEggButton;
    public UiSprite? m_coinIcon, m_gemIcon;
    public UiLabel? buyEggCostLabel, premiumBuyEggValue, lockContentLabel, insufficientLevelLabel, soldOutLabel, floatingText;
    public RavoviduEggShopLook shopLook;
    private float m_settle, m_note, m_hint;

    /// <summary>
    /// The mask over the gem-price button while the breed's egg price is still hidden: a lock, and a tap pops the
    /// level the price shows at. The lock hint stands in the button where the price will be.
    /// </summary>
    public UiButton? premiumBuyButtonMask;
    public UiLabel? premiumBuyButtonMaskLabel;
    public SceneNode? lockHint;
    public const float k_HintRiseSeconds = 0.5f, k_HintSeconds = 1f;

    /// <summary>Fills the block of a shop cell; hides it on any other cell or a breed the shop neither sells nor prices.</summary>
    private void SetBuyEggInfo(RavoviduBookCellContent cell)
    {
        string blueprint = cell.Definition?.BlueprintName ?? "";
        bool shop = cell.Kind == RavoviduBookCellKind.Shop && (cell.ShopItem is not null || RavovidusCenterPremiumManager.HasPrice(blueprint));
        shopBlock?.SetActive(shop);
        if (!shop) return;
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

        premiumBuyEggButton?.Node.SetActive(look.ShowsPremium);
        if (premiumBuyEggButton is { } p) p.IsEnabled = !look.PremiumLocked && m_settle <= 0;
        if (premiumBuyEggValue is { } v)
        {
            // An egg never made before a creature of the breed reaches the level keeps its price hidden.
            v.Text = look.PremiumLocked ? "" : look.PremiumCost.ToString(CultureInfo.InvariantCulture);
            v.Color = look.PremiumAffordable ? Color.White : Short;
        }
        bool masked = look.ShowsPremium && look.PremiumLocked;
        lockHint?.SetActive(masked);
        premiumBuyButtonMask?.Node.SetActive(masked);
        if (premiumBuyButtonMaskLabel is { } hint)
        {
            hint.Text = Format("Dialogs/Resident_Center_Ver41_Tips_1", RavoviduBookEggShop.k_KnownEggLevel);
            if (!masked) { hint.Node.SetActive(false); m_hint = 0; }
        }
        if (buyEggButton is { } b) b.IsEnabled = m_settle <= 0;
    }

    /// <summary>A tap on the lock mask: its level hint rises above the button and goes after a second; the mask waits meanwhile.</summary>
    public void OnClickLockMask()
    {
        if (m_hint > 0 || premiumBuyButtonMaskLabel is not { } hint) return;
        hint.Color = Color.White;
        hint.Node.LocalPosition = new Vector3(0, 5, 0);
        hint.Node.SetActive(true);
        if (premiumBuyButtonMask is { } mask) mask.IsEnabled = false;
        m_hint = k_HintSeconds;
    }

    /// <summary>Where the level hint stands, <paramref name="shown"/> seconds after the tap.</summary>
    public static float HintY(float shown) => 5 + 95 * Math.Clamp(shown / k_HintRiseSeconds, 0, 1);

    private static string Format(string term, int n) =>
        ScriptLocalization.GetOrTerm(term).Replace("{0}", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public void OnBuyEggClick()
    {
        if (m_settle > 0 || content?.ShopItem is not { } row) return;
        RavoviduBookEggShop.RebateFrom = Node;
        Settled(RavoviduBookEggShop.BuyEggClick(row, Bought), row.CurrencyType);
    }

    public void OnPremiumBuyEggClick()
    {
        if (m_settle > 0 || content?.Definition is not { } def) return;
        RavoviduBookEggShop.RebateFrom = Node;
        Settled(RavoviduBookEggShop.PremiumBuyEggClick(def, def.BlueprintName, Bought), CurrencyID.Premium);
    }

    private void Settled(RavoviduEggBuyResult result, CurrencyID currency)
    {
        if (result == RavoviduEggBuyResult.CannotAfford)
            Note(currency == CurrencyID.Premium ? "Dialogs/RavoviduBook_NotEnoughGems" : "Dialogs/RavoviduBook_NotEnoughCoins", Short);
    }

    /// <summary>After a purchase: the note, both buttons off until it settles, and the cell shown with its new prices.</summary>
    private void Bought()
    {
        m_settle = k_SettleSeconds;
        Note("Dialogs/RavoviduBook_Bought", Color.FromHex("7dff6a"));
        if (content is { } c) SetBuyEggInfo(c);
        m_view?.RefreshVisibleContent();
    }

    private void Note(string term, Color color)
    {
        if (floatingText is not { } f) return;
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
        if (m_hint > 0 && premiumBuyButtonMaskLabel is { } hint)
        {
            m_hint -= Time.DeltaTime;
            hint.Node.LocalPosition = new Vector3(0, HintY(k_HintSeconds - m_hint), 0);
            if (m_hint <= 0)
            {
                hint.Node.SetActive(false);
                if (premiumBuyButtonMask is { } mask) mask.IsEnabled = true;
            }
        }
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

        cell.premiumBuyEggButton = DialogTemplates.Button(block, "PremiumBuyEggButton", "Button_Blue", new Vector3(0, -200, 0), 250, 70, out var premiumCaption);
        premiumCaption.Text = "";
        DialogTemplates.Sprite(cell.premiumBuyEggButton.Node, "Icon_Gem", new Vector3(-90, 0, 0), 46, 46, SpriteType.Simple, 9);
        cell.premiumBuyEggValue = outlined(cell.premiumBuyEggButton.Node, "Value", 36, new Vector3(20, 2, 0), 170, 56);
        cell.premiumBuyEggValue.Overflow = LabelOverflow.ShrinkContent;
        cell.premiumBuyEggButton.OnClick.Add(cell.OnPremiumBuyEggClick);
        var lockHint = DialogTemplates.Sprite(cell.premiumBuyEggButton.Node, "Icon_Lock", new Vector3(20, 2, 0), 40, 46, SpriteType.Simple, 10);
        lockHint.Node.Name = "LockHint";
        cell.lockHint = lockHint.Node;

        // the mask sits over the gem-price button and takes its taps while the price is hidden
        var maskSprite = DialogTemplates.Sprite(block, "Button_Blue", new Vector3(0, -200, 0), 250, 70, SpriteType.Sliced, 11);
        maskSprite.Color = new Color(0.1f, 0.1f, 0.15f, 0.6f);
        maskSprite.Node.Name = "PremiumBuyButtonMask";
        maskSprite.Node.AddComponent<UiCollider>();
        cell.premiumBuyButtonMask = maskSprite.Node.AddComponent<UiButton>();
        cell.premiumBuyButtonMask.OnClick.Add(cell.OnClickLockMask);
        DialogTemplates.Sprite(maskSprite.Node, "Icon_Lock", new Vector3(90, 0, 0), 40, 46, SpriteType.Simple, 12).Node.Name = "PremiumBuyButtonLock";
        var maskHolder = new SceneNode("MaskHint", maskSprite.Node);
        cell.premiumBuyButtonMaskLabel = outlined(maskHolder, "PremiumBuyButtonMaskLabel", 28, new Vector3(0, 5, 0), 300, 44);
        cell.premiumBuyButtonMaskLabel.Depth = 13;
        cell.premiumBuyButtonMaskLabel.Overflow = LabelOverflow.ShrinkContent;
        cell.premiumBuyButtonMaskLabel.Node.SetActive(false);
        maskSprite.Node.SetActive(false);

        cell.floatingText = outlined(block, "FloatingText", 34, new Vector3(0, 60, 0), 300, 50);
        cell.floatingText.Depth = 12;
        cell.floatingText.Node.SetActive(false);
        block.SetActive(false);
    }
}
