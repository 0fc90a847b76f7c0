using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// Checks every file under content/ with the read function of its kind (<see cref="ContentKinds"/>), the same
/// one that loads it, through one cache so shared references are read once. JSON files of no known kind are
/// checked for syntax; other files of no known kind (notes, pictures for the docs) are left alone.
/// </summary>
public static class ContentValidator
{
    public static List<ContentProblem> ValidateAll(ContentRoot content)
    {
        var problems = new List<ContentProblem>();
        if (!Directory.Exists(content.Directory))
        {
            problems.Add(new ContentProblem(content.Directory, "$", "content folder not found"));
            return problems;
        }
        List<string> files = content.ListFiles();
        var resources = new Resources(content);
        foreach (string file in files) problems.AddRange(Check(resources, file));
        return problems;
    }

    public static List<ContentProblem> ValidateFile(ContentRoot content, string file) => Check(new Resources(content), file);

    private static List<ContentProblem> Check(Resources resources, string file)
    {
        try
        {
            if (ContentKinds.Find(file) != null) return [.. resources.Check(file)];
            if (file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return JsonSyntax(resources.Content, file);
            return [];
        }
        catch (Exception e)
        {
            // one file's check failing is that file's problem; the other files are still checked
            return [new ContentProblem(file, "$", $"unexpected failure: {e.GetType().Name}: {e.Message}")];
        }
    }

    private static List<ContentProblem> JsonSyntax(ContentRoot content, string file)
    {
        try
        {
            if (content.FindFile(file, out string reason) is not { } full) return [new ContentProblem(file, "$", reason)];
            using var _ = JsonDocument.Parse(File.ReadAllText(full), SceneLoader.JsonOptions);
            return [];
        }
        catch (JsonException e)
        {
            return [new ContentProblem(file, $"line {e.LineNumber + 1}", $"not valid JSON: {e.Message.Split(" Path:")[0]}")];
        }
    }
}
