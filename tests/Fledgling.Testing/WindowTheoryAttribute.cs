namespace Fledgling.Testing;

/// <summary>A table of tests that need an X display: reported as skipped, not passed, when none answers.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowTests.DisplayAnswers) Skip = WindowTests.NoDisplay;
    }
}
