using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Core;

[Collection(AllocationTests.Collection)]
public sealed class LogTests
{
    [Fact]
    public void A_warning_every_frame_keeps_the_capture_capped_and_a_steady_frame_allocates_nothing()
    {
        var book = new LogBook(64);
        using var run = new HeadlessRun();
        using (Log.Capture(book))
        {
            run.Spawn("Nag").AddComponent<Nag>();
            run.Step(200);   // JIT and lists warm
            long allocated = run.AllocatedBytesOver(100_000);

            Assert.Equal(0L, allocated);   // nothing allocated on the frame thread: the run's memory stays flat
        }
        IReadOnlyList<LoggedLine> kept = book.Snapshot();
        Assert.Equal(64, kept.Count);
        Assert.All(kept, l => Assert.Equal(new LoggedLine(LogLevel.Warning, Nag.Text), l));
        Assert.Equal(100_200 - 64, book.Dropped);
        Assert.Equal(0, book.Repeats);   // one line a frame: nothing repeats within a frame
        Assert.Equal(1 << 16, run.Log.Warnings.Count);   // the run's own capture, outside this one, saw them too and is capped as well
    }

    [Fact]
    public void Lines_repeated_within_a_frame_are_counted_and_a_new_frame_starts_afresh()
    {
        var book = new LogBook(8);
        using (Log.Capture(book))
        {
            Log.Info("same");
            Log.Info("same");
            Log.Warning("same");   // another level is another line
            Log.BeginFrame();
            Log.Warning("same");
        }
        Assert.Equal(1, book.Repeats);
        Assert.Equal(4, book.Snapshot().Count);
    }

    [Fact]
    public void A_capture_sees_only_the_lines_of_its_own_code_flow()
    {
        using var mine = new CapturedLog();
        using var ready = new ManualResetEventSlim();
        var other = new Thread(() =>
        {
            using var theirs = new CapturedLog();
            Log.Warning("from the other thread");
            ready.Set();
        });
        using (ExecutionContext.SuppressFlow()) other.Start();   // an unrelated run, as a parallel test would be
        ready.Wait();
        other.Join();
        Log.Warning("from this test");

        Assert.Equal(["from this test"], mine.Warnings);
    }

    [Fact]
    public void A_full_book_drops_the_oldest_lines_first()
    {
        var book = new LogBook(2);
        using (Log.Capture(book))
        {
            Log.Info("one");
            Log.BeginFrame();
            Log.Info("two");
            Log.BeginFrame();
            Log.Info("three");
        }
        Assert.Equal([new LoggedLine(LogLevel.Info, "two"), new LoggedLine(LogLevel.Info, "three")], book.Snapshot());
        Assert.Equal(1, book.Dropped);
    }

    /// <summary>Logs the same warning every frame.</summary>
    private sealed class Nag : Component
    {
        public const string Text = "Nag: still nothing to do";

        public override void OnUpdate() => Log.Warning(Text);
    }
}
