using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.App;

/// <summary>
/// A field of primitive bodies (about one cube in five, the rest spheres) that circle the origin: each starts
/// inside a sphere of <see cref="MaxBornPosition"/> metres with a velocity across its position, and every
/// physics step pulls it back towards the origin by <see cref="ReturnSpeed"/> of its position.
/// </summary>
public sealed class TestScene : Component
{
    /// <summary>The most bodies one test scene makes; a larger count is reported and cut to this.</summary>
    public const int MaxCount = 5000;

    public int Count = 20;
    public float ReturnSpeed = 0.01f;
    public float MinStartVelicity = 2f;
    public float MaxStartVelicity = 3f;
    public float MinSize = 0.5f;
    public float MaxSize = 2f;
    public float MaxBornPosition = 5f;
    /// <summary>Material of the bodies; the default lit white one when unset.</summary>
    public Material? material;

    private PhisObj[] _objs = [];

    /// <summary>One orbiting body: its transform and velocity in metres per second.</summary>
    public sealed class PhisObj(Transform tr, Vector3 velocity)
    {
        public Transform Tr { get; } = tr;

        public Vector3 Velocity { get; set; } = velocity;
    }

    public IReadOnlyList<PhisObj> Bodies => _objs;

    public override void OnCreate()
    {
        int count = Count;
        if (count < 0 || count > MaxCount)
        {
            count = Math.Clamp(count, 0, MaxCount);
            Log.Error($"{Transform.Path}: TestScene.Count {Count} is outside 0..{MaxCount}; making {count} bodies");
        }
        Random random = Engine.Random;
        _objs = new PhisObj[count];
        for (int i = 0; i < count; i++)
        {
            bool cube = random.Next(0, 10) < 2;
            Entity body = Scene.CreateEntity((cube ? "Cube" : "Sphere") + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Entity);
            body.AddComponent<MeshFilter>().mesh = Mesh.Primitive(cube ? PrimitiveType.Cube : PrimitiveType.Sphere);
            body.AddComponent<MeshRenderer>().material = material;
            Transform t = body.Transform;
            t.LocalScale = new Vector3(Between(random, MinSize, MaxSize));
            t.Rotation = Quaternion.Normalize(new Quaternion(Gaussian(random), Gaussian(random), Gaussian(random), Gaussian(random)));
            Vector3 position = UnitVector(random) * MaxBornPosition * MathF.Cbrt((float)random.NextDouble());
            t.Position = position;
            _objs[i] = new PhisObj(t, Vector3.Cross(UnitVector(random), position) * Between(random, MinStartVelicity, MaxStartVelicity));
        }
    }

    public override void OnPhysicsStep()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _objs.Length; i++)
        {
            PhisObj o = _objs[i];
            if (!o.Tr.Entity.IsAlive) continue;
            Vector3 position = o.Tr.Position;
            o.Velocity -= position * ReturnSpeed;
            o.Tr.Position = position + o.Velocity * dt;
        }
    }

    private static float Between(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    // Box–Muller: four of these make a uniformly random rotation, three a uniformly random direction
    private static float Gaussian(Random random)
    {
        double u = 1.0 - random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * random.NextDouble()));
    }

    private static Vector3 UnitVector(Random random)
    {
        while (true)
        {
            var v = new Vector3(Gaussian(random), Gaussian(random), Gaussian(random));
            float length = v.Length();
            if (length > 1e-4f) return v / length;
        }
    }
}
