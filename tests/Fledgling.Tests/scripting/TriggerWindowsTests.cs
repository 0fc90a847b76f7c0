/*
 * Checks the cooldown that TriggerWindows keeps for each class. TryTake receives the class, the
 * current time and the cooldown, and its answer is compared with the time LastTriggerTime reports
 * afterwards.
 */
using Fledgling.Platform.Core;
using Fledgling.Scripting;

namespace Fledgling.Tests.Scripting;

public sealed class TriggerWindowsTests
{
    /// <summary>
    /// Empty marker types: only their Type objects are used, as keys.
    /// </summary>
    private sealed class ClassA;
    private sealed class ClassB;

    [Theory]
    [InlineData(0.15f, false)]
    [InlineData(0.2f, true)] // exactly the cooldown passes
    [InlineData(0.25f, true)]
    public void Second_trigger_passes_only_after_the_cooldown(float gap, bool passes)
    {
        using var run = new HeadlessRun();
        var windows = run.Engine.GetSystem<TriggerWindows>();
        Assert.True(windows.TryTake(typeof(ClassA), 1f, 0.2f));
        Assert.Equal(passes, windows.TryTake(typeof(ClassA), 1f + gap, 0.2f));
        // A refused trigger must not move the stored time: a gap of 0.15 leaves it at 1, a gap of
        // 0.25 makes it 1.25.
        Assert.Equal(passes ? 1f + gap : 1f, windows.LastTriggerTime(typeof(ClassA)));
    }

    [Fact]
    public void Classes_have_separate_windows_starting_far_in_the_past()
    {
        using var run = new HeadlessRun();
        var windows = run.Engine.GetSystem<TriggerWindows>();
        Assert.Equal(-999f, windows.LastTriggerTime(typeof(ClassA)));
        Assert.True(windows.TryTake(typeof(ClassA), 0f, 0.2f)); // the very first trigger of a run, at time 0
        Assert.True(windows.TryTake(typeof(ClassB), 0f, 0.2f));
        // Only 0.1 after ClassA's own trigger, so it is refused.
        Assert.False(windows.TryTake(typeof(ClassA), 0.1f, 0.2f));
        // a new run starts with fresh windows
        using var next = new HeadlessRun();
        Assert.Equal(-999f, next.Engine.GetSystem<TriggerWindows>().LastTriggerTime(typeof(ClassA)));
    }
}
