using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Items;

/// <summary>
/// Fades a bullet trail out: the line's authored start colour, with an alpha that <see cref="SetAlpha"/> raises
/// and every frame eases toward 0 by frame time × <see cref="_speed"/> (at 60 frames a second a quarter is
/// left each frame). Sits on the trail template beside its two-point <see cref="LineRenderer"/>.
/// </summary>
public sealed class TrailFaide : Component
{
    public Color _color;

    /// <summary>Fade rate, per second.</summary>
    public float _speed = 45f;

    private LineRenderer? _lineRenderer;

    public override void OnStart()
    {
        _lineRenderer = GetComponent<LineRenderer>();
        if (_lineRenderer == null)
        {
            Log.Warning($"{Entity.Name} (TrailFaide): no LineRenderer on the entity; nothing fades");
            Enabled = false;
            return;
        }
        // keeps the alpha of a shot fired before this first frame; otherwise the trail starts invisible
        _color = _lineRenderer.startColor with { A = _color.A };
        Apply();
    }

    public override void OnUpdate()
    {
        _color = _color with { A = VectorMath.Lerp(_color.A, 0f, Time.DeltaTime * _speed) };
        Apply();
    }

    /// <summary>Sets the trail's alpha, on the line at once; 1 shows it fully.</summary>
    public void SetAlpha(int value)
    {
        _color = _color with { A = value };
        // on the line now, not at the next fade step: a shot fired after this frame's fade would otherwise
        // first be drawn already faded, and at 45 frames a second or fewer not at all
        Apply();
    }

    private void Apply()
    {
        if (!Component.Exists(_lineRenderer)) return;
        _lineRenderer!.startColor = _color;
        _lineRenderer.endColor = _color;
    }
}
