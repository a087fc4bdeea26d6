/*
 * Plays one long walk through the scratch-card screens, from the HUD button to the coin chests'
 * tab. Play checks the request, then starts Run as a routine, which yields to small helpers that
 * wait, click through the pointer queue and ask for shots. Run checks the screens it depends on as
 * it goes, and each of its exits reports through ScriptRun.Done or ScriptRun.Fail. The window and
 * rule screen found early are reused to the end. The walk also writes static game state: guide
 * step, unlock power, coins and card type.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;
using Zarvo.Korvane.Components;

namespace Korvane.App;

/// <summary>
/// "scratch-road": the built-in schedule's scratch cards by the pointer, with the camp strong enough and coins for a
/// card: the HUD button, the window's "?" (the rule screen) and its third button (the cards, the arrow on the
/// scratch button), a prize's details, a card scratched open and collected (the reward popup), then the window as a
/// Christmas and as a Thanksgiving event would dress it, and the rule screen's factory button (the camera on the
/// factory, or the store tab with its arrow). Each step is photographed when shots are asked for.
/// </summary>
public static class ScratchScripts
{
    public const string Road = "scratch-road";
    public static readonly string[] Names = [Road];
    private const int Patience = 900;

    /// <summary>
    /// Returns false only for a name that is not in Names. A known name without a pointer frame to
    /// queue into still returns true, after reporting the failure, because the request was
    /// recognised.
    /// </summary>
    public static bool Play(string name, CampSession session, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        if (CampScene.QueuePointerFrame is not { } queue) { ScriptRun.Fail(name, "the script needs the window's pointer."); return true; }
        // The guide step is cleared before the routine starts, since Run first waits for a clear
        // screen.
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        (Game.Instance as Component ?? host).StartRoutine(Run(queue));
        return true;
    }

    /// <summary>
    /// Run yields this enumerator and gets no verdict back from it, so steps that matter test their
    /// condition again afterwards. A wait without such a test lets the road carry on.
    /// </summary>
    private static System.Collections.IEnumerator Wait(Func<bool> until) => PointerScripts.WaitFor(until, Patience);

    private static System.Collections.IEnumerator Frames(int n) => PointerScripts.Frames(n);

    private static void Click(Action<Vector2, bool> queue, SceneNode? node) => PointerScripts.ClickNode(queue, node);

    private static Component_Vitr_ScratchCardCheck? Window() => Scenes.FindFirst<Component_Vitr_ScratchCardCheck>();

    /// <summary>
    /// The 40 frames pass whether or not shots are wanted; only the additional frame depends on
    /// Take having asked for one.
    /// </summary>
    private static System.Collections.IEnumerator Shot(string name)
    {
        yield return Frames(40);
        if (ScriptShots.Take(name)) yield return null;
    }

    /// <summary>
    /// The first loop has no frame limit, unlike the later waits: the road does not begin until the
    /// screen is clear and the HUD exists.
    /// </summary>
    private static System.Collections.IEnumerator Run(Action<Vector2, bool> queue)
    {
        while (!CampScene.ScreenClear() || InLevel_UIEventHandler.Current is null) yield return null;
        if (!ScratchCradCheckManager.PowerUnlocked)
        {
            // Recorded before the next line swaps the delegate; afterwards Power() would return
            // the unlock value and the entry would show the same number twice.
            RoadLedger.Record(RoadLedger.Kind.Power, $"creature power {ScratchCradCheckManager.Power()} to {ScratchCradCheckManager.UnlockPower} for the scratch cards", "the script shows the cards, not the camp grown to them");
            ScratchCradCheckManager.Power = static () => ScratchCradCheckManager.UnlockPower;
        }
        // The target is three cards' cost, and the entry is written while the old amount can still
        // be read. With a cost of 10, 12 coins become 30 and are recorded, while 50 coins stay 50
        // with no entry, because Math.Max never lowers the purse.
        if (Currencies.Scratchcard < ScratchCradCheckManager.CurrentCost * 3) RoadLedger.Record(RoadLedger.Kind.Currency, $"scratch coins {Currencies.Scratchcard} to {ScratchCradCheckManager.CurrentCost * 3}", "the script shows the cards, not the days that earn their coins");
        Currencies.Scratchcard = Math.Max(Currencies.Scratchcard, ScratchCradCheckManager.CurrentCost * 3);
        // The lambda assigns this variable at every test, looking the button up afresh, so after
        // the wait it holds the latest lookup, which may be null or inactive.
        SceneNode? button = null;
        yield return Wait(() => (button = InLevel_UIEventHandler.Current?.Node.FindDeep("ScratchCardCheckButton")) is { ActiveInHierarchy: true });
        if (button is not { ActiveInHierarchy: true }) { ScriptRun.Fail(Road, "the HUD shows no scratch-card button"); yield break; }
        yield return Frames(30);
        yield return WholeGameRoad.ScrollIntoView(queue, button);
        Click(queue, button);
        yield return Wait(() => Window() is { IsVisible: true });
        // The pattern also binds window, the instance that all later steps click in and wait on,
        // even after it has been closed and shown again.
        if (Window() is not { IsVisible: true } window) { ScriptRun.Fail(Road, "the button opened no window"); yield break; }
        yield return Shot("scratch-01-halloween");
        if (ScratchCradCheckManager.IsPreview && ScratchCradCheckManager.IsStart)
        {
            // The clock stands before the cards' days (a window on today's date): the window shows its announcement,
            // and its button closes it. The cards are played where the clock stands in their days (headless or
            // --deterministic).
            if (window.PreviewPanel is not { ActiveInHierarchy: true } || window.Node.FindDeep("PreviewButton") is not { ActiveInHierarchy: true } ok)
            { ScriptRun.Fail(Road, "the cards have not begun, and the window shows no announcement page with its button"); yield break; }
            Console.WriteLine($"Korvane: the scratch cards start in {window.PreviewTimerLabel?.Text} by this clock: the window shows their announcement; the cards are played where the clock stands in their days.");
            Click(queue, ok);
            yield return Wait(() => !window.IsVisible);
            if (window.IsVisible) { ScriptRun.Fail(Road, "the announcement's button did not close the window"); yield break; }
            // An announcement that closes properly counts as a finished road, although only the
            // first shot has been asked for.
            ScriptRun.Done(Road);
            yield break;
        }

        Click(queue, window.Node.FindDeep("TipsButton"));
        // Filled in by the wait below and kept, because the Christmas round waits on this same
        // rule screen again.
        Component_Vitr_ScratchCardRule? rule = null;
        yield return Wait(() => (rule = Scenes.FindFirst<Component_Vitr_ScratchCardRule>()) is { IsVisible: true });
        if (rule is not { IsVisible: true }) { ScriptRun.Fail(Road, "the window's \"?\" opened no rule screen"); yield break; }
        yield return Shot("scratch-02-rule");
        Click(queue, rule.Node.FindDeep("Button3"));
        yield return Wait(() => window.IsVisible);
        Console.WriteLine($"Korvane: the rule screen's third button opened the cards with the arrow {(window.ArrowShown(window.LuckArrow) ? "up" : "down")}.");
        yield return Shot("scratch-03-cards-arrow");

        // With an empty prize list the click is given null; the check on details below then ends
        // the road if no other popup opened.
        Click(queue, window.scratchCardCells.Count > 0 ? window.scratchCardCells[0].Node : null);
        Popup? details = null;
        // The assignment happens before the comparison, so a wait that runs out can leave details
        // holding the window itself. That is why the check below rejects the window as well as
        // null.
        yield return Wait(() => (details = PopupManager.Instance?.CurrentlyShowingPopup) is { } p && !ReferenceEquals(p, window));
        Console.WriteLine($"Korvane: a prize's tap opened {details?.Node.Name ?? "nothing"}.");
        yield return Shot("scratch-04-prize-details");
        if (details is null || ReferenceEquals(details, window)) { ScriptRun.Fail(Road, "a prize's tap opened no details"); yield break; }
        details.HideAsClosed();
        yield return Wait(() => window.IsVisible);

        Click(queue, window.LuckDrawButton);
        yield return Wait(() => window.LuckDrawPanel is { ActiveInHierarchy: true });
        // The cells are opened by direct calls rather than by the pointer. A null entry is skipped
        // but still takes its ten frames.
        foreach (var cell in window.LuckDrawItems) { cell?.Open(); yield return Frames(10); }
        yield return Shot("scratch-05-card-open");
        Click(queue, window.SureButton);
        GeneralRewardPopup? rewards = null;
        yield return Wait(() => (rewards = Scenes.FindFirst<GeneralRewardPopup>()) is { IsVisible: true });
        if (rewards is not { IsVisible: true }) { ScriptRun.Fail(Road, "the collected card showed no reward popup"); yield break; }
        yield return Shot("scratch-06-card-rewards");
        Click(queue, rewards.OkButton);
        // The pattern needs a manager that exists: a null Instance does not count as having no
        // popups, so the wait goes on.
        yield return Wait(() => PopupManager.Instance is { AreAnyPopupsShowing: false });
        yield return Frames(30);

        // The same window as the other holidays' events dress it.
        foreach (var (type, shot) in new[] { ("Christmas", "scratch-07-christmas"), ("Thanksgiving", "scratch-08-thanksgiving") })
        {
            // The type is written both on the current record and as the manager's CurrentType,
            // before the window is shown. Enum.Parse throws on a name ScratchCardType lacks, so
            // the strings in the list must match its members.
            if (ScratchCradCheckManager.Current is { } rec) rec.m_Type = Enum.Parse<ScratchCardType>(type);
            ScratchCradCheckManager.CurrentType = type;
            // The HUD's column lays itself out again after the reward popup: the window opens as its button opens it.
            Component_Vitr_ScratchCardCheck.ShowFromHud();
            yield return Wait(() => window.IsVisible);
            yield return Shot(shot);
            if (type == "Christmas")
            {
                Click(queue, window.Node.FindDeep("TipsButton"));
                yield return Wait(() => rule.IsVisible);
                yield return Shot("scratch-09-christmas-rule");
                Click(queue, rule.Node.FindDeep("Button2"));
                // Either result is accepted here: a window still visible is reported as the store
                // tab, a hidden one as the trip to the factory.
                yield return Frames(60);
                Console.WriteLine($"Korvane: the factory button {(window.IsVisible ? "opened the store tab (no factory on the board)" : "went to the factory")}.");
                yield return Shot("scratch-10-factory");
            }
            window.CloseClick();
            yield return Wait(() => PopupManager.Instance is { AreAnyPopupsShowing: false });
            yield return Frames(20);
        }
        // The loop turns the record to Christmas and then to Thanksgiving, so it is asked for
        // under that last name and set to Halloween. If the order or the last type in the list
        // changes, this name has to change with it.
        if (ScratchCradCheckManager.HasNeedBM("Thanksgiving") is { } back) back.m_Type = ScratchCardType.Halloween;
        ScratchCradCheckManager.CurrentType = "Halloween";

        // The coin chests' tab: each chest with a cell per content; a content's tap opens its details.
        Component_Vitr_ScratchCardCheck.ShowFromHud();
        yield return Wait(() => window.IsVisible);
        Click(queue, window.Node.FindDeep("Tab3"));
        // The count is tested before the index, so an empty list keeps the wait going instead of
        // throwing. The contents inside the chest are not part of this wait and are checked after
        // the shot.
        yield return Wait(() => window.KryptonGoldCells.Count > 0 && window.KryptonGoldCells[0].Node.ActiveInHierarchy);
        yield return Shot("scratch-11-coin-chests");
        if (window.KryptonGoldCells.Count == 0 || window.KryptonGoldCells[0].BoxItems.Count == 0) { ScriptRun.Fail(Road, "the coin chests' tab shows no chest contents"); yield break; }
        Click(queue, window.KryptonGoldCells[0].BoxItems[0].BGIllbook?.Node);
        // The details are recognised by the type of their definition, so another popup on top,
        // such as the window, does not end the wait.
        yield return Wait(() => PopupManager.Instance?.GetPopup()?.Popup?.Definition is DrawnobjectDetailViewDef);
        if (PopupManager.Instance?.GetPopup()?.Popup is not { Definition: DrawnobjectDetailViewDef } contentDetails) { ScriptRun.Fail(Road, "a chest content's tap opened no details"); yield break; }
        yield return Shot("scratch-12-content-details");
        Click(queue, contentDetails.Node.FindDeep("CloseButton"));
        // This also ends when no popup is left at all, since null satisfies the negated pattern.
        yield return Wait(() => PopupManager.Instance?.GetPopup()?.Popup is not { Definition: DrawnobjectDetailViewDef });
        window.CloseClick();
        yield return Wait(() => PopupManager.Instance is { AreAnyPopupsShowing: false });
        Console.WriteLine($"Korvane: '{Road}' done.");
        ScriptRun.Done(Road);
    }
}
