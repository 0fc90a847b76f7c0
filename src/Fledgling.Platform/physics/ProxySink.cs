using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Fledgling.Platform.Physics;

/// <summary>Collects tree query results into a reused array that grows when needed (no allocation once warm).</summary>
internal struct ProxySink() : ISink<IDynamicTreeProxy>
{
    public IDynamicTreeProxy[] items = new IDynamicTreeProxy[64];
    public int count;

    public void Add(in IDynamicTreeProxy item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }
}
