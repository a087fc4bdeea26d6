using Korvane.Engine;

namespace Zarvo.Korvane;

// A creature waiting out its idle pause has nothing to do in its update but run the wait down. Such a creature leaves
// the Update pass, and one step before the pass runs all the resting waits together: the time left of each wait sits
// in a packed array, ticked exactly as the creature's update would tick its timer (same switches, same float steps),
// and a creature goes back into the pass in the frame its wait runs out, so it chooses in the same frame and slot as
// it always did. Nothing else is looked at per frame: whatever could give the update something to do puts the
// creature back at once (its task, match state, selection, fitted group, object timers, disabling it, and reading or
// replacing its idle timer, which hands the timer its time back).
//
// A resting creature that stands still with its facing resting too leaves the late pass as well (its late step would
// only find its position unchanged); a move of its node, a target to face or its waking puts it back in time to run
// its late step in that frame.
public partial class Monster
{
    private static Monster[] s_resting = new Monster[64];
    // The time left of each resting creature's wait, slot for slot with s_resting.
    private static float[] s_restLeft = new float[64];
    private static int s_restingCount;
    // Resting creatures whose idle timer was read or replaced since the last step: their timer holds the time.
    private static readonly List<Monster> s_restTouched = new();
    // The engine the step is registered with (weakly: a finished engine is not kept alive by it).
    private static readonly WeakReference<Engine?> s_restEngine = new(null);
    private static readonly Action s_runResting = RunResting;

    private int m_restSlot = -1;
    private bool m_restTouched, m_lateResting;

    /// <summary>True while the creature waits out its idle pause outside the Update pass.</summary>
    public bool IsResting => m_restSlot >= 0;

    /// <summary>True while the creature's late step rests too.</summary>
    public bool IsLateResting => m_lateResting;

    /// <summary>The creatures resting now.</summary>
    public static int RestingCount => s_restingCount;

    /// <summary>The time left of the idle wait, read without waking anything.</summary>
    public float IdleWaitLeft => m_restSlot >= 0 && !m_restTouched ? s_restLeft[m_restSlot] : idleTimer.m_timeLeft;

    /// <summary>True when the creature's update would do nothing but run its idle wait down.</summary>
    private bool CanRest() =>
        MonsterState == MonsterStateID.Idle && _matchState == MatchStateID.Idle && !m_selected
        && MonsterFitState != MonsterFitStateID.Fitted && !IsDestroyed && !Dead && IsActiveAndEnabled
        && m_initialized && m_checkedForChainReactions && m_didFirstIdleUpdate && !m_stayAwakeOnIdle
        && m_harvestTimeoutTimer is null && m_meterTimeout is null && m_autoTapTimer is null && m_tapRechargeTimer is null
        && (m_deathTimer is null || Definition is not { DiesAfterTimeout: true });

    private void TryRest()
    {
        if (m_restSlot >= 0 || !CanRest() || idleTimer.m_timeLeft <= 0 || !Engine.IsRunning) return;
        var engine = Engine.Current;
        if (!s_restEngine.TryGetTarget(out var registered) || !ReferenceEquals(engine, registered))
        {
            // A new engine (a restart, the next test): the old one's creatures are gone with it.
            ForgetResting();
            s_restEngine.SetTarget(engine);
            engine.AddSystem(FramePhase.UiEvents, s_runResting, int.MaxValue);
        }
        if (s_restingCount == s_resting.Length)
        {
            Array.Resize(ref s_resting, s_resting.Length * 2);
            Array.Resize(ref s_restLeft, s_resting.Length);
        }
        m_restSlot = s_restingCount;
        s_resting[s_restingCount] = this;
        s_restLeft[s_restingCount++] = idleTimer.m_timeLeft;
        RestFromUpdate(true);
    }

    /// <summary>Back into the Update pass (nothing when the creature is not resting), its late step too.</summary>
    private void LeaveRest()
    {
        WakeLateStep();
        int slot = m_restSlot;
        if (slot < 0) return;
        if (!m_restTouched) idleTimer.m_timeLeft = s_restLeft[slot];
        m_restTouched = false;
        int last = --s_restingCount;
        var moved = s_resting[last];
        s_resting[slot] = moved;
        s_restLeft[slot] = s_restLeft[last];
        moved.m_restSlot = slot;
        s_resting[last] = null!;
        m_restSlot = -1;
        RestFromUpdate(false);
    }

    private protected override void IdleTimerTouched(bool replaced)
    {
        if (m_restSlot < 0 || m_restTouched) return;
        // The timer is handed its time (a new one keeps its own) and holds it until the next step takes it back: it
        // may be changed meanwhile.
        if (!replaced) idleTimer.m_timeLeft = s_restLeft[m_restSlot];
        m_restTouched = true;
        s_restTouched.Add(this);
    }

    protected override void RestStateWritten() => LeaveRest();

    protected override void OnDisable()
    {
        LeaveRest();
        base.OnDisable();
    }

    /// <summary>
    /// Runs once a frame before the Update pass. Where the creature's update would run its wait down this frame,
    /// the wait runs down here; a wait that would run out goes back to the creature, which ticks it and chooses.
    /// </summary>
    internal static void RunResting()
    {
        if (s_restingCount == 0) { s_restTouched.Clear(); return; }
        for (int i = 0; i < s_restTouched.Count; i++)
        {
            var m = s_restTouched[i];
            if (!m.m_restTouched) continue;
            m.m_restTouched = false;
            s_restLeft[m.m_restSlot] = m.idleTimer.m_timeLeft;
        }
        s_restTouched.Clear();
        bool live = DrawnObject.CurrentLevel is not null && !Game.IsSimulationPaused;
        // Every creature's update clears the order-sound mark; the resting ones clear it here.
        if (live) s_playedUserDirectedFeedbackThisFrame = false;
        if (!live || !Cheat_AllAutonomyOn || InHomeArea && !Game.CampAutonomyOn || Game.IsHouseWorkStop) return;
        float dt = Time.DeltaTime;
        var left = s_restLeft;
        // Backwards: a creature leaving swaps in the last one, which was seen already.
        for (int i = s_restingCount - 1; i >= 0; i--)
        {
            float l = left[i];
            if (l - dt <= 0) s_resting[i].LeaveRest();
            else left[i] = l - dt;
        }
    }

    // ---------------------------------------------------------------- the late step at rest

    protected override void LateUpdate()
    {
        base.LateUpdate();
        // Resting in the update, standing still (the late step just read its position) and its facing resting.
        if (m_restSlot >= 0 && !ForceUpdateZ && FlipController is null or { Resting: true } && !IsDestroyed)
        {
            m_lateResting = true;
            RestFromLateUpdate(true);
            ListenForMoves(true);
        }
    }

    /// <summary>Puts a creature whose late step rests back into the late pass (in time for this frame's when it is still ahead).</summary>
    internal void WakeLateStep()
    {
        if (!m_lateResting) return;
        m_lateResting = false;
        ListenForMoves(false);
        RestFromLateUpdate(false);
    }

    protected override void OnNodeMoved() => WakeLateStep();

    /// <summary>Empties the list; with <paramref name="putBack"/> the creatures go back into the running pass.</summary>
    private static void ForgetResting(bool putBack = false)
    {
        for (int i = s_restingCount - 1; i >= 0; i--)
        {
            var m = s_resting[i];
            if (putBack) m.LeaveRest();
            else { m.m_restSlot = -1; m.m_restTouched = false; m.m_lateResting = false; s_resting[i] = null!; }
        }
        s_restingCount = 0;
        s_restTouched.Clear();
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
