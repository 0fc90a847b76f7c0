namespace Fledgling.Platform.Animation;

/// <summary>What a clip curve drives on its target entity: a local transform part (one axis) or the active flag.</summary>
public enum ClipProperty
{
    Position,
    Rotation,
    Scale,
    Active,
}
