using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// Scripts for the premium menu: "shop-gems" clicks the gem bar's "+", the cheapest gem pack and the test store's
/// Buy, and checks the gems arrive once with the bought-gems popup (a second start on the same data folder prints
/// the balance it kept); "premium-land" makes the camp's first fog area a premium land (the shipped camp has none)
/// and taps it, so its panel opens; "checkin-bag" opens today's check-in gift bag in the camp, for buying it with the
/// mouse (a second start on the same data folder shows it bought); "three-and-one" makes the day's three-and-one
/// offer, so its popup opens and its HUD button shows; "clone-bag" sends a flying clone of the first creature with a
/// clone gift bag over the camp, to be tapped.
/// </summary>
public static class PremiumScripts
{
    public const string ShopGems = "shop-gems", PremiumLand = "premium-land", CheckInBag = "checkin-bag", ThreeAndOne = "three-and-one", CloneBag = "clone-bag";
    public static readonly string[] Names = [ShopGems, PremiumLand, CheckInBag, ThreeAndOne, CloneBag];
    private const int Patience = 900;

    public static bool Play(string name, CampSession session, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        if (CampScene.QueuePointerFrame is not { } queue) { ScriptRun.Fail(name, "the script needs the window's pointer."); return true; }
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        var runner = Game.Instance as Component ?? host;
        runner.StartRoutine(name switch
        {
            ShopGems => Gems(queue),
            CheckInBag => Bag(),
            ThreeAndOne => ThreeAndOneOffer(),
            CloneBag => Clone(),
            _ => Land(session, queue),
        });
        return true;
    }

    private static System.Collections.IEnumerator Settle()
    {
        while (!CampScene.ScreenClear() || InLevel_UIEventHandler.Current is null) yield return null;
        for (int i = 0; i < 40; i++) yield return null;
    }

    private static System.Collections.IEnumerator Bag()
    {
        yield return Settle();
        Console.WriteLine($"Korvane: playing '{CheckInBag}': the player holds {Currencies.Premium} gems; the bag is {(CheckInGiftGagView.IsPurchased ? "bought" : "on sale")}.");
        Zarvo.Korvane.UI.PopupManager.Instance?.ShowPopup(ShopJumps.CheckInGiftBagTemplate, Zarvo.Korvane.UI.PopupAdditionMode.STACK);
    }

    private static System.Collections.IEnumerator ThreeAndOneOffer()
    {
        yield return Settle();
        Console.WriteLine($"Korvane: playing '{ThreeAndOne}': claimed packs {string.Join(",", ThreeAndOneView.ClaimIndexs)}; {ThreeAndOneView.GetCountDownTime} s left.");
        ThreeAndOneView.Offer();
    }

    private static System.Collections.IEnumerator Clone()
    {
        yield return Settle();
        if (CloneGiftBagManager.datas.Count == 0 || Globals.Instance is not { } globals) { ScriptRun.Fail(CloneBag, "the camp has no clone gift bags."); yield break; }
        var row = CloneGiftBagManager.datas[0];
        var target = Globals.CreateDrawnObject(row.TargetBlueprint, null, 0);
        globals.CloneObject = target;
        globals.ClonePackData = row;
        var fly = globals.CreateCloneMonsterFlyingRoot(ThinkingAnalyticsCustom.EVENT_CLONEGIFT_POS_CAMP);
        Console.WriteLine($"Korvane: playing '{CloneBag}': a clone of {row.TargetBlueprint} carries {row.ABagAmount} x {row.ABagName}{(fly is null ? " (the flyer could not be made)" : "")}.");
        // Where to tap it: its place on the screen, a few times while it drifts.
        for (int n = 0; n < 3 && fly is { IsDestroyed: false }; n++)
        {
            var cam = CameraManager.Camera ?? Camera.Main!;
            var at = cam.WorldToScreenPoint((fly.m_root ?? fly.Node).Position + new System.Numerics.Vector3(0, 0.9f, 0));
            Console.WriteLine($"Korvane: the clone flies at ({at.X:0},{Screen.Height - at.Y:0}).");
            for (int i = 0; i < 60; i++) yield return null;
        }
        // Not tapped in time: the script taps it, as a pointer on the flyer does.
        if (fly?.GetComponent<Component_CloneMonster_Fly>() is { Removed: false } flight && Zarvo.Korvane.UI.PopupManager.Instance is { AreAnyPopupsShowing: false }) flight.Tapped();
    }

    internal static System.Collections.IEnumerator Gems(Action<System.Numerics.Vector2, bool> queue)
    {
        yield return Settle();
        Console.WriteLine($"Korvane: playing '{ShopGems}': the player holds {Currencies.Premium} gems.");
        var hud = InLevel_UIEventHandler.Current!;
        if (hud.Obj_Bar_Premium?.Node.FindDeep(PremiumHudLinks.PlusButtonName) is not { } plus) { ScriptRun.Fail(ShopGems, "the gem bar has no \"+\"."); yield break; }
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(plus));
        int waited = 0;
        while ((Component_Vitr_PremiumCurrencyMenuNew.Open is null || !CampScene.NothingFadingIn() || !PremiumPacks.CanBuy) && waited++ < Patience) yield return null;
        if (Component_Vitr_PremiumCurrencyMenuNew.Open is not { } menu) { ScriptRun.Fail(ShopGems, "the \"+\" did not open the premium menu."); yield break; }
        if (!PremiumPacks.CanBuy) { ScriptRun.Fail(ShopGems, "the store did not get ready."); yield break; }
        for (int i = 0; i < 20; i++) yield return null;
        if (ScriptShots.Take("premium-menu")) yield return null;
        var cells = new List<PremiumCells.GemPackCell>();
        Scenes.FindAll(cells);
        var pack = PremiumPacks.GemPacks()[0];
        var cell = cells.Find(c => ReferenceEquals(c.Pack, pack));
        if (cell?.BuyButton is not { IsEnabled: true } buy) { ScriptRun.Fail(ShopGems, "the menu shows no buy button for " + pack.GamixID + "."); yield break; }
        int before = Currencies.Premium;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(buy.Node));
        waited = 0;
        SceneNode? sheet = null;
        while ((sheet = Scenes.FindRoot(FakeStoreDialog.RootName)) is null && waited++ < Patience) yield return null;
        if (sheet?.FindDeep(FakeStoreDialog.BuyCaption + "Button") is not { } storeBuy) { ScriptRun.Fail(ShopGems, "the store sheet did not open."); yield break; }
        for (int i = 0; i < 20; i++) yield return null;
        if (ScriptShots.Take("store-sheet")) yield return null;
        PointerScripts.Click(queue, WorldMapScreen.ScreenPointOf(storeBuy));
        waited = 0;
        while (Scenes.FindFirst<Component_Vitr_ModalBoughtGems>() is not { IsVisible: true } && waited++ < Patience) yield return null;
        if (Scenes.FindFirst<Component_Vitr_ModalBoughtGems>() is not { IsVisible: true }) { ScriptRun.Fail(ShopGems, "no bought-gems popup came."); yield break; }
        while (!CampScene.NothingFadingIn()) yield return null;
        for (int i = 0; i < 30; i++) yield return null;
        if (ScriptShots.Take("bought-gems")) yield return null;
        int expected = before + pack.NumberOfGems + pack.ExtraGems;
        // Long enough for a second delivery of the same purchase to come in, were there one.
        for (int i = 0; i < 120; i++) yield return null;
        if (Currencies.Premium != expected) { ScriptRun.Fail(ShopGems, $"the gems went from {before} to {Currencies.Premium}, not to {expected}."); yield break; }
        Console.WriteLine($"Korvane: playing '{ShopGems}': {pack.GamixID} bought once, gems {before} -> {Currencies.Premium}; the bought-gems popup is up.");
        _ = menu;
        ScriptRun.Done(ShopGems);
    }

    private static System.Collections.IEnumerator Land(CampSession session, Action<System.Numerics.Vector2, bool> queue)
    {
        yield return Settle();
        if (DrawnObject.CurrentBoard?.FogMap is not { } fog) { ScriptRun.Fail(PremiumLand, "the camp has no fog."); yield break; }
        // The first area whose label shows: its label is what the player taps.
        Component_FogArea? area = null;
        foreach (var a in fog.FogAreas.Values)
            if (a.IsAlive() && a.FogGoal is not null && a.View is { Shown: true } && (area is null || a.FogGroup < area.FogGroup)) area = a;
        if (area?.FogGoal is not { } goal || area.View?.Root is not { } label) { ScriptRun.Fail(PremiumLand, "the camp shows no fog label to tap."); yield break; }
        // A fixture: the shipped camp sells no land, so this area's goal becomes the first premium land's, already met.
        goal.GoalType = Zarvo.Korvane.Goals.GameActionTypeID.PremiumLand;
        goal.ForceComplete();
        session.Camera.CenterAt(label.Position.X, label.Position.Y);
        session.Camera.StayInBounds();
        for (int i = 0; i < 30; i++) yield return null;
        var cam = CameraManager.Camera ?? Camera.Main!;
        var s = cam.WorldToScreenPoint(label.Position);
        Console.WriteLine($"Korvane: playing '{PremiumLand}': the fog area {area.FogGroup} is a premium land now; tapping its label.");
        PointerScripts.Click(queue, new System.Numerics.Vector2(s.X, s.Y));
        int waited = 0;
        while ((Scenes.FindFirst<Component_PremiumLandInfoPanel>() is not { IsVisible: true } || !CampScene.NothingFadingIn()) && waited++ < Patience) yield return null;
        if (Scenes.FindFirst<Component_PremiumLandInfoPanel>() is not { IsVisible: true } panel) { ScriptRun.Fail(PremiumLand, "the tap on the land opened no panel."); yield break; }
        for (int i = 0; i < 30; i++) yield return null;
        if (ScriptShots.Take("premium-land")) yield return null;
        Console.WriteLine($"Korvane: playing '{PremiumLand}': the panel shows {panel.Pack?.GamixID ?? "no pack"} at {panel.PriceLabel?.Text}, buy {(panel.BuyButton?.IsEnabled == true ? "on" : "off")}.");
        ScriptRun.Done(PremiumLand);
    }
}
