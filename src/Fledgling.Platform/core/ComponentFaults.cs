namespace Fledgling.Platform.Core;

/// <summary>
/// What components have thrown: each distinct fault (the component, where it threw, the exception's type and
/// message) is logged once with its entity and type; repeats are only counted, so a component that throws
/// every frame neither floods the log nor builds a line per frame. The windowed game shows a badge while
/// <see cref="Distinct"/> is above zero.
/// </summary>
public sealed class ComponentFaults
{
    /// <summary>Distinct faults remembered; later new ones are still logged, once per frame at most.</summary>
    public const int Remembered = 1000;

    private readonly Dictionary<Key, int> seen = new();
    private int lastUnrememberedFrame = -1;

    /// <summary>Distinct faults so far.</summary>
    public int Distinct { get; private set; }

    /// <summary>Throws that repeated a fault already logged.</summary>
    public long Repeats { get; private set; }

    /// <summary>Counts a throw; true when it is new and should be logged.</summary>
    internal bool Report(Component component, string where, Exception exception, int frame)
    {
        var key = new Key(component, where, exception.GetType(), exception.Message);
        if (seen.TryGetValue(key, out int count))
        {
            seen[key] = count + 1;
            Repeats++;
            return false;
        }
        Distinct++;
        if (seen.Count < Remembered)
        {
            seen[key] = 1;
            return true;
        }
        // past the cap the map stops growing; new faults are logged at most once a frame
        if (frame == lastUnrememberedFrame)
        {
            Repeats++;
            return false;
        }
        lastUnrememberedFrame = frame;
        return true;
    }

    /// <summary>How many times a component has thrown there with that message (0 when never).</summary>
    public int CountOf(Component component, string where, Type exceptionType, string message) =>
        seen.GetValueOrDefault(new Key(component, where, exceptionType, message));

    private readonly record struct Key(Component Component, string Where, Type Type, string Message);
}
