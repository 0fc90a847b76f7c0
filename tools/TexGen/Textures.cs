namespace Fledgling.Tools.TexGen;

/// <summary>
/// The game's generated surfaces. Each tileable one wraps at its edges (noise periods and patterns divide the
/// tile), and lines that mark a tile's edge (seams, grout, plank gaps) straddle the wrap so both sides match.
/// The decals are on a transparent ground and need not tile.
/// </summary>
public static class Textures
{
    /// <summary>Side of every picture in pixels: cheap to sample on software GL, fine enough at 1–2 m a tile.</summary>
    public const int Size = 256;

    /// <summary>Every picture the generator writes, by file name; the decals do not tile.</summary>
    public static readonly (string Name, Func<int, Picture> Make, bool Tiles)[] All =
    [
        ("concrete", Concrete, true), ("painted-metal", PaintedMetal, true), ("wood", Wood, true),
        ("grass", Grass, true), ("tiles", Tiles, true), ("warning-stripes", WarningStripes, true),
        ("light-metal", LightMetal, true), ("corrugated-metal", CorrugatedMetal, true),
        ("decal-target-ring", TargetRing, false), ("decal-arrow", Arrow, false), ("decal-crack", Crack, false),
    ];

    public static Picture Concrete(int size)
    {
        var noise = new Noise(11);
        var pores = new Noise(12);
        return Fill(size, (u, v) =>
        {
            float n = noise.Fbm(u, v, 4, 5);
            float p = pores.Sample(u, v, 48, 48);
            float g = 0.56f + n * 0.12f - (p > 0.55f ? (p - 0.55f) * 0.9f : 0f);
            return (g, g * 0.99f, g * 0.96f, 1f);
        });
    }

    /// <summary>Blue-grey painted plates with seams and rivets.</summary>
    public static Picture PaintedMetal(int size) => Plates(size, 0.24f, 0.36f, 0.46f);

    /// <summary>The same plates in light grey, for materials that tint them to their own colour.</summary>
    public static Picture LightMetal(int size) => Plates(size, 0.74f, 0.75f, 0.76f);

    /// <summary>Grey corrugated sheet: vertical ridges, eight to a tile, with streaks of grime running down.</summary>
    public static Picture CorrugatedMetal(int size)
    {
        var noise = new Noise(81);
        return Fill(size, (u, v) =>
        {
            float ridge = 0.5f + 0.5f * MathF.Cos(u * 8f * MathF.Tau);
            float streak = noise.Fbm(u, v, 8, 3, stretch: 8) * 0.08f;
            float grime = MathF.Max(0f, noise.Fbm(u + 0.21f, v, 3, 4) - 0.3f) * 0.25f;
            float g = 0.5f + ridge * 0.22f + streak - grime;
            return (g * 0.98f, g, g * 1.02f, 1f);
        });
    }

    private static Picture Plates(int size, float baseR, float baseG, float baseB)
    {
        var noise = new Noise(21);
        return Fill(size, (u, v) =>
        {
            // brushed: noise stretched along u, plus faint blotches of wear
            float brush = noise.Fbm(u, v, 2, 4, stretch: 16) * 0.05f;
            float wear = MathF.Max(0f, noise.Fbm(u + 0.37f, v + 0.11f, 3, 4) - 0.35f) * 0.5f;
            float seam = Band(Edge(u), 0.006f) * 0.35f;
            float rivet = Rivet(u, v) * 0.3f;
            float r = baseR + brush + wear * 0.5f, g = baseG + brush + wear * 0.45f, b = baseB + brush + wear * 0.35f;
            float shade = 1f - seam + rivet;
            return (r * shade, g * shade, b * shade, 1f);
        });
    }

    public static Picture Wood(int size)
    {
        var noise = new Noise(31);
        const int planks = 4;
        return Fill(size, (u, v) =>
        {
            int plank = Math.Min((int)(v * planks), planks - 1);
            float tone = 0.85f + noise.Cell(plank, 0) * 0.3f;
            // rings: a stretched sine warped by noise, each plank shifted so neighbours differ
            float warp = noise.Fbm(u, v, 2, 3, stretch: 2) * 3f;
            float ring = 0.5f + 0.5f * MathF.Sin((v * planks * 6f + warp + noise.Cell(plank, 1) * 6f) * MathF.PI);
            float grain = noise.Fbm(u, v, 8, 3, stretch: 8) * 0.06f;
            float gap = Band(Edge(v * planks), 0.02f);
            float r = (0.52f + ring * 0.1f + grain) * tone, g = (0.34f + ring * 0.07f + grain) * tone, b = (0.19f + ring * 0.04f) * tone;
            float dark = 1f - gap * 0.6f;
            return (r * dark, g * dark, b * dark, 1f);
        });
    }

    public static Picture Grass(int size)
    {
        var noise = new Noise(41);
        var blades = new Noise(42);
        return Fill(size, (u, v) =>
        {
            float hue = noise.Fbm(u, v, 3, 4);
            float blade = blades.Fbm(u, v, 32, 2, stretch: 1) * 0.5f + blades.Sample(u, v, 96, 24) * 0.5f;
            float light = 0.85f + blade * 0.35f;
            return ((0.24f + hue * 0.08f) * light, (0.45f + hue * 0.06f) * light, (0.16f + hue * 0.03f) * light, 1f);
        });
    }

    public static Picture Tiles(int size)
    {
        var noise = new Noise(51);
        const int count = 4;
        return Fill(size, (u, v) =>
        {
            int tx = Math.Min((int)(u * count), count - 1), ty = Math.Min((int)(v * count), count - 1);
            float grout = MathF.Max(Band(Edge(u * count), 0.03f), Band(Edge(v * count), 0.03f));
            float tint = 0.92f + noise.Cell(tx, ty) * 0.1f;
            float speck = noise.Fbm(u, v, 16, 2) * 0.03f;
            float r = 0.82f * tint + speck, g = 0.84f * tint + speck, b = 0.86f * tint + speck;
            float gr = 0.38f + speck;
            return (Mix(r, gr, grout), Mix(g, gr, grout), Mix(b, gr * 0.95f, grout), 1f);
        });
    }

    public static Picture WarningStripes(int size)
    {
        var noise = new Noise(61);
        return Fill(size, (u, v) =>
        {
            // four diagonal periods across the tile, so the pattern meets itself at every edge
            float t = (u + v) * 4f;
            float s = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau);
            float yellow = Math.Clamp((s - 0.5f) * 12f + 0.5f, 0f, 1f);
            float dirt = noise.Fbm(u, v, 4, 4) * 0.06f;
            return (Mix(0.1f, 0.95f, yellow) + dirt, Mix(0.1f, 0.75f, yellow) + dirt, Mix(0.1f, 0.08f, yellow) + dirt, 1f);
        });
    }

    /// <summary>Three white-and-red rings round a bull's eye.</summary>
    public static Picture TargetRing(int size) => Fill(size, (u, v) =>
    {
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
        if (d > 0.96f) return (0f, 0f, 0f, Math.Clamp((1f - d) * 25f, 0f, 1f));
        bool red = ((int)(d * 5f) & 1) == 0;
        return red ? (0.85f, 0.1f, 0.08f, 1f) : (0.95f, 0.95f, 0.92f, 1f);
    });

    /// <summary>A yellow arrow pointing up the picture.</summary>
    public static Picture Arrow(int size) => Fill(size, (u, v) =>
    {
        bool head = v >= 0.1f && v <= 0.5f && MathF.Abs(u - 0.5f) <= (v - 0.1f) * 0.9f;
        bool shaft = v > 0.5f && v <= 0.9f && MathF.Abs(u - 0.5f) <= 0.12f;
        return head || shaft ? (0.98f, 0.82f, 0.1f, 1f) : (0f, 0f, 0f, 0f);
    });

    /// <summary>A dark branching crack: a noisy walk from the top edge to the bottom, with two side cracks.</summary>
    public static Picture Crack(int size)
    {
        var noise = new Noise(71);
        return Fill(size, (u, v) =>
        {
            float main = MathF.Abs(u - 0.5f - noise.Fbm(0f, v, 3, 4) * 0.25f);
            float side1 = v > 0.3f && v < 0.55f ? MathF.Abs(u - (0.5f + (v - 0.3f) * 1.2f) - noise.Fbm(0.5f, v, 6, 3) * 0.05f) : 1f;
            float side2 = v > 0.6f && v < 0.8f ? MathF.Abs(u - (0.5f - (v - 0.6f) * 1.3f) - noise.Fbm(0.7f, v, 6, 3) * 0.05f) : 1f;
            float width = 0.012f * (1f - MathF.Abs(v - 0.5f));
            float a = Math.Clamp(1f - MathF.Min(main, MathF.Min(side1, side2)) / MathF.Max(width, 0.002f), 0f, 1f);
            return (0.08f, 0.07f, 0.06f, a);
        });
    }

    private static Picture Fill(int size, Func<float, float, (float R, float G, float B, float A)> shade)
    {
        var picture = new Picture(size);
        Parallel.For(0, size, y =>
        {
            for (int x = 0; x < size; x++)
            {
                // pixel centres, so the first and last columns sit half a pixel either side of the wrap
                (float r, float g, float b, float a) = shade((x + 0.5f) / size, (y + 0.5f) / size);
                picture.Set(x, y, r, g, b, a);
            }
        });
        return picture;
    }

    // distance (in cells) to the nearest whole-cell line, 0..0.5
    private static float Edge(float t) => MathF.Abs(t - MathF.Round(t));

    private static float Band(float distance, float half) => Math.Clamp(1.5f - distance / half, 0f, 1f);

    private static float Rivet(float u, float v)
    {
        // one rivet near each corner of the tile, centred on the wrap so it shows as a whole rivet when tiled
        float du = Edge(u) - 0.05f, dv = Edge(v) - 0.05f;
        float d = MathF.Sqrt(du * du + dv * dv);
        return Math.Clamp(1f - d / 0.012f, 0f, 1f);
    }

    private static float Mix(float a, float b, float t) => a + (b - a) * t;
}
