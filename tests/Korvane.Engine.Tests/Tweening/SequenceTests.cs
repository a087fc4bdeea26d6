/*
 * Checks how a sequence plays its member tweens on a single timeline: when callbacks fire, when
 * members read their start values, how a loop rewinds and what is refused after the start. Each
 * test opens its own headless host, builds the tweens and the sequence, then steps frames by hand,
 * so a time in seconds becomes a fixed number of frames at 60 a second.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    [Fact]
    public void Callbacks_fire_in_timeline_order_on_the_expected_frames()
    {
        using var host = HeadlessHost.Start();
        var log = new List<string>();
        // Frames are logged relative to this count, so the expected numbers don't depend on where
        // the host's frame counter stands.
        long start = host.Engine.FrameCount;
        void Mark(string what) => log.Add($"{what}@{host.Engine.FrameCount - start}");

        var a = Tweens.Value(0, 1, 0.3f, _ => { }).OnComplete(() => Mark("A done"));
        var b = Tweens.Value(0, 1, 0.2f, _ => { }).OnComplete(() => Mark("B done"));
        var c = Tweens.Value(0, 1, 0.1f, _ => { }).OnStart(() => Mark("C start")).OnComplete(() => Mark("C done"));
        var s = Tweens.Sequence()
            .Append(a)                       // 0 .. 0.3
            .Join(b)                         // 0 .. 0.2
            .Insert(0.1f, c)                 // 0.1 .. 0.2
            .InsertCallback(0.25f, () => Mark("at 0.25"))
            .AppendInterval(0.2f)            // the sequence now ends at 0.5
            .AppendCallback(() => Mark("end"))
            .OnStart(() => Mark("seq start"))
            .OnComplete(() => Mark("seq done"));
        Assert.Equal(0.5f, s.Duration, 5);

        // Ten frames past the timeline's 30, so a callback that fired late or twice would show in
        // the log.
        host.Step(40);

        // 60 frames a second: 0.1 s is frame 6, 0.2 s frame 12, 0.25 s frame 15, 0.3 s frame 18, 0.5 s frame 30.
        Assert.Equal(new[]
        {
            "seq start@1", "C start@6", "B done@12", "C done@12", "at 0.25@15", "A done@18", "end@30", "seq done@30",
        }, log);
        Assert.False(s.IsActive);
        Assert.False(a.IsActive);
    }

    [Fact]
    public void Members_take_their_start_values_when_the_sequence_reaches_them_and_rewind_each_loop()
    {
        using var host = HeadlessHost.Start();
        var n = new SceneNode("Piece");
        int loops = 0;
        var s = Tweens.Sequence()
            .Append(Tweens.MoveBy(n, new Vector3(1, 0, 0), 0.25f))
            .Append(Tweens.MoveBy(n, new Vector3(0, 1, 0), 0.25f))
            .SetLoops(2)
            .OnStepComplete(() => loops++);

        // The second move begins at 0.25 s from (1, 0, 0), where the first left the node; a start
        // value read when it was made would end it at (0, 1, 0).
        host.StepSeconds(0.5);
        Assert.Equal(new Vector3(1, 1, 0), n.LocalPosition);
        Assert.Equal(1, loops);

        host.Step(3);   // the second loop starts from the rewound pose
        Assert.True(n.LocalPosition.Y == 0 && n.LocalPosition.X is > 0 and < 0.5f, $"at {n.LocalPosition}");

        host.StepSeconds(0.5);
        Assert.Equal(new Vector3(1, 1, 0), n.LocalPosition);
        Assert.Equal(2, loops);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Members_are_driven_only_by_their_sequence()
    {
        using var host = HeadlessHost.Start();
        float v = 0;
        var member = Tweens.Value(0, 1, 0.5f, x => v = x).SetEase(Ease.Linear);
        var s = Tweens.Sequence().PrependInterval(0.5f).Append(member);
        // PrependInterval before anything shifts later appends too: the member starts at 0.5 s.
        host.StepSeconds(0.25);
        // Had the engine also advanced the member by itself, v would be 0.25 / 0.5 = 0.5 here.
        Assert.Equal(0f, v);
        s.Pause();
        host.StepSeconds(1);
        Assert.Equal(0f, v);
        s.Play();
        // The sequence reaches 0.75 s; less the 0.5 s interval that is 0.25 s, half of the member.
        host.StepSeconds(0.5);
        Assert.Equal(0.5f, v, 2);

        // Adding to a started sequence, or a member to a second sequence, is refused with an error.
        s.Append(Tweens.Value(0, 1, 1, _ => { }));
        Tweens.Sequence().Append(member);
        Assert.Equal(2, host.Log.Count(e => e.Level == LogLevel.Error));
        // Still 0.5 s of interval plus 0.5 s of member: the refused one-second append did not
        // lengthen it.
        Assert.Equal(1f, s.Duration, 5);
    }
}
