using System.Numerics;
using Fledgling.Combat;
using Fledgling.Platform.Core;
using Fledgling.Platform.Navigation;
using Fledgling.Platform.Physics;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.UI;
using RenderCamera = Fledgling.Platform.Rendering.Camera;

namespace Fledgling.Tests.Combat;

/// <summary>
/// Enemies from the arena's enemy template on a 30 × 30 m floor (top at y = 0) with a main camera, wander
/// points (floor entities named Wander0, Wander1, ...) and optionally a 1.5 × 3 × 4 m pillar at the origin.
/// Everything is made in one batch, as a scene load makes it, and the walkable grid is baked before the first
/// frame. The game's random numbers are seeded.
/// </summary>
internal sealed class EnemyLevel : IDisposable
{
    public const string Template = "templates/arena/enemy.entity.json";
    public const float Dt = 1f / 60f;

    public EnemyLevel(Vector3[] wanderPoints, Vector3[] enemies, float respawnTime = 3f, bool pillar = false, int seed = 7)
    {
        Run = HeadlessRun.OnRepositoryContent(Dt);
        Run.Engine.Time.TimeScale = 1f;
        Run.Engine.Random = new Random(seed);
        using (Run.Scene.BeginBatch())
        {
            Run.Spawn("Floor", at: new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>().size = new Vector3(30, 1, 30);
            if (pillar) Run.Spawn("Pillar", at: new Vector3(0, 1.5f, 0)).AddComponent<BoxCollider>().size = new Vector3(1.5f, 3, 4);
            RenderCamera camera = Run.Spawn("Camera", at: new Vector3(0, 6, -12)).AddComponent<RenderCamera>();
            camera.main = true;
            Camera = camera.Entity;
            var points = new Transform[wanderPoints.Length];
            for (int i = 0; i < points.Length; i++) points[i] = Run.Spawn($"Wander{i}", at: wanderPoints[i]).Transform;
            WanderPoints = points;
            var made = new EnemyController[enemies.Length];
            for (int i = 0; i < enemies.Length; i++)
            {
                Entity enemy = SceneLoader.Instantiate(Run.Engine, Template) ?? throw new InvalidOperationException($"{Template} did not load");
                enemy.Name = $"Enemy{i}";
                enemy.Transform.Position = enemies[i];
                made[i] = enemy.GetComponent<EnemyController>()!;
                made[i].wanderPoints = points;
                made[i].respawnTime = respawnTime;
            }
            Enemies = made;
        }
        Run.Engine.GetSystem<NavigationWorld>().Bake(new NavigationSettings { CellSize = 0.5f, AgentRadius = 0.4f, StepHeight = 0.35f });
    }

    public HeadlessRun Run { get; }

    public Entity Camera { get; }

    public Transform[] WanderPoints { get; }

    public EnemyController[] Enemies { get; }

    public EnemyController Enemy => Enemies[0];

    public static NavigationAgent Agent(EnemyController enemy) => enemy.GetComponent<NavigationAgent>()!;

    public static CapsuleCollider Capsule(EnemyController enemy) => enemy.GetComponent<CapsuleCollider>()!;

    public static HealthManager Health(EnemyController enemy) => enemy.GetComponent<HealthManager>()!;

    public static Slider Bar(EnemyController enemy) => enemy.Entity.Transform.Find("Stats")!.Entity.GetComponent<Slider>()!;

    /// <summary>The ragdoll's bodies and colliders: everything under the model.</summary>
    public static (List<RigidBody> Bodies, List<Collider> Colliders) Ragdoll(EnemyController enemy)
    {
        var bodies = new List<RigidBody>();
        var colliders = new List<Collider>();
        enemy.animator!.Entity.GetComponentsInChildren(bodies);
        enemy.animator.Entity.GetComponentsInChildren(colliders);
        return (bodies, colliders);
    }

    public void Dispose() => Run.Dispose();
}
