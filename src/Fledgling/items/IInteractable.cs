namespace Fledgling.Items;

/// <summary>Something the player operates by looking at it within reach and pressing interact.</summary>
public interface IInteractable
{
    void Interact();
}
