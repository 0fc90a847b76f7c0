/*
 * Searches the content folder for scene and entity template files and fails if one has a line
 * holding nothing but a single JSON value, listing the first such line of each offending file.
 */
using System.Text.RegularExpressions;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Scenes;

public class SceneFileLayoutTests
{
    // a line holding a lone number, text or literal is the one-value-a-line layout of a machine-written file
    private static readonly Regex loneValue = new(@"^\s*(-?[0-9][0-9.eE+-]*|""[^""]*""|true|false|null),?\s*$");

    [Fact]
    public void No_scene_or_template_file_is_machine_expanded()
    {
        ContentRoot content = ContentRoot.Locate(null);
        var files = Directory.GetFiles(content.Directory, "*.scene.json", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(content.Directory, "*.entity.json", SearchOption.AllDirectories)).ToList();
        // Guards against a vacuous pass: if the search found no files, the loop would report
        // nothing.
        Assert.Contains(files, f => f.EndsWith("MenuScreen.scene.json", StringComparison.Ordinal));

        var expanded = new List<string>();
        foreach (string file in files)
        {
            string[] lines = File.ReadAllLines(file);
            // A line such as `0.5,` matches, while `"speed": 0.5` does not; -1 means no match.
            int at = Array.FindIndex(lines, l => loneValue.IsMatch(l));
            if (at >= 0) expanded.Add($"{content.Relative(file)}:{at + 1}: {lines[at].Trim()}");
        }
        Assert.True(expanded.Count == 0, string.Join("\n", expanded));
    }
}
