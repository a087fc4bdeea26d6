using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Zarvo.Korvane.Tests.Creatures;

/// <summary>The camp with its own homes taken away, so each test builds the homes it needs.</summary>
public abstract class HomeTest : CreatureTest
{
    protected HeadlessHost Host = null!;

    protected HeadlessHost StartHomes()
    {
        Host = StartCamp();
        Host.Clock.Set(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        foreach (var h in DrawnObject.GuidMap.Values.OfType<DrawnObject>().Where(o => o.HasCategory(CategoryID.MonsterHouse)).ToList())
            h.DestroyDrawnObject_Immediate(DeathReasonID.CheatUsed);
        Host.Step();
        return Host;
    }

    public override void Dispose()
    {
        SeasonManager.ResetForTests();
        base.Dispose();
        Host?.Dispose();
        // The switches these tests turn (sleep control on, spending, the purse) go back for whatever test runs next.
        Monster.ResetCreaturesForTests();
        Currencies.ResetForTests();
    }

    /// <summary>A home on a cell of the patch, its sleep time set in minutes.</summary>
    protected Component_MonsterHome Home(int dx, int dy = 0, string kind = "MonsterHouse_1", float minutes = 60)
    {
        Def(kind).FloatRegister2 = minutes;
        var o = Place(kind, dx, dy);
        Host.Step();
        return o.Node.GetComponent<Component_MonsterHome>()!;
    }

    /// <summary>A creature that goes straight into a home's queue (as if it had walked there) and sleeps.</summary>
    protected Monster Sleeper(Component_MonsterHome home, string kind = "Mossback_1")
    {
        var m = Creature(1, 1, kind);
        m.m_workCapacityLeft = m.m_fitWorkCapacityLeft = 0;
        m.MonsterState = MonsterStateID.Sleep;
        m.m_actionTarget = home.m_drawnObject;
        m.BeingSubState_UseObjectState = BeingSubState_UseObjectStateID.UsingObject;
        home.EnterHome(m, HomeEnterReasonID.Sleep, false, false);
        return m;
    }

    /// <summary>Whether the list holds that very creature (objects compare by their sort order, so not by equality).</summary>
    protected static bool Has(IEnumerable<Monster> list, Monster m) => list.Any(x => ReferenceEquals(x, m));

    protected static ulong[] Ids(params Monster[] ms) => ms.Select(m => m.m_guid).ToArray();

    protected void Advance(double seconds) => Host.Clock.Advance(TimeSpan.FromSeconds(seconds));
}
