using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// What the scene shows: the enabled cameras, renderers, lights, lines and particle emitters (they register
/// themselves while enabled), the skybox material and the size of the screen. Plain data, so it works
/// headless; the window renderer reads it every frame.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    private readonly Engine engine;
    private readonly List<Camera> cameras = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<LineRenderer> lines = new();
    private readonly List<ParticleEmitter> emitters = new();
    private int shadowResolution = 1024;
    private float shadowDistance = 40f;

    public RenderWorld(Engine engine)
    {
        this.engine = engine;
        engine.Scenes.SceneLoaded += _ => LoadSceneSkybox();
    }

    /// <summary>Pixel size of the picture cameras draw (the window's; 1280 × 720 headless).</summary>
    public int ScreenWidth { get; internal set; } = 1280;

    public int ScreenHeight { get; internal set; } = 720;

    /// <summary>Material the cameras clear to (see <see cref="CameraClearFlags.Skybox"/>); null = their clear colour.
    /// Set from the scene settings' "skybox" at each scene load; replace it at any time.</summary>
    public Material? Skybox { get; set; }

    /// <summary>The first enabled camera marked main, otherwise the first enabled camera; null when none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                Camera c = cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.main) return c;
                any ??= c;
            }
            return any;
        }
    }

    /// <summary>The first enabled light, or null (the scene settings' light then applies).</summary>
    public Light? Sun
    {
        get
        {
            for (int i = 0; i < lights.Count; i++)
            {
                if (lights[i].IsActiveAndEnabled) return lights[i];
            }
            return null;
        }
    }

    /// <summary>
    /// The light that lights the scene: the first enabled light, or else the scene settings' light. The direction
    /// is normalised, in the game's frame (straight down when none is given); the colour is scaled by intensity.
    /// </summary>
    public (Vector3 Direction, Vector3 Color) MainLight()
    {
        Vector3 direction = Settings.LightDirection;
        Vector3 color = Settings.LightColor;
        if (Sun is { } sun)
        {
            direction = sun.Direction;
            color = new Vector3(sun.color.R, sun.color.G, sun.color.B) * sun.intensity;
        }
        return (direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : -Vector3.UnitY, color);
    }

    /// <summary>The graphics switch for sun shadows (default on): off, no light casts any.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Side of the sun's shadow map in texels: 1024 by default (2048 costs 1–2 ms a frame more on a software GL, over the frame budget in the Arena).</summary>
    public int ShadowResolution
    {
        get => shadowResolution;
        set
        {
            if (value is < 256 or > 4096 || (value & (value - 1)) != 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a power of two from 256 to 4096");
            shadowResolution = value;
        }
    }

    /// <summary>Metres of the main camera's view the shadow map covers (the box reaches further to the sides).</summary>
    public float ShadowDistanceMetres
    {
        get => shadowDistance;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "metres above 0");
            shadowDistance = value;
        }
    }

    /// <summary>The light whose shadows are drawn this frame: the sun when it casts and the switch is on; else null.</summary>
    public Light? ShadowCaster => Shadows && Sun is { shadows: true } sun ? sun : null;

    /// <summary>Grows whenever a static renderer is enabled or disabled (static batches are rebuilt).</summary>
    public int StaticVersion { get; private set; }

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<LineRenderer> Lines => lines;
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    internal SceneSettings Settings => engine.Scenes.Settings;

    internal void Add(Camera c) => AddOnce(cameras, c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => AddOnce(lights, l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(LineRenderer l) => AddOnce(lines, l);
    internal void Remove(LineRenderer l) => lines.Remove(l);
    internal void Add(ParticleEmitter e) => AddOnce(emitters, e);
    internal void Remove(ParticleEmitter e) => emitters.Remove(e);

    internal void Add(MeshRenderer r)
    {
        AddOnce(renderers, r);
        if (r.isStatic) StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (renderers.Remove(r) && r.isStatic) StaticVersion++;
    }

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    private void LoadSceneSkybox()
    {
        string path = engine.Scenes.Settings.Skybox;
        Skybox = path.Length == 0 ? null : engine.Resources.Load<Material>(path);
    }
}
