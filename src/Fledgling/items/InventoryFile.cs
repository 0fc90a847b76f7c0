/*
 * Registers a reader for the inventory suffix at module load; the reader turns each container
 * element into a slot in file order, records problems as it walks, and returns the inventory only
 * if none were recorded.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Fledgling.Platform.Scenes;

namespace Fledgling.Items;

/// <summary>
/// *.inventory.json: { "container": [ { "item": "items/rifle-ammo.item.json", "amount": 60 } ] }, the starting
/// slots in order. Every slot names a record that loads; a file with any problem loads nothing.
/// </summary>
internal static class InventoryFile
{
    public const string Suffix = ".inventory.json";

#pragma warning disable CA2255 // the game's content kinds must exist before the first scene or --validate reads a file
    /// <summary>
    /// The runtime calls this by itself, so it must stay static, parameterless and visible to the
    /// whole module.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ContentKinds.Register<InventoryObject>(Suffix, Read);

    private static InventoryObject? Read(AssetFile file)
    {
        using JsonDocument doc = file.ParseJson();
        JsonElement root = JsonFields.Object(doc.RootElement, "$");
        JsonFields.Keys(root, "$", "container");
        var inventory = new InventoryObject();
        int i = 0;
        foreach (JsonElement e in JsonFields.Array(root, "container", "$"))
        {
            // The index advances before any skip, so a second element with an empty path is
            // reported at $.container[1].item.
            string at = $"$.container[{i++}]";
            JsonElement slot = JsonFields.Object(e, at);
            JsonFields.Keys(slot, at, "item", "amount");
            string path = JsonFields.String(slot, "item", at);
            int amount = JsonFields.Integer(slot, "amount", at, 0);
            if (path.Length == 0)
            {
                file.Problem($"{at}.item", "empty item path");
                continue;
            }
            ItemObject? item = file.Reference<ItemObject>(path, $"{at}.item");
            // Adding directly, not through AddItem, keeps two entries for one record as two slots.
            if (item != null) inventory.container.Add(new InventorySlot(item, amount));
        }
        return file.Problems.Count > 0 ? null : inventory;
    }
}
