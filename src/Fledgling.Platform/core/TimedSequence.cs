namespace Fledgling.Platform.Core;

/// <summary>What a timed sequence waits for before it is resumed.</summary>
public readonly struct Wait
{
    internal readonly float Seconds;
    internal readonly Func<bool>? Condition;
    internal readonly bool Realtime;

    private Wait(float seconds, Func<bool>? condition, bool realtime)
    {
        Seconds = seconds;
        Condition = condition;
        Realtime = realtime;
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait Frame => default;

    /// <summary>Resume after this many scaled game seconds.</summary>
    public static Wait ForSeconds(float seconds) => new(seconds, null, false);

    /// <summary>Resume after this many real seconds, ignoring the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new(seconds, null, true);

    /// <summary>Resume on the first frame the condition holds; tested once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new(0f, condition, false);
}

/// <summary>
/// A routine written as an iterator of <see cref="Wait"/>s, resumed by the scene after the frame updates.
/// It belongs to a component and stops when that component is disabled or destroyed.
/// </summary>
public sealed class TimedSequence
{
    internal TimedSequence(Component owner, IEnumerator<Wait> routine, string name)
    {
        Owner = owner;
        Routine = routine;
        Name = name;
    }

    public Component Owner { get; }

    public string Name { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait> Routine { get; }
    internal float ResumeAt;
    internal bool ResumeRealtime;
    internal Func<bool>? Condition;
    internal int StartedFrame;
}
