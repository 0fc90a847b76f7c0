using Fledgling.Platform.App;

namespace Fledgling.Testing;

/// <summary>
/// Window tests share the process's one Raylib window and the DISPLAY variable, so each test assembly puts
/// them in one collection of this name, defined with <c>DisableParallelization = true</c>.
/// </summary>
public static class WindowTests
{
    public const string Collection = "window";

    internal const string NoDisplay = "no X display answers (run under xvfb-run)";

    // Asked once and the connection kept for the whole run: an X server whose last client leaves resets
    // itself and refuses the next one for a moment, which would skip window tests at random.
    private static readonly Lazy<bool> displayAnswers = new(() => WindowHost.OpenDisplay() != IntPtr.Zero);

    /// <summary>True when an X display answered; the connection stays open until the process ends.</summary>
    internal static bool DisplayAnswers => displayAnswers.Value;
}
