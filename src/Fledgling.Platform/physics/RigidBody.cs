using System.Numerics;
using Fledgling.Platform.Core;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fledgling.Platform.Physics;

/// <summary>
/// Makes its entity a simulated body. The colliders on the same entity are its shapes; the body's centre of
/// mass is the entity's origin. Dynamic bodies move under gravity and contacts, and write their pose back to
/// the transform after every physics step; kinematic ones follow their transform. Changes to the fields
/// (including <see cref="isKinematic"/>) take effect at the next physics step; a sleeping dynamic body that is
/// neither moved nor woken through this API takes them up in the step after a contact wakes it (sleeping bodies
/// cost nothing, so nothing reads their fields).
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Kilograms; values of 0 or less are treated as 0.001.</summary>
    public float mass = 1f;

    public bool useGravity = true;

    /// <summary>Driven by its transform (animation, code) instead of by the simulation.</summary>
    public bool isKinematic;

    internal JBody? body;
    internal PhysicsWorld? world;
    internal int index = -1;
    internal int kinematicIndex = -1;
    internal bool touched;
    internal int depth;
    internal int syncedVersion;
    internal float appliedMass = float.NaN;
    internal bool appliedKinematic;
    internal bool appliedGravity;

    /// <summary>World velocity in metres per second (zero while not in the world). Setting it only affects a dynamic body.</summary>
    public Vector3 Velocity
    {
        get => body?.Velocity ?? Vector3.Zero;
        set
        {
            if (body == null || body.MotionType != MotionType.Dynamic) return;
            body.Velocity = value;
            world!.Touch(this);
        }
    }

    /// <summary>World angular velocity in radians per second. Setting it only affects a dynamic body.</summary>
    public Vector3 AngularVelocity
    {
        get => body?.AngularVelocity ?? Vector3.Zero;
        set
        {
            if (body == null || body.MotionType != MotionType.Dynamic) return;
            body.AngularVelocity = value;
            world!.Touch(this);
        }
    }

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => body != null && !body.IsActive;

    /// <summary>Adds a force in newtons for the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (body == null) return;
        body.AddForce(force);
        world!.Touch(this);
    }

    /// <summary>Changes the velocity at once by impulse / mass (newton seconds).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (body == null) return;
        body.ApplyImpulse(impulse);
        world!.Touch(this);
    }

    /// <summary>Wakes a sleeping body; it also takes up any changed fields at the next physics step.</summary>
    public void WakeUp()
    {
        if (body == null) return;
        body.SetActivationState(true);
        world!.Touch(this);
    }

    public override void OnEnable() => Engine.GetSystem<PhysicsWorld>().Register(this);

    public override void OnDisable() => world?.Unregister(this);

    /// <summary>Brings the Jitter body in line with the designer fields; true when it changed between kinematic and dynamic.</summary>
    internal bool ApplySettings()
    {
        JBody b = body!;
        bool changedMotion = false;
        if (appliedKinematic != isKinematic)
        {
            appliedKinematic = isKinematic;
            b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (isKinematic)
            {
                b.Velocity = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
            }
            b.SetActivationState(true);
            changedMotion = true;
        }
        if (appliedGravity != useGravity)
        {
            appliedGravity = useGravity;
            b.AffectedByGravity = useGravity;
        }
        if (appliedMass != mass) ApplyMass();
        return changedMotion;
    }

    internal void ApplyMass()
    {
        appliedMass = mass;
        float m = mass > 0f && float.IsFinite(mass) ? mass : 0.001f;
        if (body!.Shapes.Count > 0) body.SetMassInertia(m);
        else body.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.Identity, m);
    }
}
