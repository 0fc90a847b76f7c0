namespace Fledgling.Platform.Animation;

/// <summary>How a <see cref="Curve"/> runs between its keys.</summary>
public enum CurveMode
{
    /// <summary>Smooth through every key (slopes from the neighbouring keys), flat at the first and last key.</summary>
    Smooth,

    /// <summary>Straight lines between keys.</summary>
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Constant,

    /// <summary>Uses each key's own in and out tangents; an infinite tangent holds the value (a step).</summary>
    Free,
}
