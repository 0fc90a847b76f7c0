using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Input;

/// <summary>
/// Where the game's input meets. Sources write the movement and look vectors every frame and call the
/// button operations; consumers read the flags and vectors or listen on the lists. Every operation raises
/// its list before it writes the flag, so a listener still sees the state from before the press.
/// Crouch, point-aim, gun-switch and aiming down sights toggle on each press; their up operations do nothing.
/// The mouse source and the on-screen aim button use the held pair <see cref="ADSInputPressed"/> and
/// <see cref="ADSInputReleased"/> instead, which the weapons' aiming needs.
/// </summary>
public sealed class InputManager : Component
{
    public readonly CallbackList onJumpInputDown = new();
    public readonly CallbackList onJumpInputUp = new();
    public bool jump;

    public readonly CallbackList onCrouchInputDown = new();
    public readonly CallbackList onCrouchInputUp = new();
    public bool crouch;

    public readonly CallbackList onInteractInputDown = new();
    public readonly CallbackList onInteractInputUp = new();
    public bool interact;

    public readonly CallbackList onFireInputDown = new();
    public readonly CallbackList onFireInputUp = new();
    public bool fire;

    public readonly CallbackList pointAimInputDown = new();
    public readonly CallbackList pointAimInputUp = new();
    public bool pointAim;

    public readonly CallbackList onGunSwitchInputDown = new();
    public readonly CallbackList onGunSwitchInputUp = new();
    public bool gunSwitch;

    public readonly CallbackList onRunBtnDown = new();
    public readonly CallbackList onRunBtnUp = new();
    public bool run;

    public readonly CallbackList onADSInputDown = new();
    public readonly CallbackList onADSInputUp = new();
    public bool aim;

    public readonly CallbackList toggleInventoryUI = new();

    public readonly CallbackList onReloadInputDown = new();
    public readonly CallbackList onReloadInputUp = new();
    public bool reload;

    /// <summary>x = sideways (right positive), y = forwards; the last source to write in a frame wins.</summary>
    public Vector2 moveInput;

    /// <summary>This frame's look input; which component is horizontal depends on the source.</summary>
    public Vector2 cameraInput;

    public void JumpInputDown() { onJumpInputDown.Invoke(); jump = true; }

    public void JumpInputUp() { onJumpInputUp.Invoke(); jump = false; }

    public void CrouchInputDown() => crouch = Toggle(crouch, onCrouchInputDown, onCrouchInputUp);

    public void CrouchInputUp() { }

    public void InteractInputDown() { onInteractInputDown.Invoke(); interact = true; }

    public void InteracInputUp() { onInteractInputUp.Invoke(); interact = false; }

    public void FireInputDown() { onFireInputDown.Invoke(); fire = true; }

    public void FireInputUp() { onFireInputUp.Invoke(); fire = false; }

    public void PointAimInputDown() => pointAim = Toggle(pointAim, pointAimInputDown, pointAimInputUp);

    public void PointAimInputUp() { }

    public void GunSwitchInputDown() => gunSwitch = Toggle(gunSwitch, onGunSwitchInputDown, onGunSwitchInputUp);

    public void GunSwitchInputUp() { }

    public void RunInput() { onRunBtnDown.Invoke(); run = true; }

    public void RunInputUp() { onRunBtnUp.Invoke(); run = false; }

    public void ADSInputDown() => aim = Toggle(aim, onADSInputDown, onADSInputUp);

    public void ADSInputUp() { }

    /// <summary>
    /// The aim input went down: raise <see cref="onADSInputDown"/>, then <see cref="aim"/> = true. Unlike the
    /// toggling <see cref="ADSInputDown"/>, every press reaches the press listeners and every release
    /// (<see cref="ADSInputReleased"/>) the release listeners, so a toggle-aim weapon flips on each press and
    /// a hold-to-aim weapon stops aiming when the input is let go.
    /// </summary>
    public void ADSInputPressed() { onADSInputDown.Invoke(); aim = true; }

    /// <summary>The aim input went up: raise <see cref="onADSInputUp"/>, then <see cref="aim"/> = false.</summary>
    public void ADSInputReleased() { onADSInputUp.Invoke(); aim = false; }

    public void ReloadInputDown() { onReloadInputDown.Invoke(); reload = true; }

    public void ReloadInputUp() { onReloadInputUp.Invoke(); reload = false; }

    public void ToggleInventoryUI() => toggleInventoryUI.Invoke();

    // The caller writes the flag after this returns, so listeners see the old value.
    private static bool Toggle(bool on, CallbackList down, CallbackList up)
    {
        (on ? up : down).Invoke();
        return !on;
    }
}
