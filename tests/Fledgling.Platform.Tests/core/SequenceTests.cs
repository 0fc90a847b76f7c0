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
        using var engine = new Engine(new ContentRoot(Path.GetTempPath()));
        engine.Time.TimeScale = 5f;
        var timer = engine.Scene.CreateEntity("T").AddComponent<Timer>();
        timer.StartSequence(timer.WaitThenMark(1f));
        for (int i = 0; i < 30; i++) engine.Frame(0.02f);
        // 1 game second at scale 5 is 0.2 real seconds: 10 frames of 0.02 s
        Assert.Equal([10], timer.Marks);
    }

    [Fact]
    public void Disabling_the_owner_stops_its_sequences()
    {
        using var engine = new Engine(new ContentRoot(Path.GetTempPath()));
        var timer = engine.Scene.CreateEntity("T").AddComponent<Timer>();
        timer.StartSequence(timer.WaitThenMark(0.1f));
        engine.Frame(0.02f);
        timer.Enabled = false;
        for (int i = 0; i < 20; i++) engine.Frame(0.02f);
        Assert.Empty(timer.Marks);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_scaled_delay()
    {
        using var engine = new Engine(new ContentRoot(Path.GetTempPath()));
        engine.Time.TimeScale = 2f;
        var timer = engine.Scene.CreateEntity("T").AddComponent<Timer>();
        timer.Invoke(nameof(Timer.Ping), 1f);
        for (int i = 0; i < 24; i++) engine.Frame(0.02f);
        Assert.Equal(0, timer.calls);
        for (int i = 0; i < 30; i++) engine.Frame(0.02f);
        Assert.Equal(1, timer.calls);
    }
}
