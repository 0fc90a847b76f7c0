using System.Globalization;

namespace Fledgling.Platform.Host;

/// <summary>A message from the host to the game: a method of the entity of that name, called with one text.</summary>
public readonly record struct HostMessage(string Entity, string Method, string Argument)
{
    public override string ToString() => $"{Entity}.{Method}(\"{Argument}\")";

    /// <summary>
    /// Reads "[FRAME@]ENTITY.METHOD[:TEXT]", the form testers type: the entity name is everything before the
    /// last dot, the text everything after the first colon (empty without one), the frame 1 (the run's first)
    /// without a prefix. Throws <see cref="FormatException"/> naming the text when it does not fit.
    /// </summary>
    public static HostMessage Parse(string text, out int frame)
    {
        ArgumentNullException.ThrowIfNull(text);
        string rest = text;
        frame = 1;
        int at = rest.IndexOf('@');
        int colon = rest.IndexOf(':');
        if (at >= 0 && (colon < 0 || at < colon))
        {
            if (!int.TryParse(rest.AsSpan(0, at), NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 1) throw Bad(text);
            rest = rest[(at + 1)..];
            colon = rest.IndexOf(':');
        }
        string target = colon < 0 ? rest : rest[..colon];
        string argument = colon < 0 ? "" : rest[(colon + 1)..];
        int dot = target.LastIndexOf('.');
        if (dot <= 0 || !IsIdentifier(target.AsSpan(dot + 1))) throw Bad(text);
        return new HostMessage(target[..dot], target[(dot + 1)..], argument);
    }

    private static FormatException Bad(string text) =>
        new($"--host-message needs [FRAME@]ENTITY.METHOD[:TEXT] (frame 1 or more), not '{text}'");

    private static bool IsIdentifier(ReadOnlySpan<char> name)
    {
        if (name.IsEmpty || !(char.IsLetter(name[0]) || name[0] == '_')) return false;
        foreach (char c in name)
        {
            if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
        }
        return true;
    }
}
