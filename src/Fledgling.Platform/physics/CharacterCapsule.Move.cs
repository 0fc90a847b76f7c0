using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Physics;

public sealed partial class CharacterCapsule
{
    private const int MaxSlideIterations = 4;
    private const int MaxDepenetrationPasses = 4;
    private const float MinMove = 1e-5f;

    // Normals within about 3 degrees of horizontal count as sides; above that as below or above.
    private const float SideNormalY = 0.05f;

    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 Down = -Vector3.UnitY;

    private PhysicsWorld physics = null!;
    private float skin;
    private float cosSlope;
    private CollisionFlags flags;
    private bool overlapSeen;
    private int movedVersion = -1;

    /// <summary>
    /// Moves the capsule by a displacement (metres, world space) from where its entity is now, sliding along
    /// obstacles, and writes the result back to the entity. Vertical motion runs first, then horizontal motion
    /// (with step-up and sliding), then, on the ground, a short snap down so walking down slopes and steps keeps
    /// contact. Afterwards <see cref="isGrounded"/>, <see cref="collisionFlags"/> and the contact reports
    /// (delivered in order to every <see cref="ICapsuleContactListener"/> on the entity) describe this move.
    /// A disabled capsule does not move and returns <see cref="CollisionFlags.None"/>.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!IsActiveAndEnabled || world == null) return CollisionFlags.None;
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z))
        {
            Log.Warning($"{Entity.Name} (CharacterCapsule): move by a non-finite displacement {displacement} ignored");
            return CollisionFlags.None;
        }
        physics = world;
        // Placed or resized since the last move (teleport, crouch shift): it may start inside something.
        bool displaced = Transform.Version != movedVersion || ShapeChanged();
        skin = MathF.Max(skinWidth, 1e-3f);
        cosSlope = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * VectorMath.Deg2Rad);
        flags = CollisionFlags.None;
        contacts.Clear();
        bool wasGrounded = isGrounded;

        overlapSeen = false;
        Vector3 pos = Transform.Position;
        if (displaced) Depenetrate(ref pos);

        // A level walk projected on a ground normal carries rounding noise in its vertical part; read as a
        // rise it would lift the capsule off the ground and stop it stepping up.
        float vertical = MathF.Abs(displacement.Y) <= MinMove ? 0f : displacement.Y;
        bool touchedGround = false;
        if (vertical > 0f) MoveUp(ref pos, vertical);
        else touchedGround = MoveDown(ref pos, -vertical);

        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        float horizontalLength = horizontal.Length();
        bool onGround = touchedGround || (wasGrounded && vertical <= 0f);
        if (horizontalLength > MinMove)
        {
            MoveSide(ref pos, horizontal, onGround);
            if (onGround && vertical <= 0f) SnapDown(ref pos, horizontalLength, horizontal / horizontalLength);
        }

        // Something moved into the capsule (a door, a body): the sweeps passed through it; push out now.
        if (overlapSeen) Depenetrate(ref pos);
        // The collider that rays and triggers see follows at the next physics step (placing a Jitter body
        // costs more than the whole move, and one placement per step is enough for them).
        Transform.Position = pos;
        movedVersion = Transform.Version;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        ReportContacts();
        return flags;
    }

    /// <summary>Pushes the capsule out of anything it overlaps at the start (after a teleport or a height change).</summary>
    private void Depenetrate(ref Vector3 pos)
    {
        for (int pass = 0; pass < MaxDepenetrationPasses; pass++)
        {
            if (!physics.DeepestOverlap(this, pos, skin, out Vector3 push, out float depth, out Vector3 point, out Collider? other)) return;
            pos += push * (depth + skin);
            AddContact(point, push, push, depth, other!);
        }
    }

    private void MoveUp(ref Vector3 pos, float distance)
    {
        if (!Sweep(pos, Up, distance + skin, out PhysicsWorld.MoverHit hit))
        {
            pos.Y += distance;
            return;
        }
        float travel = Math.Clamp(hit.Distance - skin / MathF.Max(-hit.Normal.Y, 0.1f), 0f, distance);
        pos.Y += travel;
        AddContact(hit.Point, hit.Normal, Up, distance, hit.Collider);
    }

    /// <summary>Moves down (a zero distance still probes one skin down); true when it touched ground.</summary>
    private bool MoveDown(ref Vector3 pos, float distance)
    {
        // The probe reaches two skins further, so resting on a slope (where the vertical gap is skin / cos) counts.
        if (!Sweep(pos, Down, distance + skin * 2f, out PhysicsWorld.MoverHit hit))
        {
            pos.Y -= distance;
            return false;
        }
        // Back off vertically so the clearance along the normal is one skin: no sideways drift on slopes. Only
        // walkable ground may lift the capsule back to a full skin; edges and steep faces must not ratchet it up.
        float lowest = hit.Normal.Y >= cosSlope ? -skin : 0f;
        float travel = Math.Clamp(hit.Distance - skin / MathF.Max(hit.Normal.Y, 0.1f), lowest, distance);
        pos.Y -= travel;
        AddContact(hit.Point, hit.Normal, Down, distance, hit.Collider);
        return hit.Normal.Y > SideNormalY;
    }

    private void MoveSide(ref Vector3 pos, Vector3 motion, bool onGround)
    {
        Vector3 intended = Vector3.Normalize(motion);
        Vector3 remaining = motion;
        Vector3 previousNormal = Vector3.Zero;
        bool steppedOrTried = false;
        for (int i = 0; i < MaxSlideIterations; i++)
        {
            float length = remaining.Length();
            if (length < MinMove) return;
            Vector3 dir = remaining / length;
            if (!Sweep(pos, dir, length + skin, out PhysicsWorld.MoverHit hit))
            {
                pos += remaining;
                return;
            }
            float into = -Vector3.Dot(dir, hit.Normal);
            float travel = Math.Clamp(hit.Distance - skin / MathF.Max(into, 1e-3f), 0f, length);
            pos += dir * travel;
            AddContact(hit.Point, hit.Normal, dir, length, hit.Collider);
            remaining = dir * (length - travel);

            bool walkable = hit.Normal.Y >= cosSlope && hit.Normal.Y > SideNormalY;
            if (!walkable && onGround && !steppedOrTried && stepOffset > 0f && hit.Point.Y - (pos.Y - height * 0.5f) <= stepOffset)
            {
                steppedOrTried = true;
                if (TryStepUp(ref pos, remaining, hit.Point)) return;
            }

            Vector3 n = hit.Normal;
            if (!walkable)
            {
                // Too steep to walk: block only the horizontal part, like a wall.
                n = new Vector3(n.X, 0f, n.Z);
                if (n.LengthSquared() < 1e-8f) return;
                n = Vector3.Normalize(n);
            }
            Vector3 crease = previousNormal == Vector3.Zero ? Vector3.Zero : Vector3.Cross(previousNormal, n);
            if (crease.LengthSquared() > 1e-6f && Vector3.Dot(previousNormal, n) < 0.999f)
            {
                crease = Vector3.Normalize(crease);
                remaining = crease * Vector3.Dot(remaining, crease);
            }
            else
            {
                remaining -= n * Vector3.Dot(remaining, n);
            }
            if (!walkable && remaining.Y > 0f) remaining.Y = 0f;
            previousNormal = n;
            if (Vector3.Dot(remaining, intended) <= 0f) return;
        }
    }

    /// <summary>
    /// Lift by the step offset, carry on forward, settle down: kept only when it lands on walkable ground higher
    /// up. A slow walk carries at least far enough for the round bottom to come down on the ledge rather than
    /// beside it, so stepping up does not depend on the speed.
    /// </summary>
    private bool TryStepUp(ref Vector3 pos, Vector3 remaining, Vector3 ledge)
    {
        float length = remaining.Length();
        if (length < MinMove) return false;
        Vector3 dir = remaining / length;
        float toLedge = Vector3.Dot(ledge - pos, dir);
        float forward = MathF.Max(length, toLedge - CoreRadius * 0.6f);

        float lift = stepOffset;
        if (Sweep(pos, Up, lift + skin, out PhysicsWorld.MoverHit ceiling))
        {
            lift = Math.Clamp(ceiling.Distance - skin / MathF.Max(-ceiling.Normal.Y, 0.1f), 0f, stepOffset);
        }
        if (lift < 1e-4f) return false;
        Vector3 raised = pos + Up * lift;

        float carried = forward;
        if (Sweep(raised, dir, forward + skin, out PhysicsWorld.MoverHit front))
        {
            carried = Math.Clamp(front.Distance - skin / MathF.Max(-Vector3.Dot(dir, front.Normal), 1e-3f), 0f, forward);
        }
        if (carried < 1e-4f) return false;
        Vector3 ahead = raised + dir * carried;

        if (!Sweep(ahead, Down, lift + skin * 2f, out PhysicsWorld.MoverHit ground)) return false;
        float drop = Math.Clamp(ground.Distance - skin / MathF.Max(ground.Normal.Y, 0.1f), 0f, lift + skin);
        Vector3 landed = ahead + Down * drop;
        if (landed.Y <= pos.Y + 1e-4f) return false;
        if (ground.Normal.Y < cosSlope && !WalkableBeyondEdge(ground.Point, dir)) return false;
        pos = landed;
        AddContact(ground.Point, ground.Normal, Down, lift, ground.Collider);
        return true;
    }

    /// <summary>
    /// Landing on a ledge's corner gives a tilted normal; the surface just past the corner (in the direction of
    /// travel) tells whether the ledge itself is walkable.
    /// </summary>
    private bool WalkableBeyondEdge(Vector3 point, Vector3 dir)
    {
        Vector3 probe = point + dir * 0.02f + Up * 0.05f;
        return physics.RaycastMover(this, probe, Down, 0.1f, out Vector3 normal) && normal.Y >= cosSlope;
    }

    /// <summary>After walking on the ground, stay on it down slopes and small steps instead of floating off.</summary>
    private void SnapDown(ref Vector3 pos, float walked, Vector3 walkedDirection)
    {
        float tan = MathF.Tan(Math.Clamp(slopeLimit, 0f, 85f) * VectorMath.Deg2Rad);
        float reach = stepOffset + walked * tan;
        if (reach <= 0f || !Sweep(pos, Down, reach + skin, out PhysicsWorld.MoverHit hit)) return;
        if (hit.Normal.Y <= SideNormalY) return;
        // A tilted normal is either a steep face (no snapping down cliffs) or the corner of walkable ground the
        // capsule is rolling off, which it follows.
        if (hit.Normal.Y < cosSlope && !WalkableBeyondEdge(hit.Point, -walkedDirection) && !WalkableBeyondEdge(hit.Point, walkedDirection)) return;
        float drop = hit.Distance - skin / hit.Normal.Y;
        if (drop <= 1e-3f || drop > reach) return;
        pos.Y -= drop;
        AddContact(hit.Point, hit.Normal, Down, reach, hit.Collider);
    }

    private bool Sweep(Vector3 from, Vector3 direction, float length, out PhysicsWorld.MoverHit hit)
    {
        bool found = physics.SweepMover(this, from, direction, length, out hit, out bool startedInside);
        overlapSeen |= startedInside;
        return found;
    }

    private void AddContact(Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength, Collider other)
    {
        if (normal.Y > SideNormalY) flags |= CollisionFlags.Below;
        else if (normal.Y < -SideNormalY) flags |= CollisionFlags.Above;
        else flags |= CollisionFlags.Sides;
        contacts.Add(new CapsuleContact(point, normal, moveDirection, moveLength, other));
    }

    private void ReportContacts()
    {
        if (contacts.Count == 0) return;
        IReadOnlyList<Component> components = Entity.Components;
        for (int c = 0; c < contacts.Count; c++)
        {
            CapsuleContact contact = contacts[c];
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ICapsuleContactListener listener || !components[i].IsActiveAndEnabled) continue;
                try
                {
                    listener.OnCapsuleContact(contact);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{Entity.Name} ({components[i].GetType().Name}) OnCapsuleContact");
                }
            }
        }
    }
}
