using System.Numerics;
using Raylib_cs;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// The one place that knows how the game frame (left-handed: x right, y up, z forward) maps onto raylib's
/// right-handed frame and its transposed matrix layout: z is mirrored, rotations flip their x and y parts, and
/// matrices handed to raylib are transposed System.Numerics matrices.
/// </summary>
internal static class RlSpace
{
    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Quaternion ToRl(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>Model matrix in raylib layout for a game-frame placement.</summary>
    public static Matrix4x4 Model(Vector3 position, Quaternion rotation, Vector3 scale) => Matrix4x4.Transpose(
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(ToRl(rotation)) * Matrix4x4.CreateTranslation(ToRl(position)));

    /// <summary>
    /// A mesh's bounding sphere (centre and radius in its own frame) placed by a raylib-layout model matrix made
    /// with <paramref name="scale"/>; the translation sits in M14, M24, M34 of that layout.
    /// </summary>
    public static (Vector3 Center, float Radius) Placed(in Matrix4x4 model, Vector3 scale, Vector3 center, float radius) =>
        (Vector3.Transform(center, Matrix4x4.Transpose(model)),
         radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    /// <summary>Raylib camera for a game-frame eye; the field of view is vertical, in degrees.</summary>
    public static Camera3D Camera(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D(ToRl(position), ToRl(position + forward), ToRl(up), fieldOfView, CameraProjection.Perspective);
    }

    /// <summary>View matrix (raylib layout) of a raylib camera.</summary>
    public static Matrix4x4 View(in Camera3D camera) => Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up);

    /// <summary>Projection matrix (raylib layout, GL depth −1..1).</summary>
    public static Matrix4x4 Projection(float fieldOfView, float aspect, float near, float far) =>
        Raymath.MatrixPerspective(fieldOfView * MathF.PI / 180f, aspect, near, far);

    /// <summary>Projection × view in raylib layout: planes and the sky shader's inverse come from it.</summary>
    public static Matrix4x4 ViewProjection(in Matrix4x4 view, in Matrix4x4 projection) => projection * view;
}
