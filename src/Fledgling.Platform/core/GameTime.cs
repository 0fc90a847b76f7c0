namespace Fledgling.Platform.Core;

/// <summary>
/// The frame clock. Frame time is scaled by <see cref="TimeScale"/>, never 0 and clamped for long frames;
/// physics steps of <see cref="FixedDeltaTime"/> game seconds run from an accumulator of scaled time.
/// </summary>
public sealed class GameTime
{
    /// <summary>Real frames longer than this are treated as this long, so a stall does not tunnel the game.</summary>
    public const float MaxUnscaledDeltaTime = 0.1f;

    /// <summary>The smallest frame time handed out, so code dividing by it stays finite.</summary>
    public const float MinDeltaTime = 1e-6f;

    private float timeScale = 1f;
    private float accumulator;

    /// <summary>Global time scale (1 = real time). Frame time, physics cadence, sequences and delayed calls follow it.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            timeScale = value;
        }
    }

    /// <summary>Length of one physics step in game seconds (default 0.02).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 16;

    /// <summary>Scaled seconds since the previous frame; the fixed step while physics steps run.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : frameDelta;

    /// <summary>Real seconds since the previous frame (clamped, never 0).</summary>
    public float UnscaledDeltaTime { get; private set; } = 1f / 60f;

    /// <summary>Scaled game seconds since start.</summary>
    public float Time { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Number of the current frame: 1 during the first frame, 0 before it.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while physics-step hooks run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Frames per second the window host aims for; 0 or less = as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>0 = no vertical sync; 1 = wait for every vertical blank.</summary>
    public int VSyncCount { get; set; }

    private float frameDelta = 1f / 60f;

    /// <summary>The clock's counters now: what a run started part-way must begin from to step the same.</summary>
    public ClockState Capture() => new(FrameCount, Time, UnscaledTime, accumulator, timeScale);

    /// <summary>Sets the counters to a captured state (before a replay's first frame).</summary>
    public void Restore(in ClockState state)
    {
        FrameCount = state.Frame;
        Time = state.Time;
        UnscaledTime = state.UnscaledTime;
        accumulator = state.Accumulator;
        TimeScale = state.TimeScale;
    }

    /// <summary>Starts a frame of the given real length; returns how many physics steps it runs.</summary>
    internal int BeginFrame(float realSeconds)
    {
        FrameCount++;
        float real = float.IsFinite(realSeconds) ? Math.Clamp(realSeconds, MinDeltaTime, MaxUnscaledDeltaTime) : MinDeltaTime;
        UnscaledDeltaTime = real;
        frameDelta = MathF.Max(real * timeScale, MinDeltaTime);
        UnscaledTime += real;
        Time += real * timeScale;
        accumulator += real * timeScale;
        int steps = 0;
        while (accumulator >= FixedDeltaTime - 1e-7f && FixedDeltaTime > 0f)
        {
            accumulator -= FixedDeltaTime;
            steps++;
            if (steps == MaxStepsPerFrame)
            {
                accumulator = 0f;
                break;
            }
        }
        return steps;
    }
}
