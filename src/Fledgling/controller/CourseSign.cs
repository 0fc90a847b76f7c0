using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;

namespace Fledgling.Controller;

/// <summary>
/// A board of text standing in the course. World canvases are painted over the picture after the 3D scene,
/// so the board is shown only while it is in front of the main camera and near enough to read; that keeps
/// boards behind the player or far across the course from covering the view. Its words face along the board's
/// forward, so a board seen from behind is hidden too (it would read mirrored).
/// </summary>
public sealed class CourseSign : Component
{
    /// <summary>Farthest distance from the camera, metres, at which the board is shown.</summary>
    public float showDistance = 14f;

    /// <summary>Smallest cosine between the view direction and the direction to the board.</summary>
    public float viewCosine = 0.35f;

    private Canvas? canvas;

    public override void OnCreate() => canvas = GetComponent<Canvas>();

    public override void OnLateUpdate()
    {
        Platform.Rendering.Camera? camera = Platform.Rendering.Camera.GetMain(Engine);
        if (canvas == null || camera == null) return;
        Vector3 toBoard = Transform.Position - camera.Transform.Position;
        float distance = toBoard.Length();
        canvas.Enabled = distance <= showDistance && distance > 0.5f
            && Vector3.Dot(toBoard / distance, camera.Transform.Forward) >= viewCosine
            && Vector3.Dot(toBoard, Transform.Forward) > 0f;
    }
}
