using Fledgling.Platform.Core;

namespace Fledgling.Platform.UI;

/// <summary>Installs the UI for a run: pointer events always, drawing only with a window.</summary>
public static class UiSetup
{
    public static void Install(Engine engine, bool windowed)
    {
        if (engine.TryGetSystem<EventSystem>() == null) engine.AddSystem(new EventSystem(engine));
        if (windowed && engine.TryGetSystem<UiRenderer>() == null) engine.AddSystem(new UiRenderer(engine));
    }
}
