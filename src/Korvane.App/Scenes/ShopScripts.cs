using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;

namespace Korvane.App;

/// <summary>
/// "shop-buy": the pointer clicks the HUD's shop button, the eggs tab, the first egg on sale, Confirm and the close box; the script
/// then checks that the coins were charged, that the egg came down in the camp and that the tag's price rose. A camp short
/// of the price picks up the coins lying on its land first; what they leave short is given (its ledger names it).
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

    private static string? openFailure;

    /// <summary>The HUD's shop button, then the shop's eggs tab; <see cref="openFailure"/> says what did not open.</summary>
    private static System.Collections.IEnumerator OpenEggTab(Action<System.Numerics.Vector2, bool> queue)
    {
        openFailure = null;
        var settle = Wait(30); while (settle.MoveNext()) yield return null;
        if (InLevel_UIEventHandler.Current?.UberShopButton_Obj is not { ActiveInHierarchy: true } shopButton) { openFailure = "the HUD's shop button is not shown"; yield break; }
        Console.WriteLine($"Korvane: playing '{Buy}': the HUD's shop button (frame {Time.FrameCount}).");
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(shopButton));
        for (int i = 0; i < 120 && (Component_Vitr_UberShop.Current is null || !CampScene.NothingFadingIn()); i++) yield return null;
        if (Component_Vitr_UberShop.Current is not { } shop) { openFailure = "the shop did not open"; yield break; }
        settle = Wait(20); while (settle.MoveNext()) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(shop.TabButtons[ShopMenus.EggTab]));
        settle = Wait(30); while (settle.MoveNext()) yield return null;
        if (shop.CurrentTab != ShopMenus.EggTab) openFailure = "the eggs tab did not open";
    }

    /// <summary>The first egg card on the open tab sold for coins whose card shows <paramref name="state"/>.</summary>
    private static Component_Vitr_ShopMenu_Scroll_Item? CoinEggCard(Component_Vitr_UberShop shop, ShopCardState state)
    {
        foreach (var item in shop.Scroller!.Items)
            if (item.Node.ActiveInHierarchy && item.Node.GetComponent<Component_Vitr_ShopMenu_Scroll_Item>() is { ShopItem.CurrencyType: CurrencyID.Emblems } c && c.Look.State == state) return c;
        return null;
    }

    /// <summary>
    /// The coin pieces lying on the camp's open land tapped one by one (the view brought to each, as a player scrolls
    /// to it) until the purse holds <paramref name="want"/> or none is left.
    /// </summary>
    private static System.Collections.IEnumerator CollectCoins(Action<System.Numerics.Vector2, bool> queue, int want)
    {
        var tried = new HashSet<DrawnObject>();
        for (int tap = 0; tap < 40 && Currencies.GetCurrencyAmount(CurrencyID.Emblems) < want; tap++)
        {
            DrawnObject? coin = null;
            foreach (var o in DrawnObject.GetAllDrawnObjects())
                if (!o.IsDestroyed && !tried.Contains(o) && o.MatchState == MatchStateID.Idle && o.KindName.StartsWith("Coin_", StringComparison.Ordinal)
                    && o.m_metaCell is { HasCell: true } m && !m.Anchor.Fogged && !m.Anchor.Dead && (coin is null || o.Strength > coin.Strength)) coin = o;
            if (coin is null || CameraManager.Instance is not { } camera || (CameraManager.Camera ?? Camera.Main) is not { } cam) yield break;
            tried.Add(coin);
            camera.CenterAt(coin.Position2D.X, coin.Position2D.Y);
            camera.StayInBounds();
            for (int i = 0; i < 3; i++) yield return null;
            int before = Currencies.GetCurrencyAmount(CurrencyID.Emblems);
            var at = cam.WorldToScreenPoint(new System.Numerics.Vector3(coin.Position2D + new System.Numerics.Vector2(0, 0.3f), 0));
            PointerScripts.Click(queue, new System.Numerics.Vector2(at.X, at.Y));
            for (int i = 0; i < 90 && Currencies.GetCurrencyAmount(CurrencyID.Emblems) == before; i++) yield return null;
            Console.WriteLine($"Korvane: '{Buy}' a {coin.KindName} picked up: coins {before} to {Currencies.GetCurrencyAmount(CurrencyID.Emblems)}.");
            PopupManager.Instance?.HideAllPopups();
        }
    }

    internal static System.Collections.IEnumerator BuyAnEgg(Action<System.Numerics.Vector2, bool> queue)
    {
        while (!CampScene.ScreenClear() || !CampScene.NothingFadingIn()) yield return null;
        var settle = Wait(60); while (settle.MoveNext()) yield return null;
        PopupManager.Instance?.HideAllPopups();
        var open = OpenEggTab(queue);
        while (open.MoveNext()) yield return open.Current;
        if (openFailure is { } why) { ScriptRun.Fail(Buy, why); yield break; }
        var shop = Component_Vitr_UberShop.Current!;
        var card = CoinEggCard(shop, ShopCardState.Ready);
        if (card is null && CoinEggCard(shop, ShopCardState.Unaffordable) is { } dear)
        {
            // Short of the egg's price: the shop is closed, the coins lying in the camp are picked up as a player
            // taps them, and the shop opened again.
            int want = dear.Look.Price;
            if (shop.CloseBox is { } box) PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(box));
            settle = Wait(90); while (settle.MoveNext()) yield return null;
            var pick = CollectCoins(queue, want);
            while (pick.MoveNext()) yield return pick.Current;
            if (Currencies.GetCurrencyAmount(CurrencyID.Emblems) < want)
            {
                RoadLedger.Record(RoadLedger.Kind.Currency, $"coins {Currencies.GetCurrencyAmount(CurrencyID.Emblems)} to {want}", "the camp holds no more coins to pick up for the egg's price");
                Currencies.SetCurrencyAmount(CurrencyID.Emblems, want, true);
            }
            open = OpenEggTab(queue);
            while (open.MoveNext()) yield return open.Current;
            if (openFailure is { } again) { ScriptRun.Fail(Buy, again); yield break; }
            shop = Component_Vitr_UberShop.Current!;
            card = CoinEggCard(shop, ShopCardState.Ready);
        }
        if (card?.ShopItem is not { } row || card.buyButton is null) {
            var seen = string.Join(", ", shop.Scroller!.Items.Where(i => i.Node.ActiveInHierarchy).Select(i => i.Node.GetComponent<Component_Vitr_ShopMenu_Scroll_Item>()).Select(c => c?.ShopItem?.SaveID + ":" + c?.Look.State));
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
