namespace Fledgling.Platform.Animation;

/// <summary>
/// A value over time given by keys in time order. Before the first key it holds the first value, after the last
/// key the last value; no keys read 0. Usable as a designer field: { "mode": "Smooth", "keys": [[0, 0], [0.5, 1]] }.
/// </summary>
public sealed class Curve
{
    public CurveMode mode;

    /// <summary>Keys in ascending time order.</summary>
    public CurveKey[] keys = [];

    public Curve() { }

    public Curve(CurveMode mode, params CurveKey[] keys)
    {
        this.mode = mode;
        this.keys = keys;
    }

    /// <summary>Time of the last key (the curve's duration when it starts at 0); 0 without keys.</summary>
    public float LastKeyTime => keys.Length == 0 ? 0f : keys[^1].time;

    public float FirstKeyTime => keys.Length == 0 ? 0f : keys[0].time;

    public float Evaluate(float time)
    {
        CurveKey[] k = keys;
        if (k.Length == 0) return 0f;
        if (float.IsNaN(time) || time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;

        int i = Segment(k, time);
        CurveKey a = k[i], b = k[i + 1];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        float m0, m1;
        switch (mode)
        {
            case CurveMode.Constant:
                return a.value;
            case CurveMode.Linear:
                return a.value + (b.value - a.value) * ((time - a.time) / span);
            case CurveMode.Free:
                if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
                m0 = a.outTangent;
                m1 = b.inTangent;
                break;
            default:
                m0 = SmoothSlope(k, i);
                m1 = SmoothSlope(k, i + 1);
                break;
        }
        return Hermite(a.value, m0 * span, b.value, m1 * span, (time - a.time) / span);
    }

    /// <summary>Index i with keys[i].time ≤ time &lt; keys[i + 1].time (time strictly inside the key range).</summary>
    private static int Segment(CurveKey[] k, float time)
    {
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private static float SmoothSlope(CurveKey[] k, int i)
    {
        if (i == 0 || i == k.Length - 1) return 0f;
        float span = k[i + 1].time - k[i - 1].time;
        return span > 0f ? (k[i + 1].value - k[i - 1].value) / span : 0f;
    }

    private static float Hermite(float p0, float m0, float p1, float m1, float s)
    {
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * p0 + (s3 - 2f * s2 + s) * m0 + (-2f * s3 + 3f * s2) * p1 + (s3 - s2) * m1;
    }
}
