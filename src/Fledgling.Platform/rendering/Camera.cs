using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// A perspective view of the scene from its entity (looking along the entity's forward). Cameras draw in
/// ascending <see cref="depth"/>; each draws the renderers whose layer is in <see cref="cullingMask"/>.
/// Screen points are in pixels with the origin at the bottom left and y up; their z is the distance in front
/// of the camera plane, in metres.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 1000f;
    public Color clearColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    /// <summary>One bit per layer (bit n = layer n); all layers by default.</summary>
    public int cullingMask = -1;
    /// <summary>Draw order: lower draws first.</summary>
    public float depth;
    /// <summary>Marks the main camera (the first enabled one so flagged; otherwise the first enabled camera).</summary>
    public bool main;

    private RenderWorld? world;

    private RenderWorld World => world ??= Engine.GetSystem<RenderWorld>();

    /// <summary>The scene's main camera, or null when no camera is enabled.</summary>
    public static Camera? GetMain(Engine engine) => engine.GetSystem<RenderWorld>().MainCamera;

    /// <summary>Width of the image the camera draws, in pixels.</summary>
    public int PixelWidth => World.ScreenWidth;

    public int PixelHeight => World.ScreenHeight;

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>True when layer (0–31) is drawn by this camera.</summary>
    public bool DrawsLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    public override void OnEnable() => World.Add(this);

    public override void OnDisable() => World.Remove(this);

    /// <summary>Pixel position (origin bottom left) of a world point; z is its distance in front of the camera plane (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>Viewport position (0..1 across the view, origin bottom left) of a world point; z as for screen points.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float z = MathF.Abs(local.Z) < 1e-7f ? 1e-7f : local.Z;
        float tanHalf = TanHalfFov;
        return new Vector3(
            (local.X / (z * tanHalf * Aspect) + 1f) * 0.5f,
            (local.Y / (z * tanHalf) + 1f) * 0.5f,
            local.Z);
    }

    /// <summary>World point under a screen pixel at z metres in front of the camera plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => Transform.Position + Vector3.Transform(LocalUnderPixel(screen.X, screen.Y, screen.Z), Transform.Rotation);

    /// <summary>Ray from the near plane through a screen pixel (z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Vector3 near = LocalUnderPixel(screen.X, screen.Y, nearClip);
        Quaternion rotation = Transform.Rotation;
        return new Ray(Transform.Position + Vector3.Transform(near, rotation), Vector3.Normalize(Vector3.Transform(near, rotation)));
    }

    /// <summary>Ray through a viewport point (0..1, origin bottom left).</summary>
    public Ray ViewportPointToRay(Vector3 viewport) => ScreenPointToRay(new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, 0f));

    private float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * VectorMath.Deg2Rad);

    private Vector3 LocalUnderPixel(float x, float y, float distance)
    {
        float ndcX = PixelWidth > 0 ? x / PixelWidth * 2f - 1f : 0f;
        float ndcY = PixelHeight > 0 ? y / PixelHeight * 2f - 1f : 0f;
        float tanHalf = TanHalfFov;
        return new Vector3(ndcX * tanHalf * Aspect * distance, ndcY * tanHalf * distance, distance);
    }
}
