namespace Fledgling.Platform.Animation;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time, with slopes (value per second) into and out of it.
/// The slopes are only used by <see cref="CurveMode.Free"/> curves. In files: [time, value],
/// [time, value, inTangent, outTangent] or an object with these field names.
/// </summary>
public struct CurveKey
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public CurveKey(float time, float value)
    {
        this.time = time;
        this.value = value;
    }

    public CurveKey(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"({time}, {value})";
}
