/*
 * Exercises audio sources and the audio system that counts their voices, with clips that are
 * silent and have only a length. Time moves only when a test steps the run, so the moment a voice
 * ends can be worked out in frames. Where the device calls matter, a recording backend is
 * installed before the first sound and its list of calls is compared as text. Other tests look at
 * voice counts, IsPlaying and logged warnings instead.
 */
using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Seconds per frame. The durations passed to StepSeconds are whole multiples of it: 0.1 is 5
    /// frames and 0.22 is 11.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>A source on its own entity, one frame old.</summary>
    private static AudioSource Speaker(HeadlessRun run)
    {
        AudioSource source = run.Spawn("Speaker").AddComponent<AudioSource>();
        run.Step();
        return source;
    }

    [Fact]
    public void One_shots_overlap_and_each_ends_after_its_clip_length()
    {
        using var run = new HeadlessRun(Frame);
        AudioSource source = Speaker(run);
        AudioClip shot = AudioClip.Silent("shot", 0.5f);

        source.PlayOneShot(shot);
        run.StepSeconds(0.1f);
        source.PlayOneShot(shot);
        run.StepSeconds(0.1f);
        // The three clips run from 0 to 0.5, from 0.1 to 0.6 and from 0.2 to 0.3 seconds, so all
        // of them sound at t = 0.2.
        source.PlayOneShot(AudioClip.Silent("other", 0.1f));
        Assert.Equal(3, source.PlayingVoiceCount);

        run.StepSeconds(0.1f);   // t = 0.3: the short one is over
        Assert.Equal(2, source.PlayingVoiceCount);
        run.StepSeconds(0.22f);  // t = 0.52: the first shot is over
        Assert.Equal(1, source.PlayingVoiceCount);
        Assert.True(source.IsPlaying);
        // t = 0.62, past the second shot's end at 0.6.
        run.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, run.Engine.GetSystem<AudioSystem>().PlayingVoiceCount);
    }

    [Fact]
    public void Timers_run_in_real_seconds_whatever_the_time_scale()
    {
        using var run = new HeadlessRun(Frame);
        AudioSource source = Speaker(run);
        run.Engine.Time.TimeScale = 5f;
        source.PlayOneShot(AudioClip.Silent("shot", 0.5f));
        // If voice timers followed game time, 0.46 s at scale 5 would count as 2.3 s and the
        // half-second clip would be long over. It must end between 0.46 and 0.52 real seconds.
        run.StepSeconds(0.46f);
        Assert.True(source.IsPlaying);
        run.StepSeconds(0.06f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_clip_sounds_on_at_most_six_voices_and_the_oldest_gives_way()
    {
        using var run = new HeadlessRun(Frame);
        AudioSource source = Speaker(run);
        var device = new RecordingAudioBackend();
        run.Engine.GetSystem<AudioSystem>().UseBackend(device);
        AudioClip step = AudioClip.Silent("step", 1f);

        // Eight plays, one per frame, take 0.16 s. The clip lasts 1 s, so no voice frees itself
        // and the seventh and eighth plays have to take over voices 0 and 1.
        for (int i = 0; i < 8; i++)
        {
            source.PlayOneShot(step);
            run.Step();
        }

        Assert.Equal(AudioSystem.VoicesPerClip, source.PlayingVoiceCount);
        // Voices 0..5 first, then the two oldest voices are restarted.
        Assert.Equal(["play step#0 1", "play step#1 1", "play step#2 1", "play step#3 1", "play step#4 1", "play step#5 1", "play step#0 1", "play step#1 1"], device.Calls);
    }

    [Fact]
    public void Volume_scales_one_shots_and_follows_fades_from_the_next_frame()
    {
        using var run = new HeadlessRun(Frame);
        AudioSource source = Speaker(run);
        var device = new RecordingAudioBackend();
        AudioSystem audio = run.Engine.GetSystem<AudioSystem>();
        audio.UseBackend(device);
        source.volume = 0.5f;

        source.PlayOneShot(AudioClip.Silent("beep", 1f), 0.5f);
        run.Step();
        source.volume = 1f;
        run.Step();
        run.Step();

        // The source volume multiplies the one-shot's own: 0.5 * 0.5 = 0.25 at the start, then 1 *
        // 0.5 = 0.5 after the change. The device is told only when the value changes, so the last
        // step adds no call.
        Assert.Equal(["play beep#0 0.25", "volume beep#0 0.5"], device.Calls);
        // The clamp to 1 happens before the value reaches the device.
        audio.Volume = 3f;
        Assert.Equal(1f, device.MasterVolume);
    }

    [Fact]
    public void Play_replaces_the_own_clip_loops_until_stopped_and_leaves_one_shots_alone()
    {
        using var run = new HeadlessRun(Frame);
        AudioSource source = Speaker(run);
        var device = new RecordingAudioBackend();
        run.Engine.GetSystem<AudioSystem>().UseBackend(device);
        source.clip = AudioClip.Silent("thrust", 0.2f);
        source.loop = true;

        source.Play();
        source.Play();
        source.PlayOneShot(AudioClip.Silent("jump", 1f));
        // Longer than two rounds of the 0.2 s clip, so the own clip still counts only because it
        // loops. The 1 s jump has not ended yet either.
        run.StepSeconds(0.5f);
        Assert.Equal(2, source.PlayingVoiceCount);   // one loop (the second Play replaced the first) and the jump

        source.Stop();
        Assert.Equal(1, source.PlayingVoiceCount);
        // The second Play closes the first stream before opening its own, and Stop closes only the
        // stream: no stop call is recorded for the jump.
        Assert.Equal(["stream thrust loop=True 1", "close stream", "stream thrust loop=True 1", "play jump#0 1", "close stream"], device.Calls);
    }

    [Fact]
    public void Play_on_start_plays_each_time_the_source_is_enabled_and_disabling_silences_it()
    {
        using var run = new HeadlessRun(Frame);
        Entity entity = run.Spawn("Music");
        // The entity is inactive while the clip and playOnStart are set. On an active entity the
        // source would be enabled as soon as it was added, before it had a clip.
        entity.SetActive(false);
        var source = entity.AddComponent<AudioSource>();
        source.clip = AudioClip.Silent("music", 4f);
        source.playOnStart = true;
        Assert.False(source.IsPlaying);

        entity.SetActive(true);
        source.PlayOneShot(AudioClip.Silent("click", 1f));
        // No frame has been stepped since activation, so the music must start during SetActive
        // itself. The other voice is the click.
        Assert.Equal(2, source.PlayingVoiceCount);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Enabled = true;
        // Only the music comes back. The click was cut off by the disable and is not resumed.
        Assert.Equal(1, source.PlayingVoiceCount);
    }

    [Fact]
    public void Playing_without_a_clip_or_on_a_disabled_source_warns_and_plays_nothing()
    {
        using var run = new HeadlessRun(Frame);
        AudioSource source = Speaker(run);
        using var log = new CapturedLog();

        source.Play();
        source.PlayOneShot(null);
        source.Enabled = false;
        source.PlayOneShot(AudioClip.Silent("x", 1f));
        run.Step();

        Assert.Equal(0, run.Engine.GetSystem<AudioSystem>().PlayingVoiceCount);
        // Collection demands exactly these three warnings in this order, so an extra or repeated
        // one fails the test.
        Assert.Collection(log.Problems,
            w => Assert.Contains("Play without a clip", w),
            w => Assert.Contains("PlayOneShot without a clip", w),
            w => Assert.Contains("disabled or inactive", w));
    }

    [Fact]
    public void A_missing_sound_device_gives_exactly_one_warning_and_the_same_timers()
    {
        using var run = new HeadlessRun(Frame);
        AudioSource source = Speaker(run);
        AudioSystem audio = run.Engine.GetSystem<AudioSystem>();
        using var log = new CapturedLog();

        audio.UseBackend(null);
        audio.UseBackend(null);
        audio.OpenDevice();   // already tried: must not touch the device again
        source.PlayOneShot(AudioClip.Silent("shot", 0.1f));

        // Two null backends and one OpenDevice call together may log one problem only.
        Assert.Single(log.Problems);
        Assert.False(audio.HasDevice);
        Assert.True(source.IsPlaying);
        // Six frames, just past the 0.1 s clip. The voice expires by its own timer although no
        // device plays it.
        run.StepSeconds(0.12f);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0.7f)]   // ignored: keeps the previous value
    public void Global_volume_is_clamped_to_0_1(float set, float expected)
    {
        using var run = new HeadlessRun(Frame);
        Speaker(run);
        AudioSystem audio = run.Engine.GetSystem<AudioSystem>();
        // Starting from 0.7 tells an ignored NaN apart from a clamp to 0 or 1.
        audio.Volume = 0.7f;
        audio.Volume = set;
        Assert.Equal(expected, audio.Volume);
    }

    [Fact]
    public void Destroying_the_source_stops_its_voices()
    {
        using var run = new HeadlessRun(Frame);
        AudioSource source = Speaker(run);
        var device = new RecordingAudioBackend();
        run.Engine.GetSystem<AudioSystem>().UseBackend(device);
        source.PlayOneShot(AudioClip.Silent("long", 3f));

        source.Entity.Destroy();
        run.Step();

        Assert.Equal(0, run.Engine.GetSystem<AudioSystem>().PlayingVoiceCount);
        // The clip lasts 3 s, so this stop comes from the destruction and not from the voice
        // running out.
        Assert.Equal("stop long#0", device.Calls[^1]);
    }
}
