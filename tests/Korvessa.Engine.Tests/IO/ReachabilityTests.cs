/*
 * Checks that polling the reachability is cheap and that a test override wins over the probed
 * value. Override is static, so both tests leave it null for whatever runs next.
 */
namespace Korvessa.Engine.Tests;

public sealed class ReachabilityTests
{
    [Fact]
    public void Reading_the_reachability_every_frame_does_not_list_the_interfaces_each_time()
    {
        Reachability.Override = null;
        // The first read may probe and allocate; it stays outside the measurement, which covers
        // the 60 reads after it.
        var first = Reachability.InternetReachability;
        var changed = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            if (Reachability.InternetReachability != first) changed++;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, changed);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void An_override_answers_at_once_whatever_was_probed()
    {
        _ = Reachability.InternetReachability;
        Reachability.Override = NetworkReachability.NotReachable;
        try
        {
            Assert.Equal(NetworkReachability.NotReachable, Reachability.InternetReachability);
        }
        finally
        {
            Reachability.Override = null;
        }
    }
}
