using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.App;

/// <summary>
/// Installs the engine systems a run needs and seeds the game's random numbers (--seed, or 0 for a replay).
/// Windowed runs also get the Raylib-backed ones.
/// </summary>
public static class EngineSetup
{
    public static void Install(Engine engine, HostOptions options, bool windowed)
    {
        // a replay must play the same every run, random numbers included, so without a seed it draws from seed 0
        int? seed = options.Seed ?? (options.Replay != null ? 0 : null);
        if (seed is int chosen) engine.Random = new Random(chosen);
        Input.InputSetup.Install(engine, options, windowed);
        engine.GetSystem<Physics.PhysicsWorld>();
        engine.GetSystem<Navigation.NavigationWorld>();
        engine.GetSystem<StateMachines.StateMachineOverlay>();
        if (windowed) engine.GetSystem<AudioSystem>().OpenDevice();
        Rendering.RenderSetup.Install(engine, windowed);
        UI.UiSetup.Install(engine, windowed);
        Host.HostBridge bridge = engine.GetSystem<Host.HostBridge>();
        if (options.Host != null) Host.SimulatedPhoneHost.Install(engine, options.Host);
        foreach ((int frame, Host.HostMessage message) in options.HostMessages) bridge.PostAtFrame(frame, message);
    }
}
