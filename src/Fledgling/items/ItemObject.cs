using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.Scenes;

namespace Fledgling.Items;

/// <summary>
/// An item record, read from an items/*.item.json file (<see cref="ItemFile"/>) and shared by every reader of
/// that path. Records do not change at run time apart from their load hook.
/// </summary>
public abstract class ItemObject : IAsset
{
    public string itemName = "";
    public Texture2D? itemIcon;
    public EntityTemplate? worldTemplate;
    public ItemType type;
    public bool stackable;
    public bool isFirstPersonItem;
    public int FPItemIndex;
    public string description = "";

    public string AssetPath { get; set; } = "";

    /// <summary>Runs once the record is read, before any reader sees it: each concrete kind fixes its own type.</summary>
    internal virtual void OnLoad() { }
}
