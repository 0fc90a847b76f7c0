using Fledgling.Platform.Core;

namespace Fledgling.Input;

/// <summary>An editor-only swipe source kept for scene compatibility; it does nothing at run time.</summary>
public sealed class QuorvinEditorScreenSwipeInput : Component
{
    private InputManager? _inputManager;

    public float sensitivity;

    public override void OnCreate() => _inputManager = Entity.Parent?.GetComponent<InputManager>();
}
