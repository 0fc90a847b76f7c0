using System.Runtime.CompilerServices;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>Registers the rendering asset loaders as soon as the engine assembly loads, before any scene binds a material.</summary>
internal static class RenderAssets
{
    /// <summary>The shader of the default material (renderers without a material).</summary>
    public const string LitShader = "shaders/lit.fs";

#pragma warning disable CA2255 // the engine library owns its asset loaders; they must exist before the first scene loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoaders()
    {
        Resources.RegisterLoader(Material.Load);
        Resources.RegisterLoader(Shader.Load);
        Resources.RegisterLoader<Texture2D>(Texture2D.Load);
        Resources.RegisterLoader<Texture>(Texture2D.Load);
        Resources.RegisterLoader(Mesh.Load);
    }
}
