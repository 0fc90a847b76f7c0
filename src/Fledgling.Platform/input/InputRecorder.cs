using Fledgling.Platform.Core;

namespace Fledgling.Platform.Input;

/// <summary>
/// Passes another backend's input through and writes every change as an <see cref="InputRecording"/> event
/// of the frame it was polled in (the first poll is frame 0). The file is written on <see cref="Dispose"/>.
/// </summary>
public sealed class InputRecorder : IInputBackend, IDisposable
{
    private readonly IInputBackend inner;
    private readonly string path;
    private readonly InputDiff diff = new();
    private int frame;
    private bool saved;

    public InputRecorder(IInputBackend inner, string path, float fixedDt)
    {
        this.inner = inner;
        this.path = path;
        Recording.FixedDt = fixedDt;
    }

    public InputRecording Recording { get; } = new();

    public void Poll(RawInput now)
    {
        inner.Poll(now);
        diff.Append(now, frame, Recording);
        frame++;
        Recording.FrameCount = frame;
    }

    public void ApplyCursor(CursorLockMode mode, bool visible) => inner.ApplyCursor(mode, visible);

    /// <summary>Writes the recording to its file (once).</summary>
    public void Dispose()
    {
        if (saved) return;
        saved = true;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, Recording.ToJson());
            Log.Info($"recorded {frame} frames of input ({Recording.Events.Count} events) to '{path}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot write the input recording '{path}': {e.Message}");
        }
    }
}
