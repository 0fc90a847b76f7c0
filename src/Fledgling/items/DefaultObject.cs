namespace Fledgling.Items;

/// <summary>A plain item with nothing of its own: a key, a note.</summary>
public sealed class DefaultObject : ItemObject
{
    internal override void OnLoad() => type = ItemType.basic;
}
