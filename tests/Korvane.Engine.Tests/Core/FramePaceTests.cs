/*
 * Checks which frame rate the engine asks of its backend on each step, using a backend that
 * records the requests. Two engines run one after the other on the same backend and data
 * directory.
 */
using Korvane.Engine.Tests.Platform;

namespace Korvane.Engine.Tests.Core;

public class FramePaceTests
{
    [Fact]
    public void Unpaced_frames_ask_the_backend_for_no_rate_and_keep_the_chosen_rate_for_later()
    {
        var backend = new TextureRecordingBackend();
        var dir = Path.Combine(Path.GetTempPath(), "korvane-pace-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var engine = Engine.Start(new EngineOptions { FixedDeltaTime = 1f / 60, DataDir = dir, TargetFrameRate = 60 }, backend))
            {
                engine.Step();
                Application.PaceFrames = false;
                engine.Step();
                Application.TargetFrameRate = 30;   // the battery choice made while a load runs unpaced
                engine.Step();
                Application.PaceFrames = true;
                engine.Step();
                // One entry per step: 60 while paced, 0 twice while unpaced, even after 30 was
                // chosen, and then 30 once pacing returns.
                Assert.Equal([60, 0, 0, 30], backend.FrameRates);
                // Leaves pacing off on purpose, so the next engine has a stale setting to reset.
                Application.PaceFrames = false;
            }

            // A new engine starts paced, whatever the last one was left at.
            backend.FrameRates.Clear();
            using (var engine = Engine.Start(new EngineOptions { FixedDeltaTime = 1f / 60, DataDir = dir, TargetFrameRate = 60 }, backend))
            {
                engine.Step();
                Assert.Equal([60], backend.FrameRates);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
