/*
 * Serves scenes by name: a name maps to a single content path, Has vets the name before looking
 * for the file, and Build passes the path to SceneLoader and leaves the resulting settings on
 * engine.Scenes.
 */
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>Scenes from content/scenes/NAME.scene.json. Scene names are plain names, never paths.</summary>
public sealed class SceneFileSource(Engine engine) : ISceneSource
{
    public static string PathOf(string name) => $"scenes/{name}.scene.json";

    /// <summary>Letters, digits, spaces, '_', '-' and '.', not starting with '.'.</summary>
    public static bool IsValidName(string name) =>
        name.Length > 0 && name[0] != '.' && name.All(c => char.IsLetterOrDigit(c) || c is ' ' or '_' or '-' or '.');

    public bool Has(string name) => IsValidName(name) && engine.Content.Exists(PathOf(name));

    public bool Build(string name, Scene scene)
    {
        List<ContentProblem> problems = SceneLoader.LoadSceneFile(engine, PathOf(name), out SceneSettings settings);
        if (problems.Count > 0)
        {
            SceneLoader.LogProblems(problems);
            // The loader may already have put the broken file's settings in force before building
            // entities, so defaults go back here.
            engine.Scenes.Settings = new SceneSettings();
            return false;
        }
        engine.Scenes.Settings = settings;
        return true;
    }
}
