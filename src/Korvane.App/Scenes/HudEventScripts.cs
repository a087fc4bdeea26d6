using Korvane.Engine;
using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// Looks at the camp's HUD in event mode. `hud-event` puts a staged live event on in the camp with some progress; the
/// HUD's status checker switches to event mode on its next pass, and the activities column is scrolled down. `hud-event-window` puts the content's sample camp event on live with some
/// points and opens its window from the HUD's event button.
/// </summary>
public static class HudEventScripts
{
    public const string EventMode = "hud-event", EventWindow = "hud-event-window";
    public static readonly string[] Names = [EventMode, EventWindow];

    public static bool Play(string name, Component host)
    {
        if (name == EventWindow)
        {
            LiveEventStage.SetClock(trusted: true);
            if (LiveEventStage.SetSample(EventState.Live) is not { } sample) return true;
            VxEventManager.GetEventSaveData(sample).m_eventProgress = 95;
            host.StartRoutine(OpenWindow());
            Console.WriteLine($"Korvane: playing '{name}': the sample event '{sample.EventName}' is on in the camp.");
            return true;
        }
        if (name != EventMode) return false;
        LiveEventStage.SetClock(trusted: true);
        var def = LiveEventStage.Set(EventState.Live, camp: true, d => d.GachaProgressUnlockThreshold = 10);
        VxEventManager.GetEventSaveData(def).m_eventProgress = 35;
        host.StartRoutine(ScrollToGifts());
        Console.WriteLine($"Korvane: playing '{name}': the live event '{def.EventName}' is on in the camp.");
        return true;
    }

    private static System.Collections.IEnumerator OpenWindow()
    {
        yield return new WaitForSeconds(1.5f);
        InLevel_UIEventHandler.Current?.EventButtonClicked();
    }

    private static System.Collections.IEnumerator ScrollToGifts()
    {
        // Event mode comes with the checker's next pass, once a second.
        yield return new WaitForSeconds(1.5f);
        for (int i = 0; i < 3; i++)
        {
            InLevel_UIEventHandler.Current?.activitie_Down();
            yield return new WaitForSeconds(0.4f);
        }
    }
}
