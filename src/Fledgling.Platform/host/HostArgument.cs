using System.Globalization;

namespace Fledgling.Platform.Host;

/// <summary>One argument of a host call: a 32-bit int or a text. Converts implicitly from either.</summary>
public readonly struct HostArgument : IEquatable<HostArgument>
{
    private readonly string? text;

    private HostArgument(int number, string? text)
    {
        Int = number;
        this.text = text;
    }

    public static implicit operator HostArgument(int number) => new(number, null);

    public static implicit operator HostArgument(string text) => new(0, text ?? throw new ArgumentNullException(nameof(text)));

    public bool IsText => text != null;

    /// <summary>The number; 0 for a text argument.</summary>
    public int Int { get; }

    /// <summary>The text; null for a number argument.</summary>
    public string? Text => text;

    public bool Equals(HostArgument other) => Int == other.Int && string.Equals(text, other.text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is HostArgument other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Int, text);

    public static bool operator ==(HostArgument a, HostArgument b) => a.Equals(b);

    public static bool operator !=(HostArgument a, HostArgument b) => !a.Equals(b);

    /// <summary>A number in invariant digits, a text in double quotes: pay(3), showTip("hi").</summary>
    public override string ToString() => text != null ? "\"" + text + "\"" : Int.ToString(CultureInfo.InvariantCulture);
}
