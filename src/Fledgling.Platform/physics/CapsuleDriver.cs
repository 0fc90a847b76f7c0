using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Physics;

/// <summary>
/// Walks the <see cref="CharacterCapsule"/> on its entity through a fixed list of legs, with gravity, once per
/// frame: a scripted stand-in for a controller in test scenes and demos.
/// </summary>
public sealed class CapsuleDriver : Component
{
    /// <summary>One stretch of the walk: a world direction (flattened to horizontal) held for some seconds.</summary>
    public sealed class Leg
    {
        public Vector3 direction;
        public float seconds;
    }

    public Leg[] legs = [];

    /// <summary>Walking speed, metres per second.</summary>
    public float speed = 3f;

    /// <summary>Downward acceleration while airborne, metres per second squared.</summary>
    public float gravity = 9.81f;

    /// <summary>Downward speed kept while grounded so the capsule stays on the ground.</summary>
    public float groundPush = 1f;

    private CharacterCapsule? capsule;
    private float fallSpeed;
    private float legTime;
    private int leg;

    /// <summary>The leg being walked; equal to the number of legs once the walk is over.</summary>
    public int CurrentLeg => leg;

    public override void OnStart()
    {
        capsule = GetComponent<CharacterCapsule>();
        if (capsule == null) Log.Warning($"{Entity.Name} (CapsuleDriver): no CharacterCapsule on the entity; nothing is driven");
    }

    public override void OnUpdate()
    {
        if (capsule == null) return;
        float dt = Time.DeltaTime;
        Vector3 walk = Vector3.Zero;
        while (leg < legs.Length && legTime >= legs[leg].seconds)
        {
            legTime -= legs[leg].seconds;
            leg++;
        }
        if (leg < legs.Length)
        {
            Vector3 d = legs[leg].direction;
            walk = VectorMath.Normalize(new Vector3(d.X, 0f, d.Z)) * speed;
            legTime += dt;
        }
        fallSpeed = capsule.isGrounded ? groundPush : fallSpeed + gravity * dt;
        capsule.Move((walk - Vector3.UnitY * fallSpeed) * dt);
    }
}
