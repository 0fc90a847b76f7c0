/*
 * Checks that MusicManager turns the stored "music" switch into the audio volume and the two
 * on/off marks. The switch is set either in the preferences before the manager's first frame or
 * through setMusic while it runs.
 */
using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;
using Fledgling.Store;

namespace Fledgling.Tests.Store;

public class MusicManagerTests
{
    [Theory]
    [InlineData(null, 1f, true)]   // first run ever: created as 1
    [InlineData(1, 1f, true)]
    [InlineData(0, 0f, false)]
    public void The_stored_switch_sets_the_volume_and_the_indicators(int? stored, float volume, bool on)
    {
        using var run = new HeadlessRun();
        // For null the key stays unset, so the manager itself must create it.
        if (stored is int value) run.Engine.Preferences.SetInt("music", value);
        AudioSystem audio = run.Engine.GetSystem<AudioSystem>();
        // 0.5 is none of the expected volumes, so a pass shows that the manager wrote its own.
        audio.Volume = 0.5f;
        Entity onMark = run.Spawn("On"), offMark = run.Spawn("Off");
        MusicManager music = run.Spawn("Music").AddComponent<MusicManager>();
        (music.music_on, music.music_off) = (onMark, offMark);
        run.Step();
        Assert.Equal((volume, on, !on, stored ?? 1), (audio.Volume, onMark.ActiveSelf, offMark.ActiveSelf, run.Engine.Preferences.GetInt("music")));
    }

    [Fact]
    public void SetMusic_takes_effect_next_frame_and_other_values_change_nothing()
    {
        using var run = new HeadlessRun();
        Entity onMark = run.Spawn("On"), offMark = run.Spawn("Off");
        MusicManager music = run.Spawn("Music").AddComponent<MusicManager>();
        (music.music_on, music.music_off) = (onMark, offMark);
        run.Step();
        music.setMusic(0);
        run.Step();
        // 2 is stored but is neither on nor off, so volume and marks must keep the state set by 0.
        music.setMusic(2);
        run.Step(3);
        Assert.Equal((0f, false, true), (run.Engine.GetSystem<AudioSystem>().Volume, onMark.ActiveSelf, offMark.ActiveSelf));
        Assert.Equal(2, run.Engine.Preferences.GetInt("music"));
    }
}
