/*
 * Drives the pause menu and its settings through scripted keys, pointer and mouse movement in
 * headless runs of the real scenes. Load builds a run with the game's own setup, Tap and Click
 * feed its input script and step the frames that consume it, and the tests then read the time
 * scale, cursor lock, sound volume, renderer and preferences. Where a setting must survive a
 * restart, one Preferences object is handed to a second Load after the first run is disposed.
 */
using System.Numerics;
using Fledgling.App;
using Fledgling.Camera;
using Fledgling.Platform.App;
using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.UI;

namespace Fledgling.Tests.App;

public class PauseMenuTests
{
    /// <summary>
    /// The order matters: the preferences are replaced before the two Install calls, so the game's
    /// start reads the values under test, and the scene is loaded after both. The ten steps let the
    /// scene get going before a test looks at it.
    /// </summary>
    private static HeadlessRun Load(string scene, Preferences? prefs = null)
    {
        // the game's setup gives the input system its own script: tests drive run.Input.Script
        HeadlessRun run = HeadlessRun.OnRepositoryContent();
        Engine engine = run.Engine;
        if (prefs != null) engine.Preferences = prefs;
        engine.Scenes.Source = new SceneFileSource(engine);
        EngineSetup.Install(engine, new HostOptions { Headless = true }, windowed: false);
        Program.Install(engine);
        Assert.True(engine.Scenes.LoadNow(scene));
        run.Step(10);
        return run;
    }

    /// <summary>
    /// Needs a run from Load, whose setup provides the input script. Two frames pass, so the key
    /// has been handled when the caller asserts.
    /// </summary>
    private static void Tap(HeadlessRun run, KeyCode key)
    {
        run.Input.Script!.Tap(key);
        run.Step(2);
    }

    /// <summary>
    /// Aims at the centre of the element's rectangle as it is now, so the panel holding it must
    /// already be open. Press and release fall in separate frames, as the UI has to see the button
    /// down before it sees it up.
    /// </summary>
    private static void Click(HeadlessRun run, string path)
    {
        Vector2 at = run.Find(path).GetComponent<RectTransform>()!.ScreenRect.Center;
        run.Input.Script!.MouseDown(at);
        run.Step();
        run.Input.Script!.MouseUp(at);
        run.Step();
    }

    private static PauseMenu Menu(HeadlessRun run) => run.Find("PauseMenu").GetComponent<PauseMenu>()!;

    [Theory]
    [InlineData("Course", 5f)]   // the standalone controller's own speed
    [InlineData("Arena", 1f)]    // the modular player
    public void Escape_pauses_and_escape_again_resumes_at_the_old_speed(string scene, float speed)
    {
        using HeadlessRun run = Load(scene);
        // Checked before the pause, so the later comparison means a return to a known speed.
        // Course is the telling case: a resume that simply set 1 would pass in Arena and fail
        // against 5 here.
        Assert.Equal(speed, run.Engine.Time.TimeScale);
        Assert.Equal(CursorLockMode.Locked, run.Input.EffectiveLockMode);

        Tap(run, KeyCode.Escape);
        Assert.True(Menu(run).IsPaused);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.Equal(CursorLockMode.None, run.Input.EffectiveLockMode);
        Assert.True(run.Find("PauseMenu/Panel").ActiveInHierarchy);

        Tap(run, KeyCode.Escape);
        Assert.False(Menu(run).IsPaused);
        Assert.Equal(speed, run.Engine.Time.TimeScale);
        Assert.Equal(CursorLockMode.Locked, run.Input.EffectiveLockMode);
        Assert.False(run.Find("PauseMenu/Panel").ActiveInHierarchy);
    }

    [Fact]
    public void Clicks_on_the_panel_keep_the_pause_and_resume_captures_the_cursor_again()
    {
        using HeadlessRun run = Load("Arena");
        Tap(run, KeyCode.Escape);

        // a click on the panel is the menu's, not the one that captures the cursor
        Click(run, "PauseMenu/Panel/Buttons/Settings");
        Assert.True(Menu(run).IsPaused);
        Assert.True(run.Find("PauseMenu/Panel/Settings").ActiveInHierarchy);
        Click(run, "PauseMenu/Panel/Settings/Back");
        Click(run, "PauseMenu/Panel/Buttons/Resume");

        Assert.False(Menu(run).IsPaused);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.Equal(CursorLockMode.Locked, run.Input.EffectiveLockMode);
        // A locked cursor alone is not enough to play on: the camera must also accept look input
        // again.
        Assert.True(Fledgling.Platform.Rendering.Camera.GetMain(run.Engine)!.Entity.GetComponent<CameraLook>()!.canRotateCamera);
    }

    [Fact]
    public void A_click_outside_the_panel_resumes_as_it_captures_the_cursor()
    {
        using HeadlessRun run = Load("Course");
        Tap(run, KeyCode.Escape);
        // A point beside the panel. The one click has to do two things, capture the cursor and end
        // the pause, and the time scale must return to 5.
        run.Input.Script!.MouseDown(new Vector2(900, 360));
        run.Step();
        run.Input.Script!.MouseUp(new Vector2(900, 360));
        run.Step();
        Assert.Equal((false, 5f), (Menu(run).IsPaused, run.Engine.Time.TimeScale));
    }

    [Fact]
    public void The_sliders_save_the_settings_apply_them_at_once_and_at_the_next_start()
    {
        // Made without a file path; the object itself carries the values from the first run to the
        // second.
        var prefs = new Preferences(null);
        using (HeadlessRun run = Load("Arena", prefs))
        {
            Tap(run, KeyCode.Escape);
            Click(run, "PauseMenu/Panel/Buttons/Settings");
            run.Find("PauseMenu/Panel/Settings/Volume").GetComponent<Slider>()!.Value = 40f;
            run.Find("PauseMenu/Panel/Settings/Sensitivity").GetComponent<Slider>()!.Value = 250f;
            run.Step();
            // Sliders work in percent and are stored as whole numbers, while the audio system
            // takes a fraction: 40 becomes a volume of 0.4.
            Assert.Equal((40, 250), (prefs.GetInt(GameSettings.VolumeKey), prefs.GetInt(GameSettings.SensitivityKey)));
            Assert.Equal(0.4f, run.Engine.GetSystem<AudioSystem>().Volume, 3);
        }
        using (HeadlessRun again = Load("Course", prefs))
        {
            // Read before the pause menu is opened, so the volume must come from the start of the
            // game and not from a slider being shown.
            Assert.Equal(0.4f, again.Engine.GetSystem<AudioSystem>().Volume, 3);
            Tap(again, KeyCode.Escape);
            Assert.Equal(250f, again.Find("PauseMenu/Panel/Settings/Sensitivity").GetComponent<Slider>()!.Value);
        }
    }

    [Fact]
    public void A_slider_drag_writes_the_preferences_file_once_when_it_lets_go()
    {
        // Only a name is made here, no file: the test relies on its absence to show that nothing
        // was written during the drag.
        string file = Path.Combine(Path.GetTempPath(), $"fledgling-prefs-{Guid.NewGuid():N}.json");
        try
        {
            var prefs = new Preferences(file);
            using HeadlessRun run = Load("Arena", prefs);
            Tap(run, KeyCode.Escape);
            Click(run, "PauseMenu/Panel/Buttons/Settings");
            Rect bar = run.Find("PauseMenu/Panel/Settings/Volume").GetComponent<RectTransform>()!.ScreenRect;
            // The drag starts at 20% of the bar and makes five moves of 10% each, so it ends at 20
            // + 5 × 10 = 70%, the value expected below as 0.7, "70" and 70.
            var at = new Vector2(bar.X + bar.Width * 0.2f, bar.Center.Y);
            run.Input.Script!.MouseDown(at);
            run.Step();
            for (int i = 1; i <= 5; i++)
            {
                run.Input.Script!.SetPointer(at + new Vector2(bar.Width * 0.1f * i, 0f));
                run.Step();
            }
            // the sound follows the finger; the file is not rewritten while it is down
            Assert.Equal(0.7f, run.Engine.GetSystem<AudioSystem>().Volume, 2);
            Assert.False(File.Exists(file));
            Assert.Equal("70", run.Find("PauseMenu/Panel/Settings/VolumeLabel/Value").GetComponent<Text>()!.text);

            run.Input.Script!.MouseUp(at + new Vector2(bar.Width * 0.5f, 0f));
            run.Step(2);
            // A fresh Preferences on the same path reads what reached the disk; asking the live
            // object would pass even if nothing had been saved.
            Assert.Equal(70, new Preferences(file).GetInt(GameSettings.VolumeKey));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_shadows_button_switches_the_renderer_and_is_kept_for_the_next_start()
    {
        var prefs = new Preferences(null);
        using (HeadlessRun run = Load("Course", prefs))
        {
            Assert.True(run.Engine.GetSystem<RenderWorld>().Shadows);
            Tap(run, KeyCode.Escape);
            Click(run, "PauseMenu/Panel/Buttons/Settings");
            Click(run, "PauseMenu/Panel/Settings/Shadows");
            Assert.False(run.Engine.GetSystem<RenderWorld>().Shadows);
            // The fallback of 1 makes a missing key read as on, so a 0 can only be a stored value.
            Assert.Equal(0, prefs.GetInt(GameSettings.ShadowsKey, 1));
            Assert.EndsWith("Off", run.Find("PauseMenu/Panel/Settings/Shadows/Label").GetComponent<Text>()!.text);
        }
        // the menu has no pause menu: the game's start applies the kept setting
        using (HeadlessRun menu = Load("MenuScreen", prefs)) Assert.False(menu.Engine.GetSystem<RenderWorld>().Shadows);
        using (HeadlessRun again = Load("Arena", prefs))
        {
            Assert.False(again.Engine.GetSystem<RenderWorld>().Shadows);
            Tap(again, KeyCode.Escape);
            Click(again, "PauseMenu/Panel/Buttons/Settings");
            Click(again, "PauseMenu/Panel/Settings/Shadows");
            // Starting from the kept "off", a click must turn shadows on, which shows that the
            // button flips the restored state and not a default.
            Assert.True(again.Engine.GetSystem<RenderWorld>().Shadows);
            Assert.EndsWith("On", again.Find("PauseMenu/Panel/Settings/Shadows/Label").GetComponent<Text>()!.text);
        }
    }

    [Theory]
    [InlineData("Course")]
    [InlineData("Arena")]
    public void Sensitivity_scales_the_look_of_both_player_kinds(string scene)
    {
        // Returns the change of heading in radians after 5 moves of 4 pixels, at the given
        // sensitivity in percent. Each call loads a new run, so both measurements start from the
        // same view.
        float Turn(int percent)
        {
            var prefs = new Preferences(null);
            prefs.SetInt(GameSettings.SensitivityKey, percent);
            using HeadlessRun run = Load(scene, prefs);
            Transform view = Fledgling.Platform.Rendering.Camera.GetMain(run.Engine)!.Transform;
            Vector3 before = view.Forward;
            for (int i = 0; i < 5; i++)
            {
                run.Input.Script!.AddMouseDelta(new Vector2(4, 0));
                run.Step();
            }
            // Five frames without mouse movement let any turning that is spread over later frames
            // count too.
            run.Step(5);
            Vector3 after = view.Forward;
            // Atan2 of X and Z gives the heading about the vertical axis, leaving pitch out. The
            // plain difference holds while the turn does not cross ±π.
            return MathF.Atan2(after.X, after.Z) - MathF.Atan2(before.X, before.Z);
        }
        float normal = Turn(100);
        // Comes first because with no turn at all the next check would compare 0 with 0 and pass.
        // The sign is left open.
        Assert.True(MathF.Abs(normal) > 0.005f, $"the mouse did not turn the view in {scene}");
        // Double the sensitivity must double the turn within a tenth of the normal one: 0.05
        // radians at 100 asks for 0.1 ± 0.005 at 200.
        Assert.Equal(2f * normal, Turn(200), MathF.Abs(0.1f * normal));
    }

    [Fact]
    public void Back_to_menu_leaves_the_level_at_real_time()
    {
        using HeadlessRun run = Load("Course");
        Tap(run, KeyCode.Escape);
        // Called while paused, so the time scale is 0 and Course's own is 5; the expected 1 is
        // neither of them.
        Menu(run).BackToMenu();
        run.Step();
        Assert.Equal(("MenuScreen", 1f), (run.Engine.Scenes.ActiveSceneName, run.Engine.Time.TimeScale));
    }
}
