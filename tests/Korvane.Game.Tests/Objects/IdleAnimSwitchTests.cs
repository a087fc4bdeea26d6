using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane.Tests.Objects;

/// <summary>An object's idle animation switched off and on again: off, it leaves the update pass; on, it plays again.</summary>
public sealed class IdleAnimSwitchTests : CampTest
{
    [Fact]
    public void A_switched_off_idle_animation_stops_and_leaves_the_update_pass_and_plays_again_when_switched_on()
    {
        using var host = StartWithRepoContent();
        var board = BuildCamp();
        host.Step(2);
        var obj = DrawnObject.CreateAtPointAndSwoopToFreeCell("Bramble_2", new Vector2(board.CenterX, board.CenterY));
        Assert.NotNull(obj);
        host.StepUntil(() => obj!.MatchState == MatchStateID.Idle, 600);
        var anim = obj!.BaseAnimComponent!;
        bool Rocking() => Tweens.AnyOn(obj.Node);
        host.StepUntil(Rocking, 600);

        anim.DisableAnim();
        host.Step(400);
        Assert.False(Rocking());
        Assert.False(anim.Enabled);
        Assert.True(anim.IsAnimationStopped());

        anim.EnableAnim();
        Assert.True(anim.Enabled);
        host.StepUntil(Rocking, 600);
        Assert.Equal("", string.Join(" | ", Reported()));
    }
}
