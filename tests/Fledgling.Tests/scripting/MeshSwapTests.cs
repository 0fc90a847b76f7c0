/*
 * Checks the SetMeshFilterMesh step by running it inside a small state machine instead of calling
 * it alone. Vase builds the machine and steps one frame, then each test posts BREAK and reads the
 * result from the final state, the warning log and the mesh. Since "Swept" is reached only through
 * the finished event of "Broken", arriving there proves that the step ended, whether or not it
 * found something to swap.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.StateMachines.Steps;
using Fledgling.Scripting;

namespace Fledgling.Tests.Scripting;

public sealed class MeshSwapTests
{
    /// <summary>A vase machine: BREAK enters "Broken", which swaps the mesh and sets a flag; FINISHED then leads to "Swept".</summary>
    private static (StateMachine Machine, SetMeshFilterMesh Swap) Vase(HeadlessRun run, Entity owner, TargetEntity target, Mesh broken)
    {
        var machine = owner.AddComponent<StateMachine>();
        machine.AddBoolVariable("done");
        MachineState intact = machine.AddState("Intact");
        MachineState brokenState = machine.AddState("Broken");
        MachineState swept = machine.AddState("Swept");
        var swap = new SetMeshFilterMesh();
        // Reset comes before the settings because it clears them: called after, it would put the
        // target back to the owner and the mesh to null.
        swap.OnReset();
        swap.targetObject = target;
        swap.mesh = broken;
        brokenState.AddStep(swap);
        // Placed after the swap, so "done" turns true only if the swap step let the steps behind
        // it run.
        brokenState.AddStep(new SetBool { variable = "done", value = true });
        intact.AddTransition("BREAK", brokenState);
        brokenState.AddTransition(StateMachine.FinishedEvent, swept);
        run.Step();
        return (machine, swap);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Entering_the_state_swaps_the_mesh_of_the_owner_or_a_named_entity(bool named)
    {
        using var run = StoryBench.Start();
        Mesh intact = Mesh.Primitive(PrimitiveType.Cylinder), broken = Mesh.Primitive(PrimitiveType.Cube);
        Entity vase = run.Spawn("Vase");
        Entity shards = run.Spawn("Shards");
        Entity shown = named ? shards : vase;
        // Only the entity that should change gets a filter, so a swap aimed at the wrong one would
        // find none and warn.
        shown.AddComponent<MeshFilter>().mesh = intact;
        var (machine, _) = Vase(run, vase, named ? TargetEntity.Named("Shards") : TargetEntity.Owner(), broken);

        // No frame is stepped after this, so the swap, the flag and the move to "Swept" must all
        // happen within the call.
        machine.PostEvent("BREAK");

        Assert.Same(broken, shown.GetComponent<MeshFilter>()!.mesh);
        Assert.Equal("Swept", machine.CurrentStateName);
        Assert.Empty(run.Log.Of(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_mesh_filter_it_warns_once_and_the_state_goes_on()
    {
        using var run = StoryBench.Start();
        Entity vase = run.Spawn("Vase");
        var (machine, _) = Vase(run, vase, TargetEntity.Owner(), Mesh.Primitive(PrimitiveType.Cube));

        machine.PostEvent("BREAK");

        Assert.Equal(["SetMeshFilterMesh: No MeshFilter found on Vase"], run.Log.Of(LogLevel.Warning));
        Assert.True(machine.FindBoolVariable("done")!.Value);
        Assert.Equal("Swept", machine.CurrentStateName);
    }

    [Fact]
    public void A_missing_target_is_silent_and_reset_clears_the_settings_under_the_mesh_category()
    {
        using var run = StoryBench.Start();
        Entity vase = run.Spawn("Vase");
        var (machine, swap) = Vase(run, vase, TargetEntity.Named("Nowhere"), Mesh.Primitive(PrimitiveType.Cube));
        machine.PostEvent("BREAK");
        // An unknown target name logs nothing, unlike a target that exists but lacks a filter.
        Assert.Empty(run.Log.Of(LogLevel.Warning));
        Assert.Equal("Swept", machine.CurrentStateName);

        swap.OnReset();
        Assert.True(swap.targetObject.IsOwner);
        Assert.Null(swap.mesh);
        Assert.Equal("Mesh", StateAction.CategoryOf(typeof(SetMeshFilterMesh)));
    }
}
