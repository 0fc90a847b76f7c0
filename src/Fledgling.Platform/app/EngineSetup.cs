using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.App;

/// <summary>
/// Installs the engine systems a run needs and seeds the game's random numbers (--seed, 0 for a replay, else drawn; reseeded at every scene load).
/// Windowed runs also get the Raylib-backed ones.
/// </summary>
public static class EngineSetup
{
    public static void Install(Engine engine, HostOptions options, bool windowed)
    {
        // a replay must play the same every run, random numbers included, so without a seed it draws from seed 0
        // a run without --seed draws one, so a bug report can name the seed its scene started from
        int seed = options.Seed ?? (options.Replay != null ? 0 : Random.Shared.Next());
        engine.Random = new Random(seed);
        engine.Scenes.RunSeed = seed;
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
