using System.Numerics;
using Fledgling.Combat;
using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Player;

/// <summary>
/// The core of the modular player. Each velocity mechanic owns one slot of <see cref="velocities"/> and
/// overwrites it with its contribution; every frame the core adds the slots up, moves the capsule by the
/// sum and measures the velocity that actually resulted.
/// </summary>
/// <remarks>
/// Runs before every other player component in each phase. On creation that lets the mechanics and the
/// camera copy references out of it; in the frame it means the capsule moves first, by what the mechanics
/// wrote last frame, so the probes, mechanics and state flags that follow all see this frame's position.
/// Creation order only holds for entities built in one batch (scene loads, templates).
/// </remarks>
[RunOrder(-300)]
public sealed class PlayerController : Component
{
    /// <summary>The slot table never grows past this.</summary>
    public const int SlotCount = 128;

    public InputManager inputManager = null!;
    public PlayerState playerState = null!;
    public Collisions collisions = null!;
    public DefaultMovement defaultMovement = null!;
    public Jumping jumping = null!;
    public Crouching crouching = null!;
    public SlopeSliding slopeSliding = null!;
    public Sliding sliding = null!;
    public Gravity gravity = null!;
    public HealthManager healthManager = null!;
    public PlayerRespawn playerRespawn = null!;
    public CharacterCapsule characterController = null!;

    /// <summary>The capsule's height at creation: the standing height, metres.</summary>
    public float CCInitialHeight;

    /// <summary>The velocity slots, m/s; slots 0 to <see cref="velocityVectorsCount"/> − 1 are in use.</summary>
    public readonly Vector3[] velocities = new Vector3[SlotCount];

    /// <summary>The sum of the slots in use: this frame's commanded velocity, m/s.</summary>
    public Vector3 velocity;

    /// <summary>The measured velocity: the change of position over the last frame divided by the frame time.</summary>
    public Vector3 playerVelocity;

    private Vector3 _lastPlayerPos;

    /// <summary>Number of slots handed out.</summary>
    public int velocityVectorsCount { get; private set; }

    /// <summary>True when the parts every mechanic leans on were found: capsule, probes, state and input hub.</summary>
    public bool HasCoreParts => characterController != null && collisions != null && playerState != null && inputManager != null;

    public override void OnCreate()
    {
        inputManager = Scene.FindWithTag("InputManager")?.GetComponent<InputManager>()!;
        playerState = GetComponent<PlayerState>()!;
        collisions = GetComponent<Collisions>()!;
        defaultMovement = GetComponent<DefaultMovement>()!;
        jumping = GetComponent<Jumping>()!;
        crouching = GetComponent<Crouching>()!;
        slopeSliding = GetComponent<SlopeSliding>()!;
        sliding = GetComponent<Sliding>()!;
        gravity = GetComponent<Gravity>()!;
        healthManager = GetComponent<HealthManager>()!;
        playerRespawn = GetComponent<PlayerRespawn>()!;
        characterController = GetComponent<CharacterCapsule>()!;
        if (characterController != null) CCInitialHeight = characterController.height;
        ReportMissingParts();
    }

    public override void OnStart() => _lastPlayerPos = Transform.Position;

    public override void OnUpdate()
    {
        SetVelocity();
        Move(velocity);
        CalculateVelocity();
    }

    /// <summary>
    /// Hands the next slot to a mechanic (call it before the first frame). Slots are numbered in the order
    /// mechanics register and are held for the life of the entity. When all <see cref="SlotCount"/> are taken
    /// the registration is refused with an error and -1 is returned; writes to -1 are ignored.
    /// </summary>
    public int RegisterVelocitySlot(Component mechanic)
    {
        if (velocityVectorsCount == SlotCount)
        {
            Log.Error($"{Entity.Name} (PlayerController): all {SlotCount} velocity slots are taken; {mechanic.GetType().Name} gets none and does not move the player");
            return -1;
        }
        return velocityVectorsCount++;
    }

    /// <summary>Overwrites one slot (never adds to it); a refused or unregistered slot (-1) is ignored.</summary>
    public void WriteVelocitySlot(int slot, Vector3 v)
    {
        if ((uint)slot < (uint)velocityVectorsCount) velocities[slot] = v;
    }

    /// <summary>
    /// The core on a mechanic's entity. Without one, or without the parts the mechanics need, the mechanic
    /// switches itself off (the core itself reports what is missing), so a broken player stands still
    /// instead of failing every frame.
    /// </summary>
    internal static PlayerController? For(Component mechanic)
    {
        PlayerController? core = mechanic.GetComponent<PlayerController>();
        if (core == null)
        {
            Log.Warning($"{mechanic.Entity.Name} ({mechanic.GetType().Name}): no PlayerController on the entity; it stays off");
            mechanic.Enabled = false;
            return null;
        }
        return core;
    }

    private void SetVelocity()
    {
        velocity = Vector3.Zero;
        for (int i = 0; i < velocityVectorsCount; i++) velocity += velocities[i];
    }

    private void Move(Vector3 v)
    {
        // Only a teleport switches the collider off, for that one instant; the capsule is not moved then.
        if (characterController == null || !characterController.Enabled) return;
        characterController.Move(v * Time.DeltaTime);
    }

    // Runs also when nothing moved the capsule, so a teleport shows as one frame of large velocity.
    private void CalculateVelocity()
    {
        Vector3 position = Transform.Position;
        playerVelocity = (position - _lastPlayerPos) / Time.DeltaTime;
        _lastPlayerPos = position;
    }

    private void ReportMissingParts()
    {
        var missing = new List<string>();
        if (inputManager == null) missing.Add("an InputManager on an entity tagged \"InputManager\"");
        if (characterController == null) missing.Add(nameof(CharacterCapsule));
        if (collisions == null) missing.Add(nameof(Collisions));
        if (playerState == null) missing.Add(nameof(PlayerState));
        if (defaultMovement == null) missing.Add(nameof(DefaultMovement));
        if (jumping == null) missing.Add(nameof(Jumping));
        if (gravity == null) missing.Add(nameof(Gravity));
        if (crouching == null) missing.Add(nameof(Crouching));
        if (sliding == null) missing.Add(nameof(Sliding));
        if (slopeSliding == null) missing.Add(nameof(SlopeSliding));
        if (healthManager == null) missing.Add(nameof(HealthManager));
        if (playerRespawn == null) missing.Add(nameof(PlayerRespawn));
        if (missing.Count == 0) return;
        string effect = HasCoreParts ? "those parts of the player do nothing" : "the player does not move";
        Log.Warning($"{Entity.Name} (PlayerController): missing {string.Join(", ", missing)}; {effect}");
    }
}
