namespace Fledgling.Platform.Host;

/// <summary>The answer of a host method, of the kind the caller asked for.</summary>
public readonly record struct HostValue(HostValueKind Kind, bool Bool, int Int, string? Text)
{
    public static readonly HostValue None = default;

    public static HostValue Of(bool value) => new(HostValueKind.Bool, value, 0, null);

    public static HostValue Of(int value) => new(HostValueKind.Int, false, value, null);

    public static HostValue Of(string value) => new(HostValueKind.Text, false, 0, value);
}
