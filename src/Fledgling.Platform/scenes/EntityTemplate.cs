using System.Runtime.CompilerServices;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>An entity stored as a file (content/templates/*.entity.json) from which copies are created.</summary>
public sealed class EntityTemplate : IAsset
{
    /// <summary>Registers the loader as soon as the engine assembly loads, like every other asset kind.</summary>
#pragma warning disable CA2255 // the engine library owns its asset loaders; they must exist before the first scene loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoader() => Resources.RegisterLoader<EntityTemplate>((_, full) => File.Exists(full) ? new EntityTemplate() : null);

    public string AssetPath { get; set; } = "";

    /// <summary>Creates a copy as the last child of parent (null = a root); null and a logged error when the file is broken.</summary>
    public Entity? Instantiate(Engine engine, Entity? parent = null) => SceneLoader.Instantiate(engine, AssetPath, parent);
}
