using Fledgling.Platform.Core;
using Fledgling.Platform.UI;

namespace Fledgling.Input;

/// <summary>
/// Fires once per completed click of the standard button on its entity. Nothing on the touch screen lifts
/// the trigger again: the hub's fire flag stays set after the first click, and only the mouse clears it.
/// </summary>
public sealed class FireButton : Component
{
    private Button? _button;
    private InputManager? _inputManager;

    public override void OnCreate()
    {
        _inputManager = Scene.FindWithTag("InputManager")?.GetComponent<InputManager>();
        _button = GetComponent<Button>();
    }

    public override void OnStart()
    {
        if (_button == null || _inputManager == null) return;
        _button.onClick.AddListener(_inputManager.FireInputDown);
    }
}
