using Fledgling.App;
using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;

namespace Fledgling.Store;

/// <summary>
/// The sound switch: the stored "music" preference (1 on, 0 off, created as 1) sets the global volume and shows
/// the matching indicator, read every frame, so a switch anywhere shows everywhere on the next frame. Other
/// stored values change nothing.
/// </summary>
public sealed class MusicManager : Component
{
    public const string PreferenceKey = "music";

    public Entity? music_on;
    public Entity? music_off;

    private AudioSystem audio = null!;

    public override void OnCreate()
    {
        audio = Engine.GetSystem<AudioSystem>();
        if (!Engine.Preferences.HasKey(PreferenceKey)) Engine.Preferences.SetInt(PreferenceKey, 1);
    }

    public override void OnUpdate()
    {
        switch (Engine.Preferences.GetInt(PreferenceKey))
        {
            case 1: Apply(1f, on: true); break;
            case 0: Apply(0f, on: false); break;
        }
    }

    public void setMusic(int num) => Engine.Preferences.SetInt(PreferenceKey, num);

    private void Apply(float volume, bool on)
    {
        audio.Volume = volume * GameSettings.Volume(Engine.Preferences);
        music_on?.SetActive(on);
        music_off?.SetActive(!on);
    }
}
