using System.Runtime.CompilerServices;
using Fledgling.Platform.Scenes;

namespace Fledgling.Tests.Input;

internal static class GameTypes
{
    // Scene files in these tests name the game's components, as the game host makes possible at run time.
    [ModuleInitializer]
    internal static void Register() => ContentTypes.Register(typeof(Fledgling.Input.InputManager).Assembly);
}
