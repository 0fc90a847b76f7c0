/*
 * Checks what the camera's ray detects and how that drives the interact prompt and the interact
 * presses. Most tests build a RayLevel, put a drawer or wall ahead, step a frame so the cast
 * refreshes the ray's results, then press interact and read the drawer animator's "State": 0
 * untouched, 1 opened, 2 closed again. A press acts on what the last cast found, so a step has to
 * come between changing the scene and relying on a new detection. The last test builds a bare run
 * instead, to see the ray without the objects it normally works with.
 */
using System.Numerics;
using Fledgling.Items;
using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Fledgling.Tests.Controller;
using RenderCamera = Fledgling.Platform.Rendering.Camera;

namespace Fledgling.Tests.Items;

public sealed class CameraRayCastTests
{
    [Theory]
    [InlineData(-1, false)]   // the reach falls just short of the hit point
    [InlineData(0, false)]    // exactly at the reach is out of it
    [InlineData(1, true)]     // one step of float past it is within
    public void Reach_is_strictly_less_than_the_interact_distance(int ulps, bool inReach)
    {
        using var level = new RayLevel();
        Drawer drawer = level.Drawer(2f);
        level.Run.Step();
        // Measured from a real cast rather than taken as the nominal 2, because the cases below
        // differ by a single float step and any rounding in the hit point would blur them.
        float distance = Vector3.Distance(level.Ray.hit.Point, level.Ray.Transform.Position);
        // Only the sign of ulps counts. For a distance of exactly 2, the -1 case gives a reach of
        // about 1.9999999, the 0 case 2 and the 1 case about 2.0000002; only the last leaves the
        // distance strictly below the reach.
        level.Ray.interactDistance = ulps switch { < 0 => MathF.BitDecrement(distance), 0 => distance, _ => MathF.BitIncrement(distance) };

        level.Run.Step();
        level.Interact();

        // Exact equality on purpose: had the second cast landed even one float step away, the
        // reach set above would no longer sit where the case says.
        Assert.Equal(distance, Vector3.Distance(level.Ray.hit.Point, level.Ray.Transform.Position));
        Assert.Equal(inReach, level.Ray.interactableDetected);
        Assert.Equal(inReach, level.PromptShown);
        Assert.Equal(inReach ? RayLevel.DrawerPrompt : "", level.PromptText.text);
        Assert.Equal(inReach ? 1 : 0, drawer.animator!.GetInteger("State"));
    }

    [Theory]
    [InlineData(8, (1 << 8) | (1 << Layers.IgnoreRaycast), "Cabinet")]   // the pane's layer is passed through
    [InlineData(8, 1 << Layers.IgnoreRaycast, "Pane")]
    [InlineData(Layers.IgnoreRaycast, 0, "Pane")]                        // every layer not in the mask is tested, "Ignore Raycast" too
    [InlineData(8, Layers.AllLayers, null)]
    public void The_ray_tests_every_layer_but_the_ignored_ones(int paneLayer, int ignored, string? hitName)
    {
        using var level = new RayLevel();
        level.Drawer(2f);
        level.Wall("Pane", 1f, paneLayer);
        // A set bit means the ray passes through that layer. With bit 8 set, the pane at 1 on
        // layer 8 is skipped and the cabinet at 2 is hit; with a mask of 0 nothing is skipped.
        level.Ray.raycastIgnoredLayers = ignored;

        level.Run.Step();

        // When all layers are ignored there is no hit entity, which the null case expects.
        Assert.Equal(hitName, level.Ray.hit.Entity?.Name);
        Assert.Equal(hitName == "Cabinet", level.Ray.interactableDetected);
    }

    [Fact]
    public void A_damageable_is_detected_at_any_distance_and_an_interactable_only_within_reach()
    {
        using var level = new RayLevel();
        Drawer drawer = level.Drawer(10f);
        // Both components sit on one entity, so a single hit serves both checks and only the
        // distance rule can make their results differ.
        DamageTaker taker = drawer.Entity.AddComponent<DamageTaker>();

        level.Run.Step();

        Assert.True(level.Ray.damageableDetected);
        Assert.Same(taker, level.Ray.damageable);
        Assert.False(level.Ray.interactableDetected);
        Assert.Null(level.Ray.interactbale);
        Assert.False(level.PromptShown);
        Assert.Equal("", level.PromptText.text);
    }

    [Fact]
    public void Only_the_hit_entity_is_searched_not_its_parent_or_children()
    {
        using var level = new RayLevel();
        Entity holder = level.Run.Spawn("Holder");
        // Parent and child each carry both components, so a search going up or down from the wall
        // would set one of the flags below.
        holder.AddComponent<DamageTaker>();
        holder.AddComponent<Drawer>();
        Entity wall = level.Wall("Wall", 2f);
        wall.Transform.SetParent(holder.Transform);
        Entity child = level.Run.Spawn("Child", wall);
        child.AddComponent<DamageTaker>();
        child.AddComponent<Drawer>();

        level.Run.Step();

        // Without a confirmed hit on the wall, the two false flags would also pass for a ray that
        // met nothing.
        Assert.Same(wall, level.Ray.hit.Entity);
        Assert.False(level.Ray.damageableDetected);
        Assert.False(level.Ray.interactableDetected);
    }

    [Fact]
    public void An_interactable_without_settings_is_operated_with_an_empty_prompt()
    {
        using var level = new RayLevel();
        Drawer drawer = level.Drawer(2f);
        level.Run.Step();
        Assert.Equal(RayLevel.DrawerPrompt, level.PromptText.text);

        // The drawer itself stays in reach, so the prompt must remain visible while its text drops
        // from the drawer's prompt to empty.
        level.Run.Scene.DestroyComponent(drawer.GetComponent<InteractableSettings>()!);
        level.Interact();

        Assert.True(level.PromptShown);
        Assert.Equal("", level.PromptText.text);
        Assert.Equal(1, drawer.animator!.GetInteger("State"));
    }

    [Fact]
    public void Looking_from_a_drawer_at_empty_sky_clears_everything_in_the_same_frame()
    {
        using var level = new RayLevel();
        Drawer drawer = level.Drawer(2f);
        // Makes the drawer damageable too, so one step has to clear both detections.
        drawer.Entity.AddComponent<DamageTaker>();
        level.Run.Step();
        Assert.True(level.Ray.interactableDetected && level.Ray.damageableDetected && level.PromptShown);

        drawer.Entity.SetActive(false);
        level.Run.Step();

        Assert.False(level.Ray.interactableDetected);
        Assert.False(level.Ray.damageableDetected);
        Assert.Null(level.Ray.damageable);
        Assert.False(level.PromptShown);
        Assert.Equal("", level.PromptText.text);
        // The hit goes back to its default as well, so no reader finds the point or entity of the
        // earlier cast.
        Assert.Equal(default, level.Ray.hit);
    }

    [Fact]
    public void The_prompt_is_switched_and_written_only_when_the_detection_changes()
    {
        using var level = new RayLevel();
        // the prompt started visible with its own text: the first frame with nothing in reach hid and emptied it
        Assert.False(level.PromptShown);
        Assert.Equal("", level.PromptText.text);

        Drawer drawer = level.Drawer(2f);
        level.Run.Step();
        Assert.True(level.PromptShown);
        // Same rather than Equal: the prompt takes the settings' own string object, not a newly
        // built one.
        Assert.Same(drawer.GetComponent<InteractableSettings>()!.interactInfo, level.PromptText.text);

        // what others do to the prompt meanwhile stands until the detection changes
        level.UI.interactUI!.SetActive(false);
        level.PromptText.text = "someone else's";
        level.Run.Step(5);
        Assert.False(level.PromptShown);
        Assert.Equal("someone else's", level.PromptText.text);

        drawer.Entity.SetActive(false);
        // Shown again by hand, since the prompt was left hidden above and the check that losing
        // the drawer hides it would otherwise pass without the ray doing anything.
        level.UI.interactUI.SetActive(true);
        level.Run.Step();
        Assert.False(level.PromptShown);
        Assert.Equal("", level.PromptText.text);

        drawer.Entity.SetActive(true);
        level.Run.Step();
        Assert.True(level.PromptShown);
        Assert.Equal(RayLevel.DrawerPrompt, level.PromptText.text);
    }

    [Fact]
    public void Interact_presses_open_and_close_the_drawer_in_turn()
    {
        using var level = new RayLevel();
        Drawer drawer = level.Drawer(2f);
        // The child that the animation moves: its local Z goes from 0 to 0.35 on opening and back
        // to 0 on closing, compared to three decimals.
        Transform slide = drawer.Entity.Transform.Find("Drawer")!;
        level.Run.Step();

        level.Interact();
        Assert.Equal(1, drawer.animator!.GetInteger("State"));
        level.Run.StepSeconds(1f);
        Assert.Equal(0.35f, slide.LocalPosition.Z, 3);

        level.Interact();
        Assert.Equal(2, drawer.animator.GetInteger("State"));
        level.Run.StepSeconds(1f);
        Assert.Equal(0f, slide.LocalPosition.Z, 3);

        // The third press leads from 2 back to 1; the drawer does not return to the untouched
        // state 0.
        level.Interact();
        Assert.Equal(1, drawer.animator.GetInteger("State"));
        Assert.Empty(level.Run.Log.Warnings);
    }

    [Fact]
    public void A_press_does_not_reach_an_interactable_destroyed_since_the_last_cast()
    {
        using var level = new RayLevel();
        Drawer drawer = level.Drawer(2f);
        level.Run.Step();
        // Shows that the ray still holds the drawer before it is destroyed; otherwise a State of 0
        // at the end would prove nothing about the press.
        Assert.Same(drawer, level.Ray.interactbale);

        // destroyed after this frame's cast; the next press comes before the next cast
        level.Run.Scene.DestroyComponent(drawer);
        level.Interact();

        Assert.Equal(0, drawer.animator!.GetInteger("State"));
    }

    [Fact]
    public void A_switched_off_ray_sees_nothing_and_ignores_presses()
    {
        using var level = new RayLevel();
        Drawer drawer = level.Drawer(2f);
        drawer.Entity.AddComponent<DamageTaker>();
        level.Run.Step();

        level.Ray.Enabled = false;
        // Pressed while the ray is off, with the drawer still standing in reach; the detections of
        // the last cast must be gone and State must stay 0.
        level.Interact();

        Assert.False(level.Ray.damageableDetected);
        Assert.Null(level.Ray.damageable);
        Assert.False(level.Ray.interactableDetected);
        Assert.False(level.PromptShown);
        Assert.Equal(0, drawer.animator!.GetInteger("State"));

        level.Ray.Enabled = true;
        // Switching on is followed by a frame, so that a new cast finds the drawer before the
        // press.
        level.Run.Step();
        level.Interact();
        Assert.Equal(1, drawer.animator.GetInteger("State"));
    }

    [Fact]
    public void A_drawer_without_an_animator_warns_once_and_stays_closed()
    {
        using var level = new RayLevel();
        Drawer drawer = level.Drawer(2f);
        Animator? animator = drawer.animator;
        // Only the drawer's reference is removed; the animator lives on and is handed back before
        // the third press.
        drawer.animator = null;
        level.Run.Step();

        level.Interact();
        level.Interact();
        drawer.animator = animator;
        level.Interact();

        Assert.Single(level.Run.Log.Warnings, w => w.Contains("(Drawer): no animator", StringComparison.Ordinal));
        Assert.Equal(1, animator!.GetInteger("State"));   // the first press that could open it did
    }

    [Fact]
    public void Without_hub_prompt_holder_or_camera_the_ray_warns_and_keeps_working_where_it_can()
    {
        using var run = HeadlessRun.OnRepositoryContent();
        Entity eye = run.Spawn("Eye", at: new Vector3(0, 1, 0));
        CameraRayCast ray = eye.AddComponent<CameraRayCast>();
        ray.interactDistance = 3f;
        ray.rayRange = 50f;
        // Straight ahead at z 5, beyond the interact distance of 3 but well within the ray range
        // of 50, which is enough for a damageable.
        DamageTaker taker = run.Box("Target", new Vector3(0, 1, 5), new Vector3(2, 2, 0.2f)).AddComponent<DamageTaker>();
        // Several frames pass without a main camera, yet the Single check below allows that
        // warning only once.
        run.Step(3);

        Assert.False(ray.damageableDetected);
        Assert.Single(run.Log.Warnings, w => w.Contains("no main camera", StringComparison.Ordinal));
        Assert.Contains(run.Log.Warnings, w => w.Contains("no UIManager", StringComparison.Ordinal));
        Assert.Contains(run.Log.Warnings, w => w.Contains("no InputManager", StringComparison.Ordinal));

        // The camera arrives after the ray has already warned, and the very next step must find
        // the target, so a missing camera may not switch the ray off for good.
        eye.AddComponent<RenderCamera>().main = true;
        run.Step();
        Assert.Same(taker, ray.damageable);
        Assert.Empty(run.Log.Errors);
    }
}
