using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.TestSupport;

/// <summary>Records the hooks it receives into a shared journal, as "name:Hook".</summary>
public class Probe : Component
{
    // per thread: tests run in parallel and each one reads the journal of its own run
    [ThreadStatic] private static List<string>? journal;

    public static List<string> Journal => journal ??= new();
    public string label = "";
    public int updates;
    public int physicsSteps;

    private string Id => label.Length > 0 ? label : Entity.Name;

    public override void OnCreate() => Journal.Add($"{Id}:Create");
    public override void OnEnable() => Journal.Add($"{Id}:Enable");
    public override void OnStart() => Journal.Add($"{Id}:Start");
    public override void OnUpdate() { updates++; Journal.Add($"{Id}:Update"); }
    public override void OnLateUpdate() => Journal.Add($"{Id}:Late");
    public override void OnPhysicsStep() => physicsSteps++;
    public override void OnDisable() => Journal.Add($"{Id}:Disable");
    public override void OnDestroy() => Journal.Add($"{Id}:Destroy");
}

[RunOrder(-10)]
public sealed class EarlyProbe : Probe;

/// <summary>Throws from every frame update.</summary>
public sealed class Thrower : Component
{
    public override void OnUpdate() => throw new InvalidOperationException("boom");
}

/// <summary>A component with designer fields of every bindable kind.</summary>
public sealed class Settings : Component
{
    public float speed;
    public int count;
    public bool flag;
    public string title = "";
    public System.Numerics.Vector3 offset;
    public Mode mode;
    public Entity? target;
    public Probe? probe;
    public float[] steps = [];
    public Nested nested = new();
    public CallbackList onFire = new();
    [Setting] private int secret;

    public int Secret => secret;
    public int fired;
    public int lastValue;

    public void Fire() => fired++;
    public void FireWith(int value) => lastValue = value;

    public enum Mode { Walk, Run }

    public sealed class Nested
    {
        public float a;
        public string b = "";
    }
}

/// <summary>A one-value list of its own type, the way a game names its events.</summary>
public sealed class DistanceEvent : CallbackList<float>;

/// <summary>Raises a <see cref="DistanceEvent"/>; its scene listeners get the distance.</summary>
public sealed class Odometer : Component
{
    public readonly DistanceEvent onDistance = new();
    public float lastDistance;

    public void Measure(float distance) => lastDistance = distance;
}

/// <summary>Sends its entity to a NaN position after its first second.</summary>
public sealed class NaNDrifter : Component
{
    private int frames;

    public override void OnUpdate()
    {
        if (++frames > 60) Transform.Position = new System.Numerics.Vector3(float.NaN, 0f, 0f);
    }
}
