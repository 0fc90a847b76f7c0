using Fledgling.Platform.Core;

namespace Fledgling.Items;

/// <summary>
/// A crate of rounds: interacting adds <see cref="amount"/> of <see cref="item"/> to <see cref="inventory"/>
/// through <see cref="InventoryObject.AddItem"/>, then the crate is empty for <see cref="cooldownSeconds"/>
/// and refills, so the range never runs dry but cannot be milked every frame. While empty, the
/// <see cref="InteractableSettings"/> beside it shows <see cref="emptyInfo"/> in place of its own prompt.
/// </summary>
public sealed class AmmoCrate : Component, IInteractable
{
    public InventoryObject? inventory;
    public ItemObject? item;
    public int amount = 30;
    public float cooldownSeconds = 10f;
    public string emptyInfo = "";

    [Dumped] private float _cooldown;
    [Dumped] private int _taken;
    private InteractableSettings? settings;
    private string fullInfo = "";
    private bool reportedMissing;

    /// <summary>Seconds until the crate refills; 0 while it is full.</summary>
    public float Cooldown => _cooldown;

    public override void OnStart()
    {
        settings = GetComponent<InteractableSettings>();
        fullInfo = settings?.interactInfo ?? "";
    }

    public void Interact()
    {
        if (_cooldown > 0f) return;
        if (inventory == null || item == null)
        {
            if (!reportedMissing) Log.Warning($"{Entity.Name} (AmmoCrate): needs an inventory and an item; nothing is given");
            reportedMissing = true;
            return;
        }
        inventory.AddItem(item, amount);
        _taken++;
        _cooldown = cooldownSeconds;
        if (_cooldown > 0f && settings != null) settings.interactInfo = emptyInfo;
    }

    public override void OnUpdate()
    {
        if (_cooldown <= 0f) return;
        _cooldown -= Time.DeltaTime;
        if (_cooldown > 0f) return;
        _cooldown = 0f;
        if (settings != null) settings.interactInfo = fullInfo;
    }
}
