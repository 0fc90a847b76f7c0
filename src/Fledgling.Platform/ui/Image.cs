using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.UI;

/// <summary>
/// A coloured rectangle, or a sprite (a picture from content, the same object a material samples) tinted by the colour. <see cref="overrideSprite"/>, when set, is shown
/// instead of <see cref="sprite"/>. A filled image shows <see cref="fillAmount"/> (0..1) of itself.
/// </summary>
public class Image : Graphic
{
    public Texture2D? sprite;

    /// <summary>Shown instead of <see cref="sprite"/> while set (null clears it).</summary>
    public Texture2D? overrideSprite;

    /// <summary>Simple or filled ("type" is the scene file's component key, hence the longer name).</summary>
    public ImageType imageType;

    public FillMethod fillMethod;

    /// <summary>0 fills from the left or bottom, 1 from the right or top.</summary>
    public int fillOrigin;

    /// <summary>How much of a filled image shows, 0..1 (clamped when read through <see cref="FillAmount"/>).</summary>
    public float fillAmount = 1f;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>The sprite drawn now: the override when set.</summary>
    public Texture2D? ActiveSprite => overrideSprite ?? sprite;

    public float FillAmount
    {
        get => float.IsNaN(fillAmount) ? 0f : Math.Clamp(fillAmount, 0f, 1f);
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of the rectangle (same units) and of the sprite (0..1, y up) that is drawn.</summary>
    public (Rect Area, Rect Uv) FilledPart(Rect rect)
    {
        if (preserveAspect && ActiveSprite is { Width: > 0, Height: > 0 } s)
        {
            float aspect = (float)s.Width / s.Height;
            float w = MathF.Min(rect.Width, rect.Height * aspect), h = w / aspect;
            rect = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
        }
        if (imageType != ImageType.Filled) return (rect, new Rect(0f, 0f, 1f, 1f));
        float f = FillAmount;
        bool fromEnd = fillOrigin == 1;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * f;
            return fromEnd
                ? (new Rect(rect.X + rect.Width - w, rect.Y, w, rect.Height), new Rect(1f - f, 0f, f, 1f))
                : (new Rect(rect.X, rect.Y, w, rect.Height), new Rect(0f, 0f, f, 1f));
        }
        float h2 = rect.Height * f;
        return fromEnd
            ? (new Rect(rect.X, rect.Y + rect.Height - h2, rect.Width, h2), new Rect(0f, 1f - f, 1f, f))
            : (new Rect(rect.X, rect.Y, rect.Width, h2), new Rect(0f, 0f, 1f, f));
    }
}
