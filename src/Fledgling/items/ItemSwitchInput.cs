using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using InputSystem = Fledgling.Platform.Input.InputSystem;

namespace Fledgling.Items;

/// <summary>
/// Switches the item manager on the same entity from input: every gun-switch press of the hub selects the next
/// item in turn, and on the desktop keys 1 to 9 select the item at that position while the mouse wheel steps to
/// the next (down) or previous (up) one. Items whose entity is gone are skipped; keys another part consumed
/// are not read.
/// </summary>
public sealed class ItemSwitchInput : Component
{
    private static readonly KeyCode[] itemKeys =
    [
        KeyCode.Digit1, KeyCode.Digit2, KeyCode.Digit3, KeyCode.Digit4, KeyCode.Digit5,
        KeyCode.Digit6, KeyCode.Digit7, KeyCode.Digit8, KeyCode.Digit9,
    ];

    private ItemManager? manager;
    private InputManager? hub;
    private InputSystem input = null!;
    private Action? onGunSwitch;

    public override void OnStart()
    {
        input = Engine.GetSystem<InputSystem>();
        manager = GetComponent<ItemManager>();
        if (manager == null)
        {
            Log.Warning($"{Entity.Name} (ItemSwitchInput): no ItemManager on the entity; items are not switched from input");
            Enabled = false;
            return;
        }
        // the manager may take its hub only in its own start step; the player's is the same hub
        hub = manager.inputManager ?? manager.playerController?.inputManager;
        if (hub == null) return;   // the manager reports a missing hub
        onGunSwitch = SelectNext;
        // the hub's gun switch toggles, alternating its down and up lists: both are presses
        hub.onGunSwitchInputDown.AddListener(onGunSwitch);
        hub.onGunSwitchInputUp.AddListener(onGunSwitch);
    }

    public override void OnUpdate()
    {
        if (!Component.Exists(manager)) return;
        for (int i = 0; i < itemKeys.Length; i++)
        {
            if (!input.GetKeyDown(itemKeys[i])) continue;
            if (IsPresent(i)) Select(i);
            return;
        }
        float scroll = input.MouseScrollDelta;
        if (scroll < 0f) Step(1);
        else if (scroll > 0f) Step(-1);
    }

    public override void OnDestroy()
    {
        if (onGunSwitch == null || !Component.Exists(hub)) return;
        hub!.onGunSwitchInputDown.RemoveListener(onGunSwitch);
        hub.onGunSwitchInputUp.RemoveListener(onGunSwitch);
    }

    /// <summary>Switches to the next item after the held one, wrapping round.</summary>
    public void SelectNext() => Step(1);

    /// <summary>Switches to the item before the held one, wrapping round.</summary>
    public void SelectPrevious() => Step(-1);

    private void Step(int direction)
    {
        if (!IsActiveAndEnabled || !Component.Exists(manager)) return;
        int count = manager!.items.Count;
        int from = HeldIndex();
        if (from < 0 || from >= count) from = direction > 0 ? -1 : count;
        for (int k = 1; k <= count; k++)
        {
            int i = ((from + direction * k) % count + count) % count;
            if (!IsPresent(i)) continue;
            Select(i);
            return;
        }
    }

    private void Select(int index)
    {
        if (index != HeldIndex()) manager!.SwitchToItem(index);
    }

    /// <summary>The item a switch goes to, else the active one; before the first switch, the first item the scene shows.</summary>
    private int HeldIndex()
    {
        int target = manager!.TargetItemIndex;
        if (target != ItemManager.NoItem) return target;
        List<Entity> items = manager.items;
        for (int i = 0; i < items.Count; i++)
        {
            if (Entity.Exists(items[i]) && items[i].ActiveSelf) return i;
        }
        return -1;
    }

    private bool IsPresent(int index) => index < manager!.items.Count && Entity.Exists(manager.items[index]);
}
