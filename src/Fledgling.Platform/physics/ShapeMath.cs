using System.Numerics;
using Jitter2.LinearMath;

namespace Fledgling.Platform.Physics;

/// <summary>Small numeric helpers shared by the physics types.</summary>
internal static class ShapeMath
{
    /// <summary>Smallest extent a shape is built with; a zero-sized box or sphere would break the solver.</summary>
    public const float MinExtent = 1e-4f;

    public static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    public static bool IsZero(in JVector v) => v.X == 0f && v.Y == 0f && v.Z == 0f;
}
