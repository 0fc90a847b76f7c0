/*
 * Tests the steps that drive what the player sees: animator parameters and states, label text and
 * material colour. Both tests build one state whose steps find their targets by entity name, then
 * step a single frame, which starts the machine and runs the entry steps. They then read the
 * target components directly, and also check what must stay untouched or be warned about.
 */
using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.StateMachines.Steps;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.Tests.StateMachines;

public class PresentationStepTests
{
    /// <summary>
    /// Loads from the located content folder, because the controllers used below are not in the
    /// folder of the headless run. It is static, so the tests of this class share one instance.
    /// </summary>
    private static readonly Resources shipped = new(ContentRoot.Locate(null));

    [Fact]
    public void Animator_steps_set_parameters_and_play_states_on_the_target()
    {
        using var run = MachineBench.Start();
        Entity cabinet = run.Spawn("Cabinet");
        var drawer = cabinet.AddComponent<Animator>();
        drawer.controller = shipped.Load<AnimatorController>("animation/drawer.controller.json");
        var runner = run.Spawn("Runner").AddComponent<Animator>();
        runner.controller = shipped.Load<AnimatorController>("animation/npc.controller.json");
        StateMachine m = run.Machine();
        MachineState a = m.AddState("A");
        a.AddStep(new SetAnimatorInt { target = TargetEntity.Named("Cabinet"), parameter = "State", value = 3 });   // no transition on 3
        a.AddStep(new PlayAnimation { target = TargetEntity.Named("Cabinet"), state = "Open" });
        a.AddStep(new SetAnimatorBool { target = TargetEntity.Named("Runner"), parameter = "walkToRun", value = true });
        // No entity has this name. The step must log a warning with its own type and the missing
        // name instead of failing.
        a.AddStep(new SetAnimatorBool { target = TargetEntity.Named("Nobody"), parameter = "walkToRun", value = true });
        // The probe is never told to complete, so the state stays active and does not finish.
        a.AddStep(new ProbeStep());
        run.Step();
        Assert.Equal(3, drawer.GetInteger("State"));
        Assert.Equal("Open", drawer.CurrentStateName);
        Assert.True(runner.GetBool("walkToRun"));
        Assert.Contains(run.Log.Warnings, w => w.Contains("SetAnimatorBool") && w.Contains("Nobody"));
    }

    [Fact]
    public void SetText_and_SetMaterialColor_change_only_their_target()
    {
        using var run = MachineBench.Start();
        var label = run.Spawn("Label").AddComponent<Text>();
        label.text = "old";
        var shared = new Material(null, "shared");
        Entity cube = run.Spawn("Cube");
        cube.AddComponent<MeshFilter>();
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.material = shared;
        Entity other = run.Spawn("Other");
        other.AddComponent<MeshFilter>();
        var otherRenderer = other.AddComponent<MeshRenderer>();
        // Both renderers start on the same material instance. Colouring Cube must therefore give
        // it a material of its own: writing red into the shared one would also recolour Other and
        // fail the check for white.
        otherRenderer.material = shared;
        StateMachine m = run.Machine();
        MachineState a = m.AddState("A");
        a.AddStep(new SetText { target = TargetEntity.Named("Label"), text = "拿起杯子" });
        a.AddStep(new SetMaterialColor { target = TargetEntity.Named("Cube"), color = new Color(1f, 0f, 0f) });
        a.AddStep(new ProbeStep());
        run.Step();
        Assert.Equal("拿起杯子", label.text);
        Assert.Equal(new Color(1f, 0f, 0f), renderer.material!.Color);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, otherRenderer.material);
    }
}
