using Fledgling.Platform.Core;

namespace Fledgling.Input;

/// <summary>
/// Connects the <see cref="UIButton"/> on its own entity to one pair of operations of the hub on the entity
/// tagged "InputManager". Without a hub or a button it does nothing.
/// </summary>
public abstract class UIButtonBinding : Component
{
    private UIButton? _button;
    private InputManager? _inputManager;

    public override void OnCreate()
    {
        _inputManager = Scene.FindWithTag("InputManager")?.GetComponent<InputManager>();
        _button = GetComponent<UIButton>();
    }

    public override void OnStart()
    {
        if (_button == null || _inputManager == null) return;
        Bind(_inputManager, _button);
    }

    /// <summary>Adds the hub's operations as listeners of the button's lists.</summary>
    protected abstract void Bind(InputManager hub, UIButton button);
}
