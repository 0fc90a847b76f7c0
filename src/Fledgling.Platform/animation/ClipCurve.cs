namespace Fledgling.Platform.Animation;

/// <summary>
/// One animated value of a clip: the target's path below the animated entity ("" for the entity itself,
/// "Arm/Hand" for a descendant), the property, its axis (0–2 for x, y, z) and the curve.
/// </summary>
public sealed class ClipCurve(string path, ClipProperty property, int axis, Curve curve)
{
    public string Path { get; } = path;

    public ClipProperty Property { get; } = property;

    public int Axis { get; } = axis;

    public Curve Curve { get; } = curve;
}
