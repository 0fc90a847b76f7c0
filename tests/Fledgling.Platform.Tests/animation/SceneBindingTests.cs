/*
 * Loads a scene file whose components refer to a sound, a controller, a clip and an inline curve,
 * and checks that each reaches its field. The assets are written first, then the scene is loaded,
 * and one frame is run so that components can start. CurveHolder exists only to give the loader a
 * Curve field to fill.
 */
using Fledgling.Platform.Animation;
using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.Tests.Audio;

namespace Fledgling.Platform.Tests.Animation;

public class SceneBindingTests
{
    [Fact]
    public void Sound_and_animation_assets_and_curves_bind_from_a_scene_file()
    {
        // The scene names CurveHolder by type, so its assembly must be registered before loading;
        // TestTypes registers the same one at module load.
        ContentTypes.Register(typeof(SceneBindingTests).Assembly);
        using var content = new HeadlessRun();
        content.Write("sounds/hum.wav", SoundFiles.Wav(22050, 22050, 1));
        content.Write("animation/bob.clip.json", """{ "loop": true, "curves": [ { "property": "position.y", "mode": "Linear", "keys": [[0, 0], [1, 1]] } ] }""");
        content.Write("animation/bob.controller.json", """{ "states": [ { "name": "Bob", "clip": "animation/bob.clip.json" } ] }""");
        content.Write("scenes/media.scene.json", """
            { "entities": [
                { "name": "Speaker", "components": [ { "type": "AudioSource", "clip": "sounds/hum.wav", "volume": 0.5, "loop": true, "playOnStart": true } ] },
                { "name": "Rig", "components": [ { "type": "Animator", "controller": "animation/bob.controller.json" } ] },
                { "name": "Panel", "components": [ { "type": "ClipPlayer", "clip": "animation/bob.clip.json", "playOnStart": false } ] },
                { "name": "Switch", "components": [ { "type": "CurveHolder", "shape": { "mode": "Linear", "keys": [[0, 0], { "time": 2, "value": 4 }] } } ] } ] }
            """);
        Engine engine = content.Engine;

        // The returned problems must be empty, so a reference that fails to resolve is caught here
        // and not as a null further down.
        Assert.Empty(SceneLoader.LoadSceneFile(engine, "scenes/media.scene.json", out _));
        engine.Frame(0.02f);

        var source = engine.Scene.FindByName("Speaker")!.GetComponent<AudioSource>()!;
        Assert.Equal((1f, 0.5f, true), (source.clip!.LengthSeconds, source.volume, source.IsPlaying));
        Assert.Equal("Bob", engine.Scene.FindByName("Rig")!.GetComponent<Animator>()!.CurrentStateName);
        // Its clip is bound like the others, but playOnStart is false, so the frame must not start
        // it.
        Assert.False(engine.Scene.FindByName("Panel")!.GetComponent<ClipPlayer>()!.IsPlaying);
        Curve shape = engine.Scene.FindByName("Switch")!.GetComponent<CurveHolder>()!.shape;
        // The keys mix both accepted forms, a [time, value] pair and an object. The line from (0,
        // 0) to (2, 4) gives 0.5 * 2 = 1 at 0.5 s.
        Assert.Equal((2f, 1f), (shape.LastKeyTime, shape.Evaluate(0.5f)));
    }
}

/// <summary>
/// The type name and the field name shape must match the "type" and "shape" entries in the scene
/// JSON.
/// </summary>
public sealed class CurveHolder : Component
{
    public Curve shape = new();
}
