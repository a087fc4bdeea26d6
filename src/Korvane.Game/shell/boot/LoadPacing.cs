using System.Diagnostics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>
/// How the start's loading steps share out over frames. By default each step gets a frame of its own, so a run
/// repeats frame for frame (headless runs and tests count on that). The windowed game gives the steps a share of
/// each frame instead: steps run back to back while that share has room for the next one, then the loading screen
/// draws, so a start spends no frame waiting with only a few milliseconds of work done in it, and no frame runs
/// long for a step begun late.
/// </summary>
public static class LoadPacing
{
    /// <summary>The milliseconds of a frame the steps may use before the screen draws again; 0 for one step a frame.</summary>
    public static double FrameShareMilliseconds { get; set; }

    /// <summary>What a piece of load work with no cost of its own is expected to take (milliseconds).</summary>
    public const double DefaultCostMilliseconds = 0.5;

    /// <summary>The slowest and fastest this machine is taken to run against the expected costs.</summary>
    public const double SlowestPace = 4, FastestPace = 0.5;

    /// <summary>
    /// How many times the expected cost the work measured so far took (1 at the start): a busy or slow machine
    /// leaves less of the share for the next piece. Learnt from the pieces expected to take a millisecond or more.
    /// </summary>
    public static double Pace { get; private set; } = 1;

    private static readonly Stopwatch watch = Stopwatch.StartNew();

    /// <summary>
    /// The clock in milliseconds the frame's share is counted on (tests set their own): the main thread's own time,
    /// wall time less what the thread waited for a processor. On a machine busy with other programs a share of wall
    /// time held a few milliseconds of the load's work and then a whole frame's drawing; counted this way each frame
    /// carries as much of the load as on a quiet machine, where the two clocks are the same.
    /// </summary>
    internal static Func<double> Clock = DefaultClock;

    /// <summary>The frame now (tests set their own).</summary>
    internal static Func<long> Frame = DefaultFrame;

    private static double DefaultClock() => OwnTime(watch.Elapsed.TotalMilliseconds, ThreadTimes.WaitedForProcessorMilliseconds());

    /// <summary>A thread's own time: the wall clock less the time it waited for a processor (both in milliseconds).</summary>
    internal static double OwnTime(double wallMilliseconds, double waitedMilliseconds) => wallMilliseconds - waitedMilliseconds;

    private static long DefaultFrame() => Engine.IsRunning ? Time.FrameCount : 0;

    /// <summary>Whether this frame is one of the window's arrival (tests set their own).</summary>
    internal static Func<bool> WindowArrived = DefaultWindowArrived;

    private static bool DefaultWindowArrived() => Engine.WindowArriving;

    private static long frame = -1;
    private static double shareStart;

    /// <summary>
    /// Marks a step starting; the first step of a frame starts that frame's share, and where the steps share out
    /// frames it first collects the young garbage once enough has come since the last collection.
    /// </summary>
    public static void StepStarting()
    {
        long now = Frame();
        if (now == frame) return;
        frame = now;
        // A collection made here is the first of the frame's share: the steps get what it leaves.
        shareStart = Clock();
        // The frame the window arrives in is its own: it sends the start's pages and draws for the first time.
        if (SharesFrames && WindowArrived()) { shareStart -= FrameShareMilliseconds; return; }
        if (SharesFrames) CollectIfDue();
    }

    /// <summary>
    /// The bytes of new objects after which the first step of a frame collects the young generations first. The
    /// load's tables live on, so a collection's time goes with what came since the one before: the collector's own,
    /// let come when its budget runs out, would stop a step's frame for all of it at once (15 ms and more); a
    /// megabyte or so at a time costs a few milliseconds, at the start of a frame that then has its share (one that
    /// takes half the share or more takes the frame: see <see cref="CollectionTookFrame"/>).
    /// </summary>
    public const long CollectAfterBytes = 1L << 20;

    /// <summary>The bytes allocated by the process so far (tests set their own).</summary>
    internal static Func<long> AllocatedBytes = DefaultAllocatedBytes;

    /// <summary>How many collections of any generation have run (tests set their own).</summary>
    internal static Func<int> YoungCollections = DefaultCollections;

    /// <summary>Collects the young generations (tests set their own).</summary>
    internal static Action Collect = DefaultCollect;

    private static long DefaultAllocatedBytes() => GC.GetTotalAllocatedBytes(false);
    private static int DefaultCollections() => GC.CollectionCount(0);
    private static void DefaultCollect() => GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);

    /// <summary>How many collections the steps have asked for.</summary>
    public static int CollectionsAsked { get; private set; }

    private static long allocatedMark = -1;
    private static int youngMark = -1;

    private static long collectionFrame = -1;

    /// <summary>
    /// True in a frame whose first step set off a collection that took half the frame's share or more: the piece
    /// that was to start waits for the next frame, so the collection's frame only draws the loading screen beside it
    /// (with the piece too it ran over the frame).
    /// </summary>
    public static bool CollectionTookFrame => collectionFrame >= 0 && collectionFrame == frame && frame == Frame();

    /// <summary>
    /// <see cref="StepStarting"/>, and true when a collection it made took the frame (<see cref="CollectionTookFrame"/>):
    /// the piece then waits for the next frame and asks again there.
    /// </summary>
    public static bool StepStartingTookFrame()
    {
        StepStarting();
        return CollectionTookFrame;
    }

    /// <summary>Collects the young generations when <see cref="CollectAfterBytes"/> have come since the last collection.</summary>
    private static void CollectIfDue()
    {
        long allocated = AllocatedBytes();
        int young = YoungCollections();
        // A collection of the collector's own (or anyone's) since the last look starts the count again.
        if (young != youngMark || allocatedMark < 0)
        {
            youngMark = young;
            allocatedMark = allocated;
            return;
        }
        if (allocated - allocatedMark < CollectAfterBytes) return;
        double at = Clock();
        Collect();
        if (Clock() - at >= FrameShareMilliseconds / 2) collectionFrame = frame;
        CollectionsAsked++;
        youngMark = YoungCollections();
        allocatedMark = AllocatedBytes();
    }

    /// <summary>True once some load work has started in this frame.</summary>
    private static bool WorkedThisFrame => frame >= 0 && frame == Frame();

    /// <summary>True when the step just done should be followed by a frame before the next one.</summary>
    public static bool FrameSpent() => !SharesFrames || frame < 0 || ShareElapsedMilliseconds >= FrameShareMilliseconds;

    /// <summary>
    /// True when a piece of work expected to take <paramref name="costMilliseconds"/> (at the machine's
    /// <see cref="Pace"/>) may start in this frame: nothing has run in it yet, or its share has room for the piece.
    /// Where steps do not share frames it is always true (each step's frame is settled once it is done). In the frames
    /// of the window's arrival it is false: those are the window's.
    /// </summary>
    public static bool HasRoomFor(double costMilliseconds)
    {
        if (!SharesFrames) return true;
        if (!WorkedThisFrame)
        {
            if (!WindowArrived()) return true;
            StepStarting();
        }
        return ShareElapsedMilliseconds + costMilliseconds * Pace <= FrameShareMilliseconds;
    }

    /// <summary>
    /// <see cref="HasRoomFor"/> for a piece whose time is known as it would take now (a measured one), so the
    /// machine's pace is not applied again.
    /// </summary>
    public static bool HasRoomForMilliseconds(double milliseconds) => HasRoomFor(milliseconds / Pace);

    /// <summary>The milliseconds since <paramref name="startedAt"/> (a <see cref="Now"/>).</summary>
    public static double Since(double startedAt) => Clock() - startedAt;

    /// <summary>The clock now, for timing a piece of work with <see cref="Since"/>.</summary>
    public static double Now => Clock();

    /// <summary>
    /// Takes a piece's measured time against its expected cost into <see cref="Pace"/>. Pieces expected to be
    /// shorter than a millisecond say little about the machine and are left out; one measurement moves the pace
    /// part of the way, so a single collection in a piece does not hold back the rest of the load.
    /// </summary>
    public static void Measured(double costMilliseconds, double tookMilliseconds)
    {
        if (costMilliseconds < 1 || tookMilliseconds < 0) return;
        double ratio = Math.Clamp(tookMilliseconds / costMilliseconds, FastestPace, SlowestPace);
        Pace = Math.Clamp(Pace * 0.6 + ratio * 0.4, FastestPace, SlowestPace);
    }

    /// <summary>The milliseconds of this frame's share used so far (0 before the frame's first step).</summary>
    public static double ShareElapsedMilliseconds => WorkedThisFrame ? Clock() - shareStart : 0;

    /// <summary>True when the steps share out frames (the windowed game); false in a deterministic run or with no share.</summary>
    public static bool SharesFrames => FrameShareMilliseconds > 0 && !Engine.IsDeterministic;

    /// <summary>
    /// For a wait of one frame that only lets the screen draw: true when this frame's share is used (always in a
    /// deterministic run, or with no share), so the wait is kept; false in the windowed game while the share lasts.
    /// </summary>
    public static bool FrameShareUsed()
    {
        StepStarting();
        return FrameSpent() || CollectionTookFrame;
    }

    /// <summary>Back to one step a frame (tests that set a share).</summary>
    public static void ResetForTests()
    {
        FrameShareMilliseconds = 0;
        frame = -1;
        shareStart = 0;
        Pace = 1;
        allocatedMark = -1;
        youngMark = -1;
        collectionFrame = -1;
        CollectionsAsked = 0;
        AllocatedBytes = DefaultAllocatedBytes;
        YoungCollections = DefaultCollections;
        Collect = DefaultCollect;
        Clock = DefaultClock;
        Frame = DefaultFrame;
        WindowArrived = DefaultWindowArrived;
    }
}
