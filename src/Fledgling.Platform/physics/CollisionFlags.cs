namespace Fledgling.Platform.Physics;

/// <summary>Where a capsule move touched something: its sides, its top, its bottom.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
