using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Shell;

/// <summary>
/// Whether the next piece of the windowed load starts in this frame, decided on a clock and a frame count of the
/// test's own: the frame's share must have room for the piece's cost at the machine's pace, collections of the
/// young garbage come first in a frame and are counted in its share.
/// </summary>
public sealed class LoadRoomTests : IDisposable
{
    private double now;
    private long frame = 1;
    private long allocated;
    private int collections, asked;

    public LoadRoomTests()
    {
        LoadPacing.ResetForTests();
        LoadPacing.FrameShareMilliseconds = 12;
        LoadPacing.Clock = () => now;
        LoadPacing.Frame = () => frame;
        LoadPacing.AllocatedBytes = () => allocated;
        LoadPacing.YoungCollections = () => collections;
        LoadPacing.Collect = () =>
        {
            asked++;
            collections++;
            now += 5;
        };
    }

    public void Dispose() => LoadPacing.ResetForTests();

    [Theory]
    // The frame's first piece starts however long it is expected to take.
    [InlineData(-1, 50, true)]
    [InlineData(5, 6, true)]
    [InlineData(5, 7, true)]
    [InlineData(5, 7.5, false)]
    [InlineData(11.9, 1, false)]
    [InlineData(12, 0, true)]
    public void A_piece_starts_while_the_frames_share_has_room_for_its_cost(double elapsed, double cost, bool starts)
    {
        if (elapsed >= 0)
        {
            LoadPacing.StepStarting();
            now += elapsed;
        }
        Assert.Equal(starts, LoadPacing.HasRoomFor(cost));
        // The next frame has room for anything again.
        frame++;
        Assert.True(LoadPacing.HasRoomFor(cost));
    }

    [Theory]
    // Quiet: the whole wall time was the thread's own.
    [InlineData(10, 0, 5, false)]
    // Busy: 30 ms passed, 25 of them waiting for a processor; the share has used 5 of its 12.
    [InlineData(30, 25, 5, true)]
    [InlineData(30, 25, 7.5, false)]
    public void A_busy_machines_wait_for_a_processor_does_not_use_the_frames_share(double wall, double waited, double cost, bool starts)
    {
        double w = 0, q = 0;
        LoadPacing.Clock = () => LoadPacing.OwnTime(w, q);
        LoadPacing.StepStarting();
        w += wall;
        q += waited;
        Assert.Equal(starts, LoadPacing.HasRoomFor(cost));
    }

    [Fact]
    public void A_threads_wait_for_a_processor_is_read_from_the_system_and_only_grows()
    {
        double first = ThreadTimes.WaitedForProcessorMilliseconds();
        var spin = System.Diagnostics.Stopwatch.StartNew();
        while (spin.ElapsedMilliseconds < 20) { }
        double second = ThreadTimes.WaitedForProcessorMilliseconds();
        Assert.True(first >= 0 && second >= first, $"{first} then {second}");
        Assert.True(second - first <= spin.Elapsed.TotalMilliseconds + 1);
    }

    [Fact]
    public void The_frame_of_the_windows_arrival_is_the_windows_and_the_next_is_the_loads_again()
    {
        bool arrived = false;
        LoadPacing.WindowArrived = () => arrived;
        allocated = 5 << 20;
        LoadPacing.StepStarting();
        allocated = 10 << 20;
        arrived = true;
        frame++;
        // Not even the frame's first piece starts, and no collection is made in it.
        Assert.False(LoadPacing.HasRoomFor(0.5));
        Assert.True(LoadPacing.FrameShareUsed());
        Assert.True(LoadPacing.FrameSpent());
        Assert.Equal(0, asked);
        arrived = false;
        frame++;
        Assert.True(LoadPacing.HasRoomFor(6));
        Assert.False(LoadPacing.FrameShareUsed());
        Assert.Equal(1, asked);
    }

    [Fact]
    public void Where_steps_take_a_frame_each_the_next_always_starts_and_the_frame_is_spent_after_each()
    {
        LoadPacing.FrameShareMilliseconds = 0;
        LoadPacing.StepStarting();
        now += 11;
        Assert.True(LoadPacing.HasRoomFor(50));
        Assert.True(LoadPacing.FrameSpent());
    }

    [Fact]
    public void Pieces_that_take_longer_than_expected_leave_less_room_and_short_ones_say_nothing_of_the_pace()
    {
        LoadPacing.StepStarting();
        now += 5;
        Assert.True(LoadPacing.HasRoomFor(4));
        // Pieces under a millisecond, however slow, leave the pace as it is.
        for (int i = 0; i < 5; i++) LoadPacing.Measured(0.5, 4);
        Assert.Equal(1, LoadPacing.Pace);
        // Three pieces that each took twice their cost: the same 4 ms piece no longer fits behind 5 ms of work.
        for (int i = 0; i < 3; i++) LoadPacing.Measured(4, 8);
        Assert.InRange(LoadPacing.Pace, 1.7, 2);
        Assert.False(LoadPacing.HasRoomFor(4));
        // A piece measured as it takes now fits as it would at this pace.
        Assert.True(LoadPacing.HasRoomForMilliseconds(6.9));
        Assert.False(LoadPacing.HasRoomForMilliseconds(7.1));
        // One piece stopped for long (a collection in it) moves the pace only part of the way to the slowest.
        double before = LoadPacing.Pace;
        LoadPacing.Measured(2, 1000);
        Assert.InRange(LoadPacing.Pace, before + 0.1, LoadPacing.SlowestPace - 1);
        for (int i = 0; i < 20; i++) LoadPacing.Measured(4, 1);
        Assert.Equal(LoadPacing.FastestPace, LoadPacing.Pace, 2);
    }

    [Fact]
    public void The_young_garbage_is_collected_first_in_a_frame_once_enough_came_and_the_collection_uses_the_share()
    {
        LoadPacing.StepStarting();
        allocated += LoadPacing.CollectAfterBytes - 1;
        frame++;
        LoadPacing.StepStarting();
        Assert.Equal(0, asked);

        // Enough has come: not in the middle of this frame, but at the next one's start.
        allocated += 1;
        LoadPacing.StepStarting();
        Assert.Equal(0, asked);
        frame++;
        LoadPacing.StepStarting();
        Assert.Equal(1, asked);
        // Its 5 ms are the frame's: a 7.5 ms piece no longer fits.
        Assert.Equal(5, LoadPacing.ShareElapsedMilliseconds);
        Assert.False(LoadPacing.HasRoomFor(7.5));

        // A collection of the collector's own starts the count again.
        allocated += LoadPacing.CollectAfterBytes - 1;
        collections++;
        allocated += LoadPacing.CollectAfterBytes - 1;
        frame++;
        LoadPacing.StepStarting();
        Assert.Equal(1, asked);
        allocated += 1;
        frame++;
        LoadPacing.StepStarting();
        Assert.Equal(1, asked);
        allocated += LoadPacing.CollectAfterBytes;
        frame++;
        LoadPacing.StepStarting();
        Assert.Equal(2, asked);

        // A 5 ms collection leaves the frame to the step that set it off.
        Assert.False(LoadPacing.CollectionTookFrame);

        // Where the steps take a frame each nothing is collected.
        LoadPacing.FrameShareMilliseconds = 0;
        allocated += 10 * LoadPacing.CollectAfterBytes;
        frame++;
        LoadPacing.StepStarting();
        Assert.Equal(2, asked);
    }

    [Theory]
    // A collection of half the 12 ms share or more takes the frame: the piece that set it off waits, and the
    // screen-only waits count the share as used.
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(11, true)]
    public void A_long_collection_at_a_frames_start_takes_the_frame_and_the_next_frame_is_the_steps_again(double collectionMs, bool takesFrame)
    {
        LoadPacing.Collect = () =>
        {
            asked++;
            collections++;
            now += collectionMs;
        };
        LoadPacing.StepStarting();
        allocated += LoadPacing.CollectAfterBytes;
        frame++;
        Assert.Equal(takesFrame, LoadPacing.FrameShareUsed());
        Assert.Equal(1, asked);
        Assert.Equal(takesFrame, LoadPacing.CollectionTookFrame);
        // Later in the same frame it still holds; the next frame, with nothing new to collect, is the step's.
        LoadPacing.StepStarting();
        Assert.Equal(takesFrame, LoadPacing.CollectionTookFrame);
        frame++;
        Assert.False(LoadPacing.CollectionTookFrame);
        Assert.False(LoadPacing.FrameShareUsed());
        Assert.Equal(1, asked);
    }
}
