using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Player;

namespace Fledgling.Items;

/// <summary>
/// Plays the held-item rig's jump and landing motions through its animator's "State" (0 rest, 4 jump, 5 land):
/// a jump or a landing holds its value for the length of the clip named "Jump" or "Land", landing first.
/// While aiming only rest shows; with movement animations off (a melee weapon held), or while the player is
/// idle, in the air, climbing or sliding, "State" is 0; otherwise it is left as it is.
/// </summary>
/// <remarks>Runs after <see cref="PlayerState"/>, so this frame's jump, landing and flags show this frame.</remarks>
[RunOrder(300)]
public sealed class FirstPersonItemHeadbob : Component
{
    private const string StateParameter = "State";

    private PlayerController? _playerController;
    private PlayerState? _playerState;

    /// <summary>Set by the aim: while true only the rest value shows.</summary>
    public bool aiming;

    /// <summary>Cleared while a melee weapon is held; true from the start.</summary>
    // set here, not before the first frame: this starts late, after a melee weapon held from the start has cleared it
    public bool playMovementAnimations = true;

    private Animator? _anim;
    private float _jumpClipLength;
    private float _landClipLength;
    [Dumped] private bool _playJumpHeadbob;
    [Dumped] private bool _playLandHeadbob;

    private TimedSequence? jumpSequence;
    private TimedSequence? landSequence;
    private PlayerJump? onJump;
    private landing? onLand;

    public override void OnCreate() => _playerController = Scene.FindWithTag("Player")?.GetComponent<PlayerController>();

    public override void OnStart()
    {
        _anim = GetComponent<Animator>();
        _playerState = _playerController?.playerState;
        if (_anim == null || _playerState == null)
        {
            Log.Warning($"{Entity.Name} (FirstPersonItemHeadbob): {(_anim == null ? "no Animator on the entity" : "no PlayerState on an entity tagged \"Player\"")}; the item rig does not bob");
            Enabled = false;
            return;
        }
        GetAnimationClipsLenght(_anim);
        onJump = PlayJumpHeadbob;
        onLand = PlayLandingHeadbob;
        if (_playerController!.jumping != null) _playerController.jumping.OnJump += onJump;
        if (_playerController.collisions != null) _playerController.collisions.OnLand += onLand;
    }

    public override void OnUpdate()
    {
        int? state = null;
        if (aiming) state = 0;
        else if (_playLandHeadbob) state = 5;
        else if (_playJumpHeadbob) state = 4;
        else if (!playMovementAnimations || _playerState!.idle || _playerState.inAir || _playerState.climbing || _playerState.sliding) state = 0;
        if (state is int s) _anim!.SetInteger(StateParameter, s);
    }

    // sequences stop with the component; without this a motion cut off by disabling would stay on
    public override void OnDisable() => _playJumpHeadbob = _playLandHeadbob = false;

    public override void OnDestroy()
    {
        if (_playerController == null) return;
        if (onJump != null && Component.Exists(_playerController.jumping)) _playerController.jumping.OnJump -= onJump;
        if (onLand != null && Component.Exists(_playerController.collisions)) _playerController.collisions.OnLand -= onLand;
    }

    /// <summary>Reads the lengths of the clips named "Jump" and "Land"; the last of each name wins, a missing one gives 0.</summary>
    public void GetAnimationClipsLenght(Animator animator)
    {
        IReadOnlyList<AnimationClip> clips = animator.AnimationClips;
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].Name == "Jump") _jumpClipLength = clips[i].LengthSeconds;
            if (clips[i].Name == "Land") _landClipLength = clips[i].LengthSeconds;
        }
    }

    /// <summary>Jump listener: (re)starts the jump motion, unless aiming.</summary>
    public void PlayJumpHeadbob()
    {
        if (aiming || !IsActiveAndEnabled) return;
        StopSequence(jumpSequence);
        jumpSequence = StartSequence(Hold(_jumpClipLength, jump: true), nameof(PlayJumpHeadbob));
        _playJumpHeadbob = true;
    }

    /// <summary>Landing listener: (re)starts the landing motion, unless aiming.</summary>
    public void PlayLandingHeadbob()
    {
        if (aiming || !IsActiveAndEnabled) return;
        StopSequence(landSequence);
        landSequence = StartSequence(Hold(_landClipLength, jump: false), nameof(PlayLandingHeadbob));
        _playLandHeadbob = true;
    }

    private IEnumerator<Wait> Hold(float seconds, bool jump)
    {
        yield return Wait.ForSeconds(seconds);
        if (jump) _playJumpHeadbob = false;
        else _playLandHeadbob = false;
    }
}
