using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;

namespace Korvane.App;

/// <summary>
/// "shop-buy": the pointer clicks the HUD's shop button, the eggs tab, the first egg on sale, Confirm and the close box; the script
/// then checks (with the purse first brought up to 500 coins) that the coins were charged, that the egg came down in the camp and that the tag's price rose.
/// </summary>
public static class ShopScripts
{
    public const string Buy = "shop-buy";
    public static readonly string[] Names = [Buy];

    private static bool played;

    public static bool Play(string name, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        if (played) return true;
        if (CampScene.QueuePointerFrame is not { } queue) { ScriptRun.Fail(name, "no pointer input to play the script into"); return true; }
        played = true;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        (Game.Instance as Component ?? host).StartRoutine(BuyAnEgg(queue));
        return true;
    }

    private static System.Collections.IEnumerator Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    private static int EggsInCamp(string blueprint)
    {
        int n = 0;
        foreach (var o in DrawnObject.GetAllDrawnObjects())
        {
            if (o.IsDestroyed) continue;
            if (o.BlueprintName == blueprint) n++;
            else if (o is LootOrb orb)
                foreach (var held in orb.CustomLootBundle.BlueprintLoot) if (held == blueprint) n++;
        }
        return n;
    }

    internal static System.Collections.IEnumerator BuyAnEgg(Action<System.Numerics.Vector2, bool> queue)
    {
        while (!CampScene.ScreenClear() || !CampScene.NothingFadingIn()) yield return null;
        var settle = Wait(60); while (settle.MoveNext()) yield return null;
        PopupManager.Instance?.HideAllPopups();
        // A new camp starts short of an egg's price: the script brings the purse up to 500 coins.
        if (Currencies.GetCurrencyAmount(CurrencyID.Emblems) < 500)
        {
            RoadLedger.Record(RoadLedger.Kind.Currency, $"coins {Currencies.GetCurrencyAmount(CurrencyID.Emblems)} to 500", "the script buys in the shop with coins a young camp lacks");
            Currencies.SetCurrencyAmount(CurrencyID.Emblems, 500, true);
        }
        settle = Wait(30); while (settle.MoveNext()) yield return null;
        if (InLevel_UIEventHandler.Current?.UberShopButton_Obj is not { ActiveInHierarchy: true } shopButton) { ScriptRun.Fail(Buy, "the HUD's shop button is not shown"); yield break; }
        Console.WriteLine($"Korvane: playing '{Buy}': the HUD's shop button (frame {Time.FrameCount}).");
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(shopButton));
        for (int i = 0; i < 120 && (Component_Vitr_UberShop.Current is null || !CampScene.NothingFadingIn()); i++) yield return null;
        if (Component_Vitr_UberShop.Current is not { } shop) { ScriptRun.Fail(Buy, "the shop did not open"); yield break; }
        settle = Wait(20); while (settle.MoveNext()) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(shop.TabButtons[ShopMenus.EggTab]));
        settle = Wait(30); while (settle.MoveNext()) yield return null;
        if (shop.CurrentTab != ShopMenus.EggTab) { ScriptRun.Fail(Buy, "the eggs tab did not open"); yield break; }
        Component_Vitr_ShopMenu_Scroll_Item? card = null;
        foreach (var item in shop.Scroller!.Items)
            if (item.Node.ActiveInHierarchy && item.Node.GetComponent<Component_Vitr_ShopMenu_Scroll_Item>() is { Look.State: ShopCardState.Ready, ShopItem.CurrencyType: CurrencyID.Emblems } c) { card = c; break; }
        if (card?.ShopItem is not { } row || card.buyButton is null) {
            var seen = string.Join(", ", shop.Scroller.Items.Where(i => i.Node.ActiveInHierarchy).Select(i => i.Node.GetComponent<Component_Vitr_ShopMenu_Scroll_Item>()).Select(c => c?.ShopItem?.SaveID + ":" + c?.Look.State));
            ScriptRun.Fail(Buy, $"no egg on sale for coins ({Currencies.GetCurrencyAmount(CurrencyID.Emblems)} coins; cards {seen})");
            yield break;
        }
        int price = card.Look.Price, coins = Currencies.GetCurrencyAmount(CurrencyID.Emblems);
        string egg = row.BlueprintName!;
        int eggs = EggsInCamp(egg);
        Console.WriteLine($"Korvane: the card of {egg} asks {price} coins; the player has {coins}.");
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(card.buyButton));
        Component_Vitr_ModalConfirmPurchase? confirm = null;
        for (int i = 0; i < 120 && confirm is null; i++)
        {
            confirm = Scenes.FindFirst<Component_Vitr_ModalConfirmPurchase>() is { IsVisible: true } f && CampScene.NothingFadingIn() ? f : null;
            yield return null;
        }
        if (confirm?.Node.Find("Window")?.Find("ConfirmButton") is not { } confirmButton) { ScriptRun.Fail(Buy, "the confirmation did not open"); yield break; }
        settle = Wait(20); while (settle.MoveNext()) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(confirmButton));
        settle = Wait(60); while (settle.MoveNext()) yield return null;
        // Closed, the shop lets what was bought come down in the camp.
        if (Component_Vitr_UberShop.Current?.CloseBox is { } close) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(close));
        settle = Wait(90); while (settle.MoveNext()) yield return null;
        if (Component_Vitr_UberShop.Current is not null) { ScriptRun.Fail(Buy, "the shop did not close"); yield break; }
        int paid = coins - Currencies.GetCurrencyAmount(CurrencyID.Emblems), landed = EggsInCamp(egg) - eggs, now = row.GetCurrentCost();
        Console.WriteLine($"Korvane: bought {egg}: {paid} coins charged, {landed} egg in the camp, the price went from {price} to {now}.");
        if (paid != price) { ScriptRun.Fail(Buy, $"{paid} coins were charged for a price of {price}"); yield break; }
        if (landed != 1) { ScriptRun.Fail(Buy, $"{landed} eggs came down in the camp"); yield break; }
        if (row.HasPermaCostIncrement && now <= price) { ScriptRun.Fail(Buy, "the tag's price did not rise"); yield break; }
        ScriptRun.Done(Buy);
    }
}
