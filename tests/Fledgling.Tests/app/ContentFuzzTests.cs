using Fledgling.Tools.ContentFuzz;

namespace Fledgling.Tests.App;

/// <summary>
/// A short seeded run of the content fuzzer over the shipped content: every kind is damaged, and nothing
/// crashes, hangs, gives a problem without file and JSON path, or passes validation and then throws.
/// </summary>
public class ContentFuzzTests
{
    [Fact]
    public void Damaged_content_of_every_kind_is_named_or_runs_clean()
    {
        var fuzzer = new ContentFuzzer(new FuzzSettings(HeadlessRun.RepositoryContent, Seed: 20261225, Cases: 300) { Frames = 20 });
        List<FuzzCase> cases = fuzzer.Run();

        Assert.Equal(fuzzer.FilesByKind.Keys.Order(StringComparer.Ordinal), cases.Select(c => c.Kind).Distinct().Order(StringComparer.Ordinal));
        Assert.Equal(Enum.GetValues<Mutation>(), cases.Select(c => c.Mutation).Distinct().Order());
        Assert.True(cases.Count(c => c.Rejected) > cases.Count / 2, "most damage should be reported by validation");
        Assert.Empty(cases.Where(c => c.Finding != FuzzFinding.None).Select(c => c.ToString()));
    }

    [Fact]
    public void A_case_of_a_seed_is_the_same_damage_every_time()
    {
        var settings = new FuzzSettings(HeadlessRun.RepositoryContent, Seed: 7, Cases: 1) { Case = 41, Frames = 1 };
        FuzzCase first = Assert.Single(new ContentFuzzer(settings).Run());
        FuzzCase again = Assert.Single(new ContentFuzzer(settings).Run());
        Assert.Equal((first.File, first.Mutation, first.Note, first.Scene), (again.File, again.Mutation, again.Note, again.Scene));
    }
}
