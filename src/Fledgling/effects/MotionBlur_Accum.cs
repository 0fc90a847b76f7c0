using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Effects;

/// <summary>
/// Trails behind moving things: every <see cref="everyXFrames"/>-th frame the new picture is blended over an
/// accumulation image that persists across frames, keeping <see cref="blurAmount"/> of the old content. The
/// frames between show the accumulation unchanged. The blend is the shader's: the blit mixes by the source
/// alpha, so the shader writes "_AccumOrig" (the new frame's share) as its alpha.
/// </summary>
public sealed class MotionBlur_Accum : ImageEffectBase
{
    public const string MainTexProperty = "_MainTex";
    public const string AccumOrigProperty = "_AccumOrig";
    public const float MaxBlurAmount = 0.9f;
    /// <summary>Logged on every accumulation frame; one constant string, so the log counts it without allocating.</summary>
    public const string RunningMessage = "It's running?";

    /// <summary>Share of the previous accumulation kept per accumulation frame; clamped to 0..0.9 when used.</summary>
    public float blurAmount = 0.8f;
    /// <summary>Also soften the accumulation by copying it down to a quarter of its size and back.</summary>
    public bool extraBlur;
    public int everyXFrames = 1;
    /// <summary>Frames rendered since the last accumulation.</summary>
    public int frames;
    public RenderImage? accumTexture;

    /// <summary>Accumulate on every n-th frame (a target for the scene's buttons).</summary>
    public void SetEveryXFrames(int n) => everyXFrames = n;

    /// <summary>Switches the quarter-size softening (a target for the scene's buttons).</summary>
    public void SetExtraBlur(bool on) => extraBlur = on;

    public override void OnDisable()
    {
        base.OnDisable();
        accumTexture?.Destroy();
        accumTexture = null;
    }

    public override void OnRenderImage(RenderImage source, RenderImage destination)
    {
        frames++;
        if (frames >= everyXFrames) Accumulate(source);
        // before the first accumulation there are no trails yet: the picture goes through as it is
        Graphics.Blit(accumTexture ?? (Texture)source, destination);
    }

    private void Accumulate(RenderImage source)
    {
        if (accumTexture == null || !accumTexture.IsCreated || accumTexture.Width != source.Width || accumTexture.Height != source.Height)
        {
            // a new size restarts the trails from the current picture
            accumTexture?.Destroy();
            accumTexture = new RenderImage(source.Width, source.Height);
            Graphics.Blit(source, accumTexture);
        }
        int quarterWidth = source.Width / 4, quarterHeight = source.Height / 4;
        if (extraBlur && quarterWidth > 0 && quarterHeight > 0)
        {
            RenderImage small = RenderImage.GetTemporary(quarterWidth, quarterHeight);
            Graphics.Blit(accumTexture, small);
            Graphics.Blit(small, accumTexture);
            RenderImage.ReleaseTemporary(small);
        }
        blurAmount = float.IsNaN(blurAmount) ? 0f : Math.Clamp(blurAmount, 0f, MaxBlurAmount);
        Log.Info(RunningMessage);
        frames = 0;
        Material m = material;
        m.SetTexture(MainTexProperty, accumTexture);
        m.SetFloat(AccumOrigProperty, 1f - blurAmount);
        Graphics.Blit(source, accumTexture, m);
    }
}
