using Fledgling.Player;
using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;

namespace Fledgling.Camera;

/// <summary>
/// Picks the camera's bob: sets the animator's int "State" every frame from the player's flags (0 none,
/// 1 walking, 2 running) and, on a jump or a landing, holds 3 or 4 for exactly the length of the clip
/// "JumpHeadbob" or "LandHeadbob". A landing cuts a jump bob short; a second jump or landing restarts its
/// one-shot.
/// </summary>
/// <remarks>
/// Goes on the rig's pivot, not on the camera: clips write local position and rotation after the late
/// updates and would overwrite the pitch that <see cref="CameraLook"/> gives the camera. Runs after the
/// input sources, the player's mechanics and <see cref="PlayerState"/>, so a jump pressed, a landing probed
/// and the flags derived this frame all show in this frame's "State", and a one-shot lasts its whole clip.
/// </remarks>
[RunOrder(300)]
public sealed class CameraHeadbob : Component
{
    private const string StateParameter = "State";

    private PlayerController? _playerController;
    private PlayerState? _playerState;
    private Animator? _headbobAnimator;
    private bool _playJumpHeadbob;
    private bool _playLandingHeadbob;
    private float _jumpAnimationLength;
    private float _landAnimationLength;

    private TimedSequence? jumpSequence;
    private TimedSequence? landSequence;

    public override void OnCreate()
    {
        _playerController = Scene.FindWithTag("Player")?.GetComponent<PlayerController>();
        if (_playerController != null) return;
        Log.Warning($"{Entity.Name} (CameraHeadbob): no PlayerController on an entity tagged \"Player\"; the camera does not bob");
        Enabled = false;
    }

    public override void OnStart()
    {
        _headbobAnimator = GetComponent<Animator>();
        _playerState = _playerController!.playerState;
        if (_headbobAnimator == null || _playerState == null)
        {
            Log.Warning($"{Entity.Name} (CameraHeadbob): {(_headbobAnimator == null ? "no Animator on the entity" : "the player has no PlayerState")}; the camera does not bob");
            Enabled = false;
            return;
        }
        GetAnimationClipsLength();
        if (_playerController.jumping != null) _playerController.jumping.OnJump += PlayJumpHeadbob;
        if (_playerController.collisions != null) _playerController.collisions.OnLand += PlayLandingHeadbob;
    }

    public override void OnUpdate() => ManageHeadbobAnimations();

    // Sequences stop with the component; without this a bob cut off by disabling would stay stuck on.
    public override void OnDisable() => _playJumpHeadbob = _playLandingHeadbob = false;

    /// <summary>Reads the one-shot lengths from the animator's clips; a later clip of the same name wins, a missing one gives 0.</summary>
    public void GetAnimationClipsLength()
    {
        IReadOnlyList<AnimationClip> clips = _headbobAnimator!.AnimationClips;
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].Name == "JumpHeadbob") _jumpAnimationLength = clips[i].LengthSeconds;
            if (clips[i].Name == "LandHeadbob") _landAnimationLength = clips[i].LengthSeconds;
        }
    }

    /// <summary>Jump listener: (re)starts the jump one-shot.</summary>
    public void PlayJumpHeadbob()
    {
        if (!IsActiveAndEnabled) return;
        StopSequence(jumpSequence);
        jumpSequence = StartSequence(Jump(), nameof(Jump));
        _playJumpHeadbob = true;
    }

    /// <summary>Landing listener: (re)starts the landing one-shot.</summary>
    public void PlayLandingHeadbob()
    {
        if (!IsActiveAndEnabled) return;
        StopSequence(landSequence);
        landSequence = StartSequence(Land(), nameof(Land));
        _playLandingHeadbob = true;
    }

    private void ManageHeadbobAnimations()
    {
        if (_playJumpHeadbob || _playLandingHeadbob)
        {
            if (_playLandingHeadbob)
            {
                _headbobAnimator!.SetInteger(StateParameter, 4);
                _playJumpHeadbob = false;
            }
            else
            {
                _headbobAnimator!.SetInteger(StateParameter, 3);
            }
            return;
        }

        // later flags win; with none set (only slope sliding, say) the bob keeps its state
        PlayerState flags = _playerState!;
        int state = -1;
        if (flags.idle || flags.inAir || flags.climbing || flags.sliding) state = 0;
        if (flags.walking) state = 1;
        if (flags.running) state = 2;
        if (state >= 0) _headbobAnimator!.SetInteger(StateParameter, state);
    }

    private IEnumerator<Wait> Jump()
    {
        yield return Wait.ForSeconds(_jumpAnimationLength);
        _playJumpHeadbob = false;
    }

    private IEnumerator<Wait> Land()
    {
        yield return Wait.ForSeconds(_landAnimationLength);
        _playLandingHeadbob = false;
    }
}
