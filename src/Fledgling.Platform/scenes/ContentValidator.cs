using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// Checks every file under content/: JSON syntax everywhere, scenes and templates by loading them into a
/// throwaway world (unknown types or fields, bad values, dangling references, missing assets), and other
/// kinds through validators registered by file suffix (e.g. ".machine.json").
/// </summary>
public static class ContentValidator
{
    private static readonly Dictionary<string, Func<ContentRoot, string, IEnumerable<ContentProblem>>> validators = new();

    /// <summary>Adds a check for files whose name ends with suffix; it gets the content root and the content path.</summary>
    public static void Register(string suffix, Func<ContentRoot, string, IEnumerable<ContentProblem>> validate)
    {
        lock (validators) validators[suffix] = validate;
    }

    public static List<ContentProblem> ValidateAll(ContentRoot content)
    {
        var problems = new List<ContentProblem>();
        if (!Directory.Exists(content.Directory))
        {
            problems.Add(new ContentProblem(content.Directory, "$", "content folder not found"));
            return problems;
        }
        var files = Directory.GetFiles(content.Directory, "*.json", SearchOption.AllDirectories).Select(content.Relative).ToList();
        files.Sort(StringComparer.Ordinal);
        foreach (string file in files)
        {
            problems.AddRange(ValidateFile(content, file));
        }
        return problems;
    }

    public static List<ContentProblem> ValidateFile(ContentRoot content, string file)
    {
        var problems = new List<ContentProblem>();
        // scenes and templates report bad JSON through their own loader; other files are read for syntax first
        if (file.EndsWith(".scene.json", StringComparison.Ordinal))
        {
            // errors the scene's components log while being created (an inline machine that does not load) count too
            var logged = new LogBook(1000);
            using (Log.Capture(logged))
            {
                using var engine = new Engine(content);
                problems.AddRange(SceneLoader.LoadSceneFile(engine, file, out _));
            }
            foreach (LoggedLine line in logged.Snapshot())
            {
                if (line.Level >= LogLevel.Error) problems.Add(new ContentProblem(file, "$", line.Text));
            }
        }
        else if (file.EndsWith(".entity.json", StringComparison.Ordinal))
        {
            using var engine = new Engine(content);
            var context = new LoadContext(engine.Scene, engine.Resources, file);
            if (SceneLoader.TryParse(content, file, context, out JsonDocument? doc))
            {
                using (doc) SceneLoader.BuildTemplate(context, doc!.RootElement, null);
            }
            problems.AddRange(context.Problems);
        }
        else
        {
            try
            {
                using var _ = JsonDocument.Parse(File.ReadAllText(content.Resolve(file)!), SceneLoader.JsonOptions);
            }
            catch (JsonException e)
            {
                problems.Add(new ContentProblem(file, $"line {e.LineNumber + 1}", $"not valid JSON: {e.Message.Split(" Path:")[0]}"));
                return problems;
            }
            Func<ContentRoot, string, IEnumerable<ContentProblem>>? check = null;
            lock (validators)
            {
                foreach (var (suffix, v) in validators)
                {
                    if (file.EndsWith(suffix, StringComparison.Ordinal)) { check = v; break; }
                }
            }
            if (check != null) problems.AddRange(check(content, file));
        }
        return problems;
    }
}
