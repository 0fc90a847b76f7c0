using System.Numerics;
using Raylib_cs;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// How the sun sees the part of the world the camera looks at: an orthographic box around the sphere that holds
/// the camera's view out to the shadow distance, reaching back toward the sun for casters outside the view. The
/// box's size depends only on the field of view, aspect and distance, and its centre moves in whole map texels,
/// so shadow edges stay still while the camera walks. Everything is in raylib's frame and matrix layout.
/// </summary>
internal readonly struct ShadowView
{
    /// <summary>Metres in front of the box (toward the sun) that still cast into it: tall things outside the view.</summary>
    public const float CasterReach = 80f;

    public ShadowView(Vector3 eye, Vector3 forward, float fieldOfView, float aspect, float distance, Vector3 lightDirection, int mapSize)
    {
        // the smallest sphere around the view slice: its centre on the view axis, as far as the far corners
        // allow (past the slice's end the centre stays at the end)
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float cornerSq = distance * distance * tan * tan * (1f + aspect * aspect);
        float along = MathF.Min((distance * distance + cornerSq) / (2f * distance), distance);
        float radius = MathF.Ceiling(MathF.Sqrt((distance - along) * (distance - along) + cornerSq));
        Vector3 centre = eye + Vector3.Normalize(forward) * along;

        Vector3 dir = Vector3.Normalize(lightDirection);
        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        View = Raymath.MatrixLookAt(Vector3.Zero, dir, up);
        Vector3 c = Raymath.Vector3Transform(centre, View);
        TexelMetres = 2f * radius / mapSize;
        float x = MathF.Floor(c.X / TexelMetres) * TexelMetres;
        float y = MathF.Floor(c.Y / TexelMetres) * TexelMetres;
        Centre = new Vector2(x, y);
        HalfSize = radius;
        // the view looks down its −z: distances along the light are −z
        Near = -c.Z - radius - CasterReach;
        Far = -c.Z + radius;
        Projection = Raymath.MatrixOrtho(x - radius, x + radius, y - radius, y + radius, Near, Far);
        ViewProjection = Raymath.MatrixMultiply(View, Projection);
    }

    /// <summary>The box for a camera drawing a picture of the given pixel size, with the world's shadow settings.</summary>
    public static ShadowView ForCamera(RenderWorld world, Camera camera, Light sun, int width, int height)
    {
        Core.Transform t = camera.Transform;
        float aspect = height > 0 ? (float)width / height : 1f;
        float distance = MathF.Min(world.ShadowDistanceMetres, MathF.Max(camera.farClip, 1f));
        return new ShadowView(RlSpace.ToRl(t.Position), RlSpace.ToRl(t.Forward), Math.Clamp(camera.fieldOfView, 1f, 179f), aspect,
            distance, RlSpace.ToRl(sun.Direction), world.ShadowResolution);
    }

    /// <summary>The sun's view (rotation only), raylib layout.</summary>
    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    /// <summary>View then projection, for the lit shader's lookup.</summary>
    public Matrix4x4 ViewProjection { get; }

    /// <summary>Light-space x and y of the box's centre, whole texels.</summary>
    public Vector2 Centre { get; }

    public float HalfSize { get; }

    public float Near { get; }

    public float Far { get; }

    /// <summary>World size of one map texel.</summary>
    public float TexelMetres { get; }

    /// <summary>One texel in the map's 0..1 depth: the compare's bias.</summary>
    public float DepthBias => TexelMetres / (Far - Near);

    /// <summary>World metres a lookup moves along the surface normal (1.5 texels).</summary>
    public float NormalOffset => 1.5f * TexelMetres;

    /// <summary>Whether a sphere (raylib frame) can reach into the box, so it has to be drawn as a caster.</summary>
    public bool Reaches(Vector3 centre, float radius)
    {
        Vector3 p = Raymath.Vector3Transform(centre, View);
        float limit = HalfSize + radius;
        return MathF.Abs(p.X - Centre.X) <= limit && MathF.Abs(p.Y - Centre.Y) <= limit
            && -p.Z >= Near - radius && -p.Z <= Far + radius;
    }
}
