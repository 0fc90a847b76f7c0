/*
 * Checks the built-in shapes and the mesh files that name them. Geometry is tested directly on the
 * mesh data, files go through the resource loader in a temporary folder or the repository's
 * content, and the last test follows a mesh from the filter to the renderer. Built-in geometry is
 * shared between engines, while the Mesh object loaded from a file belongs to one engine.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The radius is the distance from the centre to the farthest vertex: a unit cube gives
    /// sqrt(0.75), about 0.866, and a cylinder of radius 0.5 and half height 1 gives sqrt(1.25),
    /// about 1.118. The check allows 0.01 either way.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 0.867f, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Capsule, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1.119f, 1f)]
    [InlineData(PrimitiveType.Plane, 7.072f, 0f)]
    [InlineData(PrimitiveType.Quad, 0.708f, 0.5f)]
    public void Primitives_are_low_poly_face_outwards_and_have_tight_bounds(PrimitiveType type, float radius, float halfHeight)
    {
        MeshData data = Mesh.Primitive(type).Data!;

        Assert.InRange(data.TriangleCount, 2, 200);
        Assert.Equal(radius, data.BoundsRadius, 0.01f);
        Assert.Equal(Vector3.Zero, data.BoundsCenter);
        float top = 0f;
        foreach (Vector3 p in data.Positions) top = MathF.Max(top, p.Y);
        Assert.Equal(halfHeight, top, 0.001f);
        for (int t = 0; t < data.Indices.Length; t += 3)
        {
            Vector3 a = data.Positions[data.Indices[t]], b = data.Positions[data.Indices[t + 1]], c = data.Positions[data.Indices[t + 2]];
            // The cross product's length is twice the triangle's area, so near zero means a
            // collapsed triangle; its direction follows the winding order.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-10f, $"{type}: degenerate triangle {t / 3}");
            // counter-clockwise fronts agree with the vertex normals
            Assert.True(Vector3.Dot(face, data.Normals[data.Indices[t]]) > 0f, $"{type}: triangle {t / 3} faces inwards");
        }
    }

    /// <summary>
    /// Case does not matter in shape names, but a number is refused, although .NET's own enum
    /// parsing would accept "2" as a value.
    /// </summary>
    [Theory]
    [InlineData("{ \"primitive\": \"sphere\" }", null)]
    [InlineData("{ \"primitive\": \"Cube\" }", null)]
    [InlineData("{ \"primitive\": \"cone\" }", "unknown shape 'cone'")]
    [InlineData("{ \"shape\": \"cube\" }", "$.shape: unknown key")]
    [InlineData("{ \"primitive\": \"2\" }", "unknown shape '2'")]
    [InlineData("[]", "$: expected an object")]
    public void Mesh_files_name_a_built_in_shape(string json, string? error)
    {
        string dir = Path.Combine(Path.GetTempPath(), "fledgling-mesh-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "meshes"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "meshes", "m.mesh.json"), json);
            using var log = new CapturedLog();
            Mesh? mesh = new Resources(new ContentRoot(dir)).Load<Mesh>("meshes/m.mesh.json");

            // A null error marks a valid text, which must yield geometry; otherwise one log line
            // must hold both the file and the message.
            if (error == null) Assert.NotNull(mesh?.Data);
            else Assert.Contains(log.Lines.Select(l => l.Text), m => m.Contains("meshes/m.mesh.json") && m.Contains(error));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_shipped_primitive_file_is_a_mesh_of_its_engine_sharing_the_built_in_geometry()
    {
        using var f = RenderScene.Start();
        using var other = RenderScene.Start();
        Mesh mine = f.Engine.Resources.Load<Mesh>("meshes/capsule.mesh.json")!;
        Mesh theirs = other.Engine.Resources.Load<Mesh>("meshes/capsule.mesh.json")!;

        Assert.Same(Mesh.Primitive(PrimitiveType.Capsule).Data, mine.Data);
        Assert.NotSame(mine, theirs);
        Assert.Equal("meshes/capsule.mesh.json", mine.AssetPath);
        Assert.Equal("", Mesh.Primitive(PrimitiveType.Capsule).AssetPath);
        // The built-in mesh is shared, so it refuses a path; only meshes loaded from files carry
        // one.
        Assert.Throws<InvalidOperationException>(() => Mesh.Primitive(PrimitiveType.Capsule).AssetPath = "meshes/x.mesh.json");
    }

    [Fact]
    public void Replacing_the_filter_mesh_changes_what_the_renderer_draws()
    {
        using var f = RenderScene.Start();
        MeshRenderer r = f.AddShape("Thing", PrimitiveType.Cube, Vector3.Zero);
        Assert.Same(Mesh.Primitive(PrimitiveType.Cube), r.Mesh);

        // The renderer was already asked for its mesh above, so a reference remembered from then
        // would fail the next check.
        r.GetComponent<MeshFilter>()!.mesh = Mesh.Primitive(PrimitiveType.Sphere);

        Assert.Same(Mesh.Primitive(PrimitiveType.Sphere), r.Mesh);
    }
}
