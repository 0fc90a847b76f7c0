using System.Numerics;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using RL = Raylib_cs;

namespace Fledgling.Platform.Tests.Rendering;

/// <summary>The sun's shadows and the far fog, read back from real frames under an X display.</summary>
[Collection(WindowTests.Collection)]
public class ShadowWindowTests
{
    private static readonly IntPtr keepAlive = WindowHost.OpenDisplay();

    private static readonly Color Clear = new(0.55f, 0.7f, 0.9f);

    /// <summary>
    /// A white 2 m box on a white 30 m ground (and a dark wall far away), the sun high and to the −x side so the shadow falls toward +x;
    /// the camera behind and above looks down at it. Returns the picture's brightness at world points.
    /// </summary>
    private static float[] Shoot(Action<HeadlessRun, RenderWorld, Light> setUp, float fogDensity, params Vector3[] points)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"fledgling-shadow-{Guid.NewGuid():N}.png");
        using var f = RenderScene.Start();
        RenderSetup.Install(f.Engine, windowed: true);
        Material white = new(f.Engine.Resources.Load<Shader>("shaders/lit.fs")) { Color = Color.White };
        Camera camera = null!;
        Light sun = null!;
        f.Engine.Scenes.Register("probe", scene =>
        {
            camera = f.AddCamera("Cam", new Vector3(0f, 7f, -9f), new Vector3(35f, 0f, 0f), main: true);
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.clearColor = Clear;
            camera.fieldOfView = 60f;
            f.AddShape("Ground", PrimitiveType.Cube, new Vector3(0f, -0.5f, 0f), white).Transform.LocalScale = new Vector3(30f, 1f, 30f);
            f.AddShape("Box", PrimitiveType.Cube, new Vector3(0f, 1f, 0f), white).Transform.LocalScale = new Vector3(2f, 2f, 2f);
            // a dark wall far past the ground's end, seen 8° below the horizon
            Material dark = new(white) { Color = new Color(0.1f, 0.1f, 0.1f) };
            f.AddShape("Far", PrimitiveType.Cube, new Vector3(0f, -16.6f, 160f), dark).Transform.LocalScale = new Vector3(40f, 40f, 2f);
            Entity light = f.Spawn("Sun", at: Vector3.Zero);
            light.Transform.EulerAngles = new Vector3(40f, 90f, 0f);   // down and toward +x: a 2.4 m shadow
            sun = light.AddComponent<Light>();
        });
        f.Engine.Scenes.LoadNow("probe");
        f.Engine.Scenes.Settings.FogDensity = fogDensity;
        // dim ambient, so a shadow stands well apart from sunlight after the tone curve
        f.Engine.Scenes.Settings.Ambient = new Vector3(0.1f);
        f.Engine.Scenes.Settings.GroundAmbient = new Vector3(0.05f);
        setUp(f, f.RenderWorld, sun);

        Assert.Equal(0, WindowHost.Run(f.Engine, new HostOptions { Frames = 3, FixedDt = 1f / 60f, Screenshot = shot }, "window test"));
        RL.Image image = RL.Raylib.LoadImage(shot);
        try
        {
            var result = new float[points.Length];
            for (int i = 0; i < points.Length; i++)
            {
                Vector3 s = camera.WorldToScreenPoint(points[i]);
                RL.Color c = RL.Raylib.GetImageColor(image, (int)s.X, image.Height - 1 - (int)s.Y);
                result[i] = (c.R + c.G + c.B) / 3f;
            }
            return result;
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    public static TheoryData<string, bool> Switches => new()
    {
        { "on", true },
        { "graphics switch off", false },
        { "light's own switch off", false },
    };

    [WindowTheory]
    [MemberData(nameof(Switches))]
    public void The_box_shadows_the_ground_beside_its_base_unless_shadows_are_off(string how, bool shadowed)
    {
        float[] b = Shoot((_, world, sun) =>
        {
            if (how == "graphics switch off") world.Shadows = false;
            if (how == "light's own switch off") sun.shadows = false;
        }, 0f,
            new Vector3(-2.5f, 0f, 0f),    // the sunny side
            new Vector3(2.1f, 0f, 0f),     // in the shadow, clear of the base
            new Vector3(1.1f, 0f, 0f));    // right at the base: an attached shadow has no lit gap there

        if (shadowed)
        {
            Assert.True(b[1] < 0.7f * b[0], $"{how}: shadow {b[1]} against lit ground {b[0]}");
            Assert.True(b[2] < 0.7f * b[0], $"{how}: base {b[2]} against lit ground {b[0]} (a detached shadow)");
        }
        else
        {
            Assert.True(MathF.Abs(b[1] - b[0]) < 6f, $"{how}: ground {b[1]} and {b[0]} should match");
        }
    }

    [WindowFact]
    public void A_lit_face_is_even_with_no_acne()
    {
        // a patch of sunlit ground well away from the box, and the box's sunlit top
        var points = new List<Vector3>();
        for (float x = -7f; x <= -3.5f; x += 0.25f)
        {
            for (float z = -3f; z <= 3f; z += 0.25f) points.Add(new Vector3(x, 0f, z));
        }
        for (float x = -0.8f; x <= 0.8f; x += 0.2f) points.Add(new Vector3(x, 2f, 0f));
        float[] b = Shoot((_, _, _) => { }, 0f, points.ToArray());
        float groundMin = b[..^9].Min(), groundMax = b[..^9].Max();
        float topMin = b[^9..].Min(), topMax = b[^9..].Max();
        Assert.True(groundMax - groundMin <= 4f, $"sunlit ground ranges {groundMin}..{groundMax}");
        Assert.True(topMax - topMin <= 4f, $"sunlit top ranges {topMin}..{topMax}");
    }

    [WindowFact]
    public void Fog_pulls_a_far_wall_to_the_horizon_colour_and_leaves_a_near_one()
    {
        float clear = (Color.Byte(Clear.R) + Color.Byte(Clear.G) + Color.Byte(Clear.B)) / 3f;
        float[] clean = Shoot((_, world, _) => world.Shadows = false, 0f, new Vector3(0f, -16.6f, 159f), new Vector3(-2.5f, 0f, 0f));
        float[] fogged = Shoot((_, world, _) => world.Shadows = false, 0.03f, new Vector3(0f, -16.6f, 159f), new Vector3(-2.5f, 0f, 0f));

        Assert.True(MathF.Abs(clean[0] - clear) > 25f, $"without fog the far wall ({clean[0]}) differs from the sky ({clear})");
        Assert.True(MathF.Abs(fogged[0] - clear) < 4f, $"in fog the far wall ({fogged[0]}) meets the sky ({clear})");
        Assert.True(MathF.Abs(fogged[1] - clean[1]) < 0.5f * MathF.Abs(clean[1] - clear), $"the near ground ({clean[1]} → {fogged[1]}) keeps most of its colour");
    }
}
