/*
 * Checks that invoking a callback list of floats allocates nothing once a first call has warmed it
 * up.
 */
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Core;

[Collection(AllocationTests.Collection)]
public class CallbackListAllocationTests
{
    [Fact]
    public void A_one_value_list_with_only_run_time_listeners_invokes_without_allocating()
    {
        var list = new CallbackList<float>();
        float sum = 0f;
        list.AddListener(v => sum += v);
        list.Invoke(1f);

        AllocationTests.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) list.Invoke(0.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The warm-up call adds 1 and the hundred measured calls add 0.5 each, proving that the
        // listener ran.
        Assert.Equal(51f, sum);
        Assert.Equal(0L, allocated);
    }
}
