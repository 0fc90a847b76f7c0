using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// A burst of camera-facing particles: <see cref="Play"/> releases <see cref="burstCount"/> particles from the
/// entity's position, flying out within <see cref="spreadAngle"/> degrees of its forward; each lives
/// <see cref="lifetime"/> seconds while its size and colour run from start to end values. Particles move in
/// world space, so the emitter can move (a pooled effect moved to a hit point) without dragging them along.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Most particles one emitter keeps alive; bursts beyond it are cut short (said once).</summary>
    public const int MaxParticles = 10_000;

    /// <summary>Particles per burst, 0 to <see cref="MaxParticles"/>.</summary>
    public int burstCount = 16;
    public float lifetime = 0.5f;
    public float speed = 2f;
    /// <summary>Each particle's speed is speed × a random factor in [1 − speedJitter, 1].</summary>
    public float speedJitter = 0.5f;
    /// <summary>Half-angle of the emission cone in degrees; 180 sends particles every way.</summary>
    public float spreadAngle = 180f;
    public float startSize = 0.15f;
    public float endSize = 0.02f;
    public Color startColor = new(1f, 0.85f, 0.4f, 1f);
    public Color endColor = new(1f, 0.3f, 0.1f, 0f);
    /// <summary>Metres per second² along world up (negative falls).</summary>
    public float gravity;
    /// <summary>Glowing (added light) when true; ordinary alpha blending when false.</summary>
    public bool additive = true;
    public bool playOnStart;
    /// <summary>Seconds between automatic bursts once started (a fountain, a crackling fire); 0 = one burst per <see cref="Play"/>.</summary>
    public float repeatSeconds;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float untilRepeat = -1f;
    private bool reportedCap;

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
    }

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => count;

    public bool IsPlaying => count > 0;

    internal ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    /// <summary>Releases one burst (added to any particles still alive).</summary>
    public void Play()
    {
        untilRepeat = repeatSeconds;
        if (burstCount <= 0 || lifetime <= 0f) return;
        // a designer's huge burst, or quick repeats of long-lived particles, must not allocate without bound
        int burst = Math.Min(burstCount, MaxParticles - count);
        if (burst < burstCount && !reportedCap)
        {
            reportedCap = true;
            Log.Error($"{Entity.Name} (ParticleEmitter): more than {MaxParticles} particles alive (burstCount {burstCount}); bursts are cut short");
        }
        if (particles.Length < count + burst) Array.Resize(ref particles, count + burst);
        Random random = Engine.Random;
        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        float cosMax = MathF.Cos(Math.Clamp(spreadAngle, 0f, 180f) * VectorMath.Deg2Rad);
        for (int i = 0; i < burst; i++)
        {
            // uniform direction in the cone around local forward
            float cos = 1f - (float)random.NextDouble() * (1f - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float turn = (float)random.NextDouble() * MathF.Tau;
            var local = new Vector3(sin * MathF.Cos(turn), sin * MathF.Sin(turn), cos);
            float factor = 1f - Math.Clamp(speedJitter, 0f, 1f) * (float)random.NextDouble();
            particles[count++] = new Particle { Position = origin, Velocity = Vector3.Transform(local, rotation) * speed * factor };
        }
    }

    /// <summary>Removes every particle at once and ends automatic bursts.</summary>
    public void Stop()
    {
        count = 0;
        untilRepeat = -1f;
    }

    /// <summary>Size and colour of a particle of the given age.</summary>
    internal (float Size, Color Color) Look(float age)
    {
        float t = Math.Clamp(age / lifetime, 0f, 1f);
        return (startSize + (endSize - startSize) * t, Color.Lerp(startColor, endColor, t));
    }

    public override void OnEnable() => Engine.GetSystem<RenderWorld>().Add(this);

    public override void OnDisable()
    {
        Engine.GetSystem<RenderWorld>().Remove(this);
        Stop();
    }

    public override void OnStart()
    {
        if (playOnStart) Play();
    }

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (untilRepeat > 0f)
        {
            untilRepeat -= dt;
            if (untilRepeat <= 0f) Play();
        }
        var fall = new Vector3(0f, gravity * dt, 0f);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            Particle p = particles[i];
            p.Age += dt;
            if (p.Age >= lifetime) continue;
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            particles[kept++] = p;
        }
        count = kept;
    }
}
