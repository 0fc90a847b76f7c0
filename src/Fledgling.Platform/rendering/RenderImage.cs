namespace Fledgling.Platform.Rendering;

/// <summary>
/// An image the renderer draws into (a render texture): a camera's picture, an effect's intermediate or an
/// accumulation buffer. Its content persists across frames until something draws over it. Temporary images
/// come from a pool keyed by size and depth; release them when done.
/// </summary>
public sealed class RenderImage : Texture
{
    private const int PoolLimit = 8;
    // one pool per thread: render images belong to the GPU context of the thread that renders with them
    [ThreadStatic] private static List<RenderImage>? freeOfThread;
    private readonly int width;
    private readonly int height;

    public RenderImage(int width, int height, bool depth = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        HasDepth = depth;
    }

    private RenderImage(int width, int height, bool depth, bool screen) : this(width, height, depth) => IsScreen = screen;

    private static List<RenderImage> Free => freeOfThread ??= new List<RenderImage>();

    public override int Width => width;

    public override int Height => height;

    /// <summary>True when the image has a depth buffer (needed to draw 3D into it).</summary>
    public bool HasDepth { get; }

    /// <summary>False once destroyed.</summary>
    public bool IsCreated { get; private set; } = true;

    /// <summary>The window's own picture (the last destination of a camera's effect chain).</summary>
    public bool IsScreen { get; }

    internal bool IsTemporary { get; private set; }

    /// <summary>Frees the image's GPU memory; it can no longer be drawn into or sampled.</summary>
    public void Destroy()
    {
        if (!IsCreated || IsScreen) return;
        IsCreated = false;
        Free.Remove(this);
        Graphics.Pipeline?.Release(this);
    }

    /// <summary>A pooled image of this size (reused when one is free, otherwise new); content is undefined.</summary>
    public static RenderImage GetTemporary(int width, int height, bool depth = false)
    {
        for (int i = 0; i < Free.Count; i++)
        {
            RenderImage candidate = Free[i];
            if (candidate.width == width && candidate.height == height && candidate.HasDepth == depth)
            {
                Free.RemoveAt(i);
                return candidate;
            }
        }
        return new RenderImage(width, height, depth) { IsTemporary = true };
    }

    /// <summary>Gives a temporary image back to the pool; images not from the pool are ignored.</summary>
    public static void ReleaseTemporary(RenderImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!image.IsTemporary || !image.IsCreated || Free.Contains(image)) return;
        if (Free.Count >= PoolLimit)
        {
            RenderImage oldest = Free[0];
            Free.RemoveAt(0);
            oldest.Destroy();
        }
        Free.Add(image);
    }

    /// <summary>Destroys every pooled image (the renderer shuts down or the screen size changed).</summary>
    internal static void ClearPool()
    {
        while (Free.Count > 0)
        {
            RenderImage image = Free[^1];
            Free.RemoveAt(Free.Count - 1);
            image.Destroy();
        }
    }

    internal static RenderImage Screen(int width, int height) => new(width, height, depth: true, screen: true);

    public override string ToString() => IsScreen ? "screen" : $"render image {width}x{height}";
}
