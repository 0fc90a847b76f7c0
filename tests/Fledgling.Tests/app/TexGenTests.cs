using Fledgling.Tools.BadgeGen;
using Fledgling.Tools.TexGen;

namespace Fledgling.Tests.App;

/// <summary>The generated surfaces tile without a visible seam, and the committed files are what the generator writes.</summary>
public class TexGenTests
{
    public static TheoryData<string> Tileable() => new(Textures.All.Where(t => t.Tiles).Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Tileable))]
    public void A_surface_steps_no_further_across_its_wrap_than_inside(string name)
    {
        Picture p = Textures.All.Single(t => t.Name == name).Make(Textures.Size);
        int n = p.Size;

        // the step from the last column to the first (where the tile meets its copy) against the typical step
        // between neighbouring columns inside; the same for rows
        double wrapX = Step(p, n - 1, 0, columns: true), insideX = Enumerable.Range(0, n - 1).Average(x => Step(p, x, x + 1, columns: true));
        double wrapY = Step(p, n - 1, 0, columns: false), insideY = Enumerable.Range(0, n - 1).Average(y => Step(p, y, y + 1, columns: false));

        Assert.True(wrapX <= insideX * 2 + 1, $"{name}: left/right edges step {wrapX:F2}, inside {insideX:F2}");
        Assert.True(wrapY <= insideY * 2 + 1, $"{name}: top/bottom edges step {wrapY:F2}, inside {insideY:F2}");
    }

    [Fact]
    public void The_committed_textures_are_what_the_generator_writes()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"fledgling-texgen-{Guid.NewGuid():N}");
        try
        {
            foreach ((string name, Func<int, Picture> make, _) in Textures.All)
            {
                Picture p = make(Textures.Size);
                string fresh = Path.Combine(dir, name + ".png");
                PngWriter.Write(fresh, p.Size, p.Size, p.Pixels);
                string committed = Path.Combine(HeadlessRun.RepositoryContent, "textures", "surfaces", name + ".png");
                Assert.True(File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(fresh)), $"{name}.png is stale: run tools/TexGen");
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    // mean absolute RGB difference between two columns (or rows) of the picture, in 0..255 units
    private static double Step(Picture p, int a, int b, bool columns)
    {
        int n = p.Size;
        long sum = 0;
        for (int i = 0; i < n; i++)
        {
            int ia = columns ? (i * n + a) * 4 : (a * n + i) * 4;
            int ib = columns ? (i * n + b) * 4 : (b * n + i) * 4;
            for (int c = 0; c < 3; c++) sum += Math.Abs(p.Pixels[ia + c] - p.Pixels[ib + c]);
        }
        return sum / (3.0 * n);
    }
}
