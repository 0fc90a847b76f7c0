using System.Globalization;
using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;
using InputSystem = Fledgling.Platform.Input.InputSystem;

namespace Fledgling.App;

/// <summary>
/// The in-level pause menu. Escape during play stops the game's time (time scale 0) and shows
/// <see cref="panel"/> with the cursor free; Escape again, <see cref="Resume"/>, or a click outside the panel
/// (the click that captures the cursor, as without the menu) gives the time scale back as it was. The settings
/// sliders apply at once, show their numbers, and write the "volume" and "sensitivity" preferences when a drag
/// ends (the file is not rewritten every frame of it); the shadows button flips the "shadows" preference and
/// the renderer's switch. Escape while the cursor is not captured for play (a panel open, a phone) does not pause.
/// </summary>
public sealed class PauseMenu : Component
{
    public Entity? panel;
    public Entity? buttons;
    public Entity? settings;
    public Slider? volumeSlider;
    public Slider? sensitivitySlider;
    public Text? volumeValue;
    public Text? sensitivityValue;
    public Text? shadowsLabel;
    public string menuScene = "MenuScreen";

    private InputSystem input = null!;
    private AudioSystem audio = null!;
    private RectTransform? panelRect;
    private float resumeTimeScale = 1f;
    private int shownVolume = -1;
    private int shownSensitivity = -1;

    public bool IsPaused { get; private set; }

    public override void OnCreate()
    {
        input = Engine.GetSystem<InputSystem>();
        audio = Engine.GetSystem<AudioSystem>();
        audio.Volume = GameSettings.Volume(Engine.Preferences);
    }

    public override void OnStart()
    {
        panelRect = panel?.GetComponent<RectTransform>();
        panel?.SetActive(false);
    }

    public override void OnUpdate()
    {
        if (!IsPaused)
        {
            if (input.GetKeyDown(KeyCode.Escape) && !input.PhoneMode && input.LockMode == CursorLockMode.Locked) Pause();
            return;
        }
        if (input.GetKeyDown(KeyCode.Escape)) Resume();
        else if (input.EffectiveLockMode == CursorLockMode.Locked) Close(); // a click outside the panel took the cursor back
        else
        {
            if (panelRect != null) input.CursorFreeArea = panelRect.ScreenRect;
            ApplySliders();
        }
    }

    public override void OnDestroy()
    {
        // leaving the level while paused (back to the menu) must not leave the next scene stopped
        if (IsPaused) Close();
    }

    public void Pause()
    {
        IsPaused = true;
        resumeTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        panel?.SetActive(true);
        ShowSettings(false);
        if (volumeSlider != null) volumeSlider.Value = GameSettings.Volume(Engine.Preferences) * 100f;
        if (sensitivitySlider != null) sensitivitySlider.Value = GameSettings.Sensitivity(Engine.Preferences) * 100f;
        ShowShadows();
        if (panelRect != null) input.CursorFreeArea = panelRect.ScreenRect;
    }

    public void Resume()
    {
        if (!IsPaused) return;
        Close();
        input.RecaptureCursor();
    }

    public void OpenSettings() => ShowSettings(true);

    public void CloseSettings() => ShowSettings(false);

    public void ToggleShadows()
    {
        bool on = !GameSettings.Shadows(Engine.Preferences);
        Engine.Preferences.SetInt(GameSettings.ShadowsKey, on ? 1 : 0);
        Engine.GetSystem<RenderWorld>().Shadows = on;
        ShowShadows();
    }

    public void BackToMenu()
    {
        Close();
        Engine.Scenes.LoadScene(menuScene);
        // the menu runs at real time, whatever speed the level had (the course runs at 5)
        if (Engine.Scenes.IsLoadPending) Time.TimeScale = 1f;
    }

    public void Quit()
    {
        Log.Info("quit from the pause menu");
        Engine.Quit();
    }

    private void Close()
    {
        if (!IsPaused) return;
        IsPaused = false;
        StoreSliders(whileHeld: true);
        // a button that set its own speed while paused (the course's home button) wins over the one saved
        if (Time.TimeScale == 0f) Time.TimeScale = resumeTimeScale;
        input.CursorFreeArea = null;
        if (Entity.IsAlive) panel?.SetActive(false);
    }

    private void ShowSettings(bool show)
    {
        buttons?.SetActive(!show);
        settings?.SetActive(show);
    }

    // read each paused frame rather than through listeners: a drag sets the value many times a frame at most
    private void ApplySliders()
    {
        if (volumeSlider != null)
        {
            int v = (int)MathF.Round(volumeSlider.Value);
            audio.Volume = Math.Clamp(v, 0, 100) / 100f;
            if (v != shownVolume && volumeValue != null) volumeValue.text = v.ToString(CultureInfo.InvariantCulture);
            shownVolume = v;
        }
        if (sensitivitySlider != null)
        {
            int s = (int)MathF.Round(sensitivitySlider.Value);
            if (s != shownSensitivity && sensitivityValue != null) sensitivityValue.text = s.ToString(CultureInfo.InvariantCulture) + " %";
            shownSensitivity = s;
        }
        StoreSliders(whileHeld: false);
    }

    // the preferences file is rewritten once a drag lets go, or when the menu closes under a finger
    private void StoreSliders(bool whileHeld)
    {
        if (volumeSlider != null && (whileHeld || !volumeSlider.IsHeld)) Store(GameSettings.VolumeKey, 100, volumeSlider.Value);
        if (sensitivitySlider != null && (whileHeld || !sensitivitySlider.IsHeld)) Store(GameSettings.SensitivityKey, 100, sensitivitySlider.Value);
    }

    private void Store(string key, int fallback, float value)
    {
        int v = (int)MathF.Round(value);
        if (v != Engine.Preferences.GetInt(key, fallback)) Engine.Preferences.SetInt(key, v);
    }

    private void ShowShadows()
    {
        if (shadowsLabel != null) shadowsLabel.text = GameSettings.Shadows(Engine.Preferences) ? "阴影 Shadows: 开 On" : "阴影 Shadows: 关 Off";
    }
}
