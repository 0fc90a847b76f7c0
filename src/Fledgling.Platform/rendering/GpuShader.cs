/*
 * Pairs a raylib shader handle with the uniform locations the renderer needs. GpuCache.Shader
 * calls Compile, keeps the result per shader and unloads the handle itself, since nothing here
 * frees it. The constructor resolves the built-in uniforms up front, while Location serves other
 * names on demand through the same dictionary. The handle never changes, so cached locations stay
 * right; a new shader version gets a new object.
 */
using Fledgling.Platform.Core;
using RL = Raylib_cs;

namespace Fledgling.Platform.Rendering;

/// <summary>A compiled shader and its uniform locations, looked up by name once.</summary>
internal sealed class GpuShader
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    public GpuShader(RL.Shader shader, bool valid, int version = 0)
    {
        Handle = shader;
        Valid = valid;
        Version = version;
        // Handle and Valid must be set before this point because Location reads both. An invalid
        // shader stops here with its location properties at 0, not -1, so check Valid before using
        // them.
        if (!valid) return;
        TexTiling = Location("texTiling");
        TexOffset = Location("texOffset");
        WorldTiling = Location("worldTiling");
        LightDir = Location("lightDir");
        LightColor = Location("lightColor");
        Ambient = Location("ambient");
        GroundAmbient = Location("groundAmbient");
        LightVP = Location("lightVP");
        ShadowMap = Location("shadowMap");
        ShadowsOn = Location("shadowsOn");
        ShadowNormalOffset = Location("shadowNormalOffset");
        ShadowDepthBias = Location("shadowDepthBias");
        OcclusionSpread = Location("occlusionSpread");
        EyePos = Location("eyePos");
        FogDensity = Location("fogDensity");
        FogSky = Location("fogSky");
        FogHorizon = Location("fogHorizon");
        FogGround = Location("fogGround");
        ScreenSize = Location("screenSize");
        InvViewProj = Location("invViewProj");
    }

    public RL.Shader Handle { get; }
    /// <summary>The <see cref="Shader.Version"/> compiled.</summary>
    public int Version { get; }
    public bool Valid { get; }
    public int TexTiling { get; }
    public int TexOffset { get; }
    public int WorldTiling { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int GroundAmbient { get; }
    public int LightVP { get; }
    public int ShadowMap { get; }
    public int ShadowsOn { get; }
    public int ShadowNormalOffset { get; }
    public int ShadowDepthBias { get; }
    public int OcclusionSpread { get; }
    public int EyePos { get; }
    public int FogDensity { get; }
    public int FogSky { get; }
    public int FogHorizon { get; }
    public int FogGround { get; }
    public int ScreenSize { get; }
    public int InvViewProj { get; }

    /// <summary>Camera pass in which the light, shadow and fog uniforms were last set.</summary>
    public int LightFrame { get; set; } = -1;

    /// <summary>
    /// Returns -1 for an invalid shader, and raylib also gives -1 for a uniform the program lacks.
    /// That -1 is cached too, so a missing name is looked up only once.
    /// </summary>
    public int Location(string name)
    {
        if (!Valid) return -1;
        if (!locations.TryGetValue(name, out int loc))
        {
            loc = RL.Raylib.GetShaderLocation(Handle, name);
            locations[name] = loc;
        }
        return loc;
    }

    /// <summary>
    /// Returns an object even when compiling failed. GpuCache stores it like any other, so the
    /// warning is not repeated on each use, only after shader.Version changes.
    /// </summary>
    public static GpuShader Compile(Shader shader)
    {
        RL.Shader handle = RL.Raylib.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        bool valid = RL.Raylib.IsShaderValid(handle);
        if (!valid) Log.Warning($"shader '{shader.Name}' did not compile; materials using it fall back to the default shader");
        return new GpuShader(handle, valid, shader.Version);
    }
}
