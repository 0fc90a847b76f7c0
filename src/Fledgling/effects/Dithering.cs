using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Effects;

/// <summary>
/// The game's low-colour look: a camera effect that reduces the picture to a few colour (or hue/saturation/
/// value, or brightness) steps and breaks the banding with a tiled ordered-dither pattern. The material is
/// built on demand with the steps of the moment and cached; change settings, then call <see cref="Repaint"/>.
/// </summary>
public sealed class Dithering : Component, IPostEffect
{
    public const string DitheringTexProperty = "_DitheringTex";
    public const string ColorStepsAProperty = "_ColorStepsA";
    public const string ColorStepsBProperty = "_ColorStepsB";
    public const string SceenAndTexProperty = "_SceenAndTex";

    /// <summary>Which shader and step set the effect uses.</summary>
    public enum Type
    {
        /// <summary>Per-channel red, green and blue steps.</summary>
        Collored = 0,
        /// <summary>Hue, saturation and value steps.</summary>
        ColloredHsv = 1,
        /// <summary>Brightness steps.</summary>
        Grayscale = 2,
    }

    public Shader? ColoredShader;
    public Shader? ColloredHsvShader;
    public Shader? GrayScaleShader;
    public Type ShaderType = Type.Collored;
    private Material? _material;
    /// <summary>The pattern tiled over the screen; its grey level is the threshold.</summary>
    public Texture? DitheringTexture;
    public int RedSteps = 8;
    public int GreenSteps = 8;
    public int BlueSteps = 4;
    public int HueSteps = 8;
    public int SaturationSteps = 4;
    public int ValueSteps = 8;
    public int BrightnessSteps = 2;
    private int _lastScreenX = -1;
    private int _lastScreenY = -1;

    /// <summary>The shader of the current mode; null for a mode value outside the three.</summary>
    public Shader? DitheringShader => ShaderType switch
    {
        Type.Collored => ColoredShader,
        Type.ColloredHsv => ColloredHsvShader,
        Type.Grayscale => GrayScaleShader,
        _ => null,
    };

    bool IPostEffect.IsEffectSupported => Support();

    /// <summary>
    /// Whether the effect can run: full-screen effects available, the mode's shader assigned and supported.
    /// An unsupported effect switches itself off.
    /// </summary>
    public bool Support()
    {
        Shader? shader = DitheringShader;
        bool supported = Graphics.SupportsImageEffects && shader != null && shader.IsSupported;
        Enabled = Enabled && supported;
        return supported;
    }

    /// <summary>
    /// The cached effect material, built with the current mode's shader, pattern and steps when missing (a
    /// material destroyed by disabling counts as missing).
    /// </summary>
    public Material GetMaterial()
    {
        if (_material != null && !_material.IsDestroyed) return _material;
        var material = new Material(DitheringShader, "Dithering");
        material.SetTexture(DitheringTexProperty, DitheringTexture);
        SetSteps(material);
        _material = material;
        return material;
    }

    /// <summary>Writes the step parameters of the current mode (steps − 1, and its inverse) into material.</summary>
    public void SetSteps(Material material)
    {
        switch (ShaderType)
        {
            case Type.Collored:
                SetStepVectors(material, RedSteps, GreenSteps, BlueSteps);
                break;
            case Type.ColloredHsv:
                SetStepVectors(material, HueSteps, SaturationSteps, ValueSteps);
                break;
            case Type.Grayscale:
                // the shader's brightness runs 0..3, hence the third
                material.SetFloat(ColorStepsAProperty, (BrightnessSteps - 1) / 3f);
                material.SetFloat(ColorStepsBProperty, 1f / (BrightnessSteps - 1));
                break;
        }
    }

    /// <summary>Rebuilds material, steps and tiling on the next frame (the old material is destroyed).</summary>
    public void Repaint()
    {
        _material?.Destroy();
        _material = null;
        _lastScreenX = -1;
        _lastScreenY = -1;
    }

    /// <summary>Switches the mode and rebuilds the material for it (a target for the scene's buttons).</summary>
    public void SetShaderType(Type type)
    {
        ShaderType = type;
        Repaint();
    }

    public override void OnEnable()
    {
        _material = null;
        _lastScreenX = -1;
        _lastScreenY = -1;
    }

    public override void OnDisable() => _material?.Destroy();

    public void OnRenderImage(RenderImage source, RenderImage destination)
    {
        if (!Support())
        {
            // switched off this frame: let the picture through unchanged rather than leave the target empty
            Graphics.Blit(source, destination);
            return;
        }
        Material material = GetMaterial();
        if (source.Width != _lastScreenX || source.Height != _lastScreenY)
        {
            _lastScreenX = source.Width;
            _lastScreenY = source.Height;
            if (DitheringTexture != null)
            {
                material.SetVector(SceenAndTexProperty, new Vector4(
                    (float)source.Width / DitheringTexture.Width, (float)source.Height / DitheringTexture.Height, 0f, 0f));
            }
        }
        Graphics.Blit(source, destination, material);
    }

    private static void SetStepVectors(Material material, int a, int b, int c)
    {
        material.SetVector(ColorStepsAProperty, new Vector4(a - 1, b - 1, c - 1, 0f));
        material.SetVector(ColorStepsBProperty, new Vector4(1f / (a - 1), 1f / (b - 1), 1f / (c - 1), 0f));
    }
}
