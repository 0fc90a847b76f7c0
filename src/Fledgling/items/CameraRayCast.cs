using System.Numerics;
using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Fledgling.Platform.Rendering;

namespace Fledgling.Items;

/// <summary>
/// Casts one ray a frame from the main camera through the centre of the view. An <see cref="IInteractable"/>
/// on the hit entity counts while the hit point is closer than <see cref="interactDistance"/> to this entity:
/// the prompt shows its <see cref="InteractableSettings.interactInfo"/> and an interact press operates it. An
/// <see cref="IDamageable"/> there is the gun's target at any distance along the ray. Sits on the main
/// camera's entity; only the hit entity itself is searched, never its parents or children.
/// </summary>
public sealed class CameraRayCast : Component
{
    /// <summary>Reach, metres (0 to 25): the hit point must be strictly closer than this to this entity.</summary>
    public float interactDistance;

    /// <summary>Length of the ray, metres (0 to 1000).</summary>
    public float rayRange;

    /// <summary>Layers the ray passes through.</summary>
    public int raycastIgnoredLayers;

    public bool damageableDetected;
    public bool interactableDetected;
    public IDamageable? damageable;
    public IInteractable? interactbale;
    public UIManager? UIReference;

    // assumes the prompt starts visible, so the first frame with nothing in reach hides it
    private bool _interactButtonEnabled = true;
    private Platform.Rendering.Camera? _camera;
    private Vector3 _rayPosition;

    /// <summary>The latest cast; after a miss it reads zero and no entity.</summary>
    public RaycastHit hit;

    private PhysicsWorld physics = null!;
    private InputManager? hub;
    private Action? onInteract;
    private bool reportedNoCamera;
    private string? promptText;   // what this ray last wrote; null until its first write

    public override void OnCreate()
    {
        physics = Engine.GetSystem<PhysicsWorld>();
        UIReference = Scene.FindWithTag("UIManager")?.GetComponent<UIManager>();
        hub = Scene.FindWithTag("InputManager")?.GetComponent<InputManager>();
        WarnOfOutOfRangeSettings();
    }

    public override void OnEnable()
    {
        // the press must not reach an interactable this ray no longer watches
        onInteract ??= InteractInputDown;
        hub?.onInteractInputDown.AddListener(onInteract);
    }

    public override void OnStart()
    {
        _camera = Platform.Rendering.Camera.GetMain(Engine);
        _rayPosition = new Vector3(0.5f, 0.5f, 0f);
        if (hub == null) Log.Warning($"{Entity.Name} (CameraRayCast): no InputManager on an entity tagged \"InputManager\"; interact presses do nothing");
        if (UIReference == null) Log.Warning($"{Entity.Name} (CameraRayCast): no UIManager on an entity tagged \"UIManager\"; no interaction prompt is shown");
        else
        {
            if (UIReference.interactUI == null) Log.Warning($"{Entity.Name} (CameraRayCast): the UIManager has no interactUI; the prompt is not shown or hidden");
            if (UIReference.interctInfoText == null) Log.Warning($"{Entity.Name} (CameraRayCast): the UIManager has no interctInfoText; the prompt text is not shown");
        }
    }

    public override void OnUpdate()
    {
        RaycastFront();
        SetInteractUI();
    }

    public override void OnDisable()
    {
        if (onInteract != null) hub?.onInteractInputDown.RemoveListener(onInteract);
        // a switched-off ray sees nothing: the gun must not keep firing at what it saw last
        Clear();
        SetInteractUI();
    }

    public void RaycastFront()
    {
        if (!Component.Exists(_camera) && !TryFindCamera())
        {
            Clear();
            return;
        }
        Ray ray = _camera!.ViewportPointToRay(_rayPosition);
        if (!physics.Raycast(ray.Origin, ray.Direction, out hit, rayRange, ~raycastIgnoredLayers))
        {
            Clear();
            return;
        }
        Entity target = hit.Entity!;
        if (Vector3.Distance(hit.Point, Transform.Position) < interactDistance)
        {
            interactbale = target.GetComponent<IInteractable>();
            // an interactable without settings shows an empty prompt
            SetPromptText(interactbale != null ? target.GetComponent<InteractableSettings>()?.interactInfo ?? "" : "");
        }
        else
        {
            interactbale = null;
            SetPromptText("");
        }
        damageable = target.GetComponent<IDamageable>();
        damageableDetected = damageable != null;
        interactableDetected = interactbale != null;
    }

    private void SetInteractUI()
    {
        Entity? prompt = UIReference?.interactUI;
        if (!Entity.Exists(prompt)) prompt = null;
        if (interactableDetected && !_interactButtonEnabled)
        {
            prompt?.SetActive(true);
            _interactButtonEnabled = true;
        }
        else if (!interactableDetected && _interactButtonEnabled)
        {
            prompt?.SetActive(false);
            _interactButtonEnabled = false;
        }
    }

    private void InteractInputDown()
    {
        // the press comes before this frame's cast: what was seen last frame may have been destroyed since
        if (interactableDetected && interactbale != null && (interactbale is not Component c || c.IsAlive)) interactbale.Interact();
    }

    private void Clear()
    {
        hit = default;
        interactbale = null;
        damageable = null;
        interactableDetected = false;
        damageableDetected = false;
        SetPromptText("");
    }

    // Written only when the ray's own answer changes, so text others put there stays until then.
    private void SetPromptText(string text)
    {
        if (string.Equals(text, promptText, StringComparison.Ordinal)) return;
        promptText = text;
        UIReference?.interctInfoText?.SetText(text);
    }

    private bool TryFindCamera()
    {
        _camera = Platform.Rendering.Camera.GetMain(Engine);
        if (_camera != null) return true;
        if (!reportedNoCamera) Log.Warning($"{Entity.Name} (CameraRayCast): the scene has no main camera; the ray sees nothing");
        reportedNoCamera = true;
        return false;
    }

    private void WarnOfOutOfRangeSettings()
    {
        if (!(interactDistance is >= 0f and <= 25f)) Log.Warning($"{Entity.Name} (CameraRayCast): interactDistance {interactDistance.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside 0 to 25");
        if (!(rayRange is >= 0f and <= 1000f)) Log.Warning($"{Entity.Name} (CameraRayCast): rayRange {rayRange.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside 0 to 1000");
    }
}
