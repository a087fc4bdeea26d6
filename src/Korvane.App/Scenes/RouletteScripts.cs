using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;

namespace Korvane.App;

/// <summary>
/// "roulette-camp": once the camp settles, its fog area K is opened as a player opens it (the roulette's button shows
/// from then on) and the purse gets 600 gems for a ten draw; the button's screen place is printed. The player does
/// the rest: the roulettes come from the built-in live-ops schedule.
/// "roulette-road": the same camp, then by the pointer: the HUD button (its free bubble up), the coupon roulette's
/// tab, a single draw without coupons (the coupon-shortage popup, closed again), the ladder's "?" (the progress tip,
/// closed back to the roulette), a ladder step of coupons claimed (its card's details opened and closed, its prize closed, the coupons flying to the bar),
/// and the gem menu's coupon tab; each step is photographed when shots are asked for.
/// </summary>
public static class RouletteScripts
{
    public const string Camp = "roulette-camp", Road = "roulette-road";
    public static readonly string[] Names = [Camp, Road];
    private const int Patience = 900;

    public static bool Play(string name, CampSession session, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        if (name == Road)
        {
            if (CampScene.QueuePointerFrame is not { } queue) { ScriptRun.Fail(name, "the script needs the window's pointer."); return true; }
            (Game.Instance as Component ?? host).StartRoutine(RunRoad(session, queue));
            return true;
        }
        (Game.Instance as Component ?? host).StartRoutine(Run(session));
        return true;
    }

    private static System.Collections.IEnumerator Run(CampSession session)
    {
        yield return CampScriptFog.SettleAndOpen(session, FogGroupID.K);
        if (Currencies.Premium < 600)
        {
            RoadLedger.Record(RoadLedger.Kind.Currency, $"gems {Currencies.Premium} to 600", "the script shows the paid spins");
            Currencies.Premium = 600;
        }
        var hud = InLevel_UIEventHandler.Current;
        hud?.RefreshSurpriseRouletteButton();
        yield return null;
        var button = hud?.SurpriseRouletteButton;
        string where = button is { ActiveInHierarchy: true } ? $" at ({WorldMapScreen.ScreenPointOf(button).X:0},{WorldMapScreen.ScreenPointOf(button).Y:0})" : " (hidden)";
        Console.WriteLine($"Korvane: playing '{Camp}': fog area K is open; {SurpriseRouletteManager.surpriseRouletteDatas.Count} roulettes live; the roulette button is{where}.");
    }

    private static System.Collections.IEnumerator Wait(Func<bool> until) => PointerScripts.WaitFor(until, Patience);

    private static System.Collections.IEnumerator Frames(int n) => PointerScripts.Frames(n);

    private static void Click(Action<Vector2, bool> queue, SceneNode? node) => PointerScripts.ClickNode(queue, node);

    private static System.Collections.IEnumerator RunRoad(CampSession session, Action<Vector2, bool> queue)
    {
        yield return Run(session);
        // The arrival hands its configuration out over a few frames, and the pass buttons it brings take their places
        // in the HUD's column: the road looks for the roulette button once they stand.
        yield return Wait(() => Game.Instance is not { HandingOutConfig: true });
        yield return Frames(3);
        var hud = InLevel_UIEventHandler.Current;
        if (hud?.SurpriseRouletteButton is not { } button) { ScriptRun.Fail(Road, "the HUD has no roulette button"); yield break; }
        yield return WholeGameRoad.ScrollIntoView(queue, button);
        var icon = button.GetComponent<Component_SurpriseRouletteIcon>();
        yield return Wait(() => icon is { BubbleShown: true });
        Console.WriteLine($"Korvane: the roulette button's free bubble is {(icon is { BubbleShown: true } ? "up" : "down")}.");
        if (ScriptShots.Take("roulette-01-hud-bubble")) yield return null;

        Click(queue, button);
        yield return Wait(() => Modal_SurpriseRoulette.Current is { IsVisible: true });
        if (Modal_SurpriseRoulette.Current is not { IsVisible: true } roulette) { ScriptRun.Fail(Road, "the roulette button opened no roulette"); yield break; }
        yield return Frames(40);
        int coupon = SurpriseRouletteManager.FirstCouponIndex();
        Click(queue, roulette.tabs.Count > coupon ? roulette.tabs[coupon].Node : null);
        yield return Wait(() => roulette.CurrentSRData?.CurrencyID == SRCurrencyID.EggCoupon);
        SurpriseRouletteManager.TicketsCount = 0;
        yield return Frames(20);
        Click(queue, roulette.Node.FindDeep("SingleButton"));
        Component_Vitr_IsTicketnotEnough? shortage = null;
        yield return Wait(() => (shortage = Scenes.FindFirst<Component_Vitr_IsTicketnotEnough>()) is { IsVisible: true });
        if (shortage is not { IsVisible: true }) { ScriptRun.Fail(Road, "a draw without coupons showed no coupon-shortage popup"); yield break; }
        yield return Frames(40);
        Console.WriteLine($"Korvane: a draw without coupons opened the coupon-shortage popup with {shortage.Shown.Count} packs.");
        if (ScriptShots.Take("roulette-02-tickets-short")) yield return null;
        Click(queue, shortage.Node.FindDeep("CloseButton"));
        yield return Wait(() => !shortage.IsVisible);

        yield return Frames(20);
        Click(queue, roulette.Node.FindDeep("RuleButtonLeft"));
        Modal_SurpriseRouletteTip? tip = null;
        yield return Wait(() => (tip = Scenes.FindFirst<Modal_SurpriseRouletteTip>()) is { IsVisible: true });
        if (tip is not { IsVisible: true }) { ScriptRun.Fail(Road, "the ladder's \"?\" opened no progress tip"); yield break; }
        yield return Frames(40);
        if (ScriptShots.Take("roulette-03-progress-tip")) yield return null;
        Click(queue, tip.Node.FindDeep("OkButton"));
        yield return Wait(() => roulette.IsVisible);
        if (!roulette.IsVisible) { ScriptRun.Fail(Road, "the progress tip did not bring the roulette back"); yield break; }

        // Five rewards drawn: the ladder's first step (coupons) is ready to claim.
        if (roulette.saveData is { } record && record.m_Amount < 5) { record.m_Amount = 5; roulette.RefreshAll(); }
        yield return Frames(30);
        Click(queue, roulette.cumulativveRewardItems[0].back?.Node);
        yield return Wait(() => roulette.prizePopup is { IsOpen: true, IsAnimating: false });
        yield return Frames(20);
        if (ScriptShots.Take("roulette-04-ladder-prize")) yield return null;
        // a tap on the card opens its object's details (a currency card has none and the page stays), then a tap
        // beside the card closes the page
        var card = roulette.prizePopup?.BookItems[0];
        Click(queue, card?.bg?.Node);
        if (card?.RewardName is { } won && !GeneralRewardPopup.IsCurrencyIcon(won))
        {
            yield return Wait(() => PopupManager.Instance?.GetPopup()?.Popup?.Definition is DrawnobjectDetailViewDef);
            if (PopupManager.Instance?.GetPopup()?.Popup is not { Definition: DrawnobjectDetailViewDef } details) { ScriptRun.Fail(Road, "a tap on the prize card opened no details"); yield break; }
            yield return Frames(30);
            if (ScriptShots.Take("roulette-04b-card-details")) yield return null;
            Click(queue, details.Node.FindDeep("CloseButton"));
            yield return Wait(() => PopupManager.Instance?.GetPopup()?.Popup is not { Definition: DrawnobjectDetailViewDef });
        }
        yield return Frames(20);
        if (roulette.prizePopup is not { IsOpen: true }) { ScriptRun.Fail(Road, "a tap on the prize card closed the page"); yield break; }
        int before = SurpriseRouletteManager.TicketsCount;
        Click(queue, roulette.prizePopup?.Node.FindDeep("TapToClose"));
        yield return Wait(() => roulette.IsFlying);
        yield return Frames(25);
        Console.WriteLine($"Korvane: the ladder's coupons fly to the bar ({(roulette.IsFlying ? "flying" : "not flying")}; balance {before}).");
        if (ScriptShots.Take("roulette-05-coupons-fly")) yield return null;
        yield return Wait(() => !roulette.IsFlying);
        yield return Frames(20);
        if (ScriptShots.Take("roulette-06-after-fly")) yield return null;

        PopupManager.Instance?.ShowPopup(new NewPremiumCurrencyDefinition(PremiumTab.Ticket), PopupAdditionMode.STACK);
        yield return Frames(60);
        Console.WriteLine($"Korvane: the gem menu opened on its {(Scenes.FindFirst<Component_Vitr_PremiumCurrencyMenuNew>()?.CurrentTab.ToString() ?? "no")} tab.");
        if (ScriptShots.Take("roulette-07-ticket-tab")) yield return null;
        Console.WriteLine($"Korvane: '{Road}' done.");
        ScriptRun.Done(Road);
    }
}
