using System.Numerics;
using Fledgling.Items;
using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Platform.Navigation;
using Fledgling.Platform.Physics;

namespace Fledgling.Combat;

/// <summary>
/// An enemy that walks between its wander points, drops as a ragdoll when its health runs out and stands up
/// again at a random wander point after <see cref="respawnTime"/> seconds with full health. While it is alive
/// the model's bodies follow the animation and its colliders are off, so only the capsule on this entity is hit.
/// </summary>
public sealed class EnemyController : Component, IDamageable
{
    /// <summary>Within this straight-line distance of its destination the enemy picks a new one, metres.</summary>
    public const float ArrivedMetres = 2f;

    /// <summary>The model's animator; its entity and everything below it hold the ragdoll's parts.</summary>
    public Animator? animator;

    /// <summary>Where the enemy walks to (all but the last) and respawns at (any of them).</summary>
    public Transform[] wanderPoints = [];

    public float respawnTime;

    [Dumped] private float _currentRespawnTimer;
    private NavigationAgent? _agent;
    [Dumped] private Vector3 _distination;
    [Dumped] private bool _distinationSet;
    [Dumped] private float _targetDistance;
    private EnemyStats? enemyStats;
    private HealthManager? healthManager;
    private CapsuleCollider? capsule;
    private RigidBody[] rigidBodies = [];
    private Collider[] colliders = [];
    // the clips key only some limb rotations: without these a respawned enemy would keep its crumpled pose
    private Vector3[] restPositions = [];
    private Quaternion[] restRotations = [];

    /// <summary>A destination has been chosen and not yet reached.</summary>
    [Dumped]
    public bool generatedPoint { get; private set; }

    /// <summary>The enemy lies as a ragdoll, waiting to respawn.</summary>
    [Dumped]
    public bool dead { get; internal set; }

    /// <summary>The current destination.</summary>
    public Vector3 Destination => _distination;

    public override void OnCreate()
    {
        if (animator != null)
        {
            var bodies = new List<RigidBody>();
            var found = new List<Collider>();
            animator.Entity.GetComponentsInChildren(bodies);
            animator.Entity.GetComponentsInChildren(found);
            rigidBodies = bodies.ToArray();
            colliders = found.ToArray();
            restPositions = new Vector3[rigidBodies.Length];
            restRotations = new Quaternion[rigidBodies.Length];
            for (int i = 0; i < rigidBodies.Length; i++)
            {
                restPositions[i] = rigidBodies[i].Transform.LocalPosition;
                restRotations[i] = rigidBodies[i].Transform.LocalRotation;
            }
        }
        SetRagdoll(false);
    }

    public override void OnStart()
    {
        enemyStats = GetComponent<EnemyStats>();
        healthManager = GetComponent<HealthManager>();
        capsule = GetComponent<CapsuleCollider>();
        _agent = GetComponent<NavigationAgent>();
        _currentRespawnTimer = respawnTime;
        if (_agent == null) Log.Warning($"{Entity.Name} (EnemyController): no NavigationAgent on the entity; the enemy stands where it is");
        if (wanderPoints.Length == 0) Log.Warning($"{Entity.Name} (EnemyController): no wander points; the enemy stands where it is");
    }

    public override void OnUpdate()
    {
        if (!dead) Chase();
        RespawnTimer();
    }

    /// <summary>Weapons' damage goes to this enemy's health.</summary>
    public void Damage(int value) => healthManager?.Damage(value);

    /// <summary>One step of wandering: choose a destination, hand it to the agent, and drop it once within 2 m.</summary>
    public void Chase()
    {
        if (!generatedPoint)
        {
            GenerateDestinationPoint();
            return;
        }
        _targetDistance = Vector3.Distance(Transform.Position, _distination);
        if (!_distinationSet)
        {
            if (_agent != null) _agent.destination = _distination;
            _distinationSet = true;
        }
        if (_targetDistance < ArrivedMetres) generatedPoint = false;
    }

    /// <summary>
    /// Picks a destination among every wander point but the last (a single point is its own destination) when
    /// none is pending. With no wander points nothing is picked and the enemy stands.
    /// </summary>
    public void GenerateDestinationPoint()
    {
        if (generatedPoint || wanderPoints.Length == 0) return;
        int index = Engine.Random.Next(Math.Max(wanderPoints.Length - 1, 1));
        _distination = wanderPoints[index].Position;
        generatedPoint = true;
        _distinationSet = false;
    }

    /// <summary>Stops the enemy where it stands and lets the model fall as a ragdoll.</summary>
    public void KillEnemy()
    {
        if (_agent != null) _agent.destination = Transform.Position;
        dead = true;
        if (capsule != null) capsule.Enabled = false;
        SetRagdoll(true);
        if (animator != null) animator.Enabled = false;
    }

    /// <summary>Stands the enemy up at a random wander point with full health.</summary>
    public void RespawnEnemy()
    {
        if (animator != null) animator.Enabled = true;
        SetRagdoll(false);
        dead = false;
        healthManager?.RestoreHealth();
        generatedPoint = false;
        if (wanderPoints.Length > 0)
        {
            Vector3 at = wanderPoints[Engine.Random.Next(wanderPoints.Length)].Position;
            if (_agent != null) _agent.Warp(at);
            else Transform.Position = at;
        }
        if (capsule != null) capsule.Enabled = true;
        enemyStats?.UpdateEnemyHealthUI();
    }

    private void RespawnTimer()
    {
        if (!dead) return;
        _currentRespawnTimer -= Time.DeltaTime;
        if (_currentRespawnTimer > 0f) return;
        RespawnEnemy();
        _currentRespawnTimer = respawnTime;
    }

    /// <summary>On: the bodies simulate and the colliders are solid. Off: the bodies follow the animation from their saved poses and the colliders are off.</summary>
    private void SetRagdoll(bool value)
    {
        for (int i = 0; i < rigidBodies.Length; i++)
        {
            RigidBody body = rigidBodies[i];
            body.isKinematic = !value;
            if (value) continue;
            body.Transform.LocalPosition = restPositions[i];
            body.Transform.LocalRotation = restRotations[i];
        }
        for (int i = 0; i < colliders.Length; i++) colliders[i].Enabled = value;
    }
}
