using System.Numerics;
using Fledgling.Camera;
using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Fledgling.Player;

namespace Fledgling.Items;

/// <summary>
/// Aiming down sights for the gun on this entity. <see cref="SwitchAiming"/> plays the aim or cancel sound,
/// narrows the field of view to <see cref="aimFieldOfView"/>, scales look sensitivity by
/// <see cref="aimSensitivityMultiplier"/>, forbids running and damps the sway; the item eases to
/// <see cref="aimPosition"/> and, half a transition later, the crosshair hides and walking is forced. Each aim
/// press toggles aiming unless <see cref="holdAim"/> is set; a hold-to-aim gun ends it on the release.
/// </summary>
public sealed class FirstPersonAim : Component
{
    private const string ArmsLayerName = "FPS Arms";

    /// <summary>Field of view while aiming, degrees (0 to 180).</summary>
    public float aimFieldOfView;

    /// <summary>Length of the aim transition, seconds (0 to 10); the crosshair and walk speed change at its half.</summary>
    public float aimTransitionDuration;

    [Dumped] private float _aimTransitionTimer;

    public bool isAiming { get; private set; }

    /// <summary>When set, the aim press is not listened to at all.</summary>
    public bool holdAim;

    /// <summary>Look sensitivity factor while aiming (0 to 2).</summary>
    public float aimSensitivityMultiplier;

    /// <summary>Aiming may start; false during a reload.</summary>
    public bool canAim { get; set; }

    /// <summary>Copied from the weapon record; nothing reads it.</summary>
    public bool sniper { get; set; }

    /// <summary>Local position of the item while aiming.</summary>
    public Vector3 aimPosition;

    private Vector3 _initialPosition;
    private Vector3 _targetPosition;
    private ItemManager? _itemManager;
    private FirstPersonSway? _firstPersonSway;
    private WeaponObject? _weaponItem;

    private InputManager? hub;
    private Action? onAimPress;

    public override void OnStart()
    {
        canAim = true;
        isAiming = false;
        _firstPersonSway = Transform.ChildCount > 0 ? Transform.GetChild(0).Entity.GetComponent<FirstPersonSway>() : null;
        _itemManager = Transform.Parent?.Entity.GetComponent<ItemManager>();
        _initialPosition = _targetPosition = Transform.LocalPosition;
        _aimTransitionTimer = aimTransitionDuration;
        _weaponItem = GetComponent<ItemSettings>()?.item as WeaponObject;
        if (_itemManager == null) Log.Warning($"{Entity.Name} (FirstPersonAim): no ItemManager on the parent entity; aiming moves only the item");
        hub = _itemManager?.inputManager;
        if (holdAim || hub == null) return;
        onAimPress = () => SwitchAiming(!isAiming);
        hub.onADSInputDown.AddListener(onAimPress);
    }

    public override void OnUpdate()
    {
        _targetPosition = isAiming ? aimPosition : _initialPosition;
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, _targetPosition, MathF.Min(Time.DeltaTime * 20f, 1f));

        _aimTransitionTimer -= Time.DeltaTime;
        if (_aimTransitionTimer < aimTransitionDuration / 2f)
        {
            _aimTransitionTimer = aimTransitionDuration;
            ApplyHalfTransition(isAiming);
        }
    }

    public override void OnDisable()
    {
        isAiming = false;
        _targetPosition = _initialPosition;
        if (Component.Exists(_firstPersonSway)) _firstPersonSway!.swayMultiplier = 1f;
        FieldOfView? fov = _itemManager?.fieldOfView;
        if (Component.Exists(fov)) fov!.targetFOV = fov.initialFOV;
        // The weapon taken out next starts at the hip and sets nothing until it aims, and a melee weapon has
        // no aim at all: leaving the aim's look, run, crosshair and walk values would strand the player slow,
        // unable to run and without a crosshair.
        ApplyLook(false);
        ApplyHalfTransition(false);
        FirstPersonItemHeadbob? bob = _itemManager?.firstPersonItemHeadbob;
        if (Component.Exists(bob)) bob!.aiming = false;
    }

    public override void OnDestroy()
    {
        if (onAimPress != null && Component.Exists(hub)) hub!.onADSInputDown.RemoveListener(onAimPress);
    }

    /// <summary>Starts (true) or ends (false) aiming. Starting needs <see cref="canAim"/>; nothing happens while the item is put away.</summary>
    public void SwitchAiming(bool _aim)
    {
        if ((_aim && !canAim) || !Entity.ActiveSelf) return;
        // the cancel sound plays even when the item was not aiming
        PlayOneShot(_aim ? _weaponItem?.aimSFX : _weaponItem?.cancelAimSFX);
        isAiming = _aim;
        _aimTransitionTimer = aimTransitionDuration;
        FirstPersonItemHeadbob? bob = _itemManager?.firstPersonItemHeadbob;
        if (Component.Exists(bob)) bob!.aiming = _aim;
        ApplyLook(_aim);
        if (Component.Exists(_firstPersonSway)) _firstPersonSway!.swayMultiplier = _aim ? _firstPersonSway.aimSwayMultiplier : 1f;
        FieldOfView? fov = _itemManager?.fieldOfView;
        if (Component.Exists(fov)) fov!.targetFOV = _aim ? aimFieldOfView : fov.initialFOV;
    }

    /// <summary>True stops the item camera drawing the "FPS Arms" layer (the held item disappears); false draws it again.</summary>
    public void ShowFirstPersonItemGFX(bool value)
    {
        Platform.Rendering.Camera? camera = _itemManager?.secondaryCamera;
        if (!Component.Exists(camera))
        {
            Log.Warning($"{Entity.Name} (FirstPersonAim): the ItemManager has no secondaryCamera; the item cannot be hidden or shown");
            return;
        }
        int layer = Engine.GetSystem<PhysicsWorld>().NameToLayer(ArmsLayerName);
        if (layer < 0)
        {
            Log.Warning($"{Entity.Name} (FirstPersonAim): no layer named \"{ArmsLayerName}\"; the item cannot be hidden or shown");
            return;
        }
        int mask = Layers.Mask(layer);
        camera!.cullingMask = value ? camera.cullingMask & ~mask : camera.cullingMask | mask;
    }

    private void ApplyLook(bool aiming)
    {
        CameraLook? look = _itemManager?.cameraLook;
        if (Component.Exists(look)) look!.sensitivityMultiplier = aiming ? aimSensitivityMultiplier : 1f;
        DefaultMovement? movement = Movement;
        if (movement != null) movement.canRun = !aiming;
    }

    private void ApplyHalfTransition(bool aiming)
    {
        Entity? crosshair = _itemManager?.UIReference?.crosshair;
        if (Entity.Exists(crosshair)) crosshair!.SetActive(!aiming);
        DefaultMovement? movement = Movement;
        if (movement != null) movement.forceWalkSpeed = aiming;
    }

    private DefaultMovement? Movement
    {
        get
        {
            DefaultMovement? movement = _itemManager?.playerController?.defaultMovement;
            return Component.Exists(movement) ? movement : null;
        }
    }

    private void PlayOneShot(Platform.Audio.AudioClip? clip)
    {
        if (clip != null && Component.Exists(_itemManager?.audioSource)) _itemManager!.audioSource!.PlayOneShot(clip);
    }
}
