using System.Numerics;
using Fledgling.Input;
using Fledgling.Platform.Core;

namespace Fledgling.Items;

/// <summary>
/// Lets the held item lag behind look input: the hub's look vector × <see cref="swayAmount"/> ×
/// <see cref="swayMultiplier"/>, no longer than <see cref="rotationClamp"/>, eased at <see cref="lerpSpeed"/>
/// per second. Vertical look pitches the item; horizontal look yaws and rolls it. Sits on the first child of a
/// gun, below the item manager, so the model's animator below it keeps its own pose.
/// </summary>
public sealed class FirstPersonSway : Component
{
    private InputManager? _inputManager;

    /// <summary>Degrees of sway per unit of look input (0 to 10).</summary>
    public float swayAmount;

    /// <summary>Largest sway, degrees (0 to 10).</summary>
    public float rotationClamp;

    /// <summary>How fast the sway follows its target, per second (0 to 10).</summary>
    public float lerpSpeed;

    /// <summary>Sway factor while aiming (0 to 1).</summary>
    public float aimSwayMultiplier;

    /// <summary>The current factor: 1, or <see cref="aimSwayMultiplier"/> while aiming.</summary>
    public float swayMultiplier;

    [Dumped] private Vector2 _targetRot;

    /// <summary>Weight of the vertical sway on pitch (0 to 1).</summary>
    public float xSwayMultiplier;

    /// <summary>Weight of the horizontal sway on yaw (0 to 1).</summary>
    public float ySwayMultiplier;

    /// <summary>Weight of the horizontal sway on roll (0 to 1).</summary>
    public float zSwayMultiplier;

    public override void OnStart()
    {
        swayMultiplier = 1f;
        _inputManager = Transform.Parent?.Parent?.Entity.GetComponent<ItemManager>()?.inputManager;
        if (_inputManager == null)
            Log.Warning($"{Entity.Name} (FirstPersonSway): no ItemManager with an input hub two levels up; the item does not sway");
    }

    public override void OnUpdate()
    {
        Vector2 look = Component.Exists(_inputManager) ? _inputManager!.cameraInput : Vector2.Zero;
        Vector2 target = VectorMath.ClampMagnitude(look * swayAmount * swayMultiplier, rotationClamp);
        _targetRot = Vector2.Lerp(_targetRot, target, Math.Clamp(lerpSpeed * Time.DeltaTime, 0f, 1f));
        Transform.LocalRotation = VectorMath.FromEuler(-(_targetRot.X * xSwayMultiplier), _targetRot.Y * ySwayMultiplier, _targetRot.Y * zSwayMultiplier);
    }

    /// <summary>Damps the sway while aiming (true) or restores it (false).</summary>
    public void AimSway(bool value) => swayMultiplier = value ? aimSwayMultiplier : 1f;
}
