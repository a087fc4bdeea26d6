namespace Korvane.Bench;

/// <summary>
/// A camp set up, then only frames or only bare loops, for a counter outside the process
/// (<c>perf stat -e cycles:u,instructions:u</c>): run it with a count of 0 and with a large one, and the difference
/// is what the frames or loops cost, in cycles the process itself ran, which a loaded machine moves far less than
/// the wall clock.
/// </summary>
internal static class FrameCycles
{
    public static int Run(string what, int count)
    {
        using var camp = CampFixture.Start(2000, settleFrames: 300);
        if (Environment.GetEnvironmentVariable("KV_REST") == "1") camp.StopIdleAnimations();
        var bare = BareQuadLoop.From(camp.Host.Engine);
        // Warm both up alike, so the counted runs are of compiled, settled code.
        camp.Host.Step(200);
        for (int i = 0; i < 200; i++) bare.Run();
        if (what == "frames") camp.Host.Step(count);
        else if (what == "bare") for (int i = 0; i < count; i++) bare.Run();
        Console.WriteLine($"{what} {count}");
        return 0;
    }
}
