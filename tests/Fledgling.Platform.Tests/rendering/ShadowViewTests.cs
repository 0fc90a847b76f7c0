/*
 * Checks the placement of the sun's shadow box by calculation alone, with no window. The shared At
 * helper fixes the lens, shadow distance, sun and map size, so the tests vary only eye and
 * forward.
 */
using System.Numerics;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.Tests.Rendering;

public class ShadowViewTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));

    private static ShadowView At(Vector3 eye, Vector3 forward) => new(eye, forward, 70f, 16f / 9f, 40f, Sun, 2048);

    [Fact]
    public void Walking_and_turning_keep_the_box_size_and_move_it_in_whole_texels()
    {
        ShadowView first = At(Vector3.Zero, -Vector3.UnitZ);
        for (int step = 1; step <= 40; step++)
        {
            // The last step, 40, gives t = 1.48, so position and heading both change along the
            // walk.
            float t = step * 0.037f;   // under a texel to a few metres
            ShadowView v = At(new Vector3(t * 1.3f, 1.7f, -t), Vector3.Normalize(new Vector3(MathF.Sin(t), -0.1f, -MathF.Cos(t))));
            Assert.Equal(first.HalfSize, v.HalfSize);
            Assert.Equal(first.TexelMetres, v.TexelMetres);
            // Dividing by the texel size turns metres into texels; a whole number, compared at two
            // decimals, means the shadow grid stays put while the camera moves.
            Vector2 texels = v.Centre / v.TexelMetres;
            Assert.Equal(MathF.Round(texels.X), texels.X, 2);
            Assert.Equal(MathF.Round(texels.Y), texels.Y, 2);
        }
    }

    [Fact]
    public void The_box_holds_the_view_out_to_the_shadow_distance_and_casters_up_toward_the_sun()
    {
        ShadowView v = At(Vector3.Zero, -Vector3.UnitZ);
        Assert.True(v.Reaches(new Vector3(0f, 0f, -39f), 0.5f));                        // on the ground at the far end of the view
        Assert.True(v.Reaches(new Vector3(0f, 0f, -10f) - Sun * 60f, 1f));             // a tall thing out of view toward the sun
        Assert.False(v.Reaches(new Vector3(0f, 0f, 200f), 5f));                        // far behind the camera
        Assert.InRange(v.DepthBias, 1e-5f, 1e-3f);
    }
}
