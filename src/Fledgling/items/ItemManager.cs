using Fledgling.Camera;
using Fledgling.Input;
using Fledgling.Platform.Animation;
using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;
using Fledgling.Player;
using RenderCamera = Fledgling.Platform.Rendering.Camera;

namespace Fledgling.Items;

/// <summary>
/// Holds the first-person items (its children, in child order: a child's position is its record's
/// FPItemIndex) and switches between them: the rig tips down along <see cref="itemSwitchAnimation"/> (value × 45
/// degrees of pitch) and the new item is activated once the switch is strictly past
/// <see cref="switchThreshhold"/> of the curve's length. It also gathers what every held item needs, so items
/// reach the hub, the player, the camera's components and the shared audio source through it. Nothing is
/// activated before the first frame: the items keep the active flags the scene gives them.
/// </summary>
public sealed class ItemManager : Component
{
    public const int NoItem = 9999;

    public AimAssist? aimAssist;
    public FieldOfView? fieldOfView;
    public CameraLook? cameraLook;
    public FirstPersonItemHeadbob? firstPersonItemHeadbob;
    public CameraRayCast? cameraRayCast;
    public InputManager? inputManager;
    public UIManager? UIReference;

    /// <summary>The camera that draws the held item (the "FPS Arms" layer).</summary>
    public RenderCamera? secondaryCamera;

    public PlayerController? playerController;

    /// <summary>The player's inventory; nothing here reads it.</summary>
    public InventoryObject? playerInventory;

    /// <summary>The shared source the items play their one-shot sounds on.</summary>
    public AudioSource? audioSource;

    /// <summary>Shape of the switch: value × 45 is the rig's pitch in degrees; the last key's time is the switch's length.</summary>
    public Curve? itemSwitchAnimation;

    /// <summary>Fraction of the switch (0 to 1) after which the new item is activated.</summary>
    public float switchThreshhold;

    [Dumped] private float _switchRot;

    /// <summary>True while a switch is under way; guns do not fire meanwhile.</summary>
    public bool switching { get; private set; }

    [Dumped] private float _switchTimer;
    private float _lerpTime;

    /// <summary>The item entities, in child order.</summary>
    public readonly List<Entity> items = [];

    [Dumped] private int _switchIndex;
    [Dumped] private int _currentItemIndex = NoItem;
    private bool _switched;

    /// <summary>Index of the active item, or <see cref="NoItem"/> before the first switch.</summary>
    public int CurrentItemIndex => _currentItemIndex;

    /// <summary>Index of the item a switch under way goes to, else <see cref="CurrentItemIndex"/>.</summary>
    public int TargetItemIndex => switching ? _switchIndex : _currentItemIndex;

    public override void OnCreate()
    {
        playerController = Scene.FindWithTag("Player")?.GetComponent<PlayerController>();
        UIReference = Scene.FindWithTag("UIManager")?.GetComponent<UIManager>();
        Entity? cameraEntity = RenderCamera.GetMain(Engine)?.Entity;
        // in a scene load the cameras enable after every creation step, so the main camera may only be known
        // before the first frame; until then look above: the rig sits below the main camera
        cameraEntity ??= FindCameraAbove();
        TakeCameraParts(cameraEntity);
        firstPersonItemHeadbob = Transform.Parent?.Entity.GetComponent<FirstPersonItemHeadbob>();
        inputManager = playerController?.inputManager;
    }

    public override void OnStart()
    {
        if (cameraRayCast == null || cameraLook == null) TakeCameraParts(RenderCamera.GetMain(Engine)?.Entity);
        // the controller fills its hub on its own creation, which may come after this one's
        inputManager ??= playerController?.inputManager;
        GetItems();
        _lerpTime = itemSwitchAnimation?.LastKeyTime ?? 0f;
        if (itemSwitchAnimation == null || itemSwitchAnimation.keys.Length == 0)
            Log.Warning($"{Entity.Name} (ItemManager): itemSwitchAnimation has no keys; switches are instant and the rig does not tip");
        if (!(switchThreshhold is >= 0f and <= 1f))
            Log.Warning($"{Entity.Name} (ItemManager): switchThreshhold {switchThreshhold.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside 0 to 1");
        if (playerController == null) Log.Warning($"{Entity.Name} (ItemManager): no PlayerController on an entity tagged \"Player\"; the items cannot see the player");
        if (inputManager == null) Log.Warning($"{Entity.Name} (ItemManager): the player has no input hub; the items get no input");
    }

    public override void OnUpdate()
    {
        if (switching)
        {
            _switchTimer += Time.DeltaTime;
            if (_switchTimer > _lerpTime * switchThreshhold && !_switched)
            {
                ActivateItem(_switchIndex);
                _switched = true;
            }
            if (_switchTimer > _lerpTime)
            {
                _switchTimer = 0f;
                switching = false;
            }
            _switchRot = (itemSwitchAnimation?.Evaluate(_switchTimer) ?? 0f) * 45f;
        }
        Transform.LocalRotation = VectorMath.FromEuler(_switchRot, 0f, 0f);
    }

    /// <summary>Starts (or restarts) a switch to the item at index; the active item's own index is ignored.</summary>
    public void SwitchToItem(int index)
    {
        if (index == _currentItemIndex) return;
        _switchTimer = 0f;
        _switched = false;
        _switchIndex = index;
        switching = true;
    }

    /// <summary>Makes the item at index the only active one; an index naming no item switches every item off.</summary>
    public void ActivateItem(int index)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (!Entity.Exists(items[i])) continue;
            if (i == index) _currentItemIndex = index;
            items[i].SetActive(i == index);
        }
    }

    /// <summary>Appends the children of this entity, in child order, to <see cref="items"/>.</summary>
    public void GetItems()
    {
        for (int i = 0; i < Transform.ChildCount; i++) items.Add(Transform.GetChild(i).Entity);
    }

    private Entity? FindCameraAbove()
    {
        for (Transform? t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Entity.GetComponent<CameraLook>() != null) return t.Entity;
        }
        return null;
    }

    private void TakeCameraParts(Entity? cameraEntity)
    {
        if (cameraEntity == null) return;
        aimAssist = cameraEntity.GetComponent<AimAssist>();
        fieldOfView = cameraEntity.GetComponent<FieldOfView>();
        cameraLook = cameraEntity.GetComponent<CameraLook>();
        cameraRayCast = cameraEntity.GetComponent<CameraRayCast>();
    }
}
