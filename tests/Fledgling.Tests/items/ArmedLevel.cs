using System.Numerics;
using Fledgling.Input;
using Fledgling.Items;
using Fledgling.Platform.Animation;
using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Physics;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;
using Fledgling.Tests.Camera;
using RenderCamera = Fledgling.Platform.Rendering.Camera;

namespace Fledgling.Tests.Items;

/// <summary>
/// The player of <see cref="RayLevel"/> armed the way a scene arms it: the "UIManager" holder gains a crosshair
/// and an item information panel, the hub a mouse source (fire Mouse0, aim Mouse1) and R as the keyboard's
/// reload key, an on-screen aim button, and under the main camera an item camera for the "FPS Arms" layer and
/// the item rig: head-bob entity (animator, <see cref="FirstPersonItemHeadbob"/>) → item manager (switch curve,
/// shared audio source, the player's inventory) → the items the build callback adds, in FPItemIndex order.
/// Everything is made in one batch, so creation runs as in a scene load.
/// </summary>
internal sealed class ArmedLevel : IDisposable
{
    public const string InventoryPath = "items/player.inventory.json";
    public const string Rifle = "items/rifle.item.json";
    public const string Pistol = "items/pistol.item.json";
    public const string Knife = "items/knife.item.json";
    public const string LightAmmo = "items/light-ammo.item.json";
    public const string HeavyAmmo = "items/heavy-ammo.item.json";
    public const string GunController = "animation/gun.controller.json";
    public const string KnifeController = "animation/knife.controller.json";
    public const string ItemHeadbobController = "animation/item-headbob.controller.json";

    /// <summary>Length of a switch (the curve's last key), seconds; the new item comes in at half of it.</summary>
    public const float SwitchSeconds = 0.3f;

    public const float AimFieldOfView = 40f;
    public const float AimTransitionSeconds = 0.2f;
    public const float AimSensitivity = 0.5f;
    public static readonly Vector3 HipPosition = new(0.25f, -0.2f, 0.4f);
    public static readonly Vector3 AimPosition = new(0f, -0.1f, 0.2f);

    public const KeyCode FireKey = KeyCode.Mouse0;
    public const KeyCode AimKey = KeyCode.Mouse1;
    public const KeyCode ReloadKey = KeyCode.R;

    private Entity managerEntity = null!;
    private bool anyAdded;

    public ArmedLevel(Action<ArmedLevel>? items = null, float dt = 1f / 60)
    {
        Level = new RayLevel(dt, settings: level =>
        {
            Level = level;
            HeadlessRun run = level.Run;
            Entity hub = level.Rig.Hub.Entity;
            run.Find("Hub/Keyboard").GetComponent<KeyboardInput>()!.reload = ReloadKey;
            MouseCameraInput mouse = run.Spawn("Mouse", hub).AddComponent<MouseCameraInput>();
            mouse.fire = FireKey;
            mouse.ADS = AimKey;

            Entity holder = level.UI.Entity;
            level.UI.crosshair = run.Spawn("Crosshair", holder);
            Panel = BuildPanel(run, holder);
            level.UI.FPItemInfoUI = Panel;
            AimButton = run.Spawn("AimButton", holder).AddComponent<UIButton>();
            AimButton.Entity.AddComponent<ADSButton>();

            Entity camera = level.Rig.Camera.Entity;
            Entity itemCamera = run.Spawn("ItemCamera", camera);
            ItemCamera = itemCamera.AddComponent<RenderCamera>();
            ItemCamera.depth = 1f;
            ItemCamera.cullingMask = Layers.Mask(ArmsLayer);

            Entity bob = run.Spawn("ItemRig", camera);
            HeadbobAnimator = bob.AddComponent<Animator>();
            HeadbobAnimator.controller = run.Engine.Resources.Load<AnimatorController>(ItemHeadbobController);
            Headbob = bob.AddComponent<FirstPersonItemHeadbob>();

            managerEntity = run.Spawn("Items", bob);
            Audio = managerEntity.AddComponent<AudioSource>();
            Inventory = run.Engine.Resources.Load<InventoryObject>(InventoryPath)
                ?? throw new InvalidOperationException($"{InventoryPath} did not load");
            Manager = managerEntity.AddComponent<ItemManager>();
            Manager.audioSource = Audio;
            Manager.secondaryCamera = ItemCamera;
            Manager.playerInventory = Inventory;
            Manager.itemSwitchAnimation = new Curve(CurveMode.Linear, new CurveKey(0f, 0f), new CurveKey(SwitchSeconds / 2, 1f), new CurveKey(SwitchSeconds, 0f));
            Manager.switchThreshhold = 0.5f;
            // these tests were written for a hold-to-aim rifle with an aim assist of 12 that fires only on
            // request, and a toggle-aim pistol; the Arena's records differ, so the tests pin what they assume
            WeaponObject rifle = Record(Rifle), pistol = Record(Pistol);
            (rifle.holdAds, rifle.automaticFire, rifle.aimAssistStrength, pistol.holdAds) = (true, false, 12f, false);
            items?.Invoke(this);
        });
    }

    public RayLevel Level { get; private set; } = null!;

    public HeadlessRun Run => Level.Run;

    public RigLevel Rig => Level.Rig;

    public ScriptedInput Script => Run.Script;

    public InputManager Hub => Rig.Hub;

    public CameraRayCast Ray => Level.Ray;

    public UIManager UI => Level.UI;

    public Entity Crosshair => UI.crosshair!;

    public FPItemInfoUI Panel { get; private set; } = null!;

    public UIButton AimButton { get; private set; } = null!;

    public RenderCamera ItemCamera { get; private set; } = null!;

    public Animator HeadbobAnimator { get; private set; } = null!;

    public FirstPersonItemHeadbob Headbob { get; private set; } = null!;

    public ItemManager Manager { get; private set; } = null!;

    public AudioSource Audio { get; private set; } = null!;

    public InventoryObject Inventory { get; private set; } = null!;

    /// <summary>The layer the held items sit on, which the item camera draws.</summary>
    public int ArmsLayer => Run.Engine.GetSystem<PhysicsWorld>().NameToLayer("FPS Arms");

    /// <summary>
    /// A weapon record as this run loaded it. Records are shared by every reader in one run only, so a test
    /// may change one in its build callback, before the items take it.
    /// </summary>
    public WeaponObject Record(string recordPath) =>
        Run.Engine.Resources.Load<ItemObject>(recordPath) as WeaponObject
            ?? throw new InvalidOperationException($"{recordPath} is not a weapon record");

    /// <summary>The inventory's slot for a record, by path.</summary>
    public InventorySlot Slot(string recordPath)
    {
        ItemObject record = Run.Engine.Resources.Load<ItemObject>(recordPath)!;
        return Inventory.container.Find(s => ReferenceEquals(s.item, record))
            ?? throw new InvalidOperationException($"{InventoryPath} has no slot for {recordPath}");
    }

    /// <summary>
    /// An item entity under the manager with <see cref="ItemSettings"/> (the record at the path, the player's
    /// inventory), <see cref="WeaponStats"/> and the weapon component, at the child position its FPItemIndex
    /// names: items are added in index order, and free positions before it get empty, inactive slots. The
    /// first item added starts active.
    /// </summary>
    public Entity AddWeapon<TWeapon>(string recordPath) where TWeapon : Component, new()
    {
        ItemObject record = Run.Engine.Resources.Load<ItemObject>(recordPath)
            ?? throw new InvalidOperationException($"{recordPath} did not load");
        Transform items = managerEntity.Transform;
        if (record.FPItemIndex < items.ChildCount)
            throw new InvalidOperationException($"{recordPath} has FPItemIndex {record.FPItemIndex}, but item {items.ChildCount} is next: add items in index order");
        while (items.ChildCount < record.FPItemIndex) Run.Spawn($"Slot {items.ChildCount}", managerEntity).SetActive(false);
        Entity item = Run.Spawn(record.itemName, managerEntity, layer: ArmsLayer);
        item.SetActive(!anyAdded);
        anyAdded = true;
        ItemSettings settings = item.AddComponent<ItemSettings>();
        settings.item = record;
        settings.playerInventory = Inventory;
        item.AddComponent<WeaponStats>();
        item.AddComponent<TWeapon>();
        return item;
    }

    /// <summary>
    /// A gun item: the weapon parts plus <see cref="FirstPersonAim"/> (aim at 40°, 0.2 s transition, half
    /// sensitivity, eased to (0, −0.1, 0.2)), a sway child and below it the model, animated by the gun's
    /// controller, with a muzzle flash.
    /// </summary>
    public Gun AddGun(string recordPath)
    {
        Entity item = AddWeapon<Gun>(recordPath);
        item.Transform.LocalPosition = HipPosition;
        FirstPersonAim aim = item.AddComponent<FirstPersonAim>();
        aim.aimFieldOfView = AimFieldOfView;
        aim.aimTransitionDuration = AimTransitionSeconds;
        aim.aimSensitivityMultiplier = AimSensitivity;
        aim.aimPosition = AimPosition;
        Entity sway = Run.Spawn("Sway", item, layer: ArmsLayer);
        FirstPersonSway swayer = sway.AddComponent<FirstPersonSway>();
        swayer.swayAmount = 2f;
        swayer.rotationClamp = 4f;
        swayer.lerpSpeed = 8f;
        swayer.aimSwayMultiplier = 0.25f;
        swayer.xSwayMultiplier = swayer.ySwayMultiplier = swayer.zSwayMultiplier = 1f;
        Entity model = Run.Spawn("Model", sway, layer: ArmsLayer);
        Gun gun = item.GetComponent<Gun>()!;
        gun.gunAnimator = model.AddComponent<Animator>();
        gun.gunAnimator.controller = Run.Engine.Resources.Load<AnimatorController>(GunController);
        gun.MuzzleFlash = Run.Spawn("Muzzle", model, layer: ArmsLayer).AddComponent<ParticleEmitter>();
        return gun;
    }

    /// <summary>A melee item: the weapon component with a model child animated by the knife's controller.</summary>
    public Entity AddMelee<TMelee>(string recordPath = Knife) where TMelee : Component, new()
    {
        Entity item = AddWeapon<TMelee>(recordPath);
        Animator animator = Run.Spawn("Model", item, layer: ArmsLayer).AddComponent<Animator>();
        animator.controller = Run.Engine.Resources.Load<AnimatorController>(KnifeController);
        return item;
    }

    /// <summary>A static damageable slab straight ahead, its near face at the distance from the camera.</summary>
    public DamageTaker Target(float distance = 5f) => Level.Wall("Target", distance).AddComponent<DamageTaker>();

    /// <summary>Presses fire through the mouse source and steps the frame that reads it.</summary>
    public void HoldFire()
    {
        Script.Press(FireKey);
        Run.Step();
    }

    public void ReleaseFire()
    {
        Script.Release(FireKey);
        Run.Step();
    }

    /// <summary>Presses the aim key through the mouse source and steps the frame that reads it.</summary>
    public void PressAim()
    {
        Script.Press(AimKey);
        Run.Step();
    }

    public void ReleaseAim()
    {
        Script.Release(AimKey);
        Run.Step();
    }

    /// <summary>A press and a release of the aim key, one frame each.</summary>
    public void TapAim()
    {
        PressAim();
        ReleaseAim();
    }

    /// <summary>Taps the keyboard's reload key: the frame that reads it and one with the key up.</summary>
    public void TapReload()
    {
        Script.Tap(ReloadKey);
        Run.Step(2);
    }

    /// <summary>Starts a switch to the item at the index and steps until it is over.</summary>
    public void SwitchTo(int index)
    {
        Manager.SwitchToItem(index);
        Run.StepSeconds(SwitchSeconds + 0.1f);
    }

    public void Dispose() => Level.Dispose();

    private static FPItemInfoUI BuildPanel(HeadlessRun run, Entity holder)
    {
        Entity panel = run.Spawn("ItemInfo", holder, tag: "WeaponInfoUI");
        FPItemInfoUI info = panel.AddComponent<FPItemInfoUI>();
        info.ammunitionCount = run.Spawn("Rounds", panel).AddComponent<Text>();
        info.totalAmmunition = run.Spawn("Reserve", panel).AddComponent<Text>();
        info.itemName = run.Spawn("Name", panel).AddComponent<Text>();
        info.ammunitionIcon = run.Spawn("AmmoIcon", panel).AddComponent<Image>();
        info.itemIcon = run.Spawn("Icon", panel).AddComponent<Image>();
        panel.SetActive(false);   // the held weapon shows it
        return info;
    }
}
