/*
 * Checks that sequences and delayed calls run on scaled game time and that disabling their
 * component stops a pending sequence. The tests step a headless run at a fixed 0.02 s a frame, so
 * delays turn into exact frame counts.
 */
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Core;

public class SequenceTests
{
    private sealed class Timer : Component
    {
        public readonly List<int> Marks = new();
        public int calls;

        public IEnumerator<Wait> WaitThenMark(float seconds)
        {
            yield return Wait.ForSeconds(seconds);
            Marks.Add(Time.FrameCount);
        }

        public void Ping() => calls++;
    }

    [Fact]
    public void A_wait_follows_the_time_scale()
    {
        using var run = new HeadlessRun(dt: 0.02f);
        run.Engine.Time.TimeScale = 5f;
        var timer = run.Spawn("T").AddComponent<Timer>();
        timer.StartSequence(timer.WaitThenMark(1f));
        run.Step(30);
        // 1 game second at scale 5 is 0.2 real seconds: 10 frames of 0.02 s
        Assert.Equal([10], timer.Marks);
    }

    [Fact]
    public void Disabling_the_owner_stops_its_sequences()
    {
        using var run = new HeadlessRun(dt: 0.02f);
        var timer = run.Spawn("T").AddComponent<Timer>();
        timer.StartSequence(timer.WaitThenMark(0.1f));
        // One frame gets the 0.1 s wait under way; the 20 after disabling cover 0.4 s, ample for a
        // mark had it survived.
        run.Step();
        timer.Enabled = false;
        run.Step(20);
        Assert.Empty(timer.Marks);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_scaled_delay()
    {
        using var run = new HeadlessRun(dt: 0.02f);
        run.Engine.Time.TimeScale = 2f;
        var timer = run.Spawn("T").AddComponent<Timer>();
        timer.Invoke(nameof(Timer.Ping), 1f);
        // 24 frames of 0.02 s at scale 2 make 0.96 game seconds, just short of the delay. The next
        // 30 reach 2.16, where a repeating call would have fired twice.
        run.Step(24);
        Assert.Equal(0, timer.calls);
        run.Step(30);
        Assert.Equal(1, timer.calls);
    }
}
