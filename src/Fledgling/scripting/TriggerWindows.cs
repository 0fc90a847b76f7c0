using Fledgling.Platform.Core;

namespace Fledgling.Scripting;

/// <summary>
/// The class-wide cooldown windows of the windowed story triggers: one "last accepted trigger" time per
/// component class, shared by every component of that class, so one press is taken by at most one of them.
/// Each class starts at <see cref="Unused"/> and is never reset during a run; the windows live with the engine,
/// so a new run starts with fresh ones.
/// </summary>
public sealed class TriggerWindows : IEngineSystem
{
    /// <summary>Game time of a class that has never triggered: far enough back that its first trigger passes.</summary>
    public const float Unused = -999f;

    private readonly Dictionary<Type, float> lastTriggerTimes = new();

    public TriggerWindows(Engine engine) { }

    /// <summary>Game time of the class's last accepted trigger; <see cref="Unused"/> before the first.</summary>
    public float LastTriggerTime(Type componentClass) =>
        lastTriggerTimes.TryGetValue(componentClass, out float time) ? time : Unused;

    /// <summary>
    /// When at least <paramref name="cooldownSeconds"/> have passed since the class's last accepted trigger
    /// (exactly the cooldown passes), takes the window at <paramref name="now"/> and returns true; otherwise
    /// leaves it alone and returns false.
    /// </summary>
    public bool TryTake(Type componentClass, float now, float cooldownSeconds)
    {
        if (now - LastTriggerTime(componentClass) < cooldownSeconds) return false;
        lastTriggerTimes[componentClass] = now;
        return true;
    }
}
