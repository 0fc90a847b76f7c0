namespace Fledgling.Tools.ContentFuzz;

/// <summary>One mutated file and what validating it and running the scene that uses it gave.</summary>
public sealed record FuzzCase(int Index, string Kind, string File, Mutation Mutation, string Note, string Scene)
{
    /// <summary>Validation reported at least one problem.</summary>
    public bool Rejected { get; set; }

    /// <summary>Exceptions logged or components faulted while the scene ran although validation had named a problem (not a fault of the validator: worth a look).</summary>
    public int ThrowsAfterProblem { get; set; }

    public FuzzFinding Finding { get; set; }

    /// <summary>What the finding was: the exception, the unnamed problem, the first logged exception.</summary>
    public string Detail { get; set; } = "";

    public override string ToString() => $"case {Index} [{Kind}] {File} {Mutation} ({Note}) scene '{Scene}': {Finding} {Detail}";
}
