/*
 * Shows an offer of up to three ways to get one currency, each bought with gems or through the
 * store. The definition carries the currency and its choices; Init copies them into the popup, and
 * RefreshItems lays them out and prices them. Build creates a fixed set of cells and stores their
 * widgets in parallel arrays, so one index names a cell, its widgets and its entry in the item
 * list. A buy button passes that index to BuyPressed, which sends money choices to Billing and the
 * others to CurrencyThreeChoiseManager. RegisterTemplate ties Build to the template name the
 * definition falls back to.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane.Components;
using Zarvo.Korvane.UI;

namespace Zarvo.Korvane;

/// <summary>The three-choice currency offer of one currency: the popup "CurrencyThreeChoiseWnd" with its choices.</summary>
public sealed class BuyCurrencyThreeChoisecsPopupDefinition : PopupDefinition
{
    public const string Template = "CurrencyThreeChoiseWnd";
    public readonly CurrencyID Currency;
    public readonly List<BuyCurrencyThreeChoiseItemData> Items;

    /// <summary>
    /// A null or empty blueprint name falls back to Template, and a null list becomes an empty one,
    /// so Init can loop over Items without a null check. A list that is passed in is kept by
    /// reference, not copied.
    /// </summary>
    public BuyCurrencyThreeChoisecsPopupDefinition(string blueprintName, CurrencyID currency, List<BuyCurrencyThreeChoiseItemData>? items)
        : base(string.IsNullOrEmpty(blueprintName) ? Template : blueprintName)
    {
        Currency = currency;
        Items = items ?? new List<BuyCurrencyThreeChoiseItemData>();
    }
}

/// <summary>
/// The three-choice offer: up to three cells side by side, each with the icon and amount it gives and a buy button
/// (gems, or the store's price for money); for gems a "More gems" button opens the premium menu. Money buttons
/// start the store purchase, whose grant credits the currency; gem buttons charge first and then hand out.
/// </summary>
public sealed class Component_Vitr_CurrencyThreeChoiseWnd : Popup
{
    /// <summary>
    /// Sizes the widget arrays and bounds the loops in Init, RefreshItems and Build, so these stay
    /// in step when it changes.
    /// </summary>
    public const int MaxCells = 3;
    public UiLabel? Header;
    public ControlPopupAnimation? OpenAnimation;
    public readonly SceneNode?[] Cells = new SceneNode?[MaxCells];
    public readonly UiSprite?[] Icons = new UiSprite?[MaxCells];
    public readonly UiLabel?[] Counts = new UiLabel?[MaxCells], Titles = new UiLabel?[MaxCells], Prices = new UiLabel?[MaxCells];
    public readonly UiSprite?[] PriceGems = new UiSprite?[MaxCells];
    public readonly UiButton?[] BuyButtons = new UiButton?[MaxCells];
    public UiButton? MoreButton;

    private CurrencyID currency;
    private readonly List<BuyCurrencyThreeChoiseItemData> items = new();

    /// <summary>The choices on screen, in cell order.</summary>
    public IReadOnlyList<BuyCurrencyThreeChoiseItemData> Items => items;

    /// <summary>
    /// Clears the old choices and falls back to Premium before reading the definition, so a second
    /// Init doesn't append to the first. With another kind of definition the popup opens with the
    /// gem title and no cells.
    /// </summary>
    public override void Init(PopupDefinition definition)
    {
        base.Init(definition);
        items.Clear();
        currency = CurrencyID.Premium;
        if (definition is BuyCurrencyThreeChoisecsPopupDefinition d)
        {
            currency = d.Currency;
            // Choices past the third are dropped: from a list of five, entries 0 to 2 are kept.
            // This keeps each item index inside the widget arrays.
            for (int i = 0; i < d.Items.Count && items.Count < MaxCells; i++) items.Add(d.Items[i]);
        }
        if (Header is not null) Header.Text = ScriptLocalization.GetOrTerm(TitleTerm(currency));
        MoreButton?.Node.SetActive(currency == CurrencyID.Premium);
        RefreshItems();
        if (OpenAnimation is { } anim)
        {
            if (anim.animator is { } a) { a.Enabled = true; a.SetBool(ControlPopupAnimation.PlayParameter, false); }
            anim.ResetAnimator();
            anim.PlayAnimation(anim.Node, ControlPopupAnimation.PlayParameter, 0.35f, null);
        }
    }

    /// <summary>
    /// Currencies without a case of their own get the gem title.
    /// </summary>
    public static string TitleTerm(CurrencyID currency) => currency switch
    {
        CurrencyID.Emblems => "Script/ThreeChoise_Title_Coins",
        CurrencyID.Stone => "Script/ThreeChoise_Title_Stone",
        _ => "Script/ThreeChoise_Title_Gems",
    };

    /// <summary>Redraws the cells: amounts, prices and whether each can be bought now.</summary>
    public void RefreshItems()
    {
        // Centres the row on x = 0 for the number of choices shown. Three choices give x0 = -440
        // and cells at -440, 0 and 440; two give -220 and 220; one sits at 0. Cells are 400 wide,
        // so a step of 440 leaves a gap of 40.
        float step = 440, x0 = -(items.Count - 1) * step / 2f;
        for (int i = 0; i < MaxCells; i++)
        {
            if (Cells[i] is not { } cell) continue;
            bool on = i < items.Count;
            cell.SetActive(on);
            if (!on) continue;
            var c = items[i];
            cell.LocalPosition = new Vector3(x0 + i * step, 20, 0);
            if (Icons[i] is { } icon) icon.SpriteName = GeneralRewardPopup.IconSpriteFor(c.BlueprintName);
            if (Counts[i] is { } count) count.Text = "x" + c.getCurrency_Count.ToString("n0", CultureInfo.InvariantCulture);
            if (Titles[i] is { } title) title.Text = c.Title;
            bool money = c.purchaseType == CurrencyThreeChoiseManager.PurchaseType.Dollar;
            if (Prices[i] is { } price)
            {
                // Money choices show the store's localized price. For the rest the shop item's
                // current cost comes first, and the choice's own cost is used only when there is
                // no shop item.
                price.Text = money ? Billing.LocalizedPrice(c.purchase_GamixID)
                    : (c.shopItemDefinition?.GetCurrentCost() ?? (int)c.cost).ToString(CultureInfo.InvariantCulture);
                var shopCurrency = c.shopItemDefinition?.CurrencyType ?? CurrencyID.Premium;
                price.Color = !money && !Currencies.CanAfford(shopCurrency, c.shopItemDefinition?.GetCurrentCost() ?? 0)
                    ? Currencies.Color_CurrencyTextUnaffordable : Color.White;
            }
            PriceGems[i]?.Node.SetActive(!money);
            // Affordability only changes the price colour. The button follows Game.CanMakePurchase
            // alone, so pressing a choice the player can't afford still reaches
            // TryBuyWithCurrency.
            if (BuyButtons[i] is { } buy) buy.IsEnabled = Game.CanMakePurchase;
        }
    }

    /// <summary>The buy button of a cell.</summary>
    public void BuyPressed(int index)
    {
        if (index < 0 || index >= items.Count) return;
        var c = items[index];
        // Guards both ways of paying, so it has to stay ahead of the split below.
        if (!GiftPackBuying.PurchasesOpen()) return;
        if (c.purchaseType == CurrencyThreeChoiseManager.PurchaseType.Dollar)
        {
            // Set before the purchase starts, so the flag is already in place however soon the
            // store answers.
            CurrencyThreeChoiseManager.lastIsOpenRewardPopup = true;
            Billing.TryBuy(c.purchase_GamixID);
            return;
        }
        // A successful purchase can change what the player can still afford, so the cells are
        // redrawn; a failed one leaves them as they are.
        if (CurrencyThreeChoiseManager.TryBuyWithCurrency(c)) RefreshItems();
    }

    /// <summary>
    /// Hides this popup first, so it isn't still open when the callback brings up the premium menu.
    /// </summary>
    public void MorePressed()
    {
        HideAsClosed();
        Currencies.NotEnoughPremiumCurrency_ModalClosedCallback();
    }

    public void ClosePressed() => HideAsClosed();

    /// <summary>
    /// The Exists check lets this be called more than once without registering the template again.
    /// </summary>
    public static void RegisterTemplate()
    {
        if (!Templates.Exists(BuyCurrencyThreeChoisecsPopupDefinition.Template)) Templates.Register(BuyCurrencyThreeChoisecsPopupDefinition.Template, Build);
    }

    private static void Build(NodeBuilder b)
    {
        int w = 1460, h = 900;
        var (popup, window, header, anim) = DialogTemplates.Frame<Component_Vitr_CurrencyThreeChoiseWnd>(b, w, h, static x => x.ClosePressed);
        popup.OpenAnimation = anim;
        popup.Header = header;
        for (int i = 0; i < MaxCells; i++)
        {
            // Each button needs its own copy of the index. The lambda would otherwise capture the
            // shared loop variable, which is 3 once the loop ends, and BuyPressed would reject
            // every press as out of range.
            int index = i;
            var cell = new SceneNode("Choice" + (i + 1), window);
            popup.Cells[i] = cell;
            DialogTemplates.Sprite(cell, "Panel_Blue", Vector3.Zero, 400, 560, SpriteType.Sliced, 2);
            popup.Icons[i] = DialogTemplates.Sprite(cell, "Icon_Gem", new Vector3(0, 130, 0), 190, 190, SpriteType.Simple, 4);
            var count = popup.Counts[i] = DialogTemplates.Label(cell, "Count", 52, Color.White, new Vector3(0, 0, 0), 380, 70);
            count.Effect = LabelEffect.Outline; count.EffectDistance = new Vector2(2, 2);
            count.Depth = 5;
            var title = popup.Titles[i] = DialogTemplates.Label(cell, "Title", 34, Color.White, new Vector3(0, -70, 0), 370, 60);
            title.Depth = 5;
            var buy = popup.BuyButtons[i] = DialogTemplates.Button(cell, "BuyButton", "Button_Green", new Vector3(0, -200, 0), 320, 120, out var price);
            // Moved right and narrowed to make room for the gem icon at x = -100. The label keeps
            // this place when RefreshItems hides the icon for a money choice.
            price.Node.LocalPosition = new Vector3(26, 4, 0);
            price.Width = 240;
            popup.Prices[i] = price;
            popup.PriceGems[i] = DialogTemplates.Sprite(buy.Node, "Icon_Gem", new Vector3(-100, 4, 0), 70, 70, SpriteType.Simple, 6);
            buy.OnClick.Add(() => popup.BuyPressed(index));
        }
        popup.MoreButton = DialogTemplates.Button(window, "MoreButton", "Button_Blue", new Vector3(0, -h / 2f + 90, 0), 420, 110, out var more);
        Localization_TextObjectToggler.Attach(more, "Script/ThreeChoise_MoreGems");
        popup.MoreButton.OnClick.Add(popup.MorePressed);
    }
}
