using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>Installs rendering for a run: the scene's render data always, the Raylib renderer only with a window.</summary>
public static class RenderSetup
{
    public static void Install(Engine engine, bool windowed)
    {
        engine.GetSystem<RenderWorld>();
        engine.GetSystem<OverlayLines>();
        if (!windowed) return;
        engine.Renderer = new RaylibRenderer(engine);
        engine.GetSystem<FaultBadge>();
        engine.GetSystem<SceneFade>();
    }
}
