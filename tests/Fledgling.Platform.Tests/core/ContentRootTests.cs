/*
 * Checks which content folder a build picks and which paths inside it are accepted. The tests
 * build real folders, symbolic links and a named pipe on disk, then ask the content root, the
 * scene loader and the validator about them. Temporary folders made outside a headless run are
 * deleted in a finally block, so a failed assertion leaves none behind.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Tests.Core;

public class ContentRootTests
{
    [Theory]
    [InlineData(true, "checkout/content")]    // a build inside a checkout reads the checkout's files, not its stale copy
    [InlineData(false, "game/content")]       // a shipped build reads the copy beside it
    public void A_build_reads_its_checkouts_content_before_the_copy_beside_it(bool insideCheckout, string expected)
    {
        string root = Directory.CreateTempSubdirectory("fledgling-locate-").FullName;
        try
        {
            string exe = Path.Combine(root, insideCheckout ? "checkout/src/Game/bin/Debug" : "game");
            // A copy beside the executable exists in both cases, so the checkout case has two
            // candidates and really tests which one is preferred.
            Directory.CreateDirectory(Path.Combine(exe, "content", "scenes"));
            if (insideCheckout) Directory.CreateDirectory(Path.Combine(root, "checkout", "content", "scenes"));

            ContentRoot found = ContentRoot.Locate(null, null, exe, root);

            Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), found.Directory);
            // A folder given as the second argument wins over both candidates, and it is returned
            // although it was never created.
            Assert.Equal(Path.Combine(root, "elsewhere"), ContentRoot.Locate(null, Path.Combine(root, "elsewhere"), exe, root).Directory);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Links_that_lead_outside_are_refused_and_linked_folders_are_not_walked()
    {
        using var run = new HeadlessRun();
        string outside = Directory.CreateTempSubdirectory("fledgling-outside-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(outside, "secret.scene.json"), """{ "entities": [] }""");
            string content = run.ContentDirectory;
            run.Write("scenes/inside.scene.json", """{ "entities": [] }""");
            // Four links cover the cases: a file leading outside, a file staying inside, a folder
            // leading outside and a folder pointing back at its own parent.
            File.CreateSymbolicLink(Path.Combine(content, "scenes", "linked.scene.json"), Path.Combine(outside, "secret.scene.json"));
            File.CreateSymbolicLink(Path.Combine(content, "scenes", "alias.scene.json"), Path.Combine(content, "scenes", "inside.scene.json"));
            Directory.CreateSymbolicLink(Path.Combine(content, "elsewhere"), outside);
            Directory.CreateSymbolicLink(Path.Combine(content, "scenes", "loop"), Path.Combine(content, "scenes"));

            Assert.Null(run.Content.Resolve("scenes/linked.scene.json"));
            // Here the last part of the path is an ordinary file and the link is the folder above
            // it, so checking the final name alone would miss it.
            Assert.Null(run.Content.Resolve("elsewhere/secret.scene.json"));
            Assert.NotNull(run.Content.Resolve("scenes/alias.scene.json"));   // a link that stays inside is fine
            // Following the loop link would list the same scenes again and again.
            Assert.DoesNotContain(run.Content.ListFiles(), f => f.StartsWith("elsewhere/", StringComparison.Ordinal) || f.Contains("/loop/", StringComparison.Ordinal));
            // Only the file link is reported. The linked folder is not walked, so the scene behind
            // it never comes up, and the inside alias is valid.
            ContentProblem p = Assert.Single(ContentValidator.ValidateAll(run.Content));
            Assert.Equal("scenes/linked.scene.json", p.File);
            Assert.Contains("not a path inside the content folder", p.Reason);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void A_pipe_named_like_a_scene_is_refused_without_waiting_on_it()
    {
        using var run = new HeadlessRun();
        run.Write("scenes/ok.scene.json", """{ "entities": [] }""");
        string pipe = Path.Combine(run.ContentDirectory, "scenes", "pipe.scene.json");
        // Needs the Unix mkfifo command. Waiting for it to exit ensures that the pipe exists
        // before the load below.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe])) mkfifo.WaitForExit();

        // Opening a pipe for reading normally blocks until someone writes to it, and nobody does
        // here. If the file type were not checked first, this call would hang instead of failing.
        List<ContentProblem> load = SceneLoader.LoadSceneFile(run.Engine, "scenes/pipe.scene.json", out _);
        List<ContentProblem> all = ContentValidator.ValidateAll(run.Content);

        Assert.Contains("not a regular file", Assert.Single(load).Reason);
        // The single entry also shows that ok.scene.json passes and that one bad file does not
        // stop the validation.
        Assert.Equal("scenes/pipe.scene.json", Assert.Single(all).File);
    }
}
