using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.UI;

/// <summary>
/// A visible widget on a rect transform: drawn in hierarchy order under its canvas and, when
/// <see cref="raycastTarget"/> is set, hit by pointers. Subclasses may supply their own rendering material.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Pointers that land on this widget stop here (and go to the handlers on it or its ancestors).</summary>
    public bool raycastTarget = true;

    /// <summary>The designer's material; null = <see cref="UiMaterial.Default"/>.</summary>
    public UiMaterial? material;

    /// <summary>Multiplies <see cref="color"/> when drawn; buttons set it for their hover and press tints.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The rect transform on the same entity (null when the designer forgot it: the widget then neither draws nor takes pointers).</summary>
    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The material the UI draws this widget with; called every time the widget is drawn or hit-tested.</summary>
    public virtual UiMaterial GetMaterialForRendering() => material ?? UiMaterial.Default;

    /// <summary>The colour actually drawn: <see cref="color"/> × <see cref="Tint"/>.</summary>
    public Color DrawColor => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A);
}
