using Fledgling.Platform.Core;

namespace Fledgling.Tests.Items;

/// <summary>Items with no weapon on them (an empty hand, a map), for tests that only watch which item is out.</summary>
internal static class PlainItem
{
    /// <summary>A bare item entity as the manager's next child; like the level's weapons, only the first starts active.</summary>
    public static Entity Add(ArmedLevel level, string name)
    {
        Entity manager = level.Manager.Entity;
        Entity item = level.Run.Spawn(name, manager, layer: level.ArmsLayer);
        item.SetActive(manager.Transform.ChildCount == 1);
        return item;
    }

    /// <summary>Bare items in order, filling the indices before a weapon whose record wants a later one.</summary>
    public static Entity[] AddMany(ArmedLevel level, int count)
    {
        var items = new Entity[count];
        for (int i = 0; i < count; i++) items[i] = Add(level, "Item" + i);
        return items;
    }
}
