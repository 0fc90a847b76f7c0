/*
 * Loads the real Story scene on a headless engine, once per set-up, and compares the player's
 * position before and after a second of scripted input. The phone flag decides both which control
 * object must be active and which input is scripted, so each case proves that its own control
 * really moves the player.
 */
using System.Numerics;
using Fledgling.App;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Scenes;

namespace Fledgling.Tests.Scripting;

/// <summary>The Story has one writer of movement in each set-up: the keyboard on a desktop, the stick on a phone.</summary>
public sealed class StorySetupTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_keyboard_moves_the_player_on_a_desktop_and_the_stick_in_phone_mode(bool phone)
    {
        ContentTypes.Register(typeof(Program).Assembly);
        using var run = HeadlessRun.OnRepositoryContent();
        Engine engine = run.Engine;
        engine.Scenes.Source = new SceneFileSource(engine);
        EngineSetup.Install(engine, new HostOptions { Headless = true, Phone = phone }, windowed: false);
        Assert.True(engine.Scenes.LoadNow("Story"));
        ScriptedInput script = engine.GetSystem<InputSystem>().Script!;
        // Ten frames run first, so the start position is read from a scene already in motion, not
        // one just loaded.
        for (int i = 0; i < 10; i++) engine.Frame(1f / 60f);
        Entity player = engine.Scene.FindByPath("Player")!;
        Vector3 start = player.Transform.Position;

        Assert.Equal(!phone, engine.Scene.FindByPath("InputManager/KeyboardInput")!.ActiveSelf);
        Assert.Equal(phone, engine.Scene.FindByPath("ButtonPanel/Joystick")!.ActiveSelf);
        if (phone)
        {
            // A frame passes between press and move, so the press lands on the centre before the
            // pointer goes 110 units up.
            script.MouseDown(new Vector2(170, 170));   // the stick's centre, then pushed up
            engine.Frame(1f / 60f);
            script.SetPointer(new Vector2(170, 280));
        }
        else
        {
            script.Press(KeyCode.W);
        }
        // Sixty frames of 1/60 s hold the input for one second, in which Z must grow by more than
        // 1.
        for (int i = 0; i < 60; i++) engine.Frame(1f / 60f);

        Assert.True(player.Transform.Position.Z - start.Z > 1f, $"the player moved from {start} to {player.Transform.Position}");
    }
}
