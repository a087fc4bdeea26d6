using Zarvo.Framework.Core;
using Zarvo.Korvane.EventData;

namespace Zarvo.Korvane.Tests.Events.Passes;

/// <summary>
/// The big pass without a board: a clock the test moves, the places the player is in, the fog area S, and every
/// delivery, popup and save written down.
/// </summary>
public abstract class BigPassFixture : FrameworkTest
{
    protected static readonly DateTimeOffset T0 = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    protected DateTimeOffset now = T0;
    protected bool fogS, inEvent, challenge;
    protected int playerSaves;
    protected readonly List<(string Name, int Amount)> delivered = new();
    protected readonly List<List<string>> popups = new();
    protected readonly List<SaveData_BringHome?> grantSaves = new();
    private readonly Func<DateTimeOffset>? keptSource = ServerTime.Source;
    private readonly Func<string, bool> keptKnown = VxEventRecords.IsKnownReward;

    protected BigPassFixture()
    {
        Reset();
        ServerTime.Source = () => now;
        VxEventManager.SavePlayerData = () => playerSaves++;
        VxEventManager.ServerTimeUntrusted = () => false;
        VxEventRecords.IsKnownReward = _ => true;
        BigPassCheckManager.Now = () => now.UtcDateTime;
        BigPassCheckManager.InChallengeArea = () => challenge;
        BigPassCheckManager.InEventArea = () => inEvent;
        BigPassCheckManager.InHomeArea = () => !inEvent;
        BigPassCheckManager.ClockTrusted = () => true;
        BigPassCheckManager.FogAreaSOnBoard = () => fogS;
        BigPassCheckManager.SavePlayerData = () => playerSaves++;
        BigPassCheckManager.DeliverObject = (n, a) => delivered.Add((n, a));
        BigPassCheckManager.ShowRewardPopup = (names, _) => popups.Add(new List<string>(names));
        BigPassCheckManager.ShowBringHome = (_, _) => { };
        BigPassCheckManager.RevealStageReward = () => { };
        BigPassCheckManager.SaveGrant = bringHome => { grantSaves.Add(bringHome); return true; };
        BigPassCheckManager.StackWindow = () => { };
        BigPassCheckManager.ClearLevelData = _ => { };
        BigPassCheckManager.LeaveEventLevel = () => { };
    }

    public override void Dispose()
    {
        Reset();
        ServerTime.Source = keptSource;
        VxEventRecords.IsKnownReward = keptKnown;
        base.Dispose();
    }

    private static void Reset()
    {
        // No object kinds are loaded here: a kind table a camp test left would give a claimed reward's second tap its
        // detail popup, over the window.
        MatchObjectDefinition.ResetForTests();
        VxEventManager.ResetForTests();
        VxEventManager.ResetSavedForTests();
        BigPassCheckManager.ResetForTests();
        BigPassCheckManager.ResetSeamsForTests();
        Component_Vitr_BigPassCheck.ResetForTests();
        OperationalActivityPopupManager.ResetForTests();
        SurpriseRouletteManager.TicketsCount = 0;
        Currencies.Banknote = 0;
        GuideRavoviduPower.ResetForTests();
        GuideRavoviduPower.HighestPower = () => 0;
        GuideRavoviduPower.CurrentPower = () => 0;
    }

    protected long Unix(double hoursFromNow) => now.ToUnixTimeSeconds() + (long)(hoursFromNow * 3600);

    /// <summary>A configured pass (the sheep template) under an ID with stamps in hours from now.</summary>
    protected VxLiveEventResponse Pass(string id, double startHours = -1, double endHours = 24, double extraHours = 48)
    {
        var r = EventCreationData.BigPassCheckData_Sheep();
        r.ID = id;
        r.StartDateTimestamp = Unix(startHours);
        r.EndDateTimestamp = Unix(endHours);
        r.ExtraDateTimestamp = Unix(extraHours);
        return r;
    }

    protected static string? Current => VxEventManager.eventDefinition?.GetID();

    /// <summary>Gives the current pass its points (its event record's progress).</summary>
    protected static void Points(int points) => VxEventManager.GetEventSaveDataForCurrentEvent()!.m_eventProgress = points;

    /// <summary>Writes the manager's state into fresh records and reads them back into a fresh manager, as a restart does.</summary>
    protected static void Restart()
    {
        var pass = new SaveData_BigCheckPass();
        var person = new SaveData_BigPassCheckNewPerson();
        BigPassCheckManager.OnSave(pass);
        BigPassCheckManager.OnSaveNewPerson(person);
        var events = RecordCopyList(VxEventManager.userEventData);
        BigPassCheckManager.ResetForTests();
        VxEventManager.ResetSavedForTests();
        VxEventManager.SetEvent(null);
        VxEventManager.userEventData = events;
        BigPassCheckManager.OnLoad(new SaveData_BigCheckPass(pass.Export()));
        BigPassCheckManager.OnLoadNewPerson(new SaveData_BigPassCheckNewPerson(person.Export()));
    }

    private static List<SaveData_Event> RecordCopyList(List<SaveData_Event> from) => from.Select(r => new SaveData_Event(r.Export())).ToList();
}
