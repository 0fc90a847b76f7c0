/*
 * Builds an engine around a new temporary content folder and an input system that tests drive
 * through Script, one fixed frame at a time; disposing it removes the folder.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;

namespace Fledgling.Platform.Tests.Input;

/// <summary>An engine with scripted input and an empty content folder (the standard axes), stepped at 60 fps.</summary>
internal sealed class InputRun : IDisposable
{
    private readonly string contentDir = Directory.CreateTempSubdirectory("fledgling-input-").FullName;

    public InputRun(IInputBackend? backend = null)
    {
        Engine = new Engine(new ContentRoot(contentDir));
        // A scripted backend is its own script and a replay lends the one inside it; with no
        // backend, the new script also becomes the backend.
        Script = backend as ScriptedInput ?? (backend as InputReplay)?.Script ?? new ScriptedInput();
        Input = Engine.AddSystem(new Fledgling.Platform.Input.InputSystem(Engine, backend ?? Script));
    }

    public Engine Engine { get; }

    public ScriptedInput Script { get; }

    public Fledgling.Platform.Input.InputSystem Input { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(1f / 60f);
    }

    public void Dispose()
    {
        // The engine is shut down before its content folder is deleted.
        Engine.Dispose();
        Directory.Delete(contentDir, recursive: true);
    }
}
