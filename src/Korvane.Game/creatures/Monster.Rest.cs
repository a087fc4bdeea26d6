using Korvane.Engine;

namespace Zarvo.Korvane;

// A creature waiting out its idle pause has nothing to do in its update but run the wait down. Such a creature leaves
// the Update pass (its late update stays) and one step before the pass runs all the resting waits together: it ticks
// each wait exactly as the creature's update would (same switches, same float steps) and puts a creature back into
// the pass in the frame its wait runs out, so the creature chooses in the same frame and slot as it always did. A
// creature whose state changed (a task, a match state, a selection, a fitted group, a timer of its object) is put
// back too: at once through the hooks below, or by that step's check in the next frame.
public partial class Monster
{
    private static Monster[] s_resting = new Monster[64];
    private static int s_restingCount;
    // The engine the step is registered with (weakly: a finished engine is not kept alive by it).
    private static readonly WeakReference<Engine?> s_restEngine = new(null);
    private static readonly Action s_runResting = RunResting;

    private int m_restSlot = -1;

    /// <summary>True while the creature waits out its idle pause outside the Update pass.</summary>
    public bool IsResting => m_restSlot >= 0;

    /// <summary>The creatures resting now.</summary>
    public static int RestingCount => s_restingCount;

    /// <summary>True when the creature's update would do nothing but run its idle wait down.</summary>
    private bool CanRest() =>
        MonsterState == MonsterStateID.Idle && _matchState == MatchStateID.Idle && !m_selected
        && MonsterFitState != MonsterFitStateID.Fitted && !IsDestroyed && !Dead
        && m_initialized && m_checkedForChainReactions && m_didFirstIdleUpdate && !m_stayAwakeOnIdle
        && m_harvestTimeoutTimer is null && m_meterTimeout is null && m_autoTapTimer is null
        && (m_tapRechargeTimer is null || m_tapsLeft >= m_startingTaps)
        && (m_deathTimer is null || Definition is not { DiesAfterTimeout: true });

    private void TryRest()
    {
        if (m_restSlot >= 0 || !CanRest() || m_idleTimer.m_timeLeft <= 0 || !Engine.IsRunning) return;
        var engine = Engine.Current;
        if (!s_restEngine.TryGetTarget(out var registered) || !ReferenceEquals(engine, registered))
        {
            // A new engine (a restart, the next test): the old one's creatures are gone with it.
            ForgetResting();
            s_restEngine.SetTarget(engine);
            engine.AddSystem(FramePhase.UiEvents, s_runResting, int.MaxValue);
        }
        if (s_restingCount == s_resting.Length) Array.Resize(ref s_resting, s_resting.Length * 2);
        m_restSlot = s_restingCount;
        s_resting[s_restingCount++] = this;
        RestFromUpdate(true);
    }

    /// <summary>Back into the Update pass (nothing when the creature is not resting).</summary>
    private void LeaveRest()
    {
        int slot = m_restSlot;
        if (slot < 0) return;
        int last = --s_restingCount;
        var moved = s_resting[last];
        s_resting[slot] = moved;
        moved.m_restSlot = slot;
        s_resting[last] = null!;
        m_restSlot = -1;
        RestFromUpdate(false);
    }

    /// <summary>
    /// Runs once a frame before the Update pass. Where the creature's update would run its wait down this frame,
    /// the wait runs down here; a wait that would run out goes back to the creature, which ticks it and chooses.
    /// </summary>
    internal static void RunResting()
    {
        if (s_restingCount == 0) return;
        bool live = DrawnObject.CurrentLevel is not null && !Game.IsSimulationPaused;
        bool ticks = live && Cheat_AllAutonomyOn && !(InHomeArea && !Game.CampAutonomyOn) && !Game.IsHouseWorkStop;
        float dt = Time.DeltaTime;
        bool any = false;
        // Backwards: a creature leaving swaps in the last one, which was seen already.
        for (int i = s_restingCount - 1; i >= 0; i--)
        {
            var m = s_resting[i];
            if (!m.CanRest()) { m.LeaveRest(); continue; }
            if (!m.IsActiveAndEnabled) continue;
            any = true;
            if (!ticks) continue;
            var wait = m.m_idleTimer;
            if (wait.m_timeLeft - dt <= 0) m.LeaveRest();
            else wait.m_timeLeft -= dt;
        }
        // Every creature's update clears the order-sound mark; the resting ones clear it here.
        if (any && live) s_playedUserDirectedFeedbackThisFrame = false;
    }

    /// <summary>Empties the list; with <paramref name="putBack"/> the creatures go back into the running pass.</summary>
    private static void ForgetResting(bool putBack = false)
    {
        for (int i = s_restingCount - 1; i >= 0; i--)
        {
            var m = s_resting[i];
            if (putBack) m.LeaveRest();
            else { m.m_restSlot = -1; s_resting[i] = null!; }
        }
        s_restingCount = 0;
    }

    // The step stays registered with a running engine; its creatures go back into its pass.
    internal static void ResetRestingForTests() =>
        ForgetResting(Engine.IsRunning && s_restEngine.TryGetTarget(out var e) && ReferenceEquals(e, Engine.Current));

    public override void WakeUp(bool stayAwakeOnIdle)
    {
        base.WakeUp(stayAwakeOnIdle);
        LeaveRest();
    }
}
