namespace Fledgling.Testing;

/// <summary>A test that needs an X display (a real window): reported as skipped, not passed, when none answers.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowTests.DisplayAnswers) Skip = WindowTests.NoDisplay;
    }
}
