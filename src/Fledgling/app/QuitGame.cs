using Fledgling.Platform.Core;

namespace Fledgling.App;

/// <summary>Ends the game when a button asks (the menu's Quit); the host closes the window after the frame.</summary>
public sealed class QuitGame : Component
{
    public void Quit()
    {
        Log.Info("quit from the menu");
        Engine.Quit();
    }
}
