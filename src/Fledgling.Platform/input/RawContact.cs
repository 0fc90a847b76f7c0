using System.Numerics;

namespace Fledgling.Platform.Input;

/// <summary>A finger on the screen as a device reports it: id and position (pixels, y up); cancelled when the system took it away.</summary>
public struct RawContact
{
    public int Id;
    public Vector2 Position;
    public bool Canceled;
}
