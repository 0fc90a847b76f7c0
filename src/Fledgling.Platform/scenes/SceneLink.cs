using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// Opens another scene from a button: designers bind a click to <see cref="Open(string)"/> with the scene's name,
/// or to <see cref="Open()"/> for the one in <see cref="scene"/>. The time scale goes back to 1, since the
/// scene being left may have changed it. An unknown name is logged and nothing is loaded.
/// </summary>
public sealed class SceneLink : Component
{
    public string scene = "";

    public void Open() => Open(scene);

    public void Open(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            Log.Warning($"{Entity.Name}: no scene to open");
            return;
        }
        if (!Engine.Scenes.Exists(sceneName))
        {
            Log.Warning($"{Entity.Name}: scene '{sceneName}' does not exist");
            return;
        }
        Time.TimeScale = 1f;
        Engine.Scenes.LoadScene(sceneName);
    }
}
