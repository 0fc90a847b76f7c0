using Fledgling.Platform.Core;
using Fledgling.Platform.Input;

namespace Fledgling.Platform.App;

/// <summary>
/// Saves the world at a replay's checkpoints (--checkpoints DIR): after a checkpoint's frame has run, its
/// --dump-state JSON goes to DIR/NAME.json and, in a window, the frame to DIR/NAME.png. Frames without a
/// checkpoint cost one field read and allocate nothing. A file that cannot be written is logged and the run goes on.
/// </summary>
public sealed class ReplayCheckpoints
{
    private readonly InputReplay replay;
    private readonly string directory;
    private readonly LogBook log;

    public ReplayCheckpoints(InputReplay replay, string directory, LogBook log)
    {
        this.replay = replay;
        this.directory = directory;
        this.log = log;
    }

    /// <summary>The name of the checkpoint the frame just run reached, once; null on other frames.</summary>
    public string? Take() => replay.TakeCheckpoint();

    /// <summary>Where the picture of checkpoint <paramref name="name"/> goes.</summary>
    public string PicturePath(string name) => Path.Combine(directory, name + ".png");

    /// <summary>Writes the world as it stands to DIR/NAME.json.</summary>
    public void WriteDump(Engine engine, string name)
    {
        string path = Path.Combine(directory, name + ".json");
        try
        {
            StateDump.Write(engine, log.Snapshot(), path, log.Dropped);
            Log.Info($"checkpoint '{name}' at frame {engine.Time.FrameCount}: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"checkpoint '{name}' could not be written to {path}: {e.Message}");
        }
    }
}
