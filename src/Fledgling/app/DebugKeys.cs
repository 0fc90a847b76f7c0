using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Physics;
using Fledgling.Platform.StateMachines;

namespace Fledgling.App;

/// <summary>
/// The game's debug and window keys, all in one place: F3 shows the state machines, F4 the colliders, F11 or
/// Alt+Enter toggles full screen, F9 writes a bug report. Read right after the input system polls, so a replayed press works too.
/// </summary>
public sealed class DebugKeys(Engine engine) : IEngineSystem
{
    public const KeyCode MachinesKey = KeyCode.F3;
    public const KeyCode CollidersKey = KeyCode.F4;
    public const KeyCode FullscreenKey = KeyCode.F11;
    public const KeyCode ReportKey = KeyCode.F9;

    public int Order => InputSystem.SystemOrder + 1;

    /// <summary>Adds the keys to a run (the host calls this after installing the engine's systems).</summary>
    public static void Install(Engine engine) => engine.AddSystem(new DebugKeys(engine));

    public void FrameStart()
    {
        if (engine.TryGetSystem<InputSystem>() is not { } input) return;
        if (input.GetKeyDown(MachinesKey) && engine.TryGetSystem<StateMachineOverlay>() is { } overlay) overlay.Visible = !overlay.Visible;
        if (input.GetKeyDown(CollidersKey) && engine.TryGetSystem<PhysicsWorld>() is { } physics) physics.ShowColliders = !physics.ShowColliders;
        if (input.GetKeyDown(ReportKey)) engine.TryGetSystem<BugReport>()?.Request();
        bool alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        if (input.GetKeyDown(FullscreenKey) || (input.GetKeyDown(KeyCode.Return) && alt)) engine.Window?.ToggleFullscreen();
    }
}
