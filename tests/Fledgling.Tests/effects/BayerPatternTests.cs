namespace Fledgling.Tests.Effects;

public sealed class BayerPatternTests
{
    public const string PatternPath = "textures/dither-bayer-8.png";

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(8)]
    public void Matrix_holds_every_threshold_once_and_spreads_neighbours(int size)
    {
        int[,] m = BayerPattern.Matrix(size);
        var seen = new bool[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Assert.False(seen[m[y, x]]);
                seen[m[y, x]] = true;
            }
        }
        Assert.All(seen, Assert.True);
        // the defining property of an ordered pattern: the lowest quarter of the thresholds sits on a regular
        // lattice of every second row and column, so a 25 % grey lights evenly spaced pixels
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Assert.Equal(y % 2 == 0 && x % 2 == 0, m[y, x] < size * size / 4);
            }
        }
    }

    [Fact]
    public void The_8x8_matrix_is_the_classic_one()
    {
        int[,] m = BayerPattern.Matrix(8);
        int[] firstRow = [0, 32, 8, 40, 2, 34, 10, 42];
        int[] secondRow = [48, 16, 56, 24, 50, 18, 58, 26];
        for (int x = 0; x < 8; x++)
        {
            Assert.Equal(firstRow[x], m[0, x]);
            Assert.Equal(secondRow[x], m[1, x]);
        }
        Assert.Equal(2, BayerPattern.Level(0, 8));
        Assert.Equal(254, BayerPattern.Level(63, 8));
    }

    /// <summary>
    /// The committed texture is the generated one. Set FLEDGLING_WRITE_PATTERN=1 to (re)write it from the
    /// generator after changing it.
    /// </summary>
    [Fact]
    public void Committed_pattern_texture_matches_the_generator()
    {
        string path = Path.Combine(SourceContent(), PatternPath);
        byte[] expected = BayerPattern.Png(8);
        if (Environment.GetEnvironmentVariable("FLEDGLING_WRITE_PATTERN") == "1") File.WriteAllBytes(path, expected);
        Assert.True(File.Exists(path), $"missing {PatternPath}");
        Assert.Equal(expected, File.ReadAllBytes(path));
    }

    /// <summary>The repository's content folder (not the copy beside the test binaries).</summary>
    private static string SourceContent()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Fledgling.slnx"))) return Path.Combine(dir, "content");
        }
        throw new DirectoryNotFoundException("repository root (Fledgling.slnx) not found above " + AppContext.BaseDirectory);
    }
}
