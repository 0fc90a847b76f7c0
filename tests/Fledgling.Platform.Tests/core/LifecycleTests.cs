/*
 * Pins down the order in which components receive their callbacks, and how the frame loop copes
 * with destruction, time scaling and exceptions. Probe components append entries of the form
 * entity:phase to a static journal, and the tests step a headless run and compare that journal.
 * Because the journal is shared, it is emptied before each test, and again inside a test when the
 * setup entries do not matter.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this runs before every one of
    /// them.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    [Fact]
    public void A_loaded_batch_creates_all_before_enabling_and_enables_before_starting()
    {
        using var run = new HeadlessRun();
        // Both components belong to one batch, so each phase finishes for A and B before the next
        // begins.
        using (run.Scene.BeginBatch())
        {
            run.Spawn("A").AddComponent<Probe>();
            run.Spawn("B").AddComponent<Probe>();
        }
        run.Step();
        Assert.Equal(
            ["A:Create", "B:Create", "A:Enable", "B:Enable", "A:Start", "B:Start", "A:Update", "B:Update", "A:Late", "B:Late"],
            Probe.Journal);
    }

    [Fact]
    public void A_component_added_during_an_update_gets_no_late_update_before_its_start()
    {
        using var run = new HeadlessRun();
        run.Spawn("Spawner").AddComponent<Spawner>();
        run.Step();
        // The child appears in the middle of the update phase. It is created and enabled at once,
        // but its Start, Update and Late all wait for the next frame.
        Assert.Equal(["Child:Create", "Child:Enable"], Probe.Journal);

        run.Step();
        Assert.Equal(["Child:Create", "Child:Enable", "Child:Start", "Child:Update", "Child:Late"], Probe.Journal);
    }

    /// <summary>Adds a probe on a new entity from its first update.</summary>
    private sealed class Spawner : Component
    {
        /// <summary>
        /// Without this flag the second frame would add another child and its entries would break
        /// the expected journal.
        /// </summary>
        private bool spawned;

        public override void OnUpdate()
        {
            if (spawned) return;
            spawned = true;
            Scene.CreateEntity("Child").AddComponent<Probe>();
        }
    }

    [Fact]
    public void Run_order_puts_a_type_first_in_every_phase()
    {
        using var run = new HeadlessRun();
        using (run.Scene.BeginBatch())
        {
            // Plain is added first, so plain insertion order would put it ahead. The shared batch
            // lets the run order decide the Create phase as well.
            run.Spawn("Plain").AddComponent<Probe>();
            run.Spawn("Early").AddComponent<EarlyProbe>();
        }
        run.Step();
        Assert.Equal(["Early:Create", "Plain:Create"], Probe.Journal.Where(j => j.EndsWith(":Create")));
        Assert.Equal(["Early:Update", "Plain:Update"], Probe.Journal.Where(j => j.EndsWith(":Update")));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_creating_again()
    {
        using var run = new HeadlessRun();
        Entity parent = run.Spawn("Parent");
        run.Spawn("Child", parent).AddComponent<Probe>();
        run.Step();
        Probe.Journal.Clear();

        parent.SetActive(false);
        run.Step();
        parent.SetActive(true);
        run.Step();

        // The frame stepped while the parent was inactive leaves no entry, and the return brings
        // Enable but neither Create nor Start.
        Assert.Equal(["Child:Disable", "Child:Enable", "Child:Update", "Child:Late"], Probe.Journal);
    }

    [Fact]
    public void A_component_on_an_inactive_entity_is_created_when_the_entity_first_becomes_active()
    {
        using var run = new HeadlessRun();
        Entity e = run.Spawn("Late");
        // Must come before AddComponent, otherwise the probe would be created straight away.
        e.SetActive(false);
        e.AddComponent<Probe>();
        run.Step();
        Assert.Empty(Probe.Journal);
        e.SetActive(true);
        run.Step();
        Assert.Equal(["Late:Create", "Late:Enable", "Late:Start", "Late:Update", "Late:Late"], Probe.Journal);
    }

    /// <summary>
    /// Sixty frames at normal speed give 50 physics steps, or 5/6 of a step per frame. At scale 5 a
    /// single frame is worth 25/6, about 4.17, of which 4 whole steps run.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(5f, 60, 250)]
    [InlineData(5f, 1, 4)]
    public void Physics_steps_follow_the_time_scale(float timeScale, int frames, int expectedSteps)
    {
        using var run = new HeadlessRun();
        run.Engine.Time.TimeScale = timeScale;
        var probe = run.Spawn("P").AddComponent<Probe>();
        run.Step(frames);
        // One step fewer is accepted, since accumulated fractions may fall just short of a step.
        Assert.InRange(probe.physicsSteps, expectedSteps - 1, expectedSteps);
        // Ordinary updates stay at one per frame at any time scale.
        Assert.Equal(frames, probe.updates);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_frame_goes_on()
    {
        using var run = new HeadlessRun();
        run.Spawn("Bad").AddComponent<Thrower>();
        var good = run.Spawn("Good").AddComponent<Probe>();
        run.Step(100);
        Assert.Equal(100, good.updates);
        // one line however often it throws; the repeats are counted and the badge says so
        Assert.Contains("Bad (Thrower) Update", Assert.Single(run.Log.Of(LogLevel.Exception)));
        // One logged fault plus 99 repeats account for all 100 frames.
        Assert.Equal((1, 99L), (run.Engine.Faults.Distinct, run.Engine.Faults.Repeats));
        Assert.StartsWith("! 1 个错误 · 1 error:", new Fledgling.Platform.Rendering.FaultBadge(run.Engine).Text);
    }

    [Fact]
    public void Destroyed_entities_test_as_missing_and_get_disable_then_destroy()
    {
        using var run = new HeadlessRun();
        Entity e = run.Spawn("Gone");
        var probe = e.AddComponent<Probe>();
        run.Step();
        Probe.Journal.Clear();
        e.Destroy();
        // Checked before any further step: the entity and its component count as gone, and both
        // callbacks have run, as soon as Destroy returns.
        Assert.False(Entity.Exists(e));
        Assert.False(Component.Exists(probe));
        Assert.Equal(["Gone:Disable", "Gone:Destroy"], Probe.Journal);
        run.Step();
        Assert.Null(run.Scene.FindByName("Gone"));
    }

    [Fact]
    public void Frame_time_is_never_zero_and_long_frames_are_clamped()
    {
        using var run = new HeadlessRun();
        run.Engine.Frame(0f);
        // Code that divides by the frame time relies on this.
        Assert.True(run.Engine.Time.DeltaTime > 0f);
        run.Engine.Frame(3f);
        Assert.Equal(GameTime.MaxUnscaledDeltaTime, run.Engine.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void A_scene_load_step_that_throws_is_logged_and_the_frame_and_the_other_steps_go_on()
    {
        using var run = new HeadlessRun();
        var told = new List<string>();
        // The throwing handler is subscribed first on purpose. A plain event call would stop there
        // and never reach the second handler.
        run.Engine.Scenes.SceneLoaded += _ => throw new InvalidOperationException("bake failed");
        run.Engine.Scenes.SceneLoaded += told.Add;
        run.Engine.Scenes.Register("next", _ => { });

        run.Engine.Scenes.LoadScene("next");
        run.Step();   // the load happens at the end of the frame, inside the frame loop

        // The failing handler does not undo the load: the new scene is active and the error is
        // only logged.
        Assert.Equal("next", run.Engine.Scenes.ActiveSceneName);
        Assert.Equal(["next"], told);
        Assert.Contains(run.Log.Errors, e => e.Contains("bake failed", StringComparison.Ordinal));
    }
}
