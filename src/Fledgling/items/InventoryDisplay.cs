using Fledgling.Camera;
using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.UI;
using RenderCamera = Fledgling.Platform.Rendering.Camera;

namespace Fledgling.Items;

/// <summary>
/// The inventory panel: one button per slot of <see cref="inventory"/>, built from <see cref="slotTemplate"/>
/// (its root a <see cref="UIButton"/>, child 0 the icon, child 1 holding the count text) under
/// <see cref="displayContentHolder"/>. Counts read "x" and the amount, empty for equipment; a first-person
/// item's slot switches to that item and closes the panel. The hub's inventory toggle opens and closes
/// <see cref="displayParent"/>, and the camera stops turning while it is open. Counts are refreshed every frame
/// and a slot added to the inventory gets its button the next frame.
/// </summary>
public sealed class InventoryDisplay : Component
{
    public InventoryObject? inventory;
    public EntityTemplate? slotTemplate;
    private ItemManager? _itemManager;
    public Entity? displayContentHolder;
    public Entity? displayParent;

    /// <summary>The button built for each slot, keyed by the slot itself.</summary>
    public readonly Dictionary<InventorySlot, Entity> itemsDisplayed = new(ReferenceEqualityComparer.Instance);

    private CameraLook? _cameraLook;
    private CursorCapture? cursorCapture;
    private InputManager? _inputManager;
    private Action? onToggle;
    private bool cannotBuild;

    public override void OnCreate()
    {
        _itemManager = RenderCamera.GetMain(Engine)?.Entity.GetComponentInChildren<ItemManager>(includeInactive: true);
        _inputManager = Scene.FindWithTag("InputManager")?.GetComponent<InputManager>();
    }

    public override void OnStart()
    {
        // the main camera enables after every creation step of a scene load, so it may only be known now
        Entity? cameraEntity = RenderCamera.GetMain(Engine)?.Entity;
        _itemManager ??= cameraEntity?.GetComponentInChildren<ItemManager>(includeInactive: true);
        if (inventory == null) Log.Warning($"{Entity.Name} (InventoryDisplay): no inventory; the panel stays empty");
        if (slotTemplate == null || !Entity.Exists(displayContentHolder))
        {
            Log.Warning($"{Entity.Name} (InventoryDisplay): needs a slotTemplate and a displayContentHolder; no slot buttons are built");
            cannotBuild = true;
        }
        CreateDisplay();
        onToggle = EnableDisplayUI;
        if (_inputManager != null) _inputManager.toggleInventoryUI.AddListener(onToggle);
        else Log.Warning($"{Entity.Name} (InventoryDisplay): no InputManager on an entity tagged \"InputManager\"; the panel cannot be opened");
        _cameraLook = cameraEntity?.GetComponent<CameraLook>();
        cursorCapture = cameraEntity?.GetComponent<CursorCapture>();
    }

    public override void OnUpdate() => UpdateDisplay();

    public override void OnDestroy()
    {
        if (onToggle != null && Component.Exists(_inputManager)) _inputManager!.toggleInventoryUI.RemoveListener(onToggle);
    }

    /// <summary>Builds a button for every slot.</summary>
    public void CreateDisplay()
    {
        if (inventory == null) return;
        List<InventorySlot> slots = inventory.container;
        for (int i = 0; i < slots.Count; i++) BuildButton(slots[i]);
    }

    /// <summary>Refreshes every count and builds buttons for slots that have none.</summary>
    public void UpdateDisplay()
    {
        if (inventory == null) return;
        List<InventorySlot> slots = inventory.container;
        for (int i = 0; i < slots.Count; i++)
        {
            InventorySlot slot = slots[i];
            if (itemsDisplayed.TryGetValue(slot, out Entity? button))
            {
                if (Entity.Exists(button)) SetCount(button, CountFor(slot));
            }
            else BuildButton(slot);
        }
    }

    /// <summary>
    /// Opens a closed panel or closes an open one; the camera turns only while it is closed. With the desktop's
    /// cursor capture on the camera, the open panel also frees the cursor so its slots can be clicked.
    /// </summary>
    public void EnableDisplayUI()
    {
        if (Entity.Exists(displayParent)) displayParent!.SetActive(!displayParent.ActiveSelf);
        if (Component.Exists(_cameraLook)) _cameraLook!.canRotateCamera = !_cameraLook.canRotateCamera;
        if (Component.Exists(cursorCapture)) cursorCapture!.freeCursor = Entity.Exists(displayParent) && displayParent!.ActiveSelf;
    }

    private void BuildButton(InventorySlot slot)
    {
        if (cannotBuild || slot.item == null) return;
        Entity? button = slotTemplate!.Instantiate(Engine, displayContentHolder);
        if (button == null)
        {
            // a broken template fails once and says why; the slot is not tried again every frame
            cannotBuild = true;
            return;
        }
        Transform t = button.Transform;
        if (t.ChildCount < 2)
        {
            Log.Warning($"{Entity.Name} (InventoryDisplay): the slot template '{slotTemplate.AssetPath}' needs an icon child and a count child");
            cannotBuild = true;
            button.Destroy();
            return;
        }
        if (t.GetChild(0).Entity.GetComponent<Image>() is { } icon) icon.sprite = slot.item.itemIcon;
        SetCount(button, CountFor(slot));
        if (slot.item.isFirstPersonItem)
        {
            SetCount(button, "");
            if (button.GetComponent<UIButton>() is { } press)
            {
                int index = slot.item.FPItemIndex;
                press.OnButtonDown.AddListener(() => _itemManager?.SwitchToItem(index));
                if (_inputManager != null) press.OnButtonDown.AddListener(_inputManager.ToggleInventoryUI);
            }
            else Log.Warning($"{Entity.Name} (InventoryDisplay): the slot template '{slotTemplate.AssetPath}' has no UIButton on its root; weapon slots cannot be pressed");
        }
        itemsDisplayed[slot] = button;
    }

    private static string CountFor(InventorySlot slot) =>
        slot.item?.type == ItemType.equipement ? "" : CountText.Times(slot.amount);

    private static void SetCount(Entity button, string text)
    {
        if (button.Transform.GetChild(1).Entity.GetComponentInChildren<Text>(includeInactive: true) is { } count) count.SetText(text);
    }
}
