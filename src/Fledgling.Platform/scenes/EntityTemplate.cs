using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>An entity stored as a file (content/templates/*.entity.json) from which copies are created.</summary>
public sealed class EntityTemplate : IAsset
{
    public string AssetPath { get; set; } = "";

    /// <summary>Creates a copy as the last child of parent (null = a root); null and a logged error when the file is broken.</summary>
    public Entity? Instantiate(Engine engine, Entity? parent = null) => SceneLoader.Instantiate(engine, AssetPath, parent);
}
