using Fledgling.Platform.Audio;

namespace Fledgling.Controller;

/// <summary>Plays a sound when a jump leaves the ground (overlapping any sound already playing).</summary>
public sealed class JumpSound : KestExtension
{
    public AudioSource? src;
    public AudioClip? sound;

    public override void ExPostUpdate(ref KestData data, KestInfo info)
    {
        if (data.timeSinceGrounded <= Time.DeltaTime && data.jumping && src != null) src.PlayOneShot(sound);
    }
}
