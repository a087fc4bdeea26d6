using Korvane.Engine;
using Zarvo.Korvane.Tests.Popups;

namespace Zarvo.Korvane.Tests.Events.Daily;

/// <summary>The welfare screens' reward fly: five copies, each landing once at the target and then gone.</summary>
public sealed class RewardFlyTests : PopupTest
{
    [Fact]
    public void Five_copies_fly_to_the_target_and_each_is_removed_as_it_lands()
    {
        var root = new SceneNode("FlyProbe");
        var from = new SceneNode("From", root) { LocalPosition = new System.Numerics.Vector3(-300, 0, 0) };
        var to = new SceneNode("To", root) { LocalPosition = new System.Numerics.Vector3(300, 200, 0) };
        int landed = 0;

        RewardFly.Fly(from, "Icon_Star", to, null, () => landed++);
        host.Step();
        Assert.Equal(RewardFly.Copies, from.Children.Count);
        host.StepSeconds(0.5);
        Assert.Equal(0, landed);   // still under way
        host.StepSeconds(1.5);

        Assert.Equal(RewardFly.Copies, landed);
        Assert.Empty(from.Children);
        Assert.Empty(RewardFly.RaisedBars);
    }
}
