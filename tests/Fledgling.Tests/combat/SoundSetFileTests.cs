/*
 * Checks that player sound set files load into clip lists and that validation points at the exact
 * bad entry. One test reads the repository's own set; the other writes a broken set beside valid
 * files and expects one problem and no loaded object. Both need the game's content kinds
 * registered, which the static constructor does before either runs.
 */
using System.Runtime.CompilerServices;
using Fledgling.Combat;
using Fledgling.Platform.Scenes;

namespace Fledgling.Tests.Combat;

public sealed class SoundSetFileTests
{
    // the game's kinds register in its module initializer, as they do when the executable starts
    static SoundSetFileTests() => RuntimeHelpers.RunModuleConstructor(typeof(PlayerSFX).Module.ModuleHandle);

    [Fact]
    public void The_shipped_player_set_fills_every_list_from_the_player_sounds()
    {
        using var run = HeadlessRun.OnRepositoryContent();

        PlayerSFX set = run.Engine.Resources.Load<PlayerSFX>("sounds/player.sounds.json")!;

        Assert.Equal(3, set.walkSFX.Count);
        Assert.Equal(3, set.runSFX.Count);
        Assert.All(new[] { set.jumpSFX, set.landSFX, set.slideSFX, set.deathSFX, set.damagedSFX }, Assert.NotEmpty);
        // Same compares references: loading the clip by its own path must return the instance the
        // set already holds.
        Assert.Same(set.jumpSFX[0], run.Engine.Resources.Load<Fledgling.Platform.Audio.AudioClip>("sounds/player/jump.wav"));
        Assert.Empty(ContentValidator.ValidateFile(run.Content, "sounds/player.sounds.json"));
    }

    [Theory]
    [InlineData("\"runSFX\": [\"sounds/a.wav\", \"sounds/none.wav\"]", "$.runSFX[1]", "file not found")]
    [InlineData("\"jumpSFX\": [3]", "$.jumpSFX[0]", "expected the content path of a sound clip")]
    [InlineData("\"landSFX\": [\"\"]", "$.landSFX[0]", "expected the content path of a sound clip")]
    [InlineData("\"deathSFX\": [\"sounds/a.sounds.json\"]", "$.deathSFX[0]", "not a AudioClip")]
    [InlineData("\"damagedSFX\": \"sounds/a.wav\"", "$.damagedSFX", "expected an array")]
    [InlineData("\"fallSFX\": []", "$.fallSFX", "unknown key")]
    public void Validation_names_the_json_path_of_each_bad_entry(string field, string jsonPath, string reason)
    {
        using var run = new HeadlessRun();
        run.Write("sounds/a.wav", File.ReadAllBytes(Path.Combine(HeadlessRun.RepositoryContent, "sounds/player/jump.wav")));
        // A valid set gives the deathSFX case a file that exists but is of the wrong kind.
        run.Write("sounds/a.sounds.json", """{ "jumpSFX": ["sounds/a.wav"] }""");
        // With two dollar signs, single braces are literal JSON and only the doubled ones insert
        // the field.
        run.Write("sounds/bad.sounds.json", $$"""{ "walkSFX": ["sounds/a.wav"], {{field}} }""");

        // The helper files and the leading walkSFX are valid, so the inserted field must cause the
        // only problem. For runSFX, entry 0 exists and entry 1 does not, giving $.runSFX[1].
        ContentProblem problem = Assert.Single(ContentValidator.ValidateAll(run.Content));

        Assert.Equal(("sounds/bad.sounds.json", jsonPath), (problem.File, problem.JsonPath));
        Assert.Contains(reason, problem.Reason);
        Assert.Null(run.Engine.Resources.Load<PlayerSFX>("sounds/bad.sounds.json"));   // a broken set loads nothing
    }
}
