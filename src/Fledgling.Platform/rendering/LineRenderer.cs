using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// A polyline through world-space points, drawn in the 3D pass as a flat ribbon of <see cref="width"/> metres
/// that faces the camera, its colour (with alpha) running from <see cref="startColor"/> to <see cref="endColor"/>.
/// </summary>
public sealed class LineRenderer : Component
{
    public Vector3[] positions = new Vector3[2];
    public float width = 0.05f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;

    /// <summary>Number of points; setting it keeps the first points and adds points at the origin.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != positions.Length) Array.Resize(ref positions, value);
        }
    }

    public void SetPosition(int index, Vector3 point) => positions[index] = point;

    public Vector3 GetPosition(int index) => positions[index];

    public override void OnEnable() => Engine.GetSystem<RenderWorld>().Add(this);

    public override void OnDisable() => Engine.GetSystem<RenderWorld>().Remove(this);
}
