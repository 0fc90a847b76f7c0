namespace Fledgling.Testing;

/// <summary>
/// Window tests share the process's one Raylib window and the DISPLAY variable, so each test assembly puts
/// them in one collection of this name, defined with <c>DisableParallelization = true</c>.
/// </summary>
public static class WindowTests
{
    public const string Collection = "window";

    internal const string NoDisplay = "no X display answers (run under xvfb-run)";
}
