namespace Fledgling.Platform.Physics;

/// <summary>
/// A list whose members remember their own place in it, so joining and leaving cost O(1) without a search: a
/// leaving member's place goes to the last member. Used for the world's triggers and kinematic bodies.
/// </summary>
internal static class IndexedMembers
{
    /// <summary>Makes item a member of list or not; index is the item's remembered place (−1 when out).</summary>
    public static void Set<T>(List<T> list, T item, bool member, Func<T, int> getIndex, Action<T, int> setIndex)
    {
        int index = getIndex(item);
        if (member && index < 0)
        {
            setIndex(item, list.Count);
            list.Add(item);
        }
        else if (!member && index >= 0)
        {
            int last = list.Count - 1;
            T moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
            list.RemoveAt(last);
            setIndex(item, -1);
        }
    }
}
