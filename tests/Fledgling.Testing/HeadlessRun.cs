using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;

namespace Fledgling.Testing;

/// <summary>
/// One engine for a test: no window and no sound, on a temporary content folder the test writes into (or on
/// the repository's content/), with scripted input, a fixed frame time and a log capture that sees only this
/// run's lines. Dispose it with <c>using</c>: the engine shuts down, the capture ends, the folder is deleted.
/// </summary>
public sealed class HeadlessRun : IDisposable
{
    private readonly string? ownedDirectory;

    /// <summary>A run on a new, empty content folder (with a scenes/ folder); input comes from the script unless another backend is given.</summary>
    public HeadlessRun(float dt = 1f / 60f, IInputBackend? input = null) : this(dt, input, null) { }

    private HeadlessRun(float dt, IInputBackend? input, string? contentDirectory)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(dt);
        Dt = dt;
        Log = new CapturedLog();
        if (contentDirectory == null)
        {
            ownedDirectory = Path.Combine(Path.GetTempPath(), "fledgling-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(ownedDirectory, "scenes"));
            contentDirectory = ownedDirectory;
        }
        Content = new ContentRoot(contentDirectory);
        Engine = new Engine(Content);
        Script = input as ScriptedInput ?? (input as InputReplay)?.Script ?? new ScriptedInput();
        Input = Engine.AddSystem(new InputSystem(Engine, input ?? Script));
    }

    /// <summary>A run on the repository's own content folder (the committed scenes, shaders, sounds).</summary>
    public static HeadlessRun OnRepositoryContent(float dt = 1f / 60f, IInputBackend? input = null) =>
        new(dt, input, RepositoryContent);

    /// <summary>A run on a content folder the test already has (not deleted afterwards).</summary>
    public static HeadlessRun OnContent(string directory, float dt = 1f / 60f, IInputBackend? input = null) =>
        new(dt, input, directory);

    /// <summary>The checkout's root folder (the one holding Fledgling.slnx), found above the test binaries.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
            {
                if (File.Exists(Path.Combine(dir, "Fledgling.slnx"))) return dir;
            }
            throw new DirectoryNotFoundException("the repository root (Fledgling.slnx) was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The checkout's content/ folder (not the copy built beside the test binaries).</summary>
    public static string RepositoryContent => Path.Combine(RepositoryRoot, "content");

    public Engine Engine { get; }

    public Scene Scene => Engine.Scene;

    public ContentRoot Content { get; }

    /// <summary>The content folder on disk.</summary>
    public string ContentDirectory => Content.Directory;

    public ScriptedInput Script { get; }

    public InputSystem Input { get; }

    /// <summary>Real seconds per frame.</summary>
    public float Dt { get; }

    public CapturedLog Log { get; }

    /// <summary>Writes a file under the content folder (folders are created) and returns its full path.</summary>
    public string Write(string contentPath, string text) => Write(contentPath, System.Text.Encoding.UTF8.GetBytes(text));

    public string Write(string contentPath, byte[] bytes)
    {
        // a test that wrote into the checkout would leave its fixture among the shipped content
        if (Path.GetFullPath(ContentDirectory) == Path.GetFullPath(RepositoryContent))
            throw new InvalidOperationException($"'{contentPath}': tests write only into a content folder of their own, not the checkout's");
        string full = Path.Combine(ContentDirectory, contentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    /// <summary>A new entity at the scene root or under a parent.</summary>
    public Entity Spawn(string name, Entity? parent = null, string? tag = null, Vector3? at = null, int layer = 0)
    {
        Entity e = Scene.CreateEntity(name, parent);
        if (tag != null) e.Tag = tag;
        if (at is { } position) e.Transform.Position = position;
        e.Layer = layer;
        return e;
    }

    /// <summary>The entity at a path from the scene root; fails the test when there is none.</summary>
    public Entity Find(string path) => Scene.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"no entity at '{path}'");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Dt);
    }

    /// <summary>Steps as many whole frames as fit in the seconds (rounded).</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Steps the frames and returns the bytes this thread allocated meanwhile (see <see cref="AllocationTests.Settle"/>).</summary>
    public long AllocatedBytesOver(int frames)
    {
        AllocationTests.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Dispose()
    {
        Engine.Dispose();
        Log.Dispose();
        if (ownedDirectory == null) return;
        try { Directory.Delete(ownedDirectory, recursive: true); }
        catch (IOException) { }
    }
}
