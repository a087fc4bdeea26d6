using Korvane.Engine.Headless;

namespace Korvane.Engine.Tests.Core;

/// <summary>A component resting from the Update pass keeps its other passes, and the choice outlives a disable.</summary>
public sealed class UpdateRestTests
{
    private sealed class Rester : Probe
    {
        public void Rest(bool rest) => RestFromUpdate(rest);
    }

    [Fact]
    public void A_resting_component_misses_only_its_updates_until_it_is_let_back_even_across_a_disable()
    {
        using var host = HeadlessHost.Start();
        var r = new SceneNode("rester").AddComponent<Rester>();
        host.Step(2);
        // Resting from inside its own update: the running pass skips it from the next frame on.
        r.OnUpdate = p => ((Rester)p).Rest(true);
        host.Step(1);
        r.OnUpdate = null;
        host.Step(3);
        Assert.Equal(3, r.Count("Update"));
        Assert.Equal(6, r.Count("LateUpdate"));

        r.Enabled = false;
        r.Enabled = true;
        host.Step(2);
        Assert.Equal(3, r.Count("Update"));
        Assert.True(r.UpdateResting);

        r.Rest(false);
        host.Step(2);
        Assert.Equal(5, r.Count("Update"));
        Assert.Equal(10, r.Count("LateUpdate"));
    }
}
