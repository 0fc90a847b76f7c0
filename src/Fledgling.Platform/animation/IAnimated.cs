namespace Fledgling.Platform.Animation;

/// <summary>A component the animation system advances once a frame.</summary>
internal interface IAnimated
{
    void Advance(float deltaSeconds);
}
