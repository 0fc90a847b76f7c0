using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>Registers the loaders of the rendering asset types and loads the few assets the renderer needs itself.</summary>
public static class RenderAssets
{
    public const string LitShader = "shaders/lit.fs";
    public const string UnlitShader = "shaders/unlit.fs";

    private static bool registered;

    /// <summary>Makes materials, shaders, textures and meshes loadable by content path (idempotent).</summary>
    public static void RegisterLoaders()
    {
        if (registered) return;
        registered = true;
        Resources.RegisterLoader(Material.Load);
        Resources.RegisterLoader(Shader.Load);
        Resources.RegisterLoader<Texture2D>(Texture2D.Load);
        Resources.RegisterLoader<Texture>(Texture2D.Load);
        Resources.RegisterLoader(Mesh.Load);
    }

    /// <summary>A material by content path, or null with one warning naming what asked for it.</summary>
    public static Material? LoadMaterial(ContentRoot content, string path, string what)
    {
        string? full = content.Resolve(path);
        if (full == null || !File.Exists(full))
        {
            Log.Warning($"{what}: material '{path}' not found");
            return null;
        }
        try
        {
            Material? m = Material.Load(content, full);
            if (m == null) Log.Warning($"{what}: '{path}' is not a material file (*.material.json)");
            else m.AssetPath = path;
            return m;
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"{what}: {e.Message}");
            return null;
        }
    }

    /// <summary>A shader by content path, or null with one warning.</summary>
    public static Shader? LoadShader(ContentRoot content, string path, string what)
    {
        string? full = content.Resolve(path);
        Shader? s = full == null ? null : Shader.Load(content, full);
        if (s == null) Log.Warning($"{what}: shader '{path}' not found");
        else s.AssetPath = path;
        return s;
    }
}
