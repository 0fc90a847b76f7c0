/*
 * Checks how clip length, rate and channel count are read from sound files, and how loading
 * reports files it cannot use. Most tests write a small generated file into the content folder of
 * a headless run and load it by the full path that Write returns. The last test instead walks the
 * repository's own sounds.
 */
using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Length is frames divided by rate, whatever the channel count: 22050 frames at 44100 Hz in
    /// stereo give 0.5 s. Zero frames give a length of 0.
    /// </summary>
    [Theory]
    [InlineData(11025, 22050, 1, false, 0.5f)]
    [InlineData(22050, 44100, 2, false, 0.5f)]
    [InlineData(48000, 48000, 1, true, 1.0f)]   // an odd-sized chunk before the format
    [InlineData(0, 22050, 1, false, 0f)]
    public void Wav_length_comes_from_the_header(int frames, int rate, int channels, bool extraChunk, float seconds)
    {
        using var content = new HeadlessRun();
        AudioClip clip = AudioClip.Load(content.Write("sounds/a.wav", SoundFiles.Wav(frames, rate, channels, extraChunk)));
        Assert.Equal(seconds, clip.LengthSeconds, 4);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal("a", clip.Name);
    }

    [Fact]
    public void Wav_that_claims_more_data_than_it_has_counts_what_is_there()
    {
        using var content = new HeadlessRun();
        // The header claims int.MaxValue bytes, but only 2205 * 2 = 4410 follow. Length must come
        // from those: 2205 / 22050 = 0.1 s.
        AudioClip clip = AudioClip.Load(content.Write("sounds/a.wav", SoundFiles.Wav(2205, 22050, 1, claimedDataBytes: int.MaxValue)));
        Assert.Equal(0.1f, clip.LengthSeconds, 4);
    }

    [Fact]
    public void Ogg_length_comes_from_the_last_page()
    {
        using var content = new HeadlessRun();
        // The generated file also has a middle page at half the position, 33075, which would give
        // 0.75 s. Only the last page gives 66150 / 44100 = 1.5 s.
        AudioClip clip = AudioClip.Load(content.Write("sounds/m.ogg", SoundFiles.Ogg(66150, 44100, 2)));
        Assert.Equal(1.5f, clip.LengthSeconds, 4);
        Assert.Equal(2, clip.Channels);
    }

    [Theory]
    [InlineData("sounds/missing.wav", "not found")]
    [InlineData("sounds/broken.wav", "not a RIFF/WAVE file")]
    [InlineData("sounds/broken.ogg", "not an Ogg file")]
    [InlineData("sounds/notes.txt", "no content kind reads files like this")]
    public void A_bad_or_missing_clip_is_null_with_a_warning_naming_the_file(string path, string reason)
    {
        using var content = new HeadlessRun();
        // All of these files are written for every case, and missing.wav is deliberately left out.
        // RIFX differs from the RIFF tag by one letter.
        content.Write("sounds/broken.wav", "RIFX nonsense");
        content.Write("sounds/broken.ogg", "nothing here");
        content.Write("sounds/notes.txt", "text");
        using var log = new CapturedLog();

        Assert.Null(new Resources(content.Content).Load<AudioClip>(path));

        Assert.Contains(log.Problems, w => w.Contains(path) && w.Contains(reason));
    }

    [Fact]
    public void Every_committed_sound_loads_as_a_short_mono_clip()
    {
        var resources = new Resources(new ContentRoot(HeadlessRun.RepositoryContent));
        string soundsDir = Path.Combine(resources.Content.Directory, "sounds");
        string[] files = Directory.GetFiles(soundsDir, "*.wav", SearchOption.AllDirectories);
        // An empty or misplaced folder would let the loop below pass without checking anything.
        Assert.True(files.Length >= 20, $"only {files.Length} sounds in {soundsDir}");
        foreach (string file in files)
        {
            AudioClip? clip = resources.Load<AudioClip>(resources.Content.Relative(file));
            Assert.NotNull(clip);
            Assert.InRange(clip.LengthSeconds, 0.02f, 5f);
            Assert.Equal((1, 22050), (clip.Channels, clip.SampleRate));
        }
    }
}
