using System.Numerics;

namespace Fledgling.Platform.Physics;

/// <summary>One touch during a <see cref="CharacterCapsule.Move"/>: where, the surface normal, and the motion that met it.</summary>
public readonly record struct CapsuleContact(Vector3 Point, Vector3 Normal, Vector3 MoveDirection, float MoveLength, Collider Collider);
