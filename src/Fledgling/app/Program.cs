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

    private static void Install(Platform.Core.Engine engine)
    {
        DebugKeys.Install(engine);
        // a live reload keeps the player where the designer left it
        engine.TryGetSystem<LiveReload>()?.KeptTags.Add("Player");
    }
}
