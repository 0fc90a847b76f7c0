using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Platform.Tests.Physics;

/// <summary>
/// A jointed figure nested under a moving entity: kinematic and without solid colliders while it is carried,
/// then dynamic with its colliders on, falling as one figure, then carried again.
/// </summary>
public sealed class NestedFigureTests
{
    private sealed record Figure(Entity Root, RigidBody Torso, RigidBody Leg, BallJoint Hip, BoxCollider[] Colliders);

    private static Figure Build(HeadlessRun run)
    {
        Entity root = run.Entity("Walker", new Vector3(0, 0, 0));
        Entity model = run.Spawn("Model", root);
        Entity torso = run.Spawn("Torso", model, at: new Vector3(0, 1.4f, 0));
        torso.Transform.LocalScale = new Vector3(0.5f, 0.8f, 0.3f);
        Entity pivot = run.Spawn("LeftLeg", model, at: new Vector3(0, 1f, 0));
        Entity leg = run.Spawn("Shape", pivot, at: new Vector3(0, 0.55f, 0));
        leg.Transform.LocalScale = new Vector3(0.2f, 0.9f, 0.2f);
        var colliders = new[] { torso.AddComponent<BoxCollider>(), leg.AddComponent<BoxCollider>() };
        RigidBody torsoBody = torso.AddComponent<RigidBody>();
        RigidBody legBody = leg.AddComponent<RigidBody>();
        torsoBody.mass = 10f;
        legBody.mass = 4f;
        var hip = leg.AddComponent<BallJoint>();
        hip.connectedBody = torsoBody;
        hip.anchor = new Vector3(0, 0.5f, 0);
        hip.swingLimit = 60f;
        foreach (RigidBody b in new[] { torsoBody, legBody }) b.isKinematic = true;
        foreach (BoxCollider c in colliders) c.Enabled = false;
        return new Figure(root, torsoBody, legBody, hip, colliders);
    }

    private static void GoLimp(Figure f, bool limp)
    {
        f.Torso.isKinematic = !limp;
        f.Leg.isKinematic = !limp;
        foreach (BoxCollider c in f.Colliders) c.Enabled = limp;
    }

    [Fact]
    public void A_carried_figure_falls_as_one_when_it_goes_dynamic_and_is_carried_again_afterwards()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        Figure f = Build(run);
        Transform legShape = f.Leg.Transform;
        Vector3 legLocal = legShape.LocalPosition;

        // carried: the figure moves with its root and nothing of it falls
        for (int i = 0; i < 50; i++)
        {
            f.Root.Transform.Position = new Vector3(i * 0.04f, 0, 0);
            run.Step(1);
        }
        Assert.Equal(new Vector3(49 * 0.04f, 1.4f, 0), f.Torso.Transform.Position);
        Assert.Equal(legLocal, legShape.LocalPosition);
        Assert.Equal(Vector3.Zero, f.Torso.Velocity);

        GoLimp(f, true);
        f.Torso.AddImpulse(new Vector3(0, 0, 20f));   // a push so it topples instead of standing on its leg
        run.Step(150);

        Vector3 torso = f.Torso.Transform.Position;
        Assert.InRange(torso.Y, 0.1f, 0.5f);           // lying on the floor (half its 0.3-0.5 m thickness up)
        Vector3 hipOnLeg = legShape.TransformPoint(f.Hip.anchor);
        Vector3 hipOnTorso = f.Torso.Transform.TransformPoint(new Vector3(0, -0.5f, 0));
        Assert.True(Vector3.Distance(hipOnLeg, hipOnTorso) < 0.1f, $"the leg came off: hip at {hipOnLeg}, torso's hip at {hipOnTorso}");
        Assert.True(legShape.Position.Y > 0f, $"the leg sank into the floor at {legShape.Position}");
        Assert.NotEqual(legLocal, legShape.LocalPosition);

        // carried again: the poses put back are kept and follow the root
        GoLimp(f, false);
        f.Torso.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
        f.Torso.Transform.LocalRotation = Quaternion.Identity;
        legShape.LocalPosition = legLocal;
        legShape.LocalRotation = Quaternion.Identity;
        f.Root.Transform.Position = new Vector3(5, 0, 5);
        run.Step(50);

        Assert.Equal(new Vector3(5, 1.4f, 5), f.Torso.Transform.Position);
        Assert.Equal(legLocal, legShape.LocalPosition);
        Assert.Equal(Quaternion.Identity, legShape.LocalRotation);
        Assert.Equal(Vector3.Zero, f.Leg.Velocity);
        Assert.True(f.Hip.IsConnected);
    }
}
