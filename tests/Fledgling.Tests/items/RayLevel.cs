using System.Numerics;
using Fledgling.Input;
using Fledgling.Items;
using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Physics;
using Fledgling.Platform.UI;
using Fledgling.Tests.Camera;
using Fledgling.Tests.Controller;

namespace Fledgling.Tests.Items;

/// <summary>
/// The camera rig of <see cref="RigLevel"/> with an interaction ray on its camera (reach 3 m, range 100 m,
/// passing through "Ignore Raycast", where the player's capsule sits), a "UIManager" holding a prompt that
/// starts visible, and E as the keyboard's interact key. The camera looks along +z; things are placed by
/// the distance of their front face from the camera. Settings run inside the build batch, after the ray and
/// the holder exist, so more of the level can join the same scene-load-like creation.
/// </summary>
internal sealed class RayLevel : IDisposable
{
    public const float Reach = 3f;
    public const float Range = 100f;
    public const string DrawerPrompt = "打开抽屉";

    public RayLevel(float dt = 1f / 60, Action<RayLevel>? settings = null)
    {
        Rig = new RigLevel(dt, settings: rig =>
        {
            Rig = rig;
            rig.Run.Find("Hub/Keyboard").GetComponent<KeyboardInput>()!.interact = KeyCode.E;
            CameraRayCast ray = rig.Camera.Entity.AddComponent<CameraRayCast>();
            ray.interactDistance = Reach;
            ray.rayRange = Range;
            ray.raycastIgnoredLayers = Layers.Mask(Layers.IgnoreRaycast);
            Entity holder = rig.Run.Spawn("UI", tag: "UIManager");
            UIManager ui = holder.AddComponent<UIManager>();
            Entity promptEntity = rig.Run.Spawn("Prompt", holder);
            Text prompt = promptEntity.AddComponent<Text>();
            prompt.text = "press E";
            ui.interactUI = promptEntity;
            ui.interctInfoText = prompt;
            Ray = ray;
            UI = ui;
            PromptText = prompt;
            settings?.Invoke(this);
        });
        Run.Step(10);   // the player settles on the floor; the camera stays at its anchor
    }

    public RigLevel Rig { get; private set; } = null!;

    public HeadlessRun Run => Rig.Run;

    public CameraRayCast Ray { get; private set; } = null!;

    public UIManager UI { get; private set; } = null!;

    public Text PromptText { get; private set; } = null!;

    public bool PromptShown => UI.interactUI!.ActiveSelf;

    public Vector3 Eye => Rig.Camera.Position;

    /// <summary>A 2 × 2 × 0.2 m slab straight ahead whose near face is the distance from the camera.</summary>
    public Entity Wall(string name, float distance, int layer = 0) =>
        Run.Box(name, Eye + new Vector3(0, 0, distance + 0.1f), new Vector3(2, 2, 0.2f), layer: layer);

    /// <summary>A cabinet ahead with its collider, drawer, prompt and animator on one entity, its sliding part a child.</summary>
    public Drawer Drawer(float distance)
    {
        Entity cabinet = Wall("Cabinet", distance);
        Run.Spawn("Drawer", cabinet);
        Animator animator = cabinet.AddComponent<Animator>();
        animator.controller = Run.Engine.Resources.Load<AnimatorController>("animation/drawer.controller.json");
        cabinet.AddComponent<InteractableSettings>().interactInfo = DrawerPrompt;
        Drawer drawer = cabinet.AddComponent<Drawer>();
        drawer.animator = animator;
        return drawer;
    }

    /// <summary>Taps interact, steps the frame that reads it and one more with the key up, so taps can follow each other.</summary>
    public void Interact()
    {
        Rig.Script.Tap(KeyCode.E);
        Run.Step(2);
    }

    public void Dispose() => Rig.Dispose();
}
