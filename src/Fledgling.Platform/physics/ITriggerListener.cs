namespace Fledgling.Platform.Physics;

/// <summary>
/// Implemented by components that want to know when colliders meet a trigger volume. Both entities of a pair
/// are told, each with the other collider; delivered after the physics step that found the change.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other) { }
}
