/*
 * Checks that one reading of the device serves every ask until the hold time runs out, by putting
 * a counting stub in the static reader. Dispose puts the statics back, since they outlive the
 * test.
 */
namespace Korvane.Engine.Tests.Net;

public sealed class ReachabilityTests : IDisposable
{
    public void Dispose()
    {
        Network.ReadDevice = static () => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
        Network.ReachabilityHold = TimeSpan.FromSeconds(1);
        Network.ForgetReachability();
    }

    [Fact]
    public void A_reading_of_the_device_holds_for_its_time_so_asking_every_frame_lists_the_interfaces_once()
    {
        int reads = 0;
        bool up = true;
        Network.ReadDevice = () => { reads++; return up; };
        Network.ReachabilityHold = TimeSpan.FromMilliseconds(200);
        Network.ForgetReachability();
        for (int frame = 0; frame < 1000; frame++) Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Network.Reachability);
        Assert.Equal(1, reads);

        // The cable pulled: the next reading after the hold says so.
        up = false;
        // 250 ms outlasts the 200 ms hold, so the next ask reads the device again and takes reads
        // from 1 to 2.
        Thread.Sleep(250);
        Assert.Equal(NetworkReachability.NotReachable, Network.Reachability);
        Assert.Equal(2, reads);
    }
}
