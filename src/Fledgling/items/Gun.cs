using System.Numerics;
using Fledgling.Input;
using Fledgling.Platform.Animation;
using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Player;

namespace Fledgling.Items;

/// <summary>
/// A hit-scan firearm: whatever damageable the interaction ray sees under the crosshair takes the record's
/// damage, at any range along the ray. Each shot draws one of three pooled trails 30 m forward, plays the
/// sound and muzzle flash, spends a round and shows the single impact effect where the ray hit. An empty
/// magazine reloads on the next fire request; the hub's reload press reloads at once (the rounds still in
/// the magazine are lost). The animator's "state" is 0 idle, 1 fire, 2 reload, 3 walk, 4 run. The item
/// information panel is written every frame.
/// </summary>
/// <remarks>
/// Runs after the interaction ray, the player's mechanics and <see cref="PlayerState"/> (100), so a shot
/// uses this frame's ray hit and this frame's running and walking flags rather than last frame's.
/// </remarks>
[RunOrder(150)]
public sealed class Gun : Component
{
    private const string StateParameter = "state";
    private const int TrailCount = 3;
    private const float TrailLength = 30f;
    private const float LandHoldSeconds = 0.2f;
    private const string PanelTag = "WeaponInfoUI";

    public Animator? gunAnimator;

    private ItemManager? _itemManager;
    private FirstPersonAim? _firstPersonAim;

    public WeaponStats? weaponStats { get; private set; }

    public ParticleEmitter? MuzzleFlash;

    /// <summary>True while a reload runs.</summary>
    public bool reload { get; private set; }

    private WeaponObject? _weaponItem;
    private ParticleEmitter? _bulletImpact;

    /// <summary>End point of the latest trail.</summary>
    public Vector3 trailEnd { get; private set; }

    /// <summary>Index of the next trail to use.</summary>
    public int TrailCycle { get; private set; }

    public readonly List<LineRenderer> lineRenderers = [];
    public readonly List<TrailFaide> trailsFade = [];

    [Dumped] private float _landTimer;

    private FPItemInfoUI? panel;
    private InputManager? hub;
    private Collisions? collisions;
    private landing? onLand;
    private Action? onAimRelease;
    private Action? onReloadPress;

    public override void OnCreate()
    {
        weaponStats = GetComponent<WeaponStats>();
        _itemManager = GetComponentInParent<ItemManager>();
        _firstPersonAim = GetComponent<FirstPersonAim>();
        _weaponItem = weaponStats?.itemSettings?.item as WeaponObject;
    }

    public override void OnEnable()
    {
        if (_firstPersonAim != null) _firstPersonAim.canAim = true;
        if (_weaponItem != null && Component.Exists(_itemManager?.aimAssist)) _itemManager!.aimAssist!.strength = _weaponItem.aimAssistStrength;
        if (Component.Exists(gunAnimator)) gunAnimator!.Play("Idle");
        // a reload cut short by putting the gun away is abandoned: the magazine keeps its count
        reload = false;
        weaponStats = GetComponent<WeaponStats>();
        FindPanel();
        if (Component.Exists(panel))
        {
            panel!.Entity.SetActive(true);
            if (Component.Exists(panel.ammunitionIcon)) panel.ammunitionIcon!.Entity.SetActive(true);
        }
        if (weaponStats != null && _weaponItem != null) weaponStats.currentReloadTime = _weaponItem.reloadDuration;
    }

    public override void OnStart()
    {
        if (_weaponItem == null || weaponStats == null || _itemManager == null)
        {
            Log.Warning($"{Entity.Name} (Gun): {(_itemManager == null ? "no ItemManager on the entity or above" : "no WeaponStats with a weapon record on the entity")}; the gun does not fire");
            Enabled = false;
            return;
        }
        if (_firstPersonAim == null) Log.Warning($"{Entity.Name} (Gun): no FirstPersonAim on the entity; the gun cannot aim");
        if (gunAnimator == null) Log.Warning($"{Entity.Name} (Gun): no gunAnimator; the gun is not animated");
        SpawnBulletTrails(TrailCount);
        SpawnBulletImpact();
        if (_firstPersonAim != null) _firstPersonAim.sniper = _weaponItem.sniper;
        collisions = _itemManager.playerController?.collisions;
        if (Component.Exists(collisions))
        {
            onLand = ResetLandTimer;
            collisions!.OnLand += onLand;
        }
        hub = _itemManager.inputManager;
        SetHoldAim();
        if (hub != null)
        {
            onReloadPress = ReloadWeapon;
            hub.onReloadInputDown.AddListener(onReloadPress);
        }
    }

    public override void OnUpdate()
    {
        UpdateWeaponUI();
        Fire();
        ReloadTimer();
        ManageAnimations();
        _landTimer -= Time.DeltaTime;
    }

    public override void OnDestroy()
    {
        if (onLand != null && Component.Exists(collisions)) collisions!.OnLand -= onLand;
        if (!Component.Exists(hub)) return;
        if (onAimRelease != null) hub!.onADSInputUp.RemoveListener(onAimRelease);
        if (onReloadPress != null) hub!.onReloadInputDown.RemoveListener(onReloadPress);
    }

    /// <summary>The shot cycle: counts the shot timer down, reloads an empty magazine on request, otherwise fires when allowed.</summary>
    public void Fire()
    {
        CameraRayCast? ray = _itemManager!.cameraRayCast;
        bool fireHeld = Component.Exists(hub) && hub!.fire;
        bool requested = _weaponItem!.automaticFire ? (RayOnDamageable(ray) || fireHeld) : fireHeld;
        WeaponStats stats = weaponStats!;
        if (stats.currentFireTimer > 0f) stats.currentFireTimer -= Time.DeltaTime;

        if (reload || State is { running: true } || _itemManager.switching) return;
        if (stats.ammunitionCount < 1 && requested)
        {
            ReloadWeapon();
            return;
        }
        if (!requested || stats.currentFireTimer > 0f) return;

        ShowBulletTrail();
        PlayFireSFX();
        if (Component.Exists(MuzzleFlash)) MuzzleFlash!.Play();
        stats.SubstractFiredAmmo(1);
        stats.currentFireTimer = _weaponItem.timeBetweenShots;
        ShowBulletImpact();
        if (Component.Exists(gunAnimator))
        {
            gunAnimator!.Play("Fire");
            gunAnimator.SetInteger(StateParameter, 1);
        }
        if (RayOnDamageable(ray)) ray!.damageable!.Damage(_weaponItem.weaponDamage);
    }

    /// <summary>Starts a reload unless one runs, the gun is put away, the magazine is full or the reserve is empty.</summary>
    public void ReloadWeapon()
    {
        if (!Entity.ActiveSelf || reload || _weaponItem == null || weaponStats == null) return;
        if (weaponStats.ammunitionCount >= _weaponItem.maxMagazineSize || weaponStats.ammoSlot.amount < 1) return;
        reload = true;
        if (_firstPersonAim != null)
        {
            _firstPersonAim.SwitchAiming(false);
            _firstPersonAim.canAim = false;
        }
        PlayOneShot(_weaponItem.reloadSFX);
        if (Component.Exists(gunAnimator)) gunAnimator!.SetInteger(StateParameter, 2);
    }

    public void PlayFireSFX() => PlayOneShot(_weaponItem?.fireSFX);

    /// <summary>Moves the impact effect to where the ray hit and plays it; after a miss nothing shows.</summary>
    public void ShowBulletImpact()
    {
        if (!Component.Exists(_bulletImpact)) return;
        CameraRayCast? ray = _itemManager?.cameraRayCast;
        // a miss leaves the hit record at the world origin: an impact there would float in the open
        if (!Component.Exists(ray) || ray!.hit.Entity == null) return;
        _bulletImpact!.Transform.Position = ray.hit.Point;
        _bulletImpact.Play();
    }

    private void ReloadTimer()
    {
        if (!reload) return;
        WeaponStats stats = weaponStats!;
        if (stats.currentReloadTime > 0f)
        {
            stats.currentReloadTime -= Time.DeltaTime;
            return;
        }
        if (_firstPersonAim != null) _firstPersonAim.canAim = true;
        stats.RestoreMagazineCount(_weaponItem!.maxMagazineSize);
        stats.currentReloadTime = _weaponItem.reloadDuration;
        reload = false;
    }

    private void ManageAnimations()
    {
        if (!Component.Exists(gunAnimator)) return;
        WeaponStats stats = weaponStats!;
        // the fire value holds through the time between shots, the reload value through the reload
        if (stats.currentFireTimer > 0f || stats.currentReloadTime != _weaponItem!.reloadDuration) return;
        PlayerState? state = State;
        bool grounded = Component.Exists(collisions) && collisions!.isGrounded;
        int value = 0;
        if (state != null && grounded && !state.crouching)
        {
            if (state.walking && !(_firstPersonAim?.isAiming ?? false)) value = 3;
            else if (state.running && _landTimer < 0f) value = 4;
        }
        gunAnimator!.SetInteger(StateParameter, value);
    }

    private void ShowBulletTrail()
    {
        if (lineRenderers.Count == 0) return;
        Transform? parent = Transform.Parent;
        trailEnd = (parent?.Position ?? Transform.Position) + Transform.Forward * TrailLength;
        if (TrailCycle >= lineRenderers.Count) TrailCycle = 0;
        LineRenderer line = lineRenderers[TrailCycle];
        line.SetPosition(0, Transform.Position);
        line.SetPosition(1, trailEnd);
        trailsFade[TrailCycle].SetAlpha(1);
        TrailCycle++;
    }

    private void SetHoldAim()
    {
        if (!_weaponItem!.holdAds || _firstPersonAim == null || hub == null) return;
        FirstPersonAim aim = _firstPersonAim;
        onAimRelease = () => aim.SwitchAiming(false);
        hub.onADSInputUp.AddListener(onAimRelease);
    }

    private void SpawnBulletTrails(int number)
    {
        if (_weaponItem!.trail == null)
        {
            Log.Warning($"{Entity.Name} (Gun): '{_weaponItem.AssetPath}' names no trail; shots draw no trail");
            return;
        }
        for (int i = 0; i < number; i++)
        {
            Entity? instance = _weaponItem.trail.Instantiate(Engine);
            if (instance == null) return;   // the broken template has been reported
            instance.Transform.Position = Transform.Position;
            instance.Transform.Rotation = Quaternion.Identity;
            LineRenderer? line = instance.GetComponent<LineRenderer>();
            TrailFaide? fade = instance.GetComponent<TrailFaide>();
            if (line == null || fade == null)
            {
                Log.Warning($"{Entity.Name} (Gun): the trail '{_weaponItem.trail.AssetPath}' lacks a LineRenderer or a TrailFaide; shots draw no trail");
                instance.Destroy();
                return;
            }
            line.PositionCount = 2;
            line.SetPosition(0, Transform.Position);
            line.SetPosition(1, trailEnd);
            lineRenderers.Add(line);
            trailsFade.Add(fade);
        }
    }

    private void SpawnBulletImpact()
    {
        if (_weaponItem!.hitImpact == null)
        {
            Log.Warning($"{Entity.Name} (Gun): '{_weaponItem.AssetPath}' names no hitImpact; hits show no impact");
            return;
        }
        Entity? instance = _weaponItem.hitImpact.Instantiate(Engine);
        if (instance == null) return;
        instance.Transform.Position = Transform.Position;
        _bulletImpact = instance.GetComponentInChildren<ParticleEmitter>();
        if (_bulletImpact == null) Log.Warning($"{Entity.Name} (Gun): the impact '{_weaponItem.hitImpact.AssetPath}' has no ParticleEmitter; hits show no impact");
    }

    private void UpdateWeaponUI()
    {
        if (!Component.Exists(panel)) return;
        FPItemInfoUI ui = panel!;
        WeaponObject item = _weaponItem!;
        if (ui.itemIcon != null) ui.itemIcon.sprite = item.itemIcon;
        if (ui.ammunitionIcon != null) ui.ammunitionIcon.sprite = item.ammunitionType?.itemIcon;
        ui.ammunitionCount?.SetText(CountText.Plain(weaponStats!.ammunitionCount));
        ui.totalAmmunition?.SetText(CountText.Plain(weaponStats!.ammoSlot.amount));
        ui.itemName?.SetText(item.itemName);
    }

    private void ResetLandTimer() => _landTimer = LandHoldSeconds;

    private void FindPanel()
    {
        UIManager? holder = _itemManager?.UIReference;
        if (holder != null && Component.Exists(holder.FPItemInfoUI))
        {
            panel = holder.FPItemInfoUI;
            return;
        }
        panel = Scene.FindWithTag(PanelTag)?.GetComponent<FPItemInfoUI>() ?? FindHiddenPanel();
        if (holder != null) holder.FPItemInfoUI = panel;
    }

    // The panel stays hidden until a weapon shows it, and a tag search sees only active entities.
    private FPItemInfoUI? FindHiddenPanel()
    {
        var panels = new List<FPItemInfoUI>();
        Scene.FindAll(panels, includeInactive: true);
        foreach (FPItemInfoUI p in panels)
        {
            if (p.Entity.Tag == PanelTag) return p;
        }
        return null;
    }

    private PlayerState? State
    {
        get
        {
            PlayerState? state = _itemManager?.playerController?.playerState;
            return Component.Exists(state) ? state : null;
        }
    }

    // the ray of this frame; a target destroyed since it was seen takes no damage
    private static bool RayOnDamageable(CameraRayCast? ray) =>
        Component.Exists(ray) && ray!.damageableDetected && ray.damageable != null && (ray.damageable is not Component c || c.IsAlive);

    private void PlayOneShot(AudioClip? clip)
    {
        AudioSource? source = _itemManager?.audioSource;
        if (clip != null && Component.Exists(source)) source!.PlayOneShot(clip);
    }
}
