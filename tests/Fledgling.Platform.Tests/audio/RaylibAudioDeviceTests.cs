using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Audio;

/// <summary>
/// Plays through the real Raylib device. Opt-in (FLEDGLING_AUDIO_DEVICE=1), because opening a device on a
/// machine without one prints ALSA errors; a null ALSA device works:
/// HOME=$(mktemp -d) with "pcm.!default { type null }" in $HOME/.asoundrc.
/// </summary>
public class RaylibAudioDeviceTests
{
    [Fact]
    public void Overlapping_one_shots_a_loop_and_an_undecodable_clip_play_without_crashing()
    {
        if (Environment.GetEnvironmentVariable("FLEDGLING_AUDIO_DEVICE") != "1")
        {
            Console.WriteLine("skipped: set FLEDGLING_AUDIO_DEVICE=1 to play through the sound device");
            return;
        }
        using var content = new HeadlessRun();
        // A valid-looking header over no real Vorbis stream: the length parses, decoding fails.
        content.Write("sounds/garbage.ogg", SoundFiles.Ogg(22050, 22050, 1));
        var resources = new Resources(new ContentRoot(HeadlessRun.RepositoryContent));
        using var run = HeadlessRun.OnRepositoryContent(0.02f);
        Engine engine = run.Engine;
        AudioSystem audio = engine.GetSystem<AudioSystem>();
        audio.OpenDevice();
        if (!audio.HasDevice)
        {
            Console.WriteLine("skipped: no sound device could be opened");
            return;
        }
        AudioSource source = engine.Scene.CreateEntity("Speaker").AddComponent<AudioSource>();
        source.clip = resources.Load<AudioClip>("sounds/player/thrust-loop.wav");
        source.loop = true;
        source.Play();
        AudioClip fire = resources.Load<AudioClip>("sounds/weapons/fire.wav")!;
        AudioClip garbage = AudioClip.Load(Path.Combine(content.ContentDirectory, "sounds/garbage.ogg"));
        using var log = new CapturedLog();
        for (int i = 0; i < 10; i++)
        {
            source.PlayOneShot(fire);
            source.PlayOneShot(garbage);
            source.volume = 1f - i * 0.1f;
            engine.Frame(0.02f);
        }

        // The bookkeeping is the same whether or not the device could decode a clip.
        Assert.Equal(1 + 2 * AudioSystem.VoicesPerClip, source.PlayingVoiceCount);
        Assert.Single(log.Problems, w => w.Contains("garbage") && w.Contains("could not be decoded"));
    }
}
