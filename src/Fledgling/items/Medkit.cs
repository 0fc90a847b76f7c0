using Fledgling.Combat;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Items;

/// <summary>
/// A first-aid kit the player uses with the interaction ray: it restores the player's health to full through
/// <see cref="HealthManager.RestoreHealth"/> (healing by negative damage would play the hurt flash and sound),
/// then is used up for <see cref="respawnSeconds"/>: <see cref="model"/> is hidden and the collider on this
/// entity switched off, so the ray passes through, until it comes back. At full health it does nothing and the
/// <see cref="InteractableSettings"/> beside it shows <see cref="fullHealthInfo"/> in place of its own prompt.
/// </summary>
public sealed class Medkit : Component, IInteractable
{
    public float respawnSeconds = 20f;
    public string fullHealthInfo = "";

    /// <summary>What is drawn of the kit; hidden while it is used up.</summary>
    public Entity? model;

    [Dumped] private float _cooldown;
    [Dumped] private int _used;
    private HealthManager? playerHealth;
    private InteractableSettings? settings;
    private Collider? solid;
    private string readyInfo = "";

    /// <summary>Seconds until the kit is back; 0 while it is there.</summary>
    public float Cooldown => _cooldown;

    /// <summary>Times the kit has healed since the scene started.</summary>
    public int Used => _used;

    public override void OnStart()
    {
        settings = GetComponent<InteractableSettings>();
        solid = GetComponent<Collider>();
        readyInfo = settings?.interactInfo ?? "";
        playerHealth = Scene.FindWithTag("Player")?.GetComponent<HealthManager>();
        if (playerHealth == null) Log.Warning($"{Entity.Name} (Medkit): no HealthManager on an entity tagged \"Player\"; the kit heals nobody");
    }

    public void Interact()
    {
        // used up, nobody to heal, or nothing to heal; a dead player is brought back by the respawn, not a kit
        if (_cooldown > 0f || playerHealth == null || playerHealth.Health < 1 || playerHealth.Health >= playerHealth.maxHealth) return;
        playerHealth.RestoreHealth();
        _used++;
        _cooldown = respawnSeconds;
        if (_cooldown > 0f) SetPresent(false);
    }

    public override void OnUpdate()
    {
        if (_cooldown > 0f)
        {
            _cooldown -= Time.DeltaTime;
            if (_cooldown > 0f) return;
            _cooldown = 0f;
            SetPresent(true);
        }
        if (settings == null) return;
        string info = playerHealth != null && playerHealth.Health >= playerHealth.maxHealth ? fullHealthInfo : readyInfo;
        if (!ReferenceEquals(settings.interactInfo, info)) settings.interactInfo = info;
    }

    private void SetPresent(bool present)
    {
        if (Entity.Exists(model)) model!.SetActive(present);
        if (solid != null) solid.Enabled = present;
    }
}
