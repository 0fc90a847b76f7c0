using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;
using InputSystem = Fledgling.Platform.Input.InputSystem;

namespace Fledgling.Input;

/// <summary>
/// The on-screen stick: a ring (this entity's rectangle) with a knob (its first child). It takes only a
/// pointer that goes down on it in the left half of the screen, follows that pointer wherever it is dragged,
/// saturates on the ring and writes its deflection into the hub's movement every frame. After a release
/// the stick stays unavailable for one more frame.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private InputManager? _inputManager;

    [Setting] private float _handleRange = 1f;

    private RectTransform? _background;
    private RectTransform? _handle;
    private Canvas? _canvas;
    private Platform.Rendering.Camera? _camera;
    private Vector2 _input;
    private int activePointerId = -1;

    private InputSystem input = null!;
    private Func<IEnumerator<Wait>> releaseLater = null!;

    public float Horizontal => _input.X;

    public float Vertical => _input.Y;

    /// <summary>How far the knob travels, as a fraction of the ring's half size; never negative.</summary>
    public float HandleRange
    {
        get => _handleRange;
        set => _handleRange = MathF.Abs(value);
    }

    public override void OnCreate()
    {
        _inputManager = Scene.FindWithTag("InputManager")?.GetComponent<InputManager>();
        input = Engine.GetSystem<InputSystem>();
        releaseLater = ReleaseNextFrame;
    }

    public override void OnStart()
    {
        _background = GetComponent<RectTransform>();
        _handle = Transform.ChildCount > 0 ? Transform.GetChild(0).Entity.GetComponent<RectTransform>() : null;
        HandleRange = _handleRange;
        _canvas = GetComponentInParent<Canvas>();
        var centre = new Vector2(0.5f, 0.5f);
        if (_background != null) _background.pivot = centre;
        if (_handle != null)
        {
            _handle.anchorMin = centre;
            _handle.anchorMax = centre;
            _handle.pivot = centre;
            _handle.anchoredPosition = Vector2.Zero;
        }
    }

    public override void OnUpdate()
    {
        if (_inputManager != null) _inputManager.moveInput = _input;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Position.X > input.ScreenWidth / 2) return;
        if (activePointerId != -1) return;
        activePointerId = eventData.PointerId;
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != activePointerId || _background == null || _canvas == null) return;
        _camera = _canvas.renderMode == CanvasRenderMode.ScreenSpaceCamera ? _canvas.worldCamera : null;
        Vector2 centre = RectTransform.WorldToScreenPoint(_camera, _background.Position);
        Vector2 radius = _background.Size / 2f;
        _input = (eventData.Position - centre) / (radius * _canvas.ScaleFactor);
        if (_input.Length() > 1f) _input = Vector2.Normalize(_input);
        if (_handle != null) _handle.anchoredPosition = _input * radius * _handleRange;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != activePointerId) return;
        _input = Vector2.Zero;
        if (_handle != null) _handle.anchoredPosition = Vector2.Zero;
        StartSequence(releaseLater());
    }

    private IEnumerator<Wait> ReleaseNextFrame()
    {
        yield return Wait.Frame;
        activePointerId = -1;
    }
}
