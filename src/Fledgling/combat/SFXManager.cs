using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;
using Fledgling.Player;

namespace Fledgling.Combat;

/// <summary>
/// The player's body sounds: jump, slide start, landing after a fall of more than 1 m, damage and death from
/// the player's own events, and walking and running footsteps on request (<see cref="FootstepSFXTrigger"/>).
/// Each plays one clip of its kind, picked at random, as a one-shot on <see cref="audioSource"/>.
/// </summary>
/// <remarks>
/// A missing source or sound set, or an empty list, is reported once before the first frame; those sounds
/// then play nothing. A death plays the damage clip and then the death clip, since damage is raised first.
/// </remarks>
public sealed class SFXManager : Component
{
    private const float SilentFallMetres = 1f;   // drops this high or lower land silently

    private PlayerController? _playerController;

    /// <summary>Where every body sound plays, overlapping what is already sounding.</summary>
    public AudioSource? audioSource;

    public PlayerSFX? playerSFX;

    private HealthManager? _healthManager;

    /// <summary>The clip played last; none before the first sound.</summary>
    [Dumped] public AudioClip? LastPlayed { get; private set; }

    public override void OnCreate() => _playerController = GetComponent<PlayerController>();

    public override void OnStart()
    {
        ReportMissingSounds();
        if (_playerController == null)
        {
            Log.Warning($"{Entity.Name} (SFXManager): no PlayerController on the entity; jumps, slides and landings are silent");
        }
        else
        {
            if (_playerController.jumping != null) _playerController.jumping.OnJump += PlayJumpSFX;
            Sliding? sliding = GetComponent<Sliding>();
            sliding?.OnSlide.AddListener(PlaySlideSFX);
            _playerController.collisions?.onFall.AddListener(PlayLandSFX);
        }
        _healthManager = GetComponent<HealthManager>();
        if (_healthManager == null)
        {
            Log.Warning($"{Entity.Name} (SFXManager): no HealthManager on the entity; damage and death are silent");
            return;
        }
        _healthManager.OnDamage.AddListener(PlayDamagedSFX);
        _healthManager.OnDeath.AddListener(PlayDeathSFX);
    }

    /// <summary>A walking footstep.</summary>
    public void PlayWalkSFX() => PlayRandom(playerSFX?.walkSFX);

    /// <summary>A running footstep.</summary>
    public void PlayRunSFX() => PlayRandom(playerSFX?.runSFX);

    /// <summary>The jump listener.</summary>
    public void PlayJumpSFX() => PlayRandom(playerSFX?.jumpSFX);

    private void PlaySlideSFX() => PlayRandom(playerSFX?.slideSFX);

    private void PlayLandSFX(float _distance)
    {
        if (_distance > SilentFallMetres) PlayRandom(playerSFX?.landSFX);
    }

    private void PlayDamagedSFX() => PlayRandom(playerSFX?.damagedSFX);

    private void PlayDeathSFX() => PlayRandom(playerSFX?.deathSFX);

    private void PlayRandom(List<AudioClip>? clips)
    {
        if (!IsActiveAndEnabled || audioSource == null || clips == null || clips.Count == 0) return;
        AudioClip clip = clips[Engine.Random.Next(clips.Count)];
        audioSource.PlayOneShot(clip);
        LastPlayed = clip;
    }

    private void ReportMissingSounds()
    {
        if (audioSource == null) Log.Warning($"{Entity.Name} (SFXManager): no audioSource set; the player's body is silent");
        if (playerSFX == null)
        {
            Log.Warning($"{Entity.Name} (SFXManager): no playerSFX sound set; the player's body is silent");
            return;
        }
        var empty = new List<string>();
        if (playerSFX.walkSFX.Count == 0) empty.Add(nameof(CharacterSFX.walkSFX));
        if (playerSFX.runSFX.Count == 0) empty.Add(nameof(CharacterSFX.runSFX));
        if (playerSFX.jumpSFX.Count == 0) empty.Add(nameof(CharacterSFX.jumpSFX));
        if (playerSFX.landSFX.Count == 0) empty.Add(nameof(CharacterSFX.landSFX));
        if (playerSFX.slideSFX.Count == 0) empty.Add(nameof(CharacterSFX.slideSFX));
        if (playerSFX.deathSFX.Count == 0) empty.Add(nameof(CharacterSFX.deathSFX));
        if (playerSFX.damagedSFX.Count == 0) empty.Add(nameof(CharacterSFX.damagedSFX));
        if (empty.Count > 0)
            Log.Warning($"{Entity.Name} (SFXManager): sound set '{playerSFX.AssetPath}' has no clips in {string.Join(", ", empty)}; those sounds play nothing");
    }
}
