namespace Fledgling.Tools.TexGen;

/// <summary>
/// Seeded gradient noise whose lattice wraps, so every octave tiles across the picture's edges. Coordinates are
/// in tile units (0..1 across the picture); the period is the number of lattice cells per tile.
/// </summary>
public sealed class Noise(int seed)
{
    /// <summary>Gradient noise in about -1..1 with <paramref name="period"/> cells across the tile.</summary>
    public float Sample(float u, float v, int periodX, int periodY)
    {
        float x = u * periodX, y = v * periodY;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float a = Corner(x0, y0, fx, fy, periodX, periodY), b = Corner(x0 + 1, y0, fx - 1, fy, periodX, periodY);
        float c = Corner(x0, y0 + 1, fx, fy - 1, periodX, periodY), d = Corner(x0 + 1, y0 + 1, fx - 1, fy - 1, periodX, periodY);
        float sx = Fade(fx), sy = Fade(fy);
        return Lerp(Lerp(a, b, sx), Lerp(c, d, sx), sy) * 1.4f;
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> octaves, the period doubling each time; about -1..1.</summary>
    public float Fbm(float u, float v, int period, int octaves, int stretch = 1)
    {
        float sum = 0, amplitude = 1, total = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Sample(u, v, period * stretch, period) * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
            period *= 2;
        }
        return sum / total;
    }

    /// <summary>A value in 0..1 fixed by the seed and the whole-number cell (for per-plank or per-tile variation).</summary>
    public float Cell(int x, int y) => (Hash(x, y) & 0xFFFF) / 65535f;

    private float Corner(int ix, int iy, float dx, float dy, int periodX, int periodY)
    {
        uint h = Hash(Wrap(ix, periodX), Wrap(iy, periodY));
        float angle = (h & 0xFFFF) / 65536f * MathF.Tau;
        return MathF.Cos(angle) * dx + MathF.Sin(angle) * dy;
    }

    private uint Hash(int x, int y)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return h;
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
