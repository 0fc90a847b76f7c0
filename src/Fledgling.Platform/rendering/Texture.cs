using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>An image a material can sample: a picture from content or a render image.</summary>
public abstract class Texture : IAsset
{
    /// <summary>Content path of a picture loaded from content; "" otherwise.</summary>
    public string AssetPath { get; set; } = "";

    /// <summary>Width in pixels (0 when unknown).</summary>
    public abstract int Width { get; }

    public abstract int Height { get; }

    /// <summary>Repeat (default) tiles the image when offsets or scales leave 0..1; clamp stretches the edges.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Smooth sampling when drawn larger or smaller; point sampling when false.</summary>
    public bool Bilinear { get; set; } = true;
}
