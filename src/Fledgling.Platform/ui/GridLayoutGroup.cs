using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.UI;

/// <summary>
/// Arranges its active children in a grid of <see cref="cellSize"/> cells from the top left, row by row,
/// inside its padding (left, right, top, bottom), every frame after the updates. Children without a rect
/// transform are skipped.
/// </summary>
public sealed class GridLayoutGroup : Component
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;

    /// <summary>Padding in canvas units: left, right, top, bottom.</summary>
    public Vector4 padding;

    public GridConstraint constraint;
    public int constraintCount = 2;

    public override void OnStart() => Arrange();

    public override void OnLateUpdate() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        RectTransform? own = GetComponent<RectTransform>();
        if (own == null) return;
        int count = 0;
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Entity.ActiveSelf && children[i].Entity.GetComponent<RectTransform>() != null) count++;
        }
        int columns = Columns(own.Size.X, count);
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            Entity child = children[i].Entity;
            RectTransform? rt = child.GetComponent<RectTransform>();
            if (!child.ActiveSelf || rt == null) continue;
            int col = index % columns, row = index / columns;
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = cellSize;
            rt.anchoredPosition = new Vector2(
                padding.X + col * (cellSize.X + spacing.X) + cellSize.X * 0.5f,
                -(padding.Z + row * (cellSize.Y + spacing.Y) + cellSize.Y * 0.5f));
            index++;
        }
    }

    private int Columns(float width, int count)
    {
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                return Math.Max(1, constraintCount);
            case GridConstraint.FixedRowCount:
                return Math.Max(1, (count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
            default:
                float inner = width - padding.X - padding.Y + spacing.X;
                return Math.Max(1, (int)MathF.Floor(inner / MathF.Max(1f, cellSize.X + spacing.X)));
        }
    }
}
