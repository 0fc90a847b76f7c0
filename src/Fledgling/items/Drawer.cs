using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;

namespace Fledgling.Items;

/// <summary>
/// A drawer that each interaction opens or closes through its animator's "State": 1 opens, 2 closes; nothing
/// sets it back to 0. The ray finds it by its collider, so the collider sits on this entity.
/// </summary>
public sealed class Drawer : Component, IInteractable
{
    public Animator? animator;

    [Dumped] private bool _drawerOpen;
    private bool reportedNoAnimator;

    public override void OnStart() => _drawerOpen = false;

    public void Interact() => InteractDrawer();

    private void InteractDrawer()
    {
        // without an animator nothing moves, so the drawer stays as it was rather than claim it opened
        if (!Component.Exists(animator))
        {
            if (!reportedNoAnimator) Log.Warning($"{Entity.Name} (Drawer): no animator; the drawer does not open");
            reportedNoAnimator = true;
            return;
        }
        _drawerOpen = !_drawerOpen;
        animator!.SetInteger("State", _drawerOpen ? 1 : 2);
    }
}
