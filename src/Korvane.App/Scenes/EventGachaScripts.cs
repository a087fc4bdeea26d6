using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// "event-gacha": once the camp has settled, the content's sample camp event is on in the camp with its capsule gacha, the guide is over and the
/// player has entered the event, so the HUD's gacha button shows; the rest is clicking.
/// </summary>
public static class EventGachaScripts
{
    public const string Gacha = "event-gacha";
    public static readonly string[] Names = [Gacha];

    public static bool Play(string name, Korvane.Engine.Component host)
    {
        if (name != Gacha) return false;
        host.StartRoutine(PutOn(name));
        return true;
    }

    // After the camp settles, so the built-in big pass handed out at the start does not take its place again.
    private static System.Collections.IEnumerator PutOn(string name)
    {
        yield return new Korvane.Engine.WaitForSeconds(3f);
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        LiveEventStage.SetClock(trusted: true);
        if (LiveEventStage.SetSample(EventState.Live) is not { } sample) yield break;
        VxEventManager.GetEventSaveData(sample).m_FirstEnterEvent = true;
        Console.WriteLine($"Korvane: playing '{name}': the sample event '{sample.EventName}' and its gacha are on in the camp.");
    }
}
