using System.Runtime.CompilerServices;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Rendering;

/// <summary>Registers the rendering content kinds as soon as the engine assembly loads, before any scene binds a material.</summary>
internal static class RenderAssets
{
    /// <summary>The shader of the default material (renderers without a material).</summary>
    public const string LitShader = "shaders/lit.fs";

    /// <summary>The shader that draws shadow casters into the sun's depth map.</summary>
    public const string ShadowDepthShader = "shaders/shadow-depth.fs";

#pragma warning disable CA2255 // the engine library owns its content kinds; they must exist before the first scene loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoaders()
    {
        ContentKinds.Register<Material>(".material.json", Material.Read);
        ContentKinds.Register<Shader>(".fs", Shader.Read);
        ContentKinds.Register(".vs", Shader.CheckVertex);
        ContentKinds.Register<Texture2D>(".png", Texture2D.Read);
        ContentKinds.Register<Mesh>(".mesh.json", Mesh.ReadShapeFile);
        ContentKinds.Register<Mesh>(".obj", Mesh.ReadObj);
        ContentKinds.Register<Mesh>(".gltf", Mesh.ReadGltf);
        ContentKinds.Register<Mesh>(".glb", Mesh.ReadGlb);
    }
}
