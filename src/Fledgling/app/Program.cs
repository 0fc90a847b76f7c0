using Fledgling.Platform.App;

namespace Fledgling.App;

public static class Program
{
    /// <summary>The game's names and scenes as the host needs them: "health" is the notice screen a build opens first.</summary>
    public static readonly GameInfo Game = new(
        Title: "Fledgling",
        Banner: "Fledgling — a first-person game.",
        FolderName: "fledgling",
        FirstScene: "health",
        FallbackScene: "MenuScreen");

    public static int Main(string[] args) => GameHost.Run(args, typeof(Program).Assembly, Game, Install);

    /// <summary>The game's additions to a new engine, before its first scene loads.</summary>
    internal static void Install(Platform.Core.Engine engine)
    {
        DebugKeys.Install(engine);
        // the kept graphics setting holds from the first frame, not only once a level's pause menu exists
        engine.GetSystem<Platform.Rendering.RenderWorld>().Shadows = GameSettings.Shadows(engine.Preferences);
        // a live reload keeps the player where the designer left it
        engine.TryGetSystem<LiveReload>()?.KeptTags.Add("Player");
    }
}
