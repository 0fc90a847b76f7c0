using System.Runtime.CompilerServices;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Animation;

/// <summary>Registers the clip and controller loaders and their content checks as soon as the engine assembly loads.</summary>
internal static class AnimationAssets
{
#pragma warning disable CA2255 // the engine library owns its asset loaders; they must exist before the first scene loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterLoader<AnimationClip>((_, full) => File.Exists(full) ? AnimationClipReader.Read(full) : null);
        Resources.RegisterLoader<AnimatorController>((content, full) => File.Exists(full) ? AnimatorControllerReader.Read(content, full) : null);
        ContentValidator.Register(".clip.json", (content, file) => Validate(file, () => AnimationClipReader.Read(content.Resolve(file)!), null));
        ContentValidator.Register(".controller.json", (content, file) =>
        {
            var problems = new List<ContentProblem>();
            return Validate(file, () => AnimatorControllerReader.Read(content, content.Resolve(file)!, (path, reason) => problems.Add(new ContentProblem(file, path, reason))), problems);
        });
    }

    private static List<ContentProblem> Validate(string file, Action read, List<ContentProblem>? problems)
    {
        problems ??= new List<ContentProblem>();
        try
        {
            read();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Reader messages start with the JSON path: "$.curves[0].keys: reason".
            string message = e.Message;
            int colon = message.StartsWith('$') ? message.IndexOf(": ", StringComparison.Ordinal) : -1;
            problems.Add(colon > 0 ? new ContentProblem(file, message[..colon], message[(colon + 2)..]) : new ContentProblem(file, "$", message));
        }
        return problems;
    }
}
