using Zarvo.Korvane;

namespace Korvane.App;

/// <summary>
/// "event-gacha": the content's sample camp event is on in the camp with its capsule gacha, the guide is over and the
/// player has entered the event, so the HUD's gacha button shows; the rest is clicking.
/// </summary>
public static class EventGachaScripts
{
    public const string Gacha = "event-gacha";
    public static readonly string[] Names = [Gacha];

    public static bool Play(string name, Korvane.Engine.Component host)
    {
        if (name != Gacha) return false;
        _ = host;
        GuideManager.Instance.currentStep = GuideStep.StepNone;
        LiveEventStage.SetClock(trusted: true);
        if (LiveEventStage.SetSample(EventState.Live) is not { } sample) return true;
        VxEventManager.GetEventSaveData(sample).m_FirstEnterEvent = true;
        Console.WriteLine($"Korvane: playing '{name}': the sample event '{sample.EventName}' and its gacha are on in the camp.");
        return true;
    }
}
