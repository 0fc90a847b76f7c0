using Fledgling.Platform.Core;

namespace Fledgling.Platform.UI;

/// <summary>
/// The scene's widgets in draw order: world canvases, then camera canvases, then overlays, each kind by sorting
/// order (scene order breaks ties), and inside a canvas the hierarchy depth first. Allocation-free after warm-up.
/// </summary>
internal static class UiTree
{
    public static void CollectCanvases(Scene scene, List<Canvas> canvases)
    {
        canvases.Clear();
        IReadOnlyList<Entity> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) FindCanvases(roots[i], canvases);
        // insertion sort: stable, no allocation, and canvases are few
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    public static void CollectGraphics(Canvas canvas, List<Graphic> graphics) => AddGraphics(canvas.Entity, graphics);

    private static int Compare(Canvas a, Canvas b)
    {
        int rank = Rank(a.renderMode).CompareTo(Rank(b.renderMode));
        return rank != 0 ? rank : a.sortingOrder.CompareTo(b.sortingOrder);
    }

    private static int Rank(CanvasRenderMode mode) => mode switch
    {
        CanvasRenderMode.WorldSpace => 0,
        CanvasRenderMode.ScreenSpaceCamera => 1,
        _ => 2,
    };

    private static void FindCanvases(Entity e, List<Canvas> canvases)
    {
        if (!e.ActiveInHierarchy) return;
        Canvas? c = e.GetComponent<Canvas>();
        if (c != null && c.IsActiveAndEnabled)
        {
            canvases.Add(c);
            return;
        }
        IReadOnlyList<Transform> children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++) FindCanvases(children[i].Entity, canvases);
    }

    private static void AddGraphics(Entity e, List<Graphic> graphics)
    {
        if (!e.ActiveInHierarchy) return;
        IReadOnlyList<Component> components = e.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled) graphics.Add(g);
        }
        IReadOnlyList<Transform> children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++) AddGraphics(children[i].Entity, graphics);
    }

    /// <summary>True when the point passes every mask above the graphic (inside, or outside for a cut-out material).</summary>
    public static bool PassesMasks(Graphic g, System.Numerics.Vector2 screen)
    {
        int comp = g.GetMaterialForRendering().GetInt(UiMaterial.StencilComp);
        if (comp == UiMaterial.StencilAlways) return true;
        for (Entity? e = g.Entity.Parent; e != null; e = e.Parent)
        {
            Mask? m = e.GetComponent<Mask>();
            RectTransform? rt = m != null && m.IsActiveAndEnabled ? e.GetComponent<RectTransform>() : null;
            if (rt == null) continue;
            bool inside = rt.ContainsScreenPoint(screen);
            if (comp == UiMaterial.StencilNotEqual ? inside : !inside) return false;
        }
        return true;
    }
}
