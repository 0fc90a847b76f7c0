namespace Fledgling.Testing;

/// <summary>
/// Tests that count a steady frame's allocated bytes: with other tests running meanwhile, the runtime's own
/// work (compiling hot methods at a higher tier) lands in their window, so each test assembly puts them in one
/// collection of this name, defined with <c>DisableParallelization = true</c>.
/// </summary>
public static class AllocationTests
{
    public const string Collection = "allocation";

    /// <summary>
    /// Call right before reading <see cref="GC.GetAllocatedBytesForCurrentThread"/>: a collection empties this
    /// thread's allocation buffer, which a collection started by another thread would otherwise count.
    /// </summary>
    public static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
