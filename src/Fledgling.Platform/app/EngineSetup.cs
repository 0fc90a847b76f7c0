using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.App;

/// <summary>Installs the engine systems a run needs. Windowed runs also get the Raylib-backed ones.</summary>
public static class EngineSetup
{
    public static void Install(Engine engine, HostOptions options, bool windowed)
    {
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
