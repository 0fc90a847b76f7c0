namespace Fledgling.Platform.Physics;

/// <summary>Implemented by components on a capsule's entity to hear every contact of its moves, in order.</summary>
public interface ICapsuleContactListener
{
    void OnCapsuleContact(in CapsuleContact contact);
}
