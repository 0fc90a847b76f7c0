using System.Numerics;
using Fledgling.Input;
using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Items;

/// <summary>
/// A close-combat weapon: each press of fire starts a swing that strikes at once (animator "Fire", the record's
/// fireSFX on the item manager's shared source) and damages every damageable collider in a 1 m sphere 1 m
/// ahead, then lasts the record's timeBetweenShots, during which presses are ignored. "State" is 0 idle,
/// 1 running, 2 swinging. While held, the rig's head-bob leaves walking out and the panel shows no ammunition.
/// </summary>
public sealed class Melee : Component
{
    private const string StateParameter = "State";
    private const float StrikeRadius = 1f;
    private const float StrikeReach = 1f;

    private ItemManager? _itemManager;
    private WeaponStats? _weaponStats;

    /// <summary>The first animator on this entity or below, found before the first frame.</summary>
    public Animator? animator;

    /// <summary>A swing is under way.</summary>
    public bool fireMelee { get; private set; }

    private WeaponObject? _weaponItem;

    // one buffer for every swing; a strike reaching more colliders than this damages the first ones found
    private readonly Collider[] struck = new Collider[32];
    private PhysicsWorld physics = null!;
    private InputManager? hub;
    private Action? onFire;
    private bool reportedNoHolder;

    public override void OnEnable()
    {
        _itemManager ??= GetComponentInParent<ItemManager>();
        if (_itemManager == null) return;   // reported before the first frame
        if (_itemManager.UIReference == null)
        {
            _itemManager.UIReference = Scene.FindWithTag("UIReference")?.GetComponent<UIManager>();
            if (_itemManager.UIReference == null && !reportedNoHolder)
            {
                reportedNoHolder = true;
                Log.Warning($"{Entity.Name} (Melee): no UIManager tagged \"UIManager\" or \"UIReference\"; the item panel is not written");
            }
        }
        SetMovementAnimations(false);
        if (Panel()?.ammunitionIcon is { } icon && Entity.Exists(icon.Entity)) icon.Entity.SetActive(false);
    }

    public override void OnStart()
    {
        physics = Engine.GetSystem<PhysicsWorld>();
        _weaponStats = GetComponent<WeaponStats>();
        _itemManager = GetComponentInParent<ItemManager>();
        _weaponItem = _weaponStats?.itemSettings?.item as WeaponObject;
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        if (_weaponItem == null || _itemManager == null)
        {
            string missing = _weaponItem == null ? "no WeaponStats with an ItemSettings naming a weapon record" : "no ItemManager on this entity or above";
            Log.Warning($"{Entity.Name} (Melee): {missing}; the weapon cannot swing");
            Enabled = false;
            return;
        }
        _weaponStats!.currentFireTimer = _weaponItem.timeBetweenShots;
        // the manager's hub may only be filled in its own start step, which can come after this one
        hub = _itemManager.inputManager ?? _itemManager.playerController?.inputManager;
        if (hub != null)
        {
            onFire = Fire;
            hub.onFireInputDown.AddListener(onFire);
        }
        else Log.Warning($"{Entity.Name} (Melee): the item manager has no input hub; fire presses are not heard");
        if (animator == null) Log.Warning($"{Entity.Name} (Melee): no Animator on this entity or below; swings are not animated");
        if (_weaponItem.fireSFX != null && !Component.Exists(_itemManager.audioSource))
            Log.Warning($"{Entity.Name} (Melee): the item manager has no audioSource; swings are silent");
        SetMovementAnimations(false);
    }

    public override void OnUpdate()
    {
        UpdateWeaponUI();
        ManageAnimations();
        FireTimer();
    }

    public override void OnDisable() => SetMovementAnimations(true);

    public override void OnDestroy()
    {
        if (onFire != null && Component.Exists(hub)) hub!.onFireInputDown.RemoveListener(onFire);
    }

    /// <summary>The strike's presentation: "State" 2, the strike sound once, and the "Fire" state from its start.</summary>
    public void FireMelee()
    {
        animator?.SetInteger(StateParameter, 2);
        // a record without a strike sound swings silently
        if (_weaponItem?.fireSFX is { } clip && Component.Exists(_itemManager?.audioSource)) _itemManager!.audioSource!.PlayOneShot(clip);
        animator?.Play("Fire");
    }

    private void Fire()
    {
        if (!fireMelee && Entity.ActiveSelf) fireMelee = true;
    }

    private void CheckTarget()
    {
        Vector3 centre = Transform.Position + Transform.Forward * StrikeReach;
        int count = physics.OverlapSphere(centre, StrikeRadius, struck, Layers.AllLayers);
        int damage = _weaponItem!.weaponDamage;
        // once per collider: a target with two colliders in reach takes the blow twice
        for (int i = 0; i < count; i++) struck[i].Entity.GetComponent<IDamageable>()?.Damage(damage);
        Array.Clear(struck, 0, count);   // the buffer does not keep struck entities alive
    }

    private void FireTimer()
    {
        if (!fireMelee) return;
        WeaponStats stats = _weaponStats!;
        float t = stats.currentFireTimer;
        if (t > 0f)
        {
            // the timer is reset to exactly timeBetweenShots, so equality marks the swing's first frame
            if (t == _weaponItem!.timeBetweenShots)
            {
                FireMelee();
                CheckTarget();
            }
            stats.currentFireTimer -= Time.DeltaTime;
        }
        else
        {
            stats.currentFireTimer = _weaponItem!.timeBetweenShots;
            fireMelee = false;
        }
    }

    private void ManageAnimations()
    {
        if (fireMelee || animator == null) return;
        bool running = _itemManager!.playerController?.playerState?.running ?? false;
        animator.SetInteger(StateParameter, running ? 1 : 0);
    }

    private void UpdateWeaponUI()
    {
        if (Panel() is not { } panel) return;
        if (panel.itemIcon != null) panel.itemIcon.sprite = _weaponItem!.itemIcon;
        panel.ammunitionCount?.SetText("");
        panel.totalAmmunition?.SetText("");
        panel.itemName?.SetText(_weaponItem!.itemName);
    }

    private FPItemInfoUI? Panel() => _itemManager?.UIReference?.FPItemInfoUI;

    private void SetMovementAnimations(bool value)
    {
        if (Component.Exists(_itemManager?.firstPersonItemHeadbob)) _itemManager!.firstPersonItemHeadbob!.playMovementAnimations = value;
    }
}
