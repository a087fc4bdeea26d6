/*
 * Starts one named guide demonstration per process run and narrates it on the console. Play
 * accepts the name and starts the Run coroutine, which waits for a clear camp screen and then
 * either handles the case inline or yields to a dedicated coroutine. The steps are paced by frame
 * counts through Wait, or by polling the guide and dialog state until the player acts. The
 * demonstrations drive shared static state (GuideManager, GuideMask, PopupManager, TomeTip), so
 * each must open and close its pieces in the order written. OnScreen and the two point helpers
 * choose board targets for the mask and pointer demonstrations.
 */
using System.Numerics;
using Korvane.Engine;
using Zarvo.Korvane;
using Zarvo.Korvane.UI;

namespace Korvane.App;

/// <summary>
/// The guide's pieces played from the camp: "guide-mask" darkens the camp with holes over two objects and a cell,
/// clicks inside and outside a hole and on a HUD button, then raises one HUD button above the UI mask;
/// "guide-tip" slides the healing statue's picture tip in (once: not again after a restart) and out;
/// "guide-name" opens the camp-naming popup; "guide-dialog" shows the info bar's tome tip with its pages;
/// "guide-cinematic" plays the camp welcome (bars and swoop, then its dialog) and the merge lesson's takeover;
/// "guide-book" shows the creature-book tip (its dialog, then the UI mask and finger on the book button: open the
/// book to end it for good); "guide-pointers" masks two objects and loops the finger between them with the board
/// locked, then the arrow; "guide-reveal" shows the HUD of the guide's steps 3, 17, 20, 22 and 30, a few seconds each.
/// </summary>
public static class GuideScripts
{
    public const string Mask = "guide-mask", Tip = "guide-tip", Name = "guide-name", Dialog = "guide-dialog", Cinematic = "guide-cinematic",
        Book = "guide-book", Pointers = "guide-pointers", Reveal = "guide-reveal";
    /// <summary>
    /// Play accepts only names in this array, so a new script needs an entry here as well as a case
    /// in Run.
    /// </summary>
    public static readonly string[] Names = [Mask, Tip, Name, Dialog, Cinematic, Book, Pointers, Reveal];

    /// <summary>
    /// Static and never reset, so the first accepted name uses up the only run; later calls start
    /// nothing, even with a different name.
    /// </summary>
    private static bool played;

    /// <summary>
    /// Returns false only for a name not in Names. A known name returns true even when a script has
    /// already played, so true means the name was recognised, not that a routine started.
    /// </summary>
    public static bool Play(string name, CampSession session, Component host)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        if (played) return true;
        played = true;
        // The guide step is cleared before the routine starts, so the script does not begin with
        // an earlier step still set.
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        (Game.Instance as Component ?? host).StartRoutine(Run(name, session));
        return true;
    }

    /// <summary>
    /// Yields once per frame counted, so Wait(30) lasts thirty frames rather than a fixed time, and
    /// zero ends at once. Callers must yield return the result; calling it alone would run nothing.
    /// </summary>
    private static System.Collections.IEnumerator Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    private static System.Collections.IEnumerator Run(string name, CampSession session)
    {
        while (!CampScene.ScreenClear()) yield return null;
        // Thirty more frames pass after the screen first reports clear, before any piece opens.
        yield return Wait(30);
        switch (name)
        {
            case Mask: yield return MaskRun(session); break;
            case Book: yield return BookRun(); break;
            case Pointers: yield return PointersRun(); break;
            case Reveal: yield return RevealRun(); break;
            case Tip:
                // ShowOnce decides whether the tip may appear, and its result ends the case early
                // when the tip was shown before, so the closing steps below never run without a
                // tip.
                bool shown = GuideForTip.ShowOnce(GuideForTip.SpriteType.ClickFountain, "Script/Guide_Mayor_Note_Descript_53", "Script/Guide_Mayor_Note_Descript_54", false);
                Console.WriteLine($"Korvane: playing '{Tip}': the healing statue's tip {(shown ? "slides in" : "was shown before and stays away")}.");
                if (!shown) break;
                yield return Wait(150);
                // The popup is fetched by its template and type-checked; if it is no longer there,
                // the close step is skipped.
                if (PopupManager.Instance?.GetCachedPopup(GuideForTip.Template) is GuideForTip tip)
                {
                    // Two closes in the same frame exercise a repeated tap while the tip is
                    // already on its way out.
                    tip.OnCloseClick();
                    tip.OnCloseClick();
                    Console.WriteLine("Korvane: the tip slides out (a second close tap is ignored).");
                }
                break;
            case Name:
                GuideForName.RegisterTemplate();
                PopupManager.Instance?.ShowPopup(new PopupDefinition(GuideForName.Template), PopupAdditionMode.STACK);
                Console.WriteLine($"Korvane: playing '{Name}': the naming popup is open; type a name and press the green button.");
                break;
            case Dialog:
                TomeTip.Tips.TryGetValue("Tip_InfoBar", out var infoBar);
                // Both records of an earlier viewing are cleared, the ID in TipsShownBefore and
                // the flag on the tip itself, so that this tip can be shown again.
                if (infoBar is not null) { TomeTip.TipsShownBefore.Remove(infoBar.ID); infoBar.EverViewed = false; }
                Console.WriteLine($"Korvane: playing '{Dialog}': Tip_InfoBar {(TomeTip.ShowDialog("Tip_InfoBar") ? "shows" : "did not show")}; click to turn its pages.");
                break;
            case Cinematic:
                TomeTip.TipsShownBefore.Remove("SD_CampWelcome");
                Console.WriteLine($"Korvane: playing '{Cinematic}': the camp welcome {(TomeTip.ShowDialog("SD_CampWelcome") ? "starts with its cinematic" : "did not start")}.");
                while (Vitr_TomeTipDialog.Hud is not { IsShowing: true }) yield return null;
                Console.WriteLine("Korvane: the cinematic ended and its dialog shows.");
                while (Vitr_TomeTipDialog.Hud is { IsShowing: true }) yield return null;
                yield return Wait(30);
                // The takeover needs both its data and a controller, and is skipped if either is
                // missing. The lambda runs later, when the takeover invokes its action, so its
                // message can come well after the "shows" line.
                if (CinematicsData.Get("Cine_TutorialMerge") is { } takeover && VxCinematicController.Here() is { } c)
                    Console.WriteLine($"Korvane: the merge lesson's takeover {(c.TryStartCinematic(takeover, () => Console.WriteLine("Korvane: the takeover's OK ran its action.")) ? "shows" : "did not show")}.");
                break;
        }
    }

    private static System.Collections.IEnumerator BookRun()
    {
        var guide = GuideManager.Instance;
        // A tip already completed ends the script here, before the power source or the book button
        // is touched.
        if (guide.RavoviduTipGuide)
        {
            Console.WriteLine($"Korvane: playing '{Book}': the creature-book tip was shown before and stays away.");
            yield break;
        }
        // The script stands in for a camp that has grown past a creature power of 3.
        GuideRavoviduPower.CurrentPower = static () => 10;
        // The book button is activated before the tip starts, because the finger is later placed
        // on it.
        InLevel_UIEventHandler.Current?.Obj_RavoviduBookButton?.SetActive(true);
        guide.ShowRavoviduTip();
        Console.WriteLine($"Korvane: playing '{Book}': the creature-book tip {(guide.isGuideStart ? "shows its dialog; click through it" : "did not start")}.");
        while (guide.isGuideStart && guide.ShowingButtonFinger is null) yield return null;
        if (guide.isGuideStart) Console.WriteLine("Korvane: the UI mask and the finger are on the book button; press it.");
        while (guide.isGuideStart) yield return null;
        Console.WriteLine($"Korvane: the creature book opened; the tip is done ({guide.RavoviduTipGuide}).");
    }

    private static System.Collections.IEnumerator PointersRun()
    {
        var cam0 = Camera.Main!;
        var all = new List<DrawnObject>();
        Scenes.FindAll(all);
        // Keeps living, non-monster objects that occupy a cell and sit well inside the screen,
        // then takes the two nearest the camera centre.
        var two = all.Where(o => !o.IsDestroyed && o.m_metaCell is { HasCell: true } && !o.IsAMonster && OnScreen(cam0, o.Position2D))
            .OrderBy(o => Vector2.Distance(o.Position2D, cam0.Position2D())).Take(2).ToList();
        // The finger needs a start and an end, so a single candidate is not enough and nothing is
        // masked.
        if (two.Count < 2) { Console.WriteLine($"Korvane: playing '{Pointers}': fewer than two objects on screen."); yield break; }
        // Under the guide's mask, as the guide uses it: the pointers draw above it.
        GuideManager.View.SetBoardMask(two, null);
        GuideManager.View.ShowFinger(OpeningScripts.RootOf(two[0]), OpeningScripts.RootOf(two[1]));
        Console.WriteLine($"Korvane: playing '{Pointers}': the finger loops from {two[0].BlueprintName} to {two[1].BlueprintName}; objects locked: {LockStates.AllObjLocked}.");
        yield return Wait(300);
        // The offsets are added to the object's root: a root at (3, 4) gives the points (3, 6) and
        // (3, 5).
        GuideManager.View.ShowArrow(OpeningScripts.RootOf(two[1]) + new Vector2(0, 2f), OpeningScripts.RootOf(two[1]) + new Vector2(0, 1f), 0);
        // Finger, arrow and mask are closed one at a time with the lock state logged after each,
        // which shows which of them holds the lock.
        GuidePointers.CloseFinger();
        Console.WriteLine($"Korvane: the arrow points at {two[1].BlueprintName}; the finger is closed and the objects stay locked: {LockStates.AllObjLocked}.");
        yield return Wait(300);
        GuidePointers.CloseArrow();
        Console.WriteLine($"Korvane: the arrow is closed; the mask still holds the board: {LockStates.AllObjLocked}.");
        GuideManager.View.CloseBoardMask();
        Console.WriteLine($"Korvane: both pointers and the mask are closed; objects locked: {LockStates.AllObjLocked}.");
    }

    private static System.Collections.IEnumerator RevealRun()
    {
        var guide = GuideManager.Instance;
        // Five steps at 240 frames each make 1200 frames. The log prints number and name together,
        // since the number cannot be read off a name such as Step14A.
        foreach (var step in new[] { GuideStep.Step4, GuideStep.Step12, GuideStep.Step14A, GuideStep.Step15A, GuideStep.Step19A })
        {
            // The step must be set before ApplyHudReveal is called, so that the HUD is revealed
            // for this step and not the previous one.
            guide.CurrentGuideStep = step;
            GuideManager.View.ApplyHudReveal();
            Console.WriteLine($"Korvane: playing '{Reveal}': the HUD at step {(int)step} ({step}).");
            yield return Wait(240);
        }
        // Only the step is cleared; ApplyHudReveal is not called again here.
        guide.CurrentGuideStep = GuideStep.StepNone;
        Console.WriteLine("Korvane: the reveal is over; restart to see the full HUD again.");
    }

    private static System.Collections.IEnumerator MaskRun(CampSession session)
    {
        var board = session.Board;
        var cam0 = Camera.Main!;
        var all = new List<DrawnObject>();
        Scenes.FindAll(all);
        // Unlike the pointer script, this one carries on with one object or none; the click test
        // below checks the count.
        var objects = all.Where(o => !o.IsDestroyed && o.m_metaCell is { HasCell: true } && !o.IsAMonster && OnScreen(cam0, o.Position2D))
            .OrderBy(o => Vector2.Distance(o.Position2D, cam0.Position2D())).Take(2).ToList();
        // The nearest unfogged empty cell in view, or null when there is none, in which case the
        // mask gets a null cell list.
        var cell = board.EmptyLivingCells.Where(c => !c.Fogged && OnScreen(cam0, c.LeftCenterPoint2D()))
            .OrderBy(c => Vector2.Distance(c.LeftCenterPoint2D(), cam0.Position2D())).FirstOrDefault();
        List<Vector2>? cells = cell is null ? null : [new Vector2(cell.XIndex, cell.YIndex)];
        GuideMask.SetMask(objects, cells);
        Console.WriteLine($"Korvane: playing '{Mask}': {GuideMask.HoleImages.Count} holes over {string.Join(", ", objects.Select(o => o.BlueprintName))} and cell {(cell is null ? "none" : cell.XIndex + "," + cell.YIndex)}.");
        yield return Wait(20);
        if (GuideMaskView.Current is { } view)
            for (int i = 1; i <= GuideMask.HoleImages.Count; i++) Console.WriteLine($"Korvane: hole {i}: {view.HoleRect(i)}");
        var queue = CampScene.QueuePointerFrame;
        // At least one object is required because the click below reads the first entry of
        // ShowCellsOnMask.
        if (queue is not null && objects.Count > 0 && Camera.Main is { } camera)
        {
            var inside = camera.WorldToScreenPoint(new Vector3(GuideMask.ShowCellsOnMask[0].LeftCenterPoint2D(), 0));
            PointerScripts.Click(queue, new Vector2(inside.X, inside.Y));
            yield return Wait(20);
            Console.WriteLine($"Korvane: a click in the first hole selects {MasterObjectMover.Instance.ActiveObject?.BlueprintName ?? "nothing"}.");
            // The selection is cleared so that the second click's report cannot show the object
            // picked by the first.
            MasterObjectMover.Instance.DeselectActiveObject(false);
            // On a 1920-pixel-wide screen this clicks at about x = 1786, beyond the x = 1536 limit
            // that OnScreen sets for the chosen targets.
            PointerScripts.Click(queue, new Vector2(Screen.Width * 0.93f, Screen.Height * 0.5f));
            yield return Wait(20);
            Console.WriteLine($"Korvane: a click outside the holes selects {MasterObjectMover.Instance.ActiveObject?.BlueprintName ?? "nothing"}.");
        }
        var hud = InLevel_UIEventHandler.Current;
        if (hud?.Obj_SettingButton?.GetComponent<UiButton>() is { } settings)
        {
            int before = PopupManager.Instance?.AreAnyPopupsShowing == true ? 1 : 0;
            // AllowsClick is only queried here; the button is not pressed and no settings popup is
            // opened by this step.
            Console.WriteLine($"Korvane: the settings button {(GuideMask.AllowsClick(settings) ? "works" : "refuses")} under the mask (popups showing: {before}).");
        }
        yield return Wait(240);
        // The board mask is closed before the UI mask is raised, so the two are shown in turn.
        GuideMask.CloseMask();
        if (hud?.Obj_SettingButton is { } raise)
        {
            GuideMask.ShowUIMask(raise);
            var b = raise.GetComponent<UiButton>();
            Console.WriteLine($"Korvane: the UI mask raises the settings button; it {(b is not null && GuideMask.AllowsClick(b) ? "works" : "refuses")}, the guide is {(GuideManager.Instance.IsGuidePause ? "paused" : "running")}.");
            // What draws above the UI mask: the raised button and the guide's own pieces, nothing else.
            var panels = new List<UiPanel>();
            hud.Root?.Node.GetComponentsInChildren(panels);
            foreach (var p in panels)
                if (p.IsActiveAndEnabled && (p.Depth >= GuideMask.MaskUIDepth || p.SortingOrder != 0) && !ReferenceEquals(p.Node, raise))
                    Console.WriteLine($"Korvane: above the UI mask: {p.Node.Path} (depth {p.Depth}, order {p.SortingOrder}).");
        }
        yield return Wait(240);
        if (hud?.UberShopButton_Obj is { } shop)
        {
            // The shop button as the guide raises it, with the floating notice a tap on a closed button shows.
            GuideMask.ShowUIMask(shop);
            // These button panels are separate from the UI mask and have their own closing call,
            // HideButtonPanels, after the wait.
            GuideManager.View.RaiseAllButtonPanels();
            GuideHud.Ensure()?.ShowGuideTip();
            Console.WriteLine("Korvane: the UI mask raises the shop button; the other HUD buttons are under button panels.");
            yield return Wait(120);
            GuideManager.View.HideButtonPanels();
        }
        // Placed outside the shop check so that the mask raised for the settings button is also
        // closed when there is no shop button.
        GuideMask.HideUIMask();
        Console.WriteLine("Korvane: both masks are closed.");
    }

    /// <summary>
    /// Accepts points strictly inside a central area, leaving margins at the edges. At 1920 by 1080
    /// that means x between 288 and 1536 and y between 216 and 864.
    /// </summary>
    private static bool OnScreen(Camera cam, Vector2 world)
    {
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        return s.X > Screen.Width * 0.15f && s.X < Screen.Width * 0.8f && s.Y > Screen.Height * 0.2f && s.Y < Screen.Height * 0.8f;
    }

    /// <summary>
    /// Drops Z so that distances to the camera are measured in the board plane alone.
    /// </summary>
    private static Vector2 Position2D(this Camera cam) => new(cam.Node.Position.X, cam.Node.Position.Y);
    private static Vector2 LeftCenterPoint2D(this Cell c) => new(c.LeftCenterPoint.X, c.LeftCenterPoint.Y);
}
