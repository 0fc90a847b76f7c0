using System.Globalization;

namespace Fledgling.Items;

/// <summary>
/// Cached texts for the counts the panels rewrite every frame (rounds, reserves, "x12"), so a steady frame
/// builds no strings. Counts outside the cached range are formatted on the spot.
/// </summary>
public static class CountText
{
    private const int Cached = 1000;
    private static readonly string?[] plain = new string?[Cached];
    private static readonly string?[] times = new string?[Cached];

    /// <summary>The count in decimal: "30".</summary>
    public static string Plain(int n) =>
        (uint)n < Cached ? plain[n] ??= Format(n) : Format(n);

    /// <summary>"x" and the count: "x30".</summary>
    public static string Times(int n) =>
        (uint)n < Cached ? times[n] ??= "x" + Format(n) : "x" + Format(n);

    private static string Format(int n) => n.ToString(CultureInfo.InvariantCulture);
}
