namespace Fledgling.Tools.ContentFuzz;

/// <summary>What a case found wrong; None when the game took the damage as it should.</summary>
public enum FuzzFinding
{
    None,
    /// <summary>An exception escaped the validator or the load, or the validator reported an unexpected failure.</summary>
    Crash,
    /// <summary>The case ran past its time limit.</summary>
    Hang,
    /// <summary>A problem that names no file or no JSON path.</summary>
    Unnamed,
    /// <summary>Validation passed, then loading or running the scene threw, faulted or failed.</summary>
    ValidatesThenThrows,
    /// <summary>The game's own --validate, in a child process, exited with another code than the in-process check implies.</summary>
    WrongExitCode,
    /// <summary>Validation passed although an asset reference led to a file outside content/.</summary>
    ReadsOutside,
}
