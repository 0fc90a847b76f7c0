/*
 * Checks that a content file becomes one shared object per engine, whether it is asked for by
 * code, by another asset file or by a scene. The constructor writes a small set of files that
 * refer to each other into a temporary content folder, and each test builds its own resource cache
 * or engine over that folder. Identity is compared with Same and NotSame, since equal contents
 * would not prove sharing. The failure cases check the wording of the one message a wrong kind or
 * a broken reference produces.
 */
using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.Core;

public sealed class ResourcesTests : IDisposable
{
    private readonly HeadlessRun content = new();

    public ResourcesTests()
    {
        // Write runs first, as an argument: it makes the folder and an empty file and gives back
        // the full path. The copy therefore needs overwrite, or it would throw because the file
        // exists.
        File.Copy(Path.Combine(HeadlessRun.RepositoryContent, "textures", "checker.png"), content.Write("textures/checker.png", ""), overwrite: true);
        content.Write("shaders/plain.fs", "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n");
        content.Write("materials/a.material.json", """{ "shader": "shaders/plain.fs", "textures": { "_MainTex": "textures/checker.png" } }""");
        // Names the same shader as material a, so the two can only share it through the cache.
        content.Write("materials/b.material.json", """{ "shader": "shaders/plain.fs" }""");
        content.Write("animation/idle.clip.json", """{ "curves": [ { "property": "position.y", "keys": [[0, 0], [1, 1]] } ] }""");
        content.Write("animation/a.controller.json", """{ "states": [ { "name": "Idle", "clip": "animation/idle.clip.json" } ] }""");
        content.Write("meshes/cube.mesh.json", """{ "primitive": "cube" }""");
        content.Write("animation/b.controller.json", """{ "states": [ { "name": "Rest", "clip": "animation/idle.clip.json" } ] }""");
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void One_path_is_one_object_whatever_type_and_spelling_asks_for_it()
    {
        var resources = new Resources(content.Content);

        Texture2D picture = resources.Load<Texture2D>("textures/checker.png")!;

        Assert.Same(picture, resources.Load<Texture>("textures/checker.png"));
        // The dot segments resolve to the same file, so the cache has to key on the normalised
        // path and not on the text as given.
        Assert.Same(picture, resources.Load<IAsset>("./textures/../textures/checker.png"));
        Assert.Equal("textures/checker.png", picture.AssetPath);
    }

    [Fact]
    public void A_file_asked_for_as_another_kind_is_null_with_one_warning_naming_the_path_and_both_kinds()
    {
        var resources = new Resources(content.Content);
        using var log = new CapturedLog();

        Assert.Null(resources.Load<Mesh>("materials/a.material.json"));

        string warning = Assert.Single(log.Of(LogLevel.Warning));
        Assert.Contains("'materials/a.material.json' is a Material, not a Mesh", warning);
        // The refused request must not spoil the path: asking for the right kind still works.
        Assert.NotNull(resources.Load<Material>("materials/a.material.json"));
    }

    [Fact]
    public void References_inside_asset_files_share_the_cache()
    {
        var resources = new Resources(content.Content);

        Material a = resources.Load<Material>("materials/a.material.json")!;
        Material b = resources.Load<Material>("materials/b.material.json")!;
        AnimatorController first = resources.Load<AnimatorController>("animation/a.controller.json")!;
        AnimatorController second = resources.Load<AnimatorController>("animation/b.controller.json")!;

        Assert.Same(a.Shader, b.Shader);
        Assert.Same(resources.Load<Shader>("shaders/plain.fs"), a.Shader);
        Assert.Same(resources.Load<Texture2D>("textures/checker.png"), a.MainTexture);
        AnimationClip clip = resources.Load<AnimationClip>("animation/idle.clip.json")!;
        // Single both checks that the controller holds exactly one clip and returns it for the
        // comparison.
        Assert.Same(clip, Assert.Single(first.AnimationClips));
        Assert.Same(clip, Assert.Single(second.AnimationClips));
    }

    [Fact]
    public void Each_engine_has_its_own_objects_for_the_same_files()
    {
        // two bare engines on one folder: what is compared is the engines themselves
        using var one = new Engine(content.Content);
        using var two = new Engine(content.Content);

        Assert.NotSame(one.Resources.Load<Shader>("shaders/plain.fs"), two.Resources.Load<Shader>("shaders/plain.fs"));
        Assert.NotSame(one.Resources.Load<Texture2D>("textures/checker.png"), two.Resources.Load<Texture2D>("textures/checker.png"));
        Assert.NotSame(one.Resources.Load<Mesh>("meshes/cube.mesh.json"), two.Resources.Load<Mesh>("meshes/cube.mesh.json"));
    }

    [Fact]
    public void A_scene_shares_its_assets_with_code_and_a_broken_one_names_the_inner_reason()
    {
        // Two numbers where a colour takes three or four, which makes the material invalid and,
        // through it, the scene that uses it.
        content.Write("materials/bad.material.json", """{ "colors": { "_Color": [1, 0.5] } }""");
        content.Write("scenes/x.scene.json", """
            { "entities": [ { "name": "Box", "components": [ { "type": "MeshRenderer", "material": "materials/a.material.json" } ] },
                            { "name": "Bad", "components": [ { "type": "MeshRenderer", "material": "materials/bad.material.json" } ] } ] }
            """);
        Engine engine = content.Engine;

        ContentProblem problem = Assert.Single(SceneLoader.LoadSceneFile(engine, "scenes/x.scene.json", out _));

        // The message runs from the outside in: the scene file, the place in it, the material
        // file, the place in that, then the reason. Only entities[1] is reported, so the sound Box
        // beside it adds no problem.
        Assert.Equal("scenes/x.scene.json: $.entities[1].components[0].material: materials/bad.material.json: $.colors._Color: expected 3 or 4 numbers", problem.ToString());
        content.Write("scenes/y.scene.json", """{ "entities": [ { "name": "Box", "components": [ { "type": "MeshRenderer", "material": "materials/a.material.json" } ] } ] }""");
        Assert.Empty(SceneLoader.LoadSceneFile(engine, "scenes/y.scene.json", out _));
        // The first load already used this material; the scene's renderer and a direct request
        // must still end up with the same instance.
        Assert.Same(engine.Resources.Load<Material>("materials/a.material.json"), engine.Scene.FindByPath("Box")!.GetComponent<MeshRenderer>()!.material);
    }
}
