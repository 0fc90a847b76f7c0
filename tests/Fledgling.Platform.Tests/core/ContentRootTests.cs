using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Core;

public class ContentRootTests
{
    [Theory]
    [InlineData(true, "checkout/content")]    // a build inside a checkout reads the checkout's files, not its stale copy
    [InlineData(false, "game/content")]       // a shipped build reads the copy beside it
    public void A_build_reads_its_checkouts_content_before_the_copy_beside_it(bool insideCheckout, string expected)
    {
        string root = Directory.CreateTempSubdirectory("fledgling-locate-").FullName;
        try
        {
            string exe = Path.Combine(root, insideCheckout ? "checkout/src/Game/bin/Debug" : "game");
            Directory.CreateDirectory(Path.Combine(exe, "content", "scenes"));
            if (insideCheckout) Directory.CreateDirectory(Path.Combine(root, "checkout", "content", "scenes"));

            ContentRoot found = ContentRoot.Locate(null, null, exe, root);

            Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), found.Directory);
            Assert.Equal(Path.Combine(root, "elsewhere"), ContentRoot.Locate(null, Path.Combine(root, "elsewhere"), exe, root).Directory);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
