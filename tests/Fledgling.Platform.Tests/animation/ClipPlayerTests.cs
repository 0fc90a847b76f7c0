/*
 * Plays one non-looping clip through a ClipPlayer, without a controller, and checks starting,
 * ending, rewinding and stopping. The clip's last key makes it 0.2 s long; it scales the panel and
 * switches a child off at 0.1 s.
 */
using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Animation;

public class ClipPlayerTests
{
    [Fact]
    public void Rewinding_and_playing_restarts_the_clip_which_stops_at_its_end()
    {
        using HeadlessRun f = AnimationRig.Start()
            .File("animation/pulse.clip.json", """
                { "curves": [ { "property": "scale.x", "mode": "Linear", "keys": [[0, 1], [0.2, 2]] },
                              { "path": "Glow", "property": "active", "keys": [[0, 1], [0.1, 0]] } ] }
                """);
        Entity panel = f.Engine.Scene.CreateEntity("Panel");
        Entity glow = f.Engine.Scene.CreateEntity("Glow", panel);
        var player = panel.AddComponent<ClipPlayer>();
        player.clip = f.Engine.Resources.Load<AnimationClip>("animation/pulse.clip.json");

        // Runs past the 0.2 s end, so playback stops by itself and the final values stay.
        f.StepSeconds(0.3f);   // plays on start
        Assert.False(player.IsPlaying);
        Assert.Equal(2f, panel.Transform.LocalScale.X);
        Assert.False(glow.ActiveSelf);

        // Rewinds by hand before Play; the next frame then samples time 0, with scale 1 and Glow
        // active.
        player.PlaybackTime = 0f;
        player.Play();
        f.StepSeconds(AnimationRig.Frame);
        Assert.True(player.IsPlaying);
        Assert.Equal(1f, panel.Transform.LocalScale.X);
        Assert.True(glow.ActiveSelf);                 // inactive targets are still found and switched back on
        f.StepSeconds(0.1f);
        // At 0.1 s of 0.2 s the scale is halfway from 1 to 2.
        Assert.Equal(1.5f, panel.Transform.LocalScale.X, 4);

        // Resets the playback time to 0 but does not sample the clip there.
        player.Stop();
        f.StepSeconds(0.1f);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.PlaybackTime);
        Assert.Equal(1.5f, panel.Transform.LocalScale.X, 4);   // stopping leaves the pose
    }
}
