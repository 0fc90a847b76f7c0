/*
 * Checks that preferences saved through one instance are read back by another opened on the same
 * path, and that unreadable content is kept beside the file while the store goes on with defaults.
 * Each test works in the content folder of its own run, which is removed with it.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.Core;

public class PreferencesTests
{
    [Fact]
    public void Values_persist_across_instances_and_keys_never_become_paths()
    {
        using var dir = new HeadlessRun();
        string path = Path.Combine(dir.ContentDirectory, "cfg", "prefs.json");
        var prefs = new Preferences(path);
        prefs.SetInt("music", 1);
        prefs.SetString("lang", "zh");
        // A key shaped like a path must stay plain text inside the one file; the folder listing
        // below would show a stray file.
        prefs.SetInt("../../evil", 5);

        var again = new Preferences(path);
        Assert.Equal((1, "zh", 5), (again.GetInt("music"), again.GetString("lang"), again.GetInt("../../evil")));
        Assert.Equal((0, ""), (again.GetInt("missing"), again.GetString("missing")));
        Assert.Equal(["prefs.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    /// <summary>
    /// Bad syntax, a duplicate key and an array at the root all count as corrupt.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "music": 1, "music": 2 }""")]
    [InlineData("[1, 2]")]
    public void A_corrupt_file_is_kept_aside_and_defaults_are_used(string text)
    {
        using var log = new CapturedLog();
        using var dir = new HeadlessRun();
        string path = dir.Write("prefs.json", text);

        var prefs = new Preferences(path);

        Assert.False(prefs.HasKey("music"));
        Assert.Equal(text, File.ReadAllText(path + ".bad"));
        Assert.Single(log.Of(LogLevel.Warning));
        prefs.SetInt("music", 2);
        Assert.Equal(2, new Preferences(path).GetInt("music"));
    }
}
