using Fledgling.Platform.Core;

namespace Fledgling.Items;

/// <summary>Marks a world entity as carrying an item record.</summary>
public sealed class Item : Component
{
    public ItemObject? item;
}
