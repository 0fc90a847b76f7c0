using System.Runtime.CompilerServices;
using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// Registers scene files (checked by loading them into a throwaway engine) and entity templates (read the same
/// way, then instantiated by path) as soon as the engine assembly loads.
/// </summary>
internal static class SceneKinds
{
    public const string SceneSuffix = ".scene.json";
    public const string TemplateSuffix = ".entity.json";

    // templates being built on this thread: one that names itself (a spawner of its own copies) is checked once
    [ThreadStatic] private static HashSet<string>? building;

#pragma warning disable CA2255 // the engine library owns its content kinds; they must exist before the first scene loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ContentKinds.Register(SceneSuffix, CheckScene);
        ContentKinds.Register<EntityTemplate>(TemplateSuffix, ReadTemplate);
    }

    /// <summary>Loads the scene into a throwaway engine; errors its components log while being created (an inline machine that does not load) count too.</summary>
    private static void CheckScene(AssetFile file)
    {
        file.ReadText();   // the scene reader replaces bytes that are not UTF-8; the check refuses them
        var logged = new LogBook(1000);
        using (Log.Capture(logged))
        {
            using var engine = new Engine(file.Content);
            file.AddProblems(SceneLoader.LoadSceneFile(engine, file.Path, out _));
        }
        foreach (LoggedLine line in logged.Snapshot())
        {
            if (line.Level >= LogLevel.Error) file.AddProblems([new ContentProblem(file.Path, "$", line.Text)]);
        }
    }

    /// <summary>Builds the template once in a throwaway engine, so a broken one is found when it is loaded, not when it is first copied.</summary>
    private static EntityTemplate? ReadTemplate(AssetFile file)
    {
        file.ReadText();
        building ??= new HashSet<string>(StringComparer.Ordinal);
        if (!building.Add(file.FullPath)) return new EntityTemplate();
        try
        {
            using var engine = new Engine(file.Content);
            var context = new LoadContext(engine.Scene, engine.Resources, file.Path);
            if (SceneLoader.TryParse(file.Content, file.Path, context, out JsonDocument? doc))
            {
                using (doc) SceneLoader.BuildTemplate(context, doc!.RootElement, null);
            }
            file.AddProblems(context.Problems);
            return context.Problems.Count == 0 ? new EntityTemplate() : null;
        }
        finally
        {
            building.Remove(file.FullPath);
        }
    }
}
