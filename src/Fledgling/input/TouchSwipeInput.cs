/*
 * Turns one finger's drag into the hub's look vector. Each update finds the finger that owns the
 * look, derives a target from its movement, smooths towards it and writes the result to the
 * parent's hub. Ownership lives in cameraControlFingerId, where -1 means no finger, and passes
 * only to a touch in its Began phase.
 */
using DescriptionAttribute = System.ComponentModel.DescriptionAttribute;
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using InputSystem = Fledgling.Platform.Input.InputSystem;

namespace Fledgling.Input;

/// <summary>
/// Look input from a finger dragged on the right half of the screen: per frame, the fraction of the screen
/// travelled times the sensitivity, right and up positive. Only a touch that begins on the right half can
/// take the look, and the controlling finger loses it as soon as it slides into the left half.
/// </summary>
public sealed class TouchSwipeInput : Component
{
    private readonly float sensitivity = 200f;
    private readonly float smoothTime = 0f;

    [Setting, Description("最小阈值（归零），按归一化后数值判断）")]
    private float deadzone = 0.01f;

    [Setting, Description("手指静止时是否立即置零（true：立即归零，false：用平滑过渡）")]
    private bool snapToZeroOnStationary = true;

    private Vector2 input;
    private Vector2 smoothVelocity;
    private int cameraControlFingerId = -1;
    private InputManager? _inputManager;
    private InputSystem engineInput = null!;

    public float Horizontal => input.X;

    public float Vertical => input.Y;

    public override void OnCreate()
    {
        _inputManager = Entity.Parent?.GetComponent<InputManager>();
        engineInput = Engine.GetSystem<InputSystem>();
    }

    public override void OnStart() => engineInput.MultiTouchEnabled = true;

    public override void OnUpdate()
    {
        IReadOnlyList<Touch> touches = engineInput.Touches;
        if (touches.Count == 0)
        {
            // The hub keeps the last vector it was given, so zero must be written or the view
            // would go on turning after the last finger lifts.
            cameraControlFingerId = -1;
            input = Vector2.Zero;
            smoothVelocity = Vector2.Zero;
            Write();
            return;
        }

        float width = engineInput.ScreenWidth;
        float height = engineInput.ScreenHeight;
        Vector2 target = Vector2.Zero;
        // Stays true when no finger owns the look or the owner has just slid left, so a touch
        // beginning this same frame can take over.
        bool pickUp = true;
        int index = FindFinger(touches, cameraControlFingerId);
        if (index >= 0)
        {
            Touch t = touches[index];
            if (t.Position.X < width * 0.5f)
            {
                cameraControlFingerId = -1;
            }
            else
            {
                pickUp = false;
                switch (t.Phase)
                {
                    case TouchPhase.Moved:
                        // On a screen 1000 wide, a move of 10 to the right gives 10 / 1000 * 200 =
                        // 2.
                        target = new Vector2(t.DeltaPosition.X / width, t.DeltaPosition.Y / height) * sensitivity;
                        break;
                    // Returns early to skip the smoothing; with the setting off, the target stays
                    // zero and the look eases towards it instead.
                    case TouchPhase.Stationary when snapToZeroOnStationary:
                        input = Vector2.Zero;
                        smoothVelocity = Vector2.Zero;
                        Write();
                        return;
                    case TouchPhase.Ended or TouchPhase.Canceled:
                        cameraControlFingerId = -1;
                        break;
                }
            }
        }

        if (pickUp)
        {
            for (int i = 0; i < touches.Count; i++)
            {
                Touch t = touches[i];
                if (t.Phase == TouchPhase.Began && t.Position.X >= width * 0.5f)
                {
                    // The target is still zero here, so a finger adds no look in the frame it is
                    // picked up.
                    cameraControlFingerId = t.FingerId;
                    break;
                }
            }
        }

        // Compared after the sensitivity is applied: 0.01 corresponds to 0.00005 of the screen.
        if (target.Length() < deadzone) target = Vector2.Zero;
        input = VectorMath.SmoothDamp(input, target, ref smoothVelocity, smoothTime, Time.DeltaTime);
        if (input.Length() < deadzone) input = Vector2.Zero;
        Write();
    }

    private void Write()
    {
        if (Component.Exists(_inputManager)) _inputManager!.cameraInput = input;
    }

    private static int FindFinger(IReadOnlyList<Touch> touches, int fingerId)
    {
        if (fingerId < 0) return -1;
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == fingerId) return i;
        }
        return -1;
    }
}
