using System.Numerics;
using RL = Raylib_cs;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// What the lit shader needs to know about one camera's view of the scene besides its material: the sun, the
/// hemisphere ambient, the fog and the sky colours fog fades into (the camera's skybox colours, or its clear
/// colour for all three), and the sun's shadow map when one was drawn this frame. The bench's bare loop sets
/// the same uniforms through <see cref="Apply"/>.
/// </summary>
internal readonly struct SceneLook
{
    private readonly Vector3 lightDirection;
    private readonly Vector3 lightColor;
    private readonly Vector3 ambient;
    private readonly Vector3 groundAmbient;
    private readonly float fogDensity;
    private readonly Vector3 sky;
    private readonly Vector3 horizon;
    private readonly Vector3 ground;
    private readonly Vector3 eye;

    private SceneLook(RenderWorld world, Vector3 sky, Vector3 horizon, Vector3 ground, Vector3 eye)
    {
        (Vector3 direction, Vector3 color) = world.MainLight();
        lightDirection = RlSpace.ToRl(direction);
        lightColor = color;
        ambient = world.Settings.Ambient;
        groundAmbient = world.Settings.GroundAmbient;
        fogDensity = world.Settings.FogDensity;
        this.sky = sky;
        this.horizon = horizon;
        this.ground = ground;
        this.eye = eye;
    }

    /// <summary>The look for a camera at a raylib-frame eye position.</summary>
    public static SceneLook For(RenderWorld world, Camera camera, Vector3 eye)
    {
        if (camera.clearFlags == CameraClearFlags.Skybox && world.Skybox is { IsDestroyed: false, Shader: not null } s)
            return new SceneLook(world, Rgb(s.GetColor("_SkyColor")), Rgb(s.GetColor("_HorizonColor")), Rgb(s.GetColor("_GroundColor")), eye);
        Vector3 clear = Rgb(camera.clearColor);
        return new SceneLook(world, clear, clear, clear, eye);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>Sets the look's uniforms on a shader (those it lacks are skipped by GL); with a map, its lookup too.</summary>
    public void Apply(GpuShader shader, bool shadowed, in ShadowView view)
    {
        RL.Shader s = shader.Handle;
        RL.Raylib.SetShaderValue(s, shader.LightDir, lightDirection, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, shader.LightColor, lightColor, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, shader.Ambient, ambient, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, shader.GroundAmbient, groundAmbient, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, shader.EyePos, eye, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, shader.FogDensity, fogDensity, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(s, shader.FogSky, sky, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, shader.FogHorizon, horizon, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(s, shader.FogGround, ground, RL.ShaderUniformDataType.Vec3);
        // the shadow sampler always names its own unit: sharing unit 0 with the colour sampler fails every draw
        RL.Raylib.SetShaderValue(s, shader.ShadowMap, ShadowMap.Unit, RL.ShaderUniformDataType.Int);
        RL.Raylib.SetShaderValue(s, shader.ShadowsOn, shadowed ? 1 : 0, RL.ShaderUniformDataType.Int);
        if (!shadowed) return;
        RL.Raylib.SetShaderValueMatrix(s, shader.LightVP, view.ViewProjection);
        RL.Raylib.SetShaderValue(s, shader.ShadowNormalOffset, view.NormalOffset, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(s, shader.ShadowDepthBias, view.DepthBias, RL.ShaderUniformDataType.Float);
        // the contact taps sit half a metre apart whatever the map's size
        RL.Raylib.SetShaderValue(s, shader.OcclusionSpread, 0.5f / (2f * view.HalfSize), RL.ShaderUniformDataType.Float);
    }
}
